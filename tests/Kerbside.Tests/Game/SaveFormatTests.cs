/*
 * Saves known progress through Var and decodes the bytes with System.Formats.Nrbf instead of the
 * game's own reader, so a mistake shared by the game's writer and reader can't pass unnoticed. For
 * the main save, SetProgress fills the state, SaveAndDecode writes and decodes it, and the tests
 * compare names, order, types and values. The mission tests also go through Var.LoadMissionData,
 * with a good file, one of another shape and an unreadable one. Var is shared static state, so
 * each test creates its ProgressSandbox before touching it.
 */
using System.Formats.Nrbf;
using Kerbside.Game.Core;

namespace Kerbside.Tests.Game;

/// <summary>
/// The save files as another program sees them: Microsoft's own [MS-NRBF] decoder reads every
/// record and member back, by name and type, from the bytes the game wrote.
/// </summary>
public sealed class SaveFormatTests
{
    /// <summary>
    /// These labels are what TypeOf returns and what the table below expects; they are compared
    /// only with each other, so a new kind of member needs both a label and an arm in TypeOf.
    /// </summary>
    private const string Bool = "Boolean";
    private const string Int = "Int32";
    private const string Float = "Single";
    private const string Strings = "String[]";
    private const string Bools = "Boolean[]";
    private const string Ints = "Int32[]";
    private const string CarList = "List<SaveCar>";
    private const string Cars = "SaveCar[]";

    /// <summary>
    /// The order counts, because the names are compared as a sequence with the record's members.
    /// The spellings are those in the file: correcting "Recieved" here alone would break the match.
    /// </summary>
    private static readonly (string Name, string Type)[] ExpectedMembers =
    [
        ("singleCarOffers", Strings), ("singleCarOffersClaimed", Bools), ("hadSuccessfulLogin", Bool),
        ("currentLocationSpawnBonus", Float), ("tutorialComplete", Bool), ("luckyWheelTutorialRareRecieved", Bool),
        ("dynamicDifficultyLevel", Int), ("dynamicDifficultyDecreased", Bool), ("stars", Int), ("missionDate", Int),
        ("missionsSeen", Int), ("currentLevel", Int), ("bestScore", Int), ("lossCount", Int), ("luckyWheelSpins", Int),
        ("parkingsCountTotalL", Int), ("parkingsCountTotalR", Int), ("perfectParkingsL", Int), ("perfectParkingsR", Int),
        ("objectsKnockedDown", Int), ("hydrantsKnockedDown", Int), ("lampsKnockedDown", Int), ("trashKnockedDown", Int),
        ("conesKnockedDown", Int), ("dollarsEarned", Int), ("perfectDollarsEarned", Int), ("notMissedParkingSpots", Int),
        ("notMissedParkingSpotsL", Int), ("notMissedParkingSpotsR", Int), ("crashesInARow", Int), ("cardsRecieved", Int),
        ("upgradesRecieved", Int), ("bestPerfectStreak", Int), ("upgradesRecievedRarity", Ints), ("cardsRecievedRarity", Ints),
        ("parkingsSpecificCar", CarList), ("perfectParkingsSpecificCar", CarList), ("luckyWheelShuffleBag", Ints),
        ("adCardsShuffleBag", Ints), ("freeCardsShuffleBag", Ints), ("missionShuffleBag", Ints), ("SavedCars", Cars),
        ("selectedCars", Cars),
    ];

    /// <summary>
    /// The decoder builds records without creating the game's types, and the decoded record stays
    /// usable after the file is closed.
    /// </summary>
    private static ClassRecord SaveAndDecode(ProgressSandbox sandbox)
    {
        Var.Save();
        using var file = File.OpenRead(sandbox.SavePath);
        return NrbfDecoder.DecodeClassRecord(file);
    }

    /// <summary>
    /// Load comes first so that members not set here have their loaded values; the value test
    /// relies on this for missionDate (-1), dynamicDifficultyDecreased (true) and the empty
    /// perfectParkingsSpecificCar.
    /// </summary>
    private static void SetProgress()
    {
        Var.Load();
        // The null in the middle checks that an empty entry keeps its place in the array.
        Var.singleCarOffers = ["Bubble", null, "Zen Garden"];
        Var.singleCarOffersClaimed = [false, true, false];
        Var.currentLevel = 9;
        Var.stars = 2;
        Var.currentLocationSpawnBonus = 1000f;
        Var.cardsRecievedRarity = [4, 3, 2, 1];
        Var.luckyWheelShuffleBag = [3, 2, 1, 0];
        Var.missionShuffleBag = null;
        Var.parkingsSpecificCar = [new("Pebble", 6), new("Bubble", 1)];
        Var.unlockedCars = [new("Pebble", 4), new("Bubble", 2), new("Dumpling", 1)];
        Var.selectedCars = [new("Bubble", 2)];
    }

    /// <summary>
    /// GetRawValue gives primitives as plain values and the rest as records, so currentLevel yields
    /// "Int32" and luckyWheelShuffleBag "Int32[]". The general SerializationRecord arm must stay
    /// below the array and list arms, which it would otherwise swallow; it and the last arm only
    /// describe an unexpected type for the failure message.
    /// </summary>
    private static string TypeOf(ClassRecord root, string member) => root.GetRawValue(member) switch
    {
        bool => Bool,
        int => Int,
        float => Float,
        SZArrayRecord<string> => Strings,
        SZArrayRecord<bool> => Bools,
        SZArrayRecord<int> => Ints,
        SZArrayRecord<SerializationRecord> a when a.TypeName.FullName == "SaveCar[]" => Cars,
        ClassRecord c when c.TypeName.IsConstructedGenericType
            && c.TypeName.GetGenericTypeDefinition().FullName == "System.Collections.Generic.List`1"
            && c.TypeName.GetGenericArguments()[0].FullName == "SaveCar" => CarList,
        SerializationRecord r => $"{r.RecordType} {r.TypeName.FullName}",
        null => "null",
        var v => v.GetType().Name,
    };

    [Fact]
    public void The_root_is_a_GameData_record_of_the_game_library_with_every_member_in_order_and_type()
    {
        using var sandbox = new ProgressSandbox();
        SetProgress();
        var root = SaveAndDecode(sandbox);
        Assert.Equal("GameData", root.TypeName.FullName);
        // The full assembly name is compared, so the library written in the file must be the one
        // that really holds GameData.
        Assert.Equal(typeof(GameData).Assembly.FullName, root.TypeName.AssemblyName!.FullName);
        Assert.Equal(ExpectedMembers.Select(m => m.Name), root.MemberNames);
        foreach (var (name, type) in ExpectedMembers)
        {
            // An absent bag is a null record: it has no type to look at.
            if (name == "missionShuffleBag")
            {
                Assert.Null(root.GetRawValue(name));
                continue;
            }
            Assert.True(type == TypeOf(root, name), $"{name}: {TypeOf(root, name)}, expected {type}");
        }
    }

    [Fact]
    public void The_values_read_back_by_the_decoder_are_the_saved_ones()
    {
        using var sandbox = new ProgressSandbox();
        SetProgress();
        var root = SaveAndDecode(sandbox);
        Assert.Equal(9, root.GetInt32("currentLevel"));
        Assert.Equal(2, root.GetInt32("stars"));
        Assert.Equal(-1, root.GetInt32("missionDate"));
        Assert.True(root.GetBoolean("dynamicDifficultyDecreased"));
        Assert.Equal(1000f, root.GetSingle("currentLocationSpawnBonus"));
        Assert.Equal(["Bubble", null, "Zen Garden"], ((SZArrayRecord<string>)root.GetArrayRecord("singleCarOffers")!).GetArray());
        Assert.Equal([false, true, false], ((SZArrayRecord<bool>)root.GetArrayRecord("singleCarOffersClaimed")!).GetArray());
        Assert.Equal([4, 3, 2, 1], ((SZArrayRecord<int>)root.GetArrayRecord("cardsRecievedRarity")!).GetArray());
        Assert.Equal([3, 2, 1, 0], ((SZArrayRecord<int>)root.GetArrayRecord("luckyWheelShuffleBag")!).GetArray());

        // SavedCars comes from Var.unlockedCars, under another name and in the same order.
        Assert.Equal(["Pebble 4", "Bubble 2", "Dumpling 1"], CarsOf((SZArrayRecord<SerializationRecord>)root.GetArrayRecord("SavedCars")!, 3));
        Assert.Equal(["Bubble 2"], CarsOf((SZArrayRecord<SerializationRecord>)root.GetArrayRecord("selectedCars")!, 1));

        // A List is stored as its private fields: the backing array, the number of entries in use
        // and a change counter. The array may be longer than _size, hence the count of 2 passed to
        // CarsOf.
        var list = root.GetClassRecord("parkingsSpecificCar")!;
        Assert.Equal(["_items", "_size", "_version"], list.MemberNames);
        Assert.Equal(2, list.GetInt32("_size"));
        Assert.Equal(["Pebble 6", "Bubble 1"], CarsOf((SZArrayRecord<SerializationRecord>)list.GetArrayRecord("_items")!, 2));
        // An empty list is still written as a record with _size 0, unlike the absent bag, which is
        // null.
        var empty = root.GetClassRecord("perfectParkingsSpecificCar")!;
        Assert.Equal(0, empty.GetInt32("_size"));
    }

    /// <summary>
    /// Turns each car record into text, so a car named Pebble with 4 owned becomes "Pebble 4". Only
    /// the first count entries are looked at, since spare slots of a list's backing array are null
    /// and would fail the type check.
    /// </summary>
    private static string[] CarsOf(SZArrayRecord<SerializationRecord> array, int count) =>
        array.GetArray().Take(count).Select(r =>
        {
            var car = Assert.IsAssignableFrom<ClassRecord>(r);
            Assert.Equal("SaveCar", car.TypeName.FullName);
            Assert.Equal(["carName", "carsOwned"], car.MemberNames);
            return $"{car.GetString("carName")} {car.GetInt32("carsOwned")}";
        }).ToArray();

    /// <summary>
    /// Members not set here, such as complete and location, keep their defaults; the test below
    /// relies on complete being false.
    /// </summary>
    private static MissionSaveData Mission(int challenge, double goal, string? car = null) =>
        new() { challenge = challenge, challangeCompleteValue = goal, reward = 5, difficulty = 5, direction = 2, carName = car };

    [Fact]
    public void The_mission_save_is_a_CurrentMissions_record_with_three_mission_slots()
    {
        using var sandbox = new ProgressSandbox();
        Var.Load();
        Var.currentMissions.missions = [Mission(0, 10), Mission(10, 750, "Bubble"), Mission(12, 3)];
        Var.Save();
        using var file = File.OpenRead(Path.Combine(sandbox.Folder!, "MissionSave.dat"));
        var root = NrbfDecoder.DecodeClassRecord(file);
        Assert.Equal("CurrentMissions", root.TypeName.FullName);
        Assert.Equal(["missions"], root.MemberNames);
        var slots = ((SZArrayRecord<SerializationRecord>)root.GetArrayRecord("missions")!).GetArray();
        Assert.Equal(3, slots.Length);
        // The middle slot is the one examined because it alone has a car name, and its 10 and 750
        // differ from its neighbours' values.
        var mission = Assert.IsAssignableFrom<ClassRecord>(slots[1]);
        Assert.All(slots, s => Assert.Equal("MissionSaveData", Assert.IsAssignableFrom<ClassRecord>(s).TypeName.FullName));
        // The order is that of the file, not that of the initialiser in Mission, and
        // "challangeCompleteValue" is spelled as it is stored.
        Assert.Equal(["challenge", "challangeCompleteValue", "complete", "reward", "location", "rarity", "direction", "knockOverObject", "difficulty", "carName"], mission.MemberNames);
        Assert.Equal(750d, mission.GetDouble("challangeCompleteValue"));
        Assert.Equal(10, mission.GetInt32("challenge"));
        Assert.False(mission.GetBoolean("complete"));
        Assert.Equal("Bubble", mission.GetString("carName"));
    }

    [Fact]
    public void The_missions_read_back_and_a_set_not_yet_dealt_leaves_the_file_alone()
    {
        using var sandbox = new ProgressSandbox();
        var path = Path.Combine(sandbox.Folder!, "MissionSave.dat");
        Var.Load();
        Var.Save();
        // After a Load with no missions dealt, Save must not create a mission file at all.
        Assert.False(File.Exists(path));

        // The numbers and the flag set here are all non-default, so a member lost on the way to
        // the disk or back would show up as 0 or false.
        Var.currentMissions.missions = [new MissionSaveData { challenge = 3, challangeCompleteValue = 500, complete = true, reward = 1, location = 4, rarity = 2, knockOverObject = 1, difficulty = 1 }, Mission(1, 5), Mission(2, 4)];
        Var.Save();
        var back = Var.LoadMissionData()!.missions[0]!;
        Assert.Equal((3, 500d, true, 1, 4, 2, 1, 1, (string?)null), (back.challenge, back.challangeCompleteValue, back.complete, back.reward, back.location, back.rarity, back.knockOverObject, back.difficulty, back.carName));

        // a save with no live set (before the first deal of a launch) keeps the last good file
        var written = File.ReadAllBytes(path);
        // Replaces the live set with an undealt one; equal bytes afterwards prove that the file
        // was not overwritten with empty slots.
        Var.currentMissions = new CurrentMissions();
        Var.Save();
        Assert.Equal(written, File.ReadAllBytes(path));
    }

    [Fact]
    public void A_mission_save_of_another_shape_is_read_as_far_as_it_goes()
    {
        using var sandbox = new ProgressSandbox();
        var lib = typeof(GameData).Assembly.FullName;
        // Only three members are present, and reward is text where a number belongs.
        var partial = new NrbfObject("MissionSaveData", lib).AddInt32("challenge", 7).AddDouble("challangeCompleteValue", 2).AddString("reward", "lots");
        // Four missions are written although the game holds three, so the reader has to drop the
        // last one.
        var root = new NrbfObject("CurrentMissions", lib).AddObjectArray("missions", "MissionSaveData", lib, [partial, partial, partial, partial]);
        File.WriteAllBytes(Path.Combine(sandbox.Folder!, "MissionSave.dat"), NrbfWriter.Serialize(root));

        var missions = Var.LoadMissionData()!;
        Assert.Equal(3, missions.missions.Length);
        Assert.Equal(7, missions.missions[0]!.challenge);
        Assert.Equal(2d, missions.missions[2]!.challangeCompleteValue);
        // The mistyped reward falls back to 0 without spoiling its neighbours: challenge still
        // reads 7 and the goal 2.
        Assert.Equal(0, missions.missions[0]!.reward);
    }

    [Fact]
    public void An_unreadable_mission_save_gives_none_and_is_kept_aside()
    {
        using var sandbox = new ProgressSandbox();
        var path = Path.Combine(sandbox.Folder!, "MissionSave.dat");
        // Too short to hold a whole record, so decoding has to fail.
        File.WriteAllBytes(path, [0, 1, 0, 0, 0, 255]);
        Assert.Null(Var.LoadMissionData());
        // The damaged file is renamed, not deleted: its old name is free for the next save and its
        // bytes remain under the new one.
        Assert.False(File.Exists(path));
        Assert.Single(Directory.GetFiles(sandbox.Folder!, "MissionSave.dat.damaged-*"));
    }
}

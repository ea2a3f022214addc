/*
 * Checks how the game's progress is saved, loaded, recovered from damage and mended. Each test
 * opens a ProgressSandbox, which resets the static progress in Var, CarCatalogue, CarDeck and
 * GameSession and starts a headless host. It then sets fields on Var or puts files and settings in
 * place before calling Var.Load or Relaunch. The results are read back from Var, the files on
 * disk, the collected log lines and the one-time recovery message. Because that progress is static
 * and shared, two sandboxes must not be alive at once, and each must be disposed before the next
 * test.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Game.Core;

namespace Kerbside.Tests.Game;

/// <summary>
/// An engine with a fresh temporary data folder and the progress of a launch that has not loaded
/// yet: the game's own catalogue read anew (its models' card counts untouched), no won cars, no city.
/// Log lines are collected so that tests can see what was reported.
/// </summary>
internal sealed class ProgressSandbox : IDisposable
{
    /// <summary>
    /// Kept in a field because Dispose has to unsubscribe this same delegate. Writing the lambda
    /// again there would make a different delegate, and the static event would go on holding the
    /// sandbox.
    /// </summary>
    private readonly Action<LogLevel, string> _listener;

    /// <summary>
    /// Clears the static state here as well as in Dispose, so a test starts from known values
    /// whatever ran before it. Var.Load is left to the test, which can first place a save, a backup
    /// or settings for it to find.
    /// </summary>
    public ProgressSandbox(bool withDataFolder = true, int seed = 7, CarCatalogue? catalogue = null)
    {
        Folder = withDataFolder ? Directory.CreateTempSubdirectory("kerbside-save-").FullName : null;
        GameSession.Begin();
        CarCatalogue.Use(catalogue);
        CarDeck.lastWonCars.Clear();
        CarDeck.currentLocation = Location.None;
        Var.ResetProgressToNewGame();
        Var.saveRecoveryMessage = null;
        Host = new HeadlessHost(new EngineOptions { DataFolder = Folder, Seed = seed, CatchHandlerExceptions = false });
        _listener = (level, line) => Lines.Add((level, line));
        // Subscribed after the host is built, so Lines does not hold what was logged while the
        // host was being constructed.
        Log.LineWritten += _listener;
    }

    public HeadlessHost Host { get; }

    public string? Folder { get; }

    /// <summary>
    /// Needs a data folder: with withDataFolder false, Folder is null and Path.Combine throws.
    /// </summary>
    public string SavePath => Path.Combine(Folder!, "GameSave.dat");

    public string BackupPath => SavePath + ".bak";

    public List<(LogLevel Level, string Line)> Lines { get; } = [];

    /// <summary>
    /// Matches an exact, case-sensitive part of a line at any log level. A test that cares about
    /// the level searches Lines itself.
    /// </summary>
    public bool Logged(string part) => Lines.Exists(l => l.Line.Contains(part, StringComparison.Ordinal));

    /// <summary>Writes a save record as the file, as a save of some earlier session would have.</summary>
    public void WriteSave(GameData data, string? path = null) => File.WriteAllBytes(path ?? SavePath, GameDataFormat.Serialize(data));

    /// <summary>Starts over as a new launch would and loads the save.</summary>
    public void Relaunch()
    {
        // The reset must come before the load. Otherwise values still in the static fields could
        // pass for values read from the file, and a round-trip test would succeed with nothing
        // saved. The host and its settings stay as they are, so money set earlier is still there
        // after the relaunch.
        Var.ResetProgressToNewGame();
        CarCatalogue.Use(null);
        Var.Load();
    }

    /// <summary>
    /// The pattern matches whatever stands before ".damaged-", so a save and a backup put aside are
    /// both counted.
    /// </summary>
    public string[] DamagedFiles() => Directory.GetFiles(Folder!, "*.damaged-*");

    public void Dispose()
    {
        // Unsubscribes first, so lines logged while the host shuts down are not collected. The
        // folder is deleted last, once the host that works in it has been disposed.
        Log.LineWritten -= _listener;
        Host.Dispose();
        CarCatalogue.Use(null);
        CarDeck.lastWonCars.Clear();
        CarDeck.currentLocation = Location.None;
        Var.ResetProgressToNewGame();
        Var.saveRecoveryMessage = null;
        GameSession.Begin();
        if (Folder is not null)
        {
            Directory.Delete(Folder, recursive: true);
        }
    }
}

public sealed class SaveGameTests
{
    /// <summary>Progress in which every saved field differs from a new game's.</summary>
    private static void SetRichProgress()
    {
        // Keep these values in step with SavedFields, which holds the expected text for each. A
        // newly saved field needs a value here and a row there, or its loss would go unnoticed.
        Var.singleCarOffers = ["Bubble", null, "Mambo"];
        Var.singleCarOffersClaimed = [true, false, true];
        Var.hadSuccessfulLogin = true;
        Var.currentLocationSpawnBonus = 1000f;
        Var.tutorialComplete = true;
        Var.luckyWheelTutorialRareRecieved = true;
        Var.dynamicDifficultyLevel = 3;
        Var.dynamicDifficultyDecreased = false;
        Var.stars = 7;
        Var.missionDate = 151;
        Var.missionsSeen = 4;
        Var.currentLevel = 12;
        Var.bestScore = 640;
        Var.lossCount = 2;
        Var.luckyWheelSpins = 5;
        // The counters run from 101 to 118 without a repeat, so two fields swapped in the save
        // format show up as a wrong number, for example 102 where 101 is expected.
        Var.parkingsCountTotalL = 101;
        Var.parkingsCountTotalR = 102;
        Var.perfectParkingsL = 103;
        Var.perfectParkingsR = 104;
        Var.objectsKnockedDown = 105;
        Var.hydrantsKnockedDown = 106;
        Var.lampsKnockedDown = 107;
        Var.trashKnockedDown = 108;
        Var.conesKnockedDown = 109;
        Var.dollarsEarned = 110;
        Var.perfectDollarsEarned = 111;
        Var.notMissedParkingSpots = 112;
        Var.notMissedParkingSpotsL = 113;
        Var.notMissedParkingSpotsR = 114;
        Var.crashesInARow = 115;
        Var.cardsRecieved = 116;
        Var.upgradesRecieved = 117;
        Var.bestPerfectStreak = 118;
        Var.upgradesRecievedRarity = [1, 2, 3, 4];
        Var.cardsRecievedRarity = [5, 6, 7, 8];
        Var.parkingsSpecificCar = [new("Pebble", 9), new("Mambo", 2)];
        Var.perfectParkingsSpecificCar = [new("Dumpling", 3)];
        Var.luckyWheelShuffleBag = [13, 5, 0, 1];
        Var.adCardsShuffleBag = [6, 2, 1, 0];
        Var.freeCardsShuffleBag = [2, 0, 0, 1];
        Var.missionShuffleBag = [1, 1, 0, 0];
        // Bubble is offered above but is not in this list, which lets a test check that a car
        // outside the collection ends with a count of 0. Both deck cars below are owned here with
        // the same counts, so loading has no reason to mend them.
        Var.unlockedCars = [new("Pebble", 3), new("Dumpling", 1), new("Mambo", 2), new("Golden Goose", 1)];
        Var.selectedCars = [new("Mambo", 2), new("Pebble", 3)];
    }

    /// <summary>
    /// Turns a value into text so that lists and plain values can share one expected-string column.
    /// The string case must stand before the sequence case, since a string is also a sequence of
    /// characters and "Mambo" would become "[M, a, m, b, o]". Elements go through Show again, so a
    /// null inside a list prints as "null": the offers give "[Bubble, null, Mambo]".
    /// </summary>
    private static string Show(object? v) => v switch
    {
        null => "null",
        string s => s,
        System.Collections.IEnumerable e => "[" + string.Join(", ", e.Cast<object?>().Select(Show)) + "]",
        _ => v.ToString()!,
    };

    /// <summary>
    /// Each row holds a delegate and not a value, because the rows are built before the test body
    /// has set, saved and reloaded anything. The delegate is called after the relaunch and so reads
    /// the loaded field.
    /// </summary>
    public static TheoryData<string, Func<object?>, string> SavedFields => new()
    {
        { "singleCarOffers", () => Var.singleCarOffers, "[Bubble, null, Mambo]" },
        { "singleCarOffersClaimed", () => Var.singleCarOffersClaimed, "[True, False, True]" },
        { "hadSuccessfulLogin", () => Var.hadSuccessfulLogin, "True" },
        { "currentLocationSpawnBonus", () => Var.currentLocationSpawnBonus, "1000" },
        { "tutorialComplete", () => Var.tutorialComplete, "True" },
        { "luckyWheelTutorialRareRecieved", () => Var.luckyWheelTutorialRareRecieved, "True" },
        { "dynamicDifficultyLevel", () => Var.dynamicDifficultyLevel, "3" },
        { "dynamicDifficultyDecreased", () => Var.dynamicDifficultyDecreased, "False" },
        { "stars", () => Var.stars, "7" },
        { "missionDate", () => Var.missionDate, "151" },
        { "missionsSeen", () => Var.missionsSeen, "4" },
        { "currentLevel", () => Var.currentLevel, "12" },
        { "bestScore", () => Var.bestScore, "640" },
        { "lossCount", () => Var.lossCount, "2" },
        { "luckyWheelSpins", () => Var.luckyWheelSpins, "5" },
        { "parkingsCountTotalL", () => Var.parkingsCountTotalL, "101" },
        { "parkingsCountTotalR", () => Var.parkingsCountTotalR, "102" },
        { "perfectParkingsL", () => Var.perfectParkingsL, "103" },
        { "perfectParkingsR", () => Var.perfectParkingsR, "104" },
        { "objectsKnockedDown", () => Var.objectsKnockedDown, "105" },
        { "hydrantsKnockedDown", () => Var.hydrantsKnockedDown, "106" },
        { "lampsKnockedDown", () => Var.lampsKnockedDown, "107" },
        { "trashKnockedDown", () => Var.trashKnockedDown, "108" },
        { "conesKnockedDown", () => Var.conesKnockedDown, "109" },
        { "dollarsEarned", () => Var.dollarsEarned, "110" },
        { "perfectDollarsEarned", () => Var.perfectDollarsEarned, "111" },
        { "notMissedParkingSpots", () => Var.notMissedParkingSpots, "112" },
        { "notMissedParkingSpotsL", () => Var.notMissedParkingSpotsL, "113" },
        { "notMissedParkingSpotsR", () => Var.notMissedParkingSpotsR, "114" },
        { "crashesInARow", () => Var.crashesInARow, "115" },
        { "cardsRecieved", () => Var.cardsRecieved, "116" },
        { "upgradesRecieved", () => Var.upgradesRecieved, "117" },
        { "bestPerfectStreak", () => Var.bestPerfectStreak, "118" },
        { "upgradesRecievedRarity", () => Var.upgradesRecievedRarity, "[1, 2, 3, 4]" },
        { "cardsRecievedRarity", () => Var.cardsRecievedRarity, "[5, 6, 7, 8]" },
        { "parkingsSpecificCar", () => Var.parkingsSpecificCar, "[Pebble x9, Mambo x2]" },
        { "perfectParkingsSpecificCar", () => Var.perfectParkingsSpecificCar, "[Dumpling x3]" },
        { "luckyWheelShuffleBag", () => Var.luckyWheelShuffleBag, "[13, 5, 0, 1]" },
        { "adCardsShuffleBag", () => Var.adCardsShuffleBag, "[6, 2, 1, 0]" },
        { "freeCardsShuffleBag", () => Var.freeCardsShuffleBag, "[2, 0, 0, 1]" },
        { "missionShuffleBag", () => Var.missionShuffleBag, "[1, 1, 0, 0]" },
        { "SavedCars", () => Var.unlockedCars, "[Pebble x3, Dumpling x1, Mambo x2, Golden Goose x1]" },
        { "selectedCars", () => Var.selectedCars, "[Mambo x2, Pebble x3]" },
    };

    /// <summary>
    /// Each row repeats the whole save and relaunch but checks one field, so a failure points at
    /// that field alone. The name in the row serves only the failure message.
    /// </summary>
    [Theory]
    [MemberData(nameof(SavedFields))]
    public void Every_field_survives_a_save_and_a_new_launch(string field, Func<object?> read, string expected)
    {
        using var sandbox = new ProgressSandbox();
        SetRichProgress();
        Var.Save();
        sandbox.Relaunch();
        Assert.True(expected == Show(read()), $"{field}: {Show(read())}, expected {expected}");
        // None shows that the values came from the save itself and not from a backup or a new
        // game.
        Assert.Equal(SaveRecovery.None, Var.saveRecovery);
    }

    [Fact]
    public void The_saved_card_counts_reach_the_car_models_and_the_rest_hold_none()
    {
        using var sandbox = new ProgressSandbox();
        SetRichProgress();
        Var.Save();
        sandbox.Relaunch();
        // The deck's counts are synced last, as the deck is read after the collection.
        Assert.Equal(3, Var.GetCar("Pebble")!.carsOwned);
        Assert.Equal(2, Var.GetCar("Mambo")!.carsOwned);
        Assert.Equal(1, Var.GetCar("Golden Goose")!.carsOwned);
        // Bubble is not in the saved collection, so its model must be at 0 even though the save
        // names it among the offers.
        Assert.Equal(0, Var.GetCar("Bubble")!.carsOwned);
    }

    /// <summary>
    /// The fresh folder holds neither a save nor a backup. That counts as an ordinary first start,
    /// not as a recovery, so no message waits for the player.
    /// </summary>
    [Fact]
    public void A_new_game_owns_and_drives_the_starting_cars()
    {
        using var sandbox = new ProgressSandbox();
        Var.Load();
        var starting = CarCatalogue.Current.startingCars.Select(c => c.carName).ToArray();
        Assert.NotEmpty(starting);
        Assert.Equal(starting, Var.unlockedCars.Select(c => c.carName));
        Assert.Equal(starting, Var.selectedCars.Select(c => c.carName));
        Assert.All(Var.unlockedCars.Concat(Var.selectedCars), c => Assert.Equal(1, c.carsOwned));
        // Goes through the whole catalogue, since a count left on a car that is not a starting car
        // would make it look owned.
        foreach (var model in CarCatalogue.Current.playerCars)
        {
            Assert.Equal(starting.Contains(model.carName) ? 1 : 0, model.carsOwned);
        }
        Assert.Equal(1, Var.currentLevel);
        Assert.Equal(-1, Var.missionDate);
        Assert.Equal(SaveRecovery.None, Var.saveRecovery);
        Assert.Null(Var.TakeSaveRecoveryMessage());
        // Loading a new game does not write it: the save file first appears with a call to
        // Var.Save.
        Assert.False(File.Exists(sandbox.SavePath));
    }

    /// <summary>
    /// Saving and loading, of progress and of missions, must pass quietly when there is nowhere to
    /// write. Only lines at Error level are ruled out, so other log lines may appear.
    /// </summary>
    [Fact]
    public void Without_a_data_folder_nothing_is_written_and_loading_gives_the_starting_progress()
    {
        using var sandbox = new ProgressSandbox(withDataFolder: false);
        Var.Load();
        Var.stars = 4;
        Var.Save();
        Var.SaveMissionData();
        Assert.Null(Var.LoadMissionData());
        Assert.Equal(CarCatalogue.Current.startingCars.Length, Var.selectedCars.Count);
        Assert.DoesNotContain(sandbox.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_save_naming_an_unknown_car_loads_without_it()
    {
        using var sandbox = new ProgressSandbox();
        // One unknown name sits beside a good car and the other is the whole deck. The collection
        // therefore loses one entry and keeps Pebble x3, while the deck becomes empty and has to
        // be refilled.
        sandbox.WriteSave(new GameData
        {
            SavedCars = [new("Pebble", 3), new("Batmobile", 2)],
            selectedCars = [new("Batmobile", 2)],
        });
        Var.Load();
        Assert.Equal(["Pebble x3"], Var.unlockedCars.Select(c => c.ToString()));
        // The deck was left empty: it gets the first starting car.
        var first = CarCatalogue.Current.startingCars[0].carName;
        Assert.Equal([first], Var.selectedCars.Select(c => c.carName));
        Assert.Null(Var.GetCar("Batmobile"));
        Assert.Equal(3, Var.GetCar("Pebble")!.carsOwned);
        // each dropped name is logged with the file and the field that held it
        Assert.True(sandbox.Logged($"{sandbox.SavePath}: SavedCars[1] named the unknown car \"Batmobile\""));
        Assert.True(sandbox.Logged($"{sandbox.SavePath}: selectedCars[0] named the unknown car \"Batmobile\""));
    }

    [Fact]
    public void GetCar_by_saved_car_copies_the_count_and_an_unknown_name_touches_nothing()
    {
        using var sandbox = new ProgressSandbox();
        Var.Load();
        var before = CarCatalogue.Current.playerCars.Select(c => c.carsOwned).ToArray();
        // Names are matched with regard to case, so "pebble" finds no car, gives null and leaves
        // the models' counts unchanged. The same call with "Pebble" sets that model's count to 9.
        Assert.Null(Var.GetCar(new SaveCar("pebble", 9)));
        Assert.Equal(before, CarCatalogue.Current.playerCars.Select(c => c.carsOwned));
        Assert.Equal(9, Var.GetCar(new SaveCar("Pebble", 9))!.carsOwned);
    }

    /// <summary>
    /// Both ends are held: 30 - 100 would be -70 and gives 0, and int.MaxValue - 5 + 100 would wrap
    /// to a negative int and gives int.MaxValue. The rows with -10 and 15 check that sums in
    /// between stay exact.
    /// </summary>
    [Theory]
    [InlineData(30, -100, 0)]
    [InlineData(30, -30, 0)]
    [InlineData(30, -10, 20)]
    [InlineData(30, 15, 45)]
    [InlineData(int.MaxValue - 5, 100, int.MaxValue)]
    public void The_money_total_never_goes_below_zero_nor_wraps(int start, int add, int expected)
    {
        using var sandbox = new ProgressSandbox();
        sandbox.Host.App.Settings.SetInt("earnedMoney", start);
        Var.AddEarnedMoney(add);
        // The total is visible in three places, the getter, the settings and the static field.
        // They must agree, or the screens could show different amounts.
        Assert.Equal(expected, Var.GetEarnedMoney());
        Assert.Equal(expected, sandbox.Host.App.Settings.GetInt("earnedMoney"));
        Assert.Equal(expected, Var.earnedMoney);
    }

    [Fact]
    public void Negative_money_in_the_settings_is_mended_at_load()
    {
        using var sandbox = new ProgressSandbox();
        // Set before the load, since it is Var.Load that mends the stored amount, logs the old
        // value and leaves the message for the player.
        sandbox.Host.App.Settings.SetInt("earnedMoney", -250);
        Var.Load();
        Assert.Equal(0, Var.GetEarnedMoney());
        Assert.True(sandbox.Logged("settings.json: earnedMoney was -250"), string.Join(" | ", sandbox.Lines.Select(l => l.Line)));
        Assert.Equal(Var.ValuesMendedText, Var.TakeSaveRecoveryMessage());
    }

    // Pebble's ability stops at level 5; Mambo (default level 1) at 4; a car's level never falls below its default.
    [Theory]
    [InlineData("Pebble", int.MaxValue, 5)]
    [InlineData("Pebble", -3, 0)]
    [InlineData("Mambo", 1000, 4)]
    [InlineData("Yellow Jacket", 9, 1)]
    public void An_ability_level_past_its_last_in_the_settings_is_held_to_it_at_load(string car, int stored, int held)
    {
        // The stored level is held between 0 and the car's last level, and the level in use is the
        // higher of that and the car's default. Pebble stored as 2147483647 becomes 5, and stored
        // as -3 becomes 0. The row held at 0 is excused from the fully-upgraded check below, as
        // that car still has levels to buy.
        using var sandbox = new ProgressSandbox();
        sandbox.Host.App.Settings.SetInt(SettingsKeys.Upgrade(car), stored);
        sandbox.Host.App.Settings.Save();
        var settingsFile = sandbox.Host.App.Settings.Path!;

        Var.Load();

        Assert.Equal(held, sandbox.Host.App.Settings.GetInt(SettingsKeys.Upgrade(car)));
        Assert.Equal(Math.Max(held, Var.GetCar(car)!.defaultAbilityLevel), AbilityLevel.Of(car));
        Assert.True(sandbox.Logged($"{settingsFile}: {SettingsKeys.Upgrade(car)} was {stored}"), string.Join(" | ", sandbox.Lines.Select(l => l.Line)));
        Assert.Equal(Var.ValuesMendedText, Var.TakeSaveRecoveryMessage());
        // the garage sells nothing more, and what it would ask stays a price money can pay
        Assert.True(Kerbside.Game.Collection.AbilityUpgrade.IsFullyUpgraded(Var.GetCar(car)!) || held == 0);
        Assert.InRange(Kerbside.Game.Collection.AbilityUpgrade.getUpgradePrice(car), 1, 100_000);
    }

    /// <summary>
    /// Values exactly at their limit, level 5 for Pebble and int.MaxValue for money, count as valid
    /// and bring no message. A missing level must stay missing: the load may not create a key for
    /// it.
    /// </summary>
    [Fact]
    public void A_level_within_reach_and_a_missing_level_are_left_alone_and_not_told()
    {
        using var sandbox = new ProgressSandbox();
        sandbox.Host.App.Settings.SetInt(SettingsKeys.Upgrade("Pebble"), 5);
        sandbox.Host.App.Settings.SetInt("earnedMoney", int.MaxValue);
        Var.Load();
        Assert.Equal(5, AbilityLevel.Of("Pebble"));
        Assert.False(sandbox.Host.App.Settings.HasKey(SettingsKeys.Upgrade("Dumpling")));
        Assert.Equal(int.MaxValue, Var.GetEarnedMoney());
        Assert.Null(Var.TakeSaveRecoveryMessage());
    }

    [Fact]
    public void Adding_cards_to_a_car_at_its_most_never_wraps_its_count_round()
    {
        using var sandbox = new ProgressSandbox();
        Var.Load();
        // a count past the bound (a save of an older build, not yet held) and one at it
        Var.unlockedCars = [new("Pebble", int.MaxValue), new("Dumpling", StoredValues.MaxCards)];
        // The deck gets copies of its own, so checking both lists shows that the grant updates
        // each one and not a single shared entry.
        Var.selectedCars = [Var.unlockedCars[0].Copy(), Var.unlockedCars[1].Copy()];
        Var.GetCar("Pebble")!.carsOwned = int.MaxValue;
        // One below the int limit, so the 4 cards granted next would wrap the total to a negative
        // number if it were added to without a bound.
        Var.cardsRecieved = int.MaxValue - 1;

        Kerbside.Game.Collection.CardRewards.Grant([new CardStruct { carName = "Pebble", cardsCount = 1 }, new CardStruct { carName = "Dumpling", cardsCount = 3 }]);

        Assert.Equal(["Pebble x100000", "Dumpling x100000"], Var.unlockedCars.Select(c => c.ToString()));
        Assert.Equal(["Pebble x100000", "Dumpling x100000"], Var.selectedCars.Select(c => c.ToString()));
        Assert.Equal(StoredValues.MaxCards, Var.GetCar("Pebble")!.carsOwned);
        Assert.Equal(StoredValues.MaxCount, Var.cardsRecieved);
        // The test never calls Var.Save, so the counts can return after this relaunch only if
        // granting the cards wrote the save.
        sandbox.Relaunch();
        Assert.Equal(["Pebble x100000", "Dumpling x100000"], Var.unlockedCars.Select(c => c.ToString()));
    }

    /// <summary>
    /// A second store opened on the same path reads the file itself. It finds 75 only if adding the
    /// money wrote it out, since the host's store could hold it in memory alone.
    /// </summary>
    [Fact]
    public void Money_is_written_to_the_settings_file_at_once()
    {
        using var sandbox = new ProgressSandbox();
        Var.AddEarnedMoney(75);
        var store = new Kerbside.Engine.Storage.SettingsStore(Path.Combine(sandbox.Folder!, "settings.json"));
        Assert.Equal(75, store.GetInt("earnedMoney"));
    }

    /// <summary>
    /// Each row gives the name the log line must carry, a change that spoils one record, a reader
    /// and the expected text. Numbers past their limit come down to it, as currentLevel 2147483647
    /// becomes 1000000. A list with the wrong length or a negative entry is reset whole, as [1, -1,
    /// 0, 0] becomes four zeros. A car listed twice keeps its first count, so Pebble x2 and Pebble
    /// x5 load as Pebble x2.
    /// </summary>
    public static TheoryData<string, Action<GameData>, Func<object?>, string> ImpossibleValues => new()
    {
        { "currentLevel", d => d.currentLevel = -3, () => Var.currentLevel, "1" },
        { "currentLevel", d => d.currentLevel = 0, () => Var.currentLevel, "1" },
        { "currentLevel", d => d.currentLevel = int.MaxValue, () => Var.currentLevel, "1000000" },
        // counts past what play can reach, which the next gain would wrap round
        { "bestScore", d => d.bestScore = int.MaxValue, () => Var.bestScore, "1000000000" },
        { "stars", d => d.stars = int.MaxValue, () => Var.stars, "1000000000" },
        { "dollarsEarned", d => d.dollarsEarned = int.MaxValue, () => Var.dollarsEarned, "1000000000" },
        { "missionsSeen", d => d.missionsSeen = int.MaxValue, () => Var.missionsSeen, "1000000000" },
        { "cardsRecievedRarity[0]", d => d.cardsRecievedRarity = [int.MaxValue, 0, 0, 0], () => Var.cardsRecievedRarity, "[1000000000, 0, 0, 0]" },
        { "luckyWheelShuffleBag[0]", d => d.luckyWheelShuffleBag = [int.MaxValue, 1, 1, 1], () => Var.luckyWheelShuffleBag, "[100000, 1, 1, 1]" },
        { "parkingsSpecificCar[\"Pebble\"]", d => d.parkingsSpecificCar = [new("Pebble", int.MaxValue)], () => Var.parkingsSpecificCar, "[Pebble x1000000000]" },
        { "currentLocationSpawnBonus", d => d.currentLocationSpawnBonus = 1e30f, () => Var.currentLocationSpawnBonus, "2000" },
        { "SavedCars", d => d.SavedCars = [new("Pebble", int.MaxValue)], () => Var.unlockedCars, "[Pebble x100000]" },
        { "SavedCars[1]", d => d.SavedCars = [new("Pebble", 1), new("Batmobile", 4)], () => Var.unlockedCars, "[Pebble x1]" },
        { "dynamicDifficultyLevel", d => d.dynamicDifficultyLevel = -2, () => Var.dynamicDifficultyLevel, "0" },
        { "stars", d => d.stars = -5, () => Var.stars, "0" },
        { "missionsSeen", d => d.missionsSeen = -1, () => Var.missionsSeen, "0" },
        { "missionDate", d => d.missionDate = 999, () => Var.missionDate, "-1" },
        { "currentLocationSpawnBonus", d => d.currentLocationSpawnBonus = float.NaN, () => Var.currentLocationSpawnBonus, "2000" },
        { "currentLocationSpawnBonus", d => d.currentLocationSpawnBonus = -1f, () => Var.currentLocationSpawnBonus, "2000" },
        { "upgradesRecievedRarity", d => d.upgradesRecievedRarity = [1, 2], () => Var.upgradesRecievedRarity, "[0, 0, 0, 0]" },
        { "cardsRecievedRarity", d => d.cardsRecievedRarity = [1, -1, 0, 0], () => Var.cardsRecievedRarity, "[0, 0, 0, 0]" },
        { "luckyWheelShuffleBag", d => d.luckyWheelShuffleBag = [5, 5, 5], () => Var.luckyWheelShuffleBag, "[0, 0, 0, 0]" },
        { "freeCardsShuffleBag", d => d.freeCardsShuffleBag = [-1, 2, 3, 4], () => Var.freeCardsShuffleBag, "[0, 0, 0, 0]" },
        { "adCardsShuffleBag", d => d.adCardsShuffleBag = [1, 1, 1, 1, 1], () => Var.adCardsShuffleBag, "[0, 0, 0, 0]" },
        { "missionShuffleBag", d => d.missionShuffleBag = [1], () => Var.missionShuffleBag, "null" },
        { "singleCarOffers", d => d.singleCarOffers = ["Pebble", "Bubble"], () => Var.singleCarOffers, "[null, null, null]" },
        { "singleCarOffers[1]", d => d.singleCarOffers = ["Pebble", "Hovercraft", null], () => Var.singleCarOffers, "[Pebble, null, null]" },
        { "singleCarOffersClaimed", d => d.singleCarOffersClaimed = [true, true, true, true], () => Var.singleCarOffersClaimed, "[False, False, False]" },
        { "parkingsSpecificCar[\"Pebble\"]", d => d.parkingsSpecificCar = [new("Pebble", -4)], () => Var.parkingsSpecificCar, "[Pebble x0]" },
        { "SavedCars", d => d.SavedCars = [new("Pebble", 0), new("Dumpling", 2)], () => Var.unlockedCars, "[Pebble x1, Dumpling x2]" },
        { "SavedCars", d => d.SavedCars = [new("Pebble", 2), new("Pebble", 5)], () => Var.unlockedCars, "[Pebble x2]" },
        {
            "selectedCars",
            d =>
            {
                // Six owned cars are all put in the deck, and only the first four stay. Owning
                // them all makes the length of the deck the one thing to mend.
                d.SavedCars = [new("Pebble", 1), new("Dumpling", 1), new("Bubble", 1), new("Mambo", 1), new("Teacup", 1), new("Parcel", 1)];
                d.selectedCars = d.SavedCars;
            },
            () => Var.selectedCars,
            "[Pebble x1, Dumpling x1, Bubble x1, Mambo x1]"
        },
        {
            "selectedCars",
            d =>
            {
                // The deck names Thunderclap, which is not in the collection. That entry is
                // dropped and Pebble x2 remains, so the deck does not need a starting car.
                d.SavedCars = [new("Pebble", 2)];
                d.selectedCars = [new("Thunderclap", 1), new("Pebble", 2)];
            },
            () => Var.selectedCars,
            "[Pebble x2]"
        },
    };

    [Theory]
    [MemberData(nameof(ImpossibleValues))]
    public void Impossible_values_in_a_readable_save_are_mended_and_logged(string field, Action<GameData> spoil, Func<object?> read, string expected)
    {
        using var sandbox = new ProgressSandbox();
        // A valid record to begin with, so the only thing to mend is what the row spoils and the
        // logged repair belongs to it.
        var data = new GameData { SavedCars = [new("Pebble", 1)], selectedCars = [new("Pebble", 1)] };
        spoil(data);
        sandbox.WriteSave(data);
        Var.Load();
        Assert.Equal(expected, Show(read()));
        // The space after the field name matters: with it, "SavedCars" cannot be satisfied by a
        // line about "SavedCars[1]".
        Assert.True(sandbox.Logged($"{sandbox.SavePath}: {field} "), $"no repair line naming the file and {field}: {string.Join(" | ", sandbox.Lines.Select(l => l.Line))}");
        // Mending values inside a readable file is not a recovery. The backup stays out of it, and
        // only the message tells the player.
        Assert.Equal(SaveRecovery.None, Var.saveRecovery);
        // the player hears of it once, on the main menu
        Assert.Equal(Var.ValuesMendedText, Var.TakeSaveRecoveryMessage());
        // The mended progress is usable: the deck draws a car and the game saves again.
        Assert.NotNull(CarDeck.ChooseDeckCar<float>(null, w => w, _ => null));
        // Saves the mended progress and loads it again, to show that the repaired values are
        // accepted as they stand and do not change a second time.
        Var.Save();
        sandbox.Relaunch();
        Assert.Equal(expected, Show(read()));
    }

    /// <summary>
    /// Each row makes damaged bytes from those of a good save. The last two are well-formed
    /// records, one of another class and one with text in place of a number, so the loader must
    /// check the class and the member types and not only that the bytes can be parsed.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "cut in half", b => b[..(b.Length / 2)] },
        { "cut before the end record", b => b[..^1] },
        { "empty", _ => [] },
        { "zeros", b => new byte[b.Length] },
        { "text", _ => "{\"currentLevel\": 3}"u8.ToArray() },
        { "another class", _ => NrbfWriter.Serialize(new NrbfObject("PlayerPrefs", "Other.Game").AddInt32("currentLevel", 99)) },
        { "a member of the wrong type", _ => NrbfWriter.Serialize(new NrbfObject("GameData", "Kerbside.Game").AddString("currentLevel", "nine")) },
    };

    /// <summary>Two saves: the save game holds level 4, its backup level 3.</summary>
    private static void SaveLevelThreeThenFour()
    {
        // The order matters: the first save of level 3 becomes the backup when level 4 is saved
        // over it. The two levels differ so that a test can tell which file was loaded.
        Var.Load();
        Var.currentLevel = 3;
        Var.Save();
        Var.currentLevel = 4;
        Var.Save();
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_save_is_kept_aside_and_the_save_before_it_is_loaded(string damage, Func<byte[], byte[]> spoil)
    {
        using var sandbox = new ProgressSandbox();
        SaveLevelThreeThenFour();
        Assert.True(File.Exists(sandbox.BackupPath), "the previous save is kept as the backup");
        var spoiled = spoil(File.ReadAllBytes(sandbox.SavePath));
        File.WriteAllBytes(sandbox.SavePath, spoiled);

        sandbox.Relaunch();

        // Level 3 can only come from the backup, as the spoiled file held level 4.
        Assert.Equal(3, Var.currentLevel);
        Assert.Equal(SaveRecovery.RestoredBackup, Var.saveRecovery);
        var aside = Assert.Single(sandbox.DamagedFiles());
        // The file put aside must hold the damaged bytes unchanged, so nothing that might still be
        // rescued from it is lost.
        Assert.Equal(spoiled, File.ReadAllBytes(aside));
        // Loading the backup does not put a new save in place. The file returns with the Var.Save
        // further down, which also shows that saving still works after a recovery.
        Assert.False(File.Exists(sandbox.SavePath));
        Assert.True(sandbox.Lines.Exists(l => l.Level == LogLevel.Error && l.Line.Contains("could not be read")), damage);
        // The main menu tells the player once.
        Assert.NotNull(Var.TakeSaveRecoveryMessage());
        Assert.Null(Var.TakeSaveRecoveryMessage());
        Var.Save();
        Assert.True(File.Exists(sandbox.SavePath));
    }

    [Theory]
    [InlineData("grown past any save")]
    [InlineData("a device that never ends")]
    public void A_save_too_large_to_be_one_is_kept_aside_unread_and_the_save_before_it_is_loaded(string what)
    {
        using var sandbox = new ProgressSandbox();
        SaveLevelThreeThenFour();
        if (what == "grown past any save")
        {
            // Stretching the file to 64 MiB leaves the good save at its start, so its size is what
            // must get it refused. The stream is closed at the end of this block, before the
            // relaunch opens the file.
            using var huge = new FileStream(sandbox.SavePath, FileMode.Open, FileAccess.Write);
            huge.SetLength(64L * 1024 * 1024);
        }
        else
        {
            if (!OperatingSystem.IsLinux())
            {
                Assert.Skip("/dev/zero is a Linux device");
            }
            // Reading /dev/zero gives zeros without end, while the length reported for it says
            // nothing of that. A check of the file length would not be enough here: the reader has
            // to stop after a set number of bytes.
            File.Delete(sandbox.SavePath);
            File.CreateSymbolicLink(sandbox.SavePath, "/dev/zero");
        }

        sandbox.Relaunch();

        Assert.Equal(3, Var.currentLevel);
        Assert.Equal(SaveRecovery.RestoredBackup, Var.saveRecovery);
        Assert.Single(sandbox.DamagedFiles());
        Assert.True(sandbox.Logged("more than a save can be"), what);
    }

    /// <summary>Today's three missions as a deal makes them.</summary>
    private static CurrentMissions DealtMissions()
    {
        // Fills every slot with a mission whose values loading accepts, so a test can spoil one
        // value or the whole file and know that nothing else needs mending.
        var missions = new CurrentMissions();
        for (var k = 0; k < CurrentMissions.SlotCount; k++)
        {
            missions.missions[k] = new MissionSaveData { challenge = 0, challangeCompleteValue = 10, reward = 1, difficulty = 1, direction = 0, knockOverObject = 1 };
        }
        return missions;
    }

    private static string MissionSavePath(ProgressSandbox sandbox) => Path.Combine(sandbox.Folder!, "MissionSave.dat");

    /// <summary>
    /// These rows work on the path and not on bytes as Damage does, because a link to a device
    /// cannot be expressed as a changed byte array.
    /// </summary>
    public static TheoryData<string, Action<string>> MissionDamage => new()
    {
        { "cut in half", path => File.WriteAllBytes(path, File.ReadAllBytes(path)[..(int)(new FileInfo(path).Length / 2)]) },
        { "zeros", path => File.WriteAllBytes(path, new byte[new FileInfo(path).Length]) },
        { "grown past any save", path => { using var f = new FileStream(path, FileMode.Open, FileAccess.Write); f.SetLength(64L * 1024 * 1024); } },
        {
            "a device that never ends",
            path =>
            {
                if (!OperatingSystem.IsLinux())
                {
                    Assert.Skip("/dev/zero is a Linux device");
                }
                File.Delete(path);
                File.CreateSymbolicLink(path, "/dev/zero");
            }
        },
    };

    [Theory]
    [MemberData(nameof(MissionDamage))]
    public void A_damaged_mission_save_is_kept_aside_and_the_player_told_like_a_damaged_save(string what, Action<string> spoil)
    {
        using var sandbox = new ProgressSandbox();
        Var.Load();
        // Makes sure no message is waiting from the load of the progress, so the one taken later
        // must come from the missions.
        Assert.Null(Var.TakeSaveRecoveryMessage());
        File.WriteAllBytes(MissionSavePath(sandbox), MissionSaveFormat.Serialize(DealtMissions()));
        // The undamaged file loads first, which shows that the null after the damage is caused by
        // the damage.
        Assert.NotNull(Var.LoadMissionData());
        spoil(MissionSavePath(sandbox));

        Assert.Null(Var.LoadMissionData());

        Assert.False(File.Exists(MissionSavePath(sandbox)), what);
        // The pattern names the mission file, so a progress save put aside by mistake would not be
        // counted.
        Assert.Single(Directory.GetFiles(sandbox.Folder!, "MissionSave.dat.damaged-*"));
        Assert.Contains("missions could not be read", Var.TakeSaveRecoveryMessage());
        Assert.Null(Var.TakeSaveRecoveryMessage());
    }

    [Fact]
    public void A_missions_reward_and_goal_past_what_a_deal_gives_are_held_logged_and_told_once()
    {
        using var sandbox = new ProgressSandbox();
        Var.Load();
        var missions = DealtMissions();
        // Two different missions are spoiled in two different fields, so the test shows that both
        // are mended in one load and logged separately.
        missions.missions[0]!.reward = int.MaxValue;
        missions.missions[2]!.challangeCompleteValue = 1e300;
        File.WriteAllBytes(MissionSavePath(sandbox), MissionSaveFormat.Serialize(missions));

        var loaded = Var.LoadMissionData();

        Assert.NotNull(loaded);
        Assert.Equal(5, loaded.missions[0]!.reward);
        Assert.Equal(StoredValues.MaxCount, loaded.missions[2]!.challangeCompleteValue);
        // The log counts missions from 1, unlike the array: index 0 is reported as missions[1] and
        // index 2 as missions[3].
        Assert.True(sandbox.Logged($"{MissionSavePath(sandbox)}: missions[1].reward was 2147483647"));
        Assert.True(sandbox.Logged($"{MissionSavePath(sandbox)}: missions[3].challangeCompleteValue was 1E+300"));
        Assert.Equal(Var.ValuesMendedText, Var.TakeSaveRecoveryMessage());
        // a second read of the same file logs again but tells the player nothing more
        Var.LoadMissionData();
        Assert.Null(Var.TakeSaveRecoveryMessage());
    }

    [Fact]
    public void With_the_backup_damaged_too_a_new_game_starts_and_both_files_are_kept()
    {
        using var sandbox = new ProgressSandbox();
        // Neither file can be read as a save, so the load tries both before it starts a new game.
        // Both are kept under new names, which gives the two damaged files counted below.
        File.WriteAllBytes(sandbox.SavePath, [0, 1, 2, 3]);
        File.WriteAllBytes(sandbox.BackupPath, [9, 9]);
        Var.Load();
        Assert.Equal(SaveRecovery.StartedNewGame, Var.saveRecovery);
        Assert.Equal(CarCatalogue.Current.startingCars.Select(c => c.carName), Var.selectedCars.Select(c => c.carName));
        Assert.Equal(2, sandbox.DamagedFiles().Length);
        Assert.Contains("new game", Var.TakeSaveRecoveryMessage());
    }

    [Fact]
    public void A_missing_save_with_a_backup_loads_the_backup()
    {
        using var sandbox = new ProgressSandbox();
        // Only the backup exists. A missing save must not be taken for a first start while a
        // backup is there, or the player would lose level 6 to a new game.
        sandbox.WriteSave(new GameData { currentLevel = 6, SavedCars = [new("Pebble", 1)], selectedCars = [new("Pebble", 1)] }, sandbox.BackupPath);
        Var.Load();
        Assert.Equal(6, Var.currentLevel);
        Assert.Equal(SaveRecovery.RestoredBackup, Var.saveRecovery);
    }

    [Fact]
    public void A_save_keeps_the_previous_one_as_backup_and_leftovers_of_a_cut_save_are_removed()
    {
        using var sandbox = new ProgressSandbox();
        Var.Load();
        Var.stars = 1;
        Var.Save();
        Var.stars = 2;
        Var.Save();
        // Stands for the temporary file of a save that was cut off. The relaunch is the only step
        // after this that could remove it, so its absence at the end shows that loading cleans up
        // such files.
        var leftover = Path.Combine(sandbox.Folder!, ".GameSave.dat.999999.0123456789abcdef.tmp");
        File.WriteAllBytes(leftover, [1, 2, 3]);

        var backup = GameDataFormat.TryDeserialize(File.ReadAllBytes(sandbox.BackupPath), out _);
        // The backup is one save behind: it holds the 1 star of the first save, while the relaunch
        // below reads 2 from the second.
        Assert.Equal(1, backup!.stars);
        sandbox.Relaunch();
        Assert.Equal(2, Var.stars);
        Assert.False(File.Exists(leftover));
    }

    [Fact]
    public void Clearing_the_save_starts_the_progress_over_but_keeps_the_money()
    {
        using var sandbox = new ProgressSandbox();
        Var.Load();
        // Starts from progress unlike a new game's, so that any field left over after clearing
        // shows: level 12 would remain in place of 1, and 7 stars in place of 0.
        SetRichProgress();
        Var.AddEarnedMoney(500);
        // Money is kept in the settings and not in the save, which is why the 500 outlives this
        // call. The relaunch after it reads from disk, so a save left behind would bring the old
        // progress back.
        Var.ClearSave();
        sandbox.Relaunch();
        Assert.Equal(1, Var.currentLevel);
        Assert.Equal(0, Var.stars);
        Assert.Equal(0, Var.parkingsCountTotalL);
        Assert.False(Var.tutorialComplete);
        Assert.Equal(CarCatalogue.Current.startingCars.Select(c => c.carName), Var.unlockedCars.Select(c => c.carName));
        // The bags were refilled from their defaults with the legendary limit.
        Assert.Equal(20, Var.ShuffleBagCount(Var.luckyWheelShuffleBag));
        Assert.Equal(500, Var.GetEarnedMoney());
    }
}

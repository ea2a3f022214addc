/*
 * Turns a GameData into the bytes of a save file and back, with one table, Members, driving both
 * directions. Serialize walks the table, takes each value through the entry's getter and adds it
 * to a record tree that NrbfWriter turns into bytes. TryDeserialize decodes the bytes, checks the
 * root's class name, then walks the same table, where ReadMember converts each member found and
 * the entry's setter stores it in a new GameData. A null car is written as a null item and dropped
 * on reading. The helpers report bad content by throwing, and TryDeserialize turns that into a
 * null result with a reason.
 */
using System.Formats.Nrbf;

namespace Kerbside.Game.Core;

/// <summary>
/// The save game's file format: one [MS-NRBF] stream whose root is a class record `GameData` with
/// the members of <see cref="Members"/>, by those names, in that order, with those types; cars are
/// `SaveCar` records (`carName`, `carsOwned`), the per-car counters the runtime's generic list of
/// `SaveCar`. Reading goes through <see cref="NrbfDecoder"/>, which only builds records and never a
/// type the file names. Members missing from a file keep the values of a new record (files of
/// older versions); a member of the wrong type makes the whole file unreadable.
/// </summary>
internal static class GameDataFormat
{
    /// <summary>
    /// Both class names are written into files and compared exactly on reading, so changing one
    /// makes existing saves unreadable.
    /// </summary>
    public const string GameDataClass = "GameData";
    public const string SaveCarClass = "SaveCar";

    /// <summary>A real save is a few kilobytes; anything far larger is not ours.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>The library the classes are recorded with: the game's code library.</summary>
    public static string LibraryName { get; } = typeof(GameData).Assembly.FullName!;

    /// <summary>The runtime's generic list of `SaveCar`, as its own serialiser names it.</summary>
    public static string SaveCarListClass { get; } = $"System.Collections.Generic.List`1[[{SaveCarClass}, {LibraryName}]]";

    /// <summary>
    /// Selects how a member is written in Serialize and how it is read in ReadMember, so a new kind
    /// needs a case in both. Without one, Serialize leaves the member out of the file, while
    /// ReadMember throws and the file counts as unreadable.
    /// </summary>
    public enum Kind
    {
        Boolean,
        Int32,
        Single,
        StringArray,
        BooleanArray,
        Int32Array,
        /// <summary>
        /// Both car kinds are read by ReadCars and differ only in the shape written and in the
        /// collection type the setter expects.
        /// </summary>
        SaveCarList,
        SaveCarArray,
    }

    /// <summary>
    /// One row of the table. Values pass through as object, so the reader for Kind must return
    /// exactly the type that Set casts to: a boxed int can only be unboxed as int. Name is the key
    /// in the file and need not match a C# field by itself, as nothing here uses reflection.
    /// </summary>
    public sealed record Member(string Name, Kind Kind, Func<GameData, object?> Get, Action<GameData, object?> Set);

    /// <summary>
    /// The lambdas box and unbox the bool. The value handed to the setter cannot be null, because
    /// ReadMember gets it from GetBoolean.
    /// </summary>
    private static Member Bool(string name, Func<GameData, bool> get, Action<GameData, bool> set) =>
        new(name, Kind.Boolean, d => get(d), (d, v) => set(d, (bool)v!));

    private static Member Int(string name, Func<GameData, int> get, Action<GameData, int> set) =>
        new(name, Kind.Int32, d => get(d), (d, v) => set(d, (int)v!));

    /// <summary>
    /// An array is a reference type, so the getter converts to one returning object without a
    /// wrapping lambda. A null stored in the file is passed on and replaces the default of a new
    /// record: upgradesRecievedRarity then becomes null, not four zeros.
    /// </summary>
    private static Member Ints(string name, Func<GameData, int[]?> get, Action<GameData, int[]?> set) =>
        new(name, Kind.Int32Array, get, (d, v) => set(d, (int[]?)v));

    /// <summary>
    /// The cast needs a real List of SaveCar. ReadCars returns an array, which is why ReadMember
    /// calls ToList for this kind.
    /// </summary>
    private static Member List(string name, Func<GameData, List<SaveCar>?> get, Action<GameData, List<SaveCar>?> set) =>
        new(name, Kind.SaveCarList, get, (d, v) => set(d, (List<SaveCar>?)v));

    private static Member Cars(string name, Func<GameData, SaveCar[]?> get, Action<GameData, SaveCar[]?> set) =>
        new(name, Kind.SaveCarArray, get, (d, v) => set(d, (SaveCar[]?)v));

    /// <summary>The members of a `GameData` record, in file order.</summary>
    public static readonly Member[] Members =
    [
        new("singleCarOffers", Kind.StringArray, d => d.singleCarOffers, (d, v) => d.singleCarOffers = (string?[]?)v),
        new("singleCarOffersClaimed", Kind.BooleanArray, d => d.singleCarOffersClaimed, (d, v) => d.singleCarOffersClaimed = (bool[]?)v),
        Bool("hadSuccessfulLogin", d => d.hadSuccessfulLogin, (d, v) => d.hadSuccessfulLogin = v),
        new("currentLocationSpawnBonus", Kind.Single, d => d.currentLocationSpawnBonus, (d, v) => d.currentLocationSpawnBonus = (float)v!),
        Bool("tutorialComplete", d => d.tutorialComplete, (d, v) => d.tutorialComplete = v),
        Bool("luckyWheelTutorialRareRecieved", d => d.luckyWheelTutorialRareRecieved, (d, v) => d.luckyWheelTutorialRareRecieved = v),
        Int("dynamicDifficultyLevel", d => d.dynamicDifficultyLevel, (d, v) => d.dynamicDifficultyLevel = v),
        Bool("dynamicDifficultyDecreased", d => d.dynamicDifficultyDecreased, (d, v) => d.dynamicDifficultyDecreased = v),
        Int("stars", d => d.stars, (d, v) => d.stars = v),
        Int("missionDate", d => d.missionDate, (d, v) => d.missionDate = v),
        Int("missionsSeen", d => d.missionsSeen, (d, v) => d.missionsSeen = v),
        Int("currentLevel", d => d.currentLevel, (d, v) => d.currentLevel = v),
        Int("bestScore", d => d.bestScore, (d, v) => d.bestScore = v),
        Int("lossCount", d => d.lossCount, (d, v) => d.lossCount = v),
        Int("luckyWheelSpins", d => d.luckyWheelSpins, (d, v) => d.luckyWheelSpins = v),
        Int("parkingsCountTotalL", d => d.parkingsCountTotalL, (d, v) => d.parkingsCountTotalL = v),
        Int("parkingsCountTotalR", d => d.parkingsCountTotalR, (d, v) => d.parkingsCountTotalR = v),
        Int("perfectParkingsL", d => d.perfectParkingsL, (d, v) => d.perfectParkingsL = v),
        Int("perfectParkingsR", d => d.perfectParkingsR, (d, v) => d.perfectParkingsR = v),
        Int("objectsKnockedDown", d => d.objectsKnockedDown, (d, v) => d.objectsKnockedDown = v),
        Int("hydrantsKnockedDown", d => d.hydrantsKnockedDown, (d, v) => d.hydrantsKnockedDown = v),
        Int("lampsKnockedDown", d => d.lampsKnockedDown, (d, v) => d.lampsKnockedDown = v),
        Int("trashKnockedDown", d => d.trashKnockedDown, (d, v) => d.trashKnockedDown = v),
        Int("conesKnockedDown", d => d.conesKnockedDown, (d, v) => d.conesKnockedDown = v),
        Int("dollarsEarned", d => d.dollarsEarned, (d, v) => d.dollarsEarned = v),
        Int("perfectDollarsEarned", d => d.perfectDollarsEarned, (d, v) => d.perfectDollarsEarned = v),
        Int("notMissedParkingSpots", d => d.notMissedParkingSpots, (d, v) => d.notMissedParkingSpots = v),
        Int("notMissedParkingSpotsL", d => d.notMissedParkingSpotsL, (d, v) => d.notMissedParkingSpotsL = v),
        Int("notMissedParkingSpotsR", d => d.notMissedParkingSpotsR, (d, v) => d.notMissedParkingSpotsR = v),
        Int("crashesInARow", d => d.crashesInARow, (d, v) => d.crashesInARow = v),
        Int("cardsRecieved", d => d.cardsRecieved, (d, v) => d.cardsRecieved = v),
        Int("upgradesRecieved", d => d.upgradesRecieved, (d, v) => d.upgradesRecieved = v),
        Int("bestPerfectStreak", d => d.bestPerfectStreak, (d, v) => d.bestPerfectStreak = v),
        Ints("upgradesRecievedRarity", d => d.upgradesRecievedRarity, (d, v) => d.upgradesRecievedRarity = v),
        Ints("cardsRecievedRarity", d => d.cardsRecievedRarity, (d, v) => d.cardsRecievedRarity = v),
        List("parkingsSpecificCar", d => d.parkingsSpecificCar, (d, v) => d.parkingsSpecificCar = v),
        List("perfectParkingsSpecificCar", d => d.perfectParkingsSpecificCar, (d, v) => d.perfectParkingsSpecificCar = v),
        Ints("luckyWheelShuffleBag", d => d.luckyWheelShuffleBag, (d, v) => d.luckyWheelShuffleBag = v),
        Ints("adCardsShuffleBag", d => d.adCardsShuffleBag, (d, v) => d.adCardsShuffleBag = v),
        Ints("freeCardsShuffleBag", d => d.freeCardsShuffleBag, (d, v) => d.freeCardsShuffleBag = v),
        Ints("missionShuffleBag", d => d.missionShuffleBag, (d, v) => d.missionShuffleBag = v),
        Cars("SavedCars", d => d.SavedCars, (d, v) => d.SavedCars = v),
        Cars("selectedCars", d => d.selectedCars, (d, v) => d.selectedCars = v),
    ];

    /// <summary>
    /// The order of Members becomes the order of the members in the file. The data is only read,
    /// and null arrays and lists are written as null members rather than left out.
    /// </summary>
    public static byte[] Serialize(GameData data)
    {
        var root = new NrbfObject(GameDataClass, LibraryName);
        foreach (var m in Members)
        {
            var v = m.Get(data);
            switch (m.Kind)
            {
                case Kind.Boolean:
                    root.AddBoolean(m.Name, (bool)v!);
                    break;
                case Kind.Int32:
                    root.AddInt32(m.Name, (int)v!);
                    break;
                case Kind.Single:
                    root.AddSingle(m.Name, (float)v!);
                    break;
                case Kind.StringArray:
                    root.AddStringArray(m.Name, (string?[]?)v);
                    break;
                case Kind.BooleanArray:
                    root.AddBooleanArray(m.Name, (bool[]?)v);
                    break;
                case Kind.Int32Array:
                    root.AddInt32Array(m.Name, (int[]?)v);
                    break;
                case Kind.SaveCarList:
                    // The list class is given no library of its own; the library of SaveCar is
                    // already part of the name in SaveCarListClass.
                    root.AddObject(m.Name, SaveCarListClass, null, ListRecord((List<SaveCar>?)v));
                    break;
                case Kind.SaveCarArray:
                    root.AddObjectArray(m.Name, SaveCarClass, LibraryName, CarRecords((SaveCar[]?)v));
                    break;
            }
        }
        return NrbfWriter.Serialize(root);
    }

    /// <summary>
    /// A null car stays a null item here, so the item count still equals the collection's length,
    /// on which the _size of a list record relies.
    /// </summary>
    private static NrbfObject? CarRecord(SaveCar? car) =>
        car is null ? null : new NrbfObject(SaveCarClass, LibraryName).AddString("carName", car.carName).AddInt32("carsOwned", car.carsOwned);

    /// <summary>
    /// Takes the read-only list interface so that arrays and lists share it. Null stays null and
    /// empty stays empty, and the two remain distinct when read back.
    /// </summary>
    private static NrbfObject?[]? CarRecords(IReadOnlyList<SaveCar?>? cars)
    {
        if (cars is null)
        {
            return null;
        }
        var records = new NrbfObject?[cars.Count];
        for (var i = 0; i < records.Length; i++)
        {
            records[i] = CarRecord(cars[i]);
        }
        return records;
    }

    /// <summary>The list as the runtime's serialiser writes one: its item array, its size and its version.</summary>
    private static NrbfObject? ListRecord(List<SaveCar>? list) =>
        list is null
            ? null
            : new NrbfObject(SaveCarListClass, null)
                .AddObjectArray("_items", SaveCarClass, LibraryName, CarRecords(list))
                .AddInt32("_size", list.Count)
                .AddInt32("_version", 0);

    /// <summary>Reads a save file's bytes; a file that is not a readable `GameData` stream gives a reason instead.</summary>
    public static GameData? TryDeserialize(byte[] bytes, out string? error)
    {
        // Exactly one of the result and the error is null on return: success leaves the error
        // null, and each failing path sets it.
        error = null;
        // Checked before decoding, so an oversized file costs no parsing. The limit is 1,048,576
        // bytes; a file of exactly that length is still accepted.
        if (bytes.Length > MaxFileBytes)
        {
            error = $"the file is {bytes.Length} bytes long, more than a save can be";
            return null;
        }
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            // Throws when the root is not a class record or the stream is malformed, and the catch
            // below turns that into an error text.
            var root = NrbfDecoder.DecodeClassRecord(stream, new PayloadOptions(), leaveOpen: false);
            // Only the class name is compared, not the library recorded with it, so a save written
            // under another library name or version still loads.
            if (root.TypeName.FullName != GameDataClass)
            {
                error = $"the root record is a {root.TypeName.FullName}, not a {GameDataClass}";
                return null;
            }
            // Starting from a new record supplies the defaults for absent members: a file without
            // currentLevel loads with level 1.
            var data = new GameData();
            foreach (var m in Members)
            {
                // Asking a record for a member it lacks throws, which would reject the whole file,
                // so presence is tested first.
                if (root.HasMember(m.Name))
                {
                    // If this throws, the partly filled record is dropped, so a caller never
                    // receives half a save.
                    m.Set(data, ReadMember(root, m));
                }
            }
            return data;
        }
        // The file comes from the disk and may hold anything: every failure of the decoder or of a
        // member read (wrong types, bad references, truncation) means the same thing, "unreadable".
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error = $"{e.GetType().Name}: {e.Message}";
            return null;
        }
    }

    /// <summary>
    /// Each result has the type its setter casts to. A member of another type throws here and is
    /// not replaced by a default.
    /// </summary>
    private static object? ReadMember(ClassRecord root, Member m) => m.Kind switch
    {
        Kind.Boolean => root.GetBoolean(m.Name),
        Kind.Int32 => root.GetInt32(m.Name),
        Kind.Single => root.GetSingle(m.Name),
        Kind.StringArray => ReadArray<string>(root, m.Name),
        Kind.BooleanArray => ReadArray<bool>(root, m.Name),
        Kind.Int32Array => ReadArray<int>(root, m.Name),
        Kind.SaveCarList => ReadCars(root.GetSerializationRecord(m.Name))?.ToList(),
        Kind.SaveCarArray => ReadCars(root.GetSerializationRecord(m.Name)),
        _ => throw new InvalidOperationException($"no reader for {m.Kind}"),
    };

    /// <summary>
    /// For bool and int the result is a plain bool[] or int[], since T? on an unconstrained type
    /// parameter does not make a value type nullable. Null entries are allowed, as string arrays
    /// may hold them. The length is not checked, so code using the arrays must not take it for
    /// granted.
    /// </summary>
    private static T?[]? ReadArray<T>(ClassRecord record, string name)
    {
        var array = record.GetArrayRecord(name);
        return array switch
        {
            null => null,
            SZArrayRecord<T> sz => sz.GetArray(allowNulls: true),
            _ => throw new InvalidDataException($"{name} is an array of {array.TypeName.FullName}, not of {typeof(T).Name}"),
        };
    }

    /// <summary>
    /// Cars from either a `SaveCar` array or the generic list of them (its first `_size` items);
    /// both shapes are accepted in both places. Null items are skipped.
    /// </summary>
    internal static SaveCar[]? ReadCars(SerializationRecord? record)
    {
        switch (record)
        {
            case null:
                return null;
            case SZArrayRecord<SerializationRecord> array:
                return ToCars(array.GetArray(allowNulls: true), array.Length);
            // A list is recognised by these two members and not by its class name, which contains
            // a library name that may differ between files.
            case ClassRecord list when list.HasMember("_items") && list.HasMember("_size"):
                var size = list.GetInt32("_size");
                if (list.GetArrayRecord("_items") is not { } items)
                {
                    // A list without an item array is consistent only when its size is 0; any
                    // other size contradicts it and makes the file unreadable.
                    return size == 0 ? [] : throw new InvalidDataException("a list of cars has no items but a size of " + size);
                }
                if (items is not SZArrayRecord<SerializationRecord> itemArray)
                {
                    throw new InvalidDataException("the items of a list of cars are not records");
                }
                // The runtime's list keeps spare room in its item array, so a size below the
                // length is normal: 5 cars in an array of 8 give size 5, and the last 3 items are
                // ignored. A size of 9 for 8 items is refused.
                if (size < 0 || size > itemArray.Length)
                {
                    throw new InvalidDataException($"a list of cars says it holds {size} of {itemArray.Length} items");
                }
                return ToCars(itemArray.GetArray(allowNulls: true), size);
            default:
                throw new InvalidDataException($"a {record.RecordType} record where cars were expected");
        }
    }

    /// <summary>
    /// Looks at the first count items and keeps their order; repeated names are not merged. The
    /// result can be shorter than count: a car, a null and another car give two cars, so positions
    /// are not preserved.
    /// </summary>
    private static SaveCar[] ToCars(SerializationRecord?[] items, int count)
    {
        var cars = new List<SaveCar>(count);
        for (var i = 0; i < count && i < items.Length; i++)
        {
            switch (items[i])
            {
                case null:
                    continue;
                case ClassRecord car when car.TypeName.FullName == SaveCarClass:
                    // A car without a name stands for nothing and is left out.
                    if (car.HasMember("carName") && car.GetString("carName") is { } name)
                    {
                        // A car without a carsOwned member counts as one copy; a number that is
                        // present is passed on as it stands, zero or negative included.
                        cars.Add(new SaveCar(name, car.HasMember("carsOwned") ? car.GetInt32("carsOwned") : 1));
                    }
                    break;
                // Unlike a null or a car without a name, a record of another class is not skipped
                // but fails the whole read.
                default:
                    throw new InvalidDataException($"a {items[i]!.TypeName.FullName} where a {SaveCarClass} was expected");
            }
        }
        return [.. cars];
    }
}

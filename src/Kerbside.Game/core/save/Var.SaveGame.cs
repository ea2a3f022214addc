using Kerbside.Engine;
using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;
using Kerbside.Game.Missions;
using Kerbside.Game.Services;

namespace Kerbside.Game.Core;

/// <summary>Writing and reading the save game; mending what a damaged or foreign file would break.</summary>
public static partial class Var
{
    /// <summary>The save file, in the data folder.</summary>
    public const string saveString = "/" + SaveFiles.GameSaveName;

    /// <summary>
    /// The save game was read in this launch. Until then the statics hold a new game's defaults: a mission
    /// deal then would save those over the player's progress, so the missions wait for it.
    /// </summary>
    public static bool saveLoaded { get => HeldSaveGame.saveLoaded; set => HeldSaveGame.saveLoaded = value; }

    /// <summary>What the last <see cref="Load"/> had to do because the save could not be read.</summary>
    public static SaveRecovery saveRecovery { get => HeldSaveGame.saveRecovery; set => HeldSaveGame.saveRecovery = value; }

    /// <summary>A message for the player about <see cref="saveRecovery"/>, until a screen takes it.</summary>
    public static string? saveRecoveryMessage { get => HeldSaveGame.saveRecoveryMessage; set => HeldSaveGame.saveRecoveryMessage = value; }

    /// <summary>The message about a lost or restored save, once: the main menu shows it and it is gone.</summary>
    public static string? TakeSaveRecoveryMessage()
    {
        var message = saveRecoveryMessage;
        saveRecoveryMessage = null;
        return message;
    }

    /// <summary>
    /// Writes the save game from the progress statics, the mission save and the settings together, so
    /// that after a crash at any moment all three hold this save or all three the one before: the
    /// money (a setting) and the progress never disagree. Without a data folder (memory-only runs)
    /// nothing is written. A folder in the way of one of the files is moved aside and the player told; a
    /// failed write is logged once and shown (<see cref="SaveHealth"/>), the files on the disk stay as they
    /// were, and the progress and the settings' changes stay in memory for the next save (the settings are
    /// not written alone meanwhile: their money belongs to this progress).
    /// </summary>
    public static void Save()
    {
        var folder = SaveFiles.DataFolder;
        if (folder is null)
        {
            return;
        }
        var path = Path.Combine(folder, SaveFiles.GameSaveName);
        var settings = App.Current.Settings;
        var files = new List<FileWrite>(3) { new(path, GameDataFormat.Serialize(ToGameData()), KeepBackup: true) };
        if (MissionSaveWrite(folder) is { } missions)
        {
            files.Add(missions);
        }
        var pending = settings.PendingWrite();
        if (pending is { } write)
        {
            files.Add(write);
        }
        try
        {
            AtomicFile.WriteTogether(files, SaveFiles.Disk, SaveHealth.SetAside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // one fault for the group: none of its files was written, the settings' changes wait for the group
            SaveHealth.Failed(path, e);
            if (pending is not null)
            {
                settings.SaveFailed(e);
            }
            return;
        }
        foreach (var file in files)
        {
            SaveHealth.Succeeded(file.Path);
        }
        if (pending is not null)
        {
            settings.Saved();
        }
    }

    /// <summary>
    /// Reads the save game into the progress statics; once per launch, before anything reads the
    /// progress. No save gives a new game with the starting cars. An unreadable save is moved
    /// aside and the backup is loaded, or else a new game starts; <see cref="saveRecoveryMessage"/>
    /// then tells the player. Impossible values in a readable save are mended and logged.
    /// </summary>
    public static void Load()
    {
        saveRecovery = SaveRecovery.None;
        saveRecoveryMessage = null;
        ResetProgressToNewGame();
        var folder = SaveFiles.DataFolder;
        if (folder is null)
        {
            ResetCarsList();
            saveLoaded = true;
            return;
        }
        SaveFiles.RemoveStaleTemporaryFiles(folder, SaveFiles.GameSaveName);
        SaveFiles.RemoveStaleTemporaryFiles(folder, SaveFiles.MissionSaveName);
        var path = Path.Combine(folder, SaveFiles.GameSaveName);
        var data = SaveFiles.ReadWithBackup(path, Decode, out var recovery);
        if (data is null)
        {
            ResetCarsList();
        }
        else
        {
            ApplyGameData(data, path);
        }
        HoldStoredSettings(App.Current.Settings);
        saveRecovery = recovery;
        saveLoaded = true;
        saveRecoveryMessage = RecoveryMessage(recovery, App.Current.Settings.Recovery, StoredValues.TakeNote());
        Log.Info("save game: level " + currentLevel + ", deck " + string.Join(", ", selectedCars.ConvertAll(c => c.carName + " (" + c.carsOwned + " cards, ability level " + AbilityLevel.Of(c.carName) + ")")));
    }

    /// <summary>
    /// The numbers of the settings store that the progress reads, held to what play can reach: the money (never
    /// below 0), every car's ability level (up to the last level its abilities have), the gifts collected and
    /// the day of the last card offers. What was set right is written back with the next save.
    /// </summary>
    internal static void HoldStoredSettings(SettingsStore settings)
    {
        var file = settings.Path ?? "settings";

        void Hold(string key, int min, int max, int missing = 0)
        {
            if (!settings.HasKey(key))
            {
                return;
            }
            var value = settings.GetInt(key, missing);
            var held = StoredValues.Hold(file, key, value, min, max);
            if (held != value)
            {
                settings.SetInt(key, held);
            }
        }

        Hold(SettingsKeys.EarnedMoney, 0, int.MaxValue);
        foreach (var car in CarCatalogue.Current.playerCars)
        {
            Hold(SettingsKeys.Upgrade(car.carName), 0, AbilityLevel.Last(car));
        }
        foreach (var timer in (ReadOnlySpan<string>)[SettingsKeys.DailyRewardTimer, SettingsKeys.DefaultTimer])
        {
            Hold(SettingsKeys.TimerPicked(timer), 0, StoredValues.MaxCount);
        }
        Hold(SettingsKeys.SingleOfferDay, -1, 366, missing: -1);
    }

    /// <summary>What the player is told on the main menu about a save and settings that could not be read as they were.</summary>
    internal static string? RecoveryMessage(SaveRecovery save, SettingsRecovery settings, bool valuesMended = false)
    {
        static string Text(string key, string fallback) => PlayerText(key, fallback);

        var parts = new List<string>(2);
        switch (save)
        {
            case SaveRecovery.RestoredBackup:
                parts.Add(Text("save_restored", "Your last save could not be read, so the game went back to the save before it."));
                break;
            case SaveRecovery.StartedNewGame:
                parts.Add(Text("save_new_game", "Your save could not be read, so a new game was started. The damaged file was kept in the game's data folder."));
                break;
        }
        switch (settings)
        {
            case SettingsRecovery.RepairedValues:
                parts.Add(Text("settings_repaired", "Some of your settings could not be read and were set right one by one; everything else was kept. The file as it was is in the game's data folder."));
                break;
            case SettingsRecovery.RestoredBackup:
                parts.Add(Text("settings_restored", "Your settings could not be read, so the game went back to the ones saved before them."));
                break;
            case SettingsRecovery.StartedOver:
                parts.Add(Text("settings_reset", "Your settings could not be read, so they start from the defaults. The damaged file was kept in the game's data folder."));
                break;
        }
        if (valuesMended)
        {
            parts.Add(ValuesMendedText);
        }
        return parts.Count == 0 ? null : string.Join("\n", parts);
    }

    /// <summary>The player's note of stored values that were set right (<see cref="StoredValues"/>).</summary>
    internal static string ValuesMendedText => PlayerText("save_values_mended", "Some numbers in your saved progress were beyond what the game can reach and were set right; everything else was kept.");

    /// <summary>
    /// A note for the main menu that comes after the save was read (the missions are read later): added to the
    /// notes not yet shown, or shown the next time the menu opens.
    /// </summary>
    internal static void TellPlayer(string line) =>
        saveRecoveryMessage = saveRecoveryMessage is { Length: > 0 } shown ? shown + "\n" + line : line;

    private static string PlayerText(string key, string fallback)
    {
        var text = BraskKit.getLocalizedString(key);
        return text == key ? fallback : text;
    }

    private static (GameData? Data, string? Error) Decode(byte[] bytes)
    {
        var data = GameDataFormat.TryDeserialize(bytes, out var error);
        return (data, error);
    }

    /// <summary>Starts the progress over (debug menu) and saves. The money and the settings keys stay.</summary>
    public static void ClearSave()
    {
        tutorialComplete = false;
        luckyWheelTutorialRareRecieved = false;
        currentLevel = 1;
        stars = 0;
        bestScore = 0;
        lossCount = 0;
        luckyWheelSpins = 0;
        missionsSeen = 0;
        dynamicDifficultyLevel = 0;
        missionDate = -1;
        dynamicDifficultyDecreased = true;
        luckyWheelShuffleBag = ResetShuffleBag(luckyWheelDefaultShuffleBag, true);
        freeCardsShuffleBag = ResetShuffleBag(freeCardsDefaultShuffleBag, true);
        adCardsShuffleBag = ResetShuffleBag(adCardsDefaultShuffleBag, true);
        ResetCarsList();
        ResetMissionStatistics();
        MissionBook.ClearLive();
        Save();
    }

    /// <summary>Sets every play statistic that missions count to 0 (a new set of missions).</summary>
    public static void ResetMissionStatistics()
    {
        parkingsCountTotalL = 0;
        parkingsCountTotalR = 0;
        perfectParkingsL = 0;
        perfectParkingsR = 0;
        notMissedParkingSpots = 0;
        notMissedParkingSpotsL = 0;
        notMissedParkingSpotsR = 0;
        objectsKnockedDown = 0;
        lampsKnockedDown = 0;
        hydrantsKnockedDown = 0;
        trashKnockedDown = 0;
        conesKnockedDown = 0;
        dollarsEarned = 0;
        perfectDollarsEarned = 0;
        cardsRecieved = 0;
        cardsRecievedRarity = new int[4];
        upgradesRecieved = 0;
        upgradesRecievedRarity = new int[4];
        parkingsSpecificCar = [];
        perfectParkingsSpecificCar = [];
        bestPerfectStreak = 0;
        // the streaks of parks in a row start over too, or a new mission would begin with the old streak
        notMissedParkingSpotsActive = 0;
        notMissedParkingSpotsLActive = 0;
        notMissedParkingSpotsRActive = 0;
    }

    /// <summary>Every saved static as a new player has it (collection and deck aside: <see cref="ResetCarsList"/>).</summary>
    internal static void ResetProgressToNewGame()
    {
        var fresh = new GameData();
        singleCarOffers = new string?[3];
        singleCarOffersClaimed = new bool[3];
        hadSuccessfulLogin = false;
        currentLocationSpawnBonus = locationSpawnBonus;
        tutorialComplete = false;
        luckyWheelTutorialRareRecieved = false;
        dynamicDifficultyLevel = 0;
        dynamicDifficultyDecreased = true;
        stars = 0;
        missionDate = fresh.missionDate;
        missionsSeen = 0;
        currentLevel = fresh.currentLevel;
        bestScore = 0;
        lossCount = 0;
        luckyWheelSpins = 0;
        crashesInARow = 0;
        ResetMissionStatistics();
        luckyWheelShuffleBag = new int[4];
        adCardsShuffleBag = new int[4];
        freeCardsShuffleBag = new int[4];
        missionShuffleBag = null;
        unlockedCars = [];
        selectedCars = [];
        MissionBook.ClearLive();
    }

    /// <summary>The progress statics as one save record.</summary>
    internal static GameData ToGameData() => new()
    {
        singleCarOffers = singleCarOffers,
        singleCarOffersClaimed = singleCarOffersClaimed,
        hadSuccessfulLogin = hadSuccessfulLogin,
        currentLocationSpawnBonus = currentLocationSpawnBonus,
        tutorialComplete = tutorialComplete,
        luckyWheelTutorialRareRecieved = luckyWheelTutorialRareRecieved,
        dynamicDifficultyLevel = dynamicDifficultyLevel,
        dynamicDifficultyDecreased = dynamicDifficultyDecreased,
        stars = stars,
        missionDate = missionDate,
        missionsSeen = missionsSeen,
        currentLevel = currentLevel,
        bestScore = bestScore,
        lossCount = lossCount,
        luckyWheelSpins = luckyWheelSpins,
        parkingsCountTotalL = parkingsCountTotalL,
        parkingsCountTotalR = parkingsCountTotalR,
        perfectParkingsL = perfectParkingsL,
        perfectParkingsR = perfectParkingsR,
        objectsKnockedDown = objectsKnockedDown,
        hydrantsKnockedDown = hydrantsKnockedDown,
        lampsKnockedDown = lampsKnockedDown,
        trashKnockedDown = trashKnockedDown,
        conesKnockedDown = conesKnockedDown,
        dollarsEarned = dollarsEarned,
        perfectDollarsEarned = perfectDollarsEarned,
        notMissedParkingSpots = notMissedParkingSpots,
        notMissedParkingSpotsL = notMissedParkingSpotsL,
        notMissedParkingSpotsR = notMissedParkingSpotsR,
        crashesInARow = crashesInARow,
        cardsRecieved = cardsRecieved,
        upgradesRecieved = upgradesRecieved,
        bestPerfectStreak = bestPerfectStreak,
        upgradesRecievedRarity = upgradesRecievedRarity,
        cardsRecievedRarity = cardsRecievedRarity,
        parkingsSpecificCar = parkingsSpecificCar,
        perfectParkingsSpecificCar = perfectParkingsSpecificCar,
        luckyWheelShuffleBag = luckyWheelShuffleBag,
        adCardsShuffleBag = adCardsShuffleBag,
        freeCardsShuffleBag = freeCardsShuffleBag,
        missionShuffleBag = missionShuffleBag,
        SavedCars = [.. unlockedCars],
        selectedCars = [.. selectedCars],
    };

    /// <summary>
    /// Copies a save record into the statics. Values no game could have produced (negative counts,
    /// arrays of the wrong length, a level below 1, unknown cars) would break later code, so each
    /// is set back to what a new game has, and counts past what play reaches are held to their
    /// bound (<see cref="StoredValues"/>), each with a log line naming the file and the field.
    /// </summary>
    internal static void ApplyGameData(GameData d, string file = SaveFiles.GameSaveName)
    {
        void Repaired(string field, string what) => StoredValues.Mended(file, field, what + "; repaired");

        int Count(string field, int value) => StoredValues.Hold(file, field, value, 0, StoredValues.MaxCount);

        int[] Counts(string field, int[]? value, int max = StoredValues.MaxCount)
        {
            if (value is null)
            {
                return new int[4];
            }
            if (!IsValidCounts(value))
            {
                Repaired(field, $"was [{string.Join(", ", value)}], not four counts of 0 or more");
                return new int[4];
            }
            for (var i = 0; i < value.Length; i++)
            {
                value[i] = StoredValues.Hold(file, $"{field}[{i}]", value[i], 0, max);
            }
            return value;
        }

        singleCarOffers = d.singleCarOffers switch
        {
            null => new string?[3],
            { Length: 3 } offers => offers,
            var offers => RepairedTo(new string?[3], () => Repaired("singleCarOffers", $"held {offers.Length} slots, not 3")),
        };
        for (var i = 0; i < singleCarOffers.Length; i++)
        {
            if (singleCarOffers[i] is { } offer && CarCatalogue.Current.FindPlayerCar(offer) is null)
            {
                Repaired($"singleCarOffers[{i}]", $"named the unknown car \"{offer}\"");
                singleCarOffers[i] = null;
            }
        }
        singleCarOffersClaimed = d.singleCarOffersClaimed switch
        {
            null => new bool[3],
            { Length: 3 } claimed => claimed,
            var claimed => RepairedTo(new bool[3], () => Repaired("singleCarOffersClaimed", $"held {claimed.Length} slots, not 3")),
        };
        hadSuccessfulLogin = d.hadSuccessfulLogin;
        if (float.IsFinite(d.currentLocationSpawnBonus) && d.currentLocationSpawnBonus >= 0 && d.currentLocationSpawnBonus <= locationSpawnBonus)
        {
            currentLocationSpawnBonus = d.currentLocationSpawnBonus;
        }
        else
        {
            Repaired("currentLocationSpawnBonus", $"was {d.currentLocationSpawnBonus}");
            currentLocationSpawnBonus = locationSpawnBonus;
        }
        tutorialComplete = d.tutorialComplete;
        luckyWheelTutorialRareRecieved = d.luckyWheelTutorialRareRecieved;
        dynamicDifficultyLevel = Count("dynamicDifficultyLevel", d.dynamicDifficultyLevel);
        dynamicDifficultyDecreased = d.dynamicDifficultyDecreased;
        stars = Count("stars", d.stars);
        missionDate = d.missionDate;
        if (missionDate is < -1 or > 366)
        {
            Repaired("missionDate", $"was {missionDate}, not a day of the year");
            missionDate = -1;
        }
        missionsSeen = Count("missionsSeen", d.missionsSeen);
        currentLevel = d.currentLevel;
        if (currentLevel < 1)
        {
            Repaired("currentLevel", $"was {currentLevel}");
            currentLevel = 1;
        }
        else if (currentLevel > MaxLevel)
        {
            Repaired("currentLevel", $"was {currentLevel}, past the last level {MaxLevel}");
            currentLevel = MaxLevel;
        }
        bestScore = Count("bestScore", d.bestScore);
        lossCount = Count("lossCount", d.lossCount);
        luckyWheelSpins = Count("luckyWheelSpins", d.luckyWheelSpins);
        parkingsCountTotalL = Count("parkingsCountTotalL", d.parkingsCountTotalL);
        parkingsCountTotalR = Count("parkingsCountTotalR", d.parkingsCountTotalR);
        perfectParkingsL = Count("perfectParkingsL", d.perfectParkingsL);
        perfectParkingsR = Count("perfectParkingsR", d.perfectParkingsR);
        objectsKnockedDown = Count("objectsKnockedDown", d.objectsKnockedDown);
        hydrantsKnockedDown = Count("hydrantsKnockedDown", d.hydrantsKnockedDown);
        lampsKnockedDown = Count("lampsKnockedDown", d.lampsKnockedDown);
        trashKnockedDown = Count("trashKnockedDown", d.trashKnockedDown);
        conesKnockedDown = Count("conesKnockedDown", d.conesKnockedDown);
        dollarsEarned = Count("dollarsEarned", d.dollarsEarned);
        perfectDollarsEarned = Count("perfectDollarsEarned", d.perfectDollarsEarned);
        notMissedParkingSpots = Count("notMissedParkingSpots", d.notMissedParkingSpots);
        notMissedParkingSpotsL = Count("notMissedParkingSpotsL", d.notMissedParkingSpotsL);
        notMissedParkingSpotsR = Count("notMissedParkingSpotsR", d.notMissedParkingSpotsR);
        crashesInARow = Count("crashesInARow", d.crashesInARow);
        cardsRecieved = Count("cardsRecieved", d.cardsRecieved);
        upgradesRecieved = Count("upgradesRecieved", d.upgradesRecieved);
        bestPerfectStreak = Count("bestPerfectStreak", d.bestPerfectStreak);
        upgradesRecievedRarity = Counts("upgradesRecievedRarity", d.upgradesRecievedRarity);
        cardsRecievedRarity = Counts("cardsRecievedRarity", d.cardsRecievedRarity);
        parkingsSpecificCar = CarCounters(file, "parkingsSpecificCar", d.parkingsSpecificCar, Repaired);
        perfectParkingsSpecificCar = CarCounters(file, "perfectParkingsSpecificCar", d.perfectParkingsSpecificCar, Repaired);
        luckyWheelShuffleBag = Counts("luckyWheelShuffleBag", d.luckyWheelShuffleBag, StoredValues.MaxBagCount);
        adCardsShuffleBag = Counts("adCardsShuffleBag", d.adCardsShuffleBag, StoredValues.MaxBagCount);
        freeCardsShuffleBag = Counts("freeCardsShuffleBag", d.freeCardsShuffleBag, StoredValues.MaxBagCount);
        missionShuffleBag = d.missionShuffleBag;
        if (missionShuffleBag is not null && !IsValidCounts(missionShuffleBag))
        {
            Repaired("missionShuffleBag", $"was [{string.Join(", ", missionShuffleBag)}]");
            missionShuffleBag = null;
        }
        else if (missionShuffleBag is not null)
        {
            missionShuffleBag = Counts("missionShuffleBag", missionShuffleBag, StoredValues.MaxBagCount);
        }

        // Models the player does not own hold no cards; the owned ones take the saved counts.
        foreach (var skin in CarCatalogue.Current.playerCars)
        {
            skin.carsOwned = 0;
        }
        unlockedCars = ValidateSavedCars(OwnedCars("SavedCars", d.SavedCars, Repaired));
        var deck = ValidateSavedCars(OwnedCars("selectedCars", d.selectedCars, Repaired));
        deck.RemoveAll(car =>
        {
            if (IsCarUnlocked(car.carName))
            {
                return false;
            }
            Repaired("selectedCars", $"held \"{car.carName}\", a car the player does not own");
            return true;
        });
        if (deck.Count > CarDeck.MaxDeckCars)
        {
            Repaired("selectedCars", $"held {deck.Count} cars, more than the deck's {CarDeck.MaxDeckCars}");
            deck.RemoveRange(CarDeck.MaxDeckCars, deck.Count - CarDeck.MaxDeckCars);
        }
        selectedCars = deck;
        if (selectedCars.Count == 0)
        {
            var first = CarCatalogue.Current.startingCars[0];
            selectedCars.Add(new SaveCar(first.carName, 1));
            if (!IsCarUnlocked(first.carName))
            {
                unlockedCars.Add(new SaveCar(first.carName, 1));
                first.carsOwned = 1;
            }
        }
    }

    private static T RepairedTo<T>(T value, Action report)
    {
        report();
        return value;
    }

    /// <summary>True for exactly four counts, none negative (a rarity array or a draw bag).</summary>
    internal static bool IsValidCounts(int[]? counts)
    {
        if (counts is not { Length: 4 })
        {
            return false;
        }
        foreach (var c in counts)
        {
            if (c < 0)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Saved cars this build has, each once (the first entry wins), with one card at least and no more than a car
    /// can hold (<see cref="StoredValues.MaxCards"/>). A car no model has (a save of another version) is dropped.
    /// </summary>
    private static SaveCar[]? OwnedCars(string field, SaveCar[]? cars, Action<string, string> repaired)
    {
        if (cars is null)
        {
            return null;
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var kept = new List<SaveCar>(cars.Length);
        for (var i = 0; i < cars.Length; i++)
        {
            var car = cars[i];
            if (car?.carName is null)
            {
                repaired($"{field}[{i}]", "held no car; dropped");
                continue;
            }
            if (CarCatalogue.Current.FindPlayerCar(car.carName) is null)
            {
                repaired($"{field}[{i}]", $"named the unknown car \"{car.carName}\"; dropped");
                continue;
            }
            if (!seen.Add(car.carName))
            {
                repaired(field, $"named \"{car.carName}\" twice");
                continue;
            }
            if (car.carsOwned < 1)
            {
                repaired(field, $"gave \"{car.carName}\" {car.carsOwned} cards");
                kept.Add(new SaveCar(car.carName, 1));
                continue;
            }
            if (car.carsOwned > StoredValues.MaxCards)
            {
                repaired(field, $"gave \"{car.carName}\" {car.carsOwned} cards, more than play can reach; set to {StoredValues.MaxCards}");
                kept.Add(new SaveCar(car.carName, StoredValues.MaxCards));
                continue;
            }
            kept.Add(car);
        }
        return [.. kept];
    }

    private static List<SaveCar> CarCounters(string file, string field, List<SaveCar>? counters, Action<string, string> repaired)
    {
        if (counters is null)
        {
            return [];
        }
        counters.RemoveAll(c =>
        {
            if (c?.carName is not null)
            {
                return false;
            }
            repaired(field, "held an entry without a car; dropped");
            return true;
        });
        foreach (var c in counters)
        {
            c.carsOwned = StoredValues.Hold(file, $"{field}[\"{c.carName}\"]", c.carsOwned, 0, StoredValues.MaxCount);
        }
        return counters;
    }

    private static SaveGameState HeldSaveGame => GameSession.Get<SaveGameState>();

    /// <summary>What Var keeps for the current game session; each session starts it afresh.</summary>
    private sealed class SaveGameState
    {
        internal bool saveLoaded;
        internal SaveRecovery saveRecovery;
        internal string? saveRecoveryMessage;
    }
}

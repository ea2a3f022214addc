using Kerbside.Engine;
using Kerbside.Engine.Core;

namespace Kerbside.Game.Core;

/// <summary>
/// The player's saved progress: the collection, the deck, the level and the statistics, as they
/// stand while the game runs. The save game (core/save) writes and reads them; the money total and
/// a few per-car values live in the engine's settings store instead (<see cref="SettingsKeys"/>).
/// </summary>
public static partial class Var
{
    /// <summary>The collection: every car the player owns, with its card count.</summary>
    public static List<SaveCar> unlockedCars { get => HeldProgress.unlockedCars; set => HeldProgress.unlockedCars = value; }

    /// <summary>The deck: the cars driven in turn during a run, at most four, never empty after loading.</summary>
    public static List<SaveCar> selectedCars { get => HeldProgress.selectedCars; set => HeldProgress.selectedCars = value; }

    /// <summary>Car names of today's single-card offers, three slots.</summary>
    public static string?[] singleCarOffers { get => HeldProgress.singleCarOffers; set => HeldProgress.singleCarOffers = value; }

    public static bool[] singleCarOffersClaimed { get => HeldProgress.singleCarOffersClaimed; set => HeldProgress.singleCarOffersClaimed = value; }

    public static bool hadSuccessfulLogin { get => HeldProgress.hadSuccessfulLogin; set => HeldProgress.hadSuccessfulLogin = value; }

    public static bool tutorialComplete { get => HeldProgress.tutorialComplete; set => HeldProgress.tutorialComplete = value; }

    public static bool luckyWheelTutorialRareRecieved { get => HeldProgress.luckyWheelTutorialRareRecieved; set => HeldProgress.luckyWheelTutorialRareRecieved = value; }

    public static int dynamicDifficultyLevel { get => HeldProgress.dynamicDifficultyLevel; set => HeldProgress.dynamicDifficultyLevel = value; }

    public static bool dynamicDifficultyDecreased { get => HeldProgress.dynamicDifficultyDecreased; set => HeldProgress.dynamicDifficultyDecreased = value; }

    /// <summary>Stars toward the lucky wheel.</summary>
    public static int stars { get => HeldProgress.stars; set => HeldProgress.stars = value; }

    /// <summary>Day of the year of the last mission deal; −1 before the first.</summary>
    public static int missionDate { get => HeldProgress.missionDate; set => HeldProgress.missionDate = value; }

    public static int missionsSeen { get => HeldProgress.missionsSeen; set => HeldProgress.missionsSeen = value; }

    public static int currentLevel { get => HeldProgress.currentLevel; set => HeldProgress.currentLevel = value; }

    public static int bestScore { get => HeldProgress.bestScore; set => HeldProgress.bestScore = value; }

    /// <summary>Losses in a row.</summary>
    public static int lossCount { get => HeldProgress.lossCount; set => HeldProgress.lossCount = value; }

    public static int luckyWheelSpins { get => HeldProgress.luckyWheelSpins; set => HeldProgress.luckyWheelSpins = value; }

    // Play statistics that missions count; reset when a new set of missions is dealt.
    public static int parkingsCountTotalL { get => HeldProgress.parkingsCountTotalL; set => HeldProgress.parkingsCountTotalL = value; }
    public static int parkingsCountTotalR { get => HeldProgress.parkingsCountTotalR; set => HeldProgress.parkingsCountTotalR = value; }
    public static int perfectParkingsL { get => HeldProgress.perfectParkingsL; set => HeldProgress.perfectParkingsL = value; }
    public static int perfectParkingsR { get => HeldProgress.perfectParkingsR; set => HeldProgress.perfectParkingsR = value; }
    public static int objectsKnockedDown { get => HeldProgress.objectsKnockedDown; set => HeldProgress.objectsKnockedDown = value; }
    public static int hydrantsKnockedDown { get => HeldProgress.hydrantsKnockedDown; set => HeldProgress.hydrantsKnockedDown = value; }
    public static int lampsKnockedDown { get => HeldProgress.lampsKnockedDown; set => HeldProgress.lampsKnockedDown = value; }
    public static int trashKnockedDown { get => HeldProgress.trashKnockedDown; set => HeldProgress.trashKnockedDown = value; }
    public static int conesKnockedDown { get => HeldProgress.conesKnockedDown; set => HeldProgress.conesKnockedDown = value; }
    public static int dollarsEarned { get => HeldProgress.dollarsEarned; set => HeldProgress.dollarsEarned = value; }
    public static int perfectDollarsEarned { get => HeldProgress.perfectDollarsEarned; set => HeldProgress.perfectDollarsEarned = value; }
    public static int notMissedParkingSpots { get => HeldProgress.notMissedParkingSpots; set => HeldProgress.notMissedParkingSpots = value; }
    public static int notMissedParkingSpotsL { get => HeldProgress.notMissedParkingSpotsL; set => HeldProgress.notMissedParkingSpotsL = value; }
    public static int notMissedParkingSpotsR { get => HeldProgress.notMissedParkingSpotsR; set => HeldProgress.notMissedParkingSpotsR = value; }

    /// <summary>Crashes in a row; also the dynamic difficulty's counter.</summary>
    public static int crashesInARow { get => HeldProgress.crashesInARow; set => HeldProgress.crashesInARow = value; }

    public static int cardsRecieved { get => HeldProgress.cardsRecieved; set => HeldProgress.cardsRecieved = value; }
    public static int upgradesRecieved { get => HeldProgress.upgradesRecieved; set => HeldProgress.upgradesRecieved = value; }
    public static int bestPerfectStreak { get => HeldProgress.bestPerfectStreak; set => HeldProgress.bestPerfectStreak = value; }

    /// <summary>Upgrades bought, by rarity (four entries).</summary>
    public static int[] upgradesRecievedRarity { get => HeldProgress.upgradesRecievedRarity; set => HeldProgress.upgradesRecievedRarity = value; }

    /// <summary>Cards won on the wheel, by rarity (four entries).</summary>
    public static int[] cardsRecievedRarity { get => HeldProgress.cardsRecievedRarity; set => HeldProgress.cardsRecievedRarity = value; }

    /// <summary>Parks per car name.</summary>
    public static List<SaveCar> parkingsSpecificCar { get => HeldProgress.parkingsSpecificCar; set => HeldProgress.parkingsSpecificCar = value; }

    /// <summary>Perfect parks per car name.</summary>
    public static List<SaveCar> perfectParkingsSpecificCar { get => HeldProgress.perfectParkingsSpecificCar; set => HeldProgress.perfectParkingsSpecificCar = value; }

    // Draw bags by rarity; all zero on a new game, filled on first use.
    public static int[] luckyWheelShuffleBag { get => HeldProgress.luckyWheelShuffleBag; set => HeldProgress.luckyWheelShuffleBag = value; }
    public static int[] adCardsShuffleBag { get => HeldProgress.adCardsShuffleBag; set => HeldProgress.adCardsShuffleBag = value; }
    public static int[] freeCardsShuffleBag { get => HeldProgress.freeCardsShuffleBag; set => HeldProgress.freeCardsShuffleBag = value; }

    /// <summary>Kept with the save and restored; nothing draws from it.</summary>
    public static int[]? missionShuffleBag { get => HeldProgress.missionShuffleBag; set => HeldProgress.missionShuffleBag = value; }

    /// <summary>The rate-us screen is due (set when the rating level is passed).</summary>
    public static bool needsRateUs { get => HeldProgress.needsRateUs; set => HeldProgress.needsRateUs = value; }

    /// <summary>The player's money total (kept in the settings store).</summary>
    public static int earnedMoney => GetEarnedMoney();

    // Without an engine (plain unit code) the money lives here instead of the settings store.
    private static int _moneyWithoutEngine { get => HeldProgress._moneyWithoutEngine; set => HeldProgress._moneyWithoutEngine = value; }

    public static int GetEarnedMoney() =>
        App.HasCurrent ? App.Current.Settings.GetInt(SettingsKeys.EarnedMoney) : _moneyWithoutEngine;

    /// <summary>
    /// Adds to the money total (negative to spend). The total never drops below 0 nor wraps past the
    /// largest int: a spend larger than the total, or a huge reward, is held at the bound.
    /// </summary>
    public static void AddEarnedMoney(int amount)
    {
        BankEarnedMoney(amount);
        if (App.HasCurrent)
        {
            App.Current.Settings.Save();
        }
    }

    /// <summary>
    /// <see cref="AddEarnedMoney"/> without writing the settings: the <see cref="Save"/> that follows
    /// writes the money with the progress it belongs to, so a crash between them cannot part the two.
    /// </summary>
    internal static void BankEarnedMoney(int amount)
    {
        var total = (int)Math.Clamp((long)GetEarnedMoney() + amount, 0, int.MaxValue);
        if (!App.HasCurrent)
        {
            _moneyWithoutEngine = total;
            return;
        }
        App.Current.Settings.SetInt(SettingsKeys.EarnedMoney, total);
    }

    /// <summary>True when the collection holds a car of that name (exact match).</summary>
    public static bool IsCarUnlocked(string carName)
    {
        foreach (var car in unlockedCars)
        {
            if (car.carName == carName)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The first car model with that `carName` (exact match), or none.</summary>
    public static VehicleSkin? GetCar(string? carName)
    {
        if (carName is null)
        {
            return null;
        }
        foreach (var skin in CarCatalogue.Current.cars)
        {
            if (skin.carName == carName)
            {
                return skin;
            }
        }
        return null;
    }

    /// <summary>The model of a saved car; a model found takes the saved card count.</summary>
    public static VehicleSkin? GetCar(SaveCar saveCar)
    {
        var skin = GetCar(saveCar.carName);
        if (skin is not null)
        {
            skin.carsOwned = saveCar.carsOwned;
        }
        return skin;
    }

    /// <summary>
    /// Keeps the saved cars that name a car model the player can collect, in order, and gives those
    /// models the saved card counts; names no model has are dropped.
    /// </summary>
    public static List<SaveCar> ValidateSavedCars(SaveCar[]? cars)
    {
        var list = new List<SaveCar>();
        if (cars is null)
        {
            return list;
        }
        foreach (var saved in cars)
        {
            if (saved?.carName is null)
            {
                continue;
            }
            foreach (var skin in CarCatalogue.Current.playerCars)
            {
                if (skin.carName == saved.carName)
                {
                    skin.carsOwned = saved.carsOwned;
                    list.Add(new SaveCar(saved.carName, saved.carsOwned));
                    break;
                }
            }
        }
        return list;
    }

    /// <summary>Gives the starting cars, one card each, as collection and deck; every other model 0 cards.</summary>
    public static void ResetCarsList()
    {
        var catalogue = CarCatalogue.Current;
        unlockedCars = [];
        selectedCars = [];
        foreach (var skin in catalogue.startingCars)
        {
            unlockedCars.Add(new SaveCar(skin.carName, 1));
            selectedCars.Add(new SaveCar(skin.carName, 1));
        }
        foreach (var skin in catalogue.playerCars)
        {
            skin.carsOwned = IsCarUnlocked(skin.carName) ? 1 : 0;
        }
    }

    private static ProgressState HeldProgress => GameSession.Get<ProgressState>();

    /// <summary>What Var keeps for the current game session; each session starts it afresh.</summary>
    private sealed class ProgressState
    {
        internal List<SaveCar> unlockedCars = [];
        internal List<SaveCar> selectedCars = [];
        internal string?[] singleCarOffers = new string?[3];
        internal bool[] singleCarOffersClaimed = new bool[3];
        internal bool hadSuccessfulLogin;
        internal bool tutorialComplete;
        internal bool luckyWheelTutorialRareRecieved;
        internal int dynamicDifficultyLevel;
        internal bool dynamicDifficultyDecreased = true;
        internal int stars;
        internal int missionDate = -1;
        internal int missionsSeen;
        internal int currentLevel = 1;
        internal int bestScore;
        internal int lossCount;
        internal int luckyWheelSpins;
        internal int parkingsCountTotalL;
        internal int parkingsCountTotalR;
        internal int perfectParkingsL;
        internal int perfectParkingsR;
        internal int objectsKnockedDown;
        internal int hydrantsKnockedDown;
        internal int lampsKnockedDown;
        internal int trashKnockedDown;
        internal int conesKnockedDown;
        internal int dollarsEarned;
        internal int perfectDollarsEarned;
        internal int notMissedParkingSpots;
        internal int notMissedParkingSpotsL;
        internal int notMissedParkingSpotsR;
        internal int crashesInARow;
        internal int cardsRecieved;
        internal int upgradesRecieved;
        internal int bestPerfectStreak;
        internal int[] upgradesRecievedRarity = new int[4];
        internal int[] cardsRecievedRarity = new int[4];
        internal List<SaveCar> parkingsSpecificCar = [];
        internal List<SaveCar> perfectParkingsSpecificCar = [];
        internal int[] luckyWheelShuffleBag = new int[4];
        internal int[] adCardsShuffleBag = new int[4];
        internal int[] freeCardsShuffleBag = new int[4];
        internal int[]? missionShuffleBag;
        internal bool needsRateUs;
        internal int _moneyWithoutEngine;
    }
}

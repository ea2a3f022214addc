using Kerbside.Engine;

namespace Kerbside.Game;

/// <summary>
/// The player's saved progress: the collection, the deck, the level and the statistics, as they
/// stand while the game runs. The save game (core/save) writes and reads them; the money total and
/// a few per-car values live in the engine's settings store instead (<see cref="SettingsKeys"/>).
/// </summary>
public static partial class Var
{
    /// <summary>The collection: every car the player owns, with its card count.</summary>
    public static List<SaveCar> unlockedCars = [];

    /// <summary>The deck: the cars driven in turn during a run, at most four, never empty after loading.</summary>
    public static List<SaveCar> selectedCars = [];

    /// <summary>Car names of today's single-card offers, three slots.</summary>
    public static string?[] singleCarOffers = new string?[3];

    public static bool[] singleCarOffersClaimed = new bool[3];

    public static bool hadSuccessfulLogin;

    public static bool tutorialComplete;

    public static bool luckyWheelTutorialRareRecieved;

    public static int dynamicDifficultyLevel;

    public static bool dynamicDifficultyDecreased = true;

    /// <summary>Stars toward the lucky wheel.</summary>
    public static int stars;

    /// <summary>Day of the year of the last mission deal; −1 before the first.</summary>
    public static int missionDate = -1;

    public static int missionsSeen;

    public static int currentLevel = 1;

    public static int bestScore;

    /// <summary>Losses in a row.</summary>
    public static int lossCount;

    public static int luckyWheelSpins;

    // Play statistics that missions count; reset when a new set of missions is dealt.
    public static int parkingsCountTotalL;
    public static int parkingsCountTotalR;
    public static int perfectParkingsL;
    public static int perfectParkingsR;
    public static int objectsKnockedDown;
    public static int hydrantsKnockedDown;
    public static int lampsKnockedDown;
    public static int trashKnockedDown;
    public static int conesKnockedDown;
    public static int dollarsEarned;
    public static int perfectDollarsEarned;
    public static int notMissedParkingSpots;
    public static int notMissedParkingSpotsL;
    public static int notMissedParkingSpotsR;

    /// <summary>Crashes in a row; also the dynamic difficulty's counter.</summary>
    public static int crashesInARow;

    public static int cardsRecieved;
    public static int upgradesRecieved;
    public static int bestPerfectStreak;

    /// <summary>Upgrades bought, by rarity (four entries).</summary>
    public static int[] upgradesRecievedRarity = new int[4];

    /// <summary>Cards won on the wheel, by rarity (four entries).</summary>
    public static int[] cardsRecievedRarity = new int[4];

    /// <summary>Parks per car name.</summary>
    public static List<SaveCar> parkingsSpecificCar = [];

    /// <summary>Perfect parks per car name.</summary>
    public static List<SaveCar> perfectParkingsSpecificCar = [];

    // Draw bags by rarity; all zero on a new game, filled on first use.
    public static int[] luckyWheelShuffleBag = new int[4];
    public static int[] adCardsShuffleBag = new int[4];
    public static int[] freeCardsShuffleBag = new int[4];

    /// <summary>Kept with the save and restored; nothing draws from it.</summary>
    public static int[]? missionShuffleBag;

    /// <summary>The rate-us screen is due (set when the rating level is passed).</summary>
    public static bool needsRateUs;

    /// <summary>The player's money total (kept in the settings store).</summary>
    public static int earnedMoney => GetEarnedMoney();

    // Without an engine (plain unit code) the money lives here instead of the settings store.
    private static int _moneyWithoutEngine;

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
}

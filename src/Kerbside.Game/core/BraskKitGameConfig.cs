namespace Kerbside.Game.Core;

/// <summary>
/// The publisher's remote game settings. Every field keeps the default it gets here unless the remote
/// settings send a value for it; the field names are the remote keys, so they must not be renamed.
/// Most fields are read through the clamping properties of <see cref="Var"/>; the lists travel as JSON
/// text and are parsed (and checked) on every read.
/// </summary>
public sealed class BraskKitGameConfig
{
    public float maxSpeedIncrease = 5f;
    public float speedIncreasePerPoint = 0.0266f;
    public float locationCarMultiplier = 1f;
    public float reviveTreshold = 0.3f;
    public float revivePointsTreshold = 100f;
    public int reviveAmount = 1;
    public int rateLevel = 1;
    public int levelsInEnvironment = 1;
    public int luckyWheelStarsNeeded = 3;
    public int parkingsAllowed = 10;
    public int ParkingCountLimitingStartLevel = 10;
    public float minParkingSpotDist = 12.5f;
    public float minMaxParkingSpotDist = 25f;
    public float firstParkingSpotDist = 20f;
    public float realSpotStartingChance = 0.2f;
    public float realSpotChanceIncrease = 0.05f;
    public float mainMenuLuckyWheelChance = 1f;
    public int mainMenuLuckyWheelLossCount = 0;
    public float sideVehicleChance = 0.2f;
    public bool showTutorialPopup = true;
    public bool inGameTutorialEnabled = true;
    public float badParkingLevel = 20f;
    public float illegalParkingSpotStartPercent = 0f;
    public float illegalParkingSpotEndPercent = 0.6f;
    public int illegalParkingSpotEndLevel = 20;
    public float illegalParkingSpotRandomMin = 0f;
    public float illegalParkingSpotRandomMax = 0.8f;
    public float parkingSpotStartSize = 4.5f;
    public float parkingSpotEndSize = 2.65f;
    public int parkingSpotEndLevel = 20;
    public int startingGoal = 100;
    public int goalIncrease = 50;
    public bool canPassParkingSpots = true;
    public int additionalReviveCars = 3;
    public int commonCarSpawnWeight = 1500;
    public int rareCarSpawnWeight = 500;
    public int epicCarSpawnWeight = 200;
    public int legendaryCarSpawnWeight = 100;
    public int commonParkBonus = 20;
    public int rareParkBonus = 30;
    public int epicParkBonus = 60;
    public int legendaryParkBonus = 100;
    public float upgradePercentage = 0.3f;
    public float perfectParkScoreMultiplier = 2f;
    public int carsForFreeGift = 5;
    public int carsForAds = 3;
    public int extraCarsCount = 5;
    public int settingsVersion = 1;
    public float legendaryCarChance = 0.2f;
    public int legendaryCarLevel = 9;
    public string dailyRewardTimersInMinutes = Var.dailyRewardTimersInMinutesDefault;
    public string luckyWheelDefaultShuffleBag = Var.luckyWheelShuffleBagDefault;
    public string freeCardsDefaultShuffleBag = Var.freeCardsShuffleBagDefault;
    public string adCardsDefaultShuffleBag = Var.adCardsShuffleBagDefault;
    public string missionDefaultEasyBag = Var.missionEasyBagDefault;
    public string missionDefaultMediumBag = Var.missionMediumBagDefault;
    public string missionDefaultHardBag = Var.missionHardBagDefault;
    public string missionDefaultHardBagGood = Var.missionHardBagGoodDefault;
    public int missionGoodRewardInterval = 3;
    public int carsForAdOfferType = 1;
    public int crashesForDifficultyDecrease = 0;
    public int crashesForRefreshTutorial = 3;
    public int parkingSpotsPassedForTutorial = 0;
    public int globalMaxMinSpeed = 100;
    public int globalMaxMaxSpeed = 100;
    public float luckyWheelNoThanksDelay = 2f;
    public float specialOfferNoThanksDelay = 2f;
    public float continueScreenNoThanksDelay = 2.5f;
    public string dynamicDifficultyData = Var.dynamicDifficultyDataDefault;
    public int dailyRewardCardsCount = 3;
    public int[] singleCardLevelRequirement = [1, 1, 1];
    public int singleCardOfferStartLevel = 5;
    public int singleCardOfferParkingsRequired = 5;
}

/// <summary>
/// A record parsed from a remote JSON text that the game indexes into. A text that parses but would
/// make a reader index out of range (or draw from an empty bag) counts as invalid, exactly like a text
/// that does not parse, so the built-in text is used instead.
/// </summary>
public interface IRemoteRecord
{
    bool IsValid();
}

/// <summary>Per-rarity counts of a draw bag: `Common`, `Rare`, `Epic`, `Legendary`.</summary>
public sealed class ShuffleBag : IRemoteRecord
{
    public int[] bag = [];

    /// <summary>Four counts, none negative, at least one card to draw, and a total that an int can hold.</summary>
    public bool IsValid()
    {
        if (bag is not { Length: 4 })
        {
            return false;
        }
        long total = 0;
        foreach (var count in bag)
        {
            if (count < 0)
            {
                return false;
            }
            total += count;
        }
        return total is > 0 and <= int.MaxValue;
    }
}

/// <summary>Extra-spot chances per difficulty level, all three tables indexed by the same level.</summary>
public sealed class DynamicDifficultyData : IRemoteRecord
{
    public float[] threeSpotChance = [];
    public float[] twoSpotChance = [];
    public float[] oneSpotChance = [];

    public bool IsValid() =>
        threeSpotChance is { Length: > 0 } three
        && twoSpotChance?.Length == three.Length
        && oneSpotChance?.Length == three.Length;
}

/// <summary>The waiting times of the free gift, in minutes.</summary>
public sealed class TimersData : IRemoteRecord
{
    public int[] timers = [];

    public bool IsValid()
    {
        if (timers is not { Length: > 0 })
        {
            return false;
        }
        foreach (var minutes in timers)
        {
            if (minutes <= 0)
            {
                return false;
            }
        }
        return true;
    }
}

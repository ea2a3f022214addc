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
    /// <summary>What makes the record unusable, in a few words; none when it can be used.</summary>
    string? Problem();
}

/// <summary>Per-rarity counts of a draw bag: `Common`, `Rare`, `Epic`, `Legendary`.</summary>
public sealed class ShuffleBag : IRemoteRecord
{
    public int[] bag = [];

    /// <summary>Four counts, none negative nor more than a saved bag may hold, and at least one card to draw.</summary>
    public string? Problem()
    {
        if (bag is not { Length: 4 })
        {
            return $"the bag holds {bag?.Length ?? 0} counts, not one for each of the four rarities";
        }
        long total = 0;
        foreach (var count in bag)
        {
            if (count is < 0 or > StoredValues.MaxBagCount)
            {
                return $"the count {count} is outside 0 to {StoredValues.MaxBagCount}";
            }
            total += count;
        }
        return total > 0 ? null : "the bag holds no card";
    }
}

/// <summary>Extra-spot chances per difficulty level, all three tables indexed by the same level.</summary>
public sealed class DynamicDifficultyData : IRemoteRecord
{
    public float[] threeSpotChance = [];
    public float[] twoSpotChance = [];
    public float[] oneSpotChance = [];

    public string? Problem() =>
        threeSpotChance is { Length: > 0 } three
        && twoSpotChance?.Length == three.Length
        && oneSpotChance?.Length == three.Length
            ? null
            : "the three tables need one chance for each difficulty level, the same number in each";
}

/// <summary>The waiting times of the free gift, in minutes.</summary>
public sealed class TimersData : IRemoteRecord
{
    public int[] timers = [];

    public string? Problem()
    {
        if (timers is not { Length: > 0 })
        {
            return "there is no waiting time";
        }
        foreach (var minutes in timers)
        {
            if (minutes <= 0)
            {
                return $"the waiting time {minutes} is not above 0";
            }
        }
        return null;
    }
}

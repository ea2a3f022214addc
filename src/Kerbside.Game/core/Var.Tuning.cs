using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;
using Kerbside.Game.Services;

namespace Kerbside.Game.Core;

/// <summary>
/// Tuning values. The remote ones are read from <see cref="BraskKit.gameConfig"/> at every access and
/// held to a safe range, so a value that arrives later takes effect at its next use and a wild remote
/// value can never break a run. The rest are the game's own constants and starting values.
/// </summary>
public static partial class Var
{
    public const int MISSION_START_LEVEL = 5;

    /// <summary>Money for knocking a roadside prop over.</summary>
    public const int DEFAULT_PROP_HIT_SCORE = 2;

    /// <summary>
    /// The line logged whenever a remote JSON text cannot be used and its built-in text stands in: the file the
    /// remote settings came from, the setting, and what is wrong with it.
    /// </summary>
    public static string InvalidJsonLine(string key, string fault) =>
        $"remote settings {BraskKit.remoteSettingsFile ?? "(built in)"}: {key} is not a usable JSON text ({fault}); its built-in text is used";

    // Built-in JSON texts: the defaults of the remote settings and the fall-backs when a remote text is unusable.
    public const string dailyRewardTimersInMinutesDefault = "{\"timers\":[5,60,240]}";
    public const string luckyWheelShuffleBagDefault = "{\"bag\":[14,5,1,1]}";
    public const string freeCardsShuffleBagDefault = "{\"bag\":[9,5,1,1]}";
    public const string adCardsShuffleBagDefault = "{\"bag\":[6,2,2,1]}";
    public const string missionEasyBagDefault = "{\"bag\":[1,0,0,0]}";
    public const string missionMediumBagDefault = "{\"bag\":[1,1,0,0]}";
    public const string missionHardBagDefault = "{\"bag\":[1,1,1,0]}";
    public const string missionHardBagGoodDefault = "{\"bag\":[1,1,0,1]}";
    public const string dynamicDifficultyDataDefault = "{\"threeSpotChance\":[0],\"twoSpotChance\":[0],\"oneSpotChance\":[1]}";

    /// <summary>
    /// Stars spent on a wheel spin: the stars the wheel button shows as needed, so that the button
    /// and the wheel always agree.
    /// </summary>
    public static int luckyWheelCost => luckyWheelStarsNeeded;

    /// <summary>Speed of the self-driving cars behind the main menu.</summary>
    public static int demoCarSpeed { get => HeldTuning.demoCarSpeed; set => HeldTuning.demoCarSpeed = value; }

    /// <summary>Sideways distance from the middle of the road to a parking lane.</summary>
    public static float roadWidth { get => HeldTuning.roadWidth; set => HeldTuning.roadWidth = value; }

    /// <summary>The current spot length, until the road generator sets it for the level.</summary>
    public static float parkingSpotSize { get => HeldTuning.parkingSpotSize; set => HeldTuning.parkingSpotSize = value; }

    /// <summary>The current chance of a parked roadside car, until the road generator sets it.</summary>
    public static float sideVehicleChance { get => HeldTuning.sideVehicleChance; set => HeldTuning.sideVehicleChance = value; }

    /// <summary>Draw-weight bonus of a freshly won car.</summary>
    public static int newCarSpawnWeightBonus { get => HeldTuning.newCarSpawnWeightBonus; set => HeldTuning.newCarSpawnWeightBonus = value; }

    public static float defaultCarSpeed { get => HeldTuning.defaultCarSpeed; set => HeldTuning.defaultCarSpeed = value; }

    /// <summary>Draw-weight bonus of a car in its home location, restored each level.</summary>
    public static float locationSpawnBonus { get => HeldTuning.locationSpawnBonus; set => HeldTuning.locationSpawnBonus = value; }

    /// <summary>The home-location bonus in force now.</summary>
    public static float currentLocationSpawnBonus { get => HeldTuning.currentLocationSpawnBonus; set => HeldTuning.currentLocationSpawnBonus = value; }

    /// <summary>Tolerance of the park judgement.</summary>
    public static float allowedParkingError { get => HeldTuning.allowedParkingError; set => HeldTuning.allowedParkingError = value; }

    /// <summary>Control scheme: hold to drift.</summary>
    public static bool holdToDrift { get => HeldTuning.holdToDrift; set => HeldTuning.holdToDrift = value; }

    /// <summary>Control scheme: the player chooses the side (a setting of the player's, kept with the others).</summary>
    public static bool manualDirection { get => Korvel.Prefs.manualDirection; set => Korvel.Prefs.manualDirection = value; }

    /// <summary>Shares of the goal that earn the first, second and third star.</summary>
    public static float[] starPercentages { get => HeldTuning.starPercentages; set => HeldTuning.starPercentages = value; }

    private static BraskKitGameConfig Remote => BraskKit.gameConfig;

    /// <summary>Parkings per run; 0 means unlimited.</summary>
    public static int parkingsAllowed => Clamp(Remote.parkingsAllowed, 0, 50);

    public static float maxParkingPoints => (parkingsAllowed - 1) * 2f;

    /// <summary>
    /// How far the current level is between level 1 and `badParkingLevel` (0 to 1): the strength of a
    /// failed park's crash push. A `badParkingLevel` of 1 or below leaves no range to grow over and gives 0.
    /// </summary>
    public static float badParkingAmount
    {
        get
        {
            var span = Remote.badParkingLevel - 1f;
            if (!(span > 0f))
            {
                return 0f;
            }
            return Clamp((currentLevel - 1) / span, 0f, 1f);
        }
    }

    public static float locationCarMultiplier => Clamp(Remote.locationCarMultiplier, 1f, 5f);

    public static float reviveTreshold => Clamp(Remote.reviveTreshold, 0.1f, 1f);

    public static float revivePointsTreshold => Clamp(Remote.revivePointsTreshold, 0f, 500f);

    public static int reviveAmount => Clamp(Remote.reviveAmount, 1, 5);

    public static int rateLevel => Clamp(Remote.rateLevel, 1, 20);

    public static int levelsInEnvironment => Clamp(Remote.levelsInEnvironment, 1, 5);

    public static int luckyWheelStarsNeeded => Clamp(Remote.luckyWheelStarsNeeded, 1, 10);

    public static float minParkingSpotDist => Clamp(Remote.minParkingSpotDist, 5f, 50f);

    public static float minMaxParkingSpotDist => Clamp(Remote.minMaxParkingSpotDist, 5f, 50f);

    public static float firstParkingSpotDist => Clamp(Remote.firstParkingSpotDist, 10f, 50f);

    public static float realSpotStartingChance => Clamp(Remote.realSpotStartingChance, 0f, 1f);

    public static float realSpotChanceIncrease => Clamp(Remote.realSpotChanceIncrease, 0f, 1f);

    public static float mainMenuLuckyWheelChance => Clamp(Remote.mainMenuLuckyWheelChance, 0f, 1f);

    public static int mainMenuLuckyWheelLossCount => Clamp(Remote.mainMenuLuckyWheelLossCount, 0, 20);

    public static float illegalParkingSpotStartPercent => Clamp(Remote.illegalParkingSpotStartPercent, 0f, 1f);

    public static float illegalParkingSpotEndPercent => Clamp(Remote.illegalParkingSpotEndPercent, 0f, 1f);

    public static int illegalParkingSpotEndLevel => Clamp(Remote.illegalParkingSpotEndLevel, 0, 50);

    public static float illegalParkingSpotRandomMin => Clamp(Remote.illegalParkingSpotRandomMin, 0f, 1f);

    public static float illegalParkingSpotRandomMax => Clamp(Remote.illegalParkingSpotRandomMax, 0f, 1f);

    /// <summary>
    /// The shortest spot of the first level, where both sides of nearly every spot hold a parked car: shorter than
    /// this, a car can hardly park at all. The self-playing bot on levels 1 and 2 parks 1.5 times a run at 3.5,
    /// about 3 times at the default 4.5, 0.4 times at 3 and almost never at 2.5 to 2.8 (every run a crash).
    /// </summary>
    public const float MinParkingSpotStartSize = 3.5f;

    public static float parkingSpotStartSize => Clamp(Remote.parkingSpotStartSize, MinParkingSpotStartSize, 6f);

    public static float parkingSpotEndSize => Clamp(Remote.parkingSpotEndSize, 2f, 5f);

    public static int parkingSpotEndLevel => Clamp(Remote.parkingSpotEndLevel, 0, 50);

    public static int startingGoal => Clamp(Remote.startingGoal, 50, 500);

    public static int goalIncrease => Clamp(Remote.goalIncrease, 0, 200);

    public static int carsForFreeGift => Clamp(Remote.carsForFreeGift, 1, 6);

    public static int carsForAds => Clamp(Remote.carsForAds, 1, 6);

    public static int extraCarsCount => Clamp(Remote.extraCarsCount, 0, 20);

    /// <summary>
    /// The base earnings of a park by rarity: a park always pays something, and the best park of a car with all
    /// the cards it can hold (<see cref="StoredValues.MaxCards"/>), its best ability, a perfect park and its home
    /// city still fits the money.
    /// </summary>
    public const int MaxParkBonus = 1000;

    public static int commonParkBonus => Clamp(Remote.commonParkBonus, 1, MaxParkBonus);

    public static int rareParkBonus => Clamp(Remote.rareParkBonus, 1, MaxParkBonus);

    public static int epicParkBonus => Clamp(Remote.epicParkBonus, 1, MaxParkBonus);

    public static int legendaryParkBonus => Clamp(Remote.legendaryParkBonus, 1, MaxParkBonus);

    /// <summary>The first level with single-card offers in the store.</summary>
    public static int singleCardOfferStartLevel => Remote.singleCardOfferStartLevel;

    /// <summary>Parks the last run needs for the main menu's card offer.</summary>
    public static int singleCardOfferParkingsRequired => Remote.singleCardOfferParkingsRequired;

    /// <summary>The built-in levels at which the three offer slots open.</summary>
    public static readonly int[] singleCardLevelRequirementDefault = [1, 1, 1];

    /// <summary>
    /// The level at which each of the three offer slots opens. A remote list that is not three levels of 0 or
    /// more is not used: the built-in one is (the slots are read by index).
    /// </summary>
    public static int[] singleCardLevelRequirement
    {
        get
        {
            var remote = Remote.singleCardLevelRequirement;
            if (remote is { Length: 3 } && remote[0] >= 0 && remote[1] >= 0 && remote[2] >= 0)
            {
                return remote;
            }
            return singleCardLevelRequirementDefault;
        }
    }

    // Each bag is parsed afresh: callers may change the array they get without touching the settings.
    public static int[] luckyWheelDefaultShuffleBag => ParseJson<ShuffleBag>(Remote.luckyWheelDefaultShuffleBag, luckyWheelShuffleBagDefault, nameof(Remote.luckyWheelDefaultShuffleBag)).bag;

    public static int[] freeCardsDefaultShuffleBag => ParseJson<ShuffleBag>(Remote.freeCardsDefaultShuffleBag, freeCardsShuffleBagDefault, nameof(Remote.freeCardsDefaultShuffleBag)).bag;

    public static int[] adCardsDefaultShuffleBag => ParseJson<ShuffleBag>(Remote.adCardsDefaultShuffleBag, adCardsShuffleBagDefault, nameof(Remote.adCardsDefaultShuffleBag)).bag;

    public static int[] missionEasyShuffleBag => ParseJson<ShuffleBag>(Remote.missionDefaultEasyBag, missionEasyBagDefault, nameof(Remote.missionDefaultEasyBag)).bag;

    public static int[] missionMediumShuffleBag => ParseJson<ShuffleBag>(Remote.missionDefaultMediumBag, missionMediumBagDefault, nameof(Remote.missionDefaultMediumBag)).bag;

    public static int[] missionHardShuffleBag => ParseJson<ShuffleBag>(Remote.missionDefaultHardBag, missionHardBagDefault, nameof(Remote.missionDefaultHardBag)).bag;

    public static int[] missionHardShuffleBagGood => ParseJson<ShuffleBag>(Remote.missionDefaultHardBagGood, missionHardBagGoodDefault, nameof(Remote.missionDefaultHardBagGood)).bag;

    public static DynamicDifficultyData dynamicDifficultyData => ParseJson<DynamicDifficultyData>(Remote.dynamicDifficultyData, dynamicDifficultyDataDefault, nameof(Remote.dynamicDifficultyData));

    /// <summary>The free gift's waiting times in minutes: at least one, all positive.</summary>
    public static int[] dailyRewardTimers => ParseJson<TimersData>(Remote.dailyRewardTimersInMinutes, dailyRewardTimersInMinutesDefault, nameof(Remote.dailyRewardTimersInMinutes)).timers;

    /// <summary>
    /// Parses a remote JSON text into a new record. When the text does not parse, or parses into a record
    /// that fails its own check (<see cref="IRemoteRecord"/>), logs one line naming the remote settings' file,
    /// the setting <paramref name="key"/> and the fault (<see cref="InvalidJsonLine"/>), and returns the record
    /// parsed from <paramref name="defaultVal"/>.
    /// </summary>
    public static T ParseJson<T>(string? toParse, string defaultVal, string? key = null)
        where T : new()
    {
        if (TryParseRecord<T>(toParse, out var record, out var fault))
        {
            return record;
        }
        Log.Error(InvalidJsonLine(key ?? typeof(T).Name, fault));
        if (TryParseRecord<T>(defaultVal, out var fallback, out _))
        {
            return fallback;
        }
        // Only a faulty built-in text gets here; an empty record still beats a crash.
        Log.Error($"the built-in JSON text for {typeof(T).Name} is unusable: {defaultVal}");
        return new T();
    }

    private static bool TryParseRecord<T>(string? text, out T record, out string fault)
        where T : new()
    {
        if (!JsonRecords.TryParse(text, out record, out var error))
        {
            fault = (error ?? "it does not parse").ReplaceLineEndings(" ").TrimEnd('.');
            return false;
        }
        fault = record is IRemoteRecord r ? r.Problem() ?? "" : "";
        return fault.Length == 0;
    }

    // A value that is not a number (only possible if code writes one) reads as the lower bound.
    private static float Clamp(float value, float min, float max) => float.IsNaN(value) ? min : Math.Clamp(value, min, max);

    private static int Clamp(int value, int min, int max) => Math.Clamp(value, min, max);

    private static TuningState HeldTuning => GameSession.Get<TuningState>();

    /// <summary>What Var keeps for the current game session; each session starts it afresh.</summary>
    private sealed class TuningState
    {
        internal int demoCarSpeed = 9;
        internal float roadWidth = 1.75f;
        internal float parkingSpotSize = 3.1f;
        internal float sideVehicleChance = 1f;
        internal int newCarSpawnWeightBonus = 10000;
        internal float defaultCarSpeed = 10f;
        internal float locationSpawnBonus = 2000f;
        internal float currentLocationSpawnBonus = 2000f;
        internal float allowedParkingError = 0.4f;
        internal bool holdToDrift = true;
        internal float[] starPercentages = [0.5f, 0.8f, 1.0f];
    }
}

using Kerbside.Game.Core;

namespace Kerbside.Game.Missions;

/// <summary>What a mission asks for; each kind reads its own play statistic.</summary>
public enum ChallengeType
{
    parkings = 0,
    perfectParkings = 1,
    knockOverObjects = 2,
    earnings = 3,
    perfectEarnings = 4,
    notMissParkingSpot = 5,
    getCards = 6,
    getRarityCars = 7,
    upgradeCars = 8,
    upgradeRarityCars = 9,
    parkSpecificCarPerfectly = 10,
    parkSpecificCar = 11,
    perfectParkingStreak = 12,
}

/// <summary>How hard a mission is; the value is also the size of its reward.</summary>
public enum MissionDifficulty
{
    Easy = 1,
    Medium = 3,
    Hard = 5,
}

/// <summary>The kerb a mission counts: both, or one side.</summary>
public enum MissionParkDirection
{
    Either = 0,
    Left = 1,
    Right = 2,
}

/// <summary>
/// One mission template of a slot's pool, as the content file describes it. Templates are never
/// changed at play time: a specific-car mission gets its car when it is dealt, on the live record.
/// </summary>
public sealed class MissionData
{
    public ChallengeType misionType;

    /// <summary>The goal (for earnings missions, before the deck's earnings scale it).</summary>
    public float challangeCompleteValue = 2f;

    public MissionParkDirection parkDirection;

    public MissionDifficulty missionDifficulty = MissionDifficulty.Easy;

    /// <summary>Carried with the mission; nothing reads it.</summary>
    public Location location = Location.Cairo;

    public CarRarity rarity;

    public KnockOverObjectType knockOverObject = KnockOverObjectType.Any;

    /// <summary>Left empty in the templates: the car of a specific-car mission is drawn at the deal.</summary>
    public string carName = "";

    /// <summary>The challenges that count one kerb or both.</summary>
    public static bool IsDirectional(ChallengeType type) =>
        type is ChallengeType.parkings or ChallengeType.perfectParkings or ChallengeType.notMissParkingSpot;

    /// <summary>The challenges of one car rarity.</summary>
    public static bool HasRarity(ChallengeType type) =>
        type is ChallengeType.getRarityCars or ChallengeType.upgradeRarityCars;

    /// <summary>The challenges of one car of the player's collection.</summary>
    public static bool IsSpecificCar(ChallengeType type) =>
        type is ChallengeType.parkSpecificCar or ChallengeType.parkSpecificCarPerfectly;

    /// <summary>The challenges whose goal is money and grows with the deck's earnings.</summary>
    public static bool IsEarnings(ChallengeType type) =>
        type is ChallengeType.earnings or ChallengeType.perfectEarnings;

    /// <summary>The prop kinds the street counts one by one; the others count only toward "any".</summary>
    public static bool IsCountedKnockOver(KnockOverObjectType kind) =>
        kind is KnockOverObjectType.Any or KnockOverObjectType.Lamp or KnockOverObjectType.Hydrant
            or KnockOverObjectType.Trash or KnockOverObjectType.Cone;
}

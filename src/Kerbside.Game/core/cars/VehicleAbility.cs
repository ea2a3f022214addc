using Kerbside.Game.Street;

namespace Kerbside.Game.Core;

/// <summary>
/// One ability of a car model: a rule of the run it changes, by how much, and when. The models'
/// own abilities are authored templates and never change at play time; a run works on copies
/// (the copy constructor) that carry their upgraded value and count their own uses.
/// </summary>
public sealed partial class VehicleAbility
{
    public enum Type
    {
        None = 0,
        WeakParkEarnings = 1,
        GoodParkEarnings = 2,
        PerfectParkEarnings = 3,
        ParkEarnings = 4,
        LevelEarningsGoal = 5,
        EarningsOnPropHit = 10,
        EarningsOnVehicleHit = 11,
        CanParkAnywhere = 20,
        CanParkInSpecificIllegal = 21,
        BadParkingsAllowed = 22,
        ParkTooLate = 23,
        ParkTooEarly = 24,
        CanCrash = 25,
        SpawnChance = 30,
        Speed = 31,
        ParkingSpotSize = 32,
        AlwaysSpawnFirst = 33,
        SlowNearParkingSpots = 40,
        PushAwayOtherCars = 41,
        NoParkingCount = 42,
        ExtraParkingCars = 43,
        EnablePerfectStreak = 44,
    }

    public enum ValueModifier
    {
        Multiply = 0,
        Add = 1,
        Divide = 2,
        Set = 3,
    }

    /// <summary>Which cars of the deck receive the ability.</summary>
    public enum AffectedCar
    {
        This = 0,
        FirstSpawned = 1,
        FirstInDeck = 2,
        SecondInDeck = 3,
        ThirdInDeck = 4,
        FourthInDeck = 5,
        WholeDeck = 6,
        Fastest = 7,
        Slowest = 8,
        FasterCars = 9,
        SlowerCars = 10,
    }

    /// <summary>Authoring description; never shown to the player.</summary>
    public string? name;

    /// <summary>`carName` of the deck car whose entry holds this copy.</summary>
    public string? ownerCarName;

    /// <summary>For a copy handed over by another car: the car whose level decides whether it works.</summary>
    public string giverCarName = "";

    /// <summary>Key of the player-facing description; "#" in the text stands for the value.</summary>
    public string localizationKey = "";

    public AffectedCar affectedCar = AffectedCar.This;

    /// <summary>Above 0: the ability works only while exactly this many parks of the run have counted.</summary>
    public int onSpecificParking;

    /// <summary>Above 0: uses allowed in a run.</summary>
    public int maxUsages;

    public int usedCount;

    /// <summary>Not <see cref="Location.None"/>: the ability works only in that city.</summary>
    public Location location = Location.None;

    public Type type;

    public ValueModifier valueModifier = ValueModifier.Multiply;

    public float value = 1f;

    /// <summary>For <see cref="Type.EarningsOnPropHit"/>: the kind of prop, or any.</summary>
    public KnockOverObjectType propType = KnockOverObjectType.Undefined;

    /// <summary>For <see cref="Type.CanParkInSpecificIllegal"/>: the kind of no-parking area.</summary>
    public IllegalParkingType illegalParkingType = IllegalParkingType.Generic;

    /// <summary>The highest ability level the garage sells; 0 means no limit.</summary>
    public int maxUpgrades;

    /// <summary>The highest limit an ability may be given; an ability without one stops there too.</summary>
    public const int HighestUpgradeLimit = 50;

    public int upgradePrice = 500;

    public float upgradePriceMult = 1.5f;

    /// <summary>What each ability level above the first adds to <see cref="value"/>.</summary>
    public float upgradeValueAdd;

    public VehicleAbility(Type newType)
    {
        type = newType;
    }

    /// <summary>
    /// A run copy: the rule and its numbers, but not the authoring texts nor the upgrade pricing,
    /// which belong to the template.
    /// </summary>
    public VehicleAbility(VehicleAbility source)
    {
        affectedCar = source.affectedCar;
        onSpecificParking = source.onSpecificParking;
        maxUsages = source.maxUsages;
        usedCount = source.usedCount;
        location = source.location;
        type = source.type;
        valueModifier = source.valueModifier;
        value = source.value;
        propType = source.propType;
        illegalParkingType = source.illegalParkingType;
        upgradeValueAdd = source.upgradeValueAdd;
    }

    /// <summary>A full copy of a template, texts and pricing included (a live copy of a car model).</summary>
    public VehicleAbility CloneTemplate() => (VehicleAbility)MemberwiseClone();

    /// <summary>The quantity <paramref name="val"/> as this ability changes it.</summary>
    public float ModifyValue(float val) => valueModifier switch
    {
        ValueModifier.Multiply => value * val,
        ValueModifier.Add => value + val,
        ValueModifier.Divide => val / value,
        ValueModifier.Set => value,
        _ => val,
    };

    public void Use() => usedCount++;

    /// <summary>False for the kinds the game has no rule for yet; the garage shows them as such.</summary>
    public bool IsFunctional() => type is not (Type.ParkingSpotSize or Type.AlwaysSpawnFirst or Type.EnablePerfectStreak);

    /// <summary>
    /// True for the kinds that change a run. <see cref="IsFunctional"/> only hides the three kinds the
    /// garage reports; these also leave out the kinds that do nothing at all, so that no car is
    /// authored with an ability that would silently never act.
    /// </summary>
    public static bool HasEffect(Type type) => type is not (Type.None or Type.ParkTooEarly or Type.ParkingSpotSize
        or Type.AlwaysSpawnFirst or Type.SlowNearParkingSpots or Type.EnablePerfectStreak);
}

/// <summary>Kinds of roadside props a car can knock over (props, missions and prop abilities use it).</summary>
public enum KnockOverObjectType
{
    Undefined = 0,
    Any = 1,
    Lamp = 2,
    Hydrant = 3,
    Trash = 4,
    Cone = 5,
    Piano = 6,
    Furniture = 7,
    Bycicle = 8,
}

/// <summary>Kinds of no-parking areas; an ability may allow parking in one kind.</summary>
public enum IllegalParkingType
{
    Generic = 0,
    Intersection = 1,
    DisabledSpot = 2,
    StrollerSpot = 3,
    YellowLines = 4,
    Construction = 5,
    GreenZone = 6,
    Garbage = 7,
}

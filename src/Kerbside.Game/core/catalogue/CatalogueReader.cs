/*
 * Turns the catalogue text into nullable data objects, validates them and builds the car templates
 * from them. Parse drives the work: it sends each car through ReadCar, which reads its vectors and
 * abilities, and then runs the checks that span cars. Faults travel through fail delegates that
 * end in the ContentReader, so reading goes on after a fault and one run can report many. ReadCar
 * and ReadAbility wrap the delegate to note a failure of their own and return null for a broken
 * item. A CarCatalogue is made only when the reader holds no fault at the end.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Kerbside.Engine.Core;
using Kerbside.Game.Widgets;

namespace Kerbside.Game.Core;

/// <summary>
/// Turns the catalogue's JSON text into car models and checks every rule the game relies on:
/// names the save game can match, speeds and lengths the street and the park judgement can use,
/// abilities that act, starting cars that exist. Every broken rule is reported, one line each,
/// as "file: field: what is wrong".
/// </summary>
internal static partial class CatalogueReader
{
    // The shortest spot is 2.65 long and a park may be 0.4 off; a car of at most 2 leaves room.
    public const float MinLength = 0.6f;
    public const float MaxLength = 2.0f;
    public const float MinSpeed = 5f;
    public const float MaxMinSpeed = 20f;
    public const int MaxMaxSpeed = 25;
    public const int MaxStartingCars = 4;

    // A model in its cell: from a speck to several times the cell, moved at most a cell's side off its centre.
    public const float MinUiScale = 1f;
    public const float MaxUiScale = 200f;
    public const float MaxUiOffset = CarModelView.CellSize;

    /// <summary>
    /// Case-sensitive, with at least one character: "mini_2" passes, while "Mini", "mini-2" and an
    /// empty code do not.
    /// </summary>
    [GeneratedRegex("^[a-z0-9_]+$")]
    private static partial Regex CarCodePattern();

    /// <summary>Checks a catalogue text, reporting its faults to <paramref name="reader"/>; none when it cannot be read at all.</summary>
    public static CarCatalogue? Parse(ContentReader reader, string json, string file)
    {
        // No Fail is added for a null result: reporting an unreadable text is left to the reader's
        // own Parse, and the null goes back to CarCatalogue.Checked, which calls ThrowIfFailed
        // before it uses the result.
        var data = reader.Parse<CatalogueData>(json, file);
        if (data is null)
        {
            return null;
        }
        // Binds the file name once, so that the methods below pass only a field and a message.
        void Fail(string field, string what) => reader.Fail(file, field, what);

        var playerCars = new List<VehicleSkin>();
        // One pattern covers both an absent list and an empty one.
        if (data.playerCars is not { Length: > 0 })
        {
            Fail("playerCars", "the catalogue has no collectable cars");
        }
        else
        {
            for (var i = 0; i < data.playerCars.Length; i++)
            {
                // A broken car comes back as null and is left out of the list, so positions in
                // playerCars can differ from those in the JSON. The messages use the JSON index i
                // for that reason.
                if (ReadCar(data.playerCars[i], $"playerCars[{i}]", collectable: true, Fail) is { } skin)
                {
                    playerCars.Add(skin);
                }
            }
        }
        VehicleSkin? police = null;
        if (data.policeCar is null)
        {
            Fail("policeCar", "missing");
        }
        else
        {
            police = ReadCar(data.policeCar, "policeCar", collectable: false, Fail);
        }

        // Compares only cars that passed ReadCar. A name shared with a broken car is therefore
        // reported only in a later run, once that car reads well.
        CheckUnique(playerCars, police, Fail);
        // Cars that broke a rule are reported already; the checks across cars count them as present.
        var listed = data.playerCars ?? [];
        // Looks at the raw entries, not at the cars that were accepted: if the only car of a
        // rarity has a bad length, the length is reported but not a lack of that rarity as well. A
        // null entry matches no rarity, and the police car does not count.
        foreach (var rarity in Enum.GetValues<CarRarity>())
        {
            if (!Array.Exists(listed, c => c?.rarity == rarity))
            {
                Fail("playerCars", $"no {rarity} car: draws of that rarity would find nothing");
            }
        }

        var starting = new List<VehicleSkin>();
        if (data.startingCars is not { Length: > 0 })
        {
            Fail("startingCars", "a new player needs at least one car");
        }
        else if (data.startingCars.Length > MaxStartingCars)
        {
            Fail("startingCars", $"{data.startingCars.Length} cars, but the deck holds at most {MaxStartingCars}");
        }
        else
        {
            for (var i = 0; i < data.startingCars.Length; i++)
            {
                var name = data.startingCars[i];
                var skin = playerCars.Find(c => c.carName == name);
                // The name exists in the JSON but its car was rejected, and that is already
                // reported. Saying that it is not one of the playerCars would be a second,
                // misleading message.
                if (skin is null && Array.Exists(listed, c => c?.carName == name))
                {
                    continue;
                }
                if (skin is null)
                {
                    Fail($"startingCars[{i}]", $"\"{name}\" is not one of the playerCars");
                }
                else if (starting.Contains(skin))
                {
                    // Equal names find the same model in playerCars, so a repeated name shows up
                    // as a model that is already in the list.
                    Fail($"startingCars[{i}]", $"\"{name}\" is listed twice");
                }
                else
                {
                    // The order of the JSON must be kept: the first starting car is the deck's
                    // fall-back car.
                    starting.Add(skin);
                }
            }
        }

        // The police car cannot be null once Failed is false, because both ways of leaving it null
        // report a fault first. In the same way, each starting name has either been added or is
        // tied to a reported fault.
        return reader.Failed ? null : new CarCatalogue([.. playerCars], [.. starting], police!);
    }

    /// <summary>
    /// Checks all fields before giving up, so that one run shows a car's faults together, and
    /// returns a model only when none was found. With collectable set, the three ui fields and at
    /// least one ability become compulsory; the police car may go without them.
    /// </summary>
    private static VehicleSkin? ReadCar(CarData? car, string at, bool collectable, Action<string, string> fail)
    {
        if (car is null)
        {
            fail(at, "null where a car was expected");
            return null;
        }
        // The reader's Failed would also be true because of an earlier car, so this car's own
        // result needs its own flag. The local Fail sets it and passes the message on, and it must
        // be handed to the helpers in place of the outer delegate.
        var failed = false;
        void Fail(string field, string what)
        {
            failed = true;
            fail(field, what);
        }
        if (string.IsNullOrWhiteSpace(car.carName))
        {
            Fail($"{at}.carName", "missing or empty");
        }
        else
        {
            // Starting cars and FindPlayerCar compare names exactly, so a stray space would make a
            // car impossible to find.
            if (car.carName != car.carName.Trim())
            {
                Fail($"{at}.carName", $"\"{car.carName}\" starts or ends with spaces");
            }
            // From here on messages carry the name as well as the index, as in: playerCars[3]
            // "Bolt".carCode. The name must therefore be checked first.
            at = $"{at} \"{car.carName}\"";
        }
        if (string.IsNullOrEmpty(car.carCode) || !CarCodePattern().IsMatch(car.carCode))
        {
            Fail($"{at}.carCode", $"\"{car.carCode}\" must be lower-case letters, digits or _ (it names the text \"car_\" + code)");
        }
        CheckEnum(car.rarity, $"{at}.rarity", Fail);
        if (car.homeLocation is null)
        {
            // the city is checked against the level order once the cities are read (GameContent)
            Fail($"{at}.homeLocation", $"missing: the car's home city, or \"{Location.NoneName}\"");
        }
        // Null means the field is absent, which differs from a given 0. The range test is written
        // as a negation because NaN fails each comparison and would slip through a plain "below or
        // above" test; the length, scale and vector checks do the same.
        if (car._minSpeed is not { } min)
        {
            Fail($"{at}._minSpeed", "missing");
        }
        else if (!(min >= MinSpeed && min <= MaxMinSpeed))
        {
            Fail($"{at}._minSpeed", $"{ContentReader.Num(min)} is outside {ContentReader.Num(MinSpeed)} to {ContentReader.Num(MaxMinSpeed)}");
        }
        if (car._maxSpeed is not { } max)
        {
            Fail($"{at}._maxSpeed", "missing");
        }
        else if (max > MaxMaxSpeed || (car._minSpeed is { } m && max < m))
        {
            Fail($"{at}._maxSpeed", $"{max} must be at least _minSpeed and at most {MaxMaxSpeed}");
        }
        if (car.vehicleLength is not { } length)
        {
            Fail($"{at}.vehicleLength", "missing");
        }
        else if (!(length >= MinLength && length <= MaxLength))
        {
            Fail($"{at}.vehicleLength", $"{ContentReader.Num(length)} is outside {ContentReader.Num(MinLength)} to {ContentReader.Num(MaxLength)}: the car must fit the shortest spot");
        }
        if (car.defaultAbilityLevel is < 0 or > 10)
        {
            Fail($"{at}.defaultAbilityLevel", $"{car.defaultAbilityLevel} is outside 0 to 10");
        }
        if (!Color.TryParseHex(car.color, out var color))
        {
            Fail($"{at}.color", $"\"{car.color}\" is not a colour of the form #RRGGBB");
        }
        var accent = Color.White;
        if (car.style is null)
        {
            Fail($"{at}.style", "missing (the body shape the street draws)");
        }
        else
        {
            CheckEnum(car.style.body, $"{at}.style.body", Fail);
            // An absent accent keeps white. A malformed one may leave another value in accent, but
            // the car is then rejected and the value is not used.
            if (car.style.accent is not null && !Color.TryParseHex(car.style.accent, out accent))
            {
                Fail($"{at}.style.accent", $"\"{car.style.accent}\" is not a colour of the form #RRGGBB");
            }
        }
        // the collection screens' placement of the model; the police car is never shown there
        var uiScale = new VehicleSkin().uiScale;
        // When absent, the scale keeps the default of a fresh VehicleSkin (32), so that number
        // stays in one place. That is the police car's case; a scale given for it is still
        // checked.
        if (car.uiScale is { } scale)
        {
            if (!(scale >= MinUiScale && scale <= MaxUiScale))
            {
                Fail($"{at}.uiScale", $"{ContentReader.Num(scale)} is outside {ContentReader.Num(MinUiScale)} to {ContentReader.Num(MaxUiScale)}");
            }
            uiScale = scale;
        }
        else if (collectable)
        {
            Fail($"{at}.uiScale", "missing: the size of the model in its garage cell");
        }
        var uiPosition = ReadVector(car.uiPosition, $"{at}.uiPosition", MaxUiOffset, collectable, Fail);
        var uiRotation = ReadVector(car.uiRotation, $"{at}.uiRotation", 360f, collectable, Fail);
        var abilities = new List<VehicleAbility>();
        if (car.abilities is null)
        {
            Fail($"{at}.abilities", "missing");
        }
        else
        {
            if (collectable && car.abilities.Length == 0)
            {
                Fail($"{at}.abilities", "a collectable car needs a main ability");
            }
            for (var i = 0; i < car.abilities.Length; i++)
            {
                // Passing the local Fail means that one broken ability rejects the whole car, not
                // just the ability. The order is kept because the first ability is the main one.
                if (ReadAbility(car.abilities[i], $"{at}.abilities[{i}]", Fail) is { } a)
                {
                    abilities.Add(a);
                }
            }
        }
        // The null-forgiving reads below rest on this exit: each of those fields has been checked
        // above, and a missing one has set the flag.
        if (failed)
        {
            return null;
        }
        // The size class is not read from the JSON but derived from the length, with both limits
        // inclusive: 1.0 is Small, 1.346 and 1.5 are Medium, 1.6 is Big.
        return new VehicleSkin
        {
            carName = car.carName!,
            carCode = car.carCode!,
            rarity = car.rarity!.Value,
            homeLocation = car.homeLocation!.Value,
            _minSpeed = car._minSpeed!.Value,
            _maxSpeed = car._maxSpeed!.Value,
            vehicleLength = car.vehicleLength!.Value,
            type = car.vehicleLength <= 1f ? VehicleSkin.Type.Small : car.vehicleLength <= 1.5f ? VehicleSkin.Type.Medium : VehicleSkin.Type.Big,
            defaultAbilityLevel = car.defaultAbilityLevel,
            color = color,
            style = new VehicleStyle { body = car.style!.body!.Value, accent = accent },
            abilities = abilities,
            uiScale = uiScale,
            uiPosition = uiPosition,
            uiRotation = uiRotation,
        };
    }

    /// <summary>Three numbers (x, y, z), each within ±<paramref name="limit"/>; zero when absent and not required.</summary>
    private static Vector3 ReadVector(float[]? values, string field, float limit, bool required, Action<string, string> fail)
    {
        // Zero is a real result only for an optional vector that is absent. In the fault cases it
        // merely fills the return value, as the caller's fail has already marked the car as
        // broken.
        if (values is null)
        {
            if (required)
            {
                fail(field, "missing: three numbers [x, y, z]");
            }
            return Vector3.Zero;
        }
        if (values.Length != 3)
        {
            fail(field, $"{values.Length} numbers where three [x, y, z] were expected");
            return Vector3.Zero;
        }
        foreach (var v in values)
        {
            // Stops at the first bad component, so a vector yields at most one message. The limits
            // themselves are allowed: a rotation of 360 or -360 passes.
            if (!(v >= -limit && v <= limit))
            {
                fail(field, $"{ContentReader.Num(v)} is outside -{ContentReader.Num(limit)} to {ContentReader.Num(limit)}");
                return Vector3.Zero;
            }
        }
        return new Vector3(values[0], values[1], values[2]);
    }

    private static VehicleAbility? ReadAbility(AbilityData? a, string at, Action<string, string> fail)
    {
        if (a is null)
        {
            fail(at, "null where an ability was expected");
            return null;
        }
        var failed = false;
        void Fail(string field, string what)
        {
            failed = true;
            fail(field, what);
        }
        // Later checks depend on the type, so without one the method stops here, and other faults
        // of this ability stay unreported until the type is given.
        if (a.type is not { } type)
        {
            Fail($"{at}.type", "missing");
            return null;
        }
        CheckEnum(a.type, $"{at}.type", Fail);
        if (!VehicleAbility.HasEffect(type))
        {
            Fail($"{at}.type", $"{type} has no effect in the game; give the car an ability that acts");
        }
        CheckEnum(a.valueModifier, $"{at}.valueModifier", Fail);
        CheckEnum(a.affectedCar, $"{at}.affectedCar", Fail);
        CheckEnum(a.propType, $"{at}.propType", Fail);
        CheckEnum(a.illegalParkingType, $"{at}.illegalParkingType", Fail);
        if (string.IsNullOrWhiteSpace(a.localizationKey))
        {
            Fail($"{at}.localizationKey", "missing: the garage shows the ability by this text");
        }
        // Zero is refused only for Divide, where it would be the divisor; a Multiply by 0 passes.
        // Infinity and NaN are refused for each modifier.
        if (!float.IsFinite(a.value) || (a.valueModifier == VehicleAbility.ValueModifier.Divide && a.value == 0))
        {
            Fail($"{at}.value", $"{ContentReader.Num(a.value)} cannot be used with {a.valueModifier}");
        }
        if (!float.IsFinite(a.upgradeValueAdd))
        {
            Fail($"{at}.upgradeValueAdd", "must be a finite number");
        }
        // Undefined is also what an omitted propType becomes, so leaving the field out is caught
        // here. Other ability types may leave it Undefined.
        if (type == VehicleAbility.Type.EarningsOnPropHit && a.propType == KnockOverObjectType.Undefined)
        {
            Fail($"{at}.propType", "a prop ability needs the kind of prop it pays for (or Any)");
        }
        if (a.maxUpgrades < 0 || a.maxUpgrades > VehicleAbility.HighestUpgradeLimit)
        {
            Fail($"{at}.maxUpgrades", $"{a.maxUpgrades} is outside 0 to {VehicleAbility.HighestUpgradeLimit}");
        }
        // An omitted price is 500 and passes, but an explicit 0 is refused, even for an ability
        // with no upgrades.
        if (a.upgradePrice is < 1 or > 1_000_000)
        {
            Fail($"{at}.upgradePrice", $"{a.upgradePrice} is outside 1 to 1000000");
        }
        if (!(a.upgradePriceMult >= 0 && a.upgradePriceMult <= 100))
        {
            Fail($"{at}.upgradePriceMult", $"{ContentReader.Num(a.upgradePriceMult)} is outside 0 to 100");
        }
        if (a.maxUsages is < 0 or > 100)
        {
            Fail($"{at}.maxUsages", $"{a.maxUsages} is outside 0 to 100");
        }
        if (a.onSpecificParking is < 0 or > 100)
        {
            Fail($"{at}.onSpecificParking", $"{a.onSpecificParking} is outside 0 to 100");
        }
        if (failed)
        {
            return null;
        }
        return new VehicleAbility(type)
        {
            name = a.name,
            localizationKey = a.localizationKey!,
            affectedCar = a.affectedCar,
            onSpecificParking = a.onSpecificParking,
            maxUsages = a.maxUsages,
            location = a.location,
            valueModifier = a.valueModifier,
            value = a.value,
            propType = a.propType,
            illegalParkingType = a.illegalParkingType,
            maxUpgrades = a.maxUpgrades,
            upgradePrice = a.upgradePrice,
            upgradePriceMult = a.upgradePriceMult,
            upgradeValueAdd = a.upgradeValueAdd,
        };
    }

    /// <summary>
    /// The police car is added last, so a clash with a collectable car is reported against the
    /// police car.
    /// </summary>
    private static void CheckUnique(List<VehicleSkin> playerCars, VehicleSkin? police, Action<string, string> fail)
    {
        var all = new List<(VehicleSkin Car, string At)>();
        for (var i = 0; i < playerCars.Count; i++)
        {
            all.Add((playerCars[i], $"playerCars \"{playerCars[i].carName}\""));
        }
        if (police is not null)
        {
            all.Add((police, "policeCar"));
        }
        // Card rewards match names without regard to case, so names may not differ by case alone.
        var names = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        // Exact comparison is enough here, since ReadCar has already refused upper-case codes.
        // Codes must differ because each one selects the text of a car's displayed name.
        var codes = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (car, at) in all)
        {
            // TryAdd keeps the first holder and refuses later ones: with "Bolt", "BOLT" and
            // "bolt", the second and third are both reported as clashing with the first.
            if (!names.TryAdd(car.carName, at))
            {
                fail($"{at}.carName", $"\"{car.carName}\" is already the name of {names[car.carName]}");
            }
            if (!codes.TryAdd(car.carCode, at))
            {
                fail($"{at}.carCode", $"\"{car.carCode}\" is already the code of {codes[car.carCode]}");
            }
        }
    }

    /// <summary>
    /// For fields without a default, where null means absent. The IsDefined test is needed because
    /// an enum variable can hold a number that has no named member.
    /// </summary>
    private static void CheckEnum<T>(T? value, string field, Action<string, string> fail)
        where T : struct, Enum
    {
        if (value is not { } v)
        {
            fail(field, "missing");
        }
        else if (!Enum.IsDefined(v))
        {
            fail(field, $"{v} is not a {typeof(T).Name}");
        }
    }

    /// <summary>
    /// For fields whose data class supplies a default: an absent field cannot be told from that
    /// default, so only undefined values are reported.
    /// </summary>
    private static void CheckEnum<T>(T value, string field, Action<string, string> fail)
        where T : struct, Enum
    {
        if (!Enum.IsDefined(value))
        {
            fail(field, $"{value} is not a {typeof(T).Name}");
        }
    }

    /// <summary>
    /// The data classes hold the JSON as written, before any check. Nullable properties let the
    /// checks tell an absent field from a given one, and array entries are nullable because a JSON
    /// list can contain null.
    /// </summary>
    private sealed class CatalogueData
    {
        public string[]? startingCars { get; set; }
        public CarData? policeCar { get; set; }
        public CarData?[]? playerCars { get; set; }
    }

    private sealed class CarData
    {
        public string? carName { get; set; }
        public string? carCode { get; set; }
        public CarRarity? rarity { get; set; }
        public Location? homeLocation { get; set; }
        public float? _minSpeed { get; set; }
        public int? _maxSpeed { get; set; }
        public float? vehicleLength { get; set; }
        /// <summary>
        /// Not nullable, so an absent level reads as 0 without a message, which means that the
        /// car's ability starts locked.
        /// </summary>
        public int defaultAbilityLevel { get; set; }
        public string? color { get; set; }
        public StyleData? style { get; set; }
        public AbilityData?[]? abilities { get; set; }
        public float? uiScale { get; set; }
        public float[]? uiPosition { get; set; }
        public float[]? uiRotation { get; set; }
    }

    private sealed class StyleData
    {
        public VehicleBody? body { get; set; }
        public string? accent { get; set; }
    }

    /// <summary>
    /// Only type and localizationKey have to be written for each ability; the other fields fall
    /// back to the values here. An ability with just those two multiplies by 1 and has no upgrades,
    /// so a useful one also sets its value.
    /// </summary>
    private sealed class AbilityData
    {
        public string? name { get; set; }
        public string? localizationKey { get; set; }
        public VehicleAbility.Type? type { get; set; }
        public VehicleAbility.ValueModifier valueModifier { get; set; } = VehicleAbility.ValueModifier.Multiply;
        public float value { get; set; } = 1f;
        public VehicleAbility.AffectedCar affectedCar { get; set; } = VehicleAbility.AffectedCar.This;
        public int onSpecificParking { get; set; }
        public int maxUsages { get; set; }
        public Location location { get; set; } = Location.None;
        public KnockOverObjectType propType { get; set; } = KnockOverObjectType.Undefined;
        public IllegalParkingType illegalParkingType { get; set; } = IllegalParkingType.Generic;
        public int maxUpgrades { get; set; }
        public int upgradePrice { get; set; } = 500;
        public float upgradePriceMult { get; set; } = 1.5f;
        public float upgradeValueAdd { get; set; }
    }
}

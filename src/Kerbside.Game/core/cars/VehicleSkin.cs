using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Game.Services;
using Kerbside.Game.Sound;

namespace Kerbside.Game.Core;

/// <summary>
/// A car model: what a car is called, how rare, fast and long it is, where it is at home and which
/// abilities it carries. The models of the car catalogue are templates shared by the street and
/// the collection screens; code copies them (<see cref="Clone"/>) and never changes a template at
/// play time, except <see cref="carsOwned"/>, the player's card level, copied from the save game.
/// The drawn parts (meshes, wheels, bodies) are built from <see cref="style"/> by the street code.
/// </summary>
public sealed partial class VehicleSkin
{
    /// <summary>Size class of the model.</summary>
    public enum Type
    {
        Small = 0,
        Medium = 1,
        Big = 2,
    }

    public Type type = Type.Small;

    /// <summary>Scale of the model on the collection screens.</summary>
    public float uiScale = 32f;

    public Vector3 uiPosition;

    /// <summary>Euler degrees.</summary>
    public Vector3 uiRotation;

    /// <summary>The colour variant chosen for the current location.</summary>
    public int paletteUv = 1;

    /// <summary>The body colour; crash particles take it too.</summary>
    public Color color = Color.White;

    /// <summary>The body shape and trim colour the street draws this car with.</summary>
    public VehicleStyle style = new();

    /// <summary>Short code; the player-facing name is the text of "car_" + this code.</summary>
    public string carCode = "";

    /// <summary>The car's identity in the save game, the deck and missions.</summary>
    public string carName = "";

    /// <summary>The lowest ability level of this car (0: its ability starts locked).</summary>
    public int defaultAbilityLevel;

    /// <summary>Speed at the start of a run, before the remote cap (read <see cref="minSpeed"/>).</summary>
    public float _minSpeed = 10f;

    /// <summary>Speed at full parking points, before the remote cap (read <see cref="maxSpeed"/>).</summary>
    public int _maxSpeed = 15;

    /// <summary>The city the car belongs to: draw bonus and earnings factor there.</summary>
    public Location homeLocation = Location.None;

    public CarRarity rarity = CarRarity.Common;

    /// <summary>Cards the player holds of this car: its card level.</summary>
    public int carsOwned
    {
        get => _sharedByGames ? GameSession.Get<PlayerMarks>().Of(this).CarsOwned : _carsOwned;
        set
        {
            if (_sharedByGames)
            {
                GameSession.Get<PlayerMarks>().Of(this).CarsOwned = value;
            }
            else
            {
                _carsOwned = value;
            }
        }
    }

    /// <summary>Owned by the player (kept up to date by the collection screens).</summary>
    public bool carUnlocked
    {
        get => _sharedByGames ? GameSession.Get<PlayerMarks>().Of(this).Unlocked : _carUnlocked;
        set
        {
            if (_sharedByGames)
            {
                GameSession.Get<PlayerMarks>().Of(this).Unlocked = value;
            }
            else
            {
                _carUnlocked = value;
            }
        }
    }

    private int _carsOwned = 1;
    private bool _carUnlocked;

    // A catalogue's model is shared by every game in the process (tests play side by side), so what the
    // player's save writes on it (the card level, owned or not) is kept per game session; a copy keeps its own.
    private bool _sharedByGames;

    /// <summary>Makes this model a catalogue template: from here on its player marks are the game session's.</summary>
    internal void ShareByGames()
    {
        _sharedByGames = true;
    }

    /// <summary>The player's marks on the catalogue's models in the current game session.</summary>
    private sealed class PlayerMarks
    {
        private readonly Dictionary<VehicleSkin, Marks> _marks = new(ReferenceEqualityComparer.Instance);

        internal Marks Of(VehicleSkin template)
        {
            lock (_marks)
            {
                if (!_marks.TryGetValue(template, out var marks))
                {
                    marks = new Marks { CarsOwned = template._carsOwned, Unlocked = template._carUnlocked };
                    _marks[template] = marks;
                }
                return marks;
            }
        }
    }

    private sealed class Marks
    {
        internal int CarsOwned;
        internal bool Unlocked;
    }

    /// <summary>The car's length for the park judgement, in street units.</summary>
    public float vehicleLength = 1.346f;

    /// <summary>In authored order; the first one is the car's main ability.</summary>
    public List<VehicleAbility> abilities = [];

    /// <summary>This car's own tyre screech; the street's general skid sound when it has none.</summary>
    public AudioGroup? tireStrechGroup;

    /// <summary>This live copy already paid its vehicle-hit earnings once.</summary>
    public bool bonusGiven;

    /// <summary>The start speed, at most the remote cap on every car's start speed.</summary>
    public float minSpeed
    {
        get => MathF.Min(_minSpeed, BraskKit.gameConfig.globalMaxMinSpeed);
        set => _minSpeed = value;
    }

    /// <summary>The top speed, at most the remote cap on every car's top speed.</summary>
    public int maxSpeed
    {
        get => Math.Min(_maxSpeed, BraskKit.gameConfig.globalMaxMaxSpeed);
        set => _maxSpeed = value;
    }

    public CarRarity GetCarRarity() => rarity;

    /// <summary>
    /// Earnings per park of this car before abilities, with <paramref name="owned"/> cards of it;
    /// −1 (the default) means the cards the player holds now.
    /// </summary>
    public int GetParkingBonus(int owned = -1) =>
        Var.GetParkingBonus(GameLogic.GetParkBonus(rarity), owned == -1 ? carsOwned : owned);

    /// <summary>What <paramref name="increaseBy"/> more cards would add to the earnings per park (shown on won cards).</summary>
    public int GetParkingBonusIncrease(int increaseBy)
    {
        var b = GameLogic.GetParkBonus(rarity);
        return Var.GetParkingBonus(b, carsOwned + increaseBy + 1) - Var.GetParkingBonus(b, carsOwned + 1);
    }

    /// <summary>True when any ability does something (a type other than none).</summary>
    public bool HasAbilities()
    {
        foreach (var a in abilities)
        {
            if (a.type != VehicleAbility.Type.None)
            {
                return true;
            }
        }
        return false;
    }

    public VehicleAbility? GetAbilityByType(VehicleAbility.Type targetType)
    {
        foreach (var a in abilities)
        {
            if (a.type == targetType)
            {
                return a;
            }
        }
        return null;
    }

    /// <summary>A live copy of this model: the same data, its own ability list.</summary>
    public VehicleSkin Clone()
    {
        var copy = (VehicleSkin)MemberwiseClone();
        copy._sharedByGames = false;
        copy._carsOwned = carsOwned;
        copy._carUnlocked = carUnlocked;
        copy.style = style with { };
        copy.abilities = abilities.ConvertAll(a => a.CloneTemplate());
        copy.bonusGiven = false;
        return copy;
    }

    public override string ToString() => carName;
}

/// <summary>Body shapes the street can build a car from.</summary>
public enum VehicleBody
{
    Microcar = 0,
    Hatchback = 1,
    Sedan = 2,
    Wagon = 3,
    Coupe = 4,
    Roadster = 5,
    Muscle = 6,
    Suv = 7,
    Pickup = 8,
    Van = 9,
    Minibus = 10,
    Cab = 11,
    Truck = 12,
    Limousine = 13,
    Buggy = 14,
    Police = 15,
}

/// <summary>How a car model looks, as far as the data says: a body shape and a trim colour.</summary>
public sealed record VehicleStyle
{
    public VehicleBody body { get; init; } = VehicleBody.Hatchback;

    /// <summary>Trim: stripes, bumpers, roof sign.</summary>
    public Color accent { get; init; } = Color.White;
}

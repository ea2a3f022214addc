using Kerbside.Engine.Core;

namespace Kerbside.Game.Core;

/// <summary>
/// The abilities of the run: when the main menu opens, every deck car gets fresh copies of its
/// model's abilities at its upgraded value, hands its main ability to the deck cars it is meant for,
/// and the abilities that change the whole run (parkings, goal, draw weights) take effect. The copies
/// count their uses, so uses are counted per run, revives included (a revive does not open the menu).
/// </summary>
public sealed partial class GameLogic
{
    /// <summary>A deck car with the ability copies that act for it in this run.</summary>
    public sealed class SavedVehicleInDeck
    {
        public string carName;

        /// <summary>Its own copies in its model's order, then the copies other deck cars handed to it.</summary>
        public List<VehicleAbility> abilities;

        /// <summary>Its weight in the draw of the next car the player drives.</summary>
        public float spawnWeight = 1f;

        public SavedVehicleInDeck(string carName, List<VehicleAbility> abilities)
        {
            this.carName = carName;
            this.abilities = abilities;
        }
    }

    /// <summary>One entry per deck car, in the order of `Var.selectedCars`; rebuilt by <see cref="SetUpAbilities"/>.</summary>
    public static List<SavedVehicleInDeck> VEHICLE_ABILITY_LIST { get => HeldAbilities.VEHICLE_ABILITY_LIST; set => HeldAbilities.VEHICLE_ABILITY_LIST = value; }

    /// <summary>The city of the level being played, as the abilities and the home-city earnings see it.</summary>
    public static Location CurrentLocation => CarDeck.currentLocation;

    /// <summary>
    /// Rebuilds <see cref="VEHICLE_ABILITY_LIST"/> from the deck and applies the run-wide abilities:
    /// the run's parkings (from `parkingsAllowed`, so opening the menu again never adds them twice),
    /// the level's goal and the deck cars' draw weights. Runs whenever the main menu opens.
    /// </summary>
    public void SetUpAbilities() => SetUpAbilities(PlayerCarName());

    /// <summary>The same, with the car the player drives now given (it receives the first-spawned abilities).</summary>
    public void SetUpAbilities(string? firstSpawnedCarName)
    {
        var deck = new List<SavedVehicleInDeck>(Var.selectedCars.Count);
        VEHICLE_ABILITY_LIST = deck;
        var models = new List<VehicleSkin?>(Var.selectedCars.Count);
        foreach (var saveCar in Var.selectedCars)
        {
            var model = Var.GetCar(saveCar);
            models.Add(model);
            var copies = new List<VehicleAbility>();
            if (model is not null)
            {
                foreach (var template in model.abilities)
                {
                    copies.Add(new VehicleAbility(template));
                }
            }
            deck.Add(new SavedVehicleInDeck(saveCar.carName, copies));
        }
        ApplyUpgrades(deck, models);
        HandOver(deck, firstSpawnedCarName);
        ApplyRunWideAbilities(deck);
    }

    private static void ApplyUpgrades(List<SavedVehicleInDeck> deck, List<VehicleSkin?> models)
    {
        for (var d = 0; d < deck.Count; d++)
        {
            if (models[d] is not { } model)
            {
                continue;
            }
            var steps = AbilityLevel.UpgradeSteps(AbilityLevel.Of(deck[d].carName));
            var copies = deck[d].abilities;
            for (var i = 0; i < copies.Count; i++)
            {
                copies[i].value = model.abilities[i].value + copies[i].upgradeValueAdd * steps;
            }
        }
    }

    // Only a car's first ability (its main one) is handed on; a received copy acts for its own car only.
    private static void HandOver(List<SavedVehicleInDeck> deck, string? firstSpawnedCarName)
    {
        for (var d = 0; d < deck.Count; d++)
        {
            var giver = deck[d];
            if (giver.abilities.Count == 0 || giver.abilities[0] is not { } main || main.type == VehicleAbility.Type.None)
            {
                continue;
            }
            switch (main.affectedCar)
            {
                case VehicleAbility.AffectedCar.FirstSpawned:
                    foreach (var e in deck)
                    {
                        if (firstSpawnedCarName is not null && e.carName == firstSpawnedCarName)
                        {
                            e.abilities.Add(CloneAbility(main, ""));
                        }
                    }
                    break;
                case VehicleAbility.AffectedCar.FirstInDeck:
                case VehicleAbility.AffectedCar.SecondInDeck:
                case VehicleAbility.AffectedCar.ThirdInDeck:
                case VehicleAbility.AffectedCar.FourthInDeck:
                    var slot = main.affectedCar - VehicleAbility.AffectedCar.FirstInDeck;
                    if (slot < deck.Count)
                    {
                        deck[slot].abilities.Add(CloneAbility(main, giver.carName));
                    }
                    break;
                case VehicleAbility.AffectedCar.WholeDeck:
                    foreach (var e in deck)
                    {
                        e.abilities.Add(CloneAbility(main, giver.carName));
                    }
                    break;
                case VehicleAbility.AffectedCar.Fastest:
                    GetFastestCarInDeck(deck)?.abilities.Add(CloneAbility(main, giver.carName));
                    break;
                case VehicleAbility.AffectedCar.Slowest:
                    GetSlowestCarInDeck(deck)?.abilities.Add(CloneAbility(main, giver.carName));
                    break;
                case VehicleAbility.AffectedCar.FasterCars:
                case VehicleAbility.AffectedCar.SlowerCars:
                    if (Var.GetCar(giver.carName) is not { } giverModel)
                    {
                        break;
                    }
                    var faster = main.affectedCar == VehicleAbility.AffectedCar.FasterCars;
                    foreach (var e in deck)
                    {
                        if (Var.GetCar(e.carName) is { } model
                            && (faster ? model.maxSpeed > giverModel.maxSpeed : model.maxSpeed < giverModel.maxSpeed))
                        {
                            // Judged by the receiving car's own level.
                            e.abilities.Add(CloneAbility(main, e.carName));
                        }
                    }
                    break;
                default:
                    break;
            }
        }
    }

    // Own and received copies alike, whether or not they could be used now: the run has not started, so
    // uses, parks and the city do not matter yet, and a locked car's run-wide ability acts at its value.
    private void ApplyRunWideAbilities(List<SavedVehicleInDeck> deck)
    {
        // From the level's own goal and parkings each time: a car taken out of the deck takes its effect with it.
        SetScoreToNextLevel(null);
        var parkings = (float)Var.parkingsAllowed;
        foreach (var d in deck)
        {
            foreach (var a in d.abilities)
            {
                a.ownerCarName = d.carName;
                switch (a.type)
                {
                    case VehicleAbility.Type.ExtraParkingCars:
                        parkings = UsableCount(MathF.Ceiling(a.ModifyValue(parkings)), parkings);
                        break;
                    case VehicleAbility.Type.LevelEarningsGoal:
                        SetScoreToNextLevel(a.ModifyValue);
                        break;
                    case VehicleAbility.Type.SpawnChance:
                        foreach (var saveCar in Var.selectedCars)
                        {
                            if (saveCar.carName == d.carName)
                            {
                                d.spawnWeight = UsableCount(MathF.Ceiling(a.ModifyValue(d.spawnWeight)), d.spawnWeight);
                                Log.Info(d.carName + " Spawn chance is now " + d.spawnWeight.ToString(System.Globalization.CultureInfo.InvariantCulture));
                            }
                        }
                        break;
                    default:
                        break;
                }
            }
        }
        PARKINGS_LEFT = (int)parkings;
    }

    // An authored value that would give no number (a division by 0) or a negative count leaves the count as it was.
    private static float UsableCount(float result, float before) =>
        float.IsFinite(result) && result >= 0f && result <= 1_000_000f ? result : before;

    /// <summary>A copy of <paramref name="ability"/> for another deck car: it acts for that car, and <paramref name="giverName"/> decides whether it works.</summary>
    public static VehicleAbility CloneAbility(VehicleAbility ability, string giverName) =>
        new(ability) { affectedCar = VehicleAbility.AffectedCar.This, giverCarName = giverName };

    /// <summary>The deck car with the highest top speed (then the highest start speed, then the first in the deck); none for an empty deck.</summary>
    public static SavedVehicleInDeck? GetFastestCarInDeck() => GetFastestCarInDeck(VEHICLE_ABILITY_LIST);

    /// <summary>The deck car with the lowest top speed (then the lowest start speed, then the first in the deck); none for an empty deck.</summary>
    public static SavedVehicleInDeck? GetSlowestCarInDeck() => GetSlowestCarInDeck(VEHICLE_ABILITY_LIST);

    private static SavedVehicleInDeck? GetFastestCarInDeck(List<SavedVehicleInDeck> deck) => PickBySpeed(deck, +1);

    private static SavedVehicleInDeck? GetSlowestCarInDeck(List<SavedVehicleInDeck> deck) => PickBySpeed(deck, -1);

    // sign +1 keeps the faster car, −1 the slower one; only a strictly better car replaces the one kept.
    private static SavedVehicleInDeck? PickBySpeed(List<SavedVehicleInDeck> deck, int sign)
    {
        SavedVehicleInDeck? best = null;
        VehicleSkin? bestModel = null;
        foreach (var e in deck)
        {
            var model = Var.GetCar(e.carName);
            if (model is null)
            {
                continue;
            }
            if (bestModel is null)
            {
                best = e;
                bestModel = model;
                continue;
            }
            var byTop = model.maxSpeed.CompareTo(bestModel.maxSpeed);
            var byStart = model.minSpeed.CompareTo(bestModel.minSpeed);
            var better = byTop != 0 ? byTop * sign > 0 : byStart * sign > 0;
            if (better)
            {
                best = e;
                bestModel = model;
            }
        }
        return best;
    }

    /// <summary>The run's deck entry of the car named <paramref name="carName"/>, or none.</summary>
    public static SavedVehicleInDeck? GetDeckEntry(string? carName)
    {
        if (carName is null)
        {
            return null;
        }
        var deck = VEHICLE_ABILITY_LIST;
        for (var i = 0; i < deck.Count; i++)
        {
            if (deck[i].carName == carName)
            {
                return deck[i];
            }
        }
        return null;
    }

    /// <summary>
    /// A new list of the abilities of that type that the car may use now, in list order; empty when
    /// the car is not in the deck. The player's car asks with its live model's name.
    /// </summary>
    public static List<VehicleAbility> GetAbilities(string? carName, VehicleAbility.Type abilityType)
    {
        var found = new List<VehicleAbility>();
        if (abilityType == VehicleAbility.Type.None || GetDeckEntry(carName) is not { } entry)
        {
            return found;
        }
        foreach (var a in entry.abilities)
        {
            if (a.type == abilityType && a.CanBeUsed())
            {
                found.Add(a);
            }
        }
        return found;
    }

    /// <summary>The first ability of that type the car may use now, or none (no list is made).</summary>
    public static VehicleAbility? GetFirstUsableAbility(string? carName, VehicleAbility.Type abilityType)
    {
        if (abilityType == VehicleAbility.Type.None || GetDeckEntry(carName) is not { } entry)
        {
            return null;
        }
        var list = entry.abilities;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].type == abilityType && list[i].CanBeUsed())
            {
                return list[i];
            }
        }
        return null;
    }

    /// <summary>The car may use at least one ability of that type now.</summary>
    public static bool HasUsableAbility(string? carName, VehicleAbility.Type abilityType) =>
        GetFirstUsableAbility(carName, abilityType) is not null;

    /// <summary>
    /// Uses the first usable ability of that type (a forgiven crash or park), counting the use.
    /// False when the car has none left.
    /// </summary>
    public static bool TryUseAbility(string? carName, VehicleAbility.Type abilityType)
    {
        if (GetFirstUsableAbility(carName, abilityType) is not { } ability)
        {
            return false;
        }
        ability.Use();
        return true;
    }

    /// <summary>
    /// The park earnings abilities of the car, in list order: each usable one that applies to this
    /// park counts a use and passes its factor through it: the quality factor for weak, good and every
    /// park, the perfect factor for a perfect park.
    /// </summary>
    public static void ApplyEarningsAbilities(string? carName, int parkingQuality, ref float qualityFactor, ref float extraFactor)
    {
        if (GetDeckEntry(carName) is not { } entry)
        {
            return;
        }
        foreach (var a in entry.abilities)
        {
            var applies = a.type switch
            {
                VehicleAbility.Type.WeakParkEarnings => parkingQuality == 1,
                VehicleAbility.Type.GoodParkEarnings => parkingQuality == 2,
                VehicleAbility.Type.ParkEarnings => true,
                VehicleAbility.Type.PerfectParkEarnings => parkingQuality == Var.PerfectPark,
                _ => false,
            };
            if (!applies || !a.CanBeUsed())
            {
                continue;
            }
            a.Use();
            if (a.type == VehicleAbility.Type.PerfectParkEarnings)
            {
                extraFactor = a.ModifyValue(extraFactor);
            }
            else
            {
                qualityFactor = a.ModifyValue(qualityFactor);
            }
        }
    }

    /// <summary>
    /// Which deck car the next player car is: drawn by the deck entries' weights (uniform before the
    /// first <see cref="SetUpAbilities"/>). None for an empty deck.
    /// </summary>
    public static VehicleSkin? ChooseDeckCar() => CarDeck.ChooseDeckCar(VEHICLE_ABILITY_LIST, static e => e.spawnWeight, static e => e.carName);

    // The car the player drives now: its live model's name.
    private static string? PlayerCarName() => The.player is { IsDestroyed: false } p ? p.skin?.carName : null;

    private static AbilitiesState HeldAbilities => GameSession.Get<AbilitiesState>();

    /// <summary>What GameLogic keeps for the current game session; each session starts it afresh.</summary>
    private sealed class AbilitiesState
    {
        internal List<SavedVehicleInDeck> VEHICLE_ABILITY_LIST = [];
    }
}

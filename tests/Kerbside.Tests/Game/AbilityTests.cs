/*
 * Tests the abilities that cars bring to the deck: their arithmetic, the conditions under which
 * they act, how they pass between cars and how they read to the player. DeckFixture starts a game
 * host and fills shared static state, namely the catalogue, the owned cars and the deck, with cars
 * a test has made. SetUp turns the abilities of those cars into copies held per deck car, and the
 * checks read these entries, the earnings of a park or run-wide figures such as the goal. A change
 * to the deck, a level or a template needs another SetUp to reach the copies.
 */
using Kerbside.Engine;
using Kerbside.Game.Core;
using static Kerbside.Game.Core.VehicleAbility;
using Type = Kerbside.Game.Core.VehicleAbility.Type;

namespace Kerbside.Tests.Game;

/// <summary>
/// The game with a deck of made-up cars: a catalogue of exactly these cars, the deck of them in order,
/// each owned with one card. Abilities are set up with <see cref="SetUp"/>.
/// </summary>
internal sealed class DeckFixture : IDisposable
{
    public DeckFixture(params VehicleSkin[] deck)
        : this(deck, deck.Length)
    {
    }

    /// <summary>
    /// The host comes first, and the catalogue and save lists are then written over the state it
    /// started with. deckSize takes cars from the front of the list, so the rest are owned but not
    /// in play. The catalogue reads cars[0], so even an empty deck needs one car. level is the
    /// game's level, not that of an ability.
    /// </summary>
    public DeckFixture(VehicleSkin[] cars, int deckSize, int level = 1)
    {
        Game = new GameTestHost(level: level);
        Game.Step(2);
        CarCatalogue.Use(new CarCatalogue(cars, [cars[0]], new VehicleSkin { carName = "Police" }));
        Var.unlockedCars = [.. cars.Select(c => new SaveCar(c.carName, c.carsOwned))];
        Var.selectedCars = [.. cars.Take(deckSize).Select(c => new SaveCar(c.carName, c.carsOwned))];
    }

    public GameTestHost Game { get; }

    /// <summary>
    /// level is the default ability level, 0 for a locked car, and gives way to a level stored with
    /// SetLevel. The ability objects are passed on as they are, so a test that keeps one can
    /// inspect it as the template after copies were made.
    /// </summary>
    public static VehicleSkin Car(string name, int maxSpeed = 15, float minSpeed = 10f, int level = 1, params VehicleAbility[] abilities) => new()
    {
        carName = name,
        _maxSpeed = maxSpeed,
        _minSpeed = minSpeed,
        defaultAbilityLevel = level,
        abilities = [.. abilities],
    };

    /// <summary>
    /// The defaults multiply by 1 for the car's own use, so an ability made with them alone changes
    /// no amount.
    /// </summary>
    public static VehicleAbility Ability(Type type, float value = 1f, ValueModifier modifier = ValueModifier.Multiply, AffectedCar affected = AffectedCar.This) =>
        new(type) { value = value, valueModifier = modifier, affectedCar = affected };

    /// <summary>Stores an ability level bought in the garage.</summary>
    public static void SetLevel(string carName, int level) => App.Current.Settings.SetInt(SettingsKeys.Upgrade(carName), level);

    /// <summary>
    /// Builds the deck entries with fresh copies of the abilities, as opening the main menu does,
    /// so uses counted on earlier copies are gone. firstSpawned names the car that receives
    /// abilities meant for the first one spawned; null names none.
    /// </summary>
    public void SetUp(string? firstSpawned = null) => Game.Logic.SetUpAbilities(firstSpawned);

    /// <summary>
    /// Throws when the car is missing, so a wrong name in a test is reported by that name and not
    /// as a null reference.
    /// </summary>
    public GameLogic.SavedVehicleInDeck Entry(string carName) => GameLogic.GetDeckEntry(carName) ?? throw new InvalidOperationException(carName + " is not in the deck");

    /// <summary>
    /// More than a reading: the call uses up the abilities that act on the park and raises their
    /// usedCount, so calling it twice can give two different amounts.
    /// </summary>
    public static int Earnings(string carName, int quality) => Var.GetParkEarnings(Var.GetCar(carName)!, quality);

    public void Dispose()
    {
        // The catalogue and the location are static and outlive the host, so they are put back
        // here to keep one test's cars and city out of the next.
        Game.Dispose();
        CarCatalogue.Use(null);
        CarDeck.currentLocation = Location.None;
    }
}

/// <summary>What each ability does, when a copy may act, how the deck hands abilities over, and the texts.</summary>
public sealed class AbilityTests
{
    private static DeckFixture OneCar(params VehicleAbility[] abilities) => new(DeckFixture.Car("Solo", abilities: abilities));

    /// <summary>
    /// The last case casts 9, which is not one of the four modifiers tested before it, and expects
    /// the quantity to come back unchanged at 5.
    /// </summary>
    [Theory]
    [InlineData(ValueModifier.Multiply, 2f, 5f, 10f)]
    [InlineData(ValueModifier.Add, 2f, 5f, 7f)]
    [InlineData(ValueModifier.Divide, 2f, 5f, 2.5f)]
    [InlineData(ValueModifier.Set, 2f, 5f, 2f)]
    [InlineData((ValueModifier)9, 2f, 5f, 5f)]
    public void A_modifier_changes_the_quantity_it_acts_on(ValueModifier modifier, float value, float quantity, float expected) =>
        Assert.Equal(expected, DeckFixture.Ability(Type.ParkEarnings, value, modifier).ModifyValue(quantity));

    [Theory]
    // type, modifier, value, park quality → earnings of a common one-card car (20 a park, 40 perfect), uses counted.
    [InlineData(Type.WeakParkEarnings, ValueModifier.Multiply, 2f, 1, 40, 1)]
    [InlineData(Type.WeakParkEarnings, ValueModifier.Multiply, 2f, 2, 20, 0)]
    [InlineData(Type.GoodParkEarnings, ValueModifier.Multiply, 1.5f, 2, 30, 1)]
    [InlineData(Type.GoodParkEarnings, ValueModifier.Multiply, 1.5f, 3, 40, 0)]
    [InlineData(Type.ParkEarnings, ValueModifier.Multiply, 1.1f, 1, 22, 1)]
    [InlineData(Type.ParkEarnings, ValueModifier.Multiply, 1.1f, 3, 42, 1)]
    [InlineData(Type.ParkEarnings, ValueModifier.Multiply, 1.1f, 0, 22, 1)]
    [InlineData(Type.ParkEarnings, ValueModifier.Divide, 2f, 1, 10, 1)]
    [InlineData(Type.ParkEarnings, ValueModifier.Set, 3f, 2, 60, 1)]
    // The perfect factor, not the ordinary part: 1.5 × 20 + 20.
    [InlineData(Type.PerfectParkEarnings, ValueModifier.Multiply, 1.5f, 3, 50, 1)]
    [InlineData(Type.PerfectParkEarnings, ValueModifier.Multiply, 1.5f, 1, 20, 0)]
    // Kinds that do not act on earnings leave them alone.
    [InlineData(Type.CanCrash, ValueModifier.Multiply, 5f, 1, 20, 0)]
    public void Earnings_abilities_change_the_park_they_are_for(Type type, ValueModifier modifier, float value, int quality, int expected, int uses)
    {
        // The ability acts on a pay factor that starts at 1 and is worth 20 a point. Set 3 thus
        // pays 60 and not 3, and Divide by 2 pays 10. A perfect park adds a second 20 with a
        // factor of its own, so ParkEarnings at 1.1 gives 22 + 20 = 42.
        using var deck = OneCar(DeckFixture.Ability(type, value, modifier));
        deck.SetUp();
        Assert.Equal(expected, DeckFixture.Earnings("Solo", quality));
        // Has to follow the earnings call, which does the counting. An ability that left the park
        // alone must not have spent a use.
        Assert.Equal(uses, deck.Entry("Solo").abilities[0].usedCount);
    }

    [Fact]
    public void Earnings_abilities_of_one_car_apply_in_list_order()
    {
        // (1 + 1) × 2 = 4, not 1 × 2 + 1 = 3: the order of the list decides.
        using var deck = OneCar(
            DeckFixture.Ability(Type.ParkEarnings, 1f, ValueModifier.Add),
            DeckFixture.Ability(Type.ParkEarnings, 2f));
        deck.SetUp();
        // The factor of 4 is worth 4 × 20 = 80; with the two abilities swapped it would be 3 × 20
        // = 60.
        Assert.Equal(80, DeckFixture.Earnings("Solo", 1));
    }

    [Fact]
    public void An_ability_for_a_specific_park_acts_on_that_park_only()
    {
        var ability = DeckFixture.Ability(Type.ParkEarnings, 2f);
        ability.onSpecificParking = 3;
        using var deck = OneCar(ability);
        deck.SetUp();
        var earnings = new List<int>();
        for (var park = 1; park <= 4; park++)
        {
            // One SetUp serves the four parks, because the park number is compared when the
            // earnings are asked for and not when the copies are made. Only with the count at 3
            // does the pay double from 20 to 40.
            Var.parkingsCount = park;
            earnings.Add(DeckFixture.Earnings("Solo", 1));
        }
        Assert.Equal([20, 20, 40, 20], earnings);
    }

    [Fact]
    public void Limited_uses_run_out_within_a_run_and_come_back_with_the_next()
    {
        var crash = DeckFixture.Ability(Type.CanCrash);
        crash.maxUsages = 1;
        var money = DeckFixture.Ability(Type.ParkEarnings, 2f);
        money.maxUsages = 2;
        using var deck = OneCar(crash, money);
        deck.SetUp();

        Assert.True(GameLogic.TryUseAbility("Solo", Type.CanCrash));
        Assert.False(GameLogic.TryUseAbility("Solo", Type.CanCrash));
        // The calls run from left to right and share one copy with two uses, so the first two pay
        // double and the third falls back to the plain 20.
        Assert.Equal([40, 40, 20], new[] { DeckFixture.Earnings("Solo", 1), DeckFixture.Earnings("Solo", 1), DeckFixture.Earnings("Solo", 1) });

        // The next opening of the main menu makes fresh copies; the templates never counted.
        deck.SetUp();
        Assert.True(GameLogic.HasUsableAbility("Solo", Type.CanCrash));
        Assert.Equal(0, crash.usedCount);
    }

    [Theory]
    // affected, max uses, used, specific park, parks so far, ability city, city (codes), owner level, giver level (−1: no giver) → usable.
    [InlineData(AffectedCar.This, 0, 5, 0, 0, "None", "None", 1, -1, true)]
    [InlineData(AffectedCar.WholeDeck, 0, 0, 0, 0, "None", "None", 1, -1, false)]
    [InlineData(AffectedCar.This, 2, 1, 0, 0, "None", "None", 1, -1, true)]
    [InlineData(AffectedCar.This, 2, 2, 0, 0, "None", "None", 1, -1, false)]
    [InlineData(AffectedCar.This, 0, 0, 3, 3, "None", "None", 1, -1, true)]
    [InlineData(AffectedCar.This, 0, 0, 3, 2, "None", "None", 1, -1, false)]
    [InlineData(AffectedCar.This, 0, 0, 0, 0, "tokyo", "tokyo", 1, -1, true)]
    [InlineData(AffectedCar.This, 0, 0, 0, 0, "tokyo", "cairo", 1, -1, false)]
    [InlineData(AffectedCar.This, 0, 0, 0, 0, "None", "cairo", 1, -1, true)]
    [InlineData(AffectedCar.This, 0, 0, 0, 0, "None", "None", 0, -1, false)]
    // A handed-over copy is judged by its giver's level, not by its owner's.
    [InlineData(AffectedCar.This, 0, 0, 0, 0, "None", "None", 0, 2, true)]
    [InlineData(AffectedCar.This, 0, 0, 0, 0, "None", "None", 3, 0, false)]
    public void A_copy_may_act_only_when_every_condition_holds(
        AffectedCar affected, int maxUsages, int used, int specificPark, int parks, string abilityCity, string city, int ownerLevel, int giverLevel, bool usable)
    {
        using var deck = new DeckFixture(DeckFixture.Car("Owner", level: 0), DeckFixture.Car("Giver", level: 0));
        DeckFixture.SetLevel("Owner", ownerLevel);
        // A giver level of −1 marks a case without a giver. It is stored as 0 here, and the
        // giver's name is left empty further down, so that level plays no part.
        DeckFixture.SetLevel("Giver", Math.Max(giverLevel, 0));
        Var.parkingsCount = parks;
        CarDeck.currentLocation = Location.Of(city);
        // The copy is written by hand and not made by SetUp, so the conditions can be varied one
        // by one. A 0 for the use limit or the park number and None for the city mean no
        // restriction: five uses against a limit of 0 still pass, two against 2 do not. A copy
        // must also be marked This, which the WholeDeck case is not.
        var copy = DeckFixture.Ability(Type.ParkEarnings, affected: affected);
        copy.maxUsages = maxUsages;
        copy.usedCount = used;
        copy.onSpecificParking = specificPark;
        copy.location = Location.Of(abilityCity);
        copy.ownerCarName = "Owner";
        copy.giverCarName = giverLevel < 0 ? "" : "Giver";
        Assert.Equal(usable, copy.CanBeUsed());
    }

    [Theory]
    // A locked car (level 0) hands over nothing usable, except where the receiving car's level judges the copy.
    [InlineData(AffectedCar.FirstSpawned, 17, true)]
    [InlineData(AffectedCar.FasterCars, 17, true)]
    [InlineData(AffectedCar.SlowerCars, 11, true)]
    [InlineData(AffectedCar.WholeDeck, 17, false)]
    [InlineData(AffectedCar.SecondInDeck, 17, false)]
    [InlineData(AffectedCar.Fastest, 17, false)]
    public void A_locked_car_hands_over_only_what_the_receiver_unlocks(AffectedCar affected, int partnerTopSpeed, bool usable)
    {
        // The locked car's top speed is 14, so a partner at 17 counts as faster and one at 11 as
        // slower. Level 0 and level 1 set the two apart: a copy judged by its giver is useless,
        // one judged by its receiver works.
        using var deck = new DeckFixture(
            DeckFixture.Car("Locked", maxSpeed: 14, level: 0, abilities: DeckFixture.Ability(Type.ParkEarnings, 2f, affected: affected)),
            DeckFixture.Car("Partner", maxSpeed: partnerTopSpeed, level: 1));
        deck.SetUp(firstSpawned: "Partner");

        // The copy arrives in all six cases. What differs is whether it may act, so counting
        // abilities alone would not tell the cases apart.
        Assert.Single(deck.Entry("Partner").abilities);
        Assert.Equal(usable, GameLogic.HasUsableAbility("Partner", Type.ParkEarnings));
        Assert.False(GameLogic.HasUsableAbility("Locked", Type.ParkEarnings));
        // A working copy doubles the partner's 20; an unusable one is passed over without an
        // error.
        Assert.Equal(usable ? 40 : 20, DeckFixture.Earnings("Partner", 1));
    }

    [Theory]
    // Who receives the first deck car's main ability, as ability counts per deck car (the giver has one of its own).
    // Top speeds: the giver 15, then 15, 17 and 13.
    [InlineData(AffectedCar.This, 4, "1 0 0 0")]
    [InlineData(AffectedCar.FirstInDeck, 4, "2 0 0 0")]
    [InlineData(AffectedCar.SecondInDeck, 4, "1 1 0 0")]
    [InlineData(AffectedCar.FourthInDeck, 4, "1 0 0 1")]
    [InlineData(AffectedCar.FourthInDeck, 3, "1 0 0")]
    [InlineData(AffectedCar.WholeDeck, 4, "2 1 1 1")]
    [InlineData(AffectedCar.Fastest, 4, "1 0 1 0")]
    [InlineData(AffectedCar.Slowest, 4, "1 0 0 1")]
    // Never the giver itself, nor a car as fast as it.
    [InlineData(AffectedCar.FasterCars, 4, "1 0 1 0")]
    [InlineData(AffectedCar.SlowerCars, 4, "1 0 0 1")]
    // The first spawned car here is the second deck car.
    [InlineData(AffectedCar.FirstSpawned, 4, "1 1 0 0")]
    public void The_main_ability_goes_to_the_deck_cars_it_is_meant_for(AffectedCar affected, int deckSize, string counts)
    {
        VehicleSkin[] cars =
        [
            DeckFixture.Car("Giver", maxSpeed: 15, abilities: DeckFixture.Ability(Type.ParkEarnings, 2f, affected: affected)),
            DeckFixture.Car("Twin", maxSpeed: 15),
            DeckFixture.Car("Quick", maxSpeed: 17),
            DeckFixture.Car("Slow", maxSpeed: 13),
        ];
        // A deck of three leaves Slow out, so an ability meant for the fourth car finds no
        // receiver and the counts stay at 1 0 0.
        using var deck = new DeckFixture(cars, deckSize);
        deck.SetUp(firstSpawned: "Twin");

        // The entries stand in deck order. The giver's first ability is its own and keeps its
        // original target, so the check below skips it; what follows it in the giver's list, and
        // everything in the other lists, was received.
        Assert.Equal(counts, string.Join(' ', GameLogic.VEHICLE_ABILITY_LIST.Select(e => e.abilities.Count)));
        // Received copies act for their own car and are handed on no further.
        Assert.All(GameLogic.VEHICLE_ABILITY_LIST.SelectMany(e => e.abilities.Skip(e.carName == "Giver" ? 1 : 0)), a =>
        {
            Assert.Equal(AffectedCar.This, a.affectedCar);
            Assert.True(a.CanBeUsed());
        });
    }

    [Fact]
    public void Only_the_main_ability_is_handed_over()
    {
        using var deck = new DeckFixture(
            DeckFixture.Car("Giver", abilities: [DeckFixture.Ability(Type.CanCrash), DeckFixture.Ability(Type.ParkEarnings, 2f, affected: AffectedCar.WholeDeck)]),
            DeckFixture.Car("Other"));
        // The main ability is the first in the list, here CanCrash, which is meant for its own
        // car. The second is addressed to the whole deck but stays with the giver because of its
        // place.
        deck.SetUp();
        Assert.Empty(deck.Entry("Other").abilities);
    }

    [Theory]
    // (top speed, start speed) of four deck cars → index of the fastest and of the slowest.
    [InlineData("15/10 17/9 17/11 17/11", 2, 0)]
    [InlineData("13/10 13/9 13/9 15/8", 3, 1)]
    [InlineData("14/10 14/10 14/10 14/10", 0, 0)]
    public void Fastest_and_slowest_go_by_top_speed_then_start_speed_then_deck_order(string speeds, int fastest, int slowest)
    {
        // Builds cars from pairs such as 17/9, top speed 17 and start speed 9, and names them by
        // position. The invariant culture keeps the parsing the same under any system language.
        var cars = speeds.Split(' ').Select((s, i) =>
        {
            var parts = s.Split('/');
            return DeckFixture.Car("Car" + i, maxSpeed: int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), minSpeed: float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
        }).ToArray();
        using var deck = new DeckFixture(cars);
        deck.SetUp();
        // In the first case three cars reach 17; a start speed of 11 beats 9, and of the two cars
        // left the earlier wins, index 2. The slowest goes the other way on speeds, but a tie
        // still falls to the earlier car: in the second case index 1, not 2.
        Assert.Same(GameLogic.VEHICLE_ABILITY_LIST[fastest], GameLogic.GetFastestCarInDeck());
        Assert.Same(GameLogic.VEHICLE_ABILITY_LIST[slowest], GameLogic.GetSlowestCarInDeck());
    }

    [Fact]
    public void An_empty_deck_has_no_fastest_or_slowest_car()
    {
        // The car is there because the catalogue needs one; with a deck size of 0 it is owned but
        // not selected.
        using var deck = new DeckFixture([DeckFixture.Car("Alone")], deckSize: 0);
        deck.SetUp();
        Assert.Null(GameLogic.GetFastestCarInDeck());
        Assert.Null(GameLogic.GetSlowestCarInDeck());
    }

    [Theory]
    // affected, modifier, value, deck size → parkings of the run (10 allowed).
    [InlineData(AffectedCar.This, ValueModifier.Add, 2f, 3, 12)]
    [InlineData(AffectedCar.This, ValueModifier.Multiply, 1.25f, 1, 13)]
    // The giver's own copy and one copy per deck car, the giver included: 10 + 2 + 3 × 2.
    [InlineData(AffectedCar.WholeDeck, ValueModifier.Add, 2f, 3, 18)]
    // An authored division by 0 gives no count: the parkings stay as they were.
    [InlineData(AffectedCar.This, ValueModifier.Divide, 0f, 1, 10)]
    public void Extra_parkings_are_counted_from_the_allowed_parkings_at_every_opening_of_the_menu(AffectedCar affected, ValueModifier modifier, float value, int deckSize, int expected)
    {
        VehicleSkin[] cars =
        [
            DeckFixture.Car("Giver", abilities: DeckFixture.Ability(Type.ExtraParkingCars, value, modifier, affected)),
            DeckFixture.Car("Second"),
            DeckFixture.Car("Third"),
        ];
        using var deck = new DeckFixture(cars, deckSize);
        deck.SetUp();
        Assert.Equal(expected, GameLogic.PARKINGS_LEFT);
        // Repeated openings must not pile up. Counting from the previous result would turn 12 into
        // 14 and then 16, so the sum has to start again from the 10 allowed parkings.
        deck.SetUp();
        deck.SetUp();
        Assert.Equal(expected, GameLogic.PARKINGS_LEFT);
    }

    [Theory]
    // modifier, value, level → the run's goal.
    [InlineData(ValueModifier.Multiply, 0.95f, 1, 95f)]
    [InlineData(ValueModifier.Add, -30f, 2, 120f)]
    // Never below 1, never unreachable.
    [InlineData(ValueModifier.Multiply, 0f, 1, 1f)]
    [InlineData(ValueModifier.Add, -500f, 3, 1f)]
    [InlineData(ValueModifier.Divide, 0f, 1, 100f)]
    public void A_goal_ability_changes_the_level_goal_within_bounds(ValueModifier modifier, float value, int level, float goal)
    {
        // The plain goals are 100 at level 1 and 150 at level 2, so −30 gives 120. A result of 0
        // or less is raised to 1, and a division by 0 leaves the 100 as it was.
        using var deck = new DeckFixture([DeckFixture.Car("Goal", abilities: DeckFixture.Ability(Type.LevelEarningsGoal, value, modifier))], 1, level);
        deck.SetUp();
        Assert.Equal(goal, Var.scoreToNextLevel);
    }

    [Fact]
    public void A_car_taken_out_of_the_deck_takes_its_run_wide_effects_with_it()
    {
        using var deck = new DeckFixture(
            DeckFixture.Car("Plain"),
            DeckFixture.Car("Helper", abilities: [DeckFixture.Ability(Type.LevelEarningsGoal, 0.5f), DeckFixture.Ability(Type.ExtraParkingCars, 3f, ValueModifier.Add)]));
        deck.SetUp();
        Assert.Equal((50f, 13), (Var.scoreToNextLevel, GameLogic.PARKINGS_LEFT));

        // Helper leaves the deck but is still owned, which shows that run-wide effects come from
        // the selected cars. The next SetUp goes back to the plain 100 and 10 and not on from 50
        // and 13.
        Var.selectedCars.RemoveAt(1);
        deck.SetUp();
        Assert.Equal((100f, 10), (Var.scoreToNextLevel, GameLogic.PARKINGS_LEFT));
    }

    [Fact]
    public void A_locked_car_run_wide_abilities_act_at_their_value_one_step_below_level_one()
    {
        // Values at level 0 lie one upgrade step below those at level 1. The goal ability is given
        // no step, so it halves the goal at either level, while the other two move with the level.
        var parkings = DeckFixture.Ability(Type.ExtraParkingCars, 3f, ValueModifier.Add);
        parkings.upgradeValueAdd = 1f;
        var goal = DeckFixture.Ability(Type.LevelEarningsGoal, 0.5f);
        var chance = DeckFixture.Ability(Type.SpawnChance, 4f);
        chance.upgradeValueAdd = 1f;
        using var deck = new DeckFixture(DeckFixture.Car("Locked", level: 0, abilities: [parkings, goal, chance]));
        deck.SetUp();
        // Level 0: 3 − 1 more parkings, the goal halved, the weight × (4 − 1); none of them can be used in a park.
        Assert.Equal((12, 50f, 3f), (GameLogic.PARKINGS_LEFT, Var.scoreToNextLevel, deck.Entry("Locked").spawnWeight));
        // Run-wide effects are applied without asking CanBeUsed, which is why they work for a
        // locked car although it refuses the same copies.
        Assert.All(deck.Entry("Locked").abilities, a => Assert.False(a.CanBeUsed()));

        DeckFixture.SetLevel("Locked", 1);
        deck.SetUp();
        Assert.Equal((13, 50f, 4f), (GameLogic.PARKINGS_LEFT, Var.scoreToNextLevel, deck.Entry("Locked").spawnWeight));
    }

    [Theory]
    [InlineData(ValueModifier.Multiply, 2f, 2f)]
    // Weights are whole numbers, rounded up: 1 + 0.5 → 2.
    [InlineData(ValueModifier.Add, 0.5f, 2f)]
    [InlineData(ValueModifier.Divide, 2f, 1f)]
    public void A_spawn_chance_ability_changes_its_own_car_weight(ValueModifier modifier, float value, float weight)
    {
        using var deck = new DeckFixture(DeckFixture.Car("Lucky", abilities: DeckFixture.Ability(Type.SpawnChance, value, modifier)), DeckFixture.Car("Plain"));
        deck.SetUp();
        // The plain weight is 1. Divided by 2 it would be 0.5, which rounds up to 1, so a spawn
        // chance ability of this kind cannot push the car down to a weight of 0.
        Assert.Equal(weight, deck.Entry("Lucky").spawnWeight);
        Assert.Equal(1f, deck.Entry("Plain").spawnWeight);
    }

    [Fact]
    public void The_drawn_deck_car_follows_the_weights()
    {
        using var deck = new DeckFixture(DeckFixture.Car("Lucky", abilities: DeckFixture.Ability(Type.SpawnChance, 3f)), DeckFixture.Car("Plain"));
        deck.SetUp();
        // Weights of 3 and 1 give Lucky three draws in four, about 3000 of 4000. The standard
        // deviation is near 27, so the 200 allowed on either side is wide enough that chance
        // hardly ever fails the test.
        var lucky = Enumerable.Range(0, 4000).Count(_ => GameLogic.ChooseDeckCar()?.carName == "Lucky");
        Assert.InRange(lucky, 2800, 3200);
    }

    [Theory]
    // level → copy value: value + upgradeValueAdd × (level − 1), one step down for a locked car.
    [InlineData(1, 1.1f)]
    [InlineData(3, 1.2f)]
    [InlineData(0, 1.05f)]
    public void Copies_carry_the_value_of_the_car_ability_level(int level, float value)
    {
        var template = DeckFixture.Ability(Type.ParkEarnings, 1.1f);
        template.upgradeValueAdd = 0.05f;
        using var deck = new DeckFixture(DeckFixture.Car("Upgraded", level: 0, abilities: template));
        // The stored level decides, not the car's default of 0. Level 3 gives 1.1 + 0.05 × 2 = 1.2
        // and level 0 gives 1.1 − 0.05 = 1.05.
        DeckFixture.SetLevel("Upgraded", level);
        deck.SetUp();
        Assert.Equal(value, deck.Entry("Upgraded").abilities[0].value, 5);
        // The upgrade is worked into the copy alone. If it were written back to the template, each
        // SetUp would add it once more.
        Assert.Equal(1.1f, template.value);
    }

    [Fact]
    public void A_copy_keeps_the_rule_and_leaves_the_texts_and_prices_to_the_template()
    {
        var template = new VehicleAbility(Type.CanParkInSpecificIllegal)
        {
            name = "authoring",
            localizationKey = "ability_park_garbage",
            affectedCar = AffectedCar.Slowest,
            maxUsages = 2,
            usedCount = 1,
            illegalParkingType = IllegalParkingType.Garbage,
            maxUpgrades = 4,
            upgradePrice = 900,
            upgradeValueAdd = 0.5f,
        };
        // The target changes from Slowest to This, so the clone acts for the car that holds it and
        // is not handed on. The count of 1 use is carried over with the limit of 2, which leaves
        // one use.
        var clone = GameLogic.CloneAbility(template, "Giver");
        Assert.Equal((AffectedCar.This, "Giver", 2, 1, IllegalParkingType.Garbage, 0.5f), (clone.affectedCar, clone.giverCarName, clone.maxUsages, clone.usedCount, clone.illegalParkingType, clone.upgradeValueAdd));
        // These four serve display and the garage, so they are not copied: the price, for
        // instance, is 500 and not the template's 900.
        Assert.Equal((null, "", 0, 500), (clone.name, clone.localizationKey, clone.maxUpgrades, clone.upgradePrice));
    }

    [Theory]
    // key, type, modifier, value, value added per level, level → the player's text.
    [InlineData("ability_park_earnings", Type.ParkEarnings, ValueModifier.Multiply, 1.1f, 0.05f, 2, "x1.15 money on every park")]
    [InlineData("ability_park_earnings", Type.ParkEarnings, ValueModifier.Multiply, 1.1f, 0.05f, 1, "x1.1 money on every park")]
    // The money per prop in all: the 2 every prop pays plus the ability's 2.5.
    [InlineData("ability_prop_hit_any", Type.EarningsOnPropHit, ValueModifier.Add, 2.5f, 0f, 1, "$4.5 for every prop knocked over")]
    [InlineData("ability_prop_hit_any", Type.EarningsOnPropHit, ValueModifier.Multiply, 2f, 0f, 1, "$2 for every prop knocked over")]
    [InlineData("ability_extra_parkings", Type.ExtraParkingCars, ValueModifier.Add, 2f, 1f, 3, "+4 parkings every run")]
    [InlineData("ability_park_too_late", Type.ParkTooLate, ValueModifier.Multiply, 1f, 0f, 1, "A late release still parks")]
    public void A_description_shows_the_value_at_the_owner_level(string key, Type type, ValueModifier modifier, float value, float perLevel, int level, string text)
    {
        // No made-up deck is needed here, as the text is built from the ability itself. The
        // owner's name is set by hand, because that is how the description finds the stored level.
        using var game = new GameTestHost();
        DeckFixture.SetLevel("Pebble", level);
        var ability = DeckFixture.Ability(type, value, modifier);
        ability.upgradeValueAdd = perLevel;
        ability.localizationKey = key;
        ability.ownerCarName = "Pebble";
        // The value shown includes the upgrades: 1.1 + 0.05 × 1 reads x1.15 at level 2, and 2 + 1
        // × 2 reads +4 at level 3.
        Assert.Equal(text, ability.GetLocalizedDescription());
    }

    [Fact]
    public void The_player_car_asks_for_its_usable_abilities_of_one_kind()
    {
        // A template whose single use is already counted. Copies take the count over, so this one
        // arrives spent and must be missing from the answer.
        var spent = DeckFixture.Ability(Type.CanParkAnywhere);
        spent.maxUsages = 1;
        spent.usedCount = 1;
        using var deck = OneCar(DeckFixture.Ability(Type.CanParkAnywhere, 2f), spent, DeckFixture.Ability(Type.CanCrash), DeckFixture.Ability(Type.CanParkAnywhere, 3f));
        deck.SetUp();

        // The answer keeps the order of the car's list and leaves out the spent copy and the
        // CanCrash ability. An unknown car gives an empty list and no error.
        Assert.Equal([2f, 3f], GameLogic.GetAbilities("Solo", Type.CanParkAnywhere).Select(a => a.value));
        Assert.Empty(GameLogic.GetAbilities("Solo", Type.None));
        Assert.Empty(GameLogic.GetAbilities("Not in the deck", Type.CanParkAnywhere));
        // A new list is made per call, so one that a caller holds on to is not changed by the next
        // question.
        Assert.NotSame(GameLogic.GetAbilities("Solo", Type.CanCrash), GameLogic.GetAbilities("Solo", Type.CanCrash));
    }
}

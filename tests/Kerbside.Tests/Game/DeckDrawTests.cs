/*
 * Checks how cars are drawn: the shuffle bags that pick a rarity, the card lists built from them,
 * the saving of won cards and the weighted choice of the next car. A bag is an array of counts
 * indexed by CarRarity, from common at 0 to legendary at 3; a draw picks a rarity, then one is
 * taken from its count, and an emptied bag is refilled from a default. Var and CarDeck keep their
 * state in static members, so each test opens a ProgressSandbox before it touches them. Tests of
 * chance use many draws and a tolerance, mostly with a fixed seed so that a result can be
 * repeated.
 */
using Kerbside.Engine.Core;
using Kerbside.Game.Core;

namespace Kerbside.Tests.Game;

public sealed class DeckDrawTests
{
    /// <summary>
    /// Without a home argument the car gets the default location, which the location test uses for
    /// a car at home nowhere.
    /// </summary>
    private static VehicleSkin Car(string name, CarRarity rarity, Location home = default) =>
        new() { carName = name, carCode = name.ToLowerInvariant(), rarity = rarity, homeLocation = home, abilities = [new VehicleAbility(VehicleAbility.Type.ParkEarnings)] };

    /// <summary>A small catalogue made directly, so that it may break rules a shipped one may not.</summary>
    private static CarCatalogue Catalogue(params VehicleSkin[] cars) =>
        new(cars, [cars[0]], new VehicleSkin { carName = "Police", carCode = "police" });

    /// <summary>
    /// Draws and removes cards until the bag's last one has gone, and returns how often each rarity
    /// came. The rarity is picked first and taken out in a second call, and the bag is replaced by
    /// what that call returns.
    /// </summary>
    private static Dictionary<CarRarity, int> DrawUntilRefill(int[] bag, int[] defaultBag, bool limit, out int draws)
    {
        var counts = Enum.GetValues<CarRarity>().ToDictionary(r => r, _ => 0);
        draws = 0;
        while (true)
        {
            var rarity = Var.GetRarityFromShuffleBag(bag);
            // A rarity with a count of zero must not be drawn; the message shows the bag as it was
            // at that draw.
            Assert.True(bag[(int)rarity] > 0, $"drew {rarity} from [{string.Join(", ", bag)}]");
            counts[rarity]++;
            draws++;
            // Counted before the removal, because taking the last card refills the bag and an
            // empty one would not be seen here. A total of 1 therefore means that the card just
            // drawn was the last.
            var total = Var.ShuffleBagCount(bag);
            bag = Var.RemoveCarFromShuffleBag(rarity, bag, defaultBag, limit);
            if (total == 1)
            {
                return counts;
            }
            // Stops the loop if a removal ever fails to shrink the bag.
            Assert.True(draws < 1000);
        }
    }

    [Fact]
    public void A_full_unlimited_bag_gives_exactly_its_counts_before_it_refills()
    {
        using var sandbox = new ProgressSandbox();
        int[] full = [14, 5, 1, 1];
        // The bag is a copy, so that drawing from it cannot change the default it is refilled
        // from.
        var counts = DrawUntilRefill((int[])full.Clone(), full, false, out var draws);
        // 14 + 5 + 1 + 1 = 21 cards, each drawn once before the refill.
        Assert.Equal(21, draws);
        Assert.Equal([14, 5, 1, 1], counts.Values);
    }

    [Theory]
    [InlineData(9, 30)]
    [InlineData(15, 30)]
    public void A_limited_refill_from_level_nine_gives_twenty_with_epic_or_legendary_never_both(int level, int refills)
    {
        // The level serves as the seed too, so the count of legendary bags checked at the end is
        // the same on each run.
        using var sandbox = new ProgressSandbox(seed: level);
        Var.currentLevel = level;
        int[] full = [14, 5, 1, 1];
        var withLegendary = 0;
        for (var i = 0; i < refills; i++)
        {
            var bag = Var.ResetShuffleBag(full, true);
            var counts = DrawUntilRefill(bag, full, true, out var draws);
            Assert.Equal(20, draws);
            Assert.Equal(14, counts[CarRarity.Common]);
            Assert.Equal(5, counts[CarRarity.Rare]);
            // The default has one epic and one legendary, but a limited refill keeps one of the
            // two: 14 + 5 + 1 = 20 draws, not 21.
            Assert.Equal(1, counts[CarRarity.Epic] + counts[CarRarity.Legendary]);
            withLegendary += counts[CarRarity.Legendary];
        }
        // The chance of a legendary bag is 0.2: some of thirty bags have one, most do not.
        Assert.InRange(withLegendary, 1, refills / 2);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    public void Below_level_nine_a_limited_refill_never_allows_a_legendary(int level)
    {
        using var sandbox = new ProgressSandbox();
        Var.currentLevel = level;
        // A refill from level nine involves chance, so one good result would prove little here; a
        // legendary let in at that same rate would almost surely show within 500 tries.
        for (var i = 0; i < 500; i++)
        {
            var bag = Var.ResetShuffleBag([14, 5, 1, 1], true);
            Assert.Equal([14, 5, 1, 0], bag);
        }
    }

    /// <summary>
    /// The last row is the edge case: a bag with nothing in it still gives an answer, common,
    /// instead of failing.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0, 0, 1 }, CarRarity.Legendary)]
    [InlineData(new[] { 0, 0, 3, 0 }, CarRarity.Epic)]
    [InlineData(new[] { 0, 2, 0, 0 }, CarRarity.Rare)]
    [InlineData(new[] { 7, 0, 0, 0 }, CarRarity.Common)]
    [InlineData(new[] { 0, 0, 0, 0 }, CarRarity.Common)]
    public void A_bag_of_one_rarity_always_gives_that_rarity(int[] bag, CarRarity expected)
    {
        using var sandbox = new ProgressSandbox();
        for (var i = 0; i < 200; i++)
        {
            Assert.Equal(expected, Var.GetRarityFromShuffleBag(bag));
        }
    }

    /// <summary>
    /// At level 1 the legendary is taken out. [1, 0, 1, 1] becomes [1, 0, 1, 0], but [0, 0, 0, 1]
    /// would be left empty, so an epic takes its place. A default that is all zeros, has a negative
    /// count or has the wrong length gives way to [9, 5, 1, 0].
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0, 0, 1 }, 1, new[] { 0, 0, 1, 0 })]
    [InlineData(new[] { 0, 0, 2, 0 }, 1, new[] { 0, 0, 2, 0 })]
    [InlineData(new[] { 1, 0, 1, 1 }, 1, new[] { 1, 0, 1, 0 })]
    [InlineData(new[] { 0, 0, 0, 0 }, 1, new[] { 9, 5, 1, 0 })]
    [InlineData(new[] { 3, -1, 0, 0 }, 1, new[] { 9, 5, 1, 0 })]
    [InlineData(new[] { 3, 1 }, 1, new[] { 9, 5, 1, 0 })]
    public void A_refill_always_leaves_a_bag_that_can_be_drawn_from(int[] defaultBag, int level, int[] expected)
    {
        using var sandbox = new ProgressSandbox();
        Var.currentLevel = level;
        Assert.Equal(expected, Var.ResetShuffleBag(defaultBag, true));
    }

    [Theory]
    [InlineData(5, 1)]
    [InlineData(5, 2)]
    [InlineData(6, 3)]
    public void A_unique_card_list_gives_different_cars_sorted_from_common_to_rarer(int count, int seed)
    {
        using var sandbox = new ProgressSandbox(seed: seed);
        Var.Load();
        // GetCardList takes the bag by reference and draws it down, so it gets a copy and the
        // shared default stays full for refills.
        var bag = (int[])Var.freeCardsDefaultShuffleBag.Clone();
        var cards = CarDeck.GetCardList(count, ref bag, Var.freeCardsDefaultShuffleBag, true, true);
        Assert.Equal(count, cards.Count);
        Assert.Equal(count, cards.Select(c => c.carName).Distinct(StringComparer.OrdinalIgnoreCase).Count());
        Assert.All(cards, c => Assert.Equal(1, c.cardsCount));
        // The rarity is a number that grows from common to legendary, so a list already in
        // ascending order equals its sorted self.
        Assert.Equal(cards.Select(c => c.rarity).Order(), cards.Select(c => c.rarity));
        Assert.All(cards, c => Assert.Equal((int)Var.GetRarityByName(c.carName), c.rarity));
        // The full bag holds 16 cards and each car in the list costs one: five cars leave 11.
        Assert.Equal(16 - count, Var.ShuffleBagCount(bag));
        Assert.True(sandbox.Logged("NAME: " + cards[0].carName + " new: "));
    }

    [Fact]
    public void A_car_drawn_twice_in_a_non_unique_list_is_one_card_with_two_copies()
    {
        using var sandbox = new ProgressSandbox(catalogue: Catalogue(Car("Solo", CarRarity.Common), Car("Shine", CarRarity.Rare)));
        Var.Load();
        // The bag holds two commons and Solo is the one common car, so both draws must land on it.
        // Without the unique rule the second adds a copy to the first card.
        int[] bag = [2, 0, 0, 0];
        var cards = CarDeck.GetCardList(2, ref bag, [2, 0, 0, 0], false, false);
        var card = Assert.Single(cards);
        Assert.Equal(("Solo", 2, false), (card.carName, card.cardsCount, card.isNewCard));
        Assert.True(sandbox.Logged("NAME: Solo new: False cards gained: 2"));
    }

    /// <summary>
    /// Each row is a description, the catalogue, the bag, the number of cards asked for and the
    /// number that can be given.
    /// </summary>
    public static TheoryData<string, CarCatalogue, int[], int, int> Unsatisfiable => new()
    {
        // More distinct cars asked for than the catalogue has.
        { "too few cars", Catalogue(Car("A", CarRarity.Common), Car("B", CarRarity.Rare), Car("C", CarRarity.Epic), Car("D", CarRarity.Legendary)), [9, 5, 1, 1], 10, 4 },
        // The bag holds only a rarity that has no cars.
        { "no cars of the rarity", Catalogue(Car("A", CarRarity.Common), Car("B", CarRarity.Common)), [0, 0, 5, 0], 3, 0 },
        // Only epic cards in the bag, one epic car, three unique cards asked for: one, then nothing more.
        { "one car of the only rarity", Catalogue(Car("A", CarRarity.Common), Car("E", CarRarity.Epic)), [0, 0, 3, 0], 3, 1 },
    };

    [Theory]
    [MemberData(nameof(Unsatisfiable))]
    public void A_card_list_the_cars_cannot_supply_ends_with_what_it_has(string situation, CarCatalogue catalogue, int[] defaultBag, int count, int expected)
    {
        using var sandbox = new ProgressSandbox(catalogue: catalogue);
        Var.Load();
        var bag = (int[])defaultBag.Clone();
        var cards = CarDeck.GetCardList(count, ref bag, defaultBag, true, false);
        // A short list is a valid result, so callers must not count on getting as many cards as
        // they asked for.
        Assert.True(expected == cards.Count, situation);
        Assert.Equal(cards.Count, cards.Select(c => c.carName).Distinct().Count());
        // The log line shows that the draw ended by giving up and not by reaching its count.
        Assert.True(sandbox.Logged("card draw: gave up"), situation);
    }

    [Fact]
    public void A_bag_of_zeros_is_replaced_by_the_built_in_bag()
    {
        using var sandbox = new ProgressSandbox();
        Var.Load();
        int[] bag = [0, 0, 0, 0];
        // The default is all zeros as well, so a refill from it would not help and the built-in
        // bag has to step in.
        var cards = CarDeck.GetCardList(3, ref bag, [0, 0, 0, 0], true, true);
        Assert.Equal(3, cards.Count);
        // The replacement comes back through the reference, so the caller's next draw starts from
        // a usable bag.
        Assert.True(Var.IsUsableShuffleBag(bag));
        Assert.True(sandbox.Logged("cannot be drawn from"));
    }

    [Fact]
    public void SaveCardList_adds_a_new_car_to_the_collection_and_copies_to_owned_cars()
    {
        using var sandbox = new ProgressSandbox();
        Var.Load();
        var deckBefore = Var.selectedCars.Select(c => c.ToString()).ToArray();
        var owned = Var.selectedCars[0].carName;
        // Three cases in one call: a new car in lower case, which must be stored under the
        // catalogue's spelling; an owned car in upper case, which must still be matched; and a
        // name the catalogue lacks, which must be dropped without stopping the rest.
        CarDeck.SaveCardList(
        [
            new CardStruct { carName = "thunderclap", cardsCount = 2, rarity = 3, isNewCard = true },
            new CardStruct { carName = owned.ToUpperInvariant(), cardsCount = 1 },
            new CardStruct { carName = "Flying Carpet", cardsCount = 1 },
        ]);
        Assert.Contains("Thunderclap x2", Var.unlockedCars.Select(c => c.ToString()));
        Assert.Equal(2, Var.GetCar("Thunderclap")!.carsOwned);
        Assert.DoesNotContain(Var.selectedCars, c => c.carName == "Thunderclap");
        Assert.Equal(2, Var.unlockedCars.Find(c => c.carName == owned)!.carsOwned);
        // The deck and the collection both report the car's copies, so the extra one must show in
        // both: 1 + 1 = 2.
        Assert.Equal(2, Var.selectedCars.Find(c => c.carName == owned)!.carsOwned);
        Assert.DoesNotContain(Var.unlockedCars, c => c.carName == "Flying Carpet");
        Assert.Equal(deckBefore.Length, Var.selectedCars.Count);
        // The reward is saved at once.
        sandbox.Relaunch();
        Assert.Contains("Thunderclap x2", Var.unlockedCars.Select(c => c.ToString()));
    }

    [Fact]
    public void A_freshly_won_car_outweighs_the_others_of_its_rarity_by_the_new_car_bonus()
    {
        using var sandbox = new ProgressSandbox(seed: 3, catalogue: Catalogue(
            Car("Old", CarRarity.Common), Car("Older", CarRarity.Common), Car("Fresh", CarRarity.Common), Car("Shiny", CarRarity.Rare)));
        Var.Load();
        var commons = CarDeck.GetSkinListFromRarity(CarRarity.Common);
        // The bonus depends on the name being in this list, not on how many copies are owned.
        CarDeck.lastWonCars.Add("Fresh");
        const int draws = 4000;
        var hits = Enumerable.Range(0, draws).Count(_ => CarDeck.GetNextCar(commons, false)!.carName == "Fresh");
        var w = CarDeck.GetSpawnWeight(CarRarity.Common);
        // Three commons share the weight w and Fresh has the bonus on top, so its share is its own
        // weight over the sum of all three. With 4000 draws chance alone moves a share by less
        // than 0.01 as a rule, well inside the tolerance of 0.03.
        var expected = (w + Var.newCarSpawnWeightBonus) / (3 * w + Var.newCarSpawnWeightBonus);
        Assert.InRange(hits / (double)draws, expected - 0.03, expected + 0.03);
        // A draw that checks the location gives no new-car bonus.
        var checkedHits = Enumerable.Range(0, draws).Count(_ => CarDeck.GetNextCar(commons, true)!.carName == "Fresh");
        Assert.InRange(checkedHits / (double)draws, 1 / 3.0 - 0.03, 1 / 3.0 + 0.03);
    }

    [Fact]
    public void A_location_check_leaves_out_cars_at_home_elsewhere_and_favours_the_home_cars()
    {
        using var sandbox = new ProgressSandbox(seed: 4, catalogue: Catalogue(
            Car("Londoner", CarRarity.Common, Location.London),
            Car("Tokyoite", CarRarity.Common, Location.Tokyo),
            Car("Drifter", CarRarity.Common)));
        Var.Load();
        // The location must be set before the draws, since the second argument of GetNextCar makes
        // them compare each car's home with it.
        CarDeck.currentLocation = Location.Tokyo;
        var skins = CarDeck.GetSkinListFromRarity(CarRarity.Common);
        var drawn = Enumerable.Range(0, 3000).Select(_ => CarDeck.GetNextCar(skins, true)!.carName).ToList();
        Assert.DoesNotContain("Londoner", drawn);
        // Weights 1500 + 2000 at home against 1500 for the car without a home.
        var share = drawn.Count(n => n == "Tokyoite") / 3000.0;
        // 3500 of 5000 is 0.7, so the share has to fall between 0.67 and 0.73.
        Assert.InRange(share, 3500.0 / 5000 - 0.03, 3500.0 / 5000 + 0.03);
    }

    [Fact]
    public void An_empty_list_of_cars_gives_none_and_unknown_saved_cars_are_skipped()
    {
        using var sandbox = new ProgressSandbox();
        Var.Load();
        // Null is the answer when there is nothing to choose from, so callers have to handle it.
        Assert.Null(CarDeck.GetNextCar(Array.Empty<VehicleSkin>(), false));
        // The saved-car form looks names up in the catalogue: "Nope" is not there and drops out,
        // which leaves Bubble with its three copies intact.
        var drawn = CarDeck.GetNextCar([new SaveCar("Nope", 1), new SaveCar("Bubble", 3)], false);
        Assert.Equal("Bubble", drawn!.carName);
        Assert.Equal(3, drawn.carsOwned);
    }

    /// <summary>
    /// The deck has three cars, but the weights may be more or fewer. With two weights the third
    /// car is not drawn, with all zeros the first car is, and with six the surplus counts for the
    /// last car: 1, 1 and 1 + 1 + 1 + 1 = 4, so it gets 4 of 6 draws.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 1, 0, 3 }, new[] { 1, 0, 3 })]
    [InlineData(new float[] { 2, 2 }, new[] { 1, 1, 0 })]
    [InlineData(new float[] { 0, 0, 0 }, new[] { 1, 0, 0 })]
    [InlineData(new float[] { 1, 1, 1, 1, 1, 1 }, new[] { 1, 1, 4 })]
    public void The_next_deck_car_is_drawn_by_the_deck_weights(float[] weights, int[] expectedShares)
    {
        using var sandbox = new ProgressSandbox(seed: 5);
        Var.Load();
        Var.selectedCars = [new("Pebble", 1), new("Dumpling", 1), new("Bubble", 1)];
        var counts = new int[3];
        const int draws = 4000;
        for (var i = 0; i < draws; i++)
        {
            counts[CarDeck.ChooseDeckCarIndex(weights, w => w)]++;
        }
        var total = expectedShares.Sum();
        for (var i = 0; i < 3; i++)
        {
            Assert.InRange(counts[i] / (double)draws, expectedShares[i] / (double)total - 0.03, expectedShares[i] / (double)total + 0.03);
        }
    }

    [Fact]
    public void The_drawn_deck_entry_is_matched_to_the_deck_by_car_name()
    {
        using var sandbox = new ProgressSandbox(seed: 8);
        Var.Load();
        // the entries were built before the garage swapped the two cars: their order no longer matches the deck
        Var.selectedCars = [new("Pebble", 1), new("Dumpling", 1)];
        (string Name, float Weight)[] entries = [("Dumpling", 1f), ("Pebble", 0f)];
        // The full weight sits at position 0, where the deck now has Pebble. Taking the deck car
        // at the drawn position would give Pebble, so getting Dumpling alone proves the match by
        // name.
        var names = Enumerable.Range(0, 200).Select(_ => CarDeck.ChooseDeckCar(entries, e => e.Weight, e => e.Name)!.carName).Distinct().ToList();
        Assert.Equal(["Dumpling"], names);
        // an entry whose car left the deck gives way to any deck car
        (string Name, float Weight)[] stale = [("Bubble", 1f)];
        // Bubble is not in the deck, so the fallback must reach both deck cars; 400 draws make it
        // all but certain that each turns up.
        var drawn = Enumerable.Range(0, 400).Select(_ => CarDeck.ChooseDeckCar(stale, e => e.Weight, e => e.Name)!.carName).ToList();
        Assert.Equal(["Dumpling", "Pebble"], drawn.Distinct().Order().ToList());
    }

    [Fact]
    public void Without_deck_weights_the_next_car_is_uniform_over_the_deck_and_an_empty_deck_has_none()
    {
        using var sandbox = new ProgressSandbox(seed: 6);
        Var.Load();
        Var.selectedCars = [new("Pebble", 1), new("Dumpling", 1)];
        // An empty list has no element to infer the type from, so it is spelled out. Neither
        // function has an entry to work on, and each of the two cars should get about half of the
        // draws.
        var names = Enumerable.Range(0, 2000).Select(_ => CarDeck.ChooseDeckCar<float>([], w => w, _ => null)!.carName).ToList();
        Assert.InRange(names.Count(n => n == "Pebble") / 2000.0, 0.46, 0.54);
        Var.selectedCars = [];
        // An empty deck has no valid position, so -1 comes back and must be checked before it is
        // used as an index. A null list of weights is accepted here too.
        Assert.Equal(-1, CarDeck.ChooseDeckCarIndex<float>(null, w => w));
    }

    [Fact]
    public void SortCars_splits_the_collectable_cars_by_rarity_keeping_their_order()
    {
        using var sandbox = new ProgressSandbox();
        CarDeck.SortCars();
        var all = CarCatalogue.Current.playerCars;
        foreach (var rarity in Enum.GetValues<CarRarity>())
        {
            // Compared in sequence, so a change in catalogue order within a rarity fails as well
            // as a misplaced car.
            Assert.Equal(all.Where(c => c.rarity == rarity), CarDeck.GetSkinListFromRarity(rarity));
        }
        // A value outside the enum is answered with the common cars and not with an exception.
        Assert.Equal(CarDeck.commonSkins, CarDeck.GetSkinListFromRarity((CarRarity)9));
    }
}

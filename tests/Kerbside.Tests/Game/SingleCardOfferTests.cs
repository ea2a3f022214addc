/*
 * Checks which cars the store deals into its three daily slots, and when a deal is made, kept or
 * replaced. A test creates a GameTestHost at a player level, fills the static Var with owned cars
 * and a deck through OwnEveryCar, and then calls CheckOffers, which leaves its result in
 * Var.singleCarOffers and Var.singleCarOffersClaimed. Time passes only when a test moves the
 * platform's LocalNow. Slots open through Var.currentLevel and the level list in the remote game
 * config.
 */
using Kerbside.Engine.Core;
using Kerbside.Game.Core;
using Kerbside.Game.Rewards;
using Kerbside.Game.Services;

namespace Kerbside.Tests.Game;

/// <summary>The store's daily single-card offers: who may be offered, when the deal changes, and a claim.</summary>
public sealed class SingleCardOfferTests
{
    /// <summary>Every player car owned once; the deck the first four (legendaries included where they fall).</summary>
    private static void OwnEveryCar()
    {
        // Both lists are replaced, not added to, so cars from the starting save can't appear twice
        // or widen the deck.
        Var.unlockedCars = [];
        Var.selectedCars = [];
        foreach (var skin in CarCatalogue.Current.playerCars)
        {
            Var.unlockedCars.Add(new SaveCar(skin.carName, 1));
        }
        // a legendary in the deck: slot 0 must still never offer it
        var legendary = CarCatalogue.Current.playerCars.First(s => s.rarity == CarRarity.Legendary);
        Var.selectedCars.Add(new SaveCar(legendary.carName, 1));
        // Three ordinary cars beside the legendary one leave slot 0 something it may offer.
        foreach (var skin in CarCatalogue.Current.playerCars.Where(s => s.rarity != CarRarity.Legendary).Take(3))
        {
            Var.selectedCars.Add(new SaveCar(skin.carName, 1));
        }
    }

    [Fact]
    public void Below_the_start_level_there_are_no_offers()
    {
        using var game = new GameTestHost(level: 4);
        OwnEveryCar();
        Assert.False(SingleCardOffer.OffersAvailable());
        // No new deal is needed: availability is worked out from the current level at each call,
        // and 5 is the first level that passes.
        Var.currentLevel = 5;
        Assert.True(SingleCardOffer.OffersAvailable());
    }

    [Fact]
    public void Slot_zero_offers_a_deck_car_and_no_slot_a_legendary_or_a_car_twice()
    {
        using var game = new GameTestHost(level: 8);
        OwnEveryCar();
        var deck = Var.selectedCars.Select(c => c.carName).ToHashSet();
        // The deal is a random draw, so a single day would prove little; sixty days with different
        // seeds try many draws.
        for (var day = 0; day < 60; day++)
        {
            // Seeding with the day number makes a failing day repeat exactly.
            Rng.Shared.Reseed(day);
            // The date has to move before CheckOffers, because a second call on the same day keeps
            // the existing deal.
            game.Host.Platform.LocalNow = game.Host.Platform.LocalNow.AddDays(1);
            SingleCardOffer.CheckOffers();
            var offers = Var.singleCarOffers;
            Assert.All(offers, name => Assert.False(string.IsNullOrEmpty(name)));
            Assert.Contains(offers[0]!, deck);
            Assert.All(offers, name => Assert.NotEqual(CarRarity.Legendary, Var.GetRarityByName(name)));
            Assert.Equal(3, offers.Distinct().Count());
            // A deal stores its date as the day of the year, so one made on 1 February leaves 32.
            Assert.Equal(game.Host.Platform.LocalNow.DayOfYear, App(game).Settings.GetInt(SettingsKeys.SingleOfferDay));
        }
    }

    private static Kerbside.Engine.App App(GameTestHost game) => game.Host.App;

    [Fact]
    public void A_claimed_slot_stays_locked_the_same_day_and_the_next_deal_replaces_all_three()
    {
        using var game = new GameTestHost(level: 8);
        OwnEveryCar();
        SingleCardOffer.CheckOffers();
        // A copy, so that a later write into the live array can't change the expected value along
        // with it.
        var first = Var.singleCarOffers.ToArray();
        Assert.True(SingleCardOffer.Claim(1));
        Assert.False(SingleCardOffer.Claim(1));
        // the same day: nothing is dealt again, the claimed slot keeps its car and its lock
        SingleCardOffer.CheckOffers();
        Assert.Equal(first, Var.singleCarOffers);
        Assert.Equal([false, true, false], Var.singleCarOffersClaimed);
        // claimed all: nothing to offer until tomorrow
        Assert.True(SingleCardOffer.Claim(0));
        Assert.True(SingleCardOffer.Claim(2));
        // Level 8 is high enough, so it is the three claims alone that make this false.
        Assert.False(SingleCardOffer.OffersAvailable());
        game.Host.Platform.LocalNow = game.Host.Platform.LocalNow.AddDays(1);
        // Asked before CheckOffers deals again: the new date alone has to make offers available,
        // even after a day on which all were claimed.
        Assert.True(SingleCardOffer.OffersAvailable());
        SingleCardOffer.CheckOffers();
        Assert.Equal([false, false, false], Var.singleCarOffersClaimed);
        Assert.All(Var.singleCarOffers, name => Assert.False(string.IsNullOrEmpty(name)));
    }

    /// <summary>
    /// A slot is filled once the level reaches its entry: with 1, 1, 7 a player at level 6 gets two
    /// cars and at level 7 all three.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 10, 10 }, 6, new[] { true, false, false })]
    [InlineData(new[] { 1, 1, 7 }, 6, new[] { true, true, false })]
    [InlineData(new[] { 1, 1, 7 }, 7, new[] { true, true, true })]
    // not three levels of 0 or more: the built-in list, every slot open from level 1
    [InlineData(new[] { 1, 10 }, 6, new[] { true, true, true })]
    [InlineData(new[] { 1, -3, 10 }, 6, new[] { true, true, true })]
    [InlineData(new int[0], 6, new[] { true, true, true })]
    public void Each_slot_opens_at_its_level_and_a_malformed_remote_list_is_not_used(int[] requirement, int level, bool[] filled)
    {
        using var game = new GameTestHost(level: level);
        OwnEveryCar();
        // Has to be set before CheckOffers, which reads the list when it deals.
        BraskKit.gameConfig.singleCardLevelRequirement = requirement;
        SingleCardOffer.CheckOffers();
        // An unopened slot holds no name, so each slot reduces to filled or not filled.
        Assert.Equal(filled, Var.singleCarOffers.Select(n => !string.IsNullOrEmpty(n)).ToArray());
    }

    [Fact]
    public void A_slot_opened_later_the_same_day_is_filled_without_touching_the_others()
    {
        using var game = new GameTestHost(level: 6);
        OwnEveryCar();
        BraskKit.gameConfig.singleCardLevelRequirement = [1, 1, 7];
        SingleCardOffer.CheckOffers();
        // Copied for comparison, since the next CheckOffers writes to the same slots.
        var before = Var.singleCarOffers.ToArray();
        Assert.Null(before[2]);
        // Only the level changes and the date stays, so the second call may fill the empty slot
        // but must not draw the others again.
        Var.currentLevel = 7;
        SingleCardOffer.CheckOffers();
        Assert.Equal(before[0], Var.singleCarOffers[0]);
        Assert.Equal(before[1], Var.singleCarOffers[1]);
        Assert.NotNull(Var.singleCarOffers[2]);
    }

    [Fact]
    public void Offers_saved_with_the_wrong_number_of_slots_are_read_slot_by_slot()
    {
        using var game = new GameTestHost(level: 6);
        OwnEveryCar();
        // One offer and no claim flags, so the two arrays differ in length and reading slots 1 and
        // 2 directly would run past both.
        Var.singleCarOffers = [Var.unlockedCars[0].carName];
        Var.singleCarOffersClaimed = [];
        Assert.True(SingleCardOffer.OffersAvailable());
        SingleCardOffer.CheckOffers();
        // CheckOffers brings both arrays back to one entry per slot.
        Assert.Equal(3, Var.singleCarOffers.Length);
        Assert.Equal(3, Var.singleCarOffersClaimed.Length);
    }
}

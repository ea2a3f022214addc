/*
 * Plays the store through its screens: buttons are found by name or through the controllers and
 * tapped, and the results are read from the screens and from the cards owned in Var. One class
 * covers navigation and the free gift, the other the offer cells that pay out after a rewarded
 * break. Screens and labels change over time, so the tests run the host for a while between an
 * action and its check. Waiting for the gift is done by moving the platform's clock forward, not
 * by running minutes of frames.
 */
using Kerbside.Engine.UI;
using Kerbside.Game.Core;
using Kerbside.Game.Rewards;
using Kerbside.Game.Services;

namespace Kerbside.Tests.Game;

/// <summary>The store as the player meets it: opened from the main menu, the gift's countdown and claim, the menu's badge and gift button.</summary>
public sealed class StoreScreenTests
{
    private static StoreController Store => (StoreController)UiTest.Ui.storeController!;

    /// <summary>
    /// Inactive objects are searched too, so a button can be looked up before its screen is shown.
    /// A missing object and a missing UiButton both end in an exception that carries the name.
    /// </summary>
    private static UiButton Button(string name) =>
        Kerbside.Engine.App.Current.Scenes.Current.FindIncludingInactive(name)?.GetComponent<UiButton>() ?? throw new InvalidOperationException($"no button {name}");

    /// <summary>
    /// Adds up the copies over all unlocked cars, so a card counts alike whether it unlocks a new
    /// car or adds to one already owned.
    /// </summary>
    private static int CardsOwned() => Var.unlockedCars.Sum(c => c.carsOwned);

    private static GameTestHost InMainMenu()
    {
        var game = new GameTestHost();
        game.Host.RunSeconds(0.6f);
        return game;
    }

    [Fact]
    public void The_store_opens_from_the_main_menu_hides_the_car_and_goes_back_to_the_menu()
    {
        using var game = InMainMenu();
        UiTest.Tap(game, Button("Store"));
        game.Host.RunSeconds(0.6f);
        Assert.True(UiTest.Shown(Store));
        // The car's whole object is switched off while the store is open, so it has to be switched
        // on again on the way back.
        Assert.False(The.player!.GameObject.ActiveSelf);
        UiTest.Tap(game, Button("Back"));
        game.Host.RunSeconds(0.6f);
        Assert.True(UiTest.Shown(UiTest.Ui.mainMenu!));
        Assert.True(The.player!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_gift_counts_down_then_pulses_and_a_tap_gives_five_cards_once()
    {
        using var game = InMainMenu();
        UiTest.Ui.OpenStore();
        game.Host.RunSeconds(1.1f);
        var gift = Store.freeGiftButton!;
        Assert.True(gift.timerLabel!.GameObject.ActiveInHierarchy);
        // The first gift comes after five minutes; the pattern accepts 00:05 as well as 00:04
        // because time may already have run off the countdown.
        Assert.Matches(@"^00:0[45]:\d\d$", gift.timerLabel.Text);
        Assert.False(gift.claim!.ActiveInHierarchy);

        // The countdown follows the platform's local time, so moving that clock makes the gift due
        // at once; the run after it gives the screen time to notice.
        game.Host.Platform.LocalNow += TimeSpan.FromMinutes(5);
        game.Host.RunSeconds(1.1f);
        Assert.True(gift.claim.ActiveInHierarchy);
        Assert.False(gift.timerLabel.GameObject.ActiveInHierarchy);
        Assert.True(gift.Pulsing);

        var before = CardsOwned();
        var button = Button("GiftButton");
        UiTest.Tap(game, button);
        // The second tap follows with no wait between, before the button has had time to refresh.
        // The total must rise by 5, not 10.
        UiTest.Tap(game, button);
        Assert.Equal(before + 5, CardsOwned());
        game.Host.RunSeconds(1.1f);
        Assert.False(gift.Pulsing);
        // The next gift takes an hour, unlike the first one's five minutes.
        Assert.Equal("01:00:00", gift.timerLabel.Text);
    }

    [Fact]
    public void The_main_menu_shows_the_store_badge_and_the_gift_button_only_while_a_gift_waits()
    {
        using var game = InMainMenu();
        // Single fails the test unless the menu holds exactly one StoreButton.
        var badge = UiTest.Ui.mainMenu!.GameObject.GetComponentsInChildren<StoreButton>(true).Single();
        var giftButton = UiTest.Ui.mainMenu!.dailyGiftButton!;
        game.Host.RunSeconds(1.1f);
        Assert.False(badge.BadgeShown);
        Assert.False(giftButton.ActiveInHierarchy);
        game.Host.Platform.LocalNow += TimeSpan.FromMinutes(5);
        game.Host.RunSeconds(1.1f);
        Assert.True(badge.BadgeShown);
        Assert.True(giftButton.ActiveInHierarchy);
    }

    [Fact]
    public void The_main_menu_gift_button_gives_the_cards_rather_than_only_using_up_the_timer()
    {
        using var game = InMainMenu();
        game.Host.Platform.LocalNow += TimeSpan.FromMinutes(5);
        game.Host.RunSeconds(1.1f);
        // Counted after the wait and just before the tap, so the difference of 5 comes from the
        // tap alone.
        var before = CardsOwned();
        UiTest.Tap(game, Button("DailyGift"));
        Assert.Equal(before + 5, CardsOwned());
        // Cards and timer must change together: the tap pays out and also uses up the gift, so the
        // button then disappears.
        Assert.False(FreeGift.Ready);
        game.Host.RunSeconds(1.1f);
        Assert.False(UiTest.Ui.mainMenu!.dailyGiftButton!.ActiveInHierarchy);
    }
}

/// <summary>The store's offer cells: the car shown, a break that rewards (one card, the slot locked), one that is cancelled, and a second tap during the break.</summary>
public sealed class StoreOfferCellsTests
{
    private static StoreController Store => (StoreController)UiTest.Ui.storeController!;

    /// <summary>
    /// The first wait lets the main menu come up and the second lets the store open. The level
    /// decides what the offers look like: the tests use 3 for the locked note and 6 for open cells.
    /// </summary>
    private static GameTestHost StoreAtLevel(int level)
    {
        var game = new GameTestHost(level: level);
        game.Host.RunSeconds(0.6f);
        UiTest.Ui.OpenStore();
        game.Host.RunSeconds(0.6f);
        return game;
    }

    /// <summary>
    /// A car that is not in the list yet counts as zero, so "before + 1" also holds when the reward
    /// is the first card of that car.
    /// </summary>
    private static int Owned(string name) => Var.unlockedCars.Find(c => c.carName == name)?.carsOwned ?? 0;

    [Fact]
    public void Below_the_start_level_the_store_tells_when_offers_open_and_shows_no_cells()
    {
        using var game = StoreAtLevel(3);
        var offers = Store.singleCardOffer!;
        Assert.True(offers.lockedNote!.ActiveInHierarchy);
        Assert.False(offers.singleOfferCardParent!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void An_offer_cell_shows_its_car_and_a_rewarded_break_gives_one_card_and_locks_the_slot()
    {
        using var game = StoreAtLevel(6);
        var offers = Store.singleCardOffer!;
        // The name is kept from the start because the cell no longer shows a car once its slot is
        // claimed.
        var name = Var.singleCarOffers[0]!;
        Assert.Same(Var.GetCar(name), offers.cells[0].skin);
        Assert.True(offers.adButtons[0].GameObject.ActiveInHierarchy);
        var before = Owned(name);

        UiTest.Tap(game, offers.adButtons[0]);
        // a second tap while the break runs starts nothing more
        UiTest.Tap(game, offers.cells[0].button!);
        Assert.Equal(BraskKitApp.ad_rewarded_single_card, BraskKit.rewardedBreak?.Place);
        // The break is left to run to its end, which is what earns the reward; the limit of 600
        // makes a break that never ends fail the test. The step after it gives the cells a frame
        // to be rebuilt.
        Assert.True(game.RunUntil(() => BraskKit.rewardedBreak is null, 600));
        game.Step();

        Assert.Equal(before + 1, Owned(name));
        Assert.True(Var.singleCarOffersClaimed[0]);
        // the cells are built again: the claimed slot shows the locked look without its button
        Assert.Null(offers.cells[0].skin);
        Assert.False(offers.adButtons[0].GameObject.ActiveInHierarchy);
        // Checked again after the rebuild: one card in all, although two taps were made.
        Assert.Equal(before + 1, Owned(name));
    }

    [Fact]
    public void A_cancelled_break_leaves_the_offer_as_it_was()
    {
        using var game = StoreAtLevel(6);
        var offers = Store.singleCardOffer!;
        var name = Var.singleCarOffers[0]!;
        var before = Owned(name);
        UiTest.Tap(game, offers.adButtons[0]);
        // The null-forgiving access throws if the tap started no break, so the test cannot pass
        // without something to cancel.
        BraskKit.rewardedBreak!.Cancel();
        game.Step(3);
        Assert.Equal(before, Owned(name));
        Assert.False(Var.singleCarOffersClaimed[0]);
        Assert.Same(Var.GetCar(name), offers.cells[0].skin);
        // The slot stays unclaimed and its button answers again, so the player can try the same
        // offer once more.
        Assert.True(offers.adButtons[0].Interactable);
    }
}


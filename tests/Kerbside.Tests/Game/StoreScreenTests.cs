using Kerbside.Engine.UI;
using Kerbside.Game;
using Kerbside.Game.Rewards;

namespace Kerbside.Tests.Game;

/// <summary>The store as the player meets it: opened from the main menu, the gift's countdown and claim, the menu's badge and gift button.</summary>
public sealed class StoreScreenTests
{
    private static StoreController Store => (StoreController)UiTest.Ui.storeController!;

    private static UiButton Button(string name) =>
        Kerbside.Engine.App.Current.Scenes.Current.FindIncludingInactive(name)?.GetComponent<UiButton>() ?? throw new InvalidOperationException($"no button {name}");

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
        Assert.Matches(@"^00:0[45]:\d\d$", gift.timerLabel.Text);
        Assert.False(gift.claim!.ActiveInHierarchy);

        game.Host.Platform.LocalNow += TimeSpan.FromMinutes(5);
        game.Host.RunSeconds(1.1f);
        Assert.True(gift.claim.ActiveInHierarchy);
        Assert.False(gift.timerLabel.GameObject.ActiveInHierarchy);
        Assert.True(gift.Pulsing);

        var before = CardsOwned();
        var button = Button("GiftButton");
        UiTest.Tap(game, button);
        UiTest.Tap(game, button);
        Assert.Equal(before + 5, CardsOwned());
        game.Host.RunSeconds(1.1f);
        Assert.False(gift.Pulsing);
        Assert.Equal("01:00:00", gift.timerLabel.Text);
    }

    [Fact]
    public void The_main_menu_shows_the_store_badge_and_the_gift_button_only_while_a_gift_waits()
    {
        using var game = InMainMenu();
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
        var before = CardsOwned();
        UiTest.Tap(game, Button("DailyGift"));
        Assert.Equal(before + 5, CardsOwned());
        Assert.False(FreeGift.Ready);
        game.Host.RunSeconds(1.1f);
        Assert.False(UiTest.Ui.mainMenu!.dailyGiftButton!.ActiveInHierarchy);
    }
}

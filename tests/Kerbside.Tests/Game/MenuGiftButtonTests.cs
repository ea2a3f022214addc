using Kerbside.Game.Ui;

namespace Kerbside.Tests.Game;

/// <summary>The main menu's gift button follows the gift timer, also across the screens the menu makes way for.</summary>
public sealed class MenuGiftButtonTests
{
    [Fact]
    public void A_gift_that_got_ready_behind_another_screen_is_on_the_menu_when_it_comes_back_and_a_tap_takes_it()
    {
        using var game = new GameTestHost();
        Assert.True(game.RunUntil(() => GameUI.MainMenuTakesInput, 300), "the main menu never came");
        var gift = UiTest.Button("DailyGift");
        game.Host.RunSeconds(1.5f);
        Assert.False(UiTest.Shown(gift.GameObject), "the first gift is ready at the first launch");

        // the settings over the menu (the menu hides behind them) while the first wait runs out
        UiTest.Tap(game, UiTest.Button("Settings"));
        Assert.True(game.RunUntil(() => UiTest.Shown(UiTest.Ui.optionsMenu), 60), "the settings did not open");
        game.Host.RunSeconds(1f);
        Assert.False(UiTest.Shown(UiTest.Ui.mainMenu), "the menu stayed on show under the settings: this proves nothing");
        game.Host.Platform.LocalNow += TimeSpan.FromMinutes(10);
        game.Host.RunSeconds(1.5f);
        UiTest.Tap(game, UiTest.Button("OptionsClose"));
        Assert.True(game.RunUntil(() => GameUI.MainMenuTakesInput, 120), "the main menu did not come back");

        Assert.True(game.RunUntil(() => UiTest.Shown(gift.GameObject), 90), "the gift is ready, yet the menu shows no gift button");
        game.Host.RunSeconds(0.5f);
        UiTest.Tap(game, gift);
        Assert.True(game.RunUntil(() => UiTest.Shown(UiTest.Ui.cardsCollectController), 60), "a tap on the gift button revealed no cards");
    }
}

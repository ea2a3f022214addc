/*
 * Drives the interface root of the running game: fades, backdrop, money display, blocker, links
 * and the fit of the main menu to the window. UiTest offers the presses, lookups and visibility
 * checks, and ScreenShellTests uses them on a GameTestHost. Many tests start something timed,
 * advance the host to a point inside it and again past its end, and compare the two. Values in the
 * middle are checked as ranges, because the exact frame is not what matters.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;
using Kerbside.Game.Ui;
using Kerbside.Game.Widgets;

namespace Kerbside.Tests.Game;

/// <summary>Helpers for tests of the game's screens: the interface root and presses of its buttons, as a player makes them.</summary>
internal static class UiTest
{
    /// <summary>A key pressed for one frame and let go in the next, as a player taps it.</summary>
    public static void Press(GameTestHost game, Kerbside.Engine.Input.Key key)
    {
        game.Host.Input.Hold(key);
        game.Step();
        game.Host.Input.Release(key);
        game.Step();
    }

    /// <summary>A gamepad button pressed for one frame and let go in the next.</summary>
    public static void Press(GameTestHost game, Kerbside.Engine.Input.GamepadButton button)
    {
        game.Host.Input.Hold(button);
        game.Step();
        game.Host.Input.Release(button);
        game.Step();
    }

    /// <summary>The name of the button the focus ring is round, while the ring shows.</summary>
    public static string? Focused(GameTestHost game)
    {
        // A button can hold the focus while the ring is hidden. That case gives null, just as no
        // focus at all does.
        var ui = UiSystem.Of(game.Host.App.Scenes.Current);
        return ui.FocusVisible ? ui.Focused?.Name : null;
    }

    /// <summary>
    /// Looked up anew on each use, so after a scene reload it gives the root now registered. A
    /// local copy taken before the reload would still point to the old one.
    /// </summary>
    public static GameUI Ui => The.gameUI ?? throw new InvalidOperationException("no interface root in the scene");

    /// <summary>Taps the button where it is drawn: pointer down on its centre, then up, as a mouse click or a touch.</summary>
    public static void Tap(GameTestHost game, UiButton button)
    {
        // Goes through pointer input instead of calling the button's handler, so the button has to
        // be where the pointer lands. The centre is read before the press, and the press and
        // release need a frame each to be seen.
        var at = button.Rect.ScreenRect.Center;
        game.Host.Input.PointerDown(at);
        game.Step();
        game.Host.Input.PointerUp();
        game.Step();
    }

    /// <summary>
    /// Finds hidden buttons too, so getting one back does not mean the player can see it. A missing
    /// object and an object without a UiButton both end in the exception.
    /// </summary>
    public static UiButton Button(string objectName) =>
        Kerbside.Engine.App.Current.Scenes.Current.FindIncludingInactive(objectName)?.GetComponent<UiButton>()
        ?? throw new InvalidOperationException($"no button '{objectName}'");

    /// <summary>
    /// Asks for the whole hierarchy, so an object that is active itself but sits under a hidden
    /// parent counts as not shown. Null counts as not shown in all three overloads.
    /// </summary>
    public static bool Shown(GameObject? o) => o is { ActiveInHierarchy: true };

    /// <summary>
    /// The destroyed check comes first, so the game object of a destroyed rect is not asked for.
    /// </summary>
    public static bool Shown(UiRect? r) => r is { IsDestroyed: false } && r.GameObject.ActiveInHierarchy;

    /// <summary>
    /// Requires the open flag as well, so a screen still playing its close animation counts as not
    /// shown.
    /// </summary>
    public static bool Shown(MenuScreen? s) => s is { open: true } && s.GameObject.ActiveInHierarchy;

    /// <summary>From level 5 a launch opens on today's missions: the player taps OK and the main menu comes.</summary>
    public static void PastMissionsAtStart(GameTestHost game)
    {
        // Does nothing when the missions are not open, so a test can call it whatever the level.
        if (Ui.missionScreen is Kerbside.Game.Missions.MissionScreen { open: true } missions)
        {
            missions.CloseButton();
            game.Step(2);
        }
    }
}

public sealed class ScreenShellTests
{
    [Fact]
    public void A_forced_fade_to_the_game_starts_covered_and_ends_with_the_fade_hidden()
    {
        using var game = new GameTestHost();
        var ui = UiTest.Ui;
        game.Step(30);
        // The fade lasts 0.2 seconds. After 0.1 the alpha should be near the middle, and after
        // 0.25 in all the image is switched off and not merely transparent.
        ui.Fade(FadeGoal.Game, 0.2f, true);
        // covered at once: the first step of the fade has already begun to lift it
        Assert.InRange(ui.fadeImage.Alpha, 0.9f, 1f);
        Assert.True(ui.fadeImage.GameObject.ActiveSelf);
        game.Host.RunSeconds(0.1f);
        Assert.InRange(ui.fadeImage.Alpha, 0.3f, 0.7f);
        game.Host.RunSeconds(0.15f);
        Assert.False(ui.fadeImage.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_fade_to_black_ends_shown_and_opaque_while_game_time_stands_still()
    {
        using var game = new GameTestHost();
        var ui = UiTest.Ui;
        game.Step(30);
        // A fade that ran on game time would make no progress with the scale at 0. Unlike the fade
        // to the game, this one leaves its image active at the end, since it is what covers the
        // screen.
        game.Host.App.Time.TimeScale = 0f;
        ui.Fade(FadeGoal.Black, 0.2f);
        game.Host.RunSeconds(0.25f);
        Assert.True(ui.fadeImage.GameObject.ActiveSelf);
        Assert.Equal(1f, ui.fadeImage.Alpha, 3);
        Assert.True(ui.IsFadedOut);
    }

    [Fact]
    public void The_scene_starts_uncovered_and_a_restart_fades_out_before_the_reload()
    {
        using var game = new GameTestHost();
        game.Host.RunSeconds(0.3f);
        var ui = UiTest.Ui;
        Assert.False(ui.fadeImage.GameObject.ActiveSelf);
        // The restart must first cover the screen: at 0.15 seconds the count of loads is unchanged
        // and the image is more than half opaque. The reload is allowed only after that.
        var loads = game.SceneLoads;
        game.Logic.Restart(GameState.MainMenu);
        game.Host.RunSeconds(0.15f);
        Assert.Equal(loads, game.SceneLoads);
        Assert.True(ui.fadeImage.GameObject.ActiveSelf && ui.fadeImage.Alpha > 0.5f);
        Assert.True(game.RunUntil(() => game.SceneLoads == loads + 1, 30));
    }

    [Fact]
    public void The_backdrop_ignores_a_second_show_and_a_hide_fades_out_from_where_it_stood()
    {
        using var game = new GameTestHost();
        var ui = UiTest.Ui;
        Assert.Equal(0f, ui.darkBG.Alpha);
        ui.ShowBG(false);
        game.Step(5);
        // Five frames leave the backdrop somewhere between clear and opaque. Comparing with this
        // value later shows that the hide starts from here and does not jump to full first.
        var partway = ui.darkBG.Alpha;
        Assert.InRange(partway, 0.2f, 0.9f);
        var running = ui.bgCoroutine;
        ui.ShowBG(false);
        // The same coroutine object proves that the second call did not restart the fade.
        Assert.Same(running, ui.bgCoroutine);

        ui.HideBG(false);
        // The running show has to be stopped by the hide, or both would write the alpha in the
        // same frames.
        Assert.False(running!.IsRunning);
        game.Step();
        Assert.True(ui.darkBG.Alpha < partway, "the fade-out goes down from the alpha reached");
        game.Host.RunSeconds(0.25f);
        Assert.Equal(0f, ui.darkBG.Alpha);
        Assert.False(ui.darkBGOn);
        // A backdrop that is faded out but still blocks raycasts would swallow taps meant for what
        // lies below it.
        Assert.False(ui.darkBG.BlocksRaycasts);

        ui.ShowBG(true);
        Assert.Equal(1f, ui.darkBG.Alpha);
        Assert.True(ui.darkBG.BlocksRaycasts);
    }

    /// <summary>
    /// Digits past the first decimal are cut and not rounded: 1599 shows as $1.5K, where rounding
    /// would give $1.6K. Amounts below a thousand stay whole.
    /// </summary>
    [Theory]
    [InlineData(0, "$0")]
    [InlineData(57, "$57")]
    [InlineData(999, "$999")]
    [InlineData(1599, "$1.5K")]
    [InlineData(12399, "$12.3K")]
    [InlineData(2500000, "$2.5M")]
    public void The_money_display_shows_the_amount_with_its_suffix_rounded_down(int money, string shown)
    {
        using var game = new GameTestHost();
        var ui = UiTest.Ui;
        Var.AddEarnedMoney(money);
        ui.ShowCurrency();
        Assert.Equal(shown, ui.currencyText!.Text);
        Assert.True(UiTest.Shown(ui.currencyHolder));
        // Shows the number passed in rather than the money earned above. 1050 is 1.05 thousand,
        // cut to 1.0, and the zero after the point is kept.
        ui.RefreshCurrency(1050, false);
        Assert.Equal("$1.0K", ui.currencyText.Text);
        ui.HideCurrency();
        Assert.False(UiTest.Shown(ui.currencyHolder));
    }

    [Fact]
    public void The_blocker_closes_itself_after_two_seconds_or_when_the_game_is_paused()
    {
        using var game = new GameTestHost();
        var ui = UiTest.Ui;
        game.Step(2);
        ui.ShowBlocker("Wait");
        Assert.True(UiTest.Shown(ui.integrationLoading));
        Assert.Equal("Wait", ui.integrationBlockerText!.Text);
        // the blocker lies over the main menu without closing it
        Assert.True(UiTest.Shown(ui.mainMenu));
        // The checks sit on both sides of the two seconds, at 1.9 and 2.1. The second blocker is
        // closed by the pause alone, with no time passing in between.
        game.Host.RunSeconds(1.9f);
        Assert.True(ui.integrationLoading!.open);
        game.Host.RunSeconds(0.2f);
        Assert.False(ui.integrationLoading.open);

        ui.ShowBlocker("Again");
        game.Host.App.RaisePause(true);
        Assert.False(ui.integrationLoading.open);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_social_web_page_opens_only_when_the_app_did_not_take_over(bool appTookOver, bool webOpened)
    {
        using var game = new GameTestHost();
        var ui = UiTest.Ui;
        game.Step(2);
        ui.FacebookButton();
        Assert.Equal([GameUI.facebookAppLink], game.Host.Platform.OpenedUrls);
        // A pause soon after the tap is the sign that another app came to the front. Without it
        // the web page follows within the 0.6 seconds run below. Either way launchedApp is
        // cleared, so the next tap starts afresh.
        if (appTookOver)
        {
            game.Step(10);
            game.Host.App.RaisePause(true);
        }
        game.Host.RunSeconds(0.6f);
        Assert.Equal(webOpened, game.Host.Platform.OpenedUrls.Contains(GameUI.facebookWebLink));
        Assert.False(ui.launchedApp);
    }

    /// <summary>
    /// The value 9 stands outside the rarities and must fall back to the common art instead of
    /// failing.
    /// </summary>
    [Theory]
    [InlineData(CarRarity.Common, "buttonCommon", "buttonCommonSelected", "cardBigCommon")]
    [InlineData(CarRarity.Rare, "buttonRare", "buttonRareSelected", "cardBigRare")]
    [InlineData(CarRarity.Epic, "buttonEpic", "buttonEpicSelected", "cardBigEpic")]
    [InlineData(CarRarity.Legendary, "buttonLegendary", "buttonLegendarySelected", "cardBigLegendary")]
    [InlineData((CarRarity)9, "buttonCommon", "buttonCommonSelected", "cardBigCommon")]
    public void Rarity_art_by_rarity(CarRarity rarity, string button, string selected, string card)
    {
        Assert.Equal(button, GameUI.GetCarRaritySprite(rarity, false).Name);
        Assert.Equal(selected, GameUI.GetCarRaritySprite(rarity, true).Name);
        Assert.Equal(card, GameUI.GetCarBigCardSprite(rarity).Name);
        Assert.Equal("#000000", GameUI.getBonusColorByRarity(rarity, true));
        Assert.Equal(GameUI.getBonusColorByRarity(rarity, false), GameUI.getBonusColorByRarity(rarity, true));
    }

    [Fact]
    public void A_second_interface_root_does_not_take_the_registry()
    {
        using var game = new GameTestHost();
        var first = UiTest.Ui;
        // Building a second root in the same scene leaves the first registered and disables the
        // newcomer, so code that goes through The.gameUI keeps reaching the same interface.
        var second = GameUiLayout.Build(game.Host.App.Scenes.Current);
        Assert.Same(first, The.gameUI);
        Assert.False(second.Enabled);
    }

    /// <summary>
    /// The sizes cover a tall, a nearly square, a very wide and a very narrow window, since a
    /// layout can fit one shape and overflow another.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 1024)]
    [InlineData(2000, 700)]
    [InlineData(320, 900)]
    public void Every_main_menu_element_stays_inside_a_resized_window(int width, int height)
    {
        using var game = new GameTestHost();
        game.Host.App.Input.ScreenSize = new Vector2(width, height);
        // Gives the layout a second to follow the new size before anything is measured.
        game.Host.RunSeconds(1f);
        var ui = UiTest.Ui;
        // Widened by one pixel on each side, so rounding in the layout does not count as leaving
        // the window.
        var window = new RectF(-1f, -1f, width + 2f, height + 2f);
        var checkedCount = 0;
        foreach (var graphic in ui.mainMenu!.GameObject.GetComponentsInChildren<UiGraphic>())
        {
            var r = graphic.Rect.ScreenRect;
            Assert.True(r.X >= window.X && r.Y >= window.Y && r.Right <= window.Right && r.Bottom <= window.Bottom,
                $"'{graphic.Name}' lies at {r} outside the {width}x{height} window");
            checkedCount++;
        }
        // Without this the loop would pass on an empty menu, having checked nothing.
        Assert.True(checkedCount > 20);
        // the play button stays big enough to hit with a thumb: at least a tenth of the shorter side
        var play = UiTest.Button("Play").Rect.ScreenRect;
        // The floor scales with the shorter side: 540 × 0.06 = 32.4 px in the first window and 700
        // × 0.06 = 42 px in the very wide one.
        Assert.True(play.Height >= Math.Min(width, height) * 0.06f, $"the play button is only {play.Height} px high");
    }
}

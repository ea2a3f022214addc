/*
 * Drives the in-game display through the fields the game itself uses and checks what the widgets
 * then show. Nearly all tests begin with StartRun, which returns a running game; they then write
 * static state such as Var.score or GameLogic.PARKINGS_LEFT directly and call the matching refresh
 * method. That call has to come after the write, because the assertions read the widgets straight
 * away, often with no frame in between. Animated parts are given simulated time before they are
 * measured. The feedback text test needs no game, as it checks a pure position calculation.
 */
using System.Numerics;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;
using Kerbside.Game.Effects;
using Kerbside.Game.Services;
using Kerbside.Game.Ui;

namespace Kerbside.Tests.Game;

/// <summary>The in-game display during a run: earnings, stars, parkings left, the last-car warning and the tutorial overlay.</summary>
public sealed class HudDisplayTests
{
    /// <summary>
    /// Brings a new game to a started run. A null limit or parking count leaves the configured
    /// value as it is. The overrides need the host to exist and are written before StartGame, so
    /// the run begins with them in place. The caller owns the returned host and must dispose it.
    /// </summary>
    private static GameTestHost StartRun(int level = 1, int? limitLevel = null, int? parkingsAllowed = null)
    {
        var game = new GameTestHost(level: level);
        if (limitLevel is { } l)
        {
            BraskKit.gameConfig.ParkingCountLimitingStartLevel = l;
        }
        if (parkingsAllowed is { } p)
        {
            BraskKit.gameConfig.parkingsAllowed = p;
        }
        Var.tutorialComplete = true;
        game.Step(2);
        UiTest.Ui.StartGame();
        game.Step();
        return game;
    }

    [Fact]
    public void Starting_a_run_opens_the_in_game_display_over_the_closing_main_menu()
    {
        using var game = StartRun();
        var ui = UiTest.Ui;
        Assert.True(UiTest.Shown(ui.inGame));
        Assert.False(ui.mainMenu!.open);
        // The menu's open flag has to drop at once, but its object only has to be inactive after
        // the closing time.
        game.Host.RunSeconds(0.4f);
        Assert.False(ui.mainMenu.GameObject.ActiveSelf);
        Assert.Equal("$0", ui.inGameScore!.Text);
        Assert.False(UiTest.Shown(ui.currencyHolder));
    }

    /// <summary>
    /// The last row tells cutting from rounding: 1020.9 must give $1020, where rounding would give
    /// $1021.
    /// </summary>
    [Theory]
    [InlineData(0f, "$0")]
    [InlineData(7f, "$7")]
    [InlineData(150f, "$150")]
    [InlineData(1234f, "$1234")]
    [InlineData(98765f, "$98765")]
    [InlineData(1020.9f, "$1020")]
    public void The_earnings_text_follows_the_score_in_whole_dollars(float score, string text)
    {
        using var game = StartRun();
        Var.score = score;
        UiTest.Ui.UpdateScore();
        Assert.Equal(text, UiTest.Ui.inGameScore!.Text);
    }

    /// <summary>
    /// Each limit is tried just below and exactly on it, so reaching a share is enough: with a goal
    /// of 100, a score of 79 lights one star and 80 lights two.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(49f, 0)]
    [InlineData(50f, 1)]
    [InlineData(79f, 1)]
    [InlineData(80f, 2)]
    [InlineData(99f, 2)]
    [InlineData(100f, 3)]
    [InlineData(180f, 3)]
    public void Stars_light_at_half_four_fifths_and_all_of_the_goal(float score, int lit)
    {
        using var game = StartRun();
        var ui = UiTest.Ui;
        Var.scoreToNextLevel = 100f;
        Var.score = score;
        ui.UpdateScore();
        // Stars light from index 0 upwards, so lit is both the count and the first dark index.
        // With a score of 80, stars 0 and 1 take the active colour and star 2 the inactive one.
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(i < lit, ui.IsStarLit(i));
            Assert.Equal(i < lit ? ui.starActiveSprite : ui.starInactiveSprite, ui.inGameProgressStars[i].Color);
        }
        // The bar stops at full when the goal is passed: 180 of 100 would be 1.8, but the fill
        // stays 1.
        Assert.Equal(Math.Min(1f, score / 100f), ui.inGameProgress!.fillImage!.FillAmount, 3);
    }

    [Fact]
    public void A_lit_star_stays_lit_when_the_earnings_drop_and_stars_sit_at_their_shares_of_the_bar()
    {
        using var game = StartRun();
        var ui = UiTest.Ui;
        Var.scoreToNextLevel = 100f;
        Var.score = 85f;
        ui.UpdateScore();
        // A score of 10 would light no star by itself, so the two still lit can only come from the
        // earlier 85.
        Var.score = 10f;
        ui.UpdateScore();
        Assert.True(ui.IsStarLit(0) && ui.IsStarLit(1));
        Assert.False(ui.IsStarLit(2));
        var bar = ui.inGameProgress!.GetComponent<UiRect>()!.Size.X;
        for (var i = 0; i < 3; i++)
        {
            var slot = ui.inGameProgressStarSlots[i];
            Assert.Same(ui.inGameProgress.GetComponent<UiRect>(), slot.ParentRect);
            // Each slot is a child of the bar, so its position is measured within the bar: the
            // bar's width times the star's share.
            Assert.Equal(bar * Var.starPercentages[i], slot.AnchoredPosition.X, 2);
        }
    }

    /// <summary>
    /// Three conditions have to hold together. Level 1 stays hidden even when counting starts at 1,
    /// level 9 is one short of a start at 10, and at level 12 an allowance of 0 switches the
    /// counter off.
    /// </summary>
    [Theory]
    // level, level the counting starts at, parkings allowed → counter shown
    [InlineData(1, 10, 10, false)]
    [InlineData(9, 10, 10, false)]
    [InlineData(10, 10, 10, true)]
    [InlineData(14, 10, 10, true)]
    [InlineData(1, 1, 10, false)]
    [InlineData(2, 1, 10, true)]
    [InlineData(12, 10, 0, false)]
    public void The_parkings_counter_shows_only_from_its_level_and_never_on_the_first(int level, int limitLevel, int allowed, bool shown)
    {
        using var game = StartRun(level, limitLevel, allowed);
        // the counter is decided when the scene is made: load it again with these settings
        MenuFlowTests.Reload(game);
        var ui = UiTest.Ui;
        Assert.Equal(shown, ui.parkingSpotsLeft!.GameObject.ActiveSelf);
        Assert.Equal(shown, ui.parkingSpotsLeftIcon!.ActiveSelf);
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(1, true)]
    public void The_last_car_warning_shows_with_one_parking_left(int left, bool warned)
    {
        // Level 12 lies past the start level of 10 and the allowance is not zero, so counting is
        // on; without that the warning could not show.
        using var game = StartRun(12, 10, 10);
        var ui = UiTest.Ui;
        GameLogic.PARKINGS_LEFT = left;
        ui.RefreshParkingSpotsLeftText();
        Assert.Equal(left.ToString(), ui.parkingSpotsLeft!.Text);
        Assert.Equal(warned, UiTest.Shown(ui.lastCarText?.GameObject));
        if (warned)
        {
            Assert.Equal("LAST CAR!", ui.lastCarText!.Text);
        }
    }

    [Fact]
    public void With_no_parking_left_the_warning_stays_as_it_was_and_without_counting_it_never_shows()
    {
        using var game = StartRun(12, 10, 10);
        var ui = UiTest.Ui;
        GameLogic.PARKINGS_LEFT = 1;
        ui.RefreshParkingSpotsLeftText();
        // Zero neither raises nor clears the warning. It is still up here because the step before,
        // with one parking left, raised it; two left then takes it down.
        GameLogic.PARKINGS_LEFT = 0;
        ui.RefreshParkingSpotsLeftText();
        Assert.True(UiTest.Shown(ui.lastCarText?.GameObject));
        GameLogic.PARKINGS_LEFT = 2;
        ui.RefreshParkingSpotsLeftText();
        Assert.False(UiTest.Shown(ui.lastCarText?.GameObject));

        // The warning is already hidden at this point, so the check shows that one parking left
        // does not raise it while the allowance is 0.
        BraskKit.gameConfig.parkingsAllowed = 0;
        GameLogic.PARKINGS_LEFT = 1;
        ui.RefreshParkingSpotsLeftText();
        Assert.False(UiTest.Shown(ui.lastCarText?.GameObject));
    }

    [Fact]
    public void The_progress_bar_hides_and_shows_again_only_on_a_change()
    {
        using var game = StartRun();
        var ui = UiTest.Ui;
        var bar = ui.inGameProgress!.GetComponent<UiRect>()!;
        var home = bar.AnchoredPosition.Y;
        // The bar is already visible, so this call must not set a trigger; otherwise the slide-in
        // would play again on a bar that is in place.
        ui.UnhideInGameProgressBar();
        Assert.Null(ui.inGameProgressAnim!.CurrentTrigger);
        ui.HideInGameProgressBar();
        game.Host.RunSeconds(0.5f);
        Assert.False(ui.progressBarVisible);
        // Canvas Y grows upwards, so leaving by the top edge means a larger Y than at home.
        Assert.True(bar.AnchoredPosition.Y > home + 100f, "the bar slides off the top edge");
        ui.UnhideInGameProgressBar();
        game.Host.RunSeconds(0.6f);
        Assert.Equal(home, bar.AnchoredPosition.Y, 1);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(720, 1280)]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void The_in_game_display_keeps_to_a_band_along_the_top_in_portrait_and_landscape(int width, int height)
    {
        // the street the player reads (the kerbs, the parking lanes, the player's car) lies below the band
        using var game = StartRun(level: 12, limitLevel: 10, parkingsAllowed: 5);
        // The window takes its size after the run has started, so the display has to lay itself
        // out again; the 0.6 seconds below let that and the animations settle before measuring.
        game.Host.App.Input.ScreenSize = new Vector2(width, height);
        var ui = UiTest.Ui;
        Var.scoreToNextLevel = 100f;
        Var.score = 85f;
        ui.UpdateScore();
        GameLogic.PARKINGS_LEFT = 1;
        ui.RefreshParkingSpotsLeftText();
        game.Host.RunSeconds(0.6f);
        var canvas = ui.canvasRect!.ScreenRect;
        // HudTopBand is in reference canvas units while ScreenRect is in pixels, so it is scaled
        // by the canvas's pixel height over the reference height.
        var band = GameUiLayout.HudTopBand * canvas.Height / GameUiLayout.Reference.Y;
        // The tutorial overlay and the tap-to-continue screen belong to the display but are not
        // held to the band, so they and everything below them are skipped.
        var overlays = new[] { ui.tutorialCanvas!.GameObject.Transform, ui.tapToContinueScreen!.Transform };
        var looked = 0;
        foreach (var graphic in ui.inGame!.GameObject.GetComponentsInChildren<UiGraphic>(true))
        {
            if (overlays.Any(o => graphic.Transform == o || graphic.Transform.IsChildOf(o)))
            {
                continue;
            }
            var r = graphic.Rect.ScreenRect;
            // Screen Y grows downwards from the top, so the bottom edge must not exceed the band.
            // One pixel of slack absorbs rounding.
            Assert.True(r.Bottom <= band + 1f, $"'{graphic.Name}' reaches down to {r.Bottom:0}, below the top band ({band:0} px) of a {width}x{height} window");
            Assert.True(r.X >= -1f && r.Right <= width + 1f && r.Y >= -1f, $"'{graphic.Name}' at {r} leaves the {width}x{height} window");
            looked++;
        }
        // Without a minimum count, a search that found no graphics would pass unnoticed.
        Assert.True(looked >= 10, $"only {looked} graphics of the display were found");
    }

    /// <summary>
    /// Points are text centres, measured from the middle of the canvas with Y upwards. A text 520
    /// wide centred at 268 ends at 528, so a start at 530 has to be pushed inwards by half the text
    /// and more.
    /// </summary>
    [Theory]
    // well inside: right over its point
    [InlineData(100f, 0f, 100f, 0f)]
    // by the left or right kerb: pushed in until the whole text is on the canvas
    [InlineData(-530f, -100f, -268f, -100f)]
    [InlineData(530f, -100f, 268f, -100f)]
    // risen into the earnings and the star bar: held below them
    [InlineData(0f, 900f, 0f, 340f)]
    // under the bottom edge: lifted onto the canvas
    [InlineData(0f, -1000f, 0f, -838f)]
    public void A_feedback_text_stays_wholly_on_the_canvas_and_below_the_top_band(float x, float y, float expectedX, float expectedY)
    {
        var canvas = GameUiLayout.Reference;
        var text = new Vector2(520f, 220f);
        var at = ScoreNumberEffect.KeepOnScreen(new Vector2(x, y), text, canvas);
        Assert.Equal(expectedX, at.X, 1);
        Assert.Equal(expectedY, at.Y, 1);
        Assert.InRange(at.X - text.X / 2f, -canvas.X / 2f, canvas.X / 2f);
        Assert.InRange(at.X + text.X / 2f, -canvas.X / 2f, canvas.X / 2f);
        Assert.True(at.Y + text.Y / 2f <= canvas.Y / 2f - GameUiLayout.HudTopBand + 0.01f);
        Assert.True(at.Y - text.Y / 2f >= -canvas.Y / 2f);
    }

    [Fact]
    public void A_tutorial_pause_shows_its_prompt_over_an_overlay_that_follows_the_stopped_time()
    {
        using var game = StartRun();
        var ui = UiTest.Ui;
        Assert.Equal(0f, ui.tutorialCanvas!.Alpha);
        game.Logic.TutorialPause(TutorialPauseType.Hold);
        Assert.Equal("HOLD LEFT / RIGHT TO DRIFT", ui.tutorial!.Text);
        game.Host.RunSeconds(0.2f);
        var half = ui.tutorialCanvas.Alpha;
        Assert.InRange(half, 0.2f, 0.8f);
        // The overlay's alpha is one minus the time scale, so it darkens exactly as fast as the
        // game slows.
        Assert.Equal(1f - game.Host.App.Time.TimeScale, half, 3);
        game.Host.RunSeconds(0.3f);
        Assert.Equal(0f, game.Host.App.Time.TimeScale);
        Assert.Equal(1f, ui.tutorialCanvas.Alpha);

        // A second pause while time is already stopped only has to swap the prompt. Unpausing
        // hides the prompt at once, whereas the overlay fades out as time picks up again.
        game.Logic.TutorialPause(TutorialPauseType.Release);
        Assert.Equal("RELEASE LEFT / RIGHT TO PARK!", ui.tutorial.Text);
        game.Logic.TutorialUnpause();
        Assert.False(ui.tutorial.GameObject.ActiveSelf);
        game.Host.RunSeconds(0.5f);
        Assert.Equal(1f, game.Host.App.Time.TimeScale);
        Assert.Equal(0f, ui.tutorialCanvas.Alpha);
        // the overlay never takes the taps that steer the car
        Assert.False(ui.tutorialCanvas.BlocksRaycasts);
    }

    [Fact]
    public void The_revive_tap_to_continue_takes_a_tap_anywhere_and_drives_on()
    {
        using var game = StartRun();
        var ui = UiTest.Ui;
        // No crash or revive happens here, so the waiting flag is set by hand before the screen is
        // shown.
        game.Logic.waitingForTap = true;
        ui.ShowTapToContinue();
        Assert.True(UiTest.Shown(ui.tapToContinueScreen));
        game.Step(20);
        var text = ui.tapToContinueScreen!.Transform.Find("Text")!.GameObject.GetComponent<UiRect>()!;
        Assert.True(text.Scale.X > 1.001f, "the prompt pulses");
        // Press and release each get a step of their own, so that the game sees both halves of the
        // tap.
        game.Host.Input.PointerDown(new System.Numerics.Vector2(100, 700));
        game.Step();
        game.Host.Input.PointerUp();
        game.Step();
        Assert.False(UiTest.Shown(ui.tapToContinueScreen));
        Assert.False(game.Logic.waitingForTap);
    }
}

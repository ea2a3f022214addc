/*
 * Drives the main menu and the tutorial pop-up through a simulated host: the tests build a
 * GameTestHost, advance it by steps or seconds until the screen has settled, then read labels,
 * flags and the game state. Much of what they touch is static (Var, GameLogic.GAME_STATE,
 * BraskKit.gameConfig, GameUI.WAS_GAME_OVER), so values are set after the host is built and before
 * the call or frame that is to read them. Reload replays a scene load within the same launch,
 * which the money and damaged-file tests use to return to the menu.
 */
using Kerbside.Engine.Input;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;
using Kerbside.Game.Services;
using Kerbside.Game.Ui;
using Kerbside.Game.Widgets;

namespace Kerbside.Tests.Game;

/// <summary>The main menu and the tutorial pop-up as the player meets them: first screen, buttons, money count-up, the plate.</summary>
public sealed class MenuFlowTests
{
    /// <summary>A later scene load of the same launch (the save game is not read again).</summary>
    internal static void Reload(GameTestHost game)
    {
        // Both statics are set before ResetScene, so the scene it loads comes up as a later one
        // and in the menu. Callers read UiTest.Ui again afterwards rather than keep a reference
        // from the old scene.
        Var.firstRunInSession = false;
        GameLogic.GAME_STATE = GameState.MainMenu;
        game.Logic.ResetScene();
        game.Step();
    }

    [Fact]
    public void The_scene_comes_up_in_the_main_menu_with_the_plate_of_the_level_and_the_best_earnings()
    {
        using var game = new GameTestHost(level: 3);
        Var.bestScore = 1234;
        game.Host.RunSeconds(0.6f);
        var ui = UiTest.Ui;
        var menu = ui.mainMenu!;
        Assert.True(UiTest.Shown(menu));
        Assert.Same(menu, Kerbside.Game.Widgets.MenuScreen.currentMenu);
        // The best earnings were changed after the host was built, so the labels are refreshed
        // once more before they are read.
        menu.Refresh();
        Assert.Equal("LEVEL 3", ui.levelPlate!.levelText!.Text);
        Assert.Equal(3, ui.levelPlate.ShownLevel);
        Assert.Equal("EARN $200", ui.levelPlate.scoreGoalText!.Text);
        Assert.Equal("BEST: $1234", ui.bestScore!.Text);
        Assert.False(string.IsNullOrEmpty(ui.levelPlate.cityText!.Text));
        Assert.Equal(ui.levelPlate.cityText.Text, ui.mainMenuLevel!.Text);
        Assert.True(UiTest.Shown(ui.currencyHolder));
        // the bars settle where the intro puts them
        Assert.Equal(-61f, menu.top!.AnchoredPosition.Y, 1);
        // Precision 1 compares rounded to one decimal, so the bars have to be at rest after 0.6
        // seconds, not merely near their places.
        Assert.Equal(46f, menu.bottom!.AnchoredPosition.Y, 1);
    }

    /// <summary>
    /// The expected goals fit 50 per level plus 50: level 3 gives 200, level 12 gives 650, level 20
    /// gives 1050. With the limit starting at level 10, the parkings' goal is expected at 12 and 20
    /// but not at 3.
    /// </summary>
    [Theory]
    [InlineData(3, 10, false, "EARN $200")]
    [InlineData(12, 10, true, "EARN $650")]
    [InlineData(20, 10, true, "EARN $1050")]
    public void The_plate_shows_the_parkings_goal_only_while_parkings_are_counted(int level, int limitLevel, bool counted, string earn)
    {
        using var game = new GameTestHost(level: level);
        UiTest.PastMissionsAtStart(game);
        BraskKit.gameConfig.ParkingCountLimitingStartLevel = limitLevel;
        var plate = UiTest.Ui.levelPlate!;
        plate.Refresh(0, false);
        // An uncounted goal is expected as an empty text, not as a hidden label.
        Assert.Equal(counted ? "PARK 10 CARS" : "", plate.carGoalText!.Text);
        Assert.Equal(earn, plate.scoreGoalText!.Text);
        var goal = plate.scoreGoalText!.Rect;
        if (counted)
        {
            // World rectangles are compared because anchored positions depend on each label's own
            // anchors and parent.
            Assert.True(goal.GetWorldRect().Center.X < plate.carGoalText.Rect.GetWorldRect().Center.X);
        }
        else
        {
            // alone, the earnings goal sits in the middle of the plate
            Assert.Equal(plate.GetComponent<Kerbside.Engine.UI.UiRect>()!.GetWorldRect().Center.X, goal.GetWorldRect().Center.X, 1);
        }
        // Font sizes are compared only after two frames, once the lowered flag shows that no
        // matching of sizes is still pending.
        game.Step(2);
        // the two goal lines share one size, no larger than their limit
        Assert.False(plate.shouldSyncFontSizes);
        Assert.Equal(plate.scoreGoalText.FontSize, plate.carGoalText.FontSize);
        Assert.InRange(plate.scoreGoalText.FontSize, 1f, LevelPlate.GoalTextMaxSize);
    }

    [Fact]
    public void After_a_win_the_plate_can_show_the_next_level()
    {
        using var game = new GameTestHost(level: 4);
        var plate = UiTest.Ui.levelPlate!;
        // The first argument is added to the current level, so 4 + 1 shows as level 5; the second
        // being true goes with the animator's "Refresh" trigger.
        plate.Refresh(1, true);
        Assert.Equal("LEVEL 5", plate.levelText!.Text);
        Assert.Equal("Refresh", plate.anim!.CurrentTrigger);
    }

    [Fact]
    public void Tapping_play_starts_the_run_and_enter_does_the_same()
    {
        using var game = new GameTestHost();
        // Without this a first-level start would open the tutorial pop-up and the state would stay
        // MainMenu.
        Var.tutorialComplete = true;
        game.Host.RunSeconds(0.6f);
        UiTest.Tap(game, UiTest.Button("Play"));
        Assert.Equal(GameState.InGame, GameLogic.GAME_STATE);

        // The first host is still alive here: both are disposed at the end of the method, the
        // second one first. The tutorial flag is set again for the new host.
        using var second = new GameTestHost();
        Var.tutorialComplete = true;
        second.Host.RunSeconds(0.6f);
        // The state is read after the release with no further step, so the run has to start in the
        // one step during which the key is down.
        second.Host.Input.Hold(Key.Space);
        second.Step();
        second.Host.Input.Release(Key.Space);
        Assert.Equal(GameState.InGame, GameLogic.GAME_STATE);
    }

    [Fact]
    public void A_click_on_play_quicker_than_a_frame_still_starts_the_run()
    {
        using var game = new GameTestHost();
        Var.tutorialComplete = true;
        game.Host.RunSeconds(0.6f);
        var play = UiTest.Button("Play");
        var at = play.Rect.ScreenRect.Center;
        // the press and the release reach the window between two frames
        game.Host.Input.PointerDown(at);
        // No frame runs between press and release, so the input has to remember the press for the
        // next frame; reading only the current button state would miss it.
        game.Host.Input.PointerUp();
        Assert.True(game.RunUntil(() => GameLogic.GAME_STATE == GameState.InGame, 10), "the click was lost");
    }

    [Fact]
    public void The_how_to_play_car_lands_in_the_gap_between_the_parked_cars()
    {
        using var game = new GameTestHost();
        game.Host.RunSeconds(0.6f);
        var ui = UiTest.Ui;
        // On level one with the tutorial not done, this opens the pop-up and stops game time, so
        // the little car's drift has to go on while the time scale is zero.
        ui.StartGame();
        Assert.True(UiTest.Shown(ui.tutorialPopup));
        var rects = ui.tutorialPopup!.GameObject.GetComponentsInChildren<UiRect>(true);
        // Single makes a missing or doubled name fail here instead of comparing the wrong
        // rectangle; inactive children are searched too.
        UiRect Find(string name) => rects.Single(r => r.GameObject.Name == name);
        var car = Find("Car");
        var street = Find("Street");
        // the little cars are placed on the street's middle: compare them there
        RectF Local(UiRect r) => new(r.AnchoredPosition.X - r.SizeDelta.X / 2f, r.AnchoredPosition.Y - r.SizeDelta.Y / 2f, r.SizeDelta.X, r.SizeDelta.Y);
        // Positions are measured from the street's middle, so its rectangle is centred on zero: a
        // street 400 wide would run from -200 to 200.
        var ground = new RectF(-street.SizeDelta.X / 2f, -street.SizeDelta.Y / 2f, street.SizeDelta.X, street.SizeDelta.Y);
        // the car stands still in the gap for a moment at the end of its drift
        Assert.True(game.RunUntil(() => MathF.Abs(car.AnchoredPosition.X + 190f) < 0.5f && MathF.Abs(car.AnchoredPosition.Y) < 0.5f, 1200));
        // The place is sampled a little after arrival, so the car must still be resting in the
        // gap; if it started its drift again sooner, the overlap check would measure a moving car.
        game.Host.RunSeconds(0.3f);
        var landed = Local(car);
        foreach (var name in new[] { "Parked1", "Parked2" })
        {
            var overlap = landed.Intersect(Local(Find(name)));
            // A gap along either axis is enough to keep two rectangles apart, and touching edges
            // pass.
            Assert.True(overlap.Width <= 0f || overlap.Height <= 0f, $"the car lands on {name}: {overlap}");
        }
        foreach (var c in new[] { car, Find("Parked1"), Find("Parked2") })
        {
            // Local only gives comparable rectangles for children of the same parent, which this
            // confirms.
            Assert.Same(street, c.ParentRect);
            var r = Local(c);
            // Only top and bottom are checked; a car may reach past the street's left or right
            // end.
            Assert.True(r.Y >= ground.Y && r.Bottom <= ground.Bottom, $"'{c.GameObject.Name}' at {r} sticks out of the little street {ground}");
        }
    }

    [Fact]
    public void On_the_first_level_the_tutorial_pop_up_stops_time_and_its_button_comes_after_four_real_seconds()
    {
        using var game = new GameTestHost();
        game.Host.RunSeconds(0.6f);
        var ui = UiTest.Ui;
        ui.StartGame();
        Assert.Equal(GameState.MainMenu, GameLogic.GAME_STATE);
        Assert.True(UiTest.Shown(ui.tutorialPopup));
        // With game time stopped, the button's four-second wait can only run on real time.
        Assert.Equal(0f, game.Host.App.Time.TimeScale);
        Assert.True(ui.darkBGOn);
        Assert.False(ui.tutorialTapToContinueButton!.ActiveSelf);
        // the keyboard cannot skip the wait either
        game.Host.Input.Hold(Key.Enter);
        game.Step();
        game.Host.Input.Release(Key.Enter);
        // The wait is checked from both sides: about 3.8 seconds after the pop-up opened the
        // button is still hidden, and 0.3 more takes it past four.
        game.Host.RunSeconds(3.8f);
        Assert.False(ui.tutorialTapToContinueButton.ActiveSelf);
        game.Host.RunSeconds(0.3f);
        Assert.True(ui.tutorialTapToContinueButton.ActiveSelf);
        game.Host.RunSeconds(0.5f);

        UiTest.Tap(game, UiTest.Button("GotIt"));
        Assert.Equal(GameState.InGame, GameLogic.GAME_STATE);
        Assert.Equal(1f, game.Host.App.Time.TimeScale);
        Assert.False(ui.darkBGOn);
    }

    /// <summary>
    /// The pop-up needs level one, an unfinished tutorial and the config switch on; each case
    /// breaks just one of these.
    /// </summary>
    [Theory]
    [InlineData(true, false, 1)]
    [InlineData(false, false, 2)]
    [InlineData(false, true, 1)]
    public void The_pop_up_is_skipped_once_the_tutorial_is_done_off_or_past_level_one(bool done, bool popupOff, int level)
    {
        using var game = new GameTestHost(level: level);
        Var.tutorialComplete = done;
        BraskKit.gameConfig.showTutorialPopup = !popupOff;
        game.Host.RunSeconds(0.6f);
        UiTest.Ui.StartGame();
        Assert.Equal(GameState.InGame, GameLogic.GAME_STATE);
        Assert.False(UiTest.Ui.tutorialPopup!.open);
    }

    [Fact]
    public void Back_in_the_menu_the_money_counts_up_from_what_the_run_started_with()
    {
        using var game = new GameTestHost();
        // The count runs from the starting score to the total, here from 100 to 300.
        Var.startingScore = 100;
        Var.AddEarnedMoney(300);
        Reload(game);
        var text = UiTest.Ui.currencyText!;
        // The slice drops the dollar sign. Only Reload's single step has passed, so the amount may
        // have moved barely above 100.
        Assert.InRange(int.Parse(text.Text[1..]), 100, 110);
        game.Host.RunSeconds(0.4f);
        var partway = int.Parse(text.Text[1..]);
        // Strictly between the two ends, which proves the money is counting and has neither jumped
        // to 300 nor stood still.
        Assert.InRange(partway, 101, 299);
        game.Host.RunSeconds(0.6f);
        Assert.Equal("$300", text.Text);
    }

    [Fact]
    public void Back_from_the_game_over_screen_the_money_shows_at_once()
    {
        using var game = new GameTestHost();
        Var.startingScore = 100;
        Var.AddEarnedMoney(300);
        // This flag makes the next menu skip the count-up. It is used up by that load, as the last
        // assert checks, so a later return to the menu counts again.
        GameUI.WAS_GAME_OVER = true;
        Reload(game);
        Assert.Equal("$300", UiTest.Ui.currencyText!.Text);
        Assert.False(GameUI.WAS_GAME_OVER);
    }

    /// <summary>
    /// The settings cases differ in degree: JSON cut short loses the whole file, one value of the
    /// wrong type loses only part, and "[]" is valid JSON but not an object, so it counts as
    /// unreadable. With both files damaged, one notice carries both messages.
    /// </summary>
    [Theory]
    [InlineData(true, null, new[] { "Your save could not be read, so a new game was started" })]
    [InlineData(false, "{ \"ints\": ", new[] { "Your settings could not be read, so they start from the defaults" })]
    [InlineData(false, "{ \"ints\": { \"earnedMoney\": \"lots\", \"SoundEnabled\": 1 } }", new[] { "Some of your settings could not be read" })]
    [InlineData(true, "[]", new[] { "Your save could not be read", "Your settings could not be read" })]
    public void A_damaged_save_or_settings_file_is_told_once_in_the_main_menu(bool damagedSave, string? settings, string[] told)
    {
        // A folder name of its own keeps runs from sharing files. The damaged files must be in it
        // before the host is built, since the host loads them as it starts.
        var folder = Path.Combine(Path.GetTempPath(), "kerbside-menu-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            if (damagedSave)
            {
                File.WriteAllBytes(Path.Combine(folder, "GameSave.dat"), [1, 2, 3, 4, 5, 6, 7]);
            }
            if (settings is not null)
            {
                File.WriteAllText(Path.Combine(folder, "settings.json"), settings);
            }
            // Declared inside the try, the host is disposed before the finally block deletes its
            // folder.
            using var game = new GameTestHost(dataFolder: folder);
            game.Host.RunSeconds(0.8f);
            var menu = UiTest.Ui.mainMenu!;
            Assert.True(UiTest.Shown(menu.saveNotice));
            foreach (var part in told)
            {
                Assert.Contains(part, menu.saveNoticeText!.Text);
            }
            UiTest.Tap(game, UiTest.Button("Ok"));
            Assert.False(UiTest.Shown(menu.saveNotice));

            // The notice belongs to the launch, not the scene, so a second load must not bring it
            // back.
            Reload(game);
            game.Host.RunSeconds(0.8f);
            Assert.False(UiTest.Shown(UiTest.Ui.mainMenu!.saveNotice));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Buttons_of_screens_not_in_the_game_stay_hidden()
    {
        using var game = new GameTestHost(level: 6);
        UiTest.PastMissionsAtStart(game);
        game.Host.RunSeconds(0.6f);
        var menu = UiTest.Ui.mainMenu!;
        foreach (var (button, screen) in menu.screenButtons)
        {
            // The expectation comes from the registered screens themselves, so it still holds when
            // a screen is added or removed.
            Assert.Equal(Kerbside.Game.Widgets.MenuScreen.GetByName(screen) is not null, button.ActiveSelf);
        }
        Assert.Equal(Kerbside.Game.Widgets.MenuScreen.GetByName("MissionScreen") is not null, menu.missionOnButton!.ActiveSelf);
        Assert.False(menu.missionOffButton!.ActiveSelf);
        Assert.Equal(Kerbside.Game.Widgets.MenuScreen.GetByName("LuckyWheel") is not null, UiTest.Ui.luckyWheelButton!.ActiveSelf);
        Assert.True(UiTest.Button("Play").GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_version_panel_opens_on_the_tap_after_the_guarded_ones_and_reads_the_last_run()
    {
        using var game = new GameTestHost();
        game.Host.RunSeconds(0.6f);
        var secret = game.Host.App.Scenes.Current.FindIncludingInactive("SecretMenu")!.GetComponent<SecretMenu>()!;
        var version = UiTest.Button("Version");
        // With clicksNeeded at 5, taps one to six would leave the panel closed and the seventh
        // would open it.
        for (var i = 0; i < secret.clicksNeeded + 1; i++)
        {
            UiTest.Tap(game, version);
            Assert.False(secret.secretMenu!.ActiveSelf);
        }
        UiTest.Tap(game, version);
        Assert.True(secret.secretMenu!.ActiveSelf);
        Assert.Contains("Settings version: 1\nLast run fps: 0.00\nLast run critical fps: 0", secret.versionText!.Text);
        // every line names its value after a colon and a space, and none is left empty
        foreach (var line in secret.versionText.Text.Split('\n'))
        {
            // For "Last run fps: 0.00" the colon is at index 12 and the value starts at 14. A line
            // without the separator gives -1 and fails, as does one with an empty name.
            var colon = line.IndexOf(": ", StringComparison.Ordinal);
            Assert.True(colon > 0 && line[(colon + 2)..].Trim().Length > 0, $"the version panel's line '{line}' says nothing");
        }
        Assert.StartsWith("Version: " + VersionInfo.Current.buildCount + "\n", secret.versionText.Text);

        secret.ToggleFpsCounter();
        game.Host.RunSeconds(0.5f);
        Assert.True(secret.fpsObject!.ActiveSelf);
        // The number is the first word of the text and is parsed with the invariant culture, so
        // the machine's decimal sign doesn't matter.
        var fps = float.Parse(secret.fpsCount!.Text.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(fps, 58f, 64f);
        Assert.EndsWith("draws", secret.fpsCount.Text);

        // a run is measured from the start tap to its end
        Var.tutorialComplete = true;
        UiTest.Ui.StartGame();
        game.Host.RunSeconds(1f);
        Assert.True(SecretMenu.inRun);
        // Setting the state by hand stands for the end of the run; the measuring notices it on the
        // next step, which closes the run and stores its average.
        GameLogic.GAME_STATE = GameState.GameOver;
        game.Step();
        Assert.False(SecretMenu.inRun);
        // Precision 0 rounds to whole frames, so small differences in the average still pass.
        Assert.Equal(60f, SecretMenu.lastRunFps, 0);
    }
}

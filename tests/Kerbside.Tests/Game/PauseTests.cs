/*
 * Plays the game through a GameTestHost and checks a pause by its two signs together: the paused
 * flag of the game logic and the paused clock of the app. Tests of a running game begin with
 * InARun, then press keys, pad buttons or screen buttons and step frames. The flags change with
 * the press, but the menus need more frames to open or close, so flags are asserted directly and
 * menus are waited for with RunUntil. Much of the state is read from statics such as Var,
 * GameLogic and The, so each test makes its own host first and disposes it at the end.
 */
using Kerbside.Engine.Audio;
using Kerbside.Engine.Input;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;
using Kerbside.Game.Replays;
using Kerbside.Game.Street;
using Kerbside.Game.Widgets;

namespace Kerbside.Tests.Game;

/// <summary>The pause of a run: the ways into it, time standing still under it, the ways out of it.</summary>
public sealed class PauseTests
{
    private static UiSystem Ui(GameTestHost game) => UiSystem.Of(game.Host.App.Scenes.Current);

    private static string? Focused(GameTestHost game) => UiTest.Focused(game);

    private static void Press(GameTestHost game, Key key) => UiTest.Press(game, key);

    private static void Press(GameTestHost game, GamepadButton button) => UiTest.Press(game, button);

    // A run two seconds in: the car drives, the pause menu closed.
    private static GameTestHost InARun(int seed = 3)
    {
        // The half second before StartGame lets the main menu scene come up. The two asserts at
        // the end are the precondition of the callers: without them a run that never started could
        // pass for one that was paused or resumed.
        var game = new GameTestHost(seed);
        Var.tutorialComplete = true;
        game.Host.RunSeconds(0.5f);
        UiTest.Ui.StartGame();
        game.Host.RunSeconds(2f);
        Assert.Equal(GameState.InGame, GameLogic.GAME_STATE);
        Assert.False(game.Logic.paused);
        return game;
    }

    public static TheoryData<string> Ways => new() { "escape", "start", "p", "button", "focus lost" };

    [Theory]
    [MemberData(nameof(Ways))]
    public void A_run_is_paused_by_escape_start_the_pause_button_and_the_window_losing_focus(string way)
    {
        using var game = InARun();
        switch (way)
        {
            case "escape":
                Press(game, Key.Escape);
                break;
            case "start":
                Press(game, GamepadButton.Start);
                break;
            case "p":
                Press(game, Key.P);
                break;
            case "button":
                UiTest.Tap(game, UiTest.Ui.pauseButton!);
                break;
            case "focus lost":
                // Losing the focus is raised on the app itself, not sent as input, so a frame is
                // stepped by hand before the pause is checked.
                game.Host.App.RaisePause(true);
                game.Step();
                break;
        }
        Assert.True(game.Logic.paused);
        Assert.True(game.Host.App.Time.Paused);
        // The flags above already hold at this point, while the menu gets up to 60 frames, one
        // second, before it must take input.
        Assert.True(game.RunUntil(() => UiTest.Ui.pauseMenu is { AcceptsInput: true }, 60));
        Assert.Same(UiTest.Ui.pauseMenu, MenuScreen.currentMenu);
        // the in-game display stays beneath, taking no presses
        Assert.True(UiTest.Shown(UiTest.Ui.inGame));
        Assert.False(UiTest.Ui.inGame!.AcceptsInput);
    }

    [Fact]
    public void Nothing_pauses_behind_the_main_menu()
    {
        // The run is never started here, so the game is still at the main menu when both Start and
        // the focus loss arrive. The pause menu object exists all the same, which is why its open
        // flag can be read.
        using var game = new GameTestHost(3);
        game.Host.RunSeconds(0.5f);
        Press(game, GamepadButton.Start);
        game.Host.App.RaisePause(true);
        game.Step(2);
        Assert.False(game.Logic.paused);
        Assert.False(game.Host.App.Time.Paused);
        Assert.False(UiTest.Ui.pauseMenu!.open);
    }

    [Fact]
    public void Time_stands_still_under_the_pause_menu_and_goes_on_after_resume()
    {
        using var game = InARun();
        var car = The.player!;
        // a held drift key must not start a drift nor let go under the menu
        Press(game, Key.Escape);
        Assert.True(game.Logic.paused);
        // One frame passes before the snapshot, so that the values compared below are those of a
        // game already at rest under the menu.
        game.Step();
        var hash = RunState.Hash();
        var time = game.Host.App.Time.Time;
        var z = car.Z;
        var sounds = AudioSystem.Of(game.Host.App).SourceCount;
        // Three seconds of frames, with Left held from frame 30 until its release at frame 60. The
        // hash is compared after each frame, not just at the end, so a change that later undoes
        // itself is caught too.
        for (var i = 0; i < 180; i++)
        {
            if (i == 30)
            {
                game.Host.Input.Hold(Key.Left);
            }
            if (i == 60)
            {
                game.Host.Input.Release(Key.Left);
            }
            game.Step();
            Assert.Equal(hash, RunState.Hash());
        }
        Assert.Equal(time, game.Host.App.Time.Time);
        Assert.Equal(z, car.Z);
        Assert.Equal(Vehicle.State.Driving, car.state);
        // the run's sounds are held, not dropped
        Assert.Equal(sounds, AudioSystem.Of(game.Host.App).SourceCount);
        // Held sounds still count as sources, so both counts equal the number taken before: with 4
        // sources at the pause, 4 exist and 4 are held.
        Assert.Equal(sounds, AudioSystem.Of(game.Host.App).HeldCount);

        // Escape again (Back on the menu) resumes
        Press(game, Key.Escape);
        // Both flags and the held sounds are back to normal right after the press; the menu itself
        // is still closing and is waited for further down.
        Assert.False(game.Logic.paused);
        Assert.False(game.Host.App.Time.Paused);
        Assert.Equal(0, AudioSystem.Of(game.Host.App).HeldCount);
        game.Host.RunSeconds(0.5f);
        // A bare "greater than" would pass on a tiny drift, so half a second of driving has to
        // cover more than one unit.
        Assert.True(car.Z > z + 1f, $"the car stood at {z} and is at {car.Z}");
        Assert.True(game.Host.App.Time.Time > time);
        Assert.True(game.RunUntil(() => UiTest.Ui.pauseMenu is { open: false }, 60));
        Assert.Same(UiTest.Ui.inGame, MenuScreen.currentMenu);
    }

    [Fact]
    public void The_pause_menu_is_walked_with_the_keys_its_options_lead_back_to_it_and_resume_lets_the_run_go_on()
    {
        using var game = InARun();
        Press(game, GamepadButton.Start);
        Assert.True(game.RunUntil(() => UiTest.Ui.pauseMenu is { AcceptsInput: true }, 60));
        // The list is compared in order, since the Down and Up presses below rely on Resume coming
        // before Options.
        Assert.Equal(["PauseResume", "PauseOptions", "PauseMainMenu"], Ui(game).FocusableButtons().Select(b => b.Name));
        // Opening the menu focuses nothing that counts as a step: the first Down lands on the
        // first button, and it takes a second one to reach Options.
        Press(game, Key.Down);
        Assert.Equal("PauseResume", Focused(game));
        Press(game, Key.Down);
        Assert.Equal("PauseOptions", Focused(game));
        Press(game, Key.Enter);
        var ui = UiTest.Ui;
        Assert.True(game.RunUntil(() => ui.optionsMenu is { AcceptsInput: true }, 120));
        Assert.True(game.Logic.paused);
        // the car of a paused run stays where it is
        Assert.True(UiTest.Shown(The.player!.GameObject));
        // The pause menu is still behind the options, but its buttons must have left the focus
        // list, or the keys could resume the run from under the options.
        Assert.DoesNotContain("PauseResume", Ui(game).FocusableButtons().Select(b => b.Name));
        // Back leaves the options for the pause menu, not the run
        Press(game, Key.Escape);
        // Both halves are needed: the pause menu has to be in front again and the options closed,
        // while the run stays paused throughout.
        Assert.True(game.RunUntil(() => ui.pauseMenu is { InFront: true } && ui.optionsMenu is { open: false }, 120));
        Assert.True(game.Logic.paused);
        Assert.Same(ui.pauseMenu, MenuScreen.currentMenu);
        // the options' close button leads back the same way
        ui.pauseMenu!.OpenOptions();
        game.Step(30);
        UiTest.Tap(game, UiTest.Button("OptionsClose"));
        Assert.True(game.RunUntil(() => ui.pauseMenu is { InFront: true } && ui.optionsMenu is { open: false }, 120));
        Assert.True(game.Logic.paused);
        // the options fade out
        game.Host.RunSeconds(0.5f);

        Press(game, Key.Up);
        Press(game, Key.Up);
        Assert.Equal("PauseResume", Focused(game));
        // The pad's A presses the button that has the focus, so the assert before it makes sure
        // this is Resume and not Options or the main menu.
        Press(game, GamepadButton.A);
        Assert.False(game.Logic.paused);
        Assert.Equal(GameState.InGame, GameLogic.GAME_STATE);
        // the arrows drift again and show no focus
        Assert.Null(Focused(game));
    }

    [Fact]
    public void Back_to_the_main_menu_ends_the_run_as_a_lost_one_with_its_money_banked()
    {
        using var game = InARun();
        // Level, money and losses are read before the run is left, because the checks at the end
        // are differences: 40 more money, one more loss, the same level.
        var level = Var.currentLevel;
        var money = Var.GetEarnedMoney();
        var losses = Var.lossCount;
        Var.AddScore(40);
        Assert.Equal(40f, Var.score);
        Press(game, Key.Escape);
        Assert.True(game.RunUntil(() => UiTest.Ui.pauseMenu is { AcceptsInput: true }, 60));
        // The count is taken before the tap, so that a higher one proves a scene load caused by
        // it. The wait also asks for the main menu state and a menu that takes input, as the load
        // alone does not mean the menu is ready.
        var loads = game.SceneLoads;
        UiTest.Tap(game, UiTest.Button("PauseMainMenu"));
        Assert.True(game.RunUntil(() => game.SceneLoads > loads && GameLogic.GAME_STATE == GameState.MainMenu && UiTest.Ui.mainMenu is { AcceptsInput: true }, 600));
        Assert.False(game.Logic.paused);
        Assert.False(game.Host.App.Time.Paused);
        Assert.Equal(level, Var.currentLevel);
        Assert.Equal(money + 40, Var.GetEarnedMoney());
        Assert.Equal(losses + 1, Var.lossCount);
        Assert.Equal(GameOverType.Lose, GameLogic.lastGameOverType);
        // the banked money is not banked again by the next run
        UiTest.Ui.StartGame();
        // The new run must start from a score of 0. Were the 40 carried over, ending this run
        // would bank it a second time.
        game.Host.RunSeconds(1f);
        Assert.Equal(0f, Var.score);
        Assert.Equal(money + 40, Var.GetEarnedMoney());
    }
}

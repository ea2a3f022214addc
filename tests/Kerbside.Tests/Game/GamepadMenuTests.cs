using Kerbside.Engine.Input;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;
using Kerbside.Game.Dev;
using Kerbside.Game.Sound;
using Kerbside.Game.Widgets;

namespace Kerbside.Tests.Game;

/// <summary>The menus with a gamepad (or the keyboard) alone: the focus order, pressing, going back.</summary>
public sealed class GamepadMenuTests
{
    private static UiSystem Ui(GameTestHost game) => UiSystem.Of(game.Host.App.Scenes.Current);

    private static void Press(GameTestHost game, GamepadButton button) => UiTest.Press(game, button);

    private static string? Focused(GameTestHost game) => UiTest.Focused(game);

    [Fact]
    public void The_main_menu_and_the_options_are_walked_in_reading_order_and_pressed_with_the_pad()
    {
        using var game = new GameTestHost();
        // a player's build: no development panel button
        game.Host.Platform.IsDevelopmentBuild = false;
        UiTest.Ui.mainMenu!.Refresh();
        game.Host.RunSeconds(1f);
        var ui = UiTest.Ui;
        Assert.Same(ui.mainMenu, MenuScreen.currentMenu);
        // the top bar, the win-a-car offer at the right edge, the play button, then the screens' row;
        // the version line (the secret menu) is left out
        Assert.Equal(["Settings", "Leaderboard", "WatchAdToWinCar", "Play", "Garage", "Store"], Ui(game).FocusableButtons().Select(b => b.Name));
        Assert.Null(Focused(game));

        var walk = new (GamepadButton Press, string Focused)[]
        {
            (GamepadButton.DpadDown, "Play"),             // the first press shows the focus on the main button
            (GamepadButton.DpadUp, "WatchAdToWinCar"),    // the nearest above
            (GamepadButton.DpadUp, "Leaderboard"),
            (GamepadButton.DpadLeft, "Settings"),
            (GamepadButton.DpadLeft, "Settings"),         // nothing further: it stays
            (GamepadButton.DpadDown, "Garage"),           // the garage button lies below the settings, nearer than play
            (GamepadButton.DpadUp, "Play"),
            (GamepadButton.DpadUp, "WatchAdToWinCar"),
            (GamepadButton.DpadUp, "Leaderboard"),
            (GamepadButton.DpadLeft, "Settings"),
        };
        foreach (var (press, expected) in walk)
        {
            Press(game, press);
            Assert.Equal(expected, Focused(game));
        }

        Press(game, GamepadButton.A);
        Assert.True(game.RunUntil(() => ui.optionsMenu is { AcceptsInput: true }, 300));
        // the main menu fades out beneath
        game.Host.RunSeconds(0.5f);
        Assert.Same(ui.optionsMenu, MenuScreen.currentMenu);
        Assert.Equal(
            ["OptionsClose", "Sound", "MusicVolume", "EffectsVolume", "Vibration", "Kerb", "Motion", "OptionsControls", "OptionsDisplay", "OptionsLanguage", "Privacy", "Facebook", "Instagram", "Twitter"],
            Ui(game).FocusableButtons().Select(b => b.Name));
        // the focus left with the main menu's button; the options start on their first switch
        Assert.Null(Focused(game));
        Press(game, GamepadButton.DpadDown);
        Assert.Equal("Sound", Focused(game));
        var sound = Audio.enabled;
        Press(game, GamepadButton.A);
        Assert.Equal(!sound, Audio.enabled);
        // past the two volumes and the vibration switch
        for (var i = 0; i < 4; i++)
        {
            Press(game, GamepadButton.DpadDown);
        }
        Assert.Equal("Kerb", Focused(game));
        // the kerb chosen by the player, kept with the other switches
        Press(game, GamepadButton.A);
        Assert.True(Var.manualDirection);
        Assert.Equal(1, game.Host.App.Settings.GetInt(Korvel.Prefs.ManualDirectionKey, 0));
        Press(game, GamepadButton.DpadDown);
        Assert.Equal("Motion", Focused(game));
        Press(game, GamepadButton.DpadDown);
        Assert.Equal("OptionsDisplay", Focused(game));
        Press(game, GamepadButton.DpadDown);
        Assert.Equal("Privacy", Focused(game));
        Press(game, GamepadButton.DpadDown);
        Assert.Equal("Instagram", Focused(game));
        Press(game, GamepadButton.DpadRight);
        Assert.Equal("Twitter", Focused(game));

        // B goes back to the main menu
        Press(game, GamepadButton.B);
        Assert.True(game.RunUntil(() => ui.mainMenu is { AcceptsInput: true } && MenuScreen.currentMenu == ui.mainMenu, 300));
    }

    [Fact]
    public void During_a_run_the_arrow_keys_drift_and_show_no_focus()
    {
        using var game = new GameTestHost();
        Var.tutorialComplete = true;
        game.Host.RunSeconds(1f);
        Press(game, GamepadButton.A);
        Assert.True(game.RunUntil(() => GameLogic.GAME_STATE == GameState.InGame, 300));
        game.Host.RunSeconds(0.5f);
        // a button on the in-game screen that the arrows could otherwise walk to
        var screen = UiTest.Ui.inGame!.GetComponent<UiRect>()!;
        var button = UiKit.Button(screen, "Corner", "II", UiKit.Blue, UiKit.BlueDark, new System.Numerics.Vector2(140f, 140f), new System.Numerics.Vector2(300f, 700f), () => { });
        game.Step();
        Assert.True(Ui(game).CanFocus(button));
        game.Host.Input.Hold(Key.Left);
        game.Step();
        game.Host.Input.Release(Key.Left);
        game.Step();
        Assert.Null(Focused(game));
    }

    /// <summary>
    /// The bot's play, pressed on a gamepad: its drifts on the shoulder and the trigger, its presses on A, back on B,
    /// the pause on Start and its walks of the focus ring on the d-pad.
    /// </summary>
    private sealed class PadHands(ParkingBot bot) : IInputSource
    {
        private static readonly (InputAction Action, GamepadButton Button)[] Pad =
        [
            (InputAction.DriftLeft, GamepadButton.LeftShoulder),
            (InputAction.DriftRight, GamepadButton.RightTrigger),
            (InputAction.Confirm, GamepadButton.A),
            (InputAction.Back, GamepadButton.B),
            (InputAction.Pause, GamepadButton.Start),
            (InputAction.NavigateUp, GamepadButton.DpadUp),
            (InputAction.NavigateDown, GamepadButton.DpadDown),
            (InputAction.NavigateLeft, GamepadButton.DpadLeft),
            (InputAction.NavigateRight, GamepadButton.DpadRight),
        ];

        public void Read(ref InputSnapshot snapshot)
        {
            var wanted = new InputSnapshot();
            bot.Read(ref wanted);
            snapshot.GamepadConnected = true;
            foreach (var (action, button) in Pad)
            {
                snapshot.SetHeld(button, (wanted.Actions & action) != 0);
            }
        }
    }

    [Fact]
    public void Whole_runs_are_played_from_the_menu_to_the_next_run_on_a_gamepad()
    {
        using var game = new GameTestHost(seed: 3);
        Var.tutorialComplete = true;
        var bot = new ParkingBot(seed: 2, badShare: 0f, crashShare: 0.3f);
        game.Host.App.Input.Source = new PadHands(bot);
        Assert.True(game.RunUntil(() => bot.RunsStarted >= 2 && bot.CountedParks >= 2, 60 * 60 * 6), $"runs {bot.RunsStarted}, parks {bot.CountedParks}");
        Assert.Equal(InputDevice.Gamepad, game.Host.App.Input.LastDevice);
        Assert.Empty(bot.Stalls);
    }
}

using System.Numerics;
using Kerbside.Engine.Input;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;
using Kerbside.Game.Replays;
using Kerbside.Game.Services;
using Kerbside.Game.Sound;
using Kerbside.Game.Ui;
using Kerbside.Game.Widgets;
using Kerbside.Tests.Engine;

namespace Kerbside.Tests.Game;

/// <summary>
/// The settings a desktop player expects, played the player's way: the volumes on their sliders, keys of their own on
/// the controls page, the window on the display page and the language on its page.
/// </summary>
public sealed class OptionsSettingsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kerbside-settings-" + Guid.NewGuid().ToString("N"));

    public OptionsSettingsTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static UiSystem Ui(GameTestHost game) => UiSystem.Of(game.Host.App.Scenes.Current);

    private static string? Focused(GameTestHost game) => UiTest.Focused(game);

    private static void Press(GameTestHost game, Key key) => UiTest.Press(game, key);

    private static void Press(GameTestHost game, GamepadButton button) => UiTest.Press(game, button);

    /// <summary>A click at a window point, as a mouse gives it.</summary>
    private static void Click(GameTestHost game, Vector2 at)
    {
        game.Host.Input.PointerDown(at);
        game.Step();
        game.Host.Input.PointerUp();
        game.Step();
    }

    /// <summary>A window point a share of the way along a slider's track, at its middle height.</summary>
    private static Vector2 Along(Slider slider, float share)
    {
        var r = slider.track!.ScreenRect;
        return new Vector2(r.X + share * r.Width, r.Y + r.Height / 2f);
    }

    private static T OpenPage<T>(GameTestHost game, string button)
        where T : OptionsPage
    {
        var options = OptionsScreensTests.OpenOptions(game);
        UiTest.Tap(game, UiTest.Button(button));
        var page = Assert.IsType<T>(options.OpenPage);
        game.Step();
        return page;
    }

    [Fact]
    public void The_volumes_move_by_keys_and_by_the_pointer_are_heard_at_once_and_come_back_on_the_next_launch()
    {
        var device = new RecordingAudioDevice();
        using (var game = new GameTestHost(dataFolder: _folder, audio: device))
        {
            var options = OptionsScreensTests.OpenOptions(game);
            Assert.True(game.RunUntil(() => GameMusic.current is { source.IsPlaying: true, fade: >= 1f }, 600), "the menu's music never came up");
            var music = GameMusic.current!;

            // the keyboard: down to the music slider, then left three steps; the focus stays on the slider
            Press(game, Key.Down);
            Assert.Equal("Sound", Focused(game));
            Press(game, Key.Down);
            Assert.Equal("MusicVolume", Focused(game));
            for (var i = 0; i < 3; i++)
            {
                Press(game, Key.Left);
            }
            Assert.Equal("MusicVolume", Focused(game));
            Assert.Equal(70, options.musicSlider!.Percent);
            Assert.Equal("70%", options.musicSlider.valueText!.Text);
            Assert.Equal(0.7f, device.Voices[music.source.DeviceVoice].Volume, 3);
            // right goes up to the next step, and never past 100 %
            for (var i = 0; i < 5; i++)
            {
                Press(game, Key.Right);
            }
            Assert.Equal(100, options.musicSlider.Percent);
            Press(game, Key.Left);
            Press(game, Key.Left);
            Assert.Equal(80, options.musicSlider.Percent);

            // the pointer: a click a quarter along the effects' track sets 25 %, and the click it plays is heard at that volume
            var effects = options.effectsSlider!;
            var voices = device.Voices.Count;
            Click(game, Along(effects, 0.25f));
            Assert.Equal(25, effects.Percent);
            Assert.Equal(0.25f, Korvel.Prefs.soundVolume, 3);
            var click = device.Voices.Keys.Where(v => v >= voices).Select(v => device.Voices[v].Volume).ToList();
            Assert.NotEmpty(click);
            Assert.All(click, v => Assert.InRange(v, 0.01f, 0.25f + 1e-4f));
            // a drag takes the knob along to where the pointer stops
            game.Host.Input.PointerDown(Along(effects, 0.3f));
            game.Step();
            game.Host.Input.PointerMove(Along(effects, 0.6f));
            game.Step();
            game.Host.Input.PointerMove(Along(effects, 0.9f));
            game.Step();
            game.Host.Input.PointerUp();
            game.Step();
            Assert.Equal(90, effects.Percent);
            // the sound switch stays the quick mute, and keeps the volume for when it comes back
            UiTest.Tap(game, options.soundButton!);
            Assert.False(Audio.enabled);
            Assert.Equal(90, effects.Percent);

            var stored = File.ReadAllText(Path.Combine(_folder, "settings.json"));
            Assert.Contains("\"MusicVolume\": 80", stored);
            Assert.Contains("\"SoundVolume\": 90", stored);
        }
        using var next = new GameTestHost(dataFolder: _folder);
        Assert.Equal(0.8f, Korvel.Prefs.musicVolume, 3);
        Assert.Equal(0.9f, Korvel.Prefs.soundVolume, 3);
        var again = OptionsScreensTests.OpenOptions(next);
        Assert.Equal(80, again.musicSlider!.Percent);
        Assert.Equal(90, again.effectsSlider!.Percent);
    }

    [Fact]
    public void A_key_given_to_an_action_on_the_controls_page_presses_it_and_is_kept_for_the_next_launch()
    {
        using (var game = new GameTestHost(dataFolder: _folder))
        {
            var page = OpenPage<OptionsControlsPage>(game, "OptionsControls");
            var map = game.Host.App.Input.Map;
            // the keyboard's way: the first press shows the ring on the first key, Enter waits for a new one
            Press(game, Key.Down);
            Assert.Equal("KeyDriftLeft", Focused(game));
            Press(game, Key.Enter);
            Assert.Equal((InputAction.DriftLeft, false), page.Awaiting);
            Assert.Equal("…", page.rows[0].KeyText.Text);
            Assert.Contains("DRIFT LEFT", page.hint!.Text);
            Press(game, Key.A);
            Assert.Null(page.Awaiting);
            Assert.Equal(Key.A, map.KeyOf(InputAction.DriftLeft));
            Assert.Equal("A", page.rows[0].KeyText.Text);
            // the key pressed to be given meant nothing else meanwhile: the ring stayed where it was
            Assert.Equal("KeyDriftLeft", Focused(game));

            // the pad's way for the pad's column: A on the button, then the new button
            Press(game, GamepadButton.DpadRight);
            Assert.Equal("PadDriftLeft", Focused(game));
            Press(game, GamepadButton.A);
            Assert.Equal((InputAction.DriftLeft, true), page.Awaiting);
            Press(game, GamepadButton.X);
            Assert.Equal(GamepadButton.X, map.ButtonOf(InputAction.DriftLeft));
            Assert.Equal("X", page.rows[0].PadText.Text);

            // the new key drifts, the old one only walks the menus now
            game.Host.Input.Hold(Key.A);
            game.Step();
            Assert.True(game.Host.App.Input.GetAction(InputAction.DriftLeft));
            game.Host.Input.Release(Key.A);
            game.Host.Input.Hold(Key.Left);
            game.Step();
            Assert.Equal(InputAction.NavigateLeft, game.Host.App.Input.Actions);
            game.Host.Input.Release(Key.Left);
            game.Host.Input.Hold(GamepadButton.X);
            game.Step();
            Assert.True(game.Host.App.Input.GetAction(InputAction.DriftLeft));
            game.Host.Input.Release(GamepadButton.X);
            game.Step();

            // the prompts name the keys as set
            Assert.Equal("A / Right", ControlNames.For(InputAction.Drift, InputDevice.Keyboard));
            Assert.Equal("X / RB", ControlNames.For(InputAction.Drift, InputDevice.Gamepad));
            Assert.Equal("HOLD A / RIGHT TO DRIFT", GameUI.TutorialPrompt("tutorial_hold", InputDevice.Keyboard));
        }
        using var next = new GameTestHost(dataFolder: _folder);
        Assert.Equal(Key.A, next.Host.App.Input.Map.KeyOf(InputAction.DriftLeft));
        Assert.Equal(GamepadButton.X, next.Host.App.Input.Map.ButtonOf(InputAction.DriftLeft));
        next.Host.Input.Hold(Key.A);
        next.Step();
        Assert.True(next.Host.App.Input.GetAction(InputAction.DriftLeft));
    }

    [Fact]
    public void A_key_in_use_is_swapped_not_doubled_and_reset_puts_every_key_back()
    {
        using var game = new GameTestHost(dataFolder: _folder);
        var page = OpenPage<OptionsControlsPage>(game, "OptionsControls");
        var map = game.Host.App.Input.Map;
        var confirm = page.rows.Single(r => r.Action == InputAction.Confirm);
        var back = page.rows.Single(r => r.Action == InputAction.Back);

        // Confirm takes Escape, Back's key: Back gets Enter, and the page goes on being the page (Escape went back nowhere)
        UiTest.Tap(game, confirm.Key);
        Press(game, Key.Escape);
        Assert.Same(page, ((OptionsMenu)UiTest.Ui.optionsMenu!).OpenPage);
        Assert.Equal(Key.Escape, map.KeyOf(InputAction.Confirm));
        Assert.Equal(Key.Enter, map.KeyOf(InputAction.Back));
        Assert.Equal("Esc", confirm.KeyText.Text);
        Assert.Equal("Enter", back.KeyText.Text);
        foreach (var (key, action) in new[] { (Key.Escape, InputAction.Confirm), (Key.Enter, InputAction.Back), (Key.Space, InputAction.Confirm), (Key.Backspace, InputAction.Back) })
        {
            var snapshot = new InputSnapshot();
            snapshot.SetHeld(key, true);
            Assert.Equal(action, map.FromKeys(snapshot));
        }
        // Confirm takes Space, its own second key: the two change places within it
        UiTest.Tap(game, confirm.Key);
        Press(game, Key.Space);
        Assert.Equal([Key.Space, Key.Escape], map.KeysOf(InputAction.Confirm));
        // an arrow walks the menus, so Confirm cannot take one: the wait goes on, nothing changes
        UiTest.Tap(game, confirm.Key);
        Press(game, Key.Up);
        Assert.Equal((InputAction.Confirm, false), page.Awaiting);
        Assert.Equal(Key.Space, map.KeyOf(InputAction.Confirm));
        Assert.Equal("Up can't be used there: try another", page.hint!.Text);
        // a click elsewhere gives the wait up, and so does the other device (a player on a pad alone is not stuck)
        Click(game, new Vector2(3f, 3f));
        Assert.Null(page.Awaiting);
        Assert.False(game.Host.App.Input.Listening);
        UiTest.Tap(game, confirm.Key);
        Press(game, GamepadButton.B);
        Assert.Null(page.Awaiting);
        Assert.Same(page, ((OptionsMenu)UiTest.Ui.optionsMenu!).OpenPage);
        Assert.Equal("Space", confirm.KeyText.Text);
        // the pad: Back takes A, Confirm's button, and Confirm gets B
        UiTest.Tap(game, back.Pad);
        Press(game, GamepadButton.A);
        Assert.Equal(GamepadButton.A, map.ButtonOf(InputAction.Back));
        Assert.Equal(GamepadButton.B, map.ButtonOf(InputAction.Confirm));
        var stored = File.ReadAllText(Path.Combine(_folder, "settings.json"));
        Assert.Contains("\"KeyConfirm\": \"Space Escape\"", stored);
        Assert.Contains("\"PadBack\": \"A\"", stored);

        UiTest.Tap(game, page.resetButton!);
        Assert.True(map.IsDefault);
        Assert.Equal("Enter", confirm.KeyText.Text);
        Assert.Equal("A", confirm.PadText.Text);
        Assert.Equal("Esc", back.KeyText.Text);
        Assert.DoesNotContain("KeyConfirm", File.ReadAllText(Path.Combine(_folder, "settings.json")));
        Assert.True(game.Host.App.Input.Listening is false);
    }

    [Fact]
    public void Back_leaves_a_page_for_the_options_and_the_options_for_the_menu()
    {
        using var game = new GameTestHost();
        OpenPage<OptionsDisplayPage>(game, "OptionsDisplay");
        var options = (OptionsMenu)UiTest.Ui.optionsMenu!;
        Press(game, Key.Escape);
        Assert.Null(options.OpenPage);
        Assert.True(UiTest.Shown(options.content));
        Assert.True(UiTest.Shown(options));
        Press(game, GamepadButton.B);
        Assert.True(game.RunUntil(() => UiTest.Ui.mainMenu is { AcceptsInput: true }, 300));
        Assert.False(UiTest.Shown(options));
    }

    [Fact]
    public void The_display_page_switches_the_whole_screen_and_gives_the_window_a_size_that_fits_the_monitor()
    {
        using var game = new GameTestHost(dataFolder: _folder);
        var window = (Kerbside.Engine.Hosting.TestWindow)game.Host.App.Window;
        window.Monitor = new Kerbside.Engine.Hosting.PixelSize(1600, 1200);
        var page = OpenPage<OptionsDisplayPage>(game, "OptionsDisplay");
        Assert.False(UiTest.Shown(page.fullScreenCheckmark));
        UiTest.Tap(game, page.fullScreenButton!);
        Assert.True(window.FullScreen);
        Assert.True(UiTest.Shown(page.fullScreenCheckmark));
        Assert.Equal(1, game.Host.App.Settings.GetInt(DisplaySettings.FullScreenKey));

        // a size leaves the whole screen and is marked; one larger than the monitor cannot be pressed
        var wide = page.sizes.Single(s => s.Size == new Kerbside.Engine.Hosting.PixelSize(1280, 720));
        UiTest.Tap(game, wide.Button);
        Assert.False(window.FullScreen);
        Assert.Equal(wide.Size, window.Size);
        Assert.True(UiTest.Shown(wide.Mark));
        Assert.Equal(0, game.Host.App.Settings.GetInt(DisplaySettings.FullScreenKey));
        var huge = page.sizes.Single(s => s.Size.Width == 1920);
        Assert.False(huge.Button.Interactable);
        UiTest.Tap(game, huge.Button);
        Assert.Equal(wide.Size, window.Size);
        // the window changed from elsewhere (F11): the page follows
        DisplaySettings.ToggleFullScreen(game.Host.App);
        game.Step();
        Assert.True(UiTest.Shown(page.fullScreenCheckmark));
        Assert.False(UiTest.Shown(wide.Mark));
    }

    [Fact]
    public void The_language_page_lists_the_system_and_every_shipped_language_and_a_choice_changes_the_open_screens_at_once()
    {
        using (var game = new GameTestHost(dataFolder: _folder))
        {
            Var.tutorialComplete = true;
            game.Host.RunSeconds(0.5f);
            // a paused run with the options over it: the screens beneath must follow too
            Press(game, Key.Enter);
            Assert.True(game.RunUntil(() => GameLogic.GAME_STATE == GameState.InGame, 300));
            game.Host.RunSeconds(0.5f);
            Press(game, Key.P);
            var pause = UiTest.Ui.pauseMenu!;
            Assert.True(game.RunUntil(() => pause.InFront, 120));
            var resume = UiTest.Button("PauseResume").GetComponentInChildren<UiText>()!;
            Assert.Equal("RESUME", resume.Text);
            UiTest.Tap(game, UiTest.Button("PauseOptions"));
            game.Host.RunSeconds(0.5f);
            UiTest.Tap(game, UiTest.Button("OptionsLanguage"));
            var options = (OptionsMenu)UiTest.Ui.optionsMenu!;
            var page = Assert.IsType<OptionsLanguagePage>(options.OpenPage);
            game.Step();

            var shipped = Directory.GetFiles(BraskKit.StringsFolder, "*.json").Select(f => Path.GetFileNameWithoutExtension(f)!).Order(StringComparer.Ordinal).ToList();
            Assert.Equal(["", .. shipped], page.choices.Select(c => c.Tag).Order(StringComparer.Ordinal));
            Assert.Equal("", page.choices[0].Tag);
            Assert.Equal("SYSTEM (English)", page.systemText!.Text);
            Assert.Equal("Deutsch", page.choices.Single(c => c.Tag == "de").Button.GetComponentInChildren<UiText>()!.Text);
            var title = page.card!.GameObject.Transform.Find("Header")!.Find("Title")!.GameObject.GetComponent<UiText>()!;
            Assert.Equal("LANGUAGE", title.Text);

            UiTest.Tap(game, page.choices.Single(c => c.Tag == "de").Button);
            Assert.Equal("de", GameLanguage.Choice);
            Assert.Equal("SPRACHE", title.Text);
            Assert.True(UiTest.Shown(page.choices.Single(c => c.Tag == "de").Mark));
            Assert.False(UiTest.Shown(page.choices[0].Mark));

            Press(game, Key.Escape);
            Assert.Null(options.OpenPage);
            Assert.Equal("EINSTELLUNGEN", options.header!.GameObject.Transform.Find("Title")!.GameObject.GetComponent<UiText>()!.Text);
            Assert.Equal("TON", options.soundButton!.GetComponentInChildren<UiText>()!.Text);
            Assert.Equal("100 %", options.musicSlider!.valueText!.Text);
            Press(game, Key.Escape);
            Assert.True(game.RunUntil(() => pause.InFront, 120));
            Assert.Equal("WEITER", resume.Text);
            Assert.Equal("Esc zum Weiterfahren", pause.hint!.Text);
            Assert.Equal("EINSTELLUNGEN", UiTest.Button("PauseOptions").GetComponentInChildren<UiText>()!.Text);
            Assert.Contains("\"Language\": \"de\"", File.ReadAllText(Path.Combine(_folder, "settings.json")));
        }
        using var next = new GameTestHost(dataFolder: _folder);
        Assert.Equal("LOS", UiTest.Button("Play").GetComponentInChildren<UiText>()!.Text);
        GameLanguage.Choose("");
        next.Step();
        Assert.Equal("PLAY", UiTest.Button("Play").GetComponentInChildren<UiText>()!.Text);
    }

    [Fact]
    public void A_replay_keeps_the_actions_not_the_keys_and_plays_the_same_with_other_keys()
    {
        var path = Path.Combine(_folder, "keys.kerbreplay");
        ReplayRecorder? recorder = null;
        // the recording player drifts on A and D
        using (var game = new GameTestHost(seed: 5, beforeInstall: host =>
        {
            host.App.Settings.SetString(KeyBindings.KeyPrefix + nameof(InputAction.DriftLeft), "A");
            host.App.Settings.SetString(KeyBindings.KeyPrefix + nameof(InputAction.DriftRight), "D");
            recorder = new ReplayRecorder(host.App, path, new ReplayFile { GameVersion = "test", Seed = 5 });
        }))
        {
            // a player past the tutorial, as the replay will start its player
            Var.tutorialComplete = recorder!.File.TutorialComplete = true;
            game.Host.RunSeconds(0.5f);
            Press(game, Key.Enter);
            Assert.True(game.RunUntil(() => GameLogic.GAME_STATE == GameState.InGame, 300));
            foreach (var key in new[] { Key.A, Key.D, Key.A })
            {
                game.Host.RunSeconds(1.2f);
                game.Host.Input.Hold(key);
                game.Host.RunSeconds(0.6f);
                game.Host.Input.Release(key);
            }
            game.Host.RunSeconds(1f);
            recorder.Finish(ReplayEnding.Quit);
        }
        var file = ReplayFile.Load(path, "test");
        Assert.Contains(file.Runs, r => (ReplayFile.ActionsOf(r.Record) & InputAction.DriftLeft) != 0);
        Assert.Contains(file.Runs, r => (ReplayFile.ActionsOf(r.Record) & InputAction.DriftRight) != 0);

        // played back where A and D mean nothing and the arrows are crossed
        ReplayPlayer? player = null;
        using var again = new GameTestHost(seed: 5, beforeInstall: host =>
        {
            host.App.Settings.SetString(KeyBindings.KeyPrefix + nameof(InputAction.DriftLeft), "Right");
            host.App.Settings.SetString(KeyBindings.KeyPrefix + nameof(InputAction.DriftRight), "Left");
            player = new ReplayPlayer(host.App, file);
            host.App.Input.Source = player;
        });
        Assert.Equal(Key.Right, again.Host.App.Input.Map.KeyOf(InputAction.DriftLeft));
        Assert.True(again.RunUntil(() => player!.Done || player.DivergedAt is not null, file.FrameCount + 120));
        Assert.Null(player!.DivergedAt);
        Assert.True(player.CheckpointsMatched >= file.Checkpoints.Count - 1, $"{player.CheckpointsMatched} of {file.Checkpoints.Count} checkpoints");
    }
}

/*
 * Checks that prompt wording follows the input device last used and, for the tutorial texts, the
 * platform's language. The table test asks GameUI.TutorialPrompt directly and needs the host just
 * to carry the language. The second test plays a run through scripted input and reads the live
 * labels of the tutorial box and then of the pause menu. Its steps build on one another: the
 * device left active by one block is the state the next block changes.
 */
using Kerbside.Engine.Input;
using Kerbside.Game.Core;
using Kerbside.Game.Ui;

namespace Kerbside.Tests.Game;

/// <summary>On-screen prompts name the controls of the device the player last used.</summary>
public sealed class DevicePromptTests
{
    /// <summary>
    /// Each row holds language, prompt key, device and expected text. The empty key has to give an
    /// empty text, not a fallback.
    /// </summary>
    public static TheoryData<string, string, InputDevice, string> Prompts => new()
    {
        { "en", "tutorial_hold", InputDevice.Keyboard, "HOLD LEFT / RIGHT TO DRIFT" },
        { "en", "tutorial_hold", InputDevice.Gamepad, "HOLD LB / RB TO DRIFT" },
        { "en", "tutorial_hold", InputDevice.Pointer, "CLICK AND HOLD TO DRIFT" },
        { "en", "tutorial_release", InputDevice.Keyboard, "RELEASE LEFT / RIGHT TO PARK!" },
        { "en", "tutorial_release", InputDevice.Gamepad, "RELEASE LB / RB TO PARK!" },
        { "en", "tutorial_release", InputDevice.Pointer, "LET GO TO PARK!" },
        { "en", "", InputDevice.Gamepad, "" },
        // the keyboard's keys in the player's language; a pad's buttons keep the names printed on them
        { "de", "tutorial_hold", InputDevice.Keyboard, "LINKS / RECHTS HALTEN ZUM DRIFTEN" },
        { "de", "tutorial_hold", InputDevice.Gamepad, "LB / RB HALTEN ZUM DRIFTEN" },
        { "de", "tutorial_release", InputDevice.Keyboard, "LINKS / RECHTS LOSLASSEN ZUM PARKEN!" },
        { "fr", "tutorial_hold", InputDevice.Keyboard, "MAINTIENS GAUCHE / DROITE POUR DRIFTER" },
        { "pl", "tutorial_release", InputDevice.Keyboard, "PUŚĆ LEWO / PRAWO, BY ZAPARKOWAĆ!" },
        { "tr", "tutorial_hold", InputDevice.Gamepad, "DRİFT İÇİN LB / RB BASILI TUT" },
        { "pt-BR", "tutorial_hold", InputDevice.Keyboard, "SEGURE ESQUERDA / DIREITA PARA DERRAPAR" },
    };

    [Theory]
    [MemberData(nameof(Prompts))]
    public void The_tutorial_prompt_names_the_devices_controls(string language, string key, InputDevice device, string expected)
    {
        using var game = new GameTestHost();
        // Has to be set before the lookup below, which takes no language argument.
        game.Host.Platform.Language = language;
        Assert.Equal(expected, GameUI.TutorialPrompt(key, device));
    }

    [Fact]
    public void A_shown_prompt_and_the_pause_hint_follow_a_change_of_device()
    {
        using var game = new GameTestHost();
        // With the tutorial marked as done, the pause below comes from the direct TutorialPause
        // call.
        Var.tutorialComplete = true;
        game.Host.RunSeconds(0.5f);
        UiTest.Ui.StartGame();
        game.Step(10);
        game.Logic.TutorialPause(TutorialPauseType.Hold);
        // Up is not a control the prompt names, so the press changes the device and nothing else.
        // Hold and release get a frame each.
        game.Host.Input.Hold(Key.Up);
        game.Step();
        game.Host.Input.Release(Key.Up);
        game.Step();
        Assert.Equal("HOLD LEFT / RIGHT TO DRIFT", UiTest.Ui.tutorial!.Text);
        // TutorialPause is not called again, so the label already on screen has to change its
        // text.
        game.Host.Input.Hold(GamepadButton.DpadUp);
        game.Step();
        game.Host.Input.Release(GamepadButton.DpadUp);
        game.Step();
        Assert.Equal("HOLD LB / RB TO DRIFT", UiTest.Ui.tutorial.Text);

        // the pause hint: Start on the pad, Esc on the keyboard, the button itself with the mouse
        game.Host.Input.Hold(GamepadButton.Start);
        game.Step();
        game.Host.Input.Release(GamepadButton.Start);
        game.Step();
        var pause = UiTest.Ui.pauseMenu!;
        Assert.True(game.Logic.paused);
        Assert.Equal("Start to resume", pause.hint!.Text);
        // Down is used because the hint names Esc as the key that resumes; the menu must stay open
        // for the next checks.
        game.Host.Input.Hold(Key.Down);
        game.Step();
        game.Host.Input.Release(Key.Down);
        game.Step();
        Assert.Equal("Esc to resume", pause.hint.Text);
        game.Host.Input.PointerDown(new System.Numerics.Vector2(5f, 5f));
        game.Step();
        game.Host.Input.PointerUp();
        game.Step();
        Assert.Equal("Click RESUME to drive on", pause.hint.Text);
    }
}

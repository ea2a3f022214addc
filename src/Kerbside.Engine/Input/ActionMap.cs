using System.Numerics;

namespace Kerbside.Engine.Input;

/// <summary>
/// The one place where devices become the game's <see cref="InputAction"/>s.
/// <list type="table">
/// <item><term>keyboard</term><description>Left / Right arrows drift and navigate, Up / Down navigate, Enter / Space confirm,
/// Escape and Backspace go back, P pauses.</description></item>
/// <item><term>pointer</term><description>held on the left half of the window drifts left, on the right half right; the side is the
/// one it went down on, so a finger sliding over the middle does not let go. Pointer presses on buttons reach them through the interface.</description></item>
/// <item><term>gamepad</term><description>a shoulder, a trigger or the left stick pushed to a side drifts to that side; A confirms,
/// B goes back, Start pauses; the d-pad and the left stick navigate.</description></item>
/// </list>
/// </summary>
public static class ActionMap
{
    /// <summary>How far the left stick must lean before it counts as pressed toward a side.</summary>
    public const float StickThreshold = 0.5f;

    private static readonly (Key Key, InputAction Action)[] Keys =
    [
        (Key.Left, InputAction.DriftLeft | InputAction.NavigateLeft),
        (Key.Right, InputAction.DriftRight | InputAction.NavigateRight),
        (Key.Up, InputAction.NavigateUp),
        (Key.Down, InputAction.NavigateDown),
        (Key.Enter, InputAction.Confirm),
        (Key.Space, InputAction.Confirm),
        (Key.Escape, InputAction.Back),
        (Key.Backspace, InputAction.Back),
        (Key.P, InputAction.Pause),
    ];

    private static readonly (GamepadButton Button, InputAction Action)[] Buttons =
    [
        (GamepadButton.LeftShoulder, InputAction.DriftLeft),
        (GamepadButton.LeftTrigger, InputAction.DriftLeft),
        (GamepadButton.RightShoulder, InputAction.DriftRight),
        (GamepadButton.RightTrigger, InputAction.DriftRight),
        (GamepadButton.A, InputAction.Confirm),
        (GamepadButton.B, InputAction.Back),
        (GamepadButton.Start, InputAction.Pause),
        (GamepadButton.DpadUp, InputAction.NavigateUp),
        (GamepadButton.DpadDown, InputAction.NavigateDown),
        (GamepadButton.DpadLeft, InputAction.NavigateLeft),
        (GamepadButton.DpadRight, InputAction.NavigateRight),
    ];

    /// <summary>The actions the keyboard holds.</summary>
    public static InputAction FromKeys(in InputSnapshot s)
    {
        var a = InputAction.None;
        foreach (var (key, action) in Keys)
        {
            if (s.IsHeld(key))
            {
                a |= action;
            }
        }
        return a;
    }

    /// <summary>The actions the gamepad holds (buttons and the left stick).</summary>
    public static InputAction FromGamepad(in InputSnapshot s)
    {
        var a = InputAction.None;
        if (!s.GamepadConnected)
        {
            return a;
        }
        foreach (var (button, action) in Buttons)
        {
            if (s.IsHeld(button))
            {
                a |= action;
            }
        }
        var stick = s.LeftStick;
        if (stick.X <= -StickThreshold)
        {
            a |= InputAction.DriftLeft | InputAction.NavigateLeft;
        }
        else if (stick.X >= StickThreshold)
        {
            a |= InputAction.DriftRight | InputAction.NavigateRight;
        }
        // the stick's y grows downward, as the window's does
        if (stick.Y <= -StickThreshold)
        {
            a |= InputAction.NavigateUp;
        }
        else if (stick.Y >= StickThreshold)
        {
            a |= InputAction.NavigateDown;
        }
        return a;
    }

    /// <summary>The drift of a held pointer that went down at <paramref name="downAt"/> in a window of <paramref name="screenSize"/>.</summary>
    public static InputAction FromPointer(bool held, Vector2 downAt, Vector2 screenSize)
    {
        if (!held)
        {
            return InputAction.None;
        }
        return downAt.X >= screenSize.X * 0.5f ? InputAction.DriftRight : InputAction.DriftLeft;
    }

    /// <summary>
    /// Names a device's control for an action in on-screen prompts ("Enter", "A"); the pointer's wording is the
    /// screen's own (the prompts say "click"), so it names the keyboard's keys here.
    /// </summary>
    public static string PromptFor(InputAction action, InputDevice device) => (action, device) switch
    {
        (InputAction.Confirm, InputDevice.Gamepad) => "A",
        (InputAction.Confirm, _) => "Enter",
        (InputAction.Back, InputDevice.Gamepad) => "B",
        (InputAction.Back, _) => "Esc",
        (InputAction.Pause, InputDevice.Gamepad) => "Start",
        (InputAction.Pause, _) => "Esc",
        (InputAction.DriftLeft, InputDevice.Gamepad) => "LB",
        (InputAction.DriftLeft, _) => "Left",
        (InputAction.DriftRight, InputDevice.Gamepad) => "RB",
        (InputAction.DriftRight, _) => "Right",
        (InputAction.Drift, InputDevice.Gamepad) => "LB / RB",
        (InputAction.Drift, _) => "Left / Right",
        _ => action.ToString(),
    };
}

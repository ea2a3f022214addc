using System.Numerics;
using Kerbside.Engine.Input;
using Raylib_cs;
using PadButton = Kerbside.Engine.Input.GamepadButton;
using RaylibPad = Raylib_cs.GamepadButton;

namespace Kerbside.Desktop.Input;

/// <summary>Keyboard, mouse, touch and the first gamepad plugged in (hot-plugged), read once per game step.</summary>
/// <remarks>
/// raylib tells only whether the button is down at its last look at the window's events, once per drawn frame. The
/// pointer is looked at in every drawn frame (<see cref="Sample"/>), also in those that run no game step (the window
/// may draw faster than the game steps, or a frame's time falls just short of a step): a quick click whose press and
/// release fall in two such frames between two steps still reaches the game, as a press and then a release.
/// A press and release that both come within one of raylib's looks it does not tell at all: it keeps only the
/// button's last state of each look.
/// </remarks>
public sealed class RaylibInput : IInputSource
{
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();

    private PointerTrace _pointer;
    private Vector2 _pointerPosition;

    public void Sample()
    {
        if (Raylib.GetTouchPointCount() > 0)
        {
            _pointer.Note(true);
            _pointerPosition = Raylib.GetTouchPosition(0);
        }
        else
        {
            _pointer.Note(Raylib.IsMouseButtonDown(MouseButton.Left));
            _pointerPosition = Raylib.GetMousePosition();
        }
    }

    public void Read(ref InputSnapshot snapshot)
    {
        Sample();
        _pointer.Take(ref snapshot);
        snapshot.PointerPosition = _pointerPosition;
        snapshot.ScrollDelta = Raylib.GetMouseWheelMove();
        foreach (var (key, raylib) in KeyMap)
        {
            if (Raylib.IsKeyDown(raylib))
            {
                snapshot.SetHeld(key, true);
            }
        }
        // The keypad's Enter counts as Enter; Alt+Enter is the window's (full screen), not the game's.
        if (Raylib.IsKeyDown(KeyboardKey.KpEnter))
        {
            snapshot.SetHeld(Key.Enter, true);
        }
        if (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt))
        {
            snapshot.SetHeld(Key.Enter, false);
        }
        ReadGamepad(ref snapshot);
    }

    private const int MaxGamepads = 4;

    /// <summary>How far a trigger (at rest -1 or 0, pulled 1) must be pulled to count as held.</summary>
    private const float TriggerThreshold = 0.5f;

    /// <summary>
    /// Raylib names the face buttons by position, so the bottom one is A. Its Trigger1 pair are the
    /// shoulders and its Trigger2 pair the triggers.
    /// </summary>
    private static readonly (PadButton Button, RaylibPad Raylib)[] PadMap =
    [
        (PadButton.A, RaylibPad.RightFaceDown),
        (PadButton.B, RaylibPad.RightFaceRight),
        (PadButton.X, RaylibPad.RightFaceLeft),
        (PadButton.Y, RaylibPad.RightFaceUp),
        (PadButton.LeftShoulder, RaylibPad.LeftTrigger1),
        (PadButton.RightShoulder, RaylibPad.RightTrigger1),
        (PadButton.LeftTrigger, RaylibPad.LeftTrigger2),
        (PadButton.RightTrigger, RaylibPad.RightTrigger2),
        (PadButton.DpadUp, RaylibPad.LeftFaceUp),
        (PadButton.DpadDown, RaylibPad.LeftFaceDown),
        (PadButton.DpadLeft, RaylibPad.LeftFaceLeft),
        (PadButton.DpadRight, RaylibPad.LeftFaceRight),
        (PadButton.Start, RaylibPad.MiddleRight),
        (PadButton.Select, RaylibPad.MiddleLeft),
        (PadButton.LeftStickPress, RaylibPad.LeftThumb),
        (PadButton.RightStickPress, RaylibPad.RightThumb),
    ];

    // The first pad that is plugged in; a pad plugged in later is picked up on the next read.
    private static void ReadGamepad(ref InputSnapshot snapshot)
    {
        for (var pad = 0; pad < MaxGamepads; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad))
            {
                continue;
            }
            snapshot.GamepadConnected = true;
            foreach (var (button, raylib) in PadMap)
            {
                if (Raylib.IsGamepadButtonDown(pad, raylib))
                {
                    snapshot.SetHeld(button, true);
                }
            }
            // Triggers may show up as buttons, as axes or as both; either is enough to count as
            // held. The axes are read only if the pad has enough of them to include the right
            // trigger, the highest index used. On a trigger resting at -1, a half pull reads 0 and
            // is not held; it takes more than three quarters.
            if (Raylib.GetGamepadAxisCount(pad) > (int)GamepadAxis.RightTrigger)
            {
                if (Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger) > TriggerThreshold)
                {
                    snapshot.SetHeld(PadButton.LeftTrigger, true);
                }
                if (Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger) > TriggerThreshold)
                {
                    snapshot.SetHeld(PadButton.RightTrigger, true);
                }
            }
            snapshot.LeftStick = new Vector2(
                Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX),
                Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
            // Stops at the first available slot, so two pads are never mixed into one snapshot.
            return;
        }
    }

    /// <summary>The raylib key of every engine key (None and Count have none).</summary>
    internal static KeyboardKey ToRaylib(Key key) => key switch
    {
        Key.Left => KeyboardKey.Left,
        Key.Right => KeyboardKey.Right,
        Key.Up => KeyboardKey.Up,
        Key.Down => KeyboardKey.Down,
        Key.Escape => KeyboardKey.Escape,
        Key.Enter => KeyboardKey.Enter,
        Key.Space => KeyboardKey.Space,
        Key.Backspace => KeyboardKey.Backspace,
        Key.Tab => KeyboardKey.Tab,
        >= Key.F1 and <= Key.F12 => KeyboardKey.F1 + (key - Key.F1),
        >= Key.A and <= Key.Z => KeyboardKey.A + (key - Key.A),
        >= Key.Digit0 and <= Key.Digit9 => KeyboardKey.Zero + (key - Key.Digit0),
        Key.GraveAccent => KeyboardKey.Grave,
        _ => KeyboardKey.Null,
    };

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        // Walks the enum by number, leaving out None and Count. A key that ToRaylib has no arm for
        // comes back as Null and is left out of the table, so it is never reported as held. Ranges
        // map by offset: F3 is F1 + 2 on both sides.
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            var r = ToRaylib(k);
            if (r != KeyboardKey.Null)
            {
                map.Add((k, r));
            }
        }
        return [.. map];
    }
}

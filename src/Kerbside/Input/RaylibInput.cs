using Kerbside.Engine.Input;
using Raylib_cs;

namespace Kerbside.Desktop.Input;

/// <summary>Keyboard, mouse and touch of the window, read once per game step.</summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();

    public void Read(ref InputSnapshot snapshot)
    {
        if (Raylib.GetTouchPointCount() > 0)
        {
            snapshot.PointerHeld = true;
            snapshot.PointerPosition = Raylib.GetTouchPosition(0);
        }
        else
        {
            snapshot.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
            snapshot.PointerPosition = Raylib.GetMousePosition();
        }
        snapshot.ScrollDelta = Raylib.GetMouseWheelMove();
        foreach (var (key, raylib) in KeyMap)
        {
            if (Raylib.IsKeyDown(raylib))
            {
                snapshot.SetHeld(key, true);
            }
        }
        // The keypad's Enter counts as Enter.
        if (Raylib.IsKeyDown(KeyboardKey.KpEnter))
        {
            snapshot.SetHeld(Key.Enter, true);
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

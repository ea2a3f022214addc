using System.Numerics;

namespace Kerbside.Engine.Input;

/// <summary>What the input device reports at one moment: the held state of everything.</summary>
public struct InputSnapshot
{
    private ulong _keys;

    /// <summary>Pointer position in window pixels, origin top-left.</summary>
    public Vector2 PointerPosition;

    /// <summary>The primary pointer: left mouse button or first touch.</summary>
    public bool PointerHeld;

    public float ScrollDelta;

    public readonly bool IsHeld(Key key) => (_keys & (1UL << (int)key)) != 0;

    public void SetHeld(Key key, bool held)
    {
        if (held)
        {
            _keys |= 1UL << (int)key;
        }
        else
        {
            _keys &= ~(1UL << (int)key);
        }
    }
}

/// <summary>A device (keyboard and mouse, a script of a test) that is read once per step.</summary>
public interface IInputSource
{
    /// <summary>Fills the snapshot with the state now. Called at the start of every frame.</summary>
    void Read(ref InputSnapshot snapshot);
}

/// <summary>No device: nothing is ever pressed.</summary>
public sealed class NullInputSource : IInputSource
{
    public void Read(ref InputSnapshot snapshot)
    {
    }
}

/// <summary>
/// The input of one frame: held states and the edges (went down / went up) against the previous
/// frame, so that every frame sees each press exactly once.
/// </summary>
public sealed class InputSystem
{
    private InputSnapshot _now;
    private InputSnapshot _before;

    public IInputSource Source { get; set; } = new NullInputSource();

    /// <summary>Window size in pixels, set by the host.</summary>
    public Vector2 ScreenSize { get; set; } = new(540, 960);

    public Vector2 PointerPosition => _now.PointerPosition;

    public float ScrollDelta => _now.ScrollDelta;

    /// <summary>True when input is ignored entirely (the window lost focus, a modal break is on).</summary>
    public bool Suspended { get; set; }

    public bool GetPointer() => _now.PointerHeld;

    public bool GetPointerDown() => _now.PointerHeld && !_before.PointerHeld;

    public bool GetPointerUp() => !_now.PointerHeld && _before.PointerHeld;

    public bool GetKey(Key key) => _now.IsHeld(key);

    public bool GetKeyDown(Key key) => _now.IsHeld(key) && !_before.IsHeld(key);

    public bool GetKeyUp(Key key) => !_now.IsHeld(key) && _before.IsHeld(key);

    internal void BeginFrame()
    {
        _before = _now;
        var next = new InputSnapshot { PointerPosition = _now.PointerPosition };
        if (!Suspended)
        {
            Source.Read(ref next);
        }
        _now = next;
    }
}

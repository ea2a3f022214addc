using System.Numerics;
using Kerbside.Engine.Input;

namespace Kerbside.Game.Dev;

/// <summary>How the self-playing bot reaches the game.</summary>
public enum BotControls
{
    /// <summary>The named actions of the keyboard alone: the arrows, Enter, Escape, P. The pointer is never used.</summary>
    Keys = 0,

    /// <summary>The pointer alone: taps, holds and drags at places on the window. No key is ever pressed.</summary>
    Pointer = 1,
}

/// <summary>
/// The bot's hands: what it holds and presses, frame by frame. A gesture (a tap, a drag, a press of an action) takes
/// a few frames and then leaves the hands resting for a moment, as a person's would, so that the next decision sees
/// what the gesture did. Only the pointer and the named actions are ever touched.
/// </summary>
internal sealed class BotHands
{
    /// <summary>Frames the hands rest after a gesture before the bot looks again.</summary>
    public const int RestFrames = 8;

    private enum Gesture
    {
        None = 0,
        Tap,
        Drag,
        Press,
    }

    private InputSnapshot _state;
    private Gesture _gesture;
    private int _frame;
    private int _length;
    private Vector2 _from;
    private Vector2 _to;
    private InputAction _action;
    private int _rest;

    /// <summary>A gesture is under way, or the hands are resting after one.</summary>
    public bool Busy => _gesture != Gesture.None || _rest > 0;

    /// <summary>Gestures made so far (taps, drags and presses).</summary>
    public int Gestures { get; private set; }

    /// <summary>The pointer is held for a drift (not by a gesture).</summary>
    public bool PointerHeld => _state.PointerHeld && _gesture == Gesture.None;

    /// <summary>A tap at a window point: down in one frame, up in the next.</summary>
    public void Tap(Vector2 at, int rest = RestFrames)
    {
        Begin(Gesture.Tap, 2, rest);
        _from = at;
    }

    /// <summary>A drag from one window point to another over some frames, held still a moment at its end before letting go.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames, int rest = RestFrames)
    {
        Begin(Gesture.Drag, frames + 6, rest);
        _from = from;
        _to = to;
    }

    /// <summary>Presses an action for a frame and lets it go in the next.</summary>
    public void Press(InputAction action, int rest = RestFrames)
    {
        Begin(Gesture.Press, 2, rest);
        _action = action;
    }

    /// <summary>Holds or lets go of an action (a drift with the keys).</summary>
    public void Hold(InputAction action, bool held) => _state.SetHeld(action, held);

    /// <summary>Holds the pointer down at a window point (a drift), or lets it go.</summary>
    public void HoldPointer(Vector2 at, bool held)
    {
        if (held)
        {
            _state.PointerPosition = at;
        }
        _state.PointerHeld = held;
    }

    /// <summary>Lets go of everything and forgets any gesture under way.</summary>
    public void LetGo()
    {
        _state.Actions = InputAction.None;
        _state.PointerHeld = false;
        _gesture = Gesture.None;
        _rest = 0;
    }

    /// <summary>Moves the gesture on by a frame and gives the frame's input.</summary>
    public void Step(ref InputSnapshot snapshot)
    {
        switch (_gesture)
        {
            case Gesture.Tap:
                _state.PointerPosition = _from;
                _state.PointerHeld = _frame == 0;
                break;
            case Gesture.Drag:
                var moving = _length - 6;
                var t = moving <= 0 ? 1f : MathF.Min(1f, _frame / (float)moving);
                _state.PointerPosition = Vector2.Lerp(_from, _to, t);
                _state.PointerHeld = _frame < _length - 1;
                break;
            case Gesture.Press:
                _state.SetHeld(_action, _frame == 0);
                break;
            case Gesture.None:
                if (_rest > 0)
                {
                    _rest--;
                }
                break;
        }
        if (_gesture != Gesture.None && ++_frame >= _length)
        {
            _gesture = Gesture.None;
        }
        snapshot = _state;
    }

    private void Begin(Gesture gesture, int length, int rest)
    {
        _gesture = gesture;
        _frame = 0;
        _length = length;
        _rest = rest;
        Gestures++;
    }
}

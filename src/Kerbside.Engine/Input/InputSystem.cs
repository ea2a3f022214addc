using System.Numerics;

namespace Kerbside.Engine.Input;

/// <summary>What the input devices report at one moment: the held state of everything.</summary>
public struct InputSnapshot
{
    private ulong _keys;
    private uint _buttons;

    /// <summary>Pointer position in window pixels, origin top-left.</summary>
    public Vector2 PointerPosition;

    /// <summary>The primary pointer: left mouse button or first touch.</summary>
    public bool PointerHeld;

    /// <summary>
    /// Presses and releases of the primary pointer since the last read, as the device saw them (see
    /// <see cref="PointerTrace"/>): a click quicker than a frame shows here though <see cref="PointerHeld"/> never did.
    /// A device that only knows the held state leaves both at 0.
    /// </summary>
    public int PointerPresses;

    /// <inheritdoc cref="PointerPresses"/>
    public int PointerReleases;

    public float ScrollDelta;

    /// <summary>A gamepad is plugged in (its buttons and stick count only then).</summary>
    public bool GamepadConnected;

    /// <summary>The gamepad's left stick, each axis in [-1, 1], y growing downward.</summary>
    public Vector2 LeftStick;

    /// <summary>
    /// Actions held directly, with no device behind them: what the self-playing bot and a replay press.
    /// They add to whatever the devices map to.
    /// </summary>
    public InputAction Actions;

    /// <summary>
    /// The pointer is played back (a replay): it maps to <see cref="PointerActions"/> instead of the window's halves,
    /// and its position means nothing.
    /// </summary>
    public bool ScriptedPointer;

    /// <summary>With <see cref="ScriptedPointer"/>: the actions held by the pointer alone.</summary>
    public InputAction PointerActions;

    public readonly bool IsHeld(Key key) => (_keys & (1UL << (int)key)) != 0;

    public readonly bool IsHeld(GamepadButton button) => (_buttons & (1u << (int)button)) != 0;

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

    public void SetHeld(GamepadButton button, bool held)
    {
        if (held)
        {
            _buttons |= 1u << (int)button;
        }
        else
        {
            _buttons &= ~(1u << (int)button);
        }
    }

    /// <summary>Holds or lets go of actions directly.</summary>
    public void SetHeld(InputAction action, bool held) => Actions = held ? Actions | action : Actions & ~action;

    internal readonly bool AnyKey => _keys != 0;

    /// <summary>Which of the given keys and buttons are held (as bit sets).</summary>
    internal readonly (ulong Keys, uint Buttons) HeldOf(ulong keys, uint buttons) => (_keys & keys, _buttons & buttons);

    /// <summary>This snapshot without the given keys and buttons (held on from a press that meant something else).</summary>
    internal readonly InputSnapshot Without(ulong keys, uint buttons)
    {
        var s = this;
        s._keys &= ~keys;
        s._buttons &= ~buttons;
        return s;
    }

    internal readonly bool AnyButton => GamepadConnected && (_buttons != 0 || LeftStick.LengthSquared() >= ActionMap.StickThreshold * ActionMap.StickThreshold);
}

/// <summary>A device (keyboard and mouse, a script of a test) that is read once per step.</summary>
public interface IInputSource
{
    /// <summary>Fills the snapshot with the state now. Called at the start of every frame.</summary>
    void Read(ref InputSnapshot snapshot);

    /// <summary>
    /// A look at the device between reads, once per drawn frame (<see cref="App.Advance"/>), also in the drawn frames that
    /// run no game step: a device that only tells its state now notes the pointer here (<see cref="PointerTrace"/>), so
    /// that a click begun and ended between two steps still reaches the next read.
    /// </summary>
    void Sample()
    {
    }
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
/// <remarks>
/// <para>
/// A pointer click quicker than a frame (a touchpad's tap, a quick click between two steps) is held for one frame:
/// it goes down in the frame that reads it and up in the next, so that every reader of the pointer (the interface's
/// buttons, the drift, the screens' taps) sees a press and then a release, never both edges in one frame.
/// </para>
/// <para>
/// Read the game's actions, not keys: <c>Input.GetActionDown(InputAction.Confirm)</c> is true on the one frame the
/// player pressed Enter, Space or the gamepad's A; <c>GetAction(InputAction.Drift)</c> while any drift control is held;
/// <c>GetActionUp(InputAction.DriftLeft)</c> on the frame it was let go. <see cref="ActionMap"/> says which control is which action.
/// </para>
/// <para>
/// Screens need not read actions for their buttons: every shown, interactable <c>UiButton</c> can be reached with the
/// navigation actions and pressed with Confirm through the interface's focus (see <c>UiSystem</c>'s focus half);
/// mark a screen's main button <c>UiButton.IsDefault</c> so that Confirm presses it before anything has been focused.
/// Back is answered by the game's back-key rules.
/// </para>
/// <para>
/// The one reader of raw keys is a controls screen that gives an action a key of the player's: it listens for the
/// next key or button (<see cref="ListenForKey"/>), which then means nothing else until it is let go.
/// </para>
/// </remarks>
public sealed class InputSystem
{
    private InputSnapshot _now;
    private InputSnapshot _before;
    private InputAction _actions;
    private InputAction _actionsBefore;
    private InputAction _pointerActions;
    private InputAction _otherActions;
    private Vector2 _pointerDownAt;
    private bool _devicePointerHeld;
    private int _pointerEdgesOwed;
    private Action<Key>? _keyListener;
    private Action<GamepadButton>? _buttonListener;
    private Action? _listenCancelled;
    private ulong _heldKeysIgnored;
    private uint _heldButtonsIgnored;

    /// <summary>Pointer edges the frames may be behind the device by: two clicks within one frame are both seen, more are dropped.</summary>
    private const int MaxPointerEdgesOwed = 3;

    public IInputSource Source { get; set; } = new NullInputSource();

    /// <summary>Which key and button means which action in this game; the player may change it.</summary>
    public ActionMap Map { get; } = new();

    /// <summary>A key or a button is awaited (<see cref="ListenForKey"/>): the keyboard and the gamepad press no action meanwhile.</summary>
    public bool Listening => _keyListener is not null || _buttonListener is not null;

    /// <summary>
    /// Hands the next key that goes down to <paramref name="heard"/> (once) instead of letting it act: the keyboard
    /// and the gamepad press no action until it comes, and that key means nothing until it is let go. A gamepad
    /// button pressed meanwhile gives the wait up (<paramref name="cancelled"/>), so that a player on a pad alone is
    /// never stuck in it; the pointer goes on as ever (a click elsewhere may call <see cref="StopListening"/>).
    /// </summary>
    public void ListenForKey(Action<Key> heard, Action? cancelled = null)
    {
        _buttonListener = null;
        _keyListener = heard;
        _listenCancelled = cancelled;
    }

    /// <summary>As <see cref="ListenForKey"/>, for the next gamepad button; a key pressed meanwhile gives the wait up.</summary>
    public void ListenForButton(Action<GamepadButton> heard, Action? cancelled = null)
    {
        _keyListener = null;
        _buttonListener = heard;
        _listenCancelled = cancelled;
    }

    /// <summary>No key or button is awaited any more; the keys held now still mean nothing until they are let go.</summary>
    public void StopListening()
    {
        if (Listening)
        {
            (_heldKeysIgnored, _heldButtonsIgnored) = _now.HeldOf(ulong.MaxValue, uint.MaxValue);
        }
        _keyListener = null;
        _buttonListener = null;
        _listenCancelled = null;
    }

    /// <summary>Window size in pixels, set by the host.</summary>
    public Vector2 ScreenSize { get; set; } = new(540, 960);

    public Vector2 PointerPosition => _now.PointerPosition;

    public float ScrollDelta => _now.ScrollDelta;

    /// <summary>True when input is ignored entirely (the window lost focus, a modal break is on).</summary>
    public bool Suspended { get; set; }

    /// <summary>The device the player used last (a key or the pointer, or the gamepad).</summary>
    public InputDevice LastDevice { get; set; }

    /// <summary>Raised when <see cref="LastDevice"/> changes (prompts name the new device's buttons).</summary>
    public event Action<InputDevice>? DeviceChanged;

    /// <summary>Every action held in this frame.</summary>
    public InputAction Actions => _actions;

    /// <summary>Actions held in the previous frame.</summary>
    public InputAction PreviousActions => _actionsBefore;

    /// <summary>The actions that went down in this frame.</summary>
    public InputAction ActionsDown => _actions & ~_actionsBefore;

    /// <summary>The actions that went up in this frame.</summary>
    public InputAction ActionsUp => _actionsBefore & ~_actions;

    public bool GetPointer() => _now.PointerHeld;

    public bool GetPointerDown() => _now.PointerHeld && !_before.PointerHeld;

    public bool GetPointerUp() => !_now.PointerHeld && _before.PointerHeld;

    public bool GetKey(Key key) => _now.IsHeld(key);

    public bool GetKeyDown(Key key) => _now.IsHeld(key) && !_before.IsHeld(key);

    public bool GetKeyUp(Key key) => !_now.IsHeld(key) && _before.IsHeld(key);

    /// <summary>Any of the actions is held.</summary>
    public bool GetAction(InputAction action) => (_actions & action) != 0;

    /// <summary>Any of the actions went down in this frame.</summary>
    public bool GetActionDown(InputAction action) => (ActionsDown & action) != 0;

    /// <summary>Any of the actions went up in this frame.</summary>
    public bool GetActionUp(InputAction action) => (ActionsUp & action) != 0;

    /// <summary>
    /// The action is held only because the pointer is: a press that may have landed on a button, which the
    /// game then leaves to the interface.
    /// </summary>
    public bool IsFromPointerOnly(InputAction action) => (_pointerActions & action) != 0 && (_otherActions & action) == 0;

    internal void BeginFrame()
    {
        _before = _now;
        _actionsBefore = _actions;
        var next = new InputSnapshot { PointerPosition = _now.PointerPosition };
        if (!Suspended)
        {
            Source.Read(ref next);
        }
        next.PointerHeld = PointerHeldThisFrame(next);
        _now = next;
        if (_now.PointerHeld && !_before.PointerHeld)
        {
            _pointerDownAt = _now.PointerPosition;
        }
        _pointerActions = _now.ScriptedPointer ? _now.PointerActions : ActionMap.FromPointer(_now.PointerHeld, _pointerDownAt, ScreenSize);
        HandListened();
        // a key held on from a press that meant something else (heard by a listener) acts only once it was let go
        (_heldKeysIgnored, _heldButtonsIgnored) = _now.HeldOf(_heldKeysIgnored, _heldButtonsIgnored);
        var devices = Listening ? default : _now.Without(_heldKeysIgnored, _heldButtonsIgnored);
        _otherActions = _now.Actions | Map.FromKeys(devices) | Map.FromGamepad(devices);
        _actions = _otherActions | _pointerActions;
        NoteDevice();
        FrameRead?.Invoke(this);
    }

    // The first key (or button) that went down in this frame goes to the listener waiting for one; the other device gives the wait up.
    private void HandListened()
    {
        if (!Listening)
        {
            return;
        }
        var key = FirstKeyDown();
        var button = FirstButtonDown();
        var keys = _keyListener;
        var buttons = _buttonListener;
        var cancelled = _listenCancelled;
        if (keys is not null && key is { } k)
        {
            StopListening();
            keys(k);
        }
        else if (buttons is not null && button is { } b)
        {
            StopListening();
            buttons(b);
        }
        else if ((keys is not null && button is not null) || (buttons is not null && key is not null))
        {
            StopListening();
            cancelled?.Invoke();
        }
    }

    private Key? FirstKeyDown()
    {
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            if (_now.IsHeld(k) && !_before.IsHeld(k))
            {
                return k;
            }
        }
        return null;
    }

    private GamepadButton? FirstButtonDown()
    {
        if (!_now.GamepadConnected)
        {
            return null;
        }
        for (var b = GamepadButton.A; b < GamepadButton.Count; b++)
        {
            if (_now.IsHeld(b) && !_before.IsHeld(b))
            {
                return b;
            }
        }
        return null;
    }

    /// <summary>
    /// The pointer as this frame shows it: one edge a frame, the device's edges in their order. The edges a frame has
    /// not shown yet wait for the next frames, so a press and a release read together are a press now and a release next frame.
    /// </summary>
    private bool PointerHeldThisFrame(in InputSnapshot read)
    {
        var edges = read.PointerPresses + read.PointerReleases;
        // a device that tells only its held state: its change is one edge
        if ((edges % 2 == 1) != (read.PointerHeld != _devicePointerHeld))
        {
            edges++;
        }
        _devicePointerHeld = read.PointerHeld;
        _pointerEdgesOwed += edges;
        var held = _before.PointerHeld;
        if (_pointerEdgesOwed > 0)
        {
            held = !held;
            _pointerEdgesOwed--;
        }
        while (_pointerEdgesOwed > MaxPointerEdgesOwed)
        {
            _pointerEdgesOwed -= 2;
        }
        return held;
    }

    /// <summary>Looks at the device between steps (see <see cref="IInputSource.Sample"/>); the host calls it once per drawn frame.</summary>
    public void Sample()
    {
        if (!Suspended)
        {
            Source.Sample();
        }
    }

    /// <summary>Raised once a frame, when the frame's input has been read and mapped (a replay recorder listens).</summary>
    public event Action<InputSystem>? FrameRead;

    private void NoteDevice()
    {
        var device = LastDevice;
        if (_now.AnyButton && !_before.AnyButton)
        {
            device = InputDevice.Gamepad;
        }
        else if (_now.AnyKey && !_before.AnyKey)
        {
            device = InputDevice.Keyboard;
        }
        else if (_now.PointerHeld && !_before.PointerHeld)
        {
            device = InputDevice.Pointer;
        }
        if (device != LastDevice)
        {
            LastDevice = device;
            DeviceChanged?.Invoke(device);
        }
    }
}

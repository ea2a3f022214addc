namespace Kerbside.Engine.Input;

/// <summary>
/// The game's own input actions: what every device means once it is mapped (see <see cref="ActionMap"/>).
/// Gameplay, the screens, the self-playing bot and replays read these, never raw keys or buttons.
/// </summary>
/// <remarks>
/// Releasing a drift is the drift action going up (<see cref="InputSystem.GetActionUp"/>); it has no bit of its own.
/// The values are stored in replays: never renumber them, only add new bits at the end.
/// </remarks>
[Flags]
public enum InputAction : ushort
{
    None = 0,

    /// <summary>Hold to drift toward the left kerb (with the automatic direction: toward the spot ahead).</summary>
    DriftLeft = 1 << 0,

    /// <summary>Hold to drift toward the right kerb.</summary>
    DriftRight = 1 << 1,

    /// <summary>Press the focused button (or the screen's default button).</summary>
    Confirm = 1 << 2,

    /// <summary>The back key: close, cancel, go back (the rules live with the screens).</summary>
    Back = 1 << 3,

    NavigateUp = 1 << 4,
    NavigateDown = 1 << 5,
    NavigateLeft = 1 << 6,
    NavigateRight = 1 << 7,

    /// <summary>Pause the run.</summary>
    Pause = 1 << 8,

    /// <summary>Either drift.</summary>
    Drift = DriftLeft | DriftRight,

    /// <summary>Any of the four navigation directions.</summary>
    Navigate = NavigateUp | NavigateDown | NavigateLeft | NavigateRight,
}

/// <summary>The buttons of a gamepad, named by position (the face buttons as on an Xbox pad: A below, B right, X left, Y above).</summary>
public enum GamepadButton
{
    A = 0,
    B,
    X,
    Y,
    LeftShoulder,
    RightShoulder,
    LeftTrigger,
    RightTrigger,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
    Start,
    Select,
    LeftStickPress,
    RightStickPress,
    Count,
}

/// <summary>The kind of device a player last used: on-screen prompts name its buttons.</summary>
public enum InputDevice
{
    Keyboard = 0,
    Gamepad = 1,

    /// <summary>The mouse or a touch.</summary>
    Pointer = 2,
}

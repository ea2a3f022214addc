using System.Numerics;

namespace Kerbside.Engine.Input;

/// <summary>
/// The one place where devices become the game's <see cref="InputAction"/>s. Each game has its own map (the
/// <see cref="InputSystem.Map"/> of its engine), which starts as below and can be changed by the player: the drifts,
/// Confirm, Back and Pause each take other keys and buttons (<see cref="Bind(InputAction, Key)"/>).
/// <list type="table">
/// <item><term>keyboard</term><description>Left / Right arrows drift, Enter / Space confirm, Escape and Backspace go back,
/// P pauses; the four arrows always navigate.</description></item>
/// <item><term>pointer</term><description>held on the left half of the window drifts left, on the right half right; the side is the
/// one it went down on, so a finger sliding over the middle does not let go. Pointer presses on buttons reach them through the interface.</description></item>
/// <item><term>gamepad</term><description>a shoulder or a trigger drifts to its side, A confirms, B goes back, Start pauses; the
/// left stick pushed to a side always drifts that way, and the d-pad and the left stick always navigate.</description></item>
/// </list>
/// </summary>
/// <remarks>
/// An action holds its keys in places: the first is the action's own key, the one the prompts name and the controls
/// screen sets; Confirm and Back keep a second (Space, Backspace), the drifts a second button (the triggers). A key is
/// in one place at most, so giving a key to an action swaps it with the place it came from: it is never doubled.
/// </remarks>
public sealed class ActionMap
{
    /// <summary>How far the left stick must lean before it counts as pressed toward a side.</summary>
    public const float StickThreshold = 0.5f;

    /// <summary>The keys' places as a new game starts.</summary>
    private static readonly (Key Key, InputAction Action)[] Keys =
    [
        (Key.Left, InputAction.DriftLeft),
        (Key.Right, InputAction.DriftRight),
        (Key.Enter, InputAction.Confirm),
        (Key.Space, InputAction.Confirm),
        (Key.Escape, InputAction.Back),
        (Key.Backspace, InputAction.Back),
        (Key.P, InputAction.Pause),
    ];

    /// <summary>The buttons' places as a new game starts.</summary>
    private static readonly (GamepadButton Button, InputAction Action)[] Buttons =
    [
        (GamepadButton.LeftShoulder, InputAction.DriftLeft),
        (GamepadButton.LeftTrigger, InputAction.DriftLeft),
        (GamepadButton.RightShoulder, InputAction.DriftRight),
        (GamepadButton.RightTrigger, InputAction.DriftRight),
        (GamepadButton.A, InputAction.Confirm),
        (GamepadButton.B, InputAction.Back),
        (GamepadButton.Start, InputAction.Pause),
    ];

    private readonly Key[] _keys = new Key[Keys.Length];
    private readonly GamepadButton[] _buttons = new GamepadButton[Buttons.Length];

    public ActionMap() => ResetToDefaults();

    /// <summary>The actions that take keys and buttons of the player's own, in the order a controls screen lists them.</summary>
    public static ReadOnlySpan<InputAction> Bindable =>
        [InputAction.DriftLeft, InputAction.DriftRight, InputAction.Confirm, InputAction.Back, InputAction.Pause];

    /// <summary>Raised when a key or a button changed places (prompts name the new ones).</summary>
    public event Action? Changed;

    /// <summary>Every key and button is where a new game has it.</summary>
    public bool IsDefault
    {
        get
        {
            for (var i = 0; i < Keys.Length; i++)
            {
                if (_keys[i] != Keys[i].Key)
                {
                    return false;
                }
            }
            for (var i = 0; i < Buttons.Length; i++)
            {
                if (_buttons[i] != Buttons[i].Button)
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>The actions the keyboard holds.</summary>
    public InputAction FromKeys(in InputSnapshot s)
    {
        var a = InputAction.None;
        for (var i = 0; i < _keys.Length; i++)
        {
            if (s.IsHeld(_keys[i]))
            {
                a |= Keys[i].Action;
            }
        }
        // the arrows walk the menus whatever they drive
        a |= s.IsHeld(Key.Left) ? InputAction.NavigateLeft : InputAction.None;
        a |= s.IsHeld(Key.Right) ? InputAction.NavigateRight : InputAction.None;
        a |= s.IsHeld(Key.Up) ? InputAction.NavigateUp : InputAction.None;
        a |= s.IsHeld(Key.Down) ? InputAction.NavigateDown : InputAction.None;
        return a;
    }

    /// <summary>The actions the gamepad holds (buttons and the left stick).</summary>
    public InputAction FromGamepad(in InputSnapshot s)
    {
        var a = InputAction.None;
        if (!s.GamepadConnected)
        {
            return a;
        }
        for (var i = 0; i < _buttons.Length; i++)
        {
            if (s.IsHeld(_buttons[i]))
            {
                a |= Buttons[i].Action;
            }
        }
        a |= s.IsHeld(GamepadButton.DpadUp) ? InputAction.NavigateUp : InputAction.None;
        a |= s.IsHeld(GamepadButton.DpadDown) ? InputAction.NavigateDown : InputAction.None;
        a |= s.IsHeld(GamepadButton.DpadLeft) ? InputAction.NavigateLeft : InputAction.None;
        a |= s.IsHeld(GamepadButton.DpadRight) ? InputAction.NavigateRight : InputAction.None;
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

    /// <summary>The action's own key: the one the prompts name (none for an action that takes no key).</summary>
    public Key KeyOf(InputAction action)
    {
        var i = Array.FindIndex(Keys, k => k.Action == action);
        return i < 0 ? Key.None : _keys[i];
    }

    /// <summary>The action's own gamepad button (none for an action that takes no button).</summary>
    public GamepadButton? ButtonOf(InputAction action)
    {
        var i = Array.FindIndex(Buttons, b => b.Action == action);
        return i < 0 ? null : _buttons[i];
    }

    /// <summary>Every key of the action, its own first.</summary>
    public IReadOnlyList<Key> KeysOf(InputAction action) => [.. Places(Keys, k => k.Action == action).Select(i => _keys[i])];

    /// <summary>Every gamepad button of the action, its own first.</summary>
    public IReadOnlyList<GamepadButton> ButtonsOf(InputAction action) => [.. Places(Buttons, b => b.Action == action).Select(i => _buttons[i])];

    /// <summary>
    /// Whether the key can be an action's: a key the game knows, not one the window keeps for itself (F11 switches the
    /// whole screen, F12 takes a picture), and an arrow only for a drift, since the arrows walk the menus too.
    /// </summary>
    public static bool CanBind(InputAction action, Key key) =>
        key is > Key.None and < Key.Count and not Key.F11 and not Key.F12
        && (key is not (Key.Left or Key.Right or Key.Up or Key.Down) || (action & InputAction.Drift) == action);

    /// <summary>Whether the button can be an action's: the d-pad only for a drift, since it walks the menus too.</summary>
    public static bool CanBind(InputAction action, GamepadButton button) =>
        button is >= GamepadButton.A and < GamepadButton.Count
        && (button is not (GamepadButton.DpadUp or GamepadButton.DpadDown or GamepadButton.DpadLeft or GamepadButton.DpadRight) || (action & InputAction.Drift) == action);

    /// <summary>
    /// Gives the action <paramref name="key"/> as its own key. A key that was another place's (another action's, or the
    /// action's second) takes the action's old key there: swapped, never doubled. False, and nothing changes, for a key
    /// the action cannot take (<see cref="CanBind(InputAction, Key)"/>) or would have to give to an action that cannot take it.
    /// </summary>
    public bool Bind(InputAction action, Key key) => Bind(Keys, _keys, action, key, CanBind);

    /// <summary>Gives the action <paramref name="button"/> as its own gamepad button, swapped as keys are (see <see cref="Bind(InputAction, Key)"/>).</summary>
    public bool Bind(InputAction action, GamepadButton button) => Bind(Buttons, _buttons, action, button, CanBind);

    private bool Bind<T>((T Control, InputAction Action)[] places, T[] now, InputAction action, T control, Func<InputAction, T, bool> canBind)
        where T : struct, Enum
    {
        var own = Array.FindIndex(places, p => p.Action == action);
        if (own < 0 || !canBind(action, control))
        {
            return false;
        }
        var old = now[own];
        if (EqualityComparer<T>.Default.Equals(old, control))
        {
            return true;
        }
        var other = Array.IndexOf(now, control);
        if (other >= 0 && !canBind(places[other].Action, old))
        {
            return false;
        }
        now[own] = control;
        if (other >= 0)
        {
            now[other] = old;
        }
        Changed?.Invoke();
        return true;
    }

    /// <summary>Every key and button back where a new game has them.</summary>
    public void ResetToDefaults()
    {
        var changed = !IsDefault;
        for (var i = 0; i < Keys.Length; i++)
        {
            _keys[i] = Keys[i].Key;
        }
        for (var i = 0; i < Buttons.Length; i++)
        {
            _buttons[i] = Buttons[i].Button;
        }
        if (changed)
        {
            Changed?.Invoke();
        }
    }

    /// <summary>
    /// Puts back keys and buttons kept from an earlier game, place by place (an action's keys in the order
    /// <see cref="KeysOf"/> gives them). An action left out keeps its keys; a list whose keys would be doubled, or
    /// that gives an action a key it cannot take, changes nothing and gives false.
    /// </summary>
    public bool Restore(IReadOnlyDictionary<InputAction, IReadOnlyList<Key>> keys, IReadOnlyDictionary<InputAction, IReadOnlyList<GamepadButton>> buttons)
    {
        if (Restored(Keys, _keys, keys, CanBind) is not { } newKeys || Restored(Buttons, _buttons, buttons, CanBind) is not { } newButtons)
        {
            return false;
        }
        var changed = !newKeys.AsSpan().SequenceEqual(_keys) || !newButtons.AsSpan().SequenceEqual(_buttons);
        newKeys.CopyTo(_keys, 0);
        newButtons.CopyTo(_buttons, 0);
        if (changed)
        {
            Changed?.Invoke();
        }
        return true;
    }

    // the places with the given controls put in, or none when one cannot go there or one would be doubled
    private static T[]? Restored<T>((T Control, InputAction Action)[] places, T[] now, IReadOnlyDictionary<InputAction, IReadOnlyList<T>> given, Func<InputAction, T, bool> canBind)
        where T : struct, Enum
    {
        var result = (T[])now.Clone();
        foreach (var (action, controls) in given)
        {
            var at = Places(places, p => p.Action == action).ToList();
            for (var j = 0; j < at.Count && j < controls.Count; j++)
            {
                if (!canBind(action, controls[j]))
                {
                    return null;
                }
                result[at[j]] = controls[j];
            }
        }
        return result.Distinct().Count() == result.Length ? result : null;
    }

    /// <summary>
    /// Names a device's control for an action in on-screen prompts ("Enter", "A"), as the player has set them; the
    /// pointer's wording is the screen's own (the prompts say "click"), so it names the keyboard's keys here. On the
    /// keyboard the back key pauses and resumes a run as well, and it is the one the prompts name for the pause.
    /// </summary>
    public string PromptFor(InputAction action, InputDevice device)
    {
        var pad = device == InputDevice.Gamepad;
        return action switch
        {
            InputAction.Drift => $"{PromptFor(InputAction.DriftLeft, device)} / {PromptFor(InputAction.DriftRight, device)}",
            InputAction.Pause when !pad => NameOf(KeyOf(InputAction.Back)),
            _ when pad && ButtonOf(action) is { } button => NameOf(button),
            _ when !pad && KeyOf(action) is not Key.None and var key => NameOf(key),
            _ => action.ToString(),
        };
    }

    /// <summary>A key as it is printed on a keyboard (in English; the game's texts may name it in the player's language).</summary>
    public static string NameOf(Key key) => key switch
    {
        Key.Escape => "Esc",
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        Key.GraveAccent => "`",
        _ => key.ToString(),
    };

    /// <summary>A gamepad button as it is printed on an Xbox pad.</summary>
    public static string NameOf(GamepadButton button) => button switch
    {
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.LeftTrigger => "LT",
        GamepadButton.RightTrigger => "RT",
        GamepadButton.DpadUp => "D-pad up",
        GamepadButton.DpadDown => "D-pad down",
        GamepadButton.DpadLeft => "D-pad left",
        GamepadButton.DpadRight => "D-pad right",
        GamepadButton.Select => "View",
        GamepadButton.LeftStickPress => "LS",
        GamepadButton.RightStickPress => "RS",
        _ => button.ToString(),
    };

    private static IEnumerable<int> Places<T>(T[] table, Func<T, bool> of)
    {
        for (var i = 0; i < table.Length; i++)
        {
            if (of(table[i]))
            {
                yield return i;
            }
        }
    }
}

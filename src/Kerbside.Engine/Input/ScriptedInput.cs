using System.Numerics;

namespace Kerbside.Engine.Input;

/// <summary>
/// Input played by a test or a replay: hold and release keys, gamepad buttons, actions and the pointer
/// exactly as a player would; the state stays until changed.
/// </summary>
/// <remarks>
/// The pointer's presses and releases are kept in their order: a <see cref="PointerDown"/> and a <see cref="PointerUp"/>
/// between two steps are a click quicker than a frame, as a quick mouse click or a touchpad's tap reaches the window.
/// </remarks>
public sealed class ScriptedInput : IInputSource
{
    private InputSnapshot _state;
    private PointerTrace _pointer;

    public void Read(ref InputSnapshot snapshot)
    {
        snapshot = _state;
        _pointer.Take(ref snapshot);
        _state.ScrollDelta = 0;
    }

    public void Hold(Key key) => _state.SetHeld(key, true);

    public void Release(Key key) => _state.SetHeld(key, false);

    /// <summary>Holds a gamepad button (and plugs the gamepad in).</summary>
    public void Hold(GamepadButton button)
    {
        _state.GamepadConnected = true;
        _state.SetHeld(button, true);
    }

    public void Release(GamepadButton button) => _state.SetHeld(button, false);

    /// <summary>Leans the gamepad's left stick (and plugs the gamepad in).</summary>
    public void Stick(Vector2 leftStick)
    {
        _state.GamepadConnected = true;
        _state.LeftStick = leftStick;
    }

    /// <summary>Holds actions directly, with no device behind them.</summary>
    public void Hold(InputAction action) => _state.SetHeld(action, true);

    public void Release(InputAction action) => _state.SetHeld(action, false);

    public void PointerDown(Vector2 position)
    {
        _state.PointerPosition = position;
        _pointer.Note(true);
    }

    public void PointerMove(Vector2 position) => _state.PointerPosition = position;

    public void PointerUp() => _pointer.Note(false);

    public void Scroll(float delta) => _state.ScrollDelta = delta;

    public void ReleaseAll()
    {
        _state = new InputSnapshot { PointerPosition = _state.PointerPosition };
        _pointer.Note(false);
    }
}

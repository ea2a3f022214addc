using System.Numerics;

namespace Kerbside.Engine.Input;

/// <summary>
/// Input played by a test or a replay: hold and release keys and the pointer exactly as a player
/// would; the state stays until changed.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private InputSnapshot _state;

    public void Read(ref InputSnapshot snapshot)
    {
        snapshot = _state;
        _state.ScrollDelta = 0;
    }

    public void Hold(Key key) => _state.SetHeld(key, true);

    public void Release(Key key) => _state.SetHeld(key, false);

    public void PointerDown(Vector2 position)
    {
        _state.PointerPosition = position;
        _state.PointerHeld = true;
    }

    public void PointerMove(Vector2 position) => _state.PointerPosition = position;

    public void PointerUp() => _state.PointerHeld = false;

    public void Scroll(float delta) => _state.ScrollDelta = delta;

    public void ReleaseAll() => _state = new InputSnapshot { PointerPosition = _state.PointerPosition };
}

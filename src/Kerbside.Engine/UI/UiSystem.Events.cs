using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Scenes;

namespace Kerbside.Engine.UI;

/// <summary>The pointer half of the interface: hit tests front to back and routes presses, clicks, drags and the wheel.</summary>
public sealed partial class UiSystem
{
    private IUiPointerHandler? _pressHandler;
    private IUiDragHandler? _dragHandler;
    private Vector2 _pressPosition;
    private Vector2 _lastPosition;
    private bool _dragging;
    private bool _pressInside;

    /// <summary>How far (window pixels) a held pointer must move before a drag begins and the press stops counting as a tap.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The front-most graphic under the pointer at the start of this frame, or none.</summary>
    public UiRect? Hovered { get; private set; }

    /// <summary>A drag is going on.</summary>
    public bool IsDragging => _dragging;

    /// <summary>The handler is being pressed and the pointer is still over it (buttons show their pressed look).</summary>
    public bool IsHeldOver(IUiPointerHandler handler) => ReferenceEquals(_pressHandler, handler) && _pressInside;

    /// <summary>Whether the pointer is over any interface element that takes the pointer, as laid out now.</summary>
    public bool IsPointerOverUI()
    {
        if (_app is null)
        {
            return false;
        }
        return Raycast(_app.Input.PointerPosition) is not null;
    }

    /// <summary>The front-most pointer target at a window point: layers from the top, children before parents, last child first.</summary>
    public UiRect? Raycast(Vector2 screen)
    {
        Layout();
        return RaycastLaidOut(screen);
    }

    void ISceneModule.BeforeUpdate(Scene scene)
    {
        _app = scene.App;
        if (_canvases.Count == 0 && _pressHandler is null && _dragHandler is null)
        {
            Hovered = null;
            Focused = null;
            return;
        }
        if (!_app.CatchHandlerExceptions)
        {
            Route(_app);
            if (PressScript is null)
            {
                RouteFocus(_app);
            }
            return;
        }
        try
        {
            Route(_app);
            if (PressScript is null)
            {
                RouteFocus(_app);
            }
        }
        catch (Exception e)
        {
            // a faulty click handler must not leave the pointer stuck on it
            ResetPointer();
            Log.Error($"interface pointer handling failed: {e}");
        }
    }

    private void Route(App app)
    {
        Layout();
        if (PressScript is { } script)
        {
            Hovered = null;
            RunPressScript(script());
            return;
        }
        var input = app.Input;
        var pos = input.PointerPosition;
        Hovered = RaycastLaidOut(pos);
        if (input.GetPointerDown())
        {
            Press(pos);
        }
        else if (input.GetPointer())
        {
            Hold(pos);
        }
        else if (input.GetPointerUp())
        {
            Release(pos);
        }
        var wheel = input.ScrollDelta;
        if (wheel != 0f)
        {
            FindHandler<IUiScrollHandler>(Hovered)?.OnScroll(wheel);
        }
        _lastPosition = pos;
    }

    private void Press(Vector2 pos)
    {
        ResetPointer();
        _pressPosition = pos;
        _lastPosition = pos;
        _pressHandler = FindHandler<IUiPointerHandler>(Hovered);
        _dragHandler = FindHandler<IUiDragHandler>(Hovered);
        _pressInside = _pressHandler is not null;
        _pressHandler?.OnPointerDown(Event(pos));
    }

    private void Hold(Vector2 pos)
    {
        if (_pressHandler is not null)
        {
            _pressInside = ReferenceEquals(FindHandler<IUiPointerHandler>(Hovered), _pressHandler);
        }
        if (_dragHandler is null || !Alive(_dragHandler))
        {
            return;
        }
        if (!_dragging && Vector2.Distance(pos, _pressPosition) >= DragThreshold)
        {
            _dragging = true;
            // the press turns into a drag: the button under the finger lets go without a click
            if (_pressHandler is not null && !ReferenceEquals(_pressHandler, _dragHandler))
            {
                var pressed = _pressHandler;
                _pressHandler = null;
                _pressInside = false;
                if (Alive(pressed))
                {
                    pressed.OnPointerUp(Event(pos) with { Cancelled = true });
                }
            }
            _dragHandler.OnBeginDrag(Event(pos));
            _dragHandler.OnDrag(Event(pos));
        }
        else if (_dragging && pos != _lastPosition)
        {
            _dragHandler.OnDrag(Event(pos));
        }
    }

    private void Release(Vector2 pos)
    {
        var pressed = _pressHandler;
        var drag = _dragHandler;
        var dragging = _dragging;
        ResetPointer();
        if (pressed is not null && Alive(pressed))
        {
            var e = Event(pos);
            pressed.OnPointerUp(e);
            if (!dragging && ReferenceEquals(FindHandler<IUiPointerHandler>(Hovered), pressed))
            {
                pressed.OnPointerClick(e);
            }
        }
        if (dragging && drag is not null && Alive(drag))
        {
            drag.OnEndDrag(Event(pos));
        }
    }

    private void ResetPointer()
    {
        _pressHandler = null;
        _dragHandler = null;
        _dragging = false;
        _pressInside = false;
    }

    private UiPointerEvent Event(Vector2 pos) => new(pos, _pressPosition, pos - _lastPosition, Hovered);

    private static bool Alive(object handler) => handler is not Component c || !c.IsDestroyed;

    /// <summary>The first enabled component of the type on the object or above it.</summary>
    private static T? FindHandler<T>(UiRect? from)
        where T : class
    {
        for (var t = from?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T handler && comps[i].IsActiveAndEnabled)
                {
                    return handler;
                }
            }
        }
        return null;
    }

    private UiRect? RaycastLaidOut(Vector2 p)
    {
        for (var i = _layers.Count - 1; i >= 0; i--)
        {
            var layer = _layers[i];
            if (layer.LayoutStamp != _stamp)
            {
                continue;
            }
            var hit = HitNode(layer, layer, p);
            if (hit is not null)
            {
                return hit;
            }
        }
        return null;
    }

    private UiRect? HitNode(UiRect r, UiRect layer, Vector2 p)
    {
        if (!r.LaidBlocksRaycasts)
        {
            return null;
        }
        if (!r.ClipsChildren || r.LaidChildClip.Contains(p))
        {
            var t = r.Transform;
            for (var i = t.ChildCount - 1; i >= 0; i--)
            {
                var child = LaidChild(t, i, layer);
                var hit = child is null ? null : HitNode(child, layer, p);
                if (hit is not null)
                {
                    return hit;
                }
            }
        }
        var g = r.Graphic;
        if (g is null || !g.RaycastTarget || !g.IsActiveAndEnabled || (r.LaidHasClip && !r.LaidClip.Contains(p)))
        {
            return null;
        }
        return LaidContains(r, p) ? r : null;
    }

    private static bool LaidContains(UiRect r, Vector2 p)
    {
        if (!Matrix3x2.Invert(r.LaidToScreen, out var inv))
        {
            return false;
        }
        var local = Vector2.Transform(p, inv);
        var min = -r.Pivot * r.LaidSize;
        var max = min + r.LaidSize;
        return local.X >= min.X && local.X <= max.X && local.Y >= min.Y && local.Y <= max.Y;
    }
}

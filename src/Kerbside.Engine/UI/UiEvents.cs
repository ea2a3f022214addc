using System.Numerics;

namespace Kerbside.Engine.UI;

/// <summary>What the interface knows about the pointer when it tells a handler something.</summary>
public readonly record struct UiPointerEvent(
    Vector2 Position,
    Vector2 PressPosition,
    Vector2 Delta,
    UiRect? Target)
{
    /// <summary>The release ended the press because a drag began rather than because the pointer went up.</summary>
    public bool Cancelled { get; init; }
}

/// <summary>
/// A component of an interface object that takes presses. The pointer goes down on the front-most graphic hit;
/// the nearest handler on it or above it gets the press, the release and, when the pointer comes up over the
/// same handler without a drag having begun, the click.
/// </summary>
public interface IUiPointerHandler
{
    void OnPointerDown(in UiPointerEvent e);

    /// <summary>Always follows a press: when the pointer goes up, or (Cancelled) when a drag takes the pointer over.</summary>
    void OnPointerUp(in UiPointerEvent e);

    void OnPointerClick(in UiPointerEvent e);
}

/// <summary>A component that is dragged: a drag begins once a held pointer has moved the drag threshold away from where it went down.</summary>
public interface IUiDragHandler
{
    void OnBeginDrag(in UiPointerEvent e);

    void OnDrag(in UiPointerEvent e);

    void OnEndDrag(in UiPointerEvent e);
}

/// <summary>A component that takes the mouse wheel while the pointer is over it.</summary>
public interface IUiScrollHandler
{
    /// <summary>Wheel notches, positive away from the player (scrolling up).</summary>
    void OnScroll(float delta);
}

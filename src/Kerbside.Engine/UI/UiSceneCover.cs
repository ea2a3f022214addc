using Kerbside.Engine.Core;

namespace Kerbside.Engine.UI;

/// <summary>
/// Marks an opaque interface object that hides the whole scene behind it (a full-screen garage): while it is
/// shown at full opacity and covers the whole window, the scene's camera draws nothing, so the street behind
/// costs nothing. A cover that fades, moves off or shrinks lets the scene be drawn again that very frame.
/// </summary>
public sealed class UiSceneCover : UiElement
{
    protected override void OnEnable() => Ui.RegisterCover(this);

    protected override void OnDisable() => Ui.UnregisterCover(this);

    /// <summary>Shown, fully opaque through its groups, and over the whole window now.</summary>
    internal bool Covers(Canvas? root, System.Numerics.Vector2 window)
    {
        if (!IsActiveAndEnabled || root is null || !root.IsActiveAndEnabled)
        {
            return false;
        }
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<CanvasGroup>() is { } group && group.IsActiveAndEnabled && group.Alpha < 1f)
            {
                return false;
            }
        }
        if (Rect.Graphic is { } g && (!g.IsActiveAndEnabled || g.Color.A < 1f))
        {
            return false;
        }
        var box = Rect.ScreenRect;
        return box.X <= 0.5f && box.Y <= 0.5f && box.Right >= window.X - 0.5f && box.Bottom >= window.Y - 0.5f;
    }
}

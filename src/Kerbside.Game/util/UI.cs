using System.Numerics;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.UI;

namespace Korvel.UI;

/// <summary>Placing interface elements over points of the street.</summary>
public static class UI
{
    /// <summary>
    /// The anchored position (relative to the canvas centre) at which <paramref name="rect"/> sits over the
    /// scene point, seen through the scene's main camera. With <paramref name="clampInView"/> the rectangle
    /// is kept inside the canvas; one larger than the canvas is centred on that axis.
    /// </summary>
    public static Vector2 WorldToCanvas(UiRect rect, Vector3 target, UiRect canvasRect, bool clampInView = false)
    {
        var canvas = canvasRect.Size;
        var camera = Camera.MainOf(rect.Scene);
        if (camera is null)
        {
            return Vector2.Zero;
        }
        var screen = rect.App.Input.ScreenSize;
        var aspect = screen.Y > 0f ? screen.X / screen.Y : 1f;
        var viewport = camera.WorldToViewportPoint(target, aspect);
        var position = new Vector2(canvas.X * viewport.X - canvas.X / 2f, canvas.Y * viewport.Y - canvas.Y / 2f);
        if (clampInView)
        {
            var size = rect.Size;
            position.X = ClampOrCentre(position.X, size.X / 2f - canvas.X / 2f, canvas.X / 2f - size.X / 2f);
            position.Y = ClampOrCentre(position.Y, size.Y / 2f - canvas.Y / 2f, canvas.Y / 2f - size.Y / 2f);
        }
        return position;
    }

    public static Vector2 WorldToCanvas(UiRect rect, Transform target, UiRect canvasRect, bool clampInView = false) =>
        WorldToCanvas(rect, target.Position, canvasRect, clampInView);

    private static float ClampOrCentre(float v, float min, float max) => min <= max ? System.Math.Clamp(v, min, max) : 0f;
}

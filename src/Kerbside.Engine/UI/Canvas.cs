using System.Numerics;
using Kerbside.Engine.Rendering;

namespace Kerbside.Engine.UI;

/// <summary>How a canvas turns its reference resolution into window pixels.</summary>
public enum UiScaleMode
{
    /// <summary>The whole reference rectangle fits in the window; the canvas grows along the window's longer side.</summary>
    Expand,

    /// <summary>The reference rectangle covers the window; part of it may lie outside.</summary>
    Shrink,

    /// <summary>Blends between matching the width (0) and the height (1) by <see cref="Canvas.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,

    /// <summary>One canvas unit is one window pixel.</summary>
    ConstantPixelSize,
}

/// <summary>
/// The root of an interface tree: scales the reference resolution to the window and draws its tree, back to
/// front in tree order, into the frame's interface list. Canvases draw in <see cref="SortOrder"/> order, lowest
/// first. A canvas inside another canvas's tree is laid out as part of it; with <see cref="OverrideSorting"/> it
/// draws (and takes the pointer) as a layer of its own at its sort order, which lifts a highlighted cell above a dimmer.
/// </summary>
public sealed class Canvas : UiElement, IRenderContributor
{
    /// <summary>The design size in canvas units; the game's screens are laid out for a portrait 1080×1920.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);

    public UiScaleMode ScaleMode { get; set; } = UiScaleMode.Expand;

    /// <summary>With <see cref="UiScaleMode.MatchWidthOrHeight"/>: 0 follows the window's width, 1 its height.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    public int SortOrder { get; set; }

    /// <summary>For a canvas inside another one: draw as its own layer at <see cref="SortOrder"/>.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>At the top of its interface tree (no interface rectangle above it).</summary>
    public bool IsRoot => Rect.ParentRect is null;

    /// <summary>The window size this canvas scales to, in pixels (never below one pixel each way).</summary>
    public Vector2 ScreenSize => Vector2.Max(App.Input.ScreenSize, Vector2.One);

    /// <summary>Window pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var screen = ScreenSize;
            var reference = Vector2.Max(ReferenceResolution, Vector2.One);
            var sx = screen.X / reference.X;
            var sy = screen.Y / reference.Y;
            return ScaleMode switch
            {
                UiScaleMode.Expand => MathF.Min(sx, sy),
                UiScaleMode.Shrink => MathF.Max(sx, sy),
                // blending the logarithms keeps 2x wider and 2x narrower windows equally far from the design
                UiScaleMode.MatchWidthOrHeight => MathF.Pow(2f, float.Lerp(MathF.Log2(sx), MathF.Log2(sy), Math.Clamp(MatchWidthOrHeight, 0f, 1f))),
                _ => 1f,
            };
        }
    }

    /// <summary>The canvas's own size in canvas units: the window divided by the scale factor.</summary>
    public Vector2 Size => ScreenSize / ScaleFactor;

    /// <summary>Canvas units (y up, origin bottom-left) to window pixels (y down, origin top-left).</summary>
    public Matrix3x2 CanvasToScreen
    {
        get
        {
            var s = ScaleFactor;
            return new Matrix3x2(s, 0f, 0f, -s, 0f, ScreenSize.Y);
        }
    }

    public Vector2 CanvasToScreenPoint(Vector2 canvasPoint)
    {
        var s = ScaleFactor;
        return new Vector2(canvasPoint.X * s, ScreenSize.Y - canvasPoint.Y * s);
    }

    public Vector2 ScreenToCanvasPoint(Vector2 screenPoint)
    {
        var s = ScaleFactor;
        return new Vector2(screenPoint.X / s, (ScreenSize.Y - screenPoint.Y) / s);
    }

    public void Contribute(RenderFrame frame, App app) => Ui.Contribute(frame.Ui);

    protected override void Attach(UiRect rect) => rect.Canvas = this;

    protected override void Detach(UiRect rect)
    {
        if (rect.Canvas == this)
        {
            rect.Canvas = null;
        }
    }

    protected override void OnEnable() => Ui.Register(this);

    protected override void OnDisable() => Ui.Unregister(this);
}

using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.UI;

public enum UiShape
{
    Rectangle,

    /// <summary>A rectangle with corners of <see cref="UiImage.CornerRadius"/>.</summary>
    RoundedRectangle,

    /// <summary>The frame of a (rounded) rectangle, <see cref="UiImage.Thickness"/> wide.</summary>
    Outline,

    /// <summary>The largest disc that fits the rectangle, centred.</summary>
    Circle,

    /// <summary>A ring <see cref="UiImage.Thickness"/> wide around the largest disc that fits.</summary>
    Ring,

    /// <summary>A rectangle shaded from <see cref="UiGraphic.Color"/> at the top to <see cref="UiImage.BottomColor"/>.</summary>
    VerticalGradient,

    /// <summary><see cref="UiImage.Points"/> spread over the rectangle.</summary>
    Polygon,

    /// <summary>
    /// A rounded card: a rim of <see cref="UiImage.BorderColor"/>, <see cref="UiImage.Thickness"/> wide, around a face
    /// shaded from <see cref="UiGraphic.Color"/> at the top to <see cref="UiImage.BottomColor"/> (a car cell's rarity frame).
    /// </summary>
    Card,
}

/// <summary>
/// How a part-filled image is cut. Plain, rounded and shaded rectangles shrink along the axis; circles, rings,
/// outlines and polygons are clipped. Radial fills sweep circles and rings as arcs and rectangles as a flat
/// pie of themselves; outlines and polygons are drawn whole.
/// </summary>
public enum UiFillMethod
{
    Horizontal,
    Vertical,

    /// <summary>A pie sweeping a full turn from <see cref="UiImage.FillOrigin"/>.</summary>
    Radial360,
}

/// <summary>Where a fill starts: left or right for horizontal fills, bottom or top for vertical ones, any side for radial ones.</summary>
public enum UiFillOrigin
{
    /// <summary>Left for horizontal fills, bottom for vertical ones, 12 o'clock for radial ones.</summary>
    Default,
    Left,
    Right,
    Bottom,
    Top,
}

/// <summary>A drawn shape filling its rectangle: plain, rounded, framed, round, shaded or a polygon, optionally part-filled.</summary>
public sealed class UiImage : UiGraphic
{
    private float _fillAmount = 1f;
    private Vector2[] _scratch = [];

    public UiShape Shape { get; set; } = UiShape.Rectangle;

    /// <summary>Corner radius in canvas units for rounded rectangles and outlines.</summary>
    public float CornerRadius { get; set; } = 16f;

    /// <summary>Width of an outline or a ring, in canvas units.</summary>
    public float Thickness { get; set; } = 8f;

    /// <summary>The lower colour of a vertical gradient (the upper one is <see cref="UiGraphic.Color"/>).</summary>
    public Color BottomColor { get; set; } = Color.White;

    /// <summary>The rim of a card.</summary>
    public Color BorderColor { get; set; } = Color.Clear;

    /// <summary>Polygon corners, (0, 0) the rectangle's lower-left and (1, 1) its upper-right, counter-clockwise, convex or star-shaped around the first.</summary>
    public Vector2[] Points { get; set; } = [];

    /// <summary>How much of the shape is drawn, 0 to 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public UiFillMethod FillMethod { get; set; } = UiFillMethod.Horizontal;

    public UiFillOrigin FillOrigin { get; set; } = UiFillOrigin.Default;

    /// <summary>Radial fills sweep clockwise (else counter-clockwise).</summary>
    public bool FillClockwise { get; set; } = true;

    protected internal override void Paint(UiDrawContext painter)
    {
        if (_fillAmount <= 0f)
        {
            return;
        }
        var min = painter.Min;
        var size = painter.Size;
        var color = TintedColor;
        if (_fillAmount >= 1f)
        {
            PaintShape(painter, min, size, color, 0f, 360f);
            return;
        }
        if (FillMethod == UiFillMethod.Radial360)
        {
            PaintRadial(painter, min, size, color);
            return;
        }
        var filledMin = min;
        var filledSize = size;
        if (FillMethod == UiFillMethod.Horizontal)
        {
            filledSize.X = size.X * _fillAmount;
            if (FillOrigin == UiFillOrigin.Right)
            {
                filledMin.X = min.X + size.X - filledSize.X;
            }
        }
        else
        {
            filledSize.Y = size.Y * _fillAmount;
            if (FillOrigin == UiFillOrigin.Top)
            {
                filledMin.Y = min.Y + size.Y - filledSize.Y;
            }
        }
        if (Shape is UiShape.Rectangle or UiShape.RoundedRectangle or UiShape.VerticalGradient or UiShape.Card)
        {
            // a fill bar shrinks: its end keeps the rounded corners of a full bar
            PaintShape(painter, filledMin, filledSize, color, 0f, 360f);
            return;
        }
        painter.PushClip(filledMin, filledSize);
        PaintShape(painter, min, size, color, 0f, 360f);
        painter.PopClip();
    }

    private void PaintShape(UiDrawContext p, Vector2 min, Vector2 size, Color color, float start, float end)
    {
        switch (Shape)
        {
            case UiShape.Rectangle:
                p.FillRect(min, size, color);
                break;
            case UiShape.RoundedRectangle:
                p.FillRect(min, size, color, CornerRadius);
                break;
            case UiShape.Outline:
                p.OutlineRect(min, size, color, Thickness, CornerRadius);
                break;
            case UiShape.Circle:
                p.Disc(min + size / 2f, MathF.Min(size.X, size.Y) / 2f, color, start, end);
                break;
            case UiShape.Ring:
                p.Ring(min + size / 2f, MathF.Min(size.X, size.Y) / 2f, Thickness, color, start, end);
                break;
            case UiShape.VerticalGradient:
                p.GradientRect(min, size, color, BottomColor * Tint);
                break;
            case UiShape.Polygon:
                PaintPolygon(p, min, size, color);
                break;
            case UiShape.Card:
                PaintCard(p, min, size, color, BottomColor * Tint);
                break;
        }
    }

    /// <summary>
    /// The rim, then the face: a rounded strip of each end colour at the top and the bottom, and the shading
    /// between them over their inner halves, so that the rounded corners take the colours the shading ends in.
    /// </summary>
    private void PaintCard(UiDrawContext p, Vector2 min, Vector2 size, Color top, Color bottom)
    {
        var radius = MathF.Min(CornerRadius, MathF.Min(size.X, size.Y) / 2f);
        var rim = MathF.Max(0f, MathF.Min(Thickness, MathF.Min(size.X, size.Y) / 2f));
        if (rim > 0f)
        {
            p.FillRect(min, size, BorderColor * Tint, radius);
        }
        min += new Vector2(rim);
        size -= new Vector2(2f * rim);
        radius = MathF.Max(0f, radius - rim);
        if (size.X <= 0f || size.Y <= 0f)
        {
            return;
        }
        var band = MathF.Min(2f * radius, size.Y / 2f);
        var r = band / 2f;
        if (r <= 0f)
        {
            p.GradientRect(min, size, top, bottom);
            return;
        }
        p.FillRect(new Vector2(min.X, min.Y + size.Y - band), new Vector2(size.X, band), top, r);
        p.FillRect(min, new Vector2(size.X, band), bottom, r);
        p.GradientRect(new Vector2(min.X, min.Y + r), new Vector2(size.X, size.Y - 2f * r), top, bottom);
    }

    private void PaintPolygon(UiDrawContext p, Vector2 min, Vector2 size, Color color)
    {
        var pts = Points;
        if (pts.Length < 3)
        {
            return;
        }
        if (_scratch.Length < pts.Length)
        {
            _scratch = new Vector2[pts.Length];
        }
        for (var i = 0; i < pts.Length; i++)
        {
            _scratch[i] = min + pts[i] * size;
        }
        p.Polygon(_scratch.AsSpan(0, pts.Length), color);
    }

    private void PaintRadial(UiDrawContext p, Vector2 min, Vector2 size, Color color)
    {
        var origin = FillOrigin switch
        {
            UiFillOrigin.Right => 90f,
            UiFillOrigin.Bottom => 180f,
            UiFillOrigin.Left => 270f,
            _ => 0f,
        };
        var sweep = 360f * _fillAmount;
        var start = FillClockwise ? origin : origin - sweep;
        var end = start + sweep;
        if (Shape is UiShape.Circle or UiShape.Ring)
        {
            PaintShape(p, min, size, color, start, end);
            return;
        }
        if (Shape is UiShape.Outline or UiShape.Polygon)
        {
            PaintShape(p, min, size, color, 0f, 360f);
            return;
        }
        // rectangles fill as a pie cut out of the rectangle, a fan around its centre
        PaintRectPie(p, min, size, color, start, end);
    }

    private void PaintRectPie(UiDrawContext p, Vector2 min, Vector2 size, Color color, float start, float end)
    {
        if (_scratch.Length < 7)
        {
            _scratch = new Vector2[7];
        }
        var c = min + size / 2f;
        var half = size / 2f;
        // the corners' angles clockwise from 12 o'clock, each taken once inside the sweep
        var a = MathF.Atan2(half.X, half.Y) * Mathf.Rad2Deg;
        Span<float> corners = [a, 180f - a, 180f + a, 360f - a];
        Span<float> inside = stackalloc float[4];
        var m = 0;
        foreach (var c0 in corners)
        {
            var angle = c0 + 360f * MathF.Ceiling((start - c0) / 360f);
            if (angle <= start)
            {
                angle += 360f;
            }
            if (angle < end)
            {
                inside[m++] = angle;
            }
        }
        // the fan runs counter-clockwise on screen: from the sweep's end back to its start
        for (var i = 1; i < m; i++)
        {
            var v = inside[i];
            var j = i - 1;
            while (j >= 0 && inside[j] < v)
            {
                inside[j + 1] = inside[j];
                j--;
            }
            inside[j + 1] = v;
        }
        var n = 0;
        _scratch[n++] = c;
        _scratch[n++] = c + Edge(end, half);
        for (var i = 0; i < m; i++)
        {
            _scratch[n++] = c + Edge(inside[i], half);
        }
        _scratch[n++] = c + Edge(start, half);
        p.Polygon(_scratch.AsSpan(0, n), color);
    }

    /// <summary>The point of the rectangle's edge at an angle clockwise from 12 o'clock, from its centre.</summary>
    private static Vector2 Edge(float degrees, Vector2 half)
    {
        var r = degrees * Mathf.Deg2Rad;
        var d = new Vector2(MathF.Sin(r), MathF.Cos(r));
        var tx = MathF.Abs(d.X) > 1e-6f ? half.X / MathF.Abs(d.X) : float.MaxValue;
        var ty = MathF.Abs(d.Y) > 1e-6f ? half.Y / MathF.Abs(d.Y) : float.MaxValue;
        return d * MathF.Min(tx, ty);
    }
}

using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.UI;

/// <summary>
/// Turns drawing in a rectangle's own space (canvas units from its pivot, y up) into window-pixel commands of the
/// frame's interface list, with the object's turn, scale and group transparency applied. Graphics get one in
/// <see cref="UiGraphic.Paint"/>; polygons come out counter-clockwise as seen on screen, first point the fan centre.
/// </summary>
public sealed class UiDrawContext
{
    private UiDrawList _list = null!;
    private Matrix3x2 _m;
    private float _scaleX;
    private float _scaleY;
    private float _rotation;
    private bool _mirrored;

    /// <summary>The rectangle being painted.</summary>
    public UiRect Rect { get; private set; } = null!;

    /// <summary>Its size in canvas units.</summary>
    public Vector2 Size { get; private set; }

    /// <summary>Its lower-left corner in its own space.</summary>
    public Vector2 Min { get; private set; }

    /// <summary>The product of the group alphas above; every colour is multiplied by it.</summary>
    public float Alpha { get; private set; }

    /// <summary>Window pixels per canvas unit along the rectangle's height (font sizes and radii use this).</summary>
    public float PixelsPerUnit => _scaleY;

    internal UiDrawList List => _list;

    /// <summary>The rectangle's own space to window pixels.</summary>
    internal Matrix3x2 ToScreenMatrix => _m;

    internal void Begin(UiDrawList list) => _list = list;

    internal void Set(UiRect rect, in Matrix3x2 toScreen, Vector2 size, float alpha)
    {
        Rect = rect;
        _m = toScreen;
        Size = size;
        Min = -rect.Pivot * size;
        Alpha = alpha;
        _scaleX = new Vector2(toScreen.M11, toScreen.M12).Length();
        _scaleY = new Vector2(toScreen.M21, toScreen.M22).Length();
        _rotation = MathF.Atan2(toScreen.M12, toScreen.M11) * Mathf.Rad2Deg;
        // canvas space is y up and the window y down, so an unmirrored element has a negative determinant
        _mirrored = toScreen.M11 * toScreen.M22 - toScreen.M12 * toScreen.M21 > 0f;
    }

    public Vector2 ToScreen(Vector2 local) => Vector2.Transform(local, _m);

    public void FillRect(Vector2 min, Vector2 size, Color color, float radius = 0f) =>
        Quad(UiCommandKind.Rect, min, size, color, default, radius, 0f);

    public void OutlineRect(Vector2 min, Vector2 size, Color color, float thickness, float radius = 0f) =>
        Quad(UiCommandKind.RectOutline, min, size, color, default, radius, thickness);

    /// <summary>A vertical gradient, <paramref name="top"/> to <paramref name="bottom"/>; drawn unturned.</summary>
    public void GradientRect(Vector2 min, Vector2 size, Color top, Color bottom) =>
        Quad(UiCommandKind.GradientRect, min, size, top, bottom, 0f, 0f);

    /// <summary>A disc, or a pie from <paramref name="startAngle"/> to <paramref name="endAngle"/> (degrees clockwise from 12 o'clock).</summary>
    public void Disc(Vector2 center, float radius, Color color, float startAngle = 0f, float endAngle = 360f) =>
        Round(UiCommandKind.Circle, center, radius, 0f, color, startAngle, endAngle);

    /// <summary>A ring <paramref name="thickness"/> wide inside <paramref name="radius"/>, or an arc of it.</summary>
    public void Ring(Vector2 center, float radius, float thickness, Color color, float startAngle = 0f, float endAngle = 360f) =>
        Round(UiCommandKind.Ring, center, radius, thickness, color, startAngle, endAngle);

    /// <summary>A polygon that is convex or star-shaped around its first point, which the fan is drawn from.</summary>
    public void Polygon(ReadOnlySpan<Vector2> points, Color color)
    {
        color = Fade(color);
        if (points.Length < 3 || color.A <= 0f)
        {
            return;
        }
        var start = _list.Points.Count;
        var first = ToScreen(points[0]);
        _list.Points.Add(first);
        Vector2 min = first, max = first;
        for (var i = 1; i < points.Length; i++)
        {
            var p = ToScreen(points[_mirrored ? points.Length - i : i]);
            _list.Points.Add(p);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        _list.Add(new UiCommand
        {
            Kind = UiCommandKind.Polygon,
            Rect = new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y),
            Color = color,
            PointStart = start,
            PointCount = points.Length,
        });
    }

    /// <summary>One line of text whose box has its top-left corner at <paramref name="topLeft"/>; drawn unturned.</summary>
    public void Text(string text, Vector2 topLeft, float width, float fontSize, Color color, float outline = 0f, Color outlineColor = default)
    {
        color = Fade(color);
        outlineColor = Fade(outlineColor);
        if (string.IsNullOrEmpty(text) || fontSize <= 0f || (color.A <= 0f && (outline <= 0f || outlineColor.A <= 0f)))
        {
            return;
        }
        var box = ScreenBox(new Vector2(topLeft.X, topLeft.Y - fontSize), new Vector2(width, fontSize));
        _list.Add(new UiCommand
        {
            Kind = UiCommandKind.Text,
            Rect = box,
            Color = color,
            Text = text,
            FontSize = fontSize * _scaleY,
            Outline = outline * _scaleY,
            OutlineColor = outlineColor,
        });
    }

    /// <summary>From here on drawing is clipped to this part of the rectangle's space (as a window-aligned box).</summary>
    public void PushClip(Vector2 min, Vector2 size) => PushClip(ScreenBox(min, size));

    public void PopClip() => _list.Add(new UiCommand { Kind = UiCommandKind.PopClip });

    /// <summary>Adds a 3D model whose parts are already in the list's <see cref="UiDrawList.ModelParts"/>.</summary>
    internal void Model(in UiModelDraw model)
    {
        _list.Models.Add(model);
        _list.Add(new UiCommand { Kind = UiCommandKind.Model, Rect = model.ScreenBounds, ModelIndex = _list.Models.Count - 1 });
    }

    internal void PushClip(RectF screen) => _list.Add(new UiCommand { Kind = UiCommandKind.PushClip, Rect = screen });

    /// <summary>The window-aligned box around a box of the rectangle's space.</summary>
    public RectF ScreenBox(Vector2 min, Vector2 size)
    {
        var b = UiBox.Around(
            ToScreen(min),
            ToScreen(new Vector2(min.X + size.X, min.Y)),
            ToScreen(min + size),
            ToScreen(new Vector2(min.X, min.Y + size.Y)));
        return new RectF(b.XMin, b.YMin, b.Width, b.Height);
    }

    private Color Fade(Color c) => c with { A = c.A * Alpha };

    private void Quad(UiCommandKind kind, Vector2 min, Vector2 size, Color color, Color color2, float radius, float thickness)
    {
        color = Fade(color);
        color2 = Fade(color2);
        if (size.X <= 0f || size.Y <= 0f || (color.A <= 0f && (kind != UiCommandKind.GradientRect || color2.A <= 0f)))
        {
            return;
        }
        var center = ToScreen(min + size / 2f);
        var px = new Vector2(size.X * _scaleX, size.Y * _scaleY);
        var turned = kind != UiCommandKind.GradientRect;
        var unit = MathF.Min(_scaleX, _scaleY);
        _list.Add(new UiCommand
        {
            Kind = kind,
            Rect = turned ? new RectF(center.X - px.X / 2f, center.Y - px.Y / 2f, px.X, px.Y) : ScreenBox(min, size),
            Color = color,
            Color2 = color2,
            Radius = MathF.Min(radius * unit, MathF.Min(px.X, px.Y) / 2f),
            Thickness = thickness * unit,
            Rotation = turned ? _rotation : 0f,
        });
    }

    private void Round(UiCommandKind kind, Vector2 center, float radius, float thickness, Color color, float startAngle, float endAngle)
    {
        color = Fade(color);
        // equal angles would read as a whole disc to the renderer: a sliver too thin to see is left out
        if (radius <= 0f || color.A <= 0f || endAngle - startAngle < 0.01f)
        {
            return;
        }
        var c = ToScreen(center);
        var r = radius * MathF.Min(_scaleX, _scaleY);
        // the element's turn moves where a pie starts; keep the angles in a sane range for the renderer
        var start = startAngle + _rotation;
        var end = endAngle + _rotation;
        var wrap = MathF.Floor(start / 360f) * 360f;
        _list.Add(new UiCommand
        {
            Kind = kind,
            Rect = new RectF(c.X - r, c.Y - r, 2f * r, 2f * r),
            Color = color,
            Radius = r,
            Thickness = MathF.Min(thickness * MathF.Min(_scaleX, _scaleY), r),
            StartAngle = start - wrap,
            EndAngle = end - wrap,
        });
    }
}

using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;

namespace Kerbside.Engine.UI;

public enum UiCommandKind
{
    /// <summary>A filled rectangle, with rounded corners when <see cref="UiCommand.Radius"/> &gt; 0.</summary>
    Rect,

    /// <summary>The outline of a (rounded) rectangle, <see cref="UiCommand.Thickness"/> wide.</summary>
    RectOutline,

    /// <summary>A rectangle filled with a vertical gradient from Color (top) to Color2 (bottom).</summary>
    GradientRect,

    /// <summary>A filled disc, or a pie from StartAngle to EndAngle (degrees, clockwise from 12 o'clock).</summary>
    Circle,

    /// <summary>A ring Thickness wide, or an arc of it from StartAngle to EndAngle.</summary>
    Ring,

    /// <summary>A convex or star-shaped polygon: PointCount points from PointStart in <see cref="UiDrawList.Points"/>, filled as a fan around the first point.</summary>
    Polygon,

    /// <summary>A line of text at Rect's top-left corner with FontSize, optional Outline in OutlineColor.</summary>
    Text,

    /// <summary>From here on, drawing is clipped to Rect (nested clips intersect).</summary>
    PushClip,

    PopClip,

    /// <summary>A 3D model: <see cref="UiCommand.ModelIndex"/> in <see cref="UiDrawList.Models"/>; Rect is the window box it covers.</summary>
    Model,
}

/// <summary>One drawing command of the interface, in window pixels (origin top-left).</summary>
public struct UiCommand
{
    public UiCommandKind Kind;
    public RectF Rect;
    public Color Color;
    public Color Color2;
    public float Radius;
    public float Thickness;
    public float StartAngle;
    public float EndAngle;
    public string? Text;
    public float FontSize;
    public float Outline;
    public Color OutlineColor;
    public int PointStart;
    public int PointCount;
    /// <summary>Rotation in degrees about the rect's centre (Rect and Polygon only).</summary>
    public float Rotation;
    /// <summary>Model only: its place in <see cref="UiDrawList.Models"/>.</summary>
    public int ModelIndex;
}

/// <summary>An axis-aligned rectangle: X, Y is the top-left corner in window pixels.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Bottom;

    public RectF Intersect(RectF o)
    {
        var x = MathF.Max(X, o.X);
        var y = MathF.Max(Y, o.Y);
        var r = MathF.Min(Right, o.Right);
        var b = MathF.Min(Bottom, o.Bottom);
        return new RectF(x, y, MathF.Max(0, r - x), MathF.Max(0, b - y));
    }
}

/// <summary>The interface's drawing for one frame, in back-to-front order. Reused between frames.</summary>
public sealed class UiDrawList
{
    public readonly List<UiCommand> Commands = [];
    public readonly List<Vector2> Points = [];

    /// <summary>The 3D models of the frame's interface, each drawn where its command stands.</summary>
    public readonly List<UiModelDraw> Models = [];

    /// <summary>The meshes of those models.</summary>
    public readonly List<DrawItem> ModelParts = [];

    /// <summary>Counts the clears, so that contributors can tell one frame's drawing from the next.</summary>
    public int Generation { get; private set; }

    public void Clear()
    {
        Commands.Clear();
        Points.Clear();
        Models.Clear();
        ModelParts.Clear();
        Generation++;
    }

    public void Add(in UiCommand command) => Commands.Add(command);

    /// <summary>
    /// The last command that hides the whole window behind it: an unclipped, unturned, fully opaque rectangle
    /// (or gradient) over all of it, such as a screen's own background. Nothing drawn before it can be seen,
    /// not even the street; -1 when there is none.
    /// </summary>
    public int LastCover(float width, float height)
    {
        var cover = -1;
        var depth = 0;
        var commands = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Commands);
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            switch (c.Kind)
            {
                case UiCommandKind.PushClip:
                    depth++;
                    break;
                case UiCommandKind.PopClip:
                    depth = Math.Max(0, depth - 1);
                    break;
                case UiCommandKind.Rect or UiCommandKind.GradientRect when depth == 0 && Covers(c, width, height):
                    cover = i;
                    break;
            }
        }
        return cover;
    }

    private static bool Covers(in UiCommand c, float width, float height) =>
        c.Color.A >= 1f && (c.Kind != UiCommandKind.GradientRect || c.Color2.A >= 1f) && FillsWindow(c, width, height);

    /// <summary>
    /// Whether the command is a plain rectangle or gradient over the whole window, unturned (a screen's background
    /// or dim), whatever its colour: nothing of the window is left out of it.
    /// </summary>
    public static bool FillsWindow(in UiCommand c, float width, float height)
    {
        if ((c.Kind != UiCommandKind.Rect && c.Kind != UiCommandKind.GradientRect) || c.Rotation != 0f)
        {
            return false;
        }
        // rounded corners leave the window's corners open unless they lie outside it
        var r = c.Kind == UiCommandKind.Rect ? MathF.Max(0f, c.Radius) : 0f;
        var box = c.Rect;
        return box.X + r <= 0f && box.Y + r <= 0f && box.Right - r >= width && box.Bottom - r >= height;
    }

    /// <summary>
    /// One colour that, blended over anything, gives what blending <paramref name="under"/> and then
    /// <paramref name="over"/> gives: two dims laid over the whole window cost one.
    /// </summary>
    public static Color Over(Color under, Color over)
    {
        var a = over.A + under.A * (1f - over.A);
        if (a <= 0f)
        {
            return new Color(0f, 0f, 0f, 0f);
        }
        var k = under.A * (1f - over.A);
        return new Color((over.R * over.A + under.R * k) / a, (over.G * over.A + under.G * k) / a, (over.B * over.A + under.B * k) / a, a);
    }
}

/// <summary>Measures text as the renderer will draw it (best-fit sizing needs this).</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height in pixels of one line of text at the font size.</summary>
    Vector2 Measure(string text, float fontSize);
}

/// <summary>An estimate for hosts without a font: glyphs about 0.55 em wide.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, float fontSize) => new(text.Length * fontSize * 0.55f, fontSize);
}

using System.Numerics;

namespace Kerbside.Engine.UI;

public enum UiIconKind
{
    Star,
    Coin,
    Car,
    Lock,
    ArrowLeft,
    ArrowRight,
    ArrowUp,
    ArrowDown,
    Check,
    Cross,
    Gear,
    Play,
    Cup,
    Heart,

    /// <summary>The lower-case "f" of the Facebook page.</summary>
    Facebook,

    /// <summary>The camera outline of the Instagram page.</summary>
    Instagram,

    /// <summary>The crossed strokes of the X (Twitter) page.</summary>
    XSocial,

    /// <summary>Two chevrons pointing up: a level more.</summary>
    Upgrade,

    /// <summary>A padlock with its shackle lifted open.</summary>
    Unlocked,

    /// <summary>A wrapped present with a bow: the free gift.</summary>
    Gift,

    /// <summary>A film camera: watch a rewarded break.</summary>
    Video,

    /// <summary>Two upright bars: pause the run.</summary>
    Pause,
}

/// <summary>
/// The game's icons, drawn by code: each is a few polygons in a unit square ((0, 0) bottom-left, y up), every
/// part counter-clockwise and convex or star-shaped around its first point, so that it draws as one fan.
/// Built once when first used.
/// </summary>
public static class UiIcons
{
    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Vector2[][][] All = Build();

    public static int PartCount(UiIconKind kind) => All[(int)kind].Length;

    public static ReadOnlySpan<Vector2> Part(UiIconKind kind, int index) => All[(int)kind][index];

    private static Vector2[][][] Build()
    {
        var all = new Vector2[Enum.GetValues<UiIconKind>().Length][][];
        all[(int)UiIconKind.Star] = [Star(new Vector2(0.5f, 0.47f), 0.5f, 0.2f, 5)];
        all[(int)UiIconKind.Coin] = [.. RingQuads(Middle, 0.42f, 0.5f, 0f, 360f, 24), Disc(Middle, 0.33f, 24)];
        all[(int)UiIconKind.Car] =
        [
            [new(0.03f, 0.25f), new(0.97f, 0.25f), new(0.97f, 0.45f), new(0.88f, 0.52f), new(0.12f, 0.52f), new(0.03f, 0.45f)],
            [new(0.22f, 0.5f), new(0.8f, 0.5f), new(0.66f, 0.78f), new(0.34f, 0.78f)],
            Disc(new Vector2(0.27f, 0.25f), 0.13f, 16),
            Disc(new Vector2(0.73f, 0.25f), 0.13f, 16),
        ];
        all[(int)UiIconKind.Lock] =
        [
            Box(0.2f, 0.08f, 0.8f, 0.55f),
            Box(0.24f, 0.54f, 0.33f, 0.63f),
            Box(0.67f, 0.54f, 0.76f, 0.63f),
            .. RingQuads(new Vector2(0.5f, 0.62f), 0.17f, 0.26f, 0f, 180f, 10),
        ];
        Vector2[][] arrow =
        [
            Box(0.1f, 0.4f, 0.55f, 0.6f),
            [new(0.5f, 0.15f), new(0.92f, 0.5f), new(0.5f, 0.85f)],
        ];
        all[(int)UiIconKind.ArrowRight] = arrow;
        all[(int)UiIconKind.ArrowUp] = Turn(arrow, 90f);
        all[(int)UiIconKind.ArrowLeft] = Turn(arrow, 180f);
        all[(int)UiIconKind.ArrowDown] = Turn(arrow, 270f);
        all[(int)UiIconKind.Check] =
        [
            Stroke(new Vector2(0.12f, 0.5f), new Vector2(0.4f, 0.22f), 0.14f),
            Stroke(new Vector2(0.4f, 0.22f), new Vector2(0.9f, 0.78f), 0.14f),
            Disc(new Vector2(0.4f, 0.22f), 0.07f, 12),
        ];
        all[(int)UiIconKind.Cross] =
        [
            Stroke(new Vector2(0.15f, 0.15f), new Vector2(0.85f, 0.85f), 0.16f),
            Stroke(new Vector2(0.15f, 0.85f), new Vector2(0.85f, 0.15f), 0.16f),
        ];
        all[(int)UiIconKind.Gear] = [.. RingQuads(Middle, 0.15f, 0.36f, 0f, 360f, 24), .. Teeth(Middle, 0.32f, 0.49f, 0.07f, 8)];
        all[(int)UiIconKind.Play] = [[new(0.28f, 0.12f), new(0.88f, 0.5f), new(0.28f, 0.88f)]];
        all[(int)UiIconKind.Cup] =
        [
            [new(0.22f, 0.88f), new(0.27f, 0.62f), new(0.4f, 0.47f), new(0.6f, 0.47f), new(0.73f, 0.62f), new(0.78f, 0.88f)],
            Box(0.45f, 0.25f, 0.55f, 0.48f),
            Box(0.4f, 0.19f, 0.6f, 0.26f),
            Box(0.3f, 0.1f, 0.7f, 0.2f),
            .. RingQuads(new Vector2(0.24f, 0.72f), 0.08f, 0.13f, 90f, 270f, 6),
            .. RingQuads(new Vector2(0.76f, 0.72f), 0.08f, 0.13f, -90f, 90f, 6),
        ];
        all[(int)UiIconKind.Heart] = [Heart(40)];
        all[(int)UiIconKind.Upgrade] = [.. Chevron(0.5f, 0.13f), .. Chevron(0.84f, 0.13f)];
        all[(int)UiIconKind.Unlocked] =
        [
            Box(0.2f, 0.08f, 0.8f, 0.55f),
            // the shackle stands lifted: its left leg reaches down into the body, its right one ends in the air
            Box(0.24f, 0.54f, 0.33f, 0.73f),
            Box(0.67f, 0.65f, 0.76f, 0.73f),
            .. RingQuads(new Vector2(0.5f, 0.72f), 0.17f, 0.26f, 0f, 180f, 10),
        ];
        all[(int)UiIconKind.Facebook] =
        [
            Box(0.4f, 0.06f, 0.58f, 0.66f),
            Box(0.28f, 0.48f, 0.72f, 0.62f),
            .. RingQuads(new Vector2(0.68f, 0.66f), 0.1f, 0.28f, 90f, 180f, 8),
            Box(0.68f, 0.76f, 0.78f, 0.94f),
        ];
        all[(int)UiIconKind.Instagram] =
        [
            Box(0.34f, 0.12f, 0.66f, 0.22f),
            Box(0.78f, 0.34f, 0.88f, 0.66f),
            Box(0.34f, 0.78f, 0.66f, 0.88f),
            Box(0.12f, 0.34f, 0.22f, 0.66f),
            .. RingQuads(new Vector2(0.34f, 0.34f), 0.12f, 0.22f, 180f, 270f, 5),
            .. RingQuads(new Vector2(0.66f, 0.34f), 0.12f, 0.22f, 270f, 360f, 5),
            .. RingQuads(new Vector2(0.66f, 0.66f), 0.12f, 0.22f, 0f, 90f, 5),
            .. RingQuads(new Vector2(0.34f, 0.66f), 0.12f, 0.22f, 90f, 180f, 5),
            .. RingQuads(Middle, 0.1f, 0.19f, 0f, 360f, 20),
            Disc(new Vector2(0.68f, 0.68f), 0.04f, 10),
        ];
        all[(int)UiIconKind.XSocial] =
        [
            Stroke(new Vector2(0.2f, 0.86f), new Vector2(0.8f, 0.14f), 0.17f),
            Stroke(new Vector2(0.2f, 0.14f), new Vector2(0.8f, 0.86f), 0.06f),
        ];
        all[(int)UiIconKind.Gift] =
        [
            Box(0.14f, 0.06f, 0.86f, 0.56f),
            Box(0.08f, 0.56f, 0.92f, 0.72f),
            // the bow: two loops over the lid
            [new(0.5f, 0.72f), new(0.22f, 0.94f), new(0.14f, 0.84f), new(0.3f, 0.72f)],
            [new(0.5f, 0.72f), new(0.7f, 0.72f), new(0.86f, 0.84f), new(0.78f, 0.94f)],
        ];
        all[(int)UiIconKind.Video] =
        [
            Box(0.06f, 0.24f, 0.66f, 0.76f),
            [new(0.62f, 0.5f), new(0.94f, 0.22f), new(0.94f, 0.78f)],
        ];
        all[(int)UiIconKind.Pause] = [Box(0.2f, 0.14f, 0.4f, 0.86f), Box(0.6f, 0.14f, 0.8f, 0.86f)];
        return all;
    }

    private static Vector2[] Box(float x0, float y0, float x1, float y1) => [new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1)];

    private static Vector2 At(Vector2 c, float radius, float degrees)
    {
        var r = degrees * MathF.PI / 180f;
        return c + radius * new Vector2(MathF.Cos(r), MathF.Sin(r));
    }

    /// <summary>A disc as a fan from its centre, closed by repeating its first rim point.</summary>
    private static Vector2[] Disc(Vector2 c, float radius, int segments)
    {
        var pts = new Vector2[segments + 2];
        pts[0] = c;
        for (var i = 0; i <= segments; i++)
        {
            pts[i + 1] = At(c, radius, 360f * i / segments);
        }
        return pts;
    }

    private static Vector2[] Star(Vector2 c, float outer, float inner, int points)
    {
        var n = points * 2;
        var pts = new Vector2[n + 2];
        pts[0] = c;
        for (var i = 0; i <= n; i++)
        {
            pts[i + 1] = At(c, i % 2 == 0 ? outer : inner, 90f + 180f * i / points);
        }
        return pts;
    }

    /// <summary>An arc of a ring from one angle to another (degrees, counter-clockwise from 3 o'clock) as quads.</summary>
    private static Vector2[][] RingQuads(Vector2 c, float inner, float outer, float from, float to, int segments)
    {
        var quads = new Vector2[segments][];
        for (var i = 0; i < segments; i++)
        {
            var a0 = from + (to - from) * i / segments;
            var a1 = from + (to - from) * (i + 1) / segments;
            quads[i] = [At(c, inner, a0), At(c, outer, a0), At(c, outer, a1), At(c, inner, a1)];
        }
        return quads;
    }

    private static Vector2[][] Teeth(Vector2 c, float inner, float outer, float halfWidth, int count)
    {
        var teeth = new Vector2[count][];
        for (var i = 0; i < count; i++)
        {
            var a = 2f * MathF.PI * i / count + MathF.PI / count;
            var u = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var v = new Vector2(-u.Y, u.X) * halfWidth;
            teeth[i] = [c + u * inner - v, c + u * outer - v, c + u * outer + v, c + u * inner + v];
        }
        return teeth;
    }

    /// <summary>A chevron pointing up with its tip at the height, two thick strokes with a round tip.</summary>
    private static Vector2[][] Chevron(float tip, float thickness)
    {
        var apex = new Vector2(0.5f, tip - thickness * 0.5f);
        return
        [
            Stroke(new Vector2(0.14f, apex.Y - 0.34f), apex, thickness),
            Stroke(apex, new Vector2(0.86f, apex.Y - 0.34f), thickness),
            Disc(apex, thickness * 0.5f, 10),
        ];
    }

    /// <summary>A thick line from one point to another.</summary>
    private static Vector2[] Stroke(Vector2 a, Vector2 b, float thickness)
    {
        var d = Vector2.Normalize(b - a);
        var n = new Vector2(-d.Y, d.X) * (thickness / 2f);
        return [a - n, b - n, b + n, a + n];
    }

    private static Vector2[][] Turn(Vector2[][] parts, float degrees)
    {
        var m = Matrix3x2.CreateRotation(degrees * MathF.PI / 180f, Middle);
        var turned = new Vector2[parts.Length][];
        for (var i = 0; i < parts.Length; i++)
        {
            turned[i] = new Vector2[parts[i].Length];
            for (var j = 0; j < parts[i].Length; j++)
            {
                turned[i][j] = Vector2.Transform(parts[i][j], m);
            }
        }
        return turned;
    }

    /// <summary>The classic heart curve, traced counter-clockwise around a point inside both lobes.</summary>
    private static Vector2[] Heart(int segments)
    {
        var pts = new Vector2[segments + 2];
        pts[0] = Map(0f, -1f);
        for (var i = 0; i <= segments; i++)
        {
            var t = 2f * MathF.PI * i / segments;
            var s = MathF.Sin(t);
            var x = -16f * s * s * s;
            var y = 13f * MathF.Cos(t) - 5f * MathF.Cos(2f * t) - 2f * MathF.Cos(3f * t) - MathF.Cos(4f * t);
            pts[i + 1] = Map(x, y);
        }
        return pts;

        static Vector2 Map(float x, float y) => new(0.5f + x / 34f, 0.5f + (y + 2.5f) / 34f);
    }
}

using System.Numerics;

namespace Kerbside.Icon;

/// <summary>Signed distances (negative inside) of the few shapes the icon is made of, in unit coordinates.</summary>
internal static class Shapes
{
    /// <summary>A box with rounded corners around <paramref name="centre"/>, turned by <paramref name="angle"/> radians (clockwise on screen).</summary>
    public static float Box(Vector2 p, Vector2 centre, Vector2 half, float radius, float angle = 0f)
    {
        var q = Vector2.Abs(Turn(p - centre, -angle)) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    public static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    /// <summary>A stroke from <paramref name="a"/> to <paramref name="b"/> with round ends.</summary>
    public static float Stroke(Vector2 p, Vector2 a, Vector2 b, float halfWidth)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - halfWidth;
    }

    /// <summary>A stroke along a quadratic curve from <paramref name="a"/> past <paramref name="control"/> to <paramref name="b"/>.</summary>
    public static float Curve(Vector2 p, Vector2 a, Vector2 control, Vector2 b, float halfWidth, int pieces = 12)
    {
        var best = float.MaxValue;
        var from = a;
        for (var i = 1; i <= pieces; i++)
        {
            var t = i / (float)pieces;
            var to = (1 - t) * (1 - t) * a + 2 * (1 - t) * t * control + t * t * b;
            best = MathF.Min(best, Stroke(p, from, to, halfWidth));
            from = to;
        }
        return best;
    }

    /// <summary>Turns a point about the origin by <paramref name="angle"/> radians (clockwise on screen, where y points down).</summary>
    public static Vector2 Turn(Vector2 v, float angle)
    {
        var (s, c) = MathF.SinCos(angle);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}

using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;

namespace Kerbside.Game.Street;

/// <summary>
/// Crack shapes for the road: thin flat strips that branch and zigzag, or a patched pothole, in the
/// city's crack colour (so that they share the street's material and join the road piece's batch).
/// Centred on the origin, about a unit across; a crack is scaled and turned where it is scattered.
/// </summary>
public static class CrackArt
{
    public static readonly IReadOnlyList<string> Shapes = ["branch", "zigzag", "star", "patch", "hairline"];

    private const float Height = 0.004f;

    /// <summary>A crack mesh of the named shape (its variant number shuffles its bends); none for an unknown shape.</summary>
    public static Mesh? Build(string shape, int variant) => Build(shape, variant, Color.White);

    public static Mesh? Build(string shape, int variant, Color color)
    {
        var rng = new Rng(1234 + variant * 97 + shape.Length * 13);
        var mb = new MeshBuilder(128) { Color = color };
        switch (shape)
        {
            case "branch":
                Polyline(mb, rng, new Vector2(-0.5f, 0), new Vector2(0.5f, 0.05f), 6, 0.045f, 0.09f);
                Polyline(mb, rng, new Vector2(0f, 0.02f), new Vector2(0.28f, 0.38f), 3, 0.03f, 0.06f);
                Polyline(mb, rng, new Vector2(-0.2f, 0f), new Vector2(-0.35f, -0.3f), 3, 0.025f, 0.06f);
                break;
            case "zigzag":
                Polyline(mb, rng, new Vector2(-0.5f, -0.1f), new Vector2(0.5f, 0.1f), 8, 0.04f, 0.16f);
                break;
            case "star":
                for (var i = 0; i < 5; i++)
                {
                    var a = i * MathF.Tau / 5f + rng.Range(-0.3f, 0.3f);
                    Polyline(mb, rng, Vector2.Zero, new Vector2(MathF.Cos(a), MathF.Sin(a)) * rng.Range(0.3f, 0.5f), 3, 0.035f, 0.05f);
                }
                break;
            case "patch":
                // A repaired patch is fresher asphalt than a crack: lighter than the crack colour.
                mb.Color = Color.Lerp(color, new Color(0.5f, 0.5f, 0.52f), 0.55f);
                Patch(mb, rng);
                break;
            case "hairline":
                Polyline(mb, rng, new Vector2(-0.5f, 0), new Vector2(0.5f, 0), 10, 0.02f, 0.05f);
                break;
            default:
                return null;
        }
        return mb.ToMesh("crack " + shape);
    }

    private static void Polyline(MeshBuilder mb, Rng rng, Vector2 from, Vector2 to, int segments, float width, float wobble)
    {
        var prev = from;
        var dir = Vector2.Normalize(to - from);
        var normal = new Vector2(-dir.Y, dir.X);
        for (var i = 1; i <= segments; i++)
        {
            var t = i / (float)segments;
            var p = Vector2.Lerp(from, to, t) + (i < segments ? normal * rng.Range(-wobble, wobble) : Vector2.Zero);
            var w = width * (1f - 0.6f * t);
            var d = p - prev;
            if (d.LengthSquared() < 1e-8f)
            {
                continue;
            }
            var n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * w * 0.5f;
            var a = prev - n;
            var b = prev + n;
            var c = p + n * 0.8f;
            var e = p - n * 0.8f;
            Quad(mb, a, b, c, e);
            prev = p;
        }
    }

    private static void Quad(MeshBuilder mb, Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        // Either winding may come in; the face is turned to look up.
        var pa = new Vector3(a.X, Height, a.Y);
        var pb = new Vector3(b.X, Height, b.Y);
        var pc = new Vector3(c.X, Height, c.Y);
        var pd = new Vector3(d.X, Height, d.Y);
        if (Vector3.Cross(pb - pa, pc - pa).Y < 0)
        {
            mb.AddQuad(pa, pd, pc, pb);
        }
        else
        {
            mb.AddQuad(pa, pb, pc, pd);
        }
    }

    private static void Patch(MeshBuilder mb, Rng rng)
    {
        Span<Vector3> ring = stackalloc Vector3[9];
        for (var i = 0; i < ring.Length; i++)
        {
            var a = -i * MathF.Tau / ring.Length;
            var r = rng.Range(0.32f, 0.45f);
            ring[i] = new Vector3(MathF.Cos(a) * r, Height, MathF.Sin(a) * r * 0.7f);
        }
        var up = 0f;
        for (var i = 0; i < ring.Length; i++)
        {
            up += Vector3.Cross(ring[i], ring[(i + 1) % ring.Length]).Y;
        }
        if (up < 0)
        {
            ring.Reverse();
        }
        mb.AddPolygon(ring);
    }
}

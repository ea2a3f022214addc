using System.Numerics;

namespace Kerbside.Engine.Rendering;

public sealed partial class MeshBuilder
{
    /// <summary>
    /// A footprint (x, z points, either winding, convex or not) raised from <paramref name="bottom"/> to
    /// <paramref name="top"/> along y: kerb islands, building blocks, benches.
    /// </summary>
    public void AddExtrudedPolygon(ReadOnlySpan<Vector2> footprint, float bottom, float top) =>
        Extrude(footprint, new Vector3(0, bottom, 0), Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY * (top - bottom));

    /// <summary>
    /// A side profile (z along the street, y up; either winding, convex or not) stretched across x from
    /// <paramref name="left"/> to <paramref name="right"/>: car bodies and cabins are drawn this way.
    /// </summary>
    public void AddProfileExtrusion(ReadOnlySpan<Vector2> profile, float left, float right) =>
        Extrude(profile, new Vector3(left, 0, 0), Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX * (right - left));

    private void Extrude(ReadOnlySpan<Vector2> outline, Vector3 origin, Vector3 u, Vector3 v, Vector3 depth)
    {
        var n = RemoveRepeats(outline, out var points);
        if (n < 3 || depth.LengthSquared() < 1e-12f)
        {
            return;
        }
        var ring = points.AsSpan(0, n);
        var area = SignedArea(ring);
        if (MathF.Abs(area) < 1e-9f)
        {
            return;
        }
        // The outward side of each edge depends on which way the outline winds.
        var ccw = area > 0f;
        Span<Vector3> quad = stackalloc Vector3[4];
        for (var i = 0; i < n; i++)
        {
            var a = ring[i];
            var b = ring[(i + 1) % n];
            var e = b - a;
            var outward2 = ccw ? new Vector2(e.Y, -e.X) : new Vector2(-e.Y, e.X);
            var outward = u * outward2.X + v * outward2.Y;
            var pa = origin + u * a.X + v * a.Y;
            var pb = origin + u * b.X + v * b.Y;
            quad[0] = pa;
            quad[1] = pb;
            quad[2] = pb + depth;
            quad[3] = pa + depth;
            if (Vector3.Dot(Newell(quad), outward) < 0f)
            {
                quad.Reverse();
            }
            Face(quad, Color);
        }
        var triangles = Triangulate(ring);
        Cap(ring, triangles, origin, u, v, -depth);
        Cap(ring, triangles, origin + depth, u, v, depth);
    }

    /// <summary>One flat cap of an extrusion: its own vertices, triangles facing <paramref name="facing"/>.</summary>
    private void Cap(ReadOnlySpan<Vector2> ring, List<int> triangles, Vector3 origin, Vector3 u, Vector3 v, Vector3 facing)
    {
        var first = _positions.Count;
        Span<Vector3> tri = stackalloc Vector3[3];
        tri[0] = origin + u * ring[triangles[0]].X + v * ring[triangles[0]].Y;
        tri[1] = origin + u * ring[triangles[1]].X + v * ring[triangles[1]].Y;
        tri[2] = origin + u * ring[triangles[2]].X + v * ring[triangles[2]].Y;
        var flip = Vector3.Dot(Newell(tri), facing) < 0f;
        // Every triangle of the ear clipping winds the same way, so one test orients the whole cap.
        if (_mirrored)
        {
            flip = !flip;
        }
        var normal = SafeNormalize(Vector3.TransformNormal(facing, _normalMatrix), Vector3.UnitY);
        for (var i = 0; i < ring.Length; i++)
        {
            var p = origin + u * ring[i].X + v * ring[i].Y;
            _positions.Add(Vector3.Transform(p, _transform));
            _normals.Add(normal);
            _colors.Add(Color);
        }
        for (var i = 0; i + 2 < triangles.Count; i += 3)
        {
            _indices.Add(first + triangles[i]);
            _indices.Add(first + triangles[flip ? i + 2 : i + 1]);
            _indices.Add(first + triangles[flip ? i + 1 : i + 2]);
        }
    }

    private static int RemoveRepeats(ReadOnlySpan<Vector2> outline, out Vector2[] points)
    {
        points = new Vector2[outline.Length];
        var n = 0;
        foreach (var p in outline)
        {
            if (n == 0 || Vector2.DistanceSquared(points[n - 1], p) > 1e-12f)
            {
                points[n++] = p;
            }
        }
        while (n > 1 && Vector2.DistanceSquared(points[0], points[n - 1]) <= 1e-12f)
        {
            n--;
        }
        return n;
    }

    /// <summary>The polygon's signed area, positive when it winds counter-clockwise (x right, y up).</summary>
    internal static float SignedArea(ReadOnlySpan<Vector2> p)
    {
        var sum = 0f;
        for (var i = 0; i < p.Length; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Length];
            sum += a.X * b.Y - b.X * a.Y;
        }
        return sum * 0.5f;
    }

    /// <summary>
    /// Ear clipping of a simple polygon: returns index triples, all wound counter-clockwise in the
    /// polygon's plane. Run at start-up only.
    /// </summary>
    internal static List<int> Triangulate(ReadOnlySpan<Vector2> p)
    {
        var n = p.Length;
        var result = new List<int>((n - 2) * 3);
        var idx = new List<int>(n);
        if (SignedArea(p) > 0f)
        {
            for (var i = 0; i < n; i++)
            {
                idx.Add(i);
            }
        }
        else
        {
            for (var i = n - 1; i >= 0; i--)
            {
                idx.Add(i);
            }
        }
        var guard = 0;
        while (idx.Count > 3 && guard++ < n * n)
        {
            var clipped = false;
            for (var i = 0; i < idx.Count; i++)
            {
                int ia = idx[(i + idx.Count - 1) % idx.Count], ib = idx[i], ic = idx[(i + 1) % idx.Count];
                var a = p[ia];
                var b = p[ib];
                var c = p[ic];
                if (Cross(b - a, c - b) <= 1e-12f)
                {
                    continue; // a reflex or straight corner is no ear
                }
                var empty = true;
                foreach (var j in idx)
                {
                    if (j != ia && j != ib && j != ic && InTriangle(p[j], a, b, c))
                    {
                        empty = false;
                        break;
                    }
                }
                if (!empty)
                {
                    continue;
                }
                result.Add(ia);
                result.Add(ib);
                result.Add(ic);
                idx.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped)
            {
                // No ear means straight runs (collinear points) are left: drop the straightest corner and go on.
                var straightest = 0;
                var best = float.MaxValue;
                for (var i = 0; i < idx.Count; i++)
                {
                    var a = p[idx[(i + idx.Count - 1) % idx.Count]];
                    var b = p[idx[i]];
                    var c = p[idx[(i + 1) % idx.Count]];
                    var bend = MathF.Abs(Cross(b - a, c - b));
                    if (bend < best)
                    {
                        best = bend;
                        straightest = i;
                    }
                }
                idx.RemoveAt(straightest);
            }
        }
        if (idx.Count == 3)
        {
            result.Add(idx[0]);
            result.Add(idx[1]);
            result.Add(idx[2]);
        }
        return result;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, p - a) >= 0f && Cross(c - b, p - b) >= 0f && Cross(a - c, p - c) >= 0f;
}

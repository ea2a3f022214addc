using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Rendering;

/// <summary>The six faces of a box, by the axis they face: x right, y up, z forward.</summary>
public readonly record struct BoxColors(Color Right, Color Left, Color Top, Color Bottom, Color Front, Color Back)
{
    /// <summary>One colour on every face; change single faces with <c>with { Top = roof }</c>.</summary>
    public static BoxColors All(Color color) => new(color, color, color, color, color, color);
}

public sealed partial class MeshBuilder
{
    private const float GoldenRatio = 1.618034f;

    /// <summary>A flat triangle, clockwise seen from its front.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        Span<Vector3> p = [a, b, c];
        Face(p, Color);
    }

    /// <summary>A flat quad, corners clockwise seen from its front (a decal, a painted line, a window).</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Span<Vector3> p = [a, b, c, d];
        Face(p, Color);
    }

    /// <summary>A flat convex polygon, corners clockwise seen from its front.</summary>
    public void AddPolygon(ReadOnlySpan<Vector3> corners)
    {
        if (corners.Length < 3)
        {
            return;
        }
        Face(corners, Color);
    }

    /// <summary>
    /// A horizontal rectangle facing up: <paramref name="size"/> x across, y along the street. Painted lines
    /// and decals sit a little above the road (y = 0.01) so that they never flicker against it.
    /// </summary>
    public void AddPlane(Vector3 center, Vector2 size)
    {
        var u = new Vector3(size.X * 0.5f, 0, 0);
        var v = new Vector3(0, 0, size.Y * 0.5f);
        AddQuad(center - u - v, center - u + v, center + u + v, center + u - v);
    }

    public void AddBox(Vector3 center, Vector3 size) => AddBox(center, size, BoxColors.All(Color));

    /// <summary>An axis-aligned box (in builder space) with a colour per face: 6 faces, 24 vertices, 12 triangles.</summary>
    public void AddBox(Vector3 center, Vector3 size, BoxColors colors)
    {
        var h = Vector3.Abs(size) * 0.5f;
        BoxFace(center, new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0), colors.Right);
        BoxFace(center, new Vector3(-h.X, 0, 0), new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0), colors.Left);
        BoxFace(center, new Vector3(0, h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), colors.Top);
        BoxFace(center, new Vector3(0, -h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), colors.Bottom);
        BoxFace(center, new Vector3(0, 0, h.Z), new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0), colors.Front);
        BoxFace(center, new Vector3(0, 0, -h.Z), new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0), colors.Back);
    }

    private void BoxFace(Vector3 center, Vector3 offset, Vector3 u, Vector3 v, Color color)
    {
        var c = center + offset;
        Span<Vector3> p = [c - u - v, c - u + v, c + u + v, c + u - v];
        OrientOutward(p, center);
        Face(p, color);
    }

    /// <summary>
    /// A box with its edges and corners cut off by <paramref name="bevel"/> (a low-poly rounded box:
    /// car bodies, cabins, bins). 26 faces. A bevel of 0 gives a plain box.
    /// </summary>
    public void AddBevelledBox(Vector3 center, Vector3 size, float bevel)
    {
        var h = Vector3.Abs(size) * 0.5f;
        var b = MathF.Min(MathF.Max(bevel, 0f), MathF.Min(h.X, MathF.Min(h.Y, h.Z)) * 0.999f);
        if (b <= 1e-5f)
        {
            AddBox(center, size);
            return;
        }
        var e = h - new Vector3(b);
        Span<Vector3> quad = stackalloc Vector3[4];
        Span<Vector3> tri = stackalloc Vector3[3];
        // Faces: the box's sides shrunk by the bevel.
        for (var k = 0; k < 3; k++)
        {
            int i = (k + 1) % 3, j = (k + 2) % 3;
            for (var s = -1; s <= 1; s += 2)
            {
                var hk = s * Get(h, k);
                quad[0] = center + Axes(k, hk, i, -Get(e, i), j, -Get(e, j));
                quad[1] = center + Axes(k, hk, i, -Get(e, i), j, Get(e, j));
                quad[2] = center + Axes(k, hk, i, Get(e, i), j, Get(e, j));
                quad[3] = center + Axes(k, hk, i, Get(e, i), j, -Get(e, j));
                OrientOutward(quad, center);
                Face(quad, Color);
            }
        }
        // Edges: a slanted strip along axis k between the faces of axes i and j.
        for (var k = 0; k < 3; k++)
        {
            int i = (k + 1) % 3, j = (k + 2) % 3;
            for (var si = -1; si <= 1; si += 2)
            {
                for (var sj = -1; sj <= 1; sj += 2)
                {
                    quad[0] = center + Axes(i, si * Get(h, i), j, sj * Get(e, j), k, -Get(e, k));
                    quad[1] = center + Axes(i, si * Get(h, i), j, sj * Get(e, j), k, Get(e, k));
                    quad[2] = center + Axes(i, si * Get(e, i), j, sj * Get(h, j), k, Get(e, k));
                    quad[3] = center + Axes(i, si * Get(e, i), j, sj * Get(h, j), k, -Get(e, k));
                    OrientOutward(quad, center);
                    Face(quad, Color);
                }
            }
        }
        // Corners: one triangle each.
        for (var sx = -1; sx <= 1; sx += 2)
        {
            for (var sy = -1; sy <= 1; sy += 2)
            {
                for (var sz = -1; sz <= 1; sz += 2)
                {
                    tri[0] = center + new Vector3(sx * h.X, sy * e.Y, sz * e.Z);
                    tri[1] = center + new Vector3(sx * e.X, sy * h.Y, sz * e.Z);
                    tri[2] = center + new Vector3(sx * e.X, sy * e.Y, sz * h.Z);
                    OrientOutward(tri, center);
                    Face(tri, Color);
                }
            }
        }
    }

    /// <summary>A closed cylinder from one end centre to the other (wheels across x, lamp posts up y).</summary>
    public void AddCylinder(Vector3 from, Vector3 to, float radius, int segments = 12, bool capped = true) =>
        AddFrustum(from, to, radius, radius, segments, capped);

    /// <summary>A cone from its base centre to its tip (traffic cones, tree tops).</summary>
    public void AddCone(Vector3 baseCenter, Vector3 apex, float radius, int segments = 12, bool capped = true) =>
        AddFrustum(baseCenter, apex, radius, 0f, segments, capped);

    /// <summary>A cylinder whose radius changes from one end to the other; an end of radius 0 is a point.</summary>
    public void AddFrustum(Vector3 from, Vector3 to, float radiusFrom, float radiusTo, int segments = 12, bool capped = true)
    {
        var axis = to - from;
        if (axis.LengthSquared() < 1e-12f)
        {
            return;
        }
        segments = Math.Clamp(segments, 3, 256);
        radiusFrom = MathF.Max(radiusFrom, 0f);
        radiusTo = MathF.Max(radiusTo, 0f);
        var (p1, p2) = Basis(Vector3.Normalize(axis));
        var inside = (from + to) * 0.5f;
        Span<Vector3> face = stackalloc Vector3[4];
        for (var s = 0; s < segments; s++)
        {
            var a0 = Ring(p1, p2, s, segments);
            var a1 = Ring(p1, p2, s + 1, segments);
            if (radiusTo <= 1e-6f)
            {
                face = face[..3];
                face[0] = from + a0 * radiusFrom;
                face[1] = from + a1 * radiusFrom;
                face[2] = to;
            }
            else if (radiusFrom <= 1e-6f)
            {
                face = face[..3];
                face[0] = from;
                face[1] = to + a1 * radiusTo;
                face[2] = to + a0 * radiusTo;
            }
            else
            {
                face[0] = from + a0 * radiusFrom;
                face[1] = from + a1 * radiusFrom;
                face[2] = to + a1 * radiusTo;
                face[3] = to + a0 * radiusTo;
            }
            OrientOutward(face, inside);
            Face(face, Color);
        }
        if (!capped)
        {
            return;
        }
        Span<Vector3> cap = segments <= 64 ? stackalloc Vector3[segments] : new Vector3[segments];
        if (radiusFrom > 1e-6f)
        {
            for (var s = 0; s < segments; s++)
            {
                cap[s] = from + Ring(p1, p2, s, segments) * radiusFrom;
            }
            OrientOutward(cap, inside);
            Face(cap, Color);
        }
        if (radiusTo > 1e-6f)
        {
            for (var s = 0; s < segments; s++)
            {
                cap[s] = to + Ring(p1, p2, s, segments) * radiusTo;
            }
            OrientOutward(cap, inside);
            Face(cap, Color);
        }
    }

    /// <summary>A flat round disc facing <paramref name="normal"/> (hub caps, lamp heads, blob decals).</summary>
    public void AddDisc(Vector3 center, Vector3 normal, float radius, int segments = 12)
    {
        if (normal.LengthSquared() < 1e-12f || radius <= 0f)
        {
            return;
        }
        segments = Math.Clamp(segments, 3, 256);
        var n = Vector3.Normalize(normal);
        var (p1, p2) = Basis(n);
        Span<Vector3> ring = segments <= 64 ? stackalloc Vector3[segments] : new Vector3[segments];
        for (var s = 0; s < segments; s++)
        {
            ring[s] = center + Ring(p1, p2, s, segments) * radius;
        }
        OrientOutward(ring, center - n);
        Face(ring, Color);
    }

    /// <summary>
    /// A faceted sphere (tree crowns, lamp globes, bushes): an icosahedron whose faces are split
    /// <paramref name="subdivisions"/> times (0 to 3: 20, 80, 320 or 1280 faces).
    /// </summary>
    public void AddSphere(Vector3 center, float radius, int subdivisions = 1)
    {
        subdivisions = Math.Clamp(subdivisions, 0, 3);
        Span<Vector3> v =
        [
            new(-1, GoldenRatio, 0), new(1, GoldenRatio, 0), new(-1, -GoldenRatio, 0), new(1, -GoldenRatio, 0),
            new(0, -1, GoldenRatio), new(0, 1, GoldenRatio), new(0, -1, -GoldenRatio), new(0, 1, -GoldenRatio),
            new(GoldenRatio, 0, -1), new(GoldenRatio, 0, 1), new(-GoldenRatio, 0, -1), new(-GoldenRatio, 0, 1),
        ];
        for (var i = 0; i < v.Length; i++)
        {
            v[i] = Vector3.Normalize(v[i]);
        }
        ReadOnlySpan<int> f =
        [
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        ];
        for (var i = 0; i < f.Length; i += 3)
        {
            SphereFace(center, radius, v[f[i]], v[f[i + 1]], v[f[i + 2]], subdivisions);
        }
    }

    private void SphereFace(Vector3 center, float radius, Vector3 a, Vector3 b, Vector3 c, int depth)
    {
        if (depth == 0)
        {
            Span<Vector3> p = [center + a * radius, center + b * radius, center + c * radius];
            OrientOutward(p, center);
            Face(p, Color);
            return;
        }
        var ab = Vector3.Normalize(a + b);
        var bc = Vector3.Normalize(b + c);
        var ca = Vector3.Normalize(c + a);
        SphereFace(center, radius, a, ab, ca, depth - 1);
        SphereFace(center, radius, ab, b, bc, depth - 1);
        SphereFace(center, radius, ca, bc, c, depth - 1);
        SphereFace(center, radius, ab, bc, ca, depth - 1);
    }

    /// <summary>
    /// A wedge in the box of <paramref name="size"/>: full height at the back (−z), sloping down to the
    /// bottom at the front (+z). Windscreens, ramps and roofs are wedges turned by the transform.
    /// </summary>
    public void AddWedge(Vector3 center, Vector3 size)
    {
        var h = Vector3.Abs(size) * 0.5f;
        var bl = center + new Vector3(-h.X, -h.Y, -h.Z);
        var br = center + new Vector3(h.X, -h.Y, -h.Z);
        var fl = center + new Vector3(-h.X, -h.Y, h.Z);
        var fr = center + new Vector3(h.X, -h.Y, h.Z);
        var tl = center + new Vector3(-h.X, h.Y, -h.Z);
        var tr = center + new Vector3(h.X, h.Y, -h.Z);
        var inside = center + new Vector3(0, -h.Y / 3f, -h.Z / 3f);
        Span<Vector3> quad = stackalloc Vector3[4];
        Span<Vector3> tri = stackalloc Vector3[3];
        ConvexQuad(quad, bl, br, fr, fl, inside);
        ConvexQuad(quad, bl, br, tr, tl, inside);
        ConvexQuad(quad, tl, tr, fr, fl, inside);
        tri[0] = bl;
        tri[1] = fl;
        tri[2] = tl;
        OrientOutward(tri, inside);
        Face(tri, Color);
        tri[0] = br;
        tri[1] = fr;
        tri[2] = tr;
        OrientOutward(tri, inside);
        Face(tri, Color);
    }

    private void ConvexQuad(Span<Vector3> quad, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 inside)
    {
        quad[0] = a;
        quad[1] = b;
        quad[2] = c;
        quad[3] = d;
        OrientOutward(quad, inside);
        Face(quad, Color);
    }

    /// <summary>
    /// Adds a flat convex polygon given in builder space, corners clockwise seen from the front: the
    /// positions go through the transform, the winding is fixed for mirroring transforms, and the face
    /// normal comes from the placed corners, so any affine transform keeps the face lit correctly.
    /// </summary>
    private void Face(ReadOnlySpan<Vector3> local, Color color)
    {
        var n = local.Length;
        Span<Vector3> placed = n <= 64 ? stackalloc Vector3[n] : new Vector3[n];
        for (var i = 0; i < n; i++)
        {
            placed[_mirrored ? n - 1 - i : i] = Vector3.Transform(local[i], _transform);
        }
        var normal = SafeNormalize(Newell(placed), Vector3.UnitY);
        var first = _positions.Count;
        for (var i = 0; i < n; i++)
        {
            _positions.Add(placed[i]);
            _normals.Add(normal);
            _colors.Add(color);
        }
        for (var i = 1; i + 1 < n; i++)
        {
            _indices.Add(first);
            _indices.Add(first + i);
            _indices.Add(first + i + 1);
        }
    }

    /// <summary>
    /// The front normal of a polygon wound clockwise (Newell's sum): for a triangle it equals
    /// (b − a) × (c − a), the rule of <see cref="Mesh.RecalculateNormals"/>, with length twice the area.
    /// </summary>
    internal static Vector3 Newell(ReadOnlySpan<Vector3> p)
    {
        var sum = Vector3.Zero;
        for (var i = 0; i < p.Length; i++)
        {
            sum += Vector3.Cross(p[i], p[(i + 1) % p.Length]);
        }
        return sum;
    }

    /// <summary>Turns a face of a convex solid so that its front looks away from a point inside the solid.</summary>
    private static void OrientOutward(Span<Vector3> corners, Vector3 inside)
    {
        var centroid = Vector3.Zero;
        foreach (var c in corners)
        {
            centroid += c;
        }
        centroid /= corners.Length;
        if (Vector3.Dot(Newell(corners), centroid - inside) < 0f)
        {
            corners.Reverse();
        }
    }

    private static (Vector3, Vector3) Basis(Vector3 axis)
    {
        var p1 = MathF.Abs(axis.Y) < 0.99f ? Vector3.Cross(Vector3.UnitY, axis) : Vector3.Cross(Vector3.UnitX, axis);
        p1 = Vector3.Normalize(p1);
        return (p1, Vector3.Cross(axis, p1));
    }

    private static Vector3 Ring(Vector3 p1, Vector3 p2, int index, int segments)
    {
        var angle = index % segments * (MathF.Tau / segments);
        return p1 * MathF.Cos(angle) + p2 * MathF.Sin(angle);
    }

    private static float Get(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    private static Vector3 Axes(int i, float a, int j, float b, int k, float c)
    {
        Span<float> p = [0f, 0f, 0f];
        p[i] = a;
        p[j] = b;
        p[k] = c;
        return new Vector3(p[0], p[1], p[2]);
    }
}

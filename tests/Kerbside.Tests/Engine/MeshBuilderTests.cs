/*
 * Checks that MeshBuilder makes solid, flat-shaded meshes with outward faces, the expected counts
 * and the right placement under transforms. Solids names each shape with its volume and Build
 * constructs it, so the two must be changed together. The shared checks build on each other:
 * AssertClosed shows there are no gaps, and only then does the sign of SignedVolume tell whether
 * faces point out or in. FaceNormal holds the winding rule that the normals are compared with.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;

namespace Kerbside.Tests.Engine;

public sealed class MeshBuilderTests
{
    /// <summary>
    /// Area 2 × 1 + 1 × 2 = 4. The corner at (1, 1) points inward, so cutting the outline into a
    /// simple fan from an arbitrary corner could cover ground outside it.
    /// </summary>
    private static readonly Vector2[] LShape = [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 3), new(0, 3)];

    /// <summary>Each solid, and the volume it must enclose.</summary>
    public static TheoryData<string, float> Solids() => new()
    {
        { "box", 2f * 3f * 4f },
        { "bevelled box", BevelledBoxVolume(2f, 3f, 4f, 0.25f) },
        { "cylinder", PolygonArea(8, 0.5f) * 2f },
        { "cone", PolygonArea(10, 1f) * 3f / 3f },
        { "frustum", FrustumVolume(12, 1f, 0.5f, 2f) },
        { "sphere", float.NaN },
        { "wedge", 2f * 3f * 4f / 2f },
        { "concave footprint", 4f * 1.5f },
        { "car profile", (2.5f * 0.6f + (1f + 1.5f) / 2f * 0.5f) * 1.6f },
    };

    /// <summary>
    /// The sizes here must agree with the volumes in Solids. A name without a case adds nothing to
    /// the builder.
    /// </summary>
    private static void Build(MeshBuilder b, string solid)
    {
        switch (solid)
        {
            case "box":
                // The second vector is the full size, not half of it, so the volume is 2 × 3 × 4 =
                // 24.
                b.AddBox(new Vector3(1, 2, 3), new Vector3(2, 3, 4));
                break;
            case "bevelled box":
                // The edges remove 30 × 0.25² / 2 = 0.9375 and the corners about 0.104, which
                // leaves roughly 22.958 of the box's 24.
                b.AddBevelledBox(new Vector3(1, 2, 3), new Vector3(2, 3, 4), 0.25f);
                break;
            case "cylinder":
                // The ends are 2 apart along x and the section is an octagon of area about 0.707,
                // so the volume is about 1.414; a round cylinder would have about 1.571.
                b.AddCylinder(new Vector3(-1, 0.5f, 0), new Vector3(1, 0.5f, 0), 0.5f, segments: 8);
                break;
            case "cone":
                b.AddCone(Vector3.Zero, new Vector3(0, 3, 0), 1f, segments: 10);
                break;
            case "frustum":
                b.AddFrustum(new Vector3(0, 0, 1), new Vector3(0, 0, 3), 1f, 0.5f, segments: 12);
                break;
            case "sphere":
                b.AddSphere(new Vector3(0, 1, 0), 1f, subdivisions: 2);
                break;
            case "wedge":
                b.AddWedge(Vector3.Zero, new Vector3(2, 3, 4));
                break;
            case "concave footprint":
                // Extruded from 0.5 up to 2, a height of 1.5 over an area of 4, which gives 6.
                b.AddExtrudedPolygon(LShape, 0.5f, 2f);
                break;
            // The body is 2.5 × 0.6 = 1.5 and the cabin a trapezium of (1 + 1.5) / 2 × 0.5 =
            // 0.625. Together that is 2.125, and times the width of 1.6 it is 3.4.
            case "car profile":
                // clockwise side view: bonnet, windscreen, roof, rear; 2.5 × 0.6 plus 1.5 × 0.5 and two slopes
                b.AddProfileExtrusion([new(-1.25f, 0f), new(-1.25f, 0.6f), new(-0.75f, 0.6f), new(-0.5f, 1.1f), new(0.5f, 1.1f), new(0.75f, 0.6f), new(1.25f, 0.6f), new(1.25f, 0f)], -0.8f, 0.8f);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Solids))]
    public void Solids_are_closed_with_every_face_pointing_outward(string solid, float volume)
    {
        var b = new MeshBuilder();
        Build(b, solid);
        var mesh = b.ToMesh(solid);
        AssertClosed(mesh);
        AssertFlatNormals(mesh);
        // A closed mesh whose faces all point outward encloses a positive volume; inward faces would make it negative.
        var enclosed = SignedVolume(mesh);
        // NaN marks the sphere, which has no exact figure in the table. Its flat facets enclose
        // less than the true sphere, so anything from 80 % up to the full 4π/3 passes.
        if (float.IsNaN(volume))
        {
            Assert.InRange(enclosed, 0.8f * 4f / 3f * MathF.PI, 4f / 3f * MathF.PI);
        }
        else
        {
            Assert.Equal(volume, enclosed, 3);
        }
    }

    [Theory]
    [MemberData(nameof(Solids))]
    public void A_mirroring_transform_keeps_faces_outward(string solid, float volume)
    {
        // The data source supplies a volume for each solid, but the scale below changes it, so
        // this test looks only at the sign.
        _ = volume;
        var b = new MeshBuilder();
        // One negative scale factor mirrors the shape and reverses each triangle's winding. Unless
        // the builder turns the winding back, the enclosed volume comes out negative.
        b.PushTransform(new Vector3(5, 0, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f), new Vector3(-1, 2, 1));
        Build(b, solid);
        var mesh = b.ToMesh();
        AssertClosed(mesh);
        AssertFlatNormals(mesh);
        Assert.True(SignedVolume(mesh) > 0f, $"{solid} turned inside out under a mirror");
    }

    [Fact]
    public void Box_faces_point_out_of_the_box_one_face_per_axis()
    {
        var b = new MeshBuilder();
        var center = new Vector3(1, 2, 3);
        b.AddBox(center, new Vector3(2, 3, 4), BoxColors.All(Color.White) with { Top = Color.Red, Front = Color.Blue });
        var mesh = b.ToMesh();
        // Six faces with four corners of their own give 24 vertices, since a shared corner could
        // carry only one normal; two triangles per face give 12.
        Assert.Equal(24, mesh.VertexCount);
        Assert.Equal(12, mesh.TriangleCount);
        var seen = new HashSet<Vector3>();
        for (var t = 0; t < mesh.Triangles.Length; t += 3)
        {
            var n = FaceNormal(mesh, t);
            var centroid = (mesh.Vertices[mesh.Triangles[t]] + mesh.Vertices[mesh.Triangles[t + 1]] + mesh.Vertices[mesh.Triangles[t + 2]]) / 3f;
            // For a convex box, a normal points outward exactly when it agrees with the direction
            // from the centre to the face.
            Assert.True(Vector3.Dot(n, centroid - center) > 0f, $"triangle {t / 3} faces into the box");
            // Rounding lets the two triangles of a face count as one entry, so six entries mean
            // one face for each axis direction.
            seen.Add(Round(n));
        }
        Assert.Equal(6, seen.Count);
        // Per-face colours land on the faces that look that way.
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var expected = mesh.Normals[i].Y > 0.9f ? Color.Red : mesh.Normals[i].Z > 0.9f ? Color.Blue : Color.White;
            Assert.Equal(expected, mesh.Colors[i]);
        }
    }

    /// <summary>
    /// The sums show the make-up. The bevelled box has 6 faces, 12 edge strips and 8 corner
    /// triangles: 96 vertices and 44 triangles. A cylinder cap with 8 corners takes 6 triangles,
    /// and the cone's base with 10 takes 8.
    /// </summary>
    [Theory]
    [InlineData("box", 24, 12)]
    [InlineData("bevelled box", 6 * 4 + 12 * 4 + 8 * 3, 6 * 2 + 12 * 2 + 8)]
    [InlineData("cylinder", 8 * 4 + 2 * 8, 8 * 2 + 2 * 6)]
    [InlineData("cone", 10 * 3 + 10, 10 + 8)]
    [InlineData("sphere", 320 * 3, 320)]
    [InlineData("wedge", 3 * 4 + 2 * 3, 3 * 2 + 2)]
    public void Primitives_have_the_low_poly_counts_they_promise(string solid, int vertices, int triangles)
    {
        var b = new MeshBuilder();
        Build(b, solid);
        Assert.Equal(vertices, b.VertexCount);
        Assert.Equal(triangles, b.TriangleCount);
    }

    [Fact]
    public void Planes_and_quads_face_up_by_the_meshes_own_winding_rule()
    {
        var b = new MeshBuilder { Color = Color.Yellow };
        // Centred on z = 5 with a size of 0.15 by 3, so x runs from -0.075 to 0.075 and z from 3.5
        // to 6.5.
        b.AddPlane(new Vector3(0, 0.01f, 5), new Vector2(0.15f, 3f));
        b.AddQuad(new Vector3(-1, 0, -1), new Vector3(-1, 0, 1), new Vector3(1, 0, 1), new Vector3(1, 0, -1));
        var mesh = b.ToMesh("line");
        // Copied before the recalculation, so the comparison below cannot end up checking the
        // recalculated array against itself.
        var built = mesh.Normals.ToArray();
        mesh.RecalculateNormals();
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Y, 5));
        Assert.Equal(built, mesh.Normals);
        // The plane was added first, so the first four vertices are its corners.
        var line = mesh.Vertices[..4];
        Assert.Equal(-0.075f, line.Min(v => v.X), 5);
        Assert.Equal(0.075f, line.Max(v => v.X), 5);
        Assert.Equal(3.5f, line.Min(v => v.Z), 5);
        Assert.Equal(6.5f, line.Max(v => v.Z), 5);
        Assert.All(line, v => Assert.Equal(0.01f, v.Y, 6));
        Assert.All(mesh.Colors, c => Assert.Equal(Color.Yellow, c));
    }

    [Fact]
    public void Append_places_a_mesh_and_keeps_its_normals_perpendicular_under_stretching()
    {
        var part = new MeshBuilder();
        part.AddWedge(Vector3.Zero, new Vector3(1, 1, 1));
        var wedge = part.ToMesh("wedge");

        var b = new MeshBuilder();
        b.PushTranslation(new Vector3(0, 10, 0));
        // System.Numerics applies the left matrix first: x from -0.5 to 0.5 is stretched to -2 to
        // 2, then moved to 0 to 4. In the opposite order the shift would be stretched to 8 as
        // well.
        var stretch = Matrix4x4.CreateScale(4, 1, 1) * Matrix4x4.CreateTranslation(2, 0, 0);
        b.Append(wedge, stretch);
        b.PopTransform();
        var mesh = b.ToMesh();

        Assert.Equal(wedge.VertexCount, mesh.VertexCount);
        Assert.Equal(new Vector3(0, 9.5f, -0.5f), mesh.BoundsMin);
        Assert.Equal(new Vector3(4, 10.5f, 0.5f), mesh.BoundsMax);
        AssertClosed(mesh);
        // Under an uneven stretch, normals transformed like points can tilt away from a slanted
        // face, which this check would catch.
        AssertFlatNormals(mesh);
        // The wedge fills half of a unit cube, and stretching it by 4 gives 2.
        Assert.Equal(4f * 0.5f, SignedVolume(mesh), 4);
    }

    [Fact]
    public void Append_of_a_mesh_without_normals_or_colours_gives_lit_white_faces()
    {
        // The winding looks up as written: (0, 0, 1) × (1, 0, 0) = (0, 1, 0).
        var bare = new Mesh("bare")
        {
            Vertices = [new(0, 0, 0), new(0, 0, 1), new(1, 0, 0)],
            Triangles = [0, 1, 2],
        };
        var b = new MeshBuilder();
        b.Append(bare, Matrix4x4.CreateScale(1, 1, -1));
        var mesh = b.ToMesh();
        // The mirror flips the winding back so that the face still looks up.
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.Equal(Vector3.UnitY, FaceNormal(mesh, 0));
        Assert.All(mesh.Colors, c => Assert.Equal(Color.White, c));
    }

    [Fact]
    public void Misuse_is_reported_instead_of_making_a_mesh_the_renderer_would_refuse()
    {
        var b = new MeshBuilder();
        Assert.Throws<InvalidOperationException>(b.PopTransform);
        b.AddVertex(Vector3.Zero, Vector3.UnitY, Color.White);
        // Only vertex 0 exists, so 1 and 2 are out of range, and the error comes when the triangle
        // is added rather than when the mesh is made.
        Assert.Throws<ArgumentOutOfRangeException>(() => b.AddTriangle(0, 1, 2));
    }

    // --- checks -------------------------------------------------------------------------------

    /// <summary>Every edge (by position, since flat faces do not share vertices) is used once in each direction.</summary>
    internal static void AssertClosed(Mesh mesh)
    {
        // Counts directed edges, so a run from a to b and one from b to a are separate entries.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        var t = mesh.Triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                // Neighbouring faces compute the same corner separately, and rounding to a
                // thousandth makes those copies equal as keys.
                var a = Round(mesh.Vertices[t[i + k]]);
                var b = Round(mesh.Vertices[t[i + (k + 1) % 3]]);
                // An edge shrunk to a point has no direction and no neighbour to match.
                if (a == b)
                {
                    continue;
                }
                edges[(a, b)] = edges.GetValueOrDefault((a, b)) + 1;
            }
        }
        foreach (var ((a, b), n) in edges)
        {
            // Comparing counts instead of demanding exactly one also accepts an edge shared by
            // four faces, provided both directions balance.
            Assert.True(edges.GetValueOrDefault((b, a)) == n, $"edge {a} -> {b} is open or wound the same way on both sides");
        }
    }

    /// <summary>Flat shading: each corner's normal is its face's front normal, (b − a) × (c − a).</summary>
    internal static void AssertFlatNormals(Mesh mesh)
    {
        for (var i = 0; i < mesh.Triangles.Length; i += 3)
        {
            var face = FaceNormal(mesh, i);
            for (var k = 0; k < 3; k++)
            {
                var n = mesh.Normals[mesh.Triangles[i + k]];
                Assert.True(Vector3.Dot(face, n) > 0.999f, $"triangle {i / 3}: normal {n} is not its face's {face}");
            }
        }
    }

    /// <summary>
    /// Takes a position in Triangles, a multiple of three, not a triangle number. A triangle
    /// without area has no direction and yields NaN, which fails the comparisons in the callers.
    /// </summary>
    internal static Vector3 FaceNormal(Mesh mesh, int firstIndex)
    {
        var a = mesh.Vertices[mesh.Triangles[firstIndex]];
        var b = mesh.Vertices[mesh.Triangles[firstIndex + 1]];
        var c = mesh.Vertices[mesh.Triangles[firstIndex + 2]];
        return Vector3.Normalize(Vector3.Cross(b - a, c - a));
    }

    /// <summary>
    /// Adds the signed tetrahedra between the origin and each triangle, a · (b × c) / 6. For a
    /// closed mesh the parts outside cancel, so the origin may lie anywhere.
    /// </summary>
    internal static float SignedVolume(Mesh mesh)
    {
        var sum = 0f;
        for (var i = 0; i < mesh.Triangles.Length; i += 3)
        {
            var a = mesh.Vertices[mesh.Triangles[i]];
            var b = mesh.Vertices[mesh.Triangles[i + 1]];
            var c = mesh.Vertices[mesh.Triangles[i + 2]];
            sum += Vector3.Dot(a, Vector3.Cross(b, c));
        }
        return sum / 6f;
    }

    private static Vector3 Round(Vector3 v) =>
        new(MathF.Round(v.X * 1000f) / 1000f, MathF.Round(v.Y * 1000f) / 1000f, MathF.Round(v.Z * 1000f) / 1000f);

    /// <summary>
    /// One triangle per segment, each ½ r² sin(2π / n): 8 segments at radius 0.5 give about 0.707.
    /// </summary>
    private static float PolygonArea(int segments, float radius) => 0.5f * segments * radius * radius * MathF.Sin(MathF.Tau / segments);

    /// <summary>
    /// For 12 segments with radii 1 and 0.5 the areas are 3 and 0.75 and the root of their product
    /// is 1.5, so a height of 2 gives 2 / 3 × 5.25 = 3.5.
    /// </summary>
    private static float FrustumVolume(int segments, float r1, float r2, float h)
    {
        var a1 = PolygonArea(segments, r1);
        var a2 = PolygonArea(segments, r2);
        return h / 3f * (a1 + a2 + MathF.Sqrt(a1 * a2));
    }

    /// <summary>The box less a triangular prism along each edge (b²/2 across) and, at each corner, a cube less its kept tetrahedron.</summary>
    private static float BevelledBoxVolume(float x, float y, float z, float b) =>
        x * y * z - (4f * (x + y + z) - 24f * b) * b * b / 2f - 8f * (5f * b * b * b / 6f);
}

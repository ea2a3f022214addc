using System.Numerics;
using Kerbside.Desktop.Rendering;
using Kerbside.Engine.Core;

namespace Kerbside.Tests.Desktop;

/// <summary>How engine meshes are prepared for the GPU: 16-bit parts and the mirrored winding.</summary>
public sealed class MeshUploadTests
{
    [Theory]
    [InlineData(10, 3)]
    [InlineData(300, 3)]
    [InlineData(300, 64)]
    [InlineData(300, 299)]
    [InlineData(70_000, 65_535)]
    public void Split_parts_stay_within_the_limit_and_keep_every_triangle(int vertexCount, int maxVertices)
    {
        var triangles = RandomTriangles(vertexCount, triangleCount: vertexCount, seed: vertexCount + maxVertices);

        var parts = MeshSplitter.Split(triangles, vertexCount, maxVertices);

        var rebuilt = new List<int>();
        foreach (var part in parts)
        {
            Assert.InRange(part.VertexMap.Length, 1, maxVertices);
            Assert.Equal(part.VertexMap.Length, part.VertexMap.Distinct().Count());
            Assert.All(part.Indices, i => Assert.InRange(i, 0, part.VertexMap.Length - 1));
            rebuilt.AddRange(part.Indices.Select(i => part.VertexMap[i]));
        }
        // The same triangles with the same corners, in the same order.
        Assert.Equal(triangles, rebuilt);
    }

    [Fact]
    public void A_mesh_within_the_limit_stays_one_part()
    {
        var triangles = RandomTriangles(65_535, 30_000, seed: 3);

        var part = Assert.Single(MeshSplitter.Split(triangles, 65_535));

        Assert.Equal(triangles.Length, part.Indices.Length);
    }

    [Theory]
    [InlineData(new[] { 0, 1 }, 3, "multiple of 3")]
    [InlineData(new[] { 0, 1, 3 }, 3, "index 3")]
    [InlineData(new[] { 0, -1, 2 }, 3, "index -1")]
    [InlineData(new[] { 0, 1, 2 }, 0, "outside its 0 vertices")]
    public void Triangle_lists_that_would_read_outside_the_vertices_are_refused(int[] triangles, int vertexCount, string problem)
    {
        Assert.Contains(problem, MeshSplitter.Validate(triangles, vertexCount));
    }

    /// <summary>A trail keeps room for its longest ribbon: its unused triangles at the end are one vertex thrice.</summary>
    [Theory]
    [InlineData(new[] { 0, 1, 2, 2, 1, 3 }, 2)]
    [InlineData(new[] { 0, 1, 2, 0, 0, 0, 0, 0, 0 }, 1)]
    [InlineData(new[] { 0, 0, 0, 0, 1, 2, 5, 5, 5 }, 2)] // only the room at the end is left out
    [InlineData(new[] { 0, 0, 0, 0, 0, 0 }, 0)]
    [InlineData(new[] { 0, 1, 2, 3, 3, 4 }, 2)]          // two corners alike is still drawn
    [InlineData(new int[0], 0)]
    public void Only_the_unused_room_at_the_end_of_a_triangle_list_is_left_undrawn(int[] triangles, int drawn)
    {
        Assert.Equal(drawn, GpuMeshCache.UsedTriangles(triangles));
    }

    [Fact]
    public void A_sound_triangle_list_passes()
    {
        Assert.Null(MeshSplitter.Validate([0, 1, 2, 2, 1, 3], 4));
    }

    /// <summary>
    /// The engine's fronts are clockwise in its left-handed frame; drawn mirrored in x with the corners
    /// swapped, every triangle must be counter-clockwise around the same (mirrored) front normal, as
    /// OpenGL's back-face culling expects.
    /// </summary>
    [Fact]
    public void Mirrored_triangles_with_flipped_winding_face_the_way_the_engine_meant()
    {
        var rng = new Rng(11);
        var vertices = Enumerable.Range(0, 90).Select(_ => new Vector3(rng.Range(-5f, 5f), rng.Range(-5f, 5f), rng.Range(-5f, 5f))).ToArray();
        var indices = Enumerable.Range(0, 90).Select(i => (ushort)i).ToArray();

        GpuMeshCache.FlipWinding(indices);

        for (var t = 0; t < 90; t += 3)
        {
            // The engine's front normal, by its own rule (Mesh.RecalculateNormals), then mirrored.
            var front = Vector3.Cross(vertices[t + 1] - vertices[t], vertices[t + 2] - vertices[t]);
            var mirroredFront = front with { X = -front.X };
            var a = Mirror(vertices[indices[t]]);
            var b = Mirror(vertices[indices[t + 1]]);
            var c = Mirror(vertices[indices[t + 2]]);
            // Right-handed, counter-clockwise front: (b - a) x (c - a).
            var glFront = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(glFront, mirroredFront) > 0, $"triangle {t / 3} faces backwards");
        }
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 255)]
    [InlineData(0.5f, 128)]
    [InlineData(-0.2f, 0)]
    [InlineData(3f, 255)]
    [InlineData(float.NaN, 0)]
    public void Colour_channels_become_bytes_held_to_range(float channel, int expected)
    {
        Assert.Equal(expected, GpuMeshCache.ToByte(channel));
    }

    private static Vector3 Mirror(Vector3 v) => v with { X = -v.X };

    private static int[] RandomTriangles(int vertexCount, int triangleCount, int seed)
    {
        var rng = new Random(seed);
        var t = new int[triangleCount * 3];
        for (var i = 0; i < t.Length; i++)
        {
            t[i] = rng.Next(vertexCount);
        }
        return t;
    }
}

/*
 * Checks TrailMesh, a ribbon with a fixed capacity of points that fills a mesh of constant size:
 * two vertices per point and six indices per segment. AddPoint records a new point or drags the
 * newest one, and Update ages the points by the time passed. After StopFollowing, added points are
 * ignored and the trail fades until it is finished; Clear makes it usable again.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;

namespace Kerbside.Tests.Engine;

public sealed class RenderTrailTests
{
    /// <summary>
    /// Alternates adding and ageing, so the points differ in age. With the default lifetime of 0
    /// they don't fade: the ribbon test still finds alpha 1 after five updates.
    /// </summary>
    private static TrailMesh Straight(int capacity, int points, float lifetime = 0f, float step = 1f)
    {
        var trail = new TrailMesh(capacity) { Width = 0.5f, Lifetime = lifetime };
        for (var i = 0; i < points; i++)
        {
            trail.AddPoint(new Vector3(0, 0.01f, i * step), Vector3.UnitY);
            trail.Update(0.1f);
        }
        return trail;
    }

    private static float Area(Mesh mesh, int firstIndex)
    {
        var a = mesh.Vertices[mesh.Triangles[firstIndex]];
        var b = mesh.Vertices[mesh.Triangles[firstIndex + 1]];
        var c = mesh.Vertices[mesh.Triangles[firstIndex + 2]];
        return Vector3.Cross(b - a, c - a).Length() / 2f;
    }

    [Theory]
    [InlineData(4, 3, new[] { 0f, 1f, 2f })]
    [InlineData(4, 4, new[] { 0f, 1f, 2f, 3f })]
    [InlineData(4, 6, new[] { 2f, 3f, 4f, 5f })]
    [InlineData(2, 9, new[] { 7f, 8f })]
    public void The_ring_buffer_keeps_the_newest_points_in_order(int capacity, int added, float[] expectedZ)
    {
        var trail = Straight(capacity, added);
        Assert.Equal(expectedZ.Length, trail.PointCount);
        Assert.Equal(expectedZ, Enumerable.Range(0, trail.PointCount).Select(i => trail.GetPoint(i).Position.Z));
        Assert.Equal(capacity * 2, trail.Mesh.VertexCount);
        Assert.Equal((capacity - 1) * 6, trail.Mesh.Triangles.Length);
    }

    [Fact]
    public void Small_moves_drag_the_head_along_instead_of_recording_points()
    {
        var trail = new TrailMesh(16) { MinDistance = 0.1f };
        trail.AddPoint(new Vector3(0, 0, 0), Vector3.UnitY);
        trail.AddPoint(new Vector3(0, 0, 0.03f), Vector3.UnitY);
        trail.AddPoint(new Vector3(0, 0, 0.06f), Vector3.UnitY);
        trail.AddPoint(new Vector3(0, 0, 0.09f), Vector3.UnitY);
        Assert.Equal(2, trail.PointCount);
        Assert.Equal(0.09f, trail.GetPoint(1).Position.Z);

        // At 0.25 the head is further than MinDistance from the settled point at 0, so it settles
        // there, and 0.3 then starts a new head. The dragged position 0.09 is not kept.
        trail.AddPoint(new Vector3(0, 0, 0.25f), Vector3.UnitY);
        trail.AddPoint(new Vector3(0, 0, 0.3f), Vector3.UnitY);
        Assert.Equal(3, trail.PointCount);
        Assert.Equal(0.25f, trail.GetPoint(1).Position.Z);
        Assert.Equal(0.3f, trail.GetPoint(2).Position.Z);
    }

    [Fact]
    public void The_ribbon_lies_flat_facing_up_and_its_unused_tail_is_invisible()
    {
        var trail = Straight(8, 5);
        var mesh = trail.Mesh;
        Assert.True(mesh.Dynamic);
        for (var s = 0; s < 7; s++)
        {
            for (var t = 0; t < 2; t++)
            {
                var first = s * 6 + t * 3;
                // Five points make four of the seven segments, and a triangle in one has an area
                // of 0.5 × 1 / 2 = 0.25. The triangles of the unused segments must collapse to
                // exactly zero.
                if (s < 4)
                {
                    Assert.Equal(Vector3.UnitY, MeshBuilderTests.FaceNormal(mesh, first));
                    Assert.True(Area(mesh, first) > 0.2f);
                }
                else
                {
                    Assert.Equal(0f, Area(mesh, first));
                }
            }
        }
        for (var i = 0; i < 5; i++)
        {
            Assert.Equal(0.5f, Vector3.Distance(mesh.Vertices[i * 2], mesh.Vertices[i * 2 + 1]), 5);
            Assert.Equal(1f, mesh.Colors[i * 2].A);
        }
        Assert.All(mesh.Colors[10..], c => Assert.Equal(0f, c.A));
        Assert.Equal(new Vector3(-0.25f, 0.01f, 0f), mesh.BoundsMin);
        Assert.Equal(new Vector3(0.25f, 0.01f, 4f), mesh.BoundsMax);
    }

    [Fact]
    public void A_left_mark_fades_point_by_point_and_then_is_finished()
    {
        var trail = new TrailMesh(8) { Lifetime = 1f, Color = Color.Black };
        trail.AddPoint(Vector3.Zero, Vector3.UnitY);
        trail.Update(0.5f);
        trail.AddPoint(new Vector3(0, 0, 1), Vector3.UnitY);
        trail.StopFollowing();
        trail.AddPoint(new Vector3(0, 0, 2), Vector3.UnitY);
        // The ages are now 0.75 and 0.25, so with a lifetime of 1 the alphas are 0.25 and 0.75.
        // With two vertices per point, colours 0 and 2 belong to the first and second point.
        trail.Update(0.25f);

        Assert.Equal(2, trail.PointCount);
        Assert.Equal(0.25f, trail.Mesh.Colors[0].A, 4);
        Assert.Equal(0.75f, trail.Mesh.Colors[2].A, 4);
        Assert.False(trail.IsFinished);

        // The ages become 1.05 and 0.55: the first point expires, and the one left can't form a
        // segment, so nothing may stay visible.
        trail.Update(0.3f);
        Assert.Equal(1, trail.PointCount);
        Assert.All(trail.Mesh.Colors, c => Assert.Equal(0f, c.A));
        trail.Update(0.5f);
        Assert.True(trail.IsFinished);

        trail.Clear();
        // A stopped trail ignores AddPoint, as the third point above shows, so this one being kept
        // proves that Clear resumed following.
        trail.AddPoint(Vector3.Zero, Vector3.UnitY);
        Assert.True(trail.Following);
        Assert.Equal(1, trail.PointCount);
    }
}

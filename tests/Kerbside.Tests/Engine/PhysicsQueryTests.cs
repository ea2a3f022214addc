/*
 * Checks the physics world's overlap and ray queries against small scenes whose answers can be
 * worked out by hand. A test opens a host, places colliders through PhysicsRig, then queries
 * PhysicsRig.World and compares the count, the result list or the hit. The geometry tests don't
 * step the host, so a dynamic box has no time to fall. The tests on moved and hidden colliders
 * step it first, so that the world already holds the old state that must no longer be found.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Scenes;

namespace Kerbside.Tests.Engine;

public sealed class PhysicsQueryTests
{
    [Theory]
    [InlineData(0f, 0.9f, 0.9f, true)]
    [InlineData(45f, 0.9f, 0.9f, false)]
    [InlineData(45f, 1.2f, 0f, true)]
    [InlineData(0f, 1.2f, 0f, false)]
    public void An_overlap_box_finds_what_its_turned_shape_touches_not_just_its_bounds(float yaw, float x, float z, bool found)
    {
        // A 2×1×2 box turned 45° is a diamond reaching 1.41 along x and z: a small block at (0.9, 0.9)
        // lies inside its bounds but outside the box itself.
        using var host = PhysicsRig.NewHost();
        // The block reaches 0.1 each way. Turned, the box covers |x| + |z| up to 1.41: the nearest
        // corner of the block at (0.9, 0.9) gives 0.8 + 0.8 = 1.6 and misses, while the block at
        // (1.2, 0) starts at 1.1 and touches.
        var block = PhysicsRig.StaticBox("block", new Vector3(x, 0f, z), new Vector3(0.2f));
        var results = new List<Collider>();
        var count = PhysicsRig.World.OverlapBox(Vector3.Zero, new Vector3(1f, 0.5f, 1f), Mathf.Euler(0f, yaw, 0f), results);
        Assert.Equal(found ? 1 : 0, count);
        Assert.Equal(found, results.Contains(block));
    }

    [Fact]
    public void An_overlap_box_against_turned_colliders_is_exact_too()
    {
        using var host = PhysicsRig.NewHost();
        var turned = PhysicsRig.StaticBox("turned", Vector3.Zero, new Vector3(2f, 1f, 2f));
        // Set after the collider exists and with no step before the queries. Were the old rotation
        // still in use, the box would end at 1 and the second query, which starts at 1.1, would
        // find nothing.
        turned.Transform.Rotation = Mathf.Euler(0f, 45f, 0f);
        var results = new List<Collider>();
        Assert.Equal(0, PhysicsRig.World.OverlapBox(new Vector3(1.2f, 0f, 1.2f), new Vector3(0.1f), Quaternion.Identity, results));
        Assert.Equal(1, PhysicsRig.World.OverlapBox(new Vector3(1.2f, 0f, 0f), new Vector3(0.1f), Quaternion.Identity, results));
    }

    [Theory]
    [InlineData(PhysicsWorld.AllLayers, true, "solid,raised,zone")]
    [InlineData(PhysicsWorld.AllLayers, false, "solid,raised")]
    [InlineData(1 << 3, true, "raised")]
    [InlineData(1 << 0, true, "solid,zone")]
    [InlineData(1 << 7, true, "")]
    public void Overlap_queries_keep_to_the_layer_mask_and_the_trigger_choice(int mask, bool triggers, string expected)
    {
        using var host = PhysicsRig.NewHost();
        PhysicsRig.StaticBox("solid", new Vector3(0f, 0f, 0f), new Vector3(1f));
        PhysicsRig.Box("raised", new Vector3(0.5f, 0f, 0.5f), layer: 3);
        PhysicsRig.StaticBox("zone", new Vector3(-0.5f, 0f, 0f), new Vector3(1f), trigger: true);
        var results = new List<Collider>();
        PhysicsRig.World.OverlapBox(Vector3.Zero, new Vector3(0.6f), Quaternion.Identity, results, mask, triggers);
        // Joining the names makes their order part of the check, and the expected strings follow
        // the order of creation. The list then goes uncleared into the sphere query, so a query
        // that appended would fail with doubled names.
        Assert.Equal(expected, string.Join(",", results.Select(c => c.Name)));
        PhysicsRig.World.OverlapSphere(Vector3.Zero, 0.6f, results, mask, triggers);
        Assert.Equal(expected, string.Join(",", results.Select(c => c.Name)));
    }

    /// <summary>
    /// The block at (1.3, 0) comes as near as 0.8 to the centre, and the one at (0.9, 0.9) has its
    /// nearest corner at (0.4, 0.4), 0.57 away.
    /// </summary>
    [Theory]
    [InlineData(1.3f, 0f, true)]
    [InlineData(0.9f, 0.9f, true)]
    [InlineData(1.3f, 1.3f, false)]
    public void An_overlap_sphere_is_round(float x, float z, bool found)
    {
        // A unit block at (1.3, 1.3) has its nearest corner 1.13 away: inside the sphere's bounds only.
        using var host = PhysicsRig.NewHost();
        PhysicsRig.StaticBox("block", new Vector3(x, 0f, z), new Vector3(1f));
        var results = new List<Collider>();
        Assert.Equal(found ? 1 : 0, PhysicsRig.World.OverlapSphere(Vector3.Zero, 1f, results));
    }

    /// <summary>
    /// The road's top is at 0, the crate's at 1 and the pit's at 0.5, so a ray from y = 5 meets
    /// them after 5, 4 and 4.5. The pit row's direction is 3 long and still expects 4.5: distance
    /// is in world units, not multiples of the direction. The ray from inside the crate expects the
    /// road, so a collider around the origin is passed over.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, int, bool, string?, float, Vector3> Rays => new()
    {
        // case, origin, direction, max distance, mask, triggers, hit, distance, normal
        { "down onto the road", new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, PhysicsWorld.AllLayers, true, "road", 5f, Vector3.UnitY },
        { "down onto a crate", new Vector3(3f, 5f, 0f), -Vector3.UnitY, 10f, PhysicsWorld.AllLayers, true, "crate", 4f, Vector3.UnitY },
        { "crate masked out", new Vector3(3f, 5f, 0f), -Vector3.UnitY, 10f, ~(1 << 4), true, "road", 5f, Vector3.UnitY },
        { "too short", new Vector3(0f, 5f, 0f), -Vector3.UnitY, 4.9f, PhysicsWorld.AllLayers, true, null, 0f, Vector3.Zero },
        { "down into a pit trigger", new Vector3(6f, 5f, 0f), new Vector3(0f, -3f, 0f), 10f, PhysicsWorld.AllLayers, true, "pit", 4.5f, Vector3.UnitY },
        { "pit ignored without triggers", new Vector3(6f, 5f, 0f), -Vector3.UnitY, 10f, PhysicsWorld.AllLayers, false, "road", 5f, Vector3.UnitY },
        { "only the pit layer", new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, 1 << 5, true, null, 0f, Vector3.Zero },
        { "from inside the crate", new Vector3(3f, 0.5f, 0f), -Vector3.UnitY, 10f, PhysicsWorld.AllLayers, true, "road", 0.5f, Vector3.UnitY },
        { "along the street into the crate", new Vector3(0f, 0.5f, 0f), Vector3.UnitX, 10f, PhysicsWorld.AllLayers, true, "crate", 2.5f, -Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void A_ray_finds_the_nearest_collider_on_its_layers(string name, Vector3 origin, Vector3 direction, float maxDistance, int mask, bool triggers, string? hitName, float distance, Vector3 normal)
    {
        using var host = PhysicsRig.NewHost();
        PhysicsRig.Floor("road");
        PhysicsRig.Box("crate", new Vector3(3f, 0.5f, 0f), layer: 4);
        PhysicsRig.StaticBox("pit", new Vector3(6f, 0.25f, 0f), new Vector3(1f, 0.5f, 1f), trigger: true, layer: 5);
        var hit = PhysicsRig.World.Raycast(origin, direction, maxDistance, mask, out var h, triggers);
        Assert.True(hit == (hitName is not null), name);
        if (hitName is null)
        {
            return;
        }
        Assert.Equal(hitName, h.Collider.Name);
        Assert.Equal(distance, h.Distance, 3);
        Assert.True(Vector3.Distance(normal, h.Normal) < 1e-3f, $"normal {h.Normal}");
        // Normalised for the row whose direction is 3 long; otherwise the expected point would lie
        // 13.5 below the origin instead of 4.5.
        Assert.True(Vector3.Distance(origin + Vector3.Normalize(direction) * distance, h.Point) < 1e-3f, $"point {h.Point}");
    }

    [Fact]
    public void Colliders_moved_scaled_or_shifted_in_code_are_found_where_their_transforms_say_after_the_next_step()
    {
        using var host = PhysicsRig.NewHost();
        var world = PhysicsRig.World;
        var crate = PhysicsRig.StaticBox("crate", Vector3.Zero, new Vector3(1f));
        var car = PhysicsRig.Box("car", new Vector3(10f, 0f, 0f), kinematic: true);
        // The bumper gets a collider but no Rigidbody of its own, so a hit on it must report the
        // body of its parent, the car.
        var bumper = new GameObject("bumper", car.Transform);
        bumper.AddComponent<SphereCollider>().Radius = 0.25f;
        host.Step();
        var results = new List<Collider>();

        crate.Transform.Position = new Vector3(0f, 0f, 5f);
        crate.Transform.LocalScale = new Vector3(4f, 1f, 1f);
        bumper.Transform.LocalPosition = new Vector3(0f, 0f, 3f);
        host.Step();
        Assert.Equal(0, world.OverlapSphere(Vector3.Zero, 0.1f, results));
        // Touches the crate only through its new scale: size 1 times 4 reaches x = 2, while
        // unscaled it would end at 0.5.
        Assert.Equal(1, world.OverlapSphere(new Vector3(1.8f, 0f, 5f), 0.1f, results));
        Assert.Same(crate, results[0]);
        Assert.True(world.Raycast(new Vector3(10f, 5f, 3f), -Vector3.UnitY, 10f, PhysicsWorld.AllLayers, out var hit));
        Assert.Equal("bumper", hit.Collider.Name);
        Assert.Same(car, hit.Rigidbody);
        Assert.Equal(4.75f, hit.Distance, 3);
    }

    [Fact]
    public void Colliders_leave_and_rejoin_queries_in_the_frame_they_are_hidden_or_shown()
    {
        using var host = PhysicsRig.NewHost();
        var crate = PhysicsRig.Box("crate", new Vector3(0f, 0.5f, 0f));
        crate.UseGravity = false;
        // The only step in this test: the changes below must show in the queries without another
        // one.
        host.Step();
        var world = PhysicsRig.World;
        var down = -Vector3.UnitY;
        Assert.True(world.Raycast(new Vector3(0f, 5f, 0f), down));
        crate.GameObject.SetActive(false);
        Assert.False(world.Raycast(new Vector3(0f, 5f, 0f), down));
        crate.Transform.Position = new Vector3(10f, 0.5f, 0f);
        crate.GameObject.SetActive(true);
        Assert.False(world.Raycast(new Vector3(0f, 5f, 0f), down));
        Assert.True(world.Raycast(new Vector3(10f, 5f, 0f), down));
        var box = crate.GetComponent<BoxCollider>()!;
        box.Enabled = false;
        Assert.False(world.Raycast(new Vector3(10f, 5f, 0f), down));
        // Enabled again first, so that the miss after Destroy comes from the destruction and not
        // from the disabled collider.
        box.Enabled = true;
        crate.GameObject.Destroy();
        Assert.False(world.Raycast(new Vector3(10f, 5f, 0f), down));
        // Starts with a stale entry, because a query that finds nothing must still empty the list.
        var results = new List<Collider> { box };
        Assert.Equal(0, world.OverlapSphere(new Vector3(10f, 0.5f, 0f), 2f, results));
        Assert.Empty(results);
    }
}

/*
 * Checks the life of pooled street entities: built in fixed numbers, handed out when free, and
 * taken back once behind the camera or killed. GetPooledObject serves the plain pools, in list
 * order or at random, and GetNextObstacle draws obstacles by weight. An entity in use hangs under
 * the world and a waiting one under the holder, so the tests compare its flags, its parent and the
 * world's lists. Each test has its own StreetRig, since handing out an entity changes its pool.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Game.Street;

namespace Kerbside.Tests.Game;

public sealed class StreetPoolTests
{
    [Fact]
    public void The_pools_hold_every_instance_of_the_run_hidden_under_the_holder()
    {
        // The same template object is listed twice on purpose: each list entry gets its own 15
        // instances, so this one ends up with 30 of the 45 and is drawn more often for it.
        var twice = new IllegalSpotTemplate { name = "twice" };
        using var rig = new StreetRig(configure: (w, env) =>
        {
            w.specialRoadPieces = [StreetRig.Crossing(true, false), StreetRig.Crossing(false, true)];
            w.defaultIllegalSpotsContents = [twice, new IllegalSpotTemplate { name = "once" }, twice];
            env.baseChunks.Add(new ChunkTemplate { name = "straight2" });
        });
        var world = rig.World;
        // A fresh world, before the street was laid, would show this; count the instances, not the state.
        Assert.Equal(7 * 2, world.baseChunkPool.Count);
        // A pool's size is a fixed count for each template times the number of templates, which is
        // why the second base chunk doubles that pool and leaves this one at 7.
        Assert.Equal(7, world.crossChunkPool.Count);
        Assert.Equal(7, world.defaultRoadPiecePool.Count);
        Assert.Equal(7 * 2, world.specialRoadPiecePool.Count);
        Assert.Equal(50, world.parkingSpotPool.Count);
        Assert.Equal(10 * 3, world.roadsideVehiclePool.Count);
        Assert.Equal(15 * 3, world.illegalParkingSpotPool.Count);
        Assert.Equal(30, world.illegalParkingSpotPool.Count(c => c.template == twice));
        Assert.Equal(10 * 2, world.spaceFillersPool.Count);
        // Every pooled entity is known to the world; those the initial street did not use wait hidden in the holder.
        var holder = GameEntity.pool!;
        Assert.Equal("ObjectPool", holder.Name);
        // Concat is given the base type so that pools of different entity types can be chained
        // into one sequence.
        Assert.All(world.baseChunkPool.Concat<GameEntity>(world.parkingSpotPool).Concat(world.roadsideVehiclePool), e => Assert.Contains(e, world.pooledObjects));
        Assert.All(world.pooledObjects.Where(e => !e.isActive), e =>
        {
            Assert.False(e.GameObject.ActiveSelf);
            Assert.Same(holder.Transform, e.Transform.Parent);
        });
        Assert.All(world.pooledObjects.Where(e => e.isActive), e => Assert.Same(world.Transform, e.Transform.Parent));
    }

    [Fact]
    public void A_pool_hands_out_free_entities_only_and_reuses_killed_ones()
    {
        using var rig = new StreetRig();
        var world = rig.World;
        var pool = world.parkingSpotPool;
        // A null pool and an empty one both give null instead of throwing. The type is spelled out
        // because null gives the compiler nothing to infer it from.
        Assert.Null(world.GetPooledObject<ParkingSpot>(null, false, Vector3.Zero, true));
        Assert.Null(world.GetPooledObject(new List<ParkingSpot>(), true, Vector3.Zero, true));

        // Without the random flag the first free entity in list order is handed out, so the result
        // can be foretold.
        var firstFree = pool.First(World.IsFree);
        var spot = world.GetPooledObject(pool, false, new Vector3(1.75f, 0, 300f), true)!;
        Assert.Same(firstFree, spot);
        Assert.True(spot.isActive && spot.created && spot.GameObject.ActiveSelf);
        Assert.Equal(300f, spot.Transform.Position.Z);

        // A record the player parked in is withdrawn: hidden or not, it never comes back.
        spot.poolingActive = false;
        spot.Kill();
        Assert.False(spot.isActive || spot.created);
        for (var i = 0; i < 200; i++)
        {
            // The last argument is false, so a drawn record is not put into use and 200 draws do
            // not run the pool dry.
            Assert.NotSame(spot, world.GetPooledObject(pool, true, Vector3.Zero, false));
        }
        var next = world.GetPooledObject(pool, false, Vector3.Zero, true)!;
        Assert.NotSame(spot, next);

        // A killed one goes back to the front of the queue.
        next.Kill();
        Assert.Same(next, world.GetPooledObject(pool, false, Vector3.Zero, true));

        // With everything in use there is nothing to hand out.
        while (world.GetPooledObject(pool, false, Vector3.Zero, true) is not null)
        {
        }
        // The withdrawn record is inactive but must count as not free as well, or the loop above
        // would have handed it out.
        Assert.All(pool, p => Assert.False(World.IsFree(p)));
        Assert.Null(world.GetPooledObject(pool, true, Vector3.Zero, true));
    }

    [Fact]
    public void A_random_draw_picks_among_the_free_entities_only()
    {
        using var rig = new StreetRig();
        var world = rig.World;
        var pool = world.specialRoadPiecePool.Count > 0 ? world.specialRoadPiecePool : world.defaultRoadPiecePool;
        // The draws below do not activate anything, so this list of free pieces stays true for the
        // whole loop.
        var free = pool.Where(World.IsFree).ToList();
        Assert.True(free.Count >= 2);
        var picked = new HashSet<RoadPiece>();
        // Enough draws to meet every free piece: with seven free, an even draw misses a given one
        // 300 times with a chance of (6/7)^300, which is practically nil.
        for (var i = 0; i < 300; i++)
        {
            var p = world.GetPooledObject(pool, true, Vector3.Zero, false)!;
            Assert.Contains(p, free);
            picked.Add(p);
        }
        Assert.Equal(free.Count, picked.Count);
    }

    /// <summary>
    /// The cases sit just on either side of the limit. With the camera at 500 the limit is 495, so
    /// an entity judged at 495.1 stays and one at 494.9 goes back.
    /// </summary>
    [Theory]
    [InlineData(false, 4.9f, true)]
    [InlineData(false, 5.1f, false)]
    [InlineData(true, 4.9f, true)]
    [InlineData(true, 5.1f, false)]
    public void An_entity_goes_back_to_its_pool_once_five_units_behind_the_camera(bool byEndPoint, float behind, bool stays)
    {
        using var rig = new StreetRig();
        var world = rig.World;
        rig.MoveCamera(500f);
        // A chunk ends 10 units ahead of its position; a record is judged by its own position.
        var entity = byEndPoint
            ? (GameEntity)world.GetPooledObject(world.baseChunkPool, false, new Vector3(0, 0, 500f - behind - WorldChunk.Length), true)!
            : world.GetParkingSpot(new Vector3(1.75f, 0, 500f - behind))!;
        Assert.True(entity.isActive);
        // Only this entity is updated, so the outcome does not depend on the rest of the street.
        entity.Loop();
        Assert.Equal(stays, entity.isActive);
        // The world's list must change together with the active flag; a returned entity left in
        // the list would still be treated as part of the street.
        var listed = entity is WorldChunk chunk ? world.worldChunks.Contains(chunk) : world.activeParkingSpots.Contains((ParkingSpot)entity);
        Assert.Equal(stays, listed);
    }

    [Fact]
    public void The_street_behind_the_camera_is_handed_back_as_it_moves()
    {
        using var rig = new StreetRig(seed: 7);
        for (var z = 0f; z < 400f; z += 0.25f)
        {
            rig.MoveCamera(z);
            rig.Step();
        }
        var world = rig.World;
        // The last camera position is 399.75, one step short of 400, hence the 0.25 in the limit.
        // Entities without an end point are judged by their own position, and vehicles are left
        // out of the check.
        Assert.All(world.pooledObjects.Where(e => e.isActive && e is not Vehicle), e =>
            Assert.True((e.endPoint ?? e.Transform).Position.Z >= 400f - 0.25f - GameEntity.BehindCameraDistance, $"{e.Name} left behind"));
        // Nothing was made while driving: the pools still hold what they were built with.
        Assert.Equal(50, world.parkingSpotPool.Count);
        Assert.True(world.worldChunks.Count <= 8);
    }

    [Fact]
    public void The_weighted_draw_skips_contents_on_the_street_and_weightless_ones()
    {
        using var rig = new StreetRig(configure: (w, _) => w.defaultIllegalSpotsContents =
        [
            new IllegalSpotTemplate { name = "never", spawnWeight = 0 },
            new IllegalSpotTemplate { name = "always", spawnWeight = 100 },
        ]);
        var world = rig.World;
        var contents = world.illegalParkingSpotPool;
        // Drawn contents are not created here, so they remain free and the fifty draws can
        // outnumber the instances of one template.
        for (var i = 0; i < 50; i++)
        {
            var c = world.GetNextObstacle(contents);
            Assert.Equal("always", c?.template?.name);
        }
        // Creating them puts them on the street, which takes them out of the draw and leaves only
        // contents of weight 0.
        foreach (var c in contents.Where(c => c.template!.name == "always"))
        {
            c.Create(new Vector3(1.75f, 0, 900f), Quaternion.Identity);
        }
        // What is left weighs nothing: nothing to draw.
        Assert.Null(world.GetNextObstacle(contents));
    }
}

/*
 * Tests the street generator without a game around it. StreetRig builds a headless host, a camera
 * that only the test moves and a world with a few bare templates, and its constructor already
 * steps the host once. The tests then move the camera and step, or set the world's cursors and
 * chances and call its spawn, fill and obstacle methods directly. They read the results from the
 * world's pools and active lists. Var and The are static, so a test uses one rig at a time and
 * disposes it before the next.
 */
using System.Numerics;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;
using Kerbside.Game.Core;
using Kerbside.Game.Driving;
using Kerbside.Game.Street;

namespace Kerbside.Tests.Game;

/// <summary>
/// A street on its own: a camera held where the test puts it, a world with bare templates (no art)
/// and one location whose parked cars are catalogue models. No game controller and no player car,
/// so the car counts as driving itself and no legal spot comes unless a test asks for one.
/// </summary>
internal sealed class StreetRig : IDisposable
{
    /// <summary>
    /// The order matters: the session begins before level and tutorial state are written, and the
    /// world gets its templates and a camera position before it joins the scene. The step at the
    /// end means that a test never sees an empty street.
    /// </summary>
    public StreetRig(int seed = 1, int level = 1, Action<World, WorldEnvironment>? configure = null, bool tutorialDone = true)
    {
        Kerbside.Engine.Core.GameSession.Begin();
        Var.currentLevel = level;
        Var.tutorialComplete = tutorialDone;
        Host = new HeadlessHost(new EngineOptions { Seed = seed, CatchHandlerExceptions = false });
        var scene = Host.App.Scenes.Current;
        var cam = new GameObject(scene, "Camera");
        cam.AddComponent<Camera>();
        Camera = cam.AddComponent<GameCamera>();
        // Held by the test: the street reads where the camera is, nothing moves it.
        Camera.Enabled = false;
        Environment = new WorldEnvironment
        {
            levelCode = "test",
            locationType = Location.London,
            baseChunks = [new ChunkTemplate { name = "straight", type = ChunkType.Straight }],
            crossChunks = [new ChunkTemplate { name = "cross", type = ChunkType.Cross }],
            npcCars = [.. CarCatalogue.Current.playerCars.Take(3)],
        };
        World = new World
        {
            environments = [Environment],
            defaultRoadPiece = new RoadPieceTemplate { name = "road" },
            defaultIllegalSpotsContents = [new IllegalSpotTemplate { name = "noParking" }],
            spaceFillers =
            [
                new IllegalSpotTemplate { name = "fillerSmall", parkingSpotSize = ParkingSpotSize.Small },
                new IllegalSpotTemplate { name = "fillerTiny", parkingSpotSize = ParkingSpotSize.ExtraSmall },
            ],
        };
        // Runs while the world is still outside the scene, so a test can replace templates before
        // the world starts working with them.
        configure?.Invoke(World, Environment);
        MoveCamera(0f);
        new GameObject(scene, "World").AddComponent(World);
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public World World { get; }

    public WorldEnvironment Environment { get; }

    public GameCamera Camera { get; }

    /// <summary>
    /// Only Z varies, as the street is laid according to how far along the road the camera stands.
    /// </summary>
    public void MoveCamera(float z) => Camera.Transform.Position = new Vector3(0, 7.5f, z);

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>A special piece blocking the given kerbs between the given offsets.</summary>
    public static RoadPieceTemplate Crossing(bool left, bool right, float start = 2f, float end = 8f) =>
        new() { name = "crossing", type = RoadType.Special, obstacleLeft = left, obstacleRight = right, obstacleStart = start, obstacleEnd = end };

    /// <summary>Shows a free special piece (and a crossing chunk carrying it) at <paramref name="z"/>.</summary>
    public RoadPiece PlaceCrossing(float z, float xScale = 1f)
    {
        // First throws when no special piece is free, so a test that calls this must configure a
        // special template. The scale comes before Create, and a negative X scale mirrors the
        // piece and with it the kerbs it blocks.
        var piece = World.specialRoadPiecePool.First(World.IsFree);
        piece.Transform.LocalScale = new Vector3(xScale, 1, 1);
        piece.Create(new Vector3(0, 0, z), Quaternion.Identity);
        Assert.Equal(z, piece.Transform.Position.Z);
        var chunk = World.crossChunkPool.First(World.IsFree);
        chunk.Transform.Position = new Vector3(0, 0, z);
        chunk.Create();
        // Set after Create, so that this piece is the one the chunk ends up carrying.
        chunk.road = piece;
        return piece;
    }

    public void Dispose()
    {
        Host.Dispose();
        // A session is begun again once the host is gone, so that the next test does not start
        // from this street's static state.
        Kerbside.Engine.Core.GameSession.Begin();
    }
}

public sealed class StreetGeneratorTests
{
    /// <summary>
    /// Sorted, because the order of worldChunks need not follow the road once chunks are reused.
    /// </summary>
    private static float[] ChunkZs(World world) => [.. world.worldChunks.Select(c => c.Transform.Position.Z).Order()];

    [Fact]
    public void A_new_world_lays_four_chunks_then_adds_two_and_stops()
    {
        using var rig = new StreetRig();
        // Four chunks, from -5 to 25, are the opening street; the one at 35 was added by the step
        // in the rig's constructor, and the next step adds 45.
        Assert.Equal([-5f, 5f, 15f, 25f, 35f], ChunkZs(rig.World));
        rig.Step();
        Assert.Equal([-5f, 5f, 15f, 25f, 35f, 45f], ChunkZs(rig.World));
        rig.Step(30);
        // ⌊0⌋ + 50 is not beyond 55: nothing more while the camera stands still.
        Assert.Equal([-5f, 5f, 15f, 25f, 35f, 45f], ChunkZs(rig.World));
        Assert.Equal(55f, rig.World.nextChunkSpawnPosition);
        // The initial street holds no legal spot.
        Assert.DoesNotContain(rig.World.activeParkingSpots, s => s.type == ParkingSpot.Type.Normal);
    }

    /// <summary>
    /// A chunk is placed when the camera's whole units plus 50 are beyond the next position. At
    /// 10.9 that is 60, which is not beyond 60 but is beyond 59.5; at 11 it is 61, so the chunk at
    /// 60 comes.
    /// </summary>
    [Theory]
    [InlineData(10.9f, 60f, false)]
    [InlineData(10.9f, 59.5f, true)]
    [InlineData(11f, 60f, true)]
    public void Chunks_count_the_camera_in_whole_units(float camera, float next, bool placed)
    {
        using var rig = new StreetRig();
        // Lets the opening street finish first, so that the single step below can only act on the
        // position set here.
        rig.Step(5);
        rig.MoveCamera(camera);
        rig.World.nextChunkSpawnPosition = next;
        rig.Step();
        Assert.Equal(placed, rig.World.worldChunks.Any(c => c.Transform.Position.Z == next));
        Assert.Equal(placed ? next + WorldChunk.Length : next, rig.World.nextChunkSpawnPosition);
    }

    /// <summary>
    /// Unlike chunks, kerb items use the camera's exact position, with a reach of 30 fitting all
    /// rows: 10.9 gives 40.9, which is beyond 40.5 but not 40.95, and 10 gives 40. Rounding the
    /// camera down would fail the first row.
    /// </summary>
    [Theory]
    [InlineData(10.9f, 40.5f, true)]
    [InlineData(10.9f, 40.95f, false)]
    [InlineData(10f, 40.5f, false)]
    public void Kerb_items_count_the_camera_exactly(float camera, float side, bool placed)
    {
        using var rig = new StreetRig();
        rig.Step(5);
        rig.MoveCamera(camera);
        rig.World.lastLeftSidePosition = side;
        // Puts the right cursor far out of reach, so that only the left kerb can get an item.
        rig.World.lastRightSidePosition = 1000f;
        rig.Step();
        Assert.Equal(placed, rig.World.lastLeftSidePosition > side);
        Assert.Equal(1000f, rig.World.lastRightSidePosition);
    }

    /// <summary>Drives the camera down a street with special pieces and notes which chunks came with one.</summary>
    private static List<int> SpecialChunkIndexes(int seed, bool tutorial, bool withSpecials)
    {
        using var rig = new StreetRig(seed, tutorialDone: !tutorial, configure: (w, _) =>
        {
            if (withSpecials)
            {
                w.specialRoadPieces = [StreetRig.Crossing(true, true)];
            }
        });
        var specials = new List<int>();
        var seen = new HashSet<float>();
        var index = 0;
        // The camera moves half a unit a step, much less than a chunk's length of 10, so each
        // chunk is seen on many steps before it can drop out behind.
        for (var z = 0f; z < 1500f; z += 0.5f)
        {
            rig.MoveCamera(z);
            rig.Step();
            foreach (var chunk in rig.World.worldChunks)
            {
                var cz = chunk.Transform.Position.Z;
                // A chunk is known by its Z, since the objects themselves are reused; seen makes
                // each place count once. The chunk at 35 has index 0, so one at 65 gets (65 - 35)
                // / 10 = 3.
                if (cz >= 45f && seen.Add(cz))
                {
                    if (chunk.type == ChunkType.Cross)
                    {
                        specials.Add((int)((cz - 35f) / 10f));
                    }
                }
            }
            index++;
        }
        return specials;
    }

    [Fact]
    public void Special_pieces_come_after_at_least_four_chunks_and_never_in_the_tutorial_or_without_templates()
    {
        var specials = SpecialChunkIndexes(seed: 3, tutorial: false, withSpecials: true);
        Assert.NotEmpty(specials);
        // Chunk 0 is the first the frame step places (z = 35): the 4th one (index 3) is the first possible.
        Assert.True(specials[0] >= 3, $"first special at chunk {specials[0]}");
        for (var i = 1; i < specials.Count; i++)
        {
            // A distance of 4 in the index means at least three plain chunks between two special
            // ones.
            Assert.True(specials[i] - specials[i - 1] >= 4, $"specials at {specials[i - 1]} and {specials[i]}");
        }
        // Both negative runs use the seed that gave special pieces above, so the empty result
        // comes from the changed setting and not from the draw.
        Assert.Empty(SpecialChunkIndexes(seed: 3, tutorial: true, withSpecials: true));
        Assert.Empty(SpecialChunkIndexes(seed: 3, tutorial: false, withSpecials: false));
    }

    [Fact]
    public void Far_pieces_raise_the_spot_chance_even_when_no_spot_may_come()
    {
        // Without no-parking contents the generator has one kind of item less to choose, which
        // keeps the run of pieces simple.
        using var rig = new StreetRig(configure: (w, _) => w.defaultIllegalSpotsContents = []);
        var world = rig.World;
        var car = CarTemplates.CreatePlayerCar(rig.Host.App.Scenes.Current, new Vector3(0, 0, -50f));
        The.player = car;
        car.autoPlay = true;
        // The last legal spot is so far back that each of the 30 pieces counts as far from it and
        // raises the chance.
        world.lastParkingSpotPos = -1000f;
        world.currentRealSpotChance = 0.2f;
        for (var i = 0; i < 30; i++)
        {
            world.SpawnRoadSidePiece(ParkDirection.Left, canSpawnParkingSpot: true);
        }
        // The car drives itself: no legal spot, but every far piece added 0.05, past 1.
        Assert.Equal(0.2f + 30 * 0.05f, world.currentRealSpotChance, 3);
        Assert.DoesNotContain(world.activeParkingSpots, s => s.type == ParkingSpot.Type.Normal);
        // A legal spot puts the chance back where it starts.
        world.SpawnParkingSpot(new Vector3(-Var.roadWidth, 0, world.lastLeftSidePosition), ParkDirection.Left);
        Assert.Equal(Var.realSpotStartingChance, world.currentRealSpotChance);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_legal_spot_may_come_unless_the_player_car_drives_itself(bool? carDrivesItself, bool spotComes)
    {
        using var rig = new StreetRig(configure: (w, _) => w.defaultIllegalSpotsContents = []);
        var world = rig.World;
        if (carDrivesItself is { } autoPlay)
        {
            var car = CarTemplates.CreatePlayerCar(rig.Host.App.Scenes.Current, new Vector3(0, 0, -50f));
            The.player = car;
            car.autoPlay = autoPlay;
        }
        else
        {
            // With no player car at all, a legal spot is allowed; only a car whose autoPlay is set
            // holds it back.
            The.player = null;
        }
        world.lastParkingSpotPos = -1000f;
        // A chance above 1 wins any roll, so within five pieces a spot must appear unless the
        // car's state forbids it.
        world.currentRealSpotChance = 2f;
        for (var i = 0; i < 5; i++)
        {
            world.SpawnRoadSidePiece(ParkDirection.Left, canSpawnParkingSpot: true);
        }
        Assert.Equal(spotComes, world.activeParkingSpots.Any(s => s.type == ParkingSpot.Type.Normal));
    }

    [Fact]
    public void An_item_touching_a_zone_moves_past_it_and_the_gap_before_it_is_filled()
    {
        using var rig = new StreetRig(configure: (w, _) => w.specialRoadPieces = [StreetRig.Crossing(left: true, right: false, start: 2f, end: 8f)]);
        var world = rig.World;
        var piece = rig.PlaceCrossing(100f);
        // The rig is on level 1, so this is 4.5, the length behind the numbers in the steps below.
        var l = Var.parkingSpotSize;
        var fillersBefore = world.spaceFillersPool.Count(f => f.isActive);

        // 98 ± a spot length reaches into the zone from 102 to 108.
        var left = world.AdjustPosForObstacle(new Vector3(-Var.roadWidth, 0, 98f), l, ParkDirection.Left);
        // Moved so that its rear edge stands at the zone's end.
        Assert.Equal(108f + l / 2f, left.Z, 3);
        var fillers = world.spaceFillersPool.Where(f => f.isActive).OrderBy(f => f.Transform.Position.Z).ToList();
        Assert.True(fillers.Count > fillersBefore);
        // Filling starts at the rear edge the item would have had, 98 - 2.25 = 95.75, so no hole
        // is left behind it. Taking the first filler by position relies on none being active
        // further back.
        var rear = 98f - l / 2f;
        Assert.Equal(rear, fillers[0].Transform.Position.Z - fillers[0].GetSize() / 2f, 3);
        for (var i = 1; i < fillers.Count; i++)
        {
            var front = fillers[i - 1].Transform.Position.Z + fillers[i - 1].GetSize() / 2f;
            Assert.Equal(front, fillers[i].Transform.Position.Z - fillers[i].GetSize() / 2f, 3);
        }
        var last = fillers[^1];
        // Fillers may run up to 0.5 into the zone, to 102.5 here. What remains after the last one
        // must be no longer than the smallest filler, or another would have fitted.
        Assert.True(last.Transform.Position.Z + last.GetSize() / 2f <= 102f + 0.5f + 1e-3f);
        Assert.True(102.5f - (last.Transform.Position.Z + last.GetSize() / 2f) <= world.smallestFiller + 1e-3f);
        Assert.All(fillers, f => Assert.Equal(180f, f.Transform.EulerAngles.Y, 1));

        // The other kerb is not covered: nothing moves there.
        var right = world.AdjustPosForObstacle(new Vector3(Var.roadWidth, 0, 98f), l, ParkDirection.Right);
        Assert.Equal(98f, right.Z);
        // The result is the blocking piece itself, not just a yes or no, so callers can read the
        // zone's end from it.
        Assert.Same(piece, world.TestObstacle(new Vector3(-Var.roadWidth, 0, 98f), new Vector3(1, 1, l)));
        // 97 ± a spot length stops short of the zone: it stays where it is.
        Assert.Equal(97f, world.AdjustPosForObstacle(new Vector3(-Var.roadWidth, 0, 97f), l, ParkDirection.Left).Z);
    }

    /// <summary>
    /// The template blocks only the left kerb. With a scale of -1 the blocked kerb is the right
    /// one, so the expected result turns over in both rows of the mirrored piece.
    /// </summary>
    [Theory]
    [InlineData(1f, -1f, true)]
    [InlineData(1f, 1f, false)]
    [InlineData(-1f, -1f, false)]
    [InlineData(-1f, 1f, true)]
    public void A_mirrored_piece_swaps_the_kerbs_its_zone_covers(float xScale, float side, bool blocked)
    {
        using var rig = new StreetRig(configure: (w, _) => w.specialRoadPieces = [StreetRig.Crossing(left: true, right: false)]);
        var piece = rig.PlaceCrossing(100f, xScale);
        // The zone runs from 102 to 108, so 105 is well inside and only the kerb decides the
        // outcome.
        var point = new Vector3(side * Var.roadWidth, 0, 105f);
        Assert.Equal(blocked, rig.World.TestObstacle(point, new Vector3(1, 1, 1)) == piece);
        var probe = new GameObject(rig.Host.App.Scenes.Current, "probe");
        probe.Transform.Position = point;
        // CanExistOnRoad answers the same question for an object's transform and must agree with
        // TestObstacle, mirrored pieces included.
        Assert.Equal(blocked, !WorldChunk.CanExistOnRoad(probe.Transform));
    }

    [Theory]
    [InlineData(0.9f, 0)]
    [InlineData(1.4f, 1)]
    public void Fillers_fill_only_gaps_longer_than_the_smallest(float gapBeyondSmallest, int minFillers)
    {
        using var rig = new StreetRig();
        var world = rig.World;
        var l = Var.parkingSpotSize;
        var smallest = world.smallestFiller;
        // The smallest filler is the ExtraSmall one, a third of a spot: 1.5 at level 1.
        Assert.Equal(l / 3f, smallest, 3);
        // The gap runs from the rear edge of the item (half a spot behind it) to the zone plus 0.5.
        var gap = smallest * gapBeyondSmallest;
        var start = new Vector3(Var.roadWidth, 0, 200f);
        // Works back from the wanted gap to the zone position. For 0.9 × 1.5 = 1.35, the rear edge
        // at 197.75 gives an end of 198.6, and the 0.5 that FillSpace allows beyond it brings the
        // space to 1.35.
        var end = new Vector3(0, 0, 200f - l / 2f + gap - 0.5f);
        world.FillSpace(start, end, ParkDirection.Right);
        // The Z limit leaves out fillers that the opening street may have placed near the camera.
        var placed = world.spaceFillersPool.Count(f => f.isActive && f.Transform.Position.Z > 150f);
        Assert.True(placed >= minFillers);
        // "At least 0" proves nothing, so the short gap needs this exact check.
        if (minFillers == 0)
        {
            Assert.Equal(0, placed);
        }
    }

    [Fact]
    public void A_record_created_inside_a_zone_leaves_the_active_list_at_once()
    {
        using var rig = new StreetRig(configure: (w, _) => w.specialRoadPieces = [StreetRig.Crossing(true, true)]);
        rig.PlaceCrossing(100f);
        // The call still returns a record, but one already inactive and out of the active list, so
        // callers must look at isActive and not only for null.
        var inside = rig.World.GetParkingSpot(new Vector3(-Var.roadWidth, 0, 105f))!;
        Assert.False(inside.isActive);
        Assert.DoesNotContain(inside, rig.World.activeParkingSpots);
        // At 115 the spot is clear of the zone ending at 108, which shows that the zone, and not
        // the crossing's mere presence, made the first record inactive.
        var outside = rig.World.GetParkingSpot(new Vector3(-Var.roadWidth, 0, 115f))!;
        Assert.True(outside.isActive);
        Assert.Contains(outside, rig.World.activeParkingSpots);
    }
}

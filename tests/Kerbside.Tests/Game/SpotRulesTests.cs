/*
 * Checks the rules that decide how long a spot is, how many come in a group, and how items are
 * laid end to end along a kerb. The first tests call the static calculations in Var and
 * IllegalParkingSpot directly, while the later ones build a StreetRig and call the world's spawn
 * methods by hand. Those spawn methods advance a cursor for each kerb, lastLeftSidePosition and
 * lastRightSidePosition, which the tests set beforehand and read afterwards. Level, difficulty and
 * configuration are static state, so they must be written before the call that uses them.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Game.Core;
using Kerbside.Game.Driving;
using Kerbside.Game.Services;
using Kerbside.Game.Street;

namespace Kerbside.Tests.Game;

public sealed class SpotRulesTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every row begins a session before it
    /// writes to the static Var and configuration values.
    /// </summary>
    public SpotRulesTests() => GameSession.Begin();

    /// <summary>
    /// The length falls in a straight line from 4.5 at level 1 to 2.65 at level 20, about 0.0974 a
    /// level: level 11 gives 4.5 - 10 × 0.0974 = 3.526. Beyond level 20 it stays at 2.65, as the
    /// row for level 57 shows.
    /// </summary>
    [Theory]
    [InlineData(1, 4.5f)]
    [InlineData(2, 4.4026f)]
    [InlineData(11, 3.5263f)]
    [InlineData(19, 2.7474f)]
    [InlineData(20, 2.65f)]
    [InlineData(57, 2.65f)]
    public void The_spot_shrinks_from_level_to_level(int level, float length)
    {
        Assert.Equal(length, Var.GetParkingSpotSize(level), 3);
        Var.currentLevel = level;
        // A level of -1 stands for the current level, so it must give the same length as naming
        // that level.
        Assert.Equal(length, Var.GetParkingSpotSize(-1), 3);
    }

    [Theory]
    [InlineData(1, 1, 4.5f)]
    [InlineData(1, 2, 2.65f)]
    [InlineData(0, 1, 2.65f)]
    public void An_end_level_without_a_range_gives_level_one_the_start_size(int endLevel, int level, float length)
    {
        // An end level of 1 leaves no levels between start and end, so interpolating over that
        // range would divide by zero; the finite check catches a NaN or an infinity before the
        // length is compared.
        BraskKit.gameConfig.parkingSpotEndLevel = endLevel;
        var size = Var.GetParkingSpotSize(level);
        Assert.True(float.IsFinite(size));
        Assert.Equal(length, size, 3);
    }

    /// <summary>
    /// The class is a factor on the spot length: a third, a half, one or two. A spot of 2.65 thus
    /// gives 0.8833 for ExtraSmall and 5.3 for Large.
    /// </summary>
    [Theory]
    [InlineData(ParkingSpotSize.ExtraSmall, 4.5f, 1.5f)]
    [InlineData(ParkingSpotSize.ExtraSmall, 2.65f, 0.8833f)]
    [InlineData(ParkingSpotSize.Small, 4.5f, 2.25f)]
    [InlineData(ParkingSpotSize.Regular, 2.65f, 2.65f)]
    [InlineData(ParkingSpotSize.Large, 4.5f, 9f)]
    [InlineData(ParkingSpotSize.Large, 2.65f, 5.3f)]
    public void A_content_is_as_long_as_its_class(ParkingSpotSize size, float spot, float length) =>
        Assert.Equal(length, IllegalParkingSpot.SizeOf(size, spot), 3);

    [Theory]
    [InlineData("{\"threeSpotChance\":[0],\"twoSpotChance\":[0],\"oneSpotChance\":[1]}", 0)]
    [InlineData("{\"threeSpotChance\":[0.5,0.1],\"twoSpotChance\":[0.3,0.1],\"oneSpotChance\":[0.2,0.8]}", 0)]
    [InlineData("{\"threeSpotChance\":[0.5,0.1],\"twoSpotChance\":[0.3,0.1],\"oneSpotChance\":[0.2,0.8]}", 1)]
    [InlineData("{\"threeSpotChance\":[0.5,0.1],\"twoSpotChance\":[0.3,0.1],\"oneSpotChance\":[0.2,0.8]}", 2)]
    public void Extra_spots_follow_the_difficulty_table(string table, int difficulty)
    {
        BraskKit.gameConfig.dynamicDifficultyData = table;
        Var.dynamicDifficultyLevel = difficulty;
        var data = Var.dynamicDifficultyData;
        var counts = new int[3];
        for (var seed = 0; seed < 400; seed++)
        {
            // The shared generator and a private one get the same seed, so u is the very number
            // that GetExtraParkingSpots draws first. This holds only while that method decides on
            // a single Value taken before any other draw.
            Rng.Shared.Reseed(seed);
            var u = new Rng(seed).Value;
            // The chances are stacked in the order three, two, one. With 0.5 and 0.3, a draw of
            // 0.4 gives two extra spots, 0.7 gives one and 0.9 none; a difficulty past the end of
            // the table gives none as well.
            var expected = difficulty >= data.threeSpotChance.Length ? 0
                : u < data.threeSpotChance[difficulty] ? 2
                : u < data.threeSpotChance[difficulty] + data.twoSpotChance[difficulty] ? 1 : 0;
            var extra = Var.GetExtraParkingSpots();
            Assert.Equal(expected, extra);
            counts[extra]++;
        }
        if (difficulty == 0 && data.threeSpotChance[0] > 0)
        {
            // Half the groups hold three spots, about a third two.
            Assert.InRange(counts[2], 160, 240);
            // Over 400 seeds the expected counts are 200 groups of three and 120 of two; the
            // ranges leave 40 either way.
            Assert.InRange(counts[1], 80, 160);
        }
        if (difficulty >= data.threeSpotChance.Length || data.threeSpotChance[0] == 0)
        {
            // Both a zero chance for larger groups and a difficulty outside the table must leave
            // every group at a single spot.
            Assert.Equal(400, counts[0]);
        }
    }

    [Theory]
    [InlineData(ParkingSpotSize.Large)]
    [InlineData(ParkingSpotSize.Regular)]
    [InlineData(ParkingSpotSize.Small)]
    [InlineData(ParkingSpotSize.ExtraSmall)]
    public void A_no_parking_area_fills_its_slot_and_the_next_item_starts_where_it_ends(ParkingSpotSize size)
    {
        // With one template as the only choice, the size of the content that gets spawned is known
        // in advance.
        using var rig = new StreetRig(level: 1, configure: (w, _) => w.defaultIllegalSpotsContents = [new IllegalSpotTemplate { name = "c", parkingSpotSize = size }]);
        var world = rig.World;
        var l = Var.parkingSpotSize;
        const float q = 300f;
        var record = world.SpawnIllegalParkingSpot(new Vector3(Var.roadWidth, 0, q), ParkDirection.Right)!;
        var content = record.illegalSpotContents!;
        var s = content.GetSize();
        // Every item begins at the rear edge of the regular slot centred on its place.
        Assert.Equal(q - l / 2f, content.Transform.Position.Z - s / 2f, 3);
        // The cursor holds the centre of the next regular slot, not the end of the last item. With
        // a spot length of 4.5, a Large content of 9 fills 297.75 to 306.75 and the cursor moves
        // to 309, so the next spot begins at 309 - 2.25 = 306.75.
        Assert.Equal(q + s, world.lastRightSidePosition, 3);
        // The painted lines mark a regular slot, so they show only when the content is exactly
        // that long.
        Assert.Equal(s == l, record.parkingLines!.ActiveSelf);
        Assert.Equal(ParkingSpot.Type.Illegal, record.type);
        Assert.False(record.parked);

        // The next item, a spot, starts exactly where the content ends.
        var next = world.SpawnParkingSpot(new Vector3(Var.roadWidth, 0, world.lastRightSidePosition), ParkDirection.Right)!;
        Assert.Equal(content.Transform.Position.Z + s / 2f, next.Transform.Position.Z - l / 2f, 3);
    }

    [Fact]
    public void A_content_on_the_left_kerb_is_turned_to_face_it()
    {
        using var rig = new StreetRig();
        var left = rig.World.SpawnIllegalParkingSpot(new Vector3(-Var.roadWidth, 0, 300f), ParkDirection.Left)!;
        var right = rig.World.SpawnIllegalParkingSpot(new Vector3(Var.roadWidth, 0, 300f), ParkDirection.Right)!;
        Assert.Equal(180f, left.illegalSpotContents!.Transform.EulerAngles.Y, 1);
        Assert.Equal(0f, right.illegalSpotContents!.Transform.EulerAngles.Y, 1);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void A_spot_group_covers_its_kerb_without_gaps_and_only_its_first_spot_may_carry_the_arrow(int level, bool arrow)
    {
        using var rig = new StreetRig(level: level);
        // A chance of 1 for three spots makes the group size certain, whatever the generator
        // draws.
        BraskKit.gameConfig.dynamicDifficultyData = "{\"threeSpotChance\":[1],\"twoSpotChance\":[0],\"oneSpotChance\":[0]}";
        Var.dynamicDifficultyLevel = 0;
        var world = rig.World;
        var player = new Kerbside.Engine.Scenes.GameObject(rig.Host.App.Scenes.Current, "player").AddComponent<Player>();
        player.autoPlay = false;
        player.Transform.Position = new Vector3(0, 0, -100f);
        // The last spot lies far behind and the chance is above 1, so neither the distance nor the
        // roll can hold the legal spot back.
        world.lastParkingSpotPos = -1000f;
        world.currentRealSpotChance = 5f;
        world.lastLeftSidePosition = 300f;
        world.SpawnRoadSidePiece(ParkDirection.Left, canSpawnParkingSpot: true);
        var l = Var.parkingSpotSize;
        var group = world.activeParkingSpots.Where(s => s.type == ParkingSpot.Type.Normal).OrderBy(s => s.Transform.Position.Z).ToList();
        Assert.Equal(3, group.Count);
        // A single call lays the whole group: the first spot is centred on the cursor and the
        // others follow one length apart. At level 1, with a length of 4.5, the centres are 300,
        // 304.5 and 309 and the cursor ends at 313.5.
        Assert.Equal(300f, group[0].Transform.Position.Z, 3);
        Assert.Equal(300f + l, group[1].Transform.Position.Z, 3);
        Assert.Equal(300f + 2 * l, group[2].Transform.Position.Z, 3);
        Assert.Equal(300f + 3 * l, world.lastLeftSidePosition, 3);
        Assert.Equal(arrow, group[0].tutorialObject is not null);
        Assert.All(group.Skip(1), s => Assert.Null(s.tutorialObject));
        if (arrow)
        {
            // Mirrored on the left kerb, so that it points into the spot.
            Assert.Equal(-1f, group[0].tutorialObject!.Transform.LocalScale.X);
            // Records are pooled, so a killed spot must let go of its arrow or the next use of the
            // record would still carry it.
            group[0].Kill();
            Assert.Null(group[0].tutorialObject);
        }
    }

    [Fact]
    public void No_legal_spot_comes_while_the_car_drives_itself_or_before_the_first_spot_distance()
    {
        using var rig = new StreetRig();
        var world = rig.World;
        var player = new Kerbside.Engine.Scenes.GameObject(rig.Host.App.Scenes.Current, "player").AddComponent<Player>();
        The.player = player;
        player.autoPlay = true;
        // Distance and chance are both set to favour a spot, which leaves autoPlay as the only
        // thing that can prevent one in the 20 pieces.
        world.currentRealSpotChance = 5f;
        world.lastParkingSpotPos = -1000f;
        for (var i = 0; i < 20; i++)
        {
            world.SpawnRoadSidePiece(ParkDirection.Right, true);
        }
        Assert.DoesNotContain(world.activeParkingSpots, s => s.type == ParkingSpot.Type.Normal);
        // Hand everything back, so that the next pieces find free records and cars.
        foreach (var e in world.pooledObjects.Where(e => e.isActive && e is ParkingSpot or Vehicle).ToList())
        {
            e.Kill();
        }

        player.autoPlay = false;
        // The limit itself is still too early: the piece placed exactly at firstParkingSpotDist is
        // no legal spot, and only the next one, further down the road, may be.
        world.lastRightSidePosition = Var.firstParkingSpotDist;
        world.SpawnRoadSidePiece(ParkDirection.Right, true);
        Assert.DoesNotContain(world.activeParkingSpots, s => s.type == ParkingSpot.Type.Normal);
        world.SpawnRoadSidePiece(ParkDirection.Right, true);
        Assert.Contains(world.activeParkingSpots, s => s.type == ParkingSpot.Type.Normal);
    }
}

/*
 * Drives real games down generated streets and checks what the generator has laid. ItemOf turns
 * each active spot record into an interval along the road, and the long test compares these
 * intervals with each other, with the blocked zones of crossings and with the parked cars, every
 * 20 frames. The other test writes a street out as sorted text and compares it between seeds. Both
 * read the static The.world, which belongs to the game that Drive has just built, so one game must
 * be disposed before the next begins.
 */
using Kerbside.Game.Core;
using Kerbside.Game.Street;

namespace Kerbside.Tests.Game;

/// <summary>Long seeded drives down the game's own streets, checked as they stream past.</summary>
public sealed class StreetDriveTests
{
    /// <summary>
    /// Rear and Front are world Z values, with Rear the smaller. In a default Item the Record is
    /// null, which the search for a car's slot relies on.
    /// </summary>
    private readonly record struct Item(string Kind, float Rear, float Front, ParkingSpot Record);

    private static GameTestHost Drive(int level, int seed)
    {
        var game = new GameTestHost(seed, level: level);
        Var.tutorialComplete = true;
        game.Step(3);
        game.Logic.StartGame();
        return game;
    }

    private static Item ItemOf(ParkingSpot s)
    {
        var l = Var.parkingSpotSize;
        var z = s.Transform.Position.Z;
        // Contents are tested first because they have a length and centre of their own, and
        // because their record would otherwise be labelled "car". Every other record covers one
        // regular slot around its position: at z = 100 with a length of 4, from 98 to 102.
        if (s.illegalSpotContents is { } c)
        {
            var cz = c.Transform.Position.Z;
            var h = c.GetSize() / 2f;
            return new Item("noParking", cz - h, cz + h, s);
        }
        return new Item(s.type == ParkingSpot.Type.Normal ? "spot" : "car", z - l / 2f, z + l / 2f, s);
    }

    [Theory]
    [InlineData(2, 1)]
    [InlineData(12, 2)]
    [InlineData(18, 3)]
    [InlineData(25, 4)]
    [InlineData(33, 5)]
    public void Kerb_items_follow_each_other_without_overlaps_and_keep_out_of_crossings(int level, int seed)
    {
        using var game = Drive(level, seed);
        var world = The.world!;
        const float eps = 1e-3f;
        var kinds = new HashSet<string>();
        var crossings = 0;
        var seenCrossings = new HashSet<RoadPiece>();
        // Up to 180 samples are taken. If the run ends early the loop stops, and the totals below
        // must be met by what was seen until then.
        for (var frame = 0; frame < 3600; frame += 20)
        {
            game.Step(20);
            if (!game.Logic.sessionActive)
            {
                break;
            }
            foreach (var side in new[] { -1f, 1f })
            {
                var items = world.activeParkingSpots
                    .Where(s => MathF.Sign(s.Transform.Position.X) == side)
                    .Select(ItemOf)
                    .OrderBy(i => i.Rear)
                    .ToList();
                // The items are sorted by their rear edge, so comparing neighbours is enough to
                // find an overlap. Touching edges are allowed, with eps for rounding.
                for (var i = 1; i < items.Count; i++)
                {
                    Assert.True(items[i].Rear >= items[i - 1].Front - eps,
                        $"level {level}: {items[i - 1].Kind} to {items[i - 1].Front} overlaps {items[i].Kind} from {items[i].Rear} (side {side})");
                }
                foreach (var item in items)
                {
                    kinds.Add(item.Kind);
                    foreach (var chunk in world.worldChunks)
                    {
                        if (chunk.road is not { } piece || (!piece.obstacleLeft && !piece.obstacleRight))
                        {
                            continue;
                        }
                        // Left and right belong to the piece, not to the world. On the left kerb
                        // (side -1) an unmirrored piece gives -1 and its left flag applies; a
                        // mirrored one gives +1 and its right flag applies.
                        var covered = side * piece.MirrorSign < 0 ? piece.obstacleLeft : piece.obstacleRight;
                        var z0 = piece.Transform.Position.Z + piece.obstacleStart;
                        var z1 = piece.Transform.Position.Z + piece.obstacleEnd;
                        if (covered)
                        {
                            // Two intervals overlap when each begins before the other ends; an
                            // item that only touches the edge of the zone passes.
                            Assert.False(item.Rear < z1 - eps && item.Front > z0 + eps,
                                $"level {level}: {item.Kind} {item.Rear}..{item.Front} in the zone {z0}..{z1}");
                        }
                    }
                }
                // A parked car stands in its own slot and never reaches into a legal spot.
                var spots = items.Where(i => i.Kind == "spot").ToList();
                foreach (var car in world.vehicles.Where(v => v != The.player && v.isActive && MathF.Sign(v.Transform.Position.X) == side))
                {
                    var cz = car.Transform.Position.Z;
                    var h = car.BoxLength / 2f;
                    Assert.DoesNotContain(spots, s => cz + h > s.Rear + eps && cz - h < s.Front - eps);
                    // SingleOrDefault throws if two records claim the same car, and returns an
                    // Item without a Record if none does, which the next line reports.
                    var slot = items.SingleOrDefault(i => i.Record.vehicle == car);
                    Assert.True(slot.Record is not null, "a parked car without its slot");
                    Assert.InRange(cz, slot.Rear, slot.Front);
                }
            }
            foreach (var chunk in world.worldChunks)
            {
                // Pieces are told apart by object, so one that comes back from the pool is not
                // counted again: the total is of distinct pieces, not of crossings driven over.
                if (chunk.road is { type: RoadType.Special } special && seenCrossings.Add(special))
                {
                    crossings++;
                }
            }
        }
        Assert.True(crossings >= 2, $"only {crossings} crossings on the drive");
        Assert.Contains("car", kinds);
        Assert.Contains("spot", kinds);
        // No-parking areas are demanded only of the rows above level 5; the drive on level 2 may
        // do without them.
        if (level > 5)
        {
            Assert.Contains("noParking", kinds);
        }
    }

    [Fact]
    public void The_same_seed_lays_the_same_street()
    {
        // The list is filled with finished strings before the game is disposed, so nothing in it
        // refers to the old world. Sorting makes the result independent of the order in which
        // records became active.
        static List<string> Street(int seed)
        {
            using var game = Drive(level: 14, seed);
            game.Step(1500);
            return [.. The.world!.activeParkingSpots
                .Select(s => $"{MathF.Sign(s.Transform.Position.X)} {s.Transform.Position.Z:F3} {s.type} {s.illegalSpotContents?.template?.name} {s.vehicle?.skin?.carName}")
                .Order()];
        }
        var a = Street(9);
        // Guards the comparison below, since two nearly empty streets would be equal for no good
        // reason.
        Assert.True(a.Count > 10);
        Assert.Equal(a, Street(9));
        Assert.NotEqual(a, Street(10));
    }
}

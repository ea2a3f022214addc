/*
 * Checks how cars are parked along the two kerbs: the share of kerb slots given to cars at each
 * level, the placing of one car, and what happens when the pool is empty or a road piece needs the
 * space. The share tests call Var directly, while the street tests build a StreetRig and work on
 * its World. A placed car is tied to a parking record and to the last car and last position kept
 * for its side, so the tests check these together. The tests that drive move the camera first and
 * then step the rig.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Game.Core;
using Kerbside.Game.Street;

namespace Kerbside.Tests.Game;

public sealed class StreetParkedCarsTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every row and fact starts from a newly
    /// begun session.
    /// </summary>
    public StreetParkedCarsTests() => GameSession.Begin();

    /// <summary>
    /// The share falls on a straight line from 1 at level 1 to 0.4 at level 20, which is 0.6 / 19
    /// or about 0.0316 a level. Level 11 is ten steps down: 1 - 0.316 = 0.684.
    /// </summary>
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(2, 0.9684f)]
    [InlineData(11, 0.6842f)]
    [InlineData(20, 0.4f)]
    public void The_parked_car_share_falls_until_the_end_level(int level, float chance) =>
        Assert.Equal(chance, Var.SetSideVehicleChance(level), 3);

    [Fact]
    public void Beyond_the_end_level_each_level_keeps_its_share_and_the_shared_generator_is_left_alone()
    {
        var values = new HashSet<float>();
        for (var level = 21; level < 60; level++)
        {
            // A second generator with the same seed tells what the shared one must yield next. A
            // single draw taken from the shared one inside SetSideVehicleChance would break the
            // match.
            Rng.Shared.Reseed(1234);
            var expectedNext = new Rng(1234).NextUInt();
            var first = Var.SetSideVehicleChance(level);
            // The run's draws go on exactly as its seed made them.
            Assert.Equal(expectedNext, Rng.Shared.NextUInt());
            // The shared generator has moved on by one draw since the first call, so an equal
            // result shows that the share depends on the level and not on that generator's state.
            Assert.Equal(first, Var.SetSideVehicleChance(level));
            Assert.InRange(first, 0.2f, 1f);
            values.Add(first);
        }
        Assert.True(values.Count > 30, "levels beyond the end level should not share one value");
    }

    [Fact]
    public void A_parked_car_faces_its_kerb_with_a_small_skew_and_stands_in_an_occupied_slot()
    {
        using var rig = new StreetRig();
        var world = rig.World;
        var skews = new HashSet<int>();
        for (var i = 0; i < 40; i++)
        {
            var dir = i % 2 == 0 ? ParkDirection.Left : ParkDirection.Right;
            var g = dir == ParkDirection.Left ? -1f : 1f;
            var z = 400f + i * 6f;
            var car = world.SpawnVehicle(new Vector3(g * Var.roadWidth, 0, z), dir)!;
            var yaw = Mathf.Wrap360(car.Transform.EulerAngles.Y);
            var facing = dir == ParkDirection.Left ? 180f : 0f;
            // Adding 180 before the wrap and taking it off afterwards gives a signed angle. A yaw
            // of 358 against a facing of 0 becomes 178 - 180 = -2 instead of 358.
            var skew = Mathf.Wrap360(yaw - facing + 180f) - 180f;
            // The skew is a whole number of degrees from -4 to 3; the extra 0.01 only absorbs
            // float error.
            Assert.InRange(skew, -4.01f, 3.01f);
            Assert.Equal(MathF.Round(skew), skew, 2);
            skews.Add((int)MathF.Round(skew));
            var record = world.activeParkingSpots.Single(s => s.vehicle == car);
            Assert.True(record.parked);
            Assert.Equal(ParkingSpot.Type.Illegal, record.type);
            Assert.True(record.parkingLines!.ActiveSelf);
            Assert.Null(record.illegalSpotContents);
            Assert.Same(car, dir == ParkDirection.Left ? world.lastLeftSideVehicle : world.lastRightSideVehicle);
            Assert.Equal(z + Var.parkingSpotSize, dir == ParkDirection.Left ? world.lastLeftSidePosition : world.lastRightSidePosition, 3);
            // Both go back to their pools in each round, so forty rounds do not need forty free
            // cars.
            car.Kill();
            record.Kill();
        }
        Assert.True(skews.Count >= 5);
        Assert.DoesNotContain(4, skews);
    }

    [Fact]
    public void With_every_car_in_use_the_kerb_waits_and_tries_again()
    {
        using var rig = new StreetRig();
        var world = rig.World;
        // The free cars are listed before any is created, because creating one changes the state
        // the filter reads.
        foreach (var car in world.roadsideVehiclePool.Where(c => !c.GameObject.ActiveSelf).ToList())
        {
            car.Create(new Vector3(1.75f, 0, 2000f), Quaternion.Identity);
        }
        var side = world.lastRightSidePosition;
        Assert.Null(world.SpawnVehicle(new Vector3(Var.roadWidth, 0, side), ParkDirection.Right));
        // The side's position stays put after a failed spawn, so the same place can be tried again
        // later.
        Assert.Equal(side, world.lastRightSidePosition);
        Assert.Null(world.GetRandomVehicle(Vector3.Zero));
        // A car handed back is placed on the next try.
        world.roadsideVehiclePool[0].Kill();
        Assert.NotNull(world.SpawnVehicle(new Vector3(Var.roadWidth, 0, side), ParkDirection.Right));
        Assert.True(world.lastRightSidePosition > side);
    }

    [Fact]
    public void At_level_one_the_kerbs_hold_parked_cars_and_no_parking_areas_come_later()
    {
        using var rig = new StreetRig(level: 1);
        for (var z = 0f; z < 300f; z += 0.5f)
        {
            rig.MoveCamera(z);
            rig.Step();
        }
        // With a share of 1 no slot is left over for other contents, so no record may carry any.
        Assert.Equal(1f, Var.sideVehicleChance);
        Assert.DoesNotContain(rig.World.activeParkingSpots, s => s.illegalSpotContents is not null);
        Assert.Contains(rig.World.activeParkingSpots, s => s.vehicle is not null);
    }

    [Fact]
    public void A_piece_shown_for_the_first_time_clears_the_cars_standing_in_its_zone()
    {
        // Only the left kerb is claimed. Placed at 500, the piece covers 502 to 508, so the car at
        // 505 on the left must go, while those at 505 on the right and 520 on the left stay.
        using var rig = new StreetRig(configure: (w, _) => w.specialRoadPieces = [StreetRig.Crossing(left: true, right: false, start: 2f, end: 8f)]);
        var world = rig.World;
        var inZone = world.GetRandomVehicle(new Vector3(-Var.roadWidth, 0, 505f))!;
        var otherKerb = world.GetRandomVehicle(new Vector3(Var.roadWidth, 0, 505f))!;
        var ahead = world.GetRandomVehicle(new Vector3(-Var.roadWidth, 0, 520f))!;
        rig.PlaceCrossing(500f);
        Assert.False(inZone.isActive);
        Assert.True(otherKerb.isActive);
        Assert.True(ahead.isActive);
        // The left side resumes half a car length past the zone's end at 500 + 8.
        Assert.Equal(508f + inZone.BoxLength / 2f, world.lastLeftSidePosition, 3);
    }
}

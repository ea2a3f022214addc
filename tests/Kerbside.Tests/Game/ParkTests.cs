/*
 * Plays parking runs through a DriveFixture at 60 steps a second and checks how they end. A
 * typical test starts the run, places a legal spot with SpotAhead, holds an arrow key for a
 * counted number of frames and reads the result from the car and from the static GameLogic, Var
 * and The. The spot has to be placed before the key goes down, because the outcome hangs on both
 * the length of the hold and where the car ends up. Two theories skip the driving and call
 * Player.ReleaseQuality and Vehicle.ValidateParkingSpot directly.
 */
using System.Numerics;
using Kerbside.Engine.Input;
using Kerbside.Game.Core;
using Kerbside.Game.Driving;
using Kerbside.Game.Street;

namespace Kerbside.Tests.Game;

/// <summary>
/// The hold times used here, in order: 0.2 s swings back to the middle, 0.4 s crashes, 0.6 s parks
/// with quality 1, 0.65 s with 2, 0.7 s and 0.8 s with 3, 0.93 s with 0, and a key still down after
/// 59 frames tips the car.
/// </summary>
public sealed class ParkTests
{
    // Release after holding for n frames: the drift has run (n + 1) / 60 s when the key goes up.
    private static int FramesFor(float seconds) => (int)MathF.Round(seconds * 60f) - 1;

    [Fact]
    public void Released_at_a_fifth_of_a_second_the_car_returns_to_the_middle_and_its_speed()
    {
        using var f = new DriveFixture();
        f.StartRun();
        f.SpotAhead(ParkDirection.Left);
        var car = f.Car;
        // 0.2 × 60 - 1 = 11 frames, so the drift has run 12 / 60 s at the release.
        f.HoldFor(Key.Left, FramesFor(0.2f));
        Assert.Equal(Vehicle.State.Driving, car.state);
        // The car already counts as driving again, but the player cannot steer until it has swung
        // back; left is negative x.
        Assert.True(car.controlsLocked);
        Assert.True(car.Transform.Position.X < -0.1f);
        Assert.True(f.Game.RunUntil(() => !car.controlsLocked, 120));
        // The controls come back before position and speed have to be exact, so a further second
        // and a half is given for both to settle.
        f.Game.Step(90);
        Assert.Equal(0f, car.Transform.Position.X, 2);
        Assert.Equal(car.baseSpeed, car.speed, 2);
        Assert.Equal(LoseType.None, GameLogic.LOSE_TYPE);
        Assert.True(f.Game.Logic.sessionActive);
    }

    [Fact]
    public void Released_at_four_tenths_the_car_is_thrown_and_the_run_ends_as_a_crash()
    {
        using var f = new DriveFixture();
        f.StartRun();
        f.SpotAhead(ParkDirection.Left);
        f.HoldFor(Key.Left, FramesFor(0.4f));
        Assert.Equal(Vehicle.State.Crashed, f.Car.state);
        Assert.Equal(LoseType.Crash, GameLogic.LOSE_TYPE);
        Assert.Equal(1, Var.crashesInARow);
        // A body that is no longer kinematic is moved by the physics, which is what throws the
        // car.
        Assert.False(f.Car.skin!.body!.IsKinematic);
    }

    // (release time, quality): the turn is 210° × slowCurve(t); 176° at 0.7 s.
    [Theory]
    [InlineData(0.7f, 3)]
    [InlineData(0.8f, 3)]
    [InlineData(0.65f, 2)]
    [InlineData(0.6f, 1)]
    [InlineData(0.93f, 0)]
    public void A_release_is_judged_by_how_near_the_turn_is_to_half_a_circle(float seconds, int quality)
    {
        using var f = new DriveFixture();
        f.StartRun();
        f.SpotAhead(ParkDirection.Left, seconds);
        var car = f.Car;
        f.HoldFor(Key.Left, FramesFor(seconds));
        Assert.Equal(Vehicle.State.Parked, car.state);
        // The yaw is signed and wraps at half a circle: a turn of 190° reads as -170°, and its
        // absolute value, 170°, is just as far from 180°.
        var turn = MathF.Abs(YawOf(car.Transform.Rotation));
        Assert.Equal(quality, Player.ReleaseQuality(turn));
        // Comparing floats exactly works here because the value is the very literal from the test
        // data.
        if (seconds == 0.7f)
        {
            Assert.Equal(176f, turn, 0.5f);
        }
        Assert.Equal(LoseType.None, GameLogic.LOSE_TYPE);
        Assert.Equal(1, Var.parkingsCount);
        Assert.Equal(quality == 3 ? 1f : 0f, Var.perfectStreak);
        var effects = The.pool!.parkingEffects;
        // weak parks show the first park effect, good the second, perfect the third, bad none
        Assert.Equal(quality == 1, effects[0]!.ActiveSelf);
        Assert.Equal(quality == 2, effects[1]!.ActiveSelf);
        Assert.Equal(quality == 3, effects[2]!.ActiveSelf);
        Assert.True(Var.score > 0);
        Assert.True(The.pool.scoreTextEffect!.ActiveSelf);
    }

    /// <summary>
    /// The bands by distance from 180°, the sign ignored: 5° is still perfect, 9.5° is good,
    /// exactly 10° is already weak, 14.9° is still weak and exactly 15° is bad.
    /// </summary>
    [Theory]
    [InlineData(175.1f, 3)]
    [InlineData(185f, 3)]
    [InlineData(-180f, 3)]
    [InlineData(170.5f, 2)]
    [InlineData(170f, 1)]
    [InlineData(194.9f, 1)]
    [InlineData(195f, 0)]
    [InlineData(90f, 0)]
    public void The_quality_bands(float turn, int quality) => Assert.Equal(quality, Player.ReleaseQuality(turn));

    [Fact]
    public void A_perfect_park_earns_the_perfect_money_and_the_next_car_comes_seven_tenths_later()
    {
        using var f = new DriveFixture();
        f.StartRun();
        f.SpotAhead(ParkDirection.Right, 0.7f);
        // Kept in a local because The.player moves on to the next car.
        var first = f.Car;
        f.HoldFor(Key.Right, FramesFor(0.7f));
        Assert.Equal(Vehicle.State.Parked, first.state);
        // The home bonus needs a skin that has a home at all, so None never matches, even where
        // the current location is None too.
        var expected = Var.ParkEarnings(GameLogic.GetParkBonus(first.skin!.rarity), first.skin.carsOwned, 1f, Var.PerfectParkExtraFactor,
            first.skin.homeLocation != Location.None && first.skin.homeLocation == GameLogic.CurrentLocation);
        Assert.Equal(expected, Var.score);
        Assert.Equal(1, Var.perfectParkingsR);
        // 0.7 s is 42 frames: after 40 the parked car is still the player, after 44 the next one
        // is.
        f.Game.Step(40);
        Assert.Same(first, The.player);
        f.Game.Step(4);
        Assert.NotSame(first, The.player);
        Assert.Equal(Vehicle.State.Driving, The.player!.state);
    }

    [Fact]
    public void Parking_away_from_any_legal_spot_ends_the_run_as_illegal()
    {
        using var f = new DriveFixture();
        f.StartRun();
        // 60 units ahead is far from where the drift ends, so no spot is level with the car and
        // the end is IllegalPark, not BadPark.
        f.Spot(f.Car.Z + 60f, ParkDirection.Left);
        f.HoldFor(Key.Left, FramesFor(0.7f));
        Assert.Equal(LoseType.IllegalPark, GameLogic.LOSE_TYPE);
        Assert.Equal(0, Var.parkingsCount);
    }

    [Fact]
    public void A_park_that_misses_a_spot_level_with_the_car_ends_as_bad_with_a_ribbon_unless_bad_parks_are_allowed()
    {
        using (var f = new DriveFixture())
        {
            f.StartRun();
            // the spot is level with the car (within half a spot) but the car is not inside it
            var spot = f.SpotAhead(ParkDirection.Left, 0.7f);
            // 2.1 is just under half a spot, 4.5 / 2 = 2.25, which keeps the miss a bad park and
            // not an illegal one.
            spot.Transform.Position += new Vector3(0f, 0f, 2.1f);
            f.HoldFor(Key.Left, FramesFor(0.7f));
            Assert.Equal(LoseType.BadPark, GameLogic.LOSE_TYPE);
            Assert.NotNull(spot.ribbon);
        }
        using (var f = new DriveFixture())
        {
            f.StartRun();
            f.Give(VehicleAbility.Type.BadParkingsAllowed);
            var spot = f.SpotAhead(ParkDirection.Left, 0.7f);
            spot.Transform.Position += new Vector3(0f, 0f, 2.1f);
            f.HoldFor(Key.Left, FramesFor(0.7f));
            Assert.Equal(LoseType.None, GameLogic.LOSE_TYPE);
            Assert.Equal(1, Var.parkingsCount);
            // The timing alone would be perfect, yet a park that misses its spot does not start a
            // streak.
            Assert.Equal(0f, Var.perfectStreak);
        }
    }

    // (x of the car, z offsets of the legal spots from the car) → in a spot, and which spots are marked
    [Theory]
    [InlineData(-1.75f, new[] { 1.97f }, true, new[] { true })]
    [InlineData(-1.75f, new[] { 1.985f }, false, new[] { false })]
    [InlineData(-1.45f, new[] { 0f }, false, new[] { false })]
    [InlineData(-1.75f, new[] { -2.25f, 2.25f }, true, new[] { true, true })]
    [InlineData(-1.75f, new[] { -2.25f, 4.6f }, false, new[] { false, false })]
    public void Spot_validation_takes_the_spot_length_less_the_car_plus_the_error_and_two_spots_side_by_side(float x, float[] offsets, bool valid, bool[] marked)
    {
        using var f = new DriveFixture();
        f.StartRun();
        var car = f.Car;
        // Fixes the limit the data probes: (4.5 - 1.346) / 2 = 1.577, and with 1.97 accepted and
        // 1.985 refused the allowed error comes to about 0.4.
        car.skin!.vehicleLength = 1.346f;
        Assert.Equal(4.5f, Var.parkingSpotSize, 3);
        var z = car.Z;
        var spots = offsets.Select(o => f.Spot(z + o, ParkDirection.Left)).ToArray();
        // No frame is stepped after this, so the car is judged exactly where it is put. Spots at
        // -2.25 and 2.25 touch and hold it together; with the second at 4.6 there is a gap, and
        // neither is marked.
        car.Transform.Position = new Vector3(x, 0f, z);
        Assert.Equal(valid, car.ValidateParkingSpot());
        Assert.Equal(marked, spots.Select(s => s.parked).ToArray());
    }

    [Fact]
    public void The_tenth_level_ends_the_run_when_the_last_parking_is_used()
    {
        using var f = new DriveFixture(level: 10);
        f.StartRun();
        // With one parking left, even a legal, well-timed park ends the run.
        GameLogic.PARKINGS_LEFT = 1;
        f.SpotAhead(ParkDirection.Left, 0.7f);
        f.HoldFor(Key.Left, FramesFor(0.7f));
        Assert.Equal(0, GameLogic.PARKINGS_LEFT);
        Assert.Equal(LoseType.NoCarsLeft, GameLogic.LOSE_TYPE);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Held_too_long_the_car_tips_or_is_saved_by_its_ability(bool parkTooLate)
    {
        using var f = new DriveFixture();
        f.StartRun();
        if (parkTooLate)
        {
            f.Give(VehicleAbility.Type.ParkTooLate);
        }
        f.SpotAhead(ParkDirection.Left, 0.95f);
        var car = f.Car;
        f.Input.Hold(Key.Left);
        // The key is never released: 59 frames is longer than the latest release that still parks,
        // 55 frames for 0.93 s.
        f.Game.Step(59);
        if (parkTooLate)
        {
            Assert.Equal(Vehicle.State.Parked, car.state);
            Assert.Equal(1, Var.parkingsCount);
            Assert.Equal(LoseType.None, GameLogic.LOSE_TYPE);
            return;
        }
        Assert.Equal(Vehicle.State.Crashed, car.state);
        Assert.False(car.skin!.body!.IsKinematic);
        // on level 1 it tips gently inside a legal spot: the run goes on until the car has come to rest
        Assert.True(f.Game.Logic.sessionActive);
        Assert.True(f.Game.RunUntil(() => car.state == Vehicle.State.Parked || !f.Game.Logic.sessionActive, 240));
        // How the car comes to rest is up to the physics, so both ends are accepted, but a parking
        // must be counted exactly when the run was not lost.
        Assert.True(GameLogic.LOSE_TYPE is LoseType.None or LoseType.OverPark, $"{GameLogic.LOSE_TYPE}");
        Assert.Equal(GameLogic.LOSE_TYPE == LoseType.None, Var.parkingsCount == 1);
    }

    [Fact]
    public void A_tipped_car_that_never_settles_is_judged_as_tipped_over_after_three_seconds()
    {
        using var f = new DriveFixture();
        f.StartRun();
        f.SpotAhead(ParkDirection.Left, 0.95f);
        var car = f.Car;
        f.Input.Hold(Key.Left);
        f.Game.Step(59);
        Assert.Equal(Vehicle.State.Crashed, car.state);
        var body = car.skin!.body!;
        // Setting the spin anew before each step keeps the body from coming to rest. 170 frames
        // are 2.83 s, still short of the limit; the next loop adds up to 30, 3.33 s in all, and
        // stops once the run has ended.
        for (var i = 0; i < 170; i++)
        {
            body.AngularVelocity = new Vector3(0f, 0f, 3f);
            f.Game.Step();
        }
        Assert.True(f.Game.Logic.sessionActive);
        for (var i = 0; i < 30 && f.Game.Logic.sessionActive; i++)
        {
            body.AngularVelocity = new Vector3(0f, 0f, 3f);
            f.Game.Step();
        }
        Assert.False(f.Game.Logic.sessionActive);
        Assert.Equal(LoseType.OverPark, GameLogic.LOSE_TYPE);
    }

    [Fact]
    public void A_car_that_tips_outside_a_spot_reports_its_failed_level_once()
    {
        var folder = Directory.CreateTempSubdirectory("kerbside-tip-").FullName;
        try
        {
            using (var f = new DriveFixture(dataFolder: folder))
            {
                f.StartRun();
                var car = f.Car;
                // No spot is placed, so the car is bound to tip outside one.
                f.Input.Hold(Key.Left);
                Assert.True(f.Game.RunUntil(() => car.state == Vehicle.State.Crashed, 120));
                Assert.True(f.Game.RunUntil(() => GameLogic.GAME_STATE != GameState.InGame, 600));
                f.Input.Release(Key.Left);
                // Runs on well after the end so that a second, late report would be counted too.
                f.Game.Host.RunSeconds(4f);
            }
            // Read only after the fixture is disposed, so events written while closing are
            // included.
            var failed = File.ReadAllLines(Path.Combine(folder, "events.jsonl")).Count(l => l.Contains("\"level_failed\"", StringComparison.Ordinal));
            Assert.Equal(1, failed);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Turn about the vertical axis in degrees, from -180 to 180. For a pure turn the two arguments
    /// are its sine and cosine.
    /// </summary>
    private static float YawOf(Quaternion q) => MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.Y * q.Y + q.X * q.X)) * 180f / MathF.PI;
}

/*
 * Plays the player's car through scripted keys and pointer on a headless run, and checks its
 * state, side and wheels frame by frame. The usual path is to build a DriveFixture, call StartRun
 * to clear the street, place a spot with SpotAhead, then give input and step. SpotAhead works from
 * the car's speed and position at that moment, so it has to come right before the input. Var's
 * switches are static, and the tests that change them put them back in a finally block.
 */
using System.Numerics;
using Kerbside.Engine.Input;
using Kerbside.Game.Core;
using Kerbside.Game.Driving;
using Kerbside.Game.Street;

namespace Kerbside.Tests.Game;

public sealed class DriveTests
{
    /// <summary>
    /// A curve value of 6/7 stands for 180°, so the full curve is a turn of 210°. Being below 6/7
    /// at 0.6 and above it at 0.95 means the car passes 180° somewhere between the two.
    /// </summary>
    [Fact]
    public void The_authored_curves_make_a_perfect_park_reachable()
    {
        var tuning = PlayerTuning.Load(PlayerTuning.DefaultPath);
        Assert.Null(tuning.Problem());
        // 180° lies between the earliest counted release and the moment the car is held too long.
        Assert.True(tuning.slowCurve.Evaluate(0.6f) < 6f / 7f && tuning.slowCurve.Evaluate(0.95f) > 6f / 7f);
        // Sideways travel is the curve value times DriftOffset; by 0.6 the car must already be
        // more than 1.5 units out of its lane.
        Assert.True(tuning.parkingXCurve.Evaluate(0.6f) * PlayerTuning.DriftOffset > 1.5f);
        Assert.InRange(tuning.aiTargetPark, 0.01f, 2.05f);
    }

    /// <summary>
    /// Each row breaks one rule: a slowCurve whose last key, 0.8, lies under 6/7 (about 0.857), a
    /// parkingXCurve with just 0.5 at 0.6, a target above 2.05, and a curve without keys.
    /// </summary>
    [Theory]
    [InlineData("""{"slowCurve":{"keys":[[0,0],[1,0.8]]}}""", "slowCurve")]
    [InlineData("""{"parkingXCurve":{"keys":[[0,0],[0.6,0.5],[1,1]]}}""", "parkingXCurve")]
    [InlineData("""{"aiTargetPark":2.3}""", "aiTargetPark")]
    [InlineData("""{"fastCurve":{"keys":[]}}""", "fastCurve")]
    public void Tuning_that_breaks_a_rule_names_the_file_and_the_field(string json, string field)
    {
        var e = Assert.Throws<ContentException>(() => PlayerTuning.Parse(json, "player.json"));
        Assert.Contains("player.json", e.Message);
        Assert.Contains(field, e.Message);
    }

    /// <summary>
    /// In the first two rows the key points away from the spot and the spot wins. In the third the
    /// side is chosen by hand, so the key wins.
    /// </summary>
    [Theory]
    [InlineData(ParkDirection.Right, Key.Left, false, ParkDirection.Right)]
    [InlineData(ParkDirection.Left, Key.Right, false, ParkDirection.Left)]
    [InlineData(ParkDirection.Right, Key.Left, true, ParkDirection.Left)]
    public void The_car_drifts_toward_the_spot_ahead_unless_the_side_is_chosen_by_hand(ParkDirection spotSide, Key pressed, bool manual, ParkDirection expected)
    {
        var manualBefore = Var.manualDirection;
        try
        {
            using var f = new DriveFixture();
            // after the scene's start, which reads the switch from the settings
            Var.manualDirection = manual;
            f.StartRun();
            f.SpotAhead(spotSide);
            f.Input.Hold(pressed);
            f.Game.Step(20);
            Assert.Equal(Vehicle.State.Parking, f.Car.state);
            Assert.Equal(expected, f.Car.currentParkDirection);
            Assert.Equal(expected == ParkDirection.Right, f.Car.Transform.Position.X > 0f);
        }
        finally
        {
            Var.manualDirection = manualBefore;
        }
    }

    [Fact]
    public void A_touch_drifts_and_letting_go_parks_while_a_touch_on_the_interface_does_nothing()
    {
        using var f = new DriveFixture();
        f.StartRun();
        var free = f.PointerOnStreet(0.25f);
        // Placed after PointerOnStreet, which may run up to 120 frames while the car drives on.
        f.SpotAhead(ParkDirection.Left);
        f.Input.PointerDown(free);
        // 43 frames at 60 a second are about 0.72 s, and the release comes one frame later, close
        // to the 0.75 s the spot was placed for.
        f.Game.Step(43);
        Assert.Equal(Vehicle.State.Parking, f.Car.state);
        f.Input.PointerUp();
        f.Game.Step();
        Assert.Equal(Vehicle.State.Parked, f.Car.state);
        Assert.Equal(1, Var.parkingsCount);

        // the next car waits for a touch that is not on an interface element
        Assert.True(f.Game.RunUntil(() => f.Car.state == Vehicle.State.Driving, 60));
        var onUi = FindUiPoint(f.Ui, f.Game.Host.App.Input.ScreenSize);
        if (onUi is { } p)
        {
            f.Input.PointerDown(p);
            f.Game.Step(5);
            Assert.Equal(Vehicle.State.Driving, f.Car.state);
        }
    }

    [Fact]
    public void A_tap_at_the_street_quicker_than_a_frame_starts_the_drift_and_lets_go()
    {
        using var f = new DriveFixture();
        f.StartRun();
        var street = f.PointerOnStreet(0.75f);
        f.SpotAhead(ParkDirection.Right);
        // Press and release both arrive before the next frame, so neither may be lost: the first
        // step starts the drift and the second handles the release.
        f.Input.PointerDown(street);
        f.Input.PointerUp();
        f.Game.Step();
        Assert.Equal(Vehicle.State.Parking, f.Car.state);
        // let go at once: the drift is given up and the car steers back into the lane
        f.Game.Step();
        Assert.Equal(Vehicle.State.Driving, f.Car.state);
        // The controls stay locked while the car steers back, and it is still right of the lane's
        // centre. They must unlock within 120 frames without a loss being recorded.
        Assert.True(f.Car.controlsLocked);
        Assert.True(f.Car.Transform.Position.X > 0f);
        Assert.True(f.Game.RunUntil(() => !f.Car.controlsLocked, 120));
        Assert.Equal(LoseType.None, GameLogic.LOSE_TYPE);
    }

    /// <summary>
    /// Scans the screen row by row in steps of 20, starting at (10, 10), and returns the first
    /// point where the interface is hit, or null when no grid point hits it.
    /// </summary>
    private static Vector2? FindUiPoint(Kerbside.Engine.UI.UiSystem ui, Vector2 screen)
    {
        for (var y = 10f; y < screen.Y; y += 20f)
        {
            for (var x = 10f; x < screen.X; x += 20f)
            {
                if (ui.Raycast(new Vector2(x, y)) is not null)
                {
                    return new Vector2(x, y);
                }
            }
        }
        return null;
    }

    [Fact]
    public void No_input_reaches_the_car_in_the_main_menu()
    {
        using var f = new DriveFixture();
        // StartRun is not called, so the game is still in the menu and the car must keep exactly
        // to X = 0.
        f.Input.Hold(Key.Left);
        f.Game.Step(30);
        Assert.Equal(Vehicle.State.Driving, f.Car.state);
        Assert.Equal(0f, f.Car.Transform.Position.X);
    }

    [Fact]
    public void Tap_to_drift_parks_by_itself_after_nine_tenths_of_a_second_as_perfect()
    {
        var before = Var.holdToDrift;
        try
        {
            using var f = new DriveFixture();
            Var.holdToDrift = false;
            f.StartRun();
            f.SpotAhead(ParkDirection.Right, 0.9f);
            // Two held frames and one for the release make 3. After 50 more, 53 frames or 0.88 s
            // have passed and the car still drifts; 5 more reach 0.97 s, past the 0.9 s at which
            // it parks.
            f.HoldFor(Key.Right, 2);
            f.Game.Step(50);
            Assert.Equal(Vehicle.State.Parking, f.Car.state);
            f.Game.Step(5);
            Assert.Equal(Vehicle.State.Parked, f.Car.state);
            Assert.Equal(1f, Var.perfectStreak);
            Assert.Equal(LoseType.None, GameLogic.LOSE_TYPE);
        }
        finally
        {
            Var.holdToDrift = before;
        }
    }

    [Fact]
    public void The_wheels_roll_with_the_speed_and_the_front_wheels_steer_into_a_drift()
    {
        using var f = new DriveFixture();
        f.StartRun();
        var car = f.Car;
        var spin = car.wheelSpin;
        f.Game.Step(10);
        Assert.NotEqual(spin, car.wheelSpin);
        // The spin is an angle that must stay within one turn however far the car rolls.
        Assert.InRange(car.wheelSpin, 0f, 360f);
        f.SpotAhead(ParkDirection.Right);
        f.Input.Hold(Key.Right);
        f.Game.Step(20);
        var front = car.skin!.wheels.First(w => w.type == Wheel.Type.Front);
        var rear = car.skin.wheels.First(w => w.type == Wheel.Type.Rear);
        Assert.True(car.skin.skidding);
        Assert.Equal(30f, YawOf(front.targetRotation), 1);
        Assert.NotNull(rear.skidSmoke);
        Assert.NotNull(front.skidmark);
    }

    /// <summary>
    /// Turn about the Y axis in degrees. For a pure turn of 30°, W is cos 15° = 0.966 and Y is sin
    /// 15° = 0.259, which gives atan2(0.5, 0.866), or 30°.
    /// </summary>
    private static float YawOf(Quaternion q) => MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.Y * q.Y + q.X * q.X)) * 180f / MathF.PI;
}

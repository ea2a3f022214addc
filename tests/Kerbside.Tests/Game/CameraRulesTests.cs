/*
 * Checks how the street camera follows the car during a run, after a crash, in a shake and in the
 * level-finish swing, and that its tuning file is validated. The scene tests start a run whose car
 * has no speed of its own, place the car by hand, step the game frame by frame and read the
 * camera's target, position and angles. The order matters: a test steps the game after each
 * placement, because the camera reacts only as frames pass. The tuning tests need no game and work
 * on the parsed values alone.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Game.Core;
using Kerbside.Game.Driving;
using Kerbside.Game.Street;

namespace Kerbside.Tests.Game;

public sealed class CameraRulesTests
{
    /// <summary>
    /// The length of one frame, used to work out by hand how far the camera eases in a single step.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>A run under way with its car held still by the test, which moves it by hand.</summary>
    private static GameTestHost RunWithHeldCar()
    {
        var game = new GameTestHost();
        game.Step(2);
        game.Logic.StartGame();
        game.Step();
        // The base speed is zeroed only after StartGame and a step, on the car of the started run;
        // from here on the tests decide where it stands.
        The.player!.SetBaseSpeed(0f);
        return game;
    }

    private static void Put(Vehicle car, float x, float z) => car.Transform.Position = new Vector3(x, 0, z);

    [Fact]
    public void The_camera_never_moves_back_along_the_street_in_a_run_even_for_a_car_spawned_behind_it()
    {
        using var game = RunWithHeldCar();
        var camera = The.camera!;
        var car = The.player!;
        // The look-ahead first eases from the menu's to the run's.
        game.Step(300);
        var lastTarget = camera.targetPosition.Z;
        var lastZ = camera.Transform.Position.Z;
        // Halves are exact in a float, so the loop really reaches z = 30 and makes 61 placements,
        // the last of which the check after the loop relies on.
        for (var z = 0f; z <= 30f; z += 0.5f)
        {
            Put(car, 0, z);
            game.Step();
            // The target may not slip back at all, while the camera's own position, computed from
            // it, is allowed a rounding error of 1e-4.
            Assert.True(camera.targetPosition.Z >= lastTarget, $"the target went back at car z {z}");
            Assert.True(camera.Transform.Position.Z >= lastZ - 1e-4f, $"the camera went back at car z {z}");
            lastTarget = camera.targetPosition.Z;
            lastZ = camera.Transform.Position.Z;
        }
        Assert.Equal(30f, camera.targetPosition.Z, 3);

        // The next car of the run is spawned level with the camera, which is behind the target.
        game.Logic.SpawnNewPlayer(0, 0);
        game.Step(2);
        var next = The.player!;
        Assert.NotSame(car, next);
        // Makes sure the case is the intended one: were the new car level with the target or ahead
        // of it, the hold at 30 below would prove nothing.
        Assert.True(next.Z < camera.targetPosition.Z);
        next.SetBaseSpeed(0f);
        game.Step(60);
        Assert.Equal(30f, camera.targetPosition.Z, 3);
        Assert.True(camera.Transform.Position.Z >= lastZ - 1e-4f);

        // Ninety frames are 1.5 s, about 15 units at speed 10, which has to carry the car past the
        // target waiting at 30.
        next.SetBaseSpeed(10f);
        game.Step(90);
        Assert.True(camera.targetPosition.Z > 30f, "the camera takes up the new car once it passes");
    }

    /// <summary>
    /// Level with the target, a car at x = 2 pulls the view to 1 and one at -2 to -1. At 5 or 8
    /// behind, the same sideways offset pulls it nowhere.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f, 1f)]
    [InlineData(-2f, 0f, -1f)]
    [InlineData(2f, -5f, 0f)]
    [InlineData(2f, -8f, 0f)]
    public void The_camera_drifts_sideways_half_as_far_as_the_car_and_not_for_a_car_far_behind(float carX, float behind, float expectedX)
    {
        using var game = RunWithHeldCar();
        var camera = The.camera!;
        var car = The.player!;
        Put(car, 0, 20);
        game.Step();
        // Read after the step, so that the offset in each row is measured from where the target
        // really is and not from where the car was put.
        var targetZ = camera.targetPosition.Z;

        Put(car, carX, targetZ + behind);
        var farthest = 0f;
        // Ten seconds let the easing settle. The farthest point is kept on the way because the end
        // value alone would hide an overshoot; for the rows expecting 0 it also shows that the
        // view never left the middle.
        for (var i = 0; i < 600; i++)
        {
            game.Step();
            farthest = MathF.Max(farthest, MathF.Abs(camera.targetPosition.X));
        }

        Assert.Equal(expectedX, camera.targetPosition.X, 2);
        Assert.True(farthest <= MathF.Abs(expectedX) + 1e-4f, $"the camera swung out to {farthest}");
    }

    [Fact]
    public void After_a_run_ending_crash_the_camera_follows_the_wreck_in_all_three_axes_also_backwards()
    {
        using var game = RunWithHeldCar();
        var camera = The.camera!;
        var car = The.player!;
        Put(car, 0, 20);
        game.Step();
        // The crash is set up through its state alone, without a push, so the wreck stays exactly
        // where the test puts it: 6 units behind the car's last place.
        game.Logic.sessionActive = false;
        car.state = Vehicle.State.Crashed;
        var wreck = new Vector3(1.2f, 0.8f, 14f);
        car.Transform.Position = wreck;

        var before = camera.targetPosition;
        game.Step();
        var goal = new Vector3(0.5f * wreck.X, wreck.Y, wreck.Z);
        // One frame closes 2/60, a thirtieth, of the remaining gap: with 6 units to go along z the
        // target moves back 0.2. The sideways goal is still half the wreck's x, here 0.6.
        var expected = before + (goal - before) * (2f * Dt);
        Assert.Equal(expected.X, camera.targetPosition.X, 4);
        Assert.Equal(expected.Y, camera.targetPosition.Y, 4);
        Assert.Equal(expected.Z, camera.targetPosition.Z, 4);

        // At a thirtieth per frame, 600 frames leave (29/30)^600 of the gap, far less than the
        // 0.01 allowed.
        game.Step(600);
        Assert.True(Vector3.Distance(goal, camera.targetPosition) < 0.01f, $"target {camera.targetPosition}");
    }

    [Theory]
    [InlineData(ParkDirection.Left, 2f, 1f)]
    [InlineData(ParkDirection.Right, 2f, -1f)]
    [InlineData(ParkDirection.Left, 0.5f, 1f)]
    public void A_shake_rolls_the_view_to_the_side_of_its_direction_and_ends_level(ParkDirection dir, float amount, float sign)
    {
        using var game = RunWithHeldCar();
        var camera = The.camera!;
        var peak = 0f;
        camera.Shake(dir, amount, 1f);
        for (var i = 0; i < 30; i++)
        {
            game.Step();
            // Magnitudes are compared but the signed value is kept, so the peak tells both the
            // side and the size of the roll.
            if (MathF.Abs(camera.roll) > MathF.Abs(peak))
            {
                peak = camera.roll;
            }
        }
        Assert.Equal(sign, MathF.Sign(peak));
        // For an amount of 2 the peak must lie between 1.6 and 2.2, for 0.5 between 0.4 and 0.55.
        Assert.InRange(MathF.Abs(peak), amount * 0.8f, amount * 1.1f);
        // The roll reaches the camera itself.
        Assert.Equal(Mathf.Euler(camera.pitch, camera.yaw, camera.roll), camera.Transform.Rotation);

        game.Step(40);
        Assert.Equal(0f, camera.roll, 4);
    }

    [Fact]
    public void A_shake_that_replaces_a_running_one_still_leaves_the_view_level()
    {
        using var game = RunWithHeldCar();
        var camera = The.camera!;
        camera.Shake(ParkDirection.Left, 2f, 1f);
        game.Step(5);
        Assert.NotEqual(0f, camera.roll);

        // The second shake starts while the view is still tilted. If it took that tilt as its rest
        // position, the view would stay crooked once it ended.
        camera.Shake(ParkDirection.Right, 0.5f, 1f);
        game.Step(70);

        Assert.Equal(0f, camera.roll, 4);
    }

    /// <summary>
    /// The sign of the yaw follows the side of the street the car is on; a car in the very middle
    /// counts as being on the positive side.
    /// </summary>
    [Theory]
    [InlineData(1.75f, 58f)]
    [InlineData(-1.75f, -58f)]
    [InlineData(0f, 58f)]
    public void The_level_finish_swing_ends_close_to_the_car_turned_toward_its_kerb_and_plays_once(float carX, float yaw)
    {
        using var game = RunWithHeldCar();
        var camera = The.camera!;
        var car = The.player!;
        Put(car, carX, 30);
        game.Step(5);
        game.Logic.levelComplete = true;

        camera.StartFinishAnimation();
        game.Step(45);
        var midway = camera.distance;
        // Strictly between the final 4 and the tuned distance, which shows that the swing is under
        // way when it is asked for again.
        Assert.InRange(midway, 4.01f, CameraTuning.Current.distance - 0.01f);
        // A second level finish in the same scene does not start the swing again.
        camera.StartFinishAnimation();
        // This ends 95 frames after the first call; a restarted swing would have had only 50 of
        // them to reach its final values.
        game.Step(50);

        Assert.True(camera.cutscene);
        Assert.Equal(4f, camera.distance, 3);
        Assert.Equal(25f, camera.pitch, 3);
        Assert.Equal(yaw, camera.yaw, 3);
        // The swing centres on the car itself: for x = 1.75 the target is at 1.75, not at the half
        // of it used while following.
        Assert.True(Vector3.Distance(car.Transform.Position, camera.targetPosition) < 1e-3f);
        Assert.Equal(4f, Vector3.Distance(camera.Transform.Position, car.Transform.Position), 2);

        // The view stays where the swing left it.
        game.Step(60);
        Assert.Equal(4f, camera.distance, 3);
        Assert.True(Vector3.Distance(car.Transform.Position, camera.targetPosition) < 1e-3f);
    }

    /// <summary>
    /// Each row breaks one field: an angle out of range, a zero distance, a curve with no keys and
    /// a curve with a single key.
    /// </summary>
    [Theory]
    [InlineData("{\"pitch\": 120}", "pitch")]
    [InlineData("{\"distance\": 0}", "distance")]
    [InlineData("{\"shakeCurve\": {\"keys\": []}}", "shakeCurve")]
    [InlineData("{\"finishCutsceneCurve\": {\"keys\": [[0, 0, 1]]}}", "finishCutsceneCurve")]
    public void Broken_camera_tuning_is_refused_with_the_file_and_the_field(string json, string field)
    {
        var e = Assert.Throws<ContentException>(() => CameraTuning.Parse(json, "camera.json"));
        Assert.Contains("camera.json", e.Message);
        Assert.Contains(field, e.Message);
    }

    [Fact]
    public void The_shipped_camera_tuning_reads_and_its_shake_starts_and_ends_at_rest()
    {
        var t = CameraTuning.Load(CameraTuning.DefaultPath);
        // The camera follows from 10 behind: close enough for the car to read, far enough to see the spots coming.
        Assert.Equal(10f, t.distance);
        // The shake curve has to be 0 at both ends so that the roll starts and stops without a
        // jump; the finish curve runs from 0 to 1, from the following view to the close one.
        Assert.Equal(0f, t.shakeCurve.Evaluate(0f));
        Assert.Equal(0f, t.shakeCurve.Evaluate(1f));
        Assert.Equal(0f, t.finishCutsceneCurve.Evaluate(0f));
        Assert.Equal(1f, t.finishCutsceneCurve.Evaluate(1f));
    }
}

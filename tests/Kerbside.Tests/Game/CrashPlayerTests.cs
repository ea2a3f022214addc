/*
 * Puts the player's car through crashes with DriveFixture and checks what follows: whether the run
 * ends, whether a forgiving ability is used up, and which particles and sounds appear. Some tests
 * start a run and steer with held keys while the game steps; others call PlayerCrash,
 * SkinCrashEffect or StartTireScreechingSound on the car directly. Results are read largely from
 * static state such as GameLogic.LOSE_TYPE, Var and The, so each assertion depends on the steps
 * made just before it.
 */
using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Input;
using Kerbside.Game.Core;
using Kerbside.Game.Effects;
using Kerbside.Game.Sound;
using Kerbside.Game.Street;

namespace Kerbside.Tests.Game;

public sealed class CrashPlayerTests
{
    /// <summary>
    /// Converts seconds to frames at 60 a second, less one: 0.4 seconds gives 24 - 1 = 23.
    /// </summary>
    private static int FramesFor(float seconds) => (int)MathF.Round(seconds * 60f) - 1;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Drifting_into_a_parked_car_knocks_it_away_and_crashes_unless_the_car_pushes_others_aside(bool pushAway)
    {
        using var f = new DriveFixture();
        f.StartRun();
        if (pushAway)
        {
            f.Give(VehicleAbility.Type.PushAwayOtherCars);
            Assert.True(f.Car.pushAwayOtherCars);
        }
        var spot = f.SpotAhead(ParkDirection.Left, 0.7f);
        // Takes its distance along the road from the spot and stands on the negative X side, the
        // side Key.Left steers towards.
        var other = f.ParkedCar(new Vector3(-Var.roadWidth, 0f, spot.Transform.Position.Z));
        f.Game.Step();
        var car = f.Car;
        f.Input.Hold(Key.Left);
        Assert.True(f.Game.RunUntil(() => other.state == Vehicle.State.Crashed, 50));
        var thrown = other.skin!.body!;
        // A kinematic body is not moved by forces, so it must have been released for the hit to
        // throw it. This holds in both cases; only what happens to the player's car differs.
        Assert.False(thrown.IsKinematic);
        Assert.True(thrown.Velocity.Y > 2.5f, $"{thrown.Velocity}");
        if (pushAway)
        {
            Assert.Equal(Vehicle.State.Parking, car.state);
            Assert.True(f.Game.Logic.sessionActive);
            return;
        }
        Assert.Equal(Vehicle.State.Crashed, car.state);
        Assert.Equal(LoseType.Crash, GameLogic.LOSE_TYPE);
        Assert.Equal(2, EffectPool.Of(car.Scene).CountOf(The.resources!.templates.crashParticles!));
        Assert.NotNull(The.camera!.shakeCoroutine);
        Assert.True(The.camera.shakeCoroutine!.IsRunning);
    }

    [Fact]
    public void A_forgiving_ability_replaces_the_car_once_and_the_next_crash_ends_the_run()
    {
        using var f = new DriveFixture();
        f.StartRun();
        var forgive = f.Give(VehicleAbility.Type.CanCrash, maxUsages: 1);
        var first = f.Car;
        f.HoldFor(Key.Left, FramesFor(0.4f));
        Assert.Equal(Vehicle.State.Crashed, first.state);
        Assert.Equal(LoseType.None, GameLogic.LOSE_TYPE);
        Assert.Equal(1, forgive.usedCount);
        // Waits for a different car object and also for the reset to end. The pattern skips any
        // moment in which there is no player at all.
        Assert.True(f.Game.RunUntil(() => The.player is { } p && !ReferenceEquals(p, first) && !f.Game.Logic.resetting, 150));
        f.Game.Step(2);
        // the new car is the same deck car and keeps the used-up ability copy
        f.HoldFor(Key.Left, FramesFor(0.4f));
        // Reads f.Car again instead of using first, which is already crashed and would pass
        // without a second crash. The ability allows one use, so usedCount stays at 1 and this
        // crash counts as a loss.
        Assert.Equal(Vehicle.State.Crashed, f.Car.state);
        Assert.Equal(LoseType.Crash, GameLogic.LOSE_TYPE);
        Assert.Equal(1, forgive.usedCount);
    }

    [Fact]
    public void A_wreck_that_crashes_again_counts_nothing_twice()
    {
        using var f = new DriveFixture();
        f.StartRun();
        var forgive = f.Give(VehicleAbility.Type.CanCrash);
        var car = f.Car;
        // Starts above 0 so that the reset by the crash can be seen.
        Var.perfectStreak = 2;
        car.PlayerCrash(Vector3.UnitY, true, null);
        // The car is already a wreck, so this call must change nothing; if it counted,
        // crashesInARow and usedCount would be 2.
        car.PlayerCrash(Vector3.UnitY, true, null);
        Assert.Equal(0f, Var.perfectStreak);
        Assert.Equal(1, Var.crashesInARow);
        Assert.Equal(1, forgive.usedCount);
    }

    [Fact]
    public void A_crash_without_forgiveness_ends_the_run_once()
    {
        using var f = new DriveFixture();
        f.StartRun();
        var car = f.Car;
        car.PlayerCrash(Vector3.UnitY, true, null);
        Assert.Equal(LoseType.Crash, GameLogic.LOSE_TYPE);
        // Cleared by hand so that a second run end would show as Crash again; otherwise the last
        // check could not tell one ending from two.
        GameLogic.LOSE_TYPE = LoseType.None;
        // a second crash of the wreck would force the run end to start over
        car.PlayerCrash(Vector3.UnitY, true, null);
        Assert.Equal(LoseType.None, GameLogic.LOSE_TYPE);
    }

    [Fact]
    public void Crash_particles_keep_the_turn_of_their_template_and_stand_on_the_road()
    {
        using var f = new DriveFixture();
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 3f);
        var resources = The.resources!;
        var shipped = resources.templates.crashParticles;
        try
        {
            // Uses the same Build as the usual template, so the turn is the part under test.
            resources.templates.crashParticles = new EffectTemplate("turnedCrash", EffectTemplates.crashParticles.Build, turned);
            var burst = f.Car.SkinCrashEffect(f.Car.skin!, new Vector3(1f, 0.6f, 20f));
            Assert.NotNull(burst);
            // The dot product of two equal unit quaternions is 1, and the margin allows for
            // rounding. A burst left unturned would give the cosine of half of 60 degrees, about
            // 0.866.
            Assert.True(Quaternion.Dot(turned, burst.Transform.Rotation) > 0.9999f, $"{burst.Transform.Rotation}");
            Assert.Equal(new Vector3(1f, 0.6f, 20f), burst.Transform.Position);
        }
        finally
        {
            // The templates are reached through a static, so the usual one goes back even when an
            // assertion fails.
            resources.templates.crashParticles = shipped;
        }
    }

    [Fact]
    public void The_tyre_screech_is_the_car_model_own_else_the_street_skid()
    {
        using var f = new DriveFixture();
        Audio.enabled = true;
        var car = f.Car;
        // Silence is enough, because the clip is recognised by reference and not by its sound.
        var own = new AudioClip("own screech", new float[4410]);
        car.skin!.tireStrechGroup = new AudioGroup("screech", AudioGroup.Type.One, own);
        car.StartTireScreechingSound();
        Assert.Same(own, car.tireScreetchSound?.source?.Clip);

        car.skin.tireStrechGroup = null;
        car.StartTireScreechingSound();
        var skid = The.resources!.sounds.skid.clipList!;
        // The second start must replace the first sound, or the car's own clip would still be
        // found here. Any clip of the skid list is accepted.
        Assert.Contains(car.tireScreetchSound?.source?.Clip, skid);
    }
}

/*
 * Checks the police car on its own, without the run end that normally calls it. StandingPlayer
 * gives a game whose player car stays put, and SendPolice creates a car from the template of the
 * game logic, facing the player. The tests then step frames and follow its states: Driving until
 * it is near the player, Parked once the siren goes on, Driving again when sent away, or Crashed.
 * Positions and speeds are worked out from 60 frames a second.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Game.Core;
using Kerbside.Game.Driving;
using Kerbside.Game.Street;

namespace Kerbside.Tests.Game;

public sealed class PoliceCarTests
{
    /// <summary>
    /// Half a turn about the vertical axis makes the car look towards negative Z. The tests place
    /// it at a higher Z than the player or the camera, so it drives at them.
    /// </summary>
    private static readonly Quaternion FacingThePlayer = Mathf.Euler(0f, 180f, 0f);

    /// <summary>The game with its player car standing still, as after a park that brings the police.</summary>
    private static GameTestHost StandingPlayer()
    {
        // The player car is there after a few frames. Its base speed is set to 0 and its state to
        // Parked so that its Z can serve as a fixed mark for the distances.
        var game = new GameTestHost();
        game.Step(3);
        var player = The.player!;
        player.SetBaseSpeed(0f);
        player.state = Vehicle.State.Parked;
        return game;
    }

    private static PoliceCar SendPolice(GameTestHost game, Vector3 at) =>
        game.Logic.policeCarTemplate!(game.Host.App.Scenes.Current, at, FacingThePlayer);

    [Fact]
    public void The_police_car_drives_in_switches_its_siren_on_within_5_units_and_stops_in_half_a_second_near_the_player()
    {
        using var game = StandingPlayer();
        var player = The.player!;
        var pz = player.Z;
        var police = SendPolice(game, new Vector3(-0.8f, 0, pz + 25f));

        Assert.Same(police, The.policeCar);
        Assert.Equal("Police", police.skin!.carName);
        Assert.Equal(police.maxSpeed, police.speed);
        var siren = police.skin.Transform!.Find("Siren")!.GameObject;
        Assert.False(siren.ActiveSelf);

        Assert.True(game.RunUntil(() => police.state == Vehicle.State.Parked, 120));
        var atSiren = police.Transform.Position.Z;
        // The siren goes on at the first frame that finds the car within 5 units, so it may have
        // overshot the mark by up to one frame of travel. At a speed of 12 that is 12 / 60 = 0.2,
        // giving a range from 4.8 to 5 units ahead of the player. The extra 0.001 is for rounding.
        Assert.InRange(atSiren, pz + 5f - police.maxSpeed / 60f - 1e-3f, pz + 5f);
        Assert.True(police.SirenOn);
        Assert.True(siren.ActiveInHierarchy);

        // Half a second of game time, then it rests, between the player's car and where the siren went on.
        game.Step(30);
        Assert.Equal(0f, police.speed);
        var rest = police.Transform.Position.Z;
        Assert.InRange(rest, pz + 1f, pz + 1.6f);
        game.Step(60);
        Assert.Equal(rest, police.Transform.Position.Z);
        Assert.Equal(Vehicle.State.Parked, police.state);
        // It faces the player all the while.
        Assert.True(police.Transform.Forward.Z < -0.99f);
    }

    [Fact]
    public void A_police_car_sent_away_speeds_up_drives_past_the_camera_and_is_hidden_behind_it()
    {
        using var game = StandingPlayer();
        var cameraZ = The.camera!.Transform.Position.Z;
        var police = SendPolice(game, new Vector3(0.8f, 0, cameraZ + 4f));
        police.speed = 0f;
        // Dispose does not remove the car at once: it sends it off, and the object is hidden
        // later, when it has passed the camera. Speed is set to 0 first so that the gain can be
        // measured from nothing.
        police.Dispose();

        game.Step(30);
        // Thirty frames are half a second, and at 10 units of speed a second that makes 5.
        Assert.InRange(police.speed, 4.9f, 5.1f);
        Assert.Equal(Vehicle.State.Driving, police.state);
        Assert.False(police.SirenOn);

        // Counting starts at 30 because those frames were already stepped, and the speed formula
        // below needs the whole time since Dispose. After 90 frames in all it expects 15, or the
        // top speed if that is lower.
        var frames = 30;
        while (police.GameObject.ActiveSelf && frames < 300)
        {
            game.Step();
            frames++;
        }
        Assert.False(police.GameObject.ActiveSelf);
        Assert.True(police.Transform.Position.Z < The.camera.Transform.Position.Z);
        // It gained 10 units of speed a second all the way, up to its top speed.
        Assert.Equal(MathF.Min(police.maxSpeed, 10f * frames / 60f), police.speed, 1);
    }

    [Fact]
    public void A_crashed_police_car_tips_over_its_nose_at_its_speed_and_never_brakes()
    {
        using var game = StandingPlayer();
        var player = The.player!;
        var police = SendPolice(game, new Vector3(0, 0, player.Z + 12f));
        game.Step();
        // The speed is read before the crash, since the expected spin is worked out from the speed
        // the car had when it was hit.
        var speed = police.speed;

        police.Crash(new Vector3(0, 1f, -2f));

        Assert.Equal(Vehicle.State.Crashed, police.state);
        var spin = police.skin!.body!.AngularVelocity;
        // −2 × speed about the sideways axis, as far as the body's spin limit lets it.
        Assert.Equal(-MathF.Min(2f * speed, police.skin.body.MaxAngularVelocity), spin.X, 2);
        Assert.Equal(0f, spin.Y, 3);
        Assert.Equal(0f, spin.Z, 3);
        // The car was set 12 units ahead of the player. A second later it must still be Crashed
        // with the siren off, so the approach that parks a driving car no longer runs.
        game.Step(60);
        Assert.False(police.SirenOn);
        Assert.Equal(Vehicle.State.Crashed, police.state);
    }
}

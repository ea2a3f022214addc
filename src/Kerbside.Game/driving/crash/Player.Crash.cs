using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Game.Core;
using Kerbside.Game.Effects;
using Kerbside.Game.Services;
using Kerbside.Game.Sound;
using Kerbside.Game.Street;

namespace Kerbside.Game.Driving;

/// <summary>
/// Crashes of the player's car. While code drives the car its body is kinematic, so the drift tests
/// the car's collision box against the street itself every frame; a crash sets the body free and
/// decides what becomes of the run.
/// </summary>
public sealed partial class Player
{
    /// <summary>A parked car hit by the player's is thrown this fast away from it, plus <see cref="KnockUp"/> upward.</summary>
    public const float KnockAway = 2f;

    public const float KnockUp = 3.5f;

    // The overlap query's results, kept so that the every-frame test allocates nothing.
    private readonly List<Collider> _overlaps = [];

    /// <summary>
    /// Tests the car's collision box against the street. The first other car in it is crashed and thrown
    /// aside; the player's car crashes too, unless it pushes other cars away. True when the player's car crashed.
    /// </summary>
    public bool CollisionDetection()
    {
        if (skin is not { boxCollider: { IsDestroyed: false } box, Transform: { } model } own
            || Scene.FindModule<PhysicsWorld>() is not { } physics)
        {
            return false;
        }
        var rotation = model.Rotation;
        var center = model.Position + Vector3.Transform(box.Center, rotation);
        physics.OverlapBox(center, box.Size * 0.5f, rotation, _overlaps);
        for (var i = 0; i < _overlaps.Count; i++)
        {
            var hit = _overlaps[i];
            if (ReferenceEquals(hit, box) || hit.GetComponentInParent<CarModel>()?.skin is not { } otherSkin || ReferenceEquals(otherSkin, own))
            {
                continue;
            }
            var other = otherSkin.owner;
            var crashed = !pushAwayOtherCars;
            if (crashed)
            {
                PlayerCrash(velocity * 50f + new Vector3(0f, 2f, 0f), true, other);
            }
            if (other is { state: not State.Crashed })
            {
                other.Crash(Vector3.Zero);
                var d = other.Transform.Position - Transform.Position;
                d = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitX;
                if (otherSkin.body is { IsDestroyed: false, IsKinematic: false } thrown)
                {
                    thrown.Velocity = d * KnockAway + new Vector3(0f, KnockUp, 0f);
                    thrown.AngularVelocity = new Vector3(d.X, d.Z, 0f);
                }
            }
            _overlaps.Clear();
            return crashed;
        }
        _overlaps.Clear();
        return false;
    }

    /// <summary>
    /// The crash of the player's car and what it means for the run: the streak ends, the camera shakes,
    /// and unless the car stands in a legal spot after a crash that need not end the run, a forgiving
    /// ability replaces the car or the run ends. A car that has already crashed ignores it.
    /// </summary>
    /// <param name="push">The velocity the wreck flies off with.</param>
    /// <param name="endGame">The crash ends the run wherever the car stands.</param>
    /// <param name="otherVehicle">The car that was hit, if any: both get a burst in their colour.</param>
    public void PlayerCrash(Vector3 push, bool endGame, Vehicle? otherVehicle)
    {
        // A wreck hit again (a pit under a car already thrown, a prop) must not count the crash twice,
        // spend a forgiving charge again or start the run end over.
        if (state == State.Crashed)
        {
            return;
        }
        Crash(push);
        Var.ResetStreak();
        Var.crashesInARow++;
        Var.DecreaseDynamicDifficulty();
        The.camera?.Shake(currentParkDirection, endGame ? 2f : 0.5f, 1f);
        var forgive = endGame && ReferenceEquals(The.player, this) ? FirstAbility(VehicleAbility.Type.CanCrash) : null;
        var logic = The.gameLogic;
        if (!autoPlay)
        {
            var valid = ValidateParkingSpot();
            if (!valid || endGame)
            {
                if (forgive is { type: not VehicleAbility.Type.None })
                {
                    forgive.Use();
                    Log.Info("The crash ability has been used " + forgive.usedCount + "Time(s) now");
                    logic?.SoftRestart(1f);
                }
                else if (GameLogic.GAME_STATE == GameState.InGame)
                {
                    // The crash ends the run, also one already ended; the failure is reported once per run.
                    var wasLive = logic?.sessionActive == true;
                    logic?.GameOver(LoseType.Crash, GameOverType.Lose, true);
                    if (wasLive)
                    {
                        BraskKit.trackLevelFailed(Var.currentLevel, (int)Var.score);
                    }
                }
            }
        }
        else if (skin is { } wreck)
        {
            // The menu's wreck stays where it lies.
            if (wreck.boxCollider is { } box)
            {
                box.Enabled = false;
            }
            if (wreck.body is { IsDestroyed: false } body)
            {
                body.IsKinematic = true;
            }
        }
        if (otherVehicle?.skin is { } otherSkin && skin is { } mine)
        {
            var c1 = mine.GetCenter();
            var c2 = otherSkin.GetCenter();
            SkinCrashEffect(mine, Vector3.Lerp(c1, c2, 0.4f));
            SkinCrashEffect(otherSkin, Vector3.Lerp(c1, c2, 0.6f));
        }
        if (!Var.tutorialComplete)
        {
            logic?.TutorialUnpause();
        }
    }

    /// <summary>The car itself crashes: its body flies free, the crash sounds, the skid ends.</summary>
    public override void Crash(Vector3 push)
    {
        if (state == State.Crashed)
        {
            return;
        }
        base.Crash(push);
        Audio.PlayClipAt(The.resources?.sounds.crash, Transform.Position, 1f, 1f);
        StopTireScreechingSound();
        skin?.anim?.SetTrigger("StopMovement");
        StopSkidEffects();
    }

    /// <summary>
    /// Crash particles in <paramref name="targetSkin"/>'s colour at <paramref name="pos"/>, turned as their template
    /// is, their floor on the road below. None without a template.
    /// </summary>
    public GameEffect? SkinCrashEffect(VehicleSkin targetSkin, Vector3 pos)
    {
        if (The.resources?.templates.crashParticles is not { } template)
        {
            return null;
        }
        var burst = EffectPool.Of(Scene).Spawn<GameEffect>(template, pos, template.Rotation);
        if (burst.floor is { } floor)
        {
            floor.Position = new Vector3(pos.X, 0f, pos.Z);
        }
        burst.SetParticleColor(targetSkin.color);
        return burst;
    }
}

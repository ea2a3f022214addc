using System.Collections;
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Game.Core;
using Kerbside.Game.Sound;
using Kerbside.Game.Street;

namespace Kerbside.Game.Driving;

/// <summary>
/// The police car that comes to stop the player after a crash or a failed park: made 25 units ahead of
/// the player's car and turned to face it, it drives toward the player, switches its siren on once it is
/// close and brakes to a stop in half a second. After a revive it is put back standing and sent away
/// (<see cref="Dispose"/>): it then only drives off past the camera and is hidden behind it.
/// </summary>
public sealed class PoliceCar : Vehicle
{
    /// <summary>How far along the street from the player's car the siren goes on and the braking starts.</summary>
    public const float StopDistance = 5f;

    /// <summary>Braking lasts 1 / this many seconds.</summary>
    public const float BrakeRate = 2f;

    /// <summary>Speed gained per second while below <see cref="maxSpeed"/>.</summary>
    public const float Acceleration = 10f;

    /// <summary>The speed it drives in at.</summary>
    public float maxSpeed = 15f;

    /// <summary>Sent away: it only drives off.</summary>
    public bool disposed;

    private float _wheelSpin;

    /// <summary>The siren and its lights are on.</summary>
    public bool SirenOn { get; private set; }

    /// <summary>Made from the police car model, at full speed.</summary>
    protected override void Awake()
    {
        The.policeCar = this;
        GenerateSkin(CarCatalogue.Current.policeCar);
        speed = maxSpeed;
        if (Audio.enabled && Rng.Sounds.Range(0, 3) == 0)
        {
            Audio.PlayClip(SoundBank.Shared.policeDriveIn, 1f);
        }
    }

    // The police car is never pooled nor culled by the road generator.
    public override void Create()
    {
    }

    public override void Kill()
    {
    }

    public override void Loop()
    {
    }

    /// <summary>Sends the car away: it drives on, past the camera, and is hidden behind it.</summary>
    public void Dispose()
    {
        state = State.Driving;
        disposed = true;
    }

    protected override void LateUpdate()
    {
        VehicleLateUpdate();
        if (state == State.Crashed)
        {
            return;
        }
        var dt = Time.DeltaTime;
        // It comes toward the player and the camera, against the street's direction.
        var p = Transform.Position;
        Transform.Position = p with { Z = p.Z - speed * dt };
        _wheelSpin = AnimateWheels(skin, _wheelSpin, speed, dt);
        if (state != State.Driving)
        {
            return;
        }
        if (speed < maxSpeed)
        {
            speed += Acceleration * dt;
        }
        var z = Transform.Position.Z;
        if (disposed)
        {
            if (The.camera is { } camera && z < camera.Transform.Position.Z)
            {
                GameObject.SetActive(false);
            }
            return;
        }
        if (The.player is { IsDestroyed: false } player && z < player.Transform.Position.Z + StopDistance)
        {
            SwitchSirenOn();
            StartSequence(StopSequence());
        }
    }

    private void SwitchSirenOn()
    {
        SirenOn = true;
        if (Audio.enabled)
        {
            Audio.PlayClip(SoundBank.Shared.policeSiren, 0.75f);
        }
        if (skin?.Transform?.Find("Siren") is { } siren)
        {
            siren.GameObject.SetActive(true);
        }
    }

    /// <summary>Brakes from the current speed to a stop over half a second of game time, unless something else takes over.</summary>
    public IEnumerator StopSequence()
    {
        state = State.Parked;
        var t = 0f;
        var s0 = speed;
        while (t < 1f && state == State.Parked)
        {
            t += BrakeRate * Time.DeltaTime;
            speed = Mathf.Lerp(s0, 0f, t);
            yield return null;
        }
    }

    /// <summary>Crashes like any car, and the wreck tips over its nose at its speed.</summary>
    public override void Crash(Vector3 push)
    {
        if (state == State.Crashed)
        {
            return;
        }
        base.Crash(push);
        if (skin?.body is { IsDestroyed: false, IsKinematic: false } body)
        {
            body.AngularVelocity = new Vector3(-2f * speed, 0f, 0f);
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (The.policeCar == this)
        {
            The.policeCar = null;
        }
    }
}

using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Game.Core;
using Kerbside.Game.Driving;
using Kerbside.Game.Services;
using Kerbside.Game.Sound;

namespace Kerbside.Game.Street;

/// <summary>The kerb a spot, a car or a park belongs to.</summary>
public enum ParkDirection
{
    Left = 0,
    Right = 1,
}

/// <summary>
/// A car on the street: the player's, a roadside car or the police car. The vehicle itself is an empty
/// carrier; what it looks like, how fast it goes and what it earns come from the live copy of a car
/// model it carries as its "Skin" child (<see cref="GenerateSkin"/>). While code drives it the copy's
/// body is kinematic; a crash sets it free, and <see cref="Recover"/> puts it back.
/// </summary>
public abstract class Vehicle : GameEntity
{
    public enum State
    {
        Driving = 0,
        Parking = 1,
        Parked = 2,
        Crashed = 3,
    }

    /// <summary>The engine loop's full volume.</summary>
    public const float engineVolumeMax = 0.15f;

    /// <summary>How fast a rolling wheel turns, in degrees per street unit travelled.</summary>
    public const float WheelDegreesPerUnit = 32f;

    /// <summary>The live copy of the car model this vehicle carries.</summary>
    public VehicleSkin? skin;

    public State state = State.Driving;

    /// <summary>Go back to the pool once behind the camera (the player's and the police car's <see cref="Kill"/> do nothing).</summary>
    public bool autodestruct = true;

    /// <summary>Plays the model's engine loop, when the car has one (the player's car does).</summary>
    public AudioSource? engineAudioSource;

    /// <summary>Forward speed in street units per game second.</summary>
    public float speed;

    /// <summary>The speed the car returns to after a disturbance.</summary>
    public float baseSpeed;

    /// <summary>The length of the car's collision box; 0 without a model.</summary>
    public float BoxLength => skin?.BoxLength ?? 0f;

    public void SetBaseSpeed(float value)
    {
        baseSpeed = value;
        speed = value;
    }

    /// <summary>Shows the car on the street, counts it among the world's cars and undoes an earlier crash.</summary>
    public override void Create()
    {
        base.Create();
        if (addToList && The.world is { } world && !world.vehicles.Contains(this))
        {
            world.vehicles.Add(this);
        }
        Recover();
    }

    public override void Kill()
    {
        base.Kill();
        The.world?.vehicles.Remove(this);
    }

    /// <summary>
    /// Makes the live car model: a copy of <paramref name="specificSkin"/> (or of the next deck car when
    /// none is given) as this vehicle's "Skin" child, replacing any earlier copy, and the starting speed
    /// from the template's speed range at the run's parking points.
    /// </summary>
    public virtual void GenerateSkin(VehicleSkin? specificSkin)
    {
        if (skin?.GameObject is { IsDestroyed: false } old)
        {
            old.Destroy();
        }
        skin = null;
        specificSkin ??= CarDeck.GetNextCar(Var.selectedCars, false);
        // An empty deck never happens after loading; the first starting car keeps the street drawable if it does.
        specificSkin ??= CarCatalogue.Current.startingCars.Length > 0 ? CarCatalogue.Current.startingCars[0] : null;
        if (specificSkin is null)
        {
            return;
        }
        var copy = specificSkin.Clone();
        copy.owner = this;
        CarModelBuilder.BuildLive(copy, Transform);
        skin = copy;
        if (this is not Player)
        {
            GameObject.Name = specificSkin.carName;
        }
        var s = StartSpeed(specificSkin);
        if (this is Player && GameLogic.GAME_STATE == GameState.MainMenu)
        {
            s = Var.demoCarSpeed;
        }
        SetBaseSpeed(s);
        var engine = specificSkin.engineSound ?? SoundBank.Shared.engineLoop;
        if (engineAudioSource is { } source && engine is not null)
        {
            source.Clip = engine;
            source.Play();
        }
    }

    /// <summary>
    /// A model's speed at the run's parking points: from its start speed at none to its top speed at the
    /// most. With a single parking allowed there is no range to climb, and the start speed is used.
    /// </summary>
    public static float StartSpeed(VehicleSkin template)
    {
        var max = Var.maxParkingPoints;
        var t = max > 0 ? GameLogic.PARKING_POINTS / max : 0f;
        return Mathf.Lerp(template.minSpeed, template.maxSpeed, t);
    }

    protected override void LateUpdate() => VehicleLateUpdate();

    /// <summary>What every vehicle does after the frame's updates: the engine sound, and back to the pool once behind the camera.</summary>
    protected void VehicleLateUpdate()
    {
        if (engineAudioSource is { IsDestroyed: false } engine)
        {
            EngineSound(engine);
        }
        if (autodestruct && The.camera is { } camera && Transform.Position.Z < camera.Transform.Position.Z)
        {
            Kill();
        }
    }

    /// <summary>The engine rises with the speed while the car drives, and dies away once it stops or the game is paused.</summary>
    private void EngineSound(AudioSource engine)
    {
        var on = Audio.enabled;
        engine.Enabled = on;
        if (!on)
        {
            return;
        }
        var udt = Time.UnscaledDeltaTime;
        engine.Pitch = (speed - Var.defaultCarSpeed) * 0.05f + 1f;
        if (state == State.Driving && Time.TimeScale > 0f)
        {
            engine.Volume = engine.Volume < engineVolumeMax ? engine.Volume + udt : engineVolumeMax;
        }
        else if (engine.Volume > 0f)
        {
            engine.Volume -= 0.25f * udt;
            engine.Pitch -= 0.25f * udt;
            if (engine.Volume <= 0f)
            {
                engine.Enabled = false;
            }
        }
    }

    /// <summary>
    /// The car becomes a free physics body flying off at <paramref name="push"/>, tumbling, its loose parts
    /// thrown along. A car that already crashed ignores it.
    /// </summary>
    public virtual void Crash(Vector3 push)
    {
        if (state == State.Crashed)
        {
            return;
        }
        state = State.Crashed;
        if (skin?.body is not { IsDestroyed: false } body)
        {
            return;
        }
        Haptics.Impact(HapticImpact.Heavy);
        if (skin.boxCollider is { } box)
        {
            box.Enabled = false;
        }
        var torque = new Vector3(push.Z, 0f, push.X) * 20f;
        body.IsKinematic = false;
        body.Interpolate = true;
        body.ResetCenterOfMass();
        body.ResetInertiaTensor();
        body.Velocity = push;
        body.AddAngularImpulse(torque);
        foreach (var part in skin.smallBodies)
        {
            if (part is null || part.IsDestroyed)
            {
                continue;
            }
            part.Transform.SetParent(Transform);
            part.IsKinematic = false;
            part.Velocity = push;
            part.AddAngularImpulse(torque);
        }
    }

    /// <summary>
    /// Undoes a crash (a pooled car placed again): the car stands parked and upright on its vehicle's
    /// origin, its body kinematic and still. Nothing happens unless the car crashed.
    /// </summary>
    public virtual void Recover()
    {
        if (state != State.Crashed)
        {
            return;
        }
        state = State.Parked;
        if (skin?.body is not { IsDestroyed: false } body || skin.Transform is not { } model)
        {
            return;
        }
        if (skin.boxCollider is { } box)
        {
            box.Enabled = true;
        }
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        body.IsKinematic = true;
        body.Interpolate = false;
        body.ResetCenterOfMass();
        body.ResetInertiaTensor();
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        model.LocalPosition = Vector3.Zero;
        model.LocalRotation = Quaternion.Identity;
        // The loose parts go back on the car: left lying they would travel with this pooled car to its
        // next place on the street and lie beside it there.
        skin.RestoreLooseParts();
    }

    /// <summary>
    /// Rolls the wheels of <paramref name="model"/> for a car moving at <paramref name="speed"/> and eases
    /// each toward its target rotation. Returns the new rolling angle, kept in [0, 360).
    /// </summary>
    public static float AnimateWheels(VehicleSkin? model, float wheelSpin, float speed, float dt)
    {
        if (speed > 0)
        {
            wheelSpin += speed * WheelDegreesPerUnit * dt;
            if (wheelSpin > 360f)
            {
                wheelSpin -= 360f;
            }
            else if (wheelSpin < 0f)
            {
                wheelSpin += 360f;
            }
        }
        if (model is null)
        {
            return wheelSpin;
        }
        foreach (var wheel in model.wheels)
        {
            if (speed > 0)
            {
                wheel.Roll(wheelSpin);
            }
            wheel.EaseTowardTarget(15f * dt);
        }
        return wheelSpin;
    }

    protected override void OnDestroy() => The.world?.vehicles.Remove(this);
}

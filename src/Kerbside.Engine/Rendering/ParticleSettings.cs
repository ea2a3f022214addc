using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Scenes;

namespace Kerbside.Engine.Rendering;

public enum ParticleSimulationSpace
{
    /// <summary>Particles move with the emitter's object (position and rotation; its scale is ignored).</summary>
    Local,

    /// <summary>Particles stay where they were born when the emitter moves on (skid smoke, crash debris).</summary>
    World,
}

/// <summary>The system's main settings; the defaults are a generic five-second looping fountain.</summary>
public sealed class ParticleMainSettings
{
    private float _duration = 5f;
    private int _maxParticles = 1000;

    /// <summary>Seconds of one emission cycle (at least 0.05).</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = float.IsFinite(value) ? MathF.Max(value, 0.05f) : 5f;
    }

    public bool Looping { get; set; } = true;

    /// <summary>Seconds a particle lives.</summary>
    public FloatRange StartLifetime { get; set; } = 5f;

    /// <summary>Units per second along the shape's emission direction.</summary>
    public FloatRange StartSpeed { get; set; } = 5f;

    public FloatRange StartSize { get; set; } = 1f;

    /// <summary>Degrees.</summary>
    public FloatRange StartRotation { get; set; } = 0f;

    /// <summary>Degrees per second of spin.</summary>
    public FloatRange AngularVelocity { get; set; } = 0f;

    public ColorRange StartColor { get; set; } = Color.White;

    /// <summary>Multiplies the pull of gravity (9.81 units/s² down); 0 floats, negative rises like smoke.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Share of its speed a particle loses per second (0 none, 1 stops within a second or so).</summary>
    public float Drag { get; set; }

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;

    /// <summary>New particles are not made while this many live (1 to 100,000).</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set => _maxParticles = Math.Clamp(value, 1, 100_000);
    }

    /// <summary>Starts by itself on its first frame, and again whenever its object is shown.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Runs on real time, so that it goes on while the game is paused (interface effects).</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Each particle is a soft round puff (smoke, dust, spray) rather than a flat chip (debris, glitter).</summary>
    public bool Soft { get; set; }
}

/// <summary>A number of particles made at once at a time of the cycle, repeated <see cref="Cycles"/> times <see cref="Interval"/> apart.</summary>
public readonly record struct ParticleBurst(float Time, int Count, int Cycles = 1, float Interval = 0.01f);

public sealed class ParticleEmission
{
    public bool Enabled { get; set; } = true;

    /// <summary>Particles per second while emitting, spread evenly over the frames.</summary>
    public float RateOverTime { get; set; } = 10f;

    /// <summary>Bursts by cycle time; a burst at or after the duration never fires.</summary>
    public List<ParticleBurst> Bursts { get; } = [];
}

public enum ParticleShapeType
{
    /// <summary>From a point inside the radius, in every direction.</summary>
    Sphere,

    /// <summary>Like the sphere, but only towards the shape's forward half (+z).</summary>
    Hemisphere,

    /// <summary>From a disc of the radius across +z, spreading up to the angle from +z.</summary>
    Cone,

    /// <summary>From a point inside the box, along +z.</summary>
    Box,
}

/// <summary>Where particles are born and which way they go, in the emitter's local frame (+z forward).</summary>
public sealed class ParticleShape
{
    private float _angle = 25f;

    /// <summary>When off, particles start at the emitter and go along its forward.</summary>
    public bool Enabled { get; set; } = true;

    public ParticleShapeType Type { get; set; } = ParticleShapeType.Cone;

    public float Radius { get; set; } = 1f;

    /// <summary>Half-angle of the cone in degrees, 0 to 89.</summary>
    public float Angle
    {
        get => _angle;
        set => _angle = Mathf.Clamp(value, 0f, 89f);
    }

    public Vector3 BoxSize { get; set; } = Vector3.One;

    /// <summary>The shape's place and turn relative to the emitter's object.</summary>
    public Vector3 Offset { get; set; }

    public Quaternion Rotation { get; set; } = Quaternion.Identity;
}

public sealed class ParticleColorOverLifetime
{
    public bool Enabled { get; set; }

    /// <summary>Multiplied with each particle's start colour over its life.</summary>
    public ParticleGradient Gradient { get; set; } = ParticleGradient.FadeOut;
}

public sealed class ParticleSizeOverLifetime
{
    public bool Enabled { get; set; }

    /// <summary>Factor on the start size when born.</summary>
    public float Start { get; set; } = 1f;

    /// <summary>Factor on the start size when it dies; the factor runs in a straight line between.</summary>
    public float End { get; set; }
}

/// <summary>
/// A sphere particles cannot enter. Attached to a transform (the car body), its centre is in that
/// transform's local space and its radius grows with the transform's largest scale; otherwise both are
/// in the world.
/// </summary>
public readonly record struct ParticleCollisionSphere(Transform? Attached, Vector3 Center, float Radius)
{
    public static ParticleCollisionSphere At(Vector3 worldCenter, float radius) => new(null, worldCenter, radius);

    public static ParticleCollisionSphere On(Transform transform, Vector3 localCenter, float radius) => new(transform, localCenter, radius);
}

/// <summary>
/// Collisions keep particles out of spheres (the skid smoke flows around the car body instead of
/// through it) and above a ground plane (crash debris settles on the road).
/// </summary>
public sealed class ParticleCollision
{
    public bool Enabled { get; set; }

    public List<ParticleCollisionSphere> Spheres { get; } = [];

    /// <summary>Keeps particles above the horizontal plane at <see cref="GroundHeight"/>.</summary>
    public bool Ground { get; set; }

    public float GroundHeight { get; set; }

    /// <summary>A particle's collision radius is this, times its current size when <see cref="DynamicSize"/>.</summary>
    public float RadiusScale { get; set; } = 0.5f;

    public bool DynamicSize { get; set; } = true;

    /// <summary>
    /// On a sphere, a touching particle leaves along the outward direction at this speed (0 keeps its
    /// velocity and only puts it back on the surface). On the ground, the share of the falling speed
    /// that bounces back up (0 lands it).
    /// </summary>
    public FloatRange Bounce { get; set; } = 0f;

    /// <summary>Share per second of the velocity before the contact that a touching particle loses.</summary>
    public FloatRange Dampen { get; set; } = 0f;
}

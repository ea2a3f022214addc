using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;

namespace Kerbside.Game.Effects;

/// <summary>
/// Keeps a particle system's particles out of a car's collision spheres, so that the skid smoke flows
/// around the body instead of through it. It works on the particle system of its own object with that
/// system's collision settings (radius scale, bounce, dampen); the spheres are the car's, handed over when
/// the smoke is attached to a wheel.
/// <para>
/// The push happens after every component's late update (the car has made its move of the frame by then),
/// and a particle pushed out of one sphere into a neighbouring one is carried on out of both: at the end of
/// a frame no particle lies inside any sphere. Particles are kept out for as long as they live, also after
/// the drift has stopped the emitter.
/// </para>
/// </summary>
public sealed class ParticleSystemExtended : Component
{
    /// <summary>Nudge past a sphere's surface, so that rounding never leaves a particle just inside.</summary>
    private const float Clearance = 1e-4f;

    /// <summary>A particle's collision radius grows with its current size.</summary>
    public bool useDynamicParticleSize = true;

    /// <summary>The spheres the particles stay out of (the car's smoke colliders).</summary>
    public readonly List<ParticleCollisionSphere> sphereColliders = [];

    /// <summary>The particle system of this object.</summary>
    public ParticleSystem? system;

    private Particle[] _particles = [];
    private (Vector3 Center, float Reach)[] _world = [];
    private readonly Rng _rng = new(0);

    /// <summary>Keeps the particles out of a sphere collider (a car's smoke collider).</summary>
    public void AddSphere(SphereCollider collider)
    {
        ArgumentNullException.ThrowIfNull(collider);
        sphereColliders.Add(ParticleCollisionSphere.On(collider.Transform, collider.Center, collider.Radius));
    }

    public void AddSphere(ParticleCollisionSphere sphere) => sphereColliders.Add(sphere);

    protected override void Awake()
    {
        system ??= GetComponent<ParticleSystem>();
        _rng.Reseed(system?.RandomSeed ?? 0);
    }

    protected override void OnEnable() => SmokeColliders.Of(Scene).Add(this);

    protected override void OnDisable()
    {
        SmokeColliders.Of(Scene).Remove(this);
        // A pooled smoke is handed to another car next time.
        sphereColliders.Clear();
    }

    /// <summary>Moves every live particle that lies inside a sphere (grown by the particle's radius) onto its surface.</summary>
    internal void Resolve()
    {
        var ps = system;
        if (ps is null || ps.IsDestroyed || !ps.Collision.Enabled || sphereColliders.Count == 0 || ps.ParticleCount == 0)
        {
            return;
        }
        if (_particles.Length < ps.Main.MaxParticles)
        {
            _particles = new Particle[ps.Main.MaxParticles];
        }
        if (_world.Length < sphereColliders.Count)
        {
            _world = new (Vector3, float)[sphereColliders.Count];
        }
        var count = ps.GetParticles(_particles);
        var settings = ps.Collision;
        var dt = ps.Main.UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        var local = ps.Main.SimulationSpace == ParticleSimulationSpace.Local;
        var pos = ps.Transform.Position;
        var rot = ps.Transform.Rotation;
        var inv = Quaternion.Inverse(rot);
        var spheres = sphereColliders.Count;
        for (var s = 0; s < spheres; s++)
        {
            _world[s] = WorldSphere(sphereColliders[s]);
        }
        var changed = false;
        for (var i = 0; i < count; i++)
        {
            ref var p = ref _particles[i];
            var wp = local ? pos + Vector3.Transform(p.Position, rot) : p.Position;
            var wv = local ? Vector3.Transform(p.Velocity, rot) : p.Velocity;
            var r = settings.RadiusScale * (useDynamicParticleSize ? p.Size : 1f);
            var touched = false;
            var away = Vector3.UnitY;
            for (var s = 0; s < spheres; s++)
            {
                var (c, radius) = _world[s];
                var reach = r + radius;
                var d = wp - c;
                var dist2 = d.LengthSquared();
                if (dist2 >= reach * reach)
                {
                    continue;
                }
                var dist = MathF.Sqrt(dist2);
                var dir = dist > 1e-6f ? d / dist : Vector3.UnitY;
                wp = c + dir * (reach + Clearance);
                var before = wv;
                if (!settings.Bounce.IsZero)
                {
                    wv = dir * settings.Bounce.Evaluate(_rng);
                }
                if (!settings.Dampen.IsZero)
                {
                    wv -= before * (settings.Dampen.Evaluate(_rng) * dt);
                }
                touched = true;
                away = dir;
            }
            if (!touched)
            {
                continue;
            }
            wp = LeaveAll(wp, away, r, spheres);
            p.Position = local ? Vector3.Transform(wp - pos, inv) : wp;
            p.Velocity = local ? Vector3.Transform(wv, inv) : wv;
            changed = true;
        }
        if (changed)
        {
            ps.SetParticles(_particles.AsSpan(0, count));
        }
    }

    /// <summary>
    /// Carries a point along <paramref name="direction"/> until it lies in none of the spheres. A ray crosses a
    /// sphere once, so each sphere is left at most once and this ends within one step per sphere.
    /// </summary>
    private Vector3 LeaveAll(Vector3 point, Vector3 direction, float radius, int spheres)
    {
        for (var step = 0; step <= spheres; step++)
        {
            var inside = false;
            for (var s = 0; s < spheres; s++)
            {
                var (c, r) = _world[s];
                var reach = r + radius;
                var m = point - c;
                var cc = m.LengthSquared() - reach * reach;
                if (cc >= 0f)
                {
                    continue;
                }
                var b = Vector3.Dot(m, direction);
                var t = -b + MathF.Sqrt(b * b - cc);
                point += direction * (t + Clearance);
                inside = true;
            }
            if (!inside)
            {
                break;
            }
        }
        return point;
    }

    private static (Vector3 Center, float Reach) WorldSphere(ParticleCollisionSphere sphere)
    {
        if (sphere.Attached is not { } t)
        {
            return (sphere.Center, sphere.Radius);
        }
        var scale = Vector3.Abs(t.LossyScale);
        return (t.TransformPoint(sphere.Center), sphere.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
    }
}

/// <summary>The scene's smoke that must stay out of cars: resolved after every component's late update.</summary>
internal sealed class SmokeColliders : ISceneModule
{
    private readonly List<ParticleSystemExtended> _systems = [];

    public static SmokeColliders Of(Scene scene) => scene.GetModule<SmokeColliders>();

    public void Add(ParticleSystemExtended system)
    {
        if (!_systems.Contains(system))
        {
            _systems.Add(system);
        }
    }

    public void Remove(ParticleSystemExtended system) => _systems.Remove(system);

    public void AfterLateUpdate(Scene scene)
    {
        for (var i = 0; i < _systems.Count; i++)
        {
            _systems[i].Resolve();
        }
    }

    public void Unload(Scene scene) => _systems.Clear();
}

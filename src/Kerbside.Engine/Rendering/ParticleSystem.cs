using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Scenes;

namespace Kerbside.Engine.Rendering;

/// <summary>
/// Simple particles (skid smoke, crash bits, hydrant spray), simulated by the engine after the frame's
/// updates and drawn by the renderer as camera-facing squares.
/// <para>
/// It draws from a generator of its own, so that effects never shift the gameplay's random draws; the
/// seed comes from the shared generator's seed and the system's place in the order of creation within
/// its scene, so the same run gives the same smoke. It counts game time (frozen while the game is
/// paused) unless <see cref="ParticleMainSettings.UseUnscaledTime"/> is set. Once its buffer is made
/// (on the first emission, and again only if <see cref="ParticleMainSettings.MaxParticles"/> changes) a
/// frame allocates nothing. Hiding its object stops it and clears its particles.
/// </para>
/// </summary>
public sealed class ParticleSystem : Component, IRenderContributor
{
    private const float Gravity = 9.81f;
    private Particle[] _particles = [];
    private (Vector3 Center, float Radius)[] _spheres = [];
    private int _count;
    private readonly Rng _rng = new(0);
    private float _cycleTime;
    private float _rateDebt;
    private bool _playing;
    private bool _emitting;
    private bool _hasLastPose;
    private Vector3 _lastPosition;
    private Quaternion _lastRotation = Quaternion.Identity;

    public ParticleMainSettings Main { get; } = new();

    public ParticleEmission Emission { get; } = new();

    public ParticleShape Shape { get; } = new();

    public ParticleColorOverLifetime ColorOverLifetime { get; } = new();

    public ParticleSizeOverLifetime SizeOverLifetime { get; } = new();

    public ParticleCollision Collision { get; } = new();

    /// <summary>From <see cref="Play"/> until <see cref="Stop"/>, or until a one-shot system has emitted and its last particle died.</summary>
    public bool IsPlaying => _playing;

    /// <summary>Making new particles now (a one-shot system stops at the end of its duration).</summary>
    public bool IsEmitting => _emitting;

    /// <summary>Emitting or still showing particles.</summary>
    public bool IsAlive => _emitting || _count > 0;

    public int ParticleCount => _count;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float PlaybackTime => _cycleTime;

    public int RandomSeed { get; private set; }

    /// <summary>Restarts the system's own generator (tests, replays).</summary>
    public void Reseed(int seed)
    {
        RandomSeed = seed;
        _rng.Reseed(seed);
    }

    protected override void Awake() => Reseed(EffectSeeds.Next(Scene));

    // Play on awake waits for the first frame, so that code can set the system up after adding it.
    protected override void Start()
    {
        if (Main.PlayOnAwake && !_playing)
        {
            Play();
        }
    }

    protected override void OnEnable()
    {
        if (Started && Main.PlayOnAwake)
        {
            Play();
        }
    }

    protected override void OnDisable() => Stop(clear: true);

    /// <summary>Starts emitting; a stopped or finished system starts its cycle again, a playing one goes on.</summary>
    public void Play()
    {
        if (_playing && _emitting)
        {
            return;
        }
        _cycleTime = 0f;
        _rateDebt = 0f;
        _playing = true;
        _emitting = true;
        _hasLastPose = false;
    }

    /// <summary>Stops emitting; the particles alive fly on and die out, unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        _emitting = false;
        if (clear)
        {
            Clear();
        }
    }

    /// <summary>Removes every particle at once.</summary>
    public void Clear() => _count = 0;

    /// <summary>Makes particles now at the emitter, playing or not (crash bursts).</summary>
    public void Emit(int count)
    {
        EnsureBuffer();
        var pos = Transform.Position;
        var rot = Transform.Rotation;
        for (var i = 0; i < count && _count < _particles.Length; i++)
        {
            Spawn(pos, rot, 0f, Vector3.Zero);
        }
    }

    /// <summary>Copies the live particles (simulation space) into <paramref name="into"/>; returns how many.</summary>
    public int GetParticles(Span<Particle> into)
    {
        var n = Math.Min(_count, into.Length);
        _particles.AsSpan(0, n).CopyTo(into);
        return n;
    }

    /// <summary>Replaces the live particles; those with no lifetime left are dropped, and at most the maximum are kept.</summary>
    public void SetParticles(ReadOnlySpan<Particle> particles)
    {
        EnsureBuffer();
        _count = 0;
        foreach (var p in particles)
        {
            if (_count == _particles.Length)
            {
                break;
            }
            if (p.RemainingLifetime > 0f)
            {
                _particles[_count++] = p;
            }
        }
    }

    protected override void LateUpdate()
    {
        var dt = Main.UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        var pos = Transform.Position;
        var rot = Transform.Rotation;
        if (dt <= 0f)
        {
            return;
        }
        if (!_hasLastPose)
        {
            _lastPosition = pos;
            _lastRotation = rot;
            _hasLastPose = true;
        }
        EnsureBuffer();
        var gravity = new Vector3(0f, -Gravity * Main.GravityModifier, 0f);
        var localGravity = Main.SimulationSpace == ParticleSimulationSpace.Local ? Vector3.Transform(gravity, Quaternion.Inverse(rot)) : gravity;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0f)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            Integrate(ref p, dt, localGravity);
            UpdateLook(ref p);
        }
        if (_emitting)
        {
            EmitOverFrame(dt, pos, rot, localGravity);
        }
        if (Collision.Enabled && (Collision.Ground || Collision.Spheres.Count > 0))
        {
            Collide(dt, pos, rot);
        }
        _lastPosition = pos;
        _lastRotation = rot;
        if (_playing && !_emitting && _count == 0)
        {
            _playing = false;
        }
    }

    public void Contribute(RenderFrame frame, App app)
    {
        if (_count == 0)
        {
            return;
        }
        var local = Main.SimulationSpace == ParticleSimulationSpace.Local;
        var pos = Transform.Position;
        var rot = Transform.Rotation;
        for (var i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            if (p.Color.A <= 0f || p.Size <= 0f)
            {
                continue;
            }
            frame.Particles.Add(new ParticleDraw
            {
                Position = local ? pos + Vector3.Transform(p.Position, rot) : p.Position,
                Size = p.Size,
                Color = p.Color,
                Rotation = p.Rotation,
                Soft = Main.Soft,
            });
        }
    }

    private void EnsureBuffer()
    {
        if (_particles.Length != Main.MaxParticles)
        {
            Array.Resize(ref _particles, Main.MaxParticles);
            _count = Math.Min(_count, _particles.Length);
        }
    }

    /// <summary>
    /// Rate and bursts over the frame [0, dt). Each particle is born at its exact moment within the frame:
    /// where the emitter was then, and already aged by the rest of the frame, so that smoke behind a fast
    /// car is an even trail rather than a clump per frame.
    /// </summary>
    private void EmitOverFrame(float dt, Vector3 pos, Quaternion rot, Vector3 gravity)
    {
        var duration = Main.Duration;
        var start = _cycleTime;
        // A one-shot system stops emitting at the end of its duration, maybe within this frame.
        var window = Main.Looping ? dt : MathF.Min(dt, duration - start);
        if (Emission.Enabled && Emission.RateOverTime > 0f && window > 0f)
        {
            var rate = Emission.RateOverTime;
            var total = _rateDebt + rate * window;
            var n = (int)MathF.Floor(total);
            for (var k = 0; k < n && _count < _particles.Length; k++)
            {
                var at = (k + 1 - _rateDebt) / rate;
                SpawnAt(at, dt, pos, rot, gravity);
            }
            _rateDebt = total - n;
        }
        if (Emission.Enabled && Emission.Bursts.Count > 0)
        {
            // A looping frame may run past the end of the cycle into the next one.
            for (var cycle = 0; ; cycle++)
            {
                var offset = cycle * duration;
                var lo = cycle == 0 ? start : 0f;
                var hi = MathF.Min(start + window - offset, duration);
                FireBursts(lo, hi, offset - start, dt, pos, rot, gravity);
                if (!Main.Looping || start + window - offset <= duration)
                {
                    break;
                }
            }
        }
        var end = start + dt;
        if (end >= duration)
        {
            if (Main.Looping)
            {
                _cycleTime = end % duration;
            }
            else
            {
                _cycleTime = duration;
                _emitting = false;
            }
        }
        else
        {
            _cycleTime = end;
        }
    }

    /// <summary>Bursts whose cycle time lies in [lo, hi); <paramref name="shift"/> turns a cycle time into a time within the frame.</summary>
    private void FireBursts(float lo, float hi, float shift, float dt, Vector3 pos, Quaternion rot, Vector3 gravity)
    {
        var bursts = Emission.Bursts;
        for (var b = 0; b < bursts.Count; b++)
        {
            var burst = bursts[b];
            var cycles = Math.Max(burst.Cycles, 1);
            for (var c = 0; c < cycles; c++)
            {
                var t = burst.Time + c * MathF.Max(burst.Interval, 0f);
                if (t < lo || t >= hi || t >= Main.Duration)
                {
                    continue;
                }
                for (var k = 0; k < burst.Count && _count < _particles.Length; k++)
                {
                    SpawnAt(t + shift, dt, pos, rot, gravity);
                }
            }
        }
    }

    private void SpawnAt(float at, float dt, Vector3 pos, Quaternion rot, Vector3 gravity)
    {
        var f = dt > 0f ? Mathf.Clamp01(at / dt) : 1f;
        var age = MathF.Max(dt - at, 0f);
        var p = Vector3.Lerp(_lastPosition, pos, f);
        var r = Quaternion.Slerp(_lastRotation, rot, f);
        Spawn(p, r, age, gravity);
    }

    /// <summary>Makes one particle for an emitter at <paramref name="pos"/>, <paramref name="rot"/>, already <paramref name="age"/> seconds old.</summary>
    private void Spawn(Vector3 pos, Quaternion rot, float age, Vector3 gravity)
    {
        SampleShape(out var localPos, out var localDir);
        var speed = Main.StartSpeed.Evaluate(_rng);
        var lifetime = Main.StartLifetime.Evaluate(_rng);
        var size = Main.StartSize.Evaluate(_rng);
        var rotation = Main.StartRotation.Evaluate(_rng);
        var spin = Main.AngularVelocity.Evaluate(_rng);
        var color = Main.StartColor.Evaluate(_rng);
        if (lifetime - age <= 0f)
        {
            return;
        }
        var p = new Particle
        {
            StartLifetime = lifetime,
            RemainingLifetime = lifetime - age,
            StartSize = size,
            StartColor = color,
            Rotation = rotation,
            AngularVelocity = spin,
        };
        if (Main.SimulationSpace == ParticleSimulationSpace.World)
        {
            p.Position = pos + Vector3.Transform(localPos, rot);
            p.Velocity = Vector3.Transform(localDir, rot) * speed;
        }
        else
        {
            // In local space a particle born earlier in the frame was born where the object was then.
            var current = Transform.Rotation;
            var inv = Quaternion.Inverse(current);
            p.Position = Vector3.Transform(pos - Transform.Position, inv) + Vector3.Transform(localPos, inv * rot);
            p.Velocity = Vector3.Transform(localDir, inv * rot) * speed;
        }
        if (age > 0f)
        {
            Integrate(ref p, age, gravity);
        }
        UpdateLook(ref p);
        _particles[_count++] = p;
    }

    private void SampleShape(out Vector3 position, out Vector3 direction)
    {
        if (!Shape.Enabled)
        {
            position = Vector3.Zero;
            direction = Vector3.UnitZ;
            return;
        }
        var radius = MathF.Max(Shape.Radius, 0f);
        switch (Shape.Type)
        {
            case ParticleShapeType.Sphere:
            case ParticleShapeType.Hemisphere:
            {
                direction = RandomDirection();
                if (Shape.Type == ParticleShapeType.Hemisphere && direction.Z < 0f)
                {
                    direction.Z = -direction.Z;
                }
                position = direction * (radius * MathF.Cbrt(_rng.Value));
                break;
            }
            case ParticleShapeType.Box:
            {
                var h = Shape.BoxSize * 0.5f;
                position = new Vector3(_rng.Range(-h.X, h.X), _rng.Range(-h.Y, h.Y), _rng.Range(-h.Z, h.Z));
                direction = Vector3.UnitZ;
                break;
            }
            default:
            {
                // A point on the base disc; the farther out, the more it leans out, up to the cone's angle.
                var angle = _rng.Range(0f, MathF.Tau);
                var r = MathF.Sqrt(_rng.Value);
                var disc = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
                var tan = MathF.Tan(Shape.Angle * Mathf.Deg2Rad);
                position = new Vector3(disc * radius, 0f);
                direction = Vector3.Normalize(new Vector3(disc * tan, 1f));
                break;
            }
        }
        position = Shape.Offset + Vector3.Transform(position, Shape.Rotation);
        direction = Vector3.Transform(direction, Shape.Rotation);
    }

    private Vector3 RandomDirection()
    {
        var z = _rng.Range(-1f, 1f);
        var a = _rng.Range(0f, MathF.Tau);
        var s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(s * MathF.Cos(a), s * MathF.Sin(a), z);
    }

    private void Integrate(ref Particle p, float dt, Vector3 gravity)
    {
        p.Velocity += gravity * dt;
        if (Main.Drag > 0f)
        {
            p.Velocity *= MathF.Max(0f, 1f - Main.Drag * dt);
        }
        p.Position += p.Velocity * dt;
        p.Rotation += p.AngularVelocity * dt;
    }

    private void UpdateLook(ref Particle p)
    {
        var t = p.NormalizedAge;
        var sizeFactor = SizeOverLifetime.Enabled ? Mathf.LerpUnclamped(SizeOverLifetime.Start, SizeOverLifetime.End, t) : 1f;
        p.Size = MathF.Max(p.StartSize * sizeFactor, 0f);
        p.Color = ColorOverLifetime.Enabled ? p.StartColor * ColorOverLifetime.Gradient.Evaluate(t) : p.StartColor;
    }

    /// <summary>Pushes particles out of the collision spheres and above the ground, in world space.</summary>
    private void Collide(float dt, Vector3 pos, Quaternion rot)
    {
        var spheres = Collision.Spheres;
        if (_spheres.Length < spheres.Count)
        {
            _spheres = new (Vector3, float)[spheres.Count];
        }
        for (var s = 0; s < spheres.Count; s++)
        {
            var sphere = spheres[s];
            if (sphere.Attached is { } t)
            {
                var scale = Vector3.Abs(t.LossyScale);
                _spheres[s] = (t.TransformPoint(sphere.Center), sphere.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
            }
            else
            {
                _spheres[s] = (sphere.Center, sphere.Radius);
            }
        }
        var local = Main.SimulationSpace == ParticleSimulationSpace.Local;
        var inv = Quaternion.Inverse(rot);
        var bounce = Collision.Bounce;
        var dampen = Collision.Dampen;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            var wp = local ? pos + Vector3.Transform(p.Position, rot) : p.Position;
            var wv = local ? Vector3.Transform(p.Velocity, rot) : p.Velocity;
            var r = Collision.RadiusScale * (Collision.DynamicSize ? p.Size : 1f);
            var touched = false;
            for (var s = 0; s < spheres.Count; s++)
            {
                var (c, radius) = _spheres[s];
                var d = wp - c;
                var reach = r + radius;
                var dist2 = d.LengthSquared();
                if (dist2 >= reach * reach)
                {
                    continue;
                }
                var dist = MathF.Sqrt(dist2);
                var dir = dist > 1e-6f ? d / dist : Vector3.UnitY;
                wp = c + dir * reach;
                var before = wv;
                if (!bounce.IsZero)
                {
                    wv = dir * bounce.Evaluate(_rng);
                }
                if (!dampen.IsZero)
                {
                    wv -= before * (dampen.Evaluate(_rng) * dt);
                }
                touched = true;
            }
            if (Collision.Ground && wp.Y < Collision.GroundHeight + r)
            {
                wp.Y = Collision.GroundHeight + r;
                var before = wv;
                if (wv.Y < 0f)
                {
                    wv.Y = -wv.Y * bounce.Evaluate(_rng);
                }
                if (!dampen.IsZero)
                {
                    wv -= before * (dampen.Evaluate(_rng) * dt);
                }
                touched = true;
            }
            if (touched)
            {
                p.Position = local ? Vector3.Transform(wp - pos, inv) : wp;
                p.Velocity = local ? Vector3.Transform(wv, inv) : wv;
            }
        }
    }
}

/// <summary>Hands each particle system of a scene its own seed, in the order the systems were made.</summary>
internal sealed class EffectSeeds : ISceneModule
{
    private int _made;

    public static int Next(Scene scene)
    {
        var seeds = scene.GetModule<EffectSeeds>();
        var index = seeds._made++;
        // The effects stream's seed is read, never drawn from: effects made on other frames do not move one another.
        return unchecked(Rng.Effects.Seed * 486_187_739 + (index + 1) * 16_777_619);
    }
}

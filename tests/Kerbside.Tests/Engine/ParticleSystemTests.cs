/*
 * Runs the particle system inside a headless host, frame by frame at 1/60 second, and compares
 * particle counts, positions and state flags with values worked out by hand. A test makes its host
 * first, then calls Emitter, which adds a nearly inert system to the running scene and lets the
 * test switch on the settings it checks. After host.Step the outcome is read from the system's own
 * properties, through Live for the stored particles, or through Drawn for what a render frame
 * would hold. Expected counts from a steady rate are rate × frames / 60, rounded down.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;

namespace Kerbside.Tests.Engine;

public sealed class ParticleSystemTests
{
    /// <summary>
    /// With handler exceptions not caught, an exception thrown inside a component reaches the test
    /// and fails it instead of ending up in the log. The fixed seed makes random speeds and
    /// directions repeat from run to run.
    /// </summary>
    private static HeadlessHost NewHost(int seed = 7) => new(new EngineOptions { CatchHandlerExceptions = false, Seed = seed });

    /// <summary>A still emitter: no rate, no speed, no shape, long-lived particles; each test turns on what it checks.</summary>
    private static ParticleSystem Emitter(Action<ParticleSystem>? setup = null, Vector3 position = default)
    {
        var go = new GameObject("effect");
        go.Transform.Position = position;
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.StartLifetime = 10f;
        ps.Main.StartSpeed = 0f;
        ps.Emission.RateOverTime = 0f;
        ps.Shape.Enabled = false;
        // Runs after the defaults above, so a test's own values win, for example a rate of 30 over
        // the 0 set here.
        setup?.Invoke(ps);
        return ps;
    }

    /// <summary>
    /// The buffer is sized from the current count, so one call reads back the whole population.
    /// Positions are in the system's simulation space: for a local system they are relative to the
    /// emitter, so use Drawn when a world position is needed.
    /// </summary>
    private static Particle[] Live(ParticleSystem ps)
    {
        var buffer = new Particle[ps.ParticleCount];
        ps.GetParticles(buffer);
        return buffer;
    }

    /// <summary>
    /// Builds a frame without stepping the host, so a test can move the emitter after the last step
    /// and see only that change.
    /// </summary>
    private static List<ParticleDraw> Drawn(HeadlessHost host)
    {
        var frame = new RenderFrame();
        host.App.BuildFrame(frame);
        return [.. frame.Particles];
    }

    /// <summary>
    /// The count is the whole part of rate × frames / 60, with the fraction carried from frame to
    /// frame. At 100 per second, 4 frames give 6.67, so 6; rounding down in each frame separately
    /// would give 4. At 0.5 per second, 119 frames give 0.99, so still none.
    /// </summary>
    [Theory]
    [InlineData(30f, 61, 30)]
    [InlineData(10f, 125, 20)]
    [InlineData(100f, 4, 6)]
    [InlineData(45f, 201, 150)]
    [InlineData(0.5f, 119, 0)]
    public void Rate_over_time_makes_its_particles_per_second_at_any_frame_count(float rate, int frames, int expected)
    {
        using var host = NewHost();
        var ps = Emitter(p => p.Emission.RateOverTime = rate);
        host.Step(frames);
        Assert.Equal(expected, ps.ParticleCount);
    }

    /// <summary>
    /// With a loop of 1 second the bursts fall at 0 s (5 particles), 0.5 s (3) and 0.75 s (3). So
    /// 40 frames (0.67 s) give 5 + 3 = 8 and 50 frames (0.83 s) give 11. At 70 frames (1.17 s) the
    /// loop has restarted and the burst at 0 has fired again, giving 16. The 10 second lifetime
    /// means no death disturbs the sums.
    /// </summary>
    [Theory]
    [InlineData(1, 5)]
    [InlineData(20, 5)]
    [InlineData(40, 8)]
    [InlineData(50, 11)]
    [InlineData(70, 16)]
    public void Bursts_fire_at_their_cycle_times_and_again_each_loop(int frames, int expected)
    {
        using var host = NewHost();
        var ps = Emitter(p =>
        {
            p.Main.Duration = 1f;
            p.Emission.Bursts.Add(new ParticleBurst(0f, 5));
            p.Emission.Bursts.Add(new ParticleBurst(0.5f, 3, Cycles: 2, Interval: 0.25f));
        });
        host.Step(frames);
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void A_one_shot_system_emits_for_its_duration_then_finishes_when_its_last_particle_dies()
    {
        using var host = NewHost();
        var ps = Emitter(p =>
        {
            p.Main.Looping = false;
            p.Main.Duration = 0.5f;
            p.Main.StartLifetime = 0.6f;
            p.Emission.RateOverTime = 45f;
        });
        // 33 frames are 0.55 s: past the 0.5 s of emission, which yields 45 × 0.5 = 22.5, so 22
        // particles, but before the first of them reaches its 0.6 s lifetime. The system has
        // stopped emitting yet still counts as playing, because particles remain.
        host.Step(33);
        Assert.Equal(22, ps.ParticleCount);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying);

        // 70 frames in total are 1.17 s, beyond the 1.1 s at which a particle born at the very end
        // of emission would die.
        host.Step(37);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void Particles_die_when_their_lifetime_runs_out()
    {
        using var host = NewHost();
        var ps = Emitter(p =>
        {
            p.Main.StartLifetime = 0.5f;
            // The system never starts playing here, so the test also shows that Emit works on a
            // stopped system and that its particles still age.
            p.Main.PlayOnAwake = false;
        });
        ps.Emit(10);
        // A lifetime of 0.5 s is 30 frames. Checking at 29 and at 31 leaves a frame on either
        // side, so float rounding at the exact moment of death cannot flip the result.
        host.Step(29);
        Assert.Equal(10, ps.ParticleCount);
        host.Step(2);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
    }

    /// <summary>
    /// In local space the particles are stored relative to a turned emitter, so gravity has to be
    /// converted into that space or they would fall sideways. Both cases are therefore compared in
    /// world space, through Drawn.
    /// </summary>
    [Theory]
    [InlineData(ParticleSimulationSpace.World)]
    [InlineData(ParticleSimulationSpace.Local)]
    public void Gravity_pulls_down_in_the_world_however_the_emitter_is_turned(ParticleSimulationSpace space)
    {
        using var host = NewHost();
        var ps = Emitter(p =>
        {
            p.Main.SimulationSpace = space;
            p.Main.GravityModifier = 1f;
        }, new Vector3(0, 5, 0));
        ps.Transform.Rotation = Mathf.Euler(30, 0, 90);
        ps.Emit(5);
        host.Step(30);
        var drawn = Drawn(host);
        Assert.Equal(5, drawn.Count);
        foreach (var d in drawn)
        {
            // half a second of free fall is about 1.2 units
            Assert.InRange(d.Position.Y, 5f - 1.4f, 5f - 1.1f);
            Assert.Equal(0f, d.Position.X, 3);
            Assert.Equal(0f, d.Position.Z, 3);
        }
    }

    /// <summary>
    /// Smoke starts at z = -3 and heads for a unit sphere at the origin, so its surface is 2 units
    /// away, about half a second at speed 4. The run with collision off proves that the jet really
    /// is aimed at the sphere; without it, the other run could pass because the smoke missed.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Collision_spheres_keep_smoke_out_of_the_car(bool collide)
    {
        using var host = NewHost();
        var ps = Emitter(p =>
        {
            p.Main.SimulationSpace = ParticleSimulationSpace.World;
            p.Main.StartSpeed = 4f;
            p.Main.StartLifetime = 3f;
            p.Emission.RateOverTime = 60f;
            p.Shape.Enabled = true;
            p.Shape.Type = ParticleShapeType.Cone;
            p.Shape.Angle = 10f;
            p.Shape.Radius = 0.1f;
            p.Collision.Enabled = collide;
            // A scale of 0 treats particles as points, so the sphere's own radius of 1 is the
            // exact closest distance to expect.
            p.Collision.RadiusScale = 0f;
            p.Collision.Spheres.Add(ParticleCollisionSphere.At(Vector3.Zero, 1f));
        }, new Vector3(0, 0, -3));
        var closest = float.MaxValue;
        var touching = 0;
        for (var f = 0; f < 120; f++)
        {
            host.Step();
            foreach (var p in Live(ps))
            {
                var d = p.Position.Length();
                closest = MathF.Min(closest, d);
                // Counts particles within 0.01 of the surface, which shows that some were actually
                // stopped there.
                touching += d < 1.01f ? 1 : 0;
            }
        }
        if (collide)
        {
            Assert.True(closest >= 1f - 1e-4f, $"a particle got {closest} from the centre");
            Assert.True(touching > 0, "no particle reached the sphere");
        }
        else
        {
            Assert.True(closest < 0.5f, "the smoke should have passed through the sphere");
        }
    }

    [Fact]
    public void A_bouncing_sphere_on_the_car_sends_smoke_away_at_the_bounce_speed()
    {
        using var host = NewHost();
        var car = new GameObject("car");
        car.Transform.Position = new Vector3(2, 0, 10);
        car.Transform.LocalScale = new Vector3(2, 2, 2);
        var ps = Emitter(p =>
        {
            p.Main.SimulationSpace = ParticleSimulationSpace.World;
            p.Collision.Enabled = true;
            p.Collision.RadiusScale = 0f;
            p.Collision.Bounce = 3f;
            // The sphere is given in the car's local space, so the car's scale of 2 applies to
            // both offset and radius: the centre is (2, 0 + 0.25 × 2, 10) = (2, 0.5, 10) and the
            // radius 0.5 × 2 = 1.
            p.Collision.Spheres.Add(ParticleCollisionSphere.On(car.Transform, new Vector3(0, 0.25f, 0), 0.5f));
        });
        // Placed by hand 0.2 from the centre, well inside the sphere, and at rest. The only way
        // out is along +z, and since it had no speed to reflect, the 3 units per second it leaves
        // with come from Bounce alone.
        ps.SetParticles([new Particle { Position = new Vector3(2, 0.5f, 10.2f), StartLifetime = 5f, RemainingLifetime = 5f, StartSize = 1f }]);

        host.Step();

        var p = Assert.Single(Live(ps));
        var center = new Vector3(2, 0.5f, 10);
        var outward = Vector3.UnitZ;
        Assert.Equal(1f, Vector3.Distance(p.Position, center), 4);
        Assert.Equal(outward * 3f, p.Velocity);
    }

    [Fact]
    public void Ground_collision_lands_falling_debris_on_the_road()
    {
        using var host = NewHost();
        var ps = Emitter(p =>
        {
            p.Main.SimulationSpace = ParticleSimulationSpace.World;
            p.Main.GravityModifier = 1f;
            p.Main.StartSpeed = new FloatRange(2f, 6f);
            p.Main.StartSize = 0.2f;
            p.Shape.Enabled = true;
            p.Shape.Type = ParticleShapeType.Hemisphere;
            p.Collision.Enabled = true;
            p.Collision.Ground = true;
            p.Collision.Bounce = 0.3f;
        }, new Vector3(0, 0.5f, 0));
        // Tips the hemisphere so that it throws upward instead of along the ground.
        ps.Transform.Rotation = Mathf.Euler(-90, 0, 0);
        ps.Emit(40);
        host.Step(180);
        var live = Live(ps);
        Assert.Equal(40, live.Length);
        // A particle of size 0.2 has a radius of 0.1, so a centre resting on the ground at y = 0
        // sits at 0.1. The upper bound shows that the bounces have died down after 3 seconds. All
        // 40 are still there because the default lifetime is 10 seconds.
        Assert.All(live, p => Assert.True(p.Position.Y >= 0.1f - 1e-5f && p.Position.Y < 0.2f, $"at height {p.Position.Y}"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Stop_ends_emission_and_the_smoke_dies_out_unless_cleared(bool clear)
    {
        using var host = NewHost();
        var ps = Emitter(p =>
        {
            p.Main.StartLifetime = 1f;
            p.Emission.RateOverTime = 30f;
        });
        host.Step(30);
        var alive = ps.ParticleCount;
        Assert.True(alive > 10);

        ps.Stop(clear);
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsEmitting);
        Assert.Equal(clear ? 0 : alive, ps.ParticleCount);
        var counts = new List<int>();
        // 61 frames are one more than the 1 second lifetime, so even a particle born in the last
        // frame before Stop is gone by the end.
        for (var f = 0; f < 61; f++)
        {
            host.Step();
            counts.Add(ps.ParticleCount);
        }
        // Pairs each count with the following one; a rise anywhere would mean a birth.
        Assert.True(counts.Zip(counts.Skip(1)).All(c => c.Second <= c.First), "no particle may be born after Stop");
        Assert.Equal(0, counts[^1]);
        Assert.False(ps.IsAlive);
        if (!clear)
        {
            Assert.True(counts[0] > 0);
        }
    }

    /// <summary>
    /// Runs one second of the same scene with or without effects, then takes one number from the
    /// shared generator. That number shows whether the effects used up any gameplay randomness. It
    /// is drawn while this run's host is still in place.
    /// </summary>
    private static Vector3[] RunSmoke(int seed, bool withEffects, out uint nextGameplayDraw)
    {
        using var host = NewHost(seed);
        var positions = Array.Empty<Vector3>();
        if (withEffects)
        {
            // A second system running beside the measured one, so the repeatability check also
            // covers several systems drawing random values in one scene.
            Emitter(p => p.Emission.RateOverTime = 5f);
            var ps = Emitter(p =>
            {
                p.Main.SimulationSpace = ParticleSimulationSpace.World;
                p.Main.StartSpeed = new FloatRange(1f, 3f);
                p.Main.StartSize = new FloatRange(0.2f, 0.6f);
                p.Shape.Enabled = true;
                p.Shape.Type = ParticleShapeType.Sphere;
                p.Emission.RateOverTime = 30f;
                p.Emission.Bursts.Add(new ParticleBurst(0f, 10));
            });
            host.Step(61);
            positions = [.. Live(ps).Select(p => p.Position)];
        }
        else
        {
            host.Step(61);
        }
        nextGameplayDraw = Rng.Shared.NextUInt();
        return positions;
    }

    [Fact]
    public void Effects_are_repeatable_by_seed_and_never_shift_the_gameplay_draws()
    {
        var a = RunSmoke(11, withEffects: true, out var drawAfterEffects);
        var b = RunSmoke(11, withEffects: true, out _);
        var other = RunSmoke(12, withEffects: true, out _);
        RunSmoke(11, withEffects: false, out var drawWithoutEffects);

        // 61 frames at 30 per second give 30, plus the burst of 10.
        Assert.Equal(40, a.Length);
        Assert.Equal(a, b);
        Assert.NotEqual(a, other);
        // Equal only if the particles draw from a stream of their own: had they used the shared
        // generator, its next number would differ between the two runs.
        Assert.Equal(drawWithoutEffects, drawAfterEffects);
    }

    /// <summary>
    /// 31 frames at 30 per second give 15.5, so 15 when time runs. With a time scale of 0 the
    /// system stands still unless it uses unscaled time.
    /// </summary>
    [Theory]
    [InlineData(1f, false, true)]
    [InlineData(0f, false, false)]
    [InlineData(0f, true, true)]
    public void Effects_follow_game_time_unless_set_to_real_time(float timeScale, bool unscaled, bool emits)
    {
        using var host = NewHost();
        var ps = Emitter(p =>
        {
            p.Emission.RateOverTime = 30f;
            p.Main.UseUnscaledTime = unscaled;
        });
        host.App.Time.TimeScale = timeScale;
        host.Step(31);
        Assert.Equal(emits ? 15 : 0, ps.ParticleCount);
    }

    [Fact]
    public void What_is_drawn_follows_colour_and_size_over_lifetime_and_the_emitter_in_local_space()
    {
        using var host = NewHost();
        var ps = Emitter(p =>
        {
            p.Main.StartLifetime = 1f;
            p.Main.StartSize = 2f;
            p.Main.StartColor = Color.Red;
            p.ColorOverLifetime.Enabled = true;
            p.SizeOverLifetime.Enabled = true;
            p.SizeOverLifetime.Start = 1f;
            p.SizeOverLifetime.End = 3f;
        });
        ps.Emit(1);
        host.Step(30);
        // Moved after the last step: the drawn position must still follow, so the conversion from
        // local to world space happens while the frame is built.
        ps.Transform.Position = new Vector3(10, 0, 0);

        var d = Assert.Single(Drawn(host));
        // At 30 of 60 frames the particle is halfway through its life: alpha is 0.5 while red is
        // untouched, and size is 2 × 2 = 4, the start size times the midpoint of 1 and 3.
        Assert.Equal(0.5f, d.Color.A, 2);
        Assert.Equal(1f, d.Color.R);
        Assert.Equal(4f, d.Size, 2);
        Assert.Equal(new Vector3(10, 0, 0), d.Position);
    }

    [Fact]
    public void No_more_than_max_particles_live_at_once()
    {
        using var host = NewHost();
        var ps = Emitter(p =>
        {
            p.Main.MaxParticles = 7;
            p.Emission.RateOverTime = 1000f;
        });
        // The rate alone would make over 160 particles in 10 frames. The later Emit shows that the
        // cap holds for manual emission too.
        host.Step(10);
        ps.Emit(5);
        Assert.Equal(7, ps.ParticleCount);
    }

    [Fact]
    public void A_hidden_effect_loses_its_particles_and_plays_again_when_shown()
    {
        using var host = NewHost();
        var ps = Emitter(p => p.Emission.RateOverTime = 30f);
        host.Step(20);
        Assert.True(ps.IsPlaying);

        ps.GameObject.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        host.Step(5);

        ps.GameObject.SetActive(true);
        Assert.True(ps.IsPlaying);
        Assert.Equal(0f, ps.PlaybackTime);
        // 21 frames at 30 per second give 10.5, so 10. Neither the 20 frames before hiding nor the
        // 5 hidden ones may carry over.
        host.Step(21);
        Assert.Equal(10, ps.ParticleCount);
    }

    [Fact]
    public void Play_on_awake_can_be_turned_off_after_adding_the_system()
    {
        using var host = NewHost();
        var ps = Emitter(p =>
        {
            // Set after AddComponent has returned, so the flag must not be acted on while the
            // component is being added.
            p.Main.PlayOnAwake = false;
            p.Emission.RateOverTime = 30f;
        });
        host.Step(20);
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);
        ps.Play();
        // Counting starts at Play: 21 frames give 10, where the full 41 would give 20.
        host.Step(21);
        Assert.Equal(10, ps.ParticleCount);
    }

    [Fact]
    public void Set_particles_drops_dead_ones_and_get_particles_reads_back_what_lives()
    {
        using var host = NewHost();
        // Of the four particles below, the second is dead and is skipped without using up a slot,
        // so the cap of 2 admits the first and third and drops the fourth.
        var ps = Emitter(p => p.Main.MaxParticles = 2);
        ps.SetParticles(
        [
            new Particle { Position = Vector3.UnitX, RemainingLifetime = 1f, StartLifetime = 1f },
            new Particle { Position = Vector3.UnitY, RemainingLifetime = 0f, StartLifetime = 1f },
            new Particle { Position = Vector3.UnitZ, RemainingLifetime = 2f, StartLifetime = 2f },
            new Particle { Position = -Vector3.UnitX, RemainingLifetime = 2f, StartLifetime = 2f },
        ]);
        // A buffer shorter than the population is filled as far as it goes, and the return value
        // is the number written, not the number alive.
        Span<Particle> small = stackalloc Particle[1];
        Assert.Equal(1, ps.GetParticles(small));
        Assert.Equal([Vector3.UnitX, Vector3.UnitZ], Live(ps).Select(p => p.Position));
    }
}

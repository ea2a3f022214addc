/*
 * Checks that smoke from a skidding wheel is kept out of the car's body, and that a finished smoke
 * effect goes back to its pool ready for use. DriftingSmoke spawns the effect on a wheel and may
 * hand it the body's spheres; a test then poses the car, steps the stage and lets Deepest measure
 * the worst overlap. The run without spheres is the control: it shows that the particles would
 * otherwise end up inside.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Effects;

namespace Kerbside.Tests.Game;

public sealed class SkidSmokeTests
{
    /// <summary>A car body as three overlapping spheres along its length, the way a car hands them to its smoke.</summary>
    private static readonly (Vector3 Center, float Radius)[] Body =
    [
        (new Vector3(0f, 0.45f, 0.6f), 0.55f),
        (new Vector3(0f, 0.5f, 0f), 0.62f),
        (new Vector3(0f, 0.45f, -0.6f), 0.55f),
    ];

    /// <summary>
    /// Wheel 3 sits at (0.45, 0.2, -0.55), about 0.52 from the centre of the rear sphere, whose
    /// radius is 0.55. Smoke is therefore born inside the body and must be pushed out.
    /// </summary>
    private static (SkidCar Car, GameEffect Smoke) DriftingSmoke(EffectStage stage, bool withSpheres, float bounce, float dampen)
    {
        var car = SkidCar.Make();
        var wheel = car.wheels[3];
        var smoke = stage.Pool.Spawn<GameEffect>(EffectTemplates.wheelSkidSmoke, wheel.Position, Quaternion.Identity, wheel);
        var ps = smoke.particleSystems[0];
        ps.Collision.Bounce = bounce;
        ps.Collision.Dampen = dampen;
        if (withSpheres)
        {
            var handler = smoke.GetComponent<ParticleSystemExtended>()!;
            foreach (var (c, r) in Body)
            {
                // The spheres are tied to the car's transform in its own coordinates, so they
                // slide and turn with it.
                handler.AddSphere(ParticleCollisionSphere.On(car.Transform, c, r));
            }
        }
        return (car, smoke);
    }

    /// <summary>The deepest a live particle reaches into the body (positive: inside by that much).</summary>
    private static float Deepest(SkidCar car, ParticleSystem ps)
    {
        var buffer = new Particle[ps.ParticleCount];
        ps.GetParticles(buffer);
        // Stays negative infinity when no particle is alive, which passes any upper limit; callers
        // need their own check that smoke exists.
        var deepest = float.NegativeInfinity;
        foreach (var p in buffer)
        {
            var r = ps.Collision.RadiusScale * p.Size;
            foreach (var (c, radius) in Body)
            {
                var centre = car.Transform.TransformPoint(c);
                // Overlap is the sum of the radii less the distance between centres: 0.55 and 0.1
                // at a distance of 0.6 give 0.05 inside.
                deepest = MathF.Max(deepest, radius + r - Vector3.Distance(p.Position, centre));
            }
        }
        return deepest;
    }

    /// <summary>
    /// Neither setting, bounce alone and dampen alone: particles must stay outside whatever happens
    /// to their speed.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.8f, 0f)]
    [InlineData(0f, 3f)]
    public void Skid_smoke_never_ends_a_frame_inside_the_cars_spheres(float bounce, float dampen)
    {
        using var stage = new EffectStage();
        var (car, smoke) = DriftingSmoke(stage, withSpheres: true, bounce, dampen);
        var ps = smoke.particleSystems[0];
        var most = 0;
        for (var i = 1; i <= 60; i++)
        {
            // The pose is set before the step, so particles are tested against the car's place in
            // this same frame.
            car.Drift(0f, i / 60f);
            stage.Step();
            most = Math.Max(most, ps.ParticleCount);
            Assert.True(Deepest(car, ps) <= 1e-4f, $"frame {i}: a particle is {Deepest(car, ps)} inside the car");
        }
        // Guards against an empty pass, as an effect that emitted nothing would satisfy every
        // depth check above.
        Assert.True(most > 20, $"only {most} smoke particles");

        // The drift is over: the last puffs still keep out while the car stands in them.
        ps.Stop();
        for (var i = 0; i < 30; i++)
        {
            stage.Step();
            Assert.True(Deepest(car, ps) <= 1e-4f);
        }
    }

    [Fact]
    public void Without_the_cars_spheres_the_same_smoke_would_pass_through_the_body()
    {
        // The fixture's emitter sits inside the body: the test above checks a real push.
        using var stage = new EffectStage();
        var (car, smoke) = DriftingSmoke(stage, withSpheres: false, 0f, 0f);
        var deepest = float.NegativeInfinity;
        for (var i = 1; i <= 60; i++)
        {
            car.Drift(0f, i / 60f);
            stage.Step();
            deepest = MathF.Max(deepest, Deepest(car, smoke.particleSystems[0]));
        }
        Assert.True(deepest > 0.2f);
    }

    [Fact]
    public void Stopped_skid_smoke_ends_itself_once_its_last_puff_is_gone_and_is_reused()
    {
        using var stage = new EffectStage();
        var (_, smoke) = DriftingSmoke(stage, withSpheres: true, 0f, 0f);
        stage.Step(30);
        Assert.True(smoke.GameObject.ActiveSelf);
        smoke.particleSystems[0].Stop();
        Assert.True(stage.Host.RunUntil(() => !smoke.GameObject.ActiveSelf, 200));
        Assert.Equal(0, smoke.particleSystems[0].ParticleCount);
        stage.Step();
        // Back in the pool, under its holder, and free of the old car's spheres.
        Assert.Equal("EffectPool", smoke.Transform.Parent?.GameObject.Name);
        // Spheres left behind would make the next user's smoke collide with a car it has nothing
        // to do with.
        Assert.Empty(smoke.GetComponent<ParticleSystemExtended>()!.sphereColliders);
        var again = stage.Pool.Spawn<GameEffect>(EffectTemplates.wheelSkidSmoke, Vector3.Zero, Quaternion.Identity);
        Assert.Same(smoke, again);
        // One instance in all: the second spawn took the pooled effect and created nothing.
        Assert.Equal(1, stage.Pool.CountOf(EffectTemplates.wheelSkidSmoke));
        stage.Step(5);
        // The effect went back with its emission stopped, so spawning has to start it again.
        Assert.True(again.particleSystems[0].IsEmitting);
    }
}

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;

namespace Kerbside.Bench;

/// <summary>
/// Per-frame costs of the effects: the memory column must read 0 B for the frame benchmarks (skid smoke
/// with its collision spheres), which run every frame of a drift. The skid marks' ribbons are measured
/// with the rest of a drift's effects in <see cref="EffectsBenchmarks"/>.
/// </summary>
[MemoryDiagnoser]
public class RenderingExtrasBench
{
    private HeadlessHost _host = null!;
    private ParticleSystem _smoke = null!;
    private RenderFrame _frame = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new EngineOptions { Seed = 1 });
        var car = new GameObject("car");
        var emitter = new GameObject("smoke", car.Transform);
        _smoke = emitter.AddComponent<ParticleSystem>();
        _smoke.Main.SimulationSpace = ParticleSimulationSpace.World;
        _smoke.Main.StartLifetime = new FloatRange(1f, 2f);
        _smoke.Main.StartSpeed = new FloatRange(0.5f, 1.5f);
        _smoke.Main.GravityModifier = -0.05f;
        _smoke.Main.MaxParticles = 500;
        _smoke.Emission.RateOverTime = 300f;
        _smoke.ColorOverLifetime.Enabled = true;
        _smoke.SizeOverLifetime.Enabled = true;
        _smoke.Collision.Enabled = true;
        _smoke.Collision.Ground = true;
        _smoke.Collision.Spheres.Add(ParticleCollisionSphere.On(car.Transform, new Vector3(0, 0.5f, 0.8f), 0.7f));
        _smoke.Collision.Spheres.Add(ParticleCollisionSphere.On(car.Transform, new Vector3(0, 0.5f, -0.8f), 0.7f));
        _frame = new RenderFrame();
        // Warm up: buffers made, the smoke at its full count.
        _host.App.Step();
        for (var i = 0; i < 200; i++)
        {
            car.Transform.Position += new Vector3(0, 0, 0.2f);
            _host.App.Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int SmokeFrame()
    {
        _host.App.Step();
        _frame.Particles.Clear();
        _smoke.Contribute(_frame, _host.App);
        return _frame.Particles.Count;
    }

    [Benchmark]
    public Mesh BuildCarBody()
    {
        var b = new MeshBuilder(2048);
        b.AddBevelledBox(new Vector3(0, 0.55f, 0), new Vector3(1.7f, 0.6f, 4f), 0.12f);
        b.AddBevelledBox(new Vector3(0, 1.05f, -0.2f), new Vector3(1.5f, 0.5f, 2f), 0.1f);
        for (var i = 0; i < 4; i++)
        {
            var x = i % 2 == 0 ? -0.85f : 0.85f;
            var z = i < 2 ? 1.3f : -1.3f;
            b.AddCylinder(new Vector3(x - 0.12f, 0.35f, z), new Vector3(x + 0.12f, 0.35f, z), 0.35f, 12);
        }
        return b.ToMesh("car");
    }
}

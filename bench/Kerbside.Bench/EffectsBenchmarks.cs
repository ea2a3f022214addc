using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;
using Kerbside.Game.Effects;

namespace Kerbside.Bench;

/// <summary>
/// A frame of a drift with every driving effect running: four skid marks recording and smoothing their
/// ribbons, two skid smokes kept out of the car's spheres, a park highlight and a score number on screen.
/// The memory column must read 0 B: these run every frame of a run.
/// </summary>
[MemoryDiagnoser]
public class EffectsBenchmarks
{
    private HeadlessHost _host = null!;
    private BenchCar _car = null!;
    private ScoreNumberEffect _number = null!;
    private ParkingGameEffect _highlight = null!;
    private RenderFrame _frame = null!;
    private int _frameIndex;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new EngineOptions { Seed = 1 });
        _host.App.Input.ScreenSize = new Vector2(540f, 960f);
        var scene = _host.App.Scenes.Current;
        var cam = new GameObject("Main Camera");
        cam.AddComponent<Camera>();
        _car = BenchCar.Make();
        var pool = EffectPool.Of(scene);
        _car.skidding = true;
        foreach (var wheel in _car.wheels)
        {
            pool.Spawn<Skidmark>(EffectTemplates.skidmark, wheel.Position, Quaternion.Identity, wheel).Follow(_car, wheel);
        }
        for (var i = 2; i < 4; i++)
        {
            var wheel = _car.wheels[i];
            var smoke = pool.Spawn<GameEffect>(EffectTemplates.wheelSkidSmoke, wheel.Position, Quaternion.Identity, wheel);
            var handler = smoke.GetComponent<ParticleSystemExtended>()!;
            handler.AddSphere(ParticleCollisionSphere.On(_car.Transform, new Vector3(0f, 0.45f, 0.55f), 0.55f));
            handler.AddSphere(ParticleCollisionSphere.On(_car.Transform, new Vector3(0f, 0.55f, 0f), 0.6f));
            handler.AddSphere(ParticleCollisionSphere.On(_car.Transform, new Vector3(0f, 0.45f, -0.55f), 0.55f));
        }
        _number = pool.Spawn<ScoreNumberEffect>(EffectTemplates.scoreNumberEffect, new Vector3(1.75f, 1f, 6f), Quaternion.Identity);
        _number.ShowText("+$25");
        _highlight = pool.Spawn<ParkingGameEffect>(EffectTemplates.parkPerfectEffect, new Vector3(1.75f, 0.1f, 6f), Quaternion.Identity);
        _highlight.destroy = GameEffect.DestroyType.Manually;
        _frame = new RenderFrame();
        // Warm up: every buffer made, the ribbons and the smoke at their full size.
        for (var i = 0; i < 600; i++)
        {
            DriftFrame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int DriftFrame()
    {
        _frameIndex++;
        var t = _frameIndex / 60f;
        // A weaving line: the marks keep recording points and the spline keeps smoothing them.
        _car.Transform.SetPositionAndRotation(new Vector3(MathF.Sin(t * 2f) * 1.5f, 0f, t * 10f), Mathf.Euler(0f, MathF.Sin(t * 2f) * 50f, 0f));
        _number.Transform.Position = _car.Transform.Position + new Vector3(0f, 1.2f, 0f);
        if (_frameIndex % 60 == 0)
        {
            _number.ShowText("+$25");
        }
        var cam = Camera.MainOf(_host.App.Scenes.Current)!.Transform;
        cam.Position = new Vector3(0f, 7.5f, t * 10f - 9f);
        _host.App.Step();
        _host.App.BuildFrame(_frame);
        return _frame.Particles.Count;
    }

    private sealed class BenchCar : Component, ISkidOwner
    {
        public readonly List<Transform> wheels = [];

        public bool skidding;

        public bool IsSkidding => skidding;

        public static BenchCar Make()
        {
            var car = new GameObject("car").AddComponent<BenchCar>();
            foreach (var (x, z) in new[] { (-0.45f, 0.55f), (0.45f, 0.55f), (-0.45f, -0.55f), (0.45f, -0.55f) })
            {
                var wheel = new GameObject("wheel", car.Transform);
                wheel.Transform.LocalPosition = new Vector3(x, 0.2f, z);
                car.wheels.Add(wheel.Transform);
            }
            return car;
        }
    }
}

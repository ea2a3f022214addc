/*
 * Measures the steady per-frame cost of a scene that never runs out of work. Setup fills the
 * host's current scene and steps it past its start-up frames, then the benchmark advances that
 * same host one step per call. State therefore carries over between calls: phases keep growing,
 * and the sequences and tweens loop without end.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.Sequences;
using Kerbside.Engine.Tweening;

namespace Kerbside.Bench;

/// <summary>
/// One engine frame of a busy street: 2,000 scene objects with a behaviour and a renderer each,
/// 200 running step sequences, 200 running tweens, and the frame's render collection.
/// Goal: no allocation per frame.
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBenchmarks
{
    private HeadlessHost _host = null!;

    private sealed class Drifter : Component
    {
        public float Phase;

        protected override void Update()
        {
            Phase += Time.DeltaTime;
            var p = Transform.LocalPosition;
            // Only Y is replaced, between -0.1 and 0.1, so the grid place given in Setup is kept.
            Transform.LocalPosition = p with { Y = MathF.Sin(Phase) * 0.1f };
        }
    }

    private sealed class Sequencer : Component
    {
        protected override void Start() => StartSequence(Loop());

        private IEnumerator Loop()
        {
            // A wait can be kept and yielded again by the same sequence.
            var pause = Wait.Seconds(0.25f);
            // Endless on purpose: ten single-frame yields, then the one wait made above, so no
            // round has to make another.
            while (true)
            {
                for (var i = 0; i < 10; i++)
                {
                    yield return null;
                }
                yield return pause;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new EngineOptions { Seed = 1 });
        var scene = _host.App.Scenes.Current;
        var cam = new GameObject(scene, "camera");
        cam.AddComponent<Camera>();
        var mesh = new Mesh("cube") { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], Triangles = [0, 1, 2] };
        var material = new Material("m", Kerbside.Engine.Core.Color.White);
        for (var i = 0; i < 2000; i++)
        {
            var go = new GameObject(scene, "o" + i);
            // Integer division makes rows of ten: object 1999 stands at X 9, Z 199.
            go.Transform.Position = new Vector3(i % 10, 0, i / 10);
            // Starting phases differ by one radian per object, so neighbours bob out of step.
            go.AddComponent(new Drifter { Phase = i });
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = material;
            if (i < 200)
            {
                go.AddComponent<Sequencer>();
                // Durations run from 0.5 s (i = 0) to 2.49 s (i = 199), which spreads the turning
                // points over different frames.
                go.Transform.TweenScale(1.2f, 0.5f + i * 0.01f).SetLoops(-1, LoopType.Yoyo);
            }
        }
        // First-time work such as each Sequencer's Start happens here, outside the measurement.
        _host.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "engine frame: 2000 objects, 200 sequences, 200 tweens, render collection")]
    public void Frame() => _host.Step();
}

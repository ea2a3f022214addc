using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.Tweening;

namespace Kerbside.Bench;

/// <summary>
/// The tween module on a busy screen: 200 running tweens (scales, moves, Euler and quaternion turns, punches and
/// plain values through delegates, in every loop type) and four endless sequences with intervals and callbacks.
/// <see cref="OneFrame"/> is one frame of the module; <see cref="StartAndStopFiftyTweens"/> the churn of a screen
/// opening and closing, which draws on the pool. Goal of both: no allocation.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private HeadlessHost _host = null!;
    private TweenSystem _tweens = null!;
    private Transform[] _cells = null!;
    private readonly float[] _values = new float[40];
    private int _ticks;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new EngineOptions { Seed = 1 });
        _tweens = TweenSystem.Of(_host.App);
        _cells = new Transform[160];
        for (var i = 0; i < _cells.Length; i++)
        {
            _cells[i] = new GameObject($"cell {i}").Transform;
        }
        var loopTypes = new[] { LoopType.Restart, LoopType.Yoyo, LoopType.Incremental };
        for (var i = 0; i < 160; i++)
        {
            var t = _cells[i];
            var loops = loopTypes[i % 3];
            var tween = (i % 5) switch
            {
                0 => t.TweenScale(1.085f, 0.5f).SetEase(Ease.InOutSine),
                1 => t.TweenLocalMove(new Vector3(0f, -67.5f, 0f), 0.4f).SetEase(Ease.OutElastic),
                2 => t.TweenLocalRotate(new Vector3(0f, 0f, 180f), 3f).SetEase(Ease.Linear),
                3 => t.TweenRotate(Mathf.Euler(0f, 90f, 0f), 0.7f).SetEase(Ease.OutBounce),
                _ => t.TweenPunchScale(new Vector3(0.2f), 0.6f),
            };
            tween.SetLoops(-1, loops).SetId(2000 + i % 8);
        }
        for (var i = 0; i < _values.Length; i++)
        {
            var index = i;
            Tween.To(() => _values[index], v => _values[index] = v, 1f, 0.25f + i * 0.01f)
                .SetEase(Ease.OutElastic, 0.75f, 1f)
                .SetUpdate(realTime: true)
                .SetLoops(-1, LoopType.Yoyo);
        }
        for (var i = 0; i < 4; i++)
        {
            var cell = _cells[i * 7];
            Tween.Sequence()
                .AppendInterval(0.1f)
                .Append(cell.TweenLocalMoveX(-60f, 0.15f).SetEase(Ease.InOutSine))
                .Append(cell.TweenLocalMoveX(-55f, 0.15f).SetEase(Ease.InOutSine))
                .AppendCallback(() => _ticks++)
                .AppendInterval(0.2f)
                .SetLoops(-1)
                .SetId(1223);
        }
        _host.Step(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void OneFrame() => _tweens.MidFrame(_host.App);

    [Benchmark]
    public void StartAndStopFiftyTweens()
    {
        for (var i = 0; i < 50; i++)
        {
            _cells[i].TweenScale(0.9f, 0.15f).SetEase(Ease.OutBack).SetId(77);
        }
        _tweens.MidFrame(_host.App);
        _tweens.Kill(77);
        _tweens.MidFrame(_host.App);
    }
}

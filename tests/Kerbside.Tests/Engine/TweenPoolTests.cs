/*
 * Drives tweens through a headless engine and compares the tween system's counts of created and
 * pooled objects with what the handles report. A tween goes back to the pool in a frame after it
 * ends or is killed, so the tests step the host before they look at the counts. A handle must then
 * be dead for good, even when its object already serves another tween.
 */
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Tweening;

namespace Kerbside.Tests.Engine;

/// <summary>The contract of the tween module's pool: reuse, clean reuse, and handles that cannot reach a reused tween.</summary>
public sealed class TweenPoolTests : IDisposable
{
    /// <summary>
    /// With catching off, an exception in a callback leaves Step and fails the test instead of only
    /// being logged.
    /// </summary>
    private readonly HeadlessHost _host = new(new EngineOptions { CatchHandlerExceptions = false });

    public void Dispose() => _host.Dispose();

    private sealed class Gauge
    {
        public float Value;
    }

    private static Tween To(Gauge g, float end, float duration) => Tween.To(() => g.Value, v => g.Value = v, end, duration);

    [Fact]
    public void A_killed_handle_does_not_control_the_tween_that_reuses_its_object()
    {
        var system = TweenSystem.Current;
        var oldGauge = new Gauge();
        var oldCompleted = 0;
        // Each setting here differs from the plain tween made later, so any value that survives
        // the reuse changes that tween's behaviour.
        var old = To(oldGauge, 9f, 3f)
            .SetId(2000)
            .SetDelay(1f)
            .SetLoops(4, LoopType.Yoyo)
            .SetEase(Ease.InBounce)
            .SetUpdate(true)
            .OnComplete(() => oldCompleted++);
        // Five frames are about 0.083 s, so the tween is still inside its 1 s delay when it is
        // killed.
        _host.Step(5);
        old.Kill();
        // Kill only ends the tween; this extra frame lets the system return the object to the pool
        // before the count is taken.
        _host.Step();
        var created = system.CreatedCount;

        var g = new Gauge();
        var fresh = To(g, 1f, 1f).SetEase(Ease.Linear);
        // An unchanged count proves that the new tween took over the old object. Without that the
        // checks below would prove nothing.
        Assert.Equal(created, system.CreatedCount);

        // Everything done through the old handle lands nowhere.
        Assert.False(old.IsActive);
        old.Pause();
        old.SetLoops(-1);
        old.SetDelay(5f);
        old.OnComplete(() => oldCompleted += 100);
        Assert.Equal(0, Tween.Kill(2000));
        Assert.NotEqual(old, fresh);

        // If the real-time setting had leaked, 30 frames would bring the value to 0.5 although
        // game time stands still.
        _host.App.Time.TimeScale = 0f;
        _host.Step(30);
        // Not real time any more: the old setting did not survive the reuse.
        Assert.Equal(0f, g.Value);
        _host.App.Time.TimeScale = 1f;
        _host.Step(30);
        // Half of the 1 s has passed in game time. A leftover delay of 1 s or 5 s would still show
        // 0, and the bounce ease would give another value.
        Assert.Equal(0.5f, g.Value, 1e-4f);
        old.Complete();
        old.Kill(complete: true);
        Assert.True(fresh.IsPlaying);
        _host.Step(30);
        Assert.Equal(1f, g.Value);
        Assert.False(fresh.IsActive);
        Assert.Equal(0, oldCompleted);
    }

    [Fact]
    public void Finished_tweens_go_back_to_the_pool_and_are_reused_without_allocating_more()
    {
        var system = TweenSystem.Current;
        var gauges = Enumerable.Range(0, 20).Select(_ => new Gauge()).ToArray();
        foreach (var g in gauges)
        {
            To(g, 1f, 0.1f);
        }
        var seq = Tween.Sequence().Append(To(gauges[0], 2f, 0.1f)).AppendCallback(() => { });
        // The tweens last 0.1 s, which is 6 frames, so 10 frames leave room for them to finish and
        // be returned.
        _host.Step(10);
        Assert.False(seq.IsActive);
        Assert.Equal(0, system.ActiveCount);
        var created = system.CreatedCount;
        // With nothing active, each object ever created must be in the pool; a lower pooled count
        // would mean a leak.
        Assert.Equal(created, system.PooledCount);
        // Each round needs the same number of tweens at once as the first, so the pool can serve
        // it without creating more.
        for (var round = 0; round < 3; round++)
        {
            foreach (var g in gauges)
            {
                To(g, 0f, 0.1f);
            }
            Tween.Sequence().Append(To(gauges[0], 2f, 0.1f)).AppendCallback(() => { });
            _host.Step(10);
        }
        Assert.Equal(created, system.CreatedCount);
        Assert.Equal(created, system.PooledCount);
    }

    [Fact]
    public void A_tween_killed_before_its_first_frame_is_recycled_cleanly()
    {
        var system = TweenSystem.Current;
        var g = new Gauge();
        var doomed = To(g, 5f, 1f).SetId(3);
        doomed.Kill();
        _host.Step();
        Assert.Equal(0f, g.Value);
        var reused = To(g, 2f, 0.5f);
        // A count of 1 shows that the killed tween's object was reused, and the next check shows
        // that its id 3 was cleared.
        Assert.Equal(1, system.CreatedCount);
        Assert.False(Tween.HasTweensWithId(3));
        _host.Step(30);
        Assert.Equal(2f, g.Value);
        Assert.False(reused.IsActive);
    }

    [Fact]
    public void Each_engine_has_its_own_module_and_pool()
    {
        var first = TweenSystem.Current;
        // Prewarm fills the pool ahead of use, which gives the first engine counts that would be
        // noticed if the second one shared them.
        first.Prewarm(8);
        Assert.Equal(8, first.PooledCount);
        // Creating another host makes its module the current one, so a reference to the earlier
        // module must be taken before this line.
        using var other = new HeadlessHost();
        var second = TweenSystem.Current;
        Assert.NotSame(first, second);
        Assert.Equal(0, second.CreatedCount);
        Assert.Equal(0, second.PooledCount);
    }
}

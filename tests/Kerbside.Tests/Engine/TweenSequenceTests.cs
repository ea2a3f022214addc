/*
 * Tests sequences, which place tweens, waits and callbacks on one time line and run them as a
 * single tween. Each test builds a sequence, steps a headless host at 60 frames a second and
 * checks values and callback counts at chosen frames, so 0.5 s means 30 steps. Sequences can loop,
 * be eased, delayed or completed early, and can lose single steps through a kill or a destroyed
 * object. Handler exceptions are not caught, so a failure inside a callback reaches the test.
 */
using System.Numerics;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.Tweening;

namespace Kerbside.Tests.Engine;

public sealed class TweenSequenceTests : IDisposable
{
    private readonly HeadlessHost _host = new(new EngineOptions { CatchHandlerExceptions = false });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Read when a callback runs, so the log records the frame of the call and not the frame in
    /// which the sequence was built.
    /// </summary>
    private long Frame => _host.App.Time.FrameCount;

    private sealed class Gauge
    {
        public float Value;

        /// <summary>
        /// The linear ease makes expected values plain fractions of the elapsed time.
        /// </summary>
        public Tween To(float end, float duration) => Tween.To(() => Value, v => Value = v, end, duration).SetEase(Ease.Linear);
    }

    [Fact]
    public void Steps_intervals_and_callbacks_run_in_order_each_once_at_its_frame()
    {
        var log = new List<(string What, long Frame)>();
        var a = new Gauge();
        var b = new Gauge { Value = 5f };
        // The time line is a from 0 to 0.5 s, a wait to 0.75 s, then b to 1 s. That puts the marks
        // at frames 30, 45 and 60, while the callback at time 0 has to wait for frame 1.
        var seq = Tween.Sequence()
            .AppendCallback(() => log.Add(("start", Frame)))
            .Append(a.To(1f, 0.5f).OnComplete(() => log.Add(("a done", Frame))))
            .AppendInterval(0.25f)
            .AppendCallback(() => log.Add(("mid", Frame)))
            .Append(b.To(6f, 0.25f))
            .OnComplete(() => log.Add(("end", Frame)));
        Assert.Equal(1f, seq.Duration, 1e-6f);
        // Frame 44 is the last one before b begins, so b must not have been written yet.
        _host.Step(44);
        Assert.Equal(5f, b.Value);
        // Goes to frame 84, well past the end at 60, so a callback that fired twice would show in
        // the log.
        _host.Step(40);
        Assert.Equal([("start", 1L), ("a done", 30L), ("mid", 45L), ("end", 60L)], log);
        Assert.Equal(1f, a.Value);
        Assert.Equal(6f, b.Value);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_later_step_on_the_same_property_starts_from_where_the_earlier_one_left_it()
    {
        var cell = new GameObject("cell");
        var shown = 0;
        // Growing ends at frame 120, the wait at 180 and shrinking at 195. The second scale step
        // must read its start when its turn comes: read at build time it would run from 1 to 1.
        Tween.Sequence()
            .Append(cell.Transform.TweenScale(1.2f, 2f).SetEase(Ease.InOutSine).SetId(2005))
            .AppendInterval(1f)
            .Append(cell.Transform.TweenScale(1f, 0.25f).SetEase(Ease.OutSine).SetId(2005))
            .AppendCallback(() => shown++)
            .SetId(2007);
        _host.Step(120);
        Assert.Equal(1.2f, cell.Transform.LocalScale.X, 1e-5f);
        // Frame 188 is 8 frames into the 15-frame shrink, so the scale must lie strictly between
        // 1.2 and 1.
        _host.Step(68);
        Assert.InRange(cell.Transform.LocalScale.X, 1.001f, 1.199f);
        _host.Step(10);
        Assert.Equal(Vector3.One, cell.Transform.LocalScale);
        Assert.Equal(1, shown);
    }

    [Fact]
    public void Join_and_insert_run_steps_side_by_side()
    {
        var a = new Gauge();
        var b = new Gauge();
        var c = new Gauge();
        // Join starts b together with a at 0, and Insert puts c at 0.25 s on the time line. Both
        // end at 0.5 s, so the total length is set by a and stays 1 s.
        var seq = Tween.Sequence()
            .Append(a.To(1f, 1f))
            .Join(b.To(1f, 0.5f))
            .Insert(0.25f, c.To(1f, 0.25f));
        Assert.Equal(1f, seq.Duration, 1e-6f);
        _host.Step(30);
        Assert.Equal(0.5f, a.Value, 1e-4f);
        Assert.Equal(1f, b.Value);
        Assert.Equal(1f, c.Value);
        _host.Step(30);
        Assert.Equal(1f, a.Value);
    }

    /// <summary>
    /// Restart and incremental reach the callback in each of 3 passes. It runs only on forward
    /// passes of a yoyo: once for 2 passes, which end back at 0, and twice for 3.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, 1f, 3)]
    [InlineData(LoopType.Yoyo, 2, 0f, 1)]
    [InlineData(LoopType.Yoyo, 3, 1f, 2)]
    [InlineData(LoopType.Incremental, 3, 3f, 3)]
    public void A_looping_sequence_repeats_its_steps_and_its_callbacks(LoopType type, int loops, float end, int calls)
    {
        var g = new Gauge();
        var called = 0;
        var done = 0;
        Tween.Sequence()
            .Append(g.To(1f, 0.25f))
            .AppendCallback(() => called++)
            .SetLoops(loops, type)
            .OnComplete(() => done++);
        _host.Step(15);
        Assert.Equal(1, called);
        // Three frames into the second pass of 15 is a fifth of the way: 0.2 from the start, 0.8
        // coming back, or 1.2 going on.
        _host.Step(3);
        // Restart jumps back to the start, yoyo comes back, incremental goes on.
        var expected = type switch { LoopType.Restart => 0.2f, LoopType.Yoyo => 0.8f, _ => 1.2f };
        Assert.Equal(expected, g.Value, 1e-4f);
        // Steps the remaining frames: 18 are already used, so 3 loops need 27 more and 2 loops
        // need 12.
        _host.Step(15 * loops - 18);
        Assert.Equal(end, g.Value, 1e-5f);
        Assert.Equal(calls, called);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Each_restarted_pass_shows_the_start_values_again_from_its_first_frame()
    {
        var badge = new Gauge();
        // One pass is 60 frames, 30 of waiting and 30 of movement. Frame 59 shows 29/30, about
        // 0.97, and frame 69 lies in the wait of the second pass.
        Tween.Sequence().AppendInterval(0.5f).Append(badge.To(1f, 0.5f)).SetLoops(2);
        _host.Step(59);
        Assert.True(badge.Value > 0.9f);
        _host.Step(10);
        // In the second pass's opening wait the badge is back at its start, not left at the end.
        Assert.Equal(0f, badge.Value);
        _host.Step(51);
        Assert.Equal(1f, badge.Value);
    }

    [Fact]
    public void An_endless_wiggle_runs_until_its_group_is_stopped()
    {
        var button = new Gauge { Value = -55f };
        var seq = Tween.Sequence()
            .AppendInterval(1f)
            .Append(button.To(-60f, 0.15f).SetEase(Ease.InOutSine))
            .Append(button.To(-55f, 0.15f).SetEase(Ease.InOutSine))
            .Append(button.To(-60f, 0.15f).SetEase(Ease.InOutSine))
            .Append(button.To(-55f, 0.15f).SetEase(Ease.InOutSine))
            .AppendInterval(2f)
            .SetLoops(-1)
            .SetId(1223);
        var low = 0f;
        // One pass lasts 1 + 4 × 0.15 + 2 = 3.6 s or 216 frames, so this loop covers exactly ten
        // passes and checks the range in each frame.
        for (var i = 0; i < 60 * 36; i++)
        {
            _host.Step();
            low = MathF.Min(low, button.Value);
            Assert.InRange(button.Value, -60f, -55f);
        }
        Assert.Equal(-60f, low, 1e-4f);
        Assert.True(seq.IsPlaying);
        // The id is set on the sequence alone, so the result counts one tween and not its four
        // inner ones.
        Assert.Equal(1, Tween.Kill(1223));
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_sequence_without_steps_completes_on_its_first_frame_even_with_loops()
    {
        var done = 0;
        var ticks = 0;
        // These sequences have no length, so loops cannot be spread over time. All of them must
        // finish in the first frame, or an endless one would spin forever.
        Tween.Sequence().SetLoops(5).OnComplete(() => done++);
        Tween.Sequence().AppendCallback(() => ticks++).SetLoops(3);
        Tween.Sequence().AppendCallback(() => ticks += 100).SetLoops(-1);
        _host.Step();
        Assert.Equal(1, done);
        // Three loops run the first callback 3 times, while the endless sequence runs its callback
        // just once: 3 + 100 = 103.
        Assert.Equal(103, ticks);
        _host.Step(10);
        Assert.Equal(103, ticks);
    }

    [Fact]
    public void Completing_a_sequence_runs_the_callbacks_still_ahead_once()
    {
        var a = new Gauge();
        var b = new Gauge();
        var x = 0;
        var y = 0;
        var done = 0;
        var seq = Tween.Sequence()
            .Append(a.To(1f, 1f))
            .AppendCallback(() => x++)
            .Append(b.To(1f, 1f))
            .AppendCallback(() => y++)
            .OnComplete(() => done++);
        // Stops halfway through a, so both callbacks and the whole of b are still ahead when
        // Complete is called.
        _host.Step(30);
        seq.Complete();
        Assert.Equal((1f, 1f), (a.Value, b.Value));
        Assert.Equal((1, 1, 1), (x, y, done));
        // Steps far past the natural end of 2 s to show that nothing already run by Complete is
        // run again.
        _host.Step(200);
        Assert.Equal((1, 1, 1), (x, y, done));
    }

    [Fact]
    public void Stopping_a_group_inside_a_sequence_drops_that_step_and_the_sequence_goes_on()
    {
        var cell = new GameObject("cell");
        var label = new Gauge();
        var colored = false;
        var seq = Tween.Sequence()
            .Append(cell.Transform.TweenScale(1.2f, 1f).SetId(2005))
            .Join(label.To(1f, 1f))
            .AppendCallback(() => colored = true)
            .SetId(2007);
        _host.Step(30);
        // Only the scale step has this id, so one tween is killed and the scale stays where it
        // was, about half way.
        Assert.Equal(1, Tween.Kill(2005));
        var frozen = cell.Transform.LocalScale;
        // Frame 70 is past the end at 60. The joined label and the callback at 1 s must still run,
        // so the killed step may not shorten or stop the sequence.
        _host.Step(40);
        Assert.Equal(frozen, cell.Transform.LocalScale);
        Assert.Equal(1f, label.Value);
        Assert.True(colored);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_step_whose_object_is_destroyed_is_dropped_and_the_rest_still_runs()
    {
        var copy = new GameObject("selected_cell_clone");
        var landed = 0;
        Tween.Sequence()
            .AppendInterval(0.1f)
            .Append(copy.Transform.TweenMove(new Vector3(1f, 2f, 0f), 0.35f).SetEase(Ease.OutElastic))
            .AppendCallback(() => landed++);
        // The wait takes 6 frames, so the object is destroyed 6 frames into its 21-frame move.
        _host.Step(12);
        copy.Destroy();
        _host.Step(60);
        // The callback behind the lost step still runs, once; callers can rely on it for clean-up
        // after an animated copy has gone.
        Assert.Equal(1, landed);
    }

    [Fact]
    public void Kill_by_target_reaches_inside_sequences()
    {
        var beams = new GameObject("beams");
        var other = new Gauge();
        Tween.Sequence()
            .Append(beams.Transform.TweenScale(2f, 1f))
            .Join(other.To(1f, 1f));
        _host.Step(10);
        Assert.True(Tween.HasTweensOn(beams.Transform));
        // Counts just the scale step. The gauge has no such target and goes on to its end.
        Assert.Equal(1, Tween.KillTarget(beams.Transform));
        Assert.False(Tween.HasTweensOn(beams.Transform));
        _host.Step(60);
        Assert.Equal(1f, other.Value);
        Assert.True(beams.Transform.LocalScale.X < 2f);
    }

    [Fact]
    public void A_real_time_sequence_with_a_delay_runs_while_the_game_is_stopped()
    {
        _host.App.Time.TimeScale = 0f;
        var g = new Gauge();
        var done = false;
        // A delay of 0.2 s and a step of 0.3 s end at frame 30, with both measured in real time
        // because game time is stopped.
        Tween.Sequence().Append(g.To(1f, 0.3f)).SetDelay(0.2f).SetUpdate(true).OnComplete(() => done = true);
        _host.Step(29);
        Assert.False(done);
        _host.Step();
        Assert.True(done);
        Assert.Equal(1f, g.Value);
    }

    [Fact]
    public void The_ease_of_a_sequence_bends_its_whole_time_line()
    {
        var g = new Gauge();
        // The step itself is linear. Halfway through, the sequence's ease turns 0.5 into 0.5² =
        // 0.25, and the step is then shown at that time.
        Tween.Sequence().Append(g.To(1f, 1f)).SetEase(Ease.InQuad);
        _host.Step(30);
        Assert.Equal(0.25f, g.Value, 1e-4f);
    }

    [Fact]
    public void A_tween_that_already_runs_cannot_join_a_sequence_and_keeps_running_alone()
    {
        var g = new Gauge();
        var running = g.To(1f, 0.5f);
        // One frame is enough to make the tween a running one, which the sequence must then
        // refuse.
        _host.Step();
        var seq = Tween.Sequence().Append(running).AppendInterval(2f);
        // Only the interval counts; an accepted tween would have made it 2.5 s.
        Assert.Equal(2f, seq.Duration);
        _host.Step(29);
        Assert.Equal(1f, g.Value);
        Assert.False(running.IsActive);
        Assert.True(seq.IsActive);
    }
}

/*
 * Tests single tweens: timing, loops, delays, killing, scenes, and the transform animations built
 * on them. A test starts tweens against the current tween system, steps a headless host at 60
 * frames a second, and reads the animated value at frames worked out from the duration. Most
 * values are linear where a middle value is checked, while end values are often compared without
 * tolerance because a tween has to land on them exactly. The shared host lets exceptions through,
 * and the tests about logging or module set-up make a host of their own, which then becomes the
 * current engine.
 */
using System.Numerics;
using Kerbside.Engine;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.Tweening;

namespace Kerbside.Tests.Engine;

public sealed class TweenTests : IDisposable
{
    private readonly HeadlessHost _host = new(new EngineOptions { CatchHandlerExceptions = false });

    public void Dispose() => _host.Dispose();

    /// <summary>Something with a plain value to animate, as a screen element would have.</summary>
    private sealed class Gauge
    {
        public float Value;
        public int Writes;

        public Tween To(float end, float duration) => Tween.To(() => Value, v =>
        {
            Value = v;
            Writes++;
        }, end, duration);
    }

    /// <summary>
    /// A component can be destroyed along with its object, which a plain Gauge cannot, so it serves
    /// to test tweens bound to such a target.
    /// </summary>
    private sealed class Fill : Component
    {
        public float Amount;
    }

    /// <summary>
    /// Each frame count is the duration times 60, such as 0.35 s × 60 = 21. The eases include ones
    /// that overshoot or bounce, which must still land on the end value.
    /// </summary>
    [Theory]
    [InlineData(1f, 60, Ease.Linear)]
    [InlineData(0.5f, 30, Ease.OutElastic)]
    [InlineData(0.15f, 9, Ease.InOutSine)]
    [InlineData(0.35f, 21, Ease.OutBounce)]
    [InlineData(0.4f, 24, Ease.OutBack)]
    public void The_end_value_is_reached_exactly_at_the_duration(float duration, int frames, Ease ease)
    {
        var g = new Gauge { Value = 2f };
        var completed = 0;
        var t = g.To(7f, duration).SetEase(ease).OnComplete(() => completed++);
        // One frame before the end the tween must still be active and short of 7, so finishing
        // early fails as well as finishing late.
        _host.Step(frames - 1);
        Assert.NotEqual(7f, g.Value);
        Assert.True(t.IsActive);
        Assert.Equal(0, completed);
        _host.Step();
        // Compared without tolerance: the final write must be the end value itself and not a
        // result of rounding in the ease.
        Assert.Equal(7f, g.Value);
        Assert.Equal(1, completed);
        Assert.False(t.IsActive);
        _host.Step(10);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_tween_ends_on_the_frame_its_time_is_up_even_when_frame_times_add_up_a_hair_short()
    {
        var g = new Gauge();
        var t = g.To(1f, 7f);
        var system = TweenSystem.Current;
        // Ten frames of 0.7 s add up to 6.99999988 s in floats.
        for (var i = 0; i < 10; i++)
        {
            // Calls the system directly with the game and real time steps, because the case needs
            // frames of 0.7 s instead of the host's usual length.
            system.Update(0.7f, 0.7f, catchExceptions: false);
        }
        // The tenth frame must count as the end despite the tiny shortfall; otherwise the tween
        // would need an eleventh.
        Assert.False(t.IsActive);
        Assert.Equal(1f, g.Value);
    }

    [Fact]
    public void Linear_progress_follows_the_game_clock()
    {
        var g = new Gauge();
        g.To(1f, 1f).SetEase(Ease.Linear);
        _host.Step(15);
        Assert.Equal(0.25f, g.Value, 1e-5f);
        _host.App.Time.TimeScale = 0.5f;
        // 30 frames at half speed add only 0.25 s of game time to the 0.25 s already passed.
        _host.Step(30);
        Assert.Equal(0.5f, g.Value, 1e-5f);
    }

    [Fact]
    public void A_delayed_tween_waits_and_reads_its_start_when_the_wait_ends()
    {
        var g = new Gauge { Value = 1f };
        var t = g.To(3f, 0.5f).SetEase(Ease.Linear).SetDelay(0.5f);
        _host.Step(10);
        g.Value = 2f; // changed during the delay: the tween starts from here
        // Reaches frame 30, where the delay ends. The value must be the changed 2, with no
        // movement yet.
        _host.Step(20);
        Assert.Equal(2f, g.Value, 1e-4f);
        Assert.True(t.IsPlaying);
        _host.Step(15);
        // Halfway from 2 to 3. Had the start been read at creation, the value would be halfway
        // from 1 to 3, which is 2.
        Assert.Equal(2.5f, g.Value, 1e-4f);
        _host.Step(15);
        Assert.Equal(3f, g.Value);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Game_time_stops_under_time_scale_0_while_real_time_goes_on()
    {
        var game = new Gauge();
        var ui = new Gauge();
        var gameTween = game.To(1f, 0.5f);
        var uiDone = false;
        ui.To(1f, 0.5f).SetUpdate(realTime: true).OnComplete(() => uiDone = true);
        // Both tweens run for 6 frames before the stop, so the game tween has 24 of its 30 frames
        // left and finishes exactly with the last step below.
        _host.Step(6);
        var frozenAt = game.Value;
        _host.App.Time.TimeScale = 0f;
        _host.Step(60);
        Assert.True(uiDone);
        Assert.Equal(1f, ui.Value);
        Assert.Equal(frozenAt, game.Value);
        Assert.True(gameTween.IsActive);
        _host.App.Time.TimeScale = 1f;
        _host.Step(24);
        Assert.Equal(1f, game.Value);
    }

    /// <summary>
    /// A yoyo ends at its start after an even number of loops and at its end value after an odd
    /// one. Restart ends at 1 whatever the count, and incremental adds 1 per loop.
    /// </summary>
    [Theory]
    [InlineData(1, LoopType.Restart, 1f)]
    [InlineData(3, LoopType.Restart, 1f)]
    [InlineData(2, LoopType.Yoyo, 0f)]
    [InlineData(3, LoopType.Yoyo, 1f)]
    [InlineData(6, LoopType.Yoyo, 0f)]
    [InlineData(3, LoopType.Incremental, 3f)]
    public void Loops_end_where_their_type_says(int loops, LoopType type, float expected)
    {
        var g = new Gauge();
        var done = 0;
        g.To(1f, 0.25f).SetEase(Ease.InOutSine).SetLoops(loops, type).OnComplete(() => done++);
        // One loop is 15 frames, so this stops one frame before the last loop ends, when
        // OnComplete must not have run.
        _host.Step(15 * loops - 1);
        Assert.Equal(0, done);
        _host.Step();
        Assert.Equal(expected, g.Value);
        Assert.Equal(1, done);
    }

    [Theory]
    [InlineData(LoopType.Restart, 0.25f, 0.5f)]
    [InlineData(LoopType.Yoyo, 0.75f, 0.5f)]
    [InlineData(LoopType.Incremental, 1.25f, 1.5f)]
    public void Inside_the_second_loop(LoopType type, float atQuarter, float atHalf)
    {
        var g = new Gauge();
        g.To(1f, 1f).SetEase(Ease.Linear).SetLoops(2, type);
        // 75 frames are 1.25 s, a quarter into the second loop: 0.25 from the start, 0.75 on the
        // way back, or 1 + 0.25.
        _host.Step(75);
        Assert.Equal(atQuarter, g.Value, 1e-4f);
        _host.Step(15);
        Assert.Equal(atHalf, g.Value, 1e-4f);
    }

    [Fact]
    public void An_endless_pulse_keeps_going_and_completing_it_ends_its_current_loop()
    {
        var go = new GameObject("Text");
        var t = go.Transform.TweenScale(1.085f, 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        _host.Step(60 * 20 + 15);
        Assert.True(t.IsPlaying);
        // The tween is halfway through a loop, where the sine ease gives about 1.0425. The bounds
        // only need to show that it is between its ends.
        Assert.InRange(go.Transform.LocalScale.X, 1.001f, 1.084f);
        t.Complete();
        Assert.False(t.IsActive);
        // 20.25 s in, loop 40 (an even one) runs out towards 1.085: completing ends it there.
        Assert.Equal(1.085f, go.Transform.LocalScale.X, 1e-5f);
    }

    [Fact]
    public void Kill_by_id_stops_that_group_only()
    {
        var a = new Gauge();
        var b = new Gauge();
        var c = new Gauge();
        a.To(1f, 1f).SetId(2005);
        b.To(1f, 1f).SetId(2005);
        c.To(1f, 1f).SetId(2006);
        _host.Step(30);
        // Kill returns how many tweens it stopped, and takes effect at once: the id is gone in the
        // next line without a frame in between.
        Assert.Equal(2, Tween.Kill(2005));
        Assert.False(Tween.HasTweensWithId(2005));
        Assert.True(Tween.HasTweensWithId(2006));
        var frozen = a.Value;
        _host.Step(30);
        Assert.Equal(frozen, a.Value);
        Assert.Equal(frozen, b.Value);
        Assert.Equal(1f, c.Value);
        // Repeating the kill finds nothing and gives 0, so callers need not check first.
        Assert.Equal(0, Tween.Kill(2005));
    }

    [Fact]
    public void Kill_by_target_stops_the_tweens_of_that_object_only()
    {
        var cell = new GameObject("cell");
        var other = new GameObject("other");
        // The transform methods set the transform as the tween's target themselves, which is how
        // these two are found without a SetTarget call.
        var scale = cell.Transform.TweenScale(2f, 1f);
        var move = cell.Transform.TweenLocalMove(new Vector3(0f, 5f, 0f), 1f);
        var keep = other.Transform.TweenScale(2f, 1f);
        _host.Step(10);
        Assert.True(Tween.HasTweensOn(cell.Transform));
        Assert.Equal(2, cell.Transform.KillTweens());
        Assert.False(scale.IsActive);
        Assert.False(move.IsActive);
        Assert.True(keep.IsActive);
        var frozen = cell.Transform.LocalScale;
        _host.Step(60);
        Assert.Equal(frozen, cell.Transform.LocalScale);
        Assert.Equal(new Vector3(2f), other.Transform.LocalScale);
    }

    [Fact]
    public void Killing_with_complete_jumps_to_the_end_and_completes_while_a_plain_kill_does_not()
    {
        var a = new Gauge();
        var b = new Gauge();
        var aDone = 0;
        var bDone = 0;
        // Three incremental loops of 4 make the final value 12, and completing must jump there,
        // not to the end of the current loop at 4.
        var ta = a.To(4f, 1f).SetLoops(3, LoopType.Incremental).OnComplete(() => aDone++);
        var tb = b.To(4f, 1f).OnComplete(() => bDone++);
        _host.Step(5);
        ta.Kill(complete: true);
        tb.Kill();
        Assert.Equal(12f, a.Value);
        Assert.Equal(1, aDone);
        Assert.Equal(0, bDone);
        Assert.NotEqual(4f, b.Value);
        // A second kill through the same handle must do nothing, or OnComplete would run twice.
        ta.Kill(complete: true);
        Assert.Equal(1, aDone);
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_ends_quietly()
    {
        var go = new GameObject("car");
        var fill = go.AddComponent<Fill>();
        var scale = go.Transform.TweenScale(3f, 1f);
        var writes = 0;
        // Built from a getter and setter, this tween knows no object. SetTarget ties it to the
        // component, so it can end when the component is destroyed.
        var amount = Tween.To(() => fill.Amount, v =>
        {
            // A real setter would touch the destroyed object here.
            Assert.False(fill.IsDestroyed);
            fill.Amount = v;
            writes++;
        }, 1f, 1f).SetTarget(fill);
        // A paused tween does not advance, but it must also end when its object goes, or it would
        // stay active for good.
        var paused = go.Transform.TweenLocalMoveX(3f, 1f).Pause();
        _host.Step(10);
        go.Destroy();
        // The count is taken after Destroy and compared 60 frames later, so even a single write to
        // the dead component fails the test.
        var writesBefore = writes;
        _host.Step(60);
        Assert.False(scale.IsActive);
        Assert.False(amount.IsActive);
        Assert.False(paused.IsActive);
        Assert.Equal(writesBefore, writes);
    }

    [Fact]
    public void Unloading_a_scene_ends_the_tweens_on_its_objects_and_keeps_the_others()
    {
        var app = _host.App;
        GameObject? first = null;
        // The builder runs when the scene is loaded and stores the panel it makes, so the variable
        // is null until the step after Load.
        app.Scenes.Register("First", s => first = new GameObject(s, "panel"));
        app.Scenes.Register("Second", _ => { });
        app.Scenes.Load("First");
        _host.Step();
        var onPanel = first!.Transform.TweenLocalMove(Vector3.One, 2f);
        var cleanUps = 0;
        // Both the step on the panel and a callback after it are in one sequence, to see whether
        // the callback runs once the scene is gone.
        var panelSequence = Tween.Sequence().Append(first.Transform.TweenScale(2f, 1f)).AppendCallback(() => cleanUps++);
        var fade = new Gauge();
        var untargeted = fade.To(1f, 2f).SetUpdate(true);
        _host.Step(10);
        app.Scenes.Load("Second");
        // The load is carried out during this frame, so the panel's tweens are checked only after
        // it.
        _host.Step();
        Assert.False(onPanel.IsActive);
        Assert.False(panelSequence.IsActive);
        Assert.True(untargeted.IsActive);
        _host.Step(120);
        Assert.Equal(1f, fade.Value);
        // Unloading ends the whole sequence without its callback. This differs from destroying one
        // object in a running scene, where the sequence goes on and later callbacks still run.
        Assert.Equal(0, cleanUps);
    }

    [Fact]
    public void A_callback_may_kill_a_tween_later_in_the_same_frame_and_start_a_new_one()
    {
        var a = new Gauge();
        var c = new Gauge();
        var next = new Gauge();
        Tween started = default;
        // This tween was created before c, so its callback at frame 15 kills a tween the system
        // has yet to reach in the same frame and adds one to the list it is working through.
        a.To(1f, 0.25f).OnComplete(() =>
        {
            Tween.Kill(7);
            started = next.To(1f, 0.25f);
        });
        var tc = c.To(1f, 1f).SetId(7);
        _host.Step(15);
        Assert.False(tc.IsActive);
        var frozen = c.Value;
        Assert.True(started.IsActive);
        _host.Step(15);
        Assert.Equal(frozen, c.Value);
        Assert.Equal(1f, next.Value);
    }

    [Fact]
    public void Killing_everything_from_inside_a_callback_is_safe_and_spares_what_the_callback_starts_after()
    {
        var before = new Gauge();
        var killer = new Gauge();
        var after = new Gauge();
        var fresh = new Gauge();
        var tBefore = before.To(1f, 1f);
        Tween tFresh = default;
        var killed = false;
        killer.To(1f, 1f).OnUpdate(() =>
        {
            // The flag limits this to one run. KillAll also hits the tween whose callback is
            // running, and what is started after it must survive.
            if (!killed && killer.Value > 0.2f)
            {
                killed = true;
                Tween.KillAll();
                tFresh = fresh.To(1f, 0.5f);
            }
        });
        var tAfter = after.To(1f, 1f);
        // After 10 frames a linear tween would be at about 0.17, below the 0.2 the callback waits
        // for. The test therefore relies on the default ease starting faster than linear.
        _host.Step(10);
        Assert.False(tBefore.IsActive);
        Assert.False(tAfter.IsActive);
        Assert.True(tFresh.IsActive);
        _host.Step(30);
        Assert.Equal(1f, fresh.Value);
        // Both neighbours stopped short of 1, whether they were created before or after the tween
        // that did the killing.
        Assert.True(before.Value < 1f && after.Value < 1f);
    }

    [Fact]
    public void A_tween_made_in_a_callback_starts_with_the_next_frame()
    {
        var a = new Gauge();
        var b = new Gauge();
        Tween chained = default;
        a.To(1f, 0.5f).OnComplete(() => chained = b.To(1f, 0.5f).SetEase(Ease.Linear));
        _host.Step(30);
        Assert.True(chained.IsActive);
        // The new tween is created during frame 30 but gets no share of that frame's time. It
        // reads 0 here and 0.5 exactly 15 frames later.
        Assert.Equal(0f, b.Value);
        _host.Step(15);
        Assert.Equal(0.5f, b.Value, 1e-4f);
        _host.Step(15);
        Assert.Equal(1f, b.Value);
    }

    [Fact]
    public void Pause_holds_a_tween_and_play_resumes_it()
    {
        var g = new Gauge();
        var t = g.To(1f, 1f).SetEase(Ease.Linear);
        _host.Step(30);
        t.Pause();
        // A paused tween still counts as active and only stops playing, so the handle stays valid
        // for Play.
        Assert.True(t.IsActive);
        Assert.False(t.IsPlaying);
        _host.Step(30);
        Assert.Equal(0.5f, g.Value, 1e-4f);
        t.Play();
        // The 30 frames spent paused do not count, so the second half needs a full 30 frames.
        _host.Step(30);
        Assert.Equal(1f, g.Value);
    }

    [Fact]
    public void From_shows_the_given_value_at_once_and_returns_to_the_current_one()
    {
        var go = new GameObject("popup");
        // From turns the tween round: the given 0 becomes the start and the current scale of 1 the
        // end. The start is written straight away, so the popup is not seen at full size before
        // the first frame.
        var t = go.Transform.TweenScale(0f, 0.4f).SetEase(Ease.OutElastic, 0.75f, 1f).From();
        Assert.Equal(Vector3.Zero, go.Transform.LocalScale);
        _host.Step(24);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Relative_adds_to_the_start()
    {
        var g = new Gauge { Value = 10f };
        g.To(-3f, 0.5f).SetRelative();
        _host.Step(30);
        // The end is 10 + (-3) = 7; without SetRelative the tween would go to -3.
        Assert.Equal(7f, g.Value);
    }

    [Fact]
    public void Every_value_kind_reaches_its_end()
    {
        var v2 = Vector2.Zero;
        var v3 = Vector3.Zero;
        var color = Color.White.WithAlpha(0f);
        var q = Quaternion.Identity;
        var end = Mathf.Euler(0f, 90f, 0f);
        Tween.To(() => v2, v => v2 = v, new Vector2(-55f, 3f), 0.7f).SetEase(Ease.OutElastic);
        Tween.To(() => v3, v => v3 = v, new Vector3(0f, -61f, 0f), 0.5f).SetEase(Ease.OutElastic, 2f, 2f);
        Tween.To(() => color, c => color = c, Color.White.WithAlpha(0.9f), 0.5f);
        Tween.To(() => q, r => q = r, end, 1f).SetEase(Ease.Linear);
        // At 30 frames the linear quarter turn is half done, which is 45 degrees; the longest
        // tween ends at frame 60.
        _host.Step(30);
        Assert.Equal(45f, Mathf.Angle(q, Quaternion.Identity), 1e-2f);
        _host.Step(30);
        Assert.Equal(new Vector2(-55f, 3f), v2);
        Assert.Equal(new Vector3(0f, -61f, 0f), v3);
        Assert.Equal(Color.White.WithAlpha(0.9f), color);
        // Rotations are compared by angle, since two quaternions with opposite signs describe the
        // same rotation and rounding differs slightly.
        Assert.Equal(0f, Mathf.Angle(q, end), 1e-2f);
    }

    [Fact]
    public void Euler_rotation_takes_the_short_way_round()
    {
        var go = new GameObject("content");
        go.Transform.LocalEulerAngles = new Vector3(0f, 0f, -3f);
        go.Transform.TweenLocalRotate(new Vector3(0f, 0f, 3f), 0.15f).SetEase(Ease.Linear);
        // After 4 of 9 frames the angle is -3 + 6 × 4/9, about -0.33 degrees. Going the long way
        // it would be far beyond 3 by now.
        _host.Step(4);
        // Through 0, not the long way through 180.
        Assert.True(Mathf.Angle(go.Transform.LocalRotation, Quaternion.Identity) < 3f);
        _host.Step(5);
        Assert.Equal(3f, go.Transform.LocalEulerAngles.Z, 1e-3f);
    }

    [Fact]
    public void An_incremental_spin_adds_half_a_turn_every_loop()
    {
        var go = new GameObject("beams");
        go.Transform.TweenLocalRotate(new Vector3(0f, 0f, 180f), 3f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        // 90 frames are half of one 3 s loop, so 90 degrees. Each further 180 frames add 180:
        // first 270, then 450, which reads back as 90.
        _host.Step(90);
        Assert.Equal(90f, go.Transform.LocalEulerAngles.Z, 1e-2f);
        _host.Step(180);
        Assert.Equal(270f, go.Transform.LocalEulerAngles.Z, 1e-2f);
        _host.Step(180);
        Assert.Equal(90f, go.Transform.LocalEulerAngles.Z, 1e-2f);
    }

    [Fact]
    public void A_relative_turn_may_go_past_half_a_turn()
    {
        var go = new GameObject("wheel");
        // An absolute turn to 360 would take the short way and not move at all. SetRelative makes
        // it a full turn, and three quarters of that after 45 frames is 270 degrees.
        go.Transform.TweenLocalRotate(new Vector3(0f, 0f, 360f), 1f).SetEase(Ease.Linear).SetRelative();
        _host.Step(45);
        Assert.Equal(270f, go.Transform.LocalEulerAngles.Z, 1e-2f);
    }

    [Fact]
    public void A_quaternion_turn_slerps()
    {
        var go = new GameObject("wheel");
        var end = Mathf.Euler(90f, 0f, 0f);
        go.Transform.TweenRotate(end, 1f).SetEase(Ease.Linear);
        _host.Step(30);
        // Halfway through, the rotation is equally far from both ends, so it moves evenly along
        // the arc.
        Assert.Equal(45f, Mathf.Angle(go.Transform.Rotation, Quaternion.Identity), 1e-2f);
        Assert.Equal(45f, Mathf.Angle(go.Transform.Rotation, end), 1e-2f);
    }

    [Fact]
    public void A_punch_swings_and_settles_back_where_it_started()
    {
        var go = new GameObject("badge");
        go.Transform.LocalScale = new Vector3(2f);
        var peak = 0f;
        var low = float.MaxValue;
        // The minimum and maximum are collected in OnUpdate because the swing is over by the time
        // the test can read the scale.
        go.Transform.TweenPunchScale(new Vector3(0.5f), 0.5f, swings: 6, elasticity: 0.5f)
            .OnUpdate(() =>
            {
                peak = MathF.Max(peak, go.Transform.LocalScale.X);
                low = MathF.Min(low, go.Transform.LocalScale.X);
            });
        _host.Step(30);
        Assert.Equal(new Vector3(2f), go.Transform.LocalScale);
        // The punch adds at most 0.5 to the scale of 2. The other bound allows a swing back of at
        // most 0.25, half the punch, and both ranges need a visible movement.
        Assert.InRange(peak, 2.2f, 2.5f);
        Assert.InRange(low, 1.75f, 1.99f);
    }

    [Fact]
    public void A_jump_hops_and_lands_on_the_end()
    {
        var go = new GameObject("newBadge");
        var top = 0f;
        // 1.25 s are 75 frames. The top of the single hop falls between frames 37 and 38, so the
        // highest sampled value is a little under 12 and needs the tolerance.
        go.Transform.TweenLocalJump(new Vector3(4f, 0f, 0f), 12f, 1, 1.25f).SetEase(Ease.Linear)
            .OnUpdate(() => top = MathF.Max(top, go.Transform.LocalPosition.Y));
        _host.Step(75);
        Assert.Equal(new Vector3(4f, 0f, 0f), go.Transform.LocalPosition);
        Assert.Equal(12f, top, 0.05f);
    }

    [Fact]
    public void A_single_axis_move_leaves_the_other_axes_to_others()
    {
        var go = new GameObject("finger");
        go.Transform.TweenLocalMoveY(-67.5f, 0.4f);
        // Both tweens write to the same position in each frame. If either wrote the whole vector
        // from its own start, it would undo the other's axis.
        go.Transform.TweenLocalMoveX(10f, 0.4f);
        _host.Step(24);
        Assert.Equal(new Vector3(10f, -67.5f, 0f), go.Transform.LocalPosition);
    }

    [Fact]
    public void A_delayed_call_runs_once_after_its_wait()
    {
        var calls = 0;
        Tween.DelayedCall(2.5f, () => calls++).SetId(2006);
        // 2.5 s are 150 frames, so the call is still outstanding at 149 and comes with the next
        // one.
        _host.Step(149);
        Assert.Equal(0, calls);
        _host.Step();
        Assert.Equal(1, calls);
        _host.Step(200);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_failing_setter_is_logged_and_stopped_without_stopping_the_others()
    {
        // The shared host lets exceptions out of Step, so this case needs its own with catching
        // on. Being newer, it is also the engine the tweens below belong to.
        using var host = new HeadlessHost(new EngineOptions { CatchHandlerExceptions = true });
        var calls = 0;
        var bad = Tween.To(() => 0f, _ =>
        {
            calls++;
            throw new InvalidOperationException("broken screen");
        }, 1f, 1f);
        var g = new Gauge();
        g.To(1f, 0.5f);
        var errors = new List<string>();
        void Listen(LogLevel level, string line)
        {
            if (level == LogLevel.Error)
            {
                errors.Add(line);
            }
        }
        Log.LineWritten += Listen;
        try
        {
            host.Step(30);
        }
        finally
        {
            // The log event is static and outlives the test, so the listener must be removed even
            // when a step throws.
            Log.LineWritten -= Listen;
        }
        // The setter ran once and was not tried again on the other 29 frames, which also keeps the
        // log down to one error.
        Assert.Equal(1, calls);
        Assert.False(bad.IsActive);
        Assert.Equal(1f, g.Value);
        Assert.Single(errors);
        Assert.Contains("broken screen", errors[0]);
    }

    [Fact]
    public void A_zero_length_tween_lands_at_once_even_when_looping_forever()
    {
        var g = new Gauge();
        var done = 0;
        // Endless loops of zero length would never use up any time, so the tween must end after
        // its first write, with one OnComplete.
        var t = g.To(3f, 0f).SetLoops(-1).OnComplete(() => done++);
        _host.Step();
        Assert.Equal(3f, g.Value);
        Assert.Equal(1, done);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void The_game_elastic_is_the_default_elastic()
    {
        var a = new Gauge();
        var b = new Gauge();
        a.To(1f, 1f).SetEase(Ease.OutElastic);
        // Spells out 1.5 and 1.5, the two parameters that the plain OutElastic above must be using
        // by default.
        b.To(1f, 1f).SetEase(Ease.OutElastic, 1.5f, 1.5f);
        _host.Step(18);
        // From 0 to 1 the value equals the eased progress, so it can be compared with Easing
        // directly at 18/60 = 0.3.
        Assert.Equal(Easing.Evaluate(Ease.OutElastic, 18 / 60f, 1.5f, 1.5f), a.Value, 1e-5f);
        Assert.Equal(a.Value, b.Value);
    }

    [Fact]
    public void A_tween_module_installed_by_the_host_is_the_one_tweens_use()
    {
        using var host = new HeadlessHost();
        // The module is added before the first tween is made, so the tween system must find this
        // one instead of setting up another.
        var module = host.App.AddModule(new TweenSystem());
        var g = new Gauge();
        g.To(1f, 1f);
        Assert.Same(module, TweenSystem.Current);
        // The tween counts as active in this module as soon as it is created, without a frame
        // being stepped.
        Assert.Equal(1, module.ActiveCount);
        Assert.Same(module, host.App.GetModule<TweenSystem>());
    }
}

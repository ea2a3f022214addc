/*
 * Checks an Animator that runs a bound action when its trigger is set and keeps hold of the tweens
 * that action starts. Setting another trigger, calling Stop or destroying the object ends those
 * tweens, while triggers set on an inactive object wait until it is shown. The tests set triggers
 * and then advance the headless host, whose sixty steps make one second, before looking at the
 * transforms.
 */
using System.Numerics;
using Kerbside.Engine.Animation;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.Tweening;

namespace Kerbside.Tests.Engine;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one gets its own host,
    /// released by Dispose.
    /// </summary>
    private readonly HeadlessHost _host = new(new EngineOptions { CatchHandlerExceptions = false });

    public void Dispose() => _host.Dispose();

    /// <summary>A panel whose screen binds the usual triggers, the way a menu screen does.</summary>
    private static (GameObject Panel, Animator Anim) Panel()
    {
        var panel = new GameObject("panel");
        var anim = panel.AddComponent<Animator>();
        anim.Bind("Open", a =>
            {
                // Runs at once inside SetTrigger, so the panel is already at zero scale before the
                // first step and the tween grows from there.
                a.Transform.LocalScale = Vector3.Zero;
                a.Transform.TweenScale(1f, 0.4f).SetEase(Ease.OutElastic, 0.75f, 1f).SetUpdate(true);
            })
            .Bind("Close", a => a.Transform.TweenScale(0f, 0.24f).SetUpdate(true))
            .Bind("Pulse", a => a.Transform.TweenLocalMoveY(10f, 0.5f).SetLoops(2, LoopType.Yoyo));
        return (panel, anim);
    }

    [Fact]
    public void A_trigger_plays_its_animation_and_the_next_trigger_replaces_it()
    {
        var (panel, anim) = Panel();
        anim.SetTrigger("Open");
        Assert.Equal(Vector3.Zero, panel.Transform.LocalScale);
        Assert.True(anim.IsPlaying);
        Assert.Equal("Open", anim.CurrentTrigger);
        // Six steps are 0.1 s, so the 0.4 s opening is cut off midway; the fifteen steps after
        // "Close" are 0.25 s, just past its 0.24 s.
        _host.Step(6);
        anim.SetTrigger("Close");
        _host.Step(15);
        Assert.Equal(Vector3.Zero, panel.Transform.LocalScale);
        Assert.False(anim.IsPlaying);
        // The stopped opening did not come back to fight the close.
        _host.Step(30);
        Assert.Equal(Vector3.Zero, panel.Transform.LocalScale);
    }

    [Fact]
    public void Without_stopping_the_previous_animation_both_run_on()
    {
        var (panel, anim) = Panel();
        anim.SetTrigger("Open");
        anim.SetTrigger("Pulse", stopPrevious: false);
        // One second is enough for both: the opening takes 0.4 s, and the pulse goes to 10 and
        // back in two loops of 0.5 s.
        _host.Step(60);
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);
        Assert.Equal(0f, panel.Transform.LocalPosition.Y, 1e-5f);
        Assert.False(anim.IsPlaying);
    }

    [Fact]
    public void Stopping_an_animation_also_stops_its_tweens_on_other_objects_and_sequences()
    {
        var (panel, anim) = Panel();
        var bar = new GameObject("bar");
        var ticks = 0;
        // Neither the tween on the other object nor the sequence belongs to the panel, so the
        // animator can only stop them by tracking what starts while its action runs.
        anim.Bind("Refresh", _ =>
        {
            bar.Transform.TweenScale(2f, 1f);
            Tween.Sequence().AppendInterval(0.5f).AppendCallback(() => ticks++);
        });
        anim.SetTrigger("Refresh");
        // Ten steps are about 0.17 s, before the callback is due at 0.5 s.
        _host.Step(10);
        anim.Stop();
        _host.Step(60);
        Assert.Equal(0, ticks);
        Assert.True(bar.Transform.LocalScale.X < 2f);
        Assert.False(Tween.HasTweensOn(bar.Transform));
        _ = panel;
    }

    [Fact]
    public void An_unknown_trigger_is_ignored_and_reported_once()
    {
        var (_, anim) = Panel();
        var lines = new List<string>();
        void Listen(LogLevel level, string line)
        {
            // Keeps only lines that quote this trigger's name, so other log output does not upset
            // the count.
            if (line.Contains("\"Tick\""))
            {
                lines.Add(line);
            }
        }
        Log.LineWritten += Listen;
        try
        {
            anim.SetTrigger("Tick");
            anim.SetTrigger("Tick");
            anim.SetTrigger("Tick");
        }
        finally
        {
            // Log's event is static, so a listener left on it would outlive this test.
            Log.LineWritten -= Listen;
        }
        Assert.Single(lines);
        Assert.False(anim.IsPlaying);
        Assert.Null(anim.CurrentTrigger);
    }

    [Fact]
    public void A_trigger_set_while_hidden_plays_when_shown_unless_withdrawn()
    {
        var (panel, anim) = Panel();
        panel.SetActive(false);
        anim.SetTrigger("Close");
        anim.SetTrigger("Pulse");
        Assert.Equal(["Close", "Pulse"], anim.WaitingTriggers);
        anim.ResetTrigger("Close");
        _host.Step(30);
        // Still at full scale: waiting triggers do not play while the panel is inactive.
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);
        panel.SetActive(true);
        Assert.Empty(anim.WaitingTriggers);
        Assert.Equal("Pulse", anim.CurrentTrigger);
        // Half a second brings the pulse to the far end of its first loop, at 10, with the way
        // back still to run. A "Close" that had not been withdrawn could have shrunk the panel.
        _host.Step(30);
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);
        Assert.Equal(10f, panel.Transform.LocalPosition.Y, 1e-4f);
        Assert.True(anim.IsPlaying);
    }

    [Fact]
    public void Destroying_the_object_stops_what_its_animator_started()
    {
        var (panel, anim) = Panel();
        var gauge = 0f;
        // This tween drives a local variable, not the panel, so destroying the panel ends it only
        // through the animator.
        anim.Bind("Appear", _ => Tween.To(() => gauge, v => gauge = v, 1f, 1f));
        anim.SetTrigger("Appear");
        _host.Step(10);
        panel.Destroy();
        _host.Step();
        // Read after one further step, so the destruction has taken effect before the value is
        // compared.
        var frozen = gauge;
        _host.Step(60);
        Assert.Equal(frozen, gauge);
        Assert.False(anim.IsPlaying);
    }

    [Fact]
    public void A_trigger_set_from_inside_another_animators_binding_belongs_to_that_animator()
    {
        var (outerPanel, outer) = Panel();
        var (innerPanel, inner) = Panel();
        outer.Bind("Appear", _ =>
        {
            inner.SetTrigger("Open");
            outerPanel.Transform.TweenLocalMoveX(5f, 1f);
        });
        outer.SetTrigger("Appear");
        // Stops the outer move before it has advanced, so X stays 0. The opening belongs to the
        // inner animator and completes within the 0.5 s that follow.
        outer.Stop();
        _host.Step(30);
        Assert.Equal(Vector3.One, innerPanel.Transform.LocalScale);
        Assert.Equal(0f, outerPanel.Transform.LocalPosition.X);
    }
}

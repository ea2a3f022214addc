/*
 * Checks how sequences, written as iterators, are started by a component and resumed by the host's
 * steps. StartSequence runs the iterator at once up to its first wait, and Step resumes it when
 * that wait is over. The iterators report progress through captured locals, which the assertions
 * read afterwards. The handle from StartSequence stops a sequence or tells whether it still runs.
 */
using System.Collections;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.Sequences;

namespace Kerbside.Tests.Engine;

public sealed class SequenceTests
{
    private sealed class Host : Component
    {
    }

    private static (HeadlessHost host, Host owner) NewHost()
    {
        var host = new HeadlessHost(new EngineOptions { CatchHandlerExceptions = false });
        var owner = new GameObject("owner").AddComponent<Host>();
        host.Step();
        return (host, owner);
    }

    private static IEnumerator WaitThen(WaitInstruction wait, Action done)
    {
        yield return wait;
        done();
    }

    /// <summary>
    /// The counts rest on 60 steps a second: 0.7 × 60 = 42. Half time scale stretches a game wait
    /// to 84 but leaves a real one at 42, and frame waits count on even at scale 0.
    /// </summary>
    public static TheoryData<string, float, int> Waits => new()
    {
        // kind, time scale, frames until the sequence resumes
        { "game 0.7s", 1f, 42 },
        { "game 0.7s", 0.5f, 84 },
        { "real 0.7s", 1f, 42 },
        { "real 0.7s", 0f, 42 },
        { "real 0.7s", 0.5f, 42 },
        { "frames 3", 0f, 3 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Waits_resume_after_the_right_number_of_frames(string kind, float timeScale, int frames)
    {
        // A deconstructed tuple can't be declared with using, so the host is taken out first and
        // then bound to a using variable that disposes it when the test ends.
        var (host, owner) = NewHost();
        using var _ = host;
        host.App.Time.TimeScale = timeScale;
        WaitInstruction wait = kind switch
        {
            "game 0.7s" => Wait.Seconds(0.7f),
            "real 0.7s" => Wait.RealSeconds(0.7f),
            _ => Wait.Frames(3),
        };
        // Stays at -1 if the wait doesn't end within the 200 steps, which can't match an expected
        // count.
        var doneAt = -1L;
        var start = host.App.Time.FrameCount;
        owner.StartSequence(WaitThen(wait, () => doneAt = host.App.Time.FrameCount - start));
        host.Step(200);
        Assert.Equal(frames, doneAt);
    }

    [Fact]
    public void Game_time_waits_never_end_while_time_is_stopped()
    {
        var (host, owner) = NewHost();
        using var _ = host;
        host.App.Time.TimeScale = 0;
        var done = false;
        owner.StartSequence(WaitThen(Wait.Seconds(0.1f), () => done = true));
        host.Step(600);
        Assert.False(done);
        host.App.Time.TimeScale = 1;
        // Six steps of 1/60 s add up to just 0.1 s; the seventh leaves room for rounding.
        host.Step(7);
        Assert.True(done);
    }

    [Fact]
    public void A_sequence_runs_to_its_first_wait_at_once_and_nested_ones_run_to_their_end()
    {
        var (host, owner) = NewHost();
        using var _ = host;
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner 1");
            yield return null;
            log.Add("inner 2");
        }
        IEnumerator Outer()
        {
            log.Add("outer 1");
            yield return Inner();
            log.Add("outer 2");
            var flag = false;
            owner.StartSequence(WaitThen(Wait.Frames(2), () => flag = true));
            yield return Wait.Until(() => flag);
            log.Add("outer 3");
        }
        var h = owner.StartSequence(Outer());
        Assert.Equal(["outer 1", "inner 1"], log);
        // One step finishes Inner and carries Outer on in the same frame, up to its next wait.
        host.Step();
        Assert.Equal(["outer 1", "inner 1", "inner 2", "outer 2"], log);
        host.Step(3);
        Assert.Equal("outer 3", log[^1]);
        Assert.False(h.IsRunning);
    }

    [Fact]
    public void Sequences_stop_by_handle_and_end_with_their_object()
    {
        var (host, owner) = NewHost();
        using var _ = host;
        var a = 0;
        var b = 0;
        // The yield hands control back; without it StartSequence would never return. The first
        // call to step comes at the start, so two host steps give a = 3 and four give b = 5.
        IEnumerator Tick(Action step)
        {
            while (true)
            {
                step();
                yield return null;
            }
        }
        var ha = owner.StartSequence(Tick(() => a++));
        var hb = owner.StartSequence(Tick(() => b++));
        host.Step(2);
        ha.Stop();
        host.Step(2);
        Assert.Equal(3, a);
        Assert.Equal(5, b);
        owner.GameObject.Destroy();
        host.Step(2);
        Assert.False(hb.IsRunning);
        Assert.Equal(5, b);
        Assert.Equal(0, owner.Scene.Sequences.Count);
    }

    [Fact]
    public void A_failing_sequence_is_logged_and_the_frame_goes_on()
    {
        var (host, owner) = NewHost();
        using var _ = host;
        var errors = new List<string>();
        void Listen(Kerbside.Engine.Core.LogLevel level, string line)
        {
            if (level == Kerbside.Engine.Core.LogLevel.Error)
            {
                errors.Add(line);
            }
        }
        Kerbside.Engine.Core.Log.LineWritten += Listen;
        try
        {
            IEnumerator Boom()
            {
                yield return null;
                throw new InvalidOperationException("boom");
            }
            // The start reaches the yield without trouble; the exception comes in a later step,
            // which must log it and return rather than throw.
            var h = owner.StartSequence(Boom());
            host.Step(2);
            Assert.False(h.IsRunning);
            Assert.Contains(errors, e => e.Contains("boom", StringComparison.Ordinal));
        }
        finally
        {
            // The event is static, so a listener left behind would go on hearing lines logged by
            // other tests.
            Kerbside.Engine.Core.Log.LineWritten -= Listen;
        }
    }
}

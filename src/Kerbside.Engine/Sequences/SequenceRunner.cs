/*
 * Runs IEnumerator routines as step sequences, each with a handle whose stack holds the routine
 * and the nested ones it is waiting for. Start advances a routine at once and lists the handle if
 * it is still running; Resume advances the listed ones whose wait is over. Advance does the
 * stepping and turns what a routine yields into a wait. Stopping a sequence clears IsRunning, and
 * Resume later drops the handle from the list.
 */
using System.Collections;
using Kerbside.Engine.Core;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.Timing;

namespace Kerbside.Engine.Sequences;

/// <summary>A running step sequence; stop it through this handle.</summary>
public sealed class SequenceHandle
{
    internal readonly Stack<IEnumerator> Stack = new();

    internal SequenceHandle(GameObject owner) => Owner = owner;

    public GameObject Owner { get; }

    public bool IsRunning { get; internal set; } = true;

    internal WaitInstruction? Waiting { get; set; }

    internal long StartedFrame { get; set; }

    /// <summary>
    /// A step already executing goes on to its next yield; Advance then sees the flag and returns.
    /// </summary>
    public void Stop() => IsRunning = false;
}

/// <summary>
/// Drives the step sequences of one scene. A sequence runs up to its first wait when started and
/// resumes once per frame, after the updates, until it ends, is stopped, or its owner is hidden or destroyed.
/// </summary>
public sealed class SequenceRunner
{
    private readonly List<SequenceHandle> _running = [];
    private readonly List<SequenceHandle> _started = [];
    private readonly Clock _clock;
    /// <summary>
    /// While set, Start puts new handles in _started, so _running does not grow under the loop in
    /// Resume.
    /// </summary>
    private bool _resuming;

    internal SequenceRunner(Clock clock) => _clock = clock;

    public int Count => _running.Count + _started.Count;

    internal SequenceHandle Start(GameObject owner, IEnumerator routine)
    {
        var h = new SequenceHandle(owner) { StartedFrame = _clock.FrameCount };
        if (owner.IsDestroyed || !owner.ActiveInHierarchy)
        {
            Log.Warning($"a step sequence was started on '{owner.Name}', which is not active; it does not run");
            h.IsRunning = false;
            return h;
        }
        h.Stack.Push(routine);
        Advance(h);
        if (h.IsRunning)
        {
            (_resuming ? _started : _running).Add(h);
        }
        return h;
    }

    internal void StopOwnedBy(GameObject owner)
    {
        foreach (var h in _running)
        {
            if (h.Owner == owner)
            {
                h.IsRunning = false;
            }
        }
        foreach (var h in _started)
        {
            if (h.Owner == owner)
            {
                h.IsRunning = false;
            }
        }
    }

    internal void StopAll()
    {
        foreach (var h in _running)
        {
            h.IsRunning = false;
        }
        _running.Clear();
        _started.Clear();
    }

    internal void Resume()
    {
        _resuming = true;
        var removed = 0;
        for (var i = 0; i < _running.Count; i++)
        {
            var h = _running[i];
            // A sequence started in frame 10 is resumed in frame 11 at the earliest, even if Start
            // ran just before this pass.
            if (h.IsRunning && h.StartedFrame < _clock.FrameCount)
            {
                if (h.Waiting is null || !h.Waiting.KeepWaiting(_clock))
                {
                    // Cleared first, or a following yield of null would ask the finished wait
                    // again.
                    h.Waiting = null;
                    Advance(h);
                }
            }
            if (!h.IsRunning)
            {
                removed++;
            }
        }
        _resuming = false;
        // A handle stopped by a later one in this pass is not counted here; it may stay listed,
        // but skipped, until the next pass.
        if (removed > 0)
        {
            _running.RemoveAll(static h => !h.IsRunning);
        }
        if (_started.Count > 0)
        {
            _running.AddRange(_started);
            _started.Clear();
        }
    }

    // Kept out of Advance: a lambda there would make every resume allocate its closure.
    private static WaitUntil WaitFor(SequenceHandle other) => new(() => !other.IsRunning);

    /// <summary>Runs the sequence until it yields a wait or ends.</summary>
    private void Advance(SequenceHandle h)
    {
        while (h.IsRunning && h.Stack.Count > 0)
        {
            var top = h.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"step sequence on '{h.Owner.Name}' failed: {e}");
                // A failure in a nested routine ends the outer ones too, as they share this
                // handle.
                h.IsRunning = false;
                return;
            }
            if (!h.IsRunning)
            {
                return;
            }
            if (!moved)
            {
                // The outer routine goes on in the same frame in which its nested one ended.
                h.Stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return;
                case WaitInstruction w:
                    // The wait counts from the yield: Wait.Frames(3) reached in frame 10 resumes
                    // in frame 13.
                    w.Begin(_clock);
                    h.Waiting = w;
                    return;
                case IEnumerator nested:
                    h.Stack.Push(nested);
                    continue;
                case SequenceHandle other:
                    // Also over when the other sequence is stopped or fails, since only its
                    // IsRunning is asked.
                    h.Waiting = WaitFor(other);
                    return;
                default:
                    return;
            }
        }
        h.IsRunning = false;
    }
}

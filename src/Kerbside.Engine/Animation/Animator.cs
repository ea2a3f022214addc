using Kerbside.Engine.Core;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.Tweening;

namespace Kerbside.Engine.Animation;

/// <summary>
/// Named animation triggers of a scene object ("Open", "Close", "Refresh", "Pulse", ...). The art of each trigger is
/// code: a component binds the name to an action that starts tweens, and <see cref="SetTrigger"/> runs it. Every
/// tween made while a binding runs belongs to this animator, so the next trigger (or the object's destruction)
/// stops it.
/// <para>
/// A trigger set while the object is hidden or the animator disabled waits and plays when it shows again;
/// <see cref="ResetTrigger"/> withdraws such a waiting trigger. A trigger nobody bound is ignored, with one log
/// line per name.
/// </para>
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, Action<Animator>> _bindings = new(StringComparer.Ordinal);
    private readonly List<Tween> _running = [];
    private readonly List<string> _waiting = [];
    private HashSet<string>? _reported;

    /// <summary>The trigger whose animation was started last, if any.</summary>
    public string? CurrentTrigger { get; private set; }

    /// <summary>Some tween started by this animator still runs.</summary>
    public bool IsPlaying
    {
        get
        {
            foreach (var t in _running)
            {
                if (t.IsActive)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>Triggers set while hidden, waiting to play, oldest first.</summary>
    public IReadOnlyList<string> WaitingTriggers => _waiting;

    /// <summary>Binds (or rebinds) a trigger name to the animation it starts.</summary>
    public Animator Bind(string trigger, Action<Animator> animation)
    {
        ArgumentNullException.ThrowIfNull(trigger);
        ArgumentNullException.ThrowIfNull(animation);
        _bindings[trigger] = animation;
        return this;
    }

    public bool HasTrigger(string trigger) => _bindings.ContainsKey(trigger);

    /// <summary>
    /// Plays the trigger's animation; by default the animation this animator started before is stopped first
    /// (where it stands, without completing). With <paramref name="stopPrevious"/> false both run on.
    /// </summary>
    public void SetTrigger(string trigger, bool stopPrevious = true)
    {
        if (!_bindings.TryGetValue(trigger, out var animation))
        {
            Report(trigger);
            return;
        }
        if (!IsActiveAndEnabled)
        {
            if (!_waiting.Contains(trigger))
            {
                _waiting.Add(trigger);
            }
            return;
        }
        Play(trigger, animation, stopPrevious);
    }

    /// <summary>Withdraws a trigger that waits for the object to show; a playing animation is not touched.</summary>
    public void ResetTrigger(string trigger) => _waiting.Remove(trigger);

    /// <summary>Stops every tween this animator started; with <paramref name="complete"/> they jump to their end.</summary>
    public void Stop(bool complete = false)
    {
        if (_running.Count == 0)
        {
            return;
        }
        // Completions may set a new trigger on this animator: work on a copy.
        var stopping = _running.ToArray();
        _running.Clear();
        foreach (var t in stopping)
        {
            t.Kill(complete);
        }
    }

    protected override void OnEnable()
    {
        if (_waiting.Count == 0)
        {
            return;
        }
        var waiting = _waiting.ToArray();
        _waiting.Clear();
        foreach (var trigger in waiting)
        {
            if (_bindings.TryGetValue(trigger, out var animation) && IsActiveAndEnabled)
            {
                Play(trigger, animation, stopPrevious: true);
            }
        }
    }

    protected override void OnDestroy()
    {
        _waiting.Clear();
        Stop();
    }

    private void Play(string trigger, Action<Animator> animation, bool stopPrevious)
    {
        if (stopPrevious)
        {
            Stop();
        }
        else
        {
            _running.RemoveAll(static t => !t.IsActive);
        }
        var tweens = TweenSystem.Of(App);
        var outer = tweens.Capture;
        tweens.Capture = _running;
        CurrentTrigger = trigger;
        try
        {
            animation(this);
        }
        finally
        {
            tweens.Capture = outer;
        }
    }

    private void Report(string trigger)
    {
        _reported ??= new HashSet<string>(StringComparer.Ordinal);
        if (_reported.Add(trigger))
        {
            Log.Warning($"'{(GameObject is null ? "?" : Name)}' has no animation for the trigger \"{trigger}\"; it is ignored");
        }
    }
}

using System.Numerics;
using Kerbside.Engine.Animation;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Tweening;

/// <summary>How a tween with several loops repeats.</summary>
public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,

    /// <summary>Loops alternate forth and back (two loops end where the first began).</summary>
    Yoyo,

    /// <summary>Each loop starts where the last one ended and adds the same change again.</summary>
    Incremental,
}

/// <summary>
/// A handle to a running tween or sequence, with the fluent settings. It is a small value: copy it, keep it in a
/// field, compare it; a default handle, or one whose tween has ended, does nothing and reports inactive, even after
/// the module has reused the tween object for another animation.
/// <para>
/// Settings go on before the first frame of the tween: the start value is read when the delay has passed.
/// The static members are the ambient entry points; they act on the running engine's <see cref="TweenSystem"/>.
/// </para>
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenCore? _core;
    private readonly int _version;

    internal Tween(TweenCore core)
    {
        _core = core;
        _version = core.Version;
    }

    /// <summary>The tween object while it still belongs to this handle and runs.</summary>
    internal TweenCore? Live => _core is { } c && c.Version == _version && c.State == TweenState.Alive ? c : null;

    /// <summary>Running, waiting for its delay, or paused; false once finished or killed.</summary>
    public bool IsActive => Live is { } c && (c.Parent is null || c.Parent.State == TweenState.Alive);

    /// <summary>Active and not paused (a tween inside a sequence plays while the sequence plays).</summary>
    public bool IsPlaying => Live is { } c && (c.Parent is null ? !c.Paused : c.Parent.State == TweenState.Alive && !c.Parent.Paused);

    /// <summary>Seconds of one loop (of the whole sequence for a sequence), delay excluded.</summary>
    public float Duration => Live is { } c ? (c.Kind == TweenKind.Sequence ? (float)c.SeqDuration : c.Duration) : 0f;

    /// <summary>Seconds this tween has run, delay included.</summary>
    public float Elapsed => Live is { } c ? (float)c.Elapsed : 0f;

    /// <summary>The ease with its default parameters (elastic: amplitude 1.5, period 1.5; back: overshoot 1.70158).</summary>
    public Tween SetEase(Ease ease) => SetEase(ease, float.NaN, float.NaN);

    /// <summary>The ease with an elastic amplitude (or back overshoot) and an elastic period in tween durations.</summary>
    public Tween SetEase(Ease ease, float amplitude, float period)
    {
        if (Live is { } c)
        {
            c.Ease = ease;
            c.Amplitude = amplitude;
            c.Period = period;
            c.EaseCurve = null;
        }
        return this;
    }

    /// <summary>Eases by an authored curve over [0, 1].</summary>
    public Tween SetEase(AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        if (Live is { } c)
        {
            c.EaseCurve = curve;
        }
        return this;
    }

    /// <summary>Waits that many seconds before starting (the start value is read when the wait is over).</summary>
    public Tween SetDelay(float seconds)
    {
        if (Settable(nameof(SetDelay)) is { } c)
        {
            c.Delay = TweenSystem.Sane(seconds);
        }
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times (−1: without end; inside a sequence: once).</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (Settable(nameof(SetLoops)) is { } c)
        {
            c.Loops = loops < 0 ? -1 : Math.Max(loops, 1);
            c.LoopType = loopType;
        }
        return this;
    }

    /// <summary>With <paramref name="realTime"/> the tween runs on real time and goes on while the time scale is 0.</summary>
    public Tween SetUpdate(bool realTime)
    {
        if (Live is { } c)
        {
            c.RealTime = realTime;
        }
        return this;
    }

    /// <summary>A numeric group id for <see cref="Kill(int, bool)"/>.</summary>
    public Tween SetId(int id)
    {
        if (Live is { } c)
        {
            c.HasId = true;
            c.Id = id;
        }
        return this;
    }

    /// <summary>
    /// What the tween animates, for <see cref="KillTarget"/>. A component, scene object or transform as target also
    /// ends the tween quietly when that object is destroyed or its scene unloads.
    /// </summary>
    public Tween SetTarget(object? target)
    {
        Live?.SetTarget(target);
        return this;
    }

    /// <summary>The end value is an offset from the start value (a rotation is turned further by it).</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (Live is { } c && !c.Started)
        {
            c.Relative = relative;
        }
        return this;
    }

    /// <summary>Plays backwards: the value jumps to the given end now and tweens back to where it was.</summary>
    public Tween From()
    {
        Live?.MakeFrom();
        return this;
    }

    /// <summary>Runs once at the end (not when killed without completing). Replaces an earlier one.</summary>
    public Tween OnComplete(Action? action)
    {
        if (Live is { } c)
        {
            c.OnComplete = action;
        }
        return this;
    }

    /// <summary>Runs after every frame in which the tween wrote its value.</summary>
    public Tween OnUpdate(Action? action)
    {
        if (Live is { } c)
        {
            c.OnUpdate = action;
        }
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is { } c)
        {
            TweenSystem.Kill(c, complete);
        }
    }

    /// <summary>Jumps to the end and completes (an endless tween ends where its current loop ends).</summary>
    public void Complete()
    {
        if (Live is { } c)
        {
            TweenSystem.Complete(c);
        }
    }

    /// <summary>Holds the tween where it is (ignored for tweens inside a sequence: pause the sequence).</summary>
    public Tween Pause()
    {
        if (Live is { Parent: null } c)
        {
            c.Paused = true;
        }
        return this;
    }

    public Tween Play()
    {
        if (Live is { Parent: null } c)
        {
            c.Paused = false;
        }
        return this;
    }

    private TweenCore? Settable(string setting)
    {
        var c = Live;
        if (c?.Parent is not null)
        {
            Log.Warning($"{setting} on a tween inside a sequence is ignored: set it before appending");
            return null;
        }
        return c;
    }

    public bool Equals(Tween other) => ReferenceEquals(_core, other._core) && _version == other._version;

    public override bool Equals(object? obj) => obj is Tween other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_core, _version);

    public static bool operator ==(Tween a, Tween b) => a.Equals(b);

    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);

    // ---- ambient entry points ------------------------------------------------------------------------------

    /// <summary>Tweens a value from what <paramref name="getter"/> reads when it starts to <paramref name="endValue"/>.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        TweenSystem.Current.To(getter, setter, endValue, duration);

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        TweenSystem.Current.To(getter, setter, endValue, duration);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        TweenSystem.Current.To(getter, setter, endValue, duration);

    /// <summary>Turns along the shortest arc (spherical interpolation).</summary>
    public static Tween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        TweenSystem.Current.To(getter, setter, endValue, duration);

    public static Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        TweenSystem.Current.To(getter, setter, endValue, duration);

    /// <inheritdoc cref="TweenSystem.Punch(Func{Vector3}, Action{Vector3}, Vector3, float, int, float)"/>
    public static Tween Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int swings = 10, float elasticity = 1f) =>
        TweenSystem.Current.Punch(getter, setter, punch, duration, swings, elasticity);

    public static Tween Punch(Func<Vector2> getter, Action<Vector2> setter, Vector2 punch, float duration, int swings = 10, float elasticity = 1f) =>
        TweenSystem.Current.Punch(getter, setter, punch, duration, swings, elasticity);

    /// <inheritdoc cref="TweenSystem.Jump(Func{Vector3}, Action{Vector3}, Vector3, float, int, float)"/>
    public static Tween Jump(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float height, int jumps, float duration) =>
        TweenSystem.Current.Jump(getter, setter, endValue, height, jumps, duration);

    public static Tween Jump(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float height, int jumps, float duration) =>
        TweenSystem.Current.Jump(getter, setter, endValue, height, jumps, duration);

    /// <inheritdoc cref="TweenSystem.DelayedCall"/>
    public static Tween DelayedCall(float seconds, Action callback) => TweenSystem.Current.DelayedCall(seconds, callback);

    /// <inheritdoc cref="TweenSystem.Sequence"/>
    public static TweenSequence Sequence() => TweenSystem.Current.Sequence();

    /// <inheritdoc cref="TweenSystem.Kill(int, bool)"/>
    public static int Kill(int id, bool complete = false) => TweenSystem.Current.Kill(id, complete);

    /// <inheritdoc cref="TweenSystem.KillTarget"/>
    public static int KillTarget(object target, bool complete = false) => TweenSystem.Current.KillTarget(target, complete);

    /// <inheritdoc cref="TweenSystem.KillAll"/>
    public static int KillAll(bool complete = false) => TweenSystem.Current.KillAll(complete);

    /// <inheritdoc cref="TweenSystem.HasTweensWithId"/>
    public static bool HasTweensWithId(int id) => TweenSystem.Current.HasTweensWithId(id);

    /// <inheritdoc cref="TweenSystem.HasTweensOn"/>
    public static bool HasTweensOn(object target) => TweenSystem.Current.HasTweensOn(target);
}

using Kerbside.Engine.Core;

namespace Kerbside.Engine.Tweening;

/// <summary>
/// A handle to a sequence: tweens, pauses and callbacks laid out on one time line that plays, loops and stops as a
/// whole. Build it in the frame it was made (it starts with the next tween update); tweens added to it leave the
/// frame loop and are driven by the sequence, their own delay and loops taking room on the line.
/// Callbacks fire once per pass, in time order; on the way back of a yoyo loop only tweens play.
/// Sequences do not nest.
/// </summary>
public readonly struct TweenSequence : IEquatable<TweenSequence>
{
    internal TweenSequence(Tween tween) => Tween = tween;

    /// <summary>The sequence as a plain handle.</summary>
    public Tween Tween { get; }

    public static implicit operator Tween(TweenSequence sequence) => sequence.Tween;

    public bool IsActive => Tween.IsActive;

    public bool IsPlaying => Tween.IsPlaying;

    /// <summary>Seconds of one pass, as laid out so far.</summary>
    public float Duration => Tween.Duration;

    /// <summary>Adds the tween after everything laid out so far.</summary>
    public TweenSequence Append(Tween tween)
    {
        if (Buildable() is { } s)
        {
            Place(s, tween, s.SeqDuration);
        }
        return this;
    }

    /// <summary>Adds the tween at the start time of the tween appended, joined or inserted last.</summary>
    public TweenSequence Join(Tween tween)
    {
        if (Buildable() is { } s)
        {
            Place(s, tween, s.LastStart);
        }
        return this;
    }

    /// <summary>Adds the tween at <paramref name="time"/> seconds into the sequence.</summary>
    public TweenSequence Insert(float time, Tween tween)
    {
        if (Buildable() is { } s)
        {
            Place(s, tween, TweenSystem.Sane(time));
        }
        return this;
    }

    /// <summary>A pause after everything laid out so far.</summary>
    public TweenSequence AppendInterval(float seconds)
    {
        if (Buildable() is { } s)
        {
            s.SeqDuration += TweenSystem.Sane(seconds);
        }
        return this;
    }

    /// <summary>A callback after everything laid out so far.</summary>
    public TweenSequence AppendCallback(Action callback)
    {
        if (Buildable() is { } s)
        {
            AddCallback(s, s.SeqDuration, callback);
        }
        return this;
    }

    /// <summary>A callback at <paramref name="time"/> seconds into the sequence.</summary>
    public TweenSequence InsertCallback(float time, Action callback)
    {
        if (Buildable() is { } s)
        {
            AddCallback(s, TweenSystem.Sane(time), callback);
        }
        return this;
    }

    /// <summary>Eases the sequence's whole time line (linear unless set).</summary>
    public TweenSequence SetEase(Ease ease) => new(Tween.SetEase(ease));

    public TweenSequence SetEase(Ease ease, float amplitude, float period) => new(Tween.SetEase(ease, amplitude, period));

    public TweenSequence SetDelay(float seconds) => new(Tween.SetDelay(seconds));

    /// <summary>Repeats the whole sequence; Restart goes back to the start values of all its tweens.</summary>
    public TweenSequence SetLoops(int loops, LoopType loopType = LoopType.Restart) => new(Tween.SetLoops(loops, loopType));

    public TweenSequence SetUpdate(bool realTime) => new(Tween.SetUpdate(realTime));

    public TweenSequence SetId(int id) => new(Tween.SetId(id));

    public TweenSequence SetTarget(object? target) => new(Tween.SetTarget(target));

    public TweenSequence OnComplete(Action? action) => new(Tween.OnComplete(action));

    public TweenSequence OnUpdate(Action? action) => new(Tween.OnUpdate(action));

    public TweenSequence Pause() => new(Tween.Pause());

    public TweenSequence Play() => new(Tween.Play());

    public void Kill(bool complete = false) => Tween.Kill(complete);

    public void Complete() => Tween.Complete();

    private TweenCore? Buildable()
    {
        var s = Tween.Live;
        if (s is null)
        {
            return null;
        }
        if (s.Updated)
        {
            Log.Warning("a sequence that has started cannot take more steps; the step is ignored");
            return null;
        }
        return s;
    }

    private static void Place(TweenCore s, Tween tween, double at)
    {
        var c = tween.Live;
        if (c is null)
        {
            return;
        }
        if (c.Kind != TweenKind.Tweener || c.Parent is not null || c.Updated || c == s)
        {
            Log.Warning("only a fresh single tween can join a sequence (not a sequence, not one already running); it runs on its own");
            return;
        }
        if (c.Loops < 0)
        {
            Log.Warning("a tween without end inside a sequence plays its loop once");
            c.Loops = 1;
        }
        c.Parent = s;
        c.SeqStart = at;
        s.LastStart = at;
        Insert(s, c);
        s.SeqDuration = Math.Max(s.SeqDuration, at + c.FullDuration);
    }

    private static void AddCallback(TweenCore s, double at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var c = s.Owner.RentChild(TweenKind.Callback);
        c.Parent = s;
        c.SeqStart = at;
        c.OnComplete = callback;
        Insert(s, c);
        s.SeqDuration = Math.Max(s.SeqDuration, at);
    }

    /// <summary>Keeps the children in time order; equal times keep the order they were added in.</summary>
    private static void Insert(TweenCore s, TweenCore c)
    {
        var kids = s.Children ??= [];
        var i = kids.Count;
        while (i > 0 && kids[i - 1].SeqStart > c.SeqStart)
        {
            i--;
        }
        kids.Insert(i, c);
    }

    public bool Equals(TweenSequence other) => Tween.Equals(other.Tween);

    public override bool Equals(object? obj) => obj is TweenSequence other && Equals(other);

    public override int GetHashCode() => Tween.GetHashCode();

    public static bool operator ==(TweenSequence a, TweenSequence b) => a.Equals(b);

    public static bool operator !=(TweenSequence a, TweenSequence b) => !a.Equals(b);
}

using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Scenes;

namespace Kerbside.Engine.Tweening;

/// <summary>
/// The engine module that runs every tween once per frame, after the step sequences and before the late updates.
/// It lives as long as the engine: tweens outlast scene loads unless their target belongs to the scene that goes.
/// <para>
/// Game code reaches it through the ambient helpers on <see cref="Tween"/> (<c>Tween.To</c>,
/// <c>transform.TweenScale</c>, <c>Tween.Kill(id)</c>), which use <see cref="Of"/> on <see cref="App.Current"/>: the
/// first tween of an engine installs the module, and a host may install it up front with
/// <c>app.AddModule(new TweenSystem())</c>.
/// </para>
/// <para>
/// Finished and killed tweens go back to this instance's pool; a <see cref="Tween"/> handle remembers the
/// generation of the tween it was given for, so a handle kept past its tween's end controls nothing.
/// </para>
/// </summary>
public sealed class TweenSystem : IEngineModule
{
    private readonly List<TweenCore> _active = new(256);
    private readonly List<TweenCore> _pending = new(64);
    private readonly Stack<TweenCore> _pool = new();
    private bool _updating;

    /// <summary>While an animator runs a trigger, every tween made is noted here so the animator can stop it later.</summary>
    internal List<Tween>? Capture { get; set; }

    /// <summary>The module of that engine, installed on first use.</summary>
    public static TweenSystem Of(App app) => app.GetModule<TweenSystem>() ?? app.AddModule(new TweenSystem());

    /// <summary>The module of the running engine.</summary>
    public static TweenSystem Current => Of(App.Current);

    /// <summary>The ease of a tween that names none.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens and sequences running or waiting to start (tweens inside sequences not counted).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var c in _active)
            {
                n += c.State == TweenState.Alive && c.Parent is null ? 1 : 0;
            }
            foreach (var c in _pending)
            {
                n += c.State == TweenState.Alive && c.Parent is null ? 1 : 0;
            }
            return n;
        }
    }

    /// <summary>Tween objects resting in the pool, ready for reuse.</summary>
    public int PooledCount => _pool.Count;

    /// <summary>Tween objects this module ever allocated; it stops growing once the pool covers the game's peak.</summary>
    public int CreatedCount { get; private set; }

    /// <summary>Fills the pool up front, so that the first busy screen does not allocate.</summary>
    public void Prewarm(int count)
    {
        while (_pool.Count < count)
        {
            var c = new TweenCore(this);
            c.Reset();
            _pool.Push(c);
            CreatedCount++;
        }
    }

    public void MidFrame(App app) => Update(app.Time.DeltaTime, app.Time.UnscaledDeltaTime, app.CatchHandlerExceptions);

    /// <summary>
    /// Tweens on objects of the scene that goes end now, silently, and so do sequences with a step on such an object:
    /// their callbacks would reach into the old scene. Tweens without a scene target go on.
    /// </summary>
    public void SceneUnloading(Scene scene) => KillWhere(static (c, s) => BelongsTo(c, s), scene, complete: false);

    private static bool BelongsTo(TweenCore c, Scene scene)
    {
        if (c.TargetScene == scene)
        {
            return true;
        }
        if (c.Children is { } kids)
        {
            foreach (var k in kids)
            {
                if (k.TargetScene == scene)
                {
                    return true;
                }
            }
        }
        return false;
    }

    // ---- making tweens -------------------------------------------------------------------------------------

    public Tween To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Custom(ValueKind.Float, getter, setter, new Vector4(endValue, 0f, 0f, 0f), duration);

    public Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Custom(ValueKind.Vector2, getter, setter, new Vector4(endValue, 0f, 0f), duration);

    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Custom(ValueKind.Vector3, getter, setter, new Vector4(endValue, 0f), duration);

    /// <summary>Turns along the shortest arc (spherical interpolation).</summary>
    public Tween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        Custom(ValueKind.Quaternion, getter, setter, TweenCore.ToVector(endValue), duration);

    public Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Custom(ValueKind.Color, getter, setter, new Vector4(endValue.R, endValue.G, endValue.B, endValue.A), duration);

    /// <summary>
    /// A swing about the current value that settles back on it: <paramref name="swings"/> half waves that die
    /// away, the ones past the start scaled by <paramref name="elasticity"/> (0 to 1). Linear unless eased.
    /// </summary>
    public Tween Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int swings = 10, float elasticity = 1f)
    {
        var t = Custom(ValueKind.Vector3, getter, setter, new Vector4(punch, 0f), duration);
        ShapePunch(t, swings, elasticity);
        return t;
    }

    public Tween Punch(Func<Vector2> getter, Action<Vector2> setter, Vector2 punch, float duration, int swings = 10, float elasticity = 1f)
    {
        var t = Custom(ValueKind.Vector2, getter, setter, new Vector4(punch, 0f, 0f), duration);
        ShapePunch(t, swings, elasticity);
        return t;
    }

    /// <summary>Moves to the end while hopping <paramref name="jumps"/> times up to <paramref name="height"/> along y.</summary>
    public Tween Jump(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float height, int jumps, float duration)
    {
        var t = Custom(ValueKind.Vector3, getter, setter, new Vector4(endValue, 0f), duration);
        ShapeJump(t, height, jumps);
        return t;
    }

    public Tween Jump(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float height, int jumps, float duration)
    {
        var t = Custom(ValueKind.Vector2, getter, setter, new Vector4(endValue, 0f, 0f), duration);
        ShapeJump(t, height, jumps);
        return t;
    }

    /// <summary>Calls <paramref name="callback"/> after that many seconds (game time unless set to real time).</summary>
    public Tween DelayedCall(float seconds, Action callback)
    {
        var c = Rent(TweenKind.Tweener);
        c.Duration = Sane(seconds);
        c.OnComplete = callback;
        return new Tween(c);
    }

    /// <summary>An empty sequence: fill it with Append, Join, Insert, intervals and callbacks before its first frame.</summary>
    public TweenSequence Sequence() => new(new Tween(Rent(TweenKind.Sequence)));

    internal Tween TransformTween(Transform transform, TweenProperty property, ValueKind kind, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var c = Rent(TweenKind.Tweener);
        c.Property = property;
        c.Value = kind;
        c.Transform = transform;
        c.Given = end;
        c.Duration = Sane(duration);
        c.SetTarget(transform);
        return new Tween(c);
    }

    internal static void ShapePunch(Tween t, int swings, float elasticity)
    {
        if (t.Live is { } c)
        {
            c.Shape = TweenShape.Punch;
            c.Param1 = Math.Max(1, swings);
            c.Param2 = Mathf.Clamp01(elasticity);
            c.Ease = Ease.Linear;
        }
    }

    internal static void ShapeJump(Tween t, float height, int jumps)
    {
        if (t.Live is { } c)
        {
            c.Shape = TweenShape.Jump;
            c.Param1 = height;
            c.Param2 = Math.Max(1, jumps);
        }
    }

    private Tween Custom(ValueKind kind, Delegate getter, Delegate setter, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var c = Rent(TweenKind.Tweener);
        c.Property = TweenProperty.Custom;
        c.Value = kind;
        c.Getter = getter;
        c.Setter = setter;
        c.Given = end;
        c.Duration = Sane(duration);
        return new Tween(c);
    }

    internal static float Sane(float seconds) => float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;

    private TweenCore Rent(TweenKind kind)
    {
        var c = RentChild(kind);
        _pending.Add(c);
        Capture?.Add(new Tween(c));
        return c;
    }

    /// <summary>A tween object for inside a sequence: it never joins the frame loop by itself.</summary>
    internal TweenCore RentChild(TweenKind kind)
    {
        TweenCore c;
        if (_pool.Count > 0)
        {
            c = _pool.Pop();
        }
        else
        {
            c = new TweenCore(this);
            CreatedCount++;
        }
        c.State = TweenState.Alive;
        c.Kind = kind;
        c.Ease = kind == TweenKind.Sequence ? Ease.Linear : DefaultEase;
        return c;
    }

    private void Recycle(TweenCore c)
    {
        if (c.Children is { } kids)
        {
            foreach (var k in kids)
            {
                k.Reset();
                _pool.Push(k);
            }
        }
        c.Reset();
        _pool.Push(c);
    }

    // ---- the frame -----------------------------------------------------------------------------------------

    /// <summary>
    /// One frame of every tween. Tweens made during it (in callbacks) start with the next frame; kills only mark,
    /// and the dead go back to the pool once the frame's walk is over, so callbacks may make and kill freely.
    /// </summary>
    internal void Update(float deltaTime, float unscaledDeltaTime, bool catchExceptions)
    {
        if (_updating)
        {
            return;
        }
        _updating = true;
        try
        {
            for (var i = 0; i < _pending.Count; i++)
            {
                var c = _pending[i];
                if (c.Parent is not null)
                {
                    continue;
                }
                if (c.State == TweenState.Alive)
                {
                    _active.Add(c);
                }
                else if (c.State == TweenState.Dead)
                {
                    Recycle(c);
                }
            }
            _pending.Clear();
            var count = _active.Count;
            for (var i = 0; i < count; i++)
            {
                var c = _active[i];
                if (c.State != TweenState.Alive || c.Parent is not null)
                {
                    continue;
                }
                if (c.IsTargetDead)
                {
                    c.State = TweenState.Dead;
                    continue;
                }
                if (c.Paused)
                {
                    continue;
                }
                var dt = c.RealTime ? unscaledDeltaTime : deltaTime;
                if (dt <= 0f && c.Updated)
                {
                    continue;
                }
                if (!catchExceptions)
                {
                    Advance(c, dt);
                    continue;
                }
                try
                {
                    Advance(c, dt);
                }
                catch (Exception e)
                {
                    // A fault in one animation must not stop the others, nor run again every frame.
                    c.State = TweenState.Dead;
                    Log.Error($"tween on '{Describe(c)}' failed and was stopped: {e}");
                }
            }
        }
        finally
        {
            _updating = false;
            Compact();
        }
    }

    private static void Advance(TweenCore c, float dt)
    {
        c.Updated = true;
        c.Elapsed += dt;
        var end = c.Kind == TweenKind.Sequence ? c.SequenceGoTo(c.Elapsed) : c.TweenerGoTo(c.Elapsed);
        if (c.State != TweenState.Alive)
        {
            return;
        }
        if (c.Elapsed >= c.Delay - TweenCore.TimeEpsilon)
        {
            c.OnUpdate?.Invoke();
        }
        if (end && c.State == TweenState.Alive)
        {
            Finish(c);
        }
    }

    private static void Finish(TweenCore c)
    {
        c.State = TweenState.Dead;
        c.OnComplete?.Invoke();
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _active.Count; read++)
        {
            var c = _active[read];
            if (c.Parent is null && c.State == TweenState.Alive)
            {
                _active[write++] = c;
            }
            else if (c.Parent is null && c.State == TweenState.Dead)
            {
                Recycle(c);
            }
        }
        _active.RemoveRange(write, _active.Count - write);
    }

    private static string Describe(TweenCore c) => c.Target switch
    {
        null => "no target",
        Component comp when comp.GameObject is { } g => g.Name,
        GameObject g => g.Name,
        Transform t => t.GameObject.Name,
        var other => other.ToString() ?? "?",
    };

    // ---- stopping ------------------------------------------------------------------------------------------

    /// <summary>Ends a tween; with <paramref name="complete"/> it jumps to its end and its completion runs.</summary>
    internal static void Kill(TweenCore c, bool complete)
    {
        if (complete)
        {
            Complete(c);
        }
        else
        {
            c.State = TweenState.Dead;
        }
    }

    /// <summary>
    /// Jumps to the end: the last loop's end, or for a tween without end the end of its current loop. A sequence
    /// runs every callback it still had ahead on the way, so that clean-up steps are never skipped.
    /// </summary>
    internal static void Complete(TweenCore c)
    {
        if (c.State != TweenState.Alive || c.Finishing)
        {
            return;
        }
        c.Finishing = true;
        if (c.Parent is not null)
        {
            c.Phase = ChildPhase.Done;
            if (c.Kind == TweenKind.Tweener)
            {
                c.TweenerGoTo(c.FullDuration);
            }
            Finish(c);
            return;
        }
        if (c.Kind == TweenKind.Sequence)
        {
            if (c.Finite)
            {
                c.SequenceGoTo(c.Delay + c.SeqDuration * c.Loops + 1);
            }
            else
            {
                c.FinishCurrentPass();
            }
        }
        else if (c.Finite)
        {
            c.TweenerGoTo(c.Delay + (double)c.Duration * c.Loops + 1);
        }
        else
        {
            c.FinishCurrentLoop();
        }
        if (c.State == TweenState.Alive)
        {
            Finish(c);
        }
    }

    /// <summary>Stops every tween (and every tween inside a sequence) given that id. Returns how many.</summary>
    public int Kill(int id, bool complete = false) =>
        KillWhere(static (c, id) => c.HasId && c.Id == id, id, complete);

    /// <summary>Stops every tween whose target is that object (the transform for transform shortcuts).</summary>
    public int KillTarget(object target, bool complete = false) =>
        target is null ? 0 : KillWhere(static (c, t) => ReferenceEquals(c.Target, t), target, complete);

    /// <summary>Stops everything. Returns how many tweens and sequences were running.</summary>
    public int KillAll(bool complete = false) => KillWhere(static (c, _) => c.Parent is null, 0, complete);

    /// <summary>True while some tween (also inside a sequence) with that id runs.</summary>
    public bool HasTweensWithId(int id) => Any(static (c, id) => c.HasId && c.Id == id, id);

    /// <summary>True while some tween (also inside a sequence) animates that target.</summary>
    public bool HasTweensOn(object target) => target is not null && Any(static (c, t) => ReferenceEquals(c.Target, t), target);

    private int KillWhere<T>(Func<TweenCore, T, bool> match, T arg, bool complete)
    {
        // Completions may start new tweens; those are not part of this kill.
        var killed = KillIn(_active, _active.Count, match, arg, complete);
        return killed + KillIn(_pending, _pending.Count, match, arg, complete);
    }

    private static int KillIn<T>(List<TweenCore> list, int count, Func<TweenCore, T, bool> match, T arg, bool complete)
    {
        var killed = 0;
        for (var i = 0; i < count && i < list.Count; i++)
        {
            var c = list[i];
            if (c.State != TweenState.Alive || c.Parent is not null)
            {
                continue;
            }
            if (match(c, arg))
            {
                Kill(c, complete);
                killed++;
                continue;
            }
            if (c.Children is not { } kids)
            {
                continue;
            }
            for (var j = 0; j < kids.Count; j++)
            {
                var k = kids[j];
                if (k.State == TweenState.Alive && k.Kind != TweenKind.Callback && match(k, arg))
                {
                    Kill(k, complete);
                    killed++;
                }
            }
        }
        return killed;
    }

    private bool Any<T>(Func<TweenCore, T, bool> match, T arg) => AnyIn(_active, match, arg) || AnyIn(_pending, match, arg);

    private static bool AnyIn<T>(List<TweenCore> list, Func<TweenCore, T, bool> match, T arg)
    {
        foreach (var c in list)
        {
            if (c.State != TweenState.Alive || c.Parent is not null)
            {
                continue;
            }
            if (match(c, arg))
            {
                return true;
            }
            if (c.Children is { } kids)
            {
                foreach (var k in kids)
                {
                    if (k.State == TweenState.Alive && k.Kind != TweenKind.Callback && match(k, arg))
                    {
                        return true;
                    }
                }
            }
        }
        return false;
    }
}

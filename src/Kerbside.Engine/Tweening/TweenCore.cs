using System.Numerics;
using Kerbside.Engine.Animation;
using Kerbside.Engine.Core;
using Kerbside.Engine.Scenes;

namespace Kerbside.Engine.Tweening;

internal enum TweenKind : byte
{
    Tweener,
    Sequence,
    Callback,
}

internal enum TweenState : byte
{
    Pooled,
    Alive,
    Dead,
}

/// <summary>What a tween reads and writes: a value through delegates, or a property of a transform.</summary>
internal enum TweenProperty : byte
{
    None,
    Custom,
    Position,
    LocalPosition,
    LocalPositionX,
    LocalPositionY,
    LocalPositionZ,
    LocalScale,
    Rotation,
    LocalRotation,
    EulerRotation,
    LocalEulerRotation,
}

internal enum ValueKind : byte
{
    None,
    Float,
    Vector2,
    Vector3,
    Quaternion,
    Color,
}

internal enum TweenShape : byte
{
    Lerp,
    Punch,
    Jump,
}

/// <summary>Where a child of a sequence stands in the sequence's current pass.</summary>
internal enum ChildPhase : byte
{
    NotReached,
    Running,
    Done,
}

/// <summary>
/// The pooled state behind a <see cref="Tween"/> handle: a single tween, a sequence or a sequence callback.
/// Every value is held as a <see cref="Vector4"/> (quaternions as x, y, z, w) so one class serves all kinds and
/// one pool serves all tweens. <see cref="Version"/> changes whenever the object goes back to the pool, which is
/// what makes a stale handle harmless.
/// </summary>
internal sealed class TweenCore
{
    /// <summary>Slack when comparing elapsed time with a duration: sums of 1/60 s steps are never exact.</summary>
    internal const double TimeEpsilon = 1e-5;

    /// <summary>The module whose pool this object belongs to.</summary>
    internal readonly TweenSystem Owner;

    internal int Version;
    internal TweenState State;
    internal TweenKind Kind;
    internal TweenCore? Parent;

    /// <summary>Had a frame of its own; from then on it cannot join a sequence.</summary>
    internal bool Updated;

    /// <summary>Its start value was read (or given by <see cref="From"/>).</summary>
    internal bool Started;
    internal bool Paused;
    internal bool RealTime;
    internal bool Relative;
    internal bool IsFrom;
    internal bool Finishing;

    internal float Duration;
    internal float Delay;
    internal int Loops = 1;
    internal LoopType LoopType;
    internal double Elapsed;

    internal Ease Ease;
    internal float Amplitude = float.NaN;
    internal float Period = float.NaN;
    internal AnimationCurve? EaseCurve;

    internal bool HasId;
    internal int Id;
    internal object? Target;
    internal GameObject? TargetObject;
    internal Component? TargetComponent;
    internal Action? OnComplete;
    internal Action? OnUpdate;

    internal ValueKind Value;
    internal TweenProperty Property;
    internal TweenShape Shape;
    internal Transform? Transform;
    internal Delegate? Getter;
    internal Delegate? Setter;
    internal Vector4 Given;
    internal Vector4 Start;
    internal Vector4 End;

    /// <summary>End − start; for quaternions the axis (x, y, z) and angle (w) of the turn from start to end.</summary>
    internal Vector4 Change;

    /// <summary>Punch: swings and elasticity. Jump: height and number of jumps.</summary>
    internal float Param1;
    internal float Param2;

    internal List<TweenCore>? Children;
    internal double SeqDuration;
    internal double LastStart;
    internal int PassIndex;
    internal double SeqStart;
    internal ChildPhase Phase;

    internal TweenCore(TweenSystem owner) => Owner = owner;

    internal bool Finite => Loops > 0;

    internal bool IsTargetDead => TargetComponent is { } c ? c.IsDestroyed : TargetObject is { IsDestroyed: true };

    internal Scene? TargetScene =>
        TargetComponent is { } c ? (c.GameObject is { } g ? g.Scene : null) : TargetObject?.Scene;

    /// <summary>Length inside a sequence: delay plus every loop.</summary>
    internal double FullDuration => Kind switch
    {
        TweenKind.Callback => 0,
        TweenKind.Sequence => Delay + SeqDuration * Math.Max(Loops, 1),
        _ => Delay + (double)Duration * Math.Max(Loops, 1),
    };

    internal void SetTarget(object? target)
    {
        Target = target;
        TargetComponent = target as Component;
        TargetObject = target switch
        {
            GameObject g => g,
            Transform t => t.GameObject,
            _ => null,
        };
    }

    /// <summary>Back to a blank tween for the pool; drops every reference so nothing is kept alive.</summary>
    internal void Reset()
    {
        Version++;
        State = TweenState.Pooled;
        Kind = TweenKind.Tweener;
        Parent = null;
        Updated = Started = Paused = RealTime = Relative = IsFrom = Finishing = false;
        Duration = Delay = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        Elapsed = 0;
        Ease = Ease.Linear;
        Amplitude = Period = float.NaN;
        EaseCurve = null;
        HasId = false;
        Id = 0;
        Target = null;
        TargetObject = null;
        TargetComponent = null;
        OnComplete = OnUpdate = null;
        Value = ValueKind.None;
        Property = TweenProperty.None;
        Shape = TweenShape.Lerp;
        Transform = null;
        Getter = Setter = null;
        Given = Start = End = Change = default;
        Param1 = Param2 = 0f;
        Children?.Clear();
        SeqDuration = LastStart = SeqStart = 0;
        PassIndex = 0;
        Phase = ChildPhase.NotReached;
    }

    internal float EaseAt(float p) => EaseCurve is { } curve ? curve.Evaluate(p) : Easing.Evaluate(Easing.Calm ? Easing.Calmed(Ease) : Ease, p, Amplitude, Period);

    // ---- single tweens -------------------------------------------------------------------------------------

    /// <summary>
    /// Puts the tween at <paramref name="time"/> seconds after its creation (delay included) and writes the value.
    /// True once the last loop has ended. Before the delay a tween that has already started shows its start.
    /// </summary>
    internal bool TweenerGoTo(double time)
    {
        if (time < Delay - TimeEpsilon)
        {
            if (Started)
            {
                Write(ValueAt(0, EaseAt(0f)));
            }
            return false;
        }
        if (!Started)
        {
            CaptureStart();
        }
        var end = LoopAt(Math.Max(0, time - Delay), Duration, out var k, out var u);
        Apply(k, (float)u);
        return end;
    }

    /// <summary>Which loop (k) and how far into it (u in [0, 1]) a time after the delay falls; true at the very end.</summary>
    private bool LoopAt(double t, double duration, out int k, out double u)
    {
        if (duration <= 0)
        {
            // Nothing to wait for: every finite loop is over at once, and a loop without end runs once
            // rather than spinning forever inside one frame.
            k = Finite ? Loops - 1 : 0;
            u = 1;
            return true;
        }
        if (Finite && t >= duration * Loops - TimeEpsilon)
        {
            k = Loops - 1;
            u = 1;
            return true;
        }
        var n = Math.Floor(t / duration);
        k = n >= int.MaxValue - 1 ? int.MaxValue - 1 : (int)n;
        u = Math.Clamp((t - n * duration) / duration, 0, 1);
        return false;
    }

    private void Apply(int k, float u)
    {
        var backward = LoopType == LoopType.Yoyo && (k & 1) == 1;
        var e = EaseAt(backward ? 1f - u : u);
        Write(ValueAt(LoopType == LoopType.Incremental ? k : 0, e));
    }

    /// <summary>Ends an endless tween where its current loop ends.</summary>
    internal void FinishCurrentLoop()
    {
        if (!Started)
        {
            CaptureStart();
        }
        var k = 0;
        if (Duration > 0 && Elapsed > Delay)
        {
            var n = Math.Floor((Elapsed - Delay) / Duration);
            k = n >= int.MaxValue - 1 ? int.MaxValue - 1 : (int)n;
        }
        Apply(k, 1f);
    }

    internal void CaptureStart()
    {
        Started = true;
        if (Value == ValueKind.None)
        {
            return;
        }
        var current = Read();
        if (Shape == TweenShape.Punch)
        {
            Start = current;
            return;
        }
        if (Value == ValueKind.Quaternion)
        {
            SetQuaternionRange(current, Relative ? ToVector(ToQuaternion(current) * ToQuaternion(Given)) : Given);
            return;
        }
        var end = Relative ? current + Given : Given;
        if (IsEuler && !Relative)
        {
            end = current + ShortestTurn(end - current);
        }
        Start = current;
        End = end;
        Change = end - current;
    }

    /// <summary>Swaps the roles: the given value becomes the start, shown at once, and the current one the end.</summary>
    internal void MakeFrom()
    {
        if (Started || Value == ValueKind.None || Shape == TweenShape.Punch)
        {
            return;
        }
        var current = Read();
        IsFrom = true;
        Started = true;
        if (Value == ValueKind.Quaternion)
        {
            var start = Relative ? ToVector(ToQuaternion(current) * ToQuaternion(Given)) : Given;
            SetQuaternionRange(start, current);
        }
        else
        {
            var start = Relative ? current + Given : Given;
            var end = IsEuler && !Relative ? start + ShortestTurn(current - start) : current;
            Start = start;
            End = end;
            Change = end - start;
        }
        Write(ValueAt(0, 0f));
    }

    private bool IsEuler => Property is TweenProperty.EulerRotation or TweenProperty.LocalEulerRotation;

    private void SetQuaternionRange(Vector4 start, Vector4 end)
    {
        var qs = Quaternion.Normalize(ToQuaternion(start));
        var qe = Quaternion.Normalize(ToQuaternion(end));
        if (Quaternion.Dot(qs, qe) < 0f)
        {
            qe = -qe;
        }
        Start = ToVector(qs);
        End = ToVector(qe);
        var turn = Quaternion.Normalize(qe * Quaternion.Inverse(qs));
        var w = Math.Clamp(turn.W, -1f, 1f);
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - w * w));
        Change = sin < 1e-6f ? new Vector4(0f, 1f, 0f, 0f) : new Vector4(turn.X / sin, turn.Y / sin, turn.Z / sin, 2f * MathF.Acos(w));
    }

    /// <summary>The value after <paramref name="steps"/> whole increments and eased progress e of one loop.</summary>
    internal Vector4 ValueAt(int steps, float e)
    {
        switch (Shape)
        {
            case TweenShape.Punch:
                return Start + Given * PunchWave(e, Param1, Param2);
            case TweenShape.Jump:
            {
                var v = Start + Change * (steps + e);
                if (e is > 0f and < 1f)
                {
                    v.Y += Param1 * MathF.Abs(MathF.Sin(MathF.PI * Param2 * e));
                }
                return v;
            }
        }
        if (Value != ValueKind.Quaternion)
        {
            // The ends exactly as given: start + (end − start) can miss the end by a rounding step.
            return steps == 0 && e == 1f ? End : steps == 0 && e == 0f ? Start : Start + Change * (steps + e);
        }
        var qs = ToQuaternion(Start);
        var qe = ToQuaternion(End);
        if (steps > 0)
        {
            var axis = new Vector3(Change.X, Change.Y, Change.Z);
            var shift = Quaternion.CreateFromAxisAngle(axis, (float)(Change.W * (double)steps % (4 * Math.PI)));
            qs = shift * qs;
            qe = shift * qe;
        }
        return ToVector(Quaternion.Normalize(Quaternion.Slerp(qs, qe, e)));
    }

    /// <summary>
    /// A punch swings about the start and settles back on it: <paramref name="swings"/> half waves that shrink to
    /// nothing, with the swings past the start scaled by <paramref name="elasticity"/> (0 never goes back past it).
    /// </summary>
    private static float PunchWave(float e, float swings, float elasticity)
    {
        var wave = MathF.Sin(MathF.PI * swings * e) * (1f - e);
        return wave < 0f ? wave * elasticity : wave;
    }

    /// <summary>Per-axis turn in (−180, 180] degrees, so that a rotation from 357° to 3° goes the short way.</summary>
    private static Vector4 ShortestTurn(Vector4 d) => new(Shortest(d.X), Shortest(d.Y), Shortest(d.Z), 0f);

    private static float Shortest(float degrees)
    {
        var d = degrees % 360f;
        if (d > 180f)
        {
            d -= 360f;
        }
        else if (d <= -180f)
        {
            d += 360f;
        }
        return d;
    }

    /// <summary>In an incremental sequence every loop starts where the last one ended.</summary>
    internal void ShiftToRunEnd()
    {
        if (Kind != TweenKind.Tweener || !Started || Value == ValueKind.None || Shape == TweenShape.Punch)
        {
            return;
        }
        var loops = Math.Max(Loops, 1);
        var k = loops - 1;
        var backward = LoopType == LoopType.Yoyo && (k & 1) == 1;
        var final = ValueAt(LoopType == LoopType.Incremental ? k : 0, backward ? 0f : 1f);
        if (Value == ValueKind.Quaternion)
        {
            var net = ToQuaternion(final) * Quaternion.Inverse(ToQuaternion(Start));
            SetQuaternionRange(ToVector(net * ToQuaternion(Start)), ToVector(net * ToQuaternion(End)));
            return;
        }
        var shift = final - Start;
        Start += shift;
        End += shift;
    }

    internal Vector4 Read()
    {
        var t = Transform!;
        switch (Property)
        {
            case TweenProperty.Position:
                return new Vector4(t.Position, 0f);
            case TweenProperty.LocalPosition:
                return new Vector4(t.LocalPosition, 0f);
            case TweenProperty.LocalPositionX:
                return new Vector4(t.LocalPosition.X, 0f, 0f, 0f);
            case TweenProperty.LocalPositionY:
                return new Vector4(t.LocalPosition.Y, 0f, 0f, 0f);
            case TweenProperty.LocalPositionZ:
                return new Vector4(t.LocalPosition.Z, 0f, 0f, 0f);
            case TweenProperty.LocalScale:
                return new Vector4(t.LocalScale, 0f);
            case TweenProperty.Rotation:
                return ToVector(t.Rotation);
            case TweenProperty.LocalRotation:
                return ToVector(t.LocalRotation);
            case TweenProperty.EulerRotation:
                return new Vector4(Mathf.ToEuler(t.Rotation), 0f);
            case TweenProperty.LocalEulerRotation:
                return new Vector4(Mathf.ToEuler(t.LocalRotation), 0f);
        }
        switch (Value)
        {
            case ValueKind.Float:
                return new Vector4(((Func<float>)Getter!)(), 0f, 0f, 0f);
            case ValueKind.Vector2:
            {
                var v = ((Func<Vector2>)Getter!)();
                return new Vector4(v.X, v.Y, 0f, 0f);
            }
            case ValueKind.Vector3:
                return new Vector4(((Func<Vector3>)Getter!)(), 0f);
            case ValueKind.Quaternion:
                return ToVector(((Func<Quaternion>)Getter!)());
            case ValueKind.Color:
            {
                var c = ((Func<Color>)Getter!)();
                return new Vector4(c.R, c.G, c.B, c.A);
            }
            default:
                return default;
        }
    }

    internal void Write(Vector4 v)
    {
        var t = Transform;
        switch (Property)
        {
            case TweenProperty.None:
                return;
            case TweenProperty.Position:
                t!.Position = new Vector3(v.X, v.Y, v.Z);
                return;
            case TweenProperty.LocalPosition:
                t!.LocalPosition = new Vector3(v.X, v.Y, v.Z);
                return;
            case TweenProperty.LocalPositionX:
                t!.LocalPosition = t.LocalPosition with { X = v.X };
                return;
            case TweenProperty.LocalPositionY:
                t!.LocalPosition = t.LocalPosition with { Y = v.X };
                return;
            case TweenProperty.LocalPositionZ:
                t!.LocalPosition = t.LocalPosition with { Z = v.X };
                return;
            case TweenProperty.LocalScale:
                t!.LocalScale = new Vector3(v.X, v.Y, v.Z);
                return;
            case TweenProperty.Rotation:
                t!.Rotation = ToQuaternion(v);
                return;
            case TweenProperty.LocalRotation:
                t!.LocalRotation = ToQuaternion(v);
                return;
            case TweenProperty.EulerRotation:
                t!.Rotation = Mathf.Euler(v.X, v.Y, v.Z);
                return;
            case TweenProperty.LocalEulerRotation:
                t!.LocalRotation = Mathf.Euler(v.X, v.Y, v.Z);
                return;
        }
        switch (Value)
        {
            case ValueKind.Float:
                ((Action<float>)Setter!)(v.X);
                break;
            case ValueKind.Vector2:
                ((Action<Vector2>)Setter!)(new Vector2(v.X, v.Y));
                break;
            case ValueKind.Vector3:
                ((Action<Vector3>)Setter!)(new Vector3(v.X, v.Y, v.Z));
                break;
            case ValueKind.Quaternion:
                ((Action<Quaternion>)Setter!)(ToQuaternion(v));
                break;
            case ValueKind.Color:
                ((Action<Color>)Setter!)(new Color(v.X, v.Y, v.Z, v.W));
                break;
        }
    }

    internal static Vector4 ToVector(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    internal static Quaternion ToQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    // ---- sequences -----------------------------------------------------------------------------------------

    /// <summary>
    /// Moves a sequence forward to <paramref name="time"/> seconds after its creation, pass by pass, so that every
    /// callback it crosses fires once per pass and in order even when one frame crosses several. True at the end.
    /// </summary>
    internal bool SequenceGoTo(double time)
    {
        if (time < Delay - TimeEpsilon)
        {
            return false;
        }
        var d = SeqDuration;
        var end = LoopAt(Math.Max(0, time - Delay), d, out var k, out var u);
        var p = d > 0 ? u * d : 0;
        if (!Started)
        {
            Started = true;
            PassIndex = 0;
        }
        while (PassIndex < k)
        {
            RunPass(PassIndex, d);
            if (State != TweenState.Alive)
            {
                return false;
            }
            PassIndex++;
            BeginPass(PassIndex);
        }
        RunPass(PassIndex, p);
        return end && State == TweenState.Alive;
    }

    /// <summary>Shows pass k at position p (seconds into the pass).</summary>
    internal void RunPass(int k, double p)
    {
        var d = SeqDuration;
        var backward = LoopType == LoopType.Yoyo && (k & 1) == 1;
        var u = d > 0 ? (float)(p / d) : 1f;
        var time = d > 0 ? EaseAt(backward ? 1f - u : u) * d : 0;
        var kids = Children;
        if (kids is null)
        {
            return;
        }
        if (!backward)
        {
            for (var i = 0; i < kids.Count && State == TweenState.Alive; i++)
            {
                Forward(kids[i], time - kids[i].SeqStart);
            }
        }
        else
        {
            for (var i = kids.Count - 1; i >= 0 && State == TweenState.Alive; i--)
            {
                Backward(kids[i], time - kids[i].SeqStart);
            }
        }
    }

    private static void Forward(TweenCore c, double local)
    {
        if (c.State != TweenState.Alive || local < 0)
        {
            return;
        }
        if (c.IsTargetDead)
        {
            c.State = TweenState.Dead;
            return;
        }
        if (local >= c.FullDuration - TimeEpsilon)
        {
            if (c.Phase == ChildPhase.Done)
            {
                return;
            }
            c.Phase = ChildPhase.Done;
            if (c.Kind == TweenKind.Tweener)
            {
                c.TweenerGoTo(c.FullDuration);
                c.OnUpdate?.Invoke();
            }
            if (c.State == TweenState.Alive)
            {
                c.OnComplete?.Invoke();
            }
            return;
        }
        c.Phase = ChildPhase.Running;
        c.TweenerGoTo(local);
        c.OnUpdate?.Invoke();
    }

    private static void Backward(TweenCore c, double local)
    {
        if (c.State != TweenState.Alive || c.Kind != TweenKind.Tweener || !c.Started || local >= c.FullDuration)
        {
            return;
        }
        if (c.IsTargetDead)
        {
            c.State = TweenState.Dead;
            return;
        }
        if (local <= 0)
        {
            if (c.Phase == ChildPhase.NotReached)
            {
                return;
            }
            c.Phase = ChildPhase.NotReached;
            c.TweenerGoTo(0);
            c.OnUpdate?.Invoke();
            return;
        }
        c.Phase = ChildPhase.Running;
        c.TweenerGoTo(local);
        c.OnUpdate?.Invoke();
    }

    /// <summary>Gets the children ready for pass k (k ≥ 1) by the sequence's loop type.</summary>
    private void BeginPass(int k)
    {
        var kids = Children;
        if (kids is null)
        {
            return;
        }
        switch (LoopType)
        {
            case LoopType.Restart:
                // Back to the very start, latest first, so that the earliest tween of a property wins.
                for (var i = kids.Count - 1; i >= 0; i--)
                {
                    var c = kids[i];
                    if (c.State == TweenState.Alive && c.Kind == TweenKind.Tweener && c.Started && c.Phase != ChildPhase.NotReached)
                    {
                        c.TweenerGoTo(0);
                    }
                }
                break;
            case LoopType.Incremental:
                foreach (var c in kids)
                {
                    if (c.State == TweenState.Alive)
                    {
                        c.ShiftToRunEnd();
                    }
                }
                break;
            case LoopType.Yoyo when (k & 1) == 1:
                // The way back starts where the way there ended: nothing to reset.
                return;
        }
        foreach (var c in kids)
        {
            c.Phase = ChildPhase.NotReached;
        }
    }

    /// <summary>Ends a sequence without end where its current pass ends.</summary>
    internal void FinishCurrentPass()
    {
        if (!Started)
        {
            Started = true;
            PassIndex = 0;
        }
        RunPass(PassIndex, SeqDuration);
    }
}

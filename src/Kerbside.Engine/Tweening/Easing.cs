using Kerbside.Engine.Core;

namespace Kerbside.Engine.Tweening;

/// <summary>The shapes a tween's progress can follow.</summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InBack,
    OutBack,
    InOutBack,
    InBounce,
    OutBounce,
    InOutBounce,
    InElastic,
    OutElastic,
    InOutElastic,
}

/// <summary>
/// Easing functions: pure functions of the progress t in [0, 1] that give 0 at t = 0 and 1 at t = 1 (back and
/// elastic shapes leave [0, 1] in between). Elastic shapes follow Penner's formulas with the period measured in
/// tween durations; the game's "elastic" is <see cref="Ease.OutElastic"/> with amplitude 1.5 and period 1.5.
/// </summary>
public static class Easing
{
    /// <summary>Amplitude of an elastic ease when none is given.</summary>
    public const float DefaultElasticAmplitude = 1.5f;

    /// <summary>Period of an elastic ease, in tween durations, when none is given.</summary>
    public const float DefaultElasticPeriod = 1.5f;

    /// <summary>How far a back ease overshoots when no amplitude is given.</summary>
    public const float DefaultBackOvershoot = 1.70158f;

    /// <summary>
    /// Motion kept calm (the player's reduced-motion switch): tweens then ease without overshoot, bounce or spring,
    /// the back, bounce and elastic shapes each taking the quadratic shape of the same direction.
    /// </summary>
    public static bool Calm { get => Held.Calm; set => Held.Calm = value; }

    /// <summary>The shape a tween of <paramref name="ease"/> follows while motion is kept calm.</summary>
    public static Ease Calmed(Ease ease) => ease switch
    {
        Ease.InBack or Ease.InBounce or Ease.InElastic => Ease.InQuad,
        Ease.OutBack or Ease.OutBounce or Ease.OutElastic => Ease.OutQuad,
        Ease.InOutBack or Ease.InOutBounce or Ease.InOutElastic => Ease.InOutQuad,
        _ => ease,
    };

    private const float HalfPi = MathF.PI / 2f;
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>The ease with its default parameters.</summary>
    public static float Evaluate(Ease ease, float t) => Evaluate(ease, t, float.NaN, float.NaN);

    /// <summary>
    /// The ease at progress t (held to [0, 1]). <paramref name="amplitude"/> is the elastic amplitude or the back
    /// overshoot; <paramref name="period"/> the elastic period in tween durations. NaN picks the default; a period
    /// that is not positive falls back to Penner's 0.3 (0.45 for in-out).
    /// </summary>
    public static float Evaluate(Ease ease, float t, float amplitude, float period)
    {
        if (!(t > 0f))
        {
            return 0f;
        }
        if (t >= 1f)
        {
            return 1f;
        }
        switch (ease)
        {
            case Ease.InSine:
                return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine:
                return MathF.Sin(t * HalfPi);
            case Ease.InOutSine:
                return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return -t * (t - 2f);
            case Ease.InOutQuad:
                return t < 0.5f ? 2f * t * t : -2f * t * t + 4f * t - 1f;
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
                {
                    var u = t - 1f;
                    return u * u * u + 1f;
                }
            case Ease.InOutCubic:
                {
                    if (t < 0.5f)
                    {
                        return 4f * t * t * t;
                    }
                    var u = 2f * t - 2f;
                    return 0.5f * u * u * u + 1f;
                }
            case Ease.InBack:
                {
                    var s = float.IsNaN(amplitude) ? DefaultBackOvershoot : amplitude;
                    return t * t * ((s + 1f) * t - s);
                }
            case Ease.OutBack:
                {
                    var s = float.IsNaN(amplitude) ? DefaultBackOvershoot : amplitude;
                    var u = t - 1f;
                    return u * u * ((s + 1f) * u + s) + 1f;
                }
            case Ease.InOutBack:
                {
                    var s = (float.IsNaN(amplitude) ? DefaultBackOvershoot : amplitude) * 1.525f;
                    var u = 2f * t;
                    if (u < 1f)
                    {
                        return 0.5f * (u * u * ((s + 1f) * u - s));
                    }
                    u -= 2f;
                    return 0.5f * (u * u * ((s + 1f) * u + s) + 2f);
                }
            case Ease.InBounce:
                return 1f - OutBounce(1f - t);
            case Ease.OutBounce:
                return OutBounce(t);
            case Ease.InOutBounce:
                return t < 0.5f ? 0.5f * (1f - OutBounce(1f - 2f * t)) : 0.5f * OutBounce(2f * t - 1f) + 0.5f;
            case Ease.InElastic:
                return InElastic(t, amplitude, period);
            case Ease.OutElastic:
                return OutElastic(t, amplitude, period);
            case Ease.InOutElastic:
                return InOutElastic(t, amplitude, period);
            default:
                return t;
        }
    }

    private static float OutBounce(float t)
    {
        const float k = 7.5625f;
        if (t < 1f / 2.75f)
        {
            return k * t * t;
        }
        if (t < 2f / 2.75f)
        {
            t -= 1.5f / 2.75f;
            return k * t * t + 0.75f;
        }
        if (t < 2.5f / 2.75f)
        {
            t -= 2.25f / 2.75f;
            return k * t * t + 0.9375f;
        }
        t -= 2.625f / 2.75f;
        return k * t * t + 0.984375f;
    }

    /// <summary>Penner's amplitude and phase: an amplitude below the change (1) is raised to it.</summary>
    private static (float A, float P, float S) ElasticShape(float amplitude, float period, float fallbackPeriod)
    {
        var a = float.IsNaN(amplitude) ? DefaultElasticAmplitude : amplitude;
        var p = float.IsNaN(period) ? DefaultElasticPeriod : period;
        if (!(p > 0f))
        {
            p = fallbackPeriod;
        }
        if (!(a >= 1f))
        {
            return (1f, p, p / 4f);
        }
        return (a, p, p / TwoPi * MathF.Asin(1f / a));
    }

    private static float InElastic(float t, float amplitude, float period)
    {
        var (a, p, s) = ElasticShape(amplitude, period, 0.3f);
        var u = t - 1f;
        return -(a * MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * TwoPi / p));
    }

    private static float OutElastic(float t, float amplitude, float period)
    {
        var (a, p, s) = ElasticShape(amplitude, period, 0.3f);
        return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * TwoPi / p) + 1f;
    }

    private static float InOutElastic(float t, float amplitude, float period)
    {
        var (a, p, s) = ElasticShape(amplitude, period, 0.45f);
        var u = 2f * t - 1f;
        if (u < 0f)
        {
            return -0.5f * (a * MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * TwoPi / p));
        }
        return a * MathF.Pow(2f, -10f * u) * MathF.Sin((u - s) * TwoPi / p) * 0.5f + 1f;
    }

    private static SessionState Held => GameSession.Get<SessionState>();

    /// <summary>What Easing keeps for the current game session; each session starts it afresh.</summary>
    private sealed class SessionState
    {
        internal bool Calm;
    }
}

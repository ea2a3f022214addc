using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Rendering;

/// <summary>One live particle of a <see cref="ParticleSystem"/>, in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;

    /// <summary>Turn of the camera-facing square, degrees.</summary>
    public float Rotation;

    /// <summary>Degrees per second.</summary>
    public float AngularVelocity;

    public float StartSize;

    /// <summary>The size now: the start size times the size-over-lifetime factor.</summary>
    public float Size;

    public Color StartColor;

    /// <summary>The colour now: the start colour times the colour-over-lifetime gradient.</summary>
    public Color Color;

    public float StartLifetime;

    /// <summary>Seconds left; a particle at 0 or below is gone.</summary>
    public float RemainingLifetime;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float NormalizedAge => StartLifetime > 0f ? Mathf.Clamp01(1f - RemainingLifetime / StartLifetime) : 1f;
}

/// <summary>A value drawn uniformly between two bounds for each particle (both ends possible); a single value is constant.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float value) => new(value, value);

    public bool IsZero => Min == 0f && Max == 0f;

    public float Evaluate(Rng rng) => Min == Max ? Min : rng.Range(Min, Max);
}

/// <summary>A start colour: one colour, or a random blend between two for each particle.</summary>
public readonly record struct ColorRange(Color Min, Color Max)
{
    public static implicit operator ColorRange(Color value) => new(value, value);

    public Color Evaluate(Rng rng) => Min == Max ? Min : Color.LerpUnclamped(Min, Max, rng.Value);
}

/// <summary>A colour over a particle's life: two keys (start and end) or three (with one in between).</summary>
public readonly struct ParticleGradient
{
    private readonly Color _start;
    private readonly Color _middle;
    private readonly Color _end;
    private readonly float _middleTime;
    private readonly bool _hasMiddle;

    public ParticleGradient(Color start, Color end)
    {
        _start = start;
        _end = end;
        _middle = end;
        _middleTime = 1f;
    }

    /// <summary>Three keys; <paramref name="middleTime"/> is held to (0, 1).</summary>
    public ParticleGradient(Color start, Color middle, float middleTime, Color end)
    {
        _start = start;
        _middle = middle;
        _end = end;
        _middleTime = Mathf.Clamp(middleTime, 1e-4f, 1f - 1e-4f);
        _hasMiddle = true;
    }

    /// <summary>White fading to transparent: multiplied with the start colour, a plain alpha fade.</summary>
    public static ParticleGradient FadeOut => new(Color.White, Color.White.WithAlpha(0f));

    /// <summary>Fades in over the first part of the life and out over the rest (smoke puffs).</summary>
    public static ParticleGradient FadeInOut(float peakTime) => new(Color.White.WithAlpha(0f), Color.White, peakTime, Color.White.WithAlpha(0f));

    public Color Evaluate(float t)
    {
        t = Mathf.Clamp01(t);
        if (!_hasMiddle)
        {
            return Color.LerpUnclamped(_start, _end, t);
        }
        return t <= _middleTime
            ? Color.LerpUnclamped(_start, _middle, t / _middleTime)
            : Color.LerpUnclamped(_middle, _end, (t - _middleTime) / (1f - _middleTime));
    }
}

namespace Kerbside.Engine.Audio;

/// <summary>16-bit samples, as sound cards and wave files take them: full scale is ±32767.</summary>
public static class Pcm16
{
    private const float FullScale = short.MaxValue;

    /// <summary>One sample in [-1, 1] as 16 bits; louder values are held at full scale, NaN is silence.</summary>
    public static short From(float sample) =>
        float.IsNaN(sample) ? (short)0 : (short)MathF.Round(Math.Clamp(sample, -1f, 1f) * FullScale);

    public static short[] From(ReadOnlySpan<float> samples)
    {
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            pcm[i] = From(samples[i]);
        }
        return pcm;
    }

    public static float[] ToFloats(ReadOnlySpan<short> pcm)
    {
        var samples = new float[pcm.Length];
        for (var i = 0; i < pcm.Length; i++)
        {
            samples[i] = pcm[i] / FullScale;
        }
        return samples;
    }
}

/*
 * Checks how game sound values become what the audio output takes: floats to 16-bit samples, and
 * pan and pitch to raylib's ranges, with out-of-range and NaN inputs included.
 */
using Kerbside.Desktop.Audio;
using Kerbside.Engine.Audio;

namespace Kerbside.Tests.Desktop;

public sealed class SoundConversionTests
{
    /// <summary>
    /// Half scale is 16383.5, so the expected 16384 shows rounding, not truncation. The
    /// single-sample and array forms must agree.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(0.5f, 16384)]
    [InlineData(1.7f, 32767)] // synthesised sounds that overshoot are held, not wrapped around
    [InlineData(-4f, -32767)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 32767)]
    public void Samples_become_16_bit_held_to_full_scale(float sample, short expected)
    {
        Assert.Equal(expected, Pcm16.From(sample));
        Assert.Equal([expected], Pcm16.From([sample]));
    }

    /// <summary>
    /// Pan maps as (1 - pan) / 2, so 0.5 gives 0.25; -3 is held at the left end and NaN lands in
    /// the centre.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f)] // raylib 5.5 takes pan as the left channel's share
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(-3f, 1f)]
    [InlineData(float.NaN, 0.5f)]
    public void Pan_is_turned_into_raylibs_convention(float pan, float expected)
    {
        Assert.Equal(expected, SampleConversion.ToRaylibPan(pan), 5);
    }

    [Theory]
    [InlineData(0f, 0.05f)]
    [InlineData(-1f, 0.05f)]
    [InlineData(1.2f, 1.2f)]
    [InlineData(float.NaN, 1f)]
    public void Pitch_never_stalls_a_voice(float pitch, float expected)
    {
        Assert.Equal(expected, SampleConversion.ToPitch(pitch), 5);
    }
}

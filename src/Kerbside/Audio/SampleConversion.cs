namespace Kerbside.Desktop.Audio;

/// <summary>Conversions between the engine's sound values and the sound card's.</summary>
internal static class SampleConversion
{
    /// <summary>
    /// The engine's pan (-1 left, 0 centre, 1 right) as raylib 5.5 takes it: its pan is the left channel's
    /// share, so 1 is left and 0 is right.
    /// </summary>
    public static float ToRaylibPan(float pan) => float.IsFinite(pan) ? 0.5f - Math.Clamp(pan, -1f, 1f) * 0.5f : 0.5f;

    public static float ToVolume(float volume) => float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;

    /// <summary>Pitch is a speed factor; zero or negative would stall the voice.</summary>
    public static float ToPitch(float pitch) => float.IsFinite(pitch) ? Math.Clamp(pitch, 0.05f, 4f) : 1f;
}

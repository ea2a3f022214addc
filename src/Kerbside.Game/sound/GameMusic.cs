using Kerbside.Engine;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;

namespace Kerbside.Game.Sound;

/// <summary>
/// The music player ("MusicTrack"): one looping track with fades. It lives on the engine's music voice rather than
/// on a scene object, so the music carries on across the scene reload after every run. Its volume is
/// <see cref="volume"/> × <see cref="fade"/> × the player's music volume; the music switch silences it, the sound
/// switch does not. Fades run on game time.
/// </summary>
public sealed class GameMusic
{
    private static GameMusic? _current { get => Held._current; set => Held._current = value; }

    public GameMusic(MusicVoice source)
    {
        this.source = source;
        source.Updating = _ => Apply();
        _current = this;
        Apply();
    }

    /// <summary>The engine voice that plays the track.</summary>
    public readonly MusicVoice source;

    public float volume = 1f;

    /// <summary>The player that last started, or none once it was destroyed (or its engine is gone).</summary>
    public static GameMusic? current =>
        _current is { IsDestroyed: false } c && App.HasCurrent && ReferenceEquals(c.source.System.App, App.Current) ? c : null;

    public float fade
    {
        get => source.Fade;
        set => source.Fade = value;
    }

    public AudioClip? track => source.Clip;

    /// <summary>True once <see cref="Stop"/> ran, a fade to silence ended or a one-shot track finished.</summary>
    public bool IsDestroyed => source.IsReleased;

    public void SetVolume(float amount)
    {
        volume = amount;
        Apply();
    }

    /// <summary>Silence first, then a fade in.</summary>
    public void StartFade(float duration)
    {
        fade = 0f;
        FadeIn(duration);
    }

    public void FadeIn(float duration) => Fade(1f, duration);

    public void FadeOut(float duration) => Fade(0f, duration);

    /// <summary>
    /// Moves <see cref="fade"/> to <paramref name="goal"/> over <paramref name="duration"/> game seconds; a fade to 0
    /// destroys the player when it ends. A new fade takes over from one in progress (two would fight over the
    /// volume), and zero or negative durations are immediate instead of never ending.
    /// </summary>
    public void Fade(float goal, float duration) =>
        source.FadeTo(goal, duration, realTime: false, then: goal <= 0f ? FadeEnd.Release : FadeEnd.Keep);

    /// <summary>Destroys the player.</summary>
    public void Stop()
    {
        source.Release();
        if (ReferenceEquals(_current, this))
        {
            _current = null;
        }
    }

    private void Apply()
    {
        var on = Korvel.Prefs.musicEnabled ? 1f : 0f;
        source.Volume = volume * Korvel.Prefs.musicVolume * on;
    }

    private static SessionState Held => GameSession.Get<SessionState>();

    /// <summary>What GameMusic keeps for the current game session; each session starts it afresh.</summary>
    private sealed class SessionState
    {
        internal GameMusic? _current;
    }
}

using Kerbside.Engine.Core;

namespace Kerbside.Engine.Audio;

/// <summary>What a music fade does when it is done.</summary>
public enum FadeEnd
{
    /// <summary>The voice goes on at the goal volume.</summary>
    Keep,

    /// <summary>The voice stops (it can be played again).</summary>
    Stop,

    /// <summary>The voice stops and leaves the audio system for good.</summary>
    Release,
}

/// <summary>
/// A flat playback owned by the <see cref="AudioSystem"/> rather than by a scene object, so it survives scene
/// loads: the game's music. Its volume reaches the device as <see cref="Volume"/> × <see cref="Fade"/>; fades run
/// on game or real time. Play state is kept on the engine's clock like an <see cref="AudioSource"/>'s.
/// </summary>
public sealed class MusicVoice
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _fade = 1f;

    internal int Voice = -1;
    internal double PlayTime;
    internal bool PlayLoop;
    internal bool Active;
    internal float SentVolume = float.NaN;
    internal float SentPitch = float.NaN;

    // The fade in progress: from → goal as its progress runs from 0 to 1.
    internal bool Fading;
    internal float FadeFrom;
    internal float FadeGoal;
    internal float FadeSeconds;
    internal float FadeProgress;
    internal bool FadeRealTime;
    internal FadeEnd FadeThen;

    internal MusicVoice(AudioSystem system, string name)
    {
        System = system;
        Name = name;
    }

    public AudioSystem System { get; }

    public string Name { get; }

    /// <summary>The track; changing it stops the voice.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
            {
                return;
            }
            Stop();
            _clip = value;
        }
    }

    /// <summary>0 to 1, before the fade.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Mathf.Clamp01(value) : 0f;
    }

    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Mathf.Clamp(value, AudioSource.MinPitch, AudioSource.MaxPitch) : 1f;
    }

    /// <summary>Loops the track; a change takes effect at the next <see cref="Play"/>.</summary>
    public bool Loop { get; set; } = true;

    /// <summary>The fade factor, 0 to 1; setting it ends a fade in progress.</summary>
    public float Fade
    {
        get => _fade;
        set
        {
            Fading = false;
            _fade = float.IsFinite(value) ? Mathf.Clamp01(value) : 0f;
        }
    }

    /// <summary>A non-looping track that has played to its end releases the voice.</summary>
    public bool ReleaseWhenFinished { get; set; }

    /// <summary>
    /// Runs every frame before the voice's volume goes to the device, on every scene: the owner's chance to
    /// follow settings such as the player's music volume. It may release the voice.
    /// </summary>
    public Action<MusicVoice>? Updating { get; set; }

    public bool IsPlaying => Active && !IsPaused;

    public bool IsPaused { get; internal set; }

    public bool IsFading => Fading;

    /// <summary>Released voices play nothing and accept nothing.</summary>
    public bool IsReleased { get; internal set; }

    /// <summary>Seconds into the track (real seconds × pitch); 0 when stopped.</summary>
    public float Time => Active ? (float)PlayTime : 0f;

    /// <summary>The volume last sent to the device (volume × fade).</summary>
    public float MixedVolume { get; internal set; }

    public int DeviceVoice => Voice;

    /// <summary>Plays the track from its start.</summary>
    public void Play() => System.StartMusic(this);

    public void Stop() => System.StopMusic(this);

    public void Pause() => System.PauseMusic(this, true);

    public void UnPause() => System.PauseMusic(this, false);

    /// <summary>
    /// Moves <see cref="Fade"/> from where it is to <paramref name="goal"/> in a straight line over
    /// <paramref name="seconds"/> of game time (the time scale applies) or real time. A new fade replaces the one in
    /// progress; zero or negative seconds fade at once.
    /// </summary>
    public void FadeTo(float goal, float seconds, bool realTime = false, FadeEnd then = FadeEnd.Keep)
    {
        if (IsReleased)
        {
            return;
        }
        FadeFrom = _fade;
        FadeGoal = float.IsFinite(goal) ? Mathf.Clamp01(goal) : 0f;
        FadeSeconds = float.IsFinite(seconds) ? seconds : 0f;
        FadeProgress = 0f;
        FadeRealTime = realTime;
        FadeThen = then;
        Fading = true;
        if (FadeSeconds <= 0f)
        {
            System.StepFade(this, 0f);
        }
    }

    /// <summary>Stops the voice and takes it out of the audio system.</summary>
    public void Release() => System.ReleaseMusic(this);

    internal void SetFadeValue(float value) => _fade = value;
}

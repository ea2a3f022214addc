using Kerbside.Engine.Core;
using Kerbside.Engine.Scenes;

namespace Kerbside.Engine.Audio;

/// <summary>How a spatial sound gets quieter with distance from the listener.</summary>
public enum AudioRolloff
{
    /// <summary>Full volume up to the minimum distance, then min ÷ distance; no quieter past the maximum distance.</summary>
    Inverse,

    /// <summary>Full volume up to the minimum distance, falling in a straight line to silence at the maximum.</summary>
    Linear,
}

/// <summary>
/// Plays one clip from a scene object. The engine's <see cref="AudioSystem"/> keeps the play state on its own
/// clock (real time × pitch), so a run without a sound device behaves exactly like one with: <see cref="IsPlaying"/>
/// ends when the clip has played. Each frame the system sends volume, pitch and pan to the device; a spatial source
/// pans by its side of the listener and gets quieter with distance. Hiding or destroying the object stops it.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>Pitch is a playback-speed factor; the device holds it to this range too.</summary>
    public const float MinPitch = 0.05f;

    public const float MaxPitch = 4f;

    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _spatialBlend;
    private float _minDistance = 10f;
    private float _maxDistance = 200f;

    internal AudioSystem? System;
    internal int ListIndex = -1;
    internal int Voice = -1;
    internal double PlayTime;
    internal bool PlayLoop;
    internal float SentVolume = float.NaN;
    internal float SentPitch = float.NaN;
    internal float SentPan = float.NaN;

    /// <summary>The clip to play; changing it stops the source.</summary>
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

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Mathf.Clamp01(value) : 0f;
    }

    /// <summary>Playback speed, <see cref="MinPitch"/> to <see cref="MaxPitch"/>; it also scales how fast the clip's time runs.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Mathf.Clamp(value, MinPitch, MaxPitch) : 1f;
    }

    /// <summary>Loops the clip; a change takes effect at the next <see cref="Play"/>.</summary>
    public bool Loop { get; set; }

    /// <summary>0 a flat sound (centre, full volume), 1 a sound placed in the scene (panned, quieter far away).</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = float.IsFinite(value) ? Mathf.Clamp01(value) : 0f;
    }

    /// <summary>Within this distance of the listener a spatial sound plays at full volume. The camera follows
    /// the car at about ten units, so sounds at the car play fully by default.</summary>
    public float MinDistance
    {
        get => _minDistance;
        set => _minDistance = float.IsFinite(value) ? MathF.Max(0.01f, value) : 10f;
    }

    /// <summary>Where attenuation ends (<see cref="AudioRolloff.Inverse"/>) or silence begins (<see cref="AudioRolloff.Linear"/>).</summary>
    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = float.IsFinite(value) ? MathF.Max(0.01f, value) : 200f;
    }

    public AudioRolloff Rolloff { get; set; } = AudioRolloff.Inverse;

    /// <summary>Starts playing whenever the source becomes active (a car's engine loop coming back on).</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>Playing and not paused.</summary>
    public bool IsPlaying => ListIndex >= 0 && !IsPaused;

    public bool IsPaused { get; internal set; }

    /// <summary>Seconds into the clip (its own time: real seconds × pitch); 0 when stopped. The engine's clock
    /// stays at <c>App.Time</c>.</summary>
    public new float Time => ListIndex >= 0 ? (float)PlayTime : 0f;

    /// <summary>The device voice, or -1 (no device, or no voice free).</summary>
    public int DeviceVoice => Voice;

    /// <summary>The volume last sent to the device, after distance attenuation.</summary>
    public float MixedVolume { get; internal set; }

    /// <summary>The pan last sent to the device, -1 left to 1 right.</summary>
    public float MixedPan { get; internal set; }

    /// <summary>
    /// Plays the clip from its start (again, when it was playing). Nothing happens without a clip or on a hidden
    /// or disabled source.
    /// </summary>
    public void Play()
    {
        if (_clip is null || !IsActiveAndEnabled)
        {
            return;
        }
        AudioSystem.Of(App).Start(this);
    }

    public void Stop() => System?.StopSource(this);

    public void Pause() => System?.PauseSource(this, true);

    public void UnPause() => System?.PauseSource(this, false);

    protected override void OnEnable()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();
}

/// <summary>
/// Marks the object that hears the scene. Without one, the scene's main camera hears it, which is what
/// the game wants; a listener on another object (a menu's turntable) takes over while it is active.
/// </summary>
public sealed class AudioListener : Component
{
    protected override void OnEnable() => AudioSystem.Of(App).AddListener(this);

    protected override void OnDisable() => AudioSystem.Of(App).RemoveListener(this);
}

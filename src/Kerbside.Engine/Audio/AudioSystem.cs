using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;

namespace Kerbside.Engine.Audio;

/// <summary>Where the scene is heard from: a position and the direction that counts as right.</summary>
public readonly record struct ListenerPose(bool Found, Vector3 Position, Vector3 Right);

/// <summary>
/// The engine module that keeps every sound's play state and tells the device each frame (after the step
/// sequences, before the late updates). It owns the clip handles of its device (each clip is loaded once),
/// the playing <see cref="AudioSource"/>s of the scene and the <see cref="MusicVoice"/>s, which outlive scene loads.
/// <para>
/// The play state runs on the engine's clock, real time × pitch, whether or not a device makes the sound,
/// so that a silent run is the same as a loud one. Nothing here allocates once the clips are loaded.
/// </para>
/// </summary>
public sealed class AudioSystem : IEngineModule
{
    // A value the device already has is not sent again.
    private const float SendTolerance = 1e-4f;

    // Float sums of 1/60 s steps land a hair short of a clip's length; this keeps the end on its frame.
    private const double EndTolerance = 1e-5;

    private readonly List<AudioSource> _playing = new(64);
    private readonly List<MusicVoice> _music = new(4);
    private readonly List<AudioListener> _listeners = new(2);
    private readonly Dictionary<AudioClip, int> _handles = new(64, ReferenceEqualityComparer.Instance);
    private Camera? _camera;
    private long _listenerFrame = -1;
    private ListenerPose _listener = new(false, Vector3.Zero, Vector3.UnitX);
    private bool _musicReleased;
    private bool _runningMusic;

    public AudioSystem(App app) => App = app;

    public App App { get; }

    public IAudioDevice Device => App.AudioDevice;

    /// <summary>The module of that engine, installed on first use.</summary>
    public static AudioSystem Of(App app) => app.GetModule<AudioSystem>() ?? app.AddModule(new AudioSystem(app));

    /// <summary>The module of the running engine.</summary>
    public static AudioSystem Current => Of(App.Current);

    /// <summary>Scene sources playing or paused now.</summary>
    public int SourceCount => _playing.Count;

    /// <summary>Music voices not yet released, playing or not.</summary>
    public IReadOnlyList<MusicVoice> Music => _music;

    /// <summary>Clips handed to the device so far.</summary>
    public int LoadedClipCount => _handles.Count;

    /// <summary>The listener of this frame: an active <see cref="AudioListener"/>, else the main camera.</summary>
    public ListenerPose Listener
    {
        get
        {
            if (_listenerFrame != App.Time.FrameCount)
            {
                _listenerFrame = App.Time.FrameCount;
                _listener = FindListener();
            }
            return _listener;
        }
    }

    /// <summary>Hands the clip to the device now rather than at its first play (a long music track).</summary>
    public int Preload(AudioClip clip)
    {
        if (_handles.TryGetValue(clip, out var handle))
        {
            return handle;
        }
        handle = Device.Load(clip);
        _handles[clip] = handle;
        return handle;
    }

    /// <summary>A music voice of its own, playing nothing yet; it lives until released.</summary>
    public MusicVoice CreateMusic(string name)
    {
        var voice = new MusicVoice(this, name);
        _music.Add(voice);
        return voice;
    }

    public void MidFrame(App app)
    {
        var real = app.Time.UnscaledDeltaTime;
        var game = app.Time.DeltaTime;
        var listener = Listener;
        for (var i = _playing.Count - 1; i >= 0; i--)
        {
            var s = _playing[i];
            if (s.IsDestroyed || !s.IsActiveAndEnabled || s.Clip is null)
            {
                StopSource(s);
                continue;
            }
            if (s.IsPaused)
            {
                continue;
            }
            if (Advance(ref s.PlayTime, real * s.Pitch, s.Clip.Length, s.PlayLoop))
            {
                StopSource(s);
                continue;
            }
            Mix(s, listener, out var volume, out var pan);
            Send(s, volume, pan);
        }
        _runningMusic = true;
        for (var i = 0; i < _music.Count; i++)
        {
            var m = _music[i];
            if (m.IsReleased)
            {
                continue;
            }
            m.Updating?.Invoke(m);
            if (m.IsReleased)
            {
                continue;
            }
            if (m.Fading)
            {
                StepFade(m, m.FadeRealTime ? real : game);
                if (m.IsReleased)
                {
                    continue;
                }
            }
            if (!m.Active || m.IsPaused)
            {
                continue;
            }
            if (m.Clip is null || Advance(ref m.PlayTime, real * m.Pitch, m.Clip.Length, m.PlayLoop))
            {
                StopMusic(m);
                if (m.ReleaseWhenFinished)
                {
                    ReleaseMusic(m);
                }
                continue;
            }
            SendMusic(m);
        }
        _runningMusic = false;
        if (_musicReleased)
        {
            _musicReleased = false;
            _music.RemoveAll(static m => m.IsReleased);
        }
    }

    /// <summary>Sources of the scene that goes stop now (their objects are about to be destroyed).</summary>
    public void SceneUnloading(Scene scene)
    {
        for (var i = _playing.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_playing[i].Scene, scene))
            {
                StopSource(_playing[i]);
            }
        }
        _listeners.RemoveAll(l => ReferenceEquals(l.Scene, scene));
        _held.RemoveAll(s => ReferenceEquals(s.Scene, scene));
        if (_camera is not null && ReferenceEquals(_camera.Scene, scene))
        {
            _camera = null;
        }
        _listenerFrame = -1;
    }

    internal void Start(AudioSource s)
    {
        var clip = s.Clip!;
        if (s.ListIndex >= 0)
        {
            StopVoice(s.Voice);
        }
        else
        {
            s.ListIndex = _playing.Count;
            s.System = this;
            _playing.Add(s);
        }
        s.PlayTime = 0;
        s.PlayLoop = s.Loop;
        s.IsPaused = false;
        Mix(s, Listener, out var volume, out var pan);
        s.Voice = Device.Play(Preload(clip), volume, s.Pitch, pan, s.PlayLoop);
        s.SentVolume = volume;
        s.SentPitch = s.Pitch;
        s.SentPan = pan;
        s.MixedVolume = volume;
        s.MixedPan = pan;
    }

    internal void StopSource(AudioSource s)
    {
        var index = s.ListIndex;
        if (index < 0)
        {
            return;
        }
        StopVoice(s.Voice);
        s.Voice = -1;
        s.IsPaused = false;
        s.PlayTime = 0;
        var last = _playing.Count - 1;
        if (index != last)
        {
            var moved = _playing[last];
            _playing[index] = moved;
            moved.ListIndex = index;
        }
        _playing.RemoveAt(last);
        s.ListIndex = -1;
    }

    private readonly List<AudioSource> _held = new(16);

    /// <summary>Sources <see cref="HoldSources"/> paused, waiting to go on.</summary>
    public int HeldCount => _held.Count;

    /// <summary>
    /// Holds every scene sound playing now (the pause of a run), or lets the held ones go on. Sounds started while
    /// held (the clicks of a pause menu) play as usual; music is left to its own voices.
    /// </summary>
    public void HoldSources(bool hold)
    {
        if (hold)
        {
            foreach (var s in _playing)
            {
                if (!s.IsPaused && !_held.Contains(s))
                {
                    PauseSource(s, true);
                    _held.Add(s);
                }
            }
            return;
        }
        foreach (var s in _held)
        {
            if (!s.IsDestroyed)
            {
                PauseSource(s, false);
            }
        }
        _held.Clear();
    }

    internal void PauseSource(AudioSource s, bool paused)
    {
        if (s.ListIndex < 0 || s.IsPaused == paused)
        {
            return;
        }
        s.IsPaused = paused;
        if (s.Voice < 0)
        {
            return;
        }
        if (paused)
        {
            Device.Pause(s.Voice);
        }
        else
        {
            Device.Resume(s.Voice);
            s.SentVolume = s.SentPitch = s.SentPan = float.NaN;
            Mix(s, Listener, out var volume, out var pan);
            Send(s, volume, pan);
        }
    }

    internal void AddListener(AudioListener l)
    {
        if (!_listeners.Contains(l))
        {
            _listeners.Add(l);
        }
        _listenerFrame = -1;
    }

    internal void RemoveListener(AudioListener l)
    {
        _listeners.Remove(l);
        _listenerFrame = -1;
    }

    internal void StartMusic(MusicVoice m)
    {
        if (m.IsReleased || m.Clip is null)
        {
            return;
        }
        if (m.Active)
        {
            StopVoice(m.Voice);
        }
        m.Active = true;
        m.IsPaused = false;
        m.PlayTime = 0;
        m.PlayLoop = m.Loop;
        var volume = m.Volume * m.Fade;
        m.Voice = Device.Play(Preload(m.Clip), volume, m.Pitch, 0f, m.PlayLoop);
        m.SentVolume = volume;
        m.SentPitch = m.Pitch;
        m.MixedVolume = volume;
    }

    internal void StopMusic(MusicVoice m)
    {
        if (!m.Active)
        {
            return;
        }
        StopVoice(m.Voice);
        m.Voice = -1;
        m.Active = false;
        m.IsPaused = false;
        m.PlayTime = 0;
    }

    internal void PauseMusic(MusicVoice m, bool paused)
    {
        if (!m.Active || m.IsPaused == paused)
        {
            return;
        }
        m.IsPaused = paused;
        if (m.Voice < 0)
        {
            return;
        }
        if (paused)
        {
            Device.Pause(m.Voice);
        }
        else
        {
            Device.Resume(m.Voice);
            m.SentVolume = m.SentPitch = float.NaN;
            SendMusic(m);
        }
    }

    internal void ReleaseMusic(MusicVoice m)
    {
        if (m.IsReleased)
        {
            return;
        }
        StopMusic(m);
        m.Fading = false;
        m.IsReleased = true;
        m.Updating = null;
        if (_runningMusic)
        {
            // The frame's walk over the music is under way: the list is tidied when it is done.
            _musicReleased = true;
        }
        else
        {
            _music.Remove(m);
        }
    }

    /// <summary>One frame of a fade: progress += dt ÷ seconds, fade = lerp(from, goal, progress); at 1 it ends.</summary>
    internal void StepFade(MusicVoice m, float dt)
    {
        m.FadeProgress = m.FadeSeconds > 0f ? m.FadeProgress + dt / m.FadeSeconds : 1f;
        // Sums of 1/60 s steps land a hair short of 1: the fade still ends on the frame its time is up.
        if (m.FadeProgress < 1f - 1e-5f)
        {
            m.SetFadeValue(Mathf.Lerp(m.FadeFrom, m.FadeGoal, m.FadeProgress));
            return;
        }
        m.SetFadeValue(m.FadeGoal);
        m.Fading = false;
        switch (m.FadeThen)
        {
            case FadeEnd.Stop:
                StopMusic(m);
                break;
            case FadeEnd.Release:
                ReleaseMusic(m);
                break;
        }
    }

    /// <summary>Moves a clip's time on; true when a one-shot has played to its end.</summary>
    private static bool Advance(ref double time, float dt, float length, bool loop)
    {
        time += dt;
        if (length <= 0f)
        {
            return !loop;
        }
        if (time + EndTolerance < length)
        {
            return false;
        }
        if (!loop)
        {
            return true;
        }
        time %= length;
        return false;
    }

    /// <summary>The source's volume and pan at the listener: spatial blend mixes the flat sound with the placed one.</summary>
    private static void Mix(AudioSource s, ListenerPose listener, out float volume, out float pan)
    {
        volume = s.Volume;
        pan = 0f;
        var blend = s.SpatialBlend;
        if (blend <= 0f || !listener.Found)
        {
            return;
        }
        var to = s.Transform.Position - listener.Position;
        var distance = to.Length();
        var side = distance > 1e-4f ? Mathf.Clamp(Vector3.Dot(to, listener.Right) / distance, -1f, 1f) : 0f;
        var gain = Attenuation(distance, s.MinDistance, s.MaxDistance, s.Rolloff);
        volume *= 1f + (gain - 1f) * blend;
        pan = side * blend;
    }

    /// <summary>The gain of a spatial sound at a distance from the listener, 0 to 1.</summary>
    public static float Attenuation(float distance, float min, float max, AudioRolloff rolloff)
    {
        if (distance <= min)
        {
            return 1f;
        }
        if (rolloff == AudioRolloff.Linear)
        {
            return max > min ? Mathf.Clamp01(1f - (distance - min) / (max - min)) : 0f;
        }
        return min / MathF.Min(distance, MathF.Max(max, min));
    }

    private void Send(AudioSource s, float volume, float pan)
    {
        s.MixedVolume = volume;
        s.MixedPan = pan;
        var pitch = s.Pitch;
        if (s.Voice < 0 || (Near(volume, s.SentVolume) && Near(pitch, s.SentPitch) && Near(pan, s.SentPan)))
        {
            return;
        }
        Device.Set(s.Voice, volume, pitch, pan);
        s.SentVolume = volume;
        s.SentPitch = pitch;
        s.SentPan = pan;
    }

    private void SendMusic(MusicVoice m)
    {
        var volume = m.Volume * m.Fade;
        m.MixedVolume = volume;
        if (m.Voice < 0 || (Near(volume, m.SentVolume) && Near(m.Pitch, m.SentPitch)))
        {
            return;
        }
        Device.Set(m.Voice, volume, m.Pitch, 0f);
        m.SentVolume = volume;
        m.SentPitch = m.Pitch;
    }

    private static bool Near(float a, float b) => MathF.Abs(a - b) <= SendTolerance;

    private void StopVoice(int voice)
    {
        if (voice >= 0)
        {
            Device.Stop(voice);
        }
    }

    private ListenerPose FindListener()
    {
        var scene = App.Scenes.Current;
        for (var i = _listeners.Count - 1; i >= 0; i--)
        {
            var l = _listeners[i];
            if (l.IsActiveAndEnabled && ReferenceEquals(l.Scene, scene))
            {
                return new ListenerPose(true, l.Transform.Position, l.Transform.Right);
            }
        }
        if (_camera is not { IsMain: true, IsActiveAndEnabled: true } c || !ReferenceEquals(c.Scene, scene))
        {
            _camera = Camera.MainOf(scene);
        }
        return _camera is { } cam
            ? new ListenerPose(true, cam.Transform.Position, cam.Transform.Right)
            : new ListenerPose(false, Vector3.Zero, Vector3.UnitX);
    }
}

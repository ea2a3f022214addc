/*
 * Tests the engine's sound: sources, music voices, panning, distance and what reaches the device.
 * RecordingAudioDevice notes each load, play, change, stop, pause and resume, and NewApp puts it
 * into an engine whose clock moves only through Step. A test usually starts a sound, steps a
 * number of frames, then compares the source's own state with the device's notes. A frame lasts
 * 1/60 s, so frame counts in the tests are clip or fade lengths times 60.
 */
using System.Numerics;
using Kerbside.Engine;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;
using Kerbside.Game.Sound;

namespace Kerbside.Tests.Engine;

/// <summary>A sound device that only writes down what it is told, with voices that never end by themselves.</summary>
internal sealed class RecordingAudioDevice : IAudioDevice
{
    /// <summary>
    /// A clip's place in this list is its handle, and a clip loaded twice appears twice, which lets
    /// a test catch repeated loads.
    /// </summary>
    public readonly List<AudioClip> Loads = [];
    /// <summary>
    /// Holds the latest settings by voice number. Entries stay after a stop, so a stopped voice can
    /// still be looked up.
    /// </summary>
    public readonly Dictionary<int, (float Volume, float Pitch, float Pan, bool Loop)> Voices = [];
    public readonly List<int> Stops = [];
    public readonly List<int> Pauses = [];
    public readonly List<int> Resumes = [];
    /// <summary>
    /// Counts calls to Set only; the values given to Play are not counted.
    /// </summary>
    public int Sets;
    /// <summary>
    /// Goes up with every Play and is never reused, so a restarted sound can be told from its
    /// earlier voice.
    /// </summary>
    private int _next;

    public bool Available => true;

    public int Load(AudioClip clip)
    {
        Loads.Add(clip);
        return Loads.Count - 1;
    }

    public int Play(int clipHandle, float volume, float pitch, float pan, bool loop)
    {
        var voice = _next++;
        Voices[voice] = (volume, pitch, pan, loop);
        return voice;
    }

    public void Set(int voice, float volume, float pitch, float pan)
    {
        Sets++;
        // Set carries no loop flag, so the one given to Play is kept. A voice number that was
        // never played throws here.
        var v = Voices[voice];
        Voices[voice] = (volume, pitch, pan, v.Loop);
    }

    public void Stop(int voice) => Stops.Add(voice);

    public void Pause(int voice) => Pauses.Add(voice);

    public void Resume(int voice) => Resumes.Add(voice);

    public void Update()
    {
    }

    public void Dispose()
    {
    }

    /// <summary>An engine on the manual clock with this device, a scene "Street" with a main camera at the origin.</summary>
    public static App NewApp(IAudioDevice? device, out Camera camera)
    {
        var app = new App(new EngineOptions { CatchHandlerExceptions = false, SynchronousLoading = true, Seed = 1 }, audio: device);
        Camera? made = null;
        app.Scenes.Register("Street", s => made = new GameObject(s, "Main Camera").AddComponent<Camera>());
        app.Scenes.Register("Other", s => new GameObject(s, "Main Camera").AddComponent<Camera>());
        app.Scenes.Load("Street");
        // The scene's builder has to have run by the end of this frame, because it is what fills
        // in the camera handed back below.
        app.Step();
        camera = made!;
        return app;
    }

    /// <summary>
    /// Silence of the wanted length at 44100 samples a second: 0.5 s gives 22050 zeros. Only the
    /// length matters to the timing tests.
    /// </summary>
    public static AudioClip Clip(float seconds, string name = "clip") => new(name, new float[(int)Math.Round(seconds * 44100)]);
}

public sealed class AudioSystemTests : IDisposable
{
    private readonly RecordingAudioDevice _device = new();
    private readonly App _app;
    private readonly Camera _camera;

    public AudioSystemTests() => _app = RecordingAudioDevice.NewApp(_device, out _camera);

    public void Dispose() => _app.Dispose();

    private void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            _app.Step();
        }
    }

    /// <summary>
    /// Without a position the source sits at the origin, where the camera is too. The object
    /// belongs to the current scene, so loading another scene ends it.
    /// </summary>
    private AudioSource Source(AudioClip clip, Vector3 position = default, Transform? parent = null)
    {
        var obj = new GameObject(_app.Scenes.Current, "Sound", parent);
        obj.Transform.Position = position;
        return obj.AddComponent(new AudioSource { Clip = clip });
    }

    // The clip is started inside a frame's handlers; it has played once that many frames have run, that one included.
    [Theory]
    [InlineData(0.5f, 1f, 1f, true, 30)]
    [InlineData(0.5f, 1f, 1f, false, 30)]
    [InlineData(0.5f, 2f, 1f, true, 15)]
    [InlineData(0.5f, 0.5f, 1f, false, 60)]
    [InlineData(0.25f, 1f, 0f, true, 15)]
    [InlineData(1f, 1f, 0.5f, true, 60)]
    public void A_source_plays_its_clip_for_its_length_on_the_engine_clock_with_or_without_a_device(float seconds, float pitch, float timeScale, bool device, int frames)
    {
        // Builds its own engine because the device differs from case to case; the one made by the
        // constructor takes no part.
        using var app = RecordingAudioDevice.NewApp(device ? new RecordingAudioDevice() : new NullAudioDevice(), out _);
        app.Time.TimeScale = timeScale;
        var source = new GameObject(app.Scenes.Current, "Sound").AddComponent(new AudioSource { Clip = RecordingAudioDevice.Clip(seconds), Pitch = pitch });
        source.Play();
        // Stops one frame short of the end. The frame count is length / pitch * 60, as 0.5 s at
        // pitch 2 gives 15; the time scale does not enter into it, so a clip of 0.25 s still takes
        // 15 frames at scale 0.
        for (var i = 0; i < frames - 1; i++)
        {
            app.Step();
        }
        Assert.True(source.IsPlaying);
        // Allows two frames of play before the end. At pitch 2, 14 frames reach about 0.467 s,
        // within 0.433 to 0.5.
        Assert.InRange(source.Time, seconds - 2f / 60f * pitch, seconds);
        app.Step();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Equal(0, AudioSystem.Of(app).SourceCount);
    }

    /// <summary>
    /// A clip keeps its samples as the sound card plays them, 16 bits each: made from floats or rendered, the
    /// same samples within rounding, loud ones held at full scale and NaN silent, and the same length.
    /// </summary>
    [Fact]
    public void A_clip_keeps_the_samples_it_is_made_of_within_16_bit_rounding()
    {
        // Covers silence, ordinary values, values near or below one 16-bit step, both full scales,
        // values beyond them, and NaN.
        float[] made = [0f, 0.25f, -0.5f, 0.999f, 1e-6f, -1e-4f, 1.5f, -2f, float.NaN, 1f, -1f];
        var given = new AudioClip("given", made);
        var rendered = new AudioClip("rendered", () => made);
        Assert.Equal(given.Pcm, rendered.Pcm);
        Assert.Equal(made.Length / 44100f, given.Length);
        var played = given.ToSamples();
        Assert.Equal(made.Length, played.Length);
        for (var i = 0; i < made.Length; i++)
        {
            var expected = float.IsNaN(made[i]) ? 0f : Math.Clamp(made[i], -1f, 1f);
            // Rounding to the nearest step is off by at most half a step of 1/32767, about
            // 0.000015; the small extra covers float error.
            Assert.Equal(expected, played[i], 0.5 / 32767 + 1e-7);
        }
    }

    [Fact]
    public void A_looping_source_plays_on_and_its_time_wraps_round_the_clip()
    {
        var source = Source(RecordingAudioDevice.Clip(0.5f));
        source.Loop = true;
        source.Play();
        // 45 frames are 0.75 s, so a clip of 0.5 s has wrapped once and stands near 0.25 s.
        Step(45);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0.24f, 0.26f);
        Assert.True(_device.Voices[source.DeviceVoice].Loop);
        // The loop is left to the device: one voice carries on, with no stop and restart at the
        // wrap.
        Assert.Empty(_device.Stops);
    }

    [Fact]
    public void Playing_again_restarts_the_clip_on_a_fresh_voice()
    {
        var source = Source(RecordingAudioDevice.Clip(1f));
        source.Play();
        Step(30);
        var first = source.DeviceVoice;
        source.Play();
        // Read before any further frame, so Play itself must have put the time back to the start.
        Assert.Equal(0f, source.Time);
        Assert.NotEqual(first, source.DeviceVoice);
        Assert.Contains(first, _device.Stops);
        // The restarted source is still counted once, not once for each Play.
        Assert.Equal(1, AudioSystem.Of(_app).SourceCount);
    }

    [Fact]
    public void A_pause_holds_the_clip_where_it_is_and_the_device_voice_with_it()
    {
        var source = Source(RecordingAudioDevice.Clip(1f));
        source.Play();
        Step(30);
        source.Pause();
        var held = source.Time;
        Step(120);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.Equal(held, source.Time);
        // Compared as whole lists, so a pause sent again on any of the 120 held frames would fail
        // here.
        Assert.Equal([source.DeviceVoice], _device.Pauses);
        source.UnPause();
        Assert.Equal([source.DeviceVoice], _device.Resumes);
        // 30 frames were played before the pause and 29 follow it, 59 of the clip's 60; the next
        // one ends it. The held frames do not count.
        Step(29);
        Assert.True(source.IsPlaying);
        Step();
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// The ways a playing source can be cut off, each acted out by the switch in the test below.
    /// </summary>
    public enum Ending
    {
        HideObject,
        HideParent,
        DestroyObject,
        DestroyParent,
        DisableSource,
        RemoveSource,
        ChangeClip,
        LoadScene,
    }

    [Theory]
    [InlineData(Ending.HideObject)]
    [InlineData(Ending.HideParent)]
    [InlineData(Ending.DestroyObject)]
    [InlineData(Ending.DestroyParent)]
    [InlineData(Ending.DisableSource)]
    [InlineData(Ending.RemoveSource)]
    [InlineData(Ending.ChangeClip)]
    [InlineData(Ending.LoadScene)]
    public void A_source_stops_with_its_voice_when_its_object_is_hidden_or_destroyed(Ending ending)
    {
        var parent = new GameObject(_app.Scenes.Current, "Car");
        var source = Source(RecordingAudioDevice.Clip(2f), default, parent.Transform);
        // Looping, so that the clip's own end can never be what stops the source.
        source.Loop = true;
        source.Play();
        Step(5);
        // Noted while the sound still plays, because the source may no longer name its voice once
        // it has ended.
        var voice = source.DeviceVoice;
        switch (ending)
        {
            case Ending.HideObject:
                source.GameObject.SetActive(false);
                break;
            case Ending.HideParent:
                parent.SetActive(false);
                break;
            case Ending.DestroyObject:
                source.GameObject.Destroy();
                break;
            case Ending.DestroyParent:
                parent.Destroy();
                break;
            case Ending.DisableSource:
                source.Enabled = false;
                break;
            case Ending.RemoveSource:
                source.DestroyComponent();
                break;
            case Ending.ChangeClip:
                source.Clip = RecordingAudioDevice.Clip(1f);
                break;
            case Ending.LoadScene:
                _app.Scenes.Load("Other");
                break;
        }
        // Gives the ending one frame to take effect, after which the source, the device and the
        // system's count must agree.
        Step();
        Assert.False(source.IsPlaying);
        Assert.Contains(voice, _device.Stops);
        Assert.Equal(0, AudioSystem.Of(_app).SourceCount);
    }

    [Fact]
    public void A_hidden_source_does_not_start_and_one_set_to_play_on_enable_starts_when_shown()
    {
        var obj = new GameObject(_app.Scenes.Current, "Engine");
        obj.SetActive(false);
        var source = obj.AddComponent(new AudioSource { Clip = RecordingAudioDevice.Clip(1f), Loop = true, PlayOnEnable = true });
        // Asking a hidden source to play is not an error; it simply does not start.
        source.Play();
        Assert.False(source.IsPlaying);
        obj.SetActive(true);
        // No frame has been stepped since the object was shown, so the start happens within
        // SetActive.
        Assert.True(source.IsPlaying);
    }

    // The camera looks along +z; negative x is the left kerb.
    [Theory]
    [InlineData(-5f, 0f, 10f, 0f, 1f, -1)]
    [InlineData(5f, 0f, 10f, 0f, 1f, 1)]
    [InlineData(0f, 0f, 10f, 0f, 1f, 0)]
    [InlineData(-5f, 0f, 10f, 180f, 1f, 1)]
    [InlineData(5f, 0f, -10f, 180f, 1f, -1)]
    [InlineData(-5f, 0f, 0f, 0f, 0f, 0)]
    [InlineData(-5f, 0f, 0f, 0f, 0.5f, -1)]
    public void A_spatial_sound_pans_to_its_side_of_the_listener(float x, float y, float z, float cameraYaw, float blend, int side)
    {
        // At a yaw of 180 the camera looks along -z, which swaps the sides: a source at x = -5 is
        // then on its right.
        _camera.Transform.Rotation = Mathf.Euler(0f, cameraYaw, 0f);
        var source = Source(RecordingAudioDevice.Clip(1f), new Vector3(x, y, z));
        source.SpatialBlend = blend;
        source.Play();
        Step();
        var pan = _device.Voices[source.DeviceVoice].Pan;
        // A pan this close to zero counts as the middle, so rounding left over from the rotation
        // cannot pick a side.
        Assert.Equal(side, MathF.Abs(pan) < 1e-4f ? 0 : MathF.Sign(pan));
        // The full pan is the sideways share of the distance: x = 5 and z = 10 give 5 / 11.18,
        // about 0.447. The blend scales it, so a source straight to the side at blend 0.5 pans by
        // 0.5.
        var full = MathF.Abs(x) / MathF.Sqrt(x * x + y * y + z * z);
        Assert.Equal(full * blend, MathF.Abs(pan), 3);
    }

    [Fact]
    public void The_pan_and_the_volume_follow_a_moving_source_frame_by_frame()
    {
        var source = Source(RecordingAudioDevice.Clip(2f), new Vector3(-20f, 0, 0));
        source.SpatialBlend = 1f;
        source.MinDistance = 5f;
        source.Play();
        Step();
        Assert.Equal(-1f, _device.Voices[source.DeviceVoice].Pan, 3);
        // The source is 20 away with a minimum distance of 5, so its gain is 5 / 20. After the
        // move it is 4 away, inside the minimum, and plays at full volume.
        Assert.Equal(0.25f, _device.Voices[source.DeviceVoice].Volume, 3);
        source.Transform.Position = new Vector3(4f, 0, 0);
        Step();
        Assert.Equal(1f, _device.Voices[source.DeviceVoice].Pan, 3);
        Assert.Equal(1f, _device.Voices[source.DeviceVoice].Volume, 3);
    }

    [Theory]
    [InlineData(AudioRolloff.Inverse, 2f, 1f)]
    [InlineData(AudioRolloff.Inverse, 10f, 1f)]
    [InlineData(AudioRolloff.Inverse, 20f, 0.5f)]
    [InlineData(AudioRolloff.Inverse, 100f, 0.1f)]
    [InlineData(AudioRolloff.Inverse, 400f, 0.1f)]
    [InlineData(AudioRolloff.Linear, 10f, 1f)]
    [InlineData(AudioRolloff.Linear, 55f, 0.5f)]
    [InlineData(AudioRolloff.Linear, 100f, 0f)]
    [InlineData(AudioRolloff.Linear, 400f, 0f)]
    public void A_spatial_sound_gets_quieter_with_distance(AudioRolloff rolloff, float distance, float gain)
    {
        // Straight ahead of the camera, so distance is the only thing that varies between the
        // cases.
        var source = Source(RecordingAudioDevice.Clip(1f), new Vector3(0, 0, distance));
        source.SpatialBlend = 1f;
        source.Volume = 0.8f;
        source.MinDistance = 10f;
        source.MaxDistance = 100f;
        // Both curves give 1 up to the minimum distance. Inverse is then minimum / distance, 10 /
        // 20 = 0.5, and stays at 10 / 100 = 0.1 beyond the maximum. Linear falls evenly to 0 at
        // the maximum: (100 - 55) / (100 - 10) = 0.5.
        source.Rolloff = rolloff;
        source.Play();
        Step();
        Assert.Equal(0.8f * gain, _device.Voices[source.DeviceVoice].Volume, 4);
        // The source reports the same mixed value that the device was given, its own volume times
        // the gain.
        Assert.Equal(0.8f * gain, source.MixedVolume, 4);
    }

    [Fact]
    public void Each_clip_is_loaded_into_its_device_once()
    {
        var crash = RecordingAudioDevice.Clip(0.5f, "crash");
        var click = RecordingAudioDevice.Clip(0.1f, "click");
        for (var i = 0; i < 3; i++)
        {
            Source(crash).Play();
            Source(click).Play();
            // 40 frames outlast both clips, so each round plays them anew after the last has
            // finished.
            Step(40);
        }
        Assert.Equal([crash, click], _device.Loads);

        // A second engine has a device of its own, which needs the clip too.
        var other = new RecordingAudioDevice();
        using var app = RecordingAudioDevice.NewApp(other, out _);
        new GameObject(app.Scenes.Current, "Sound").AddComponent(new AudioSource { Clip = crash }).Play();
        // Checked without a step: a clip is loaded by the first Play that needs it.
        Assert.Equal([crash], other.Loads);
    }

    [Fact]
    public void Volume_and_pitch_changes_reach_the_device_and_unchanged_ones_are_not_sent_again()
    {
        var source = Source(RecordingAudioDevice.Clip(2f));
        source.Play();
        Step(10);
        // Play already handed over the starting values, so ten unchanged frames send nothing.
        Assert.Equal(0, _device.Sets);
        source.Volume = 0.3f;
        source.Pitch = 1.5f;
        Step();
        Assert.Equal((0.3f, 1.5f, 0f, false), _device.Voices[source.DeviceVoice]);
        Step(10);
        // The two changes went out together in one call during the next frame, and the ten frames
        // after it added none.
        Assert.Equal(1, _device.Sets);
    }

    [Fact]
    public void An_active_listener_object_takes_over_from_the_camera()
    {
        var source = Source(RecordingAudioDevice.Clip(2f), new Vector3(-5f, 0, 0));
        source.SpatialBlend = 1f;
        source.Play();
        Step();
        Assert.True(_device.Voices[source.DeviceVoice].Pan < 0f);
        var ear = new GameObject(_app.Scenes.Current, "Ear");
        // The source at x = -5 is left of the camera at 0 but right of an ear at -10, so the sign
        // of the pan tells which of them is listening.
        ear.Transform.Position = new Vector3(-10f, 0, 0);
        ear.AddComponent<AudioListener>();
        Step();
        Assert.True(_device.Voices[source.DeviceVoice].Pan > 0f);
        // Hiding the ear is enough to give the listening back to the camera; it need not be
        // destroyed.
        ear.SetActive(false);
        Step();
        Assert.True(_device.Voices[source.DeviceVoice].Pan < 0f);
    }

    [Theory]
    [InlineData(false, 1f, 30, 0.5f)]
    [InlineData(false, 0f, 30, 1f)]
    [InlineData(true, 0f, 30, 0.5f)]
    [InlineData(true, 1f, 60, 0f)]
    public void A_music_voice_fades_on_game_or_real_time(bool realTime, float timeScale, int frames, float fade)
    {
        var music = AudioSystem.Of(_app).CreateMusic("music");
        music.Clip = RecordingAudioDevice.Clip(5f);
        music.Volume = 0.8f;
        music.Play();
        _app.Time.TimeScale = timeScale;
        // Fades from 1 to 0 over one second, so 30 frames leave 0.5. On game time a time scale of
        // 0 holds the fade at 1, while on real time it runs on regardless.
        music.FadeTo(0f, 1f, realTime);
        Step(frames);
        Assert.Equal(fade, music.Fade, 3);
        // The fade multiplies the voice's own volume: 0.8 * 0.5 = 0.4 halfway through.
        Assert.Equal(0.8f * fade, _device.Voices[music.DeviceVoice].Volume, 3);
    }

    [Fact]
    public void A_music_voice_plays_on_through_scene_loads_and_a_fade_to_silence_can_release_it()
    {
        var system = AudioSystem.Of(_app);
        var music = system.CreateMusic("music");
        music.Clip = RecordingAudioDevice.Clip(3f);
        music.Play();
        Step(60);
        _app.Scenes.Load("Other");
        Step(60);
        _app.Scenes.Load("Street");
        Step(30);
        Assert.True(music.IsPlaying);
        // 60 + 60 + 30 frames make 2.5 s, so neither scene load restarted or held up the track.
        Assert.InRange(music.Time, 2.45f, 2.55f);
        Assert.Empty(_device.Stops);

        var voice = music.DeviceVoice;
        music.FadeTo(0f, 0.5f, realTime: true, then: FadeEnd.Release);
        // The fade takes 30 frames; the voice has to last through the 29th and be released on the
        // 30th.
        Step(29);
        Assert.True(music.IsPlaying);
        Step();
        Assert.True(music.IsReleased);
        Assert.False(music.IsPlaying);
        // Release takes the voice off the system's list, and the device is told to stop it exactly
        // once.
        Assert.Empty(system.Music);
        Assert.Equal([voice], _device.Stops);
    }

    [Fact]
    public void A_music_voice_that_does_not_loop_ends_with_its_track_and_may_release_itself()
    {
        var music = AudioSystem.Of(_app).CreateMusic("jingle");
        music.Clip = RecordingAudioDevice.Clip(1f);
        music.Loop = false;
        music.ReleaseWhenFinished = true;
        music.Play();
        // One frame short of the one-second track, which shows that the release waits for the real
        // end.
        Step(59);
        Assert.True(music.IsPlaying);
        Step();
        Assert.False(music.IsPlaying);
        Assert.True(music.IsReleased);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_fade_without_a_proper_duration_is_immediate_instead_of_endless(float seconds)
    {
        var music = AudioSystem.Of(_app).CreateMusic("music");
        music.Clip = RecordingAudioDevice.Clip(5f);
        music.Play();
        // No frame is stepped afterwards, so the call itself must set the final level. NaN has a
        // case of its own because every ordering comparison with it is false, which would leave a
        // plain countdown without an end.
        music.FadeTo(0.25f, seconds);
        Assert.Equal(0.25f, music.Fade);
        Assert.False(music.IsFading);
    }

    [Fact]
    public void The_headless_host_has_no_device_yet_keeps_the_same_play_state()
    {
        using var host = new HeadlessHost(new EngineOptions { CatchHandlerExceptions = false });
        var source = new GameObject(host.App.Scenes.Current, "Sound").AddComponent(new AudioSource { Clip = RecordingAudioDevice.Clip(0.5f) });
        source.Play();
        Assert.True(source.IsPlaying);
        // -1 stands for no device voice, while the source still keeps its own playing state and
        // time.
        Assert.Equal(-1, source.DeviceVoice);
        // 30 frames are the clip's whole 0.5 s, so it ends on the engine's clock without any
        // device to report it.
        host.Step(30);
        Assert.False(source.IsPlaying);
    }
}

/*
 * Exercises the game's sound and music calls by running a real `App` against a recording device,
 * then checking both the returned players and the voices the device received. The usual path is a
 * call on `Audio`, some frames through `Step`, then a look at the source's own values and at
 * `_device.Voices`, indexed by the source's `DeviceVoice`. Expected times are counted in frames of
 * a sixtieth of a second. Sounds are tracked as scene objects, while music is followed through the
 * static `GameMusic.current`, which has to outlive scene loads. Switches and volumes are static
 * too, so the app is built anew for each test.
 */
using System.Numerics;
using Kerbside.Engine;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;
using Kerbside.Game.Sound;
using Kerbside.Tests.Engine;

namespace Kerbside.Tests.Game;

/// <summary>
/// By default xUnit runs the tests of one class one after another, which matters here because
/// `Audio`, `Korvel.Prefs` and `GameMusic` are reached through static members.
/// </summary>
public sealed class SoundAudioTests : IDisposable
{
    /// <summary>
    /// Holds what reached the output, so a test can tell a volume that was merely set on a source
    /// from one that was passed on to its voice.
    /// </summary>
    private readonly RecordingAudioDevice _device = new();
    private readonly App _app;
    private readonly Camera _camera;

    /// <summary>
    /// xUnit creates a new instance for each test and each theory row, so no voices or scene
    /// objects carry over. The session begins before the app is built.
    /// </summary>
    public SoundAudioTests()
    {
        GameSession.Begin();
        _app = RecordingAudioDevice.NewApp(_device, out _camera);
    }

    public void Dispose()
    {
        _app.Dispose();
    }

    /// <summary>
    /// Advances whole frames, each worth 1/60 s: in the scene reload test 120 frames bring a track
    /// to about 2 s. Volume, fade and lifetime checks depend on this count.
    /// </summary>
    private void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            _app.Step();
        }
    }

    /// <summary>
    /// Counts live sound objects of the current scene by the name they are given. Destroyed ones
    /// are skipped because an object may still be listed after it was marked as destroyed.
    /// </summary>
    private int SoundObjects()
    {
        var n = 0;
        foreach (var o in _app.Scenes.Current.Objects)
        {
            n += o.Name == "TempAudio" && !o.IsDestroyed ? 1 : 0;
        }
        return n;
    }

    /// <summary>
    /// Makes separate instances named clip0, clip1 and so on, so a test can tell by reference which
    /// one was picked.
    /// </summary>
    private static AudioClip[] Clips(int count, float seconds = 1f)
    {
        var clips = new AudioClip[count];
        for (var i = 0; i < count; i++)
        {
            clips[i] = RecordingAudioDevice.Clip(seconds, $"clip{i}");
        }
        return clips;
    }

    /// <summary>
    /// Covers both effects of the switch: new requests return null and add no object, while the
    /// sound already started keeps its object and loses only its volume. That is why 0.8 comes back
    /// when the switch is turned on again.
    /// </summary>
    [Fact]
    public void With_the_sound_switch_off_nothing_plays_and_sounds_already_playing_fall_silent_on_their_next_frame()
    {
        var clip = RecordingAudioDevice.Clip(2f);
        var playing = Audio.PlayClip(clip, 0.8f)!;
        Step(2);
        Assert.Equal(0.8f, playing.source!.Volume);

        Audio.enabled = false;
        Assert.Null(Audio.PlayClip(clip));
        Assert.Null(Audio.PlayClipAt(clip, new Vector3(1, 0, 5)));
        Assert.Null(Audio.PlayClip(new AudioGroup("g", AudioGroup.Type.One, clip)));
        Assert.Equal(1, SoundObjects());
        // The switch takes effect on a running sound during a frame, so its volume is checked only
        // after a step.
        Step();
        Assert.Equal(0f, playing.source.Volume);
        Assert.Equal(0f, _device.Voices[playing.source.DeviceVoice].Volume);

        Audio.enabled = true;
        Step();
        Assert.Equal(0.8f, _device.Voices[playing.source.DeviceVoice].Volume);
    }

    /// <summary>
    /// Saves "off", turns the switch on in memory only, then loads. Reading "off" afterwards can
    /// come only from the stored value.
    /// </summary>
    [Fact]
    public void The_sound_switch_is_the_stored_audio_switch_under_another_name()
    {
        Audio.enabled = false;
        Assert.False(Korvel.Prefs.audioEnabled);
        Korvel.Prefs.SaveGameSettings();
        Audio.enabled = true;
        Korvel.Prefs.LoadGameSettings();
        Assert.False(Audio.enabled);
        // The fallback of 1 makes a missing key read as on, so this passes only if a 0 was really
        // stored.
        Assert.Equal(0, _app.Settings.GetInt("AudioEnabled", 1));
    }

    [Fact]
    public void A_request_makes_a_sound_object_at_the_point_with_the_volume_and_blend_asked_for()
    {
        Korvel.Prefs.soundVolume = 0.5f;
        var clip = RecordingAudioDevice.Clip(1f);
        var sound = Audio.PlayClipAt(clip, new Vector3(-1.75f, 0, 12f), 0.6f, 1f)!;
        Assert.Equal("TempAudio", sound.GameObject.Name);
        Assert.Equal(new Vector3(-1.75f, 0, 12f), sound.Transform.Position);
        Assert.Same(clip, sound.source!.Clip);
        Assert.Equal(1f, sound.source.SpatialBlend);
        Assert.Equal(0.6f, sound.volume);
        // The requested 0.6 is multiplied by the sound volume of 0.5, giving 0.3 on the source,
        // while `volume` keeps the 0.6. No frame has run yet, so the product is already applied at
        // creation.
        Assert.Equal(0.3f, sound.source.Volume, 5);
        Assert.True(sound.source.IsPlaying);

        var flat = Audio.PlayClip(clip)!;
        Assert.Equal(Vector3.Zero, flat.Transform.Position);
        Assert.Equal(0f, flat.source!.SpatialBlend);
    }

    /// <summary>
    /// The casts choose the overload, since a bare null would fit several. All six requests must
    /// return null, but exactly two of them may log the missing-clip line.
    /// </summary>
    [Fact]
    public void A_missing_clip_or_set_plays_nothing_and_a_missing_clip_says_so()
    {
        var lines = new List<string>();
        void Listen(LogLevel level, string line) => lines.Add(line);
        // The handler hangs on a static event, so the `finally` block must remove it or it would
        // go on collecting lines from later tests.
        Log.LineWritten += Listen;
        try
        {
            Assert.Null(Audio.PlayClip((AudioClip?)null));
            Assert.Null(Audio.PlayClip((AudioGroup?)null));
            Assert.Null(Audio.PlayClip(new AudioGroup()));
            Assert.Null(Audio.PlayClip(Array.Empty<AudioClip>()));
            Assert.Null(Audio.PlayClip(Array.Empty<AudioGroup>()));
            Assert.Null(Audio.PlayClip((AudioClip[]?)null));
        }
        finally
        {
            Log.LineWritten -= Listen;
        }
        Assert.Equal(2, lines.Count(l => l == "Audio clip was not played, because it does not exist!"));
        Assert.Equal(0, SoundObjects());
    }

    /// <summary>
    /// Reseeding makes the picks repeatable. With two clips 3000 hits each are expected: 3100 and
    /// 2900 give a chi-square of about 6.7 and pass, while 3170 and 2830 give about 19.3 and fail.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(7, 3)]
    [InlineData(42, 4)]
    [InlineData(99, 5)]
    public void A_random_set_picks_its_clips_uniformly(int seed, int count)
    {
        var clips = Clips(count);
        var group = new AudioGroup("g", AudioGroup.Type.Random, clips);
        Rng.Shared.Reseed(seed);
        const int draws = 6000;
        var hits = new int[count];
        for (var i = 0; i < draws; i++)
        {
            // `Array.IndexOf` gives -1 for a clip outside the set, so such a pick would throw here
            // instead of being miscounted.
            hits[Array.IndexOf(clips, group.GetClip())]++;
        }
        var expected = draws / (double)count;
        // Chi-square with at most 4 degrees of freedom: 18.5 is beyond the 99.9th percentile.
        var chi = hits.Sum(h => (h - expected) * (h - expected) / expected);
        Assert.True(chi < 18.5, $"picks {string.Join(", ", hits)} are not uniform (chi-square {chi:0.0})");
        Assert.All(hits, h => Assert.True(h > 0));
    }

    /// <summary>
    /// Only the random type varies its pick; even `Sequence` does not advance. Fifty repeats make a
    /// lucky run of first clips from a random choice practically impossible.
    /// </summary>
    [Theory]
    [InlineData(AudioGroup.Type.One)]
    [InlineData(AudioGroup.Type.Sequence)]
    [InlineData(AudioGroup.Type.Velocity)]
    public void Other_sets_always_play_their_first_clip(AudioGroup.Type type)
    {
        var clips = Clips(3);
        var group = new AudioGroup("g", type, clips);
        for (var i = 0; i < 50; i++)
        {
            Assert.Same(clips[0], group.GetClip());
            Assert.Equal(0, group.GetClipIndex());
        }
        Assert.Same(clips[0], Audio.PlayClip(group)!.source!.Clip);
    }

    /// <summary>
    /// With three clips the valid indices are 0 to 2, so -3 is held to 0 and 9 to 2. A set without
    /// clips has nothing to hold the index to and returns null for the same ids.
    /// </summary>
    [Theory]
    [InlineData(-3, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(9, 2)]
    public void A_set_hands_out_a_clip_by_index_held_to_its_list(int id, int expected)
    {
        var clips = Clips(3);
        Assert.Same(clips[expected], new AudioGroup("g", AudioGroup.Type.One, clips).GetClip(id));
        Assert.Null(new AudioGroup().GetClip(id));
    }

    [Fact]
    public void Arrays_of_clips_and_of_sets_play_one_element_chosen_uniformly()
    {
        var clips = Clips(3);
        // Each set holds a single clip, so the clip that plays reveals which set was chosen.
        var groups = clips.Select(c => new AudioGroup(c.Name, AudioGroup.Type.One, c)).ToArray();
        var fromClips = new HashSet<AudioClip>();
        var fromGroups = new HashSet<AudioClip>();
        // With an even choice, the chance that 60 draws miss a given one of three elements is
        // (2/3)^60, below one in ten billion, so finding all three needs no fixed seed.
        for (var i = 0; i < 60; i++)
        {
            fromClips.Add(Audio.PlayClip(clips, 1f)!.source!.Clip!);
            fromGroups.Add(Audio.PlayClip(groups, 1f)!.source!.Clip!);
        }
        Assert.Equal(3, fromClips.Count);
        Assert.Equal(3, fromGroups.Count);
    }

    // The source's minimum distance is 10 and its maximum 50; the camera is at the origin.
    [Theory]
    [InlineData(10f, 1f)]
    [InlineData(5f, 1f)]
    [InlineData(30f, 0.5f)]
    [InlineData(50f, 0f)]
    [InlineData(80f, 0f)]
    public void An_ambient_sound_is_full_at_the_minimum_distance_from_the_camera_and_silent_at_the_maximum(float distance, float expected)
    {
        var sound = Audio.PlayClipAt(RecordingAudioDevice.Clip(3f), new Vector3(0, 0, distance), 0.8f)!;
        sound.isAmbient = true;
        // Between the two distances the volume falls in a straight line: at 30 it is (50 - 30) /
        // (50 - 10) = 0.5. Outside them it is held, so 5 gives 1 and 80 gives 0.
        sound.source!.MinDistance = 10f;
        sound.source.MaxDistance = 50f;
        Step(2);
        Assert.Equal(expected, sound.distanceVolume, 4);
        // The distance factor multiplies the requested volume, for example 0.8 * 0.5 = 0.4 at a
        // distance of 30.
        Assert.Equal(0.8f * expected, sound.source.Volume, 4);
    }

    /// <summary>
    /// With both distances at 20 the fall-off has no width, and dividing by maximum minus minimum
    /// would divide by zero. The sound at 5 must then be full and the one at 25 silent.
    /// </summary>
    [Fact]
    public void An_ambient_sound_with_equal_distances_is_either_heard_or_not_instead_of_broken()
    {
        var near = Audio.PlayClipAt(RecordingAudioDevice.Clip(3f), new Vector3(0, 0, 5f))!;
        var far = Audio.PlayClipAt(RecordingAudioDevice.Clip(3f), new Vector3(0, 0, 25f))!;
        foreach (var s in new[] { near, far })
        {
            s.isAmbient = true;
            s.source!.MinDistance = 20f;
            s.source.MaxDistance = 20f;
        }
        Step(2);
        Assert.Equal(1f, near.distanceVolume);
        Assert.Equal(0f, far.distanceVolume);
    }

    /// <summary>
    /// Half a second is 30 frames, so the object is alive after 29 and gone by 32. The same counts
    /// hold at time scales 0 and 0.25, which a countdown on game time would not meet.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(0.25f)]
    public void A_sound_object_leaves_once_its_clip_has_played_in_real_time_whatever_the_time_scale(float timeScale)
    {
        _app.Time.TimeScale = timeScale;
        var sound = Audio.PlayClip(RecordingAudioDevice.Clip(0.5f))!;
        Step(29);
        Assert.False(sound.GameObject.IsDestroyed);
        Step(3);
        Assert.True(sound.GameObject.IsDestroyed);
        Step();
        Assert.Equal(0, SoundObjects());
        // `SoundObjects` already ignores destroyed objects, so this count is what shows that the
        // audio system has let go of the source too.
        Assert.Equal(0, AudioSystem.Of(_app).SourceCount);
    }

    /// <summary>
    /// At half pitch the 0.5 s clip lasts 1 s, or 60 frames: still playing at 50, gone by 65. A
    /// lifetime fixed from the clip length at the start would end near frame 30.
    /// </summary>
    [Fact]
    public void A_lowered_pitch_keeps_the_sound_object_until_the_slower_clip_is_done()
    {
        var sound = Audio.PlayClip(RecordingAudioDevice.Clip(0.5f))!;
        sound.source!.Pitch = 0.5f;
        Step(50);
        Assert.False(sound.GameObject.IsDestroyed);
        Assert.True(sound.source.IsPlaying);
        Step(15);
        Assert.True(sound.GameObject.IsDestroyed);
    }

    [Fact]
    public void Looping_sounds_and_kept_sounds_stay_until_someone_destroys_them()
    {
        var looping = Audio.PlayClip(RecordingAudioDevice.Clip(0.3f))!;
        looping.source!.Loop = true;
        // The sound has already started when `Loop` is set, so `Play` is called again with looping
        // on.
        looping.source.Play();
        var kept = Audio.PlayClip(RecordingAudioDevice.Clip(0.3f))!;
        kept.destroyAfterPlayed = false;
        // Two seconds is more than six lengths of the 0.3 s clips, so both objects have long
        // passed the point where an ordinary sound would leave.
        Step(120);
        Assert.False(looping.GameObject.IsDestroyed);
        Assert.True(looping.source.IsPlaying);
        Assert.False(kept.GameObject.IsDestroyed);
        looping.GameObject.Destroy();
        Step();
        Assert.False(looping.source.IsPlaying);
    }

    [Fact]
    public void A_sound_follows_the_object_it_is_attached_to()
    {
        var car = new GameObject(_app.Scenes.Current, "Car");
        // The quarter turn carries the local offset from the Z axis onto the X axis, while
        // `offset` is added unrotated in world space. Swapping the two, or skipping the rotation,
        // would miss the expected point by far more than the tolerance.
        car.Transform.Rotation = Mathf.Euler(0f, 90f, 0f);
        var screech = Audio.PlayClipAt(RecordingAudioDevice.Clip(2f), car.Transform.Position)!;
        screech.attachedToTransform = car.Transform;
        screech.localOffset = new Vector3(0, 0, 1f);
        screech.offset = new Vector3(0, 0.5f, 0);
        car.Transform.Position = new Vector3(1.75f, 0, 30f);
        Step(2);
        var expected = car.Transform.Position + Vector3.Transform(new Vector3(0, 0, 1f), car.Transform.Rotation) + new Vector3(0, 0.5f, 0);
        Assert.True(Vector3.Distance(expected, screech.Transform.Position) < 1e-4f);
    }

    /// <summary>
    /// A `GameSound` added by hand has no source to drive. It must disable itself, neither throwing
    /// nor destroying an object that belongs to someone else.
    /// </summary>
    [Fact]
    public void A_sound_object_without_a_source_switches_itself_off()
    {
        var obj = new GameObject(_app.Scenes.Current, "Broken");
        var sound = obj.AddComponent<GameSound>();
        Step(2);
        Assert.False(sound.Enabled);
        Assert.False(obj.IsDestroyed);
    }

    [Fact]
    public void Spatial_effects_pan_to_the_kerb_they_come_from()
    {
        // The camera is centred on X, so the two sounds differ only in their side. Negative pan is
        // left, and the limits of 0.1 check direction without fixing the exact strength.
        _camera.Transform.Position = new Vector3(0, 7.5f, -9f);
        var left = Audio.PlayClipAt(RecordingAudioDevice.Clip(1f), new Vector3(-1.75f, 0, 0))!;
        var right = Audio.PlayClipAt(RecordingAudioDevice.Clip(1f), new Vector3(1.75f, 0, 0))!;
        Step();
        Assert.True(_device.Voices[left.source!.DeviceVoice].Pan < -0.1f);
        Assert.True(_device.Voices[right.source!.DeviceVoice].Pan > 0.1f);
    }

    [Fact]
    public void The_music_plays_on_through_a_scene_reload_and_fades_out_on_game_time()
    {
        var track = RecordingAudioDevice.Clip(10f, "music");
        var music = Audio.PlayTrack(track)!;
        Assert.Same(music, GameMusic.current);
        Step(60);
        _app.Scenes.Load("Other");
        Step(60);
        Assert.Same(music, GameMusic.current);
        Assert.True(music.source.IsPlaying);
        // The 60 frames before the load and the 60 after it add up to 2 s, so a restart at the
        // load would show as about 1 s.
        Assert.InRange(music.source.Time, 1.95f, 2.05f);

        Audio.StopAllMusicFade(1f);
        // With game time stopped, 30 frames must leave the fade at 1. Once time runs again, 30
        // frames use up half of the one-second fade and another 30 finish it, which destroys the
        // player and clears `current`.
        _app.Time.TimeScale = 0f;
        Step(30);
        Assert.Equal(1f, music.fade);
        _app.Time.TimeScale = 1f;
        Step(30);
        Assert.Equal(0.5f, music.fade, 3);
        Assert.Equal(0.5f, _device.Voices[music.source.DeviceVoice].Volume, 3);
        Step(30);
        Assert.True(music.IsDestroyed);
        Assert.Null(GameMusic.current);
        Assert.False(music.source.IsPlaying);
    }

    /// <summary>
    /// The new track becomes current at once, although the old player is still alive and fading.
    /// Halfway through the second both stand at 0.5.
    /// </summary>
    [Fact]
    public void A_cross_fade_lets_the_old_track_fade_out_while_the_new_one_fades_in_from_silence()
    {
        var first = Audio.PlayTrack(RecordingAudioDevice.Clip(10f, "a"))!;
        Step(10);
        var second = Audio.PlayTrackFade(RecordingAudioDevice.Clip(10f, "b"), 1f)!;
        Assert.Same(second, GameMusic.current);
        Assert.Equal(0f, second.fade);
        Step(30);
        Assert.True(first.source.IsPlaying);
        Assert.Equal(0.5f, first.fade, 3);
        Assert.Equal(0.5f, second.fade, 3);
        // One frame beyond the full 60, so both fades are past their end: the old player is
        // destroyed and the new one is held at 1.
        Step(31);
        Assert.True(first.IsDestroyed);
        Assert.Equal(1f, second.fade);
        Assert.True(second.source.IsPlaying);
    }

    /// <summary>
    /// No frame is stepped here, so replacing and stopping must both take effect within the call
    /// itself and leave no player in the audio system's list.
    /// </summary>
    [Fact]
    public void Playing_a_track_replaces_the_current_one_and_stopping_ends_it()
    {
        var first = Audio.PlayTrack(RecordingAudioDevice.Clip(10f, "a"))!;
        var second = Audio.PlayTrack(RecordingAudioDevice.Clip(10f, "b"))!;
        Assert.True(first.IsDestroyed);
        Assert.Same(second, GameMusic.current);
        Audio.StopAllMusic();
        Assert.True(second.IsDestroyed);
        Assert.Null(GameMusic.current);
        Assert.Empty(AudioSystem.Of(_app).Music);
    }

    /// <summary>
    /// The one-second track fills exactly 60 frames: the player is still there after 59 and ends on
    /// the next.
    /// </summary>
    [Fact]
    public void A_track_that_does_not_loop_ends_its_player_when_it_has_played()
    {
        var music = Audio.PlayTrack(RecordingAudioDevice.Clip(1f, "jingle"), loop: false)!;
        Step(59);
        Assert.False(music.IsDestroyed);
        Step();
        Assert.True(music.IsDestroyed);
        Assert.Null(GameMusic.current);
    }

    [Fact]
    public void A_missing_track_says_so_and_plays_nothing()
    {
        var lines = new List<(LogLevel, string)>();
        void Listen(LogLevel level, string line) => lines.Add((level, line));
        Log.LineWritten += Listen;
        try
        {
            Assert.Null(Audio.PlayTrack(null));
            Assert.Null(Audio.PlayTrackFade(null));
        }
        finally
        {
            Log.LineWritten -= Listen;
        }
        // Lines are compared as pairs, so the level has to be `Error` as well as the text
        // matching, once for each of the two calls.
        Assert.Equal(2, lines.Count(l => l == (LogLevel.Error, "Trying to play a non-existant music track")));
        Assert.Null(GameMusic.current);
    }

    /// <summary>
    /// The heard volume is the track's 0.9 times the music volume times the fade, or 0 with the
    /// music switch off: 0.9 * 0.5 = 0.45 and 0.9 * 0.25 = 0.225. The second row turns the sound
    /// switch off and expects no change.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1f, 1f, 0.9f)]
    [InlineData(false, true, 1f, 1f, 0.9f)]
    [InlineData(true, false, 1f, 1f, 0f)]
    [InlineData(true, true, 0.5f, 1f, 0.45f)]
    [InlineData(true, true, 1f, 0.25f, 0.225f)]
    public void The_music_follows_its_volume_the_music_switch_and_volume_but_not_the_sound_switch(bool sound, bool musicOn, float musicVolume, float fade, float heard)
    {
        var music = Audio.PlayTrack(RecordingAudioDevice.Clip(10f, "music"))!;
        music.SetVolume(0.9f);
        // No fade is running, so the frame below leaves this value as it was set.
        music.fade = fade;
        Audio.enabled = sound;
        Korvel.Prefs.musicEnabled = musicOn;
        Korvel.Prefs.musicVolume = musicVolume;
        Step();
        Assert.Equal(heard, _device.Voices[music.source.DeviceVoice].Volume, 4);
    }

    [Fact]
    public void A_scene_music_player_carries_its_track_on_through_reloads_and_cross_fades_to_another_scene_track()
    {
        var city = RecordingAudioDevice.Clip(30f, "city");
        var garage = RecordingAudioDevice.Clip(30f, "garage");
        // Every load of a scene makes a new `SceneMusic`, but it gets the same clip. The running
        // player can therefore be recognised by its track and kept.
        _app.Scenes.Register("Run", s => new GameObject(s, "Music").AddComponent(new SceneMusic { track = city }));
        _app.Scenes.Register("Garage", s => new GameObject(s, "Music").AddComponent(new SceneMusic { track = garage, fadeIn = 0.5f }));
        _app.Scenes.Load("Run");
        Step(2);
        var music = GameMusic.current!;
        Assert.Same(city, music.track);
        Step(120);
        Assert.Equal(1f, music.fade);

        // The run ends and the scene is rebuilt: the same track plays on, with no restart.
        var played = music.source.Time;
        _app.Scenes.Load("Run");
        Step(2);
        Assert.Same(music, GameMusic.current);
        Assert.True(music.source.Time > played);

        // Half a second into this two-second fade-out the scene is reloaded. The same player must
        // turn round and climb back to full volume instead of dying or being replaced.
        Audio.StopAllMusicFade(2f);
        Step(30);
        _app.Scenes.Load("Run");
        Step(120);
        Assert.Same(music, GameMusic.current);
        Assert.Equal(1f, music.fade);

        // A different track does replace the player: the garage track is current within two
        // frames, and the city player is gone once the half-second cross-fade has passed.
        _app.Scenes.Load("Garage");
        Step(2);
        Assert.Same(garage, GameMusic.current!.track);
        Step(60);
        Assert.True(music.IsDestroyed);
    }

    [Fact]
    public void Scene_music_still_being_made_starts_faded_in_once_it_is_there_without_holding_up_the_frames()
    {
        using var made = new ManualResetEventSlim();
        // The factory blocks until the event is set, imitating slow synthesis. A frame that waited
        // for these samples would hang the 30 steps below, since the event is set on this same
        // thread afterwards.
        var music = new AudioClip("music on its way", () =>
        {
            made.Wait();
            return new float[44100 * 10];
        });
        _app.Scenes.Register("Run", s => new GameObject(s, "Music").AddComponent(new SceneMusic { track = music }));
        _app.Scenes.Load("Run");
        Step(30);
        Assert.Null(GameMusic.current);

        made.Set();
        // Makes sure the samples exist before the next frame, so a single step is enough for the
        // waiting scene music to start.
        music.Render();
        Step();
        Assert.Same(music, GameMusic.current!.track);
        // One frame in, the fade must still be close to zero, which shows that it began when the
        // track started and not when the scene was loaded.
        Assert.True(GameMusic.current.fade < 0.1f);
        Step(90);
        Assert.Equal(1f, GameMusic.current.fade);
    }

    /// <summary>
    /// The first app has not been disposed when the second is built, so `current` has to be tied to
    /// the newest app and must not hand out a player left by an earlier one.
    /// </summary>
    [Fact]
    public void The_current_player_of_an_engine_that_is_gone_is_none()
    {
        Assert.NotNull(Audio.PlayTrack(RecordingAudioDevice.Clip(10f, "music")));
        using var next = RecordingAudioDevice.NewApp(new RecordingAudioDevice(), out _);
        Assert.Null(GameMusic.current);
    }
}

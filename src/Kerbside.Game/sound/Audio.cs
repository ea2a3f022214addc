using System.Numerics;
using Kerbside.Engine;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Scenes;

namespace Kerbside.Game.Sound;

/// <summary>
/// Every sound effect of the game goes through here: each request makes a short-lived "TempAudio" object that plays
/// one clip and removes itself when the clip has played. Callers get none back when nothing plays and must accept it.
/// Music goes through the one <see cref="GameMusic"/> player.
/// </summary>
public static class Audio
{
    /// <summary>
    /// The sound switch of the options screen: off, no effect plays and the ones playing fall silent on their next
    /// frame; music is not affected. This is the stored "AudioEnabled" switch of <see cref="Korvel.Prefs"/> itself
    /// (one value under two names), so the two can never disagree.
    /// </summary>
    public static bool enabled
    {
        get => Korvel.Prefs.audioEnabled;
        set => Korvel.Prefs.audioEnabled = value;
    }

    /// <summary>Plays a clip at a point of the street. Sounds run in real time, also while the tutorial slows or stops the game.</summary>
    public static GameSound? PlayClipAt(AudioClip? clip, Vector3 pos, float vol = 1f, float spacBl = 1f)
    {
        if (!enabled || !App.HasCurrent)
        {
            return null;
        }
        if (clip is null)
        {
            Log.Info("Audio clip was not played, because it does not exist!");
            return null;
        }
        var obj = new GameObject(App.Current.Scenes.Current, "TempAudio");
        obj.Transform.Position = pos;
        var source = obj.AddComponent(new AudioSource { Clip = clip, Volume = vol, SpatialBlend = spacBl });
        var sound = obj.AddComponent(new GameSound { volume = vol, source = source });
        sound.SetVolume();
        source.Play();
        return sound;
    }

    /// <summary>A flat (non-spatial) sound.</summary>
    public static GameSound? PlayClip(AudioClip? clip, float vol = 1f) => PlayClipAt(clip, Vector3.Zero, vol, 0f);

    public static GameSound? PlayClipAt(AudioGroup? group, Vector3 pos, float vol = 1f, float spacBl = 1f) =>
        group is null ? null : PlayClipAt(group.GetClip(), pos, vol, spacBl);

    public static GameSound? PlayClip(AudioGroup? group, float vol = 1f) =>
        group is null ? null : PlayClipAt(group, Vector3.Zero, vol, 0f);

    /// <summary>One uniformly chosen clip of the array, flat; none for an empty array.</summary>
    public static GameSound? PlayClip(AudioClip?[]? clips, float vol = 1f) =>
        clips is { Length: > 0 } ? PlayClip(clips[Rng.Sounds.Range(0, clips.Length)], vol) : null;

    /// <summary>One uniformly chosen set of the array, flat; none for an empty array.</summary>
    public static GameSound? PlayClip(AudioGroup?[]? groups, float vol = 1f) =>
        groups is { Length: > 0 } ? PlayClip(groups[Rng.Sounds.Range(0, groups.Length)], vol) : null;

    /// <summary>
    /// Replaces the music with <paramref name="track"/> (the current player is destroyed). A track that does not loop
    /// ends its player when it has played.
    /// </summary>
    public static GameMusic? PlayTrack(AudioClip? track, bool loop = true)
    {
        if (track is null)
        {
            Log.Error("Trying to play a non-existant music track");
            return null;
        }
        if (!App.HasCurrent)
        {
            return null;
        }
        GameMusic.current?.Stop();
        return Start(track, loop);
    }

    /// <summary>
    /// The current track fades out while the new one fades in from silence over <paramref name="duration"/> game
    /// seconds: a cross-fade. The old player is left to end its own fade (it destroys itself at silence) rather than
    /// being cut off at once, and the new one starts silent, since a fade in from full volume would be no fade at all.
    /// </summary>
    public static GameMusic? PlayTrackFade(AudioClip? track, float duration = 1f, bool loop = true)
    {
        if (track is null)
        {
            Log.Error("Trying to play a non-existant music track");
            return null;
        }
        if (!App.HasCurrent)
        {
            return null;
        }
        GameMusic.current?.FadeOut(duration);
        var music = Start(track, loop);
        music.StartFade(duration);
        return music;
    }

    /// <summary>Destroys the current player at once.</summary>
    public static void StopAllMusic() => GameMusic.current?.Stop();

    /// <summary>Fades the current player out; it destroys itself at silence.</summary>
    public static void StopAllMusicFade(float duration = 1f) => GameMusic.current?.FadeOut(duration);

    private static GameMusic Start(AudioClip track, bool loop)
    {
        var voice = AudioSystem.Of(App.Current).CreateMusic("MusicTrack");
        voice.Clip = track;
        voice.Loop = loop;
        voice.ReleaseWhenFinished = !loop;
        var music = new GameMusic(voice);
        music.SetVolume(1f);
        voice.Play();
        return music;
    }
}

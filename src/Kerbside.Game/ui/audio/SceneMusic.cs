using Kerbside.Engine.Audio;
using Kerbside.Engine.Scenes;

namespace Kerbside.Game;

/// <summary>
/// A music player placed in a scene: when the scene starts, its track becomes the music, faded in. The game scene
/// is rebuilt after every run, so a track that is already the music just carries on (brought back up if it was
/// fading away) instead of starting over.
/// </summary>
public sealed class SceneMusic : Component
{
    public AudioClip? track;
    public float fadeIn = 1f;
    public bool loop = true;

    protected override void Start()
    {
        if (track is null)
        {
            return;
        }
        if (GameMusic.current is { } playing && ReferenceEquals(playing.track, track) && playing.source.IsPlaying)
        {
            playing.FadeIn(fadeIn);
            return;
        }
        Audio.PlayTrackFade(track, fadeIn, loop);
    }
}

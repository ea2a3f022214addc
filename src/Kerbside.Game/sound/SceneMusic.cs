using Kerbside.Engine.Audio;
using Kerbside.Engine.Scenes;

namespace Kerbside.Game.Sound;

/// <summary>
/// A music player placed in a scene: when the scene starts, its track becomes the music, faded in. The game scene
/// is rebuilt after every run, so a track that is already the music just carries on (brought back up if it was
/// fading away) instead of starting over. A track still being synthesised at launch starts, faded in, on the
/// frame it is there, rather than holding up the frames until it is.
/// </summary>
public sealed class SceneMusic : Component
{
    public AudioClip? track;
    public float fadeIn = 1f;
    public bool loop = true;

    private bool _waiting;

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
        if (!track.IsReady)
        {
            _waiting = true;
            return;
        }
        Audio.PlayTrackFade(track, fadeIn, loop);
    }

    protected override void Update()
    {
        if (_waiting && track is { IsReady: true } ready)
        {
            _waiting = false;
            Audio.PlayTrackFade(ready, fadeIn, loop);
        }
    }
}

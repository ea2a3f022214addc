using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Scenes;

namespace Kerbside.Game.Sound;

/// <summary>
/// One short-lived sound object ("TempAudio"): it keeps its source's volume in line with the sound switch and the
/// player's volume, follows the object it is attached to, and removes itself once its clip has played, counted in
/// real time so that a paused game does not keep it alive. Looping sounds and ones with
/// <see cref="destroyAfterPlayed"/> cleared live until someone destroys them.
/// </summary>
public sealed class GameSound : Component
{
    public AudioSource? source;
    public bool isAmbient;
    public float distanceVolume = 1f;
    public bool destroyAfterPlayed = true;
    public float volume = 1f;
    public Transform? attachedToTransform;
    public Vector3 localOffset;
    public Vector3 offset;

    private bool _timing;
    private float _timer;

    protected override void Start()
    {
        source ??= GetComponent<AudioSource>();
        if (source is null)
        {
            Enabled = false;
            return;
        }
        _timing = destroyAfterPlayed;
        _timer = 0f;
        SetVolume();
    }

    protected override void Update() => SetVolume();

    protected override void LateUpdate()
    {
        Follow();
        if (_timing)
        {
            TickDestruction();
        }
    }

    /// <summary>
    /// Muted while the sound switch is off; otherwise <see cref="volume"/> × <see cref="distanceVolume"/> × the player's
    /// sound volume, an ambient sound taking its distance volume from the camera's distance between the source's
    /// minimum (full) and maximum (silent) distances.
    /// </summary>
    public void SetVolume()
    {
        if (source is null)
        {
            return;
        }
        if (!Audio.enabled)
        {
            source.Volume = 0f;
            return;
        }
        if (isAmbient && AudioSystem.Of(App).Listener is { Found: true } listener)
        {
            var d = Vector3.Distance(Transform.Position, listener.Position);
            var min = source.MinDistance;
            var max = source.MaxDistance;
            // Equal distances would divide by zero: the sound is then either near enough or not.
            distanceVolume = max > min ? Mathf.Clamp01(1f - (d - min) / (max - min)) : d <= min ? 1f : 0f;
        }
        source.Volume = volume * distanceVolume * Korvel.Prefs.soundVolume;
    }

    private void Follow()
    {
        if (attachedToTransform is not { } target || target.GameObject.IsDestroyed)
        {
            return;
        }
        Transform.Position = target.Position + Vector3.Transform(localOffset, target.Rotation) + offset;
    }

    private void TickDestruction()
    {
        if (source?.Clip is not { } clip)
        {
            GameObject.Destroy();
            return;
        }
        if (source.Loop || !destroyAfterPlayed || source.IsPaused)
        {
            return;
        }
        // The clip's own time runs at the pitch: a lowered impact keeps its tail, a raised perfect-park chime
        // leaves as soon as it has finished.
        _timer += Time.UnscaledDeltaTime * source.Pitch;
        if (_timer > clip.Length)
        {
            GameObject.Destroy();
        }
    }
}

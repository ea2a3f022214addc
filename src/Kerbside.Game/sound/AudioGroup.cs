using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;

namespace Kerbside.Game.Sound;

/// <summary>
/// A set of clips one request picks from: a crash never sounds twice the same. Only <see cref="type"/> and
/// <see cref="clipList"/> change what plays; the other fields are kept with the set for its authors.
/// </summary>
public sealed class AudioGroup
{
    public enum Type
    {
        One = 0,
        Random = 1,
        Sequence = 2,
        Velocity = 3,
    }

    public enum PlaybackType
    {
        Loop = 0,
        PingPong = 1,
    }

    public string name = "";
    public Type type;
    public PlaybackType playbackType;
    public bool reverse;
    public float minVelocity;
    public float maxVelocity;
    public AudioClip[]? clipList;

    public AudioGroup()
    {
    }

    public AudioGroup(string name, Type type, params AudioClip[] clips)
    {
        this.name = name;
        this.type = type;
        clipList = clips;
    }

    /// <summary>None for an empty list; a uniformly chosen clip for <see cref="Type.Random"/>; else the first.</summary>
    public AudioClip? GetClip()
    {
        if (clipList is not { Length: > 0 } list)
        {
            return null;
        }
        return type == Type.Random ? list[GetRandomId()] : list[0];
    }

    /// <summary>A uniform index of <see cref="clipList"/> from the shared generator (0 for an empty list).</summary>
    public int GetRandomId() => Rng.Sounds.Range(0, clipList?.Length ?? 0);

    /// <summary>The random index for <see cref="Type.Random"/>, else 0.</summary>
    public int GetClipIndex() => type == Type.Random ? GetRandomId() : 0;

    /// <summary>The clip at <paramref name="id"/> held to the list, or none for an empty list.</summary>
    public AudioClip? GetClip(int id) =>
        clipList is { Length: > 0 } list ? list[Mathf.Clamp(id, 0, list.Length - 1)] : null;
}

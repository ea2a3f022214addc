using System.Numerics;
using Kerbside.Game.Core;
using Kerbside.Game.Sound;

namespace Kerbside.Game.Street;

/// <summary>The street's sounds, from the resource registry's sound bank.</summary>
public static class StreetSounds
{
    /// <summary>A legal spot was driven past when that ends the run.</summary>
    public static void MissedSpot(Vector3 at) => Audio.PlayClipAt(The.resources?.sounds.missParking, at);

    /// <summary>A prop breaking: its own sound, else the street's.</summary>
    public static void PropBreak(AudioGroup? own, Vector3 at) => Audio.PlayClipAt(own ?? The.resources?.sounds.propBreak, at);
}

using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Scenes;

namespace Korvel.Math;

/// <summary>Random helpers on the gameplay stream (or the stream given).</summary>
public static class Rand
{
    /// <summary>True with probability <paramref name="trueChance"/> (a draw in [0, 1) below the chance).</summary>
    public static bool Bool(float trueChance = 0.5f) => Rng.Shared.ValueExclusive < trueChance;

    /// <summary>A uniform point of the box of that size centred on the origin (x, then y, then z drawn).</summary>
    public static Vector3 RandomInsideBox(Vector3 size, Rng? stream = null)
    {
        var rng = stream ?? Rng.Shared;
        var half = size * 0.5f;
        var x = rng.Range(-half.X, half.X);
        var y = rng.Range(-half.Y, half.Y);
        var z = rng.Range(-half.Z, half.Z);
        return new Vector3(x, y, z);
    }

    /// <summary>A random scene point inside the object's unit cube as it is scaled, turned and placed.</summary>
    public static Vector3 RandomInsideTransform(Transform trans, Rng? stream = null) => trans.TransformPoint(RandomInsideBox(Vector3.One, stream));
}

using System.Numerics;
using Jitter2.LinearMath;

namespace Kerbside.Engine.Physics;

/// <summary>
/// Centre and inertia of a body from its solid colliders, each of uniform density. Triggers weigh
/// nothing: a pick-up volume on a car must not shift its balance.
/// </summary>
internal static class MassProperties
{
    /// <summary>Volume-weighted centre of the parts (the body origin when there are none).</summary>
    public static Vector3 Centroid(ReadOnlySpan<Part> parts)
    {
        var volume = 0f;
        var weighted = Vector3.Zero;
        foreach (var p in parts)
        {
            volume += p.Volume;
            weighted += p.Centre * p.Volume;
        }
        return volume > 0f ? weighted / volume : Vector3.Zero;
    }

    /// <summary>
    /// The inertia tensor about <paramref name="centreOfMass"/> for a body of <paramref name="mass"/>
    /// made of the given parts.
    /// </summary>
    public static JSymmetricMatrix Inertia(ReadOnlySpan<Part> parts, float mass, Vector3 centreOfMass)
    {
        float volume = 0f;
        foreach (var p in parts)
        {
            volume += p.Volume;
        }
        if (volume <= 0f)
        {
            // A body without solid parts still needs a finite inertia: that of a unit cube.
            var k = mass / 6f;
            return new JSymmetricMatrix(k, 0, 0, k, 0, k);
        }
        var density = mass / volume;
        float xx = 0, xy = 0, xz = 0, yy = 0, yz = 0, zz = 0;
        foreach (var p in parts)
        {
            var m = p.Volume * density;
            var r = Matrix4x4.CreateFromQuaternion(p.Rotation);
            // Rows of r are the part's axes in the body frame: I = Σ_k I_k · a_k a_kᵀ.
            AddAxis(ref xx, ref xy, ref xz, ref yy, ref yz, ref zz, new Vector3(r.M11, r.M12, r.M13), p.UnitInertia.X * m);
            AddAxis(ref xx, ref xy, ref xz, ref yy, ref yz, ref zz, new Vector3(r.M21, r.M22, r.M23), p.UnitInertia.Y * m);
            AddAxis(ref xx, ref xy, ref xz, ref yy, ref yz, ref zz, new Vector3(r.M31, r.M32, r.M33), p.UnitInertia.Z * m);
            // Parallel axes: m (|d|² E − d dᵀ).
            var d = p.Centre - centreOfMass;
            var dd = d.LengthSquared();
            xx += m * (dd - d.X * d.X);
            yy += m * (dd - d.Y * d.Y);
            zz += m * (dd - d.Z * d.Z);
            xy -= m * d.X * d.Y;
            xz -= m * d.X * d.Z;
            yz -= m * d.Y * d.Z;
        }
        var floor = mass * 1e-6f;
        return new JSymmetricMatrix(MathF.Max(xx, floor), xy, xz, MathF.Max(yy, floor), yz, MathF.Max(zz, floor));
    }

    private static void AddAxis(ref float xx, ref float xy, ref float xz, ref float yy, ref float yz, ref float zz, Vector3 a, float moment)
    {
        xx += moment * a.X * a.X;
        xy += moment * a.X * a.Y;
        xz += moment * a.X * a.Z;
        yy += moment * a.Y * a.Y;
        yz += moment * a.Y * a.Z;
        zz += moment * a.Z * a.Z;
    }

    /// <summary>One solid collider of a body: its volume, centre and axes in the body frame, and its principal moments per unit mass.</summary>
    public readonly record struct Part(float Volume, Vector3 Centre, Quaternion Rotation, Vector3 UnitInertia);
}

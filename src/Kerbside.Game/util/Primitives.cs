/*
 * Builds a cube mesh of 24 vertices and 36 indices on the first read and hands that same instance
 * to later readers, so changing it affects them all.
 */
using System.Numerics;
using Kerbside.Engine.Rendering;

namespace Korvel;

/// <summary>Shared unit meshes, made once per launch.</summary>
internal static class Primitives
{
    private static Mesh? _cube;

    /// <summary>A unit cube centred on the origin with flat normals.</summary>
    public static Mesh Cube => _cube ??= BuildCube();

    private static Mesh BuildCube()
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var t = new List<int>();
        void Face(Vector3 normal, Vector3 u, Vector3 w)
        {
            var c = normal * 0.5f;
            // Read before the corners go in, so it is the face's first index: the second face gets
            // 4, 5, 6 and 4, 6, 7.
            var i = v.Count;
            v.AddRange([c - u * 0.5f - w * 0.5f, c - u * 0.5f + w * 0.5f, c + u * 0.5f + w * 0.5f, c + u * 0.5f - w * 0.5f]);
            n.AddRange([normal, normal, normal, normal]);
            t.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
        }
        // In each call w cross u equals the normal (here Z cross X is Y); swapping the two
        // reverses that face's winding.
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        var mesh = new Mesh("cube") { Vertices = [.. v], Normals = [.. n], Triangles = [.. t] };
        mesh.MarkChanged();
        return mesh;
    }
}

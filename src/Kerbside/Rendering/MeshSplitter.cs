namespace Kerbside.Desktop.Rendering;

/// <summary>One GPU-sized piece of a mesh: which source vertices it holds, and its triangles in its own numbering.</summary>
internal sealed class MeshPart
{
    public MeshPart(int[] vertexMap, ushort[] indices)
    {
        VertexMap = vertexMap;
        Indices = indices;
    }

    /// <summary>Source vertex index of each vertex of the part.</summary>
    public int[] VertexMap { get; }

    public ushort[] Indices { get; }
}

/// <summary>
/// The GPU meshes use 16-bit indices, so a mesh of more than 65,535 vertices is cut into parts, whole
/// triangles at a time, each part with its own copy of the vertices it uses.
/// </summary>
internal static class MeshSplitter
{
    public const int MaxVertices = 65535;

    /// <summary>Why the triangle list cannot be drawn (a bad index would read outside the GPU buffer), or null.</summary>
    public static string? Validate(ReadOnlySpan<int> triangles, int vertexCount)
    {
        if (triangles.Length % 3 != 0)
        {
            return $"{triangles.Length} triangle indices is not a multiple of 3";
        }
        foreach (var i in triangles)
        {
            if ((uint)i >= (uint)vertexCount)
            {
                return $"triangle index {i} is outside its {vertexCount} vertices";
            }
        }
        return null;
    }

    /// <summary>Cuts a valid triangle list into parts of at most <paramref name="maxVertices"/> vertices.</summary>
    public static List<MeshPart> Split(ReadOnlySpan<int> triangles, int vertexCount, int maxVertices = MaxVertices)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxVertices, 3);
        var parts = new List<MeshPart>();
        var local = new int[vertexCount];
        Array.Fill(local, -1);
        var map = new List<int>();
        var indices = new List<ushort>();
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            var fresh = 0;
            for (var k = 0; k < 3; k++)
            {
                var v = triangles[t + k];
                if (local[v] < 0 && (k == 0 || (v != triangles[t] && (k < 2 || v != triangles[t + 1]))))
                {
                    fresh++;
                }
            }
            if (map.Count + fresh > maxVertices)
            {
                Flush(parts, map, indices, local);
            }
            for (var k = 0; k < 3; k++)
            {
                var v = triangles[t + k];
                if (local[v] < 0)
                {
                    local[v] = map.Count;
                    map.Add(v);
                }
                indices.Add((ushort)local[v]);
            }
        }
        Flush(parts, map, indices, local);
        return parts;
    }

    private static void Flush(List<MeshPart> parts, List<int> map, List<ushort> indices, int[] local)
    {
        if (indices.Count == 0)
        {
            return;
        }
        foreach (var v in map)
        {
            local[v] = -1;
        }
        parts.Add(new MeshPart([.. map], [.. indices]));
        map.Clear();
        indices.Clear();
    }
}

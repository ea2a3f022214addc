using System.Numerics;
using Kerbside.Engine.Core;
using Raylib_cs;
using EngineMesh = Kerbside.Engine.Rendering.Mesh;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// The GPU copies of the engine's meshes: uploaded on first use and again whenever <see cref="EngineMesh.Version"/>
/// moves, freed on <see cref="Release"/> or when a mesh has not been drawn for <see cref="IdleFrames"/> frames
/// (pooled street pieces come and go). A mesh's <see cref="EngineMesh.RendererHandle"/> is its slot here.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    /// <summary>Ten seconds at 60 frames per second.</summary>
    public const int IdleFrames = 600;

    private const int SweepEvery = 60;

    private readonly List<Entry?> _slots = [];
    private readonly Stack<int> _free = new();
    private Vector3[] _normals = new Vector3[256];
    private Vector3[] _positions = new Vector3[256];
    private byte[] _colors = new byte[1024];
    private ushort[] _indices = new ushort[768];
    private int _frame;

    /// <summary>Meshes that have a GPU copy now.</summary>
    public int Count { get; private set; }

    /// <summary>
    /// The GPU parts to draw for the mesh (several above 65,535 vertices; none when it cannot be drawn), and
    /// its bounds as uploaded (the mesh's own are only right after <see cref="EngineMesh.MarkChanged"/>).
    /// </summary>
    public ReadOnlySpan<Raylib_cs.Mesh> Get(EngineMesh mesh, out Vector3 boundsMin, out Vector3 boundsMax) => Get(mesh, out boundsMin, out boundsMax, out _, out _);

    /// <summary>
    /// As <see cref="Get(EngineMesh, out Vector3, out Vector3)"/>, with the boxes its one part's triangles were
    /// sorted into when it is big enough to be drawn box by box (null otherwise), and how many of its first
    /// triangles are worth drawing (a trail's unused room at the end is left out).
    /// </summary>
    public ReadOnlySpan<Raylib_cs.Mesh> Get(EngineMesh mesh, out Vector3 boundsMin, out Vector3 boundsMax, out MeshCells? cells, out int drawnTriangles)
    {
        var h = mesh.RendererHandle;
        var entry = (uint)h < (uint)_slots.Count && _slots[h] is { } e && ReferenceEquals(e.Source, mesh) ? e : Allocate(mesh);
        if (!entry.Uploaded || entry.Version != mesh.Version)
        {
            Upload(entry, mesh);
        }
        entry.LastUsed = _frame;
        boundsMin = entry.BoundsMin;
        boundsMax = entry.BoundsMax;
        cells = entry.Cells;
        drawnTriangles = entry.DrawnTriangles;
        return entry.Parts.AsSpan(0, entry.PartCount);
    }

    public void Release(EngineMesh mesh)
    {
        var h = mesh.RendererHandle;
        if ((uint)h < (uint)_slots.Count && _slots[h] is { } e && ReferenceEquals(e.Source, mesh))
        {
            Free(h);
        }
    }

    /// <summary>Counts the frame; now and then frees the copies of meshes that were not drawn for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % SweepEvery != 0)
        {
            return;
        }
        for (var i = 0; i < _slots.Count; i++)
        {
            if (_slots[i] is { } e && _frame - e.LastUsed > IdleFrames)
            {
                Free(i);
            }
        }
    }

    public void Dispose()
    {
        for (var i = 0; i < _slots.Count; i++)
        {
            if (_slots[i] is not null)
            {
                Free(i);
            }
        }
    }

    private Entry Allocate(EngineMesh mesh)
    {
        var entry = new Entry { Source = mesh, LastUsed = _frame };
        int slot;
        if (_free.Count > 0)
        {
            slot = _free.Pop();
            _slots[slot] = entry;
        }
        else
        {
            slot = _slots.Count;
            _slots.Add(entry);
        }
        mesh.RendererHandle = slot;
        Count++;
        return entry;
    }

    private void Free(int slot)
    {
        var e = _slots[slot]!;
        UnloadParts(e);
        if (e.Source.RendererHandle == slot)
        {
            e.Source.RendererHandle = -1;
        }
        _slots[slot] = null;
        _free.Push(slot);
        Count--;
    }

    private static void UnloadParts(Entry e)
    {
        for (var i = 0; i < e.PartCount; i++)
        {
            Raylib.UnloadMesh(e.Parts[i]);
        }
        e.PartCount = 0;
    }

    private void Upload(Entry e, EngineMesh mesh)
    {
        e.Uploaded = true;
        e.Version = mesh.Version;
        e.Cells = null;
        // only a trail keeps unused room; a still mesh may have its triangles sorted into boxes below
        e.DrawnTriangles = mesh.Dynamic ? UsedTriangles(mesh.Triangles) : mesh.Triangles.Length / 3;
        var vertices = mesh.Vertices;
        var triangles = mesh.Triangles;
        if (MeshSplitter.Validate(triangles, vertices.Length) is { } problem)
        {
            UnloadParts(e);
            Log.Warning($"mesh '{mesh.Name}' is not drawn: {problem}");
            return;
        }
        if (triangles.Length == 0)
        {
            UnloadParts(e);
            return;
        }
        e.BoundsMin = new Vector3(float.MaxValue);
        e.BoundsMax = new Vector3(float.MinValue);
        foreach (var v in vertices)
        {
            e.BoundsMin = Vector3.Min(e.BoundsMin, v);
            e.BoundsMax = Vector3.Max(e.BoundsMax, v);
        }
        var normals = NormalsOf(mesh);
        var colors = ColorsOf(mesh);
        if (vertices.Length <= MeshSplitter.MaxVertices)
        {
            var indices = Grow(ref _indices, triangles.Length);
            // a trail changes every frame; a big still mesh goes up box by box, so that its hidden boxes can be left out
            e.Cells = mesh.Dynamic ? null : MeshCells.Build(vertices, triangles);
            if (e.Cells is { } cells)
            {
                cells.Reorder(triangles, indices);
            }
            else
            {
                for (var i = 0; i < triangles.Length; i++)
                {
                    indices[i] = (ushort)triangles[i];
                }
            }
            FlipWinding(indices);
            // Trails keep their size from frame to frame: refill the buffers in place instead of new ones.
            if (mesh.Dynamic && e.PartCount == 1 && e.Parts[0].VertexCount == vertices.Length && e.Parts[0].TriangleCount * 3 == triangles.Length)
            {
                UpdatePart(e.Parts[0], vertices, normals, colors, indices);
                return;
            }
            UnloadParts(e);
            Store(e, UploadPart(vertices, normals, colors, indices, mesh.Dynamic));
            return;
        }
        UnloadParts(e);
        var parts = MeshSplitter.Split(triangles, vertices.Length);
        Log.Info($"mesh '{mesh.Name}' has {vertices.Length} vertices: drawn in {parts.Count} parts");
        foreach (var part in parts)
        {
            var map = part.VertexMap;
            var p = Grow(ref _positions, map.Length);
            var n = new Vector3[map.Length];
            var c = new byte[map.Length * 4];
            for (var i = 0; i < map.Length; i++)
            {
                p[i] = vertices[map[i]];
                n[i] = normals[map[i]];
                colors.Slice(map[i] * 4, 4).CopyTo(c.AsSpan(i * 4));
            }
            FlipWinding(part.Indices);
            Store(e, UploadPart(p, n, c, part.Indices, mesh.Dynamic));
        }
    }

    /// <summary>
    /// The triangles up to the last one with any area to it: a trail keeps room for its longest ribbon, and
    /// the unused room at its end is triangles whose three corners are one vertex.
    /// </summary>
    internal static int UsedTriangles(ReadOnlySpan<int> triangles)
    {
        var n = triangles.Length / 3;
        while (n > 0 && triangles[n * 3 - 3] == triangles[n * 3 - 2] && triangles[n * 3 - 2] == triangles[n * 3 - 1])
        {
            n--;
        }
        return n;
    }

    /// <summary>
    /// Drawn mirrored, the engine's clockwise fronts stay clockwise on screen; OpenGL's fronts are
    /// counter-clockwise, so two corners of every triangle swap places.
    /// </summary>
    internal static void FlipWinding(Span<ushort> indices)
    {
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            (indices[i + 1], indices[i + 2]) = (indices[i + 2], indices[i + 1]);
        }
    }

    private static void Store(Entry e, Raylib_cs.Mesh part)
    {
        if (e.PartCount == e.Parts.Length)
        {
            Array.Resize(ref e.Parts, e.Parts.Length * 2);
        }
        e.Parts[e.PartCount++] = part;
    }

    private static Raylib_cs.Mesh UploadPart(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<byte> colors, ReadOnlySpan<ushort> indices, bool dynamic)
    {
        var m = new Raylib_cs.Mesh { VertexCount = positions.Length, TriangleCount = indices.Length / 3 };
        // DrawMesh draws indexed only while the mesh holds its index list, so that one copy stays in
        // raylib's memory (UnloadMesh frees it); the vertex data lives on the GPU alone.
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(indices.Length * sizeof(ushort)));
        indices.CopyTo(new Span<ushort>(m.Indices, indices.Length));
        fixed (Vector3* pv = positions)
        fixed (Vector3* pn = normals)
        fixed (byte* pc = colors)
        {
            m.Vertices = (float*)pv;
            m.Normals = (float*)pn;
            m.Colors = pc;
            Raylib.UploadMesh(ref m, dynamic);
        }
        // Managed arrays: raylib must neither keep nor free these pointers.
        m.Vertices = null;
        m.Normals = null;
        m.Colors = null;
        return m;
    }

    private static void UpdatePart(Raylib_cs.Mesh m, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<byte> colors, ReadOnlySpan<ushort> indices)
    {
        fixed (Vector3* pv = positions)
        fixed (Vector3* pn = normals)
        fixed (byte* pc = colors)
        fixed (ushort* pi = indices)
        {
            indices.CopyTo(new Span<ushort>(m.Indices, indices.Length));
            Raylib.UpdateMeshBuffer(m, Raylib_cs.Mesh.VboIdIndexVertices, pv, positions.Length * sizeof(Vector3), 0);
            Raylib.UpdateMeshBuffer(m, Raylib_cs.Mesh.VboIdIndexNormals, pn, normals.Length * sizeof(Vector3), 0);
            Raylib.UpdateMeshBuffer(m, Raylib_cs.Mesh.VboIdIndexColors, pc, colors.Length, 0);
            Raylib.UpdateMeshBuffer(m, Raylib_cs.Mesh.VboIdIndexIndices, pi, indices.Length * sizeof(ushort), 0);
        }
    }

    /// <summary>The mesh's normals, or smooth ones worked out from its triangles when it has none.</summary>
    private ReadOnlySpan<Vector3> NormalsOf(EngineMesh mesh)
    {
        var vertices = mesh.Vertices;
        if (mesh.Normals.Length == vertices.Length)
        {
            return mesh.Normals;
        }
        var n = Grow(ref _normals, vertices.Length);
        n.Clear();
        var t = mesh.Triangles;
        for (var i = 0; i + 2 < t.Length; i += 3)
        {
            // Clockwise fronts in the game's left-handed frame (see Mesh.RecalculateNormals).
            var face = Vector3.Cross(vertices[t[i + 1]] - vertices[t[i]], vertices[t[i + 2]] - vertices[t[i]]);
            n[t[i]] += face;
            n[t[i + 1]] += face;
            n[t[i + 2]] += face;
        }
        for (var i = 0; i < n.Length; i++)
        {
            n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        }
        return n;
    }

    /// <summary>Vertex colours as bytes; white when the mesh has none (raylib's default attribute is not reliable).</summary>
    private ReadOnlySpan<byte> ColorsOf(EngineMesh mesh)
    {
        var count = mesh.Vertices.Length;
        var c = Grow(ref _colors, count * 4);
        var source = mesh.Colors;
        if (source.Length != count)
        {
            c.Fill(255);
            return c;
        }
        for (var i = 0; i < count; i++)
        {
            var k = source[i];
            c[i * 4] = ToByte(k.R);
            c[i * 4 + 1] = ToByte(k.G);
            c[i * 4 + 2] = ToByte(k.B);
            c[i * 4 + 3] = ToByte(k.A);
        }
        return c;
    }

    internal static byte ToByte(float f) => float.IsNaN(f) ? (byte)0 : (byte)(Math.Clamp(f, 0f, 1f) * 255f + 0.5f);

    private static Span<T> Grow<T>(ref T[] buffer, int length)
    {
        if (buffer.Length < length)
        {
            buffer = new T[Math.Max(length, buffer.Length * 2)];
        }
        return buffer.AsSpan(0, length);
    }

    private sealed class Entry
    {
        public required EngineMesh Source;
        public Raylib_cs.Mesh[] Parts = new Raylib_cs.Mesh[1];
        public int PartCount;
        public int Version;
        public bool Uploaded;
        public int LastUsed;
        public Vector3 BoundsMin;
        public Vector3 BoundsMax;
        public MeshCells? Cells;
        public int DrawnTriangles;
    }
}

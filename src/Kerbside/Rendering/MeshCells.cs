using System.Numerics;

namespace Kerbside.Desktop.Rendering;

/// <summary>One box of a big mesh: a run of its triangles as uploaded, and the box they lie in.</summary>
internal readonly record struct MeshCell(int FirstTriangle, int TriangleCount, Vector3 Min, Vector3 Max);

/// <summary>
/// A big mesh's triangles sorted into boxes of a grid, so that the boxes the camera cannot see are left out
/// of its draw. A street batch holds a whole block of houses, and most of its triangles lie outside the
/// narrow view at any time (behind the camera, above the window, beyond its sides) although the batch as a
/// whole is in view.
/// <para>
/// The boxes follow one another along a Z-order curve (x, y and z bits interleaved), so that boxes near one
/// another in the street lie near one another in the list and what the camera sees of a batch comes out as
/// a few long runs of triangles; <see cref="CellRuns"/> turns them into a few draws.
/// </para>
/// </summary>
internal sealed class MeshCells
{
    /// <summary>Below this many triangles a mesh is drawn whole: cutting it would not pay for the tests.</summary>
    public const int MinTriangles = 1024;

    /// <summary>
    /// The sides of a box in metres: across and along the street, and up (about a storey, so that the
    /// upper floors above the window's top edge are left out), unless the mesh is so big that this would make
    /// more than <see cref="MaxCellsPerAxis"/> boxes a side.
    /// </summary>
    public static readonly Vector3 CellSize = new(3f, 1.5f, 3f);

    public const int MaxCellsPerAxis = 16;

    private MeshCells(MeshCell[] cells, int[] order)
    {
        Cells = cells;
        Order = order;
    }

    /// <summary>The boxes in drawing order; none is empty.</summary>
    public MeshCell[] Cells { get; }

    /// <summary>For each triangle as uploaded, the source triangle it is (its first corner's index / 3).</summary>
    public int[] Order { get; }

    /// <summary>
    /// Sorts the triangles into boxes, or returns null when the mesh is too small to gain from it or falls into
    /// one box anyway.
    /// </summary>
    public static MeshCells? Build(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles)
    {
        var count = triangles.Length / 3;
        if (count < MinTriangles || vertices.IsEmpty)
        {
            return null;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        var extent = max - min;
        if (!float.IsFinite(extent.X) || !float.IsFinite(extent.Y) || !float.IsFinite(extent.Z))
        {
            return null;
        }
        var side = Vector3.Max(CellSize, extent / MaxCellsPerAxis);
        // box key above, source triangle below: sorted, the boxes follow the curve and keep their triangles in order
        var sorted = new long[count];
        for (var t = 0; t < count; t++)
        {
            var centre = (vertices[triangles[t * 3]] + vertices[triangles[t * 3 + 1]] + vertices[triangles[t * 3 + 2]]) / 3f;
            var cell = (centre - min) / side;
            sorted[t] = ((long)Morton(Index(cell.X), Index(cell.Y), Index(cell.Z)) << 32) | (uint)t;
        }
        Array.Sort(sorted);
        var order = new int[count];
        for (var t = 0; t < count; t++)
        {
            order[t] = (int)(sorted[t] & 0xFFFF_FFFF);
        }
        var cells = new List<MeshCell>();
        var start = 0;
        for (var i = 1; i <= count; i++)
        {
            if (i < count && sorted[i] >> 32 == sorted[start] >> 32)
            {
                continue;
            }
            var lo = new Vector3(float.MaxValue);
            var hi = new Vector3(float.MinValue);
            for (var j = start; j < i; j++)
            {
                for (var k = 0; k < 3; k++)
                {
                    var v = vertices[triangles[order[j] * 3 + k]];
                    lo = Vector3.Min(lo, v);
                    hi = Vector3.Max(hi, v);
                }
            }
            cells.Add(new MeshCell(start, i - start, lo, hi));
            start = i;
        }
        return cells.Count < 2 ? null : new MeshCells([.. cells], order);

        static int Index(float f) => Math.Clamp((int)f, 0, MaxCellsPerAxis - 1);
    }

    /// <summary>The triangle list in drawing order: the source's triangles box by box.</summary>
    public void Reorder(ReadOnlySpan<int> triangles, Span<ushort> into)
    {
        for (var i = 0; i < Order.Length; i++)
        {
            var s = Order[i] * 3;
            into[i * 3] = (ushort)triangles[s];
            into[i * 3 + 1] = (ushort)triangles[s + 1];
            into[i * 3 + 2] = (ushort)triangles[s + 2];
        }
    }

    /// <summary>Interleaves the bits of three box indices of at most four bits each.</summary>
    private static int Morton(int x, int y, int z)
    {
        var key = 0;
        for (var bit = 0; bit < 4; bit++)
        {
            key |= ((x >> bit) & 1) << (bit * 3);
            key |= ((y >> bit) & 1) << (bit * 3 + 1);
            key |= ((z >> bit) & 1) << (bit * 3 + 2);
        }
        return key;
    }
}

/// <summary>
/// The draws for the boxes of a mesh the camera can see: consecutive seen boxes are one run, and when there
/// are more runs than draws allowed, the smallest gaps between them are drawn through (their triangles are
/// cheaper than another draw), so that the largest hidden stretches are the ones left out.
/// </summary>
internal static class CellRuns
{
    /// <summary>
    /// Fills <paramref name="runs"/> with (first triangle, triangle count) pairs covering every box whose
    /// <paramref name="seen"/> flag is set, at most <paramref name="maxRuns"/> of them, in order; returns how
    /// many. <paramref name="runs"/> and <paramref name="gaps"/> are scratch room of at least as many entries
    /// as there are boxes.
    /// </summary>
    public static int Pick(ReadOnlySpan<MeshCell> cells, ReadOnlySpan<bool> seen, int maxRuns, Span<(int First, int Count)> runs, Span<(int Size, int After)> gaps)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxRuns, 1);
        // the seen stretches, and the hidden gaps between them
        var n = 0;
        var gapCount = 0;
        var pendingGap = -1;
        for (var i = 0; i < cells.Length; i++)
        {
            var c = cells[i];
            if (!seen[i])
            {
                if (n > 0)
                {
                    pendingGap = pendingGap < 0 ? c.TriangleCount : pendingGap + c.TriangleCount;
                }
                continue;
            }
            if (n > 0 && pendingGap < 0)
            {
                runs[n - 1].Count += c.TriangleCount;
                continue;
            }
            if (pendingGap >= 0)
            {
                gaps[gapCount++] = (pendingGap, n - 1);
                pendingGap = -1;
            }
            runs[n++] = (c.FirstTriangle, c.TriangleCount);
        }
        if (n <= maxRuns)
        {
            return n;
        }
        // keep the (maxRuns - 1) largest gaps; every other gap is drawn through
        var keep = gaps[..gapCount];
        keep.Sort((a, b) => b.Size != a.Size ? b.Size.CompareTo(a.Size) : a.After.CompareTo(b.After));
        var cut = keep[..(maxRuns - 1)];
        cut.Sort((a, b) => a.After.CompareTo(b.After));
        var merged = 1;
        var k = 0;
        for (var i = 1; i < n; i++)
        {
            if (k < cut.Length && cut[k].After == i - 1)
            {
                k++;
                runs[merged++] = runs[i];
            }
            else
            {
                ref var last = ref runs[merged - 1];
                last.Count = runs[i].First + runs[i].Count - last.First;
            }
        }
        return merged;
    }
}

/// <summary>Picks the runs of a big mesh's triangles to draw this frame; its room is reused from mesh to mesh.</summary>
internal sealed class CellCuller
{
    private readonly int _maxRuns;
    private bool[] _seen = new bool[64];
    private (int First, int Count)[] _runs = new (int, int)[64];
    private (int Size, int After)[] _gaps = new (int, int)[64];
    private int _runCount;

    /// <param name="maxRuns">Draws allowed for one mesh.</param>
    public CellCuller(int maxRuns)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxRuns, 1);
        _maxRuns = maxRuns;
    }

    /// <summary>The runs (first triangle as uploaded, triangle count) of the last <see cref="Pick"/>.</summary>
    public ReadOnlySpan<(int First, int Count)> Runs => _runs.AsSpan(0, _runCount);

    /// <summary>
    /// Which of the mesh's boxes the camera may see: false when none (nothing to draw); otherwise
    /// <paramref name="whole"/> tells whether all are, and <see cref="Runs"/> holds what to draw when not.
    /// </summary>
    public bool Pick(MeshCells cells, Matrix4x4 world, in ViewVolume view, out bool whole)
    {
        var boxes = cells.Cells;
        if (_seen.Length < boxes.Length)
        {
            var size = Math.Max(boxes.Length, _seen.Length * 2);
            _seen = new bool[size];
            _runs = new (int, int)[size];
            _gaps = new (int, int)[size];
        }
        _runCount = 0;
        whole = true;
        // the view's sides in the mesh's own space, so that each box is tested as it is
        Span<Vector4> sides = stackalloc Vector4[ViewVolume.SideCount];
        if (!view.SidesIn(world, sides))
        {
            return true;
        }
        for (var i = 0; i < boxes.Length; i++)
        {
            _seen[i] = ViewVolume.MayContainBox(sides, boxes[i].Min, boxes[i].Max);
            whole &= _seen[i];
        }
        if (whole)
        {
            return true;
        }
        _runCount = CellRuns.Pick(boxes, _seen.AsSpan(0, boxes.Length), _maxRuns, _runs, _gaps);
        return _runCount > 0;
    }
}

using System.Numerics;
using Kerbside.Desktop.Rendering;
using Kerbside.Engine.Core;

namespace Kerbside.Tests.Desktop;

/// <summary>
/// Big street meshes drawn box by box: how their triangles are sorted into boxes, which runs are drawn, and that
/// nothing the camera can see is ever left out.
/// </summary>
public sealed class MeshCellTests
{
    [Fact]
    public void Every_triangle_lands_in_exactly_one_box_that_holds_it()
    {
        var (vertices, triangles) = StreetBlock(seed: 5);

        var cells = MeshCells.Build(vertices, triangles);

        Assert.NotNull(cells);
        var count = triangles.Length / 3;
        Assert.Equal(Enumerable.Range(0, count), cells.Order.Order());
        Assert.True(cells.Cells.Length > 20, $"only {cells.Cells.Length} boxes for a whole block");
        var next = 0;
        foreach (var cell in cells.Cells)
        {
            // one after another, none empty, together all the triangles
            Assert.Equal(next, cell.FirstTriangle);
            Assert.True(cell.TriangleCount > 0);
            next += cell.TriangleCount;
            for (var t = cell.FirstTriangle; t < cell.FirstTriangle + cell.TriangleCount; t++)
            {
                for (var k = 0; k < 3; k++)
                {
                    var v = vertices[triangles[cells.Order[t] * 3 + k]];
                    Assert.True(v == Vector3.Clamp(v, cell.Min, cell.Max), $"corner {v} of triangle {cells.Order[t]} is outside its box {cell.Min}..{cell.Max}");
                }
            }
        }
        Assert.Equal(count, next);
    }

    [Fact]
    public void Reordered_indices_are_the_source_triangles_box_by_box()
    {
        var (vertices, triangles) = StreetBlock(seed: 8);
        var cells = MeshCells.Build(vertices, triangles)!;
        var indices = new ushort[triangles.Length];

        cells.Reorder(triangles, indices);

        for (var t = 0; t < cells.Order.Length; t++)
        {
            var s = cells.Order[t] * 3;
            Assert.Equal([triangles[s], triangles[s + 1], triangles[s + 2]], new int[] { indices[t * 3], indices[t * 3 + 1], indices[t * 3 + 2] });
        }
    }

    [Theory]
    [InlineData(MeshCells.MinTriangles - 1, 40f)] // too few triangles to be worth the tests
    [InlineData(4000, 0.5f)]                       // many, but all within one box
    public void Small_or_compact_meshes_are_drawn_whole(int triangleCount, float size)
    {
        var rng = new Rng(3);
        var vertices = Enumerable.Range(0, triangleCount * 3).Select(_ => new Vector3(rng.Range(0f, size), rng.Range(0f, size), rng.Range(0f, size))).ToArray();
        var triangles = Enumerable.Range(0, triangleCount * 3).ToArray();

        Assert.Null(MeshCells.Build(vertices, triangles));
    }

    /// <summary>Six boxes of ten triangles each; which are seen, how many draws are allowed, and the runs drawn.</summary>
    public static TheoryData<string, int, (int, int)[]> RunCases => new()
    {
        { "X.X..X", 3, [(0, 10), (20, 10), (50, 10)] },
        // two draws: the longer gap (boxes 3 and 4) is left out, the shorter one (box 1) drawn through
        { "X.X..X", 2, [(0, 30), (50, 10)] },
        { "X.X..X", 1, [(0, 60)] },
        { ".XX.X.", 3, [(10, 20), (40, 10)] },
        { "..XX..", 2, [(20, 20)] },
        { "......", 3, [] },
        { "XXXXXX", 1, [(0, 60)] },
    };

    [Theory]
    [MemberData(nameof(RunCases))]
    public void Runs_cover_every_seen_box_within_the_draws_allowed(string seen, int maxRuns, (int, int)[] expected)
    {
        var cells = Enumerable.Range(0, seen.Length).Select(i => new MeshCell(i * 10, 10, Vector3.Zero, Vector3.One)).ToArray();
        var flags = seen.Select(c => c == 'X').ToArray();
        var runs = new (int First, int Count)[cells.Length];
        var gaps = new (int Size, int After)[cells.Length];

        var n = CellRuns.Pick(cells, flags, maxRuns, runs, gaps);

        Assert.Equal(expected, runs.Take(n).Select(r => (r.First, r.Count)).ToArray());
    }

    [Fact]
    public void Runs_skip_the_gaps_with_the_most_triangles_not_the_most_boxes()
    {
        // gap after the first run: one box of 100 triangles; after the second: two boxes of 5
        var cells = new[] { (0, 10), (10, 100), (110, 10), (120, 5), (125, 5), (130, 10) }
            .Select(c => new MeshCell(c.Item1, c.Item2, Vector3.Zero, Vector3.One)).ToArray();
        var runs = new (int First, int Count)[6];
        var gaps = new (int Size, int After)[6];

        var n = CellRuns.Pick(cells, [true, false, true, false, false, true], 2, runs, gaps);

        Assert.Equal([(0, 10), (110, 30)], runs.Take(n).ToArray());
    }

    /// <summary>
    /// Cameras along the street, looking down it as the game's does: every triangle with a corner or an edge that
    /// may show (not wholly beyond one side of the view, worked out corner by corner) is in a drawn run, and much
    /// of the block that cannot be seen is left out.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(1)]
    public void Nothing_the_camera_can_see_is_left_out(int maxRuns)
    {
        var (vertices, triangles) = StreetBlock(seed: 2);
        var cells = MeshCells.Build(vertices, triangles)!;
        var culler = new CellCuller(maxRuns);
        const float Fov = 50f;
        const float Aspect = 720f / 1280f;
        var tanY = MathF.Tan(Fov * 0.5f * MathF.PI / 180f);
        var tanX = tanY * Aspect;
        var world = Matrix4x4.CreateTranslation(1.5f, 0f, 40f);
        var drawnTotal = 0;
        var count = triangles.Length / 3;
        var cameras = 0;
        for (var z = 0f; z <= 60f; z += 4f)
        {
            foreach (var (x, pitch, yaw) in new[] { (0f, 0.6f, 0f), (-3f, 0.45f, 0.15f), (3f, 0.75f, -0.2f) })
            {
                cameras++;
                var camera = Matrix4x4.CreateRotationX(pitch) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(x, 9f, z);
                var view = new ViewVolume(camera, Fov, Aspect, 0.3f, 400f);
                Matrix4x4.Invert(camera, out var toCamera);
                var drawn = new bool[count];
                if (culler.Pick(cells, world, view, out var whole))
                {
                    if (whole)
                    {
                        Array.Fill(drawn, true);
                    }
                    foreach (var (first, n) in culler.Runs)
                    {
                        for (var t = first; t < first + n; t++)
                        {
                            drawn[cells.Order[t]] = true;
                        }
                    }
                }
                for (var t = 0; t < count; t++)
                {
                    drawnTotal += drawn[t] ? 1 : 0;
                    if (!drawn[t])
                    {
                        Assert.False(MayShow(t), $"triangle {t} can be seen from z {z}, x {x} but was left out");
                    }
                }

                bool MayShow(int t)
                {
                    var outside = new int[6];
                    for (var k = 0; k < 3; k++)
                    {
                        var p = Vector3.Transform(Vector3.Transform(vertices[triangles[t * 3 + k]], world), toCamera);
                        outside[0] += p.Z < 0.3f ? 1 : 0;
                        outside[1] += p.Z > 400f ? 1 : 0;
                        outside[2] += p.X < -p.Z * tanX ? 1 : 0;
                        outside[3] += p.X > p.Z * tanX ? 1 : 0;
                        outside[4] += p.Y < -p.Z * tanY ? 1 : 0;
                        outside[5] += p.Y > p.Z * tanY ? 1 : 0;
                    }
                    return outside.All(o => o < 3);
                }
            }
        }
        // a narrow view down the street sees a small part of a block beside it
        var share = drawnTotal / (double)(count * cameras);
        Assert.True(share < (maxRuns == 1 ? 0.4 : 0.3), $"{share:P0} of the triangles drawn");
    }

    /// <summary>
    /// A long, low strip (a kerb or a road's paint) beside the view: its sphere reaches into the view, its box
    /// does not. A camera at the origin looking along z, 60° high, a square window.
    /// </summary>
    [Theory]
    [InlineData(20f, 0f, 0f, 21f, 0.2f, 30f, false)]   // a kerb 20 m to the right, 30 m long: sphere in, box out
    [InlineData(-21f, 0f, 0f, -20f, 0.2f, 30f, false)] // the same to the left
    [InlineData(-1f, -2f, 5f, 1f, -1.8f, 65f, true)]   // the road ahead, under the camera
    [InlineData(-1f, 0f, -30f, 1f, 1f, -1f, false)]    // behind the camera
    [InlineData(-50f, -1f, 30f, 50f, 1f, 31f, true)]   // wider than the view, across it
    public void A_box_is_left_out_only_when_it_lies_wholly_beyond_a_side(float x0, float y0, float z0, float x1, float y1, float z1, bool seen)
    {
        var view = new ViewVolume(Matrix4x4.Identity, 60f, 1f, 0.3f, 400f);
        var min = new Vector3(x0, y0, z0);
        var max = new Vector3(x1, y1, z1);

        Assert.Equal(seen, view.MayContainBox(min, max, Matrix4x4.Identity));
        // moved by its placement, the box is tested where it stands
        Assert.Equal(seen, view.MayContainBox(min - new Vector3(0f, 0f, 100f), max - new Vector3(0f, 0f, 100f), Matrix4x4.CreateTranslation(0f, 0f, 100f)));
    }

    /// <summary>
    /// A block of the street like the game's batches: 68 m across and 10 m along, houses of 3 to 17 m on both
    /// sides of a 16 m street, with small window panes on their fronts, all in one mesh.
    /// </summary>
    private static (Vector3[] Vertices, int[] Triangles) StreetBlock(int seed)
    {
        var rng = new Rng(seed);
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        foreach (var side in new[] { -1f, 1f })
        {
            for (var z = 0f; z < 10f; z += 2.5f)
            {
                var height = rng.Range(3f, 17f);
                var inner = 8f * side;
                var outer = 34f * side;
                Box(new Vector3(MathF.Min(inner, outer), 0f, z), new Vector3(MathF.Max(inner, outer), height, z + 2.4f));
                for (var y = 1f; y + 1f < height; y += 1.5f)
                {
                    for (var w = z + 0.3f; w + 0.6f < z + 2.4f; w += 0.9f)
                    {
                        Box(new Vector3(inner - 0.1f, y, w), new Vector3(inner + 0.1f, y + 0.8f, w + 0.5f));
                    }
                }
            }
        }
        return ([.. vertices], [.. triangles]);

        void Box(Vector3 min, Vector3 max)
        {
            var b = vertices.Count;
            for (var i = 0; i < 8; i++)
            {
                vertices.Add(new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z));
            }
            int[] faces = [0, 2, 3, 1, 4, 5, 7, 6, 0, 1, 5, 4, 2, 6, 7, 3, 0, 4, 6, 2, 1, 3, 7, 5];
            for (var f = 0; f < 24; f += 4)
            {
                triangles.AddRange([b + faces[f], b + faces[f + 1], b + faces[f + 2], b + faces[f], b + faces[f + 2], b + faces[f + 3]]);
            }
        }
    }
}

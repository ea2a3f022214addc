/*
 * Checks that merging static meshes changes the number of draws but not the picture. Each test
 * makes a headless host, builds a small tree of boxes or spheres with Add or Chunk, and calls
 * StaticBatcher on its root. Frames built before and after are compared through WorldCorners,
 * which reduces a frame to a sorted list of world-space corners, so that merged and separate draws
 * can be set side by side. The objects name no host, so each test makes its host before it builds
 * them. Only the materials are shared between tests.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;

namespace Kerbside.Tests.Engine;

public sealed class BatchingTests
{
    /// <summary>
    /// Tests find draws by comparing with these very objects, and WorldCorners prints their names,
    /// so the names have to differ.
    /// </summary>
    private static readonly Material Kerb = new("kerb", Color.Gray);
    private static readonly Material Glass = new("glass", Color.Blue);
    private static readonly Material Roof = new("roof", Color.Red);

    private static HeadlessHost NewHost() => new(new EngineOptions { CatchHandlerExceptions = false, Seed = 3 });

    private static Mesh BoxMesh(string name = "box")
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, Vector3.One);
        return b.ToMesh(name);
    }

    private static MeshRenderer Add(GameObject parent, string name, Mesh mesh, Material material, Vector3 position, bool isStatic = true)
    {
        var go = new GameObject(name, parent.Transform);
        go.Transform.LocalPosition = position;
        // The turn depends on x, 20 degrees per unit, so pieces side by side have different
        // rotations. A merge that baked in the positions only would give other corners.
        go.Transform.LocalRotation = Mathf.Euler(0, position.X * 20f, 0);
        return go.AddComponent(new MeshRenderer { Mesh = mesh, Material = material, Static = isStatic });
    }

    /// <summary>A chunk turned and moved off the origin: 3 kerb pieces, 2 windows, 1 roof, 1 moving kerb piece.</summary>
    private static (GameObject Root, MeshRenderer Moving, MeshRenderer Single) Chunk()
    {
        var root = new GameObject("Chunk");
        // The root is moved and turned so that mixing up root space and world space would change
        // the result.
        root.Transform.Position = new Vector3(4, 0, 30);
        root.Transform.Rotation = Mathf.Euler(0, 90, 0);
        var mesh = BoxMesh();
        for (var i = 0; i < 3; i++)
        {
            Add(root, $"kerb {i}", mesh, Kerb, new Vector3(i, 0, 0));
        }
        // An extra level with its own offset: the windows' place in the root's space has to
        // include this object's transform.
        var building = new GameObject("Building", root.Transform);
        building.Transform.LocalPosition = new Vector3(0, 3, 5);
        Add(building, "window a", mesh, Glass, new Vector3(-1, 1, 0));
        Add(building, "window b", mesh, Glass, new Vector3(1, 1, 0));
        var single = Add(building, "roof", mesh, Roof, new Vector3(0, 4, 0));
        var moving = Add(root, "barrier", mesh, Kerb, new Vector3(0, 0, -2), isStatic: false);
        return (root, moving, single);
    }

    private static RenderFrame Frame(HeadlessHost host)
    {
        var frame = new RenderFrame();
        // Built without a step, so the frame shows the scene just as the test left it. A new
        // RenderFrame is used each time, which keeps earlier frames available for comparison.
        host.App.BuildFrame(frame);
        return frame;
    }

    private static int Triangles(RenderFrame f) => f.Opaque.Sum(d => d.Mesh.TriangleCount) + f.Transparent.Sum(d => d.Mesh.TriangleCount);

    /// <summary>Every drawn triangle corner in the world with its material, so two frames can be compared for what they show.</summary>
    private static List<string> WorldCorners(RenderFrame f)
    {
        var all = new List<string>();
        foreach (var d in f.Opaque.Concat(f.Transparent))
        {
            // Goes by index and not by vertex, so a merged mesh with wrongly shifted indices gives
            // other corners even if its vertices are right.
            foreach (var i in d.Mesh.Triangles)
            {
                var v = Vector3.Transform(d.Mesh.Vertices[i], d.World);
                // Rounding to three decimals hides the small differences between a corner baked
                // into a batch and one transformed at draw time.
                all.Add(FormattableString.Invariant($"{d.Material.Name} {R(v.X):F3} {R(v.Y):F3} {R(v.Z):F3}"));
            }
        }
        // Merging changes the order of the draws, so the corners are sorted. Duplicates stay in
        // the list, and a triangle drawn twice is noticed.
        all.Sort(StringComparer.Ordinal);
        return all;

        // + 0 turns a rounded −0 into 0, so that both print alike.
        static float R(float x) => MathF.Round(x, 3) + 0f;
    }

    [Fact]
    public void Same_material_statics_merge_into_fewer_draws_showing_the_same_triangles()
    {
        using var host = NewHost();
        var (root, moving, single) = Chunk();
        var before = Frame(host);
        var shownBefore = WorldCorners(before);

        var batches = StaticBatcher.Combine(root);
        var after = Frame(host);

        Assert.Equal(7, before.Opaque.Count);
        // kerb batch + window batch + the roof alone + the moving barrier
        Assert.Equal(4, after.Opaque.Count);
        Assert.Equal(Triangles(before), Triangles(after));
        Assert.Equal(shownBefore, WorldCorners(after));
        // Three kerbs and two windows are merged into one mesh for each material. The roof has no
        // partner and the barrier is not static, so neither counts as a source.
        Assert.Equal(5, batches.SourceCount);
        Assert.Equal(2, batches.Meshes.Count);
        Assert.False(moving.Batched);
        Assert.False(single.Batched);
        Assert.Contains(after.Opaque, d => d.Mesh == moving.Mesh && d.Material == Kerb);
    }

    [Fact]
    public void Batches_live_in_the_roots_space_and_move_with_a_pooled_chunk()
    {
        using var host = NewHost();
        var (root, _, _) = Chunk();
        // Copied into a list, so that the later comparison is with the meshes as they were before
        // the root moved.
        var meshes = StaticBatcher.Combine(root).Meshes.ToList();
        host.Step();

        root.Transform.Position += new Vector3(0, 0, 70);
        root.SetActive(false);
        host.Step();
        root.SetActive(true);
        host.Step();

        var moved = Frame(host);
        var batch = moved.Opaque.First(d => d.Material == Glass);
        // The windows hang under "Building", yet their batch is drawn with the root's matrix. That
        // is why moving the root is enough to move the batch.
        Assert.Equal(root.Transform.LocalToWorld, batch.World);
        // Moving or re-showing the root is no change of its contents: the same meshes stay.
        Assert.Equal(meshes, root.GetComponent<StaticBatchRoot>()!.Meshes);
        StaticBatcher.Uncombine(root);
        // The moved batches are compared with the sources drawn one by one at the new place. The
        // moved frame was built before Uncombine, which changes what is drawn.
        Assert.Equal(WorldCorners(Frame(host)), WorldCorners(moved));
    }

    [Fact]
    public void A_batch_splits_before_the_renderer_runs_out_of_16_bit_indices()
    {
        using var host = NewHost();
        var b = new MeshBuilder();
        b.AddSphere(Vector3.Zero, 1f, 2);
        var sphere = b.ToMesh("bush"); // 960 vertices
        var root = new GameObject("Park");
        // 100 spheres of 960 vertices make 96,000, more than the 65,536 a 16-bit index can
        // address, so at least two meshes are needed.
        for (var i = 0; i < 100; i++)
        {
            Add(root, $"bush {i}", sphere, Kerb, new Vector3(i * 3, 0, 0));
        }
        var before = Frame(host);

        var batches = StaticBatcher.Combine(root);
        var after = Frame(host);

        Assert.Equal(2, after.Opaque.Count);
        Assert.All(batches.Meshes, m => Assert.InRange(m.VertexCount, 1, Mesh.MaxVertices));
        // The split must neither drop nor repeat a vertex.
        Assert.Equal(100 * sphere.VertexCount, batches.Meshes.Sum(m => m.VertexCount));
        Assert.Equal(Triangles(before), Triangles(after));
        // Indices have to start again from 0 in each mesh; ones that ran on from the mesh before
        // would point past the end of this one.
        Assert.All(batches.Meshes, m => Assert.True(m.Triangles.Max() < m.VertexCount));
    }

    [Fact]
    public void Uncombine_gives_every_source_its_own_draw_back()
    {
        using var host = NewHost();
        var (root, _, _) = Chunk();
        var before = WorldCorners(Frame(host));
        StaticBatcher.Combine(root);
        host.Step();

        StaticBatcher.Uncombine(root);
        // Built before the step, so the sources must draw again at once. The batch component and
        // its child objects are checked after the step, which leaves them a frame to go away.
        var frame = Frame(host);
        host.Step();

        Assert.Equal(7, frame.Opaque.Count);
        Assert.Equal(before, WorldCorners(frame));
        Assert.Null(root.GetComponent<StaticBatchRoot>());
        Assert.DoesNotContain(root.Transform.Children, c => c.GameObject.Name.StartsWith("Static Batch", StringComparison.Ordinal));
        Assert.All(root.GetComponentsInChildren<MeshRenderer>(), r => Assert.False(r.Batched));
    }

    /// <summary>
    /// Each name must have a case in the switch of the test below. A name without one would run the
    /// test with nothing changed.
    /// </summary>
    public static TheoryData<string> SourceChanges() => ["destroyed", "hidden", "moved", "disabled", "material"];

    [Theory]
    [MemberData(nameof(SourceChanges))]
    public void A_changed_source_leaves_no_ghost_in_the_batch(string change)
    {
        using var host = NewHost();
        var root = new GameObject("Street");
        var mesh = BoxMesh();
        var props = Enumerable.Range(0, 4).Select(i => Add(root, $"bin {i}", mesh, Kerb, new Vector3(i * 2, 0, 0))).ToList();
        StaticBatcher.Combine(root);
        host.Step();
        var hit = props[1];

        switch (change)
        {
            case "destroyed":
                hit.GameObject.Destroy();
                break;
            case "hidden":
                hit.GameObject.SetActive(false);
                break;
            case "moved":
                hit.Transform.LocalPosition += new Vector3(0, 5, 0);
                break;
            case "disabled":
                hit.Enabled = false;
                break;
            case "material":
                hit.Material = Glass;
                break;
        }
        // Gives the batches a frame to notice the change before the picture is taken.
        host.Step();

        var frame = Frame(host);
        var expected = new RenderFrame();
        // The right picture is made by drawing the sources themselves after the same change. This
        // has to come after the frame above is built, because it takes the batches apart.
        StaticBatcher.Uncombine(root);
        host.App.BuildFrame(expected);
        Assert.Equal(WorldCorners(expected), WorldCorners(frame));
        // The untouched bins must still be merged to some degree. Giving up the whole batch would
        // show the right picture but need as many draws as the separate sources.
        Assert.True(frame.Opaque.Count < expected.Opaque.Count);
    }

    [Fact]
    public void Hidden_statics_are_not_merged_and_draw_once_shown()
    {
        using var host = NewHost();
        var (root, _, _) = Chunk();
        var background = new GameObject("RightBackground", root.Transform);
        // Each tower has a mesh object of its own, so merging them later depends on the material
        // and not on a shared mesh.
        var a = Add(background, "tower a", BoxMesh(), Roof, new Vector3(10, 0, 0));
        Add(background, "tower b", BoxMesh(), Roof, new Vector3(12, 0, 0));
        background.SetActive(false);
        var batches = StaticBatcher.Combine(root);
        Assert.False(a.Batched);

        background.SetActive(true);
        var shown = Frame(host);
        Assert.Contains(shown.Opaque, d => d.Mesh == a.Mesh && d.Material == Roof);

        // Batching again after showing it (the level-won background) merges it with the roof.
        StaticBatcher.Combine(root);
        var rebatched = Frame(host);
        Assert.Equal(WorldCorners(shown), WorldCorners(rebatched));
        // Three renderers use the roof material by now, the roof and both towers, and one draw has
        // to cover them.
        Assert.Single(rebatched.Opaque, d => d.Material == Roof);
        // Combining again updates the component already on the root and does not add a second one.
        Assert.Equal(batches, root.GetComponent<StaticBatchRoot>());
    }

    [Fact]
    public void Layers_stay_apart_so_the_cameras_culling_mask_still_applies()
    {
        using var host = NewHost();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        // Every bit is set except that of layer 5, so the camera draws all layers but that one.
        camera.CullingMask = ~(1 << 5);
        var root = new GameObject("Garage");
        var mesh = BoxMesh();
        Add(root, "street a", mesh, Kerb, Vector3.Zero);
        Add(root, "street b", mesh, Kerb, Vector3.UnitX);
        Add(root, "preview a", mesh, Kerb, Vector3.UnitY).GameObject.Layer = 5;
        Add(root, "preview b", mesh, Kerb, Vector3.UnitZ).GameObject.Layer = 5;

        StaticBatcher.Combine(root);
        var frame = Frame(host);

        // All four boxes share a material, so only the layer keeps them apart. One batch of four
        // would be shown or hidden as a whole, giving four boxes or none where two are expected.
        Assert.Single(frame.Opaque);
        Assert.Equal(2 * mesh.TriangleCount, Triangles(frame));
    }

    [Fact]
    public void Combining_an_outer_root_rebuilds_inner_roots_in_place()
    {
        using var host = NewHost();
        var world = new GameObject("World");
        var mesh = BoxMesh();
        Add(world, "lamp a", mesh, Kerb, new Vector3(0, 0, -5));
        Add(world, "lamp b", mesh, Kerb, new Vector3(1, 0, -5));
        var swaying = Add(world, "tree", mesh, Kerb, new Vector3(2, 0, -5));
        // The tree is marked static like the lamps, so only the filter passed to Combine below
        // keeps it out of the batch.
        swaying.GameObject.Tag = "Animated";
        var (chunk, _, _) = Chunk();
        chunk.Transform.SetParent(world.Transform);
        StaticBatcher.Combine(chunk);

        StaticBatcher.Combine(world, r => !r.GameObject.CompareTag("Animated"));
        // Moved after both merges: kerbs that had gone into the world's batch would stay behind.
        chunk.Transform.Position += new Vector3(0, 0, 10);
        host.Step();
        var frame = Frame(host);

        // The chunk keeps its own kerb batch, which follows it; the world's lamps get one of their own.
        Assert.Contains(frame.Opaque, d => d.Material == Kerb && d.World == chunk.Transform.LocalToWorld && d.Mesh.VertexCount == 3 * mesh.VertexCount);
        Assert.Contains(frame.Opaque, d => d.Material == Kerb && d.World == world.Transform.LocalToWorld && d.Mesh.VertexCount == 2 * mesh.VertexCount);
        Assert.False(swaying.Batched);
        Assert.Contains(frame.Opaque, d => d.Mesh == swaying.Mesh && d.World == swaying.Transform.LocalToWorld);
    }
}

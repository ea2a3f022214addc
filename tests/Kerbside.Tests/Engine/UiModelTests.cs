/*
 * Checks how 3D models placed as interface elements are ordered, clipped, tinted, projected and
 * spun, and how a page over the whole window hides the scene behind it. Each test builds a small
 * interface in its own UiHarness, changes it, then reads back the command list or the data of one
 * frame. Model supplies the element with a box under it, Marked supplies images that carry an id
 * in their colour, and Order turns commands back into those ids so that a draw order compares as a
 * plain array. The tests share just the box mesh and its material, which they read and do not
 * change.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.UI;

namespace Kerbside.Tests.Engine;

public sealed class UiModelTests
{
    /// <summary>
    /// One mesh serves all the tests, so a test that needs another shape should build its own and
    /// leave this one unchanged.
    /// </summary>
    private static readonly Mesh Box = MakeBox();
    private static readonly Material Paint = new("paint", Color.White);

    private static Mesh MakeBox()
    {
        var b = new MeshBuilder();
        // The box has a size of one, so the object's LocalScale is its size in canvas units: a
        // scale of 100 gives a box 100 units wide.
        b.AddBox(Vector3.Zero, Vector3.One);
        return b.ToMesh("box");
    }

    /// <summary>A model element of 200 × 200 with one unit box under it, scaled to <paramref name="size"/> canvas units.</summary>
    private static (UiModel Model, GameObject Box) Model(UiHarness ui, UiRect? parent = null, float size = 100f, string name = "model")
    {
        var model = ui.Add<UiModel>(name, parent);
        model.Rect.SizeDelta = new Vector2(200f, 200f);
        var box = new GameObject("box", model.Transform);
        box.Transform.LocalScale = new Vector3(size);
        var r = box.AddComponent<MeshRenderer>();
        r.Mesh = Box;
        r.Material = Paint;
        return (model, box);
    }

    /// <summary>
    /// The id is stored as hundredths of red, so id 3 becomes 0.03 and Order reads it back as 3.
    /// Ids must be distinct within a test, or two images could not be told apart.
    /// </summary>
    private static UiImage Marked(UiHarness ui, int id, UiRect? parent = null)
    {
        var img = ui.Add<UiImage>($"image{id}", parent);
        img.Color = new Color(id / 100f, 0, 0);
        return img;
    }

    /// <summary>The draw order: images by their red mark, models as -1.</summary>
    private static int[] Order(IEnumerable<UiCommand> cmds) =>
        [.. cmds.Where(c => c.Kind is UiCommandKind.Rect or UiCommandKind.Model)
            .Select(c => c.Kind == UiCommandKind.Model ? -1 : (int)MathF.Round(c.Color.R * 100))];

    /// <summary>
    /// Hierarchy order decides first: the cell, its model, its second child, then the dimmer added
    /// last. After that the sort order of nested and separate canvases takes over, and the model
    /// must move together with the cell that holds it.
    /// </summary>
    [Fact]
    public void A_model_is_drawn_in_its_place_among_the_interface_items_and_lifted_with_its_own_layer()
    {
        using var ui = new UiHarness();
        var cell = Marked(ui, 1);
        Model(ui, cell.Rect);
        Marked(ui, 2, cell.Rect);
        var dimmer = Marked(ui, 3);
        dimmer.Rect.Stretch();
        Assert.Equal([1, -1, 2, 3], Order(ui.Commands()));

        // a highlighted cell with its own sorting draws, model and all, above the dimmer
        var lift = cell.GameObject.AddComponent<Canvas>();
        // OverrideSorting takes the cell out of its parent's order, and SortOrder 2 then puts the
        // whole subtree after the dimmer, which stays on the harness canvas.
        lift.OverrideSorting = true;
        lift.SortOrder = 2;
        Assert.Equal([3, 1, -1, 2], Order(ui.Commands()));

        // and a canvas in front of it covers the model
        var front = new GameObject("Front").AddComponent<Canvas>();
        front.SortOrder = 5;
        Marked(ui, 4, front.Rect);
        Assert.Equal([3, 1, -1, 2, 4], Order(ui.Commands()));
        // Order 1 lies between the harness canvas and the lifted cell's 2, so image 4 now comes
        // after the dimmer (3) but before the cell and its model.
        front.SortOrder = 1;
        Assert.Equal([3, 4, 1, -1, 2], Order(ui.Commands()));
    }

    /// <summary>
    /// Two boxes share a mesh and a material, and differ just in their parent. The one under the
    /// model must end up in the interface's model list and the other in the camera's opaque list,
    /// neither in both.
    /// </summary>
    [Fact]
    public void The_scene_camera_never_draws_the_objects_under_a_model()
    {
        using var ui = new UiHarness();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -300);
        var (_, box) = Model(ui);
        var street = new GameObject("street box").AddComponent<MeshRenderer>();
        street.Mesh = Box;
        street.Material = Paint;
        var frame = ui.Frame();
        // The test never sets this layer itself: being under a UiModel is what moved the box to
        // it.
        Assert.Equal(RenderLayers.Interface, box.Layer);
        Assert.Single(frame.Opaque);
        // A count of one would also pass if the wrong box were drawn, so the matrix identifies the
        // survivor as the street box.
        Assert.Equal(street.Transform.LocalToWorld, frame.Opaque[0].World);
        Assert.Single(frame.Ui.Models);
        Assert.Equal(1, frame.Ui.Models[0].PartCount);
    }

    /// <summary>
    /// The model spans 100 to 400 below the content's top, in a viewport 600 high. Scrolled by 250
    /// it spans -150 to 150, so the top edge cuts it; scrolled by 1400 it ends 1000 above the
    /// viewport. The content is 2400 long, so each offset stays within the 1800 that can be
    /// scrolled.
    /// </summary>
    public static TheoryData<string, float, bool> ScrollCases => new()
    {
        // content moved up by this much: the cell is inside, cut by the top edge, or wholly above the viewport
        { "inside", 0f, true },
        { "cut by the edge", 250f, true },
        { "out of view", 1400f, false },
    };

    [Theory]
    [MemberData(nameof(ScrollCases))]
    public void A_scrolling_list_clips_its_models_and_leaves_out_those_out_of_view(string where, float scrolled, bool drawn)
    {
        using var ui = new UiHarness();
        var view = Marked(ui, 1);
        view.Rect.SizeDelta = new Vector2(600f, 600f);
        view.Rect.ClipsChildren = true;
        var list = view.GameObject.AddComponent<UiScrollList>();
        var content = ui.Rect("content", view.Rect);
        content.SetAnchors(UiAnchor.TopLeft, UiAnchor.TopRight);
        content.Pivot = UiAnchor.Top;
        content.SizeDelta = new Vector2(0f, 2400f);
        list.Content = content;
        var (model, _) = Model(ui, content);
        model.Rect.Place(UiAnchor.Top, new Vector2(0f, -100f), new Vector2(300f, 300f));
        content.AnchoredPosition = new Vector2(0f, scrolled);

        var cmds = ui.Commands();
        var at = cmds.FindIndex(c => c.Kind == UiCommandKind.Model);
        // The comparison with zero binds tighter than the equality, so this reads as drawn == (at
        // >= 0): the model must be present exactly when the case says so.
        Assert.True(drawn == at >= 0, where);
        if (!drawn)
        {
            return;
        }
        // Searches backwards from the model's index, so it finds the nearest clip pushed before
        // the model rather than the first in the list.
        var clip = cmds.FindLastIndex(at, c => c.Kind == UiCommandKind.PushClip);
        Assert.True(clip >= 0, "the model is drawn inside the list's clip");
        Assert.Equal(view.Rect.ScreenRect, cmds[clip].Rect);
        // The range runs from just after the push up to the model itself. A pop in between would
        // mean that the clip had already ended when the model was drawn.
        Assert.DoesNotContain(cmds.Skip(clip + 1).Take(at - clip), c => c.Kind == UiCommandKind.PopClip);
    }

    /// <summary>
    /// The group's alpha and the element's own alpha multiply: 0.5 × 0.8 = 0.4. Green stays 0.5,
    /// which shows that the tint's colour channels are not multiplied by alpha.
    /// </summary>
    [Fact]
    public void A_model_fades_with_its_canvas_groups_and_its_own_colour()
    {
        using var ui = new UiHarness();
        var panel = ui.Rect("panel");
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        var (model, _) = Model(ui, panel);
        group.Alpha = 0.5f;
        model.Color = new Color(1f, 0.5f, 1f, 0.8f);
        var draw = Assert.Single(ui.Frame().Ui.Models);
        Assert.Equal(0.4f, draw.Tint.A, 4);
        Assert.Equal(0.5f, draw.Tint.G, 4);

        // At zero alpha the model is left out of the frame altogether, not submitted with an
        // invisible tint.
        group.Alpha = 0f;
        Assert.Empty(ui.Frame().Ui.Models);
    }

    public static TheoryData<string, float, float, Vector2> Placements => new()
    {
        { "plain", 0f, 1f, new Vector2(300f, 400f) },
        { "turned", 90f, 1f, new Vector2(300f, 400f) },
        { "scaled", 0f, 2f, new Vector2(-200f, 100f) },
        { "turned and scaled", 30f, 0.5f, new Vector2(0f, 0f) },
    };

    /// <summary>
    /// Project and ClipMatrix are two routes from element space to the screen. The corners compare
    /// Project with plain 2D geometry, then points off the plane compare ClipMatrix with Project,
    /// so a change to one route must be matched in the other.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void The_element_plane_lands_on_its_rectangle_and_the_renderer_matrix_agrees(string placement, float turn, float scale, Vector2 position)
    {
        using var ui = new UiHarness();
        var (model, _) = Model(ui);
        model.Rect.AnchoredPosition = position;
        model.Rect.Rotation = turn;
        model.Rect.Scale = new Vector2(scale);
        var draw = Assert.Single(ui.Frame().Ui.Models);

        // the rectangle's corners, in the element's space (from its centre), land on the rectangle's corners on screen
        var rect = model.Rect;
        var window = new Vector2(1080f, 1920f);
        var center = rect.ScreenRect.Center;
        // For a turn of 90 degrees, sin is 1 and cos is 0, so the corner (100, 100) gets the
        // offset (-100, -100): the upper right corner moves to the upper left on screen, where
        // smaller y is higher.
        var (sin, cos) = MathF.SinCos(turn * MathF.PI / 180f);
        foreach (var corner in new[] { new Vector2(-100f, -100f), new Vector2(100f, -100f), new Vector2(100f, 100f), new Vector2(-100f, 100f) })
        {
            Assert.True(draw.Project(new Vector3(corner, 0f), out var screen));
            // counter-clockwise on screen, canvas y up and window y down
            var expected = center + new Vector2(corner.X * cos - corner.Y * sin, -(corner.X * sin + corner.Y * cos)) * scale;
            Assert.True(Vector2.Distance(expected, screen) < 0.05f, $"{placement}: {corner} lands at {screen}, not {expected}");
        }
        // depth: a nearer point shows farther from the centre, and the clip matrix puts every point where Project does
        foreach (var p in new[] { new Vector3(50f, 20f, 0f), new Vector3(-80f, 60f, -120f), new Vector3(30f, -90f, 200f) })
        {
            Assert.True(draw.Project(p, out var screen));
            var clip = Vector4.Transform(new Vector4(p, 1f), draw.ClipMatrix(window));
            var ndc = new Vector2(clip.X, clip.Y) / clip.W;
            // Maps clip space from -1..1 to pixels and flips y, so (0, 0) lands at (540, 960), the
            // middle of the window.
            var pixel = new Vector2((ndc.X + 1f) * 0.5f * window.X, (1f - ndc.Y) * 0.5f * window.Y);
            // The float argument is a tolerance of one pixel, not a number of decimals.
            Assert.Equal(screen.X, pixel.X, 1f);
            Assert.Equal(screen.Y, pixel.Y, 1f);
            // Depth must stay in range for points both before and behind the plane, or parts of a
            // model would be cut away by the depth limits.
            Assert.InRange(clip.Z / clip.W, -1f, 1f);
        }
        // Negative z is towards the viewer, so perspective must push this point farther from the
        // centre than the same point on the plane.
        Assert.True(draw.Project(new Vector3(100f, 0f, -100f), out var near));
        Assert.True(draw.Project(new Vector3(100f, 0f, 0f), out var onPlane));
        Assert.True(Vector2.Distance(near, center) > Vector2.Distance(onPlane, center), placement);
    }

    [Fact]
    public void A_turning_model_turns_each_object_under_it_about_its_own_axis_in_real_time()
    {
        using var ui = new UiHarness();
        var (model, box) = Model(ui, size: 10f);
        // the pose: lying on its side, off centre; the turn happens inside the pose
        box.Transform.LocalPosition = new Vector3(40f, 0f, 0f);
        box.Transform.LocalRotation = Mathf.Euler(0f, 0f, 90f);
        model.SpinSpeed = 90f;
        // With the time scale at zero, scaled time stands still, so the angle can only advance if
        // the spin uses real time. One second at 90 degrees a second gives 90, with half a degree
        // allowed for frame steps.
        ui.Host.App.Time.TimeScale = 0f;
        ui.Host.RunSeconds(1f);
        Assert.Equal(90f, model.SpinAngle, 0.5f);

        // Stopping the spin first keeps the angle at exactly 90 while the frame is made, so the
        // matrix can be compared closely.
        model.SpinSpeed = 0f;
        model.SpinAngle = 90f;
        var world = ui.Frame().Ui.ModelParts[0].World;
        // the box's own up (its local y) is the turning axis: a point on it stays, a point on its x swings to its z
        var expected = Matrix4x4.CreateScale(10f) * Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateFromQuaternion(box.Transform.LocalRotation) * Matrix4x4.CreateTranslation(40f, 0f, 0f);
        foreach (var p in new[] { Vector3.UnitY, Vector3.UnitX, new Vector3(0.3f, -0.2f, 0.5f) })
        {
            var got = Vector3.Transform(p, world);
            var want = Vector3.Transform(p, expected);
            Assert.True(Vector3.Distance(got, want) < 1e-3f, $"{p}: {got} instead of {want}");
        }
    }

    /// <summary>
    /// The first case is the single one that hides the scene; each of the others breaks one
    /// condition. An alpha of 0.99 and a shift of 30 units are small on purpose: a nearly complete
    /// cover must still leave the scene drawn.
    /// </summary>
    public static TheoryData<string, Action<UiImage, CanvasGroup>, bool> Covers => new()
    {
        { "shown over the whole window", (_, _) => { }, true },
        { "fading", (_, g) => g.Alpha = 0.99f, false },
        { "see-through", (page, _) => page.Color = new Color(0f, 0f, 0f, 0.5f), false },
        { "smaller than the window", (page, _) => page.Rect.Stretch(0f, 40f, 0f, 0f), false },
        { "sliding off", (page, _) => page.Rect.AnchoredPosition = new Vector2(30f, 0f), false },
        { "closed", (page, _) => page.GameObject.SetActive(false), false },
    };

    [Theory]
    [MemberData(nameof(Covers))]
    public void A_full_screen_opaque_page_hides_the_scene_only_while_it_covers_all_of_it(string state, Action<UiImage, CanvasGroup> change, bool hidden)
    {
        using var ui = new UiHarness();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        var street = new GameObject("street box").AddComponent<MeshRenderer>();
        street.Mesh = Box;
        street.Material = Paint;
        var screen = ui.Rect("screen");
        screen.Stretch();
        var group = screen.GameObject.AddComponent<CanvasGroup>();
        var page = ui.Add<UiImage>("page", screen);
        page.Rect.Stretch();
        page.GameObject.AddComponent<UiSceneCover>();
        Model(ui, page.Rect);
        // The change comes after the whole tree is built, so each case starts from the same full
        // cover and differs in one property.
        change(page, group);
        var frame = ui.Frame();
        // Exactly one of the two must hold: either the page hides the scene or the frame has a
        // camera. The state text names the failing case.
        Assert.True(hidden != frame.HasCamera, state);
        Assert.Equal(hidden ? 0 : 1, frame.Opaque.Count);
        // the interface is drawn either way
        Assert.Equal(state == "closed" ? 0 : 1, frame.Ui.Models.Count);
    }
}

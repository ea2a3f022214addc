/*
 * Checks which drawing commands a tree of interface objects turns into, and in what order. Each
 * test builds objects through UiHarness, gathers a frame and inspects the commands, whose
 * rectangles are in window pixels with y running down, while positions set on objects run y up
 * from the centre. Images are told apart by their red channel, written by Marked and read back by
 * Order. Polygon commands hold only a start and a count into the frame's point list, so tests on
 * polygons keep the whole frame and not just its commands.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;

namespace Kerbside.Tests.Engine;

public sealed class UiDrawTests
{
    /// <summary>An image whose red channel names it, so that the draw order can be read back.</summary>
    private static UiImage Marked(UiHarness ui, int id, UiRect? parent = null, Canvas? canvas = null)
    {
        // With neither parent nor canvas given, the image lands directly on the harness canvas.
        // The id is stored as hundredths of red, so ids must stay between 0 and 100 if the colour
        // is to remain in range.
        var img = ui.Add<UiImage>($"image{id}", parent ?? canvas?.Rect);
        img.Color = new Color(id / 100f, 0, 0);
        return img;
    }

    /// <summary>
    /// Only Rect commands are read, so a marked image must keep a shape that draws as one. Rounding
    /// absorbs the float error of dividing by 100 and multiplying back.
    /// </summary>
    private static int[] Order(IEnumerable<UiCommand> cmds) =>
        [.. cmds.Where(c => c.Kind == UiCommandKind.Rect).Select(c => (int)MathF.Round(c.Color.R * 100))];

    [Fact]
    public void Trees_draw_back_to_front_and_canvases_by_sort_order()
    {
        using var ui = new UiHarness();
        var front = new Kerbside.Engine.Scenes.GameObject("Front").AddComponent<Canvas>();
        front.SortOrder = 5;
        // Images 2 and 3 are children of 1, so they come straight after it and before its later
        // sibling 4. Image 10 comes last because its canvas has the higher order.
        var a = Marked(ui, 1);
        Marked(ui, 2, a.Rect);
        Marked(ui, 3, a.Rect);
        Marked(ui, 4);
        Marked(ui, 10, canvas: front);
        Assert.Equal([1, 2, 3, 4, 10], Order(ui.Commands()));

        // the back canvas moves in front once its order is higher
        ui.Canvas.SortOrder = 9;
        Assert.Equal([10, 1, 2, 3, 4], Order(ui.Commands()));
    }

    [Fact]
    public void A_nested_canvas_with_its_own_order_lifts_its_subtree_above_a_dimmer()
    {
        using var ui = new UiHarness();
        var list = Marked(ui, 1);
        var cell = Marked(ui, 2, list.Rect);
        var badge = Marked(ui, 3, cell.Rect);
        var dimmer = Marked(ui, 4);
        dimmer.Rect.Stretch();
        Assert.Equal([1, 2, 3, 4], Order(ui.Commands()));

        // The canvas is added to the cell itself, so the cell and its badge both move behind 4 in
        // the list and thus above it on screen, while image 1, the cell's parent, stays where it
        // was.
        var lift = cell.GameObject.AddComponent<Canvas>();
        lift.OverrideSorting = true;
        lift.SortOrder = 3;
        Assert.Equal([1, 4, 2, 3], Order(ui.Commands()));
        // and it takes the pointer before the dimmer does
        Assert.Same(badge.Rect, ui.Ui.Raycast(cell.Rect.ScreenRect.Center));

        // Disabling the canvas component is enough to put the subtree back in tree order. The
        // dimmer, stretched over the whole canvas, is then the topmost hit at the cell's centre.
        lift.Enabled = false;
        Assert.Equal([1, 2, 3, 4], Order(ui.Commands()));
        Assert.Same(dimmer.Rect, ui.Ui.Raycast(cell.Rect.ScreenRect.Center));
    }

    [Fact]
    public void Hidden_objects_and_disabled_graphics_are_not_drawn()
    {
        using var ui = new UiHarness();
        var a = Marked(ui, 1);
        Marked(ui, 2, a.Rect);
        var b = Marked(ui, 3);
        Marked(ui, 4, b.Rect);
        // The two switches differ in reach: deactivating an object removes its children too, so 3
        // and 4 both go, while disabling a graphic removes only its own drawing, so 2 survives
        // under the disabled 1.
        b.GameObject.SetActive(false);
        a.Enabled = false;
        Assert.Equal([2], Order(ui.Commands()));
        ui.Canvas.GameObject.SetActive(false);
        Assert.Empty(ui.Commands());
    }

    [Fact]
    public void Canvas_group_alphas_multiply_down_the_tree()
    {
        using var ui = new UiHarness();
        var panel = ui.Rect("panel");
        panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = ui.Rect("inner", panel);
        var innerGroup = inner.GameObject.AddComponent<CanvasGroup>();
        innerGroup.Alpha = 0.5f;
        var img = ui.Add<UiImage>("img", inner);
        img.Color = new Color(1, 1, 1, 0.8f);
        var text = ui.Add<UiText>("label", inner);
        text.Text = "x";
        text.Color = Color.White;

        var cmds = ui.Commands();
        // The image gets 0.5 × 0.5 × 0.8 = 0.2 and the white label 0.5 × 0.5 = 0.25: both groups
        // scale the graphic's own alpha.
        Assert.Equal(0.2f, cmds.Single(c => c.Kind == UiCommandKind.Rect).Color.A, 4);
        Assert.Equal(0.25f, cmds.Single(c => c.Kind == UiCommandKind.Text).Color.A, 4);

        // At zero alpha no commands are emitted at all, rather than invisible ones.
        innerGroup.Alpha = 0;
        Assert.Empty(ui.Commands());
        // a disabled group has no say
        innerGroup.Enabled = false;
        // With the inner group out of the product, the image is left with 0.5 × 0.8 = 0.4.
        Assert.Equal(0.4f, ui.Commands().Single(c => c.Kind == UiCommandKind.Rect).Color.A, 4);
    }

    /// <summary>
    /// The default origin is the left edge for a horizontal fill and the bottom for a vertical one.
    /// A quarter from the right starts at 340 + 400 × 0.75 = 640; half from the bottom starts at
    /// 860 + 100 = 960, since y runs down. A full radial fill gives back the plain rectangle.
    /// </summary>
    public static TheoryData<UiShape, UiFillMethod, UiFillOrigin, float, RectF> BarFills => new()
    {
        // the image is 400 × 200 centred: window rectangle (340, 860, 400, 200)
        { UiShape.Rectangle, UiFillMethod.Horizontal, UiFillOrigin.Default, 0.25f, new(340, 860, 100, 200) },
        { UiShape.RoundedRectangle, UiFillMethod.Horizontal, UiFillOrigin.Right, 0.25f, new(640, 860, 100, 200) },
        { UiShape.Rectangle, UiFillMethod.Vertical, UiFillOrigin.Default, 0.5f, new(340, 960, 400, 100) },
        { UiShape.VerticalGradient, UiFillMethod.Vertical, UiFillOrigin.Top, 0.3f, new(340, 860, 400, 60) },
        { UiShape.Rectangle, UiFillMethod.Radial360, UiFillOrigin.Default, 1f, new(340, 860, 400, 200) },
    };

    [Theory]
    [MemberData(nameof(BarFills))]
    public void Bars_fill_from_their_origin(UiShape shape, UiFillMethod method, UiFillOrigin origin, float fill, RectF expected)
    {
        using var ui = new UiHarness();
        var img = ui.Add<UiImage>("bar");
        img.Rect.SizeDelta = new Vector2(400, 200);
        img.Shape = shape;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = fill;
        // Assert.Single also demands that a partly filled bar is one shortened shape, with no clip
        // commands around it.
        UiLayoutTests.AssertRect(expected, Assert.Single(ui.Commands()).Rect);
    }

    /// <summary>
    /// Angles are in degrees, clockwise from the top, and the start stays below the end. Half a
    /// ring counter-clockwise from the right (90) runs back to -90, written as 270 to 450. Three
    /// quarters clockwise from the bottom run from 180 to 450. A full circle becomes 0 to 360
    /// whatever its origin.
    /// </summary>
    [Theory]
    [InlineData(UiShape.Circle, UiFillOrigin.Default, true, 0.25f, 0f, 90f)]
    [InlineData(UiShape.Ring, UiFillOrigin.Right, false, 0.5f, 270f, 450f)]
    [InlineData(UiShape.Ring, UiFillOrigin.Bottom, true, 0.75f, 180f, 450f)]
    [InlineData(UiShape.Circle, UiFillOrigin.Left, true, 1f, 0f, 360f)]
    public void Round_shapes_fill_as_pies(UiShape shape, UiFillOrigin origin, bool clockwise, float fill, float start, float end)
    {
        using var ui = new UiHarness();
        var ring = ui.Add<UiImage>("ring");
        ring.Rect.SizeDelta = new Vector2(300, 200);
        ring.Shape = shape;
        ring.FillMethod = UiFillMethod.Radial360;
        ring.FillOrigin = origin;
        ring.FillClockwise = clockwise;
        ring.FillAmount = fill;
        var c = Assert.Single(ui.Commands());
        Assert.Equal(start, c.StartAngle, 3);
        Assert.Equal(end, c.EndAngle, 3);
        // the largest disc that fits, centred
        Assert.Equal(100f, c.Radius, 3);
        // The disc takes the shorter side, 200, so its box starts at 540 - 100 = 440 and the spare
        // width is left empty on both sides.
        UiLayoutTests.AssertRect(new RectF(440, 860, 200, 200), c.Rect);
    }

    [Fact]
    public void A_countdown_ring_runs_down_to_nothing()
    {
        using var ui = new UiHarness();
        var ring = ui.Add<UiImage>("ring");
        ring.Shape = UiShape.Ring;
        ring.FillMethod = UiFillMethod.Radial360;
        ring.FillAmount = 0;
        Assert.Empty(ui.Commands());
        // the last sliver before the end must not read as a whole ring to the renderer
        ring.FillAmount = 1e-6f;
        Assert.Empty(ui.Commands());
        // One hundredth of a turn is 3.6 degrees, so the cut-off that drops the sliver above must
        // lie below this amount.
        ring.FillAmount = 0.01f;
        Assert.Equal(3.6f, Assert.Single(ui.Commands()).EndAngle, 3);
        // Out-of-range input is clamped when it is set, as reading the property back shows. NaN
        // must end in no drawing, since it would otherwise reach the angles.
        ring.FillAmount = -3;
        Assert.Equal(0, ring.FillAmount);
        ring.FillAmount = float.NaN;
        Assert.Empty(ui.Commands());
    }

    [Fact]
    public void A_rectangle_fills_radially_as_a_pie_of_itself()
    {
        using var ui = new UiHarness();
        var img = ui.Add<UiImage>("img");
        img.Rect.SizeDelta = new Vector2(200, 200);
        img.FillMethod = UiFillMethod.Radial360;
        img.FillAmount = 0.25f;
        // The points are read from the same frame as the command, because its range indexes that
        // frame's list.
        var frame = ui.Frame();
        var c = Assert.Single(frame.Ui.Commands);
        Assert.Equal(UiCommandKind.Polygon, c.Kind);
        var pts = frame.Ui.Points.GetRange(c.PointStart, c.PointCount);
        // centre, then counter-clockwise on screen: right middle, top-right corner, top middle
        Assert.Equal([new Vector2(540, 960), new Vector2(640, 960), new Vector2(640, 860), new Vector2(540, 860)], pts.Select(Round));
    }

    [Fact]
    public void Round_shapes_fill_along_an_axis_through_a_clip()
    {
        using var ui = new UiHarness();
        var img = ui.Add<UiImage>("coin");
        img.Rect.SizeDelta = new Vector2(200, 200);
        img.Shape = UiShape.Circle;
        // No fill method is set, so the default horizontal fill applies. The circle keeps its full
        // 360 degrees and a clip over the left 100 of its 200 pixels does the cutting; the pop
        // must follow, or later commands would be cut as well.
        img.FillAmount = 0.5f;
        var cmds = ui.Commands();
        Assert.Equal([UiCommandKind.PushClip, UiCommandKind.Circle, UiCommandKind.PopClip], cmds.Select(c => c.Kind));
        UiLayoutTests.AssertRect(new RectF(440, 860, 100, 200), cmds[0].Rect);
        Assert.Equal(360f, cmds[1].EndAngle);
    }

    [Fact]
    public void Clipping_children_wraps_them_in_a_clip_and_skips_those_outside()
    {
        using var ui = new UiHarness();
        var view = ui.Add<UiImage>("view");
        view.Rect.SizeDelta = new Vector2(400, 400);
        view.Rect.ClipsChildren = true;
        var inside = ui.Add<UiImage>("inside", view.Rect);
        var outside = ui.Add<UiImage>("outside", view.Rect);
        // The view spans 760 to 1160 down the window, while this child's centre lands at 960 -
        // 1000 = -40, so it gets no command. The view's own rectangle is drawn ahead of the push
        // and is not subject to its clip.
        outside.Rect.AnchoredPosition = new Vector2(0, 1000);
        var cmds = ui.Commands();
        Assert.Equal([UiCommandKind.Rect, UiCommandKind.PushClip, UiCommandKind.Rect, UiCommandKind.PopClip], cmds.Select(c => c.Kind));
        UiLayoutTests.AssertRect(new RectF(340, 760, 400, 400), cmds[1].Rect);
        UiLayoutTests.AssertRect(inside.Rect.ScreenRect, cmds[2].Rect);
    }

    [Fact]
    public void Every_icon_part_is_a_counter_clockwise_fan_inside_the_unit_square()
    {
        // Going through the enum's values means a newly added icon kind is checked here without a
        // change to the test.
        foreach (var kind in Enum.GetValues<UiIconKind>())
        {
            Assert.True(UiIcons.PartCount(kind) > 0, $"{kind} has no parts");
            for (var i = 0; i < UiIcons.PartCount(kind); i++)
            {
                var part = UiIcons.Part(kind, i).ToArray();
                Assert.True(part.Length >= 3, $"{kind} part {i} has {part.Length} points");
                for (var j = 1; j + 1 < part.Length; j++)
                {
                    // every fan triangle must turn left (y up), or the renderer's fan overlaps itself
                    var cross = Cross(part[j] - part[0], part[j + 1] - part[0]);
                    Assert.True(cross >= -1e-6f, $"{kind} part {i} turns back at point {j}");
                }
                Assert.All(part, p => Assert.True(p.X is >= -0.001f and <= 1.001f && p.Y is >= -0.001f and <= 1.001f, $"{kind} leaves the square at {p}"));
            }
        }
    }

    /// <summary>
    /// A scale of -1 on x reverses the winding of the points, so the drawing code has to turn their
    /// order round again for the mirrored case to pass.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Icons_reach_the_screen_counter_clockwise_even_when_mirrored(float mirror)
    {
        using var ui = new UiHarness();
        var icon = ui.Add<UiIcon>("arrow");
        icon.Icon = UiIconKind.ArrowRight;
        icon.Rect.Scale = new Vector2(mirror, 1);
        var frame = ui.Frame();
        var polys = frame.Ui.Commands.Where(c => c.Kind == UiCommandKind.Polygon).ToList();
        Assert.Equal(UiIcons.PartCount(UiIconKind.ArrowRight), polys.Count);
        foreach (var c in polys)
        {
            var pts = frame.Ui.Points.GetRange(c.PointStart, c.PointCount);
            // y runs down on screen, so a counter-clockwise fan has negative cross products there
            for (var j = 1; j + 1 < pts.Count; j++)
            {
                Assert.True(Cross(pts[j] - pts[0], pts[j + 1] - pts[0]) <= 1e-3f);
            }
        }
        // the head of the arrow points right, or left when mirrored
        var head = polys[1];
        var tip = frame.Ui.Points.GetRange(head.PointStart, head.PointCount).MaxBy(p => p.X * mirror);
        Assert.Equal(mirror > 0 ? 540 + 0.42f * 100 : 540 - 0.42f * 100, tip.X, 2);
    }

    /// <summary>
    /// Positive when b lies counter-clockwise of a with y up; with y down the sign's meaning flips,
    /// which is why the two winding tests compare in opposite directions.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// Rounding to hundredths lets computed corners be compared by exact equality.
    /// </summary>
    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2));
}

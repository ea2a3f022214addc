/*
 * Provides the headless harness that the interface tests build on, and checks how anchors, pivots,
 * offsets, scale and layout groups become window rectangles. A test creates a harness for some
 * window size, hangs rectangles on its canvas, and reads either a rectangle's ScreenRect or the
 * commands of a gathered frame. Layout is in canvas units with y up, results in window pixels with
 * y down, and the canvas scale factor links the two. Each harness owns its host and must be
 * disposed.
 */
using System.Numerics;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.UI;

namespace Kerbside.Tests.Engine;

/// <summary>A headless engine with one canvas at the portrait reference size, shared by the interface tests.</summary>
internal sealed class UiHarness : IDisposable
{
    public UiHarness(float width = 1080f, float height = 1920f)
    {
        Host = new HeadlessHost(new EngineOptions { CatchHandlerExceptions = false });
        // The default size equals the canvas's reference size, giving a scale factor of 1, so
        // tests that keep it can treat canvas units as pixels.
        Host.App.Input.ScreenSize = new Vector2(width, height);
        Canvas = new GameObject("Canvas").AddComponent<Canvas>();
    }

    public HeadlessHost Host { get; }

    public Canvas Canvas { get; }

    /// <summary>
    /// Looked up on each access from the current scene, so it is not tied to the scene that was
    /// current when the harness was made.
    /// </summary>
    public UiSystem Ui => UiSystem.Of(Host.App.Scenes.Current);

    public UiRect Rect(string name, UiRect? parent = null) => UiRect.Create(name, parent ?? Canvas.Rect);

    /// <summary>
    /// Creates an object with a rectangle first and then adds the component to it, returning the
    /// component; callers reach the rectangle through it.
    /// </summary>
    public T Add<T>(string name, UiRect? parent = null)
        where T : Component, new() => Rect(name, parent).GameObject.AddComponent<T>();

    /// <summary>Gathers a frame as the renderer would get it.</summary>
    public RenderFrame Frame()
    {
        // A fresh frame for each call keeps one gathering's commands out of the next. The host is
        // not stepped, so a test can change a property and see its effect at once.
        var frame = new RenderFrame();
        Host.App.BuildFrame(frame);
        return frame;
    }

    /// <summary>
    /// Copies the commands alone. Polygon commands refer to points held by the frame, so those
    /// tests call Frame instead.
    /// </summary>
    public List<UiCommand> Commands() => [.. Frame().Ui.Commands];

    public void Tap(Vector2 at)
    {
        // Press and release fall in separate steps, so the interface sees the pointer down for a
        // whole step before it lifts.
        Host.Input.PointerDown(at);
        Host.Step();
        Host.Input.PointerUp();
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}

public sealed class UiLayoutTests
{
    private const float Tolerance = 0.01f;

    /// <summary>
    /// Size is the anchor span plus the size delta, and the pivot is placed at the anchor plus the
    /// position. The bottom bar is 1080 - 100 = 980 wide and its top lies at 1920 - 50 - 200 =
    /// 1670. In a 540 × 960 window results halve; in the square one the factor is 1080 / 1920 =
    /// 0.5625, so 200 units become 112.5 pixels.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2[], RectF> Placements => new()
    {
        // placement: anchor min, anchor max, pivot, anchored position, size delta
        { "centred", new(1080, 1920), [new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), new(200, 100)], new(440, 910, 200, 100) },
        { "top-left inset", new(1080, 1920), [new(0, 1), new(0, 1), new(0, 1), new(20, -30), new(100, 50)], new(20, 30, 100, 50) },
        { "stretched with margins", new(1080, 1920), [new(0, 0), new(1, 1), new(0.5f, 0.5f), new(0, 0), new(-40, -60)], new(20, 30, 1040, 1860) },
        { "bottom-right corner", new(1080, 1920), [new(1, 0), new(1, 0), new(1, 0), new(-10, 10), new(100, 100)], new(970, 1810, 100, 100) },
        { "bottom bar", new(1080, 1920), [new(0, 0), new(1, 0), new(0.5f, 0), new(0, 50), new(-100, 200)], new(50, 1670, 980, 200) },
        { "centred, half window", new(540, 960), [new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), new(200, 100)], new(220, 455, 100, 50) },
        { "top-left, half window", new(540, 960), [new(0, 1), new(0, 1), new(0, 1), new(20, -30), new(100, 50)], new(10, 15, 50, 25) },
        { "stretched, half window", new(540, 960), [new(0, 0), new(1, 1), new(0.5f, 0.5f), new(0, 0), new(-40, -60)], new(10, 15, 520, 930) },
        { "bottom bar, half window", new(540, 960), [new(0, 0), new(1, 0), new(0.5f, 0), new(0, 50), new(-100, 200)], new(25, 835, 490, 100) },
        // a square window shows the whole 1920-unit height, so the canvas is 1920 units wide
        { "centred, square window", new(1080, 1080), [new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), new(200, 100)], new(483.75f, 511.875f, 112.5f, 56.25f) },
        { "bottom-right, square window", new(1080, 1080), [new(1, 0), new(1, 0), new(1, 0), new(-10, 10), new(100, 100)], new(1018.125f, 1018.125f, 56.25f, 56.25f) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_and_size_give_the_window_rectangle(string name, Vector2 window, Vector2[] placement, RectF expected)
    {
        // The name only labels the case in test output.
        _ = name;
        using var ui = new UiHarness(window.X, window.Y);
        var r = ui.Rect("r");
        r.AnchorMin = placement[0];
        r.AnchorMax = placement[1];
        r.Pivot = placement[2];
        r.AnchoredPosition = placement[3];
        r.SizeDelta = placement[4];
        r.GameObject.AddComponent<UiImage>();

        AssertRect(expected, r.ScreenRect);
        // The drawn command must match ScreenRect, so hit testing and drawing agree on where the
        // object is.
        var drawn = Assert.Single(ui.Commands());
        AssertRect(expected, drawn.Rect);
    }

    [Fact]
    public void Children_follow_their_parents_pivot_scale_and_turn()
    {
        using var ui = new UiHarness();
        var panel = ui.Rect("panel").Place(UiAnchor.TopLeft, new Vector2(100, -100), new Vector2(400, 400));
        // The panel covers 100 to 500 on both axes with its pivot at its top-left corner. The
        // child is anchored to the panel's centre (300, 300), so 50 to the right puts its centre
        // at (350, 300).
        var child = ui.Rect("child", panel).SetPosition(50, 0);
        child.SizeDelta = new Vector2(100, 100);
        AssertRect(new RectF(300, 250, 100, 100), child.ScreenRect);

        // scaling the panel about its top-left pivot doubles the child's offset and size
        panel.Scale = new Vector2(2, 2);
        // The child's centre lies (250, 200) from the pivot; doubled, that is (500, 400), so it
        // moves to (600, 500) with a size of 200.
        AssertRect(new RectF(500, 400, 200, 200), child.ScreenRect);

        // a quarter turn of the panel (counter-clockwise on screen) swings the child round the pivot
        panel.Scale = Vector2.One;
        panel.Rotation = 90;
        child.GameObject.AddComponent<UiImage>();
        var drawn = Assert.Single(ui.Commands());
        // The sign flips because a command's rotation is measured with the window's y running
        // down.
        Assert.Equal(-90f, drawn.Rotation, 3);
        // the child sat 250 right and 200 down of the pivot at (100, 100); turned, it sits 200 right and 250 up
        Assert.Equal(300f, drawn.Rect.Center.X, 2);
        // The child now lies wholly above the window, yet its command is still emitted; the test
        // depends on that.
        Assert.Equal(-150f, drawn.Rect.Center.Y, 2);
        Assert.Equal(100f, drawn.Rect.Width, 2);
    }

    [Fact]
    public void Offsets_stretch_and_size_helpers_agree()
    {
        using var ui = new UiHarness();
        var bar = ui.Rect("bar").Stretch(left: 10, bottom: 20, right: 30, top: 40);
        AssertRect(new RectF(10, 40, 1040, 1860), bar.ScreenRect);
        Assert.Equal(new Vector2(10, 20), bar.OffsetMin);
        // Offsets are measured from the anchored corners with y up, so margins at the right and
        // top come out negative.
        Assert.Equal(new Vector2(-30, -40), bar.OffsetMax);

        // a loading bar grows by moving its right offset, its left edge stays put
        bar.OffsetMax = new Vector2(-500, -40);
        // The width is 1080 - 10 - 500 = 570.
        AssertRect(new RectF(10, 40, 570, 1860), bar.ScreenRect);

        // The anchors are still stretched here, so a size delta of (300, 200) would add to the
        // canvas span; SetSize has to work out the delta that gives the wanted size.
        bar.SetSize(300, 200);
        Assert.Equal(new Vector2(300, 200), bar.Size);
    }

    [Fact]
    public void Canvas_position_round_trips_through_a_nested_parent()
    {
        using var ui = new UiHarness(540, 960);
        var panel = ui.Rect("panel").Place(UiAnchor.BottomLeft, new Vector2(100, 200), new Vector2(300, 300));
        panel.Rotation = 30;
        var cell = ui.Rect("cell", panel);
        // Setting the canvas position must undo the panel's offset and its 30-degree turn to find
        // a local position; reading it back applies them again.
        cell.CanvasPosition = new Vector2(700, 900);
        Assert.Equal(700, cell.CanvasPosition.X, 2);
        Assert.Equal(900, cell.CanvasPosition.Y, 2);
        // canvas units are window pixels / 0.5, y up
        var centre = ui.Canvas.CanvasToScreenPoint(new Vector2(700, 900));
        Assert.Equal(new Vector2(350, 510), centre);
        Assert.Equal(new Vector2(700, 900), ui.Canvas.ScreenToCanvasPoint(centre));
        Assert.True(cell.ContainsScreenPoint(centre));
    }

    /// <summary>
    /// For 1280 × 720 the ratios to the reference are 1280 / 1080 = 1.185185 and 720 / 1920 =
    /// 0.375. Expand takes the smaller, so the whole reference area fits, and Shrink the larger.
    /// Matching goes from width at 0 to height at 1 and blends as a geometric mean: halfway is
    /// √(1.185185 × 0.375) = 0.666667, not the average 0.78.
    /// </summary>
    [Theory]
    [InlineData(UiScaleMode.Expand, 0.5f, 540, 960, 0.5f)]
    [InlineData(UiScaleMode.Expand, 0.5f, 1280, 720, 0.375f)]
    [InlineData(UiScaleMode.Shrink, 0.5f, 1280, 720, 1.185185f)]
    [InlineData(UiScaleMode.MatchWidthOrHeight, 0f, 1280, 720, 1.185185f)]
    [InlineData(UiScaleMode.MatchWidthOrHeight, 1f, 1280, 720, 0.375f)]
    [InlineData(UiScaleMode.MatchWidthOrHeight, 0.5f, 1280, 720, 0.666667f)]
    [InlineData(UiScaleMode.ConstantPixelSize, 0.5f, 1280, 720, 1f)]
    public void Scale_factor_follows_the_window(UiScaleMode mode, float match, float width, float height, float expected)
    {
        using var ui = new UiHarness(width, height);
        ui.Canvas.ScaleMode = mode;
        ui.Canvas.MatchWidthOrHeight = match;
        Assert.Equal(expected, ui.Canvas.ScaleFactor, 4);
        Assert.Equal(width / expected, ui.Canvas.Size.X, 1);
    }

    [Fact]
    public void A_minimised_window_lays_out_without_breaking()
    {
        // A window of zero size would give a plain ratio of 0, and dividing by it would spread
        // infinities or NaN through the layout, so the factor must stay above zero.
        using var ui = new UiHarness(0, 0);
        var r = ui.Rect("r").Stretch();
        r.GameObject.AddComponent<UiImage>();
        ui.Host.Step();
        Assert.True(float.IsFinite(ui.Canvas.ScaleFactor) && ui.Canvas.ScaleFactor > 0);
        Assert.All(ui.Commands(), c => Assert.True(float.IsFinite(c.Rect.X) && float.IsFinite(c.Rect.Width)));
        Assert.True(float.IsFinite(r.ScreenRect.X) && float.IsFinite(r.ScreenRect.Width));
    }

    [Fact]
    public void Layout_group_stacks_shown_children_and_sizes_the_content()
    {
        using var ui = new UiHarness();
        var content = ui.Rect("content");
        // Anchored along the top edge with a size delta of zero, the content is as wide as the
        // canvas, 1080; its height is left for FitContent to work out.
        content.SetAnchors(UiAnchor.TopLeft, UiAnchor.TopRight);
        content.Pivot = UiAnchor.Top;
        content.SizeDelta = new Vector2(0, 0);
        var grid = content.GameObject.AddComponent<UiLayoutGroup>();
        grid.Kind = UiLayoutKind.Grid;
        grid.CellSize = new Vector2(300, 400);
        grid.Spacing = new Vector2(30, 20);
        grid.PaddingTop = 10;
        grid.Columns = 3;
        grid.CrossAlign = UiLayoutAlign.Center;
        grid.FitContent = true;
        var cells = new List<UiRect>();
        for (var i = 0; i < 7; i++)
        {
            cells.Add(ui.Rect($"cell{i}", content));
        }
        // Cells 0, 2 and 3 fill the first row and 4, 5 and 6 the second, so the index in the list
        // is not the grid slot.
        cells[1].GameObject.SetActive(false);
        ui.Host.Step();

        // six shown cells: two rows; the hidden one leaves no gap
        Assert.Equal(10 + 2 * 400 + 20, content.Size.Y, 2);
        // Three cells and two gaps take 960 units, leaving 60 on each side when centred. Columns
        // repeat every 330 units, and the second row starts at 10 + 400 + 20 = 430.
        var left = (1080 - (3 * 300 + 2 * 30)) / 2f;
        AssertRect(new RectF(left, 10, 300, 400), cells[0].ScreenRect);
        AssertRect(new RectF(left + 330, 10, 300, 400), cells[2].ScreenRect);
        AssertRect(new RectF(left, 430, 300, 400), cells[4].ScreenRect);

        // scaling a cell for a pop-in does not move its neighbours
        cells[0].Scale = Vector2.Zero;
        ui.Host.Step();
        AssertRect(new RectF(left + 330, 10, 300, 400), cells[2].ScreenRect);
    }

    internal static void AssertRect(RectF expected, RectF actual)
    {
        // The draw tests use this too. A NaN in either rectangle fails, because comparisons with
        // NaN are false.
        Assert.True(
            MathF.Abs(expected.X - actual.X) < Tolerance && MathF.Abs(expected.Y - actual.Y) < Tolerance
            && MathF.Abs(expected.Width - actual.Width) < Tolerance && MathF.Abs(expected.Height - actual.Height) < Tolerance,
            $"expected {expected}, got {actual}");
    }
}

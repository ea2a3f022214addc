/*
 * Tests fill bars and the mapping from world points to canvas positions, on a headless host with a
 * portrait screen of 1080 by 1920. Each test opens its own Screen, which starts the host, sets the
 * screen size and adds a canvas, and disposes it at the end. The bar tests set the public fields
 * first and then let a host step or SetValue push the value into the image. The placement tests
 * add a camera and compare canvas positions measured from the centre.
 */
using System.Numerics;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.UI;
using Korvel.UI;

namespace Kerbside.Tests.Game;

public sealed class UtilUiTests
{
    private sealed class Screen : IDisposable
    {
        public Screen()
        {
            // The host comes first because the canvas object below is created without naming a
            // scene. With handler exceptions not caught, an error inside a component fails the
            // test instead of being swallowed.
            Host = new HeadlessHost(new EngineOptions { CatchHandlerExceptions = false });
            Host.App.Input.ScreenSize = new Vector2(1080f, 1920f);
            Canvas = new GameObject("Canvas").AddComponent<Canvas>();
        }

        public HeadlessHost Host { get; }

        public Canvas Canvas { get; }

        public UiRect Rect(string name, Vector2 size, UiRect? parent = null) => UiRect.Create(name, parent ?? Canvas.Rect).SetSize(size.X, size.Y);

        public (FillBar Bar, UiImage Image) Bar(FillBar.Type type, FillBar.Direction direction = FillBar.Direction.Horizontal)
        {
            // The fill image is stretched over a 400 by 60 frame that carries the FillBar. The
            // expected edges and sizes in the tests are worked out from these two numbers.
            var frame = Rect("bar", new Vector2(400f, 60f));
            var fill = UiRect.Create("fill", frame).Stretch();
            var image = fill.GameObject.AddComponent<UiImage>();
            var bar = frame.GameObject.AddComponent<FillBar>();
            bar.fillType = type;
            bar.direction = direction;
            bar.fillImage = image;
            return (bar, image);
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The value is clamped to 0..1 and then mapped to start + value * (1 - start - end). With 0.25
    /// and a start of 0.2 that is 0.2 + 0.25 * 0.8 = 0.4; a value of -1 stops at the start offset.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 1f)]
    [InlineData(0.5f, 0.1f, 0.1f, 0.5f)]
    [InlineData(0.25f, 0.2f, 0f, 0.4f)]
    [InlineData(1f, 0.2f, 0.3f, 0.7f)]
    [InlineData(1.5f, 0f, 0f, 1f)]
    [InlineData(-1f, 0.1f, 0f, 0.1f)]
    public void A_fill_bar_maps_its_value_between_the_offsets(float value, float start, float end, float expected)
    {
        using var screen = new Screen();
        var (bar, image) = screen.Bar(FillBar.Type.Fill);
        bar.startOffset = start;
        bar.endOffset = end;
        screen.Host.Step();
        bar.SetValue(value);
        Assert.Equal(expected, image.FillAmount, 5);
        // The helper does not set holderRect, so the bar has to find the rect on its own object.
        Assert.Same(bar.GetComponent<UiRect>(), bar.holderRect);
    }

    /// <summary>
    /// In this mode the offsets are in canvas units. At 0 the far edge sits 400 - 10 = 390 inside
    /// the frame, at 1 it sits 5 inside, and 0.5 lies midway at -197.5. Vertical bars work from the
    /// height of 60, so 0 gives -50.
    /// </summary>
    [Theory]
    [InlineData(FillBar.Direction.Horizontal, 0f, -390f)]
    [InlineData(FillBar.Direction.Horizontal, 0.5f, -197.5f)]
    [InlineData(FillBar.Direction.Horizontal, 1f, -5f)]
    [InlineData(FillBar.Direction.Vertical, 0f, -50f)]
    [InlineData(FillBar.Direction.Vertical, 1f, -5f)]
    public void An_offset_bar_moves_the_far_edge_of_its_image(FillBar.Direction direction, float value, float expectedEdge)
    {
        using var screen = new Screen();
        var (bar, image) = screen.Bar(FillBar.Type.RectOffset, direction);
        bar.startOffset = 10f;
        bar.endOffset = 5f;
        screen.Host.Step();
        bar.SetValue(value);
        var edge = image.Rect.OffsetMax;
        Assert.Equal(expectedEdge, direction == FillBar.Direction.Horizontal ? edge.X : edge.Y, 3);
        // The edge on the other axis must stay on the frame.
        Assert.Equal(0f, direction == FillBar.Direction.Horizontal ? edge.Y : edge.X, 3);
        var size = image.Rect.Size;
        // The near edge does not move, so the visible length is the frame length plus the negative
        // edge: at 0 it is 400 - 390 = 10, the start offset.
        Assert.Equal(direction == FillBar.Direction.Horizontal ? 400f + expectedEdge : 60f + expectedEdge, direction == FillBar.Direction.Horizontal ? size.X : size.Y, 3);
    }

    [Fact]
    public void Setting_the_same_value_again_leaves_the_bar_alone_and_a_new_one_refreshes_it()
    {
        using var screen = new Screen();
        var (bar, image) = screen.Bar(FillBar.Type.Fill);
        bar.SetValue(0.3f);
        // Changing the image behind the bar's back makes a write visible: 0.9 survives only if the
        // repeated 0.3 is skipped.
        image.FillAmount = 0.9f;
        bar.SetValue(0.3f);
        Assert.Equal(0.9f, image.FillAmount);
        bar.SetValue(0.6f);
        Assert.Equal(0.6f, image.FillAmount, 5);
    }

    [Fact]
    public void A_bar_shows_its_authored_value_from_its_first_frame()
    {
        using var screen = new Screen();
        var (bar, image) = screen.Bar(FillBar.Type.Fill);
        // The field is written directly, not through SetValue, so the first step alone has to
        // bring it to the image.
        bar.value = 0.75f;
        screen.Host.Step();
        Assert.Equal(0.75f, image.FillAmount, 5);
    }

    // The camera sits at the origin looking down the street; at 10 ahead the view is
    // ±10·tan 30° high and that times the 1080/1920 window wide.
    private static readonly float Half = 10f * MathF.Tan(30f * MathF.PI / 180f);

    /// <summary>
    /// Canvas positions count from the centre, so the top right corner of the view is (540, 960).
    /// Clamping keeps the whole label inside: half of 200 by 100 comes off, leaving (440, 910). A
    /// label 2000 wide cannot fit into 1080, so it is centred on that axis.
    /// </summary>
    public static TheoryData<Vector3, bool, Vector2, Vector2> Placements => new()
    {
        { new Vector3(0f, 0f, 10f), false, new Vector2(200, 100), Vector2.Zero },
        { new Vector3(Half * 0.5625f, Half, 10f), false, new Vector2(200, 100), new Vector2(540, 960) },
        { new Vector3(-Half * 0.5625f * 0.5f, -Half * 0.5f, 10f), false, new Vector2(200, 100), new Vector2(-270, -480) },
        { new Vector3(Half * 0.5625f, Half, 10f), true, new Vector2(200, 100), new Vector2(440, 910) },
        { new Vector3(-30f, -30f, 10f), true, new Vector2(200, 100), new Vector2(-440, -910) },
        { new Vector3(0f, 0f, 10f), true, new Vector2(200, 100), Vector2.Zero },
        { new Vector3(Half * 0.5625f, 0f, 10f), true, new Vector2(2000, 100), new Vector2(0, 0) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void World_points_land_on_the_canvas_where_the_camera_sees_them(Vector3 target, bool clamp, Vector2 size, Vector2 expected)
    {
        using var screen = new Screen();
        // WorldToCanvas is not handed a camera and has to find this one. The 60 degree view must
        // match the 30 degree half angle in Half.
        new GameObject("Main Camera").AddComponent<Camera>().FieldOfView = 60f;
        var label = screen.Rect("label", size);
        var at = Korvel.UI.UI.WorldToCanvas(label, target, screen.Canvas.Rect, clamp);
        Assert.Equal(expected.X, at.X, 1);
        Assert.Equal(expected.Y, at.Y, 1);
    }

    [Fact]
    public void Without_a_camera_an_element_stays_at_the_centre()
    {
        using var screen = new Screen();
        var label = screen.Rect("label", new Vector2(10, 10));
        // The target is well off the axis, so a zero result cannot come from an ordinary
        // projection.
        Assert.Equal(Vector2.Zero, Korvel.UI.UI.WorldToCanvas(label, new Vector3(3f, 1f, 8f), screen.Canvas.Rect));
    }
}

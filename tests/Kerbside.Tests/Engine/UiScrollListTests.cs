/*
 * Checks a scroll list's dragging, edge stretch, gliding, wheel input and jumps to a position.
 * MakeList builds a viewport with longer content, and Drag plays a pointer gesture one frame at a
 * time; the tests then read the content's anchored position and the list's normalised position.
 * For vertical lists the position grows as the content moves up, while the normalised value falls
 * from 1 at the top to 0 at the bottom. MakeList hands its harness to the caller, so each test
 * must dispose it.
 */
using System.Numerics;
using Kerbside.Engine.UI;

namespace Kerbside.Tests.Engine;

public sealed class UiScrollListTests
{
    private static readonly Vector2 Middle = new(540, 960);

    /// <summary>A 600 × 600 viewport in the middle of the window over a list 1800 long (1200 hidden).</summary>
    private static (UiHarness Ui, UiScrollList List, UiRect Content) MakeList(UiScrollAxis axis = UiScrollAxis.Vertical, float length = 1800)
    {
        var ui = new UiHarness();
        var view = ui.Add<UiImage>("view");
        view.Rect.SizeDelta = new Vector2(600, 600);
        // A clear image draws nothing visible but still gives the list a surface that the pointer
        // can hit.
        view.Color = Kerbside.Engine.Core.Color.Clear;
        var list = view.GameObject.AddComponent<UiScrollList>();
        list.Axis = axis;
        var content = ui.Rect("content", view.Rect);
        if (axis == UiScrollAxis.Vertical)
        {
            // Stretched along the viewport's top edge, the content takes its width from there, so
            // the zero in SizeDelta means no extra width. The pivot at the top makes an anchored y
            // of 0 the start of the list.
            content.SetAnchors(UiAnchor.TopLeft, UiAnchor.TopRight);
            content.Pivot = UiAnchor.Top;
            content.SizeDelta = new Vector2(0, length);
        }
        else
        {
            // The same layout along the left edge. Scrolling on moves the content left, so
            // horizontal offsets are negative.
            content.SetAnchors(UiAnchor.BottomLeft, UiAnchor.TopLeft);
            content.Pivot = UiAnchor.Left;
            content.SizeDelta = new Vector2(length, 0);
        }
        list.Content = content;
        ui.Host.Step();
        return (ui, list, content);
    }

    /// <summary>
    /// Moves in equal steps, one per frame, so fewer frames over the same distance make a faster
    /// flick. Passing release: false keeps the pointer down, so that a test can read the position
    /// before any glide or spring-back begins.
    /// </summary>
    private static void Drag(UiHarness ui, Vector2 from, Vector2 to, int frames, bool release = true)
    {
        ui.Host.Input.PointerDown(from);
        ui.Host.Step();
        for (var i = 1; i <= frames; i++)
        {
            // The cast keeps the fraction; integer division would give 0 until the last frame and
            // turn the drag into one jump.
            ui.Host.Input.PointerMove(Vector2.Lerp(from, to, i / (float)frames));
            ui.Host.Step();
        }
        if (release)
        {
            ui.Host.Input.PointerUp();
            ui.Host.Step();
        }
    }

    [Fact]
    public void Dragging_moves_the_content_with_the_finger()
    {
        var (ui, list, content) = MakeList();
        using var _ = ui;
        Assert.Equal(1f, list.NormalizedPosition);
        Drag(ui, Middle + new Vector2(0, 140), Middle - new Vector2(0, 160), 10, release: false);
        Assert.True(list.IsDragging);
        // The finger goes up by 300, and the content follows by the full 300 with nothing lost to
        // the start of the drag. Normalised, that is 1 - 300 / 1200 = 0.75.
        Assert.Equal(300f, content.AnchoredPosition.Y, 2);
        Assert.Equal(0.75f, list.NormalizedPosition, 4);
    }

    [Fact]
    public void Pulling_past_an_edge_stretches_and_springs_back_after_the_release()
    {
        var (ui, list, content) = MakeList();
        using var _ = ui;
        Drag(ui, Middle - new Vector2(0, 150), Middle + new Vector2(0, 150), 6, release: false);
        // a rubber band: 300 past the top shows as (1 − 1 / (300 × 0.55 / 600 + 1)) × 600
        Assert.Equal(-(1f - 1f / 1.275f) * 600f, content.AnchoredPosition.Y, 2);
        ui.Host.Input.PointerUp();
        ui.Host.RunSeconds(1);
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);
        Assert.Equal(0f, list.Velocity);

        // Without elasticity the same pull is stopped at the edge, so the offset stays 0 even
        // while the pointer is held.
        list.Elastic = false;
        Drag(ui, Middle - new Vector2(0, 150), Middle + new Vector2(0, 150), 6, release: false);
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);
        ui.Host.Input.PointerUp();
        ui.Host.Step();
    }

    [Fact]
    public void A_flick_glides_on_and_comes_to_rest_inside_the_bounds()
    {
        var (ui, list, content) = MakeList();
        using var _ = ui;
        // 300 pixels in 3 frames leave the list moving at the release. Drag steps one frame after
        // letting go, so the position read next is already past the release.
        Drag(ui, Middle + new Vector2(0, 200), Middle - new Vector2(0, 100), 3);
        var released = content.AnchoredPosition.Y;
        Assert.True(list.Velocity > 0);
        ui.Host.Step();
        Assert.True(content.AnchoredPosition.Y > released);

        // a second, harder flick runs into the bottom and settles there
        Drag(ui, Middle + new Vector2(0, 250), Middle - new Vector2(0, 250), 2);
        ui.Host.RunSeconds(4);
        Assert.Equal(0f, list.Velocity);
        // The content may travel 1800 - 600 = 1200; the small margins here and below allow for
        // rounding, not for rest beyond the edge.
        Assert.InRange(content.AnchoredPosition.Y, 0f, 1200.01f);
        Assert.InRange(list.NormalizedPosition, -0.0001f, 1f);
    }

    [Fact]
    public void The_wheel_scrolls_while_the_pointer_is_over_the_list_and_stops_at_the_ends()
    {
        var (ui, list, content) = MakeList();
        using var _ = ui;
        list.WheelStep = 100;
        ui.Host.Input.PointerMove(Middle);
        // Positive wheel input scrolls towards the top. The list is already there, and the wheel
        // does not stretch past an edge as a drag does.
        ui.Host.Input.Scroll(1);
        ui.Host.Step();
        Assert.Equal(0f, content.AnchoredPosition.Y);
        // Two notches at a step of 100 give 200. The 50 notches further on would add 5000 and are
        // cut off at 1200.
        ui.Host.Input.Scroll(-2);
        ui.Host.Step();
        Assert.Equal(200f, content.AnchoredPosition.Y);
        ui.Host.Input.Scroll(-50);
        ui.Host.Step();
        Assert.Equal(1200f, content.AnchoredPosition.Y, 2);

        // Now outside the viewport, which covers 240 to 840 across and 660 to 1260 down, so three
        // notches up must change nothing.
        ui.Host.Input.PointerMove(new Vector2(50, 50));
        ui.Host.Input.Scroll(3);
        ui.Host.Step();
        Assert.Equal(1200f, content.AnchoredPosition.Y, 2);
    }

    /// <summary>
    /// Vertical offsets are (1 - n) × 1200, so 0.5 gives 600; horizontal ones are -n × 1200, so
    /// 0.25 gives -300. An input of 7 is held to 1, and content of 400 fits the viewport, so it
    /// stays at 0.
    /// </summary>
    [Theory]
    [InlineData(UiScrollAxis.Vertical, 1800, 0f, 1200f)]
    [InlineData(UiScrollAxis.Vertical, 1800, 0.5f, 600f)]
    [InlineData(UiScrollAxis.Vertical, 1800, 7f, 0f)]
    [InlineData(UiScrollAxis.Vertical, 400, 0f, 0f)]
    [InlineData(UiScrollAxis.Horizontal, 1800, 1f, -1200f)]
    [InlineData(UiScrollAxis.Horizontal, 1800, 0.25f, -300f)]
    [InlineData(UiScrollAxis.Horizontal, 400, 1f, 0f)]
    public void Scroll_to_a_normalised_position(UiScrollAxis axis, float length, float normalized, float expected)
    {
        var (ui, list, content) = MakeList(axis, length);
        using var _ = ui;
        list.ScrollTo(normalized);
        var along = axis == UiScrollAxis.Vertical ? content.AnchoredPosition.Y : content.AnchoredPosition.X;
        Assert.Equal(expected, along, 2);
        // and it stays there: nothing pulls it back
        ui.Host.RunSeconds(0.5f);
        along = axis == UiScrollAxis.Vertical ? content.AnchoredPosition.Y : content.AnchoredPosition.X;
        Assert.Equal(expected, along, 2);
        // Shorter content has no hidden length to measure a position against, so the value is
        // checked just for lists that can scroll.
        if (length > 600)
        {
            Assert.Equal(Math.Clamp(normalized, 0f, 1f), list.NormalizedPosition, 4);
        }
    }

    [Fact]
    public void A_disabled_list_does_not_scroll()
    {
        var (ui, list, content) = MakeList();
        using var _ = ui;
        list.Enabled = false;
        Drag(ui, Middle + new Vector2(0, 140), Middle - new Vector2(0, 160), 5);
        // The drag ended at (540, 800), still over the viewport, so an enabled list would have
        // reacted to this wheel input.
        ui.Host.Input.Scroll(-2);
        ui.Host.Step();
        Assert.Equal(0f, content.AnchoredPosition.Y);
    }
}

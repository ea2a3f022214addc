/*
 * Checks two shortcuts over a list of interface drawing commands: LastCover, which gives the index
 * of the last command that hides all before it, or -1, and the pair FillsWindow and Over, which
 * find a rectangle spanning the window and merge two translucent layers into one colour. The tests
 * build commands by hand against a fixed 720 × 1280 window, so no engine runs here. LastCover
 * demands opacity while FillsWindow ignores it.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Tests.Engine;

/// <summary>A screen's own opaque background hides the street and everything drawn before it, and only that.</summary>
public sealed class UiCoverTests
{
    private const float W = 720f;
    private const float H = 1280f;

    private static UiCommand Rect(float x, float y, float w, float h, float alpha = 1f, float radius = 0f, float rotation = 0f) =>
        new() { Kind = UiCommandKind.Rect, Rect = new RectF(x, y, w, h), Color = new Color(0.1f, 0.2f, 0.3f, alpha), Radius = radius, Rotation = rotation };

    /// <summary>
    /// Two rows are stricter than geometry. At one degree, the turned rectangle's edges shift by
    /// about 11 pixels, well within its 50-pixel margin, yet it must not count, so rotation alone
    /// rules a command out. The disc's rectangle would hold a radius of 1080, past the 734 from
    /// centre to corner, and its kind still excludes it. The rounded row passes because its
    /// 20-pixel corners end exactly at the window's corners.
    /// </summary>
    public static TheoryData<string, UiCommand, bool> Backgrounds => new()
    {
        { "the window exactly", Rect(0, 0, W, H), true },
        { "bigger than the window", Rect(-10, -10, W + 20, H + 20), true },
        { "a little dim", Rect(0, 0, W, H, alpha: 0.95f), false },
        { "a pixel short at the bottom", Rect(0, 0, W, H - 1), false },
        { "a pixel short at the left", Rect(1, 0, W - 1, H), false },
        { "rounded corners inside the window", Rect(0, 0, W, H, radius: 20), false },
        { "rounded corners outside the window", Rect(-20, -20, W + 40, H + 40, radius: 20), true },
        { "turned", Rect(-50, -50, W + 100, H + 100, rotation: 1f), false },
        { "an opaque gradient", new UiCommand { Kind = UiCommandKind.GradientRect, Rect = new RectF(0, 0, W, H), Color = Color.White, Color2 = Color.Black }, true },
        { "a gradient fading at its foot", new UiCommand { Kind = UiCommandKind.GradientRect, Rect = new RectF(0, 0, W, H), Color = Color.White, Color2 = new Color(0, 0, 0, 0.5f) }, false },
        { "a disc", new UiCommand { Kind = UiCommandKind.Circle, Rect = new RectF(-W, -H, 3 * W, 3 * H), Color = Color.White }, false },
    };

    [Theory]
    [MemberData(nameof(Backgrounds))]
    public void A_background_covers_the_window_only_when_nothing_behind_it_can_show(string what, UiCommand background, bool covers)
    {
        // The background sits at index 1 between two rectangles too small to cover, so the result
        // is 1 exactly when the background itself qualifies.
        var list = new UiDrawList();
        list.Add(Rect(10, 10, 100, 100));
        list.Add(background);
        list.Add(Rect(20, 20, 50, 50));
        Assert.True(covers == (list.LastCover(W, H) == 1), what);
    }

    [Fact]
    public void The_last_cover_counts_and_a_clipped_one_does_not()
    {
        var list = new UiDrawList();
        Assert.Equal(-1, list.LastCover(W, H));
        // Indices run 0 cover, 1 small, 2 cover, 3 push, 4 clipped cover, 5 pop, 6 small. The
        // answer 2 shows that a later cover beats an earlier one and that index 4 is passed over.
        list.Add(Rect(0, 0, W, H));
        list.Add(Rect(5, 5, 10, 10));
        list.Add(Rect(0, 0, W, H));
        list.Add(new UiCommand { Kind = UiCommandKind.PushClip, Rect = new RectF(0, 0, 100, 100) });
        // clipped, it hides only its clip
        list.Add(Rect(0, 0, W, H));
        list.Add(new UiCommand { Kind = UiCommandKind.PopClip });
        list.Add(Rect(5, 5, 10, 10));
        Assert.Equal(2, list.LastCover(W, H));
    }

    /// <summary>
    /// For half red under half blue, the merged alpha is 1 - 0.5 × 0.5 = 0.75 and the colour is one
    /// third red, two thirds blue; over white both routes give (0.5, 0.25, 0.75). The other rows
    /// take an opaque top layer, which hides the lower one, and a fully clear layer on either side,
    /// which must change nothing.
    /// </summary>
    public static TheoryData<Color, Color> Dims => new()
    {
        { new Color(0.02f, 0.03f, 0.09f, 0.72f), new Color(0.03f, 0.04f, 0.12f, 0.82f) },
        { new Color(1f, 0f, 0f, 0.5f), new Color(0f, 0f, 1f, 0.5f) },
        { new Color(1f, 0f, 0f, 0.5f), new Color(0f, 1f, 0f, 1f) },
        { new Color(0.3f, 0.6f, 0.9f, 0.4f), new Color(0f, 0f, 0f, 0f) },
        { new Color(0f, 0f, 0f, 0f), new Color(0.5f, 0.5f, 0.5f, 0.25f) },
    };

    [Theory]
    [MemberData(nameof(Dims))]
    public void Two_dims_over_the_window_blend_as_their_sum_over_any_picture(Color under, Color over)
    {
        var sum = UiDrawList.Over(under, over);
        foreach (var picture in new[] { Color.Black, Color.White, new Color(0.2f, 0.4f, 0.6f) })
        {
            // what the window's blending does: the new colour by its alpha over what is there
            static Color Blend(Color dst, Color src) => new(
                src.R * src.A + dst.R * (1f - src.A), src.G * src.A + dst.G * (1f - src.A), src.B * src.A + dst.B * (1f - src.A));
            var twice = Blend(Blend(picture, under), over);
            var once = Blend(picture, sum);
            Assert.Equal(twice.R, once.R, 4);
            Assert.Equal(twice.G, once.G, 4);
            Assert.Equal(twice.B, once.B, 4);
        }
    }

    [Fact]
    public void Only_plain_rectangles_over_the_whole_window_fill_it_whatever_their_colour()
    {
        // An alpha of 0.3 still fills: only kind, extent and rotation decide.
        Assert.True(UiDrawList.FillsWindow(Rect(0, 0, W, H, alpha: 0.3f), W, H));
        Assert.False(UiDrawList.FillsWindow(Rect(0, 0, W, H - 5, alpha: 0.3f), W, H));
        Assert.False(UiDrawList.FillsWindow(Rect(0, 0, W, H, rotation: 2f), W, H));
        Assert.False(UiDrawList.FillsWindow(new UiCommand { Kind = UiCommandKind.Circle, Rect = new RectF(0, 0, W, H), Color = Color.White }, W, H));
    }
}

/*
 * Checks how a UiText chooses its font size, breaks its lines, places them and draws them. Tests
 * set a text and a rectangle, then read ResolvedFontSize, Overflows, Lines or the draw commands
 * and compare them with figures worked out from a fixed width per character. The text's own sizes
 * are in canvas units and those in the commands in window pixels, which agree in the default
 * window and differ by half in the 540 × 960 one. The last test builds its own App to pass in a
 * measurer that counts calls.
 */
using System.Numerics;
using Kerbside.Engine;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.UI;

namespace Kerbside.Tests.Engine;

// The headless engine measures text as 0.55 em per character and one em per line, so sizes can be worked out by hand.
public sealed class UiTextTests
{
    private static UiText MakeText(UiHarness ui, string text, float width, float height)
    {
        var t = ui.Add<UiText>("text");
        t.Rect.SizeDelta = new Vector2(width, height);
        t.Text = text;
        return t;
    }

    [Theory]
    // one line of 11 characters: 11 × 0.55 × s ≤ 300 holds up to 49
    [InlineData("HELLO WORLD", 300, 100, false, 10, 80, 49)]
    // wrapped into two lines, 50 fits (two lines of 50 in 100) where one line no longer does
    [InlineData("HELLO WORLD", 300, 100, true, 10, 80, 50)]
    [InlineData("HELLO WORLD", 300, 100, false, 10, 30, 30)]
    // nothing fits: the minimum
    [InlineData("HELLO WORLD", 30, 10, false, 12, 80, 12)]
    // three given lines in 100
    [InlineData("A\nB\nC", 300, 100, true, 10, 80, 33)]
    public void Best_fit_picks_the_largest_whole_size_that_fits(string text, float width, float height, bool wrap, float min, float max, float expected)
    {
        using var ui = new UiHarness();
        var t = MakeText(ui, text, width, height);
        t.WordWrap = wrap;
        t.BestFit = true;
        t.MinFontSize = min;
        t.MaxFontSize = max;
        Assert.Equal(expected, t.ResolvedFontSize);
        var drawn = ui.Commands().Where(c => c.Kind == UiCommandKind.Text).ToList();
        // Assert.All passes on an empty list, so the text must first be shown to draw something. A
        // wrapped text gives a command per line, and they share one size.
        Assert.NotEmpty(drawn);
        Assert.All(drawn, c => Assert.Equal(expected, c.FontSize));
    }

    [Theory]
    // two lines of 40 in 100, each 5 × 0.55 × 40 = 110 wide
    [InlineData("HELLO WORLD", 300, 100, false, 40, true, false, 40)]
    // two lines of 80 are 160 tall
    [InlineData("HELLO WORLD", 300, 100, false, 80, true, true, 80)]
    // one line without wrapping: 11 × 0.55 × 80 = 484 wide
    [InlineData("HELLO WORLD", 300, 100, false, 80, false, true, 80)]
    // the alphabet in 100 at 10 only fits broken in two: cut
    [InlineData("abcdefghijklmnopqrstuvwxyz", 100, 500, false, 10, true, true, 10)]
    // best fit down to its minimum and still too big
    [InlineData("HELLO WORLD", 30, 10, true, 12, true, true, 12)]
    // best fit takes the size at which the word stays whole (20 × 0.55 × 9 = 99), not a larger one that breaks it
    [InlineData("SUPERCALIFRAGILISTIC", 100, 500, true, 5, true, false, 9)]
    [InlineData("", 10, 10, false, 40, true, false, 40)]
    public void A_text_too_big_for_its_rectangle_or_cut_in_a_word_overflows(string text, float width, float height, bool bestFit, float size, bool wrap, bool overflows, float drawnAt)
    {
        using var ui = new UiHarness();
        var t = MakeText(ui, text, width, height);
        t.WordWrap = wrap;
        t.BestFit = bestFit;
        t.FontSize = size;
        // One number serves as the plain font size and as the lower bound of best fit. The upper
        // bound of 40 matters to best fit alone: the cases at 80 are still drawn at 80.
        t.MinFontSize = size;
        t.MaxFontSize = 40;
        Assert.Equal(drawnAt, t.ResolvedFontSize);
        Assert.Equal(overflows, t.Overflows);
    }

    [Fact]
    public void Best_fit_size_is_in_canvas_units_and_drawn_in_window_pixels()
    {
        using var ui = new UiHarness(540, 960);
        var t = MakeText(ui, "HELLO WORLD", 300, 100);
        t.WordWrap = false;
        t.BestFit = true;
        t.MaxFontSize = 80;
        // The fit is worked out on the canvas, so halving the window leaves 49 as it is. The
        // command carries 49 × 0.5 = 24.5, which need not be a whole number.
        Assert.Equal(49, t.ResolvedFontSize);
        var line = Assert.Single(ui.Commands());
        Assert.Equal(24.5f, line.FontSize);
        Assert.Equal(11 * 0.55f * 24.5f, line.Rect.Width, 3);
    }

    [Theory]
    [InlineData("the quick brown fox jumps", 100, true, "the quick brown|fox jumps")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", 100, true, "abcdefghijklmnopqr|stuvwxyz")]
    [InlineData("one\ntwo three", 500, true, "one|two three")]
    [InlineData("one\r\n\r\ntwo", 500, true, "one||two")]
    [InlineData("a  b   ", 500, true, "a  b")]
    [InlineData("a b c d e f g h i j k l m n o p q r s t", 50, false, "a b c d e f g h i j k l m n o p q r s t")]
    [InlineData("", 100, true, "")]
    public void Wrapping_breaks_at_spaces_and_breaks_long_words(string text, float width, bool wrap, string expected)
    {
        using var ui = new UiHarness();
        var t = MakeText(ui, text, width, 500);
        t.FontSize = 10;
        t.WordWrap = wrap;
        // The bars make the breaks visible. At 5.5 a character a width of 100 holds 18: "the quick
        // brown" has 15, and " fox" would make it 19. A \r\n pair is one break, an empty line is
        // kept, and spaces at the end are dropped while those inside stay.
        Assert.Equal(expected, string.Join('|', t.Lines));
        // at 10 units a character is 5.5 wide: wrapped lines stay inside the width
        if (wrap)
        {
            Assert.All(t.Lines, l => Assert.True(l.Length * 5.5f <= width + 0.01f, $"'{l}' is wider than {width}"));
        }
    }

    [Theory]
    [InlineData(UiTextAlign.UpperLeft, 340, 860)]
    [InlineData(UiTextAlign.MiddleCenter, 529, 950)]
    [InlineData(UiTextAlign.LowerRight, 718, 1040)]
    [InlineData(UiTextAlign.LowerLeft, 340, 1040)]
    [InlineData(UiTextAlign.UpperRight, 718, 860)]
    public void Alignment_places_the_lines_in_the_rectangle(UiTextAlign align, float x, float y)
    {
        using var ui = new UiHarness();
        // The rectangle spans 340 to 740 across and 860 to 1060 down, and "ab" at 20 is 22 wide
        // and 20 tall. Centred it starts at 540 − 11 = 529 and 960 − 10 = 950, at the lower right
        // at 740 − 22 = 718 and 1060 − 20 = 1040.
        var t = MakeText(ui, "ab", 400, 200);
        t.FontSize = 20;
        t.Alignment = align;
        var line = Assert.Single(ui.Commands());
        Assert.Equal(x, line.Rect.X, 3);
        Assert.Equal(y, line.Rect.Y, 3);
    }

    [Fact]
    public void Several_lines_stack_downwards_with_the_line_spacing()
    {
        using var ui = new UiHarness();
        var t = MakeText(ui, "one\ntwo\nsix", 400, 400);
        t.FontSize = 20;
        // The spacing stretches the step between lines to 20 × 1.5 = 30 but adds nothing below the
        // last one, so the block is 80 tall and not 90.
        t.LineSpacing = 1.5f;
        t.Alignment = UiTextAlign.MiddleLeft;
        var lines = ui.Commands();
        Assert.Equal(["one", "two", "six"], lines.Select(c => c.Text));
        // a block of 20 + 2 × 30 = 80 centred in 400
        Assert.Equal([760 + 160, 760 + 190, 760 + 220], lines.Select(c => c.Rect.Y));
    }

    [Fact]
    public void Shadow_comes_first_and_outline_and_shadow_fade_with_the_text()
    {
        using var ui = new UiHarness(540, 960);
        var t = MakeText(ui, "GO", 400, 100);
        t.FontSize = 40;
        t.Color = new Color(1, 1, 1, 0.5f);
        t.OutlineWidth = 4;
        t.OutlineColor = Color.Black;
        t.ShadowOffset = new Vector2(6, -6);
        t.ShadowColor = new Color(0, 0, 0, 0.8f);
        var cmds = ui.Commands();
        // The outline travels with the text's command, so there are two commands and not three.
        // The text's alpha of 0.5 scales the other colours: 0.8 × 0.5 = 0.4 for the shadow and 1 ×
        // 0.5 for the outline. The outline width of 4 halves with the window.
        Assert.Equal(2, cmds.Count);
        var (shadow, main) = (cmds[0], cmds[1]);
        Assert.Equal(0.4f, shadow.Color.A, 4);
        Assert.Equal(0.5f, main.Color.A, 4);
        Assert.Equal(0.5f, main.OutlineColor.A, 4);
        Assert.Equal(2f, main.Outline);
        // six canvas units down-right are three window pixels each way
        Assert.Equal(main.Rect.X + 3, shadow.Rect.X, 3);
        Assert.Equal(main.Rect.Y + 3, shadow.Rect.Y, 3);
    }

    /// <summary>
    /// Measures by a fixed rule of half an em per character and counts the calls, so a test can
    /// tell whether a layout was worked out anew or reused.
    /// </summary>
    private sealed class CountingMeasurer : ITextMeasurer
    {
        public int Calls { get; private set; }

        public Vector2 Measure(string text, float fontSize)
        {
            Calls++;
            return new Vector2(text.Length * fontSize * 0.5f, fontSize);
        }
    }

    [Fact]
    public void Lines_are_worked_out_again_only_when_the_text_or_the_rectangle_changes()
    {
        var measurer = new CountingMeasurer();
        using var app = new App(new EngineOptions { CatchHandlerExceptions = false }, text: measurer);
        app.Input.ScreenSize = new Vector2(1080, 1920);
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var t = new GameObject("text", canvas.Transform).AddComponent<UiText>();
        t.Rect.SizeDelta = new Vector2(200, 400);
        t.BestFit = true;
        t.MaxFontSize = 60;
        t.Text = "a few words that wrap over lines";
        var frame = new RenderFrame();
        app.Step();
        app.BuildFrame(frame);
        // Kept for a comparison by reference: the same string object in a later frame shows that
        // the line was not cut out of the text again.
        var first = frame.Ui.Commands[0].Text;
        var calls = measurer.Calls;
        Assert.True(calls > 0);

        for (var i = 0; i < 5; i++)
        {
            app.Step();
            app.BuildFrame(frame);
        }
        Assert.Equal(calls, measurer.Calls);
        Assert.Same(first, frame.Ui.Commands[0].Text);

        t.Rect.SizeDelta = new Vector2(300, 400);
        app.BuildFrame(frame);
        Assert.True(measurer.Calls > calls);
        // The count is taken afresh, so the next check sees the change of text alone and not the
        // resize before it.
        calls = measurer.Calls;
        t.Text = "other words";
        app.BuildFrame(frame);
        Assert.True(measurer.Calls > calls);
        // Joined with a space, the result is the same whether the two words share a line or not.
        Assert.Equal("other words", string.Join(' ', t.Lines));
    }
}

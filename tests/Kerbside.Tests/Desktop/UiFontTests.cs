using Kerbside.Desktop.Text;
using Kerbside.Engine.Core;

namespace Kerbside.Tests.Desktop;

/// <summary>The interface font's atlas without a window: which letters it has, and what stands in for the others.</summary>
public sealed class UiFontTests : IDisposable
{
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "fonts", "Fredoka-Bold.ttf");

    private readonly List<string> _lines = [];

    public UiFontTests()
    {
        GameSession.Begin();
        Log.LineWritten += Listen;
    }

    public void Dispose()
    {
        Log.LineWritten -= Listen;
        GameSession.Begin();
    }

    private void Listen(LogLevel level, string line) => _lines.Add(line);

    [Theory]
    // Romanian ș is past the atlas's letters: drawn without its comma
    [InlineData("Șosea ș", "Sosea s", "U+0219")]
    // ǆ has no letter under an accent: a question mark
    [InlineData("ǆ ok", "? ok", "U+01C6")]
    public void A_letter_outside_the_atlas_is_drawn_as_a_stand_in_and_named_in_the_log_once(string text, string drawn, string named)
    {
        using var font = UiFont.ForMeasuring(UiFont.Rasterise(Shipped, null)!);
        Assert.Equal(drawn, font.Drawable(text));
        Assert.Equal(drawn, font.Drawable(text));
        Assert.Equal(font.Measure(drawn, 40), font.Measure(text, 40));
        Assert.Single(_lines, w => w.Contains(named, StringComparison.Ordinal));
        // a text the atlas covers is handed back as it is
        const string Polish = "ZAŻÓŁĆ GĘŚLĄ JAŹŃ, İĞŞ";
        Assert.Same(Polish, font.Drawable(Polish));
    }

    [Fact]
    public void The_letters_the_shipped_font_lacks_are_named_once_with_the_font_that_draws_them()
    {
        var system = FontLocator.Find();
        using var font = UiFont.ForMeasuring(UiFont.Rasterise(Shipped, system)!);
        // ď takes the caron's own comma-like form, which the shipped font does not draw
        var line = Assert.Single(_lines, w => w.Contains("ď (U+010F)", StringComparison.Ordinal));
        Assert.Contains(system is null ? "no font has" : $"drawn from {system}", line, StringComparison.Ordinal);
        // and the shipped font's own accented letters are not among them
        Assert.DoesNotContain("ą (U+0105)", string.Join('\n', _lines), StringComparison.Ordinal);
    }
}

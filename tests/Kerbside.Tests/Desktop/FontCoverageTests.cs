/*
 * Checks which characters the shipped font can draw, by passing its bytes to FontCoverage.Read and
 * asking the result for code points. One test pins sample characters, another holds the text of
 * the JSON string files against both the atlas list and the font, and a third gives Read damaged
 * bytes. Font, licence and strings are read from beside the test assembly, so they must be copied
 * there first.
 */
using Kerbside.Desktop.Text;

namespace Kerbside.Tests.Desktop;

public sealed class FontCoverageTests
{
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "fonts", "Fredoka-Bold.ttf");

    [Theory]
    [InlineData('A', true)]
    [InlineData('z', true)]
    [InlineData('$', true)]
    [InlineData('0', true)]
    [InlineData('\u00e9', true)] // é
    [InlineData('\u00df', true)] // ß
    [InlineData('\u20ac', true)] // €
    [InlineData('\u2026', true)] // …
    [InlineData('\u0105', true)] // ą
    [InlineData('\u017C', true)] // ż
    [InlineData('\u011F', true)] // ğ
    [InlineData('\u0130', true)] // İ
    [InlineData('\u015F', true)] // ş
    [InlineData('\u0144', true)] // ń
    [InlineData('\u010F', false)] // ď, whose caron is a comma of its own, comes from the system font
    [InlineData('\u2605', false)] // ★ comes from the system font
    [InlineData('\u2713', false)] // ✓
    [InlineData('\u2192', false)] // →
    public void The_shipped_font_maps_letters_and_lacks_the_symbols_taken_from_the_system_font(char c, bool covered)
    {
        var map = FontCoverage.Read(File.ReadAllBytes(Shipped));
        Assert.Equal(covered, map.Contains(c));
    }

    [Fact]
    public void Every_letter_of_every_language_is_in_the_atlas_and_drawn_by_the_shipped_font()
    {
        var atlas = UiFont.Codepoints().ToHashSet();
        var font = FontCoverage.Read(File.ReadAllBytes(Shipped));
        var folder = Path.Combine(AppContext.BaseDirectory, "content", "strings");
        var outside = new List<string>();
        // GetFiles promises no order, so the ordinal sort keeps a failure list the same on every
        // machine.
        foreach (var file in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                // Runes, not chars: a character above U+FFFF is two surrogates in a string but one
                // code point in the lookups.
                foreach (var rune in entry.Value.GetString()!.EnumerateRunes())
                {
                    if (!atlas.Contains(rune.Value) || !font.Contains(rune.Value))
                    {
                        // The atlas is asked first, so a character missing from both is reported
                        // as not in the atlas.
                        outside.Add($"{Path.GetFileName(file)} \"{entry.Name}\": {rune} (U+{rune.Value:X4}){(atlas.Contains(rune.Value) ? " not in the shipped font" : " not in the atlas")}");
                    }
                }
            }
        }
        // Distinct folds a letter repeated within one string into a single line.
        Assert.True(outside.Count == 0, string.Join('\n', outside.Distinct()));
    }

    [Fact]
    public void The_licence_travels_with_the_font()
    {
        var licence = Path.Combine(Path.GetDirectoryName(Shipped)!, "OFL.txt");
        Assert.Contains("SIL OPEN FONT LICENSE Version 1.1", File.ReadAllText(licence));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(300)]
    [InlineData(20000)]
    public void A_cut_short_or_garbled_file_maps_nothing_and_does_not_throw(int keep)
    {
        var whole = File.ReadAllBytes(Shipped);
        Assert.Empty(FontCoverage.Read(whole.AsSpan(0, Math.Min(keep, whole.Length))));
        // At least 16 bytes, so 0 and 11 both give 16 random ones; seeding with keep repeats the
        // same bytes on each run.
        var garbled = new byte[Math.Max(keep, 16)];
        new Random(keep).NextBytes(garbled);
        Assert.Empty(FontCoverage.Read(garbled));
    }
}

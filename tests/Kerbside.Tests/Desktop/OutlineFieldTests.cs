using Kerbside.Desktop.Text;

namespace Kerbside.Tests.Desktop;

/// <summary>The distances around the atlas's letters that its outlines are drawn from.</summary>
public sealed class OutlineFieldTests
{
    private const int Padding = 6;
    private const float Range = 7f;

    /// <summary>A grey-and-alpha atlas with fully covered pixels where the picture has '#'.</summary>
    private static byte[] Atlas(string[] rows)
    {
        var w = rows[0].Length;
        var pixels = new byte[w * rows.Length * 2];
        for (var y = 0; y < rows.Length; y++)
        {
            for (var x = 0; x < w; x++)
            {
                pixels[(y * w + x) * 2] = 255;
                pixels[(y * w + x) * 2 + 1] = rows[y][x] == '#' ? (byte)255 : (byte)0;
            }
        }
        return pixels;
    }

    /// <summary>The distance a grey value stands for, in atlas pixels.</summary>
    private static float Distance(byte[] pixels, int width, int x, int y) => (1f - pixels[(y * width + x) * 2] / 255f) * Range;

    [Theory]
    // on the letter, then straight out from its edge, then on the diagonal (a round outline, not a square one)
    [InlineData(10, 10, 0f)]
    [InlineData(11, 10, 0.5f)]
    [InlineData(13, 10, 2.5f)]
    [InlineData(15, 10, 4.5f)]
    [InlineData(13, 13, 3.74f)]
    [InlineData(14, 14, 5.16f)]
    [InlineData(16, 16, 6.99f)]
    public void Pixels_tell_their_distance_from_the_letter_edge(int x, int y, float expected)
    {
        var rows = Enumerable.Range(0, 24).Select(r => new string('.', 24)).ToArray();
        // a one-pixel letter at (10, 10): its edge is half a pixel out from its middle
        rows[10] = rows[10][..10] + "#" + rows[10][11..];
        var pixels = Atlas(rows);
        OutlineField.Write(pixels, 24, 24, [(10, 10, 1, 1)], Padding, Range);
        Assert.InRange(Distance(pixels, 24, x, y), expected - 0.05f, expected + 0.05f);
        // the letter itself is left as it was drawn
        Assert.Equal(255, pixels[(10 * 24 + 10) * 2 + 1]);
    }

    [Fact]
    public void Each_letter_keeps_to_its_own_box_and_the_rest_of_the_atlas_is_far()
    {
        var rows = Enumerable.Range(0, 12).Select(r => new string('.', 40)).ToArray();
        rows[5] = new string('.', 8) + "#" + new string('.', 20) + "#" + new string('.', 10);
        var pixels = Atlas(rows);
        // the second letter's box is not listed: nothing around it is written
        OutlineField.Write(pixels, 40, 12, [(8, 5, 1, 1)], Padding, Range);
        Assert.Equal(0f, Distance(pixels, 40, 8, 5), 3);
        Assert.Equal(Range, Distance(pixels, 40, 30, 5), 3);
        Assert.Equal(Range, Distance(pixels, 40, 29, 5), 3);
        // beyond the letter's padded box, even near it, counts as far
        Assert.Equal(Range, Distance(pixels, 40, 8 + Padding + 1, 5), 3);
    }

    [Fact]
    public void A_partly_covered_pixel_outside_the_letter_is_nearer_than_a_bare_one()
    {
        var rows = Enumerable.Range(0, 16).Select(r => new string('.', 16)).ToArray();
        rows[8] = new string('.', 8) + "#" + new string('.', 7);
        var pixels = Atlas(rows);
        // the letter's smoothed rim: a quarter covered
        pixels[(8 * 16 + 9) * 2 + 1] = 64;
        pixels[(8 * 16 + 7) * 2 + 1] = 0;
        OutlineField.Write(pixels, 16, 16, [(8, 8, 2, 1)], Padding, Range);
        Assert.True(Distance(pixels, 16, 9, 8) < Distance(pixels, 16, 7, 8));
    }
}

using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Kerbside.Desktop.Text;

/// <summary>
/// The outlines of the interface's letters come from the font atlas itself: around every letter, its grey
/// channel holds how far each pixel lies from the letter's edge (white on and inside the letter, black at
/// <c>range</c> pixels and beyond), while the alpha channel keeps the letter as it was drawn. An outline of any
/// width up to the padding is then one more pass over the letters instead of eight shifted copies of them.
/// </summary>
internal static class OutlineField
{
    /// <summary>"No letter near": far beyond any distance in a letter's box, and small enough that the sums below stay exact.</summary>
    private const float Far = 1e6f;

    /// <summary>Writes the distances into a grey-and-alpha atlas around each of its letters' boxes.</summary>
    public static unsafe void Write(Image atlas, Rectangle* boxes, int count, int padding, float range)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Data is null)
        {
            return;
        }
        var pixels = new Span<byte>(atlas.Data, atlas.Width * atlas.Height * 2);
        var list = new (int X, int Y, int W, int H)[count];
        for (var i = 0; i < count; i++)
        {
            list[i] = ((int)boxes[i].X, (int)boxes[i].Y, (int)boxes[i].Width, (int)boxes[i].Height);
        }
        Write(pixels, atlas.Width, atlas.Height, list, padding, range);
    }

    /// <summary>
    /// The distances around each box (grown by the padding), from the pixels at least half covered; the pixels
    /// of the atlas outside every grown box count as far away.
    /// </summary>
    public static void Write(Span<byte> grayAlpha, int width, int height, IReadOnlyList<(int X, int Y, int W, int H)> boxes, int padding, float range)
    {
        for (var i = 0; i < width * height; i++)
        {
            grayAlpha[i * 2] = 0;
        }
        var length = grayAlpha.Length;
        unsafe
        {
            fixed (byte* start = grayAlpha)
            {
                var address = (nint)start;
                // the grown boxes do not overlap: every letter is worked out on its own
                Parallel.For(0, boxes.Count, i =>
                {
                    var pixels = new Span<byte>((void*)address, length);
                    var (bx, by, bw, bh) = boxes[i];
                    var x0 = Math.Max(0, bx - padding);
                    var y0 = Math.Max(0, by - padding);
                    var x1 = Math.Min(width, bx + bw + padding);
                    var y1 = Math.Min(height, by + bh + padding);
                    if (x1 > x0 && y1 > y0)
                    {
                        Region(pixels, width, x0, y0, x1 - x0, y1 - y0, range);
                    }
                });
            }
        }
    }

    // made once at the launch, on a worker: compiled optimised at once, not first in the quick tier
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Region(Span<byte> pixels, int stride, int x0, int y0, int w, int h, float range)
    {
        var field = new float[w * h];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                field[y * w + x] = pixels[((y0 + y) * stride + x0 + x) * 2 + 1] >= 128 ? 0f : Far;
            }
        }
        var n = Math.Max(w, h);
        var line = new float[n];
        var result = new float[n];
        var hull = new int[n];
        var bounds = new float[n + 1];
        for (var x = 0; x < w; x++)
        {
            for (var y = 0; y < h; y++)
            {
                line[y] = field[y * w + x];
            }
            SquaredDistances(line, h, result, hull, bounds);
            for (var y = 0; y < h; y++)
            {
                field[y * w + x] = result[y];
            }
        }
        for (var y = 0; y < h; y++)
        {
            Array.Copy(field, y * w, line, 0, w);
            SquaredDistances(line, w, result, hull, bounds);
            Array.Copy(result, 0, field, y * w, w);
        }
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var at = ((y0 + y) * stride + x0 + x) * 2;
                var alpha = pixels[at + 1];
                // the edge lies half a pixel out from the nearest covered pixel's middle; a pixel partly
                // covered is nearer still
                var d = MathF.Max(0f, MathF.Sqrt(field[y * w + x]) - 0.5f);
                if (alpha is > 0 and < 128)
                {
                    d = MathF.Min(d, (128 - alpha) / 255f);
                }
                pixels[at] = (byte)(255f * (1f - Math.Clamp(d / range, 0f, 1f)) + 0.5f);
            }
        }
    }

    /// <summary>
    /// The squared distance of every place on a line to the nearest place whose value is 0, each place
    /// starting at its value (0 or far): the lower envelope of parabolas, in one pass each way.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void SquaredDistances(float[] f, int n, float[] d, int[] v, float[] z)
    {
        var k = 0;
        v[0] = 0;
        z[0] = float.NegativeInfinity;
        z[1] = float.PositiveInfinity;
        for (var q = 1; q < n; q++)
        {
            var s = Meet(f, q, v[k]);
            while (s <= z[k])
            {
                k--;
                s = Meet(f, q, v[k]);
            }
            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = float.PositiveInfinity;
        }
        k = 0;
        for (var q = 0; q < n; q++)
        {
            while (z[k + 1] < q)
            {
                k++;
            }
            var p = v[k];
            d[q] = (q - p) * (q - p) + f[p];
        }
    }

    /// <summary>Where the parabolas rising from places q and p meet.</summary>
    private static float Meet(float[] f, int q, int p) => (f[q] + q * q - (f[p] + p * p)) / (2f * (q - p));
}

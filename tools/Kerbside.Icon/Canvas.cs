using System.Numerics;

namespace Kerbside.Icon;

/// <summary>A colour with straight (not premultiplied) alpha, each part 0 to 1.</summary>
internal readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static Rgba Bytes(byte r, byte g, byte b, float a = 1f) => new(r / 255f, g / 255f, b / 255f, a);

    public Rgba WithAlpha(float a) => this with { A = a };
}

/// <summary>
/// A square picture drawn in unit coordinates (0 to 1 across, y downwards), shape by shape: each shape is a signed
/// distance (negative inside) and is painted over what is there with its edge smoothed over about a pixel, so the
/// same art is drawn sharp at every size.
/// </summary>
internal sealed class Canvas
{
    private readonly float[] _pixels;

    public Canvas(int size)
    {
        Size = size;
        _pixels = new float[size * size * 4];
    }

    public int Size { get; }

    /// <summary>One pixel in unit coordinates.</summary>
    public float Pixel => 1f / Size;

    /// <summary>
    /// Paints the shape <paramref name="distance"/> in <paramref name="colour"/>, its edge smoothed over
    /// <paramref name="soft"/> pixels (more for a shadow), only where <paramref name="clip"/> (another shape) covers.
    /// </summary>
    public void Fill(Func<Vector2, float> distance, Rgba colour, float soft = 1f, Func<Vector2, float>? clip = null) =>
        Fill(distance, _ => colour, soft, clip);

    /// <summary>As <see cref="Fill(Func{Vector2, float}, Rgba, float, Func{Vector2, float}?)"/>, with a colour that changes over the picture.</summary>
    public void Fill(Func<Vector2, float> distance, Func<Vector2, Rgba> colour, float soft = 1f, Func<Vector2, float>? clip = null)
    {
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var p = new Vector2((x + 0.5f) / Size, (y + 0.5f) / Size);
                var cover = Cover(distance(p), soft);
                if (clip is not null)
                {
                    cover *= Cover(clip(p), 1f);
                }
                if (cover <= 0f)
                {
                    continue;
                }
                var c = colour(p);
                var a = cover * c.A;
                var i = (y * Size + x) * 4;
                _pixels[i] = c.R * a + _pixels[i] * (1f - a);
                _pixels[i + 1] = c.G * a + _pixels[i + 1] * (1f - a);
                _pixels[i + 2] = c.B * a + _pixels[i + 2] * (1f - a);
                _pixels[i + 3] = a + _pixels[i + 3] * (1f - a);
            }
        }
    }

    /// <summary>The picture as rows of 8-bit red, green, blue and alpha (straight alpha).</summary>
    public byte[] ToRgba()
    {
        var bytes = new byte[Size * Size * 4];
        for (var i = 0; i < bytes.Length; i += 4)
        {
            var a = _pixels[i + 3];
            if (a <= 0f)
            {
                continue;
            }
            bytes[i] = Byte(_pixels[i] / a);
            bytes[i + 1] = Byte(_pixels[i + 1] / a);
            bytes[i + 2] = Byte(_pixels[i + 2] / a);
            bytes[i + 3] = Byte(a);
        }
        return bytes;
    }

    private float Cover(float distance, float soft) => Math.Clamp(0.5f - distance * Size / soft, 0f, 1f);

    private static byte Byte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}

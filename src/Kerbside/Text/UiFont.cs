using System.Numerics;
using System.Text;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Raylib_cs;

namespace Kerbside.Desktop.Text;

/// <summary>
/// The interface font: a system TrueType font rasterised large and drawn scaled down with mipmaps, or
/// raylib's small built-in font when none loads. Measures text exactly as it is drawn.
/// </summary>
public sealed unsafe class UiFont : ITextMeasurer, IDisposable
{
    /// <summary>Glyph height in the atlas; big enough for the largest titles, mipmapped for small labels.</summary>
    public const int AtlasSize = 96;

    private byte[] _utf8 = new byte[256];
    private bool _disposed;

    private UiFont(Font font, bool builtIn, string source)
    {
        Font = font;
        IsBuiltIn = builtIn;
        Source = source;
    }

    public Font Font { get; }

    /// <summary>True when no TrueType font could be loaded and raylib's bitmap font stands in.</summary>
    public bool IsBuiltIn { get; }

    /// <summary>The font file, or "built-in".</summary>
    public string Source { get; }

    /// <summary>Latin-1 and the symbols the interface uses (stars, arrows, checks, dashes, quotes, euro).</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++)
        {
            list.Add(c);
        }
        for (var c = 160; c <= 255; c++)
        {
            list.Add(c);
        }
        list.AddRange([
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192,
            0x2193, 0x221E, 0x2605, 0x2606, 0x2665, 0x2713, 0x2714, 0x2715, 0x2716, 0x25B6, 0x25C0, 0x25CF,
        ]);
        return [.. list];
    }

    /// <summary>Loads the best system font, or falls back to the built-in one with a log line. Needs the window.</summary>
    public static UiFont Load(string? path)
    {
        var fallback = Raylib.GetFontDefault();
        if (path is null)
        {
            Log.Warning("no TrueType font found: the interface uses raylib's built-in font");
            return new UiFont(fallback, true, "built-in");
        }
        var codepoints = Codepoints();
        var font = Raylib.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
        // raylib answers a failed load with its default font instead of an error.
        if (font.Texture.Id == 0 || font.Texture.Id == fallback.Texture.Id || font.GlyphCount != codepoints.Length)
        {
            if (font.Texture.Id != 0 && font.Texture.Id != fallback.Texture.Id)
            {
                Raylib.UnloadFont(font);
            }
            Log.Warning($"the font '{path}' did not load: the interface uses raylib's built-in font");
            return new UiFont(fallback, true, "built-in");
        }
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        Log.Info($"interface font: {path}");
        return new UiFont(font, false, path);
    }

    /// <summary>Letter spacing at a size: the built-in bitmap font needs raylib's one pixel per ten.</summary>
    public float Spacing(float fontSize) => IsBuiltIn ? fontSize / 10f : 0f;

    public Vector2 Measure(string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0)
        {
            return new Vector2(0, Math.Max(0, fontSize));
        }
        fixed (byte* p = Encode(text))
        {
            return Raylib.MeasureTextEx(Font, (sbyte*)p, fontSize, Spacing(fontSize));
        }
    }

    /// <summary>Draws one line at its top-left corner.</summary>
    public void Draw(string text, Vector2 position, float fontSize, Raylib_cs.Color color)
    {
        fixed (byte* p = Encode(text))
        {
            Raylib.DrawTextEx(Font, (sbyte*)p, position, fontSize, Spacing(fontSize), color);
        }
    }

    /// <summary>Draws one line with an outline made of offset copies behind it.</summary>
    public void DrawOutlined(string text, Vector2 position, float fontSize, Raylib_cs.Color color, float outline, Raylib_cs.Color outlineColor)
    {
        fixed (byte* p = Encode(text))
        {
            var spacing = Spacing(fontSize);
            if (outline > 0 && outlineColor.A > 0)
            {
                var d = outline * 0.7071f;
                ReadOnlySpan<Vector2> offsets = [new(-outline, 0), new(outline, 0), new(0, -outline), new(0, outline), new(-d, -d), new(d, -d), new(-d, d), new(d, d)];
                foreach (var o in offsets)
                {
                    Raylib.DrawTextEx(Font, (sbyte*)p, position + o, fontSize, spacing, outlineColor);
                }
            }
            Raylib.DrawTextEx(Font, (sbyte*)p, position, fontSize, spacing, color);
        }
    }

    /// <summary>The text as zero-terminated UTF-8 in a reused buffer (text is drawn every frame: no garbage).</summary>
    private byte[] Encode(string text)
    {
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (needed > _utf8.Length)
        {
            _utf8 = new byte[Math.Max(needed, _utf8.Length * 2)];
        }
        var n = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[n] = 0;
        return _utf8;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        if (!IsBuiltIn)
        {
            Raylib.UnloadFont(Font);
        }
    }
}

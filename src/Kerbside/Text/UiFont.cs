using System.Numerics;
using System.Text;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Raylib_cs;

namespace Kerbside.Desktop.Text;

/// <summary>
/// The interface font: the game's rounded display font (or a system TrueType font) rasterised large and drawn
/// scaled down with mipmaps, or raylib's small built-in font when none loads. Measures text exactly as it is drawn.
/// </summary>
public sealed unsafe class UiFont : ITextMeasurer, IDisposable
{
    /// <summary>Glyph height in the atlas; big enough for the largest titles, mipmapped for small labels.</summary>
    public const int AtlasSize = 96;

    private byte[] _utf8 = new byte[256];
    private bool _disposed;
    private Shader? _textShader;
    private bool _textMode;

    /// <summary>The atlas with its outline distances, being made on a worker.</summary>
    private Task<Image>? _withOutlines;

    /// <summary>The atlas picture the outline distances are to be worked out on, until they are begun.</summary>
    private Image? _outlineAtlas;

    /// <summary>The characters the atlas has a glyph for; any other is drawn as a stand-in (<see cref="Drawable"/>).</summary>
    private readonly HashSet<int> _inAtlas = [];

    /// <summary>The characters already told of in the log as missing from the atlas.</summary>
    private readonly HashSet<int> _reported = [];

    private readonly StringBuilder _standIns = new();

    /// <summary>Made by <see cref="ForMeasuring"/>: glyph metrics without a texture.</summary>
    private readonly bool _measureOnly;

    private UiFont(Font font, bool builtIn, string source, bool measureOnly = false)
    {
        Font = font;
        IsBuiltIn = builtIn;
        Source = source;
        _measureOnly = measureOnly;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            _inAtlas.Add(font.Glyphs[i].Value);
        }
    }

    /// <summary>Whether outlines come from the atlas's distances in one pass (else from shifted copies).</summary>
    public bool OutlinesFromAtlas => _textShader is not null;

    public Font Font { get; private set; }

    /// <summary>True when no TrueType font could be loaded and raylib's bitmap font stands in.</summary>
    public bool IsBuiltIn { get; }

    /// <summary>The font file, or "built-in".</summary>
    public string Source { get; }

    /// <summary>The letters the interface draws: Latin-1 and Latin Extended-A (every Latin letter of the game's languages).</summary>
    public static readonly (int First, int Last)[] LetterRanges = [(0x20, 0x7E), (0xA0, 0xFF), (0x100, 0x17F)];

    /// <summary>The symbols the interface uses besides letters: dashes, quotes, ellipsis, euro, arrows, stars, checks.</summary>
    public static readonly int[] Symbols =
    [
        0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192,
        0x2193, 0x221E, 0x2605, 0x2606, 0x2665, 0x2713, 0x2714, 0x2715, 0x2716, 0x25B6, 0x25C0, 0x25CF,
    ];

    /// <summary>Every character the atlas is made for: <see cref="LetterRanges"/> and <see cref="Symbols"/>.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        foreach (var (first, last) in LetterRanges)
        {
            for (var c = first; c <= last; c++)
            {
                list.Add(c);
            }
        }
        list.AddRange(Symbols);
        return [.. list];
    }

    /// <summary>
    /// Loads the interface font: the game's own when it is there, with the characters it lacks taken from the
    /// system font; the system font alone when the game's is missing or unreadable; raylib's built-in font when
    /// neither loads (each step down with a log line). Needs the window.
    /// </summary>
    public static UiFont Load(string? path, string? fallbackPath = null) => Finish(Rasterise(path, fallbackPath));


    /// <summary>The glyphs of a font drawn into an atlas picture, not yet on the graphics card.</summary>
    public sealed class Rasterised
    {
        internal Rasterised(string path, string? extraPath, int[] borrowed, int[] missing, GlyphInfo* glyphs, Rectangle* recs, int count, Image atlas)
        {
            Path = path;
            ExtraPath = extraPath;
            Borrowed = borrowed;
            Missing = missing;
            Glyphs = glyphs;
            Recs = recs;
            Count = count;
            Atlas = atlas;
        }

        public string Path { get; }

        internal string? ExtraPath { get; }

        /// <summary>The characters whose glyphs come from the second font.</summary>
        internal int[] Borrowed { get; }

        /// <summary>The characters wanted that neither font has: they are drawn as stand-ins.</summary>
        internal int[] Missing { get; }

        internal GlyphInfo* Glyphs { get; }

        internal Rectangle* Recs { get; }

        internal int Count { get; }

        internal Image Atlas { get; }
    }

    /// <summary>
    /// The part of <see cref="Load"/> that needs no window: reading the font files and drawing the glyphs into
    /// the atlas picture. A launch does it on a worker while the window opens; <see cref="Finish"/> does the rest.
    /// </summary>
    public static Rasterised? Rasterise(string? path, string? fallbackPath)
    {
        foreach (var (main, extra) in new[] { (path, fallbackPath), (fallbackPath, null) })
        {
            if (main is null || !File.Exists(main))
            {
                continue;
            }
            if (TryRasterise(main, extra) is { } drawn)
            {
                return drawn;
            }
            Log.Warning($"the font '{main}' did not load");
        }
        return null;
    }

    /// <summary>
    /// Puts a rasterised font on the graphics card; raylib's built-in font when there is none or it fails there. With
    /// <paramref name="outlinesLater"/> the outline distances wait for <see cref="BeginOutlines()"/> (a launch starts
    /// them once its first frame is up, so that they do not share the processor with it).
    /// </summary>
    public static UiFont Finish(Rasterised? drawn, bool outlinesLater = false)
    {
        var builtIn = Raylib.GetFontDefault();
        if (drawn is not null)
        {
            var f = FontOf(drawn);
            f.Texture = Raylib.LoadTextureFromImage(drawn.Atlas);
            if (f.Texture.Id != 0 && f.Texture.Id != builtIn.Texture.Id)
            {
                Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
                TellCoverage(drawn);
                var font = new UiFont(f, false, drawn.Path) { _outlineAtlas = drawn.Atlas };
                if (!outlinesLater)
                {
                    font.BeginOutlines();
                }
                return font;
            }
            Raylib.UnloadImage(drawn.Atlas);
            Raylib.UnloadFontData(drawn.Glyphs, drawn.Count);
            Raylib.MemFree(drawn.Recs);
            Log.Warning($"the font '{drawn.Path}' did not load");
        }
        Log.Warning("no TrueType font loaded: the interface uses raylib's built-in font");
        return new UiFont(builtIn, true, "built-in");
    }

    /// <summary>
    /// The font's glyph metrics without a window or a texture: text is measured exactly as the window measures it
    /// (headless layout checks). Such a font draws nothing.
    /// </summary>
    public static UiFont ForMeasuring(Rasterised drawn)
    {
        Raylib.UnloadImage(drawn.Atlas);
        TellCoverage(drawn);
        return new UiFont(FontOf(drawn), false, drawn.Path, measureOnly: true);
    }

    /// <summary>The raylib font of the glyphs, without its texture.</summary>
    private static Font FontOf(Rasterised drawn) => new()
    {
        BaseSize = AtlasSize,
        GlyphCount = drawn.Count,
        GlyphPadding = Padding,
        Glyphs = drawn.Glyphs,
        Recs = drawn.Recs,
    };

    /// <summary>Which font the glyphs come from, once a launch: the letters taken from the second font and those neither has are named.</summary>
    private static void TellCoverage(Rasterised drawn)
    {
        var symbols = drawn.Borrowed.Count(c => Array.IndexOf(Symbols, c) >= 0);
        Log.Info(drawn.Borrowed.Length > 0
            ? $"interface font: {drawn.Path} ({symbols} symbols from {drawn.ExtraPath})"
            : $"interface font: {drawn.Path}");
        var letters = drawn.Borrowed.Where(c => Array.IndexOf(Symbols, c) < 0).ToArray();
        if (letters.Length > 0)
        {
            Log.Info($"the interface font has no {Named(letters)}: drawn from {drawn.ExtraPath}");
        }
        if (drawn.Missing.Length > 0)
        {
            Log.Warning($"no font has {Named(drawn.Missing)}: drawn as the nearest letter, or '?'");
        }
    }

    private static string Named(int[] codepoints) =>
        string.Join(" ", codepoints.Select(c => $"{char.ConvertFromUtf32(c)} (U+{c:X4})"));

    /// <summary>What is drawn around each letter's own box; the letters stand <see cref="AtlasPadding"/> apart.</summary>
    private const int Padding = 4;

    /// <summary>Room around each letter in the atlas, where its outline's distances are kept.</summary>
    public const int AtlasPadding = 10;

    /// <summary>The farthest distance from a letter's edge the atlas tells apart, in atlas pixels.</summary>
    public const float OutlineRange = AtlasPadding + 1;

    /// <summary>The widest outline the atlas can draw, in atlas pixels: a little room is kept for smoothing.</summary>
    public const float MaxOutline = AtlasPadding - 0.5f;

    private static Rasterised? TryRasterise(string path, string? extraPath)
    {
        byte[] data;
        byte[]? extra = null;
        try
        {
            data = File.ReadAllBytes(path);
            if (extraPath is not null && File.Exists(extraPath))
            {
                extra = File.ReadAllBytes(extraPath);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"the font '{path}' could not be read: {e.Message}");
            return null;
        }
        var wanted = Codepoints();
        var covered = FontCoverage.Read(data);
        if (covered.Count == 0)
        {
            return null;
        }
        var own = wanted.Where(covered.Contains).ToArray();
        var lacking = wanted.Where(c => !covered.Contains(c)).ToArray();
        var extraCovered = extra is null ? [] : FontCoverage.Read(extra);
        var missing = lacking.Where(c => !extraCovered.Contains(c)).ToArray();
        lacking = [.. lacking.Where(extraCovered.Contains)];
        return Build(path, extraPath, data, own, extra, lacking, missing);
    }

    /// <summary>One atlas of the main font's glyphs and the second font's for the characters the main one lacks.</summary>
    private static Rasterised? Build(string path, string? extraPath, byte[] main, int[] own, byte[]? extra, int[] lacking, int[] missing)
    {
        GlyphInfo* mainGlyphs;
        fixed (byte* d = main)
        fixed (int* c = own)
        {
            mainGlyphs = Raylib.LoadFontData(d, main.Length, AtlasSize, c, own.Length, FontType.Default);
        }
        if (mainGlyphs is null)
        {
            return null;
        }
        GlyphInfo* extraGlyphs = null;
        if (extra is not null && lacking.Length > 0)
        {
            fixed (byte* d = extra)
            fixed (int* c = lacking)
            {
                extraGlyphs = Raylib.LoadFontData(d, extra.Length, AtlasSize, c, lacking.Length, FontType.Default);
            }
        }
        var extraCount = extraGlyphs is null ? 0 : lacking.Length;
        var count = own.Length + extraCount;
        // raylib frees the glyph table with the font: it must come from raylib's allocator
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(count * sizeof(GlyphInfo)));
        for (var i = 0; i < own.Length; i++)
        {
            glyphs[i] = mainGlyphs[i];
        }
        for (var i = 0; i < extraCount; i++)
        {
            glyphs[own.Length + i] = extraGlyphs[i];
        }
        // the glyph images now belong to the merged table
        Raylib.MemFree(mainGlyphs);
        if (extraGlyphs is not null)
        {
            Raylib.MemFree(extraGlyphs);
        }
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, count, AtlasSize, AtlasPadding, 0);
        // the smaller sizes for small labels are made here too, off the window's thread
        Raylib.ImageMipmaps(&atlas);
        return new Rasterised(path, extraPath, extraCount > 0 ? lacking : [], extraCount > 0 ? missing : [.. missing, .. lacking], glyphs, recs, count, atlas);
    }

    /// <summary>
    /// The outline distances take a tenth of a second and more on a small machine, and the loading screen
    /// must not wait for them: they are worked out on a worker from the atlas picture, and until they are on
    /// the graphics card (<see cref="Refresh"/>) outlines are drawn as shifted copies.
    /// </summary>
    public void BeginOutlines()
    {
        if (_outlineAtlas is not { } atlas)
        {
            return;
        }
        _outlineAtlas = null;
        var recs = Font.Recs;
        var count = Font.GlyphCount;
        _withOutlines = BackgroundWork.Run("font outlines", () =>
        {
            var image = atlas;
            OutlineField.Write(image, recs, count, AtlasPadding, OutlineRange);
            // the smaller sizes again, now with the distances
            image.Mipmaps = 1;
            Raylib.ImageMipmaps(&image);
            return image;
        });
    }

    /// <summary>
    /// Called before a frame's interface is drawn: once the outline distances are ready, the atlas that has them
    /// takes the place of the first one and outlines are drawn from them in one pass.
    /// </summary>
    public void Refresh()
    {
        if (_withOutlines is not { IsCompleted: true } work)
        {
            return;
        }
        _withOutlines = null;
        if (!work.IsCompletedSuccessfully)
        {
            Log.Warning($"the font's outlines could not be prepared: they are drawn as shifted copies ({work.Exception?.GetBaseException().Message})");
            return;
        }
        var image = work.Result;
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (texture.Id == 0 || TextShader.Load() is not { } shader)
        {
            if (texture.Id != 0)
            {
                Raylib.UnloadTexture(texture);
            }
            return;
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        var font = Font;
        Raylib.UnloadTexture(font.Texture);
        font.Texture = texture;
        Font = font;
        _textShader = shader;
    }

    /// <summary>Letter spacing at a size: the built-in bitmap font needs raylib's one pixel per ten.</summary>
    public float Spacing(float fontSize) => IsBuiltIn ? fontSize / 10f : 0f;

    public Vector2 Measure(string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0)
        {
            return new Vector2(0, Math.Max(0, fontSize));
        }
        fixed (byte* p = Encode(Drawable(text)))
        {
            return Raylib.MeasureTextEx(Font, (sbyte*)p, fontSize, Spacing(fontSize));
        }
    }

    /// <summary>Draws one line at its top-left corner.</summary>
    public void Draw(string text, Vector2 position, float fontSize, Raylib_cs.Color color)
    {
        fixed (byte* p = Encode(Drawable(text)))
        {
            Raylib.DrawTextEx(Font, (sbyte*)p, position, fontSize, Spacing(fontSize), color);
        }
    }

    /// <summary>
    /// Draws one line with an outline behind it: from the atlas's distances in one pass when the text shader is
    /// there (see <see cref="OutlineField"/>), else as eight shifted copies.
    /// </summary>
    public void DrawOutlined(string text, Vector2 position, float fontSize, Raylib_cs.Color color, float outline, Raylib_cs.Color outlineColor)
    {
        var local = _textShader is not null && !_textMode;
        if (local)
        {
            BeginText();
        }
        text = Drawable(text);
        fixed (byte* p = Encode(text))
        {
            var spacing = Spacing(fontSize);
            if (outline > 0 && outlineColor.A > 0)
            {
                if (_textShader is not null)
                {
                    DrawOutline(text, position, fontSize, spacing, outline, outlineColor);
                }
                else
                {
                    var d = outline * 0.7071f;
                    ReadOnlySpan<Vector2> offsets = [new(-outline, 0), new(outline, 0), new(0, -outline), new(0, outline), new(-d, -d), new(d, -d), new(-d, d), new(d, d)];
                    foreach (var o in offsets)
                    {
                        Raylib.DrawTextEx(Font, (sbyte*)p, position + o, fontSize, spacing, outlineColor);
                    }
                }
            }
            Raylib.DrawTextEx(Font, (sbyte*)p, position, fontSize, spacing, color);
        }
        if (local)
        {
            EndText();
        }
    }

    /// <summary>
    /// From here the interface's letters are drawn with the text shader (a no-op without it): letters as
    /// always, and the outline quads of <see cref="DrawOutlined"/>. Shapes must not be drawn before
    /// <see cref="EndText"/>.
    /// </summary>
    public void BeginText()
    {
        if (_textShader is { } shader && !_textMode)
        {
            Raylib.BeginShaderMode(shader);
            _textMode = true;
        }
    }

    public void EndText()
    {
        if (_textMode)
        {
            Raylib.EndShaderMode();
            _textMode = false;
        }
    }

    /// <summary>
    /// The outline of a line: each letter's box grown by the outline, drawn from the atlas's distances. The
    /// outline's width rides in the texture coordinates (see <see cref="TextShader"/>), so that letters and
    /// outlines of any width share one draw.
    /// </summary>
    private void DrawOutline(string text, Vector2 position, float fontSize, float spacing, float outline, Raylib_cs.Color color)
    {
        var scale = fontSize / Font.BaseSize;
        var reach = Math.Clamp(outline / scale, 0f, MaxOutline);
        var grow = MathF.Min(AtlasPadding, MathF.Ceiling(reach + 1.5f));
        var step = MathF.Round(reach * TextShader.ReachSteps);
        var shift = 2f * (1f + step) + TextShader.Margin;
        var texture = Font.Texture;
        float tw = texture.Width;
        float th = texture.Height;
        var x = 0f;
        var y = 0f;
        Rlgl.SetTexture(texture.Id);
        foreach (var rune in text.EnumerateRunes())
        {
            var codepoint = rune.Value;
            if (codepoint == '\n')
            {
                y += fontSize + LineSpacing;
                x = 0f;
                continue;
            }
            var index = Raylib.GetGlyphIndex(Font, codepoint);
            var glyph = Font.Glyphs[index];
            var rec = Font.Recs[index];
            if (codepoint != ' ' && codepoint != '\t')
            {
                var sx = rec.X - grow;
                var sy = rec.Y - grow;
                var sw = rec.Width + 2 * grow;
                var sh = rec.Height + 2 * grow;
                var dx = position.X + x + (glyph.OffsetX - grow) * scale;
                var dy = position.Y + y + (glyph.OffsetY - grow) * scale;
                var dw = sw * scale;
                var dh = sh * scale;
                var u0 = sx / tw + shift;
                var u1 = (sx + sw) / tw + shift;
                var v0 = sy / th;
                var v1 = (sy + sh) / th;
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                Rlgl.Normal3f(0f, 0f, 1f);
                Rlgl.TexCoord2f(u0, v0);
                Rlgl.Vertex2f(dx, dy);
                Rlgl.TexCoord2f(u0, v1);
                Rlgl.Vertex2f(dx, dy + dh);
                Rlgl.TexCoord2f(u1, v1);
                Rlgl.Vertex2f(dx + dw, dy + dh);
                Rlgl.TexCoord2f(u1, v0);
                Rlgl.Vertex2f(dx + dw, dy);
                Rlgl.End();
            }
            x += (glyph.AdvanceX == 0 ? rec.Width : glyph.AdvanceX) * scale + spacing;
        }
        Rlgl.SetTexture(0);
    }

    /// <summary>raylib's space between lines of one text.</summary>
    private const float LineSpacing = 2f;

    /// <summary>
    /// The text with every character the atlas lacks put as a stand-in: its letter without the accent when the
    /// atlas has that, else '?'. Each missing character is named in the log once. A text the atlas covers is
    /// handed back as it is (no garbage).
    /// </summary>
    internal string Drawable(string text)
    {
        var covered = true;
        foreach (var c in text)
        {
            if (!_inAtlas.Contains(c) && c is not '\n' and not '\t')
            {
                covered = false;
                break;
            }
        }
        if (covered)
        {
            return text;
        }
        _standIns.Clear();
        foreach (var rune in text.EnumerateRunes())
        {
            if (_inAtlas.Contains(rune.Value) || rune.Value is '\n' or '\t')
            {
                _standIns.Append(rune.ToString());
                continue;
            }
            var standIn = StandIn(rune);
            _standIns.Append(standIn);
            if (_reported.Add(rune.Value))
            {
                Log.Warning($"the interface font has no {rune} (U+{rune.Value:X4}): drawn as '{standIn}'");
            }
        }
        return _standIns.ToString();
    }

    private char StandIn(Rune rune)
    {
        var bare = rune.ToString().Normalize(NormalizationForm.FormD);
        if (bare.Length > 0 && _inAtlas.Contains(bare[0]))
        {
            return bare[0];
        }
        return _inAtlas.Contains('?') ? '?' : ' ';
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
        if (_outlineAtlas is { } unused)
        {
            Raylib.UnloadImage(unused);
            _outlineAtlas = null;
        }
        if (_withOutlines is { } work)
        {
            // the worker's picture is ours to free once it is done
            ((IAsyncResult)work).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(5));
            if (work.IsCompletedSuccessfully)
            {
                Raylib.UnloadImage(work.Result);
            }
            _withOutlines = null;
        }
        if (_textShader is { } shader)
        {
            Raylib.UnloadShader(shader);
        }
        if (_measureOnly)
        {
            Raylib.UnloadFontData(Font.Glyphs, Font.GlyphCount);
            Raylib.MemFree(Font.Recs);
        }
        else if (!IsBuiltIn)
        {
            Raylib.UnloadFont(Font);
        }
    }
}

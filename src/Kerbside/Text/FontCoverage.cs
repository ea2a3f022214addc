using System.Buffers.Binary;

namespace Kerbside.Desktop.Text;

/// <summary>
/// Which characters a TrueType or OpenType file has outlines for, read from its character map, so that the
/// interface can take the few it lacks (stars, arrows, checks) from a second font instead of drawing boxes.
/// </summary>
internal static class FontCoverage
{
    /// <summary>
    /// The characters the font maps to a glyph; empty for a file that is not a readable font, including one cut
    /// short anywhere (its tables must all lie inside the file before it is handed to the rasteriser).
    /// </summary>
    public static HashSet<int> Read(ReadOnlySpan<byte> font)
    {
        var found = new HashSet<int>();
        try
        {
            if (!TablesFit(font) || FindTable(font, "cmap") is not { } cmap)
            {
                return found;
            }
            var table = font.Slice(cmap.Offset, cmap.Length);
            var count = U16(table, 2);
            // the fullest map first: Unicode full repertoire, then the basic plane
            var best = -1;
            var bestRank = 0;
            for (var i = 0; i < count; i++)
            {
                var record = 4 + i * 8;
                var platform = U16(table, record);
                var encoding = U16(table, record + 2);
                var offset = (int)U32(table, record + 4);
                var format = U16(table, offset);
                var rank = (platform, encoding, format) switch
                {
                    (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                    (3, 1, 4) or (0, _, 4) => 2,
                    _ => 0,
                };
                if (rank > bestRank)
                {
                    best = offset;
                    bestRank = rank;
                }
            }
            if (best < 0)
            {
                return found;
            }
            var sub = table[best..];
            if (U16(sub, 0) == 12)
            {
                ReadFormat12(sub, found);
            }
            else
            {
                ReadFormat4(sub, found);
            }
        }
        catch (ArgumentOutOfRangeException)
        {
            // a cut-short or damaged file: whatever was read so far is not to be trusted
            found.Clear();
        }
        return found;
    }

    private static void ReadFormat4(ReadOnlySpan<byte> sub, HashSet<int> found)
    {
        var segments = U16(sub, 6) / 2;
        var ends = 14;
        var starts = ends + segments * 2 + 2;
        var deltas = starts + segments * 2;
        var ranges = deltas + segments * 2;
        for (var s = 0; s < segments; s++)
        {
            var end = U16(sub, ends + s * 2);
            var start = U16(sub, starts + s * 2);
            var delta = U16(sub, deltas + s * 2);
            var rangeAt = ranges + s * 2;
            var range = U16(sub, rangeAt);
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (range == 0)
                {
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    glyph = U16(sub, rangeAt + range + (c - start) * 2);
                    if (glyph != 0)
                    {
                        glyph = (glyph + delta) & 0xFFFF;
                    }
                }
                if (glyph != 0)
                {
                    found.Add(c);
                }
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> sub, HashSet<int> found)
    {
        var groups = U32(sub, 12);
        for (var g = 0u; g < groups; g++)
        {
            var at = 16 + (int)g * 12;
            var start = U32(sub, at);
            var end = U32(sub, at + 4);
            var glyph = U32(sub, at + 8);
            // the interface never asks for more than the basic plane and a little beyond: a bound keeps a
            // damaged map from filling memory
            for (var c = start; c <= end && c < 0x30000; c++, glyph++)
            {
                if (glyph != 0)
                {
                    found.Add((int)c);
                }
            }
        }
    }

    private static bool TablesFit(ReadOnlySpan<byte> font)
    {
        var tables = U16(font, 4);
        if (tables == 0)
        {
            return false;
        }
        for (var i = 0; i < tables; i++)
        {
            var record = 12 + i * 16;
            var end = (long)U32(font, record + 8) + U32(font, record + 12);
            if (end > font.Length)
            {
                return false;
            }
        }
        return true;
    }

    private static (int Offset, int Length)? FindTable(ReadOnlySpan<byte> font, string tag)
    {
        var tables = U16(font, 4);
        for (var i = 0; i < tables; i++)
        {
            var record = 12 + i * 16;
            var name = font.Slice(record, 4);
            if (name[0] == tag[0] && name[1] == tag[1] && name[2] == tag[2] && name[3] == tag[3])
            {
                var offset = (int)U32(font, record + 8);
                var length = (int)U32(font, record + 12);
                if (offset < 0 || length < 0 || offset + length > font.Length)
                {
                    return null;
                }
                return (offset, length);
            }
        }
        return null;
    }

    private static int U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data.Slice(at, 2));

    private static uint U32(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data.Slice(at, 4));
}

/*
 * Builds PNG bytes in memory and reads a picture's size back from them. Encode writes the
 * signature, then passes the header, the pixels packed by Compress and an empty end mark through
 * Chunk, in the order PNG demands. SizeOf relies on that order, since it looks for the header
 * straight after the signature.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;

namespace Kerbside.Icon;

/// <summary>Writes a square RGBA picture as a PNG file: 8 bits a channel, each row filtered against the one above.</summary>
internal static class PngFile
{
    public static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"{rgba.Length} bytes are not a {width}x{height} RGBA picture", nameof(rgba));
        }
        using var file = new MemoryStream();
        file.Write(Signature);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;  // bits a channel
        header[9] = 6;  // red, green, blue and alpha
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", Compress(width, height, rgba));
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    private static byte[] Compress(int width, int height, byte[] rgba)
    {
        var stride = width * 4;
        using var packed = new MemoryStream();
        // The inner block ends before packed is read, because disposing the compressor writes out
        // its last data and checksum.
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var row = new byte[stride + 1];
            row[0] = 2; // "up": each byte less the one above it, which packs the icon's flat areas well
            for (var y = 0; y < height; y++)
            {
                for (var i = 0; i < stride; i++)
                {
                    // The row above the first counts as zeros, so that row is stored unchanged.
                    var above = y > 0 ? rgba[(y - 1) * stride + i] : (byte)0;
                    // The cast wraps modulo 256: 4 under 250 is stored as 10, and a reader gets
                    // 250 + 10 = 260, again 4.
                    row[i + 1] = (byte)(rgba[y * stride + i] - above);
                }
                z.Write(row);
            }
        }
        return packed.ToArray();
    }

    private static void Chunk(Stream file, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        file.Write(word);
        // The checksum covers type and data but not the length, so those two are joined first.
        var typeAndData = new byte[4 + data.Length];
        Encoding.ASCII.GetBytes(type, typeAndData);
        data.CopyTo(typeAndData, 4);
        file.Write(typeAndData);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32.HashToUInt32(typeAndData));
        file.Write(word);
    }

    /// <summary>The width and height a PNG file's header gives.</summary>
    public static (int Width, int Height) SizeOf(byte[] png)
    {
        // 24 bytes reach the end of the height: signature 8, chunk length 4, type 4, width 4,
        // height 4. Checksums and pixels are not checked.
        if (png.Length < 24 || !png.AsSpan(0, 8).SequenceEqual(Signature) || Encoding.ASCII.GetString(png, 12, 4) != "IHDR")
        {
            throw new InvalidDataException("not a PNG file");
        }
        return (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
    }
}

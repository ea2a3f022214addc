using System.Buffers.Binary;
using System.Text;

namespace Kerbside.Icon;

/// <summary>The icon containers of Windows (.ico) and macOS (.icns), both made of the PNG pictures as they are.</summary>
internal static class IconFiles
{
    /// <summary>
    /// A Windows icon: a directory of the pictures, then each picture. Windows reads PNG pictures in an icon at every
    /// size (since Vista, older than any Windows the game runs on); 256 is written as 0 in the directory's byte.
    /// </summary>
    public static byte[] Ico(IReadOnlyList<byte[]> pngs)
    {
        var chosen = pngs.Where(p => PngFile.SizeOf(p).Width <= 256).OrderBy(p => PngFile.SizeOf(p).Width).ToList();
        using var file = new MemoryStream();
        using var w = new BinaryWriter(file);
        w.Write((ushort)0);
        w.Write((ushort)1); // an icon, not a cursor
        w.Write((ushort)chosen.Count);
        var offset = 6 + 16 * chosen.Count;
        foreach (var png in chosen)
        {
            var (width, height) = PngFile.SizeOf(png);
            w.Write((byte)(width % 256));
            w.Write((byte)(height % 256));
            w.Write((byte)0);   // colours in a palette: none
            w.Write((byte)0);
            w.Write((ushort)1); // planes
            w.Write((ushort)32); // bits a pixel
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }
        foreach (var png in chosen)
        {
            w.Write(png);
        }
        w.Flush();
        return file.ToArray();
    }

    /// <summary>
    /// A macOS icon family: "icns" and the file's length, then one entry a picture, each a type, its own length and the
    /// PNG. A picture of 32 serves both the 32-point type and the 16-point type at double density, and so on.
    /// </summary>
    public static byte[] Icns(IReadOnlyList<byte[]> pngs)
    {
        var bySize = pngs.ToDictionary(p => PngFile.SizeOf(p).Width);
        var entries = new List<(string Type, byte[] Png)>();
        foreach (var (type, size) in IcnsTypes)
        {
            if (bySize.TryGetValue(size, out var png))
            {
                entries.Add((type, png));
            }
        }
        using var file = new MemoryStream();
        Span<byte> word = stackalloc byte[4];
        file.Write("icns"u8);
        BinaryPrimitives.WriteInt32BigEndian(word, 8 + entries.Sum(e => 8 + e.Png.Length));
        file.Write(word);
        foreach (var (type, png) in entries)
        {
            file.Write(Encoding.ASCII.GetBytes(type));
            BinaryPrimitives.WriteInt32BigEndian(word, 8 + png.Length);
            file.Write(word);
            file.Write(png);
        }
        return file.ToArray();
    }

    /// <summary>The PNG types of an icon family and the picture size each holds.</summary>
    public static readonly (string Type, int Size)[] IcnsTypes =
    [
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    ];
}

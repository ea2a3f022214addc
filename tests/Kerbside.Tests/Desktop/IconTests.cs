using System.Buffers.Binary;
using System.Text;
using Kerbside.Desktop.Hosting;
using Kerbside.Icon;

namespace Kerbside.Tests.Desktop;

/// <summary>The game's icon: the pictures kept beside the program, the window's share of them, and the Windows and macOS containers made from them.</summary>
public sealed class IconTests
{
    public static TheoryData<int> Sizes => [.. IconArt.Sizes];

    private static byte[] Kept(int size) => File.ReadAllBytes(Path.Combine(WindowIcon.Folder, $"kerbside-{size}.png"));

    private static List<byte[]> AllKept() => IconArt.Sizes.Select(Kept).ToList();

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Each_kept_picture_is_what_the_icon_art_draws_at_its_size(int size)
    {
        // read back by the tests' own PNG reader: the file is a real PNG, and it was drawn again after the art last changed
        var kept = PngPicture.Read(Kept(size));

        Assert.Equal((size, size), (kept.Width, kept.Height));
        var drawn = IconArt.Draw(size).ToRgba();
        for (var i = 0; i < kept.Pixels.Length; i++)
        {
            var expected = (uint)(drawn[i * 4] << 24 | drawn[i * 4 + 1] << 16 | drawn[i * 4 + 2] << 8 | drawn[i * 4 + 3]);
            Assert.True(expected == kept.Pixels[i], $"kerbside-{size}.png differs from the art at ({i % size}, {i / size}): draw it again with tools/Kerbside.Icon");
        }
        // a tile with rounded corners: nothing in the corner, all of it in the middle
        Assert.Equal(0u, kept[0, 0] & 0xFF);
        Assert.Equal(0xFFu, kept[size / 2, size / 2] & 0xFF);
    }

    [Fact]
    public void The_window_is_given_the_pictures_up_to_128_smallest_first()
    {
        var sizes = WindowIcon.Pictures(WindowIcon.Folder).Select(p => int.Parse(Path.GetFileNameWithoutExtension(p)["kerbside-".Length..], System.Globalization.CultureInfo.InvariantCulture));

        Assert.Equal([16, 24, 32, 48, 64, 128], sizes);
        Assert.Empty(WindowIcon.Pictures(Path.Combine(WindowIcon.Folder, "not-there")));
    }

    [Fact]
    public void The_windows_icon_lists_every_picture_up_to_256_and_holds_each_where_its_directory_says()
    {
        var ico = IconFiles.Ico(AllKept());

        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(ico));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        var count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var sizes = new List<int>();
        var end = 6 + 16 * count;
        for (var i = 0; i < count; i++)
        {
            var entry = ico.AsSpan(6 + 16 * i, 16);
            // one byte each for width and height, 0 meaning 256
            var width = entry[0] == 0 ? 256 : entry[0];
            Assert.Equal(entry[0], entry[1]);
            Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(entry[6..]));
            var length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            var offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.Equal(end, offset);
            Assert.Equal(Kept(width), ico.AsSpan(offset, length).ToArray());
            end = offset + length;
            sizes.Add(width);
        }
        Assert.Equal(ico.Length, end);
        Assert.Equal([16, 24, 32, 48, 64, 128, 256], sizes);
    }

    [Fact]
    public void The_macos_icon_family_holds_each_picture_under_the_types_for_its_size()
    {
        // Apple's PNG icon types and the pixels each holds (ic11 to ic14 are the double-density ones)
        var expected = new Dictionary<string, int>
        {
            ["icp4"] = 16, ["icp5"] = 32, ["icp6"] = 64, ["ic07"] = 128, ["ic08"] = 256, ["ic09"] = 512,
            ["ic11"] = 32, ["ic12"] = 64, ["ic13"] = 256, ["ic14"] = 512,
        };

        var icns = IconFiles.Icns(AllKept());

        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var found = new Dictionary<string, int>();
        var at = 8;
        while (at < icns.Length)
        {
            var type = Encoding.ASCII.GetString(icns, at, 4);
            var length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            Assert.InRange(length, 9, icns.Length - at);
            var picture = PngPicture.Read(icns.AsSpan(at + 8, length - 8).ToArray());
            found.Add(type, picture.Width);
            at += length;
        }
        Assert.Equal(icns.Length, at);
        Assert.Equal(expected.OrderBy(e => e.Key), found.OrderBy(e => e.Key));
    }
}

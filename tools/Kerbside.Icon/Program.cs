using System.Globalization;

namespace Kerbside.Icon;

/// <summary>
/// The game's icon:
///   draw FOLDER       draws the icon as kerbside-SIZE.png in every size (kept in the repository beside the program)
///   ico FOLDER FILE   makes the Windows icon from those pictures
///   icns FOLDER FILE  makes the macOS icon family from them
/// The exit code is 0, or 2 for a wrong command line or a missing picture.
/// </summary>
internal static class IconTool
{
    public static string FileName(int size) => string.Create(CultureInfo.InvariantCulture, $"kerbside-{size}.png");

    public static int Main(string[] args)
    {
        if (args.Length < 2 || (args[0] == "draw" ? args.Length != 2 : args[0] is not ("ico" or "icns") || args.Length != 3))
        {
            Console.Error.WriteLine("usage: Kerbside.Icon draw FOLDER | ico FOLDER FILE | icns FOLDER FILE");
            return 2;
        }
        var folder = args[1];
        if (args[0] == "draw")
        {
            Directory.CreateDirectory(folder);
            foreach (var size in IconArt.Sizes)
            {
                var path = Path.Combine(folder, FileName(size));
                File.WriteAllBytes(path, PngFile.Encode(size, size, IconArt.Draw(size).ToRgba()));
                Console.WriteLine(path);
            }
            return 0;
        }
        var pictures = new List<byte[]>();
        foreach (var size in IconArt.Sizes)
        {
            var path = Path.Combine(folder, FileName(size));
            if (!File.Exists(path))
            {
                Console.Error.WriteLine($"Kerbside.Icon: {path} is missing (make it with: Kerbside.Icon draw {folder})");
                return 2;
            }
            pictures.Add(File.ReadAllBytes(path));
        }
        var made = args[0] == "ico" ? IconFiles.Ico(pictures) : IconFiles.Icns(pictures);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(args[2]))!);
        File.WriteAllBytes(args[2], made);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{args[2]}: {made.Length} bytes"));
        return 0;
    }
}

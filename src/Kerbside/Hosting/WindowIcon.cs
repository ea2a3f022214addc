using System.Globalization;
using Kerbside.Engine.Core;
using Raylib_cs;

namespace Kerbside.Desktop.Hosting;

/// <summary>The game's icon on its window (the title bar, the task bar, the window switcher), from the pictures beside the program.</summary>
internal static class WindowIcon
{
    /// <summary>The folder beside the program that holds the icon as kerbside-SIZE.png.</summary>
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "icon");

    /// <summary>The largest picture handed to the window: a desktop shows window icons at 64 or less; larger ones only weigh on it.</summary>
    private const int LargestSize = 128;

    /// <summary>The icon's pictures up to <see cref="LargestSize"/>, smallest first; none when the folder is not there.</summary>
    internal static List<string> Pictures(string folder)
    {
        if (!Directory.Exists(folder))
        {
            return [];
        }
        return Directory.GetFiles(folder, "kerbside-*.png")
            .Select(path => (path, size: int.TryParse(Path.GetFileNameWithoutExtension(path)["kerbside-".Length..], NumberStyles.None, CultureInfo.InvariantCulture, out var s) ? s : 0))
            .Where(p => p.size is > 0 and <= LargestSize)
            .OrderBy(p => p.size)
            .Select(p => p.path)
            .ToList();
    }

    /// <summary>Gives the open window the icon; a missing or unreadable picture is told in the log and the window goes without it.</summary>
    public static unsafe void Set()
    {
        var images = new List<Image>();
        foreach (var path in Pictures(Folder))
        {
            var image = Raylib.LoadImage(path);
            if (!Raylib.IsImageValid(image))
            {
                continue;
            }
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            images.Add(image);
        }
        if (images.Count == 0)
        {
            Log.Warning($"the window has no icon: no pictures in {Folder}");
            return;
        }
        var all = images.ToArray();
        fixed (Image* first = all)
        {
            // the window system takes its own copy of the pictures
            Raylib.SetWindowIcons(first, all.Length);
        }
        foreach (var image in all)
        {
            Raylib.UnloadImage(image);
        }
    }
}

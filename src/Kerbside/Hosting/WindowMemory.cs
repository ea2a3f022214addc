using Kerbside.Engine.Storage;

namespace Kerbside.Desktop.Hosting;

/// <summary>A rectangle of the desktop, in screen coordinates: a window's place and size, or a monitor's.</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;

    public int Bottom => Y + Height;

    /// <summary>The area this rectangle shares with another (0 when they do not meet).</summary>
    public long Overlap(ScreenRect o)
    {
        long w = Math.Min(Right, o.Right) - Math.Max(X, o.X);
        long h = Math.Min(Bottom, o.Bottom) - Math.Max(Y, o.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}

/// <summary>
/// The window's size and place, kept with the settings when the program ends and given back at the next launch. A
/// remembered place is never trusted blindly: monitors come and go, so it is moved onto the monitor it mostly lay on
/// (the first monitor when it lies on none) and its size held between the smallest window and that monitor.
/// </summary>
internal static class WindowMemory
{
    public const string XKey = "WindowX";
    public const string YKey = "WindowY";
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";

    /// <summary>The smallest window the game lays out in (a portrait phone's shape).</summary>
    public const int MinWidth = 180;

    public const int MinHeight = 320;

    /// <summary>Room kept above the window for its title bar, so that it can still be taken and moved.</summary>
    public const int TitleBar = 32;

    /// <summary>The remembered window, or none when nothing (or nothing sensible) is stored.</summary>
    public static ScreenRect? Read(SettingsStore settings)
    {
        if (!settings.HasKey(WidthKey) || !settings.HasKey(HeightKey) || !settings.HasKey(XKey) || !settings.HasKey(YKey))
        {
            return null;
        }
        var r = new ScreenRect(settings.GetInt(XKey), settings.GetInt(YKey), settings.GetInt(WidthKey), settings.GetInt(HeightKey));
        return r.Width > 0 && r.Height > 0 ? r : null;
    }

    public static void Write(SettingsStore settings, ScreenRect window)
    {
        settings.SetInt(XKey, window.X);
        settings.SetInt(YKey, window.Y);
        settings.SetInt(WidthKey, window.Width);
        settings.SetInt(HeightKey, window.Height);
    }

    /// <summary>
    /// Where a remembered window goes on the monitors there are now: wholly on the monitor it overlaps most (the first
    /// one when it overlaps none), its title bar too where there is room, no smaller than <see cref="MinWidth"/> ×
    /// <see cref="MinHeight"/> and no larger than that monitor. None when there is no monitor to place it on.
    /// </summary>
    public static ScreenRect? Clamp(ScreenRect saved, IReadOnlyList<ScreenRect> monitors)
    {
        ScreenRect? best = null;
        long bestOverlap = 0;
        foreach (var m in monitors)
        {
            if (m.Width <= 0 || m.Height <= 0)
            {
                continue;
            }
            best ??= m;
            var overlap = saved.Overlap(m);
            if (overlap > bestOverlap)
            {
                bestOverlap = overlap;
                best = m;
            }
        }
        if (best is not { } monitor)
        {
            return null;
        }
        var w = Math.Clamp(saved.Width, Math.Min(MinWidth, monitor.Width), monitor.Width);
        // the title bar stays on the monitor too, unless that leaves too little of it for the window
        var tallest = monitor.Height - TitleBar >= MinHeight ? monitor.Height - TitleBar : monitor.Height;
        var h = Math.Clamp(saved.Height, Math.Min(MinHeight, monitor.Height), tallest);
        var x = Math.Clamp(saved.X, monitor.X, monitor.Right - w);
        var y = Math.Clamp(saved.Y, monitor.Y + Math.Min(TitleBar, monitor.Height - h), monitor.Bottom - h);
        return new ScreenRect(x, y, w, h);
    }
}

using System.Collections.Immutable;
using Kerbside.Engine;
using Kerbside.Engine.Hosting;

namespace Kerbside.Game.Services;

/// <summary>
/// The window as the player sets it: the whole screen or a window ("FullScreen", 1 or 0, kept with the settings and
/// given back at the next launch), and in a window one of the usual sizes, phone-shaped or wide. The window's own
/// size and place are kept by the desktop when the game ends, as ever.
/// </summary>
public static class DisplaySettings
{
    public const string FullScreenKey = "FullScreen";

    /// <summary>The window sizes offered: two phone-shaped (portrait) and two wide.</summary>
    public static readonly ImmutableArray<PixelSize> WindowSizes = [new(540, 960), new(720, 1280), new(1280, 720), new(1920, 1080)];

    /// <summary>The player chose the whole screen (at the last launch, or since).</summary>
    public static bool FullScreenChosen(App app) => app.Settings.GetInt(FullScreenKey) > 0;

    /// <summary>The whole screen on or off, kept with the settings.</summary>
    public static void SetFullScreen(App app, bool on)
    {
        app.Window.FullScreen = on;
        app.Settings.SetInt(FullScreenKey, on ? 1 : 0);
        app.Settings.Save();
    }

    /// <summary>F11, Alt+Enter and the options' switch: the window becomes the whole screen or the window again.</summary>
    public static void ToggleFullScreen(App app) => SetFullScreen(app, !app.Window.FullScreen);

    /// <summary>A window size fits the monitor the window is on.</summary>
    public static bool Fits(App app, PixelSize size) => size.Width <= app.Window.Monitor.Width && size.Height <= app.Window.Monitor.Height;

    /// <summary>The window takes one of the <see cref="WindowSizes"/> (leaving the whole screen first).</summary>
    public static void UseWindowSize(App app, PixelSize size)
    {
        if (app.Window.FullScreen)
        {
            SetFullScreen(app, false);
        }
        app.Window.Resize(size);
    }
}

using Kerbside.Desktop.Hosting;
using Kerbside.Engine.Hosting;
using Raylib_cs;

namespace Kerbside.Desktop.Platform;

/// <summary>
/// The game's window on the desktop: the whole screen is a borderless window over the monitor (as F11 makes it), and
/// a new window size is kept on the monitors there are, as a remembered one is.
/// </summary>
internal sealed class RaylibWindow : IGameWindow
{
    public bool FullScreen
    {
        get => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        set
        {
            if (value != FullScreen)
            {
                Raylib.ToggleBorderlessWindowed();
            }
        }
    }

    public PixelSize Size => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public PixelSize Monitor
    {
        get
        {
            var m = Raylib.GetCurrentMonitor();
            return new PixelSize(Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
        }
    }

    public void Resize(PixelSize size)
    {
        if (FullScreen)
        {
            return;
        }
        var at = Raylib.GetWindowPosition();
        // the window grows from where it stands, and is moved back onto its monitor when it would stick out
        if (WindowMemory.Clamp(new ScreenRect((int)at.X, (int)at.Y, size.Width, size.Height), WindowRun.Monitors()) is { } placed)
        {
            Raylib.SetWindowSize(placed.Width, placed.Height);
            Raylib.SetWindowPosition(placed.X, placed.Y);
        }
    }
}

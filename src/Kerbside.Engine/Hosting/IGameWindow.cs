namespace Kerbside.Engine.Hosting;

/// <summary>A width and a height in pixels: a window's, or a monitor's.</summary>
public readonly record struct PixelSize(int Width, int Height)
{
    public override string ToString() => $"{Width}×{Height}";
}

/// <summary>
/// The window the game is drawn in, as the game may change it: the whole screen or a window, and the window's size.
/// The host decides what it can do (a window is kept on its monitor; a host without a window changes nothing it shows).
/// </summary>
public interface IGameWindow
{
    /// <summary>The game fills the whole screen (a borderless window over the monitor) instead of sitting in a window.</summary>
    bool FullScreen { get; set; }

    /// <summary>The size of the window now (of the whole screen while <see cref="FullScreen"/>).</summary>
    PixelSize Size { get; }

    /// <summary>The monitor the window is on; no larger window can be asked for.</summary>
    PixelSize Monitor { get; }

    /// <summary>Gives the window a new size (kept on its monitor). Nothing happens while <see cref="FullScreen"/>.</summary>
    void Resize(PixelSize size);
}

/// <summary>A window for tests and headless runs: it only keeps what it was asked for.</summary>
public sealed class TestWindow : IGameWindow
{
    public bool FullScreen { get; set; }

    public PixelSize Size { get; set; } = new(540, 960);

    public PixelSize Monitor { get; set; } = new(2560, 1440);

    public void Resize(PixelSize size)
    {
        if (!FullScreen)
        {
            Size = new PixelSize(Math.Min(size.Width, Monitor.Width), Math.Min(size.Height, Monitor.Height));
        }
    }
}

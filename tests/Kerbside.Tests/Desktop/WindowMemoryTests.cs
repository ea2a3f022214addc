/*
 * Checks how a saved window rectangle is fitted to the monitors present at launch and how it is
 * kept in the settings. Clamp takes the saved rectangle and the monitor list and gives a visible
 * rectangle, or null when there is no monitor. Read and Write carry the rectangle through a
 * SettingsStore, and Read gives null when nothing usable is stored.
 */
using Kerbside.Desktop.Hosting;
using Kerbside.Engine.Storage;

namespace Kerbside.Tests.Desktop;

/// <summary>The window of the last launch comes back where it can be seen, whatever became of the monitors.</summary>
public sealed class WindowMemoryTests
{
    private static readonly ScreenRect Laptop = new(0, 0, 1920, 1080);

    // a second monitor to the right of the laptop's, taller
    private static readonly ScreenRect Right = new(1920, -200, 1440, 2560);

    /// <summary>
    /// The top 32 pixels of a monitor are kept free for the title bar. With the second monitor
    /// unplugged, a 720x1280 window has its height cut to 1080 - 32 = 1048 and its x pulled back to
    /// 1920 - 720 = 1200. A 960 high window saved too low moves up to 1080 - 960 = 120. The window
    /// from 1700 to 2500 has 580 of its 800 pixels on the second monitor, so it goes there; its y
    /// of 0 stays, because that monitor starts at -200.
    /// </summary>
    public static TheoryData<string, ScreenRect, ScreenRect[], ScreenRect> Cases => new()
    {
        { "well inside: as it was", new(300, 100, 540, 960), [Laptop], new(300, 100, 540, 960) },
        { "on the second monitor: stays there", new(2200, 300, 720, 1280), [Laptop, Right], new(2200, 300, 720, 1280) },
        { "the second monitor unplugged: onto the first", new(2200, 300, 720, 1280), [Laptop], new(1200, 32, 720, 1048) },
        { "far off every monitor: onto the first", new(-9000, 40000, 540, 960), [Laptop, Right], new(0, 120, 540, 960) },
        { "hanging off the left edge: pulled in", new(-400, 200, 540, 960), [Laptop], new(0, 120, 540, 960) },
        { "its title bar above the top: pulled down", new(500, -10, 540, 960), [Laptop], new(500, 32, 540, 960) },
        { "mostly on the second monitor: pulled onto it", new(1700, 0, 800, 1000), [Laptop, Right], new(1920, 0, 800, 1000) },
        { "larger than the monitor: shrunk to it, its title bar on it", new(0, 0, 5000, 4000), [Laptop], new(0, 32, 1920, 1048) },
        { "too small to use: the smallest window", new(100, 100, 20, 10), [Laptop], new(100, 100, WindowMemory.MinWidth, WindowMemory.MinHeight) },
        { "a monitor of no size is skipped", new(100, 100, 540, 960), [new(0, 0, 0, 0), Laptop], new(100, 100, 540, 960) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_remembered_window_is_placed_where_it_can_be_seen(string what, ScreenRect saved, ScreenRect[] monitors, ScreenRect expected)
    {
        Assert.True(WindowMemory.Clamp(saved, monitors) == expected, $"{what}: {WindowMemory.Clamp(saved, monitors)}");
    }

    [Fact]
    public void No_monitor_places_nothing_and_nothing_stored_remembers_nothing()
    {
        Assert.Null(WindowMemory.Clamp(new ScreenRect(0, 0, 540, 960), []));
        var settings = new SettingsStore();
        Assert.Null(WindowMemory.Read(settings));
        settings.SetInt(WindowMemory.XKey, 10);
        settings.SetInt(WindowMemory.YKey, 20);
        // All four keys are present here, but a width of zero still counts as nothing remembered.
        settings.SetInt(WindowMemory.WidthKey, 0);
        settings.SetInt(WindowMemory.HeightKey, 960);
        Assert.Null(WindowMemory.Read(settings));
    }

    [Fact]
    public void The_window_is_kept_in_the_settings_file_and_read_back_without_touching_it()
    {
        var folder = Path.Combine(Path.GetTempPath(), $"kerbside-window-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        try
        {
            var path = Path.Combine(folder, "settings.json");
            var store = new SettingsStore(path);
            store.SetInt("AudioEnabled", 1);
            WindowMemory.Write(store, new ScreenRect(40, 60, 600, 1000));
            store.Save();
            // Taken after Save, so the comparison below shows that peeking and reading leave the
            // file byte for byte as it was.
            var before = File.ReadAllBytes(path);
            Assert.Equal(new ScreenRect(40, 60, 600, 1000), WindowMemory.Read(SettingsStore.Peek(path)));
            Assert.Equal(before, File.ReadAllBytes(path));
            // the other switches are still there for the store that owns the file
            Assert.Equal(1, new SettingsStore(path).GetInt("AudioEnabled"));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}

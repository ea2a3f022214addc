using System.Diagnostics;
using System.Globalization;
using Kerbside.Desktop.Platform;
using Kerbside.Engine;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Rendering;
using Kerbside.Game;

namespace Kerbside.Desktop.Hosting;

/// <summary>The game with no window and no sound, stepped on the engine's own clock as fast as it runs.</summary>
internal static class HeadlessRun
{
    public static int Run(LaunchOptions options, TextWriter output)
    {
        var renderer = new NullRenderer();
        using var app = new App(EngineOptionsFor(options, synchronous: true), renderer, new NullAudioDevice(), new DesktopPlatform(options.Dev) { ClockOffset = TimeSpan.FromDays(options.DaysAhead) });
        InstallGame(app, options);
        var frames = options.Frames ?? LaunchOptions.DefaultHeadlessFrames;
        var clock = Stopwatch.StartNew();
        var done = 0;
        while (done < frames && !app.QuitRequested)
        {
            app.Step();
            app.Render();
            done++;
        }
        clock.Stop();
        app.Quit();
        output.WriteLine(Figures(done, clock.Elapsed.TotalSeconds, renderer.LastDrawCount));
        return 0;
    }

    /// <summary>The line a headless run ends with: frames, wall time, mean milliseconds per frame.</summary>
    public static string Figures(int frames, double seconds, int lastDrawCount) =>
        string.Create(
            CultureInfo.InvariantCulture,
            $"headless: {frames} frames in {seconds:0.000} s, {(frames > 0 ? seconds * 1000 / frames : 0):0.000} ms per frame, {lastDrawCount} meshes in the last frame");

    /// <summary>The game, or the effects stage when asked for.</summary>
    public static void InstallGame(App app, LaunchOptions options)
    {
        if (options.EffectsDemo)
        {
            EffectsDemo.Install(app);
            return;
        }
        GameStartup.Install(app, GameOptionsFor(options));
    }

    public static EngineOptions EngineOptionsFor(LaunchOptions options, bool synchronous) => new()
    {
        DataFolder = options.DataDir,
        Seed = options.Seed ?? Environment.TickCount,
        SynchronousLoading = synchronous,
    };

    public static GameLaunchOptions GameOptionsFor(LaunchOptions options) => new()
    {
        Level = options.Level,
        SettingsFile = options.SettingsFile,
        Screen = options.Screen,
        Showroom = options.Showroom,
        GlideLists = options.BenchSeconds is not null && options.Screen is not null,
    };
}

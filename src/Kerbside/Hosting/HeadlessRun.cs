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
        ParkingBot? bot = null;
        if (options.AutoPark)
        {
            bot = new ParkingBot(options.Seed ?? 1) { SkipTutorial = true };
            bot.RunFinished += r => output.WriteLine(RunLine(r));
            app.Input.Source = bot;
        }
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
        var seconds = clock.Elapsed.TotalSeconds;
        if (bot is not null)
        {
            output.WriteLine(BotTotals(bot.RunsEnded, bot.CountedParks, done, seconds));
        }
        output.WriteLine(Figures(done, seconds, renderer.LastDrawCount));
        return 0;
    }

    /// <summary>The line of one run the bot played: its number, level, result and money.</summary>
    public static string RunLine(ParkingBot.RunResult r) =>
        string.Create(
            CultureInfo.InvariantCulture,
            $"run {r.Run}: level {r.Level}, {(r.Won ? "won" : "lost (" + LoseName(r.Lose) + ")")}, ${r.Money}");

    /// <summary>The bot's totals: runs and parks, runs per second and frames per second of wall time.</summary>
    public static string BotTotals(int runs, int parks, int frames, double seconds) =>
        string.Create(
            CultureInfo.InvariantCulture,
            $"autopark: {runs} runs, {parks} parks in {frames} frames, {(seconds > 0 ? runs / seconds : 0):0.00} runs/s, {(seconds > 0 ? frames / seconds : 0):0} frames/s");

    private static string LoseName(LoseType lose) => lose switch
    {
        LoseType.Crash => "crash",
        LoseType.IllegalPark => "illegal park",
        LoseType.BadPark => "bad park",
        LoseType.OverPark => "over park",
        LoseType.DidntPark => "did not park",
        LoseType.NoCarsLeft => "no cars left",
        _ => "lost",
    };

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

using System.Diagnostics;
using System.Globalization;
using Kerbside.Desktop.Platform;
using Kerbside.Engine;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Core;
using Kerbside.Game.Dev;
using Kerbside.Game.Launch;
using Kerbside.Game.Replays;

namespace Kerbside.Desktop.Hosting;

/// <summary>The game with no window and no sound, stepped on the engine's own clock as fast as it runs.</summary>
internal static class HeadlessRun
{
    /// <summary>
    /// The self-playing bot's misses in --autopark, per park: rare enough that a run of a later level, many parks
    /// long, is often won, so that launch after launch the levels rise as a player's do.
    /// </summary>
    public const float AutoParkBadShare = 0.03f;

    /// <inheritdoc cref="AutoParkBadShare"/>
    public const float AutoParkCrashShare = 0.03f;

    public static int Run(LaunchOptions options, TextWriter output, ReplayFile? replay = null, TextWriter? error = null)
    {
        error ??= Console.Error;
        var renderer = new NullRenderer();
        var platform = new DesktopPlatform(options.Dev) { ClockOffset = TimeSpan.FromDays(options.DaysAhead), LanguageAsked = options.Language };
        using var app = new App(EngineOptionsFor(options, synchronous: true), renderer, new NullAudioDevice(), platform);
        ParkingBot? bot = null;
        if (options.AutoPark)
        {
            bot = new ParkingBot(options.Seed ?? 1, AutoParkBadShare, AutoParkCrashShare) { Explores = true, PausesNowAndThen = true };
            bot.RunFinished += r => output.WriteLine(RunLine(r));
            app.Input.Source = bot;
        }
        var session = ReplayHosting.Attach(app, platform, options, replay);
        InstallGame(app, options);
        // a replay plays to its end unless told to stop sooner
        var frames = options.Frames ?? (replay is null ? LaunchOptions.DefaultHeadlessFrames : int.MaxValue);
        var clock = Stopwatch.StartNew();
        var done = 0;
        try
        {
            while (done < frames && !app.QuitRequested && !ReplayHosting.Over(session))
            {
                app.Step();
                app.Render();
                done++;
            }
        }
        catch
        {
            ReplayHosting.Finish(session, ReplayEnding.Crashed, output, error);
            throw;
        }
        clock.Stop();
        app.Quit();
        var exit = ReplayHosting.Finish(session, ReplayEnding.Quit, output, error);
        var seconds = clock.Elapsed.TotalSeconds;
        if (bot is not null)
        {
            output.WriteLine(BotTotals(bot.RunsEnded, bot.CountedParks, done, seconds));
        }
        output.WriteLine(Figures(done, seconds, renderer.LastDrawCount));
        return exit;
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

    /// <summary>
    /// An unlisted value falls back to "lost", which RunLine prints as "lost (lost)".
    /// </summary>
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
    public static void InstallGame(App app, LaunchOptions options, bool hostStartsLoading = false)
    {
        // The effects stage replaces the game entirely: the level, screen and other game options,
        // and hostStartsLoading, have no effect on it.
        if (options.EffectsDemo)
        {
            EffectsDemo.Install(app);
            return;
        }
        GameStartup.Install(app, GameOptionsFor(options) with { HostStartsLoading = hostStartsLoading });
    }

    /// <summary>
    /// Without a given seed the tick count is used, so such launches differ from one another;
    /// ReplayHosting.Prepare fills in the seed beforehand for recordings and replays.
    /// </summary>
    public static EngineOptions EngineOptionsFor(LaunchOptions options, bool synchronous) => new()
    {
        DataFolder = options.DataDir,
        Seed = options.Seed ?? Environment.TickCount,
        SynchronousLoading = synchronous,
    };

    /// <summary>
    /// GlideLists is on only when a bench run also names a screen; a bench without one leaves it
    /// off.
    /// </summary>
    public static GameLaunchOptions GameOptionsFor(LaunchOptions options) => new()
    {
        Level = options.Level,
        SettingsFile = options.SettingsFile,
        Screen = options.Screen,
        Showroom = options.Showroom,
        GiveCars = options.GiveCars,
        GlideLists = options.BenchSeconds is not null && options.Screen is not null,
    };
}

using System.Diagnostics;
using System.Globalization;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Game.Core;
using Kerbside.Game.Dev;
using Kerbside.Game.Launch;

namespace Kerbside.Monkey;

/// <summary>The figures of a soak.</summary>
public sealed record SoakReport(
    int Seed, long Frames, int RunsStarted, int RunsEnded, IReadOnlyList<ProgressWatch.Stall> Stalls, int Exceptions, int ErrorLines, int StuckRuns,
    IReadOnlyList<(double Minute, double ManagedMb)> Heap, TimeSpan Time, IReadOnlyList<string> Notes)
{
    /// <summary>Exceptions, stuck runs and stalled screens: the soak's exit code.</summary>
    public int Faults => Exceptions + StuckRuns + Stalls.Count;

    public override string ToString() => string.Create(
        CultureInfo.InvariantCulture,
        $"soak: seed {Seed}, {Frames} frames ({Frames / (double)GameMonkey.FramesPerMinute:0.0} min of game time), {RunsStarted} runs started, {RunsEnded} ended, " +
        $"{StuckRuns} stuck runs, {Stalls.Count} stalled screens ({ProgressWatch.Describe(Stalls)}), {Exceptions} exceptions, {ErrorLines} error lines, " +
        $"managed heap MB after collection: {string.Join(", ", Heap.Select(h => $"{h.Minute:0} min {h.ManagedMb:0.0}"))}, {Time.TotalSeconds:0.0} s");
}

/// <summary>
/// The self-playing bot on the headless host for a long time, run after run on one data folder: no exception may
/// come out of the game (the host does not catch them), every run must end (a run that has not ended after
/// <see cref="RunLimitFrames"/> is stuck), no screen may hold the bot for a minute of game time with nothing getting on
/// (<see cref="ProgressWatch"/>), and the managed heap, measured after a full collection every few minutes of game
/// time, must stay flat.
/// </summary>
public static class BotSoak
{
    /// <summary>No run of the bot lasts ten minutes of game time.</summary>
    public const int RunLimitFrames = 10 * GameMonkey.FramesPerMinute;

    public static SoakReport Run(int seed, double gameMinutes, double heapEveryMinutes = 5, TextWriter? progress = null)
    {
        var folder = Directory.CreateTempSubdirectory("kerbside-soak-").FullName;
        var total = (long)(gameMinutes * GameMonkey.FramesPerMinute);
        var heapEvery = (long)(heapEveryMinutes * GameMonkey.FramesPerMinute);
        var notes = new List<string>();
        var heap = new List<(double, double)>();
        var clock = Stopwatch.StartNew();
        int errors = 0, exceptions = 0, stuck = 0;
        void Listen(LogLevel level, string line)
        {
            if (level == LogLevel.Error && ++errors <= 10)
            {
                notes.Add($"error line: {line}");
            }
        }
        var wasOnConsole = Log.ToConsole;
        Log.ToConsole = false;
        Log.LineWritten += Listen;
        long frame = 0;
        var bot = new ParkingBot(seed) { Explores = true };
        bot.Watch.Stalled += s => notes.Add($"frame {s.Frame}: nothing got on for {ProgressWatch.StallFrames / GameMonkey.FramesPerMinute} min on {s.Screen}");
        try
        {
            GameSession.Begin();
            using var host = new HeadlessHost(new EngineOptions { DataFolder = folder, Seed = seed, CatchHandlerExceptions = false });
            host.App.Input.Source = bot;
            GameStartup.Install(host.App, new GameLaunchOptions());
            var lastEnded = 0;
            long lastEndFrame = 0;
            while (frame < total)
            {
                try
                {
                    host.Step();
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    exceptions++;
                    notes.Add($"frame {frame}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
                    if (exceptions >= GameMonkey.MaxFaults)
                    {
                        break;
                    }
                }
                frame++;
                if (bot.RunsEnded != lastEnded)
                {
                    lastEnded = bot.RunsEnded;
                    lastEndFrame = frame;
                }
                else if (frame - lastEndFrame > RunLimitFrames)
                {
                    stuck++;
                    notes.Add($"frame {frame}: no run ended for {RunLimitFrames / GameMonkey.FramesPerMinute} min: state {GameLogic.GAME_STATE}");
                    lastEndFrame = frame;
                }
                if (frame % heapEvery == 0)
                {
                    var mb = GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024);
                    heap.Add((frame / (double)GameMonkey.FramesPerMinute, mb));
                    progress?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {frame / (double)GameMonkey.FramesPerMinute:0} min: {bot.RunsEnded} runs ended, managed heap {mb:0.0} MB"));
                }
            }
        }
        finally
        {
            GameSession.Begin();
            Log.LineWritten -= Listen;
            Log.ToConsole = wasOnConsole;
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
        return new SoakReport(seed, frame, bot.RunsStarted, bot.RunsEnded, bot.Stalls, exceptions, errors, stuck, heap, clock.Elapsed, notes);
    }
}

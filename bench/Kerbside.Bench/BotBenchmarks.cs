using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Kerbside.Engine.Hosting;
using Kerbside.Game.Core;
using Kerbside.Game.Dev;
using Kerbside.Game.Launch;
using Kerbside.Game.Street;

namespace Kerbside.Bench;

/// <summary>
/// The self-playing bot plays 200 whole runs on the headless host: menus, drifts, parks good and bad,
/// crashes, run ends and scene reloads. Any fault in a handler surfaces (handlers' exceptions are not
/// caught). Prints runs per second, game frames per second and the bytes allocated per frame of steady
/// driving (a run under way, the car driving, no park starting or ending in the frame, not the frames in
/// which the next car is made). Goal: 0. Each run loads the scene again, so the street's pools fill anew
/// at the start of every run: the figure is given for all steady frames and for those after the first
/// ten seconds of a scene.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 1)]
public class BotBenchmarks
{
    public const int Runs = 200;

    /// <summary>No run may take longer than this (a hang fails the benchmark instead of running forever).</summary>
    private const int MaxFramesPerRun = 60 * 60 * 5;

    [Benchmark]
    public void TwoHundredRuns()
    {
        Kerbside.Engine.Core.GameSession.Begin();
        using var host = new HeadlessHost(new EngineOptions { Seed = 7, CatchHandlerExceptions = false });
        GameStartup.Install(host.App, new GameLaunchOptions { SkipLoadingScene = true });
        host.Step();
        Var.tutorialComplete = true;
        var bot = new ParkingBot(seed: 21);
        host.App.Input.Source = bot;

        const int WarmFrames = 600;
        long frames = 0, steadyFrames = 0, steadyBytes = 0, warmFrames = 0, warmBytes = 0;
        object? scene = null, lastCar = null;
        int sceneFrames = 0, carFrames = 0;
        var clock = Stopwatch.StartNew();
        while (bot.RunsEnded < Runs)
        {
            var steady = SteadyDriving();
            var car = The.player;
            if (!ReferenceEquals(car, lastCar))
            {
                lastCar = car;
                carFrames = 0;
            }
            if (!ReferenceEquals(The.world, scene))
            {
                scene = The.world;
                sceneFrames = 0;
            }
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            frames++;
            sceneFrames++;
            carFrames++;
            // Counted only when the frame stayed plain driving from its start to its end, with the same car,
            // and that car was made (its model built, its first frame run) at least two frames before.
            if (steady && SteadyDriving() && ReferenceEquals(car, The.player) && carFrames > 2 && bot.FramesByState[(int)GameState.InGame] > 0)
            {
                steadyFrames++;
                steadyBytes += bytes;
                if (sceneFrames > WarmFrames)
                {
                    warmFrames++;
                    warmBytes += bytes;
                }
            }
            if (frames > (long)MaxFramesPerRun * (bot.RunsEnded + 1))
            {
                throw new InvalidOperationException($"the bot is stuck: {bot.RunsEnded} runs ended after {frames} frames");
            }
        }
        clock.Stop();
        var s = clock.Elapsed.TotalSeconds;
        Console.WriteLine($"// bot: {bot.RunsEnded} runs in {frames} frames, {s:0.0} s: {bot.RunsEnded / s:0.0} runs/s, {frames / s:0} frames/s");
        Console.WriteLine($"// bot: steady driving {steadyFrames} frames, {(steadyFrames > 0 ? (double)steadyBytes / steadyFrames : 0):0.00} bytes/frame; " +
            $"after a scene's first {WarmFrames / 60} s: {warmFrames} frames, {(warmFrames > 0 ? (double)warmBytes / warmFrames : 0):0.00} bytes/frame");
        Console.WriteLine($"// bot: drifts {bot.Drifts}, counted parks {bot.CountedParks}, perfect {bot.Achieved(ParkingBot.Aim.Perfect)}/{bot.Aimed(ParkingBot.Aim.Perfect)}, " +
            $"bad {bot.Achieved(ParkingBot.Aim.BadPark)}/{bot.Aimed(ParkingBot.Aim.BadPark)}, crash {bot.Achieved(ParkingBot.Aim.Crash)}/{bot.Aimed(ParkingBot.Aim.Crash)}, " +
            $"endings by lose type [{string.Join(",", bot.Endings)}], stalls {ProgressWatch.Describe(bot.Stalls)}");
    }

    private static bool SteadyDriving() =>
        GameLogic.GAME_STATE == GameState.InGame && The.gameLogic is { sessionActive: true, resetting: false }
        && The.player is { state: Vehicle.State.Driving, autoPlay: false };
}

using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Input;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;
using Kerbside.Game.Dev;
using Kerbside.Game.Launch;
using Kerbside.Game.Ui;
using Kerbside.Game.Widgets;

namespace Kerbside.Monkey;

/// <summary>The figures of a monkey run.</summary>
public sealed record MonkeyReport(
    int Seed, long Frames, int Launches, int Watchdogs, int StuckStates, int Exceptions, int ErrorLines,
    IReadOnlyCollection<string> ScreensSeen, TimeSpan Time, IReadOnlyList<string> Notes, string Fingerprint,
    IReadOnlyList<ProgressWatch.Stall> Stalls)
{
    /// <summary>Exceptions, stuck states and stalled screens: the monkey's exit code.</summary>
    public int Faults => Exceptions + StuckStates + Stalls.Count;

    public override string ToString() => string.Create(
        CultureInfo.InvariantCulture,
        $"monkey: seed {Seed}, {Frames} frames ({Frames / 60.0 / 60.0:0.0} min of game time), {Launches} launches, " +
        $"{Watchdogs} returns to the main menu, {StuckStates} stuck states, {Stalls.Count} stalled screens ({ProgressWatch.Describe(Stalls)}), {Exceptions} exceptions, {ErrorLines} error lines, " +
        $"{ScreensSeen.Count} screens seen ({string.Join(", ", ScreensSeen.Order(StringComparer.Ordinal))}), {Time.TotalSeconds:0.0} s");
}

/// <summary>
/// Plays the game like a monkey: every frame a seeded draw decides whether to tap, drag, hold a drift, press a key
/// (back, confirm, arrows, tab and the rest) or resize the window. Every minute of game time the watchdog takes
/// over and must bring the game back to a main menu that takes input within <see cref="WatchdogFrames"/>, with
/// only back presses, confirms and taps; a game that does not come back is a stuck state. An exception out of
/// the game (the host does not catch them) is a fault too, and so is a screen on which nothing got on for a minute of
/// game time whatever the monkey and the watchdog pressed (<see cref="ProgressWatch"/>). After an exception or a stuck
/// state, and after the game quits by its own exit screen, the game is launched again on the same data folder. The
/// same seed gives the same run.
/// </summary>
public static class GameMonkey
{
    public const int FramesPerMinute = 60 * 60;

    /// <summary>A run stops after this many exceptions: the first ones tell what is wrong.</summary>
    public const int MaxFaults = 20;

    /// <summary>Game time the watchdog has to reach the main menu: five minutes.</summary>
    public const int WatchdogFrames = 5 * FramesPerMinute;

    private static readonly Key[] Keys =
    [
        Key.Escape, Key.Escape, Key.Enter, Key.Enter, Key.Space, Key.Left, Key.Right, Key.Up, Key.Down, Key.Tab, Key.Backspace, Key.F1, Key.A, Key.M,
    ];

    public static MonkeyReport Run(int seed, double gameMinutes, TextWriter? progress = null)
    {
        var folder = Directory.CreateTempSubdirectory("kerbside-monkey-").FullName;
        var rng = new Random(seed);
        var total = (long)(gameMinutes * FramesPerMinute);
        var notes = new List<string>();
        var screens = new HashSet<string>(StringComparer.Ordinal);
        var clock = Stopwatch.StartNew();
        int launches = 0, watchdogs = 0, stuck = 0, exceptions = 0, errors = 0;
        void Listen(LogLevel level, string line)
        {
            if (level == LogLevel.Error)
            {
                errors++;
                if (errors <= 10)
                {
                    notes.Add($"error line: {line}");
                }
            }
        }
        var wasOnConsole = Log.ToConsole;
        Log.ToConsole = false;
        Log.LineWritten += Listen;
        HeadlessHost? host = null;
        long frame = 0;
        // what a replay of the same seed must give again: how long each return took and where the player stood
        var trace = new List<string>();
        var watch = new ProgressWatch();
        watch.Stalled += s =>
        {
            notes.Add($"frame {frame}: nothing got on for {ProgressWatch.StallFrames / FramesPerMinute} min on {s.Screen}: state {GameLogic.GAME_STATE}, open screens [{OpenScreens()}]");
            progress?.WriteLine($"  frame {frame}: nothing got on for a minute on {s.Screen}");
        };
        try
        {
            while (frame < total)
            {
                host?.Dispose();
                GameSession.Begin();
                host = new HeadlessHost(new EngineOptions { DataFolder = folder, Seed = seed + launches, CatchHandlerExceptions = false });
                launches++;
                watch.Restart();
                try
                {
                    GameStartup.Install(host.App, new GameLaunchOptions());
                    frame = Play(host, rng, watch, frame, total, screens, notes, trace, ref watchdogs, ref stuck, progress);
                    trace.Add(string.Create(CultureInfo.InvariantCulture, $"end {frame}: level {Var.currentLevel}, ${Var.GetEarnedMoney()}, {Var.dollarsEarned} earned"));
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    exceptions++;
                    notes.Add($"frame {frame}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
                    progress?.WriteLine($"  frame {frame}: {e.GetType().Name}: {e.Message}");
                    if (exceptions >= MaxFaults)
                    {
                        break;
                    }
                    frame++;
                }
            }
        }
        finally
        {
            host?.Dispose();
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
        return new MonkeyReport(seed, frame, launches, watchdogs, stuck, exceptions, errors, screens, clock.Elapsed, notes, string.Join(" ", trace), watch.Stalls);
    }

    /// <summary>One launch: random input with a watchdog every minute, until the frames run out or the game quits.</summary>
    private static long Play(HeadlessHost host, Random rng, ProgressWatch watch, long frame, long total, HashSet<string> screens, List<string> notes, List<string> trace, ref int watchdogs, ref int stuck, TextWriter? progress)
    {
        var input = host.Input;
        var releaseAt = new Dictionary<Key, long>();
        long pointerUpAt = -1;
        Vector2 dragFrom = default, dragTo = default;
        long dragStart = 0;
        var watchdogAt = (frame / FramesPerMinute + 1) * FramesPerMinute;
        while (frame < total)
        {
            if (host.App.QuitRequested)
            {
                // left through the game's own exit screen: a player would start it again
                return frame;
            }
            if (frame >= watchdogAt)
            {
                watchdogAt = frame + FramesPerMinute;
                input.ReleaseAll();
                releaseAt.Clear();
                pointerUpAt = -1;
                var (back, frames) = Watchdog(host, rng, watch);
                frame += frames;
                trace.Add(frames.ToString(CultureInfo.InvariantCulture));
                if (back)
                {
                    watchdogs++;
                }
                else if (!host.App.QuitRequested)
                {
                    stuck++;
                    notes.Add($"frame {frame}: stuck, no way back to the main menu in {WatchdogFrames / FramesPerMinute} min: state {GameLogic.GAME_STATE}, open screens [{OpenScreens()}]");
                    return frame;
                }
                progress?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {frame / (double)FramesPerMinute:0} min: back at the main menu after {frames} frames; {screens.Count} screens seen"));
                continue;
            }
            var size = host.App.Input.ScreenSize;
            var roll = rng.NextDouble();
            if (roll < 0.05 && pointerUpAt < 0)
            {
                // a tap
                input.PointerDown(RandomPoint(rng, size));
                pointerUpAt = frame + rng.Next(1, 6);
                dragStart = -1;
            }
            else if (roll < 0.06 && pointerUpAt < 0)
            {
                // a drag, or a long hold that drifts the car
                dragFrom = RandomPoint(rng, size);
                dragTo = RandomPoint(rng, size);
                dragStart = frame;
                input.PointerDown(dragFrom);
                pointerUpAt = frame + rng.Next(10, 90);
            }
            else if (roll < 0.075)
            {
                var key = Keys[rng.Next(Keys.Length)];
                if (!releaseAt.ContainsKey(key))
                {
                    input.Hold(key);
                    releaseAt[key] = frame + (key is Key.Left or Key.Right ? rng.Next(10, 80) : rng.Next(1, 6));
                }
            }
            else if (roll < 0.0765)
            {
                // the window resized: portrait, landscape, tiny or huge
                host.App.Input.ScreenSize = new Vector2(rng.Next(180, 2600), rng.Next(180, 2600));
            }
            if (pointerUpAt >= 0 && dragStart >= 0)
            {
                var t = (frame - dragStart) / (float)Math.Max(1, pointerUpAt - dragStart);
                input.PointerMove(Vector2.Lerp(dragFrom, dragTo, Math.Clamp(t, 0f, 1f)));
            }
            host.Step();
            watch.AfterFrame();
            frame++;
            if (pointerUpAt >= 0 && frame >= pointerUpAt)
            {
                input.PointerUp();
                pointerUpAt = -1;
            }
            foreach (var (key, at) in releaseAt)
            {
                if (frame >= at)
                {
                    input.Release(key);
                    releaseAt.Remove(key);
                }
            }
            foreach (var screen in MenuScreen.screens)
            {
                if (screen.open)
                {
                    screens.Add(screen.ScreenName);
                }
            }
        }
        return frame;
    }

    /// <summary>
    /// Brings the game back to the main menu as a patient player would: the exit question is declined with back;
    /// the garage's presentation of a won car is followed where its finger points (the back button waits until
    /// the car is placed); otherwise back, a tap that parks (or crashes) the car, and confirm take turns. True once
    /// the main menu takes input; the frames it took.
    /// </summary>
    public static (bool Back, int Frames) Watchdog(HeadlessHost host, Random rng, ProgressWatch? watch = null)
    {
        var input = host.Input;
        // the keys as the monkey's taps on the controls page may have left them
        var map = host.App.Input.Map;
        var back = map.KeyOf(InputAction.Back);
        var confirm = map.KeyOf(InputAction.Confirm);
        for (var f = 0; f < WatchdogFrames; f++)
        {
            if (GameUI.MainMenuTakesInput && !MenuScreen.IsOpen("ExitFromGame"))
            {
                return (true, f);
            }
            if (host.App.QuitRequested)
            {
                return (false, f);
            }
            var phase = f % 120;
            var exitAsked = MenuScreen.IsOpen("ExitFromGame");
            switch (phase)
            {
                case 0 when exitAsked || GameLogic.GAME_STATE != GameState.MainMenu || !GameUI.MainMenuTakesInput:
                    back = map.KeyOf(InputAction.Back);
                    input.Hold(back);
                    break;
                case 2:
                    input.Release(back);
                    break;
                case 40 when The.gameUI?.pauseMenu is { InFront: true } pause
                    && pause.Scene.FindIncludingInactive("PauseMainMenu")?.GetComponent<UiButton>() is { } leave:
                    // a paused run: its way back to the main menu
                    input.PointerDown(leave.Rect.ScreenRect.Center);
                    break;
                case 40 when !exitAsked && MenuScreen.currentMenu is Kerbside.Game.Collection.GarageNew && ParkingBot.GarageWayOn() is { } wayOn:
                    // the finger's card, then its slot, then back: where a player taps to get on
                    input.PointerDown(wayOn);
                    break;
                case 40 when !exitAsked:
                    input.PointerDown(host.App.Input.ScreenSize * new Vector2(rng.NextSingle() < 0.5f ? 0.25f : 0.75f, 0.55f));
                    break;
                case 70:
                    input.PointerUp();
                    break;
                // the main menu coming back is what the watchdog waits for: no Enter into its Play while it fades in
                case 90 when !exitAsked && (MenuScreen.currentMenu is null || MenuScreen.currentMenu != The.gameUI?.mainMenu):
                    confirm = map.KeyOf(InputAction.Confirm);
                    input.Hold(confirm);
                    break;
                case 92:
                    input.Release(confirm);
                    break;
            }
            host.Step();
            watch?.AfterFrame();
        }
        return (false, WatchdogFrames);
    }

    private static Vector2 RandomPoint(Random rng, Vector2 size) => new(rng.NextSingle() * size.X, rng.NextSingle() * size.Y);

    private static string OpenScreens() => string.Join(", ", MenuScreen.screens.Where(s => s.open).Select(s => s.ScreenName));
}

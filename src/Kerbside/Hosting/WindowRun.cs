using System.Numerics;
using Kerbside.Desktop.Audio;
using Kerbside.Desktop.Input;
using Kerbside.Desktop.Platform;
using Kerbside.Desktop.Rendering;
using Kerbside.Desktop.Text;
using Kerbside.Engine;
using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;
using Kerbside.Game.Core;
using Kerbside.Game.Dev;
using Kerbside.Game.Launch;
using Kerbside.Game.Replays;
using Kerbside.Game.Services;
using Kerbside.Game.Sound;
using Kerbside.Game.Ui;
using Kerbside.Game.Widgets;
using Raylib_cs;

namespace Kerbside.Desktop.Hosting;

/// <summary>The game in a window: portrait like the phone it was made for, 60 frames a second.</summary>
internal static class WindowRun
{
    /// <summary>
    /// Exit code when there is no display or no window could be opened: its own, so that a script can tell a
    /// machine without a screen from a game that stopped on a fault (1).
    /// </summary>
    public const int NoDisplay = 5;

    /// <summary>Exit code when the requested screenshot could not be written.</summary>
    public const int ScreenshotFailed = 1;

    /// <summary>Exit code when what --until-shown waits for never came.</summary>
    public const int NotShown = 1;

    /// <summary>Real seconds what --until-shown waits for must stand before the picture (pop-ins end well within).</summary>
    public const double ShownSettleSeconds = 1.0;

    /// <summary>Real seconds --until-shown waits at most.</summary>
    public const double UntilShownLimitSeconds = 120;

    /// <summary>The window of a bench run: the portrait size of a common phone.</summary>
    public const int BenchWidth = 720;

    public const int BenchHeight = 1280;

    /// <summary>The runtime's record of the methods a launch compiles, kept in the data folder.</summary>
    public const string JitProfileName = "kerbside.jitprofile";

    /// <summary>How long the launch waits at most for the window system to report the window's new size.</summary>
    private const int WindowSizeWaitMs = 100;

    /// <summary>How long one frame's slice of a scene's warm-up work may take.</summary>
    private const int WarmUpSliceMs = 12;

    /// <summary>Seconds between two frames of a bench drawn again as their floor.</summary>
    private const double FloorEvery = 0.5;

    /// <summary>Seconds after a scene load in which the bench counts a full collection as the load's.</summary>
    private const int RunChangeSeconds = 3;

    public static int Run(LaunchOptions options, ReplayFile? replay = null)
    {
        // The methods the last launch compiled are compiled again ahead of their first call, on a core the
        // start-up leaves free (the runtime's multi-core start-up compilation); this launch writes the record anew.
        System.Runtime.ProfileOptimization.SetProfileRoot(options.DataDir);
        System.Runtime.ProfileOptimization.StartProfile(JitProfileName);
        // Beside the window's opening and the first frame only what that frame needs is made: the font's glyphs and
        // the place the window had. On two cores the catalogues and the sounds beside them made the graphics
        // driver's start take half as long again; they start once the first frame is up (StartLoading).
        var fontDrawn = Task.Run(() => UiFont.Rasterise(FontLocator.Shipped(), FontLocator.Find()));
        // looked for before the command line was read (LaunchAhead)
        if (LaunchAhead.DisplayProblem() is { } problem)
        {
            Program.Fail(problem);
            return NoDisplay;
        }
        var bench = options.BenchSeconds is not null;
        if (bench)
        {
            // a bench of a screen on show measures it while its lists scroll; otherwise the game plays itself
            options = options with { Level = options.Level ?? LaunchOptions.DefaultBenchLevel, AutoPark = options.Screen is null };
        }
        var place = Task.Run(() => RememberedWindow(options));
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!OpenWindow(vsync: !bench))
        {
            Program.Fail(DisplayCheck.Message("no window could be opened on it"));
            return NoDisplay;
        }
        try
        {
            if (bench)
            {
                Raylib.SetWindowSize(BenchWidth, BenchHeight);
            }
            else if (options.WindowSize is { } size)
            {
                Raylib.SetWindowMinSize(WindowMemory.MinWidth, WindowMemory.MinHeight);
                Raylib.SetWindowSize(size.Width, size.Height);
            }
            else if (!RestoreWindow(place.GetAwaiter().GetResult()))
            {
                FitToMonitor();
            }
            TakeInNewSize();
            WindowIcon.Set();
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            // Escape is the game's back key, not a way out of the program.
            Raylib.SetExitKey(KeyboardKey.Null);
            var font = UiFont.Finish(fontDrawn.GetAwaiter().GetResult(), outlinesLater: true);
            try
            {
                var renderer = new RaylibRenderer(font);
                var platform = new DesktopPlatform(options.Dev) { ClockOffset = TimeSpan.FromDays(options.DaysAhead), LanguageAsked = options.Language };
                using var app = new App(HeadlessRun.EngineOptionsFor(options, synchronous: false), renderer, RaylibAudioDevice.Open(), platform, font);
                app.Window = new RaylibWindow();
                // the whole screen, when the player chose it last time
                if (RemembersWindow(options) && DisplaySettings.FullScreenChosen(app))
                {
                    app.Window.FullScreen = true;
                }
                // a scene load's heavy part (the street's pools) is spread over a few frames instead of one long one
                app.WarmUpSlice = TimeSpan.FromMilliseconds(WarmUpSliceMs);
                // at the launch the loading screen stays on show while the first street is made
                app.SliceFirstWarmUp = false;
                // and each load ends by handing back what it no longer needs (the street's build leaves much)
                app.CollectAfterLoad = true;
                app.Collected += NativeHeap.Trim;
                app.Input.Source = options.AutoPark
                    ? new Kerbside.Game.Dev.ParkingBot(options.Seed ?? 1, HeadlessRun.AutoParkBadShare, HeadlessRun.AutoParkCrashShare) { Explores = true, Controls = Kerbside.Game.Dev.BotControls.Pointer }
                    : new RaylibInput();
                var session = ReplayHosting.Attach(app, platform, options, replay);
                // the sounds and the catalogues start once the loading screen's first picture is up (StartLoading)
                HeadlessRun.InstallGame(app, options, hostStartsLoading: true);
                if (options.BenchSeconds is { } seconds)
                {
                    return Bench(app, renderer, font, options, seconds);
                }
                int code;
                try
                {
                    code = Loop(app, renderer, font, options, session);
                    RememberWindow(app, options);
                }
                catch
                {
                    ReplayHosting.Finish(session, ReplayEnding.Crashed, Console.Out, Console.Error);
                    throw;
                }
                var ending = Raylib.WindowShouldClose() ? ReplayEnding.WindowClosed : ReplayEnding.Quit;
                var replayed = ReplayHosting.Finish(session, ending, Console.Out, Console.Error);
                return code != 0 ? code : replayed;
            }
            finally
            {
                font.Dispose();
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static int Loop(App app, RaylibRenderer renderer, UiFont font, LaunchOptions options, ReplaySession? session)
    {
        var frames = 0;
        var fps = -1;
        var hadFocus = false;
        var paused = false;
        var menuReached = false;
        var gameDrawn = false;
        var loading = false;
        double? shownSince = null;
        string? lastShown = null;
        while (true)
        {
            if (Raylib.WindowShouldClose())
            {
                app.Quit();
            }
            if (app.QuitRequested || ReplayHosting.Over(session))
            {
                break;
            }
            if (fps != app.TargetFrameRate)
            {
                fps = app.TargetFrameRate;
                Raylib.SetTargetFPS(fps);
            }
            // A window that never had focus (a bare X server) is not paused; one that loses it is.
            if (Raylib.IsWindowFocused())
            {
                hadFocus = true;
                if (paused)
                {
                    paused = false;
                    app.RaisePause(false);
                }
            }
            else if (hadFocus && !paused && session is not ReplayPlayer)
            {
                paused = true;
                app.RaisePause(true);
            }
            DesktopKeys(app, renderer, options);
            AdvanceFrame(app);
            var last = options.Frames is { } n && frames + 1 >= n;
            if (!menuReached && GameUI.MainMenuTakesInput)
            {
                menuReached = true;
                var line = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"the main menu takes input {SinceLaunch():0.000} s after launch");
                if (options.UntilMenu)
                {
                    // said once on the standard output, for whoever measures the launch; the log gets it too
                    Console.WriteLine($"kerbside: {line}");
                    var console = Log.ToConsole;
                    Log.ToConsole = false;
                    Log.Info(line);
                    Log.ToConsole = console;
                    last = true;
                }
                else
                {
                    Log.Info(line);
                }
            }
            if (options.UntilShown is { } wanted)
            {
                var onShow = ScreenShowcase.OnShow();
                var shownNow = string.Join(", ", onShow);
                if (shownNow != lastShown)
                {
                    lastShown = shownNow;
                    Log.Info($"on show: {shownNow}");
                }
                var now = SinceLaunch();
                if (!onShow.Contains(wanted))
                {
                    shownSince = null;
                    if (now > UntilShownLimitSeconds)
                    {
                        Program.Fail(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"kerbside: '{wanted}' was not on show within {UntilShownLimitSeconds:0} s (on show: {shownNow})"));
                        return NotShown;
                    }
                }
                else if ((shownSince ??= now) + ShownSettleSeconds <= now)
                {
                    Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"kerbside: on show: {shownNow} ({now:0.000} s after launch)"));
                    last = true;
                }
            }
            if (last && options.Screenshot is { } shot)
            {
                renderer.RequestScreenshot(shot);
            }
            app.Render();
            if (!loading)
            {
                loading = true;
                StartLoading(font);
            }
            if (app.Time.FrameCount == 1)
            {
                Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"first frame drawn {SinceLaunch():0.000} s after launch"));
            }
            if (!gameDrawn && The.gameUI is not null)
            {
                gameDrawn = true;
                Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"the game scene's first frame drawn {SinceLaunch():0.000} s after launch"));
            }
            // A screen put on show counts its frames from the game scene's first: however long the loading
            // takes on this machine, the picture shows the same moment of the screen.
            if (options.Screen is null or "loading" || The.gameUI is not null)
            {
                frames++;
            }
            if (last)
            {
                break;
            }
        }
        if (options.Screenshot is { } path)
        {
            if (renderer.ScreenshotSaved is null)
            {
                // Closed before the last frame: the picture is of the frame at closing.
                renderer.RequestScreenshot(path);
                app.Render();
            }
            if (renderer.ScreenshotSaved != true)
            {
                Program.Fail($"kerbside: the screenshot '{path}' could not be written");
                return ScreenshotFailed;
            }
        }
        return 0;
    }

    private static string MemoryFigure(string when)
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        const double MB = 1024.0 * 1024;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{when} {self.WorkingSet64 / MB:0} / {GC.GetTotalMemory(false) / MB:0} / {GC.GetGCMemoryInfo().TotalCommittedBytes / MB:0}");
    }

    private static double SinceLaunch() => (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalSeconds;

    /// <summary>
    /// The desktop's own keys, beside the game's actions: F11 or Alt+Enter switches between the window and the
    /// whole screen (as the options' display page does, and kept with the settings as it is); F12 saves a picture of
    /// the screen into the data folder's "screenshots".
    /// </summary>
    private static void DesktopKeys(App app, RaylibRenderer renderer, LaunchOptions options)
    {
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))))
        {
            DisplaySettings.ToggleFullScreen(app);
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F12))
        {
            var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture);
            // the renderer says in one line where the picture went (or why it could not)
            renderer.RequestScreenshot(Path.Combine(options.DataDir, "screenshots", $"kerbside-{stamp}.png"));
        }
    }

    /// <summary>
    /// Starts, on workers, the loading the loading screen waits for (the sounds, the catalogues) and the font's
    /// outline distances, once its first picture is up: on two cores, beside the window's opening and the first
    /// frame, they made both take longer.
    /// </summary>
    private static void StartLoading(UiFont font)
    {
        font.BeginOutlines();
        _ = Task.Run(GameStartup.BeginBackgroundLoading);
    }

    /// <summary>The game's part of a drawn frame: the window's size, the steps the frame's time calls for, the sound.</summary>
    private static void AdvanceFrame(App app)
    {
        app.Input.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (app.Time.FrameCount == 0)
        {
            // raylib's first frame time is 0: the first drawn frame still shows the first game step.
            app.Step();
        }
        else
        {
            app.Advance(Raylib.GetFrameTime());
        }
        app.AudioDevice.Update();
    }

    /// <summary>
    /// The game plays itself (the parking bot, runs after runs) for the given seconds of wall time,
    /// unthrottled; then the frame figures go to the standard output. The launch, its loading and the game
    /// scene's first second (shaders, first uploads) are left out of the figures.
    /// </summary>
    private static int Bench(App app, RaylibRenderer renderer, UiFont font, LaunchOptions options, int seconds)
    {
        const double WarmUpSeconds = 1.0;
        Raylib.SetTargetFPS(0);
        var report = new BenchReport(seconds * 240);
        var wall = System.Diagnostics.Stopwatch.StartNew();
        var frameClock = new System.Diagnostics.Stopwatch();
        var measuredFrom = 0.0;
        double? startAt = null;
        double? inGameFrom = null;
        var gcBefore = new int[3];
        // resident memory at the start of the measured part, after 5 and 30 minutes, and at the end
        var memory = new List<string>();
        var memoryMarks = new Queue<double>([5 * 60, 30 * 60]);
        var slowFrames = 0;
        var sceneChanges = 0;
        var slowestChange = 0.0;
        var loads = app.Scenes.LoadCount;
        var floor = new BenchFloor();
        renderer.ReserveFloor(400_000);
        var lastLoad = double.NegativeInfinity;
        var gen2AtChanges = 0;
        var gen2InPlay = 0;
        var floorFrame = new Kerbside.Engine.Rendering.RenderFrame();
        var nextFloor = 0.0;
        var loading = false;
        while (!app.QuitRequested)
        {
            if (Raylib.WindowShouldClose())
            {
                app.Quit();
                break;
            }
            var now = wall.Elapsed.TotalSeconds;
            if (startAt is null && app.Scenes.Current.Name == GameLogic.MainScene && !app.WarmingUp)
            {
                // the launch and its loading are not measured: the figures start a second into the game scene,
                // once the sounds synthesised in the background at the launch are all made (and their garbage
                // gone; at most 10 s)
                inGameFrom ??= now;
                if (SoundBank.Synthesis.IsCompleted || now - inGameFrom > 10)
                {
                    startAt = now + WarmUpSeconds;
                }
            }
            if (now >= startAt + seconds)
            {
                break;
            }
            var gcAtFrame = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
            var warming = app.WarmingUp;
            frameClock.Restart();
            AdvanceFrame(app);
            var updateMs = frameClock.Elapsed.TotalMilliseconds;
            app.Render();
            var ms = frameClock.Elapsed.TotalMilliseconds;
            if (!loading)
            {
                loading = true;
                StartLoading(font);
            }
            if (now >= startAt)
            {
                if (report.Frames == 0)
                {
                    measuredFrom = now;
                    for (var g = 0; g < 3; g++)
                    {
                        gcBefore[g] = GC.CollectionCount(g);
                    }
                    memory.Add(MemoryFigure("start"));
                }
                else if (memoryMarks.TryPeek(out var mark) && now - measuredFrom >= mark)
                {
                    memoryMarks.Dequeue();
                    memory.Add(MemoryFigure($"{mark / 60:0} min"));
                }
                var inPlay = GameLogic.GAME_STATE == GameState.InGame && !MenuScreen.screens.Exists(m => m.open && m.ScreenName != GameUI.InGameScreen.Name);
                report.Add(ms, updateMs, renderer.LastDrawCalls, inPlay);
                if (now >= nextFloor && !app.WarmingUp)
                {
                    // the same frame again as its floor; the game's drawing of it is this frame's
                    nextFloor = now + FloorEvery;
                    app.BuildFrame(floorFrame);
                    var floorMs = renderer.DrawFloor(floorFrame, out var triangles);
                    if (floorMs > 0)
                    {
                        floor.Add(ms - updateMs, floorMs, triangles, inPlay);
                    }
                }
                if (ms > 50)
                {
                    slowFrames++;
                    // what the slow frame held, for whoever chases it
                    Log.Info(string.Create(
                        System.Globalization.CultureInfo.InvariantCulture,
                        $"bench: frame of {ms:0.0} ms at {now - measuredFrom:0.0} s: steps {updateMs:0.0} ms, drawing {ms - updateMs:0.0} ms, collections +{GC.CollectionCount(0) - gcAtFrame.Item1}/{GC.CollectionCount(1) - gcAtFrame.Item2}/{GC.CollectionCount(2) - gcAtFrame.Item3}{(app.Scenes.LoadCount != loads ? ", a scene load" : "")}{(warming || app.WarmingUp ? ", warming up" : "")}, screens: {string.Join(" ", MenuScreen.screens.Where(m => m.open).Select(m => m.GetType().Name))}"));
                }
                var gen2 = GC.CollectionCount(2) - gcAtFrame.Item3;
                if (now - lastLoad < RunChangeSeconds)
                {
                    gen2AtChanges += gen2;
                }
                else
                {
                    gen2InPlay += gen2;
                }
                if (app.Scenes.LoadCount != loads)
                {
                    lastLoad = now;
                    sceneChanges++;
                    slowestChange = Math.Max(slowestChange, ms);
                }
            }
            loads = app.Scenes.LoadCount;
        }
        memory.Add(MemoryFigure("end"));
        var measured = wall.Elapsed.TotalSeconds - measuredFrom;
        var heading = string.Create(
            System.Globalization.CultureInfo.InvariantCulture,
            $"{Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, {(options.Screen is { } screen ? $"screen {screen} scrolling" : $"level {options.Level}")}, {(options.Seed is { } s ? $"seed {s}" : "random seed")}");
        Console.WriteLine(report.Summary(heading, measured));
        Console.WriteLine($"bench: garbage collections: gen0 {GC.CollectionCount(0) - gcBefore[0]}, gen1 {GC.CollectionCount(1) - gcBefore[1]}, gen2 {GC.CollectionCount(2) - gcBefore[2]} ({gen2AtChanges} within {RunChangeSeconds} s of a scene load, {gen2InPlay} in steady play)");
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"bench: frames over 50 ms: {slowFrames}; scene changes: {sceneChanges}, the slowest of their frames {slowestChange:0.0} ms"));
        Console.WriteLine($"bench: memory MB (resident / managed heap / committed by the collector): {string.Join(", ", memory)}");
        Console.WriteLine(floor.Summary());
        if (options.Screenshot is { } path)
        {
            renderer.RequestScreenshot(path);
            app.Render();
            if (renderer.ScreenshotSaved != true)
            {
                Program.Fail($"kerbside: the screenshot '{path}' could not be written");
                return ScreenshotFailed;
            }
        }
        return report.Frames > 0 ? 0 : Program.Crashed;
    }

    /// <summary>
    /// Opens the (hidden) window, smoothed by 4× multisampling, except on a driver that draws on the
    /// processor: there multisampling costs more than the rest of the frame. The driver can only be asked
    /// once a window is open, and raylib keeps a multisampling request for good, so a small hidden window
    /// without it asks first. A bench run draws as fast as it can and does not wait for the display.
    /// </summary>
    private static bool OpenWindow(bool vsync)
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        if (vsync)
        {
            flags |= ConfigFlags.VSyncHint;
        }
        Raylib.SetConfigFlags(flags);
        InitWindow();
        if (!Raylib.IsWindowReady())
        {
            return false;
        }
        var gpu = GpuInfo.Renderer();
        if (GpuInfo.IsSoftware(gpu))
        {
            Log.Info($"drawing with {gpu}, a software renderer: smoothing (multisampling) is off for speed");
            return true;
        }
        Log.Info($"drawing with {gpu ?? "an unnamed OpenGL driver"}");
        Raylib.CloseWindow();
        Raylib.SetConfigFlags(flags | ConfigFlags.Msaa4xHint);
        InitWindow();
        return Raylib.IsWindowReady();
    }

    /// <summary>
    /// Lets raylib and the driver take in the size the still hidden window was just given, so that the first frame
    /// shown fills it. Both do so only later: raylib when the window system reports the size, the driver's picture at
    /// the next frame it shows. Drawn straight away, the first frame filled the window's old size only: a corner of
    /// the loading picture in a black window. So this waits (a moment at most) for the report, then shows a blank
    /// frame in the hidden window.
    /// </summary>
    private static void TakeInNewSize()
    {
        AwaitWindowSize();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.EndDrawing();
    }

    private static void AwaitWindowSize()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (Raylib.GetRenderWidth() != Raylib.GetScreenWidth() || Raylib.GetRenderHeight() != Raylib.GetScreenHeight())
        {
            Raylib.PollInputEvents();
            if (Raylib.IsWindowResized() || clock.ElapsedMilliseconds > WindowSizeWaitMs)
            {
                return;
            }
            Thread.Sleep(1);
        }
    }

    /// <summary>raylib's window set-up, with a failure of it ending the program with the one line instead of a crash.</summary>
    private static void InitWindow() =>
        WindowOpening.Guard(() => Raylib.InitWindow(540, 960, "Kerbside"), reason =>
        {
            Program.Fail(DisplayCheck.Message(reason));
            Log.CloseFile();
            // raylib would go on into OpenGL calls without a context: nothing may return into it
            Environment.Exit(NoDisplay);
        });

    /// <summary>A portrait 9:16 window 85 % of the monitor's height, centred on it.</summary>
    // A screen on show is pictured at the window's first size; only a player's window is remembered.
    private static bool RemembersWindow(LaunchOptions options) => options.Screen is null && options.BenchSeconds is null;

    /// <summary>The window the last launch closed with, read from the settings (none when it is not to be remembered).</summary>
    private static ScreenRect? RememberedWindow(LaunchOptions options) =>
        RemembersWindow(options) ? WindowMemory.Read(SettingsStore.Peek(Path.Combine(options.DataDir, "settings.json"))) : null;

    /// <summary>The window of the last launch, moved onto a monitor there is now; false when none is remembered.</summary>
    private static bool RestoreWindow(ScreenRect? remembered)
    {
        if (remembered is not { } saved || WindowMemory.Clamp(saved, Monitors()) is not { } placed)
        {
            return false;
        }
        Raylib.SetWindowMinSize(WindowMemory.MinWidth, WindowMemory.MinHeight);
        Raylib.SetWindowSize(placed.Width, placed.Height);
        Raylib.SetWindowPosition(placed.X, placed.Y);
        return true;
    }

    internal static List<ScreenRect> Monitors()
    {
        var monitors = new List<ScreenRect>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            monitors.Add(new ScreenRect((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return monitors;
    }

    // The windowed size and place go with the settings; a full-screen window is not what the next launch should open at.
    private static void RememberWindow(App app, LaunchOptions options)
    {
        if (!RemembersWindow(options) || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen()
            || Raylib.IsWindowState(ConfigFlags.MinimizedWindow))
        {
            return;
        }
        var at = Raylib.GetWindowPosition();
        WindowMemory.Write(app.Settings, new ScreenRect((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        app.Settings.Save();
    }

    private static void FitToMonitor()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var (w, h) = PortraitSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        Raylib.SetWindowMinSize(180, 320);
        Raylib.SetWindowSize(w, h);
        var origin = Raylib.GetMonitorPosition(monitor);
        var mw = Raylib.GetMonitorWidth(monitor);
        var mh = Raylib.GetMonitorHeight(monitor);
        if (mw > 0 && mh > 0)
        {
            Raylib.SetWindowPosition((int)origin.X + (mw - w) / 2, (int)origin.Y + (mh - h) / 2);
        }
    }

    /// <summary>The window size for a monitor: 9:16, 85 % of its height, narrower than the monitor; 540×960 when it is unknown.</summary>
    internal static (int Width, int Height) PortraitSize(int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0)
        {
            return (540, 960);
        }
        var h = (int)MathF.Round(monitorHeight * 0.85f, MidpointRounding.AwayFromZero);
        var w = (int)MathF.Round(h * 9f / 16f, MidpointRounding.AwayFromZero);
        if (w > monitorWidth * 0.9f)
        {
            w = (int)(monitorWidth * 0.9f);
            h = (int)MathF.Round(w * 16f / 9f, MidpointRounding.AwayFromZero);
        }
        return (Math.Max(180, w), Math.Max(320, h));
    }
}

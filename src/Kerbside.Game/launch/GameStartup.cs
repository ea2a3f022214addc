using Kerbside.Engine;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;
using Kerbside.Game.Core;
using Kerbside.Game.Dev;
using Kerbside.Game.Services;
using Kerbside.Game.Sound;
using Kerbside.Game.Ui;

namespace Kerbside.Game.Launch;

/// <summary>How the program was started (from its command line).</summary>
public sealed record GameLaunchOptions
{
    /// <summary>Start at this level (for testing and screenshots).</summary>
    public int? Level { get; init; }

    /// <summary>A JSON text file of remote game settings to use instead of the defaults.</summary>
    public string? SettingsFile { get; init; }

    /// <summary>Go straight to the game scene, without the loading scene (tests).</summary>
    public bool SkipLoadingScene { get; init; }

    /// <summary>Put this screen on show for a screenshot (<see cref="ScreenRegistry.ShowcaseNames"/>).</summary>
    public string? Screen { get; init; }

    /// <summary>Cars to hand to the player as won cards when the game first starts (a developer option).</summary>
    public string[]? GiveCars { get; init; }

    /// <summary>Show every car model lined up instead of the game (for screenshots).</summary>
    public bool Showroom { get; init; }

    /// <summary>The scrolling lists of the screen on show glide up and down by themselves (a bench run of a screen).</summary>
    public bool GlideLists { get; init; }

    /// <summary>
    /// The host starts the sounds and the catalogues itself (<see cref="GameStartup.BeginBackgroundLoading"/>) once the
    /// loading screen's first picture is up, instead of the install starting them: a window whose first frame must
    /// not share the processor with them.
    /// </summary>
    public bool HostStartsLoading { get; init; }
}

/// <summary>Installs the game into an engine application: its scenes, services and first scene.</summary>
public static class GameStartup
{
    public const string LoadingScene = "Loading";

    public static void Install(App app, GameLaunchOptions options)
    {
        Var.levelOverride = options.Level is > 0 ? options.Level : null;
        // every write of the player's files that fails is told in the game, and cleared when one works again
        SaveHealth.Reset();
        app.Settings.WriteFailed += SaveHealth.Failed;
        app.Settings.Written += SaveHealth.Succeeded;
        // The sounds are synthesised on background threads while the loading screen waits (inline on hosts that
        // load inline, so that a headless run never depends on the wall clock).
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var hostStarts = options.HostStartsLoading && !app.Options.SynchronousLoading;
        if (!hostStarts)
        {
            SoundBank.Prepare(inline: app.Options.SynchronousLoading);
        }
        if (!app.Options.SynchronousLoading)
        {
            // the synthesis in the background leaves about a hundred MB of garbage: the window hands it back once it is over
            _ = SoundBank.Synthesis.ContinueWith(_ => app.RequestCollection(), TaskScheduler.Default);
        }
        var sounds = clock.ElapsedMilliseconds;
        ScreenShowcase.Requested = options.Screen;
        Collection.CarGifts.Pending = options.GiveCars;
        ScreenShowcase.GlideLists = options.GlideLists;
        // A broken catalogue stops the game, with a message naming the file and the field: here on hosts that
        // load inline; in a window the catalogues are read on a worker while the loading screen shows, and
        // one that failed there is read again (and fails) when the game scene is built.
        if (app.Options.SynchronousLoading || options.SkipLoadingScene || options.Showroom)
        {
            _catalogues = null;
            LoadCatalogues();
        }
        else
        {
            BeginCatalogues();
        }
        var catalogues = clock.ElapsedMilliseconds;
        BraskKit.Configure(app.DataFolder, options.SettingsFile);
        BraskKitApp.init();
        Log.Info($"start-up: sounds begun {sounds} ms, catalogues {catalogues - sounds} ms, services {clock.ElapsedMilliseconds - catalogues} ms");
        app.Scenes.Register(GameLogic.MainScene, GameScene.Build);
        app.Scenes.Register(LoadingScene, BuildLoadingScene);
        if (options.Showroom)
        {
            app.Scenes.Register(CarShowroom.SceneName, CarShowroom.Build);
            app.Scenes.Load(CarShowroom.SceneName);
            return;
        }
        app.Scenes.Load(options.SkipLoadingScene ? GameLogic.MainScene : LoadingScene);
    }

    private static Task? _catalogues;

    private static readonly Lock CataloguesGate = new();

    /// <summary>
    /// Starts, on workers, what a windowed launch can do before the game is installed: reading the catalogues and
    /// synthesising the sounds. <see cref="Install"/> then finds them under way (this may run on any thread, also
    /// while <see cref="Install"/> runs: each is started once).
    /// </summary>
    public static void BeginBackgroundLoading()
    {
        SoundBank.Prepare();
        BeginCatalogues();
    }

    private static void BeginCatalogues()
    {
        lock (CataloguesGate)
        {
            _catalogues ??= Task.Run(LoadCatalogues);
        }
    }

    /// <summary>The catalogues have been read and checked (or that failed and is tried again by the game scene).</summary>
    public static bool CataloguesReady => _catalogues is null || _catalogues.IsCompleted;

    private static void LoadCatalogues()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        GameContent.EnsureLoaded();
        Log.Info($"catalogues read in {clock.ElapsedMilliseconds} ms");
    }

    private static void BuildLoadingScene(Scene scene)
    {
        var cam = new GameObject(scene, "Main Camera");
        cam.AddComponent<Camera>().ClearColor = new Color(0.16f, 0.18f, 0.26f);
        LoadingUI.Build(scene).assetsReady = static () => SoundBank.IsReady && CataloguesReady;
    }
}

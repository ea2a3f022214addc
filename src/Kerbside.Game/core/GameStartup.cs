using Kerbside.Engine;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;

namespace Kerbside.Game;

/// <summary>How the program was started (from its command line).</summary>
public sealed record GameLaunchOptions
{
    /// <summary>Start at this level (for testing and screenshots).</summary>
    public int? Level { get; init; }

    /// <summary>A JSON text file of remote game settings to use instead of the defaults.</summary>
    public string? SettingsFile { get; init; }

    /// <summary>Go straight to the game scene, without the loading scene (tests).</summary>
    public bool SkipLoadingScene { get; init; }

    /// <summary>Put this screen on show for a screenshot (<see cref="ScreenShowcase.Names"/>).</summary>
    public string? Screen { get; init; }

    /// <summary>Show every car model lined up instead of the game (for screenshots).</summary>
    public bool Showroom { get; init; }

    /// <summary>The scrolling lists of the screen on show glide up and down by themselves (a bench run of a screen).</summary>
    public bool GlideLists { get; init; }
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
        SoundBank.Prepare(inline: app.Options.SynchronousLoading);
        ScreenShowcase.Requested = options.Screen;
        ScreenShowcase.GlideLists = options.GlideLists;
        // A broken catalogue stops the game here, with a message naming the file and the field.
        CarCatalogue.EnsureLoaded();
        LocationCatalogue.EnsureLoaded();
        Missions.MissionTemplates.EnsureLoaded();
        BraskKit.Configure(app.DataFolder, options.SettingsFile);
        BraskKitApp.init();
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

    private static void BuildLoadingScene(Scene scene)
    {
        var cam = new GameObject(scene, "Main Camera");
        cam.AddComponent<Camera>().ClearColor = new Color(0.16f, 0.18f, 0.26f);
        LoadingUI.Build(scene);
    }
}

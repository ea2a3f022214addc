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
}

/// <summary>Installs the game into an engine application: its scenes, services and first scene.</summary>
public static class GameStartup
{
    public const string LoadingScene = "Loading";

    public static void Install(App app, GameLaunchOptions options)
    {
        Var.levelOverride = options.Level is > 0 ? options.Level : null;
        // A broken catalogue stops the game here, with a message naming the file and the field.
        CarCatalogue.EnsureLoaded();
        BraskKit.Configure(app.DataFolder, options.SettingsFile);
        BraskKitApp.init();
        app.Scenes.Register(GameLogic.MainScene, GameScene.Build);
        app.Scenes.Register(LoadingScene, BuildLoadingScene);
        app.Scenes.Load(options.SkipLoadingScene ? GameLogic.MainScene : LoadingScene);
    }

    private static void BuildLoadingScene(Scene scene)
    {
        var cam = new GameObject(scene, "Main Camera");
        cam.AddComponent<Camera>().ClearColor = new Color(0.16f, 0.18f, 0.26f);
        new GameObject(scene, "Loader").AddComponent<SceneLoader>();
    }
}

/// <summary>Loads the game scene in the background and lets it in once it is ready.</summary>
public sealed class SceneLoader : Component
{
    private SceneLoadOperation? _load;

    public float Progress => _load?.Progress ?? 0f;

    protected override void Start()
    {
        _load = App.Scenes.LoadAsync(GameLogic.MainScene);
        _load.AllowActivation = false;
    }

    protected override void Update()
    {
        if (_load is { Progress: >= 0.9f, AllowActivation: false })
        {
            _load.AllowActivation = true;
        }
    }
}

using Kerbside.Engine.Hosting;
using Kerbside.Game.Core;
using Kerbside.Game.Launch;

namespace Kerbside.Tests.Game;

/// <summary>
/// The whole game on the headless host, as after a fresh launch: static state back to its launch
/// values, the game scene loaded and its first frame run.
/// </summary>
internal sealed class GameTestHost : IDisposable
{
    /// <param name="inPlace">What the test puts in place in the fresh game before its scene is built (content of its own).</param>
    /// <param name="beforeInstall">What the test hooks to the host before the game is installed (a replay's recorder or player).</param>
    public GameTestHost(int seed = 1, string? dataFolder = null, int? level = null, Action? inPlace = null, Action<HeadlessHost>? beforeInstall = null)
    {
        Kerbside.Engine.Core.GameSession.Begin();
        inPlace?.Invoke();
        Host = new HeadlessHost(new EngineOptions { Seed = seed, DataFolder = dataFolder, CatchHandlerExceptions = false });
        beforeInstall?.Invoke(Host);
        GameStartup.Install(Host.App, new GameLaunchOptions { SkipLoadingScene = true, Level = level });
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public GameLogic Logic => The.gameLogic ?? throw new InvalidOperationException("no game controller in the scene");

    public int SceneLoads => Host.App.Scenes.LoadCount;

    public void Step(int frames = 1) => Host.Step(frames);

    public bool RunUntil(Func<bool> condition, int maxFrames = 6000) => Host.RunUntil(condition, maxFrames);

    public void Dispose()
    {
        Host.Dispose();
        Kerbside.Engine.Core.GameSession.Begin();
    }
}

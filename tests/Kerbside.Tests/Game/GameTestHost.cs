using Kerbside.Engine.Audio;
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
    /// <param name="files">What the data folder's files are written through, in place of the disk (a disk with faults).</param>
    /// <param name="audio">The sound device the game plays on (one that records what it is asked); none plays silently.</param>
    /// <param name="beforeInstall">What the test does with the engine before the game is installed in it (settings of its own, a replay).</param>
    public GameTestHost(int seed = 1, string? dataFolder = null, int? level = null, Action? inPlace = null, Kerbside.Engine.Storage.IFileSystem? files = null, IAudioDevice? audio = null, Action<HeadlessHost>? beforeInstall = null)
    {
        Kerbside.Engine.Core.GameSession.Begin();
        inPlace?.Invoke();
        Host = new HeadlessHost(new EngineOptions { Seed = seed, DataFolder = dataFolder, Files = files, CatchHandlerExceptions = false }, audio: audio);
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

/*
 * Drives the loading screen in a headless host, step by step, with its two inputs under the test's
 * control: the SDK progress and whether the assets are ready. The loading scene is the real one,
 * while the main scene only counts how often it is built, which tells that loading has handed
 * over. LoadingLaunchTests then runs the game's real start-up through to the main menu.
 */
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Scenes;
using Kerbside.Game.Core;
using Kerbside.Game.Launch;
using Kerbside.Game.Ui;

namespace Kerbside.Tests.Game;

/// <summary>The loading screen: its bar, its waits for the SDK and the scene, and their time limits.</summary>
public sealed class LoadingScreenTests : IDisposable
{
    private readonly HeadlessHost _host;
    /// <summary>
    /// Read through the sdkProgress delegate, so a test changes what the screen sees just by
    /// assigning it, from 0 to 1.
    /// </summary>
    private float _sdk;
    private LoadingUI _loading = null!;
    private int _mainBuilt;

    public LoadingScreenTests()
    {
        Kerbside.Engine.Core.GameSession.Begin();
        // Exceptions from handlers are let through, so that a fault in the loading code fails the
        // test instead of being swallowed.
        _host = new HeadlessHost(new EngineOptions { CatchHandlerExceptions = false });
        _host.App.Scenes.Register("Main", _ => _mainBuilt++);
        _host.App.Scenes.Register("Loading", scene =>
        {
            _loading = LoadingUI.Build(scene);
            _loading.sdkProgress = () => _sdk;
            _loading.assetsReady = () => true;
        });
        // The step after the load ensures the scene has been built and _loading is set before a
        // test body touches it.
        _host.App.Scenes.Load("Loading");
        _host.Step();
    }

    public void Dispose()
    {
        _host.Dispose();
        Kerbside.Engine.Core.GameSession.Begin();
    }

    [Fact]
    public void The_bar_waits_for_the_sdk_and_never_runs_ahead_of_it()
    {
        // The SDK owns the first SdkShare of the bar. At half progress the bar must settle at half
        // that share however long it runs, and at 0.99 it must still be short of the share, with
        // the main scene unbuilt.
        _sdk = 0.5f;
        _host.RunSeconds(2f);
        Assert.Equal(0.5f * LoadingUI.SdkShare, _loading.Progress, 3);
        _sdk = 0.99f;
        _host.RunSeconds(2f);
        Assert.True(_loading.Progress < LoadingUI.SdkShare);
        Assert.Equal(0, _mainBuilt);

        _sdk = 1f;
        Assert.True(_host.RunUntil(() => _mainBuilt == 1, 120));
        Assert.False(_loading.SdkTimedOut);
    }

    [Fact]
    public void A_sdk_that_never_finishes_is_given_up_on_after_the_time_limit()
    {
        _sdk = 0.25f;
        // Stops half a second before the limit to show that the screen is still waiting, then lets
        // the limit pass. Giving up still fills the bar to 1 before the game comes in.
        _host.RunSeconds(_loading.sdkTimeLimit - 0.5f);
        Assert.Equal(0, _mainBuilt);
        Assert.False(_loading.SdkTimedOut);
        Assert.True(_host.RunUntil(() => _mainBuilt == 1, 180), "the game never came");
        Assert.True(_loading.SdkTimedOut);
        Assert.Equal(1f, _loading.Progress);
        Assert.True(LoadingUI.loadingScreenShown);
    }

    [Fact]
    public void What_never_gets_ready_holds_the_game_back_only_until_the_scene_time_limit()
    {
        // With the SDK finished, only the assets hold things up. At 2.5 of 3 seconds the bar is
        // already past the SDK's share, and the game follows once the limit is over.
        _sdk = 1f;
        _loading.assetsReady = static () => false;
        _loading.sceneTimeLimit = 3f;
        _host.RunSeconds(2.5f);
        Assert.Equal(0, _mainBuilt);
        Assert.InRange(_loading.Progress, LoadingUI.SdkShare, 1f);
        Assert.True(_host.RunUntil(() => _mainBuilt == 1, 120), "the game never came");
        Assert.True(_loading.SceneTimedOut);
    }

    [Theory]
    // everything loaded at once: a quick fill (a sixth of a second), the fade, and the game is in well within half a second
    [InlineData(true, 0.5f)]
    // sounds still on their way: the bar keeps its loading pace (about the whole bar a second) and the game waits
    [InlineData(false, 0.35f)]
    public void Once_everything_is_loaded_the_bar_fills_quickly_and_not_before(bool loaded, float seconds)
    {
        _sdk = 1f;
        _loading.assetsReady = () => loaded;
        _host.RunSeconds(seconds);
        if (loaded)
        {
            Assert.Equal(1, _mainBuilt);
            return;
        }
        Assert.Equal(0, _mainBuilt);
        // At about a whole bar a second, 0.35 seconds gives roughly 0.35, inside this range. The
        // quick fill takes a sixth of a second and would already stand at 1.
        Assert.InRange(_loading.Progress, 0.2f, 0.5f);
        _loading.assetsReady = () => true;
        Assert.True(_host.RunUntil(() => _mainBuilt == 1, 30), "the game did not come soon after everything was there");
    }

    [Fact]
    public void The_bar_fills_then_the_screen_fades_before_the_game_comes_in()
    {
        _sdk = 1f;
        var fadeSeen = false;
        while (_mainBuilt == 0)
        {
            _host.Step();
            // The screen may be destroyed in the step that brings in the main scene, so its alpha
            // is read only while it exists.
            var alpha = _loading.IsDestroyed ? 1f : _loading.loadingScreen!.Alpha;
            if (alpha < 1f)
            {
                fadeSeen = true;
                Assert.Equal(1f, _loading.Progress);
            }
            // Keeps the loop from running forever if the main scene never comes.
            Assert.True(_host.App.Time.FrameCount < 400, "the game never came");
        }
        // Without this the test would also pass if the screen vanished with no fade at all.
        Assert.True(fadeSeen);
    }
}

/// <summary>The real start-up, loading scene included.</summary>
public sealed class LoadingLaunchTests
{
    [Fact]
    public void A_launch_goes_from_the_loading_screen_to_the_main_menu()
    {
        using var game = new GameTestHostFromLoading();
        Assert.True(game.Host.RunUntil(() => The.gameUI is not null, 600));
        game.Host.RunSeconds(0.6f);
        Assert.True(UiTest.Shown(The.gameUI!.mainMenu));
        Assert.Equal(GameLogic.MainScene, game.Host.App.Scenes.Current.Name);
    }

    /// <summary>
    /// Starts the game through GameStartup.Install and stops after the first step, where the
    /// loading scene must be current. A test using it therefore begins at the loading screen and
    /// not in the main scene.
    /// </summary>
    private sealed class GameTestHostFromLoading : IDisposable
    {
        public GameTestHostFromLoading()
        {
            Kerbside.Engine.Core.GameSession.Begin();
            Host = new HeadlessHost(new EngineOptions { Seed = 1, CatchHandlerExceptions = false });
            GameStartup.Install(Host.App, new GameLaunchOptions());
            Host.Step();
            Assert.Equal(GameStartup.LoadingScene, Host.App.Scenes.Current.Name);
        }

        public HeadlessHost Host { get; }

        public void Dispose()
        {
            Host.Dispose();
            Kerbside.Engine.Core.GameSession.Begin();
        }
    }
}

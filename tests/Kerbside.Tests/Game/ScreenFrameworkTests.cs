/*
 * Exercises opening, closing and going back between menu screens on a small scene built just for
 * these tests. The constructor registers Build and loads it, Build makes four screens and hands
 * them to MenuScreen.SetupMenuScreens, and the tests then drive either the static MenuScreen
 * calls, which track the current screen, or a screen's own Open and Close. MenuScreen keeps its
 * list and current screen in static state, so a new session is begun before and after each test.
 * Animations move only while the headless host is stepped, which is how the tests look at a state
 * halfway through.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.UI;
using Kerbside.Game.Widgets;

namespace Kerbside.Tests.Game;

/// <summary>
/// The screen framework on its own: a canvas with a few animated screens, no game around it.
/// Screens A, B and C open over each other by default; "Popup" opens on top of the others.
/// </summary>
public sealed class ScreenFrameworkTests : IDisposable
{
    /// <summary>
    /// Tests reach their screens through this map by name. Build overwrites the entries on each
    /// load, so after a reload the indexer returns the new scene's screens and an old one must be
    /// saved beforehand.
    /// </summary>
    private readonly HeadlessHost _host;
    private readonly Dictionary<string, MenuScreen> _screens = [];
    private readonly List<string> _log = [];

    public ScreenFrameworkTests()
    {
        GameSession.Begin();
        _host = new HeadlessHost(new EngineOptions { CatchHandlerExceptions = false });
        _host.App.Scenes.Register("Screens", Build);
        _host.App.Scenes.Load("Screens");
        // The step after the load makes sure Build has run, so _screens is filled before a test
        // body starts. Listening to the log begins only after that, which keeps setup lines out of
        // _log.
        _host.Step();
        Log.LineWritten += OnLog;
    }

    public void Dispose()
    {
        // LineWritten belongs to the static Log, so without this the finished test instance would
        // stay attached and go on collecting lines from later tests.
        Log.LineWritten -= OnLog;
        _host.Dispose();
        GameSession.Begin();
    }

    private void OnLog(LogLevel level, string line) => _log.Add(line);

    private void Build(Scene scene)
    {
        var root = new GameObject(scene, "UI");
        var canvas = root.AddComponent<Canvas>();
        foreach (var name in new[] { "A", "B", "C", "Popup" })
        {
            var rect = UiKit.Node(canvas.Rect, name);
            var group = rect.GameObject.AddComponent<CanvasGroup>();
            var screen = rect.GameObject.AddComponent<MenuScreen>();
            UiKit.ScreenAnimations(screen, group, null);
            _screens[name] = screen;
        }
        _screens["Popup"].closePreviousMenu = false;
        // a screen made hidden is found all the same
        _screens["C"].GameObject.SetActive(false);
        // Setup comes last because it collects the screens below the root and hides them; a screen
        // added afterwards would not be in its list.
        MenuScreen.SetupMenuScreens(root);
    }

    private MenuScreen this[string name] => _screens[name];

    /// <summary>
    /// Looks at the object alone and ignores the open flag. The two differ during a close
    /// animation, when a screen is no longer open but still shown.
    /// </summary>
    private static bool Shown(MenuScreen s) => s.GameObject.ActiveSelf;

    [Fact]
    public void Setup_finds_every_screen_in_scene_order_and_hides_them()
    {
        Assert.Equal(["A", "B", "C", "Popup"], MenuScreen.screens.Select(s => s.ScreenName));
        Assert.All(MenuScreen.screens, s => Assert.False(Shown(s) || s.open));
        Assert.Same(this["C"], MenuScreen.GetByName("C"));
        Assert.Null(MenuScreen.GetByName("Nowhere"));
    }

    [Fact]
    public void Opening_by_an_unknown_name_logs_and_returns_none()
    {
        Assert.Null(MenuScreen.Open("Nowhere"));
        Assert.Contains("Can't find menu screen Nowhere", _log);
        Assert.Null(MenuScreen.currentMenu);
    }

    [Fact]
    public void Open_makes_the_screen_current_and_records_where_it_came_from()
    {
        Assert.Same(this["A"], MenuScreen.Open(this["A"]));
        Assert.Same(this["B"], MenuScreen.Open(this["B"]));
        Assert.Same(this["B"], MenuScreen.currentMenu);
        Assert.Same(this["B"], MenuScreen.activeScreen);
        Assert.Same(this["A"], this["B"].previousMenu);
        Assert.True(this["B"].open && Shown(this["B"]));
    }

    /// <summary>
    /// A screen's own Close does not clear currentMenu. A is therefore still the current screen,
    /// and the static Open returns null without showing it. Code that wants to reopen a screen this
    /// way has to close it through the framework with a wipe.
    /// </summary>
    [Fact]
    public void Opening_the_current_screen_again_does_nothing_even_after_it_was_closed_by_other_means()
    {
        MenuScreen.Open(this["A"]);
        this["A"].Close(false);
        Assert.False(Shown(this["A"]));

        Assert.Null(MenuScreen.Open(this["A"]));
        Assert.False(this["A"].open);
        Assert.False(Shown(this["A"]));
    }

    [Fact]
    public void A_screen_that_closes_the_others_lets_them_play_their_close_animation_first()
    {
        MenuScreen.Open(this["A"]);
        // Half a second lets A finish opening, so the trigger read below belongs to its close and
        // not to an opening still under way.
        _host.Step(30);
        MenuScreen.Open(this["B"]);

        // closing: no longer open, still shown while its animation plays
        Assert.False(this["A"].open);
        Assert.True(Shown(this["A"]));
        Assert.Equal("Close", this["A"].anim!.CurrentTrigger);
        _host.RunSeconds(0.3f);
        Assert.False(Shown(this["A"]));
        Assert.True(Shown(this["B"]));
    }

    /// <summary>
    /// Popup has closePreviousMenu set to false in Build. A stays open below it, yet Popup still
    /// records A as the screen to go back to.
    /// </summary>
    [Fact]
    public void A_screen_with_the_flag_clear_opens_on_top_of_the_others()
    {
        MenuScreen.Open(this["A"]);
        MenuScreen.Open(this["Popup"]);
        _host.RunSeconds(0.5f);
        Assert.True(this["A"].open && Shown(this["A"]));
        Assert.True(this["Popup"].open);
        Assert.Same(this["A"], this["Popup"].previousMenu);
    }

    /// <summary>
    /// The close takes about a quarter of a second. Reopening after 0.1 or 0.2 seconds, 6 or 12
    /// frames, falls inside it, while 0.3 seconds, 18 frames, comes after the screen was hidden.
    /// </summary>
    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(0.2f, true)]
    [InlineData(0.3f, false)]
    public void A_screen_reopened_during_its_close_animation_stays_shown(float reopenAfter, bool neverHidden)
    {
        this["A"].Open(true, true);
        this["A"].Close(true);
        var wasHidden = false;
        for (var i = 0; i < (int)(reopenAfter * 60); i++)
        {
            _host.Step();
            wasHidden |= !Shown(this["A"]);
        }
        this["A"].Open(true, true);
        // Runs well past the moment the first close would have ended. A close left waiting after
        // the reopen would hide the screen here and be caught by wasHidden.
        for (var i = 0; i < 30; i++)
        {
            _host.Step();
            wasHidden |= !Shown(this["A"]);
        }
        Assert.Equal(neverHidden, !wasHidden);
        Assert.True(this["A"].open && Shown(this["A"]));
    }

    /// <summary>
    /// With the time scale at 0, a wait counted in game time would never end. The limit of 60
    /// frames turns that into a failure instead of an endless loop, and 14 to 17 frames correspond
    /// to roughly a quarter of a second at 60 frames per second.
    /// </summary>
    [Fact]
    public void The_close_waits_its_duration_in_real_time_even_while_game_time_is_stopped()
    {
        this["A"].Open(true, true);
        _host.App.Time.TimeScale = 0f;
        this["A"].Close(true);
        var frames = 0;
        while (Shown(this["A"]))
        {
            _host.Step();
            frames++;
            Assert.True(frames < 60, "the close never ended");
        }
        Assert.InRange(frames, 14, 17);
    }

    [Fact]
    public void Closing_without_animation_hides_at_once_and_closing_a_closed_screen_does_nothing()
    {
        this["A"].Open(true, true);
        this["A"].Close(false);
        Assert.False(Shown(this["A"]));
        Assert.Null(MenuScreen.activeScreen);
        this["A"].Close(true);
        // Closing a closed screen must not even start the waiting coroutine, or it could hide the
        // screen after a later open.
        Assert.Null(this["A"].closingCoroutine);
    }

    [Fact]
    public void Open_fades_in_from_transparent_with_its_animation_and_is_opaque_at_once_without()
    {
        var group = this["A"].canvasGroup!;
        this["A"].Open(true, true);
        Assert.Equal(0f, group.Alpha);
        _host.RunSeconds(0.3f);
        Assert.Equal(1f, group.Alpha, 3);

        var b = this["B"].canvasGroup!;
        // Leaves the group half faded, as an interrupted animation might. Opening without
        // animation has to set the alpha itself, since nothing else will bring it to 1.
        b.Alpha = 0.3f;
        this["B"].Open(false, true);
        Assert.Equal(1f, b.Alpha);
    }

    [Fact]
    public void Back_closes_the_screen_and_opens_the_one_it_came_from()
    {
        MenuScreen.Open(this["A"]);
        MenuScreen.Open(this["B"]);
        _host.RunSeconds(0.5f);
        MenuScreen.OpenPrevious();
        _host.RunSeconds(0.5f);
        Assert.True(this["A"].open && Shown(this["A"]));
        Assert.False(Shown(this["B"]));
        // the way back is one step: A keeps no way back to B
        Assert.Same(this["A"], MenuScreen.currentMenu);
        Assert.NotSame(this["B"], this["A"].previousMenu);
    }

    /// <summary>
    /// Whether the current screen is dropped depends on previousMenu. A was opened first and has
    /// none, so it stays current unless wipe is true. C was opened from B, so closing it clears
    /// currentMenu without a wipe.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Closing_through_the_framework_drops_a_current_screen_that_has_a_way_back(bool wipe, bool firstCleared)
    {
        MenuScreen.Open(this["A"]);
        MenuScreen.Close("A", wipe);
        // A came from nowhere: it stays current unless wiped
        Assert.Equal(firstCleared, MenuScreen.currentMenu is null);

        MenuScreen.Open(this["B"]);
        MenuScreen.Open(this["C"]);
        MenuScreen.Close(this["C"]);
        Assert.Null(MenuScreen.currentMenu);
        Assert.False(this["C"].open);
    }

    [Fact]
    public void Close_all_closes_every_open_screen()
    {
        MenuScreen.Open(this["A"]);
        MenuScreen.Open(this["Popup"]);
        MenuScreen.CloseAll(true, false);
        // Nothing is stepped between the call and this check, so the screens must be closed and
        // hidden within CloseAll itself.
        Assert.All(MenuScreen.screens, s => Assert.False(s.open || Shown(s)));
        Assert.Null(MenuScreen.currentMenu);
        Assert.False(MenuScreen.IsOpen("Popup"));
    }

    [Fact]
    public void A_scene_reload_leaves_no_way_back_into_the_old_scene()
    {
        MenuScreen.Open(this["A"]);
        MenuScreen.Open(this["B"]);
        var oldB = this["B"];
        // Loading the scene again runs Build anew, while the static fields of MenuScreen would
        // outlive the old objects. B had A as its way back before the reload; opened first in the
        // new scene, it must have none.
        _host.App.Scenes.Load("Screens");
        _host.Step();
        Assert.NotSame(oldB, this["B"]);
        Assert.Null(MenuScreen.currentMenu);
        Assert.Null(MenuScreen.activeScreen);
        Assert.Same(this["B"], MenuScreen.Open(this["B"]));
        Assert.Null(this["B"].previousMenu);
    }
}

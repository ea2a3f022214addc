/*
 * Holds the screen declarations to the interface that is really built: names must match panels,
 * and a launch with a screen entry must end with the declaring screen on show. The entries are
 * taken from ScreenRegistry itself, so a newly declared one is tested without a change here. Two
 * small holder classes with deliberate clashes are given to ScreenRegistry.Collect to show that
 * duplicates are refused.
 */
using Kerbside.Engine.Hosting;
using Kerbside.Game.Dev;
using Kerbside.Game.Launch;
using Kerbside.Game.Ui;
using Kerbside.Game.Widgets;

namespace Kerbside.Tests.Game;

/// <summary>
/// Each screen declares its name, its "--screen" entries and its back rule once, in its own class: the interface
/// finds its screens by those names, and every entry reaches the screen that declares it.
/// </summary>
public sealed class ScreenRegistryTests
{
    /// <summary>
    /// Starts from a fresh session, so nothing static from an earlier test is taken for part of
    /// this one.
    /// </summary>
    public ScreenRegistryTests() => Kerbside.Engine.Core.GameSession.Begin();

    [Fact]
    public void Every_screen_of_the_interface_is_declared_by_the_name_its_panel_has()
    {
        using var game = new GameTestHost();
        Assert.NotEmpty(MenuScreen.screens);
        // Names the screen in the failure text, because a bare null check over the whole list
        // would not tell which panel lacks its declaration.
        Assert.All(MenuScreen.screens, s => Assert.True(ScreenRegistry.Find(s.ScreenName) is not null, $"the screen \"{s.ScreenName}\" declares nothing"));
        // and the root's fields hold the declared screens
        var ui = UiTest.Ui;
        Assert.Same(ui.pauseMenu, MenuScreen.GetByName(PauseMenu.Declaration.Name));
        Assert.Same(ui.storeController, MenuScreen.GetByName(Kerbside.Game.Rewards.StoreController.Declaration.Name));
        Assert.Same(ui.inGame, MenuScreen.GetByName(GameUI.InGameScreen.Name));
    }

    public static TheoryData<string> Entries()
    {
        var data = new TheoryData<string>();
        foreach (var name in ScreenRegistry.ShowcaseNames)
        {
            // the loading screen's entry holds the loading scene, before the game scene the others start from
            if (name != LoadingUI.ShowcaseName)
            {
                data.Add(name);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Entries))]
    public void Each_screen_entry_puts_the_screen_that_declares_it_on_show(string entry)
    {
        var (owner, _) = ScreenRegistry.FindShowcase(entry)!.Value;
        // The fixed seed makes each run of an entry play out alike. This test installs the game on
        // a bare host, as a launch does, instead of using GameTestHost, and so begins a new
        // session itself at the end.
        using var host = new HeadlessHost(new EngineOptions { Seed = 3, CatchHandlerExceptions = false });
        try
        {
            GameStartup.Install(host.App, ScreenEntries.LaunchFor(entry));
            // A screen may take a while to come up, so the host runs until the owner's name is
            // among those on show, with a limit of 900.
            var shown = host.RunUntil(() => ScreenShowcase.OnShow().Contains(owner.Name), 900);
            Assert.True(shown, $"--screen {entry}: \"{owner.Name}\" never on show (on show: {string.Join(", ", ScreenShowcase.OnShow())})");
        }
        finally
        {
            Kerbside.Engine.Core.GameSession.Begin();
        }
    }

    /// <summary>
    /// The names are equal but only one of the two has an entry, so the clash can come from the
    /// name alone.
    /// </summary>
    private static class Twin
    {
        public static readonly ScreenDeclaration One = new("Twin") { Showcases = [new("twin", null)] };
        public static readonly ScreenDeclaration Other = new("Twin");
    }

    /// <summary>
    /// The names differ and only the entry is shared. One declaration is a field and the other a
    /// property, so the clash is found only if Collect reads both kinds of member.
    /// </summary>
    private static class SharedEntry
    {
        public static readonly ScreenDeclaration One = new("First") { Showcases = [new("shared", null)] };
        public static ScreenDeclaration Other { get; } = new("Second") { Showcases = [new("shared", null)] };
    }

    [Theory]
    [InlineData(typeof(Twin), "two screens are declared as \"Twin\"")]
    [InlineData(typeof(SharedEntry), "--screen shared is declared twice")]
    public void A_name_or_an_entry_declared_twice_stops_the_collection(Type holder, string message)
    {
        var e = Assert.Throws<InvalidOperationException>(() => ScreenRegistry.Collect([holder]));
        Assert.Contains(message, e.Message);
    }
}

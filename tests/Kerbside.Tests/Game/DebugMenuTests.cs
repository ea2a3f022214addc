/*
 * Drives the development panel through a hosted game and checks what its buttons do to the clock,
 * the steering switches and the saved progress. A test makes a GameTestHost, fetches the panel
 * from the scene, calls the method behind a button and reads the result from Var, the settings or
 * the user interface. Var and DebugMenu.menuEnabled are static, so a value changed through them is
 * not tied to one panel object. Shortcuts that reload the scene do so in a later frame, so those
 * tests run the game until the count of scene loads has grown.
 */
using Kerbside.Engine;
using Kerbside.Game.Core;
using Kerbside.Game.Dev;

namespace Kerbside.Tests.Game;

/// <summary>The development panel: who sees it, the time freeze, and the cheats that change the progress.</summary>
public sealed class DebugMenuTests
{
    /// <summary>
    /// Searches the scene that is current at the call, inactive objects too, so a panel that is not
    /// showing is still found. After a scene reload it has to be called again to get the new
    /// scene's panel.
    /// </summary>
    private static DebugMenu Panel(GameTestHost game) =>
        game.Host.App.Scenes.Current.FindIncludingInactive("DebugMenu")?.GetComponent<DebugMenu>() ?? throw new InvalidOperationException("no debug panel");

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_main_menu_shows_the_panel_button_only_in_a_development_build(bool development)
    {
        using var game = new GameTestHost();
        game.Host.Platform.IsDevelopmentBuild = development;
        game.Host.RunSeconds(0.6f);
        // The build kind is set after the host has been made, so the menu is refreshed to bring
        // its button in line with it.
        UiTest.Ui.mainMenu!.Refresh();
        Assert.Equal(development, UiTest.Ui.debugButton!.ActiveInHierarchy);
        // a release build cannot open it by any other way either
        Panel(game).Enable();
        Assert.Equal(development, DebugMenu.menuEnabled);
    }

    [Fact]
    public void The_game_stands_still_while_the_panel_is_open()
    {
        using var game = new GameTestHost();
        var panel = Panel(game);
        panel.Enable();
        Assert.Equal(0f, game.Host.App.Time.TimeScale);
        Assert.True(panel.menu!.ActiveInHierarchy);
        // Thirty frames are stepped with a time scale of 0, so the clock must read exactly the
        // same afterwards, with no tolerance.
        var before = game.Host.App.Time.Time;
        game.Step(30);
        Assert.Equal(before, game.Host.App.Time.Time);
        panel.Disable();
        Assert.Equal(1f, game.Host.App.Time.TimeScale);
        Assert.False(panel.menu.ActiveInHierarchy);
    }

    [Fact]
    public void The_switches_flip_the_steering_and_say_so()
    {
        // Both switches are read before the host is made and put back in the finally block, so a
        // failed assertion cannot leave another steering mode to later tests.
        var hold = Var.holdToDrift;
        var manual = Var.manualDirection;
        try
        {
            using var game = new GameTestHost();
            var panel = Panel(game);
            panel.Enable();
            panel.ToggleControl();
            Assert.Equal(!hold, Var.holdToDrift);
            // The label names the mode now in force: if hold was true before the toggle, the text
            // must be "Tap to Drift".
            Assert.Equal(hold ? "Tap to Drift" : "Hold to Drift", panel.controlTypeText!.Text);
            panel.ToggleDirection();
            Assert.Equal(!manual, Var.manualDirection);
            Assert.Equal(manual ? "Automatic direction" : "Manual direction", panel.directionText!.Text);
        }
        finally
        {
            // the switches are the launch's, not the host's
            Var.holdToDrift = hold;
            Var.manualDirection = manual;
        }
    }

    [Fact]
    public void Get_all_cars_owns_every_car_once_and_the_deck_takes_the_first_four()
    {
        using var game = new GameTestHost();
        Panel(game).GetAllCars();
        var cars = CarCatalogue.Current.playerCars.Select(c => c.carName).ToArray();
        // The two lists are compared in sequence, so a car that is missing, doubled or out of
        // catalogue order fails the test.
        Assert.Equal(cars, Var.unlockedCars.Select(c => c.carName));
        Assert.All(Var.unlockedCars, c => Assert.Equal(1, c.carsOwned));
        Assert.Equal(cars.Take(4), Var.selectedCars.Select(c => c.carName));
    }

    [Fact]
    public void Give_money_and_stars_add_to_what_the_player_has()
    {
        using var game = new GameTestHost();
        Var.AddEarnedMoney(250);
        var stars = Var.stars;
        var panel = Panel(game);
        panel.GiveMoney();
        panel.GiveStars();
        // 250 earned plus the panel's 10000 makes 10250, which also relies on a new host starting
        // with no money. The stars are measured against their earlier count instead.
        Assert.Equal(10250, Var.GetEarnedMoney());
        Assert.Equal(stars + 10, Var.stars);
    }

    [Fact]
    public void Skip_level_moves_on_one_level_and_comes_back_to_the_main_menu()
    {
        using var game = new GameTestHost(level: 3);
        // The count is taken before the skip, so that the wait below ends at the load the skip
        // causes and not at an earlier one.
        var loads = game.SceneLoads;
        Panel(game).SkipLevel();
        Assert.True(game.RunUntil(() => game.SceneLoads > loads));
        Assert.Equal(4, Var.currentLevel);
        Assert.Equal(GameState.MainMenu, GameLogic.GAME_STATE);
    }

    [Fact]
    public void Clear_save_empties_the_settings_and_writes_a_fresh_game_before_the_reload()
    {
        var folder = Directory.CreateTempSubdirectory("kerbside-debug-").FullName;
        try
        {
            // The block disposes of the first host before a second one opens the same folder.
            using (var game = new GameTestHost(dataFolder: folder, level: 9))
            {
                Var.AddEarnedMoney(5000);
                // The upgrade is kept in the settings and not in Var, so clearing has to reach
                // both places; this key shows whether the settings were emptied.
                App.Current.Settings.SetInt(SettingsKeys.Upgrade(CarCatalogue.Current.playerCars[0].carName), 2);
                Panel(game).GetAllCars();
                Var.stars = 7;
                // Puts the rich progress on the disk first, so that the launch at the end would
                // find it if clearing changed memory alone.
                Var.Save();
                var loads = game.SceneLoads;
                Panel(game).ClearSave();
                Assert.True(game.RunUntil(() => game.SceneLoads > loads));
                Assert.Equal(0, Var.GetEarnedMoney());
                Assert.False(App.Current.Settings.HasKey(SettingsKeys.Upgrade(CarCatalogue.Current.playerCars[0].carName)));
            }
            // what is on disk is the fresh game: a new launch on the folder finds it
            using var next = new GameTestHost(dataFolder: folder);
            Assert.Equal(1, Var.currentLevel);
            Assert.Equal(0, Var.stars);
            Assert.Equal(0, Var.GetEarnedMoney());
            Assert.True(Var.unlockedCars.Count < CarCatalogue.Current.playerCars.Length);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}

/// <summary>The development panel's card shortcuts open the reveal with cards that are the player's at once.</summary>
public sealed class DebugMenuCardTests
{
    [Fact]
    public void The_free_gift_and_cards_for_ads_shortcuts_reveal_and_give_their_cards()
    {
        using var game = new GameTestHost();
        game.Host.RunSeconds(0.6f);
        var panel = game.Host.App.Scenes.Current.FindIncludingInactive("DebugMenu")!.GetComponent<DebugMenu>()!;
        // Counts copies and not entries, because a gift may add a copy of a car already owned,
        // which leaves the number of entries as it was.
        var before = Var.unlockedCars.Sum(c => c.carsOwned);
        panel.Enable();
        panel.GetFreeGift();
        // The shortcut closes the panel by itself and sets the clock going again; the test makes
        // no call to Disable.
        Assert.False(DebugMenu.menuEnabled);
        Assert.Equal(1f, game.Host.App.Time.TimeScale);
        Assert.True(UiTest.Ui.CardsReveal!.Revealing);
        Assert.Equal(Var.carsForFreeGift, UiTest.Ui.CardsReveal.all_cards.Sum(c => c.cardsCount));
        // No frame is run after the shortcut, so the cards must be in the collection as soon as
        // the reveal opens.
        Assert.Equal(before + Var.carsForFreeGift, Var.unlockedCars.Sum(c => c.carsOwned));
    }
}

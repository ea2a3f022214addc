using Kerbside.Engine.Input;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;
using Kerbside.Game.Services;
using Kerbside.Game.Ui;
using Kerbside.Game.Widgets;

namespace Kerbside.Tests.Game;

/// <summary>
/// The back key (Escape) against the screens it knows. The game's screens not built yet (store, missions,
/// cards) are stood in for by plain screens of their names.
/// </summary>
public sealed class MenuBackKeyTests
{
    private static MenuScreen AddScreen<T>(string name)
        where T : MenuScreen, new()
    {
        var ui = UiTest.Ui;
        // a screen the game has is used as it is; the others are stood in for
        if (MenuScreen.GetByName(name) is { } real)
        {
            return real;
        }
        var popups = ui.canvasRect.Transform.Find("Popups")!.GameObject.GetComponent<UiRect>()!;
        var rect = UiKit.Node(popups, name);
        var screen = rect.GameObject.AddComponent<T>();
        rect.GameObject.SetActive(false);
        MenuScreen.screens.Add(screen);
        switch (name)
        {
            case "ExitFromGame": ui.exitFromGame = screen; break;
            case "OptionsMenu": ui.optionsMenu = screen; break;
            case "GarageNew": ui.garage = screen; break;
            case "Store": ui.storeController = screen; break;
            case "MissionScreen": ui.missionScreen = screen; break;
            case "CardsCollectLayer": ui.cardsCollectController = screen; break;
        }
        return screen;
    }

    private static void PressBack(GameTestHost game)
    {
        game.Host.Input.Hold(Key.Escape);
        game.Step();
        game.Host.Input.Release(Key.Escape);
        game.Step();
    }

    public static TheoryData<string, GameState, string[], BackKeyAction, string> Rules() => new()
    {
        // open screens (besides the main menu, which the scene opens) → what back does → the screen open afterwards
        { "exit confirmation closes", GameState.MainMenu, ["ExitFromGame"], BackKeyAction.ClosedExitConfirmation, "MainMenu" },
        { "main menu asks to exit", GameState.MainMenu, [], BackKeyAction.OpenedExitConfirmation, "ExitFromGame" },
        { "options go to the main menu", GameState.MainMenu, ["OptionsMenu"], BackKeyAction.OpenedMainMenu, "MainMenu" },
        { "garage presses its back button", GameState.MainMenu, ["GarageNew"], BackKeyAction.PressedGarageBack, "MainMenu" },
        { "store goes to the main menu", GameState.MainMenu, ["Store"], BackKeyAction.OpenedMainMenu, "MainMenu" },
        { "missions go to the main menu", GameState.MainMenu, ["MissionScreen"], BackKeyAction.OpenedMainMenu, "MainMenu" },
        { "the cards screen swallows back", GameState.MainMenu, ["ExitFromGame", "CardsCollectLayer"], BackKeyAction.None, "ExitFromGame" },
        { "garage in a run is left alone", GameState.GameOver, ["GarageNew"], BackKeyAction.None, "GarageNew" },
        { "missions after a run are left alone", GameState.GameOver, ["MissionScreen"], BackKeyAction.None, "MissionScreen" },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void Back_follows_the_first_rule_that_matches(string rule, GameState state, string[] open, BackKeyAction expected, string openAfter)
    {
        using var game = new GameTestHost();
        game.Host.RunSeconds(0.5f);
        foreach (var name in new[] { "ExitFromGame", "OptionsMenu", "Store", "MissionScreen", "CardsCollectLayer" })
        {
            AddScreen<MenuScreen>(name);
        }
        var garage = AddScreen<MenuScreen>("GarageNew");
        foreach (var name in open)
        {
            var screen = MenuScreen.GetByName(name)!;
            // pop-ups like the exit confirmation open over the menu; full screens replace it
            if (name is "ExitFromGame" or "CardsCollectLayer")
            {
                screen.Open(false, true);
            }
            else
            {
                MenuScreen.Open(screen, false);
            }
        }
        game.Host.RunSeconds(0.4f);
        GameLogic.GAME_STATE = state;

        Assert.Equal(expected, BackKey.Handle());
        game.Host.RunSeconds(0.4f);
        Assert.True(MenuScreen.IsOpen(openAfter), $"{rule}: '{openAfter}' should be open");
        if (open.Contains("GarageNew"))
        {
            // the garage's back control leaves it; outside the menu the key leaves the garage alone
            Assert.Equal(expected != BackKeyAction.PressedGarageBack, garage.open);
        }
    }

    [Fact]
    public void Without_an_exit_screen_back_in_the_main_menu_does_nothing()
    {
        using var game = new GameTestHost();
        game.Host.RunSeconds(0.5f);
        UiTest.Ui.exitFromGame = null;
        Assert.Equal(BackKeyAction.None, BackKey.Handle());
        Assert.True(UiTest.Shown(UiTest.Ui.mainMenu));
    }

    [Fact]
    public void A_screen_still_fading_out_does_not_count_as_open()
    {
        using var game = new GameTestHost();
        game.Host.RunSeconds(0.5f);
        var options = AddScreen<MenuScreen>("OptionsMenu");
        options.anim ??= options.GameObject.AddComponent<Kerbside.Engine.Animation.Animator>().Bind("Close", _ => { });
        MenuScreen.Open(options, false);
        game.Host.RunSeconds(0.4f);
        options.Close(true);
        Assert.True(options.GameObject.ActiveSelf);
        // the options screen, on its way out, is not sent to the main menu (nor is anything else)
        Assert.Equal(BackKeyAction.None, BackKey.Handle());
        Assert.False(UiTest.Ui.mainMenu!.open);
    }

    [Fact]
    public void The_escape_key_reaches_the_rules_through_the_game_controller()
    {
        using var game = new GameTestHost();
        game.Host.RunSeconds(0.5f);
        var exit = AddScreen<MenuScreen>("ExitFromGame");
        PressBack(game);
        Assert.True(exit.open);
        Assert.True(UiTest.Shown(UiTest.Ui.mainMenu));
        PressBack(game);
        Assert.False(exit.open);
        game.Host.RunSeconds(0.5f);
        // and the way back is as it was: back asks again
        PressBack(game);
        Assert.True(exit.open);
    }

    [Fact]
    public void Back_during_a_rewarded_break_leaves_the_break_without_its_reward()
    {
        using var game = new GameTestHost();
        game.Host.RunSeconds(0.5f);
        bool? rewarded = null;
        BraskKit.showRewarded(BraskKitApp.ad_rewarded_continue, r => rewarded = r);
        game.Step(2);
        Assert.True(UiTest.Shown(game.Host.App.Scenes.Current.FindIncludingInactive("RewardedBreak")!.Transform.Find("Panel")!.GameObject));
        PressBack(game);
        game.Step(2);
        Assert.False(rewarded);
        Assert.Null(BraskKit.rewardedBreak);
        // the main menu is untouched by that press
        Assert.True(UiTest.Shown(UiTest.Ui.mainMenu));
    }
}

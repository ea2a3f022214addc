using Kerbside.Engine.Input;
using Kerbside.Game.Core;
using Kerbside.Game.Dev;

namespace Kerbside.Tests.Game;

/// <summary>The watch over a game names a screen on which nothing gets on for a minute of game time, and only such a screen.</summary>
public sealed class ProgressWatchTests
{
    // A run started from the main menu with Enter, then paused with P: the pause menu over a run standing still.
    private static GameTestHost PausedRun()
    {
        var game = new GameTestHost(seed: 4);
        Var.tutorialComplete = true;
        Assert.True(game.RunUntil(() => Kerbside.Game.Ui.GameUI.MainMenuTakesInput, 300), "the main menu never came");
        Press(game, Key.Enter);
        Assert.True(game.RunUntil(() => GameLogic.GAME_STATE == GameState.InGame, 300), "Enter started no run");
        game.Host.RunSeconds(2f);
        Press(game, Key.P);
        Assert.True(game.RunUntil(() => The.gameLogic is { paused: true }, 60), "P paused nothing");
        return game;
    }

    private static void Press(GameTestHost game, Key key) => UiTest.Press(game, key);

    [Fact]
    public void A_paused_run_that_nobody_resumes_is_named_after_a_minute_of_game_time_and_not_before()
    {
        using var game = PausedRun();
        var watch = new ProgressWatch();
        for (var f = 0; f < ProgressWatch.StallFrames - 60; f++)
        {
            game.Step();
            watch.AfterFrame();
        }
        Assert.Empty(watch.Stalls);
        for (var f = 0; f < 120; f++)
        {
            game.Step();
            watch.AfterFrame();
        }
        var stall = Assert.Single(watch.Stalls);
        Assert.Equal("PauseMenu", stall.Screen);
    }

    [Fact]
    public void The_same_paused_run_with_the_bot_at_the_keys_gets_on_and_nothing_is_named()
    {
        using var game = PausedRun();
        var bot = new ParkingBot(seed: 4);
        game.Host.App.Input.Source = bot;
        game.Step(ProgressWatch.StallFrames + 600);
        Assert.True(bot.Stalls.Count == 0, ProgressWatch.Describe(bot.Stalls));
        Assert.True(bot.Pauses == 0 && The.gameLogic is not { paused: true }, "the bot left the run paused");
        Assert.True(bot.Drifts > 0, "the bot never drove on");
    }
}

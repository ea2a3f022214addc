/*
 * Feeds the game from a seeded ParkingBot in place of a player's input and runs it until the bot's
 * tallies show enough finished runs. The tallies are written to the test output before the assert,
 * so a failing run reports them too.
 */
using Kerbside.Game.Core;
using Kerbside.Game.Dev;

namespace Kerbside.Tests.Game;

public sealed class BotPlayTests
{
    [Fact]
    public void The_bot_plays_runs_through_to_every_ending_it_aims_for()
    {
        using var game = new GameTestHost(seed: 3);
        Var.tutorialComplete = true;
        var bot = new ParkingBot(seed: 11, badShare: 0.25f, crashShare: 0.25f);
        game.Host.App.Input.Source = bot;
        // Eight ended runs are not enough by themselves: a perfect park, a crash and a bad park
        // must each have succeeded at least once, all within a limit of 72,000.
        var ok = game.RunUntil(() => bot.RunsEnded >= 8 && bot.Achieved(ParkingBot.Aim.Perfect) > 0
            && bot.Achieved(ParkingBot.Aim.Crash) > 0 && bot.Achieved(ParkingBot.Aim.BadPark) > 0, 60 * 60 * 20);
        var endings = string.Join(",", bot.Endings);
        TestContext.Current.TestOutputHelper?.WriteLine($"runs {bot.RunsStarted}/{bot.RunsEnded} drifts {bot.Drifts} parks {bot.CountedParks} perfect {bot.Achieved(ParkingBot.Aim.Perfect)}/{bot.Aimed(ParkingBot.Aim.Perfect)} bad {bot.Achieved(ParkingBot.Aim.BadPark)}/{bot.Aimed(ParkingBot.Aim.BadPark)} crash {bot.Achieved(ParkingBot.Aim.Crash)}/{bot.Aimed(ParkingBot.Aim.Crash)} endings {endings} stalls {ProgressWatch.Describe(bot.Stalls)} frames {string.Join(",", bot.FramesByState)}");
        Assert.True(ok, $"runs {bot.RunsEnded}, endings {endings}");
    }
}

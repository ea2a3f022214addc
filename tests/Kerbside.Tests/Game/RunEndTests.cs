using System.Numerics;
using Kerbside.Engine.Scenes;
using Kerbside.Game.Core;
using Kerbside.Game.Services;
using Kerbside.Game.Street;
using Kerbside.Game.Ui;

namespace Kerbside.Tests.Game;

/// <summary>How a run ends: the revive test, the waits of the run end, banking the money, the revive reload.</summary>
public sealed class RunEndTests
{
    internal static void StartRun(GameTestHost game, float score, float goal)
    {
        game.Step(2);
        game.Logic.StartGame();
        Var.score = score;
        Var.scoreToNextLevel = goal;
    }

    /// <summary>Steps until the run has left `InGame`; returns the first state it went to.</summary>
    internal static GameState StateAfterRun(GameTestHost game, int maxFrames = 600)
    {
        Assert.True(game.RunUntil(() => GameLogic.GAME_STATE != GameState.InGame, maxFrames));
        return GameLogic.GAME_STATE;
    }

    [Theory]
    // Enough money and more than 30 % of the goal: offered.
    [InlineData(100f, 300f, 0, true, GameState.Revive)]
    [InlineData(290f, 300f, 0, true, GameState.Revive)]
    // Less than `revivePointsTreshold` money.
    [InlineData(99f, 150f, 0, true, GameState.GameOver)]
    // Exactly 30 % is not more than 30 %.
    [InlineData(120f, 400f, 0, true, GameState.GameOver)]
    // The goal reached: nothing to revive.
    [InlineData(300f, 300f, 0, true, GameState.GameOver)]
    // The run's revive already used.
    [InlineData(200f, 300f, 1, true, GameState.GameOver)]
    // No rewarded break available.
    [InlineData(200f, 300f, 0, false, GameState.GameOver)]
    public void A_revive_is_offered_only_to_a_run_that_earned_it(float score, float goal, int revivesUsed, bool breaksOn, GameState expected)
    {
        using var game = new GameTestHost();
        StartRun(game, score, goal);
        Var.currentReviveCount = revivesUsed;
        BraskKit.rewardedBreakSettings.rewardedBreaksEnabled = breaksOn;
        game.Logic.GameOver(LoseType.DidntPark, GameOverType.Lose, false);
        Assert.Equal(expected, StateAfterRun(game));
        Assert.Equal(expected == GameState.Revive ? revivesUsed + 1 : revivesUsed, Var.currentReviveCount);
    }

    [Theory]
    // The extra 2 s for a run that ran out of parkings, then the 2 s every run end waits.
    [InlineData(LoseType.NoCarsLeft, 240, false)]
    [InlineData(LoseType.DidntPark, 120, false)]
    // A crash or a failed park: the police stop (2.4 s, then 0.4 s) takes the place of the 2 s.
    [InlineData(LoseType.Crash, 168, true)]
    [InlineData(LoseType.IllegalPark, 168, true)]
    [InlineData(LoseType.BadPark, 168, true)]
    [InlineData(LoseType.OverPark, 168, true)]
    public void The_result_comes_after_the_waits_of_the_run_end(LoseType loseType, int frames, bool police)
    {
        using var game = new GameTestHost();
        StartRun(game, 80f, 100f);
        game.Logic.GameOver(loseType, GameOverType.Lose, false);
        var waited = 0;
        while (GameLogic.GAME_STATE == GameState.InGame)
        {
            game.Step();
            waited++;
            Assert.True(waited < 400);
        }
        Assert.InRange(waited, frames - 1, frames + 1);
        Assert.Equal(GameState.GameOver, GameLogic.GAME_STATE);
        Assert.Equal(80, Var.GetEarnedMoney());
        Assert.Equal(police, The.policeCar is not null);
        Assert.Equal(police, GameLogic.WAS_POLICE_CAR);
    }

    [Theory]
    // Without a police stop the offer comes 0.75 s after the run ends; after a police stop (2.4 s, then
    // 0.4 s) it comes at once.
    [InlineData(LoseType.DidntPark, 45)]
    [InlineData(LoseType.NoCarsLeft, 165)]
    [InlineData(LoseType.Crash, 168)]
    public void The_revive_offer_comes_after_the_waits_of_the_run_end(LoseType loseType, int frames)
    {
        using var game = new GameTestHost();
        StartRun(game, 150f, 300f);
        var offer = (GameOver)UiTest.Ui.gameOver!;
        game.Logic.GameOver(loseType, GameOverType.Lose, false);
        var waited = 0;
        while (!offer.open)
        {
            game.Step();
            waited++;
            Assert.True(waited < 400, "the revive offer never came");
        }
        Assert.InRange(waited, frames - 1, frames + 1);
        Assert.Equal(GameState.Revive, GameLogic.GAME_STATE);
        // the money is banked as the offer opens
        Assert.Equal(150, Var.GetEarnedMoney());
    }

    [Theory]
    // Near the middle the police car passes beside the player; at a kerb it comes down the middle.
    [InlineData(0f, -0.8f)]
    [InlineData(0.6f, -0.8f)]
    [InlineData(-0.6f, 0.8f)]
    [InlineData(1.75f, 0f)]
    [InlineData(-1.75f, 0f)]
    public void The_police_car_comes_towards_the_player_from_ahead(float playerX, float policeX)
    {
        using var game = new GameTestHost();
        StartRun(game, 20f, 300f);
        var car = The.player!;
        car.Transform.Position = car.Transform.Position with { X = playerX };
        var z = car.Transform.Position.Z;
        game.Logic.GameOver(LoseType.Crash, GameOverType.Lose, false);
        var police = The.policeCar!;
        Assert.Equal(policeX, police.Transform.Position.X, 3);
        Assert.Equal(z + 25f, police.Transform.Position.Z, 3);
        Assert.Equal(-1f, police.Transform.Forward.Z, 3);
        Assert.False(UiTest.Ui.progressBarVisible);
        Assert.True(UiTest.Shown(UiTest.Ui.inGame));
        game.Host.RunSeconds(2.5f);
        game.Host.RunSeconds(0.3f);
        Assert.False(UiTest.Ui.inGame!.open);
    }

    [Fact]
    public void A_revive_puts_the_police_car_back_standing_and_sends_it_away()
    {
        using var game = new GameTestHost();
        StartRun(game, 150f, 300f);
        game.Logic.GameOver(LoseType.Crash, GameOverType.Lose, false);
        Assert.Equal(GameState.Revive, StateAfterRun(game));
        var offset = Var.policeOffset;
        game.Logic.Revive();
        game.Step(2);
        var police = The.policeCar!;
        Assert.True(police.disposed);
        Assert.Equal(offset, police.Transform.Position.X, 3);
        // Put just ahead of the camera, in sight: 4 units ahead of where the camera starts the new scene
        // (the street's start), and only just set off since.
        Assert.True(police.Transform.Position.Z > The.camera!.Transform.Position.Z);
        Assert.Equal(4f, police.Transform.Position.Z, 0.05f);
        Assert.False(GameLogic.WAS_POLICE_CAR);
    }

    [Fact]
    public void A_police_stop_of_an_earlier_run_does_not_come_back_with_a_later_revive()
    {
        using var game = new GameTestHost();
        StartRun(game, 50f, 300f);
        game.Logic.GameOver(LoseType.Crash, GameOverType.Lose, false);
        Assert.True(GameLogic.WAS_POLICE_CAR);
        // A short run: straight back to the main menu, and the next run runs out of parkings.
        var loads = game.SceneLoads;
        Assert.True(game.RunUntil(() => game.SceneLoads == loads + 1, 400));
        GameLogic.WAS_POLICE_CAR = true;
        StartRun(game, 150f, 300f);
        game.Logic.GameOver(LoseType.NoCarsLeft, GameOverType.Lose, false);
        Assert.Equal(GameState.Revive, StateAfterRun(game));
        game.Logic.Revive();
        game.Step(2);
        Assert.Null(The.policeCar);
    }

    [Fact]
    public void The_demo_car_behind_the_main_menu_ends_no_run()
    {
        using var game = new GameTestHost();
        game.Step(2);
        game.Logic.GameOver(LoseType.Crash, GameOverType.Lose, true);
        game.Step(300);
        Assert.Equal(GameState.MainMenu, GameLogic.GAME_STATE);
        Assert.True(game.Logic.sessionActive);

        // The run started afterwards still ends normally.
        game.Logic.StartGame();
        Var.score = 80f;
        Var.scoreToNextLevel = 100f;
        game.Logic.GameOver(LoseType.Crash, GameOverType.Lose, false);
        Assert.Equal(GameState.GameOver, StateAfterRun(game));
    }

    [Fact]
    public void A_forced_run_end_replaces_the_one_under_way_and_stops_once_the_state_moved_on()
    {
        using var game = new GameTestHost();
        StartRun(game, 80f, 100f);
        game.Logic.GameOver(LoseType.NoCarsLeft, GameOverType.Lose, false);
        game.Step(100);
        // Forced again before the first one got anywhere: the waits start over, and only one sequence
        // banks the money.
        game.Logic.GameOver(LoseType.DidntPark, GameOverType.Lose, true);
        var waited = 0;
        while (GameLogic.GAME_STATE == GameState.InGame)
        {
            game.Step();
            waited++;
        }
        Assert.InRange(waited, 119, 121);
        Assert.Equal(LoseType.DidntPark, GameLogic.LOSE_TYPE);
        game.Step(300);
        Assert.Equal(80, Var.GetEarnedMoney());

        // Forced once the run is over: the state is already `GameOver`, so nothing more happens.
        game.Logic.GameOver(LoseType.Crash, GameOverType.Lose, true);
        game.Step(300);
        Assert.Equal(GameState.GameOver, GameLogic.GAME_STATE);
        Assert.Equal(80, Var.GetEarnedMoney());
    }

    [Fact]
    public void A_restart_during_the_waits_stops_the_run_end()
    {
        using var game = new GameTestHost();
        StartRun(game, 80f, 100f);
        var loads = game.SceneLoads;
        game.Logic.GameOver(LoseType.DidntPark, GameOverType.Lose, false);
        game.Step(30);
        game.Logic.Restart(GameState.MainMenu);
        Assert.True(game.RunUntil(() => game.SceneLoads == loads + 1, 60));
        game.Step(200);
        Assert.Equal(GameState.MainMenu, GameLogic.GAME_STATE);
        Assert.Equal(0, Var.GetEarnedMoney());
    }

    [Fact]
    public void Money_earned_before_a_revive_is_banked_once()
    {
        using var game = new GameTestHost();
        StartRun(game, 150f, 300f);
        game.Logic.GameOver(LoseType.DidntPark, GameOverType.Lose, false);
        Assert.Equal(GameState.Revive, StateAfterRun(game));
        Assert.True(game.RunUntil(() => Var.GetEarnedMoney() == 150, 120));

        var loads = game.SceneLoads;
        game.Logic.Revive();
        Assert.True(game.RunUntil(() => game.SceneLoads == loads + 1, 5));
        game.Step();
        Assert.Equal(150f, Var.score);
        game.Logic.ContinueRevive();
        Assert.True(game.RunUntil(() => GameLogic.GAME_STATE == GameState.InGame, 300));

        // The run goes on, earns 30 more, and ends for good.
        Var.score += 30f;
        game.Logic.GameOver(LoseType.DidntPark, GameOverType.Lose, false);
        Assert.Equal(GameState.GameOver, StateAfterRun(game));
        Assert.Equal(180, Var.GetEarnedMoney());
    }

    [Fact]
    public void Money_the_wreck_earns_after_the_crash_counts_alike_on_the_result_in_the_bank_and_as_the_best()
    {
        using var game = new GameTestHost();
        StartRun(game, 84f, 100f);
        game.Step();
        var money = Var.GetEarnedMoney();
        var car = The.player!;
        // The crash ends the run at $84; the wreck, tumbling on, knocks over two bins in its way.
        car.PlayerCrash(new Vector3(0f, 0.5f, 8f), true, null);
        Assert.Equal(LoseType.Crash, GameLogic.LOSE_TYPE);
        game.Step(10);
        Assert.Equal(GameState.InGame, GameLogic.GAME_STATE);
        var holder = new GameObject(game.Host.App.Scenes.Current, "bins");
        var env = The.world!.currentEnvironment!;
        World.GetCarBox(car, out var wreck, out _);
        var bins = new[] { -0.2f, 0.2f }.Select(dz => PropArt.Create("bin", holder.Transform, new Vector3(wreck.X, 0f, wreck.Z + dz), false, env)!).ToArray();
        Assert.True(game.RunUntil(() => bins.All(b => b.broken), 5), "the wreck never reached the bins");
        Assert.Equal(88f, Var.score);

        var screen = (GameOver)UiTest.Ui.gameOver!;
        Assert.True(game.RunUntil(() => screen.ResultRunning, 400));
        Assert.True(game.RunUntil(() => !screen.ResultRunning, 600));
        Assert.Equal("$88/$100", screen.scoreNumberText!.Text);
        Assert.Equal(88, Var.GetEarnedMoney() - money);

        // On to the main menu, once the way on has popped in: its BEST is what the result showed and the bank took.
        game.Host.RunSeconds(1f);
        var loads = game.SceneLoads;
        UiTest.Tap(game, UiTest.Button("NoThanksWinCar"));
        Assert.True(game.RunUntil(() => game.SceneLoads == loads + 1, 60));
        Assert.True(game.RunUntil(() => UiTest.Shown(UiTest.Ui.mainMenu), 120));
        Assert.Equal(88, Var.bestScore);
        Assert.Equal("BEST: $88", UiTest.Ui.bestScore!.Text);
        Assert.Equal(88, Var.GetEarnedMoney() - money);
    }

    [Fact]
    public void A_revive_gives_parkings_back_one_by_one_and_waits_for_the_tap()
    {
        using var game = new GameTestHost();
        StartRun(game, 150f, 300f);
        GameLogic.PARKINGS_LEFT = 0;
        game.Logic.GameOver(LoseType.NoCarsLeft, GameOverType.Lose, false);
        Assert.Equal(GameState.Revive, StateAfterRun(game));
        game.Logic.Revive();
        game.Step(2);
        Assert.Equal(GameState.Revive, GameLogic.GAME_STATE);
        Assert.False(GameLogic.REVIVING);

        // 0.5 s, then one parking every 0.4 s.
        var seen = new List<(int Frame, int Parkings)>();
        for (var frame = 0; frame < 200; frame++)
        {
            if (seen.Count == 0 || seen[^1].Parkings != GameLogic.PARKINGS_LEFT)
            {
                seen.Add((frame, GameLogic.PARKINGS_LEFT));
            }
            game.Step();
        }
        Assert.Equal([0, 1, 2, 3], seen.Select(s => s.Parkings));
        Assert.InRange(seen[2].Frame - seen[1].Frame, 23, 25);
        Assert.InRange(seen[3].Frame - seen[2].Frame, 23, 25);
        Assert.Null(The.player);
        Assert.Equal(GameState.Revive, GameLogic.GAME_STATE);

        game.Logic.ContinueRevive();
        Assert.True(game.RunUntil(() => The.player is not null, 5));
        Assert.Equal(GameState.InGame, GameLogic.GAME_STATE);
    }

    [Theory]
    [InlineData(GameState.MainMenu)]
    [InlineData(GameState.InGame)]
    [InlineData(GameState.GameOver)]
    public void A_revive_outside_the_revive_offer_is_refused(GameState state)
    {
        using var game = new GameTestHost();
        StartRun(game, 150f, 300f);
        GameLogic.GAME_STATE = state;
        var loads = game.SceneLoads;
        game.Logic.Revive();
        game.Step(5);
        Assert.Equal(loads, game.SceneLoads);
        Assert.False(GameLogic.REVIVING);
    }
}

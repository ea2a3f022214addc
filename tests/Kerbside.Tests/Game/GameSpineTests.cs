/*
 * Runs the whole game on the headless host and checks its run cycle: menu, run, game over and
 * scene reload, with the side paths of revive, soft reset and level-up. Each test owns a
 * GameTestHost, which begins a new session when built and again when disposed, because the run's
 * state lives in static members of GameLogic, Var and The that would otherwise pass from test to
 * test. A test sets those members, calls the controller through game.Logic, then steps frames
 * until the result shows, since game over and reloads land frames after the call.
 */
using Kerbside.Engine.Input;
using Kerbside.Game.Core;
using Kerbside.Game.Services;
using Kerbside.Game.Ui;

namespace Kerbside.Tests.Game;

public sealed class GameSpineTests
{
    [Fact]
    public void Launch_shows_a_self_driving_car_in_the_main_menu()
    {
        using var game = new GameTestHost();
        // The host has run a single frame so far, so the car gets up to 10 more to appear before
        // it is read.
        Assert.True(game.RunUntil(() => The.player is not null, 10));
        var car = The.player!;
        Assert.Equal(GameState.MainMenu, GameLogic.GAME_STATE);
        Assert.True(GameLogic.AUTO_PLAY);
        Assert.True(car.autoPlay);
        // 60 steps make one second of game time, so the distance covered equals the speed; the
        // range allows 5% either way.
        var z0 = car.Z;
        game.Step(60);
        Assert.InRange(car.Z - z0, Var.demoCarSpeed * 0.95f, Var.demoCarSpeed * 1.05f);
        // The first-run flag may still be set here, but not once a second scene has loaded.
        Assert.False(Var.firstRunInSession && game.SceneLoads > 1);
    }

    [Fact]
    public void Menu_to_run_to_game_over_to_reload()
    {
        using var game = new GameTestHost();
        // a first run with the tutorial to do shows the tutorial pop-up before it starts
        Var.tutorialComplete = true;
        // Enter presses Play once the menu is on show: not while the scene's opening fade still covers it
        Assert.True(game.RunUntil(() => GameUI.MainMenuTakesInput, 60));
        // The key is down for exactly one frame and the state is checked with no further step, so
        // the press must start the run within that frame.
        game.Host.Input.Hold(Key.Enter);
        game.Step();
        game.Host.Input.Release(Key.Enter);
        Assert.Equal(GameState.InGame, GameLogic.GAME_STATE);
        Assert.False(GameLogic.AUTO_PLAY);
        Assert.False(The.player!.autoPlay);

        // A run that earned a good share of its goal shows the result and waits for the player.
        Var.score = Var.scoreToNextLevel * 0.6f;
        // The session ends inside this call, while GAME_STATE reaches GameOver some frames later,
        // hence the wait. With no score, as in the short-run test, the scene would reload by
        // itself instead.
        game.Logic.GameOver(LoseType.DidntPark, GameOverType.Lose, false);
        Assert.False(game.Logic.sessionActive);
        Assert.True(game.RunUntil(() => GameLogic.GAME_STATE == GameState.GameOver, 200));
        Assert.Equal(LoseType.DidntPark, GameLogic.LOSE_TYPE);
        // The payout is the score cut to a whole number: a goal of 100 gives 60.
        Assert.Equal((int)(Var.scoreToNextLevel * 0.6f), Var.GetEarnedMoney());

        // Read before Restart, as the reload comes frames later and is recognised by the count
        // going up by one.
        var loads = game.SceneLoads;
        game.Logic.Restart(GameState.MainMenu);
        Assert.True(game.RunUntil(() => game.SceneLoads == loads + 1, 60));
        game.Step();
        Assert.Equal(GameState.MainMenu, GameLogic.GAME_STATE);
        Assert.Equal(LoseType.None, GameLogic.LOSE_TYPE);
        Assert.False(Var.firstRunInSession);
        // 60% of the goal is not a win, so the level stays at 1 while the score starts again from
        // 0.
        Assert.Equal(1, Var.currentLevel);
        Assert.Equal(0, Var.score);
        Assert.NotNull(The.player);
    }

    [Fact]
    public void A_won_run_advances_the_level_on_restart()
    {
        using var game = new GameTestHost();
        game.Step(2);
        game.Logic.StartGame();
        Var.score = Var.scoreToNextLevel;
        game.Logic.levelComplete = true;
        // Lose is passed in, yet the completed level turns the outcome into Win.
        game.Logic.GameOver(LoseType.Crash, GameOverType.Lose, false);
        Assert.Equal(GameOverType.Win, GameLogic.GAME_OVER_TYPE);
        Assert.True(game.RunUntil(() => GameLogic.GAME_STATE == GameState.GameOver, 200));
        var loads = game.SceneLoads;
        game.Logic.Restart(GameState.MainMenu);
        Assert.True(game.RunUntil(() => game.SceneLoads == loads + 1, 60));
        game.Step();
        // After the restart the win has been applied: level 1 became 2, the outcome moved to
        // lastGameOverType and GAME_OVER_TYPE went back to Lose for the new run.
        Assert.Equal(2, Var.currentLevel);
        Assert.Equal(GameOverType.Lose, GameLogic.GAME_OVER_TYPE);
        Assert.Equal(GameOverType.Win, GameLogic.lastGameOverType);
        Assert.Equal(150, Var.scoreToNextLevel, 3);
    }

    [Fact]
    public void Every_new_player_car_rushes_in_with_the_spawn_puff_level_with_the_camera()
    {
        using var game = new GameTestHost();
        var scene = game.Host.App.Scenes.Current;
        Assert.True(game.RunUntil(() => The.player is not null, 10));
        Assert.NotNull(scene.Find("VehicleSpawnEffect"));
        // The first puff is gone after its second; the next car brings its own.
        game.Host.RunSeconds(1.5f);
        Assert.Null(scene.Find("VehicleSpawnEffect"));
        // Kept for comparison, since a replacement is recognised by The.player no longer being
        // this car.
        var before = The.player;
        game.Logic.SpawnNewPlayer(0f, 0.7f);
        Assert.True(game.RunUntil(() => The.player != before, 120));
        var puff = scene.Find("VehicleSpawnEffect");
        Assert.NotNull(puff);
        Assert.Equal(0f, puff.Transform.Position.X);
        Assert.Equal(0.5f, puff.Transform.Position.Y);
        // X and Y are compared exactly, Z with the camera's within 0.5.
        Assert.Equal(The.camera!.Transform.Position.Z, puff.Transform.Position.Z, 0.5f);
    }

    /// <summary>
    /// Going from 1 to 2 or from 5 to 6 leaves the counter at 9; going from 4 to 5 reaches the
    /// missions' level, so the counter restarts and the first set brings it to 1.
    /// </summary>
    [Theory]
    [InlineData(1, 9)]
    // the first set is dealt from template 0 (missions seen reset) and counted
    [InlineData(4, 1)]
    [InlineData(5, 9)]
    public void A_level_up_restores_the_home_city_bonus_raises_the_difficulty_and_opens_the_missions_at_their_level(int levelBefore, int missionsSeenAfter)
    {
        using var game = new GameTestHost();
        game.Step(2);
        Var.currentLevel = levelBefore;
        // The halved bonus and the set flag differ from what is expected after the level-up, so
        // leaving them alone would fail the test.
        Var.currentLocationSpawnBonus = Var.locationSpawnBonus / 2f;
        Var.dynamicDifficultyLevel = 0;
        Var.dynamicDifficultyDecreased = true;
        Var.missionsSeen = 9;
        // A remote table that only gives extra spots from difficulty 1 on.
        BraskKit.gameConfig.dynamicDifficultyData = "{\"threeSpotChance\":[0,1],\"twoSpotChance\":[0,0],\"oneSpotChance\":[1,0]}";
        // The table is static and outlives this host, so the default goes back even when an
        // assertion throws.
        try
        {
            // The difficulty indexes the chance lists, and chances of 0 and 1 leave nothing to
            // luck: index 0 gives one spot, so no extras; index 1 gives three spots, so 2 extras.
            Assert.Equal(0, Var.GetExtraParkingSpots());
            // Held by reference, so a newly dealt set is told apart even if its content were
            // equal.
            var dealtBefore = Kerbside.Game.Missions.MissionBook.live[0];
            game.Logic.GoToNextLevel();
            Assert.Equal(levelBefore + 1, Var.currentLevel);
            Assert.Equal(Var.locationSpawnBonus, Var.currentLocationSpawnBonus);
            Assert.Equal(1, Var.dynamicDifficultyLevel);
            Assert.False(Var.dynamicDifficultyDecreased);
            Assert.Equal(2, Var.GetExtraParkingSpots());
            Assert.Equal(missionsSeenAfter, Var.missionsSeen);
            // a new set only on reaching the missions' level
            Assert.Equal(levelBefore + 1 != Var.MISSION_START_LEVEL, ReferenceEquals(dealtBefore, Kerbside.Game.Missions.MissionBook.live[0]));
        }
        finally
        {
            BraskKit.gameConfig.dynamicDifficultyData = Var.dynamicDifficultyDataDefault;
        }
    }

    [Fact]
    public void A_short_run_restarts_at_once_below_the_mission_level()
    {
        using var game = new GameTestHost();
        game.Step(2);
        game.Logic.StartGame();
        // No score was earned, so no Restart call is needed; 2.2 s is about 132 frames, well
        // inside the limit of 200.
        var loads = game.SceneLoads;
        game.Logic.GameOver(LoseType.Crash, GameOverType.Lose, false);
        // 2 s of game time, then the 0.2 s fade of the reset: the scene reloads on its own.
        Assert.True(game.RunUntil(() => game.SceneLoads == loads + 1, 200));
        Assert.Equal(GameState.MainMenu, GameLogic.GAME_STATE);
    }

    [Fact]
    public void Game_over_runs_once_per_live_run_and_restart_cannot_reload_twice()
    {
        using var game = new GameTestHost();
        game.Step(2);
        game.Logic.StartGame();
        // 90% of the goal keeps the result on show; a low score would bring the automatic restart
        // and disturb the count of reloads.
        Var.score = Var.scoreToNextLevel * 0.9f;
        game.Logic.GameOver(LoseType.Crash, GameOverType.Lose, false);
        // The run has already ended, so this second call must leave the first reason, Crash, in
        // place.
        game.Logic.GameOver(LoseType.BadPark, GameOverType.Lose, false);
        Assert.Equal(LoseType.Crash, GameLogic.LOSE_TYPE);
        Assert.True(game.RunUntil(() => GameLogic.GAME_STATE == GameState.GameOver, 200));
        var banked = Var.GetEarnedMoney();
        // The money of a run is banked once however often the run end is handled.
        game.Logic.SaveEarnedMoney();
        Assert.Equal(banked, Var.GetEarnedMoney());

        var loads = game.SceneLoads;
        game.Logic.Restart(GameState.MainMenu);
        // Two calls in the same frame must yield one reload; the 120 frames that follow give a
        // second one time to show up.
        game.Logic.Restart(GameState.MainMenu);
        game.Step(120);
        Assert.Equal(loads + 1, game.SceneLoads);
    }

    [Fact]
    public void A_scene_loaded_in_game_over_comes_up_in_the_main_menu()
    {
        using var game = new GameTestHost();
        game.Step(2);
        // The state is set directly, with no run behind it, and REVIVING is left alone, so the
        // reload leads to the main menu rather than to a revive.
        GameLogic.GAME_STATE = GameState.GameOver;
        GameLogic.LOSE_TYPE = LoseType.Crash;
        game.Logic.ResetScene();
        game.Step(2);
        Assert.Equal(GameState.MainMenu, GameLogic.GAME_STATE);
        Assert.Equal(LoseType.None, GameLogic.LOSE_TYPE);
    }

    [Fact]
    public void A_revive_reload_keeps_the_run_and_waits_for_the_tap()
    {
        using var game = new GameTestHost();
        game.Step(2);
        game.Logic.StartGame();
        Var.score = 90;
        Var.scoreToNextLevel = 150;
        Var.currentReviveCount = 1;
        GameLogic.PARKINGS_LEFT = 4;
        // Must be set before ResetScene: it makes the new scene keep the score, goal and parkings
        // and come up in Revive instead of the main menu.
        GameLogic.REVIVING = true;
        game.Logic.ResetScene();
        game.Step(2);
        Assert.Equal(GameState.Revive, GameLogic.GAME_STATE);
        Assert.Equal(90, Var.score);
        Assert.Equal(150, Var.scoreToNextLevel);
        Assert.Equal(4, GameLogic.PARKINGS_LEFT);
        Assert.Equal(1, Var.currentReviveCount);
        // Two seconds without a car show that the revive waits for ContinueRevive rather than for
        // a timer.
        game.Step(120);
        Assert.Null(The.player);

        game.Logic.ContinueRevive();
        Assert.True(game.RunUntil(() => The.player is not null, 5));
        Assert.Equal(GameState.InGame, GameLogic.GAME_STATE);
        Assert.True(game.Logic.sessionActive);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void A_soft_reset_replaces_the_car_after_real_time_and_keeps_the_run(float delay)
    {
        using var game = new GameTestHost();
        game.Step(2);
        game.Logic.StartGame();
        Var.score = 40;
        GameLogic.PARKINGS_LEFT = 7;
        var first = The.player!;
        // Real time: the replacement comes on time even while the tutorial has stopped game time.
        game.Host.App.Time.TimeScale = 0;
        game.Logic.SoftRestart(delay);
        var frames = 0;
        // No car at all counts as not replaced yet, so the loop runs past any gap between the two
        // cars.
        while (The.player is not { } p || p == first)
        {
            game.Step();
            frames++;
            // Ends the test with a failure if no replacement comes, instead of looping for ever.
            Assert.True(frames < 200);
        }
        // The wait is 0.6 s plus the delay: 36 frames for 0, accepted from 35 to 38, and 66 frames
        // for 0.5, accepted from 65 to 68.
        Assert.InRange(frames, (int)((0.6f + delay) * 60) - 1, (int)((0.6f + delay) * 60) + 2);
        Assert.Equal(GameState.InGame, GameLogic.GAME_STATE);
        Assert.Equal(40, Var.score);
        Assert.Equal(7, GameLogic.PARKINGS_LEFT);
    }

    [Fact]
    public void The_level_asked_for_on_the_command_line_is_played()
    {
        using var game = new GameTestHost(level: 7);
        Assert.Equal(7, Var.currentLevel);
        // Level 7 lies six steps of 50 above level 1, so the goal is 100 + 300 = 400.
        Assert.Equal(100 + 50 * 6, Var.scoreToNextLevel, 3);
    }
}

/*
 * Drives the missions screen through a hosted game, stepping frames until a state comes up and
 * then comparing the views with the statistics. Launch starts a host on the test's own folder,
 * RunEndTests.StartRun starts a run, the test writes the run's statistics straight into Var, and
 * GameOver ends it. From there the screen leads to a restart after a short run or to the result
 * after a longer or won one, with the card reveal in between when a mission was completed. Var,
 * MissionBook and The are static, so the tests with two launches dispose the first host before
 * they start the second.
 */
using Kerbside.Game.Core;
using Kerbside.Game.Missions;
using Kerbside.Game.Ui;

namespace Kerbside.Tests.Game;

/// <summary>The missions screen in the game: when it opens, the gains of a run, completing a mission, where it leads.</summary>
public sealed class MissionScreenTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no two cases share a folder.
    /// Two launches inside one test do share it, which is how a save reaches the second launch.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("kerbside-missions-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Looked up again at each use, because a scene load or a second launch can put another UI
    /// behind The.gameUI. A screen kept in a local could be the old one.
    /// </summary>
    private static MissionScreen Screen => Assert.IsType<MissionScreen>(The.gameUI!.missionScreen);

    /// <summary>
    /// Needs the level up front, since the host reads it while starting. The two steps let the
    /// first menu run, so from level 5 on the missions screen is already open when this returns and
    /// a test has to close it before a run.
    /// </summary>
    private GameTestHost Launch(int level)
    {
        var game = new GameTestHost(dataFolder: _folder, level: level);
        Var.tutorialComplete = true;
        game.Step(2);
        return game;
    }

    /// <summary>The statistics of slot 1's first template (park cars on either side) at a number of parks.</summary>
    private static void ParkCars(int parks)
    {
        // Guards the helper's premise: a set must be dealt and slot 1 must count parkings. Writing
        // the left side alone is enough, as a mission for either side adds left and right.
        Assert.Equal(ChallengeType.parkings, MissionBook.live[0]!.challenge);
        Var.parkingsCountTotalL = parks;
    }

    [Fact]
    public void The_first_menu_of_a_launch_offers_the_missions_once_and_only_from_level_5()
    {
        // The block ends the level 4 host before the level 5 launch opens the same folder.
        using (var early = Launch(level: 4))
        {
            Assert.False(Screen.open);
            Assert.True(The.gameUI!.mainMenu!.open);
            Assert.False(The.gameUI.mainMenu.missionOnButton!.ActiveSelf);
        }
        using var game = Launch(level: 5);
        Assert.True(Screen.open);
        Assert.True(MissionScreen.shownAtStart);
        Assert.Equal(3, Screen.missions.Count(v => v.mission is not null && v.GameObject.ActiveSelf));
        Screen.CloseButton();
        game.Step(30);
        Assert.True(The.gameUI!.mainMenu!.open);
        Assert.True(The.gameUI.mainMenu.missionOnButton!.ActiveSelf);

        // the next scene load of the launch goes to the main menu
        var loads = game.SceneLoads;
        The.gameLogic!.Restart(GameState.MainMenu);
        // The old menu is already open at this point, so waiting for an open menu alone would pass
        // at once. The load counter proves that the menu belongs to the new scene.
        Assert.True(game.RunUntil(() => game.SceneLoads > loads && The.gameUI?.mainMenu?.open == true, 300));
        Assert.False(Screen.open);
    }

    [Fact]
    public void A_short_run_that_moved_a_mission_shows_its_gain_and_closing_restarts_to_the_menu()
    {
        using var game = Launch(level: 6);
        Screen.CloseButton();
        game.Step(20);
        // At 10 the run ends without a revive offer, so the missions are shown by the game logic
        // and not by the game over screen. The test with 200 takes the other way.
        RunEndTests.StartRun(game, 10f, 300f);
        ParkCars(4);
        game.Logic.GameOver(LoseType.DidntPark, GameOverType.Lose, false);
        Assert.True(game.RunUntil(() => Screen.open, 600));
        Assert.True(game.Logic.missionShown);
        var first = Screen.missions[0];
        // the close button waits for the walk over the gains
        Assert.False(Screen.closeButton!.GameObject.ActiveSelf);
        Assert.True(game.RunUntil(() => Screen.Settled, 600));
        // Four parks of ten give 4 / 10 = 0.4 on the full bar. The distance bar is back at 0
        // because the whole gain has been walked by the time the screen is settled.
        Assert.Equal(0.4f, first.BarShare(first.maximumSlider), 3);
        Assert.Equal(0f, first.BarShare(first.distanceSlider), 3);
        Assert.Equal("4/10", first.completionPercent!.Text);
        Assert.False(first.complete);

        var loads = game.SceneLoads;
        Screen.CloseButton();
        Assert.True(game.RunUntil(() => game.SceneLoads > loads, 300));
        Assert.Equal(GameState.MainMenu, GameLogic.GAME_STATE);
    }

    [Fact]
    public void A_short_run_with_every_mission_done_or_before_level_5_restarts_at_once()
    {
        using var game = Launch(level: 3);
        RunEndTests.StartRun(game, 10f, 300f);
        // Fifty parks would be a gain for a parking mission, but at level 3 no set has been dealt,
        // so the run restarts without the screen.
        Var.parkingsCountTotalL = 50;
        var loads = game.SceneLoads;
        game.Logic.GameOver(LoseType.DidntPark, GameOverType.Lose, false);
        Assert.True(game.RunUntil(() => game.SceneLoads > loads, 600));
        Assert.False(Screen.open);
    }

    /// <summary>A run that completes slot 1 (park 10 cars) and moves slot 2 (earn $500) to $200, ended as a win.</summary>
    private static void WinRunThatCompletesTheFirstMission(GameTestHost game)
    {
        // The launch left the missions screen open over the menu, and it has to close before a run
        // can start. Callers must therefore launch at level 5 or higher.
        Screen.CloseButton();
        game.Step(20);
        RunEndTests.StartRun(game, 300f, 300f);
        game.Logic.levelComplete = true;
        // Twelve parks overshoot the goal of ten on purpose: the text must later stop at 10/10.
        ParkCars(12);
        Assert.Equal(ChallengeType.earnings, MissionBook.live[1]!.challenge);
        Var.dollarsEarned = 200;
        game.Logic.GameOver(LoseType.None, GameOverType.Win, false);
    }

    /// <summary>A tap on the reveal's stack, away from its buttons.</summary>
    private static void TapReveal(GameTestHost game, Kerbside.Game.Collection.CardsCollectController reveal)
    {
        // Press and release get a step each, so that the game sees them in separate frames as a
        // tap.
        game.Host.Input.PointerDown(reveal.stackHolder.ScreenRect.Center);
        game.Step();
        game.Host.Input.PointerUp();
        game.Step();
    }

    [Fact]
    public void A_mission_done_in_a_run_reveals_its_cards_then_the_screen_walks_on_and_leads_to_the_result()
    {
        using var game = Launch(level: 6);
        // Both baselines are taken before the run. Each later check expects exactly one more,
        // which would catch a second payment at the claim or at the result.
        var owned = Var.unlockedCars.Sum(c => c.carsOwned);
        var counted = Var.cardsRecieved;
        WinRunThatCompletesTheFirstMission(game);
        Assert.True(game.RunUntil(() => Screen.open, 900));
        var gameOver = Assert.IsType<GameOver>(The.gameUI!.gameOver);
        Assert.True(gameOver.missionShown);
        // the bubble by the car does not lie across the missions or the cards
        var bubble = UiTest.Ui.gameoverSpeechBubble!;
        // The line is started by hand while the missions are up. The bubble's object stays active
        // and its label must still be hidden, so the test asks Shown for the label and ActiveSelf
        // for the bubble.
        UiTest.Ui.AnimateGameoverReasonLine(LoseType.OverPark);
        game.Step(2);
        Assert.True(bubble.GameObject.ActiveSelf);
        Assert.False(UiTest.Shown(bubble.reasonLabel!.GameObject));

        // the bar fills, the mission is done, and the screen makes way for its card
        var reveal = UiTest.Ui.CardsReveal!;
        Assert.True(game.RunUntil(() => UiTest.Shown(reveal) && reveal.Revealing, 900));
        Assert.False(Screen.open);
        Assert.False(UiTest.Shown(bubble.reasonLabel.GameObject));
        var first = Screen.missions[0];
        Assert.True(first.complete);
        var card = Assert.Single(reveal.all_cards);
        Assert.Equal((int)CarRarity.Common, card.rarity);
        // given and counted the moment the mission was done, saved with the mission marked done
        Assert.Equal(owned + 1, Var.unlockedCars.Sum(c => c.carsOwned));
        Assert.Equal(counted + 1, Var.cardsRecieved);
        Assert.True(Var.LoadMissionData()!.missions[0]!.complete);
        // the second mission's gain is still to be shown
        Assert.Equal(0d, Screen.missions[1].challangeOldValue);

        // a tap swipes the single card and claims it: the screen comes back and walks on
        Assert.True(game.RunUntil(() => reveal.canSkipNow && !reveal.isNowUpgrading, 300));
        // The wait before this matters: a tap while the reveal cannot yet be skipped, or while an
        // upgrade plays, would not claim the card.
        TapReveal(game, reveal);
        Assert.True(reveal.claimed);
        Assert.True(game.RunUntil(() => Screen.open && Screen.Settled, 900));
        Assert.False(UiTest.Shown(reveal));
        Assert.True(first.completedObjects!.ActiveSelf);
        Assert.Equal("10/10", first.completionPercent!.Text);
        var second = Screen.missions[1];
        Assert.Equal("$200/$500", second.completionPercent!.Text);
        // $200 of $500 is again 0.4, reached only after the reveal gave the screen back.
        Assert.Equal(0.4f, second.BarShare(second.maximumSlider), 3);
        Assert.False(second.complete);
        Assert.Equal(owned + 1, Var.unlockedCars.Sum(c => c.carsOwned));
        Assert.Equal(counted + 1, Var.cardsRecieved);

        Screen.CloseButton();
        Assert.True(game.RunUntil(() => gameOver.open && gameOver.ResultRunning, 300));
        Assert.Equal(GameState.GameOver, GameLogic.GAME_STATE);
        // the result is not held up by the missions a second time, and nothing pays twice
        game.Step(200);
        Assert.False(Screen.open);
        Assert.False(reveal.Revealing);
        // over the result the bubble shows again
        Assert.True(UiTest.Shown(bubble.reasonLabel.GameObject));
        Assert.Equal(owned + 1, Var.unlockedCars.Sum(c => c.carsOwned));
        Assert.Equal(counted + 1, Var.cardsRecieved);
    }

    [Fact]
    public void A_game_closed_while_a_mission_s_cards_are_revealed_keeps_them_and_pays_no_more()
    {
        // Declared outside the block so that the numbers from the first launch outlive its host
        // and can be compared with what the second one loads.
        int owned;
        int counted;
        using (var game = Launch(level: 6))
        {
            owned = Var.unlockedCars.Sum(c => c.carsOwned);
            counted = Var.cardsRecieved;
            WinRunThatCompletesTheFirstMission(game);
            var reveal = UiTest.Ui.CardsReveal!;
            Assert.True(game.RunUntil(() => UiTest.Shown(reveal) && reveal.Revealing, 1500));
            // closed here, before the claim
        }

        using var again = Launch(level: 6);
        // The card was never claimed, so finding it here shows that the payment was saved when the
        // mission was done.
        Assert.Equal(owned + 1, Var.unlockedCars.Sum(c => c.carsOwned));
        Assert.Equal(counted + 1, Var.cardsRecieved);
        Assert.True(MissionBook.live[0]!.complete);
        // the missions screen at the launch shows the mission done and pays nothing again
        Assert.True(Screen.open);
        again.Step(200);
        Assert.True(Screen.missions[0].complete);
        Assert.False(UiTest.Ui.CardsReveal!.Revealing);
        Assert.Equal(owned + 1, Var.unlockedCars.Sum(c => c.carsOwned));
    }

    [Fact]
    public void No_thanks_to_a_revive_shows_the_run_s_gains_before_the_result()
    {
        using var game = Launch(level: 6);
        Screen.CloseButton();
        game.Step(20);
        RunEndTests.StartRun(game, 200f, 300f);
        ParkCars(3);
        game.Logic.GameOver(LoseType.DidntPark, GameOverType.Lose, false);
        Assert.Equal(GameState.Revive, RunEndTests.StateAfterRun(game));
        var gameOver = Assert.IsType<GameOver>(The.gameUI!.gameOver);
        // The pattern also fails on a null offer, so the wait covers the frames before the offer
        // exists.
        Assert.True(game.RunUntil(() => gameOver.offer is { IsLive: true }, 300));
        // the offer itself does not make way for the missions
        Assert.False(Screen.open);
        gameOver.CancelRevive();
        game.Step(2);
        Assert.True(Screen.open);
        Assert.True(gameOver.missionShown);
        Assert.True(game.RunUntil(() => Screen.Settled, 600));
        Assert.Equal("3/10", Screen.missions[0].completionPercent!.Text);
        Screen.CloseButton();
        Assert.True(game.RunUntil(() => gameOver.open && gameOver.ResultRunning, 300));
        Assert.Equal(GameState.GameOver, GameLogic.GAME_STATE);
    }

    [Fact]
    public void Opened_from_the_menu_the_screen_counts_down_and_deals_the_new_set_when_the_day_changes()
    {
        using var game = Launch(level: 7);
        Screen.CloseButton();
        game.Step(20);
        var platform = game.Host.Platform;
        // Ten seconds before midnight. The clock runs on with the steps, so the countdown soon
        // reads 00:00:09.
        platform.LocalNow = platform.LocalNow.Date.AddHours(23).AddMinutes(59).AddSeconds(50);
        // Keeps the records themselves, not their values: a new deal makes new records even where
        // a pool gives the same template again.
        var before = MissionBook.live.Select(m => m!.data).ToArray();
        var seen = Var.missionsSeen;
        Assert.True(The.gameUI!.OpenMissionScreen());
        Assert.True(game.RunUntil(() => Screen.timerText!.Text == "NEW IN 00:00:09", 200));
        // From about 23:59:51, fifteen seconds lead to about 00:00:06 of the next day. The
        // countdown then starts over near 23:59:54, and the later check leaves the seconds open.
        platform.LocalNow = platform.LocalNow.AddSeconds(15);
        Assert.True(game.RunUntil(() => Var.missionsSeen == seen + 1, 300));
        Assert.All(MissionBook.live, (m, k) => Assert.NotSame(before[k], m!.data));
        Assert.Same(MissionBook.live[0], Screen.missions[0].mission);
        Assert.True(game.RunUntil(() => Screen.timerText!.Text.StartsWith("NEW IN 23:59:", StringComparison.Ordinal), 300));
        Assert.True(Screen.closeButton!.Interactable);
    }

    /// <summary>
    /// Values are cut to whole numbers, not rounded: 2.6 knocked over reads 2/5, so the text does
    /// not run ahead of the progress.
    /// </summary>
    [Theory]
    [InlineData(ChallengeType.earnings, 120d, 500d, "$120/$500")]
    [InlineData(ChallengeType.perfectEarnings, 0d, 750d, "$0/$750")]
    [InlineData(ChallengeType.parkings, 3d, 10d, "3/10")]
    [InlineData(ChallengeType.knockOverObjects, 2.6d, 5d, "2/5")]
    public void The_bar_text_writes_whole_numbers_and_money_with_dollars(ChallengeType type, double value, double goal, string expected) =>
        Assert.Equal(expected, MissionObjectUI.BarText(type, value, goal));

    [Theory]
    [InlineData(0, 0, 0, "00:00:00")]
    [InlineData(0, 0, 9, "00:00:09")]
    [InlineData(7, 5, 3, "07:05:03")]
    [InlineData(23, 59, 59, "23:59:59")]
    public void The_countdown_is_hours_minutes_and_seconds_of_two_digits(int h, int m, int s, string expected) =>
        Assert.Equal(expected, MissionScreen.Countdown(new TimeSpan(h, m, s)));
}

/*
 * Takes a lost run to the revive offer on the game-over screen and follows the ways out of it: a
 * watched break, a break left early, a refusal and the countdown running out. EndRunWithOffer
 * brings the game to the open offer, after which the tests tap buttons and step frames. An outcome
 * shows in three places that must agree: the offer's Outcome, the game state and the number of
 * scene loads, since a revive reloads the scene and a refusal does not. The earned money is
 * checked along the way because it is banked before the offer is answered.
 */
using Kerbside.Game.Core;
using Kerbside.Game.Services;
using Kerbside.Game.Ui;

namespace Kerbside.Tests.Game;

/// <summary>
/// The revive offer of the game-over screen, played as the player meets it: its buttons tapped where they
/// are drawn, the rewarded break running on real time through the host's frames.
/// </summary>
public sealed class ReviveOfferTests
{
    private static GameOver Screen => (GameOver)UiTest.Ui.gameOver!;

    /// <summary>A run of 150 of 300 ends; steps until the offer is on screen.</summary>
    private static ReviveOffer EndRunWithOffer(GameTestHost game, LoseType loseType = LoseType.DidntPark)
    {
        RunEndTests.StartRun(game, 150f, 300f);
        // The parkings left have to match the way the run was lost: with none left the offer gives
        // extra parkings, otherwise it is the ordinary revive.
        GameLogic.PARKINGS_LEFT = loseType == LoseType.NoCarsLeft ? 0 : 4;
        game.Logic.GameOver(loseType, GameOverType.Lose, false);
        Assert.True(game.RunUntil(() => Screen.offer is not null, 400));
        Assert.Equal(GameState.Revive, GameLogic.GAME_STATE);
        Assert.True(UiTest.Shown(Screen));
        // The 150 is in the bank as soon as the offer is up, so later checks for 150 show that
        // reviving or refusing does not bank it twice.
        Assert.Equal(150, Var.GetEarnedMoney());
        // Let the buttons pop in.
        game.Host.RunSeconds(1f);
        return Screen.offer!;
    }

    [Fact]
    public void A_rewarded_revive_reloads_the_run_and_the_countdown_stands_during_the_break()
    {
        using var game = new GameTestHost();
        var offer = EndRunWithOffer(game);
        Assert.True(UiTest.Shown(Screen.reviveAdButtonHolder));
        Assert.False(UiTest.Shown(Screen.extraReviveAdButtonHolder));
        Assert.Equal("+3 CARS", Screen.continueCircleLabel!.Text);

        UiTest.Tap(game, UiTest.Button("ReviveAd"));
        Assert.True(offer.BreakPending);
        // Both values are read while the break is pending. Two seconds later the countdown must
        // show exactly the same time and no scene may have loaded, so the break neither uses up
        // the offer nor pays out early.
        var left = offer.SecondsLeft;
        var loads = game.SceneLoads;
        game.Host.RunSeconds(2f);
        Assert.Equal(left, offer.SecondsLeft);
        Assert.Equal(loads, game.SceneLoads);

        Assert.True(game.RunUntil(() => game.SceneLoads == loads + 1, 120));
        // The load is followed by one frame before the new scene is checked. The state is still
        // Revive then, as the run waits to be continued, with its score kept and one revive
        // counted.
        game.Step();
        Assert.Equal(ReviveOutcome.Revived, offer.Outcome);
        Assert.Equal(GameState.Revive, GameLogic.GAME_STATE);
        Assert.Equal(150f, Var.score);
        Assert.Equal(1, Var.currentReviveCount);
        Assert.Equal(150, Var.GetEarnedMoney());
    }

    [Fact]
    public void A_break_left_early_keeps_the_offer_and_its_countdown_then_runs_out()
    {
        using var game = new GameTestHost();
        var offer = EndRunWithOffer(game);
        UiTest.Tap(game, UiTest.Button("ReviveAd"));
        game.Host.RunSeconds(1f);
        var left = offer.SecondsLeft;
        UiTest.Tap(game, UiTest.Button("Cancel"));
        Assert.False(offer.BreakPending);
        // Leaving the break is not an answer: the outcome stays Open, so the player may still
        // accept or let the time run out.
        Assert.Equal(ReviveOutcome.Open, offer.Outcome);
        Assert.Equal(GameState.Revive, GameLogic.GAME_STATE);

        // The countdown goes on from where it stood and declines the revive at its end.
        var loads = game.SceneLoads;
        var frames = 0;
        while (GameLogic.GAME_STATE == GameState.Revive)
        {
            game.Step();
            frames++;
            Assert.True(frames < 1000);
        }
        // The frames expected follow from the time left, 60 to a second. With 6.5 seconds left
        // that is 390, and anything from 388 to 392 passes.
        Assert.InRange(frames, (int)(left * 60) - 2, (int)(left * 60) + 2);
        Assert.Equal(ReviveOutcome.TimedOut, offer.Outcome);
        Assert.Equal(GameState.GameOver, GameLogic.GAME_STATE);
        Assert.Equal(loads, game.SceneLoads);
        Assert.True(UiTest.Shown(Screen.gameOverButtons));
        Assert.False(UiTest.Shown(Screen.reviveButtons));
    }

    [Fact]
    public void Untouched_the_ring_runs_out_after_eight_seconds_and_its_pop_in()
    {
        using var game = new GameTestHost();
        // The steps of EndRunWithOffer are written out here without its extra second of waiting,
        // since the frames have to be counted from the moment the offer appears.
        RunEndTests.StartRun(game, 150f, 300f);
        game.Logic.GameOver(LoseType.DidntPark, GameOverType.Lose, false);
        Assert.True(game.RunUntil(() => Screen.offer is not null, 400));
        var frames = 0;
        while (GameLogic.GAME_STATE == GameState.Revive)
        {
            game.Step();
            frames++;
            // Four seconds in, the ring is still more than half full, because it starts to empty
            // only after the delay for its pop-in.
            if (frames == 60 * 4)
            {
                Assert.InRange(Screen.continueCircleHolder!.FillAmount, 0.55f, 0.65f);
            }
            Assert.True(frames < 1000);
        }
        Assert.InRange(frames, (int)((GameOver.ReviveCountdownSeconds + GameOver.ReviveCountdownDelay) * 60) - 2, (int)((GameOver.ReviveCountdownSeconds + GameOver.ReviveCountdownDelay) * 60) + 2);
        Assert.Equal(ReviveOutcome.TimedOut, Screen.offer!.Outcome);
    }

    [Fact]
    public void No_thanks_shows_the_result_and_no_late_answer_revives_the_run()
    {
        using var game = new GameTestHost();
        var offer = EndRunWithOffer(game);
        game.Host.RunSeconds(2f);
        // The player asks for the break and then walks away from the offer: the break is left without reward.
        UiTest.Tap(game, UiTest.Button("ReviveAd"));
        // The refusal is called on the screen directly while the break is still open. It must
        // close the break as well, which the null below shows.
        Screen.CancelRevive();
        Assert.Equal(ReviveOutcome.Declined, offer.Outcome);
        Assert.Null(BraskKit.rewardedBreak);
        var loads = game.SceneLoads;
        // Five seconds are longer than a break takes to pay out, so a reward still on its way
        // would have reloaded the scene by now.
        game.Host.RunSeconds(5f);
        Assert.Equal(GameState.GameOver, GameLogic.GAME_STATE);
        Assert.Equal(loads, game.SceneLoads);
        Assert.False(GameLogic.REVIVING);

        // Pressing again changes nothing; the run goes on only through the result's continue.
        offer.Accept();
        Assert.Null(BraskKit.rewardedBreak);
        UiTest.Tap(game, UiTest.Button("NoThanksWinCar"));
        // This load is the way back to the main menu, not a revive, and the money stays at 150
        // after it.
        Assert.True(game.RunUntil(() => game.SceneLoads == loads + 1, 60));
        game.Step();
        Assert.Equal(GameState.MainMenu, GameLogic.GAME_STATE);
        Assert.Equal(150, Var.GetEarnedMoney());
    }

    [Fact]
    public void No_thanks_is_a_button_the_player_taps()
    {
        using var game = new GameTestHost();
        var offer = EndRunWithOffer(game);
        game.Host.RunSeconds(2f);
        UiTest.Tap(game, UiTest.Button("ReviveNoThanks"));
        Assert.Equal(ReviveOutcome.Declined, offer.Outcome);
        Assert.Equal(GameState.GameOver, GameLogic.GAME_STATE);
        Assert.True(UiTest.Shown(Screen.levelPlateHolder));
    }

    [Fact]
    public void Out_of_parkings_the_offer_is_extra_parkings_and_a_watched_break_gives_them()
    {
        using var game = new GameTestHost();
        var offer = EndRunWithOffer(game, LoseType.NoCarsLeft);
        Assert.True(offer.GivesExtraParkings);
        Assert.True(UiTest.Shown(Screen.extraReviveAdButtonHolder));
        Assert.False(UiTest.Shown(Screen.reviveAdButtonHolder));
        // The label promises the sum of two parts that arrive at different times: the player's own
        // extra cars with the reload, the additional revive cars after it.
        Assert.Equal($"+{GameLogic.AdditionalReviveCars + Var.extraCarsCount} CARS", Screen.continueCircleLabel!.Text);

        var loads = game.SceneLoads;
        UiTest.Tap(game, UiTest.Button("ExtraParkingsAd"));
        Assert.True(game.RunUntil(() => game.SceneLoads == loads + 1, 400));
        Assert.Equal(Var.extraCarsCount, GameLogic.PARKINGS_LEFT);
        // After the reload the revive adds its own cars one by one.
        game.Host.RunSeconds(2f);
        // The first car comes after about 0.5 s and the others 0.4 s apart, so three are in after
        // some 1.3 s, well within the two seconds run here.
        Assert.Equal(Var.extraCarsCount + GameLogic.AdditionalReviveCars, GameLogic.PARKINGS_LEFT);
    }

    [Fact]
    public void Extra_parkings_left_early_end_the_run_and_a_break_still_running_then_counts_for_nothing()
    {
        using var game = new GameTestHost();
        var offer = EndRunWithOffer(game, LoseType.NoCarsLeft);
        // Unlike the ordinary revive, leaving this break starts the run end again, so the game
        // reaches GameOver without a further tap.
        UiTest.Tap(game, UiTest.Button("ExtraParkingsAd"));
        UiTest.Tap(game, UiTest.Button("Cancel"));
        // No reward: the run end is gone through again, forced; meanwhile the offer is still there and the
        // player asks for another break, which lasts longer than the run end's 2 s.
        offer.Accept();
        Assert.True(offer.BreakPending);
        var loads = game.SceneLoads;
        Assert.True(game.RunUntil(() => GameLogic.GAME_STATE == GameState.GameOver, 200));
        Assert.True(UiTest.Shown(Screen.gameOverButtons));
        // The second break is given time to finish after the run is over. No parkings, no scene
        // load and no change of state may come from it.
        game.Host.RunSeconds(3f);
        Assert.Null(BraskKit.rewardedBreak);
        Assert.Equal(0, GameLogic.PARKINGS_LEFT);
        Assert.Equal(loads, game.SceneLoads);
        Assert.Equal(GameState.GameOver, GameLogic.GAME_STATE);
        Assert.Equal(150, Var.GetEarnedMoney());
    }
}

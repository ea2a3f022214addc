/*
 * Covers the separate revive screen, which holds an offer of its own kind of countdown over a run
 * that has already ended. OpenOnEndedRun ends a run, waits for the offer on the game-over screen
 * and then swaps that screen for this one, leaving the game in the Revive state. From there the
 * tests let the clock run out, refuse, or take a break. The first two must lead back to the
 * game-over screen, the last to a scene reload with the score kept.
 */
using Kerbside.Game.Core;
using Kerbside.Game.Ui;
using Kerbside.Game.Widgets;

namespace Kerbside.Tests.Game;

/// <summary>The short revive screen: its five-second countdown and what declining it leads to.</summary>
public sealed class ReviveScreenTests
{
    private static Revive Screen => (Revive)UiTest.Ui.reviveScreen!;

    /// <summary>A run of 150 of 300 has ended and waits in the revive state; the revive screen is opened.</summary>
    private static Revive OpenOnEndedRun(GameTestHost game)
    {
        RunEndTests.StartRun(game, 150f, 300f);
        game.Logic.GameOver(LoseType.DidntPark, GameOverType.Lose, false);
        // The run end offers the revive on the game-over screen; the revive screen takes its place.
        Assert.True(game.RunUntil(() => ((GameOver)UiTest.Ui.gameOver!).offer is not null, 300));
        // The wait above matters: the offer on the game-over screen shows that the run end has got
        // as far as the Revive state, which the tests below start from.
        MenuScreen.Close(UiTest.Ui.gameOver, true);
        UiTest.Ui.OpenRevive();
        Assert.True(UiTest.Shown(Screen));
        return Screen;
    }

    [Fact]
    public void The_countdown_shows_five_to_one_with_a_tick_each_and_then_shows_the_result()
    {
        using var game = new GameTestHost();
        var screen = OpenOnEndedRun(game);
        Assert.NotNull(screen.GameObject.Transform.Find("CopModel"));
        // The list starts with the number already on screen, and the loop adds one at each change.
        // Five numbers therefore mean four changes and four ticks: the 5 has no tick of its own.
        var shown = new List<string> { screen.countdownText!.Text };
        var ticks = 0;
        var frames = 0;
        while (GameLogic.GAME_STATE == GameState.Revive)
        {
            var before = screen.countdownText.Text;
            game.Step();
            frames++;
            if (screen.countdownText.Text != before)
            {
                shown.Add(screen.countdownText.Text);
                Assert.Equal("Tick", screen.countdownAnimator!.CurrentTrigger);
                ticks++;
            }
            Assert.True(frames < 600);
        }
        Assert.Equal(["5", "4", "3", "2", "1"], shown);
        Assert.Equal(4, ticks);
        // Five seconds at 60 frames are 300, with a frame or two of slack.
        Assert.InRange(frames, 299, 302);
        Assert.Equal(ReviveOutcome.TimedOut, screen.offer!.Outcome);
        // Declined by the clock: the run ends on the game-over screen's result, not stuck in the revive state.
        game.Host.RunSeconds(0.5f);
        Assert.Equal(GameState.GameOver, GameLogic.GAME_STATE);
        Assert.False(UiTest.Shown(screen));
        Assert.True(UiTest.Shown(UiTest.Ui.gameOver));
        // The result must actually be playing on the game-over screen, as a screen that is merely
        // visible could still be showing the old offer.
        Assert.True(((GameOver)UiTest.Ui.gameOver!).ResultRunning);
    }

    [Fact]
    public void No_thanks_ends_the_run_at_once()
    {
        using var game = new GameTestHost();
        OpenOnEndedRun(game);
        game.Host.RunSeconds(0.5f);
        UiTest.Tap(game, UiTest.Button("ReviveScreenNoThanks"));
        Assert.Equal(GameState.GameOver, GameLogic.GAME_STATE);
        Assert.Equal(ReviveOutcome.Declined, Screen.offer!.Outcome);
        game.Host.RunSeconds(0.5f);
        Assert.True(UiTest.Shown(UiTest.Ui.gameOver));
    }

    [Fact]
    public void A_break_left_early_keeps_the_screen_and_a_watched_one_revives()
    {
        using var game = new GameTestHost();
        var screen = OpenOnEndedRun(game);
        game.Host.RunSeconds(0.5f);
        UiTest.Tap(game, UiTest.Button("ReviveScreenAd"));
        // The time left is used twice: it must not move during the break, and it must have dropped
        // half a second after Cancel, which shows that the countdown was held and not stopped for
        // good.
        var left = screen.offer!.SecondsLeft;
        game.Host.RunSeconds(1f);
        Assert.Equal(left, screen.offer.SecondsLeft);
        UiTest.Tap(game, UiTest.Button("Cancel"));
        Assert.Equal(GameState.Revive, GameLogic.GAME_STATE);
        Assert.True(UiTest.Shown(screen));
        game.Host.RunSeconds(0.5f);
        Assert.True(screen.offer.SecondsLeft < left);

        // The second break is watched to its end. Its reward reloads the scene once, and the state
        // is still Revive afterwards because the run has yet to be continued.
        var loads = game.SceneLoads;
        UiTest.Tap(game, UiTest.Button("ReviveScreenAd"));
        Assert.True(game.RunUntil(() => game.SceneLoads == loads + 1, 300));
        game.Step();
        Assert.Equal(GameState.Revive, GameLogic.GAME_STATE);
        Assert.Equal(150f, Var.score);
    }
}

using System.Numerics;
using Kerbside.Game.Core;
using Kerbside.Game.Services;
using Kerbside.Game.Ui;

namespace Kerbside.Tests.Game;

/// <summary>The game-over screen: which moment it shows, the reason it gives, and the result as it counts up.</summary>
public sealed class GameOverScreenTests
{
    private static GameOver Screen => (GameOver)UiTest.Ui.gameOver!;

    [Theory]
    // A run that may be revived sees the offer first.
    [InlineData(150f, 300f, 0, true)]
    // One whose revive is used up, or that never earned one, sees its result.
    [InlineData(150f, 300f, 1, false)]
    [InlineData(90f, 150f, 0, false)]
    public void The_screen_shows_the_revive_offer_or_the_result(float score, float goal, int revivesUsed, bool offered)
    {
        using var game = new GameTestHost();
        RunEndTests.StartRun(game, score, goal);
        Var.currentReviveCount = revivesUsed;
        game.Logic.GameOver(LoseType.DidntPark, GameOverType.Lose, false);
        Assert.True(game.RunUntil(() => UiTest.Shown(Screen), 300));
        game.Host.RunSeconds(0.5f);
        var screen = Screen;
        Assert.Equal(offered, UiTest.Shown(screen.reviveButtons));
        Assert.Equal(offered, UiTest.Shown(screen.continueHeader));
        Assert.Equal(offered, UiTest.Shown(screen.continueCircleHolder!.GameObject));
        Assert.Equal(!offered, UiTest.Shown(screen.gameOverButtons));
        Assert.Equal(!offered, UiTest.Shown(screen.gameOverHeader));
        Assert.Equal(!offered, UiTest.Shown(screen.levelPlateHolder!.GameObject));
        Assert.True(UiTest.Shown(screen.scoreBar!.GameObject));
        if (offered)
        {
            Assert.Equal("$150/$300", screen.scoreNumberText!.Text);
            Assert.Equal(0.5f, screen.scoreBar.value, 3);
        }
        Assert.True(GameUI.WAS_GAME_OVER);
    }

    [Fact]
    public void The_revive_offer_turns_the_runs_own_car_on_its_turntable()
    {
        using var game = new GameTestHost();
        RunEndTests.StartRun(game, 150f, 300f);
        var carName = The.player!.skin!.carName;
        game.Logic.GameOver(LoseType.DidntPark, GameOverType.Lose, false);
        Assert.True(game.RunUntil(() => UiTest.Shown(Screen.reviveButtons), 300));
        var view = Screen.carView!;
        Assert.Equal(carName, view.skin!.carName);
        var frame = new Kerbside.Engine.Rendering.RenderFrame();
        game.Host.App.BuildFrame(frame);
        var holder = Screen.carHolder!.ScreenRect;
        Assert.Contains(frame.Ui.Models, m => holder.Contains(m.ScreenBounds.Center));

        // it turns in real time, even with the game stopped behind the offer
        game.Host.App.Time.TimeScale = 0f;
        var before = view.model.SpinAngle;
        game.Host.RunSeconds(1f);
        var turned = ((view.model.SpinAngle - before) % 360f + 540f) % 360f - 180f;
        Assert.Equal(-72f, turned, 1f);
    }

    [Theory]
    [InlineData(LoseType.Crash, "CRASHED!")]
    [InlineData(LoseType.IllegalPark, "NO PARKING!")]
    [InlineData(LoseType.BadPark, "TOO SOON!")]
    [InlineData(LoseType.OverPark, "TOO FAR!")]
    [InlineData(LoseType.DidntPark, null)]
    public void A_lost_run_says_why_by_the_car(LoseType loseType, string? reason)
    {
        using var game = new GameTestHost();
        RunEndTests.StartRun(game, 20f, 300f);
        game.Logic.GameOver(loseType, GameOverType.Lose, false);
        game.Step(30);
        var bubble = UiTest.Ui.gameoverSpeechBubble!;
        Assert.Equal(reason is not null, UiTest.Shown(bubble.GameObject));
        if (reason is not null)
        {
            Assert.Equal(reason, bubble.reasonLabel!.Text);
            Assert.Equal(Vector2.One, bubble.rect.Scale);
        }
    }

    [Fact]
    public void The_reason_hides_under_a_screen_over_the_street_and_comes_back_after_it()
    {
        using var game = new GameTestHost();
        RunEndTests.StartRun(game, 20f, 300f);
        game.Logic.GameOver(LoseType.IllegalPark, GameOverType.Lose, false);
        game.Step(30);
        var ui = UiTest.Ui;
        var bubble = ui.gameoverSpeechBubble!.reasonLabel!;
        Assert.True(UiTest.Shown(bubble.GameObject));
        // a mission's cards at the run's end are revealed over the street
        ui.openCardsCollectLayer();
        game.Step(2);
        Assert.True(UiTest.Shown(ui.cardsCollectController));
        Assert.False(UiTest.Shown(bubble.GameObject), "the bubble stands over the card reveal");
        ui.cardsCollectController!.Close(true);
        game.Step(30);
        Assert.True(UiTest.Shown(bubble.GameObject));
        Assert.Equal("NO PARKING!", bubble.Text);
    }

    [Fact]
    public void After_a_crash_the_reason_appears_once_the_car_has_come_to_rest()
    {
        using var game = new GameTestHost();
        RunEndTests.StartRun(game, 20f, 300f);
        var car = The.player!;
        car.Crash(new Vector3(2f, 3f, 6f));
        game.Logic.GameOver(LoseType.Crash, GameOverType.Lose, true);
        var bubble = UiTest.Ui.gameoverSpeechBubble!;
        game.Step(3);
        Assert.True(UiTest.Shown(bubble.GameObject));
        Assert.False(GameoverReasonLine.CarAtRest(car));
        Assert.Equal(Vector2.Zero, bubble.rect.Scale);
        Assert.True(game.RunUntil(() => GameoverReasonLine.CarAtRest(car), 600));
        game.Host.RunSeconds(0.6f);
        Assert.Equal(Vector2.One, bubble.rect.Scale);
        Assert.Equal("CRASHED!", bubble.reasonLabel!.Text);
    }

    [Theory]
    // a car crashed by the left or right edge, over the top, or under the bottom: the bubble is moved onto the canvas
    [InlineData(-600f, 0f, -264f, 0f)]
    [InlineData(600f, 0f, 264f, 0f)]
    [InlineData(0f, 900f, 0f, 774f)]
    [InlineData(0f, -1200f, 0f, -944f)]
    // well inside: right by the car
    [InlineData(120f, -200f, 120f, -200f)]
    public void The_reason_bubble_lies_wholly_on_the_canvas(float x, float y, float expectedX, float expectedY)
    {
        var bubble = new Vector2(520f, 170f);
        var canvas = new Vector2(1080f, 1920f);
        var at = GameoverReasonLine.KeepInside(new Vector2(x, y), bubble, canvas);
        Assert.Equal(new Vector2(expectedX, expectedY), at);
    }

    [Fact]
    public void The_reason_bubble_is_drawn_over_the_backdrop_and_the_result()
    {
        using var game = new GameTestHost();
        RunEndTests.StartRun(game, 150f, 300f);
        var ui = UiTest.Ui;
        var root = ui.canvasRect!.Transform;
        int Index(Kerbside.Engine.Scenes.GameObject o)
        {
            var t = o.Transform;
            while (t.Parent is { } p && p != root)
            {
                t = p;
            }
            return root.Children.ToList().IndexOf(t);
        }
        var bubble = Index(ui.gameoverSpeechBubble!.GameObject);
        Assert.True(bubble > Index(ui.darkBG!.GameObject), "the bubble lies under the dark backdrop");
        Assert.True(bubble > Index(Screen.scoreBar!.GameObject), "the bubble lies under the result's score bar");
    }

    [Theory]
    // Out of parkings with counting in force: the last-car label says so; the bubble stays away.
    [InlineData(12, 0, true)]
    // Counting not in force at this level, or parkings left: nothing is said.
    [InlineData(3, 0, false)]
    [InlineData(12, 2, false)]
    public void Running_out_of_parkings_is_told_on_the_last_car_label(int level, int parkingsLeft, bool told)
    {
        using var game = new GameTestHost(level: level);
        BraskKit.gameConfig.ParkingCountLimitingStartLevel = 10;
        RunEndTests.StartRun(game, 20f, 300f);
        GameLogic.PARKINGS_LEFT = parkingsLeft;
        var label = UiTest.Ui.lastCarText!;
        label.GameObject.SetActive(false);
        game.Logic.GameOver(LoseType.NoCarsLeft, GameOverType.Lose, false);
        Assert.Equal(told, UiTest.Shown(label.GameObject));
        if (told)
        {
            Assert.Equal("NO MORE CARS!", label.Text);
        }
        Assert.False(UiTest.Shown(UiTest.Ui.gameoverSpeechBubble!.GameObject));
    }

    [Theory]
    [InlineData(1020f, 1050f, "$1020/$1050")]
    [InlineData(1049.6f, 1050f, "$1049/$1050")]
    // A goal lowered by an ability to a fraction: whole-dollar earnings reach it only at the next dollar.
    [InlineData(945f, 945.5f, "$945/$946")]
    [InlineData(0f, 150f, "$0/$150")]
    [InlineData(123456f, 200000f, "$123456/$200000")]
    public void The_score_line_shows_earnings_and_goal_in_whole_dollars(float score, float goal, string line)
    {
        Assert.Equal(line, GameOver.ScoreLine(score, goal));
    }

    [Theory]
    // A won run: three stars, the plate turns to the next level, on to the lucky wheel.
    [InlineData(300f, 300f, 3, "$300/$300")]
    // A lost one: no stars for the wheel, the win-a-car offer and the way on.
    [InlineData(250f, 300f, 0, "$250/$300")]
    // Short of its goal by a little: the line must not read as reached.
    [InlineData(1020f, 1050f, 0, "$1020/$1050")]
    public void The_result_counts_up_and_ends_with_the_buttons_of_its_stars(float score, float goal, int stars, string line)
    {
        using var game = new GameTestHost();
        Var.currentReviveCount = 1;
        RunEndTests.StartRun(game, score, goal);
        if (score >= goal)
        {
            game.Logic.levelComplete = true;
        }
        var money = Var.GetEarnedMoney();
        game.Logic.GameOver(LoseType.DidntPark, score >= goal ? GameOverType.Win : GameOverType.Lose, false);
        Assert.True(game.RunUntil(() => Screen.ResultRunning, 300));
        var screen = Screen;
        // The count takes its time.
        game.Host.RunSeconds(1.2f);
        Assert.True(screen.ResultRunning);
        Assert.True(game.RunUntil(() => !screen.ResultRunning, 300));

        Assert.Equal(stars, Var.stars);
        Assert.Equal(line, screen.scoreNumberText!.Text);
        Assert.Equal(score / goal, screen.scoreBar!.value, 3);
        Assert.Equal(GameUI.MoneyText(money + score), UiTest.Ui.currencyText!.Text);
        Assert.Equal(stars == 3, UiTest.Shown(screen.starsButtonsHolder!.GameObject));
        Assert.Equal(stars != 3, UiTest.Shown(screen.notEnoughStarsHolder!.GameObject));
        Assert.Equal(stars == 3, UiTest.Shown(screen.gameoverLevelCompleteEffect));
        Assert.Equal(stars == 3 ? 2 : 1, UiTest.Ui.levelPlate!.ShownLevel);
        Assert.Equal(stars == 3 ? 3 : 2, screen.stars.Count(s => s.GameObject.ActiveSelf && s.Color == screen.starFull));
        // Three stars open the wheel; fewer offer to win a car for a break.
        Assert.Equal(stars != 3, UiTest.Shown(screen.winCarForAdButtonHolder));
        Assert.Equal(stars == 3, UiTest.Shown(screen.luckyWheelButton));
        Assert.Equal(stars == 3, screen.luckyWheelButton!.GetComponent<Kerbside.Engine.UI.UiButton>()!.Interactable);
    }

    [Theory]
    // the offer runs out, or is turned down: the result lights the stars the run's bar had lit
    [InlineData(true, 250f, 300f, 2)]
    [InlineData(false, 250f, 300f, 2)]
    [InlineData(true, 160f, 300f, 1)]
    public void After_the_revive_offer_the_result_shows_the_stars_the_run_reached(bool timeOut, float score, float goal, int stars)
    {
        using var game = new GameTestHost();
        RunEndTests.StartRun(game, score, goal);
        UiTest.Ui.UpdateScore();
        Var.currentReviveCount = 0;
        game.Logic.GameOver(LoseType.DidntPark, GameOverType.Lose, false);
        var screen = Screen;
        Assert.True(game.RunUntil(() => UiTest.Shown(screen.reviveButtons), 300));
        Assert.False(UiTest.Shown(UiTest.Ui.currencyHolder), "the wallet waits for the result");
        if (timeOut)
        {
            game.Host.RunSeconds(GameOver.ReviveCountdownSeconds + GameOver.ReviveCountdownDelay + 0.5f);
        }
        else
        {
            screen.CancelRevive();
        }
        Assert.True(game.RunUntil(() => UiTest.Shown(screen.gameOverButtons), 600));
        Assert.True(game.RunUntil(() => !screen.ResultRunning, 600));
        Assert.Equal(stars, screen.stars.Count(s => s.GameObject.ActiveInHierarchy && s.Color == screen.starFull));
        Assert.True(UiTest.Shown(UiTest.Ui.currencyHolder));
    }

    [Theory]
    // the ring counts whole seconds down, rounded up, and never shows a negative
    [InlineData(8f, 8)]
    [InlineData(7.2f, 8)]
    [InlineData(0.01f, 1)]
    [InlineData(0f, 0)]
    [InlineData(-1f, 0)]
    public void The_revive_ring_shows_the_whole_seconds_left(float secondsLeft, int shown) =>
        Assert.Equal(shown, GameOver.CountdownNumber(secondsLeft));

    [Fact]
    public void A_touch_jumps_the_count_to_its_end()
    {
        using var game = new GameTestHost();
        Var.currentReviveCount = 1;
        RunEndTests.StartRun(game, 240f, 300f);
        var money = Var.GetEarnedMoney();
        game.Logic.GameOver(LoseType.DidntPark, GameOverType.Lose, false);
        Assert.True(game.RunUntil(() => Screen.ResultRunning, 300));
        game.Host.RunSeconds(0.5f);
        // Held on an empty part of the screen: nothing is pressed, the counts just end. Untouched, the
        // two counts and their pauses take about 2.8 s; held, only the three 0.4 s pauses are left.
        game.Host.Input.PointerDown(new Vector2(10f, 10f));
        Assert.True(game.RunUntil(() => !Screen.ResultRunning, 80));
        game.Host.Input.PointerUp();
        Assert.Equal("$240/$300", Screen.scoreNumberText!.Text);
        Assert.Equal(GameUI.MoneyText(money + 240), UiTest.Ui.currencyText!.Text);
    }

    [Fact]
    public void Continue_from_the_result_counts_the_loss_and_reloads_into_the_main_menu()
    {
        using var game = new GameTestHost();
        Var.currentReviveCount = 1;
        RunEndTests.StartRun(game, 200f, 300f);
        Var.lossCount = 2;
        game.Logic.GameOver(LoseType.DidntPark, GameOverType.Lose, false);
        Assert.True(game.RunUntil(() => Screen.ResultRunning, 300));
        Assert.True(game.RunUntil(() => !Screen.ResultRunning, 400));
        game.Host.RunSeconds(1f);
        var loads = game.SceneLoads;
        UiTest.Tap(game, UiTest.Button("NoThanksWinCar"));
        Assert.True(game.RunUntil(() => game.SceneLoads == loads + 1, 60));
        game.Step();
        Assert.Equal(3, Var.lossCount);
        Assert.Equal(GameState.MainMenu, GameLogic.GAME_STATE);
        Assert.Equal(1, Var.currentLevel);
    }
}

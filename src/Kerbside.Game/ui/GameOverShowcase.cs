namespace Kerbside.Game;

/// <summary>
/// The run-end screens and the small screens for the desktop program's hidden "--screen NAME": each is
/// reached the way the player reaches it (a run that ends, a button), with a run made up for the picture.
/// </summary>
internal static class GameOverShowcase
{
    public static readonly string[] Names = ["reviveoffer", "gameover", "revive", "rateus", "exit", "options", "leaderboard"];

    /// <summary>Puts the screen on show; false for a name that is not one of these.</summary>
    public static bool Show(string screen, GameUI ui)
    {
        var logic = The.gameLogic;
        if (logic is null)
        {
            return false;
        }
        switch (screen)
        {
            case "reviveoffer":
                StartRun(ui, 0.6f);
                // Held on screen for the picture however slowly the window draws.
                if (ui.gameOver is GameOver offer)
                {
                    offer.countdownHeld = true;
                }
                // The car hits something and tumbles; the police come, then the offer.
                The.player?.Crash(new System.Numerics.Vector3(1.5f, 2f, 3f));
                logic.GameOver(LoseType.Crash, GameOverType.Lose, true);
                return true;
            case "gameover":
                StartRun(ui, 1f);
                // A won level: the plate turns to the next one at the end of the count.
                Var.currentReviveCount = Var.reviveAmount;
                logic.levelComplete = true;
                logic.GameOver(LoseType.None, GameOverType.Win, false);
                return true;
            case "revive":
                StartRun(ui, 0.6f);
                logic.sessionActive = false;
                GameLogic.GAME_STATE = GameState.Revive;
                ui.OpenRevive();
                return true;
            case "rateus":
                if (ui.rateUs is RateUs rate)
                {
                    MenuScreen.Open(rate, true);
                    rate.StarClick(3);
                }
                return true;
            case "exit":
                ui.exitFromGame?.Open(true, true);
                return true;
            case "options":
                ui.OpenOptionsMenu();
                return true;
            case "leaderboard":
                var board = LocalGameServices.Board();
                var day = Kerbside.Engine.App.Current.Platform.LocalNow.Date;
                foreach (var (level, daysAgo) in new[] { (2, 30), (4, 21), (5, 14), (8, 6), (9, 1) })
                {
                    board.Report(level, day.AddDays(-daysAgo).AddHours(18));
                }
                GameLogic.ShowLeaderboard();
                return true;
        }
        return false;
    }

    private static void StartRun(GameUI ui, float share)
    {
        Var.tutorialComplete = true;
        ui.StartGame();
        // A goal large enough for a revive to be offered on the first level too.
        Var.scoreToNextLevel = MathF.Max(Var.scoreToNextLevel, 300f);
        Var.score = MathF.Round(Var.scoreToNextLevel * share);
        ui.UpdateScore();
    }
}

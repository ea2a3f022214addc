using Kerbside.Game.Core;
using Kerbside.Game.Ui;

namespace Kerbside.Game.Dev;

/// <summary>
/// The ways to the run-end screens for the desktop program's hidden "--screen NAME" (the entries the game-over and
/// revive screens declare): each is reached the way the player reaches it, a run that ends, with a run made up for
/// the picture.
/// </summary>
internal static class GameOverShowcase
{
    /// <summary>The car hits something and tumbles; the police come, then the offer of a revive, held for the picture.</summary>
    public static void ReviveOffer(ScreenShowcase s)
    {
        if (The.gameLogic is not { } logic)
        {
            return;
        }
        StartRun(s.Ui, 0.6f);
        // Held on screen for the picture however slowly the window draws.
        if (s.Ui.gameOver is GameOver offer)
        {
            offer.countdownHeld = true;
        }
        The.player?.Crash(new System.Numerics.Vector3(1.5f, 2f, 3f));
        logic.GameOver(LoseType.Crash, GameOverType.Lose, true);
    }

    /// <summary>A won level: the plate turns to the next one at the end of the count.</summary>
    public static void WonLevel(ScreenShowcase s)
    {
        if (The.gameLogic is not { } logic)
        {
            return;
        }
        StartRun(s.Ui, 1f);
        Var.currentReviveCount = Var.reviveAmount;
        logic.levelComplete = true;
        logic.GameOver(LoseType.None, GameOverType.Win, false);
    }

    /// <summary>The revive screen of a run that earned enough for one.</summary>
    public static void Revive(ScreenShowcase s)
    {
        if (The.gameLogic is not { } logic)
        {
            return;
        }
        StartRun(s.Ui, 0.6f);
        logic.sessionActive = false;
        GameLogic.GAME_STATE = GameState.Revive;
        s.Ui.OpenRevive();
    }

    private static void StartRun(GameUI ui, float share)
    {
        ScreenShowcase.StartRun(ui);
        // A goal large enough for a revive to be offered on the first level too.
        Var.scoreToNextLevel = MathF.Max(Var.scoreToNextLevel, 300f);
        Var.score = MathF.Round(Var.scoreToNextLevel * share);
        ui.UpdateScore();
    }
}

using Kerbside.Engine.Input;
using Kerbside.Engine.Scenes;

namespace Kerbside.Game;

/// <summary>
/// Enter or Space starts a run from the main menu, and continues after a run has ended — the
/// keyboard's way to do what the menu's start button and the result's continue button do.
/// </summary>
public sealed class KeyboardStart : Component
{
    protected override void Update()
    {
        var logic = The.gameLogic;
        if (logic is null || !(Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space)))
        {
            return;
        }
        switch (GameLogic.GAME_STATE)
        {
            case GameState.MainMenu:
                logic.StartGame();
                break;
            case GameState.GameOver:
                logic.Restart(GameState.MainMenu);
                break;
            case GameState.Revive:
                logic.ContinueRevive();
                break;
        }
    }
}

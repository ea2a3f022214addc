using Kerbside.Engine.Audio;
using Kerbside.Engine.Input;
using Kerbside.Game.Services;

namespace Kerbside.Game.Core;

/// <summary>
/// The pause of a run: Escape, the gamepad's Start, the display's pause button or the window losing focus stop the
/// game's time and the run's sounds under the pause menu; resume lets them go on; the way back to the main menu ends
/// the run as a lost one. Every change is asked for and then made at one place of the frame (this controller's
/// update), so that a replay makes it on the same frame as the recording did.
/// </summary>
public sealed partial class GameLogic
{
    /// <summary>The run is paused: game time stands still.</summary>
    public bool paused { get; private set; }

    private bool? _pauseWanted;
    private bool _leaveWanted;

    /// <summary>Raised when the run is paused (true) or goes on (false); replays record it.</summary>
    public static event Action<bool>? PauseChanged { add => HeldGameLogic.PauseChanged += value; remove => HeldGameLogic.PauseChanged -= value; }

    /// <summary>A run is being played: not behind the menu, not ending, not reloading.</summary>
    public bool CanPause => GAME_STATE == GameState.InGame && sessionActive && !resetting && !IsDestroyed;

    /// <summary>Asks for the pause (or the resume); it is made in this frame's update. A pause outside a live run is ignored.</summary>
    public void RequestPause(bool pause)
    {
        if (pause && !CanPause)
        {
            return;
        }
        _pauseWanted = pause;
    }

    /// <summary>The pause menu's way back to the main menu: the run ends as a lost one would, its money banked.</summary>
    public void LeaveRunToMainMenu()
    {
        if (paused)
        {
            _leaveWanted = true;
        }
    }

    // The player's pause keys, then what was asked for in this frame. True when Back was taken here.
    private bool StepPause()
    {
        var tookBack = false;
        if (paused)
        {
            // Back belongs to a screen opened over the pause menu (the options) until it is gone again
            var backResumes = The.gameUI?.PauseMenuInFront ?? true;
            tookBack = backResumes && Input.GetActionDown(InputAction.Back);
            if (tookBack || Input.GetActionDown(InputAction.Pause))
            {
                RequestPause(false);
            }
        }
        else if (CanPause && Input.GetActionDown(InputAction.Pause | InputAction.Back))
        {
            tookBack = Input.GetActionDown(InputAction.Back);
            RequestPause(true);
        }
        if (_leaveWanted)
        {
            _leaveWanted = false;
            _pauseWanted = null;
            SetPaused(false);
            EndRunAsLost();
            return true;
        }
        if (_pauseWanted is { } wanted)
        {
            _pauseWanted = null;
            SetPaused(wanted && CanPause);
        }
        return tookBack;
    }

    private void SetPaused(bool pause)
    {
        if (paused == pause)
        {
            return;
        }
        paused = pause;
        Time.Paused = pause;
        AudioSystem.Of(App).HoldSources(pause);
        The.gameUI?.ShowPause(pause);
        HeldGameLogic.PauseChanged?.Invoke(pause);
    }

    // Quitting a run from the pause menu: what the run earned is banked as at any run end, the run counts as
    // lost (a run that had already reached its goal keeps its win), and the scene reloads to the main menu.
    private void EndRunAsLost()
    {
        if (!CanPause)
        {
            return;
        }
        BraskKit.trackLevelFailed(Var.currentLevel, (int)Var.score);
        sessionActive = false;
        LOSE_TYPE = LoseType.None;
        GAME_OVER_TYPE = levelComplete ? GameOverType.Win : GameOverType.Lose;
        WAS_POLICE_CAR = false;
        GAME_STATE = GameState.GameOver;
        SaveEarnedMoney();
        if (The.gameUI is { } ui)
        {
            ui.ContinueGame();
            return;
        }
        Var.score = 0;
        Var.lossCount++;
        Restart(GameState.MainMenu);
    }

    // A new scene starts with time going, whatever the last one left.
    private void ClearPause()
    {
        paused = false;
        Time.Paused = false;
        AudioSystem.Of(App).HoldSources(false);
    }
}

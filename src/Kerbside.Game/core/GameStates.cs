/*
 * Fixes the numbers behind the game's states, run results, losing reasons and tutorial pauses, so
 * reordering members leaves their values unchanged.
 */
using Kerbside.Game.Ui;

namespace Kerbside.Game.Core;

public enum GameState
{
    MainMenu = 0,
    InGame = 1,
    GameOver = 2,
    Revive = 3,
}

public enum GameOverType
{
    Lose = 0,
    Win = 1,
}

/// <summary>Why a run ended.</summary>
public enum LoseType
{
    None = 0,
    Crash = 1,
    IllegalPark = 2,
    BadPark = 3,
    OverPark = 4,
    DidntPark = 5,
    NoCarsLeft = 6,
}

public enum TutorialPauseType
{
    None = 0,
    Hold = 1,
    Release = 2,
}

using Kerbside.Game.Core;
using Kerbside.Game.Missions;
using Kerbside.Game.Ui;
using Kerbside.Game.Widgets;

namespace Kerbside.Game.Dev;

/// <summary>
/// The ways to the missions screen for the desktop program's hidden "--screen NAME" (the entries the screen
/// declares): today's missions part done, a run's gains filling the bars and completing a mission, and a set with
/// every mission done. The progress is made up for the picture.
/// </summary>
internal static class MissionShowcase
{
    /// <summary>Today's missions, part done.</summary>
    public static void Today(ScreenShowcase s)
    {
        if (Deal(s.Ui))
        {
            SetProgress(0.4, 0.7, 0.15);
            s.Ui.OpenMissionScreen();
        }
    }

    /// <summary>What the missions showed before the run, then the run's gains: the first one is done.</summary>
    public static void Gains(ScreenShowcase s)
    {
        if (The.gameLogic is { } logic && Deal(s.Ui))
        {
            SetProgress(0.3, 0.2, 0.1);
            SetProgress(1.0, 0.55, 0.35, showNow: false);
            GameLogic.GAME_STATE = GameState.GameOver;
            logic.sessionActive = false;
            s.Ui.OpenMissionScreen();
        }
    }

    /// <summary>A set with every mission done.</summary>
    public static void AllDone(ScreenShowcase s)
    {
        if (Deal(s.Ui))
        {
            foreach (var m in MissionBook.Live)
            {
                m.complete = true;
                m.data.complete = true;
            }
            SetProgress(1.0, 1.0, 1.0);
            s.Ui.OpenMissionScreen();
        }
    }

    // Missions at a level that has them, dealt, over a closed main menu.
    private static bool Deal(GameUI ui)
    {
        if (The.gameLogic is null)
        {
            return false;
        }
        if (Var.currentLevel < Var.MISSION_START_LEVEL)
        {
            Var.currentLevel = Var.MISSION_START_LEVEL + 1;
        }
        MissionBook.StartMissions();
        ui.mainMenu?.Close(false);
        MenuScreen.currentMenu = null;
        return true;
    }

    // Statistics that put each slot's mission at a share of its goal.
    private static void SetProgress(double first, double second, double third, bool showNow = true)
    {
        double[] shares = [first, second, third];
        for (var k = 0; k < MissionBook.live.Length; k++)
        {
            if (MissionBook.live[k] is not { } m)
            {
                continue;
            }
            var value = (int)Math.Round(m.challengeCompleteValue * shares[k]);
            Put(m.data, value);
            if (showNow)
            {
                m.RefreshShown();
                m.challangeOldValue = m.challengeCurrentValue;
            }
        }
    }

    private static void Put(MissionSaveData m, int value)
    {
        var left = (MissionParkDirection)m.direction == MissionParkDirection.Left;
        switch ((ChallengeType)m.challenge)
        {
            case ChallengeType.parkings:
                if (left) Var.parkingsCountTotalL = value; else Var.parkingsCountTotalR = value;
                break;
            case ChallengeType.perfectParkings:
                if (left) Var.perfectParkingsL = value; else Var.perfectParkingsR = value;
                break;
            case ChallengeType.earnings:
                Var.dollarsEarned = value;
                break;
            case ChallengeType.perfectEarnings:
                Var.perfectDollarsEarned = value;
                break;
            case ChallengeType.knockOverObjects:
                Var.objectsKnockedDown = value;
                Var.conesKnockedDown = value;
                Var.lampsKnockedDown = value;
                Var.hydrantsKnockedDown = value;
                Var.trashKnockedDown = value;
                break;
            case ChallengeType.notMissParkingSpot:
                Var.notMissedParkingSpots = value;
                Var.notMissedParkingSpotsL = value;
                Var.notMissedParkingSpotsR = value;
                break;
            case ChallengeType.perfectParkingStreak:
                Var.bestPerfectStreak = value;
                break;
            default:
                break;
        }
    }
}

namespace Kerbside.Game.Missions;

/// <summary>
/// The missions screen for the desktop program's hidden "--screen NAME": today's missions part done
/// ("missions"), a run's gains filling the bars and completing a mission ("missionsgain"), and a set with
/// every mission done ("missionsdone"). The progress is made up for the picture.
/// </summary>
internal static class MissionShowcase
{
    public static readonly string[] Names = ["missions", "missionsgain", "missionsdone"];

    public static bool Show(string screen, GameUI ui)
    {
        if (Array.IndexOf(Names, screen) < 0 || The.gameLogic is not { } logic)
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
        switch (screen)
        {
            case "missions":
                SetProgress(0.4, 0.7, 0.15);
                ui.OpenMissionScreen();
                break;
            case "missionsgain":
                // what the missions showed before the run, then the run's gains: the first one is done
                SetProgress(0.3, 0.2, 0.1);
                SetProgress(1.0, 0.55, 0.35, showNow: false);
                GameLogic.GAME_STATE = GameState.GameOver;
                logic.sessionActive = false;
                ui.OpenMissionScreen();
                break;
            default:
                foreach (var m in MissionBook.Live)
                {
                    m.complete = true;
                    m.data.complete = true;
                }
                SetProgress(1.0, 1.0, 1.0);
                ui.OpenMissionScreen();
                break;
        }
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

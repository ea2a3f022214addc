namespace Kerbside.Game;

/// <summary>State of the current run and of this launch.</summary>
public static partial class Var
{
    /// <summary>Only the first scene load of a launch loads the save game.</summary>
    public static bool firstRunInSession = true;

    /// <summary>The crash-reporting service is started once per launch, on the first scene load.</summary>
    public static bool initAnalytics = true;

    /// <summary>Money earned in the current run (whole dollars, held as a float while the run goes on).</summary>
    public static float score;

    /// <summary>The money goal of the current level.</summary>
    public static float scoreToNextLevel;

    /// <summary>The stored total when the run started.</summary>
    public static int startingScore;

    /// <summary>Parks in the current run, and in the one before.</summary>
    public static int parkingsCount;

    public static int lastParkingsCount;

    /// <summary>A level asked for on the command line; applied once, after the save game is loaded.</summary>
    public static int? levelOverride;

    /// <summary>Revives used in the current run.</summary>
    public static int currentReviveCount;

    /// <summary>Sideways place of the police car that stopped the run, kept for a revive to put it back.</summary>
    public static float policeOffset;
}

public static partial class Var
{
    /// <summary>The part of this run's score already added to the stored money total.</summary>
    public static int bankedScore;
}

public static partial class Var
{
    internal static void ResetRunStateForNewLaunch()
    {
        firstRunInSession = true;
        initAnalytics = true;
        score = 0;
        scoreToNextLevel = 0;
        startingScore = 0;
        parkingsCount = 0;
        lastParkingsCount = 0;
        currentReviveCount = 0;
        bankedScore = 0;
        perfectStreak = 0;
        levelOverride = null;
    }
}

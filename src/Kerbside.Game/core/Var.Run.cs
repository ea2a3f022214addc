using Kerbside.Engine.Core;
using Kerbside.Game.Replays;

namespace Kerbside.Game.Core;

/// <summary>State of the current run and of this launch.</summary>
public static partial class Var
{
    /// <summary>Only the first scene load of a launch loads the save game.</summary>
    public static bool firstRunInSession { get => HeldRun.firstRunInSession; set => HeldRun.firstRunInSession = value; }

    /// <summary>The crash-reporting service is started once per launch, on the first scene load.</summary>
    public static bool initAnalytics { get => HeldRun.initAnalytics; set => HeldRun.initAnalytics = value; }

    /// <summary>Money earned in the current run (whole dollars, held as a float while the run goes on).</summary>
    public static float score { get => HeldRun.score; set => HeldRun.score = value; }

    /// <summary>The money goal of the current level.</summary>
    public static float scoreToNextLevel { get => HeldRun.scoreToNextLevel; set => HeldRun.scoreToNextLevel = value; }

    /// <summary>The stored total when the run started.</summary>
    public static int startingScore { get => HeldRun.startingScore; set => HeldRun.startingScore = value; }

    /// <summary>Parks in the current run, and in the one before.</summary>
    public static int parkingsCount { get => HeldRun.parkingsCount; set => HeldRun.parkingsCount = value; }

    public static int lastParkingsCount { get => HeldRun.lastParkingsCount; set => HeldRun.lastParkingsCount = value; }

    /// <summary>A level asked for on the command line; applied once, after the save game is loaded.</summary>
    public static int? levelOverride { get => HeldRun.levelOverride; set => HeldRun.levelOverride = value; }

    /// <summary>Revives used in the current run.</summary>
    public static int currentReviveCount { get => HeldRun.currentReviveCount; set => HeldRun.currentReviveCount = value; }

    /// <summary>Sideways place of the police car that stopped the run, kept for a revive to put it back.</summary>
    public static float policeOffset { get => HeldRun.policeOffset; set => HeldRun.policeOffset = value; }

    private static RunState HeldRun => GameSession.Get<RunState>();

    /// <summary>What Var keeps for the current game session; each session starts it afresh.</summary>
    private sealed class RunState
    {
        internal bool firstRunInSession = true;
        internal bool initAnalytics = true;
        internal float score;
        internal float scoreToNextLevel;
        internal int startingScore;
        internal int parkingsCount;
        internal int lastParkingsCount;
        internal int? levelOverride;
        internal int currentReviveCount;
        internal float policeOffset;
    }
}

public static partial class Var
{
    /// <summary>The part of this run's score already added to the stored money total.</summary>
    public static int bankedScore { get => HeldRun2.bankedScore; set => HeldRun2.bankedScore = value; }

    private static Run2State HeldRun2 => GameSession.Get<Run2State>();

    /// <summary>What Var keeps for the current game session; each session starts it afresh.</summary>
    private sealed class Run2State
    {
        internal int bankedScore;
    }
}

public static partial class Var
{
}

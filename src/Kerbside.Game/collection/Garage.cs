using Kerbside.Engine.Core;
using Kerbside.Game.Core;

namespace Kerbside.Game.Collection;

/// <summary>
/// A won car waits to be presented in the garage. The screens that hand out cars set it, and whoever
/// opens the garage for it clears it; it lives for the launch only and is never stored.
/// </summary>
public static class Garage
{
    public static bool needsGarage { get => Held.needsGarage; set => Held.needsGarage = value; }

    private static SessionState Held => GameSession.Get<SessionState>();

    /// <summary>What Garage keeps for the current game session; each session starts it afresh.</summary>
    private sealed class SessionState
    {
        internal bool needsGarage;
    }
}

/// <summary>The lucky wheel's state that outlives a scene load.</summary>
public partial class LuckyWheel
{
    /// <summary>
    /// Names of the cars won since the garage was last left, oldest first. This is the very list the
    /// deck's draws read for the new-car bonus, so that the garage presents the cars the draws favour.
    /// </summary>
    public static List<string> lastCars => CarDeck.lastWonCars;
}

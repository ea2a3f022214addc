using Kerbside.Engine.Core;
using Kerbside.Game.Driving;
using Kerbside.Game.Street;
using Kerbside.Game.Ui;

namespace Kerbside.Game.Core;

/// <summary>
/// The registry of the scene's single instances. Each entry is written by the component it names
/// when that component is created and refers to an object of the current scene only; a scene load
/// clears it before the new scene's components register.
/// </summary>
public static class The
{
    public static GameLogic? gameLogic { get => Held.gameLogic; set => Held.gameLogic = value; }

    /// <summary>The interface root.</summary>
    public static GameUI? gameUI { get => Held.gameUI; set => Held.gameUI = value; }

    public static Player? player { get => Held.player; set => Held.player = value; }

    public static GameCamera? camera { get => Held.camera; set => Held.camera = value; }

    /// <summary>The police car while one is on the street.</summary>
    public static PoliceCar? policeCar { get => Held.policeCar; set => Held.policeCar = value; }

    public static World? world { get => Held.world; set => Held.world = value; }

    /// <summary>The resource registry: templates, sounds and colours by name.</summary>
    public static ResourceManager? resources { get => Held.resources; set => Held.resources = value; }

    /// <summary>The registry's shared effect instances.</summary>
    public static ResourceManager.SharedInstances? pool { get => Held.pool; set => Held.pool = value; }

    /// <summary>The options screen.</summary>
    public static OptionsMenu? optionsMenu { get => Held.optionsMenu; set => Held.optionsMenu = value; }

    /// <summary>The free gift's timer.</summary>
    public static Rewards.TimerController? dailyRewardTimeController { get => Held.dailyRewardTimeController; set => Held.dailyRewardTimeController = value; }

    private static SessionState Held => GameSession.Get<SessionState>();

    /// <summary>What The keeps for the current game session; each session starts it afresh.</summary>
    private sealed class SessionState
    {
        internal GameLogic? gameLogic;
        internal GameUI? gameUI;
        internal Player? player;
        internal GameCamera? camera;
        internal PoliceCar? policeCar;
        internal World? world;
        internal ResourceManager? resources;
        internal ResourceManager.SharedInstances? pool;
        internal OptionsMenu? optionsMenu;
        internal Rewards.TimerController? dailyRewardTimeController;
    }
}

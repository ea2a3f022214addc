namespace Kerbside.Game;

/// <summary>
/// The registry of the scene's single instances. Each entry is written by the component it names
/// when that component is created and refers to an object of the current scene only; a scene load
/// clears it before the new scene's components register.
/// </summary>
public static class The
{
    public static GameLogic? gameLogic;

    /// <summary>The interface root.</summary>
    public static GameUI? gameUI;

    public static Player? player;

    public static GameCamera? camera;

    /// <summary>The police car while one is on the street.</summary>
    public static PoliceCar? policeCar;

    public static World? world;

    /// <summary>The resource registry: templates, sounds and colours by name.</summary>
    public static ResourceManager? resources;

    /// <summary>The registry's shared effect instances.</summary>
    public static ResourceManager.SharedInstances? pool;

    /// <summary>The options screen.</summary>
    public static OptionsMenu? optionsMenu;

    /// <summary>The free gift's timer.</summary>
    public static Rewards.TimerController? dailyRewardTimeController;

    internal static void Clear()
    {
        gameLogic = null;
        gameUI = null;
        player = null;
        camera = null;
        policeCar = null;
        world = null;
        resources = null;
        pool = null;
        optionsMenu = null;
        dailyRewardTimeController = null;
    }
}

namespace Kerbside.Game;

/// <summary>
/// The registry of the scene's single instances. Each entry is written by the component it names
/// when that component is created and refers to an object of the current scene only; a scene load
/// clears it before the new scene's components register.
/// </summary>
public static class The
{
    public static GameLogic? gameLogic;

    public static Player? player;

    public static GameCamera? camera;

    public static World? world;

    internal static void Clear()
    {
        gameLogic = null;
        player = null;
        camera = null;
        world = null;
    }
}

namespace Kerbside.Engine.Rendering;

/// <summary>Drawing layers with a meaning to the engine.</summary>
public static class RenderLayers
{
    /// <summary>
    /// Objects shown inside the interface (a car model in a garage cell). The scene's camera never draws them,
    /// whatever its culling mask: the interface element above them does.
    /// </summary>
    public const int Interface = 5;
}

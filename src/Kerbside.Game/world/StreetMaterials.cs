using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;

namespace Kerbside.Game.Street;

/// <summary>
/// The few materials the whole street is drawn with. Colours live in the meshes' vertices, so that
/// every static mesh of a chunk shares one material and the batcher can merge them into one draw.
/// </summary>
public static class StreetMaterials
{
    /// <summary>Lit, white: the surface takes its vertex colours.</summary>
    public static readonly Material VertexLit = new("street", Color.White);

    /// <summary>Unlit vertex colours: lamp glass, neon signs, lit windows.</summary>
    public static readonly Material Glow = new("street glow", Color.White) { Unlit = true };

    /// <summary>The skyline at the end of the street: unlit, in its own hazy colours, fogged like the rest.</summary>
    public static readonly Material Backdrop = new("skyline", Color.White) { Unlit = true };

    /// <summary>
    /// What a city's lights are drawn with: glowing in a city of neon, where they make the street; by
    /// day they are just bright paint, and share the street's one material (one draw less per chunk).
    /// </summary>
    public static Material LightsOf(CityLook? look) => look is { neon: true } ? Glow : VertexLit;
}

/// <summary>Render and physics layers of the street.</summary>
public static class StreetLayers
{
    /// <summary>Ordinary scenery.</summary>
    public const int Default = 0;

    /// <summary>Pits and other objects the wheels' downward ray looks for.</summary>
    public const int Triggers = 9;
}

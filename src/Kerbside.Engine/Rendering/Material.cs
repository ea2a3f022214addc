using Kerbside.Engine.Core;

namespace Kerbside.Engine.Rendering;

/// <summary>How a surface looks: a colour, lit or unlit, opaque or see-through.</summary>
public sealed class Material
{
    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; set; }

    public Color Color { get; set; }

    /// <summary>Unlit surfaces ignore the light (painted lines, lamps, UI previews).</summary>
    public bool Unlit { get; set; }

    /// <summary>Drawn after opaque surfaces, blended by alpha.</summary>
    public bool Transparent { get; set; }

    /// <summary>Light the surface gives off by itself (lamps, brake lights), added to the lit colour.</summary>
    public Color Emission { get; set; } = Color.Black;

    public Material Clone(string? name = null) =>
        new(name ?? Name, Color) { Unlit = Unlit, Transparent = Transparent, Emission = Emission };
}

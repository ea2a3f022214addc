using Kerbside.Engine.Core;

namespace Kerbside.Game.Street;

/// <summary>The kinds of buildings the street can raise; each city names the ones it is built of.</summary>
public enum Architecture
{
    /// <summary>London: brick and stucco terraces with bay windows, chimneys and slate roofs.</summary>
    BrickTerrace = 0,

    /// <summary>New York: brownstones with stoops and fire escapes.</summary>
    Brownstone = 1,

    /// <summary>New York: tall brick towers with fire escapes, cornices and water tanks.</summary>
    Tower = 2,

    /// <summary>Tokyo: narrow blocks with vertical signs, balconies and air conditioners.</summary>
    NarrowBlock = 3,

    /// <summary>Cairo: sand-coloured flat roofs, lattice windows, water tanks and dishes.</summary>
    FlatRoof = 4,

    /// <summary>Hong Kong: tall, dense towers with neon signs, air conditioners and laundry poles.</summary>
    DenseTower = 5,

    /// <summary>Sydney: light modern blocks with glass bands and deep balconies.</summary>
    Modern = 6,

    /// <summary>Havana: pastel colonial houses with arcades, shutters and iron balconies.</summary>
    Colonial = 7,

    /// <summary>Berlin: panel blocks with loggia grids.</summary>
    Plattenbau = 8,

    /// <summary>Berlin: old blocks with tall windows, cornices and balconies.</summary>
    OldBlock = 9,

    /// <summary>Bangkok: shophouses with roller shutters, awnings, signs and plants.</summary>
    Shophouse = 10,
}

/// <summary>How the centre of the road is painted.</summary>
public enum CenterLine
{
    None = 0,
    Dashed = 1,
    Solid = 2,
    DoubleYellow = 3,
    DoubleWhite = 4,
}

/// <summary>The city's street trees.</summary>
public enum TreeKind
{
    Round = 0,
    Plane = 1,
    Cone = 2,
    Palm = 3,
    Tropical = 4,
    Blossom = 5,
}

/// <summary>The city's street lamps.</summary>
public enum LampStyle
{
    Victorian = 0,
    Cobra = 1,
    Modern = 2,
    Lantern = 3,
    Ornate = 4,
}

/// <summary>Colours of a city's buildings; each building draws from these lists.</summary>
public sealed class BuildingColors
{
    public Color[] walls = [new(0.8f, 0.75f, 0.7f)];
    public Color[] roofs = [new(0.35f, 0.35f, 0.4f)];
    public Color[] trims = [Color.White];
    public Color window = new(0.25f, 0.35f, 0.45f);
    public Color windowLit = new(1f, 0.85f, 0.5f);
    public Color[] doors = [new(0.3f, 0.2f, 0.15f)];

    /// <summary>Awnings, signs, shutters and other bright details.</summary>
    public Color[] accents = [new(0.85f, 0.2f, 0.2f)];
}

/// <summary>How a city is drawn, read from its location file.</summary>
public sealed class CityLook
{
    public BuildingColors buildings = new();

    /// <summary>The city's lights glow by themselves (neon signs, lit windows at dusk).</summary>
    public bool neon;

    public Color pavement = new(0.72f, 0.7f, 0.66f);

    public Color pavementSeam = new(0.62f, 0.6f, 0.57f);

    public Color kerb = new(0.6f, 0.58f, 0.55f);

    /// <summary>Side length of a pavement slab.</summary>
    public float pavementTile = 1.2f;

    public CenterLine centerLine = CenterLine.Dashed;

    public Color centerLineColor = Color.White;

    /// <summary>Ground beyond the buildings (seen through side streets and behind a won level).</summary>
    public Color ground = new(0.45f, 0.62f, 0.4f);

    /// <summary>Far skyline blocks behind a won level.</summary>
    public Color[] skyline = [new(0.6f, 0.66f, 0.75f)];

    public TreeKind tree = TreeKind.Round;

    public Color trunk = new(0.4f, 0.28f, 0.18f);

    public Color[] leaves = [new(0.35f, 0.6f, 0.3f)];

    public LampStyle lamp = LampStyle.Modern;

    public Color lampColor = new(0.2f, 0.22f, 0.25f);

    public Color lampLight = new(1f, 0.93f, 0.7f);

    public Color bin = new(0.2f, 0.35f, 0.25f);

    public Color hydrant = new(0.85f, 0.15f, 0.12f);

    public Color bench = new(0.45f, 0.3f, 0.2f);

    /// <summary>Bollards, barriers and sign posts.</summary>
    public Color metal = new(0.3f, 0.32f, 0.35f);
}

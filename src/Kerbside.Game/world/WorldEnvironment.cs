using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Core;
using Kerbside.Game.Services;

namespace Kerbside.Game.Street;

/// <summary>
/// A location, the game's `Environment`: everything that makes a level look like its city. Its chunk
/// sets, traffic car models, no-parking contents, road and crack looks, and the colours of light, sky
/// and lines. Read from content/locations at start-up (<see cref="LocationCatalogue"/>); never changed
/// at play time. (Named apart from <see cref="System.Environment"/>, which the game uses too.)
/// </summary>
public sealed class WorldEnvironment
{
    /// <summary>Key part of the localised city name: the text of "city_" followed by it.</summary>
    public string levelCode = "";

    /// <summary>The city's name in the data; the player sees <see cref="levelNameLocalized"/>.</summary>
    public string levelName = "";

    /// <summary>Which city this is (its <see cref="levelCode"/>): car models at home here get a draw bonus and their palette.</summary>
    public Location locationType;

    /// <summary>Background of the level plate (the design's plate art is a colour panel here).</summary>
    public Color plateBG = new(0.2f, 0.25f, 0.35f);

    public Color plateTextColor = Color.White;

    public Color plateTextOutlineColor = Color.Black;

    /// <summary>Colour given to the scene's directional light.</summary>
    public Color ambientColor = Color.White;

    /// <summary>Intensity given to the scene's directional light.</summary>
    public float sunIntensity = 1f;

    /// <summary>Carried with the data; the light takes <see cref="ambientColor"/>.</summary>
    public Color sunColor = Color.White;

    /// <summary>Carried with the data; not read by the game.</summary>
    public float ambientColorIntensity = 1f;

    /// <summary>The light's fill colour for the shaded sides (what the sky lends them).</summary>
    public Color shadowColor = new(0.45f, 0.45f, 0.5f);

    /// <summary>Colour of the shared parking-line material.</summary>
    public Color parkingLineColor = Color.White;

    /// <summary>The camera's clear colour: the sky.</summary>
    public Color backgroundColor = Color.Black;

    /// <summary>Haze toward the far end of the street.</summary>
    public Color fogColor = new(0.75f, 0.85f, 0.95f);

    public float fogStart = 45f;

    public float fogEnd = 140f;

    /// <summary>Chunks of kind <see cref="ChunkType.Straight"/>.</summary>
    public List<ChunkTemplate> baseChunks = [];

    /// <summary>Chunks of kind <see cref="ChunkType.Cross"/>, placed with special road pieces.</summary>
    public List<ChunkTemplate> crossChunks = [];

    /// <summary>No-parking contents found only in this city.</summary>
    public List<IllegalSpotTemplate> specificIllegalObjects = [];

    /// <summary>The road surface material; its colour also tints the tutorial arrow.</summary>
    public Material? roadMaterial;

    public Material? crackMaterial;

    /// <summary>Crack shapes scattered over the road pieces.</summary>
    public Mesh[] crackMeshes = [];

    /// <summary>Models of the parked cars.</summary>
    public List<VehicleSkin> npcCars = [];

    /// <summary>Material given to no-parking contents and broken-prop pieces; none leaves theirs.</summary>
    public Material? palette;

    /// <summary>How the city is drawn: its buildings, pavements, trees and street furniture.</summary>
    public CityLook look = new();

    /// <summary>The file this location was read from, for messages.</summary>
    public string sourceFile = "";

    /// <summary>The city's name in the player's language.</summary>
    public string levelNameLocalized => BraskKit.getLocalizedString("city_" + levelCode);

    public override string ToString() => levelCode;
}

/*
 * Plain property holders that a JSON read fills, forming two trees: one rooted at WorldFileData,
 * one at LocationFileData, with NoParkingData used by both. An absent key leaves a nullable member
 * null, while a member with an initialiser keeps that value. Plain bools and numbers without one
 * read as false or 0, so for them an absent key and a written default look the same. Nothing here
 * checks a value, so ranges, colours and array lengths are still raw text and numbers when the
 * tree is handed on.
 */
using System.Text.Json;
using Kerbside.Game.Core;

namespace Kerbside.Game.Street;

// The shapes of the location files as they are written; LocationCatalogue checks them and turns them
// into the street's templates. Every field is optional here so that a missing one can be reported by
// name instead of failing the whole read.

internal sealed class WorldFileData
{
    public string[]? levelOrder { get; set; }
    /// <summary>
    /// The entry is nullable as well as the dictionary, because JSON may write null for a key; both
    /// need a check before a field is read.
    /// </summary>
    public Dictionary<string, NoParkingData?>? noParking { get; set; }
    public string[]? defaultIllegalSpotsContents { get; set; }
    public UnlockData?[]? unlockedIllegalParkingSpots { get; set; }
    public string[]? spaceFillers { get; set; }
    public RoadPieceData? defaultRoadPiece { get; set; }
    public RoadPieceData?[]? specialRoadPieces { get; set; }
    /// <summary>
    /// Kept as parsed but uninterpreted JSON, so a curve of an unexpected shape does not fail this
    /// read; whoever converts the element has to check its kind.
    /// </summary>
    public Dictionary<string, JsonElement>? curves { get; set; }
}

internal sealed class NoParkingData
{
    /// <summary>
    /// Nullable so that a missing kind stays null instead of turning into the enum's zero member.
    /// </summary>
    public IllegalParkingType? type { get; set; }
    public ParkingSpotSize? parkingSpotSize { get; set; }
    public bool rotate { get; set; } = true;
    public int spawnWeight { get; set; } = 100;
    public string? look { get; set; }

    /// <summary>Colours that replace the look's own (its paint, then its second colour).</summary>
    public string[]? colors { get; set; }
}

internal sealed class UnlockData
{
    public int? unlockedAt { get; set; }
    public string[]? unlockedIllegalObjects { get; set; }
}

internal sealed class RoadPieceData
{
    public string? name { get; set; }
    public string? look { get; set; }
    public bool obstacleLeft { get; set; }
    public bool obstacleRight { get; set; }
    public float obstacleStart { get; set; }
    /// <summary>
    /// With only a side flag written, the zone runs from 0 to 10, the full length of a piece.
    /// RoadPieceTemplate repeats this default and the crack defaults below, so change them
    /// together.
    /// </summary>
    public float obstacleEnd { get; set; } = 10f;
    public BoxData?[]? crackVolumes { get; set; }
    public float crackMinSize { get; set; } = 0.8f;
    public float crackMaxSize { get; set; } = 1.5f;
    public float crackHeight { get; set; } = -0.03f;
}

internal sealed class BoxData
{
    /// <summary>
    /// An array of any length is accepted here, while CrackVolume takes a Vector3, so a count of
    /// three has to be checked before converting.
    /// </summary>
    public float[]? center { get; set; }
    public float[]? size { get; set; }
}

internal sealed class LocationFileData
{
    public string? levelCode { get; set; }
    public string? levelName { get; set; }
    public PlateData? plate { get; set; }
    public LightData? light { get; set; }
    public SkyData? sky { get; set; }
    public string? parkingLineColor { get; set; }
    public RoadLookData? road { get; set; }
    public string? palette { get; set; }
    public BuildingColorData? buildings { get; set; }
    public TreeData? trees { get; set; }
    public FurnitureData? furniture { get; set; }
    public string? ground { get; set; }
    public string[]? skyline { get; set; }
    public ChunkData?[]? baseChunks { get; set; }
    public ChunkData?[]? crossChunks { get; set; }
    public Dictionary<string, NoParkingData?>? specificIllegalObjects { get; set; }
    public RoadsideCarData?[]? roadsideCars { get; set; }
    public string[]? npcCars { get; set; }
}

internal sealed class PlateData
{
    public string? background { get; set; }
    public string? text { get; set; }
    public string? outline { get; set; }
}

internal sealed class LightData
{
    public string? color { get; set; }
    /// <summary>
    /// A written 0 is kept as 0; just an absent key gives 1.
    /// </summary>
    public float intensity { get; set; } = 1f;
    public string? sunColor { get; set; }
    public float ambientColorIntensity { get; set; } = 1f;
    public string? shadow { get; set; }
    public bool neon { get; set; }
}

internal sealed class SkyData
{
    public string? color { get; set; }
    public string? fog { get; set; }
    public float fogStart { get; set; } = 45f;
    /// <summary>
    /// The two fog distances default separately: writing only a fogStart of 150 leaves fogEnd at
    /// 140, an inverted range.
    /// </summary>
    public float fogEnd { get; set; } = 140f;
}

internal sealed class RoadLookData
{
    public string? color { get; set; }
    public string? crackColor { get; set; }
    public string[]? crackShapes { get; set; }
    public CenterLine centerLine { get; set; } = CenterLine.Dashed;
    public string? centerLineColor { get; set; }
    public string? kerb { get; set; }
    public string? pavement { get; set; }
    public string? pavementSeam { get; set; }
    public float pavementTile { get; set; } = 1.2f;
}

internal sealed class BuildingColorData
{
    public string[]? walls { get; set; }
    public string[]? roofs { get; set; }
    public string[]? trims { get; set; }
    public string? window { get; set; }
    public string? windowLit { get; set; }
    public string[]? doors { get; set; }
    public string[]? accents { get; set; }
}

internal sealed class TreeData
{
    public TreeKind kind { get; set; } = TreeKind.Round;
    public string? trunk { get; set; }
    public string[]? leaves { get; set; }
}

internal sealed class FurnitureData
{
    public LampStyle lamp { get; set; } = LampStyle.Modern;
    public string? lampColor { get; set; }
    public string? lampLight { get; set; }
    public string? bin { get; set; }
    public string? hydrant { get; set; }
    public string? bench { get; set; }
    public string? metal { get; set; }
}

internal sealed class ChunkData
{
    public string? name { get; set; }
    public Architecture? architecture { get; set; }
    public DecorationData?[]? decorations { get; set; }
}

internal sealed class DecorationData
{
    /// <summary>
    /// Position matters: an entry's index is its slot along the pavement, and "" holds a slot open,
    /// so blanks must not be filtered out.
    /// </summary>
    public string[]? left { get; set; }
    public string[]? right { get; set; }
}

internal sealed class RoadsideCarData
{
    public string? carName { get; set; }
    /// <summary>
    /// Nullable so that a missing length can be told from a written 0.
    /// </summary>
    public float? vehicleLength { get; set; }
    public string? color { get; set; }
    public VehicleBody? body { get; set; }
    public string? accent { get; set; }
}

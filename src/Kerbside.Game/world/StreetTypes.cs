namespace Kerbside.Game.Street;

/// <summary>What a chunk of street is: a plain stretch, or one that meets a crossing.</summary>
public enum ChunkType
{
    Straight = 0,
    Cross = 1,
}

/// <summary>A road surface: the ordinary one, or a special piece (a crossing) whose obstacle zone blocks kerbs.</summary>
public enum RoadType
{
    Normal = 0,
    Special = 1,
}

/// <summary>The length class of a no-parking content or space filler, measured in spot lengths.</summary>
public enum ParkingSpotSize
{
    ExtraSmall = 0,
    Small = 1,
    Regular = 2,
    Large = 3,
}

/// <summary>Lengths of the classes in spot lengths.</summary>
public static class ParkingSpotSizes
{
    /// <summary>How many spot lengths a content of that class covers.</summary>
    public static float Factor(ParkingSpotSize size) => size switch
    {
        ParkingSpotSize.ExtraSmall => 1f / 3f,
        ParkingSpotSize.Small => 0.5f,
        ParkingSpotSize.Large => 2f,
        _ => 1f,
    };
}

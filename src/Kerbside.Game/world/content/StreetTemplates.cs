using System.Numerics;
using Kerbside.Engine.Scenes;
using Kerbside.Game.Core;

namespace Kerbside.Game.Street;

/// <summary>
/// The template of a chunk: what the pool makes seven instances of. Its scenery is built by
/// <see cref="build"/> (the city's art) on every new instance; a template without one gives a bare
/// chunk, which is all the street's rules need.
/// </summary>
public sealed class ChunkTemplate
{
    public string name = "chunk";

    public ChunkType type;

    /// <summary>The buildings this chunk is lined with.</summary>
    public Architecture architecture;

    /// <summary>One of these is placed on each instance when it is prepared.</summary>
    public List<DecorationTemplate> decorations = [];

    /// <summary>Builds the scenery of a new instance (pavement side, buildings, backgrounds).</summary>
    public Action<WorldChunk>? build;

    /// <summary>Makes a new instance under <paramref name="parent"/>, its end point 10 units ahead.</summary>
    public WorldChunk Instantiate(Transform parent)
    {
        var go = new GameObject(name, parent);
        var end = new GameObject("EndPoint", go.Transform);
        end.Transform.LocalPosition = new Vector3(0, 0, WorldChunk.Length);
        var chunk = go.AddComponent(new WorldChunk { type = type, decorations = decorations, endPoint = end.Transform, template = this });
        build?.Invoke(chunk);
        return chunk;
    }

    public override string ToString() => name;
}

/// <summary>
/// A decoration set of a chunk: the street furniture on each side (a prop kind per slot, "" for an
/// empty slot) and the details that are shown or hidden at random.
/// </summary>
public sealed class DecorationTemplate
{
    public string name = "decoration";

    /// <summary>Prop kinds on the left pavement, front to back.</summary>
    public List<string> left = [];

    /// <summary>Prop kinds on the right pavement, front to back.</summary>
    public List<string> right = [];

    /// <summary>Builds the decoration's objects under its root and names those shown or hidden at random.</summary>
    public Action<GameObject, List<GameObject>>? build;

    /// <summary>Makes the decoration at the chunk's position and rotation, as its child.</summary>
    public ChunkDecorations Instantiate(WorldChunk chunk)
    {
        var go = new GameObject(name, chunk.Transform);
        var toggles = new List<GameObject>();
        build?.Invoke(go, toggles);
        return go.AddComponent(new ChunkDecorations { toggleableGOs = toggles });
    }
}

/// <summary>A box (centre and size, in the road piece's frame) in which cracks are scattered.</summary>
public readonly record struct CrackVolume(Vector3 Center, Vector3 Size);

/// <summary>The template of a road surface piece; special pieces carry an obstacle zone.</summary>
public sealed class RoadPieceTemplate
{
    public string name = "road";

    public RoadType type;

    public bool obstacleLeft;

    public bool obstacleRight;

    public float obstacleStart;

    public float obstacleEnd = 10f;

    public List<CrackVolume> crackVolumes = [];

    public float crackMinSize = 0.8f;

    public float crackMaxSize = 1.5f;

    public float crackHeight = -0.03f;

    /// <summary>Builds the road surface of a new instance; its meshes go into <see cref="RoadPiece.roadMeshRends"/>.</summary>
    public Action<RoadPiece>? build;

    public RoadPiece Instantiate(Transform parent)
    {
        var go = new GameObject(name, parent);
        var end = new GameObject("EndPoint", go.Transform);
        end.Transform.LocalPosition = new Vector3(0, 0, WorldChunk.Length);
        var piece = go.AddComponent(new RoadPiece
        {
            type = type,
            obstacleLeft = obstacleLeft,
            obstacleRight = obstacleRight,
            obstacleStart = obstacleStart,
            obstacleEnd = obstacleEnd,
            crackMinSize = crackMinSize,
            crackMaxSize = crackMaxSize,
            crackHeight = crackHeight,
            endPoint = end.Transform,
        });
        foreach (var v in crackVolumes)
        {
            var box = new GameObject("CrackVolume", go.Transform);
            box.Transform.LocalPosition = v.Center;
            box.Transform.LocalScale = v.Size;
            piece.crackVolumes.Add(box.Transform);
        }
        build?.Invoke(piece);
        return piece;
    }

    public override string ToString() => name;
}

/// <summary>
/// The template of a no-parking content or a space filler: its kind, length class and draw weight,
/// and the art that a new instance is built of.
/// </summary>
public sealed class IllegalSpotTemplate
{
    public string name = "noParking";

    public IllegalParkingType type = IllegalParkingType.Generic;

    public ParkingSpotSize parkingSpotSize = ParkingSpotSize.Regular;

    /// <summary>Turned to face the kerb it stands on.</summary>
    public bool rotate = true;

    public int spawnWeight = 100;

    /// <summary>
    /// Builds the art of a new instance under its root, given the content's length; returns the parts
    /// whose length follows the level's spot length (built for the shortest spot, stretched on creation).
    /// </summary>
    public Func<GameObject, float, List<Transform>>? build;

    public IllegalParkingSpot Instantiate(Transform parent)
    {
        var go = new GameObject(name, parent);
        var length = IllegalParkingSpot.SizeOf(parkingSpotSize, Var.parkingSpotSize);
        var stretch = build?.Invoke(go, length) ?? [];
        return go.AddComponent(new IllegalParkingSpot
        {
            type = type,
            parkingSpotSize = parkingSpotSize,
            rotate = rotate,
            spawnWeight = spawnWeight,
            toStretch = stretch,
            template = this,
        });
    }

    public override string ToString() => name;
}

/// <summary>No-parking contents that join the street from a level on.</summary>
public sealed class UnlockedIllegalParking
{
    public int unlockedAt;

    public List<IllegalSpotTemplate> unlockedIllegalObjects = [];
}

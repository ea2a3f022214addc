using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;
using Kerbside.Game.Core;

namespace Kerbside.Game.Street;

/// <summary>
/// The road generator: builds the street ahead of the camera from pooled pieces and returns what
/// falls behind it. A row of 10-unit chunks, each with its road piece, and along both kerbs a
/// continuous row of kerb items: legal spots, parked cars and no-parking areas. One per game scene,
/// registered as <see cref="The.world"/>; the scene is loaded afresh for every run, so the world
/// never rewinds.
/// </summary>
public sealed partial class World : Component
{
    /// <summary>How far ahead of the camera the street is built.</summary>
    public const float spawnDistance = 35f;

    // ---- configuration (set by the scene builder) ----------------------------------------------

    /// <summary>The locations in level order.</summary>
    public List<WorldEnvironment> environments = [];

    /// <summary>The scene's directional light, recoloured per location.</summary>
    public DirectionalLight? sunLight;

    /// <summary>The camera whose clear colour and haze follow the location.</summary>
    public Camera? sceneCamera;

    /// <summary>Shared material of all parking lines, recoloured per location.</summary>
    public readonly Material parkingLineMat = new("parking lines", Color.White) { Unlit = true };

    public RoadPieceTemplate? defaultRoadPiece;

    public List<RoadPieceTemplate> specialRoadPieces = [];

    /// <summary>No-parking contents available from level 1.</summary>
    public List<IllegalSpotTemplate> defaultIllegalSpotsContents = [];

    /// <summary>No-parking contents unlocked from a level on.</summary>
    public List<UnlockedIllegalParking> unlockedIllegalParkingSpots = [];

    /// <summary>Pieces that fill the kerb before an obstacle zone.</summary>
    public List<IllegalSpotTemplate> spaceFillers = [];

    /// <summary>The layers the parking sequence's downward ray tests under the wheels.</summary>
    public int triggerLayers = 1 << StreetLayers.Triggers;

    // ---- run state -------------------------------------------------------------------------------

    /// <summary>The location of this run.</summary>
    public WorldEnvironment? currentEnvironment;

    /// <summary>z of the next chunk to place.</summary>
    public float nextChunkSpawnPosition;

    /// <summary>z at which the next kerb item of that side is placed (the centre of a regular slot).</summary>
    public float lastLeftSidePosition;

    public float lastRightSidePosition;

    /// <summary>The last parked car placed on that kerb.</summary>
    public Vehicle? lastLeftSideVehicle;

    public Vehicle? lastRightSideVehicle;

    /// <summary>z of the last legal spot placed on either kerb.</summary>
    public float lastParkingSpotPos;

    /// <summary>Chance that an eligible kerb item becomes a legal spot; grows until one does.</summary>
    public float currentRealSpotChance;

    /// <summary>Chunks placed since the last successful roll for a special road piece.</summary>
    public int roadPieceCount;

    /// <summary>Shortest space filler of this run.</summary>
    public float smallestFiller = 10f;

    /// <summary>
    /// Shuffles space fillers, nothing else. Seeded from the shared generator (not the clock) so that a
    /// run with the same seed and input lays the same street.
    /// </summary>
    public Rng r = new(0);

    // ---- live lists ------------------------------------------------------------------------------

    /// <summary>Active chunks, in the order they became active.</summary>
    public readonly List<WorldChunk> worldChunks = [];

    /// <summary>Active cars on the street.</summary>
    public readonly List<Vehicle> vehicles = [];

    public readonly List<GeneratedObject> generatedObjects = [];

    /// <summary>Active kerb records: what the parking logic searches.</summary>
    public readonly List<ParkingSpot> activeParkingSpots = [];

    /// <summary>The no-parking templates of this run.</summary>
    public List<IllegalSpotTemplate> illegalParkingSpots = [];

    /// <summary>Every pooled entity made for this run.</summary>
    public readonly List<GameEntity> pooledObjects = [];

    private bool _streetPrepared;

    protected override void Awake()
    {
        The.world = this;
        r = new Rng((int)Rng.Shared.NextUInt());
        _ground = StreetGround.Create(Transform);
        _backdrop = CityBackdrop.Create(Transform);
        // the pools are the heavy part of a scene load: the scene's warm-up makes them (the window spreads
        // that over a few frames) before the first frame, which then lays the street from them
        Scene.AddWarmUp(PrepareStreet());
    }

    /// <summary>The location of this level applied and its pools built, one instance per step.</summary>
    private IEnumerable<bool> PrepareStreet()
    {
        if (_streetPrepared || IsDestroyed)
        {
            yield break;
        }
        _streetPrepared = true;
        Var.parkingSpotSize = Var.GetParkingSpotSize(-1);
        foreach (var step in SetEnvironmentSteps(GetCurrentEnvironment(0)))
        {
            yield return step;
        }
    }

    protected override void Start()
    {
        // a world added to a running scene has had its warm-up at the start of this frame; this is a guard
        foreach (var _ in PrepareStreet())
        {
        }
        Var.sideVehicleChance = Var.SetSideVehicleChance(-1);
        RegenerateWorld();
    }

    /// <summary>Lays the initial street: four chunks around the start and eleven kerb items per side.</summary>
    public void RegenerateWorld()
    {
        roadPieceCount = 0;
        currentRealSpotChance = Var.realSpotStartingChance;
        lastLeftSideVehicle = null;
        lastRightSideVehicle = null;
        SpawnChunk(new Vector3(0, 0, 25), false);
        SpawnChunk(new Vector3(0, 0, 15), false);
        SpawnChunk(new Vector3(0, 0, 5), false);
        SpawnChunk(new Vector3(0, 0, -5), false);
        nextChunkSpawnPosition = 35f;
        foreach (var filler in spaceFillersPool)
        {
            smallestFiller = MathF.Min(smallestFiller, filler.GetSize());
        }
        for (var i = 0; i < 11; i++)
        {
            SpawnRoadSidePiece(ParkDirection.Left, false);
            SpawnRoadSidePiece(ParkDirection.Right, false);
        }
    }

    protected override void LateUpdate()
    {
        if (The.camera is not { } camera || camera.IsDestroyed)
        {
            return;
        }
        var c = camera.Transform.Position.Z;
        if (nextChunkSpawnPosition < MathF.Floor(c) + spawnDistance + 15f)
        {
            SpawnChunk(new Vector3(0, 0, nextChunkSpawnPosition), true);
            nextChunkSpawnPosition += WorldChunk.Length;
        }
        var s = c + spawnDistance - 5f;
        var canLeft = true;
        var canRight = true;
        if (Var.TutorialActive() && The.gameLogic is { } logic)
        {
            canLeft = !logic.tutorialParkedLeft && !logic.tutorialParkedRight;
            canRight = logic.tutorialParkedLeft && !logic.tutorialParkedRight;
        }
        if (lastLeftSidePosition < s)
        {
            SpawnRoadSidePiece(ParkDirection.Left, canLeft);
        }
        if (lastRightSidePosition < s)
        {
            SpawnRoadSidePiece(ParkDirection.Right, canRight);
        }
        for (var i = 0; i < pooledObjects.Count; i++)
        {
            var e = pooledObjects[i];
            if (e.isActive && !e.IsDestroyed)
            {
                e.Loop();
            }
        }
        ScanPropContacts();
        _ground?.Follow(c);
        _backdrop?.Follow(c);
    }

    /// <summary>Places one chunk with its road piece at <paramref name="pos"/>; maybe a special piece with a crossing chunk.</summary>
    public void SpawnChunk(Vector3 pos, bool possibleSpecialRoadPiece)
    {
        var piece = GetRandomRoadPiece(RoadType.Normal, pos);
        if (possibleSpecialRoadPiece)
        {
            roadPieceCount++;
            if (roadPieceCount > 3 && 10f * Rng.Shared.Value > 9 - roadPieceCount)
            {
                roadPieceCount = 0;
                if (!Var.TutorialActive() && specialRoadPieces.Count > 0)
                {
                    piece = GetRandomRoadPiece(RoadType.Special, pos);
                }
            }
        }
        if (piece is null)
        {
            return;
        }
        piece.Create(pos, Quaternion.Identity);
        var chunk = GetRandomChunk(piece.type == RoadType.Special ? ChunkType.Cross : ChunkType.Straight, pos);
        if (chunk is null)
        {
            return;
        }
        chunk.road = piece;
        piece.Create(chunk.Transform.Position, chunk.Transform.Rotation);
    }

    public RoadPiece? GetRandomRoadPiece(RoadType type, Vector3 position) =>
        currentEnvironment is null ? null : GetPooledObject(type == RoadType.Special ? specialRoadPiecePool : defaultRoadPiecePool, true, position, false);

    public WorldChunk? GetRandomChunk(ChunkType type, Vector3 position) =>
        currentEnvironment is null ? null : GetPooledObject(type == ChunkType.Cross ? crossChunkPool : baseChunkPool, true, position, true);

    protected override void OnDestroy()
    {
        if (The.world == this)
        {
            The.world = null;
        }
    }
}

using System.Numerics;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;
using Kerbside.Game.Core;

namespace Kerbside.Game.Street;

public sealed partial class World
{
    /// <summary>Instances made per chunk and road piece template.</summary>
    public const int ChunkInstances = 7;

    /// <summary>Spot records made per run.</summary>
    public const int SpotRecords = 50;

    /// <summary>Parked cars made per traffic car model.</summary>
    public const int CarsPerModel = 10;

    /// <summary>Instances made per entry of the no-parking list.</summary>
    public const int ContentsPerEntry = 15;

    /// <summary>Instances made per space filler template.</summary>
    public const int FillersPerTemplate = 10;

    public readonly List<WorldChunk> baseChunkPool = [];
    public readonly List<WorldChunk> crossChunkPool = [];
    public readonly List<RoadPiece> defaultRoadPiecePool = [];
    public readonly List<RoadPiece> specialRoadPiecePool = [];
    public readonly List<ParkingSpot> parkingSpotPool = [];
    public readonly List<IllegalParkingSpot> illegalParkingSpotPool = [];
    public readonly List<IllegalParkingSpot> spaceFillersPool = [];
    public readonly List<Vehicle> roadsideVehiclePool = [];

    /// <summary>
    /// Makes every pool anew from the location's templates: all instances of the run are made here,
    /// prepared once and hidden under the pool holder; while driving they are only shown, hidden and moved.
    /// </summary>
    public void RebuildObjectPool()
    {
        foreach (var _ in RebuildObjectPoolSteps())
        {
        }
    }

    /// <summary>
    /// <see cref="RebuildObjectPool"/> one instance at a time, so that a scene's warm-up can spread it over
    /// frames; every draw is made in the same order as in one go.
    /// </summary>
    public IEnumerable<bool> RebuildObjectPoolSteps()
    {
        var env = currentEnvironment;
        if (env is null)
        {
            yield break;
        }
        ClearObjectPool();
        if (GameEntity.pool is not { IsDestroyed: false } holder || holder.Scene != Scene)
        {
            holder = new GameObject(Scene, "ObjectPool");
            GameEntity.pool = holder;
        }
        var parent = holder.Transform;
        for (var i = 0; i < ChunkInstances; i++)
        {
            foreach (var t in env.baseChunks)
            {
                baseChunkPool.Add(t.Instantiate(parent));
                yield return true;
            }
            foreach (var t in env.crossChunks)
            {
                crossChunkPool.Add(t.Instantiate(parent));
                yield return true;
            }
            foreach (var t in specialRoadPieces)
            {
                specialRoadPiecePool.Add(t.Instantiate(parent));
                yield return true;
            }
            if (defaultRoadPiece is not null)
            {
                defaultRoadPiecePool.Add(defaultRoadPiece.Instantiate(parent));
                yield return true;
            }
        }
        var spotTemplate = The.resources?.templates.parkingSpot ?? SpotArt.CreateParkingSpot;
        for (var i = 0; i < SpotRecords; i++)
        {
            parkingSpotPool.Add(spotTemplate(parent));
        }
        var carTemplate = The.resources?.templates.roadsideVehicle ?? RoadsideVehicle.Make;
        for (var i = 0; i < CarsPerModel; i++)
        {
            foreach (var model in env.npcCars)
            {
                roadsideVehiclePool.Add(carTemplate(parent, model));
                yield return true;
            }
        }
        illegalParkingSpots = GenerateIllegalParkingSpotList();
        foreach (var t in illegalParkingSpots)
        {
            for (var i = 0; i < ContentsPerEntry; i++)
            {
                illegalParkingSpotPool.Add(t.Instantiate(parent));
                yield return true;
            }
        }
        foreach (var t in spaceFillers)
        {
            for (var i = 0; i < FillersPerTemplate; i++)
            {
                spaceFillersPool.Add(t.Instantiate(parent));
                yield return true;
            }
        }
        // Setup may add entities (none do today); a copy keeps the walk steady.
        var all = pooledObjects.ToArray();
        foreach (var e in all)
        {
            e.Setup();
            e.Kill();
            yield return true;
        }
        EnsureScratchCapacity();
    }

    /// <summary>Destroys every pooled entity and empties the pools (also just before the scene reloads).</summary>
    public void ClearObjectPool()
    {
        foreach (var e in pooledObjects)
        {
            if (!e.IsDestroyed)
            {
                e.GameObject.Destroy();
            }
        }
        pooledObjects.Clear();
        baseChunkPool.Clear();
        crossChunkPool.Clear();
        defaultRoadPiecePool.Clear();
        specialRoadPiecePool.Clear();
        parkingSpotPool.Clear();
        illegalParkingSpotPool.Clear();
        spaceFillersPool.Clear();
        roadsideVehiclePool.Clear();
        worldChunks.Clear();
        vehicles.Clear();
        activeParkingSpots.Clear();
    }

    /// <summary>
    /// A free entity of the pool (hidden, and not withdrawn through <see cref="GameEntity.poolingActive"/>):
    /// one at random, or the first in pool order; moved to <paramref name="position"/> and, with
    /// <paramref name="activate"/>, created. None when the pool has nothing free.
    /// </summary>
    public T? GetPooledObject<T>(List<T>? pool, bool random, Vector3 position, bool activate)
        where T : GameEntity
    {
        if (pool is null || pool.Count == 0)
        {
            return null;
        }
        T? chosen = null;
        if (random)
        {
            var free = 0;
            for (var i = 0; i < pool.Count; i++)
            {
                if (IsFree(pool[i]))
                {
                    free++;
                }
            }
            if (free == 0)
            {
                return null;
            }
            var pick = Engine.Core.Rng.Shared.Range(0, free);
            for (var i = 0; i < pool.Count; i++)
            {
                if (IsFree(pool[i]) && pick-- == 0)
                {
                    chosen = pool[i];
                    break;
                }
            }
        }
        else
        {
            chosen = FirstFree(pool);
        }
        if (chosen is null)
        {
            return null;
        }
        chosen.Transform.Position = position;
        if (activate)
        {
            chosen.Create();
        }
        return chosen;
    }

    internal static bool IsFree(GameEntity e) => !e.IsDestroyed && !e.GameObject.ActiveSelf && e.poolingActive;

    private static T? FirstFree<T>(List<T> pool)
        where T : GameEntity
    {
        for (var i = 0; i < pool.Count; i++)
        {
            if (IsFree(pool[i]))
            {
                return pool[i];
            }
        }
        return null;
    }

    /// <summary>
    /// Merges the static meshes under <paramref name="parent"/> (except those tagged "Animated") into a
    /// few batches rooted at it, so that a chunk draws in a handful of calls.
    /// </summary>
    public static void BatchChildren(GameObject parent) => StaticBatcher.Combine(parent, NotAnimated);

    private static readonly Predicate<MeshRenderer> NotAnimated = r => !r.GameObject.CompareTag("Animated");

    /// <summary>Batches the whole street again: every active chunk and road piece.</summary>
    public void Batch()
    {
        foreach (var chunk in worldChunks)
        {
            BatchChildren(chunk.GameObject);
            if (chunk.road is { IsDestroyed: false } road)
            {
                BatchChildren(road.GameObject);
            }
        }
    }
}

using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;
using Kerbside.Game.Core;

namespace Kerbside.Game.Street;

/// <summary>
/// The road surface of a chunk: tinted with the location's road material and scattered with cracks
/// once per instance. A special piece (a crossing) carries an obstacle zone that keeps kerb items off
/// the kerbs it covers.
/// </summary>
public sealed class RoadPiece : GameEntity
{
    /// <summary>The road surface meshes, given the location's road material.</summary>
    public readonly List<MeshRenderer> roadMeshRends = [];

    /// <summary>Hidden template of one crack.</summary>
    public MeshRenderer? crackTemplate;

    /// <summary>Boxes (unit cubes scaled and placed under the piece) in which cracks are scattered.</summary>
    public readonly List<Transform> crackVolumes = [];

    public RoadType type;

    public float crackMinSize = 0.8f;

    public float crackMaxSize = 1.5f;

    /// <summary>A crack's height above the piece.</summary>
    public float crackHeight = -0.03f;

    /// <summary>Which kerbs the obstacle zone covers, in the piece's own frame.</summary>
    public bool obstacleLeft;

    public bool obstacleRight;

    /// <summary>Where the zone starts and ends, as z offsets from the piece's position.</summary>
    public float obstacleStart;

    public float obstacleEnd = 10f;

    private bool _shownBefore;

    /// <summary>+1, or −1 for a piece mirrored by a negative x scale (it swaps the kerbs its zone covers).</summary>
    public float MirrorSign => Transform.LocalScale.X < 0 ? -1f : 1f;

    /// <summary>Placed first, then shown: the first showing clears cars from the zone where the piece will lie.</summary>
    public override void Create(Vector3 position, Quaternion rotation)
    {
        created = true;
        Transform.SetPositionAndRotation(position, rotation);
        Create();
    }

    public override void Create()
    {
        base.Create();
        if (!_shownBefore)
        {
            _shownBefore = true;
            ClearParkedCarsInZone();
        }
    }

    public override void Setup()
    {
        if (The.world?.currentEnvironment?.roadMaterial is { } road)
        {
            foreach (var r in roadMeshRends)
            {
                r.Material = road;
            }
        }
        GenerateCracks();
        World.BatchChildren(GameObject);
    }

    /// <summary>Scatters 5 to 9 cracks in each crack box, each sized, turned and shaped at random.</summary>
    public void GenerateCracks()
    {
        if (crackTemplate is null)
        {
            return;
        }
        crackTemplate.GameObject.SetActive(false);
        var env = The.world?.currentEnvironment;
        // cracks are for the eye only: they draw from the looks stream
        var rng = Rng.Looks;
        foreach (var volume in crackVolumes)
        {
            var n = rng.Range(5, 10);
            for (var i = 0; i < n; i++)
            {
                var crack = new GameObject("Crack", Transform);
                var point = Korvel.Math.Rand.RandomInsideTransform(volume, rng);
                crack.Transform.Position = new Vector3(point.X, Transform.Position.Y + crackHeight, point.Z);
                crack.Transform.LocalScale = new Vector3(rng.Range(crackMinSize, crackMaxSize));
                crack.Transform.LocalRotation = Mathf.Euler(0, rng.Range(0, 360), 0);
                var r = crack.AddComponent<MeshRenderer>();
                r.Mesh = crackTemplate.Mesh;
                r.Material = crackTemplate.Material;
                if (env is { crackMeshes.Length: > 0 })
                {
                    r.Mesh = env.crackMeshes[rng.Range(0, env.crackMeshes.Length)];
                }
                if (env?.crackMaterial is { } mat)
                {
                    r.Material = mat;
                }
                r.Static = true;
            }
        }
    }

    /// <summary>
    /// The first time this piece joins the street, parked cars already standing in its obstacle zone
    /// go back to their pool, and their kerb continues after the zone.
    /// </summary>
    private void ClearParkedCarsInZone()
    {
        var world = The.world;
        if (world is null || (!obstacleLeft && !obstacleRight))
        {
            return;
        }
        var z0 = Transform.Position.Z;
        var m = MirrorSign;
        var cars = world.vehicles;
        for (var i = cars.Count - 1; i >= 0; i--)
        {
            var car = cars[i];
            var h = RoadsideCars.Length(car) * 0.5f;
            if (h <= 0f)
            {
                continue;
            }
            var p = car.Transform.Position;
            if (!(p.Z + h > z0 + obstacleStart && p.Z - h < z0 + obstacleEnd))
            {
                continue;
            }
            var sx = p.X * m;
            if (!((obstacleLeft && sx < 0) || (obstacleRight && sx > 0)))
            {
                continue;
            }
            if (p.X < 0)
            {
                world.lastLeftSidePosition = z0 + obstacleEnd + h;
            }
            else
            {
                world.lastRightSidePosition = z0 + obstacleEnd + h;
            }
            car.Kill();
        }
    }
}

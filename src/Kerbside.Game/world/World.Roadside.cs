using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Game.Core;
using Kerbside.Game.Services;

namespace Kerbside.Game.Street;

public sealed partial class World
{
    /// <summary>The z at which the next kerb item of that side is placed.</summary>
    public float SidePosition(ParkDirection dir) => dir == ParkDirection.Right ? lastRightSidePosition : lastLeftSidePosition;

    private void SetSidePosition(ParkDirection dir, float z)
    {
        if (dir == ParkDirection.Right)
        {
            lastRightSidePosition = z;
        }
        else
        {
            lastLeftSidePosition = z;
        }
    }

    private static float SideSign(ParkDirection dir) => dir == ParkDirection.Right ? 1f : -1f;

    /// <summary>
    /// Decides and places the next kerb item of side <paramref name="dir"/>: a legal spot group when one
    /// is due and allowed, else a parked car or a no-parking area. An item that cannot be placed (nothing
    /// free in its pool) leaves the side as it was, so it is tried again next frame with fresh draws.
    /// </summary>
    public void SpawnRoadSidePiece(ParkDirection dir, bool canSpawnParkingSpot)
    {
        var tutorialSpot = Var.TutorialActive() && GameLogic.GAME_STATE == GameState.InGame;
        var g = SideSign(dir);
        var p = new Vector3(g * Var.roadWidth, 0, SidePosition(dir));
        var rng = Rng.Shared;
        var d = rng.Range(Var.minParkingSpotDist, Var.minMaxParkingSpotDist);
        var far = d < p.Z - lastParkingSpotPos;
        if (far)
        {
            currentRealSpotChance += Var.realSpotChanceIncrease;
        }
        var allowed = canSpawnParkingSpot
            && (The.player is not { IsDestroyed: false } player || !player.autoPlay)
            && The.gameLogic?.tutorialParkingSpot is null
            && p.Z > Var.firstParkingSpotDist;
        if (far && allowed)
        {
            var u = rng.Value;
            if (tutorialSpot || u < currentRealSpotChance)
            {
                SpawnLegalSpotGroup(p, dir, tutorialSpot);
                return;
            }
        }
        if (rng.Value < Var.sideVehicleChance)
        {
            SpawnVehicle(p, dir);
        }
        else
        {
            SpawnIllegalParkingSpot(p, dir);
        }
    }

    /// <summary>A legal spot, its tutorial arrow when due, and 0 to 2 more spots right behind it.</summary>
    private void SpawnLegalSpotGroup(Vector3 p, ParkDirection dir, bool tutorialSpot)
    {
        var spot = SpawnParkingSpot(p, dir);
        if (spot is null)
        {
            return;
        }
        var passedForTutorial = BraskKit.gameConfig.parkingSpotsPassedForTutorial;
        if (tutorialSpot || Var.currentLevel == 1 || (passedForTutorial > 0 && Var.parkingSpotsPassed >= passedForTutorial))
        {
            SpotArt.AttachTutorialArrow(spot, currentEnvironment);
            if (tutorialSpot && The.gameLogic is { } logic)
            {
                logic.tutorialParkingSpot = spot;
            }
        }
        var n = Var.GetExtraParkingSpots();
        var g = SideSign(dir);
        for (var i = 0; i < n; i++)
        {
            SpawnParkingSpot(new Vector3(g * Var.roadWidth, 0, SidePosition(dir)), dir);
        }
    }

    /// <summary>One legal spot at <paramref name="pos"/> (moved past an obstacle zone); none when every record is in use.</summary>
    public ParkingSpot? SpawnParkingSpot(Vector3 pos, ParkDirection dir)
    {
        if (FirstFree(parkingSpotPool) is null)
        {
            return null;
        }
        currentRealSpotChance = Var.realSpotStartingChance;
        var l = Var.parkingSpotSize;
        var q = AdjustPosForObstacle(pos, l, dir);
        var record = GetParkingSpot(q)!;
        record.SwitchType(ParkingSpot.Type.Normal);
        record.illegalSpotContents = null;
        record.vehicle = null;
        record.parked = false;
        record.parkingLines?.SetActive(true);
        lastParkingSpotPos = q.Z;
        SetSidePosition(dir, q.Z + l);
        return record;
    }

    /// <summary>The first free spot record, moved to <paramref name="position"/> and created; none when all are in use.</summary>
    public ParkingSpot? GetParkingSpot(Vector3 position) => GetPooledObject(parkingSpotPool, false, position, true);

    /// <summary>
    /// One no-parking area at <paramref name="pos"/>: a content drawn by weight, moved past an obstacle
    /// zone, and its record. None when no content or record is free.
    /// </summary>
    public ParkingSpot? SpawnIllegalParkingSpot(Vector3 pos, ParkDirection dir)
    {
        if (FirstFree(parkingSpotPool) is null)
        {
            return null;
        }
        var content = GetNextObstacle(illegalParkingSpotPool);
        if (content is null)
        {
            return null;
        }
        var l = Var.parkingSpotSize;
        var s = content.GetSize();
        var q = AdjustPosForObstacle(pos, s, dir);
        // A content longer than a spot starts at the rear edge of the regular slot centred at q. A shorter
        // one starts there too (rather than centred on q), so that the next item, placed at q + S, never
        // covers it; its record then stands at its own centre.
        var centre = q.Z + (s - l) * 0.5f;
        var rotation = content.rotate && dir == ParkDirection.Left ? Mathf.Euler(0, 180f, 0) : Quaternion.Identity;
        content.Create(new Vector3(q.X, q.Y, centre), rotation);
        var record = GetParkingSpot(s < l ? q with { Z = centre } : q)!;
        record.illegalSpotContents = content;
        record.vehicle = null;
        record.parked = false;
        record.parkingLines?.SetActive(s == l);
        SetSidePosition(dir, q.Z + s);
        record.SwitchType(ParkingSpot.Type.Illegal);
        return record;
    }

    /// <summary>The no-parking templates of this run: the defaults, those unlocked by now, then the city's own.</summary>
    public List<IllegalSpotTemplate> GenerateIllegalParkingSpotList()
    {
        var list = new List<IllegalSpotTemplate>(defaultIllegalSpotsContents);
        foreach (var unlock in unlockedIllegalParkingSpots)
        {
            if (unlock.unlockedAt <= Var.currentLevel)
            {
                list.AddRange(unlock.unlockedIllegalObjects);
            }
        }
        if (currentEnvironment is not null)
        {
            list.AddRange(currentEnvironment.specificIllegalObjects);
        }
        return list;
    }

    /// <summary>A weighted draw among the contents not on the street now; none when their weights add up to 0.</summary>
    public IllegalParkingSpot? GetNextObstacle(List<IllegalParkingSpot> spotsContents)
    {
        long sum = 0;
        for (var i = 0; i < spotsContents.Count; i++)
        {
            var c = spotsContents[i];
            if (!c.created && !c.IsDestroyed)
            {
                sum += Math.Max(0, c.spawnWeight);
            }
        }
        if (sum <= 0)
        {
            return null;
        }
        var r = Rng.Shared.Range(0, (int)Math.Min(sum, int.MaxValue));
        long total = 0;
        for (var i = 0; i < spotsContents.Count; i++)
        {
            var c = spotsContents[i];
            if (c.created || c.IsDestroyed)
            {
                continue;
            }
            total += Math.Max(0, c.spawnWeight);
            if (r < total)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>
    /// A parked car at <paramref name="pos"/>: moved past an obstacle zone, turned to its kerb with a
    /// small skew, and backed by an occupied record. None (and nothing moves on) when every car is out.
    /// </summary>
    public Vehicle? SpawnVehicle(Vector3 pos, ParkDirection dir)
    {
        if (FirstFree(parkingSpotPool) is null)
        {
            return null;
        }
        if (!HasFreeVehicle())
        {
            return null;
        }
        // Placed where it will stand: moved past an obstacle zone first, so that it never shows inside one.
        var l = Var.parkingSpotSize;
        var q = AdjustPosForObstacle(pos, l, dir);
        var car = GetRandomVehicle(q);
        if (car is null || !car.isActive)
        {
            return null;
        }
        // A car goes back to its pool as soon as the camera passes it, while its old slot lingers a few
        // units longer: that slot must not go on naming a car that now stands elsewhere.
        for (var i = 0; i < activeParkingSpots.Count; i++)
        {
            if (activeParkingSpots[i].vehicle == car)
            {
                activeParkingSpots[i].vehicle = null;
            }
        }
        var facing = dir == ParkDirection.Left ? 180f : 0f;
        car.Transform.Rotation = Mathf.Euler(0, facing + Rng.Shared.Range(-4, 4), 0);
        var record = GetParkingSpot(q)!;
        record.SwitchType(ParkingSpot.Type.Illegal);
        record.illegalSpotContents = null;
        record.vehicle = car;
        record.parked = true;
        record.parkingLines?.SetActive(true);
        if (dir == ParkDirection.Right)
        {
            lastRightSideVehicle = car;
            lastRightSidePosition = car.Transform.Position.Z + l;
        }
        else
        {
            lastLeftSideVehicle = car;
            lastLeftSidePosition = car.Transform.Position.Z + l;
        }
        return car;
    }

    /// <summary>A hidden car of the pool at random, in this city's colours, shown at <paramref name="position"/>.</summary>
    public Vehicle? GetRandomVehicle(Vector3 position)
    {
        if (currentEnvironment is null)
        {
            return null;
        }
        var free = 0;
        for (var i = 0; i < roadsideVehiclePool.Count; i++)
        {
            if (IsCandidate(roadsideVehiclePool[i]))
            {
                free++;
            }
        }
        if (free == 0)
        {
            return null;
        }
        var pick = Rng.Shared.Range(0, free);
        for (var i = 0; i < roadsideVehiclePool.Count; i++)
        {
            var car = roadsideVehiclePool[i];
            if (IsCandidate(car) && pick-- == 0)
            {
                RoadsideCars.TakeLocationPalette(car);
                car.Create(position, Quaternion.Identity);
                if (!car.IsDestroyed && car.isActive && !vehicles.Contains(car))
                {
                    vehicles.Add(car);
                }
                return car;
            }
        }
        return null;
    }

    private bool HasFreeVehicle()
    {
        for (var i = 0; i < roadsideVehiclePool.Count; i++)
        {
            if (IsCandidate(roadsideVehiclePool[i]))
            {
                return true;
            }
        }
        return false;
    }

    private static bool IsCandidate(Vehicle car) => !car.IsDestroyed && !car.GameObject.ActiveSelf;
}

using System.Numerics;
using Kerbside.Engine.Input;
using Kerbside.Game.Core;
using Kerbside.Game.Driving;
using Kerbside.Game.Street;

namespace Kerbside.Tests.Game;

/// <summary>
/// A run on the headless host with a street the test controls: the seeded kerb items are taken out
/// of the park judgement and the parked cars off the street, and spots are placed where the test says.
/// </summary>
internal sealed class DriveFixture : IDisposable
{
    public DriveFixture(bool tutorialDone = true, int? level = null, string? dataFolder = null)
    {
        Game = new GameTestHost(level: level, dataFolder: dataFolder);
        Var.tutorialComplete = tutorialDone;
        Game.Step(2);
    }

    public GameTestHost Game { get; }

    public ScriptedInput Input => Game.Host.Input;

    public Player Car => The.player ?? throw new InvalidOperationException("no player car");

    public World World => The.world ?? throw new InvalidOperationException("no street");

    /// <summary>Starts the run and empties the street ahead of the car.</summary>
    public DriveFixture StartRun()
    {
        Game.Logic.StartGame();
        Game.Step();
        ClearStreet();
        return this;
    }

    /// <summary>No kerb record takes part in the judgement, none is ever passed, and no parked car stands on the street.</summary>
    public void ClearStreet()
    {
        foreach (var s in World.activeParkingSpots)
        {
            s.passed = true;
        }
        World.activeParkingSpots.Clear();
        foreach (var v in World.vehicles.ToArray())
        {
            if (v is not Player)
            {
                v.GameObject.SetActive(false);
                World.vehicles.Remove(v);
            }
        }
        // New kerb items appear far ahead; keep them out of the way of a short test.
        World.lastLeftSidePosition = World.lastRightSidePosition = 1e6f;
    }

    /// <summary>A kerb record at (side × roadWidth, 0, z) that the judgement sees.</summary>
    public ParkingSpot Spot(float z, ParkDirection side, ParkingSpot.Type type = ParkingSpot.Type.Normal)
    {
        var spot = SpotArt.CreateParkingSpot(World.Transform);
        spot.Transform.Position = new Vector3((side == ParkDirection.Right ? 1f : -1f) * Var.roadWidth, 0f, z);
        spot.type = type;
        spot.passed = true;
        World.activeParkingSpots.Add(spot);
        return spot;
    }

    /// <summary>A legal spot where a drift started now toward <paramref name="side"/> ends, released after <paramref name="seconds"/>.</summary>
    public ParkingSpot SpotAhead(ParkDirection side, float seconds = 0.75f)
    {
        // z rises by speed × (t − t²/2) while the speed falls from its start to 0 over one second.
        var s = Car.speed;
        var dz = s * (seconds - seconds * seconds * 0.5f);
        return Spot(Car.Z + dz, side);
    }

    public Kerbside.Engine.UI.UiSystem Ui => World.Scene.FindModule<Kerbside.Engine.UI.UiSystem>()!;

    /// <summary>
    /// A place on the street <paramref name="across"/> of the window's width from its left edge, with the pointer moved
    /// there once nothing of the interface lies over it: the black of the run's start fades out first, and it takes the
    /// pointer while it covers the street.
    /// </summary>
    public Vector2 PointerOnStreet(float across)
    {
        var screen = Game.Host.App.Input.ScreenSize;
        var at = new Vector2(screen.X * across, screen.Y * 0.6f);
        Input.PointerMove(at);
        if (!Game.RunUntil(() => !Ui.IsPointerOverUI(), 120))
        {
            throw new InvalidOperationException($"the interface still lies over the street at {at}");
        }
        return at;
    }

    /// <summary>Holds <paramref name="key"/> for <paramref name="frames"/> frames, then lets go (one frame after).</summary>
    public void HoldFor(Key key, int frames)
    {
        Input.Hold(key);
        Game.Step(frames);
        Input.Release(key);
        Game.Step();
    }

    /// <summary>Gives the car one ability in the run (its level unlocked), as the deck set-up would.</summary>
    public VehicleAbility Give(VehicleAbility.Type type, int maxUsages = 0)
    {
        var name = Car.skin!.carName;
        Game.Host.App.Settings.SetInt(SettingsKeys.Upgrade(name), 1);
        var ability = new VehicleAbility(type) { ownerCarName = name, maxUsages = maxUsages };
        GameLogic.VEHICLE_ABILITY_LIST = [new GameLogic.SavedVehicleInDeck(name, [ability])];
        Car.RefreshAbilityValues();
        return ability;
    }

    /// <summary>A parked roadside car of the first catalogue model standing at <paramref name="at"/>.</summary>
    public Vehicle ParkedCar(Vector3 at)
    {
        var car = RoadsideVehicle.Make(World.Transform, CarCatalogue.Current.cars[0]);
        car.Create(at, Quaternion.Identity);
        car.state = Vehicle.State.Parked;
        car.autodestruct = false;
        return car;
    }

    public void Dispose() => Game.Dispose();

}

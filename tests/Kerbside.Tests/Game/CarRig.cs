using System.Numerics;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Scenes;
using Kerbside.Game.Core;
using Kerbside.Game.Street;

namespace Kerbside.Tests.Game;

/// <summary>
/// A bare engine scene with a ground and cars made from the shipped catalogue, for the car tests that
/// need no street and no game controller. Static game state is back to its launch values on both ends.
/// </summary>
internal sealed class CarRig : IDisposable
{
    public CarRig()
    {
        Kerbside.Engine.Core.GameSession.Begin();
        CarDeck.currentLocation = Location.None;
        Host = new HeadlessHost(new EngineOptions { CatchHandlerExceptions = false, Seed = 1 });
        Pool = new GameObject("ObjectPool");
    }

    public HeadlessHost Host { get; }

    public GameObject Pool { get; }

    public static VehicleSkin Model(string carName) =>
        CarCatalogue.Current.FindPlayerCar(carName) ?? throw new ArgumentException($"no car '{carName}' in the catalogue");

    /// <summary>A static ground whose top is at y = 0.</summary>
    public BoxCollider Ground()
    {
        var go = new GameObject("Ground");
        go.Transform.Position = new Vector3(0, -0.5f, 0);
        var c = go.AddComponent<BoxCollider>();
        c.Size = new Vector3(60f, 1f, 200f);
        return c;
    }

    /// <summary>A roadside car of the model, pooled and then placed at <paramref name="at"/>.</summary>
    public RoadsideVehicle Parked(VehicleSkin model, Vector3 at, Quaternion? rotation = null)
    {
        var car = RoadsideVehicle.Make(Pool.Transform, model);
        car.Kill();
        car.Create(at, rotation ?? Quaternion.Identity);
        return car;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose()
    {
        Host.Dispose();
        CarDeck.currentLocation = Location.None;
        Kerbside.Engine.Core.GameSession.Begin();
    }
}

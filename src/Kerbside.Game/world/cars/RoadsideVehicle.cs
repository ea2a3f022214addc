using System.Numerics;
using Kerbside.Engine.Scenes;
using Kerbside.Game.Core;

namespace Kerbside.Game.Street;

/// <summary>
/// A car parked along a kerb. Made once per pool slot with its model (<see cref="GenerateSkin"/>), shown
/// where the road generator places it and handed back once the camera has passed it. A crashed one
/// stands parked and whole again when it is placed anew. Standing, it is one draw: its wheels are part
/// of the body mesh; a crash brings the separate tyres back, to fly with the wreck.
/// </summary>
public sealed class RoadsideVehicle : Vehicle
{
    /// <summary>A roadside car of <paramref name="model"/> under <paramref name="parent"/> (the pool holder), not yet shown.</summary>
    public static RoadsideVehicle Make(Transform parent, VehicleSkin model)
    {
        var root = new GameObject(model.carName, parent);
        var car = root.AddComponent<RoadsideVehicle>();
        car.GenerateSkin(model);
        return car;
    }

    /// <summary>The model copy, painted for the city once pooled and ready for batching.</summary>
    public override void GenerateSkin(VehicleSkin? specificSkin)
    {
        base.GenerateSkin(specificSkin);
        skin?.Batch();
        skin?.ShowWheelsInBody(true);
    }

    /// <summary>A wreck's wheels are its own again: it tumbles, and the tyres with it.</summary>
    public override void Crash(Vector3 push)
    {
        base.Crash(push);
        skin?.ShowWheelsInBody(false);
    }

    /// <summary>
    /// Placed first, then shown: the obstacle check below must see the car where it will stand, not
    /// where it waited in the pool.
    /// </summary>
    public override void Create(Vector3 position, Quaternion rotation)
    {
        created = true;
        Transform.SetPositionAndRotation(position, rotation);
        Create();
    }

    /// <summary>
    /// Shows the car in the city's colour variant (the road generator sets <see cref="VehicleSkin.paletteUv"/>
    /// just before). A car that lands in a road piece's obstacle zone goes straight back to the pool, and
    /// when it was the last one placed on its kerb, that kerb continues behind the zone.
    /// </summary>
    public override void Create()
    {
        base.Create();
        skin?.RefreshPalette();
        skin?.ShowWheelsInBody(true);
        if (The.world is not { } world)
        {
            return;
        }
        var chunks = world.worldChunks;
        for (var i = 0; i < chunks.Count; i++)
        {
            var chunk = chunks[i];
            if (chunk.IsDestroyed || !chunk.isActive || WorldChunk.RoadObstacleContains(chunk, Transform) is not { } piece)
            {
                continue;
            }
            var x = Transform.Position.X;
            var behindZone = piece.Transform.Position.Z + piece.obstacleEnd + BoxLength;
            if (x < 0 && ReferenceEquals(world.lastLeftSideVehicle, this))
            {
                world.lastLeftSidePosition = behindZone;
            }
            else if (x > 0 && ReferenceEquals(world.lastRightSideVehicle, this))
            {
                world.lastRightSidePosition = behindZone;
            }
            Kill();
            return;
        }
    }
}

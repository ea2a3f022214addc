using System.Numerics;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Scenes;
using Kerbside.Game.Core;

namespace Kerbside.Game.Street;

public sealed partial class World
{
    /// <summary>Props on the street now, which cars can knock over.</summary>
    public readonly List<Prop> activeProps = [];

    private StreetGround? _ground;
    private CityBackdrop? _backdrop;

    /// <summary>The city's skyline at the end of the street.</summary>
    public CityBackdrop? Backdrop => _backdrop;

    /// <summary>
    /// Knocks over every standing prop that a moving car's box reaches into. Parked cars stand still and
    /// never reach the pavement, so only the player's car and crashed cars are looked at.
    /// </summary>
    private void ScanPropContacts()
    {
        if (activeProps.Count == 0)
        {
            return;
        }
        if (The.player is { } player && !player.IsDestroyed)
        {
            TouchProps(player);
        }
        for (var i = vehicles.Count - 1; i >= 0; i--)
        {
            if (i < vehicles.Count && vehicles[i] is { state: Vehicle.State.Crashed } car && !car.IsDestroyed)
            {
                TouchProps(car);
            }
        }
    }

    private void TouchProps(Vehicle car)
    {
        GetCarBox(car, out var carCenter, out var carHalf);
        for (var i = activeProps.Count - 1; i >= 0; i--)
        {
            if (i >= activeProps.Count)
            {
                continue;
            }
            var prop = activeProps[i];
            if (prop.broken || prop.IsDestroyed)
            {
                continue;
            }
            prop.GetWorldBox(out var c, out var h);
            var d = Vector3.Abs(c - carCenter);
            if (d.X < h.X + carHalf.X && d.Y < h.Y + carHalf.Y && d.Z < h.Z + carHalf.Z)
            {
                prop.OnCarContact(car);
            }
        }
    }

    /// <summary>The car's collision box as an axis-aligned box in the world (centre, half size).</summary>
    public static void GetCarBox(Vehicle car, out Vector3 center, out Vector3 half)
    {
        if (car.skin?.boxCollider is { IsDestroyed: false } box)
        {
            var t = box.Transform;
            center = t.TransformPoint(box.Center);
            var h = box.Size * 0.5f * Vector3.Abs(t.LossyScale);
            var m = Matrix4x4.CreateFromQuaternion(t.Rotation);
            half = new Vector3(
                MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
                MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
                MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
            return;
        }
        var length = car.BoxLength > 0f ? car.BoxLength : 1.3f;
        center = car.Transform.Position + new Vector3(0, 0.45f, 0);
        half = new Vector3(0.45f, 0.45f, length * 0.5f);
    }
}

/// <summary>
/// The ground under the street that crashed cars and fallen props land on: one long static box that
/// keeps up with the camera in whole steps, so that it never has to be rebuilt.
/// </summary>
public sealed class StreetGround : Component
{
    public const float Length = 400f;
    public const float Step = 20f;

    private float _z = float.NaN;

    public static StreetGround Create(Transform parent)
    {
        var go = new GameObject("StreetGround", parent);
        go.AddComponent(new BoxCollider { Center = new Vector3(0, -0.5f, 0), Size = new Vector3(80f, 1f, Length), Friction = 0.8f });
        return go.AddComponent<StreetGround>();
    }

    public void Follow(float cameraZ)
    {
        var z = MathF.Floor(cameraZ / Step) * Step + Length * 0.3f;
        if (z != _z)
        {
            _z = z;
            Transform.Position = new Vector3(0, 0, z);
        }
    }
}

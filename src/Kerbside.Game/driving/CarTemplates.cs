using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Scenes;

namespace Kerbside.Game.Driving;

/// <summary>
/// The templates the game controller makes its cars from: the player's car (its model is chosen from the
/// deck on its first frame) and the police car (always the police model).
/// </summary>
public static class CarTemplates
{
    /// <summary>A new player car at <paramref name="position"/>, facing along the street.</summary>
    public static Player CreatePlayerCar(Scene scene, Vector3 position)
    {
        var root = new GameObject(scene, "PlayerCar");
        root.Transform.Position = position;
        // The engine loop: silent until the car's first frames raise it.
        var engine = root.AddComponent<AudioSource>();
        engine.Loop = true;
        engine.Volume = 0f;
        engine.SpatialBlend = 0.5f;
        var car = root.AddComponent<Player>();
        car.engineAudioSource = engine;
        return car;
    }

    /// <summary>The police car at <paramref name="position"/>; the run end turns it 180° to face the player.</summary>
    public static PoliceCar CreatePoliceCar(Scene scene, Vector3 position, Quaternion rotation)
    {
        var root = new GameObject(scene, "PoliceCar");
        root.Transform.SetPositionAndRotation(position, rotation);
        return root.AddComponent<PoliceCar>();
    }
}

/*
 * Assembles the game scene in code: camera, sun, street and game logic, plus a player car made of
 * cubes. GameStartup registers Build as the builder of the main scene. Build makes no car itself;
 * it gives GameLogic the PlayerCarFactory.Create method, which adds a car to the scene it is
 * passed on every call. InterimStreet lays its slabs once in Awake, then LateUpdate moves their
 * shared parent along Z with the camera.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;

namespace Kerbside.Game;

/// <summary>Builds the game scene "Main": one instance of every singleton the game needs.</summary>
public static class GameScene
{
    public static void Build(Scene scene)
    {
        var cam = new GameObject(scene, "Main Camera");
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.ClearColor = new Color(0.55f, 0.78f, 0.96f);
        camera.FogColor = new Color(0.72f, 0.85f, 0.96f);
        camera.FogStart = 45f;
        camera.FogEnd = 140f;
        cam.Transform.Position = new Vector3(0, 7.5f, -9f);
        cam.AddComponent<GameCamera>();

        var sun = new GameObject(scene, "Directional Light");
        sun.AddComponent<DirectionalLight>();
        sun.Transform.Rotation = Mathf.Euler(52f, -35f, 0f);

        var street = new GameObject(scene, "Street");
        street.AddComponent<InterimStreet>();

        var logic = new GameObject(scene, "GameLogic");
        // The template is a method reference set before the component is attached, so it is
        // already in place when GameLogic joins the scene.
        var gameLogic = new GameLogic { playerCarTemplate = PlayerCarFactory.Create };
        logic.AddComponent(gameLogic);
        logic.AddComponent<KeyboardStart>();
    }
}

/// <summary>Makes the player's car: the template every new player car is copied from.</summary>
public static class PlayerCarFactory
{
    public static Player Create(Scene scene, Vector3 position)
    {
        var root = new GameObject(scene, "PlayerCar");
        root.Transform.Position = position;
        var body = new Material("car body", new Color(0.95f, 0.32f, 0.25f));
        var cabin = new Material("car cabin", new Color(0.22f, 0.27f, 0.35f));
        var tyre = new Material("tyre", new Color(0.12f, 0.12f, 0.13f));
        Part(root, "Body", new Vector3(0, 0.42f, 0), new Vector3(0.9f, 0.45f, 1.7f), body);
        Part(root, "Cabin", new Vector3(0, 0.82f, -0.1f), new Vector3(0.78f, 0.38f, 0.95f), cabin);
        // Each wheel is 0.4 high and centred at 0.2, so its underside sits at the root's own
        // height: the position passed in is ground level.
        foreach (var (x, z) in new[] { (-0.45f, 0.55f), (0.45f, 0.55f), (-0.45f, -0.55f), (0.45f, -0.55f) })
        {
            Part(root, "Wheel", new Vector3(x, 0.2f, z), new Vector3(0.18f, 0.4f, 0.4f), tyre);
        }
        return root.AddComponent<Player>();
    }

    private static void Part(GameObject root, string name, Vector3 pos, Vector3 size, Material material)
    {
        var part = new GameObject(name, root.Transform);
        part.Transform.LocalPosition = pos;
        part.Transform.LocalScale = size;
        var r = part.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Cube;
        r.Material = material;
    }
}

/// <summary>
/// A plain road with pavements that keeps up with the camera, standing in for the generated street
/// until the road generator is in.
/// </summary>
public sealed class InterimStreet : Component
{
    private const float Length = 240f;
    /// <summary>
    /// Null until Awake has run; LateUpdate does nothing while it is.
    /// </summary>
    private GameObject? _strip;

    protected override void Awake()
    {
        _strip = new GameObject("Road", Transform);
        // Asphalt and pavements meet at roadWidth + 0.8: half the asphalt's width, and the
        // pavement's centre at roadWidth + 2.3 less half of its 3. The tops lie at 0 for asphalt,
        // 0.15 for pavement and -0.07 for grass, so no two overlapping surfaces share a height.
        Slab(_strip, "Asphalt", new Vector3(0, -0.05f, 0), new Vector3(Var.roadWidth * 2 + 1.6f, 0.1f, Length), new Color(0.33f, 0.34f, 0.37f));
        Slab(_strip, "PavementL", new Vector3(-Var.roadWidth - 2.3f, 0.05f, 0), new Vector3(3f, 0.2f, Length), new Color(0.78f, 0.76f, 0.72f));
        Slab(_strip, "PavementR", new Vector3(Var.roadWidth + 2.3f, 0.05f, 0), new Vector3(3f, 0.2f, Length), new Color(0.78f, 0.76f, 0.72f));
        Slab(_strip, "Grass", new Vector3(0, -0.12f, 0), new Vector3(60f, 0.1f, Length), new Color(0.45f, 0.7f, 0.4f));
    }

    protected override void LateUpdate()
    {
        if (_strip is null || The.camera is null)
        {
            return;
        }
        // Snap to whole metres so that nothing seems to slide under the car.
        var z = MathF.Floor(The.camera.Transform.Position.Z) + Length * 0.35f;
        // With the camera at z = -9 the centre lands at -9 + 84 = 75, so the strip runs from -45
        // to 195. That leaves 204 ahead, past the scene's FogEnd of 140, and 36 behind.
        _strip.Transform.Position = new Vector3(0, 0, z);
    }

    private static void Slab(GameObject parent, string name, Vector3 pos, Vector3 size, Color color)
    {
        var o = new GameObject(name, parent.Transform);
        o.Transform.LocalPosition = pos;
        o.Transform.LocalScale = size;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Cube;
        r.Material = new Material(name, color);
    }
}

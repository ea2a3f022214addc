/*
 * Fills a scene with one static display: a camera, a light, a floor and a grid of car models.
 * Build first merges the catalogue's cars with the Extras, because the size of that list sets the
 * row count and depth from which the camera, floor and car positions are all worked out.
 * CarModelBuilder then makes each model under a shared parent, and Build poses it. Nothing is kept
 * between calls; all that is made belongs to the scene passed in.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;
using Kerbside.Game.Core;
using Kerbside.Game.Street;
using Korvel;

namespace Kerbside.Game.Dev;

/// <summary>
/// A developer's scene that lines up every car model of the catalogue, and the city variants of the body
/// styles, on a plain floor for one screenshot: the desktop program's hidden --showroom option.
/// </summary>
public static class CarShowroom
{
    public const string SceneName = "Showroom";

    /// <summary>Cars per row.</summary>
    public const int Columns = 4;

    private const float ColumnSpacing = 2.0f;
    private const float RowSpacing = 2.35f;

    /// <summary>City looks of the body styles that no catalogue car shows.</summary>
    private static readonly (string Name, VehicleBody Body, Location Home, float Length, string Color, string Accent)[] Extras =
    [
        ("London cab", VehicleBody.Cab, Location.London, 1.45f, "#1B1B1E", "#D9D9D9"),
        ("Tokyo taxi", VehicleBody.Cab, Location.Tokyo, 1.4f, "#2D6A4F", "#F4D35E"),
        ("Bangkok tuk-tuk", VehicleBody.Buggy, Location.Bangkok, 1.0f, "#1D3557", "#E63946"),
        ("Berlin hatchback", VehicleBody.Hatchback, Location.Berlin, 1.05f, "#9DB4C0", "#F1FAEE"),
        ("Havana roadster", VehicleBody.Roadster, Location.Havana, 1.5f, "#5FA8D3", "#FFFFFF"),
    ];

    public static void Build(Scene scene)
    {
        // A copy of the list, so that adding the extras leaves the catalogue's own collection as
        // it was.
        var models = new List<VehicleSkin>(CarCatalogue.Current.cars);
        foreach (var e in Extras)
        {
            models.Add(new VehicleSkin
            {
                carName = e.Name,
                vehicleLength = e.Length,
                homeLocation = e.Home,
                color = Color.FromHex(e.Color),
                style = new VehicleStyle { body = e.Body, accent = Color.FromHex(e.Accent) },
            });
        }
        // Rounds up so that a part-filled row still counts: 9 models give (9 + 3) / 4 = 3 rows and
        // a depth of 4.7. The five extras alone make 2 rows, so depth is never zero or negative.
        var rows = (models.Count + Columns - 1) / Columns;
        var depth = (rows - 1) * RowSpacing;

        var cam = new GameObject(scene, "Main Camera");
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.ClearColor = new Color(0.62f, 0.8f, 0.95f);
        var lookAt = new Vector3(0, 0, depth * 0.5f);
        // Steeply from above and in front, so that the far rows are not squeezed.
        cam.Transform.Position = lookAt + new Vector3(0, depth * 1.05f + 6f, -depth * 0.55f - 3f);
        cam.Transform.LookAt(lookAt);

        var sun = new GameObject(scene, "Directional Light");
        sun.AddComponent<DirectionalLight>();
        sun.Transform.Rotation = Mathf.Euler(52f, -35f, 0f);

        // The centre sits half the 0.1 thickness below zero, which puts the top of a unit cube at
        // height 0, where the cars stand.
        var floor = new GameObject(scene, "Floor");
        floor.Transform.Position = new Vector3(0, -0.05f, depth * 0.5f);
        floor.Transform.LocalScale = new Vector3(Columns * ColumnSpacing + 3f, 0.1f, depth + 4f);
        var r = floor.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Cube;
        r.Material = new Material("showroom floor", new Color(0.36f, 0.37f, 0.4f));

        var stand = new GameObject(scene, "Cars");
        for (var i = 0; i < models.Count; i++)
        {
            var column = i % Columns;
            var row = i / Columns;
            var car = CarModelBuilder.BuildDisplay(models[i], stand.Transform);
            // Columns centre on x = 0 (-3, -1, 1, 3). The first row stands farthest from the
            // camera at z = depth, and the last at z = 0.
            car.Transform.Position = new Vector3((column - (Columns - 1) * 0.5f) * ColumnSpacing, 0, depth - row * RowSpacing);
            // Three-quarter front view toward the camera.
            car.Transform.Rotation = Mathf.Euler(0f, 205f, 0f);
            foreach (var wheel in car.GetComponentsInChildren<Wheel>())
            {
                // Odd columns get steered front wheels and even ones keep theirs as built, so one
                // picture shows both poses.
                if (wheel.type == Wheel.Type.Front && column % 2 == 1)
                {
                    wheel.Transform.LocalRotation = Mathf.Euler(0f, 25f, 0f);
                }
            }
            if (car.Transform.Find("Siren") is { } siren)
            {
                siren.GameObject.SetActive(true);
            }
        }
    }
}

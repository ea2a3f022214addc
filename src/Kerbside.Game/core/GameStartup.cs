using System.Numerics;
using Kerbside.Engine;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;

namespace Kerbside.Game;

/// <summary>How the program was started (from its command line).</summary>
public sealed record GameLaunchOptions
{
    /// <summary>Start at this level (for testing and screenshots).</summary>
    public int? Level { get; init; }

    /// <summary>A JSON text file of remote game settings to use instead of the defaults.</summary>
    public string? SettingsFile { get; init; }
}

/// <summary>Installs the game into an engine application: its scenes, services and first scene.</summary>
public static class GameStartup
{
    // Interim start-up: a lit box on a ground plane, until the game scenes are registered here.
    public static void Install(App app, GameLaunchOptions options)
    {
        app.Scenes.Register("Main", scene =>
        {
            var cam = new GameObject(scene, "Camera");
            cam.AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 6, -8);
            cam.Transform.LookAt(Vector3.Zero);
            var sun = new GameObject(scene, "Sun");
            sun.AddComponent<DirectionalLight>();
            sun.Transform.Rotation = Mathf.Euler(50, -30, 0);
            var box = new GameObject(scene, "Box");
            var r = box.AddComponent<MeshRenderer>();
            r.Mesh = CubeMesh();
            r.Material = new Material("box", new Color(0.9f, 0.3f, 0.2f));
        });
        app.Scenes.Load("Main");
    }

    private static Mesh CubeMesh()
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var t = new List<int>();
        void Face(Vector3 normal, Vector3 u, Vector3 w)
        {
            var c = normal * 0.5f;
            var i = v.Count;
            v.AddRange([c - u * 0.5f - w * 0.5f, c - u * 0.5f + w * 0.5f, c + u * 0.5f + w * 0.5f, c + u * 0.5f - w * 0.5f]);
            n.AddRange([normal, normal, normal, normal]);
            t.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
        }
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        var mesh = new Mesh("cube") { Vertices = [.. v], Normals = [.. n], Triangles = [.. t] };
        mesh.MarkChanged();
        return mesh;
    }
}

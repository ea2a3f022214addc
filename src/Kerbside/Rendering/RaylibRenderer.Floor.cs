using System.Numerics;
using Kerbside.Engine.Rendering;
using Raylib_cs;
using EngineMesh = Kerbside.Engine.Rendering.Mesh;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// The bench's floor: what drawing the frame's street could cost at the least on this machine. The same
/// triangles the frame drew (after leaving out what the camera cannot see), already in place, as one mesh
/// in one draw call with raylib's plainest shader (vertex colours, no light, no fog) and nothing else: no
/// sky, no shadows, no interface. The game's drawing against it is a figure that holds on any machine.
/// </summary>
public sealed partial class RaylibRenderer
{
    private Vector3[] _floorPositions = [];
    private byte[] _floorColors = [];
    private Raylib_cs.Material? _floorMaterial;

    /// <summary>Makes room for a floor of that many corners ahead, so that measuring makes no garbage.</summary>
    public void ReserveFloor(int vertices) => Grow(vertices);

    /// <summary>
    /// Draws the frame's visible street triangles as the floor, on the screen (one frame), and returns how long
    /// that took from the start of the frame to the end of showing it; the triangles drawn are counted. The
    /// upload of the one mesh is not timed: the game's own meshes are uploaded ahead too.
    /// </summary>
    public double DrawFloor(RenderFrame frame, out int triangles)
    {
        triangles = 0;
        if (!frame.HasCamera)
        {
            return 0;
        }
        var view = new ViewVolume(frame, Raylib.GetScreenWidth() / (float)Math.Max(1, Raylib.GetScreenHeight()));
        var vertices = 0;
        foreach (var list in new[] { frame.Opaque, frame.Transparent })
        {
            foreach (var item in list)
            {
                switch (See(item, view, out _, out var runs, out var cells))
                {
                    case Sight.Whole:
                        Append(item.Mesh, item.Material, item.World, 0, item.Mesh.Triangles.Length / 3, null, ref vertices);
                        break;
                    case Sight.Runs:
                        foreach (var (first, count) in runs)
                        {
                            Append(item.Mesh, item.Material, item.World, first, count, cells?.Order, ref vertices);
                        }
                        break;
                }
            }
        }
        triangles = vertices / 3;
        if (vertices == 0)
        {
            return 0;
        }
        _floorMaterial ??= Raylib.LoadMaterialDefault();
        var mesh = Upload(vertices);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(UiPainter.ToRl(frame.FogColor with { A = 1f }));
        var near = Math.Max(0.01f, frame.NearClip);
        Rlgl.SetClipPlanes(near, Math.Max(near + 0.1f, frame.FarClip));
        Raylib.BeginMode3D(CameraOf(frame));
        Raylib.DrawMesh(mesh, _floorMaterial.Value, Matrix4x4.Identity);
        Raylib.EndMode3D();
        Raylib.EndDrawing();
        var ms = clock.Elapsed.TotalMilliseconds;
        Raylib.UnloadMesh(mesh);
        return ms;
    }

    /// <summary>
    /// Triangles of the mesh in the world (mirrored like everything drawn), corner by corner, in its colours:
    /// <paramref name="count"/> from <paramref name="first"/> on, in the order uploaded (<paramref name="order"/>
    /// maps it to the mesh's own when its triangles were sorted into boxes).
    /// </summary>
    private void Append(EngineMesh mesh, Kerbside.Engine.Rendering.Material material, Matrix4x4 world, int first, int triangles, int[]? order, ref int count)
    {
        var t = mesh.Triangles;
        Grow(count + triangles * 3);
        for (var k = first; k < first + triangles; k++)
        {
            var i = (order is null ? k : order[k]) * 3;
            // two corners swapped: mirrored, the fronts stay fronts (see the class notes)
            Corner(mesh, material, world, t[i], count++);
            Corner(mesh, material, world, t[i + 2], count++);
            Corner(mesh, material, world, t[i + 1], count++);
        }
    }

    private void Corner(EngineMesh mesh, Kerbside.Engine.Rendering.Material material, Matrix4x4 world, int index, int at)
    {
        var v = mesh.Vertices;
        var p = Vector3.Transform(v[index], world);
        _floorPositions[at] = new Vector3(-p.X, p.Y, p.Z);
        var c = mesh.Colors.Length == v.Length ? mesh.Colors[index] * material.Color : material.Color;
        var o = at * 4;
        _floorColors[o] = GpuMeshCache.ToByte(c.R);
        _floorColors[o + 1] = GpuMeshCache.ToByte(c.G);
        _floorColors[o + 2] = GpuMeshCache.ToByte(c.B);
        _floorColors[o + 3] = GpuMeshCache.ToByte(c.A);
    }

    private void Grow(int vertices)
    {
        if (_floorPositions.Length < vertices)
        {
            var size = Math.Max(vertices, _floorPositions.Length * 2);
            Array.Resize(ref _floorPositions, size);
            Array.Resize(ref _floorColors, size * 4);
        }
    }

    private unsafe Raylib_cs.Mesh Upload(int vertices)
    {
        // unindexed, so that one draw call holds them all whatever their number
        var m = new Raylib_cs.Mesh { VertexCount = vertices, TriangleCount = vertices / 3 };
        fixed (Vector3* pv = _floorPositions)
        fixed (byte* pc = _floorColors)
        {
            m.Vertices = (float*)pv;
            m.Colors = pc;
            Raylib.UploadMesh(ref m, false);
        }
        // managed arrays: raylib must neither keep nor free them
        m.Vertices = null;
        m.Colors = null;
        return m;
    }
}

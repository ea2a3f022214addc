using System.Numerics;
using Kerbside.Engine.Rendering;
using Raylib_cs;

namespace Kerbside.Desktop.Rendering;

/// <summary>Big meshes drawn box by box: only the runs of their triangles whose boxes the camera can see.</summary>
public sealed partial class RaylibRenderer
{
    /// <summary>
    /// Draws allowed for one big mesh. Each draw costs about as much as setting up a few hundred triangles on a
    /// software renderer, so a few runs keep nearly all the saving without spending the frame's draw calls.
    /// </summary>
    private const int MaxRunsPerMesh = 5;

    private readonly CellCuller _culler = new(MaxRunsPerMesh);
    private readonly (int First, int Count)[] _oneRun = new (int, int)[1];

    /// <summary>What of a mesh the camera may see this frame.</summary>
    private enum Sight
    {
        /// <summary>It has nothing to draw (no triangles, or a list that cannot be drawn).</summary>
        Undrawable,
        Culled,
        Whole,

        /// <summary>Only some runs of its one part's triangles, as uploaded.</summary>
        Runs,
    }

    /// <summary>
    /// What of the item the camera may see, decided in one place for the frame and for the bench's floor, so that
    /// both draw the same triangles: its GPU parts, and for <see cref="Sight.Runs"/> the runs (first triangle as
    /// uploaded, count) with the boxes they were sorted into (null when uploaded in the mesh's own order).
    /// </summary>
    private Sight See(in DrawItem item, in ViewVolume view, out ReadOnlySpan<Raylib_cs.Mesh> parts, out ReadOnlySpan<(int First, int Count)> runs, out MeshCells? cells)
    {
        runs = default;
        parts = _meshes.Get(item.Mesh, out var min, out var max, out cells, out var drawn);
        if (parts.IsEmpty || drawn == 0)
        {
            return Sight.Undrawable;
        }
        if (!view.MayContain(min, max, item.World))
        {
            return Sight.Culled;
        }
        if (cells is null)
        {
            if (!view.MayContainBox(min, max, item.World))
            {
                return Sight.Culled;
            }
            if (parts.Length == 1 && drawn < parts[0].TriangleCount)
            {
                // a trail's used triangles, without the room kept for a longer ribbon
                _oneRun[0] = (0, drawn);
                runs = _oneRun;
                return Sight.Runs;
            }
            return Sight.Whole;
        }
        if (!_culler.Pick(cells, item.World, view, out var whole))
        {
            return Sight.Culled;
        }
        if (whole)
        {
            return Sight.Whole;
        }
        runs = _culler.Runs;
        return Sight.Runs;
    }

    /// <summary>
    /// Draws the runs of an uploaded mesh with the street's
    /// shader, as raylib's DrawMesh draws a whole mesh (raylib cannot draw a part of an index list): one set-up,
    /// then one draw per run.
    /// </summary>
    private unsafe void DrawRuns(Raylib_cs.Mesh mesh, Matrix4x4 transform, ReadOnlySpan<(int First, int Count)> runs)
    {
        var shader = _shader.Shader;
        Rlgl.EnableShader(shader.Id);
        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        var model = Raymath.MatrixMultiply(transform, Rlgl.GetMatrixTransform());
        SetMatrix(shader, ShaderLocationIndex.MatrixView, view);
        SetMatrix(shader, ShaderLocationIndex.MatrixProjection, projection);
        SetMatrix(shader, ShaderLocationIndex.MatrixModel, model);
        SetMatrix(shader, ShaderLocationIndex.MatrixNormal, Raymath.MatrixTranspose(Raymath.MatrixInvert(model)));
        SetMatrix(shader, ShaderLocationIndex.MatrixMvp, Raymath.MatrixMultiply(Raymath.MatrixMultiply(model, view), projection));
        if (Rlgl.EnableVertexArray(mesh.VaoId))
        {
            foreach (var (first, count) in runs)
            {
                Rlgl.DrawVertexArrayElements(first * 3, count * 3, null);
            }
            Rlgl.DisableVertexArray();
        }
        Rlgl.DisableShader();

        static void SetMatrix(Shader shader, ShaderLocationIndex index, Matrix4x4 m)
        {
            var location = shader.Locs[(int)index];
            if (location != -1)
            {
                Rlgl.SetUniformMatrix(location, m);
            }
        }
    }
}

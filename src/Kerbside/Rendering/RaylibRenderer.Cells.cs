using System.Numerics;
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

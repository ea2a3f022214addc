using System.Numerics;
using System.Runtime.InteropServices;
using Kerbside.Engine.UI;
using Raylib_cs;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// Draws the interface's 3D models with the street's shader and meshes, each under its own light and its
/// element's camera. The model's clip-space matrix comes whole from the engine, so no mirroring is needed
/// here: the engine's frame lands on screen the same way round as the street's does.
/// </summary>
internal sealed class UiModelPainter
{
    private readonly SceneShader _shader;
    private readonly GpuMeshCache _meshes;

    public UiModelPainter(SceneShader shader, GpuMeshCache meshes)
    {
        _shader = shader;
        _meshes = meshes;
    }

    /// <summary>
    /// Clears the depth inside the window box (the current scissor must be that box): only colour writes are
    /// masked, so what the interface drew there stays.
    /// </summary>
    public static void ClearDepth()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.EnableDepthMask();
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }

    /// <summary>Draws one model; the interface's batch must be sent already. Returns the draw calls.</summary>
    public int Draw(in UiModelDraw model, UiDrawList list)
    {
        var parts = CollectionsMarshal.AsSpan(list.ModelParts);
        if (model.PartStart < 0 || model.PartStart + model.PartCount > parts.Length || model.PartCount <= 0)
        {
            return 0;
        }
        var projection = Rlgl.GetMatrixProjection();
        var modelview = Rlgl.GetMatrixModelview();
        var window = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        // raylib's matrices are column-major: the transpose of System.Numerics' row-vector matrices.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(model.ClipMatrix(window)));
        Rlgl.EnableDepthTest();
        if (model.Mirrored)
        {
            Rlgl.DisableBackfaceCulling();
        }
        else
        {
            Rlgl.EnableBackfaceCulling();
        }
        _shader.SetModelLight(model.LightDirection, model.LightColor, model.Ambient);
        var calls = 0;
        var items = parts.Slice(model.PartStart, model.PartCount);
        if (model.Tint.A < 0.999f)
        {
            // A faded model first lays down its depth alone, so that only its nearest surface blends over the
            // interface: it fades as one picture instead of showing its insides.
            Rlgl.ColorMask(false, false, false, false);
            calls += DrawParts(items, model.Tint);
            Rlgl.ColorMask(true, true, true, true);
        }
        calls += DrawParts(items, model.Tint);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelview);
        return calls;
    }

    private int DrawParts(ReadOnlySpan<Kerbside.Engine.Rendering.DrawItem> items, Kerbside.Engine.Core.Color tint)
    {
        var calls = 0;
        foreach (ref readonly var item in items)
        {
            var meshes = _meshes.Get(item.Mesh, out _, out _);
            if (meshes.IsEmpty)
            {
                continue;
            }
            _shader.SetMaterial(item.Material, tint);
            var world = Matrix4x4.Transpose(item.World);
            foreach (var mesh in meshes)
            {
                Raylib.DrawMesh(mesh, _shader.Material, world);
                calls++;
            }
        }
        return calls;
    }
}

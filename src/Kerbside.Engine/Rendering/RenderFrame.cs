using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Engine.Rendering;

/// <summary>One mesh to draw this frame.</summary>
public struct DrawItem
{
    public Mesh Mesh;
    public Material Material;
    public Matrix4x4 World;
    public int Layer;
}

/// <summary>One camera-facing square particle.</summary>
public struct ParticleDraw
{
    public Vector3 Position;
    public float Size;
    public Color Color;
    public float Rotation;

    /// <summary>A soft round puff rather than a flat chip.</summary>
    public bool Soft;
}

/// <summary>
/// Everything the renderer needs for one frame, gathered from the scene by the engine. The lists are
/// reused from frame to frame; the renderer must not keep references beyond <see cref="IRenderer.Render"/>.
/// </summary>
public sealed class RenderFrame
{
    public readonly List<DrawItem> Opaque = [];
    public readonly List<DrawItem> Transparent = [];
    public readonly List<ParticleDraw> Particles = [];
    public readonly UiDrawList Ui = new();

    public bool HasCamera;
    public Matrix4x4 CameraWorld = Matrix4x4.Identity;
    public Vector3 CameraPosition;
    public Vector3 CameraForward = Vector3.UnitZ;
    public Vector3 CameraUp = Vector3.UnitY;
    public float FieldOfView = 60f;
    public float NearClip = 0.3f;
    public float FarClip = 400f;
    public Color ClearColor = new(0.45f, 0.7f, 0.95f);
    public Color FogColor = Color.White;
    public float FogStart;
    public float FogEnd;

    public Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));
    public Color LightColor = Color.White;
    public float LightIntensity = 1f;
    public Color Ambient = new(0.45f, 0.45f, 0.5f);

    /// <summary>Shadow blobs under cars: centre, radius, darkness.</summary>
    public readonly List<(Vector3 Center, float Radius, float Alpha)> Shadows = [];

    public void Clear()
    {
        Opaque.Clear();
        Transparent.Clear();
        Particles.Clear();
        Shadows.Clear();
        Ui.Clear();
        HasCamera = false;
    }
}

/// <summary>Draws a frame. The desktop program implements it with Raylib; tests use <see cref="NullRenderer"/>.</summary>
public interface IRenderer : IDisposable
{
    void Render(RenderFrame frame);

    /// <summary>Draw calls of the last frame (the version panel shows them).</summary>
    int LastDrawCalls => 0;

    /// <summary>The mesh will not be drawn again: free what the renderer holds for it.</summary>
    void Release(Mesh mesh);

    /// <summary>
    /// Gets the frame's meshes ready to draw (uploads them) without drawing, for about
    /// <paramref name="budget"/>; true once all are ready. A renderer with nothing to prepare is always ready.
    /// </summary>
    bool Prepare(RenderFrame frame, TimeSpan budget) => true;
}

/// <summary>Draws nothing; counts what it was given, for tests and benchmarks.</summary>
public sealed class NullRenderer : IRenderer
{
    public int FramesRendered { get; private set; }

    public int LastDrawCount { get; private set; }

    public int LastUiCommandCount { get; private set; }

    public void Render(RenderFrame frame)
    {
        FramesRendered++;
        LastDrawCount = frame.Opaque.Count + frame.Transparent.Count;
        LastUiCommandCount = frame.Ui.Commands.Count;
    }

    public void Release(Mesh mesh)
    {
    }

    public void Dispose()
    {
    }
}

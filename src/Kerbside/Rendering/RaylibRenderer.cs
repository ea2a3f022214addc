using System.Numerics;
using System.Runtime.InteropServices;
using Kerbside.Desktop.Text;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Raylib_cs;
using EngineMesh = Kerbside.Engine.Rendering.Mesh;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// Draws the engine's frames with raylib: the street with one lit shader, blob shadows, see-through
/// surfaces back to front, particles, then the interface on top.
/// <para>
/// The game's frame is left-handed (x right, y up, z forward) and OpenGL's is right-handed, so everything
/// is drawn mirrored in x: model matrices, camera and light. The picture then shows the game's left as
/// left. A mirror also turns the engine's clockwise front faces clockwise on screen, while OpenGL keeps
/// counter-clockwise fronts, so the triangles go up with two of their corners swapped and back faces
/// are still culled.
/// </para>
/// </summary>
public sealed partial class RaylibRenderer : IRenderer
{
    private static readonly Matrix4x4 MirrorX = Matrix4x4.CreateScale(-1f, 1f, 1f);

    /// <summary>How many of the street's draws go out together (see <see cref="GpuFlush"/>).</summary>
    private const int DrawsPerSend = 10;

    private readonly SceneShader _shader = new();
    private readonly GpuMeshCache _meshes = new();
    private readonly UiPainter _ui;
    private float[] _sortKeys = new float[64];
    private int[] _sortOrder = new int[64];
    private string? _screenshotPath;
    private bool _disposed;

    public RaylibRenderer(UiFont font) => _ui = new UiPainter(font, new UiModelPainter(_shader, _meshes));

    /// <summary>Draw calls of the last frame: mesh parts, the shadow and particle batches, the interface's texture runs.</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Meshes of the last frame left out because they were outside the view.</summary>
    public int LastCulled { get; private set; }

    /// <summary>Meshes with a copy on the GPU now.</summary>
    public int GpuMeshCount => _meshes.Count;

    /// <summary>Whether the last requested screenshot was written; null while none was taken.</summary>
    public bool? ScreenshotSaved { get; private set; }

    /// <summary>The next drawn frame is also saved as a PNG file (its folder is created).</summary>
    public void RequestScreenshot(string path)
    {
        _screenshotPath = path;
        ScreenshotSaved = null;
    }

    public void Render(RenderFrame frame)
    {
        var calls = 0;
        Raylib.BeginDrawing();
        // cleared to the horizon's colour: the sky's shading above it is drawn with the scene
        Raylib.ClearBackground(UiPainter.ToRl((frame.HasCamera ? frame.FogColor : frame.ClearColor) with { A = 1f }));
        LastCulled = 0;
        // a screen whose background hides the whole window hides the street and all drawn before it
        var cover = frame.Ui.LastCover(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (frame.HasCamera && cover < 0)
        {
            calls += DrawSky(frame);
            calls += DrawScene(frame);
        }
        // the street's last pieces are filled in while the interface is set up
        GpuFlush.Send();
        calls += _ui.Draw(frame.Ui, Math.Max(0, cover));
        if (_screenshotPath is not null)
        {
            Capture(_screenshotPath);
            _screenshotPath = null;
        }
        Raylib.EndDrawing();
        _meshes.EndFrame();
        LastDrawCalls = calls;
    }

    public void Release(EngineMesh mesh) => _meshes.Release(mesh);

    public bool Prepare(RenderFrame frame, TimeSpan budget)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        return Upload(frame.Opaque) && Upload(frame.Transparent);

        bool Upload(List<DrawItem> items)
        {
            foreach (var item in items)
            {
                _meshes.Get(item.Mesh, out _, out _);
                if (clock.Elapsed >= budget)
                {
                    return false;
                }
            }
            return true;
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _meshes.Dispose();
        _shader.Dispose();
        _ui.Dispose();
        ReleaseShadowMesh();
        if (_shadowMaterial is { } shadowMaterial)
        {
            Raylib.UnloadMaterial(shadowMaterial);
        }
        if (_particleTexture.Id != 0)
        {
            Raylib.UnloadTexture(_particleTexture);
        }
    }

    private int DrawScene(RenderFrame frame)
    {
        var calls = 0;
        var eye = Mirror(frame.CameraPosition);
        var camera = CameraOf(frame);
        var near = Math.Max(0.01f, frame.NearClip);
        Rlgl.SetClipPlanes(near, Math.Max(near + 0.1f, frame.FarClip));
        var view = new ViewVolume(frame, Raylib.GetScreenWidth() / (float)Math.Max(1, Raylib.GetScreenHeight()));
        Raylib.BeginMode3D(camera);
        _shader.SetFrame(frame, Mirror(frame.LightDirection), eye);

        calls += DrawOpaque(frame, view);

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        if (frame.Shadows.Count > 0)
        {
            calls += DrawShadows(frame);
        }
        calls += DrawTransparent(frame, view);
        if (frame.Particles.Count > 0)
        {
            DrawParticles(frame);
            calls++;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        return calls;
    }

    private int DrawItem(in DrawItem item, in ViewVolume view)
    {
        var sight = See(item, view, out var parts, out var runs, out _);
        if (sight == Sight.Culled)
        {
            LastCulled++;
        }
        if (sight is Sight.Undrawable or Sight.Culled)
        {
            return 0;
        }
        _shader.SetMaterial(item.Material);
        // raylib's matrices are column-major: the transpose of System.Numerics' row-vector matrices.
        var model = Matrix4x4.Transpose(item.World * MirrorX);
        if (sight == Sight.Runs)
        {
            DrawRuns(parts[0], model, runs);
            return runs.Length;
        }
        foreach (var part in parts)
        {
            Raylib.DrawMesh(part, _shader.Material, model);
        }
        return parts.Length;
    }

    /// <summary>
    /// Solid meshes nearest first: what the near street covers fails the depth test before it is shaded,
    /// which matters most where the pixels are shaded on the processor.
    /// </summary>
    private int DrawOpaque(RenderFrame frame, in ViewVolume view) => DrawSorted(frame.Opaque, frame.CameraPosition, nearestFirst: true, view);

    /// <summary>See-through meshes farthest first, so that each blends over what lies behind it.</summary>
    private int DrawTransparent(RenderFrame frame, in ViewVolume view) => DrawSorted(frame.Transparent, frame.CameraPosition, nearestFirst: false, view);

    /// <summary>Draws the items in the order of their bounds' centres' distance from the camera.</summary>
    private int DrawSorted(List<DrawItem> list, Vector3 camera, bool nearestFirst, in ViewVolume view)
    {
        var items = CollectionsMarshal.AsSpan(list);
        if (items.IsEmpty)
        {
            return 0;
        }
        EnsureSortCapacity(items.Length);
        var sign = nearestFirst ? 1f : -1f;
        for (var i = 0; i < items.Length; i++)
        {
            var m = items[i].Mesh;
            var center = Vector3.Transform((m.BoundsMin + m.BoundsMax) * 0.5f, items[i].World);
            _sortKeys[i] = sign * Vector3.DistanceSquared(center, camera);
            _sortOrder[i] = i;
        }
        Array.Sort(_sortKeys, _sortOrder, 0, items.Length);
        var calls = 0;
        var sent = 0;
        for (var i = 0; i < items.Length; i++)
        {
            calls += DrawItem(in items[_sortOrder[i]], view);
            if (nearestFirst && calls - sent >= DrawsPerSend)
            {
                // the street in pieces: the near ones are filled in while the far ones are set up
                GpuFlush.Send();
                sent = calls;
            }
        }
        if (nearestFirst)
        {
            GpuFlush.Send();
        }
        return calls;
    }

    /// <summary>
    /// The sky behind the street: the city's sky colour at the top of the window, deepened a little, melting
    /// into its fog colour towards the horizon, so that the far end of the street fades into the sky it lies
    /// under. One draw call over the upper part of the window; the street is drawn over it.
    /// </summary>
    private static int DrawSky(RenderFrame frame)
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        var sky = frame.ClearColor with { A = 1f };
        var top = Kerbside.Engine.Core.Color.Lerp(sky, new Kerbside.Engine.Core.Color(sky.R * 0.72f, sky.G * 0.8f, sky.B * 0.95f), 0.6f);
        var horizon = frame.FogColor with { A = 1f };
        // only the upper part: below it the clear colour is the horizon already, and a software renderer
        // pays for every pixel drawn
        var band = (int)(h * 0.4f);
        Raylib.DrawRectangleGradientV(0, 0, w, band, UiPainter.ToRl(top), UiPainter.ToRl(horizon));
        return 1;
    }

    /// <summary>Camera-facing squares, back to front so that their alpha blends right.</summary>
    private void DrawParticles(RenderFrame frame)
    {
        var particles = CollectionsMarshal.AsSpan(frame.Particles);
        EnsureSortCapacity(particles.Length);
        for (var i = 0; i < particles.Length; i++)
        {
            _sortKeys[i] = -Vector3.DistanceSquared(particles[i].Position, frame.CameraPosition);
            _sortOrder[i] = i;
        }
        Array.Sort(_sortKeys, _sortOrder, 0, particles.Length);
        // In the mirrored space the camera's right is forward × up (right-handed).
        var forward = Mirror(frame.CameraForward);
        var up = Mirror(frame.CameraUp);
        var right = Vector3.Cross(forward, up);
        right = right.LengthSquared() > 1e-8f ? Vector3.Normalize(right) : Vector3.UnitX;
        up = Vector3.Normalize(Vector3.Cross(right, forward));
        Rlgl.DisableBackfaceCulling();
        // One texture for both looks, so that every particle stays in one batch: its left half is a soft
        // round puff, its right half plain white for the flat chips.
        var dots = ParticleTexture();
        Rlgl.SetTexture(dots.Id);
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[_sortOrder[i]];
            if (p.Size <= 0f || p.Color.A <= 0f)
            {
                continue;
            }
            var half = p.Size * 0.5f;
            var (sin, cos) = MathF.SinCos(p.Rotation * Mathf.Deg2Rad);
            var r = (right * cos + up * sin) * half;
            var u = (up * cos - right * sin) * half;
            var c = Mirror(p.Position);
            // The sort keys went along with the order: each is minus the squared distance.
            var distance = MathF.Sqrt(MathF.Max(0f, -_sortKeys[i]));
            var fogged = Kerbside.Engine.Core.Color.Lerp(p.Color, frame.FogColor with { A = p.Color.A }, FogAmount(frame, distance));
            var color = UiPainter.ToRl(fogged);
            if (p.Soft)
            {
                // a puff's soft rim takes up part of its square: drawn a little larger, it keeps its body
                r *= 1.35f;
                u *= 1.35f;
            }
            var (u0, u1) = p.Soft ? (0.02f, 0.48f) : (0.6f, 0.9f);
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            Corner(c - r - u, u0, 0.98f);
            Corner(c + r - u, u1, 0.98f);
            Corner(c + r + u, u1, 0.02f);
            Corner(c - r + u, u0, 0.02f);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);

        static void Corner(Vector3 p, float s, float t)
        {
            Rlgl.TexCoord2f(s, t);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
    }

    private Texture2D _particleTexture;

    /// <summary>The particles' texture, made on first use: a soft disc beside a white square.</summary>
    private Texture2D ParticleTexture()
    {
        if (_particleTexture.Id != 0)
        {
            return _particleTexture;
        }
        const int Side = 64;
        var image = Raylib.GenImageColor(Side * 2, Side, Raylib_cs.Color.White);
        for (var y = 0; y < Side; y++)
        {
            for (var x = 0; x < Side; x++)
            {
                var dx = (x + 0.5f - Side / 2f) / (Side / 2f);
                var dy = (y + 0.5f - Side / 2f) / (Side / 2f);
                var d = MathF.Sqrt(dx * dx + dy * dy);
                // full in the middle, fading smoothly to nothing at the rim
                var k = Math.Clamp((1f - d) / 0.55f, 0f, 1f);
                var a = (byte)(255f * k * k * (3f - 2f * k));
                Raylib.ImageDrawPixel(ref image, x, y, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, a));
            }
        }
        _particleTexture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(_particleTexture, TextureFilter.Bilinear);
        return _particleTexture;
    }

    /// <summary>The share of fog at a distance, as the scene shader works it out.</summary>
    private static float FogAmount(RenderFrame frame, float distance)
    {
        if (frame.FogEnd <= frame.FogStart)
        {
            return 0f;
        }
        var f = Math.Clamp((distance - frame.FogStart) / (frame.FogEnd - frame.FogStart), 0f, 1f);
        return f * f * (3f - 2f * f);
    }

    private void Capture(string path)
    {
        // Everything batched must reach the back buffer before it is read, and before the buffers swap.
        Rlgl.DrawRenderBatchActive();
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"screenshot: cannot create the folder of '{path}': {e.Message}");
            ScreenshotSaved = false;
            return;
        }
        var image = Raylib.LoadImageFromScreen();
        ScreenshotSaved = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (ScreenshotSaved == true)
        {
            Log.Info($"screenshot saved: {path}");
        }
        else
        {
            Log.Error($"screenshot: could not write '{path}'");
        }
    }

    private void EnsureSortCapacity(int n)
    {
        if (_sortKeys.Length < n)
        {
            var size = Math.Max(n, _sortKeys.Length * 2);
            _sortKeys = new float[size];
            _sortOrder = new int[size];
        }
    }

    private static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    /// <summary>The frame's camera, mirrored like everything drawn.</summary>
    private static Camera3D CameraOf(RenderFrame frame) => new()
    {
        Position = Mirror(frame.CameraPosition),
        Target = Mirror(frame.CameraPosition + frame.CameraForward),
        Up = Mirror(frame.CameraUp),
        FovY = Math.Clamp(frame.FieldOfView, 1f, 170f),
        Projection = Raylib_cs.CameraProjection.Perspective,
    };
}

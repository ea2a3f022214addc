using System.Numerics;
using System.Runtime.InteropServices;
using Kerbside.Engine.Rendering;
using Raylib_cs;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// The blob shadows: soft dark discs a hair above the ground, dark in the middle and fading to nothing at the
/// rim. The frame's discs are written into one mesh that stays on the graphics card and drawn with one call:
/// corner by corner through raylib's immediate mode they cost the processor a millisecond and more a frame.
/// </summary>
public sealed partial class RaylibRenderer
{
    private const int ShadowSegments = 24;

    /// <summary>The middle, then the inner ring at 55 % of the radius, then the rim.</summary>
    private const int ShadowCorners = 1 + 2 * ShadowSegments;

    private const int ShadowIndices = 9 * ShadowSegments;

    /// <summary>Discs in one draw: their corners must stay within 16-bit indices.</summary>
    private const int ShadowsPerDraw = 1024;

    private static readonly (float Cos, float Sin)[] ShadowCircle = MakeShadowCircle();

    private Raylib_cs.Mesh _shadowMesh;
    private Raylib_cs.Material? _shadowMaterial;
    private float[] _shadowPositions = [];
    private byte[] _shadowColors = [];
    private int _shadowCapacity;

    /// <summary>Draws the frame's shadows; returns the draw calls it took.</summary>
    private unsafe int DrawShadows(RenderFrame frame)
    {
        var shadows = CollectionsMarshal.AsSpan(frame.Shadows);
        var calls = 0;
        var n = 0;
        foreach (var (center, radius, alpha) in shadows)
        {
            if (radius <= 0f || alpha <= 0f)
            {
                continue;
            }
            if (n == ShadowsPerDraw)
            {
                calls += FlushShadows(n);
                n = 0;
            }
            EnsureShadowCapacity(n + 1);
            var c = Mirror(center) + new Vector3(0f, 0.03f, 0f);
            // Far shadows fade with the fog like the ground they lie on.
            var a = alpha * (1f - FogAmount(frame, Vector3.Distance(center, frame.CameraPosition)));
            var dark = GpuMeshCache.ToByte(a);
            var mid = GpuMeshCache.ToByte(a * 0.75f);
            var v = n * ShadowCorners;
            Corner(v, c, dark);
            for (var s = 0; s < ShadowSegments; s++)
            {
                var (cos, sin) = ShadowCircle[s];
                var d = new Vector3(cos * radius, 0f, sin * radius);
                Corner(v + 1 + s, c + d * 0.55f, mid);
                Corner(v + 1 + ShadowSegments + s, c + d, 0);
            }
            n++;
        }
        if (n > 0)
        {
            calls += FlushShadows(n);
        }
        return calls;

        void Corner(int at, Vector3 p, byte shade)
        {
            _shadowPositions[at * 3] = p.X;
            _shadowPositions[at * 3 + 1] = p.Y;
            _shadowPositions[at * 3 + 2] = p.Z;
            _shadowColors[at * 4 + 3] = shade;
        }
    }

    private unsafe int FlushShadows(int count)
    {
        var corners = count * ShadowCorners;
        fixed (float* p = _shadowPositions)
        fixed (byte* c = _shadowColors)
        {
            Raylib.UpdateMeshBuffer(_shadowMesh, 0, p, corners * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(_shadowMesh, 3, c, corners * 4, 0);
        }
        var mesh = _shadowMesh;
        mesh.VertexCount = corners;
        mesh.TriangleCount = count * ShadowIndices / 3;
        _shadowMaterial ??= Raylib.LoadMaterialDefault();
        // seen from above either way round: no culling
        Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(mesh, _shadowMaterial.Value, Matrix4x4.Identity);
        Rlgl.EnableBackfaceCulling();
        return 1;
    }

    /// <summary>Room for that many discs (at most one draw's worth) on both sides; the mesh is made again when it grows.</summary>
    private unsafe void EnsureShadowCapacity(int discs)
    {
        if (discs <= _shadowCapacity)
        {
            return;
        }
        var capacity = Math.Min(ShadowsPerDraw, Math.Max(64, Math.Max(discs, _shadowCapacity * 2)));
        ReleaseShadowMesh();
        _shadowPositions = new float[capacity * ShadowCorners * 3];
        _shadowColors = new byte[capacity * ShadowCorners * 4];
        var indices = (ushort*)NativeMemory.Alloc((nuint)(capacity * ShadowIndices), sizeof(ushort));
        for (var k = 0; k < capacity; k++)
        {
            var v = k * ShadowCorners;
            var at = k * ShadowIndices;
            for (var s = 0; s < ShadowSegments; s++)
            {
                var s1 = (s + 1) % ShadowSegments;
                var in0 = (ushort)(v + 1 + s);
                var in1 = (ushort)(v + 1 + s1);
                var out0 = (ushort)(v + 1 + ShadowSegments + s);
                var out1 = (ushort)(v + 1 + ShadowSegments + s1);
                // the inner disc, then the ring that fades out
                indices[at++] = (ushort)v;
                indices[at++] = in0;
                indices[at++] = in1;
                indices[at++] = in0;
                indices[at++] = out0;
                indices[at++] = out1;
                indices[at++] = in0;
                indices[at++] = out1;
                indices[at++] = in1;
            }
        }
        var m = new Raylib_cs.Mesh { VertexCount = capacity * ShadowCorners, TriangleCount = capacity * ShadowIndices / 3 };
        fixed (float* p = _shadowPositions)
        fixed (byte* c = _shadowColors)
        {
            m.Vertices = p;
            m.Colors = c;
            m.Indices = indices;
            Raylib.UploadMesh(ref m, true);
        }
        // the corners are managed arrays, sent again every frame; the indices stay, and raylib draws a mesh
        // as indexed only while it holds them
        m.Vertices = null;
        m.Colors = null;
        _shadowMesh = m;
        _shadowCapacity = capacity;
    }

    private unsafe void ReleaseShadowMesh()
    {
        if (_shadowCapacity == 0)
        {
            return;
        }
        var indices = _shadowMesh.Indices;
        _shadowMesh.Indices = null;
        Raylib.UnloadMesh(_shadowMesh);
        NativeMemory.Free(indices);
        _shadowMesh = default;
        _shadowCapacity = 0;
    }

    private static (float, float)[] MakeShadowCircle()
    {
        var circle = new (float, float)[ShadowSegments];
        for (var s = 0; s < ShadowSegments; s++)
        {
            var a = s * MathF.Tau / ShadowSegments;
            circle[s] = (MathF.Cos(a), MathF.Sin(a));
        }
        return circle;
    }
}

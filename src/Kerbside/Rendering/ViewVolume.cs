using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;

namespace Kerbside.Desktop.Rendering;

/// <summary>The camera's view pyramid in the game's own frame, for leaving out meshes that cannot be seen.</summary>
internal readonly struct ViewVolume
{
    private readonly Matrix4x4 _worldToCamera;
    private readonly float _tanX;
    private readonly float _tanY;
    private readonly float _secX;
    private readonly float _secY;
    private readonly float _near;
    private readonly float _far;
    private readonly bool _valid;

    public ViewVolume(RenderFrame frame, float aspect)
        : this(frame.CameraWorld, frame.FieldOfView, aspect, frame.NearClip, frame.FarClip)
    {
    }

    /// <param name="cameraWorld">The camera's place: it looks along its z, with y up.</param>
    /// <param name="fieldOfView">The vertical angle of view in degrees.</param>
    /// <param name="aspect">The window's width over its height.</param>
    public ViewVolume(Matrix4x4 cameraWorld, float fieldOfView, float aspect, float near, float far)
    {
        _valid = Matrix4x4.Invert(cameraWorld, out _worldToCamera);
        _tanY = MathF.Tan(Math.Clamp(fieldOfView, 1f, 170f) * 0.5f * Mathf.Deg2Rad);
        _tanX = _tanY * aspect;
        _secY = MathF.Sqrt(1 + _tanY * _tanY);
        _secX = MathF.Sqrt(1 + _tanX * _tanX);
        _near = near;
        _far = far;
    }

    public bool MayContain(Vector3 boundsMin, Vector3 boundsMax, Matrix4x4 world)
    {
        if (!_valid)
        {
            return true;
        }
        var center = Vector3.Transform((boundsMin + boundsMax) * 0.5f, world);
        var scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(), MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
        var radius = (boundsMax - boundsMin).Length() * 0.5f * scale;
        var p = Vector3.Transform(center, _worldToCamera);
        if (p.Z < _near - radius || p.Z > _far + radius)
        {
            return false;
        }
        return MathF.Abs(p.X) <= p.Z * _tanX + radius * _secX && MathF.Abs(p.Y) <= p.Z * _tanY + radius * _secY;
    }

    public const int SideCount = 6;

    /// <summary>
    /// The view's six sides as planes in the space of a mesh placed by <paramref name="world"/>, each positive
    /// on the inside; false when there is no view to test against.
    /// </summary>
    public bool SidesIn(Matrix4x4 world, Span<Vector4> sides)
    {
        if (!_valid)
        {
            return false;
        }
        // in the camera's space (x right, y up, z forward) ...
        sides[0] = new Vector4(0f, 0f, 1f, -_near);
        sides[1] = new Vector4(0f, 0f, -1f, _far);
        sides[2] = new Vector4(1f, 0f, _tanX, 0f);
        sides[3] = new Vector4(-1f, 0f, _tanX, 0f);
        sides[4] = new Vector4(0f, 1f, _tanY, 0f);
        sides[5] = new Vector4(0f, -1f, _tanY, 0f);
        // ... taken back through the mesh-to-camera matrix: a plane's value at a point stays the same
        var toCamera = Matrix4x4.Transpose(world * _worldToCamera);
        for (var i = 0; i < SideCount; i++)
        {
            sides[i] = Vector4.Transform(sides[i], toCamera);
        }
        return true;
    }

    /// <summary>
    /// Whether any of the box (in the space of a mesh placed by <paramref name="world"/>) may be in view: a
    /// closer test than the sphere of <see cref="MayContain"/> for long and flat meshes.
    /// </summary>
    public bool MayContainBox(Vector3 boundsMin, Vector3 boundsMax, Matrix4x4 world)
    {
        Span<Vector4> sides = stackalloc Vector4[SideCount];
        return !SidesIn(world, sides) || MayContainBox(sides, boundsMin, boundsMax);
    }

    /// <summary>Whether any of the box may be in view: false only when it lies wholly beyond one of the sides.</summary>
    public static bool MayContainBox(ReadOnlySpan<Vector4> sides, Vector3 boundsMin, Vector3 boundsMax)
    {
        var centre = (boundsMin + boundsMax) * 0.5f;
        var half = (boundsMax - boundsMin) * 0.5f;
        foreach (var s in sides)
        {
            var n = new Vector3(s.X, s.Y, s.Z);
            if (Vector3.Dot(n, centre) + s.W + Vector3.Dot(Vector3.Abs(n), half) < 0f)
            {
                return false;
            }
        }
        return true;
    }
}

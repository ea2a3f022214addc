using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;

namespace Kerbside.Engine.UI;

/// <summary>
/// One 3D model drawn as an item of the interface, in its place in the interface's back-to-front order. The
/// model lies in its element's own space: x right and y up in canvas units from the element's centre, z into
/// the screen. A small fixed camera stands <see cref="EyeDistance"/> in front of the element's plane and looks
/// straight at it, so that the plane z = 0 lands exactly on the element's rectangle on screen, nearer parts a
/// little bigger. The renderer clears the depth under <see cref="ScreenBounds"/> before it draws the model, so
/// models never cut into the street behind the interface or into each other.
/// </summary>
public struct UiModelDraw
{
    /// <summary>The element's plane (canvas units from its centre, y up) to window pixels (y down).</summary>
    public Matrix3x2 ToScreen;

    /// <summary>How far in front of the element's plane the eye stands, in the same units.</summary>
    public float EyeDistance;

    /// <summary>Where the light shines to, in the element's space (x right, y up, z into the screen).</summary>
    public Vector3 LightDirection;

    public Color LightColor;

    public Color Ambient;

    /// <summary>Multiplies the model's colours; its alpha fades the whole model as one picture.</summary>
    public Color Tint;

    /// <summary>The model's meshes: <see cref="PartCount"/> items from <see cref="PartStart"/> in <see cref="UiDrawList.ModelParts"/>, their matrices to the element's space.</summary>
    public int PartStart;

    public int PartCount;

    /// <summary>The window box the model covers.</summary>
    public RectF ScreenBounds;

    /// <summary>The element is flipped on screen (a negative scale): its triangles then face the other way.</summary>
    public readonly bool Mirrored => ToScreen.M11 * ToScreen.M22 - ToScreen.M12 * ToScreen.M21 > 0f;

    /// <summary>Nearest and farthest drawn distance from the eye, as shares of <see cref="EyeDistance"/>.</summary>
    public const float NearShare = 0.1f;

    public const float FarShare = 10f;

    /// <summary>Where a point of the element's space lands in the window (pixels); false behind the eye.</summary>
    public readonly bool Project(Vector3 p, out Vector2 screen)
    {
        var w = p.Z + EyeDistance;
        if (w <= EyeDistance * NearShare)
        {
            screen = default;
            return false;
        }
        screen = Vector2.Transform(new Vector2(p.X, p.Y) * (EyeDistance / w), ToScreen);
        return true;
    }

    /// <summary>
    /// The element's space to clip space for a window of this size (row vectors: clip = (x, y, z, 1) × M), with
    /// x and y of the result over w the normalised window position, y up, and the depth from the eye's near to far.
    /// </summary>
    public readonly Matrix4x4 ClipMatrix(Vector2 window)
    {
        var d = EyeDistance;
        var sx = 2f / MathF.Max(1f, window.X);
        var sy = 2f / MathF.Max(1f, window.Y);
        var m = ToScreen;
        var kx = m.M31 * sx - 1f;
        var ky = 1f - m.M32 * sy;
        var n = d * NearShare;
        var f = d * FarShare;
        var zz = (f + n) / (f - n);
        var zw = -2f * f * n / (f - n);
        return new Matrix4x4(
            d * m.M11 * sx, -d * m.M12 * sy, 0f, 0f,
            d * m.M21 * sx, -d * m.M22 * sy, 0f, 0f,
            kx, ky, zz, 1f,
            kx * d, ky * d, zz * d + zw, d);
    }
}

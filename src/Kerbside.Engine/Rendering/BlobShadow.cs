using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Scenes;

namespace Kerbside.Engine.Rendering;

/// <summary>
/// A soft dark disc on the road under a car: cheap, and it grounds the car better than no shadow at
/// all. The renderer draws it from <see cref="RenderFrame.Shadows"/>.
/// </summary>
public sealed class BlobShadow : Component, IRenderContributor
{
    /// <summary>Disc radius, grown by the object's larger horizontal scale.</summary>
    public float Radius { get; set; } = 1.2f;

    /// <summary>Darkness at the centre, 0 to 1.</summary>
    public float Alpha { get; set; } = 0.45f;

    /// <summary>World height of the surface the shadow lies on (the road).</summary>
    public float GroundHeight { get; set; }

    /// <summary>Shift from the object's position in its own frame (a car's centre is not its pivot).</summary>
    public Vector3 Offset { get; set; }

    /// <summary>Height above the ground at which the shadow has faded out (a car thrown up by a crash); 0 never fades.</summary>
    public float FadeHeight { get; set; }

    public void Contribute(RenderFrame frame, App app)
    {
        var p = Transform.Position + Vector3.Transform(Offset, Transform.Rotation);
        var fade = 1f;
        if (FadeHeight > 0f)
        {
            fade = Mathf.Clamp01(1f - (p.Y - GroundHeight) / FadeHeight);
        }
        var alpha = Mathf.Clamp01(Alpha) * fade;
        var scale = Vector3.Abs(Transform.LossyScale);
        var radius = Radius * MathF.Max(scale.X, scale.Z);
        if (alpha <= 0f || radius <= 0f)
        {
            return;
        }
        frame.Shadows.Add((new Vector3(p.X, GroundHeight, p.Z), radius, alpha));
    }
}

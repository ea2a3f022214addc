using Kerbside.Engine.Core;
using Kerbside.Engine.Scenes;

namespace Kerbside.Engine.Rendering;

/// <summary>A perspective camera; the one marked main draws the scene.</summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 400f;

    public Color ClearColor { get; set; } = new(0.45f, 0.7f, 0.95f);

    /// <summary>Bit mask of the layers this camera draws.</summary>
    public int CullingMask { get; set; } = ~0;

    public bool IsMain { get; set; } = true;

    /// <summary>Distance fog colour and range; a fog end of 0 turns fog off.</summary>
    public Color FogColor { get; set; } = new(0.75f, 0.85f, 0.95f);

    public float FogStart { get; set; } = 60f;

    public float FogEnd { get; set; }

    /// <summary>The scene's main camera, or none.</summary>
    public static Camera? MainOf(Scene scene)
    {
        // Runs every drawn frame: walk the objects rather than gather a list.
        var objects = scene.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy)
            {
                continue;
            }
            var comps = o.Components;
            for (var j = 0; j < comps.Count; j++)
            {
                if (comps[j] is Camera { IsMain: true, Enabled: true } c && !c.IsDestroyed)
                {
                    return c;
                }
            }
        }
        return null;
    }
}

/// <summary>The scene's one directional light (the sun) and its ambient light.</summary>
public sealed class DirectionalLight : Component
{
    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    public Color Ambient { get; set; } = new(0.45f, 0.45f, 0.5f);
}

public static class CameraProjection
{
    /// <summary>
    /// A scene point in the camera's viewport: x and y from 0 to 1 (origin bottom-left), z the
    /// distance in front of the camera (negative behind it).
    /// </summary>
    public static System.Numerics.Vector3 WorldToViewportPoint(this Camera camera, System.Numerics.Vector3 world, float aspect)
    {
        var local = camera.Transform.InverseTransformPoint(world);
        var tan = MathF.Tan(camera.FieldOfView * 0.5f * Mathf.Deg2Rad);
        if (MathF.Abs(local.Z) < 1e-6f)
        {
            local.Z = 1e-6f;
        }
        var x = 0.5f + local.X / (local.Z * tan * aspect) * 0.5f;
        var y = 0.5f + local.Y / (local.Z * tan) * 0.5f;
        return new System.Numerics.Vector3(x, y, local.Z);
    }
}

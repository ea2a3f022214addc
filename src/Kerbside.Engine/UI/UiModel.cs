using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;

namespace Kerbside.Engine.UI;

/// <summary>
/// Draws the 3D meshes of the objects under it (objects without an interface rectangle, such as a car model
/// under a garage cell) as one item of the interface: in the draw order of its canvas, moved, turned, scaled
/// and faded with its rectangle and canvas groups, and clipped by a scrolling list's clip, under its own light
/// and a small fixed camera (see <see cref="UiModelDraw"/>). The objects under it are moved to the
/// <see cref="RenderLayers.Interface"/> layer, so the scene's camera leaves them alone.
/// <para>
/// Their space: x right and y up in canvas units from the rectangle's centre, z into the screen; with a
/// <see cref="ReferenceSize"/> the model is authored for a square of that side and grows with the rectangle.
/// </para>
/// </summary>
public sealed class UiModel : UiGraphic
{
    private float _fieldOfView = 20f;

    public UiModel() => RaycastTarget = false;

    /// <summary>The camera's view angle across the rectangle's shorter side, in degrees: small is flat, large is deep.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = float.IsNaN(value) ? 20f : Math.Clamp(value, 1f, 120f);
    }

    /// <summary>When above 0, the side of the square the model is authored for; it scales with the rectangle's shorter side.</summary>
    public float ReferenceSize { get; set; }

    /// <summary>Where the light shines to, in the element's space (x right, y up, z into the screen).</summary>
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(0.45f, -0.6f, 0.65f));

    public Color LightColor { get; set; } = new(0.95f, 0.93f, 0.88f);

    public Color Ambient { get; set; } = new(0.52f, 0.54f, 0.6f);

    /// <summary>Degrees per second (real time) that every object directly under this one turns about its own <see cref="SpinAxis"/>: a turntable under its pose.</summary>
    public float SpinSpeed { get; set; }

    /// <summary>The turn now, in degrees.</summary>
    public float SpinAngle { get; set; }

    public Vector3 SpinAxis { get; set; } = Vector3.UnitY;

    protected override void Update()
    {
        if (SpinSpeed != 0f)
        {
            SpinAngle = (SpinAngle + SpinSpeed * Time.UnscaledDeltaTime) % 360f;
        }
    }

    protected internal override void Paint(UiDrawContext painter)
    {
        var size = painter.Size;
        var side = MathF.Min(size.X, size.Y);
        var tint = TintedColor;
        var alpha = tint.A * painter.Alpha;
        if (side <= 0f || alpha <= 0f)
        {
            return;
        }
        var list = painter.List;
        var start = list.ModelParts.Count;
        var fit = ReferenceSize > 0f ? side / ReferenceSize : 1f;
        var center = painter.Min + size / 2f;
        var root = Matrix4x4.CreateScale(fit);
        var spin = SpinAngle != 0f && SpinAxis.LengthSquared() > 1e-8f
            ? Matrix4x4.CreateFromAxisAngle(Vector3.Normalize(SpinAxis), SpinAngle * Mathf.Deg2Rad)
            : Matrix4x4.Identity;
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (IsModelObject(child.GameObject))
            {
                Collect(child, spin * LocalMatrix(child) * root, list.ModelParts);
            }
        }
        var count = list.ModelParts.Count - start;
        if (count == 0)
        {
            return;
        }
        var draw = new UiModelDraw
        {
            ToScreen = Matrix3x2.CreateTranslation(center) * painter.ToScreenMatrix,
            EyeDistance = side / (2f * MathF.Tan(_fieldOfView * 0.5f * Mathf.Deg2Rad)),
            LightDirection = LightDirection,
            LightColor = LightColor,
            Ambient = Ambient,
            Tint = tint with { A = alpha },
            PartStart = start,
            PartCount = count,
        };
        if (!Bounds(in draw, list, out draw.ScreenBounds) || (Rect.LaidHasClip && !Overlaps(draw.ScreenBounds, Rect.LaidClip)))
        {
            list.ModelParts.RemoveRange(start, count);
            return;
        }
        painter.Model(in draw);
    }

    /// <summary>An object of the model: shown, not destroyed, and not part of the interface tree.</summary>
    private static bool IsModelObject(GameObject go) => go.ActiveSelf && !go.IsDestroyed && go.GetComponent<UiRect>() is null;

    private static void Collect(Transform t, in Matrix4x4 toElement, List<DrawItem> parts)
    {
        var go = t.GameObject;
        if (go.Layer != RenderLayers.Interface)
        {
            go.Layer = RenderLayers.Interface;
        }
        var comps = go.Components;
        for (var j = 0; j < comps.Count; j++)
        {
            if (comps[j] is MeshRenderer { Enabled: true, Mesh: { } mesh, Material: { } material } r && !r.IsDestroyed)
            {
                parts.Add(new DrawItem { Mesh = mesh, Material = material, World = toElement, Layer = RenderLayers.Interface });
            }
        }
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (IsModelObject(child.GameObject))
            {
                Collect(child, LocalMatrix(child) * toElement, parts);
            }
        }
    }

    private static Matrix4x4 LocalMatrix(Transform t)
    {
        var m = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation);
        m.Translation = t.LocalPosition;
        return m;
    }

    /// <summary>The window box around the projected corners of every part's bounds.</summary>
    private static bool Bounds(in UiModelDraw draw, UiDrawList list, out RectF box)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = draw.PartStart; i < draw.PartStart + draw.PartCount; i++)
        {
            var part = list.ModelParts[i];
            var lo = part.Mesh.BoundsMin;
            var hi = part.Mesh.BoundsMax;
            for (var c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? lo.X : hi.X, (c & 2) == 0 ? lo.Y : hi.Y, (c & 4) == 0 ? lo.Z : hi.Z);
                if (!draw.Project(Vector3.Transform(corner, part.World), out var p))
                {
                    // a part reaches behind the eye: take the whole window
                    box = new RectF(-1e5f, -1e5f, 2e5f, 2e5f);
                    return true;
                }
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        }
        box = new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        return max.X > min.X && max.Y > min.Y;
    }

    private static bool Overlaps(RectF a, RectF b) => a.X <= b.Right && a.Right >= b.X && a.Y <= b.Bottom && a.Bottom >= b.Y;
}

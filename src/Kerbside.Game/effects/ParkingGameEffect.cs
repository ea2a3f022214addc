using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Tweening;

namespace Kerbside.Game.Effects;

/// <summary>
/// The highlight of a counted park: a glowing frame on the road around the parked car that pops in, glitters
/// and fades. Its length follows "_SizeY", which the park sets to the car's box length × 0.4: the frame spans
/// the car with a margin at both ends, so a long car gets a long frame. The frame's mesh is rewritten in place
/// when the size changes; pooled, the three park effects of a run are shown again and again.
/// </summary>
public sealed class ParkingGameEffect : GameEffect
{
    /// <summary>The look value the park sets: the length of the highlighted spot.</summary>
    public const string SizeYProperty = "_SizeY";

    /// <summary>Street units of car length per unit of "_SizeY" (the inverse of the park's factor 0.4).</summary>
    public const float LengthPerSizeY = 2.5f;

    /// <summary>The frame's reach beyond each end of the car.</summary>
    public float margin = 0.4f;

    /// <summary>The frame's width across the car.</summary>
    public float width = 1.5f;

    /// <summary>The width of the frame's rim.</summary>
    public float rim = 0.13f;

    /// <summary>Opacity of the frame's inside, relative to its rim.</summary>
    public float fillAlpha = 0.3f;

    /// <summary>The frame's colour; its material fades it.</summary>
    public Color color = Color.White;

    /// <summary>The frame on the road.</summary>
    public MeshRenderer? highlight;

    /// <summary>Particles that rise from the frame (their emitter box follows the frame's size).</summary>
    public ParticleSystem? glitter;

    private float _sizeY = 0.6f;

    public ParkingGameEffect() => lifetime = 1.25f;

    /// <summary>The value of "_SizeY"; the frame's length is <see cref="Length"/>.</summary>
    public float SizeY
    {
        get => _sizeY;
        set
        {
            _sizeY = float.IsFinite(value) ? MathF.Max(value, 0f) : 0f;
            Rebuild();
        }
    }

    /// <summary>The frame's length along the car, in street units.</summary>
    public float Length => _sizeY * LengthPerSizeY + 2f * margin;

    public override void SetFloat(string property, float value)
    {
        if (property == SizeYProperty)
        {
            SizeY = value;
        }
    }

    /// <summary>The frame's scale and opacity at a share <paramref name="t"/> of the show.</summary>
    public static (float Scale, float Alpha) Animate(float t)
    {
        t = Mathf.Clamp01(t);
        // It lands from a little larger onto the car, then fades out over the last 40 %.
        var scale = 1.35f - 0.35f * Easing.Evaluate(Ease.OutBack, t / 0.3f, 2.5f, float.NaN);
        var alpha = t < 0.08f ? t / 0.08f : t <= 0.6f ? 1f : 1f - Easing.Evaluate(Ease.InQuad, (t - 0.6f) / 0.4f);
        return (scale, alpha);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Look();
    }

    protected override void LateUpdate() => Look();

    private void Look()
    {
        if (highlight is null)
        {
            return;
        }
        var (scale, alpha) = Animate(NormalizedTime);
        highlight.Transform.LocalScale = new Vector3(scale, 1f, scale);
        if (highlight.Material is { } material)
        {
            material.Color = color.WithAlpha(color.A * alpha);
        }
    }

    /// <summary>Writes the frame for the current size into the highlight's mesh (made once, then rewritten).</summary>
    private void Rebuild()
    {
        if (highlight is null)
        {
            return;
        }
        var mesh = highlight.Mesh;
        if (mesh is null || mesh.Vertices.Length != 12)
        {
            // Rewritten at every park that changes the car: refilled in place like a trail.
            mesh = new Mesh("ParkHighlight")
            {
                Dynamic = true,
                Vertices = new Vector3[12],
                Normals = new Vector3[12],
                Colors = new Color[12],
                Triangles = new int[30],
            };
            Array.Fill(mesh.Normals, Vector3.UnitY);
            highlight.Mesh = mesh;
        }
        var hx = width * 0.5f;
        var hz = Length * 0.5f;
        var r = MathF.Min(rim, MathF.Min(hx, hz));
        var v = mesh.Vertices;
        var c = mesh.Colors;
        // Outer corners 0-3 and inner corners 4-7, round the frame; the inside is 8-11.
        Corners(v, 0, hx, hz);
        Corners(v, 4, hx - r, hz - r);
        Corners(v, 8, hx - r, hz - r);
        for (var i = 0; i < 8; i++)
        {
            c[i] = Color.White;
        }
        for (var i = 8; i < 12; i++)
        {
            c[i] = Color.White.WithAlpha(fillAlpha);
        }
        var t = mesh.Triangles;
        var k = 0;
        for (var side = 0; side < 4; side++)
        {
            var next = (side + 1) % 4;
            UpQuad(t, ref k, v, side, next, 4 + next, 4 + side);
        }
        UpQuad(t, ref k, v, 8, 9, 10, 11);
        mesh.MarkChanged();
        if (glitter is not null)
        {
            glitter.Shape.BoxSize = new Vector3(width, Length, 0.05f);
        }
    }

    private static void Corners(Vector3[] v, int at, float hx, float hz)
    {
        v[at] = new Vector3(-hx, 0f, -hz);
        v[at + 1] = new Vector3(-hx, 0f, hz);
        v[at + 2] = new Vector3(hx, 0f, hz);
        v[at + 3] = new Vector3(hx, 0f, -hz);
    }

    /// <summary>A quad of two triangles wound to face up (the frame is seen from above).</summary>
    internal static void UpQuad(int[] triangles, ref int k, Vector3[] v, int a, int b, int c, int d)
    {
        var up = Vector3.Cross(v[b] - v[a], v[c] - v[a]).Y >= 0f;
        triangles[k++] = a;
        triangles[k++] = up ? b : c;
        triangles[k++] = up ? c : b;
        triangles[k++] = a;
        triangles[k++] = up ? c : d;
        triangles[k++] = up ? d : c;
    }
}

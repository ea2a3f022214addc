using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;
using Kerbside.Game.Core;
using Kerbside.Game.Effects;

namespace Kerbside.Game.Street;

/// <summary>
/// The spot record's art: its painted lines (one mesh per kerb, so that the line along the road always
/// faces the traffic lane), the missed-spot marker and the tutorial arrow.
/// </summary>
public static class SpotArt
{
    /// <summary>Half the width of a painted bay across the street.</summary>
    public const float BayHalfWidth = 0.66f;

    public const float LineWidth = 0.09f;

    /// <summary>Paint sits a hair above the asphalt so that it never flickers against it.</summary>
    public const float PaintHeight = 0.012f;

    private static readonly Dictionary<float, (Mesh Left, Mesh Right)> LineMeshes = [];

    // shared by every game in the process: one caller at a time
    private static readonly Lock CacheGate = new();
    private static Mesh? _markerMesh;
    private static Mesh? _arrowOutline;
    private static Mesh? _arrowFill;
    private static Mesh? _arrowGlow;
    private static readonly Material MarkerMaterial = new("missed spot", Color.White) { Unlit = true };
    private static readonly Material ArrowOutlineMaterial = new("tutorial arrow outline", Color.White) { Unlit = true };
    private static readonly Material ArrowGlowMaterial = new("tutorial arrow glow", new Color(1f, 1f, 1f, 0.35f)) { Unlit = true, Transparent = true };

    /// <summary>The material of the tutorial arrow's fill; it takes the colour of the location's road.</summary>
    public static readonly Material ArrowFillMaterial = new("tutorial arrow", Color.White) { Unlit = true };

    /// <summary>The tutorial arrow's template for the resource registry.</summary>
    public static readonly EffectTemplate TutorialArrow = new("parkingTutorialArrow", BuildTutorialArrow);

    /// <summary>The lines of a bay of length <paramref name="length"/> on the right kerb (left: mirrored).</summary>
    public static Mesh SpotLines(float length, bool left)
    {
        (Mesh Left, Mesh Right) pair;
        lock (CacheGate)
        {
            if (!LineMeshes.TryGetValue(length, out pair))
            {
                pair = (BuildLines(length, -1f), BuildLines(length, 1f));
                LineMeshes[length] = pair;
            }
        }
        return left ? pair.Left : pair.Right;
    }

    private static Mesh BuildLines(float length, float side)
    {
        // On the right kerb the lane is toward −x; the long line runs along the lane's edge of the bay.
        var mb = new MeshBuilder(64);
        var inner = -side * BayHalfWidth;
        var half = length * 0.5f;
        mb.AddPlane(new Vector3(inner, PaintHeight, 0), new Vector2(LineWidth, length + LineWidth));
        mb.AddPlane(new Vector3(0, PaintHeight, half), new Vector2(BayHalfWidth * 2f, LineWidth));
        mb.AddPlane(new Vector3(0, PaintHeight, -half), new Vector2(BayHalfWidth * 2f, LineWidth));
        return mb.ToMesh("spot lines");
    }

    /// <summary>A new spot record (the `parkingSpot` template): lines, cross-line markers and the missed-spot marker.</summary>
    public static ParkingSpot CreateParkingSpot(Transform parent)
    {
        var go = new GameObject("ParkingSpot", parent);
        var lines = new GameObject("ParkingLines", go.Transform);
        var r = lines.AddComponent<MeshRenderer>();
        r.Mesh = SpotLines(Var.parkingSpotSize, left: false);
        r.Material = The.world?.parkingLineMat ?? StreetMaterials.VertexLit;
        r.CastShadow = false;
        // The cross lines are part of the one lines mesh; these mark where they are painted.
        var front = new GameObject("ParkingLineFront", lines.Transform);
        var back = new GameObject("ParkingLineBack", lines.Transform);
        var marker = new GameObject("MissedMarker", go.Transform);
        marker.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        var mr = marker.AddComponent<MeshRenderer>();
        mr.Mesh = _markerMesh ??= BuildMarker();
        mr.Material = MarkerMaterial;
        mr.CastShadow = false;
        marker.AddComponent<MissedSpotMarker>();
        var spot = new ParkingSpot
        {
            parkingLines = lines,
            parkingLineFront = front.Transform,
            parkingLineBack = back.Transform,
            anim = marker,
        };
        go.AddComponent(spot);
        go.AddComponent(new SpotLineSide { lines = r });
        return spot;
    }

    private static Mesh BuildMarker()
    {
        // A red warning disc with a white exclamation mark, facing the camera behind the car (−z).
        var mb = new MeshBuilder(128);
        mb.Color = new Color(0.93f, 0.2f, 0.18f);
        mb.AddDisc(new Vector3(0, 0, 0), -Vector3.UnitZ, 0.42f, 20);
        mb.AddDisc(new Vector3(0, 0, 0.001f), Vector3.UnitZ, 0.42f, 20);
        mb.Color = Color.White;
        mb.AddBox(new Vector3(0, 0.07f, -0.02f), new Vector3(0.1f, 0.36f, 0.02f));
        mb.AddBox(new Vector3(0, -0.24f, -0.02f), new Vector3(0.1f, 0.1f, 0.02f));
        return mb.ToMesh("missed spot marker");
    }

    /// <summary>
    /// Puts a tutorial arrow over the spot: its fill takes the colour of the location's road, and it is
    /// mirrored on the left kerb so that it always points into the spot.
    /// </summary>
    public static void AttachTutorialArrow(ParkingSpot spot, WorldEnvironment? env)
    {
        var template = The.resources?.templates.parkingTutorialArrow ?? TutorialArrow;
        var arrow = template.Instantiate(spot.Scene, spot.Transform.Position, Quaternion.Identity, spot.Transform);
        spot.tutorialObject = arrow;
        try
        {
            var fill = arrow.Transform.GetChild(1).GameObject.GetComponentInChildren<MeshRenderer>(includeInactive: true)!;
            fill.Material!.Color = env!.roadMaterial!.Color;
        }
        catch (Exception e) when (e is NullReferenceException or ArgumentOutOfRangeException)
        {
            Log.Error("UNABLE TO ASSING TUTORIAL ARROW MATERIAL");
        }
        arrow.Transform.LocalScale = new Vector3(spot.Transform.Position.X < 0 ? -1f : 1f, 1f, 1f);
    }

    private static GameObject BuildTutorialArrow(Scene scene)
    {
        var root = new GameObject(scene, "TutorialArrow");
        root.AddComponent<TutorialArrowBob>();
        Part(root, "Outline", _arrowOutline ??= BuildArrow(1.0f, Color.White), ArrowOutlineMaterial, 0.03f);
        Part(root, "Arrow", _arrowFill ??= BuildArrow(0.78f, Color.White), ArrowFillMaterial, 0.036f);
        Part(root, "Glow", _arrowGlow ??= BuildGlow(), ArrowGlowMaterial, 0.02f);
        return root;
    }

    private static void Part(GameObject root, string name, Mesh mesh, Material material, float height)
    {
        var o = new GameObject(name, root.Transform);
        o.Transform.LocalPosition = new Vector3(0, height, 0);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.CastShadow = false;
    }

    /// <summary>A flat chevron arrow pointing from the lane into a right-kerb spot (+x), painted on both faces.</summary>
    private static Mesh BuildArrow(float scale, Color color)
    {
        var mb = new MeshBuilder(64) { Color = color };
        ReadOnlySpan<Vector2> shape =
        [
            new(-0.55f, -0.18f), new(0.05f, -0.18f), new(0.05f, -0.45f), new(0.6f, 0f),
            new(0.05f, 0.45f), new(0.05f, 0.18f), new(-0.55f, 0.18f),
        ];
        // Two convex parts, each facing up and down, so that a mirrored arrow still shows.
        ReadOnlySpan<int> shaft = [0, 6, 5, 1];
        ReadOnlySpan<int> head = [2, 1, 5, 4, 3];
        Span<Vector3> upBuffer = stackalloc Vector3[8];
        Span<Vector3> downBuffer = stackalloc Vector3[8];
        foreach (var part in new[] { shaft.ToArray(), head.ToArray() })
        {
            var up = upBuffer[..part.Length];
            var down = downBuffer[..part.Length];
            for (var i = 0; i < part.Length; i++)
            {
                var p = shape[part[i]] * scale;
                up[i] = new Vector3(p.X - 0.62f * (1f - scale), 0, p.Y);
                down[part.Length - 1 - i] = up[i];
            }
            mb.AddPolygon(up);
            mb.AddPolygon(down);
        }
        return mb.ToMesh("tutorial arrow");
    }

    private static Mesh BuildGlow()
    {
        var mb = new MeshBuilder(64) { Color = Color.White };
        mb.AddDisc(Vector3.Zero, Vector3.UnitY, 0.9f, 24);
        mb.AddDisc(Vector3.Zero, -Vector3.UnitY, 0.9f, 24);
        return mb.ToMesh("tutorial arrow glow");
    }
}

/// <summary>
/// Shows a spot record's lines on the side of the lane, whichever kerb the record is placed on: the
/// record is moved into place before it is shown.
/// </summary>
public sealed class SpotLineSide : Component
{
    public MeshRenderer? lines;

    protected override void OnEnable()
    {
        if (lines is not null)
        {
            lines.Mesh = SpotArt.SpotLines(Var.parkingSpotSize, left: Transform.Position.X < 0);
        }
    }
}

/// <summary>The missed-spot marker pops up when shown and then bobs over the spot.</summary>
public sealed class MissedSpotMarker : Component
{
    private float _t;

    protected override void OnEnable() => _t = 0f;

    protected override void LateUpdate()
    {
        _t += Time.DeltaTime;
        var curves = StreetCurves.Current;
        var s = curves.missedSpotPop.Evaluate(_t);
        Transform.LocalScale = new Vector3(s, s, s);
        Transform.LocalPosition = new Vector3(0, 1.6f + curves.missedSpotBob.Evaluate(_t % curves.missedSpotBob.EndTime.OrOne()), 0);
    }
}

/// <summary>The tutorial arrow rocks toward the spot, inviting the player in.</summary>
public sealed class TutorialArrowBob : Component
{
    private float _t;

    protected override void LateUpdate()
    {
        _t += Time.UnscaledDeltaTime;
        var curve = StreetCurves.Current.tutorialArrowNudge;
        var x = curve.Evaluate(_t % curve.EndTime.OrOne());
        for (var i = 0; i < Transform.ChildCount && i < 2; i++)
        {
            var c = Transform.GetChild(i);
            c.LocalPosition = c.LocalPosition with { X = x };
        }
    }
}

internal static class FloatExtensions
{
    /// <summary>The value, or 1 when it is not positive (a curve's length as a loop period).</summary>
    public static float OrOne(this float v) => v > 0f ? v : 1f;
}

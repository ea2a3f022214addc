using System.Numerics;

namespace Kerbside.Icon;

/// <summary>
/// The game's icon: a red car seen from above, just drifted in to the kerb of a grey street, its skid marks behind
/// it, in the colours of the game's streets and buttons. Small sizes leave out what would only blur at that size.
/// </summary>
internal static class IconArt
{
    /// <summary>The sizes the icon is kept in, in pixels: the window, the desktop and the packages take theirs from these.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    private static readonly Rgba AsphaltTop = new(0.46f, 0.48f, 0.55f);
    private static readonly Rgba AsphaltBottom = new(0.35f, 0.37f, 0.43f);
    private static readonly Rgba Paving = new(0.88f, 0.86f, 0.83f);
    private static readonly Rgba PavingJoint = new(0.76f, 0.74f, 0.71f);
    private static readonly Rgba Kerb = new(1f, 0.8f, 0.16f);
    private static readonly Rgba KerbShade = new(0.8f, 0.5f, 0.05f);
    private static readonly Rgba Paint = new(1f, 0.97f, 0.9f);
    private static readonly Rgba Skid = new(0.16f, 0.17f, 0.2f);
    private static readonly Rgba Ink = new(0.09f, 0.11f, 0.2f);
    private static readonly Rgba Body = new(0.89f, 0.17f, 0.23f);
    private static readonly Rgba Roof = new(0.97f, 0.36f, 0.38f);
    private static readonly Rgba Glass = new(0.2f, 0.29f, 0.42f);
    private static readonly Rgba Shine = new(0.62f, 0.76f, 0.9f);
    private static readonly Rgba Tyre = new(0.13f, 0.13f, 0.14f);
    private static readonly Rgba Headlight = new(1f, 0.96f, 0.78f);

    private const float KerbEdge = 0.74f;
    private static readonly Vector2 CarCentre = new(0.5f, 0.52f);
    private const float CarAngle = 0.16f;
    private static readonly Vector2 CarHalf = new(0.16f, 0.31f);

    public static Canvas Draw(int size)
    {
        var c = new Canvas(size);
        var small = size <= 24;
        var px = c.Pixel;

        // the tile: the street with a rounded frame
        Func<Vector2, float> tile = p => Shapes.Box(p, new Vector2(0.5f), new Vector2(0.5f), 0.19f);
        c.Fill(tile, p => Mix(AsphaltTop, AsphaltBottom, p.Y));

        // the pavement beyond the kerb, with its paving joints
        c.Fill(p => KerbEdge - p.X, Paving, clip: tile);
        if (size >= 64)
        {
            for (var y = 0.06f; y < 1f; y += 0.22f)
            {
                var row = y;
                c.Fill(p => MathF.Max(MathF.Abs(p.Y - row) - 0.006f, KerbEdge + 0.07f - p.X), PavingJoint, clip: tile);
            }
        }
        // the kerb: its top and the shaded face toward the road
        var kerbWidth = MathF.Max(0.06f, 1.6f * px);
        c.Fill(p => MathF.Abs(p.X - (KerbEdge + kerbWidth / 2)) - kerbWidth / 2, Kerb, clip: tile);
        c.Fill(p => MathF.Abs(p.X - KerbEdge) - MathF.Max(0.012f, 0.5f * px), KerbShade, clip: tile);

        if (!small)
        {
            // the lane's dashed middle line, and the bay's end marks at the kerb
            for (var y = -0.1f; y < 1.1f; y += 0.34f)
            {
                var dash = y;
                c.Fill(p => Shapes.Box(p, new Vector2(0.13f, dash), new Vector2(0.028f, 0.09f), 0.01f), Paint.WithAlpha(0.85f), clip: tile);
            }
            if (size >= 48)
            {
                foreach (var y in new[] { 0.1f, 0.95f })
                {
                    c.Fill(p => Shapes.Box(p, new Vector2(0.6f, y), new Vector2(0.14f, 0.016f), 0.008f), Paint.WithAlpha(0.9f), clip: tile);
                }
            }
            // the skid marks of the drift that brought the car in, from its rear wheels back to where it came from
            var stroke = MathF.Max(0.026f, 0.8f * px);
            foreach (var side in new[] { -1f, 1f })
            {
                var wheel = OnCar(new Vector2(side * (CarHalf.X - 0.01f), 0.19f));
                var end = new Vector2(wheel.X - 0.36f, 1.08f);
                var bend = new Vector2(wheel.X - 0.02f, 0.98f);
                c.Fill(p => Shapes.Curve(p, wheel, bend, end, stroke), Skid.WithAlpha(0.7f), clip: tile);
            }
        }

        // the car's shadow on the road
        c.Fill(p => CarBox(p - new Vector2(0.018f, 0.03f), Vector2.Zero, CarHalf, 0.09f), Ink.WithAlpha(0.4f), soft: MathF.Max(1f, 0.03f * size), clip: tile);

        // the wheels stand out of the body a little
        var outline = MathF.Max(0.026f, (small ? 0.9f : 0.7f) * px);
        foreach (var u in new[] { -1f, 1f })
        {
            foreach (var v in new[] { -0.185f, 0.19f })
            {
                var at = new Vector2(u * (CarHalf.X + 0.005f), v);
                c.Fill(p => CarBox(p, at, new Vector2(0.045f, 0.075f), 0.025f) - outline * 0.5f, Tyre, clip: tile);
            }
        }

        // the body with a dark edge, the roof, the windscreen and the rear window
        c.Fill(p => CarBox(p, Vector2.Zero, CarHalf, 0.1f) - outline, Ink);
        c.Fill(p => CarBox(p, Vector2.Zero, CarHalf, 0.1f), Body);
        c.Fill(p => CarBox(p, new Vector2(0f, 0.02f), new Vector2(0.13f, 0.2f), 0.07f), Roof);
        c.Fill(p => CarBox(p, new Vector2(0f, -0.12f), new Vector2(0.125f, small ? 0.06f : 0.055f), 0.035f), Glass);
        c.Fill(p => CarBox(p, new Vector2(0f, 0.19f), new Vector2(0.11f, small ? 0.045f : 0.035f), 0.025f), Glass);
        c.Fill(p => CarBox(p, new Vector2(0f, 0.035f), new Vector2(0.115f, 0.09f), 0.04f), Roof);
        if (!small)
        {
            c.Fill(p => MathF.Max(CarBox(p, new Vector2(0f, -0.12f), new Vector2(0.125f, 0.055f), 0.035f), Shapes.Stroke(Local(p), new Vector2(-0.2f, -0.1f), new Vector2(0.05f, -0.2f), 0.018f)), Shine.WithAlpha(0.8f));
            foreach (var u in new[] { -1f, 1f })
            {
                var at = OnCar(new Vector2(u * 0.1f, -0.285f));
                c.Fill(p => Shapes.Circle(p, at, 0.03f), Headlight);
            }
        }
        return c;
    }

    private static Rgba Mix(Rgba a, Rgba b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>A point given across (x) and along (y, forward is up) the car, on the picture.</summary>
    private static Vector2 OnCar(Vector2 local) => CarCentre + Shapes.Turn(local, CarAngle);

    /// <summary>A point of the picture across and along the car.</summary>
    private static Vector2 Local(Vector2 p) => Shapes.Turn(p - CarCentre, -CarAngle);

    private static float CarBox(Vector2 p, Vector2 centre, Vector2 half, float radius) => Shapes.Box(p, OnCar(centre), half, radius, CarAngle);
}

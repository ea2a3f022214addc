using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using WheelType = Kerbside.Game.Street.Wheel.Type;

namespace Kerbside.Game.Street;

/// <summary>
/// The meshes of the cars, built from their <see cref="CarShape"/> on first use and shared by every car
/// of that model and colour: a street full of parked cars costs one body mesh per model and paint,
/// one wheel mesh per wheel size. All car art is one white material tinted by vertex colours.
/// </summary>
internal static class CarMeshes
{
    public static readonly Color Glass = new(0.36f, 0.5f, 0.62f);
    public static readonly Color Dark = new(0.16f, 0.17f, 0.19f);
    public static readonly Color Chrome = new(0.84f, 0.86f, 0.88f);
    public static readonly Color Headlight = new(1f, 0.96f, 0.78f);
    public static readonly Color Taillight = new(0.86f, 0.13f, 0.12f);
    public static readonly Color Seat = new(0.45f, 0.27f, 0.18f);
    public static readonly Color Tyre = new(0.13f, 0.13f, 0.14f);
    public static readonly Color SirenRed = new(1f, 0.16f, 0.14f);
    public static readonly Color SirenBlue = new(0.16f, 0.4f, 1f);

    private static readonly Dictionary<(string, Color), Mesh> _bodies = [];
    private static readonly Dictionary<(string, Color), Mesh> _parkedBodies = [];
    private static readonly Dictionary<(float, float, bool), Mesh> _wheels = [];
    private static readonly Dictionary<(string, CarLoose, Color), Mesh> _loose = [];
    private static readonly MeshBuilder _builder = new(2048);

    // The meshes are shared by every game in the process (tests play side by side); one builder makes
    // them, so one caller at a time.
    private static readonly Lock Gate = new();
    private static Material? _paint;
    private static Mesh? _sirenLamp;

    /// <summary>The material of all car art: white, lit; the meshes carry the colours.</summary>
    public static Material Paint
    {
        get
        {
            lock (Gate)
            {
                return _paint ??= new Material("car", Color.White);
            }
        }
    }

    /// <summary>Body meshes built so far (one per model and colour).</summary>
    public static int BodyCount
    {
        get
        {
            lock (Gate)
            {
                return _bodies.Count;
            }
        }
    }

    /// <summary>The body of a car (everything but the wheels and the loose parts) in one paint.</summary>
    public static Mesh Body(CarShape shape, Color paint)
    {
        lock (Gate)
        {
            if (!_bodies.TryGetValue((shape.Key, paint), out var mesh))
            {
                mesh = BuildBody(shape, paint);
                _bodies[(shape.Key, paint)] = mesh;
            }
            return mesh;
        }
    }

    /// <summary>
    /// The body with its wheels standing under it, in one mesh: how a parked car is drawn, in one draw
    /// instead of five. The wheels stand straight, as the separate ones do before the car ever moves.
    /// </summary>
    public static Mesh ParkedBody(CarShape shape, Color paint)
    {
        lock (Gate)
        {
            if (!_parkedBodies.TryGetValue((shape.Key, paint), out var mesh))
            {
                // the parts first: building one that is not made yet uses the shared builder too, and would wipe
                // what is gathered in it
                var body = Body(shape, paint);
                var front = Wheel(shape, rear: false);
                var rear = Wheel(shape, rear: true);
                var b = _builder;
                b.Clear();
                b.Append(body, Matrix4x4.Identity);
                foreach (var (_, position, type) in WheelPlaces(shape))
                {
                    b.Append(type == WheelType.Rear ? rear : front, Matrix4x4.CreateTranslation(position));
                }
                mesh = b.ToMesh($"car parked {shape.Key} {paint.ToHex()}");
                _parkedBodies[(shape.Key, paint)] = mesh;
            }
            return mesh;
        }
    }

    /// <summary>Where the wheel pivots stand in the car's frame: the fronts first, then rear left and rear right.</summary>
    public static (string Name, Vector3 Position, WheelType Type)[] WheelPlaces(CarShape shape)
    {
        var y = shape.WheelRadius;
        (string, Vector3, WheelType) rearLeft = ("Wheel RL", new Vector3(-shape.Track, y, shape.RearAxle), WheelType.Rear);
        (string, Vector3, WheelType) rearRight = ("Wheel RR", new Vector3(shape.Track, y, shape.RearAxle), WheelType.Rear);
        return shape.SingleFrontWheel
            ? [("Wheel F", new Vector3(0f, y, shape.FrontAxle), WheelType.Front), rearLeft, rearRight]
            : [
                ("Wheel FL", new Vector3(-shape.Track, y, shape.FrontAxle), WheelType.Front),
                ("Wheel FR", new Vector3(shape.Track, y, shape.FrontAxle), WheelType.Front),
                rearLeft,
                rearRight,
            ];
    }

    public static Mesh Wheel(CarShape shape, bool rear)
    {
        lock (Gate)
        {
            var width = shape.WheelWidth * (rear ? shape.RearWheelWidthScale : 1f);
            var key = (shape.WheelRadius, width, shape.Whitewalls);
            if (!_wheels.TryGetValue(key, out var mesh))
            {
                mesh = BuildWheel(shape.WheelRadius, width, shape.Whitewalls);
                _wheels[key] = mesh;
            }
            return mesh;
        }
    }

    /// <summary>A loose part's mesh, centred on its own origin.</summary>
    public static Mesh Loose(CarShape shape, CarLoose kind, Color paint)
    {
        lock (Gate)
        {
            var key = (shape.Key, kind, paint);
            if (!_loose.TryGetValue(key, out var mesh))
            {
                var b = _builder;
                b.Clear();
                var size = LooseSize(shape, kind);
                switch (kind)
                {
                    case CarLoose.RoofSign:
                        b.Color = Dark;
                        b.AddBox(new Vector3(0, -size.Y * 0.35f, 0), size with { Y = size.Y * 0.3f });
                        b.Color = Headlight;
                        b.AddBevelledBox(new Vector3(0, size.Y * 0.15f, 0), size with { Y = size.Y * 0.7f, X = size.X * 0.92f }, 0.012f);
                        b.Color = shape.Accent;
                        b.AddBox(new Vector3(0, size.Y * 0.15f, 0), new Vector3(size.X * 0.96f, size.Y * 0.22f, size.Z * 0.5f));
                        break;
                    case CarLoose.Crate:
                        b.Color = new Color(0.72f, 0.52f, 0.3f);
                        b.AddBevelledBox(Vector3.Zero, size, 0.01f);
                        b.Color = new Color(0.55f, 0.38f, 0.2f);
                        b.AddBox(Vector3.Zero, new Vector3(size.X * 1.02f, size.Y * 0.2f, size.Z * 1.02f));
                        break;
                    case CarLoose.RoofBox:
                        b.Color = shape.Accent;
                        b.AddBevelledBox(Vector3.Zero, size, 0.025f);
                        break;
                    case CarLoose.SpareWheel:
                        // Lying flat on the roof rack.
                        b.Color = Tyre;
                        b.AddCylinder(new Vector3(0, -size.Y * 0.5f, 0), new Vector3(0, size.Y * 0.5f, 0), size.X * 0.5f, 12);
                        b.Color = paint;
                        b.AddDisc(new Vector3(0, size.Y * 0.5f + 0.003f, 0), Vector3.UnitY, size.X * 0.3f, 12);
                        break;
                }
                mesh = b.ToMesh($"car loose {kind}");
                _loose[key] = mesh;
            }
            return mesh;
        }
    }

    public static Vector3 LooseSize(CarShape shape, CarLoose kind) => kind switch
    {
        CarLoose.RoofSign => new Vector3(shape.CabinWidth * 0.42f, 0.08f, 0.13f),
        CarLoose.Crate => new Vector3(shape.TubWidth * 0.36f, 0.14f, 0.16f),
        CarLoose.RoofBox => new Vector3(shape.CabinWidth * 0.7f, 0.08f, shape.Length * 0.3f),
        CarLoose.SpareWheel => new Vector3(shape.WheelRadius * 1.6f, shape.WheelWidth, shape.WheelRadius * 1.6f),
        _ => Vector3.Zero,
    };

    /// <summary>Where a loose part sits on the car, in the car's frame.</summary>
    public static Vector3 LoosePosition(CarShape shape, CarLoose kind)
    {
        var size = LooseSize(shape, kind);
        var (roofFront, roofRear) = RoofSpan(shape);
        var roofTop = shape.RoofY + shape.RoofSlab;
        return kind switch
        {
            // Just above the collision box, so that a loose part never starts inside the car's own solids.
            CarLoose.RoofSign => new Vector3(0, roofTop + size.Y * 0.5f + 0.006f, (roofFront + roofRear) * 0.5f),
            CarLoose.RoofBox => new Vector3(0, roofTop + size.Y * 0.5f + 0.03f, (roofFront + roofRear) * 0.5f - 0.02f),
            CarLoose.Crate => new Vector3(shape.TubWidth * 0.12f, BeltOf(shape) + size.Y * 0.5f + 0.012f, -shape.Length * 0.3f),
            CarLoose.SpareWheel => new Vector3(0, roofTop + 0.05f + size.Y * 0.5f + 0.006f, (roofFront + roofRear) * 0.5f - 0.05f),
            _ => Vector3.Zero,
        };
    }

    /// <summary>The police light bar's two lamps, lit: red on the left, blue on the right.</summary>
    public static Mesh SirenLamp
    {
        get
        {
            lock (Gate)
            {
                return _sirenLamp ??= BuildSirenLamp();
            }
        }
    }

    /// <summary>Where the light bar stands (its lamps' centre), in the car's frame.</summary>
    public static Vector3 LightBarPosition(CarShape shape)
    {
        var (front, rear) = RoofSpan(shape);
        return new Vector3(0, shape.RoofY + 0.045f, (front + rear) * 0.5f);
    }

    public static Vector3 SirenLampSize(CarShape shape) => new(shape.CabinWidth * 0.34f, 0.05f, 0.11f);

    /// <summary>The front and rear ends of the flat roof.</summary>
    public static (float Front, float Rear) RoofSpan(CarShape shape)
    {
        if (shape.Cabin.Length == 0)
        {
            return (shape.Length * 0.1f, -shape.Length * 0.1f);
        }
        var top = float.MinValue;
        foreach (var p in shape.Cabin)
        {
            top = MathF.Max(top, p.Y);
        }
        float front = float.MinValue, rear = float.MaxValue;
        foreach (var p in shape.Cabin)
        {
            if (p.Y >= top - 1e-4f)
            {
                front = MathF.Max(front, p.X);
                rear = MathF.Min(rear, p.X);
            }
        }
        return (front, rear);
    }

    private static float BeltOf(CarShape shape)
    {
        // The highest point of the lower body's rear half: the bed floor of a pickup.
        var belt = 0f;
        foreach (var p in shape.Tub)
        {
            if (p.X < 0)
            {
                belt = MathF.Max(belt, p.Y);
            }
        }
        return belt;
    }

    private static Color Tone(CarShape s, CarTone tone, Color paint) => tone switch
    {
        CarTone.Paint => paint,
        CarTone.Accent => s.Accent,
        CarTone.Roof => s.RoofColor ?? paint,
        CarTone.Glass => Glass,
        CarTone.Dark => Dark,
        CarTone.Chrome => Chrome,
        CarTone.Headlight => Headlight,
        CarTone.Taillight => Taillight,
        CarTone.Seat => Seat,
        CarTone.Tyre => Tyre,
        _ => paint,
    };

    private static Mesh BuildBody(CarShape s, Color paint)
    {
        var b = _builder;
        b.Clear();
        b.Color = paint;
        b.AddProfileExtrusion(s.Tub, -s.TubWidth * 0.5f, s.TubWidth * 0.5f);
        if (s.Cabin.Length >= 3)
        {
            b.Color = s.RoofColor is { } roof && s.RoofSlab <= 0 ? roof : paint;
            b.AddProfileExtrusion(s.Cabin, -s.CabinWidth * 0.5f, s.CabinWidth * 0.5f);
            if (s.RoofSlab > 0)
            {
                var (front, rear) = RoofSpan(s);
                b.Color = s.RoofColor ?? paint;
                b.AddBevelledBox(new Vector3(0, s.RoofY + s.RoofSlab * 0.5f, (front + rear) * 0.5f),
                    new Vector3(s.CabinWidth + 0.012f, s.RoofSlab, front - rear + 0.02f), s.RoofSlab * 0.35f);
            }
            if (s.CabinGlass)
            {
                AddCabinGlass(b, s);
            }
        }
        foreach (var box in s.Boxes)
        {
            b.Color = Tone(s, box.Tone, paint);
            if (box.Bevel > 0)
            {
                b.AddBevelledBox(box.Center, box.Size, box.Bevel);
            }
            else
            {
                b.AddBox(box.Center, box.Size);
            }
        }
        foreach (var disc in s.Discs)
        {
            b.Color = Tone(s, disc.Tone, paint);
            b.AddDisc(disc.Center, new Vector3(0, 0, disc.Facing), disc.Radius, 10);
        }
        if (s.LightBar)
        {
            // The bar and its dim lenses; the "Siren" child lays the lit lamps over them.
            var at = LightBarPosition(s);
            var lamp = SirenLampSize(s);
            b.Color = Dark;
            b.AddBox(at with { Y = s.RoofY + 0.012f }, new Vector3(s.CabinWidth * 0.8f, 0.024f, 0.1f));
            b.Color = (SirenRed * 0.55f) with { A = 1f };
            b.AddBevelledBox(at + new Vector3(-lamp.X * 0.55f, 0, 0), lamp * 0.96f, 0.01f);
            b.Color = (SirenBlue * 0.55f) with { A = 1f };
            b.AddBevelledBox(at + new Vector3(lamp.X * 0.55f, 0, 0), lamp * 0.96f, 0.01f);
        }
        // A dark underside between the wheels, so the car never looks hollow from low angles.
        b.Color = Dark;
        var bottom = float.MaxValue;
        foreach (var p in s.Tub)
        {
            bottom = MathF.Min(bottom, p.Y);
        }
        b.AddBox(new Vector3(0, bottom - 0.01f, 0), new Vector3(s.TubWidth * 0.8f, 0.02f, s.Length * 0.8f));
        return b.ToMesh($"car body {s.Key} {paint.ToHex()}");
    }

    /// <summary>Side windows from the cabin's outline (split by the pillars) and glass on its sloping faces.</summary>
    private static void AddCabinGlass(MeshBuilder b, CarShape s)
    {
        b.Color = Glass;
        var cabin = s.Cabin;
        float belt = float.MaxValue, roof = float.MinValue;
        foreach (var p in cabin)
        {
            belt = MathF.Min(belt, p.Y);
            roof = MathF.Max(roof, p.Y);
        }
        var height = roof - belt;
        var y0 = belt + MathF.Max(0.03f, height * 0.12f);
        var y1 = roof - MathF.Max(0.035f, height * 0.13f);
        if (y1 - y0 < 0.04f)
        {
            return;
        }
        const float pillar = 0.035f;
        Span<float> ys = stackalloc float[cabin.Length + 2];
        var n = 0;
        ys[n++] = y0;
        foreach (var p in cabin)
        {
            if (p.Y > y0 && p.Y < y1)
            {
                ys[n++] = p.Y;
            }
        }
        ys[n++] = y1;
        ys[..n].Sort();
        var window = new List<Vector2>(2 * n);
        for (var i = 0; i < n; i++)
        {
            var (_, hi) = ZSpan(cabin, ys[i]);
            window.Add(new Vector2(hi - pillar, ys[i]));
        }
        for (var i = n - 1; i >= 0; i--)
        {
            var (lo, _) = ZSpan(cabin, ys[i]);
            window.Add(new Vector2(lo + pillar, ys[i]));
        }
        float zMin = float.MaxValue, zMax = float.MinValue;
        foreach (var p in window)
        {
            zMin = MathF.Min(zMin, p.X);
            zMax = MathF.Max(zMax, p.X);
        }
        // Cut the window band into panes at the pillars.
        var cuts = new List<float> { zMin - 1f };
        foreach (var f in s.Pillars)
        {
            cuts.Add(zMin + (zMax - zMin) * f);
        }
        cuts.Add(zMax + 1f);
        for (var i = 0; i + 1 < cuts.Count; i++)
        {
            var lo = i == 0 ? cuts[i] : cuts[i] + pillar * 0.6f;
            var hi = i + 2 == cuts.Count ? cuts[i + 1] : cuts[i + 1] - pillar * 0.6f;
            var pane = ClipZ(window, lo, hi);
            if (pane.Count < 3)
            {
                continue;
            }
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var x = side * (s.CabinWidth * 0.5f + 0.003f);
                var corners = new Vector3[pane.Count];
                for (var k = 0; k < pane.Count; k++)
                {
                    corners[k] = new Vector3(x, pane[k].Y, pane[k].X);
                }
                AddFacing(b, corners, new Vector3(side, 0, 0));
            }
        }
        // Windscreen and rear window on the faces that slope toward the front or the back.
        var ccw = SignedArea(cabin) > 0;
        var half = s.CabinWidth * 0.5f - 0.04f;
        for (var i = 0; i < cabin.Length; i++)
        {
            var a = cabin[i];
            var c = cabin[(i + 1) % cabin.Length];
            var e = c - a;
            var outward = Vector2.Normalize(ccw ? new Vector2(e.Y, -e.X) : new Vector2(-e.Y, e.X));
            if (MathF.Abs(outward.X) < 0.35f || MathF.Abs(e.Y) < 0.06f)
            {
                continue;
            }
            var lowEnd = a.Y < c.Y ? a : c;
            var highEnd = a.Y < c.Y ? c : a;
            var dir = highEnd - lowEnd;
            var p0 = lowEnd + dir * (0.03f / dir.Length()) + outward * 0.003f;
            var p1 = highEnd - dir * (0.03f / dir.Length()) + outward * 0.003f;
            p0.Y = MathF.Max(p0.Y, y0);
            Vector3[] quad =
            [
                new(-half, p0.Y, p0.X),
                new(half, p0.Y, p0.X),
                new(half, p1.Y, p1.X),
                new(-half, p1.Y, p1.X),
            ];
            AddFacing(b, quad, new Vector3(0, outward.Y, outward.X));
        }
    }

    /// <summary>The cabin's extent along z at a height (its outline is convex).</summary>
    private static (float Lo, float Hi) ZSpan(Vector2[] poly, float y)
    {
        float lo = float.MaxValue, hi = float.MinValue;
        for (var i = 0; i < poly.Length; i++)
        {
            var a = poly[i];
            var c = poly[(i + 1) % poly.Length];
            if ((a.Y <= y && c.Y >= y) || (c.Y <= y && a.Y >= y))
            {
                var z = MathF.Abs(c.Y - a.Y) < 1e-6f ? MathF.Min(a.X, c.X) : a.X + (c.X - a.X) * (y - a.Y) / (c.Y - a.Y);
                var z2 = MathF.Abs(c.Y - a.Y) < 1e-6f ? MathF.Max(a.X, c.X) : z;
                lo = MathF.Min(lo, z);
                hi = MathF.Max(hi, z2);
            }
        }
        return (lo, hi);
    }

    /// <summary>The part of a convex (z, y) polygon between two values of z.</summary>
    private static List<Vector2> ClipZ(List<Vector2> poly, float lo, float hi)
    {
        var once = Clip(poly, p => p.X - lo);
        return Clip(once, p => hi - p.X);

        static List<Vector2> Clip(List<Vector2> input, Func<Vector2, float> inside)
        {
            var output = new List<Vector2>(input.Count + 2);
            for (var i = 0; i < input.Count; i++)
            {
                var a = input[i];
                var c = input[(i + 1) % input.Count];
                float da = inside(a), dc = inside(c);
                if (da >= 0)
                {
                    output.Add(a);
                }
                if ((da >= 0) != (dc >= 0))
                {
                    output.Add(a + (c - a) * (da / (da - dc)));
                }
            }
            return output;
        }
    }

    private static float SignedArea(ReadOnlySpan<Vector2> poly)
    {
        var area = 0f;
        for (var i = 0; i < poly.Length; i++)
        {
            var a = poly[i];
            var c = poly[(i + 1) % poly.Length];
            area += a.X * c.Y - c.X * a.Y;
        }
        return area * 0.5f;
    }

    /// <summary>A flat polygon whose front looks along <paramref name="facing"/>, whatever order its corners came in.</summary>
    private static void AddFacing(MeshBuilder b, Vector3[] corners, Vector3 facing)
    {
        var normal = Vector3.Zero;
        for (var i = 0; i < corners.Length; i++)
        {
            var a = corners[i];
            var c = corners[(i + 1) % corners.Length];
            normal += new Vector3((a.Y - c.Y) * (a.Z + c.Z), (a.Z - c.Z) * (a.X + c.X), (a.X - c.X) * (a.Y + c.Y));
        }
        // The builder's front is the side of (b − a) × (c − a); Newell's sum above gives the same side.
        if (Vector3.Dot(normal, facing) < 0)
        {
            Array.Reverse(corners);
        }
        b.AddPolygon(corners);
    }

    private static Mesh BuildWheel(float radius, float width, bool whitewall)
    {
        var b = _builder;
        b.Clear();
        b.Color = Tyre;
        b.AddCylinder(new Vector3(-width * 0.5f, 0, 0), new Vector3(width * 0.5f, 0, 0), radius, 12);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var x = side * (width * 0.5f + 0.002f);
            var normal = new Vector3(side, 0, 0);
            if (whitewall)
            {
                b.Color = new Color(0.96f, 0.96f, 0.94f);
                b.AddDisc(new Vector3(x, 0, 0), normal, radius * 0.78f, 12);
                x += side * 0.002f;
            }
            b.Color = Chrome;
            b.AddDisc(new Vector3(x, 0, 0), normal, radius * 0.5f, 10);
            // A dark bar across the hub, so that a turning wheel shows it turns.
            b.Color = Dark;
            b.AddBox(new Vector3(x + side * 0.003f, 0, 0), new Vector3(0.005f, radius * 0.8f, radius * 0.16f));
        }
        return b.ToMesh($"car wheel {radius:0.000} {width:0.000}{(whitewall ? " whitewall" : "")}");
    }

    private static Mesh BuildSirenLamp()
    {
        var b = _builder;
        b.Clear();
        b.Color = Color.White;
        b.AddBevelledBox(Vector3.Zero, Vector3.One, 0.12f);
        return b.ToMesh("siren lamp");
    }
}

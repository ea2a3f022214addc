/*
 * Turns the name of a kind of street furniture into a complete game object under a given parent.
 * Create checks the name, takes the meshes from a process-wide cache or has Build draw them, then
 * adds the shadow, the collision box, the prop component and the impact feedback. Build hands two
 * mesh builders, one for the solid body and one for lit parts, to the drawing method of that kind.
 * Those methods share one layout: the foot stands at y = 0, minus X points to the road and Z runs
 * along it. Colours picked at random while drawing are therefore fixed once per cache entry, not
 * once per prop.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;
using Kerbside.Game.Core;
using static Kerbside.Game.Street.ArtKit;

namespace Kerbside.Game.Street;

/// <summary>
/// Street furniture: lamps, hydrants, bins, cones, trees, benches and each city's own pieces (London's
/// phone box, New York's mailbox, Tokyo's vending machine, Berlin's advertising pillar, Sydney's surfboard
/// rack, Cairo's lantern stall, Havana's bicycle taxi, Bangkok's spirit house, Hong Kong's neon signs...). Built facing the road from the right pavement; a left-side prop is turned around. Meshes are
/// made once per city and shared by every instance.
/// </summary>
public static class PropArt
{
    /// <summary>
    /// Names are matched by exact case. A name added here also needs a case in Build, or it will be
    /// drawn as a piano, and it takes the fallback scale, shadow, line, type and collision box
    /// unless those switches get an arm for it too.
    /// </summary>
    public static readonly IReadOnlySet<string> Kinds = new HashSet<string>(StringComparer.Ordinal)
    {
        "lamp", "hydrant", "bin", "cone", "tree", "bench", "bollard", "phonebox", "mailbox", "vending", "bicycle", "planter", "cart", "piano", "column", "surfrack",
        "lanterns", "bicitaxi", "spirithouse", "neonsign",
    };

    /// <summary>
    /// Glow is null for a kind without lit parts. Entries are never removed, so a mesh lives as
    /// long as the process. The key holds the level code and not the look, so the first look drawn
    /// under a code decides the mesh for later props.
    /// </summary>
    private static readonly Dictionary<(string Kind, string City, int Variant), (Mesh Body, Mesh? Glow)> Cache = [];

    // shared by every game in the process: one caller at a time
    private static readonly Lock CacheGate = new();

    /// <summary>
    /// The size a kind is shown at: the meshes are drawn roomily and brought to the street's scale here (a
    /// car is about 1.5 long, a storey about 1.1 high).
    /// </summary>
    public static float ScaleOf(string kind) => kind switch
    {
        "tree" => 1f,
        "phonebox" or "vending" or "cart" or "piano" or "column" or "lanterns" or "bicitaxi" or "spirithouse" => 0.75f,
        "bicycle" => 0.5f,
        _ => 0.68f,
    };

    /// <summary>The radius of a kind's shadow, in its mesh's units (the crown of a tree, the foot of a lamp).</summary>
    public static float ShadowRadiusOf(string kind) => kind switch
    {
        "tree" => 1.5f,
        "lamp" or "hydrant" or "bollard" or "cone" => 0.42f,
        "bin" or "mailbox" => 0.55f,
        "bicycle" => 1.1f,
        "bench" or "planter" or "cart" or "piano" or "vending" => 1f,
        "phonebox" => 0.85f,
        "column" => 0.8f,
        "surfrack" => 0.9f,
        "lanterns" or "bicitaxi" => 1f,
        "spirithouse" => 0.55f,
        "neonsign" => 0.42f,
        _ => 0.6f,
    };

    /// <summary>Where across the pavement a kind of prop stands (distance from the road's middle).</summary>
    public static float LineOf(string kind) => kind switch
    {
        "lamp" or "hydrant" or "bin" or "bollard" or "cone" or "neonsign" => StreetLayout.KerbLine,
        "tree" or "bicycle" or "planter" or "cart" or "column" or "surfrack" or "bicitaxi" or "spirithouse" => StreetLayout.MidLine,
        _ => StreetLayout.WallLine,
    };

    /// <summary>Makes a prop of <paramref name="kind"/> at a local point of <paramref name="parent"/>, facing the road.</summary>
    public static Prop? Create(string kind, Transform parent, Vector3 localPosition, bool leftSide, WorldEnvironment env)
    {
        // Callers must expect null for an unknown name. The test has to come first, because Build
        // and the collision table both treat a name they don't list as a piano.
        if (!Kinds.Contains(kind))
        {
            return null;
        }
        // Drawn on every call, even when the mesh is already cached, so that neighbouring trees
        // can differ. Other kinds keep variant 0 and so have one cache entry per city.
        var variant = kind == "tree" ? ArtRng.Range(0, 3) : 0;
        var key = (kind, env.levelCode, variant);
        (Mesh Body, Mesh? Glow) meshes;
        // The lock is held while the mesh is built, so two callers that want the same key can't
        // both draw it: the second waits and then finds the entry. The price is that a caller
        // wanting another kind waits as well.
        lock (CacheGate)
        {
            // A miss leaves the variable at its default, so the branch must fill it before it is
            // used below. If Build throws, nothing is stored and the next call tries again.
            if (!Cache.TryGetValue(key, out meshes))
            {
                meshes = Build(kind, env.look, variant);
                Cache[key] = meshes;
            }
        }
        var go = new GameObject(kind, parent);
        go.Transform.LocalPosition = localPosition;
        // One factor for all three axes, applied to the object, so the shared mesh stays
        // untouched. A phone box drawn 2.2 high is shown at 2.2 * 0.75 = 1.65.
        go.Transform.LocalScale = new Vector3(ScaleOf(kind));
        // The half turn brings the minus X side of a left-hand prop round to the road. The few
        // random degrees keep a row from looking ruled: a left-side prop ends up between 174 and
        // 186 degrees.
        go.Transform.LocalRotation = Mathf.Euler(0, (leftSide ? 180f : 0f) + ArtRng.Range(-6f, 6f), 0);
        // Trees are the one kind whose meshes are not marked static, and they carry the tag as
        // well. Both follow this flag, so a second moving kind only needs to be added here.
        var animated = kind == "tree";
        if (animated)
        {
            go.Tag = "Animated";
        }
        MeshObject(kind, go.Transform, meshes.Body, StreetMaterials.VertexLit, isStatic: !animated);
        // Lit parts are a second mesh object because they use the city's lights material instead
        // of the vertex-coloured one. As a child of the prop it moves with the body.
        if (meshes.Glow is not null)
        {
            MeshObject(kind + " light", go.Transform, meshes.Glow, StreetMaterials.LightsOf(env.look), isStatic: !animated);
        }
        // A soft round shadow under every piece, like the cars': it fades as a knocked-over piece flies.
        var shadow = go.AddComponent<BlobShadow>();
        shadow.Radius = ShadowRadiusOf(kind);
        shadow.Alpha = kind == "tree" ? 0.34f : 0.3f;
        // Read after the local position is set, since the world height depends on it. It is taken
        // once, so the parent must already be at its final height when Create is called.
        shadow.GroundHeight = go.Transform.Position.Y;
        shadow.FadeHeight = 1.2f;
        // The component class differs for the two kinds with leaves only. It has to be chosen
        // before the fields below are filled in.
        Prop prop = kind switch
        {
            "tree" => new Tree(),
            "planter" => new Foliage(),
            _ => new Prop(),
        };
        // Kinds without an arm, such as the tree, phone box, mailbox and neon sign, are reported
        // as Undefined. Code that counts or rewards by type can't tell those apart.
        prop.objectType = kind switch
        {
            "lamp" => KnockOverObjectType.Lamp,
            "hydrant" => KnockOverObjectType.Hydrant,
            "bin" => KnockOverObjectType.Trash,
            "cone" => KnockOverObjectType.Cone,
            "piano" => KnockOverObjectType.Piano,
            "bench" or "cart" or "surfrack" or "lanterns" => KnockOverObjectType.Furniture,
            "bicycle" or "bicitaxi" => KnockOverObjectType.Bycicle,
            _ => KnockOverObjectType.Undefined,
        };
        // Boxes are in mesh units, like the shadow radii: the phone box reaches 1.1 + 1.1 = 2.2,
        // the top of its mesh. In every row the centre's height equals the half height, so the box
        // starts at the ground; keep the two equal when changing one. Lamps, trees and neon signs
        // get a box around the post or trunk only, so overhanging parts lie outside it. The last
        // row serves the piano.
        var (center, half, mass) = kind switch
        {
            "lamp" => (new Vector3(0, 1.2f, 0), new Vector3(0.12f, 1.2f, 0.12f), 60f),
            "hydrant" => (new Vector3(0, 0.28f, 0), new Vector3(0.16f, 0.28f, 0.16f), 80f),
            "bin" => (new Vector3(0, 0.42f, 0), new Vector3(0.24f, 0.42f, 0.24f), 15f),
            "cone" => (new Vector3(0, 0.25f, 0), new Vector3(0.17f, 0.25f, 0.17f), 3f),
            "tree" => (new Vector3(0, 1f, 0), new Vector3(0.16f, 1f, 0.16f), 200f),
            "bench" => (new Vector3(0, 0.35f, 0), new Vector3(0.28f, 0.35f, 0.75f), 30f),
            "bollard" => (new Vector3(0, 0.4f, 0), new Vector3(0.1f, 0.4f, 0.1f), 25f),
            "phonebox" => (new Vector3(0, 1.1f, 0), new Vector3(0.42f, 1.1f, 0.42f), 250f),
            "mailbox" => (new Vector3(0, 0.55f, 0), new Vector3(0.26f, 0.55f, 0.24f), 90f),
            "vending" => (new Vector3(0, 0.9f, 0), new Vector3(0.32f, 0.9f, 0.45f), 200f),
            "bicycle" => (new Vector3(0, 0.4f, 0), new Vector3(0.12f, 0.4f, 0.6f), 12f),
            "planter" => (new Vector3(0, 0.35f, 0), new Vector3(0.35f, 0.35f, 0.5f), 120f),
            "cart" => (new Vector3(0, 0.55f, 0), new Vector3(0.4f, 0.55f, 0.65f), 70f),
            "column" => (new Vector3(0, 1.3f, 0), new Vector3(0.5f, 1.3f, 0.5f), 300f),
            "surfrack" => (new Vector3(0, 0.75f, 0), new Vector3(0.25f, 0.75f, 0.7f), 40f),
            "lanterns" => (new Vector3(0, 0.9f, 0), new Vector3(0.35f, 0.9f, 0.7f), 50f),
            "bicitaxi" => (new Vector3(0, 0.7f, 0), new Vector3(0.4f, 0.7f, 0.75f), 60f),
            "spirithouse" => (new Vector3(0, 0.85f, 0), new Vector3(0.3f, 0.85f, 0.3f), 80f),
            "neonsign" => (new Vector3(0, 1.4f, 0), new Vector3(0.12f, 1.4f, 0.12f), 50f),
            _ => (new Vector3(0, 0.6f, 0), new Vector3(0.3f, 0.6f, 0.7f), 220f),
        };
        // Shape and mass are set before the component joins the object, so they are already in
        // place whenever the object first uses it.
        prop.boxCenter = center;
        prop.boxHalfSize = half;
        prop.mass = mass;
        go.AddComponent(prop);
        // Its body is only made when it is knocked over; the feedback takes it up then.
        go.AddComponent(new ImpactFeedback { maxAngularVelocity = 20f, collisionSets = ImpactFeedback.StreetPropFeedback(The.resources?.sounds) });
        return prop;
    }

    /// <summary>
    /// Runs only on a cache miss, under the lock. The drawing methods return nothing: they add
    /// their shapes to the builders passed in, and the two builders become the finished meshes at
    /// the end.
    /// </summary>
    private static (Mesh Body, Mesh? Glow) Build(string kind, CityLook look, int variant)
    {
        var mb = new MeshBuilder(512);
        var glow = new MeshBuilder(64);
        switch (kind)
        {
            case "lamp":
                Lamp(mb, glow, look);
                break;
            case "hydrant":
                Hydrant(mb, look);
                break;
            case "bin":
                Bin(mb, look);
                break;
            case "cone":
                Cone(mb);
                break;
            case "tree":
                // The one kind that uses the variant, and the one drawn by another class.
                TreeArt.Build(mb, look, variant);
                break;
            case "bench":
                Bench(mb, look);
                break;
            case "bollard":
                Bollard(mb, look);
                break;
            case "phonebox":
                PhoneBox(mb, glow);
                break;
            case "mailbox":
                MailBox(mb);
                break;
            case "vending":
                Vending(mb, glow, look);
                break;
            case "bicycle":
                Bicycle(mb, look);
                break;
            case "planter":
                Planter(mb, look);
                break;
            case "cart":
                Cart(mb, look);
                break;
            case "column":
                AdColumn(mb);
                break;
            case "surfrack":
                SurfRack(mb);
                break;
            case "lanterns":
                LanternStall(mb, glow, look);
                break;
            case "bicitaxi":
                BicycleTaxi(mb, look);
                break;
            case "spirithouse":
                SpiritHouse(mb, glow);
                break;
            case "neonsign":
                NeonSign(mb, glow, look);
                break;
            // Reached by the piano alone, since Create has already turned away names outside
            // Kinds.
            default:
                Piano(mb);
                break;
        }
        // An untouched glow builder has no vertices and becomes null, which tells Create to leave
        // out the light object. A hydrant ends up with a body only, a lamp with both.
        return (mb.ToMesh(kind), glow.VertexCount > 0 ? glow.ToMesh(kind + " light") : null);
    }

    /// <summary>
    /// The city's look gives the style and both colours. Every style plants its post at the origin,
    /// so the collision box in Create fits them all; only the height and the arms differ.
    /// </summary>
    private static void Lamp(MeshBuilder mb, MeshBuilder glow, CityLook look)
    {
        var c = look.lampColor;
        var light = look.lampLight;
        // A builder's colour holds for the shapes added after it, so it has to be set before the
        // first shape. The glow builder keeps a colour of its own.
        mb.Color = c;
        switch (look.lamp)
        {
            // The lit glass runs from 3.12 to 3.55 and exactly fills the gap between the collar
            // and the roof cone. Moving one of the three means moving the others.
            case LampStyle.Victorian:
                mb.AddCylinder(new Vector3(0, 0, 0), new Vector3(0, 0.5f, 0), 0.12f, 8);
                mb.AddCylinder(new Vector3(0, 0.5f, 0), new Vector3(0, 3.0f, 0), 0.055f, 8);
                mb.AddBox(new Vector3(0, 2.55f, 0), new Vector3(0.5f, 0.05f, 0.05f));
                mb.AddFrustum(new Vector3(0, 3.0f, 0), new Vector3(0, 3.12f, 0), 0.1f, 0.16f, 6);
                mb.AddCone(new Vector3(0, 3.55f, 0), new Vector3(0, 3.75f, 0), 0.2f, 6);
                glow.Color = light;
                glow.AddFrustum(new Vector3(0, 3.12f, 0), new Vector3(0, 3.55f, 0), 0.13f, 0.19f, 6);
                break;
            // The arm climbs toward the road in two lengths that share the point (-0.6, 4.45). The
            // lit panel is centred at 4.41 under a head whose underside is at 4.42, so it shows
            // about 0.025 below it.
            case LampStyle.Cobra:
                mb.AddFrustum(new Vector3(0, 0, 0), new Vector3(0, 4.2f, 0), 0.09f, 0.05f, 8);
                mb.AddCylinder(new Vector3(0, 4.2f, 0), new Vector3(-0.6f, 4.45f, 0), 0.045f, 6);
                mb.AddCylinder(new Vector3(-0.6f, 4.45f, 0), new Vector3(-1.3f, 4.5f, 0), 0.045f, 6);
                mb.AddBevelledBox(new Vector3(-1.45f, 4.48f, 0), new Vector3(0.5f, 0.12f, 0.24f), 0.04f);
                glow.Color = light;
                glow.AddBox(new Vector3(-1.45f, 4.41f, 0), new Vector3(0.4f, 0.03f, 0.18f));
                break;
            // The crossbar runs along the street, so the lamp looks the same from either side of
            // the road. The cords end at 3.15, just inside the globes, whose tops are at 3.0 +
            // 0.17 = 3.17, so no gap shows.
            case LampStyle.Lantern:
                mb.AddCylinder(new Vector3(0, 0, 0), new Vector3(0, 3.4f, 0), 0.05f, 8);
                mb.AddBox(new Vector3(0, 3.35f, 0), new Vector3(0.05f, 0.05f, 0.9f));
                mb.AddCylinder(new Vector3(0, 3.35f, 0.42f), new Vector3(0, 3.15f, 0.42f), 0.015f, 4);
                mb.AddCylinder(new Vector3(0, 3.35f, -0.42f), new Vector3(0, 3.15f, -0.42f), 0.015f, 4);
                glow.Color = light;
                glow.AddSphere(new Vector3(0, 3.0f, 0.42f), 0.17f, 1);
                glow.AddSphere(new Vector3(0, 3.0f, -0.42f), 0.17f, 1);
                break;
            // The globes rest on the ends of the bar: their lowest point is 3.17 - 0.16 = 3.01, a
            // little under the bar's top at 3.03.
            case LampStyle.Ornate:
                mb.AddFrustum(new Vector3(0, 0, 0), new Vector3(0, 0.6f, 0), 0.14f, 0.07f, 8);
                mb.AddCylinder(new Vector3(0, 0.6f, 0), new Vector3(0, 3.1f, 0), 0.05f, 8);
                mb.AddCylinder(new Vector3(0, 3.0f, -0.45f), new Vector3(0, 3.0f, 0.45f), 0.03f, 6);
                mb.AddSphere(new Vector3(0, 3.2f, 0), 0.07f, 0);
                glow.Color = light;
                glow.AddSphere(new Vector3(0, 3.17f, 0.45f), 0.16f, 1);
                glow.AddSphere(new Vector3(0, 3.17f, -0.45f), 0.16f, 1);
                break;
            // Serves any style without a case of its own. The lit strip reaches down to 3.81 while
            // the head ends at 3.825, which leaves it visible from below.
            default:
                mb.AddCylinder(new Vector3(0, 0, 0), new Vector3(0, 3.9f, 0), 0.055f, 8);
                mb.AddBox(new Vector3(-0.35f, 3.88f, 0), new Vector3(0.75f, 0.05f, 0.06f));
                mb.AddBox(new Vector3(-0.75f, 3.86f, 0), new Vector3(0.4f, 0.07f, 0.18f));
                glow.Color = light;
                glow.AddBox(new Vector3(-0.75f, 3.82f, 0), new Vector3(0.34f, 0.02f, 0.14f));
                break;
        }
    }

    private static void Hydrant(MeshBuilder mb, CityLook look)
    {
        var c = look.hydrant;
        mb.Color = Shade(c, 0.8f);
        mb.AddCylinder(new Vector3(0, 0, 0), new Vector3(0, 0.06f, 0), 0.16f, 8);
        mb.Color = c;
        mb.AddCylinder(new Vector3(0, 0.06f, 0), new Vector3(0, 0.42f, 0), 0.11f, 8);
        mb.AddFrustum(new Vector3(0, 0.42f, 0), new Vector3(0, 0.55f, 0), 0.12f, 0.05f, 8);
        // One cylinder through the barrel makes both side outlets, which point along the street;
        // the larger nozzle added last points at the road.
        mb.AddCylinder(new Vector3(0, 0.3f, -0.18f), new Vector3(0, 0.3f, 0.18f), 0.045f, 6);
        mb.Color = Shade(c, 0.7f);
        mb.AddCylinder(new Vector3(-0.16f, 0.28f, 0), new Vector3(0, 0.28f, 0), 0.06f, 6);
    }

    private static void Bin(MeshBuilder mb, CityLook look)
    {
        var c = look.bin;
        mb.Color = c;
        mb.AddFrustum(new Vector3(0, 0, 0), new Vector3(0, 0.72f, 0), 0.2f, 0.24f, 10);
        mb.Color = Shade(c, 0.75f);
        mb.AddFrustum(new Vector3(0, 0.72f, 0), new Vector3(0, 0.84f, 0), 0.26f, 0.2f, 10);
        mb.Color = Shade(c, 1.25f);
        // The band must be slightly wider than the tapering wall behind it or it would sink in. At
        // height 0.3 the wall's radius is 0.2 + 0.04 * 0.3 / 0.72, about 0.217, and the band's is
        // 0.222.
        mb.AddFrustum(new Vector3(0, 0.3f, 0), new Vector3(0, 0.36f, 0), 0.222f, 0.226f, 10);
    }

    private static void Cone(MeshBuilder mb)
    {
        var orange = new Color(1f, 0.45f, 0.08f);
        mb.Color = orange;
        mb.AddBox(new Vector3(0, 0.02f, 0), new Vector3(0.36f, 0.04f, 0.36f));
        // The three rings are stacked with equal radii where they meet, 0.12 at height 0.18 and
        // 0.095 at 0.28, so the slope has no step. The lower two leave out their end caps, which
        // would be hidden inside.
        mb.AddFrustum(new Vector3(0, 0.04f, 0), new Vector3(0, 0.18f, 0), 0.15f, 0.12f, 10, capped: false);
        mb.Color = Color.White;
        mb.AddFrustum(new Vector3(0, 0.18f, 0), new Vector3(0, 0.28f, 0), 0.12f, 0.095f, 10, capped: false);
        mb.Color = orange;
        mb.AddFrustum(new Vector3(0, 0.28f, 0), new Vector3(0, 0.5f, 0), 0.095f, 0.02f, 10);
    }

    private static void Bench(MeshBuilder mb, CityLook look)
    {
        var wood = look.bench;
        var metal = look.metal;
        // Box takes two opposite corners, while the builder's AddBox takes a centre and a full
        // size; mixing them up gives a wrong shape without an error. The back stands on the plus X
        // side, so a sitter faces the road.
        Box(mb, new Vector3(-0.25f, 0.4f, -0.75f), new Vector3(0.22f, 0.46f, 0.75f), wood);
        Box(mb, new Vector3(0.2f, 0.5f, -0.75f), new Vector3(0.26f, 0.85f, 0.75f), wood);
        foreach (var z in new[] { -0.65f, 0.65f })
        {
            // The front leg stops at the seat's underside, 0.4. The rear one goes on to 0.85 and
            // carries the back as well.
            Box(mb, new Vector3(-0.2f, 0, z - 0.03f), new Vector3(-0.14f, 0.4f, z + 0.03f), metal);
            Box(mb, new Vector3(0.16f, 0, z - 0.03f), new Vector3(0.22f, 0.85f, z + 0.03f), metal);
        }
    }

    private static void Bollard(MeshBuilder mb, CityLook look)
    {
        mb.Color = look.metal;
        mb.AddCylinder(new Vector3(0, 0, 0), new Vector3(0, 0.75f, 0), 0.08f, 8);
        mb.AddSphere(new Vector3(0, 0.76f, 0), 0.085f, 0);
        mb.Color = Color.White;
        // The stripe is a ring only 0.003 wider than the post, enough to keep the two surfaces
        // from coinciding.
        mb.AddCylinder(new Vector3(0, 0.58f, 0), new Vector3(0, 0.64f, 0), 0.083f, 8, capped: false);
    }

    /// <summary>
    /// Takes no look, so its colours are the same in every city. The panels and the lit block lie
    /// within the outer faces of the corner posts, at 0.41, and so appear set into a frame.
    /// </summary>
    private static void PhoneBox(MeshBuilder mb, MeshBuilder glow)
    {
        var red = new Color(0.82f, 0.09f, 0.1f);
        mb.Color = red;
        mb.AddBox(new Vector3(0, 0.05f, 0), new Vector3(0.86f, 0.1f, 0.86f));
        foreach (var (x, z) in new[] { (-0.36f, -0.36f), (0.36f, -0.36f), (-0.36f, 0.36f), (0.36f, 0.36f) })
        {
            mb.AddBox(new Vector3(x, 1.05f, z), new Vector3(0.1f, 1.9f, 0.1f));
        }
        mb.AddBox(new Vector3(0, 1.95f, 0), new Vector3(0.84f, 0.2f, 0.84f));
        mb.AddBevelledBox(new Vector3(0, 2.12f, 0), new Vector3(0.8f, 0.16f, 0.8f), 0.06f);
        mb.AddBox(new Vector3(0, 0.55f, 0), new Vector3(0.72f, 0.9f, 0.72f));
        glow.Color = new Color(1f, 0.97f, 0.85f);
        glow.AddBox(new Vector3(0, 1.5f, 0), new Vector3(0.7f, 0.8f, 0.7f));
    }

    /// <summary>Berlin's round advertising pillar: a dark green foot and cap, its drum pasted with posters.</summary>
    private static void AdColumn(MeshBuilder mb)
    {
        var green = new Color(0.16f, 0.3f, 0.24f);
        mb.Color = green;
        mb.AddCylinder(new Vector3(0, 0, 0), new Vector3(0, 0.25f, 0), 0.62f, 16);
        mb.Color = new Color(0.93f, 0.9f, 0.8f);
        mb.AddCylinder(new Vector3(0, 0.25f, 0), new Vector3(0, 2.45f, 0), 0.55f, 16);
        // posters round the drum, each a slab a hair proud of it
        Color[] posters = [new(0.85f, 0.2f, 0.18f), new(0.98f, 0.78f, 0.2f), new(0.2f, 0.45f, 0.8f), new(0.95f, 0.95f, 0.92f), new(0.15f, 0.15f, 0.18f), new(0.4f, 0.7f, 0.35f)];
        for (var i = 0; i < posters.Length; i++)
        {
            var a = i * MathF.PI * 2f / posters.Length;
            mb.Color = posters[i];
            // Turning by -a about the vertical points the slab's thin X side outward along the
            // same angle that placed it on the drum. For i = 1, a is 60 degrees and the poster
            // sits at (0.275, 1.6, 0.476), a quarter higher than its neighbours because odd ones
            // are raised by 0.25.
            mb.PushTransform(new Vector3(MathF.Cos(a) * 0.55f, 1.35f + (i % 2) * 0.25f, MathF.Sin(a) * 0.55f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a), Vector3.One);
            mb.AddBox(Vector3.Zero, new Vector3(0.04f, 0.9f, 0.5f));
            // Each push needs its pop, or the next poster would be placed relative to this one.
            mb.PopTransform();
        }
        mb.Color = green;
        mb.AddFrustum(new Vector3(0, 2.45f, 0), new Vector3(0, 2.62f, 0), 0.66f, 0.6f, 16);
        mb.AddFrustum(new Vector3(0, 2.62f, 0), new Vector3(0, 2.95f, 0), 0.5f, 0.12f, 16);
        mb.AddSphere(new Vector3(0, 3.02f, 0), 0.1f, 1);
    }

    /// <summary>Sydney's beach-side rack of surfboards: two posts, a rail, three bright boards stood on end.</summary>
    private static void SurfRack(MeshBuilder mb)
    {
        mb.Color = new Color(0.55f, 0.42f, 0.3f);
        mb.AddBox(new Vector3(0, 0.6f, -0.75f), new Vector3(0.1f, 1.2f, 0.1f));
        mb.AddBox(new Vector3(0, 0.6f, 0.75f), new Vector3(0.1f, 1.2f, 0.1f));
        mb.AddBox(new Vector3(0, 1.15f, 0), new Vector3(0.1f, 0.08f, 1.6f));
        Color[] boards = [new(0.98f, 0.45f, 0.2f), new(0.2f, 0.75f, 0.85f), new(0.98f, 0.85f, 0.25f)];
        for (var i = 0; i < boards.Length; i++)
        {
            mb.Color = boards[i];
            var z = -0.45f + i * 0.45f;
            // The small turn about Z leans the top away from the road: the upper end lies near x =
            // 0.19 and the lower end near -0.03, with the foot about 0.06 above the ground.
            mb.PushTransform(new Vector3(0.08f, 0.95f, z), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.12f), Vector3.One);
            mb.AddBevelledBox(Vector3.Zero, new Vector3(0.06f, 1.8f, 0.36f), 0.03f);
            mb.PopTransform();
        }
    }

    /// <summary>
    /// Cairo's lantern stall: a trestle of wares under an awning, and a row of coloured lanterns of pierced
    /// metal hanging from its front bar, lit inside.
    /// </summary>
    private static void LanternStall(MeshBuilder mb, MeshBuilder glow, CityLook look)
    {
        var wood = look.bench;
        Box(mb, new Vector3(-0.3f, 0.62f, -0.62f), new Vector3(0.3f, 0.7f, 0.62f), wood);
        foreach (var z in new[] { -0.56f, 0.56f })
        {
            Box(mb, new Vector3(-0.26f, 0, z - 0.03f), new Vector3(-0.2f, 0.62f, z + 0.03f), Shade(wood, 0.8f));
            Box(mb, new Vector3(0.2f, 0, z - 0.03f), new Vector3(0.26f, 0.62f, z + 0.03f), Shade(wood, 0.8f));
            // the awning's posts and the bar the lanterns hang from
            Box(mb, new Vector3(-0.34f, 0.7f, z - 0.025f), new Vector3(-0.29f, 1.75f, z + 0.025f), look.metal);
        }
        Box(mb, new Vector3(-0.36f, 1.7f, -0.64f), new Vector3(-0.3f, 1.75f, 0.64f), look.metal);
        // a striped awning sloping back from the bar
        for (var i = 0; i < 6; i++)
        {
            // The pick is made anew for each even stripe, so the three coloured stripes may differ
            // from one another. The pale ones between them are fixed.
            mb.Color = i % 2 == 0 ? Pick(look.buildings.accents) : new Color(0.95f, 0.92f, 0.85f);
            var z0 = -0.66f + i * 0.22f;
            mb.AddQuad(new Vector3(-0.36f, 1.76f, z0), new Vector3(-0.36f, 1.76f, z0 + 0.22f), new Vector3(0.36f, 1.95f, z0 + 0.22f), new Vector3(0.36f, 1.95f, z0));
            // The same four corners in reverse order. A quad has one front, and the awning is a
            // sheet without thickness, so this second one gives it a face on the underside.
            mb.AddQuad(new Vector3(0.36f, 1.95f, z0), new Vector3(0.36f, 1.95f, z0 + 0.22f), new Vector3(-0.36f, 1.76f, z0 + 0.22f), new Vector3(-0.36f, 1.76f, z0));
        }
        // wares on the trestle: brass trays and a pile of small lamps
        mb.Color = new Color(0.85f, 0.65f, 0.25f);
        mb.AddCylinder(new Vector3(0, 0.7f, -0.3f), new Vector3(0, 0.74f, -0.3f), 0.2f, 10);
        mb.AddCylinder(new Vector3(0, 0.7f, 0.3f), new Vector3(0, 0.74f, 0.3f), 0.18f, 10);
        // the lanterns: a cord, a cap, a lit body, a point below
        Color[] lit = [new(1f, 0.55f, 0.2f), new(0.35f, 0.8f, 0.45f), new(0.95f, 0.3f, 0.35f), new(1f, 0.85f, 0.35f), new(0.4f, 0.6f, 1f)];
        for (var i = 0; i < lit.Length; i++)
        {
            var z = -0.5f + i * 0.25f;
            // Lanterns hang at two depths in turn. An even one has its top at 1.7 - 0.12 = 1.58,
            // an odd one at 1.46; the odd one's point then ends at 1.14, still well above the
            // table at 0.7.
            var drop = 0.12f + (i % 2) * 0.12f;
            var top = 1.7f - drop;
            mb.Color = new Color(0.15f, 0.13f, 0.1f);
            mb.AddCylinder(new Vector3(-0.33f, 1.7f, z), new Vector3(-0.33f, top, z), 0.008f, 3);
            mb.Color = new Color(0.72f, 0.55f, 0.22f);
            mb.AddCone(new Vector3(-0.33f, top - 0.06f, z), new Vector3(-0.33f, top, z), 0.07f, 6);
            glow.Color = lit[i];
            glow.AddFrustum(new Vector3(-0.33f, top - 0.24f, z), new Vector3(-0.33f, top - 0.06f, z), 0.05f, 0.08f, 6);
            mb.Color = new Color(0.72f, 0.55f, 0.22f);
            // The tip is given below the base, so this cone points down and closes the lit body at
            // its lower rim, whose radius is also 0.05.
            mb.AddCone(new Vector3(-0.33f, top - 0.24f, z), new Vector3(-0.33f, top - 0.32f, z), 0.05f, 6);
        }
    }

    /// <summary>Havana's bicycle taxi: a tricycle with a padded bench for two behind the rider, under a bright canopy.</summary>
    private static void BicycleTaxi(MeshBuilder mb, CityLook look)
    {
        var tyre = new Color(0.1f, 0.1f, 0.11f);
        // The two picks are independent, so shell and canopy may come out in the same colour.
        var body = Pick(look.buildings.accents);
        var canopy = Pick(look.buildings.accents);
        mb.Color = tyre;
        // the two wheels under the bench, the one in front of the rider
        foreach (var x in new[] { -0.34f, 0.34f })
        {
            // Wheels are short cylinders lying along X, so the taxi points along the street. The
            // centre's height equals the radius, 0.24, which puts the tyre exactly on the ground;
            // change both together.
            mb.AddCylinder(new Vector3(x - 0.02f, 0.24f, -0.4f), new Vector3(x + 0.02f, 0.24f, -0.4f), 0.24f, 12);
        }
        mb.AddCylinder(new Vector3(-0.02f, 0.24f, 0.62f), new Vector3(0.02f, 0.24f, 0.62f), 0.24f, 12);
        mb.Color = look.metal;
        mb.AddCylinder(new Vector3(-0.36f, 0.24f, -0.4f), new Vector3(0.36f, 0.24f, -0.4f), 0.02f, 5);
        mb.AddCylinder(new Vector3(0, 0.3f, -0.2f), new Vector3(0, 0.55f, 0.62f), 0.025f, 5);
        mb.AddCylinder(new Vector3(0, 0.55f, 0.62f), new Vector3(0, 0.85f, 0.55f), 0.02f, 5);
        mb.AddCylinder(new Vector3(-0.18f, 0.86f, 0.55f), new Vector3(0.18f, 0.86f, 0.55f), 0.018f, 5);
        Box(mb, new Vector3(-0.07f, 0.7f, 0.12f), new Vector3(0.07f, 0.74f, 0.3f), new Color(0.15f, 0.15f, 0.15f));
        // the passengers' bench in a painted shell
        Box(mb, new Vector3(-0.4f, 0.34f, -0.65f), new Vector3(0.4f, 0.5f, -0.15f), body);
        Box(mb, new Vector3(-0.4f, 0.5f, -0.68f), new Vector3(0.4f, 0.95f, -0.58f), body);
        Box(mb, new Vector3(-0.36f, 0.5f, -0.58f), new Vector3(0.36f, 0.56f, -0.2f), new Color(0.85f, 0.2f, 0.2f));
        // the canopy on four thin poles
        mb.Color = look.metal;
        foreach (var (x, z) in new[] { (-0.38f, -0.64f), (0.38f, -0.64f), (-0.38f, -0.18f), (0.38f, -0.18f) })
        {
            mb.AddCylinder(new Vector3(x, 0.5f, z), new Vector3(x, 1.35f, z), 0.015f, 4);
        }
        mb.Color = canopy;
        mb.AddBevelledBox(new Vector3(0, 1.38f, -0.4f), new Vector3(0.86f, 0.07f, 0.64f), 0.03f);
        mb.Color = Color.White;
        // A hanging trim on the canopy's front edge, which lies at -0.4 + 0.64 / 2 = -0.08.
        mb.AddBox(new Vector3(0, 1.32f, -0.08f), new Vector3(0.86f, 0.07f, 0.02f));
    }

    /// <summary>
    /// Bangkok's spirit house: a little gilded temple with a steep red roof on a white pillar, garlands of
    /// marigolds and offerings on its porch, a glimmer of candle light inside.
    /// </summary>
    private static void SpiritHouse(MeshBuilder mb, MeshBuilder glow)
    {
        var white = new Color(0.95f, 0.93f, 0.88f);
        var gold = new Color(0.95f, 0.75f, 0.25f);
        var red = new Color(0.78f, 0.16f, 0.14f);
        mb.Color = Shade(white, 0.9f);
        mb.AddBox(new Vector3(0, 0.04f, 0), new Vector3(0.36f, 0.08f, 0.36f));
        mb.Color = white;
        mb.AddCylinder(new Vector3(0, 0.08f, 0), new Vector3(0, 1.0f, 0), 0.09f, 8);
        // the porch, the house on it
        mb.Color = gold;
        mb.AddBox(new Vector3(0, 1.03f, 0), new Vector3(0.62f, 0.06f, 0.62f));
        mb.Color = white;
        // The house is set back by 0.05, which leaves the open part of the porch on the road side
        // for the offerings.
        mb.AddBox(new Vector3(0.05f, 1.22f, 0), new Vector3(0.34f, 0.32f, 0.34f));
        mb.Color = gold;
        foreach (var (x, z) in new[] { (-0.2f, -0.2f), (-0.2f, 0.2f), (0.26f, -0.2f), (0.26f, 0.2f) })
        {
            mb.AddCylinder(new Vector3(x, 1.06f, z), new Vector3(x, 1.4f, z), 0.025f, 5);
        }
        glow.Color = new Color(1f, 0.8f, 0.45f);
        // The thin lit panel lies against the house's front wall at 0.05 - 0.17 = -0.12 and stands
        // out by 0.01. Moving the house means moving this too.
        glow.AddBox(new Vector3(-0.125f, 1.2f, 0), new Vector3(0.01f, 0.16f, 0.12f));
        // two steep roofs, one above the other, gable ends to the road, gold along the ridges, a spire on top
        foreach (var (y, w, h) in new[] { (1.38f, 0.5f, 0.2f), (1.52f, 0.38f, 0.22f) })
        {
            mb.Color = red;
            // the ridge runs across, toward the road; each wedge stands tall at the ridge and falls to the eaves
            mb.PushTransform(new Vector3(0.05f, y, 0), Quaternion.Identity, Vector3.One);
            // One wedge is half a roof: its centre at w / 4 and depth of w / 2 put its tall edge
            // on the ridge at z = 0 and its low edge at the eaves.
            mb.AddWedge(new Vector3(0, h * 0.5f, w * 0.25f), new Vector3(w, h, w * 0.5f));
            // A half turn inside the roof's own transform repeats the wedge on the other side of
            // the ridge. Two pushes are open here, hence the two pops; the ridge bar after them
            // uses plain mesh coordinates again.
            mb.PushTransform(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI), Vector3.One);
            mb.AddWedge(new Vector3(0, h * 0.5f, w * 0.25f), new Vector3(w, h, w * 0.5f));
            mb.PopTransform();
            mb.PopTransform();
            mb.Color = gold;
            mb.AddCylinder(new Vector3(0.05f - w * 0.5f, y + h, 0), new Vector3(0.05f + w * 0.5f, y + h, 0), 0.018f, 4);
        }
        // Starts at 1.74, the ridge of the upper roof (1.52 + 0.22), so changing that roof's
        // height leaves the spire floating or buried.
        mb.AddCone(new Vector3(0.05f, 1.74f, 0), new Vector3(0.05f, 1.95f, 0), 0.05f, 6);
        // marigold garlands and little offerings on the porch
        Color[] flowers = [new(1f, 0.55f, 0.1f), new(1f, 0.82f, 0.2f), new(0.95f, 0.3f, 0.5f)];
        for (var i = 0; i < 6; i++)
        {
            // Six blossoms go through three colours twice. They run from z = -0.22 to 0.23, and
            // the cosine moves them up to 0.04 to either side so that the string isn't straight.
            mb.Color = flowers[i % flowers.Length];
            var a = i * MathF.Tau / 6f;
            mb.AddSphere(new Vector3(-0.22f + MathF.Cos(a) * 0.04f, 1.1f, -0.22f + i * 0.09f), 0.04f, 0);
        }
        mb.Color = new Color(0.4f, 0.75f, 0.95f);
        mb.AddCylinder(new Vector3(-0.2f, 1.06f, 0.18f), new Vector3(-0.2f, 1.16f, 0.18f), 0.035f, 6);
    }

    /// <summary>Hong Kong's neon sign on its own post by the kerb: a tall box of glowing characters hung out over the road.</summary>
    private static void NeonSign(MeshBuilder mb, MeshBuilder glow, CityLook look)
    {
        mb.Color = look.metal;
        mb.AddCylinder(new Vector3(0, 0, 0), new Vector3(0, 2.9f, 0), 0.06f, 8);
        mb.AddCylinder(new Vector3(0, 2.75f, 0), new Vector3(-0.55f, 2.75f, 0), 0.03f, 5);
        // Frame, field and edge strips each take their own pick, so a sign can mix accents. The
        // frame is darkened to let the lit parts stand out.
        var frame = Shade(Pick(look.buildings.accents), 0.45f);
        Box(mb, new Vector3(-0.62f, 1.35f, -0.09f), new Vector3(-0.1f, 2.85f, 0.09f), frame);
        // both faces glow: a coloured field with a column of brighter characters on it
        var field = Pick(look.buildings.accents);
        var text = Color.Lerp(field, Color.White, 0.65f);
        // The two faces look up and down the street, not across it, so the sign can be read from
        // both directions of travel.
        foreach (var side in new[] { -1f, 1f })
        {
            var z = side * 0.095f;
            glow.Color = field;
            glow.AddBox(new Vector3(-0.36f, 2.1f, z), new Vector3(0.44f, 1.4f, 0.01f));
            glow.Color = text;
            for (var i = 0; i < 4; i++)
            {
                // The characters are pushed a further 0.006 out along the face's own side, so they
                // stand clear of the field instead of sharing its surface. Their centres go down
                // from 2.62 to 1.60 in steps of 0.34, within the field's span of 2.8 to 1.4.
                glow.AddBox(new Vector3(-0.36f, 2.62f - i * 0.34f, z + side * 0.006f), new Vector3(0.26f, 0.22f, 0.01f));
            }
        }
        glow.Color = Color.Lerp(Pick(look.buildings.accents), Color.White, 0.3f);
        glow.AddBox(new Vector3(-0.36f, 2.86f, 0), new Vector3(0.56f, 0.03f, 0.2f));
        glow.AddBox(new Vector3(-0.36f, 1.34f, 0), new Vector3(0.56f, 0.03f, 0.2f));
    }

    private static void MailBox(MeshBuilder mb)
    {
        var blue = new Color(0.1f, 0.22f, 0.55f);
        mb.Color = Shade(blue, 0.7f);
        foreach (var (x, z) in new[] { (-0.18f, -0.17f), (0.18f, -0.17f), (-0.18f, 0.17f), (0.18f, 0.17f) })
        {
            mb.AddBox(new Vector3(x, 0.08f, z), new Vector3(0.05f, 0.16f, 0.05f));
        }
        mb.Color = blue;
        mb.AddBox(new Vector3(0, 0.5f, 0), new Vector3(0.45f, 0.7f, 0.42f));
        // The quarter turn lays an upright cylinder along Z. Its centre is at the body's top,
        // 0.85, and its radius is half the body's width, so the upper half forms a rounded lid and
        // the lower half is hidden inside.
        mb.PushTransform(new Vector3(0, 0.85f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f), Vector3.One);
        mb.AddCylinder(new Vector3(0, -0.21f, 0), new Vector3(0, 0.21f, 0), 0.225f, 12);
        mb.PopTransform();
        mb.Color = Color.White;
        mb.AddBox(new Vector3(-0.228f, 0.62f, 0), new Vector3(0.01f, 0.12f, 0.24f));
    }

    private static void Vending(MeshBuilder mb, MeshBuilder glow, CityLook look)
    {
        var body = Pick(look.buildings.accents);
        mb.Color = Color.White;
        mb.AddBox(new Vector3(0, 0.9f, 0), new Vector3(0.6f, 1.8f, 0.9f));
        mb.Color = body;
        mb.AddBox(new Vector3(-0.31f, 1.55f, 0), new Vector3(0.02f, 0.4f, 0.88f));
        mb.Color = new Color(0.2f, 0.2f, 0.22f);
        mb.AddBox(new Vector3(-0.31f, 0.25f, 0), new Vector3(0.03f, 0.18f, 0.6f));
        glow.Color = new Color(0.95f, 0.97f, 1f);
        glow.AddBox(new Vector3(-0.31f, 1.0f, 0), new Vector3(0.02f, 0.6f, 0.78f));
        for (var i = 0; i < 3; i++)
        {
            glow.Color = Vary(Pick(look.buildings.accents), 0.2f);
            // The product rows lie on the front of the lit window, which ends at x = -0.32; at the
            // window's own depth they would disappear into it. Their heights are 0.85, 1.03 and
            // 1.21.
            glow.AddBox(new Vector3(-0.325f, 0.85f + i * 0.18f, 0), new Vector3(0.01f, 0.08f, 0.7f));
        }
    }

    private static void Bicycle(MeshBuilder mb, CityLook look)
    {
        var frame = Pick(look.buildings.accents);
        mb.Color = new Color(0.1f, 0.1f, 0.11f);
        foreach (var z in new[] { -0.42f, 0.42f })
        {
            mb.AddCylinder(new Vector3(-0.02f, 0.33f, z), new Vector3(0.02f, 0.33f, z), 0.31f, 14);
        }
        mb.Color = frame;
        // The frame's tubes meet only because they repeat the same end points: the rear hub, the
        // front hub, the low joint at (0.6, 0.05) and the saddle joint. Moving a joint means
        // changing every tube that ends there.
        mb.AddCylinder(new Vector3(0, 0.33f, -0.42f), new Vector3(0, 0.6f, 0.05f), 0.02f, 5);
        mb.AddCylinder(new Vector3(0, 0.6f, 0.05f), new Vector3(0, 0.33f, 0.42f), 0.02f, 5);
        mb.AddCylinder(new Vector3(0, 0.6f, 0.05f), new Vector3(0, 0.64f, 0.38f), 0.02f, 5);
        mb.AddCylinder(new Vector3(0, 0.33f, -0.42f), new Vector3(0, 0.64f, -0.2f), 0.02f, 5);
        mb.AddCylinder(new Vector3(0, 0.64f, -0.2f), new Vector3(0, 0.6f, 0.05f), 0.02f, 5);
        mb.Color = new Color(0.15f, 0.15f, 0.15f);
        mb.AddBox(new Vector3(0, 0.68f, -0.2f), new Vector3(0.08f, 0.03f, 0.18f));
        mb.AddCylinder(new Vector3(-0.2f, 0.78f, 0.38f), new Vector3(0.2f, 0.78f, 0.38f), 0.018f, 5);
    }

    private static void Planter(MeshBuilder mb, CityLook look)
    {
        Box(mb, new Vector3(-0.32f, 0, -0.48f), new Vector3(0.32f, 0.42f, 0.48f), Shade(look.pavement, 0.85f));
        var leaf = Pick(look.leaves);
        mb.Color = leaf;
        // The bushes are spheres sunk into the box: this one reaches down to 0.55 - 0.32 = 0.23
        // while the rim is at 0.42, so only the part above shows and no soil is needed.
        mb.AddSphere(new Vector3(0, 0.55f, -0.2f), 0.32f, 1);
        mb.Color = Shade(leaf, 0.85f);
        mb.AddSphere(new Vector3(0.02f, 0.58f, 0.22f), 0.3f, 1);
        mb.Color = Pick(look.buildings.accents);
        mb.AddSphere(new Vector3(-0.2f, 0.72f, 0.05f), 0.08f, 0);
        mb.AddSphere(new Vector3(-0.15f, 0.66f, -0.35f), 0.07f, 0);
    }

    private static void Cart(MeshBuilder mb, CityLook look)
    {
        var body = Pick(look.buildings.accents);
        mb.Color = body;
        mb.AddBox(new Vector3(0, 0.65f, 0), new Vector3(0.7f, 0.5f, 1.2f));
        mb.Color = Color.White;
        mb.AddBox(new Vector3(0, 0.93f, 0), new Vector3(0.74f, 0.06f, 1.24f));
        mb.Color = new Color(0.12f, 0.12f, 0.12f);
        // A single cylinder right through the cart stands for two wheels. It is 0.03 longer than
        // the body on each side, so only its ends and lower part are seen, and its centre height
        // equals its radius to touch the ground.
        mb.AddCylinder(new Vector3(-0.38f, 0.22f, 0.35f), new Vector3(0.38f, 0.22f, 0.35f), 0.22f, 10);
        mb.Color = look.metal;
        mb.AddCylinder(new Vector3(0, 0.95f, 0), new Vector3(0, 1.9f, 0), 0.02f, 5);
        mb.Color = Pick(look.buildings.accents);
        // The cone's open width hides the pole's end: the pole stops at 1.9, between the parasol's
        // rim at 1.75 and its tip at 2.05.
        mb.AddCone(new Vector3(0, 1.75f, 0), new Vector3(0, 2.05f, 0), 0.85f, 8);
    }

    private static void Piano(MeshBuilder mb)
    {
        var wood = new Color(0.25f, 0.13f, 0.08f);
        Box(mb, new Vector3(-0.1f, 0.05f, -0.7f), new Vector3(0.3f, 1.25f, 0.7f), wood);
        Box(mb, new Vector3(-0.35f, 0.7f, -0.68f), new Vector3(-0.1f, 0.78f, 0.68f), wood);
        Box(mb, new Vector3(-0.34f, 0.78f, -0.62f), new Vector3(-0.12f, 0.82f, 0.62f), Color.White);
        for (var i = 0; i < 12; i++)
        {
            // Black keys are evenly spaced, 0.04 wide with 0.06 between them, and the last one
            // ends at 0.56, inside the white strip's edge at 0.62. They start at 0.82, the strip's
            // top, and are shorter than it toward the road.
            Box(mb, new Vector3(-0.3f, 0.82f, -0.58f + i * 0.1f), new Vector3(-0.18f, 0.85f, -0.54f + i * 0.1f), Color.Black);
        }
        foreach (var z in new[] { -0.6f, 0.6f })
        {
            // Only the keyboard shelf needs legs, which reach its underside at 0.7; the tall case
            // behind carries itself.
            Box(mb, new Vector3(-0.3f, 0, z - 0.04f), new Vector3(-0.24f, 0.7f, z + 0.04f), wood);
        }
    }
}

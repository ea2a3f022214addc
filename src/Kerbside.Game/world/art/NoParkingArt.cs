/*
 * Turns a look name into the meshes and props of one no-parking space. Build runs one branch of
 * its switch, which appends shapes to three builders: paint for markings that may be stretched, mb
 * for solid things and road icons, and glow for lit parts. Helpers such as Sign, Shelter and
 * Barrier append to the builders they are handed, and a builder's Color is running state, so it
 * has to be set before the shapes it should tint. Props, the pit and the beacon become child
 * objects of root straight away. After the switch the builders are flushed into meshes under root,
 * and just the paint mesh's transform is returned for stretching.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;
using Kerbside.Game.Core;
using static Kerbside.Game.Street.ArtKit;

namespace Kerbside.Game.Street;

/// <summary>
/// The no-parking contents and space fillers: painted bays and lines, signs, and what stands in the
/// lane (barriers, bins, planters, bicycles). Built on the right kerb's lane, the kerb toward +x, the
/// content's length along z centred on its origin; a content on the left kerb is turned around. Paint
/// that runs the content's length is made for the shortest spot and stretched to the level's.
/// </summary>
public static class NoParkingArt
{
    /// <summary>
    /// The names that Build's switch handles, compared case-sensitively. Keep the two in step: the
    /// switch has no default, so an unmatched name adds no shapes at all.
    /// </summary>
    public static readonly IReadOnlySet<string> Looks = new HashSet<string>(StringComparer.Ordinal)
    {
        "yellowLines", "redRoute", "disabledBay", "strollerBay", "keepClear", "busStop", "taxiRank", "loadingBay",
        "hydrantZone", "construction", "greenZone", "garbage", "bikeRack", "tukTukStand", "cartStand",
        "bollards", "planterBox", "hatching", "scooters",
    };

    /// <summary>
    /// Base height of road paint. Outlines and flat icons add tiny offsets to it, so that
    /// overlapping layers do not share one plane and flicker.
    /// </summary>
    private const float Y = SpotArt.PaintHeight;

    /// <summary>The kerb edge of the lane, in the content's frame.</summary>
    private const float Kerb = StreetLayout.RoadHalf - 1.75f;

    private static readonly Color Yellow = new(0.98f, 0.8f, 0.1f);
    private static readonly Color SignBlue = new(0.1f, 0.35f, 0.75f);

    /// <summary>Builds a content's art under <paramref name="root"/>; returns the parts stretched to the spot length.</summary>
    public static List<Transform> Build(GameObject root, string look, float length, Color[] colors, WorldEnvironment? env)
    {
        // Has to come before the first Pick, Vary or ArtRng draw. The draws below are consumed in
        // order, so adding or moving one changes the look of what follows it.
        ReseedFromShared();
        // A null env falls back to a default look here, so the branches can read city without null
        // checks.
        var city = env?.look ?? new CityLook();
        var stretch = new List<Transform>();
        var mb = new MeshBuilder(1024);
        var paint = new MeshBuilder(256);
        var glow = new MeshBuilder(64);
        var spotLength = Var.parkingSpotSize;
        // Paint along the content is made at the shortest spot's scale and stretched on creation.
        var factor = spotLength > 0 ? length / spotLength : 1f;
        // Two lengths are in play from here: h is half the real length and serves solid things, ph
        // is half the unstretched paint length. If the spot size were 5 and the end size 4, a
        // length of 10 would give factor 2, paintLength 8 and ph 4, while h is 5.
        var paintLength = factor * Var.parkingSpotEndSize;
        var h = length * 0.5f;
        var ph = paintLength * 0.5f;
        // Gives the level's colour i, or the fallback when the array is too short. The fallback is
        // an ordinary argument, so a Pick passed here runs even when its result is not used.
        Color C(int i, Color fallback) => i < colors.Length ? colors[i] : fallback;
        switch (look)
        {
            case "yellowLines":
            case "redRoute":
                {
                    var c = C(0, look == "redRoute" ? new Color(0.8f, 0.1f, 0.1f) : Yellow);
                    // Two stripes 0.1 wide with a gap of 0.05, the nearer one ending 0.05 short of
                    // the kerb.
                    Flat(paint, Kerb - 0.3f, Kerb - 0.2f, -ph, ph, Y, c);
                    Flat(paint, Kerb - 0.15f, Kerb - 0.05f, -ph, ph, Y, c);
                    Sign(mb, Kerb + 0.45f, 0, C(1, look == "redRoute" ? new Color(0.8f, 0.1f, 0.1f) : Color.White), city, SignIcon.Cross);
                    break;
                }
            case "disabledBay":
            case "strollerBay":
            case "tukTukStand":
            case "taxiRank":
            case "loadingBay":
                {
                    // Colour 0 from the level changes just the road paint. The sign's plate is
                    // fixed per look, so the sign stays recognisable whatever the level chooses.
                    var (fill, icon, sign) = look switch
                    {
                        "disabledBay" => (C(0, new Color(0.16f, 0.42f, 0.8f)), SignIcon.Wheelchair, SignBlue),
                        "strollerBay" => (C(0, new Color(0.72f, 0.4f, 0.78f)), SignIcon.Stroller, new Color(0.6f, 0.3f, 0.7f)),
                        "tukTukStand" => (C(0, new Color(0.2f, 0.62f, 0.45f)), SignIcon.TukTuk, new Color(0.12f, 0.5f, 0.35f)),
                        "taxiRank" => (C(0, Yellow), SignIcon.Taxi, new Color(0.15f, 0.15f, 0.15f)),
                        _ => (C(0, Color.White), SignIcon.Loading, new Color(0.85f, 0.2f, 0.15f)),
                    };
                    var outline = C(1, Color.White);
                    if (look == "loadingBay" || look == "taxiRank")
                    {
                        // These two looks get a broken line on the lane side and solid bars across
                        // both ends, with no filled area and no use of the outline colour.
                        Dashes(paint, -0.62f, ph, fill);
                        Flat(paint, -0.62f, Kerb - 0.05f, ph - 0.09f, ph, Y, fill);
                        Flat(paint, -0.62f, Kerb - 0.05f, -ph, -ph + 0.09f, Y, fill);
                    }
                    else
                    {
                        // The fill stops 0.1 short of each end to leave room for the end strips.
                        // The outline lies 0.0005 higher, so it wins where the edges meet, and it
                        // runs along three sides, leaving the kerb side open.
                        Flat(paint, -0.6f, Kerb - 0.06f, -ph + 0.1f, ph - 0.1f, Y, fill);
                        Flat(paint, -0.68f, -0.6f, -ph, ph, Y + 0.0005f, outline);
                        Flat(paint, -0.68f, Kerb - 0.06f, ph - 0.1f, ph, Y + 0.0005f, outline);
                        Flat(paint, -0.68f, Kerb - 0.06f, -ph, -ph + 0.1f, Y + 0.0005f, outline);
                    }
                    // Goes into mb rather than paint so that stretching cannot distort the
                    // pictogram. It lies above both fill and outline; taxiRank and loadingBay have
                    // no fill beneath it, so there it takes the line colour instead of white.
                    Icon(mb, icon, new Vector3(-0.02f, Y + 0.002f, 0), 0.5f, look is "taxiRank" or "loadingBay" ? fill : Color.White, flat: true);
                    Sign(mb, Kerb + 0.45f, h * 0.6f, sign, city, icon);
                    break;
                }
            case "keepClear":
                {
                    var c = C(0, Yellow);
                    Flat(paint, -0.7f, -0.6f, -ph, ph, Y, c);
                    Flat(paint, Kerb - 0.15f, Kerb - 0.05f, -ph, ph, Y, c);
                    Flat(paint, -0.7f, Kerb - 0.05f, ph - 0.1f, ph, Y, c);
                    Flat(paint, -0.7f, Kerb - 0.05f, -ph, -ph + 0.1f, Y, c);
                    // The criss-cross of a box junction.
                    for (var z = -ph + 0.5f; z < ph - 0.3f; z += 0.9f)
                    {
                        // Each pass draws one X, 0.7 long in z, at a pitch of 0.9. With ph = 2 the
                        // centres are -1.5, -0.6, 0.3 and 1.2, and the next, 2.1, is past the
                        // limit of 1.7.
                        Diagonal(paint, new Vector2(-0.62f, z - 0.35f), new Vector2(Kerb - 0.1f, z + 0.35f), 0.08f, c);
                        Diagonal(paint, new Vector2(-0.62f, z + 0.35f), new Vector2(Kerb - 0.1f, z - 0.35f), 0.08f, c);
                    }
                    break;
                }
            case "busStop":
                {
                    var c = C(0, Yellow);
                    Flat(paint, -0.66f, -0.56f, -ph, ph, Y, c);
                    Flat(paint, -0.66f, Kerb - 0.05f, ph - 0.1f, ph, Y, c);
                    Flat(paint, -0.66f, Kerb - 0.05f, -ph, -ph + 0.1f, Y, c);
                    // The shelter stands on the pavement and keeps its size whatever the length;
                    // its lamp goes into glow to get the lights material.
                    Shelter(mb, glow, Kerb + 1.6f, 0, city, C(1, Pick(city.buildings.accents)));
                    Sign(mb, Kerb + 0.45f, h * 0.7f, new Color(0.85f, 0.15f, 0.12f), city, SignIcon.Bus);
                    break;
                }
            case "hydrantZone":
                {
                    // Colours the kerb over the middle 70% of the length. Its top is 0.015 above
                    // the pavement so that the colour is not buried in it.
                    Box(mb, new Vector3(Kerb - 0.02f, 0, -h * 0.7f), new Vector3(Kerb + 0.2f, StreetLayout.PavementTop + 0.015f, h * 0.7f), C(0, new Color(0.85f, 0.12f, 0.1f)));
                    // Uses ph with the same 0.7 share, so the stripe matches the painted kerb once
                    // it has been stretched.
                    Flat(paint, -0.3f, -0.2f, -ph * 0.7f, ph * 0.7f, Y, Color.White);
                    var hydrant = PropArt.Create("hydrant", root.Transform, new Vector3(Kerb + 0.45f, StreetLayout.PavementTop, 0), false, env ?? new WorldEnvironment());
                    if (hydrant is not null)
                    {
                        // Replaces whatever turn Create gave the prop, so the hydrant lines up
                        // with the content's own axes.
                        hydrant.Transform.LocalRotation = Quaternion.Identity;
                    }
                    break;
                }
            case "construction":
                Construction(root, mb, paint, glow, length, city);
                break;
            case "greenZone":
                {
                    var grass = C(0, Pick(city.leaves));
                    Box(mb, new Vector3(-0.6f, 0, -h + 0.1f), new Vector3(Kerb, 0.12f, h - 0.1f), Shade(city.kerb, 0.95f));
                    // The grass is 0.01 higher than the kerbstone slab and inset by 0.08 on the
                    // lane side and at both ends, which leaves a visible stone rim there.
                    Box(mb, new Vector3(-0.52f, 0, -h + 0.18f), new Vector3(Kerb, 0.13f, h - 0.18f), grass);
                    // The limit of h - 0.4 also covers the small blossom placed 0.35 further on,
                    // whose centre therefore stays at least 0.05 inside the end.
                    for (var z = -h + 0.6f; z < h - 0.4f; z += 0.85f)
                    {
                        mb.Color = Vary(grass, 0.15f);
                        mb.AddSphere(new Vector3(ArtRng.Range(-0.25f, 0.25f), 0.32f, z), ArtRng.Range(0.22f, 0.32f), 1);
                        mb.Color = Pick(city.buildings.accents);
                        mb.AddSphere(new Vector3(ArtRng.Range(-0.3f, 0.3f), 0.2f, z + 0.35f), 0.07f, 0);
                    }
                    Sign(mb, Kerb + 0.45f, h * 0.6f, new Color(0.2f, 0.6f, 0.3f), city, SignIcon.Leaf);
                    break;
                }
            case "garbage":
                {
                    var bin = C(0, new Color(0.25f, 0.45f, 0.3f));
                    Dumpster(mb, new Vector3(0.05f, 0, -h * 0.35f), bin);
                    Dumpster(mb, new Vector3(0.05f, 0, h * 0.32f), C(1, new Color(0.3f, 0.32f, 0.36f)));
                    for (var i = 0; i < 4; i++)
                    {
                        mb.Color = new Color(0.12f, 0.12f, 0.14f);
                        // Scattered at random on the lane side of the bins, over the middle 60% of
                        // the length; the x draw comes before the z draw.
                        mb.AddSphere(new Vector3(ArtRng.Range(-0.45f, -0.25f), 0.16f, ArtRng.Range(-h * 0.6f, h * 0.6f)), 0.18f, 0);
                    }
                    break;
                }
            case "bikeRack":
                {
                    Flat(paint, -0.6f, Kerb - 0.05f, -ph, ph, Y, C(0, new Color(0.28f, 0.55f, 0.85f)));
                    // Each hoop is two posts joined by a bar at height 0.6. The count follows the
                    // real length, so a longer rack gets more hoops instead of wider ones.
                    for (var z = -h + 0.5f; z < h - 0.3f; z += 0.7f)
                    {
                        mb.Color = city.metal;
                        mb.AddCylinder(new Vector3(0.25f, 0, z), new Vector3(0.25f, 0.6f, z), 0.025f, 5);
                        mb.AddCylinder(new Vector3(-0.25f, 0, z), new Vector3(-0.25f, 0.6f, z), 0.025f, 5);
                        mb.AddCylinder(new Vector3(-0.25f, 0.6f, z), new Vector3(0.25f, 0.6f, z), 0.025f, 5);
                    }
                    // Starts 0.35 after the first hoop and steps two hoop pitches, so a bicycle
                    // stands midway in every other gap: hoops at 0.5, 1.2, 1.9 and 2.6 from the
                    // end, bicycles at 0.85 and 2.25.
                    for (var z = -h + 0.85f; z < h - 0.5f; z += 1.4f)
                    {
                        var bike = PropArt.Create("bicycle", root.Transform, new Vector3(0, 0, z), false, env ?? new WorldEnvironment());
                        if (bike is not null)
                        {
                            // A yaw between 82 and 98 degrees sets the bicycle across the rack,
                            // with enough scatter that the row does not look copied.
                            bike.Transform.LocalRotation = Mathf.Euler(0, 90f + ArtRng.Range(-8f, 8f), 0);
                        }
                    }
                    break;
                }
            case "cartStand":
                {
                    Dashes(paint, -0.62f, ph, C(0, Color.White));
                    PropArt.Create("cart", root.Transform, new Vector3(-0.05f, 0, 0), false, env ?? new WorldEnvironment());
                    break;
                }
            case "bollards":
                // Bollards repeat at a fixed pitch instead of stretching. With h = 1 they stand at
                // -0.75, -0.2 and 0.35; the next, 0.9, is past the limit of 0.8.
                for (var z = -h + 0.25f; z <= h - 0.2f; z += 0.55f)
                {
                    PropArt.Create("bollard", root.Transform, new Vector3(0.2f, 0, z), false, env ?? new WorldEnvironment());
                }
                Hatch(paint, -ph, ph, C(0, Color.White));
                break;
            case "planterBox":
                Box(mb, new Vector3(-0.45f, 0, -h + 0.1f), new Vector3(Kerb - 0.05f, 0.5f, h - 0.1f), Shade(city.kerb, 0.9f));
                for (var z = -h + 0.35f; z < h - 0.2f; z += 0.6f)
                {
                    mb.Color = Vary(Pick(city.leaves), 0.12f);
                    mb.AddSphere(new Vector3(0.1f, 0.65f, z), 0.3f, 1);
                }
                break;
            case "hatching":
                Hatch(paint, -ph, ph, C(0, Color.White));
                break;
            case "scooters":
                for (var z = -h + 0.3f; z < h - 0.2f; z += 0.45f)
                {
                    // The colour is asked for inside the loop, so without a level colour each
                    // scooter gets its own pick, and with one they all match.
                    Scooter(mb, new Vector3(0.15f, 0, z), C(0, Pick(city.buildings.accents)));
                }
                break;
        }
        // Looks such as garbage put nothing into paint. A null from Flush leaves the returned list
        // empty, so callers must accept a list without entries.
        var stretched = Flush(paint, "Paint", root.Transform, StreetMaterials.VertexLit);
        if (stretched is not null)
        {
            stretch.Add(stretched.Transform);
        }
        Flush(mb, "Content", root.Transform, StreetMaterials.VertexLit);
        Flush(glow, "Lights", root.Transform, StreetMaterials.LightsOf(env?.look));
        return stretch;
    }

    /// <summary>
    /// Selects the pictogram in Icon. A new value needs a branch there, otherwise the sign shows a
    /// bare plate.
    /// </summary>
    private enum SignIcon
    {
        Cross,
        Wheelchair,
        Stroller,
        Bus,
        Taxi,
        Loading,
        TukTuk,
        Leaf,
    }

    /// <summary>A sign on a post at the kerb, facing the oncoming traffic (−z).</summary>
    private static void Sign(MeshBuilder mb, float x, float z, Color plate, CityLook city, SignIcon icon)
    {
        // Heights are counted from the pavement top, not from the road, because the post stands
        // behind the kerb.
        var top = StreetLayout.PavementTop;
        mb.Color = city.metal;
        mb.AddCylinder(new Vector3(x, top, z), new Vector3(x, top + 2.1f, z), 0.035f, 6);
        mb.Color = plate;
        // The plate is built in layers toward -z, each front face a little ahead of the last:
        // plate at 0.07, white at 0.0745, inner plate at 0.0785, then the icon. The white square
        // is 0.06 wider than the inner one, leaving a border of 0.03 all round. Changing one depth
        // can bury the next layer.
        mb.AddBox(new Vector3(x, top + 1.85f, z - 0.05f), new Vector3(0.5f, 0.5f, 0.04f));
        mb.Color = Color.White;
        mb.AddBox(new Vector3(x, top + 1.85f, z - 0.072f), new Vector3(0.42f, 0.42f, 0.005f));
        mb.Color = plate;
        mb.AddBox(new Vector3(x, top + 1.85f, z - 0.076f), new Vector3(0.36f, 0.36f, 0.005f));
        // Keeps the icon readable on a pale plate. White sums to 3 and gets a dark icon; the red
        // of redRoute sums to 1 and gets a white one.
        var iconColor = plate.R + plate.G + plate.B > 2.2f ? new Color(0.15f, 0.15f, 0.15f) : Color.White;
        Icon(mb, icon, new Vector3(x, top + 1.85f, z - 0.082f), 0.3f, iconColor, flat: false);
    }

    /// <summary>A simple pictogram, painted flat on the road or standing on a sign (facing −z).</summary>
    private static void Icon(MeshBuilder mb, SignIcon icon, Vector3 at, float size, Color c, bool flat)
    {
        // Drawn in a unit square: u across, v up; flat icons lie on the road reading toward the driver.
        void Bar(float u0, float v0, float u1, float v1)
        {
            // The two corners may map in any order, so they are sorted into min and max first.
            // Both lie in one plane, and the added thickness gives the box its depth along the
            // remaining axis.
            var a = Map(u0, v0);
            var b = Map(u1, v1);
            var min = Vector3.Min(a, b);
            var max = Vector3.Max(a, b);
            var thickness = flat ? new Vector3(0, 0.002f, 0) : new Vector3(0, 0, 0.004f);
            mb.Color = c;
            mb.AddBox((min + max) * 0.5f, max - min + thickness);
        }
        // Puts the centre of the unit square at the given point: with size 0.5, u = 0.85 lands
        // 0.175 to the +x side. On the road v runs along +z, on a sign it runs up.
        Vector3 Map(float u, float v) => flat
            ? at + new Vector3((u - 0.5f) * size, 0, (v - 0.5f) * size)
            : at + new Vector3((u - 0.5f) * size, (v - 0.5f) * size, 0);
        void Dot(float u, float v, float r)
        {
            mb.Color = c;
            var p = Map(u, v);
            if (flat)
            {
                // The disc's axis is perpendicular to the surface, upward here and toward -z on a
                // sign, so its round face is what the viewer sees. The radius is a share of the
                // icon size.
                mb.AddCylinder(p, p + new Vector3(0, 0.002f, 0), r * size, 10);
            }
            else
            {
                mb.AddCylinder(p, p - new Vector3(0, 0, 0.004f), r * size, 10);
            }
        }
        switch (icon)
        {
            case SignIcon.Cross:
                // One level bar, 0.7 of the icon wide and 0.1 high.
                Bar(0.15f, 0.45f, 0.85f, 0.55f);
                break;
            case SignIcon.Wheelchair:
                Dot(0.45f, 0.86f, 0.09f);
                Bar(0.4f, 0.4f, 0.5f, 0.75f);
                Bar(0.4f, 0.4f, 0.75f, 0.48f);
                Bar(0.68f, 0.1f, 0.76f, 0.45f);
                Dot(0.42f, 0.28f, 0.22f);
                break;
            case SignIcon.Stroller:
                Bar(0.2f, 0.4f, 0.75f, 0.62f);
                Bar(0.7f, 0.6f, 0.78f, 0.9f);
                Dot(0.3f, 0.22f, 0.1f);
                Dot(0.65f, 0.22f, 0.1f);
                break;
            case SignIcon.Bus:
                Bar(0.15f, 0.3f, 0.85f, 0.8f);
                Dot(0.3f, 0.22f, 0.09f);
                Dot(0.7f, 0.22f, 0.09f);
                break;
            case SignIcon.Taxi:
                Bar(0.2f, 0.75f, 0.8f, 0.87f);
                Bar(0.45f, 0.15f, 0.55f, 0.8f);
                break;
            case SignIcon.Loading:
                Bar(0.15f, 0.35f, 0.65f, 0.75f);
                Bar(0.65f, 0.35f, 0.85f, 0.6f);
                Dot(0.3f, 0.25f, 0.09f);
                Dot(0.72f, 0.25f, 0.09f);
                break;
            case SignIcon.TukTuk:
                Bar(0.2f, 0.35f, 0.8f, 0.7f);
                Bar(0.2f, 0.7f, 0.8f, 0.78f);
                Dot(0.3f, 0.25f, 0.09f);
                Dot(0.75f, 0.25f, 0.09f);
                Dot(0.25f, 0.25f, 0.01f);
                break;
            case SignIcon.Leaf:
                Dot(0.5f, 0.55f, 0.28f);
                Bar(0.47f, 0.1f, 0.53f, 0.5f);
                break;
        }
    }

    /// <summary>
    /// Draws dashes of 0.35 with gaps of 0.25 from -half to half. The last dash is cut at the end,
    /// and none starts within 0.1 of it, which avoids slivers. With half = 1 they start at -1,
    /// -0.4, 0.2 and 0.8, the last being just 0.2 long. Nothing is drawn when half is 0.05 or less.
    /// </summary>
    private static void Dashes(MeshBuilder mb, float x, float half, Color c)
    {
        for (var z = -half; z < half - 0.1f; z += 0.6f)
        {
            Flat(mb, x, x + 0.09f, z, MathF.Min(z + 0.35f, half), Y, c);
        }
    }

    /// <summary>
    /// Draws a solid line on the lane side and slanted strips from it toward the kerb. A strip
    /// gains 0.45 in z, the same as the pitch, so it ends level with the start of the next one. The
    /// far end is held to z1, so a last strip that is cut lies at a flatter angle.
    /// </summary>
    private static void Hatch(MeshBuilder mb, float z0, float z1, Color c)
    {
        Flat(mb, -0.62f, -0.54f, z0, z1, Y, c);
        for (var z = z0 + 0.2f; z < z1 - 0.1f; z += 0.45f)
        {
            Diagonal(mb, new Vector2(-0.55f, z), new Vector2(Kerb - 0.1f, MathF.Min(z + 0.45f, z1)), 0.08f, c);
        }
    }

    /// <summary>
    /// Lays a strip from a to b, where a Vector2 holds x and z. The points must differ, since a
    /// zero-length direction cannot be normalised. The ends are cut square to the strip, so its
    /// corners reach slightly beyond a and b.
    /// </summary>
    private static void Diagonal(MeshBuilder mb, Vector2 a, Vector2 b, float width, Color c)
    {
        var d = Vector2.Normalize(b - a);
        var n = new Vector2(-d.Y, d.X) * width * 0.5f;
        var p0 = new Vector3(a.X - n.X, Y, a.Y - n.Y);
        var p1 = new Vector3(a.X + n.X, Y, a.Y + n.Y);
        var p2 = new Vector3(b.X + n.X, Y, b.Y + n.Y);
        var p3 = new Vector3(b.X - n.X, Y, b.Y - n.Y);
        mb.Color = c;
        // The corners are passed in an order whose cross product points up, so the strip faces the
        // viewer above. For a = (0, 0), b = (1, 0) and width 0.08, p0 and p1 lie at z -0.04 and
        // 0.04, the cross product's Y is 0.08, and the order p0 to p3 is used.
        if (Vector3.Cross(p1 - p0, p2 - p0).Y < 0)
        {
            mb.AddQuad(p0, p3, p2, p1);
        }
        else
        {
            mb.AddQuad(p0, p1, p2, p3);
        }
    }

    /// <summary>
    /// Stands on the ground point at. The body spans heights 0.15 to 0.95 and the lid starts
    /// exactly there, overhanging by 0.01 on each side. The wheels' centre height equals their
    /// radius of 0.08, so they touch the road; change both together.
    /// </summary>
    private static void Dumpster(MeshBuilder mb, Vector3 at, Color c)
    {
        mb.Color = c;
        mb.AddBox(at + new Vector3(0, 0.55f, 0), new Vector3(1.0f, 0.8f, 1.2f));
        mb.Color = Shade(c, 0.7f);
        mb.AddWedge(at + new Vector3(0, 1.05f, 0), new Vector3(1.02f, 0.2f, 1.22f));
        mb.Color = new Color(0.1f, 0.1f, 0.1f);
        foreach (var (x, z) in new[] { (-0.4f, -0.5f), (0.4f, -0.5f), (-0.4f, 0.5f), (0.4f, 0.5f) })
        {
            mb.AddCylinder(at + new Vector3(x - 0.04f, 0.08f, z), at + new Vector3(x + 0.04f, 0.08f, z), 0.08f, 8);
        }
    }

    /// <summary>
    /// Built along x, so that a row of scooters spaced in z stands side by side. The parts are
    /// centred on z + 0.015, the middle of the 0.03 thick wheels. The handlebar is 0.4 wide in z,
    /// which leaves 0.05 between neighbours at Build's pitch of 0.45.
    /// </summary>
    private static void Scooter(MeshBuilder mb, Vector3 at, Color c)
    {
        mb.Color = new Color(0.12f, 0.12f, 0.12f);
        mb.AddCylinder(at + new Vector3(-0.3f, 0.08f, 0), at + new Vector3(-0.3f, 0.08f, 0.03f), 0.08f, 8);
        mb.AddCylinder(at + new Vector3(0.3f, 0.08f, 0), at + new Vector3(0.3f, 0.08f, 0.03f), 0.08f, 8);
        mb.Color = c;
        mb.AddBox(at + new Vector3(0, 0.14f, 0.015f), new Vector3(0.6f, 0.05f, 0.12f));
        mb.AddCylinder(at + new Vector3(-0.3f, 0.1f, 0.015f), at + new Vector3(-0.34f, 0.95f, 0.015f), 0.02f, 5);
        mb.AddBox(at + new Vector3(-0.34f, 0.95f, 0.015f), new Vector3(0.04f, 0.04f, 0.4f));
    }

    /// <summary>
    /// Four posts reach 2.2 above the pavement, where the underside of the roof begins. The pane is
    /// on the +x side, away from the road, leaving the front open.
    /// </summary>
    private static void Shelter(MeshBuilder mb, MeshBuilder glow, float x, float z, CityLook city, Color accent)
    {
        var top = StreetLayout.PavementTop;
        mb.Color = city.metal;
        foreach (var zz in new[] { z - 1.0f, z + 1.0f })
        {
            mb.AddBox(new Vector3(x + 0.35f, top + 1.1f, zz), new Vector3(0.06f, 2.2f, 0.06f));
            mb.AddBox(new Vector3(x - 0.35f, top + 1.1f, zz), new Vector3(0.06f, 2.2f, 0.06f));
        }
        mb.Color = accent;
        mb.AddBox(new Vector3(x, top + 2.25f, z), new Vector3(1.0f, 0.1f, 2.2f));
        mb.Color = new Color(0.7f, 0.85f, 0.92f);
        mb.AddBox(new Vector3(x + 0.36f, top + 1.2f, z), new Vector3(0.02f, 1.6f, 1.95f));
        mb.Color = city.bench;
        mb.AddBox(new Vector3(x + 0.15f, top + 0.45f, z), new Vector3(0.3f, 0.06f, 1.6f));
        glow.Color = new Color(1f, 0.97f, 0.88f);
        // Wraps the middle of one rear post: at 0.08 it is wider in z than the 0.06 post, so the
        // light shows on both sides of it.
        glow.AddBox(new Vector3(x + 0.35f, top + 1.2f, z + 1.0f), new Vector3(0.05f, 1.4f, 0.08f));
    }

    private static void Construction(GameObject root, MeshBuilder mb, MeshBuilder paint, MeshBuilder glow, float length, CityLook city)
    {
        var h = length * 0.5f;
        var red = new Color(0.9f, 0.15f, 0.12f);
        // The dig: a dark pit with a rim of spoil, and a sand heap.
        // The wheels' downward ray finds the pit through its trigger box.
        var pit = new GameObject("Pit", root.Transform) { Layer = StreetLayers.Triggers };
        // The trigger's top is level with the road at y = 0 and its bottom at -0.5. In z it runs
        // from -0.45h to 0.3h, the same stretch as the dark patch drawn below, so what looks like
        // a hole acts as one. Move or resize the two together.
        pit.Transform.LocalPosition = new Vector3(-0.02f, -0.25f, -h * 0.075f);
        pit.AddComponent(new Kerbside.Engine.Physics.BoxCollider { IsTrigger = true, Size = new Vector3(0.65f, 0.5f, h * 0.75f) });
        pit.AddComponent<DeathPit>();
        // Drawn into mb, not paint, so that stretching cannot pull the patch away from its
        // trigger.
        Flat(mb, -0.35f, 0.3f, -h * 0.45f, h * 0.3f, 0.004f, new Color(0.16f, 0.13f, 0.11f));
        mb.Color = new Color(0.72f, 0.6f, 0.42f);
        // Squashes the sphere into a heap partly below the road. The transform applies until
        // PopTransform, so shapes added between the two calls would be squashed as well.
        mb.PushTransform(new Vector3(0.05f, -0.05f, h * 0.6f), System.Numerics.Quaternion.Identity, new Vector3(0.7f, 0.5f, 0.9f));
        mb.AddSphere(Vector3.Zero, 0.5f, 1);
        mb.PopTransform();
        // Red-and-white barrier boards on trestles all round, kept within the site's own length.
        var boards = Math.Max(1, (int)((length - 0.3f) / 1.1f));
        // Rounding the count down and then sharing out the length keeps each board at least 1.1
        // apart without overrunning the site. A length of 5 gives 4.7 / 1.1, so 4 boards at a step
        // of 1.175, each 1.095 long with a gap of 0.08. The minimum of one board prevents a
        // division by zero on very short sites.
        var step = (length - 0.3f) / boards;
        for (var i = 0; i < boards; i++)
        {
            Barrier(mb, new Vector3(-0.62f, 0, -h + 0.15f + step * (i + 0.5f)), true, red, step - 0.08f);
        }
        Barrier(mb, new Vector3(-0.05f, 0, -h + 0.12f), false, red, 1.1f);
        Barrier(mb, new Vector3(-0.05f, 0, h - 0.12f), false, red, 1.1f);
        // A rotating amber lamp on the front barrier.
        var beacon = new GameObject("Beacon", root.Transform);
        beacon.Transform.LocalPosition = new Vector3(-0.05f, 1.05f, -h + 0.12f);
        beacon.Tag = "Animated";
        // The lamp has its own builder and object because it turns; shapes in the shared glow mesh
        // would stay fixed under root. For the same reason it is flushed as non-static.
        var g = new MeshBuilder(64) { Color = new Color(1f, 0.6f, 0.05f) };
        g.AddCylinder(new Vector3(0, 0, 0), new Vector3(0, 0.14f, 0), 0.07f, 8);
        g.Color = new Color(1f, 0.9f, 0.5f);
        // A brighter block set off the axis, so that the turning can be seen; the round lamp alone
        // would look almost still.
        g.AddBox(new Vector3(0.045f, 0.07f, 0), new Vector3(0.03f, 0.1f, 0.1f));
        Flush(g, "Beacon", beacon.Transform, StreetMaterials.Glow, isStatic: false);
        beacon.AddComponent(new BeamsRotator { period = 1.2f, degrees = 360f });
        // Cones by the barriers on the lane side, to be knocked over.
        for (var i = 0; i < 3; i++)
        {
            // Places cones 0.35 from each end and one in the middle, each shifted by up to 0.05.
            // The method is not handed env, so the environment is read from the current world,
            // with a default when there is none.
            PropArt.Create("cone", root.Transform, new Vector3(-0.8f, 0, -h + 0.35f + i * (length - 0.7f) * 0.5f + ArtRng.Range(-0.05f, 0.05f)), false, The.world?.currentEnvironment ?? new WorldEnvironment());
        }
        Flat(paint, -0.7f, -0.6f, -h, h, SpotArt.PaintHeight, new Color(0.95f, 0.55f, 0.1f));
    }

    /// <summary>
    /// Builds one barrier centred on the ground point at, with span as its full length, along z
    /// when alongStreet is true and along x otherwise.
    /// </summary>
    private static void Barrier(MeshBuilder mb, Vector3 at, bool alongStreet, Color red, float span)
    {
        var legs = new Color(0.85f, 0.85f, 0.85f);
        var half = span * 0.5f;
        // The legs are 0.05 thick, so an inset of 0.03 keeps them 0.005 inside the ends of the
        // board.
        var offset = alongStreet ? new Vector3(0, 0, half - 0.03f) : new Vector3(half - 0.03f, 0, 0);
        mb.Color = legs;
        mb.AddBox(at - offset + new Vector3(0, 0.45f, 0), new Vector3(0.05f, 0.9f, 0.05f));
        mb.AddBox(at + offset + new Vector3(0, 0.45f, 0), new Vector3(0.05f, 0.9f, 0.05f));
        // An odd count makes both end stripes red. With a span of 1.1 each stripe is 0.22 wide,
        // centred at -0.44, -0.22, 0, 0.22 and 0.44.
        const int stripes = 5;
        var w = span / stripes;
        for (var i = 0; i < stripes; i++)
        {
            mb.Color = i % 2 == 0 ? red : Color.White;
            var t = -half + w * (i + 0.5f);
            var segment = alongStreet ? new Vector3(0.04f, 0.22f, w) : new Vector3(w, 0.22f, 0.04f);
            var p = at + new Vector3(0, 0.75f, 0) + (alongStreet ? new Vector3(0, 0, t) : new Vector3(t, 0, 0));
            mb.AddBox(p, segment);
        }
    }
}

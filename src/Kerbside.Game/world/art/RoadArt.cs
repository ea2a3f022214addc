/*
 * Builds a road piece's meshes from a look name and an optional environment. Build lays the
 * asphalt first and flushes it as its own mesh, because it takes the location's road material. The
 * same builder, emptied by that flush, then collects pavements, paint and beacon poles, which
 * share one vertex-coloured mesh. Pavement works only in right-side coordinates and is mirrored
 * for the left, while the paint and beacon helpers place both sides themselves. Heights are
 * layered a few millimetres apart so that flat pieces do not fight over the same plane.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using static Kerbside.Game.Street.ArtKit;
using static Kerbside.Game.Street.StreetLayout;

namespace Kerbside.Game.Street;

/// <summary>
/// The road pieces: asphalt between the kerbs (tinted by the location's road material), kerb stones,
/// tiled pavements and the paint: the city's centre line, zebra crossings and the give-way lines of side
/// streets. A special piece opens its pavement where a side street meets the road.
/// </summary>
public static class RoadArt
{
    /// <summary>
    /// Names are matched by exact case. Build and Markings compare against the same strings, so a
    /// new name needs its own branches there; without them it draws as a plain straight road, just
    /// as "street" does.
    /// </summary>
    public static readonly IReadOnlySet<string> Looks = new HashSet<string>(StringComparer.Ordinal)
    {
        "street", "crossroads", "sideStreetLeft", "sideStreetRight", "zebra",
    };

    private static readonly Material DefaultRoad = new("road", new Color(0.33f, 0.34f, 0.37f));
    private static readonly Material DefaultCracks = new("cracks", new Color(0.2f, 0.2f, 0.22f));
    private static Mesh? _defaultCrack;

    /// <summary>
    /// Adds children to the piece and appends to its renderer list without removing earlier ones,
    /// so a second call on the same piece would stack a second road on the first. A null
    /// environment falls back to default look and materials.
    /// </summary>
    public static void Build(RoadPiece piece, string look, WorldEnvironment? env)
    {
        var city = env?.look ?? new CityLook();
        var openLeft = look is "crossroads" or "sideStreetLeft";
        var openRight = look is "crossroads" or "sideStreetRight";
        var mb = new MeshBuilder(2048);

        // Asphalt: the road, and the mouths of side streets out to the building line.
        Flat(mb, -RoadHalf, RoadHalf, 0, WorldChunk.Length, 0, Color.White);
        if (openLeft)
        {
            Flat(mb, -BuildingLine, -RoadHalf, SideStreetStart, SideStreetEnd, 0, Color.White);
        }
        if (openRight)
        {
            Flat(mb, RoadHalf, BuildingLine, SideStreetStart, SideStreetEnd, 0, Color.White);
        }
        // Flush returns null only for an empty builder, and the road rectangle has always been
        // added by now, so the result is never null here.
        var asphalt = Flush(mb, "Asphalt", piece.Transform, env?.roadMaterial ?? DefaultRoad)!;
        piece.roadMeshRends.Add(asphalt);

        // Kerbs and pavements, each side in the right side's frame (the left one mirrored).
        Pavement(mb, city, openRight);
        // Mirroring x lets one method serve both kerbs. The pop must come before Markings, whose
        // coordinates already carry their own sign.
        mb.PushTransform(Matrix4x4.CreateScale(-1f, 1f, 1f));
        Pavement(mb, city, openLeft);
        mb.PopTransform();

        Markings(mb, city, env?.parkingLineColor ?? Color.White, look);
        if (look == "zebra")
        {
            // These two z values must match the "zebra" case in Markings, or the poles would no
            // longer stand beside the stripes.
            Beacons(mb, 4.1f, 5.9f);
            // The lights need a different material, and the main builder still holds unflushed
            // kerbs and paint, so they get their own builder.
            var glow = new MeshBuilder(128);
            BeaconLights(glow, 4.1f, 5.9f);
            Flush(glow, "Beacon lights", piece.Transform, StreetMaterials.LightsOf(env?.look));
        }
        Flush(mb, "Kerbs", piece.Transform, StreetMaterials.VertexLit);

        // The environment's first crack mesh wins; otherwise one default is built on first need
        // and reused by later pieces.
        var crack = ArtKit.MeshObject("CrackTemplate", piece.Transform, env is { crackMeshes.Length: > 0 } ? env.crackMeshes[0] : _defaultCrack ??= CrackArt.Build("branch", 0)!, env?.crackMaterial ?? DefaultCracks);
        piece.crackTemplate = crack;
    }

    /// <summary>The right-hand kerb and pavement; a side street opens a gap with rounded-off kerb corners.</summary>
    private static void Pavement(MeshBuilder mb, CityLook city, bool open)
    {
        var top = PavementTop;
        var kerbOuter = RoadHalf + KerbWidth;
        // Two runs at most: an open side gives 0 to 3 and 7 to 10, a closed one 0 to 10.
        Span<(float Z0, float Z1)> runs = stackalloc (float, float)[2];
        var count = 0;
        if (open)
        {
            runs[count++] = (0f, SideStreetStart);
            runs[count++] = (SideStreetEnd, WorldChunk.Length);
        }
        else
        {
            runs[count++] = (0f, WorldChunk.Length);
        }
        for (var i = 0; i < count; i++)
        {
            var (z0, z1) = runs[i];
            Box(mb, new Vector3(RoadHalf, 0, z0), new Vector3(kerbOuter, top + 0.01f, z1), city.kerb);
            Box(mb, new Vector3(kerbOuter, 0, z0), new Vector3(BuildingLine, top, z1), city.pavement);
            // Slab joints: across the pavement every tile, and one along it.
            for (var z = MathF.Ceiling(z0 / city.pavementTile) * city.pavementTile; z < z1 - 0.05f; z += city.pavementTile)
            {
                // Joints start at the first multiple of the tile size at or after z0, so both
                // sides of a gap keep one grid. With a tile of 1, the run from 7 to 10 gets joints
                // at 7, 8 and 9; one at 10 would straddle the end.
                Flat(mb, kerbOuter, BuildingLine, z - 0.02f, z + 0.02f, top + 0.002f, city.pavementSeam);
            }
            var mid = (kerbOuter + BuildingLine) * 0.5f;
            Flat(mb, mid - 0.02f, mid + 0.02f, z0, z1, top + 0.002f, city.pavementSeam);
            // A drain by the kerb now and then.
            if (z1 - z0 > 2f)
            {
                Flat(mb, RoadHalf - 0.42f, RoadHalf - 0.05f, z0 + 0.6f, z0 + 1.1f, 0.006f, Shade(city.kerb, 0.45f));
            }
            if (open)
            {
                // The kerb turns the corner into the side street.
                var edge = z0 == 0f ? z1 : z0;
                // The corner strip stays inside its own run: z 2.82 to 3 before the gap, 7 to 7.18
                // after it. It stands 1 cm above the pavement it overlaps, so it shows.
                var zA = z0 == 0f ? edge - KerbWidth : edge;
                Box(mb, new Vector3(kerbOuter, 0, zA), new Vector3(BuildingLine, top + 0.01f, zA + KerbWidth), city.kerb);
            }
        }
    }

    private static void Markings(MeshBuilder mb, CityLook city, Color paint, string look)
    {
        const float y = SpotArt.PaintHeight;
        var c = city.centerLineColor;
        var junction = look is "crossroads";
        switch (city.centerLine)
        {
            case CenterLine.Dashed:
                // Dashes start at 0.5, 3, 5.5 and 8. The 2.5 step divides the chunk length of 10,
                // so the rhythm carries on into the next chunk.
                for (var z = 0.5f; z < WorldChunk.Length; z += 2.5f)
                {
                    // At a crossroads only dashes wholly outside the side street's span stay: 0.5
                    // to 1.7 and 8 to 9.2.
                    if (!junction || z + 1.2f < SideStreetStart || z > SideStreetEnd)
                    {
                        Flat(mb, -0.06f, 0.06f, z, z + 1.2f, y, c);
                    }
                }
                break;
            case CenterLine.Solid:
                Flat(mb, -0.06f, 0.06f, 0, WorldChunk.Length, y, c);
                break;
            case CenterLine.DoubleYellow:
            case CenterLine.DoubleWhite:
                Flat(mb, -0.17f, -0.07f, 0, WorldChunk.Length, y, c);
                Flat(mb, 0.07f, 0.17f, 0, WorldChunk.Length, y, c);
                break;
        }
        var zebraColor = Color.Lerp(paint, Color.White, 0.5f);
        switch (look)
        {
            case "crossroads":
                Zebra(mb, 0.8f, 2.4f, zebraColor);
                GiveWay(mb, 1f, zebraColor);
                GiveWay(mb, -1f, zebraColor);
                break;
            case "sideStreetLeft":
                GiveWay(mb, -1f, zebraColor);
                break;
            case "sideStreetRight":
                GiveWay(mb, 1f, zebraColor);
                break;
            case "zebra":
                Zebra(mb, 4.1f, 5.9f, zebraColor);
                break;
        }
    }

    private static void Zebra(MeshBuilder mb, float z0, float z1, Color c)
    {
        // Gives six stripes, from x = -2.25 to 2.17; a seventh would start at 2.55, past the kerb.
        for (var x = -RoadHalf + 0.15f; x + 0.42f <= RoadHalf - 0.1f; x += 0.8f)
        {
            // The extra millimetre keeps stripes above the centre line where they cross, as with a
            // double line at 0.07 to 0.17 and the stripe starting at 0.15.
            Flat(mb, x, x + 0.42f, z0, z1, SpotArt.PaintHeight + 0.001f, c);
        }
    }

    /// <summary>Dashes across the mouth of a side street on one side (+1 right, −1 left).</summary>
    private static void GiveWay(MeshBuilder mb, float side, Color c)
    {
        var x = side * (RoadHalf + 0.45f);
        // Five dashes fit, starting at 3.25 and ending at 6.25; a sixth would reach 6.9, over the
        // 6.8 limit.
        for (var z = SideStreetStart + 0.25f; z + 0.4f <= SideStreetEnd - 0.2f; z += 0.65f)
        {
            Flat(mb, x - 0.07f, x + 0.07f, z, z + 0.4f, SpotArt.PaintHeight, c);
        }
    }

    private static void Beacons(MeshBuilder mb, float z0, float z1)
    {
        foreach (var x in new[] { -RoadHalf - 0.45f, RoadHalf + 0.45f })
        {
            foreach (var z in new[] { z0 - 0.25f, z1 + 0.25f })
            {
                for (var i = 0; i < 6; i++)
                {
                    mb.Color = i % 2 == 0 ? Color.Black : Color.White;
                    // Six bands of 0.4 stack from the pavement to 2.54, black at the foot and
                    // white at the top.
                    mb.AddCylinder(new Vector3(x, PavementTop + i * 0.4f, z), new Vector3(x, PavementTop + (i + 1) * 0.4f, z), 0.05f, 6);
                }
            }
        }
    }

    private static void BeaconLights(MeshBuilder glow, float z0, float z1)
    {
        glow.Color = new Color(1f, 0.68f, 0.12f);
        foreach (var x in new[] { -RoadHalf - 0.45f, RoadHalf + 0.45f })
        {
            foreach (var z in new[] { z0 - 0.25f, z1 + 0.25f })
            {
                // The centre sits 0.15 above the pole's top, so this height must change along with
                // the band count or band height in Beacons.
                glow.AddSphere(new Vector3(x, PavementTop + 2.55f, z), 0.16f, 1);
            }
        }
    }
}

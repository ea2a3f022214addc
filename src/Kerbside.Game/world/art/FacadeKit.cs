using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using static Kerbside.Game.Street.ArtKit;

namespace Kerbside.Game.Street;

/// <summary>
/// Pieces of building fronts, in a building's own frame: x is depth behind the building line (0 at the
/// line, growing away from the road), y up, z along the street. The front faces −x, toward the road.
/// </summary>
public static class FacadeKit
{
    /// <summary>How a window is framed.</summary>
    public enum WindowStyle
    {
        Plain,
        Sash,
        Arched,
        Shuttered,
        Lattice,
        Grille,
    }

    /// <summary>Chance that a window is lit from inside.</summary>
    public const float LitChance = 0.14f;

    /// <summary>A convex face turned to look away from <paramref name="inside"/>.</summary>
    public static void Face(MeshBuilder mb, Vector3 inside, Color c, params ReadOnlySpan<Vector3> corners)
    {
        Span<Vector3> p = stackalloc Vector3[corners.Length];
        corners.CopyTo(p);
        var n = Vector3.Zero;
        var centroid = Vector3.Zero;
        for (var i = 0; i < p.Length; i++)
        {
            n += Vector3.Cross(p[i], p[(i + 1) % p.Length]);
            centroid += p[i];
        }
        centroid /= p.Length;
        if (Vector3.Dot(n, centroid - inside) < 0)
        {
            p.Reverse();
        }
        mb.Color = c;
        mb.AddPolygon(p);
    }

    /// <summary>The walls of a block: front, back, both ends and a flat top.</summary>
    public static void Block(MeshBuilder mb, float x0, float x1, float y0, float y1, float z0, float z1, Color wall, Color top)
    {
        mb.AddBox(new Vector3((x0 + x1) * 0.5f, (y0 + y1) * 0.5f, (z0 + z1) * 0.5f), new Vector3(x1 - x0, y1 - y0, z1 - z0),
            BoxColors.All(wall) with { Top = top, Bottom = Shade(wall, 0.5f) });
    }

    /// <summary>A gable roof whose ridge runs along the street, from the front wall to the back.</summary>
    public static void GableRoof(MeshBuilder mb, float x0, float x1, float y, float rise, float z0, float z1, Color roof, Color gable)
    {
        var mid = (x0 + x1) * 0.5f;
        var inside = new Vector3(mid, y + rise * 0.3f, (z0 + z1) * 0.5f);
        Face(mb, inside, roof, new(x0, y, z0), new(x0, y, z1), new(mid, y + rise, z1), new(mid, y + rise, z0));
        Face(mb, inside, Shade(roof, 0.85f), new(x1, y, z0), new(x1, y, z1), new(mid, y + rise, z1), new(mid, y + rise, z0));
        Face(mb, inside, gable, new(x0, y, z0), new(x1, y, z0), new(mid, y + rise, z0));
        Face(mb, inside, gable, new(x0, y, z1), new(x1, y, z1), new(mid, y + rise, z1));
    }

    /// <summary>A roof sloping up from the front: a mansard-like front slope before a flat top.</summary>
    public static void FrontSlope(MeshBuilder mb, float x0, float depth, float y, float rise, float z0, float z1, Color roof)
    {
        var inside = new Vector3(x0 + depth * 0.6f, y + rise * 0.3f, (z0 + z1) * 0.5f);
        Face(mb, inside, roof, new(x0, y, z0), new(x0, y, z1), new(x0 + depth, y + rise, z1), new(x0 + depth, y + rise, z0));
        Face(mb, inside, Shade(roof, 0.8f), new(x0, y, z0), new(x0 + depth, y, z0), new(x0 + depth, y + rise, z0));
        Face(mb, inside, Shade(roof, 0.8f), new(x0, y, z1), new(x0 + depth, y, z1), new(x0 + depth, y + rise, z1));
    }

    /// <summary>A window on the front at depth x (its glass a little forward of the wall), framed in its style.</summary>
    public static void Window(MeshBuilder mb, MeshBuilder glow, float x, float y0, float y1, float z0, float z1, WindowStyle style, Color frame, Color glass, Color lit, Color accent)
    {
        var isLit = ArtRng.Value < LitChance;
        var t = 0.06f;
        // The frame: a panel just proud of the wall, the glass just proud of the frame.
        FacingRoad(mb, x - 0.02f, y0 - t, y1 + t, z0 - t, z1 + t, frame);
        var g = isLit ? glow : mb;
        FacingRoad(g, x - 0.04f, y0, y1, z0, z1, isLit ? lit : glass);
        switch (style)
        {
            case WindowStyle.Sash:
                FacingRoad(mb, x - 0.045f, (y0 + y1) * 0.5f - 0.025f, (y0 + y1) * 0.5f + 0.025f, z0, z1, frame);
                FacingRoad(mb, x - 0.045f, y0, y1, (z0 + z1) * 0.5f - 0.02f, (z0 + z1) * 0.5f + 0.02f, frame);
                Box(mb, new Vector3(x - 0.12f, y0 - 0.1f, z0 - 0.1f), new Vector3(x, y0 - 0.04f, z1 + 0.1f), frame);
                break;
            case WindowStyle.Arched:
                {
                    var zc = (z0 + z1) * 0.5f;
                    var r = (z1 - z0) * 0.5f + t;
                    mb.Color = frame;
                    mb.AddCylinder(new Vector3(x - 0.035f, y1, zc), new Vector3(x, y1, zc), r, 10);
                    g.Color = isLit ? lit : glass;
                    g.AddDisc(new Vector3(x - 0.04f, y1, zc), -Vector3.UnitX, r - t, 10);
                    break;
                }
            case WindowStyle.Shuttered:
                {
                    var w = (z1 - z0) * 0.5f;
                    Box(mb, new Vector3(x - 0.06f, y0, z0 - w - 0.02f), new Vector3(x - 0.02f, y1, z0 - 0.02f), accent);
                    Box(mb, new Vector3(x - 0.06f, y0, z1 + 0.02f), new Vector3(x - 0.02f, y1, z1 + w + 0.02f), accent);
                    for (var yy = y0 + 0.08f; yy < y1 - 0.04f; yy += 0.1f)
                    {
                        FacingRoad(mb, x - 0.065f, yy, yy + 0.03f, z0 - w, z0 - 0.04f, Shade(accent, 0.8f));
                        FacingRoad(mb, x - 0.065f, yy, yy + 0.03f, z1 + 0.04f, z1 + w, Shade(accent, 0.8f));
                    }
                    break;
                }
            case WindowStyle.Lattice:
                {
                    // A wooden oriel with a screen of lattice in front of the glass.
                    Box(mb, new Vector3(x - 0.32f, y0 - 0.12f, z0 - 0.08f), new Vector3(x, y0 - 0.04f, z1 + 0.08f), accent);
                    Box(mb, new Vector3(x - 0.32f, y1 + 0.04f, z0 - 0.08f), new Vector3(x, y1 + 0.14f, z1 + 0.08f), accent);
                    for (var zz = z0; zz <= z1 + 0.001f; zz += (z1 - z0) / 4f)
                    {
                        Box(mb, new Vector3(x - 0.3f, y0 - 0.04f, zz - 0.015f), new Vector3(x - 0.27f, y1 + 0.04f, zz + 0.015f), accent);
                    }
                    for (var yy = y0; yy <= y1 + 0.001f; yy += (y1 - y0) / 5f)
                    {
                        Box(mb, new Vector3(x - 0.3f, yy - 0.015f, z0), new Vector3(x - 0.27f, yy + 0.015f, z1), accent);
                    }
                    break;
                }
            case WindowStyle.Grille:
                for (var zz = z0 + (z1 - z0) / 3f; zz < z1 - 0.05f; zz += (z1 - z0) / 3f)
                {
                    FacingRoad(mb, x - 0.06f, y0, y1, zz - 0.012f, zz + 0.012f, Shade(frame, 0.6f));
                }
                FacingRoad(mb, x - 0.06f, (y0 + y1) * 0.5f - 0.012f, (y0 + y1) * 0.5f + 0.012f, z0, z1, Shade(frame, 0.6f));
                break;
            case WindowStyle.Plain:
                FacingRoad(mb, x - 0.045f, y0, y1, (z0 + z1) * 0.5f - 0.015f, (z0 + z1) * 0.5f + 0.015f, frame);
                break;
        }
    }

    /// <summary>Windows in a grid on the front: one row per floor from <paramref name="firstFloor"/> up.</summary>
    public static void WindowGrid(MeshBuilder mb, MeshBuilder glow, float x, float z0, float z1, int columns, int firstFloor, int floors, float floorHeight,
        float windowWidth, float windowHeight, WindowStyle style, Color frame, Color glass, Color lit, Color accent)
    {
        var bay = (z1 - z0) / columns;
        for (var f = firstFloor; f < floors; f++)
        {
            var y = f * floorHeight + (floorHeight - windowHeight) * 0.55f;
            for (var c = 0; c < columns; c++)
            {
                var zc = z0 + bay * (c + 0.5f);
                Window(mb, glow, x, y, y + windowHeight, zc - windowWidth * 0.5f, zc + windowWidth * 0.5f, style, frame, glass, lit, accent);
            }
        }
    }

    /// <summary>A door in the front with its frame, and a step before it.</summary>
    public static void Door(MeshBuilder mb, float x, float y, float zc, float width, float height, Color door, Color frame)
    {
        Box(mb, new Vector3(x - 0.05f, y, zc - width * 0.5f - 0.08f), new Vector3(x, y + height + 0.1f, zc + width * 0.5f + 0.08f), frame);
        FacingRoad(mb, x - 0.055f, y, y + height, zc - width * 0.5f, zc + width * 0.5f, door);
        Box(mb, new Vector3(x - 0.3f, 0, zc - width * 0.5f - 0.1f), new Vector3(x, y, zc + width * 0.5f + 0.1f), Shade(frame, 0.9f));
    }

    /// <summary>A horizontal moulding across the front.</summary>
    public static void Cornice(MeshBuilder mb, float x, float y, float z0, float z1, float depth, float height, Color c) =>
        Box(mb, new Vector3(x - depth, y, z0), new Vector3(x + 0.01f, y + height, z1), c);

    /// <summary>A shop window and fascia across the ground floor.</summary>
    public static void ShopFront(MeshBuilder mb, MeshBuilder glow, float x, float z0, float z1, float height, Color frame, Color glass, Color fascia, bool lit)
    {
        Box(mb, new Vector3(x - 0.06f, 0.14f, z0), new Vector3(x, height, z1), frame);
        FacingRoad(lit ? glow : mb, x - 0.065f, 0.35f, height - 0.35f, z0 + 0.12f, z1 - 0.12f, lit ? Color.Lerp(glass, Color.White, 0.55f) : glass);
        Box(mb, new Vector3(x - 0.16f, height - 0.32f, z0), new Vector3(x - 0.06f, height, z1), fascia);
    }

    /// <summary>A sloping fabric awning over the ground floor, striped in two colours.</summary>
    public static void Awning(MeshBuilder mb, float x, float y, float z0, float z1, float reach, Color a, Color b)
    {
        var stripes = Math.Max(2, (int)((z1 - z0) / 0.35f));
        var w = (z1 - z0) / stripes;
        for (var i = 0; i < stripes; i++)
        {
            var za = z0 + i * w;
            var c = i % 2 == 0 ? a : b;
            var inside = new Vector3(x - reach * 0.3f, y - 0.2f, za + w * 0.5f);
            Face(mb, inside, c, new(x, y, za), new(x, y, za + w), new(x - reach, y - 0.45f, za + w), new(x - reach, y - 0.45f, za));
            Face(mb, inside, Shade(c, 0.8f), new(x - reach, y - 0.45f, za), new(x - reach, y - 0.45f, za + w), new(x - reach, y - 0.62f, za + w), new(x - reach, y - 0.62f, za));
        }
    }

    /// <summary>A balcony slab with a railing along the front.</summary>
    public static void Balcony(MeshBuilder mb, float x, float y, float z0, float z1, float reach, Color slab, Color rail, bool solidFront)
    {
        Box(mb, new Vector3(x - reach, y - 0.08f, z0), new Vector3(x, y, z1), slab);
        if (solidFront)
        {
            Box(mb, new Vector3(x - reach, y, z0), new Vector3(x - reach + 0.05f, y + 0.5f, z1), rail);
            return;
        }
        Box(mb, new Vector3(x - reach, y + 0.5f, z0), new Vector3(x - reach + 0.04f, y + 0.54f, z1), rail);
        for (var z = z0; z <= z1 + 0.001f; z += 0.16f)
        {
            Box(mb, new Vector3(x - reach, y, z - 0.012f), new Vector3(x - reach + 0.025f, y + 0.5f, z + 0.012f), rail);
        }
        Box(mb, new Vector3(x - reach, y, z0), new Vector3(x, y + 0.54f, z0 + 0.03f), rail);
        Box(mb, new Vector3(x - reach, y, z1 - 0.03f), new Vector3(x, y + 0.54f, z1), rail);
    }

    /// <summary>A box air conditioner hanging on the front.</summary>
    public static void AirConditioner(MeshBuilder mb, float x, float y, float z)
    {
        Box(mb, new Vector3(x - 0.32f, y, z - 0.28f), new Vector3(x, y + 0.34f, z + 0.28f), new Color(0.9f, 0.9f, 0.88f));
        mb.Color = new Color(0.45f, 0.47f, 0.5f);
        mb.AddDisc(new Vector3(x - 0.325f, y + 0.17f, z), -Vector3.UnitX, 0.12f, 10);
    }

    /// <summary>An iron fire escape: a landing per floor with railings and a ladder between.</summary>
    public static void FireEscape(MeshBuilder mb, float x, float z0, float z1, int firstFloor, int floors, float floorHeight, Color iron)
    {
        for (var f = firstFloor; f < floors; f++)
        {
            var y = f * floorHeight;
            Box(mb, new Vector3(x - 0.8f, y - 0.05f, z0), new Vector3(x, y, z1), iron);
            Box(mb, new Vector3(x - 0.8f, y + 0.55f, z0), new Vector3(x - 0.76f, y + 0.59f, z1), iron);
            for (var z = z0; z <= z1 + 0.001f; z += (z1 - z0) / 5f)
            {
                Box(mb, new Vector3(x - 0.8f, y, z - 0.015f), new Vector3(x - 0.77f, y + 0.55f, z + 0.015f), iron);
            }
            if (f + 1 < floors)
            {
                // The stair to the next landing, slanting along the street.
                var a = new Vector3(x - 0.45f, y, z0 + 0.25f);
                var b = new Vector3(x - 0.45f, y + floorHeight, z1 - 0.25f);
                mb.Color = iron;
                mb.AddCylinder(a + new Vector3(-0.18f, 0, 0), b + new Vector3(-0.18f, 0, 0), 0.025f, 4);
                mb.AddCylinder(a + new Vector3(0.18f, 0, 0), b + new Vector3(0.18f, 0, 0), 0.025f, 4);
                for (var i = 1; i < 6; i++)
                {
                    var p = Vector3.Lerp(a, b, i / 6f);
                    mb.AddBox(p, new Vector3(0.36f, 0.03f, 0.08f));
                }
            }
        }
    }

    /// <summary>A timber water tank on legs, with its cone hat (New York's roofs).</summary>
    public static void WaterTank(MeshBuilder mb, float x, float y, float z, float radius)
    {
        var wood = new Color(0.45f, 0.33f, 0.22f);
        mb.Color = new Color(0.25f, 0.25f, 0.27f);
        foreach (var (dx, dz) in new[] { (-0.6f, -0.6f), (0.6f, -0.6f), (-0.6f, 0.6f), (0.6f, 0.6f) })
        {
            mb.AddCylinder(new Vector3(x + dx * radius, y, z + dz * radius), new Vector3(x + dx * radius, y + 0.8f, z + dz * radius), 0.04f, 4);
        }
        mb.Color = wood;
        mb.AddCylinder(new Vector3(x, y + 0.8f, z), new Vector3(x, y + 1.9f, z), radius, 10);
        mb.Color = Shade(wood, 0.7f);
        mb.AddCone(new Vector3(x, y + 1.9f, z), new Vector3(x, y + 2.45f, z), radius * 1.08f, 10);
    }

    /// <summary>A satellite dish tilted toward the sky.</summary>
    public static void Dish(MeshBuilder mb, Vector3 at, float radius)
    {
        mb.Color = new Color(0.88f, 0.88f, 0.86f);
        mb.AddCylinder(at, at + new Vector3(0, 0.25f, 0), 0.025f, 4);
        var n = Vector3.Normalize(new Vector3(-0.6f, 0.7f, 0.2f));
        mb.AddFrustum(at + new Vector3(0, 0.3f, 0), at + new Vector3(0, 0.3f, 0) + n * 0.1f, radius * 0.35f, radius, 10);
    }

    /// <summary>A washing line on a pole sticking out of the front, with clothes hung on it.</summary>
    public static void Laundry(MeshBuilder mb, float x, float y, float z0, float z1, Color[] colors)
    {
        Box(mb, new Vector3(x - 0.7f, y, z0), new Vector3(x - 0.67f, y + 0.03f, z1), new Color(0.85f, 0.85f, 0.85f));
        for (var z = z0 + 0.15f; z < z1 - 0.1f; z += 0.28f)
        {
            var w = ArtRng.Range(0.12f, 0.22f);
            Box(mb, new Vector3(x - 0.7f, y - ArtRng.Range(0.25f, 0.45f), z), new Vector3(x - 0.68f, y, z + w), Pick(colors));
        }
    }

    /// <summary>A sign board standing out from the front, lit in its colour (Tokyo, Hong Kong, Bangkok).</summary>
    public static void BladeSign(MeshBuilder mb, MeshBuilder glow, float x, float y, float z, float height, float reach, Color c, bool lit)
    {
        Box(mb, new Vector3(x - reach - 0.02f, y - 0.04f, z - 0.06f), new Vector3(x, y + height + 0.04f, z + 0.06f), new Color(0.2f, 0.2f, 0.22f));
        var g = lit ? glow : mb;
        g.Color = c;
        g.AddBox(new Vector3(x - reach * 0.5f - 0.02f, y + height * 0.5f, z), new Vector3(reach * 0.9f, height * 0.94f, 0.14f));
        // Characters: small pale blocks down the board.
        g.Color = Color.Lerp(c, Color.White, 0.75f);
        for (var yy = y + 0.12f; yy < y + height - 0.1f; yy += 0.28f)
        {
            g.AddBox(new Vector3(x - reach * 0.5f - 0.02f, yy + 0.08f, z), new Vector3(reach * 0.45f, 0.14f, 0.16f));
        }
    }

    /// <summary>Chimney stack with its pots.</summary>
    public static void Chimney(MeshBuilder mb, float x, float y, float z, Color brick)
    {
        Block(mb, x - 0.35f, x + 0.35f, y, y + 0.75f, z - 0.18f, z + 0.18f, brick, Shade(brick, 0.9f));
        Box(mb, new Vector3(x - 0.38f, y + 0.75f, z - 0.21f), new Vector3(x + 0.38f, y + 0.82f, z + 0.21f), Shade(brick, 1.15f));
        mb.Color = new Color(0.75f, 0.45f, 0.3f);
        for (var i = 0; i < 3; i++)
        {
            mb.AddCylinder(new Vector3(x - 0.22f + i * 0.22f, y + 0.82f, z), new Vector3(x - 0.22f + i * 0.22f, y + 1.02f, z), 0.06f, 6);
        }
    }

    /// <summary>Black iron railings along the front of a front garden.</summary>
    public static void Railings(MeshBuilder mb, float x, float z0, float z1, float height, Color iron)
    {
        Box(mb, new Vector3(x, height - 0.04f, z0), new Vector3(x + 0.03f, height, z1), iron);
        for (var z = z0 + 0.05f; z < z1; z += 0.14f)
        {
            Box(mb, new Vector3(x, StreetLayout.PavementTop, z - 0.012f), new Vector3(x + 0.025f, height + 0.06f, z + 0.012f), iron);
        }
    }
}

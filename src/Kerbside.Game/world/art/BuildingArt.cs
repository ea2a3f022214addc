/*
 * Fills street frontage with low-poly buildings, shaped by Architecture and coloured from a
 * CityLook. Row cuts a stretch into widths and calls Build for each one; Build opens a Ctx, passes
 * it to the method for that architecture, then flushes the meshes and attaches a Building that
 * holds the optional details. Those methods share one local frame: x is depth behind the building
 * line, negative over the pavement, y is up and z runs along the street. Sizes and choices come
 * from the shared ArtRng as the code runs, so adding or reordering a draw shifts the ones after
 * it.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;
using static Kerbside.Game.Street.ArtKit;
using static Kerbside.Game.Street.FacadeKit;

namespace Kerbside.Game.Street;

/// <summary>
/// The buildings of each city, built in code from its colours. Every architecture has its own shape:
/// London's brick terraces with bays and chimneys, New York's brownstones and towers with fire escapes
/// and water tanks, Tokyo's narrow blocks with blade signs, Cairo's flat roofs with lattice windows,
/// Hong Kong's dense towers, Sydney's light modern blocks, Havana's pastel arcades, Berlin's panel blocks
/// and old blocks, Bangkok's shophouses.
/// </summary>
public static class BuildingArt
{
    /// <summary>Widths of one building along the street, by architecture.</summary>
    public static (float Min, float Max) UnitWidth(Architecture a) => a switch
    {
        Architecture.BrickTerrace => (2.3f, 2.7f),
        Architecture.Brownstone => (3.1f, 3.5f),
        Architecture.Tower => (4.6f, 5.4f),
        Architecture.NarrowBlock => (1.9f, 2.7f),
        Architecture.FlatRoof => (2.9f, 3.7f),
        Architecture.DenseTower => (3.1f, 3.7f),
        Architecture.Modern => (4.6f, 5.4f),
        Architecture.Colonial => (3.1f, 3.6f),
        Architecture.Plattenbau => (10f, 10f),
        Architecture.OldBlock => (4.6f, 5.4f),
        _ => (2.3f, 2.7f),
    };

    /// <summary>Fills the building line of one side from <paramref name="z0"/> to <paramref name="z1"/> with buildings.</summary>
    public static void Row(Transform parent, Architecture arch, CityLook look, float z0, float z1, bool left)
    {
        var (min, max) = UnitWidth(arch);
        var z = z0;
        // The 0.01 tolerance keeps rounding in the running sum of widths from adding a paper-thin
        // building at the end. A stretch with z1 at or below z0 gets no buildings.
        while (z1 - z > 0.01f)
        {
            var w = ArtRng.Range(min, max);
            // Never leave a sliver: the last building takes what is left.
            if (z1 - z - w < min * 0.6f)
            {
                // The last building may be wider or narrower than UnitWidth allows. Panel blocks
                // are 10 wide with a limit of 6: a stretch of 25 becomes 10 and 15, since 5 would
                // be left over, while 27 becomes 10, 10 and 7. Shape methods must therefore work
                // from c.Width and not from the nominal range.
                w = z1 - z;
            }
            Build(parent, arch, look, z, z + w, left);
            z += w;
        }
    }

    /// <summary>One building of <paramref name="arch"/> between <paramref name="z0"/> and <paramref name="z1"/>.</summary>
    public static Building Build(Transform parent, Architecture arch, CityLook look, float z0, float z1, bool left)
    {
        var go = new GameObject(arch.ToString(), parent);
        // The context draws the building's colours in its constructor, before the shape method
        // draws its number of floors.
        var ctx = new Ctx(look, z0, z1, left, go.Transform);
        switch (arch)
        {
            case Architecture.BrickTerrace:
                BrickTerrace(ctx);
                break;
            case Architecture.Brownstone:
                Brownstone(ctx);
                break;
            case Architecture.Tower:
                Tower(ctx);
                break;
            case Architecture.NarrowBlock:
                NarrowBlock(ctx);
                break;
            case Architecture.FlatRoof:
                FlatRoof(ctx);
                break;
            case Architecture.DenseTower:
                DenseTower(ctx);
                break;
            case Architecture.Modern:
                Modern(ctx);
                break;
            case Architecture.Colonial:
                Colonial(ctx);
                break;
            case Architecture.Plattenbau:
                Plattenbau(ctx);
                break;
            case Architecture.OldBlock:
                OldBlock(ctx);
                break;
            default:
                // Catches every architecture without a case of its own, so a new enum value builds
                // as a shophouse, with the fallback width from UnitWidth, until it is given a case
                // in both places.
                Shophouse(ctx);
                break;
        }
        // Has to follow the switch, because the shape methods only collect geometry in the two
        // builders and this call turns it into the building's body.
        ctx.Finish("Building");
        return go.AddComponent(new Building { toggleableObjects = ctx.Toggles });
    }

    /// <summary>The state of one building being built: its builders, colours and the details shown at random.</summary>
    private sealed class Ctx
    {
        /// <summary>
        /// Holds the plainly lit body. The builder paints each added shape in its current Color, so
        /// Color must be set before any direct Add call; helpers such as Block and Box take the
        /// colour as an argument instead.
        /// </summary>
        public readonly MeshBuilder Mb = new(2048);
        /// <summary>
        /// Kept apart from Mb because it is flushed with the city's light material. A surface meant
        /// to glow has to be added here, whatever its colour.
        /// </summary>
        public readonly MeshBuilder Glow = new(256);
        public readonly CityLook Look;
        public readonly float Z0;
        public readonly float Z1;
        public readonly bool Left;
        public readonly Transform Parent;
        /// <summary>
        /// One holder object for each Toggle call, in call order. Build hands this same list to the
        /// Building component.
        /// </summary>
        public readonly List<GameObject> Toggles = [];
        public readonly Color Wall;
        public readonly Color Roof;
        public readonly Color Trim;
        public readonly Color Door;
        public readonly Color Accent;
        /// <summary>
        /// Maps local coordinates to the street. System.Numerics applies the left factor first, so
        /// a point is moved out to the building line and then mirrored: local x 0.8 ends at
        /// BuildingLine + 0.8 on the right and at -(BuildingLine + 0.8) on the left. Swapping the
        /// factors would put left-hand buildings on the wrong side.
        /// </summary>
        private readonly Matrix4x4 _frame;

        public Ctx(CityLook look, float z0, float z1, bool left, Transform parent)
        {
            Look = look;
            Z0 = z0;
            Z1 = z1;
            Left = left;
            Parent = parent;
            var b = look.buildings;
            Wall = Vary(Pick(b.walls));
            Roof = Vary(Pick(b.roofs));
            Trim = Pick(b.trims);
            Door = Pick(b.doors);
            Accent = Pick(b.accents);
            // The building's frame: depth behind the building line; the left side is its mirror.
            _frame = Matrix4x4.CreateTranslation(StreetLayout.BuildingLine, 0, 0) * (left ? Matrix4x4.CreateScale(-1f, 1f, 1f) : Matrix4x4.Identity);
            // Both builders get the frame before any shape is added, which lets the shape methods
            // ignore which side of the street they are on.
            Mb.PushTransform(_frame);
            Glow.PushTransform(_frame);
        }

        public float Width => Z1 - Z0;

        public float Mid => (Z0 + Z1) * 0.5f;

        public Color Glass => Look.buildings.window;

        public Color Lit => Look.buildings.windowLit;

        /// <summary>Builds a detail into its own child object, shown or hidden at random when the building is made.</summary>
        public void Toggle(string name, Action<MeshBuilder, MeshBuilder> build)
        {
            // A detail needs its own builders, since geometry merged into Mb could not be hidden
            // separately. They get the same frame, so a detail uses the same coordinates as the
            // body.
            var mb = new MeshBuilder(512);
            var glow = new MeshBuilder(64);
            mb.PushTransform(_frame);
            glow.PushTransform(_frame);
            // Runs the callback at once, so its random draws happen in the order of the Toggle
            // calls, and happen whether or not the detail ends up visible.
            build(mb, glow);
            var holder = new GameObject(name, Parent);
            Flush(mb, name, holder.Transform, StreetMaterials.VertexLit);
            Flush(glow, name + " light", holder.Transform, StreetMaterials.LightsOf(Look));
            Toggles.Add(holder);
        }

        public void Finish(string name)
        {
            // These meshes go straight onto the building's own object and not into Toggles, so the
            // body is not among the optional details.
            Flush(Mb, name, Parent, StreetMaterials.VertexLit);
            Flush(Glow, name + " light", Parent, StreetMaterials.LightsOf(Look));
        }
    }

    private static void BrickTerrace(Ctx c)
    {
        var mb = c.Mb;
        var floors = ArtRng.Range(2, 5);
        const float fh = 1.15f;
        const float set = 0.8f;
        // Three floors give 3 * 1.15 + 0.3 = 3.75 to the eaves. The gable roof, cornice and
        // chimney are all placed from this height.
        var top = floors * fh + 0.3f;
        // About three houses in ten are rendered instead of bare brick: their wall is the trim
        // colour with 15% of the brick mixed in. The chimney still uses c.Wall and so stays brick.
        var stucco = ArtRng.Value < 0.3f;
        var wall = stucco ? Color.Lerp(c.Trim, c.Wall, 0.15f) : c.Wall;
        Block(mb, set, set + 6f, 0, top, c.Z0, c.Z1, wall, c.Roof);
        // Front garden: a strip of green behind black railings.
        Flat(mb, 0, set, c.Z0, c.Z1, StreetLayout.PavementTop + 0.004f, Shade(c.Look.leaves[0], 0.9f));
        Railings(mb, 0.02f, c.Z0 + 0.05f, c.Z1 - 0.05f, 0.85f, new Color(0.08f, 0.08f, 0.09f));
        var doorZ = c.Z0 + 0.55f;
        Door(mb, set, 0.2f, doorZ, 0.55f, 1.1f, c.Door, c.Trim);
        mb.Color = c.Trim;
        mb.AddCylinder(new Vector3(set - 0.04f, 1.4f, doorZ), new Vector3(set, 1.4f, doorZ), 0.33f, 10);
        // The ground floor gets one window, starting 1.0 along so that it clears the door, which
        // ends at 0.55 + 0.275 = 0.825. The floors above have no door to avoid and spread two
        // columns over the full width.
        WindowGrid(mb, c.Glow, set, c.Z0 + 1.0f, c.Z1, 1, 0, 1, fh + 0.1f, 0.75f, 0.8f, WindowStyle.Sash, c.Trim, c.Glass, c.Lit, c.Accent);
        WindowGrid(mb, c.Glow, set, c.Z0, c.Z1, 2, 1, floors, fh, 0.5f, 0.75f, WindowStyle.Sash, c.Trim, c.Glass, c.Lit, c.Accent);
        Cornice(mb, set, top - 0.25f, c.Z0, c.Z1, 0.12f, 0.12f, c.Trim);
        Cornice(mb, set, fh + 0.05f, c.Z0, c.Z1, 0.05f, 0.07f, c.Trim);
        GableRoof(mb, set, set + 6f, top, 1.5f, c.Z0, c.Z1, c.Roof, wall);
        // The roof runs from set to set + 6, so set + 3 stands the chimney at the middle of its
        // depth.
        Chimney(mb, set + 3f, top + 0.9f, c.Z0 + 0.2f, Shade(c.Wall, 0.95f));
        c.Toggle("BayWindow", (m, g) =>
        {
            // Spans the ground and first floors and is measured from the far end, while the door
            // is measured from the near end. On a house 2.3 wide the bay starts at 0.85, just past
            // the door's edge at 0.825.
            Block(m, set - 0.5f, set, 0.2f, fh * 2 - 0.1f, c.Z1 - 1.45f, c.Z1 - 0.25f, wall, c.Roof);
            for (var i = 0; i < 2; i++)
            {
                var y = 0.45f + i * fh;
                Window(m, g, set - 0.5f, y, y + 0.7f, c.Z1 - 1.3f, c.Z1 - 0.4f, WindowStyle.Sash, c.Trim, c.Glass, c.Lit, c.Accent);
            }
        });
        c.Toggle("WindowBoxes", (m, _) =>
        {
            for (var f = 1; f < floors; f++)
            {
                var y = f * fh + 0.12f;
                // A quarter and three quarters of the width are the centres of two equal columns,
                // which puts a box under each upper window. Changing the column count of the upper
                // grid means changing these too.
                foreach (var zc in new[] { c.Z0 + c.Width * 0.25f, c.Z0 + c.Width * 0.75f })
                {
                    Box(m, new Vector3(set - 0.22f, y - 0.12f, zc - 0.3f), new Vector3(set, y + 0.02f, zc + 0.3f), Shade(c.Door, 0.9f));
                    m.Color = Pick(c.Look.buildings.accents);
                    m.AddSphere(new Vector3(set - 0.12f, y + 0.08f, zc - 0.15f), 0.09f, 0);
                    m.Color = c.Look.leaves[0];
                    m.AddSphere(new Vector3(set - 0.12f, y + 0.07f, zc + 0.12f), 0.1f, 0);
                }
            }
        });
    }

    private static void Brownstone(Ctx c)
    {
        var mb = c.Mb;
        var floors = ArtRng.Range(4, 6);
        const float fh = 1.05f;
        const float set = 0.35f;
        var top = floors * fh + 0.2f;
        Block(mb, set, set + 6f, 0, top, c.Z0, c.Z1, c.Wall, Shade(c.Wall, 0.8f));
        // The stoop: steps up to a door on the raised first floor.
        var doorZ = c.Z0 + 0.75f;
        // Each step is a full block running back to the wall, 0.2 shorter and 0.15 higher than the
        // one before, so no gaps show from the side. The first starts 1.3 in front of the wall and
        // the sixth tops out 0.9 above the pavement.
        for (var i = 0; i < 6; i++)
        {
            Box(mb, new Vector3(set - 1.3f + i * 0.2f, 0, doorZ - 0.45f), new Vector3(set, StreetLayout.PavementTop + 0.15f * (i + 1), doorZ + 0.45f), Shade(c.Wall, 0.9f));
        }
        Door(mb, set, 1.05f, doorZ, 0.6f, 1.0f, c.Door, Shade(c.Wall, 0.75f));
        // Starts at 1.3 because the stoop reaches 0.75 + 0.45 = 1.2 along the front. The grilled
        // basement windows below use the same span and column count, so they line up.
        WindowGrid(mb, c.Glow, set, c.Z0 + 1.3f, c.Z1, 2, 1, floors, fh, 0.55f, 0.72f, WindowStyle.Plain, Shade(c.Wall, 0.7f), c.Glass, c.Lit, c.Accent);
        WindowGrid(mb, c.Glow, set, c.Z0 + 1.3f, c.Z1, 2, 0, 1, fh, 0.5f, 0.45f, WindowStyle.Grille, Shade(c.Wall, 0.7f), c.Glass, c.Lit, c.Accent);
        Cornice(mb, set, top - 0.3f, c.Z0, c.Z1, 0.35f, 0.3f, Shade(c.Trim, 0.9f));
        c.Toggle("FireEscape", (m, _) => FireEscape(m, set, c.Z0 + 1.25f, c.Z1 - 0.2f, 2, floors, fh, new Color(0.12f, 0.12f, 0.13f)));
        c.Toggle("WaterTank", (m, _) => WaterTank(m, set + 3f, top, c.Mid, 0.75f));
        c.Toggle("AirConditioners", (m, _) =>
        {
            for (var f = 1; f < floors; f++)
            {
                if (ArtRng.Value < 0.5f)
                {
                    // The position is the centre of the first of the two window columns. For a
                    // width of 3.3 that is 1.3 + 2.0 * 0.25 = 1.8 from the near end.
                    AirConditioner(m, set, f * fh + 0.3f, c.Z0 + 1.3f + (c.Width - 1.3f) * 0.25f);
                }
            }
        });
    }

    private static void Tower(Ctx c)
    {
        var mb = c.Mb;
        var floors = ArtRng.Range(7, 12);
        const float fh = 1.0f;
        var top = floors * fh + 0.3f;
        Block(mb, 0, 7f, 0, top, c.Z0, c.Z1, c.Wall, Shade(c.Wall, 0.8f));
        ShopFront(mb, c.Glow, 0, c.Z0 + 0.15f, c.Z1 - 0.15f, 1.2f, Shade(c.Wall, 0.6f), c.Glass, c.Accent, ArtRng.Value < 0.5f);
        // The cast drops the fraction: a width of 5 gives 4.35, hence 4 columns. The minimum of 3
        // keeps a narrow end-of-row tower from losing its rhythm of windows.
        var cols = Math.Max(3, (int)(c.Width / 1.15f));
        WindowGrid(mb, c.Glow, 0, c.Z0 + 0.2f, c.Z1 - 0.2f, cols, 1, floors, fh, 0.55f, 0.62f, WindowStyle.Plain, Shade(c.Trim, 0.95f), c.Glass, c.Lit, c.Accent);
        // A trim band under every fourth storey. A tower of 10 floors gets them at 4 and 8; the
        // roof line has its own deeper cornice.
        for (var f = 4; f < floors; f += 4)
        {
            Cornice(mb, 0, f * fh - 0.04f, c.Z0, c.Z1, 0.08f, 0.1f, c.Trim);
        }
        Cornice(mb, 0, top - 0.35f, c.Z0, c.Z1, 0.4f, 0.35f, c.Trim);
        c.Toggle("Awning", (m, _) => Awning(m, 0, 1.35f, c.Z0 + 0.3f, c.Z1 - 0.3f, 0.9f, c.Accent, Color.White));
        c.Toggle("FireEscape", (m, _) => FireEscape(m, 0, c.Z0 + 0.4f, c.Z0 + 2.1f, 2, floors, fh, new Color(0.1f, 0.1f, 0.11f)));
        c.Toggle("WaterTank", (m, _) => WaterTank(m, 3.5f, top, c.Mid + 0.8f, 0.95f));
        c.Toggle("AirConditioners", (m, _) =>
        {
            for (var f = 2; f < floors; f++)
            {
                if (ArtRng.Value < 0.35f)
                {
                    // Repeats the window grid's span, inset 0.2 at both ends, and picks the centre
                    // of a random column. With a width of 5 and 4 columns, column 1 lies at 0.2 +
                    // 4.6 * 1.5 / 4 = 1.925. Keep the two spans equal or units will hang between
                    // windows.
                    AirConditioner(m, 0, f * fh + 0.12f, c.Z0 + 0.2f + (c.Width - 0.4f) * (ArtRng.Range(0, cols) + 0.5f) / cols);
                }
            }
        });
    }

    private static void NarrowBlock(Ctx c)
    {
        var mb = c.Mb;
        var floors = ArtRng.Range(4, 8);
        const float fh = 0.95f;
        var top = floors * fh + 0.15f;
        // A small random setback breaks up the row's front line. Everything fixed to the façade
        // has to be placed from set and not from 0.
        var set = ArtRng.Range(0f, 0.3f);
        Block(mb, set, set + 5.5f, 0, top, c.Z0, c.Z1, c.Wall, Shade(c.Wall, 0.85f));
        var lit = ArtRng.Value < 0.7f;
        ShopFront(mb, c.Glow, set, c.Z0 + 0.08f, c.Z1 - 0.08f, 1.05f, Shade(c.Wall, 0.55f), c.Glass, c.Accent, lit);
        for (var f = 1; f < floors; f++)
        {
            var y = f * fh + 0.22f;
            Window(mb, c.Glow, set, y, y + 0.55f, c.Z0 + 0.25f, c.Z1 - 0.25f, WindowStyle.Plain, Shade(c.Trim, 0.9f), c.Glass, c.Lit, c.Accent);
        }
        Box(mb, new Vector3(set + 1.5f, top, c.Mid - 0.5f), new Vector3(set + 2.6f, top + 0.7f, c.Mid + 0.5f), Shade(c.Wall, 0.9f));
        c.Toggle("Balconies", (m, _) =>
        {
            for (var f = 1; f < floors; f++)
            {
                Balcony(m, set, f * fh + 0.02f, c.Z0 + 0.1f, c.Z1 - 0.1f, 0.55f, Shade(c.Trim, 0.92f), c.Trim, solidFront: true);
                if (ArtRng.Value < 0.45f)
                {
                    AirConditioner(m, set - 0.05f, f * fh + 0.05f, c.Z1 - 0.45f);
                }
            }
        });
        var sign = Pick(c.Look.buildings.accents);
        // The sign starts 1.4 up and its length is capped by the roof. With 4 floors top is 3.95,
        // so the length is 2.15 and the sign ends at 3.55, 0.4 below the roof; from 5 floors on
        // the full 2.8 fits.
        c.Toggle("BladeSign", (m, g) => BladeSign(m, g, set - 0.55f, 1.4f, c.Z1 - 0.2f, Math.Min(2.8f, top - 1.8f), 0.5f, sign, true));
        c.Toggle("Noren", (m, _) =>
        {
            // Cloth strips 0.28 wide at a pitch of 0.32 leave slits of 0.04. Stopping at Z1 - 0.35
            // keeps the last strip inside the front: a width of 2.3 gives six, the last ending at
            // 2.18.
            for (var z = c.Z0 + 0.3f; z < c.Z1 - 0.35f; z += 0.32f)
            {
                Box(m, new Vector3(set - 0.1f, 0.75f, z), new Vector3(set - 0.08f, 1.02f, z + 0.28f), c.Accent);
            }
        });
    }

    private static void FlatRoof(Ctx c)
    {
        var mb = c.Mb;
        var floors = ArtRng.Range(3, 6);
        const float fh = 1.0f;
        var top = floors * fh + 0.1f;
        Block(mb, 0, 6f, 0, top, c.Z0, c.Z1, c.Wall, Shade(c.Wall, 0.88f));
        // The parapet round the roof.
        Box(mb, new Vector3(0, top, c.Z0), new Vector3(0.15f, top + 0.4f, c.Z1), Shade(c.Wall, 0.95f));
        ShopFront(mb, c.Glow, 0, c.Z0 + 0.15f, c.Z1 - 0.15f, 1.05f, Shade(c.Wall, 0.6f), c.Glass, c.Accent, ArtRng.Value < 0.4f);
        var cols = Math.Max(2, (int)(c.Width / 1.2f));
        WindowGrid(mb, c.Glow, 0, c.Z0 + 0.2f, c.Z1 - 0.2f, cols, 1, floors, fh, 0.42f, 0.6f, WindowStyle.Shuttered, Shade(c.Wall, 0.8f), c.Glass, c.Lit, Pick(c.Look.buildings.accents));
        // Rebar left standing for the next storey, as the city builds upward.
        mb.Color = new Color(0.35f, 0.22f, 0.16f);
        // Three thin rods near each end of the front, starting at 0.3 to stand behind the parapet,
        // which is 0.15 thick. They rise 0.7 against its 0.4, so their tips show from the street.
        foreach (var z in new[] { c.Z0 + 0.2f, c.Z1 - 0.2f })
        {
            for (var i = 0; i < 3; i++)
            {
                mb.AddCylinder(new Vector3(0.3f + i * 0.12f, top, z), new Vector3(0.3f + i * 0.12f, top + 0.7f, z), 0.015f, 3);
            }
        }
        c.Toggle("Mashrabiya", (m, g) =>
        {
            var f = ArtRng.Range(1, floors);
            Window(m, g, 0, f * fh + 0.15f, f * fh + 0.85f, c.Mid - 0.45f, c.Mid + 0.45f, WindowStyle.Lattice, Shade(c.Wall, 0.8f), c.Glass, c.Lit, new Color(0.42f, 0.27f, 0.16f));
        });
        c.Toggle("Tanks", (m, _) =>
        {
            m.Color = new Color(0.92f, 0.92f, 0.9f);
            m.AddCylinder(new Vector3(2.2f, top, c.Mid - 0.6f), new Vector3(2.2f, top + 0.7f, c.Mid - 0.6f), 0.35f, 10);
            Dish(m, new Vector3(1.0f, top, c.Mid + 0.6f), 0.45f);
        });
        c.Toggle("Awning", (m, _) => Awning(m, 0, 1.2f, c.Z0 + 0.2f, c.Z1 - 0.2f, 0.8f, c.Accent, Shade(c.Accent, 0.7f)));
        c.Toggle("Laundry", (m, _) => Laundry(m, 0, (floors - 1) * fh + 0.85f, c.Z0 + 0.2f, c.Z1 - 0.2f, c.Look.buildings.accents));
    }

    private static void DenseTower(Ctx c)
    {
        var mb = c.Mb;
        var floors = ArtRng.Range(12, 19);
        const float fh = 0.9f;
        var top = floors * fh;
        Block(mb, 0, 7f, 0, top, c.Z0, c.Z1, c.Wall, Shade(c.Wall, 0.8f));
        ShopFront(mb, c.Glow, 0, c.Z0 + 0.1f, c.Z1 - 0.1f, 1.15f, Shade(c.Wall, 0.5f), c.Glass, c.Accent, true);
        // Windows start at storey 2, at a height of 1.8, which leaves room for the shop front and
        // the ledge at 1.7.
        WindowGrid(mb, c.Glow, 0, c.Z0 + 0.1f, c.Z1 - 0.1f, 3, 2, floors, fh, 0.6f, 0.55f, WindowStyle.Grille, Shade(c.Trim, 0.9f), c.Glass, c.Lit, c.Accent);
        Box(mb, new Vector3(2f, top, c.Mid - 0.6f), new Vector3(3.3f, top + 1.1f, c.Mid + 0.6f), Shade(c.Wall, 0.75f));
        Cornice(mb, 0, 2 * fh - 0.1f, c.Z0, c.Z1, 0.35f, 0.12f, Shade(c.Trim, 0.8f));
        c.Toggle("AirConditioners", (m, _) =>
        {
            for (var f = 2; f < floors; f++)
            {
                for (var k = 0; k < 3; k++)
                {
                    if (ArtRng.Value < 0.4f)
                    {
                        // Uses the same three columns as the window grid, shifted 0.22 to one side
                        // of each centre. On a width of 3.4 the middle unit sits at 1.92 and its
                        // window is centred at 1.7.
                        AirConditioner(m, 0, f * fh + 0.02f, c.Z0 + 0.1f + (c.Width - 0.2f) * (k + 0.5f) / 3f + 0.22f);
                    }
                }
            }
        });
        c.Toggle("Laundry", (m, _) =>
        {
            // The step is drawn again on each pass, so the gaps between hung storeys vary within
            // one tower.
            for (var f = 3; f < floors; f += ArtRng.Range(2, 4))
            {
                Laundry(m, 0, f * fh + 0.75f, c.Z0 + 0.3f, c.Z1 - 0.3f, c.Look.buildings.accents);
            }
        });
        var signA = Pick(c.Look.buildings.accents);
        var signB = Pick(c.Look.buildings.accents);
        c.Toggle("NeonSigns", (m, g) =>
        {
            // The two signs hang at opposite ends and at staggered heights: the lower ends at 1.45
            // + 1.6 = 3.05 and the upper starts at 3.3.
            BladeSign(m, g, 0, 1.45f, c.Z0 + 0.4f, 1.6f, 1.3f, signA, true);
            BladeSign(m, g, 0, 3.3f, c.Z1 - 0.5f, 1.1f, 1.7f, signB, true);
        });
    }

    private static void Modern(Ctx c)
    {
        var mb = c.Mb;
        var floors = ArtRng.Range(3, 6);
        const float fh = 1.05f;
        var top = floors * fh;
        var wall = Color.Lerp(c.Wall, Color.White, 0.2f);
        Block(mb, 0.3f, 6f, 0, top, c.Z0, c.Z1, wall, Shade(wall, 0.9f));
        // Glass bands with slim mullions, floor by floor.
        for (var f = 0; f < floors; f++)
        {
            var y = f * fh + 0.2f;
            var lit = ArtRng.Value < 0.15f;
            // A lit band goes to the glow builder, an unlit one to the body. The layers step
            // towards the road, wall at 0.3, glass at 0.28 and mullions at 0.26, so that the flat
            // faces do not fight for the same depth.
            FacingRoad(lit ? c.Glow : mb, 0.28f, y, y + 0.72f, c.Z0 + 0.3f, c.Z1 - 0.3f, lit ? c.Lit : Color.Lerp(c.Glass, new Color(0.6f, 0.85f, 0.95f), 0.5f));
            // The limit has 0.01 of slack so that rounding does not drop a mullion due exactly at
            // the band's end. A width of 5.1 leaves a band of 4.5 and takes six.
            for (var z = c.Z0 + 0.3f; z <= c.Z1 - 0.29f; z += 0.9f)
            {
                FacingRoad(mb, 0.26f, y, y + 0.72f, z - 0.02f, z + 0.02f, c.Trim);
            }
        }
        // A thin overhanging roof.
        Box(mb, new Vector3(-0.3f, top, c.Z0 - 0.05f), new Vector3(6.2f, top + 0.12f, c.Z1 + 0.05f), c.Trim);
        var glass = new Color(0.7f, 0.88f, 0.92f);
        c.Toggle("Balconies", (m, _) =>
        {
            for (var f = 1; f < floors; f++)
            {
                Balcony(m, 0.3f, f * fh, c.Z0 + 0.2f, c.Z1 - 0.2f, 0.9f, c.Trim, glass, solidFront: true);
            }
        });
        c.Toggle("Planters", (m, _) =>
        {
            for (var f = 1; f < floors; f++)
            {
                m.Color = Pick(c.Look.leaves);
                m.AddSphere(new Vector3(-0.35f, f * fh + 0.25f, c.Z0 + 0.5f), 0.25f, 1);
                m.AddSphere(new Vector3(-0.35f, f * fh + 0.25f, c.Z1 - 0.5f), 0.22f, 1);
            }
        });
        c.Toggle("Shades", (m, _) => Awning(m, 0.3f, 1.15f, c.Z0 + 0.3f, c.Z1 - 0.3f, 1.0f, c.Accent, c.Accent));
    }

    private static void Colonial(Ctx c)
    {
        var mb = c.Mb;
        var floors = ArtRng.Range(2, 4);
        const float fh = 1.35f;
        const float arcade = 1.1f;
        var top = floors * fh + 0.2f;
        // The ground floor stands back behind an arcade; the floors above come out to the line.
        Block(mb, arcade, 6f, 0, fh, c.Z0, c.Z1, c.Wall, c.Wall);
        Block(mb, 0, 6f, fh, top, c.Z0, c.Z1, c.Wall, Shade(c.Wall, 0.9f));
        var bays = Math.Max(2, (int)(c.Width / 1.2f));
        var bay = c.Width / bays;
        // Runs to bays inclusive, since n bays need n + 1 pillars. A width of 3.3 gives two bays
        // of 1.65 and three pillars.
        for (var i = 0; i <= bays; i++)
        {
            var z = c.Z0 + i * bay;
            Box(mb, new Vector3(0.05f, StreetLayout.PavementTop, z - 0.11f), new Vector3(0.27f, fh, z + 0.11f), c.Trim);
        }
        mb.Color = c.Trim;
        for (var i = 0; i < bays; i++)
        {
            var zc = c.Z0 + (i + 0.5f) * bay;
            // A thin trim disc, centred 0.15 below the upper floor, for the head of each arch. The
            // wall-coloured strip added after the loop lies 0.01 nearer the road and covers the
            // discs just below their centres, leaving the upper half to read as the arch.
            mb.AddCylinder(new Vector3(-0.01f, fh - 0.15f, zc), new Vector3(0.04f, fh - 0.15f, zc), bay * 0.48f, 12);
        }
        FacingRoad(mb, -0.02f, fh - 0.15f - bay * 0.3f, fh - 0.15f, c.Z0, c.Z1, c.Wall);
        Door(mb, arcade, 0.14f, c.Mid, 0.7f, 1.05f, c.Door, c.Trim);
        // Uses one column per bay, which keeps the shuttered windows and the balconies centred
        // over the arches.
        WindowGrid(mb, c.Glow, 0, c.Z0, c.Z1, bays, 1, floors, fh, 0.45f, 0.95f, WindowStyle.Shuttered, c.Trim, c.Glass, c.Lit, Pick(c.Look.buildings.accents));
        Cornice(mb, 0, top - 0.25f, c.Z0, c.Z1, 0.2f, 0.18f, c.Trim);
        Box(mb, new Vector3(0, top, c.Z0), new Vector3(0.15f, top + 0.35f, c.Z1), c.Wall);
        c.Toggle("Balconies", (m, _) =>
        {
            for (var f = 1; f < floors; f++)
            {
                for (var i = 0; i < bays; i++)
                {
                    var zc = c.Z0 + (i + 0.5f) * bay;
                    Balcony(m, 0, f * fh + 0.05f, zc - 0.4f, zc + 0.4f, 0.45f, c.Trim, new Color(0.12f, 0.12f, 0.13f), solidFront: false);
                }
            }
        });
        c.Toggle("Weathering", (m, _) =>
        {
            for (var i = 0; i < 4; i++)
            {
                // The ranges keep each stain on the upper wall: the highest start, top - 0.6, plus
                // the tallest patch, 0.5, stays below the roof, and the z range leaves room for
                // the widest patch of 0.6.
                var y = ArtRng.Range(fh + 0.2f, top - 0.6f);
                var z = ArtRng.Range(c.Z0 + 0.1f, c.Z1 - 0.6f);
                FacingRoad(m, -0.005f, y, y + ArtRng.Range(0.2f, 0.5f), z, z + ArtRng.Range(0.3f, 0.6f), Shade(c.Wall, 0.82f));
            }
        });
    }

    private static void Plattenbau(Ctx c)
    {
        var mb = c.Mb;
        var floors = ArtRng.Range(5, 7);
        const float fh = 0.95f;
        const float set = 0.8f;
        var top = floors * fh + 0.2f;
        Block(mb, set, set + 7f, 0, top, c.Z0, c.Z1, c.Wall, Shade(c.Wall, 0.85f));
        // Panel joints: a grid of darker lines over the whole front.
        var seam = Shade(c.Wall, 0.82f);
        for (var f = 1; f <= floors; f++)
        {
            FacingRoad(mb, set - 0.005f, f * fh - 0.02f, f * fh + 0.02f, c.Z0, c.Z1, seam);
        }
        // Vertical joints every 1.2, none within 0.1 of the far end. A block 10 wide gets eight,
        // the last at 9.6.
        for (var z = c.Z0 + 1.2f; z < c.Z1 - 0.1f; z += 1.2f)
        {
            FacingRoad(mb, set - 0.005f, 0, top, z - 0.02f, z + 0.02f, seam);
        }
        var cols = Math.Max(1, (int)(c.Width / 1.2f));
        // The grid spans whole panels only and not the full width, so each window sits in the
        // middle of its panel. A width of 10 gives 8 columns over 9.6 and leaves the last 0.4
        // blank.
        WindowGrid(mb, c.Glow, set, c.Z0, c.Z0 + cols * 1.2f, cols, 1, floors, fh, 0.65f, 0.55f, WindowStyle.Plain, Color.White, c.Glass, c.Lit, c.Accent);
        Door(mb, set, StreetLayout.PavementTop, c.Mid, 0.9f, 0.85f, c.Door, Shade(c.Wall, 0.7f));
        Box(mb, new Vector3(set - 0.8f, 1.05f, c.Mid - 0.7f), new Vector3(set, 1.12f, c.Mid + 0.7f), Shade(c.Wall, 0.6f));
        Box(mb, new Vector3(set + 2f, top, c.Mid - 0.8f), new Vector3(set + 3.4f, top + 0.9f, c.Mid + 0.8f), Shade(c.Wall, 0.9f));
        var loggia = Pick(c.Look.buildings.accents);
        c.Toggle("Loggias", (m, _) =>
        {
            foreach (var zc in new[] { c.Z0 + c.Width * 0.22f, c.Z0 + c.Width * 0.78f })
            {
                for (var f = 1; f < floors; f++)
                {
                    Box(m, new Vector3(set - 0.55f, f * fh - 0.05f, zc - 0.6f), new Vector3(set, f * fh + 0.45f, zc + 0.6f), loggia);
                    // The white rail sits on top of the coloured box and projects 0.02 further,
                    // which gives it a visible lip.
                    Box(m, new Vector3(set - 0.57f, f * fh + 0.45f, zc - 0.6f), new Vector3(set, f * fh + 0.5f, zc + 0.6f), Color.White);
                }
            }
        });
        c.Toggle("Dishes", (m, _) =>
        {
            for (var i = 0; i < 3; i++)
            {
                var f = ArtRng.Range(1, floors);
                Dish(m, new Vector3(set - 0.3f, f * fh + 0.45f, ArtRng.Range(c.Z0 + 0.4f, c.Z1 - 0.4f)), 0.28f);
            }
        });
    }

    private static void OldBlock(Ctx c)
    {
        var mb = c.Mb;
        var floors = ArtRng.Range(4, 6);
        const float fh = 1.2f;
        var top = floors * fh;
        Block(mb, 0, 6.5f, 0, top, c.Z0, c.Z1, c.Wall, c.Roof);
        ShopFront(mb, c.Glow, 0, c.Z0 + 0.2f, c.Z1 - 0.2f, 1.15f, Shade(c.Wall, 0.55f), c.Glass, c.Accent, ArtRng.Value < 0.6f);
        var cols = Math.Max(3, (int)(c.Width / 1.35f));
        WindowGrid(mb, c.Glow, 0, c.Z0 + 0.15f, c.Z1 - 0.15f, cols, 1, floors, fh, 0.5f, 0.9f, WindowStyle.Sash, c.Trim, c.Glass, c.Lit, c.Accent);
        for (var f = 1; f <= floors; f++)
        {
            // The cornice at the last storey line is much larger because it marks the eaves; those
            // below are thin string courses.
            Cornice(mb, 0, f * fh - 0.06f, c.Z0, c.Z1, f == floors ? 0.3f : 0.08f, f == floors ? 0.25f : 0.08f, c.Trim);
        }
        // The slope starts at top + 0.2 and rises 1.2, so its head is level with the attic block
        // behind it at top + 1.4. Change the two together.
        FrontSlope(mb, 0.1f, 1.3f, top + 0.2f, 1.2f, c.Z0, c.Z1, c.Roof);
        Box(mb, new Vector3(1.4f, top, c.Z0), new Vector3(6.5f, top + 1.4f, c.Z1), c.Roof);
        c.Toggle("Balconies", (m, _) =>
        {
            var zc = c.Mid;
            // Stops one storey short, so the top floor has no balcony: with four floors only
            // storeys 1 and 2 get one.
            for (var f = 1; f < floors - 1; f++)
            {
                Balcony(m, 0, f * fh + 0.02f, zc - 0.8f, zc + 0.8f, 0.55f, c.Trim, new Color(0.12f, 0.12f, 0.13f), solidFront: false);
            }
        });
        c.Toggle("Awning", (m, _) => Awning(m, 0, 1.3f, c.Z0 + 0.3f, c.Z1 - 0.3f, 0.8f, c.Accent, Color.White));
    }

    private static void Shophouse(Ctx c)
    {
        var mb = c.Mb;
        var floors = ArtRng.Range(3, 5);
        const float fh = 1.0f;
        var top = floors * fh + 0.25f;
        Block(mb, 0.5f, 6f, 0, top, c.Z0, c.Z1, c.Wall, Shade(c.Wall, 0.85f));
        // The upper floors overhang a shaded walkway; the shop behind is shuttered or open and lit.
        Block(mb, 0, 0.5f, fh + 0.1f, top, c.Z0, c.Z1, c.Wall, Shade(c.Wall, 0.85f));
        // Only the near end gets a post. In a row the next house's post stands at this one's far
        // end, so each shared boundary carries a single post.
        Box(mb, new Vector3(0, StreetLayout.PavementTop, c.Z0), new Vector3(0.15f, fh + 0.1f, c.Z0 + 0.15f), c.Trim);
        var open = ArtRng.Value < 0.55f;
        if (open)
        {
            ShopFront(mb, c.Glow, 0.5f, c.Z0 + 0.15f, c.Z1, fh, Shade(c.Wall, 0.6f), c.Glass, c.Accent, true);
        }
        else
        {
            var shutter = new Color(0.62f, 0.64f, 0.66f);
            FacingRoad(mb, 0.48f, StreetLayout.PavementTop, fh, c.Z0 + 0.15f, c.Z1, shutter);
            // Darker slats from 0.25 up to the ceiling at 1.0, nine in all, drawn 0.01 in front of
            // the shutter.
            for (var y = 0.25f; y < fh; y += 0.09f)
            {
                FacingRoad(mb, 0.47f, y, y + 0.02f, c.Z0 + 0.15f, c.Z1, Shade(shutter, 0.8f));
            }
        }
        WindowGrid(mb, c.Glow, 0, c.Z0 + 0.2f, c.Z1 - 0.2f, 2, 1, floors, fh, 0.6f, 0.6f, WindowStyle.Grille, Shade(c.Trim, 0.85f), c.Glass, c.Lit, c.Accent);
        Box(mb, new Vector3(0, top, c.Z0), new Vector3(0.12f, top + 0.3f, c.Z1), c.Trim);
        var sign = Pick(c.Look.buildings.accents);
        c.Toggle("SignBoard", (m, g) =>
        {
            Box(m, new Vector3(-0.08f, fh + 0.15f, c.Z0 + 0.1f), new Vector3(0f, fh + 0.6f, c.Z1 - 0.1f), new Color(0.2f, 0.2f, 0.22f));
            g.Color = sign;
            // AddBox takes a centre and a size, unlike Box, which takes two corners. The panel
            // rests on the board's front face at -0.08 and leaves a dark border of 0.05 at the
            // ends and 0.035 above and below.
            g.AddBox(new Vector3(-0.09f, fh + 0.375f, c.Mid), new Vector3(0.02f, 0.38f, c.Width - 0.3f));
        });
        c.Toggle("Awning", (m, _) => Awning(m, 0, fh + 0.05f, c.Z0 + 0.1f, c.Z1 - 0.1f, 0.7f, c.Accent, Shade(c.Accent, 0.75f)));
        c.Toggle("Plants", (m, _) =>
        {
            for (var f = 1; f < floors; f++)
            {
                for (var z = c.Z0 + 0.3f; z < c.Z1 - 0.2f; z += 0.45f)
                {
                    if (ArtRng.Value < 0.5f)
                    {
                        Box(m, new Vector3(-0.2f, f * fh + 0.02f, z - 0.1f), new Vector3(0f, f * fh + 0.18f, z + 0.1f), new Color(0.68f, 0.36f, 0.22f));
                        m.Color = Vary(Pick(c.Look.leaves), 0.15f);
                        m.AddSphere(new Vector3(-0.1f, f * fh + 0.3f, z), 0.16f, 0);
                    }
                }
            }
        });
        c.Toggle("Cables", (m, _) =>
        {
            for (var i = 0; i < 4; i++)
            {
                var y = fh + 0.7f + i * 0.08f;
                m.Color = new Color(0.08f, 0.08f, 0.08f);
                // Two straight pieces make the sag, dropping 0.25 at the middle. Both ends have
                // the same x and height in every shophouse, so the cables of neighbours meet at
                // the boundary.
                m.AddCylinder(new Vector3(-0.3f, y, c.Z0), new Vector3(-0.32f, y - 0.25f, c.Mid), 0.012f, 3);
                m.AddCylinder(new Vector3(-0.32f, y - 0.25f, c.Mid), new Vector3(-0.3f, y, c.Z1), 0.012f, 3);
            }
        });
    }
}

/*
 * Adds one low-poly street tree to a mesh builder that the caller owns, with its foot at the
 * origin and Y up. Build picks a leaf colour and a scale from the variant number, lays the earth
 * bed, then branches on the city's tree kind to stack a trunk and crown from simple solids. The
 * builder's current colour is the shared state: each shape takes the one set before it, and Trunk
 * and Palm both change it. Nothing here clears the builder or turns it into a mesh.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using static Kerbside.Game.Street.ArtKit;

namespace Kerbside.Game.Street;

/// <summary>Street trees by the city's kind: round limes, London planes, cones, palms, tropical greenery and blossom.</summary>
public static class TreeArt
{
    /// <summary>
    /// Needs a non-negative variant and at least one leaf colour, or the modulo lookup below
    /// throws.
    /// </summary>
    public static void Build(MeshBuilder mb, CityLook look, int variant)
    {
        var trunk = look.trunk;
        var leaf = look.leaves[variant % look.leaves.Length];
        var dark = Shade(leaf, 0.82f);
        // A round bed of earth round the trunk; the soft shadow under the crown lies over it.
        mb.Color = Color.Lerp(look.trunk, new Color(0.42f, 0.36f, 0.3f), 0.6f);
        mb.AddCylinder(new Vector3(0, 0.012f, 0), new Vector3(0, 0f, 0), 0.34f, 12);
        // Unlike the leaf colour, the size does not wrap round: variant 0 gives 0.9, variant 2
        // gives 1.14, and higher numbers keep growing.
        var s = 0.9f + variant * 0.12f;
        switch (look.tree)
        {
            case TreeKind.Plane:
                Trunk(mb, trunk, 2.3f * s, 0.11f);
                mb.Color = leaf;
                mb.AddSphere(new Vector3(0, 2.9f * s, 0), 1.05f * s, 1);
                mb.Color = dark;
                mb.AddSphere(new Vector3(0.45f, 2.55f * s, 0.5f), 0.75f * s, 1);
                mb.AddSphere(new Vector3(-0.4f, 2.6f * s, -0.55f), 0.72f * s, 1);
                mb.Color = Shade(leaf, 1.1f);
                mb.AddSphere(new Vector3(-0.2f, 3.5f * s, 0.25f), 0.65f * s, 1);
                break;
            case TreeKind.Cone:
                Trunk(mb, trunk, 1.0f * s, 0.09f);
                // Each tier starts below the tip of the last, so no gap shows: at scale 1 they
                // span 0.8 to 2.1, 1.55 to 2.85 and 2.3 to 3.6.
                for (var i = 0; i < 3; i++)
                {
                    mb.Color = i % 2 == 0 ? leaf : dark;
                    var y = (0.8f + i * 0.75f) * s;
                    mb.AddCone(new Vector3(0, y, 0), new Vector3(0, y + 1.3f * s, 0), (0.85f - i * 0.2f) * s, 8);
                }
                break;
            case TreeKind.Palm:
                Palm(mb, trunk, leaf, dark, s);
                break;
            case TreeKind.Tropical:
                Trunk(mb, trunk, 1.6f * s, 0.1f);
                for (var i = 0; i < 5; i++)
                {
                    // Five balls stand 72 degrees apart; adding the variant, in radians, turns the
                    // ring so that variants differ in outline.
                    var a = i * MathF.Tau / 5f + variant;
                    mb.Color = i % 2 == 0 ? leaf : dark;
                    mb.AddSphere(new Vector3(MathF.Cos(a) * 0.55f, (2.0f + (i % 3) * 0.35f) * s, MathF.Sin(a) * 0.55f), 0.62f * s, 0);
                }
                mb.Color = Shade(leaf, 1.12f);
                mb.AddSphere(new Vector3(0, 2.75f * s, 0), 0.7f * s, 0);
                break;
            case TreeKind.Blossom:
                Trunk(mb, trunk, 1.7f * s, 0.09f);
                mb.Color = leaf;
                mb.AddSphere(new Vector3(0, 2.3f * s, 0), 0.95f * s, 1);
                mb.Color = Shade(leaf, 1.08f);
                mb.AddSphere(new Vector3(0.45f, 2.05f * s, -0.3f), 0.6f * s, 1);
                mb.Color = dark;
                mb.AddSphere(new Vector3(-0.4f, 2.15f * s, 0.4f), 0.55f * s, 1);
                break;
            default:
                Trunk(mb, trunk, 1.8f * s, 0.1f);
                mb.Color = leaf;
                mb.AddSphere(new Vector3(0, 2.5f * s, 0), 0.95f * s, 1);
                mb.Color = dark;
                mb.AddSphere(new Vector3(0.3f, 2.2f * s, 0.35f), 0.6f * s, 1);
                break;
        }
    }

    private static void Trunk(MeshBuilder mb, Color c, float height, float radius)
    {
        mb.Color = c;
        // Tapers from 1.3 to 0.8 of the radius: 0.11 gives 0.143 at the foot and 0.088 at the top.
        mb.AddFrustum(Vector3.Zero, new Vector3(0, height, 0), radius * 1.3f, radius * 0.8f, 7);
    }

    private static void Palm(MeshBuilder mb, Color trunk, Color leaf, Color dark, float s)
    {
        // A gently leaning trunk of rings, then fronds hanging out in a star.
        var top = Vector3.Zero;
        mb.Color = trunk;
        for (var i = 0; i < 7; i++)
        {
            // The sideways offset grows with the square of the ring number, 0.005 up to 0.245 at
            // the top, which bends the trunk; each ring starts where the last ended.
            var a = new Vector3(0.05f * i * i * 0.1f, i * 0.62f * s, 0);
            var b = new Vector3(0.05f * (i + 1) * (i + 1) * 0.1f, (i + 1) * 0.62f * s, 0);
            mb.Color = i % 2 == 0 ? trunk : Shade(trunk, 0.85f);
            mb.AddFrustum(a, b, 0.13f - i * 0.008f, 0.12f - i * 0.008f, 7);
            top = b;
        }
        for (var i = 0; i < 7; i++)
        {
            var a = i * MathF.Tau / 7f;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            // The middle rises slightly above the crown and the tip drops below it, so the frond
            // arches.
            var tip = top + dir * 1.5f * s + new Vector3(0, -0.55f * s, 0);
            var mid = top + dir * 0.8f * s + new Vector3(0, 0.12f * s, 0);
            var side = Vector3.Cross(dir, Vector3.UnitY) * 0.22f * s;
            mb.Color = i % 2 == 0 ? leaf : dark;
            // Each triangle is added in both windings, so the flat frond has a front from above
            // and below.
            mb.AddTriangle(top, mid + side, mid - side);
            mb.AddTriangle(top, mid - side, mid + side);
            mb.AddTriangle(mid + side, tip, mid - side);
            mb.AddTriangle(mid - side, tip, mid + side);
        }
        mb.Color = Shade(trunk, 0.7f);
        // Covers the point where the fronds meet.
        mb.AddSphere(top + new Vector3(0, -0.1f, 0), 0.18f * s, 0);
    }
}

/*
 * Builds the meshes and props beside the road for one street chunk, and separately the props of
 * one decoration. Build gathers the ground of both sides in a single mesh builder, has BuildingArt
 * raise the rows of buildings, then stores two skyline objects on the chunk. BuildDecoration works
 * on its own root and hands the caller the extras that may be switched on or off. Both entry
 * points reseed the art random numbers before they draw any, and both take a left flag that turns
 * x negative for the left side.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;
using static Kerbside.Game.Street.ArtKit;
using static Kerbside.Game.Street.StreetLayout;

namespace Kerbside.Game.Street;

/// <summary>
/// A chunk's scenery: the ground beyond the building line, the city's buildings along both sides (a
/// crossing chunk leaves a side street between its corner buildings), the far skyline shown after a
/// won level, and the street furniture of its decoration.
/// </summary>
public static class ChunkArt
{
    /// <summary>Width of the pavements along a side street.</summary>
    public const float SidePavement = 0.8f;

    /// <summary>
    /// Only a Cross chunk gets the side street; any other type takes the plain ground and one
    /// unbroken row per side. Fills both background fields of the chunk.
    /// </summary>
    public static void Build(WorldChunk chunk, ChunkTemplate template, WorldEnvironment env)
    {
        ReseedFromShared();
        var look = env.look;
        var t = chunk.Transform;
        var cross = template.type == ChunkType.Cross;
        var mb = new MeshBuilder(1024);
        foreach (var left in new[] { false, true })
        {
            // Both sides use the same positive x values; for the left, the scale turns x =
            // BuildingLine into -BuildingLine and leaves z alone. The building rows are not drawn
            // through this builder, so they are told the side by the flag instead.
            mb.PushTransform(left ? Matrix4x4.CreateScale(-1f, 1f, 1f) : Matrix4x4.Identity);
            if (cross)
            {
                var road = env.roadMaterial?.Color ?? Color.Gray;
                // The five pieces tile z from 0 to the chunk's length without overlap: ground,
                // pavement, road, pavement, ground. Changing SidePavement moves ground, pavements
                // and building rows together.
                Flat(mb, BuildingLine, GroundOuter, 0, SideStreetStart - SidePavement, 0, look.ground);
                Flat(mb, BuildingLine, GroundOuter, SideStreetEnd + SidePavement, WorldChunk.Length, 0, look.ground);
                Flat(mb, BuildingLine, GroundOuter, SideStreetStart, SideStreetEnd, 0, road);
                Box(mb, new Vector3(BuildingLine, 0, SideStreetStart - SidePavement), new Vector3(GroundOuter, PavementTop, SideStreetStart), look.pavement);
                Box(mb, new Vector3(BuildingLine, 0, SideStreetEnd), new Vector3(GroundOuter, PavementTop, SideStreetEnd + SidePavement), look.pavement);
                // Centre-line dashes are 1.2 long and start every 2.5, which leaves gaps of 1.3.
                for (var x = BuildingLine + 1.5f; x < GroundOuter - 1f; x += 2.5f)
                {
                    Flat(mb, x, x + 1.2f, (SideStreetStart + SideStreetEnd) * 0.5f - 0.05f, (SideStreetStart + SideStreetEnd) * 0.5f + 0.05f, SpotArt.PaintHeight, look.centerLineColor);
                }
            }
            else
            {
                Flat(mb, BuildingLine, GroundOuter, 0, WorldChunk.Length, 0, look.ground);
            }
            mb.PopTransform();
            if (cross)
            {
                BuildingArt.Row(t, template.architecture, look, 0, SideStreetStart - SidePavement, left);
                BuildingArt.Row(t, template.architecture, look, SideStreetEnd + SidePavement, WorldChunk.Length, left);
            }
            else
            {
                BuildingArt.Row(t, template.architecture, look, 0, WorldChunk.Length, left);
            }
        }
        Flush(mb, "Ground", t, StreetMaterials.VertexLit);
        chunk.rightBackground = Skyline(t, look, left: false);
        chunk.leftBackground = Skyline(t, look, left: true);
    }

    /// <summary>Far blocks behind the buildings on one side, in the city's haze colours.</summary>
    private static GameObject Skyline(Transform parent, CityLook look, bool left)
    {
        var go = new GameObject(left ? "LeftBackground" : "RightBackground", parent);
        var mb = new MeshBuilder(256);
        var s = left ? -1f : 1f;
        for (var z = 0f; z < WorldChunk.Length - 0.1f;)
        {
            var w = ArtRng.Range(2.5f, 4.5f);
            // Cuts the last block to what is left, so the row ends at the chunk's edge: with 3
            // left and a draw of 4.2, w is 3, the block spans 2.8 after its 0.2 gap, and the loop
            // ends.
            w = MathF.Min(w, WorldChunk.Length - z);
            var x0 = ArtRng.Range(16f, 24f);
            var h = ArtRng.Range(6f, 18f);
            var c = Vary(Pick(look.skyline), 0.08f);
            Box(mb, new Vector3(s * x0, 0, z), new Vector3(s * (x0 + ArtRng.Range(4f, 8f)), h, z + w - 0.2f), c);
            z += w;
        }
        Flush(mb, go.Name, go.Transform, StreetMaterials.VertexLit);
        return go;
    }

    /// <summary>The decoration's props at their places on both pavements, and an extra piece or two shown at random.</summary>
    public static void BuildDecoration(GameObject root, DecorationTemplate decoration, ChunkTemplate template, WorldEnvironment env, List<GameObject> toggles)
    {
        ReseedFromShared();
        var slots = template.type == ChunkType.Cross ? CrossSlots : StraightSlots;
        Place(root, decoration.right, slots, left: false, env);
        Place(root, decoration.left, slots, left: true, env);
        // Between the places: a bin or a bench that some instances have and others not.
        if (template.type == ChunkType.Straight)
        {
            string[] extras = ["bench", "planter", "bin", "bicycle"];
            foreach (var left in new[] { false, true })
            {
                var kind = Pick(extras);
                var holder = new GameObject("Extra " + kind, root.Transform);
                // Midway between the first two slots, give or take 0.4, so the slot array needs at
                // least two entries.
                var z = (slots[0] + slots[1]) * 0.5f + ArtRng.Range(-0.4f, 0.4f);
                PropArt.Create(kind, holder.Transform, new Vector3((left ? -1f : 1f) * PropArt.LineOf(kind), PavementTop, z), left, env);
                // Only these extras go into the list; props set by Place stay out of it.
                toggles.Add(holder);
            }
        }
    }

    private static void Place(GameObject root, List<string> kinds, float[] slots, bool left, WorldEnvironment env)
    {
        // Kinds pair with slots by index, and kinds beyond the last slot are dropped.
        for (var i = 0; i < kinds.Count && i < slots.Length; i++)
        {
            var kind = kinds[i];
            // An empty name keeps its slot bare without shifting the rest: "bench", "", "bin"
            // fills slots 0 and 2.
            if (kind.Length == 0)
            {
                continue;
            }
            var x = (left ? -1f : 1f) * PropArt.LineOf(kind);
            PropArt.Create(kind, root.Transform, new Vector3(x, PavementTop, slots[i] + ArtRng.Range(-0.25f, 0.25f)), left, env);
        }
    }
}

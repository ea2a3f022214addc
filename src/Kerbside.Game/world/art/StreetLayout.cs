using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;

namespace Kerbside.Game.Street;

/// <summary>
/// Where things stand across the street, in one place: the road between the kerbs, the pavements, the
/// building line, and the lines the street furniture stands on. Along the street a chunk runs from
/// z = 0 to 10; a crossing's side streets open between <see cref="SideStreetStart"/> and <see cref="SideStreetEnd"/>.
/// </summary>
public static class StreetLayout
{
    /// <summary>The kerb faces: the asphalt runs from −RoadHalf to +RoadHalf.</summary>
    public const float RoadHalf = 2.4f;

    public const float KerbWidth = 0.18f;

    /// <summary>Height of the pavement above the road.</summary>
    public const float PavementTop = 0.14f;

    /// <summary>The building line: pavements run from the kerb out to here.</summary>
    public const float BuildingLine = 5.2f;

    /// <summary>How far the ground reaches beyond the buildings.</summary>
    public const float GroundOuter = 34f;

    public const float SideStreetStart = 3f;

    public const float SideStreetEnd = 7f;

    /// <summary>Furniture lines: by the kerb (lamps, hydrants, bins), mid-pavement (trees, bicycles), by the walls (benches, kiosks).</summary>
    public const float KerbLine = 2.9f;

    public const float MidLine = 3.55f;

    public const float WallLine = 4.6f;

    /// <summary>Decoration places along a straight chunk and at the two corners of a crossing.</summary>
    public static readonly float[] StraightSlots = [1.6f, 5f, 8.4f];

    public static readonly float[] CrossSlots = [1.1f, 8.9f];
}

/// <summary>Small helpers for building the street's art: mesh objects, colour picks and the art's own random draws.</summary>
public static class ArtKit
{
    /// <summary>
    /// The generator every piece of art draws its looks from, reseeded per instance from one draw of the
    /// shared generator: the same seed gives the same street, and changing the art never shifts the draws
    /// the game's rules make.
    /// </summary>
    public static Rng ArtRng => Held.ArtRng;

    public static void ReseedFromShared() => ArtRng.Reseed((int)Rng.Shared.NextUInt());

    public static T Pick<T>(T[] items) => items[ArtRng.Range(0, items.Length)];

    public static T Pick<T>(IReadOnlyList<T> items) => items[ArtRng.Range(0, items.Count)];

    /// <summary>A colour a little lighter or darker, so that neighbours of one colour still read apart.</summary>
    public static Color Vary(Color c, float amount = 0.06f)
    {
        var k = 1f + ArtRng.Range(-amount, amount);
        return new Color(Mathf.Clamp01(c.R * k), Mathf.Clamp01(c.G * k), Mathf.Clamp01(c.B * k), c.A);
    }

    public static Color Shade(Color c, float k) => new(Mathf.Clamp01(c.R * k), Mathf.Clamp01(c.G * k), Mathf.Clamp01(c.B * k), c.A);

    /// <summary>
    /// A child object drawing <paramref name="mesh"/>; static ones join their root's batch. Every street
    /// mesh keeps the same shadow setting, so that the batcher never splits a chunk's meshes over it.
    /// </summary>
    public static MeshRenderer MeshObject(string name, Transform parent, Mesh mesh, Material material, bool isStatic = true)
    {
        var go = new GameObject(name, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.Static = isStatic;
        return r;
    }

    /// <summary>Turns the builder's contents into a child mesh object, unless it is empty; the builder is cleared.</summary>
    public static MeshRenderer? Flush(MeshBuilder mb, string name, Transform parent, Material material, bool isStatic = true)
    {
        if (mb.VertexCount == 0)
        {
            mb.Clear();
            return null;
        }
        var mesh = mb.ToMesh(name);
        mb.Clear();
        return MeshObject(name, parent, mesh, material, isStatic);
    }

    /// <summary>A box given by its two corners.</summary>
    public static void Box(MeshBuilder mb, Vector3 min, Vector3 max, Color c)
    {
        mb.Color = c;
        mb.AddBox((min + max) * 0.5f, max - min);
    }

    /// <summary>A flat upward rectangle given by its corners in x and z at height y.</summary>
    public static void Flat(MeshBuilder mb, float x0, float x1, float z0, float z1, float y, Color c)
    {
        mb.Color = c;
        mb.AddPlane(new Vector3((x0 + x1) * 0.5f, y, (z0 + z1) * 0.5f), new Vector2(MathF.Abs(x1 - x0), MathF.Abs(z1 - z0)));
    }

    /// <summary>A vertical rectangle facing −x (toward the road from a right-side building) at depth x.</summary>
    public static void FacingRoad(MeshBuilder mb, float x, float y0, float y1, float z0, float z1, Color c)
    {
        mb.Color = c;
        mb.AddQuad(new Vector3(x, y0, z1), new Vector3(x, y1, z1), new Vector3(x, y1, z0), new Vector3(x, y0, z0));
    }

    private static SessionState Held => GameSession.Get<SessionState>();

    /// <summary>What ArtKit keeps for the current game session; each session starts it afresh.</summary>
    private sealed class SessionState
    {
        internal Rng ArtRng = new(0);
    }
}

using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;
using Kerbside.Game.Core;
using Kerbside.Game.Driving;

namespace Kerbside.Game.Street;

/// <summary>
/// Where the city's skyline stands so that the camera sees it. The follow camera looks down so steeply
/// that the top of the window lies a little below the horizon: of everything beyond the street's end only
/// a low band shows, between the far end of the road and the window's top edge, framed by the two rows of
/// buildings. The skyline is built to fit that band: it stands just beyond the farthest the street is
/// ever built, its foot hidden behind the street's end, its tallest point just under the top edge.
/// </summary>
public readonly record struct BackdropPlacement(float Distance, float BaseY, float Height, float FootDepth)
{
    /// <summary>How far ahead of the camera the street ends at the least, and at the most (a chunk is built whenever the end comes nearer than the least).</summary>
    public const float StreetEndNear = World.spawnDistance + 15f;

    public const float StreetEndFar = StreetEndNear + WorldChunk.Length + 1f;

    /// <summary>The skyline's landmarks stand up to this far behind its front line.</summary>
    public const float Depth = 2f;

    /// <summary>Room left between the tallest point and the window's top edge.</summary>
    public const float Margin = 0.08f;

    /// <summary>
    /// The placement for a camera <paramref name="distance"/> back from its look-at point on the ground,
    /// pitched down by <paramref name="pitch"/> degrees with a vertical field of view of <paramref name="fieldOfView"/> degrees.
    /// </summary>
    public static BackdropPlacement For(float pitch, float distance, float fieldOfView)
    {
        var eyeY = distance * MathF.Sin(pitch * Mathf.Deg2Rad);
        var d = StreetEndFar + 2f;
        // the street's far edge, seen from the eye, crosses the skyline's front at this height
        float EndLine(float streetEnd) => eyeY - d * eyeY / streetEnd;
        var baseY = EndLine((StreetEndNear + StreetEndFar) * 0.5f);
        var tanTop = MathF.Tan((pitch - fieldOfView * 0.5f) * Mathf.Deg2Rad);
        var top = eyeY - (d + Depth) * tanTop - Margin;
        var height = Math.Clamp(top - baseY, 1f, 8f);
        var foot = baseY - EndLine(StreetEndNear) + 0.2f;
        return new BackdropPlacement(d, baseY, height, foot);
    }
}

/// <summary>
/// The skyline at the end of the street: each city's landmarks over a row of distant blocks, in hazy
/// shades of its sky. It keeps its distance ahead of the camera, so the street never reaches it; nothing
/// in it is touched by cars or draws from the game's random streams.
/// </summary>
public sealed class CityBackdrop : Component
{
    private static readonly Dictionary<(Location City, float Height), Mesh> Cache = [];

    // shared by every game in the process: one caller at a time
    private static readonly Lock CacheGate = new();

    private MeshRenderer? _renderer;
    private BackdropPlacement _placement;

    public static CityBackdrop Create(Transform parent)
    {
        var go = new GameObject("CityBackdrop", parent);
        var backdrop = go.AddComponent<CityBackdrop>();
        backdrop._renderer = go.AddComponent<MeshRenderer>();
        backdrop._renderer.Material = StreetMaterials.Backdrop;
        backdrop._renderer.Enabled = false;
        return backdrop;
    }

    /// <summary>Builds (or takes from the cache) the skyline of a city for the scene's camera.</summary>
    public void SetCity(WorldEnvironment env, Camera? camera)
    {
        if (_renderer is null)
        {
            return;
        }
        var tuning = CameraTuning.Current;
        _placement = BackdropPlacement.For(tuning.pitch, tuning.distance, camera?.FieldOfView ?? 55f);
        var key = (env.locationType, MathF.Round(_placement.Height, 2));
        Mesh? mesh;
        lock (CacheGate)
        {
            if (!Cache.TryGetValue(key, out mesh))
            {
                mesh = BackdropArt.Build(env, _placement.Height, _placement.FootDepth);
                Cache[key] = mesh;
            }
        }
        _renderer.Mesh = mesh;
    }

    /// <summary>Keeps the skyline its distance ahead of the camera, across the street's middle; shown from the first time it is placed.</summary>
    public void Follow(float cameraZ)
    {
        Transform.Position = new Vector3(0f, _placement.BaseY, cameraZ + _placement.Distance);
        if (_renderer is { Enabled: false, Mesh: not null })
        {
            _renderer.Enabled = true;
        }
    }
}

using Kerbside.Game.Core;

namespace Kerbside.Game.Street;

public sealed partial class World
{
    /// <summary>
    /// The location of the current level, or of a level <paramref name="levelOffset"/> later (1: the
    /// next level's, for the level plate after a win). Locations come in list order,
    /// <see cref="Var.levelsInEnvironment"/> levels each, and wrap around after the last. None without locations.
    /// </summary>
    public WorldEnvironment? GetCurrentEnvironment(int levelOffset) => EnvironmentOfLevel(environments, Var.currentLevel + levelOffset);

    /// <summary>The location of <paramref name="level"/> in a list of locations in level order.</summary>
    public static WorldEnvironment? EnvironmentOfLevel(IReadOnlyList<WorldEnvironment> environments, int level)
    {
        var count = environments.Count;
        if (count == 0)
        {
            return null;
        }
        var perLocation = Var.levelsInEnvironment;
        // Floor division and a positive remainder, so that a level before the first still finds a location.
        var index = (int)Math.Floor((level - 1) / (double)perLocation) % count;
        if (index < 0)
        {
            index += count;
        }
        return environments[Math.Clamp(index, 0, count - 1)];
    }

    /// <summary>
    /// Applies a location: colours the light, the sky and the parking lines, empties the street and
    /// builds every pool anew from the location's templates.
    /// </summary>
    public void SetEnvironment(WorldEnvironment? env)
    {
        foreach (var _ in SetEnvironmentSteps(env))
        {
        }
    }

    /// <summary><see cref="SetEnvironment"/> in bounded steps (the pools one instance at a time).</summary>
    public IEnumerable<bool> SetEnvironmentSteps(WorldEnvironment? env)
    {
        currentEnvironment = env;
        if (env is null)
        {
            yield break;
        }
        CarDeck.currentLocation = env.locationType;
        parkingLineMat.Color = env.parkingLineColor;
        if (sunLight is { IsDestroyed: false } sun)
        {
            sun.Color = env.ambientColor;
            sun.Intensity = env.sunIntensity;
            sun.Ambient = env.shadowColor;
        }
        if (sceneCamera is { IsDestroyed: false } cam)
        {
            cam.ClearColor = env.backgroundColor;
            cam.FogColor = env.fogColor;
            cam.FogStart = env.fogStart;
            cam.FogEnd = env.fogEnd;
        }
        _backdrop?.SetCity(env, sceneCamera);
        worldChunks.Clear();
        vehicles.Clear();
        generatedObjects.Clear();
        activeParkingSpots.Clear();
        illegalParkingSpots.Clear();
        foreach (var e in pooledObjects)
        {
            if (!e.IsDestroyed)
            {
                e.Kill();
            }
        }
        foreach (var step in RebuildObjectPoolSteps())
        {
            yield return step;
        }
    }
}

using Kerbside.Engine.Core;

namespace Kerbside.Game.Core;

/// <summary>The street's values of the game state: spot length, parked-car share and the spot counters.</summary>
public static partial class Var
{
    /// <summary>Legal spots driven past since the last counted park.</summary>
    public static int parkingSpotsPassed { get => HeldStreet.parkingSpotsPassed; set => HeldStreet.parkingSpotsPassed = value; }

    /// <summary>Parks in a row without passing a legal spot (all kerbs, left, right); the missions read them.</summary>
    public static int notMissedParkingSpotsActive { get => HeldStreet.notMissedParkingSpotsActive; set => HeldStreet.notMissedParkingSpotsActive = value; }

    public static int notMissedParkingSpotsLActive { get => HeldStreet.notMissedParkingSpotsLActive; set => HeldStreet.notMissedParkingSpotsLActive = value; }

    public static int notMissedParkingSpotsRActive { get => HeldStreet.notMissedParkingSpotsRActive; set => HeldStreet.notMissedParkingSpotsRActive = value; }

    // The per-level share of no-parking areas beyond the end level is drawn from its own generator, so
    // the shared one (and every draw of the run after it) stays as the run's seed made it.
    private static Rng LevelShareRng => HeldStreet.LevelShareRng;

    /// <summary>
    /// The spot length of a level (−1: the current one): from <see cref="parkingSpotStartSize"/> at level 1
    /// down to <see cref="parkingSpotEndSize"/> at <see cref="parkingSpotEndLevel"/> and beyond.
    /// </summary>
    public static float GetParkingSpotSize(int currentlvl)
    {
        var lvl = currentlvl == -1 ? currentLevel : currentlvl;
        var start = parkingSpotStartSize;
        var end = parkingSpotEndSize;
        var endLevel = parkingSpotEndLevel;
        if (lvl > endLevel)
        {
            return end;
        }
        // With the end level at 1 or below there is no range to shrink over: level 1 keeps the start size.
        var span = endLevel - 1f;
        var t = span > 0f ? Mathf.Clamp01((lvl - 1) / span) : 0f;
        return start + (end - start) * t;
    }

    /// <summary>
    /// The chance that a kerb item which is not a legal spot is a parked car (−1: the current level). Up to
    /// the end level the share of no-parking areas grows linearly; beyond it each level has a fixed share
    /// drawn with the level's own seed, the same every time that level is played.
    /// </summary>
    public static float SetSideVehicleChance(int currentlvl)
    {
        var lvl = currentlvl == -1 ? currentLevel : currentlvl;
        var endLevel = illegalParkingSpotEndLevel;
        float share;
        if (lvl <= endLevel)
        {
            var span = endLevel - 1f;
            var t = span > 0f ? Mathf.Clamp01((lvl - 1) / span) : 0f;
            share = illegalParkingSpotStartPercent + (illegalParkingSpotEndPercent - illegalParkingSpotStartPercent) * t;
        }
        else
        {
            LevelShareRng.Reseed(lvl * 15);
            share = LevelShareRng.Range(illegalParkingSpotRandomMin, illegalParkingSpotRandomMax);
        }
        return 1f - share;
    }

    /// <summary>How many spots follow a legal spot in its group (0, 1 or 2), by the difficulty's table.</summary>
    public static int GetExtraParkingSpots()
    {
        var data = CachedDifficultyData();
        var l = dynamicDifficultyLevel;
        if (l < 0 || l >= data.threeSpotChance.Length)
        {
            return 0;
        }
        var u = Rng.Shared.Value;
        var three = data.threeSpotChance[l];
        if (u < three)
        {
            return 2;
        }
        return u < three + data.twoSpotChance[l] ? 1 : 0;
    }

    private static StreetState HeldStreet => GameSession.Get<StreetState>();

    /// <summary>What Var keeps for the current game session; each session starts it afresh.</summary>
    private sealed class StreetState
    {
        internal int parkingSpotsPassed;
        internal int notMissedParkingSpotsActive;
        internal int notMissedParkingSpotsLActive;
        internal int notMissedParkingSpotsRActive;
        internal Rng LevelShareRng = new(0);
    }
}

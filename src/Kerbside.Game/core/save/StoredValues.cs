using Kerbside.Engine.Core;

namespace Kerbside.Game.Core;

/// <summary>
/// No number read back from the disk is trusted: every count, card count, level and amount of money in the save
/// game, the missions and the settings is held to what play can reach, and play's own additions stop at the same
/// bounds, so nothing it adds can wrap round. A stored value outside its range is set to the nearest bound, logged
/// with its file and field, and the player is told once per launch (on the main menu, with the other news of the
/// save).
/// </summary>
public static class StoredValues
{
    /// <summary>
    /// The most any count of play reaches: parks, props knocked down, dollars earned, cards received, spins, stars,
    /// missions dealt, the best run. A billion is decades of play; the int range leaves room above it for a launch's
    /// worth of play before the next load holds it again.
    /// </summary>
    public const int MaxCount = 1_000_000_000;

    /// <summary>
    /// The most cards one car holds: years of every gift, break and prize going to that car. The earnings of a
    /// park with that many cards, the best abilities and a perfect park still fit the money.
    /// </summary>
    public const int MaxCards = 100_000;

    /// <summary>The most cards of one rarity a draw bag holds (the bags refill from lists of a few).</summary>
    public const int MaxBagCount = 100_000;

    /// <summary><paramref name="value"/> plus <paramref name="amount"/>, stopped at 0 and at <paramref name="max"/>.</summary>
    public static int Add(int value, int amount, int max = MaxCount) => (int)Math.Clamp((long)value + amount, 0, max);

    /// <summary>
    /// <paramref name="value"/> held to <paramref name="min"/>…<paramref name="max"/>; one outside is logged as read
    /// from <paramref name="file"/>'s <paramref name="field"/> and counted for the player's note.
    /// </summary>
    public static int Hold(string file, string field, int value, int min, int max)
    {
        if (value >= min && value <= max)
        {
            return value;
        }
        var held = Math.Clamp(value, min, max);
        Mended(file, field, $"was {value}, {(value < min ? "below" : "above")} what play can reach; set to {held}");
        return held;
    }

    /// <summary><see cref="Hold(string, string, int, int, int)"/> for a real number (a mission's goal); not a number counts as too high.</summary>
    public static double Hold(string file, string field, double value, double min, double max)
    {
        if (value >= min && value <= max)
        {
            return value;
        }
        var held = value < min ? min : max;
        Mended(file, field, $"was {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}, outside what play can reach; set to {held.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        return held;
    }

    /// <summary>A stored value was set right: logged with its file and field, and counted for the player's note.</summary>
    public static void Mended(string file, string field, string what)
    {
        Log.Warning($"{file}: {field} {what}");
        Held.mended = true;
    }

    /// <summary>
    /// True once, for the first note of a launch after a value was set right: the caller tells the player. Later
    /// mends of the same launch are only logged.
    /// </summary>
    public static bool TakeNote()
    {
        var state = Held;
        if (!state.mended || state.told)
        {
            return false;
        }
        state.told = true;
        return true;
    }

    private static SessionState Held => GameSession.Get<SessionState>();

    /// <summary>What StoredValues keeps for the current game session; each session starts it afresh.</summary>
    private sealed class SessionState
    {
        internal bool mended;
        internal bool told;
    }
}

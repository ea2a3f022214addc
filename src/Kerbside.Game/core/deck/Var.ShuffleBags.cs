using Kerbside.Engine.Core;
using Kerbside.Game.Services;

namespace Kerbside.Game.Core;

/// <summary>
/// Shuffle bags: four counts by rarity (`Common`, `Rare`, `Epic`, `Legendary`) drawn without
/// replacement and refilled from a default when empty, so that a run of rewards follows the
/// default's mix instead of pure chance.
/// </summary>
public static partial class Var
{
    /// <summary>The built-in bag that stands in for a default bag that cannot be drawn from.</summary>
    internal static readonly int[] BuiltInCardsBag = [9, 5, 1, 1];

    /// <summary>The sum of a bag's counts; 0 for an absent bag. Negative counts count as none.</summary>
    public static int ShuffleBagCount(int[]? shuffleBag)
    {
        if (shuffleBag is null)
        {
            return 0;
        }
        long total = 0;
        foreach (var c in shuffleBag)
        {
            total += Math.Max(0, c);
        }
        return (int)Math.Min(total, int.MaxValue);
    }

    /// <summary>Four counts, none negative, at least one card: a bag that can be drawn from.</summary>
    public static bool IsUsableShuffleBag(int[]? bag) => IsValidCounts(bag) && ShuffleBagCount(bag) > 0;

    /// <summary>
    /// A rarity drawn from the bag's counts, each card equally likely; the bag is not changed.
    /// A bag with nothing in it gives `Common`.
    /// </summary>
    public static CarRarity GetRarityFromShuffleBag(int[]? shuffleBag)
    {
        var total = ShuffleBagCount(shuffleBag);
        if (total <= 0 || shuffleBag is null)
        {
            return CarRarity.Common;
        }
        long r = Rng.Shared.Range(1, total == int.MaxValue ? int.MaxValue : total + 1);
        long upTo = 0;
        for (var i = 0; i < 3 && i < shuffleBag.Length; i++)
        {
            upTo += Math.Max(0, shuffleBag[i]);
            if (r <= upTo)
            {
                return (CarRarity)i;
            }
        }
        return CarRarity.Legendary;
    }

    /// <summary>
    /// Takes one card of <paramref name="rarity"/> out of the bag; an emptied bag is refilled from
    /// <paramref name="defaultShuffleBag"/>. Store the returned bag in place of the old one.
    /// </summary>
    public static int[] RemoveCarFromShuffleBag(CarRarity rarity, int[] shuffleBag, int[] defaultShuffleBag, bool limitCards)
    {
        if (!IsValidCounts(shuffleBag))
        {
            return ResetShuffleBag(defaultShuffleBag, limitCards);
        }
        var id = GetRarityID((int)rarity);
        shuffleBag[id] = Math.Max(0, shuffleBag[id] - 1);
        return ShuffleBagCount(shuffleBag) == 0 ? ResetShuffleBag(defaultShuffleBag, limitCards) : shuffleBag;
    }

    /// <summary>
    /// A full bag: a copy of <paramref name="defaultBag"/>. With <paramref name="limitCards"/> only
    /// one of the two top rarities stays in it: from `legendaryCarLevel` on, with the chance
    /// `legendaryCarChance`, the epic cards go (this bag can give a legendary car); otherwise the
    /// legendary cards go. A default that cannot be drawn from is replaced by the built-in bag.
    /// </summary>
    public static int[] ResetShuffleBag(int[]? defaultBag, bool limitCards)
    {
        if (!IsUsableShuffleBag(defaultBag))
        {
            Log.Warning($"shuffle bag default [{string.Join(", ", defaultBag ?? [])}] cannot be drawn from; the built-in bag is used");
            defaultBag = BuiltInCardsBag;
        }
        var bag = (int[])defaultBag!.Clone();
        if (limitCards)
        {
            var allowLegendary = currentLevel >= BraskKit.gameConfig.legendaryCarLevel && Rng.Shared.Value < BraskKit.gameConfig.legendaryCarChance;
            var removed = allowLegendary ? CarRarity.Epic : CarRarity.Legendary;
            var kept = allowLegendary ? CarRarity.Legendary : CarRarity.Epic;
            var count = bag[(int)removed];
            bag[(int)removed] = 0;
            // A bag of top cards only would be left empty: its cards become the other top rarity.
            if (ShuffleBagCount(bag) == 0)
            {
                bag[(int)kept] = count;
            }
        }
        return bag;
    }
}

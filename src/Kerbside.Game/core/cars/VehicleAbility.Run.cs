using System.Globalization;
using Kerbside.Game.Services;

namespace Kerbside.Game.Core;

/// <summary>What an ability copy may do in the run, and how it is described to the player.</summary>
public sealed partial class VehicleAbility
{
    /// <summary>The value at the ability level of <see cref="ownerCarName"/> (a template's value as the garage shows it).</summary>
    public float GetCurrentValue() => value + upgradeValueAdd * AbilityLevel.UpgradeSteps(AbilityLevel.Of(ownerCarName));

    /// <summary>
    /// True when this copy may act now: it acts on its own car (an ability meant for other cars works
    /// only through the copies handed to them), it has uses left, it is the park it waits for, it is
    /// the city it belongs to, and the car whose level decides (the giver, else the owner) has it unlocked.
    /// </summary>
    public bool CanBeUsed() =>
        affectedCar == AffectedCar.This
        && (maxUsages <= 0 || usedCount < maxUsages)
        && (onSpecificParking <= 0 || onSpecificParking == Var.parkingsCount)
        && (location == Location.None || location == GameLogic.CurrentLocation)
        && IsUnlocked();

    /// <summary>The car whose level decides has the ability unlocked: the giver of a handed-over copy, else the owner.</summary>
    public bool IsUnlocked() => AbilityLevel.Of(string.IsNullOrEmpty(giverCarName) ? ownerCarName : giverCarName) != 0;

    /// <summary>
    /// The player-facing text: the description of <see cref="localizationKey"/> with every "#" replaced
    /// by the value at the owner's level (for a prop ability that adds money, the money per prop in all).
    /// </summary>
    public string GetLocalizedDescription()
    {
        var shown = GetCurrentValue();
        if (type == Type.EarningsOnPropHit && valueModifier == ValueModifier.Add)
        {
            shown += Var.DEFAULT_PROP_HIT_SCORE;
        }
        return BraskKit.getLocalizedString(localizationKey).Replace("#", FormatValue(shown), StringComparison.Ordinal);
    }

    /// <summary>
    /// A value in its shortest decimal form ("2", "2.5", "1.15"): a few decimals at most, so that the
    /// float sums of upgrades (1.1 + 0.05) read as the player expects.
    /// </summary>
    public static string FormatValue(float v) => Math.Round((double)v, 4).ToString("0.####", CultureInfo.InvariantCulture);
}

using Kerbside.Engine;

namespace Kerbside.Game.Core;

/// <summary>
/// The ability level of a car: the upgrades bought for it in the garage (kept in the settings store),
/// at least its model's `defaultAbilityLevel`. Level 0 means the car's ability is still locked.
/// </summary>
public static class AbilityLevel
{
    /// <summary>The level of the car named <paramref name="carName"/>; 0 for a missing or empty name.</summary>
    public static int Of(string? carName)
    {
        if (string.IsNullOrEmpty(carName))
        {
            return 0;
        }
        var bought = App.HasCurrent ? App.Current.Settings.GetInt(SettingsKeys.Upgrade(carName)) : 0;
        return Math.Max(bought, Var.GetCar(carName)?.defaultAbilityLevel ?? 0);
    }

    /// <summary>
    /// The last level of a car's ability: the garage sells levels until the first limit of its abilities is
    /// reached (an ability without a limit stops at <see cref="VehicleAbility.HighestUpgradeLimit"/>), and a car
    /// never stands below its model's default level. A car without abilities keeps its default level.
    /// </summary>
    public static int Last(VehicleSkin car)
    {
        if (car.abilities.Count == 0)
        {
            return car.defaultAbilityLevel;
        }
        var last = VehicleAbility.HighestUpgradeLimit;
        foreach (var a in car.abilities)
        {
            if (a.maxUpgrades != 0)
            {
                last = Math.Min(last, a.maxUpgrades);
            }
        }
        return Math.Max(last, car.defaultAbilityLevel);
    }

    /// <summary>
    /// How many upgrade steps a value has grown at <paramref name="level"/>: none at level 1, one step
    /// back at level 0 (a locked car's value is one step below the value it unlocks with).
    /// </summary>
    public static int UpgradeSteps(int level) => level - 1;
}

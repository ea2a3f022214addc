using Kerbside.Game.Services;

namespace Kerbside.Game.Core;

/// <summary>Rarity lookups: indices into arrays by rarity, a car's rarity, the rarity's name.</summary>
public static partial class Var
{
    /// <summary>The rarity index for 1 to 3, else 0 (`Common`).</summary>
    public static int GetRarityID(int rarity) => rarity is >= 1 and <= 3 ? rarity : 0;

    /// <summary>The rarity index for 1 to 3, else 0 (`Common`).</summary>
    public static int GetRarityFromID(int id) => id is >= 1 and <= 3 ? id : 0;

    /// <summary>The rarity of the collectable car of that name (exact match); `Common` when none.</summary>
    public static CarRarity GetRarityByName(string? carName) => CarCatalogue.Current.FindPlayerCar(carName)?.rarity ?? CarRarity.Common;

    /// <summary>The player-facing name of a rarity; values other than 1 to 3 give the common name.</summary>
    public static string GetRarityStringLocalized(CarRarity rarity) => BraskKit.getLocalizedString(rarity switch
    {
        CarRarity.Rare => "rarity_rare",
        CarRarity.Epic => "rarity_epic",
        CarRarity.Legendary => "rarity_legendary",
        _ => "rarity_common",
    });
}

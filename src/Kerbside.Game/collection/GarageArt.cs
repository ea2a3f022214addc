using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Collection;

/// <summary>The look shared by the collection screens: rarity frames and colours, the ability icons and the sounds.</summary>
public static class GarageArt
{
    public static UiIconKind UpgradeIcon => UiIconKind.ArrowUp;

    public static UiIconKind UnlockedIcon => UiIconKind.Check;

    public static UiIconKind LockedIcon => UiIconKind.Lock;

    public static SoundBank Sounds => The.resources?.sounds ?? SoundBank.Shared;

    /// <summary>The frame colour of a car cell of that rarity (grey, blue, purple, gold).</summary>
    public static Color Frame(CarRarity rarity) => UiKit.RarityColor(rarity);

    /// <summary>The darker rim under a cell's frame.</summary>
    public static Color FrameDark(CarRarity rarity) => Color.Lerp(UiKit.RarityColor(rarity), UiKit.Ink, 0.45f);

    /// <summary>The earnings label's colour on a car cell of that rarity (the registry's colours, white by default).</summary>
    public static Color SmallTextColor(CarRarity rarity, Color previous)
    {
        var colors = The.resources?.colors;
        if (colors is null)
        {
            return previous;
        }
        return rarity switch
        {
            CarRarity.Common => colors.commonSmallTextColor,
            CarRarity.Rare => colors.rareSmallTextColor,
            CarRarity.Epic => colors.epicSmallTextColor,
            CarRarity.Legendary => colors.legendarySmallTextColor,
            _ => previous,
        };
    }

    /// <summary>The highlight colour of the earnings while they count up.</summary>
    public static Color BonusColor(CarRarity rarity) => rarity switch
    {
        CarRarity.Rare => new Color(0.45f, 0.8f, 1f),
        CarRarity.Epic => new Color(0.85f, 0.6f, 1f),
        CarRarity.Legendary => new Color(1f, 0.85f, 0.3f),
        _ => new Color(0.55f, 1f, 0.45f),
    };

    /// <summary>The localised name of a rarity; another value reads "!" and its name.</summary>
    public static string RarityName(CarRarity rarity) => rarity switch
    {
        CarRarity.Common => BraskKit.getLocalizedString("rarity_common"),
        CarRarity.Rare => BraskKit.getLocalizedString("rarity_rare"),
        CarRarity.Epic => BraskKit.getLocalizedString("rarity_epic"),
        CarRarity.Legendary => BraskKit.getLocalizedString("rarity_legendary"),
        _ => "!" + rarity,
    };
}

/// <summary>The localised rarity names.</summary>
public static class CarRarityLocalization
{
    public static string Get(CarRarity rarity) => GarageArt.RarityName(rarity);
}

using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;
using Kerbside.Game.Services;
using Kerbside.Game.Sound;
using Kerbside.Game.Street;

namespace Kerbside.Game.Collection;

/// <summary>The look shared by the collection screens: rarity frames and colours, the ability icons and the sounds.</summary>
public static class GarageArt
{
    public static UiIconKind UpgradeIcon => Sprites.upgradeIcon.Icon;

    public static UiIconKind UnlockedIcon => Sprites.unlockedIcon.Icon;

    public static UiIconKind LockedIcon => Sprites.lockedIcon.Icon;

    /// <summary>The registry's art of the collection screens (its defaults before a scene has one).</summary>
    public static ResourceManager.Sprites Sprites => The.resources is { IsDestroyed: false } r ? r.sprites : DefaultSprites;

    private static readonly ResourceManager.Sprites DefaultSprites = new();

    public static SoundBank Sounds => The.resources?.sounds ?? SoundBank.Shared;

    /// <summary>The anchored position at which the rectangle's pivot lies on that canvas point (the rectangle is not moved).</summary>
    public static Vector2 AnchoredAt(UiRect rect, Vector2 canvasPoint)
    {
        var was = rect.AnchoredPosition;
        rect.CanvasPosition = canvasPoint;
        var at = rect.AnchoredPosition;
        rect.AnchoredPosition = was;
        return at;
    }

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

namespace Kerbside.Game.Core;

/// <summary>How rare a car card is. Arrays by rarity (bags, statistics) always use this order.</summary>
public enum CarRarity
{
    Common = 0,
    Rare = 1,
    Epic = 2,
    Legendary = 3,
}

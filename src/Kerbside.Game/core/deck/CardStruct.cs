namespace Kerbside.Game;

/// <summary>One car of a card reward, with the number of copies won.</summary>
public struct CardStruct
{
    public string carName;

    /// <summary>Copies of the car in this reward (at least 1).</summary>
    public int cardsCount;

    public bool cardIsReadyToHide;

    /// <summary>The player did not own the car when the card was made.</summary>
    public bool isNewCard;

    /// <summary>How much more the car earns per park with these copies (the card reveal fills it in).</summary>
    public int upgradeValue;

    /// <summary>The car's earnings per park when the card was made (the card reveal fills it in).</summary>
    public int valueNow;

    /// <summary>The `CarRarity` value.</summary>
    public int rarity;

    /// <summary>A card of one copy of that car.</summary>
    public static CardStruct Create(VehicleSkin skin) => new()
    {
        carName = skin.carName,
        cardsCount = 1,
        isNewCard = !Var.IsCarUnlocked(skin.carName),
        rarity = (int)skin.rarity,
    };

    /// <summary>The same card with one copy more.</summary>
    public readonly CardStruct Increment() => this with { cardsCount = cardsCount + 1 };
}

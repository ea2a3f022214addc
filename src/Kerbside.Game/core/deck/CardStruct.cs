namespace Kerbside.Game.Core;

/// <summary>One car of a card reward, with the number of copies won.</summary>
public struct CardStruct
{
    public string carName;

    /// <summary>Copies of the car in this reward (at least 1).</summary>
    public int cardsCount;

    public bool cardIsReadyToHide;

    /// <summary>The player did not own the car when the card was made.</summary>
    public bool isNewCard;

    /// <summary>How much more the car earns per park with these copies (0 for a new car's first copy).</summary>
    public int upgradeValue;

    /// <summary>The car's earnings per park when the card was made.</summary>
    public int valueNow;

    /// <summary>The `CarRarity` value.</summary>
    public int rarity;

    /// <summary>A card of one copy of that car (<see cref="CardsManager.CreateCardStruct"/>).</summary>
    public static CardStruct Create(VehicleSkin skin) => CardsManager.CreateCardStruct(skin);

    /// <summary>The same card with one copy more, its gain made again for its car (<see cref="CardsManager.IncrementCardStruct"/>).</summary>
    public readonly CardStruct Increment() =>
        Var.GetCar(carName) is { } skin ? CardsManager.IncrementCardStruct(this, skin) : this with { cardsCount = cardsCount + 1 };
}

/// <summary>Makes the cards of a reward from car models, with the earnings they show.</summary>
public static class CardsManager
{
    /// <summary>
    /// A card of one copy of the car. An owned car's card shows what one more copy adds to its
    /// earnings per park; a new car's first copy adds nothing (it is the car itself).
    /// </summary>
    public static CardStruct CreateCardStruct(VehicleSkin skin)
    {
        var isNew = !Var.IsCarUnlocked(skin.carName);
        return new CardStruct
        {
            carName = skin.carName,
            cardsCount = 1,
            cardIsReadyToHide = false,
            isNewCard = isNew,
            upgradeValue = isNew ? 0 : skin.GetParkingBonusIncrease(1),
            valueNow = skin.GetParkingBonus(-1),
            rarity = (int)skin.rarity,
        };
    }

    /// <summary>
    /// The same card with one copy more, its earnings gain made again for the new count: for a new
    /// car the first copy never counts as an upgrade.
    /// </summary>
    public static CardStruct IncrementCardStruct(CardStruct card, VehicleSkin skin)
    {
        var copies = card.isNewCard ? card.cardsCount : card.cardsCount + 1;
        card.cardsCount++;
        card.upgradeValue = skin.GetParkingBonusIncrease(copies);
        return card;
    }
}

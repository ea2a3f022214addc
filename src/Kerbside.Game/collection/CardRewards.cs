using Kerbside.Engine;
using Kerbside.Game.Core;

namespace Kerbside.Game.Collection;

/// <summary>
/// What winning cards does to the player's progress, in one place for every way of winning them:
/// the copies join the collection, new cars are marked for the garage's badge and the missions
/// count the cards.
/// </summary>
public static class CardRewards
{
    /// <summary>The garage shows the car with its "new" badge until the player has seen it.</summary>
    public static void MarkNew(string carName)
    {
        if (App.HasCurrent)
        {
            App.Current.Settings.SetInt(SettingsKeys.IsNew(carName), 1);
        }
    }

    /// <summary>The missions' card counters: all cards, and the cards of the rarity.</summary>
    public static void CountReceived(CarRarity rarity, int count)
    {
        Var.cardsRecieved = StoredValues.Add(Var.cardsRecieved, count);
        if (Var.cardsRecievedRarity is not { Length: 4 })
        {
            var counts = new int[4];
            Var.cardsRecievedRarity?.AsSpan(0, Math.Min(4, Var.cardsRecievedRarity.Length)).CopyTo(counts);
            Var.cardsRecievedRarity = counts;
        }
        ref var ofRarity = ref Var.cardsRecievedRarity[Var.GetRarityID((int)rarity)];
        ofRarity = StoredValues.Add(ofRarity, count);
    }

    /// <summary>
    /// Gives the player a shown reward: its copies join the collection and every card is counted
    /// for the missions (a reward of one card as much as one of many), then the game is saved.
    /// </summary>
    public static void Grant(IReadOnlyList<CardStruct> cards)
    {
        foreach (var card in cards)
        {
            CountReceived((CarRarity)Var.GetRarityID(card.rarity), Math.Max(1, card.cardsCount));
        }
        // saves the game with the counters
        CarDeck.SaveCardList(cards);
    }

    /// <summary>
    /// The cards of a reward that can be shown: a card whose car no model has is dropped (with a log
    /// line), and a card of no copies counts as one. The list is kept as long as it is.
    /// </summary>
    public static List<CardStruct> Showable(IReadOnlyList<CardStruct>? cards)
    {
        var shown = new List<CardStruct>();
        if (cards is null)
        {
            return shown;
        }
        foreach (var card in cards)
        {
            if (Var.GetCar(card.carName) is not { } skin || !Array.Exists(CarCatalogue.Current.playerCars, c => c == skin))
            {
                Kerbside.Engine.Core.Log.Warning($"card reward: no car is called \"{card.carName}\"; the card is not shown");
                continue;
            }
            shown.Add(card.cardsCount < 1 ? card with { cardsCount = 1 } : card);
        }
        return shown;
    }
}

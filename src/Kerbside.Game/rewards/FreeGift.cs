using Kerbside.Engine.Core;
using Kerbside.Game.Core;

namespace Kerbside.Game.Rewards;

/// <summary>The store's free gift: five cards of different cars, drawn from the free bag, once the gift timer says it is ready.</summary>
public static class FreeGift
{
    /// <summary>The gift can be claimed now.</summary>
    public static bool Ready => The.dailyRewardTimeController?.checkStatus() ?? false;

    /// <summary>
    /// Claims the gift: only while it is ready and the timer takes the collection. Draws the cards, adds them
    /// to the collection (which saves) and returns them for the reveal; null when nothing was given.
    /// </summary>
    public static List<CardStruct>? TryClaim()
    {
        var timer = The.dailyRewardTimeController;
        if (timer is null || !timer.checkStatus() || !timer.handleCollected())
        {
            return null;
        }
        var bag = Var.freeCardsShuffleBag;
        var cards = CarDeck.GetCardList(Var.carsForFreeGift, ref bag, Var.freeCardsDefaultShuffleBag, shouldBeUnique: true, shouldLimit: true);
        Var.freeCardsShuffleBag = bag;
        if (cards.Count == 0)
        {
            Log.Warning("free gift: no car could be drawn");
        }
        CarDeck.SaveCardList(cards);
        return cards;
    }
}

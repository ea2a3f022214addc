using Kerbside.Engine;
using Kerbside.Engine.Core;
using Kerbside.Game.Core;

namespace Kerbside.Game.Collection;

/// <summary>
/// Hands won cars to the player the way a claimed card reward does: each card is noted for the
/// garage's presentation (and a new car gets its badge), then the cards join the collection through
/// the deck's claim and the game is saved. The developer option "--give-cars" and the tests use it.
/// </summary>
public static class CarGifts
{
    /// <summary>Cars to hand over when the game scene first starts (from the command line).</summary>
    public static string[]? Pending { get => Held.Pending; set => Held.Pending = value; }

    /// <summary>
    /// One card per name; a name given twice is one card of two copies. Names no car has are left
    /// out with a log line. Returns the cards handed over.
    /// </summary>
    public static List<CardStruct> Give(IEnumerable<string> carNames)
    {
        var cards = new List<CardStruct>();
        foreach (var name in carNames)
        {
            var wanted = name.Trim();
            var skin = Array.Find(CarCatalogue.Current.playerCars, c => string.Equals(c.carName, wanted, StringComparison.OrdinalIgnoreCase));
            if (skin is null)
            {
                Log.Warning($"give cars: no car is called \"{name}\"");
                continue;
            }
            var at = cards.FindIndex(c => c.carName == skin.carName);
            if (at >= 0)
            {
                cards[at] = cards[at].Increment();
            }
            else
            {
                cards.Add(CardStruct.Create(skin));
            }
        }
        foreach (var card in cards)
        {
            LuckyWheel.lastCars.Add(card.carName);
            Garage.needsGarage = true;
            if (card.isNewCard && App.HasCurrent)
            {
                App.Current.Settings.SetInt(SettingsKeys.IsNew(card.carName), 1);
            }
        }
        if (App.HasCurrent)
        {
            App.Current.Settings.Save();
        }
        CarDeck.SaveCardList(cards);
        return cards;
    }

    /// <summary>Hands over the cars asked for on the command line, once.</summary>
    public static void GivePending()
    {
        if (Pending is { Length: > 0 } names)
        {
            Pending = null;
            Give(names);
        }
    }

    private static SessionState Held => GameSession.Get<SessionState>();

    /// <summary>What CarGifts keeps for the current game session; each session starts it afresh.</summary>
    private sealed class SessionState
    {
        internal string[]? Pending;
    }
}

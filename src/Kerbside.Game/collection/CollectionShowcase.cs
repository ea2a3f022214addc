using System.Collections;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.Sequences;

namespace Kerbside.Game.Collection;

/// <summary>
/// The card reveal and the lucky wheel for the desktop program's hidden "--screen NAME", reached
/// the way the player reaches them: a reward claimed, a wheel opened, the stop pressed.
/// </summary>
internal static class CollectionShowcase
{
    public static readonly string[] Names = ["cards", "cardsgrid", "cardoffer", "wheel", "wheelresult", "wheelupgrade"];

    /// <summary>Puts the screen on show; false for a name that is not one of these.</summary>
    public static bool Show(string screen, GameUI ui, Component host)
    {
        if (Array.IndexOf(Names, screen) < 0)
        {
            return false;
        }
        host.StartSequence(Script(screen, ui));
        return true;
    }

    private static IEnumerator Script(string screen, GameUI ui)
    {
        switch (screen)
        {
            case "cards":
            case "cardsgrid":
                // an owned car among new ones, so that a count-up shows too
                var owned = Var.GetCar(Var.unlockedCars[0].carName)!;
                var list = new List<CardStruct> { CardsManager.IncrementCardStruct(CardsManager.CreateCardStruct(owned), owned) };
                foreach (var name in new[] { "Sidewinder", "Lucky Cat", "Golden Goose" })
                {
                    if (Var.GetCar(name) is { } car)
                    {
                        list.Add(CardsManager.CreateCardStruct(car));
                    }
                }
                ui.ShowCardReward(CarDeck.SortCards(list));
                if (screen == "cardsgrid" && ui.CardsReveal is { } reveal)
                {
                    while (reveal.cards.Count > 0)
                    {
                        yield return Wait.RealSeconds(0.4f);
                        reveal.MoveCurrentCardOutsideScreen();
                    }
                }
                break;
            case "cardoffer":
                if (Var.GetCar("Yellow Jacket") is { } offered)
                {
                    ui.ShowCardOffer(CardsManager.CreateCardStruct(offered));
                }
                break;
            case "wheel":
                Var.stars = Var.luckyWheelCost;
                ui.OpenLuckyWheel();
                break;
            case "wheelresult":
            case "wheelupgrade":
                if (screen == "wheelupgrade")
                {
                    // a full deck: the first prize is a rare car, which the player owns already
                    foreach (var name in new[] { "Teacup", "Bramble" })
                    {
                        Var.selectedCars.Add(new SaveCar(name, 1));
                        Var.unlockedCars.Add(new SaveCar(name, 1));
                    }
                    foreach (var rare in CarDeck.GetSkinListFromRarity(CarRarity.Rare))
                    {
                        Var.unlockedCars.Add(new SaveCar(rare.carName, 2));
                    }
                }
                Var.stars = Var.luckyWheelCost;
                ui.OpenLuckyWheel();
                yield return Wait.RealSeconds(1.2f);
                ui.Wheel?.StopWheel();
                break;
        }
    }
}

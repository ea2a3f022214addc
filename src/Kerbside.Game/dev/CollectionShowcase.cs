using System.Collections;
using Kerbside.Engine.Sequences;
using Kerbside.Game.Collection;
using Kerbside.Game.Core;
using Kerbside.Game.Street;
using Kerbside.Game.Ui;

namespace Kerbside.Game.Dev;

/// <summary>
/// The ways to the collection's screens for the desktop program's hidden "--screen NAME" (the entries the garage,
/// the card reveal and the lucky wheel declare), reached the way the player reaches them: cars won, a reward
/// claimed, a wheel opened, the stop pressed.
/// </summary>
internal static class CollectionShowcase
{
    /// <summary>A collection with one car of each rarity beside the starting deck, all still badged as new, and the garage opened.</summary>
    public static void Garage(ScreenShowcase s)
    {
        CarGifts.Give(["Golden Goose", "Mambo", "Sidewinder", "Teacup", "Teacup"]);
        LuckyWheel.lastCars.Clear();
        Collection.Garage.needsGarage = false;
        Var.AddEarnedMoney(1200);
        s.Ui.OpenGarage();
    }

    /// <summary>A new car while the deck has room: the garage walks the player through placing it.</summary>
    public static void NewCar(ScreenShowcase s)
    {
        CarGifts.Give(["Sidewinder"]);
        Collection.Garage.needsGarage = false;
        s.Ui.OpenGarage();
    }

    /// <summary>The menu's money count-up of the scene start would show the money before the hand-over: held back a while.</summary>
    public static void HoldMoney(ScreenShowcase s)
    {
        if (s.Frames < 120)
        {
            s.Ui.RefreshCurrency(-1f, false);
        }
    }

    /// <summary>The garage with one car picked, its big card up.</summary>
    public static void HoldBigCard(ScreenShowcase s)
    {
        HoldMoney(s);
        var play = s.State<GaragePlay>();
        if (!play.picked && s.Ui.garage is GarageNew { setupComplete: true } shown && shown.ListCellOf("Mambo") is { } mambo)
        {
            play.picked = true;
            shown.didSelectCell(mambo);
        }
    }

    /// <summary>
    /// The player's way through the garage after a won car ("--give-cars" opened it as the scene started), tap by
    /// tap: the walk-through's two taps, then the car picked up again, one ability level bought with money just
    /// enough for it, and back to the menu.
    /// </summary>
    public static void PlayGarage(ScreenShowcase s)
    {
        var play = s.State<GaragePlay>();
        if (s.Ui.garage is not GarageNew { setupComplete: true, putDownRunning: false } garage || !garage.open)
        {
            return;
        }
        if (garage.force_press_cell is { } car)
        {
            play.placed = car.skin?.carName;
            garage.didSelectCell(car);
        }
        else if (garage.is_tutorial && garage.tutorial_cell is { } slot && garage.HasOwnLayer(slot.GameObject))
        {
            garage.didSelectCell(slot);
        }
        else if (play.placed is { } name && garage.selected_cell is null && !garage.is_tutorial
            && garage.selecteCarsParent?.SlotOf(name) is { } placed)
        {
            garage.didSelectCell(placed);
            Var.AddEarnedMoney(AbilityUpgrade.getUpgradePrice(name));
            garage.bigCard?.abilityUpgrade?.onUpgradeButtonClick();
            play.placed = null;
            play.picked = true;
        }
        else if (play.picked && garage.selected_cell is not null)
        {
            garage.BackBtn();
            play.picked = false;
        }
    }

    /// <summary>Cards won: an owned car among new ones, so that a count-up shows too; with <paramref name="grid"/> swiped through to the grid.</summary>
    public static void Cards(ScreenShowcase s, bool grid) => s.StartSequence(CardsScript(s.Ui, grid));

    /// <summary>The single-card offer of a car.</summary>
    public static void CardOffer(ScreenShowcase s)
    {
        if (Var.GetCar("Yellow Jacket") is { } offered)
        {
            s.Ui.ShowCardOffer(CardsManager.CreateCardStruct(offered));
        }
    }

    /// <summary>The lucky wheel opened with the stars for a spin; with <paramref name="stop"/> stopped for its prize, with <paramref name="fullDeck"/> on a full deck.</summary>
    public static void Wheel(ScreenShowcase s, bool stop, bool fullDeck) => s.StartSequence(WheelScript(s.Ui, stop, fullDeck));

    private static IEnumerator CardsScript(GameUI ui, bool grid)
    {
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
        if (grid && ui.CardsReveal is { } reveal)
        {
            while (reveal.cards.Count > 0)
            {
                yield return Wait.RealSeconds(0.4f);
                reveal.MoveCurrentCardOutsideScreen();
            }
        }
    }

    private static IEnumerator WheelScript(GameUI ui, bool stop, bool fullDeck)
    {
        if (fullDeck)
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
        if (stop)
        {
            yield return Wait.RealSeconds(1.2f);
            ui.Wheel?.StopWheel();
        }
    }

    private sealed class GaragePlay
    {
        public bool picked;
        public string? placed;
    }
}

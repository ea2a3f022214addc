using System.Numerics;
using Kerbside.Engine.UI;
using Kerbside.Game.Collection;
using Kerbside.Game.Core;
using Kerbside.Game.Services;

namespace Kerbside.Game.Dev;

/// <summary>
/// The bot in the garage: it follows the finger through the placing of a won car and waits out a presentation; with
/// <see cref="Explores"/> it runs errands there, each once: the list scrolled to its end, a big card opened, an ability
/// unlocked and one upgraded with the money it earned, a car of the list put into the deck, two deck slots swapped.
/// What it sees are the cells on show (the car each shows, its lock, the finger over it), the big card's upgrade
/// button with its label and price, and the wallet.
/// </summary>
public sealed partial class ParkingBot
{
    private enum Errand
    {
        None = 0,
        End,
        BigCard,
        Unlock,
        Upgrade,
        NewCar,
        Swap,
    }

    private Errand _errand;
    private int _errandStep;
    private string? _errandCar;
    private int _errandSlot;
    private string _priceBefore = "";
    private int _garageActions;
    private int _pickedWaits;
    private readonly HashSet<(Errand, string)> _triedCars = [];
    private readonly HashSet<Errand> _failedErrands = [];

    /// <summary>The lowest price the big card asked for an unlock or an upgrade the bot could not pay; 0 before it saw one.</summary>
    private float _unlockPriceSeen;
    private float _upgradePriceSeen;

    /// <summary>A garage visit does at most this many things before the bot leaves.</summary>
    public const int MaxGarageActions = 60;

    private void BeginGarageVisit()
    {
        _errand = Errand.None;
        _errandStep = 0;
        _errandCar = null;
        _garageActions = 0;
        _triedCars.Clear();
        _failedErrands.Clear();
    }

    // Whether a curious player has something left to do in the garage.
    private bool GarageHasSomething()
    {
        if ((!HasSeen(Sight.GarageEnd) || !HasSeen(Sight.BigCard) || !HasSeen(Sight.Swap)) && _garageVisits < 4)
        {
            return true;
        }
        // a car won since the last visit may wait outside the deck
        if (!HasSeen(Sight.NewCarInDeck) && _collectionGrew && _garageVisits < 8)
        {
            _collectionGrew = false;
            return true;
        }
        var wallet = BotEyes.Wallet ?? 0f;
        return _garageVisits < 12
            && (!HasSeen(Sight.Unlock) && wallet >= Math.Max(_unlockPriceSeen, AbilityUpgrade.DefaultUpgradePrice)
                || !HasSeen(Sight.Upgrade) && HasSeen(Sight.Unlock) && wallet >= Math.Max(_upgradePriceSeen, AbilityUpgrade.DefaultUpgradePrice));
    }

    private int _garageVisits;

    /// <summary>A card reveal or a prize of the wheel was seen since the last look into the garage.</summary>
    private bool _collectionGrew;

    private void PlayGarage()
    {
        if (The.gameUI?.garage is not GarageNew garage || BotEyes.Shows(garage.bg_touch_block?.GameObject))
        {
            return;
        }
        if (_errand == Errand.None && _garageActions == 0)
        {
            _garageVisits++;
        }
        CheckDeckErrands(garage);
        // the walk-through: the finger shows where to tap
        if (FingerCell(garage) is { button: { } fingered } cell)
        {
            if (Press(fingered) == Reach.Pressed)
            {
                _garageActions++;
                if (cell.is_selected_car)
                {
                    NoteSeen(Sight.NewCarInDeck);
                }
            }
            return;
        }
        var picked = garage.bigCard is { Showing: true };
        if (!picked && garage.bg_fade_black is { } dim && dim.Color.A > 0.05f)
        {
            // a won car is presented (or a card is being put down): it ends by itself
            return;
        }
        _garageActions++;
        if (picked)
        {
            // a car picked up by the walk-through: its slot's finger comes a moment later
            if (_errand == Errand.None && ++_pickedWaits < 4)
            {
                return;
            }
            if (!Explores || _garageActions >= MaxGarageActions || _errand == Errand.None)
            {
                PutBack(garage);
                return;
            }
            PlayPickedUp(garage);
            return;
        }
        _pickedWaits = 0;
        if (!Explores || _garageActions >= MaxGarageActions)
        {
            Leave("Back");
            return;
        }
        if (_errand == Errand.None)
        {
            _errand = NextErrand(garage);
            _errandStep = 0;
            _errandCar = null;
            _errandSlot = -1;
            Note($"errand {_errand}");
            if (_errand == Errand.None)
            {
                Leave("Back");
                return;
            }
        }
        switch (_errand)
        {
            case Errand.End:
                ScrollToEnd(garage);
                break;
            case Errand.NewCar:
                PickListCar(garage);
                break;
            default:
                PickDeckCar(garage);
                break;
        }
    }

    private Errand NextErrand(GarageNew garage)
    {
        var wallet = BotEyes.Wallet ?? 0f;
        var deckCars = DeckCars(garage);
        if (!HasSeen(Sight.GarageEnd) && !_failedErrands.Contains(Errand.End))
        {
            return Errand.End;
        }
        if (!HasSeen(Sight.BigCard) && deckCars > 0 && !_failedErrands.Contains(Errand.BigCard))
        {
            return Errand.BigCard;
        }
        if (!HasSeen(Sight.Unlock) && deckCars > 0 && wallet >= Math.Max(_unlockPriceSeen, 1f) && !_failedErrands.Contains(Errand.Unlock))
        {
            return Errand.Unlock;
        }
        if (!HasSeen(Sight.Upgrade) && deckCars > 0 && wallet >= Math.Max(_upgradePriceSeen, 1f) && !_failedErrands.Contains(Errand.Upgrade))
        {
            return Errand.Upgrade;
        }
        if (!HasSeen(Sight.NewCarInDeck) && ListCarOutsideDeck(garage) is not null && !_failedErrands.Contains(Errand.NewCar))
        {
            return Errand.NewCar;
        }
        if (!HasSeen(Sight.Swap) && deckCars >= 2 && !_failedErrands.Contains(Errand.Swap))
        {
            return Errand.Swap;
        }
        return Errand.None;
    }

    private void FailErrand()
    {
        Note($"gave up errand {_errand}");
        _failedErrands.Add(_errand);
        _errand = Errand.None;
        _errandCar = null;
    }

    private void EndErrand()
    {
        _errand = Errand.None;
        _errandCar = null;
    }

    // The list glides to its end: the pointer drags it up, the keys walk the ring down to its last car.
    private void ScrollToEnd(GarageNew garage)
    {
        if (garage.scrollList is not { } list || LastListCell(garage) is not { button: { } last } cell)
        {
            FailErrand();
            return;
        }
        if (BotEyes.Inside(cell.Rect, list.Rect) && !list.IsDragging)
        {
            NoteSeen(Sight.GarageEnd);
            EndErrand();
            return;
        }
        if (++_errandStep > MaxRingSteps)
        {
            FailErrand();
            return;
        }
        if (Controls == BotControls.Pointer)
        {
            DragListToward(list, cell);
            return;
        }
        if (!ReferenceEquals(BotEyes.Ring, last) && !WalkRing(BotEyes.Ring, last))
        {
            FailErrand();
        }
    }

    // A car picked up for the errand (the same one until its big card opens): the deck's first, then, to buy an
    // ability, the cars of the list too.
    private void PickDeckCar(GarageNew garage)
    {
        if (_errandCar is null)
        {
            for (var i = 0; i < 4; i++)
            {
                if (Slot(garage, i) is { skin: { } car } && _triedCars.Add((_errand, car.carName)))
                {
                    _errandCar = car.carName;
                    _errandSlot = i;
                    _errandStep = 0;
                    break;
                }
            }
        }
        if (_errandCar is null && _errand is Errand.Unlock or Errand.Upgrade)
        {
            foreach (var cell in garage.carCells)
            {
                if (BotEyes.Shows(cell.GameObject) && BotEyes.Shows(cell.content_car?.GameObject) && cell.skin is { } car && _triedCars.Add((_errand, car.carName)))
                {
                    _errandCar = car.carName;
                    _errandSlot = -1;
                    _errandStep = 0;
                    break;
                }
            }
        }
        if (_errandCar is null)
        {
            FailErrand();
            return;
        }
        var target = _errandSlot >= 0 ? garage.selecteCarsParent?.SlotOf(_errandCar) : garage.ListCellOf(_errandCar);
        if (++_errandStep > MaxRingSteps || target?.button is not { } b)
        {
            FailErrand();
            return;
        }
        if (_errandSlot < 0 && Controls == BotControls.Pointer && garage.scrollList is { } list && !BotEyes.Inside(target.Rect, list.Rect))
        {
            DragListToward(list, target);
            return;
        }
        if (Press(b) == Reach.None)
        {
            FailErrand();
        }
    }

    // The list dragged a step toward a cell out of its view.
    private void DragListToward(UiScrollList list, GarageCarCell cell)
    {
        var view = list.Rect.ScreenRect;
        var below = cell.Rect.ScreenRect.Center.Y > view.Center.Y;
        var high = new Vector2(view.Center.X, view.Y + view.Height * 0.15f);
        var low = new Vector2(view.Center.X, view.Y + view.Height * 0.85f);
        Note(below ? "drag the list up" : "drag the list down");
        _hands.Drag(below ? low : high, below ? high : low, 12, rest: 30);
    }

    // A car of the list, owned and not in the deck, picked up to be put into the deck.
    private void PickListCar(GarageNew garage)
    {
        if (ListCarOutsideDeck(garage) is not { button: { } b } cell || ++_errandStep > MaxRingSteps)
        {
            FailErrand();
            return;
        }
        if (Controls == BotControls.Pointer && garage.scrollList is { } list && !BotEyes.Inside(cell.Rect, list.Rect))
        {
            DragListToward(list, cell);
            return;
        }
        _errandCar = cell.skin?.carName;
        _errandSlot = -1;
        if (Press(b) == Reach.None)
        {
            FailErrand();
        }
    }

    // With a card up: the errand's business on the big card, then the card goes into a slot or back.
    private void PlayPickedUp(GarageNew garage)
    {
        switch (_errand)
        {
            case Errand.BigCard:
                NoteSeen(Sight.BigCard);
                if (PutBack(garage) != Reach.Step)
                {
                    EndErrand();
                }
                return;
            case Errand.Unlock:
            case Errand.Upgrade:
                if (BuyOnCard(garage.bigCard!))
                {
                    return;
                }
                if (PutBack(garage) != Reach.Step)
                {
                    EndErrand();
                }
                return;
            case Errand.NewCar:
                // into the first empty slot, or in place of the last slot's car
                var target = FirstEmptySlot(garage) ?? 3;
                var placing = Slot(garage, target) is { button: { } slot } ? Press(slot) : Reach.None;
                if (placing == Reach.Pressed)
                {
                    _placedCar = _errandCar;
                    _placedSlot = target;
                }
                if (placing != Reach.Step)
                {
                    EndErrand();
                }
                return;
            case Errand.Swap:
                for (var other = 0; other < 4; other++)
                {
                    if (other != _errandSlot && Slot(garage, other) is { skin: { } otherCar, button: { } to })
                    {
                        var swapping = Press(to);
                        if (swapping == Reach.Step)
                        {
                            return;
                        }
                        if (swapping == Reach.Pressed)
                        {
                            _swapExpect = (_errandSlot, _errandCar ?? "", other, otherCar.carName);
                            break;
                        }
                    }
                }
                EndErrand();
                return;
            default:
                if (PutBack(garage) != Reach.Step)
                {
                    EndErrand();
                }
                return;
        }
    }

    private string? _placedCar;
    private int _placedSlot;
    private (int A, string CarA, int B, string CarB)? _swapExpect;

    // The card put back: a tap on the pale layer over the list; with the keys, an empty deck slot (a deck car put on
    // an empty slot goes back), else another deck slot (the two cars swap: the keys have no other way).
    private Reach PutBack(GarageNew garage)
    {
        if (Controls == BotControls.Pointer)
        {
            if (garage.bg_fade is { } fade && BotEyes.PointOn(fade.Rect) is { } at)
            {
                Note("tap the pale layer to put the card back");
                _hands.Tap(at);
                return Reach.Pressed;
            }
        }
        if (_errandSlot < 0 || _errand == Errand.None)
        {
            // a car of the list, or one picked up by chance: with the keys only leaving puts it back
            Leave("Back");
            return Reach.Pressed;
        }
        if (FirstEmptySlot(garage) is { } empty && Slot(garage, empty) is { button: { } e } && Press(e) is var toEmpty and not Reach.None)
        {
            return toEmpty;
        }
        for (var i = 0; i < 4; i++)
        {
            if (i != _errandSlot && Slot(garage, i) is { skin: not null, button: { } b } && Press(b) is var swap and not Reach.None)
            {
                return swap;
            }
        }
        Leave("Back");
        return Reach.Pressed;
    }

    // The upgrade button on the big card: pressed when it offers what the errand is for and the wallet can pay.
    // True while the errand goes on on the card.
    private bool BuyOnCard(CarCardBig card)
    {
        var control = card.abilityUpgrade;
        var button = control?.button?.GetComponent<UiButton>();
        var label = control?.label?.Text ?? "";
        var price = control?.upgradePrice?.Text ?? "";
        if (_priceBefore.Length > 0)
        {
            // pressed: bought when the card now asks another price or offers the next step
            if (price != _priceBefore || label != _labelBefore)
            {
                NoteSeen(_errand == Errand.Unlock ? Sight.Unlock : Sight.Upgrade);
            }
            _priceBefore = "";
            return false;
        }
        var wants = _errand == Errand.Unlock ? BraskKit.getLocalizedString("unlock") : BraskKit.getLocalizedString("garage_upgrade");
        if (button is null || !BotEyes.Shows(button.GameObject) || !string.Equals(label, wants, StringComparison.OrdinalIgnoreCase)
            || BotEyes.ReadAmount(price) is not { } cost)
        {
            return false;
        }
        if (cost > (BotEyes.Wallet ?? 0f))
        {
            if (_errand == Errand.Unlock)
            {
                _unlockPriceSeen = _unlockPriceSeen <= 0f ? cost : MathF.Min(_unlockPriceSeen, cost);
            }
            else
            {
                _upgradePriceSeen = _upgradePriceSeen <= 0f ? cost : MathF.Min(_upgradePriceSeen, cost);
            }
            return false;
        }
        var buying = Press(button);
        if (buying == Reach.None)
        {
            return false;
        }
        if (buying == Reach.Pressed)
        {
            _priceBefore = price;
            _labelBefore = label;
        }
        return true;
    }

    private string _labelBefore = "";

    /// <summary>What the last garage errands did, seen on the deck: the car put in place, the two slots swapped.</summary>
    private void CheckDeckErrands(GarageNew garage)
    {
        if (_placedCar is not null && Slot(garage, _placedSlot)?.skin?.carName == _placedCar)
        {
            NoteSeen(Sight.NewCarInDeck);
            _placedCar = null;
        }
        if (_swapExpect is { } s && Slot(garage, s.A)?.skin?.carName == s.CarB && Slot(garage, s.B)?.skin?.carName == s.CarA)
        {
            NoteSeen(Sight.Swap);
            _swapExpect = null;
        }
    }

    // ---- what the garage shows ----

    /// <summary>The cell the walk-through's finger points at, if the finger is on show.</summary>
    internal static GarageCarCell? FingerCell(GarageNew garage)
    {
        if (garage.selecteCarsParent is { } deck)
        {
            foreach (var slot in deck.cells)
            {
                if (BotEyes.Shows(slot.tutorial_finger))
                {
                    return slot;
                }
            }
        }
        foreach (var cell in garage.carCells)
        {
            if (BotEyes.Shows(cell.tutorial_finger))
            {
                return cell;
            }
        }
        return null;
    }

    private static GarageCarCell? Slot(GarageNew garage, int i) =>
        garage.selecteCarsParent is { } deck && i >= 0 && i < deck.cells.Count ? deck.cells[i] : null;

    private static int DeckCars(GarageNew garage)
    {
        var n = 0;
        for (var i = 0; i < 4; i++)
        {
            if (Slot(garage, i)?.skin is not null)
            {
                n++;
            }
        }
        return n;
    }

    private static int? FirstEmptySlot(GarageNew garage)
    {
        for (var i = 0; i < 4; i++)
        {
            if (Slot(garage, i) is { skin: null })
            {
                return i;
            }
        }
        return null;
    }

    // The last cell of the list on show (the list hides the cells of deck cars).
    private static GarageCarCell? LastListCell(GarageNew garage)
    {
        GarageCarCell? last = null;
        foreach (var cell in garage.carCells)
        {
            if (BotEyes.Shows(cell.GameObject) && (last is null || cell.cell_index > last.cell_index))
            {
                last = cell;
            }
        }
        return last;
    }

    // An owned car of the list (shown unlocked) that is not in the deck.
    private static GarageCarCell? ListCarOutsideDeck(GarageNew garage)
    {
        foreach (var cell in garage.carCells)
        {
            if (BotEyes.Shows(cell.GameObject) && BotEyes.Shows(cell.content_car?.GameObject) && cell.skin is not null)
            {
                return cell;
            }
        }
        return null;
    }

    /// <summary>
    /// Where a player taps in the garage to get on: the car or the slot the finger points at, else the back button.
    /// None while the garage is not up. The monkey's watchdog taps here to follow a won car's placing.
    /// </summary>
    public static Vector2? GarageWayOn()
    {
        if (The.gameUI?.garage is not GarageNew { open: true } garage)
        {
            return null;
        }
        if (FingerCell(garage) is { button: { } b })
        {
            return BotEyes.Centre(b);
        }
        return garage.back_button is { } back ? BotEyes.Centre(back) : null;
    }
}

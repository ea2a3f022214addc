using System.Numerics;
using Kerbside.Engine;
using Kerbside.Engine.Core;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.Tweening;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;
using Kerbside.Game.Dev;
using Kerbside.Game.Services;
using Kerbside.Game.Sound;
using Kerbside.Game.Ui;
using Kerbside.Game.Widgets;

namespace Kerbside.Game.Collection;

/// <summary>
/// The garage: the deck of four at the top, and below it a scrolling list of every car, owned ones
/// by rarity from legendary down, then the locked ones. The player picks a car up (its big card
/// opens), then taps a deck slot to put it there, in place of the slot's car, or swapped with
/// another deck car. Cars won since the last visit are presented one at a time as it opens: a new
/// car is highlighted (and, while the deck has room, the player is walked through placing it), a
/// further copy shows its earnings counting up. Deck edits are saved at once.
/// </summary>
public sealed class GarageNew : MenuScreen
{
    public static readonly ScreenDeclaration Declaration = new("GarageNew")
    {
        // back presses the garage's own back control (in the main menu; after a run the garage keeps the key)
        Back = new BackRule(BackRule.MenuScreenOrder, ui =>
        {
            if (!BackRule.InMainMenu || !BackRule.IsOpen(ui.garage))
            {
                return null;
            }
            ui.garage!.Back();
            return BackKeyAction.PressedGarageBack;
        }),
        Showcases =
        [
            new("garage", CollectionShowcase.Garage, CollectionShowcase.HoldMoney),
            new("bigcard", CollectionShowcase.Garage, CollectionShowcase.HoldBigCard),
            new("garagenew", CollectionShowcase.NewCar),
            new("garageplay", _ => { }, CollectionShowcase.PlayGarage),
        ],
    };

    /// <summary>The tween group of a highlight's end.</summary>
    public const int HighlightEndTweenId = 2006;

    /// <summary>
    /// Scene height, in canvas units, below which a returning car grows in its list cell rather than
    /// flying there from its slot.
    /// </summary>
    public const float GrowInPlaceHeight = 155f;

    public List<GarageCarCell> carCells = [];

    /// <summary>Makes one car cell under a parent (a deck slot when the flag is set).</summary>
    public Func<UiRect, bool, GarageCarCell>? garageCarCellPrefab;

    public GarageSelectedCarsPanel? selecteCarsParent;
    public UiRect? otherCarsParent;
    public UiRect? content_top;
    public UiRect? content_bottom;
    public GarageCarCell? tutorial_cell;
    public GarageCarCell? force_press_cell;
    public GarageCarCell? highlighted_cell;
    public UiRect? scroll_container;
    public UiScrollList? scrollList;
    public UiImage? bg_fade;
    public UiButton? bg_fade_button;
    public UiImage? bg_fade_black;
    public UiButton? bg_fade_black_button;
    public UiImage? bg_touch_block;
    public UiButton? back_button;
    public bool is_tutorial;
    public int cell_indexes;
    public List<VehicleSkin> commonCars = [];
    public List<VehicleSkin> rareCars = [];
    public List<VehicleSkin> epicCars = [];
    public List<VehicleSkin> legendaryCars = [];
    public List<VehicleSkin> lockedCars = [];
    public GarageCarCell? selected_cell_clone;
    public GarageCarCell? selected_cell;

    /// <summary>The main menu rebuilds the run's abilities while this is set; it always is.</summary>
    public bool deckChanged = true;

    /// <summary>The opening has ended; taps on cells count from then on.</summary>
    public bool setupComplete;

    /// <summary>A put-down is flying the card into place; taps wait until it has landed.</summary>
    public bool putDownRunning;

    /// <summary>The big card the garage opens for a picked-up car.</summary>
    public CarCardBig? bigCard;

    /// <summary>Where the big card and the picked-up car settle (anchored, in the garage).</summary>
    public Vector2 cardPosition = new(0f, -230f);

    public Vector2 pickedCarPosition = new(0f, -72f);

    // the own drawing layers given to cells and to the black dimming layer, by object
    private readonly Dictionary<GameObject, Canvas> _layers = [];
    private Tween _fadeTween;
    private Tween _fadeBlackTween;

    /// <summary>The cards presented as the garage opened, in the order they were presented (for the screens' checks).</summary>
    public readonly List<string> presented = [];

    /// <summary>The screen's rectangle; floating cells are made under it.</summary>
    public UiRect Rect => GameObject.GetComponent<UiRect>()!;

    private GarageCarCell Make(UiRect parent, bool deckSlot)
    {
        var template = garageCarCellPrefab ?? throw new InvalidOperationException("the garage has no cell template");
        var cell = template(parent, deckSlot);
        if (cell.button is { } b)
        {
            b.OnClick += () => didSelectCell(cell);
        }
        return cell;
    }

    public override void Open(bool useAnimation = true, bool setPreviousMenu = true)
    {
        base.Open(useAnimation, setPreviousMenu);
        LuckyWheel.lastCars.Reverse();
        setupComplete = false;
        if (The.player is { IsDestroyed: false } car)
        {
            car.GameObject.SetActive(false);
        }
        The.gameUI?.ShowCurrency();
        // the roller door goes up
        Audio.PlayClip(GarageArt.Sounds.garage_GarageOpen, 1f);
    }

    /// <summary>The back key: the same as the on-screen back control.</summary>
    public override void Back() => BackBtn();

    /// <summary>Builds the screen anew: the deck, the list by rarity, then the opening.</summary>
    public override void Setup()
    {
        foreach (var cell in carCells)
        {
            if (!cell.IsDestroyed)
            {
                cell.GameObject.Destroy();
            }
        }
        carCells.Clear();
        presented.Clear();
        _layers.Clear();
        DestroyClone();
        selected_cell = null;
        tutorial_cell = null;
        force_press_cell = null;
        highlighted_cell = null;
        is_tutorial = false;
        putDownRunning = false;
        cell_indexes = 0;
        bigCard?.Hide();
        SetTouchBlock(false);
        if (bg_fade_black is not null)
        {
            bg_fade_black.Color = new Color(0f, 0f, 0f, 0f);
        }
        if (bg_fade is not null)
        {
            bg_fade.Color = new Color(1f, 1f, 1f, 0f);
        }
        SetPickedUpTargets(false);
        // a walk-through or highlight left unfinished on an earlier visit must not hold the list still or covered
        RefreshDimTarget();
        SetScrolling(true);
        if (scroll_container is not null)
        {
            scroll_container.AnchoredPosition = Vector2.Zero;
        }
        selecteCarsParent?.reloadCells(Make);
        SortCars();
        AddCars(legendaryCars);
        AddCars(epicCars);
        AddCars(rareCars);
        AddCars(commonCars);
        AddCars(lockedCars);
        scrollList?.ScrollTo(1f);

        SetTouchBlock(true);
        if (content_top is { } top)
        {
            top.KillTweens();
            top.AnchoredPosition = top.AnchoredPosition with { Y = 150f };
            top.TweenAnchorPos(Vector2.Zero, 0.5f).SetEase(Ease.OutElastic, 1.5f, 1.5f)
                .OnComplete(() => SetTouchBlock(false));
        }
        if (content_bottom is { } bottom)
        {
            bottom.KillTweens();
            bottom.AnchoredPosition = bottom.AnchoredPosition with { Y = -600f };
            bottom.TweenAnchorPosY(-45f, 0.5f).SetEase(Ease.OutElastic, 1.5f, 1.5f).OnComplete(FinishOpening);
        }
        else
        {
            FinishOpening();
        }
    }

    private void FinishOpening()
    {
        SetTouchBlock(false);
        setupComplete = true;
        checkHighLightSequence();
    }

    /// <summary>Owned cars by rarity and the cars not owned, in the catalogue's order.</summary>
    public void SortCars()
    {
        commonCars = [];
        rareCars = [];
        epicCars = [];
        legendaryCars = [];
        lockedCars = [];
        foreach (var car in CarCatalogue.Current.playerCars)
        {
            car.carUnlocked = Var.IsCarUnlocked(car.carName);
            if (!car.carUnlocked)
            {
                lockedCars.Add(car);
                continue;
            }
            if (Var.unlockedCars.Find(c => c.carName == car.carName) is { } saved)
            {
                car.carsOwned = saved.carsOwned;
            }
            (car.rarity switch
            {
                CarRarity.Rare => rareCars,
                CarRarity.Epic => epicCars,
                CarRarity.Legendary => legendaryCars,
                _ => commonCars,
            }).Add(car);
        }
    }

    public void AddCars(List<VehicleSkin> skins)
    {
        foreach (var skin in skins)
        {
            AddCar(skin);
        }
    }

    /// <summary>A list cell for the car; hidden while the car is in the deck.</summary>
    public void AddCar(VehicleSkin skin)
    {
        if (otherCarsParent is null)
        {
            return;
        }
        var cell = Make(otherCarsParent, false);
        cell.GameObject.SetActive(true);
        cell.skin = skin;
        cell.updateContent();
        cell.cell_index = cell_indexes++;
        carCells.Add(cell);
        if (InDeck(skin.carName))
        {
            cell.GameObject.SetActive(false);
        }
    }

    private static bool InDeck(string carName) => Var.selectedCars.Exists(c => c.carName == carName);

    /// <summary>The list cell of the car of that name (hidden ones included), or none.</summary>
    public GarageCarCell? ListCellOf(string carName) => carCells.Find(c => c.skin?.carName == carName);

    /// <summary>A tap on any cell, in the list or in the deck.</summary>
    public void didSelectCell(GarageCarCell cell)
    {
        // nothing counts before the opening has ended or while a put-down is landing: never half a move
        if (!setupComplete || putDownRunning || cell.IsDestroyed)
        {
            return;
        }
        if (force_press_cell is not null)
        {
            if (cell == force_press_cell)
            {
                force_press_cell = null;
                tutorial_force_press_top_slot(cell);
            }
            return;
        }
        if (highlighted_cell is not null)
        {
            discard_highlighted_car();
            return;
        }
        if (is_tutorial)
        {
            if (cell != tutorial_cell)
            {
                return;
            }
            RemoveOwnLayer(cell.GameObject);
            if (bg_fade_black is not null)
            {
                RemoveOwnLayer(bg_fade_black.GameObject);
            }
            tutorial_cell = null;
            is_tutorial = false;
            RefreshDimTarget();
        }
        if (selected_cell is null)
        {
            selectCar(cell);
            return;
        }
        Place(selected_cell, cell);
    }

    // A picked-up card put on a deck slot; a tap on a list cell while a card is up does nothing.
    private void Place(GarageCarCell source, GarageCarCell target)
    {
        if (!target.is_selected_car || source.skin is not { } car || selecteCarsParent is not { } panel)
        {
            return;
        }
        if (source == target)
        {
            deselectCard(0f);
            return;
        }
        string? returning = null;
        var swap = false;
        if (source.is_selected_car)
        {
            if (target.skin is null)
            {
                deselectCard(0f);
                return;
            }
            // both deck cars: swap their entries, found by name
            var si = Var.selectedCars.FindIndex(c => c.carName == car.carName);
            var ti = Var.selectedCars.FindIndex(c => c.carName == target.skin.carName);
            if (si < 0 || ti < 0)
            {
                deselectCard(0f);
                return;
            }
            Var.selectedCars[si] = new SaveCar(target.skin.carName, target.skin.carsOwned);
            Var.selectedCars[ti] = new SaveCar(car.carName, car.carsOwned);
            returning = target.skin.carName;
            swap = true;
        }
        else if (target.skin is null)
        {
            // an empty slot: an entry that names no car gives its place, otherwise the deck grows
            var dead = target.cell_index < Var.selectedCars.Count ? target.cell_index : -1;
            if (dead >= 0)
            {
                Var.selectedCars[dead] = new SaveCar(car.carName, car.carsOwned);
            }
            else if (Var.selectedCars.Count < CarDeck.MaxDeckCars)
            {
                Var.selectedCars.Add(new SaveCar(car.carName, car.carsOwned));
            }
            else
            {
                deselectCard(0f);
                return;
            }
        }
        else
        {
            var ti = Var.selectedCars.FindIndex(c => c.carName == target.skin.carName);
            if (ti < 0)
            {
                deselectCard(0f);
                return;
            }
            Var.selectedCars[ti] = new SaveCar(car.carName, car.carsOwned);
            returning = target.skin.carName;
        }
        Var.Save();

        GarageCarCell? flyer = null;
        if (target.skin is { } shownBefore)
        {
            flyer = Make(Rect, target.is_selected_car);
            flyer.skin = shownBefore;
            flyer.updateContent();
            if (flyer.button is not null)
            {
                flyer.button.Interactable = false;
            }
            flyer.Rect.CanvasPosition = target.Rect.CanvasPosition;
            flyer.GameObject.SetActive(true);
        }
        panel.refreshSkins();
        source.GameObject.SetActive(source.is_selected_car);
        source.Rect.Scale = Vector2.One;
        selected_cell = panel.SlotOf(car.carName) ?? target;
        selected_cell.Rect.Scale = Vector2.Zero;
        deselectCard(0f);
        if (flyer is not null && returning is not null)
        {
            ReturnCar(flyer, returning, swap);
        }
    }

    // The car that lost its slot goes home: to the other deck slot of a swap, else to its list cell.
    private void ReturnCar(GarageCarCell flyer, string carName, bool swap)
    {
        var home = swap ? selecteCarsParent?.SlotOf(carName) : ListCellOf(carName);
        if (home is null)
        {
            flyer.GameObject.Destroy();
            return;
        }
        home.GameObject.SetActive(true);
        home.Rect.Scale = Vector2.Zero;
        Tween.DelayedCall(0.075f, () =>
        {
            if (flyer.IsDestroyed || home.IsDestroyed)
            {
                return;
            }
            var from = flyer.Rect.CanvasPosition;
            var to = home.Rect.CanvasPosition;
            if (from.Y - to.Y <= GrowInPlaceHeight && !swap)
            {
                flyer.GameObject.Destroy();
                home.Rect.TweenScale(1f, 0.35f);
                return;
            }
            TweenCanvasPosition(flyer.Rect, to, 0.25f).SetEase(Ease.OutElastic, 1.5f, 1.5f).OnComplete(() =>
            {
                if (!flyer.IsDestroyed)
                {
                    flyer.GameObject.Destroy();
                }
                if (!home.IsDestroyed)
                {
                    home.Rect.Scale = Vector2.One;
                }
            });
        });
    }

    /// <summary>Picks a car up: the deck rocks, the screen dims, the car floats up and its big card opens.</summary>
    public void selectCar(GarageCarCell cell)
    {
        if (selected_cell_clone is not null || cell == selected_cell_clone || (cell.is_selected_car && cell.skin is null)
            || cell.skin is not { carUnlocked: true } car)
        {
            if (cell.skin is { carUnlocked: false })
            {
                Audio.PlayClip(GarageArt.Sounds.garage_SelectNegativeLocked, 1f);
            }
            return;
        }
        if (cell.ShowsNewBadge)
        {
            App.Settings.SetInt(SettingsKeys.IsNew(car.carName), 0);
            App.Settings.Save();
            cell.is_new_badge?.SetActive(false);
        }
        selecteCarsParent?.shakeCars();
        FadeDims(0.6f, 0.85f, 0.25f);
        SetPickedUpTargets(true);
        selected_cell = cell;
        var clone = Make(Rect, cell.is_selected_car);
        clone.skin = car;
        clone.updateContent();
        clone.abilityIcon?.SetActive(false);
        if (clone.button is not null)
        {
            clone.button.Interactable = false;
        }
        clone.Rect.CanvasPosition = cell.Rect.CanvasPosition;
        clone.GameObject.SetActive(true);
        selected_cell_clone = clone;
        cell.Rect.Scale = Vector2.Zero;
        clone.Rect.TweenScale(1.5f, 0.65f).SetEase(Ease.OutElastic, 1.5f, 1.5f);
        clone.Rect.TweenAnchorPos(ClonePlace(clone.Rect), 0.5f).SetEase(Ease.OutElastic, 1.5f, 1.5f);
        clone.animateOpenCarForBigCard();
        if (bigCard is { } card)
        {
            card.prepareCarCard(car);
            card.new_badge?.SetActive(false);
            card.animateCardOpen(cell.Rect.CanvasPosition, cardPosition, 0.15f, 1f);
        }
        RefreshBigCard(cell);
        Audio.PlayClip(GarageArt.Sounds.garage_Select, 1f);
        Audio.PlayClip(GarageArt.Sounds.garage_CardZoomBig, 1f);
    }

    // The anchored position, under the garage, at which a floating cell rests on the big card.
    private Vector2 ClonePlace(UiRect clone) => GarageArt.AnchoredAt(clone, Rect.CanvasPosition + pickedCarPosition);

    /// <summary>Puts the picked-up card down into <see cref="selected_cell"/> (its own cell when cancelled).</summary>
    public void deselectCard(float delay = 0f)
    {
        if (is_tutorial || selected_cell is not { } target)
        {
            return;
        }
        Audio.PlayClip(GarageArt.Sounds.garage_Select, 1f);
        Audio.PlayClip(GarageArt.Sounds.garage_PlaceInSlot, 1f);
        selecteCarsParent?.shakeCarsStop();
        SetTouchBlock(true);
        putDownRunning = true;
        FadeDims(0f, 0f, 0.25f);
        SetPickedUpTargets(false);
        var to = target.Rect.CanvasPosition;
        if (selected_cell_clone is { } clone)
        {
            var flight = Tween.Sequence().SetTarget(clone.Rect.Transform);
            flight.AppendInterval(delay);
            flight.Append(TweenCanvasPosition(clone.Rect, to, 0.35f).SetEase(Ease.OutElastic, 1.5f, 1.5f));
            flight.AppendCallback(() => Landed(target));
            clone.Rect.TweenScale(1f, 0.35f).SetEase(Ease.OutElastic, 1.5f, 1.5f);
            clone.animateCloseCardForBigCard();
            clone.updateContent();
        }
        else
        {
            Landed(target);
        }
        bigCard?.animateCardClose(to);
        target.updateContent();
    }

    private void Landed(GarageCarCell target)
    {
        DestroyClone();
        if (!target.IsDestroyed)
        {
            target.Rect.Scale = Vector2.One;
        }
        selected_cell = null;
        putDownRunning = false;
        SetTouchBlock(false);
        checkHighLightSequence();
    }

    private void DestroyClone()
    {
        if (selected_cell_clone is { } clone && !clone.IsDestroyed)
        {
            clone.GameObject.Destroy();
        }
        selected_cell_clone = null;
    }

    /// <summary>Shows the big card's upgrade control for the car, or hides it for a car with no ability or at its cap.</summary>
    public void RefreshBigCard(GarageCarCell? cell = null)
    {
        if (bigCard is not { } card)
        {
            return;
        }
        if (cell is not null)
        {
            card.targetCell = cell;
        }
        if (card.targetCell?.skin is not { } car)
        {
            return;
        }
        card.abilityDescriptionHolder?.SetActive(true);
        if (card.abilityUpgrade is not { } control)
        {
            return;
        }
        if (!car.HasAbilities() || AbilityUpgrade.IsFullyUpgraded(car))
        {
            control.GameObject.SetActive(false);
            return;
        }
        control.GameObject.SetActive(true);
        control.currentCarName = car.carName;
        control.changeAbilityView(AbilityUpgrade.ViewFor(car));
        control.afterPress = () =>
        {
            RefreshBigCard();
            if (card.targetCell is { IsDestroyed: false } shown)
            {
                shown.updateContent();
            }
            selected_cell_clone?.updateContent();
            selected_cell_clone?.abilityIcon?.SetActive(false);
        };
    }

    /// <summary>Presents the next won car, if any: the walk-through, a new car's highlight or an upgrade's count-up.</summary>
    public void checkHighLightSequence()
    {
        if (!GameObject.ActiveInHierarchy)
        {
            return;
        }
        var lastCars = LuckyWheel.lastCars;
        if (lastCars.Count == 0)
        {
            if (bg_fade_black is not null)
            {
                RemoveOwnLayer(bg_fade_black.GameObject);
            }
            return;
        }
        foreach (var cell in carCells)
        {
            if (cell.skin is { } car && Var.unlockedCars.Find(c => c.carName == car.carName) is { } saved)
            {
                car.carsOwned = saved.carsOwned;
            }
        }
        for (var i = 0; i < lastCars.Count; i++)
        {
            var cell = ListCellOf(lastCars[i]);
            if (cell?.skin is not { } car)
            {
                // a name no car has waits in the list until the garage is left
                continue;
            }
            lastCars.RemoveAt(i);
            presented.Add(car.carName);
            if (Var.selectedCars.Count < CarDeck.MaxDeckCars && car.carsOwned < 2 && !InDeck(car.carName))
            {
                tutorial_force_press_newcar(cell);
            }
            else if (Var.selectedCars.Count >= CarDeck.MaxDeckCars && car.carsOwned == 1)
            {
                highlight_new_car(cell);
            }
            else if (selecteCarsParent?.SlotOf(car.carName) is { } slot)
            {
                highlight_updated_car(slot, true);
            }
            else
            {
                highlight_updated_car(cell, false);
            }
            return;
        }
    }

    public void highlight_new_car(GarageCarCell cell)
    {
        scrollList?.ScrollTo(cell.cell_index < 19 ? 1f : 0f);
        highlighted_cell = cell;
        Audio.PlayClip(GarageArt.Sounds.garage_NewCarDoubleGlow, 1f);
        cell.animateHighlighted(true);
        cell.animateStarsPartiles();
        SetScrolling(false);
        GiveOwnLayer(cell.GameObject, 3);
        FadeDims(0.6f, 0.85f, 0.25f);
        RefreshDimTarget();
        Tween.DelayedCall(2.5f, discard_highlighted_car).SetId(HighlightEndTweenId);
    }

    public void highlight_updated_car(GarageCarCell cell, bool from_top_panel)
    {
        if (!from_top_panel && otherCarsParent is { } list && list.SizeDelta.Y > 0f)
        {
            scrollList?.ScrollTo(1f - MathF.Abs((MathF.Abs(cell.Rect.AnchoredPosition.Y) - 20f) / list.SizeDelta.Y));
        }
        Audio.PlayClip(GarageArt.Sounds.garage_UpgradeGlow, 1f);
        highlighted_cell = cell;
        cell.animateHighlighted(false);
        cell.animateStarsPartiles();
        cell.animateUpdatedCar();
        SetScrolling(false);
        GiveOwnLayer(cell.GameObject, 3);
        if (bg_fade_black is not null)
        {
            if (from_top_panel)
            {
                GiveOwnLayer(bg_fade_black.GameObject, 2);
            }
            else
            {
                RemoveOwnLayer(bg_fade_black.GameObject);
            }
        }
        FadeDims(0.6f, 0.85f, 0.25f);
        RefreshDimTarget();
        Tween.DelayedCall(3.25f, discard_highlighted_car).SetId(HighlightEndTweenId);
    }

    /// <summary>Ends the presentation of the highlighted car and goes on with the next.</summary>
    public void discard_highlighted_car()
    {
        SetScrolling(true);
        if (highlighted_cell is { IsDestroyed: false } cell)
        {
            cell.animateHighlightedCancel();
            cell.animateUpdateCarStop();
            cell.stars_particles?.SetActive(false);
            RemoveOwnLayer(cell.GameObject);
        }
        Tween.Kill(HighlightEndTweenId);
        FadeDims(0f, 0f, 0.5f);
        highlighted_cell = null;
        RefreshDimTarget();
        checkHighLightSequence();
    }

    /// <summary>The walk-through's first step: only the new car can be tapped.</summary>
    public void tutorial_force_press_newcar(GarageCarCell cell)
    {
        force_press_cell = cell;
        SetScrolling(false);
        scrollList?.ScrollTo(cell.cell_index < 19 ? 1f : 0f);
        if (bg_fade_black is not null)
        {
            GiveOwnLayer(bg_fade_black.GameObject, 2);
        }
        cell.animateTutorialFinger();
        cell.animateBeams();
        Audio.PlayClip(GarageArt.Sounds.garage_FingerGlow, 1f);
        GiveOwnLayer(cell.GameObject, 3);
        FadeDims(0.6f, 0.85f, 0.25f);
        RefreshDimTarget();
    }

    /// <summary>The walk-through's second step: the car is up, and only the first empty slot can be tapped.</summary>
    public void tutorial_force_press_top_slot(GarageCarCell cell)
    {
        cell.animateBeamsStop();
        cell.tutorial_finger?.SetActive(false);
        RemoveOwnLayer(cell.GameObject);
        selectCar(cell);
        SetScrolling(true);
        if (bg_fade_black is not null)
        {
            GiveOwnLayer(bg_fade_black.GameObject, 2);
        }
        selecteCarsParent?.shakeCarsStop();
        tutorial_cell = selecteCarsParent?.cells.Find(c => c.skin is null);
        is_tutorial = true;
        var slot = tutorial_cell;
        Tween.DelayedCall(0.5f, () =>
        {
            if (slot is null || slot.IsDestroyed || tutorial_cell != slot)
            {
                return;
            }
            Audio.PlayClip(GarageArt.Sounds.garage_FingerOnwhereToPlace, 1f);
            selecteCarsParent?.shakeCell(slot);
            slot.animateTutorialFinger();
            GiveOwnLayer(slot.GameObject, 3);
        });
        if (slot is null)
        {
            // no free slot after all: the car simply stays picked up
            is_tutorial = false;
        }
        RefreshDimTarget();
    }

    /// <summary>Leaves the garage (not during a presentation): to the rate-us question when it waits, else to the main menu.</summary>
    public void BackBtn()
    {
        if (tutorial_cell is not null || force_press_cell is not null || highlighted_cell is not null)
        {
            return;
        }
        bigCard?.Hide();
        DestroyClone();
        selected_cell = null;
        putDownRunning = false;
        LuckyWheel.lastCars.Clear();
        Audio.PlayClip(GarageArt.Sounds.garage_GarageClose, 1f);
        var ui = The.gameUI;
        if (Var.needsRateUs)
        {
            ui?.mainMenu?.Close(true);
            if (ui?.rateUs is { } rate)
            {
                MenuScreen.Open(rate, true);
            }
            BraskKit.showCustomRateAppPopup();
            Var.needsRateUs = false;
            Var.Save();
        }
        else
        {
            ui?.OpenMainMenu();
            Time.TimeScale = 1f;
        }
        Close(false);
    }

    private void SetTouchBlock(bool on) => bg_touch_block?.GameObject.SetActive(on);

    private void SetScrolling(bool on)
    {
        if (scrollList is not null)
        {
            scrollList.Enabled = on;
        }
    }

    // The white layer over the list takes taps (and cancels the pick-up) only while a card is up.
    private void SetPickedUpTargets(bool on)
    {
        if (bg_fade is not null)
        {
            bg_fade.RaycastTarget = on;
        }
        if (bg_fade_button is not null)
        {
            bg_fade_button.Interactable = on;
        }
    }

    // The black layer takes taps only while a won car is presented or the walk-through runs: a tap anywhere
    // ends a highlight, and during the walk-through taps beside the raised cell go nowhere. At any other time
    // it lies over the list unseen and must let taps, drags, the wheel and the focus through to the cells.
    // Every step that starts or ends a presentation or a walk-through step calls this.
    private void RefreshDimTarget()
    {
        if (bg_fade_black is not null)
        {
            bg_fade_black.RaycastTarget = DimTakesTaps;
        }
    }

    /// <summary>A won car is being presented or the walk-through is on: the black layer takes the taps beside the raised cell.</summary>
    public bool DimTakesTaps => highlighted_cell is not null || force_press_cell is not null || is_tutorial;

    private void FadeDims(float black, float white, float duration)
    {
        _fadeTween.Kill();
        _fadeBlackTween.Kill();
        if (bg_fade_black is not null)
        {
            _fadeBlackTween = bg_fade_black.TweenFade(black, duration);
        }
        if (bg_fade is not null)
        {
            _fadeTween = bg_fade.TweenFade(white, duration);
        }
    }

    /// <summary>The black layer's tap: it ends a presentation (a walk-through step waits for its own cell).</summary>
    public void TapOnDim()
    {
        if (setupComplete && highlighted_cell is not null && force_press_cell is null && !is_tutorial)
        {
            discard_highlighted_car();
        }
    }

    /// <summary>The white layer's tap: the picked-up card goes back.</summary>
    public void TapOnFade()
    {
        if (setupComplete && !putDownRunning && !is_tutorial && selected_cell is not null)
        {
            deselectCard(0f);
        }
    }

    /// <summary>The object draws as its own layer above the screen, at that order.</summary>
    public bool HasOwnLayer(GameObject o) => _layers.TryGetValue(o, out var c) && c.Enabled;

    private void GiveOwnLayer(GameObject o, int order)
    {
        if (!_layers.TryGetValue(o, out var canvas) || canvas.IsDestroyed)
        {
            canvas = o.GetComponent<Canvas>() ?? o.AddComponent<Canvas>();
            _layers[o] = canvas;
        }
        canvas.OverrideSorting = true;
        canvas.SortOrder = order;
        canvas.Enabled = true;
    }

    private void RemoveOwnLayer(GameObject o)
    {
        if (_layers.TryGetValue(o, out var canvas) && !canvas.IsDestroyed)
        {
            canvas.Enabled = false;
        }
    }

    private static Tween TweenCanvasPosition(UiRect rect, Vector2 canvasPoint, float duration) =>
        rect.TweenAnchorPos(GarageArt.AnchoredAt(rect, canvasPoint), duration);
}

/*
 * Assembles the garage's object tree in code and hands the pieces to the components that run them,
 * keeping nothing itself but fixed sizes and colours. Build makes the screen from top-level
 * layers, wires their taps to GarageNew and gives it MakeCell, which GarageNew.Make later calls
 * for list cells, deck slots and the floating copies of a moving car. BuildBigCard makes the large
 * card, for the garage or for another parent. Child order is part of the design, since a later
 * sibling lies above an earlier one: list, dimming layers, deck, big card, touch block. The
 * screen, the card and the effect pieces start inactive, and showing them is left to the
 * components that receive them.
 */
using System.Numerics;
using Kerbside.Engine.Animation;
using Kerbside.Engine.Core;
using Kerbside.Engine.Tweening;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;
using Kerbside.Game.Services;
using Kerbside.Game.Ui;
using Kerbside.Game.Widgets;

namespace Kerbside.Game.Collection;

/// <summary>
/// Builds the garage screen, its car cells and the big car card, for the portrait 1080×1920 canvas
/// (in a wide window the list grows more columns and the deck stays centred).
/// </summary>
public static class GarageLayout
{
    /// <summary>
    /// Shared by the deck grid, the list grid and MakeCell, and the deck's width is worked out from
    /// it. The cell's inner pieces are mostly fixed numbers fitted to 200 by 245, so a new size
    /// means checking those too.
    /// </summary>
    public static readonly Vector2 CellSize = new(200f, 245f);

    private static readonly Color Backdrop = new(0.11f, 0.15f, 0.33f);
    private static readonly Color BackdropDeep = new(0.06f, 0.08f, 0.2f);

    /// <summary>
    /// Returns the screen inactive and without cells; GarageNew.Setup fills the deck and the list.
    /// The same big card goes to both the garage and the GameUI, so the two references share one
    /// object and its state.
    /// </summary>
    public static GarageNew Build(UiRect parent, GameUI ui)
    {
        var rect = UiKit.Node(parent, GarageNew.Declaration.Name);
        var group = rect.GameObject.AddComponent<CanvasGroup>();
        var garage = rect.GameObject.AddComponent<GarageNew>();
        UiKit.ScreenAnimations(garage, group, null);
        // Must be set before Setup runs, because GarageNew.Make throws when it has no template.
        // Make also attaches the tap handler, so a cell made by calling MakeCell directly reacts
        // to no tap until its caller adds one.
        garage.garageCarCellPrefab = MakeCell;

        var bg = UiKit.Image(rect, "Background", BackdropDeep, raycast: true);
        bg.Rect.Stretch();
        // lighter at the top, where the deck stands, darkening down the list
        bg.Shape = UiShape.VerticalGradient;
        // With the vertical gradient, Color is the top edge and BottomColor the bottom one, so
        // this replaces the deep colour given at creation.
        bg.Color = Backdrop;
        bg.BottomColor = BackdropDeep;

        // The list is built before the two dimming layers and the deck after them, so the layers
        // cover the list but leave the deck on top.
        BuildBottom(rect, garage);

        // Starts fully clear; GarageNew.FadeDims brings it to 0.6 alpha and back. Whether it takes
        // taps is switched apart from its alpha, in RefreshDimTarget, since an unseen layer left
        // taking taps would block the whole list.
        var black = UiKit.Image(rect, "FadeBlack", new Color(0f, 0f, 0f, 0f));
        black.Rect.Stretch();
        garage.bg_fade_black = black;
        var blackButton = black.GameObject.AddComponent<UiButton>();
        // A scale of 1 keeps the full-screen layer from shrinking under a press, as a cell does
        // with its 0.94.
        blackButton.PressScale = 1f;
        blackButton.OnClick += garage.TapOnDim;
        garage.bg_fade_black_button = blackButton;

        var fade = UiKit.Image(rect, "Fade", new Color(1f, 1f, 1f, 0f));
        // the white wash lies over the list only; the deck stays bright above it
        fade.Rect.SetAnchors(new Vector2(0f, 0f), new Vector2(1f, 1f));
        fade.Rect.OffsetMin = Vector2.Zero;
        // The 570 left free at the top equals the height of ContentTop in BuildTop; change both
        // together or the wash will creep under the deck or leave a strip of the list unwashed.
        fade.Rect.OffsetMax = new Vector2(0f, -570f);
        fade.Color = new Color(0.78f, 0.86f, 1f, 0f);
        garage.bg_fade = fade;
        var fadeButton = fade.GameObject.AddComponent<UiButton>();
        fadeButton.PressScale = 1f;
        // This tap puts the picked-up car back, and TapOnFade ignores it unless a car is up, the
        // opening is over and no put-down or walk-through is running.
        fadeButton.OnClick += garage.TapOnFade;
        garage.bg_fade_button = fadeButton;

        BuildTop(rect, garage);

        var card = BuildBigCard(rect);
        garage.bigCard = card;
        ui.bigCarCard = card;

        // Created last so that it covers the deck and the big card as well. GarageNew turns it on
        // while the screen slides in and while a car is being put down, so no tap can land halfway
        // through a move.
        var block = UiKit.Image(rect, "TouchBlock", new Color(0f, 0f, 0f, 0f), raycast: true);
        block.Rect.Stretch();
        block.GameObject.SetActive(false);
        garage.bg_touch_block = block;

        rect.GameObject.SetActive(false);
        return garage;
    }

    private static void BuildTop(UiRect rect, GarageNew garage)
    {
        // Anchored to both top corners with a width delta of 0, so it takes the parent's full
        // width at a fixed height of 570. The deck panel hangs at 195 and is 360 high, ending at
        // 555, just inside.
        var top = UiRect.Create("ContentTop", rect);
        top.AnchorMin = UiAnchor.TopLeft;
        top.AnchorMax = UiAnchor.TopRight;
        top.Pivot = UiAnchor.Top;
        top.SizeDelta = new Vector2(0f, 570f);
        garage.content_top = top;

        var back = UiKit.RoundButton(top, "Back", UiIconKind.ArrowLeft, UiKit.Blue, UiKit.BlueDark, 140f, UiAnchor.TopLeft, new Vector2(40f, -66f), garage.BackBtn);
        garage.back_button = back;
        // left of the money display, which sits in the top-right corner over every screen
        var title = UiKit.Label(top, "Title", BraskKit.getLocalizedString("garage"), 92f, UiKit.Gold, UiTextAlign.MiddleLeft, 8f);
        title.Rect.Place(UiAnchor.TopLeft, new Vector2(205f, -70f), new Vector2(420f, 130f));

        var panel = UiKit.Card(top, "DeckPanel", new Vector2(980f, 360f), Vector2.Zero);
        panel.Place(UiAnchor.Top, new Vector2(0f, -195f), new Vector2(980f, 360f));
        var label = UiKit.Label(panel, "DeckLabel", BraskKit.getLocalizedString("garage_deck"), 50f, UiKit.Cream);
        label.Rect.Place(UiAnchor.Top, new Vector2(0f, -22f), new Vector2(600f, 60f));
        // Four cells and three gaps: 4 × 200 + 3 × 30 = 890, which fits the 980-wide panel.
        // Standing 28 above the foot and 245 high, the row reaches 273, leaving 87 above it for
        // the label, which ends 82 below the top.
        var slots = UiRect.Create("Deck", panel).Place(UiAnchor.Bottom, new Vector2(0f, 28f), new Vector2(4 * CellSize.X + 3 * 30f, CellSize.Y));
        var grid = slots.GameObject.AddComponent<UiLayoutGroup>();
        grid.Kind = UiLayoutKind.Grid;
        grid.Columns = 4;
        grid.CellSize = CellSize;
        grid.Spacing = new Vector2(30f, 0f);
        // No slots are made here; Setup calls reloadCells on this panel with GarageNew.Make, which
        // builds them as deck cells.
        garage.selecteCarsParent = slots.GameObject.AddComponent<GarageSelectedCarsPanel>();
    }

    private static void BuildBottom(UiRect rect, GarageNew garage)
    {
        var bottom = UiRect.Create("ContentBottom", rect);
        bottom.AnchorMin = UiAnchor.BottomLeft;
        bottom.AnchorMax = UiAnchor.TopRight;
        bottom.Pivot = UiAnchor.Bottom;
        bottom.OffsetMin = new Vector2(0f, 0f);
        bottom.OffsetMax = new Vector2(0f, -560f);
        // Set after the offsets, it moves the whole block down by 45 without changing its height.
        // GarageNew.Setup ends its slide at the same -45, so the two values have to agree or the
        // list will settle somewhere else.
        bottom.AnchoredPosition = new Vector2(0f, -45f);
        garage.content_bottom = bottom;

        var label = UiKit.Label(bottom, "ListLabel", BraskKit.getLocalizedString("garage_collection"), 50f, UiKit.Cream);
        label.Rect.Place(UiAnchor.Top, new Vector2(0f, -18f), new Vector2(600f, 60f));
        // The insets run left, bottom, right, top. The top 90 clears the label, which ends at 78,
        // and the bottom 60 outweighs the block's 45 drop, so the view stops 15 above the screen's
        // lower edge.
        var view = UiRect.Create("ScrollView", bottom).Stretch(20f, 60f, 20f, 90f);
        var list = view.GameObject.AddComponent<UiScrollList>();
        // A clear image gives the view a surface of its own for the pointer, also in the gaps
        // between cells.
        var catcher = view.GameObject.AddComponent<UiImage>();
        catcher.Color = new Color(0f, 0f, 0f, 0f);
        var content = UiRect.Create("Cars", view);
        content.AnchorMin = UiAnchor.TopLeft;
        content.AnchorMax = UiAnchor.TopRight;
        content.Pivot = UiAnchor.Top;
        // The height of 100 is only a start, as the grid below fits it to its cells.
        // GarageNew.highlight_updated_car divides by this height to find its scroll position, and
        // skips the scroll when it is not above zero.
        content.SizeDelta = new Vector2(0f, 100f);
        var grid = content.GameObject.AddComponent<UiLayoutGroup>();
        // Unlike the deck grid, this one sets no column count, so the number follows the width. On
        // the 1080 canvas the view is 1040 wide: four columns need 4 × 200 + 3 × 40 = 920, while
        // five would need 1160.
        grid.Kind = UiLayoutKind.Grid;
        grid.CellSize = CellSize;
        grid.Spacing = new Vector2(40f, 34f);
        grid.PaddingTop = 40f;
        grid.PaddingBottom = 40f;
        grid.CrossAlign = UiLayoutAlign.Center;
        grid.FitContent = true;
        list.Content = content;
        garage.scrollList = list;
        garage.otherCarsParent = content;
        garage.scroll_container = content;
    }

    /// <summary>One car cell (a deck slot when <paramref name="deckSlot"/> is set) under a parent.</summary>
    public static GarageCarCell MakeCell(UiRect parent, bool deckSlot)
    {
        // The cell comes back active but with its three faces (empty, locked, car) hidden. The
        // caller has to set the skin and call updateContent, as GarageNew.AddCar does, before
        // there is anything to see.
        var rect = UiRect.Create(deckSlot ? "DeckSlot" : "CarCell", parent).Place(UiAnchor.Center, Vector2.Zero, CellSize);
        // The clear image covers the full cell, so a tap registers whichever face is showing; the
        // faces themselves are not made as tap targets.
        var hit = rect.GameObject.AddComponent<UiImage>();
        hit.Color = new Color(0f, 0f, 0f, 0f);
        var button = rect.GameObject.AddComponent<UiButton>();
        button.PressScale = 0.94f;
        var cell = rect.GameObject.AddComponent<GarageCarCell>();
        cell.button = button;
        // This flag is what makes a cell a valid place to put a car: GarageNew.Place ignores a
        // target without it. A source cell without it is hidden once its car has moved into the
        // deck.
        cell.is_selected_car = deckSlot;

        // Made before the content so that the rays lie behind the card. At 1.35 × 245, about 331
        // across, they stick out past the cell on all sides.
        var beams = Beams(rect, 1.35f * CellSize.Y);
        cell.beams = beams;

        var content = UiKit.Node(rect, "Content");
        cell.content = content;

        // an empty deck slot: a dark socket with a plus
        var empty = UiKit.Image(content, "Empty", new Color(0.04f, 0.06f, 0.16f, 0.55f), 30f);
        empty.Rect.Stretch();
        var emptyRim = UiKit.Image(empty.Rect, "Rim", new Color(0.5f, 0.6f, 0.95f, 0.55f), 30f);
        emptyRim.Shape = UiShape.Outline;
        emptyRim.Thickness = 6f;
        emptyRim.Rect.Stretch();
        var plus = UiKit.Icon(empty.Rect, "Plus", UiIconKind.Cross, new Color(0.6f, 0.7f, 1f, 0.7f), new Vector2(80f), Vector2.Zero);
        // The cross icon turned by 45 degrees reads as a plus.
        plus.Rect.Rotation = 45f;
        cell.content_empty = empty.GameObject;

        // a car not owned yet: a grey card with a dark shape and a lock
        var locked = UiKit.Image(content, "Locked", new Color(0.26f, 0.29f, 0.38f), 30f);
        locked.Rect.Stretch();
        UiSprite.ButtonLocked.ApplyTo(locked);
        var lockedFace = UiKit.Image(locked.Rect, "Face", new Color(0.17f, 0.19f, 0.27f), 24f);
        lockedFace.Rect.Stretch(8f, 8f, 8f, 8f);
        UiKit.Icon(lockedFace.Rect, "Shape", UiIconKind.Car, new Color(0.08f, 0.09f, 0.14f, 0.9f), new Vector2(170f), new Vector2(0f, 20f));
        var lockBadge = UiKit.Image(lockedFace.Rect, "LockBadge", new Color(0.36f, 0.39f, 0.5f));
        lockBadge.Shape = UiShape.Circle;
        lockBadge.Rect.Place(UiAnchor.Bottom, new Vector2(0f, 50f), new Vector2(84f));
        UiKit.Icon(lockBadge.Rect, "Lock", UiIconKind.Lock, UiKit.Cream, new Vector2(50f), Vector2.Zero);
        cell.content_locked = locked.GameObject;

        // an owned car: the rarity frame, a light stage, the car, the earnings strip
        var car = UiRect.Create("Car", content).Stretch();
        var shadow = UiKit.Image(car, "Shadow", UiKit.Shadow, 32f);
        // Negative insets push the shadow out, 3 at the sides and 10 below, while the positive 4
        // pulls its top in, so it shows mainly under the card.
        shadow.Rect.Stretch(-3f, -10f, -3f, 4f);
        var frame = UiKit.Image(car, "Frame", UiKit.Grey, 30f);
        frame.Rect.Stretch();
        cell.content_car_frame = frame;
        var stage = UiKit.Image(frame.Rect, "Stage", new Color(0.93f, 0.95f, 1f), 24f);
        // The bottom inset of 62 leaves room for the earnings strip, which stands from 9 to 57
        // above the frame's foot. The strip's width, CellSize.X - 18, repeats the two side insets
        // of 9.
        stage.Rect.Stretch(9f, 62f, 9f, 9f);
        var stageLow = UiKit.Image(stage.Rect, "StageLow", new Color(0.8f, 0.85f, 0.95f), 20f);
        // The anchors span the lower 42% of the stage, and the zero size delta makes the rectangle
        // match them exactly: about 73 of the stage's 174 units.
        stageLow.Rect.SetAnchors(new Vector2(0f, 0f), new Vector2(1f, 0.42f));
        stageLow.Rect.SizeDelta = Vector2.Zero;
        var holder = UiRect.Create("CarHolder", stage.Rect).Stretch(10f, 8f, 10f, 22f);
        var view = holder.GameObject.AddComponent<CarModelView>();
        // the car fills its stage: a little larger than the catalogue's fit to the holder's shorter side
        view.zoom = 1.35f;
        cell.content_car_car_holder = view;
        var strip = UiKit.Image(frame.Rect, "Strip", new Color(0.03f, 0.04f, 0.12f, 0.55f), 18f);
        strip.Rect.Place(UiAnchor.Bottom, new Vector2(0f, 9f), new Vector2(CellSize.X - 18f, 48f));
        var earnings = UiKit.Label(strip.Rect, "Earnings", "", 34f, Color.White, outline: 2f);
        earnings.Rect.Stretch(8f, 2f, 8f, 2f);
        cell.parkingBonusText = earnings;
        var ability = UiKit.Image(car, "Ability", UiKit.Green);
        ability.Shape = UiShape.Circle;
        ability.Rect.Place(UiAnchor.TopLeft, new Vector2(-8f, 8f), new Vector2(64f));
        UiKit.Icon(ability.Rect, "Icon", GarageArt.UpgradeIcon, Color.White, new Vector2(40f), Vector2.Zero);
        cell.abilityIcon = ability.GameObject;
        var badge = UiKit.Image(car, "NewBadge", UiKit.Red, 22f);
        // wide enough for a "new" of seven letters (French "NOUVEAU")
        badge.Rect.Place(UiAnchor.TopRight, new Vector2(14f, 14f), new Vector2(136f, 50f));
        badge.Rect.Rotation = -10f;
        var badgeText = UiKit.Label(badge.Rect, "Text", BraskKit.getLocalizedString("garage_new"), 34f, Color.White, outline: 3f);
        badgeText.Rect.Stretch(4f, 2f, 4f, 2f);
        badge.GameObject.SetActive(false);
        cell.is_new_badge = badge.GameObject;
        cell.content_car = car;

        var stars = UiRect.Create("Stars", rect).Stretch();
        // Each entry is an offset from the cell's centre and a size. The cell reaches 100 sideways
        // and 122.5 up and down, so the stars sit around its edge rather than over the car.
        foreach (var (x, y, s) in (ReadOnlySpan<(float, float, float)>)[(-100f, 120f, 40f), (105f, 70f, 30f), (-95f, -60f, 26f), (100f, -115f, 36f), (0f, 150f, 24f)])
        {
            var star = UiKit.Icon(stars, "Star", UiIconKind.Star, UiKit.Gold, new Vector2(s), new Vector2(x, y));
            // The period depends on the size, so the stars drift out of step: 0.9 for the 40-unit
            // star, 0.74 for the 24-unit one. The loop has no end and goes on until the tween is
            // killed.
            star.Rect.TweenScale(0.4f, 0.5f + s / 100f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine).SetUpdate(true);
        }
        stars.GameObject.SetActive(false);
        cell.stars_particles = stars.GameObject;

        // Child of the cell, not of its content, and created last, so it lies above the car and
        // points down from over the top edge. The walk-through in GarageNew shows it.
        var finger = UiKit.Icon(rect, "Finger", UiIconKind.ArrowDown, UiKit.Gold, new Vector2(110f), new Vector2(0f, 40f), UiAnchor.Top);
        finger.GameObject.SetActive(false);
        cell.tutorial_finger = finger.GameObject;

        cell.content_empty.SetActive(false);
        cell.content_locked.SetActive(false);
        car.GameObject.SetActive(false);
        return cell;
    }

    /// <summary>The big card's body at scale 1.</summary>
    public static readonly Vector2 BigCardSize = new(780f, 1200f);

    /// <summary>
    /// The big car card, hidden, filling <paramref name="parent"/> with its body in the middle. The
    /// garage's card carries the ability-upgrade control and raises the picked car onto its stage;
    /// a card shown elsewhere (the card reveal, the wheel's prize) leaves the control out
    /// (<paramref name="upgradeControl"/> false) and shows the car on its stage itself
    /// (<paramref name="carOnStage"/>).
    /// </summary>
    /// <summary>The gain a card's copies bring, large and green at its foot where the garage has its upgrade control; hidden at first.</summary>
    public static UiText GainLabel(UiRect body)
    {
        // Fills the band from 30 to 160 above the card's foot. The upgrade control takes 34 to
        // 174, so a card should carry one or the other. The caller sets the text and activates the
        // label.
        var gain = UiKit.Label(body, "Gain", "", 104f, UiKit.Green, outline: 10f);
        gain.Rect.Place(UiAnchor.Bottom, new Vector2(0f, 30f), new Vector2(700f, 130f));
        gain.GameObject.SetActive(false);
        return gain;
    }

    /// <summary>
    /// Returns the card inactive with empty texts; the garage fills it through prepareCarCard
    /// before opening it. With upgradeControl false, abilityUpgrade is not assigned here, and
    /// GarageNew.RefreshBigCard stops early for a card that has none. With carOnStage false no car
    /// view is made, because in the garage a floating cell stands on the stage.
    /// </summary>
    public static CarCardBig BuildBigCard(UiRect parent, bool upgradeControl = true, bool carOnStage = false)
    {
        var root = UiRect.Create("BigCarCard", parent).Stretch();
        var card = root.GameObject.AddComponent<CarCardBig>();
        var size = BigCardSize;
        // The offset of -230 repeats GarageNew.cardPosition, where the opening animation brings
        // the card to rest.
        var content = UiRect.Create("Content", root).Place(UiAnchor.Center, new Vector2(0f, -230f), size);
        card.content = content;

        card.beams = Beams(content, 1500f);

        var shadow = UiKit.Image(content, "Shadow", UiKit.Shadow, 60f);
        shadow.Rect.Stretch(-8f, -28f, -8f, 12f);
        // The body takes pointer hits, so a tap on the card does not fall through to the white
        // layer beneath, whose tap would put the car back.
        var bg = UiKit.Image(content, "Background", CarCardBig.BackgroundColor(CarRarity.Common), 56f, raycast: true);
        bg.Rect.Stretch();
        card.bg = bg;
        var face = UiKit.Image(bg.Rect, "Face", new Color(1f, 1f, 1f, 0.35f), 46f);
        face.Rect.Stretch(14f, 14f, 14f, 14f);
        var shine = UiKit.Image(bg.Rect, "Shine", new Color(1f, 1f, 1f, 0.18f), 46f);
        // The lower inset is 1200 × 0.62 = 744, which leaves the shine on the top 442 units of the
        // face.
        shine.Rect.Stretch(14f, size.Y * 0.62f, 14f, 14f);
        card.shine = shine.GameObject;

        card.carNameLabel = UiKit.Label(content, "Name", "", 76f, CarCardBig.DefaultTextColor, outline: 0f);
        card.carNameLabel.ShadowOffset = Vector2.Zero;
        card.carNameLabel.Rect.Place(UiAnchor.Top, new Vector2(0f, -28f), new Vector2(700f, 86f));
        card.rarityLabel = UiKit.Label(content, "Rarity", "", 40f, CarCardBig.DefaultTextColor, outline: 0f);
        card.rarityLabel.ShadowOffset = Vector2.Zero;
        card.rarityLabel.Rect.Place(UiAnchor.Top, new Vector2(0f, -110f), new Vector2(600f, 46f));
        // the stage the picked-up car stands on
        var well = UiKit.Image(content, "Stage", new Color(1f, 1f, 1f, 0.3f), 40f);
        // The stage's centre is 415 below the card's top, or 185 above its middle, which is -45 in
        // the garage once the card rests at -230. GarageNew.pickedCarPosition puts the floating
        // car at -72, a little lower, so a stage that moves needs that value moved too.
        well.Rect.Place(UiAnchor.Top, new Vector2(0f, -150f), new Vector2(700f, 530f));
        if (carOnStage)
        {
            var spot = UiKit.Image(well.Rect, "Spot", new Color(1f, 1f, 1f, 0.35f));
            spot.Shape = UiShape.Circle;
            spot.Rect.Place(UiAnchor.Center, new Vector2(0f, -10f), new Vector2(540f, 160f));
            var stage = UiRect.Create("CarStage", well.Rect).Place(UiAnchor.Center, new Vector2(0f, 0f), new Vector2(660f, 500f));
            card.carView = CarModelView.Create(stage, "Car");
            card.carView.turning = true;
        }

        var bottom = UiKit.Image(content, "Bottom", CarCardBig.DefaultBottomColor, 46f);
        bottom.Rect.SetAnchors(new Vector2(0f, 0f), new Vector2(1f, 0f));
        bottom.Rect.Pivot = UiAnchor.Bottom;
        // The width delta of -28 leaves 14 free on either side, in line with the face's inset. The
        // panel's top, 544 above the foot, overlaps the stage by 24.
        bottom.Rect.SizeDelta = new Vector2(-28f, 530f);
        bottom.Rect.AnchoredPosition = new Vector2(0f, 14f);
        card.bottom_content = bottom;

        card.earnLabel = UiKit.Label(content, "Earnings", "", 58f, CarCardBig.DefaultTextColor, outline: 0f);
        card.earnLabel.ShadowOffset = Vector2.Zero;
        // The rows of the lower panel are all measured from the card's foot: upgrade button 34 to
        // 174, ability box 190 to 314, status bars 330 to 420, earnings 432 to 498. Making one
        // taller means moving those above it.
        card.earnLabel.Rect.Place(UiAnchor.Bottom, new Vector2(0f, 432f), new Vector2(700f, 66f));
        card.status_bar_size = StatusBar(content, "SizeBar", BraskKit.getLocalizedString("car_size"), new Vector2(-180f, 330f));
        card.status_bar_speed = StatusBar(content, "SpeedBar", BraskKit.getLocalizedString("car_speed"), new Vector2(180f, 330f));

        var abilityBox = UiKit.Image(content, "Ability", new Color(0.04f, 0.05f, 0.14f, 0.6f), 30f);
        abilityBox.Rect.Place(UiAnchor.Bottom, new Vector2(0f, 190f), new Vector2(700f, 124f));
        card.abilityDescriptionHolder = abilityBox.GameObject;
        var flash = UiKit.Image(abilityBox.Rect, "UpgradeEffect", new Color(1f, 0.95f, 0.55f, 0f), 30f);
        // Reaches 10 beyond the box on all sides, so the flash shows as a glow round it. It starts
        // both inactive and at zero alpha, and an effect has to change both.
        flash.Rect.Stretch(-10f, -10f, -10f, -10f);
        flash.GameObject.SetActive(false);
        card.abilityUpgradeEffect = flash.Rect;
        card.abilityDescIcon = UiKit.Icon(abilityBox.Rect, "Icon", GarageArt.LockedIcon, Color.White, new Vector2(70f), new Vector2(50f, 0f), UiAnchor.Left);
        card.ability_label = UiKit.Label(abilityBox.Rect, "Text", "", 38f, Color.White, UiTextAlign.MiddleLeft, 2f);
        card.ability_label.Rect.Stretch(110f, 10f, 24f, 10f);

        if (upgradeControl)
        {
            card.abilityUpgrade = BuildUpgradeControl(content);
        }

        var newBadge = UiKit.Image(content, "NewBadge", UiKit.Red, 26f);
        newBadge.Rect.Place(UiAnchor.TopRight, new Vector2(20f, 20f), new Vector2(170f, 72f));
        newBadge.Rect.Rotation = -12f;
        UiKit.Label(newBadge.Rect, "Text", BraskKit.getLocalizedString("garage_new"), 48f, Color.White).Rect.Stretch(6f, 4f, 6f, 4f);
        newBadge.GameObject.SetActive(false);
        card.new_badge = newBadge.GameObject;

        var particles = UiRect.Create("BorderParticles", content).Stretch();
        // These pairs are anchors, not offsets: fractions of the card's width and height. In each
        // one x or y is 0 or 1, which keeps the sparks on the border; (1, 0.8) is on the right
        // edge, 960 up.
        foreach (var (x, y) in (ReadOnlySpan<(float, float)>)[(0f, 1f), (1f, 0.8f), (0f, 0.45f), (1f, 0.25f), (0.5f, 0f), (0.25f, 1f)])
        {
            var star = UiKit.Icon(particles, "Spark", UiIconKind.Star, new Color(1f, 0.95f, 0.5f), new Vector2(56f), Vector2.Zero, new Vector2(x, y));
            // The period grows with x, from 0.6 on the left edge to 0.9 on the right, so the
            // sparks do not pulse together.
            star.Rect.TweenScale(0.3f, 0.6f + x * 0.3f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine).SetUpdate(true);
        }
        particles.GameObject.SetActive(false);
        card.borderParticles = particles.GameObject;

        root.GameObject.SetActive(false);
        return card;
    }

    // The ability-upgrade control at the card's foot: unlock or upgrade, the price, the note when money is short.
    private static AbilityUpgrade BuildUpgradeControl(UiRect content)
    {
        // The button is made with an empty handler because its real one belongs to the
        // AbilityUpgrade component, which can only be added once the button's object exists; it is
        // subscribed just after.
        var upgrade = UiKit.Button(content, "Upgrade", "", UiKit.Green, UiKit.GreenDark, new Vector2(520f, 140f), Vector2.Zero, () => { }, null, 56f);
        upgrade.Rect.Place(UiAnchor.Bottom, new Vector2(0f, 34f), new Vector2(520f, 140f));
        var control = upgrade.GameObject.AddComponent<AbilityUpgrade>();
        upgrade.OnClick += control.onUpgradeButtonClick;
        control.button = upgrade.GameObject;
        // Relies on UiKit.Button naming its inner plate "Face". If that child is missing, the
        // lookup fails here with a null reference while the card is being built.
        var faceRect = upgrade.Rect.Transform.Find("Face")!.GameObject.GetComponent<UiRect>()!;
        control.upgradeIcon = UiKit.Icon(faceRect, "Icon", GarageArt.UpgradeIcon, UiKit.Cream, new Vector2(64f), new Vector2(52f, 0f), UiAnchor.Left);
        control.label = UiKit.Label(faceRect, "Label", "", 48f);
        // Label and price share the face by opposite insets: 56 off the bottom keeps the label in
        // the upper part, 60 off the top keeps the price in the lower. The left 96 is kept clear
        // for the icon.
        control.label.Rect.Stretch(96f, 56f, 24f, 4f);
        control.upgradePrice = UiKit.Label(faceRect, "Price", "", 46f, UiKit.Gold);
        control.upgradePrice.Rect.Stretch(96f, 4f, 24f, 60f);
        var note = UiKit.Label(upgrade.Rect, "NotEnoughMoney", BraskKit.getLocalizedString("not_enough_money"), 44f, Color.White);
        note.Rect.Place(UiAnchor.Top, new Vector2(0f, 60f), new Vector2(700f, 56f));
        // Hidden twice over, by alpha and by being inactive, so showing the note takes both
        // activating it and fading it in.
        note.Alpha = 0f;
        note.GameObject.SetActive(false);
        control.notEnoughMoneyText = note;
        return control;
    }

    /// <summary>Light rays round a centre, for the cells and the card; hidden until an effect shows them.</summary>
    private static UiRect Beams(UiRect parent, float diameter)
    {
        var rays = UiRect.Create("Beams", parent).Place(UiAnchor.Center, Vector2.Zero, new Vector2(diameter));
        // The group's alpha fades all the rays as one, whatever their own colour. As the object is
        // also inactive, an effect has to activate it and raise the alpha.
        rays.GameObject.AddComponent<CanvasGroup>().Alpha = 0f;
        // Twelve rays at 30-degree steps close the full circle.
        for (var i = 0; i < 12; i++)
        {
            var ray = UiKit.Image(rays, "Ray", new Color(1f, 0.93f, 0.55f, 0.55f), 12f);
            ray.Rect.SetAnchors(UiAnchor.Center);
            // The pivot at the ray's foot makes it turn about the common centre and reach outward
            // by half the diameter. For the card's 1500 the rays are 750 long and alternate
            // between 180 and 120 wide.
            ray.Rect.Pivot = new Vector2(0.5f, 0f);
            ray.Rect.SizeDelta = new Vector2(diameter * (i % 2 == 0 ? 0.12f : 0.08f), diameter * 0.5f);
            ray.Rect.AnchoredPosition = Vector2.Zero;
            ray.Rect.Rotation = i * 30f;
        }
        rays.GameObject.SetActive(false);
        return rays;
    }

    private static BIgCarStatusBar StatusBar(UiRect parent, string name, string label, Vector2 position)
    {
        // The height of 90 holds the 40-high name and the 46-high frame with 4 between them.
        var rect = UiRect.Create(name, parent).Place(UiAnchor.Bottom, position, new Vector2(320f, 90f));
        var bar = rect.GameObject.AddComponent<BIgCarStatusBar>();
        bar.nameLabel = UiKit.Label(rect, "Name", label, 34f, CarCardBig.DefaultTextColor, outline: 0f);
        bar.nameLabel.ShadowOffset = Vector2.Zero;
        bar.nameLabel.Rect.Place(UiAnchor.Top, Vector2.Zero, new Vector2(320f, 40f));
        var frame = UiKit.Image(rect, "Frame", CarCardBig.DefaultTextColor, 18f);
        frame.Shape = UiShape.Outline;
        frame.Thickness = 5f;
        frame.Rect.Place(UiAnchor.Bottom, Vector2.Zero, new Vector2(300f, 46f));
        bar.content_slots = frame;
        var slots = new UiImage[3];
        for (var i = 0; i < slots.Length; i++)
        {
            var seg = UiKit.Image(frame.Rect, "Slot" + (i + 1), UiKit.Cream, 10f);
            // Three segments fill the 300-wide frame exactly: they start at 12, 106 and 200, are
            // 88 wide with gaps of 6, and the last ends at 288, leaving 12 as on the left. Another
            // number of slots needs a new width and step.
            seg.Rect.Place(UiAnchor.Left, new Vector2(12f + i * 94f, 0f), new Vector2(88f, 30f));
            seg.Rect.Pivot = new Vector2(0f, 0.5f);
            slots[i] = seg;
        }
        bar.slots = slots;
        return bar;
    }
}

/*
 * Builds the card reveal's UI tree in code and hands its parts to a CardsCollectController. Build
 * comes first: it creates the screen, its buttons and two empty holders, and stores them in the
 * controller's fields. BuildStackCard then fills the stack holder and BuildSmallCard the grid
 * holder, one card per call, both reusing the garage's card and cell at another scale.
 * BuildSmallCard also reads the controller's all_cards to place an entry, so that list must be
 * complete before the first grid call.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Tweening;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;
using Kerbside.Game.Services;
using Kerbside.Game.Sound;
using Kerbside.Game.Ui;
using Kerbside.Game.Widgets;

namespace Kerbside.Game.Collection;

/// <summary>Builds the card reveal: its title, the stack, the grid, and the controls of a reward and of an offer.</summary>
public static class CardsCollectLayout
{
    /// <summary>The garage's big card is shown at this scale in the stack.</summary>
    public const float StackCardScale = 0.8f;

    /// <summary>
    /// Layout size after scaling. The card itself is built at garage size and shrunk through its
    /// body's Scale, so both must use the same factor.
    /// </summary>
    public static readonly Vector2 BigCardSize = GarageLayout.BigCardSize * StackCardScale;

    /// <summary>The garage's car cell is shown at this scale in the grid.</summary>
    public const float GridCellScale = 1.4f;

    public static readonly Vector2 SmallCardSize = GarageLayout.CellSize * GridCellScale;

    public static CardsCollectController Build(UiRect popups, GameUI ui)
    {
        var rect = UiKit.Node(popups, CardsCollectController.Declaration.Name);
        var group = rect.GameObject.AddComponent<CanvasGroup>();
        var screen = rect.GameObject.AddComponent<CardsCollectController>();
        screen.sounds = SoundBank.Shared;
        // the whole screen takes the taps that advance the stack
        var catcher = UiKit.Image(rect, "Dim", new Color(0.03f, 0.04f, 0.12f, 0.82f), raycast: true);
        catcher.Rect.Stretch();
        var content = UiKit.Node(rect, "Content");
        UiKit.ScreenAnimations(screen, group, content);

        var title = UiKit.Label(content, "Heading", BraskKit.getLocalizedString("card_reward"), 124f, UiKit.Gold, outline: 12f);
        title.Rect.Place(UiAnchor.Center, new Vector2(0f, 800f), new Vector2(1000f, 160f));
        screen.heading = title;
        // A group of its own lets the heading's alpha change apart from the group on the screen's
        // root.
        screen.headingCanvasGroup = title.GameObject.AddComponent<CanvasGroup>();

        var stack = UiRect.Create("Stack", content).Place(UiAnchor.Center, new Vector2(0f, 10f), BigCardSize);
        screen.stackHolder = stack;

        var grid = UiRect.Create("FinalCards", content).Place(UiAnchor.Center, new Vector2(0f, 60f), new Vector2(1000f, 1240f));
        screen.finalCardsHolder = grid;
        // The grid starts hidden and the stack visible, so the reveal opens on the stack.
        grid.GameObject.SetActive(false);

        // Shares its position with the claim button below. Build leaves both active, so which of
        // them shows is decided outside this method.
        var next = UiKit.Button(content, "Next", BraskKit.getLocalizedString("next"), UiKit.Blue, UiKit.BlueDark, new Vector2(560f, 180f), new Vector2(0f, -790f), () => screen.MoveCurrentCardOutsideScreen(), UiIconKind.ArrowRight, 84f);
        next.GameObject.AddComponent<KeyShortcut>();
        screen.nextButton = next;
        // Found by child name: if "Face" or "Label" is renamed, this becomes null without an error
        // here.
        screen.nextButtonText = next.GameObject.Transform.Find("Face")?.Find("Label")?.GameObject.GetComponent<UiText>();

        // The.gameUI is looked up at the press, not while building; with none present the press
        // does nothing.
        var claim = UiKit.Button(content, "Claim", BraskKit.getLocalizedString("claim"), UiKit.Green, UiKit.GreenDark, new Vector2(600f, 190f), new Vector2(0f, -790f), () => The.gameUI?.DidPressedCardsClaim(), UiIconKind.Check, 92f);
        claim.GameObject.AddComponent<KeyShortcut>();
        screen.claimButton = claim;

        var ad = UiKit.Button(content, "WatchAd", BraskKit.getLocalizedString("get_it_free"), UiKit.Orange, UiKit.GoldDark, new Vector2(620f, 190f), new Vector2(0f, -700f), () => screen.DidPressWatchAd(), UiIconKind.Play, 80f);
        screen.adButton = ad;
        // Both controls of an offer start inactive, so a reward never has to hide them.
        ad.GameObject.SetActive(false);
        var noThanks = GameOverLayout.NoThanksButton(content, "NoThanks", BraskKit.getLocalizedString("no_thanks"), new Vector2(0f, -870f), () => screen.DidPressMissOut());
        screen.noThanksButton = noThanks;
        noThanks.GameObject.SetActive(false);
        return screen;
    }

    /// <summary>One card of the stack: the garage's big card of the won car (without its upgrade control), its copies above it.</summary>
    public static CardHolder BuildStackCard(CardsCollectController screen, CardStruct card, int index)
    {
        var skin = Var.GetCar(card.carName)!;
        var holderRect = UiRect.Create("CardHolder" + index, screen.stackHolder).Place(UiAnchor.Center, Vector2.Zero, BigCardSize);
        var holder = holderRect.GameObject.AddComponent<CardHolder>();

        var big = GarageLayout.BuildBigCard(holderRect, upgradeControl: false, carOnStage: true);
        var body = big.content!;
        body.AnchoredPosition = Vector2.Zero;
        // Only the body is scaled. The gain label and dark layer are its children and shrink with
        // it, while the count pill hangs on the holder and keeps its full size.
        body.Scale = new Vector2(StackCardScale);
        big.GameObject.SetActive(true);
        big.prepareCarCard(skin);
        // the legendary rim shows only on the front card
        big.borderParticles?.SetActive(false);
        holder.card = big;
        holder.earnLabel = big.earnLabel;
        holder.new_badge = big.new_badge;
        holder.beams = big.beams;
        holder.borderParticles = big.borderParticles;

        // what the copies add, large at the card's foot where the garage has its upgrade control
        holder.gainLabel = GarageLayout.GainLabel(body);

        var dark = UiKit.Image(body, "DarkLayer", new Color(0f, 0f, 0f, 1f), 56f);
        dark.Rect.Stretch();
        holder.darkLayer = dark;

        var pill = UiKit.Image(holderRect, "CountPill", UiKit.Red, 50f);
        pill.Rect.Place(UiAnchor.Top, new Vector2(0f, 70f), new Vector2(330f, 100f));
        var count = UiKit.Label(pill.Rect, "Count", "", 60f);
        count.Rect.Stretch(16f, 4f, 16f, 4f);
        holder.countLabel = count;
        return holder;
    }

    /// <summary>One entry of the final grid: three to a row, centred.</summary>
    public static SmallCardHolderController BuildSmallCard(CardsCollectController screen, CardStruct card, int index)
    {
        var skin = Var.GetCar(card.carName)!;
        var total = screen.all_cards.Count;
        // Up to four cards go two to a row, more go three to a row; the next line rounds the row
        // count up, so 5 cards give (5 + 2) / 3 = 2 rows.
        var perRow = total <= 4 ? 2 : 3;
        var rows = (total + perRow - 1) / perRow;
        var row = index / perRow;
        // The last row may be short and is centred on its own count. With 5 cards, index 4 is row
        // 1, column 1 of 2, so x is half a step right of centre.
        var inRow = Math.Min(perRow, total - row * perRow);
        var column = index % perRow;
        var step = new Vector2(SmallCardSize.X + 40f, SmallCardSize.Y + 110f);
        var x = (column - (inRow - 1) * 0.5f) * step.X;
        // Row 0 gets the highest y, and the whole block sits 40 above the holder's centre.
        var y = ((rows - 1) * 0.5f - row) * step.Y + 40f;
        var entryRect = UiRect.Create("SmallCard" + index, screen.finalCardsHolder!).Place(UiAnchor.Center, new Vector2(x, y), SmallCardSize);
        var entry = entryRect.GameObject.AddComponent<SmallCardHolderController>();
        entry.str = card;
        // the garage's car cell, not to be pressed here
        var cell = GarageLayout.MakeCell(entryRect, false);
        cell.Rect.Scale = new Vector2(GridCellScale);
        cell.button!.Interactable = false;
        // The owned count and unlock state are written to a clone, so the skin from Var.GetCar
        // keeps its own values.
        var car = skin.Clone();
        // Takes the saved count, or the card's own count if the car has no saved entry, and at
        // least 1 in either case.
        car.carsOwned = Math.Max(1, Var.unlockedCars.Find(c => c.carName == skin.carName)?.carsOwned ?? card.cardsCount);
        car.carUnlocked = Var.IsCarUnlocked(skin.carName);
        cell.skin = car;
        // Needs the skin set first, and must run before the badge and earnings calls below,
        // because it sets both itself.
        cell.updateContent();
        // Replaces the badge state read from the settings with the card's own flag.
        cell.is_new_badge?.SetActive(card.isNewCard);
        if (card.isNewCard)
        {
            cell.animateStarsPartiles();
        }
        // Overwrites the label from updateContent, which for a car in lastCars with several copies
        // shows the earnings of one copy fewer.
        cell.SetParkingBonus(car.GetParkingBonus(-1), false);
        entry.smallCard = cell;
        var count = UiKit.Label(entryRect, "Count", CardHolder.CopiesText(card.cardsCount), 50f);
        count.Rect.Place(UiAnchor.Bottom, new Vector2(0f, -70f), new Vector2(SmallCardSize.X + 20f, 64f));
        entry.countLabel = count;
        return entry;
    }
}

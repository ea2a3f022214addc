using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Tweening;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Collection;

/// <summary>Builds the card reveal: its title, the stack, the grid, and the controls of a reward and of an offer.</summary>
public static class CardsCollectLayout
{
    public static readonly Vector2 BigCardSize = new(640f, 900f);
    public static readonly Vector2 SmallCardSize = new(290f, 370f);

    /// <summary>The name of the reveal screen.</summary>
    public const string ScreenName = "CardsCollectLayer";

    public static CardsCollectController Build(UiRect popups, GameUI ui)
    {
        var rect = UiKit.Node(popups, ScreenName);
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
        screen.headingCanvasGroup = title.GameObject.AddComponent<CanvasGroup>();

        var stack = UiRect.Create("Stack", content).Place(UiAnchor.Center, new Vector2(0f, 40f), BigCardSize);
        screen.stackHolder = stack;

        var grid = UiRect.Create("FinalCards", content).Place(UiAnchor.Center, new Vector2(0f, 60f), new Vector2(1000f, 1240f));
        screen.finalCardsHolder = grid;
        grid.GameObject.SetActive(false);

        var next = UiKit.Button(content, "Next", BraskKit.getLocalizedString("next"), UiKit.Blue, UiKit.BlueDark, new Vector2(560f, 180f), new Vector2(0f, -790f), () => screen.MoveCurrentCardOutsideScreen(), UiIconKind.ArrowRight, 84f);
        next.GameObject.AddComponent<KeyShortcut>();
        screen.nextButton = next;
        screen.nextButtonText = next.GameObject.Transform.Find("Face")?.Find("Label")?.GameObject.GetComponent<UiText>();

        var claim = UiKit.Button(content, "Claim", BraskKit.getLocalizedString("claim"), UiKit.Green, UiKit.GreenDark, new Vector2(600f, 190f), new Vector2(0f, -790f), () => The.gameUI?.DidPressedCardsClaim(), UiIconKind.Check, 92f);
        claim.GameObject.AddComponent<KeyShortcut>();
        screen.claimButton = claim;

        var ad = UiKit.Button(content, "WatchAd", BraskKit.getLocalizedString("get_it_free"), UiKit.Orange, UiKit.GoldDark, new Vector2(620f, 190f), new Vector2(0f, -700f), () => screen.DidPressWatchAd(), UiIconKind.Play, 80f);
        screen.adButton = ad;
        ad.GameObject.SetActive(false);
        var noThanks = GameOverLayout.NoThanksButton(content, "NoThanks", BraskKit.getLocalizedString("no_thanks"), new Vector2(0f, -870f), () => screen.DidPressMissOut());
        screen.noThanksButton = noThanks;
        noThanks.GameObject.SetActive(false);
        return screen;
    }

    /// <summary>One big card of the stack, for a won car.</summary>
    public static CardHolder BuildStackCard(CardsCollectController screen, CardStruct card, int index)
    {
        var skin = Var.GetCar(card.carName)!;
        var rarity = skin.rarity;
        var holderRect = UiRect.Create("CardHolder" + index, screen.stackHolder).Place(UiAnchor.Center, Vector2.Zero, BigCardSize);
        var holder = holderRect.GameObject.AddComponent<CardHolder>();

        // light behind a new card
        var beams = UiRect.Create("Beams", holderRect).Place(UiAnchor.Center, new Vector2(0f, 60f), new Vector2(1300f));
        for (var i = 0; i < 8; i++)
        {
            var ray = UiKit.Image(beams, "Ray" + i, new Color(1f, 0.93f, 0.6f, 0.09f), 40f);
            ray.Rect.Place(UiAnchor.Center, Vector2.Zero, new Vector2(90f, 1300f));
            ray.Rect.Rotation = i * 22.5f;
        }
        var halo = UiKit.Image(beams, "Halo", new Color(1f, 0.9f, 0.5f, 0.22f));
        halo.Shape = UiShape.Circle;
        halo.Rect.Place(UiAnchor.Center, Vector2.Zero, new Vector2(820f));
        beams.GameObject.SetActive(false);
        holder.beams = beams;

        BuildCardFace(holderRect, skin, BigCardSize, out var earn, out var gain, out var badge, 1f);
        holder.earnLabel = earn;
        holder.gainLabel = gain;
        holder.new_badge = badge;

        var border = UiKit.Image(holderRect, "LegendaryRim", new Color(1f, 0.85f, 0.3f, 0.9f), 48f);
        border.Shape = UiShape.Ring;
        border.Thickness = 10f;
        border.Rect.Stretch(-14f, -14f, -14f, -14f);
        border.TweenFade(0.25f, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
        holder.borderParticles = border.GameObject;
        border.GameObject.SetActive(index == 0 && rarity == CarRarity.Legendary);

        var dark = UiKit.Image(holderRect, "DarkLayer", new Color(0f, 0f, 0f, 1f), 44f);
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
        var perRow = total <= 4 ? 2 : 3;
        var rows = (total + perRow - 1) / perRow;
        var row = index / perRow;
        var inRow = Math.Min(perRow, total - row * perRow);
        var column = index % perRow;
        var step = new Vector2(SmallCardSize.X + 40f, SmallCardSize.Y + 110f);
        var x = (column - (inRow - 1) * 0.5f) * step.X;
        var y = ((rows - 1) * 0.5f - row) * step.Y + 40f;
        var entryRect = UiRect.Create("SmallCard" + index, screen.finalCardsHolder!).Place(UiAnchor.Center, new Vector2(x, y), SmallCardSize);
        var entry = entryRect.GameObject.AddComponent<SmallCardHolderController>();
        entry.str = card;
        BuildCardFace(entryRect, skin, SmallCardSize, out var earn, out var gain, out var badge, 0.45f);
        earn.Text = "$" + skin.GetParkingBonus(-1);
        gain.GameObject.SetActive(false);
        badge.SetActive(card.isNewCard);
        var count = UiKit.Label(entryRect, "Count", CardHolder.CopiesText(card.cardsCount), 50f);
        count.Rect.Place(UiAnchor.Bottom, new Vector2(0f, -70f), new Vector2(SmallCardSize.X + 20f, 64f));
        entry.countLabel = count;
        return entry;
    }

    /// <summary>
    /// The face of a car card: a frame in the rarity's colours, the rarity and the car's name, the
    /// car itself in a spotlight, and the earnings band; a "NEW" ribbon in the corner.
    /// </summary>
    private static void BuildCardFace(UiRect parent, VehicleSkin skin, Vector2 size, out UiText earn, out UiText gain, out Kerbside.Engine.Scenes.GameObject badge, float k)
    {
        var rarity = skin.rarity;
        var radius = 46f * MathF.Max(k, 0.55f);
        var shadow = UiKit.Image(parent, "Shadow", UiKit.Shadow, radius);
        shadow.Rect.Stretch(-8f, -26f * k, -8f, 12f * k);
        var frame = UiKit.Image(parent, "Frame", UiKit.Cream, radius, raycast: false);
        frame.Rect.Stretch();
        // the rarity's card colour, rounded like every card of the game
        frame.Color = GameUI.GetCarBigCardSprite(rarity).Top;
        var inner = UiKit.Image(frame.Rect, "Inner", UiKit.PanelBottom, radius * 0.8f);
        inner.Rect.Stretch(16f * k + 6f, 150f * k + 40f, 16f * k + 6f, 150f * k + 40f);
        inner.Shape = UiShape.VerticalGradient;
        inner.Color = Color.Lerp(UiKit.RarityColor(rarity), UiKit.Ink, 0.55f);
        inner.BottomColor = Color.Lerp(UiKit.RarityColor(rarity), UiKit.Ink, 0.8f);
        inner.CornerRadius = radius * 0.8f;

        var rarityLabel = UiKit.Label(frame.Rect, "Rarity", Var.GetRarityStringLocalized(rarity), 44f * k + 14f, UiKit.Cream);
        rarityLabel.Rect.Place(UiAnchor.Top, new Vector2(0f, -(18f * k + 6f)), new Vector2(size.X - 40f, 50f * k + 20f));
        var name = UiKit.Label(frame.Rect, "Name", skin.carNameLocalized, 84f * k + 14f, UiKit.Cream);
        name.Rect.Place(UiAnchor.Top, new Vector2(0f, -(70f * k + 26f)), new Vector2(size.X - 50f, 90f * k + 20f));

        // the car in a spotlight
        var spot = UiKit.Image(inner.Rect, "Spot", new Color(1f, 1f, 1f, 0.12f));
        spot.Shape = UiShape.Circle;
        spot.Rect.Place(UiAnchor.Center, new Vector2(0f, -20f * k), new Vector2(size.X * 0.82f, size.X * 0.5f));
        var stage = UiRect.Create("CarStage", inner.Rect).Place(UiAnchor.Center, new Vector2(0f, 10f * k), new Vector2(size.X * 0.8f, size.X * 0.62f));
        var car = CarModelView.Create(stage, "Car");
        car.Show(skin);
        car.turning = true;

        var band = UiKit.Image(frame.Rect, "EarnBand", new Color(0f, 0f, 0.05f, 0.35f), radius * 0.6f);
        band.Rect.Place(UiAnchor.Bottom, new Vector2(0f, 22f * k + 6f), new Vector2(size.X - 40f * k - 20f, 120f * k + 24f));
        earn = UiKit.Label(band.Rect, "Earns", "", 62f * k + 12f, UiKit.Gold);
        earn.Rect.Stretch(16f, 4f, 16f, 4f);
        gain = UiKit.Label(frame.Rect, "Gain", "", 80f * k + 12f, UiKit.Green, outline: 8f * k + 2f);
        gain.Rect.Place(UiAnchor.Bottom, new Vector2(0f, 170f * k + 20f), new Vector2(size.X - 40f, 100f * k + 20f));
        gain.GameObject.SetActive(false);

        var ribbon = UiKit.Image(parent, "NewBadge", UiKit.Red, 24f * k + 6f);
        ribbon.Rect.Place(UiAnchor.TopRight, new Vector2(-14f * k - 4f, -(175f * k + 56f)), new Vector2(200f * k + 40f, 80f * k + 16f));
        ribbon.Rect.Rotation = -14f;
        var newText = UiKit.Label(ribbon.Rect, "Text", BraskKit.getLocalizedString("new_badge"), 60f * k + 10f);
        newText.Rect.Stretch(8f, 2f, 8f, 2f);
        ribbon.Rect.TweenScale(1.08f, 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
        badge = ribbon.GameObject;
    }
}

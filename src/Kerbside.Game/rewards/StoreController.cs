using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.Tweening;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;
using Kerbside.Game.Services;
using Kerbside.Game.Widgets;

namespace Kerbside.Game.Rewards;

/// <summary>
/// The store ("Store"): the free gift on its growing timer at the top and, from the offers' start level,
/// three daily single-card offers claimed by watching a rewarded break. The player's car is hidden while
/// it is open (the main menu brings it back).
/// </summary>
public sealed class StoreController : MenuScreen
{
    public static readonly ScreenDeclaration Declaration = new("Store")
    {
        Back = new BackRule(BackRule.ToMainMenuOrder, ui => BackRule.InMainMenu && BackRule.IsOpen(ui.storeController) ? BackRule.ToMainMenu(ui) : null),
        Showcases =
        [
            new("store", s => s.Ui.OpenStore()),
            // the first gift is waiting
            new("storegift", s =>
            {
                if (The.dailyRewardTimeController is { } timer)
                {
                    timer.setTimeStamp(Kerbside.Engine.App.Current.Platform.LocalNow.AddHours(-1));
                }
                s.Ui.OpenStore();
            }),
        ],
    };

    /// <summary>The title bar that slides in.</summary>
    public UiRect? header;

    /// <summary>The scrolled content.</summary>
    public UiRect? scrollPar;

    public SingleCardOffer? singleCardOffer;

    public UiScrollList? scrollRect;

    public FreeGiftButton? freeGiftButton;

    /// <summary>The reward shown by the last claim (tests and the reveal read it).</summary>
    public List<CardStruct>? lastGift;

    public override void Open(bool useAnimation = true, bool setPreviousMenu = true)
    {
        base.Open(useAnimation, setPreviousMenu);
        The.dailyRewardTimeController?.reInitializeTime();
        scrollRect?.ScrollTo(1f);
        if (The.player is { } car)
        {
            car.GameObject.SetActive(false);
        }
        The.gameUI?.ShowBG(false);
        freeGiftButton?.Refresh();
        singleCardOffer?.Refresh();
    }

    /// <summary>The title slides in from the right and the content from the left, both with a springy stop.</summary>
    public override void animateOnStart()
    {
        if (header is not null)
        {
            header.KillTweens();
            header.AnchoredPosition = new Vector2(150f, -200f);
            header.TweenAnchorPos(new Vector2(12f, -200f), 0.5f).SetEase(Ease.OutElastic, 1.5f, 1.5f).SetUpdate(true);
        }
        if (scrollPar is not null)
        {
            scrollPar.Transform.KillTweens();
            scrollPar.Transform.LocalPosition = new System.Numerics.Vector3(-500f, 0f, 0f);
            scrollPar.Transform.TweenLocalMove(System.Numerics.Vector3.Zero, 0.5f).SetEase(Ease.OutElastic, 1.5f, 1.5f).SetUpdate(true);
        }
    }

    /// <summary>
    /// The free-gift button: only while the gift is ready. The five cards go into the collection at once
    /// (saved) and are shown in the card reveal.
    /// </summary>
    public void didSelectFree()
    {
        var cards = FreeGift.TryClaim();
        if (cards is null)
        {
            return;
        }
        lastGift = cards;
        freeGiftButton?.Refresh();
        The.gameUI?.ShowGrantedCards(cards);
    }

    public void didSelectBackButton() => The.gameUI?.OpenMainMenu();

    public override void Cancel() => didSelectBackButton();

    internal static StoreController Build(UiRect popups)
    {
        var rect = UiKit.Node(popups, Declaration.Name);
        var group = rect.GameObject.AddComponent<CanvasGroup>();
        var screen = rect.GameObject.AddComponent<StoreController>();
        UiKit.ScreenAnimations(screen, group, null);
        // the store's own room: a deep blue wall with a lighter floor; the street is not drawn behind it
        var wall = UiKit.Image(rect, "Backdrop", new Color(0.09f, 0.13f, 0.32f), raycast: true);
        wall.Rect.Stretch();
        wall.GameObject.AddComponent<UiSceneCover>();
        var floor = UiKit.Image(wall.Rect, "Floor", new Color(0.13f, 0.2f, 0.45f));
        floor.Rect.Stretch(0f, 0f, 0f, 1100f);
        var rays = UiKit.Image(wall.Rect, "Light", new Color(1f, 1f, 1f, 0.05f), 600f);
        rays.Rect.Place(UiAnchor.Top, new Vector2(0f, 200f), new Vector2(1400f, 1200f));

        // the title bar, top left, with the back button on the right
        var header = UiRect.Create("Header", rect).Place(UiAnchor.TopLeft, new Vector2(12f, -200f), new Vector2(700f, 160f));
        var plate = UiKit.Image(header, "Plate", UiKit.Gold, 50f);
        plate.Rect.Stretch();
        var plateFace = UiKit.Image(plate.Rect, "Face", UiKit.Orange, 44f);
        plateFace.Rect.Stretch(8f, 14f, 8f, 8f);
        UiKit.Icon(header, "Icon", UiIconKind.Coin, UiKit.Cream, new Vector2(100f), new Vector2(45f, 3f), UiAnchor.Left);
        var title = UiKit.Label(header, "Title", BraskKit.getLocalizedString("store"), 96f, UiKit.Cream, UiTextAlign.MiddleLeft, 8f);
        title.Rect.Stretch(170f, 10f, 20f, 10f);
        screen.header = header;
        var back = UiKit.RoundButton(rect, "Back", UiIconKind.Cross, UiKit.Red, UiKit.RedDark, 130f, UiAnchor.TopRight, new Vector2(-40f, -215f), screen.didSelectBackButton);
        screen.defaultSelectable = back;

        // the scrolled list below the title
        var viewport = UiKit.Image(rect, "Scroll", new Color(0f, 0f, 0f, 0f), raycast: true);
        viewport.Rect.Stretch(0f, 40f, 0f, 400f);
        var scroll = viewport.GameObject.AddComponent<UiScrollList>();
        var content = UiRect.Create("Content", viewport.Rect);
        content.AnchorMin = UiAnchor.TopLeft;
        content.AnchorMax = UiAnchor.TopRight;
        content.Pivot = UiAnchor.Top;
        content.SizeDelta = new Vector2(0f, 1500f);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        screen.scrollRect = scroll;
        screen.scrollPar = content;

        screen.freeGiftButton = BuildGiftPanel(content, screen);
        screen.singleCardOffer = SingleCardOffer.Build(content, new Vector2(0f, -680f));
        return screen;
    }

    private static FreeGiftButton BuildGiftPanel(UiRect content, StoreController screen)
    {
        var card = UiKit.Card(content, "FreeGift", new Vector2(980f, 600f), Vector2.Zero, new Color(0.2f, 0.5f, 0.95f), new Color(0.12f, 0.3f, 0.7f));
        card.Place(UiAnchor.Top, new Vector2(0f, -20f), new Vector2(980f, 600f));
        // light rays behind the present
        var glow = UiKit.Image(card, "Glow", new Color(1f, 0.9f, 0.5f, 0.18f), 170f);
        glow.Rect.Place(UiAnchor.Left, new Vector2(60f, 10f), new Vector2(340f, 340f));
        UiKit.Icon(card, "Present", UiIconKind.Gift, UiKit.Gold, new Vector2(260f), new Vector2(100f, 20f), UiAnchor.Left);
        var title = UiKit.Label(card, "Title", BraskKit.getLocalizedString("free_gift"), 84f, UiKit.Gold, UiTextAlign.MiddleLeft, 8f);
        title.Rect.Place(UiAnchor.TopLeft, new Vector2(420f, -50f), new Vector2(520f, 110f));
        var what = UiKit.Label(card, "Cards", LevelPlate.Fill("free_gift_cards", Var.carsForFreeGift.ToString(System.Globalization.CultureInfo.CurrentCulture)), 50f, UiKit.Cream, UiTextAlign.MiddleLeft);
        what.Rect.Place(UiAnchor.TopLeft, new Vector2(420f, -165f), new Vector2(520f, 70f));

        // the button: a countdown while the gift waits, a pulsing claim look once it is ready
        var button = UiKit.Button(card, "GiftButton", "", UiKit.Green, UiKit.GreenDark, new Vector2(480f, 170f), Vector2.Zero, screen.didSelectFree);
        button.Rect.Place(UiAnchor.BottomLeft, new Vector2(420f, 70f), new Vector2(480f, 170f));
        var timer = UiKit.Label(button.Rect, "Timer", "", 72f, UiKit.Cream);
        timer.Rect.Stretch(20f, 18f, 20f, 6f);
        var claim = UiKit.Label(button.Rect, "Claim", BraskKit.getLocalizedString("claim"), 80f, UiKit.Cream);
        claim.Rect.Stretch(20f, 18f, 20f, 6f);
        var badge = UiKit.Image(button.Rect, "Badge", UiKit.Red, 40f);
        badge.Rect.Place(UiAnchor.TopRight, new Vector2(10f, 25f), new Vector2(80f, 80f));
        UiKit.Label(badge.Rect, "Mark", "!", 60f).Rect.Stretch();
        badge.GameObject.SetActive(true);

        var gift = card.GameObject.AddComponent<FreeGiftButton>();
        gift.timerLabel = timer;
        gift.claim = claim.GameObject;
        gift.badge = badge.Rect;
        // the badge belongs to the claim look
        badge.Rect.Transform.SetParent(claim.Rect.Transform, keepWorld: true);
        return gift;
    }
}

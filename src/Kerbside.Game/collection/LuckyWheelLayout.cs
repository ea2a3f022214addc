/*
 * Assembles the wheel screen's node tree once and hands each live piece to the LuckyWheel
 * component through its public fields; the spin logic runs there. Build makes the root, backdrop
 * and title, then calls BuildLanes, BuildStop and BuildResult, which add to the same content node
 * in that order. Panels that belong to one phase start hidden or are switched by the wheel as its
 * state changes. The wheel uses carWheelHolder without a null check, so BuildLanes must have run
 * before the screen is opened.
 */
using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Tweening;
using Kerbside.Engine.UI;
using Kerbside.Game.Services;
using Kerbside.Game.Sound;
using Kerbside.Game.Ui;
using Kerbside.Game.Widgets;

namespace Kerbside.Game.Collection;

/// <summary>Builds the lucky wheel: the title, the two lanes on their road, the stop button and the result panel.</summary>
public static class LuckyWheelLayout
{
    /// <summary>
    /// Shared by the lane holder and the prize layer, whose coordinates must match. It also sets
    /// the cars' paths: the wheel spawns them at a quarter of the width and half the height, here
    /// (-190, -650) and (190, 650).
    /// </summary>
    public static readonly Vector2 LanesSize = new(760f, 1300f);

    /// <summary>Where the prize's big card rests, and its size there.</summary>
    public static readonly Vector2 PrizeCardPosition = new(0f, 130f);

    /// <summary>
    /// Read in two places that must agree: the wheel scales the card to it, and prizePosition below
    /// scales the stage's offset by it.
    /// </summary>
    public const float PrizeCardScale = 0.85f;

    public static LuckyWheel Build(UiRect popups, GameUI ui)
    {
        var rect = UiKit.Node(popups, LuckyWheel.Declaration.Name);
        var group = rect.GameObject.AddComponent<CanvasGroup>();
        var screen = rect.GameObject.AddComponent<LuckyWheel>();
        var shield = UiKit.Image(rect, "Dim", new Color(0.03f, 0.04f, 0.12f, 0.82f), raycast: true);
        shield.Rect.Stretch();
        var content = UiKit.Node(rect, "Content");
        UiKit.ScreenAnimations(screen, group, content);

        var title = UiKit.Label(content, "Title", BraskKit.getLocalizedString("win_a_car"), 130f, UiKit.Gold, outline: 12f);
        title.Rect.Place(UiAnchor.Center, new Vector2(0f, 820f), new Vector2(1000f, 170f));
        screen.screenTitle = title;
        // The title has a group of its own so that SwitchTitle can fade it out, swap the text and
        // fade it in without touching the rest of the screen.
        screen.screenTitleCanvasGroup = title.GameObject.AddComponent<CanvasGroup>();

        BuildLanes(content, screen);
        BuildStop(content, screen);
        BuildResult(content, screen);

        var sounds = SoundBank.Shared;
        // Starts silent because the wheel fades the loop itself: its Update plays it while
        // spinning and raises the volume by real seconds, reaching 1 after one second.
        screen.rouletteLoopSource = rect.GameObject.AddComponent(new AudioSource { Clip = sounds.carsRouletteLoop, Loop = true, Volume = 0f, SpatialBlend = 0f });
        screen.getCarPrize = sounds.getCarPrize;
        return screen;
    }

    private static void BuildLanes(UiRect content, LuckyWheel screen)
    {
        // the road: a dark strip with kerbs, two lanes and the glowing middle line where the stop lands
        var kerb = UiKit.Image(content, "Kerb", new Color(0.72f, 0.7f, 0.66f), 68f);
        kerb.Rect.Place(UiAnchor.Center, new Vector2(0f, 40f), LanesSize + new Vector2(64f, 64f));
        var road = UiKit.Image(content, "Road", new Color(0.2f, 0.22f, 0.28f), 56f);
        road.Rect.Place(UiAnchor.Center, new Vector2(0f, 40f), LanesSize + new Vector2(36f, 36f));
        road.Shape = UiShape.VerticalGradient;
        road.BottomColor = new Color(0.14f, 0.15f, 0.2f);
        road.CornerRadius = 56f;
        var lanes = UiRect.Create("CarWheelHolder", road.Rect).Place(UiAnchor.Center, Vector2.Zero, LanesSize);
        // Cars are spawned centred on the holder's edge, so clipping hides the half that is still
        // outside and they appear to drive in.
        lanes.ClipsChildren = true;
        screen.carWheelHolder = lanes;
        for (var i = 0; i < 9; i++)
        {
            var dash = UiKit.Image(lanes, "Dash" + i, new Color(1f, 1f, 1f, 0.35f), 6f);
            // Nine dashes centre on the road: the first sits at -650 + 70 = -580 and the last at
            // -580 + 8 * 145 = 580.
            dash.Rect.Place(UiAnchor.Center, new Vector2(0f, -LanesSize.Y * 0.5f + 70f + i * 145f), new Vector2(14f, 80f));
        }
        // A child of the road and not of the clipped lanes, so its 840 units can reach past their
        // 760.
        var middle = UiKit.Image(road.Rect, "MiddleLine", UiKit.Gold.WithAlpha(0.8f), 8f);
        middle.Rect.Place(UiAnchor.Center, Vector2.Zero, new Vector2(LanesSize.X + 80f, 14f));
        middle.TweenFade(0.35f, 0.45f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
        // The step of 2 visits -1 and 1, one arrow per side. Each points inward and nudges from
        // 450 to 430 units off centre.
        for (var side = -1; side <= 1; side += 2)
        {
            var arrow = UiKit.Icon(road.Rect, side < 0 ? "ArrowLeft" : "ArrowRight", side < 0 ? UiIconKind.ArrowRight : UiIconKind.ArrowLeft, UiKit.Gold, new Vector2(90f), new Vector2(side * (LanesSize.X * 0.5f + 70f), 0f));
            arrow.Rect.TweenAnchorPosX(side * (LanesSize.X * 0.5f + 50f), 0.45f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
        }

        // Added after the lanes, line and arrows so that it covers them all. The wheel sets its
        // alpha to 0 before showing it, then raises it to 0.75.
        var fade = UiKit.Image(road.Rect, "DarkFade", new Color(0.02f, 0.03f, 0.09f, 1f), 60f);
        fade.Rect.Stretch();
        fade.GameObject.SetActive(false);
        screen.darkFade = fade;
    }

    private static void BuildStop(UiRect content, LuckyWheel screen)
    {
        var stop = UiKit.Button(content, "Stop", BraskKit.getLocalizedString("wheel_stop"), UiKit.Red, UiKit.RedDark, new Vector2(560f, 200f), new Vector2(0f, -780f), screen.StopWheel, null, 110f);
        stop.GameObject.AddComponent<KeyShortcut>();
        stop.Rect.TweenScale(1.06f, 0.4f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
        // The holder exists so that two scale tweens don't fight: the wheel pops the holder in
        // from zero on each spin, while the button inside keeps its endless pulse.
        var holder = UiRect.Create("SpinUI", content).Place(UiAnchor.Center, new Vector2(0f, -780f), new Vector2(560f, 200f));
        stop.Transform.SetParent(holder.Transform, keepWorld: false);
        // The button still carries its old offset after the move; without this reset it would sit
        // at -780 inside a holder already at -780, that is at -1560.
        stop.Rect.AnchoredPosition = Vector2.Zero;
        screen.spinUIHolder = holder.GameObject;
    }

    private static void BuildResult(UiRect content, LuckyWheel screen)
    {
        // the prize's big card (the garage's card without its upgrade control) flies in as the car
        // comes to the front, and the car stands on its stage
        var card = GarageLayout.BuildBigCard(content, upgradeControl: false, carOnStage: true);
        card.content!.AnchoredPosition = PrizeCardPosition;
        card.gainLabel = GarageLayout.GainLabel(card.content);
        screen.bigCardPrefabClone = card;
        // The model is the card's own, so the wheel blanks it while the lane car flies in and
        // shows it once that car has landed.
        screen.prizeView = card.carView;

        var done = UiKit.Node(content, "DoneUI");
        var group = done.GameObject.AddComponent<CanvasGroup>();
        screen.doneUIHolder = done.GameObject;
        screen.popupCanvasGroup = group;

        var take = UiKit.Button(done, "TakePrize", BraskKit.getLocalizedString("wheel_take_prize"), UiKit.Green, UiKit.GreenDark, new Vector2(620f, 190f), new Vector2(0f, -560f), () => screen.TakePrize(true), UiIconKind.Check, 88f);
        take.GameObject.AddComponent<KeyShortcut>();
        screen.takePrizeButton = take;
        // Shares its place with the take button: ShowResultButtons activates one or the other, and
        // no thanks goes with this one, so the two buttons with a shortcut here are not active
        // together.
        var again = UiKit.Button(done, "GetAnother", BraskKit.getLocalizedString("wheel_spin_again"), UiKit.Orange, UiKit.GoldDark, new Vector2(620f, 190f), new Vector2(0f, -560f), screen.GetAnotherAd, UiIconKind.Play, 80f);
        screen.getAnotherButton = again;
        var noThanks = GameOverLayout.NoThanksButton(done, "NoThanks", BraskKit.getLocalizedString("wheel_no_thanks"), new Vector2(0f, -750f), () => screen.TakePrize(true));
        screen.noThanksButton = noThanks;
        // Enter takes the prize and goes on; the bonus spin is only ever chosen by hand
        noThanks.GameObject.AddComponent<KeyShortcut>();
        done.GameObject.SetActive(false);

        // the chosen car leaves the lanes for this layer, above the card, and comes to rest on the card's stage
        var prize = UiRect.Create("PrizeLayer", content).Place(UiAnchor.Center, new Vector2(0f, 40f), LanesSize);
        // The layer's (0, 40) and size equal those of the lanes within the road, so the wheel can
        // move the car here and reuse its anchored position without a jump.
        screen.prizeLayer = prize;
        // Converts a point on the card into the layer's coordinates: 185 is scaled with the card
        // to 157.25, and 40 is taken off for the layer's own offset, giving y = 130 + 157.25 - 40
        // = 247.25.
        screen.prizePosition = PrizeCardPosition + new Vector2(0f, 185f * PrizeCardScale - 40f);
        // The wheel divides this by the lane car's height to get its final scale; a car 360 units
        // long grows by about 1.19.
        screen.prizeLength = 430f;
    }
}

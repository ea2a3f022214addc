/*
 * Creates the node tree of the missions screen in code and hands references to its parts to the
 * components that drive it. Build makes the card and its fixed decoration, calls BuildClock for
 * the countdown's icon and BuildMission for each panel, and stores the result on the GameUI. The
 * countdown, description, reward and progress texts start empty, and the reward line, stamp, burst
 * stars and all-done banner start inactive, so mission state has to be written through those
 * references later. Siblings are created back to front, so moving a creation call can change what
 * covers what. Motion is bound to animators as callbacks under the names Refresh, hideMission and
 * showMission.
 */
using System.Numerics;
using Kerbside.Engine.Animation;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.Tweening;
using Kerbside.Engine.UI;
using Kerbside.Game.Services;
using Kerbside.Game.Sound;
using Kerbside.Game.Ui;
using Kerbside.Game.Widgets;

namespace Kerbside.Game.Missions;

/// <summary>Builds the missions screen: a tall card with the title, the countdown, three mission panels and the close button.</summary>
public static class MissionScreenLayout
{
    /// <summary>The panel of a mission in progress.</summary>
    public static readonly Color InProgress = new(0.14f, 0.19f, 0.38f);

    /// <summary>The most reward cards a panel shows.</summary>
    public const int MaxCards = 5;

    private static readonly Vector2 CardSize = new(960f, 1600f);
    private static readonly Vector2 PanelSize = new(880f, 360f);
    private static readonly Vector2 BarSize = new(540f, 72f);
    /// <summary>
    /// Panel centres from top to bottom, with y growing upward. The step of 380 is the panel height
    /// of 360 plus a gap of 20, so a new PanelSize.Y needs new values here. The number of entries
    /// also sets how many panels Build makes.
    /// </summary>
    private static readonly float[] PanelY = [330f, -50f, -430f];

    /// <summary>
    /// Needs SoundBank.Shared ready, because the fill sound's clip is fetched during the build.
    /// </summary>
    internal static MissionScreen Build(UiRect popups, GameUI ui)
    {
        var rect = UiKit.Node(popups, MissionScreen.Declaration.Name);
        var group = rect.GameObject.AddComponent<CanvasGroup>();
        var screen = rect.GameObject.AddComponent<MissionScreen>();
        screen.closePreviousMenu = true;
        screen.autoOrder = true;
        screen.resetAlphaOnOpen = true;
        screen.closeDuration = 0.24f;
        var card = UiKit.Card(rect, "Card", CardSize, new Vector2(0f, -60f));
        var anim = UiKit.ScreenAnimations(screen, group, card);

        var badge = UiKit.Image(card, "Badge", UiKit.Gold);
        badge.Shape = UiShape.Circle;
        badge.Rect.Place(UiAnchor.Top, new Vector2(0f, 60f), new Vector2(170f));
        var badgeFace = UiKit.Image(badge.Rect, "Face", UiKit.Orange);
        badgeFace.Shape = UiShape.Circle;
        badgeFace.Rect.Stretch(12f, 12f, 12f, 12f);
        UiKit.Icon(badgeFace.Rect, "Icon", UiIconKind.Check, UiKit.Cream, new Vector2(92f), Vector2.Zero);
        var title = UiKit.Label(card, "Title", BraskKit.getLocalizedString("missions"), 104f, UiKit.Gold, outline: 10f);
        title.Rect.Place(UiAnchor.Top, new Vector2(0f, -90f), new Vector2(820f, 130f));

        var timerPill = UiKit.Image(card, "TimerPill", new Color(0.03f, 0.04f, 0.12f, 0.6f), 42f);
        timerPill.Rect.Place(UiAnchor.Top, new Vector2(0f, -225f), new Vector2(640f, 84f));
        BuildClock(timerPill.Rect, new Vector2(-270f, 0f));
        var timer = UiKit.Label(timerPill.Rect, "Timer", "", 46f, UiKit.Cream);
        // The left inset keeps the text off the clock: the pill is 640 wide, so the text starts at
        // -320 + 80 = -240, while the clock, 58 wide and centred at -270, ends at -241.
        timer.Rect.Stretch(80f, 4f, 30f, 4f);
        screen.timerText = timer;
        anim.Bind("Refresh", _ =>
        {
            // Ends a bounce still running from an earlier refresh, so that two tweens don't pull
            // at the same scale; the pill then jumps to 1.2 and springs back to 1.
            timerPill.Rect.KillTweens();
            timerPill.Rect.Scale = new Vector2(1.2f);
            timerPill.Rect.TweenScale(1f, 0.5f).SetEase(Ease.OutElastic, 1f, 0.75f).SetUpdate(true);
        });

        var holder = UiRect.Create("MissionHolder", card).Place(UiAnchor.Center, Vector2.Zero, new Vector2(PanelSize.X, 1200f));
        screen.missionHolder = holder;
        for (var k = 0; k < PanelY.Length; k++)
        {
            // Added in slot order, so the index in screen.missions matches the index in PanelY and
            // is one less than the view's objectCount.
            screen.missions.Add(BuildMission(holder, screen, k));
        }

        var allDone = UiKit.Image(card, "AllComplete", UiKit.Gold, 40f);
        // Fits in the strip below the lowest panel: that panel ends at -430 - 180 = -610, and the
        // banner spans -632 to -716, above the card's edge at -800.
        allDone.Rect.Place(UiAnchor.Center, new Vector2(0f, -674f), new Vector2(760f, 84f));
        var allDoneFace = UiKit.Image(allDone.Rect, "Face", UiKit.Orange, 34f);
        allDoneFace.Rect.Stretch(6f, 10f, 6f, 4f);
        var allDoneText = UiKit.Label(allDone.Rect, "Text", BraskKit.getLocalizedString("missions_all_done"), 50f);
        allDoneText.Rect.Stretch(90f, 6f, 90f, 6f);
        // One star at each end of the banner, swaying in mirrored directions. A star is 70 wide,
        // so its inner edge is at 330 - 35 = 295, just outside the text, which the insets of 90
        // end at 290.
        foreach (var x in (ReadOnlySpan<float>)[-330f, 330f])
        {
            var star = UiKit.Icon(allDone.Rect, "Star", UiIconKind.Star, UiKit.Cream, new Vector2(70f), new Vector2(x, 4f));
            star.Rect.TweenRotation(x < 0 ? 20f : -20f, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
        }
        // Scales the banner's root, so the face, text and stars pulse with it. The pulse and the
        // sway are set up only here, before the banner is switched off.
        allDone.Rect.TweenScale(1.04f, 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
        screen.allCompleteEffect = allDone.GameObject;
        allDone.GameObject.SetActive(false);

        var close = UiKit.Button(card, "MissionsClose", BraskKit.getLocalizedString("ok"), UiKit.Green, UiKit.GreenDark, new Vector2(480f, 150f), Vector2.Zero, screen.CloseButton, UiIconKind.Check, 76f);
        // the button sits on the card's lower edge, under the all-done banner
        close.Rect.Place(UiAnchor.Bottom, new Vector2(0f, -62f), new Vector2(440f, 130f));
        close.GameObject.AddComponent<KeyShortcut>();
        screen.closeButton = close;
        // Takes the first text found under the button, or null if there is none; another text
        // placed ahead of the caption would be picked instead.
        screen.closeButtonText = close.GameObject.GetComponentsInChildren<UiText>(true).FirstOrDefault();
        screen.defaultSelectable = close;

        screen.curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        // Created looping at volume 0, so it stays silent until its volume is raised.
        screen.missionFillLoop = rect.GameObject.AddComponent(new AudioSource { Clip = SoundBank.Shared.counterFill.GetClip(0), Loop = true, Volume = 0f, SpatialBlend = 0f });
        // Published last, when the fields above are filled, so code that reaches the screen
        // through the GameUI finds it complete.
        ui.missionScreen = screen;
        return screen;
    }

    // A little clock face: a gold ring, two hands and a centre dot.
    private static void BuildClock(UiRect parent, Vector2 at)
    {
        var face = UiKit.Image(parent, "Clock", new Color(0.05f, 0.07f, 0.16f, 0.9f));
        face.Shape = UiShape.Circle;
        face.Rect.Place(UiAnchor.Center, at, new Vector2(58f));
        var ring = UiKit.Image(face.Rect, "Ring", UiKit.Gold);
        ring.Shape = UiShape.Ring;
        ring.Thickness = 7f;
        ring.Rect.Stretch();
        var minute = UiKit.Image(face.Rect, "Minute", UiKit.Cream, 3f);
        // The hands show three o'clock. This one spans y -2 to 18 and the hour hand x -1 to 13, so
        // both start just behind the centre, under the dot, and stay inside the ring, whose inner
        // radius is 29 - 7 = 22.
        minute.Rect.Place(UiAnchor.Center, new Vector2(0f, 8f), new Vector2(6f, 20f));
        var hour = UiKit.Image(face.Rect, "Hour", UiKit.Cream, 3f);
        hour.Rect.Place(UiAnchor.Center, new Vector2(6f, 0f), new Vector2(14f, 6f));
        var dot = UiKit.Image(face.Rect, "Dot", UiKit.Gold);
        dot.Shape = UiShape.Circle;
        dot.Rect.Place(UiAnchor.Center, Vector2.Zero, new Vector2(10f));
    }

    /// <summary>
    /// Builds the panel for zero-based slot k, which must be a valid index into PanelY. The same k
    /// gives the one-based name and objectCount, the height on the card and the delay of the
    /// entrance.
    /// </summary>
    private static MissionObjectUI BuildMission(UiRect holder, MissionScreen screen, int k)
    {
        var panel = UiRect.Create("Mission" + (k + 1), holder).Place(UiAnchor.Center, new Vector2(0f, PanelY[k]), PanelSize);
        var view = panel.GameObject.AddComponent<MissionObjectUI>();
        view.screen = screen;
        view.objectCount = k + 1;
        var shadow = UiKit.Image(panel, "Shadow", UiKit.Shadow, 40f);
        shadow.Rect.Stretch(-4f, -14f, -4f, 6f);
        var rim = UiKit.Image(panel, "Rim", new Color(1f, 1f, 1f, 0.16f), 40f);
        rim.Rect.Stretch();
        // The inset of 6 leaves the rim visible around the face. The view gets this face as its
        // background, so recolouring it leaves rim and shadow alone.
        var face = UiKit.Image(panel, "Background", InProgress, 34f);
        face.Rect.Stretch(6f, 6f, 6f, 6f);
        view.background = face;

        var description = UiKit.Label(panel, "Description", "", 50f, UiKit.Cream, UiTextAlign.MiddleLeft);
        description.WordWrap = true;
        // The left column is packed by hand: the description ends at -28 - 150 = -178, where the
        // reward line starts, and that ends at -228, above the bar's top at -360 + 112 = -248.
        description.Rect.Place(UiAnchor.TopLeft, new Vector2(40f, -28f), new Vector2(560f, 150f));
        view.missionDescription = description;

        var reward = UiKit.Label(panel, "Reward", "", 36f, UiKit.Gold, UiTextAlign.MiddleLeft);
        reward.Rect.Place(UiAnchor.TopLeft, new Vector2(40f, -178f), new Vector2(560f, 50f));
        reward.GameObject.SetActive(false);
        view.rewardText = reward;

        // the bar: the gain (new progress, green) shows past the old progress (gold)
        var area = UiRect.Create("FillArea", panel).Place(UiAnchor.BottomLeft, new Vector2(40f, 40f), BarSize);
        var frame = UiKit.Image(area, "Frame", new Color(0.02f, 0.03f, 0.1f, 0.75f), 36f);
        frame.Rect.Stretch(-6f, -6f, -6f, -6f);
        var inner = UiRect.Create("Inner", area).Stretch();
        // Must be created before the gold bar, which would otherwise be covered. Both start
        // stretched over the whole of Inner; no progress is applied here.
        var gain = UiKit.Image(inner, "MaximumSlider", UiKit.Green, 30f);
        gain.Rect.Stretch(0f, 0f, 0f, 0f);
        var old = UiKit.Image(inner, "DistanceSlider", UiKit.Gold, 30f);
        old.Rect.Stretch(0f, 0f, 0f, 0f);
        // A child of the gold bar, so it follows that bar's size. The insets leave a strip 72 -
        // 39.6 - 8 = 24.4 high.
        var shine = UiKit.Image(old.Rect, "Shine", new Color(1f, 1f, 1f, 0.25f), 20f);
        shine.Rect.Stretch(10f, BarSize.Y * 0.55f, 10f, 8f);
        view.distanceFillArea = area;
        view.distanceSlider = old.Rect;
        view.maximumSlider = gain.Rect;
        var barText = UiKit.Label(area, "Progress", "", 44f);
        barText.Rect.Stretch(10f, 2f, 10f, 2f);
        view.completionPercent = barText;

        // the reward: the cards the mission pays, best first, and the best card's rarity
        var cardsHolder = UiRect.Create("Cards", panel).Place(UiAnchor.Right, new Vector2(-40f, 30f), new Vector2(220f, 170f));
        view.cardsHolder = cardsHolder;
        view.cards = new UiImage[MaxCards];
        for (var i = 0; i < MaxCards; i++)
        {
            var smallCard = UiKit.Image(cardsHolder, "Card" + (i + 1), UiKit.Grey, 14f);
            // Offsets and tilt count from the second card: i = 0 sits at -46 turned by 7, i = 1 is
            // centred and upright, and i = 4 sits at 138 turned by -28 + 7 = -21.
            smallCard.Rect.Place(UiAnchor.Center, new Vector2((i - 1) * 46f, 0f), new Vector2(86f, 120f));
            smallCard.Rect.Rotation = (i - 1) * -7f;
            var edge = UiKit.Image(smallCard.Rect, "Edge", new Color(1f, 1f, 1f, 0.5f), 12f);
            edge.Rect.Stretch(4f, 4f, 4f, 4f);
            var inside = UiKit.Image(edge.Rect, "Inside", new Color(0.05f, 0.07f, 0.16f, 0.45f), 10f);
            inside.Rect.Stretch(4f, 4f, 4f, 4f);
            UiKit.Icon(inside.Rect, "Car", UiIconKind.Car, UiKit.Cream, new Vector2(60f), Vector2.Zero);
            // Keeps the outermost image, so tinting it colours the whole card: the edge and inside
            // layers are translucent and let it show through.
            view.cards[i] = smallCard;
        }
        var indicator = UiKit.Image(panel, "RarityIndicator", UiKit.Grey, 26f);
        indicator.Rect.Place(UiAnchor.BottomRight, new Vector2(-40f, 40f), new Vector2(220f, 64f));
        view.rarityIndicator = indicator;
        var indicatorText = UiKit.Label(indicator.Rect, "Text", "", 34f);
        indicatorText.Rect.Stretch(10f, 2f, 10f, 2f);
        view.rarityIndicatorText = indicatorText;

        // done: a stamp over the bar
        var stamp = UiKit.Image(panel, "Completed", UiKit.GreenDark, 40f);
        // Ten units larger than the bar on every side, which also hides the frame's overhang of 6.
        // It has to come after the bar to lie over it.
        stamp.Rect.Place(UiAnchor.BottomLeft, new Vector2(30f, 30f), new Vector2(BarSize.X + 20f, BarSize.Y + 20f));
        var stampFace = UiKit.Image(stamp.Rect, "Face", UiKit.Green, 36f);
        stampFace.Rect.Stretch(0f, 8f, 0f, 0f);
        UiKit.Icon(stampFace.Rect, "Check", UiIconKind.Check, UiKit.Cream, new Vector2(64f), new Vector2(-200f, 0f));
        var stampText = UiKit.Label(stampFace.Rect, "Text", BraskKit.getLocalizedString("mission_done"), 52f);
        stampText.Rect.Stretch(90f, 2f, 20f, 2f);
        view.completedObjects = stamp.GameObject;
        stamp.GameObject.SetActive(false);
        // A point of no size at the bar's centre, (40 + 270, 40 + 36) = (310, 76), so the stars
        // placed at its origin start from the middle of the bar.
        var burst = UiRect.Create("Burst", panel).Place(UiAnchor.BottomLeft, new Vector2(40f + BarSize.X / 2f, 40f + BarSize.Y / 2f), Vector2.Zero);
        view.burst = new UiIcon[10];
        for (var i = 0; i < view.burst.Length; i++)
        {
            // Stars 0, 3, 6 and 9 are cream and the rest gold, while even ones are 54 across and
            // odd ones 40, so the mix looks irregular without random numbers.
            var star = UiKit.Icon(burst, "Star" + (i + 1), UiIconKind.Star, i % 3 == 0 ? UiKit.Cream : UiKit.Gold, new Vector2(i % 2 == 0 ? 54f : 40f), Vector2.Zero);
            star.GameObject.SetActive(false);
            view.burst[i] = star;
        }

        var viewAnim = panel.GameObject.AddComponent<Animator>();
        viewAnim.Bind("hideMission", _ =>
        {
            // Stops a show still running or waiting on its delay, which could otherwise bring the
            // panel back. The panel shrinks from its current scale and stays active.
            panel.KillTweens();
            panel.TweenScale(0f, 0.3f).SetEase(Ease.InBack).SetUpdate(true);
        });
        viewAnim.Bind("showMission", _ =>
        {
            panel.KillTweens();
            // Set before the delayed tween so the panel is invisible while it waits; the delays of
            // 0, 0.1 and 0.2 bring the panels in from top to bottom.
            panel.Scale = Vector2.Zero;
            panel.TweenScale(1f, 0.5f).SetDelay(k * 0.1f).SetEase(Ease.OutElastic, 1f, 0.75f).SetUpdate(true);
        });
        view.anim = viewAnim;
        return view;
    }
}

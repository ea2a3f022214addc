/*
 * Assembles the game-over screen's object tree in code and returns the GameOver component that
 * drives it. Build makes the root and its components, then the score bar, revive and result
 * builders hang their nodes under one shared content node and store the pieces in the component's
 * fields, which link layout to behaviour. Button clicks go to handlers on the screen or on the
 * GameUI passed in. Several alternatives occupy the same spot and no builder chooses between them,
 * so the stored objects have to be switched on and off at run time.
 */
using System.Numerics;
using Kerbside.Engine.Animation;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Tweening;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;
using Kerbside.Game.Services;
using Kerbside.Game.Sound;
using Kerbside.Game.Widgets;

namespace Kerbside.Game.Ui;

/// <summary>Builds the game-over screen: the revive offer on top of the result, each shown in its moment.</summary>
public static class GameOverLayout
{
    /// <summary>
    /// The holder has this size; the frame reaches 10 beyond it on each side (860 by 116) and the
    /// fill sits 6 inside it (828 by 84). The 10 in ScoreBarTop repeats the frame's outset, so the
    /// two must change together.
    /// </summary>
    private static readonly Vector2 BarSize = new(840f, 96f);
    /// <summary>
    /// Measured upwards from the middle of the canvas, so the frame's top lies at -20 + 48 + 10 =
    /// 38. The reason bubble is lifted to 10 above that while this screen is open.
    /// </summary>
    private const float BarY = -20f;
    /// <summary>
    /// Leaves the raised star just clear of the bar: its centre is at -240 + 30 = -210 and its top
    /// at -85, while the frame's lower edge is at -78.
    /// </summary>
    private const float StarsY = -240f;

    /// <summary>The top edge of the score bar's frame, from the middle of the canvas.</summary>
    public static float ScoreBarTop => BarY + BarSize.Y / 2f + 10f;
    /// <summary>
    /// Shared by the revive and result headers, which have the same box and would cover each other
    /// if both were shown.
    /// </summary>
    private const float HeaderY = 650f;
    /// <summary>
    /// Shared by the win effect, the plate holder and the check badge, so moving it keeps the three
    /// together.
    /// </summary>
    private const float PlateY = 320f;

    /// <summary>
    /// Call it with the GameUI that should receive the wheel and continue clicks, since those
    /// handlers are bound to this instance while building.
    /// </summary>
    internal static GameOver Build(UiRect popups, GameUI ui)
    {
        var rect = UiKit.Node(popups, GameOver.Declaration.Name);
        var group = rect.GameObject.AddComponent<CanvasGroup>();
        // The component has to exist before the builders run: they write to its fields, read its
        // starEmpty colour and bind its methods to buttons.
        var screen = rect.GameObject.AddComponent<GameOver>();
        var content = UiKit.Node(rect, "Content");
        UiKit.ScreenAnimations(screen, group, content);

        BuildScoreBar(content, screen);
        BuildRevive(content, screen);
        BuildResult(content, screen, ui);

        var sounds = SoundBank.Shared;
        // The two loops get a source each, so the countdown and the score counter can be played
        // and stopped independently.
        screen.countdownAudioSource = rect.GameObject.AddComponent(new AudioSource { Clip = sounds.reviveCountdownLoop, Loop = true, Volume = 0.5f, SpatialBlend = 0f });
        screen.counterAudioSource = rect.GameObject.AddComponent(new AudioSource { Clip = sounds.counterFill.GetClip(0), Loop = true, Volume = 0.6f, SpatialBlend = 0f });
        screen.recieveCashGameOver = sounds.recieveCashGameOver;
        screen.levelBoardFlash = sounds.levelBoardFlash;
        return screen;
    }

    private static void BuildScoreBar(UiRect content, GameOver screen)
    {
        // Bar, frame and fill are all sized from this holder, so BarSize and BarY are enough to
        // move or resize the lot.
        var holder = UiRect.Create("ScoreBar", content).Place(UiAnchor.Center, new Vector2(0f, BarY), BarSize);
        var frame = UiKit.Image(holder, "Frame", new Color(0.04f, 0.05f, 0.13f, 0.85f), 48f);
        frame.Rect.Stretch(-10f, -10f, -10f, -10f);
        var fill = UiKit.Image(holder, "Fill", UiKit.Gold, 38f);
        fill.Shape = UiShape.RoundedRectangle;
        fill.FillMethod = UiFillMethod.Horizontal;
        // Starts empty; the fill grows horizontally through the FillBar component that is handed
        // this image below.
        fill.FillAmount = 0f;
        fill.Rect.Stretch(6f, 6f, 6f, 6f);
        var bar = holder.GameObject.AddComponent<Korvel.UI.FillBar>();
        bar.fillType = Korvel.UI.FillBar.Type.Fill;
        bar.fillImage = fill;
        screen.scoreBar = bar;
        var number = UiKit.Label(holder, "ScoreNumber", "", 64f);
        number.Rect.Stretch(20f, 4f, 20f, 4f);
        screen.scoreNumberText = number;

        // The result's three big stars stand in a row under the bar, the middle one raised, lit as the bar
        // passes the shares of the goal that earn them.
        var row = UiRect.Create("Stars", content).Place(UiAnchor.Center, new Vector2(0f, StarsY), new Vector2(840f, 300f));
        // One star per entry in Var.starPercentages, so the star at an index belongs to the share
        // at that index.
        var stars = new UiIcon[Var.starPercentages.Length];
        for (var i = 0; i < stars.Length; i++)
        {
            // Index 1 is the middle only in a row of three; another number of shares would need a
            // different test here.
            var middle = i == 1;
            // Centres the row on zero with 270 between neighbours: three stars land at -270, 0 and
            // 270.
            var x = (i - (stars.Length - 1) / 2f) * 270f;
            var size = middle ? 250f : 200f;
            var star = UiKit.Icon(row, "Star" + (i + 1), UiIconKind.Star, screen.starEmpty, new Vector2(size), new Vector2(x, middle ? 30f : -10f));
            // Every star is built hidden, so the row stays blank until the screen turns its stars
            // on.
            star.GameObject.SetActive(false);
            stars[i] = star;
        }
        screen.stars = stars;
    }

    private static void BuildRevive(UiRect content, GameOver screen)
    {
        var revive = UiKit.Node(content, "ReviveButtons");
        // Switching this object covers the car, ring and buttons but not the header, which hangs
        // directly under content and has its own field.
        screen.reviveButtons = revive.GameObject;

        var header = UiKit.Label(content, "ContinueHeader", BraskKit.getLocalizedString("continue_title"), 140f, UiKit.Gold, outline: 12f);
        header.Rect.Place(UiAnchor.Center, new Vector2(0f, HeaderY), new Vector2(1000f, 170f));
        screen.continueHeader = header.GameObject;

        // the car on its turntable
        var table = UiKit.Image(revive, "Turntable", new Color(1f, 1f, 1f, 0.14f));
        table.Shape = UiShape.Circle;
        table.Rect.Place(UiAnchor.Center, new Vector2(0f, 230f), new Vector2(620f, 620f));
        // Squashes the circle into a flat ellipse, 620 wide and about 136 high, so that it reads
        // as a disc seen from the side.
        table.Rect.Scale = new Vector2(1f, 0.22f);
        // the car's cell placement stands it a little above the middle: the holder sits low on the table
        var holder = UiRect.Create("CarHolder", revive).Place(UiAnchor.Center, new Vector2(0f, 300f), new Vector2(600f, 480f));
        screen.carHolder = holder;
        var car = CarModelView.Create(holder, "Car");
        car.turnSpeed = GameOver.TurntableSpeed;
        screen.carView = car;
        // The model's own rect is kept besides the view, so the car can be moved without moving
        // its holder. It is there to read as soon as Create returns.
        screen.car = car.model.Rect;

        // the countdown ring with the cars the revive gives
        var ringHolder = UiKit.Image(revive, "ContinueCircle", UiKit.Gold);
        ringHolder.Shape = UiShape.Ring;
        ringHolder.Thickness = 30f;
        ringHolder.FillMethod = UiFillMethod.Radial360;
        ringHolder.Rect.Place(UiAnchor.Center, new Vector2(0f, -330f), new Vector2(300f));
        var track = UiKit.Image(ringHolder.Rect, "Track", new Color(0f, 0f, 0.05f, 0.45f));
        track.Shape = UiShape.Circle;
        track.Rect.Stretch(22f, 22f, 22f, 22f);
        // the seconds left, big in the ring; the cars the revive gives under it
        var seconds = UiKit.Label(ringHolder.Rect, "Seconds", "", 150f, UiKit.Cream, outline: 10f);
        seconds.Rect.Stretch(40f, 40f, 40f, 40f);
        screen.continueCountdownText = seconds;
        var label = UiKit.Label(ringHolder.Rect, "Cars", "", 56f, UiKit.Gold);
        // The negative offset from the bottom anchor drops the label below the ring instead of
        // inside it.
        label.Rect.Place(UiAnchor.Bottom, new Vector2(0f, -70f), new Vector2(500f, 70f));
        screen.continueCircleHolder = ringHolder;
        screen.continueCircleLabel = label;

        // Has the same size and position as the extra parkings button below, so at most one of the
        // two should be active.
        var reviveButton = UiKit.Button(revive, "ReviveAd", BraskKit.getLocalizedString("revive"), UiKit.Green, UiKit.GreenDark, new Vector2(660f, 200f), new Vector2(0f, -600f), screen.ReviveBtn, UiIconKind.Play, 96f);
        screen.reviveAdButtonHolder = reviveButton.GameObject;
        // The number is formatted for the player's culture before it is put into the localized
        // text.
        var extraText = LevelPlate.Fill("extra_parkings_n", Var.extraCarsCount.ToString(System.Globalization.CultureInfo.CurrentCulture));
        var extraButton = UiKit.Button(revive, "ExtraParkingsAd", extraText, UiKit.Orange, UiKit.GoldDark, new Vector2(660f, 200f), new Vector2(0f, -600f), screen.ExtraParkingsBtn, UiIconKind.Play, 80f);
        screen.extraReviveAdButtonHolder = extraButton.GameObject;

        // Both the object and the button are stored: one to show or hide it, the other to reach
        // the button itself.
        var noThanks = NoThanksButton(revive, "ReviveNoThanks", BraskKit.getLocalizedString("no_thanks"), new Vector2(0f, -790f), screen.CancelRevive);
        screen.reviveNoThanksBtn = noThanks.GameObject;
        screen.noThanksReviceButton = noThanks;
    }

    private static void BuildResult(UiRect content, GameOver screen, GameUI ui)
    {
        var header = UiKit.Label(content, "GameOverHeader", BraskKit.getLocalizedString("game_over"), 140f, UiKit.Gold, outline: 12f);
        header.Rect.Place(UiAnchor.Center, new Vector2(0f, HeaderY), new Vector2(1000f, 170f));
        screen.gameOverHeader = header.GameObject;
        screen.gameOverHeaderText = header;

        // The flash behind the plate when the level is won: rings that grow and fade, over and over.
        var effect = UiKit.Node(content, "LevelCompleteEffect");
        // Centred on the plate and larger than it; each ring stretches over this square and is
        // then scaled.
        effect.Place(UiAnchor.Center, new Vector2(0f, PlateY), new Vector2(900f, 900f));
        for (var i = 0; i < 3; i++)
        {
            var ring = UiKit.Image(effect, "Ring" + i, new Color(1f, 0.85f, 0.3f, 0.6f));
            ring.Shape = UiShape.Ring;
            ring.Thickness = 18f;
            ring.Rect.Stretch();
            ring.Rect.Scale = new Vector2(0.4f);
            // Three rings share a cycle of 1.35 seconds, so steps of 0.45 space them evenly: 0,
            // 0.45 and 0.9. Another ring count or duration needs a new step.
            var delay = i * 0.45f;
            // Grows from the 0.4 set above to 1.25, which is 360 to 1125 across. The fade below
            // uses the same delay and duration, so each ring is fully transparent just as it
            // restarts small.
            ring.Rect.TweenScale(1.25f, 1.35f).SetDelay(delay).SetEase(Ease.OutQuad).SetLoops(-1, LoopType.Restart).SetUpdate(true);
            ring.TweenFade(0f, 1.35f).SetDelay(delay).SetEase(Ease.InQuad).SetLoops(-1, LoopType.Restart).SetUpdate(true);
        }
        screen.gameoverLevelCompleteEffect = effect.GameObject;

        // Left empty here; the holder reserves the plate's place and is handed to the screen.
        var plateHolder = UiRect.Create("LevelPlateHolder", content).Place(UiAnchor.Center, new Vector2(0f, PlateY), new Vector2(820f, 420f));
        screen.levelPlateHolder = plateHolder;
        var badge = UiKit.Image(content, "LevelComplete", UiKit.Green, 60f);
        badge.Shape = UiShape.Circle;
        // Sits on the plate's upper right corner: the corner is at (410, 530) and the badge's
        // centre at (370, 510).
        badge.Rect.Place(UiAnchor.Center, new Vector2(370f, PlateY + 190f), new Vector2(150f));
        UiKit.Icon(badge.Rect, "Check", UiIconKind.Check, UiKit.Cream, new Vector2(96f), Vector2.Zero);
        screen.levelCompleteObj = badge.GameObject;

        // The rows are centred in this holder: they move back to its middle whenever they are reset.
        var buttons = UiRect.Create("GameOverButtons", content).Place(UiAnchor.Center, new Vector2(0f, -600f), new Vector2(900f, 500f));
        screen.gameOverButtons = buttons.GameObject;

        // three stars: the lucky wheel (when it is in the game), else straight on
        var starsRow = UiRect.Create("StarsButtons", buttons).Place(UiAnchor.Center, Vector2.Zero, new Vector2(900f, 500f));
        screen.starsButtonsHolder = starsRow;
        var wheel = UiKit.Button(starsRow, "LuckyWheel", BraskKit.getLocalizedString("win_a_car"), UiKit.Gold, UiKit.GoldDark, new Vector2(700f, 210f), new Vector2(0f, 40f), ui.OpenLuckyWheel, null, 84f);
        // The wider left inset keeps the text clear of the star counter that WheelCounter puts at
        // that end. If the label is not found, it simply keeps its default layout.
        if (wheel.GameObject.Transform.Find("Face")?.Find("Label")?.GameObject.GetComponent<UiRect>() is { } wheelLabel)
        {
            wheelLabel.Stretch(200f, 6f, 24f, 6f);
        }
        screen.luckyWheelButton = wheel.GameObject;
        screen.luckyWheelCounter = WheelCounter(wheel);
        // Enter goes on to the wheel, as it went straight on before the wheel
        wheel.GameObject.AddComponent<KeyShortcut>();
        // Shares its centre with the wheel button, and both carry a key shortcut, so the screen
        // should have one of them active at a time.
        var next = UiKit.Button(starsRow, "Continue", BraskKit.getLocalizedString("continue"), UiKit.Green, UiKit.GreenDark, new Vector2(660f, 210f), new Vector2(0f, 40f), ui.ContinueGame, UiIconKind.ArrowRight, 96f);
        next.GameObject.AddComponent<KeyShortcut>();
        screen.continueButton = next.GameObject;

        // fewer stars: the win-a-car offer (when it is in the game), and the way on
        var fewer = UiRect.Create("NotEnoughStars", buttons).Place(UiAnchor.Center, Vector2.Zero, new Vector2(900f, 500f));
        screen.notEnoughStarsHolder = fewer;
        // The offer is stacked above the way on: its lower edge is at 110 - 105 = 5 and the
        // other's top at -130 + 85 = -45, leaving a gap of 50.
        var winCar = UiKit.Button(fewer, "WinCarForAd", BraskKit.getLocalizedString("win_a_car"), UiKit.Orange, UiKit.GoldDark, new Vector2(660f, 210f), new Vector2(0f, 110f), ui.OpenLuckyWheelRewardedAd, UiIconKind.Car, 88f);
        screen.winCarForAdButtonHolder = winCar.GameObject;
        var go = UiKit.Button(fewer, "NoThanksWinCar", BraskKit.getLocalizedString("continue"), UiKit.Green, UiKit.GreenDark, new Vector2(560f, 170f), new Vector2(0f, -130f), ui.ContinueGame, UiIconKind.ArrowRight, 76f);
        go.GameObject.AddComponent<KeyShortcut>();
        var appear = go.GameObject.AddComponent<Animator>();
        // This trigger puts the button at full size in one step, without a tween.
        appear.Bind("immediateAppear", _ => go.Rect.Scale = Vector2.One);
        screen.noThanksWinCarButton = go;
        screen.noThanksWinCarLabel = go.GameObject.Transform.Find("Label")?.GameObject.GetComponent<UiText>();
    }

    /// <summary>The star counter on the wheel button: a ring filling with the stars round a star, and "3/3".</summary>
    private static Kerbside.Game.Collection.LuckyWheelButton WheelCounter(UiButton wheel)
    {
        // Relies on UiKit.Button having made a child named Face with a UiRect; without it this
        // line or the next use of the face throws.
        var face = wheel.GameObject.Transform.Find("Face")!.GameObject.GetComponent<UiRect>()!;
        var counter = wheel.GameObject.AddComponent<Kerbside.Game.Collection.LuckyWheelButton>();
        counter.btn = wheel;
        var track = UiKit.Image(face, "StarTrack", new Color(0f, 0f, 0.05f, 0.35f));
        track.Shape = UiShape.Circle;
        track.Rect.Place(UiAnchor.Left, new Vector2(30f, 0f), new Vector2(160f));
        var ring = UiKit.Image(track.Rect, "StarRing", UiKit.Cream);
        ring.Shape = UiShape.Ring;
        ring.Thickness = 14f;
        // Filled round the circle, so the fill amount can show the stars collected as a share of
        // those needed.
        ring.FillMethod = UiFillMethod.Radial360;
        ring.Rect.Stretch(4f, 4f, 4f, 4f);
        counter.star = ring;
        var star = UiKit.Icon(track.Rect, "Star", UiIconKind.Star, UiKit.Cream, new Vector2(84f), new Vector2(0f, 14f));
        // The icon's rect is kept as the target for the landing effect, apart from the ring, so
        // animating it leaves the ring still.
        counter.starLandEffect = star.Rect;
        var count = UiKit.Label(track.Rect, "Count", "", 40f);
        count.Rect.Place(UiAnchor.Bottom, new Vector2(0f, 14f), new Vector2(120f, 46f));
        counter.countText = count;
        return counter;
    }

    /// <summary>A quiet text button: declining is always possible, never the loudest thing on screen.</summary>
    internal static UiButton NoThanksButton(UiRect parent, string name, string text, Vector2 position, Action onClick)
    {
        // The backing image takes the raycasts, which makes the whole 460 by 120 plate clickable
        // and not just the text.
        var baseImage = UiKit.Image(parent, name, new Color(0f, 0f, 0.05f, 0.35f), 40f, raycast: true);
        baseImage.Rect.Place(UiAnchor.Center, position, new Vector2(460f, 120f));
        var label = UiKit.Label(baseImage.Rect, "Label", text, 60f, UiKit.Grey);
        label.Rect.Stretch(20f, 6f, 20f, 6f);
        var button = baseImage.GameObject.AddComponent<UiButton>();
        // Feedback comes before the action, which may close the screen. The.gameUI is looked up at
        // click time, so a missing one skips the feedback and the action still runs.
        button.OnClick += () =>
        {
            The.gameUI?.ClickFeedback();
            onClick();
        };
        return button;
    }
}

/*
 * Builds the whole game-scene interface in code: GameUiLayout.Build makes the canvas, creates a
 * GameUI that is not yet attached, and passes it through the builders, which fill its fields with
 * the pieces they make. Child order is drawing order, so the order of the calls decides what
 * covers what. Some calls also need earlier results: the secret and debug menus read the main menu
 * that BuildMainMenu stored. The GameUI joins the root object only near the end, because its Awake
 * looks screens up by name and uses fields such as darkBG. Behaviour stays outside: buttons call
 * back into GameUI, and named Animator triggers are bound here to short tweens.
 */
using System.Numerics;
using Kerbside.Engine.Animation;
using Kerbside.Engine.Core;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.Tweening;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;
using Kerbside.Game.Dev;
using Kerbside.Game.Services;
using Kerbside.Game.Widgets;

namespace Kerbside.Game.Ui;

/// <summary>
/// Builds the game scene's interface: one canvas laid out for a portrait 1080×1920 and scaled to the window,
/// holding, back to front, the in-game display, the main menu, the dark backdrop, the pop-up screens, the
/// reason bubble of a lost run, the money display, the rewarded-break overlay, the version panel and the fade. Elements are anchored to the
/// canvas's edges or centre, so a resized window keeps them all inside.
/// </summary>
public static class GameUiLayout
{
    /// <summary>The design size of every screen.</summary>
    public static readonly Vector2 Reference = new(1080f, 1920f);

    /// <summary>Builds the interface into the scene and returns its root (registered as <see cref="The.gameUI"/>).</summary>
    public static GameUI Build(Scene scene)
    {
        var rootObject = new GameObject(scene, "GameUI");
        var canvas = rootObject.AddComponent<Canvas>();
        canvas.ReferenceResolution = Reference;
        canvas.ScaleMode = UiScaleMode.Expand;
        var root = canvas.Rect;
        // A plain object for now: it holds the fields while the builders fill them. Its Awake must
        // not run before the screens exist, so it is attached only at the end of Build.
        var ui = new GameUI { canvasRect = root };

        // The in-game display comes first and the main menu second, so the menu draws over it, and
        // both lie behind the backdrop made next.
        BuildInGame(root, ui);
        BuildMainMenu(root, ui);

        // The image catches presses, but the CanvasGroup put on it decides whether it does so now:
        // GameUI.ShowBG and HideBG switch BlocksRaycasts and fade the group between 0 and 1. At a
        // group alpha of 1 the image's own 0.72 remains, so the screen behind stays faintly
        // visible.
        var backdrop = UiKit.Image(root, "DarkBG", new Color(0.02f, 0.03f, 0.09f, 0.72f), raycast: true);
        backdrop.Rect.Stretch();
        ui.darkBG = backdrop.GameObject.AddComponent<CanvasGroup>();

        // Pop-up screens lie above the backdrop: the tutorial pop-up, the blocker, and the screens of later parts.
        var popups = UiKit.Node(root, "Popups");
        // These builders share the popups node, so a later one draws over an earlier one where two
        // are open together, unless a screen changes its order itself.
        BuildTutorialPopup(popups, ui);
        BuildBlocker(popups, ui);
        GameOverLayout.Build(popups, ui);
        Revive.Build(popups, ui);
        RateUs.Build(popups, ui);
        // under the options, which open over it
        PauseMenu.Build(popups);
        OptionsMenu.Build(popups, ui);
        LeaderboardScreen.Build(popups, ui);
        Rewards.StoreController.Build(popups);
        ExitFromGameController.Build(popups, ui);
        Missions.MissionScreenLayout.Build(popups, ui);
        Collection.GarageLayout.Build(popups, ui);

        Kerbside.Game.Collection.LuckyWheelLayout.Build(popups, ui);
        Kerbside.Game.Collection.CardsCollectLayout.Build(popups, ui);
        // why the run was lost, by the car: over the backdrop and the result's score bar
        ui.gameoverSpeechBubble = GameoverReasonLine.Build(root);

        // Made after the pop-ups, so the money display stays readable over the backdrop and over
        // an open store or garage.
        BuildCurrency(root, ui);
        RewardedBreakOverlay.Build(root);
        // This and the debug menu below need BuildMainMenu to have run: the first takes the
        // version button it made, the second the menu's rectangle. Moving either call above it
        // would fail on a null menu.
        SecretMenu.Build(root, ui.mainMenu!.versionButton!);
        DebugMenu.Build(root, ui.mainMenu.GameObject.GetComponent<UiRect>()!, ui);
        ui.saveProblemNotice = SaveProblemNotice.Build(root);

        // The last image made directly on the root here, so it covers the screens below it, and as
        // a raycast target it stops presses while it is active. It starts inactive;
        // GameUI.FadeSequence turns it on for a fade and off again once the fade has cleared.
        var fade = UiKit.Image(root, "Fade", ui.fadeColor, raycast: true);
        fade.Rect.Stretch();
        ui.fadeImage = fade;
        fade.GameObject.SetActive(false);

        // the free gift's timer registers before the root, which starts it
        rootObject.AddComponent<Rewards.TimerController>();
        // last: the root looks its screens up when it is made
        rootObject.AddComponent(ui);
        // A requested showcase gets its driver here, after the root has looked its screens up. The
        // loading screen's showcase name is left out, so no driver is added for it in this scene.
        if (ScreenShowcase.Requested is { } shown && shown != LoadingUI.ShowcaseName)
        {
            rootObject.AddComponent(new ScreenShowcase { screen = shown });
        }
        return ui;
    }

    /// <summary>
    /// Makes an empty screen: a node under the parent with a CanvasGroup and the screen component.
    /// The name must be the declared one, because GameUI.Awake finds screens with
    /// MenuScreen.GetByName. The group is handed back for the caller to pass to
    /// UiKit.ScreenAnimations.
    /// </summary>
    private static MenuScreen Screen<T>(UiRect parent, string name, out CanvasGroup group)
        where T : MenuScreen, new()
    {
        var rect = UiKit.Node(parent, name);
        group = rect.GameObject.AddComponent<CanvasGroup>();
        return rect.GameObject.AddComponent<T>();
    }

    /// <summary>
    /// Fills the in-game display's fields on GameUI. The rows under the top edge are stacked by
    /// hand: earnings from 60 to 210 units down, the star bar from 262 to 318, the last-car line
    /// from 345 to 445 and the power-up line from 450 to 500. Together they stay inside HudTopBand
    /// (510), so a new or taller row has to keep to that or move the constant.
    /// </summary>
    private static void BuildInGame(UiRect root, GameUI ui)
    {
        var screen = Screen<MenuScreen>(root, GameUI.InGameScreen.Name, out var group);
        var r = screen.GameObject.GetComponent<UiRect>()!;
        // The null stands where pop-ups pass their card: this screen has no card to animate, only
        // its group.
        UiKit.ScreenAnimations(screen, group, null);
        ui.inGame = screen;

        // earnings, big and gold, under the top edge
        var scorePlate = UiKit.Image(r, "ScorePlate", new Color(0.05f, 0.07f, 0.16f, 0.55f), 60f);
        scorePlate.Rect.Place(UiAnchor.Top, new Vector2(0f, -60f), new Vector2(460f, 150f));
        UiKit.Icon(scorePlate.Rect, "Coin", UiIconKind.Coin, UiKit.Gold, new Vector2(92f), new Vector2(-165f, 0f));
        var score = UiKit.Label(scorePlate.Rect, "Score", "$0", 112f, UiKit.Gold);
        // The insets run left, bottom, right, top: 100 on the left keeps the text beside the coin,
        // and it fills the rest of the plate.
        score.Rect.Stretch(100f, 4f, 24f, 4f);
        ui.inGameScore = score;

        var power = UiKit.Label(r, "PowerUp", "", 40f);
        power.Rect.Place(UiAnchor.Top, new Vector2(0f, -450f), new Vector2(700f, 50f));
        power.GameObject.SetActive(false);
        ui.powerUpText = power;

        // parkings left: a car chip in the top-left corner
        var chip = UiKit.Image(r, "ParkingsIcon", new Color(0.05f, 0.07f, 0.16f, 0.55f), 55f);
        chip.Rect.Place(UiAnchor.TopLeft, new Vector2(30f, -70f), new Vector2(250f, 130f));
        UiKit.Icon(chip.Rect, "Car", UiIconKind.Car, UiKit.Cream, new Vector2(104f), new Vector2(-58f, 0f));
        ui.parkingSpotsLeftIcon = chip.GameObject;
        // A sibling of the chip, not its child, placed by screen position: the chip starts at 30
        // and is 250 wide, so a label from 150 to 270 sits in its right half. Moving the chip
        // means moving this label too.
        var left = UiKit.Label(r, "ParkingsLeft", "0", 92f);
        left.Rect.Place(UiAnchor.TopLeft, new Vector2(150f, -70f), new Vector2(120f, 130f));
        ui.parkingSpotsLeft = left;
        var pulse = chip.GameObject.AddComponent<Animator>();
        // Scaling the chip does not scale the number, which is no child of it, so both get the
        // same jump to 1.35 and the same 0.35 s return to 1. Setting the scale first makes every
        // trigger start from the full size, even while an earlier pulse is still running.
        pulse.Bind("Pulse", _ =>
        {
            chip.Rect.Scale = new Vector2(1.35f);
            chip.Rect.TweenScale(1f, 0.35f).SetEase(Ease.OutBack).SetUpdate(true);
            left.Rect.Scale = new Vector2(1.35f);
            left.Rect.TweenScale(1f, 0.35f).SetEase(Ease.OutBack).SetUpdate(true);
        });
        ui.parkingSpotsLeftAnimator = pulse;

        var lastCar = UiKit.Label(r, "LastCar", "", 86f, UiKit.Orange);
        lastCar.Rect.Place(UiAnchor.Top, new Vector2(0f, -345f), new Vector2(900f, 100f));
        lastCar.GameObject.SetActive(false);
        ui.lastCarText = lastCar;
        var appear = lastCar.GameObject.AddComponent<Animator>();
        // The scale is put to zero first, so the line grows from nothing on each trigger and
        // overshoots a little before it settles at 1.
        appear.Bind("Appear", _ =>
        {
            lastCar.Rect.Scale = Vector2.Zero;
            lastCar.Rect.TweenScale(1f, 0.45f).SetEase(Ease.OutElastic, 0.75f, 1f).SetUpdate(true);
        });
        ui.lastCarTextAnimator = appear;

        // the pause button: in the top-right corner, beside the earnings and clear of the street
        var pause = UiKit.RoundButton(r, "PauseButton", UiIconKind.Pause, UiKit.Blue, UiKit.BlueDark, 130f, UiAnchor.TopRight, new Vector2(-30f, -70f), () => The.gameLogic?.RequestPause(true));
        ui.pauseButton = pause;

        BuildProgressBar(r, ui);
        BuildTutorialOverlay(r, ui);

        // the revive's "tap to continue": the whole screen takes the tap
        var tap = UiKit.Image(r, "TapToContinue", new Color(0f, 0f, 0f, 0f), raycast: true);
        // The image is fully transparent but is a raycast target, so a tap anywhere lands on it
        // and its button. The veil and the text above it are only for the eye.
        tap.Rect.Stretch();
        var veil = UiKit.Image(tap.Rect, "Veil", new Color(0.02f, 0.03f, 0.09f, 0.35f));
        veil.Rect.Stretch();
        var tapText = UiKit.Label(tap.Rect, "Text", BraskKit.getLocalizedString("tap_to_continue"), 96f);
        tapText.Rect.Place(UiAnchor.Center, new Vector2(0f, 160f), new Vector2(960f, 140f));
        var tapButton = tap.GameObject.AddComponent<UiButton>();
        // A press scale of 1 keeps the whole screen from shrinking under the finger, since the
        // button is as large as the canvas.
        tapButton.PressScale = 1f;
        tapButton.OnClick += () => ui.ContinueRevive();
        tap.GameObject.AddComponent<KeyShortcut>();
        // Left active here: GameUI.Awake hides it at the start of the scene.
        ui.tapToContinueScreen = tap.GameObject;
    }

    /// <summary>How far down from the top edge the in-game display reaches (earnings, star bar, warnings).</summary>
    public const float HudTopBand = 510f;

    /// <summary>Where the star bar rests: across the top, under the earnings, over the far end of the street.</summary>
    public const float ProgressBarY = -262f;

    /// <summary>
    /// Builds the star bar: a dark frame, a gold fill and three star badges on top. The fill, the
    /// star icons, their badge rectangles and the slide animator go to GameUI, which moves and
    /// recolours them during a run.
    /// </summary>
    private static void BuildProgressBar(UiRect r, GameUI ui)
    {
        var holder = UiRect.Create("ProgressHolder", r).Place(UiAnchor.Top, new Vector2(0f, ProgressBarY), new Vector2(640f, 56f));
        var frame = UiKit.Image(holder, "Frame", new Color(0.05f, 0.07f, 0.16f, 0.7f), 28f);
        frame.Rect.Stretch();
        var fill = UiKit.Image(frame.Rect, "Fill", UiKit.Gold, 18f);
        fill.Shape = UiShape.RoundedRectangle;
        fill.FillMethod = UiFillMethod.Horizontal;
        // Filled from the left by amount, starting empty. The inset of 9 on each side leaves the
        // 56-high frame showing around a fill 38 high.
        fill.FillAmount = 0f;
        fill.Rect.Stretch(9f, 9f, 9f, 9f);
        var bar = holder.GameObject.AddComponent<Korvel.UI.FillBar>();
        bar.fillType = Korvel.UI.FillBar.Type.Fill;
        bar.direction = Korvel.UI.FillBar.Direction.Horizontal;
        bar.fillImage = fill;
        ui.inGameProgress = bar;
        var stars = new UiIcon[3];
        var slots = new UiRect[3];
        for (var i = 0; i < stars.Length; i++)
        {
            // a dark badge under each star keeps it legible over the filled bar
            var badge = UiKit.Image(holder, "Star" + (i + 1), new Color(0.05f, 0.07f, 0.16f, 0.9f));
            badge.Shape = UiShape.Circle;
            badge.Rect.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(96f));
            // Set after Place, so that the badge's position names its centre and not its left
            // edge. With the anchor at the bar's left end, an x of 320 then puts a star exactly
            // over the middle of the 640-wide bar. All three start at 0; GameUI.Awake calls
            // PlaceProgressStars to set them out.
            badge.Rect.Pivot = UiAnchor.Center;
            stars[i] = UiKit.Icon(badge.Rect, "Star", UiIconKind.Star, ui.starInactiveSprite, new Vector2(74f), Vector2.Zero);
            slots[i] = badge.Rect;
        }
        ui.inGameProgressStars = stars;
        ui.inGameProgressStarSlots = slots;
        var anim = holder.GameObject.AddComponent<Animator>();
        // At 200 above the top edge the bar's lower side is at 144 and the badges, 20 lower, end
        // at 124, so nothing of it is left on screen. Unhide returns to ProgressBarY, the same
        // constant the bar was placed with, so the resting place is changed in one spot.
        anim.Bind("Hide", _ => holder.TweenAnchorPosY(200f, 0.35f).SetEase(Ease.InBack).SetUpdate(true));
        anim.Bind("Unhide", _ => holder.TweenAnchorPosY(ProgressBarY, 0.45f).SetEase(Ease.OutBack).SetUpdate(true));
        ui.inGameProgressAnim = anim;
    }

    /// <summary>
    /// Builds the first-run hint: a dim layer, a pulsing ring with a dot in it, and one line of
    /// text. It starts at alpha 0, and GameUI holds the group to fade it and the label to fill it.
    /// </summary>
    private static void BuildTutorialOverlay(UiRect r, GameUI ui)
    {
        var overlay = UiKit.Node(r, "TutorialOverlay");
        var group = overlay.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        // the overlay never takes the player's taps: they go to the car
        group.BlocksRaycasts = false;
        group.Interactable = false;
        ui.tutorialCanvas = group;
        var dim = UiKit.Image(overlay, "Dim", new Color(0.02f, 0.03f, 0.1f, 0.5f));
        dim.Rect.Stretch();
        var ring = UiKit.Image(overlay, "Finger", UiKit.Cream);
        ring.Shape = UiShape.Ring;
        ring.Thickness = 14f;
        // beside the player's car, not on it: the car must stay in sight while the player learns
        ring.Rect.Place(UiAnchor.Bottom, new Vector2(340f, 260f), new Vector2(170f));
        // Grows to 1.2 and back without end, half a second each way. The dot is a child of the
        // ring, so it pulses along with no tween of its own.
        ring.Rect.TweenScale(1.2f, 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
        var dot = UiKit.Image(ring.Rect, "Dot", UiKit.Cream);
        dot.Shape = UiShape.Circle;
        dot.Rect.Place(UiAnchor.Center, Vector2.Zero, new Vector2(80f));
        var text = UiKit.Label(overlay, "Tutorial", "", 104f);
        text.Rect.Place(UiAnchor.Center, new Vector2(0f, -40f), new Vector2(980f, 150f));
        ui.tutorial = text;
    }

    /// <summary>
    /// Builds the main menu from the upper bar down to the lower one. The pieces the menu handles
    /// itself are stored on MainMenu, those the root handles on GameUI, and the level plate on
    /// both.
    /// </summary>
    private static void BuildMainMenu(UiRect root, GameUI ui)
    {
        var rect = UiKit.Node(root, MainMenu.Declaration.Name);
        var group = rect.GameObject.AddComponent<CanvasGroup>();
        var menu = rect.GameObject.AddComponent<MainMenu>();
        UiKit.ScreenAnimations(menu, group, null);
        // Awake looks this screen up again by name, but Build needs it earlier, for the secret and
        // debug menus, while the root is still unattached.
        ui.mainMenu = menu;

        // upper bar: settings and leaderboard
        var top = UiRect.Create("Top", rect);
        // Anchored to both top corners, so a SizeDelta.X of 0 means the full canvas width at any
        // window shape; only the height of 150 is fixed. The buttons on it are 140 wide and 160
        // apart, which leaves gaps of 20.
        top.AnchorMin = UiAnchor.TopLeft;
        top.AnchorMax = UiAnchor.TopRight;
        top.Pivot = UiAnchor.Top;
        top.SizeDelta = new Vector2(0f, 150f);
        top.AnchoredPosition = new Vector2(0f, -61f);
        menu.top = top;
        var settings = UiKit.RoundButton(top, "Settings", UiIconKind.Gear, UiKit.Blue, UiKit.BlueDark, 140f, UiAnchor.Left, new Vector2(40f, 0f), () => ui.OpenOptionsMenu());
        // Pairs the button with the declared name of the screen it opens. A new screen button
        // needs its pair here too, with the name taken from the declaration so that both stay in
        // step.
        menu.screenButtons.Add((settings.GameObject, OptionsMenu.Declaration.Name));
        var board = UiKit.RoundButton(top, "Leaderboard", UiIconKind.Cup, UiKit.Blue, UiKit.BlueDark, 140f, UiAnchor.Left, new Vector2(200f, 0f), () => ui.LeaderboardButtonClick());
        menu.screenButtons.Add((board.GameObject, LeaderboardScreen.Declaration.Name));
        var gift = UiKit.RoundButton(top, "DailyGift", UiIconKind.Gift, UiKit.Orange, UiKit.GoldDark, 140f, UiAnchor.Left, new Vector2(360f, 0f), () => ui.didSelectDailyGiftButton());
        gift.GameObject.SetActive(false);
        // The component sits on the bar and not on the gift button, which starts inactive: the bar
        // stays active and can bring the button out.
        top.GameObject.AddComponent<Rewards.DailyGiftButton>().button = gift.Rect;
        menu.dailyGiftButton = gift.GameObject;

        // the logo
        var logo = UiKit.Label(rect, "Logo", "KERBSIDE", 170f, UiKit.Gold, outline: 14f);
        logo.Rect.Place(UiAnchor.Top, new Vector2(0f, -250f), new Vector2(1000f, 200f));
        var tagline = UiKit.Label(rect, "City", "", 58f);
        tagline.Rect.Place(UiAnchor.Top, new Vector2(0f, -450f), new Vector2(900f, 80f));
        ui.mainMenuLevel = tagline;
        tagline.GameObject.SetActive(false);

        // the level plate
        var holder = UiRect.Create("LevelPlateHolder", rect).Place(UiAnchor.Center, new Vector2(0f, 250f), new Vector2(820f, 420f));
        menu.levelPlateHolder = holder;
        var plate = BuildLevelPlate(holder);
        menu.levelPlate = plate;
        ui.levelPlate = plate;

        var best = UiKit.Label(rect, "Best", "", 64f, UiKit.Cream, UiTextAlign.MiddleLeft);
        best.Rect.Place(UiAnchor.Center, new Vector2(80f, -35f), new Vector2(500f, 90f));
        UiKit.Icon(rect, "BestCup", UiIconKind.Cup, UiKit.Gold, new Vector2(84f), new Vector2(-230f, -35f));
        ui.bestScore = best;

        // lower bar: play, and the screens of the collection
        var bottom = UiRect.Create("Bottom", rect);
        // The counterpart of the upper bar: full width, 640 high, 46 above the bottom edge. Play
        // takes 20 to 250 from its top, and the row of round buttons 120 to 310 from its bottom,
        // which leaves 80 between them.
        bottom.AnchorMin = UiAnchor.BottomLeft;
        bottom.AnchorMax = UiAnchor.BottomRight;
        bottom.Pivot = UiAnchor.Bottom;
        bottom.SizeDelta = new Vector2(0f, 640f);
        bottom.AnchoredPosition = new Vector2(0f, 46f);
        menu.bottom = bottom;
        var play = UiKit.Button(bottom, "Play", BraskKit.getLocalizedString("play"), UiKit.Green, UiKit.GreenDark, new Vector2(660f, 230f), Vector2.Zero, () => ui.StartGame(), UiIconKind.Play, 110f);
        // Anchors the button to the bar's top and replaces the zero position given to
        // UiKit.Button; the size is repeated unchanged.
        play.Rect.Place(UiAnchor.Top, new Vector2(0f, -20f), new Vector2(660f, 230f));
        play.Rect.TweenScale(1.05f, 0.7f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
        play.GameObject.AddComponent<KeyShortcut>();
        menu.defaultSelectable = play;

        var row = UiRect.Create("Row", bottom).Place(UiAnchor.Bottom, new Vector2(0f, 120f), new Vector2(1000f, 190f));
        var garage = MenuButton(row, "Garage", "garage", UiIconKind.Car, -240f, () => ui.OpenGarage());
        menu.screenButtons.Add((garage, Collection.GarageNew.Declaration.Name));
        var store = MenuButton(row, "Store", "store", UiIconKind.Coin, 0f, () => ui.OpenStore());
        menu.screenButtons.Add((store, Rewards.StoreController.Declaration.Name));
        // a bouncing "new" while a free gift waits in the store
        var storeBadge = UiKit.Image(store.GetComponent<UiRect>()!, "NewBadge", UiKit.Red, 30f);
        // wide enough for a "new" of seven letters (French "NOUVEAU")
        storeBadge.Rect.Place(UiAnchor.TopRight, new Vector2(20f, 10f), new Vector2(132f, 60f));
        UiKit.Label(storeBadge.Rect, "Text", BraskKit.getLocalizedString("new_badge"), 40f).Rect.Stretch(6f, 4f, 6f, 4f);
        storeBadge.GameObject.SetActive(false);
        // On the store button and not on the badge, for the same reason as the daily gift: the
        // badge starts hidden, the button does not.
        store.AddComponent<Rewards.StoreButton>().newBadge = storeBadge.Rect;
        menu.missionOnButton = MenuButton(row, "Missions", "missions", UiIconKind.Check, 240f, () => ui.OpenMissionScreen());
        // Stands at the same x as the open missions button, so only one of the two may be shown at
        // a time. The empty key makes MenuButton leave out the label, and the text added below
        // takes that very place.
        var missionsOff = MenuButton(row, "MissionsLocked", "", UiIconKind.Lock, 240f, () => { });
        missionsOff.GetComponent<UiButton>()!.Interactable = false;
        menu.missionOffButton = missionsOff;
        var offText = UiKit.Label(missionsOff.GetComponent<UiRect>()!, "LevelText", "", 40f);
        offText.Rect.Place(UiAnchor.Bottom, new Vector2(0f, -56f), new Vector2(240f, 50f));
        menu.missionOffText = offText;

        // the win-a-car offer slides in from the right edge
        var winCar = UiKit.Button(rect, "WatchAdToWinCar", BraskKit.getLocalizedString("win_a_car"), UiKit.Orange, UiKit.GoldDark, new Vector2(300f, 150f), Vector2.Zero, () => ui.OpenLuckyWheelRewardedAdMainMenu(), UiIconKind.Car, 40f);
        // Anchored by its right edge, 100 past the canvas's right side, so 200 of its 300 units
        // are in sight where it is placed.
        winCar.Rect.Place(UiAnchor.Right, new Vector2(100f, -250f), new Vector2(300f, 150f));
        menu.WatchAdToWinCarButton = winCar.Rect;
        // the menu's wheel offer: shown by the root when a break can be watched for it
        ui.luckyWheelButton = winCar.GameObject;

        // the version line, which also hides the version panel
        var version = UiKit.Label(rect, "Version", "v" + VersionInfo.Current.buildCount, 34f, new Color(1f, 1f, 1f, 0.6f), UiTextAlign.LowerLeft, 2f);
        version.Rect.Place(UiAnchor.BottomLeft, new Vector2(24f, 14f), new Vector2(300f, 44f));
        // The label itself has to catch the press, or the button added to it would get none.
        version.RaycastTarget = true;
        menu.versionButton = version.GameObject.AddComponent<UiButton>();
        menu.versionButton.PressScale = 1f;
        // the secret menu is for whoever knows to tap it: the keyboard and the gamepad pass it by
        menu.versionButton.Focusable = false;

        // Built last, so the notice lies over everything else in the menu.
        BuildSaveNotice(rect, menu);
    }

    /// <summary>
    /// Makes one round button of the menu's lower row, with its caption below unless the key is
    /// empty. The x is measured from the row's middle. Captions are 240 wide and the callers place
    /// the buttons 240 apart, so neighbouring captions just meet; a closer spacing would make them
    /// overlap.
    /// </summary>
    private static GameObject MenuButton(UiRect row, string name, string key, UiIconKind icon, float x, Action onClick)
    {
        var b = UiKit.RoundButton(row, name, icon, UiKit.Blue, UiKit.BlueDark, 170f, UiAnchor.Center, new Vector2(x, 10f), onClick);
        if (key.Length > 0)
        {
            var label = UiKit.Label(b.Rect, "Label", BraskKit.getLocalizedString(key), 40f);
            label.Rect.Place(UiAnchor.Bottom, new Vector2(0f, -56f), new Vector2(240f, 50f));
        }
        return b.GameObject;
    }

    /// <summary>
    /// Builds the plate with the city, the level and the two goals, and returns the component that
    /// fills in the texts. The holder needs fixed anchors, since its SizeDelta is taken as the
    /// plate's size; on a stretched holder that would only be a difference from its parent.
    /// </summary>
    private static LevelPlate BuildLevelPlate(UiRect holder)
    {
        var plateRect = UiRect.Create("LevelPlate", holder).Place(UiAnchor.Center, Vector2.Zero, holder.SizeDelta);
        var shadow = UiKit.Image(plateRect, "Shadow", UiKit.Shadow, 56f);
        // Negative insets let the shadow show 8 beyond each side and 26 below, while the top is
        // pulled in by 12, so the plate seems to float.
        shadow.Rect.Stretch(-8f, -26f, -8f, 12f);
        var rim = UiKit.Image(plateRect, "Rim", UiKit.Cream, 56f);
        rim.Rect.Stretch();
        var bg = UiKit.Image(plateRect, "Background", UiKit.PanelTop, 48f);
        // The inset of 10 on every side is what shows the cream image behind as a rim.
        bg.Rect.Stretch(10f, 10f, 10f, 10f);
        var ribbon = UiKit.Image(plateRect, "Ribbon", new Color(0f, 0f, 0.05f, 0.25f), 30f);
        ribbon.Rect.Place(UiAnchor.Top, new Vector2(0f, -30f), new Vector2(600f, 84f));
        var plate = plateRect.GameObject.AddComponent<LevelPlate>();
        plate.backgroundImage = bg;
        plate.cityText = UiKit.Label(ribbon.Rect, "City", "", 56f);
        plate.cityText.Rect.Stretch(20f, 4f, 20f, 4f);
        plate.levelText = UiKit.Label(plateRect, "Level", "", 132f);
        plate.levelText.Rect.Place(UiAnchor.Center, new Vector2(0f, 20f), new Vector2(760f, 150f));
        var strip = UiKit.Image(plateRect, "GoalStrip", new Color(0f, 0f, 0.05f, 0.3f), 36f);
        strip.Rect.Place(UiAnchor.Bottom, new Vector2(0f, 34f), new Vector2(740f, 96f));
        plate.scoreGoalText = UiKit.Label(strip.Rect, "ScoreGoal", "", LevelPlate.GoalTextMaxSize);
        // Two goal texts of 340 with margins of 20 share the 740-wide strip: the left one ends at
        // 360, the right one begins at 380. Longer texts need a smaller size, not a wider box.
        plate.scoreGoalText.Rect.Place(UiAnchor.BottomLeft, new Vector2(20f, 0f), new Vector2(340f, LevelPlate.GoalLineHeight));
        plate.carGoalText = UiKit.Label(strip.Rect, "CarGoal", "", LevelPlate.GoalTextMaxSize);
        plate.carGoalText.Rect.Place(UiAnchor.BottomRight, new Vector2(-20f, 0f), new Vector2(340f, LevelPlate.GoalLineHeight));
        plate.texts = [plate.cityText, plate.levelText, plate.scoreGoalText, plate.carGoalText];
        plate.outlines = [plate.cityText, plate.levelText, plate.scoreGoalText, plate.carGoalText];
        var anim = plateRect.GameObject.AddComponent<Animator>();
        // Scales the plate inside its holder, so the bounce leaves the holder's own scale and
        // position alone.
        anim.Bind("Refresh", _ =>
        {
            plateRect.Scale = new Vector2(1.12f);
            plateRect.TweenScale(1f, 0.5f).SetEase(Ease.OutElastic, 0.75f, 1f).SetUpdate(true);
        });
        plate.anim = anim;
        return plate;
    }

    /// <summary>
    /// Builds the hidden card that tells the player about a save problem; MainMenu gets the object
    /// to show and the label to fill. The OK button only hides the card again.
    /// </summary>
    private static void BuildSaveNotice(UiRect menu, MainMenu screen)
    {
        var notice = UiKit.Card(menu, "SaveNotice", new Vector2(900f, 560f), new Vector2(0f, -200f));
        var text = UiKit.Label(notice, "Text", "", 50f);
        // The bottom inset of 190 clears the OK button, which reaches up to 186 (46 plus its
        // height of 140).
        text.Rect.Stretch(60f, 190f, 60f, 60f);
        text.BestFit = true;
        var ok = UiKit.Button(notice, "Ok", BraskKit.getLocalizedString("ok"), UiKit.Green, UiKit.GreenDark, new Vector2(360f, 140f), Vector2.Zero, () => notice.GameObject.SetActive(false), null, 64f);
        ok.Rect.Place(UiAnchor.Bottom, new Vector2(0f, 46f), new Vector2(360f, 140f));
        screen.saveNotice = notice.GameObject;
        screen.saveNoticeText = text;
        notice.GameObject.SetActive(false);
    }

    private static void BuildTutorialPopup(UiRect popups, GameUI ui)
    {
        var screen = Screen<MenuScreen>(popups, GameUI.TutorialPopupScreen.Name, out var group);
        var r = screen.GameObject.GetComponent<UiRect>()!;
        var card = UiKit.Card(r, "Card", new Vector2(900f, 1120f), new Vector2(0f, 40f));
        UiKit.ScreenAnimations(screen, group, card);
        var title = UiKit.Label(card, "Title", BraskKit.getLocalizedString("tutorial_popup_title"), 92f, UiKit.Gold);
        title.Rect.Place(UiAnchor.Top, new Vector2(0f, -50f), new Vector2(820f, 120f));

        // a little street: the car drifts into the gap at the kerb
        var street = UiKit.Image(card, "Street", new Color(0.3f, 0.32f, 0.38f), 30f);
        street.Rect.Place(UiAnchor.Top, new Vector2(0f, -190f), new Vector2(740f, 430f));
        var kerb = UiKit.Image(street.Rect, "Kerb", new Color(0.78f, 0.76f, 0.72f), 0f);
        // Stretched by anchors over the left 16% of the street, about 118 of 740 units; the zero
        // SizeDelta makes it fill exactly that strip. The parked cars at x -190 have their left
        // side at -230 and so stand about 21 clear of the kerb.
        kerb.Rect.SetAnchors(new Vector2(0f, 0f), new Vector2(0.16f, 1f));
        kerb.Rect.SizeDelta = Vector2.Zero;
        // seen from above: the street runs up the picture, the gap waits between two parked cars, a little
        // longer than a car, so that the red car lands in it and touches neither
        TopCar(street.Rect, "Parked1", UiKit.Grey, new Vector2(-190f, TutorialGap / 2f + TopCarSize.Y / 2f));
        // Half the gap plus half a car puts the centres at 78 + 65 = 143 above and below the
        // middle. The red car, 130 long, then stops at 0 with 13 free at each end, and the parked
        // cars end at 208, just inside the street's half height of 215.
        TopCar(street.Rect, "Parked2", UiKit.Grey, new Vector2(-190f, -TutorialGap / 2f - TopCarSize.Y / 2f));
        UiKit.Icon(street.Rect, "Arrow", UiIconKind.ArrowLeft, UiKit.Gold, new Vector2(110f), new Vector2(-30f, 10f));
        var car = TopCar(street.Rect, "Car", UiKit.Red, new Vector2(150f, -150f));
        // One round takes 2 s: 1.1 s of drifting in, 0.6 s parked, the jump back, and 0.3 s of
        // waiting before the next. The point of the jump has to be the one the car was created at,
        // or the first round would start elsewhere than the later ones.
        var drift = Tween.Sequence().SetTarget(car.Transform).SetUpdate(true);
        drift.Append(car.TweenAnchorPos(new Vector2(-190f, 0f), 1.1f).SetEase(Ease.InOutSine));
        drift.AppendInterval(0.6f);
        drift.AppendCallback(() => car.AnchoredPosition = new Vector2(150f, -150f));
        drift.AppendInterval(0.3f);
        drift.SetLoops(-1);

        var hold = UiKit.Label(card, "Hold", BraskKit.getLocalizedString("tutorial_popup_hold"), 58f);
        hold.Rect.Place(UiAnchor.Top, new Vector2(0f, -640f), new Vector2(800f, 90f));
        var release = UiKit.Label(card, "Release", BraskKit.getLocalizedString("tutorial_popup_release"), 58f);
        release.Rect.Place(UiAnchor.Top, new Vector2(0f, -740f), new Vector2(800f, 90f));
        var button = UiKit.Button(card, "GotIt", BraskKit.getLocalizedString("tutorial_popup_ok"), UiKit.Green, UiKit.GreenDark, new Vector2(520f, 170f), Vector2.Zero, () => ui.TutorialUnderstoodButton(), UiIconKind.Check, 80f);
        button.Rect.Place(UiAnchor.Bottom, new Vector2(0f, 60f), new Vector2(520f, 170f));
        button.GameObject.AddComponent<KeyShortcut>();
        ui.tutorialTapToContinueButton = button.GameObject;
    }

    /// <summary>The size of the little cars of the "How to play" picture.</summary>
    public static readonly Vector2 TopCarSize = new(80f, 130f);

    /// <summary>The gap between the picture's parked cars.</summary>
    public const float TutorialGap = 156f;

    /// <summary>A little car seen from above: body, windscreen and rear window.</summary>
    private static UiRect TopCar(UiRect parent, string name, Color color, Vector2 position)
    {
        // The windscreen is at the top, so the car faces up the picture. The windows are children
        // of the body, so moving the returned rectangle moves the whole car; the position counts
        // from the parent's centre.
        var body = UiKit.Image(parent, name, color, 26f);
        body.Rect.Place(UiAnchor.Center, position, TopCarSize);
        var front = UiKit.Image(body.Rect, "Windscreen", new Color(0.12f, 0.16f, 0.26f, 0.85f), 10f);
        front.Rect.Place(UiAnchor.Top, new Vector2(0f, -26f), new Vector2(60f, 28f));
        var back = UiKit.Image(body.Rect, "RearWindow", new Color(0.12f, 0.16f, 0.26f, 0.85f), 10f);
        back.Rect.Place(UiAnchor.Bottom, new Vector2(0f, 18f), new Vector2(54f, 20f));
        return body.Rect;
    }

    /// <summary>
    /// Builds the short waiting panel that GameUI.ShowBlocker opens, fills with a message and
    /// closes again after a while.
    /// </summary>
    private static void BuildBlocker(UiRect popups, GameUI ui)
    {
        var screen = Screen<MenuScreen>(popups, GameUI.BlockerScreen.Name, out var group);
        // the blocker opens over whatever is shown and leaves the way back alone
        screen.closePreviousMenu = false;
        screen.autoOrder = false;
        var r = screen.GameObject.GetComponent<UiRect>()!;
        // Covers the whole screen as a raycast target, so what lies behind takes no presses while
        // the panel is open.
        var shield = UiKit.Image(r, "Shield", new Color(0f, 0f, 0.05f, 0.4f), raycast: true);
        shield.Rect.Stretch();
        var card = UiKit.Card(r, "Card", new Vector2(820f, 360f), Vector2.Zero);
        UiKit.ScreenAnimations(screen, group, card);
        var spinner = UiKit.Image(card, "Spinner", UiKit.Gold);
        spinner.Shape = UiShape.Ring;
        spinner.Thickness = 16f;
        spinner.FillMethod = UiFillMethod.Radial360;
        // A ring filled to 0.7 has a gap, and only the gap makes the turning visible.
        spinner.FillAmount = 0.7f;
        spinner.Rect.Place(UiAnchor.Center, new Vector2(-300f, 0f), new Vector2(140f));
        // One turn a second. Each loop adds to the angle of the last, and the linear ease keeps
        // the speed even, so no stop shows where two turns meet.
        spinner.Rect.TweenRotation(-360f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental).SetUpdate(true);
        var text = UiKit.Label(card, "Text", "", 52f);
        // The left inset of 250 leaves room for the spinner, which covers 40 to 180 of the card's
        // width.
        text.Rect.Stretch(250f, 40f, 50f, 40f);
        ui.integrationBlockerText = text;
    }

    /// <summary>
    /// Builds the money display in the top-right corner and hands its object, animator and text to
    /// GameUI, whose ShowCurrency, HideCurrency and RefreshCurrency work on them.
    /// </summary>
    private static void BuildCurrency(UiRect root, GameUI ui)
    {
        var holder = UiKit.Image(root, "Currency", new Color(0.05f, 0.07f, 0.16f, 0.7f), 50f);
        holder.Rect.Place(UiAnchor.TopRight, new Vector2(-36f, -76f), new Vector2(400f, 118f));
        UiKit.Icon(holder.Rect, "Coin", UiIconKind.Coin, UiKit.Gold, new Vector2(96f), new Vector2(-140f, 0f));
        var text = UiKit.Label(holder.Rect, "Amount", "$0", 76f, UiKit.Gold, UiTextAlign.MiddleRight);
        text.Rect.Stretch(110f, 4f, 28f, 4f);
        var anim = holder.GameObject.AddComponent<Animator>();
        // The name must match the trigger that GameUI.RefreshCurrency sets when it is asked for
        // the animation.
        anim.Bind("Refresh", _ =>
        {
            holder.Rect.Scale = new Vector2(1.12f);
            holder.Rect.TweenScale(1f, 0.25f).SetEase(Ease.OutQuad).SetUpdate(true);
        });
        ui.currencyHolder = holder.GameObject;
        ui.currencyAnimator = anim;
        ui.currencyText = text;
        // Hidden until GameUI.ShowCurrency; during a run this corner belongs to the pause button.
        holder.GameObject.SetActive(false);
    }
}

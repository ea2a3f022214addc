using System.Collections;
using System.Globalization;
using System.Numerics;
using Kerbside.Engine;
using Kerbside.Engine.Animation;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.Sequences;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;
using Kerbside.Game.Dev;
using Kerbside.Game.Services;
using Kerbside.Game.Sound;
using Kerbside.Game.Street;
using Kerbside.Game.Widgets;

namespace Kerbside.Game.Ui;

/// <summary>Where a full-screen fade goes: to a black screen, or back to the game.</summary>
public enum FadeGoal
{
    Black = 0,
    Game = 1,
}

/// <summary>
/// The interface root, registered as <see cref="The.gameUI"/>: it finds the screens when the scene starts and
/// offers every screen the shell: the full-screen fade, the dark backdrop behind pop-ups, the short blocker
/// panel, the money display, the click sound and the rarity art. Its other halves hold the in-game display
/// (GameUI.InGame.cs) and the first-screen choice and button handlers (GameUI.Screens.cs).
/// The layout behind every field is built by <see cref="GameUiLayout"/>.
/// </summary>
public sealed partial class GameUI : Component
{
    /// <summary>The game-services sign-in was done in this launch.</summary>
    public static bool gameCenterAuthenticated { get => HeldGameUI.gameCenterAuthenticated; set => HeldGameUI.gameCenterAuthenticated = value; }

    /// <summary>The game-over screen opened; read once after the next scene load (the money is then shown at once).</summary>
    public static bool WAS_GAME_OVER { get => HeldGameUI.WAS_GAME_OVER; set => HeldGameUI.WAS_GAME_OVER = value; }

    // Addresses of the social pages: the network's own app first, its web page if the app does not take over.
    public static string facebookAppLink { get => HeldGameUI.facebookAppLink; set => HeldGameUI.facebookAppLink = value; }
    public static string facebookWebLink { get => HeldGameUI.facebookWebLink; set => HeldGameUI.facebookWebLink = value; }
    public static string instagramAppLink { get => HeldGameUI.instagramAppLink; set => HeldGameUI.instagramAppLink = value; }
    public static string instagramWebLink { get => HeldGameUI.instagramWebLink; set => HeldGameUI.instagramWebLink = value; }
    public static string twitterAppLink { get => HeldGameUI.twitterAppLink; set => HeldGameUI.twitterAppLink = value; }
    public static string twitterWebLink { get => HeldGameUI.twitterWebLink; set => HeldGameUI.twitterWebLink = value; }

    /// <summary>The root canvas rectangle (world points are placed on it).</summary>
    public UiRect canvasRect = null!;

    public UiImage fadeImage = null!;

    /// <summary>The fade's colour; only red, green and blue are used.</summary>
    public Color fadeColor = new(0.04f, 0.05f, 0.1f);

    public SequenceHandle? fadeCoroutine;

    /// <summary>The dark backdrop behind pop-up screens.</summary>
    public CanvasGroup darkBG = null!;

    public bool darkBGOn;

    public SequenceHandle? bgCoroutine;

    public UiText? integrationBlockerText;

    public SequenceHandle? blockerCoroutine;

    public bool clikedSocialButton;

    public bool launchedApp;

    public SequenceHandle? socialCoroutine;

    /// <summary>The strip that tells the player while progress cannot be saved.</summary>
    public SaveProblemNotice? saveProblemNotice;

    public GameObject? currencyHolder;

    public Animator? currencyAnimator;

    public UiText? currencyText;

    /// <summary>The ease of every time-scale change and fade-in of the interface (0 to 1 over 0 to 1).</summary>
    public AnimationCurve speedCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    /// <summary>A click of this interface's own in place of the resource registry's.</summary>
    public AudioClip? click;

    /// <summary>The short blocker panel over everything (<see cref="ShowBlocker"/>).</summary>
    public static readonly ScreenDeclaration BlockerScreen = new("IntegrationLoading")
    {
        Showcases =
        [
            // shown again before it closes itself, so that it stands still for the picture
            new("blocker", null, s =>
            {
                if (s.Frames % 90 == ScreenShowcase.StartFrame)
                {
                    s.Ui.ShowBlocker(BraskKit.getLocalizedString("contacting_social"));
                }
            }),
        ],
    };

    // The screens, looked up by their declared names when the root is created; a field stays empty while its
    // screen is not in the game.
    public MainMenu? mainMenu;
    public MenuScreen? inGame;
    public MenuScreen? gameOver;
    public MenuScreen? luckyWheel;
    public MenuScreen? garage;
    public MenuScreen? optionsMenu;
    public MenuScreen? integrationLoading;
    public MenuScreen? reviveScreen;
    public MenuScreen? exitFromGame;
    public MenuScreen? cardsCollectController;
    public MenuScreen? storeController;
    public MenuScreen? rateUs;
    public MenuScreen? missionScreen;
    public MenuScreen? tutorialPopup;
    public PauseMenu? pauseMenu;

    private App? _app;

    // The run is over and earned enough to see its result: the game-over screen counts it up.
    private void ShowGameOverResult() => (gameOver as GameOver)?.DoGameOver();

    protected override void Awake()
    {
        // only the first root of a scene registers; a second one stays inert
        if (The.gameUI is { IsDestroyed: false } other && other != this)
        {
            Log.Warning($"a second interface root '{Name}' was made; it is ignored");
            Enabled = false;
            return;
        }
        The.gameUI = this;
        darkBG.Alpha = 0f;
        darkBG.BlocksRaycasts = false;
        MenuScreen.SetupMenuScreens(GameObject);
        mainMenu = MenuScreen.GetByName(MainMenu.Declaration.Name) as MainMenu;
        inGame = MenuScreen.GetByName(InGameScreen.Name);
        gameOver = MenuScreen.GetByName(GameOver.Declaration.Name);
        luckyWheel = MenuScreen.GetByName(Collection.LuckyWheel.Declaration.Name);
        garage = MenuScreen.GetByName(Collection.GarageNew.Declaration.Name);
        optionsMenu = MenuScreen.GetByName(OptionsMenu.Declaration.Name);
        integrationLoading = MenuScreen.GetByName(BlockerScreen.Name);
        reviveScreen = MenuScreen.GetByName(Revive.Declaration.Name);
        exitFromGame = MenuScreen.GetByName(ExitFromGameController.Declaration.Name);
        cardsCollectController = MenuScreen.GetByName(Collection.CardsCollectController.Declaration.Name);
        storeController = MenuScreen.GetByName(Rewards.StoreController.Declaration.Name);
        rateUs = MenuScreen.GetByName(RateUs.Declaration.Name);
        missionScreen = MenuScreen.GetByName(Missions.MissionScreen.Declaration.Name);
        tutorialPopup = MenuScreen.GetByName(TutorialPopupScreen.Name);
        pauseMenu = MenuScreen.GetByName(PauseMenu.Declaration.Name) as PauseMenu;
        // every scene load brings the missions up to date: today's set, or a new day's
        Missions.MissionBook.CheckNewMissions();
        (missionScreen as Missions.MissionScreen)?.GenerateMissions();
        tapToContinueScreen?.SetActive(false);
        tutorial?.GameObject.SetActive(false);
        Rewards.ABTimerParser.Load();
        The.dailyRewardTimeController?.reInitializeTime();
        PlaceProgressStars();
        ShowParkingsCounter(ParkingsCounterShownAtStart);
        _app = App;
        _app.ApplicationPause += OnApplicationPause;
        _app.Input.DeviceChanged += OnDeviceChanged;
        _app.Input.Map.Changed += OnPromptsChanged;
        GameLanguage.Changed += OnPromptsChanged;
        GameLogic.GameOverShown += ShowGameOverResult;
        // during a run the arrow keys and the stick drift: they walk the buttons only on the other screens
        UiSystem.Of(Scene).FocusAllowed = () => !ReferenceEquals(MenuScreen.currentMenu, inGame) || inGame is null;
    }

    protected override void OnDestroy()
    {
        GameLogic.GameOverShown -= ShowGameOverResult;
        if (_app is not null)
        {
            _app.ApplicationPause -= OnApplicationPause;
            _app.Input.DeviceChanged -= OnDeviceChanged;
            _app.Input.Map.Changed -= OnPromptsChanged;
        }
        GameLanguage.Changed -= OnPromptsChanged;
        if (The.gameUI == this)
        {
            The.gameUI = null;
        }
    }

    /// <summary>Covers the screen (<see cref="FadeGoal.Black"/>) or uncovers it (<see cref="FadeGoal.Game"/>) over real seconds.</summary>
    public void Fade(FadeGoal fadeGoal, float duration, bool force = false)
    {
        fadeCoroutine?.Stop();
        var (start, goal) = fadeGoal switch
        {
            FadeGoal.Black => (0f, 1f),
            FadeGoal.Game => (1f, 0f),
            _ => (fadeImage.Alpha, 0f),
        };
        if (force)
        {
            fadeImage.Alpha = start;
        }
        fadeCoroutine = StartSequence(FadeSequence(goal, duration));
    }

    private IEnumerator FadeSequence(float goal, float duration)
    {
        fadeImage.GameObject.SetActive(true);
        var from = fadeImage.Alpha;
        var t = 0f;
        while (t < 1f)
        {
            // a fade of no length is over at once
            t = duration > 0f ? t + Time.UnscaledDeltaTime / duration : 1f;
            fadeImage.Color = fadeColor with { A = from + (goal - from) * MathF.Min(t, 1f) };
            if (t >= 1f)
            {
                break;
            }
            yield return null;
        }
        if (goal <= 0f)
        {
            fadeImage.GameObject.SetActive(false);
        }
        fadeCoroutine = null;
    }

    /// <summary>The screen is covered by a fade now (start buttons wait for it).</summary>
    /// <summary>
    /// The main menu is on screen and takes the player's input: the game scene is up, the menu open and
    /// touchable, and no fade lies over it.
    /// </summary>
    public static bool MainMenuTakesInput =>
        The.gameUI is { } ui && ui.mainMenu is { AcceptsInput: true } && GameLogic.GAME_STATE == GameState.MainMenu
        && !ui.fadeImage.GameObject.ActiveInHierarchy;

    public bool IsFadedOut => fadeImage.GameObject.ActiveSelf && fadeImage.Alpha > 0.5f;

    /// <summary>Darkens what lies behind a pop-up screen; it also keeps presses from reaching it.</summary>
    public void ShowBG(bool instant = false)
    {
        if (darkBGOn)
        {
            return;
        }
        bgCoroutine?.Stop();
        darkBG.BlocksRaycasts = true;
        darkBGOn = true;
        if (instant)
        {
            darkBG.Alpha = 1f;
            bgCoroutine = null;
            return;
        }
        bgCoroutine = StartSequence(BackdropSequence(1f));
    }

    public void HideBG(bool instant = false)
    {
        if (!darkBGOn)
        {
            return;
        }
        bgCoroutine?.Stop();
        darkBG.BlocksRaycasts = false;
        darkBGOn = false;
        if (instant)
        {
            darkBG.Alpha = 0f;
            bgCoroutine = null;
            return;
        }
        bgCoroutine = StartSequence(BackdropSequence(0f));
    }

    // About 0.2 s of real time, from wherever the backdrop stands.
    private IEnumerator BackdropSequence(float target)
    {
        var from = darkBG.Alpha;
        var t = 0f;
        while (true)
        {
            t += 5f * Time.UnscaledDeltaTime;
            darkBG.Alpha = from + (target - from) * MathF.Min(t, 1f);
            if (t >= 1f)
            {
                bgCoroutine = null;
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>Shows the blocker panel with a short message; it closes itself after 2 s of real time.</summary>
    public void ShowBlocker(string text)
    {
        if (integrationLoading is null)
        {
            return;
        }
        integrationLoading.Open(true, false);
        if (integrationBlockerText is not null)
        {
            integrationBlockerText.Text = text;
        }
        blockerCoroutine?.Stop();
        blockerCoroutine = StartSequence(CloseBlockerLater());
    }

    private IEnumerator CloseBlockerLater()
    {
        yield return Wait.RealSeconds(2f);
        if (integrationLoading is { open: true } blocker)
        {
            blocker.Close(true);
        }
        blockerCoroutine = null;
    }

    public void FacebookButton() => UseSocial(facebookWebLink, facebookAppLink);

    public void InstagramButton() => UseSocial(instagramWebLink, instagramAppLink);

    public void TwitterButton() => UseSocial(twitterWebLink, twitterAppLink);

    /// <summary>Opens the network's app; its web page opens only when the app did not take over within 0.5 s.</summary>
    public void UseSocial(string webLink, string appLink)
    {
        App.Platform.OpenUrl(appLink);
        clikedSocialButton = true;
        ShowBlocker(BraskKit.getLocalizedString("contacting_social"));
        socialCoroutine?.Stop();
        socialCoroutine = StartSequence(SocialCheck(webLink));
        StartSequence(ForgetLaunchedApp());
    }

    private IEnumerator SocialCheck(string webLink)
    {
        yield return Wait.Seconds(0.5f);
        if (!launchedApp)
        {
            App.Platform.OpenUrl(webLink);
        }
        launchedApp = false;
        socialCoroutine = null;
    }

    private IEnumerator ForgetLaunchedApp()
    {
        yield return Wait.RealSeconds(1f);
        launchedApp = false;
    }

    private void OnApplicationPause(bool paused)
    {
        // a run left for another window waits under the pause menu
        if (paused)
        {
            The.gameLogic?.RequestPause(true);
        }
        if (integrationLoading is { open: true } blocker)
        {
            blocker.Close(true);
        }
        if (clikedSocialButton)
        {
            launchedApp = true;
            clikedSocialButton = false;
        }
    }

    /// <summary>Shows the money display with the player's money.</summary>
    public void ShowCurrency()
    {
        currencyHolder?.SetActive(true);
        RefreshCurrency(-1, false);
    }

    public void HideCurrency() => currencyHolder?.SetActive(false);

    /// <summary>The money display shows <paramref name="overrideValue"/>, or the player's money when it is negative.</summary>
    public void RefreshCurrency(float overrideValue = -1f, bool useAnimation = false)
    {
        var value = overrideValue < 0f ? Var.GetEarnedMoney() : overrideValue;
        if (currencyText is not null)
        {
            currencyText.Text = MoneyText(value);
        }
        if (useAnimation)
        {
            currencyAnimator?.SetTrigger("Refresh");
        }
    }

    /// <summary>The money display's text: "$" and the amount with its magnitude suffix, rounded down, one decimal at most: "$1.5K".</summary>
    public static string MoneyText(float value) =>
        "$" + Korvel.Math.Math.GetNumberWithSuffix(value, 1, false, -1, false, Korvel.Math.RoundingType.Down);

    /// <summary>
    /// A run's money in full, "$" and the whole dollars: "$1020". The run's texts (the earnings, the goals,
    /// the best) use it, so that 1,020 of a 1,050 goal never reads as the goal reached.
    /// </summary>
    public static string WholeMoneyText(float value) => "$" + WholeDollars(value);

    /// <summary>
    /// The whole dollars of an amount: the money earned rounded down, a goal (<paramref name="goal"/>) rounded
    /// up, since whole-dollar earnings reach a goal of 945.5 only at 946.
    /// </summary>
    public static string WholeDollars(float value, bool goal = false)
    {
        var whole = goal ? MathF.Ceiling(value) : MathF.Floor(value);
        return float.IsFinite(whole) && whole > 0f ? ((long)whole).ToString(CultureInfo.InvariantCulture) : "0";
    }

    /// <summary>The click of a button: the resource registry's click, or <see cref="click"/> when one is set here.</summary>
    public void ClickFeedback()
    {
        if (click is not null)
        {
            Audio.PlayClip(click, 1f);
        }
        else if (The.resources is { IsDestroyed: false } resources)
        {
            Audio.PlayClip(resources.sounds.click, 1f);
        }
    }

    /// <summary>The art of a car button of the rarity (the selected look when <paramref name="selected"/>).</summary>
    public static UiSprite GetCarRaritySprite(CarRarity rarity, bool selected) => rarity switch
    {
        CarRarity.Rare => selected ? UiSprite.ButtonRareSelected : UiSprite.ButtonRare,
        CarRarity.Epic => selected ? UiSprite.ButtonEpicSelected : UiSprite.ButtonEpic,
        CarRarity.Legendary => selected ? UiSprite.ButtonLegendarySelected : UiSprite.ButtonLegendary,
        _ => selected ? UiSprite.ButtonCommonSelected : UiSprite.ButtonCommon,
    };

    /// <summary>The art of a big car card of the rarity.</summary>
    public static UiSprite GetCarBigCardSprite(CarRarity rarity) => rarity switch
    {
        CarRarity.Rare => UiSprite.CardBigRare,
        CarRarity.Epic => UiSprite.CardBigEpic,
        CarRarity.Legendary => UiSprite.CardBigLegendary,
        _ => UiSprite.CardBigCommon,
    };

    /// <summary>The colour text of a card's bonus line for the rarity; the same for small and big cards.</summary>
    public static string getBonusColorByRarity(CarRarity rarity, bool is_small_card = false)
    {
        var colors = The.resources is { IsDestroyed: false } r ? r.colors : DefaultColors;
        return rarity switch
        {
            CarRarity.Rare => colors.rareBigCardBottomColor,
            CarRarity.Epic => colors.epicBigCardBottomColor,
            CarRarity.Legendary => colors.legendaryBigCardBottomColor,
            _ => colors.commonBigCardBottomColor,
        };
    }

    private static readonly ResourceManager.Colors DefaultColors = new();

    private static GameUIState HeldGameUI => GameSession.Get<GameUIState>();

    /// <summary>What GameUI keeps for the current game session; each session starts it afresh.</summary>
    private sealed class GameUIState
    {
        internal bool gameCenterAuthenticated;
        internal bool WAS_GAME_OVER;
        internal string facebookAppLink = "fb://page/kerbsidegame";
        internal string facebookWebLink = "https://www.facebook.com/kerbsidegame";
        internal string instagramAppLink = "instagram://user?username=kerbsidegame";
        internal string instagramWebLink = "https://www.instagram.com/kerbsidegame";
        internal string twitterAppLink = "twitter://user?screen_name=kerbsidegame";
        internal string twitterWebLink = "https://twitter.com/kerbsidegame";
    }
}

/// <summary>
/// A piece of the interface's art, drawn by code: a name, the two colours of its vertical shading and its rim.
/// <see cref="ApplyTo"/> paints an image with it: a rounded card, the frame of a car cell or a big card.
/// </summary>
public readonly record struct UiSprite(string Name, Color Top, Color Bottom, Color Edge, float EdgeWidth = 10f)
{
    public static readonly UiSprite ButtonLocked = new("buttonLocked", new Color(0.36f, 0.39f, 0.47f), new Color(0.2f, 0.22f, 0.3f), new Color(0.14f, 0.15f, 0.21f));
    public static readonly UiSprite ButtonCommon = Of("buttonCommon", CarRarity.Common, 0f);
    public static readonly UiSprite ButtonCommonSelected = Of("buttonCommonSelected", CarRarity.Common, 0.3f);
    public static readonly UiSprite ButtonRare = Of("buttonRare", CarRarity.Rare, 0f);
    public static readonly UiSprite ButtonRareSelected = Of("buttonRareSelected", CarRarity.Rare, 0.3f);
    public static readonly UiSprite ButtonEpic = Of("buttonEpic", CarRarity.Epic, 0f);
    public static readonly UiSprite ButtonEpicSelected = Of("buttonEpicSelected", CarRarity.Epic, 0.3f);
    public static readonly UiSprite ButtonLegendary = Of("buttonLegendary", CarRarity.Legendary, 0f);
    public static readonly UiSprite ButtonLegendarySelected = Of("buttonLegendarySelected", CarRarity.Legendary, 0.3f);
    public static readonly UiSprite CardBigCommon = Of("cardBigCommon", CarRarity.Common, 0.12f);
    public static readonly UiSprite CardBigRare = Of("cardBigRare", CarRarity.Rare, 0.12f);
    public static readonly UiSprite CardBigEpic = Of("cardBigEpic", CarRarity.Epic, 0.12f);
    public static readonly UiSprite CardBigLegendary = Of("cardBigLegendary", CarRarity.Legendary, 0.12f);

    public void ApplyTo(UiImage image)
    {
        image.Shape = UiShape.Card;
        image.Color = Top;
        image.BottomColor = Bottom;
        image.BorderColor = Edge;
        image.Thickness = EdgeWidth;
    }

    // A selected button is lighter, with a white rim twice as wide; every piece darkens towards its bottom.
    private static UiSprite Of(string name, CarRarity rarity, float light)
    {
        var c = UiKit.RarityColor(rarity);
        var top = Color.Lerp(c, Color.White, light);
        var selected = light >= 0.3f;
        var edge = selected ? Color.White : Color.Lerp(c, UiKit.Ink, 0.6f);
        return new UiSprite(name, top, Color.Lerp(c, UiKit.Ink, 0.35f), edge, selected ? 20f : 10f);
    }
}

/// <summary>An icon of the interface's art: a name, the code-drawn shape and its colour. <see cref="ApplyTo"/> sets an icon to it.</summary>
public readonly record struct UiIconSprite(string Name, UiIconKind Icon, Color Color)
{
    public static readonly UiIconSprite UpgradeIcon = new("upgradeIcon", UiIconKind.Upgrade, new Color(0.36f, 0.85f, 0.27f));
    public static readonly UiIconSprite LockedIcon = new("lockedIcon", UiIconKind.Lock, Color.White);
    public static readonly UiIconSprite UnlockedIcon = new("unlockedIcon", UiIconKind.Unlocked, new Color(1f, 0.8f, 0.16f));

    /// <summary>The icon's shape; its colour too unless <paramref name="keepColor"/> (a caller that tints it, say half-transparent).</summary>
    public void ApplyTo(UiIcon icon, bool keepColor = false)
    {
        icon.Icon = Icon;
        if (!keepColor)
        {
            icon.Color = Color;
        }
    }
}

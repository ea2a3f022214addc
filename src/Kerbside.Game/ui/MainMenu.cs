using System.Globalization;
using System.Numerics;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.Tweening;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;
using Kerbside.Game.Dev;
using Kerbside.Game.Services;
using Kerbside.Game.Widgets;

namespace Kerbside.Game.Ui;

/// <summary>The main menu: the level plate of the coming level, the best earnings and the buttons around the play button.</summary>
public sealed class MainMenu : MenuScreen
{
    public static readonly ScreenDeclaration Declaration = new("MainMenu")
    {
        // back in the main menu asks whether to leave the game
        Back = new BackRule(BackRule.MainMenuOrder, ui =>
        {
            if (!BackRule.IsOpen(ui.mainMenu) || currentMenu is not { AcceptsInput: true } || ui.exitFromGame is not { } exit)
            {
                return null;
            }
            exit.Open(true, true);
            return BackKeyAction.OpenedExitConfirmation;
        }),
        Showcases =
        [
            new("menu", _ => { }),
            new("focus", ShowcaseFocus),
            new("notice", ShowcaseSaveNotice),
        ],
    };

    /// <summary>The tween id of the win-a-car button's slide and wiggle.</summary>
    public const int WatchAdButtonTweenId = 1223;

    public UiRect? levelPlateHolder;
    public LevelPlate? levelPlate;
    public GameObject? missionOnButton;
    public GameObject? missionOffButton;
    public UiText? missionOffText;
    public UiRect? WatchAdToWinCarButton;

    /// <summary>The free gift, right from the main menu: on show while a gift is ready.</summary>
    public GameObject? dailyGiftButton;

    /// <summary>The upper and lower button bars.</summary>
    public UiRect? top;
    public UiRect? bottom;

    /// <summary>The version line; a run of taps on it opens the version panel.</summary>
    public UiButton? versionButton;

    /// <summary>The once-only notice about a save that could not be read.</summary>
    public GameObject? saveNotice;
    public UiText? saveNoticeText;

    /// <summary>Buttons that lead to a screen, shown only while that screen is in the game (no dead buttons).</summary>
    public readonly List<(GameObject Button, string Screen)> screenButtons = [];

    /// <summary>Missions open from this level on.</summary>
    public static bool MissionsAvailable => Var.currentLevel >= Var.MISSION_START_LEVEL;

    public override void Open(bool useAnimation = true, bool setPreviousMenu = true)
    {
        base.Open(useAnimation, setPreviousMenu);
        var ui = The.gameUI;
        foreach (var (button, screen) in screenButtons)
        {
            button.SetActive(MenuScreen.GetByName(screen) is not null);
        }
        if (missionOffText is not null)
        {
            missionOffText.Text = LevelPlate.Fill("level_n", Var.MISSION_START_LEVEL.ToString(CultureInfo.CurrentCulture));
        }
        var missions = MenuScreen.GetByName(Missions.MissionScreen.Declaration.Name) is not null;
        missionOnButton?.SetActive(missions && MissionsAvailable);
        missionOffButton?.SetActive(missions && !MissionsAvailable);
        if (levelPlate is not null && levelPlateHolder is not null)
        {
            var plate = levelPlate.GameObject.GetComponent<UiRect>()!;
            plate.Transform.SetParent(levelPlateHolder.Transform, keepWorld: false);
            plate.AnchoredPosition = Vector2.Zero;
            plate.Scale = Vector2.One;
        }
        SlideInWatchAdButton();
        // the deck may have changed in the garage: the run-wide abilities and the parkings follow it
        The.gameLogic?.SetUpAbilities();
        if (The.player is { } car && !car.GameObject.ActiveSelf)
        {
            // hidden by a screen that showed a car of its own: back, with its own model
            car.GameObject.SetActive(true);
            car.GenerateSkin(null);
        }
        ui?.HideBG(false);
        ui?.ShowCurrency();
        Refresh();
        ShowSaveNotice();
    }

    /// <summary>The plate, the parkings counter, the city's name and the best earnings.</summary>
    public override void Refresh()
    {
        var ui = The.gameUI;
        if (ui is not null)
        {
            ui.SetTutorialOverlay(1f);
            ui.RefreshParkingSpotsLeftText();
            ui.debugButton?.SetActive(DebugMenu.Available);
            if (ui.mainMenuLevel is not null)
            {
                ui.mainMenuLevel.Text = LevelPlace.Of(0).LocalizedName;
            }
            if (ui.bestScore is not null)
            {
                ui.bestScore.Text = LevelPlate.Fill("best_n", GameUI.WholeDollars(Var.bestScore));
            }
        }
        levelPlate?.Refresh(0, false);
    }

    /// <summary>Puts the bars off screen, ready for <see cref="animateOnStart"/>.</summary>
    public void prepareForAnimationStart()
    {
        if (top is null || bottom is null)
        {
            return;
        }
        top.KillTweens();
        bottom.KillTweens();
        top.AnchoredPosition = new Vector2(0f, 250f);
        bottom.AnchoredPosition = new Vector2(0f, -100f);
    }

    /// <summary>The bars drop and rise into place with a bounce.</summary>
    public override void animateOnStart()
    {
        top?.TweenAnchorPos(new Vector2(0f, -61f), 0.5f).SetEase(Ease.OutElastic, 2f, 2f).SetUpdate(true);
        bottom?.TweenAnchorPos(new Vector2(0f, 46f), 0.5f).SetEase(Ease.OutElastic, 2f, 2f).SetUpdate(true);
    }

    private void SlideInWatchAdButton()
    {
        var button = WatchAdToWinCarButton;
        if (button is null)
        {
            return;
        }
        Tween.Kill(WatchAdButtonTweenId);
        button.KillTweens();
        button.AnchoredPosition = button.AnchoredPosition with { X = 100f };
        var slide = Tween.Sequence().SetTarget(button.Transform);
        slide.AppendInterval(0.2f);
        slide.Append(button.TweenAnchorPosX(-55f, 0.7f).SetEase(Ease.OutElastic, 1.5f, 1.5f));
        slide.AppendCallback(() =>
        {
            if (button.IsDestroyed)
            {
                return;
            }
            var wiggle = Tween.Sequence().SetId(WatchAdButtonTweenId).SetTarget(button.Transform);
            wiggle.AppendInterval(1f);
            foreach (var x in (ReadOnlySpan<float>)[-60f, -55f, -60f, -55f])
            {
                wiggle.Append(button.TweenAnchorPosX(x, 0.15f).SetEase(Ease.InOutSine));
            }
            wiggle.AppendInterval(2f);
            wiggle.SetLoops(-1);
        });
    }

    private void ShowSaveNotice()
    {
        if (saveNotice is null)
        {
            return;
        }
        // told once: the message is taken from the save game and is gone after this
        var message = Var.TakeSaveRecoveryMessage();
        if (message is null)
        {
            return;
        }
        if (saveNoticeText is not null)
        {
            saveNoticeText.Text = message;
        }
        saveNotice.SetActive(true);
        var rect = saveNotice.GetComponent<UiRect>();
        if (rect is not null)
        {
            rect.Scale = Vector2.Zero;
            rect.TweenScale(1f, 0.4f).SetDelay(0.3f).SetEase(Ease.OutElastic, 0.75f, 1f).SetUpdate(true);
        }
    }

    // The menu as a keyboard or gamepad player sees it: the ring on the play button.
    private static void ShowcaseFocus(ScreenShowcase s)
    {
        if (s.Scene.FindModule<UiSystem>() is { } focus)
        {
            foreach (var b in focus.FocusableButtons())
            {
                if (b.IsDefault)
                {
                    focus.Focus(b);
                }
            }
        }
    }

    // The menu of a launch whose save could not be read: the notice over it.
    private static void ShowcaseSaveNotice(ScreenShowcase s)
    {
        Var.saveRecovery = SaveRecovery.StartedNewGame;
        Var.saveRecoveryMessage = BraskKit.getLocalizedString("save_new_game");
        s.Ui.mainMenu?.Close(false);
        currentMenu = null;
        s.Ui.OpenMainMenu();
    }
}

using System.Collections;
using Kerbside.Engine.Core;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.Sequences;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;
using Kerbside.Game.Services;
using Kerbside.Game.Widgets;

namespace Kerbside.Game.Ui;

/// <summary>The first screen of a scene load, the main menu's money count-up, and the handlers of the buttons that start, continue and restart runs.</summary>
public sealed partial class GameUI
{
    /// <summary>The pop-up before the first run that shows how to drift and park.</summary>
    public static readonly ScreenDeclaration TutorialPopupScreen = new("TutorialPopup")
    {
        Showcases =
        [
            new("tutorial", s =>
            {
                Var.tutorialComplete = false;
                s.Ui.StartGame();
            }),
        ],
    };

    public LevelPlate? levelPlate;

    /// <summary>The city's name over the main menu.</summary>
    public UiText? mainMenuLevel;

    public UiText? bestScore;

    /// <summary>Opens the debug menu; shown only while a debug menu is in the game.</summary>
    public GameObject? debugButton;

    public GameObject? luckyWheelButton;

    public bool canShowDailyOffer = true;

    private SequenceHandle? _moneyCount;
    private SequenceHandle? _tutorialButtonDelay;

    protected override void Start()
    {
        if (!gameCenterAuthenticated)
        {
            GameServices.Current.Activate(true);
            gameCenterAuthenticated = true;
        }
        mainMenu?.Refresh();
        RefreshCurrency(-1, false);
        // Whether the menu offers a spin is the menu's own chance, drawn from the seeded menu stream: the same
        // seed meets the same menus, and the street's draws never move for it.
        luckyWheelButton?.SetActive(luckyWheel is not null
            && Kerbside.Engine.Core.Rng.Menus.Value < Var.mainMenuLuckyWheelChance
            && Var.lossCount >= Var.mainMenuLuckyWheelLossCount
            && BraskKit.isRewardedAvailable(BraskKitApp.ad_rewarded_luckywheel_mainmenu)
            && App.Platform.InternetReachable);
        // the developer's hand-over of cars comes first, so that the garage presents them
        Collection.CarGifts.GivePending();
        ChooseFirstScreen();
        Fade(FadeGoal.Game, 0.2f, true);
    }

    private void ChooseFirstScreen()
    {
        if (Collection.Garage.needsGarage && garage is not null)
        {
            // a car won before this scene load waits to be presented
            OpenGarage();
            Collection.Garage.needsGarage = false;
            return;
        }
        // After a lost run of enough parks, one of the store's daily cards may be offered for a break.
        if (!GameLogic.REVIVING && GameLogic.GAME_STATE == GameState.MainMenu && ShouldShowDailyOffer())
        {
            Missions.MissionScreen.shownAtStart = true;
            ShowDailyOffer();
            return;
        }
        // The first main-menu view of a launch offers today's missions when some are still to do.
        if (!Missions.MissionScreen.shownAtStart && !GameLogic.REVIVING && GameLogic.GAME_STATE == GameState.MainMenu
            && Missions.MissionBook.MissionsAvailable && !Missions.MissionBook.AllMissionsComplete() && OpenMissionScreen())
        {
            Missions.MissionScreen.shownAtStart = true;
            Time.TimeScale = 1f;
            return;
        }
        if (GameLogic.GAME_STATE == GameState.MainMenu)
        {
            Missions.MissionScreen.shownAtStart = true;
        }
        if (!GameLogic.REVIVING && GameLogic.GAME_STATE == GameState.MainMenu && mainMenu is not null)
        {
            MenuScreen.Open(mainMenu, true);
            mainMenu.prepareForAnimationStart();
            mainMenu.animateOnStart();
            Time.TimeScale = 1f;
            if (WAS_GAME_OVER)
            {
                WAS_GAME_OVER = false;
                RefreshCurrency(-1, false);
            }
            else
            {
                RefreshCurrency(Var.startingScore, false);
                _moneyCount?.Stop();
                _moneyCount = StartSequence(MoneyCountUp());
            }
        }
    }

    // The money earned in the run just ended counts up in the display: 0.8 s of game time, a step about every 0.16 s.
    private IEnumerator MoneyCountUp()
    {
        var goal = Var.GetEarnedMoney();
        var from = Var.startingScore;
        var t = 0f;
        var next = 0f;
        while (true)
        {
            if (t >= 1f)
            {
                RefreshCurrency(goal, goal != from);
                _moneyCount = null;
                yield break;
            }
            t += Time.DeltaTime * 1.25f;
            if (next <= t)
            {
                next = t + 0.2f;
                RefreshCurrency(from + (goal - from) * MathF.Min(t, 1f), goal != from);
            }
            yield return null;
        }
    }

    /// <summary>The main menu's play button: the tutorial pop-up comes first on a first level whose tutorial is not done.</summary>
    public void StartGame()
    {
        var logic = The.gameLogic;
        if (logic is null || logic.resetting || GameLogic.GAME_STATE != GameState.MainMenu)
        {
            return;
        }
        HideCurrency();
        if (Var.tutorialComplete || !BraskKit.gameConfig.showTutorialPopup || Var.currentLevel != 1 || tutorialPopup is null)
        {
            logic.StartGame();
            return;
        }
        MenuScreen.Open(tutorialPopup, true);
        tutorialTapToContinueButton?.SetActive(false);
        ShowBG(false);
        Time.TimeScale = 0f;
        _tutorialButtonDelay?.Stop();
        _tutorialButtonDelay = StartSequence(ShowTutorialButtonLater());
    }

    private IEnumerator ShowTutorialButtonLater()
    {
        yield return Wait.RealSeconds(4f);
        tutorialTapToContinueButton?.SetActive(true);
        if (tutorialTapToContinueButton?.GetComponent<UiRect>() is { } rect)
        {
            rect.Scale = System.Numerics.Vector2.Zero;
            rect.TweenScale(1f, 0.4f).SetEase(Kerbside.Engine.Tweening.Ease.OutElastic, 0.75f, 1f).SetUpdate(true);
        }
        _tutorialButtonDelay = null;
    }

    /// <summary>The tutorial pop-up's button: time runs again and the run starts.</summary>
    public void TutorialUnderstoodButton()
    {
        Time.TimeScale = 1f;
        tutorialPopup?.Close(true);
        The.gameLogic?.StartGame();
        HideBG(false);
    }

    /// <summary>Reloads the scene into the main menu.</summary>
    public void RestartGame() => The.gameLogic?.Restart(GameState.MainMenu);

    /// <summary>Continue after the game-over screen: the loss streak is counted, then the scene reloads.</summary>
    public void ContinueGame()
    {
        if (The.gameLogic is not { resetting: false })
        {
            return;
        }
        Var.score = 0;
        if (GameLogic.GAME_OVER_TYPE == GameOverType.Win)
        {
            Var.lossCount = 0;
        }
        else
        {
            Var.lossCount++;
        }
        RestartGame();
    }

    /// <summary>The revive's tap to continue: the run drives on.</summary>
    public void ContinueRevive()
    {
        if (tapToContinueScreen is { } panel)
        {
            if (panel.Transform.Find("Text")?.GameObject.GetComponent<UiRect>() is { } text)
            {
                text.KillTweens();
            }
            panel.SetActive(false);
        }
        The.gameLogic?.ContinueRevive();
        RefreshParkingSpotsLeftText();
    }

    public void LeaderboardButtonClick() => GameLogic.ShowLeaderboard();

    public void OpenMainMenu()
    {
        if (mainMenu is not null)
        {
            MenuScreen.Open(mainMenu, true);
        }
        Time.TimeScale = 1f;
    }

    /// <summary>Opens the missions screen over the dark backdrop; false when it is not in the game or already current.</summary>
    public bool OpenMissionScreen()
    {
        if (MenuScreen.Open(missionScreen, true) is null)
        {
            return false;
        }
        ShowBG(false);
        return true;
    }

    public void OpenStore() => MenuScreen.Open(storeController, true)?.animateOnStart();

    /// <summary>
    /// The main menu's gift button: the same claim as the store's free-gift button, so a gift taken here gives
    /// its cards (it never only uses up the timer).
    /// </summary>
    public void didSelectDailyGiftButton() => (storeController as Rewards.StoreController)?.didSelectFree();

    /// <summary>The game controller paused the run (shows the pause menu) or let it go on (hides it).</summary>
    public void ShowPause(bool paused)
    {
        if (pauseMenu is null)
        {
            return;
        }
        if (paused)
        {
            pauseMenu.Open(true, true);
        }
        else
        {
            pauseMenu.Close(true);
        }
    }

    /// <summary>The pause menu's own buttons are in front (Back resumes); false under the options or with no pause.</summary>
    public bool PauseMenuInFront => pauseMenu is { InFront: true };

    /// <summary>The options' close button and Back: to the pause menu when they were opened from it, else to the main menu.</summary>
    public void CloseOptionsMenu()
    {
        if (pauseMenu is { OptionsOpen: true } pause)
        {
            pause.CloseOptions();
            return;
        }
        OpenMainMenu();
    }

    public void OpenOptionsMenu()
    {
        if (MenuScreen.Open(optionsMenu, true) is { } options)
        {
            options.Refresh();
            options.animateOnStart();
        }
    }

    public void OpenRevive() => MenuScreen.Open(reviveScreen, true)?.Setup();
}

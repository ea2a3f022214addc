using System.Globalization;
using Kerbside.Engine.Animation;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;
using Kerbside.Game.Dev;
using Kerbside.Game.Services;
using Kerbside.Game.Widgets;

namespace Kerbside.Game.Ui;

/// <summary>The in-game display: earnings, the progress bar with its stars, parkings left, the last-car warning and the tutorial prompts.</summary>
public sealed partial class GameUI
{
    /// <summary>The in-game display, a screen of its own during a run.</summary>
    public static readonly ScreenDeclaration InGameScreen = new("InGame")
    {
        Showcases =
        [
            // a run near its goal, on its last car
            new("ingame", s =>
            {
                ScreenShowcase.StartRun(s.Ui);
                Var.score = MathF.Round(Var.scoreToNextLevel * 0.85f);
                GameLogic.PARKINGS_LEFT = 1;
                s.Ui.UpdateScore();
                s.Ui.RefreshParkingSpotsLeftText();
            }),
            new("tutorialpause", s =>
            {
                ScreenShowcase.StartRun(s.Ui);
                The.gameLogic?.TutorialPause(TutorialPauseType.Hold);
            }),
            // the tap that lets a revived run drive on
            new("tap", s =>
            {
                ScreenShowcase.StartRun(s.Ui);
                Var.score = MathF.Round(Var.scoreToNextLevel * 0.55f);
                s.Ui.UpdateScore();
                s.Ui.ShowTapToContinue();
            }),
        ],
    };

    public UiText? inGameScore;

    /// <summary>The display's pause button.</summary>
    public UiButton? pauseButton;

    /// <summary>A developer's line naming the run's power-up; hidden while the game has none.</summary>
    public UiText? powerUpText;

    public Korvel.UI.FillBar? inGameProgress;

    /// <summary>Triggers "Hide" and "Unhide".</summary>
    public Animator? inGameProgressAnim;

    /// <summary>The stars along the progress bar, for the three shares of the goal.</summary>
    public UiIcon[] inGameProgressStars = [];

    /// <summary>Where each star sits along the bar (the star itself when not set).</summary>
    public UiRect[] inGameProgressStarSlots = [];

    /// <summary>The colour of a lit star.</summary>
    public Color starActiveSprite = UiKit.Gold;

    /// <summary>The colour of a star not yet earned.</summary>
    public Color starInactiveSprite = new(0.42f, 0.47f, 0.6f);

    public bool progressBarVisible = true;

    public UiText? parkingSpotsLeft;

    public GameObject? parkingSpotsLeftIcon;

    /// <summary>Trigger "Pulse".</summary>
    public Animator? parkingSpotsLeftAnimator;

    public UiText? lastCarText;

    /// <summary>Trigger "Appear".</summary>
    public Animator? lastCarTextAnimator;

    /// <summary>The hold / release prompt of a tutorial pause.</summary>
    public UiText? tutorial;

    /// <summary>The tutorial overlay; its alpha follows the slowed time (1 − time scale).</summary>
    public CanvasGroup? tutorialCanvas;

    /// <summary>The tap-to-continue panel of a revive; its child "Text" pulses.</summary>
    public GameObject? tapToContinueScreen;

    /// <summary>The tutorial pop-up's button, shown after 4 s of real time.</summary>
    public GameObject? tutorialTapToContinueButton;

    private readonly bool[] _starLit = new bool[3];
    private float _shownScore = float.NaN;
    private int _shownParkings = int.MinValue;

    /// <summary>
    /// Parking counting is in force: runs have a limited number of parkings from the level the remote
    /// setting names on.
    /// </summary>
    public static bool ParkingCountingInForce =>
        Var.parkingsAllowed != 0 && Var.currentLevel >= BraskKit.gameConfig.ParkingCountLimitingStartLevel;

    /// <summary>The counter is shown when counting is in force, and never on the first level.</summary>
    public static bool ParkingsCounterShownAtStart => ParkingCountingInForce && Var.currentLevel != 1;

    private void PlaceProgressStars()
    {
        var stars = inGameProgressStars;
        for (var i = 0; i < stars.Length && i < Var.starPercentages.Length; i++)
        {
            var rect = i < inGameProgressStarSlots.Length ? inGameProgressStarSlots[i] : stars[i].Rect;
            var parent = rect.ParentRect;
            if (parent is null)
            {
                continue;
            }
            rect.AnchoredPosition = rect.AnchoredPosition with { X = parent.Size.X * Var.starPercentages[i] };
            stars[i].Color = starInactiveSprite;
        }
    }

    private void ShowParkingsCounter(bool shown)
    {
        parkingSpotsLeft?.GameObject.SetActive(shown);
        parkingSpotsLeftIcon?.SetActive(shown);
    }

    /// <summary>The earnings text and the power-up line.</summary>
    public void RefreshInGame()
    {
        SetScoreText();
        if (powerUpText is not null)
        {
            powerUpText.Text = "";
        }
    }

    /// <summary>Every change of the run's earnings: the text, the bar and the stars reached (a lit star stays lit).</summary>
    public void UpdateScore()
    {
        var goal = Var.scoreToNextLevel;
        var f = goal > 0f ? Var.score / goal : 0f;
        SetScoreText();
        inGameProgress?.SetValue(f);
        var stars = inGameProgressStars;
        for (var i = 0; i < stars.Length && i < Var.starPercentages.Length && i < _starLit.Length; i++)
        {
            if (!_starLit[i] && Var.starPercentages[i] <= f)
            {
                _starLit[i] = true;
                stars[i].Color = starActiveSprite;
                StarPop(stars[i].Rect);
            }
        }
    }

    /// <summary>The star has been lit (a star lit in this scene stays lit).</summary>
    public bool IsStarLit(int index) => index >= 0 && index < _starLit.Length && _starLit[index];

    private void SetScoreText()
    {
        if (inGameScore is null || Var.score.Equals(_shownScore))
        {
            return;
        }
        _shownScore = Var.score;
        inGameScore.Text = WholeMoneyText(Var.score);
    }

    public void HideInGameProgressBar()
    {
        if (!progressBarVisible)
        {
            return;
        }
        progressBarVisible = false;
        inGameProgressAnim?.SetTrigger("Hide");
    }

    public void UnhideInGameProgressBar()
    {
        if (progressBarVisible)
        {
            return;
        }
        progressBarVisible = true;
        inGameProgressAnim?.SetTrigger("Unhide");
    }

    /// <summary>The parkings-left counter, and the last-car warning when one parking is left.</summary>
    public void RefreshParkingSpotsLeftText()
    {
        var left = GameLogic.PARKINGS_LEFT;
        if (parkingSpotsLeft is not null && left != _shownParkings)
        {
            _shownParkings = left;
            parkingSpotsLeft.Text = left.ToString(CultureInfo.CurrentCulture);
        }
        var levelComplete = The.gameLogic?.levelComplete ?? false;
        if (left <= 1 && !levelComplete && ParkingCountingInForce)
        {
            if (left > 0)
            {
                ShowCarText("last_car");
            }
            return;
        }
        lastCarText?.GameObject.SetActive(false);
    }

    /// <summary>Shows the warning label with the text of the key, popping in.</summary>
    public void ShowCarText(string text)
    {
        if (lastCarText is null)
        {
            return;
        }
        lastCarText.GameObject.SetActive(true);
        _carTextKey = text;
        lastCarText.Text = BraskKit.getLocalizedString(text);
        lastCarTextAnimator?.SetTrigger("Appear");
    }

    /// <summary>
    /// The prompt of a tutorial pause: "tutorial_hold", "tutorial_release", or none for an empty prompt. It names the
    /// controls of the device last used (Left / Right, LB / RB, the mouse), and follows a change of device.
    /// </summary>
    public void ShowTutorialText(string? key)
    {
        if (tutorial is null)
        {
            return;
        }
        _tutorialKey = key;
        tutorial.GameObject.SetActive(true);
        tutorial.Text = TutorialPrompt(key, App.Input.LastDevice);
    }

    private string? _tutorialKey;
    private string? _carTextKey;

    /// <summary>The tutorial's prompt for a device: the pointer's own wording, or the text with the device's drift controls.</summary>
    public static string TutorialPrompt(string? key, InputDevice device)
    {
        if (string.IsNullOrEmpty(key))
        {
            return "";
        }
        if (device == InputDevice.Pointer)
        {
            return BraskKit.getLocalizedString(key + "_mouse");
        }
        return BraskKit.getLocalizedString(key + "_device").Replace("#", BraskKit.ToUpperInLanguage(ControlNames.For(InputAction.Drift, device)), StringComparison.Ordinal);
    }

    private void OnDeviceChanged(InputDevice device)
    {
        if (tutorial is { GameObject.ActiveSelf: true } shown)
        {
            shown.Text = TutorialPrompt(_tutorialKey, device);
        }
    }

    // Another language or other keys: the texts on show that were put together from them are made again.
    private void OnPromptsChanged()
    {
        OnDeviceChanged(App.Input.LastDevice);
        pauseMenu?.RefreshHint();
        if (lastCarText is { GameObject.ActiveSelf: true } && _carTextKey is { } key)
        {
            lastCarText.Text = BraskKit.getLocalizedString(key);
        }
    }

    public void HideTutorialText() => tutorial?.GameObject.SetActive(false);

    /// <summary>The tutorial overlay follows the slowed time: opaque while time stands still, clear at full speed.</summary>
    public void SetTutorialOverlay(float timeScale)
    {
        if (tutorialCanvas is not null)
        {
            tutorialCanvas.Alpha = 1f - Math.Clamp(timeScale, 0f, 1f);
        }
    }

    /// <summary>The revive's "tap to continue" panel; its text pulses until the tap.</summary>
    public void ShowTapToContinue()
    {
        if (tapToContinueScreen is null)
        {
            return;
        }
        tapToContinueScreen.SetActive(true);
        if (tapToContinueScreen.Transform.Find("Text")?.GameObject.GetComponent<UiRect>() is { } text)
        {
            text.KillTweens();
            text.Scale = System.Numerics.Vector2.One;
            text.TweenScale(1.085f, 0.5f).SetEase(Kerbside.Engine.Tweening.Ease.InOutSine).SetLoops(-1, Kerbside.Engine.Tweening.LoopType.Yoyo).SetUpdate(true);
        }
    }

    private static void StarPop(UiRect star)
    {
        star.KillTweens();
        star.Scale = new System.Numerics.Vector2(1.6f);
        star.TweenScale(1f, 0.45f).SetEase(Kerbside.Engine.Tweening.Ease.OutElastic, 0.75f, 1f).SetUpdate(true);
    }
}

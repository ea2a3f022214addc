using System.Collections;
using System.Globalization;
using System.Numerics;
using Kerbside.Engine.Animation;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Input;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.Sequences;
using Kerbside.Engine.Tweening;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;
using Kerbside.Game.Dev;
using Kerbside.Game.Services;
using Kerbside.Game.Sound;
using Kerbside.Game.Widgets;

namespace Kerbside.Game.Ui;

/// <summary>
/// The screen of a finished run ("GameOver"). It serves two moments: first, when the run may be revived
/// (state `Revive`), the revive offer with its spinning car, an 8 s countdown ring, the rewarded button and
/// no thanks; then, in the `GameOver` state, the result: the score bar filling towards the goal, the money
/// counting up, the level plate turning to the next level after a win, and the buttons to go on.
/// </summary>
public sealed class GameOver : MenuScreen
{
    public static readonly ScreenDeclaration Declaration = new("GameOver")
    {
        Showcases =
        [
            new("reviveoffer", GameOverShowcase.ReviveOffer),
            new("gameover", GameOverShowcase.WonLevel),
        ],
    };

    /// <summary>The countdown ring of the revive offer.</summary>
    public const float ReviveCountdownSeconds = 8f;

    /// <summary>The ring starts to run down once it has popped in (0.2 s delay, 0.4 s pop-in).</summary>
    public const float ReviveCountdownDelay = 0.6f;

    public const int WinCarPulseId = 122;
    public const int ExtraParkingsPulseId = 123;
    public const int RevivePulseId = 124;

    public UiRect? levelPlateHolder;
    public Korvel.UI.FillBar? scoreBar;
    public UiText? scoreNumberText;
    public GameObject? levelCompleteObj;
    public UiButton? noThanksWinCarButton;
    public GameObject? winCarForAdButtonHolder;
    public GameObject? reviveAdButtonHolder;
    public GameObject? extraReviveAdButtonHolder;
    public UiImage? continueCircleHolder;
    public GameObject? continueHeader;
    public UiButton? noThanksReviceButton;
    public UiText? continueCircleLabel;

    /// <summary>The countdown stands still (the screen put on show for a picture).</summary>
    public bool countdownHeld;

    /// <summary>The whole seconds left of the revive offer, in the ring.</summary>
    public UiText? continueCountdownText;
    public UiRect? carHolder;

    /// <summary>The model of the run's car on the turntable.</summary>
    public CarModelView? carView;

    /// <summary>The turntable turns a full turn every 5 s, clockwise seen from above.</summary>
    public const float TurntableSpeed = -72f;
    public UiRect? car;
    public GameObject? gameoverLevelCompleteEffect;
    public UiIcon[] stars = [];
    public UiRect? starsButtonsHolder;
    public UiRect? notEnoughStarsHolder;
    public GameObject? reviveNoThanksBtn;
    public GameObject? gameOverHeader;
    public UiText? gameOverHeaderText;
    public GameObject? reviveButtons;
    public GameObject? gameOverButtons;
    public GameObject? luckyWheelButton;

    /// <summary>The star counter on the wheel button.</summary>
    public Kerbside.Game.Collection.LuckyWheelButton? luckyWheelCounter;

    /// <summary>Stars a run that reaches its goal adds to the wheel's counter.</summary>
    public const int StarsPerWonLevel = 3;
    public GameObject? continueButton;
    public UiText? noThanksWinCarLabel;

    /// <summary>The colour of a star not yet earned (the empty frame).</summary>
    public Kerbside.Engine.Core.Color starEmpty = new(0.2f, 0.24f, 0.38f);

    public Kerbside.Engine.Core.Color starFull = UiKit.Gold;

    /// <summary>The looping countdown of the revive offer.</summary>
    public AudioSource? countdownAudioSource;

    /// <summary>The ticking of the score bar.</summary>
    public AudioSource? counterAudioSource;

    public AudioClip? recieveCashGameOver;
    public AudioClip? levelBoardFlash;

    /// <summary>The result sequence now running.</summary>
    public SequenceHandle? gameOverCorountine;

    public LevelPlate? levelPlate;

    /// <summary>The length of this screen's revive countdown (<see cref="ReviveCountdownSeconds"/>).</summary>
    public float reviveCountdown = ReviveCountdownSeconds;

    /// <summary>The revive offer of this run end; made when the offer is first shown.</summary>
    public ReviveOffer? offer;

    // A run's stars are added once, however often its result is shown (the missions screen shows it again).
    private bool _starsAdded;

    private float _shownScore = float.NaN;
    private float _shownGoal = float.NaN;

    /// <summary>The missions screen was shown from here in this scene (once per run end).</summary>
    public bool missionShown;

    private SequenceHandle? _missionsLater;

    /// <summary>A revive choice was made; further presses are ignored.</summary>
    public bool buttonsPressed => offer?.Decided ?? false;

    /// <summary>The result sequence is running (the bar or the money still counting).</summary>
    public bool ResultRunning => gameOverCorountine is { IsRunning: true };

    public override void Open(bool useAnimation = true, bool setPreviousMenu = true)
    {
        base.Open(useAnimation, setPreviousMenu);
        gameoverLevelCompleteEffect?.SetActive(false);
        var ui = The.gameUI;
        levelPlate = ui?.levelPlate;
        ui?.ShowBG(false);
        if (levelPlate is not null && levelPlateHolder is not null)
        {
            var plate = levelPlate.GameObject.GetComponent<UiRect>()!;
            plate.Transform.SetParent(levelPlateHolder.Transform, keepWorld: false);
            plate.AnchoredPosition = Vector2.Zero;
            plate.Scale = Vector2.One;
        }
        // The wallet belongs to the result, which counts the run's money into it: over the revive offer it
        // could only show the money from before the run, as if the run had earned nothing.
        if (GameLogic.GAME_STATE == GameState.Revive)
        {
            ui?.HideCurrency();
        }
        else
        {
            ui?.ShowCurrency();
            ui?.RefreshCurrency(Var.startingScore, false);
        }
        GameUI.WAS_GAME_OVER = true;
    }

    public override void Close(bool useAnimation = true)
    {
        StopCountdownSound();
        counterAudioSource?.Stop();
        base.Close(useAnimation);
    }

    /// <summary>
    /// Shows what the run end has reached: the revive offer in the `Revive` state, the result (and its count
    /// up) in the `GameOver` state.
    /// </summary>
    public void DoGameOver()
    {
        // A run that advanced a mission shows the missions first; their close button comes back here.
        if (!missionShown && GameLogic.GAME_STATE != GameState.Revive && MissionsAdvanced() && The.gameLogic is { } logic)
        {
            missionShown = true;
            _missionsLater?.Stop();
            _missionsLater = logic.StartSequence(ShowMissionsDelayed(1f));
            return;
        }
        scoreBar?.SetValue(0f);
        Refresh();
        levelPlate?.Refresh(0, false);
        GameLogic.GAME_OVER_TYPE = Var.score >= Var.scoreToNextLevel ? GameOverType.Win : GameOverType.Lose;
        var won = GameLogic.GAME_OVER_TYPE == GameOverType.Win;
        levelCompleteObj?.SetActive(won);
        if (gameOverHeaderText is not null)
        {
            gameOverHeaderText.Text = BraskKit.getLocalizedString(won ? "level_complete" : "game_over");
        }
        foreach (var star in stars)
        {
            star.Color = starEmpty;
            star.GameObject.SetActive(GameLogic.GAME_STATE == GameState.GameOver);
        }
        gameOverCorountine?.Stop();
        gameOverCorountine = null;
        if (GameLogic.GAME_STATE == GameState.Revive)
        {
            var goal = Var.scoreToNextLevel;
            scoreBar?.SetValue(goal > 0f ? Math.Clamp(Var.score / goal, 0f, 1f) : 0f);
            RefreshScoreNumber(MathF.Floor(Var.score));
        }
        else if (GameLogic.GAME_STATE == GameState.GameOver)
        {
            MenuScreen.Open(this, true);
            // the wallet, from the money before the run, for the count to fill (also after a revive offer)
            The.gameUI?.ShowCurrency();
            The.gameUI?.RefreshCurrency(Var.startingScore, false);
            gameOverCorountine = StartSequence(GameOverSequence());
        }
    }

    /// <summary>Shows the parts of the moment: the revive offer, or the result and its buttons.</summary>
    public override void Refresh()
    {
        ResetStarsButtonHolders();
        if (GameLogic.GAME_STATE == GameState.GameOver)
        {
            StopCountdownSound();
            gameOverHeader?.SetActive(true);
            gameOverButtons?.SetActive(true);
            reviveButtons?.SetActive(false);
            continueHeader?.SetActive(false);
            continueCircleHolder?.GameObject.SetActive(false);
            reviveAdButtonHolder?.SetActive(false);
            extraReviveAdButtonHolder?.SetActive(false);
            reviveNoThanksBtn?.SetActive(false);
            levelPlateHolder?.GameObject.SetActive(true);
            scoreBar?.GameObject.SetActive(true);
            // the result's stars stand empty from the start and light as the bar passes them
            foreach (var star in stars)
            {
                star.GameObject.SetActive(true);
            }
            return;
        }
        foreach (var star in stars)
        {
            star.GameObject.SetActive(false);
        }
        var extra = GameLogic.LOSE_TYPE == LoseType.NoCarsLeft;
        levelPlateHolder?.GameObject.SetActive(false);
        reviveAdButtonHolder?.SetActive(!extra);
        extraReviveAdButtonHolder?.SetActive(extra);
        gameOverHeader?.SetActive(false);
        gameOverButtons?.SetActive(false);
        reviveButtons?.SetActive(true);
        continueHeader?.SetActive(true);
        scoreBar?.GameObject.SetActive(true);
        continueCircleHolder?.GameObject.SetActive(true);
        reviveNoThanksBtn?.SetActive(true);
        continueCircleLabel?.GameObject.SetActive(GameUI.ParkingCountingInForce);
        if (The.gameLogic is { } logic && offer is null)
        {
            offer = new ReviveOffer(logic, GameLogic.RevivePlace(GameLogic.LOSE_TYPE), reviveCountdown, ReviveCountdownDelay);
            offer.Revived += OnRevived;
            offer.Declined += OnDeclined;
        }
        if (Audio.enabled && countdownAudioSource is { IsPlaying: false } loop)
        {
            loop.Play();
        }
        SpinCar();
        if (continueHeader?.GetComponent<UiRect>() is { } header)
        {
            PopIn(header, 0f);
        }
        if (scoreBar?.GetComponent<UiRect>() is { } bar)
        {
            PopIn(bar, 0.1f);
        }
        _shownSeconds = -1;
        if (offer is not null)
        {
            ShowSecondsLeft(offer.SecondsLeft);
        }
        if (continueCircleHolder is not null)
        {
            continueCircleHolder.FillAmount = 1f;
            PopIn(continueCircleHolder.Rect, 0.2f);
        }
        if (continueCircleLabel is not null)
        {
            var cars = GameLogic.AdditionalReviveCars + (extra ? Var.extraCarsCount : 0);
            continueCircleLabel.Text = LevelPlate.Fill("plus_n_cars", cars.ToString(CultureInfo.CurrentCulture));
        }
        var offered = extra ? extraReviveAdButtonHolder : reviveAdButtonHolder;
        if (offered?.GetComponent<UiRect>() is { } button)
        {
            var id = extra ? ExtraParkingsPulseId : RevivePulseId;
            Tween.Kill(id);
            button.KillTweens();
            PopInThenPulse(button, 0.3f, id);
        }
        if (reviveNoThanksBtn?.GetComponent<UiRect>() is { } noThanks)
        {
            PopIn(noThanks, Math.Clamp(BraskKit.gameConfig.continueScreenNoThanksDelay, 0f, 10f));
        }
    }

    protected override void Update()
    {
        if (offer is not { IsLive: true } live)
        {
            return;
        }
        if (!countdownHeld)
        {
            live.Tick(Time.UnscaledDeltaTime);
        }
        if (continueCircleHolder is not null)
        {
            continueCircleHolder.FillAmount = live.Fill;
        }
        ShowSecondsLeft(live.SecondsLeft);
    }

    private int _shownSeconds = -1;

    private void ShowSecondsLeft(float secondsLeft)
    {
        var whole = CountdownNumber(secondsLeft);
        if (continueCountdownText is null || whole == _shownSeconds)
        {
            return;
        }
        _shownSeconds = whole;
        continueCountdownText.Text = whole.ToString(CultureInfo.CurrentCulture);
        if (whole > 0)
        {
            continueCountdownText.Rect.Scale = new Vector2(1.25f);
            continueCountdownText.Rect.TweenScale(1f, 0.25f).SetEase(Ease.OutBack).SetUpdate(true);
        }
    }

    /// <summary>The number the ring shows: the whole seconds left, rounded up (a countdown from 5 reads 5, 4, … 1).</summary>
    public static int CountdownNumber(float secondsLeft) => secondsLeft <= 0f ? 0 : (int)MathF.Ceiling(MathF.Min(secondsLeft, 999f));

    /// <summary>The revive button: a rewarded break, and the run goes on when it was watched to its end.</summary>
    public void ReviveBtn()
    {
        if (offer is not { IsLive: true } live || live.GivesExtraParkings)
        {
            return;
        }
        StopCountdownSound();
        live.Accept();
    }

    /// <summary>The extra-parkings button of a run that ran out of parkings.</summary>
    public void ExtraParkingsBtn()
    {
        if (offer is not { IsLive: true } live || !live.GivesExtraParkings)
        {
            return;
        }
        StopCountdownSound();
        live.Accept();
    }

    /// <summary>No thanks (also the end of the countdown ring): the result is shown instead.</summary>
    public void CancelRevive()
    {
        StopCountdownSound();
        offer?.Decline();
    }

    private void OnRevived()
    {
        StopCountdownSound();
        Close(true);
        The.gameUI?.RefreshParkingSpotsLeftText();
    }

    /// <summary>Missions are open, not all done, and this run moved one on.</summary>
    private static bool MissionsAdvanced() =>
        Missions.MissionBook.MissionsAvailable && !Missions.MissionBook.AllMissionsComplete() && Missions.MissionBook.isCurrentMissonsIncreased();

    /// <summary>After a moment of real time the missions screen opens over the dark backdrop.</summary>
    public IEnumerator ShowMissionsDelayed(float dealy)
    {
        yield return Wait.RealSeconds(dealy);
        _missionsLater = null;
        if (The.gameLogic is { resetting: false })
        {
            The.gameUI?.OpenMissionScreen();
        }
    }

    private void OnDeclined()
    {
        StopCountdownSound();
        if (GameLogic.GAME_STATE != GameState.GameOver)
        {
            return;
        }
        if (!missionShown && MissionsAdvanced() && The.gameUI is { } ui)
        {
            // the missions come first; their close button leads to the result
            missionShown = true;
            ui.OpenMissionScreen();
            return;
        }
        // The result of the run, as after a run that had no offer: the bar counts up, lights the stars it
        // passes and the money is counted into the wallet (without this the result stood with no stars lit).
        DoGameOver();
        if (levelPlateHolder is not null)
        {
            PopIn(levelPlateHolder, 0f);
        }
        if (scoreNumberText is not null)
        {
            PopIn(scoreNumberText.Rect, 0.1f);
        }
        if (scoreBar?.GetComponent<UiRect>() is { } bar)
        {
            PopIn(bar, 0.2f);
        }
    }

    /// <summary>The button rows of the result: the lucky wheel for three stars, else the win-a-car offer.</summary>
    public void ResetStarsButtonHolders()
    {
        if (starsButtonsHolder is not null)
        {
            starsButtonsHolder.AnchoredPosition = Vector2.Zero;
        }
        if (notEnoughStarsHolder is not null)
        {
            notEnoughStarsHolder.AnchoredPosition = Vector2.Zero;
        }
        noThanksWinCarButton?.GetComponent<Animator>()?.SetTrigger("immediateAppear");
        // No dead buttons: an offer whose screen is not in the game is not shown.
        var winCar = BraskKit.isRewardedAvailable(BraskKitApp.ad_rewarded_win_car) && MenuScreen.GetByName(Collection.LuckyWheel.Declaration.Name) is not null;
        winCarForAdButtonHolder?.SetActive(winCar);
        if (noThanksWinCarLabel is not null)
        {
            noThanksWinCarLabel.Text = BraskKit.getLocalizedString(winCar ? "no_thanks" : "continue");
        }
        luckyWheelCounter?.Refresh(false);
        var threeStars = Var.stars >= Var.luckyWheelStarsNeeded;
        starsButtonsHolder?.GameObject.SetActive(threeStars);
        notEnoughStarsHolder?.GameObject.SetActive(!threeStars);
        if (threeStars)
        {
            var wheel = MenuScreen.GetByName(Collection.LuckyWheel.Declaration.Name) is not null;
            luckyWheelButton?.SetActive(wheel);
            continueButton?.SetActive(!wheel);
            var shown = wheel ? luckyWheelButton : continueButton;
            if (shown?.GetComponent<UiRect>() is { } button)
            {
                PopIn(button, 0.1f);
            }
            return;
        }
        Tween.Kill(WinCarPulseId);
        if (winCarForAdButtonHolder?.GetComponent<UiRect>() is { } holder)
        {
            holder.KillTweens();
            PopInThenPulse(holder, 0.4f, WinCarPulseId);
        }
        if (noThanksWinCarButton is not null)
        {
            PopIn(noThanksWinCarButton.Rect, 0.5f);
        }
    }

    /// <summary>
    /// A won level adds its stars to the wheel's counter (once per run); a lost one leaves the
    /// counter as it is, so stars gather over runs until a spin spends them.
    /// </summary>
    public void AddRunStars(bool won)
    {
        if (!won || _starsAdded)
        {
            return;
        }
        _starsAdded = true;
        Var.stars = Math.Min(Var.stars + StarsPerWonLevel, 99);
        AddStar();
    }

    /// <summary>The counter on the wheel button shows the stars, with a pop when they grew.</summary>
    public void AddStar() => luckyWheelCounter?.Refresh(true);

    /// <summary>"$", the earnings as a whole number, "/$" and the goal.</summary>
    public void RefreshScoreNumber(float scoreNumber)
    {
        // The count asks every frame; the text is made again only when its number changes.
        if (scoreNumberText is null || (scoreNumber == _shownScore && Var.scoreToNextLevel == _shownGoal))
        {
            return;
        }
        _shownScore = scoreNumber;
        _shownGoal = Var.scoreToNextLevel;
        scoreNumberText.Text = ScoreLine(scoreNumber, Var.scoreToNextLevel);
    }

    /// <summary>"$1020/$1050": the earnings and the goal in whole dollars.</summary>
    public static string ScoreLine(float score, float goal) => GameUI.WholeMoneyText(score) + "/$" + GameUI.WholeDollars(goal, goal: true);

    private IEnumerator GameOverSequence()
    {
        var goal = Var.scoreToNextLevel;
        var score = Var.score;
        RefreshScoreNumber(0f);
        starsButtonsHolder?.GameObject.SetActive(false);
        notEnoughStarsHolder?.GameObject.SetActive(false);
        var share = goal > 0f ? score / goal : 1f;
        AddRunStars(score >= goal);
        yield return Wait.RealSeconds(0.4f);

        // The bar fills towards the goal; a touch jumps to the end.
        var p = 0f;
        var lastStep = 0f;
        var lit = 0;
        while (p <= 1f)
        {
            var v = share * p;
            scoreBar?.SetValue(v);
            var step = MathF.Ceiling(p / 5f);
            if (step != lastStep)
            {
                lastStep = step;
                if (Audio.enabled && counterAudioSource is { IsPlaying: false } ticking)
                {
                    ticking.Pitch = 2f;
                    ticking.Play();
                }
            }
            lit = LightStars(v, lit);
            RefreshScoreNumber(MathF.Ceiling(score * p));
            p += Time.UnscaledDeltaTime * 1.25f;
            if (v >= 1f || Input.GetPointer() || Input.GetAction(InputAction.Confirm))
            {
                break;
            }
            yield return null;
        }
        RefreshScoreNumber(MathF.Ceiling(score));
        scoreBar?.SetValue(share);
        LightStars(share, lit);
        counterAudioSource?.Stop();
        yield return Wait.RealSeconds(0.4f);

        // The money display counts the run's earnings in.
        var money = Var.GetEarnedMoney();
        var ui = The.gameUI;
        var t = 0f;
        var next = 0f;
        while (t < 1f)
        {
            t += Time.UnscaledDeltaTime * 1.25f;
            if (next <= t)
            {
                next = t + 0.2f;
                ui?.RefreshCurrency(money - score + score * MathF.Min(t, 1f), true);
                PlayOnce(recieveCashGameOver);
            }
            if (Input.GetPointer() || Input.GetAction(InputAction.Confirm))
            {
                break;
            }
            yield return null;
        }
        ui?.RefreshCurrency(money, true);
        yield return Wait.RealSeconds(0.4f);

        if (GameLogic.GAME_OVER_TYPE == GameOverType.Win || score >= goal)
        {
            PlayOnce(levelBoardFlash);
            // the rings that flash behind the plate stay away with reduced motion
            gameoverLevelCompleteEffect?.SetActive(!Korvel.Prefs.reducedMotion);
            levelPlate?.Refresh(1, true);
        }
        ResetStarsButtonHolders();
        yield return null;
        gameOverCorountine = null;
    }

    // The stars of the result light as the bar passes their shares of the goal.
    private int LightStars(float value, int lit)
    {
        while (lit < stars.Length && lit < Var.starPercentages.Length && value >= Var.starPercentages[lit])
        {
            var star = stars[lit];
            star.GameObject.SetActive(true);
            star.Color = starFull;
            PopIn(star.Rect, 0f);
            lit++;
        }
        return lit;
    }

    private void SpinCar()
    {
        if (car is not null)
        {
            car.AnchoredPosition = Vector2.Zero;
        }
        if (carView is not { } view)
        {
            return;
        }
        // the car of the run; without one, the first car a player owns
        if (!view.Show(The.player?.skin?.carName))
        {
            view.Show(CarCatalogue.Current.startingCars[0]);
        }
        view.model.SpinAngle = 0f;
        view.turning = true;
    }

    private void StopCountdownSound() => countdownAudioSource?.Stop();

    private static void PlayOnce(AudioClip? clip)
    {
        if (clip is not null)
        {
            Audio.PlayClip(clip, 1f);
        }
    }

    /// <summary>The element grows from nothing after the delay, with a springy overshoot.</summary>
    internal static void PopIn(UiRect rect, float delay)
    {
        rect.KillTweens();
        rect.Scale = Vector2.Zero;
        rect.TweenScale(1f, 0.4f).SetDelay(delay).SetEase(Ease.OutElastic, 0.75f, 1f).SetUpdate(true);
    }

    private static void PopInThenPulse(UiRect rect, float delay, int id)
    {
        rect.Scale = Vector2.Zero;
        var s = Tween.Sequence().SetTarget(rect.Transform).SetUpdate(true);
        s.AppendInterval(delay);
        s.Append(rect.TweenScale(1f, 0.4f).SetEase(Ease.OutElastic, 0.75f, 1f));
        s.AppendCallback(() =>
        {
            if (!rect.IsDestroyed)
            {
                rect.TweenScale(1.085f, 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true).SetId(id);
            }
        });
    }
}

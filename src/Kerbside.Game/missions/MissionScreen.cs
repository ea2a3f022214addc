using System.Collections;
using System.Globalization;
using System.Numerics;
using Kerbside.Engine.Animation;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.Sequences;
using Kerbside.Engine.Tweening;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;
using Kerbside.Game.Dev;
using Kerbside.Game.Services;
using Kerbside.Game.Sound;
using Kerbside.Game.Ui;
using Kerbside.Game.Widgets;

namespace Kerbside.Game.Missions;

/// <summary>
/// The missions screen ("MissionScreen"): today's three missions with their bars, the countdown to the
/// next set and the close button. Opened from the main menu it shows the missions quietly (a bar that
/// has caught up fills once); opened at the end of a run it plays each mission's gain in turn, completes
/// the missions that reached their goal, pays their cards, and then leads on to the result or a restart.
/// </summary>
public sealed class MissionScreen : MenuScreen
{
    public static readonly ScreenDeclaration Declaration = new("MissionScreen")
    {
        Back = new BackRule(BackRule.ToMainMenuOrder, ui => BackRule.InMainMenu && BackRule.IsOpen(ui.missionScreen) ? BackRule.ToMainMenu(ui) : null),
        Showcases =
        [
            new("missions", MissionShowcase.Today),
            new("missionsgain", MissionShowcase.Gains),
            new("missionsdone", MissionShowcase.AllDone),
        ],
    };

    /// <summary>The screen was offered at the first main-menu view of this launch.</summary>
    public static bool shownAtStart { get => Held.shownAtStart; set => Held.shownAtStart = value; }

    /// <summary>The next opening plays the gains (set when reward cards were claimed during a run's end).</summary>
    public static bool shouldMoveBars { get => Held.shouldMoveBars; set => Held.shouldMoveBars = value; }

    public UiText? timerText;

    public UiButton? closeButton;

    public UiText? closeButtonText;

    /// <summary>The ease of the bars.</summary>
    public AnimationCurve curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    public UiRect? missionHolder;

    /// <summary>Shown when every mission of the set is done.</summary>
    public GameObject? allCompleteEffect;

    public SequenceHandle? timerCoroutine;

    /// <summary>The three views, slot order.</summary>
    public List<MissionObjectUI> missions = [];

    /// <summary>Seconds a bar takes to fill.</summary>
    public float animTime = 0.25f;

    /// <summary>The looping sound of a filling bar.</summary>
    public AudioSource? missionFillLoop;

    /// <summary>A bar is filling (the fill sound plays).</summary>
    public bool active;

    /// <summary>The reward of the missions completed since the screen opened.</summary>
    public int rewardToGive;

    private SequenceHandle? _update;

    /// <summary>The screen's gain walk has shown every gain (the close button is up).</summary>
    public bool Settled => closeButton is not null && closeButton.GameObject.ActiveSelf && _update is not { IsRunning: true };

    /// <summary>Binds the views to today's missions (every scene load, after the missions are brought up to date).</summary>
    public void GenerateMissions()
    {
        for (var k = 0; k < missions.Count; k++)
        {
            missions[k].mission = k < MissionBook.live.Length ? MissionBook.live[k] : null;
            missions[k].screen = this;
            missions[k].objectCount = k + 1;
            if (missions[k].GetComponent<UiRect>() is { } rect)
            {
                rect.Scale = Vector2.One;
            }
        }
    }

    public override void Open(bool useAnimation = true, bool setPreviousMenu = true)
    {
        base.Open(useAnimation, setPreviousMenu);
        The.gameUI?.ShowBG(false);
        allCompleteEffect?.SetActive(false);
        rewardToGive = 0;
        GenerateMissions();
        if (GameLogic.GAME_STATE != GameState.MainMenu || shouldMoveBars)
        {
            closeButton?.GameObject.SetActive(false);
            SetCloseLabel("next");
            shouldMoveBars = false;
            for (var k = 0; k < missions.Count; k++)
            {
                missions[k].Setup(k + 1, false);
            }
            _update?.Stop();
            _update = StartSequence(MissionUpdateSequence());
        }
        else
        {
            closeButton?.GameObject.SetActive(true);
            HardRefresh();
            SetCloseLabel("ok");
            for (var k = 0; k < missions.Count; k++)
            {
                if (missions[k].GetComponent<UiRect>() is { } rect)
                {
                    rect.KillTweens();
                    rect.Scale = Vector2.Zero;
                    rect.TweenScale(1f, 0.5f).SetDelay(k * 0.1f).SetEase(Ease.OutElastic, 1f, 0.75f).SetUpdate(true);
                }
            }
            CheckAllComplete();
        }
        timerCoroutine?.Stop();
        timerCoroutine = StartSequence(IncrementTimer());
    }

    public override void Close(bool useAnimation = true)
    {
        allCompleteEffect?.SetActive(false);
        timerCoroutine?.Stop();
        timerCoroutine = null;
        active = false;
        base.Close(useAnimation);
    }

    private void SetCloseLabel(string key)
    {
        if (closeButtonText is not null)
        {
            closeButtonText.Text = BraskKit.getLocalizedString(key);
        }
    }

    /// <summary>Brings the missions up to date (a new day deals a new set) and shows every view with its bar.</summary>
    public void HardRefresh()
    {
        MissionBook.CheckNewMissions();
        GenerateMissions();
        for (var k = 0; k < missions.Count; k++)
        {
            missions[k].Setup(k + 1, true);
        }
    }

    /// <summary>Shows the all-done effect once every mission of the set is done.</summary>
    public void CheckAllComplete()
    {
        if (missions.Count > 0 && missions.TrueForAll(m => m.complete) && allCompleteEffect is { ActiveSelf: false } effect)
        {
            effect.SetActive(true);
            if (effect.GetComponent<UiRect>() is { } rect)
            {
                rect.Scale = Vector2.Zero;
                rect.TweenScale(1f, 0.5f).SetEase(Ease.OutElastic, 1f, 0.75f).SetUpdate(true);
            }
        }
    }

    // The gains of the run, one mission after another; a mission done waits for its cards.
    private IEnumerator MissionUpdateSequence()
    {
        rewardToGive = 0;
        var any = missions.Exists(m => m.challengeCurrentValue > m.challangeOldValue);
        yield return Wait.Seconds(0.1f);
        if (any || missions.Exists(ReachedButNotDone))
        {
            foreach (var view in missions)
            {
                if (view.challengeCurrentValue <= view.challangeOldValue && !ReachedButNotDone(view))
                {
                    continue;
                }
                view.AnimateBar();
                if (view.challengeCurrentValue >= view.challengeCompleteValue)
                {
                    yield return Wait.Seconds(animTime + 1.5f);
                    while (RevealShown() || view.Animating)
                    {
                        yield return null;
                    }
                }
                else
                {
                    yield return Wait.Seconds(animTime + 0.2f);
                }
                // shown: when the screen comes back after a reveal, the walk goes on from the next mission
                if (view.mission is { } walked && !ReachedButNotDone(view))
                {
                    walked.challangeOldValue = walked.challengeCurrentValue;
                }
            }
            yield return Wait.Seconds(0.1f);
        }
        ShowCloseButton();
        _update = null;
    }

    private static bool ReachedButNotDone(MissionObjectUI m) => m.mission is not null && m.challengeCurrentValue >= m.challengeCompleteValue && !m.complete;

    private static bool RevealShown() =>
        MenuScreen.GetByName(Collection.CardsCollectController.Declaration.Name) is { open: true } || The.gameUI is { CardsRevealPending: true };

    private void ShowCloseButton()
    {
        if (closeButton is null)
        {
            return;
        }
        closeButton.GameObject.SetActive(true);
        closeButton.Rect.Scale = Vector2.Zero;
        closeButton.Rect.TweenScale(1f, 0.4f).SetEase(Ease.OutBack).SetUpdate(true);
        CheckAllComplete();
    }

    /// <summary>A mission of this screen was completed and its cards paid.</summary>
    internal void OnMissionCompleted(MissionObjectUI view, List<CardStruct> cards)
    {
        CheckAllComplete();
        MissionCompleted?.Invoke(view, cards);
    }

    /// <summary>Fired when a mission is completed on the screen, with the cards it paid.</summary>
    public event Action<MissionObjectUI, List<CardStruct>>? MissionCompleted;

    // The time to the next set, once a second; at the day's change the views swap for the new set.
    private IEnumerator IncrementTimer()
    {
        var start = MissionBook.Now;
        var day = start.DayOfYear;
        var endOfDay = start.Date.AddDays(1).AddSeconds(-1);
        while (true)
        {
            var now = MissionBook.Now;
            if (now.DayOfYear != day)
            {
                if (closeButton is not null)
                {
                    closeButton.Interactable = false;
                }
                foreach (var view in missions)
                {
                    view.anim?.SetTrigger("hideMission");
                }
                yield return Wait.RealSeconds(0.5f);
                if (timerText is not null)
                {
                    timerText.Text = BraskKit.getLocalizedString("new_mission_available");
                }
                anim?.SetTrigger("Refresh");
                HardRefresh();
                foreach (var view in missions)
                {
                    view.anim?.SetTrigger("showMission");
                }
                yield return Wait.RealSeconds(0.5f);
                if (closeButton is not null)
                {
                    closeButton.Interactable = true;
                }
                start = MissionBook.Now;
                day = start.DayOfYear;
                endOfDay = start.Date.AddDays(1).AddSeconds(-1);
                continue;
            }
            if (now < endOfDay && timerText is not null)
            {
                timerText.Text = BraskKit.getLocalizedString("new_in") + " " + Countdown(endOfDay - now);
            }
            yield return Wait.RealSeconds(1f);
        }
    }

    /// <summary>The time left as hours, minutes and seconds of two digits each.</summary>
    public static string Countdown(TimeSpan left)
    {
        if (left < TimeSpan.Zero)
        {
            left = TimeSpan.Zero;
        }
        return string.Create(CultureInfo.InvariantCulture, $"{(int)left.TotalHours:00}:{left.Minutes:00}:{left.Seconds:00}");
    }

    /// <summary>The close button: back to the menu, a restart after a short run, or on to the run's result.</summary>
    public void CloseButton()
    {
        if (rewardToGive > 0)
        {
            allCompleteEffect?.SetActive(false);
        }
        var ui = The.gameUI;
        var logic = The.gameLogic;
        if (GameLogic.GAME_STATE == GameState.MainMenu)
        {
            ui?.OpenMainMenu();
        }
        else if (logic is { isFastGameover: true })
        {
            GameLogic.REVIVING = false;
            GameLogic.WAS_POLICE_CAR = false;
            logic.Restart(GameState.MainMenu);
        }
        else
        {
            GameLogic.GAME_STATE = GameState.GameOver;
            if (ui?.gameOver is GameOver result)
            {
                if (!result.open)
                {
                    MenuScreen.Open(result, true);
                }
                result.DoGameOver();
            }
        }
        Close(true);
    }

    /// <summary>The back key: in the main menu the same as the close button; elsewhere the walk must end first.</summary>
    public override void Cancel()
    {
        if (GameLogic.GAME_STATE == GameState.MainMenu || Settled)
        {
            CloseButton();
        }
    }

    public override void Back()
    {
        base.Back();
        The.gameUI?.OpenMainMenu();
    }

    // The fill sound rises while a bar fills and fades out after it.
    protected override void Update()
    {
        if (missionFillLoop is not { } loop)
        {
            return;
        }
        var dt = Time.UnscaledDeltaTime;
        if (active)
        {
            if (!loop.IsPlaying && Audio.enabled)
            {
                loop.Volume = 0f;
                loop.Play();
            }
            loop.Volume = MathF.Min(1f, loop.Volume + 2f * dt);
        }
        else if (loop.IsPlaying)
        {
            loop.Volume = MathF.Max(0f, loop.Volume - 2f * dt);
            if (loop.Volume <= 0f)
            {
                loop.Stop();
            }
        }
    }

    private static SessionState Held => GameSession.Get<SessionState>();

    /// <summary>What MissionScreen keeps for the current game session; each session starts it afresh.</summary>
    private sealed class SessionState
    {
        internal bool shownAtStart;
        internal bool shouldMoveBars;
    }
}

using System.Collections;
using System.Globalization;
using System.Numerics;
using Kerbside.Engine.Animation;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.Sequences;
using Kerbside.Engine.Tweening;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;
using Kerbside.Game.Services;
using Kerbside.Game.Sound;
using Kerbside.Game.Widgets;

namespace Kerbside.Game.Missions;

/// <summary>
/// One mission on the missions screen: its text, the bar from the progress last seen to the progress now
/// (the gain in its own colour), the reward cards of its bag, and the done stamp.
/// </summary>
public sealed class MissionObjectUI : Component
{
    public UiText? missionDescription;

    /// <summary>The bar's text, "3/10" or "$120/$500".</summary>
    public UiText? completionPercent;

    public ChallengeType challenge;

    public UiRect? cardsHolder;

    /// <summary>One small card per reward card the bag can give; the unused ones hide.</summary>
    public UiImage[] cards = [];

    public UiText? rarityIndicatorText;

    public UiImage? rarityIndicator;

    /// <summary>The bar's whole length.</summary>
    public UiRect? distanceFillArea;

    /// <summary>The bar of the progress last seen.</summary>
    public UiRect? distanceSlider;

    /// <summary>The bar of the progress now (the gain shows past the old bar).</summary>
    public UiRect? maximumSlider;

    /// <summary>Shown when the mission is done.</summary>
    public GameObject? completedObjects;

    /// <summary>The cars a completed mission gave, in the view until the reveal shows them.</summary>
    public UiText? rewardText;

    public UiImage? background;

    /// <summary>Stars that burst out of the done stamp.</summary>
    public UiIcon[] burst = [];

    public Animator? anim;

    /// <summary>The slot, 1 to 3.</summary>
    public int objectCount;

    /// <summary>The live mission shown; none before the first deal.</summary>
    public LiveMission? mission;

    /// <summary>The screen the view belongs to.</summary>
    public MissionScreen? screen;

    private SequenceHandle? _bar;

    public double challengeCompleteValue => mission?.challengeCompleteValue ?? 1d;

    public double challengeCurrentValue => mission?.challengeCurrentValue ?? 0d;

    public double challangeOldValue => mission?.challangeOldValue ?? 0d;

    public bool complete => mission?.complete ?? false;

    public int reward => mission?.reward ?? 0;

    /// <summary>The bar's text of a value against the goal: money missions with "$".</summary>
    public static string BarText(ChallengeType type, double value, double goal)
    {
        var v = Math.Floor(value + 1e-9).ToString("0", CultureInfo.CurrentCulture);
        var g = Math.Round(goal).ToString("0", CultureInfo.CurrentCulture);
        return MissionData.IsEarnings(type) ? "$" + v + "/$" + g : v + "/" + g;
    }

    /// <summary>Shows the mission in slot <paramref name="id"/>; with <paramref name="animate"/> its bar fills after 0.5 s.</summary>
    public void Setup(int id, bool animate)
    {
        objectCount = id;
        if (mission is not { } m)
        {
            GameObject.SetActive(false);
            return;
        }
        GameObject.SetActive(true);
        challenge = m.challenge;
        if (GameLogic.GAME_STATE == GameState.MainMenu)
        {
            m.challangeOldValue = m.challengeCurrentValue;
        }
        var goal = Math.Max(m.challengeCompleteValue, 1e-9);
        SetBar(distanceSlider, m.challangeOldValue / goal);
        if (completionPercent is not null)
        {
            completionPercent.Text = BarText(m.challenge, m.challangeOldValue, m.challengeCompleteValue);
        }
        var bag = MissionBook.GetMissionBag(m.data.difficulty);
        ShowRewardCards(bag);
        m.RefreshShown();
        SetBar(maximumSlider, 0d);
        var top = MissionBook.HighestRarity(bag);
        if (m.data.complete)
        {
            m.complete = true;
        }
        if (background is not null)
        {
            background.Color = m.complete ? DoneColor(top) : MissionScreenLayout.InProgress;
        }
        if (rarityIndicator is not null)
        {
            rarityIndicator.Color = UiKit.RarityColor(top);
        }
        if (animate)
        {
            AnimateBarLater(0.5f);
        }
        completedObjects?.SetActive(m.complete);
        if (completedObjects?.GetComponent<UiRect>() is { } stamp)
        {
            stamp.KillTweens();
            stamp.Scale = Vector2.One;
        }
        rewardText?.GameObject.SetActive(false);
        if (missionDescription is not null)
        {
            missionDescription.Text = MissionBook.GetDescription(m.data, m.challengeCompleteValue);
        }
    }

    /// <summary>The tint of a done mission: the colour of the best card it paid.</summary>
    public static Kerbside.Engine.Core.Color DoneColor(CarRarity rarity) =>
        Kerbside.Engine.Core.Color.Lerp(MissionScreenLayout.InProgress, UiKit.RarityColor(rarity), 0.55f);

    // From the highest rarity down, as many small cards as the bag gives of it.
    private void ShowRewardCards(int[] bag)
    {
        foreach (var card in cards)
        {
            card.GameObject.SetActive(false);
        }
        var shown = new List<CarRarity>();
        for (var r = Math.Min(bag.Length, 4) - 1; r >= 0; r--)
        {
            for (var n = 0; n < bag[r] && shown.Count < cards.Length; n++)
            {
                shown.Add((CarRarity)r);
            }
        }
        // a fan of cards, the best one in front (drawn last) on the right
        for (var i = 0; i < shown.Count; i++)
        {
            var image = shown.Count - 1 - i;
            var card = cards[image];
            card.GameObject.SetActive(true);
            card.Color = UiKit.RarityColor(shown[i]);
            var at = image - (shown.Count - 1) / 2f;
            card.Rect.AnchoredPosition = new Vector2(at * 46f, 0f);
            card.Rect.Rotation = at * -7f;
        }
        var top = MissionBook.HighestRarity(bag);
        if (rarityIndicatorText is not null)
        {
            var count = bag.Length > (int)top ? bag[(int)top] : 0;
            rarityIndicatorText.Text = count.ToString(CultureInfo.CurrentCulture) + " " + MissionBook.RarityName((int)top);
        }
    }

    /// <summary>Puts a bar at a share of the whole: its right edge moves from the left end (0) to the right end (1).</summary>
    public void SetBar(UiRect? bar, double fraction)
    {
        if (bar is null || distanceFillArea is null)
        {
            return;
        }
        var f = (float)Math.Clamp(double.IsFinite(fraction) ? fraction : 0d, 0d, 1d);
        var width = distanceFillArea.SizeDelta.X;
        bar.OffsetMax = new Vector2(Kerbside.Engine.Core.Mathf.LerpUnclamped(-width, 0f, f), bar.OffsetMax.Y);
        // a bar with nothing in it is not drawn at all (a rounded sliver would show)
        bar.GameObject.SetActive(f > 0.001f);
    }

    /// <summary>The bar's share now, from its right edge (for tests and the screen).</summary>
    public float BarShare(UiRect? bar)
    {
        if (bar is null || distanceFillArea is null || !bar.GameObject.ActiveSelf)
        {
            return 0f;
        }
        var width = distanceFillArea.SizeDelta.X;
        return width > 0f ? 1f + bar.OffsetMax.X / width : 0f;
    }

    private void AnimateBarLater(float delay)
    {
        _bar?.Stop();
        _bar = StartSequence(Later(delay));
    }

    private IEnumerator Later(float delay)
    {
        yield return Wait.RealSeconds(delay);
        _bar = null;
        AnimateBar();
    }

    /// <summary>The bar runs from the progress last seen to the progress now; a goal reached completes the mission.</summary>
    public void AnimateBar()
    {
        if (mission is not { } m || !GameObject.ActiveInHierarchy)
        {
            return;
        }
        var goal = Math.Max(m.challengeCompleteValue, 1e-9);
        _bar?.Stop();
        _bar = StartSequence(BarAnim(m, m.challangeOldValue / goal, Math.Clamp(m.challengeCurrentValue / goal, 0d, 1d)));
    }

    /// <summary>A bar animation is running.</summary>
    public bool Animating => _bar is { IsRunning: true };

    private IEnumerator BarAnim(LiveMission m, double from, double to)
    {
        var owner = screen;
        SetBar(distanceSlider, from);
        SetBar(maximumSlider, from);
        var animTime = owner?.animTime ?? 0.25f;
        yield return Wait.RealSeconds(animTime);
        if (from != to && owner is not null)
        {
            owner.active = true;
        }
        var curve = owner?.curve;
        var t = 0f;
        while (true)
        {
            var eased = curve?.Evaluate(MathF.Min(t, 1f)) ?? MathF.Min(t, 1f);
            var f = from + (to - from) * eased;
            if (completionPercent is not null)
            {
                completionPercent.Text = BarText(m.challenge, m.challengeCompleteValue * f, m.challengeCompleteValue);
            }
            SetBar(maximumSlider, f);
            if (t >= 1f)
            {
                break;
            }
            yield return null;
            t += animTime > 0f ? Time.UnscaledDeltaTime / animTime : 1f;
        }
        if (m.challengeCurrentValue >= m.challengeCompleteValue && !m.complete)
        {
            if (owner is not null)
            {
                owner.active = false;
            }
            yield return Wait.RealSeconds(0.5f);
            Completed(m);
        }
        else if (owner is not null)
        {
            owner.active = false;
        }
        _bar = null;
    }

    // The done stamp pops, the sound plays, and the cards are paid.
    private void Completed(LiveMission m)
    {
        if (screen is not null)
        {
            screen.rewardToGive += m.reward;
        }
        var cards = MissionBook.Complete(m);
        Audio.PlayClip(SoundBank.Shared.missionComplete, 1f);
        completedObjects?.SetActive(true);
        if (completedObjects?.GetComponent<UiRect>() is { } stamp)
        {
            stamp.KillTweens();
            stamp.Scale = Vector2.Zero;
            stamp.TweenScale(1f, 0.5f).SetEase(Ease.OutElastic, 1f, 0.75f).SetUpdate(true);
        }
        Burst();
        if (background is not null)
        {
            background.TweenColor(DoneColor(MissionBook.HighestRarity(MissionBook.GetMissionBag(m.data.difficulty))), 0.4f).SetUpdate(true);
        }
        m.challangeOldValue = m.challengeCurrentValue;
        screen?.OnMissionCompleted(this, cards);
        if (cards.Count == 0)
        {
            return;
        }
        if (The.gameUI is not { } ui)
        {
            ShowRewardText(cards);
            return;
        }
        // the done stamp is seen for a beat, then the screen makes way for the card reveal; its claim
        // brings the screen back (at a run's end) to walk on through the other missions
        ui.RevealGivenCardsSoon(cards, RevealDelay, screen, opened =>
        {
            if (!opened && !IsDestroyed)
            {
                ShowRewardText(cards);
            }
        });
    }

    /// <summary>Seconds the done stamp is seen before the reward cards are revealed.</summary>
    public const float RevealDelay = 0.8f;

    // Without a reveal the panel names the cars it gave.
    private void ShowRewardText(List<CardStruct> cards)
    {
        if (rewardText is null)
        {
            return;
        }
        rewardText.Text = "+ " + string.Join(", ", cards.Select(c => CarTitle(c.carName)));
        rewardText.GameObject.SetActive(true);
        rewardText.Rect.Scale = Vector2.Zero;
        rewardText.Rect.TweenScale(1f, 0.45f).SetDelay(0.3f).SetEase(Ease.OutBack).SetUpdate(true);
    }

    // The stars fly out in a ring, spin and fade; looks only, so their spread is fixed, not drawn.
    private void Burst()
    {
        for (var i = 0; i < burst.Length; i++)
        {
            var star = burst[i];
            var angle = i * MathF.Tau / burst.Length + 0.3f;
            star.Rect.KillTweens();
            star.KillTweens();
            star.GameObject.SetActive(true);
            star.Rect.AnchoredPosition = Vector2.Zero;
            star.Rect.Scale = new Vector2(0.4f);
            star.Rect.Rotation = 0f;
            star.Color = star.Color with { A = 1f };
            var distance = i % 2 == 0 ? 230f : 160f;
            star.Rect.TweenAnchorPos(new Vector2(MathF.Cos(angle), MathF.Sin(angle) * 0.6f) * distance, 0.7f).SetEase(Ease.OutQuad).SetUpdate(true);
            star.Rect.TweenScale(1f, 0.35f).SetEase(Ease.OutBack).SetUpdate(true);
            star.Rect.TweenRotation(i % 2 == 0 ? 180f : -180f, 0.9f).SetUpdate(true);
            star.TweenFade(0f, 0.5f).SetDelay(0.4f).SetUpdate(true).OnComplete(() => star.GameObject.SetActive(false));
        }
    }

    private static string CarTitle(string carName) =>
        Var.GetCar(carName) is { } skin ? BraskKit.getLocalizedString("car_" + skin.carCode) : carName;
}

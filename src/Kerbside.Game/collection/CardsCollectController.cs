using System.Collections;
using System.Numerics;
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

namespace Kerbside.Game.Collection;

/// <summary>
/// The card reveal: the won cards arrive as a fanned stack of big cards; the front card counts up
/// the earnings its copies add; a tap swipes it away; after the last card of a reward of several a
/// grid of small cards and the claim button appear. A single-card special offer is shown the same
/// way and is claimed by watching a rewarded break. A reveal is claimed once, whatever is tapped.
/// </summary>
public sealed class CardsCollectController : MenuScreen
{
    public static readonly ScreenDeclaration Declaration = new("CardsCollectLayer")
    {
        // the reveal goes card by card with its own taps: back does nothing meanwhile, under it or over it
        Back = new BackRule(BackRule.SwallowOrder, ui => BackRule.IsOpen(ui.cardsCollectController) ? BackKeyAction.None : null),
        Showcases =
        [
            new("cards", s => CollectionShowcase.Cards(s, grid: false)),
            new("cardsgrid", s => CollectionShowcase.Cards(s, grid: true)),
            new("cardoffer", CollectionShowcase.CardOffer),
        ],
    };

    /// <summary>Where the front card of the stack sits; card i lies a step up, to the right and smaller.</summary>
    public static readonly Vector2 StackOrigin = new(0f, 60f);

    /// <summary>The step from one card of the stack to the next behind it.</summary>
    public static readonly Vector2 StackStep = new(27f, 27f);

    /// <summary>How far the swiped card travels to the left.</summary>
    public const float SwipeDistance = -1100f;

    /// <summary>A count-up shows at most this many ticks, however large the gain.</summary>
    public const int MaxCountUpTicks = 15;

    public UiRect stackHolder = null!;
    public UiRect? finalCardsHolder;
    public UiButton? nextButton;
    public UiText? nextButtonText;
    public UiButton? claimButton;
    public UiButton? adButton;
    public UiText? heading;
    public CanvasGroup? headingCanvasGroup;
    public UiButton? noThanksButton;

    /// <summary>Builds one card of the stack for a reward card.</summary>
    public Func<CardsCollectController, CardStruct, int, CardHolder>? buildCard;

    /// <summary>Builds one entry of the final grid.</summary>
    public Func<CardsCollectController, CardStruct, int, SmallCardHolderController>? buildSmallCard;

    /// <summary>The stack still showing, front card first.</summary>
    public readonly List<CardHolder> cards = [];

    public readonly List<SmallCardHolderController> small_cards = [];

    /// <summary>The whole reward being shown.</summary>
    public readonly List<CardStruct> all_cards = [];

    public bool isNowUpgrading;
    public bool canSkipNow;
    public bool allCardsShowed;
    public bool needsAd;

    /// <summary>A rewarded break was asked for and has not answered, or the offer was declined.</summary>
    public bool watchingAd;

    public Tween earnsLabelSeq;

    /// <summary>The reward has been added to the player's collection.</summary>
    public bool granted;

    /// <summary>The reveal has been closed by its claim (or by declining the offer).</summary>
    public bool claimed;

    public SoundBank? sounds;

    private SequenceHandle? _delayed;
    private SequenceHandle? _adButtons;
    private CardHolder? _counting;

    /// <summary>A reveal is on screen and not claimed yet.</summary>
    public bool Revealing => open && !claimed && all_cards.Count > 0;

    public override void Open(bool useAnimation = true, bool setPreviousMenu = true)
    {
        if (open)
        {
            return;
        }
        base.Open(useAnimation, setPreviousMenu);
        The.gameUI?.ShowBG(false);
        The.gameUI?.HideCurrency();
        if (headingCanvasGroup is not null)
        {
            headingCanvasGroup.Alpha = 0f;
            The.gameLogic?.StartSequence(FadeInTitle(headingCanvasGroup));
        }
        The.player?.GameObject.SetActive(false);
        if (nextButton is not null && !needsAd && all_cards.Count != 1)
        {
            nextButton.Rect.Scale = Vector2.One;
        }
        if (nextButtonText is not null)
        {
            nextButtonText.Text = BraskKit.getLocalizedString("next");
        }
    }

    private IEnumerator FadeInTitle(CanvasGroup group)
    {
        yield return Wait.RealSeconds(0.3f);
        while (!group.IsDestroyed && group.Alpha < 1f)
        {
            group.Alpha = MathF.Min(1f, group.Alpha + 6f * Time.UnscaledDeltaTime);
            yield return null;
        }
    }

    /// <summary>
    /// Shows a reward. Cards whose car no model has are left out; a list shorter than asked for is
    /// shown as it is. With <paramref name="withAd"/> the single card is a special offer, claimed by
    /// watching a rewarded break. False when nothing could be shown.
    /// </summary>
    public bool PrepareCards(IReadOnlyList<CardStruct> c, bool withAd = false)
    {
        ClearReveal();
        var shown = CardRewards.Showable(c);
        needsAd = withAd && shown.Count > 0;
        watchingAd = false;
        granted = false;
        claimed = false;
        if (heading is not null)
        {
            heading.Text = BraskKit.getLocalizedString(needsAd ? "special_offer" : "card_reward");
        }
        if (shown.Count == 0)
        {
            return false;
        }
        Play(sounds?.cardoffer_OfferCardsAppear);
        GameObject.SetActive(true);
        all_cards.AddRange(shown);
        finalCardsHolder?.GameObject.SetActive(false);

        var single = all_cards.Count == 1;
        claimButton?.GameObject.SetActive(single && !needsAd);
        if (claimButton is not null)
        {
            claimButton.Rect.Scale = Vector2.One;
        }
        nextButton?.GameObject.SetActive(!single && !needsAd);
        adButton?.GameObject.SetActive(false);
        noThanksButton?.GameObject.SetActive(needsAd);
        if (needsAd)
        {
            _adButtons = StartSequence(ShowAdButtons(1.2f));
        }
        if (nextButtonText is not null)
        {
            nextButtonText.Text = BraskKit.getLocalizedString("next");
        }
        allCardsShowed = false;

        // the reveal tells the garage what to present
        foreach (var card in all_cards)
        {
            LuckyWheel.lastCars.Add(card.carName);
            if (card.isNewCard)
            {
                CardRewards.MarkNew(card.carName);
            }
        }
        Garage.needsGarage = true;

        // back to front, so that the front card lies on top
        var built = new CardHolder[all_cards.Count];
        for (var i = all_cards.Count - 1; i >= 0; i--)
        {
            built[i] = BuildStackCard(all_cards[i], i);
        }
        cards.AddRange(built);
        for (var i = 0; i < built.Length; i++)
        {
            AnimateIntoStack(built[i], i);
        }
        if (cards.Count > 0)
        {
            var front = cards[0];
            if (front.IsNew || needsAd)
            {
                front.ShowBeams();
                Play(sounds?.cardoffer_OfferCardsNew);
            }
            CountUpLater(front, needsAd ? 0f : 1f);
        }
        return true;
    }

    private CardHolder BuildStackCard(CardStruct card, int i)
    {
        var holder = (buildCard ?? CardsCollectLayout.BuildStackCard)(this, card, i);
        holder.str = card;
        holder.Rect.AnchoredPosition = StackOrigin + StackStep * i;
        holder.SetDarkness(0.15f * i);
        // a badge of a card further back would stick out beside the front card
        holder.SetNewBadge(card.isNewCard && i == 0);
        holder.SetCount(card.cardsCount);
        holder.SetEarnings(card.valueNow, null, null);
        holder.countLabel?.GameObject.SetActive(i == 0);
        holder.SetAtBack(i > 0);
        return holder;
    }

    private static void AnimateIntoStack(CardHolder holder, int i)
    {
        var rect = holder.Rect;
        rect.Scale = Vector2.Zero;
        rect.Rotation = 0f;
        rect.TweenScale(1f - 0.05f * i, 0.3f).SetDelay(0.05f * i).SetEase(Ease.OutSine).SetUpdate(true);
        rect.TweenRotation(-3f * i, 0.3f).SetDelay(0.05f * i).SetEase(Ease.OutSine).SetUpdate(true);
    }

    private void CountUpLater(CardHolder card, float delay)
    {
        _delayed?.Stop();
        if (delay <= 0f)
        {
            AnimateEarnsLabel(card);
            return;
        }
        _delayed = StartSequence(AfterRealSeconds(delay, () => AnimateEarnsLabel(card)));
    }

    private static IEnumerator AfterRealSeconds(float seconds, Action action)
    {
        yield return Wait.RealSeconds(seconds);
        action();
    }

    /// <summary>
    /// The front card counts up what its copies add to the car's earnings: at most
    /// <see cref="MaxCountUpTicks"/> ticks 0.05 s apart, then the whole gain. A special offer shows
    /// the gain at once. The card may be swiped from the moment its count-up begins.
    /// </summary>
    public void AnimateEarnsLabel(CardHolder card)
    {
        if (card.IsDestroyed || !cards.Contains(card))
        {
            return;
        }
        canSkipNow = true;
        var gain = card.str.upgradeValue;
        if (gain <= 0)
        {
            return;
        }
        var ticks = CountUpTicks(gain);
        var step = gain / ticks;
        var color = GameUI.getBonusColorByRarity((CarRarity)Var.GetRarityID(card.str.rarity));
        isNowUpgrading = true;
        _counting = card;
        if (needsAd)
        {
            FinishCountUp();
            return;
        }
        var k = 0;
        var seq = Tween.Sequence().SetUpdate(true).SetTarget(card.Transform);
        for (var i = 0; i < ticks; i++)
        {
            seq.AppendInterval(0.05f);
            seq.AppendCallback(() =>
            {
                k++;
                card.SetEarnings(card.str.valueNow, k * step, color);
                if (card.earnLabel is { } label)
                {
                    label.Rect.Scale = new Vector2(0.95f);
                    label.Rect.TweenScale(1f, 0.3f).SetEase(Ease.OutElastic, 1.5f, 1.5f).SetUpdate(true);
                }
                Play(sounds?.cardoffer_CardEarnLoop);
            });
        }
        seq.OnComplete(FinishCountUp);
        earnsLabelSeq = seq;
    }

    /// <summary>The ticks of a count-up of that gain: one per dollar, at most <see cref="MaxCountUpTicks"/>.</summary>
    public static int CountUpTicks(int gain) => Math.Clamp(gain, 1, MaxCountUpTicks);

    // The final figure: the whole gain, whatever the ticks reached.
    private void FinishCountUp()
    {
        if (!isNowUpgrading)
        {
            return;
        }
        isNowUpgrading = false;
        var card = _counting;
        _counting = null;
        if (card is null || card.IsDestroyed)
        {
            return;
        }
        card.SetEarnings(card.str.valueNow, card.str.upgradeValue, GameUI.getBonusColorByRarity((CarRarity)Var.GetRarityID(card.str.rarity)));
        if (card.earnLabel is { } label)
        {
            label.Rect.Scale = new Vector2(1.05f);
            label.Rect.TweenScale(1f, 0.3f).SetEase(Ease.OutElastic, 1.5f, 1.5f).SetUpdate(true);
        }
        Play(sounds?.cardoffer_CardEarnFinal);
    }

    protected override void Update()
    {
        if (!open || allCardsShowed || needsAd || claimed || cards.Count == 0)
        {
            return;
        }
        if (Input.GetPointerDown() && !PressedOnControl())
        {
            touch_begin(Input.PointerPosition);
        }
    }

    // A press on one of the screen's controls is that control's, never also a tap on the stack.
    private bool PressedOnControl()
    {
        var hit = Scene.FindModule<UiSystem>()?.Raycast(Input.PointerPosition);
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<UiButton>() is { Interactable: true })
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>A tap on the reveal: advances it, unless all cards were shown or the reward is an offer.</summary>
    public void touch_begin(Vector2 pos)
    {
        if (!allCardsShowed && !needsAd && !claimed)
        {
            MoveCurrentCardOutsideScreen();
        }
    }

    /// <summary>
    /// Advances the reveal: a running count-up completes at once; otherwise, once the front card's
    /// count-up has begun, the card swipes away and the next one comes up. After the last card a
    /// reward of several shows its grid; a single card ends the reveal.
    /// </summary>
    public void MoveCurrentCardOutsideScreen()
    {
        if (cards.Count == 0)
        {
            return;
        }
        if (isNowUpgrading)
        {
            earnsLabelSeq.Kill();
            FinishCountUp();
            return;
        }
        if (!canSkipNow)
        {
            return;
        }
        canSkipNow = false;
        var front = cards[0];
        cards.RemoveAt(0);
        front.Rect.KillTweens();
        front.Rect.Scale = new Vector2(0.75f);
        front.Rect.TweenScale(1f, 0.25f).SetUpdate(true);
        Play(sounds?.cardoffer_CardSwipe);
        front.Rect.TweenAnchorPosX(SwipeDistance, 0.3f).SetEase(Ease.InOutSine).SetUpdate(true)
            .OnComplete(() =>
            {
                if (!front.IsDestroyed)
                {
                    front.GameObject.Destroy();
                }
            });

        if (cards.Count == 0)
        {
            allCardsShowed = true;
            if (all_cards.Count > 1)
            {
                if (nextButton is not null)
                {
                    nextButton.Rect.KillTweens();
                    nextButton.Rect.TweenScale(0f, 0.4f).SetEase(Ease.OutElastic, 0.75f, 1f).SetUpdate(true);
                }
                _delayed?.Stop();
                _delayed = StartSequence(AfterRealSeconds(0.5f, PrepareFinalScreenOfReward));
            }
            else
            {
                The.gameUI?.DidPressedCardsClaim();
            }
            return;
        }

        for (var j = 0; j < cards.Count; j++)
        {
            var holder = cards[j];
            var rect = holder.Rect;
            rect.KillTweens();
            rect.TweenAnchorPos(StackOrigin + new Vector2(StackStep.X * j, StackStep.Y * 0.83f * j), 0.2f).SetEase(Ease.OutSine).SetUpdate(true);
            rect.TweenRotation(-3.5f * j, 0.2f).SetEase(Ease.OutSine).SetUpdate(true);
            rect.TweenScale(1f - 0.05f * j, 0.35f).SetEase(Ease.OutElastic, 1.5f, 1.5f).SetUpdate(true);
            holder.FadeDarkness(0.15f * j, 0.2f);
        }
        var next = cards[0];
        // uncovered as the front card slides away
        next.SetAtBack(false);
        next.SetNewBadge(next.str.isNewCard);
        if (next.IsNew || needsAd)
        {
            next.ShowBeams();
            Play(sounds?.cardoffer_OfferCardsNew);
        }
        CountUpLater(next, needsAd ? 0f : 0.2f);
        next.SetLegendaryBorder(next.str.rarity == (int)CarRarity.Legendary);
        if (next.countLabel is { } count)
        {
            count.GameObject.SetActive(true);
            count.Alpha = 0f;
            count.TweenFade(1f, 0.4f).SetUpdate(true);
        }
    }

    /// <summary>The grid of a reward of several cards, its entries 0.1 s apart, and the claim button 1.5 s later.</summary>
    public void PrepareFinalScreenOfReward()
    {
        if (claimed || all_cards.Count < 2)
        {
            return;
        }
        Play(sounds?.cardoffer_OfferGridCardAppear);
        finalCardsHolder?.GameObject.SetActive(true);
        for (var i = 0; i < all_cards.Count; i++)
        {
            var entry = (buildSmallCard ?? CardsCollectLayout.BuildSmallCard)(this, all_cards[i], i);
            entry.Rect.Scale = Vector2.Zero;
            entry.Rect.TweenScale(1f, 0.3f).SetDelay(0.1f * i).SetEase(Ease.OutSine).SetUpdate(true);
            small_cards.Add(entry);
        }
        if (claimButton is not null)
        {
            claimButton.GameObject.SetActive(true);
            claimButton.Rect.KillTweens();
            claimButton.Rect.Scale = Vector2.Zero;
            claimButton.Rect.TweenScale(1f, 0.4f).SetDelay(1.5f).SetEase(Ease.OutElastic, 0.75f, 1f).SetUpdate(true);
        }
    }

    /// <summary>Adds the reward to the player's collection, once per reveal.</summary>
    public void Grant()
    {
        if (granted || all_cards.Count == 0)
        {
            return;
        }
        granted = true;
        CardRewards.Grant(all_cards);
    }

    /// <summary>Ends the reveal's content: the sound of the claim, the cards gone, the player's car back. Once per reveal.</summary>
    public bool onClaimPressed()
    {
        if (claimed)
        {
            return false;
        }
        claimed = true;
        Play(sounds?.cardoffer_PressClaim);
        ClearReveal();
        if (The.player is { } player)
        {
            player.GameObject.SetActive(true);
        }
        return true;
    }

    private void ClearReveal()
    {
        _delayed?.Stop();
        _delayed = null;
        _adButtons?.Stop();
        _adButtons = null;
        earnsLabelSeq.Kill();
        isNowUpgrading = false;
        _counting = null;
        canSkipNow = false;
        foreach (var entry in small_cards)
        {
            if (!entry.IsDestroyed)
            {
                entry.GameObject.Destroy();
            }
        }
        small_cards.Clear();
        foreach (var card in cards)
        {
            if (!card.IsDestroyed)
            {
                card.GameObject.Destroy();
            }
        }
        cards.Clear();
        all_cards.Clear();
    }

    private IEnumerator ShowAdButtons(float delay)
    {
        if (noThanksButton is not null)
        {
            noThanksButton.Rect.Scale = Vector2.Zero;
        }
        yield return Wait.RealSeconds(delay);
        if (adButton is not null)
        {
            adButton.GameObject.SetActive(true);
            GameOver.PopIn(adButton.Rect, 0f);
        }
        if (noThanksButton is not null)
        {
            GameOver.PopIn(noThanksButton.Rect, BraskKit.gameConfig.specialOfferNoThanksDelay);
        }
        _adButtons = null;
    }

    /// <summary>The offer's watch button: one rewarded break at a time.</summary>
    public void DidPressWatchAd()
    {
        if (watchingAd || claimed || !needsAd)
        {
            return;
        }
        watchingAd = true;
        BraskKit.showRewarded(BraskKitApp.ad_rewarded_single_card, WatchAdCallBack);
    }

    /// <summary>The break has answered: a full break claims the offer, anything else declines it.</summary>
    public void WatchAdCallBack(bool adComplete)
    {
        watchingAd = false;
        if (IsDestroyed || claimed || all_cards.Count == 0)
        {
            return;
        }
        if (!adComplete)
        {
            DidPressMissOut();
            return;
        }
        var name = all_cards[0].carName;
        for (var i = 0; i < Var.singleCarOffers.Length && i < Var.singleCarOffersClaimed.Length; i++)
        {
            if (Var.singleCarOffers[i] == name)
            {
                Var.singleCarOffersClaimed[i] = true;
            }
        }
        Grant();
        canSkipNow = true;
        MoveCurrentCardOutsideScreen();
    }

    /// <summary>Declines the offer: nothing is given, the garage is not opened, the menu comes back.</summary>
    public void DidPressMissOut()
    {
        if (watchingAd || claimed)
        {
            return;
        }
        watchingAd = true;
        Garage.needsGarage = false;
        // the declined car is not one to present
        foreach (var card in all_cards)
        {
            var at = LuckyWheel.lastCars.LastIndexOf(card.carName);
            if (at >= 0)
            {
                LuckyWheel.lastCars.RemoveAt(at);
            }
        }
        onClaimPressed();
        Close(true);
        The.gameUI?.HideBG(false);
        The.gameUI?.OpenMainMenu();
    }

    private void Play(AudioClip? clip)
    {
        if (clip is not null)
        {
            Audio.PlayClip(clip, 1f);
        }
    }
}

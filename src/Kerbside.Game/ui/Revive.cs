using System.Collections;
using System.Globalization;
using System.Numerics;
using Kerbside.Engine.Animation;
using Kerbside.Engine.Core;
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
/// The short revive screen ("Revive"): the police car that stopped the player, a five-second countdown and
/// one button to drive on for a rewarded break. Declining, or letting the countdown run out, ends the run
/// on the game-over screen's result.
/// </summary>
public sealed class Revive : MenuScreen
{
    public static readonly ScreenDeclaration Declaration = new("Revive")
    {
        Showcases = [new("revive", GameOverShowcase.Revive)],
    };

    public const float CountdownSeconds = 5f;

    /// <summary>Makes the picture shown on the screen, under <see cref="carParent"/>.</summary>
    public Func<UiRect, UiRect>? copModel;

    public UiRect? carParent;
    public UiText? countdownText;

    /// <summary>Trigger "Tick".</summary>
    public Animator? countdownAnimator;

    public AudioGroup? countdownTick;

    /// <summary>The offer of this opening; a new one for every opening.</summary>
    public ReviveOffer? offer;

    private UiRect? _model;
    private SequenceHandle? _countdown;

    /// <summary>A decision was taken; further presses are ignored.</summary>
    public bool buttonsPressed => offer?.Decided ?? false;

    /// <summary>Puts the picture on the screen once, on the interface layer.</summary>
    public override void Setup()
    {
        if (_model is null && copModel is not null && carParent is not null)
        {
            _model = copModel(carParent);
        }
        GameLogic.SetLayerRecursively(GameObject, 5);
    }

    public override void Open(bool useAnimation = true, bool setPreviousMenu = true)
    {
        var wasOpen = open;
        base.Open(useAnimation, setPreviousMenu);
        if (wasOpen || The.gameLogic is not { } logic)
        {
            return;
        }
        offer = new ReviveOffer(logic, BraskKitApp.ad_rewarded_continue, CountdownSeconds);
        offer.Revived += () => Close(true);
        offer.Declined += ShowResult;
        _countdown?.Stop();
        _countdown = StartSequence(CountdownSequence(offer));
    }

    /// <summary>The revive button: a rewarded break, and the run goes on when it was watched to its end.</summary>
    public void ReviveBtn() => offer?.Accept();

    /// <summary>No thanks: the run ends and its result is shown.</summary>
    public void CancelRevive() => offer?.Decline();

    /// <summary>Counts 5, 4, 3, 2, 1 on game time, ticking at each change; it stands while a break runs.</summary>
    public IEnumerator CountdownSequence(ReviveOffer counting)
    {
        var shown = (int)CountdownSeconds;
        ShowNumber(shown);
        while (!counting.Decided)
        {
            yield return null;
            counting.Tick(Time.DeltaTime);
            var number = (int)MathF.Ceiling(counting.SecondsLeft);
            if (number != shown && number > 0)
            {
                shown = number;
                ShowNumber(shown);
                countdownAnimator?.SetTrigger("Tick");
                Audio.PlayClip(countdownTick, 1f);
            }
        }
        _countdown = null;
    }

    private void ShowNumber(int number)
    {
        if (countdownText is not null)
        {
            countdownText.Text = number.ToString(CultureInfo.CurrentCulture);
        }
    }

    // Declined: the run is over, and the player sees its result as after the game-over screen's no thanks.
    private void ShowResult()
    {
        Close(true);
        if (The.gameUI?.gameOver is GameOver result)
        {
            MenuScreen.Open(result, true);
            result.DoGameOver();
        }
    }

    internal static Revive Build(UiRect popups, GameUI ui)
    {
        var rect = UiKit.Node(popups, Declaration.Name);
        var group = rect.GameObject.AddComponent<CanvasGroup>();
        var screen = rect.GameObject.AddComponent<Revive>();
        var card = UiKit.Card(rect, "Card", new Vector2(900f, 1400f), new Vector2(0f, 20f));
        UiKit.ScreenAnimations(screen, group, card);
        var title = UiKit.Label(card, "Title", BraskKit.getLocalizedString("revive_title"), 110f, UiKit.Gold, outline: 10f);
        title.Rect.Place(UiAnchor.Top, new Vector2(0f, -50f), new Vector2(820f, 140f));

        var parent = UiRect.Create("CarParent", card).Place(UiAnchor.Top, new Vector2(0f, -210f), new Vector2(560f, 300f));
        screen.carParent = parent;
        screen.copModel = PoliceCarPicture;

        var ring = UiKit.Image(card, "CountdownRing", UiKit.Cream);
        ring.Shape = UiShape.Ring;
        ring.Thickness = 22f;
        ring.Rect.Place(UiAnchor.Center, new Vector2(0f, 10f), new Vector2(300f));
        var number = UiKit.Label(ring.Rect, "Countdown", "5", 190f, UiKit.Cream, outline: 12f);
        number.Rect.Stretch(20f, 20f, 20f, 20f);
        screen.countdownText = number;
        var tick = ring.GameObject.AddComponent<Animator>();
        tick.Bind("Tick", _ =>
        {
            ring.Rect.Scale = new Vector2(1.25f);
            ring.Rect.TweenScale(1f, 0.35f).SetEase(Ease.OutBack).SetUpdate(true);
        });
        screen.countdownAnimator = tick;
        screen.countdownTick = SoundBank.Shared.countdownTick;

        var text = UiKit.Label(card, "Text", BraskKit.getLocalizedString("revive_text"), 50f);
        text.Rect.Place(UiAnchor.Center, new Vector2(0f, -200f), new Vector2(800f, 80f));
        var button = UiKit.Button(card, "ReviveScreenAd", BraskKit.getLocalizedString("revive"), UiKit.Green, UiKit.GreenDark, new Vector2(620f, 200f), Vector2.Zero, screen.ReviveBtn, UiIconKind.Play, 96f);
        button.Rect.Place(UiAnchor.Bottom, new Vector2(0f, 220f), new Vector2(620f, 200f));
        var noThanks = GameOverLayout.NoThanksButton(card, "ReviveScreenNoThanks", BraskKit.getLocalizedString("no_thanks"), Vector2.Zero, screen.CancelRevive);
        noThanks.Rect.Place(UiAnchor.Bottom, new Vector2(0f, 60f), new Vector2(460f, 120f));
        return screen;
    }

    // The police car, in the colours of a patrol car, with its light bar flashing (steady with reduced motion).
    private static UiRect PoliceCarPicture(UiRect parent)
    {
        var holder = UiKit.Node(parent, "CopModel");
        UiKit.Icon(holder, "Body", UiIconKind.Car, UiKit.Cream, new Vector2(420f), new Vector2(0f, -20f));
        var stripe = UiKit.Image(holder, "Stripe", UiKit.BlueDark, 10f);
        stripe.Rect.Place(UiAnchor.Center, new Vector2(0f, -36f), new Vector2(380f, 26f));
        var red = UiKit.Image(holder, "LightRed", UiKit.Red, 12f);
        red.Rect.Place(UiAnchor.Center, new Vector2(-34f, 130f), new Vector2(60f, 34f));
        var blue = UiKit.Image(holder, "LightBlue", UiKit.Blue, 12f);
        blue.Rect.Place(UiAnchor.Center, new Vector2(34f, 130f), new Vector2(60f, 34f));
        if (Korvel.Prefs.reducedMotion)
        {
            // reduced motion: the lights are on, and do not flash
            return holder;
        }
        red.TweenFade(0.25f, 0.3f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
        blue.Alpha = 0.25f;
        blue.TweenFade(1f, 0.3f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
        return holder;
    }
}

using System.Collections;
using System.Numerics;
using Kerbside.Engine.Animation;
using Kerbside.Engine.Core;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.Sequences;
using Kerbside.Engine.Tweening;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;
using Kerbside.Game.Services;
using Kerbside.Game.Widgets;

namespace Kerbside.Game.Ui;

/// <summary>
/// The rate-us screen ("AndroidRateUs"): five stars to tap. Players who give four or five stars are sent to
/// the game's store page; any rating, or no thanks, leads back to the main menu. No thanks shows up only
/// after a few seconds, so the question is read first.
/// </summary>
public sealed class RateUs : MenuScreen
{
    public static readonly ScreenDeclaration Declaration = new("AndroidRateUs")
    {
        Showcases =
        [
            new("rateus", s =>
            {
                if (s.Ui.rateUs is RateUs rate)
                {
                    Open(rate, true);
                    rate.StarClick(3);
                }
            }),
        ],
    };

    /// <summary>A star of the row: its picture and its animations ("Shine"; on and off).</summary>
    public sealed class Star
    {
        public UiIcon icon = null!;
        public Animator? animator;
    }

    public Color fullStar = UiKit.Gold;
    public Color emptyStar = new(0.2f, 0.24f, 0.38f);
    public Star[] stars = [];

    /// <summary>The part shown once a star was chosen (the confirm button).</summary>
    public GameObject? postRateBottom;

    /// <summary>The decline control, faded in after <see cref="noThanksWaitTime"/>.</summary>
    public CanvasGroup? cancelButton;

    /// <summary>The stars chosen, 1 to 5; 0 before a choice.</summary>
    public int rating;

    public bool rated;

    public float noThanksWaitTime = 3f;

    /// <summary>From this rating on the store page opens.</summary>
    public const int StoreRating = 4;

    private SequenceHandle? _noThanks;

    public override void Open(bool useAnimation = true, bool setPreviousMenu = true)
    {
        base.Open(useAnimation, setPreviousMenu);
        The.gameUI?.ShowBG(false);
        foreach (var star in stars)
        {
            star.icon.Color = emptyStar;
        }
        postRateBottom?.SetActive(false);
        // The game has asked; the question is on screen now.
        BraskKit.ClearRatePopupRequest();
        _noThanks?.Stop();
        _noThanks = StartSequence(ShowNoThanks(noThanksWaitTime));
    }

    /// <summary>Hides no thanks, then after <paramref name="waitTime"/> game seconds fades it in over 0.5 s.</summary>
    public IEnumerator ShowNoThanks(float waitTime)
    {
        if (cancelButton is null)
        {
            yield break;
        }
        cancelButton.GameObject.SetActive(false);
        cancelButton.Alpha = 0f;
        yield return Wait.Seconds(waitTime);
        cancelButton.GameObject.SetActive(true);
        var curve = The.gameUI?.speedCurve;
        var t = 0f;
        while (t < 1f)
        {
            t += 2f * Time.DeltaTime;
            var k = Math.Clamp(t, 0f, 1f);
            cancelButton.Alpha = curve?.Evaluate(k) ?? k;
            yield return null;
        }
        cancelButton.Alpha = 1f;
        _noThanks = null;
    }

    /// <summary>The star <paramref name="id"/> (0 to 4) was tapped: it and the ones before it light up.</summary>
    public void StarClick(int id)
    {
        id = Math.Clamp(id, 0, Math.Max(0, stars.Length - 1));
        rating = id + 1;
        for (var k = 0; k < stars.Length; k++)
        {
            var on = k <= id;
            stars[k].icon.Color = on ? fullStar : emptyStar;
            if (on)
            {
                // The lit stars shine one after another, from the first.
                var rect = stars[k].icon.Rect;
                rect.KillTweens();
                rect.Scale = Vector2.One;
                rect.TweenScale(1.3f, 0.14f).SetDelay(k * 0.07f).SetEase(Ease.OutQuad).SetLoops(2, LoopType.Yoyo).SetUpdate(true);
            }
        }
        postRateBottom?.SetActive(true);
    }

    /// <summary>The confirm button: a happy player goes to the store page.</summary>
    public void OpenStore()
    {
        if (rating >= StoreRating)
        {
            SocialLinks.Open(Var.playStoreLink);
        }
        rated = true;
        CloseMenu();
    }

    /// <summary>Back to the main menu.</summary>
    public void CloseMenu()
    {
        The.gameUI?.ClickFeedback();
        Close(true);
        The.gameUI?.OpenMainMenu();
    }

    internal static RateUs Build(UiRect popups, GameUI ui)
    {
        var rect = UiKit.Node(popups, Declaration.Name);
        var group = rect.GameObject.AddComponent<CanvasGroup>();
        var screen = rect.GameObject.AddComponent<RateUs>();
        var card = UiKit.Card(rect, "Card", new Vector2(940f, 1000f), new Vector2(0f, 40f));
        UiKit.ScreenAnimations(screen, group, card);
        var title = UiKit.Label(card, "Title", BraskKit.getLocalizedString("rate_us_title"), 84f, UiKit.Gold, outline: 8f);
        title.Rect.Place(UiAnchor.Top, new Vector2(0f, -60f), new Vector2(860f, 120f));
        var text = UiKit.Label(card, "Text", BraskKit.getLocalizedString("rate_us_text"), 52f);
        text.Rect.Place(UiAnchor.Top, new Vector2(0f, -200f), new Vector2(820f, 80f));

        var row = UiRect.Create("Stars", card).Place(UiAnchor.Center, new Vector2(0f, 70f), new Vector2(860f, 190f));
        screen.stars = new Star[5];
        for (var i = 0; i < 5; i++)
        {
            var id = i;
            var hit = UiKit.Image(row, "RateStar" + (i + 1), new Color(0f, 0f, 0f, 0f), raycast: true);
            hit.Rect.Place(UiAnchor.Center, new Vector2((i - 2) * 168f, 0f), new Vector2(160f, 170f));
            var icon = UiKit.Icon(hit.Rect, "Icon", UiIconKind.Star, screen.emptyStar, new Vector2(150f), Vector2.Zero);
            var button = hit.GameObject.AddComponent<UiButton>();
            button.OnClick += () =>
            {
                ui.ClickFeedback();
                screen.StarClick(id);
            };
            screen.stars[i] = new Star { icon = icon };
        }

        var post = UiKit.Node(card, "PostRate");
        var confirm = UiKit.Button(post, "Rate", BraskKit.getLocalizedString("rate_us_confirm"), UiKit.Green, UiKit.GreenDark, new Vector2(560f, 180f), Vector2.Zero, screen.OpenStore, UiIconKind.Heart, 84f);
        confirm.Rect.Place(UiAnchor.Bottom, new Vector2(0f, 230f), new Vector2(560f, 180f));
        screen.postRateBottom = post.GameObject;

        var noThanks = GameOverLayout.NoThanksButton(card, "RateNoThanks", BraskKit.getLocalizedString("no_thanks"), Vector2.Zero, screen.CloseMenu);
        noThanks.Rect.Place(UiAnchor.Bottom, new Vector2(0f, 60f), new Vector2(460f, 120f));
        screen.cancelButton = noThanks.GameObject.AddComponent<CanvasGroup>();
        return screen;
    }
}

using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.Tweening;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;
using Kerbside.Game.Dev;
using Kerbside.Game.Services;
using Kerbside.Game.Sound;
using Kerbside.Game.Widgets;

namespace Kerbside.Game.Ui;

/// <summary>
/// The options screen ("OptionsMenu"): the sound switch with the music and effects volumes beside it, the vibration,
/// kerb-choice and reduced-motion switches, all saved at once; the pages of the controls, the display and the language;
/// the privacy control (the consent question comes again) and the game's social pages.
/// </summary>
public sealed class OptionsMenu : MenuScreen
{
    public static readonly ScreenDeclaration Declaration = new("OptionsMenu")
    {
        // back closes a page of the options, then the options: to the pause menu when they were opened from it, else to the main menu
        Back = new BackRule(BackRule.SettingsOrder, ui =>
        {
            if (!BackRule.Accepts(ui.optionsMenu))
            {
                return null;
            }
            if (ui.optionsMenu is OptionsMenu { OpenPage: not null } withPage)
            {
                withPage.ClosePage();
                return BackKeyAction.ClosedOptionsPage;
            }
            var fromPause = ui.pauseMenu is { OptionsOpen: true };
            ui.CloseOptionsMenu();
            return fromPause ? BackKeyAction.ReturnedToPauseMenu : BackKeyAction.OpenedMainMenu;
        }),
        Showcases =
        [
            new("options", s => s.Ui.OpenOptionsMenu()),
            new("controls", s => ShowPage<OptionsControlsPage>(s)),
            new("display", s => ShowPage<OptionsDisplayPage>(s)),
            new("language", s => ShowPage<OptionsLanguagePage>(s)),
        ],
    };

    /// <summary>The size of the options' card; its pages are as wide, and as tall as each needs.</summary>
    public static readonly Vector2 CardSize = new(900f, 1640f);

    /// <summary>The volumes beside the sound switch: music and effects, 0 to 100 %.</summary>
    public Slider? musicSlider;

    public Slider? effectsSlider;

    /// <summary>The pages of the options, each opened from its button in the options.</summary>
    public readonly List<OptionsPage> pages = [];

    /// <summary>The page on show, or none while the options' own card is.</summary>
    public OptionsPage? OpenPage => pages.Find(p => p.IsOpen);

    public UiButton? soundButton;
    public UiButton? vibrationButton;

    /// <summary>Shown exactly while the sound is on.</summary>
    public GameObject? soundCheckmark;

    /// <summary>Shown exactly while vibration is on.</summary>
    public GameObject? vibrationCheckmark;

    /// <summary>The switch of choosing the kerb yourself (the half of the window, the arrow or the shoulder held).</summary>
    public UiButton? kerbButton;

    public GameObject? kerbCheckmark;

    /// <summary>The reduced-motion switch: no camera shake, no flashing, screens that ease in without springing.</summary>
    public UiButton? motionButton;

    public GameObject? motionCheckmark;

    public UiRect? header;
    public UiRect? content;

    protected override void Awake()
    {
        base.Awake();
        The.optionsMenu = this;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (The.optionsMenu == this)
        {
            The.optionsMenu = null;
        }
    }

    public override void Open(bool useAnimation = true, bool setPreviousMenu = true)
    {
        base.Open(useAnimation, setPreviousMenu);
        SecretMenu.settingsVersion = BraskKit.gameConfig.settingsVersion;
        // The screen covers the street; the demo car would only show through the gaps. A paused run's car stays as it is.
        if (The.gameLogic is not { paused: true })
        {
            The.player?.GameObject.SetActive(false);
        }
        The.gameUI?.HideCurrency();
        // the options always open on their own card
        ShowCard(null);
        Refresh();
    }

    public override void Close(bool useAnimation = true)
    {
        OpenPage?.Leaving();
        base.Close(useAnimation);
        if (The.player is { IsDestroyed: false } car && The.gameLogic is not { paused: true })
        {
            car.GameObject.SetActive(true);
        }
    }

    /// <summary>The marks show the switches as they are.</summary>
    public override void Refresh()
    {
        soundCheckmark?.SetActive(Audio.enabled);
        vibrationCheckmark?.SetActive(Haptics.enabled);
        kerbCheckmark?.SetActive(Var.manualDirection);
        motionCheckmark?.SetActive(Korvel.Prefs.reducedMotion);
        musicSlider?.Show(Korvel.Prefs.Percent(Korvel.Prefs.musicVolume));
        effectsSlider?.Show(Korvel.Prefs.Percent(Korvel.Prefs.soundVolume));
        OpenPage?.Refresh();
    }

    /// <summary>Opens a page in the place of the options' card; the keyboard's and the pad's focus goes to its first control.</summary>
    public void ShowPage(OptionsPage page)
    {
        if (!pages.Contains(page) || page.IsOpen)
        {
            return;
        }
        ShowCard(page);
        page.Refresh();
        MoveFocus(page.first);
    }

    /// <summary>Back from a page to the options' card, the focus on the page's button.</summary>
    public void ClosePage()
    {
        if (OpenPage is not { } page)
        {
            return;
        }
        ShowCard(null);
        Refresh();
        MoveFocus(page.opener);
    }

    // Only one card is on show: the options' own (none) or a page's.
    private void ShowCard(OptionsPage? shown)
    {
        foreach (var page in pages)
        {
            if (page != shown && page.IsOpen)
            {
                page.Leaving();
                page.card!.GameObject.SetActive(false);
            }
        }
        shown?.card!.GameObject.SetActive(true);
        content?.GameObject.SetActive(shown is null);
    }

    // A player on the keyboard or the pad keeps the ring: it moves to the control now in front of them.
    private void MoveFocus(UiButton? to)
    {
        if (to is not null && Scene.FindModule<UiSystem>() is { FocusVisible: true } focus)
        {
            focus.Focus(to);
        }
    }

    public void SetMusicVolume(int percent)
    {
        Korvel.Prefs.musicVolume = percent / 100f;
        Korvel.Prefs.SaveGameSettings();
    }

    /// <summary>The effects' volume, heard at once: a click at the new volume.</summary>
    public void SetEffectsVolume(int percent)
    {
        Korvel.Prefs.soundVolume = percent / 100f;
        Korvel.Prefs.SaveGameSettings();
        The.gameUI?.ClickFeedback();
    }

    public void ToggleReducedMotion()
    {
        Korvel.Prefs.reducedMotion = !Korvel.Prefs.reducedMotion;
        Refresh();
        Korvel.Prefs.SaveGameSettings();
    }

    /// <summary>On: the car drifts to the side the player holds (the window's half, the arrow, the shoulder); off: to its spot's side.</summary>
    public void ToggleManualDirection()
    {
        Var.manualDirection = !Var.manualDirection;
        Refresh();
        Korvel.Prefs.SaveGameSettings();
    }

    public override void animateOnStart()
    {
        if (header is not null)
        {
            header.KillTweens();
            header.AnchoredPosition = new Vector2(0f, HeaderY + 150f);
            header.TweenAnchorPos(new Vector2(0f, HeaderY), 0.5f).SetEase(Ease.OutElastic, 1.5f, 1.5f).SetUpdate(true);
        }
        if (content is not null)
        {
            content.KillTweens();
            content.AnchoredPosition = new Vector2(0f, -400f);
            content.TweenAnchorPos(new Vector2(0f, ContentY), 0.5f).SetEase(Ease.OutElastic, 1.5f, 1.5f).SetUpdate(true);
        }
    }

    public void ToggleSound()
    {
        Audio.enabled = !Audio.enabled;
        Refresh();
        Korvel.Prefs.SaveGameSettings();
    }

    /// <summary>Switching vibration on is felt at once; switching it off is not.</summary>
    public void ToggleVibration()
    {
        Haptics.enabled = !Haptics.enabled;
        Refresh();
        Korvel.Prefs.SaveGameSettings();
        Haptics.Vibrate();
    }

    /// <summary>The player will be asked for consent again.</summary>
    public void PrivacyButton() => BraskKit.revokeGdprConsent();

    internal const float ContentY = 40f;
    internal const float HeaderY = -10f;

    internal static OptionsMenu Build(UiRect popups, GameUI ui)
    {
        var rect = UiKit.Node(popups, Declaration.Name);
        var group = rect.GameObject.AddComponent<CanvasGroup>();
        var screen = rect.GameObject.AddComponent<OptionsMenu>();
        UiKit.ScreenAnimations(screen, group, null);

        // the title and the close button sit inside the card's top, clear of the switches
        var body = UiKit.Card(rect, "Content", CardSize, new Vector2(0f, ContentY));
        screen.content = body;
        var top = UiRect.Create("Header", body);
        top.AnchorMin = UiAnchor.Top;
        top.AnchorMax = UiAnchor.Top;
        top.Pivot = UiAnchor.Top;
        top.SizeDelta = new Vector2(CardSize.X, 200f);
        top.AnchoredPosition = new Vector2(0f, HeaderY);
        var title = UiKit.Label(top, "Title", BraskKit.getLocalizedString("options_title"), 120f, UiKit.Gold, outline: 12f);
        title.Rect.Place(UiAnchor.Center, new Vector2(0f, -5f), new Vector2(560f, 150f));
        UiKit.RoundButton(top, "OptionsClose", UiIconKind.Cross, UiKit.Red, UiKit.RedDark, 120f, UiAnchor.TopRight, new Vector2(-28f, -28f), ui.CloseOptionsMenu);
        screen.header = top;

        // the rows stand one under the other: a row that is hidden leaves no gap
        var rows = UiRect.Create("Rows", body);
        rows.Stretch(70f, 30f, 70f, 210f);
        var column = rows.GameObject.AddComponent<UiLayoutGroup>();
        column.Kind = UiLayoutKind.Vertical;
        column.CrossAlign = UiLayoutAlign.Center;
        column.Spacing = new Vector2(0f, 16f);

        (screen.soundButton, screen.soundCheckmark) = Switch(rows, "Sound", "options_sound", screen.ToggleSound);
        // the keyboard and the gamepad start on the first switch, not on the close button above it
        screen.soundButton.IsDefault = true;
        OptionsVolumes.Build(rows, screen);
        (screen.vibrationButton, screen.vibrationCheckmark) = Switch(rows, "Vibration", "options_vibration", screen.ToggleVibration);
        (screen.kerbButton, screen.kerbCheckmark) = Switch(rows, "Kerb", "options_manual_direction", screen.ToggleManualDirection);
        (screen.motionButton, screen.motionCheckmark) = Switch(rows, "Motion", "options_reduced_motion", screen.ToggleReducedMotion);
        var pageRow = UiRect.Create("Pages", rows).Place(UiAnchor.Center, Vector2.Zero, new Vector2(RowWidth, 140f));
        PageButton(screen, pageRow, OptionsControlsPage.Build(rect, screen), "OptionsControls", "options_controls", -260f);
        PageButton(screen, pageRow, OptionsDisplayPage.Build(rect, screen), "OptionsDisplay", "options_display", 0f);
        PageButton(screen, pageRow, OptionsLanguagePage.Build(rect, screen), "OptionsLanguage", "options_language", 260f);
        var privacy = UiKit.Button(rows, "Privacy", BraskKit.getLocalizedString("options_privacy"), UiKit.Blue, UiKit.BlueDark, new Vector2(680f, 130f), Vector2.Zero, screen.PrivacyButton, UiIconKind.Lock, 64f);
        privacy.Rect.Place(UiAnchor.Center, Vector2.Zero, new Vector2(680f, 130f));

        var follow = UiKit.Label(rows, "FollowUs", BraskKit.getLocalizedString("options_follow_us"), 52f);
        follow.Rect.Place(UiAnchor.Center, Vector2.Zero, new Vector2(700f, 60f));
        var social = UiRect.Create("Social", rows).Place(UiAnchor.Center, Vector2.Zero, new Vector2(RowWidth, 160f));
        SocialButton(social, "Facebook", UiIconKind.Facebook, new Color(0.23f, 0.35f, 0.6f), -230f, ui.FacebookButton);
        SocialButton(social, "Instagram", UiIconKind.Instagram, new Color(0.84f, 0.19f, 0.48f), 0f, ui.InstagramButton);
        SocialButton(social, "Twitter", UiIconKind.XSocial, new Color(0.1f, 0.1f, 0.12f), 230f, ui.TwitterButton);
        return screen;
    }

    /// <summary>The width of a row of the options and of their pages.</summary>
    internal const float RowWidth = 760f;

    // A button of the pages' row: it opens its page in the place of the options' card.
    private static void PageButton(OptionsMenu screen, UiRect row, OptionsPage page, string name, string key, float x)
    {
        var button = UiKit.Button(row, name, BraskKit.getLocalizedString(key), UiKit.Blue, UiKit.BlueDark, new Vector2(240f, 140f), new Vector2(x, 0f), () => screen.ShowPage(page), null, 50f);
        UiKit.OneLine(button);
        page.opener = button;
        screen.pages.Add(page);
    }

    // The options put on show with one of their pages open.
    private static void ShowPage<T>(ScreenShowcase s)
        where T : OptionsPage
    {
        s.Ui.OpenOptionsMenu();
        if (s.Ui.optionsMenu is OptionsMenu options && options.pages.OfType<T>().FirstOrDefault() is { } page)
        {
            options.ShowPage(page);
        }
    }

    // A row that names the switch, with a box that carries the mark while it is on; the whole row takes the press.
    internal static (UiButton Button, GameObject Mark) Switch(UiRect parent, string name, string key, Action toggle)
    {
        var row = UiKit.Image(parent, name, new Color(0f, 0f, 0.05f, 0.3f), 40f, raycast: true);
        row.Rect.Place(UiAnchor.Center, Vector2.Zero, new Vector2(RowWidth, 130f));
        var label = UiKit.Label(row.Rect, "Label", BraskKit.getLocalizedString(key), 66f, null, UiTextAlign.MiddleLeft);
        label.Rect.Stretch(50f, 10f, 200f, 10f);
        var box = UiKit.Image(row.Rect, "Box", UiKit.Cream, 26f);
        box.Rect.Place(UiAnchor.Right, new Vector2(-40f, 0f), new Vector2(100f));
        var inner = UiKit.Image(box.Rect, "Inner", UiKit.Ink, 20f);
        inner.Rect.Stretch(9f, 9f, 9f, 9f);
        var mark = UiKit.Icon(box.Rect, "Checkmark", UiIconKind.Check, UiKit.Green, new Vector2(92f), Vector2.Zero);
        var button = row.GameObject.AddComponent<UiButton>();
        button.OnClick += () =>
        {
            The.gameUI?.ClickFeedback();
            toggle();
        };
        return (button, mark.GameObject);
    }

    private static void SocialButton(UiRect parent, string name, UiIconKind icon, Color face, float x, Action open)
    {
        var b = UiKit.Button(parent, name, "", face, Color.Lerp(face, UiKit.Ink, 0.4f), new Vector2(160f, 160f), new Vector2(x, 0f), open, icon);
        foreach (var image in b.GameObject.GetComponentsInChildren<UiImage>(true))
        {
            image.CornerRadius = 80f;
        }
    }
}

using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.Tweening;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;
using Kerbside.Game.Services;
using Kerbside.Game.Sound;
using Kerbside.Game.Widgets;

namespace Kerbside.Game.Ui;

/// <summary>
/// The options screen ("OptionsMenu"): the sound, vibration, kerb-choice and reduced-motion switches, which are saved at once, the
/// privacy control (the consent question comes again) and the game's social pages.
/// </summary>
public sealed class OptionsMenu : MenuScreen
{
    public static readonly ScreenDeclaration Declaration = new("OptionsMenu")
    {
        // back closes the options: to the pause menu when they were opened from it, else to the main menu
        Back = new BackRule(BackRule.SettingsOrder, ui =>
        {
            if (!BackRule.Accepts(ui.optionsMenu))
            {
                return null;
            }
            var fromPause = ui.pauseMenu is { OptionsOpen: true };
            ui.CloseOptionsMenu();
            return fromPause ? BackKeyAction.ReturnedToPauseMenu : BackKeyAction.OpenedMainMenu;
        }),
        Showcases = [new("options", s => s.Ui.OpenOptionsMenu())],
    };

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
        Refresh();
    }

    public override void Close(bool useAnimation = true)
    {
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

    private const float ContentY = 75f;
    private const float HeaderY = -10f;

    internal static OptionsMenu Build(UiRect popups, GameUI ui)
    {
        var rect = UiKit.Node(popups, Declaration.Name);
        var group = rect.GameObject.AddComponent<CanvasGroup>();
        var screen = rect.GameObject.AddComponent<OptionsMenu>();
        UiKit.ScreenAnimations(screen, group, null);

        // the title and the close button sit inside the card's top, clear of the switches
        var body = UiKit.Card(rect, "Content", new Vector2(900f, 1320f), new Vector2(0f, ContentY));
        screen.content = body;
        var top = UiRect.Create("Header", body);
        top.AnchorMin = UiAnchor.Top;
        top.AnchorMax = UiAnchor.Top;
        top.Pivot = UiAnchor.Top;
        top.SizeDelta = new Vector2(900f, 200f);
        top.AnchoredPosition = new Vector2(0f, HeaderY);
        var title = UiKit.Label(top, "Title", BraskKit.getLocalizedString("options_title"), 120f, UiKit.Gold, outline: 12f);
        title.Rect.Place(UiAnchor.Center, new Vector2(0f, -5f), new Vector2(560f, 150f));
        UiKit.RoundButton(top, "OptionsClose", UiIconKind.Cross, UiKit.Red, UiKit.RedDark, 120f, UiAnchor.TopRight, new Vector2(-28f, -28f), ui.CloseOptionsMenu);
        screen.header = top;

        (screen.soundButton, screen.soundCheckmark) = Switch(body, "Sound", "options_sound", 390f, screen.ToggleSound);
        // the keyboard and the gamepad start on the first switch, not on the close button above it
        screen.soundButton.IsDefault = true;
        (screen.vibrationButton, screen.vibrationCheckmark) = Switch(body, "Vibration", "options_vibration", 220f, screen.ToggleVibration);
        (screen.kerbButton, screen.kerbCheckmark) = Switch(body, "Kerb", "options_manual_direction", 50f, screen.ToggleManualDirection);
        (screen.motionButton, screen.motionCheckmark) = Switch(body, "Motion", "options_reduced_motion", -120f, screen.ToggleReducedMotion);
        var privacy = UiKit.Button(body, "Privacy", BraskKit.getLocalizedString("options_privacy"), UiKit.Blue, UiKit.BlueDark, new Vector2(680f, 150f), new Vector2(0f, -285f), screen.PrivacyButton, UiIconKind.Lock, 72f);
        privacy.Rect.Place(UiAnchor.Center, new Vector2(0f, -285f), new Vector2(680f, 150f));

        var follow = UiKit.Label(body, "FollowUs", BraskKit.getLocalizedString("options_follow_us"), 52f);
        follow.Rect.Place(UiAnchor.Center, new Vector2(0f, -418f), new Vector2(700f, 70f));
        SocialButton(body, "Facebook", UiIconKind.Facebook, new Color(0.23f, 0.35f, 0.6f), -230f, ui.FacebookButton);
        SocialButton(body, "Instagram", UiIconKind.Instagram, new Color(0.84f, 0.19f, 0.48f), 0f, ui.InstagramButton);
        SocialButton(body, "Twitter", UiIconKind.XSocial, new Color(0.1f, 0.1f, 0.12f), 230f, ui.TwitterButton);
        return screen;
    }

    // A row that names the switch, with a box that carries the mark while it is on; the whole row takes the press.
    private static (UiButton Button, GameObject Mark) Switch(UiRect parent, string name, string key, float y, Action toggle)
    {
        var row = UiKit.Image(parent, name, new Color(0f, 0f, 0.05f, 0.3f), 40f, raycast: true);
        row.Rect.Place(UiAnchor.Center, new Vector2(0f, y), new Vector2(760f, 160f));
        var label = UiKit.Label(row.Rect, "Label", BraskKit.getLocalizedString(key), 76f, null, UiTextAlign.MiddleLeft);
        label.Rect.Stretch(50f, 10f, 220f, 10f);
        var box = UiKit.Image(row.Rect, "Box", UiKit.Cream, 28f);
        box.Rect.Place(UiAnchor.Right, new Vector2(-50f, 0f), new Vector2(120f));
        var inner = UiKit.Image(box.Rect, "Inner", UiKit.Ink, 22f);
        inner.Rect.Stretch(10f, 10f, 10f, 10f);
        var mark = UiKit.Icon(box.Rect, "Checkmark", UiIconKind.Check, UiKit.Green, new Vector2(110f), Vector2.Zero);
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
        var b = UiKit.Button(parent, name, "", face, Color.Lerp(face, UiKit.Ink, 0.4f), new Vector2(160f, 160f), new Vector2(x, -550f), open, icon);
        foreach (var image in b.GameObject.GetComponentsInChildren<UiImage>(true))
        {
            image.CornerRadius = 80f;
        }
    }
}

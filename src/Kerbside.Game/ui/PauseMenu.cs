using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.Tweening;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;
using Kerbside.Game.Dev;
using Kerbside.Game.Services;
using Kerbside.Game.Widgets;

namespace Kerbside.Game.Ui;

/// <summary>
/// The pause menu ("PauseMenu") over a paused run: resume, the options (whose way back returns here) and the way back
/// to the main menu. It opens over the in-game display, which stays as it is but takes no presses meanwhile. The game
/// controller decides when the run is paused; this screen only shows it and asks.
/// </summary>
public sealed class PauseMenu : MenuScreen
{
    // Back in a run is the pause keys' (the game controller's), not a rule of this screen.
    public static readonly ScreenDeclaration Declaration = new("PauseMenu")
    {
        Showcases =
        [
            new("pause", s =>
            {
                ScreenShowcase.StartRun(s.Ui);
                The.gameLogic?.RequestPause(true);
            }),
        ],
    };

    /// <summary>The card with the buttons; hidden while the options are open over the pause.</summary>
    public UiRect? card;

    /// <summary>The line naming the control that resumes, for the device last used.</summary>
    public UiText? hint;

    public UiButton? resumeButton;

    private CanvasGroup? _behind;
    private InputDevice _hintDevice = (InputDevice)(-1);

    /// <summary>The options were opened from here and are still open.</summary>
    public bool OptionsOpen => The.gameUI?.optionsMenu is { open: true } && card is { } c && !c.GameObject.ActiveSelf && open;

    /// <summary>Open with its own buttons in front (not under the options).</summary>
    public bool InFront => open && !OptionsOpen;

    public override void Open(bool useAnimation = true, bool setPreviousMenu = true)
    {
        var wasOpen = open;
        base.Open(useAnimation, setPreviousMenu);
        if (wasOpen)
        {
            return;
        }
        card?.GameObject.SetActive(true);
        _behind = The.gameUI?.inGame?.canvasGroup;
        if (_behind is not null)
        {
            _behind.Interactable = false;
        }
        RefreshHint();
        Pop();
    }

    public override void Close(bool useAnimation = true)
    {
        if (OptionsOpen)
        {
            The.gameUI!.optionsMenu!.Close(false);
        }
        base.Close(useAnimation);
        if (_behind is { IsDestroyed: false } behind)
        {
            behind.Interactable = true;
        }
        _behind = null;
        // the run's display is the screen again: the arrows drift once more
        if (The.gameUI?.inGame is { open: true } inGame)
        {
            currentMenu = inGame;
        }
    }

    protected override void Update()
    {
        if (open && Input.LastDevice != _hintDevice)
        {
            RefreshHint();
        }
    }

    /// <summary>The hint names the resume control of the device last used.</summary>
    public void RefreshHint()
    {
        _hintDevice = Input.LastDevice;
        if (hint is not null)
        {
            var key = _hintDevice == InputDevice.Pointer ? "pause_hint_pointer" : "pause_hint";
            hint.Text = BraskKit.getLocalizedString(key).Replace("#", ControlNames.For(InputAction.Pause, _hintDevice), StringComparison.Ordinal);
        }
    }

    private void Pop()
    {
        if (card is null)
        {
            return;
        }
        card.KillTweens();
        card.Scale = new Vector2(0.85f);
        card.TweenScale(1f, 0.3f).SetEase(Ease.OutBack).SetUpdate(true);
    }

    /// <summary>The run goes on.</summary>
    public void Resume() => The.gameLogic?.RequestPause(false);

    /// <summary>The options over the paused run; their way back returns here.</summary>
    public void OpenOptions()
    {
        if (!InFront || The.gameUI?.optionsMenu is not { } options)
        {
            return;
        }
        card?.GameObject.SetActive(false);
        options.Open(true, true);
        options.Refresh();
        options.animateOnStart();
    }

    /// <summary>Back from the options to this menu.</summary>
    public void CloseOptions()
    {
        if (!OptionsOpen)
        {
            return;
        }
        The.gameUI!.optionsMenu!.Close(true);
        card?.GameObject.SetActive(true);
        currentMenu = this;
        focused = resumeButton;
        Pop();
    }

    /// <summary>The run ends as a lost one, and the main menu comes.</summary>
    public void LeaveToMainMenu() => The.gameLogic?.LeaveRunToMainMenu();

    internal static PauseMenu Build(UiRect popups)
    {
        var rect = UiKit.Node(popups, Declaration.Name);
        var group = rect.GameObject.AddComponent<CanvasGroup>();
        var screen = rect.GameObject.AddComponent<PauseMenu>();
        // over the in-game display, which stays open beneath it
        screen.closePreviousMenu = false;
        var shield = UiKit.Image(rect, "Shield", new Color(0.02f, 0.03f, 0.09f, 0.62f), raycast: true);
        shield.Rect.Stretch();
        var card = UiKit.Card(rect, "Card", new Vector2(820f, 980f), new Vector2(0f, -40f));
        UiKit.ScreenAnimations(screen, group, null);
        screen.card = card;
        var title = UiKit.Label(card, "Title", BraskKit.getLocalizedString("pause_title"), 110f, UiKit.Gold, outline: 10f);
        title.Rect.Place(UiAnchor.Top, new Vector2(0f, -50f), new Vector2(760f, 140f));
        var size = new Vector2(640f, 170f);
        var resume = UiKit.Button(card, "PauseResume", BraskKit.getLocalizedString("pause_resume"), UiKit.Green, UiKit.GreenDark, size, new Vector2(0f, 180f), screen.Resume, UiIconKind.Play, 70f);
        resume.GameObject.AddComponent<KeyShortcut>();
        screen.defaultSelectable = resume;
        screen.resumeButton = resume;
        UiKit.Button(card, "PauseOptions", BraskKit.getLocalizedString("pause_options"), UiKit.Blue, UiKit.BlueDark, size, new Vector2(0f, -20f), screen.OpenOptions, UiIconKind.Gear, 70f);
        UiKit.Button(card, "PauseMainMenu", BraskKit.getLocalizedString("pause_main_menu"), UiKit.Red, UiKit.RedDark, size, new Vector2(0f, -220f), screen.LeaveToMainMenu, UiIconKind.Cross, 60f);
        var hint = UiKit.Label(card, "Hint", "", 44f, UiKit.Cream);
        hint.Rect.Place(UiAnchor.Bottom, new Vector2(0f, 50f), new Vector2(760f, 70f));
        screen.hint = hint;
        return screen;
    }
}

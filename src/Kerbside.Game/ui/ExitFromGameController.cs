using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Tweening;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;
using Kerbside.Game.Services;
using Kerbside.Game.Widgets;

namespace Kerbside.Game.Ui;

/// <summary>The question the back key asks in the main menu ("ExitFromGame"): leave the game, or stay.</summary>
public sealed class ExitFromGameController : MenuScreen
{
    public static readonly ScreenDeclaration Declaration = new("ExitFromGame")
    {
        // back answers the question with "stay"
        Back = new BackRule(BackRule.ConfirmationOrder, ui =>
        {
            if (!BackRule.Accepts(ui.exitFromGame))
            {
                return null;
            }
            ui.exitFromGame!.Close(true);
            return BackKeyAction.ClosedExitConfirmation;
        }),
        Showcases = [new("exit", s => s.Ui.exitFromGame?.Open(true, true))],
    };

    /// <summary>The dialog box, which springs open.</summary>
    public UiRect? popup;

    private CanvasGroup? _behind;

    /// <summary>
    /// Opens over the main menu, which stays the current screen but takes no presses (nor keys) while
    /// the question is asked; so the back key finds it as it was once the question is gone.
    /// </summary>
    public override void Open(bool useAnimation = true, bool setPreviousMenu = true)
    {
        var wasOpen = open;
        base.Open(useAnimation, setPreviousMenu);
        if (wasOpen)
        {
            return;
        }
        _behind = The.gameUI?.mainMenu?.canvasGroup;
        if (_behind is not null)
        {
            _behind.Interactable = false;
        }
        Animate();
    }

    public override void Close(bool useAnimation = true)
    {
        base.Close(useAnimation);
        if (!open && _behind is { IsDestroyed: false } behind)
        {
            behind.Interactable = true;
            _behind = null;
        }
    }

    public void Animate()
    {
        if (popup is null)
        {
            return;
        }
        popup.KillTweens();
        popup.Scale = Vector2.Zero;
        popup.TweenScale(1f, 0.4f).SetEase(Ease.OutElastic, 0.75f, 1f).SetUpdate(true);
    }

    /// <summary>Leave the game.</summary>
    public override void Confirm() => App.Quit();

    /// <summary>Stay: the question goes away.</summary>
    public override void Cancel() => Close(true);

    internal static ExitFromGameController Build(UiRect popups, GameUI ui)
    {
        var rect = UiKit.Node(popups, Declaration.Name);
        var group = rect.GameObject.AddComponent<CanvasGroup>();
        var screen = rect.GameObject.AddComponent<ExitFromGameController>();
        // It opens over the main menu and leaves it as it is.
        screen.closePreviousMenu = false;
        screen.autoOrder = false;
        var shield = UiKit.Image(rect, "Shield", new Color(0.02f, 0.03f, 0.09f, 0.6f), raycast: true);
        shield.Rect.Stretch();
        var card = UiKit.Card(rect, "Popup", new Vector2(860f, 640f), new Vector2(0f, 40f));
        UiKit.ScreenAnimations(screen, group, null);
        screen.popup = card;
        var title = UiKit.Label(card, "Title", BraskKit.getLocalizedString("exit_title"), 84f, UiKit.Gold, outline: 8f);
        title.Rect.Place(UiAnchor.Top, new Vector2(0f, -60f), new Vector2(780f, 120f));
        var text = UiKit.Label(card, "Text", BraskKit.getLocalizedString("exit_text"), 52f);
        text.Rect.Place(UiAnchor.Top, new Vector2(0f, -200f), new Vector2(760f, 80f));
        var quit = UiKit.Button(card, "Quit", BraskKit.getLocalizedString("exit_yes"), UiKit.Red, UiKit.RedDark, new Vector2(340f, 170f), Vector2.Zero, screen.Confirm, UiIconKind.Cross, 72f);
        quit.Rect.Place(UiAnchor.Bottom, new Vector2(-190f, 60f), new Vector2(340f, 170f));
        var stay = UiKit.Button(card, "Stay", BraskKit.getLocalizedString("exit_no"), UiKit.Green, UiKit.GreenDark, new Vector2(340f, 170f), Vector2.Zero, screen.Cancel, UiIconKind.Check, 72f);
        stay.Rect.Place(UiAnchor.Bottom, new Vector2(190f, 60f), new Vector2(340f, 170f));
        screen.defaultSelectable = stay;
        stay.GameObject.AddComponent<KeyShortcut>();
        return screen;
    }
}

using System.Globalization;
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.UI;
using Kerbside.Game.Services;
using Kerbside.Game.Widgets;

namespace Kerbside.Game.Ui;

/// <summary>
/// The desktop's rewarded advertisement on screen: while a rewarded break runs, a short "break" panel covers
/// the game with a countdown ring and a cancel button (leaving early forfeits the reward).
/// </summary>
public sealed class RewardedBreakOverlay : Component
{
    // Back during a break leaves it: that is the break's own rule (BackKey), which comes before every screen's.
    public static readonly ScreenDeclaration Declaration = new("RewardedBreak")
    {
        Showcases =
        [
            // a break ends by itself: one more starts, so that the overlay is on whatever the frame count
            new("break", null, _ =>
            {
                if (BraskKit.rewardedBreak is null)
                {
                    BraskKit.showRewarded(BraskKitApp.ad_rewarded_continue, _ => { });
                }
            }),
        ],
    };

    public GameObject? panel;
    public UiImage? ring;
    public UiText? secondsText;
    public UiButton? cancelButton;

    /// <summary>
    /// The number last written to the text; -1 stands for none, so the next countdown value is
    /// written whatever it is.
    /// </summary>
    private int _shownSeconds = -1;

    /// <summary>The overlay is on screen.</summary>
    public bool Shown => panel is { ActiveSelf: true };

    protected override void LateUpdate()
    {
        var running = BraskKit.rewardedBreak;
        // False for a null break too, so past the early return below `running` is not null, which
        // the `!` marks rely on.
        var show = running is { IsRunning: true };
        if (panel is not null && panel.ActiveSelf != show)
        {
            panel.SetActive(show);
            _shownSeconds = -1;
        }
        if (!show)
        {
            return;
        }
        if (ring is not null)
        {
            // The ring drains as the break advances: a progress of 0.25 leaves 0.75 of it filled.
            ring.FillAmount = 1f - running!.Progress;
        }
        // Rounded up, so 4.2 seconds left reads 5 and 0 appears only when no time is left.
        var seconds = (int)MathF.Ceiling(running!.SecondsLeft);
        if (secondsText is not null && seconds != _shownSeconds)
        {
            _shownSeconds = seconds;
            secondsText.Text = seconds.ToString(CultureInfo.CurrentCulture);
        }
    }

    /// <summary>The player leaves the break early.</summary>
    public void CancelBreak() => BraskKit.rewardedBreak?.Cancel();

    internal static RewardedBreakOverlay Build(UiRect root)
    {
        var holder = UiKit.Node(root, Declaration.Name);
        var overlay = holder.GameObject.AddComponent<RewardedBreakOverlay>();
        var shield = UiKit.Image(holder, "Panel", new Color(0.02f, 0.03f, 0.09f, 0.82f), raycast: true);
        shield.Rect.Stretch();
        var card = UiKit.Card(shield.Rect, "Card", new Vector2(820f, 900f), Vector2.Zero);
        var title = UiKit.Label(card, "Title", BraskKit.getLocalizedString("rewarded_break_title"), 90f, UiKit.Gold);
        title.Rect.Place(UiAnchor.Top, new Vector2(0f, -50f), new Vector2(740f, 120f));
        var track = UiKit.Image(card, "Track", new Color(0f, 0f, 0.05f, 0.35f));
        track.Shape = UiShape.Ring;
        track.Thickness = 34f;
        track.Rect.Place(UiAnchor.Center, new Vector2(0f, 40f), new Vector2(380f));
        var ring = UiKit.Image(card, "Ring", UiKit.Gold);
        ring.Shape = UiShape.Ring;
        ring.Thickness = 34f;
        ring.FillMethod = UiFillMethod.Radial360;
        ring.Rect.Place(UiAnchor.Center, new Vector2(0f, 40f), new Vector2(380f));
        var seconds = UiKit.Label(ring.Rect, "Seconds", "", 150f);
        seconds.Rect.Stretch(40f, 40f, 40f, 40f);
        var note = UiKit.Label(card, "Note", BraskKit.getLocalizedString("rewarded_break_note"), 46f);
        note.Rect.Place(UiAnchor.Bottom, new Vector2(0f, 230f), new Vector2(740f, 70f));
        var cancel = UiKit.Button(card, "Cancel", BraskKit.getLocalizedString("rewarded_break_cancel"), UiKit.Red, UiKit.RedDark, new Vector2(600f, 150f), Vector2.Zero, overlay.CancelBreak, UiIconKind.Cross, 60f);
        cancel.Rect.Place(UiAnchor.Bottom, new Vector2(0f, 60f), new Vector2(600f, 150f));
        overlay.panel = shield.GameObject;
        overlay.ring = ring;
        overlay.secondsText = seconds;
        overlay.cancelButton = cancel;
        shield.GameObject.SetActive(false);
        return overlay;
    }
}

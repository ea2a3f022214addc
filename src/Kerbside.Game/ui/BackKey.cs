using Kerbside.Game.Core;
using Kerbside.Game.Services;
using Kerbside.Game.Widgets;

namespace Kerbside.Game.Ui;

/// <summary>What the back key (Escape) did.</summary>
public enum BackKeyAction
{
    None = 0,
    CancelledBreak,
    ClosedExitConfirmation,
    OpenedExitConfirmation,
    OpenedMainMenu,
    PressedGarageBack,
    ReturnedToPauseMenu,
    ClosedOptionsPage,
}

/// <summary>
/// The device's back key, answered by the game controller every frame it goes down. A rewarded break covers
/// everything and takes it first; then each screen's own rule (<see cref="ScreenDeclaration.Back"/>) is tried in
/// order, and the first that answers applies. A screen that is fading out or does not take presses does not
/// count as open.
/// </summary>
public static class BackKey
{
    public static BackKeyAction Handle()
    {
        // a rewarded break covers everything: back leaves the break, without its reward
        if (BraskKit.rewardedBreak is { IsRunning: true } running)
        {
            running.Cancel();
            return BackKeyAction.CancelledBreak;
        }
        if (The.gameUI is not { } ui)
        {
            return BackKeyAction.None;
        }
        foreach (var rule in ScreenRegistry.BackRules)
        {
            if (rule.Press(ui) is { } action)
            {
                return action;
            }
        }
        return BackKeyAction.None;
    }
}

namespace Kerbside.Game;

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
}

/// <summary>
/// The device's back key, answered by the game controller every frame it goes down. The first rule that
/// matches applies; a screen that is fading out or does not take presses does not count as open.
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
        var ui = The.gameUI;
        if (ui is null || IsOpen(ui.cardsCollectController))
        {
            return BackKeyAction.None;
        }
        if (Accepts(ui.exitFromGame))
        {
            ui.exitFromGame!.Close(true);
            return BackKeyAction.ClosedExitConfirmation;
        }
        if (IsOpen(ui.mainMenu) && MenuScreen.currentMenu is { AcceptsInput: true } && ui.exitFromGame is { } exit)
        {
            exit.Open(true, true);
            return BackKeyAction.OpenedExitConfirmation;
        }
        if (Accepts(ui.optionsMenu))
        {
            var fromPause = ui.pauseMenu is { OptionsOpen: true };
            ui.CloseOptionsMenu();
            return fromPause ? BackKeyAction.ReturnedToPauseMenu : BackKeyAction.OpenedMainMenu;
        }
        if (GameLogic.GAME_STATE != GameState.MainMenu)
        {
            return BackKeyAction.None;
        }
        if (IsOpen(ui.garage))
        {
            ui.garage!.Back();
            return BackKeyAction.PressedGarageBack;
        }
        if (IsOpen(ui.storeController) || IsOpen(ui.missionScreen) || MenuScreen.IsOpen(LocalGameServices.LeaderboardScreenName))
        {
            ui.OpenMainMenu();
            return BackKeyAction.OpenedMainMenu;
        }
        return BackKeyAction.None;
    }

    private static bool IsOpen(MenuScreen? screen) => screen is { open: true, IsDestroyed: false };

    private static bool Accepts(MenuScreen? screen) => screen is { AcceptsInput: true };
}

using Kerbside.Engine.Scenes;

namespace Kerbside.Game;

/// <summary>
/// Puts one screen on show for a screenshot (the desktop program's hidden "--screen NAME"): it plays the
/// player's way to that screen a moment after the game scene starts, and holds it there.
/// </summary>
public sealed class ScreenShowcase : Component
{
    /// <summary>The screens that can be put on show.</summary>
    public static readonly string[] Names = ["loading", "menu", "tutorial", "ingame", "tutorialpause", "tap", "blocker", "break", "secret", "notice", .. GameOverShowcase.Names, .. Missions.MissionShowcase.Names];

    /// <summary>The screen asked for on the command line, if any.</summary>
    public static string? Requested;

    private int _frames;
    private bool _done;

    public string screen = "menu";

    protected override void Update()
    {
        _frames++;
        var ui = The.gameUI;
        if (ui is null || _frames < 20)
        {
            return;
        }
        switch (screen)
        {
            case "break":
                // a break ends by itself: one more starts, so that the overlay is on whatever the frame count
                if (BraskKit.rewardedBreak is null)
                {
                    BraskKit.showRewarded(BraskKitApp.ad_rewarded_continue, _ => { });
                }
                return;
            case "blocker":
                // shown again before it closes itself, so that it stands still for the picture
                if (_frames % 90 == 20)
                {
                    ui.ShowBlocker(BraskKit.getLocalizedString("contacting_social"));
                }
                return;
        }
        if (_done)
        {
            return;
        }
        _done = true;
        switch (screen)
        {
            case "menu":
                // from level 5 a launch opens on the missions: OK, as the player would, for the menu behind
                (ui.missionScreen as Missions.MissionScreen)?.CloseButton();
                break;
            case "tutorial":
                Var.tutorialComplete = false;
                ui.StartGame();
                break;
            case "ingame":
                Var.tutorialComplete = true;
                ui.StartGame();
                Var.score = MathF.Round(Var.scoreToNextLevel * 0.85f);
                GameLogic.PARKINGS_LEFT = 1;
                ui.UpdateScore();
                ui.RefreshParkingSpotsLeftText();
                break;
            case "tutorialpause":
                Var.tutorialComplete = true;
                ui.StartGame();
                The.gameLogic?.TutorialPause(TutorialPauseType.Hold);
                break;
            case "tap":
                Var.tutorialComplete = true;
                ui.StartGame();
                Var.score = MathF.Round(Var.scoreToNextLevel * 0.55f);
                ui.UpdateScore();
                ui.ShowTapToContinue();
                break;
            case "secret":
                if (GameObject.Scene.FindIncludingInactive("SecretMenu")?.GetComponent<SecretMenu>() is { } secret)
                {
                    secret.clickCount = secret.clicksNeeded + 1;
                    secret.SecretButtonClick();
                    secret.ToggleFpsCounter();
                }
                break;
            case "notice":
                Var.saveRecovery = SaveRecovery.StartedNewGame;
                Var.saveRecoveryMessage = BraskKit.getLocalizedString("save_new_game");
                ui.mainMenu?.Close(false);
                MenuScreen.currentMenu = null;
                ui.OpenMainMenu();
                break;
            default:
                if (!Missions.MissionShowcase.Show(screen, ui))
                {
                    GameOverShowcase.Show(screen, ui);
                }
                break;
        }
    }
}

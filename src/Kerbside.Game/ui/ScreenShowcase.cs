using Kerbside.Engine.Scenes;
using Kerbside.Engine.UI;

namespace Kerbside.Game;

/// <summary>
/// Puts one screen on show for a screenshot (the desktop program's hidden "--screen NAME"): it plays the
/// player's way to that screen a moment after the game scene starts, and holds it there.
/// </summary>
public sealed class ScreenShowcase : Component
{
    /// <summary>The screens that can be put on show.</summary>
    public static readonly string[] Names = ["loading", "menu", "tutorial", "ingame", "pause", "tutorialpause", "tap", "blocker", "break", "secret", "notice", "focus", "debug", "store", "storegift", CarModelsShowcase.ScreenName, "garage", "bigcard", "garagenew", "garageplay", .. GameOverShowcase.Names, .. Missions.MissionShowcase.Names, .. Kerbside.Game.Collection.CollectionShowcase.Names];

    /// <summary>The screen asked for on the command line, if any.</summary>
    public static string? Requested;

    /// <summary>The screen's scrolling lists glide by themselves once it is on show (a bench run).</summary>
    public static bool GlideLists;

    /// <summary>
    /// What the window shows now, by name: the loading screen ("Loading", once its bar stands still for the
    /// picture), every open screen by its own name, and the overlays a screen on show may be: "TapToContinue",
    /// "TutorialPause", "RewardedBreak", "SecretMenu", "SaveNotice". The picture tests wait for one of these.
    /// </summary>
    public static List<string> OnShow()
    {
        var shown = new List<string>();
        if (!Kerbside.Engine.App.HasCurrent)
        {
            return shown;
        }
        var scene = Kerbside.Engine.App.Current.Scenes.Current;
        if (scene.Find("LoadingUI")?.GetComponent<LoadingUI>() is { HeldForShowcase: true })
        {
            shown.Add("Loading");
        }
        foreach (var s in MenuScreen.screens)
        {
            if (s.open && !s.IsDestroyed && s.GameObject.ActiveInHierarchy)
            {
                shown.Add(s.ScreenName);
                if (s is Kerbside.Game.Missions.MissionScreen { Settled: true })
                {
                    // every gain walked through, the close button up
                    shown.Add("MissionsSettled");
                }
            }
        }
        if (The.gameUI is { } ui)
        {
            if (ui.tapToContinueScreen is { ActiveInHierarchy: true })
            {
                shown.Add("TapToContinue");
            }
            if (ui.tutorialCanvas is { Alpha: > 0.99f } pause && pause.GameObject.ActiveInHierarchy)
            {
                shown.Add("TutorialPause");
            }
            if (ui.gameOver is GameOver { open: true, offer.IsLive: true })
            {
                shown.Add("ReviveOffer");
            }
            if (ui.mainMenu is MainMenu { saveNotice.ActiveInHierarchy: true })
            {
                shown.Add("SaveNotice");
            }
        }
        if (BraskKit.rewardedBreak is not null)
        {
            shown.Add("RewardedBreak");
        }
        if (scene.FindIncludingInactive("SecretMenu")?.GetComponent<SecretMenu>() is { secretMenu.ActiveInHierarchy: true })
        {
            shown.Add("SecretMenu");
        }
        return shown;
    }

    private int _frames;
    private bool _done;
    private bool _picked;
    private string? _placed;

    public string screen = "menu";

    protected override void Update()
    {
        _frames++;
        var ui = The.gameUI;
        if (ui is null || _frames < 20)
        {
            return;
        }
        if (KeepOverlayUp(ui))
        {
            return;
        }
        if (_done)
        {
            HoldOnShow(ui);
            return;
        }
        _done = true;
        if (GlideLists)
        {
            GameObject.AddComponent<ListGlider>();
        }
        // from level 5 a launch opens on the missions: OK, as the player would, for the screen asked for
        if (Array.IndexOf(Missions.MissionShowcase.Names, screen) < 0 && ui.missionScreen is Missions.MissionScreen { open: true } missions)
        {
            missions.CloseButton();
        }
        GoToScreen(ui);
    }

    // The overlays that close by themselves are brought up again and again. True for those screens.
    private bool KeepOverlayUp(GameUI ui)
    {
        switch (screen)
        {
            case "break":
                // a break ends by itself: one more starts, so that the overlay is on whatever the frame count
                if (BraskKit.rewardedBreak is null)
                {
                    BraskKit.showRewarded(BraskKitApp.ad_rewarded_continue, _ => { });
                }
                return true;
            case "blocker":
                // shown again before it closes itself, so that it stands still for the picture
                if (_frames % 90 == 20)
                {
                    ui.ShowBlocker(BraskKit.getLocalizedString("contacting_social"));
                }
                return true;
            default:
                return false;
        }
    }

    // Every frame once the screen is reached: what it needs to stand still, or the next tap of the way through it.
    private void HoldOnShow(GameUI ui)
    {
        if (screen is "garage" or "bigcard" && _frames < 120)
        {
            // the menu's money count-up of the scene start would show the money before the hand-over
            ui.RefreshCurrency(-1f, false);
        }
        if (screen == "garageplay")
        {
            PlayGarage(ui);
            return;
        }
        if (screen == "bigcard" && !_picked && ui.garage is Collection.GarageNew { setupComplete: true } shown
            && shown.ListCellOf("Mambo") is { } mambo)
        {
            _picked = true;
            shown.didSelectCell(mambo);
        }
    }

    // Once, the player's way from the menu to the screen asked for.
    private void GoToScreen(GameUI ui)
    {
        switch (screen)
        {
            case "menu":
                break;
            case "tutorial" or "ingame" or "pause" or "tutorialpause" or "tap":
                StartRun(ui);
                break;
            case "secret":
                OpenSecretMenu();
                break;
            case "focus":
                RingOnPlayButton();
                break;
            case "store":
                ui.OpenStore();
                break;
            case "storegift":
                // the first gift is waiting
                if (The.dailyRewardTimeController is { } timer)
                {
                    timer.setTimeStamp(Kerbside.Engine.App.Current.Platform.LocalNow.AddHours(-1));
                }
                ui.OpenStore();
                break;
            case "debug":
                GameObject.Scene.FindIncludingInactive("DebugMenu")?.GetComponent<DebugMenu>()?.Enable();
                break;
            case "notice":
                ShowSaveNotice(ui);
                break;
            case "garage" or "bigcard" or "garagenew":
                OpenGarage(ui);
                break;
            case "garageplay":
                // the cars of "--give-cars" opened the garage as the scene started; the taps follow frame by frame
                break;
            case CarModelsShowcase.ScreenName:
                ShowCarModels(ui);
                break;
            default:
                if (!Kerbside.Game.Collection.CollectionShowcase.Show(screen, ui, this) && !Missions.MissionShowcase.Show(screen, ui))
                {
                    GameOverShowcase.Show(screen, ui);
                }
                break;
        }
    }

    // The screens of a run: started as the player starts it (the tutorial's first run or a later one),
    // then brought to what the screen shows.
    private void StartRun(GameUI ui)
    {
        Var.tutorialComplete = screen != "tutorial";
        ui.StartGame();
        switch (screen)
        {
            case "ingame":
                // near the goal with one parking left
                Var.score = MathF.Round(Var.scoreToNextLevel * 0.85f);
                GameLogic.PARKINGS_LEFT = 1;
                ui.UpdateScore();
                ui.RefreshParkingSpotsLeftText();
                break;
            case "pause":
                The.gameLogic?.RequestPause(true);
                break;
            case "tutorialpause":
                The.gameLogic?.TutorialPause(TutorialPauseType.Hold);
                break;
            case "tap":
                // a revived run waiting for the tap
                Var.score = MathF.Round(Var.scoreToNextLevel * 0.55f);
                ui.UpdateScore();
                ui.ShowTapToContinue();
                break;
        }
    }

    private void OpenSecretMenu()
    {
        if (GameObject.Scene.FindIncludingInactive("SecretMenu")?.GetComponent<SecretMenu>() is { } secret)
        {
            secret.clickCount = secret.clicksNeeded + 1;
            secret.SecretButtonClick();
            secret.ToggleFpsCounter();
        }
    }

    // The menu as a keyboard or gamepad player sees it: the ring on the play button.
    private void RingOnPlayButton()
    {
        if (Scene.FindModule<UiSystem>() is { } focus)
        {
            foreach (var b in focus.FocusableButtons())
            {
                if (b.IsDefault)
                {
                    focus.Focus(b);
                }
            }
        }
    }

    // The menu opened again with the notice of a save that could not be read.
    private static void ShowSaveNotice(GameUI ui)
    {
        Var.saveRecovery = SaveRecovery.StartedNewGame;
        Var.saveRecoveryMessage = BraskKit.getLocalizedString("save_new_game");
        ui.mainMenu?.Close(false);
        MenuScreen.currentMenu = null;
        ui.OpenMainMenu();
    }

    private void OpenGarage(GameUI ui)
    {
        if (screen == "garagenew")
        {
            // a new car while the deck has room: the garage walks the player through placing it
            Collection.CarGifts.Give(["Sidewinder"]);
            Collection.Garage.needsGarage = false;
        }
        else
        {
            // a collection with one car of each rarity beside the starting deck, all still badged as new
            Collection.CarGifts.Give(["Golden Goose", "Mambo", "Sidewinder", "Teacup", "Teacup"]);
            Collection.LuckyWheel.lastCars.Clear();
            Collection.Garage.needsGarage = false;
            Var.AddEarnedMoney(1200);
        }
        ui.OpenGarage();
    }

    private static void ShowCarModels(GameUI ui)
    {
        if (ui.canvasRect is not null)
        {
            var page = CarModelsShowcase.Build(ui.canvasRect, CarCatalogue.Current.playerCars);
            // scrolled part way, so that the list's clip cuts cells at both edges
            page.startPosition = 0.6f;
        }
    }

    // The player's way through the garage after a won car: the walk-through's two taps, then the car
    // picked up again, one ability level bought with money just enough for it, and back to the menu.
    private void PlayGarage(GameUI ui)
    {
        if (ui.garage is not Collection.GarageNew { setupComplete: true, putDownRunning: false } garage || !garage.open)
        {
            return;
        }
        if (garage.force_press_cell is { } car)
        {
            _placed = car.skin?.carName;
            garage.didSelectCell(car);
        }
        else if (garage.is_tutorial && garage.tutorial_cell is { } slot && garage.HasOwnLayer(slot.GameObject))
        {
            garage.didSelectCell(slot);
        }
        else if (_placed is { } name && garage.selected_cell is null && !garage.is_tutorial
            && garage.selecteCarsParent?.SlotOf(name) is { } placed)
        {
            garage.didSelectCell(placed);
            Var.AddEarnedMoney(Collection.AbilityUpgrade.getUpgradePrice(name));
            garage.bigCard?.abilityUpgrade?.onUpgradeButtonClick();
            _placed = null;
            _picked = true;
        }
        else if (_picked && garage.selected_cell is not null)
        {
            garage.BackBtn();
            _picked = false;
        }
    }
}

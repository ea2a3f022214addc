using System.Numerics;
using Kerbside.Engine;
using Kerbside.Engine.Core;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;
using Kerbside.Game.Rewards;
using Kerbside.Game.Ui;
using Kerbside.Game.Widgets;

namespace Kerbside.Game.Dev;

/// <summary>
/// The development panel: switches for the steering style and cheats for stars, money, cars, levels, card
/// rewards and the store. Its button shows on the main menu only in a development build (a Debug build of
/// the program, or one started with --dev); a player's release build never reaches it. The game stands
/// still while it is open.
/// </summary>
public sealed class DebugMenu : Component
{
    public static readonly ScreenDeclaration Declaration = new("DebugMenu")
    {
        Showcases = [new("debug", ShowcaseOpen)],
    };

    /// <summary>The panel is open.</summary>
    public static bool menuEnabled { get => Held.menuEnabled; set => Held.menuEnabled = value; }

    public GameObject? menu;
    public UiText? controlTypeText;
    public UiText? directionText;
    public UiText? giftTimerText;

    /// <summary>Whether this build shows the panel's button.</summary>
    public static bool Available => App.HasCurrent && App.Current.Platform.IsDevelopmentBuild;

    protected override void Awake() => Disable();

    public void Enable()
    {
        if (!Available)
        {
            return;
        }
        menuEnabled = true;
        menu?.SetActive(true);
        Refresh();
        Time.TimeScale = 0f;
    }

    public void Disable()
    {
        menuEnabled = false;
        menu?.SetActive(false);
        Time.TimeScale = 1f;
    }

    public void Refresh()
    {
        if (controlTypeText is not null)
        {
            controlTypeText.Text = Var.holdToDrift ? "Hold to Drift" : "Tap to Drift";
        }
        if (directionText is not null)
        {
            directionText.Text = Var.manualDirection ? "Manual direction" : "Automatic direction";
        }
        if (giftTimerText is not null)
        {
            giftTimerText.Text = TimerController.debugAllTimers ? "Gift timer: 10 s" : "Gift timer: normal";
        }
    }

    public void ToggleControl()
    {
        Var.holdToDrift = !Var.holdToDrift;
        Refresh();
    }

    public void ToggleDirection()
    {
        Var.manualDirection = !Var.manualDirection;
        Refresh();
        // the same switch as the settings' "choose the kerb": kept, or the next scene would read the old one back
        Korvel.Prefs.SaveGameSettings();
    }

    /// <summary>Every wait of the free gift becomes 10 seconds (until the program ends), so the gift can be tried quickly.</summary>
    public void ToggleGiftTimer()
    {
        TimerController.debugAllTimers = !TimerController.debugAllTimers;
        if (The.dailyRewardTimeController is { } timer)
        {
            timer.debug = TimerController.debugAllTimers;
            timer.reInitializeTime();
        }
        Refresh();
    }

    public void GiveStars()
    {
        Var.stars += 10;
        Var.Save();
        The.gameUI?.mainMenu?.Refresh();
    }

    public void GiveMoney()
    {
        Var.AddEarnedMoney(10000);
        The.gameUI?.RefreshCurrency(-1f, false);
    }

    /// <summary>Every car model owned once; the deck becomes the first four.</summary>
    public void GetAllCars()
    {
        Var.unlockedCars = [];
        Var.selectedCars = [];
        var cars = CarCatalogue.Current.playerCars;
        foreach (var skin in cars)
        {
            Var.unlockedCars.Add(new SaveCar(skin.carName, 1));
            if (Var.selectedCars.Count <= 3)
            {
                Var.selectedCars.Add(new SaveCar(skin.carName, 1));
            }
            skin.carsOwned = Math.Max(skin.carsOwned, 1);
            Var.Save();
        }
        Log.Error($"PlayerCars: {cars.Length} unlocked cars: {Var.unlockedCars.Count} selected: {Var.selectedCars.Count}");
    }

    public void SkipLevel()
    {
        Disable();
        if (The.gameLogic is { } logic)
        {
            logic.GoToNextLevel();
            logic.Restart(GameState.MainMenu);
        }
    }

    /// <summary>
    /// A fresh game: every settings key goes (money, upgrades, the gift timer, the switches), the progress
    /// starts over, and both are written before the scene reloads, so nothing is left half-written.
    /// </summary>
    public void ClearSave()
    {
        Disable();
        if (App.HasCurrent)
        {
            App.Current.Settings.DeleteAll();
            App.Current.Settings.Save();
        }
        Korvel.Prefs.LoadGameSettings();
        Var.ClearSave();
        The.gameLogic?.Restart(GameState.MainMenu);
    }

    public void GetFreeGift()
    {
        Disable();
        The.gameUI?.FreeGiftButton();
    }

    public void GetCardsForAds()
    {
        Disable();
        The.gameUI?.CardsForAdsButton();
    }

    public void OpenStore()
    {
        Disable();
        MenuScreen.Open(Rewards.StoreController.Declaration.Name, true)?.animateOnStart();
    }

    /// <summary>Builds the panel (closed) and the main menu's button that opens it.</summary>
    internal static DebugMenu Build(UiRect root, UiRect mainMenu, GameUI ui)
    {
        var holder = UiKit.Node(root, Declaration.Name);
        // the component joins last, once its panel exists, so that it closes the panel when it is made
        var debug = new DebugMenu();
        var panel = UiKit.Node(holder, "Panel");
        var shade = UiKit.Image(panel, "Shade", new Color(0f, 0f, 0.05f, 0.6f), raycast: true);
        shade.Rect.Stretch();
        var card = UiKit.Card(panel, "Card", new Vector2(900f, 1680f), Vector2.Zero);
        var title = UiKit.Label(card, "Title", "DEBUG", 90f, UiKit.Gold, outline: 8f);
        title.Rect.Place(UiAnchor.Top, new Vector2(0f, -40f), new Vector2(700f, 110f));
        UiKit.RoundButton(card, "Close", UiIconKind.Cross, UiKit.Red, UiKit.RedDark, 110f, UiAnchor.TopRight, new Vector2(-20f, -20f), debug.Disable);

        var rows = new (string Name, string Text, Color Face, Color Edge, Action Click)[]
        {
            ("ControlType", "", UiKit.Blue, UiKit.BlueDark, debug.ToggleControl),
            ("Direction", "", UiKit.Blue, UiKit.BlueDark, debug.ToggleDirection),
            ("GiftTimer", "", UiKit.Blue, UiKit.BlueDark, debug.ToggleGiftTimer),
            ("GiveStars", "+10 stars", UiKit.Green, UiKit.GreenDark, debug.GiveStars),
            ("GiveMoney", "+$10000", UiKit.Green, UiKit.GreenDark, debug.GiveMoney),
            ("GetAllCars", "Get all cars", UiKit.Green, UiKit.GreenDark, debug.GetAllCars),
            ("SkipLevel", "Skip level", UiKit.Orange, UiKit.GoldDark, debug.SkipLevel),
            ("FreeGift", "Free gift", UiKit.Orange, UiKit.GoldDark, debug.GetFreeGift),
            ("CardsForAds", "Cards for ads", UiKit.Orange, UiKit.GoldDark, debug.GetCardsForAds),
            ("OpenStore", "Open store", UiKit.Orange, UiKit.GoldDark, debug.OpenStore),
            ("ClearSave", "Clear save", UiKit.Red, UiKit.RedDark, debug.ClearSave),
        };
        for (var i = 0; i < rows.Length; i++)
        {
            var (name, text, face, edge, click) = rows[i];
            var button = UiKit.Button(card, name, text, face, edge, new Vector2(740f, 112f), Vector2.Zero, click, fontSize: 54f);
            button.Rect.Place(UiAnchor.Top, new Vector2(0f, -190f - i * 128f), new Vector2(740f, 112f));
            if (text.Length == 0)
            {
                var label = UiKit.Label(button.Rect, "State", "", 54f);
                label.Rect.Stretch(24f, 18f, 24f, 6f);
                switch (name)
                {
                    case "ControlType":
                        debug.controlTypeText = label;
                        break;
                    case "Direction":
                        debug.directionText = label;
                        break;
                    default:
                        debug.giftTimerText = label;
                        break;
                }
            }
        }
        debug.menu = panel.GameObject;

        var open = UiKit.RoundButton(mainMenu, "DebugButton", UiIconKind.Gear, UiKit.Orange, UiKit.GoldDark, 120f, UiAnchor.BottomRight, new Vector2(-30f, 30f), debug.Enable);
        ui.debugButton = open.GameObject;
        open.GameObject.SetActive(false);
        holder.GameObject.AddComponent(debug);
        return debug;
    }

    private static void ShowcaseOpen(ScreenShowcase s) => s.Scene.FindIncludingInactive(Declaration.Name)?.GetComponent<DebugMenu>()?.Enable();

    private static SessionState Held => GameSession.Get<SessionState>();

    /// <summary>What DebugMenu keeps for the current game session; each session starts it afresh.</summary>
    private sealed class SessionState
    {
        internal bool menuEnabled;
    }
}

using System.Collections.Immutable;
using Kerbside.Engine.Core;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;
using Kerbside.Game.Services;
using Kerbside.Game.Ui;
using Kerbside.Game.Widgets;

namespace Kerbside.Game.Dev;

/// <summary>
/// Puts one screen on show for a screenshot (the desktop program's hidden "--screen NAME"): it plays the
/// player's way to that screen a moment after the game scene starts, and holds it there. Each screen declares its
/// own entries (<see cref="ScreenDeclaration.Showcases"/>); this only runs the one asked for.
/// </summary>
public sealed class ScreenShowcase : Component
{
    /// <summary>The frame of the game scene the way to the screen is taken on, once the scene has settled.</summary>
    public const int StartFrame = 20;

    /// <summary>The screen asked for on the command line, if any.</summary>
    public static string? Requested { get => Held.Requested; set => Held.Requested = value; }

    /// <summary>The screen's scrolling lists glide by themselves once it is on show (a bench run).</summary>
    public static bool GlideLists { get => Held.GlideLists; set => Held.GlideLists = value; }

    /// <summary>
    /// What the window shows now, by name: the loading screen ("Loading", once its bar stands still for the
    /// picture), every open screen by its own name, and the overlays a screen on show may be: "TapToContinue",
    /// "TutorialPause", "RewardedBreak", "SecretMenu", "DebugMenu", "CarModelsShowcase", "SaveNotice". The picture
    /// tests wait for one of these.
    /// </summary>
    public static List<string> OnShow() => OnShow([]);

    /// <summary>What the window shows now, by name, into the given list (emptied first): <see cref="OnShow()"/> without a new list.</summary>
    public static List<string> OnShow(List<string> shown)
    {
        shown.Clear();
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
            shown.Add(RewardedBreakOverlay.Declaration.Name);
        }
        if (scene.FindIncludingInactive(SecretMenu.Declaration.Name)?.GetComponent<SecretMenu>() is { secretMenu.ActiveInHierarchy: true })
        {
            shown.Add(SecretMenu.Declaration.Name);
        }
        if (DebugMenu.menuEnabled)
        {
            shown.Add(DebugMenu.Declaration.Name);
        }
        if (scene.FindIncludingInactive(CarModelsShowcase.Declaration.Name) is { ActiveInHierarchy: true })
        {
            shown.Add(CarModelsShowcase.Declaration.Name);
        }
        return shown;
    }

    // What covers what, front first: the break over everything, the questions and notices over the screens, the
    // pop-ups over the screens they came from, and the run's display behind all of them.
    private static readonly ImmutableArray<string> FrontOrder =
    [
        RewardedBreakOverlay.Declaration.Name, "SaveNotice", ExitFromGameController.Declaration.Name, GameUI.BlockerScreen.Name,
        RateUs.Declaration.Name, GameUI.TutorialPopupScreen.Name, OptionsMenu.Declaration.Name, LeaderboardScreen.Declaration.Name,
        Collection.CardsCollectController.Declaration.Name, Collection.LuckyWheel.Declaration.Name, Missions.MissionScreen.Declaration.Name,
        Collection.GarageNew.Declaration.Name, Rewards.StoreController.Declaration.Name, PauseMenu.Declaration.Name, "ReviveOffer",
        GameOver.Declaration.Name, Revive.Declaration.Name, "TapToContinue", "TutorialPause", MainMenu.Declaration.Name, GameUI.InGameScreen.Name,
    ];

    /// <summary>The name of what is in front of everything else on show (<see cref="OnShow"/>); "nothing" when nothing is.</summary>
    public static string InFront(IReadOnlyList<string> shown)
    {
        foreach (var name in FrontOrder)
        {
            for (var i = 0; i < shown.Count; i++)
            {
                if (shown[i] == name)
                {
                    return name;
                }
            }
        }
        return shown.Count > 0 ? shown[^1] : "nothing";
    }

    private readonly Dictionary<Type, object> _state = [];
    private bool _done;

    /// <summary>The "--screen" entry to put on show.</summary>
    public string screen = "menu";

    /// <summary>The game scene's frames so far.</summary>
    public int Frames { get; private set; }

    /// <summary>The interface root (the showcase runs only while there is one).</summary>
    public GameUI Ui => The.gameUI!;

    /// <summary>What an entry keeps from one frame to the next while it holds its screen, made on first use.</summary>
    public T State<T>()
        where T : class, new()
    {
        if (!_state.TryGetValue(typeof(T), out var state))
        {
            _state[typeof(T)] = state = new T();
        }
        return (T)state;
    }

    protected override void Update()
    {
        Frames++;
        if (The.gameUI is not { } ui || Frames < StartFrame || ScreenRegistry.FindShowcase(screen) is not ({ } owner, { } entry))
        {
            return;
        }
        if (entry.Show is null || _done)
        {
            entry.Hold?.Invoke(this);
            return;
        }
        _done = true;
        if (GlideLists)
        {
            GameObject.AddComponent<ListGlider>();
        }
        // from level 5 a launch opens on the missions: OK, as the player would, for the screen asked for
        if (owner != Missions.MissionScreen.Declaration && ui.missionScreen is Missions.MissionScreen { open: true } missions)
        {
            missions.CloseButton();
        }
        entry.Show(this);
    }

    /// <summary>A run begun from the main menu, its tutorial done.</summary>
    internal static void StartRun(GameUI ui)
    {
        Var.tutorialComplete = true;
        ui.StartGame();
    }

    private static SessionState Held => GameSession.Get<SessionState>();

    /// <summary>What ScreenShowcase keeps for the current game session; each session starts it afresh.</summary>
    private sealed class SessionState
    {
        internal string? Requested;
        internal bool GlideLists;
    }
}

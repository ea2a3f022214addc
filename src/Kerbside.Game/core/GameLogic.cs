using System.Collections;
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.Sequences;
using Kerbside.Game.Driving;
using Kerbside.Game.Missions;
using Kerbside.Game.Services;
using Kerbside.Game.Street;
using Kerbside.Game.Ui;
using Kerbside.Game.Widgets;

namespace Kerbside.Game.Core;

/// <summary>
/// The game controller: one per game scene. It owns the game state, prepares every scene load,
/// starts a run when the player asks, spawns the player's cars one after another, ends runs and
/// reloads the scene between them. Its static fields are the state every other part reads; they
/// live for the whole launch and survive scene reloads.
/// </summary>
public sealed partial class GameLogic : Component
{
    public static GameState GAME_STATE { get => HeldGameLogic.GAME_STATE; set => HeldGameLogic.GAME_STATE = value; }
    public static GameOverType GAME_OVER_TYPE { get => HeldGameLogic.GAME_OVER_TYPE; set => HeldGameLogic.GAME_OVER_TYPE = value; }
    public static GameOverType lastGameOverType { get => HeldGameLogic.lastGameOverType; set => HeldGameLogic.lastGameOverType = value; }
    public static LoseType LOSE_TYPE { get => HeldGameLogic.LOSE_TYPE; set => HeldGameLogic.LOSE_TYPE = value; }
    public static bool REVIVING { get => HeldGameLogic.REVIVING; set => HeldGameLogic.REVIVING = value; }
    public static bool WAS_POLICE_CAR { get => HeldGameLogic.WAS_POLICE_CAR; set => HeldGameLogic.WAS_POLICE_CAR = value; }
    public static bool AUTO_PLAY { get => HeldGameLogic.AUTO_PLAY; set => HeldGameLogic.AUTO_PLAY = value; }
    public static float PARKING_POINTS { get => HeldGameLogic.PARKING_POINTS; set => HeldGameLogic.PARKING_POINTS = value; }
    public static int PARKINGS_LEFT { get => HeldGameLogic.PARKINGS_LEFT; set => HeldGameLogic.PARKINGS_LEFT = value; }

    /// <summary>The name of the game scene, reloaded after every run and for every revive.</summary>
    public const string MainScene = "Main";

    /// <summary>Every car model of the game, from the car catalogue.</summary>
    public VehicleSkin[] cars => CarCatalogue.Current.cars;

    /// <summary>The car models the player can collect.</summary>
    public VehicleSkin[] playerCars => CarCatalogue.Current.playerCars;

    /// <summary>The cars a new player owns and drives; the first is the fall-back deck car.</summary>
    public VehicleSkin[] startingCars => CarCatalogue.Current.startingCars;

    public VehicleSkin policeCar => CarCatalogue.Current.policeCar;

    /// <summary>The mission templates of the three slots, from the mission content.</summary>
    public MissionData[] slot1Missions => MissionTemplates.Current.slot1Missions;

    public MissionData[] slot2Missions => MissionTemplates.Current.slot2Missions;

    public MissionData[] slot3Missions => MissionTemplates.Current.slot3Missions;

    public bool resetting;
    public bool sessionActive = true;
    public bool waitingForTap = true;
    public bool missionShown;
    public bool isFastGameover;
    public bool levelComplete;

    public object? tutorialParkingSpot;
    public bool tutorialParkingSpotSpawned;
    public bool tutorialParkedLeft;
    public bool tutorialParkedRight;
    public bool tutorialPause;
    public TutorialPauseType tutorialPauseType;
    public int tutorialPhase;

    private SequenceHandle? _gameOverSequence;
    private SequenceHandle? _timeScaleSequence;

    /// <summary>Makes a new player car; set by the scene builder.</summary>
    public Func<Scene, Vector3, Player>? playerCarTemplate;

    /// <summary>Makes the police car at a position and rotation; set by the scene builder.</summary>
    public Func<Scene, Vector3, Quaternion, PoliceCar>? policeCarTemplate;

    /// <summary>The run ended with enough earned to show its result: the interface opens the game-over screen's count.</summary>
    public static event Action? GameOverShown { add => HeldGameLogic.GameOverShown += value; remove => HeldGameLogic.GameOverShown -= value; }

    protected override void Awake()
    {
        The.gameLogic = this;
        ClearPause();
        App.TargetFrameRate = 60;
        Korvel.Prefs.LoadGameSettings();
        Services.KeyBindings.Load(App);
        if (GAME_STATE == GameState.GameOver)
        {
            GAME_STATE = GameState.MainMenu;
        }
        LOSE_TYPE = LoseType.None;
        sessionActive = true;
        if (!REVIVING)
        {
            Var.currentReviveCount = 0;
            PARKINGS_LEFT = Var.parkingsAllowed;
            if (Var.firstRunInSession)
            {
                GAME_STATE = GameState.MainMenu;
                AUTO_PLAY = true;
                Var.Load();
                if (Var.levelOverride is { } level)
                {
                    Var.currentLevel = level;
                    Var.levelOverride = null;
                }
                if (Var.hadSuccessfulLogin && !Var.loggedIn)
                {
                    SocialLogIn(false);
                }
            }
        }
        waitingForTap = true;
        tutorialParkingSpot = null;
        tutorialParkingSpotSpawned = false;
        tutorialParkedLeft = true;
        tutorialParkedRight = true;
        CarDeck.SortCars();
    }

    protected override void Start()
    {
        PARKING_POINTS = 0;
        if (Var.initAnalytics)
        {
            CrashReporting.Start(App.DataFolder);
            Var.initAnalytics = false;
        }
        if (REVIVING)
        {
            REVIVING = false;
            AUTO_PLAY = false;
            GAME_STATE = GameState.Revive;
            StartSequence(ReviveSequence());
            The.gameUI?.HideCurrency();
            return;
        }
        if (GAME_STATE == GameState.InGame)
        {
            BeginStartGame();
        }
        else if (GAME_STATE == GameState.MainMenu)
        {
            AUTO_PLAY = true;
        }
        Var.lastParkingsCount = Var.parkingsCount;
        Var.parkingsCount = 0;
        Var.score = 0;
        Var.bankedScore = 0;
        SetScoreToNextLevel(null);
        StartSequence(SpawnNewPlayerSequence(0, 0));
    }

    /// <summary>Starts a run from the main menu. Ignored while a reset is under way.</summary>
    public void StartGame()
    {
        if (resetting || GAME_STATE != GameState.MainMenu)
        {
            return;
        }
        BraskKit.trackLevelStarted(Var.currentLevel);
        AUTO_PLAY = false;
        if (The.player is { } p)
        {
            p.autoPlay = false;
        }
        BeginStartGame();
        The.player?.SetupPlayer();
    }

    public void BeginStartGame()
    {
        tutorialPause = false;
        tutorialParkedLeft = false;
        tutorialParkedRight = false;
        tutorialPhase = 0;
        Var.startingScore = Var.GetEarnedMoney();
        GAME_STATE = GameState.InGame;
        PARKING_POINTS = 0;
        AUTO_PLAY = false;
        if (The.gameUI is { } ui)
        {
            MenuScreen.Open(ui.inGame, true);
            ui.RefreshInGame();
            ui.UpdateScore();
            ui.RefreshParkingSpotsLeftText();
        }
        // the car standing in the menu becomes the run's first car: its bought abilities apply to it too
        if (The.player is { IsDestroyed: false } car)
        {
            car.RefreshAbilityValues();
        }
    }

    public void SpawnNewPlayer(float offset, float delay) => StartSequence(SpawnNewPlayerSequence(offset, delay));

    private IEnumerator SpawnNewPlayerSequence(float offset, float delay)
    {
        if (delay > 0)
        {
            yield return Wait.Seconds(delay);
        }
        var old = The.player;
        if (old is not null && !old.IsDestroyed)
        {
            old.autodestruct = true;
            if (old.state == Vehicle.State.Driving)
            {
                old.speed *= 1.5f;
            }
            else if (old.state == Vehicle.State.Crashed)
            {
                yield break;
            }
        }
        var cameraZ = The.camera?.Transform.Position.Z ?? 0f;
        if (playerCarTemplate is null)
        {
            Log.Error("the scene has no player-car template; no car can be spawned");
            yield break;
        }
        var car = playerCarTemplate(Scene, new Vector3(0, 0, cameraZ + offset));
        The.player = car;
        car.autoPlay = AUTO_PLAY;
        // The puff the new car rushes in with.
        The.resources?.templates.vehicleSpawnEffect?.Instantiate(Scene, new Vector3(0f, 0.5f, cameraZ));
    }

    /// <summary>Sets the run's goal: the level's goal, changed by <paramref name="modifyScore"/> when given.</summary>
    public void SetScoreToNextLevel(Func<float, float>? modifyScore)
    {
        Var.scoreToNextLevel = Var.GetScoreToBeatLevel(Var.currentLevel);
        if (modifyScore is not null)
        {
            // A goal ability must never make the goal free, nor unreachable (a division by 0).
            var modified = modifyScore(Var.scoreToNextLevel);
            if (float.IsFinite(modified))
            {
                Var.scoreToNextLevel = MathF.Max(1f, modified);
            }
        }
        The.gameUI?.UpdateScore();
    }

    /// <summary>Ends the run: fades out, advances the level after a win, saves and reloads the scene.</summary>
    public void Restart(GameState gameStateAfterReset)
    {
        if (resetting)
        {
            return;
        }
        resetting = true;
        AUTO_PLAY = true;
        StartSequence(ResetSceneSequence(gameStateAfterReset));
    }

    private IEnumerator ResetSceneSequence(GameState gameStateAfterReset)
    {
        The.gameUI?.Fade(FadeGoal.Black, 0.2f);
        yield return Wait.RealSeconds(0.2f);
        lastGameOverType = GAME_OVER_TYPE;
        if (GAME_OVER_TYPE == GameOverType.Win || Var.score >= Var.scoreToNextLevel)
        {
            if (Var.currentLevel == Var.rateLevel)
            {
                Var.needsRateUs = true;
            }
            GoToNextLevel();
            OnAddScoreToLeaderborad(Var.currentLevel);
            GAME_OVER_TYPE = GameOverType.Lose;
        }
        Var.firstRunInSession = false;
        Var.Save();
        AUTO_PLAY = true;
        GAME_STATE = gameStateAfterReset;
        ResetScene();
    }

    /// <summary>Loads the game scene again; everything but the static state is rebuilt. The street's pools are emptied first.</summary>
    public void ResetScene()
    {
        The.world?.ClearObjectPool();
        App.Scenes.Load(MainScene);
    }

    /// <summary>
    /// Advances the level: the home-city bonus of the car draws comes back in full, the level goes up, the
    /// dynamic difficulty rises with it, and reaching the level that opens the missions deals the first ones.
    /// </summary>
    public void GoToNextLevel()
    {
        Var.currentLocationSpawnBonus = Var.locationSpawnBonus;
        Var.currentLevel = Math.Min(Var.currentLevel + 1, Var.MaxLevel);
        Var.IncreaseDynamicDifficulty();
        if (Var.currentLevel == Var.MISSION_START_LEVEL)
        {
            Var.missionsSeen = 0;
            DealFirstMissions();
        }
    }

    /// <summary>Deals the first set of missions when the player reaches the level that opens them (built with the missions).</summary>
    partial void DealFirstMissions();

    /// <summary>Replaces the player's car without ending the run (a forgiven crash or illegal park).</summary>
    public void SoftRestart(float delay)
    {
        if (resetting)
        {
            return;
        }
        StartSequence(SoftResetSequence(delay));
    }

    private IEnumerator SoftResetSequence(float delay)
    {
        resetting = true;
        yield return Wait.RealSeconds(delay);
        The.gameUI?.Fade(FadeGoal.Black, 0.2f);
        yield return Wait.RealSeconds(0.4f);
        if (The.player is { } p && !p.IsDestroyed)
        {
            p.GameObject.Destroy();
            The.player = null;
        }
        The.gameUI?.Fade(FadeGoal.Game, 0.2f);
        yield return Wait.RealSeconds(0.2f);
        SpawnNewPlayer(0, 0);
        resetting = false;
    }

    /// <summary>
    /// Ends the run, whatever the cause. A run that is no longer live ignores it unless forced; a forced
    /// call starts the run end again from its first step, in place of the one under way. Behind the main
    /// menu no run is under way (the self-driving demo car), so nothing ends there.
    /// </summary>
    public void GameOver(LoseType targetLoseType, GameOverType goType, bool force)
    {
        if ((!sessionActive && !force) || GAME_STATE == GameState.MainMenu)
        {
            return;
        }
        if (goType == GameOverType.Lose)
        {
            The.gameUI?.AnimateGameoverReasonLine(targetLoseType);
        }
        sessionActive = false;
        LOSE_TYPE = targetLoseType;
        GAME_OVER_TYPE = levelComplete ? GameOverType.Win : goType;
        // The best is kept when the money is banked, not here: a wreck rolling on still knocks props over
        // and earns until the run end moves the state on, and the best must be what the run earned in all.
        // One run end at a time: a forced call replaces the running sequence.
        _gameOverSequence?.Stop();
        _gameOverSequence = StartSequence(GameOverSequence());
    }

    /// <summary>
    /// True when the run that just ended may be revived: it earned enough (at least `revivePointsTreshold`
    /// and more than `reviveTreshold` of its goal, yet not the goal itself), it has a revive left, and a
    /// rewarded break is available for the button the offer will show.
    /// </summary>
    public static bool CanOfferRevive()
    {
        var goal = Var.scoreToNextLevel;
        return Var.score >= Var.revivePointsTreshold
            && goal > 0f
            && Var.score / goal > Var.reviveTreshold
            && BraskKit.isRewardedAvailable(RevivePlace(LOSE_TYPE))
            && Var.currentReviveCount < Var.reviveAmount
            && Var.score < goal;
    }

    /// <summary>The rewarded place of the revive offer: extra parkings when the run ran out of them.</summary>
    public static string RevivePlace(LoseType loseType) =>
        loseType == LoseType.NoCarsLeft ? BraskKitApp.ad_rewarded_extrapark : BraskKitApp.ad_rewarded_continue;

    /// <summary>The parkings a revive gives back one by one after the reload (`additionalReviveCars`).</summary>
    public static int AdditionalReviveCars => Math.Clamp(BraskKit.gameConfig.additionalReviveCars, 0, 20);

    /// <summary>The police stop runs that ended in a crash or a failed park; never a won run.</summary>
    public static bool PoliceComesFor(LoseType loseType, GameOverType goType) =>
        goType == GameOverType.Lose && loseType is LoseType.Crash or LoseType.IllegalPark or LoseType.BadPark or LoseType.OverPark;

    /// <summary>A run that ran out of parkings ends this many seconds later: the last car comes to rest first.</summary>
    public const float OutOfParkingsWait = 2f;

    /// <summary>The police car drives up to the stopped car for this many seconds before the in-game display goes.</summary>
    public const float PoliceDriveUp = 2.4f;

    /// <summary>Seconds the in-game display takes to close before the end of a police stop is shown.</summary>
    public const float InGameCloseWait = 0.4f;

    /// <summary>Without a police stop, the revive offer comes this many seconds after the run ended.</summary>
    public const float ReviveOfferWait = 0.75f;

    /// <summary>Without a police stop, the run's result comes this many seconds after it ended.</summary>
    public const float GameOverWait = 2f;

    /// <summary>The police car comes toward the player from this far ahead along the street.</summary>
    public const float PoliceAhead = 25f;

    /// <summary>A car closer than this to the middle of the road has the police car pull up beside it...</summary>
    public const float PoliceBesideWithin = 1f;

    /// <summary>...this far across, on the other side of the middle.</summary>
    public const float PoliceBeside = 0.8f;

    /// <summary>After a revive the police car of the stop stands this far ahead of the camera.</summary>
    public const float PoliceStandsAhead = 4f;

    /// <summary>After a revive's reload, the parkings given back start coming this many seconds after the display opens...</summary>
    public const float ReviveParkingsWait = 0.5f;

    /// <summary>...one every this many seconds.</summary>
    public const float ReviveParkingEvery = 0.4f;

    // Every wait of the run end may see a reload start (a restart, a revive) or another run end take
    // over; the steps after it must then not run.
    private bool RunEndInterrupted => resetting || IsDestroyed;

    private IEnumerator GameOverSequence()
    {
        if (LOSE_TYPE == LoseType.NoCarsLeft)
        {
            yield return Wait.Seconds(OutOfParkingsWait);
            if (RunEndInterrupted)
            {
                yield break;
            }
        }
        var police = The.policeCar is not null;
        if (!police)
        {
            // A police stop of an earlier run must not come back with this run's revive.
            WAS_POLICE_CAR = false;
        }
        if (PoliceComesFor(LOSE_TYPE, GAME_OVER_TYPE) && !police && SendPoliceCar())
        {
            police = true;
            yield return Wait.Seconds(PoliceDriveUp);
            if (RunEndInterrupted)
            {
                yield break;
            }
            if (The.gameUI?.inGame is { } inGame)
            {
                inGame.Close(true);
            }
            yield return Wait.Seconds(InGameCloseWait);
            if (RunEndInterrupted)
            {
                yield break;
            }
        }
        if (CanOfferRevive())
        {
            if (GAME_STATE != GameState.InGame)
            {
                yield break;
            }
            GAME_STATE = GameState.Revive;
            Var.currentReviveCount++;
            if (!police)
            {
                yield return Wait.Seconds(ReviveOfferWait);
            }
            if (GAME_STATE != GameState.Revive || RunEndInterrupted)
            {
                yield break;
            }
            SaveEarnedMoney();
            if (The.gameUI?.gameOver is GameOver offerScreen)
            {
                MenuScreen.Open(offerScreen, true);
                offerScreen.DoGameOver();
            }
            yield break;
        }
        if (GAME_STATE == GameState.GameOver)
        {
            yield break;
        }
        if (GAME_STATE != GameState.Revive && !police)
        {
            yield return Wait.Seconds(GameOverWait);
            // The player may have declined an offer, or a reload begun, while the car came to rest.
            if (GAME_STATE == GameState.GameOver || RunEndInterrupted)
            {
                yield break;
            }
        }
        GAME_STATE = GameState.GameOver;
        SaveEarnedMoney();
        if (Var.score * 2 >= Var.scoreToNextLevel)
        {
            HeldGameLogic.GameOverShown?.Invoke();
            yield break;
        }
        isFastGameover = true;
        if (missionShown || !ShowMissionsAfterShortRun())
        {
            REVIVING = false;
            WAS_POLICE_CAR = false;
            Restart(GameState.MainMenu);
        }
    }

    /// <summary>
    /// After a short run the missions screen comes once per scene, when missions are open and not all
    /// done; its close button then restarts. False when it does not come, and the caller restarts at once.
    /// </summary>
    private bool ShowMissionsAfterShortRun()
    {
        if (!MissionBook.MissionsAvailable || MissionBook.AllMissionsComplete() || The.gameUI is not { } ui)
        {
            return false;
        }
        if (!ui.OpenMissionScreen())
        {
            return false;
        }
        missionShown = true;
        return true;
    }

    /// <summary>
    /// Sends the police car to stop the player: it comes towards the car from 25 units ahead, down the
    /// middle of the road, or beside the car when the player is in the middle. False when there is no
    /// player's car to stop or this scene has no police car.
    /// </summary>
    private bool SendPoliceCar()
    {
        if (policeCarTemplate is null || The.player is not { IsDestroyed: false } car)
        {
            return false;
        }
        var at = car.Transform.Position;
        Var.policeOffset = MathF.Abs(at.X) < PoliceBesideWithin ? -PoliceBeside * (at.X >= 0f ? 1f : -1f) : 0f;
        policeCarTemplate(Scene, new Vector3(Var.policeOffset, 0f, at.Z + PoliceAhead), Mathf.Euler(0f, 180f, 0f));
        WAS_POLICE_CAR = true;
        The.gameUI?.HideInGameProgressBar();
        return true;
    }

    /// <summary>
    /// Banks the run's money into the stored total, keeps it as the best when it beats it, and saves.
    /// Only what this run has not banked yet is added, so a revive (which banks at the offer and again
    /// at the end) never pays twice. It runs once the run can earn no more (the state has left
    /// `InGame`), so the result, the bank and the best all read the same whole dollars.
    /// </summary>
    public void SaveEarnedMoney()
    {
        var total = (int)Var.score;
        var toBank = total - Var.bankedScore;
        if (toBank > 0)
        {
            Var.BankEarnedMoney(toBank);
        }
        Var.bankedScore = Math.Max(Var.bankedScore, total);
        if (total > Var.bestScore)
        {
            Var.bestScore = total;
        }
        Var.Save();
    }

    /// <summary>
    /// Revives the run after a rewarded break: the scene is reloaded with the run's score, goal and
    /// parkings, and the run goes on after the player's tap. Only while the revive offer is open.
    /// </summary>
    public void Revive()
    {
        if (GAME_STATE != GameState.Revive || resetting)
        {
            Log.Warning($"a revive was asked for in {GAME_STATE}{(resetting ? " during a reload" : "")}; ignored");
            return;
        }
        ReviveRestart();
    }

    private void ReviveRestart()
    {
        resetting = true;
        _gameOverSequence?.Stop();
        The.player = null;
        if (The.camera is { } camera)
        {
            camera.Transform.Position = new Vector3(0, 0, -23f);
        }
        REVIVING = true;
        ResetScene();
    }

    private IEnumerator ReviveSequence()
    {
        if (WAS_POLICE_CAR)
        {
            PutBackPoliceCar();
            WAS_POLICE_CAR = false;
        }
        if (The.gameUI is { } ui)
        {
            MenuScreen.Open(ui.inGame, true);
            ui.RefreshInGame();
            ui.UpdateScore();
            ui.RefreshParkingSpotsLeftText();
        }
        yield return Wait.Seconds(ReviveParkingsWait);
        for (var i = 0; i < AdditionalReviveCars; i++)
        {
            PARKINGS_LEFT++;
            The.gameUI?.parkingSpotsLeftAnimator?.SetTrigger("Pulse");
            The.gameUI?.RefreshParkingSpotsLeftText();
            yield return Wait.Seconds(ReviveParkingEvery);
        }
        The.gameUI?.ShowTapToContinue();
        while (waitingForTap)
        {
            yield return null;
        }
        GAME_STATE = GameState.InGame;
        sessionActive = true;
        SpawnNewPlayer(0, 0);
    }

    // The police car that stopped the run stands where it stopped, facing the player, and drives off.
    private void PutBackPoliceCar()
    {
        if (policeCarTemplate is null)
        {
            return;
        }
        var z = The.camera?.Transform.Position.Z ?? 0f;
        var police = policeCarTemplate(Scene, new Vector3(Var.policeOffset, 0f, z + PoliceStandsAhead), Mathf.Euler(0f, 180f, 0f));
        The.policeCar = police;
        police.speed = 0f;
        police.Dispose();
    }

    /// <summary>The player tapped to drive on after a revive.</summary>
    public void ContinueRevive() => waitingForTap = false;

    public void TutorialPause(TutorialPauseType type)
    {
        tutorialPauseType = type;
        tutorialPause = true;
        The.gameUI?.ShowTutorialText(type switch
        {
            TutorialPauseType.Release => "tutorial_release",
            TutorialPauseType.Hold => "tutorial_hold",
            _ => null,
        });
        _timeScaleSequence?.Stop();
        _timeScaleSequence = StartSequence(TimeScaleChangeSequence(0));
    }

    public void TutorialUnpause()
    {
        tutorialPauseType = TutorialPauseType.None;
        tutorialPause = false;
        The.gameUI?.HideTutorialText();
        _timeScaleSequence?.Stop();
        _timeScaleSequence = StartSequence(TimeScaleChangeSequence(1));
    }

    private IEnumerator TimeScaleChangeSequence(float goal)
    {
        var origin = Time.TimeScale;
        var t = 0f;
        while (t < 1f)
        {
            if (paused)
            {
                // the pause menu holds the tutorial's slowing too
                yield return null;
                continue;
            }
            t += 2.5f * Time.UnscaledDeltaTime;
            var eased = The.gameUI?.speedCurve.Evaluate(Math.Min(t, 1f)) ?? t;
            Time.TimeScale = Mathf.Lerp(origin, goal, eased);
            The.gameUI?.SetTutorialOverlay(Time.TimeScale);
            yield return null;
        }
        Time.TimeScale = goal;
        The.gameUI?.SetTutorialOverlay(goal);
    }

    // The pause keys first (in a run, Back pauses and resumes), then the back key (Escape, Backspace, the gamepad's B),
    // whose rules live with the screens they act on.
    protected override void Update()
    {
        if (!StepPause() && Input.GetActionDown(InputAction.Back))
        {
            BackKey.Handle();
        }
    }

    public void QuitGame() => App.Quit();

    public bool CheckInternetConnection() => App.Platform.InternetReachable;

    public static void SetLayerRecursively(GameObject obj, int layer) => obj.SetLayerRecursively(layer);

    protected override void OnDestroy()
    {
        if (paused)
        {
            Time.Paused = false;
        }
        if (The.gameLogic == this)
        {
            The.gameLogic = null;
        }
    }

    private static GameLogicState HeldGameLogic => GameSession.Get<GameLogicState>();

    /// <summary>What GameLogic keeps for the current game session; each session starts it afresh.</summary>
    private sealed class GameLogicState
    {
        internal Action? GameOverShown;
        internal Action<bool>? PauseChanged;
        internal GameState GAME_STATE = GameState.MainMenu;
        internal GameOverType GAME_OVER_TYPE = GameOverType.Lose;
        internal GameOverType lastGameOverType = GameOverType.Lose;
        internal LoseType LOSE_TYPE = LoseType.None;
        internal bool REVIVING;
        internal bool WAS_POLICE_CAR;
        internal bool AUTO_PLAY = true;
        internal float PARKING_POINTS;
        internal int PARKINGS_LEFT = 20;
    }
}

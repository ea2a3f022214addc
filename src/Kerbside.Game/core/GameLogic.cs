using System.Collections;
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.Sequences;

namespace Kerbside.Game;

/// <summary>
/// The game controller: one per game scene. It owns the game state, prepares every scene load,
/// starts a run when the player asks, spawns the player's cars one after another, ends runs and
/// reloads the scene between them. Its static fields are the state every other part reads; they
/// live for the whole launch and survive scene reloads.
/// </summary>
public sealed class GameLogic : Component
{
    public static GameState GAME_STATE = GameState.MainMenu;
    public static GameOverType GAME_OVER_TYPE = GameOverType.Lose;
    public static GameOverType lastGameOverType = GameOverType.Lose;
    public static LoseType LOSE_TYPE = LoseType.None;
    public static bool REVIVING;
    public static bool WAS_POLICE_CAR;
    public static bool AUTO_PLAY = true;
    public static float PARKING_POINTS;
    public static int PARKINGS_LEFT = 20;

    /// <summary>The name of the game scene, reloaded after every run and for every revive.</summary>
    public const string MainScene = "Main";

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

    /// <summary>Fired when the run ended and the game-over screen should show its result.</summary>
    public static event Action? GameOverShown;

    /// <summary>Puts every static back to its launch value (a new launch in tests).</summary>
    internal static void ResetStaticsForNewLaunch()
    {
        GAME_STATE = GameState.MainMenu;
        GAME_OVER_TYPE = GameOverType.Lose;
        lastGameOverType = GameOverType.Lose;
        LOSE_TYPE = LoseType.None;
        REVIVING = false;
        WAS_POLICE_CAR = false;
        AUTO_PLAY = true;
        PARKING_POINTS = 0;
        PARKINGS_LEFT = 20;
        GameOverShown = null;
    }

    protected override void Awake()
    {
        The.gameLogic = this;
        App.TargetFrameRate = 60;
        Korvel.Prefs.LoadGameSettings();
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
            }
        }
        waitingForTap = true;
        tutorialParkingSpot = null;
        tutorialParkingSpotSpawned = false;
        tutorialParkedLeft = true;
        tutorialParkedRight = true;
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
    }

    /// <summary>Sets the run's goal: the level's goal, changed by <paramref name="modifyScore"/> when given.</summary>
    public void SetScoreToNextLevel(Func<float, float>? modifyScore)
    {
        Var.scoreToNextLevel = Var.GetScoreToBeatLevel(Var.currentLevel);
        if (modifyScore is not null)
        {
            // A goal ability must never make the goal free.
            Var.scoreToNextLevel = MathF.Max(1f, modifyScore(Var.scoreToNextLevel));
        }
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
        yield return Wait.RealSeconds(0.2f);
        lastGameOverType = GAME_OVER_TYPE;
        if (GAME_OVER_TYPE == GameOverType.Win || Var.score >= Var.scoreToNextLevel)
        {
            if (Var.currentLevel == Var.rateLevel)
            {
                Var.needsRateUs = true;
            }
            GoToNextLevel();
            GAME_OVER_TYPE = GameOverType.Lose;
        }
        Var.firstRunInSession = false;
        Var.Save();
        AUTO_PLAY = true;
        GAME_STATE = gameStateAfterReset;
        ResetScene();
    }

    /// <summary>Loads the game scene again; everything but the static state is rebuilt.</summary>
    public void ResetScene() => App.Scenes.Load(MainScene);

    public void GoToNextLevel() => Var.currentLevel++;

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
        yield return Wait.RealSeconds(0.4f);
        if (The.player is { } p && !p.IsDestroyed)
        {
            p.GameObject.Destroy();
            The.player = null;
        }
        yield return Wait.RealSeconds(0.2f);
        SpawnNewPlayer(0, 0);
        resetting = false;
    }

    /// <summary>Ends the run, whatever the cause. A run that is no longer live ignores it unless forced.</summary>
    public void GameOver(LoseType targetLoseType, GameOverType goType, bool force)
    {
        if (!sessionActive && !force)
        {
            return;
        }
        sessionActive = false;
        LOSE_TYPE = targetLoseType;
        GAME_OVER_TYPE = levelComplete ? GameOverType.Win : goType;
        if (Var.score > Var.bestScore)
        {
            Var.bestScore = (int)Var.score;
        }
        // One run end at a time: a forced call replaces the running sequence.
        _gameOverSequence?.Stop();
        _gameOverSequence = StartSequence(GameOverSequence());
    }

    private IEnumerator GameOverSequence()
    {
        if (LOSE_TYPE == LoseType.NoCarsLeft)
        {
            yield return Wait.Seconds(2f);
        }
        if (GAME_STATE == GameState.GameOver)
        {
            yield break;
        }
        if (GAME_STATE != GameState.Revive)
        {
            yield return Wait.Seconds(2f);
        }
        if (GAME_STATE == GameState.GameOver)
        {
            yield break;
        }
        GAME_STATE = GameState.GameOver;
        SaveEarnedMoney();
        if (Var.score * 2 >= Var.scoreToNextLevel)
        {
            GameOverShown?.Invoke();
            yield break;
        }
        isFastGameover = true;
        REVIVING = false;
        WAS_POLICE_CAR = false;
        Restart(GameState.MainMenu);
    }

    /// <summary>
    /// Banks the run's money into the stored total and saves. Only what this run has not banked yet
    /// is added, so a revive (which banks at the offer and again at the end) never pays twice.
    /// </summary>
    public void SaveEarnedMoney()
    {
        var total = (int)Var.score;
        var toBank = total - Var.bankedScore;
        if (toBank > 0)
        {
            Var.AddEarnedMoney(toBank);
        }
        Var.bankedScore = Math.Max(Var.bankedScore, total);
        Var.Save();
    }

    private IEnumerator ReviveSequence()
    {
        yield return Wait.RealSeconds(0.5f);
        while (waitingForTap)
        {
            yield return null;
        }
        GAME_STATE = GameState.InGame;
        sessionActive = true;
        SpawnNewPlayer(0, 0);
    }

    /// <summary>The player tapped to drive on after a revive.</summary>
    public void ContinueRevive() => waitingForTap = false;

    public void TutorialPause(TutorialPauseType type)
    {
        tutorialPauseType = type;
        tutorialPause = true;
        _timeScaleSequence?.Stop();
        _timeScaleSequence = StartSequence(TimeScaleChangeSequence(0));
    }

    public void TutorialUnpause()
    {
        tutorialPauseType = TutorialPauseType.None;
        tutorialPause = false;
        _timeScaleSequence?.Stop();
        _timeScaleSequence = StartSequence(TimeScaleChangeSequence(1));
    }

    private IEnumerator TimeScaleChangeSequence(float goal)
    {
        var origin = Time.TimeScale;
        var t = 0f;
        while (t < 1f)
        {
            t += 2.5f * Time.UnscaledDeltaTime;
            Time.TimeScale = Mathf.Lerp(origin, goal, t);
            yield return null;
        }
        Time.TimeScale = goal;
    }

    public void QuitGame() => App.Quit();

    public bool CheckInternetConnection() => App.Platform.InternetReachable;

    public static void SetLayerRecursively(GameObject obj, int layer) => obj.SetLayerRecursively(layer);

    protected override void OnDestroy()
    {
        if (The.gameLogic == this)
        {
            The.gameLogic = null;
        }
    }
}

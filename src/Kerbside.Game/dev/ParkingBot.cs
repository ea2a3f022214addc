using System.Numerics;
using Kerbside.Engine.Animation;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Game.Core;
using Kerbside.Game.Driving;
using Kerbside.Game.Street;
using Kerbside.Game.Ui;
using Kerbside.Game.Widgets;

namespace Kerbside.Game.Dev;

/// <summary>
/// A player that plays by itself through the input actions, as a person at the keyboard would: it starts a run
/// from the main menu with Confirm, drifts toward the spot's side and lets go, declines a
/// revive, continues from the game-over screen, and so plays run after run. What each park aims for
/// comes from a seeded plan: most parks perfect, some stopped short of the spot (a bad park), some
/// let go too early (a crash).
/// </summary>
/// <remarks>
/// Install it as the input source (<c>app.Input.Source = bot</c>): it decides at the start of every frame,
/// from what the last frame left, and allocates nothing while it plays.
/// </remarks>
public sealed class ParkingBot : IInputSource
{
    /// <summary>What a park is meant to end in.</summary>
    public enum Aim
    {
        Perfect = 0,
        BadPark = 1,
        Crash = 2,
    }

    /// <summary>Let go at this drift time to be thrown (past the abort, before a park counts).</summary>
    public const float CrashReleaseTime = 0.4f;

    /// <summary>Frames the main menu is shown before the bot starts the run.</summary>
    public const int MenuFrames = 30;

    /// <summary>Frames the game-over screen is shown before the bot continues.</summary>
    public const int GameOverFrames = 45;

    /// <summary>A screen that has not reacted to Confirm after this many frames is continued directly (and counted as a stall).</summary>
    public const int StallFrames = 900;

    private const float Dt = 1f / 60f;

    private readonly Rng _rng;
    private readonly float _badShare;
    private readonly float _crashShare;
    private InputSnapshot _state;
    private Player? _car;
    private Aim _aim;
    private bool _holding;
    private InputAction _driftAction;
    private int _heldFrames;
    private int _releaseFrames;
    private bool _parkSeen;
    private int _perfectBefore;
    private float _spotZ;
    private float _aimOffset;
    private bool _runActive;
    private bool _runEndSeen;
    private Aim? _runEndAim;
    private GameState _lastState = GameState.MainMenu;
    private int _stateFrames;
    private bool _confirmHeld;
    private float _zBias;
    private float _perfectT = 0.75f;
    private int _zSamples;
    private readonly int[] _aimed = new int[3];
    private readonly int[] _achieved = new int[3];

    /// <param name="seed">Seeds the plan of what each park aims for.</param>
    /// <param name="badShare">The share of parks stopped short of their spot.</param>
    /// <param name="crashShare">The share of parks let go too early.</param>
    public ParkingBot(int seed, float badShare = 0.15f, float crashShare = 0.15f)
    {
        _rng = new Rng(seed);
        _badShare = Math.Clamp(badShare, 0f, 1f);
        _crashShare = Math.Clamp(crashShare, 0f, 1f - _badShare);
    }

    /// <summary>Mark the tutorial done before starting a run: the bot plays as a player who knows the game.</summary>
    public bool SkipTutorial { get; init; }

    /// <summary>
    /// Steps away now and then: in every odd run, <see cref="PauseAfterFrames"/> frames in, the run is paused as when the
    /// window loses focus (not through the input), and <see cref="PauseFrames"/> frames later the Pause action resumes it.
    /// </summary>
    public bool PausesNowAndThen { get; init; }

    public const int PauseAfterFrames = 200;
    public const int PauseFrames = 90;

    /// <summary>Pauses the bot made.</summary>
    public int Pauses { get; private set; }

    private int _pausedFrames;

    /// <summary>How one run the bot played ended.</summary>
    /// <param name="Run">The run's number, from 1.</param>
    /// <param name="Level">The level it was played at.</param>
    /// <param name="Won">It reached its goal.</param>
    /// <param name="Lose">Why it was lost (<see cref="LoseType.None"/> for a won run).</param>
    /// <param name="Money">The money it earned.</param>
    public readonly record struct RunResult(int Run, int Level, bool Won, LoseType Lose, int Money);

    /// <summary>Raised once at the end of every run the bot played.</summary>
    public event Action<RunResult>? RunFinished;

    /// <summary>Runs started from the main menu.</summary>
    public int RunsStarted { get; private set; }

    /// <summary>Runs that reached their end (a game over of any kind).</summary>
    public int RunsEnded { get; private set; }

    /// <summary>Parks the bot started (drifts).</summary>
    public int Drifts { get; private set; }

    /// <summary>Parks that were counted (the car parked in a spot, whatever the quality).</summary>
    public int CountedParks { get; private set; }

    /// <summary>Screens that did not react to the keyboard and had to be continued directly.</summary>
    public int Stalls { get; private set; }

    /// <summary>How each run ended, by <see cref="LoseType"/> (index = the enum's value); a won run counts under <see cref="LoseType.None"/>.</summary>
    public int[] Endings { get; } = new int[7];

    /// <summary>Frames played in each <see cref="GameState"/> (index = the enum's value).</summary>
    public long[] FramesByState { get; } = new long[4];

    /// <summary>Parks aimed at <paramref name="aim"/>.</summary>
    public int Aimed(Aim aim) => _aimed[(int)aim];

    /// <summary>Parks aimed at <paramref name="aim"/> that ended that way: a perfect park, a run lost to a bad park or to a crash.</summary>
    public int Achieved(Aim aim) => _achieved[(int)aim];

    /// <summary>The drift time at which the car is turned nearest to 180°: the perfect release, on the frame grid.</summary>
    public static float PerfectReleaseTime(AnimationCurve slowCurve)
    {
        var best = 0.75f;
        var bestError = float.PositiveInfinity;
        for (var k = 1; k * Dt < Player.TooLate; k++)
        {
            var t = k * Dt;
            if (t < Player.CrashBefore)
            {
                continue;
            }
            var error = MathF.Abs(PlayerTuning.DriftTurn * slowCurve.Evaluate(t) - 180f);
            if (error < bestError)
            {
                bestError = error;
                best = t;
            }
        }
        return best;
    }

    /// <summary>How far along the street a drift started at <paramref name="speed"/> carries the car when let go at <paramref name="t"/>.</summary>
    public static float DriftAdvance(float speed, float t) => speed * (t - t * t * 0.5f);

    public void Read(ref InputSnapshot snapshot)
    {
        var state = GameLogic.GAME_STATE;
        if (state != _lastState)
        {
            _lastState = state;
            _stateFrames = 0;
        }
        _stateFrames++;
        FramesByState[(int)state]++;
        if (_confirmHeld)
        {
            _state.SetHeld(InputAction.Confirm, false);
            _confirmHeld = false;
        }
        _state.SetHeld(InputAction.Pause, false);
        var logic = The.gameLogic;
        // from the game scene's first frame on, so that a recording of the bot starts from it too
        if (SkipTutorial && logic is not null && !Var.tutorialComplete)
        {
            Var.tutorialComplete = true;
        }
        switch (state)
        {
            case GameState.MainMenu:
                ReleaseDrift();
                _runActive = false;
                if (MenuScreen.currentMenu is Collection.GarageNew garage)
                {
                    // a won car is presented: go through it as a player does, then leave the garage
                    if (_stateFrames % MenuFrames == 0)
                    {
                        LeaveGarage(garage);
                    }
                }
                else if (MenuScreen.currentMenu is { } asked && asked == The.gameUI?.rateUs)
                {
                    // the rate-us question after the garage: not now
                    if (_stateFrames % MenuFrames == 0 && asked.Scene.FindIncludingInactive("RateNoThanks")?.GetComponent<Kerbside.Engine.UI.UiButton>() is { } no)
                    {
                        Kerbside.Engine.UI.UiSystem.Of(asked.Scene).Press(no);
                    }
                }
                else if (logic is { resetting: false } && The.player is not null && _stateFrames % (MenuFrames * 4) == MenuFrames)
                {
                    PressConfirm();
                }
                break;
            case GameState.InGame:
                if (!_runActive)
                {
                    _runActive = true;
                    _runEndSeen = false;
                    _runEndAim = null;
                    RunsStarted++;
                }
                if (logic is { paused: true })
                {
                    // away from the game; back after a while, with the Pause action
                    if (++_pausedFrames >= PauseFrames)
                    {
                        _state.SetHeld(InputAction.Pause, true);
                    }
                }
                else if (logic is not null)
                {
                    _pausedFrames = 0;
                    if (PausesNowAndThen && RunsStarted % 2 == 1 && _stateFrames == PauseAfterFrames && logic.CanPause)
                    {
                        Pauses++;
                        logic.RequestPause(true);
                    }
                    Drive(logic);
                }
                break;
            case GameState.Revive:
                ReleaseDrift();
                NoteRunEnd();
                if (_stateFrames == GameOverFrames && The.gameUI?.gameOver is GameOver over)
                {
                    // "no thanks", pressed as a player presses it (a replay keeps the press)
                    if (over.noThanksReviceButton is { } no)
                    {
                        Kerbside.Engine.UI.UiSystem.Of(over.Scene).Press(no);
                    }
                    else
                    {
                        over.CancelRevive();
                    }
                }
                break;
            case GameState.GameOver:
                ReleaseDrift();
                NoteRunEnd();
                if (_stateFrames >= StallFrames)
                {
                    Stalls++;
                    _stateFrames = 0;
                    The.gameUI?.ContinueGame();
                }
                else if (_stateFrames % GameOverFrames == 0)
                {
                    PressConfirm();
                }
                break;
        }
        snapshot = _state;
    }

    /// <summary>
    /// One step through the garage's presentation of a won car, pressed as a player presses (a replay keeps the
    /// presses): the car the finger shows, then the deck slot it shows, a tap that ends a highlight, and at last
    /// the back button.
    /// </summary>
    internal static void LeaveGarage(Collection.GarageNew garage)
    {
        if (!garage.setupComplete || garage.putDownRunning)
        {
            return;
        }
        var target = garage.force_press_cell ?? (garage.is_tutorial ? garage.tutorial_cell : null) ?? garage.highlighted_cell;
        var press = target?.button ?? garage.back_button;
        if (press is not null)
        {
            Kerbside.Engine.UI.UiSystem.Of(garage.Scene).Press(press);
        }
    }

    private void Drive(GameLogic logic)
    {
        if (!logic.sessionActive)
        {
            ReleaseDrift();
            NoteRunEnd();
            return;
        }
        if (The.player is not { IsDestroyed: false } car || car.autoPlay)
        {
            return;
        }
        if (!ReferenceEquals(car, _car))
        {
            _car = car;
            _parkSeen = false;
            ReleaseDrift();
            _aim = DrawAim();
            _perfectT = PerfectReleaseTime(car.slowCurve);
        }
        if (car.state == Vehicle.State.Parked && !_parkSeen)
        {
            _parkSeen = true;
            CountedParks++;
            Learn(car.Z - _spotZ - _aimOffset);
            if (_aim == Aim.Perfect && Var.perfectParkingsL + Var.perfectParkingsR > _perfectBefore)
            {
                _achieved[(int)Aim.Perfect]++;
            }
        }
        if (_holding)
        {
            _heldFrames++;
            if (_heldFrames >= _releaseFrames || car.state != Vehicle.State.Parking && _heldFrames > 1)
            {
                ReleaseDrift();
            }
            return;
        }
        if (car.state != Vehicle.State.Driving || logic.resetting || _parkSeen)
        {
            return;
        }
        if (car.GetClosestParkingSpot() is not { type: ParkingSpot.Type.Normal, parked: false } spot)
        {
            return;
        }
        var releaseT = _aim == Aim.Crash ? CrashReleaseTime : _perfectT;
        var spotZ = spot.Transform.Position.Z;
        var offset = 0f;
        if (_aim == Aim.BadPark)
        {
            // Short of the spot or past it, wherever the kerb beside it is free: a parked car there would
            // turn the bad park into a crash.
            var o = BadParkOffset(car);
            var x = spot.Transform.Position.X;
            offset = KerbFree(x, spotZ - o, spot) ? -o : KerbFree(x, spotZ + o, spot) ? o : float.NaN;
            if (float.IsNaN(offset))
            {
                return;
            }
        }
        var needed = DriftAdvance(car.speed, releaseT) + _zBias;
        var dz = spotZ + offset - car.Z;
        // Press on the frame that lands nearest the aim: the car covers speed × dt until the next one.
        if (dz > needed + car.speed * Dt * 0.5f)
        {
            return;
        }
        _holding = true;
        _heldFrames = 0;
        _releaseFrames = Math.Max(1, (int)MathF.Round(releaseT / Dt));
        _spotZ = spotZ;
        _aimOffset = offset;
        _perfectBefore = Var.perfectParkingsL + Var.perfectParkingsR;
        _driftAction = spot.Transform.Position.X > 0f ? InputAction.DriftRight : InputAction.DriftLeft;
        _state.SetHeld(_driftAction, true);
        _runEndAim = _aim;
        _aimed[(int)_aim]++;
        Drifts++;
    }

    /// <summary>How far short of the spot a bad park stops: beyond what the judgement forgives, yet level with the spot.</summary>
    private static float BadParkOffset(Player car)
    {
        var size = Var.parkingSpotSize;
        var reach = (size - (car.skin?.vehicleLength ?? 0f)) * 0.5f + Var.allowedParkingError;
        var half = size * 0.5f;
        return reach < half ? (reach + half) * 0.5f : half * 0.9f;
    }

    /// <summary>No roadside car and no other legal spot near where a bad park at (<paramref name="x"/>, <paramref name="z"/>) would stop.</summary>
    private static bool KerbFree(float x, float z, ParkingSpot target)
    {
        if (The.world is not { } world)
        {
            return false;
        }
        var vehicles = world.vehicles;
        for (var i = 0; i < vehicles.Count; i++)
        {
            var v = vehicles[i];
            if (v is Player || !v.GameObject.ActiveInHierarchy)
            {
                continue;
            }
            var p = v.Transform.Position;
            if (MathF.Sign(p.X) == MathF.Sign(x) && MathF.Abs(p.Z - z) < 0.5f * (v.BoxLength + 1.6f) + 0.3f)
            {
                return false;
            }
        }
        var spots = world.activeParkingSpots;
        for (var i = 0; i < spots.Count; i++)
        {
            var s = spots[i];
            var p = s.Transform.Position;
            if (!ReferenceEquals(s, target) && MathF.Sign(p.X) == MathF.Sign(x)
                && MathF.Abs(p.Z - z) < Var.parkingSpotSize + 0.5f)
            {
                return false;
            }
        }
        var props = world.activeProps;
        for (var i = 0; i < props.Count; i++)
        {
            var p = props[i].Transform.Position;
            if (MathF.Sign(p.X) == MathF.Sign(x) && MathF.Abs(p.X) < PlayerTuning.DriftOffset + 1.2f && MathF.Abs(p.Z - z) < 2f)
            {
                return false;
            }
        }
        return true;
    }

    // The drift's real advance differs a little from the smooth formula (whole frames, the frame the
    // touch lands in): the first parks measure the difference and later ones allow for it.
    private void Learn(float error)
    {
        if (!float.IsFinite(error) || MathF.Abs(error) > 2f || _zSamples >= 20)
        {
            return;
        }
        _zSamples++;
        _zBias += error / _zSamples;
    }

    private Aim DrawAim()
    {
        var u = _rng.Value;
        return u < _crashShare ? Aim.Crash : u < _crashShare + _badShare ? Aim.BadPark : Aim.Perfect;
    }

    private void NoteRunEnd()
    {
        if (_runEndSeen || !_runActive)
        {
            return;
        }
        _runEndSeen = true;
        RunsEnded++;
        var won = GameLogic.GAME_OVER_TYPE == GameOverType.Win;
        var lose = won ? LoseType.None : GameLogic.LOSE_TYPE;
        Endings[(int)lose]++;
        RunFinished?.Invoke(new RunResult(RunsEnded, Var.currentLevel, won, lose, (int)MathF.Round(Var.score)));
        if (_runEndAim == Aim.Crash && lose == LoseType.Crash)
        {
            _achieved[(int)Aim.Crash]++;
        }
        else if (_runEndAim == Aim.BadPark && lose == LoseType.BadPark)
        {
            _achieved[(int)Aim.BadPark]++;
        }
    }

    private void PressConfirm()
    {
        _state.SetHeld(InputAction.Confirm, true);
        _confirmHeld = true;
    }

    private void ReleaseDrift()
    {
        if (_holding)
        {
            _state.SetHeld(_driftAction, false);
            _holding = false;
        }
    }
}

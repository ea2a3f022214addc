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
/// A player that plays by itself through the input alone, as a person at the keyboard or with the mouse would: the
/// named actions of the keys (<see cref="BotControls.Keys"/>) or presses, holds and drags of the pointer at places on
/// the window (<see cref="BotControls.Pointer"/>), never a call into a screen. It chooses its next input from what a
/// player sees: which screen is up (by the screens' names), the buttons on it and where they are (the interface's
/// own hit tests), the focus ring, the money and the run's bar, the tutorial's prompts and the garage's finger.
/// </summary>
/// <remarks>
/// <para>
/// In a run it drifts toward the spot's side and lets go; what each park aims for comes from a seeded plan: most parks
/// perfect, some let go a little early (good), some stopped short of the spot (a bad park), some let go too early
/// (a crash). On a first launch it plays
/// the tutorial by its prompts. Between runs it goes through every screen the game puts up as a player who wants to
/// get on does; with <see cref="Explores"/> it also goes, once each, everywhere a curious player goes (see
/// <see cref="Sight"/>), leaving every screen it can by its back key or back button.
/// </para>
/// <para>
/// Install it as the input source (<c>app.Input.Source = bot</c>): it decides at the start of every frame, from what
/// the last frame left. It carries a <see cref="ProgressWatch"/>: a screen on which nothing got on for a minute of game
/// time is named in <see cref="Stalls"/>.
/// </para>
/// </remarks>
public sealed partial class ParkingBot : IInputSource
{
    /// <summary>What a park is meant to end in.</summary>
    public enum Aim
    {
        Perfect = 0,
        BadPark = 1,
        Crash = 2,

        /// <summary>Let go a little early: a good park, not a perfect one.</summary>
        Good = 3,
    }

    /// <summary>Let go at this drift time to be thrown (past the abort, before a park counts).</summary>
    public const float CrashReleaseTime = 0.4f;

    /// <summary>Frames a screen is looked at before the bot acts on it: a player's glance, and the screen's pop-in.</summary>
    public const int GlanceFrames = 24;

    private const float Dt = 1f / 60f;

    private readonly Rng _rng;
    private readonly float _badShare;
    private readonly float _crashShare;
    private readonly BotHands _hands = new();
    private readonly BotEyes _eyes = new();
    private readonly ProgressWatch _watch = new();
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
    private float _zBias;
    private float _perfectT = 0.75f;
    private int _zSamples;
    private readonly float _sloppyShare;

    // A bad park waits for a spot with a free kerb beside it at most this many spots.
    private const int MaxBlockedSpots = 10;
    private int _blockedSpots;
    private ParkingSpot? _blockedSpot;
    private float _goodT = 0.7f;
    private readonly int[] _aimed = new int[4];
    private readonly int[] _achieved = new int[4];

    /// <param name="seed">Seeds the plan of what each park aims for.</param>
    /// <param name="badShare">The share of parks stopped short of their spot.</param>
    /// <param name="crashShare">The share of parks let go too early.</param>
    /// <param name="sloppyShare">The share of parks let go a little early, good but not perfect.</param>
    public ParkingBot(int seed, float badShare = 0.15f, float crashShare = 0.15f, float sloppyShare = 0.1f)
    {
        _rng = new Rng(seed);
        _badShare = Math.Clamp(badShare, 0f, 1f);
        _crashShare = Math.Clamp(crashShare, 0f, 1f - _badShare);
        _sloppyShare = Math.Clamp(sloppyShare, 0f, 1f - _badShare - _crashShare);
    }

    /// <summary>The keys' named actions, or the pointer.</summary>
    public BotControls Controls { get; init; } = BotControls.Keys;

    /// <summary>Goes everywhere a curious player goes, once each, besides playing runs (see <see cref="Sight"/>).</summary>
    public bool Explores { get; init; }

    /// <summary>
    /// Steps away now and then: in every odd run, <see cref="PauseAfterFrames"/> frames in, the window loses focus
    /// (the platform's pause, which pauses the run) and gets it back at once; <see cref="PauseFrames"/> frames later the
    /// bot resumes the run as a player does.
    /// </summary>
    public bool PausesNowAndThen { get; init; }

    public const int PauseAfterFrames = 200;
    public const int PauseFrames = 90;

    /// <summary>Pauses the bot made (stepping away, and the pause key or button).</summary>
    public int Pauses { get; private set; }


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

    /// <summary>The screens on which nothing got on for a minute of game time, by name, in order.</summary>
    public IReadOnlyList<ProgressWatch.Stall> Stalls => _watch.Stalls;

    /// <summary>The bot's watch over the game it plays.</summary>
    public ProgressWatch Watch => _watch;

    /// <summary>Taps, drags and presses made on screens (the runs' drifts not counted).</summary>
    public int Gestures => _hands.Gestures;

    /// <summary>How each run ended, by <see cref="LoseType"/> (index = the enum's value); a won run counts under <see cref="LoseType.None"/>.</summary>
    public int[] Endings { get; } = new int[7];

    /// <summary>Frames played in each <see cref="GameState"/> (index = the enum's value).</summary>
    public long[] FramesByState { get; } = new long[4];

    /// <summary>Parks aimed at <paramref name="aim"/>.</summary>
    public int Aimed(Aim aim) => _aimed[(int)aim];

    /// <summary>Parks aimed at <paramref name="aim"/> that ended that way: a perfect park, a run lost to a bad park or to a crash (good parks are not counted).</summary>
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

    /// <summary>The drift time, on the frame grid and before the perfect one, at which a release is judged good: the car short of 180° by the middle of the good band.</summary>
    public static float GoodReleaseTime(AnimationCurve slowCurve)
    {
        var perfect = PerfectReleaseTime(slowCurve);
        var aim = 0.5f * (Player.PerfectWithin + Player.GoodWithin);
        var best = perfect;
        var bestError = float.PositiveInfinity;
        for (var k = 1; k * Dt < perfect; k++)
        {
            var t = k * Dt;
            var off = MathF.Abs(PlayerTuning.DriftTurn * slowCurve.Evaluate(t) - 180f);
            if (t < Player.CrashBefore || off <= Player.PerfectWithin || off >= Player.GoodWithin)
            {
                continue;
            }
            if (MathF.Abs(off - aim) < bestError)
            {
                bestError = MathF.Abs(off - aim);
                best = t;
            }
        }
        return best;
    }

    /// <summary>How far along the street a drift started at <paramref name="speed"/> carries the car when let go at <paramref name="t"/>.</summary>
    public static float DriftAdvance(float speed, float t) => speed * (t - t * t * 0.5f);

    public void Read(ref InputSnapshot snapshot)
    {
        // what the last frame left
        _watch.AfterFrame();
        _frame++;
        var state = GameLogic.GAME_STATE;
        if (state != _lastState)
        {
            _lastState = state;
            _stateFrames = 0;
        }
        _stateFrames++;
        FramesByState[(int)state]++;
        var logic = The.gameLogic;
        var shown = _eyes.OnShow();
        var front = ScreenShowcase.InFront(shown);
        if (state == GameState.InGame && logic is not null && front is "InGame" or "TutorialPause")
        {
            if (!_runActive)
            {
                _runActive = true;
                _runEndSeen = false;
                _runEndAim = null;
                RunsStarted++;
            }
            PlayRun(logic);
        }
        else
        {
            ReleaseDrift();
            _tutorialHold = false;
            if (state == GameState.GameOver)
            {
                NoteRunEnd();
            }
            else if (state == GameState.MainMenu)
            {
                _runActive = false;
            }
            PlayScreens(front, shown);
        }
        _hands.Step(ref snapshot);
    }

    private bool _tutorialHold;

    // the run a revive was taken in: it is not thrown away again for the offer
    private int _revivedInRun = -1;
    private TutorialPauseType _lastPrompt;

    // One frame of a run: the tutorial's prompts when they are up, a look at the pause now and then, else the parks.
    private void PlayRun(GameLogic logic)
    {
        if (!logic.sessionActive)
        {
            ReleaseDrift();
            return;
        }
        var prompt = BotEyes.TutorialPrompt;
        if (prompt != TutorialPauseType.None || _tutorialHold)
        {
            FollowTutorial(prompt);
            return;
        }
        if (!_holding && _stateFrames >= PauseAfterFrames && logic.CanPause && The.player is { state: Vehicle.State.Driving })
        {
            if (PausesNowAndThen && RunsStarted % 2 == 1 && _steppedAwayInRun != RunsStarted)
            {
                // the window loses focus and gets it back: the run stays paused until the player resumes it
                _steppedAwayInRun = RunsStarted;
                _steppingAway = true;
                Pauses++;
                Kerbside.Engine.App.Current.RaisePause(true);
                Kerbside.Engine.App.Current.RaisePause(false);
                return;
            }
            if (Explores && !HasSeen(Sight.Pause) && _pausedInRun != RunsStarted)
            {
                _pausedInRun = RunsStarted;
                if (Controls == BotControls.Pointer ? PressNamed("PauseButton") : PressAction(InputAction.Pause))
                {
                    Pauses++;
                }
                return;
            }
        }
        Drive(logic);
    }

    private int _steppedAwayInRun;
    private int _pausedInRun;
    private bool _steppingAway;

    // The tutorial says what to do: hold when it asks to hold (a fresh press, so a drift already held is let go
    // first), and let go when it asks to let go.
    private void FollowTutorial(TutorialPauseType prompt)
    {
        var car = The.player;
        if (car is null || car.IsDestroyed || car.state is Vehicle.State.Parked or Vehicle.State.Crashed)
        {
            ReleaseDrift();
            _tutorialHold = false;
            return;
        }
        if (prompt != _lastPrompt)
        {
            Trace?.Invoke($"{_frame} tutorial: {prompt}");
            _lastPrompt = prompt;
        }
        switch (prompt)
        {
            case TutorialPauseType.Hold when !_holding:
                var right = car.GetClosestParkingSpot() is { } spot ? spot.Transform.Position.X > 0f : true;
                if (HoldDrift(right ? InputAction.DriftRight : InputAction.DriftLeft))
                {
                    _tutorialHold = true;
                    NoteSeen(Sight.Tutorial);
                }
                break;
            case TutorialPauseType.Hold when !_tutorialHold:
                // held by the bot's own aim: let go, and press again for the prompt
                ReleaseDrift();
                break;
            case TutorialPauseType.Release:
                ReleaseDrift();
                _tutorialHold = false;
                break;
        }
    }

    private void Drive(GameLogic logic)
    {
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
            _goodT = GoodReleaseTime(car.slowCurve);
            _blockedSpots = 0;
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
        var releaseT = _aim switch
        {
            Aim.Crash => CrashReleaseTime,
            Aim.Good => _goodT,
            _ => _perfectT,
        };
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
                // cars on both sides of the spot: it is passed, and after a few such spots this car parks well
                // instead (a street full of parked cars would otherwise be driven down for good)
                if (!ReferenceEquals(spot, _blockedSpot) && spotZ - car.Z <= DriftAdvance(car.speed, _perfectT) + _zBias + car.speed * Dt)
                {
                    _blockedSpot = spot;
                    if (++_blockedSpots >= MaxBlockedSpots)
                    {
                        _aim = Aim.Perfect;
                    }
                }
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
        if (!HoldDrift(spot.Transform.Position.X > 0f ? InputAction.DriftRight : InputAction.DriftLeft))
        {
            return;
        }
        _heldFrames = 0;
        _releaseFrames = Math.Max(1, (int)MathF.Round(releaseT / Dt));
        _spotZ = spotZ;
        _aimOffset = offset;
        _perfectBefore = Var.perfectParkingsL + Var.perfectParkingsR;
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
        // A curious player who has not met the revive offer (or not taken it) throws the car once the run's bar is
        // past a third and it has earned a hundred dollars: the offer comes to runs that were going well.
        if (Explores && !(HasSeen(Sight.ReviveDeclined) && HasSeen(Sight.ReviveTaken)) && _revivedInRun != RunsStarted
            && BotEyes.RunProgress is > 0.4f and < 0.9f && BotEyes.RunMoney >= 100f)
        {
            return Aim.Crash;
        }
        return u < _crashShare ? Aim.Crash : u < _crashShare + _badShare ? Aim.BadPark : u < _crashShare + _badShare + _sloppyShare ? Aim.Good : Aim.Perfect;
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

    // Holds a drift toward that side: the arrow's action, or the pointer held on that half of the street.
    private bool HoldDrift(InputAction side)
    {
        if (Controls == BotControls.Pointer)
        {
            if (BotEyes.StreetPoint(side == InputAction.DriftRight) is not { } at)
            {
                return false;
            }
            _hands.HoldPointer(at, true);
        }
        else
        {
            _hands.Hold(side, true);
        }
        _holding = true;
        _driftAction = side;
        return true;
    }

    private void ReleaseDrift()
    {
        if (!_holding)
        {
            return;
        }
        if (Controls == BotControls.Pointer)
        {
            _hands.HoldPointer(default, false);
        }
        else
        {
            _hands.Hold(_driftAction, false);
        }
        _holding = false;
    }
}

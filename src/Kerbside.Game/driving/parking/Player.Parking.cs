using System.Collections;
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.Scenes;
using Kerbside.Game.Core;
using Kerbside.Game.Effects;
using Kerbside.Game.Services;
using Kerbside.Game.Sound;
using Kerbside.Game.Street;

namespace Kerbside.Game.Driving;

/// <summary>
/// The park: the drift that swings the car into the kerb lane, the release that ends it, and the
/// judgement of where it stopped against the street's spot records, with everything a counted park
/// earns and every way a park can fail.
/// </summary>
public sealed partial class Player
{
    /// <summary>A counted park of the player's car in a run: the kerb it parked at, its judgement and what it paid.</summary>
    /// <param name="Side">The kerb.</param>
    /// <param name="Quality">0 bad, 1 weak, 2 good, 3 perfect.</param>
    /// <param name="Pay">The money the park earned.</param>
    public readonly record struct CountedPark(ParkDirection Side, int Quality, int Pay);

    /// <summary>Raised for every counted park of the player's car in a run (never for the menu's self-driving car).</summary>
    public static event Action<CountedPark>? ParkCounted
    {
        add => GameSession.Get<ParkListeners>().ParkCounted += value;
        remove => GameSession.Get<ParkListeners>().ParkCounted -= value;
    }

    /// <summary>Who listens for counted parks in the current game session.</summary>
    private sealed class ParkListeners
    {
        internal Action<CountedPark>? ParkCounted;
    }

    /// <summary>Released before this, the drift is aborted and the car drives on.</summary>
    public const float RecoverBefore = 0.25f;

    /// <summary>Released before this (and after <see cref="RecoverBefore"/>), the car is thrown and crashes.</summary>
    public const float CrashBefore = 0.6f;

    /// <summary>Held this long, the car is too late and tips (or is saved by its ability).</summary>
    public const float TooLate = 0.95f;

    /// <summary>A tipped car that has not come to rest after this many seconds is judged where it lies.</summary>
    public const float SettleLimit = 3f;

    /// <summary>Where the tutorial asks the player to let go.</summary>
    public const float TutorialRelease = 0.8f;

    /// <summary>With tap to drift, the car parks by itself this far into the drift.</summary>
    public const float TapToDriftParksAt = 0.9f;

    /// <summary>Let go with the car turned within this many degrees of half a circle (this one included): a perfect park.</summary>
    public const float PerfectWithin = 5f;

    /// <summary>Within less than this many degrees of half a circle: a good park.</summary>
    public const float GoodWithin = 10f;

    /// <summary>Within less than this many degrees: a weak park; any farther off, a bad one.</summary>
    public const float WeakWithin = 15f;

    /// <summary>Seconds after a park before the next car comes.</summary>
    public const float NextCarDelay = 0.7f;

    /// <summary>The quality of a release with the car turned by <paramref name="turnDegrees"/>: the nearer 180°, the better.</summary>
    public static int ReleaseQuality(float turnDegrees)
    {
        var a = MathF.Abs(180f - MathF.Abs(turnDegrees));
        return a <= PerfectWithin ? 3 : a < GoodWithin ? 2 : a < WeakWithin ? 1 : 0;
    }

    /// <summary>Starts a park toward <paramref name="dir"/> (by default toward the spot ahead, whatever side was touched).</summary>
    public void Park(ParkDirection dir)
    {
        if (state != State.Driving)
        {
            return;
        }
        if (The.gameLogic is { tutorialPause: true, tutorialPhase: 1 } logic)
        {
            logic.TutorialUnpause();
            logic.tutorialPhase++;
            tutorialParking = true;
        }
        if (!Var.manualDirection && !autoPlay && GetClosestParkingSpot() is { } spot)
        {
            dir = spot.Transform.Position.X > 0f ? ParkDirection.Right : ParkDirection.Left;
        }
        currentParkDirection = dir;
        recoveryCoroutine?.Stop();
        recoveryCoroutine = null;
        StartSequence(ParkingSequence(dir));
    }

    /// <summary>
    /// The spot the car is heading for: the nearest free legal spot ahead; without one, or when it is
    /// more than 10 units ahead, the nearest taken or forbidden slot ahead instead.
    /// </summary>
    public ParkingSpot? GetClosestParkingSpot()
    {
        if (The.world is not { } world)
        {
            return null;
        }
        var p = Transform.Position;
        var spots = world.activeParkingSpots;
        ParkingSpot? best = null;
        var bestD = float.PositiveInfinity;
        for (var i = 0; i < spots.Count; i++)
        {
            var s = spots[i];
            var sp = s.Transform.Position;
            if (s.parked || !(sp.Z > p.Z))
            {
                continue;
            }
            var d = Vector3.Distance(sp, p);
            if (!(d < bestD) || (best is { type: ParkingSpot.Type.Normal } && s.type != ParkingSpot.Type.Normal))
            {
                continue;
            }
            best = s;
            if (s.type == ParkingSpot.Type.Normal)
            {
                bestD = d;
            }
        }
        if (best is not null && MathF.Abs(best.Transform.Position.Z - p.Z) > 10f)
        {
            ParkingSpot? near = null;
            var nearD = float.PositiveInfinity;
            for (var i = 0; i < spots.Count; i++)
            {
                var s = spots[i];
                var sp = s.Transform.Position;
                if (s.parked || !(sp.Z > p.Z) || s.type == ParkingSpot.Type.Normal)
                {
                    continue;
                }
                var d = Vector3.Distance(sp, p);
                if (d < nearD)
                {
                    near = s;
                    nearD = d;
                }
            }
            best = near ?? best;
        }
        return best;
    }

    /// <summary>
    /// The drift: a step sequence that runs every frame from the touch until the park ends one way or
    /// another: the swing to the kerb, a crash on the way, the release and its judgement, or the car held
    /// too long and tipping.
    /// </summary>
    public IEnumerator ParkingSequence(ParkDirection dir)
    {
        var drift = BeginDrift(dir);
        while (!DriftEnded())
        {
            SwingToKerb(drift);
            // A crash on the way (into a car, into a pit) ends the drift at the top of the loop, in this frame.
            if (CollisionDetection() || CrashedIntoPit(drift.Side))
            {
                continue;
            }
            if (!Var.holdToDrift)
            {
                TapToDriftPark(dir, drift);
                yield return null;
                continue;
            }
            TutorialPrompts(drift);
            if (drift.T < TooLate)
            {
                if (LetGo(dir, drift))
                {
                    break;
                }
                yield return null;
                continue;
            }
            // Held too long (or a self-driving car that never reached its mark). The engine runs a nested
            // sequence at once, in this frame: the car tips now and its settle count starts now.
            yield return HeldTooLong(dir, drift.Side);
            break;
        }
        NextDemoCar();
    }

    // What one drift carries from frame to frame.
    private sealed class Drift
    {
        public Drift(ParkDirection dir, float startSpeed)
        {
            StartSpeed = startSpeed;
            Side = dir == ParkDirection.Right ? 1 : -1;
            Offset = PlayerTuning.DriftOffset * Side;
        }

        /// <summary>The car's speed at the touch; the drift slows it to a stop.</summary>
        public readonly float StartSpeed;

        /// <summary>1 toward the right kerb, −1 toward the left.</summary>
        public readonly int Side;

        /// <summary>Where the car ends up across the street: in the kerb lane.</summary>
        public readonly float Offset;

        /// <summary>Seconds into the drift.</summary>
        public float T;

        /// <summary>Degrees the car has turned so far; a release is judged by it.</summary>
        public float Turn;

        /// <summary>A release now ends the drift (the tutorial may hold it back until its mark).</summary>
        public bool AllowedToStop = true;
    }

    // The touch: the car leaves the lane and its tyres start to skid.
    private Drift BeginDrift(ParkDirection dir)
    {
        state = State.Parking;
        var drift = new Drift(dir, speed);
        oldPosition = Transform.Position;
        StartSkidEffects(drift.Side);
        return drift;
    }

    // A parked or crashed car has nothing left to drift: it stands.
    private bool DriftEnded()
    {
        if (state is State.Parked or State.Crashed)
        {
            speed = 0f;
            return true;
        }
        return false;
    }

    // One frame of the swing to the kerb: the car slows to a stop, slides across into the kerb lane and turns about.
    private void SwingToKerb(Drift drift)
    {
        // While the tutorial holds a tutorial park for its prompt, the drift's clock stands: the ease to a
        // standstill takes game time, and a clock running through it would carry the car past 0.95 s
        // and tip it while the player does as asked.
        if (!(tutorialParking && The.gameLogic is { tutorialPause: true }))
        {
            drift.T += Time.DeltaTime;
        }
        speed = Mathf.Lerp(drift.StartSpeed, 0f, drift.T);
        drift.Turn = Mathf.Lerp(0f, PlayerTuning.DriftTurn * drift.Side, slowCurve.Evaluate(drift.T));
        oldPosition = Transform.Position;
        Transform.Position = oldPosition with { X = Mathf.Lerp(0f, drift.Offset, parkingXCurve.Evaluate(drift.T)) };
        velocity = Transform.Position - oldPosition;
        Transform.Rotation = Mathf.Euler(0f, drift.Turn, 0f);
    }

    // The pits under the car and its wheels; true when the car fell into one (or had crashed already).
    private bool CrashedIntoPit(int side)
    {
        CheckPits(side);
        return state == State.Crashed;
    }

    // Tap to drift: the car parks by itself once the swing is nearly done; every such park is perfect
    // (where it stops still decides).
    private void TapToDriftPark(ParkDirection dir, Drift drift)
    {
        if (drift.T >= TapToDriftParksAt)
        {
            ParkCar(dir, Var.PerfectPark);
            speed = 0f;
        }
    }

    // The tutorial's prompts during a drift: "let go" once the swing reaches the release mark, and a
    // press that ends the prompt of a tutorial park.
    private void TutorialPrompts(Drift drift)
    {
        var logic = The.gameLogic;
        if (logic is not null && Var.TutorialActive() && logic.tutorialPhase == 2 && !logic.tutorialPause && drift.T >= TutorialRelease)
        {
            drift.AllowedToStop = true;
            logic.TutorialPause(TutorialPauseType.Release);
        }
        else if (logic is { tutorialPause: true } && tutorialParking && PressedThisFrame())
        {
            logic.TutorialUnpause();
        }
    }

    // The player lets go: too early the car returns to driving or is thrown, otherwise the park is judged
    // by how far the car has turned. True when the drift is over.
    private bool LetGo(ParkDirection dir, Drift drift)
    {
        if (autoPlay || !ReleaseInput())
        {
            return false;
        }
        if (tutorialParking && drift.T < TutorialRelease && The.gameLogic is { } logic)
        {
            // the tutorial insists on a longer hold
            drift.AllowedToStop = false;
            logic.TutorialPause(TutorialPauseType.Hold);
        }
        if (!drift.AllowedToStop)
        {
            return false;
        }
        if (drift.T < CrashBefore && !Var.TutorialActive())
        {
            ReleasedTooEarly(drift.T);
            return true;
        }
        ParkCar(dir, ReleaseQuality(drift.Turn));
        speed = 0f;
        return true;
    }

    // Let go almost at once, the drift is called off; a little later, the car is thrown.
    private void ReleasedTooEarly(float t)
    {
        if (t <= RecoverBefore)
        {
            RecoverFromParking();
        }
        else
        {
            PlayerCrash(new Vector3(0f, 3f, speed), true, null);
        }
    }

    // Held too long: a car that may park too late parks as a bad park; any other tips over and, in a run or
    // behind the menu, is judged where it comes to rest. Either way the streak is over.
    private IEnumerator HeldTooLong(ParkDirection dir, int side)
    {
        if (!ParkedLateByAbility(dir))
        {
            TipOver(side);
            if (GameLogic.GAME_STATE is GameState.InGame or GameState.MainMenu)
            {
                var flipT = 0f;
                while (true)
                {
                    flipT += Time.DeltaTime;
                    if (JudgedWhereItLies(dir, flipT))
                    {
                        break;
                    }
                    yield return null;
                }
            }
        }
        Var.ResetStreak();
        speed = 0f;
    }

    private bool ParkedLateByAbility(ParkDirection dir)
    {
        if (!HasAbility(VehicleAbility.Type.ParkTooLate))
        {
            return false;
        }
        ParkCar(dir, 0);
        return true;
    }

    // The car held too long rocks over the kerb: harder the higher the level's bad-parking amount.
    private void TipOver(int side)
    {
        var b = Var.badParkingAmount;
        PlayerCrash(new Vector3(velocity.X * 0.5f + (b + 1f) * side, b + 0.5f, velocity.Z), false, null);
        if (skin?.body is { IsDestroyed: false } body)
        {
            body.AngularVelocity = new Vector3(0f, 0f, (-20f * b - 10f) * MathF.Sign(Transform.Position.X));
        }
        if (skin?.Transform is { } lifted)
        {
            lifted.Position += new Vector3(0f, 0.1f, 0f);
        }
    }

    // The tipped car, <paramref name="flipT"/> seconds after it tipped: once at rest it is a bad park on its
    // wheels or a run lost on its side. True when it has been judged.
    private bool JudgedWhereItLies(ParkDirection dir, float flipT)
    {
        if (Settled(out var upright))
        {
            if (upright)
            {
                ParkCar(dir, 0);
                if (skin?.body is { IsDestroyed: false } still)
                {
                    still.Velocity = new Vector3(0f, -1f, 0f);
                    still.AngularVelocity = Vector3.Zero;
                }
            }
            else
            {
                TippedOver();
            }
            return true;
        }
        if (flipT >= SettleLimit)
        {
            // A car still rocking after 3 s would never be judged and the run would hang: it has tipped.
            TippedOver();
            return true;
        }
        return false;
    }

    // The menu's self-driving car is followed by the next one once its drift is over.
    private void NextDemoCar()
    {
        if (ReferenceEquals(The.player, this) && autoPlay)
        {
            The.gameLogic?.SpawnNewPlayer(0f, NextCarDelay);
        }
    }

    // A drift press in this frame (ends a tutorial pause of a tutorial park).
    private bool PressedThisFrame() => The.gameLogic is not { paused: true } && Input.GetActionDown(InputAction.Drift);

    /// <summary>Wheels over a pit lose their effects; the car over one falls in and crashes.</summary>
    private void CheckPits(int m)
    {
        if (The.world is not { } world || Scene.FindModule<Kerbside.Engine.Physics.PhysicsWorld>() is not { } physics || skin is not { } model)
        {
            return;
        }
        var down = -Vector3.UnitY;
        foreach (var wheel in model.wheels)
        {
            if (wheel is { IsDestroyed: false } && physics.Raycast(wheel.Transform.Position, down, 10f, world.triggerLayers, out var hit)
                && hit.Collider.GetComponentInParent<DeathPit>() is not null)
            {
                wheel.StopEffects();
            }
        }
        if (physics.Raycast(Transform.Position + new Vector3(0f, 0.2f, 0f), down, 10f, world.triggerLayers, out var under)
            && under.Collider.GetComponentInParent<DeathPit>() is not null)
        {
            PlayerCrash(new Vector3(velocity.X + 2f * m, 0.2f, speed), true, null);
        }
    }

    // The tipped car has come to rest: its body hardly moves or turns. Upright when it still stands on its wheels.
    private bool Settled(out bool upright)
    {
        upright = false;
        if (skin?.body is not { IsDestroyed: false } body)
        {
            upright = true;
            return true;
        }
        if (!(body.AngularVelocity.Length() < 0.2f && body.Velocity.Length() < 0.2f))
        {
            return false;
        }
        upright = Vector3.Transform(Vector3.UnitY, body.Transform.Rotation).Y > 0.5f;
        return true;
    }

    private void TippedOver()
    {
        IllegalGameOver(LoseType.OverPark);
        if (GetNearLegalSpot() is { } near)
        {
            near.ShowMissedParkingRibbon(The.resources?.templates.yellowRibbon);
        }
    }

    /// <summary>
    /// True when the car stands in a legal spot (out of the driving lane, within the spot's length less
    /// its own and the allowed error, or across two neighbouring legal spots). Every record the car
    /// stands on is marked parked on the way.
    /// </summary>
    public bool ValidateParkingSpot()
    {
        if (The.world is not { } world)
        {
            return false;
        }
        var spots = world.activeParkingSpots;
        var p = Transform.Position;
        var outOfLane = MathF.Abs(p.X) > PlayerTuning.OutOfLane;
        var size = Var.parkingSpotSize;
        var lc = skin?.vehicleLength ?? 0f;
        var reach = (size - lc) * 0.5f + Var.allowedParkingError;
        ParkingSpot? n = null;
        var nD = float.PositiveInfinity;
        for (var i = 0; i < spots.Count; i++)
        {
            var s = spots[i];
            var d = Vector3.Distance(s.Transform.Position, p);
            if (s.type == ParkingSpot.Type.Normal && d < nD)
            {
                n = s;
                nD = d;
            }
            if (d < reach && outOfLane)
            {
                s.parked = true;
                if (s.type == ParkingSpot.Type.Normal)
                {
                    return true;
                }
            }
        }
        for (var i = 0; i < spots.Count; i++)
        {
            var s = spots[i];
            if (ReferenceEquals(s, n))
            {
                continue;
            }
            var d = Vector3.Distance(s.Transform.Position, p);
            if (d < size && outOfLane)
            {
                s.parked = true;
                if (s.type == ParkingSpot.Type.Normal)
                {
                    if (n is not null)
                    {
                        n.parked = true;
                    }
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>The first legal spot level with the car (within half a spot along the street), or none.</summary>
    public ParkingSpot? GetNearLegalSpot()
    {
        if (The.world is not { } world)
        {
            return null;
        }
        var half = Var.parkingSpotSize * 0.5f;
        var z = Transform.Position.Z;
        foreach (var s in world.activeParkingSpots)
        {
            if (s.type == ParkingSpot.Type.Normal && MathF.Abs(s.Transform.Position.Z - z) < half)
            {
                return s;
            }
        }
        return null;
    }

    /// <summary>The record of any kind nearest to the car (the first one on a tie), or none.</summary>
    public ParkingSpot? GetAnyNearestParkingSpot()
    {
        if (The.world is not { } world)
        {
            return null;
        }
        var p = Transform.Position;
        ParkingSpot? best = null;
        var bestD = float.PositiveInfinity;
        foreach (var s in world.activeParkingSpots)
        {
            var d = Vector3.Distance(s.Transform.Position, p);
            if (d < bestD)
            {
                best = s;
                bestD = d;
            }
        }
        return best;
    }

    /// <summary>
    /// Ends the drift in a park and judges it: a counted park earns its money and brings the next car
    /// <see cref="NextCarDelay"/> later; a park outside a legal spot ends the run unless an ability forgives it.
    /// <paramref name="isIllegal"/> and <paramref name="slideForward"/> are always false.
    /// </summary>
    public void ParkCar(ParkDirection dir, int parkingQuality, bool isIllegal = false, bool slideForward = false)
    {
        state = State.Parked;
        skin?.anim?.SetTrigger(dir == ParkDirection.Right ? "ParkLeft" : "ParkRight");
        var k = dir == ParkDirection.Right ? 2f : -1f;
        speed = 0f;
        skin?.EjectParkingSmallBodies(new Vector3(k, 1f, 0f));
        if (skin is { } s)
        {
            s.skidding = false;
        }
        StopTireScreechingSound();
        StopSkidEffects();

        var valid = ValidateParkingSpot();
        var near = GetNearLegalSpot();
        var nearest = GetAnyNearestParkingSpot();
        var allowedIllegal = false;
        var allowedNoParking = false;
        if (nearest is { type: ParkingSpot.Type.Illegal })
        {
            if (nearest.illegalSpotContents is { } contents)
            {
                foreach (var a in GetAbilites(VehicleAbility.Type.CanParkInSpecificIllegal))
                {
                    if (a.illegalParkingType == contents.type)
                    {
                        allowedNoParking = true;
                        break;
                    }
                }
            }
            else if (nearest.vehicle is not null)
            {
                allowedIllegal = pushAwayOtherCars;
            }
        }
        var allowedBad = false;
        if (!valid && near is not null)
        {
            parkingQuality = 0;
            allowedBad = HasAbility(VehicleAbility.Type.BadParkingsAllowed);
        }
        if (!(valid || allowedNoParking || allowedIllegal || allowedBad || Var.TutorialActive()))
        {
            if (!autoPlay)
            {
                if (near is not null)
                {
                    IllegalGameOver(LoseType.BadPark);
                    near.ShowMissedParkingRibbon(The.resources?.templates.yellowRibbon);
                }
                else
                {
                    IllegalGameOver(LoseType.IllegalPark);
                }
            }
            return;
        }
        if (!ReferenceEquals(The.player, this))
        {
            return;
        }
        CountPark(dir, parkingQuality, allowedNoParking ? nearest : null);
    }

    // The counted park of the player's car: statistics, streak, sound and effect, earnings, the parkings
    // left, the goal, the next car and the tutorial.
    private void CountPark(ParkDirection dir, int parkingQuality, ParkingSpot? forbiddenSpotTaken)
    {
        if (forbiddenSpotTaken is not null)
        {
            forbiddenSpotTaken.poolingActive = false;
        }
        var left = dir == ParkDirection.Left;
        // The menu's self-driving car shows its parks but counts nothing: no statistics, streak or tutorial
        // side, or the demo would finish the player's tutorial and missions behind the main menu.
        var counts = !autoPlay;
        if (counts)
        {
            CountStatistics(left);
        }
        var carName = skin?.carName ?? "";
        if (counts)
        {
            CountCar(Var.parkingsSpecificCar, carName);
        }

        var sounds = The.resources?.sounds;
        var prefix = "";
        GameObject? effect = null;
        var effects = The.pool?.parkingEffects;
        switch (parkingQuality)
        {
            case Var.PerfectPark:
                if (counts)
                {
                    Var.GetPerfectScore();
                }
                if (Audio.PlayClipAt(sounds?.parkPerfect, Transform.Position, 1f, 1f) is { source: { } source })
                {
                    source.Pitch = (Var.perfectStreak - 1f) * 0.01f + 1f;
                }
                effect = effects?[2];
                prefix = BraskKit.getLocalizedString("perfect_parking") + "\n";
                if (counts)
                {
                    if (left)
                    {
                        Var.perfectParkingsL++;
                    }
                    else
                    {
                        Var.perfectParkingsR++;
                    }
                    CountCar(Var.perfectParkingsSpecificCar, carName);
                }
                break;
            default:
                Audio.PlayClipAt(sounds?.park, Transform.Position, 1f, 1f);
                effect = parkingQuality switch
                {
                    1 => effects?[0],
                    2 => effects?[1],
                    _ => null,
                };
                Var.ResetStreak();
                break;
        }
        Var.crashesInARow = 0;
        Var.parkingSpotsPassed = 0;
        // Parking points, then the earnings with the car's earnings abilities, added to the run's money.
        var earnings = skin is { } model ? Var.ScoreCountedPark(model, parkingQuality) : 0;
        if (counts)
        {
            GameSession.Get<ParkListeners>().ParkCounted?.Invoke(new CountedPark(dir, parkingQuality, earnings));
        }
        CheckParkingCount();
        ScoreEffect(prefix + "+$" + earnings.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (effect is not null && skin is { } live)
        {
            effect.Transform.SetPositionAndRotation(Transform.Position + new Vector3(0f, 0.1f, 0f), live.Transform?.Rotation ?? Transform.Rotation);
            if (effect.GetComponent<GameEffect>() is { } game)
            {
                game.Show();
                game.SetFloat(ParkingGameEffect.SizeYProperty, live.BoxLength * 0.4f);
            }
            else
            {
                effect.SetActive(true);
            }
        }
        Var.CheckLevelFinished();
        var logic = The.gameLogic;
        if (logic is { sessionActive: true, levelComplete: false } && !autoPlay && state == State.Parked)
        {
            logic.SpawnNewPlayer(0f, NextCarDelay);
        }
        if (counts && logic is not null && Var.TutorialActive())
        {
            if (logic.tutorialPause)
            {
                logic.TutorialUnpause();
            }
            logic.tutorialPhase = 0;
            logic.tutorialParkingSpot = null;
            if (Transform.Position.X < 0f)
            {
                logic.tutorialParkedLeft = true;
            }
            else
            {
                logic.tutorialParkedRight = true;
            }
            if (logic.tutorialParkedLeft && logic.tutorialParkedRight)
            {
                Var.tutorialComplete = true;
                Var.Save();
            }
        }
    }

    private static void CountStatistics(bool left)
    {
        Var.parkingsCount++;
        Var.notMissedParkingSpotsActive++;
        Var.notMissedParkingSpots = Math.Max(Var.notMissedParkingSpots, Var.notMissedParkingSpotsActive);
        if (left)
        {
            Var.parkingsCountTotalL++;
            Var.notMissedParkingSpotsLActive++;
            Var.notMissedParkingSpotsL = Math.Max(Var.notMissedParkingSpotsL, Var.notMissedParkingSpotsLActive);
        }
        else
        {
            Var.parkingsCountTotalR++;
            Var.notMissedParkingSpotsRActive++;
            Var.notMissedParkingSpotsR = Math.Max(Var.notMissedParkingSpotsR, Var.notMissedParkingSpotsRActive);
        }
    }

    private static void CountCar(List<SaveCar> counts, string carName)
    {
        var found = false;
        foreach (var c in counts)
        {
            if (c.carName == carName)
            {
                c.carsOwned++;
                found = true;
            }
        }
        if (!found)
        {
            counts.Add(new SaveCar(carName, 1));
        }
    }

    /// <summary>Counts the park against the parkings left (the run may end when none are left).</summary>
    public void CheckParkingCount() => The.gameLogic?.CheckParkingCount(skin?.carName);

    /// <summary>Ends the run for a failed park, unless the car may park anywhere (then the car is replaced and the run goes on).</summary>
    public void IllegalGameOver(LoseType loseType)
    {
        if (!ReferenceEquals(The.player, this))
        {
            return;
        }
        if (state != State.Crashed && FirstAbility(VehicleAbility.Type.CanParkAnywhere) is { } forgive)
        {
            forgive.Use();
            The.gameLogic?.SoftRestart(1f);
            return;
        }
        Audio.PlayClipAt(The.resources?.sounds.illegalParking, Transform.Position, 1f, 1f);
        // A run already ended (a car that tipped outside a spot crashed first) is not reported failed again.
        if (GameLogic.GAME_STATE == GameState.InGame && The.gameLogic is { sessionActive: true })
        {
            BraskKit.trackLevelFailed(Var.currentLevel, (int)Var.score);
            The.gameLogic?.GameOver(loseType, GameOverType.Lose, false);
        }
    }

    /// <summary>Shows the earnings text over the car.</summary>
    public void ScoreEffect(string txt)
    {
        if (!ReferenceEquals(The.player, this) || The.pool?.scoreTextEffect is not { } effect)
        {
            return;
        }
        var at = skin?.scorePosition is { } marker ? marker.Position : Transform.Position + new Vector3(0f, 0.5f, 0f);
        effect.Transform.Position = at;
        if (effect.GetComponent<ScoreNumberEffect>() is { } number)
        {
            number.Show();
            number.ShowText(txt);
        }
    }

    /// <summary>Returns an aborted drift to driving: back to the middle, straight and up to speed; input waits until halfway.</summary>
    public void RecoverFromParking()
    {
        recoveryCoroutine?.Stop();
        state = State.Driving;
        controlsLocked = true;
        recoveryCoroutine = StartSequence(ParkingRecoverSequence());
    }

    private IEnumerator ParkingRecoverSequence()
    {
        var r0 = Transform.Rotation;
        var x0 = Transform.Position.X;
        var s0 = speed;
        var t = 0f;
        while (true)
        {
            if (t >= 1f || state != State.Driving)
            {
                controlsLocked = false;
                StopSkidEffects();
                yield break;
            }
            t += Time.DeltaTime / (MathF.Abs(x0) * 2f + 0.6f);
            var p = Transform.Position;
            Transform.Position = p with { X = Mathf.LerpUnclamped(x0, 0f, recoveryPositionCurve.Evaluate(t)) };
            speed = Mathf.Lerp(s0, baseSpeed, fastCurve.Evaluate(t));
            var r = recoveryRotationCurve.Evaluate(t);
            var q = new Quaternion(r0.X * (1f - r), r0.Y * (1f - r), r0.Z * (1f - r), r0.W + (1f - r0.W) * r);
            if (q.LengthSquared() > 1e-12f)
            {
                Transform.Rotation = Quaternion.Normalize(q);
            }
            if (t > 0.5f)
            {
                controlsLocked = false;
            }
            if (skin is { } model)
            {
                foreach (var wheel in model.wheels)
                {
                    wheel.targetRotation = Quaternion.Identity;
                }
            }
            yield return null;
        }
    }
}

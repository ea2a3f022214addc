using System.Collections;
using System.Numerics;
using Kerbside.Engine.Animation;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.Sequences;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;
using Kerbside.Game.Effects;
using Kerbside.Game.Sound;
using Kerbside.Game.Street;

namespace Kerbside.Game.Driving;

/// <summary>
/// The player car's control: the touch or arrow key that starts a drift and the release that ends it,
/// the tutorial's approach to its spot, the self-driving demo's park, the skid effects and the tyre
/// screech, and the swerve-and-stop.
/// </summary>
public sealed partial class Player
{
    /// <summary>The stop's speed fade.</summary>
    public AnimationCurve smoothCurve = PlayerTuning.Current.smoothCurve;

    /// <summary>The stop's swerve and turn, the recovery's return to speed, the model's slide-in.</summary>
    public AnimationCurve fastCurve = PlayerTuning.Current.fastCurve;

    /// <summary>The drift's turn (210° at 1).</summary>
    public AnimationCurve slowCurve = PlayerTuning.Current.slowCurve;

    /// <summary>The drift's slide across the lane.</summary>
    public AnimationCurve parkingXCurve = PlayerTuning.Current.parkingXCurve;

    public AnimationCurve recoveryRotationCurve = PlayerTuning.Current.recoveryRotationCurve;

    public AnimationCurve recoveryPositionCurve = PlayerTuning.Current.recoveryPositionCurve;

    /// <summary>The tyre screech now playing, if any.</summary>
    public GameSound? tireScreetchSound;

    /// <summary>The car's position before the current drift frame.</summary>
    public Vector3 oldPosition;

    /// <summary>The car's displacement in the last drift frame, in street units per frame.</summary>
    public Vector3 velocity;

    /// <summary>The self-driving car's park is judged once it is this far across (|x|).</summary>
    public float aiTargetPark = PlayerTuning.Current.aiTargetPark;

    /// <summary>The recovery after an aborted park, so that a new one can stop it.</summary>
    public SequenceHandle? recoveryCoroutine;

    /// <summary>The primary pointer has been up at least once since this car was made.</summary>
    public bool tapReleased;

    /// <summary>This car's park was started during the tutorial.</summary>
    public bool tutorialParking;

    /// <summary>The car carries a usable ability that throws other cars aside instead of crashing into them.</summary>
    public bool pushAwayOtherCars;

    /// <summary>The usable abilities of that type of this car in the run (a new list).</summary>
    public List<VehicleAbility> GetAbilites(VehicleAbility.Type abilityType) => GameLogic.GetAbilities(skin?.carName, abilityType);

    // The first usable ability of that type, without making a list.
    private VehicleAbility? FirstAbility(VehicleAbility.Type abilityType) => GameLogic.GetFirstUsableAbility(skin?.carName, abilityType);

    private bool HasAbility(VehicleAbility.Type abilityType) => FirstAbility(abilityType) is not null;

    /// <summary>Applies the run's speed abilities to the live model and notes whether the car pushes other cars away.</summary>
    public void RefreshAbilityValues()
    {
        if (skin is { } model && GameLogic.GetDeckEntry(model.carName) is { } entry)
        {
            foreach (var a in entry.abilities)
            {
                if (a.type != VehicleAbility.Type.Speed || !a.CanBeUsed())
                {
                    continue;
                }
                model.maxSpeed = (int)MathF.Ceiling(a.ModifyValue(model.maxSpeed));
                model.minSpeed = a.ModifyValue(model.minSpeed);
            }
        }
        pushAwayOtherCars = HasAbility(VehicleAbility.Type.PushAwayOtherCars);
    }

    protected override void Update()
    {
        var logic = The.gameLogic;
        // under the pause menu the arrows and the shoulders walk its buttons: they start no drift
        if (state == State.Driving && logic is { sessionActive: true, paused: false } && GameLogic.GAME_STATE == GameState.InGame
            && !controlsLocked && ReferenceEquals(The.player, this))
        {
            HandleInput(logic);
        }
        if (autoPlay && state == State.Parking && MathF.Abs(Transform.Position.X) >= aiTargetPark)
        {
            ParkCar(currentParkDirection, SelfDrivingQuality());
        }
        if (state is State.Parking or State.Parked && The.camera is { } camera && Transform.Position.Z < camera.Transform.Position.Z - 5f)
        {
            GameObject.SetActive(false);
        }
    }

    private void HandleInput(GameLogic logic)
    {
        var tutorial = Var.TutorialActive();
        if (!(tutorial && logic.tutorialPhase == 0))
        {
            if (!Input.GetAction(InputAction.Drift))
            {
                tapReleased = true;
            }
            var down = DriftPressesOffTheInterface();
            // a press that only the pointer makes counts once the pointer was let go since the car came
            if (down != 0 && Input.IsFromPointerOnly(down) && !tapReleased)
            {
                down = InputAction.None;
            }
            if (down != 0)
            {
                // both sides at once: the left one
                var action = (down & InputAction.DriftLeft) != 0 ? InputAction.DriftLeft : InputAction.DriftRight;
                _driftHolds = action;
                _releasedWhilePaused = false;
                Park(action == InputAction.DriftLeft ? ParkDirection.Left : ParkDirection.Right);
            }
        }
        if (tutorial && logic.tutorialPhase == 0 && logic.tutorialParkingSpot is ParkingSpot spot
            && Transform.Position.Z > spot.Transform.Position.Z - 0.6f * speed)
        {
            if (!logic.tutorialPause)
            {
                logic.TutorialPause(TutorialPauseType.Hold);
            }
            logic.tutorialPhase++;
        }
    }

    /// <summary>The self-driving car's park: the closer it lies along the street, the better.</summary>
    private int SelfDrivingQuality()
    {
        var rotation = skin?.Transform?.Rotation ?? Transform.Rotation;
        var f = MathF.Abs(Vector3.Transform(Vector3.UnitZ, rotation).X);
        return f < 0.1f ? 3 : f < 0.2f ? 2 : f < 0.3f ? 1 : 0;
    }

    /// <summary>
    /// True when a control holding the drift was let go in this frame: the drift action of the drift's side, the one
    /// that started it, or any drift control pressed since.
    /// </summary>
    /// <remarks>
    /// The drift goes toward the spot ahead whichever side started it, so the control that started it ends it
    /// too: the left arrow held for a spot on the right must not hold the car until it tips. A drift may be held
    /// again by another control (the tutorial asks to hold on after an early release, and the player presses on
    /// the other half of the window): a release after a press is a release, or the car would never let go.
    /// </remarks>
    /// <remarks>A control let go under the pause menu lets go on the first frame after it.</remarks>
    public bool ReleaseInput()
    {
        var paused = The.gameLogic is { paused: true };
        if (!paused)
        {
            _driftHolds |= DriftPressesOffTheInterface();
        }
        var up = (currentParkDirection == ParkDirection.Left && Input.GetActionUp(InputAction.DriftLeft))
            || (currentParkDirection == ParkDirection.Right && Input.GetActionUp(InputAction.DriftRight))
            || (Input.ActionsUp & _driftHolds) != 0;
        if (paused)
        {
            _releasedWhilePaused |= up;
            return false;
        }
        if (_releasedWhilePaused)
        {
            _releasedWhilePaused = false;
            return true;
        }
        return up;
    }

    // The drift presses of this frame, less a press of the pointer alone on an interface element (a button is not the street).
    private InputAction DriftPressesOffTheInterface()
    {
        var down = Input.ActionsDown & InputAction.Drift;
        return down != 0 && Input.IsFromPointerOnly(down) && IsPointerOverUIObject() ? InputAction.None : down;
    }

    private bool _releasedWhilePaused;

    // The drift control that started the current drift and every one pressed since: letting go of any of them lets go of the drift.
    private InputAction _driftHolds;

    /// <summary>The pointer is over an interface element (a touch there never starts a park).</summary>
    public bool IsPointerOverUIObject() => Scene.FindModule<UiSystem>()?.IsPointerOverUI() ?? false;

    /// <summary>
    /// Starts the tyre screech at the car (nothing while the sound is off): the car model's own, else the street's
    /// skid sound. It moves along with the car.
    /// </summary>
    public void StartTireScreechingSound()
    {
        if (!Audio.enabled || (skin?.tireStrechGroup ?? The.resources?.sounds.skid) is not { } screech)
        {
            return;
        }
        StopTireScreechingSound();
        var sound = Audio.PlayClipAt(screech, Transform.Position, 1f, 1f);
        if (sound is not null)
        {
            sound.attachedToTransform = Transform;
            sound.localOffset = Vector3.Zero;
            tireScreetchSound = sound;
        }
    }

    public void StopTireScreechingSound()
    {
        if (tireScreetchSound is { IsDestroyed: false } sound)
        {
            sound.GameObject.Destroy();
        }
        tireScreetchSound = null;
    }

    /// <summary>
    /// Skid smoke at the rear wheels, skid marks under every wheel, the front wheels steered toward the
    /// kerb, and the tyre screech. <paramref name="dirMultiplier"/> is +1 for a park to the right, −1 to the left.
    /// </summary>
    public void StartSkidEffects(float dirMultiplier)
    {
        if (skin is not { } model)
        {
            return;
        }
        if (model.skidding)
        {
            StopSkidEffects();
        }
        StartTireScreechingSound();
        model.skidding = true;
        var templates = The.resources?.templates;
        var pool = EffectPool.Of(Scene);
        var owner = model.GameObject?.GetComponent<CarModel>();
        foreach (var wheel in model.wheels)
        {
            if (wheel is null || wheel.IsDestroyed)
            {
                continue;
            }
            var at = wheel.Transform.Position;
            if (wheel.type == Wheel.Type.Front)
            {
                wheel.Steer(30f * dirMultiplier);
            }
            else
            {
                if (templates?.wheelSkidSmoke is { } smokeTemplate)
                {
                    var smoke = pool.Spawn<GameEffect>(smokeTemplate, at, Quaternion.Identity, wheel.Transform);
                    if (smoke.GetComponent<ParticleSystemExtended>() is { } handler)
                    {
                        foreach (var sphere in model.smokeColliders)
                        {
                            if (sphere is { IsDestroyed: false })
                            {
                                handler.AddSphere(sphere);
                            }
                        }
                    }
                    wheel.skidSmoke = smoke;
                }
                wheel.targetRotation = Quaternion.Identity;
            }
            if (templates?.skidmark is { } markTemplate && owner is not null)
            {
                var mark = pool.Spawn<Skidmark>(markTemplate, at, Quaternion.Identity, wheel.Transform);
                mark.Follow(owner, wheel.Transform);
                wheel.skidmark = mark;
            }
        }
    }

    /// <summary>Ends the skid: the wheels straighten, the smoke stops, the marks stay where they are and fade.</summary>
    public void StopSkidEffects()
    {
        if (skin is not { } model)
        {
            return;
        }
        model.skidding = false;
        foreach (var wheel in model.wheels)
        {
            if (wheel is null)
            {
                continue;
            }
            wheel.targetRotation = Quaternion.Identity;
            if (wheel.skidSmoke is { IsDestroyed: false } smoke)
            {
                foreach (var ps in smoke.particleSystems)
                {
                    ps?.Stop();
                }
            }
            wheel.skidSmoke = null;
            if (wheel.skidmark is { } mark)
            {
                mark.following = false;
            }
            wheel.skidmark = null;
        }
    }

    /// <summary>Swerves halfway toward a random kerb, spins 160° and stops (a scene binding's manoeuvre).</summary>
    public void Stop()
    {
        if (state != State.Driving)
        {
            return;
        }
        var dir = Korvel.Math.Rand.Bool(0.5f) ? ParkDirection.Right : ParkDirection.Left;
        currentParkDirection = dir;
        StartSequence(StopSequence(dir));
    }

    private IEnumerator StopSequence(ParkDirection dir)
    {
        state = State.Parked;
        var m = dir == ParkDirection.Right ? 1f : -1f;
        var offset = Var.roadWidth * 0.5f * m;
        var turn = 160f * m;
        var s0 = speed;
        var t = 0f;
        StartSkidEffects(m);
        while (t < 1f)
        {
            t += 1.3f * Time.DeltaTime;
            speed = Mathf.Lerp(s0, 0f, smoothCurve.Evaluate(t));
            var p = Transform.Position;
            Transform.Position = p with { X = Mathf.Lerp(0f, offset, fastCurve.Evaluate(t)) };
            Transform.Rotation = Mathf.Euler(0f, Mathf.Lerp(0f, turn, fastCurve.Evaluate(t)), 0f);
            yield return null;
        }
        StopSkidEffects();
    }

    /// <summary>Slides the model in from 5 units behind its car over a quarter of a second (a scene binding's effect).</summary>
    public void SkinAppearAnimation() => StartSequence(SkinAppearSequence());

    private IEnumerator SkinAppearSequence()
    {
        var t = 0f;
        while (t < 1f)
        {
            t += 4f * Time.DeltaTime;
            if (skin?.Transform is { } model)
            {
                model.LocalPosition = new Vector3(0f, 0f, Mathf.Lerp(-5f, 0f, fastCurve.Evaluate(t)));
            }
            yield return null;
        }
    }
}

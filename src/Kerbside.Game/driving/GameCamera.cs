using System.Collections;
using System.Numerics;
using Kerbside.Engine.Animation;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.Sequences;
using Kerbside.Game.Core;
using Kerbside.Game.Sound;
using Kerbside.Game.Street;

namespace Kerbside.Game.Driving;

/// <summary>
/// The scene's one camera. It follows the player's car from behind and above, a little ahead of it;
/// it drifts sideways only half as far as the car and never moves back along the street while a run is
/// live, so a new car spawned behind it drives into view. It follows a wreck, rolls briefly on a crash
/// and swings in on the car when a level is completed. Its position along the street is also where the
/// street recycles what fell behind and where new player cars are spawned.
/// </summary>
public sealed class GameCamera : Component
{
    /// <summary>The finish swing takes this long.</summary>
    public const float FinishSeconds = 1.5f;

    /// <summary>Distance from the look-at point back along the viewing direction.</summary>
    public float distance = 10f;

    /// <summary>How far ahead of the car (along +z) the camera looks during a run.</summary>
    public float inGameOffset = 4f;

    public float mainMenuOffset = 7f;

    public AnimationCurve shakeCurve = AnimationCurve.Linear(0, 0, 1, 0);

    public AnimationCurve finishCutsceneCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);

    /// <summary>Degrees about the vertical axis.</summary>
    public float yaw;

    /// <summary>Degrees about the sideways axis (looking down).</summary>
    public float pitch;

    /// <summary>Degrees about the viewing axis; shakes use it.</summary>
    public float roll;

    /// <summary>The point followed.</summary>
    public Vector3 targetPosition = new(0, 0, 4);

    /// <summary>Added to the target; only its z is ever non-zero.</summary>
    public Vector3 offset;

    public Vector3 offsetTarget;

    /// <summary>The player's car position, refreshed every frame.</summary>
    public Vector3 playerPosition = new(0, 0, 4);

    public SequenceHandle? shakeCoroutine;

    /// <summary>The level-finished swing has started.</summary>
    public bool cutscene;

    /// <summary>The camera component; the location sets its background colour.</summary>
    public Camera? cam;

    protected override void Awake()
    {
        The.camera = this;
        cam = GetComponent<Camera>();
        var tuning = CameraTuning.Current;
        distance = tuning.distance;
        inGameOffset = tuning.inGameOffset;
        mainMenuOffset = tuning.mainMenuOffset;
        shakeCurve = tuning.shakeCurve;
        finishCutsceneCurve = tuning.finishCutsceneCurve;
        // The view's angles are the object's own, as the scene placed it.
        var e = Transform.EulerAngles;
        yaw = Signed(e.Y);
        pitch = Signed(e.X);
        roll = 0f;
        Transform.Position = Vector3.Zero;
        targetPosition = new Vector3(0, 0, 4);
        playerPosition = new Vector3(0, 0, 4);
        SetOffsets(true);
    }

    /// <summary>The look-ahead of the game state, eased toward; <paramref name="snap"/> takes it at once.</summary>
    public void SetOffsets(bool snap)
    {
        if (The.gameLogic is { levelComplete: true })
        {
            // The finish swing owns the offset now.
            return;
        }
        offsetTarget = new Vector3(0, 0, GameLogic.GAME_STATE == GameState.MainMenu ? mainMenuOffset : inGameOffset);
        if (snap)
        {
            offset = offsetTarget;
        }
        offset = Mathf.Lerp(offset, offsetTarget, 2f * Time.DeltaTime);
    }

    protected override void LateUpdate()
    {
        SetOffsets(false);
        var dt = Time.DeltaTime;
        if (The.player is { IsDestroyed: false } car)
        {
            var p = car.Transform.Position;
            playerPosition = p;
            if (!cutscene)
            {
                var state = GameLogic.GAME_STATE;
                if (The.gameLogic is { sessionActive: true } && state is GameState.InGame or GameState.MainMenu)
                {
                    if (p.Z >= targetPosition.Z)
                    {
                        targetPosition.Z = p.Z;
                    }
                    // A car far behind the target (a parked one, or one just spawned) no longer pulls the view sideways.
                    var k = Mathf.InverseLerp(targetPosition.Z - 5f, targetPosition.Z, p.Z);
                    targetPosition.X = Mathf.Lerp(targetPosition.X, 0.5f * p.X, 3f * k * dt);
                }
                else if (car.state == Vehicle.State.Crashed)
                {
                    // The wreck is followed wherever it goes, backwards too.
                    targetPosition = Mathf.Lerp(targetPosition, new Vector3(0.5f * p.X, p.Y, p.Z), 2f * dt);
                }
            }
        }
        Place();
    }

    /// <summary>Puts the camera where its angles, target, offset and distance say.</summary>
    public void Place()
    {
        var rotation = Mathf.Euler(pitch, yaw, roll);
        Transform.SetPositionAndRotation(targetPosition + offset + Vector3.Transform(new Vector3(0, 0, -distance), rotation), rotation);
    }

    /// <summary>
    /// Rolls the view to one side, shaped by <see cref="shakeCurve"/>: to the right for <see cref="ParkDirection.Left"/>
    /// and the other way for <see cref="ParkDirection.Right"/>, <paramref name="amount"/> degrees at the curve's full
    /// value, over <paramref name="duration"/> seconds of game time. A new shake replaces a running one.
    /// </summary>
    /// <remarks>With reduced motion the view stays level.</remarks>
    public void Shake(ParkDirection dir, float amount, float duration)
    {
        if (Korvel.Prefs.reducedMotion)
        {
            return;
        }
        shakeCoroutine?.Stop();
        shakeCoroutine = StartSequence(ShakeCoroutine(dir, amount, duration));
    }

    private IEnumerator ShakeCoroutine(ParkDirection dir, float amount, float duration)
    {
        var r0 = roll;
        var s = dir == ParkDirection.Right ? -1f : 1f;
        var t = 0f;
        while (true)
        {
            t = duration > 0f ? t + Time.DeltaTime / duration : 1f;
            // The roll a replaced shake left behind fades out over this one, so the view always ends level.
            roll = r0 * (1f - Mathf.Clamp01(t)) + Mathf.LerpUnclamped(0f, amount, shakeCurve.Evaluate(t)) * s;
            if (t >= 1f)
            {
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>The level-finished swing; only the first call in a scene starts it.</summary>
    public void StartFinishAnimation()
    {
        if (cutscene)
        {
            return;
        }
        if (Audio.enabled)
        {
            Audio.PlayClip(SoundBank.Shared.winCamZoom, 0.5f);
        }
        cutscene = true;
        StartSequence(FinishAnimation());
    }

    /// <summary>
    /// Over <see cref="FinishSeconds"/>, swings in from the follow view to 4 units from the car, pitched 25° and
    /// turned 58° toward the kerb the car stands at, as <see cref="finishCutsceneCurve"/> shapes the way.
    /// </summary>
    private IEnumerator FinishAnimation()
    {
        var yaw0 = yaw;
        var pitch0 = pitch;
        var distance0 = distance;
        var offset0 = offset;
        var target0 = targetPosition;
        var m = playerPosition.X >= 0 ? 1f : -1f;
        var t = 0f;
        while (t < 1f)
        {
            t += Time.DeltaTime / FinishSeconds;
            var a = finishCutsceneCurve.Evaluate(t);
            yaw = Mathf.LerpUnclamped(yaw0, 58f * m, a);
            pitch = Mathf.LerpUnclamped(pitch0, 25f, a);
            distance = Mathf.LerpUnclamped(distance0, 4f, a);
            offset = Vector3.Lerp(offset0, Vector3.Zero, a);
            targetPosition = Vector3.Lerp(target0, playerPosition, a);
            yield return null;
        }
    }

    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    protected override void OnDestroy()
    {
        if (The.camera == this)
        {
            The.camera = null;
        }
    }
}

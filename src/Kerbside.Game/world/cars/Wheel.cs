using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Scenes;
using Kerbside.Game.Effects;

namespace Kerbside.Game.Street;

/// <summary>
/// One wheel of a car model. Its own object is the steering pivot, eased every frame toward
/// <see cref="targetRotation"/>; <see cref="wheelTransform"/> is the tyre under it, which rolls.
/// </summary>
public sealed class Wheel : Component
{
    public enum Type
    {
        Rear = 0,
        Front = 1,
    }

    /// <summary>The smoke running at this wheel while the car skids.</summary>
    public GameEffect? skidSmoke;

    /// <summary>The skid mark this wheel is drawing.</summary>
    public Skidmark? skidmark;

    /// <summary>The local rotation the wheel is eased toward (a front wheel turned toward the kerb while drifting).</summary>
    public Quaternion targetRotation = Mathf.Euler(1f, 0f, 0f);

    /// <summary>The visible tyre, a child of the wheel; spun about its sideways axis while the car moves.</summary>
    public Transform? wheelTransform;

    /// <summary>Front wheels steer, rear wheels smoke.</summary>
    public Type type = Type.Rear;

    /// <summary>Stops the wheel's smoke and lets its skid mark lie where it is.</summary>
    public void StopEffects()
    {
        if (skidSmoke is { IsDestroyed: false } smoke)
        {
            foreach (var ps in smoke.particleSystems)
            {
                ps?.Stop();
            }
        }
        if (skidmark is { } mark)
        {
            mark.following = false;
        }
    }

    /// <summary>Steers toward <paramref name="degrees"/> about the vertical axis (0: straight ahead).</summary>
    public void Steer(float degrees) => targetRotation = Mathf.Euler(0f, degrees, 0f);

    /// <summary>Turns the tyre to its rolling angle.</summary>
    public void Roll(float spinDegrees)
    {
        if (wheelTransform is { } tyre)
        {
            tyre.LocalRotation = Mathf.Euler(spinDegrees, 0f, 0f);
        }
    }

    /// <summary>
    /// Eases the pivot toward <see cref="targetRotation"/>: the two rotations blended component by component
    /// and normalised, at <paramref name="factor"/> held to [0, 1]. A rotation that is not a number is left alone.
    /// </summary>
    public void EaseTowardTarget(float factor)
    {
        var current = Transform.LocalRotation;
        if (float.IsNaN(targetRotation.X) || float.IsNaN(current.X))
        {
            return;
        }
        var t = Mathf.Clamp01(factor);
        var blended = new Quaternion(
            current.X + (targetRotation.X - current.X) * t,
            current.Y + (targetRotation.Y - current.Y) * t,
            current.Z + (targetRotation.Z - current.Z) * t,
            current.W + (targetRotation.W - current.W) * t);
        if (blended.LengthSquared() > 1e-12f)
        {
            Transform.LocalRotation = Quaternion.Normalize(blended);
        }
    }
}

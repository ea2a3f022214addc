using System.Numerics;
using Kerbside.Engine.Scenes;

namespace Kerbside.Engine.Tweening;

/// <summary>
/// Tween shortcuts for transforms. Each tween's target is the transform, so <c>Tween.KillTarget(transform)</c> or
/// <see cref="KillTweens"/> stops them, and they end quietly when the object is destroyed.
/// </summary>
public static class TransformTweens
{
    public static Tween TweenMove(this Transform transform, Vector3 position, float duration) =>
        Make(transform, TweenProperty.Position, ValueKind.Vector3, new Vector4(position, 0f), duration);

    public static Tween TweenLocalMove(this Transform transform, Vector3 localPosition, float duration) =>
        Make(transform, TweenProperty.LocalPosition, ValueKind.Vector3, new Vector4(localPosition, 0f), duration);

    /// <summary>Moves only the local x; the other axes stay free for other tweens.</summary>
    public static Tween TweenLocalMoveX(this Transform transform, float x, float duration) =>
        Make(transform, TweenProperty.LocalPositionX, ValueKind.Float, new Vector4(x, 0f, 0f, 0f), duration);

    public static Tween TweenLocalMoveY(this Transform transform, float y, float duration) =>
        Make(transform, TweenProperty.LocalPositionY, ValueKind.Float, new Vector4(y, 0f, 0f, 0f), duration);

    public static Tween TweenLocalMoveZ(this Transform transform, float z, float duration) =>
        Make(transform, TweenProperty.LocalPositionZ, ValueKind.Float, new Vector4(z, 0f, 0f, 0f), duration);

    public static Tween TweenScale(this Transform transform, Vector3 scale, float duration) =>
        Make(transform, TweenProperty.LocalScale, ValueKind.Vector3, new Vector4(scale, 0f), duration);

    /// <summary>Scales all three axes to the same factor.</summary>
    public static Tween TweenScale(this Transform transform, float scale, float duration) =>
        transform.TweenScale(new Vector3(scale), duration);

    /// <summary>
    /// Turns to Euler angles in degrees (z, then x, then y), each axis the short way round. With
    /// <see cref="Tween.SetRelative"/> the angles are added instead, so a turn may go past 180°; an incremental loop
    /// adds the same turn again each time (a beam that keeps spinning).
    /// </summary>
    public static Tween TweenRotate(this Transform transform, Vector3 eulerDegrees, float duration) =>
        Make(transform, TweenProperty.EulerRotation, ValueKind.Vector3, new Vector4(eulerDegrees, 0f), duration);

    /// <summary>Turns to the rotation along the shortest arc.</summary>
    public static Tween TweenRotate(this Transform transform, Quaternion rotation, float duration) =>
        Make(transform, TweenProperty.Rotation, ValueKind.Quaternion, TweenCore.ToVector(rotation), duration);

    /// <inheritdoc cref="TweenRotate(Transform, Vector3, float)"/>
    public static Tween TweenLocalRotate(this Transform transform, Vector3 eulerDegrees, float duration) =>
        Make(transform, TweenProperty.LocalEulerRotation, ValueKind.Vector3, new Vector4(eulerDegrees, 0f), duration);

    public static Tween TweenLocalRotate(this Transform transform, Quaternion localRotation, float duration) =>
        Make(transform, TweenProperty.LocalRotation, ValueKind.Quaternion, TweenCore.ToVector(localRotation), duration);

    /// <summary>A springy scale kick that settles back on the scale it started from.</summary>
    /// <param name="punch">Scale added at the first swing's peak.</param>
    /// <param name="swings">Half waves before it settles.</param>
    /// <param name="elasticity">0 to 1: how far the swings go below the start scale.</param>
    public static Tween TweenPunchScale(this Transform transform, Vector3 punch, float duration, int swings = 10, float elasticity = 1f)
    {
        var t = Make(transform, TweenProperty.LocalScale, ValueKind.Vector3, new Vector4(punch, 0f), duration);
        TweenSystem.ShapePunch(t, swings, elasticity);
        return t;
    }

    /// <summary>Moves to a local position while hopping up (local y) <paramref name="jumps"/> times.</summary>
    public static Tween TweenLocalJump(this Transform transform, Vector3 localPosition, float height, int jumps, float duration)
    {
        var t = Make(transform, TweenProperty.LocalPosition, ValueKind.Vector3, new Vector4(localPosition, 0f), duration);
        TweenSystem.ShapeJump(t, height, jumps);
        return t;
    }

    /// <summary>Stops the tweens of this transform; returns how many.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) =>
        TweenSystem.Current.KillTarget(transform, complete);

    private static Tween Make(Transform transform, TweenProperty property, ValueKind kind, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return TweenSystem.Of(transform.GameObject.Scene.App).TransformTween(transform, property, kind, end, duration);
    }
}

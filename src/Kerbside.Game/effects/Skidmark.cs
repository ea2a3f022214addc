using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Scenes;

namespace Kerbside.Game.Effects;

/// <summary>A car model that leaves skid marks: its marks follow their wheels while it skids.</summary>
public interface ISkidOwner
{
    /// <summary>The car is drifting.</summary>
    bool IsSkidding { get; }

    /// <summary>Where the car is; its position along the street is how far the mark reaches.</summary>
    Transform Transform { get; }

    /// <summary>The car is gone: its marks stay where they are.</summary>
    bool IsDestroyed { get; }
}

/// <summary>
/// A black mark on the road under one wheel of a drifting car. It follows its wheel just above the road
/// while the car skids (its <see cref="LineTrail"/> draws the path), then lies where it was left and fades,
/// and goes once the camera has passed the point where it ended.
/// </summary>
public sealed class Skidmark : GameEffect
{
    /// <summary>Height of the mark above the road: over the asphalt, under everything standing on it.</summary>
    public const float RoadHeight = 0.01f;

    /// <summary>The car model that skids.</summary>
    public ISkidOwner? owner;

    /// <summary>The wheel's turning part (its `wheelTransform`): the mark runs under it.</summary>
    public Transform? wheel;

    /// <summary>The ribbon of the same template.</summary>
    public LineTrail? lineTrail;

    /// <summary>Cleared to leave the mark behind (the drift ended, or the wheel left the road).</summary>
    public bool following = true;

    /// <summary>The position along the street where the mark ends.</summary>
    public float endPoint;

    private bool _placed;
    private bool _hasLastWheel;
    private Vector3 _lastWheel;

    public Skidmark() => destroy = DestroyType.Manually;

    /// <summary>Hands the mark its car and wheel; it starts following at once.</summary>
    public void Follow(ISkidOwner skidOwner, Transform wheelTransform)
    {
        owner = skidOwner;
        wheel = wheelTransform;
        following = true;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        following = true;
        _placed = false;
        _hasLastWheel = false;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        owner = null;
        wheel = null;
    }

    protected override void Update()
    {
        base.Update();
        if (!GameObject.ActiveSelf || GameObject.IsDestroyed)
        {
            return;
        }
        if (!_placed)
        {
            // Made under the wheel; from now on it lives in the street and only copies the wheel's place.
            _placed = true;
            Transform.SetParent(null, keepWorld: true);
            endPoint = Transform.Position.Z;
        }
        if (owner is { IsDestroyed: false, IsSkidding: true } car)
        {
            endPoint = car.Transform.Position.Z;
            return;
        }
        following = false;
        if (EffectCamera.Find(Scene) is { } camera && endPoint < camera.Position.Z)
        {
            Kill();
        }
    }

    protected override void LateUpdate()
    {
        if (!following || wheel is null || wheel.GameObject.IsDestroyed)
        {
            return;
        }
        var w = wheel.Position;
        Transform.Position = new Vector3(w.X, RoadHeight, w.Z);
        // The ribbon spans its markers across the mark; turned to the way the tyre slides, it keeps the
        // tyre's width whether the car runs straight or swings across the lane.
        var moved = new Vector3(w.X - _lastWheel.X, 0f, w.Z - _lastWheel.Z);
        if (_hasLastWheel && moved.LengthSquared() > 1e-6f)
        {
            Transform.Rotation = Mathf.LookRotation(moved);
        }
        _lastWheel = w;
        _hasLastWheel = true;
    }
}

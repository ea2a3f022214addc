using System.Numerics;
using Jitter2.Collision.Shapes;
using Kerbside.Engine.Scenes;

namespace Kerbside.Engine.Physics;

/// <summary>
/// A collision volume. It moves with the nearest enabled <see cref="Rigidbody"/> on its object or
/// above it (several colliders under one body make one compound body); without one it is static.
/// A hidden, disabled or destroyed collider is out of the world: nothing touches it and no query finds it.
/// Scale is taken from the object's world scale.
/// </summary>
public abstract class Collider : Component
{
    private Vector3 _center;
    private bool _isTrigger;
    private float _friction = 0.6f;
    private float _bounciness;

    /// <summary>Centre of the volume in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (_center != value)
            {
                _center = value;
                ShapeChanged();
            }
        }
    }

    /// <summary>A trigger is passed through: it only reports what enters and leaves it.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                ShapeChanged();
            }
        }
    }

    /// <summary>Friction coefficient, 0 or more. A compound body takes the value of its first solid collider.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            var v = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
            if (_friction != v)
            {
                _friction = v;
                ShapeChanged();
            }
        }
    }

    /// <summary>Bounciness from 0 (none) to 1 (fully elastic). A compound body takes the value of its first solid collider.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            var v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (_bounciness != v)
            {
                _bounciness = v;
                ShapeChanged();
            }
        }
    }

    /// <summary>The body this collider moves with; none for a static collider or one that is out of the world.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            World?.Flush();
            return Owner;
        }
    }

    /// <summary>True while the collider takes part in the physics world.</summary>
    public bool IsInWorld
    {
        get
        {
            World?.Flush();
            return InWorld;
        }
    }

    internal PhysicsWorld? World { get; set; }

    /// <summary>Order of first registration: pairs, query results and events follow it.</summary>
    internal int Serial { get; set; }

    internal bool Queued { get; set; }

    internal bool InWorld { get; set; }

    internal Rigidbody? Owner { get; set; }

    /// <summary>The Jitter2 body of a static collider (each static collider has its own).</summary>
    internal Jitter2.Dynamics.RigidBody? StaticBody { get; set; }

    internal ColliderShape? Shape { get; set; }

    /// <summary>This collider's shape, kept while it is out of the world and refitted when it comes back.</summary>
    internal ColliderShape? LastShape { get; set; }

    /// <summary>Transform version at the last look; a different one means the collider may have moved.</summary>
    internal int SyncedVersion { get; set; } = -1;

    /// <summary>Pose in the owner's frame (world pose for a static collider) and world scale the shape was built with.</summary>
    internal Vector3 BuiltPosition { get; set; }

    internal Quaternion BuiltRotation { get; set; } = Quaternion.Identity;

    internal Vector3 BuiltScale { get; set; }

    /// <summary>
    /// The shape is made with the collider, while the scene is being built, so that showing a pooled
    /// object later only refits it.
    /// </summary>
    protected override void Awake() =>
        LastShape = new ColliderShape(this, CreatePrimitive(Vector3.One), PrimitiveSize(Vector3.One), Vector3.Zero, Quaternion.Identity);

    protected override void OnEnable() => PhysicsWorld.For(Scene).Queue(this);

    protected override void OnDisable() => World?.Queue(this);

    private void ShapeChanged() => World?.Queue(this);

    /// <summary>The Jitter2 primitive at the given (positive) world scale, centred on its own origin.</summary>
    internal abstract RigidBodyShape CreatePrimitive(Vector3 scale);

    /// <summary>Gives a primitive made by <see cref="CreatePrimitive"/> the size it has at this world scale now.</summary>
    internal abstract void Refit(RigidBodyShape primitive, Vector3 scale);

    /// <summary>What the primitive's size depends on at the given world scale; equal values build equal primitives.</summary>
    internal abstract Vector3 PrimitiveSize(Vector3 scale);

    /// <summary>Volume and principal moments per unit mass at the given world scale.</summary>
    internal abstract (float Volume, Vector3 UnitInertia) MassShape(Vector3 scale);

    internal Vector3 ScaledCenter(Vector3 scale) => _center * scale;

    /// <summary>Smallest extent a shape may have: the physics library refuses flat or empty volumes.</summary>
    internal const float MinExtent = 1e-4f;

    internal static Vector3 PositiveScale(Vector3 lossyScale) => Vector3.Abs(lossyScale);
}

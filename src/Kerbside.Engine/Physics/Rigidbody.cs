using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Kerbside.Engine.Scenes;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Kerbside.Engine.Physics;

/// <summary>Axes a body may not move or turn along (world axes).</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

internal enum ActivationRequest
{
    None,
    Sleep,
    Wake,
}

/// <summary>
/// A physics body for its object and the colliders on it and below it. A dynamic body is moved by the
/// simulation, which writes its pose back into the transform each step; a kinematic body follows its
/// transform (the game moves it in code) and pushes dynamic bodies out of its way, at the speed its
/// transform moved. Moving a dynamic body's transform in code teleports it.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _linearDamping;
    private float _angularDamping = 0.05f;
    private float _maxAngularVelocity = 7f;
    private Vector3 _centerOfMass;
    private bool _customCenterOfMass;
    private RigidbodyConstraints _constraints;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    /// <summary>Driven by its transform (true) or by the simulation (false). Can be switched at any time.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }
            _isKinematic = value;
            PendingForce = Vector3.Zero;
            PendingTorque = Vector3.Zero;
            if (Body is { } body)
            {
                // Switching keeps the velocity, so a car that was driving on carries its speed into the crash.
                body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                WrittenVersion = -1;
                if (!value)
                {
                    // A prop that slept while it stood still must fall as soon as it is knocked loose.
                    Wake(body);
                }
            }
        }
    }

    /// <summary>Mass in kilograms; the inertia follows from the solid colliders at that mass.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            var v = float.IsFinite(value) ? MathF.Max(value, 1e-7f) : 1f;
            if (_mass != v)
            {
                _mass = v;
                MassChanged();
            }
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is { } body)
            {
                body.AffectedByGravity = value;
                if (value && !_isKinematic)
                {
                    Wake(body);
                }
            }
        }
    }

    /// <summary>Linear drag per second (0: none).</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set
        {
            _linearDamping = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
            World?.ApplyDamping(this);
        }
    }

    /// <summary>Angular drag per second.</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set
        {
            _angularDamping = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
            World?.ApplyDamping(this);
        }
    }

    /// <summary>Spin limit in radians per second (7 unless set).</summary>
    public float MaxAngularVelocity
    {
        get => _maxAngularVelocity;
        set
        {
            _maxAngularVelocity = float.IsNaN(value) ? 0f : MathF.Max(0f, value);
            _angularVelocity = ClampSpin(_angularVelocity);
            ClampLiveSpin();
        }
    }

    /// <summary>Centre of mass relative to the object's origin, along its axes, in world units. Computed from the solid colliders until set.</summary>
    public Vector3 CenterOfMass
    {
        get
        {
            if (_customCenterOfMass)
            {
                return _centerOfMass;
            }
            World?.Flush();
            return ResolvedCenterOfMass;
        }
        set
        {
            _centerOfMass = value;
            _customCenterOfMass = true;
            MassChanged();
        }
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Transform.Position + Vector3.Transform(CenterOfMass, Transform.Rotation);

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Body is { } body)
            {
                body.AllowedMotion = AllowedMotion(value);
            }
        }
    }

    /// <summary>Shorthand for freezing (or freeing) all three rotation axes.</summary>
    public bool FreezeRotation
    {
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>
    /// Kept for the game's tuning data only: physics runs exactly one fixed step per frame, so there is
    /// nothing between steps to smooth and this flag changes nothing.
    /// </summary>
    public bool Interpolate { get; set; }

    /// <summary>
    /// A kinematic body normally gets no collision events with static or other kinematic solids (a parked
    /// car resting on the road must not count as a hit). Set this to receive them, for a code-driven body
    /// that must notice what it drives into. Triggers are reported either way.
    /// </summary>
    public bool ReportKinematicContacts { get; set; }

    /// <summary>World velocity in units per second. For a kinematic body: how fast its transform moved in the last step.</summary>
    public Vector3 Velocity
    {
        get => Live is { } body ? body.Velocity.ToNumerics() : _velocity;
        set
        {
            _velocity = value;
            if (Live is { } body && !_isKinematic)
            {
                body.Velocity = value.ToJ();
                if (value != Vector3.Zero)
                {
                    Wake(body);
                }
            }
        }
    }

    /// <summary>World angular velocity in radians per second, held to <see cref="MaxAngularVelocity"/>.</summary>
    public Vector3 AngularVelocity
    {
        get => Live is { } body ? body.AngularVelocity.ToNumerics() : _angularVelocity;
        set
        {
            var v = ClampSpin(value);
            _angularVelocity = v;
            if (Live is { } body && !_isKinematic)
            {
                body.AngularVelocity = v.ToJ();
                if (v != Vector3.Zero)
                {
                    Wake(body);
                }
            }
        }
    }

    /// <summary>True while the body rests and the simulation leaves it alone.</summary>
    public bool IsSleeping => Activation switch
    {
        ActivationRequest.Sleep => true,
        ActivationRequest.Wake => false,
        _ => Body is { } body && !body.IsActive,
    };

    /// <summary>The colliders that make up this body now.</summary>
    public IReadOnlyList<Collider> AttachedColliders
    {
        get
        {
            World?.Flush();
            return Colliders;
        }
    }

    internal PhysicsWorld? World { get; set; }

    internal bool Queued { get; set; }

    internal JRigidBody? Body { get; set; }

    internal List<Collider> Colliders { get; } = new(4);

    internal bool ShapesDirty { get; set; }

    /// <summary>A new Jitter2 body that still needs this component's settings.</summary>
    internal bool Fresh { get; set; }

    internal Vector3 ResolvedCenterOfMass { get; set; }

    internal bool CustomCenterOfMass => _customCenterOfMass;

    /// <summary>Transform version right after the world last wrote or read the pose; anything else means code moved the body.</summary>
    internal int WrittenVersion { get; set; } = -1;

    internal Vector3 PreStepVelocity { get; set; }

    internal Vector3 PendingForce { get; set; }

    internal Vector3 PendingTorque { get; set; }

    /// <summary>Asked for since the last step; Jitter2 applies it at the start of the next one.</summary>
    internal ActivationRequest Activation { get; set; }

    /// <summary>The Jitter2 body with every pending change applied, or none while out of the world.</summary>
    private JRigidBody? Live
    {
        get
        {
            World?.Flush();
            return Body;
        }
    }

    /// <summary>A force applied over the next step (kilogram units per second squared).</summary>
    public void AddForce(Vector3 force)
    {
        if (CanBePushed())
        {
            PendingForce += force;
            Wake(Body!);
        }
    }

    /// <summary>A force at a world point over the next step: it also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 point)
    {
        if (CanBePushed())
        {
            PendingForce += force;
            PendingTorque += Vector3.Cross(point - Body!.Position.ToNumerics(), force);
            Wake(Body);
        }
    }

    /// <summary>A torque applied over the next step.</summary>
    public void AddTorque(Vector3 torque)
    {
        if (CanBePushed())
        {
            PendingTorque += torque;
            Wake(Body!);
        }
    }

    /// <summary>An instant change of momentum through the centre of mass.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (CanBePushed())
        {
            Velocity = Body!.Velocity.ToNumerics() + impulse / _mass;
        }
    }

    /// <summary>An instant change of momentum at a world point: it also spins the body.</summary>
    public void AddImpulseAtPosition(Vector3 impulse, Vector3 point)
    {
        if (CanBePushed())
        {
            var arm = point - Body!.Position.ToNumerics();
            AddImpulse(impulse);
            AddAngularImpulse(Vector3.Cross(arm, impulse));
        }
    }

    /// <summary>An instant change of angular momentum (a torque applied as an impulse).</summary>
    public void AddAngularImpulse(Vector3 angularImpulse)
    {
        if (CanBePushed())
        {
            var body = Body!;
            var q = body.Orientation;
            var local = JVector.ConjugatedTransform(angularImpulse.ToJ(), q);
            var inverseInertia = body.InverseInertia;
            var dw = JVector.Transform(JVector.Transform(local, inverseInertia), q);
            AngularVelocity = body.AngularVelocity.ToNumerics() + dw.ToNumerics();
        }
    }

    /// <summary>Puts the body to rest until something touches or pushes it.</summary>
    public void Sleep()
    {
        Activation = ActivationRequest.Sleep;
        if (Live is { } body)
        {
            body.SetActivationState(false);
        }
    }

    public void WakeUp()
    {
        Activation = ActivationRequest.Wake;
        if (Live is { } body)
        {
            body.SetActivationState(true);
        }
    }

    private void Wake(JRigidBody body)
    {
        if (!body.IsActive || Activation == ActivationRequest.Sleep)
        {
            Activation = ActivationRequest.Wake;
            body.SetActivationState(true);
        }
    }

    /// <summary>Centre of mass computed from the colliders again.</summary>
    public void ResetCenterOfMass()
    {
        _customCenterOfMass = false;
        MassChanged();
    }

    /// <summary>Inertia computed from the colliders again (it is never set by hand, so this only refreshes it).</summary>
    public void ResetInertiaTensor() => MassChanged();

    protected override void OnEnable() => PhysicsWorld.For(Scene).Queue(this);

    protected override void OnDisable() => World?.Queue(this);

    /// <summary>Pushes this component's settings onto a new Jitter2 body.</summary>
    internal void ApplySettingsTo(JRigidBody body)
    {
        body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = _useGravity;
        body.AllowedMotion = AllowedMotion(_constraints);
        if (!_isKinematic)
        {
            body.Velocity = _velocity.ToJ();
            body.AngularVelocity = _angularVelocity.ToJ();
        }
        if (Activation == ActivationRequest.Sleep)
        {
            body.SetActivationState(false);
        }
    }

    /// <summary>Velocities a body shown again starts from: it does not fly off with what it had when hidden.</summary>
    internal void ForgetMotion()
    {
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
        PendingForce = Vector3.Zero;
        PendingTorque = Vector3.Zero;
    }

    internal Vector3 ClampSpin(Vector3 w)
    {
        var max = _maxAngularVelocity;
        var sq = w.LengthSquared();
        return sq > max * max && sq > 0f ? w * (max / MathF.Sqrt(sq)) : w;
    }

    internal void ClampLiveSpin()
    {
        if (Body is not { } body || _isKinematic)
        {
            return;
        }
        var w = body.AngularVelocity.ToNumerics();
        var clamped = ClampSpin(w);
        if (clamped != w)
        {
            body.AngularVelocity = clamped.ToJ();
        }
    }

    internal void GetDamping(out float linear, out float angular)
    {
        linear = _linearDamping;
        angular = _angularDamping;
    }

    private bool CanBePushed() => !_isKinematic && Live is not null;

    private void MassChanged() => World?.MarkShapesDirty(this);

    private static MotionAxes AllowedMotion(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0)
        {
            axes &= ~MotionAxes.LinearX;
        }
        if ((c & RigidbodyConstraints.FreezePositionY) != 0)
        {
            axes &= ~MotionAxes.LinearY;
        }
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0)
        {
            axes &= ~MotionAxes.LinearZ;
        }
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0)
        {
            axes &= ~MotionAxes.AngularX;
        }
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0)
        {
            axes &= ~MotionAxes.AngularY;
        }
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0)
        {
            axes &= ~MotionAxes.AngularZ;
        }
        return axes;
    }
}

using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Kerbside.Engine.Scenes;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Kerbside.Engine.Physics;

/// <summary>
/// The physics of one scene, over Jitter2: <c>scene.GetModule&lt;PhysicsWorld&gt;()</c>. Each frame, before
/// the components' updates, it brings the simulation up to date with the scene (colliders shown, hidden,
/// moved or changed; kinematic bodies' transforms), steps it by the frame's game time (not at all while
/// time stands still), writes the dynamic bodies' poses back into their transforms and then reports
/// contacts to the <see cref="ICollisionListener"/> and <see cref="ITriggerListener"/> components.
/// Single-threaded and deterministic: the same scene and inputs give the same poses on every run.
/// Queries see the bodies where the last step left them, and every collider shown, hidden or changed since.
/// </summary>
public sealed partial class PhysicsWorld : ISceneModule
{
    /// <summary>A layer mask with every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>Room for this many bodies and colliders from the start, so that a street filling up does not grow lists while it is driven.</summary>
    private const int StartCapacity = 256;

    private const float PoseEpsilon = 1e-5f;
    private const float RotationEpsilon = 1e-6f;

    private readonly World _world;
    private readonly List<Rigidbody> _bodies = new(StartCapacity);
    private readonly List<Collider> _colliders = new(StartCapacity);
    private readonly List<Rigidbody> _queuedBodies = new(StartCapacity);
    private readonly List<Collider> _queuedColliders = new(StartCapacity);
    private readonly List<Rigidbody> _dirtyBodies = new(StartCapacity);
    private readonly Dictionary<ulong, ColliderShape> _shapes = new(StartCapacity);
    private readonly uint[] _layerCollisions = new uint[32];
    private readonly List<Collider> _scratchColliders = new(16);
    private readonly List<MassProperties.Part> _parts = new(16);
    private readonly List<Vector3> _partScales = new(16);
    private readonly Stack<JRigidBody> _spareBodies = [];
    private Scene? _scene;
    private int _nextSerial;
    private bool _disposed;
    private bool _flushing;
    private float _dampingStep;

    public PhysicsWorld()
    {
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            BroadPhaseFilter = new LayerFilter(this),
            NarrowPhaseFilter = new TriggerFilter(),
        };
        Array.Fill(_layerCollisions, uint.MaxValue);
        _rayPre = RayPreFilter;
        _rayPost = RayPostFilter;
    }

    public Vector3 Gravity
    {
        get => _world.Gravity.ToNumerics();
        set => _world.Gravity = value.ToJ();
    }

    /// <summary>Jitter2 sub-steps per step (1: none). More make stacks and fast spins steadier.</summary>
    public int Substeps
    {
        get => _world.SubstepCount;
        set => _world.SubstepCount = Math.Max(1, value);
    }

    /// <summary>Longest single simulation step; a longer frame (time scale above 1) is split into equal steps.</summary>
    public float MaxStepSeconds { get; set; } = 1f / 60f;

    /// <summary>
    /// A kinematic body whose transform jumped faster than this (units per second) is teleported instead
    /// of swept: a pooled car placed further up the street must not shove everything between.
    /// </summary>
    public float KinematicTeleportSpeed { get; set; } = 100f;

    /// <summary>The same as <see cref="KinematicTeleportSpeed"/> for turning, in radians per second.</summary>
    public float KinematicTeleportTurnRate { get; set; } = 100f;

    /// <summary>Frames in which the world stepped (a frame split into several steps counts once).</summary>
    public int StepCount { get; private set; }

    /// <summary>Bodies and colliders in the world now (after pending changes).</summary>
    public int BodyCount
    {
        get
        {
            Flush();
            return _bodies.Count;
        }
    }

    public int ColliderCount
    {
        get
        {
            Flush();
            return _colliders.Count;
        }
    }

    /// <summary>Whether colliders on the two layers pass through each other (no contacts, no trigger events).</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (ignore)
        {
            _layerCollisions[layerA] &= ~(1u << layerB);
            _layerCollisions[layerB] &= ~(1u << layerA);
        }
        else
        {
            _layerCollisions[layerA] |= 1u << layerB;
            _layerCollisions[layerB] |= 1u << layerA;
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return !LayersCollide(layerA, layerB);
    }

    internal bool LayersCollide(int a, int b) => (_layerCollisions[a] & (1u << b)) != 0;

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0 to 31");
        }
    }

    internal static PhysicsWorld For(Scene scene)
    {
        var world = scene.GetModule<PhysicsWorld>();
        world._scene ??= scene;
        return world;
    }

    void ISceneModule.BeforeUpdate(Scene scene)
    {
        _scene ??= scene;
        if (_disposed)
        {
            return;
        }
        Flush();
        SyncColliders();
        Flush();
        var dt = scene.App.Time.DeltaTime;
        if (dt <= 0f)
        {
            // Time stands still (a tutorial pause): nothing moves, but queries must still find
            // kinematic bodies where the code put them.
            TeleportKinematics();
            return;
        }
        var steps = Math.Max(1, (int)MathF.Ceiling(dt / MathF.Max(MaxStepSeconds, 1e-4f) - 1e-3f));
        var stepDt = dt / steps;
        if (stepDt != _dampingStep)
        {
            _dampingStep = stepDt;
            for (var i = 0; i < _bodies.Count; i++)
            {
                ApplyDamping(_bodies[i]);
            }
        }
        PrepareBodies(dt, stepDt);
        for (var i = 0; i < steps; i++)
        {
            _world.Step(stepDt, false);
            if (i + 1 < steps)
            {
                ClampSpins();
            }
        }
        StepCount++;
        FinishBodies();
        GatherContacts();
        DispatchContacts();
    }

    void ISceneModule.Unload(Scene scene)
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        foreach (var b in _bodies)
        {
            b.Body = null;
            b.Colliders.Clear();
        }
        foreach (var c in _colliders)
        {
            c.InWorld = false;
            c.Owner = null;
            c.StaticBody = null;
            c.Shape = null;
        }
        _bodies.Clear();
        _colliders.Clear();
        _queuedBodies.Clear();
        _queuedColliders.Clear();
        _dirtyBodies.Clear();
        _shapes.Clear();
        ClearPairs();
        _world.Dispose();
    }

    internal void Queue(Collider c)
    {
        if (_disposed)
        {
            return;
        }
        c.World = this;
        if (!c.Queued)
        {
            c.Queued = true;
            _queuedColliders.Add(c);
        }
    }

    internal void Queue(Rigidbody b)
    {
        if (_disposed)
        {
            return;
        }
        b.World = this;
        if (!b.Queued)
        {
            b.Queued = true;
            _queuedBodies.Add(b);
        }
    }

    internal void MarkShapesDirty(Rigidbody b)
    {
        if (_disposed || b.Body is null || b.ShapesDirty)
        {
            return;
        }
        b.ShapesDirty = true;
        _dirtyBodies.Add(b);
    }

    /// <summary>
    /// Applies every pending change: bodies and colliders that joined or left (shown, hidden, enabled,
    /// disabled, destroyed) and shapes or masses that changed. Runs before each step and each query,
    /// so what the game sees is always up to date.
    /// </summary>
    internal void Flush()
    {
        if (_disposed || _flushing)
        {
            return;
        }
        _flushing = true;
        try
        {
            while (_queuedBodies.Count > 0 || _queuedColliders.Count > 0 || _dirtyBodies.Count > 0)
            {
                for (var i = 0; i < _queuedBodies.Count; i++)
                {
                    var b = _queuedBodies[i];
                    b.Queued = false;
                    var wanted = b.IsActiveAndEnabled;
                    if (wanted && b.Body is null)
                    {
                        AddBody(b);
                    }
                    else if (!wanted && b.Body is not null)
                    {
                        RemoveBody(b);
                    }
                }
                _queuedBodies.Clear();
                for (var i = 0; i < _queuedColliders.Count; i++)
                {
                    var c = _queuedColliders[i];
                    c.Queued = false;
                    Place(c);
                }
                _queuedColliders.Clear();
                for (var i = 0; i < _dirtyBodies.Count; i++)
                {
                    var b = _dirtyBodies[i];
                    b.ShapesDirty = false;
                    if (b.Body is not null)
                    {
                        RebuildBody(b);
                    }
                }
                _dirtyBodies.Clear();
            }
        }
        finally
        {
            _flushing = false;
        }
    }

    private void AddBody(Rigidbody b)
    {
        var body = TakeBody();
        body.Tag = b;
        b.Body = body;
        b.Fresh = true;
        _bodies.Add(b);
        ApplyDamping(b);
        // Colliders below it that were static (or belonged to a body further up) now move with it.
        _scratchColliders.Clear();
        b.GameObject.GetComponentsInChildren(false, _scratchColliders);
        foreach (var c in _scratchColliders)
        {
            Queue(c);
        }
        _scratchColliders.Clear();
        b.ShapesDirty = true;
        _dirtyBodies.Add(b);
    }

    private void RemoveBody(Rigidbody b)
    {
        var body = b.Body!;
        foreach (var c in b.Colliders)
        {
            ForgetShape(c);
            c.Owner = null;
            c.InWorld = false;
            _colliders.Remove(c);
            // Still shown ones find their new place: static, or on a body further up.
            Queue(c);
        }
        b.Colliders.Clear();
        RemoveShapes(body);
        SpareBody(body);
        b.Body = null;
        b.ForgetMotion();
        _bodies.Remove(b);
    }

    /// <summary>Takes a collider out and, when it should be in the world, puts it where it belongs now.</summary>
    private void Place(Collider c)
    {
        if (c.InWorld)
        {
            Detach(c);
        }
        if (c.IsActiveAndEnabled)
        {
            Attach(c, FindOwner(c));
        }
    }

    private void Detach(Collider c)
    {
        if (c.Owner is { } owner)
        {
            owner.Colliders.Remove(c);
            MarkShapesDirty(owner);
        }
        else if (c.StaticBody is { } body)
        {
            RemoveShapes(body);
            SpareBody(body);
            c.StaticBody = null;
        }
        ForgetShape(c);
        c.Owner = null;
        c.InWorld = false;
        _colliders.Remove(c);
    }

    private void Attach(Collider c, Rigidbody? owner)
    {
        c.World = this;
        if (c.Serial == 0)
        {
            c.Serial = ++_nextSerial;
        }
        c.InWorld = true;
        _colliders.Add(c);
        if (owner is not null)
        {
            c.Owner = owner;
            owner.Colliders.Add(c);
            MarkShapesDirty(owner);
        }
        else
        {
            CreateStaticBody(c);
        }
    }

    private void ForgetShape(Collider c)
    {
        if (c.Shape is { } shape)
        {
            _shapes.Remove(shape.ShapeId);
            c.Shape = null;
        }
    }

    /// <summary>
    /// Takes every shape off a body. One at a time: Jitter2's own clear-all copies the list first,
    /// which would allocate each time a pooled object is shown or hidden.
    /// </summary>
    private void RemoveShapes(JRigidBody body)
    {
        var shapes = body.Shapes;
        for (var i = shapes.Count - 1; i >= 0; i--)
        {
            var shape = shapes[i];
            _shapes.Remove(shape.ShapeId);
            body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        }
    }

    /// <summary>
    /// A Jitter2 body for a collider or body joining the world: one kept from an object hidden earlier
    /// when there is one (pooled street objects come and go all the time), else a new one.
    /// </summary>
    private JRigidBody TakeBody()
    {
        if (_spareBodies.TryPop(out var body))
        {
            body.AffectedByGravity = true;
            body.MotionType = MotionType.Dynamic;
            body.SetActivationState(true);
            return body;
        }
        return _world.CreateRigidBody();
    }

    /// <summary>
    /// Keeps a body that left the world for the next one to join: shapeless, it touches nothing. Spares
    /// wait as still kinematic bodies: Jitter2 may leave a body asleep that is woken in the same step it
    /// was put to sleep, or that was made static after being kinematic, and a kinematic spare avoids both.
    /// </summary>
    private void SpareBody(JRigidBody body)
    {
        body.Tag = null;
        if (body.MotionType != MotionType.Static)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        body.MotionType = MotionType.Kinematic;
        body.AffectedByGravity = false;
        _spareBodies.Push(body);
    }

    /// <summary>
    /// The collider's shape for this scale and pose. A collider keeps one shape for life: when it is out
    /// of the world (a pooled object shown again, or a body being rebuilt) the shape is refitted in place
    /// rather than built anew.
    /// </summary>
    private static ColliderShape ShapeFor(Collider c, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        var size = c.PrimitiveSize(scale);
        if (c.LastShape is { } last && last.RigidBody is null)
        {
            if (!last.Matches(size, offset, rotation))
            {
                c.Refit(last.OriginalShape, scale);
                last.Refit(size, offset, rotation);
            }
            return last;
        }
        var shape = new ColliderShape(c, c.CreatePrimitive(scale), size, offset, rotation);
        c.LastShape = shape;
        return shape;
    }

    /// <summary>The nearest Rigidbody in the world on the collider's object or above it.</summary>
    private static Rigidbody? FindOwner(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Rigidbody { Body: not null } rb)
                {
                    return rb;
                }
            }
        }
        return null;
    }

    private void CreateStaticBody(Collider c)
    {
        var t = c.Transform;
        var scale = Collider.PositiveScale(t.LossyScale);
        var position = t.Position;
        var rotation = t.Rotation;
        var body = TakeBody();
        body.Tag = c;
        body.MotionType = MotionType.Static;
        var shape = ShapeFor(c, scale, c.ScaledCenter(scale), Quaternion.Identity);
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        body.Friction = c.Friction;
        body.Restitution = c.Bounciness;
        body.Position = position.ToJ();
        body.Orientation = rotation.ToJ();
        c.StaticBody = body;
        c.Shape = shape;
        _shapes[shape.ShapeId] = shape;
        c.BuiltPosition = position;
        c.BuiltRotation = rotation;
        c.BuiltScale = scale;
        c.SyncedVersion = t.Version;
    }

    /// <summary>Builds a body's shapes, centre of mass and inertia from its colliders as they stand now.</summary>
    private void RebuildBody(Rigidbody b)
    {
        var body = b.Body!;
        var t = b.Transform;
        var bodyPosition = t.Position;
        var bodyRotation = t.Rotation;
        var toBody = Quaternion.Conjugate(bodyRotation);
        RemoveShapes(body);

        _parts.Clear();
        _partScales.Clear();
        Collider? firstSolid = null;
        foreach (var c in b.Colliders)
        {
            RelativePose(c, b, bodyPosition, toBody, out var pos, out var rot, out var scale);
            c.BuiltPosition = pos;
            c.BuiltRotation = rot;
            c.BuiltScale = scale;
            c.SyncedVersion = c.Transform.Version;
            _partScales.Add(scale);
            if (!c.IsTrigger)
            {
                firstSolid ??= c;
                var (volume, unitInertia) = c.MassShape(scale);
                _parts.Add(new MassProperties.Part(volume, pos + Vector3.Transform(c.ScaledCenter(scale), rot), rot, unitInertia));
            }
        }
        var parts = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_parts);
        var com = b.CustomCenterOfMass ? b.CenterOfMass : MassProperties.Centroid(parts);
        b.ResolvedCenterOfMass = com;
        for (var i = 0; i < b.Colliders.Count; i++)
        {
            var c = b.Colliders[i];
            var scale = _partScales[i];
            var offset = c.BuiltPosition + Vector3.Transform(c.ScaledCenter(scale), c.BuiltRotation) - com;
            var shape = ShapeFor(c, scale, offset, c.BuiltRotation);
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.Shape = shape;
            _shapes[shape.ShapeId] = shape;
        }
        var inertia = MassProperties.Inertia(parts, b.Mass, com);
        body.SetMassInertia(inertia, b.Mass, false);
        body.Friction = firstSolid?.Friction ?? 0.6f;
        body.Restitution = firstSolid?.Bounciness ?? 0f;
        body.Position = (bodyPosition + Vector3.Transform(com, bodyRotation)).ToJ();
        body.Orientation = bodyRotation.ToJ();
        b.WrittenVersion = t.Version;
        if (b.Fresh)
        {
            b.Fresh = false;
            b.ApplySettingsTo(body);
        }
    }

    /// <summary>A collider's pose and world scale in its body's frame (origin and axes of the body's object, world units).</summary>
    private static void RelativePose(Collider c, Rigidbody b, Vector3 bodyPosition, Quaternion toBody, out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        var t = c.Transform;
        scale = Collider.PositiveScale(t.LossyScale);
        if (c.GameObject == b.GameObject)
        {
            position = Vector3.Zero;
            rotation = Quaternion.Identity;
            return;
        }
        position = Vector3.Transform(t.Position - bodyPosition, toBody);
        rotation = Quaternion.Normalize(toBody * t.Rotation);
    }

    /// <summary>
    /// Finds colliders that moved in code since the last look: static ones follow their transform, ones
    /// that moved within their body or changed body are rebuilt.
    /// </summary>
    private void SyncColliders()
    {
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var t = c.Transform;
            if (t.Version == c.SyncedVersion || c.Queued)
            {
                continue;
            }
            var owner = FindOwner(c);
            if (owner != c.Owner)
            {
                Queue(c);
                continue;
            }
            var scale = Collider.PositiveScale(t.LossyScale);
            if (scale != c.BuiltScale)
            {
                if (owner is null)
                {
                    Queue(c);
                }
                else
                {
                    MarkShapesDirty(owner);
                }
                continue;
            }
            if (owner is null)
            {
                var position = t.Position;
                var rotation = t.Rotation;
                if (!JitterMath.NearlyEqual(position, c.BuiltPosition, PoseEpsilon) || !JitterMath.NearlyEqual(rotation, c.BuiltRotation, RotationEpsilon))
                {
                    var body = c.StaticBody!;
                    body.Position = position.ToJ();
                    body.Orientation = rotation.ToJ();
                    c.BuiltPosition = position;
                    c.BuiltRotation = rotation;
                }
                c.SyncedVersion = t.Version;
                continue;
            }
            if (c.GameObject != owner.GameObject)
            {
                var bt = owner.Transform;
                RelativePose(c, owner, bt.Position, Quaternion.Conjugate(bt.Rotation), out var pos, out var rot, out _);
                if (!JitterMath.NearlyEqual(pos, c.BuiltPosition, PoseEpsilon) || !JitterMath.NearlyEqual(rot, c.BuiltRotation, RotationEpsilon))
                {
                    MarkShapesDirty(owner);
                    continue;
                }
            }
            c.SyncedVersion = t.Version;
        }
    }

    internal void ApplyDamping(Rigidbody b)
    {
        if (b.Body is not { } body)
        {
            return;
        }
        // Drag per second turned into Jitter2's loss per step: v ← v / (1 + drag·dt).
        var dt = _dampingStep > 0f ? _dampingStep : 1f / 60f;
        b.GetDamping(out var linear, out var angular);
        body.Damping = (1f - 1f / (1f + linear * dt), 1f - 1f / (1f + angular * dt));
    }

    /// <summary>Kinematic bodies take up their transforms' motion; code moves of dynamic bodies teleport them; pending forces apply.</summary>
    private void PrepareBodies(float dt, float stepDt)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var body = b.Body!;
            var t = b.Transform;
            if (b.IsKinematic)
            {
                var rotation = t.Rotation;
                var target = t.Position + Vector3.Transform(b.ResolvedCenterOfMass, rotation);
                var current = body.Position.ToNumerics();
                var currentRotation = body.Orientation.ToNumerics();
                var v = Vector3.Zero;
                var w = Vector3.Zero;
                if (!JitterMath.NearlyEqual(target, current, PoseEpsilon) || !JitterMath.NearlyEqual(rotation, currentRotation, RotationEpsilon))
                {
                    v = (target - current) / dt;
                    w = JitterMath.AngularVelocityBetween(currentRotation, rotation, dt);
                    if (v.Length() > KinematicTeleportSpeed || w.Length() > KinematicTeleportTurnRate)
                    {
                        body.Position = target.ToJ();
                        body.Orientation = rotation.ToJ();
                        v = Vector3.Zero;
                        w = Vector3.Zero;
                    }
                }
                if (body.Velocity.ToNumerics() != v)
                {
                    body.Velocity = v.ToJ();
                }
                if (body.AngularVelocity.ToNumerics() != w)
                {
                    body.AngularVelocity = w.ToJ();
                }
                b.PendingForce = Vector3.Zero;
                b.PendingTorque = Vector3.Zero;
            }
            else
            {
                if (t.Version != b.WrittenVersion)
                {
                    var rotation = t.Rotation;
                    body.Position = (t.Position + Vector3.Transform(b.ResolvedCenterOfMass, rotation)).ToJ();
                    body.Orientation = rotation.ToJ();
                    b.WrittenVersion = t.Version;
                }
                if (b.PendingForce != Vector3.Zero || b.PendingTorque != Vector3.Zero)
                {
                    var force = b.PendingForce;
                    var torque = b.PendingTorque;
                    b.PendingForce = Vector3.Zero;
                    b.PendingTorque = Vector3.Zero;
                    b.AddImpulse(force * dt);
                    b.AddAngularImpulse(torque * dt);
                }
                b.ClampLiveSpin();
            }
            b.PreStepVelocity = body.Velocity.ToNumerics();
        }
    }

    private void TeleportKinematics()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (!b.IsKinematic)
            {
                continue;
            }
            var body = b.Body!;
            var t = b.Transform;
            var rotation = t.Rotation;
            var target = t.Position + Vector3.Transform(b.ResolvedCenterOfMass, rotation);
            if (!JitterMath.NearlyEqual(target, body.Position.ToNumerics(), PoseEpsilon) || !JitterMath.NearlyEqual(rotation, body.Orientation.ToNumerics(), RotationEpsilon))
            {
                body.Position = target.ToJ();
                body.Orientation = rotation.ToJ();
            }
        }
    }

    private void ClampSpins()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].ClampLiveSpin();
        }
    }

    /// <summary>Spin limits, then the dynamic bodies' poses back into their transforms.</summary>
    private void FinishBodies()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            b.Activation = ActivationRequest.None;
            if (b.IsKinematic)
            {
                continue;
            }
            b.ClampLiveSpin();
            var body = b.Body!;
            if (!body.IsActive)
            {
                continue;
            }
            var rotation = body.Orientation.ToNumerics();
            var position = body.Position.ToNumerics() - Vector3.Transform(b.ResolvedCenterOfMass, rotation);
            var t = b.Transform;
            t.SetPositionAndRotation(position, rotation);
            b.WrittenVersion = t.Version;
        }
    }

    /// <summary>Layers decide which shape pairs may touch at all.</summary>
    private sealed class LayerFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            proxyA is not ColliderShape a || proxyB is not ColliderShape b || world.LayersCollide(a.Collider.GameObject.Layer, b.Collider.GameObject.Layer);
    }

    /// <summary>Jitter2 has no triggers: their contacts are dropped before the solver, so nothing bounces off them.</summary>
    private sealed class TriggerFilter : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration) =>
            !(shapeA is ColliderShape { Collider.IsTrigger: true } || shapeB is ColliderShape { Collider.IsTrigger: true });
    }
}

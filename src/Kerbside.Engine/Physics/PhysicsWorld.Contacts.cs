/*
 * Tracks touching collider pairs across physics steps and turns the changes into listener calls.
 * GatherContacts stamps each pair found with the current StepCount, taking solid contacts from
 * Jitter2 and adding trigger overlaps and kinematic contacts through its own tree queries.
 * DispatchContacts then compares stamps: a fresh stamp means enter or stay, an old one means exit
 * and a return to the pool. It must run after gathering and before StepCount changes, or lasting
 * pairs would look ended. The pair list and its index hold the same pairs and have to be changed
 * together.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Kerbside.Engine.Core;
using Kerbside.Engine.Scenes;

namespace Kerbside.Engine.Physics;

/// <summary>Contact and trigger tracking: which pairs touch after each step, and their enter, stay and exit events.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Its order is the order of events; new pairs go to the end and DispatchContacts compacts
    /// without reordering.
    /// </summary>
    private readonly List<Pair> _pairs = new(StartCapacity);
    private readonly Dictionary<long, Pair> _pairIndex = new(StartCapacity);
    private readonly Stack<Pair> _pairPool = new();
    /// <summary>
    /// Scratch list shared by the trigger and kinematic queries, so neither may run inside the
    /// other's loop.
    /// </summary>
    private readonly List<IDynamicTreeProxy> _candidates = new(StartCapacity);

    private enum Phase
    {
        Enter,
        Stay,
        Exit,
    }

    /// <summary>Pairs touching after the last step (solid contacts and trigger overlaps).</summary>
    public int ContactPairCount => _pairs.Count;

    /// <summary>Finds every pair that touches after this step: solid contacts from Jitter2, then the overlaps Jitter2 does not report.</summary>
    private void GatherContacts()
    {
        var contacts = _world.RawData.Contacts;
        for (var i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            var used = cd.UsageMask & ContactData.MaskContactAll;
            // A contact counts only with at least one live point and with both keys still mapped
            // to known shapes.
            if (used == 0 || !_shapes.TryGetValue(cd.Key.Key1, out var s1) || !_shapes.TryGetValue(cd.Key.Key2, out var s2))
            {
                continue;
            }
            var p = GetPair(s1.Collider, s2.Collider, trigger: false);
            p.SeenStep = StepCount;
            // Taken from p.A and p.B rather than s1 and s2, because GetPair may have swapped the
            // two.
            p.RelativeVelocity = VelocityOf(p.A) - VelocityOf(p.B);
            // Jitter2's normal points from its first body to its second; ours point toward A.
            var onBody1 = cd.Body1.Equals(s1.RigidBody.Handle) ? s1.Collider : s2.Collider;
            // If A is on Jitter2's first body, the reported normal points away from A and has to
            // be turned round; otherwise it already points toward A.
            var sign = onBody1 == p.A ? -1f : 1f;
            // Contact positions are offsets from the first body's position, so adding this origin
            // gives world points.
            var origin = cd.Body1.Data.Position;
            // A lasting pair still holds the last step's points; without this reset AddPoint would
            // append to them and run past the array.
            p.PointCount = 0;
            AddPoint(p, used, ContactData.MaskContact0, cd.Contact0, origin, sign);
            AddPoint(p, used, ContactData.MaskContact1, cd.Contact1, origin, sign);
            AddPoint(p, used, ContactData.MaskContact2, cd.Contact2, origin, sign);
            AddPoint(p, used, ContactData.MaskContact3, cd.Contact3, origin, sign);
        }
        GatherTriggers();
        GatherKinematicContacts();
    }

    private static void AddPoint(Pair p, uint used, uint mask, in ContactData.Contact contact, JVector origin, float sign)
    {
        if ((used & mask) == 0)
        {
            return;
        }
        var point = (origin + contact.RelativePosition1).ToNumerics();
        // There is no bounds check: the caller resets the count and offers four slots, which is
        // exactly MaxContacts.
        p.Points[p.PointCount++] = new ContactPoint(point, contact.Normal.ToNumerics() * sign);
    }

    /// <summary>
    /// A static collider has no owner and counts as standing still. The pre-step value keeps the
    /// impact speed that the solver may already have removed.
    /// </summary>
    private static Vector3 VelocityOf(Collider c) => c.Owner?.PreStepVelocity ?? Vector3.Zero;

    /// <summary>
    /// Triggers are tested here, every step, against everything their bounds touch: Jitter2 never pairs
    /// two non-dynamic bodies, and a kinematic car must still set off a static spot or a sleeping prop.
    /// </summary>
    private void GatherTriggers()
    {
        for (var i = 0; i < _colliders.Count; i++)
        {
            var trigger = _colliders[i];
            if (!trigger.IsTrigger || trigger.Shape is not { } shape)
            {
                continue;
            }
            _candidates.Clear();
            var bounds = shape.WorldBoundingBox;
            _world.DynamicTree.Query(_candidates, bounds);
            for (var j = 0; j < _candidates.Count; j++)
            {
                if (_candidates[j] is not ColliderShape otherShape)
                {
                    continue;
                }
                var other = otherShape.Collider;
                // For triggers with serials 3 and 7, the pass for 3 handles the pair and the pass
                // for 7 skips it. A solid partner is never skipped by serial, since solids get no
                // pass of their own here.
                if (other == trigger || !other.InWorld || (other.IsTrigger && other.Serial < trigger.Serial))
                {
                    // A pair of triggers is looked at once, from the first of the two.
                    continue;
                }
                // Two static colliders, or two colliders of the same body, are not reported.
                if ((trigger.Owner is null && other.Owner is null) || (trigger.Owner is not null && trigger.Owner == other.Owner))
                {
                    continue;
                }
                // The layer test comes first, so the exact shape test runs only for pairs whose
                // layers may meet; touching bounds alone do not make an overlap.
                if (!LayersCollide(trigger.GameObject.Layer, other.GameObject.Layer) || !Overlaps(shape, otherShape))
                {
                    continue;
                }
                var p = GetPair(trigger, other, trigger: true);
                p.SeenStep = StepCount;
            }
        }
        _candidates.Clear();
    }

    /// <summary>Solid contacts of kinematic bodies that asked for them, against static and kinematic solids.</summary>
    private void GatherKinematicContacts()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (!b.IsKinematic || !b.ReportKinematicContacts)
            {
                continue;
            }
            foreach (var c in b.Colliders)
            {
                if (c.IsTrigger || c.Shape is not { } shape)
                {
                    continue;
                }
                _candidates.Clear();
                var bounds = shape.WorldBoundingBox;
                _world.DynamicTree.Query(_candidates, bounds);
                for (var j = 0; j < _candidates.Count; j++)
                {
                    if (_candidates[j] is not ColliderShape otherShape)
                    {
                        continue;
                    }
                    var other = otherShape.Collider;
                    // Null for a static partner, which therefore passes the body test below. When
                    // both bodies report, serials 5 and 2 are handled only from 2; when just one
                    // reports, it handles the pair whatever the serials.
                    var otherBody = other.Owner;
                    if (other.IsTrigger || !other.InWorld || otherBody == b)
                    {
                        continue;
                    }
                    // Dynamic partners come from Jitter2; two reporting kinematic bodies are looked at once.
                    if (otherBody is not null && (!otherBody.IsKinematic || (otherBody.ReportKinematicContacts && other.Serial < c.Serial)))
                    {
                        continue;
                    }
                    if (!LayersCollide(c.GameObject.Layer, other.GameObject.Layer) || !Touches(shape, otherShape, out var point, out var normal))
                    {
                        continue;
                    }
                    var p = GetPair(c, other, trigger: false);
                    p.SeenStep = StepCount;
                    p.RelativeVelocity = VelocityOf(p.A) - VelocityOf(p.B);
                    // The shape test yields a single point, so these contacts have one where
                    // Jitter2's can have up to four.
                    p.PointCount = 1;
                    // The normal found points from c toward the other; ours point toward A.
                    p.Points[0] = new ContactPoint(point, p.A == c ? -normal : normal);
                }
            }
        }
        _candidates.Clear();
    }

    /// <summary>
    /// Both shapes must be attached to a body, as the poses come from there. The collider's own
    /// offset and rotation are already part of the shape, so they are not added again.
    /// </summary>
    private static bool Overlaps(ColliderShape a, ColliderShape b)
    {
        RigidBodyShape sa = a;
        RigidBodyShape sb = b;
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        return NarrowPhase.Overlap(sa, sb, ba.Orientation, bb.Orientation, ba.Position, bb.Position);
    }

    /// <summary>
    /// The point is the midpoint between the two surface points found. Both out values are written
    /// even on a miss, so use them only when the result is true.
    /// </summary>
    private static bool Touches(ColliderShape a, ColliderShape b, out Vector3 point, out Vector3 normal)
    {
        RigidBodyShape sa = a;
        RigidBodyShape sb = b;
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        var hit = NarrowPhase.Collision(sa, sb, ba.Orientation, bb.Orientation, ba.Position, bb.Position, out var pointA, out var pointB, out var n, out _);
        point = ((pointA + pointB) * 0.5f).ToNumerics();
        normal = n.ToNumerics();
        return hit;
    }

    /// <summary>
    /// Ordering by serial makes (x, y) and (y, x) the same pair, with A the earlier registered. The
    /// caller must stamp SeenStep, because a new pair left at -1 is dropped without an event. Solid
    /// callers must also fill in the velocity and points.
    /// </summary>
    private Pair GetPair(Collider x, Collider y, bool trigger)
    {
        var (a, b) = x.Serial < y.Serial ? (x, y) : (y, x);
        var key = PairKey(a, b, trigger);
        if (!_pairIndex.TryGetValue(key, out var p))
        {
            p = _pairPool.Count > 0 ? _pairPool.Pop() : new Pair();
            p.A = a;
            p.B = b;
            p.Trigger = trigger;
            p.Touching = false;
            p.SeenStep = -1;
            p.PointCount = 0;
            _pairIndex[key] = p;
            _pairs.Add(p);
        }
        return p;
    }

    /// <summary>
    /// A's serial fills the high 32 bits, B's the low 32, and the sign bit marks triggers: solid
    /// serials 1 and 2 give 0x1_00000002. This needs non-negative serials. With separate keys, a
    /// pair whose collider becomes a trigger can end as solid and begin as trigger in the same
    /// step.
    /// </summary>
    private static long PairKey(Collider a, Collider b, bool trigger) =>
        ((long)a.Serial << 32) | (uint)b.Serial | (trigger ? long.MinValue : 0L);

    /// <summary>
    /// Enter for new pairs, stay for lasting ones, exit for ended ones, in the order pairs first touched.
    /// A pair that ends because one collider left the world (hidden, disabled, destroyed) still tells
    /// the other one, so nothing believes it is still being touched.
    /// </summary>
    private void DispatchContacts()
    {
        var catchErrors = _scene?.App.CatchHandlerExceptions ?? true;
        // Fixed before any listener runs: pairs appended meanwhile lie beyond count, are not
        // visited in this pass, and survive the RemoveRange below.
        var count = _pairs.Count;
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            var p = _pairs[i];
            var aIn = p.A.InWorld;
            var bIn = p.B.InWorld;
            if (p.SeenStep == StepCount && aIn && bIn)
            {
                var phase = p.Touching ? Phase.Stay : Phase.Enter;
                p.Touching = true;
                // Compacts in place; kept never exceeds i, so no unread entry is overwritten.
                _pairs[kept++] = p;
                Notify(p, phase, true, true, catchErrors);
                continue;
            }
            // A pair found this step whose collider has already left the world never had an enter,
            // so it goes without an exit.
            if (p.Touching)
            {
                Notify(p, Phase.Exit, aIn, bIn, catchErrors);
            }
            // Must come before Recycle, which clears the A and B that the key is computed from.
            _pairIndex.Remove(PairKey(p.A, p.B, p.Trigger));
            Recycle(p);
        }
        _pairs.RemoveRange(kept, count - kept);
    }

    private void Notify(Pair p, Phase phase, bool toA, bool toB, bool catchErrors)
    {
        if (p.Trigger)
        {
            // The null collision is what marks a trigger event for the methods further down.
            if (toA)
            {
                NotifySide(p.A, p.B, null, phase, catchErrors);
            }
            if (toB)
            {
                NotifySide(p.B, p.A, null, phase, catchErrors);
            }
            return;
        }
        var points = phase == Phase.Exit ? ReadOnlySpan<ContactPoint>.Empty : p.Points.AsSpan(0, p.PointCount);
        if (toA)
        {
            // Each side has its own Collision, made on first use and kept through pooling, so
            // filling B's view does not alter A's.
            var c = p.ForA ??= new Collision();
            c.Set(p.A, p.B, p.RelativeVelocity, points, flipNormals: false);
            NotifySide(p.A, p.B, c, phase, catchErrors);
        }
        if (toB)
        {
            var c = p.ForB ??= new Collision();
            // With A at 10 and B at rest, A is told 10 and B is told -10. On exit the velocity is
            // the one from the last step the pair was seen.
            c.Set(p.B, p.A, -p.RelativeVelocity, points, flipNormals: true);
            NotifySide(p.B, p.A, c, phase, catchErrors);
        }
    }

    /// <summary>The collider's own object hears it, and the object of its body when that is another one.</summary>
    private static void NotifySide(Collider self, Collider other, Collision? collision, Phase phase, bool catchErrors)
    {
        NotifyObject(self.GameObject, other, collision, phase, catchErrors);
        if (self.Owner is { } owner && owner.GameObject != self.GameObject)
        {
            NotifyObject(owner.GameObject, other, collision, phase, catchErrors);
        }
    }

    private static void NotifyObject(GameObject go, Collider other, Collision? collision, Phase phase, bool catchErrors)
    {
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            // Checked just before each call, so a listener disabled by an earlier one is passed
            // over.
            if (!comp.IsActiveAndEnabled || (collision is null ? comp is not ITriggerListener : comp is not ICollisionListener))
            {
                continue;
            }
            // Without catching, an exception leaves the dispatch loop and reaches the caller.
            if (!catchErrors)
            {
                Deliver(comp, other, collision, phase);
                continue;
            }
            try
            {
                Deliver(comp, other, collision, phase);
            }
            catch (Exception e)
            {
                // A fault in one listener must not cost the others their events.
                Log.Error($"{comp.GetType().Name} contact handler on '{comp.Name}' failed: {e}");
            }
        }
    }

    /// <summary>
    /// The casts hold because NotifyObject has already matched the interface to the same null test
    /// on collision.
    /// </summary>
    private static void Deliver(Component comp, Collider other, Collision? collision, Phase phase)
    {
        if (collision is null)
        {
            var listener = (ITriggerListener)comp;
            switch (phase)
            {
                case Phase.Enter:
                    listener.OnTriggerEnter(other);
                    break;
                case Phase.Stay:
                    listener.OnTriggerStay(other);
                    break;
                default:
                    listener.OnTriggerExit(other);
                    break;
            }
            return;
        }
        var l = (ICollisionListener)comp;
        switch (phase)
        {
            case Phase.Enter:
                l.OnCollisionEnter(collision);
                break;
            case Phase.Stay:
                l.OnCollisionStay(collision);
                break;
            default:
                l.OnCollisionExit(collision);
                break;
        }
    }

    /// <summary>
    /// Only the colliders are cleared; the points array and Collision objects stay for reuse, and
    /// GetPair resets the tracking state.
    /// </summary>
    private void Recycle(Pair p)
    {
        p.A = null!;
        p.B = null!;
        _pairPool.Push(p);
    }

    /// <summary>
    /// Drops the pairs silently: listeners get no exit for contacts that were still touching.
    /// </summary>
    private void ClearPairs()
    {
        foreach (var p in _pairs)
        {
            Recycle(p);
        }
        _pairs.Clear();
        _pairIndex.Clear();
    }

    private sealed class Pair
    {
        public Collider A = null!;
        public Collider B = null!;
        public bool Trigger;
        /// <summary>
        /// Set when the enter is sent; it separates enter from stay and decides whether an exit is
        /// due.
        /// </summary>
        public bool Touching;
        public int SeenStep;

        /// <summary>A's body velocity minus B's, before the step.</summary>
        public Vector3 RelativeVelocity;

        /// <summary>Contact points with normals toward A.</summary>
        public readonly ContactPoint[] Points = new ContactPoint[Collision.MaxContacts];
        public int PointCount;
        public Collision? ForA;
        public Collision? ForB;
    }
}

using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kerbside.Engine.Physics;

/// <summary>Overlap and ray queries. Results go into lists the caller keeps, so a query every frame allocates nothing.</summary>
public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private int _queryMask;
    private bool _queryTriggers;

    /// <summary>
    /// Every collider that overlaps the box (exact shapes, not just bounds), on the layers of the mask,
    /// in the order the colliders joined the world. Clears <paramref name="results"/> first; returns the count.
    /// </summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<Collider> results, int layerMask = AllLayers, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        Flush();
        if (_disposed)
        {
            return 0;
        }
        var half = Vector3.Max(Vector3.Abs(halfExtents), new Vector3(Collider.MinExtent));
        rotation = Quaternion.Normalize(rotation);
        var reach = JitterMath.RotatedExtents(half, rotation);
        var box = SupportPrimitives.CreateBox(half.ToJ());
        var q = rotation.ToJ();
        var p = center.ToJ();
        return Overlap(box, q, p, center - reach, center + reach, results, layerMask, includeTriggers);
    }

    /// <summary>Every collider that overlaps the sphere; see <see cref="OverlapBox"/>.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        Flush();
        if (_disposed)
        {
            return 0;
        }
        var r = MathF.Max(MathF.Abs(radius), Collider.MinExtent);
        var sphere = SupportPrimitives.CreateSphere(r);
        var q = JQuaternion.Identity;
        var p = center.ToJ();
        return Overlap(sphere, q, p, center - new Vector3(r), center + new Vector3(r), results, layerMask, includeTriggers);
    }

    private int Overlap<T>(in T query, in JQuaternion orientation, in JVector position, Vector3 min, Vector3 max, List<Collider> results, int layerMask, bool includeTriggers)
        where T : struct, ISupportMappable
    {
        _candidates.Clear();
        var bounds = new JBoundingBox(min.ToJ(), max.ToJ());
        _world.DynamicTree.Query(_candidates, bounds);
        for (var i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not ColliderShape shape || !Accepts(shape.Collider, layerMask, includeTriggers))
            {
                continue;
            }
            RigidBodyShape s = shape;
            var body = shape.RigidBody;
            if (NarrowPhase.Overlap(query, s, orientation, body.Orientation, position, body.Position))
            {
                results.Add(shape.Collider);
            }
        }
        _candidates.Clear();
        SortBySerial(results);
        return results.Count;
    }

    /// <summary>
    /// The nearest collider on the mask hit by the ray within <paramref name="maxDistance"/>. A collider
    /// the ray starts inside is not hit (a wheel's ray is not stopped by its own car).
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool includeTriggers = true)
    {
        hit = default;
        Flush();
        var length = direction.Length();
        if (_disposed || !(length > 0f) || !(maxDistance > 0f) || float.IsNaN(maxDistance))
        {
            return false;
        }
        var dir = direction / length;
        _queryMask = layerMask;
        _queryTriggers = includeTriggers;
        var limit = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        if (!_world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), limit, _rayPre, _rayPost, out var proxy, out var normal, out var lambda) || proxy is not ColliderShape shape)
        {
            return false;
        }
        hit = new RaycastHit(origin + dir * lambda, normal.ToNumerics(), lambda, shape.Collider);
        return true;
    }

    /// <summary>Whether the ray hits anything on the mask; see the other overload.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        Raycast(origin, direction, maxDistance, layerMask, out _);

    private bool RayPreFilter(IDynamicTreeProxy proxy) => proxy is ColliderShape shape && Accepts(shape.Collider, _queryMask, _queryTriggers);

    private static bool RayPostFilter(DynamicTree.RayCastResult result) => result.Lambda > 0f || result.Normal.LengthSquared() > 0f;

    private static bool Accepts(Collider c, int layerMask, bool includeTriggers) =>
        c.InWorld && (layerMask & (1 << c.GameObject.Layer)) != 0 && (includeTriggers || !c.IsTrigger);

    /// <summary>Insertion sort: results are few, and List.Sort with a comparer allocates a delegate on every call.</summary>
    private static void SortBySerial(List<Collider> list)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var j = i - 1;
            while (j >= 0 && list[j].Serial > item.Serial)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }
}

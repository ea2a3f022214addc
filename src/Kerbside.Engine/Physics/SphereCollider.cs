/*
 * Turns a local radius and the object's scale into a Jitter2 sphere and its mass figures, all
 * through WorldRadius so they agree.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Kerbside.Engine.Physics;

/// <summary>A sphere collider: <see cref="Collider.Center"/> and <see cref="Radius"/> in the object's local space (scaled by its largest axis).</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            // NaN and infinity become 0, which WorldRadius raises to MinExtent.
            var v = float.IsFinite(value) ? MathF.Abs(value) : 0f;
            if (_radius != v)
            {
                _radius = v;
                World?.Queue(this);
            }
        }
    }

    /// <summary>
    /// Radius 0.5 at scale (1, 2, 3) gives 1.5, unless MinExtent is larger.
    /// </summary>
    internal float WorldRadius(Vector3 scale) => MathF.Max(_radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)), MinExtent);

    internal override Vector3 PrimitiveSize(Vector3 scale) => new(WorldRadius(scale));

    /// <summary>
    /// The cast throws for anything but a sphere, the shape CreatePrimitive makes.
    /// </summary>
    internal override void Refit(RigidBodyShape primitive, Vector3 scale) => ((SphereShape)primitive).Radius = WorldRadius(scale);

    internal override RigidBodyShape CreatePrimitive(Vector3 scale) => new SphereShape(WorldRadius(scale));

    internal override (float Volume, Vector3 UnitInertia) MassShape(Vector3 scale)
    {
        var r = WorldRadius(scale);
        // Solid sphere inertia per unit mass is 2/5 r², equal about each axis: 0.9 at r = 1.5.
        return (4f / 3f * MathF.PI * r * r * r, new Vector3(0.4f * r * r));
    }
}

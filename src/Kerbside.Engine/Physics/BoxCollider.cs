/*
 * Turns a box size and a world scale into a Jitter2 box and its mass data; creation, refitting and
 * mass all use WorldSize, so they agree, while a changed size only queues the collider with its
 * world.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Kerbside.Engine.Physics;

/// <summary>A box collider: <see cref="Collider.Center"/> and full <see cref="Size"/> in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            var v = Vector3.Abs(value);
            if (_size != v)
            {
                _size = v;
                World?.Queue(this);
            }
        }
    }

    /// <summary>
    /// Clamped per axis after scaling: size (2, 0, 1) at scale 1 gives (2, 0.0001, 1).
    /// </summary>
    internal Vector3 WorldSize(Vector3 scale) => Vector3.Max(_size * scale, new Vector3(MinExtent));

    internal override Vector3 PrimitiveSize(Vector3 scale) => WorldSize(scale);

    internal override void Refit(RigidBodyShape primitive, Vector3 scale) => ((BoxShape)primitive).Size = WorldSize(scale).ToJ();

    internal override RigidBodyShape CreatePrimitive(Vector3 scale) => new BoxShape(WorldSize(scale).ToJ());

    internal override (float Volume, Vector3 UnitInertia) MassShape(Vector3 scale)
    {
        var s = WorldSize(scale);
        var sq = s * s;
        // Solid box, so a moment is (b² + c²) / 12; a unit cube gives 1/6 per axis.
        return (s.X * s.Y * s.Z, new Vector3(sq.Y + sq.Z, sq.X + sq.Z, sq.X + sq.Y) / 12f);
    }
}

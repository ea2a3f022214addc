using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Kerbside.Engine.Physics;

/// <summary>
/// The Jitter2 shape of one collider: its primitive placed at the collider's pose in its body's frame,
/// and the way back from a shape Jitter2 reports to the collider it stands for. It remembers what it
/// was built from, so a collider shown again can use it again.
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    private Vector3 _size;
    private Vector3 _offset;
    private Quaternion _rotation;

    public ColliderShape(Collider collider, RigidBodyShape primitive, Vector3 size, Vector3 offset, Quaternion rotation)
        : base(primitive, offset.ToJ(), rotation.ToJMatrix())
    {
        Collider = collider;
        _size = size;
        _offset = offset;
        _rotation = rotation;
    }

    public Collider Collider { get; }

    /// <summary>Moves the shape to a new pose in its body (only while it belongs to no body); the primitive is refitted by its collider.</summary>
    public void Refit(Vector3 size, Vector3 offset, Quaternion rotation)
    {
        _size = size;
        if (offset != _offset)
        {
            _offset = offset;
            Translation = offset.ToJ();
        }
        if (rotation != _rotation)
        {
            _rotation = rotation;
            Transformation = rotation.ToJMatrix();
        }
    }

    public bool Matches(Vector3 size, Vector3 offset, Quaternion rotation) =>
        size == _size && offset == _offset && rotation == _rotation;
}

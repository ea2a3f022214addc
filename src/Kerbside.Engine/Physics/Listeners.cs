namespace Kerbside.Engine.Physics;

/// <summary>
/// A component that hears about solid contacts of its object's colliders (and, on a body's object,
/// of every collider of the body). Called before the frame's updates, after the physics step. The
/// <see cref="Collision"/> is reused: read it during the call, do not keep it.
/// </summary>
public interface ICollisionListener
{
    void OnCollisionEnter(Collision collision);

    /// <summary>Every step while the contact lasts, after the step of its enter.</summary>
    void OnCollisionStay(Collision collision)
    {
    }

    void OnCollisionExit(Collision collision);
}

/// <summary>
/// A component that hears when colliders enter or leave a trigger: called on the trigger's side with
/// the other collider, and on the other side with the trigger. A pair is reported when at least one
/// of the two has a rigid body, kinematic ones included.
/// </summary>
public interface ITriggerListener
{
    void OnTriggerEnter(Collider other);

    /// <summary>Every step while the other stays inside, after the step of its enter.</summary>
    void OnTriggerStay(Collider other)
    {
    }

    void OnTriggerExit(Collider other);
}

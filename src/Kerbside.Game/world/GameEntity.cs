using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Scenes;
using Kerbside.Game.Core;

namespace Kerbside.Game.Street;

/// <summary>
/// The base of every pooled street object: chunks, road pieces, parking spot records, no-parking
/// contents, space fillers and cars. Made once when the road generator builds its pools, shown when
/// placed on the street, and hidden and handed back when it falls behind the camera.
/// </summary>
public abstract class GameEntity : Component
{
    /// <summary>How far behind the camera an entity may fall before it goes back to its pool.</summary>
    public const float BehindCameraDistance = 5f;

    /// <summary>Register the instance in the road generator's <see cref="World.pooledObjects"/> when it is made.</summary>
    public bool addToList = true;

    /// <summary>A point whose position along the street decides when the entity is behind the camera.</summary>
    public Transform? endPoint;

    /// <summary>Between <see cref="Create()"/> and <see cref="Kill"/>.</summary>
    public bool created;

    /// <summary>Between <see cref="Create()"/> and <see cref="Kill"/>; the road generator loops only active entities.</summary>
    public bool isActive;

    /// <summary>Cleared for an entity that must never be handed out again (a spot the player parked in).</summary>
    public bool poolingActive = true;

    /// <summary>The holder of hidden pooled entities, a scene object named "ObjectPool"; made by the road generator.</summary>
    public static GameObject? pool { get => Held.pool; set => Held.pool = value; }

    protected override void Awake()
    {
        if (addToList)
        {
            The.world?.pooledObjects.Add(this);
        }
    }

    /// <summary>Shows the entity on the street, under the world's object.</summary>
    public virtual void Create()
    {
        created = true;
        GameObject.SetActive(true);
        isActive = true;
        if (The.world is { } world && !world.IsDestroyed)
        {
            Transform.SetParent(world.Transform);
        }
    }

    public virtual void Create(Vector3 position, Quaternion rotation)
    {
        created = true;
        Create();
        Transform.SetPositionAndRotation(position, rotation);
    }

    /// <summary>Hides the entity and puts it back under the pool holder.</summary>
    public virtual void Kill()
    {
        created = false;
        GameObject.SetActive(false);
        isActive = false;
        if (pool is { IsDestroyed: false } holder && holder.Scene == Scene)
        {
            Transform.SetParent(holder.Transform);
        }
    }

    /// <summary>Called every frame by the road generator while active: back to the pool once behind the camera.</summary>
    public virtual void Loop()
    {
        var camera = The.camera;
        if (camera is null)
        {
            return;
        }
        var z = (endPoint ?? Transform).Position.Z;
        if (z < camera.Transform.Position.Z - BehindCameraDistance)
        {
            Kill();
        }
    }

    /// <summary>Once-per-instance preparation (chunks and road pieces).</summary>
    public virtual void Setup()
    {
    }

    private static SessionState Held => GameSession.Get<SessionState>();

    /// <summary>What GameEntity keeps for the current game session; each session starts it afresh.</summary>
    private sealed class SessionState
    {
        internal GameObject? pool;
    }
}

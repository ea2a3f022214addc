using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;
using Kerbside.Game.Core;
using Kerbside.Game.Driving;
using Kerbside.Game.Effects;
using Kerbside.Game.Sound;

namespace Kerbside.Game.Street;

/// <summary>
/// A breakable object on the pavement or in a no-parking area (a lamp, a hydrant, a bin, a cone...). A
/// car that runs into it knocks it over: it falls with physics (or is replaced by flying pieces), pays
/// the player a small bonus, counts for the knock-over missions, and may crash the car.
/// <para>
/// A standing prop has no physics body: the street checks each frame whether a car's box reaches into
/// the prop's box (<see cref="World"/>), which costs nothing while nothing is near and keeps the pooled
/// chunks free of bodies to make and unmake as they come and go. The body is made when it breaks.
/// When its chunk comes back up the street, the prop stands again.
/// </para>
/// </summary>
public class Prop : Component
{
    /// <summary>Played when it breaks; none: the street's own break sound.</summary>
    public AudioGroup? breakSound;

    /// <summary>Pieces that replace the prop when it breaks; none: the prop itself falls over.</summary>
    public EffectTemplate? brokenEffect;

    public float breakRotationMult = 1f;

    public float breakUpMultiplier = 1f;

    /// <summary>Props that break together with this one.</summary>
    public List<Prop> breakAdditionalProps = [];

    /// <summary>Hitting it crashes the car.</summary>
    public bool causeVehicleCrash;

    /// <summary>What kind of prop it is, for missions and abilities.</summary>
    public KnockOverObjectType objectType;

    /// <summary>The prop's physics body, once it has one.</summary>
    public Rigidbody? body;

    public bool broken;

    /// <summary>The prop's contact box in its own frame: centre and half size.</summary>
    public Vector3 boxCenter = new(0, 0.5f, 0);

    public Vector3 boxHalfSize = new(0.2f, 0.5f, 0.2f);

    /// <summary>Mass of the body it falls with.</summary>
    public float mass = 20f;

    private Vector3 _standPosition;
    private Quaternion _standRotation = Quaternion.Identity;
    private BoxCollider? _collider;

    protected override void Awake()
    {
        _standPosition = Transform.LocalPosition;
        _standRotation = Transform.LocalRotation;
        PropStartUp();
    }

    /// <summary>A standing prop's body stays still until the prop breaks.</summary>
    protected virtual void PropStartUp()
    {
        body ??= GetComponent<Rigidbody>();
        if (body is not null)
        {
            body.IsKinematic = true;
            body.Sleep();
        }
    }

    /// <summary>Takes the prop's own body again.</summary>
    public void Reset() => body = GetComponent<Rigidbody>();

    /// <summary>Whether the street looks for cars running into it.</summary>
    protected virtual bool Touchable => true;

    protected override void OnEnable()
    {
        if (Touchable)
        {
            The.world?.activeProps.Add(this);
        }
    }

    protected override void OnDisable() => The.world?.activeProps.Remove(this);

    /// <summary>The prop's contact box in the world, as an axis-aligned box (centre, half size).</summary>
    public void GetWorldBox(out Vector3 center, out Vector3 half)
    {
        center = Transform.TransformPoint(boxCenter);
        half = boxHalfSize * Vector3.Abs(Transform.LossyScale);
    }

    /// <summary>A car's box reached into the prop.</summary>
    public void OnCarContact(Vehicle car)
    {
        if (broken)
        {
            return;
        }
        Break(car);
        var player = car as Player;
        if (causeVehicleCrash)
        {
            StreetCollisions.CrashCar(car);
            return;
        }
        if (player is null)
        {
            return;
        }
        var r = (int)MathF.Round(StreetCollisions.PropHitValue(player, objectType), MidpointRounding.ToEven);
        StreetCollisions.PayPropHit(player, this, r);
    }

    /// <summary>Knocks the prop over (once): counts it, breaks its partners, plays its sound, and lets it fall.</summary>
    public void Break() => Break(null);

    private void Break(Vehicle? by)
    {
        if (broken)
        {
            return;
        }
        if (CountsForMissions(by))
        {
            IncrementMission();
        }
        broken = true;
        foreach (var other in breakAdditionalProps)
        {
            other?.Break(by);
        }
        StreetSounds.PropBreak(breakSound, Transform.Position);
        // A knocked-over prop leaves its chunk's batch and draws on its own while it falls.
        foreach (var r in GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            r.Static = false;
        }
        if (brokenEffect is not null)
        {
            ThrowPieces();
            GameObject.SetActive(false);
            return;
        }
        Fall(by);
    }

    /// <summary>
    /// Only the player's own driving counts: a live run, and the player's car (or no car, a knock-over by
    /// the street itself). The menu's self-driving car and wrecks rolling on after the run ended do not.
    /// </summary>
    public static bool CountsForMissions(Vehicle? by)
    {
        if (GameLogic.GAME_STATE != GameState.InGame || The.gameLogic is not { sessionActive: true })
        {
            return false;
        }
        return by is null || by is Player { autoPlay: false };
    }

    /// <summary>Counts the knock-over for the missions: the total, and the kind's own counter.</summary>
    public void IncrementMission()
    {
        Var.objectsKnockedDown++;
        switch (objectType)
        {
            case KnockOverObjectType.Lamp:
                Var.lampsKnockedDown++;
                break;
            case KnockOverObjectType.Hydrant:
                Var.hydrantsKnockedDown++;
                break;
            case KnockOverObjectType.Trash:
                Var.trashKnockedDown++;
                break;
            case KnockOverObjectType.Cone:
                Var.conesKnockedDown++;
                break;
        }
    }

    private void ThrowPieces()
    {
        var rng = Rng.Shared;
        var pieces = brokenEffect!.Instantiate(Scene, Transform.Position, Transform.Rotation);
        pieces.Transform.LocalScale = Transform.LocalScale;
        var side = Transform.Position.X < 0 ? -1f : 1f;
        foreach (var rb in pieces.GetComponentsInChildren<Rigidbody>(includeInactive: true))
        {
            rb.IsKinematic = false;
            rb.Velocity = new Vector3(side * rng.Range(3, 6), breakUpMultiplier * rng.Range(4, 7), rng.Range(-3, 3));
            rb.MaxAngularVelocity = 30f;
            rb.AngularVelocity = RandomUnit(rng) * rng.Range(5, 10) * breakRotationMult;
        }
        pieces.Transform.SetParent(Transform.Parent);
        if (The.world?.currentEnvironment?.palette is { } palette)
        {
            foreach (var r in pieces.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                r.Material = palette;
            }
        }
    }

    private static Vector3 RandomUnit(Rng rng)
    {
        var v = new Vector3(rng.Range(-1f, 1f), rng.Range(-1f, 1f), rng.Range(-1f, 1f));
        return v.LengthSquared() > 1e-6f ? Vector3.Normalize(v) : Vector3.UnitY;
    }

    /// <summary>Gives the prop a free body that topples away from the car that hit it.</summary>
    private void Fall(Vehicle? by)
    {
        if (_collider is null)
        {
            _collider = GameObject.AddComponent(new BoxCollider { Center = boxCenter, Size = boxHalfSize * 2f });
        }
        _collider.Enabled = true;
        body ??= GetComponent<Rigidbody>() ?? GameObject.AddComponent(new Rigidbody { Mass = mass });
        body.Enabled = true;
        body.IsKinematic = false;
        var side = Transform.Position.X < 0 ? -1f : 1f;
        var speed = by?.speed ?? 0f;
        body.Velocity = new Vector3(side * 2.5f, 2f * breakUpMultiplier, 0.35f * speed);
        body.AngularVelocity = new Vector3(0.4f * speed, 0, -side * 4f) * breakRotationMult;
        body.WakeUp();
    }

    /// <summary>Stands the prop up again where it was made (its chunk comes back up the street).</summary>
    public void Restore()
    {
        if (!broken)
        {
            return;
        }
        broken = false;
        if (_collider is not null)
        {
            _collider.Enabled = false;
        }
        if (body is not null)
        {
            body.IsKinematic = true;
            body.Enabled = false;
        }
        Transform.LocalPosition = _standPosition;
        Transform.LocalRotation = _standRotation;
        GameObject.SetActive(true);
        foreach (var r in GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            r.Static = !GameObject.CompareTag("Animated");
        }
    }
}

/// <summary>A building of a chunk: its details are shown or hidden at random when it is made. It is not touched by cars.</summary>
public sealed class Building : Prop
{
    public List<GameObject> toggleableObjects = [];

    protected override void PropStartUp()
    {
        foreach (var o in toggleableObjects)
        {
            o?.SetActive(Korvel.Math.Rand.Bool(0.5f));
        }
    }

    protected override bool Touchable => false;
}

/// <summary>Plants, hedges and planters.</summary>
public class Foliage : Prop
{
}

/// <summary>A street tree that sways gently in the wind.</summary>
public sealed class Tree : Foliage
{
    public float t;

    public float tspeed;

    public float bendRange;

    /// <summary>The current tilts about x and z, in degrees.</summary>
    public Vector2 bend;

    private float _yaw;

    protected override void PropStartUp()
    {
        var rng = Rng.Looks;
        t = rng.Value;
        tspeed = 0.1f + 0.1f * rng.Value;
        bendRange = 1f + 3f * rng.Value;
        _yaw = Mathf.ToEuler(Transform.LocalRotation).Y;
    }

    protected override void LateUpdate()
    {
        if (broken)
        {
            return;
        }
        t += Time.DeltaTime * tspeed;
        if (t >= 1f)
        {
            t -= 1f;
        }
        bend = new Vector2(MathF.Sin(MathF.Tau * t) * bendRange, MathF.Cos(2f * MathF.Tau * t) * bendRange);
        Transform.LocalRotation = Mathf.Euler(bend.X, _yaw, bend.Y);
    }
}

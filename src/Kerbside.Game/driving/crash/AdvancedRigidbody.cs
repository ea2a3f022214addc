using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Scenes;

namespace Kerbside.Game;

/// <summary>
/// What a car model's body does when it hits something once it flies free: a sound and an effect in
/// the car's colour, chosen by how hard the hit was. No buzz: the crash itself already gave one.
/// </summary>
public sealed class AdvancedRigidbody : Component, ICollisionListener
{
    /// <summary>The answer to one band of impact strengths.</summary>
    public sealed class CollisionFeedback
    {
        public string Name = "";

        public float minImpact;

        public float maxImpact = 5f;

        public AudioClip?[] sounds = [];

        /// <summary>The sound's volume per unit of impact strength.</summary>
        public float volume = 1f;

        public float randomPitch;

        public EffectTemplate?[] effects = [];
    }

    public bool sleeping;

    /// <summary>The body's spin limit, radians per second.</summary>
    public float maxAngularVelocity = 60f;

    /// <summary>Kept from the authored car models; nothing reads it.</summary>
    public bool reactToPawnsLanding;

    /// <summary>In priority order: the first band the impact lies strictly inside answers it.</summary>
    public CollisionFeedback[] collisionSets = [];

    public Rigidbody? body;

    public Collider? coll;

    /// <summary>The car model on the same object: effects take its colour.</summary>
    public VehicleSkin? skin;

    /// <summary>
    /// The first band of <paramref name="sets"/> with <paramref name="force"/> strictly inside it, or none.
    /// Unlike a prop's, a band with both bounds 0 answers nothing.
    /// </summary>
    public static CollisionFeedback? Choose(CollisionFeedback[] sets, float force)
    {
        foreach (var set in sets)
        {
            if (set is not null && set.minImpact < force && force < set.maxImpact)
            {
                return set;
            }
        }
        return null;
    }

    /// <summary>
    /// The feedback of the street's car models: a light knock for bumps, a heavy one for real hits. The
    /// band starts above the speed a wreck settles with, so a car at rest on the road stays quiet.
    /// </summary>
    public static CollisionFeedback[] StreetCarFeedback(SoundBank? sounds) =>
    [
        new() { Name = "Hard", minImpact = 6f, maxImpact = 1000f, sounds = [.. sounds?.crash.clipList ?? []], volume = 0.1f, randomPitch = 0.1f, effects = [EffectTemplates.crashParticles] },
        new() { Name = "Bump", minImpact = 2f, maxImpact = 6f, sounds = [.. sounds?.park.clipList ?? []], volume = 0.12f, randomPitch = 0.15f },
    ];

    protected override void Awake()
    {
        body = GetComponent<Rigidbody>();
        coll = GetComponent<Collider>();
        skin ??= GetComponent<CarModel>()?.skin;
        if (body is not null)
        {
            body.MaxAngularVelocity = maxAngularVelocity;
            if (sleeping)
            {
                body.Sleep();
            }
        }
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (body is null || Choose(collisionSets, collision.RelativeVelocity.Length()) is not { } feedback)
        {
            return;
        }
        var force = collision.RelativeVelocity.Length();
        var point = collision.ContactCount > 0 ? collision.GetContact(0).Point : Transform.Position;
        if (Audio.enabled)
        {
            // Heard at its pace even while the tutorial slows time.
            ImpactFeedback.PlaySound(feedback.sounds, point, force * feedback.volume, feedback.randomPitch, useTimeScale: false);
        }
        if (ImpactFeedback.SpawnEffect(Scene, feedback.effects, point) is { } effect && skin is not null
            && effect.GetComponent<GameEffect>() is { } tinted)
        {
            tinted.SetParticleColor(skin.color);
        }
    }

    public void OnCollisionExit(Collision collision)
    {
    }
}

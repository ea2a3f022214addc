using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Scenes;
using Kerbside.Game.Core;
using Kerbside.Game.Effects;
using Kerbside.Game.Services;
using Kerbside.Game.Sound;

namespace Kerbside.Game.Street;

/// <summary>
/// How a loose physics object answers a hit once it flies free (a knocked-over prop, a wrecked car): a sound, an
/// effect and a buzz, chosen by how hard the hit was. On a car model the effects take the car's colour.
/// </summary>
public sealed class ImpactFeedback : Component, ICollisionListener
{
    /// <summary>Impact sounds are heard fully within this distance.</summary>
    public const float SoundMinDistance = 4f;

    public enum ImpactVibration
    {
        None = 0,
        Small = 1,
        Medium = 2,
        Large = 3,
    }

    /// <summary>The answer to one band of impact strengths.</summary>
    public sealed class CollisionFeedback
    {
        /// <summary>A label for the authored data.</summary>
        public string Name = "";

        public float minImpact;

        public float maxImpact = 5f;

        public AudioClip?[] sounds = [];

        /// <summary>The sound's volume per unit of impact strength.</summary>
        public float volume = 1f;

        /// <summary>The sound's pitch varies by up to this much either way.</summary>
        public float randomPitch;

        public EffectTemplate?[] effects = [];

        /// <summary>Lay the effect along the surface that was hit.</summary>
        public bool alignEffectToSurface;

        public ImpactVibration vibrationType;
    }

    /// <summary>Put the body to sleep when it is made.</summary>
    public bool sleeping;

    /// <summary>The body's spin limit, radians per second.</summary>
    public float maxAngularVelocity = 60f;

    /// <summary>In priority order: the first band that answers an impact is the only one to fire.</summary>
    public CollisionFeedback[] collisionSets = [];

    public Rigidbody? body;

    public Collider? coll;

    /// <summary>The car model on the same object, if any: effects take its colour.</summary>
    public VehicleSkin? skin;

    /// <summary>
    /// The feedback of the street's car models: a light knock for bumps, a heavy one with crash particles for real
    /// hits. The bands start above the speed a wreck settles with, so a car at rest on the road stays quiet. No buzz:
    /// the crash itself already gave one.
    /// </summary>
    public static CollisionFeedback[] StreetCarFeedback(SoundBank? sounds) =>
    [
        new() { Name = "Hard", minImpact = 6f, maxImpact = 1000f, sounds = [.. sounds?.crash.clipList ?? []], volume = 0.1f, randomPitch = 0.1f, effects = [EffectTemplates.crashParticles] },
        new() { Name = "Bump", minImpact = 2f, maxImpact = 6f, sounds = [.. sounds?.park.clipList ?? []], volume = 0.12f, randomPitch = 0.15f },
    ];

    /// <summary>
    /// A knocked-over prop: a clatter and a light buzz when it lands or is hit hard, a soft knock for lighter bumps;
    /// rolling and sliding make no noise.
    /// </summary>
    public static CollisionFeedback[] StreetPropFeedback(SoundBank? sounds) =>
    [
        new() { Name = "Hard", minImpact = 5f, maxImpact = 1000f, sounds = [.. sounds?.crash.clipList ?? []], volume = 0.05f, randomPitch = 0.2f, vibrationType = ImpactVibration.Small },
        new() { Name = "Knock", minImpact = 1.5f, maxImpact = 5f, sounds = [.. sounds?.park.clipList ?? []], volume = 0.08f, randomPitch = 0.25f },
    ];

    /// <summary>The haptic strength of a band's vibration; none for <see cref="ImpactVibration.None"/>.</summary>
    public static HapticImpact? HapticOf(ImpactVibration vibration) => vibration switch
    {
        ImpactVibration.Large => HapticImpact.Heavy,
        ImpactVibration.Medium => HapticImpact.Medium,
        ImpactVibration.Small => HapticImpact.Light,
        _ => null,
    };

    /// <summary>
    /// Whether <paramref name="feedback"/> answers an impact of <paramref name="force"/>: a band with both bounds 0
    /// or less answers every impact, any other only those strictly inside it.
    /// </summary>
    public static bool ImpactForceWithinRange(CollisionFeedback feedback, float force)
    {
        if (feedback.minImpact <= 0f && feedback.maxImpact <= 0f)
        {
            return true;
        }
        return feedback.minImpact < force && force < feedback.maxImpact;
    }

    /// <summary>The first band of <paramref name="sets"/> that answers <paramref name="force"/>, or none.</summary>
    public static CollisionFeedback? Choose(CollisionFeedback[] sets, float force)
    {
        foreach (var set in sets)
        {
            if (set is not null && ImpactForceWithinRange(set, force))
            {
                return set;
            }
        }
        return null;
    }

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
        // A prop gets its body only when it is knocked over, after this component was made.
        if (body is null && GetComponent<Rigidbody>() is { } late)
        {
            body = late;
            body.MaxAngularVelocity = maxAngularVelocity;
        }
        var force = collision.RelativeVelocity.Length();
        if (Choose(collisionSets, force) is not { } feedback)
        {
            return;
        }
        var contact = collision.ContactCount > 0 ? collision.GetContact(0) : new ContactPoint(Transform.Position, Vector3.UnitY);
        PlaySound(feedback.sounds, contact.Point, force * feedback.volume, feedback.randomPitch);
        if (SpawnEffect(Scene, feedback.effects, contact.Point) is { } effect)
        {
            if (feedback.alignEffectToSurface)
            {
                effect.Transform.Rotation = AlongSurface(effect.Transform.Rotation, contact.Normal);
            }
            if (skin is not null && effect.GetComponent<GameEffect>() is { } tinted)
            {
                tinted.SetParticleColor(skin.color);
            }
        }
        if (HapticOf(feedback.vibrationType) is { } strength)
        {
            Haptics.Impact(strength);
        }
    }

    public void OnCollisionExit(Collision collision)
    {
    }

    /// <summary>One of <paramref name="clips"/>, chosen uniformly, at <paramref name="point"/>; none for an empty array or while the sound is off.</summary>
    public static GameSound? PlaySound(AudioClip?[] clips, Vector3 point, float volume, float randomPitch)
    {
        if (clips is not { Length: > 0 })
        {
            return null;
        }
        var rng = Rng.Sounds;
        var clip = clips[rng.Range(0, clips.Length)];
        if (Audio.PlayClipAt(clip, point, 1f, 1f) is not { } sound)
        {
            return null;
        }
        // A feedback volume of a hard knock can pass 1; the source holds it to full volume.
        sound.volume = float.IsFinite(volume) ? Mathf.Clamp01(volume) : 0f;
        sound.SetVolume();
        if (sound.source is { } source)
        {
            source.Pitch = 1f + randomPitch * (2f * rng.Value - 1f);
            source.MinDistance = SoundMinDistance;
        }
        return sound;
    }

    /// <summary>One of <paramref name="templates"/>, chosen uniformly, at <paramref name="point"/> with no rotation; none for an empty array.</summary>
    public static GameObject? SpawnEffect(Scene scene, EffectTemplate?[] templates, Vector3 point)
    {
        if (templates is not { Length: > 0 } || templates[Rng.Effects.Range(0, templates.Length)] is not { } template)
        {
            return null;
        }
        return EffectPool.Of(scene).Spawn(template, point, Quaternion.Identity);
    }

    /// <summary>
    /// <paramref name="rotation"/> turned so that its forward lies in the surface of normal
    /// <paramref name="normal"/>, the normal its up; unchanged when the forward stands (nearly) on the surface.
    /// </summary>
    public static Quaternion AlongSurface(Quaternion rotation, Vector3 normal)
    {
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        var p = f - Vector3.Dot(f, normal) * normal;
        return p.Length() > 0.02f ? Mathf.LookRotation(p, normal) : rotation;
    }
}

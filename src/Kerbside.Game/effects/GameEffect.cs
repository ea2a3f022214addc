using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;

namespace Kerbside.Game.Effects;

/// <summary>
/// The base of every effect object (skid marks and smoke, crash bursts, score numbers, park highlights):
/// it counts how long it has been shown and ends itself after <see cref="lifetime"/>, or only when told.
/// Pooled effects end by hiding (<see cref="DestroyMethod.Disable"/>) so that the next show reuses them.
/// </summary>
public class GameEffect : Component
{
    public enum DestroyType
    {
        /// <summary>Ends itself once <see cref="lifetime"/> has passed.</summary>
        AfterTime = 0,

        /// <summary>Ends only when told (<see cref="Kill"/>).</summary>
        Manually = 1,
    }

    public enum DestroyMethod
    {
        Destroy = 0,

        /// <summary>Only hidden: the object waits to be shown again (pooled effects).</summary>
        Disable = 1,
    }

    public DestroyType destroy = DestroyType.AfterTime;

    public DestroyMethod destroyMethod = DestroyMethod.Destroy;

    /// <summary>Seconds an <see cref="DestroyType.AfterTime"/> effect is shown.</summary>
    public float lifetime = 1f;

    /// <summary>Count real time, so that the effect plays on while the game is paused.</summary>
    public bool useUnscaledTime;

    /// <summary>Seconds since the effect was shown.</summary>
    public float time;

    public MeshRenderer[] renderers = [];

    public ParticleSystem[] particleSystems = [];

    /// <summary>A ground-level marker (crash bits land on it); its height is handed to the particles' ground.</summary>
    public Transform? floor;

    /// <summary>
    /// Ends the effect once every particle system has stopped and its last particle is gone (skid smoke:
    /// the drift stops it, the smoke drifts away, then the object goes back to its pool).
    /// </summary>
    public bool endWithParticles;

    private bool _particlesSeenAlive;
    private Authored? _authored;

    /// <summary>Seconds since shown as a share of <see cref="lifetime"/>, 0 to 1.</summary>
    public float NormalizedTime => lifetime > 0f ? Mathf.Clamp01(time / lifetime) : 1f;

    protected override void OnEnable()
    {
        time = 0f;
        _particlesSeenAlive = false;
    }

    protected override void OnDisable()
    {
        // A hidden effect is over: a pooled one waits to be shown again, any other one goes. An object
        // still shown here is being destroyed (or the component switched off): nothing more to end.
        if (!GameObject.ActiveInHierarchy)
        {
            Kill();
        }
    }

    protected override void Update()
    {
        if (floor is not null)
        {
            var ground = floor.Position.Y;
            for (var i = 0; i < particleSystems.Length; i++)
            {
                particleSystems[i].Collision.GroundHeight = ground;
            }
        }
        if (endWithParticles && ParticlesFinished())
        {
            Kill();
            return;
        }
        if (destroy != DestroyType.AfterTime)
        {
            return;
        }
        time += useUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (time >= lifetime)
        {
            Kill();
        }
    }

    /// <summary>Shows the effect from its start: a hidden one is shown, a showing one starts over.</summary>
    public void Show()
    {
        if (GameObject.ActiveSelf)
        {
            Restart();
        }
        else
        {
            GameObject.SetActive(true);
        }
    }

    /// <summary>Starts the show over without hiding it (a new number on a score text still on screen).</summary>
    public virtual void Restart()
    {
        time = 0f;
        _particlesSeenAlive = false;
        for (var i = 0; i < particleSystems.Length; i++)
        {
            particleSystems[i].Stop(clear: true);
            particleSystems[i].Play();
        }
    }

    /// <summary>Ends the effect: destroyed, or hidden when pooled.</summary>
    public virtual void Kill()
    {
        time = 0f;
        if (destroyMethod == DestroyMethod.Destroy)
        {
            GameObject.Destroy();
        }
        else
        {
            GameObject.SetActive(false);
        }
    }

    /// <summary>Every particle system starts its particles in this colour.</summary>
    public void SetParticleColor(Color col)
    {
        for (var i = 0; i < particleSystems.Length; i++)
        {
            particleSystems[i].Main.StartColor = col;
        }
    }

    /// <summary>The particle system at <paramref name="partId"/> starts its particles in this colour; other indices are ignored.</summary>
    public void SetParticleColor(Color col, int partId)
    {
        if ((uint)partId < (uint)particleSystems.Length)
        {
            particleSystems[partId].Main.StartColor = col;
        }
    }

    /// <summary>Every particle system starts each particle in a colour drawn from the range.</summary>
    public void SetParticleColor(ColorRange gradient)
    {
        for (var i = 0; i < particleSystems.Length; i++)
        {
            particleSystems[i].Main.StartColor = gradient;
        }
    }

    /// <summary>
    /// A named value for the effect's look (the park highlight reads "_SizeY"). The base effect has none;
    /// names an effect does not know are ignored.
    /// </summary>
    public virtual void SetFloat(string property, float value)
    {
    }

    /// <summary>Remembers the values the template gave this instance (the pool puts them back at every reuse).</summary>
    internal virtual void CaptureAuthored()
    {
        var colors = new ColorRange[particleSystems.Length];
        for (var i = 0; i < colors.Length; i++)
        {
            colors[i] = particleSystems[i].Main.StartColor;
        }
        _authored = new Authored(destroy, destroyMethod, lifetime, useUnscaledTime, endWithParticles, colors);
    }

    /// <summary>
    /// Undoes what the last user of a pooled instance changed (a tint, a lifetime), so that each show starts
    /// from the template's values.
    /// </summary>
    internal virtual void RestoreAuthored()
    {
        if (_authored is not { } a)
        {
            return;
        }
        destroy = a.Destroy;
        destroyMethod = a.Method;
        lifetime = a.Lifetime;
        useUnscaledTime = a.Unscaled;
        endWithParticles = a.EndWithParticles;
        for (var i = 0; i < a.Colors.Length && i < particleSystems.Length; i++)
        {
            particleSystems[i].Main.StartColor = a.Colors[i];
        }
    }

    private sealed record Authored(DestroyType Destroy, DestroyMethod Method, float Lifetime, bool Unscaled, bool EndWithParticles, ColorRange[] Colors);

    private bool ParticlesFinished()
    {
        var alive = false;
        for (var i = 0; i < particleSystems.Length; i++)
        {
            var ps = particleSystems[i];
            alive |= ps.IsPlaying || ps.IsAlive;
        }
        if (alive)
        {
            _particlesSeenAlive = true;
            return false;
        }
        return _particlesSeenAlive;
    }
}

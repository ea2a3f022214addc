using System.Numerics;
using Kerbside.Engine.Physics;

namespace Kerbside.Game.Effects;

/// <summary>
/// The water of a broken hydrant. A car standing over it (a ray one unit straight up from the spray hits
/// something) chokes the jet; once the car has gone the water shoots up again. Only the jet (the first
/// particle system) is choked: the water bubbling at the foot goes on.
/// </summary>
public sealed class HydrantEffect : GameEffect
{
    /// <summary>How far above the spray a car still blocks it.</summary>
    public const float BlockHeight = 1f;

    public HydrantEffect()
    {
        destroy = DestroyType.Manually;
    }

    /// <summary>Something stands over the spray.</summary>
    public bool Blocked { get; private set; }

    protected override void Update()
    {
        base.Update();
        if (particleSystems.Length == 0 || !GameObject.ActiveInHierarchy)
        {
            return;
        }
        var jet = particleSystems[0];
        var physics = Scene.FindModule<PhysicsWorld>();
        // Trigger volumes (the spots' sensors) are not things that stand over a hydrant.
        Blocked = physics is not null && physics.Raycast(jet.Transform.Position, Vector3.UnitY, BlockHeight, PhysicsWorld.AllLayers, out _, includeTriggers: false);
        if (Blocked)
        {
            if (jet.IsEmitting)
            {
                jet.Stop();
            }
        }
        else if (!jet.IsEmitting)
        {
            jet.Play();
        }
    }
}

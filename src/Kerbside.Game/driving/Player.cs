using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Game;

/// <summary>
/// The car the player drives now: it drives forward along the street by itself; in the main menu
/// it is the self-driving demo car.
/// </summary>
public sealed class Player : Vehicle
{
    /// <summary>The car drives itself (the main-menu demo); copied from <see cref="GameLogic.AUTO_PLAY"/>.</summary>
    public bool autoPlay;

    public bool controlsLocked;

    public ParkDirection currentParkDirection = ParkDirection.Left;

    public float wheelSpin;

    // The player's car is never pooled: it does not join the pools and the road generator never culls it.
    protected override void Awake() => The.player = this;

    public override void Create()
    {
    }

    public override void Kill()
    {
    }

    public override void Loop()
    {
    }

    protected override void Start()
    {
        // The menu demo cruises at the demo speed; a run starts at the car's own base speed.
        SetBaseSpeed(autoPlay ? Var.demoCarSpeed : Var.defaultCarSpeed);
    }

    /// <summary>Sets the car up for the run when the player starts it from the main menu.</summary>
    public void SetupPlayer() => SetBaseSpeed(Var.defaultCarSpeed);

    protected override void LateUpdate()
    {
        if (state == State.Crashed)
        {
            return;
        }
        var dt = Time.DeltaTime;
        var p = Transform.Position;
        Transform.Position = p with { Z = p.Z + speed * dt };
        if (speed > 0)
        {
            wheelSpin = Mathf.Wrap360(wheelSpin + speed * 32f * dt);
        }
    }

    protected override void OnDestroy()
    {
        if (The.player == this)
        {
            The.player = null;
        }
    }

    /// <summary>The car's position along the street.</summary>
    public float Z => Transform.Position.Z;

    public Vector3 Position => Transform.Position;
}

using System.Numerics;
using Kerbside.Game.Core;
using Kerbside.Game.Street;

namespace Kerbside.Game.Driving;

/// <summary>
/// The car the player drives now: it drives forward along the street by itself; in the main menu
/// it is the self-driving demo car. Its first frame picks the deck car it is and builds that model;
/// every frame after it moves along the street and rolls its wheels.
/// </summary>
public sealed partial class Player : Vehicle
{
    /// <summary>The car drives itself (the main-menu demo); copied from <see cref="GameLogic.AUTO_PLAY"/>.</summary>
    public bool autoPlay;

    public bool controlsLocked;

    public ParkDirection currentParkDirection = ParkDirection.Left;

    /// <summary>The wheels' rolling angle in degrees, in [0, 360).</summary>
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
        if (The.world is { } world && !world.vehicles.Contains(this))
        {
            world.vehicles.Add(this);
        }
        if (engineAudioSource is { } engine)
        {
            engine.Volume = 0f;
        }
        // The deck car this car is: by the deck entries' draw weights once the run has them, else any deck car.
        var list = GameLogic.VEHICLE_ABILITY_LIST;
        var model = CarDeck.ChooseDeckCar(list, static e => e.spawnWeight, static e => e.carName);
        GenerateSkin(model);
        skin?.anim?.SetTrigger("StartDriving");
        if (GameLogic.GAME_STATE == GameState.InGame)
        {
            RefreshAbilityValues();
        }
    }

    /// <summary>Sets the car up for the run when the player starts it from the main menu: its card level and base speed.</summary>
    public void SetupPlayer()
    {
        if (skin is not { } model)
        {
            SetBaseSpeed(Var.defaultCarSpeed);
            return;
        }
        foreach (var saved in Var.selectedCars)
        {
            if (saved.carName == model.carName)
            {
                model.carsOwned = saved.carsOwned;
            }
        }
        SetBaseSpeed(StartSpeed(model));
    }

    protected override void LateUpdate()
    {
        VehicleLateUpdate();
        if (state == State.Crashed)
        {
            // The physics body moves the wreck now.
            return;
        }
        var dt = Time.DeltaTime;
        var p = Transform.Position;
        Transform.Position = p with { Z = p.Z + speed * dt };
        wheelSpin = AnimateWheels(skin, wheelSpin, speed, dt);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (The.player == this)
        {
            The.player = null;
        }
    }

    /// <summary>The car's position along the street.</summary>
    public float Z => Transform.Position.Z;

    public Vector3 Position => Transform.Position;
}

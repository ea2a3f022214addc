using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.Tweening;
using Kerbside.Game.Core;
using Kerbside.Game.Effects;
using Kerbside.Game.Services;

namespace Kerbside.Game.Street;

/// <summary>
/// The record behind every kerb item: a free legal spot with painted lines, the slot of a parked
/// roadside car, or the slot of a no-parking area. The parking logic looks only at these records
/// (<see cref="World.activeParkingSpots"/>). Its position is the centre of a regular spot on the kerb line.
/// </summary>
public sealed class ParkingSpot : GameEntity
{
    public enum Type
    {
        /// <summary>A legal spot.</summary>
        Normal = 0,

        /// <summary>A parked car's slot or a no-parking area.</summary>
        Illegal = 1,
    }

    /// <summary>The painted lines of the slot.</summary>
    public GameObject? parkingLines;

    /// <summary>The two cross lines, placed half a spot ahead of and behind the centre when the record is made.</summary>
    public Transform? parkingLineFront;

    public Transform? parkingLineBack;

    public Type type;

    /// <summary>A car stands in the slot (a parked roadside car, or the player's).</summary>
    public bool parked;

    /// <summary>The missed-spot marker, shown by <see cref="Appear"/>.</summary>
    public GameObject? anim;

    /// <summary>The tutorial arrow over the spot, if any; destroyed when the spot goes.</summary>
    public GameObject? tutorialObject;

    /// <summary>The player's car drove past the spot without parking.</summary>
    public bool passed;

    public IllegalParkingSpot? illegalSpotContents;

    /// <summary>The parked roadside car of the slot, if any.</summary>
    public Vehicle? vehicle;

    /// <summary>The missed-park ribbon, if shown; destroyed when the record is reused.</summary>
    public GameObject? ribbon;

    protected override void Awake()
    {
        base.Awake();
        var half = Var.parkingSpotSize * 0.5f;
        if (parkingLineFront is not null)
        {
            parkingLineFront.LocalPosition = parkingLineFront.LocalPosition with { Z = half };
        }
        if (parkingLineBack is not null)
        {
            parkingLineBack.LocalPosition = parkingLineBack.LocalPosition with { Z = -half };
        }
        anim?.SetActive(false);
    }

    public override void Create()
    {
        base.Create();
        passed = false;
        if (ribbon is not null)
        {
            ribbon.Destroy();
            ribbon = null;
        }
        anim?.SetActive(false);
        The.world?.activeParkingSpots.Add(this);
        if (!WorldChunk.CanExistOnRoad(Transform))
        {
            Kill();
        }
    }

    public override void Kill()
    {
        The.world?.activeParkingSpots.Remove(this);
        if (tutorialObject is not null)
        {
            tutorialObject.Destroy();
            tutorialObject = null;
        }
        base.Kill();
    }

    public override void Loop()
    {
        base.Loop();
        if (!created || passed || parked || type != Type.Normal || GameLogic.GAME_STATE != GameState.InGame)
        {
            return;
        }
        if (The.gameLogic is not { sessionActive: true } logic || The.player is not { } player || player.IsDestroyed)
        {
            return;
        }
        if (!(player.Transform.Position.Z > Transform.Position.Z) || player.state != Vehicle.State.Driving)
        {
            return;
        }
        Var.parkingSpotsPassed++;
        if (!BraskKit.gameConfig.canPassParkingSpots)
        {
            StreetSounds.MissedSpot(Transform.Position);
            Appear();
            BraskKit.trackLevelFailed(Var.currentLevel, (int)Var.score);
            logic.GameOver(LoseType.DidntPark, GameOverType.Lose, false);
        }
        Var.notMissedParkingSpotsActive = 0;
        if (Transform.Position.X > 0)
        {
            Var.notMissedParkingSpotsRActive = 0;
        }
        else
        {
            Var.notMissedParkingSpotsLActive = 0;
        }
        passed = true;
    }

    public void SwitchType(Type newType) => type = newType;

    /// <summary>Shows the missed-spot marker.</summary>
    public void Appear() => anim?.SetActive(true);

    /// <summary>Shows a ribbon along the spot (the player missed the park); it springs open and fades in.</summary>
    public void ShowMissedParkingRibbon(EffectTemplate? ribbonTemplate)
    {
        if (ribbonTemplate is null)
        {
            return;
        }
        ribbon?.Destroy();
        var go = ribbonTemplate.Instantiate(Scene, Transform.Position, Quaternion.Identity, Transform);
        ribbon = go;
        var l = Var.parkingSpotSize;
        go.Transform.LocalRotation = Quaternion.Identity;
        go.Transform.LocalPosition = new Vector3(Transform.Position.X < 0 ? 0.03f : -0.03f, 0, 0);
        go.Transform.LocalScale = Vector3.Zero;
        go.Transform.TweenScale(new Vector3(1, 1, l), 0.5f).SetEase(Ease.OutElastic, 1f, 0.75f);
        if (go.GetComponentInChildren<MeshRenderer>() is { Material: { } m } sprite)
        {
            var faded = m.Clone();
            faded.Transparent = true;
            faded.Color = m.Color.WithAlpha(0f);
            sprite.Material = faded;
            var target = m.Color.A;
            Tween.To(() => faded.Color.A, a => faded.Color = faded.Color.WithAlpha(a), target, 0.5f)
                .SetEase(Ease.OutElastic, 1f, 0.75f).SetTarget(go.Transform);
        }
    }
}

using System.Numerics;
using Kerbside.Game.Core;
using Kerbside.Game.Effects;
using Kerbside.Game.Street;

namespace Kerbside.Game.Driving;

/// <summary>What a knocked-over prop does to the car that hit it and to the player's money.</summary>
public static class StreetCollisions
{
    /// <summary>The bonus of a knocked-over prop before rounding: 2, changed by the car's prop-hit abilities of its kind (or any kind).</summary>
    public static float PropHitValue(Player player, KnockOverObjectType kind)
    {
        float v = Var.DEFAULT_PROP_HIT_SCORE;
        var carName = player.skin?.carName;
        if (carName is null)
        {
            return v;
        }
        foreach (var a in GameLogic.GetAbilities(carName, VehicleAbility.Type.EarningsOnPropHit))
        {
            if (a.propType == kind || a.propType == KnockOverObjectType.Any)
            {
                v = a.ModifyValue(v);
            }
        }
        return v;
    }

    /// <summary>
    /// Pays the prop's bonus to the run and shows it over the prop; when that completes the level while
    /// the car is swinging in to park, the park is finished there and then.
    /// </summary>
    public static void PayPropHit(Player player, Prop prop, int amount)
    {
        Var.AddScore(amount);
        Var.CheckLevelFinished();
        if (The.resources?.templates.scoreNumberEffect is { } template)
        {
            var effect = EffectPool.Of(prop.Scene).Spawn(template, prop.Transform.Position, Quaternion.Identity);
            if (effect.GetComponent<ScoreNumberEffect>() is { } number)
            {
                number.textSize = 5f;
                number.ShowNumber(amount);
            }
        }
        if (The.gameLogic is { levelComplete: true } && player.state == Vehicle.State.Parking)
        {
            player.ParkCar(player.currentParkDirection, 0, false, false);
        }
    }

    /// <summary>A prop that crashes cars: the player's car (its crash ends the run) or any other car.</summary>
    public static void CrashCar(Vehicle car)
    {
        if (car is Player player)
        {
            player.PlayerCrash(Vector3.Zero, true, null);
        }
        else
        {
            car.Crash(Vector3.Zero);
        }
    }
}

using System.Numerics;
using Kerbside.Engine.Scenes;
using Kerbside.Game.Core;

namespace Kerbside.Game.Replays;

/// <summary>
/// A fingerprint of how the game stands: the state and level, the money, the parkings and their qualities, and where
/// every car on the street is and how it is turned. Two runs with the same seed and input give the same fingerprint
/// frame for frame; anything a player only sees or hears (the sound, the window, the frame rate) must not change it.
/// Replays store it at checkpoints to find the first frame where a playback parts ways.
/// </summary>
public static class RunState
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public static ulong Hash()
    {
        var h = Offset;
        Mix(ref h, (int)GameLogic.GAME_STATE);
        Mix(ref h, (int)GameLogic.GAME_OVER_TYPE);
        Mix(ref h, (int)GameLogic.LOSE_TYPE);
        Mix(ref h, GameLogic.AUTO_PLAY ? 1 : 0);
        Mix(ref h, GameLogic.PARKINGS_LEFT);
        Mix(ref h, GameLogic.PARKING_POINTS);
        Mix(ref h, Var.currentLevel);
        Mix(ref h, Var.score);
        Mix(ref h, Var.scoreToNextLevel);
        Mix(ref h, Var.parkingsCount);
        Mix(ref h, Var.perfectStreak);
        Mix(ref h, Var.parkingsCountTotalL);
        Mix(ref h, Var.parkingsCountTotalR);
        Mix(ref h, Var.perfectParkingsL);
        Mix(ref h, Var.perfectParkingsR);
        Mix(ref h, Var.currentReviveCount);
        Mix(ref h, The.gameLogic is { paused: true } ? 1 : 0);
        if (The.player is { IsDestroyed: false } player)
        {
            Mix(ref h, (int)player.state);
            Mix(ref h, player.speed);
            Mix(ref h, player.Transform);
        }
        if (The.policeCar is { IsDestroyed: false } police && police.GameObject.ActiveInHierarchy)
        {
            Mix(ref h, police.Transform);
        }
        if (The.world is { IsDestroyed: false } world)
        {
            var vehicles = world.vehicles;
            for (var i = 0; i < vehicles.Count; i++)
            {
                var v = vehicles[i];
                if (v is { IsDestroyed: false } && v.GameObject.ActiveInHierarchy)
                {
                    Mix(ref h, v.Transform);
                }
            }
            Mix(ref h, world.activeParkingSpots.Count);
        }
        return h;
    }

    private static void Mix(ref ulong h, Transform t)
    {
        Mix(ref h, t.Position);
        var r = t.Rotation;
        Mix(ref h, r.X);
        Mix(ref h, r.Y);
        Mix(ref h, r.Z);
        Mix(ref h, r.W);
    }

    private static void Mix(ref ulong h, Vector3 v)
    {
        Mix(ref h, v.X);
        Mix(ref h, v.Y);
        Mix(ref h, v.Z);
    }

    private static void Mix(ref ulong h, float f) => Mix(ref h, BitConverter.SingleToInt32Bits(f == 0f ? 0f : f));

    private static void Mix(ref ulong h, int v)
    {
        var u = (uint)v;
        for (var i = 0; i < 4; i++)
        {
            h = (h ^ (u & 0xFF)) * Prime;
            u >>= 8;
        }
    }
}

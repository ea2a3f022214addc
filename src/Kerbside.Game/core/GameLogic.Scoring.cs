using Kerbside.Game.Services;
using Kerbside.Game.Sound;
using Kerbside.Game.Street;
using Kerbside.Game.Ui;

namespace Kerbside.Game.Core;

/// <summary>The controller's part of scoring: base earnings by rarity, the parkings a run may use, the finished level.</summary>
public sealed partial class GameLogic
{
    /// <summary>Chunks this close to the player's car along the street show their far scenery when the level is won.</summary>
    public const float LevelFinishSceneryDistance = 20f;

    // The level's finish (scenery, camera swing, sound, report) runs once per scene.
    private bool _levelFinishTaken;

    /// <summary>Base earnings of a park for the rarity; values other than rare, epic and legendary count as common.</summary>
    public static float GetParkBonus(CarRarity rarity) => rarity switch
    {
        CarRarity.Rare => Var.rareParkBonus,
        CarRarity.Epic => Var.epicParkBonus,
        CarRarity.Legendary => Var.legendaryParkBonus,
        _ => Var.commonParkBonus,
    };

    /// <summary>
    /// Counts a park of the player's car (<paramref name="carName"/>) against the parkings left: in a
    /// run, except on level 1 and for a car whose ability lets it park for free. From
    /// `ParkingCountLimitingStartLevel` on a run with limited parkings ends when none are left, and the
    /// dynamic difficulty rises a step. Below that level the count goes on, below zero if need be.
    /// </summary>
    public void CheckParkingCount(string? carName)
    {
        if (GAME_STATE == GameState.InGame && !HasUsableAbility(carName, VehicleAbility.Type.NoParkingCount) && Var.currentLevel != 1)
        {
            PARKINGS_LEFT--;
            The.gameUI?.RefreshParkingSpotsLeftText();
        }
        if (PARKINGS_LEFT <= 0 && Var.parkingsAllowed != 0 && Var.currentLevel >= BraskKit.gameConfig.ParkingCountLimitingStartLevel)
        {
            // Only the park that ends a live run raises the difficulty, not one made after the run ended.
            var endsRun = sessionActive && GAME_STATE == GameState.InGame;
            GameOver(LoseType.NoCarsLeft, GameOverType.Lose, false);
            if (endsRun)
            {
                Var.IncreaseDynamicDifficulty();
            }
        }
    }

    /// <summary>True the first time in this scene: the level's finish is then to be shown.</summary>
    internal bool TakeLevelFinish()
    {
        if (_levelFinishTaken)
        {
            return false;
        }
        _levelFinishTaken = true;
        return true;
    }

    /// <summary>
    /// The finished level: the street near the player's car opens up to its far scenery, then the
    /// camera swings round the car.
    /// </summary>
    public void LevelFinished()
    {
        if (The.player is { IsDestroyed: false } player && The.world is { } world)
        {
            var chunks = world.worldChunks;
            for (var i = 0; i < chunks.Count; i++)
            {
                if (MathF.Abs(StreetMiddle(chunks[i]) - player.Z) < LevelFinishSceneryDistance)
                {
                    chunks[i].EnableBackground();
                }
            }
        }
        The.camera?.StartFinishAnimation();
    }

    /// <summary>The sound of a finished level.</summary>
    internal static void PlayRankUpSound()
    {
        // Only with sound on: the bank is built on first use, and a silent game need not wait for it.
        if (Audio.enabled)
        {
            Audio.PlayClip(SoundBank.Shared.rankUp);
        }
    }

    // Where a chunk's middle lies along the street: its position plus half the way to its end point.
    private static float StreetMiddle(WorldChunk chunk) =>
        chunk.Transform.Position.Z + (chunk.endPoint?.LocalPosition.Z ?? WorldChunk.Length) * 0.5f;
}

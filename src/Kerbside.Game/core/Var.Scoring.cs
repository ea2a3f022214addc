using Kerbside.Engine.Core;
using Kerbside.Game.Services;

namespace Kerbside.Game.Core;

/// <summary>
/// The money of a run: the level's goal, what a park earns, the perfect streak and the parking
/// points that speed the cars up. The parking sequence judges a park and then calls these in the
/// order a park is scored: the streak (<see cref="GetPerfectScore"/> or <see cref="ResetStreak"/>),
/// <see cref="ScoreCountedPark"/>, the parkings count (<see cref="GameLogic.CheckParkingCount"/>)
/// and at last <see cref="CheckLevelFinished"/>.
/// </summary>
public static partial class Var
{
    /// <summary>Park quality of a perfect park (0 bad, 1 weak, 2 good, 3 perfect).</summary>
    public const int PerfectPark = 3;

    /// <summary>Perfect parks in a row in this run.</summary>
    public static float perfectStreak { get => HeldScoring.perfectStreak; set => HeldScoring.perfectStreak = value; }

    /// <summary>
    /// The highest level the game goes to: its goal, at the largest remote goal increase, still fits the
    /// money total, and the level after it the save.
    /// </summary>
    public const int MaxLevel = 1_000_000;

    /// <summary>The money goal of a level: `startingGoal`, grown by `goalIncrease` every level after the first.</summary>
    public static float GetScoreToBeatLevel(int level) => startingGoal + goalIncrease * (float)((long)level - 1);

    /// <summary>
    /// What a park earns before abilities: <paramref name="baseVal"/> grown by `upgradePercentage`
    /// for every card of the car beyond the first. A <paramref name="level"/> below 1 counts as 1.
    /// </summary>
    public static int GetParkingBonus(float baseVal, float level)
    {
        var cards = MathF.Max(level, 1f);
        // Single precision in this order: the card screens show the same figures the run pays.
        return (int)(baseVal * (1f + (cards - 1f) * BraskKit.gameConfig.upgradePercentage));
    }

    /// <summary>What a perfect park earns on top of the ordinary earnings, as a share of them.</summary>
    public static float PerfectParkExtraFactor => BraskKit.gameConfig.perfectParkScoreMultiplier - 1f;

    /// <summary>
    /// The earnings of one counted park of <paramref name="car"/> (the player's live car model, with
    /// its card count) at <paramref name="parkingQuality"/>. The car's usable earnings abilities in the
    /// run's deck list change the result, and each one that applies counts a use.
    /// </summary>
    public static int GetParkEarnings(VehicleSkin car, int parkingQuality)
    {
        var extra = parkingQuality == PerfectPark ? PerfectParkExtraFactor : 0f;
        var quality = 1f;
        GameLogic.ApplyEarningsAbilities(car.carName, parkingQuality, ref quality, ref extra);
        var atHome = car.homeLocation != Location.None && car.homeLocation == GameLogic.CurrentLocation;
        return ParkEarnings(GameLogic.GetParkBonus(car.rarity), car.carsOwned, quality, extra, atHome);
    }

    /// <summary>
    /// The earnings formula: with B the car's bonus for its cards, the main part is
    /// <paramref name="qualityFactor"/> × B (cut to whole dollars after the home-city factor when
    /// <paramref name="atHome"/>); <paramref name="extraFactor"/> × B is added, and the sum is rounded
    /// to whole dollars, halves to even.
    /// </summary>
    public static int ParkEarnings(float rarityBonus, int cardsOwned, float qualityFactor, float extraFactor, bool atHome)
    {
        float bonus = GetParkingBonus(rarityBonus, cardsOwned);
        var main = qualityFactor * bonus;
        if (atHome)
        {
            main = MathF.Truncate(main * locationCarMultiplier);
        }
        return (int)MathF.Round(extraFactor * bonus + main, MidpointRounding.ToEven);
    }

    /// <summary>
    /// Scores a counted park of the player's car: its parking points, then its earnings (abilities
    /// applied and counted), added to the run's money, and on a perfect park to the perfect money.
    /// Returns the earnings, for the text over the car.
    /// </summary>
    public static int ScoreCountedPark(VehicleSkin car, int parkingQuality)
    {
        AddParkingPoints(parkingQuality);
        var earnings = GetParkEarnings(car, parkingQuality);
        // Only money the run really earns counts toward the perfect-money missions (not the menu's demo car).
        if (AddScore(earnings) && parkingQuality == PerfectPark)
        {
            perfectDollarsEarned = StoredValues.Add(perfectDollarsEarned, earnings);
        }
        return earnings;
    }

    /// <summary>
    /// Adds money to the run, only while a run is being played. Reaching the goal (exactly or beyond)
    /// completes the level. True when the money was added.
    /// </summary>
    public static bool AddScore(int amount)
    {
        if (GameLogic.GAME_STATE != GameState.InGame)
        {
            return false;
        }
        score += amount;
        dollarsEarned = StoredValues.Add(dollarsEarned, amount);
        if (!GameLogic.AUTO_PLAY)
        {
            The.gameUI?.UpdateScore();
        }
        if (score >= scoreToNextLevel && The.gameLogic is { } logic)
        {
            logic.levelComplete = true;
        }
        return true;
    }

    /// <summary>A counted park adds one parking point; a perfect one `perfectParkScoreMultiplier` in all.</summary>
    public static void AddParkingPoints(int parkingQuality) =>
        GameLogic.PARKING_POINTS += 1f + (parkingQuality == PerfectPark ? PerfectParkExtraFactor : 0f);

    /// <summary>
    /// How far the cars' speed has grown from their start speed toward their top speed, 0 to 1:
    /// the parking points against `maxParkingPoints`. With one parking allowed (no points to grow
    /// over) or unlimited parkings the cars keep their start speed.
    /// </summary>
    public static float GetParkingSpeedFraction()
    {
        var max = maxParkingPoints;
        if (!(max > 0f))
        {
            return 0f;
        }
        return Math.Clamp(GameLogic.PARKING_POINTS / max, 0f, 1f);
    }

    /// <summary>
    /// Ends the run as a win once the goal is reached: the level can no longer be revived, the
    /// finished street and the camera swing show, the rank-up sound plays and the run ends. The
    /// finish happens once per level, however many parks or prop hits follow the one that reached it.
    /// </summary>
    public static void CheckLevelFinished()
    {
        var logic = The.gameLogic;
        if (logic is null || !logic.levelComplete || !logic.TakeLevelFinish())
        {
            return;
        }
        currentReviveCount = reviveAmount;
        logic.LevelFinished();
        GameLogic.PlayRankUpSound();
        if (GameLogic.GAME_STATE is GameState.InGame or GameState.MainMenu)
        {
            BraskKit.trackLevelCompleted(currentLevel, score);
            logic.GameOver(LoseType.None, GameOverType.Win, false);
        }
    }

    /// <summary>Counts a perfect park into the streak (and the best streak ever).</summary>
    public static void GetPerfectScore()
    {
        perfectStreak += 1f;
        bestPerfectStreak = Math.Max(bestPerfectStreak, (int)perfectStreak);
    }

    /// <summary>Ends the perfect streak: any park that is not perfect, and every crash.</summary>
    public static void ResetStreak() => perfectStreak = 0f;

    private static ScoringState HeldScoring => GameSession.Get<ScoringState>();

    /// <summary>What Var keeps for the current game session; each session starts it afresh.</summary>
    private sealed class ScoringState
    {
        internal float perfectStreak;
    }
}

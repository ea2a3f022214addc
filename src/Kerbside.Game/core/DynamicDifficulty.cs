using Kerbside.Engine.Core;
using Kerbside.Game.Services;

namespace Kerbside.Game.Core;

/// <summary>
/// The dynamic difficulty: a saved level that rises with every level completed and every run lost
/// for lack of parkings, and falls one step (at most once between two rises) after a series of
/// crashes in a row. The street looks it up in a remote table to decide how often a legal spot comes
/// with one or two more spots right behind it. A long enough series of crashes also brings the
/// in-game tutorial back.
/// </summary>
public static partial class Var
{
    private static string? _difficultyText { get => HeldDynamicDifficulty._difficultyText; set => HeldDynamicDifficulty._difficultyText = value; }
    private static DynamicDifficultyData? _difficultyData { get => HeldDynamicDifficulty._difficultyData; set => HeldDynamicDifficulty._difficultyData = value; }

    /// <summary>The tutorial runs now: not completed yet, and switched on by the remote settings.</summary>
    public static bool TutorialActive() => !tutorialComplete && BraskKit.gameConfig.inGameTutorialEnabled;

    /// <summary>Raises the difficulty and allows it to fall again.</summary>
    public static void IncreaseDynamicDifficulty()
    {
        dynamicDifficultyLevel++;
        dynamicDifficultyDecreased = false;
    }

    /// <summary>
    /// After a crash of the player's car (once <see cref="crashesInARow"/> counts it): lowers the difficulty
    /// when the series reaches a multiple of `crashesForDifficultyDecrease` and it has not fallen since the
    /// last rise; independently, switches the tutorial back on at every multiple of `crashesForRefreshTutorial`.
    /// </summary>
    public static void DecreaseDynamicDifficulty()
    {
        var config = BraskKit.gameConfig;
        var lowerEvery = config.crashesForDifficultyDecrease;
        if (!dynamicDifficultyDecreased && crashesInARow > 0 && lowerEvery > 0 && crashesInARow % lowerEvery == 0)
        {
            dynamicDifficultyDecreased = true;
            dynamicDifficultyLevel = Math.Max(0, dynamicDifficultyLevel - 1);
        }
        var refreshEvery = config.crashesForRefreshTutorial;
        if (!TutorialActive() && refreshEvery > 0 && crashesInARow > 0 && crashesInARow % refreshEvery == 0)
        {
            tutorialComplete = false;
        }
    }

    /// <summary>
    /// The parsed extra-spot table, parsed again only when the remote text changes: the street draws
    /// from it while driving, where parsing every time would allocate.
    /// </summary>
    private static DynamicDifficultyData CachedDifficultyData()
    {
        var text = BraskKit.gameConfig.dynamicDifficultyData;
        if (_difficultyData is null || !ReferenceEquals(text, _difficultyText))
        {
            _difficultyData = dynamicDifficultyData;
            _difficultyText = text;
        }
        return _difficultyData;
    }

    private static DynamicDifficultyState HeldDynamicDifficulty => GameSession.Get<DynamicDifficultyState>();

    /// <summary>What Var keeps for the current game session; each session starts it afresh.</summary>
    private sealed class DynamicDifficultyState
    {
        internal string? _difficultyText;
        internal DynamicDifficultyData? _difficultyData;
    }
}

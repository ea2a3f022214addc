/*
 * Pins down how rises and crashes move the dynamic difficulty level, and when crashes bring the
 * tutorial back. All of this state is static, in Var and BraskKit.gameConfig, so the constructor
 * puts Var into a known state before every case. Tests then set the thresholds they need and call
 * Crash, which counts a crash and lets Var react to the new count.
 */
using Kerbside.Game.Core;
using Kerbside.Game.Services;

namespace Kerbside.Tests.Game;

public sealed class DifficultyTests
{
    /// <summary>
    /// xUnit builds a new instance for every test case, so this runs before each one. The decreased
    /// flag starts as true, which blocks a fall until the level has risen once.
    /// </summary>
    public DifficultyTests()
    {
        Kerbside.Engine.Core.GameSession.Begin();
        Var.dynamicDifficultyLevel = 0;
        Var.dynamicDifficultyDecreased = true;
        Var.crashesInARow = 0;
        Var.tutorialComplete = true;
    }

    /// <summary>
    /// The count goes up before the call because the decrease is judged by it: with a threshold of
    /// 2, the second crash already sees 2 and lowers the level.
    /// </summary>
    private static void Crash()
    {
        Var.crashesInARow++;
        Var.DecreaseDynamicDifficulty();
    }

    [Fact]
    public void With_the_default_settings_the_level_rises_but_never_falls_and_leaves_the_road_alone()
    {
        Var.IncreaseDynamicDifficulty();
        Var.IncreaseDynamicDifficulty();
        for (var i = 0; i < 12; i++)
        {
            Crash();
        }
        Assert.Equal(2, Var.dynamicDifficultyLevel);
        // Asked 50 times, so an answer that varies from call to call would show up.
        for (var i = 0; i < 50; i++)
        {
            Assert.Equal(0, Var.GetExtraParkingSpots());
        }
    }

    [Fact]
    public void A_series_of_crashes_lowers_the_level_once_until_the_next_rise()
    {
        BraskKit.gameConfig.crashesForDifficultyDecrease = 2;
        Var.IncreaseDynamicDifficulty();
        Var.IncreaseDynamicDifficulty();
        var levels = new List<int>();
        for (var i = 0; i < 6; i++)
        {
            Crash();
            levels.Add(Var.dynamicDifficultyLevel);
        }
        // Only the second crash lowers it; the fourth and sixth are blocked until a rise.
        Assert.Equal([2, 1, 1, 1, 1, 1], levels);
        // The rise takes the level from 1 to 2 and lifts the block. The count runs on from 6, so
        // these crashes are numbers 7 and 8, and the level ends at 1 again.
        Var.IncreaseDynamicDifficulty();
        Crash();
        Crash();
        Assert.Equal(1, Var.dynamicDifficultyLevel);
        Assert.True(Var.dynamicDifficultyDecreased);
    }

    [Fact]
    public void The_level_never_falls_below_zero_and_a_new_game_cannot_lower_it()
    {
        BraskKit.gameConfig.crashesForDifficultyDecrease = 1;
        Crash();
        Assert.Equal(0, Var.dynamicDifficultyLevel);
        // Lifts the block by hand so the next crash reaches the decrease at level 0. The level
        // must stay at 0, yet the flag is set again.
        Var.dynamicDifficultyDecreased = false;
        Crash();
        Assert.Equal(0, Var.dynamicDifficultyLevel);
        Assert.True(Var.dynamicDifficultyDecreased);
    }

    /// <summary>
    /// With 3, crashes 3 and 6 out of seven clear tutorialComplete; 0 switches the refresh off.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 3, 6 })]
    [InlineData(0, new int[0])]
    public void A_series_of_crashes_brings_the_tutorial_back(int refreshEvery, int[] refreshedAt)
    {
        BraskKit.gameConfig.crashesForRefreshTutorial = refreshEvery;
        var refreshed = new List<int>();
        for (var i = 1; i <= 7; i++)
        {
            Crash();
            if (!Var.tutorialComplete)
            {
                refreshed.Add(i);
                // The player completes it again before the next crash.
                Var.tutorialComplete = true;
            }
        }
        Assert.Equal(refreshedAt, refreshed);
    }

    [Fact]
    public void A_park_in_between_starts_the_series_again()
    {
        BraskKit.gameConfig.crashesForDifficultyDecrease = 2;
        Var.IncreaseDynamicDifficulty();
        Crash();
        // Stands for the park. The count then runs 1, 0, 1, 2, so the level falls at the third
        // crash and not at the second.
        Var.crashesInARow = 0;
        Crash();
        Assert.Equal(1, Var.dynamicDifficultyLevel);
        Crash();
        Assert.Equal(0, Var.dynamicDifficultyLevel);
    }

    [Fact]
    public void The_tutorial_runs_only_when_not_done_and_switched_on()
    {
        Var.tutorialComplete = false;
        Assert.True(Var.TutorialActive());
        BraskKit.gameConfig.inGameTutorialEnabled = false;
        Assert.False(Var.TutorialActive());
        Var.tutorialComplete = true;
        BraskKit.gameConfig.inGameTutorialEnabled = true;
        Assert.False(Var.TutorialActive());
    }
}

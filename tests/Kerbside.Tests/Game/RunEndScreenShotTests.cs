using Kerbside.Desktop.Hosting;

namespace Kerbside.Tests.Game;

/// <summary>
/// The run-end screens and the small screens drawn in the real window. Needs a display (CI runs the tests
/// under xvfb-run).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RunEndScreenShotTests
{
    [Fact]
    public async Task Every_run_end_screen_is_drawn_in_the_window()
    {
        if (DisplayCheck.FindProblem() is { } problem)
        {
            Assert.Skip($"no display ({problem})");
        }
        // each screen and what the window must show for it (the run-end screens come after the run end's waits)
        await ScreenShots.AssertEachDrawnAndDistinct(
        [
            ("reviveoffer", "ReviveOffer", []),
            ("gameover", "GameOver", []),
            ("revive", "Revive", []),
            ("rateus", "AndroidRateUs", []),
            ("exit", "ExitFromGame", []),
            ("options", "OptionsMenu", []),
            ("leaderboard", "Leaderboard", []),
        ]);
    }
}

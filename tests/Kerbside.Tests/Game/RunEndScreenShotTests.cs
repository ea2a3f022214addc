using Kerbside.Desktop.Hosting;

namespace Kerbside.Tests.Game;

/// <summary>
/// The run-end screens and the small screens drawn in the real window. Needs a display (CI runs the tests
/// under xvfb-run).
/// </summary>
public sealed class RunEndScreenShotTests
{
    [Fact]
    public async Task Every_run_end_screen_is_drawn_in_the_window()
    {
        if (DisplayCheck.FindProblem() is { } problem)
        {
            Assert.Skip($"no display ({problem})");
        }
        // Frames: long enough for the run end's waits and the screens' pop-ins.
        await ScreenShots.AssertEachDrawnAndDistinct(
        [
            ("reviveoffer", 420, []),
            ("gameover", 460, []),
            ("revive", 160, []),
            ("rateus", 120, []),
            ("exit", 120, []),
            ("options", 120, []),
            ("leaderboard", 120, []),
        ]);
    }
}

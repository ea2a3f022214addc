using Kerbside.Desktop.Hosting;

namespace Kerbside.Tests.Game;

/// <summary>The missions screen drawn in the real window: quiet, after a run's gains, and with every mission done.</summary>
public sealed class MissionScreenShotTests
{
    [Fact]
    public async Task The_missions_screen_is_drawn_in_each_of_its_moments()
    {
        if (DisplayCheck.FindProblem() is { } problem)
        {
            Assert.Skip($"no display ({problem})");
        }
        // Frames: long enough for the pop-ins, and for the gains to fill and the first mission to complete.
        await ScreenShots.AssertEachDrawnAndDistinct(
        [
            ("menu", 200, ["--level", "7"]),
            ("missions", 260, []),
            ("missionsgain", 600, []),
            ("missionsdone", 260, []),
        ]);
    }
}

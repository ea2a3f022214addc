using Kerbside.Desktop.Hosting;

namespace Kerbside.Tests.Game;

/// <summary>The missions screen drawn in the real window: quiet, after a run's gains (with the reveal of a completed mission's cards), and with every mission done.</summary>
[Collection(WindowCollection.Name)]
public sealed class MissionScreenShotTests
{
    [Fact]
    public async Task The_missions_screen_is_drawn_in_each_of_its_moments()
    {
        if (DisplayCheck.FindProblem() is { } problem)
        {
            Assert.Skip($"no display ({problem})");
        }
        // Each picture waits for its moment: the walk through the gains ended (the close button up), or, after
        // a run's gains, the card reveal of the mission the gains completed standing over the screen.
        await ScreenShots.AssertEachDrawnAndDistinct(
        [
            ("menu", "MainMenu", ["--level", "7"]),
            ("missions", "MissionsSettled", []),
            ("missionsgain", "CardsCollectLayer", []),
            ("missionsdone", "MissionsSettled", []),
        ]);
    }
}

using Kerbside.Desktop.Hosting;

namespace Kerbside.Tests.Game;

/// <summary>
/// The loading screen, the menu, the in-game display and the overlays drawn in the real window. Needs a
/// display (CI runs the tests under xvfb-run).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ScreenShotTests
{
    [Fact]
    public async Task Every_screen_is_drawn_in_the_window()
    {
        if (DisplayCheck.FindProblem() is { } problem)
        {
            Assert.Skip($"no display ({problem})");
        }
        // each screen and what the window must show for it
        await ScreenShots.AssertEachDrawnAndDistinct(
        [
            ("loading", "Loading", []),
            ("menu", "MainMenu", ["--level", "12"]),
            ("tutorial", "TutorialPopup", []),
            ("ingame", "InGame", ["--level", "12"]),
            ("tutorialpause", "TutorialPause", []),
            ("tap", "TapToContinue", []),
            ("blocker", "IntegrationLoading", []),
            ("break", "RewardedBreak", []),
            ("secret", "SecretMenu", []),
            ("notice", "SaveNotice", []),
        ]);
    }
}

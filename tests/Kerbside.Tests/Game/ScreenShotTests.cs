using Kerbside.Desktop.Hosting;

namespace Kerbside.Tests.Game;

/// <summary>
/// The loading screen, the menu, the in-game display and the overlays drawn in the real window. Needs a
/// display (CI runs the tests under xvfb-run).
/// </summary>
public sealed class ScreenShotTests
{
    [Fact]
    public async Task Every_screen_is_drawn_in_the_window()
    {
        if (DisplayCheck.FindProblem() is { } problem)
        {
            Assert.Skip($"no display ({problem})");
        }
        await ScreenShots.AssertEachDrawnAndDistinct(
        [
            ("loading", 40, []),
            ("menu", 200, ["--level", "12"]),
            ("tutorial", 460, []),
            ("ingame", 220, ["--level", "12"]),
            ("tutorialpause", 220, []),
            ("tap", 220, []),
            ("blocker", 200, []),
            ("break", 200, []),
            ("secret", 200, []),
            ("notice", 220, []),
        ]);
    }
}

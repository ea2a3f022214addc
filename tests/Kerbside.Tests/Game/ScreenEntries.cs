using Kerbside.Game.Launch;

namespace Kerbside.Tests.Game;

/// <summary>How the headless tests launch the game for one "--screen" entry, as the desktop program would.</summary>
internal static class ScreenEntries
{
    public static GameLaunchOptions LaunchFor(string entry) =>
        // the garage's play-through starts from cars won at the launch, as "--give-cars" hands them over
        new() { SkipLoadingScene = true, Screen = entry, GiveCars = entry == "garageplay" ? ["Late Bloomer"] : null };
}

using Kerbside.SaveCheck;
using Kerbside.SaveCheck.PowerCut;

namespace Kerbside.Tests.Game;

/// <summary>
/// A short run of the save-game reliability tool (run it at length by hand:
/// `dotnet tools/Kerbside.SaveCheck/bin/Debug/net10.0/Kerbside.SaveCheck.dll all 200 20000`).
/// </summary>
public sealed class SaveCheckTests
{
    [Fact]
    public void A_save_killed_at_random_moments_always_loads_as_the_last_save_or_the_one_before()
    {
        using var sandbox = new ProgressSandbox(withDataFolder: false);
        // The dotnet command line sets this variable to its own path; without it, `dotnet` is
        // looked up on the PATH.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var tool = Path.Combine(AppContext.BaseDirectory, "Kerbside.SaveCheck.dll");
        var report = CrashCheck.Run(kills: 10, seed: 99, [dotnet, tool]);
        Assert.True(report.Failures == 0, string.Join("\n", report.FailureNotes));
        Assert.Equal(10, report.Kills);
        // More saves than kills must have begun, or the kills would have struck before there was
        // much to damage.
        Assert.True(report.SavesSeen > 10, $"only {report.SavesSeen} saves were started before the kills");
    }

    [Theory]
    [InlineData(SaveKind.FirstSave)]
    [InlineData(SaveKind.OrdinarySave)]
    [InlineData(SaveKind.SaveWithBackups)]
    [InlineData(SaveKind.SaveAfterDamagedFile)]
    public void A_power_cut_at_any_step_of_a_save_leaves_the_last_save_that_returned_or_the_new_one_whole(SaveKind kind)
    {
        var report = PowerCutCheck.Run(kind);
        Assert.True(report.Failures == 0, report + "\n" + string.Join("\n", report.FailureNotes.Take(10)));
        // the states are many: every step of the save, the renames not yet flushed kept and lost, the writes cut short
        Assert.True(report.Steps >= 20 && report.States >= 40, report.ToString());
    }

    [Theory]
    [InlineData(FileMutationCheck.Settings)]
    [InlineData(FileMutationCheck.Missions)]
    public void Damaged_settings_and_mission_files_never_crash_or_hang_their_loaders(string file)
    {
        using var sandbox = new ProgressSandbox(withDataFolder: false);
        var report = FileMutationCheck.Run(file, mutations: 300, seed: 99, TimeSpan.FromSeconds(10));
        Assert.True(report.Failures == 0, string.Join("\n", report.FailureNotes));
        // More than 50 of the 300 damaged files must end in a new game, which proves that the
        // damage reaches the loader.
        Assert.True(report.NewGames > 50, report.ToString());
    }

    [Fact]
    public void Damaged_save_files_never_crash_or_hang_the_loader_and_leave_a_usable_game()
    {
        using var sandbox = new ProgressSandbox(withDataFolder: false);
        var report = MutationCheck.Run(mutations: 300, seed: 99, TimeSpan.FromSeconds(10));
        Assert.True(report.Failures == 0, string.Join("\n", report.FailureNotes));
        // The four outcomes must add up to the number of mutations, so a file that is counted
        // nowhere or twice fails the test.
        Assert.Equal(300, report.LoadedAsTheyWere + report.Mended + report.RestoredBackup + report.NewGames);
        // The damage is real: most files could not be read and needed the backup or a new game.
        Assert.True(report.RestoredBackup > 50 && report.NewGames > 50, report.ToString());
    }
}

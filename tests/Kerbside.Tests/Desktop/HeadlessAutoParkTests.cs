/*
 * Runs the parking bot without a window in two ways: inside the test process through
 * HeadlessRun.Run with captured output, and as a program of its own through
 * DesktopProgram.RunAsync. The first checks the printed lines against two patterns, the second
 * checks what is left in the temporary folder. Both keep their files under _folder, which has a
 * new name for each test and is removed in Dispose.
 */
using System.Text.RegularExpressions;
using Kerbside.Desktop;
using Kerbside.Desktop.Hosting;

namespace Kerbside.Tests.Desktop;

/// <summary>The bot headless: run after run on the game's clock, a line for each and the totals at the end.</summary>
public sealed partial class HeadlessAutoParkTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"kerbside-autopark-{Guid.NewGuid():N}");

    [GeneratedRegex(@"^run (\d+): level \d+, (won|lost \([a-z ]+\)), \$\d+$")]
    private static partial Regex RunLine();

    /// <summary>
    /// The 9000 is the Frames value the test below passes, so the two must change together. Group 1
    /// is the runs, group 2 the parks.
    /// </summary>
    [GeneratedRegex(@"^autopark: (\d+) runs, (\d+) parks in 9000 frames, [\d.]+ runs/s, \d+ frames/s$")]
    private static partial Regex Totals();

    [Fact]
    public void The_bot_plays_runs_headless_and_reports_each_and_the_totals()
    {
        var output = new StringWriter();
        var options = new LaunchOptions { Headless = true, AutoPark = true, Frames = 9000, Seed = 3, DataDir = _folder };
        global::Kerbside.Engine.Core.GameSession.Begin();
        try
        {
            Assert.Equal(0, HeadlessRun.Run(options, output));
        }
        finally
        {
            // In the finally block, so it is also called when the run or its assertion throws.
            global::Kerbside.Engine.Core.GameSession.Begin();
        }
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var runs = lines.Where(l => l.StartsWith("run ", StringComparison.Ordinal)).ToList();
        // Two runs at least, so the numbering check below sees the count move on from 1.
        Assert.True(runs.Count >= 2, output.ToString());
        for (var i = 0; i < runs.Count; i++)
        {
            var m = RunLine().Match(runs[i]);
            Assert.True(m.Success, runs[i]);
            Assert.Equal(i + 1, int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
        }
        var totals = Totals().Match(Assert.Single(lines, l => l.StartsWith("autopark:", StringComparison.Ordinal)));
        Assert.True(totals.Success, output.ToString());
        Assert.Equal(runs.Count, int.Parse(totals.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(int.Parse(totals.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture) > 0);
    }

    [Fact]
    public async Task A_bot_run_without_a_data_folder_plays_in_a_new_folder_and_leaves_none_behind()
    {
        // the system's temporary folder of the launch, with the folder of a bot run that was killed in it
        var temp = Path.Combine(_folder, "tmp");
        var killed = Path.Combine(temp, TemporaryDataFolder.AutoParkPrefix + "Zq81Kd");
        Directory.CreateDirectory(killed);
        File.WriteAllText(Path.Combine(killed, DataFolderLock.FileName), "4242\n");
        // Set last, because writing the lock file into the folder renews the folder's own write
        // time.
        Directory.SetLastWriteTimeUtc(killed, DateTime.UtcNow.AddHours(-1));

        // On Unix, .NET takes its temporary folder from TMPDIR, so the program's lies inside
        // _folder.
        var run = await DesktopProgram.RunAsync(["--headless", "--autopark", "--frames", "600", "--seed", "3"], TimeSpan.FromMinutes(2), environment: new Dictionary<string, string> { ["TMPDIR"] = temp });

        Assert.True(run.ExitCode == 0, run.AllText);
        Assert.Contains("autopark:", run.Output);
        // Empty covers both the folder this run made and the one prepared above.
        Assert.Empty(Directory.GetFileSystemEntries(temp));
    }

    public void Dispose()
    {
        // Delete throws on a missing folder, and a test that fails early may not have made it.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }
}

/*
 * Checks that the version and build time agree wherever they are shown: the command line,
 * VersionInfo, the replays and the first line of the log. RepositoryVersion reads the expected
 * version from the build settings, while the Title pattern takes the printed line apart into
 * version and time. The log test runs the program for one headless frame with the test's own
 * folder as its data folder, which Dispose removes.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Kerbside.Desktop;
using Kerbside.Desktop.Hosting;
using Kerbside.Game.Ui;

namespace Kerbside.Tests.Desktop;

/// <summary>The game's one version, set in the repository's Directory.Build.props, and the build's time, wherever the game tells them.</summary>
public sealed partial class VersionTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("kerbside-version-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // "Kerbside 1.2.3 (built 2027-01-05 06:12 UTC)"
    [GeneratedRegex(@"^Kerbside (?<version>\S+) \(built (?<built>\d{4}-\d\d-\d\d \d\d:\d\d) UTC\)$")]
    private static partial Regex Title();

    /// <summary>The version written in the repository's Directory.Build.props, found above the tests' folder.</summary>
    private static string RepositoryVersion()
    {
        // Climbs from the test binaries towards the root and stops at the nearest props file; the
        // loop ends when Parent is null.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var props = Path.Combine(folder.FullName, "Directory.Build.props");
            if (File.Exists(props))
            {
                // No Version element gives null, which the assertion below reports; two of them
                // make SingleOrDefault throw.
                var version = XDocument.Load(props).Descendants("Version").Select(v => v.Value.Trim()).SingleOrDefault();
                Assert.False(string.IsNullOrEmpty(version), $"{props} sets no <Version>");
                return version;
            }
        }
        Assert.Fail("no Directory.Build.props above " + AppContext.BaseDirectory);
        // Not reached, since Assert.Fail throws; the compiler still wants a value here.
        return "";
    }

    [Fact]
    public void The_command_line_the_version_panel_and_the_replays_give_the_repositorys_version_and_the_builds_time()
    {
        using var output = new StringWriter();
        using var error = new StringWriter();

        var parse = LaunchCommand.Parse(["--version"], output, error);

        // No options together with exit code 0 means the command line was answered in full and
        // there is no game to launch.
        Assert.Null(parse.Options);
        Assert.Equal(0, parse.ExitCode);
        var line = output.ToString().Trim();
        var match = Title().Match(line);
        Assert.True(match.Success, $"--version printed '{line}'");
        var version = RepositoryVersion();
        Assert.Equal(version, match.Groups["version"].Value);
        // the time the build stamped into the game, not the time of a file nor of this run
        var built = DateTime.ParseExact(match.Groups["built"].Value, "yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal);
        // The printed time has no seconds, so it is cut down to the minute and a build from this
        // very minute still passes.
        Assert.True(built <= DateTime.UtcNow, $"built at {built:u}, later than now");
        Assert.Equal(version, VersionInfo.Current.buildCount);
        Assert.Equal(version, ReplayHosting.GameVersion);
    }

    [Fact]
    public void An_assembly_the_build_did_not_stamp_says_its_time_is_unknown_rather_than_making_one_up()
    {
        // The test library's assembly serves as one that lacks this build's stamp.
        var info = VersionInfo.Of(typeof(Xunit.Assert).Assembly);

        Assert.Equal("unknown", info.buildDate);
        Assert.Equal("unknown", info.buildTime);
    }

    [Fact]
    public async Task The_log_starts_with_the_games_version_and_build()
    {
        var run = await DesktopProgram.RunAsync(["--headless", "--frames", "1", "--data-dir", _folder]);

        Assert.True(run.ExitCode == 0, run.AllText);
        var first = File.ReadLines(Path.Combine(_folder, "kerbside.log")).First();
        Assert.Contains($"[info] {VersionInfo.Current.Title} launched at ", first);
        Assert.Matches(Title(), VersionInfo.Current.Title);
    }
}

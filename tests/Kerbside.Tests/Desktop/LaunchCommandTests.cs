/*
 * Checks how LaunchCommand.Parse turns arguments into launch options, or into an exit code with a
 * message. The tests call it through the Parse helper, which hands it two string writers, so help
 * is read from _output and complaints from _error. When a line asks for help or is refused,
 * Options is null and the exit code tells which. The constructor makes a folder for the files a
 * test needs, and Dispose removes it.
 */
using Kerbside.Desktop;

namespace Kerbside.Tests.Desktop;

public sealed class LaunchCommandTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kerbside-args-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter _output = new();
    private readonly StringWriter _error = new();

    /// <summary>
    /// Made up front because tests write into it and Dispose deletes it without asking whether it
    /// exists.
    /// </summary>
    public LaunchCommandTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        Directory.Delete(_folder, recursive: true);
        _output.Dispose();
        _error.Dispose();
    }

    [Fact]
    public void Every_option_reaches_the_launch_options()
    {
        var settings = Path.Combine(_folder, "remote.json");
        // The file has to exist, since a settings path that leads nowhere is refused.
        File.WriteAllText(settings, "{}");

        // Three values test more than passing through: the capital .PNG must be accepted, the
        // relative screenshot path comes back as a full one, and -7 must be read as the seed's
        // value although it starts with a dash.
        var parse = Parse("--frames", "90", "--screenshot", "out/shot.PNG", "--seed", "-7", "--data-dir", _folder, "--settings", settings, "--level", "12", "--days-ahead", "3", "--language", "pt-BR");

        var o = Assert.IsType<LaunchOptions>(parse.Options);
        Assert.False(o.Headless);
        Assert.Equal(90, o.Frames);
        Assert.Equal(Path.GetFullPath("out/shot.PNG"), o.Screenshot);
        Assert.Equal(-7, o.Seed);
        Assert.Equal(_folder, o.DataDir);
        Assert.Equal(settings, o.SettingsFile);
        Assert.Equal(12, o.Level);
        Assert.Equal(3, o.DaysAhead);
        Assert.Equal("pt-BR", o.Language);
        Assert.Equal("", _error.ToString());
    }

    [Fact]
    public void Without_options_the_game_runs_in_a_window_with_the_per_user_data_folder()
    {
        var o = Assert.IsType<LaunchOptions>(Parse().Options);

        Assert.False(o.Headless);
        Assert.Null(o.Frames);
        Assert.Null(o.Screenshot);
        Assert.Null(o.Seed);
        Assert.Null(o.Level);
        // Unlike the options above, which are null when not given, this one has a plain 0 for no
        // shift.
        Assert.Equal(0, o.DaysAhead);
        // DoNotVerify makes .NET return the path even if the folder does not exist yet; without it
        // the result would be an empty string on such a machine.
        Assert.Equal(
            Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Kerbside"),
            o.DataDir);
    }

    [Fact]
    public void Help_lists_the_options_and_exits_0()
    {
        var parse = Parse("--help");

        Assert.Null(parse.Options);
        Assert.Equal(0, parse.ExitCode);
        foreach (var option in new[] { "--headless", "--frames", "--screenshot", "--seed", "--data-dir", "--settings", "--level" })
        {
            Assert.Contains(option, _output.ToString());
        }
    }

    /// <summary>
    /// Each row is split at spaces, so no value here can contain one, and the message is only a
    /// part of the expected line. Numbers too big for an int must be reported as out of range, not
    /// as malformed or wrapped: 4294967296 cut to 32 bits would be 0 and give the "at least 1"
    /// message instead. The long negative seed does not even fit 64 bits and must still name the
    /// lower limit.
    /// </summary>
    [Theory]
    [InlineData("--frames 0", "--frames must be at least 1")]
    [InlineData("--frames -3", "--frames must be at least 1")]
    [InlineData("--frames ten", "--frames needs a whole number, not 'ten'")]
    [InlineData("--frames", "--frames")]
    [InlineData("--level 0", "--level must be at least 1")]
    [InlineData("--level 2.5", "--level needs a whole number")]
    [InlineData("--seed 99999999999", "--seed must be at most 2147483647, not 99999999999")]
    [InlineData("--seed -99999999999999999999999", "--seed must be at least -2147483648")]
    [InlineData("--level 2147483647", "--level must be at most 1000000, not 2147483647")]
    [InlineData("--level 1000001", "--level must be at most 1000000")]
    [InlineData("--frames 4294967296", "--frames must be at most 2147483647")]
    [InlineData("--screenshot shot.jpg", "does not end in .png")]
    [InlineData("--headless --screenshot shot.png", "cannot be used with --headless")]
    [InlineData("--settings no-such-file.json", "--settings: no such file")]
    [InlineData("--bench 0", "--bench must be at least 1")]
    [InlineData("--bench soon", "--bench needs a whole number, not 'soon'")]
    [InlineData("--headless --bench", "--bench measures the window: it cannot be used with --headless")]
    [InlineData("--days-ahead -1", "--days-ahead must be at least 0")]
    [InlineData("--days-ahead 99999", "--days-ahead must be at most 3660")]
    [InlineData("--screen gallery", "--screen: 'gallery' is none of ")]
    [InlineData("--language xx", "--language: 'xx' is none of de, en, es, fr, it, nl, pl, pt-br, tr")]
    [InlineData("--language ../en", "--language: '../en' is none of ")]
    [InlineData("--fast", "'--fast'")]
    [InlineData("level5", "'level5'")]
    public void A_bad_value_gives_one_clear_line_and_exit_code_2(string args, string message)
    {
        var parse = Parse(args.Split(' '));

        Assert.Null(parse.Options);
        Assert.Equal(LaunchCommand.BadArguments, parse.ExitCode);
        // Single fails on a second line as well as on none, so one mistake may not set off a chain
        // of messages.
        var line = Assert.Single(_error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("kerbside: ", line);
        Assert.Contains(message, line);
    }

    [Fact]
    public void Every_screen_entry_the_screens_declare_is_a_value_of_the_screen_option()
    {
        // With an empty list the loop below would check nothing and still pass.
        Assert.NotEmpty(Kerbside.Game.Widgets.ScreenRegistry.ShowcaseNames);
        foreach (var name in Kerbside.Game.Widgets.ScreenRegistry.ShowcaseNames)
        {
            var o = Assert.IsType<LaunchOptions>(Parse("--screen", name).Options);
            Assert.Equal(name, o.Screen);
        }
        // The names share one writer, so a complaint about any of them shows up here.
        Assert.Equal("", _error.ToString());
    }

    [Theory]
    [InlineData("huge")]
    [InlineData("/dev/zero")]
    public void A_settings_file_larger_than_any_settings_is_refused_in_one_line_before_it_is_read(string what)
    {
        // The path itself for the device; the "huge" case replaces it with a file made in the
        // test's folder.
        var path = what;
        if (what == "huge")
        {
            path = Path.Combine(_folder, "huge.json");
            using var file = new FileStream(path, FileMode.Create, FileAccess.Write);
            // Sets the size without writing the content: 2,247,483,648 bytes, more than an int can
            // count or one byte array can hold. The using closes the file at the end of this
            // block, before Parse looks at it.
            file.SetLength(2L * 1024 * 1024 * 1024 + 100_000_000);
        }
        else if (!OperatingSystem.IsLinux())
        {
            // Skip throws, so nothing below runs on other systems.
            Assert.Skip("/dev/zero is a Linux device");
        }

        var parse = Parse("--settings", path);

        Assert.Null(parse.Options);
        Assert.Equal(LaunchCommand.BadArguments, parse.ExitCode);
        var line = Assert.Single(_error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The whole line is compared, path included; TrimEnd drops the carriage return that
        // splitting at \n leaves on Windows.
        Assert.Equal($"kerbside: --settings: '{path}' holds more than 1 MB, more than remote settings can be (see --help)", line.TrimEnd());
    }

    /// <summary>
    /// A bare --bench takes the default length, also when another option follows: in "--bench
    /// --level 3" the 3 belongs to the level. {folder} stands for the test's folder, since
    /// attribute arguments must be constants.
    /// </summary>
    [Theory]
    [InlineData("", null, false)]
    [InlineData("--bench", LaunchOptions.DefaultBenchSeconds, true)]
    [InlineData("--bench 30", 30, true)]
    [InlineData("--bench 30 --data-dir {folder}", 30, false)]
    [InlineData("--bench --level 3", LaunchOptions.DefaultBenchSeconds, true)]
    [InlineData("--headless --autopark", null, true)]
    [InlineData("--autopark --data-dir {folder}", null, false)]
    public void A_bench_run_keeps_away_from_the_players_data_unless_it_is_given_a_folder(string args, int? seconds, bool temporary)
    {
        // RemoveEmptyEntries turns "" into no arguments at all instead of one empty argument. The
        // folder is filled in before the split, so its path must not contain a space.
        var parse = Parse(args.Replace("{folder}", _folder).Split(' ', StringSplitOptions.RemoveEmptyEntries));

        var o = Assert.IsType<LaunchOptions>(parse.Options);
        Assert.Equal(seconds, o.BenchSeconds);
        Assert.Equal(temporary, o.TemporaryDataDir);
        if (temporary)
        {
            // the folder itself is made at the launch, with a name of its own (TemporaryDataFolder)
            Assert.Equal(Path.GetTempPath(), o.DataDir);
            Assert.False(o.DataDirGiven);
        }
        else
        {
            // Two rows get here for different reasons: a folder was named, or it is an ordinary
            // game that keeps the player's own folder.
            Assert.Equal(args.Contains("--data-dir") ? _folder : LaunchCommand.DefaultDataDir, o.DataDir);
        }
    }

    [Fact]
    public void A_data_folder_that_is_a_file_is_refused()
    {
        var file = Path.Combine(_folder, "plain.txt");
        File.WriteAllText(file, "x");

        var parse = Parse("--data-dir", file);

        Assert.Equal(LaunchCommand.BadArguments, parse.ExitCode);
        Assert.Contains("is a file", _error.ToString());
    }

    /// <summary>
    /// xUnit makes a new instance for each case, so the writers start empty; within one test, the
    /// text of several calls adds up.
    /// </summary>
    private LaunchParse Parse(params string[] args) => LaunchCommand.Parse(args, _output, _error);
}

using System.Globalization;
using System.Text.RegularExpressions;
using Kerbside.Desktop.Hosting;

namespace Kerbside.Tests.Desktop;

/// <summary>
/// Runs the built desktop program as a child process, as a player would start it. The windowed run
/// needs a display (CI runs the tests under xvfb-run) and is skipped without one.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class WindowSmokeTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kerbside-smoke-" + Guid.NewGuid().ToString("N"));

    public WindowSmokeTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public async Task A_windowed_run_reaches_the_main_menu_and_saves_a_picture_of_it()
    {
        if (DisplayCheck.FindProblem() is { } problem)
        {
            Assert.Skip($"no display ({problem})");
        }
        // A folder that does not exist yet: the program makes it.
        var shot = Path.Combine(_folder, "shots", "shot.png");

        // The program waits for the main menu to take input, however long the loading takes on this machine,
        // and takes its picture then. A window that could not reach a shared display server is tried again:
        // that says nothing about the game.
        var run = await DesktopProgram.RunAsync(["--until-menu", "--screenshot", shot, "--data-dir", _folder], TimeSpan.FromMinutes(2), retryLostDisplay: true);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.AllText}");
        Assert.Matches(MenuLine(), run.Output);
        Assert.True(File.Exists(shot), "no screenshot was written");
        var picture = PngPicture.Read(await File.ReadAllBytesAsync(shot, TestContext.Current.CancellationToken));
        Assert.True(picture.Width >= 100 && picture.Height > picture.Width, $"a portrait window, not {picture.Width}x{picture.Height}");
        Assert.True(picture.DistinctColors > 200, $"only {picture.DistinctColors} colours: the frame is (nearly) blank");
        Assert.True(picture.LargestColorShare < 0.8, $"one colour covers {picture.LargestColorShare:P0} of the frame");
        var log = Path.Combine(_folder, "kerbside.log");
        Assert.True(File.Exists(log), "the log goes to the data folder");
        // the game's own font, not whatever the system has, draws the interface
        Assert.Contains("interface font: " + Path.Combine(AppContext.BaseDirectory, "fonts", "Fredoka-Bold.ttf"), await File.ReadAllTextAsync(log, TestContext.Current.CancellationToken));
    }

    [Fact]
    public async Task The_first_frame_of_a_launch_fills_the_window_at_the_size_it_was_given()
    {
        if (DisplayCheck.FindProblem() is { } problem)
        {
            Assert.Skip($"no display ({problem})");
        }
        // The window opens hidden at 540x960 and is then given the size the last launch closed at: larger here, so
        // a first frame drawn into the old size leaves black strips along the top and the right.
        await File.WriteAllTextAsync(
            Path.Combine(_folder, "settings.json"),
            """{ "ints": { "WindowX": 0, "WindowY": 40, "WindowWidth": 640, "WindowHeight": 980 } }""",
            TestContext.Current.CancellationToken);
        var shot = Path.Combine(_folder, "first.png");

        var run = await DesktopProgram.RunAsync(["--frames", "1", "--screenshot", shot, "--data-dir", _folder], TimeSpan.FromMinutes(2), retryLostDisplay: true);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.AllText}");
        var picture = PngPicture.Read(await File.ReadAllBytesAsync(shot, TestContext.Current.CancellationToken));
        Assert.Equal((640, 980), (picture.Width, picture.Height));
        // the loading picture's background reaches every edge of the window
        const uint black = 0x000000FF;
        var edge = Enumerable.Range(0, picture.Width).SelectMany(x => new[] { picture[x, 0], picture[x, picture.Height - 1] })
            .Concat(Enumerable.Range(0, picture.Height).SelectMany(y => new[] { picture[0, y], picture[picture.Width - 1, y] }))
            .ToList();
        Assert.True(edge.Count(p => p == black) == 0, $"{edge.Count(p => p == black)} of the {edge.Count} pixels along the edges are black");
    }

    [Fact]
    public async Task A_bench_run_plays_by_itself_prints_its_frame_figures_and_leaves_no_data_behind()
    {
        if (DisplayCheck.FindProblem() is { } problem)
        {
            Assert.Skip($"no display ({problem})");
        }
        // Its throw-away data folder goes to the temporary folder, here one of the test's own.
        var temp = Path.Combine(_folder, "tmp");
        Directory.CreateDirectory(temp);

        var run = await DesktopProgram.RunAsync(
            ["--bench", "3", "--seed", "2"], TimeSpan.FromMinutes(2), retryLostDisplay: true, environment: new Dictionary<string, string> { ["TMPDIR"] = temp });

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.AllText}");
        var frames = BenchFramesLine().Match(run.Output);
        var times = BenchTimesLine().Match(run.Output);
        var calls = BenchCallsLine().Match(run.Output);
        Assert.True(frames.Success && times.Success && calls.Success, $"the bench figures are missing from:\n{run.Output}");
        Assert.True(int.Parse(frames.Groups["frames"].Value, CultureInfo.InvariantCulture) > 10);
        var p50 = double.Parse(times.Groups["p50"].Value, CultureInfo.InvariantCulture);
        var p95 = double.Parse(times.Groups["p95"].Value, CultureInfo.InvariantCulture);
        var max = double.Parse(times.Groups["max"].Value, CultureInfo.InvariantCulture);
        Assert.True(p50 > 0 && p50 <= p95 && p95 <= max, $"frame times out of order: {times.Value}");
        Assert.True(int.Parse(calls.Groups["max"].Value, CultureInfo.InvariantCulture) > 0, calls.Value);
        Assert.Empty(Directory.GetFileSystemEntries(temp));
    }

    [Fact]
    public async Task A_headless_run_steps_the_game_and_prints_its_figures()
    {
        var run = await RunProgram(["--headless", "--frames", "120", "--data-dir", _folder], TimeSpan.FromMinutes(2));

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Error}");
        var figures = FiguresLine().Match(run.Output);
        Assert.True(figures.Success, $"no figures line in:\n{run.Output}");
        Assert.Equal("120", figures.Groups["frames"].Value);
        Assert.True(double.Parse(figures.Groups["ms"].Value, CultureInfo.InvariantCulture) > 0);
    }

    [Fact]
    public async Task Without_a_display_the_windowed_program_says_so_in_one_line_and_fails()
    {
        if (!OperatingSystem.IsLinux())
        {
            Assert.Skip("only X11 and Wayland systems can lack a display");
        }

        var run = await RunProgram(["--frames", "5", "--data-dir", _folder], TimeSpan.FromMinutes(1), withoutDisplay: true);

        // its own code, not the one of a crash
        Assert.Equal(WindowRun.NoDisplay, run.ExitCode);
        Assert.NotEqual(Kerbside.Desktop.Program.Crashed, run.ExitCode);
        var lines = run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var line = Assert.Single(lines);
        Assert.Contains("needs a display", line);
        Assert.Contains("--headless", line);
    }

    [Fact]
    public async Task A_bad_command_line_exits_with_code_2_and_one_line()
    {
        var run = await RunProgram(["--frames", "0", "--data-dir", _folder], TimeSpan.FromMinutes(1), withoutDisplay: true);

        Assert.Equal(2, run.ExitCode);
        var line = Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.StartsWith("kerbside: --frames", line);
    }

    [GeneratedRegex(@"bench: \d+x\d+, level 32, seed 2, (?<frames>\d+) frames in [\d.]+ s")]
    private static partial Regex BenchFramesLine();

    [GeneratedRegex(@"bench: frame time ms: p50 (?<p50>[\d.]+), p95 (?<p95>[\d.]+), p99 [\d.]+, max (?<max>[\d.]+)")]
    private static partial Regex BenchTimesLine();

    [GeneratedRegex(@"bench: draw calls per frame: mean [\d.]+, p95 \d+, max (?<max>\d+)")]
    private static partial Regex BenchCallsLine();

    [GeneratedRegex(@"kerbside: the main menu takes input [\d.]+ s after launch")]
    private static partial Regex MenuLine();

    [GeneratedRegex(@"headless: (?<frames>\d+) frames in [\d.]+ s, (?<ms>[\d.]+) ms per frame")]
    private static partial Regex FiguresLine();

    private static Task<DesktopProgram.Run> RunProgram(string[] args, TimeSpan timeout, bool withoutDisplay = false) =>
        DesktopProgram.RunAsync(args, timeout, withoutDisplay);
}

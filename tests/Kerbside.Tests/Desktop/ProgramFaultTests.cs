/*
 * Starts the built program in separate processes against a temporary data folder and judges it
 * from outside, by its exit code, its error lines and the files it leaves behind. Most tests first
 * set up one fault, such as a held lock, a folder where the log should go or an X server without
 * OpenGL, then go through DesktopProgram.RunAsync and pass the error text to Lines to count
 * messages. Where a second process must stay alive during the run, the test starts it itself,
 * waits for a sign that it is ready, and kills it in a finally block. The data folder is the state
 * that the launches within one test share, so their order matters.
 */
using System.Diagnostics;
using Kerbside.Desktop;

namespace Kerbside.Tests.Desktop;

/// <summary>The program started as a player starts it, on a machine with something wrong.</summary>
[Collection(WindowCollection.Name)]
public sealed class ProgramFaultTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so a fresh Guid here gives every case an
    /// empty folder with no lock, log or save from another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kerbside-faults-" + Guid.NewGuid().ToString("N"));

    public ProgramFaultTests() => Directory.CreateDirectory(_folder);

    /// <summary>
    /// Runs after each test, failed ones too. An IOException, for example from a file still held
    /// open, is swallowed so that cleaning up does not turn a passing test into a failing one.
    /// </summary>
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

    /// <summary>
    /// Trimming drops the '\r' of Windows line ends and blank lines are left out, so "a\r\n\r\nb\n"
    /// counts as two lines. Assert.Single on the result therefore means exactly one message.
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>
    /// Thirty frames let the program start, play and quit by itself; the two-minute limit is for a
    /// run that hangs. Further arguments are put after the fixed ones.
    /// </summary>
    private Task<DesktopProgram.Run> Headless(params string[] more) =>
        DesktopProgram.RunAsync(["--headless", "--frames", "30", "--data-dir", _folder, .. more], TimeSpan.FromMinutes(2));

    [Fact]
    public async Task A_second_copy_on_the_same_data_folder_says_so_and_a_lock_left_behind_blocks_nothing()
    {
        // A running copy holds the folder's lock, as the program itself does.
        var lockPath = Path.Combine(_folder, "kerbside.lock");
        // FileShare.None is what makes the lock: the file merely existing must not count. Leaving
        // this block closes the handle but keeps the file, which sets up the second half of the
        // test.
        using (new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
        {
            var second = await Headless();

            Assert.Equal(Program.AlreadyRunning, second.ExitCode);
            var line = Assert.Single(Lines(second.Error));
            Assert.Contains("already running", line);
            Assert.Contains(_folder, line);
            Assert.False(File.Exists(Path.Combine(_folder, "GameSave.dat")), "the second copy must not save");
        }

        // The holder was killed: its lock file is still there, its lock is not.
        Assert.True(File.Exists(lockPath));
        // The same folder and the same file as before, now with no handle on it, so this start has
        // to take the lock over and remove the file when it quits.
        var next = await Headless();
        Assert.True(next.ExitCode == 0, $"exit code {next.ExitCode}\n{next.AllText}");
        Assert.False(File.Exists(lockPath), "a copy that quit left its lock file");
    }

    [Fact]
    public async Task Each_start_keeps_the_previous_starts_log()
    {
        var first = await Headless();
        Assert.Equal(0, first.ExitCode);
        // Read before the second start, because that start moves this text to kerbside.1.log and
        // begins a new kerbside.log.
        var firstLog = await File.ReadAllTextAsync(Path.Combine(_folder, "kerbside.log"), TestContext.Current.CancellationToken);

        var second = await Headless();

        Assert.Equal(0, second.ExitCode);
        Assert.Equal(firstLog, await File.ReadAllTextAsync(Path.Combine(_folder, "kerbside.1.log"), TestContext.Current.CancellationToken));
        Assert.True(new FileInfo(Path.Combine(_folder, "kerbside.log")).Length > 0);
    }

    [Fact]
    public async Task A_log_that_cannot_be_written_is_told_once_and_the_game_plays_on()
    {
        // A folder of the log's name makes opening the log fail whatever rights the user has; a
        // read-only file would not stop root.
        Directory.CreateDirectory(Path.Combine(_folder, "kerbside.log"));

        var run = await Headless();

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.AllText}");
        // The predicate lets other error lines pass but wants exactly one that names the log, so a
        // warning repeated at each failed write would fail here.
        Assert.Single(Lines(run.Error), l => l.Contains("kerbside.log", StringComparison.Ordinal) && l.Contains("cannot be written", StringComparison.Ordinal));
        Assert.Contains("headless:", run.Output);
    }

    [Fact]
    public async Task A_screenshot_that_cannot_be_written_is_refused_before_the_run()
    {
        var file = Path.Combine(_folder, "a-file");
        // An ordinary file is used as the parent folder, so "a-file/shot.png" can't be created on
        // any system.
        await File.WriteAllTextAsync(file, "not a folder", TestContext.Current.CancellationToken);

        // Without a display: a check made only after the run would fail on the display instead.
        var run = await DesktopProgram.RunAsync(["--frames", "5", "--data-dir", _folder, "--screenshot", Path.Combine(file, "shot.png")], TimeSpan.FromMinutes(1), withoutDisplay: true);

        Assert.Equal(LaunchCommand.BadArguments, run.ExitCode);
        var line = Assert.Single(Lines(run.Error));
        Assert.StartsWith("kerbside: --screenshot:", line);
        Assert.Contains("cannot be written", line);
    }

    [Fact]
    public async Task A_display_without_opengl_gets_the_one_line_and_a_failing_exit_not_a_crash()
    {
        // An X server that passes the display check but offers no OpenGL (GLX): raylib's window set-up used to go
        // on without a window and die on a segmentation fault.
        var xvfb = OperatingSystem.IsLinux() ? FindOnPath("Xvfb") : null;
        // Null both off Linux and where Xvfb is not installed; the test is then skipped, not
        // failed.
        if (xvfb is null)
        {
            Assert.Skip("needs Xvfb to stand up an X server without OpenGL");
            return;
        }
        // Gives a display from 700 to 899, far above the low numbers that desktops use, and random
        // so that runs side by side seldom meet.
        var number = 700 + Random.Shared.Next(200);
        using var server = Process.Start(new ProcessStartInfo(xvfb)
        {
            ArgumentList = { $":{number}", "-screen", "0", "640x480x24", "-extension", "GLX", "-nolisten", "tcp" },
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        })!;
        try
        {
            var socket = $"/tmp/.X11-unix/X{number}";
            // Waits up to 5 seconds (100 times 50 ms) for the server's socket, which shows that it
            // accepts connections. It stops early if the server quits, as it does when the number
            // is taken.
            for (var i = 0; i < 100 && !File.Exists(socket) && !server.HasExited; i++)
            {
                await Task.Delay(50, TestContext.Current.CancellationToken);
            }
            if (server.HasExited || !File.Exists(socket))
            {
                Assert.Skip($"Xvfb could not start on :{number}");
            }

            var run = await DesktopProgram.RunAsync(
                ["--frames", "5", "--data-dir", _folder], TimeSpan.FromMinutes(1), environment: new Dictionary<string, string> { ["DISPLAY"] = $":{number}" });

            // Both codes are named so that the failure message tells an orderly refusal from a
            // fault or a segmentation fault.
            Assert.True(run.ExitCode == Kerbside.Desktop.Hosting.WindowRun.NoDisplay && run.ExitCode != Program.Crashed, $"exit code {run.ExitCode} (139 is a crash, 1 a fault)\n{run.AllText}");
            var line = Assert.Single(Lines(run.Error));
            Assert.Contains("needs a display", line);
            Assert.Contains("no OpenGL window", line);
            Assert.Contains("GLX", line);
            Assert.Contains("--headless", line);
            // The line the player sees must also be in the log, word for word.
            Assert.Contains(line, await File.ReadAllTextAsync(Path.Combine(_folder, "kerbside.log"), TestContext.Current.CancellationToken));
        }
        finally
        {
            // Reached after a skip or a failed assertion too, as both throw, so no X server
            // outlives the test.
            server.Kill();
            await server.WaitForExitAsync(TestContext.Current.CancellationToken);
        }
    }

    [Fact]
    public async Task A_second_copy_brings_the_running_copys_window_to_the_front()
    {
        if (Kerbside.Desktop.Hosting.DisplayCheck.FindProblem() is { } problem)
        {
            Assert.Skip($"no display ({problem})");
        }
        // A million frames keep this copy running until it is killed below, so it still holds the
        // folder and its window when the second one starts.
        using var first = Process.Start(new ProcessStartInfo("dotnet")
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Kerbside.dll"), "--frames", "1000000", "--data-dir", _folder },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        try
        {
            var log = Path.Combine(_folder, "kerbside.log");
            // Waits up to a minute (600 times 100 ms) for the log to report a drawn frame. A held
            // lock alone would not do: the second copy needs a window to bring forward.
            for (var i = 0; i < 600 && !first.HasExited && !(File.Exists(log) && ReadShared(log).Contains("first frame drawn", StringComparison.Ordinal)); i++)
            {
                await Task.Delay(100, TestContext.Current.CancellationToken);
            }
            if (first.HasExited)
            {
                Assert.Skip($"the first copy could not open its window (exit code {first.ExitCode})");
            }

            var second = await DesktopProgram.RunAsync(["--frames", "5", "--data-dir", _folder], TimeSpan.FromMinutes(1));

            Assert.Equal(Program.AlreadyRunning, second.ExitCode);
            var line = Assert.Single(Lines(second.Error));
            Assert.Contains("already running", line);
            Assert.Contains("its window is brought to the front", line);
        }
        finally
        {
            first.Kill();
            await first.WaitForExitAsync(TestContext.Current.CancellationToken);
        }
    }

    /// <summary>
    /// The running copy still has the log open for writing. File.ReadAllText would refuse to share
    /// with a writer on Windows, so the stream allows writing and deletion by others.
    /// </summary>
    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// The "GLFW: Error:" prefix does not decide it: 65542 ends the program, 65544 does not, and a
    /// report without a readable number is not fatal.
    /// </summary>
    [Theory]
    [InlineData("GLFW: Failed to initialize GLFW", true)]
    [InlineData("GLFW: Failed to initialize Window", true)]
    [InlineData("PLATFORM: Failed to initialize graphics device", true)]
    [InlineData("GLFW: Error: 65542 Description: GLX: GLX extension not found", true)]
    [InlineData("GLFW: Error: 65543 Description: GLX: Failed to create context: GLXBadFBConfig", true)]
    [InlineData("GLFW: Error: 65550 Description: X11: Failed to open display :5", true)]
    // a window comes all the same after these
    [InlineData("GLFW: Error: 65544 Description: X11: The window position could not be read", false)]
    [InlineData("GLFW: Error: 65548 Description: Wayland: The platform does not support setting the window position", false)]
    [InlineData("TEXTURE: Failed to load texture", false)]
    [InlineData("GLFW: Error: nonsense", false)]
    public void Only_reports_after_which_no_window_comes_end_the_program(string report, bool fatal) =>
        Assert.Equal(fatal, Kerbside.Desktop.Hosting.WindowOpening.IsFatal(report));

    /// <summary>
    /// The first match in PATH order wins, and null means none. With PATH unset the split yields
    /// one empty entry, so the bare name is looked up in the current folder.
    /// </summary>
    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}

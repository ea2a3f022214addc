using System.Diagnostics;
using Kerbside.Desktop.Hosting;
using Kerbside.Tests.Desktop;

namespace Kerbside.Tests.Game;

/// <summary>
/// Opens each screen in the real window (the hidden "--screen" option) and looks at the picture: drawn,
/// portrait, and different from every other screen. Needs a display (CI runs the tests under xvfb-run).
/// </summary>
public sealed class ScreenShotTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kerbside-screens-" + Guid.NewGuid().ToString("N"));

    public ScreenShotTests() => Directory.CreateDirectory(_folder);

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
    public async Task Every_screen_is_drawn_in_the_window()
    {
        if (DisplayCheck.FindProblem() is { } problem)
        {
            Assert.Skip($"no display ({problem})");
        }
        (string Screen, int Frames, string[] Extra)[] shots =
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
        ];
        var pictures = new List<(string Screen, uint[] Pixels)>();
        foreach (var (screen, frames, extra) in shots)
        {
            var shot = Path.Combine(_folder, screen + ".png");
            var data = Path.Combine(_folder, "data-" + screen);
            var (code, error) = await RunProgram(["--frames", frames.ToString(), "--screenshot", shot, "--data-dir", data, "--screen", screen, "--seed", "3", .. extra]);
            Assert.True(code == 0, $"{screen}: exit code {code}\n{error}\n{LogTail(data)}");
            var picture = PngPicture.Read(await File.ReadAllBytesAsync(shot, TestContext.Current.CancellationToken));
            Assert.True(picture.Height > picture.Width, $"{screen}: not a portrait picture");
            Assert.True(picture.DistinctColors > 100, $"{screen}: only {picture.DistinctColors} colours, the frame is (nearly) blank");
            foreach (var (other, pixels) in pictures)
            {
                Assert.True(Difference(pixels, picture.Pixels) > 0.02, $"'{screen}' looks the same as '{other}'");
            }
            pictures.Add((screen, picture.Pixels));
        }
    }

    private static string LogTail(string dataDir)
    {
        var log = Path.Combine(dataDir, "kerbside.log");
        return File.Exists(log) ? string.Join('\n', File.ReadLines(log).TakeLast(15)) : "(no log)";
    }

    /// <summary>The share of pixels that differ clearly between two pictures of one size.</summary>
    private static double Difference(uint[] a, uint[] b)
    {
        if (a.Length != b.Length)
        {
            return 1;
        }
        var differ = 0;
        for (var i = 0; i < a.Length; i++)
        {
            var d = Math.Abs((int)(a[i] >> 24) - (int)(b[i] >> 24)) + Math.Abs((int)((a[i] >> 16) & 255) - (int)((b[i] >> 16) & 255)) + Math.Abs((int)((a[i] >> 8) & 255) - (int)((b[i] >> 8) & 255));
            if (d > 40)
            {
                differ++;
            }
        }
        return differ / (double)a.Length;
    }

    /// <summary>
    /// Runs the program; a run whose window could not reach the display server (a shared X server restarting
    /// under it) is tried again, twice at most, as that says nothing about the game. Returns the exit code and
    /// what the program wrote.
    /// </summary>
    private static async Task<(int Code, string Error)> RunProgram(string[] args)
    {
        for (var attempt = 1; ; attempt++)
        {
            var (code, error) = await RunOnce(args);
            var lostDisplay = error.Contains("Failed to open display", StringComparison.Ordinal) || error.Contains("Failed to initialize GLFW", StringComparison.Ordinal);
            if (code == 0 || attempt == 3 || !lostDisplay)
            {
                return (code, error);
            }
        }
    }

    private static async Task<(int Code, string Error)> RunOnce(string[] args)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Kerbside.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(program);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        using var cancel = CancellationTokenSource.CreateLinkedTokenSource(TestContext.Current.CancellationToken);
        cancel.CancelAfter(TimeSpan.FromMinutes(2));
        try
        {
            await process.WaitForExitAsync(cancel.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the program did not end within 2 minutes");
        }
        // raylib reports a lost display on the output stream: both streams are looked at
        return (process.ExitCode, await error + await output);
    }
}

using System.Diagnostics;
using Kerbside.Desktop.Hosting;
using Kerbside.Tests.Desktop;

namespace Kerbside.Tests.Game;

/// <summary>
/// Opens the run-end screens and the small screens in the real window (the hidden "--screen" option) and
/// looks at each picture: drawn, portrait, and unlike the others. Needs a display (CI runs the tests under
/// xvfb-run). Set KERBSIDE_SHOTS to a folder to keep the pictures.
/// </summary>
public sealed class RunEndScreenShotTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kerbside-runend-" + Guid.NewGuid().ToString("N"));

    public RunEndScreenShotTests() => Directory.CreateDirectory(_folder);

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
    public async Task Every_run_end_screen_is_drawn_in_the_window()
    {
        if (DisplayCheck.FindProblem() is { } problem)
        {
            Assert.Skip($"no display ({problem})");
        }
        // Frames: long enough for the run end's waits and the screens' pop-ins.
        (string Screen, int Frames)[] shots =
        [
            ("reviveoffer", 420),
            ("gameover", 460),
            ("revive", 160),
            ("rateus", 120),
            ("exit", 120),
            ("options", 120),
            ("leaderboard", 120),
        ];
        var keep = Environment.GetEnvironmentVariable("KERBSIDE_SHOTS");
        var pictures = new List<(string Screen, uint[] Pixels)>();
        foreach (var (screen, frames) in shots)
        {
            var shot = Path.Combine(_folder, screen + ".png");
            var data = Path.Combine(_folder, "data-" + screen);
            var code = await RunProgram(["--frames", frames.ToString(), "--screenshot", shot, "--data-dir", data, "--screen", screen, "--seed", "3"]);
            Assert.True(code == 0, $"{screen}: exit code {code}");
            var bytes = await File.ReadAllBytesAsync(shot, TestContext.Current.CancellationToken);
            if (!string.IsNullOrEmpty(keep))
            {
                Directory.CreateDirectory(keep);
                await File.WriteAllBytesAsync(Path.Combine(keep, screen + ".png"), bytes, TestContext.Current.CancellationToken);
            }
            var picture = PngPicture.Read(bytes);
            Assert.True(picture.Height > picture.Width, $"{screen}: not a portrait picture");
            Assert.True(picture.DistinctColors > 100, $"{screen}: only {picture.DistinctColors} colours, the frame is (nearly) blank");
            foreach (var (other, pixels) in pictures)
            {
                Assert.True(Difference(pixels, picture.Pixels) > 0.02, $"'{screen}' looks the same as '{other}'");
            }
            pictures.Add((screen, picture.Pixels));
        }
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

    private static async Task<int> RunProgram(string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kerbside.dll"));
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
        await output;
        await error;
        return process.ExitCode;
    }
}

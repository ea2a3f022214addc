using Kerbside.Tests.Desktop;

namespace Kerbside.Tests.Game;

/// <summary>
/// Opens screens one by one in the real window (the hidden "--screen" option) and looks at each picture:
/// drawn, portrait, and unlike every other one. Each window waits for what its screen must show (by the name the
/// game gives it, "--until-shown") however slowly the machine draws, says what was on show, and takes its
/// picture then; a screen that never shows it fails. Set KERBSIDE_SHOTS to a folder to keep the pictures.
/// </summary>
internal static class ScreenShots
{
    public static Task AssertEachDrawnAndDistinct(IEnumerable<(string Screen, string Shows, string[] Extra)> shots) =>
        AssertEach(shots.Select(s => (s.Screen, s.Shows, (string[])["--until-shown", s.Shows, .. s.Extra])));

    private static async Task AssertEach(IEnumerable<(string Screen, string Shows, string[] Args)> shots)
    {
        var folder = Directory.CreateTempSubdirectory("kerbside-screens-").FullName;
        try
        {
            var keep = Environment.GetEnvironmentVariable("KERBSIDE_SHOTS");
            var pictures = new List<(string Screen, uint[] Pixels)>();
            foreach (var (screen, shows, args) in shots)
            {
                var shot = Path.Combine(folder, screen + ".png");
                var data = Path.Combine(folder, "data-" + screen);
                var run = await DesktopProgram.RunAsync(
                    [.. args, "--screenshot", shot, "--data-dir", data, "--screen", screen, "--seed", "3"],
                    TimeSpan.FromMinutes(3), retryLostDisplay: true);
                Assert.True(run.ExitCode == 0, $"{screen}: exit code {run.ExitCode}\n{run.AllText}\n{LogTail(data)}");
                // "kerbside: on show: A, B (12.345 s after launch)"
                var onShow = run.Output.Split('\n').LastOrDefault(l => l.StartsWith("kerbside: on show: ", StringComparison.Ordinal));
                Assert.True(onShow is not null, $"{screen}: the window did not say what was on show\n{run.Output}");
                var names = onShow["kerbside: on show: ".Length..].Split(" (")[0].Split(", ");
                Assert.True(names.Contains(shows), $"{screen}: '{shows}' is not on show in the picture: {onShow}");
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
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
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
}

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
            global::Kerbside.Engine.Core.GameSession.Begin();
        }
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var runs = lines.Where(l => l.StartsWith("run ", StringComparison.Ordinal)).ToList();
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

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }
}

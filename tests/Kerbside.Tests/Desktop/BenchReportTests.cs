using Kerbside.Desktop.Hosting;

namespace Kerbside.Tests.Desktop;

public sealed class BenchReportTests
{
    [Theory]
    [InlineData(100, 50, 50)]
    [InlineData(100, 95, 95)]
    [InlineData(100, 100, 100)]
    [InlineData(100, 0, 1)]
    [InlineData(20, 95, 19)]
    [InlineData(1, 95, 1)]
    [InlineData(0, 95, 0)]
    public void Percentiles_are_the_nearest_rank_of_the_sorted_values(int count, double percent, double expected)
    {
        var sorted = Enumerable.Range(1, count).Select(i => (double)i).ToList();

        Assert.Equal(expected, BenchReport.Percentile(sorted, percent));
    }

    [Fact]
    public void The_summary_reports_the_slow_frames_and_splits_steps_from_drawing()
    {
        var report = new BenchReport();
        // 19 quick frames in play and one slow one under a screen, whose time went to drawing.
        for (var i = 0; i < 19; i++)
        {
            report.Add(5.0 + i * 0.1, 1.0, 60, inPlay: true);
        }
        report.Add(40.0, 2.0, 100);

        var text = report.Summary("test", 2.0);

        Assert.Contains("20 frames in 2.0 s (10.0 frames/s)", text);
        Assert.Contains("p50 5.90, p95 6.80, p99 40.00, max 40.00", text);
        Assert.Contains("drawing and showing ms: p50 4.90, p95 5.80", text);
        // the slow frame under the screen is not one of the street's
        Assert.Contains("in play (19 frames, only the run's display over the street) frame time ms: p50 5.90, p95 6.80, p99 6.80", text);
        Assert.Contains("mean 62.0, p95 60, max 100", text);
    }

    [Fact]
    public void The_floor_ratio_is_of_the_summed_times_and_is_given_apart_for_the_frames_in_play()
    {
        var floor = new BenchFloor();
        Assert.Contains("no frame with a street was drawn", floor.Summary());
        // in play: the game took three times its floor; under a screen: as long as its floor
        floor.Add(30.0, 10.0, 1000, inPlay: true);
        floor.Add(20.0, 20.0, 3000, inPlay: false);

        var text = floor.Summary();

        // (30 + 20) / (10 + 20), not the mean of 3 and 1
        Assert.Equal(50.0 / 30.0, floor.Ratio, 6);
        Assert.Contains("2 frames drawn again as their 2000 street triangles", text);
        Assert.Contains("game drawing 25.00 ms, floor 15.00 ms, ratio 1.67x", text);
        Assert.Contains("in play (1 of them, no screen over the street): ratio 3.00x", text);
    }
}

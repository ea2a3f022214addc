using System.Globalization;
using System.Text;

namespace Kerbside.Desktop.Hosting;

/// <summary>
/// Frame figures of a windowed bench run: every drawn frame's wall time (game steps, drawing and the
/// buffer swap) and draw calls, summed up as percentiles at the end.
/// </summary>
internal sealed class BenchReport
{
    private readonly List<double> _frameMs;
    private readonly List<double> _updateMs;
    private readonly List<int> _drawCalls;

    public BenchReport(int expectedFrames = 8192)
    {
        _frameMs = new List<double>(expectedFrames);
        _updateMs = new List<double>(expectedFrames);
        _drawCalls = new List<int>(expectedFrames);
    }

    public int Frames => _frameMs.Count;

    /// <summary>One frame: its whole wall time, the part of it the game's steps took, and its draw calls.</summary>
    public void Add(double frameMs, double updateMs, int drawCalls)
    {
        _frameMs.Add(frameMs);
        _updateMs.Add(updateMs);
        _drawCalls.Add(drawCalls);
    }

    /// <summary>The nearest-rank percentile (0 to 100) of some values; 0 when there are none.</summary>
    public static double Percentile(IReadOnlyList<double> sorted, double percent)
    {
        if (sorted.Count == 0)
        {
            return 0;
        }
        var rank = (int)Math.Ceiling(percent / 100.0 * sorted.Count);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Count - 1)];
    }

    /// <summary>The lines the run ends with.</summary>
    public string Summary(string heading, double seconds)
    {
        var ms = _frameMs.Order().ToList();
        var update = _updateMs.Order().ToList();
        var draw = _frameMs.Zip(_updateMs, (f, u) => f - u).Order().ToList();
        var calls = _drawCalls.Select(c => (double)c).Order().ToList();
        var c = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.AppendLine(string.Create(c, $"bench: {heading}, {Frames} frames in {seconds:0.0} s ({(seconds > 0 ? Frames / seconds : 0):0.0} frames/s)"));
        text.AppendLine(string.Create(c, $"bench: frame time ms: p50 {Percentile(ms, 50):0.00}, p95 {Percentile(ms, 95):0.00}, p99 {Percentile(ms, 99):0.00}, max {Percentile(ms, 100):0.00}"));
        text.AppendLine(string.Create(c, $"bench: of which game steps ms: p50 {Percentile(update, 50):0.00}, p95 {Percentile(update, 95):0.00}; drawing and showing ms: p50 {Percentile(draw, 50):0.00}, p95 {Percentile(draw, 95):0.00}"));
        text.Append(string.Create(c, $"bench: draw calls per frame: mean {(calls.Count > 0 ? calls.Average() : 0):0.0}, p95 {Percentile(calls, 95):0}, max {Percentile(calls, 100):0}"));
        return text.ToString();
    }
}

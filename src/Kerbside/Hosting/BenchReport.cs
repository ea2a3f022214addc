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

/// <summary>
/// The bench's floor: frames drawn again as their street's triangles in one mesh with the plainest shader
/// (<see cref="Rendering.RaylibRenderer.DrawFloor"/>), against the game's own drawing of the same frames.
/// </summary>
internal sealed class BenchFloor
{
    private double _gameMs;
    private double _floorMs;
    private long _triangles;

    public int Frames { get; private set; }

    /// <summary>One frame: the game's drawing and showing of it, the floor's, and the floor's triangles.</summary>
    public void Add(double gameMs, double floorMs, int triangles)
    {
        _gameMs += gameMs;
        _floorMs += floorMs;
        _triangles += triangles;
        Frames++;
    }

    /// <summary>The game's drawing over the floor's, for the same frames; 0 without any.</summary>
    public double Ratio => _floorMs > 0 ? _gameMs / _floorMs : 0;

    public string Summary()
    {
        if (Frames == 0)
        {
            return "bench: floor: no frame with a street was drawn";
        }
        return string.Create(
            CultureInfo.InvariantCulture,
            $"bench: floor ({Frames} frames drawn again as their {_triangles / Frames:0} street triangles in one mesh, plainest shader): game drawing {_gameMs / Frames:0.00} ms, floor {_floorMs / Frames:0.00} ms, ratio {Ratio:0.00}x");
    }
}

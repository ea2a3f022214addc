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
    private readonly List<double> _inPlayMs;

    public BenchReport(int expectedFrames = 8192)
    {
        _frameMs = new List<double>(expectedFrames);
        _updateMs = new List<double>(expectedFrames);
        _drawCalls = new List<int>(expectedFrames);
        _inPlayMs = new List<double>(expectedFrames);
    }

    public int Frames => _frameMs.Count;

    /// <summary>
    /// One frame: its whole wall time, the part of it the game's steps took, its draw calls, and whether it was
    /// a frame in play (a run going with only its display over the street: the street's own budget).
    /// </summary>
    public void Add(double frameMs, double updateMs, int drawCalls, bool inPlay = false)
    {
        _frameMs.Add(frameMs);
        _updateMs.Add(updateMs);
        _drawCalls.Add(drawCalls);
        if (inPlay)
        {
            _inPlayMs.Add(frameMs);
        }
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
        var play = _inPlayMs.Order().ToList();
        text.AppendLine(string.Create(c, $"bench: in play ({play.Count} frames, only the run's display over the street) frame time ms: p50 {Percentile(play, 50):0.00}, p95 {Percentile(play, 95):0.00}, p99 {Percentile(play, 99):0.00}"));
        text.Append(string.Create(c, $"bench: draw calls per frame: mean {(calls.Count > 0 ? calls.Average() : 0):0.0}, p95 {Percentile(calls, 95):0}, max {Percentile(calls, 100):0}"));
        return text.ToString();
    }
}

/// <summary>
/// The bench's floor: frames drawn again as their street's triangles in one mesh with the plainest shader
/// (<see cref="Rendering.RaylibRenderer.DrawFloor"/>), against the game's own drawing of the same frames; also
/// for the frames in play alone (a run going, no screen over the street but its display: the interface is the
/// floor's blind spot).
/// </summary>
internal sealed class BenchFloor
{
    private readonly Sums _all = new();
    private readonly Sums _inPlay = new();

    public int Frames => _all.Frames;

    /// <summary>One frame: the game's drawing and showing of it, the floor's, the floor's triangles, and whether a screen was over the street.</summary>
    public void Add(double gameMs, double floorMs, int triangles, bool inPlay)
    {
        _all.Add(gameMs, floorMs, triangles);
        if (inPlay)
        {
            _inPlay.Add(gameMs, floorMs, triangles);
        }
    }

    /// <summary>The game's drawing over the floor's, for the same frames; 0 without any.</summary>
    public double Ratio => _all.Ratio;

    public string Summary()
    {
        if (Frames == 0)
        {
            return "bench: floor: no frame with a street was drawn";
        }
        return string.Create(
            CultureInfo.InvariantCulture,
            $"bench: floor ({Frames} frames drawn again as their {_all.Triangles / Frames:0} street triangles in one mesh, plainest shader): game drawing {_all.GameMs / Frames:0.00} ms, floor {_all.FloorMs / Frames:0.00} ms, ratio {Ratio:0.00}x; in play ({_inPlay.Frames} of them, no screen over the street): ratio {_inPlay.Ratio:0.00}x");
    }

    private sealed class Sums
    {
        public double GameMs;
        public double FloorMs;
        public long Triangles;
        public int Frames;

        public double Ratio => FloorMs > 0 ? GameMs / FloorMs : 0;

        public void Add(double gameMs, double floorMs, int triangles)
        {
            GameMs += gameMs;
            FloorMs += floorMs;
            Triangles += triangles;
            Frames++;
        }
    }
}

namespace Kerbside.Game.Sound;

/// <summary>
/// The sample-level building blocks of the game's synthesiser: band-limited oscillators, envelopes and buffer
/// work at 44.1 kHz mono. Phases are in cycles (0 to 1), times in seconds.
/// </summary>
internal static class Dsp
{
    public const int Rate = 44100;
    public const double SampleTime = 1.0 / Rate;

    private const int TableSize = 4096;
    private static readonly float[] SinTable = MakeSinTable();

    public static int Samples(double seconds) => (int)Math.Round(Math.Max(0, seconds) * Rate);

    public static float[] New(double seconds) => new float[Samples(seconds)];

    public static double Seconds(float[] b) => b.Length / (double)Rate;

    /// <summary>The frequency of a MIDI note (69 = A4 = 440 Hz); fractions detune.</summary>
    public static double Note(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    private static float[] MakeSinTable()
    {
        var t = new float[TableSize + 1];
        for (var i = 0; i <= TableSize; i++)
        {
            t[i] = (float)Math.Sin(2 * Math.PI * i / TableSize);
        }
        return t;
    }

    /// <summary>A sine of the phase in cycles, from a table (fast enough for thousands of partials).</summary>
    public static float Sin(double phase)
    {
        var p = phase - Math.Floor(phase);
        var x = p * TableSize;
        var i = (int)x;
        var f = (float)(x - i);
        return SinTable[i] + (SinTable[i + 1] - SinTable[i]) * f;
    }

    public static float Tri(double phase)
    {
        var p = phase - Math.Floor(phase);
        return (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p);
    }

    /// <summary>A sawtooth with its step smoothed (polyBLEP), so high notes do not alias into hiss.</summary>
    public static float Saw(double phase, double increment)
    {
        var p = phase - Math.Floor(phase);
        return (float)(2 * p - 1 - Blep(p, increment));
    }

    /// <summary>A pulse of the given width (0.5 is square), band-limited like <see cref="Saw"/>.</summary>
    public static float Pulse(double phase, double increment, double width = 0.5)
    {
        var p = phase - Math.Floor(phase);
        var q = p - width;
        q -= Math.Floor(q);
        var v = p < width ? 1.0 : -1.0;
        return (float)(v + Blep(p, increment) - Blep(q, increment));
    }

    private static double Blep(double t, double dt)
    {
        if (dt <= 0)
        {
            return 0;
        }
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }

    /// <summary>Linear rise over <paramref name="attack"/>, then an exponential fall that is 60 dB down after <paramref name="decay"/>.</summary>
    public static float Perc(double t, double attack, double decay)
    {
        if (t < 0)
        {
            return 0f;
        }
        if (t < attack)
        {
            return (float)(t / attack);
        }
        return (float)Math.Exp(-6.9 * (t - attack) / Math.Max(1e-4, decay));
    }

    /// <summary>Attack, decay to sustain, hold until <paramref name="length"/>, release; 0 outside.</summary>
    public static float Adsr(double t, double length, double a, double d, double s, double r)
    {
        if (t < 0)
        {
            return 0f;
        }
        double level;
        if (t < a)
        {
            level = t / a;
        }
        else if (t < a + d)
        {
            level = 1 - (1 - s) * (t - a) / d;
        }
        else
        {
            level = s;
        }
        if (t > length)
        {
            var held = length < a ? length / a : length < a + d ? 1 - (1 - s) * (length - a) / d : s;
            level = Math.Min(level, held) * Math.Max(0, 1 - (t - length) / r);
        }
        return (float)Math.Max(0, level);
    }

    /// <summary>A smooth 0 → 1 → 0 hump over [0, 1] (a whoosh's loudness).</summary>
    public static float Hump(double x, double peakAt = 0.5)
    {
        if (x <= 0 || x >= 1)
        {
            return 0f;
        }
        var y = x < peakAt ? x / peakAt : (1 - x) / (1 - peakAt);
        return (float)(y * y * (3 - 2 * y));
    }

    /// <summary>An exponential glide between two values as x runs 0 to 1 (pitch and cutoff sweeps).</summary>
    public static double Glide(double from, double to, double x) =>
        from * Math.Pow(to / from, Math.Clamp(x, 0, 1));

    public static void Add(float[] dst, int at, float[] src, float gain = 1f)
    {
        for (var i = 0; i < src.Length; i++)
        {
            var j = at + i;
            if ((uint)j < (uint)dst.Length)
            {
                dst[j] += src[i] * gain;
            }
        }
    }

    public static float Peak(ReadOnlySpan<float> b)
    {
        var p = 0f;
        foreach (var s in b)
        {
            p = MathF.Max(p, MathF.Abs(s));
        }
        return p;
    }

    public static double Rms(ReadOnlySpan<float> b)
    {
        if (b.Length == 0)
        {
            return 0;
        }
        var sum = 0.0;
        foreach (var s in b)
        {
            sum += s * (double)s;
        }
        return Math.Sqrt(sum / b.Length);
    }

    public static double Mean(ReadOnlySpan<float> b)
    {
        if (b.Length == 0)
        {
            return 0;
        }
        var sum = 0.0;
        foreach (var s in b)
        {
            sum += s;
        }
        return sum / b.Length;
    }

    public static void Scale(float[] b, float gain)
    {
        for (var i = 0; i < b.Length; i++)
        {
            b[i] *= gain;
        }
    }

    public static void Normalize(float[] b, float peak)
    {
        var p = Peak(b);
        if (p > 1e-9f)
        {
            Scale(b, peak / p);
        }
    }

    /// <summary>Gentle saturation: warms a sound and rounds off its peaks instead of clipping them.</summary>
    public static void Saturate(float[] b, float drive)
    {
        var norm = 1f / MathF.Tanh(drive);
        for (var i = 0; i < b.Length; i++)
        {
            b[i] = MathF.Tanh(b[i] * drive) * norm;
        }
    }

    /// <summary>A one-pole high-pass at about 20 Hz: takes out the DC a sweep or a saturated thump leaves.</summary>
    public static void RemoveDc(float[] b, double cutoff = 20)
    {
        var r = (float)Math.Exp(-2 * Math.PI * cutoff / Rate);
        float x1 = 0, y1 = 0;
        for (var i = 0; i < b.Length; i++)
        {
            var x = b[i];
            var y = x - x1 + r * y1;
            x1 = x;
            y1 = y;
            b[i] = y;
        }
    }

    public static void FadeIn(float[] b, double seconds)
    {
        var n = Math.Min(b.Length, Samples(seconds));
        for (var i = 0; i < n; i++)
        {
            b[i] *= (float)i / n;
        }
    }

    /// <summary>A raised-cosine fade to exact silence at the end.</summary>
    public static void FadeOut(float[] b, double seconds)
    {
        var n = Math.Min(b.Length, Samples(seconds));
        for (var i = 0; i < n; i++)
        {
            var x = (double)(i + 1) / n;
            b[b.Length - n + i] *= (float)(0.5 + 0.5 * Math.Cos(Math.PI * x));
        }
    }

    /// <summary>Drops near-silent samples at the end (a reverb tail's last thousandth of a percent).</summary>
    public static float[] TrimTail(float[] b, float threshold = 2e-4f)
    {
        var p = Peak(b);
        var end = b.Length;
        while (end > 1 && MathF.Abs(b[end - 1]) < threshold * p)
        {
            end--;
        }
        return end == b.Length ? b : b[..Math.Min(b.Length, end + Samples(0.01))];
    }

    /// <summary>
    /// A one-shot made ready for the mixer: no DC, a 2 ms fade in so it never starts with a click, a fade to
    /// silence at the end, and its peak at <paramref name="peak"/> (below full scale, so it never clips).
    /// </summary>
    public static float[] Finish(float[] b, float peak = 0.89f, double fadeOut = 0.03)
    {
        RemoveDc(b);
        b = TrimTail(b);
        FadeIn(b, 0.002);
        FadeOut(b, fadeOut);
        // What offset a short thud leaves is taken out under a window that is zero at both ends, so the sound
        // still starts and ends in silence.
        var mean = Mean(b);
        if (b.Length > 2)
        {
            for (var i = 0; i < b.Length; i++)
            {
                var w = Math.Sin(Math.PI * i / (b.Length - 1));
                b[i] -= (float)(mean * 2 * w * w);
            }
        }
        Normalize(b, peak);
        return b;
    }

    /// <summary>
    /// A seamless loop of <paramref name="loop"/> samples from a render that ran <paramref name="preroll"/> samples
    /// early (so filters and echoes are settled) and <paramref name="crossfade"/> samples long: the part played past
    /// the loop's end is faded into its start, so the last sample runs on into the first as if it never stopped.
    /// Periodic parts (whole cycles in the loop) come through the fade untouched.
    /// </summary>
    public static float[] Loop(float[] render, int preroll, int loop, int crossfade, float peak = 0.89f)
    {
        var r = new float[loop];
        Array.Copy(render, preroll, r, 0, loop);
        for (var i = 0; i < crossfade && i < loop; i++)
        {
            var w = (float)i / crossfade;
            r[i] = render[preroll + i] * w + render[preroll + loop + i] * (1 - w);
        }
        var mean = (float)Mean(r);
        for (var i = 0; i < r.Length; i++)
        {
            r[i] -= mean;
        }
        Normalize(r, peak);
        return StartAtZeroCrossing(r);
    }

    /// <summary>
    /// Turns a loop round so that it starts where the wave crosses zero, at most 12 ms before its written start:
    /// the loop stays seamless, and playing it from the top (the first play, a one-shot siren) does not click.
    /// </summary>
    private static float[] StartAtZeroCrossing(float[] r)
    {
        var search = Math.Min(r.Length / 2, Samples(0.012));
        var best = 0;
        var bestValue = float.MaxValue;
        for (var k = 0; k < search; k++)
        {
            var j = (r.Length - k) % r.Length;
            var prev = r[(j - 1 + r.Length) % r.Length];
            var v = MathF.Abs(r[j]) + MathF.Abs(prev);
            if ((prev <= 0f) != (r[j] <= 0f) && v < bestValue)
            {
                bestValue = v;
                best = j;
            }
        }
        if (best == 0)
        {
            return r;
        }
        var turned = new float[r.Length];
        Array.Copy(r, best, turned, 0, r.Length - best);
        Array.Copy(r, 0, turned, r.Length - best, best);
        return turned;
    }
}

/// <summary>A small, fast, seeded noise source: the same seed always gives the same sound.</summary>
internal struct Noise(uint seed)
{
    private uint _s = seed * 2654435761u + 0x6D2B79F5u;

    /// <summary>White noise in [-1, 1].</summary>
    public float Next()
    {
        _s ^= _s << 13;
        _s ^= _s >> 17;
        _s ^= _s << 5;
        return (_s >> 8) / 8388607.5f - 1f;
    }

    /// <summary>Uniform in [0, 1].</summary>
    public float Unit() => (Next() + 1f) * 0.5f;

    public float Range(float min, float max) => min + (max - min) * Unit();
}

/// <summary>
/// A state-variable filter (trapezoidal, stable under fast sweeps): low-pass, band-pass and high-pass of one
/// input at once. Set the cutoff and resonance, then <see cref="Run"/> one sample.
/// </summary>
internal struct Svf
{
    private float _ic1, _ic2;
    private float _a1, _a2, _a3, _k;

    public float Low, Band, High;

    public void Set(double cutoff, double q)
    {
        var fc = Math.Clamp(cutoff, 10, Dsp.Rate * 0.49);
        var g = Math.Tan(Math.PI * fc / Dsp.Rate);
        var k = 1 / Math.Max(0.05, q);
        var a1 = 1 / (1 + g * (g + k));
        _a1 = (float)a1;
        _a2 = (float)(g * a1);
        _a3 = (float)(g * g * a1);
        _k = (float)k;
    }

    public void Run(float x)
    {
        var v3 = x - _ic2;
        var v1 = _a1 * _ic1 + _a2 * v3;
        var v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        Low = v2;
        Band = v1;
        High = x - _k * v1 - v2;
    }

    public float LowPass(float x, double cutoff, double q = 0.707)
    {
        Set(cutoff, q);
        Run(x);
        return Low;
    }

    public float BandPass(float x, double cutoff, double q)
    {
        Set(cutoff, q);
        Run(x);
        return Band;
    }

    public float HighPass(float x, double cutoff, double q = 0.707)
    {
        Set(cutoff, q);
        Run(x);
        return High;
    }
}

/// <summary>A mono room (eight damped combs into four all-passes, the classic design): depth for chimes and the music.</summary>
internal sealed class Reverb
{
    private static readonly int[] CombLengths = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllpassLengths = [556, 441, 341, 225];

    private readonly float[][] _combs;
    private readonly int[] _combPos = new int[8];
    private readonly float[] _combStore = new float[8];
    private readonly float[][] _allpasses;
    private readonly int[] _apPos = new int[4];
    private readonly float _feedback;
    private readonly float _damp;

    /// <param name="room">0 to 1: how long the tail rings.</param>
    /// <param name="damp">0 to 1: how quickly the highs of the tail die.</param>
    /// <param name="size">Scales the delay lengths (a smaller room sounds closer).</param>
    public Reverb(float room = 0.8f, float damp = 0.3f, float size = 1f)
    {
        _feedback = 0.7f + 0.28f * Math.Clamp(room, 0f, 1f);
        _damp = Math.Clamp(damp, 0f, 1f) * 0.4f;
        _combs = CombLengths.Select(n => new float[Math.Max(8, (int)(n * size))]).ToArray();
        _allpasses = AllpassLengths.Select(n => new float[Math.Max(8, (int)(n * size))]).ToArray();
    }

    public float Run(float x)
    {
        var input = x * 0.015f;
        var sum = 0f;
        for (var c = 0; c < 8; c++)
        {
            var buf = _combs[c];
            var pos = _combPos[c];
            var y = buf[pos];
            _combStore[c] = y * (1 - _damp) + _combStore[c] * _damp;
            buf[pos] = input + _combStore[c] * _feedback;
            _combPos[c] = pos + 1 == buf.Length ? 0 : pos + 1;
            sum += y;
        }
        for (var a = 0; a < 4; a++)
        {
            var buf = _allpasses[a];
            var pos = _apPos[a];
            var b = buf[pos];
            buf[pos] = sum + b * 0.5f;
            sum = b - sum;
            _apPos[a] = pos + 1 == buf.Length ? 0 : pos + 1;
        }
        return sum;
    }

    /// <summary>Adds the room to a whole buffer (which should leave space for the tail).</summary>
    public static void Apply(float[] b, float wet, float room = 0.8f, float damp = 0.3f, float size = 1f)
    {
        var r = new Reverb(room, damp, size);
        for (var i = 0; i < b.Length; i++)
        {
            b[i] += r.Run(b[i]) * wet;
        }
    }
}

/// <summary>A feedback echo with a darkening repeat: the lead line's and the jingles' slap-back.</summary>
internal sealed class Echo(double seconds, float feedback, double damping = 3500)
{
    private readonly float[] _line = new float[Math.Max(1, Dsp.Samples(seconds))];
    private readonly float _coef = (float)(1 - Math.Exp(-2 * Math.PI * damping / Dsp.Rate));
    private int _pos;
    private float _lp;

    public float Run(float x)
    {
        var y = _line[_pos];
        _lp += (y - _lp) * _coef;
        _line[_pos] = x + _lp * feedback;
        _pos = _pos + 1 == _line.Length ? 0 : _pos + 1;
        return y;
    }

    public static void Apply(float[] b, double seconds, float feedback, float wet, double damping = 3500)
    {
        var e = new Echo(seconds, feedback, damping);
        for (var i = 0; i < b.Length; i++)
        {
            b[i] += e.Run(b[i]) * wet;
        }
    }
}

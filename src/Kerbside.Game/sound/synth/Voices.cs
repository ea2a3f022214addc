namespace Kerbside.Game.Sound;

internal enum Wave
{
    Sine,
    Triangle,
    Saw,
    Square,
}

/// <summary>A slowly wandering random value in [-1, 1] (a wobble of pitch, the chatter of a tyre).</summary>
internal struct Wobble(uint seed, double rate)
{
    private Noise _n = new(seed);
    private double _pos = 1;
    private float _a, _b;

    public float Next()
    {
        _pos += rate * Dsp.SampleTime;
        if (_pos >= 1)
        {
            _pos -= Math.Floor(_pos);
            _a = _b;
            _b = _n.Next();
        }
        var x = (float)(0.5 - 0.5 * Math.Cos(Math.PI * _pos));
        return _a + (_b - _a) * x;
    }
}

/// <summary>
/// The synthesiser's instruments: each adds one event into a buffer at a time in seconds. Every sound of the
/// game is made of these.
/// </summary>
internal static class Voices
{
    public static float Osc(Wave wave, double phase, double increment) => wave switch
    {
        Wave.Triangle => Dsp.Tri(phase),
        Wave.Saw => Dsp.Saw(phase, increment),
        Wave.Square => Dsp.Pulse(phase, increment),
        _ => Dsp.Sin(phase),
    };

    /// <summary>A tone whose pitch and loudness follow functions of the time since its start.</summary>
    public static void Tone(float[] b, double start, double dur, Func<double, double> freq, Func<double, float> amp, float gain = 1f, Wave wave = Wave.Sine)
    {
        var s0 = Dsp.Samples(start);
        var n = Dsp.Samples(dur);
        var phase = 0.0;
        for (var i = 0; i < n && s0 + i < b.Length; i++)
        {
            var t = i * Dsp.SampleTime;
            var inc = freq(t) * Dsp.SampleTime;
            if (s0 + i >= 0)
            {
                b[s0 + i] += Osc(wave, phase, inc) * amp(t) * gain;
            }
            phase += inc;
        }
    }

    /// <summary>A steady tone with a struck envelope.</summary>
    public static void Blip(float[] b, double start, double f, double decay, float gain, Wave wave = Wave.Sine, double attack = 0.002) =>
        Tone(b, start, attack + decay, _ => f, t => Dsp.Perc(t, attack, decay), gain, wave);

    /// <summary>Inharmonic partials that each ring for their own time: bells, glockenspiel, coins.</summary>
    public static void Partials(float[] b, double start, double f, ReadOnlySpan<double> ratios, ReadOnlySpan<double> levels, ReadOnlySpan<double> decays, float gain, double attack = 0.001)
    {
        for (var k = 0; k < ratios.Length; k++)
        {
            var fk = f * ratios[k];
            if (fk >= Dsp.Rate * 0.45)
            {
                continue;
            }
            var d = decays[k];
            Tone(b, start, attack + d, _ => fk, t => Dsp.Perc(t, attack, d), gain * (float)levels[k]);
        }
    }

    /// <summary>A glockenspiel bar: bright, short and sweet, with a tiny strike.</summary>
    public static void Glock(float[] b, double start, double f, double decay, float gain)
    {
        Partials(b, start, f, [1, 2.76, 5.4, 8.93], [1, 0.35, 0.12, 0.05], [decay, decay * 0.45, decay * 0.22, decay * 0.1], gain);
        Click(b, start, gain * 0.12f, (uint)(f * 7), 6000);
    }

    /// <summary>A wooden marimba bar: warm, quick.</summary>
    public static void Marimba(float[] b, double start, double f, double decay, float gain)
    {
        Partials(b, start, f, [1, 3.93, 9.2], [1, 0.22, 0.06], [decay, decay * 0.3, decay * 0.1], gain, 0.002);
    }

    /// <summary>A bell made by frequency modulation: the modulator's brightness dies away with the note.</summary>
    public static void FmBell(float[] b, double start, double f, double decay, float gain, double ratio = 3.5, double index = 3)
    {
        var s0 = Dsp.Samples(start);
        var n = Dsp.Samples(decay + 0.01);
        double pc = 0, pm = 0;
        for (var i = 0; i < n && s0 + i < b.Length; i++)
        {
            var t = i * Dsp.SampleTime;
            var env = Dsp.Perc(t, 0.002, decay);
            var idx = index * Dsp.Perc(t, 0.001, decay * 0.4);
            var m = Dsp.Sin(pm) * idx;
            if (s0 + i >= 0)
            {
                b[s0 + i] += Dsp.Sin(pc + m / (2 * Math.PI)) * env * gain;
            }
            pc += f * Dsp.SampleTime;
            pm += f * ratio * Dsp.SampleTime;
        }
    }

    /// <summary>
    /// An electric piano (a tine struck by a hammer): two frequency-modulation pairs, a soft body and a
    /// bell-like tine whose shine fades first, with a little tremolo.
    /// </summary>
    public static void EPiano(float[] b, double start, double f, double dur, float velocity)
    {
        var s0 = Dsp.Samples(start);
        var n = Dsp.Samples(dur + 0.35);
        double p1 = 0, p2 = 0, p3 = 0;
        // Exponential decays kept as running products: thousands of notes make the music.
        var fall = 1.0;
        var fallStep = Math.Exp(-0.6 * Dsp.SampleTime);
        var shine = (double)velocity;
        var shineStep = Math.Exp(-9 * Dsp.SampleTime);
        for (var i = 0; i < n && s0 + i < b.Length; i++, fall *= fallStep, shine *= shineStep)
        {
            var t = i * Dsp.SampleTime;
            var env = Dsp.Adsr(t, dur, 0.003, 1.2, 0.35, 0.3) * (float)fall;
            var body = Dsp.Sin(p1 + Dsp.Sin(p2) * (0.18 + 0.6 * shine) / Math.PI);
            var tine = Dsp.Sin(p3) * (float)shine * 0.35f;
            var trem = 1f + 0.08f * Dsp.Sin(t * 4.8);
            if (s0 + i >= 0)
            {
                b[s0 + i] += (body + tine) * env * velocity * trem;
            }
            p1 += f * Dsp.SampleTime;
            p2 += f * Dsp.SampleTime;
            p3 += f * 14 * Dsp.SampleTime;
        }
    }

    /// <summary>A brass section note: detuned saws through a filter that opens with the attack, vibrato later.</summary>
    public static void Brass(float[] b, double start, double f, double dur, float gain, double brightness = 1)
    {
        var s0 = Dsp.Samples(start);
        var n = Dsp.Samples(dur + 0.2);
        double p1 = 0, p2 = 0.33, p3 = 0.66;
        var svf = new Svf();
        for (var i = 0; i < n && s0 + i < b.Length; i++)
        {
            var t = i * Dsp.SampleTime;
            var env = Dsp.Adsr(t, dur, 0.035, 0.12, 0.78, 0.16);
            var vib = 1 + 0.004 * Math.Clamp((t - 0.2) * 3, 0, 1) * Dsp.Sin(t * 5.5);
            var fi = f * vib;
            var inc = fi * Dsp.SampleTime;
            var x = Dsp.Saw(p1, inc) + Dsp.Saw(p2, inc * 1.0035) + Dsp.Saw(p3, inc * 0.9965);
            var cutoff = fi * (1.5 + brightness * (2.5 * env + 4 * Dsp.Perc(t, 0.03, 0.25)));
            var y = svf.LowPass(x * 0.33f, cutoff, 0.9);
            if (s0 + i >= 0)
            {
                b[s0 + i] += y * env * gain;
            }
            p1 += inc;
            p2 += inc * 1.0035;
            p3 += inc * 0.9965;
        }
    }

    /// <summary>Air moving: noise through a band-pass whose centre sweeps, loudness rising and falling.</summary>
    public static void Whoosh(float[] b, double start, double dur, double f0, double f1, double q, float gain, uint seed, double peakAt = 0.5)
    {
        var s0 = Dsp.Samples(start);
        var n = Dsp.Samples(dur);
        var noise = new Noise(seed);
        var svf = new Svf();
        for (var i = 0; i < n && s0 + i < b.Length; i++)
        {
            var x = (double)i / n;
            var fc = Dsp.Glide(f0, f1, x);
            var y = svf.BandPass(noise.Next(), fc, q);
            if (s0 + i >= 0)
            {
                b[s0 + i] += y * Dsp.Hump(x, peakAt) * gain;
            }
        }
    }

    /// <summary>A low thud: a sine falling in pitch (a body landing, a door shutting, a kick drum).</summary>
    public static void Thump(float[] b, double start, double f0, double f1, double dur, float gain, double sweep = 0.08) =>
        Tone(b, start, dur, t => f1 + (f0 - f1) * Math.Exp(-t / sweep), t => Dsp.Perc(t, 0.001, dur), gain);

    /// <summary>A filtered burst of noise with a struck envelope.</summary>
    public static void Burst(float[] b, double start, double decay, double lowCut, double highCut, float gain, uint seed, double attack = 0.0005)
    {
        var s0 = Dsp.Samples(start);
        var n = Dsp.Samples(attack + decay);
        var noise = new Noise(seed);
        var hp = new Svf();
        var lp = new Svf();
        hp.Set(lowCut, 0.707);
        lp.Set(highCut, 0.707);
        for (var i = 0; i < n && s0 + i < b.Length; i++)
        {
            var t = i * Dsp.SampleTime;
            hp.Run(noise.Next());
            lp.Run(hp.High);
            if (s0 + i >= 0)
            {
                b[s0 + i] += lp.Low * Dsp.Perc(t, attack, decay) * gain;
            }
        }
    }

    /// <summary>A very short bright transient: the edge of a click, a strike, a coin's touch.</summary>
    public static void Click(float[] b, double start, float gain, uint seed, double brightness = 4000) =>
        Burst(b, start, 0.004, brightness, 16000, gain, seed, 0.0002);

    /// <summary>A coin: a small bright chime of metal partials.</summary>
    public static void Coin(float[] b, double start, double f, float gain, double decay = 0.18)
    {
        Partials(b, start, f, [1, 1.51, 2.33, 3.12], [1, 0.6, 0.35, 0.15], [decay, decay * 0.7, decay * 0.45, decay * 0.3], gain);
        Click(b, start, gain * 0.3f, (uint)f, 5000);
    }

    /// <summary>A soft chord that swells in and glows (the card and garage shines).</summary>
    public static void Pad(float[] b, double start, double dur, ReadOnlySpan<double> freqs, float gain, double attack = 0.3, double release = 0.4, double tremolo = 6)
    {
        foreach (var f in freqs)
        {
            var fi = f;
            Tone(b, start, dur + release, t => fi * (1 + 0.002 * Dsp.Sin(t * 0.7)), t => Dsp.Adsr(t, dur, attack, 0.2, 0.8, release) * (0.8f + 0.2f * Dsp.Sin(t * tremolo)), gain / freqs.Length, Wave.Triangle);
        }
    }

    /// <summary>Tiny high pings scattered over a time: the glitter on a prize.</summary>
    public static void Sparkles(float[] b, double start, double dur, int count, double low, double high, float gain, uint seed)
    {
        var n = new Noise(seed);
        for (var k = 0; k < count; k++)
        {
            var at = start + dur * n.Unit();
            var f = Dsp.Glide(low, high, n.Unit());
            var fade = 1f - 0.6f * (float)((at - start) / Math.Max(1e-3, dur));
            Partials(b, at, f, [1, 2.76], [1, 0.3], [0.09, 0.04], gain * fade * n.Range(0.5f, 1f));
        }
    }

    /// <summary>
    /// The factor that makes a repeating frequency pattern fit a whole number of cycles into one period, so that a
    /// loop built of it joins up in phase.
    /// </summary>
    public static double WholeCycles(Func<double, double> freq, double period)
    {
        var n = Dsp.Samples(period);
        var cycles = 0.0;
        for (var i = 0; i < n; i++)
        {
            cycles += freq(i * Dsp.SampleTime) * Dsp.SampleTime;
        }
        return Math.Max(1, Math.Round(cycles)) / cycles;
    }
}

namespace Kerbside.Game.Sound;

/// <summary>The street's sounds: tyres, crashes, parks, the police and the car's engine.</summary>
internal static partial class Sfx
{
    private static readonly double[] SkidPitch = [1250, 1480, 1100];

    /// <summary>
    /// A tyre screech: a squealing tone that wanders in pitch and chatters as the rubber grips and slips, over the
    /// hiss and roar of the tread on asphalt. Long enough for a drift; the car stops it when the park ends.
    /// </summary>
    public static float[] Skid(int variant)
    {
        var dur = 1.15 + 0.2 * variant;
        var b = Dsp.New(dur);
        var seed = 100u + (uint)variant;
        var noise = new Noise(seed);
        var wob = new Wobble(seed + 1, 7 + variant);
        var chatter = new Wobble(seed + 2, 55 + 10 * variant);
        var swell = new Wobble(seed + 3, 2.5);
        Svf hiss1 = new(), hiss2 = new(), roar = new();
        var f0 = SkidPitch[variant % SkidPitch.Length];
        var phase = 0.0;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i * Dsp.SampleTime;
            var env = (float)(Math.Min(1, t / 0.045) * Math.Min(1, (dur - t) / 0.28));
            env *= 0.85f + 0.15f * swell.Next();
            // The tyre bites a little sharp, then settles into its squeal.
            var f = f0 * (1.07 - 0.07 * Math.Min(1, t / 0.3)) * (1 + 0.05 * wob.Next());
            var grip = 0.55f + 0.45f * chatter.Next();
            var tone = Dsp.Sin(phase) + 0.45f * Dsp.Sin(2 * phase) + 0.18f * Dsp.Sin(3 * phase + 0.2);
            var w = noise.Next();
            var hiss = hiss1.BandPass(w, f, 7) * 1.6f + hiss2.BandPass(w, f * 2.05, 5) * 0.6f;
            var rumble = roar.LowPass(w, 450) * 1.2f;
            b[i] = ((tone * 0.5f * grip) + hiss * 0.75f + rumble) * env;
            phase += f * Dsp.SampleTime;
        }
        Dsp.Saturate(b, 1.6f);
        return Dsp.Finish(b, 0.89f, 0.08);
    }

    /// <summary>
    /// A car crash: the thump of the hit, the crunch of folding metal ringing at the panels' own pitches, then
    /// glass and small parts raining down. Each variant hits differently.
    /// </summary>
    public static float[] Crash(int variant)
    {
        var b = Dsp.New(1.6);
        var seed = 200u + (uint)variant * 17;
        var r = new Noise(seed);
        Voices.Thump(b, 0, 120 - 15 * variant, 38, 0.55, 1.0f, 0.06);
        if (variant == 1)
        {
            Voices.Thump(b, 0.07, 95, 40, 0.4, 0.7f, 0.05);
        }
        // Crumpling metal: noise darkening as it folds, gated by a jagged random grain, and the same noise ringing
        // through a few sharp resonances (the panels).
        var noise = new Noise(seed + 1);
        var grain = new Wobble(seed + 2, 70 + 30 * variant);
        var lp = new Svf();
        var panels = new Svf[5];
        var pitches = new double[5];
        for (var k = 0; k < panels.Length; k++)
        {
            pitches[k] = Dsp.Glide(380, 3400, (k + r.Unit()) / panels.Length);
            panels[k].Set(pitches[k], 30);
        }
        var n = Dsp.Samples(1.1);
        for (var i = 0; i < n; i++)
        {
            var t = i * Dsp.SampleTime;
            var g = 0.25f + 0.75f * MathF.Abs(grain.Next());
            var w = noise.Next() * g;
            var crunch = lp.LowPass(w, Dsp.Glide(6000, 1100, t / 0.6), 0.9) * Dsp.Perc(t, 0.001, 0.75);
            var ring = 0f;
            for (var k = 0; k < panels.Length; k++)
            {
                panels[k].Run(w);
                ring += panels[k].Band;
            }
            b[i] += crunch * 1.0f + ring * 0.9f * Dsp.Perc(t, 0.001, 0.9);
        }
        for (var k = 0; k < 4; k++)
        {
            Voices.Blip(b, r.Range(0, 0.02f), pitches[k] * r.Range(0.98f, 1.02f), r.Range(0.4f, 0.9f), 0.08f);
        }
        // Glass and bits falling.
        var bits = 10 + 3 * variant;
        for (var k = 0; k < bits; k++)
        {
            var at = 0.08 + Math.Pow(r.Unit(), 1.5) * 0.9;
            var loud = (float)(0.14 * (1 - at));
            Voices.Partials(b, at, Dsp.Glide(2500, 6000, r.Unit()), [1, 1.73, 2.9], [1, 0.5, 0.25], [0.07, 0.05, 0.03], loud);
            Voices.Click(b, at, loud * 0.7f, seed + 40 + (uint)k, 3000);
        }
        for (var k = 0; k < 3; k++)
        {
            Voices.Thump(b, 0.25 + 0.2 * k + r.Range(0, 0.08f), 210, 90, 0.12, 0.25f / (k + 1), 0.03);
        }
        Dsp.Saturate(b, 2.0f);
        Reverb.Apply(b, 0.18f, 0.55f, 0.4f, 0.7f);
        return Dsp.Finish(b, 0.89f, 0.1);
    }

    private static readonly (double first, double second)[] ParkNotes = [(79, 86), (81, 88), (77, 84)];

    /// <summary>A good park: the soft thunk of the car settling at the kerb and a clear two-note chime.</summary>
    public static float[] Park(int variant)
    {
        var b = Dsp.New(1.0);
        Voices.Thump(b, 0, 95, 55, 0.2, 0.55f, 0.04);
        Voices.Burst(b, 0, 0.04, 80, 900, 0.3f, 300u + (uint)variant);
        var (n1, n2) = ParkNotes[variant % ParkNotes.Length];
        Voices.Marimba(b, 0.04, Dsp.Note(n1), 0.45, 0.32f);
        Voices.Glock(b, 0.04, Dsp.Note(n1 + 12), 0.35, 0.1f);
        Voices.Marimba(b, 0.13, Dsp.Note(n2), 0.6, 0.36f);
        Voices.Glock(b, 0.13, Dsp.Note(n2 + 12), 0.5, 0.12f);
        Reverb.Apply(b, 0.22f, 0.6f, 0.3f, 0.8f);
        return Dsp.Finish(b, 0.85f, 0.12);
    }

    /// <summary>A perfect park: a quick sparkling arpeggio up to the octave with a shimmer and an echo.</summary>
    public static float[] ParkPerfect(int variant)
    {
        var b = Dsp.New(1.5);
        var root = variant == 0 ? 84.0 : 86.0;
        Voices.Thump(b, 0, 90, 50, 0.2, 0.4f, 0.04);
        double[] steps = [0, 4, 7, 12];
        for (var k = 0; k < steps.Length; k++)
        {
            var at = 0.02 + 0.055 * k;
            Voices.Glock(b, at, Dsp.Note(root + steps[k]), 0.7, 0.22f);
            Voices.FmBell(b, at, Dsp.Note(root + steps[k] - 12), 0.5, 0.1f, 2, 1.2);
        }
        Voices.Pad(b, 0.2, 0.5, [Dsp.Note(root + 12), Dsp.Note(root + 16), Dsp.Note(root + 19)], 0.12f, 0.05, 0.5, 11);
        Voices.Sparkles(b, 0.15, 0.6, 10, 4000, 9000, 0.06f, 350u + (uint)variant);
        Echo.Apply(b, 0.13, 0.3f, 0.28f);
        Reverb.Apply(b, 0.25f, 0.7f, 0.3f, 0.9f);
        return Dsp.Finish(b, 0.85f, 0.15);
    }

    /// <summary>A no-parking buzzer: two falling notes, hard and nasal; the second variant is a sad trombone wah.</summary>
    public static float[] IllegalParking(int variant)
    {
        var b = Dsp.New(0.75);
        if (variant == 0)
        {
            Buzz(b, 0, 0.22, 370, 0.5f);
            Buzz(b, 0.26, 0.34, 277, 0.55f);
        }
        else
        {
            var svf = new Svf();
            var phase = 0.0;
            var n = Dsp.Samples(0.68);
            for (var i = 0; i < n; i++)
            {
                var t = i * Dsp.SampleTime;
                var note = t < 0.3 ? 311.0 : 233.0;
                var f = note * (1 + 0.012 * Dsp.Sin(t * 6));
                var local = t < 0.3 ? t : t - 0.3;
                var wah = 300 + 1800 * Math.Exp(-local * 7);
                var env = Dsp.Adsr(local, t < 0.3 ? 0.24 : 0.3, 0.02, 0.1, 0.8, 0.06);
                var inc = f * Dsp.SampleTime;
                b[i] += svf.LowPass(Dsp.Saw(phase, inc), wah, 2.5) * env * 0.6f;
                phase += inc;
            }
        }
        Dsp.Saturate(b, 1.5f);
        return Dsp.Finish(b, 0.85f, 0.05);
    }

    private static void Buzz(float[] b, double start, double dur, double f, float gain)
    {
        var svf = new Svf();
        var s0 = Dsp.Samples(start);
        var n = Dsp.Samples(dur + 0.05);
        var phase = 0.0;
        var sub = 0.0;
        for (var i = 0; i < n && s0 + i < b.Length; i++)
        {
            var t = i * Dsp.SampleTime;
            var env = Dsp.Adsr(t, dur, 0.008, 0.05, 0.85, 0.04);
            var inc = f * Dsp.SampleTime;
            var x = Dsp.Pulse(phase, inc, 0.38) + 0.5f * Dsp.Sin(sub);
            b[s0 + i] += svf.LowPass(x, 2600, 1.2) * env * gain;
            phase += inc;
            sub += inc * 0.5;
        }
    }

    /// <summary>A missed spot: a falling "whoop" with the car's air rushing past; or three sinking blips.</summary>
    public static float[] MissParking(int variant)
    {
        var b = Dsp.New(0.85);
        if (variant == 0)
        {
            Voices.Tone(b, 0, 0.6, t => Dsp.Glide(700, 250, t / 0.55) * (1 + 0.02 * t * Dsp.Sin(t * 7)), t => Dsp.Adsr(t, 0.45, 0.02, 0.1, 0.8, 0.15), 0.45f, Wave.Triangle);
            Voices.Tone(b, 0, 0.6, t => Dsp.Glide(1400, 500, t / 0.55), t => Dsp.Adsr(t, 0.45, 0.02, 0.1, 0.6, 0.15), 0.12f);
            Voices.Whoosh(b, 0, 0.55, 2200, 500, 2.5, 0.25f, 401, 0.3);
        }
        else
        {
            double[] notes = [79, 76, 72];
            for (var k = 0; k < 3; k++)
            {
                Voices.Blip(b, 0.13 * k, Dsp.Note(notes[k]), 0.16, 0.3f, Wave.Square);
                Voices.Blip(b, 0.13 * k, Dsp.Note(notes[k] - 12), 0.2, 0.25f, Wave.Triangle);
            }
            Voices.Thump(b, 0.39, 140, 70, 0.25, 0.4f, 0.05);
            var lp = new Svf();
            for (var i = 0; i < b.Length; i++)
            {
                b[i] = lp.LowPass(b[i], 3000);
            }
        }
        return Dsp.Finish(b, 0.8f, 0.06);
    }

    /// <summary>
    /// A police siren that loops without a seam: the two-tone hi-lo (variant 0) or the rising and falling wail,
    /// through a horn speaker's bright, slightly torn tone, heard out on the street.
    /// </summary>
    public static float[] PoliceSiren(int variant)
    {
        var period = variant == 0 ? 1.0 : 2.0;
        Func<double, double> shape = variant == 0
            ? t =>
            {
                var p = t % 1.0;
                var hi = p < 0.5;
                var local = hi ? p : p - 0.5;
                var from = hi ? 587.0 : 784.0;
                var to = hi ? 784.0 : 587.0;
                return from + (to - from) * Math.Min(1, local / 0.025);
            }
        : t =>
            {
                var p = t % 2.0;
                var x = p < 1.2 ? p / 1.2 : 1 - (p - 1.2) / 0.8;
                var s = x * x * (3 - 2 * x);
                return 650 + 850 * s;
            };
        var scale = Voices.WholeCycles(shape, period);
        var loop = Dsp.Samples(period * (variant == 0 ? 4 : 2));
        var pre = Dsp.Samples(1.0);
        var fade = Dsp.Samples(0.05);
        var b = new float[pre + loop + fade];
        var phase = 0.0;
        var horn = new Svf();
        var body = new Svf();
        for (var i = 0; i < b.Length; i++)
        {
            var t = (i - pre) * Dsp.SampleTime;
            var tt = ((t % period) + period) % period;
            var f = shape(tt) * scale;
            var x = 0f;
            for (var k = 1; k <= 7; k++)
            {
                x += Dsp.Sin(k * phase) / MathF.Pow(k, 0.9f);
            }
            var y = horn.BandPass(x, 1600, 0.8) * 1.5f + body.LowPass(x, 900) * 0.5f;
            b[i] = y;
            phase += f * Dsp.SampleTime;
            phase -= Math.Floor(phase);
        }
        Dsp.Saturate(b, 1.8f);
        var top = new Svf();
        for (var i = 0; i < b.Length; i++)
        {
            b[i] = top.LowPass(b[i], 6500, 0.6);
        }
        Reverb.Apply(b, 0.12f, 0.5f, 0.5f, 0.8f);
        return Dsp.Loop(b, pre, loop, fade, 0.85f);
    }

    /// <summary>The police arriving: two "whoop" chirps over an engine rev (or a quick yelp), then the tyres.</summary>
    public static float[] PoliceDriveIn(int variant)
    {
        var b = Dsp.New(1.4);
        if (variant == 0)
        {
            for (var k = 0; k < 2; k++)
            {
                Voices.Tone(b, 0.05 + 0.42 * k, 0.4, t => t < 0.3 ? Dsp.Glide(480, 1300, t / 0.3) : Dsp.Glide(1300, 700, (t - 0.3) / 0.1), t => Dsp.Adsr(t, 0.32, 0.02, 0.1, 0.9, 0.08), 0.3f, Wave.Square);
            }
        }
        else
        {
            Voices.Tone(b, 0.05, 0.85, t => 900 + 450 * Dsp.Sin(t * 7.5), t => Dsp.Adsr(t, 0.75, 0.02, 0.1, 0.9, 0.1), 0.3f, Wave.Square);
        }
        // Engine rev under it and a short tyre chirp as it pulls up.
        Voices.Tone(b, 0, 1.1, t => Dsp.Glide(45, 95, t / 0.7), t => Dsp.Adsr(t, 0.9, 0.05, 0.3, 0.7, 0.2), 0.35f, Wave.Saw);
        Voices.Whoosh(b, 0.95, 0.35, 1500, 1100, 6, 0.7f, 451 + (uint)variant, 0.3);
        Dsp.Saturate(b, 1.4f);
        var lp = new Svf();
        for (var i = 0; i < b.Length; i++)
        {
            b[i] = lp.LowPass(b[i], 4200);
        }
        Reverb.Apply(b, 0.15f, 0.55f, 0.5f, 0.8f);
        return Dsp.Finish(b, 0.85f, 0.1);
    }

    /// <summary>
    /// The car's engine, looping: firing pulses ringing through the intake and exhaust, an uneven lope between the
    /// cylinders and a breath of exhaust noise. Its firing rate is 70 Hz at pitch 1; the car raises the pitch with speed.
    /// </summary>
    public static float[] EngineLoop()
    {
        const double firing = 70;
        var loop = Dsp.Samples(1.0);
        var pre = Dsp.Samples(0.5);
        var fade = Dsp.Samples(0.06);
        var b = new float[pre + loop + fade];
        var r = new Noise(700);
        // A repeating per-cylinder pattern with a little random unevenness, the same in every second of the loop.
        var strength = new float[(int)firing];
        float[] cylinders = [1f, 0.82f, 0.94f, 0.88f];
        for (var k = 0; k < strength.Length; k++)
        {
            strength[k] = cylinders[k % 4] * r.Range(0.9f, 1.1f);
        }
        var noise = new Noise(701);
        Svf intake = new(), exhaust = new(), growl = new(), air = new(), tone = new();
        intake.Set(170, 3.5);
        exhaust.Set(430, 4);
        growl.Set(1100, 2);
        tone.Set(2600, 0.7);
        var period = Dsp.Rate / firing;
        for (var i = 0; i < b.Length; i++)
        {
            var pos = ((i - pre) % period + period) % period;
            var cycle = (int)Math.Floor((i - pre) / period);
            var s = strength[((cycle % strength.Length) + strength.Length) % strength.Length];
            // A short asymmetric push at each firing.
            var pulse = pos < 40 ? (float)(Math.Sin(Math.PI * pos / 40) * s) : pos < 90 ? (float)(-0.35 * Math.Sin(Math.PI * (pos - 40) / 50) * s) : 0f;
            var breath = air.LowPass(noise.Next(), 1400) * (0.25f + 0.75f * MathF.Exp(-(float)pos / 120f)) * 0.9f;
            var x = pulse * 2.2f + breath;
            intake.Run(x);
            exhaust.Run(x);
            growl.Run(x);
            var y = intake.Band * 1.0f + exhaust.Band * 0.55f + growl.Band * 0.25f;
            var phase = (i - pre) / period;
            y += 0.35f * Dsp.Sin(phase) + 0.18f * Dsp.Sin(phase * 0.5);
            tone.Run(y);
            b[i] = tone.Low;
        }
        Dsp.Saturate(b, 2.0f);
        return Dsp.Loop(b, pre, loop, fade, 0.89f);
    }

    /// <summary>Something hit: a dull knock with a short ring of plastic or metal (three variants).</summary>
    public static float[] Impact(int variant)
    {
        var b = Dsp.New(0.45);
        Voices.Thump(b, 0, 160 + 40 * variant, 70, 0.22, 0.7f, 0.03);
        Voices.Burst(b, 0, 0.06, 300, 4000, 0.5f, 800u + (uint)variant);
        var r = new Noise(810u + (uint)variant);
        for (var k = 0; k < 3; k++)
        {
            Voices.Blip(b, 0, Dsp.Glide(500, 2400, r.Unit()), r.Range(0.08f, 0.22f), 0.1f);
        }
        Dsp.Saturate(b, 1.5f);
        return Dsp.Finish(b, 0.85f, 0.05);
    }

    /// <summary>A roadside prop breaking: a crack, splintering, pieces tumbling (two variants).</summary>
    public static float[] PropBreak(int variant)
    {
        var b = Dsp.New(0.9);
        var seed = 850u + (uint)variant * 5;
        var r = new Noise(seed);
        Voices.Burst(b, 0, 0.05, 600, 9000, 0.9f, seed);
        Voices.Thump(b, 0, 140, 60, 0.3, 0.6f, 0.04);
        for (var k = 0; k < 14; k++)
        {
            var at = 0.01 + Math.Pow(r.Unit(), 1.4) * 0.6;
            Voices.Burst(b, at, r.Range(0.008f, 0.03f), 900, 7000, (float)(0.5 * (1 - at)), seed + 10 + (uint)k);
        }
        for (var k = 0; k < 3; k++)
        {
            Voices.Thump(b, 0.2 + 0.15 * k + r.Range(0, 0.05f), 250, 120, 0.08, 0.25f, 0.02);
        }
        Dsp.Saturate(b, 1.6f);
        Reverb.Apply(b, 0.12f, 0.5f, 0.5f, 0.6f);
        return Dsp.Finish(b, 0.85f, 0.08);
    }
}

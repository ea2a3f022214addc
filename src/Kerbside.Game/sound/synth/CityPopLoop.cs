namespace Kerbside.Game.Sound;

/// <summary>
/// The game's music: a bright, relaxed city-pop groove at 108 beats a minute, sixteen bars (35.6 s) that loop
/// without a seam. The chords turn round the classic IVmaj7 – III7 – vim7 – vm7 I7 progression in D (Gmaj7, F#7,
/// Bm7, Am7 D7) under a funky bass, an electric piano, muted guitar chops, a soft pad, glockenspiel arpeggios and a
/// synth lead with an echo.
/// <para>
/// Seamless looping: every note belongs to a position in the sixteen bars, and its little timing and loudness
/// differences come from that position, so each pass is the same. The render starts a few seconds before the loop
/// with the end of the previous pass already sounding (the notes whose tails run over the loop point, and a
/// reverb that has settled), so the last sample runs on into the first exactly as it does while the loop repeats.
/// </para>
/// </summary>
internal static class CityPopLoop
{
    public const double Tempo = 108;
    public const int Bars = 16;

    private const double Beat = 60 / Tempo;
    private const double Bar = 4 * Beat;
    private const double Step = Beat / 4;
    private const double Preroll = 4.0;

    public static double LoopSeconds => Bars * Bar;

    private readonly record struct Chord(int Root, int[] Voicing, int Split);

    // One bar each; the fourth bar is Am7 for two beats, then D7 (Split marks the second chord's root).
    private static readonly Chord[] Progression =
    [
        new(43, [59, 62, 66, 69], 0),
        new(42, [58, 61, 64, 68], 0),
        new(47, [57, 62, 66, 73], 0),
        new(45, [55, 60, 64, 71], 38),
    ];

    private static readonly int[] D7 = [54, 60, 64, 69];

    private readonly record struct Note(double Beat, int Pitch, double Length);

    private static readonly Note[][] MelodyA =
    [
        [new(0.5, 74, 0.5), new(1.0, 78, 0.5), new(1.5, 81, 1.0), new(2.5, 83, 0.5), new(3.0, 81, 0.5), new(3.5, 78, 0.5)],
        [new(0.0, 76, 1.5), new(1.5, 73, 0.5), new(2.0, 74, 0.5), new(2.5, 73, 1.0), new(3.5, 70, 0.5)],
        [new(0.0, 71, 0.5), new(0.5, 74, 0.5), new(1.0, 78, 1.0), new(2.0, 76, 0.5), new(2.5, 74, 0.5), new(3.0, 73, 1.0)],
        [new(0.0, 76, 0.5), new(0.5, 74, 0.5), new(1.0, 72, 1.0), new(2.0, 69, 0.5), new(2.5, 71, 0.5), new(3.0, 74, 1.0)],
    ];

    private static readonly Note[][] MelodyB =
    [
        [new(0.0, 83, 1.0), new(1.0, 81, 0.5), new(1.5, 78, 0.5), new(2.0, 81, 1.5), new(3.5, 86, 0.5)],
        [new(0.0, 85, 1.0), new(1.0, 82, 0.5), new(1.5, 85, 0.5), new(2.0, 88, 1.5), new(3.5, 86, 0.5)],
        [new(0.0, 85, 0.5), new(0.5, 83, 0.5), new(1.0, 81, 0.5), new(1.5, 78, 1.0), new(2.5, 76, 0.5), new(3.0, 78, 1.0)],
        [new(0.0, 76, 1.0), new(1.0, 79, 0.5), new(1.5, 76, 0.5), new(2.0, 78, 0.5), new(2.5, 81, 0.5), new(3.0, 84, 1.0)],
    ];

    // The closing phrase: the first one again, turning up at the end to lead back round.
    private static readonly Note[] MelodyEnd =
        [new(0.0, 76, 0.5), new(0.5, 74, 0.5), new(1.0, 72, 1.0), new(2.0, 69, 0.5), new(2.5, 71, 0.5), new(3.0, 78, 0.5), new(3.5, 81, 0.5)];

    /// <summary>
    /// Renders the loop: 44.1 kHz mono, peak 0.85. Its parts render side by side over the cores, or one after the
    /// other on this thread (a worker that must leave the other cores to the game); the samples are the same.
    /// </summary>
    public static float[] Render(bool parallel = true)
    {
        var loop = Dsp.Samples(LoopSeconds);
        var pre = Dsp.Samples(Preroll);
        var fade = Dsp.Samples(0.01);
        var length = pre + loop + fade;
        var drums = new float[length];
        var snare = new float[length];
        var bass = new float[length];
        // The piano is the busiest part: each of its four chord voices renders on its own.
        var keyVoices = new float[4][];
        for (var v = 0; v < keyVoices.Length; v++)
        {
            keyVoices[v] = new float[length];
        }
        var pad = new float[length];
        var guitar = new float[length];
        var bells = new float[length];
        var lead = new float[length];
        Run(
            parallel,
            () => Each(pre, length, (at, bar, h) => Drums(drums, snare, at, bar, h)),
            () => Each(pre, length, (at, bar, h) => Bass(bass, at, bar, h)),
            () => Each(pre, length, (at, bar, h) => Keys(keyVoices[0], at, bar, h, 0)),
            () => Each(pre, length, (at, bar, h) => Keys(keyVoices[1], at, bar, h, 1)),
            () => Each(pre, length, (at, bar, h) => Keys(keyVoices[2], at, bar, h, 2)),
            () => Each(pre, length, (at, bar, h) => Keys(keyVoices[3], at, bar, h, 3)),
            () => Each(pre, length, (at, bar, h) => Pad(pad, at, bar)),
            () => Each(pre, length, (at, bar, h) => Guitar(guitar, at, bar, h)),
            () => Each(pre, length, (at, bar, h) => Bells(bells, at, bar, h)),
            () => Each(pre, length, (at, bar, h) => Lead(lead, at, bar, h)));

        var keys = keyVoices[0];
        for (var i = 0; i < length; i++)
        {
            keys[i] += keyVoices[1][i] + keyVoices[2][i] + keyVoices[3][i];
        }
        var wet = new float[length];
        var slap = new float[length];
        Run(
            parallel,
            () =>
            {
                var room = new Reverb(0.72f, 0.35f);
                for (var i = 0; i < length; i++)
                {
                    wet[i] = room.Run(snare[i] * 0.35f + keys[i] * 0.3f + lead[i] * 0.3f + pad[i] * 0.6f + bells[i] * 0.6f + guitar[i] * 0.2f);
                }
            },
            () =>
            {
                var echo = new Echo(Beat * 0.75, 0.32f, 3000);
                for (var i = 0; i < length; i++)
                {
                    slap[i] = echo.Run(lead[i] + bells[i] * 0.5f);
                }
            });
        var mix = new float[length];
        for (var i = 0; i < length; i++)
        {
            mix[i] = drums[i] * 1.3f + snare[i] * 0.9f + bass[i] * 1.6f + keys[i] * 0.6f + pad[i] + guitar[i] * 1.2f + bells[i] + lead[i] * 1.1f + wet[i] * 0.9f + slap[i] * 0.28f;
        }
        Dsp.Saturate(mix, 1.15f);
        return Dsp.Loop(mix, pre, loop, fade, 0.85f);
    }

    private static void Run(bool parallel, params Action[] parts)
    {
        if (parallel)
        {
            Parallel.Invoke(parts);
            return;
        }
        foreach (var part in parts)
        {
            part();
        }
    }

    /// <summary>
    /// Calls <paramref name="bar"/> for every bar that sounds inside the render: the previous pass's last bars,
    /// this pass and the first bar of the next, each at its start in samples from the render's beginning.
    /// </summary>
    private static void Each(int pre, int length, Action<double, int, Func<int, uint>> bar)
    {
        for (var pass = -1; pass <= 1; pass++)
        {
            for (var k = 0; k < Bars; k++)
            {
                var at = pre * Dsp.SampleTime + (pass * Bars + k) * Bar;
                if (at + Bar < 0 || at > length * Dsp.SampleTime)
                {
                    continue;
                }
                var index = k;
                bar(at, k, salt => Hash((uint)index * 977u + (uint)salt * 131u));
            }
        }
    }

    private static uint Hash(uint x)
    {
        x ^= x >> 16;
        x *= 0x7FEB352Du;
        x ^= x >> 15;
        x *= 0x846CA68Bu;
        x ^= x >> 16;
        return x;
    }

    // A small, repeatable nudge in time and loudness for each note: a band, not a sequencer.
    private static double Nudge(uint h, double seconds = 0.004) => ((h & 0xFFFF) / 65535.0 * 2 - 1) * seconds;

    private static float Vel(uint h, float spread = 0.12f) => 1f - spread * ((h >> 16 & 0xFF) / 255f);

    private static Chord ChordOf(int bar) => Progression[bar % Progression.Length];

    private static void Drums(float[] kit, float[] snare, double at, int bar, Func<int, uint> h)
    {
        var fill = bar == Bars - 1;
        int[] kicks = fill ? [0, 6, 8] : bar % 4 == 3 ? [0, 8, 10, 14] : [0, 8, 10];
        foreach (var s in kicks)
        {
            Kick(kit, at + s * Step + Nudge(h(s), 0.002), 0.95f * Vel(h(s + 20), 0.08f));
        }
        if (fill)
        {
            Snare(snare, at + 4 * Step, 0.62f, h(40));
            int[] roll = [8, 10, 11, 12, 13, 14, 15];
            for (var k = 0; k < roll.Length; k++)
            {
                Snare(snare, at + roll[k] * Step + Nudge(h(41 + k), 0.003), 0.3f + 0.045f * k, h(50 + k));
            }
        }
        else
        {
            Snare(snare, at + 4 * Step + Nudge(h(40), 0.003), 0.62f, h(40));
            Snare(snare, at + 12 * Step + Nudge(h(41), 0.003), 0.62f, h(41));
            if (bar % 2 == 1)
            {
                Snare(snare, at + 15 * Step + Nudge(h(42), 0.003), 0.12f, h(42));
            }
        }
        for (var s = 0; s < 16; s++)
        {
            if (fill && s >= 8)
            {
                break;
            }
            var open = s == 14 && bar % 2 == 1;
            var accent = s % 4 == 2 ? 1f : s % 2 == 0 ? 0.8f : 0.5f;
            Hat(kit, at + s * Step + Nudge(h(60 + s), 0.003), 0.2f * accent * Vel(h(80 + s)), open, h(100 + s));
        }
        if (bar is 0 or 8)
        {
            Cymbal(kit, at, 0.2f, h(120));
        }
    }

    private static void Kick(float[] b, double at, float gain)
    {
        Voices.Thump(b, at, 150, 47, 0.42, gain, 0.035);
        Voices.Click(b, at, gain * 0.25f, 7, 1500);
    }

    private static void Snare(float[] b, double at, float gain, uint seed)
    {
        Voices.Thump(b, at, 205, 175, 0.13, gain * 0.55f, 0.02);
        Voices.Burst(b, at, 0.19, 1400, 9000, gain * 1.5f, seed, 0.0008);
    }

    private static void Hat(float[] b, double at, float gain, bool open, uint seed)
    {
        Voices.Burst(b, at, open ? 0.28 : 0.04, 7000, 16000, gain * (open ? 1.6f : 2f), seed, 0.0005);
    }

    private static void Cymbal(float[] b, double at, float gain, uint seed)
    {
        Voices.Burst(b, at, 1.7, 4500, 15000, gain * 1.4f, seed, 0.001);
        Voices.Partials(b, at, 523, [1, 1.61, 2.37, 3.51, 4.72], [0.3, 0.25, 0.2, 0.15, 0.1], [1.2, 1.0, 0.9, 0.8, 0.6], gain * 0.2f);
    }

    private static void Bass(float[] b, double at, int bar, Func<int, uint> h)
    {
        var chord = ChordOf(bar);
        var next = ChordOf(bar + 1).Root;
        var r = chord.Root;
        (int step, int pitch, double len)[] line = chord.Split == 0
            ? [(0, r, 2.5), (3, r + 12, 1), (6, r, 1.5), (8, r + 7, 2), (10, r + 12, 1), (11, r + 7, 1), (14, next + (bar % 2 == 0 ? -1 : 2), 1.8)]
            : [(0, r, 2), (3, r + 12, 1), (6, r + 7, 1.5), (8, chord.Split, 2), (11, chord.Split + 12, 1), (14, next - 1, 1.8)];
        for (var k = 0; k < line.Length; k++)
        {
            var (step, pitch, len) = line[k];
            BassNote(b, at + step * Step + Nudge(h(k), 0.003), Dsp.Note(pitch), len * Step, 0.5f * Vel(h(k + 30), 0.15f));
        }
    }

    /// <summary>A round synth bass: saw and square under a filter that snaps open on each note.</summary>
    private static void BassNote(float[] b, double at, double f, double dur, float gain)
    {
        var s0 = Dsp.Samples(at);
        var n = Dsp.Samples(dur + 0.06);
        var svf = new Svf();
        double p1 = 0, p2 = 0;
        for (var i = 0; i < n && s0 + i < b.Length; i++)
        {
            var t = i * Dsp.SampleTime;
            var env = Dsp.Adsr(t, dur, 0.004, 0.15, 0.7, 0.05);
            var inc = f * Dsp.SampleTime;
            var x = Dsp.Saw(p1, inc) * 0.6f + Dsp.Pulse(p2, inc * 0.5) * 0.25f + Dsp.Sin(p1) * 0.6f;
            var cutoff = f * (2.2 + 7 * Dsp.Perc(t, 0.002, 0.18));
            var y = svf.LowPass(x, cutoff, 1.3);
            if (s0 + i >= 0)
            {
                b[s0 + i] += y * env * gain;
            }
            p1 += inc;
            p2 += inc * 0.5;
        }
    }

    /// <summary>The electric piano's comping: voice <paramref name="voice"/> (0 the lowest) of each chord hit.</summary>
    private static void Keys(float[] b, double at, int bar, Func<int, uint> h, int voice)
    {
        var chord = ChordOf(bar);
        (int step, double len, int[] voicing)[] hits = chord.Split == 0
            ? [(0, 5, chord.Voicing), (7, 2, chord.Voicing), (10, 5, chord.Voicing)]
            : [(0, 3, chord.Voicing), (6, 2, chord.Voicing), (8, 3, D7), (14, 2, D7)];
        for (var k = 0; k < hits.Length; k++)
        {
            var (step, len, voicing) = hits[k];
            var vel = (k == 0 ? 0.26f : 0.2f) * Vel(h(k), 0.2f);
            // A slight roll from the bottom note up, as a hand lands on the keys.
            var v = voice;
            Voices.EPiano(b, at + step * Step + v * 0.006 + Nudge(h(k * 7 + v), 0.003), Dsp.Note(voicing[v]), len * Step, vel);
        }
    }

    private static void Pad(float[] b, double at, int bar)
    {
        if (bar < 4)
        {
            return;
        }
        var chord = ChordOf(bar);
        var notes = chord.Split == 0 ? chord.Voicing : [chord.Voicing[1], chord.Voicing[2], chord.Voicing[3], 67];
        for (var v = 1; v < notes.Length; v++)
        {
            SawPad(b, at, Dsp.Note(notes[v] + 12), Bar, 0.045f);
        }
    }

    private static void SawPad(float[] b, double at, double f, double dur, float gain)
    {
        var s0 = Dsp.Samples(at);
        var n = Dsp.Samples(dur + 0.45);
        var svf = new Svf();
        svf.Set(1700, 0.6);
        double p1 = 0.1, p2 = 0.6;
        for (var i = 0; i < n && s0 + i < b.Length; i++)
        {
            var t = i * Dsp.SampleTime;
            var env = Dsp.Adsr(t, dur, 0.35, 0.3, 0.85, 0.45);
            var inc = f * Dsp.SampleTime;
            svf.Run(Dsp.Saw(p1, inc * 1.004) + Dsp.Saw(p2, inc * 0.996));
            if (s0 + i >= 0)
            {
                b[s0 + i] += svf.Low * env * gain;
            }
            p1 += inc * 1.004;
            p2 += inc * 0.996;
        }
    }

    private static void Guitar(float[] b, double at, int bar, Func<int, uint> h)
    {
        if (bar < 4)
        {
            return;
        }
        var chord = ChordOf(bar);
        for (var s = 2; s < 16; s += 4)
        {
            var voicing = chord.Split != 0 && s >= 8 ? D7 : chord.Voicing;
            for (var v = 1; v < voicing.Length; v++)
            {
                Pluck(b, at + s * Step + (v - 1) * 0.007 + Nudge(h(s * 5 + v), 0.002), Dsp.Note(voicing[v] + 12), 0.16, 0.16f * Vel(h(s + 90), 0.25f), h(s * 11 + v));
            }
        }
    }

    /// <summary>A muted guitar string: a plucked delay line (Karplus–Strong) damped quickly, for funk chops.</summary>
    private static void Pluck(float[] b, double at, double f, double dur, float gain, uint seed)
    {
        var period = Math.Max(2, (int)Math.Round(Dsp.Rate / f));
        var line = new float[period];
        var noise = new Noise(seed);
        var lp = 0f;
        for (var i = 0; i < period; i++)
        {
            lp += (noise.Next() - lp) * 0.5f;
            line[i] = lp;
        }
        var s0 = Dsp.Samples(at);
        var n = Dsp.Samples(dur);
        var pos = 0;
        for (var i = 0; i < n && s0 + i < b.Length; i++)
        {
            var y = line[pos];
            var next = line[pos + 1 == period ? 0 : pos + 1];
            line[pos] = (y + next) * 0.5f * 0.985f;
            pos = pos + 1 == period ? 0 : pos + 1;
            var t = i * Dsp.SampleTime;
            if (s0 + i >= 0)
            {
                b[s0 + i] += y * gain * (float)Math.Min(1, (dur - t) / 0.03);
            }
        }
    }

    private static void Bells(float[] b, double at, int bar, Func<int, uint> h)
    {
        var chord = ChordOf(bar);
        if (bar < 4)
        {
            // An arpeggio of the chord's tones in eighths, an octave up.
            for (var e = 0; e < 8; e++)
            {
                var voicing = chord.Split != 0 && e >= 4 ? D7 : chord.Voicing;
                int[] order = [0, 1, 2, 3, 2, 1, 3, 2];
                var pitch = voicing[order[e]] + 12;
                Voices.Glock(b, at + e * 2 * Step + Nudge(h(e), 0.003), Dsp.Note(pitch), 0.45, 0.1f * Vel(h(e + 10), 0.3f));
            }
        }
        else if (bar >= 12)
        {
            // The closing phrase doubled an octave up, quietly.
            foreach (var note in Phrase(bar))
            {
                Voices.Glock(b, at + note.Beat * Beat, Dsp.Note(note.Pitch + 12), 0.4, 0.06f);
            }
        }
    }

    private static Note[] Phrase(int bar) => bar switch
    {
        >= 4 and < 8 => MelodyA[bar - 4],
        >= 8 and < 12 => MelodyB[bar - 8],
        >= 12 and < 15 => MelodyA[bar - 12],
        15 => MelodyEnd,
        _ => [],
    };

    private static void Lead(float[] b, double at, int bar, Func<int, uint> h)
    {
        var notes = Phrase(bar);
        for (var k = 0; k < notes.Length; k++)
        {
            var n = notes[k];
            LeadNote(b, at + n.Beat * Beat + Nudge(h(k), 0.005), Dsp.Note(n.Pitch), n.Length * Beat * 0.92, 0.24f * Vel(h(k + 40), 0.15f));
        }
    }

    /// <summary>A soft synth lead: a narrow pulse and a saw, the filter following the note, vibrato as it holds.</summary>
    private static void LeadNote(float[] b, double at, double f, double dur, float gain)
    {
        var s0 = Dsp.Samples(at);
        var n = Dsp.Samples(dur + 0.12);
        var svf = new Svf();
        double p1 = 0, p2 = 0.5;
        for (var i = 0; i < n && s0 + i < b.Length; i++)
        {
            var t = i * Dsp.SampleTime;
            var env = Dsp.Adsr(t, dur, 0.012, 0.2, 0.75, 0.1);
            var vib = 1 + 0.006 * Math.Clamp((t - 0.18) * 4, 0, 1) * Dsp.Sin(t * 5.6);
            var inc = f * vib * Dsp.SampleTime;
            var x = Dsp.Pulse(p1, inc, 0.32) * 0.5f + Dsp.Saw(p2, inc * 1.003) * 0.4f + Dsp.Sin(p1) * 0.4f;
            var cutoff = f * (3.5 + 4 * Dsp.Perc(t, 0.01, 0.35));
            var y = svf.LowPass(x, cutoff, 0.8);
            if (s0 + i >= 0)
            {
                b[s0 + i] += y * env * gain;
            }
            p1 += inc;
            p2 += inc * 1.003;
        }
    }
}

namespace Kerbside.Game.Sound;

/// <summary>The rewarding sounds: fanfares, jingles, coins, the lucky wheel, the garage and the card offers.</summary>
internal static partial class Sfx
{
    /// <summary>
    /// A new rank: a brass fanfare climbing to a held major chord, a timpani hit under the chord and glockenspiel
    /// glitter on top. Variant 1 is a "ta-ta-taaa" in D.
    /// </summary>
    public static float[] RankUp(int variant)
    {
        var b = Dsp.New(2.4);
        var root = variant == 0 ? 60.0 : 62.0;
        double chordAt;
        if (variant == 0)
        {
            double[] run = [-5, 0, 4];
            for (var k = 0; k < run.Length; k++)
            {
                Voices.Brass(b, 0.11 * k, Dsp.Note(root + 12 + run[k]), 0.1, 0.32f);
            }
            chordAt = 0.33;
        }
        else
        {
            Voices.Brass(b, 0, Dsp.Note(root + 12), 0.09, 0.32f);
            Voices.Brass(b, 0.14, Dsp.Note(root + 12), 0.09, 0.32f);
            chordAt = 0.28;
        }
        Voices.Brass(b, chordAt, Dsp.Note(root + 19), 0.95, 0.3f, 1.3);
        foreach (var step in (double[])[0, 4, 7, 12])
        {
            Voices.Brass(b, chordAt, Dsp.Note(root + step), 0.95, 0.16f, 0.8);
        }
        Voices.Thump(b, chordAt, 110, 65, 0.8, 0.45f, 0.1);
        Voices.Burst(b, chordAt, 0.25, 60, 900, 0.15f, 1100);
        for (var k = 0; k < 5; k++)
        {
            double[] up = [0, 4, 7, 12, 16];
            Voices.Glock(b, chordAt + 0.05 * k, Dsp.Note(root + 24 + up[k]), 0.6, 0.1f);
        }
        Voices.Sparkles(b, chordAt + 0.2, 0.8, 12, 4000, 9000, 0.04f, 1101u + (uint)variant);
        Reverb.Apply(b, 0.28f, 0.78f, 0.3f, 1f);
        return Dsp.Finish(b, 0.89f, 0.3);
    }

    /// <summary>A car won: a rising glockenspiel run into a big bright chord with glitter and an echo.</summary>
    public static float[] GetCarPrize()
    {
        var b = Dsp.New(2.4);
        double[] run = [72, 76, 79, 84, 88];
        for (var k = 0; k < run.Length; k++)
        {
            Voices.Glock(b, 0.07 * k, Dsp.Note(run[k] + 12), 0.5, 0.18f);
            Voices.Marimba(b, 0.07 * k, Dsp.Note(run[k]), 0.3, 0.15f);
        }
        const double hit = 0.4;
        foreach (var n in (double[])[60, 64, 67, 72, 76])
        {
            Voices.FmBell(b, hit, Dsp.Note(n + 12), 1.4, 0.09f, 2, 1.5);
            Voices.Brass(b, hit, Dsp.Note(n), 0.9, 0.07f, 0.7);
        }
        Voices.Thump(b, hit, 100, 55, 0.6, 0.35f, 0.08);
        Voices.Pad(b, hit, 1.0, [Dsp.Note(84), Dsp.Note(88), Dsp.Note(91)], 0.1f, 0.05, 0.8, 9);
        Voices.Sparkles(b, hit, 1.2, 22, 3500, 10000, 0.06f, 1200);
        Echo.Apply(b, 0.18, 0.28f, 0.2f);
        Reverb.Apply(b, 0.3f, 0.8f, 0.3f, 1f);
        return Dsp.Finish(b, 0.89f, 0.3);
    }

    /// <summary>A star earned: a quick shimmering glissando up into a bell that rings on.</summary>
    public static float[] GetStar()
    {
        var b = Dsp.New(1.4);
        Voices.Tone(b, 0, 0.18, t => Dsp.Glide(1200, 3200, t / 0.16), t => Dsp.Adsr(t, 0.14, 0.01, 0.05, 0.8, 0.04), 0.25f, Wave.Triangle);
        Voices.FmBell(b, 0.15, Dsp.Note(91), 1.0, 0.35f, 3.01, 1.8);
        Voices.Glock(b, 0.15, Dsp.Note(103), 0.6, 0.15f);
        Voices.Sparkles(b, 0.12, 0.7, 14, 5000, 11000, 0.06f, 1300);
        Reverb.Apply(b, 0.25f, 0.75f, 0.3f, 0.9f);
        return Dsp.Finish(b, 0.85f, 0.2);
    }

    /// <summary>
    /// The lucky wheel turning, looping: a plastic ratchet clicking twelve times a second over a light marimba
    /// figure. Two seconds of whole cycles.
    /// </summary>
    public static float[] RouletteLoop()
    {
        var loop = Dsp.Samples(2.0);
        var pre = Dsp.Samples(0.5);
        var fade = Dsp.Samples(0.03);
        var b = new float[pre + loop + fade];
        var start = pre * Dsp.SampleTime;
        for (var k = -6; k < 25; k++)
        {
            var at = start + k / 12.0;
            var f = (k & 1) == 0 ? 1500.0 : 1350.0;
            Voices.Burst(b, at, 0.012, 2200, 6000, 0.45f, 1400u + (uint)(((k % 24) + 24) % 24));
            Voices.Blip(b, at, f, 0.02, 0.22f, Wave.Sine, 0.0005);
        }
        double[] figure = [72, 79, 76, 79, 74, 79, 77, 79];
        for (var k = -4; k < 9; k++)
        {
            Voices.Marimba(b, start + k / 4.0, Math.Round(Dsp.Note(figure[((k % 8) + 8) % 8])), 0.22, 0.22f);
        }
        Reverb.Apply(b, 0.1f, 0.4f, 0.4f, 0.5f);
        return Dsp.Loop(b, pre, loop, fade, 0.75f);
    }

    /// <summary>The wheel stopping on a car: the ratchet's last heavy clack, then "ding-ding!".</summary>
    public static float[] RouletteStop()
    {
        var b = Dsp.New(1.3);
        Voices.Burst(b, 0, 0.03, 1200, 6000, 0.7f, 1450);
        Voices.Thump(b, 0, 180, 90, 0.12, 0.5f, 0.03);
        Voices.Glock(b, 0.12, Dsp.Note(88), 0.7, 0.35f);
        Voices.FmBell(b, 0.12, Dsp.Note(76), 0.6, 0.15f, 2, 1.2);
        Voices.Glock(b, 0.26, Dsp.Note(93), 0.9, 0.4f);
        Voices.FmBell(b, 0.26, Dsp.Note(81), 0.8, 0.15f, 2, 1.2);
        Reverb.Apply(b, 0.22f, 0.7f, 0.3f, 0.9f);
        return Dsp.Finish(b, 0.85f, 0.2);
    }

    /// <summary>A glow: a swell of shimmering chord and a rising breath of air, with glitter.</summary>
    public static float[] Glow(double rootMidi, double dur, uint seed)
    {
        var b = Dsp.New(dur + 0.6);
        Voices.Whoosh(b, 0, dur, 800, 6000, 1.2, 0.35f, seed, 0.7);
        Voices.Pad(b, 0, dur * 0.7, [Dsp.Note(rootMidi), Dsp.Note(rootMidi + 7), Dsp.Note(rootMidi + 12), Dsp.Note(rootMidi + 16)], 0.35f, dur * 0.35, dur * 0.4, 7);
        Voices.Sparkles(b, dur * 0.3, dur * 0.7, 12, 4000, 10000, 0.07f, seed + 1);
        Reverb.Apply(b, 0.3f, 0.8f, 0.3f, 1f);
        return Dsp.Finish(b, 0.8f, 0.25);
    }

    /// <summary>Two glows one after the other, the second higher ("double glow").</summary>
    public static float[] DoubleGlow(double rootMidi, uint seed)
    {
        var b = Dsp.New(1.5);
        Voices.FmBell(b, 0, Dsp.Note(rootMidi), 0.8, 0.3f, 2, 1.5);
        Voices.Glock(b, 0, Dsp.Note(rootMidi + 12), 0.5, 0.12f);
        Voices.FmBell(b, 0.2, Dsp.Note(rootMidi + 7), 0.9, 0.3f, 2, 1.5);
        Voices.Glock(b, 0.2, Dsp.Note(rootMidi + 19), 0.6, 0.14f);
        Voices.Pad(b, 0.05, 0.5, [Dsp.Note(rootMidi + 12), Dsp.Note(rootMidi + 16)], 0.12f, 0.1, 0.5, 10);
        Voices.Sparkles(b, 0.1, 0.7, 10, 4500, 10000, 0.06f, seed);
        Reverb.Apply(b, 0.28f, 0.75f, 0.3f, 0.9f);
        return Dsp.Finish(b, 0.82f, 0.2);
    }

    /// <summary>A car rolling into the garage: a passing whoosh, tyres on concrete and a soft stop.</summary>
    public static float[] CarSlideToGarage()
    {
        var b = Dsp.New(0.9);
        Voices.Whoosh(b, 0, 0.55, 2500, 600, 1.1, 0.8f, 1500, 0.4);
        Voices.Burst(b, 0, 0.5, 60, 500, 0.35f, 1501, 0.15);
        Voices.Thump(b, 0.5, 85, 50, 0.25, 0.45f, 0.05);
        return Dsp.Finish(b, 0.8f, 0.08);
    }

    /// <summary>
    /// A roller door: slats rattling past (faster as it opens, slower as it closes) with a metal whine, ending
    /// in a clunk (closing) or a clang (opening).
    /// </summary>
    public static float[] RollerDoor(bool opening, double dur, uint seed)
    {
        var b = Dsp.New(dur + 0.4);
        var noise = new Noise(seed);
        var svf = new Svf();
        var whine = 0.0;
        var rattle = 0.0;
        var n = Dsp.Samples(dur);
        for (var i = 0; i < n; i++)
        {
            var x = (double)i / n;
            var rate = opening ? 16 + 16 * x : 30 - 14 * x;
            rattle += rate * Dsp.SampleTime;
            var slat = (float)Math.Exp(-(rattle - Math.Floor(rattle)) * 9);
            var env = (float)(Math.Min(1, x / 0.08) * Math.Min(1, (1 - x) / 0.1));
            var grit = svf.BandPass(noise.Next(), 1300, 1.8) * (0.3f + 0.7f * slat);
            var wf = opening ? 520 + 180 * x : 700 - 200 * x;
            b[i] += (grit * 0.9f + Dsp.Sin(whine) * 0.05f) * env;
            whine += wf * Dsp.SampleTime;
        }
        var top = new Svf();
        for (var i = 0; i < n; i++)
        {
            b[i] = top.LowPass(b[i], 7000, 0.6);
        }
        var end = dur - 0.05;
        if (opening)
        {
            Voices.Partials(b, end, 420, [1, 2.4, 3.9, 5.6], [1, 0.6, 0.4, 0.2], [0.5, 0.35, 0.25, 0.15], 0.3f);
            Voices.Burst(b, end, 0.1, 800, 6000, 0.4f, seed + 1);
        }
        else
        {
            Voices.Thump(b, end, 95, 50, 0.3, 0.8f, 0.04);
            Voices.Burst(b, end, 0.08, 100, 2500, 0.5f, seed + 1);
        }
        Reverb.Apply(b, 0.15f, 0.6f, 0.4f, 0.8f);
        return Dsp.Finish(b, 0.82f, 0.08);
    }

    /// <summary>
    /// Money counting, looping: coins chinking fifteen times a second in a repeating pattern of pitches, one
    /// second of whole cycles.
    /// </summary>
    public static float[] MoneyCountLoop() => CoinLoop(15, [2700, 3100, 2900, 3400, 2800]);

    /// <summary>The card offer's earnings counting, looping: brighter, faster coins over a glitter bed.</summary>
    public static float[] CardEarnLoop() => CoinLoop(20, [3300, 3700, 3500, 4000]);

    private static float[] CoinLoop(int perSecond, double[] pitches)
    {
        var loop = Dsp.Samples(1.0);
        var pre = Dsp.Samples(0.5);
        var fade = Dsp.Samples(0.03);
        var b = new float[pre + loop + fade];
        var start = pre * Dsp.SampleTime;
        for (var k = -perSecond / 2; k <= perSecond + 1; k++)
        {
            var idx = ((k % perSecond) + perSecond) % perSecond;
            Voices.Coin(b, start + k / (double)perSecond, pitches[idx % pitches.Length] * (1 + 0.01 * (idx % 3)), 0.35f, 0.12);
        }
        for (var i = 0; i < b.Length; i++)
        {
            var t = (i - pre) * Dsp.SampleTime;
            b[i] += (Dsp.Sin(t * 2093) + Dsp.Sin(t * 2637)) * 0.015f * (0.5f + 0.5f * Dsp.Sin(t * perSecond));
        }
        Reverb.Apply(b, 0.1f, 0.4f, 0.4f, 0.5f);
        return Dsp.Loop(b, pre, loop, fade, 0.7f);
    }

    /// <summary>The camera swooping in on a win: a big rising whoosh under a climbing tone and a final shimmer.</summary>
    public static float[] WinCamZoom()
    {
        var b = Dsp.New(1.6);
        Voices.Whoosh(b, 0, 1.0, 300, 3500, 1.0, 0.9f, 1700, 0.7);
        Voices.Tone(b, 0, 1.0, t => Dsp.Glide(200, 800, t), t => Dsp.Adsr(t, 0.85, 0.3, 0.1, 0.9, 0.15) * 0.5f, 0.3f, Wave.Triangle);
        Voices.Pad(b, 0.85, 0.3, [Dsp.Note(84), Dsp.Note(88), Dsp.Note(91)], 0.2f, 0.02, 0.4, 10);
        Reverb.Apply(b, 0.22f, 0.75f, 0.3f, 1f);
        return Dsp.Finish(b, 0.85f, 0.2);
    }

    /// <summary>The level board flashing: a bright "shing" and a bell chord over a low hit.</summary>
    public static float[] LevelBoardFlash()
    {
        var b = Dsp.New(1.5);
        Voices.Burst(b, 0, 0.35, 5000, 14000, 0.5f, 1750, 0.002);
        foreach (var n in (double[])[88, 92, 95])
        {
            Voices.FmBell(b, 0.01, Dsp.Note(n), 1.1, 0.15f, 3.5, 2);
        }
        Voices.Thump(b, 0, 90, 50, 0.4, 0.45f, 0.06);
        Reverb.Apply(b, 0.25f, 0.75f, 0.3f, 1f);
        return Dsp.Finish(b, 0.85f, 0.25);
    }

    /// <summary>A mission done: "da-da-da-DAAA" on marimba and glockenspiel into a warm brass chord.</summary>
    public static float[] MissionComplete()
    {
        var b = Dsp.New(2.0);
        double[] tune = [79, 84, 88, 91];
        for (var k = 0; k < tune.Length; k++)
        {
            var at = 0.1 * k;
            Voices.Marimba(b, at, Dsp.Note(tune[k]), k == 3 ? 0.8 : 0.3, 0.3f);
            Voices.Glock(b, at, Dsp.Note(tune[k] + 12), k == 3 ? 0.9 : 0.3, 0.1f);
        }
        foreach (var n in (double[])[60, 64, 67, 72])
        {
            Voices.Brass(b, 0.3, Dsp.Note(n), 0.7, 0.1f, 0.6);
        }
        Voices.Sparkles(b, 0.3, 0.8, 12, 4000, 9000, 0.05f, 1800);
        Reverb.Apply(b, 0.28f, 0.78f, 0.3f, 1f);
        return Dsp.Finish(b, 0.89f, 0.3);
    }

    /// <summary>An upgrade bought: a quick climb and the "ka-ching" of a till.</summary>
    public static float[] SuccessUpgrade()
    {
        var b = Dsp.New(1.3);
        double[] run = [72, 76, 79, 84];
        for (var k = 0; k < run.Length; k++)
        {
            Voices.Blip(b, 0.05 * k, Dsp.Note(run[k]), 0.12, 0.22f, Wave.Triangle, 0.002);
            Voices.Glock(b, 0.05 * k, Dsp.Note(run[k] + 12), 0.2, 0.08f);
        }
        // The till: a drawer's clack and its bell.
        Voices.Burst(b, 0.22, 0.03, 800, 5000, 0.45f, 1850);
        Voices.Partials(b, 0.24, 1975, [1, 1.5, 2.02, 2.74, 3.8], [1, 0.7, 0.5, 0.35, 0.2], [0.6, 0.5, 0.4, 0.3, 0.2], 0.22f);
        Voices.Coin(b, 0.28, 3200, 0.15f, 0.2);
        Voices.Coin(b, 0.33, 3600, 0.12f, 0.2);
        Reverb.Apply(b, 0.22f, 0.7f, 0.3f, 0.9f);
        return Dsp.Finish(b, 0.85f, 0.2);
    }

    /// <summary>The game-over money count: two coins landing together.</summary>
    public static float[] ReceiveCash()
    {
        var b = Dsp.New(0.35);
        Voices.Coin(b, 0, 3100, 0.4f, 0.16);
        Voices.Coin(b, 0.03, 3650, 0.3f, 0.14);
        return Dsp.Finish(b, 0.75f, 0.03);
    }

    /// <summary>The big card zooming up: a whoosh up and a low boom as it lands.</summary>
    public static float[] CardZoomBig()
    {
        var b = Dsp.New(1.1);
        Voices.Whoosh(b, 0, 0.35, 500, 4000, 1.2, 0.7f, 1900, 0.75);
        Voices.Thump(b, 0.3, 70, 40, 0.55, 0.7f, 0.08);
        Voices.Pad(b, 0.3, 0.2, [Dsp.Note(79), Dsp.Note(84), Dsp.Note(88)], 0.12f, 0.02, 0.4, 9);
        Reverb.Apply(b, 0.2f, 0.7f, 0.3f, 0.9f);
        return Dsp.Finish(b, 0.85f, 0.15);
    }

    /// <summary>The tutorial finger's glow: a soft scatter of high pings over air.</summary>
    public static float[] FingerGlow()
    {
        var b = Dsp.New(1.1);
        Voices.Sparkles(b, 0, 0.55, 8, 2500, 7000, 0.25f, 1950);
        Voices.Whoosh(b, 0, 0.7, 3000, 7000, 0.9, 0.12f, 1951, 0.4);
        Voices.Pad(b, 0, 0.4, [Dsp.Note(88), Dsp.Note(95)], 0.1f, 0.15, 0.3, 6);
        Reverb.Apply(b, 0.3f, 0.8f, 0.3f, 1f);
        return Dsp.Finish(b, 0.75f, 0.2);
    }

    /// <summary>A car landing in the garage: a thud, a creak of springs and a small bounce.</summary>
    public static float[] CarLand()
    {
        var b = Dsp.New(0.8);
        Voices.Thump(b, 0, 78, 45, 0.35, 0.9f, 0.05);
        Voices.Burst(b, 0, 0.06, 80, 1800, 0.4f, 2000);
        Voices.Tone(b, 0.04, 0.2, t => Dsp.Glide(1800, 1350, t / 0.2) * (1 + 0.02 * Dsp.Sin(t * 35)), t => Dsp.Adsr(t, 0.14, 0.02, 0.05, 0.7, 0.05), 0.05f);
        Voices.Thump(b, 0.2, 95, 55, 0.2, 0.35f, 0.04);
        Voices.Burst(b, 0.2, 0.05, 200, 3000, 0.15f, 2001);
        return Dsp.Finish(b, 0.85f, 0.08);
    }

    /// <summary>The card offer's final earnings: a ding with a coin and glitter.</summary>
    public static float[] CardEarnFinal()
    {
        var b = Dsp.New(1.3);
        Voices.FmBell(b, 0, Dsp.Note(88), 0.9, 0.35f, 3.5, 2);
        Voices.Glock(b, 0, Dsp.Note(95), 0.7, 0.18f);
        Voices.Coin(b, 0.02, 3400, 0.2f, 0.2);
        Voices.Sparkles(b, 0.05, 0.6, 10, 4500, 10000, 0.06f, 2050);
        Reverb.Apply(b, 0.25f, 0.75f, 0.3f, 0.9f);
        return Dsp.Finish(b, 0.85f, 0.2);
    }

    /// <summary>The offer's cards flying in: a whoosh that ends in a pop and a shimmering chord.</summary>
    public static float[] OfferCardsAppear()
    {
        var b = Dsp.New(1.1);
        Voices.Whoosh(b, 0, 0.4, 600, 3000, 1.1, 0.7f, 2100, 0.7);
        Voices.Tone(b, 0.36, 0.08, t => Dsp.Glide(900, 1500, t / 0.05), t => Dsp.Perc(t, 0.002, 0.07), 0.35f);
        Voices.Pad(b, 0.38, 0.25, [Dsp.Note(81), Dsp.Note(85), Dsp.Note(88)], 0.18f, 0.02, 0.4, 9);
        Reverb.Apply(b, 0.22f, 0.7f, 0.3f, 0.9f);
        return Dsp.Finish(b, 0.82f, 0.15);
    }

    /// <summary>A new card in the offer: three quick rising glockenspiel notes with glitter ("new!").</summary>
    public static float[] OfferCardsNew()
    {
        var b = Dsp.New(1.2);
        double[] tune = [88, 92, 95];
        for (var k = 0; k < tune.Length; k++)
        {
            Voices.Glock(b, 0.07 * k, Dsp.Note(tune[k]), k == 2 ? 0.7 : 0.3, 0.28f);
        }
        Voices.Sparkles(b, 0.15, 0.5, 10, 5000, 11000, 0.06f, 2150);
        Echo.Apply(b, 0.11, 0.25f, 0.2f);
        Reverb.Apply(b, 0.22f, 0.7f, 0.3f, 0.9f);
        return Dsp.Finish(b, 0.82f, 0.2);
    }
}

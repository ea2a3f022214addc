namespace Kerbside.Game.Sound;

/// <summary>The interface's small sounds: clicks, ticks, counters and the screens' pops and swishes.</summary>
internal static partial class Sfx
{
    private static readonly double[] ClickPitch = [1900, 2250, 1700];

    /// <summary>A button click: a crisp edge, a short bright body and a little wooden tock under it.</summary>
    public static float[] Click(int variant)
    {
        var b = Dsp.New(0.07);
        var f = ClickPitch[variant % ClickPitch.Length];
        Voices.Click(b, 0, 0.5f, 900u + (uint)variant, 2500);
        Voices.Blip(b, 0, f, 0.025, 0.55f, Wave.Sine, 0.0005);
        Voices.Blip(b, 0, f * 0.5, 0.045, 0.3f, Wave.Triangle, 0.0008);
        return Dsp.Finish(b, 0.7f, 0.01);
    }

    /// <summary>The revive countdown's clock: a woodblock tick, or a lower tock.</summary>
    public static float[] CountdownTick(int variant)
    {
        var b = Dsp.New(0.22);
        var f = variant == 0 ? 1250.0 : 880.0;
        Voices.Burst(b, 0, 0.03, f * 1.4, f * 2.6, 0.6f, 950u + (uint)variant);
        Voices.Partials(b, 0, f, [1, 2.7, 4.6], [1, 0.4, 0.15], [0.09, 0.05, 0.03], 0.55f, 0.0005);
        Voices.Thump(b, 0, f * 0.3, f * 0.22, 0.06, 0.2f, 0.02);
        return Dsp.Finish(b, 0.8f, 0.02);
    }

    private static readonly double[] TickPitch = [2600, 2900, 3300];

    /// <summary>A cash count tick: one small coin.</summary>
    public static float[] CountTick(int variant)
    {
        var b = Dsp.New(0.2);
        Voices.Coin(b, 0, TickPitch[variant % TickPitch.Length], 0.5f, 0.13);
        return Dsp.Finish(b, 0.7f, 0.02);
    }

    /// <summary>
    /// A bar filling up, looping: quick ticks climbing a four-note figure over a soft shimmer (variant 0), or a
    /// bubbling arpeggio (variant 1). One second, whole cycles only, so it loops without a seam.
    /// </summary>
    public static float[] CounterFill(int variant)
    {
        var loop = Dsp.Samples(1.0);
        var pre = Dsp.Samples(0.5);
        var fade = Dsp.Samples(0.03);
        var b = new float[pre + loop + fade];
        if (variant == 0)
        {
            double[] ticks = [1800, 2000, 2250, 2400];
            for (var k = -8; k < 17; k++)
            {
                var at = pre * Dsp.SampleTime + k / 16.0;
                Voices.Blip(b, at, ticks[((k % 4) + 4) % 4], 0.03, 0.4f, Wave.Sine, 0.0008);
                Voices.Click(b, at, 0.08f, 960u + (uint)((k + 16) % 16), 5000);
            }
            for (var i = 0; i < b.Length; i++)
            {
                var t = (i - pre) * Dsp.SampleTime;
                var trem = 0.6f + 0.4f * Dsp.Sin(t * 8);
                b[i] += (Dsp.Sin(t * 880) + 0.6f * Dsp.Sin(t * 1320)) * 0.08f * trem;
            }
        }
        else
        {
            double[] notes = [1047, 1319, 1568, 2093, 1568, 1319, 1568, 2637];
            for (var k = -8; k < 17; k++)
            {
                var at = pre * Dsp.SampleTime + k / 8.0;
                Voices.Marimba(b, at, notes[((k % 8) + 8) % 8], 0.16, 0.4f);
            }
        }
        Reverb.Apply(b, 0.12f, 0.4f, 0.4f, 0.5f);
        return Dsp.Loop(b, pre, loop, fade, 0.7f);
    }

    /// <summary>The revive screen's countdown loop: a tense tick-tock over a soft pulse, one second per turn.</summary>
    public static float[] ReviveCountdownLoop()
    {
        var loop = Dsp.Samples(1.0);
        var pre = Dsp.Samples(0.5);
        var fade = Dsp.Samples(0.03);
        var b = new float[pre + loop + fade];
        for (var k = -1; k < 2; k++)
        {
            var at = (pre + k * loop) * Dsp.SampleTime;
            Voices.Partials(b, at, 1250, [1, 2.7], [1, 0.35], [0.08, 0.04], 0.5f, 0.0005);
            Voices.Burst(b, at, 0.02, 1800, 3500, 0.35f, 970);
            Voices.Partials(b, at + 0.5, 940, [1, 2.7], [1, 0.35], [0.08, 0.04], 0.4f, 0.0005);
            Voices.Burst(b, at + 0.5, 0.02, 1300, 2600, 0.3f, 971);
            Voices.Thump(b, at, 110, 70, 0.35, 0.45f, 0.06);
            Voices.Thump(b, at + 0.18, 100, 65, 0.25, 0.25f, 0.06);
        }
        return Dsp.Loop(b, pre, loop, fade, 0.8f);
    }

    /// <summary>A finger pressing the tutorial's drawn button: a soft pop.</summary>
    public static float[] FingerPress()
    {
        var b = Dsp.New(0.25);
        Voices.Tone(b, 0, 0.12, t => Dsp.Glide(900, 430, t / 0.08), t => Dsp.Perc(t, 0.002, 0.1), 0.6f);
        Voices.Click(b, 0, 0.15f, 980, 3000);
        Voices.Blip(b, 0.05, 1400, 0.06, 0.08f);
        return Dsp.Finish(b, 0.75f, 0.03);
    }

    /// <summary>The garage's select: two quick blips up.</summary>
    public static float[] Select()
    {
        var b = Dsp.New(0.2);
        Voices.Blip(b, 0, 880, 0.05, 0.45f, Wave.Triangle, 0.001);
        Voices.Blip(b, 0.045, 1320, 0.08, 0.45f, Wave.Triangle, 0.001);
        Voices.Click(b, 0, 0.1f, 990, 4000);
        return Dsp.Finish(b, 0.75f, 0.02);
    }

    /// <summary>A locked car: a dull, falling bonk.</summary>
    public static float[] SelectLocked()
    {
        var b = Dsp.New(0.28);
        var svf = new Svf();
        var phase = 0.0;
        var n = Dsp.Samples(0.2);
        for (var i = 0; i < n; i++)
        {
            var t = i * Dsp.SampleTime;
            var f = 165 - 45 * Math.Min(1, t / 0.12);
            var inc = f * Dsp.SampleTime;
            b[i] += svf.LowPass(Dsp.Pulse(phase, inc), 650, 1.5) * Dsp.Perc(t, 0.003, 0.18) * 0.7f;
            phase += inc;
        }
        Voices.Thump(b, 0, 120, 70, 0.15, 0.4f, 0.03);
        return Dsp.Finish(b, 0.75f, 0.03);
    }

    /// <summary>A card or car snapping into its slot: a click and a solid clunk.</summary>
    public static float[] PlaceInSlot()
    {
        var b = Dsp.New(0.4);
        Voices.Click(b, 0, 0.5f, 1000, 3000);
        Voices.Thump(b, 0.008, 170, 90, 0.12, 0.7f, 0.025);
        Voices.Burst(b, 0.01, 0.05, 200, 1500, 0.3f, 1001);
        Voices.Click(b, 0.06, 0.15f, 1002, 2500);
        Voices.Blip(b, 0.01, 620, 0.1, 0.08f);
        return Dsp.Finish(b, 0.8f, 0.04);
    }

    /// <summary>The upgrade's earnings counting up: a short pitched blip per dollar.</summary>
    public static float[] UpgradeCount()
    {
        var b = Dsp.New(0.1);
        Voices.Blip(b, 0, 1568, 0.05, 0.5f, Wave.Sine, 0.0008);
        Voices.Blip(b, 0, 3136, 0.025, 0.15f, Wave.Sine, 0.0008);
        return Dsp.Finish(b, 0.65f, 0.01);
    }

    /// <summary>The tutorial finger tapping where to place the car: two soft boops.</summary>
    public static float[] FingerOnWhereToPlace()
    {
        var b = Dsp.New(0.42);
        for (var k = 0; k < 2; k++)
        {
            Voices.Tone(b, 0.16 * k, 0.1, t => Dsp.Glide(720, 600, t / 0.06), t => Dsp.Perc(t, 0.003, 0.08), 0.5f);
            Voices.Click(b, 0.16 * k, 0.08f, 1010u + (uint)k, 3000);
        }
        return Dsp.Finish(b, 0.7f, 0.03);
    }

    /// <summary>A card swiped aside: a short papery swish.</summary>
    public static float[] CardSwipe()
    {
        var b = Dsp.New(0.3);
        Voices.Whoosh(b, 0, 0.22, 1500, 4500, 1.2, 0.9f, 1020, 0.35);
        var flutter = new Wobble(1021, 120);
        for (var i = 0; i < b.Length; i++)
        {
            b[i] *= 0.75f + 0.25f * flutter.Next();
        }
        return Dsp.Finish(b, 0.75f, 0.03);
    }

    /// <summary>A grid card popping in: a small flick.</summary>
    public static float[] GridCardAppear()
    {
        var b = Dsp.New(0.2);
        Voices.Tone(b, 0, 0.07, t => Dsp.Glide(1250, 700, t / 0.05), t => Dsp.Perc(t, 0.001, 0.06), 0.5f);
        Voices.Click(b, 0, 0.2f, 1030, 4000);
        Voices.Whoosh(b, 0, 0.1, 2000, 5000, 1.5, 0.25f, 1031, 0.4);
        return Dsp.Finish(b, 0.7f, 0.02);
    }

    /// <summary>The claim button: a bright two-note press with a coin.</summary>
    public static float[] PressClaim()
    {
        var b = Dsp.New(0.5);
        Voices.Blip(b, 0, Dsp.Note(84), 0.1, 0.4f, Wave.Triangle, 0.001);
        Voices.Blip(b, 0.06, Dsp.Note(91), 0.18, 0.4f, Wave.Triangle, 0.001);
        Voices.Coin(b, 0.08, 3000, 0.25f, 0.2);
        Reverb.Apply(b, 0.12f, 0.5f, 0.4f, 0.6f);
        return Dsp.Finish(b, 0.8f, 0.05);
    }

    /// <summary>Not enough money: two short low buzzes, the second a shade lower ("uh-uh").</summary>
    public static float[] NoCashUpgrade()
    {
        var b = Dsp.New(0.5);
        Buzz(b, 0, 0.11, 196, 0.5f);
        Buzz(b, 0.18, 0.14, 185, 0.5f);
        var lp = new Svf();
        for (var i = 0; i < b.Length; i++)
        {
            b[i] = lp.LowPass(b[i], 1200);
        }
        return Dsp.Finish(b, 0.8f, 0.04);
    }
}

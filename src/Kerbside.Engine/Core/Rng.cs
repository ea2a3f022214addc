namespace Kerbside.Engine.Core;

/// <summary>
/// The game's random generator (xoshiro128**): the same seed gives the same draws on every machine.
/// A uniform draw is a real in [0, 1] with both ends possible; an integer range [a, b) excludes b.
/// </summary>
public sealed class Rng
{
    private uint _s0, _s1, _s2, _s3;

    /// <summary>
    /// The gameplay stream: the street, the spots, the cars, the deck, everything that can change how a run goes.
    /// Only gameplay draws from it, so that a run depends on nothing but its seed and its input.
    /// </summary>
    public static Rng Shared => Held.Shared;

    /// <summary>Effects and particles: what a player only sees happen.</summary>
    public static Rng Effects => Held.Effects;

    /// <summary>Sounds: which clip, which pitch. Nothing is drawn here while the sound is off, and nothing needs to be.</summary>
    public static Rng Sounds => Held.Sounds;

    /// <summary>Other looks: swaying trees, cracks in the road, anything drawn only for the eye.</summary>
    public static Rng Looks => Held.Looks;

    /// <summary>
    /// Menus: the chances a screen between runs takes (whether an offer is shown). They follow the seed like every
    /// other draw, so that the same seed and input meet the same menus, yet never move the gameplay stream.
    /// </summary>
    public static Rng Menus => Held.Menus;

    /// <summary>Seeds every stream from one seed: the gameplay stream with the seed itself, the others with seeds of their own.</summary>
    public static void SeedStreams(int seed)
    {
        Shared.Reseed(seed);
        Effects.Reseed(unchecked(seed ^ 0x5EFFEC75));
        Sounds.Reseed(unchecked(seed ^ 0x50DDD5));
        Looks.Reseed(unchecked(seed ^ 0x100C5));
        Menus.Reseed(unchecked(seed ^ 0x3E7A0FF));
    }

    public Rng(int seed) => Reseed(seed);

    public int Seed { get; private set; }

    /// <summary>A generator in the same state: it draws what this one would draw next.</summary>
    public Rng Copy()
    {
        var copy = new Rng(Seed);
        (copy._s0, copy._s1, copy._s2, copy._s3) = (_s0, _s1, _s2, _s3);
        return copy;
    }

    public void Reseed(int seed)
    {
        Seed = seed;
        // splitmix32 spreads the seed over the state so that nearby seeds differ.
        var x = (uint)seed;
        _s0 = SplitMix(ref x);
        _s1 = SplitMix(ref x);
        _s2 = SplitMix(ref x);
        _s3 = SplitMix(ref x);
        if ((_s0 | _s1 | _s2 | _s3) == 0)
        {
            _s0 = 1;
        }
    }

    private static uint SplitMix(ref uint x)
    {
        x += 0x9E3779B9u;
        var z = x;
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        return z ^ (z >> 16);
    }

    public uint NextUInt()
    {
        var result = RotL(_s1 * 5, 7) * 9;
        var t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = RotL(_s3, 11);
        return result;
    }

    private static uint RotL(uint x, int k) => (x << k) | (x >> (32 - k));

    /// <summary>Uniform in [0, 1], both ends possible.</summary>
    public float Value => (NextUInt() >> 8) / 16777215f;

    /// <summary>Uniform in [0, 1), for "below the chance" tests.</summary>
    public float ValueExclusive => (NextUInt() >> 8) / 16777216f;

    /// <summary>A real in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>An integer in [min, max); returns min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }
        var span = (uint)(max - min);
        // Lemire's multiply-shift: unbiased enough for a game and free of loops.
        return min + (int)(((ulong)NextUInt() * span) >> 32);
    }

    /// <summary>True with probability <paramref name="chance"/>.</summary>
    public bool Chance(float chance) => ValueExclusive < chance;

    private static SessionState Held => GameSession.Get<SessionState>();

    /// <summary>What Rng keeps for the current game session; each session starts it afresh.</summary>
    private sealed class SessionState
    {
        internal readonly Rng Shared = new(Environment.TickCount);
        internal readonly Rng Effects = new(Environment.TickCount + 1);
        internal readonly Rng Sounds = new(Environment.TickCount + 2);
        internal readonly Rng Looks = new(Environment.TickCount + 3);
        internal readonly Rng Menus = new(Environment.TickCount + 4);
    }
}

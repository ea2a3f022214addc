using System.Diagnostics;
using System.Reflection;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;

namespace Kerbside.Game.Sound;

/// <summary>
/// Every sound of the game, synthesised at start-up (the game ships no sound files). The first thirteen entries are
/// sets that a request picks from, the rest single clips; after them come the sounds only the game's own parts
/// use: the engine loop, the revive countdown loop, impacts, breaking props and the music.
/// <para>
/// <see cref="Prepare"/> makes the bank at launch and its sounds in the background (the ones the main menu needs
/// first); <see cref="Shared"/> is that bank, or one built on the spot when nobody started it. The resource
/// registry holds <see cref="Shared"/> as its sounds.
/// </para>
/// </summary>
public sealed class SoundBank
{
    private static readonly Lock Gate = new();
    private static Task? _firstStage;
    private static readonly TaskCompletionSource OtherStage = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private static SoundBank? _shared;

    public AudioGroup skid = null!;
    public AudioGroup crash = null!;
    public AudioGroup park = null!;
    public AudioGroup parkPerfect = null!;
    public AudioGroup illegalParking = null!;
    public AudioGroup missParking = null!;
    public AudioGroup click = null!;
    public AudioGroup countdownTick = null!;
    public AudioGroup countTick = null!;
    public AudioGroup policeSiren = null!;
    public AudioGroup policeDriveIn = null!;
    public AudioGroup rankUp = null!;
    public AudioGroup counterFill = null!;
    public AudioClip getCarPrize = null!;
    public AudioClip getStar = null!;
    public AudioClip carsRouletteLoop = null!;
    public AudioClip carsRouletteStop = null!;
    public AudioClip cardGarageGlow = null!;
    public AudioClip carSlideToGarage = null!;
    public AudioClip carsInGameSlotDoubleGlow = null!;
    public AudioClip garageClose = null!;
    public AudioClip garageOpen = null!;
    public AudioClip moneyCountLoop = null!;
    public AudioClip tutorialOnVizualizedFingerPress = null!;
    public AudioClip winCamZoom = null!;
    public AudioClip levelBoardFlash = null!;
    public AudioClip missionComplete = null!;
    public AudioClip noCashUpgrade = null!;
    public AudioClip successUpgrade = null!;
    public AudioClip recieveCashGameOver = null!;
    public AudioClip garage_CardZoomBig = null!;
    public AudioClip garage_FingerGlow = null!;
    public AudioClip garage_FingerOnwhereToPlace = null!;
    public AudioClip garage_GarageClose = null!;
    public AudioClip garage_GarageOpen = null!;
    public AudioClip garage_NewCarDoubleGlow = null!;
    public AudioClip garage_PlaceInSlot = null!;
    public AudioClip garage_UpgradeCount = null!;
    public AudioClip garage_UpgradeGlow = null!;
    public AudioClip garage_Select = null!;
    public AudioClip garage_SelectNegativeLocked = null!;
    public AudioClip garage_carLand = null!;
    public AudioClip cardoffer_CardEarnLoop = null!;
    public AudioClip cardoffer_CardEarnFinal = null!;
    public AudioClip cardoffer_CardSwipe = null!;
    public AudioClip cardoffer_OfferCardsAppear = null!;
    public AudioClip cardoffer_OfferGridCardAppear = null!;
    public AudioClip cardoffer_PressClaim = null!;
    public AudioClip cardoffer_OfferCardsNew = null!;

    /// <summary>A car's engine, looping; firing at 70 Hz at pitch 1, for the car to raise with its speed.</summary>
    public AudioClip engineLoop = null!;

    /// <summary>The revive screen's own looping countdown sound.</summary>
    public AudioClip reviveCountdownLoop = null!;

    /// <summary>Knocks for collision feedback sets.</summary>
    public AudioGroup impact = null!;

    /// <summary>A roadside prop breaking.</summary>
    public AudioGroup propBreak = null!;

    /// <summary>The music: a seamless city-pop loop.</summary>
    public AudioClip music = null!;

    /// <summary>How long the build took, wall time.</summary>
    public TimeSpan BuildTime { get; private set; }

    /// <summary>The game's sounds: the bank started by <see cref="Prepare"/>, or one built now. Tests may set it.</summary>
    public static SoundBank Shared
    {
        get => _shared ?? Prepare(inline: true);
        set
        {
            lock (Gate)
            {
                _shared = value;
            }
        }
    }

    /// <summary>The sounds the game needs first are there (the rest may still be on their way).</summary>
    public static bool IsReady => _shared is not null && (_firstStage is null || _firstStage.IsCompletedSuccessfully);

    /// <summary>Ends when every sound of the shared bank is made (in the background, or inline).</summary>
    public static Task Synthesis => OtherStage.Task;

    /// <summary>Every sound is there.</summary>
    public bool AllReady => AllClips().All(c => c.IsReady);

    /// <summary>
    /// The sounds the main menu plays as soon as it is up: the engine of the car that drives behind it and the
    /// buttons' click. The loading screen waits for these alone.
    /// </summary>
    public IEnumerable<AudioClip> FirstClips() => [engineLoop, .. click.clipList!];

    /// <summary>
    /// The rest in the order a player is likely to need them: what a first run sounds like, then the music (it
    /// fades in once it is there), then everything else as the bank lists it.
    /// </summary>
    public IEnumerable<AudioClip> RestClips()
    {
        AudioGroup[] run = [skid, park, parkPerfect, crash, missParking, illegalParking];
        var early = run.SelectMany(g => g.clipList!).Append(music).ToList();
        var seen = new HashSet<AudioClip>(FirstClips().Concat(early), ReferenceEqualityComparer.Instance);
        return early.Concat(AllClips().Where(seen.Add));
    }

    /// <summary>
    /// Starts making the sounds, once; later calls return the same bank. With <paramref name="inline"/> every sound
    /// is made before this returns: hosts that load scenes inline (tests, headless runs) do that, so that nothing
    /// they do depends on how fast the wall clock runs. Otherwise the bank is there at once and its sounds come in
    /// the background: the first few over the cores (<see cref="IsReady"/> tells when), then the rest one after the
    /// other on a single worker thread of low priority, so that the game's frames keep their cores. A sound asked
    /// for before its turn is made on the spot.
    /// </summary>
    public static SoundBank Prepare(bool inline = false)
    {
        lock (Gate)
        {
            if (_shared is { } made)
            {
                return made;
            }
            if (inline)
            {
                _shared = Build();
                OtherStage.TrySetResult();
                return _shared;
            }
            var (bank, first, others) = BeginStaged();
            _shared = bank;
            _firstStage = first;
            _ = others.ContinueWith(_ => OtherStage.TrySetResult(), TaskScheduler.Default);
            return bank;
        }
    }

    /// <summary>
    /// A bank whose sounds are made in the background, as a windowed launch makes them: the first few over the
    /// cores, then the rest on one low-priority thread. The two tasks end when each stage has.
    /// </summary>
    internal static (SoundBank Bank, Task First, Task Others) BeginStaged()
    {
        var clock = Stopwatch.StartNew();
        var bank = Create(parallel: false);
        var first = Task.Run(() =>
        {
            Synthesise(bank.FirstClips(), parallel: true);
            Log.Info($"sounds the menu needs synthesised in {clock.ElapsedMilliseconds} ms");
        });
        var rest = BackgroundWork.Run("sound synthesis", () =>
        {
            try
            {
                Synthesise(bank.RestClips(), parallel: false);
                bank.BuildTime = clock.Elapsed;
                Log.Info($"the other sounds synthesised in the background by {bank.BuildTime.TotalMilliseconds:0} ms");
            }
            catch (Exception e)
            {
                // the sound that failed fails again, with its own error, where the game asks for it
                Log.Error($"synthesising the sounds failed: {e.Message}");
            }
        });
        return (bank, first, rest);
    }

    [ThreadStatic]
    private static bool _synthesising;

    private static void Synthesise(IEnumerable<AudioClip> clips, bool parallel)
    {
        if (parallel)
        {
            Parallel.ForEach(clips, c => Synthesise(c));
            return;
        }
        foreach (var clip in clips)
        {
            Synthesise(clip);
        }
    }

    private static void Synthesise(AudioClip clip)
    {
        _synthesising = true;
        try
        {
            clip.Render();
        }
        finally
        {
            _synthesising = false;
        }
    }

    /// <summary>Synthesises every sound now, spread over the machine's cores.</summary>
    public static SoundBank Build()
    {
        var clock = Stopwatch.StartNew();
        var b = Create(parallel: true);
        // the longest first, so that the cores finish together
        Synthesise(b.AllClips().OrderBy(c => ReferenceEquals(c, b.music) ? 0 : 1), parallel: true);
        b.BuildTime = clock.Elapsed;
        Log.Info($"sounds synthesised in {b.BuildTime.TotalMilliseconds:0} ms");
        return b;
    }

    /// <summary>The bank with every sound to be made on first use; <paramref name="parallel"/>: the music's parts over the cores.</summary>
    private static SoundBank Create(bool parallel)
    {
        var b = new SoundBank();
        b.music = Clip(nameof(music), () => CityPopLoop.Render(parallel));
        b.skid = Group(nameof(skid), AudioGroup.Type.Random, 3, Sfx.Skid);
        b.crash = Group(nameof(crash), AudioGroup.Type.Random, 3, Sfx.Crash);
        b.park = Group(nameof(park), AudioGroup.Type.Random, 3, Sfx.Park);
        b.parkPerfect = Group(nameof(parkPerfect), AudioGroup.Type.Random, 2, Sfx.ParkPerfect);
        b.illegalParking = Group(nameof(illegalParking), AudioGroup.Type.Random, 2, Sfx.IllegalParking);
        b.missParking = Group(nameof(missParking), AudioGroup.Type.Random, 2, Sfx.MissParking);
        b.click = Group(nameof(click), AudioGroup.Type.Random, 3, Sfx.Click);
        b.countdownTick = Group(nameof(countdownTick), AudioGroup.Type.One, 2, Sfx.CountdownTick);
        b.countTick = Group(nameof(countTick), AudioGroup.Type.Random, 3, Sfx.CountTick);
        b.policeSiren = Group(nameof(policeSiren), AudioGroup.Type.Random, 2, Sfx.PoliceSiren);
        b.policeDriveIn = Group(nameof(policeDriveIn), AudioGroup.Type.Random, 2, Sfx.PoliceDriveIn);
        b.rankUp = Group(nameof(rankUp), AudioGroup.Type.Random, 2, Sfx.RankUp);
        b.counterFill = Group(nameof(counterFill), AudioGroup.Type.One, 2, Sfx.CounterFill);
        b.getCarPrize = Clip(nameof(getCarPrize), () => Sfx.GetCarPrize());
        b.getStar = Clip(nameof(getStar), () => Sfx.GetStar());
        b.carsRouletteLoop = Clip(nameof(carsRouletteLoop), () => Sfx.RouletteLoop());
        b.carsRouletteStop = Clip(nameof(carsRouletteStop), () => Sfx.RouletteStop());
        b.cardGarageGlow = Clip(nameof(cardGarageGlow), () => Sfx.Glow(76, 0.9, 2200));
        b.carSlideToGarage = Clip(nameof(carSlideToGarage), () => Sfx.CarSlideToGarage());
        b.carsInGameSlotDoubleGlow = Clip(nameof(carsInGameSlotDoubleGlow), () => Sfx.DoubleGlow(81, 2250));
        b.garageClose = Clip(nameof(garageClose), () => Sfx.RollerDoor(false, 0.9, 2300));
        b.garageOpen = Clip(nameof(garageOpen), () => Sfx.RollerDoor(true, 0.9, 2310));
        b.moneyCountLoop = Clip(nameof(moneyCountLoop), () => Sfx.MoneyCountLoop());
        b.tutorialOnVizualizedFingerPress = Clip(nameof(tutorialOnVizualizedFingerPress), () => Sfx.FingerPress());
        b.winCamZoom = Clip(nameof(winCamZoom), () => Sfx.WinCamZoom());
        b.levelBoardFlash = Clip(nameof(levelBoardFlash), () => Sfx.LevelBoardFlash());
        b.missionComplete = Clip(nameof(missionComplete), () => Sfx.MissionComplete());
        b.noCashUpgrade = Clip(nameof(noCashUpgrade), () => Sfx.NoCashUpgrade());
        b.successUpgrade = Clip(nameof(successUpgrade), () => Sfx.SuccessUpgrade());
        b.recieveCashGameOver = Clip(nameof(recieveCashGameOver), () => Sfx.ReceiveCash());
        b.garage_CardZoomBig = Clip(nameof(garage_CardZoomBig), () => Sfx.CardZoomBig());
        b.garage_FingerGlow = Clip(nameof(garage_FingerGlow), () => Sfx.FingerGlow());
        b.garage_FingerOnwhereToPlace = Clip(nameof(garage_FingerOnwhereToPlace), () => Sfx.FingerOnWhereToPlace());
        b.garage_GarageClose = Clip(nameof(garage_GarageClose), () => Sfx.RollerDoor(false, 0.6, 2320));
        b.garage_GarageOpen = Clip(nameof(garage_GarageOpen), () => Sfx.RollerDoor(true, 0.6, 2330));
        b.garage_NewCarDoubleGlow = Clip(nameof(garage_NewCarDoubleGlow), () => Sfx.DoubleGlow(88, 2340));
        b.garage_PlaceInSlot = Clip(nameof(garage_PlaceInSlot), () => Sfx.PlaceInSlot());
        b.garage_UpgradeCount = Clip(nameof(garage_UpgradeCount), () => Sfx.UpgradeCount());
        b.garage_UpgradeGlow = Clip(nameof(garage_UpgradeGlow), () => Sfx.Glow(72, 1.1, 2350));
        b.garage_Select = Clip(nameof(garage_Select), () => Sfx.Select());
        b.garage_SelectNegativeLocked = Clip(nameof(garage_SelectNegativeLocked), () => Sfx.SelectLocked());
        b.garage_carLand = Clip(nameof(garage_carLand), () => Sfx.CarLand());
        b.cardoffer_CardEarnLoop = Clip(nameof(cardoffer_CardEarnLoop), () => Sfx.CardEarnLoop());
        b.cardoffer_CardEarnFinal = Clip(nameof(cardoffer_CardEarnFinal), () => Sfx.CardEarnFinal());
        b.cardoffer_CardSwipe = Clip(nameof(cardoffer_CardSwipe), () => Sfx.CardSwipe());
        b.cardoffer_OfferCardsAppear = Clip(nameof(cardoffer_OfferCardsAppear), () => Sfx.OfferCardsAppear());
        b.cardoffer_OfferGridCardAppear = Clip(nameof(cardoffer_OfferGridCardAppear), () => Sfx.GridCardAppear());
        b.cardoffer_PressClaim = Clip(nameof(cardoffer_PressClaim), () => Sfx.PressClaim());
        b.cardoffer_OfferCardsNew = Clip(nameof(cardoffer_OfferCardsNew), () => Sfx.OfferCardsNew());
        b.engineLoop = Clip(nameof(engineLoop), () => Sfx.EngineLoop());
        b.reviveCountdownLoop = Clip(nameof(reviveCountdownLoop), () => Sfx.ReviveCountdownLoop());
        b.impact = Group(nameof(impact), AudioGroup.Type.Random, 3, Sfx.Impact);
        b.propBreak = Group(nameof(propBreak), AudioGroup.Type.Random, 2, Sfx.PropBreak);
        return b;
    }

    /// <summary>Names of the clips that loop (their last sample runs on into the first).</summary>
    public static readonly IReadOnlySet<string> LoopingClips = new HashSet<string>(StringComparer.Ordinal)
    {
        "policeSiren_1", "policeSiren_2", "counterFill_1", "counterFill_2", nameof(carsRouletteLoop), nameof(moneyCountLoop),
        nameof(cardoffer_CardEarnLoop), nameof(engineLoop), nameof(reviveCountdownLoop), nameof(music),
    };

    /// <summary>Every entry by its name, in the order above: sets and single clips.</summary>
    public IEnumerable<(string Name, object Entry)> Entries()
    {
        foreach (var f in typeof(SoundBank).GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.MetadataToken))
        {
            if (f.GetValue(this) is { } value and (AudioGroup or AudioClip))
            {
                yield return (f.Name, value);
            }
        }
    }

    /// <summary>Every clip, the members of each set included.</summary>
    public IEnumerable<AudioClip> AllClips()
    {
        foreach (var (_, entry) in Entries())
        {
            if (entry is AudioClip clip)
            {
                yield return clip;
            }
            else if (entry is AudioGroup { clipList: { } list })
            {
                foreach (var c in list)
                {
                    yield return c;
                }
            }
        }
    }

    private static AudioClip Clip(string name, Func<float[]> make) => new(name, () => Make(name, make), Dsp.Rate);

    private static AudioGroup Group(string name, AudioGroup.Type type, int count, Func<int, float[]> make)
    {
        var clips = new AudioClip[count];
        for (var k = 0; k < count; k++)
        {
            var index = k;
            clips[k] = Clip($"{name}_{k + 1}", () => make(index));
        }
        return new AudioGroup(name, type, clips);
    }

    private static float[] Make(string name, Func<float[]> make)
    {
        if (_synthesising)
        {
            return make();
        }
        // asked for by the game before the background got to it
        var clock = Stopwatch.StartNew();
        var samples = make();
        Log.Info($"the sound '{name}' was needed before its turn and made on the spot in {clock.ElapsedMilliseconds} ms");
        return samples;
    }
}

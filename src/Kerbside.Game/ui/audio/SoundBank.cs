using System.Diagnostics;
using System.Reflection;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;

namespace Kerbside.Game;

/// <summary>
/// Every sound of the game, synthesised at start-up (the game ships no sound files). The first thirteen entries are
/// sets that a request picks from, the rest single clips; after them come the sounds only the game's own parts
/// use: the engine loop, the revive countdown loop, impacts, breaking props and the music.
/// <para>
/// <see cref="Prepare"/> starts the build on background threads at launch (it takes a fraction of a second on a
/// few cores); <see cref="Shared"/> waits for it, or builds on the spot when nobody started it. The resource
/// registry holds <see cref="Shared"/> as its sounds.
/// </para>
/// </summary>
public sealed class SoundBank
{
    private static readonly Lock Gate = new();
    private static Task<SoundBank>? _building;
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

    /// <summary>The game's sounds: waits for a build started by <see cref="Prepare"/>, or builds now. Tests may set it.</summary>
    public static SoundBank Shared
    {
        get
        {
            if (_shared is { } bank)
            {
                return bank;
            }
            var task = Prepare(inline: true);
            lock (Gate)
            {
                return _shared ??= task.GetAwaiter().GetResult();
            }
        }
        set
        {
            lock (Gate)
            {
                _shared = value;
            }
        }
    }

    public static bool IsReady => _shared is not null || _building is { IsCompletedSuccessfully: true };

    /// <summary>
    /// Starts building the sounds, once; later calls return the same build. The build runs on background threads,
    /// or, with <paramref name="inline"/>, to its end before this returns: hosts that load scenes inline (tests,
    /// headless runs) do that, so that nothing they do depends on how fast the wall clock runs.
    /// </summary>
    public static Task<SoundBank> Prepare(bool inline = false)
    {
        Task<SoundBank> task;
        lock (Gate)
        {
            _building ??= inline ? Task.FromResult(Build()) : Task.Run(Build);
            task = _building;
        }
        if (inline)
        {
            task.Wait();
        }
        return task;
    }

    /// <summary>Synthesises every sound now, spread over the machine's cores.</summary>
    public static SoundBank Build()
    {
        var clock = Stopwatch.StartNew();
        var b = new SoundBank();
        Parallel.Invoke(
            () => b.music = Clip(nameof(music), CityPopLoop.Render()),
            () => b.skid = Group(nameof(skid), AudioGroup.Type.Random, 3, Sfx.Skid),
            () => b.crash = Group(nameof(crash), AudioGroup.Type.Random, 3, Sfx.Crash),
            () => b.park = Group(nameof(park), AudioGroup.Type.Random, 3, Sfx.Park),
            () => b.parkPerfect = Group(nameof(parkPerfect), AudioGroup.Type.Random, 2, Sfx.ParkPerfect),
            () => b.illegalParking = Group(nameof(illegalParking), AudioGroup.Type.Random, 2, Sfx.IllegalParking),
            () => b.missParking = Group(nameof(missParking), AudioGroup.Type.Random, 2, Sfx.MissParking),
            () => b.click = Group(nameof(click), AudioGroup.Type.Random, 3, Sfx.Click),
            () => b.countdownTick = Group(nameof(countdownTick), AudioGroup.Type.One, 2, Sfx.CountdownTick),
            () => b.countTick = Group(nameof(countTick), AudioGroup.Type.Random, 3, Sfx.CountTick),
            () => b.policeSiren = Group(nameof(policeSiren), AudioGroup.Type.Random, 2, Sfx.PoliceSiren),
            () => b.policeDriveIn = Group(nameof(policeDriveIn), AudioGroup.Type.Random, 2, Sfx.PoliceDriveIn),
            () => b.rankUp = Group(nameof(rankUp), AudioGroup.Type.Random, 2, Sfx.RankUp),
            () => b.counterFill = Group(nameof(counterFill), AudioGroup.Type.One, 2, Sfx.CounterFill),
            () => b.getCarPrize = Clip(nameof(getCarPrize), Sfx.GetCarPrize()),
            () => b.getStar = Clip(nameof(getStar), Sfx.GetStar()),
            () => b.carsRouletteLoop = Clip(nameof(carsRouletteLoop), Sfx.RouletteLoop()),
            () => b.carsRouletteStop = Clip(nameof(carsRouletteStop), Sfx.RouletteStop()),
            () => b.cardGarageGlow = Clip(nameof(cardGarageGlow), Sfx.Glow(76, 0.9, 2200)),
            () => b.carSlideToGarage = Clip(nameof(carSlideToGarage), Sfx.CarSlideToGarage()),
            () => b.carsInGameSlotDoubleGlow = Clip(nameof(carsInGameSlotDoubleGlow), Sfx.DoubleGlow(81, 2250)),
            () => b.garageClose = Clip(nameof(garageClose), Sfx.RollerDoor(false, 0.9, 2300)),
            () => b.garageOpen = Clip(nameof(garageOpen), Sfx.RollerDoor(true, 0.9, 2310)),
            () => b.moneyCountLoop = Clip(nameof(moneyCountLoop), Sfx.MoneyCountLoop()),
            () => b.tutorialOnVizualizedFingerPress = Clip(nameof(tutorialOnVizualizedFingerPress), Sfx.FingerPress()),
            () => b.winCamZoom = Clip(nameof(winCamZoom), Sfx.WinCamZoom()),
            () => b.levelBoardFlash = Clip(nameof(levelBoardFlash), Sfx.LevelBoardFlash()),
            () => b.missionComplete = Clip(nameof(missionComplete), Sfx.MissionComplete()),
            () => b.noCashUpgrade = Clip(nameof(noCashUpgrade), Sfx.NoCashUpgrade()),
            () => b.successUpgrade = Clip(nameof(successUpgrade), Sfx.SuccessUpgrade()),
            () => b.recieveCashGameOver = Clip(nameof(recieveCashGameOver), Sfx.ReceiveCash()),
            () => b.garage_CardZoomBig = Clip(nameof(garage_CardZoomBig), Sfx.CardZoomBig()),
            () => b.garage_FingerGlow = Clip(nameof(garage_FingerGlow), Sfx.FingerGlow()),
            () => b.garage_FingerOnwhereToPlace = Clip(nameof(garage_FingerOnwhereToPlace), Sfx.FingerOnWhereToPlace()),
            () => b.garage_GarageClose = Clip(nameof(garage_GarageClose), Sfx.RollerDoor(false, 0.6, 2320)),
            () => b.garage_GarageOpen = Clip(nameof(garage_GarageOpen), Sfx.RollerDoor(true, 0.6, 2330)),
            () => b.garage_NewCarDoubleGlow = Clip(nameof(garage_NewCarDoubleGlow), Sfx.DoubleGlow(88, 2340)),
            () => b.garage_PlaceInSlot = Clip(nameof(garage_PlaceInSlot), Sfx.PlaceInSlot()),
            () => b.garage_UpgradeCount = Clip(nameof(garage_UpgradeCount), Sfx.UpgradeCount()),
            () => b.garage_UpgradeGlow = Clip(nameof(garage_UpgradeGlow), Sfx.Glow(72, 1.1, 2350)),
            () => b.garage_Select = Clip(nameof(garage_Select), Sfx.Select()),
            () => b.garage_SelectNegativeLocked = Clip(nameof(garage_SelectNegativeLocked), Sfx.SelectLocked()),
            () => b.garage_carLand = Clip(nameof(garage_carLand), Sfx.CarLand()),
            () => b.cardoffer_CardEarnLoop = Clip(nameof(cardoffer_CardEarnLoop), Sfx.CardEarnLoop()),
            () => b.cardoffer_CardEarnFinal = Clip(nameof(cardoffer_CardEarnFinal), Sfx.CardEarnFinal()),
            () => b.cardoffer_CardSwipe = Clip(nameof(cardoffer_CardSwipe), Sfx.CardSwipe()),
            () => b.cardoffer_OfferCardsAppear = Clip(nameof(cardoffer_OfferCardsAppear), Sfx.OfferCardsAppear()),
            () => b.cardoffer_OfferGridCardAppear = Clip(nameof(cardoffer_OfferGridCardAppear), Sfx.GridCardAppear()),
            () => b.cardoffer_PressClaim = Clip(nameof(cardoffer_PressClaim), Sfx.PressClaim()),
            () => b.cardoffer_OfferCardsNew = Clip(nameof(cardoffer_OfferCardsNew), Sfx.OfferCardsNew()),
            () => b.engineLoop = Clip(nameof(engineLoop), Sfx.EngineLoop()),
            () => b.reviveCountdownLoop = Clip(nameof(reviveCountdownLoop), Sfx.ReviveCountdownLoop()),
            () => b.impact = Group(nameof(impact), AudioGroup.Type.Random, 3, Sfx.Impact),
            () => b.propBreak = Group(nameof(propBreak), AudioGroup.Type.Random, 2, Sfx.PropBreak));
        b.BuildTime = clock.Elapsed;
        Log.Info($"sounds synthesised in {b.BuildTime.TotalMilliseconds:0} ms");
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

    private static AudioClip Clip(string name, float[] samples) => new(name, samples, Dsp.Rate);

    private static AudioGroup Group(string name, AudioGroup.Type type, int count, Func<int, float[]> make)
    {
        var clips = new AudioClip[count];
        Parallel.For(0, count, k => clips[k] = Clip($"{name}_{k + 1}", make(k)));
        return new AudioGroup(name, type, clips);
    }
}

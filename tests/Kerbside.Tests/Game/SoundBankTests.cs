/*
 * Checks the game's sound bank as data: which sounds it holds and in what order, whether their
 * samples are fit to play, and whether every way of making them gives the same result. Most tests
 * read the shared bank, and the per-clip theories pass names that `Find` turns back into clips.
 * Clips are made on demand and keep their samples, so reading `Pcm` or `ToSamples` may trigger the
 * synthesis. The tests on repeatability and staged making create a second bank and compare it with
 * the shared one sample by sample.
 */
using Kerbside.Engine.Audio;
using Kerbside.Game.Sound;

namespace Kerbside.Tests.Game;

public sealed class SoundBankTests
{
    // The resource registry's sounds, in its order: the first thirteen are sets.
    private static readonly string[] RecordNames =
    [
        "skid", "crash", "park", "parkPerfect", "illegalParking", "missParking", "click", "countdownTick", "countTick",
        "policeSiren", "policeDriveIn", "rankUp", "counterFill", "getCarPrize", "getStar", "carsRouletteLoop",
        "carsRouletteStop", "cardGarageGlow", "carSlideToGarage", "carsInGameSlotDoubleGlow", "garageClose", "garageOpen",
        "moneyCountLoop", "tutorialOnVizualizedFingerPress", "winCamZoom", "levelBoardFlash", "missionComplete",
        "noCashUpgrade", "successUpgrade", "recieveCashGameOver", "garage_CardZoomBig", "garage_FingerGlow",
        "garage_FingerOnwhereToPlace", "garage_GarageClose", "garage_GarageOpen", "garage_NewCarDoubleGlow",
        "garage_PlaceInSlot", "garage_UpgradeCount", "garage_UpgradeGlow", "garage_Select", "garage_SelectNegativeLocked",
        "garage_carLand", "cardoffer_CardEarnLoop", "cardoffer_CardEarnFinal", "cardoffer_CardSwipe",
        "cardoffer_OfferCardsAppear", "cardoffer_OfferGridCardAppear", "cardoffer_PressClaim", "cardoffer_OfferCardsNew",
    ];

    /// <summary>
    /// Using one bank spares the per-clip theories from synthesising again, because a clip's
    /// factory runs only once.
    /// </summary>
    private static SoundBank Bank => SoundBank.Shared;

    /// <summary>
    /// Passing names instead of clips gives xUnit plain strings, so each sound shows up as its own
    /// readable test case.
    /// </summary>
    public static TheoryData<string> Clips() => [.. Bank.AllClips().Select(c => c.Name)];

    public static TheoryData<string> Loops() => [.. SoundBank.LoopingClips];

    /// <summary>
    /// `Single` throws when a name is missing or occurs twice, so clip names have to be unique
    /// across the whole bank, including those inside sets.
    /// </summary>
    private static AudioClip Find(string name) => Bank.AllClips().Single(c => c.Name == name);

    [Fact]
    public void Every_sound_of_the_registry_is_there_in_order_the_first_thirteen_as_sets_of_varied_clips()
    {
        var entries = Bank.Entries().ToList();
        // Only the leading entries are compared with the list, so the bank may hold more after
        // them.
        Assert.Equal(RecordNames, entries.Take(RecordNames.Length).Select(e => e.Name));
        for (var i = 0; i < RecordNames.Length; i++)
        {
            if (i < 13)
            {
                var group = Assert.IsType<AudioGroup>(entries[i].Entry);
                Assert.Equal(RecordNames[i], group.name);
                Assert.InRange(group.clipList!.Length, 2, 4);
                Assert.NotNull(group.GetClip());
            }
            else
            {
                Assert.Equal(RecordNames[i], Assert.IsType<AudioClip>(entries[i].Entry).Name);
            }
        }
        // These are looked up by name alone: they must exist as plain clips, but their position is
        // free.
        Assert.All(new[] { "engineLoop", "music", "reviveCountdownLoop" }, n => Assert.Contains(entries, e => e.Name == n && e.Entry is AudioClip));
    }

    /// <summary>
    /// Compares each pair within a set once, so a set of four clips takes six comparisons. A copied
    /// variant would make the set sound less varied than its size suggests.
    /// </summary>
    [Fact]
    public void The_clips_of_a_set_are_different_sounds()
    {
        foreach (var (name, entry) in Bank.Entries())
        {
            if (entry is not AudioGroup { clipList: { } list })
            {
                continue;
            }
            for (var a = 0; a < list.Length; a++)
            {
                for (var b = a + 1; b < list.Length; b++)
                {
                    Assert.False(list[a].Pcm.AsSpan().SequenceEqual(list[b].Pcm), $"{name}: clips {a + 1} and {b + 1} are the same");
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_is_audible_never_clips_and_carries_no_offset(string name)
    {
        var clip = Find(name);
        var s = clip.ToSamples();
        Assert.Equal(44100, clip.SampleRate);
        Assert.Equal(1, clip.Channels);
        Assert.InRange(clip.Length, 0.04f, 60f);
        var peak = 0f;
        var sum = 0.0;
        var squares = 0.0;
        foreach (var v in s)
        {
            Assert.True(float.IsFinite(v));
            peak = MathF.Max(peak, MathF.Abs(v));
            sum += v;
            // The sums are kept in double because a clip of 60 s has 2,646,000 samples, enough for
            // rounding in float to disturb the small limits below.
            squares += v * (double)v;
        }
        var rms = Math.Sqrt(squares / s.Length);
        // The upper limit leaves headroom below full scale at 1, and the lower one rejects clips
        // that are far too quiet. The mean checked last is the constant offset, which has to stay
        // within 0.0005 of zero.
        Assert.InRange(peak, 0.5f, 0.95f);
        Assert.True(rms > 0.03, $"{name} is nearly silent (RMS {rms:0.0000})");
        Assert.True(Math.Abs(sum / s.Length) < 0.0005, $"{name} is off centre by {sum / s.Length:0.0000}");
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void A_one_shot_starts_and_ends_in_silence_so_it_never_clicks(string name)
    {
        // Loops are left out because their ends have to meet each other, not silence. Their cases
        // return early and count as passed.
        if (SoundBank.LoopingClips.Contains(name))
        {
            return;
        }
        var s = Find(name).ToSamples();
        Assert.True(MathF.Abs(s[0]) < 0.01f, $"{name} starts at {s[0]}");
        Assert.True(MathF.Abs(s[^1]) < 0.001f, $"{name} ends at {s[^1]}");
    }

    /// <summary>
    /// The step from the last sample back to the first must be an ordinary one for that sound: no larger than
    /// 99 in 100 of its own sample-to-sample steps. A loop cut at a random place jumps by far more.
    /// </summary>
    [Theory]
    [MemberData(nameof(Loops))]
    public void A_loop_joins_its_last_sample_to_its_first_without_a_jump(string name)
    {
        var s = Find(name).ToSamples();
        var steps = new float[s.Length - 1];
        for (var i = 0; i < steps.Length; i++)
        {
            steps[i] = MathF.Abs(s[i + 1] - s[i]);
        }
        Array.Sort(steps);
        // For a one-second clip there are 44,099 steps and the index is 43,658, so 440 steps in
        // the sorted list lie above the one chosen as the limit.
        var ordinary = steps[(int)(steps.Length * 0.99)];
        var join = MathF.Abs(s[0] - s[^1]);
        Assert.True(join <= ordinary, $"{name} jumps by {join} at its loop point (99% of its steps are within {ordinary})");
        // A smooth join is not enough: both ends could match at a high value, and the first play,
        // which starts from silence, would still jump.
        Assert.True(MathF.Abs(s[0]) < 0.05f, $"{name} starts at {s[0]}: its first play would click");
    }

    [Fact]
    public void The_music_is_a_loop_of_half_a_minute_to_a_minute_in_whole_bars()
    {
        var music = Bank.music;
        Assert.InRange(music.Length, 30f, 60f);
        // A bar is four beats of 60 / tempo seconds, so a tempo of 120 would give 2 s. A length
        // that is not a whole number of bars would break the beat at each repeat.
        var bar = 4 * 60 / CityPopLoop.Tempo;
        Assert.Equal(CityPopLoop.Bars * bar, music.Length, 3);
    }

    /// <summary>A loop with a gap of silence or a run cut short would show as a quiet stretch.</summary>
    [Fact]
    public void The_music_never_drops_out()
    {
        var s = Bank.music.ToSamples();
        // Windows are a quarter of a second, or 11,025 samples, and do not overlap. A silent half
        // second fills at least one of them wherever it starts; a remainder shorter than a window
        // is not measured.
        var window = 44100 / 4;
        for (var start = 0; start + window <= s.Length; start += window)
        {
            var squares = 0.0;
            for (var i = start; i < start + window; i++)
            {
                squares += s[i] * (double)s[i];
            }
            Assert.True(Math.Sqrt(squares / window) > 0.05, $"the music is quiet at {start / 44100.0:0.00} s");
        }
    }

    /// <summary>
    /// Builds a fresh bank, so any randomness in the synthesis has to repeat exactly from one build
    /// to the next.
    /// </summary>
    [Fact]
    public void The_same_sounds_come_out_of_every_build()
    {
        AssertSameSounds(Bank, SoundBank.Build(), "between builds");
    }

    /// <summary>
    /// Names are compared first because clips are then paired by index. The samples must match
    /// exactly, without tolerance, and `how` completes the failure message.
    /// </summary>
    private static void AssertSameSounds(SoundBank a, SoundBank b, string how)
    {
        var first = a.AllClips().ToList();
        var second = b.AllClips().ToList();
        Assert.Equal(first.Select(c => c.Name), second.Select(c => c.Name));
        for (var i = 0; i < first.Count; i++)
        {
            Assert.True(first[i].Pcm.AsSpan().SequenceEqual(second[i].Pcm), $"{first[i].Name} differs {how}");
        }
    }

    [Fact]
    public async Task Sounds_made_in_the_background_in_stages_are_the_sounds_of_a_build_at_once()
    {
        // a window's launch: the menu's few first over the cores, then the rest one by one on a low-priority thread
        var (staged, first, rest) = SoundBank.BeginStaged();
        // The timeout turns a stalled stage into a failure instead of an endless wait. The first
        // stage is checked before the rest is awaited, so its clips cannot be credited to the
        // later one.
        await first.WaitAsync(TimeSpan.FromMinutes(2), TestContext.Current.CancellationToken);
        Assert.All(staged.FirstClips(), c => Assert.True(c.IsReady, $"{c.Name} is not made by the first stage"));
        await rest.WaitAsync(TimeSpan.FromMinutes(2), TestContext.Current.CancellationToken);
        // Checked before the comparison, because reading `Pcm` would make a missing clip on the
        // spot and hide that the background work had skipped it.
        Assert.True(staged.AllReady);
        AssertSameSounds(Bank, staged, "when made in stages");
    }

    [Fact]
    public void A_sound_asked_for_before_its_turn_is_made_on_the_spot_and_only_once()
    {
        var makes = 0;
        var clip = new AudioClip("late", () =>
        {
            Interlocked.Increment(ref makes);
            return new float[441];
        });
        Assert.False(clip.IsReady);
        // Eight iterations may ask for the samples from several threads at once. All must get the
        // full array while the factory runs a single time, hence the `Interlocked` counter.
        Parallel.For(0, 8, _ => Assert.Equal(441, clip.Pcm.Length));
        Assert.True(clip.IsReady);
        Assert.Equal(1, makes);
        // 441 samples at 44,100 per second make 0.01 s.
        Assert.Equal(0.01f, clip.Length, 5);
    }

    [Fact]
    public void Writing_a_clip_as_a_wave_file_keeps_its_samples()
    {
        var clip = Bank.click.clipList![0];
        using var stream = new MemoryStream();
        WavFile.Write(stream, clip);
        var bytes = stream.ToArray();
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        var samples = clip.Pcm;
        // The header takes 44 bytes and each 16-bit sample two more, so sample 3 starts at byte
        // 50. The sample rate is stored at byte 24.
        Assert.Equal(44 + samples.Length * 2, bytes.Length);
        Assert.Equal(44100, BitConverter.ToInt32(bytes, 24));
        for (var i = 0; i < samples.Length; i++)
        {
            Assert.Equal(samples[i], BitConverter.ToInt16(bytes, 44 + 2 * i));
        }
    }
}

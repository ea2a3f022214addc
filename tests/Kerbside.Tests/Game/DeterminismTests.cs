using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Game.Core;
using Kerbside.Game.Dev;
using Kerbside.Game.Replays;
using Kerbside.Game.Services;
using Kerbside.Game.Sound;
using Kerbside.Game.Street;

namespace Kerbside.Tests.Game;

/// <summary>A run depends only on its seed and its input: not on the sound, nor on the window.</summary>
public sealed class DeterminismTests
{
    private const int Frames = 60 * 75;

    /// <summary>
    /// The run's fingerprint on every frame of a bot's play, recorded as a replay; or, given a recording, of that
    /// recording played back. The bot chooses its presses from what it sees, so a window of another shape would change
    /// its input: the variants play exactly the reference's input, as a replay sent to a friend does.
    /// </summary>
    private static (ulong[] Hashes, ReplayFile Input) Play(int seed, bool sound, Vector2 window, bool sliced = false, bool reducedMotion = false, Action? afterLaunch = null, List<bool>? spinOffers = null, ReplayFile? input = null)
    {
        var recording = new ReplayFile { GameVersion = "test", Seed = seed };
        using var game = new GameTestHost(seed: seed, beforeInstall: host =>
        {
            if (input is null)
            {
                // kept in memory: the file is written only when a recording is finished
                _ = new ReplayRecorder(host.App, Path.Combine(Path.GetTempPath(), "kerbside-determinism.kerbreplay"), recording);
            }
            else
            {
                host.App.Input.Source = new ReplayPlayer(host.App, input);
            }
        });
        afterLaunch?.Invoke();
        Audio.enabled = sound;
        var app = game.Host.App;
        app.Input.ScreenSize = window;
        // sliced: every scene load's street is made one piece per drawn frame, as thinly as it can be cut,
        // and ends with the window's full collection
        app.WarmUpSlice = sliced ? TimeSpan.Zero : null;
        app.CollectAfterLoad = sliced;
        // kept in the settings, as the switch keeps it, so that every scene load reads it again
        app.Settings.SetInt(Korvel.Prefs.ReducedMotionKey, reducedMotion ? 1 : 0);
        Korvel.Prefs.reducedMotion = reducedMotion;
        Var.tutorialComplete = true;
        var bot = new ParkingBot(seed: 5, badShare: 0.3f, crashShare: 0.4f);
        if (input is null)
        {
            app.Input.Source = bot;
        }
        var hashes = new ulong[Frames];
        var heldFrames = 0;
        var menuLoad = -1;
        for (var i = 0; i < Frames; i++)
        {
            game.Step();
            while (app.WarmingUp)
            {
                heldFrames++;
                game.Step();
            }
            hashes[i] = RunState.Hash();
            if (spinOffers is not null && game.SceneLoads != menuLoad && UiTest.Shown(The.gameUI?.mainMenu))
            {
                menuLoad = game.SceneLoads;
                spinOffers.Add(UiTest.Shown(UiTest.Ui.luckyWheelButton));
            }
        }
        Assert.True(input is not null || (bot.Drifts >= 3 && bot.RunsEnded >= 1), $"the bot played too little to tell: {bot.Drifts} drifts, {bot.RunsEnded} runs ended");
        Assert.True(!sliced || heldFrames > 100, $"the street was made in {heldFrames} held frames: the slicing was not tried");
        return (hashes, recording);
    }

    private static int FirstDifference(ulong[] a, ulong[] b)
    {
        for (var i = 0; i < a.Length; i++)
        {
            if (a[i] != b[i])
            {
                return i;
            }
        }
        return -1;
    }

    public static TheoryData<string, bool, Vector2, bool> Variants => new()
    {
        { "sound off", false, new Vector2(540, 960), false },
        { "a wide window", true, new Vector2(1280, 720), false },
        { "reduced motion", true, new Vector2(540, 960), true },
    };

    private static readonly Lazy<(ulong[] Hashes, ReplayFile Input)> Reference = new(() => Play(3, sound: true, new Vector2(540, 960)));

    [Theory]
    [MemberData(nameof(Variants))]
    public void The_same_seed_and_input_give_the_same_run_frame_for_frame(string variant, bool sound, Vector2 window, bool reducedMotion)
    {
        var (reference, input) = Reference.Value;
        var (other, _) = Play(3, sound, window, reducedMotion: reducedMotion, input: input);
        Assert.True(FirstDifference(reference, other) < 0, $"{variant}: the run parts ways at frame {FirstDifference(reference, other)}");
    }

    [Fact]
    public void A_street_made_over_many_frames_at_each_scene_load_gives_the_same_run()
    {
        var (reference, input) = Reference.Value;
        var (sliced, _) = Play(3, sound: true, new Vector2(540, 960), sliced: true, input: input);
        Assert.True(FirstDifference(reference, sliced) < 0, $"the run parts ways at frame {FirstDifference(reference, sliced)}");
    }

    [Fact]
    public void The_fingerprint_sees_the_run_another_seed_gives_another_street() =>
        Assert.True(FirstDifference(Reference.Value.Hashes, Play(4, true, new Vector2(540, 960)).Hashes) >= 0);

    /// <summary>Whether each main menu of one launch offered the spin, menu after menu, with the offer a coin toss.</summary>
    private static bool[] SpinOffers(int seed, int menus)
    {
        using var game = new GameTestHost(seed: seed);
        BraskKit.gameConfig.mainMenuLuckyWheelChance = 0.5f;
        var offers = new bool[menus];
        for (var i = 0; i < menus; i++)
        {
            MenuFlowTests.Reload(game);
            Assert.True(game.RunUntil(() => UiTest.Shown(UiTest.Ui.mainMenu), 60));
            offers[i] = UiTest.Shown(UiTest.Ui.luckyWheelButton);
        }
        return offers;
    }

    [Fact]
    public void Two_launches_with_the_same_seed_meet_the_same_spin_offers_menu_after_menu()
    {
        var first = SpinOffers(3, 12);
        Assert.Equal(first, SpinOffers(3, 12));
        // a real toss: some menus offered the spin and some did not
        Assert.Contains(true, first);
        Assert.Contains(false, first);
    }

    [Fact]
    public void The_menus_spin_offers_never_move_the_run()
    {
        // The offer a toss at every menu the bot passes; in the second launch the menus' stream is far along
        // (as if many menus had been met before), so its menus toss differently, and the runs must not care.
        static void Toss() => BraskKit.gameConfig.mainMenuLuckyWheelChance = 0.5f;
        var offers = new List<bool>();
        var otherOffers = new List<bool>();
        var (reference, input) = Play(3, true, new Vector2(540, 960), afterLaunch: Toss, spinOffers: offers);
        var (other, _) = Play(3, true, new Vector2(540, 960), afterLaunch: () =>
        {
            Toss();
            for (var i = 0; i < 1001; i++)
            {
                Rng.Menus.NextUInt();
            }
        }, spinOffers: otherOffers, input: input);
        Assert.True(offers.Count >= 2, $"the bot met {offers.Count} menus");
        Assert.NotEqual(offers, otherOffers);
        Assert.True(FirstDifference(reference, other) < 0, $"the run parts ways at frame {FirstDifference(reference, other)}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Impact_sounds_effects_and_picked_clips_never_draw_from_the_gameplay_stream(bool sound)
    {
        using var game = new GameTestHost(seed: 3);
        Audio.enabled = sound;
        var bank = SoundBank.Shared;
        AudioClip?[] clips = [bank.getStar, bank.getCarPrize, bank.cardGarageGlow];
        var gameplay = Rng.Shared.Copy();
        var heard = ImpactFeedback.PlaySound(clips, Vector3.Zero, 0.8f, 0.2f);
        Audio.PlayClip(clips, 0.5f);
        ImpactFeedback.SpawnEffect(game.Host.App.Scenes.Current, [null, null], Vector3.Zero);
        Assert.Equal(gameplay.NextUInt(), Rng.Shared.NextUInt());
        // with the sound on the impact really was heard, its pitch drawn too
        Assert.Equal(sound, heard is not null);
    }
}

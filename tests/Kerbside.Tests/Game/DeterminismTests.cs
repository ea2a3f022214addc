using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Game;

namespace Kerbside.Tests.Game;

/// <summary>A run depends only on its seed and its input: not on the sound, nor on the window.</summary>
public sealed class DeterminismTests
{
    private const int Frames = 60 * 75;

    /// <summary>The run's fingerprint on every frame of a bot's play.</summary>
    private static ulong[] Play(int seed, bool sound, Vector2 window, bool sliced = false, bool reducedMotion = false)
    {
        using var game = new GameTestHost(seed: seed);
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
        app.Input.Source = bot;
        var hashes = new ulong[Frames];
        var heldFrames = 0;
        for (var i = 0; i < Frames; i++)
        {
            game.Step();
            while (app.WarmingUp)
            {
                heldFrames++;
                game.Step();
            }
            hashes[i] = RunState.Hash();
        }
        Assert.True(bot.Drifts >= 3 && bot.RunsEnded >= 1, $"the bot played too little to tell: {bot.Drifts} drifts, {bot.RunsEnded} runs ended");
        Assert.True(!sliced || heldFrames > 100, $"the street was made in {heldFrames} held frames: the slicing was not tried");
        return hashes;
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

    private static readonly Lazy<ulong[]> Reference = new(() => Play(3, sound: true, new Vector2(540, 960)));

    [Theory]
    [MemberData(nameof(Variants))]
    public void The_same_seed_and_input_give_the_same_run_frame_for_frame(string variant, bool sound, Vector2 window, bool reducedMotion)
    {
        var reference = Reference.Value;
        var other = Play(3, sound, window, reducedMotion: reducedMotion);
        Assert.True(FirstDifference(reference, other) < 0, $"{variant}: the run parts ways at frame {FirstDifference(reference, other)}");
    }

    [Fact]
    public void A_street_made_over_many_frames_at_each_scene_load_gives_the_same_run()
    {
        var reference = Reference.Value;
        var sliced = Play(3, sound: true, new Vector2(540, 960), sliced: true);
        Assert.True(FirstDifference(reference, sliced) < 0, $"the run parts ways at frame {FirstDifference(reference, sliced)}");
    }

    [Fact]
    public void The_fingerprint_sees_the_run_another_seed_gives_another_street() =>
        Assert.True(FirstDifference(Reference.Value, Play(4, true, new Vector2(540, 960))) >= 0);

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

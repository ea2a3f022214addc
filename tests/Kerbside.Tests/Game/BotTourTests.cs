using Kerbside.Engine.Input;
using Kerbside.Game.Core;
using Kerbside.Game.Dev;

namespace Kerbside.Tests.Game;

/// <summary>
/// The self-playing bot on a first launch, curious, by one kind of control alone: it plays the tutorial, runs won and
/// lost, turns a revive down and takes one, goes through the result, the lucky wheel (its bonus spin through a break),
/// card reveals, the garage, the missions, the store's gift and a daily card, the pause and the settings, and leaves
/// every screen it can by its back key or back button. The device's clock goes with the game's, so the free gift comes
/// as it would for a player. A screen on which nothing gets on for a minute of game time fails the tour by its name.
/// </summary>
internal static class BotTour
{
    /// <summary>Half as much again as the tours below take: a tour that runs out of frames fails naming what it missed.</summary>
    public const int MaxFrames = 60 * 60 * 11;

    public static readonly ParkingBot.Sight[] Everything = Enum.GetValues<ParkingBot.Sight>();

    /// <summary>The screens the bot must have left by their back key, or with the pointer by their back or close button.</summary>
    public static readonly string[] LeftByBack = ["OptionsMenu", "Leaderboard", "Store", "GarageNew", "PauseMenu", "MissionScreen"];

    /// <summary>The bot's input, checked on every frame to come from its one kind of control.</summary>
    private sealed class OneControl(ParkingBot bot, BotControls controls) : IInputSource
    {
        public string? Strayed { get; private set; }

        public void Read(ref InputSnapshot snapshot)
        {
            bot.Read(ref snapshot);
            if (Strayed is null && controls == BotControls.Pointer && snapshot.Actions != InputAction.None)
            {
                Strayed = $"the pointer's bot pressed {snapshot.Actions} on {bot.Front}";
            }
            if (Strayed is null && controls == BotControls.Keys && (snapshot.PointerHeld || snapshot.PointerPresses > 0))
            {
                Strayed = $"the keys' bot used the pointer on {bot.Front}";
            }
        }
    }

    public static void Play(BotControls controls, int seed)
    {
        using var game = new GameTestHost(seed: seed);
        var bot = new ParkingBot(seed, badShare: 0.03f, crashShare: 0.03f, sloppyShare: 0f) { Controls = controls, Explores = true };
        var hands = new OneControl(bot, controls);
        game.Host.App.Input.Source = hands;
        var trace = new Queue<string>();
        bot.Trace = line =>
        {
            trace.Enqueue(line);
            if (trace.Count > 60)
            {
                trace.Dequeue();
            }
        };
        var platform = game.Host.Platform;
        var frames = 0;
        while (frames < MaxFrames && bot.Stalls.Count == 0 && !(Everything.All(bot.HasSeen) && LeftByBack.All(bot.LeftByBack.Contains)))
        {
            game.Step();
            platform.LocalNow += TimeSpan.FromSeconds(Kerbside.Engine.Timing.Clock.FixedStep);
            frames++;
        }
        var missing = Everything.Where(s => !bot.HasSeen(s)).ToList();
        var notLeft = LeftByBack.Where(s => !bot.LeftByBack.Contains(s)).ToList();
        var story = $"{controls}, seed {seed}: {frames} frames, {bot.RunsEnded} runs (endings {string.Join(",", bot.Endings)}), level {Var.currentLevel}, " +
            $"seen [{string.Join(", ", bot.Seen.Select(s => $"{s.Sight} at {s.Frame}"))}], left by back [{string.Join(", ", bot.LeftByBack)}], " +
            $"back tried on [{string.Join(", ", bot.BackTried)}], in front at the end: {bot.Front}; the bot's last gestures:\n{string.Join("\n", trace)}";
        TestContext.Current.TestOutputHelper?.WriteLine(story);
        Assert.True(hands.Strayed is null, $"{hands.Strayed}; {story}");
        Assert.True(bot.Stalls.Count == 0, $"nothing got on for a minute of game time on {ProgressWatch.Describe(bot.Stalls)}; {story}");
        Assert.True(missing.Count == 0 && notLeft.Count == 0, $"not seen: [{string.Join(", ", missing)}], not left by back: [{string.Join(", ", notLeft)}]; {story}");
        // what the tour did stays done: the tutorial, the money spent on abilities, the deck changed, the cards won
        Assert.True(Var.tutorialComplete, story);
        var bought = Kerbside.Game.Core.CarCatalogue.Current.playerCars.Sum(c => Math.Max(0, game.Host.App.Settings.GetInt(SettingsKeys.Upgrade(c.carName)) - c.defaultAbilityLevel));
        Assert.True(bought >= 2, $"{bought} ability levels bought; {story}");
        Assert.True(Var.unlockedCars.Count > 2, $"{Var.unlockedCars.Count} cars owned; {story}");
        Assert.True(Var.selectedCars.Count > 2, $"a deck of {Var.selectedCars.Count}; {story}");
    }
}

public sealed class BotTourByKeysTests
{
    [Fact]
    public void By_the_keys_alone_the_bot_goes_everywhere_a_player_goes() => BotTour.Play(BotControls.Keys, seed: 5);
}

public sealed class BotTourByPointerTests
{
    [Fact]
    public void By_the_pointer_alone_the_bot_goes_everywhere_a_player_goes() => BotTour.Play(BotControls.Pointer, seed: 5);
}

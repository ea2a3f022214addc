/*
 * Drives the free gift's timer by moving a test clock by hand instead of waiting. Each test starts
 * its own game host, shifts the platform's local time, then checks whether the gift is ready, what
 * a claim returns and how much wait is left. A claim starts the next wait, so a test that needs a
 * later wait must first let the earlier one end and claim. Tests of stored or remote values write
 * the value first and then reload the scene, since the new scene's timer is what picks it up.
 */
using Kerbside.Engine;
using Kerbside.Game.Core;
using Kerbside.Game.Rewards;
using Kerbside.Game.Services;

namespace Kerbside.Tests.Game;

/// <summary>The free gift's growing waits on a test clock, its countdown text, and the stored time stamp's faults.</summary>
public sealed class FreeGiftTimerTests
{
    /// <summary>
    /// Looked up on every use, because a reload brings in a new scene and a timer held from before
    /// it could be the old one.
    /// </summary>
    private static TimerController Timer => The.dailyRewardTimeController ?? throw new InvalidOperationException("no gift timer in the scene");

    /// <summary>
    /// Only the clock moves and no frame is stepped, so the checks that follow depend on the time
    /// alone.
    /// </summary>
    private static void Advance(GameTestHost game, TimeSpan by) => game.Host.Platform.LocalNow += by;

    /// <summary>Moves the clock to just before the gift and checks it is not ready, then to the minute and checks it is.</summary>
    private static void AssertReadyAfter(GameTestHost game, int minutes)
    {
        // The two moves add up to exactly the wait, so a claim made right afterwards starts the
        // next wait with nothing carried over.
        Advance(game, TimeSpan.FromMinutes(minutes) - TimeSpan.FromSeconds(1));
        Assert.False(FreeGift.Ready, $"ready a second before the {minutes}-minute wait ended");
        Advance(game, TimeSpan.FromSeconds(1));
        Assert.True(FreeGift.Ready, $"not ready when the {minutes}-minute wait ended");
    }

    [Fact]
    public void Each_gift_waits_longer_than_the_one_before_and_the_last_wait_repeats()
    {
        using var game = new GameTestHost();
        AssertReadyAfter(game, 5);
        // With the 5 minutes above, the waits run 5, 60, 240 and 240: the second 240 shows the
        // list staying on its last entry.
        foreach (var wait in new[] { 60, 240, 240 })
        {
            var cards = FreeGift.TryClaim();
            Assert.NotNull(cards);
            Assert.False(FreeGift.Ready);
            AssertReadyAfter(game, wait);
        }
    }

    [Fact]
    public void A_claim_before_the_gift_is_ready_gives_nothing_and_keeps_the_wait()
    {
        using var game = new GameTestHost();
        // Sums copies owned rather than counting models, so a second copy of a car already owned
        // would show too.
        var owned = Var.unlockedCars.Sum(c => c.carsOwned);
        Advance(game, TimeSpan.FromMinutes(3));
        Assert.Null(FreeGift.TryClaim());
        Assert.Equal(owned, Var.unlockedCars.Sum(c => c.carsOwned));
        Assert.Equal(TimeSpan.FromMinutes(2), Timer.remainigTime());
    }

    [Fact]
    public void The_gift_gives_five_different_cars_into_the_collection()
    {
        using var game = new GameTestHost();
        var before = Var.unlockedCars.Sum(c => c.carsOwned);
        Advance(game, TimeSpan.FromMinutes(5));
        var cards = FreeGift.TryClaim()!;
        // The five are the sum of the card counts, not the number of entries; the next check holds
        // each car name to one entry.
        Assert.Equal(5, cards.Sum(c => c.cardsCount));
        Assert.Equal(cards.Count, cards.Select(c => c.carName).Distinct().Count());
        Assert.Equal(before + 5, Var.unlockedCars.Sum(c => c.carsOwned));
    }

    [Fact]
    public void The_wait_left_is_the_same_after_a_scene_reload()
    {
        using var game = new GameTestHost();
        Advance(game, TimeSpan.FromMinutes(5));
        Assert.NotNull(FreeGift.TryClaim());
        Advance(game, TimeSpan.FromMinutes(20));
        // Read before the reload: the first claim began the 60-minute wait and 20 have passed, so
        // 40 are left.
        var left = Timer.remainigTime();
        MenuFlowTests.Reload(game);
        Assert.Equal(TimeSpan.FromMinutes(40), left);
        Assert.Equal(left, Timer.remainigTime());
    }

    [Theory]
    [InlineData(0, 0, 0, 0, "00:00:00")]
    [InlineData(0, 0, 4, 59, "00:04:59")]
    [InlineData(0, 23, 59, 59, "23:59:59")]
    [InlineData(1, 0, 0, 0, "1.00:00:00")]
    [InlineData(2, 3, 4, 5, "2.03:04:05")]
    public void The_countdown_reads_hours_minutes_seconds_and_days_from_a_day_on(int days, int hours, int minutes, int seconds, string expected) =>
        Assert.Equal(expected, TimerController.FormatCountdown(new TimeSpan(days, hours, minutes, seconds)));

    [Fact]
    public void Part_of_a_second_left_counts_as_a_whole_second_and_a_past_wait_as_zero()
    {
        // Rounding up keeps the text from reading zero while the gift is still not ready.
        Assert.Equal("00:00:01", TimerController.FormatCountdown(TimeSpan.FromMilliseconds(200)));
        Assert.Equal("00:00:00", TimerController.FormatCountdown(TimeSpan.FromMinutes(-3)));
    }

    [Theory]
    [InlineData("not a number")]
    [InlineData("99999999999999999999999")]
    [InlineData("")]
    public void An_unreadable_time_stamp_counts_as_now_and_the_gift_waits_one_full_wait(string stored)
    {
        using var game = new GameTestHost();
        // The first gift is claimed so that the wait in force is 60 minutes, which cannot be
        // mistaken for the opening 5.
        Advance(game, TimeSpan.FromMinutes(5));
        Assert.NotNull(FreeGift.TryClaim());
        App.Current.Settings.SetString(SettingsKeys.TimerTimeStamp(SettingsKeys.DailyRewardTimer), stored);
        MenuFlowTests.Reload(game);
        Assert.False(FreeGift.Ready);
        Assert.Equal(TimeSpan.FromMinutes(60), Timer.remainigTime());
        // the repaired stamp is kept: a later launch does not start the wait again
        Advance(game, TimeSpan.FromMinutes(30));
        // Had the stamp been replaced by the current time at each launch, this reload would show
        // 60 minutes again instead of 30.
        MenuFlowTests.Reload(game);
        Assert.Equal(TimeSpan.FromMinutes(30), Timer.remainigTime());
    }

    [Fact]
    public void A_clock_set_forward_and_back_again_does_not_give_a_gift_per_launch()
    {
        using var game = new GameTestHost();
        var realNow = game.Host.Platform.LocalNow;
        Advance(game, TimeSpan.FromDays(400));
        Assert.NotNull(FreeGift.TryClaim());
        // The claim was stamped 400 days ahead, so with the clock put back the stamp lies in the
        // future.
        game.Host.Platform.LocalNow = realNow;
        // The first reload starts the 60-minute wait and the three rounds use up 30 of it. If each
        // launch restarted it, only 40 minutes would have passed since the last reload at the
        // final check, and the gift would not be ready.
        for (var launch = 0; launch < 3; launch++)
        {
            MenuFlowTests.Reload(game);
            Assert.False(FreeGift.Ready);
            Assert.Null(FreeGift.TryClaim());
            Advance(game, TimeSpan.FromMinutes(10));
        }
        // from the moment the stamp was found in the future, one full wait
        Advance(game, TimeSpan.FromMinutes(30));
        Assert.True(FreeGift.Ready);
    }

    [Theory]
    [InlineData("{\"timers\":[2147483647]}", ABTimerParser.MaxWaitMinutes)]
    [InlineData("{\"timers\":[5,0,240]}", 5)]
    [InlineData("{\"timers\":[-1]}", 5)]
    [InlineData("{\"timers\":[]}", 5)]
    [InlineData("not json", 5)]
    public void A_remote_wait_list_is_held_to_thirty_days_and_a_bad_one_falls_back(string remote, int firstWaitMinutes)
    {
        using var game = new GameTestHost();
        // Set after the host has started, so it takes a reload for the timer to use the new list.
        BraskKit.gameConfig.dailyRewardTimersInMinutes = remote;
        MenuFlowTests.Reload(game);
        // The timer keeps seconds, hence the factor of 60.
        Assert.Equal(firstWaitMinutes * 60L, TimerController.totalTimeInSeconds);
        Assert.False(FreeGift.Ready);
    }

    [Fact]
    public void The_debug_timer_makes_every_wait_ten_seconds()
    {
        using var game = new GameTestHost();
        TimerController.debugAllTimers = true;
        MenuFlowTests.Reload(game);
        Advance(game, TimeSpan.FromSeconds(10));
        Assert.True(FreeGift.Ready);
        // The claim moves on to the second wait, which shows that the ten seconds replace later
        // waits as well as the first.
        Assert.NotNull(FreeGift.TryClaim());
        Assert.False(FreeGift.Ready);
        Advance(game, TimeSpan.FromSeconds(10));
        Assert.True(FreeGift.Ready);
    }
}

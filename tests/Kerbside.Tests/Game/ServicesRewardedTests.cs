/*
 * Checks the life of a rewarded break, from the request to the single answer its callback gets.
 * BraskKit.showRewarded starts a RewardedBreak, which BraskKit.rewardedBreak holds while it runs,
 * and the host's Step calls move it on. The answer is true when the break reaches its end and
 * false when it is cancelled or refused. With a host the answer arrives during a later step;
 * without one it comes inside the call itself.
 */
using Kerbside.Engine.Timing;
using Kerbside.Game.Services;

namespace Kerbside.Tests.Game;

public sealed class ServicesRewardedTests
{
    /// <summary>
    /// Rounds because a float division can land just under a whole number, and a plain cast would
    /// then lose a frame. With a step of 1/60 s, 3 s would give 180.
    /// </summary>
    private static int FramesFor(float seconds) => (int)MathF.Round(seconds / Clock.FixedStep);

    [Fact]
    public void A_break_that_runs_to_its_end_rewards_exactly_once_on_real_time()
    {
        using var scope = new BraskKitScope();
        using var host = scope.NewHost();
        // Stops game time altogether; the break has to end all the same, since it runs on real
        // time.
        host.App.Time.TimeScale = 0f;
        var answers = new List<bool>();

        Assert.True(BraskKit.isRewardedAvailable(BraskKitApp.ad_rewarded_continue));
        BraskKit.showRewarded(BraskKitApp.ad_rewarded_continue, answers.Add);
        var running = Assert.IsType<RewardedBreak>(BraskKit.rewardedBreak);
        Assert.Equal(BraskKitApp.ad_rewarded_continue, running.Place);
        Assert.Equal(3f, running.Duration);
        Assert.False(BraskKit.isRewardedAvailable(BraskKitApp.ad_rewarded_extrapark));

        // Stops one frame short: no answer yet and only a sliver of time left, so the next single
        // step must end the break.
        host.Step(FramesFor(3f) - 1);
        Assert.Empty(answers);
        Assert.InRange(running.SecondsLeft, 0.001f, 0.05f);
        host.Step();
        Assert.Equal([true], answers);
        Assert.Null(BraskKit.rewardedBreak);
        Assert.False(running.IsRunning);

        host.Step(120);
        // Uses the kept reference, because BraskKit.rewardedBreak is null by now. Cancelling a
        // finished break must not add a second answer.
        running.Cancel();
        host.Step(2);
        Assert.Equal([true], answers);
        Assert.True(BraskKit.isRewardedAvailable(BraskKitApp.ad_rewarded_continue));
    }

    [Fact]
    public void A_cancelled_break_answers_false_once_from_the_next_frame()
    {
        using var scope = new BraskKitScope();
        using var host = scope.NewHost();
        var answers = new List<bool>();
        BraskKit.showRewarded(BraskKitApp.ad_rewarded_win_car, answers.Add);
        host.Step(30);
        var running = BraskKit.rewardedBreak!;
        running.Cancel();
        running.Cancel();
        // The cancelled state is set at once, but the callback waits for the next step, and the
        // double Cancel still gives one answer.
        Assert.Empty(answers);
        Assert.True(running.WasCancelled);
        host.Step();
        Assert.Equal([false], answers);
        // Steps through a full break length, so a late true from the cancelled break would be
        // noticed.
        host.Step(FramesFor(3f));
        Assert.Equal([false], answers);
    }

    [Fact]
    public void A_second_request_while_a_break_runs_answers_false_and_the_first_goes_on()
    {
        using var scope = new BraskKitScope();
        using var host = scope.NewHost();
        var first = new List<bool>();
        var second = new List<bool>();
        BraskKit.showRewarded(BraskKitApp.ad_rewarded_luckywheel, first.Add);
        host.Step(10);
        BraskKit.showRewarded(BraskKitApp.ad_rewarded_luckywheel_bonus, second.Add);
        // Even a refusal is not answered inside showRewarded but on the following frame.
        Assert.Empty(second);
        host.Step();
        Assert.Equal([false], second);
        Assert.Equal(BraskKitApp.ad_rewarded_luckywheel, BraskKit.rewardedBreak!.Place);
        host.Step(FramesFor(3f));
        Assert.Equal([true], first);
        Assert.Equal([false], second);
    }

    [Fact]
    public void With_breaks_switched_off_nothing_is_offered_and_a_request_answers_false()
    {
        using var scope = new BraskKitScope();
        using var host = scope.NewHost();
        var path = scope.WriteFile("off.json", """{ "rewardedBreaksEnabled": false }""");
        BraskKit.Configure(null, path);
        Assert.False(BraskKit.isRewardedAvailable(BraskKitApp.ad_rewarded_single_card));
        var answers = new List<bool>();
        BraskKit.showRewarded(BraskKitApp.ad_rewarded_single_card, answers.Add);
        Assert.Null(BraskKit.rewardedBreak);
        host.Step();
        Assert.Equal([false], answers);
    }

    [Theory]
    [InlineData("0.5", 0.5f)]
    [InlineData("0", 0f)]
    [InlineData("-4", 0f)]
    [InlineData("600", RewardedBreakSettings.MaxBreakSeconds)]
    public void The_break_length_is_a_setting_held_to_a_sane_range(string seconds, float expected)
    {
        using var scope = new BraskKitScope();
        using var host = scope.NewHost();
        // In this raw string {{seconds}} is replaced, while single braces stay as JSON.
        BraskKit.Configure(null, scope.WriteFile("len.json", $$"""{ "rewardedBreakSeconds": {{seconds}} }"""));
        var answers = new List<bool>();
        BraskKit.showRewarded(BraskKitApp.ad_rewarded_extrapark, answers.Add);
        Assert.Equal(expected, BraskKit.rewardedBreak!.Duration);
        // A break of zero length still needs one step before it answers, so at least one is taken.
        host.Step(Math.Max(1, FramesFor(expected)));
        Assert.Equal([true], answers);
    }

    [Fact]
    public void A_callback_may_ask_for_the_next_break_at_once()
    {
        using var scope = new BraskKitScope();
        using var host = scope.NewHost();
        var answers = new List<string>();
        BraskKit.showRewarded(BraskKitApp.ad_rewarded_luckywheel, ok =>
        {
            answers.Add($"first {ok}");
            // The finished break must already be cleared when its callback runs; otherwise this
            // request would be refused and answered false. The new break then needs its own full 3
            // seconds.
            BraskKit.showRewarded(BraskKitApp.ad_rewarded_luckywheel_bonus, again => answers.Add($"second {again}"));
        });
        host.Step(FramesFor(3f));
        Assert.Equal(["first True"], answers);
        Assert.Equal(BraskKitApp.ad_rewarded_luckywheel_bonus, BraskKit.rewardedBreak?.Place);
        host.Step(FramesFor(3f));
        Assert.Equal(["first True", "second True"], answers);
    }

    [Fact]
    public void Without_an_engine_nothing_is_offered_and_a_request_is_refused_at_once()
    {
        using var scope = new BraskKitScope();
        Assert.False(BraskKit.isRewardedAvailable(BraskKitApp.ad_rewarded_continue));
        var answers = new List<bool>();
        BraskKit.showRewarded(BraskKitApp.ad_rewarded_continue, answers.Add);
        // No Step is possible here, so an answer put off to the next frame would never arrive.
        Assert.Equal([false], answers);
    }
}

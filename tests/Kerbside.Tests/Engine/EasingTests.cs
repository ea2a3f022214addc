/*
 * Checks the curves that Easing.Evaluate gives for a progress from 0 to 1. Rules that hold for all
 * curves run over the whole Ease enum, while exact values and the limits of elastic, back and
 * bounce shapes are checked on chosen curves. Most of these rules are tested by sampling a curve
 * in small steps. The tests share no state.
 */
using Kerbside.Engine.Tweening;

namespace Kerbside.Tests.Engine;

public sealed class EasingTests
{
    /// <summary>
    /// Read from the enum itself, so a newly added ease is tested for its ends and its smoothness
    /// without a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases => [.. Enum.GetValues<Ease>()];

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_and_ends_at_1(Ease ease)
    {
        // Compared without a tolerance: a curve built on sines or powers must still land on
        // exactly 0 and 1.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Progress outside [0, 1] is held, so a late frame never throws a tween past its end.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        Assert.Equal(0f, Easing.Evaluate(ease, float.NaN));
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_is_finite_and_continuous_between_the_ends(Ease ease)
    {
        // Stands for the value at progress 0, so the first step is checked for a jump as well.
        var last = 0f;
        for (var i = 1; i <= 1000; i++)
        {
            var v = Easing.Evaluate(ease, i / 1000f);
            Assert.True(float.IsFinite(v), $"{ease} at {i / 1000f}");
            // Elastic shapes swing fast but no step of a thousandth may jump by more than a few percent.
            Assert.True(MathF.Abs(v - last) < 0.08f, $"{ease} jumps from {last} to {v} at {i / 1000f}");
            last = v;
        }
    }

    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InOutBounce, 0.5f, 0.5f)]
    [InlineData(Ease.OutElastic, 0.3f, 1.0942871f)]
    public void Known_values_in_between(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 1e-5f);

    [Theory]
    [InlineData(1.5f, 1.5f, 0.3f, 1.0942871f)]
    [InlineData(0.75f, 1f, 0.3f, 1.0386271f)]
    public void Elastic_follows_the_amplitude_and_period_given(float amplitude, float period, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(Ease.OutElastic, t, amplitude, period), 1e-5f);

    [Theory]
    [InlineData(Ease.OutElastic, float.NaN, float.NaN)]
    [InlineData(Ease.OutElastic, 0.75f, 1f)]
    [InlineData(Ease.OutElastic, 2f, 2f)]
    [InlineData(Ease.OutBack, float.NaN, float.NaN)]
    public void Springy_eases_overshoot_the_end(Ease ease, float amplitude, float period)
    {
        var peak = 0f;
        for (var i = 0; i <= 1000; i++)
        {
            // MathF.Max passes NaN on, so a NaN setting that leaked into the curve would make the
            // peak NaN and fail the check below.
            peak = MathF.Max(peak, Easing.Evaluate(ease, i / 1000f, amplitude, period));
        }
        Assert.True(peak > 1f, $"{ease} peaks at {peak}");
    }

    [Theory]
    [InlineData(Ease.InElastic)]
    [InlineData(Ease.OutElastic)]
    [InlineData(Ease.InOutElastic)]
    public void A_period_that_is_not_positive_falls_back_instead_of_dividing_by_zero(Ease ease)
    {
        // The ends are left out, as another test fixes them; between them the period takes part in
        // the formula. Both 0 and a negative period are tried.
        for (var i = 1; i < 100; i++)
        {
            Assert.True(float.IsFinite(Easing.Evaluate(ease, i / 100f, 1f, 0f)));
            Assert.True(float.IsFinite(Easing.Evaluate(ease, i / 100f, 1f, -2f)));
        }
    }

    [Theory]
    [InlineData(Ease.InBounce)]
    [InlineData(Ease.OutBounce)]
    [InlineData(Ease.InOutBounce)]
    public void Bounces_stay_between_start_and_end(Ease ease)
    {
        for (var i = 0; i <= 1000; i++)
        {
            var v = Easing.Evaluate(ease, i / 1000f);
            // Both limits are included, since a bounce touches the end value several times but
            // must not pass it, unlike the springy curves.
            Assert.InRange(v, 0f, 1f);
        }
    }
}

/*
 * Checks the reduced-motion switch in three places: the saved settings, the tweens and the camera
 * shake. The first test runs two hosts one after the other on the same data folder, as two
 * launches of the game would. The others set the static switch after creating a host and sample a
 * value frame by frame, because the end value alone would not show an overshoot or a shake.
 */
using Kerbside.Engine.Tweening;
using Kerbside.Game.Core;
using Kerbside.Game.Street;
using Kerbside.Game.Ui;

namespace Kerbside.Tests.Game;

/// <summary>The reduced-motion switch: kept with the other switches; no shake, no springing screens, no flashing.</summary>
public sealed class ReducedMotionTests
{
    [Fact]
    public void The_switch_is_kept_in_the_settings_and_read_back_at_the_next_launch()
    {
        // A new Guid in the name gives each test run a folder of its own, so the switch starts off
        // and no other run's settings are read.
        var folder = Path.Combine(Path.GetTempPath(), $"kerbside-motion-{Guid.NewGuid():N}");
        try
        {
            using (var game = new GameTestHost(dataFolder: folder))
            {
                var options = (OptionsMenu)UiTest.Ui.optionsMenu!;
                Assert.False(Korvel.Prefs.reducedMotion);
                options.ToggleReducedMotion();
                Assert.True(Korvel.Prefs.reducedMotion);
                Assert.True(options.motionCheckmark!.ActiveSelf);
                Assert.Equal(1, game.Host.App.Settings.GetInt(Korvel.Prefs.ReducedMotionKey, 0));
            }
            // The switch is off again once the first host is disposed, so the true value seen in
            // the second host can come from nowhere but the saved settings.
            Assert.False(Korvel.Prefs.reducedMotion);
            using (new GameTestHost(dataFolder: folder))
            {
                Assert.True(Korvel.Prefs.reducedMotion);
                Assert.True(Easing.Calm);
            }
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, true);
            }
        }
    }

    public static TheoryData<Ease> Springing => new() { Ease.OutElastic, Ease.OutBack, Ease.InBack, Ease.InOutBack, Ease.OutBounce, Ease.InOutElastic };

    [Theory]
    [MemberData(nameof(Springing))]
    public void With_reduced_motion_a_springing_tween_neither_overshoots_nor_turns_back(Ease ease)
    {
        using var game = new GameTestHost();
        Korvel.Prefs.reducedMotion = true;
        var value = 0f;
        var seen = new List<float>();
        // The tween lasts half a second, 30 frames, and 40 are sampled, so its end and some frames
        // of rest are covered as well.
        Tween.To(() => value, v => value = v, 1f, 0.5f).SetEase(ease, 1.5f, 1.5f).SetUpdate(true);
        for (var i = 0; i < 40; i++)
        {
            game.Step();
            seen.Add(value);
        }
        Assert.Equal(1f, value, 4);
        Assert.All(seen, v => Assert.InRange(v, 0f, 1f));
        // always on its way: no step back
        Assert.All(seen.Zip(seen.Skip(1)), p => Assert.True(p.Second >= p.First - 1e-6f, $"{p.First} then {p.Second}"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_camera_shakes_only_without_reduced_motion(bool reduced)
    {
        using var game = new GameTestHost();
        Korvel.Prefs.reducedMotion = reduced;
        var camera = The.camera!;
        camera.Shake(ParkDirection.Left, 6f, 0.6f);
        var most = 0f;
        for (var i = 0; i < 30; i++)
        {
            game.Step();
            // The largest roll is kept, as a shake passes through zero and a single frame could
            // catch it there.
            most = MathF.Max(most, MathF.Abs(camera.roll));
        }
        // One assert serves both cases: with reduced motion the roll has to stay under 0.0001, and
        // without it the roll has to exceed that at some frame.
        Assert.Equal(reduced, most < 1e-4f);
    }
}

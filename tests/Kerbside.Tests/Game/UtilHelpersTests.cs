/*
 * Checks the random helpers of Rand and the stored switches of Prefs. The random tests reseed the
 * shared generator first, so their draws repeat from run to run and the tolerances cannot fail by
 * chance. The settings tests open a host inside a BraskKitScope, because Prefs reads and writes
 * through the settings of the running app while its switches are static fields.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Scenes;
using Korvel;
using Korvel.Math;

namespace Kerbside.Tests.Game;

public sealed class UtilHelpersTests
{
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(-1f, 0)]
    [InlineData(1f, 20000)]
    [InlineData(0.25f, 5000)]
    [InlineData(0.9f, 18000)]
    public void Bool_is_true_at_its_chance(float chance, int expectedTrue)
    {
        // At a chance of 0.25 the spread over 20000 draws is √(20000 × 0.25 × 0.75) ≈ 61, which is
        // where the margin of 250 comes from.
        Rng.Shared.Reseed(11);
        var hits = 0;
        for (var i = 0; i < 20000; i++)
        {
            hits += Rand.Bool(chance) ? 1 : 0;
        }
        // Exact at the ends; within about four standard deviations in between.
        Assert.InRange(hits, expectedTrue - 250, expectedTrue + 250);
        if (chance is <= 0f or >= 1f)
        {
            Assert.Equal(expectedTrue, hits);
        }
    }

    [Fact]
    public void Box_points_fill_the_whole_box_and_never_leave_it()
    {
        Rng.Shared.Reseed(5);
        var size = new Vector3(2f, 0f, 6f);
        // Starting from the opposite extremes lets the first point replace both corners.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < 5000; i++)
        {
            var p = Rand.RandomInsideBox(size);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        // The size is the full extent around the origin, so 2 gives −1 to 1 and 6 gives −3 to 3.
        // The inner limits prove that points get close to the faces; a zero height must stay
        // exactly flat.
        Assert.InRange(min.X, -1f, -0.98f);
        Assert.InRange(max.X, 0.98f, 1f);
        Assert.Equal(0f, min.Y);
        Assert.Equal(0f, max.Y);
        Assert.InRange(min.Z, -3f, -2.95f);
        Assert.InRange(max.Z, 2.95f, 3f);
    }

    [Fact]
    public void Points_inside_an_object_follow_its_position_turn_and_scale()
    {
        using var scope = new BraskKitScope();
        using var host = scope.NewHost();
        var parent = new GameObject("kerb");
        parent.Transform.Position = new Vector3(-1.75f, 0f, 40f);
        parent.Transform.Rotation = Mathf.Euler(0f, 90f, 0f);
        var box = new GameObject("bin");
        // Without keeping the world place, the position and scale set next count from the turned
        // kerb.
        box.Transform.SetParent(parent.Transform, keepWorld: false);
        box.Transform.LocalPosition = new Vector3(0f, 0.5f, 2f);
        box.Transform.LocalScale = new Vector3(0.5f, 1f, 3f);

        Rng.Shared.Reseed(9);
        var first = Rand.RandomInsideTransform(box.Transform);
        // The same seed must give the same point, so the helper may draw from no other source of
        // chance.
        Rng.Shared.Reseed(9);
        Assert.Equal(first, Rand.RandomInsideTransform(box.Transform));

        var extent = Vector3.Zero;
        for (var i = 0; i < 2000; i++)
        {
            // Back in the box's own space its scale and turn cancel out, leaving a unit cube from
            // −0.5 to 0.5; the extra 0.0001 allows for float error.
            var local = box.Transform.InverseTransformPoint(Rand.RandomInsideTransform(box.Transform));
            Assert.InRange(MathF.Abs(local.X), 0f, 0.5001f);
            Assert.InRange(MathF.Abs(local.Y), 0f, 0.5001f);
            Assert.InRange(MathF.Abs(local.Z), 0f, 0.5001f);
            extent = Vector3.Max(extent, Vector3.Abs(local));
        }
        Assert.True(extent.X > 0.45f && extent.Y > 0.45f && extent.Z > 0.45f);
        // The parent turned the box a quarter turn: its long local z now runs across the street.
        var across = Rand.RandomInsideTransform(box.Transform) - box.Transform.Position;
        // The box's x scale of 0.5 now lies along world z, so a point is at most 0.25 from the
        // centre there.
        Assert.InRange(MathF.Abs(across.Z), 0f, 0.2501f);
    }

    [Fact]
    public void Switches_start_on_with_no_stored_settings()
    {
        using var scope = new BraskKitScope();
        using var host = scope.NewHost();
        // All four are switched off first, so the load itself has to turn them on.
        Prefs.soundEnabled = Prefs.musicEnabled = Prefs.audioEnabled = Prefs.vibrationEnabled = false;
        Prefs.LoadGameSettings();
        Assert.True(Prefs.soundEnabled);
        Assert.True(Prefs.musicEnabled);
        Assert.True(Prefs.audioEnabled);
        Assert.True(Prefs.vibrationEnabled);
        Assert.Equal(1f, Prefs.soundVolume);
        Assert.Equal(1f, Prefs.musicVolume);
    }

    [Theory]
    [InlineData(true, false, true, false)]
    [InlineData(false, true, false, true)]
    [InlineData(false, false, false, false)]
    public void Switches_survive_a_restart(bool sound, bool music, bool audio, bool vibration)
    {
        using var scope = new BraskKitScope();
        using (var host = scope.NewHost(withDataFolder: true))
        {
            (Prefs.soundEnabled, Prefs.musicEnabled, Prefs.audioEnabled, Prefs.vibrationEnabled) = (sound, music, audio, vibration);
            Prefs.SaveGameSettings();
            // The fallback of −1 tells a key that was never written from a stored 0.
            Assert.Equal(sound ? 1 : 0, host.App.Settings.GetInt(Prefs.SoundEnabledKey, -1));
            Assert.Equal(vibration ? 1 : 0, host.App.Settings.GetInt(Prefs.VibrationEnabledKey, -1));
        }
        // The first host is disposed at the end of its block, before the next one opens with a
        // data folder from the same scope.
        GameSession.Begin();
        using var next = scope.NewHost(withDataFolder: true);
        Prefs.LoadGameSettings();
        Assert.Equal((sound, music, audio, vibration), (Prefs.soundEnabled, Prefs.musicEnabled, Prefs.audioEnabled, Prefs.vibrationEnabled));
    }

    [Theory]
    [InlineData(null, true, true)]
    [InlineData(null, false, false)]
    [InlineData(1, false, true)]
    [InlineData(2, false, true)]
    [InlineData(0, true, false)]
    [InlineData(-1, true, false)]
    public void A_stored_switch_is_on_above_zero(int? stored, bool defaultValue, bool expected)
    {
        using var scope = new BraskKitScope();
        using var host = scope.NewHost();
        // Null leaves the key unwritten, the one case in which the default decides.
        if (stored is { } v)
        {
            host.App.Settings.SetInt("SomeSwitch", v);
        }
        Assert.Equal(expected, Prefs.GetBool("SomeSwitch", defaultValue));
        // Writing the opposite value shows that a stored off also beats a default of on.
        Prefs.SetBool("SomeSwitch", !expected);
        Assert.Equal(!expected, Prefs.GetBool("SomeSwitch", defaultValue));
    }
}

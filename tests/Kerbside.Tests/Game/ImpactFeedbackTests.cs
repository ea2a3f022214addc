/*
 * Checks how an impact is turned into feedback: which band answers a given force, which haptic
 * strength a vibration kind gives, and how an effect is turned to lie on a surface. These rules
 * are tested through static calls on ImpactFeedback, without a running game. The last test joins
 * them to the street: it crashes a real car and searches the scene for crash particles in that
 * car's colour.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Game.Core;
using Kerbside.Game.Effects;
using Kerbside.Game.Services;
using Kerbside.Game.Street;

namespace Kerbside.Tests.Game;

public sealed class ImpactFeedbackTests
{
    /// <summary>
    /// Both limits are exclusive: a band from 1 to 5 answers 3 but neither 1 nor 5. The row from -1
    /// to 0 answers 3 as well, so a maximum of zero does not act as an upper limit there.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.01f, true)]
    [InlineData(0f, 0f, 50f, true)]
    [InlineData(-1f, 0f, 3f, true)]
    [InlineData(1f, 5f, 3f, true)]
    [InlineData(1f, 5f, 1f, false)]
    [InlineData(1f, 5f, 5f, false)]
    [InlineData(1f, 5f, 6f, false)]
    public void A_band_answers_impacts_strictly_inside_it_and_a_band_of_zeros_answers_all(float min, float max, float force, bool answers)
    {
        var band = new ImpactFeedback.CollisionFeedback { minImpact = min, maxImpact = max };
        Assert.Equal(answers, ImpactFeedback.ImpactForceWithinRange(band, force));
        // Cars and props go by the same rule.
        Assert.Equal(answers, ImpactFeedback.Choose([band], force) is not null);
    }

    [Fact]
    public void The_first_band_in_order_answers_even_when_a_later_one_also_fits()
    {
        ImpactFeedback.CollisionFeedback soft = new() { Name = "soft", minImpact = 0.5f, maxImpact = 3f };
        ImpactFeedback.CollisionFeedback any = new() { Name = "any", minImpact = 0f, maxImpact = 0f };
        ImpactFeedback.CollisionFeedback[] sets = [soft, any];
        // A force of 2 fits both bands and the earlier one wins; 10 is above the 3 of the first
        // and falls through to the catch-all. A catch-all placed first would therefore hide the
        // bands after it.
        Assert.Same(soft, ImpactFeedback.Choose(sets, 2f));
        Assert.Same(any, ImpactFeedback.Choose(sets, 10f));
        Assert.Null(ImpactFeedback.Choose([soft], 10f));
    }

    [Theory]
    [InlineData(ImpactFeedback.ImpactVibration.Large, HapticImpact.Heavy)]
    [InlineData(ImpactFeedback.ImpactVibration.Medium, HapticImpact.Medium)]
    [InlineData(ImpactFeedback.ImpactVibration.Small, HapticImpact.Light)]
    public void Vibration_kinds_map_to_haptic_strengths(ImpactFeedback.ImpactVibration kind, HapticImpact expected)
    {
        Assert.Equal(expected, ImpactFeedback.HapticOf(kind));
        // None has no haptic strength, so callers get null and not a weakest value.
        Assert.Null(ImpactFeedback.HapticOf(ImpactFeedback.ImpactVibration.None));
    }

    [Fact]
    public void An_effect_laid_on_a_surface_looks_along_it_with_the_normal_up_unless_it_points_into_it()
    {
        var normal = Vector3.Normalize(new Vector3(1f, 1f, 0f));
        // This forward direction leans out of the surface, with a share of about 0.35 along the
        // normal. That share has to go, so the dot product below must be 0 while up matches the
        // normal.
        var turned = ImpactFeedback.AlongSurface(Mathf.Euler(0f, 30f, 0f), normal);
        Assert.Equal(0f, Vector3.Dot(Vector3.Transform(Vector3.UnitZ, turned), normal), 4);
        Assert.Equal(1f, Vector3.Dot(Vector3.Transform(Vector3.UnitY, turned), normal), 4);
        // Forward straight into the wall: no direction along it to take, the effect keeps its rotation.
        var into = Mathf.LookRotation(-normal, Vector3.UnitZ);
        Assert.Equal(into, ImpactFeedback.AlongSurface(into, normal));
    }

    [Fact]
    public void A_wreck_that_hits_the_road_hard_shows_crash_particles_in_its_colour()
    {
        using var f = new DriveFixture();
        f.StartRun();
        var skin = f.Car.skin!;
        var feedback = skin.GameObject!.GetComponent<ImpactFeedback>();
        Assert.NotNull(feedback);
        Assert.Same(skin, feedback.skin);
        Assert.Equal(15f, skin.body!.MaxAngularVelocity);
        // The car is lifted and then thrown downwards, so that the wreck meets the road with a
        // hard impact.
        f.Car.Transform.Position += new Vector3(0f, 6f, 0f);
        f.Car.Crash(new Vector3(0f, -12f, 0f));
        // The search runs repeatedly, up to the limit of 120, because the impact comes only after
        // the fall.
        var burst = f.Game.RunUntil(() => FindTinted(skin.color), 120);
        Assert.True(burst);
    }

    /// <summary>
    /// Looks for an active effect with "crash" in its name, in any letter case, whose first
    /// particle system starts in the given colour. The length check must precede the index, since
    /// an effect may have no particle systems. The fixed seed makes the evaluated colour
    /// repeatable, and the comparison is exact.
    /// </summary>
    private static bool FindTinted(Color color)
    {
        foreach (var o in The.world!.Scene.FindAll<GameEffect>())
        {
            if (o.GameObject.ActiveInHierarchy && o.GameObject.Name.Contains("crash", StringComparison.OrdinalIgnoreCase)
                && o.particleSystems.Length > 0 && o.particleSystems[0].Main.StartColor.Evaluate(new Rng(1)) == color)
            {
                return true;
            }
        }
        return false;
    }
}

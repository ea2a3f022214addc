/*
 * Runs the visual effects of a drive on an EffectStage and checks their look, timing and reuse:
 * score numbers, crash bursts, hydrant spray, park highlights, ribbons and skid marks. A test
 * takes an effect from the stage's pool or instantiates its template, starts it, steps frames and
 * reads labels, meshes or particles. Effects end by themselves, either hidden for reuse or
 * destroyed, depending on destroyMethod. The last test puts them together over many parks and
 * checks that the pool and the scene stop growing.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;
using Kerbside.Game.Effects;

namespace Kerbside.Tests.Game;

public sealed class EffectTests
{
    /// <summary>
    /// The amount is written as it is: no thousands separator, and a negative amount keeps its own
    /// minus after the plus and dollar signs.
    /// </summary>
    [Theory]
    [InlineData(25, "+$25")]
    [InlineData(0, "+$0")]
    [InlineData(1234, "+$1234")]
    [InlineData(-3, "+$-3")]
    public void A_score_number_shows_plus_dollar_immediately_followed_by_the_amount(int amount, string expected)
    {
        using var stage = new EffectStage();
        var number = stage.Pool.Spawn<ScoreNumberEffect>(EffectTemplates.scoreNumberEffect, new Vector3(0f, 0.5f, 6f), Quaternion.Identity);
        number.ShowNumber(amount);
        Assert.Equal(expected, number.text!.Text);
        // Replaces the number on the same label; the line break in the text must give two lines.
        number.ShowText("Perfect!\n+$30");
        Assert.Equal(["Perfect!", "+$30"], number.text.Lines);
    }

    [Fact]
    public void A_score_number_pops_up_over_its_point_rises_fades_and_ends_after_its_lifetime()
    {
        using var stage = new EffectStage();
        stage.Step();
        var point = new Vector3(1.75f, 0.5f, 6f);
        var number = stage.Pool.Spawn<ScoreNumberEffect>(EffectTemplates.scoreNumberEffect, point, Quaternion.Identity);
        number.ShowNumber(25);
        var label = number.text!;
        var canvas = EffectCanvas.Of(stage.Scene).Canvas;
        // The expected place is worked out once, since the test does not move the camera. The
        // label's X must stay on it, and its rise is measured from its Y.
        var over = Korvel.UI.UI.WorldToCanvas(label.Rect, point, canvas.Rect);
        var rises = new List<float>();
        var alphas = new List<float>();
        // The lifetime in frames at 60 a second. The loop stops one frame short, so the number is
        // still active when it is checked below.
        var frames = (int)MathF.Round(number.lifetime * 60f);
        for (var i = 0; i < frames - 1; i++)
        {
            stage.Step();
            var at = label.Rect.AnchoredPosition;
            Assert.Equal(over.X, at.X, 2);
            rises.Add(at.Y - over.Y);
            alphas.Add(label.Alpha);
        }
        Assert.True(number.GameObject.ActiveSelf);
        // Compares each frame with the one before it; the small tolerances absorb rounding, not a
        // real drop or flash.
        for (var i = 1; i < rises.Count; i++)
        {
            Assert.True(rises[i] >= rises[i - 1] - 1e-3f, $"the number sank at frame {i}");
            Assert.True(alphas[i] <= alphas[i - 1] + 1e-6f, $"the number brightened at frame {i}");
        }
        // The last sample must have covered at least 95% of the rise without passing it.
        Assert.InRange(rises[^1], number.rise * 0.95f, number.rise);
        // Halfway through, the text is still fully opaque, so the fade belongs to the second half.
        // By the last sample it is under 0.1.
        Assert.Equal(1f, alphas[(int)(rises.Count * 0.5f)]);
        Assert.True(alphas[^1] < 0.1f);
        stage.Step(2);
        // Ended: the pooled number hides with its text.
        Assert.False(number.GameObject.ActiveSelf);
        Assert.False(label.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_long_text_over_a_point_near_the_edge_stays_whole_inside_the_screen()
    {
        using var stage = new EffectStage();
        stage.Step();
        // Far out on the left, as over a car parked on the left kerb close to the camera.
        var point = new Vector3(-6f, 0.5f, 4f);
        var number = stage.Pool.Spawn<ScoreNumberEffect>(EffectTemplates.scoreNumberEffect, point, Quaternion.Identity);
        number.ShowText("PERFECT PARKING!");
        var label = number.text!;
        var canvas = EffectCanvas.Of(stage.Scene).Canvas;
        // Guards the set-up: if the point projected inside the canvas, the checks below would pass
        // without the text being pushed in. The canvas is centred on 0, so its left edge is at
        // minus half its width.
        Assert.True(Korvel.UI.UI.WorldToCanvas(label.Rect, point, canvas.Rect).X < -canvas.Rect.Size.X * 0.5f, "the point should lie off the left edge");
        stage.Step(20);
        // The label is centred on its position, so half the measured width on either side gives
        // its two ends. Both must lie within the canvas.
        var half = stage.Scene.App.TextMeasurer.Measure(label.Text, label.FontSize).X * 0.5f;
        var x = label.Rect.AnchoredPosition.X;
        Assert.InRange(x - half, -canvas.Rect.Size.X * 0.5f, 0f);
        Assert.InRange(x + half, 0f, canvas.Rect.Size.X * 0.5f);
    }

    [Fact]
    public void A_new_number_on_a_score_text_still_showing_starts_its_show_over()
    {
        using var stage = new EffectStage();
        stage.Step();
        var number = stage.Pool.Spawn<ScoreNumberEffect>(EffectTemplates.scoreNumberEffect, new Vector3(0f, 0.5f, 6f), Quaternion.Identity);
        number.ShowNumber(10);
        stage.Step(60);
        number.ShowText("+$40");
        // The restart happens in the call itself, before any frame is stepped. Without it the
        // number would be 120 frames old at the end instead of 60.
        Assert.Equal(0f, number.time);
        stage.Step(60);
        Assert.True(number.GameObject.ActiveSelf);
        Assert.Equal("+$40", number.text!.Text);
    }

    [Fact]
    public void A_score_number_made_to_be_destroyed_goes_with_its_text()
    {
        using var stage = new EffectStage();
        stage.Step();
        // Made straight from the template and not through the pool, so nothing will reuse it and
        // it can be destroyed at the end.
        var number = EffectTemplates.scoreNumberEffect.Instantiate<ScoreNumberEffect>(stage.Scene, new Vector3(0f, 1f, 4f), Quaternion.Identity);
        number.textSize = 5f;
        number.destroyMethod = GameEffect.DestroyMethod.Destroy;
        number.ShowNumber(2);
        stage.Step();
        Assert.Equal(5f * ScoreNumberEffect.CanvasUnitsPerTextSize, number.text!.FontSize);
        stage.Host.RunSeconds(number.lifetime + 0.1f);
        Assert.True(number.GameObject.IsDestroyed);
        // The label has a game object of its own, which would be left behind on the canvas if the
        // number removed just itself.
        Assert.True(number.text.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_reused_effect_starts_from_its_templates_values_whatever_its_last_user_set()
    {
        using var stage = new EffectStage();
        stage.Step();
        var number = stage.Pool.Spawn<ScoreNumberEffect>(EffectTemplates.scoreNumberEffect, Vector3.Zero, Quaternion.Identity);
        // Read from the fresh instance before anything is changed, as the values a reused one must
        // come back with.
        var (size, life) = (number.textSize, number.lifetime);
        number.textSize = 5f;
        number.lifetime = 0.2f;
        number.ShowNumber(2);
        var burst = stage.Pool.Spawn<GameEffect>(EffectTemplates.crashParticles, Vector3.Zero, Quaternion.Identity);
        var tint = burst.particleSystems[0].Main.StartColor;
        burst.SetParticleColor(Color.Red);
        // Both must be hidden before the next spawn, because the pool hands out an instance again
        // only once its effect has ended.
        Assert.True(stage.Host.RunUntil(() => !number.GameObject.ActiveSelf && !burst.GameObject.ActiveSelf, 300));

        var again = stage.Pool.Spawn<ScoreNumberEffect>(EffectTemplates.scoreNumberEffect, Vector3.Zero, Quaternion.Identity);
        var burstAgain = stage.Pool.Spawn<GameEffect>(EffectTemplates.crashParticles, Vector3.Zero, Quaternion.Identity);
        // Shows that these are the used instances. With new ones, the value checks below would
        // prove nothing.
        Assert.Same(number, again);
        Assert.Same(burst, burstAgain);
        Assert.Equal(size, again.textSize);
        Assert.Equal(life, again.lifetime);
        Assert.Equal(GameEffect.DestroyMethod.Disable, again.destroyMethod);
        Assert.Equal(tint, burstAgain.particleSystems[0].Main.StartColor);
    }

    [Fact]
    public void Crash_bursts_take_the_given_colours_and_settle_on_the_floor()
    {
        using var stage = new EffectStage();
        stage.Step();
        var red = new Color(0.9f, 0.15f, 0.1f);
        var blue = new Color(0.1f, 0.3f, 0.95f);
        var bursts = new List<(GameEffect Effect, Color Colour)>();
        foreach (var (x, colour) in new[] { (-0.4f, red), (0.4f, blue) })
        {
            var at = new Vector3(x, 0.6f, 5f);
            var effect = stage.Pool.Spawn<GameEffect>(EffectTemplates.crashParticles, at, Quaternion.Identity);
            // Each burst gets its own floor, at road height under the point 0.6 above it where it
            // was spawned.
            effect.floor!.Position = new Vector3(at.X, 0f, at.Z);
            effect.SetParticleColor(colour);
            bursts.Add((effect, colour));
        }
        var lowest = float.PositiveInfinity;
        for (var frame = 0; frame < 90; frame++)
        {
            stage.Step();
            foreach (var (effect, colour) in bursts)
            {
                foreach (var ps in effect.particleSystems)
                {
                    // Sized to the current count, so the loop meets live particles and no empty
                    // entries.
                    var buffer = new Particle[ps.ParticleCount];
                    ps.GetParticles(buffer);
                    foreach (var p in buffer)
                    {
                        Assert.Equal(colour, p.StartColor);
                        // Systems without ground collision may pass below the road, so they are
                        // left out. A piece's lowest point is its centre minus its collision
                        // radius, which is RadiusScale times its size.
                        if (ps.Collision.Ground)
                        {
                            lowest = MathF.Min(lowest, p.Position.Y - ps.Collision.RadiusScale * p.Size);
                        }
                    }
                    // By the third frame every system of both bursts must have thrown more than 5
                    // pieces.
                    if (frame == 2)
                    {
                        Assert.True(ps.ParticleCount > 5, $"{ps.Name} threw only {ps.ParticleCount}");
                    }
                }
            }
        }
        Assert.True(lowest >= -1e-4f, $"a piece sank to {lowest}");
        // Also fails when no colliding piece was ever seen, because lowest then is still infinity.
        Assert.True(lowest < 0.05f, "no piece reached the road");
        stage.Host.RunSeconds(2f);
        Assert.All(bursts, b => Assert.False(b.Effect.GameObject.ActiveSelf));
    }

    /// <summary>
    /// The part id is the index in particleSystems; every other system must keep the colour it had
    /// before.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    public void One_particle_system_can_be_tinted_on_its_own(int partId, int tinted)
    {
        using var stage = new EffectStage();
        var effect = stage.Pool.Spawn<GameEffect>(EffectTemplates.crashParticles, Vector3.Zero, Quaternion.Identity);
        var before = effect.particleSystems.Select(ps => ps.Main.StartColor).ToArray();
        effect.SetParticleColor(Color.Green, partId);
        for (var i = 0; i < effect.particleSystems.Length; i++)
        {
            Assert.Equal(i == tinted ? Color.Green : before[i], effect.particleSystems[i].Main.StartColor);
        }
    }

    [Fact]
    public void A_hydrant_spray_stops_while_a_car_stands_over_it_and_resumes_when_it_leaves()
    {
        using var stage = new EffectStage();
        var car = new GameObject("car");
        car.Transform.Position = new Vector3(6f, 0.75f, 0f);
        car.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.9f, 1.6f);
        var sensor = new GameObject("spot sensor");
        sensor.Transform.Position = new Vector3(0f, 1f, 0f);
        var trigger = sensor.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(2f, 1f, 2f);
        // The sensor lies right over the hydrant from the start, and being a trigger it must not
        // count as something blocking the water.
        trigger.IsTrigger = true;
        var spray = EffectTemplates.hydrantSpray.Instantiate<HydrantEffect>(stage.Scene, Vector3.Zero, Quaternion.Identity);
        var jet = spray.particleSystems[0];
        var splash = spray.particleSystems[1];
        stage.Step(20);
        // A spot's sensor over the hydrant is no car: the water shoots up.
        Assert.True(jet.IsEmitting);
        var flowing = jet.ParticleCount;
        Assert.True(flowing > 10);

        // Puts the car's solid box over the hydrant. The jet must stop within two frames while the
        // splash goes on.
        car.Transform.Position = new Vector3(0f, 0.9f, 0f);
        stage.Step(2);
        Assert.True(spray.Blocked);
        Assert.False(jet.IsEmitting);
        Assert.True(splash.IsEmitting);
        // Stopping the jet ends only the emission; the drops already in the air need these 90
        // frames to die out.
        stage.Step(90);
        Assert.Equal(0, jet.ParticleCount);

        // The box is 1.6 long, so at 3 its near face is 2.2 units from the hydrant.
        car.Transform.Position = new Vector3(0f, 0.9f, 3f);
        stage.Step(2);
        Assert.False(spray.Blocked);
        Assert.True(jet.IsEmitting);
        stage.Step(20);
        Assert.True(jet.ParticleCount > 10);
    }

    [Theory]
    [InlineData(0.4f)]
    [InlineData(0.54f)]
    [InlineData(0.8f)]
    public void The_park_highlight_spans_the_length_its_SizeY_gives(float sizeY)
    {
        using var stage = new EffectStage();
        var effect = EffectTemplates.parkPerfectEffect.Instantiate<ParkingGameEffect>(stage.Scene, new Vector3(1.75f, 0.1f, 8f), Mathf.Euler(0f, 180f, 0f));
        var mesh = effect.highlight!.Mesh!;
        effect.SetFloat(ParkingGameEffect.SizeYProperty, sizeY);
        // Sent to show that it has no effect: the mesh must still be as wide as effect.width.
        effect.SetFloat("_SizeX", 9f);
        // SizeY scales the inner length, and the margin is added at both ends. The bounds below
        // are in the mesh's own space, so the effect's half turn does not alter them.
        var length = sizeY * ParkingGameEffect.LengthPerSizeY + 2f * effect.margin;
        Assert.Equal(length, effect.Length, 4);
        Assert.Equal(length, mesh.BoundsMax.Z - mesh.BoundsMin.Z, 4);
        Assert.Equal(effect.width, mesh.BoundsMax.X - mesh.BoundsMin.X, 4);
        // In the emitter's box the length runs along Y, while in the mesh it runs along Z.
        Assert.Equal(new Vector3(effect.width, length, 0.05f), effect.glitter!.Shape.BoxSize);
        // The frame is seen from above: every triangle faces up.
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        // Three indices make one triangle. The cross product of two of its edges points up only if
        // its corners run in the right order; otherwise it would be culled from above.
        for (var i = 0; i < t.Length; i += 3)
        {
            Assert.True(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Y > 0f);
        }
        // Another park resizes the same mesh rather than making a new one.
        effect.SizeY = sizeY * 1.5f;
        Assert.Same(mesh, effect.highlight.Mesh);
        Assert.Equal(effect.Length, mesh.BoundsMax.Z - mesh.BoundsMin.Z, 4);
    }

    [Fact]
    public void A_park_highlight_lands_glitters_and_fades_then_waits_hidden_for_the_next_park()
    {
        using var stage = new EffectStage();
        var holder = new GameObject("ObjectPool");
        // As the resource registry makes its shared instance: under the pool holder, hidden.
        var effect = EffectTemplates.parkEffect.Instantiate<ParkingGameEffect>(stage.Scene, Vector3.Zero, Quaternion.Identity, holder.Transform);
        effect.GameObject.SetActive(false);
        stage.Step();
        Assert.False(effect.GameObject.IsDestroyed);
        // The second round shows that an effect which has ended can be placed, sized and shown
        // again.
        for (var park = 0; park < 2; park++)
        {
            effect.Transform.SetPositionAndRotation(new Vector3(-1.75f, 0.1f, 10f + 20f * park), Mathf.Euler(0f, 180f, 0f));
            effect.SetFloat(ParkingGameEffect.SizeYProperty, 0.6f);
            effect.Show();
            stage.Step(3);
            var material = effect.highlight!.Material!;
            // Three frames in, the frame is still larger than its final size; 30 frames later it
            // must be fully opaque with the glitter running.
            Assert.True(effect.highlight.Transform.LocalScale.X > 1.05f, "the frame should land from larger");
            stage.Step(30);
            Assert.Equal(1f, material.Color.A, 3);
            Assert.True(effect.glitter!.ParticleCount > 0);
            // With the 33 frames already stepped this passes the end of the show, after which the
            // effect must be hidden but still exist.
            stage.Host.RunSeconds(effect.lifetime);
            Assert.False(effect.GameObject.ActiveSelf);
            Assert.False(effect.GameObject.IsDestroyed);
        }
    }

    [Fact]
    public void A_missed_parking_ribbon_spans_one_unit_so_its_scale_fits_the_spot_and_fades_through_its_alpha()
    {
        using var stage = new EffectStage();
        var ribbon = EffectTemplates.yellowRibbon.Instantiate<MissedParkingRibbon>(stage.Scene, Vector3.Zero, Quaternion.Identity);
        var mesh = ribbon.sprite!.Mesh!;
        // With a mesh exactly 1 long, the scale along Z is the ribbon's length in world units.
        Assert.Equal(1f, mesh.BoundsMax.Z - mesh.BoundsMin.Z, 4);
        ribbon.Alpha = 0f;
        Assert.Equal(0f, ribbon.sprite.Material!.Color.A);
        ribbon.Alpha = 0.5f;
        Assert.Equal(0.5f, ribbon.sprite.Material.Color.A);
        // Values above 1 are clamped, so 3 reads back as 1.
        ribbon.Alpha = 3f;
        Assert.Equal(1f, ribbon.Alpha);
    }

    [Fact]
    public void Effects_are_pooled_and_reused_over_many_parks_without_growing()
    {
        using var stage = new EffectStage(seed: 11);
        var car = SkidCar.Make();
        // The three highlights are made once, outside the pool, and take turns through park % 3.
        var parkEffects = new[] { EffectTemplates.parkEffect, EffectTemplates.parkNearMissEffect, EffectTemplates.parkPerfectEffect }
            .Select(t => t.Instantiate<ParkingGameEffect>(stage.Scene, Vector3.Zero, Quaternion.Identity))
            .ToArray();
        foreach (var e in parkEffects)
        {
            e.GameObject.SetActive(false);
        }
        stage.Step();
        var z = 0f;
        var marksAtStart = new List<Skidmark>();
        var pooledAfterWarmUp = 0;
        var objectsAfterWarmUp = 0;
        for (var park = 0; park < 40; park++)
        {
            // The drift: a mark under every wheel, smoke at the rear ones.
            car.skidding = true;
            var smokes = new List<GameEffect>();
            foreach (var wheel in car.wheels)
            {
                // One mark for each wheel, told to follow that wheel for as long as the car skids.
                stage.Pool.Spawn<Skidmark>(EffectTemplates.skidmark, wheel.Position, Quaternion.Identity, wheel).Follow(car, wheel);
            }
            // The rear wheels come after the first two in the array.
            foreach (var wheel in car.wheels.Skip(2))
            {
                smokes.Add(stage.Pool.Spawn<GameEffect>(EffectTemplates.wheelSkidSmoke, wheel.Position, Quaternion.Identity, wheel));
            }
            for (var i = 1; i <= 50; i++)
            {
                car.Drift(z, i / 50f);
                // The camera trails the car by 3 units but never goes back behind where this drift
                // began.
                stage.MoveCamera(MathF.Max(z, car.Transform.Position.Z - 3f));
                stage.Step();
            }
            // The park: highlight, number, and every third park a crash instead.
            car.skidding = false;
            foreach (var smoke in smokes)
            {
                // Ends the emission so that the smoke can fade and return to the pool before the
                // next drift needs it.
                smoke.particleSystems[0].Stop();
            }
            var parked = car.Transform.Position;
            var highlight = parkEffects[park % 3];
            highlight.Transform.SetPositionAndRotation(parked + new Vector3(0f, 0.1f, 0f), car.Transform.Rotation);
            highlight.SetFloat(ParkingGameEffect.SizeYProperty, 0.5f + 0.1f * (park % 4));
            highlight.Show();
            stage.Pool.Spawn<ScoreNumberEffect>(EffectTemplates.scoreNumberEffect, parked + Vector3.UnitY, Quaternion.Identity).ShowNumber(10 + park);
            if (park % 3 == 2)
            {
                stage.Pool.Spawn<GameEffect>(EffectTemplates.crashParticles, parked, Quaternion.Identity).SetParticleColor(Color.Red);
                stage.Pool.Spawn<GameEffect>(EffectTemplates.crashParticles, parked, Quaternion.Identity).SetParticleColor(Color.Blue);
            }
            // The next car drives on and the camera passes the parked one.
            z = parked.Z;
            // 90 frames at 0.2 are 18 units and 1.5 s, time for marks, smoke and numbers to end
            // and for the camera to leave the parked car behind.
            for (var i = 0; i < 90; i++)
            {
                z += 0.2f;
                car.Transform.SetPositionAndRotation(new Vector3(0f, 0f, z), Quaternion.Identity);
                stage.MoveCamera(z);
                stage.Step();
            }
            // After six parks each highlight has been shown twice and the crash branch has run
            // twice, at parks 2 and 5, so everything the loop needs has been created. The 34 parks
            // that follow must add nothing.
            if (park == 5)
            {
                pooledAfterWarmUp = stage.Pool.Count;
                objectsAfterWarmUp = stage.Scene.Objects.Count;
            }
        }
        Assert.Equal(pooledAfterWarmUp, stage.Pool.Count);
        Assert.Equal(objectsAfterWarmUp, stage.Scene.Objects.Count);
        // Four marks and two smokes are what one drift uses, so each drift must have reused those
        // of the drift before.
        Assert.Equal(4, stage.Pool.CountOf(EffectTemplates.skidmark));
        Assert.Equal(2, stage.Pool.CountOf(EffectTemplates.wheelSkidSmoke));
    }
}

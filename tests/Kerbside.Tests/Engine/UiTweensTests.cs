/*
 * Runs the tween shortcuts of interface elements on a headless canvas and compares both the
 * properties and the resulting draw commands at known frames. Sixty steps make one second, so with
 * linear easing a one-second tween is exactly half done after 30 steps. The second test covers how
 * tweens end early, by being killed for one object or by the object's destruction.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Tweening;
using Kerbside.Engine.UI;

namespace Kerbside.Tests.Engine;

public sealed class UiTweensTests
{
    [Fact]
    public void Shortcuts_animate_the_interface_properties_to_their_ends()
    {
        using var ui = new UiHarness();
        var image = ui.Add<UiImage>("ring");
        image.Shape = UiShape.Ring;
        image.FillMethod = UiFillMethod.Radial360;
        var group = image.GameObject.AddComponent<CanvasGroup>();
        var label = ui.Add<UiText>("label", image.Rect);
        label.Text = "8";
        var rect = image.Rect;

        rect.TweenAnchorPos(new Vector2(200, -100), 1f).SetEase(Ease.Linear);
        rect.TweenScale(2f, 1f).SetEase(Ease.Linear);
        rect.TweenRotation(-360f, 1f).SetEase(Ease.Linear);
        image.TweenFillAmount(0f, 1f).SetEase(Ease.Linear);
        image.TweenColor(Color.Red, 1f).SetEase(Ease.Linear);
        // The group sits on the ring's own object, so its alpha multiplies the ring's: halfway
        // that is 1 × 0.75.
        group.TweenFade(0.5f, 1f).SetEase(Ease.Linear);
        label.TweenFade(0f, 1f).SetEase(Ease.Linear);

        ui.Host.Step(30);
        Assert.Equal(new Vector2(100, -50), rect.AnchoredPosition);
        Assert.Equal(new Vector2(1.5f, 1.5f), rect.Scale);
        Assert.Equal(-180f, rect.Rotation, 3);
        Assert.Equal(0.5f, image.FillAmount, 4);
        Assert.Equal(0.75f, group.Alpha, 4);
        var ring = ui.Commands().Single(c => c.Kind == UiCommandKind.Ring);
        // A radial fill of 0.5 leaves half of the full turn, 180 degrees.
        Assert.Equal(180f, ring.EndAngle - ring.StartAngle, 2);
        // Halfway from white to red, green has gone from 1 to 0.5.
        Assert.Equal(0.5f, ring.Color.G, 3);
        Assert.Equal(0.75f, ring.Color.A, 3);

        ui.Host.Step(30);
        Assert.Equal(new Vector2(200, -100), rect.AnchoredPosition);
        Assert.Equal(new Vector2(2, 2), rect.Scale);
        // a full clockwise turn stays -360 rather than wrapping back to 0 on the way
        Assert.Equal(-360f, rect.Rotation, 3);
        Assert.Equal(0f, image.FillAmount);
        Assert.Equal(Color.Red, image.Color);
        Assert.Equal(0.5f, group.Alpha);
        Assert.Equal(0f, label.Alpha);
        // A ring with no fill and a text with no alpha produce no command at all, rather than an
        // invisible one.
        Assert.DoesNotContain(ui.Commands(), c => c.Kind is UiCommandKind.Ring or UiCommandKind.Text);
    }

    [Fact]
    public void Killing_an_objects_tweens_stops_moves_and_fades_alike()
    {
        using var ui = new UiHarness();
        var image = ui.Add<UiImage>("button");
        image.Rect.TweenAnchorPosX(300, 1f);
        image.TweenFade(0f, 1f);
        var other = ui.Add<UiImage>("other");
        other.TweenFade(0f, 1f).SetEase(Ease.Linear);
        ui.Host.Step(10);
        // One tween was started through the rectangle and one through the image; the count of 2
        // shows that both belong to the same object.
        Assert.Equal(2, image.KillTweens());
        var x = image.Rect.AnchoredPosition.X;
        var alpha = image.Alpha;
        ui.Host.Step(10);
        Assert.Equal(x, image.Rect.AnchoredPosition.X);
        Assert.Equal(alpha, image.Alpha);
        // The other object's fade ran through all 20 steps, so the kill did not reach beyond its
        // target.
        Assert.Equal(1f - 20f / 60f, other.Alpha, 3);

        // a destroyed object's tweens end quietly
        other.GameObject.Destroy();
        // After 22 of its 60 steps the fade would still be running, so its absence below comes
        // from the destruction.
        ui.Host.Step(2);
        Assert.False(Tween.HasTweensOn(other.Transform));
    }
}

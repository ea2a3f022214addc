using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Tweening;

namespace Kerbside.Engine.UI;

/// <summary>
/// Tween shortcuts for interface objects. Every tween's target is the object's transform, so
/// <c>element.KillTweens()</c> (or <c>transform.KillTweens()</c>) stops all of an object's animations, moves and
/// fades alike, and they end quietly when the object is destroyed. They follow game time unless given
/// <c>SetUpdate(true)</c>, like every tween.
/// </summary>
public static class UiTweens
{
    public static Tween TweenAnchorPos(this UiRect rect, Vector2 position, float duration) =>
        Make(rect, Sys(rect).To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, position, duration));

    /// <summary>Moves only the anchored x; y stays free for other tweens.</summary>
    public static Tween TweenAnchorPosX(this UiRect rect, float x, float duration) =>
        Make(rect, Sys(rect).To(() => rect.AnchoredPosition.X, v => rect.AnchoredPosition = rect.AnchoredPosition with { X = v }, x, duration));

    public static Tween TweenAnchorPosY(this UiRect rect, float y, float duration) =>
        Make(rect, Sys(rect).To(() => rect.AnchoredPosition.Y, v => rect.AnchoredPosition = rect.AnchoredPosition with { Y = v }, y, duration));

    public static Tween TweenSizeDelta(this UiRect rect, Vector2 sizeDelta, float duration) =>
        Make(rect, Sys(rect).To(() => rect.SizeDelta, v => rect.SizeDelta = v, sizeDelta, duration));

    /// <summary>Scales x and y (pop-ins scale from 0 to 1 about the pivot).</summary>
    public static Tween TweenScale(this UiRect rect, Vector2 scale, float duration) =>
        Make(rect, Sys(rect).To(() => rect.Scale, v => rect.Scale = v, scale, duration));

    public static Tween TweenScale(this UiRect rect, float scale, float duration) => rect.TweenScale(new Vector2(scale), duration);

    /// <summary>Turns about z to an angle in degrees (counter-clockwise), without wrapping: -360 is a full turn clockwise.</summary>
    public static Tween TweenRotation(this UiRect rect, float degrees, float duration) =>
        Make(rect, Sys(rect).To(() => rect.Rotation, v => rect.Rotation = v, degrees, duration));

    public static Tween TweenColor(this UiGraphic graphic, Color color, float duration) =>
        Make(graphic, Sys(graphic).To(() => graphic.Color, v => graphic.Color = v, color, duration));

    /// <summary>Fades the graphic's own alpha.</summary>
    public static Tween TweenFade(this UiGraphic graphic, float alpha, float duration) =>
        Make(graphic, Sys(graphic).To(() => graphic.Alpha, v => graphic.Alpha = v, alpha, duration));

    /// <summary>Fades a group and everything under it.</summary>
    public static Tween TweenFade(this CanvasGroup group, float alpha, float duration) =>
        Make(group, Sys(group).To(() => group.Alpha, v => group.Alpha = v, alpha, duration));

    public static Tween TweenFillAmount(this UiImage image, float amount, float duration) =>
        Make(image, Sys(image).To(() => image.FillAmount, v => image.FillAmount = v, amount, duration));

    /// <summary>Scrolls a list to a normalised position (see <see cref="UiScrollList.NormalizedPosition"/>).</summary>
    public static Tween TweenNormalizedPosition(this UiScrollList list, float position, float duration) =>
        Make(list, Sys(list).To(() => list.NormalizedPosition, v => list.NormalizedPosition = v, position, duration));

    /// <summary>Stops every tween on the object; returns how many.</summary>
    public static int KillTweens(this UiElement element, bool complete = false) => element.Transform.KillTweens(complete);

    /// <inheritdoc cref="KillTweens(UiElement, bool)"/>
    public static int KillTweens(this UiRect rect, bool complete = false) => rect.Transform.KillTweens(complete);

    private static TweenSystem Sys(Scenes.Component c) => TweenSystem.Of(c.App);

    private static Tween Make(Scenes.Component c, Tween tween) => tween.SetTarget(c.Transform);
}

using System.Numerics;
using Kerbside.Engine.Tweening;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;

namespace Kerbside.Game.Collection;

/// <summary>
/// The wheel button of the result screen with its star counter: the stars the player holds out of
/// the stars a spin needs, a ring that fills with them, and the button live only once they are enough.
/// </summary>
public sealed class LuckyWheelButton : Kerbside.Engine.Scenes.Component
{
    /// <summary>The ring that fills with the stars.</summary>
    public UiImage? star;

    /// <summary>The star that pops when a star lands.</summary>
    public UiRect? starLandEffect;

    public UiText? countText;

    public UiButton? btn;

    private float _shownFill = -1f;

    /// <summary>The stars are enough for a spin.</summary>
    public static bool Ready => Var.stars >= Var.luckyWheelStarsNeeded;

    protected override void Start() => Refresh(false);

    /// <summary>Shows the counter; with <paramref name="useEffects"/> a grown count pops its star.</summary>
    public void Refresh(bool useEffects)
    {
        btn ??= GetComponent<UiButton>();
        var needed = Math.Max(1, Var.luckyWheelStarsNeeded);
        if (btn is not null)
        {
            btn.Interactable = Ready;
        }
        if (countText is not null)
        {
            countText.Text = Var.stars + "/" + needed;
        }
        var fill = Math.Clamp(Var.stars / (float)needed, 0f, 1f);
        if (star is not null)
        {
            star.FillAmount = fill;
        }
        if (useEffects && fill > _shownFill && _shownFill >= 0f && starLandEffect is not null)
        {
            starLandEffect.KillTweens();
            starLandEffect.Scale = new Vector2(1.6f);
            starLandEffect.TweenScale(1f, 0.45f).SetEase(Ease.OutElastic, 0.75f, 1f).SetUpdate(true);
        }
        _shownFill = fill;
    }
}

using System.Globalization;
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.UI;
using Kerbside.Game.Services;

namespace Kerbside.Game.Widgets;

/// <summary>
/// A row that sets a share from 0 to 100 %: its name on the left, a track filled up to the share with a knob on it,
/// and the share as a number on the right. A click or a drag anywhere on the row puts the knob under the pointer
/// (in whole steps of <see cref="PointerStep"/>); the row takes the focus like a button, and left and right then move
/// it by <see cref="KeyStep"/>.
/// </summary>
public sealed class Slider : Component, IUiDragHandler
{
    /// <summary>What left or right on the focused slider moves it by, and where it stops (0, 10, 20 … 100).</summary>
    public const int KeyStep = 10;

    /// <summary>The pointer sets the share in these steps.</summary>
    public const int PointerStep = 5;

    public UiButton? button;
    public UiRect? track;
    public UiRect? fill;
    public UiRect? knob;
    public UiText? valueText;

    /// <summary>The share shown, 0 to 100.</summary>
    public int Percent { get; private set; }

    /// <summary>Raised when the player moved the slider, with the new share.</summary>
    public event Action<int>? Changed;

    /// <summary>Shows a share set elsewhere (the stored volume), without telling <see cref="Changed"/>.</summary>
    public void Show(int percent)
    {
        Percent = Math.Clamp(percent, 0, 100);
        if (fill is not null)
        {
            fill.AnchorMax = new Vector2(Percent / 100f, 1f);
        }
        if (knob is not null)
        {
            knob.AnchorMin = knob.AnchorMax = new Vector2(Percent / 100f, 0.5f);
        }
        if (valueText is not null)
        {
            valueText.Text = BraskKit.getLocalizedString("percent_n", Percent.ToString(CultureInfo.CurrentCulture));
        }
    }

    /// <summary>The player's step: left (-1) or right (+1) to the next stop.</summary>
    public void StepBy(int direction)
    {
        var next = direction < 0
            ? (Percent - 1) / KeyStep * KeyStep
            : (Percent / KeyStep + 1) * KeyStep;
        Set(Percent == 0 && direction < 0 ? 0 : next);
    }

    /// <summary>The share under a window point, along the track.</summary>
    public int PercentAt(Vector2 screen)
    {
        if (track is null)
        {
            return Percent;
        }
        var r = track.ScreenRect;
        var t = r.Width > 0f ? Math.Clamp((screen.X - r.X) / r.Width, 0f, 1f) : 0f;
        return (int)MathF.Round(t * 100f / PointerStep, MidpointRounding.AwayFromZero) * PointerStep;
    }

    void IUiDragHandler.OnBeginDrag(in UiPointerEvent e) => Set(PercentAt(e.Position));

    void IUiDragHandler.OnDrag(in UiPointerEvent e) => Set(PercentAt(e.Position));

    void IUiDragHandler.OnEndDrag(in UiPointerEvent e)
    {
    }

    private void Set(int percent)
    {
        percent = Math.Clamp(percent, 0, 100);
        if (percent == Percent)
        {
            return;
        }
        Show(percent);
        Changed?.Invoke(Percent);
    }

    // A click of the pointer sets the share where it let go; Confirm on the focused row changes nothing.
    private void Clicked()
    {
        if (Input.GetPointerUp())
        {
            Set(PercentAt(Input.PointerPosition));
        }
    }

    /// <summary>A slider row of <paramref name="size"/> under <paramref name="parent"/>, named by the text of <paramref name="labelKey"/>.</summary>
    public static Slider Build(UiRect parent, string name, string labelKey, Vector2 size, int percent, Action<int> changed)
    {
        var row = UiKit.Image(parent, name, new Color(0f, 0f, 0.05f, 0.3f), 40f, raycast: true);
        row.Rect.Place(UiAnchor.Center, Vector2.Zero, size);
        var label = UiKit.Label(row.Rect, "Label", BraskKit.getLocalizedString(labelKey), 58f, null, UiTextAlign.MiddleLeft);
        label.Rect.Stretch(50f, 8f, 10f, 8f);
        label.Rect.SetAnchors(Vector2.Zero, new Vector2(0.37f, 1f));
        label.WordWrap = false;

        var bar = UiKit.Image(row.Rect, "Track", UiKit.Ink, 14f);
        bar.Rect.SetAnchors(new Vector2(0.39f, 0.5f), new Vector2(0.76f, 0.5f));
        bar.Rect.SizeDelta = new Vector2(0f, 28f);
        bar.Rect.AnchoredPosition = Vector2.Zero;
        var filled = UiKit.Image(bar.Rect, "Fill", UiKit.Green, 14f);
        filled.Rect.SetAnchors(Vector2.Zero, new Vector2(1f, 1f));
        filled.Rect.Pivot = new Vector2(0f, 0.5f);
        filled.Rect.SizeDelta = Vector2.Zero;
        filled.Rect.AnchoredPosition = Vector2.Zero;
        var dot = UiKit.Image(bar.Rect, "Knob", UiKit.Cream, 30f);
        dot.Rect.Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(60f));
        dot.Rect.Pivot = UiAnchor.Center;

        var value = UiKit.Label(row.Rect, "Value", "", 52f, UiKit.Gold, UiTextAlign.MiddleRight);
        value.Rect.Stretch(0f, 8f, 36f, 8f);
        value.Rect.SetAnchors(new Vector2(0.8f, 0f), new Vector2(1f, 1f));
        value.WordWrap = false;

        var slider = row.GameObject.AddComponent<Slider>();
        slider.track = bar.Rect;
        slider.fill = filled.Rect;
        slider.knob = dot.Rect;
        slider.valueText = value;
        var press = row.GameObject.AddComponent<UiButton>();
        // the row stays put under the finger: the knob is what moves
        press.PressScale = 1f;
        press.OnClick += slider.Clicked;
        press.Sideways = slider.StepBy;
        slider.button = press;
        slider.Show(percent);
        slider.Changed += changed;
        return slider;
    }
}

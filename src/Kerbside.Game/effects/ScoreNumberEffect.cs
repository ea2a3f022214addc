using System.Globalization;
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.Tweening;
using Kerbside.Engine.UI;
using Kerbside.Game.Ui;

namespace Kerbside.Game.Effects;

/// <summary>
/// A money number that pops up over a point of the street ("+$25" over a parked car, a knocked-over lamp or a
/// hit car), rises and fades. The effect's object stands at the point; its text is an interface text on the
/// scene's effects canvas, placed over that point every frame.
/// </summary>
public sealed class ScoreNumberEffect : GameEffect
{
    /// <summary>Canvas units of font size per unit of <see cref="textSize"/>.</summary>
    public const float CanvasUnitsPerTextSize = 14f;

    /// <summary>Share of the show spent popping up to full size.</summary>
    public const float PopShare = 0.18f;

    /// <summary>Share of the show after which the number fades out.</summary>
    public const float FadeFrom = 0.6f;

    /// <summary>The number's text on the effects canvas.</summary>
    public UiText? text;

    /// <summary>Size of the number (park earnings are bigger than a prop's bonus, which shows at 5).</summary>
    public float textSize = 7f;

    /// <summary>How far the number rises over its show, in canvas units.</summary>
    public float rise = 160f;

    private (float TextSize, float Rise, Color Color) _authoredLook;

    public ScoreNumberEffect() => lifetime = 1.3f;

    /// <summary>Shows "+$" immediately followed by the amount.</summary>
    public void ShowNumber(int num) => ShowText("+$" + num.ToString(CultureInfo.InvariantCulture));

    /// <summary>Shows the text; a number still on screen starts its show over with the new text.</summary>
    public void ShowText(string txt)
    {
        if (text is not null)
        {
            text.Text = txt ?? "";
        }
        time = 0f;
        Place();
    }

    /// <summary>The number's look at a share <paramref name="t"/> of its show: rise (share of <see cref="rise"/>), scale and opacity.</summary>
    public static (float Rise, float Scale, float Alpha) Animate(float t)
    {
        t = Mathf.Clamp01(t);
        var scale = t < PopShare ? Easing.Evaluate(Ease.OutBack, t / PopShare, 2.2f, float.NaN) : 1f;
        var rise = Easing.Evaluate(Ease.OutCubic, t);
        var alpha = t <= FadeFrom ? 1f : 1f - Easing.Evaluate(Ease.InQuad, (t - FadeFrom) / (1f - FadeFrom));
        return (rise, scale, alpha);
    }

    internal override void CaptureAuthored()
    {
        base.CaptureAuthored();
        _authoredLook = (textSize, rise, text?.Color ?? Color.White);
    }

    internal override void RestoreAuthored()
    {
        base.RestoreAuthored();
        (textSize, rise, var color) = _authoredLook;
        if (text is not null)
        {
            text.Color = color;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (text is { IsDestroyed: false })
        {
            text.GameObject.SetActive(true);
            Place();
        }
    }

    protected override void OnDisable()
    {
        if (text is { IsDestroyed: false })
        {
            text.GameObject.SetActive(false);
        }
        base.OnDisable();
    }

    protected override void OnDestroy() => text?.GameObject.Destroy();

    protected override void LateUpdate() => Place();

    private void Place()
    {
        if (text is not { IsDestroyed: false } label || !GameObject.ActiveInHierarchy)
        {
            return;
        }
        var (riseShare, scale, alpha) = Animate(NormalizedTime);
        var rect = label.Rect;
        var canvas = EffectCanvas.Of(Scene).Canvas;
        label.FontSize = textSize * CanvasUnitsPerTextSize;
        label.OutlineWidth = label.FontSize * 0.08f;
        var camera = EffectCamera.Find(Scene);
        var inFront = camera is not null && Vector3.Dot(Transform.Position - camera.Position, camera.Forward) > 0f;
        label.Alpha = inFront ? alpha : 0f;
        rect.Scale = new Vector2(scale, scale);
        if (inFront)
        {
            var at = Korvel.UI.UI.WorldToCanvas(rect, Transform.Position, canvas.Rect) + new Vector2(0f, rise * riseShare);
            var size = App.TextMeasurer.Measure(label.Text, label.FontSize) * scale + new Vector2(label.OutlineWidth * 2f);
            rect.AnchoredPosition = KeepOnScreen(at, size, canvas.Rect.Size);
        }
    }

    /// <summary>
    /// The text's centre moved just enough that the whole text lies on the canvas and below the in-game
    /// display's top band: a park on either kerb would otherwise cut "PERFECT PARKING!" at the edge or slide it
    /// under the earnings and the star bar, while a number well inside stays right over its point.
    /// </summary>
    public static Vector2 KeepOnScreen(Vector2 at, Vector2 textSize, Vector2 canvas)
    {
        const float Margin = 12f;
        var roomX = canvas.X * 0.5f - textSize.X * 0.5f - Margin;
        var x = roomX > 0f ? Math.Clamp(at.X, -roomX, roomX) : 0f;
        var high = canvas.Y * 0.5f - GameUiLayout.HudTopBand - textSize.Y * 0.5f;
        var low = -canvas.Y * 0.5f + textSize.Y * 0.5f + Margin;
        var y = high > low ? Math.Clamp(at.Y, low, high) : at.Y;
        return new Vector2(x, y);
    }
}

/// <summary>
/// The scene's canvas for interface texts that belong to points of the street (score numbers). It draws under
/// every screen, so the in-game display stays readable over a burst of numbers.
/// </summary>
public sealed class EffectCanvas : ISceneModule
{
    /// <summary>Below the game's screens.</summary>
    public const int SortOrder = -100;

    private Canvas? _canvas;
    private Scene? _scene;

    public static EffectCanvas Of(Scene scene)
    {
        var module = scene.GetModule<EffectCanvas>();
        module._scene ??= scene;
        return module;
    }

    /// <summary>The canvas, made on first use.</summary>
    public Canvas Canvas
    {
        get
        {
            if (_canvas is null || _canvas.IsDestroyed)
            {
                var scene = _scene ?? throw new InvalidOperationException("reach the effects canvas through EffectCanvas.Of(scene)");
                var o = new GameObject(scene, "EffectsCanvas");
                _canvas = o.AddComponent<Canvas>();
                _canvas.SortOrder = SortOrder;
            }
            return _canvas;
        }
    }

    /// <summary>A text object on the canvas, centred on it, for an effect to place.</summary>
    public UiText AddText(string name)
    {
        var rect = UiRect.Create(name, Canvas.Rect);
        rect.SetAnchors(UiAnchor.Center);
        rect.Pivot = UiAnchor.Center;
        rect.SizeDelta = new Vector2(900f, 260f);
        var label = rect.GameObject.AddComponent<UiText>();
        label.WordWrap = false;
        return label;
    }

    public void Unload(Scene scene) => _canvas = null;
}

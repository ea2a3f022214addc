using Kerbside.Engine.Scenes;
using Kerbside.Engine.UI;

namespace Korvel.UI;

/// <summary>
/// A progress bar: either an image's fill amount or the far edge of an image inside the bar's frame
/// follows <see cref="value"/> (0 empty, 1 full), with room left at either end by the two offsets.
/// </summary>
public sealed class FillBar : Component
{
    public enum Type
    {
        Fill = 0,
        RectOffset = 1,
    }

    public enum Direction
    {
        Horizontal = 0,
        Vertical = 1,
    }

    /// <summary>How full the bar is, normally 0 to 1.</summary>
    public float value;

    public Type fillType;

    public Direction direction;

    /// <summary>Empty room at the start of the bar (a fill share, or canvas units for <see cref="Type.RectOffset"/>).</summary>
    public float startOffset;

    /// <summary>Empty room at the end of the bar.</summary>
    public float endOffset;

    /// <summary>The bar's frame; the bar's own rectangle when unset.</summary>
    public UiRect? holderRect;

    /// <summary>The image that shows the filled part.</summary>
    public UiImage? fillImage;

    protected override void Start() => Refresh();

    public void SetValue(float newValue)
    {
        if (newValue.Equals(value))
        {
            return;
        }
        value = newValue;
        Refresh();
    }

    public void Refresh()
    {
        holderRect ??= GetComponent<UiRect>();
        if (holderRect is null || fillImage is null || fillImage.IsDestroyed)
        {
            return;
        }
        if (fillType == Type.Fill)
        {
            fillImage.FillAmount = Lerp(startOffset, 1f - endOffset, value);
            return;
        }
        var frame = holderRect.Size;
        var image = fillImage.Rect;
        var offset = image.OffsetMax;
        if (direction == Direction.Horizontal)
        {
            offset.X = Lerp(startOffset - frame.X, -endOffset, value);
        }
        else
        {
            offset.Y = Lerp(startOffset - frame.Y, -endOffset, value);
        }
        image.OffsetMax = offset;
    }

    // The share is held to 0…1, so a value past either end shows a full or an empty bar.
    private static float Lerp(float a, float b, float t) => a + (b - a) * (float.IsNaN(t) ? 0f : System.Math.Clamp(t, 0f, 1f));
}

/*
 * Scales the unit-square polygons of the chosen icon to the rectangle's shorter side and passes
 * them to the painter one by one, in back-to-front order.
 */
using System.Numerics;

namespace Kerbside.Engine.UI;

/// <summary>One of the game's code-drawn icons in one colour, as large as fits its rectangle, centred.</summary>
public sealed class UiIcon : UiGraphic
{
    private Vector2[] _scratch = new Vector2[64];

    public UiIconKind Icon { get; set; } = UiIconKind.Star;

    protected internal override void Paint(UiDrawContext painter)
    {
        var size = painter.Size;
        var side = MathF.Min(size.X, size.Y);
        if (side <= 0f)
        {
            return;
        }
        // Splits the spare length evenly: a 100 by 40 rectangle gives side 40 and an origin 30
        // right of the lower-left corner.
        var origin = painter.Min + (size - new Vector2(side)) / 2f;
        var color = TintedColor;
        for (var i = 0; i < UiIcons.PartCount(Icon); i++)
        {
            var part = UiIcons.Part(Icon, i);
            if (_scratch.Length < part.Length)
            {
                _scratch = new Vector2[part.Length];
            }
            for (var j = 0; j < part.Length; j++)
            {
                _scratch[j] = origin + part[j] * side;
            }
            // The slice leaves out stale points of a longer earlier part; Polygon stores
            // transformed copies, so the next part may overwrite the buffer.
            painter.Polygon(_scratch.AsSpan(0, part.Length), color);
        }
    }
}

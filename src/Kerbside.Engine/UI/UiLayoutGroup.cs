using System.Numerics;
using Kerbside.Engine.Scenes;

namespace Kerbside.Engine.UI;

public enum UiLayoutKind
{
    /// <summary>Children one under the other, from the top, each as tall as its <see cref="UiRect.SizeDelta"/>.</summary>
    Vertical,

    /// <summary>Children side by side, from the left, each as wide as its <see cref="UiRect.SizeDelta"/>.</summary>
    Horizontal,

    /// <summary>Children in rows of <see cref="UiLayoutGroup.CellSize"/> cells, left to right, then top to bottom.</summary>
    Grid,
}

public enum UiLayoutAlign
{
    Start,
    Center,
    End,
}

/// <summary>
/// Places the shown children of its object in a column, a row or a grid each time the interface is laid out
/// (their anchors, pivot-relative positions and, in a grid, sizes are set by it), and can size its own
/// rectangle to hold them: the content of a scrolling list of car cells. A hidden child leaves no gap;
/// children's scale is not counted, so pop-in animations do not shift their neighbours.
/// </summary>
public sealed class UiLayoutGroup : UiElement
{
    public UiLayoutKind Kind { get; set; } = UiLayoutKind.Vertical;

    public float PaddingLeft { get; set; }

    public float PaddingRight { get; set; }

    public float PaddingTop { get; set; }

    public float PaddingBottom { get; set; }

    /// <summary>Gap between children (x between columns, y between rows).</summary>
    public Vector2 Spacing { get; set; }

    /// <summary>Size of every cell of a grid.</summary>
    public Vector2 CellSize { get; set; } = new(200f, 200f);

    /// <summary>Columns of a grid; 0 fits as many as the width holds.</summary>
    public int Columns { get; set; }

    /// <summary>Where children sit across the main direction (a grid's columns as a block); ignored when stretched.</summary>
    public UiLayoutAlign CrossAlign { get; set; } = UiLayoutAlign.Start;

    /// <summary>Children of a column get the column's width (of a row, its height), less the padding.</summary>
    public bool StretchCrossAxis { get; set; }

    /// <summary>
    /// Sets this rectangle's <see cref="UiRect.SizeDelta"/> along the main direction (height for columns and grids,
    /// width for rows) to hold every child; its anchors should coincide along that direction.
    /// </summary>
    public bool FitContent { get; set; }

    protected override void Attach(UiRect rect)
    {
        if (rect.LayoutGroup is not null && rect.LayoutGroup != this && !rect.LayoutGroup.IsDestroyed)
        {
            throw new InvalidOperationException($"'{Name}' already has a layout group");
        }
        rect.LayoutGroup = this;
    }

    protected override void Detach(UiRect rect)
    {
        if (rect.LayoutGroup == this)
        {
            rect.LayoutGroup = null;
        }
    }

    /// <summary>Places the children in a rectangle of this size.</summary>
    internal void Arrange(Vector2 size)
    {
        var t = Transform;
        var innerWidth = size.X - PaddingLeft - PaddingRight;
        var innerHeight = size.Y - PaddingTop - PaddingBottom;
        var columns = ColumnCount(size.X);
        var gridWidth = columns * CellSize.X + (columns - 1) * Spacing.X;
        var cursor = 0f;
        var index = 0;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = Placed(t, i);
            if (child is null)
            {
                continue;
            }
            var p = child.Pivot;
            switch (Kind)
            {
                case UiLayoutKind.Vertical:
                {
                    var h = child.SizeDelta.Y;
                    var top = PaddingTop + cursor;
                    if (StretchCrossAxis)
                    {
                        child.AnchorMin = UiAnchor.TopLeft;
                        child.AnchorMax = UiAnchor.TopRight;
                        child.SizeDelta = new Vector2(-(PaddingLeft + PaddingRight), h);
                        child.AnchoredPosition = new Vector2(PaddingLeft - p.X * (PaddingLeft + PaddingRight), -(top + (1f - p.Y) * h));
                    }
                    else
                    {
                        var w = child.SizeDelta.X;
                        child.AnchorMin = UiAnchor.TopLeft;
                        child.AnchorMax = UiAnchor.TopLeft;
                        child.AnchoredPosition = new Vector2(PaddingLeft + Align(innerWidth - w) + p.X * w, -(top + (1f - p.Y) * h));
                    }
                    cursor += h + Spacing.Y;
                    break;
                }
                case UiLayoutKind.Horizontal:
                {
                    var w = child.SizeDelta.X;
                    var left = PaddingLeft + cursor;
                    if (StretchCrossAxis)
                    {
                        child.AnchorMin = UiAnchor.BottomLeft;
                        child.AnchorMax = UiAnchor.TopLeft;
                        child.SizeDelta = new Vector2(w, -(PaddingTop + PaddingBottom));
                        child.AnchoredPosition = new Vector2(left + p.X * w, PaddingBottom - p.Y * (PaddingTop + PaddingBottom));
                    }
                    else
                    {
                        var h = child.SizeDelta.Y;
                        child.AnchorMin = UiAnchor.TopLeft;
                        child.AnchorMax = UiAnchor.TopLeft;
                        child.AnchoredPosition = new Vector2(left + p.X * w, -(PaddingTop + Align(innerHeight - h) + (1f - p.Y) * h));
                    }
                    cursor += w + Spacing.X;
                    break;
                }
                default:
                {
                    var column = index % columns;
                    var row = index / columns;
                    var x = PaddingLeft + Align(innerWidth - gridWidth) + column * (CellSize.X + Spacing.X);
                    var y = PaddingTop + row * (CellSize.Y + Spacing.Y);
                    child.AnchorMin = UiAnchor.TopLeft;
                    child.AnchorMax = UiAnchor.TopLeft;
                    child.SizeDelta = CellSize;
                    child.AnchoredPosition = new Vector2(x + p.X * CellSize.X, -(y + (1f - p.Y) * CellSize.Y));
                    break;
                }
            }
            index++;
        }
    }

    /// <summary>Sizes this rectangle to its children (before it is placed in its parent of this size).</summary>
    internal void FitToContent(Vector2 parentSize, Vector2 parentPivot)
    {
        if (!FitContent)
        {
            return;
        }
        var t = Transform;
        var count = 0;
        var total = 0f;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = Placed(t, i);
            if (child is null)
            {
                continue;
            }
            total += Kind == UiLayoutKind.Horizontal ? child.SizeDelta.X : child.SizeDelta.Y;
            count++;
        }
        var sd = Rect.SizeDelta;
        switch (Kind)
        {
            case UiLayoutKind.Vertical:
                Rect.SizeDelta = sd with { Y = PaddingTop + PaddingBottom + total + MathF.Max(0, count - 1) * Spacing.Y };
                break;
            case UiLayoutKind.Horizontal:
                Rect.SizeDelta = sd with { X = PaddingLeft + PaddingRight + total + MathF.Max(0, count - 1) * Spacing.X };
                break;
            default:
                Rect.Place(parentSize, parentPivot, out _, out var own);
                var columns = ColumnCount(own.X);
                var rows = (count + columns - 1) / columns;
                Rect.SizeDelta = sd with { Y = PaddingTop + PaddingBottom + rows * CellSize.Y + MathF.Max(0, rows - 1) * Spacing.Y };
                break;
        }
    }

    private int ColumnCount(float width)
    {
        if (Columns > 0)
        {
            return Columns;
        }
        var room = width - PaddingLeft - PaddingRight + Spacing.X;
        var cell = CellSize.X + Spacing.X;
        return cell <= 0f ? 1 : Math.Max(1, (int)MathF.Floor(room / cell + 1e-4f));
    }

    private float Align(float free) => CrossAlign switch
    {
        UiLayoutAlign.Center => free / 2f,
        UiLayoutAlign.End => free,
        _ => 0f,
    };

    private static UiRect? Placed(Transform t, int index)
    {
        var go = t.GetChild(index).GameObject;
        if (!go.ActiveSelf || go.IsDestroyed)
        {
            return null;
        }
        var rect = go.GetComponent<UiRect>();
        return rect is null || rect.IgnoreLayout ? null : rect;
    }
}

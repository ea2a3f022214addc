using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Scenes;

namespace Kerbside.Engine.UI;

/// <summary>
/// The rectangle of an interface object, relative to its parent's rectangle. Inside a canvas y points up and
/// units are canvas units (the reference resolution); the canvas turns them into window pixels.
/// <para>
/// The anchors mark two points of the parent's rectangle (0 to 1 each way); the rectangle's size is the distance
/// between them plus <see cref="SizeDelta"/>, and its <see cref="Pivot"/> sits <see cref="AnchoredPosition"/> away
/// from the anchors' point chosen by the pivot. The object's <see cref="Transform.LocalScale"/> (x, y) and its
/// rotation about z turn the rectangle and its children about the pivot. <see cref="Transform.LocalPosition"/> is
/// not used: interface objects are placed by their anchors. An object without a rectangle ends the interface
/// tree (a 3D car preview under a cell): neither it nor anything under it is laid out, drawn or hit.
/// </para>
/// </summary>
public sealed class UiRect : Component
{
    private float _rotation;
    private Quaternion _rotationSetAs = Quaternion.Identity;

    public Vector2 AnchorMin { get; set; } = UiAnchor.Center;

    public Vector2 AnchorMax { get; set; } = UiAnchor.Center;

    public Vector2 Pivot { get; set; } = UiAnchor.Center;

    /// <summary>The pivot's offset from the anchors' reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>The size beyond the distance between the anchors: the plain size when both anchors coincide.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Children are drawn and hit only inside this rectangle (scrolling lists, masks).</summary>
    public bool ClipsChildren { get; set; }

    /// <summary>A layout group on the parent leaves this rectangle where it is.</summary>
    public bool IgnoreLayout { get; set; }

    /// <summary>The object's x and y scale (its transform's local scale).</summary>
    public Vector2 Scale
    {
        get
        {
            var s = Transform.LocalScale;
            return new Vector2(s.X, s.Y);
        }
        set => Transform.LocalScale = new Vector3(value.X, value.Y, Transform.LocalScale.Z);
    }

    /// <summary>Rotation about z in degrees, counter-clockwise as seen on screen (the transform's local rotation).</summary>
    public float Rotation
    {
        get
        {
            // keep the value a tween wrote (say -200 while spinning a wheel) rather than its wrapped equivalent
            var q = Transform.LocalRotation;
            return q == _rotationSetAs ? _rotation : ZAngle(q);
        }
        set
        {
            _rotation = value;
            _rotationSetAs = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * Mathf.Deg2Rad);
            Transform.LocalRotation = _rotationSetAs;
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var d = value - OffsetMin;
            SizeDelta -= d;
            AnchoredPosition += d * (Vector2.One - Pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var d = value - OffsetMax;
            SizeDelta += d;
            AnchoredPosition += d * Pivot;
        }
    }

    /// <summary>The rectangle's width and height in canvas units, as laid out now.</summary>
    public Vector2 Size
    {
        get
        {
            Resolve(out _, out var size, out _);
            return size;
        }
    }

    /// <summary>The canvas this rectangle is drawn by (the root canvas above it), or none.</summary>
    public Canvas? RootCanvas
    {
        get
        {
            Resolve(out _, out _, out var root);
            return root;
        }
    }

    /// <summary>The pivot's position on the canvas (canvas units, y up, origin bottom-left); setting it moves <see cref="AnchoredPosition"/>.</summary>
    public Vector2 CanvasPosition
    {
        get
        {
            Resolve(out var m, out _, out _);
            return m.Translation;
        }
        set
        {
            var parent = ParentRect;
            if (parent is null || Canvas is { IsRoot: true })
            {
                return;
            }
            parent.Resolve(out var pm, out var psize, out _);
            if (!Matrix3x2.Invert(pm, out var inv))
            {
                return;
            }
            var local = Vector2.Transform(value, inv);
            Place(psize, parent.Pivot, out var pivotPos, out _);
            AnchoredPosition += local - pivotPos;
        }
    }

    /// <summary>The parent's rectangle, or none at the top of an interface tree.</summary>
    public UiRect? ParentRect => Transform.Parent?.GameObject.GetComponent<UiRect>();

    internal UiGraphic? Graphic { get; private set; }

    internal CanvasGroup? Group { get; set; }

    internal Canvas? Canvas { get; set; }

    internal UiLayoutGroup? LayoutGroup { get; set; }

    /// <summary>Extra scale for a pressed button, kept apart from <see cref="Scale"/> so that scale tweens and presses combine.</summary>
    internal float PressScale { get; set; } = 1f;

    // Filled by the layout pass of the scene's interface.
    internal int LayoutStamp;
    internal Matrix3x2 LaidToCanvas;
    internal Matrix3x2 LaidToScreen;
    internal Vector2 LaidSize;
    internal Canvas? LaidCanvas;
    internal float LaidAlpha;
    internal bool LaidInteractable;
    internal bool LaidBlocksRaycasts;
    internal bool LaidHasClip;
    internal RectF LaidClip;
    internal RectF LaidChildClip;
    internal bool LaidHasChildClip;

    /// <summary>Makes an interface object under the parent.</summary>
    public static UiRect Create(string name, UiRect? parent)
    {
        var go = parent is null ? new GameObject(name) : new GameObject(name, parent.Transform);
        return go.AddComponent<UiRect>();
    }

    /// <summary>Fills the parent, inset by the margins.</summary>
    public UiRect Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        AnchorMin = UiAnchor.BottomLeft;
        AnchorMax = UiAnchor.TopRight;
        Pivot = UiAnchor.Center;
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
        return this;
    }

    public UiRect SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
        return this;
    }

    /// <summary>Both anchors at one point of the parent (the size is then <see cref="SizeDelta"/>).</summary>
    public UiRect SetAnchors(Vector2 point) => SetAnchors(point, point);

    /// <summary>Makes the laid-out size exactly this, whatever the anchors.</summary>
    public UiRect SetSize(float width, float height)
    {
        var parentSize = ParentRect?.Size ?? Vector2.Zero;
        if (Canvas is { IsRoot: true })
        {
            parentSize = Vector2.Zero;
        }
        SizeDelta = new Vector2(width, height) - (AnchorMax - AnchorMin) * parentSize;
        return this;
    }

    public UiRect SetPosition(float x, float y)
    {
        AnchoredPosition = new Vector2(x, y);
        return this;
    }

    /// <summary>
    /// The usual placement of a fixed-size element: anchored at one point of the parent, with its pivot on the
    /// same point of itself (a top-right button keeps its top-right corner <paramref name="position"/> away from the parent's).
    /// </summary>
    public UiRect Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>The rectangle on the canvas (canvas units, y up), the box around its corners when turned.</summary>
    public UiBox GetWorldRect()
    {
        Resolve(out var m, out var size, out _);
        return BoxOf(m, size, Pivot);
    }

    /// <summary>The rectangle in window pixels (origin top-left), the box around its corners when turned.</summary>
    public RectF ScreenRect
    {
        get
        {
            Resolve(out var m, out var size, out var root);
            return ScreenBoxOf(m * CanvasToScreen(root), size, Pivot);
        }
    }

    /// <summary>A window point in this rectangle's own space (canvas units from the pivot, y up); false when it cannot be turned back.</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        Resolve(out var m, out _, out var root);
        if (!Matrix3x2.Invert(m * CanvasToScreen(root), out var inv))
        {
            local = default;
            return false;
        }
        local = Vector2.Transform(screen, inv);
        return true;
    }

    public bool ContainsScreenPoint(Vector2 screen)
    {
        if (!ScreenToLocal(screen, out var local))
        {
            return false;
        }
        var size = Size;
        var min = -Pivot * size;
        return local.X >= min.X && local.X <= min.X + size.X && local.Y >= min.Y && local.Y <= min.Y + size.Y;
    }

    protected override void OnDestroy()
    {
        Graphic = null;
        Group = null;
        Canvas = null;
        LayoutGroup = null;
    }

    internal void AttachGraphic(UiGraphic graphic)
    {
        if (Graphic is not null && Graphic != graphic && !Graphic.IsDestroyed)
        {
            throw new InvalidOperationException($"'{Name}' already has a {Graphic.GetType().Name}: an interface object carries one graphic");
        }
        Graphic = graphic;
    }

    internal void DetachGraphic(UiGraphic graphic)
    {
        if (Graphic == graphic)
        {
            Graphic = null;
        }
    }

    /// <summary>Where the pivot goes in the parent's space (origin at the parent's pivot) and how big the rectangle is.</summary>
    internal void Place(Vector2 parentSize, Vector2 parentPivot, out Vector2 pivotPosition, out Vector2 size)
    {
        var parentMin = -parentPivot * parentSize;
        var aMin = parentMin + AnchorMin * parentSize;
        var aMax = parentMin + AnchorMax * parentSize;
        size = Vector2.Max(aMax - aMin + SizeDelta, Vector2.Zero);
        pivotPosition = aMin + (aMax - aMin) * Pivot + AnchoredPosition;
    }

    /// <summary>This rectangle's own space to its parent's: scale and turn about the pivot, then move it into place.</summary>
    internal Matrix3x2 LocalMatrix(Vector2 pivotPosition)
    {
        var s = Transform.LocalScale;
        var m = Matrix3x2.CreateScale(s.X * PressScale, s.Y * PressScale);
        var q = Transform.LocalRotation;
        if (q.Z != 0f || q.X != 0f || q.Y != 0f)
        {
            m *= Matrix3x2.CreateRotation(ZAngle(q) * Mathf.Deg2Rad);
        }
        m.Translation += pivotPosition;
        return m;
    }

    /// <summary>Works out this rectangle's placement on demand, walking up to its canvas (the layout pass does the same top-down).</summary>
    internal void Resolve(out Matrix3x2 toCanvas, out Vector2 size, out Canvas? root)
    {
        var parent = ParentRect;
        if (Canvas is { IsRoot: true } canvas)
        {
            size = canvas.Size;
            toCanvas = Matrix3x2.CreateTranslation(Pivot * size);
            root = canvas;
            return;
        }
        Vector2 parentSize;
        Vector2 parentPivot;
        Matrix3x2 parentToCanvas;
        if (parent is null)
        {
            parentSize = Vector2.Zero;
            parentPivot = Vector2.Zero;
            parentToCanvas = Matrix3x2.Identity;
            root = null;
        }
        else
        {
            parent.Resolve(out parentToCanvas, out parentSize, out root);
            parentPivot = parent.Pivot;
        }
        Place(parentSize, parentPivot, out var pivotPos, out size);
        toCanvas = LocalMatrix(pivotPos) * parentToCanvas;
    }

    internal static Matrix3x2 CanvasToScreen(Canvas? root) =>
        root is null ? new Matrix3x2(1f, 0f, 0f, -1f, 0f, 0f) : root.CanvasToScreen;

    internal static UiBox BoxOf(in Matrix3x2 m, Vector2 size, Vector2 pivot)
    {
        var min = -pivot * size;
        var max = min + size;
        return UiBox.Around(
            Vector2.Transform(min, m),
            Vector2.Transform(new Vector2(max.X, min.Y), m),
            Vector2.Transform(max, m),
            Vector2.Transform(new Vector2(min.X, max.Y), m));
    }

    internal static RectF ScreenBoxOf(in Matrix3x2 toScreen, Vector2 size, Vector2 pivot)
    {
        var b = BoxOf(toScreen, size, pivot);
        return new RectF(b.XMin, b.YMin, b.Width, b.Height);
    }

    /// <summary>The turn about z of a rotation, in degrees.</summary>
    internal static float ZAngle(Quaternion q) =>
        MathF.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.X * q.X + q.Z * q.Z)) * Mathf.Rad2Deg;
}

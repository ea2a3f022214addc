using System.Numerics;

namespace Kerbside.Engine.UI;

public enum UiScrollAxis
{
    Vertical,
    Horizontal,
}

/// <summary>
/// A clipped viewport (this object) that scrolls its <see cref="Content"/> along one axis: dragged with the
/// pointer, with inertia after the release and elastic edges that pull back, or by the mouse wheel. Content
/// shorter than the viewport rests at its top (vertical) or left (horizontal). Motion follows real time.
/// The viewport needs a graphic that takes the pointer (an image, even a clear one) so that drags between
/// the cells reach it.
/// </summary>
public sealed class UiScrollList : UiElement, IUiDragHandler, IUiScrollHandler
{
    private Vector2 _dragStartLocal;
    private float _dragStartPosition;
    private float _previousPosition;
    private bool _dragging;

    /// <summary>The scrolled rectangle, a child of this object.</summary>
    public UiRect? Content { get; set; }

    public UiScrollAxis Axis { get; set; } = UiScrollAxis.Vertical;

    /// <summary>Dragging past an edge stretches and springs back; otherwise the content stops at the edges.</summary>
    public bool Elastic { get; set; } = true;

    /// <summary>Seconds the spring back from beyond an edge takes, roughly.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Share of the speed kept after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units per wheel notch.</summary>
    public float WheelStep { get; set; } = 80f;

    /// <summary>Speed of the content in canvas units per second along the axis.</summary>
    public float Velocity { get; set; }

    public bool IsDragging => _dragging;

    /// <summary>
    /// Where the list stands, 0 to 1: for a vertical list 1 is the top and 0 the bottom, for a horizontal one 0
    /// is the left end and 1 the right end. Setting it moves the content there (held to 0…1).
    /// </summary>
    public float NormalizedPosition
    {
        get
        {
            if (!Measure(out var viewMin, out var viewLength, out var contentMin, out var contentLength) || contentLength <= viewLength)
            {
                return Axis == UiScrollAxis.Vertical ? 1f : 0f;
            }
            return (viewMin - contentMin) / (contentLength - viewLength);
        }
        set
        {
            if (Content is null || !Measure(out var viewMin, out var viewLength, out var contentMin, out var contentLength))
            {
                return;
            }
            var hidden = MathF.Max(0f, contentLength - viewLength);
            var n = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (hidden <= 0f)
            {
                n = Axis == UiScrollAxis.Vertical ? 1f : 0f;
            }
            var wantedMin = viewMin - n * hidden;
            if (hidden <= 0f && Axis == UiScrollAxis.Vertical)
            {
                // short content rests against the top
                wantedMin = viewMin + viewLength - contentLength;
            }
            SetAxis(GetAxis() + wantedMin - contentMin);
        }
    }

    /// <summary>Jumps to a position (see <see cref="NormalizedPosition"/>) and stops any glide.</summary>
    public void ScrollTo(float normalized)
    {
        Velocity = 0f;
        NormalizedPosition = normalized;
        _previousPosition = GetAxis();
    }

    /// <summary>
    /// Scrolls by the least that shows <paramref name="target"/> (a rectangle in the content) whole in the viewport, or
    /// its top (its left end) when it is longer than the viewport; stops any glide. The keyboard's and gamepad's focus
    /// calls it for the button it moves to.
    /// </summary>
    public void Reveal(UiRect target)
    {
        if (Content is null)
        {
            return;
        }
        var box = target.ScreenRect;
        if (!Rect.ScreenToLocal(new Vector2(box.X, box.Y), out var a) || !Rect.ScreenToLocal(new Vector2(box.Right, box.Bottom), out var b))
        {
            return;
        }
        var low = MathF.Min(Along(a), Along(b));
        var high = MathF.Max(Along(a), Along(b));
        var viewLow = Along(-Rect.Pivot * Rect.Size);
        var viewHigh = viewLow + ViewLength();
        var vertical = Axis == UiScrollAxis.Vertical;
        var shift = 0f;
        if (high - low >= viewHigh - viewLow)
        {
            shift = vertical ? viewHigh - high : viewLow - low;
        }
        else if (low < viewLow)
        {
            shift = viewLow - low;
        }
        else if (high > viewHigh)
        {
            shift = viewHigh - high;
        }
        Velocity = 0f;
        if (shift != 0f)
        {
            SetAxis(GetAxis() + shift);
            SetAxis(GetAxis() + OutOfBounds());
        }
        _previousPosition = GetAxis();
    }

    protected override void Attach(UiRect rect) => rect.ClipsChildren = true;

    void IUiDragHandler.OnBeginDrag(in UiPointerEvent e)
    {
        // measured from where the finger went down, so that the list keeps pace with it from the first pixel
        if (Content is null || !Rect.ScreenToLocal(e.PressPosition, out var local))
        {
            return;
        }
        _dragging = true;
        Velocity = 0f;
        _dragStartLocal = local;
        _dragStartPosition = GetAxis();
        _previousPosition = _dragStartPosition;
    }

    void IUiDragHandler.OnDrag(in UiPointerEvent e)
    {
        if (!_dragging || Content is null || !Rect.ScreenToLocal(e.Position, out var local))
        {
            return;
        }
        var moved = Along(local - _dragStartLocal);
        var wanted = _dragStartPosition + moved;
        SetAxis(wanted);
        var over = OutOfBounds();
        if (over == 0f)
        {
            return;
        }
        // past an edge the content follows ever less: a rubber band as long as the viewport
        var inside = wanted + over;
        SetAxis(Elastic ? inside - Rubber(over, ViewLength()) : inside);
    }

    void IUiDragHandler.OnEndDrag(in UiPointerEvent e) => _dragging = false;

    void IUiScrollHandler.OnScroll(float delta)
    {
        if (Content is null)
        {
            return;
        }
        // the wheel turned away from the player shows what lies above (or to the left)
        var step = delta * WheelStep;
        SetAxis(GetAxis() + (Axis == UiScrollAxis.Vertical ? -step : step));
        SetAxis(GetAxis() + OutOfBounds());
        Velocity = 0f;
        _previousPosition = GetAxis();
    }

    protected override void OnDisable()
    {
        _dragging = false;
        Velocity = 0f;
    }

    protected override void LateUpdate()
    {
        if (Content is null)
        {
            return;
        }
        var dt = Time.UnscaledDeltaTime;
        if (dt <= 0f)
        {
            return;
        }
        var position = GetAxis();
        if (_dragging)
        {
            if (Inertia)
            {
                var speed = (position - _previousPosition) / dt;
                Velocity = float.Lerp(Velocity, speed, MathF.Min(1f, dt * 10f));
            }
            _previousPosition = position;
            return;
        }
        var offset = OutOfBounds();
        if (offset != 0f && Elastic)
        {
            var speed = Velocity;
            position = SmoothDamp(position, position + offset, ref speed, MathF.Max(0.01f, Elasticity), dt);
            Velocity = MathF.Abs(speed) < 1f ? 0f : speed;
            // the last half unit would take the spring ages: settle exactly on the edge
            if (MathF.Abs(OutOfBoundsAt(position)) < 0.5f)
            {
                position += OutOfBoundsAt(position);
                Velocity = 0f;
            }
        }
        else if (Velocity != 0f && Inertia)
        {
            Velocity *= MathF.Pow(DecelerationRate, dt);
            if (MathF.Abs(Velocity) < 1f)
            {
                Velocity = 0f;
            }
            position += Velocity * dt;
        }
        else
        {
            Velocity = 0f;
        }
        if (!Elastic)
        {
            position += OutOfBoundsAt(position);
        }
        SetAxis(position);
        _previousPosition = position;
    }

    /// <summary>How far the content must move along the axis to sit within its bounds (0 when it does).</summary>
    private float OutOfBounds() => OutOfBoundsAt(GetAxis());

    private float OutOfBoundsAt(float axisPosition)
    {
        if (!Measure(out var viewMin, out var viewLength, out var contentMin, out var contentLength))
        {
            return 0f;
        }
        contentMin += axisPosition - GetAxis();
        var viewMax = viewMin + viewLength;
        var contentMax = contentMin + contentLength;
        if (contentLength <= viewLength)
        {
            // short content rests at the top or the left
            return Axis == UiScrollAxis.Vertical ? viewMax - contentMax : viewMin - contentMin;
        }
        if (contentMin > viewMin)
        {
            return viewMin - contentMin;
        }
        if (contentMax < viewMax)
        {
            return viewMax - contentMax;
        }
        return 0f;
    }

    /// <summary>The viewport's and the content's extent along the axis, in the viewport's space.</summary>
    private bool Measure(out float viewMin, out float viewLength, out float contentMin, out float contentLength)
    {
        viewMin = viewLength = contentMin = contentLength = 0f;
        var content = Content;
        if (content is null)
        {
            return false;
        }
        var viewSize = Rect.Size;
        var viewLow = -Rect.Pivot * viewSize;
        content.Place(viewSize, Rect.Pivot, out var pivotPos, out var size);
        var scale = content.Scale * content.PressScale;
        var low = pivotPos - content.Pivot * size * scale;
        var contentSize = size * scale;
        viewMin = Along(viewLow);
        viewLength = Along(viewSize);
        contentMin = Along(low);
        contentLength = MathF.Abs(Along(contentSize));
        return true;
    }

    private float ViewLength() => Along(Rect.Size);

    private float Along(Vector2 v) => Axis == UiScrollAxis.Vertical ? v.Y : v.X;

    private float GetAxis() => Content is null ? 0f : Along(Content.AnchoredPosition);

    private void SetAxis(float value)
    {
        if (Content is null)
        {
            return;
        }
        var p = Content.AnchoredPosition;
        Content.AnchoredPosition = Axis == UiScrollAxis.Vertical ? p with { Y = value } : p with { X = value };
    }

    private static float Rubber(float over, float viewLength)
    {
        if (viewLength <= 0f)
        {
            return over;
        }
        return (1f - 1f / (MathF.Abs(over) * 0.55f / viewLength + 1f)) * viewLength * MathF.Sign(over);
    }

    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        if (target - current > 0f == output > target)
        {
            output = target;
            velocity = (output - target) / dt;
        }
        return output;
    }
}

using Kerbside.Engine.Core;

namespace Kerbside.Engine.UI;

/// <summary>
/// A control that is tapped: <see cref="OnClick"/> is raised when the pointer goes down and comes up over it
/// without a drag beginning in between. While held it tints its graphic and shrinks a little; the look follows
/// real time, so buttons answer while the game's time is stopped.
/// </summary>
public sealed class UiButton : UiElement, IUiPointerHandler
{
    private const float TintSeconds = 0.1f;
    private const float ScaleSeconds = 0.08f;
    private bool _pressed;
    private Color _tint = Color.White;
    private float _scale = 1f;

    /// <summary>Raised on every tap of an interactable button, and by <see cref="Click"/>.</summary>
    public event Action? OnClick;

    /// <summary>Takes presses; a control that is not interactable still hides what lies behind it from the pointer.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Can be reached by keyboard and gamepad navigation (true unless turned off).</summary>
    public bool Focusable { get; set; } = true;

    /// <summary>The screen's main button: the first navigation press focuses it.</summary>
    public bool IsDefault { get; set; }

    /// <summary>
    /// A control that left and right set (a slider): while it is focused, the left and right navigation call this with
    /// -1 or +1 instead of moving the focus; up and down still leave it.
    /// </summary>
    public Action<int>? Sideways { get; set; }

    /// <summary>The graphic tinted by the press; the graphic on the same object when not set.</summary>
    public UiGraphic? TargetGraphic { get; set; }

    public Color NormalTint { get; set; } = Color.White;

    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Scale while held (1 for none).</summary>
    public float PressScale { get; set; } = 0.95f;

    /// <summary>Interactable here and in every canvas group above, as last laid out.</summary>
    public bool IsInteractableInHierarchy => Interactable && (Rect.LayoutStamp == 0 || Rect.LaidInteractable);

    /// <summary>Held down with the pointer still over it.</summary>
    public bool IsPressed => _pressed && Ui.IsHeldOver(this);

    /// <summary>Raises the click from code, whatever the interactable state (a countdown that runs out presses "no thanks").</summary>
    public void Click() => OnClick?.Invoke();

    void IUiPointerHandler.OnPointerDown(in UiPointerEvent e) => _pressed = IsInteractableInHierarchy;

    void IUiPointerHandler.OnPointerUp(in UiPointerEvent e) => _pressed = false;

    void IUiPointerHandler.OnPointerClick(in UiPointerEvent e)
    {
        if (IsInteractableInHierarchy)
        {
            Ui.NotePressed(this);
            OnClick?.Invoke();
        }
    }

    protected override void Start() => Apply(snap: true);

    protected override void Update() => Apply(snap: false);

    protected override void OnDisable()
    {
        _pressed = false;
        _scale = 1f;
        Rect.PressScale = 1f;
    }

    private void Apply(bool snap)
    {
        var graphic = TargetGraphic ?? Rect.Graphic;
        var held = IsPressed;
        var tintGoal = !IsInteractableInHierarchy ? DisabledTint : held ? PressedTint : NormalTint;
        var scaleGoal = held ? PressScale : 1f;
        var dt = Time.UnscaledDeltaTime;
        if (snap)
        {
            _tint = tintGoal;
            _scale = scaleGoal;
        }
        else
        {
            var step = dt / TintSeconds;
            _tint = new Color(
                Mathf.MoveTowards(_tint.R, tintGoal.R, step),
                Mathf.MoveTowards(_tint.G, tintGoal.G, step),
                Mathf.MoveTowards(_tint.B, tintGoal.B, step),
                Mathf.MoveTowards(_tint.A, tintGoal.A, step));
            _scale = Mathf.MoveTowards(_scale, scaleGoal, MathF.Abs(1f - PressScale) * dt / ScaleSeconds + 1e-6f);
        }
        if (graphic is not null)
        {
            graphic.Tint = _tint;
        }
        Rect.PressScale = _scale;
    }
}

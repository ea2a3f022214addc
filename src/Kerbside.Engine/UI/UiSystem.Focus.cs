using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;

namespace Kerbside.Engine.UI;

/// <summary>
/// The keyboard and gamepad half of the interface: a focus that the navigation actions move between the buttons
/// on show and that Confirm presses, drawn as a ring around the focused button.
/// <para>
/// Every <see cref="UiButton"/> takes part by itself, with nothing to set up: a button can be focused while it is
/// active, interactable in its hierarchy and not covered (a press at its centre would reach it), so an overlay over a
/// screen keeps the focus on its own buttons. Set <see cref="UiButton.Focusable"/> false to leave a button out.
/// The first navigation press focuses the screen's default button (<see cref="UiButton.IsDefault"/>), else the top-left one;
/// later presses move to the nearest button in that direction. A pointer press hides the ring until the next navigation.
/// A focused control with <see cref="UiButton.Sideways"/> (a slider) takes left and right itself.
/// </para>
/// </summary>
public sealed partial class UiSystem
{
    private readonly List<UiButton> _focusables = [];
    private long _confirmFrame = -1;

    /// <summary>The focused button, or none.</summary>
    public UiButton? Focused { get; private set; }

    /// <summary>The focus ring is on show (the player navigates with keys or a gamepad).</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>
    /// Asked every frame: while it answers false the navigation and Confirm leave the focus alone and the ring is hidden
    /// (during a run the arrow keys drift, they do not walk the buttons).
    /// </summary>
    public Func<bool>? FocusAllowed { get; set; }

    /// <summary>The ring's colour.</summary>
    public Color FocusColor { get; set; } = new(1f, 0.86f, 0.25f);

    /// <summary>Confirm pressed the focused button in this frame: nothing else may act on that press.</summary>
    public bool ConfirmTaken => _app is { } app && _confirmFrame == app.Time.FrameCount;

    /// <summary>Focuses a button (shows the ring); none clears the focus.</summary>
    public void Focus(UiButton? button)
    {
        Focused = button;
        FocusVisible = button is not null;
        Reveal(button);
    }

    /// <summary>Whether the button can be focused now, as last laid out.</summary>
    public bool CanFocus(UiButton button)
    {
        if (!button.Focusable || !IsShownAndLive(button))
        {
            return false;
        }
        if (IsHitAtCentre(button))
        {
            return true;
        }
        var rect = button.Rect;
        // a cell scrolled out of its list's view: focusable while the list itself is on show and uncovered (focusing it scrolls it in)
        if (ScrollListOf(button) is not { } list || list.Rect.LayoutStamp != _stamp || list.Rect.LaidHasChildClip && list.Rect.LaidChildClip.Contains(FocusBox(rect).Center))
        {
            return false;
        }
        var view = FocusBox(list.Rect);
        var visible = list.Rect.LaidHasClip ? view.Intersect(list.Rect.LaidClip) : view;
        return visible.Width > 0f && visible.Height > 0f && IsWithin(RaycastLaidOut(visible.Center), list.Rect);
    }

    /// <summary>
    /// Whether the player can see the button and press it now, as last laid out: it is on show, interactable, not
    /// faded out or shrunk away, and a press at its centre would reach it (nothing lies over it). A screen's key
    /// shortcut asks this, so that Confirm never goes to a button the player cannot see.
    /// </summary>
    public bool CanPress(UiButton button) => IsShownAndLive(button) && IsHitAtCentre(button);

    private bool IsShownAndLive(UiButton button) =>
        !button.IsDestroyed && button.IsActiveAndEnabled && button.IsInteractableInHierarchy
        && button.Rect.LayoutStamp == _stamp && button.Rect.LaidAlpha > 0.01f;

    private bool IsHitAtCentre(UiButton button) =>
        ReferenceEquals(FindHandler<IUiPointerHandler>(RaycastLaidOut(FocusBox(button.Rect).Center)), button);

    /// <summary>The scrolling list the button lies in, if any.</summary>
    private static UiScrollList? ScrollListOf(UiButton button)
    {
        for (var t = button.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<UiScrollList>() is { } list)
            {
                return list;
            }
        }
        return null;
    }

    private static bool IsWithin(UiRect? hit, UiRect ancestor)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, ancestor.Transform))
            {
                return true;
            }
        }
        return false;
    }

    // The focus moved: a cell of a scrolling list is scrolled into view.
    private void Reveal(UiButton? button)
    {
        if (button is not null && ScrollListOf(button) is { } list)
        {
            list.Reveal(button.Rect);
        }
    }

    /// <summary>The buttons that can be focused now, in reading order (top to bottom, then left to right).</summary>
    public IReadOnlyList<UiButton> FocusableButtons()
    {
        Layout();
        GatherFocusables();
        return _focusables;
    }

    /// <summary>Raised when the player pressed a button: a pointer click or Confirm on the focused one (a replay recorder listens).</summary>
    public event Action<UiButton>? ButtonPressed;

    /// <summary>
    /// While set, the interface is played back: the pointer and the focus press nothing, and the buttons the script
    /// names for this frame (by <see cref="PathOf"/>) are pressed instead, at the moment a player's press would be.
    /// </summary>
    public Func<IReadOnlyList<string>>? PressScript { get; set; }

    /// <summary>A button's place in the interface: the names from its canvas down, each with its index among its siblings.</summary>
    public static string PathOf(UiButton button)
    {
        var parts = new List<string>();
        for (var t = button.Transform; t is not null; t = t.Parent)
        {
            var index = 0;
            if (t.Parent is { } parent)
            {
                for (var i = 0; i < parent.ChildCount; i++)
                {
                    if (ReferenceEquals(parent.GetChild(i), t))
                    {
                        index = i;
                        break;
                    }
                }
            }
            parts.Add($"{t.GameObject.Name}#{index}");
        }
        parts.Reverse();
        return string.Join("/", parts);
    }

    /// <summary>The shown button at that place, or none.</summary>
    public UiButton? FindByPath(string path)
    {
        for (var i = 0; i < _canvases.Count; i++)
        {
            var root = _canvases[i].Transform;
            while (root.Parent is not null)
            {
                root = root.Parent;
            }
            if (Find(root, path.Split('/'), 0) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    private static UiButton? Find(Scenes.Transform t, string[] parts, int depth)
    {
        var index = 0;
        if (t.Parent is { } parent)
        {
            for (var i = 0; i < parent.ChildCount; i++)
            {
                if (ReferenceEquals(parent.GetChild(i), t))
                {
                    index = i;
                    break;
                }
            }
        }
        if (parts[depth] != $"{t.GameObject.Name}#{index}")
        {
            return null;
        }
        if (depth == parts.Length - 1)
        {
            return t.GameObject.GetComponent<UiButton>();
        }
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (Find(t.GetChild(i), parts, depth + 1) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    internal void NotePressed(UiButton button) => ButtonPressed?.Invoke(button);

    /// <summary>Presses a button as a player would (a self-playing bot): it counts as the player's press, and a replay keeps it.</summary>
    public void Press(UiButton button)
    {
        NotePressed(button);
        button.Click();
    }

    private void RunPressScript(IReadOnlyList<string> paths)
    {
        foreach (var path in paths)
        {
            if (FindByPath(path) is { } button)
            {
                button.Click();
            }
            else
            {
                Log.Warning($"replay: no button at '{path}' to press");
            }
        }
    }

    private void RouteFocus(App app)
    {
        var input = app.Input;
        if (input.GetPointerDown())
        {
            FocusVisible = false;
        }
        if (Focused is { } f && !CanFocus(f))
        {
            Focused = null;
        }
        if (FocusAllowed is { } allowed && !allowed())
        {
            FocusVisible = false;
            return;
        }
        var down = input.ActionsDown;
        if ((down & (InputAction.NavigateLeft | InputAction.NavigateRight)) != 0 && (down & (InputAction.NavigateUp | InputAction.NavigateDown)) == 0
            && FocusVisible && Focused is { Sideways: { } step })
        {
            step((down & InputAction.NavigateLeft) != 0 ? -1 : 1);
        }
        else if ((down & InputAction.Navigate) != 0)
        {
            GatherFocusables();
            if (Focused is null || !FocusVisible)
            {
                Focused ??= DefaultButton();
            }
            else
            {
                Focused = Next(Focused, down) ?? Focused;
            }
            FocusVisible = Focused is not null;
            Reveal(Focused);
        }
        if ((down & InputAction.Confirm) != 0 && FocusVisible && Focused is { } pressed)
        {
            _confirmFrame = app.Time.FrameCount;
            NotePressed(pressed);
            pressed.Click();
        }
    }

    private UiButton? DefaultButton()
    {
        foreach (var b in _focusables)
        {
            if (b.IsDefault)
            {
                return b;
            }
        }
        return _focusables.Count > 0 ? _focusables[0] : null;
    }

    /// <summary>The nearest button in the direction pressed: distance along it, with sideways distance counting double.</summary>
    private UiButton? Next(UiButton from, InputAction down)
    {
        var dir = (down & InputAction.NavigateUp) != 0 ? new Vector2(0, -1)
            : (down & InputAction.NavigateDown) != 0 ? new Vector2(0, 1)
            : (down & InputAction.NavigateLeft) != 0 ? new Vector2(-1, 0)
            : new Vector2(1, 0);
        var c = FocusBox(from.Rect).Center;
        UiButton? best = null;
        var bestScore = float.PositiveInfinity;
        foreach (var b in _focusables)
        {
            if (ReferenceEquals(b, from))
            {
                continue;
            }
            var d = FocusBox(b.Rect).Center - c;
            var along = Vector2.Dot(d, dir);
            if (along <= 1f)
            {
                continue;
            }
            var side = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            var score = along + 2f * side;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        return best;
    }

    private void GatherFocusables()
    {
        _focusables.Clear();
        for (var i = 0; i < _layers.Count; i++)
        {
            var layer = _layers[i];
            if (layer.LayoutStamp == _stamp)
            {
                Gather(layer, layer);
            }
        }
        _focusables.Sort(static (a, b) =>
        {
            var pa = FocusBox(a.Rect).Center;
            var pb = FocusBox(b.Rect).Center;
            // rows within a few pixels read left to right
            return MathF.Abs(pa.Y - pb.Y) > 4f ? pa.Y.CompareTo(pb.Y) : pa.X.CompareTo(pb.X);
        });
    }

    private void Gather(UiRect r, UiRect layer)
    {
        var comps = r.GameObject.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is UiButton b && CanFocus(b))
            {
                _focusables.Add(b);
                break;
            }
        }
        var t = r.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = LaidChild(t, i, layer);
            if (child is not null)
            {
                Gather(child, layer);
            }
        }
    }

    private static RectF FocusBox(UiRect r) => UiRect.ScreenBoxOf(r.LaidToScreen, r.LaidSize, r.Pivot);

    /// <summary>The ring around the focused button, over everything else.</summary>
    private void DrawFocus(UiDrawList list)
    {
        if (!FocusVisible || Focused is not { } f || !CanFocus(f))
        {
            return;
        }
        var box = FocusBox(f.Rect);
        // sized by the window, so that the ring reads the same at any window size
        var unit = _app is { } app ? MathF.Max(1f, MathF.Min(app.Input.ScreenSize.X, app.Input.ScreenSize.Y) / 540f) : 1f;
        var pad = 6f * unit;
        var thickness = 5f * unit;
        var ring = new RectF(box.X - pad, box.Y - pad, box.Width + 2 * pad, box.Height + 2 * pad);
        var radius = MathF.Min(18f * unit, 0.5f * MathF.Min(ring.Width, ring.Height));
        // a dark edge under the bright ring keeps it visible on light and dark buttons alike
        list.Add(new UiCommand
        {
            Kind = UiCommandKind.RectOutline,
            Rect = new RectF(ring.X - unit, ring.Y - unit, ring.Width + 2 * unit, ring.Height + 2 * unit),
            Color = new Color(0f, 0f, 0f, 0.55f),
            Thickness = thickness + 2 * unit,
            Radius = radius + unit,
        });
        list.Add(new UiCommand
        {
            Kind = UiCommandKind.RectOutline,
            Rect = ring,
            Color = FocusColor,
            Thickness = thickness,
            Radius = radius,
        });
    }
}

/*
 * Checks which buttons keyboard or gamepad style navigation can reach, in what order, and when the
 * focus ring shows. Each test lays out buttons in a UiHarness, steps the host so that the UI takes
 * in the layout, then sends actions through Press and reads the focus back. Changes to a button or
 * its surroundings likewise need a step before the UI is asked about them.
 */
using System.Numerics;
using Kerbside.Engine.Input;
using Kerbside.Engine.UI;

namespace Kerbside.Tests.Engine;

public sealed class UiFocusTests
{
    // A 1080×1920 window: canvas units are pixels; positions are from the centre, y up.
    private static UiButton Button(UiHarness ui, string name, Vector2 at, UiRect? parent = null)
    {
        // Each button is 200 by 100 around its position, so one at (0, 300) covers x from -100 to
        // 100 and y from 250 to 350. The overlaps in the tests below are worked out from this.
        var img = ui.Add<UiImage>(name, parent);
        img.Rect.SizeDelta = new Vector2(200, 100);
        img.Rect.AnchoredPosition = at;
        return img.GameObject.AddComponent<UiButton>();
    }

    /// <summary>
    /// Takes two steps: one with the action down and one with it up. Without the second, pressing
    /// the same action twice in a row could pass for one long hold.
    /// </summary>
    private static void Press(UiHarness ui, InputAction action)
    {
        ui.Host.Input.Hold(action);
        ui.Host.Step();
        ui.Host.Input.Release(action);
        ui.Host.Step();
    }

    [Fact]
    public void Navigation_moves_to_the_nearest_button_in_that_direction_and_confirm_presses_it()
    {
        using var ui = new UiHarness();
        // a column of three, and one button to the right of the middle one
        var top = Button(ui, "top", new Vector2(0, 300));
        var middle = Button(ui, "middle", new Vector2(0, 0));
        var bottom = Button(ui, "bottom", new Vector2(0, -300));
        // Placed 20 above the middle button, which puts it ahead of that one in the focus order,
        // as the order runs from the top down.
        var side = Button(ui, "side", new Vector2(350, 20));
        var clicked = new List<string>();
        foreach (var b in new[] { top, middle, bottom, side })
        {
            b.OnClick += () => clicked.Add(b.Name);
        }
        ui.Host.Step();
        Assert.Null(ui.Ui.Focused);
        Assert.Equal([top, side, middle, bottom], ui.Ui.FocusableButtons());

        // the first press only shows the focus, on the top-left button
        var steps = new (InputAction Press, UiButton Expected)[]
        {
            (InputAction.NavigateDown, top),
            (InputAction.NavigateDown, middle),
            (InputAction.NavigateRight, side),
            (InputAction.NavigateRight, side),
            (InputAction.NavigateLeft, middle),
            (InputAction.NavigateDown, bottom),
            (InputAction.NavigateDown, bottom),
            (InputAction.NavigateUp, middle),
        };
        // From the top, down goes to middle, 300 away, and not to side, which is 280 lower but 350
        // across. Right from side and down from bottom find nothing further and leave the focus
        // where it is, without wrapping round.
        foreach (var (press, expected) in steps)
        {
            Press(ui, press);
            Assert.Same(expected, ui.Ui.Focused);
        }
        // Moving the focus must not click anything; only Confirm does.
        Assert.Empty(clicked);
        Press(ui, InputAction.Confirm);
        Assert.Equal(["middle"], clicked);
        Assert.Contains(ui.Commands(), c => c.Kind == UiCommandKind.RectOutline);
    }

    [Fact]
    public void The_default_button_is_focused_first_and_a_pointer_press_hides_the_ring()
    {
        using var ui = new UiHarness();
        Button(ui, "first", new Vector2(0, 300));
        var play = Button(ui, "play", new Vector2(0, -300));
        // Without this the first press would land on the upper button.
        play.IsDefault = true;
        ui.Host.Step();
        Press(ui, InputAction.NavigateUp);
        Assert.Same(play, ui.Ui.Focused);
        Assert.True(ui.Ui.FocusVisible);

        // The tap misses both buttons, so what hides the ring is the pointer press itself and not
        // a click.
        ui.Tap(new Vector2(50, 50));
        Assert.False(ui.Ui.FocusVisible);
        Assert.DoesNotContain(ui.Commands(), c => c.Kind == UiCommandKind.RectOutline);
        // hidden, Confirm presses nothing
        var clicks = 0;
        // Attached after the tap, so it counts only what Confirm does.
        play.OnClick += () => clicks++;
        Press(ui, InputAction.Confirm);
        Assert.Equal(0, clicks);
        // the next navigation shows it again where it was
        Press(ui, InputAction.NavigateUp);
        // With the ring showing, up would have moved on to the first button. Staying on play shows
        // that this press only brought the ring back.
        Assert.Same(play, ui.Ui.Focused);
    }

    [Fact]
    public void Covered_disabled_and_hidden_buttons_cannot_be_focused()
    {
        using var ui = new UiHarness();
        var under = Button(ui, "under", new Vector2(0, 300));
        var off = Button(ui, "off", new Vector2(0, 0));
        var hidden = Button(ui, "hidden", new Vector2(0, -300));
        var left = Button(ui, "left out", new Vector2(-300, 0));
        var free = Button(ui, "free", new Vector2(300, 0));
        // Three separate ways to drop out: not interactable, not active, and merely marked as not
        // focusable.
        off.Interactable = false;
        hidden.GameObject.SetActive(false);
        left.Focusable = false;
        // a panel over the top button, with a button of its own
        var panel = ui.Add<UiImage>("panel");
        // Spans x from -200 to 200 and y from 150 to 450, which hides the whole of the button
        // under it. The panel's own button lies on top and stays reachable.
        panel.Rect.SizeDelta = new Vector2(400, 300);
        panel.Rect.AnchoredPosition = new Vector2(0, 300);
        var onPanel = Button(ui, "on panel", Vector2.Zero, panel.Rect);
        onPanel.Rect.SizeDelta = new Vector2(100, 60);
        onPanel.Rect.AnchoredPosition = new Vector2(0, 80);
        ui.Host.Step();
        // The panel's button is listed first because it sits higher than the free one, at 300 + 80
        // = 380 against 0.
        Assert.Equal([onPanel, free], ui.Ui.FocusableButtons());

        // the focused button vanishing takes the focus with it
        ui.Ui.Focus(free);
        free.GameObject.SetActive(false);
        ui.Host.Step();
        Assert.Null(ui.Ui.Focused);
        Assert.False(ui.Ui.CanFocus(under));
    }

    [Theory]
    [InlineData("on show", true)]
    // a button kept out of the ring is still one the player sees and can press
    [InlineData("left out of the ring", true)]
    [InlineData("shrunk to nothing", false)]
    [InlineData("faded out", false)]
    [InlineData("covered", false)]
    [InlineData("hidden", false)]
    [InlineData("not interactable", false)]
    public void Only_a_button_the_player_can_see_and_reach_counts_as_pressable(string state, bool pressable)
    {
        using var ui = new UiHarness();
        // The button goes inside a group that fills the screen, so the fading case changes only
        // the parent and the button must be judged by what it inherits.
        var group = ui.Rect("screen").GameObject.AddComponent<CanvasGroup>();
        group.Rect.Stretch();
        var button = Button(ui, "main", new Vector2(0, -300), group.Rect);
        // "on show" matches no case and leaves the button as it was built.
        switch (state)
        {
            case "left out of the ring":
                button.Focusable = false;
                break;
            case "shrunk to nothing":
                button.Rect.Scale = Vector2.Zero;
                break;
            case "faded out":
                group.Alpha = 0f;
                break;
            case "covered":
                var over = ui.Add<UiImage>("popup");
                // Centred on the button and larger on each side, so no edge of it is left to
                // press.
                over.Rect.SizeDelta = new Vector2(600, 400);
                over.Rect.AnchoredPosition = new Vector2(0, -300);
                break;
            case "hidden":
                button.GameObject.SetActive(false);
                break;
            case "not interactable":
                button.Interactable = false;
                break;
        }
        ui.Host.Step();
        Assert.Equal(pressable, ui.Ui.CanPress(button));
    }

    [Fact]
    public void A_focused_slider_takes_left_and_right_itself_while_up_and_down_still_leave_it()
    {
        using var ui = new UiHarness();
        var above = Button(ui, "above", new Vector2(0, 300));
        var slider = Button(ui, "slider", new Vector2(0, 0));
        var beside = Button(ui, "beside", new Vector2(350, 0));
        var steps = new List<int>();
        // While this is set, left and right are handed over as -1 and 1 and the focus stays. The
        // button beside it is there to catch a press that moves the focus instead.
        slider.Sideways = steps.Add;
        ui.Host.Step();
        // Focusing directly also spares the press that only shows the ring, so the first right
        // already counts as a step.
        ui.Ui.Focus(slider);
        Press(ui, InputAction.NavigateRight);
        Press(ui, InputAction.NavigateLeft);
        Press(ui, InputAction.NavigateLeft);
        Assert.Same(slider, ui.Ui.Focused);
        Assert.Equal([1, -1, -1], steps);
        Press(ui, InputAction.NavigateUp);
        Assert.Same(above, ui.Ui.Focused);
        // a button without it is left as ever
        ui.Ui.Focus(slider);
        slider.Sideways = null;
        Press(ui, InputAction.NavigateRight);
        Assert.Same(beside, ui.Ui.Focused);
        // Still the three from before: with the handler gone the last press moved the focus and
        // reported no step.
        Assert.Equal(3, steps.Count);
    }
}

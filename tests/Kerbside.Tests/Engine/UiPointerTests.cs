/*
 * Checks how the interface finds what lies under the pointer and what presses, moves, drags and
 * releases do to it. Tests build images, texts and buttons in a UiHarness, then either ask Raycast
 * about a point or feed events to the host's input and run frames with Step before they assert.
 * Play turns a short text script into such events and frames. Points are in window pixels with y
 * growing downwards, while anchored positions grow upwards.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.UI;

namespace Kerbside.Tests.Engine;

public sealed class UiPointerTests
{
    /// <summary>
    /// Centre of a 1080 × 1920 window, where a rectangle lands when no position is set.
    /// </summary>
    private static readonly Vector2 Middle = new(540, 960);
    private static readonly Vector2 Away = new(100, 100);

    /// <summary>
    /// Adds a square image, centred on its parent or, without one, on Middle. Among images under
    /// the same parent the later one lies in front, so the order of the calls in a test decides
    /// which one is hit.
    /// </summary>
    private static UiImage Image(UiHarness ui, string name, UiRect? parent = null, float size = 300)
    {
        var img = ui.Add<UiImage>(name, parent);
        img.Rect.SizeDelta = new Vector2(size, size);
        return img;
    }

    [Fact]
    public void Hit_test_takes_the_front_most_target_and_skips_what_cannot_be_hit()
    {
        using var ui = new UiHarness();
        var back = Image(ui, "back");
        var front = Image(ui, "front");
        var child = Image(ui, "child", back.Rect, 100);
        // The three overlap here. The child was added last but belongs to back, so front, the
        // later sibling of back, still covers it.
        Assert.Same(front.Rect, ui.Ui.Raycast(Middle));

        front.GameObject.SetActive(false);
        Assert.Same(child.Rect, ui.Ui.Raycast(Middle));

        child.RaycastTarget = false;
        Assert.Same(back.Rect, ui.Ui.Raycast(Middle));

        // texts do not take the pointer unless asked
        var label = ui.Add<UiText>("label");
        label.Text = "PLAY";
        Assert.Same(back.Rect, ui.Ui.Raycast(Middle));
        label.RaycastTarget = true;
        Assert.Same(label.Rect, ui.Ui.Raycast(Middle));

        label.Enabled = false;
        back.Enabled = false;
        Assert.Null(ui.Ui.Raycast(Middle));
    }

    [Fact]
    public void Hit_test_follows_turned_rectangles_and_clips()
    {
        using var ui = new UiHarness();
        var bar = Image(ui, "bar");
        // Half of 600 is 300, so a point 250 to the right hits. Turned by 90 degrees the bar
        // reaches 20 sideways and 300 up and down, which swaps the two answers.
        bar.Rect.SizeDelta = new Vector2(600, 40);
        Assert.Same(bar.Rect, ui.Ui.Raycast(Middle + new Vector2(250, 0)));
        bar.Rect.Rotation = 90;
        Assert.Null(ui.Ui.Raycast(Middle + new Vector2(250, 0)));
        Assert.Same(bar.Rect, ui.Ui.Raycast(Middle + new Vector2(0, 250)));

        // a cell scrolled out of its viewport cannot be tapped through the viewport's edge
        var view = Image(ui, "view", size: 200);
        view.RaycastTarget = false;
        view.Rect.ClipsChildren = true;
        var cell = Image(ui, "cell", view.Rect, 100);
        // The cell now covers 100 to 200 above Middle, wholly past the view, which reaches 100.
        // The point at 150 is inside the cell's own rectangle, yet the hit goes to the upright bar
        // behind it.
        cell.Rect.AnchoredPosition = new Vector2(0, 150);
        Assert.True(cell.Rect.ContainsScreenPoint(Middle - new Vector2(0, 150)));
        Assert.Same(bar.Rect, ui.Ui.Raycast(Middle - new Vector2(0, 150)));
        // The cell covers 10 to 110 above Middle, so the point at 80 is inside both the cell and
        // the view.
        cell.Rect.AnchoredPosition = new Vector2(0, 60);
        Assert.Same(cell.Rect, ui.Ui.Raycast(Middle - new Vector2(0, 80)));
    }

    [Fact]
    public void Canvas_groups_that_do_not_block_let_the_pointer_through()
    {
        using var ui = new UiHarness();
        var back = Image(ui, "back");
        var popup = Image(ui, "popup");
        var group = popup.GameObject.AddComponent<CanvasGroup>();
        var button = Image(ui, "button", popup.Rect, 100);
        Assert.Same(button.Rect, ui.Ui.Raycast(Middle));

        // a fully transparent panel still catches the pointer, as a fading screen should
        group.Alpha = 0;
        Assert.Same(button.Rect, ui.Ui.Raycast(Middle));

        group.BlocksRaycasts = false;
        Assert.Same(back.Rect, ui.Ui.Raycast(Middle));
    }

    /// <summary>
    /// Plays the part of the car: on the frame of a press it asks whether the pointer is over the
    /// interface and raises one of two counters.
    /// </summary>
    private sealed class PressProbe : Component
    {
        public int PressesOverUi { get; private set; }

        public int PressesElsewhere { get; private set; }

        protected override void Update()
        {
            if (!Input.GetPointerDown())
            {
                return;
            }
            if (UiSystem.Of(Scene).IsPointerOverUI())
            {
                PressesOverUi++;
            }
            else
            {
                PressesElsewhere++;
            }
        }
    }

    [Fact]
    public void The_car_can_tell_a_press_on_the_interface_from_a_press_on_the_street()
    {
        using var ui = new UiHarness();
        var button = Image(ui, "button");
        var overlay = ui.Add<UiText>("hint");
        // The hint covers the whole canvas, but a text is no target by default, so it must not
        // turn presses on the street into presses on the interface.
        overlay.Rect.Stretch();
        overlay.Text = "TAP TO DRIFT";
        var probe = new GameObject("car").AddComponent<PressProbe>();

        ui.Tap(Middle);
        ui.Tap(Away);
        button.GameObject.SetActive(false);
        ui.Tap(Middle);

        Assert.Equal(1, probe.PressesOverUi);
        Assert.Equal(2, probe.PressesElsewhere);
        ui.Host.Input.PointerMove(Away);
        ui.Host.Step();
        Assert.False(ui.Ui.IsPointerOverUI());
    }

    /// <summary>
    /// Pointer scripts: "down@b" presses at the button, "move@x" moves away, "up@b" releases at the button, "click@b"
    /// presses and releases at the button within one frame (a quick click or a touchpad's tap).
    /// </summary>
    [Theory]
    [InlineData("down@b up@b", 1)]
    [InlineData("down@b move@x up@x", 0)]
    [InlineData("down@x move@b up@b", 0)]
    [InlineData("down@b move@x move@b up@b", 1)]
    [InlineData("down@b up@b down@b up@b", 2)]
    [InlineData("down@icon up@b", 1)]
    [InlineData("down@b move@b+ up@b+", 1)]
    [InlineData("click@b", 1)]
    [InlineData("click@b click@b", 2)]
    [InlineData("click@x", 0)]
    [InlineData("down@x move@b up@b click@b", 1)]
    public void A_click_needs_the_press_and_the_release_on_the_same_button(string script, int clicks)
    {
        using var ui = new UiHarness();
        var button = Image(ui, "button").GameObject.AddComponent<UiButton>();
        // The icon has no button of its own and reaches 30 around the centre. A press on it has to
        // count for the parent, as down@icon up@b expects.
        var icon = ui.Add<UiIcon>("icon", button.Rect);
        icon.Rect.SizeDelta = new Vector2(60, 60);
        var count = 0;
        button.OnClick += () => count++;
        Play(ui, script, new Dictionary<string, Vector2>
        {
            ["b"] = Middle + new Vector2(100, 0),
            ["b+"] = Middle + new Vector2(-100, 40),
            ["icon"] = Middle,
            ["x"] = Away,
        });
        ui.Host.Step(3);
        Assert.Equal(clicks, count);
    }

    [Fact]
    public void A_drag_that_begins_on_a_button_in_a_list_scrolls_instead_of_clicking()
    {
        using var ui = new UiHarness();
        var view = Image(ui, "view", size: 600);
        var list = view.GameObject.AddComponent<UiScrollList>();
        var content = ui.Rect("content", view.Rect);
        content.SetAnchors(UiAnchor.TopLeft, UiAnchor.TopRight);
        content.Pivot = UiAnchor.Top;
        // 1800 in a view of 600 leaves 1200 to scroll. The width of 0 adds nothing to the
        // stretched anchors, so the content is as wide as the view.
        content.SizeDelta = new Vector2(0, 1800);
        list.Content = content;
        var button = Image(ui, "cell", content, 200).GameObject.AddComponent<UiButton>();
        // 200 to 400 below the top of the list, over the middle of the window
        button.Rect.Place(UiAnchor.Top, new Vector2(0, -200), new Vector2(200, 200));
        var clicks = 0;
        button.OnClick += () => clicks++;

        // a short tap still clicks
        ui.Tap(Middle);
        Assert.Equal(1, clicks);

        ui.Host.Input.PointerDown(Middle);
        ui.Host.Step();
        Assert.True(button.IsPressed);
        ui.Host.Input.PointerMove(Middle - new Vector2(0, 40));
        ui.Host.Step();
        Assert.True(ui.Ui.IsDragging);
        Assert.False(button.IsPressed);
        // The pointer returns to where it pressed before it is released. Outside a list that still
        // clicks, as the script down@b move@x move@b up@b shows; here the drag that has begun
        // rules it out.
        ui.Host.Input.PointerMove(Middle);
        ui.Host.Step();
        ui.Host.Input.PointerUp();
        ui.Host.Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Buttons_that_are_not_interactable_swallow_the_tap_without_clicking()
    {
        using var ui = new UiHarness();
        var behind = Image(ui, "behind", size: 500).GameObject.AddComponent<UiButton>();
        var panel = ui.Rect("panel").Stretch();
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        var button = Image(ui, "button", panel).GameObject.AddComponent<UiButton>();
        var clicks = 0;
        var behindClicks = 0;
        button.OnClick += () => clicks++;
        behind.OnClick += () => behindClicks++;

        // The button's own flag refuses the first tap, and the group's flag refuses the second
        // with the button's flag on again, so either one is enough.
        button.Interactable = false;
        ui.Tap(Middle);
        group.Interactable = false;
        button.Interactable = true;
        ui.Tap(Middle);
        Assert.Equal(0, clicks);
        Assert.Equal(0, behindClicks);

        group.Interactable = true;
        ui.Tap(Middle);
        Assert.Equal(1, clicks);

        // code still presses a greyed-out button, as a countdown that runs out does
        button.Interactable = false;
        button.Click();
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_button_hidden_while_held_does_not_click()
    {
        using var ui = new UiHarness();
        var button = Image(ui, "button").GameObject.AddComponent<UiButton>();
        var clicks = 0;
        button.OnClick += () => clicks++;
        ui.Host.Input.PointerDown(Middle);
        ui.Host.Step();
        // The press is cut off by hiding the button, and the release comes while it is hidden.
        // Showing it again must not revive the old press or turn it into a click.
        button.GameObject.SetActive(false);
        ui.Host.Step();
        ui.Host.Input.PointerUp();
        ui.Host.Step();
        button.GameObject.SetActive(true);
        ui.Host.Step();
        Assert.Equal(0, clicks);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void A_held_button_darkens_and_shrinks_then_recovers()
    {
        using var ui = new UiHarness();
        var image = Image(ui, "button");
        image.Color = new Color(1f, 0.5f, 0.5f);
        var button = image.GameObject.AddComponent<UiButton>();
        ui.Host.Step();
        var normal = Assert.Single(ui.Commands());

        ui.Host.Input.PointerDown(Middle);
        ui.Host.Step(20);
        var held = Assert.Single(ui.Commands());
        // The held look multiplies the colour by 0.78, so green is 0.5 × 0.78 = 0.39, and draws
        // the image at 0.95 of its size, 285 for 300. Twenty frames are enough for the effect to
        // settle.
        Assert.Equal(0.78f, held.Color.R, 2);
        Assert.Equal(0.39f, held.Color.G, 2);
        Assert.Equal(300 * 0.95f, held.Rect.Width, 2);
        // the colour itself is untouched, so colour tweens and the press do not fight
        Assert.Equal(new Color(1f, 0.5f, 0.5f), image.Color);

        ui.Host.Input.PointerUp();
        ui.Host.Step(20);
        var after = Assert.Single(ui.Commands());
        Assert.Equal(normal.Color.R, after.Color.R, 2);
        Assert.Equal(normal.Rect.Width, after.Rect.Width, 2);
    }

    /// <summary>
    /// Runs steps parted by single spaces and written action@place, with a frame after each. A step
    /// without @ or a place missing from the dictionary throws, so such a slip fails the test. An
    /// action that is not down, move or click is played as a release.
    /// </summary>
    private static void Play(UiHarness ui, string script, Dictionary<string, Vector2> places)
    {
        foreach (var step in script.Split(' '))
        {
            var (action, place) = (step[..step.IndexOf('@')], places[step[(step.IndexOf('@') + 1)..]]);
            switch (action)
            {
                case "down":
                    ui.Host.Input.PointerDown(place);
                    break;
                case "move":
                    ui.Host.Input.PointerMove(place);
                    break;
                case "click":
                    // Both events reach the input before a frame runs, so the engine has to notice
                    // a press and a release within one frame.
                    ui.Host.Input.PointerDown(place);
                    ui.Host.Input.PointerUp();
                    break;
                default:
                    // The move gets a frame of its own, so the pointer is already over the place
                    // when the release arrives.
                    ui.Host.Input.PointerMove(place);
                    ui.Host.Step();
                    ui.Host.Input.PointerUp();
                    break;
            }
            ui.Host.Step();
        }
    }
}

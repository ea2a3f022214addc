/*
 * Checks how key, pointer, gamepad and stick input becomes a set of InputAction flags. Most tests
 * script devices through a HeadlessHost's Input, call Step to run one frame, and only then read
 * the result from App.Input. The edge sets ActionsDown and ActionsUp describe that one frame, so
 * the number of steps between a press and an assertion matters. The unplugged pad test needs no
 * host and hands a snapshot straight to ActionMap.FromGamepad.
 */
using System.Numerics;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Input;

namespace Kerbside.Tests.Engine;

public sealed class InputActionTests
{
    /// <summary>
    /// A width of 600 puts the middle at x = 300, so the pointer rows at 299 and 300 sit right on
    /// the boundary: 299 drifts left, 300 already drifts right.
    /// </summary>
    private static readonly Vector2 Screen = new(600, 1000);

    /// <summary>
    /// Each row holds a label for the failure message, a script that presses something, and the
    /// exact flags expected. The test compares for equality, so an extra flag fails just as a
    /// missing one does. A left push on the stick or the left arrow gives two flags, since drift
    /// and menu navigation share those controls.
    /// </summary>
    public static TheoryData<string, Action<ScriptedInput>, InputAction> Controls => new()
    {
        { "nothing", _ => { }, InputAction.None },
        { "left arrow", s => s.Hold(Key.Left), InputAction.DriftLeft | InputAction.NavigateLeft },
        { "right arrow", s => s.Hold(Key.Right), InputAction.DriftRight | InputAction.NavigateRight },
        { "up arrow", s => s.Hold(Key.Up), InputAction.NavigateUp },
        { "down arrow", s => s.Hold(Key.Down), InputAction.NavigateDown },
        { "enter", s => s.Hold(Key.Enter), InputAction.Confirm },
        { "space", s => s.Hold(Key.Space), InputAction.Confirm },
        { "escape", s => s.Hold(Key.Escape), InputAction.Back },
        { "backspace", s => s.Hold(Key.Backspace), InputAction.Back },
        { "p", s => s.Hold(Key.P), InputAction.Pause },
        { "a letter that means nothing", s => s.Hold(Key.Q), InputAction.None },
        { "pointer on the left half", s => s.PointerDown(new Vector2(299, 500)), InputAction.DriftLeft },
        { "pointer on the right half", s => s.PointerDown(new Vector2(300, 500)), InputAction.DriftRight },
        { "pad A", s => s.Hold(GamepadButton.A), InputAction.Confirm },
        { "pad B", s => s.Hold(GamepadButton.B), InputAction.Back },
        { "pad Start", s => s.Hold(GamepadButton.Start), InputAction.Pause },
        { "pad left shoulder", s => s.Hold(GamepadButton.LeftShoulder), InputAction.DriftLeft },
        { "pad right trigger", s => s.Hold(GamepadButton.RightTrigger), InputAction.DriftRight },
        { "pad d-pad up", s => s.Hold(GamepadButton.DpadUp), InputAction.NavigateUp },
        { "pad d-pad right", s => s.Hold(GamepadButton.DpadRight), InputAction.NavigateRight },
        { "stick pushed left", s => s.Stick(new Vector2(-0.9f, 0.1f)), InputAction.DriftLeft | InputAction.NavigateLeft },
        { "stick pushed down", s => s.Stick(new Vector2(0f, 0.8f)), InputAction.NavigateDown },
        { "stick barely touched", s => s.Stick(new Vector2(0.3f, -0.3f)), InputAction.None },
        { "a press with no device", s => s.Hold(InputAction.Pause), InputAction.Pause },
        { "keyboard and pad together", s => { s.Hold(Key.Enter); s.Hold(GamepadButton.LeftShoulder); }, InputAction.Confirm | InputAction.DriftLeft },
    };

    [Theory]
    [MemberData(nameof(Controls))]
    public void Every_control_means_its_action(string what, Action<ScriptedInput> press, InputAction expected)
    {
        using var host = new HeadlessHost();
        // The pointer rows depend on this size, so it is set before the step that reads the input.
        host.App.Input.ScreenSize = Screen;
        press(host.Input);
        host.Step();
        Assert.True(expected == host.App.Input.Actions, $"{what}: {host.App.Input.Actions}");
        // Nothing was held before this first frame, so each held action is also a fresh press and
        // both sets must match.
        Assert.Equal(expected, host.App.Input.ActionsDown);
    }

    [Fact]
    public void A_pad_that_is_unplugged_presses_nothing()
    {
        var s = new InputSnapshot();
        // Button and stick are filled in while the pad does not yet count as connected. Only the
        // flag changes between the two assertions, which shows that the flag alone decides whether
        // held state is read.
        s.SetHeld(GamepadButton.A, true);
        s.LeftStick = new Vector2(-1, 0);
        Assert.Equal(InputAction.None, ActionMap.FromGamepad(s));
        s.GamepadConnected = true;
        Assert.Equal(InputAction.Confirm | InputAction.DriftLeft | InputAction.NavigateLeft, ActionMap.FromGamepad(s));
    }

    [Fact]
    public void Edges_are_seen_once_and_the_pointer_keeps_the_side_it_went_down_on()
    {
        using var host = new HeadlessHost();
        var input = host.App.Input;
        input.ScreenSize = Screen;
        host.Input.PointerDown(new Vector2(100, 500));
        host.Step();
        Assert.True(input.GetActionDown(InputAction.DriftLeft));
        Assert.True(input.IsFromPointerOnly(InputAction.DriftLeft));

        // sliding over the middle while held does not swap the side (nor let go)
        host.Input.PointerMove(new Vector2(500, 500));
        host.Step();
        Assert.Equal(InputAction.DriftLeft, input.Actions);
        Assert.Equal(InputAction.None, input.ActionsDown);
        Assert.Equal(InputAction.None, input.ActionsUp);

        // the arrow key holds the same drift too: then it is no longer the pointer's alone
        host.Input.Hold(Key.Left);
        host.Step();
        Assert.False(input.IsFromPointerOnly(InputAction.DriftLeft));

        // Both holders of the drift let go before the same step, so the action ends in that frame.
        host.Input.PointerUp();
        host.Input.Release(Key.Left);
        host.Step();
        Assert.True(input.GetActionUp(InputAction.DriftLeft));
        // A further step without any change in input shows that the release edge lasts a single
        // frame.
        host.Step();
        Assert.False(input.GetActionUp(InputAction.DriftLeft));
    }

    [Fact]
    public void The_last_device_used_is_followed()
    {
        using var host = new HeadlessHost();
        var input = host.App.Input;
        var changes = new List<InputDevice>();
        // Collecting each event lets the last assertion prove more than the order: the frame in
        // which the pad was released raised no event of its own.
        input.DeviceChanged += changes.Add;
        host.Input.Hold(GamepadButton.A);
        host.Step();
        Assert.Equal(InputDevice.Gamepad, input.LastDevice);
        host.Input.Release(GamepadButton.A);
        host.Step();
        // a pad at rest does not take the device back
        Assert.Equal(InputDevice.Gamepad, input.LastDevice);
        host.Input.Hold(Key.Enter);
        host.Step();
        Assert.Equal(InputDevice.Keyboard, input.LastDevice);
        Assert.Equal([InputDevice.Gamepad, InputDevice.Keyboard], changes);
    }
}

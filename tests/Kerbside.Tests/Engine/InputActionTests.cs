/*
 * Checks how keys, pointer and gamepad turn into game actions, how bindings are changed, and how a
 * press is caught for a new binding. Most tests drive a HeadlessHost: they set scripted devices,
 * call Step, then read Actions for what is held and ActionsDown or ActionsUp for what changed in
 * that step. The binding tables work on a bare ActionMap instead. State carries over from one step
 * to the next, so the order of presses, releases and steps within a test is part of what it
 * checks.
 */
using System.Numerics;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Input;

namespace Kerbside.Tests.Engine;

public sealed class InputActionTests
{
    /// <summary>
    /// The width of 600 puts the middle at x = 300, so in the table below 299 is the last pixel of
    /// the left half and 300 the first of the right.
    /// </summary>
    private static readonly Vector2 Screen = new(600, 1000);

    /// <summary>
    /// Each row holds a label, a press and the exact set of actions it must give. The comparison is
    /// by equality, so an extra action fails a row just as a missing one does.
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
        // The side of a pointer press is judged against this width, so it is set before the step
        // that reads the press.
        host.App.Input.ScreenSize = Screen;
        press(host.Input);
        host.Step();
        // The label goes into the message because the press itself is a delegate and would tell
        // nothing in a failed row.
        Assert.True(expected == host.App.Input.Actions, $"{what}: {host.App.Input.Actions}");
        // Nothing was held before this first step, so what is held must also count as newly
        // pressed.
        Assert.Equal(expected, host.App.Input.ActionsDown);
    }

    [Fact]
    public void A_pad_that_is_unplugged_presses_nothing()
    {
        var s = new InputSnapshot();
        s.SetHeld(GamepadButton.A, true);
        // The button and the stick are filled in while GamepadConnected is still false. The same
        // snapshot gives nothing now and three actions once the flag is set, so the flag alone
        // decides.
        s.LeftStick = new Vector2(-1, 0);
        Assert.Equal(InputAction.None, new ActionMap().FromGamepad(s));
        s.GamepadConnected = true;
        Assert.Equal(InputAction.Confirm | InputAction.DriftLeft | InputAction.NavigateLeft, new ActionMap().FromGamepad(s));
    }

    [Fact]
    public void Edges_are_seen_once_and_the_pointer_keeps_the_side_it_went_down_on()
    {
        using var host = new HeadlessHost();
        var input = host.App.Input;
        input.ScreenSize = Screen;
        host.Input.PointerDown(new Vector2(100, 500));
        host.Step();
        // x = 100 lies on the left half, so the press is a left drift and no key shares it yet.
        Assert.True(input.GetActionDown(InputAction.DriftLeft));
        Assert.True(input.IsFromPointerOnly(InputAction.DriftLeft));

        // sliding over the middle while held does not swap the side (nor let go)
        host.Input.PointerMove(new Vector2(500, 500));
        host.Step();
        // x = 500 would be a right drift for a new press. The held one stays left and shows no
        // edge in either direction.
        Assert.Equal(InputAction.DriftLeft, input.Actions);
        Assert.Equal(InputAction.None, input.ActionsDown);
        Assert.Equal(InputAction.None, input.ActionsUp);

        // the arrow key holds the same drift too: then it is no longer the pointer's alone
        host.Input.Hold(Key.Left);
        host.Step();
        Assert.False(input.IsFromPointerOnly(InputAction.DriftLeft));

        // Both holders let go before the same step. If the key stayed down, the drift would still
        // be held and there would be no release to see.
        host.Input.PointerUp();
        host.Input.Release(Key.Left);
        host.Step();
        Assert.True(input.GetActionUp(InputAction.DriftLeft));
        // A step without any change must clear the release, as an edge lasts for one step.
        host.Step();
        Assert.False(input.GetActionUp(InputAction.DriftLeft));
    }

    /// <summary>
    /// What the pointer did between frames ("d" down, "u" up, in order; "-" nothing), frame after frame, and what each
    /// frame shows: D went down, U went up, H held, - up. A press and a release quicker than a frame are a press
    /// in that frame and a release in the next, so that no click is lost and every one is seen whole.
    /// </summary>
    [Theory]
    [InlineData("d u -", "D U -")]
    [InlineData("du - -", "D U -")]
    [InlineData("dudu - - - -", "D U D U -")]
    [InlineData("d ud - - u", "D U D H U")]
    [InlineData("du d - -", "D U D H")]
    [InlineData("du du - -", "D U D U")]
    public void A_click_quicker_than_a_frame_is_a_press_then_a_release(string between, string seen)
    {
        using var host = new HeadlessHost();
        var input = host.App.Input;
        input.ScreenSize = Screen;
        var frames = new List<string>();
        // Each group between spaces is what happens before one step. In "d ud - - u" the second
        // step shows U and keeps the new press for the third, which shows D; the fourth shows H
        // and the last U.
        foreach (var frame in between.Split(' '))
        {
            foreach (var c in frame)
            {
                // A "-" matches neither branch, so that frame is stepped with no pointer event.
                if (c == 'd')
                {
                    // x = 450 is on the right half, which is why the drift compared below is
                    // DriftRight.
                    host.Input.PointerDown(new Vector2(450, 500));
                }
                else if (c == 'u')
                {
                    host.Input.PointerUp();
                }
            }
            host.Step();
            // Press and release never share a frame, so the order of the tests in the next line
            // hides nothing.
            Assert.False(input.GetPointerDown() && input.GetPointerUp());
            frames.Add(input.GetPointerDown() ? "D" : input.GetPointerUp() ? "U" : input.GetPointer() ? "H" : "-");
            // the drift of the pointer follows it edge for edge, on the half it went down on
            Assert.Equal(input.GetPointerDown(), input.GetActionDown(InputAction.DriftRight));
            Assert.Equal(input.GetPointerUp(), input.GetActionUp(InputAction.DriftRight));
        }
        Assert.Equal(seen, string.Join(' ', frames));
    }

    /// <summary>A device that tells only its state now, as the window's does: each drawn frame's look comes from a list.</summary>
    private sealed class LookedAtPointer(params bool[] looks) : IInputSource
    {
        /// <summary>
        /// One entry is used up by each Sample, in order.
        /// </summary>
        private readonly Queue<bool> _looks = new(looks);
        private PointerTrace _pointer;

        public void Sample()
        {
            // With the list used up nothing more is noted, and the trace stays at the last state
            // it was told.
            if (_looks.TryDequeue(out var held))
            {
                _pointer.Note(held);
            }
        }

        public void Read(ref InputSnapshot snapshot)
        {
            // The trace hands its edges over here, when a game step reads, and not in Sample. That
            // is how a press seen in a frame without a step survives until there is one.
            _pointer.Take(ref snapshot);
            snapshot.PointerPosition = new Vector2(100, 500);
        }
    }

    [Fact]
    public void A_click_in_drawn_frames_that_run_no_game_step_reaches_the_next_step()
    {
        using var host = new HeadlessHost();
        var input = host.App.Input;
        input.ScreenSize = Screen;
        // The first look sees the pointer down and the second sees it up, so by the time a step
        // runs the pointer has already been let go.
        input.Source = new LookedAtPointer(true, false);
        // the window draws faster than the game steps: the press and the release each fall in a frame of their own
        Assert.Equal(0, host.App.Advance(0.006));
        Assert.Equal(0, host.App.Advance(0.006));
        // Three looks make 0.018 s, past the 1/60 s (about 0.0167) of a step, while two made only
        // 0.012. Advance returns the number of steps run, hence 0, 0 and 1.
        Assert.Equal(1, host.App.Advance(0.006));
        Assert.True(input.GetPointerDown());
        Assert.True(input.GetActionDown(InputAction.DriftLeft));
        // The release waited behind the press and comes out in the next step, though the list of
        // looks is empty by now.
        Assert.Equal(1, host.App.Advance(1.0 / 60));
        Assert.True(input.GetPointerUp());
        Assert.True(input.GetActionUp(InputAction.DriftLeft));
    }

    [Fact]
    public void The_last_device_used_is_followed()
    {
        using var host = new HeadlessHost();
        var input = host.App.Input;
        var changes = new List<InputDevice>();
        // Collects each announced change, so the final comparison also catches a device announced
        // twice.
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
        // Four steps give two changes: the release of the pad's button announces nothing.
        Assert.Equal([InputDevice.Gamepad, InputDevice.Keyboard], changes);
    }

    /// <summary>
    /// An action given a key, and every action's keys after it (own key first): a key from another place is swapped
    /// with the action's own, and a key the action cannot take (or whose place cannot take the old one) changes nothing.
    /// </summary>
    public static TheoryData<string, InputAction, Key, bool, string> Binds => new()
    {
        { "a free letter", InputAction.Pause, Key.K, true, "DriftLeft=Left DriftRight=Right Confirm=Enter,Space Back=Escape,Backspace Pause=K" },
        { "another action's own key", InputAction.Confirm, Key.Escape, true, "DriftLeft=Left DriftRight=Right Confirm=Escape,Space Back=Enter,Backspace Pause=P" },
        { "another action's second key", InputAction.Pause, Key.Space, true, "DriftLeft=Left DriftRight=Right Confirm=Enter,P Back=Escape,Backspace Pause=Space" },
        { "its own second key", InputAction.Back, Key.Backspace, true, "DriftLeft=Left DriftRight=Right Confirm=Enter,Space Back=Backspace,Escape Pause=P" },
        { "the drifts' arrows crossed", InputAction.DriftLeft, Key.Right, true, "DriftLeft=Right DriftRight=Left Confirm=Enter,Space Back=Escape,Backspace Pause=P" },
        { "its own key again", InputAction.Confirm, Key.Enter, true, "DriftLeft=Left DriftRight=Right Confirm=Enter,Space Back=Escape,Backspace Pause=P" },
        { "an arrow for Confirm", InputAction.Confirm, Key.Up, false, "DriftLeft=Left DriftRight=Right Confirm=Enter,Space Back=Escape,Backspace Pause=P" },
        { "a key whose place would need an arrow", InputAction.DriftLeft, Key.Enter, false, "DriftLeft=Left DriftRight=Right Confirm=Enter,Space Back=Escape,Backspace Pause=P" },
        { "the window's full-screen key", InputAction.Pause, Key.F11, false, "DriftLeft=Left DriftRight=Right Confirm=Enter,Space Back=Escape,Backspace Pause=P" },
    };

    /// <summary>
    /// Writes the whole map as one line in the order of Bindable, keys in the order KeysOf gives
    /// them, so a test can see a change to any action and not just the one it bound.
    /// </summary>
    private static string Described(ActionMap map) =>
        string.Join(' ', ActionMap.Bindable.ToArray().Select(a => $"{a}={string.Join(',', map.KeysOf(a))}"));

    [Theory]
    [MemberData(nameof(Binds))]
    public void A_key_given_to_an_action_is_swapped_with_its_place_never_doubled(string what, InputAction action, Key key, bool taken, string after)
    {
        var map = new ActionMap();
        var changes = 0;
        // Counts the notices, to be compared below with whether the map really became different.
        map.Changed += () => changes++;
        Assert.True(taken == map.Bind(action, key), what);
        Assert.Equal(after, Described(map));
        // Gathers the keys of the bindable actions in one list; a key held by two actions would
        // make the distinct count smaller.
        var all = ActionMap.Bindable.ToArray().SelectMany(map.KeysOf).ToList();
        Assert.Equal(all.Count, all.Distinct().Count());
        // The expected count comes from the map and not from the result of Bind: giving Confirm
        // its own Enter again returns true but alters nothing, so no change may be announced.
        Assert.Equal(Described(new ActionMap()) != after ? 1 : 0, changes);
    }

    [Fact]
    public void A_remapped_key_presses_its_new_action_the_old_one_only_navigates_and_reset_brings_the_defaults_back()
    {
        using var host = new HeadlessHost();
        var input = host.App.Input;
        var map = input.Map;
        // A is free, so DriftLeft takes it and the left arrow loses its drift. Y replaces the
        // pad's A for Confirm in the same way.
        Assert.True(map.Bind(InputAction.DriftLeft, Key.A));
        Assert.True(map.Bind(InputAction.Confirm, GamepadButton.Y));
        host.Input.Hold(Key.A);
        host.Input.Hold(GamepadButton.Y);
        host.Step();
        Assert.Equal(InputAction.DriftLeft | InputAction.Confirm, input.Actions);
        host.Input.ReleaseAll();
        host.Input.Hold(Key.Left);
        host.Input.Hold(GamepadButton.A);
        host.Step();
        // The left arrow keeps its navigation, which is apart from the drift binding, and the
        // pad's A now means nothing.
        Assert.Equal(InputAction.NavigateLeft, input.Actions);
        // The prompt for Drift joins the keys of both directions, the remapped one and the
        // untouched right arrow.
        Assert.Equal("A / Right", map.PromptFor(InputAction.Drift, InputDevice.Keyboard));
        Assert.Equal("Y", map.PromptFor(InputAction.Confirm, InputDevice.Gamepad));
        Assert.False(map.IsDefault);

        map.ResetToDefaults();
        Assert.True(map.IsDefault);
        // The left arrow and the pad's A are still held from before, so the same presses show
        // their default meaning again without a new press.
        host.Step();
        Assert.Equal(InputAction.DriftLeft | InputAction.NavigateLeft | InputAction.Confirm, input.Actions);
        // each engine has a map of its own
        using var other = new HeadlessHost();
        // Bound after the second host exists, so a map shared between the two would show K there.
        map.Bind(InputAction.Pause, Key.K);
        Assert.Equal(Key.P, other.App.Input.Map.KeyOf(InputAction.Pause));
    }

    [Fact]
    public void Kept_keys_are_put_back_place_by_place_and_a_list_that_would_double_a_key_changes_nothing()
    {
        var map = new ActionMap();
        // Places that the lists leave out keep what they had: Back is given a button but no key,
        // and still answers to Escape below.
        Assert.True(map.Restore(
            new Dictionary<InputAction, IReadOnlyList<Key>> { [InputAction.Confirm] = [Key.C, Key.V], [InputAction.Pause] = [Key.Q] },
            new Dictionary<InputAction, IReadOnlyList<GamepadButton>> { [InputAction.Back] = [GamepadButton.Y] }));
        Assert.Equal([Key.C, Key.V], map.KeysOf(InputAction.Confirm));
        Assert.Equal(Key.Q, map.KeyOf(InputAction.Pause));
        Assert.Equal(GamepadButton.Y, map.ButtonOf(InputAction.Back));
        Assert.Equal(Key.Escape, map.KeyOf(InputAction.Back));

        var before = Described(map);
        // C belongs to Confirm since the restore above, so Pause cannot have it too.
        Assert.False(map.Restore(new Dictionary<InputAction, IReadOnlyList<Key>> { [InputAction.Pause] = [Key.C] }, new Dictionary<InputAction, IReadOnlyList<GamepadButton>>()));
        // Down is an arrow, and Back is refused it. The text taken before both calls must still
        // match, so a refused list leaves no part of itself behind.
        Assert.False(map.Restore(new Dictionary<InputAction, IReadOnlyList<Key>> { [InputAction.Back] = [Key.Down] }, new Dictionary<InputAction, IReadOnlyList<GamepadButton>>()));
        Assert.Equal(before, Described(map));
    }

    [Fact]
    public void A_listened_for_key_goes_to_its_listener_and_means_nothing_until_it_is_let_go()
    {
        using var host = new HeadlessHost();
        var input = host.App.Input;
        var heard = new List<Key>();
        // a key held from before does not count: only one that goes down while listening
        host.Input.Hold(Key.Enter);
        host.Step();
        input.ListenForKey(heard.Add);
        // Enter is still down, yet it is neither heard nor turned into Confirm: while listening,
        // held keys give no action.
        host.Step();
        Assert.Equal(InputAction.None, input.Actions);
        Assert.Empty(heard);
        host.Input.Hold(Key.Escape);
        host.Step();
        Assert.Equal([Key.Escape], heard);
        // One press ends the listening by itself, and that press must not also act as Back in the
        // same step.
        Assert.False(input.Listening);
        Assert.Equal(InputAction.None, input.ActionsDown);
        // Escape and Enter both stay held over these steps, so the silence lasts until release and
        // not just for the step of the catch.
        host.Step(3);
        Assert.Equal(InputAction.None, input.Actions);
        // let go and pressed again, each means its action once more
        host.Input.Release(Key.Escape);
        host.Input.Release(Key.Enter);
        host.Step();
        host.Input.Hold(Key.Escape);
        host.Step();
        Assert.Equal(InputAction.Back, input.ActionsDown);
        // The second Escape acts as Back and does not reach the old listener, which was used up by
        // the first.
        Assert.Single(heard);

        // a gamepad's button the same way
        host.Input.ReleaseAll();
        host.Step();
        var buttons = new List<GamepadButton>();
        var gaveUp = 0;
        // The second delegate is called when the wait is given up, here by a key pressed where a
        // button was awaited.
        input.ListenForButton(buttons.Add, () => gaveUp++);
        host.Input.Hold(GamepadButton.RightStickPress);
        host.Step();
        Assert.Equal([GamepadButton.RightStickPress], buttons);
        // a press of the other device gives the wait up, and means nothing itself
        host.Input.ReleaseAll();
        // A step between letting go and listening again makes the release seen, so the stick's
        // button is up when the new wait begins.
        host.Step();
        input.ListenForButton(buttons.Add, () => gaveUp++);
        host.Input.Hold(Key.Escape);
        host.Step();
        Assert.Equal(1, gaveUp);
        Assert.False(input.Listening);
        // Still the one button from the first wait: giving up must not call the button listener.
        Assert.Single(buttons);
        Assert.Equal(InputAction.None, input.ActionsDown);
        Assert.Single(heard);
    }
}

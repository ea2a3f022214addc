using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.UI;
using Kerbside.Game.Services;

namespace Kerbside.Game.Widgets;

/// <summary>
/// Makes a button the screen's default: Confirm (Enter, Space, the gamepad's A) presses it while nothing is
/// focused, and the first navigation press focuses it. It acts only while the button can be seen and pressed
/// (on show, not shrunk or faded away, nothing over it), on an open screen, with no rewarded break over it.
/// One shortcut acts per frame, and none on the frame the focus pressed a button, so a press never carries
/// through to the next screen's button. Its press is the player's press of that button, as a click's is: a replay
/// keeps it by the button's place and presses that button again, whatever the window's shape made of the moment
/// (a button still springing in under a wider layout), and a replay's own playback leaves the key to those presses.
/// <para>
/// A screen may keep two such buttons in one place and swap them by shrinking one away (the card reveal's
/// NEXT gives way to CLAIM): the one the player cannot see must not take the press, or the shortcut's turn
/// goes to a button that does nothing and the one on show never answers.
/// </para>
/// </summary>
public sealed class KeyShortcut : Component
{
    // the frame a shortcut last acted in, and the game it acted in
    private static long _firedFrame { get => Held._firedFrame; set => Held._firedFrame = value; }
    private static Kerbside.Engine.App? _firedIn { get => Held._firedIn; set => Held._firedIn = value; }

    /// <summary>The action that presses the button.</summary>
    public InputAction action = InputAction.Confirm;

    private UiButton? _button;
    private MenuScreen? _screen;

    protected override void Start()
    {
        _button = GetComponent<UiButton>();
        if (_button is not null && action == InputAction.Confirm)
        {
            _button.IsDefault = true;
        }
        _screen = GetComponentInParent<MenuScreen>();
    }

    protected override void Update()
    {
        if (_button is null || !Pressed())
        {
            return;
        }
        if ((_firedFrame == Time.FrameCount && ReferenceEquals(_firedIn, App)) || !CanAct())
        {
            return;
        }
        _firedFrame = Time.FrameCount;
        _firedIn = App;
        Scene.FindModule<UiSystem>()!.Press(_button);
    }

    private bool Pressed() => Input.GetActionDown(action) && Scene.FindModule<UiSystem>() is { ConfirmTaken: false, PressScript: null };

    private bool CanAct()
    {
        if (Scene.FindModule<UiSystem>() is not { } ui || !ui.CanPress(_button!))
        {
            return false;
        }
        if (_screen is not null && !_screen.AcceptsInput)
        {
            return false;
        }
        return BraskKit.rewardedBreak is null;
    }

    private static SessionState Held => GameSession.Get<SessionState>();

    /// <summary>What KeyShortcut keeps for the current game session; each session starts it afresh.</summary>
    private sealed class SessionState
    {
        internal long _firedFrame = -1;
        internal Kerbside.Engine.App? _firedIn;
    }
}

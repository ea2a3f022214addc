using Kerbside.Engine.Input;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.UI;
using Kerbside.Engine.Core;

namespace Kerbside.Game;

/// <summary>
/// Makes a button the screen's default: Confirm (Enter, Space, the gamepad's A) presses it while nothing is
/// focused, and the first navigation press focuses it. It acts only while the button can be seen and pressed,
/// on an open screen, with no rewarded break over it. One shortcut acts per frame, and none on the frame the
/// focus pressed a button, so a press never carries through to the next screen's button.
/// </summary>
public sealed class KeyShortcut : Component
{
    private static long _firedFrame { get => Held._firedFrame; set => Held._firedFrame = value; }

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
        if (_firedFrame == Time.FrameCount || !CanAct())
        {
            return;
        }
        _firedFrame = Time.FrameCount;
        _button.Click();
    }

    private bool Pressed() => Input.GetActionDown(action) && Scene.FindModule<UiSystem>() is not { ConfirmTaken: true };

    private bool CanAct()
    {
        if (!_button!.IsActiveAndEnabled || !_button.IsInteractableInHierarchy)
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
    }
}

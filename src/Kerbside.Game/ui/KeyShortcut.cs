using Kerbside.Engine.Input;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.UI;

namespace Kerbside.Game;

/// <summary>
/// Keys that press a button (Enter and Space on the play and continue buttons): they act only while the
/// button can be seen and pressed, on an open screen, with no rewarded break over it.
/// One shortcut acts per frame, so a press never carries through to the next screen's button.
/// </summary>
public sealed class KeyShortcut : Component
{
    private static long _firedFrame = -1;

    public Key[] keys = [Key.Enter, Key.Space];

    private UiButton? _button;
    private MenuScreen? _screen;

    protected override void Start()
    {
        _button = GetComponent<UiButton>();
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

    private bool Pressed()
    {
        foreach (var key in keys)
        {
            if (Input.GetKeyDown(key))
            {
                return true;
            }
        }
        return false;
    }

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
}

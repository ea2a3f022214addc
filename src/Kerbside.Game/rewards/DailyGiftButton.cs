using System.Collections;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.Sequences;
using Kerbside.Engine.Tweening;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Rewards;

/// <summary>
/// Keeps the main menu's gift button on show (wobbling) while a free gift is ready, and hidden otherwise.
/// It sits on the button's bar, which stays on while the menu is up, and looks at the timer once a second of real
/// time. Hiding the menu (another screen opened) ends that look; the menu coming back starts it again at once, or the
/// button would stay as it was when the menu left: on show after the gift was taken in the store, or hidden after the
/// gift got ready meanwhile.
/// </summary>
public sealed class DailyGiftButton : Component
{
    public UiRect? button;

    private SequenceHandle? _ticker;
    private Tween _wobble;
    private bool _started;

    protected override void Start()
    {
        _started = true;
        _ticker = StartSequence(EverySecond());
    }

    protected override void OnEnable()
    {
        if (_started && _ticker is not { IsRunning: true })
        {
            _ticker = StartSequence(EverySecond());
        }
    }

    protected override void OnDisable() => _ticker = null;

    protected override void OnDestroy() => _ticker?.Stop();

    private IEnumerator EverySecond()
    {
        while (true)
        {
            Refresh();
            yield return Wait.RealSeconds(1f);
        }
    }

    public void Refresh()
    {
        if (button is null)
        {
            return;
        }
        var ready = FreeGift.Ready;
        button.GameObject.SetActive(ready);
        if (ready && !_wobble.IsActive)
        {
            button.Rotation = -8f;
            _wobble = button.TweenRotation(8f, 0.45f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
        }
        else if (!ready && _wobble.IsActive)
        {
            _wobble.Kill();
            button.Rotation = 0f;
        }
    }
}

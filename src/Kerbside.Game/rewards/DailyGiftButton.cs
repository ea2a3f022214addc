using System.Collections;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.Sequences;
using Kerbside.Engine.Tweening;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Rewards;

/// <summary>
/// Keeps the main menu's gift button on show (wobbling) while a free gift is ready, and hidden otherwise.
/// It sits on the button's bar, which stays on, and looks at the timer once a second of real time.
/// </summary>
public sealed class DailyGiftButton : Component
{
    public UiRect? button;

    private SequenceHandle? _ticker;
    private Tween _wobble;

    protected override void Start() => _ticker = StartSequence(EverySecond());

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

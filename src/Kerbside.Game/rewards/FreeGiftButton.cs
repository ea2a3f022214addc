using System.Collections;
using System.Numerics;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.Sequences;
using Kerbside.Engine.Tweening;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;

namespace Kerbside.Game.Rewards;

/// <summary>
/// The store's free-gift button: the countdown to the next gift, or, once it is ready, the claim look with
/// a pulsing badge. It looks at the timer once a second of real time.
/// </summary>
public sealed class FreeGiftButton : Component
{
    public UiText? timerLabel;

    /// <summary>The claim look, shown while the gift is ready.</summary>
    public GameObject? claim;

    public UiRect? badge;

    /// <summary>The badge's pulse while it runs.</summary>
    public Tween sequence;

    private SequenceHandle? _ticker;
    private bool _started;

    protected override void Start()
    {
        _started = true;
        The.dailyRewardTimeController?.reInitializeTime();
        _ticker = StartSequence(EverySecond());
    }

    protected override void OnDisable()
    {
        _ticker?.Stop();
        _ticker = null;
        StopPulse();
    }

    protected override void OnEnable()
    {
        if (_ticker is null && _started)
        {
            _ticker = StartSequence(EverySecond());
        }
    }

    private IEnumerator EverySecond()
    {
        while (true)
        {
            Refresh();
            yield return Wait.RealSeconds(1f);
        }
    }

    /// <summary>Shows the gift as the timer has it now.</summary>
    public void Refresh()
    {
        var timer = The.dailyRewardTimeController;
        if (timer is null)
        {
            return;
        }
        if (timer.checkStatus())
        {
            timerLabel?.GameObject.SetActive(false);
            claim?.SetActive(true);
            if (badge is not null && !sequence.IsActive)
            {
                badge.Scale = Vector2.One;
                sequence = badge.TweenScale(1.2f, 0.25f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
            }
            return;
        }
        StopPulse();
        claim?.SetActive(false);
        if (timerLabel is not null)
        {
            timerLabel.GameObject.SetActive(true);
            timerLabel.Text = TimerController.FormatCountdown(timer.remainigTime());
        }
    }

    /// <summary>The pulse is running (the gift is shown as ready).</summary>
    public bool Pulsing => sequence.IsActive;

    private void StopPulse()
    {
        if (sequence.IsActive)
        {
            sequence.Kill();
        }
        if (badge is { IsDestroyed: false })
        {
            badge.Scale = Vector2.One;
        }
    }
}

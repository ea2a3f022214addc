/*
 * Polls the free gift once a second and turns its readiness into a badge that pops in, then hops
 * until the gift is gone. Start and OnEnable launch the polling, and OnDisable ends it together
 * with the animation. The running animation is kept in seq between polls, so a badge already
 * moving is left alone.
 */
using System.Collections;
using System.Numerics;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.Sequences;
using Kerbside.Engine.Tweening;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Rewards;

/// <summary>The main menu's store button: a bouncing "new" badge while a free gift waits.</summary>
public sealed class StoreButton : Component
{
    public UiRect? newBadge;

    /// <summary>The badge's pop-in and bounce while they run.</summary>
    public TweenSequence? seq;

    private SequenceHandle? _ticker;
    /// <summary>
    /// Keeps OnEnable from launching a ticker before Start does; later, a null _ticker there means
    /// OnDisable stopped the polling.
    /// </summary>
    private bool _started;

    protected override void Start()
    {
        _started = true;
        _ticker = StartSequence(EverySecond());
    }

    protected override void OnEnable()
    {
        if (_ticker is null && _started)
        {
            _ticker = StartSequence(EverySecond());
        }
    }

    protected override void OnDisable()
    {
        _ticker?.Stop();
        _ticker = null;
        seq?.Kill();
        seq = null;
    }

    private IEnumerator EverySecond()
    {
        while (true)
        {
            Refresh();
            yield return Wait.RealSeconds(1f);
        }
    }

    /// <summary>The badge is on show.</summary>
    public bool BadgeShown => newBadge is not null && newBadge.GameObject.ActiveSelf;

    public void Refresh()
    {
        if (newBadge is null)
        {
            return;
        }
        if (!FreeGift.Ready)
        {
            seq?.Kill();
            seq = null;
            newBadge.GameObject.SetActive(false);
            return;
        }
        newBadge.GameObject.SetActive(true);
        if (seq is { IsActive: true })
        {
            return;
        }
        var badge = newBadge;
        var rest = badge.AnchoredPosition;
        // Zero scale keeps the badge invisible through the half-second wait before it springs to
        // full size.
        badge.Scale = Vector2.Zero;
        var s = Tween.Sequence().SetTarget(badge.Transform).SetUpdate(true);
        s.AppendInterval(0.5f);
        s.Append(badge.TweenScale(1f, 0.5f).SetEase(Ease.OutElastic, 2f, 2f));
        s.AppendCallback(() =>
        {
            if (badge.IsDestroyed)
            {
                return;
            }
            // then a hop in place, over and over, with a pause between hops
            var hop = Tween.Sequence().SetTarget(badge.Transform).SetUpdate(true);
            // One cycle lasts 2.25 seconds: 0.3 rising by 12, 0.95 falling back to rest, 1
            // standing still.
            hop.Append(badge.TweenAnchorPosY(rest.Y + 12f, 0.3f).SetEase(Ease.OutSine));
            hop.Append(badge.TweenAnchorPosY(rest.Y, 0.95f).SetEase(Ease.OutBounce, 1.5f, 1.5f));
            hop.AppendInterval(1f);
            hop.SetLoops(-1);
            // Takes the pop-in's place, so the next Refresh finds an active sequence and OnDisable
            // can kill the endless hop.
            seq = hop;
        });
        seq = s;
    }
}

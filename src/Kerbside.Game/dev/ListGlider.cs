using Kerbside.Engine.Scenes;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Dev;

/// <summary>
/// Glides every shown scrolling list of the scene from end to end and back, by itself: a bench run of a
/// screen on show measures its frames while its lists scroll. Lists of screens that open later are found
/// within a second.
/// </summary>
public sealed class ListGlider : Component
{
    /// <summary>Canvas units per second.</summary>
    public const float Speed = 900f;

    private readonly List<UiScrollList> _lists = [];
    private readonly List<float> _directions = [];
    private int _frames;

    protected override void Update()
    {
        if (_frames++ % 60 == 0)
        {
            Find();
        }
        var dt = Time.UnscaledDeltaTime;
        for (var i = 0; i < _lists.Count; i++)
        {
            var list = _lists[i];
            if (!list.IsActiveAndEnabled || list.Content is not { } content || list.IsDragging)
            {
                continue;
            }
            var length = list.Axis == UiScrollAxis.Vertical ? content.Size.Y : content.Size.X;
            if (length <= 0f)
            {
                continue;
            }
            var p = list.NormalizedPosition;
            var direction = _directions[i];
            if (p <= 0f)
            {
                direction = 1f;
            }
            else if (p >= 1f)
            {
                direction = -1f;
            }
            _directions[i] = direction;
            list.Velocity = 0f;
            list.NormalizedPosition = Math.Clamp(p + direction * Speed * dt / length, 0f, 1f);
        }
    }

    private void Find()
    {
        var objects = Scene.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy)
            {
                continue;
            }
            var comps = o.Components;
            for (var j = 0; j < comps.Count; j++)
            {
                if (comps[j] is UiScrollList list && !_lists.Contains(list))
                {
                    _lists.Add(list);
                    _directions.Add(-1f);
                }
            }
        }
        for (var i = _lists.Count - 1; i >= 0; i--)
        {
            if (_lists[i].IsDestroyed)
            {
                _lists.RemoveAt(i);
                _directions.RemoveAt(i);
            }
        }
    }
}

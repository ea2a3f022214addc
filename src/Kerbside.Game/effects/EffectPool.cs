using System.Numerics;
using Kerbside.Engine.Scenes;

namespace Kerbside.Game.Effects;

/// <summary>
/// The scene's pool of effect instances, by template: <c>EffectPool.Of(scene)</c>. Every drift makes skid
/// marks and smoke, every park a highlight and every crash two bursts; instead of building those objects
/// each time, an ended (hidden) instance is shown again. The pool ends with its scene.
/// <para>
/// Effects handed out here end by hiding. Once hidden they are moved under the pool's holder object at the
/// end of the frame, so that an ended skid smoke is not taken along when the car it was attached to goes.
/// An instance destroyed meanwhile is simply dropped from the pool. A reused instance starts from its
/// template's values again (lifetime, tint, text size), whatever its last user set.
/// </para>
/// </summary>
public sealed class EffectPool : ISceneModule
{
    private readonly Dictionary<EffectTemplate, List<GameObject>> _instances = [];
    private readonly List<GameEffect> _effects = [];
    private Scene? _scene;
    private GameObject? _holder;

    public static EffectPool Of(Scene scene)
    {
        var pool = scene.GetModule<EffectPool>();
        pool._scene ??= scene;
        return pool;
    }

    /// <summary>Instances made so far, shown or waiting, over every template.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var list in _instances.Values)
            {
                n += list.Count;
            }
            return n;
        }
    }

    /// <summary>Instances made so far of one template.</summary>
    public int CountOf(EffectTemplate template) => _instances.TryGetValue(template, out var list) ? list.Count : 0;

    /// <summary>
    /// An instance of the template shown at a world position and rotation, attached to
    /// <paramref name="parent"/> where it stands: a waiting one when there is one, else a new one.
    /// </summary>
    public GameObject Spawn(EffectTemplate template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        var o = TakeWaiting(template) ?? Make(template);
        // Whatever the last user changed goes back to the template's values.
        _effects.Clear();
        o.GetComponentsInChildren(includeInactive: true, _effects);
        foreach (var effect in _effects)
        {
            effect.RestoreAuthored();
        }
        _effects.Clear();
        // Placed while hidden, so that the effect starts where it is shown (a trail records no jump).
        o.Transform.SetParent(null, keepWorld: false);
        o.Transform.SetPositionAndRotation(position, rotation);
        if (parent is not null)
        {
            o.Transform.SetParent(parent, keepWorld: true);
        }
        o.SetActive(true);
        return o;
    }

    /// <summary>The shown instance's component of type <typeparamref name="T"/>.</summary>
    public T Spawn<T>(EffectTemplate template, Vector3 position, Quaternion rotation, Transform? parent = null)
        where T : class =>
        Spawn(template, position, rotation, parent).GetComponent<T>()
            ?? throw new InvalidOperationException($"the '{template.Name}' effect has no {typeof(T).Name}");

    private GameObject? TakeWaiting(EffectTemplate template)
    {
        if (!_instances.TryGetValue(template, out var list))
        {
            return null;
        }
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var o = list[i];
            if (o.IsDestroyed)
            {
                list.RemoveAt(i);
                continue;
            }
            if (!o.ActiveSelf)
            {
                return o;
            }
        }
        return null;
    }

    private GameObject Make(EffectTemplate template)
    {
        var scene = _scene ?? throw new InvalidOperationException("reach the effect pool through EffectPool.Of(scene)");
        var o = template.Build(scene);
        foreach (var effect in o.GetComponentsInChildren<GameEffect>(includeInactive: true))
        {
            effect.destroyMethod = GameEffect.DestroyMethod.Disable;
            effect.CaptureAuthored();
        }
        o.SetActive(false);
        if (!_instances.TryGetValue(template, out var list))
        {
            list = [];
            _instances[template] = list;
        }
        list.Add(o);
        return o;
    }

    public void AfterLateUpdate(Scene scene)
    {
        _scene ??= scene;
        foreach (var list in _instances.Values)
        {
            for (var i = 0; i < list.Count; i++)
            {
                var o = list[i];
                if (o.IsDestroyed || o.ActiveSelf)
                {
                    continue;
                }
                var holder = Holder(scene);
                if (o.Transform.Parent != holder.Transform)
                {
                    o.Transform.SetParent(holder.Transform, keepWorld: false);
                }
            }
        }
    }

    public void Unload(Scene scene)
    {
        _instances.Clear();
        _holder = null;
    }

    private GameObject Holder(Scene scene)
    {
        if (_holder is null || _holder.IsDestroyed)
        {
            _holder = new GameObject(scene, "EffectPool");
        }
        return _holder;
    }
}

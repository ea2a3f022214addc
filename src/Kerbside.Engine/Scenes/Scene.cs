using Kerbside.Engine.Core;
using Kerbside.Engine.Sequences;

namespace Kerbside.Engine.Scenes;

/// <summary>
/// A service that lives with one scene (physics world, pools). Created on first use through
/// <see cref="Scene.GetModule{T}"/> and told about the phases of each frame.
/// </summary>
public interface ISceneModule
{
    /// <summary>Before the components' updates: physics steps and reports its contacts here.</summary>
    void BeforeUpdate(Scene scene)
    {
    }

    /// <summary>After the late updates and before destroyed objects leave.</summary>
    void AfterLateUpdate(Scene scene)
    {
    }

    /// <summary>The scene is being unloaded.</summary>
    void Unload(Scene scene)
    {
    }
}

/// <summary>
/// A loaded scene: its objects, the frame loop of their components, its step sequences and its
/// modules. Every object of a scene is discarded with it.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> _objects = [];
    private readonly List<Component> _frameLoop = [];
    private readonly List<Component> _pendingAdds = [];
    private List<Component> _pendingComponentRemovals = [];
    private List<GameObject> _pendingDestroys = [];
    private List<Component> _componentBatch = [];
    private List<GameObject> _destroyBatch = [];
    private readonly List<Component> _warmUpAdds = [];
    private readonly Queue<IEnumerator<bool>> _warmUps = new();
    private bool _inWarmUp;
    private readonly Dictionary<Type, ISceneModule> _modules = [];
    private readonly List<ISceneModule> _moduleOrder = [];
    private bool _unloaded;

    internal Scene(App app, string name)
    {
        App = app;
        Name = name;
        Sequences = new SequenceRunner(app.Time);
    }

    public string Name { get; }

    public App App { get; }

    public SequenceRunner Sequences { get; }

    /// <summary>Live objects in creation order (destroyed ones leave at the end of the frame).</summary>
    public IReadOnlyList<GameObject> Objects => _objects;

    /// <summary>Components taking part in the frame loop, in the order they were added.</summary>
    internal IReadOnlyList<Component> FrameLoop => _frameLoop;

    public T GetModule<T>()
        where T : class, ISceneModule, new()
    {
        if (_modules.TryGetValue(typeof(T), out var m))
        {
            return (T)m;
        }
        var created = new T();
        _modules[typeof(T)] = created;
        _moduleOrder.Add(created);
        return created;
    }

    public T? FindModule<T>()
        where T : class, ISceneModule => _modules.TryGetValue(typeof(T), out var m) ? (T)m : null;

    internal void Register(GameObject obj)
    {
        if (_unloaded)
        {
            throw new InvalidOperationException($"scene '{Name}' is unloaded; '{obj.Name}' cannot join it");
        }
        _objects.Add(obj);
    }

    internal void OnComponentAdded(Component c) => (_inWarmUp ? _warmUpAdds : _pendingAdds).Add(c);

    /// <summary>
    /// Heavy preparation (a street's pools) that must be done before the scene's next frame: the window host
    /// runs it in slices over a few frames in which the scene does not move and a plain screen is shown;
    /// other hosts run it at once. It happens at the same point of the scene's life either way, and what it
    /// makes joins the frame loop a frame later, as if the scene's first frame had made it, so nothing about a
    /// run depends on how the work was sliced. Each step of <paramref name="work"/> is one bounded piece of it.
    /// </summary>
    public void AddWarmUp(IEnumerable<bool> work) => _warmUps.Enqueue(work.GetEnumerator());

    /// <summary>True while warm-up work waits to be done.</summary>
    public bool HasWarmUp => _warmUps.Count > 0;

    /// <summary>
    /// Runs warm-up work for about <paramref name="budget"/> (all of it when null); true once none is left.
    /// A step that fails is logged and its work dropped, like a failing handler.
    /// </summary>
    public bool RunWarmUp(TimeSpan? budget = null)
    {
        if (_warmUps.Count == 0)
        {
            return true;
        }
        var clock = System.Diagnostics.Stopwatch.StartNew();
        _inWarmUp = true;
        try
        {
            while (_warmUps.TryPeek(out var work))
            {
                bool more;
                try
                {
                    more = work.MoveNext();
                }
                catch (Exception e) when (App.CatchHandlerExceptions)
                {
                    Log.Error($"preparing scene '{Name}' failed: {e}");
                    more = false;
                }
                if (!more)
                {
                    work.Dispose();
                    _warmUps.Dequeue();
                }
                if (budget is { } b && clock.Elapsed >= b)
                {
                    break;
                }
            }
        }
        finally
        {
            _inWarmUp = false;
        }
        return _warmUps.Count == 0;
    }

    internal void OnComponentDestroyed(Component c) => _pendingComponentRemovals.Add(c);

    internal void OnObjectDestroyed(GameObject obj) => _pendingDestroys.Add(obj);

    /// <summary>The first active object of that name, searching the whole scene.</summary>
    public GameObject? Find(string name)
    {
        foreach (var o in _objects)
        {
            if (o.Name == name && o.ActiveInHierarchy)
            {
                return o;
            }
        }
        return null;
    }

    /// <summary>The first object of that name, hidden ones included.</summary>
    public GameObject? FindIncludingInactive(string name)
    {
        foreach (var o in _objects)
        {
            if (o.Name == name && !o.IsDestroyed)
            {
                return o;
            }
        }
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var o in _objects)
        {
            if (o.Tag == tag && o.ActiveInHierarchy)
            {
                return o;
            }
        }
        return null;
    }

    /// <summary>Every live component of the type in the scene, hidden ones included, in creation order.</summary>
    public List<T> FindAll<T>(List<T>? into = null)
        where T : class
    {
        into ??= [];
        foreach (var o in _objects)
        {
            if (o.IsDestroyed)
            {
                continue;
            }
            foreach (var c in o.Components)
            {
                if (c is T t && !c.IsDestroyed)
                {
                    into.Add(t);
                }
            }
        }
        return into;
    }

    public T? FindFirst<T>()
        where T : class
    {
        foreach (var o in _objects)
        {
            if (o.IsDestroyed)
            {
                continue;
            }
            foreach (var c in o.Components)
            {
                if (c is T t && !c.IsDestroyed)
                {
                    return t;
                }
            }
        }
        return null;
    }

    /// <summary>One frame of this scene, in the documented order.</summary>
    internal void Step()
    {
        // 0. Warm-up work not done yet is done now.
        RunWarmUp();

        // 1. Components added since the last frame join the loop; each active one gets Start. Those made
        // by warm-up work join next frame, as if this frame's start handlers had made them.
        if (_pendingAdds.Count > 0)
        {
            for (var i = 0; i < _pendingAdds.Count; i++)
            {
                var c = _pendingAdds[i];
                if (!c.IsDestroyed)
                {
                    c.InFrameLoop = true;
                    _frameLoop.Add(c);
                }
            }
            _pendingAdds.Clear();
        }
        if (_warmUpAdds.Count > 0)
        {
            _pendingAdds.AddRange(_warmUpAdds);
            _warmUpAdds.Clear();
        }
        // Start runs for every component that has not started and is active now, including ones
        // that were added earlier while hidden. Start handlers may add more components: those wait.
        var count = _frameLoop.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _frameLoop[i];
            if (!c.Started && c.IsActiveAndEnabled)
            {
                Call(c, Handler.Start);
            }
        }

        // 2. Modules before update (physics and its contacts).
        for (var i = 0; i < _moduleOrder.Count; i++)
        {
            _moduleOrder[i].BeforeUpdate(this);
        }

        // 3. Updates.
        for (var i = 0; i < count; i++)
        {
            var c = _frameLoop[i];
            if (c.Started && c.IsActiveAndEnabled)
            {
                Call(c, Handler.Update);
            }
        }

        // 4. Step sequences.
        Sequences.Resume();

        // 5. Engine-wide modules (tweens, audio) run from the engine between 4 and 6.
        App.RunModulesMidFrame();

        // 6. Late updates.
        for (var i = 0; i < count; i++)
        {
            var c = _frameLoop[i];
            if (c.Started && c.IsActiveAndEnabled)
            {
                Call(c, Handler.LateUpdate);
            }
        }
        for (var i = 0; i < _moduleOrder.Count; i++)
        {
            _moduleOrder[i].AfterLateUpdate(this);
        }

        // 7. Destroyed objects and components leave.
        FlushDestroys();
    }

    private void FlushDestroys()
    {
        if (_pendingDestroys.Count == 0 && _pendingComponentRemovals.Count == 0)
        {
            return;
        }
        // Handlers may destroy more objects; keep going until nothing is pending.
        while (_pendingDestroys.Count > 0 || _pendingComponentRemovals.Count > 0)
        {
            if (_pendingComponentRemovals.Count > 0)
            {
                // Swapped out, so that handlers can queue more while this batch is handled.
                (_componentBatch, _pendingComponentRemovals) = (_pendingComponentRemovals, _componentBatch);
                foreach (var c in _componentBatch)
                {
                    Call(c, Handler.OnDestroy);
                    c.GameObject.RemoveComponent(c);
                    _frameLoop.Remove(c);
                    _pendingAdds.Remove(c);
                    _warmUpAdds.Remove(c);
                }
                _componentBatch.Clear();
            }
            if (_pendingDestroys.Count > 0)
            {
                (_destroyBatch, _pendingDestroys) = (_pendingDestroys, _destroyBatch);
                foreach (var o in _destroyBatch)
                {
                    o.LeavingScene = true;
                }
                foreach (var o in _destroyBatch)
                {
                    foreach (var c in o.Components)
                    {
                        Call(c, Handler.OnDestroy);
                    }
                }
                foreach (var o in _destroyBatch)
                {
                    if (o.Transform.Parent is { } p && !p.GameObject.LeavingScene)
                    {
                        o.DetachFromParentForDestroy();
                    }
                }
                _objects.RemoveAll(static o => o.LeavingScene);
                _frameLoop.RemoveAll(static c => c.GameObject.LeavingScene);
                _pendingAdds.RemoveAll(static c => c.GameObject.LeavingScene);
                _warmUpAdds.RemoveAll(static c => c.GameObject.LeavingScene);
                _destroyBatch.Clear();
            }
        }
    }

    /// <summary>Destroys everything: each component gets OnDestroy, sequences end, modules unload.</summary>
    internal void Unload()
    {
        if (_unloaded)
        {
            return;
        }
        foreach (var o in _objects.ToArray())
        {
            if (o.Transform.Parent is null)
            {
                o.Destroy();
            }
        }
        FlushDestroys();
        while (_warmUps.TryDequeue(out var work))
        {
            work.Dispose();
        }
        Sequences.StopAll();
        foreach (var m in _moduleOrder)
        {
            m.Unload(this);
        }
        _unloaded = true;
    }

    private enum Handler
    {
        Start,
        Update,
        LateUpdate,
        OnDestroy,
    }

    /// <summary>
    /// A fault in one handler must not take the game down: it is logged with the object's name
    /// and the frame goes on. Tests turn this off to see the exception.
    /// </summary>
    private void Call(Component c, Handler handler)
    {
        if (!App.CatchHandlerExceptions)
        {
            Dispatch(c, handler);
            return;
        }
        try
        {
            Dispatch(c, handler);
        }
        catch (Exception e)
        {
            Log.Error($"{c.GetType().Name}.{handler} on '{c.Name}' failed: {e}");
        }
    }

    private static void Dispatch(Component c, Handler handler)
    {
        switch (handler)
        {
            case Handler.Start:
                c.RaiseStart();
                break;
            case Handler.Update:
                c.RaiseUpdate();
                break;
            case Handler.LateUpdate:
                c.RaiseLateUpdate();
                break;
            default:
                c.RaiseDestroy();
                break;
        }
    }
}

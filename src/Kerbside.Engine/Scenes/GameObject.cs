namespace Kerbside.Engine.Scenes;

/// <summary>
/// A scene object: a named node of the scene tree with a transform and components. It belongs to
/// the scene it was made in and ends with it.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private int _layer;

    /// <summary>Makes a scene object in the parent's scene, or in the engine's current scene.</summary>
    public GameObject(string name, Transform? parent = null)
        : this(parent?.GameObject.Scene ?? App.Current.Scenes.Current, name, parent)
    {
    }

    public GameObject(Scene scene, string name, Transform? parent = null)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
        scene.Register(this);
        if (parent is not null)
        {
            Transform.SetParent(parent, keepWorld: false);
            _layer = parent.GameObject.Layer;
        }
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public Scene Scene { get; }

    public Transform Transform { get; }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>Render and physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set => _layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "layers are 0 to 31");
    }

    /// <summary>True from <see cref="Destroy"/> on; the object leaves the scene at the end of the frame.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>In the batch of destroyed objects the scene is taking out at the end of this frame.</summary>
    internal bool LeavingScene { get; set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (!t.GameObject._activeSelf)
                {
                    return false;
                }
            }
            return !IsDestroyed;
        }
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Shows or hides the object and everything under it.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
        {
            return;
        }
        var was = ActiveInHierarchy;
        _activeSelf = active;
        OnHierarchyActiveMaybeChanged(was);
    }

    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        var now = ActiveInHierarchy;
        if (now != wasActive)
        {
            PropagateActive(now);
        }
    }

    private void PropagateActive(bool active)
    {
        if (!_activeSelf && active)
        {
            return;
        }
        foreach (var c in _components)
        {
            if (c.Enabled)
            {
                if (active)
                {
                    c.RaiseEnable();
                }
                else
                {
                    c.RaiseDisable();
                }
            }
        }
        if (!active)
        {
            Scene.Sequences.StopOwnedBy(this);
        }
        // By index: pooled street pieces are shown and hidden every few frames, and a foreach over the
        // read-only children list would box an enumerator for every node on the way.
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (child.GameObject._activeSelf)
            {
                child.GameObject.PropagateActive(active);
            }
        }
    }

    /// <summary>Sets the layer of this object and of all its descendants.</summary>
    public void SetLayerRecursively(int layer)
    {
        Layer = layer;
        foreach (var c in Transform.Children)
        {
            c.GameObject.SetLayerRecursively(layer);
        }
    }

    public T AddComponent<T>()
        where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches a component: its creation handler runs now; it takes part in frames from the next one.</summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"'{Name}' was destroyed");
        }
        if (component.GameObject is not null)
        {
            throw new InvalidOperationException($"{component.GetType().Name} already belongs to '{component.GameObject.Name}'");
        }
        component.Attach(this);
        _components.Add(component);
        Scene.OnComponentAdded(component);
        component.RaiseAwake();
        if (ActiveInHierarchy && component.Enabled)
        {
            component.RaiseEnable();
        }
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        var c = GetComponent<T>();
        if (c is not null)
        {
            return c;
        }
        foreach (var child in Transform.Children)
        {
            var hit = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (hit is not null)
            {
                return hit;
            }
        }
        return null;
    }

    /// <summary>Every component of the type on this object and its descendants, in tree order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false, List<T>? into = null)
        where T : class
    {
        into ??= [];
        if (!includeInactive && !ActiveInHierarchy)
        {
            return into;
        }
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                into.Add(t);
            }
        }
        foreach (var child in Transform.Children)
        {
            child.GameObject.GetComponentsInChildren(includeInactive, into);
        }
        return into;
    }

    /// <summary>Marks this object and its descendants destroyed; they leave the scene at the end of the frame.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }
        var wasActive = ActiveInHierarchy;
        foreach (var child in Transform.Children)
        {
            child.GameObject.Destroy();
        }
        if (wasActive)
        {
            foreach (var c in _components)
            {
                if (c.Enabled)
                {
                    c.RaiseDisable();
                }
            }
        }
        IsDestroyed = true;
        Scene.Sequences.StopOwnedBy(this);
        Scene.OnObjectDestroyed(this);
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    internal void DetachFromParentForDestroy() => Transform.Parent?.RemoveChildForDestroy(Transform);

    public override string ToString() => Name;
}

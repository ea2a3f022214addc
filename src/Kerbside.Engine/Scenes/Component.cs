using System.Collections;
using Kerbside.Engine.Input;
using Kerbside.Engine.Sequences;
using Kerbside.Engine.Timing;

namespace Kerbside.Engine.Scenes;

/// <summary>
/// A behaviour attached to a scene object. The engine calls its handlers in this order:
/// <list type="number">
/// <item><see cref="Awake"/> when it is added (also for hidden objects);</item>
/// <item><see cref="OnEnable"/> whenever it becomes active in the scene;</item>
/// <item><see cref="Start"/> once, at the start of the first frame in which it is active, before any update;</item>
/// <item>each frame: physics contacts (see the physics listeners), then <see cref="Update"/>, then step sequences,
/// then engine modules (tweens, audio), then <see cref="LateUpdate"/>;</item>
/// <item><see cref="OnDisable"/> when it stops being active; <see cref="OnDestroy"/> at the end of the frame in which
/// its object was destroyed.</item>
/// </list>
/// Components added during a frame join the frame loop at the next frame; destroyed ones leave at the end of the frame.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public GameObject GameObject { get; private set; } = null!;

    public Transform Transform => GameObject.Transform;

    public Scene Scene => GameObject.Scene;

    public App App => GameObject.Scene.App;

    public Clock Time => App.Time;

    public InputSystem Input => App.Input;

    public string Name => GameObject.Name;

    public bool IsDestroyed => GameObject is null || GameObject.IsDestroyed || _destroyed;

    internal bool Started { get; set; }

    internal bool InFrameLoop { get; set; }

    private bool _destroyed;
    private bool _enableRaised;

    /// <summary>A disabled component gets no updates; its object stays as it is.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            if (GameObject is not null && GameObject.ActiveInHierarchy)
            {
                if (value)
                {
                    RaiseEnable();
                }
                else
                {
                    RaiseDisable();
                }
            }
        }
    }

    /// <summary>Enabled, on an active object, not destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    internal void Attach(GameObject owner) => GameObject = owner;

    internal void RaiseAwake() => Awake();

    internal void RaiseEnable()
    {
        if (_enableRaised)
        {
            return;
        }
        _enableRaised = true;
        OnEnable();
    }

    internal void RaiseDisable()
    {
        if (!_enableRaised)
        {
            return;
        }
        _enableRaised = false;
        OnDisable();
    }

    internal void RaiseStart()
    {
        Started = true;
        Start();
    }

    internal void RaiseUpdate() => Update();

    internal void RaiseLateUpdate() => LateUpdate();

    internal void RaiseDestroy()
    {
        _destroyed = true;
        OnDestroy();
    }

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>Removes just this component at the end of the frame.</summary>
    public void DestroyComponent()
    {
        if (_destroyed || GameObject is null)
        {
            return;
        }
        if (GameObject.ActiveInHierarchy && _enabled)
        {
            RaiseDisable();
        }
        _destroyed = true;
        Scene.OnComponentDestroyed(this);
    }

    /// <summary>
    /// Starts a step sequence owned by this component's object: it runs up to its first wait now and
    /// ends when the object is hidden or destroyed, or when stopped through the handle.
    /// </summary>
    public SequenceHandle StartSequence(IEnumerator routine) => Scene.Sequences.Start(GameObject, routine);

    public void StopSequence(SequenceHandle? handle) => handle?.Stop();

    public void StopAllSequences() => Scene.Sequences.StopOwnedBy(GameObject);

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => GameObject.GetComponentInParent<T>();
}

using Kerbside.Engine.Core;

namespace Kerbside.Engine.Scenes;

/// <summary>A scene built in code: an optional preparation that may run in the background, then the build.</summary>
public sealed record SceneDefinition(string Name, Action<Scene, object?> Build, Func<object?>? Prepare = null);

/// <summary>A scene being loaded in the background; it is not shown until activation is allowed.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(SceneDefinition definition) => Definition = definition;

    internal SceneDefinition Definition { get; }

    internal Task<object?>? Preparation { get; set; }

    internal object? Prepared { get; set; }

    internal bool PrepareDone { get; set; }

    /// <summary>0 to 0.9 while preparing, 0.9 while waiting for activation, 1 once the scene is active.</summary>
    public float Progress { get; internal set; }

    /// <summary>While false, a prepared scene waits at 0.9.</summary>
    public bool AllowActivation { get; set; } = true;

    public bool IsDone { get; internal set; }
}

/// <summary>
/// Loads scenes by name. A load replaces the current scene between frames: every object of the old
/// scene gets its destruction handler, then the new scene is built. Only static state carries over.
/// </summary>
public sealed class SceneManager
{
    private readonly App _engine;
    private readonly Dictionary<string, SceneDefinition> _definitions = new(StringComparer.Ordinal);
    private SceneLoadOperation? _pending;

    internal SceneManager(App engine)
    {
        _engine = engine;
        Current = new Scene(engine, "Empty");
    }

    public Scene Current { get; private set; }

    /// <summary>How many scenes were loaded since the launch.</summary>
    public int LoadCount { get; private set; }

    /// <summary>Raised after a new scene was built (its objects exist and had their creation handlers).</summary>
    public event Action<Scene>? SceneLoaded;

    public void Register(SceneDefinition definition) => _definitions[definition.Name] = definition;

    public void Register(string name, Action<Scene> build) => Register(new SceneDefinition(name, (s, _) => build(s)));

    public bool IsRegistered(string name) => _definitions.ContainsKey(name);

    /// <summary>Loads the scene at the start of the next frame.</summary>
    public SceneLoadOperation Load(string name)
    {
        var op = Begin(name);
        if (op.Definition.Prepare is not null)
        {
            op.Prepared = op.Definition.Prepare();
        }
        op.PrepareDone = true;
        op.Progress = 0.9f;
        _pending = op;
        return op;
    }

    /// <summary>
    /// Prepares the scene in the background (inline on hosts that load synchronously) and activates it
    /// once prepared and <see cref="SceneLoadOperation.AllowActivation"/> is set.
    /// </summary>
    public SceneLoadOperation LoadAsync(string name)
    {
        var op = Begin(name);
        var prepare = op.Definition.Prepare;
        if (prepare is null)
        {
            op.PrepareDone = true;
            op.Progress = 0.9f;
        }
        else if (_engine.Options.SynchronousLoading)
        {
            op.Prepared = prepare();
            op.PrepareDone = true;
            op.Progress = 0.9f;
        }
        else
        {
            op.Preparation = Task.Run(prepare);
            op.Progress = 0.1f;
        }
        _pending = op;
        return op;
    }

    private SceneLoadOperation Begin(string name)
    {
        if (!_definitions.TryGetValue(name, out var def))
        {
            throw new ArgumentException($"no scene is named '{name}'", nameof(name));
        }
        return new SceneLoadOperation(def);
    }

    /// <summary>Between frames: swap in a pending scene that is ready.</summary>
    internal void ApplyPending()
    {
        var op = _pending;
        if (op is null)
        {
            return;
        }
        if (!op.PrepareDone && op.Preparation is { } task)
        {
            if (!task.IsCompleted)
            {
                op.Progress = MathF.Min(0.85f, op.Progress + 0.02f);
                return;
            }
            if (task.IsFaulted)
            {
                Log.Error($"preparing scene '{op.Definition.Name}' failed: {task.Exception?.GetBaseException()}");
            }
            else
            {
                op.Prepared = task.Result;
            }
            op.PrepareDone = true;
            op.Progress = 0.9f;
        }
        if (!op.AllowActivation)
        {
            return;
        }
        _pending = null;
        _engine.NotifySceneUnloading(Current);
        Current.Unload();
        SceneActivating?.Invoke(op.Definition.Name);
        var scene = new Scene(_engine, op.Definition.Name);
        Current = scene;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        op.Definition.Build(scene, op.Prepared);
        LoadCount++;
        if (LoadCount <= 2 || clock.ElapsedMilliseconds > 50)
        {
            Log.Info($"scene '{op.Definition.Name}' built in {clock.ElapsedMilliseconds} ms");
        }
        op.Progress = 1f;
        op.IsDone = true;
        SceneLoaded?.Invoke(scene);
    }

    internal void UnloadCurrent() => Current.Unload();

    /// <summary>Raised with a scene's name just before it is built (a replay seeds the run's streams here).</summary>
    public event Action<string>? SceneActivating;
}

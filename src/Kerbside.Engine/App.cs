using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Input;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.Storage;
using Kerbside.Engine.Timing;
using Kerbside.Engine.UI;

namespace Kerbside.Engine;

/// <summary>A service that lives as long as the engine and runs once per frame, after the step sequences.</summary>
public interface IEngineModule
{
    void MidFrame(App app);

    /// <summary>A scene is about to be unloaded (tweens on its objects end).</summary>
    void SceneUnloading(Scene scene)
    {
    }
}

/// <summary>Something in the scene that adds to the frame's drawing (particles, trails, the interface).</summary>
public interface IRenderContributor
{
    void Contribute(RenderFrame frame, App app);
}

/// <summary>
/// The engine application: owns the clock, the input, the sound, the scenes and the services, and runs one frame
/// per <see cref="Step"/>. Hosts (the desktop window, the headless test host) create one and feed it.
/// </summary>
public sealed class App : IDisposable
{
    private static App? _current { get => Held._current; set => Held._current = value; }
    private readonly List<IEngineModule> _modules = [];
    private readonly RenderFrame _frame = new();
    private double _accumulator;

    public App(EngineOptions? options = null, IRenderer? renderer = null, IAudioDevice? audio = null, IPlatform? platform = null, ITextMeasurer? text = null)
    {
        Options = options ?? new EngineOptions();
        _current = this;
        Renderer = renderer ?? new NullRenderer();
        AudioDevice = audio ?? new NullAudioDevice();
        Platform = platform ?? new TestPlatform();
        TextMeasurer = text ?? new ApproximateTextMeasurer();
        DataFolder = Options.DataFolder;
        Files = Options.Files ?? DiskFileSystem.Instance;
        if (DataFolder is not null && Directory.Exists(DataFolder))
        {
            // a group of writes a crash cut short is finished before any of its files is read
            AtomicFile.CompleteInterruptedWrites(DataFolder, Files);
        }
        Settings = new SettingsStore(DataFolder is null ? null : Path.Combine(DataFolder, "settings.json"), Files);
        Rng.SeedStreams(Options.Seed);
        Scenes = new SceneManager(this);
    }

    /// <summary>The engine of this process (there is one at a time).</summary>
    public static App Current => _current ?? throw new InvalidOperationException("no engine is running");

    public static bool HasCurrent => _current is not null;

    public EngineOptions Options { get; }

    public Clock Time { get; } = new();

    public InputSystem Input { get; } = new();

    public SceneManager Scenes { get; }

    public IRenderer Renderer { get; }

    public IAudioDevice AudioDevice { get; }

    public IPlatform Platform { get; }

    /// <summary>The window the game is drawn in (the host's; a window that only keeps what it is asked for without one).</summary>
    public IGameWindow Window { get; set; } = new TestWindow();

    public ITextMeasurer TextMeasurer { get; }

    public SettingsStore Settings { get; }

    public string? DataFolder { get; }

    /// <summary>What the player's files in <see cref="DataFolder"/> are written through (the disk, or a check's stand-in).</summary>
    public IFileSystem Files { get; }

    public bool CatchHandlerExceptions => Options.CatchHandlerExceptions;

    /// <summary>Frames per second the host aims for when drawing.</summary>
    public int TargetFrameRate { get; set; } = 60;

    public bool QuitRequested { get; private set; }

    /// <summary>
    /// Real seconds the last drawn frame took, as the host measured it (the frame-rate read-out);
    /// on the headless host, the fixed step.
    /// </summary>
    public float LastRealFrameSeconds { get; private set; } = Clock.FixedStep;

    /// <summary>Raised with true when the application is paused (loses focus), false when it resumes.</summary>
    public event Action<bool>? ApplicationPause;

    /// <summary>Raised once when the application is about to quit.</summary>
    public event Action? Quitting;

    public void Quit()
    {
        if (QuitRequested)
        {
            return;
        }
        QuitRequested = true;
        Quitting?.Invoke();
    }

    public void RaisePause(bool paused) => ApplicationPause?.Invoke(paused);

    public T AddModule<T>(T module)
        where T : IEngineModule
    {
        _modules.Add(module);
        return module;
    }

    public T? GetModule<T>()
        where T : class, IEngineModule
    {
        foreach (var m in _modules)
        {
            if (m is T t)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>
    /// When set (the window), a scene's warm-up work (<see cref="Scene.AddWarmUp"/>) is done in slices of
    /// about this long, one per drawn frame, instead of all in the frame that needs it; the frames between
    /// show a plain screen and the game does not move. Null: at once.
    /// </summary>
    public TimeSpan? WarmUpSlice { get; set; }

    /// <summary>
    /// When false, the first scene's warm-up is done at once even with <see cref="WarmUpSlice"/> set: at the
    /// launch the loading screen's last picture stays on show while the work is done, where plain frames would
    /// flash black between it and the first scene.
    /// </summary>
    public bool SliceFirstWarmUp { get; set; } = true;

    /// <summary>
    /// When set (the window), every scene load ends, once its warm-up work is done, with a full compacting
    /// collection that also hands the collector's free memory back to the system (see <see cref="CollectGarbage"/>).
    /// Other hosts (headless runs, tests, replays) leave the collector to itself.
    /// </summary>
    public bool CollectAfterLoad { get; set; }

    /// <summary>
    /// Work that made much garbage has ended on another thread (the launch's sound synthesis): where loads are
    /// collected after (<see cref="CollectAfterLoad"/>), the next frame begins with the same collection. Thread-safe.
    /// </summary>
    public void RequestCollection() => Volatile.Write(ref _collectionRequested, true);

    /// <summary>
    /// Raised on the main thread after each of those collections: the host can hand back free memory of its
    /// own (the native heap's) at the same moment.
    /// </summary>
    public event Action? Collected;

    private bool _collectionRequested;

    private bool _warmedUpOnce;

    /// <summary>True while a step waits for its scene's warm-up work (the frames show a plain screen).</summary>
    public bool WarmingUp { get; private set; }

    /// <summary>One frame: time moves one fixed step, input is read, a pending scene swaps in, the scene runs.</summary>
    public void Step()
    {
        if (WarmingUp)
        {
            // the step that waits goes on once its warm-up is done
            FinishWarmUp(WarmUpSlice);
            return;
        }
        if (Volatile.Read(ref _collectionRequested))
        {
            _collectionRequested = false;
            if (CollectAfterLoad)
            {
                CollectGarbage();
            }
        }
        Time.Advance();
        Input.BeginFrame();
        Scenes.ApplyPending();
        var sliceThis = Scenes.Current.HasWarmUp && (SliceFirstWarmUp || _warmedUpOnce);
        if (Scenes.Current.HasWarmUp)
        {
            _warmedUpOnce = true;
        }
        if (WarmUpSlice is { } slice && sliceThis)
        {
            // the rest of this step waits until the work is done, over as many drawn frames as it takes
            WarmingUp = true;
            FinishWarmUp(slice);
            return;
        }
        var warmUpAtOnce = Scenes.Current.HasWarmUp;
        Scenes.Current.Step();
        if (warmUpAtOnce && CollectAfterLoad)
        {
            // the launch's first scene, made at once behind the loading screen's last picture
            CollectGarbage();
        }
    }

    /// <summary>A slice of the waiting step's warm-up work (all of it for null); the step goes on once it is done.</summary>
    private bool FinishWarmUp(TimeSpan? slice)
    {
        if (!_collected)
        {
            if (!Scenes.Current.RunWarmUp(slice))
            {
                return false;
            }
            if (slice is not null && CollectAfterLoad)
            {
                // a plain frame of its own for the collection; the scene's first step comes in the next one
                CollectGarbage();
                _collected = true;
                return false;
            }
        }
        _collected = false;
        WarmingUp = false;
        Scenes.Current.Step();
        // the new scene's first picture has many meshes to upload: that too is spread over plain frames
        _preparingFirstFrame = true;
        return true;
    }

    /// <summary>
    /// After a load the old scene is garbage and the new one made, along with all the garbage of making it: one
    /// full collection while the screen is still plain, so that the run which starts has nothing left to collect
    /// but what it makes itself. It compacts and gives back to the system every free region the collector holds
    /// (a background collection gives back nothing: the street's build leaves about 100 MB committed and free,
    /// which the collector keeps for a growth that never comes). It blocks for a few tens of ms.
    /// </summary>
    private void CollectGarbage()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        Log.Info(string.Create(
            System.Globalization.CultureInfo.InvariantCulture,
            $"garbage collected in {clock.Elapsed.TotalMilliseconds:0} ms, {GC.GetGCMemoryInfo().TotalCommittedBytes / (1024.0 * 1024):0} MB kept by the collector"));
        Collected?.Invoke();
    }

    private bool _collected;

    private bool _preparingFirstFrame;

    internal void NotifySceneUnloading(Scene scene)
    {
        foreach (var m in _modules)
        {
            m.SceneUnloading(scene);
        }
    }

    /// <summary>
    /// Desktop hosts, once per drawn frame: look at the input devices, then run as many fixed steps as the real time
    /// since the last call asks for, at most <see cref="Clock.MaxCatchUpSteps"/>. Returns the number of steps run.
    /// </summary>
    public int Advance(double realSeconds)
    {
        // every drawn frame looks at the devices, also one that runs no step: a click between two steps is kept
        Input.Sample();
        LastRealFrameSeconds = (float)Math.Clamp(realSeconds, 0, 1);
        if (WarmingUp)
        {
            // the frames of a warm-up are not game time: the game goes on where it stopped
            _accumulator = 0;
            return FinishWarmUp(WarmUpSlice) ? 1 : 0;
        }
        _accumulator += Math.Clamp(realSeconds, 0, 1);
        var steps = 0;
        while (_accumulator >= Clock.FixedStep && steps < Clock.MaxCatchUpSteps)
        {
            _accumulator -= Clock.FixedStep;
            Step();
            steps++;
            if (WarmingUp)
            {
                _accumulator = 0;
                break;
            }
        }
        if (steps == Clock.MaxCatchUpSteps && _accumulator >= Clock.FixedStep)
        {
            _accumulator = 0;
        }
        return steps;
    }

    internal void RunModulesMidFrame()
    {
        for (var i = 0; i < _modules.Count; i++)
        {
            _modules[i].MidFrame(this);
        }
    }

    /// <summary>Gathers what the current scene shows and hands it to the renderer.</summary>
    public void Render()
    {
        if (_preparingFirstFrame && !WarmingUp)
        {
            BuildFrame(_frame);
            _preparingFirstFrame = !Renderer.Prepare(_frame, WarmUpSlice ?? TimeSpan.MaxValue);
        }
        if (WarmingUp || _preparingFirstFrame)
        {
            // the new scene is half made: a plain black screen, like the fade that came before the load
            _frame.Clear();
            _frame.ClearColor = Color.Black;
            Renderer.Render(_frame);
            return;
        }
        BuildFrame(_frame);
        Renderer.Render(_frame);
    }

    /// <summary>Fills the frame from the current scene; exposed for tests and benchmarks.</summary>
    public void BuildFrame(RenderFrame frame)
    {
        frame.Clear();
        var scene = Scenes.Current;
        var camera = Camera.MainOf(scene);
        // a full-screen opaque screen hides the scene: only the interface is gathered and drawn
        var covered = camera is not null && scene.FindModule<UiSystem>() is { } ui && ui.CoversScene(Input.ScreenSize);
        if (covered)
        {
            frame.ClearColor = camera!.ClearColor;
            camera = null;
        }
        var mask = ~0;
        if (camera is not null)
        {
            var t = camera.Transform;
            frame.HasCamera = true;
            frame.CameraWorld = t.LocalToWorld;
            frame.CameraPosition = t.Position;
            frame.CameraForward = t.Forward;
            frame.CameraUp = t.Up;
            frame.FieldOfView = camera.FieldOfView;
            frame.NearClip = camera.NearClip;
            frame.FarClip = camera.FarClip;
            frame.ClearColor = camera.ClearColor;
            frame.FogColor = camera.FogColor;
            frame.FogStart = camera.FogStart;
            frame.FogEnd = camera.FogEnd;
            mask = camera.CullingMask;
        }
        var objects = scene.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy || o.Layer == RenderLayers.Interface)
            {
                continue;
            }
            var comps = o.Components;
            for (var j = 0; j < comps.Count; j++)
            {
                var c = comps[j];
                if (!c.Enabled || c.IsDestroyed)
                {
                    continue;
                }
                switch (c)
                {
                    case MeshRenderer r when !covered && r.Mesh is not null && r.Material is not null && !r.Batched && (mask & (1 << o.Layer)) != 0:
                        var item = new DrawItem { Mesh = r.Mesh, Material = r.Material, World = o.Transform.LocalToWorld, Layer = o.Layer };
                        (r.Material.Transparent ? frame.Transparent : frame.Opaque).Add(item);
                        break;
                    case DirectionalLight light:
                        frame.LightDirection = o.Transform.Forward;
                        frame.LightColor = light.Color;
                        frame.LightIntensity = light.Intensity;
                        frame.Ambient = light.Ambient;
                        break;
                    case IRenderContributor contributor when !covered || contributor is Canvas:
                        contributor.Contribute(frame, this);
                        break;
                }
            }
        }
    }

    public void Dispose()
    {
        Scenes.UnloadCurrent();
        Settings.Save();
        AudioDevice.Dispose();
        Renderer.Dispose();
        if (_current == this)
        {
            _current = null;
        }
    }

    private static SessionState Held => GameSession.Get<SessionState>();

    /// <summary>What App keeps for the current game session; each session starts it afresh.</summary>
    private sealed class SessionState
    {
        internal App? _current;
    }
}

/*
 * Pins down when the engine calls component handlers, and how scenes, transforms, layers and
 * warm-up work behave around them. Recorder components write "tag.handler" entries into the shared
 * Journal, and tests compare it with an exact sequence after stepping a HeadlessHost. NewHost
 * empties the Journal and has to come before the test's objects, because a GameObject made without
 * a scene lands in the host's current one. Some effects are immediate and others wait for the next
 * Step, so assertions placed before a Step are as deliberate as those after it.
 */
using System.Collections;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Scenes;

namespace Kerbside.Tests.Engine;

public sealed class LifecycleTests
{
    /// <summary>
    /// One list for all recorders keeps calls on different objects in their true order. Being
    /// static it outlives each test, and it can be shared because xUnit runs the tests of one class
    /// one after another.
    /// </summary>
    private static readonly List<string> Journal = [];

    /// <summary>
    /// The tag has to be set in the object initializer, before AddComponent, because Awake already
    /// notes it inside that call.
    /// </summary>
    private sealed class Recorder : Component
    {
        public string Tag { get; set; } = "r";

        /// <summary>
        /// Runs after "Update" has been noted, so whatever it triggers appears in the Journal
        /// behind that entry.
        /// </summary>
        public Action<Recorder>? OnUpdate { get; set; }

        private void Note(string what) => Journal.Add($"{Tag}.{what}");

        protected override void Awake() => Note("Awake");

        protected override void OnEnable() => Note("OnEnable");

        protected override void Start() => Note("Start");

        protected override void Update()
        {
            Note("Update");
            OnUpdate?.Invoke(this);
        }

        protected override void LateUpdate() => Note("LateUpdate");

        protected override void OnDisable() => Note("OnDisable");

        protected override void OnDestroy() => Note("OnDestroy");
    }

    /// <summary>
    /// Start each lifecycle test here: a Journal left over from the previous test would break the
    /// exact comparisons. The option turns off the engine's catching of exceptions thrown by
    /// handlers.
    /// </summary>
    private static HeadlessHost NewHost()
    {
        Journal.Clear();
        return new HeadlessHost(new EngineOptions { CatchHandlerExceptions = false });
    }

    [Fact]
    public void Handlers_run_in_the_documented_order()
    {
        using var host = NewHost();
        var go = new GameObject("a");
        go.AddComponent<Recorder>();
        // No step has run yet: Awake and OnEnable happen inside AddComponent, while Start waits
        // for the frame.
        Assert.Equal(["r.Awake", "r.OnEnable"], Journal);
        host.Step();
        Assert.Equal(["r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate"], Journal);
        Journal.Clear();
        // Destroy disables at once, but OnDestroy and the removal from the scene wait for the next
        // step.
        go.Destroy();
        Assert.Equal(["r.OnDisable"], Journal);
        host.Step();
        Assert.Equal(["r.OnDisable", "r.OnDestroy"], Journal);
        Assert.DoesNotContain(go, host.App.Scenes.Current.Objects);
    }

    [Fact]
    public void Components_added_during_a_frame_join_at_the_next_frame_and_destroyed_ones_finish_it()
    {
        using var host = NewHost();
        var a = new GameObject("a");
        Recorder? late = null;
        // Object "b" is made second but gets its recorder first, and its handlers run first in
        // each phase below. By the time "a" destroys it, "b" has therefore already had its update.
        var b = new GameObject("b").AddComponent(new Recorder { Tag = "b" });
        a.AddComponent(new Recorder
        {
            Tag = "a",
            OnUpdate = r =>
            {
                // The callback runs again in the second step, and without this check it would add
                // another component and destroy "b" twice.
                if (late is null)
                {
                    late = r.GameObject.AddComponent(new Recorder { Tag = "late" });
                    b.GameObject.Destroy();
                }
            },
        });
        host.Step();
        // "b" was destroyed by "a" during the updates: it gets no late update and leaves at the end
        // of the frame; "late" only got its creation handlers.
        Assert.Equal(
            ["b.Awake", "b.OnEnable", "a.Awake", "a.OnEnable", "b.Start", "a.Start", "b.Update", "a.Update",
             "late.Awake", "late.OnEnable", "b.OnDisable", "a.LateUpdate", "b.OnDestroy"],
            Journal);
        Journal.Clear();
        host.Step();
        // Start runs for every newcomer before the frame's updates.
        Assert.Equal(["late.Start", "a.Update", "late.Update", "a.LateUpdate", "late.LateUpdate"], Journal);
    }

    [Fact]
    public void Hiding_an_object_stops_its_updates_and_its_sequences()
    {
        using var host = NewHost();
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.Transform);
        // The recorder sits on the child while only the parent is hidden, so the test covers the
        // effect passing down the hierarchy.
        var r = child.AddComponent(new Recorder { Tag = "c" });
        var ticks = 0;
        // Counts before it yields, so ticks equals the number of times the sequence has been
        // resumed, its first run included.
        IEnumerator Count()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        host.Step();
        var seq = r.StartSequence(Count());
        host.Step(3);
        // StartSequence runs up to the first yield at once, which gives 1, and the three steps add
        // one each: 1 + 3 = 4.
        Assert.Equal(4, ticks);
        Journal.Clear();
        // Hiding the parent leaves the child's own ActiveSelf true and changes only
        // ActiveInHierarchy, yet that is enough to disable the recorder and end its sequence.
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        Assert.False(seq.IsRunning);
        host.Step(3);
        Assert.Equal(["c.OnDisable"], Journal);
        Assert.Equal(4, ticks);
        // Showing the parent again runs OnEnable but no second Start, since Start already ran in
        // the first step.
        parent.SetActive(true);
        host.Step();
        Assert.Equal(["c.OnDisable", "c.OnEnable", "c.Update", "c.LateUpdate"], Journal);
    }

    [Fact]
    public void A_hidden_object_starts_when_first_shown()
    {
        using var host = NewHost();
        var go = new GameObject("hidden");
        // Hidden before the component is added, so AddComponent runs Awake only; OnEnable and
        // Start are held back until the object is shown.
        go.SetActive(false);
        go.AddComponent<Recorder>();
        host.Step(2);
        Assert.Equal(["r.Awake"], Journal);
        go.SetActive(true);
        host.Step();
        Assert.Equal(["r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate"], Journal);
    }

    [Fact]
    public void A_scene_reload_destroys_every_object_but_keeps_static_state()
    {
        using var host = NewHost();
        // Lives outside the scene, so it survives the reload and tags the two roots "s1" and "s2".
        var builds = 0;
        host.App.Scenes.Register("Main", s =>
        {
            builds++;
            new GameObject(s, "root").AddComponent(new Recorder { Tag = $"s{builds}" });
            // The root can already be found by name while the scene is still being built.
            new GameObject(s, "child", s.Find("root")!.Transform);
        });
        host.App.Scenes.Load("Main");
        host.Step();
        var first = host.App.Scenes.Current;
        // Load only asks for the scene. The current one stays in place until the next step swaps
        // it, which the two identity checks around that step show.
        host.App.Scenes.Load("Main");
        Assert.Same(first, host.App.Scenes.Current);
        host.Step();
        Assert.NotSame(first, host.App.Scenes.Current);
        Assert.Equal(2, builds);
        Assert.Contains("s1.OnDestroy", Journal);
        // Two objects, root and child, come from the second build alone; any survivor of the first
        // would raise the count.
        Assert.Equal(2, host.App.Scenes.Current.Objects.Count);
        Assert.Equal(2, host.App.Scenes.LoadCount);
    }

    [Fact]
    public void A_background_load_waits_for_activation()
    {
        using var host = NewHost();
        var prepared = 0;
        // What the last function returns is passed to the builder as its data. Here it becomes the
        // object's name, so finding that name at the end proves the data arrived.
        host.App.Scenes.Register(new SceneDefinition("Big", (s, data) => new GameObject(s, (string)data!), () =>
        {
            prepared++;
            return "built from prepared data";
        }));
        var op = host.App.Scenes.LoadAsync("Big");
        // Set before the first step, so the load cannot finish early. Progress then stops at 0.9,
        // and five steps still prepare only once.
        op.AllowActivation = false;
        host.Step(5);
        Assert.Equal(1, prepared);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal("Empty", host.App.Scenes.Current.Name);
        op.AllowActivation = true;
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.NotNull(host.App.Scenes.Current.Find("built from prepared data"));
    }

    [Fact]
    public void Transforms_compose_and_reparenting_keeps_the_world_pose()
    {
        using var host = NewHost();
        var parent = new GameObject("p");
        parent.Transform.Position = new(10, 0, 0);
        parent.Transform.Rotation = Kerbside.Engine.Core.Mathf.Euler(0, 90, 0);
        parent.Transform.LocalScale = new(2, 2, 2);
        var child = new GameObject("c", parent.Transform);
        // The local offset (0, 0, 1) is scaled to (0, 0, 2), turned to (2, 0, 0) and moved by 10,
        // which gives (12, 0, 0).
        child.Transform.LocalPosition = new(0, 0, 1);
        // Turning 90° about y takes forward (+z) to +x; scale 2 doubles the offset.
        AssertNear(new(12, 0, 0), child.Transform.Position);
        AssertNear(new(1, 0, 0), child.Transform.Forward);
        // Without a parent, the child has to take over the inherited scale, so its local scale
        // goes from 1 to 2 while its world position stays.
        child.Transform.SetParent(null);
        AssertNear(new(12, 0, 0), child.Transform.Position);
        AssertNear(new(2, 2, 2), child.Transform.LocalScale);
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(parent.Transform));
        // Allowed because the child was detached above. The reverse link on the next line would
        // close a loop and is refused.
        parent.Transform.SetParent(child.Transform);
        Assert.Throws<InvalidOperationException>(() => child.Transform.SetParent(parent.Transform));
    }

    [Fact]
    public void Layers_are_set_recursively_and_objects_are_found_by_name()
    {
        using var host = NewHost();
        var root = new GameObject("car");
        var body = new GameObject("Body", root.Transform);
        var wheel = new GameObject("Wheel", body.Transform);
        root.SetLayerRecursively(5);
        Assert.All(new[] { root, body, wheel }, o => Assert.Equal(5, o.Layer));
        // Find searches below the direct children, since the wheel is a grandchild. FindPath wants
        // every step from just below the root, so "Wheel" alone finds nothing.
        Assert.Same(wheel, root.Transform.Find("Wheel")!.GameObject);
        Assert.Same(wheel, root.Transform.FindPath("Body/Wheel")!.GameObject);
        Assert.Null(root.Transform.FindPath("Wheel"));
        wheel.SetActive(false);
        Assert.Null(host.App.Scenes.Current.Find("Wheel"));
        Assert.Same(wheel, host.App.Scenes.Current.FindIncludingInactive("Wheel"));
        Assert.Throws<ArgumentOutOfRangeException>(() => root.Layer = 32);
    }

    private static void AssertNear(System.Numerics.Vector3 expected, System.Numerics.Vector3 actual) =>
        Assert.True(System.Numerics.Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// A scene's warm-up work: done before the scene's first frame, in slices over several host frames when
    /// the host asks for them (the scene holding still and its game time with it), at once otherwise; either
    /// way the same handlers run in the same frames, what the work made starting a frame after the scene. The
    /// window's collection after a load (a held frame of its own when sliced) changes none of them.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Warm_up_work_gives_the_same_frames_in_slices_or_at_once(bool sliced, bool collect)
    {
        using var host = NewHost();
        // Null does all the work at once; a zero slice leaves time for just one piece per held
        // frame.
        host.App.WarmUpSlice = sliced ? TimeSpan.Zero : null;
        host.App.CollectAfterLoad = collect;
        host.App.Scenes.Register("Main", s =>
        {
            new GameObject(s, "scene").AddComponent(new Recorder { Tag = "scene" });
            s.AddWarmUp(Work(s));
        });
        // Each yield ends one piece, so the loop offers three places at which the work can be
        // split.
        static IEnumerable<bool> Work(Scene s)
        {
            for (var i = 0; i < 3; i++)
            {
                Journal.Add($"work{i}");
                new GameObject(s, $"made{i}").AddComponent(new Recorder { Tag = $"made{i}" });
                yield return true;
            }
        }
        host.App.Scenes.Load("Main");
        // Load has only queued the scene at this point, so a collection made during the coming
        // steps raises the count above this value.
        var fullCollections = GC.CollectionCount(2);
        var held = 0;
        // One pass is one game frame, however many host steps it takes. The "|" closes it in the
        // Journal, so sliced and unsliced runs can be compared with the same list.
        for (var frame = 0; frame < 2; frame++)
        {
            // Read before the step, so the held frames can be checked against a count that rises
            // once for the whole game frame.
            var gameFrame = host.App.Time.FrameCount;
            host.Step();
            while (host.App.WarmingUp)
            {
                // the scene holds still: no handler runs and no game time passes while the work is sliced
                Assert.DoesNotContain("scene.Start", Journal);
                Assert.Equal(gameFrame + 1, host.App.Time.FrameCount);
                held++;
                host.Step();
            }
            Journal.Add("|");
        }
        // sliced: one held frame per piece (the last one ends the work), and one for the collection
        Assert.Equal(sliced ? (collect ? 4 : 3) : 0, held);
        if (collect)
        {
            // The count covers the whole process and other collections may add to it, so only an
            // increase is checked.
            Assert.True(GC.CollectionCount(2) > fullCollections, "no full collection after the load");
        }
        string[] made = ["made0", "made1", "made2"];
        // The last character of "made0" gives "work0". The scene recorder's own Awake and OnEnable
        // come first and are skipped. The made objects wake in the first frame but start only in
        // the second, ahead of its updates.
        Assert.Equal(
            [
                .. made.SelectMany(m => new[] { $"work{m[^1]}", $"{m}.Awake", $"{m}.OnEnable" }),
                "scene.Start", "scene.Update", "scene.LateUpdate", "|",
                .. made.Select(m => $"{m}.Start"), "scene.Update", .. made.Select(m => $"{m}.Update"), "scene.LateUpdate", .. made.Select(m => $"{m}.LateUpdate"), "|",
            ],
            Journal.SkipWhile(e => e.StartsWith("scene.Awake") || e.StartsWith("scene.OnEnable")));
    }
}

/*
 * Checks skid marks and the LineTrail ribbon that draws them, and provides the stage and the car
 * that effect tests run on. EffectStage owns a headless host, a camera and access to the scene's
 * effect pool; it is made first, because cars and trails are created without naming a scene. A
 * test then moves a SkidCar or a bare trail, steps one frame for each pose, and reads the recorded
 * points, the smoothed points and the mesh. SkidCar's flag decides whether a Skidmark keeps
 * following its wheel or stays where it is and fades.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;
using Kerbside.Game.Effects;

namespace Kerbside.Tests.Game;

/// <summary>A scene for effects: a headless engine and a camera behind the street's start, looking along it.</summary>
internal sealed class EffectStage : IDisposable
{
    public EffectStage(int seed = 3)
    {
        // The host comes first, as the camera object below needs a current scene to land in.
        Host = new HeadlessHost(new EngineOptions { CatchHandlerExceptions = false, Seed = seed });
        Host.App.Input.ScreenSize = new Vector2(1080f, 1920f);
        var cam = new GameObject("Main Camera");
        Camera = cam.AddComponent<Camera>();
        Camera.FieldOfView = 55f;
        MoveCamera(0f);
    }

    public HeadlessHost Host { get; }

    public Camera Camera { get; }

    public Scene Scene => Host.App.Scenes.Current;

    /// <summary>
    /// Looked up from the current scene at each call, so it follows a scene change.
    /// </summary>
    public EffectPool Pool => EffectPool.Of(Scene);

    /// <summary>The camera as the game places it behind a car at <paramref name="carZ"/>.</summary>
    public void MoveCamera(float carZ)
    {
        // Nine behind the car and 7.5 up, aimed 7 ahead of it: for a car at 0 the camera is at z
        // -9 and looks at z 7.
        Camera.Transform.Position = new Vector3(0f, 7.5f, carZ - 9f);
        Camera.Transform.LookAt(new Vector3(0f, 0f, carZ + 7f));
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose() => Host.Dispose();
}

/// <summary>A car that skids while told to, with four wheels at the corners of its body.</summary>
internal sealed class SkidCar : Component, ISkidOwner
{
    /// <summary>
    /// Front pair, then rear pair, left before right in each. Tests pick wheels by index, so 0 is
    /// front left and 3 rear right.
    /// </summary>
    public static readonly Vector3[] WheelPlaces =
    [
        new(-0.45f, 0.2f, 0.55f), new(0.45f, 0.2f, 0.55f), new(-0.45f, 0.2f, -0.55f), new(0.45f, 0.2f, -0.55f),
    ];

    public bool skidding;

    public readonly List<Transform> wheels = [];

    public bool IsSkidding => skidding;

    /// <summary>
    /// The wheels are children of the car with local places, so Drift moves them all by posing the
    /// car alone.
    /// </summary>
    public static SkidCar Make()
    {
        var car = new GameObject("car").AddComponent<SkidCar>();
        foreach (var place in WheelPlaces)
        {
            var wheel = new GameObject("wheel", car.Transform);
            wheel.Transform.LocalPosition = place;
            car.wheels.Add(wheel.Transform);
        }
        return car;
    }

    /// <summary>The pose at a share t of a drift to the right that starts at z0: sliding across, slowing, turning round.</summary>
    public void Drift(float z0, float t)
    {
        // Forward speed falls from 12 to 2 as t goes from 0 to 1, and the car ends 7 beyond z0 and
        // 2 to the right.
        Transform.Position = new Vector3(2f * Easing(t), 0f, z0 + 12f * t - 5f * t * t);
        Transform.Rotation = Mathf.Euler(0f, 200f * Easing(t), 0f);
    }

    /// <summary>
    /// Smoothstep: 0 at 0, 0.5 at 0.5 and 1 at 1, with no slope at either end, so the slide and the
    /// turn begin and end gently.
    /// </summary>
    private static float Easing(float t) => t * t * (3f - 2f * t);
}

public sealed class SkidTests
{
    /// <summary>
    /// Markers 0.1 to each side give a ribbon 0.2 wide. The setup action runs last, so it can
    /// override any value set here, and before the first Step.
    /// </summary>
    private static LineTrail BareTrail(Action<LineTrail>? setup = null)
    {
        var go = new GameObject("trail");
        var b = new GameObject("Base", go.Transform);
        b.Transform.LocalPosition = new Vector3(-0.1f, 0f, 0f);
        var t = new GameObject("Tip", go.Transform);
        t.Transform.LocalPosition = new Vector3(0.1f, 0f, 0f);
        var trail = go.AddComponent<LineTrail>();
        trail._base = b.Transform;
        trail._tip = t.Transform;
        trail._material = new Material("trail", Color.White);
        setup?.Invoke(trail);
        return trail;
    }

    /// <summary>
    /// The markers lie evenly about the trail object, so this is the place the object had when the
    /// point was taken.
    /// </summary>
    private static Vector3 Middle(LineTrail.Point p) => (p.basePosition + p.tipPosition) * 0.5f;

    /// <summary>
    /// Triangles whose three indices are equal draw nothing and aren't counted: 0, 0, 0 is skipped
    /// while 0, 1, 2 counts.
    /// </summary>
    private static int VisibleTriangles(Mesh mesh)
    {
        var n = 0;
        var t = mesh.Triangles;
        for (var i = 0; i + 2 < t.Length; i += 3)
        {
            if (t[i] != t[i + 1] || t[i] != t[i + 2])
            {
                n++;
            }
        }
        return n;
    }

    [Fact]
    public void A_skid_mark_follows_its_wheel_then_lies_where_it_was_left_and_fades()
    {
        using var stage = new EffectStage();
        var car = SkidCar.Make();
        stage.Step();
        car.skidding = true;
        var wheel = car.wheels[3];
        var mark = stage.Pool.Spawn<Skidmark>(EffectTemplates.skidmark, wheel.Position, Quaternion.Identity, wheel);
        mark.Follow(car, wheel);
        var trail = mark.lineTrail!;
        var path = new List<Vector3>();
        for (var i = 1; i <= 60; i++)
        {
            car.Drift(0f, i / 60f);
            stage.Step();
            var w = wheel.Position;
            // The mark takes X and Z from the wheel but its height from the road, since the
            // wheel's centre is above the ground.
            Assert.Equal(new Vector3(w.X, Skidmark.RoadHeight, w.Z), mark.Transform.Position);
            // It was spawned under the wheel but must not stay its child, or it would turn and
            // lift with the car.
            Assert.Null(mark.Transform.Parent);
            path.Add(mark.Transform.Position);
        }
        Assert.True(trail.PointCount >= 8, $"only {trail.PointCount} points over a drift");
        // Every recorded point lies on the road where the mark passed.
        for (var i = 0; i < trail.PointCount; i++)
        {
            var m = Middle(trail.GetPoint(i));
            // Distances are compared with a small tolerance because the middle is recomputed from
            // two rotated markers.
            Assert.Contains(path, p => Vector3.Distance(p, m) < 1e-3f);
        }
        Assert.True(VisibleTriangles(trail.TrailMesh!) > 0);

        // The drift ends: the car drives on, the mark stays and records nothing more.
        car.skidding = false;
        var leftAt = mark.Transform.Position;
        var points = trail.PointCount;
        // Each smoothed point has two vertices, so with 10 points index 19 is the last vertex of
        // the newest one.
        var alphaBefore = trail.TrailMesh!.Colors[2 * trail.SmoothedPointCount - 1].A;
        for (var i = 0; i < 60; i++)
        {
            car.Transform.Position += new Vector3(0f, 0f, 0.2f);
            stage.Step();
        }
        Assert.False(mark.following);
        Assert.Equal(leftAt, mark.Transform.Position);
        // Old points may run out during this second, so the count may fall but must not grow.
        Assert.True(trail.PointCount <= points);
        var alphaAfter = trail.TrailMesh!.Colors[2 * trail.SmoothedPointCount - 1].A;
        Assert.True(alphaAfter < alphaBefore, $"the mark did not fade: {alphaBefore} then {alphaAfter}");

        // Faded out entirely after its points' life; the mark itself waits for the camera.
        stage.Host.RunSeconds(trail._lifeTime);
        Assert.Equal(0, trail.PointCount);
        Assert.Equal(0, VisibleTriangles(trail.TrailMesh!));
        Assert.True(mark.GameObject.ActiveSelf);
        // MoveCamera puts the camera 9 behind its argument, so 9.5 places it 0.5 past the mark's
        // end, where the mark is out of view.
        stage.MoveCamera(mark.endPoint + 9.5f);
        stage.Step();
        Assert.False(mark.GameObject.ActiveSelf);
        // The ribbon is drawn by an object of its own, which has to be switched off along with the
        // mark.
        Assert.False(trail.TrailObject!.ActiveSelf);
    }

    [Fact]
    public void A_skid_mark_stops_at_the_cars_last_skidding_place_and_lets_go_of_a_destroyed_wheel()
    {
        using var stage = new EffectStage();
        var car = SkidCar.Make();
        stage.Step();
        car.skidding = true;
        var wheel = car.wheels[0];
        var mark = stage.Pool.Spawn<Skidmark>(EffectTemplates.skidmark, wheel.Position, Quaternion.Identity, wheel);
        mark.Follow(car, wheel);
        for (var i = 1; i <= 20; i++)
        {
            car.Drift(0f, i / 60f);
            stage.Step();
        }
        // The end point is the Z of the car, not of the wheel that the mark follows.
        Assert.Equal(car.Transform.Position.Z, mark.endPoint, 4);
        var left = mark.Transform.Position;
        // Destroying the car takes its child wheels with it, so from here the mark has no wheel to
        // read.
        car.GameObject.Destroy();
        stage.Step(5);
        // A car that is gone no longer skids: the mark stays on the road where it was.
        Assert.False(mark.following);
        Assert.Equal(left, mark.Transform.Position);
        Assert.True(mark.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(4, 12)]
    [InlineData(6, 30)]
    public void A_full_trail_keeps_its_newest_points_in_order(int maxPoints, int moves)
    {
        using var stage = new EffectStage();
        var trail = BareTrail(t => t.maxPoints = maxPoints);
        stage.Step();
        for (var i = 1; i <= moves; i++)
        {
            // A zigzag: every move turns, so every move records a point.
            trail.Transform.Position = new Vector3(i % 2 == 0 ? -0.5f : 0.5f, 0f, i);
            stage.Step();
        }
        Assert.Equal(maxPoints, trail.PointCount);
        var zs = Enumerable.Range(0, trail.PointCount).Select(i => Middle(trail.GetPoint(i)).Z).ToArray();
        // Each move puts the trail at z = i, so 12 moves with room for 4 must leave 9, 10, 11 and
        // 12, oldest first.
        Assert.Equal(Enumerable.Range(moves - maxPoints + 1, maxPoints).Select(z => (float)z), zs);
    }

    [Fact]
    public void A_straight_run_adds_no_points_until_the_longest_spacing_is_covered()
    {
        using var stage = new EffectStage();
        var trail = BareTrail();
        stage.Step();
        var frames = 0;
        while (trail.PointCount < 3)
        {
            trail.Transform.Position += new Vector3(0f, 0f, 0.25f);
            stage.Step();
            frames++;
        }
        // Three steps, three points: the first points are recorded even on a straight line, and
        // only then does the spacing rule hold new ones back.
        Assert.Equal(3, frames);
        var third = trail.Transform.Position;
        // Looks one step ahead, so the loop stops just before the move that would exceed the
        // longest spacing; the move after the loop is the one that records.
        while (Vector3.Distance(third, trail.Transform.Position + new Vector3(0f, 0f, 0.25f)) <= trail._maxVertexDistance)
        {
            trail.Transform.Position += new Vector3(0f, 0f, 0.25f);
            stage.Step();
            Assert.Equal(3, trail.PointCount);
            // The newest point is dragged along under the markers.
            Assert.Equal(trail._tip!.Position, trail.GetPoint(2).tipPosition);
        }
        trail.Transform.Position += new Vector3(0f, 0f, 0.25f);
        stage.Step();
        Assert.Equal(4, trail.PointCount);
    }

    [Fact]
    public void Small_moves_drag_the_newest_point_so_recorded_points_keep_the_least_spacing()
    {
        using var stage = new EffectStage();
        var trail = BareTrail();
        stage.Step();
        var recorded = new List<Vector3> { trail.Transform.Position };
        var last = 0;
        for (var i = 0; i < 120; i++)
        {
            // A wavy path in steps of 0.04: too short to record a point every frame, and never straight.
            var angle = MathF.Sin(i * 0.3f) * 0.9f;
            trail.Transform.Position += new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * 0.04f;
            stage.Step();
            // A growing count is the sign of a new point; at that moment the trail stands where
            // the point was taken.
            if (trail.PointCount > last)
            {
                recorded.Add(trail.Transform.Position);
                last = trail.PointCount;
            }
            if (trail.PointCount > 0)
            {
                Assert.Equal(trail._tip!.Position, trail.GetPoint(trail.PointCount - 1).tipPosition);
            }
        }
        // The path is 120 steps of 0.04, or 4.8 long, so 48 points would mean one for every 0.1.
        Assert.InRange(trail.PointCount, 5, 48);
        for (var i = 1; i < recorded.Count; i++)
        {
            Assert.True(Vector3.Distance(recorded[i - 1], recorded[i]) > trail._minVertexDistance);
        }
    }

    /// <summary>
    /// With 0 subdivisions the smoothed line has to consist of the recorded points themselves.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(2)]
    [InlineData(0)]
    public void After_the_fourth_point_the_newest_smoothed_points_lie_on_the_spline(int subdivisions)
    {
        using var stage = new EffectStage();
        var trail = BareTrail(t => t.subdivisions = subdivisions);
        stage.Step();
        var heading = 0f;
        while (trail.PointCount < 4)
        {
            // Turning 12 degrees before each step bends the path, so the spline differs from
            // straight lines between the points.
            heading += 12f;
            trail.Transform.Rotation = Mathf.Euler(0f, heading, 0f);
            trail.Transform.Position += trail.Transform.Forward * 0.3f;
            stage.Step();
        }
        var perSegment = subdivisions + 1;
        // Four points make three segments, plus the first point: 4 subdivisions give 1 + 3 * 5 =
        // 16 samples, 2 give 10 and 0 gives 4.
        var n = 1 + 3 * perSegment;
        Assert.Equal(n, trail.SmoothedPointCount);
        var p = new LineTrail.Point[4];
        for (var i = 0; i < 4; i++)
        {
            p[i] = trail.GetPoint(i);
        }
        for (var i = 0; i < n; i++)
        {
            // Sample 0 is the first point; then each segment j (from point j to j + 1) has its samples.
            var seg = i == 0 ? 0 : (i - 1) / perSegment;
            // With five samples per segment, sample 7 falls in segment 1 at (6 % 5 + 1) / 5 = 0.4,
            // and sample 5 ends segment 0 at exactly 1.
            var s = i == 0 ? 0f : ((i - 1) % perSegment + 1) / (float)perSegment;
            var expectedTip = i == 0 ? p[0].tipPosition : OnSpline(p, seg, s, tips: true);
            var expectedBase = i == 0 ? p[0].basePosition : OnSpline(p, seg, s, tips: false);
            var got = trail.GetSmoothedPoint(i);
            Assert.True(Vector3.Distance(expectedTip, got.tipPosition) < 1e-4f, $"sample {i}: {got.tipPosition} instead of {expectedTip}");
            Assert.True(Vector3.Distance(expectedBase, got.basePosition) < 1e-4f);
            // Times are spread by i / n, not i / (n - 1), so the newest of 16 samples is at 15/16
            // of the span and not quite at the last point's time.
            Assert.Equal(Mathf.Lerp(p[0].timeCreated, p[3].timeCreated, i / (float)n), got.timeCreated, 4);
        }
    }

    private static Vector3 OnSpline(LineTrail.Point[] p, int seg, float s, bool tips)
    {
        // The ends have no neighbour beyond them, so the index is clamped: segment 0 uses point 0
        // twice and segment 2 uses point 3 twice.
        Vector3 At(int i) => tips ? p[Math.Clamp(i, 0, 3)].tipPosition : p[Math.Clamp(i, 0, 3)].basePosition;
        return LineTrail.CatmullRom(At(seg - 1), At(seg), At(seg + 1), At(seg + 2), s);
    }

    [Fact]
    public void A_trail_that_stops_emitting_keeps_its_ribbon_for_its_lifetime_then_shows_nothing()
    {
        using var stage = new EffectStage();
        var trail = BareTrail(t => t._lifeTime = 1f);
        stage.Step();
        for (var i = 0; i < 30; i++)
        {
            trail.Transform.Rotation = Mathf.Euler(0f, i * 6f, 0f);
            trail.Transform.Position += trail.Transform.Forward * 0.2f;
            stage.Step();
        }
        trail.Emit = false;
        stage.Step();
        // The newest point is marked as a break, so the ribbon isn't joined to anything recorded
        // later.
        Assert.True(trail.GetPoint(trail.PointCount - 1).lineBreak);
        // Starts at 1 because the step that ended emission already counts towards the lifetime.
        var frames = 1;
        while (trail.PointCount > 0 && frames < 200)
        {
            // A ribbon needs two smoothed points, so having no triangles is allowed only below
            // that.
            Assert.True(VisibleTriangles(trail.TrailMesh!) > 0 || trail.SmoothedPointCount < 2);
            // The trail keeps moving although it no longer emits; if it still recorded, the points
            // would not run out before the limit of 200.
            trail.Transform.Position += new Vector3(0f, 0f, 0.3f);
            stage.Step();
            frames++;
        }
        // The newest point was recorded in the frame before emission stopped: it lives one second.
        Assert.InRange(frames, 59, 62);
        Assert.Equal(0, trail.SmoothedPointCount);
        Assert.Equal(0, VisibleTriangles(trail.TrailMesh!));
    }

    [Fact]
    public void An_emit_time_stops_the_trail_and_auto_destruct_removes_it_once_faded()
    {
        using var stage = new EffectStage();
        var trail = BareTrail(t =>
        {
            t._emitTime = 0.5f;
            t._lifeTime = 0.5f;
            t._autoDestruct = true;
        });
        stage.Step();
        // Half a second is about 30 frames, so 45 leaves some room while still bounding the loop.
        for (var i = 0; i < 45 && trail.Emit; i++)
        {
            trail.Transform.Position += new Vector3(0.05f * (i % 2), 0f, 0.2f);
            stage.Step();
        }
        Assert.False(trail.Emit);
        // Held before the trail goes, so that the ribbon's separate object can be checked
        // afterwards; it must not outlive the trail.
        var ribbon = trail.TrailObject!;
        stage.Host.RunUntil(() => trail.GameObject.IsDestroyed, 120);
        Assert.True(trail.GameObject.IsDestroyed);
        Assert.True(ribbon.IsDestroyed);
    }

    /// <summary>
    /// Age is scaled by the number of keys less one: with three keys 0.9 becomes 1.8, which is 0.8
    /// of the way from the second to the third. A single key gives its own colour at any age.
    /// </summary>
    public static TheoryData<Color[], float, Color> ColourKeys => new()
    {
        { [Color.Red, Color.Green, Color.Blue], 0f, Color.Red },
        { [Color.Red, Color.Green, Color.Blue], 0.25f, Color.Lerp(Color.Red, Color.Green, 0.5f) },
        { [Color.Red, Color.Green, Color.Blue], 0.5f, Color.Green },
        { [Color.Red, Color.Green, Color.Blue], 0.9f, Color.Lerp(Color.Green, Color.Blue, 0.8f) },
        { [Color.Red, Color.Green, Color.Blue], 1f, Color.Blue },
        { [Color.Red, Color.Blue], 0.3f, Color.Lerp(Color.Red, Color.Blue, 0.3f) },
        { [Color.Green], 0.7f, Color.Green },
    };

    [Theory]
    [MemberData(nameof(ColourKeys))]
    public void A_points_colour_runs_through_evenly_spaced_keys_over_its_life(Color[] keys, float age, Color expected)
    {
        var got = LineTrail.Sample(keys, age);
        Assert.Equal(expected.R, got.R, 4);
        Assert.Equal(expected.G, got.G, 4);
        Assert.Equal(expected.B, got.B, 4);
    }

    /// <summary>
    /// The markers are 0.2 apart and the width comes to 0.2 * (1 + size), so size 0 leaves the
    /// ribbon at its markers and size 2 makes it 0.6.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.2f)]
    [InlineData(1f, 0.4f)]
    [InlineData(2f, 0.6f)]
    public void A_size_widens_the_ribbon_beyond_its_markers(float size, float width)
    {
        using var stage = new EffectStage();
        var trail = BareTrail(t =>
        {
            // A single size applies over a point's whole life, so the age of the measured point
            // doesn't matter.
            t._sizes = [size];
            // Long enough that no point runs out during the eight frames.
            t._lifeTime = 5f;
        });
        stage.Step();
        for (var i = 0; i < 8; i++)
        {
            trail.Transform.Rotation = Mathf.Euler(0f, i * 10f, 0f);
            trail.Transform.Position += trail.Transform.Forward * 0.3f;
            stage.Step();
        }
        var v = trail.TrailMesh!.Vertices;
        // Vertices 0 and 1 are the two edges of the ribbon's first sample, so their distance is
        // the width there.
        Assert.Equal(width, Vector3.Distance(v[0], v[1]), 4);
    }
}

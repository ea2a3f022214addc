/*
 * Checks rigid bodies against figures worked out by hand: falling, impulses, sleep, frozen axes,
 * kinematic driving, compound bodies and scene unloading. PhysicsRig builds the props in the
 * current scene of the running host, so a test makes its host first and the props after it. Tests
 * then step the host, sixty steps to the second, and compare poses and speeds within margins that
 * allow for stepping and drag. ContactLog can be attached to a prop to write down its collision
 * and trigger calls in order.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Kerbside.Engine;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Scenes;
using Kerbside.Game.Street;

namespace Kerbside.Tests.Engine;

/// <summary>Small street props for the physics tests: a floor, boxes and a listener that writes down what it hears.</summary>
internal static class PhysicsRig
{
    public static HeadlessHost NewHost() => new(new EngineOptions { CatchHandlerExceptions = false, Seed = 1 });

    /// <summary>
    /// Looked up anew on each use, as another scene has another world. Keep the result in a
    /// variable to go on asking an old one.
    /// </summary>
    public static PhysicsWorld World => App.Current.Scenes.Current.GetModule<PhysicsWorld>();

    /// <summary>A static floor whose top is at y = 0.</summary>
    public static BoxCollider Floor(string name = "floor")
    {
        var go = new GameObject(name);
        // A height of 1 centred at -0.5 puts the top at 0.
        go.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var c = go.AddComponent<BoxCollider>();
        c.Size = new Vector3(40f, 1f, 40f);
        return c;
    }

    /// <summary>
    /// Without a Rigidbody on its object the collider is static.
    /// </summary>
    public static BoxCollider StaticBox(string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>
    /// A cube with the given edge length; its body is made kinematic before the collider is added.
    /// </summary>
    public static Rigidbody Box(string name, Vector3 position, float size = 1f, bool kinematic = false, bool trigger = false, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        var c = go.AddComponent<BoxCollider>();
        c.Size = new Vector3(size);
        c.IsTrigger = trigger;
        return rb;
    }

    public static ContactLog Listen(this Component c) => c.GameObject.AddComponent<ContactLog>();
}

/// <summary>
/// Events keeps the calls in the order they come, named after the other collider. The Enter
/// properties are overwritten by each collision enter, so they tell of the latest one.
/// </summary>
internal sealed class ContactLog : Component, ICollisionListener, ITriggerListener
{
    public List<string> Events { get; } = [];

    public Vector3 EnterRelativeVelocity { get; private set; }

    public Vector3 EnterNormal { get; private set; }

    public Vector3 EnterPoint { get; private set; }

    public Collider? EnterThisCollider { get; private set; }

    public void OnCollisionEnter(Collision collision)
    {
        Events.Add("enter " + collision.Collider.Name);
        EnterRelativeVelocity = collision.RelativeVelocity;
        EnterThisCollider = collision.ThisCollider;
        // An enter without contacts leaves the normal and the point as they were.
        if (collision.ContactCount > 0)
        {
            EnterNormal = collision.GetContact(0).Normal;
            EnterPoint = collision.GetContact(0).Point;
        }
    }

    public void OnCollisionStay(Collision collision) => Events.Add("stay " + collision.Collider.Name);

    public void OnCollisionExit(Collision collision) => Events.Add("exit " + collision.Collider.Name);

    public void OnTriggerEnter(Collider other) => Events.Add("trigger enter " + other.Name);

    public void OnTriggerStay(Collider other) => Events.Add("trigger stay " + other.Name);

    public void OnTriggerExit(Collider other) => Events.Add("trigger exit " + other.Name);

    /// <summary>The events with each run of repeats written once.</summary>
    public List<string> Summary()
    {
        var s = new List<string>();
        foreach (var e in Events)
        {
            // Compares with the last entry kept, so an event that comes back after a different one
            // is written again.
            if (s.Count == 0 || s[^1] != e)
            {
                s.Add(e);
            }
        }
        return s;
    }
}

public sealed class PhysicsBodyTests
{
    /// <summary>
    /// The expected drops below are worked out with this, so it has to match the world's default
    /// gravity.
    /// </summary>
    private const float G = 9.81f;

    [Fact]
    public void A_dynamic_box_falls_onto_a_static_floor_and_comes_to_rest()
    {
        using var host = PhysicsRig.NewHost();
        PhysicsRig.Floor();
        var box = PhysicsRig.Box("box", new Vector3(0.3f, 3f, -0.2f));
        // Three seconds: the fall of 2.5 m takes about 0.7 s and the rest is for settling.
        host.Step(180);
        var p = box.Transform.Position;
        // A cube of edge 1 rests with its centre at 0.5; the range lets it sink in a little.
        Assert.InRange(p.Y, 0.47f, 0.52f);
        Assert.InRange(p.X, 0.29f, 0.31f);
        Assert.True(box.Velocity.Length() < 0.05f, $"still moving at {box.Velocity}");
        Assert.True(TiltDegrees(box.Transform.Rotation) < 1f, "a box landing flat does not tip");
        Assert.True(host.RunUntil(() => box.IsSleeping, 240), "a resting box falls asleep");
        var rest = box.Transform.Position;
        host.Step(60);
        // An exact comparison, because a body asleep must not drift even by a rounding error.
        Assert.Equal(rest, box.Transform.Position);
    }

    /// <summary>
    /// The whole angle from no rotation, so a turn about the vertical counts as well as a lean.
    /// </summary>
    private static float TiltDegrees(Quaternion q) => Kerbside.Engine.Core.Mathf.Angle(q, Quaternion.Identity);

    [Theory]
    [InlineData(1f, 30)]
    [InlineData(0.5f, 60)]
    [InlineData(0f, 30)]
    public void Bodies_fall_by_the_frame_game_time_and_not_at_all_while_it_stands_still(float timeScale, int frames)
    {
        using var host = PhysicsRig.NewHost();
        var box = PhysicsRig.Box("box", new Vector3(0f, 10f, 0f));
        host.App.Time.TimeScale = timeScale;
        var steps = PhysicsRig.World.StepCount;
        host.Step(frames);
        // Thirty frames at full speed and sixty at half speed both make 0.5 s and a drop of about
        // 1.23 m; a scale of 0 makes none.
        var t = frames / 60f * timeScale;
        var expectedDrop = 0.5f * G * t * t;
        var drop = 10f - box.Transform.Position.Y;
        // The upper margin is wider because stepping that updates speed before position falls
        // further than the formula, by one part in the number of steps: 3.3 % for 30. The small
        // constant gives the range for no drop some width.
        Assert.InRange(drop, expectedDrop * 0.95f - 1e-4f, expectedDrop * 1.08f + 1e-4f);
        // Half speed still takes one physics step per frame, so the steps get shorter and not
        // fewer.
        Assert.Equal(timeScale > 0f ? frames : 0, PhysicsRig.World.StepCount - steps);
    }

    [Fact]
    public void An_impulse_off_centre_moves_and_spins_the_body()
    {
        using var host = PhysicsRig.NewHost();
        PhysicsRig.World.Gravity = Vector3.Zero;
        var box = PhysicsRig.Box("box", Vector3.Zero);
        box.Mass = 2f;
        host.Step();
        // 4 along z at the +x face: Δv = J/m = 2, Δω = I⁻¹(r × J) with I = m/6 for a unit cube.
        box.AddImpulseAtPosition(new Vector3(0f, 0f, 4f), new Vector3(0.5f, 0f, 0f));
        Assert.Equal(2f, box.Velocity.Z, 3);
        // r × J = (0.5, 0, 0) × (0, 0, 4) = (0, -2, 0), and I = 2/6, so the spin is -2 / (1/3) =
        // -6.
        Assert.Equal(-6f, box.AngularVelocity.Y, 2);
        host.Step(30);
        Assert.InRange(box.Transform.Position.Z, 0.98f, 1.01f);
        // The angular drag of 0.05 per second takes a little off the spin.
        Assert.InRange(box.AngularVelocity.Y, -5.9f, -5.8f);
        var yaw = MathF.Atan2(box.Transform.Forward.X, box.Transform.Forward.Z);
        // Half a second at a little under 6 rad/s turns the box a little under 3 rad. That stays
        // short of π, where Atan2 would change sign.
        Assert.InRange(yaw, -3.05f, -2.9f);
    }

    [Fact]
    public void A_torque_impulse_spins_no_faster_than_the_spin_limit()
    {
        using var host = PhysicsRig.NewHost();
        PhysicsRig.World.Gravity = Vector3.Zero;
        var box = PhysicsRig.Box("box", Vector3.Zero);
        host.Step();
        box.AddAngularImpulse(new Vector3(100f, 0f, 0f));
        // The limit is 7 until it is set otherwise, and it holds at once, without a step.
        Assert.Equal(7f, box.AngularVelocity.Length(), 3);
        box.MaxAngularVelocity = 60f;
        box.AddAngularImpulse(new Vector3(100f, 0f, 0f));
        host.Step(10);
        // The lower bound leaves room for angular drag over the ten steps, the upper one for
        // rounding.
        Assert.InRange(box.AngularVelocity.Length(), 59f, 60.001f);
        box.MaxAngularVelocity = 2f;
        // Lowering the limit also cuts a spin the body already has.
        Assert.Equal(2f, box.AngularVelocity.Length(), 3);
    }

    [Theory]
    [InlineData(RigidbodyConstraints.None, true, true)]
    [InlineData(RigidbodyConstraints.FreezeRotation, false, true)]
    [InlineData(RigidbodyConstraints.FreezePositionY, true, false)]
    public void Frozen_axes_neither_move_nor_turn(RigidbodyConstraints constraints, bool spins, bool falls)
    {
        using var host = PhysicsRig.NewHost();
        var box = PhysicsRig.Box("box", new Vector3(0f, 5f, 0f));
        box.Constraints = constraints;
        host.Step();
        // The push acts 0.5 to the side of the centre, so it would both move and turn a free body.
        box.AddImpulseAtPosition(new Vector3(0f, 0f, 1f), box.Transform.Position + new Vector3(0.5f, 0f, 0f));
        host.Step(30);
        Assert.Equal(spins, box.AngularVelocity.Length() > 0.5f);
        // Half a second of falling is over 1.2 m, which takes a free body from 5 to below 4.
        Assert.Equal(falls, box.Transform.Position.Y < 4f);
        // Neither constraint freezes z, so the push carries the body about 0.5 m in each row.
        Assert.InRange(box.Transform.Position.Z, 0.45f, 0.55f);
    }

    [Fact]
    public void A_parked_kinematic_body_follows_its_transform_then_flies_when_made_dynamic()
    {
        using var host = PhysicsRig.NewHost();
        var car = PhysicsRig.Box("car", new Vector3(0f, 2f, 0f), kinematic: true);
        host.Step(30);
        Assert.Equal(new Vector3(0f, 2f, 0f), car.Transform.Position);
        for (var i = 0; i < 10; i++)
        {
            car.Transform.Position += new Vector3(0f, 0f, 0.1f);
            host.Step();
        }
        // The speed is taken from how the transform was moved: 0.1 m a step, sixty steps a second.
        Assert.Equal(6f, car.Velocity.Z, 2);
        Assert.Equal(1f, car.Transform.Position.Z, 4);

        // Hit: it becomes a free body and keeps the speed it was driven at.
        car.IsKinematic = false;
        host.Step(30);
        var p = car.Transform.Position;
        // From z = 1, half a second at 6 m/s adds 3 m.
        Assert.InRange(p.Z, 3.9f, 4.1f);
        // The drop is about 1.23 m, give or take a tenth; the factor 1.1 is the larger drop and so
        // the lower bound.
        Assert.InRange(p.Y, 2f - 0.5f * G * 0.25f * 1.1f, 2f - 0.5f * G * 0.25f * 0.9f);

        // Recovered: kinematic again, it stays where it was put.
        car.IsKinematic = true;
        car.Transform.Position = new Vector3(1f, 1f, 1f);
        host.Step(20);
        Assert.Equal(new Vector3(1f, 1f, 1f), car.Transform.Position);
        // The 6 m/s of the flight must be gone, and the jump to the new place must leave no speed
        // behind.
        Assert.Equal(Vector3.Zero, car.Velocity);
    }

    [Fact]
    public void A_kinematic_car_shoves_a_dynamic_box_out_of_its_way()
    {
        using var host = PhysicsRig.NewHost();
        PhysicsRig.Floor();
        var wreck = PhysicsRig.Box("wreck", new Vector3(0f, 0.5f, 3f));
        // At 0.55 the car's underside is 0.05 above the floor, so it meets only the wreck.
        var car = PhysicsRig.Box("car", new Vector3(0f, 0.55f, 0f), kinematic: true);
        for (var i = 0; i < 120; i++)
        {
            car.Transform.Position += new Vector3(0f, 0f, 5f / 60f);
            host.Step();
        }
        Assert.Equal(10f, car.Transform.Position.Z, 3);
        // The car's front face ends at z = 10.5. A wreck whose centre is beyond that was pushed
        // along and not driven through.
        Assert.True(wreck.Transform.Position.Z > 10.5f, $"the wreck stayed at {wreck.Transform.Position}");
    }

    [Fact]
    public void A_body_put_to_sleep_hangs_until_it_is_pushed()
    {
        using var host = PhysicsRig.NewHost();
        var prop = PhysicsRig.Box("cone", new Vector3(0f, 3f, 0f));
        prop.Sleep();
        Assert.True(prop.IsSleeping);
        host.Step(60);
        // Nothing holds the cone up at y = 3, so staying there shows that gravity passes over a
        // sleeping body.
        Assert.Equal(3f, prop.Transform.Position.Y);
        Assert.True(prop.IsSleeping);
        prop.AddImpulse(new Vector3(0f, 0f, 1f));
        Assert.False(prop.IsSleeping);
        host.Step(30);
        // Waking brings gravity back along with the push: half a second takes it from 3 to about
        // 1.8.
        Assert.True(prop.Transform.Position.Y < 2f);
    }

    [Fact]
    public void A_sleeping_kinematic_prop_falls_over_once_it_is_made_dynamic()
    {
        using var host = PhysicsRig.NewHost();
        PhysicsRig.Floor();
        var bin = PhysicsRig.Box("bin", new Vector3(0f, 2f, 0f), kinematic: true);
        bin.Sleep();
        host.Step(60);
        Assert.True(bin.IsSleeping);
        Assert.Equal(2f, bin.Transform.Position.Y);
        bin.IsKinematic = false;
        // The switch to dynamic has to wake the body itself, or it would go on hanging at y = 2.
        Assert.False(bin.IsSleeping);
        host.Step(60);
        Assert.InRange(bin.Transform.Position.Y, 0.47f, 0.52f);
    }

    [Fact]
    public void Child_colliders_make_one_body_whose_centre_of_mass_follows_them()
    {
        using var host = PhysicsRig.NewHost();
        PhysicsRig.Floor();
        var root = new GameObject("car");
        root.Transform.Position = new Vector3(0f, 2f, 0f);
        // The colliders come first and are static, the body then takes them over.
        var front = AddChildBox(root, "front", new Vector3(0f, 0f, 1f), new Vector3(1f, 0.5f, 1f));
        var back = AddChildBox(root, "back", new Vector3(0f, 0f, -1f), new Vector3(1f, 0.5f, 1f));
        var sensor = AddChildBox(root, "sensor", new Vector3(0f, 0f, 5f), new Vector3(1f));
        sensor.IsTrigger = true;
        var body = root.AddComponent<Rigidbody>();
        Assert.Same(body, front.AttachedRigidbody);
        Assert.Same(body, sensor.AttachedRigidbody);
        Assert.Equal(3, body.AttachedColliders.Count);
        // The equal boxes at z = 1 and z = -1 balance out. The sensor at z = 5 would pull the
        // centre forward, so a trigger does not count towards it.
        Assert.Equal(Vector3.Zero, body.CenterOfMass);

        back.Enabled = false;
        // With the back box off, the front one alone sets the centre, and no step is needed for
        // it.
        Assert.Equal(new Vector3(0f, 0f, 1f), body.CenterOfMass);
        back.Enabled = true;
        // A centre set by hand replaces the computed one until it is reset.
        body.CenterOfMass = new Vector3(0f, -0.2f, 0f);
        Assert.Equal(new Vector3(0f, -0.2f, 0f), body.CenterOfMass);
        body.ResetCenterOfMass();
        Assert.Equal(Vector3.Zero, body.CenterOfMass);

        host.Step(180);
        var p = root.Transform.Position;
        // Both boxes are 0.5 high, so the root rests at 0.25.
        Assert.InRange(p.Y, 0.22f, 0.27f);
        Assert.InRange(p.Z, -0.02f, 0.02f);
        Assert.True(TiltDegrees(root.Transform.Rotation) < 1f, "it lands on both boxes");

        body.DestroyComponent();
        host.Step();
        Assert.Null(front.AttachedRigidbody);
        Assert.True(front.IsInWorld, "without the body the colliders stay, as static ones");
    }

    private static BoxCollider AddChildBox(GameObject parent, string name, Vector3 localPosition, Vector3 size)
    {
        var go = new GameObject(name, parent.Transform);
        go.Transform.LocalPosition = localPosition;
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        return c;
    }

    [Fact]
    public void The_same_scene_gives_the_same_poses_on_every_run()
    {
        var first = RunTumblingScene();
        var second = RunTumblingScene();
        Assert.Equal(first, second);
        // Two empty texts would be equal too, so this makes sure that poses were written at all.
        Assert.Contains("box0", first);
    }

    private static string RunTumblingScene()
    {
        using var host = PhysicsRig.NewHost();
        PhysicsRig.Floor();
        var bodies = new List<Rigidbody>();
        for (var i = 0; i < 8; i++)
        {
            // Offsets, sizes and turns differ from box to box, so they knock each other about, and
            // a change in the order of solving would show in the poses.
            var b = PhysicsRig.Box("box" + i, new Vector3(i * 0.17f, 1f + i * 0.8f, i * 0.11f), 0.6f + 0.05f * i);
            b.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.4f, i * 0.3f, i * 0.2f);
            bodies.Add(b);
        }
        var car = PhysicsRig.Box("car", new Vector3(0.5f, 0.4f, -4f), kinematic: true);
        host.Step();
        bodies[3].AddImpulseAtPosition(new Vector3(1f, 2f, 0.5f), bodies[3].Transform.Position + new Vector3(0.2f, 0f, 0f));
        for (var i = 0; i < 240; i++)
        {
            // 240 steps of 0.07 m take the car from z = -4 to 12.8, right through where the boxes
            // come down.
            car.Transform.Position += new Vector3(0f, 0f, 0.07f);
            host.Step();
        }
        var sb = new StringBuilder();
        foreach (var b in bodies)
        {
            var p = b.Transform.Position;
            var q = b.Transform.Rotation;
            // The R format keeps each float's exact value, so a difference in the last bit makes
            // the texts unequal. The invariant culture keeps the text free of the machine's
            // settings.
            sb.Append(CultureInfo.InvariantCulture, $"{b.Name} {p.X:R} {p.Y:R} {p.Z:R} {q.X:R} {q.Y:R} {q.Z:R} {q.W:R}\n");
        }
        return sb.ToString();
    }

    [Fact]
    public void Unloading_the_scene_disposes_its_world()
    {
        using var host = PhysicsRig.NewHost();
        // The builder runs at each load, so the second load makes a new floor and box in a new
        // world.
        host.App.Scenes.Register("street", _ =>
        {
            PhysicsRig.Floor();
            PhysicsRig.Box("box", new Vector3(0f, 2f, 0f));
        });
        host.App.Scenes.Load("street");
        host.Step(10);
        var old = PhysicsRig.World;
        // The floor is static and is not counted as a body.
        Assert.Equal(1, old.BodyCount);
        host.App.Scenes.Load("street");
        host.Step(10);
        var fresh = PhysicsRig.World;
        Assert.NotSame(old, fresh);
        Assert.Equal(0, old.BodyCount);
        // The old world still answers after it is disposed: it is empty, and the ray finds
        // nothing. The same ray in the new world hits.
        Assert.False(old.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY));
        Assert.Equal(1, fresh.BodyCount);
        Assert.True(fresh.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY));
    }
}

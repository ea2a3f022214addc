/*
 * Checks which collision and trigger events the physics world raises, to whom and with what data,
 * while bodies fall, are driven by code, are hidden or are destroyed. The props come from
 * PhysicsRig, and a ContactLog attached with Listen records each callback for comparison as a list
 * of texts. Kinematic cars are moved by changing their transform before each host.Step, so the
 * world has to derive their speed. Events are delivered during steps, so changes made between
 * steps are heard about only after the next one. Two small components at the end misbehave on
 * purpose, by throwing or by destroying themselves.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Scenes;

namespace Kerbside.Tests.Engine;

public sealed class PhysicsContactTests
{
    [Fact]
    public void A_landing_box_reports_enter_stay_and_exit_with_the_impact_speed_and_normals()
    {
        using var host = PhysicsRig.NewHost();
        var floorLog = PhysicsRig.Floor().Listen();
        var box = PhysicsRig.Box("box", new Vector3(0f, 2.5f, 0f));
        var boxLog = box.Listen();
        Assert.True(host.RunUntil(() => boxLog.Events.Count > 0, 120));

        // Dropped 2 units: it meets the floor at about √(2·g·2) ≈ 6.3 downward.
        var impact = boxLog.EnterRelativeVelocity;
        Assert.InRange(impact.Y, -6.8f, -5.8f);
        // Each side sees the velocity from its own point of view: the box's own motion relative to
        // the floor, and the reverse for the floor. The normals likewise point toward the
        // listener's side, up for the box and down for the floor.
        Assert.Equal(-impact, floorLog.EnterRelativeVelocity);
        Assert.InRange(boxLog.EnterNormal.Y, 0.99f, 1.01f);
        Assert.InRange(floorLog.EnterNormal.Y, -1.01f, -0.99f);
        Assert.InRange(boxLog.EnterPoint.Y, -0.1f, 0.1f);

        host.Step(30);
        // Lifts the box clear of the floor; two steps are too few for it to fall back, so just one
        // exit follows.
        box.Transform.Position = new Vector3(0f, 5f, 0f);
        host.Step(2);
        Assert.Equal(["enter floor", "stay floor", "exit floor"], boxLog.Summary());
        Assert.Equal(["enter box", "stay box", "exit box"], floorLog.Summary());
        // The summaries hide repeats, so this also checks that both sides heard the same number of
        // stays.
        Assert.Equal(boxLog.Events.Count, floorLog.Events.Count);
    }

    /// <summary>
    /// The body sits on the car and its only collider on a child. Both objects hear the same events
    /// in the same order, and ThisCollider still names the wheel, so a body with several colliders
    /// can tell which one was hit.
    /// </summary>
    [Fact]
    public void Contacts_of_a_child_collider_reach_the_body_object_too()
    {
        using var host = PhysicsRig.NewHost();
        PhysicsRig.Floor();
        var car = new GameObject("car");
        car.Transform.Position = new Vector3(0f, 1f, 0f);
        var body = car.AddComponent<Rigidbody>();
        var wheel = new GameObject("wheel", car.Transform);
        wheel.Transform.LocalPosition = new Vector3(0f, -0.3f, 0f);
        var wheelCollider = wheel.AddComponent<SphereCollider>();
        var carLog = body.Listen();
        var wheelLog = wheelCollider.Listen();
        host.Step(60);
        Assert.Equal(["enter floor", "stay floor"], carLog.Summary());
        Assert.Equal(carLog.Events, wheelLog.Events);
        Assert.Same(wheelCollider, carLog.EnterThisCollider);
    }

    /// <summary>
    /// The text serves as a label and as the failure message. The flags cover the trigger on either
    /// side and a target without a body or with a sleeping one.
    /// </summary>
    public static TheoryData<string, bool, bool> DriveThroughCases => new()
    {
        // case, the car's box is the trigger (else the spot's), the spot is a sleeping kinematic prop (else static)
        { "kinematic car through a static spot trigger", false, false },
        { "kinematic car trigger past a static solid", true, false },
        { "kinematic car through a sleeping kinematic prop's trigger", false, true },
    };

    [Theory]
    [MemberData(nameof(DriveThroughCases))]
    public void A_code_driven_car_sets_off_triggers_it_drives_through(string name, bool carIsTrigger, bool spotIsKinematicProp)
    {
        using var host = PhysicsRig.NewHost();
        Collider spot;
        if (spotIsKinematicProp)
        {
            // The spot is 2 wide and centred at z = 5, so it reaches from 4 to 6 in the car's
            // path.
            var prop = PhysicsRig.Box("spot", new Vector3(0f, 0.5f, 5f), 2f, kinematic: true, trigger: !carIsTrigger);
            prop.Sleep();
            spot = prop.GetComponent<Collider>()!;
        }
        else
        {
            spot = PhysicsRig.StaticBox("spot", new Vector3(0f, 0.5f, 5f), new Vector3(2f), trigger: !carIsTrigger);
        }
        var car = PhysicsRig.Box("car", new Vector3(0f, 0.5f, 0f), kinematic: true, trigger: carIsTrigger);
        var spotLog = spot.Listen();
        var carLog = car.Listen();
        // NaN stands for not entered yet, so the position is recorded once, on the first event.
        var enteredAtZ = float.NaN;
        for (var i = 0; i < 120; i++)
        {
            car.Transform.Position += new Vector3(0f, 0f, 0.1f);
            host.Step();
            if (float.IsNaN(enteredAtZ) && carLog.Events.Count > 0)
            {
                enteredAtZ = car.Transform.Position.Z;
            }
        }
        Assert.False(float.IsNaN(enteredAtZ), name);
        Assert.Equal(["trigger enter car", "trigger stay car", "trigger exit car"], spotLog.Summary());
        Assert.Equal(["trigger enter spot", "trigger stay spot", "trigger exit spot"], carLog.Summary());
        // Boxes of 1 and 2 meet when their centres are 1.5 apart.
        Assert.InRange(enteredAtZ, 3.5f, 3.65f);
        // 120 moves of 0.1 add up in full, so even the solid spot did not hold the car back.
        Assert.Equal(12f, car.Transform.Position.Z, 3);
    }

    [Fact]
    public void A_trigger_pushes_nothing()
    {
        using var host = PhysicsRig.NewHost();
        PhysicsRig.Floor();
        var zone = PhysicsRig.StaticBox("zone", new Vector3(0f, 2f, 0f), new Vector3(4f, 1f, 4f), trigger: true);
        var zoneLog = zone.Listen();
        var box = PhysicsRig.Box("box", new Vector3(0f, 5f, 0f), 0.5f);
        var fallSpeed = 0f;
        var fallHeight = 0f;
        for (var i = 0; i < 150; i++)
        {
            host.Step();
            var y = box.Transform.Position.Y;
            // The zone spans y from 1.5 to 2.5. The samples are overwritten until the box drops to
            // 1.2, so the last ones kept are from after its centre has come out below the zone but
            // before it reaches the floor.
            if (y > 1.2f)
            {
                fallSpeed = -box.Velocity.Y;
                fallHeight = 5f - y;
                // Any push sideways from the trigger would show up here.
                Assert.Equal(0f, box.Velocity.X);
            }
        }
        // Below the zone it still falls as fast as a free fall from the start: √(2·g·h).
        var freeFall = MathF.Sqrt(2f * 9.81f * fallHeight);
        Assert.InRange(fallSpeed, freeFall * 0.98f, freeFall * 1.03f);
        Assert.InRange(box.Transform.Position.Y, 0.22f, 0.27f);
        Assert.Equal(["trigger enter box", "trigger stay box", "trigger exit box"], zoneLog.Summary());
    }

    /// <summary>
    /// The boxes overlap completely and one is a trigger, so only the lack of a body on both sides
    /// can explain the silence.
    /// </summary>
    [Fact]
    public void Two_static_colliders_never_report_each_other()
    {
        using var host = PhysicsRig.NewHost();
        var spot = PhysicsRig.StaticBox("spot", Vector3.Zero, new Vector3(2f), trigger: true);
        var kerb = PhysicsRig.StaticBox("kerb", Vector3.Zero, new Vector3(1f));
        var spotLog = spot.Listen();
        var kerbLog = kerb.Listen();
        host.Step(10);
        Assert.Empty(spotLog.Events);
        Assert.Empty(kerbLog.Events);
    }

    [Fact]
    public void Ignored_layer_pairs_pass_through_each_other_without_events()
    {
        using var host = PhysicsRig.NewHost();
        var world = PhysicsRig.World;
        world.IgnoreLayerCollision(8, 9);
        // Set as (8, 9) and read as (9, 8): the order of the layers does not matter. A layer's
        // pairing with itself is unaffected.
        Assert.True(world.GetIgnoreLayerCollision(9, 8));
        Assert.False(world.GetIgnoreLayerCollision(8, 8));
        var floor = PhysicsRig.StaticBox("floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f), layer: 9);
        var zone = PhysicsRig.StaticBox("zone", new Vector3(0f, 3f, 0f), new Vector3(4f, 1f, 4f), trigger: true, layer: 9);
        var ghost = PhysicsRig.Box("ghost", new Vector3(0f, 5f, 0f), layer: 8);
        // Placed at x = 5, outside the zone, which ends at x = 2. It proves that the floor still
        // stops other layers and keeps the zone's log free for the ghost alone.
        var solid = PhysicsRig.Box("solid", new Vector3(5f, 5f, 0f), layer: 0);
        var floorLog = floor.Listen();
        var zoneLog = zone.Listen();
        // 1.5 seconds of free fall are about 11 units, far enough to carry the ghost past both
        // zone and floor.
        host.Step(90);
        Assert.True(ghost.Transform.Position.Y < -3f, "the ignored box falls through the floor");
        Assert.InRange(solid.Transform.Position.Y, 0.47f, 0.52f);
        Assert.Equal(["enter solid", "stay solid"], floorLog.Summary());
        Assert.Empty(zoneLog.Events);

        // Lifting the rule works on a running world. The ghost is put back in the middle of the
        // zone with its fall speed removed, so it is still inside after two steps.
        world.IgnoreLayerCollision(8, 9, ignore: false);
        ghost.Transform.Position = new Vector3(0f, 3f, 0f);
        ghost.Velocity = Vector3.Zero;
        host.Step(2);
        Assert.Equal(["trigger enter ghost", "trigger stay ghost"], zoneLog.Summary());
    }

    /// <summary>
    /// By kinematic rules the wall cannot stop the car: it drives through from z = 0 to 6, touching
    /// the wall while its centre is between about 2.25 and 3.75. That is why an exit follows when
    /// reporting is on.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_kinematic_car_reports_static_walls_only_when_asked(bool report)
    {
        using var host = PhysicsRig.NewHost();
        var wall = PhysicsRig.StaticBox("wall", new Vector3(0f, 0.5f, 3f), new Vector3(4f, 1f, 0.5f));
        var car = PhysicsRig.Box("car", new Vector3(0f, 0.5f, 0f), kinematic: true);
        car.ReportKinematicContacts = report;
        var carLog = car.Listen();
        var wallLog = wall.Listen();
        for (var i = 0; i < 60; i++)
        {
            car.Transform.Position += new Vector3(0f, 0f, 0.1f);
            host.Step();
        }
        if (!report)
        {
            Assert.Empty(carLog.Events);
            Assert.Empty(wallLog.Events);
            return;
        }
        Assert.Equal(["enter wall", "stay wall", "exit wall"], carLog.Summary());
        Assert.Equal(["enter car", "stay car", "exit car"], wallLog.Summary());
        // The car's speed of 0.1 × 60 = 6 is positive because it is given from the car's side; the
        // normal points back from the wall to the car.
        Assert.Equal(6f, carLog.EnterRelativeVelocity.Z, 2);
        Assert.InRange(carLog.EnterNormal.Z, -1.01f, -0.99f);
    }

    [Fact]
    public void A_kinematic_car_hitting_a_resting_box_reports_its_driving_speed()
    {
        using var host = PhysicsRig.NewHost();
        PhysicsRig.Floor();
        var wreck = PhysicsRig.Box("wreck", new Vector3(0f, 0.5f, 3f));
        var car = PhysicsRig.Box("car", new Vector3(0f, 0.55f, 0f), kinematic: true);
        var carLog = car.Listen();
        var wreckLog = wreck.Listen();
        // Lets the wreck settle on the floor first, so the floor's enter comes before the car's
        // and the wreck's log ends up holding the velocity of the car's hit.
        host.Step(30);
        // The condition also drives the car, one move each time it is evaluated. The faces are 2
        // units apart, so about 20 of the 60 allowed frames are needed.
        Assert.True(host.RunUntil(() =>
        {
            car.Transform.Position += new Vector3(0f, 0f, 0.1f);
            return carLog.Events.Count > 0;
        }, 60));
        Assert.Equal(6f, carLog.EnterRelativeVelocity.Z, 1);
        // Uses Contains because the wreck's log also holds its events with the floor.
        Assert.Contains("enter car", wreckLog.Events);
        Assert.Equal(-6f, wreckLog.EnterRelativeVelocity.Z, 1);
    }

    [Fact]
    public void Hiding_the_floor_ends_the_contact_and_drops_the_box()
    {
        using var host = PhysicsRig.NewHost();
        var floor = PhysicsRig.Floor();
        var box = PhysicsRig.Box("box", new Vector3(0f, 0.5f, 0f));
        var boxLog = box.Listen();
        var floorLog = floor.Listen();
        host.Step(30);
        floor.GameObject.SetActive(false);
        host.Step();
        Assert.Equal(["enter floor", "stay floor", "exit floor"], boxLog.Summary());
        // The hidden floor's own listener hears no exit, since its object is inactive by the time
        // the step runs. Only the box learns that the contact ended.
        Assert.Equal(["enter box", "stay box"], floorLog.Summary());
        host.Step(30);
        Assert.True(box.Transform.Position.Y < 0f);

        floor.GameObject.SetActive(true);
        // The box has fallen below the floor by now, so it is put back on top at rest before
        // contact can start anew.
        box.Transform.Position = new Vector3(0f, 0.5f, 0f);
        box.Velocity = Vector3.Zero;
        host.Step(30);
        Assert.InRange(box.Transform.Position.Y, 0.47f, 0.52f);
        Assert.Equal("stay floor", boxLog.Events[^1]);
    }

    [Fact]
    public void A_destroyed_body_leaves_the_world_and_its_partner_hears_the_exit()
    {
        using var host = PhysicsRig.NewHost();
        var floor = PhysicsRig.Floor();
        var box = PhysicsRig.Box("box", new Vector3(0f, 0.5f, 0f));
        var floorLog = floor.Listen();
        var world = PhysicsRig.World;
        host.Step(10);
        Assert.Equal(1, world.BodyCount);
        box.GameObject.Destroy();
        // Checked before any step: destroying the object removes its body and collider at once,
        // leaving only the floor's collider.
        Assert.Equal(0, world.BodyCount);
        Assert.Equal(1, world.ColliderCount);
        // The ray runs from y = 5 down to 0.5. It would meet the top of the box at 1 but ends
        // above the floor, so a miss can only mean that the box is gone.
        Assert.False(world.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 4.5f));
        host.Step(2);
        // The exit arrives with a later step and can still name the destroyed box.
        Assert.Equal(["enter box", "stay box", "exit box"], floorLog.Summary());
        Assert.Equal(0, world.ContactPairCount);
    }

    [Fact]
    public void A_listener_that_destroys_what_it_touched_does_not_upset_the_step()
    {
        using var host = PhysicsRig.NewHost();
        PhysicsRig.Floor();
        var boxes = new List<Rigidbody>();
        for (var i = 0; i < 3; i++)
        {
            // The boxes stand 2 apart, so each touches only the floor. They fall from the same
            // height and so land together, which means several bodies are destroyed while the
            // contacts of one step are being reported.
            var b = PhysicsRig.Box("box" + i, new Vector3(i * 2f, 1f, 0f));
            b.GameObject.AddComponent<DestroyOnTouch>();
            boxes.Add(b);
        }
        host.Step(60);
        Assert.All(boxes, b => Assert.True(b.IsDestroyed));
        Assert.Equal(0, PhysicsRig.World.BodyCount);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_others_still_hear_the_contact()
    {
        // Unlike the rig's host, this one catches exceptions from handlers, which is the behaviour
        // under test.
        using var host = new HeadlessHost(new EngineOptions { CatchHandlerExceptions = true });
        var errors = new List<string>();
        // A local function; box.Listen() further down is still the extension method from
        // PhysicsRig, since it is called on an object.
        void Listen(LogLevel level, string line)
        {
            if (level == LogLevel.Error)
            {
                errors.Add(line);
            }
        }
        // The log is static and shared beyond this test, so its setting is saved here and restored
        // in the finally block, together with the removal of the handler. Left in place, the
        // handler would go on collecting errors from other tests.
        var toConsole = Log.ToConsole;
        Log.ToConsole = false;
        Log.LineWritten += Listen;
        try
        {
            PhysicsRig.Floor();
            var box = PhysicsRig.Box("box", new Vector3(0f, 0.5f, 0f));
            // Added before the log, so a listener that throws is already on the object when the
            // second one has to hear the same contact.
            box.GameObject.AddComponent<Throwing>();
            var log = box.Listen();
            host.Step(10);
            Assert.Equal(["enter floor", "stay floor"], log.Summary());
            // The error line has to name both the failing component's type and, in quotes, the
            // object it sits on.
            Assert.Contains(errors, e => e.Contains("Throwing", StringComparison.Ordinal) && e.Contains("'box'", StringComparison.Ordinal));
        }
        finally
        {
            Log.LineWritten -= Listen;
            Log.ToConsole = toConsole;
        }
    }

    /// <summary>
    /// Only enter throws. Stay is not implemented, which the interface allows because it supplies a
    /// default for it.
    /// </summary>
    private sealed class Throwing : Component, ICollisionListener
    {
        public void OnCollisionEnter(Collision collision) => throw new InvalidOperationException("broken sound clip");

        public void OnCollisionExit(Collision collision)
        {
        }
    }

    /// <summary>
    /// Destroys its own object from inside the callback, while the world is still handing out the
    /// events of that step.
    /// </summary>
    private sealed class DestroyOnTouch : Component, ICollisionListener
    {
        public void OnCollisionEnter(Collision collision) => GameObject.Destroy();

        public void OnCollisionExit(Collision collision)
        {
        }
    }
}

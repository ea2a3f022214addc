/*
 * Checks what a crash does to a car, its model copy and the copy's loose parts, how a crashed car
 * is made whole for reuse, how a wreck passes the crash on, and what a vehicle hit earns. A car's
 * state and its physics are checked side by side: a parked copy is kinematic, and a crash frees it
 * and gives it the push as velocity. Most tests place cars through a CarRig and step it to let the
 * physics act. Haptics.Device and VehicleSkin.VehicleHit are static, so the tests using them put
 * them back.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Game.Core;
using Kerbside.Game.Driving;
using Kerbside.Game.Services;
using Kerbside.Game.Street;

namespace Kerbside.Tests.Game;

public sealed class CarCrashTests
{
    [Fact]
    public void A_crash_sets_the_car_free_at_the_push_and_throws_its_loose_parts()
    {
        using var rig = new CarRig();
        rig.Ground();
        var car = rig.Parked(CarRig.Model("Yellow Jacket"), new Vector3(1.75f, 0, 10));
        rig.Step();
        var copy = car.skin!;
        var sign = Assert.Single(copy.smallBodies);
        var push = new Vector3(0.5f, 2f, 4f);
        var haptics = new NullHapticDevice();
        Haptics.Device = haptics;
        // The recording device is set and haptics are switched on before the crash, so that its
        // buzz gets counted.
        Haptics.enabled = true;

        car.Crash(push);
        car.Crash(push);

        // One heavy buzz for the crash; a car that already crashed asks for none.
        Assert.Equal([0, 0, 1], haptics.Impacts);
        Haptics.Device = new NullHapticDevice();
        Assert.Equal(Vehicle.State.Crashed, car.state);
        Assert.False(copy.body!.IsKinematic);
        Assert.Equal(push, copy.body.Velocity);
        // The turn of a crash: (push.z, 0, push.x) × 20 as an impulse, so it tumbles about x and z, hardly about y.
        var spin = copy.body.AngularVelocity;
        // With this push the turn is (4, 0, 0.5) × 20 = (80, 0, 10), hence the positive x and z. A
        // little y, up to a twentieth of the whole spin, is tolerated.
        Assert.True(spin.X > 0 && spin.Z > 0 && MathF.Abs(spin.Y) < 0.05f * spin.Length(), $"spin {spin}");
        Assert.False(copy.boxCollider!.Enabled);
        Assert.False(sign.IsKinematic);
        // The loose part now hangs on the car and no longer on the copy, so the tumbling copy
        // doesn't drag it along.
        Assert.Same(car.Transform, sign.Transform.Parent);
        Assert.Equal(push.Z, sign.Velocity.Z, 3);

        // Half a second at a forward speed of 4 is about 2 units, so more than 1 leaves room for
        // what slows the wreck.
        rig.Step(30);
        Assert.True(copy.Transform!.LocalPosition.Z > 1f, "the wreck flew along its push");
    }

    [Fact]
    public void A_second_crash_changes_nothing_and_a_car_without_a_model_only_changes_state()
    {
        using var rig = new CarRig();
        var car = rig.Parked(CarRig.Model("Bramble"), Vector3.Zero);
        car.Crash(new Vector3(0, 0, 3));
        var velocity = car.skin!.body!.Velocity;
        var spin = car.skin.body.AngularVelocity;

        // This push differs from the first in every axis, so a second crash that took effect would
        // show in the velocity or the spin.
        car.Crash(new Vector3(5, 5, -5));

        Assert.Equal(velocity, car.skin.body.Velocity);
        Assert.Equal(spin, car.skin.body.AngularVelocity);

        // Built without a rig or model, so it has no skin: Crash and Recover must both cope with
        // that and still change the state.
        var bare = new Kerbside.Engine.Scenes.GameObject("bare").AddComponent<RoadsideVehicle>();
        bare.Crash(Vector3.One);
        Assert.Equal(Vehicle.State.Crashed, bare.state);
        bare.Recover();
        Assert.Equal(Vehicle.State.Parked, bare.state);
    }

    [Fact]
    public void A_crashed_roadside_car_placed_again_stands_parked_upright_and_whole()
    {
        using var rig = new CarRig();
        rig.Ground();
        var car = rig.Parked(CarRig.Model("Rustbucket"), new Vector3(1.75f, 0, 0));
        rig.Step();
        var copy = car.skin!;
        var crate = Assert.Single(copy.smallBodies);
        // Taken before the crash, because the crash moves the part to another parent and its local
        // position then means something else.
        var crateHome = crate.Transform.LocalPosition;
        car.Crash(new Vector3(-2f, 3f, 6f));
        rig.Step(40);
        // Confirms that the crash really displaced the copy; otherwise the return to zero below
        // would pass without anything being restored.
        Assert.NotEqual(Vector3.Zero, copy.Transform!.LocalPosition);

        car.Kill();
        // The same car object is placed again, on the other side and turned round. The copy's
        // local offset must be back at zero, or the car would stand beside its new place by as
        // much as the wreck had flown.
        car.Create(new Vector3(-1.75f, 0, 40), Mathf.Euler(0, 180, 0));

        Assert.Equal(Vehicle.State.Parked, car.state);
        Assert.Equal(Vector3.Zero, copy.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, copy.Transform.LocalRotation);
        Assert.True(copy.body!.IsKinematic);
        Assert.Equal(Vector3.Zero, copy.body.Velocity);
        Assert.True(copy.boxCollider!.Enabled);
        Assert.True(crate.IsKinematic);
        Assert.Same(copy.Transform, crate.Transform.Parent);
        Assert.Equal(crateHome, crate.Transform.LocalPosition);

        // It stays where it was placed: nothing of the old crash moves it any more.
        rig.Step(30);
        Assert.Equal(new Vector3(-1.75f, 0, 40), copy.Transform.Position);
        Assert.Equal(Vehicle.State.Parked, car.state);
    }

    [Fact]
    public void Recover_leaves_a_car_that_did_not_crash_as_it_is()
    {
        using var rig = new CarRig();
        var car = rig.Parked(CarRig.Model("Pebble"), Vector3.Zero);
        // Only a crashed car goes back to Parked; recovering one in the middle of parking must not
        // cut that short.
        car.state = Vehicle.State.Parking;
        car.Recover();
        Assert.Equal(Vehicle.State.Parking, car.state);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_wreck_that_hits_a_parked_car_crashes_it_but_never_the_players_car(bool targetIsPlayer)
    {
        using var rig = new CarRig();
        rig.Ground();
        var hits = new List<VehicleSkin>();
        // The event is static and outlives the test, so the finally block unsubscribes; otherwise
        // later tests' hits would still land in this list.
        VehicleSkin.VehicleHit += hits.Add;
        try
        {
            Vehicle target;
            if (targetIsPlayer)
            {
                var player = CarTemplates.CreatePlayerCar(rig.Host.App.Scenes.Current, new Vector3(0, 0, 0));
                rig.Step();
                // The player's car is stopped so that it stays in the wreck's path and only the
                // wreck brings about the contact.
                player.SetBaseSpeed(0);
                target = player;
            }
            else
            {
                target = rig.Parked(CarRig.Model("Bramble"), new Vector3(0, 0, 0));
            }
            var wreck = rig.Parked(CarRig.Model("Parcel"), new Vector3(0, 0, -3f));
            rig.Step();
            // The wreck starts 3 units behind the target and is pushed toward it at 9 units a
            // second, so it arrives in about a third of a second, well within the 90 frames.
            wreck.Crash(new Vector3(0, 0.5f, 9f));

            rig.Step(90);

            Assert.Equal(Vehicle.State.Crashed, wreck.state);
            if (targetIsPlayer)
            {
                Assert.NotEqual(Vehicle.State.Crashed, target.state);
                Assert.True(target.skin!.body!.IsKinematic);
                Assert.DoesNotContain(target.skin, hits);
            }
            else
            {
                Assert.Equal(Vehicle.State.Crashed, target.state);
                Assert.False(target.skin!.body!.IsKinematic);
                // Exactly one entry: the target's copy reports a hit once, however often the two
                // cars touch in those frames.
                Assert.Single(hits, h => h == target.skin);
            }
            // Each copy is due its earnings once, on its first touch of anything.
            Assert.Single(hits, h => h == wreck.skin);
        }
        finally
        {
            VehicleSkin.VehicleHit -= hits.Add;
        }
    }

    /// <summary>
    /// The sum starts at 0, so Multiply 2 alone earns nothing, and Set replaces what came before.
    /// Add 9, Divide 2 gives 4.5 and rounds to the even 4, while 3.5 also rounds to 4. Add 0.6
    /// earns 0, where rounding alone would give 1.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("Add 3", 3)]
    [InlineData("Add 2.5", 2)]
    [InlineData("Add 3.5", 4)]
    [InlineData("Add 0.6", 0)]
    [InlineData("Multiply 2", 0)]
    [InlineData("Add 2, Multiply 1.5", 3)]
    [InlineData("Add 9, Divide 2", 4)]
    [InlineData("Add 9, Set 7", 7)]
    public void Vehicle_hit_earnings_apply_the_abilities_in_order_and_round_half_to_even(string abilities, int expected)
    {
        // An empty row splits into no entries at all and so stands for a car without hit
        // abilities; the invariant culture reads 2.5 alike on every machine.
        var list = abilities.Split(", ", StringSplitOptions.RemoveEmptyEntries)
            .Select(a => a.Split(' '))
            .Select(a => new VehicleAbility(VehicleAbility.Type.EarningsOnVehicleHit)
            {
                valueModifier = Enum.Parse<VehicleAbility.ValueModifier>(a[0]),
                value = float.Parse(a[1], System.Globalization.CultureInfo.InvariantCulture),
            })
            .ToList();
        // Abilities of other kinds take no part.
        list.Add(new VehicleAbility(VehicleAbility.Type.ParkEarnings) { valueModifier = VehicleAbility.ValueModifier.Set, value = 50f });

        // The ability of the other kind comes last and sets 50, so if it were counted, every row
        // would give 50.
        Assert.Equal(expected, VehicleSkin.GetVehicleHitEarnings(list));
    }
}

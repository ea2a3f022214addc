/*
 * Checks how cars built from catalogue models look and behave: their copied skin, paint, speed,
 * wheels, and the meshes they share or swap. The tests that need a scene open a CarRig, which
 * resets static game state as it starts and ends, so they may set PARKING_POINTS or
 * currentLocation. Its Parked method runs Make, Kill and Create, the path a pooled car takes to
 * the street. Several mesh checks compare by reference, since CarMeshes hands out the same mesh
 * for the same shape and paint. The drawing checks gather vertices in the model's own frame, so a
 * car's position does not matter.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;
using Kerbside.Game.Core;
using Kerbside.Game.Street;

namespace Kerbside.Tests.Game;

public sealed class CarModelTests
{
    /// <summary>
    /// The car works on a copy, so the catalogue's model stays without a GameObject or owner when
    /// cars are made from it. GenerateSkin swaps that copy and renames the car as well.
    /// </summary>
    [Fact]
    public void A_car_carries_its_own_live_copy_of_the_model_it_was_given_and_a_new_one_replaces_it()
    {
        using var rig = new CarRig();
        var bramble = CarRig.Model("Bramble");
        var car = rig.Parked(bramble, new Vector3(1.75f, 0, 10));
        var copy = car.skin!;

        Assert.NotSame(bramble, copy);
        Assert.Equal("Bramble", copy.carName);
        Assert.Same(car, copy.owner);
        Assert.Equal("Bramble", car.GameObject.Name);
        Assert.Equal("Skin", copy.GameObject!.Name);
        Assert.Same(car.Transform, copy.Transform!.Parent);
        Assert.Equal(Vector3.Zero, copy.Transform.LocalPosition);
        Assert.Equal(4, copy.wheels.Length);
        Assert.Equal(2, copy.wheels.Count(w => w.type == Wheel.Type.Front));
        Assert.True(copy.body!.IsKinematic);
        Assert.Equal(bramble.vehicleLength, copy.BoxLength, 3);
        // The template is never touched by its copies.
        Assert.Null(bramble.GameObject);
        Assert.Null(bramble.owner);

        car.GenerateSkin(CarRig.Model("Pebble"));
        Assert.True(copy.GameObject.IsDestroyed);
        Assert.Equal("Pebble", car.skin!.carName);
        Assert.Equal("Pebble", car.GameObject.Name);
        rig.Step();
        Assert.Single(car.Transform.Children, c => c.GameObject.Name == "Skin");
    }

    /// <summary>
    /// The expected speed is a linear blend from minSpeed to maxSpeed, with the share of
    /// maxParkingPoints held at 1. Half the points give the middle speed, and three times the
    /// maximum gives maxSpeed, no more.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    public void A_new_car_drives_from_its_start_speed_toward_its_top_speed_as_the_run_earns_parking_points(float share, float expected)
    {
        using var rig = new CarRig();
        var model = CarRig.Model("Sidewinder");
        GameLogic.PARKING_POINTS = Var.maxParkingPoints * share;
        var car = RoadsideVehicle.Make(rig.Pool.Transform, model);

        Assert.Equal(model.minSpeed + (model.maxSpeed - model.minSpeed) * expected, car.speed, 3);
        Assert.Equal(car.speed, car.baseSpeed);
    }

    /// <summary>
    /// A white palette entry is no paint of its own: variant 3 falls back on a street paint, while
    /// variant 1 keeps the model's colour. Sydney has no entry in the list and so gets variant 0
    /// and the model's colour.
    /// </summary>
    public static TheoryData<Location, int, string> PaletteCases => new()
    {
        // (the city, the colour variant it gives, the paint the car then wears)
        { Location.Tokyo, 2, "#FF0000" },
        { Location.Berlin, 3, "street paint 1" },
        { Location.London, 1, "own" },
        { Location.Sydney, 0, "own" },
    };

    [Theory]
    [MemberData(nameof(PaletteCases))]
    public void A_placed_car_wears_the_colour_variant_of_the_city(Location city, int expectedUv, string expectedPaint)
    {
        using var rig = new CarRig();
        var model = CarRig.Model("Parcel").Clone();
        model.palettes =
        [
            new(Location.Tokyo, 2, Color.FromHex("#FF0000")),
            new(Location.Berlin, 3, Color.White),
            new(Location.London, 1, Color.White),
        ];
        var car = RoadsideVehicle.Make(rig.Pool.Transform, model);
        car.Kill();
        // The city changes only after the car was made, so the skin's variant has to be asked for
        // again with GetPaletteUV; the paint that goes with it is checked after Create.
        CarDeck.currentLocation = city;

        // As the road generator places a pooled car: the variant of the city, then shown.
        car.skin!.paletteUv = car.skin.GetPaletteUV();
        car.Create(new Vector3(-1.75f, 0, 5), Quaternion.Identity);

        Assert.Equal(expectedUv, car.skin.paletteUv);
        var paint = expectedPaint switch
        {
            "own" => model.color,
            "street paint 1" => VehicleSkin.StreetPaints[1],
            _ => Color.FromHex(expectedPaint),
        };
        Assert.Equal(paint, car.skin.color);
        var body = car.skin.Transform!.Find("Body")!.GameObject.GetComponent<MeshRenderer>()!;
        Assert.Same(CarMeshes.ParkedBody(car.skin.shape!, paint), body.Mesh);
    }

    [Fact]
    public void A_parked_body_holds_the_whole_body_and_its_wheels_even_when_its_wheels_are_new()
    {
        // a length no other test builds, so that its wheels are made while the parked body is gathered
        var shape = CarShape.For(VehicleBody.Hatchback, Location.Berlin, 1.4321f, Color.White);
        var paint = new Color(0.3f, 0.6f, 0.2f);
        // ParkedBody has to come first. Asking for a wheel of this shape earlier could build the
        // wheels ahead of it, and the case under test would be missed.
        var parked = CarMeshes.ParkedBody(shape, paint);
        var wheels = CarMeshes.WheelPlaces(shape).Sum(w => CarMeshes.Wheel(shape, rear: w.Type == Wheel.Type.Rear).TriangleCount);
        Assert.Equal(CarMeshes.Body(shape, paint).TriangleCount + wheels, parked.TriangleCount);
    }

    [Fact]
    public void Cars_of_one_model_and_paint_share_their_meshes()
    {
        using var rig = new CarRig();
        var model = CarRig.Model("Yellow Jacket");
        var a = rig.Parked(model, new Vector3(1.75f, 0, 0));
        var b = rig.Parked(model, new Vector3(1.75f, 0, 5));
        var c = rig.Parked(model, new Vector3(-1.75f, 0, 5));
        // This car is already on the street, so a new variant number needs RefreshPalette to reach
        // its body mesh. The tyres depend on the shape and not on the paint, and stay shared with
        // the other cars.
        c.skin!.paletteUv = 4;
        c.skin.RefreshPalette();

        Assert.Same(BodyMesh(a), BodyMesh(b));
        Assert.Same(TyreMesh(a), TyreMesh(b));
        Assert.NotSame(BodyMesh(a), BodyMesh(c));
        Assert.Same(TyreMesh(a), TyreMesh(c));

        static Mesh BodyMesh(Vehicle v) => v.skin!.Transform!.Find("Body")!.GameObject.GetComponent<MeshRenderer>()!.Mesh!;

        static Mesh TyreMesh(Vehicle v) => v.skin!.wheels[0].wheelTransform!.GameObject.GetComponent<MeshRenderer>()!.Mesh!;
    }

    [Fact]
    public void Every_catalogue_car_fits_the_shortest_spot_and_the_size_classes_look_different()
    {
        using var rig = new CarRig();
        // The shortest spot of the default tuning, less the tolerance of the park judgement.
        var room = new BraskKitGameConfig().parkingSpotEndSize - Var.allowedParkingError;
        var lengths = new Dictionary<VehicleSkin.Type, List<float>>();
        var x = 0f;
        foreach (var model in CarCatalogue.Current.cars)
        {
            // Cars stand 4 apart along x, and DrawnBounds measures in each model's frame, so
            // neither the place nor the neighbours enter the length.
            var car = rig.Parked(model, new Vector3(x += 4f, 0, 0));
            var (min, max) = DrawnBounds(car.skin!.GameObject!);
            var length = max.Z - min.Z;
            Assert.True(length <= room, $"{model.carName} is drawn {length:0.00} long; the shortest spot leaves {room:0.00}");
            Assert.True(length <= model.vehicleLength + 0.15f, $"{model.carName} is drawn {length:0.00} long for a length of {model.vehicleLength}");
            Assert.True(max.X - min.X < Var.roadWidth * 0.6f, $"{model.carName} is drawn {max.X - min.X:0.00} wide");
            if (!lengths.TryGetValue(model.type, out var list))
            {
                lengths[model.type] = list = [];
            }
            list.Add(length);
        }
        // Only small and big must not overlap at all: the longest small car is shorter than the
        // shortest big one. Medium cars may overlap either class, as long as the average lengths
        // lie more than 0.2 apart.
        Assert.True(lengths[VehicleSkin.Type.Small].Max() < lengths[VehicleSkin.Type.Big].Min(), "small and big cars overlap in length");
        Assert.True(lengths[VehicleSkin.Type.Small].Average() + 0.2f < lengths[VehicleSkin.Type.Medium].Average());
        Assert.True(lengths[VehicleSkin.Type.Medium].Average() + 0.2f < lengths[VehicleSkin.Type.Big].Average());
    }

    [Fact]
    public void Every_body_style_and_city_variant_has_its_own_shape()
    {
        var seen = new Dictionary<string, string>();
        void Add(VehicleBody body, Location home)
        {
            var shape = CarShape.For(body, home, 1.4f, Color.White);
            var mesh = CarMeshes.Body(shape, Color.White);
            // Different art, not only a different name: the vertices differ.
            var sum = Vector3.Zero;
            foreach (var v in mesh.Vertices)
            {
                // Squaring each component keeps mirrored vertices from cancelling: x = 0.5 and x =
                // -0.5 add 0.25 each, where a plain sum would give 0 across any symmetric car.
                sum += v * v;
            }
            var signature = $"{mesh.VertexCount}:{mesh.BoundsMax - mesh.BoundsMin}:{sum}";
            Assert.False(seen.TryGetValue(signature, out var other), $"{body} in {home} looks like {other}");
            seen[signature] = $"{body} in {home}";
        }
        foreach (var body in Enum.GetValues<VehicleBody>())
        {
            Add(body, Location.None);
        }
        // The plain form of these bodies is already in the table from the loop above, so a city
        // variant must differ from it as well as from the other variants.
        Add(VehicleBody.Cab, Location.London);
        Add(VehicleBody.Cab, Location.Tokyo);
        Add(VehicleBody.Cab, Location.HongKong);
        Add(VehicleBody.Buggy, Location.Bangkok);
        Add(VehicleBody.Roadster, Location.Havana);
        Add(VehicleBody.Sedan, Location.Berlin);
        Add(VehicleBody.Wagon, Location.Berlin);
        Assert.True(CarShape.For(VehicleBody.Buggy, Location.Bangkok, 1.05f, Color.White).SingleFrontWheel, "a tuk-tuk has one front wheel");
    }

    [Fact]
    public void Only_the_police_car_has_a_siren_and_it_is_off_until_switched_on()
    {
        using var rig = new CarRig();
        var police = rig.Parked(CarCatalogue.Current.policeCar, new Vector3(0, 0, 0));
        // The siren is part of the police skin from the start, only inactive, so Find must see
        // inactive children.
        var siren = police.skin!.Transform!.Find("Siren");
        Assert.NotNull(siren);
        Assert.False(siren.GameObject.ActiveSelf);
        foreach (var model in CarCatalogue.Current.playerCars)
        {
            Assert.False(CarShape.For(model).LightBar, model.carName);
        }
    }

    [Fact]
    public void Wheels_roll_with_the_speed_and_ease_toward_their_steering_even_when_standing()
    {
        using var rig = new CarRig();
        var car = rig.Parked(CarRig.Model("Dumpling"), Vector3.Zero);
        var front = car.skin!.wheels.First(w => w.type == Wheel.Type.Front);
        front.Steer(30f);

        // Past a full turn the angle starts again from 0.
        var spin = Vehicle.AnimateWheels(car.skin, 358f, 10f, 1f / 60f);
        // In 1/60 s at speed 10 the wheel turns by a sixth of WheelDegreesPerUnit. The formula
        // takes off one full turn, which fits as long as the start plus the step lies from 360 to
        // below 720.
        Assert.Equal(358f + 10f * Vehicle.WheelDegreesPerUnit / 60f - 360f, spin, 3);
        Assert.Equal(spin, Mathf.ToEuler(front.wheelTransform!.LocalRotation).X, 1);

        var rolled = front.wheelTransform.LocalRotation;
        for (var i = 0; i < 60; i++)
        {
            Assert.Equal(spin, Vehicle.AnimateWheels(car.skin, spin, 0f, 1f / 60f));
        }
        // Roll sits on wheelTransform and steering on the wheel's own Transform, so easing to 30
        // degrees leaves the roll untouched. The angle is compared rounded to whole degrees, since
        // easing need not end exactly on it.
        Assert.Equal(rolled, front.wheelTransform.LocalRotation);
        Assert.Equal(30f, Mathf.ToEuler(front.Transform.LocalRotation).Y, 0);
    }

    [Fact]
    public void A_parked_car_draws_its_wheels_in_its_body_and_looks_as_it_does_with_separate_tyres()
    {
        using var rig = new CarRig();
        foreach (var model in CarCatalogue.Current.playerCars.Append(CarCatalogue.Current.policeCar))
        {
            // The car is turned half round and stands off the origin, so a tyre baked with world
            // coordinates in place of the model's would land elsewhere.
            var car = rig.Parked(model, new Vector3(1.75f, 0, 10), Mathf.Euler(0, 180, 0));
            var skin = car.skin!;
            Assert.True(skin.WheelsInBody, model.carName);
            var parked = Drawn(skin.GameObject!);

            skin.ShowWheelsInBody(false);
            var separate = Drawn(skin.GameObject!);

            // Each separate tyre costs one draw, so a car with four wheels saves four when they
            // are baked in; the vertex count must not change.
            Assert.Equal(separate.Draws - skin.wheels.Length, parked.Draws);
            Assert.Equal(separate.Vertices, parked.Vertices);
            // The same vertices in the same places: a tyre baked anywhere else moves the sum and the extent.
            Assert.True(Vector3.Distance(separate.Sum, parked.Sum) < 1e-3f * separate.Vertices, $"{model.carName}: {parked.Sum} against {separate.Sum}");
            Assert.True(Vector3.Distance(separate.Min, parked.Min) < 1e-4f && Vector3.Distance(separate.Max, parked.Max) < 1e-4f, model.carName);
            Assert.Equal(0f, parked.Min.Y, 3);
        }

        static (int Draws, int Vertices, Vector3 Sum, Vector3 Min, Vector3 Max) Drawn(GameObject root)
        {
            var toModel = root.Transform.WorldToLocal;
            var (draws, vertices, sum) = (0, 0, Vector3.Zero);
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
            {
                // Switched-off renderers are skipped, or the hidden tyres of a parked car would be
                // counted on top of those baked into its body.
                if (!r.Enabled || r.Mesh is null)
                {
                    continue;
                }
                draws++;
                var toWorld = r.Transform.LocalToWorld;
                foreach (var v in r.Mesh.Vertices)
                {
                    var p = Vector3.Transform(Vector3.Transform(v, toWorld), toModel);
                    vertices++;
                    sum += p;
                    min = Vector3.Min(min, p);
                    max = Vector3.Max(max, p);
                }
            }
            return (draws, vertices, sum, min, max);
        }
    }

    [Fact]
    public void A_crash_brings_back_the_separate_tyres_and_a_car_placed_again_bakes_them_in()
    {
        using var rig = new CarRig();
        rig.Ground();
        var car = rig.Parked(CarRig.Model("Bramble"), new Vector3(1.75f, 0, 0));
        var skin = car.skin!;
        var body = skin.Transform!.Find("Body")!.GameObject.GetComponent<MeshRenderer>()!;
        Assert.All(Tyres(skin), t => Assert.False(t.Enabled));

        // After a crash the tyres are renderers of their own again, so the body must fall back on
        // the mesh without wheels; otherwise each tyre would be drawn twice.
        car.Crash(new Vector3(0, 2f, 4f));

        Assert.False(skin.WheelsInBody);
        Assert.Same(CarMeshes.Body(skin.shape!, skin.color), body.Mesh);
        Assert.All(Tyres(skin), t => Assert.True(t.Enabled));
        rig.Step(20);

        // Kill, the new variant and Create follow the order in which a pooled car is reused.
        // Create must both bake the wheels in again and use paint 3, not the one worn before the
        // crash.
        car.Kill();
        skin.paletteUv = 3;
        car.Create(new Vector3(-1.75f, 0, 30), Quaternion.Identity);

        Assert.True(skin.WheelsInBody);
        Assert.Same(CarMeshes.ParkedBody(skin.shape!, skin.GetPaintColor(3)), body.Mesh);
        Assert.All(Tyres(skin), t => Assert.False(t.Enabled));

        static IEnumerable<MeshRenderer> Tyres(VehicleSkin s) => s.wheels.Select(w => w.wheelTransform!.GameObject.GetComponent<MeshRenderer>()!);
    }

    /// <summary>The extent of everything drawn under a model, in the model's own frame.</summary>
    private static (Vector3 Min, Vector3 Max) DrawnBounds(GameObject root)
    {
        var toModel = root.Transform.WorldToLocal;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        // Inactive objects count here, unlike in Drawn above, so a siren that is switched off
        // still adds to the extent. The starting values are reversed, so the first vertex sets
        // both corners; with no vertex at all min stays above max.
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var toWorld = r.Transform.LocalToWorld;
            foreach (var v in r.Mesh!.Vertices)
            {
                var p = Vector3.Transform(Vector3.Transform(v, toWorld), toModel);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        return (min, max);
    }
}

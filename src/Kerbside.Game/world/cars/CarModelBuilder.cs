using System.Numerics;
using Kerbside.Engine.Animation;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.Tweening;
using Kerbside.Game.Core;

namespace Kerbside.Game.Street;

/// <summary>
/// Puts a car model into the scene: the body, the wheels (a steering pivot with a rolling tyre each),
/// the loose parts, the police light bar and the soft shadow, all on shared meshes. A live model also
/// gets its physics: a kinematic body, the collision box and the solid hull it falls on once crashed.
/// </summary>
internal static class CarModelBuilder
{
    /// <summary>Mass of a car body; loose parts weigh a tenth.</summary>
    public const float CarMass = 100f;

    /// <summary>The live model of a vehicle: <paramref name="copy"/> becomes its data, the object its "Skin" child.</summary>
    public static GameObject BuildLive(VehicleSkin copy, Transform vehicle)
    {
        var root = new GameObject("Skin", vehicle);
        root.Transform.LocalPosition = Vector3.Zero;
        root.Transform.LocalRotation = Quaternion.Identity;
        var shape = CarShape.For(copy);
        copy.shape = shape;
        copy.baseColor = copy.color;
        copy.GameObject = root;
        copy.model = root;
        Build(copy, root, shape, physics: true);
        return root;
    }

    /// <summary>A model without physics to look at (the showroom), in a colour variant.</summary>
    public static GameObject BuildDisplay(VehicleSkin template, Transform parent, int paletteUv = 1)
    {
        var root = new GameObject(template.carName, parent);
        var shape = CarShape.For(template);
        var paint = template.GetPaintColor(paletteUv);
        AddArt(root, shape, paint, null, physics: false);
        return root;
    }

    /// <summary>
    /// A model for the interface (a garage cell, a card): the body with its wheels in one mesh and the loose
    /// part on it, so that a list full of cars costs two draws a car; no shadow, no moving parts.
    /// </summary>
    public static GameObject BuildForInterface(VehicleSkin template, Transform parent, int paletteUv = 1)
    {
        var root = new GameObject(template.carName, parent);
        var shape = CarShape.For(template);
        var paint = template.GetPaintColor(paletteUv);
        var body = new GameObject("Body", root.Transform).AddComponent<MeshRenderer>();
        body.Mesh = CarMeshes.ParkedBody(shape, paint);
        body.Material = CarMeshes.Paint;
        body.CastShadow = false;
        if (shape.Loose != CarLoose.None)
        {
            var part = new GameObject("Loose " + shape.Loose, root.Transform);
            part.Transform.LocalPosition = CarMeshes.LoosePosition(shape, shape.Loose);
            var r = part.AddComponent<MeshRenderer>();
            r.Mesh = CarMeshes.Loose(shape, shape.Loose, paint);
            r.Material = CarMeshes.Paint;
            r.CastShadow = false;
        }
        return root;
    }

    private static void Build(VehicleSkin copy, GameObject root, CarShape shape, bool physics)
    {
        var paint = copy.GetPaintColor(copy.paletteUv);
        copy.color = paint;
        copy.MarkPainted(copy.paletteUv);
        var holder = root.AddComponent<CarModel>();
        holder.skin = copy;
        AddArt(root, shape, paint, copy, physics);
    }

    private static void AddArt(GameObject root, CarShape shape, Color paint, VehicleSkin? copy, bool physics)
    {
        var bodyObject = new GameObject("Body", root.Transform);
        var body = bodyObject.AddComponent<MeshRenderer>();
        body.Mesh = CarMeshes.Body(shape, paint);
        body.Material = CarMeshes.Paint;

        var places = CarMeshes.WheelPlaces(shape);
        var wheels = new Wheel[places.Length];
        var tyres = new MeshRenderer[places.Length];
        for (var i = 0; i < places.Length; i++)
        {
            (wheels[i], tyres[i]) = AddWheel(root, shape, places[i].Name, places[i].Position, places[i].Type);
        }

        var shadow = root.AddComponent<BlobShadow>();
        shadow.Radius = shape.Length * 0.46f + shape.Width * 0.18f;
        shadow.Alpha = 0.42f;
        shadow.FadeHeight = 1.5f;

        Rigidbody? loose = null;
        if (shape.Loose != CarLoose.None)
        {
            loose = AddLoosePart(root, shape, paint, physics);
        }
        if (shape.LightBar)
        {
            AddSiren(root, shape);
        }
        var score = new GameObject("ScorePosition", root.Transform);
        score.Transform.LocalPosition = new Vector3(0, shape.Height + 0.45f, 0);

        var anim = root.AddComponent<Animator>();
        BindAnimations(anim, bodyObject.Transform);

        if (copy is null)
        {
            return;
        }
        copy.paintRenderer = body;
        copy.wheels = wheels;
        copy.tyreRenderers = tyres;
        copy.scorePosition = score.Transform;
        copy.anim = anim;
        copy.smallBodies = loose is null ? [] : [loose];
        copy.looseHomes = loose is null ? [] : [(loose, loose.Transform.LocalPosition, loose.Transform.LocalRotation)];
        if (physics)
        {
            AddPhysics(root, shape, copy);
        }
    }

    private static (Wheel, MeshRenderer) AddWheel(GameObject root, CarShape shape, string name, Vector3 position, Wheel.Type type)
    {
        var pivot = new GameObject(name, root.Transform);
        pivot.Transform.LocalPosition = position;
        var wheel = pivot.AddComponent<Wheel>();
        wheel.type = type;
        var tyre = new GameObject("Tyre", pivot.Transform);
        var r = tyre.AddComponent<MeshRenderer>();
        r.Mesh = CarMeshes.Wheel(shape, rear: type == Wheel.Type.Rear);
        r.Material = CarMeshes.Paint;
        wheel.wheelTransform = tyre.Transform;
        return (wheel, r);
    }

    private static Rigidbody? AddLoosePart(GameObject root, CarShape shape, Color paint, bool physics)
    {
        var part = new GameObject("Loose " + shape.Loose, root.Transform);
        part.Transform.LocalPosition = CarMeshes.LoosePosition(shape, shape.Loose);
        var r = part.AddComponent<MeshRenderer>();
        r.Mesh = CarMeshes.Loose(shape, shape.Loose, paint);
        r.Material = CarMeshes.Paint;
        if (!physics)
        {
            return null;
        }
        var box = part.AddComponent<BoxCollider>();
        box.Size = CarMeshes.LooseSize(shape, shape.Loose);
        var rb = part.AddComponent<Rigidbody>();
        rb.Mass = CarMass * 0.1f;
        rb.IsKinematic = true;
        return rb;
    }

    private static void AddSiren(GameObject root, CarShape shape)
    {
        var siren = new GameObject("Siren", root.Transform);
        siren.Transform.LocalPosition = CarMeshes.LightBarPosition(shape);
        var size = CarMeshes.SirenLampSize(shape);
        var light = siren.AddComponent<SirenLight>();
        light.red = Lamp(siren, "Red", new Vector3(-size.X * 0.55f, 0, 0), size, SirenLight.RedOn);
        light.blue = Lamp(siren, "Blue", new Vector3(size.X * 0.55f, 0, 0), size, SirenLight.BlueOn);
        siren.SetActive(false);

        static MeshRenderer Lamp(GameObject parent, string name, Vector3 at, Vector3 size, Material material)
        {
            var lamp = new GameObject(name, parent.Transform);
            lamp.Transform.LocalPosition = at;
            lamp.Transform.LocalScale = size;
            var r = lamp.AddComponent<MeshRenderer>();
            r.Mesh = CarMeshes.SirenLamp;
            r.Material = material;
            r.CastShadow = false;
            return r;
        }
    }

    private static void AddPhysics(GameObject root, CarShape shape, VehicleSkin copy)
    {
        var box = root.AddComponent<BoxCollider>();
        box.Size = shape.BoxSize;
        box.Center = shape.BoxCenter;
        copy.boxCollider = box;

        // The solid hull: the lower body and the cabin. The collision box goes off when the car crashes,
        // and the wreck then rolls on these.
        float bottom = float.MaxValue, belt = float.MinValue;
        foreach (var p in shape.Tub)
        {
            bottom = MathF.Min(bottom, p.Y);
            belt = MathF.Max(belt, p.Y);
        }
        var hull = new GameObject("Hull", root.Transform);
        var lower = hull.AddComponent<BoxCollider>();
        lower.Center = new Vector3(0, (bottom + belt) * 0.5f - shape.WheelRadius * 0.25f, 0);
        lower.Size = new Vector3(shape.Width, belt - bottom + shape.WheelRadius * 0.5f, shape.Length);
        lower.Bounciness = 0.15f;
        if (shape.Cabin.Length >= 3)
        {
            float zMin = float.MaxValue, zMax = float.MinValue, top = float.MinValue;
            foreach (var p in shape.Cabin)
            {
                zMin = MathF.Min(zMin, p.X);
                zMax = MathF.Max(zMax, p.X);
                top = MathF.Max(top, p.Y);
            }
            var cabin = new GameObject("Cabin", root.Transform).AddComponent<BoxCollider>();
            cabin.Center = new Vector3(0, (belt + top + shape.RoofSlab) * 0.5f, (zMin + zMax) * 0.5f);
            cabin.Size = new Vector3(shape.CabinWidth, top + shape.RoofSlab - belt, zMax - zMin);
        }

        var body = root.AddComponent<Rigidbody>();
        body.Mass = CarMass;
        body.IsKinematic = true;
        body.AngularDamping = 0.3f;
        body.MaxAngularVelocity = 15f;
        copy.body = body;
        // The knocks of a wreck: heard and seen once the car flies free (a kinematic car gets no contacts).
        root.AddComponent(new ImpactFeedback { maxAngularVelocity = 15f, collisionSets = ImpactFeedback.StreetCarFeedback(The.resources?.sounds) });
    }

    /// <summary>The model's little body motions: a bounce as it sets off, a lean into a park.</summary>
    private static void BindAnimations(Animator anim, Transform body)
    {
        anim.Bind("StartDriving", _ => body.TweenPunchScale(new Vector3(0.04f, -0.06f, 0.04f), 0.45f, 6));
        anim.Bind("ParkLeft", _ => Lean(body, 5f));
        anim.Bind("ParkRight", _ => Lean(body, -5f));
        anim.Bind("StopMovement", _ =>
        {
            body.LocalRotation = Quaternion.Identity;
            body.LocalScale = Vector3.One;
        });

        static void Lean(Transform body, float degrees)
        {
            Tween.Sequence()
                .Append(body.TweenLocalRotate(new Vector3(0, 0, degrees), 0.2f).SetEase(Ease.OutSine))
                .Append(body.TweenLocalRotate(Vector3.Zero, 0.45f).SetEase(Ease.InOutSine));
        }
    }
}

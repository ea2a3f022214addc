using System.Numerics;
using Kerbside.Engine.Animation;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;
using Kerbside.Game.Effects;
using Kerbside.Game.Services;
using Kerbside.Game.Street;

namespace Kerbside.Game.Core;

/// <summary>
/// The live side of a car model: the scene object a vehicle carries for its copy of the model, its
/// body, collision box, wheels and loose parts, the colour variant per city, and the queries the
/// street and the park judgement ask of it. A template has none of the scene parts; they exist on
/// the copy <see cref="Vehicle.GenerateSkin"/> makes.
/// </summary>
public sealed partial class VehicleSkin
{
    /// <summary>The colour variant of a car model in one city.</summary>
    public sealed class SkinPalette
    {
        public Location environment;
        public int uv;
        public Color color;

        public SkinPalette(Location environment, int uv, Color color)
        {
            this.environment = environment;
            this.uv = uv;
            this.color = color;
        }
    }

    /// <summary>
    /// The paints of colour variants 2 and up, for models whose palette entries give no colour of their
    /// own: cheerful street colours, so that one roadside model still makes a varied kerb across cities.
    /// </summary>
    public static readonly Color[] StreetPaints =
    [
        Color.FromHex("#E63946"), Color.FromHex("#457B9D"), Color.FromHex("#F4A261"), Color.FromHex("#2A9D8F"),
        Color.FromHex("#F1FAEE"), Color.FromHex("#8338EC"), Color.FromHex("#FFBE0B"), Color.FromHex("#3A86FF"),
        Color.FromHex("#6A994E"), Color.FromHex("#FF70A6"), Color.FromHex("#A8DADC"), Color.FromHex("#343A40"),
    ];

    /// <summary>The vehicle carrying this copy; set by <see cref="Vehicle.GenerateSkin"/>.</summary>
    public Vehicle? owner;

    /// <summary>The displayed model: on a live copy, its own scene object.</summary>
    public GameObject? model;

    /// <summary>Receives "StartDriving", "ParkLeft", "ParkRight" and "StopMovement".</summary>
    public Animator? anim;

    /// <summary>Colour variant per city; a new model has one entry per city, all variant 1 in white.</summary>
    public SkinPalette[] palettes = DefaultPalettes();

    /// <summary>Where the earnings of a park are shown above the car.</summary>
    public Transform? scorePosition;

    /// <summary>The car's physics body: kinematic while code drives the car, free once it crashed.</summary>
    public Rigidbody? body;

    /// <summary>Small parts thrown off when the car parks.</summary>
    public Rigidbody[] parkingSmallBodies = [];

    /// <summary>Small parts thrown off when the car crashes (a taxi sign, a crate, a roof box).</summary>
    public Rigidbody[] smallBodies = [];

    /// <summary>The car's collision box: overlap tests, its centre and its length.</summary>
    public BoxCollider? boxCollider;

    /// <summary>Spheres the skid smoke flows around.</summary>
    public SphereCollider[] smokeColliders = [];

    /// <summary>Skid effects are running.</summary>
    public bool skidding;

    public Wheel[] wheels = [];

    /// <summary>The model's own engine loop; none plays the game's common engine sound.</summary>
    public AudioClip? engineSound;

    /// <summary>
    /// A car other than the player's touched something for the first time since its copy was made (the
    /// moment its vehicle-hit earnings are paid).
    /// </summary>
    public static event Action<VehicleSkin>? VehicleHit { add => GameSession.Get<Listeners>().VehicleHit += value; remove => GameSession.Get<Listeners>().VehicleHit -= value; }

    /// <summary>Who listens for hits in the current game session.</summary>
    private sealed class Listeners
    {
        internal Action<VehicleSkin>? VehicleHit;
    }

    internal CarShape? shape;
    internal MeshRenderer? paintRenderer;
    /// <summary>The tyres' own renderers, in the order of <see cref="wheels"/>.</summary>
    internal MeshRenderer[] tyreRenderers = [];
    /// <summary>The model's own colour, kept on a live copy whose <see cref="color"/> follows its paint.</summary>
    internal Color? baseColor;
    private int _paintedUv = int.MinValue;

    /// <summary>
    /// The wheels are drawn as part of the body (<see cref="ShowWheelsInBody"/>): a parked car that stands
    /// still, whose tyres need not turn.
    /// </summary>
    public bool WheelsInBody { get; private set; }

    /// <summary>The live copy's scene object ("Skin"), none on a template.</summary>
    public GameObject? GameObject { get; internal set; }

    public Transform? Transform => GameObject?.Transform;

    /// <summary>The player-facing name: the text of "car_" + <see cref="carCode"/>.</summary>
    public string carNameLocalized => BraskKit.getLocalizedString("car_" + carCode);

    /// <summary>The length of the collision box (the model's length while it has no box yet).</summary>
    public float BoxLength => boxCollider?.Size.Z ?? vehicleLength;

    public static SkinPalette[] DefaultPalettes() =>
    [
        new(Location.NewYork, 1, Color.White),
        new(Location.Tokyo, 1, Color.White),
        new(Location.London, 1, Color.White),
        new(Location.Cairo, 1, Color.White),
        new(Location.Berlin, 1, Color.White),
        new(Location.Havana, 1, Color.White),
        new(Location.Bangkok, 1, Color.White),
    ];

    /// <summary>The colour variant of the city being played; 0 when the palette has no entry for it.</summary>
    public int GetPaletteUV() => GetPaletteUV(CarDeck.currentLocation);

    public int GetPaletteUV(Location location)
    {
        foreach (var p in palettes)
        {
            if (p.environment == location)
            {
                return p.uv;
            }
        }
        return 0;
    }

    /// <summary>
    /// The body paint of a colour variant. Variants 0 and 1 are the model's own colour; a higher one
    /// takes the colour of its palette entry when the entry gives one (not white), else a street paint.
    /// </summary>
    public Color GetPaintColor(int uv)
    {
        if (uv <= 1)
        {
            return baseColor ?? color;
        }
        foreach (var p in palettes)
        {
            if (p.uv == uv && p.color != Color.White)
            {
                return p.color with { A = 1f };
            }
        }
        return StreetPaints[(uv - 2) % StreetPaints.Length];
    }

    /// <summary>Paints the live copy in its <see cref="paletteUv"/> variant (nothing on a template or when it already is).</summary>
    public void RefreshPalette()
    {
        if (paintRenderer is null || shape is null || _paintedUv == paletteUv)
        {
            return;
        }
        _paintedUv = paletteUv;
        color = GetPaintColor(paletteUv);
        paintRenderer.Mesh = BodyMesh(shape);
    }

    /// <summary>
    /// Draws the wheels as part of the body (<paramref name="inBody"/>: one draw for the whole car, its
    /// own tyres hidden) or as the separate tyres that steer, roll and fly with a wreck. Only for a car
    /// standing still: the baked wheels never turn. Nothing on a template.
    /// </summary>
    public void ShowWheelsInBody(bool inBody)
    {
        if (paintRenderer is null || shape is null || WheelsInBody == inBody)
        {
            return;
        }
        WheelsInBody = inBody;
        paintRenderer.Mesh = BodyMesh(shape);
        foreach (var tyre in tyreRenderers)
        {
            tyre.Enabled = !inBody;
        }
    }

    private Mesh BodyMesh(CarShape s) => WheelsInBody ? CarMeshes.ParkedBody(s, color) : CarMeshes.Body(s, color);

    /// <summary>Throws the parts of <see cref="parkingSmallBodies"/> off the car at <paramref name="pushVel"/>.</summary>
    public void EjectParkingSmallBodies(Vector3 pushVel)
    {
        foreach (var part in parkingSmallBodies)
        {
            if (part is null || part.IsDestroyed)
            {
                continue;
            }
            if (Transform?.Parent is { } vehicle)
            {
                part.Transform.SetParent(vehicle);
            }
            part.IsKinematic = false;
            part.Velocity = pushVel;
        }
    }

    /// <summary>The middle of the collision box in the world (the copy's position without a box).</summary>
    public Vector3 GetCenter()
    {
        if (Transform is not { } t)
        {
            return Vector3.Zero;
        }
        return boxCollider is { } box ? t.Position + Vector3.Transform(box.Center, t.Rotation) : t.Position;
    }

    /// <summary>
    /// Readies a parked car's fixed parts for static batching. Its body, lamps and trim are already one
    /// mesh shared by every car of its model and paint, which is all that merging would give, so the
    /// body is only marked static; the wheels and loose parts stay free to turn and fly.
    /// </summary>
    public void Batch()
    {
        if (paintRenderer is not null)
        {
            paintRenderer.Static = true;
        }
    }

    /// <summary>The vehicle-hit earnings the abilities give: applied in order from 0, then rounded half to even; 0 below 1.</summary>
    public static int GetVehicleHitEarnings(IEnumerable<VehicleAbility> abilities)
    {
        var v = 0f;
        foreach (var a in abilities)
        {
            if (a.type == VehicleAbility.Type.EarningsOnVehicleHit)
            {
                v = a.ModifyValue(v);
            }
        }
        return v >= 1f && float.IsFinite(v) ? (int)MathF.Round(v, MidpointRounding.ToEven) : 0;
    }

    /// <summary>A contact of this copy's body: crashes spread from car to car, and the first touch is due its earnings.</summary>
    internal void OnContact(Collision contact)
    {
        if (contact.RelativeVelocity.Length() > 0.5f
            && contact.Collider.GetComponentInParent<CarModel>()?.skin is { owner: { } other }
            && other.state != Vehicle.State.Crashed
            && !ReferenceEquals(other, The.player))
        {
            other.Crash(body?.Velocity ?? Vector3.Zero);
        }
        if (owner is { } me && !ReferenceEquals(me, The.player) && !bonusGiven)
        {
            bonusGiven = true;
            GameSession.Get<Listeners>().VehicleHit?.Invoke(this);
            PayVehicleHit();
        }
    }

    /// <summary>The player's vehicle-hit earnings for this car, when its abilities give at least 1, shown over the car.</summary>
    private void PayVehicleHit()
    {
        var amount = GetVehicleHitEarnings(GameLogic.GetAbilities(The.player?.skin?.carName, VehicleAbility.Type.EarningsOnVehicleHit));
        if (amount < 1)
        {
            return;
        }
        Var.AddScore(amount);
        if (GameObject is { IsDestroyed: false } self && The.resources?.templates.scoreNumberEffect is { } template)
        {
            var effect = EffectPool.Of(self.Scene).Spawn(template, self.Transform.Position, Quaternion.Identity);
            if (effect.GetComponent<ScoreNumberEffect>() is { } number)
            {
                number.textSize = 5f;
                number.ShowNumber(amount);
            }
        }
    }

    internal void MarkPainted(int uv) => _paintedUv = uv;

    /// <summary>Where each loose part sits on the car, to put it back after a crash.</summary>
    internal (Rigidbody Part, Vector3 Position, Quaternion Rotation)[] looseHomes = [];

    /// <summary>Puts the loose parts back in their places on the copy, kinematic and still.</summary>
    internal void RestoreLooseParts()
    {
        if (Transform is not { } t)
        {
            return;
        }
        foreach (var (part, position, rotation) in looseHomes)
        {
            if (part.IsDestroyed)
            {
                continue;
            }
            part.Velocity = Vector3.Zero;
            part.AngularVelocity = Vector3.Zero;
            part.IsKinematic = true;
            part.Transform.SetParent(t, keepWorld: false);
            part.Transform.LocalPosition = position;
            part.Transform.LocalRotation = rotation;
        }
    }
}

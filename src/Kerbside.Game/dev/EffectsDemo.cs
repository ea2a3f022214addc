/*
 * Builds a looping stage on which the driving effects can be watched without playing. Install
 * registers Build under the scene name and loads it; Build lays out the camera, light and street
 * and adds a director component. The director's Start makes the cars and the effects that stay for
 * the whole show, and its Update then drives each round from one clock, _t: NewRound resets, the
 * drift and the crash run side by side, and Park and Crash fire once each. The cars only hold
 * state, such as the skidding flag that the skid marks read through ISkidOwner.
 */
using System.Numerics;
using Kerbside.Engine;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;
using Kerbside.Game.Core;
using Kerbside.Game.Effects;
using Korvel;

namespace Kerbside.Game.Dev;

/// <summary>
/// A stage that plays every driving effect at once, over and over, for a look in the real window (the
/// desktop program's hidden "--effects-demo" option): a car drifts into the right kerb leaving skid marks
/// and smoke that flows around its body and parks perfectly; two parked cars on the left show a weak and a
/// good park with their numbers; a car crashes into another further up in two colours; a broken hydrant
/// sprays on the pavement; a missed spot is taped off.
/// </summary>
public static class EffectsDemo
{
    public const string SceneName = "EffectsDemo";

    /// <summary>Seconds of one round of the show.</summary>
    public const float Cycle = 3f;

    /// <summary>Puts the stage into an engine application as its only scene.</summary>
    public static void Install(App app)
    {
        ArgumentNullException.ThrowIfNull(app);
        // Load finds the scene by its name, so Build has to be registered first.
        app.Scenes.Register(SceneName, Build);
        app.Scenes.Load(SceneName);
    }

    public static void Build(Scene scene)
    {
        var cam = new GameObject(scene, "Main Camera");
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.ClearColor = new Color(0.55f, 0.78f, 0.96f);
        camera.FogColor = new Color(0.72f, 0.85f, 0.96f);
        // The action lies between z 0 and about 20, at most some 28 units from the camera, so fog
        // from 45 on only softens the far end of the street.
        camera.FogStart = 45f;
        camera.FogEnd = 140f;
        cam.Transform.Position = new Vector3(0f, 7.5f, -6.5f);
        cam.Transform.LookAt(new Vector3(0f, 0f, 9.5f));

        var sun = new GameObject(scene, "Directional Light");
        sun.AddComponent<DirectionalLight>();
        sun.Transform.Rotation = Mathf.Euler(52f, -35f, 0f);

        Street(scene);
        new GameObject(scene, "Director").AddComponent<EffectsDemoDirector>();
    }

    /// <summary>
    /// Heights come from centre plus half the thickness: the road's top is at -0.05 + 0.05 = 0,
    /// where the cars stand, the grass lies at -0.07 and the pavements at 0.15. Road and pavement
    /// meet at roadWidth + 0.8 on either side, so a change to one width has to be matched in the
    /// other.
    /// </summary>
    private static void Street(Scene scene)
    {
        var road = new GameObject(scene, "Street");
        Slab(road, new Vector3(0f, -0.12f, 12f), new Vector3(60f, 0.1f, 80f), new Color(0.45f, 0.7f, 0.4f));
        Slab(road, new Vector3(0f, -0.05f, 12f), new Vector3(Var.roadWidth * 2f + 1.6f, 0.1f, 80f), new Color(0.33f, 0.34f, 0.37f));
        Slab(road, new Vector3(-Var.roadWidth - 2.3f, 0.05f, 12f), new Vector3(3f, 0.2f, 80f), new Color(0.78f, 0.76f, 0.72f));
        Slab(road, new Vector3(Var.roadWidth + 2.3f, 0.05f, 12f), new Vector3(3f, 0.2f, 80f), new Color(0.78f, 0.76f, 0.72f));
        var paint = new Color(0.95f, 0.95f, 0.92f);
        // The slabs end at z 12 + 40 = 52, so both paint loops stop short of 50.
        for (var z = -6f; z < 50f; z += 3f)
        {
            Slab(road, new Vector3(0f, 0.005f, z), new Vector3(0.12f, 0.01f, 1.4f), paint);
        }
        // Spot lines along both kerbs, one spot length apart.
        foreach (var side in new[] { -1f, 1f })
        {
            for (var z = -4.5f; z < 50f; z += 4.5f)
            {
                Slab(road, new Vector3(side * Var.roadWidth, 0.006f, z), new Vector3(1.3f, 0.01f, 0.08f), paint);
            }
        }
    }

    /// <summary>
    /// Position and size are in the parent's space; the size is applied as the scale of a cube
    /// mesh, so position is the slab's centre.
    /// </summary>
    internal static void Slab(GameObject parent, Vector3 position, Vector3 size, Color color)
    {
        var o = new GameObject("Slab", parent.Transform);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = size;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Cube;
        r.Material = new Material("slab", color);
    }
}

/// <summary>A plain box car for the stage; it can skid.</summary>
internal sealed class DemoCar : Component, ISkidOwner
{
    public readonly List<Transform> wheels = [];

    /// <summary>
    /// Switched on by the director's NewRound and off by Park; it decides what IsSkidding tells the
    /// skid marks.
    /// </summary>
    public bool skidding;

    public Color color;

    public bool IsSkidding => skidding;

    public static DemoCar Make(Scene scene, Color body, Vector3 position, float yaw)
    {
        var root = new GameObject(scene, "DemoCar");
        root.Transform.SetPositionAndRotation(position, Mathf.Euler(0f, yaw, 0f));
        Box(root, new Vector3(0f, 0.42f, 0f), new Vector3(0.9f, 0.45f, 1.7f), body);
        Box(root, new Vector3(0f, 0.82f, -0.1f), new Vector3(0.78f, 0.38f, 0.95f), new Color(0.22f, 0.27f, 0.35f));
        var car = root.AddComponent<DemoCar>();
        car.color = body;
        // The order matters: the front pair (z 0.55) comes first and the rear pair last, and
        // NewRound takes the wheels from index 2 on as the ones that smoke.
        foreach (var (x, z) in new[] { (-0.45f, 0.55f), (0.45f, 0.55f), (-0.45f, -0.55f), (0.45f, -0.55f) })
        {
            car.wheels.Add(Box(root, new Vector3(x, 0.2f, z), new Vector3(0.18f, 0.4f, 0.4f), new Color(0.12f, 0.12f, 0.13f)).Transform);
        }
        var shadow = root.AddComponent<BlobShadow>();
        shadow.Radius = 1f;
        return car;
    }

    /// <summary>The body as the spheres its smoke keeps out of.</summary>
    public IEnumerable<ParticleCollisionSphere> SmokeSpheres()
    {
        // Offsets are in the car's own frame. The three spheres overlap along its length and reach
        // from z -1.1 to 1.1, a little past the body's ends at -0.85 and 0.85.
        yield return ParticleCollisionSphere.On(Transform, new Vector3(0f, 0.45f, 0.55f), 0.55f);
        yield return ParticleCollisionSphere.On(Transform, new Vector3(0f, 0.55f, 0f), 0.6f);
        yield return ParticleCollisionSphere.On(Transform, new Vector3(0f, 0.45f, -0.55f), 0.55f);
    }

    private static GameObject Box(GameObject root, Vector3 position, Vector3 size, Color color)
    {
        var o = new GameObject("Part", root.Transform);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = size;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Cube;
        r.Material = new Material("car", color);
        return o;
    }
}

/// <summary>Runs the stage's rounds: drift, parks, crash, and back to the start.</summary>
internal sealed class EffectsDemoDirector : Component
{
    /// <summary>
    /// Leaves two of the round's three seconds for the park effects and numbers to play out.
    /// </summary>
    private const float DriftSeconds = 1f;
    private const float StartZ = 0f;
    private readonly List<Skidmark> _marks = [];
    private readonly List<GameEffect> _smoke = [];
    private DemoCar _drifter = null!;
    private DemoCar _crasher = null!;
    private DemoCar _crashed = null!;
    private ParkingGameEffect[] _parks = [];
    private ScoreNumberEffect[] _numbers = [];
    /// <summary>
    /// A negative clock makes the first Update start a round.
    /// </summary>
    private float _t = -1f;
    private bool _parked;
    private bool _crashDone;

    protected override void Start()
    {
        var scene = Scene;
        _drifter = DemoCar.Make(scene, new Color(0.95f, 0.32f, 0.25f), new Vector3(0f, 0f, StartZ), 0f);
        // Park repeats the places and yaws of these two left-hand cars for their effects, so move
        // them in both places.
        DemoCar.Make(scene, new Color(0.98f, 0.78f, 0.2f), new Vector3(-Var.roadWidth - 0.3f, 0f, 4.5f), 180f);
        DemoCar.Make(scene, new Color(0.35f, 0.75f, 0.95f), new Vector3(-Var.roadWidth - 0.3f, 0f, 13.5f), 176f);
        _crashed = DemoCar.Make(scene, new Color(0.3f, 0.45f, 0.95f), new Vector3(Var.roadWidth + 0.3f, 0f, 20f), 0f);
        _crasher = DemoCar.Make(scene, new Color(0.25f, 0.8f, 0.45f), new Vector3(0f, 0f, 16f), 0f);
        EffectTemplates.hydrantSpray.Instantiate(scene, new Vector3(Var.roadWidth + 1.6f, 0.15f, 10.5f), Quaternion.Identity);

        var ribbon = EffectTemplates.yellowRibbon.Instantiate<MissedParkingRibbon>(scene, new Vector3(-Var.roadWidth, 0f, 9f), Quaternion.Identity);
        ribbon.Transform.LocalScale = new Vector3(1f, 1f, 4.5f);

        // The order is shared with the cars and texts in Park: the same index picks effect, place
        // and number.
        _parks =
        [
            Shared(EffectTemplates.parkEffect, 0.54f),
            Shared(EffectTemplates.parkNearMissEffect, 0.54f),
            Shared(EffectTemplates.parkPerfectEffect, 0.54f),
        ];
        _numbers = [Number(), Number(), Number()];
    }

    /// <summary>
    /// Made once and reused each round, unlike the pooled marks, smoke and crash bursts; it stays
    /// inactive until Park shows it.
    /// </summary>
    private ParkingGameEffect Shared(EffectTemplate template, float sizeY)
    {
        var effect = template.Instantiate<ParkingGameEffect>(Scene, Vector3.Zero, Quaternion.Identity);
        effect.SetFloat(ParkingGameEffect.SizeYProperty, sizeY);
        effect.GameObject.SetActive(false);
        return effect;
    }

    private ScoreNumberEffect Number()
    {
        var number = EffectTemplates.scoreNumberEffect.Instantiate<ScoreNumberEffect>(Scene, Vector3.Zero, Quaternion.Identity);
        number.GameObject.SetActive(false);
        return number;
    }

    protected override void Update()
    {
        if (_t < 0f || _t >= EffectsDemo.Cycle)
        {
            NewRound();
        }
        _t += Time.DeltaTime;
        if (_t <= DriftSeconds)
        {
            var s = _t / DriftSeconds;
            // Smoothstep: sideways movement and turn start and end gently, while z slows from 9 to
            // 2 units a second. Halfway, at s = 0.5, e is also 0.5, so the car is half way to the
            // kerb, turned 90 degrees, at z 4.5 - 0.875 = 3.625. It ends near z 5.5, facing back.
            var e = s * s * (3f - 2f * s);
            _drifter.Transform.Position = new Vector3((Var.roadWidth + 0.3f) * e, 0f, StartZ + 9f * s - 3.5f * s * s);
            _drifter.Transform.Rotation = Mathf.Euler(0f, 180f * e, 0f);
        }
        else if (!_parked)
        {
            Park();
        }
        // The crash has its own timing inside the drift second. The frame that reaches 0.55 fires
        // the burst without moving the car again, so the crasher rests where the frame before left
        // it, just short of z 19. NewRound does not put it back; the branch below does so as the
        // clock restarts.
        if (!_crashDone && _t >= 0.55f)
        {
            Crash();
        }
        else if (!_crashDone)
        {
            var s = _t / 0.55f;
            _crasher.Transform.Position = new Vector3(Var.roadWidth * 0.55f * s * s, 0f, 16f + 3f * s);
            _crasher.Transform.Rotation = Mathf.Euler(0f, 40f * s, 0f);
        }
    }

    /// <summary>
    /// Only marks still active are killed. The smoke needs no such step, because Park has stopped
    /// it before a round can end.
    /// </summary>
    private void NewRound()
    {
        _t = 0f;
        _parked = false;
        _crashDone = false;
        foreach (var mark in _marks)
        {
            if (mark.GameObject.ActiveSelf)
            {
                mark.Kill();
            }
        }
        _marks.Clear();
        _smoke.Clear();
        var pool = EffectPool.Of(Scene);
        // The car goes back before anything is spawned, since marks and smoke start at the wheels'
        // current positions and would otherwise begin at the kerb where the last round ended.
        _drifter.Transform.SetPositionAndRotation(new Vector3(0f, 0f, StartZ), Quaternion.Identity);
        _drifter.skidding = true;
        foreach (var wheel in _drifter.wheels)
        {
            var mark = pool.Spawn<Skidmark>(EffectTemplates.skidmark, wheel.Position, Quaternion.Identity, wheel);
            mark.Follow(_drifter, wheel);
            _marks.Add(mark);
        }
        for (var i = 2; i < _drifter.wheels.Count; i++)
        {
            var wheel = _drifter.wheels[i];
            var smoke = pool.Spawn<GameEffect>(EffectTemplates.wheelSkidSmoke, wheel.Position, Quaternion.Identity, wheel);
            // The smoke template must carry a ParticleSystemExtended; without one the calls below
            // fail on null.
            var handler = smoke.GetComponent<ParticleSystemExtended>()!;
            foreach (var sphere in _drifter.SmokeSpheres())
            {
                handler.AddSphere(sphere);
            }
            _smoke.Add(smoke);
        }
    }

    private void Park()
    {
        _parked = true;
        _drifter.skidding = false;
        foreach (var smoke in _smoke)
        {
            foreach (var ps in smoke.particleSystems)
            {
                ps.Stop();
            }
        }
        (Vector3 At, float Yaw)[] cars =
        [
            (new Vector3(-Var.roadWidth - 0.3f, 0f, 4.5f), 180f),
            (new Vector3(-Var.roadWidth - 0.3f, 0f, 13.5f), 176f),
            (_drifter.Transform.Position, 180f),
        ];
        string[] texts = ["+$12", "+$20", "Perfect!\n+$40"];
        for (var i = 0; i < 3; i++)
        {
            var park = _parks[i];
            // Effects sit just above the ground, while the numbers start at 1.3, clear of the roof
            // at about 1.01. The drifter's place is read from its transform, so its effects appear
            // where its last drift frame left it.
            park.Transform.SetPositionAndRotation(cars[i].At + new Vector3(0f, 0.1f, 0f), Mathf.Euler(0f, cars[i].Yaw, 0f));
            park.Show();
            var number = _numbers[i];
            number.Transform.Position = cars[i].At + new Vector3(0f, 1.3f, 0f);
            number.Show();
            number.ShowText(texts[i]);
        }
    }

    private void Crash()
    {
        _crashDone = true;
        var c1 = _crasher.Transform.Position + new Vector3(0f, 0.5f, 0f);
        var c2 = _crashed.Transform.Position + new Vector3(0f, 0.5f, 0f);
        var pool = EffectPool.Of(Scene);
        // One burst per car, each in that car's colour and a little to its own side of the
        // midpoint: with the cars at z 19 and 20 they land at 19.4 and 19.6.
        foreach (var (car, share) in new[] { (_crasher, 0.4f), (_crashed, 0.6f) })
        {
            var at = Vector3.Lerp(c1, c2, share);
            var burst = pool.Spawn<GameEffect>(EffectTemplates.crashParticles, at, Quaternion.Identity);
            // The burst starts half a unit up, so its floor is set separately to street level
            // beneath it.
            burst.floor!.Position = new Vector3(at.X, 0f, at.Z);
            burst.SetParticleColor(car.color);
        }
    }
}

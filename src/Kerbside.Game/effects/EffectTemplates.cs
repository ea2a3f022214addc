/*
 * Builds the game's visual effects from engine parts, entirely in code. Each public template pairs
 * a name with a builder, and no scene object is made until EffectTemplate.Build runs that builder
 * for a given scene. A builder creates a root object, hangs particle systems, meshes or marker
 * transforms on it (the score text goes on the scene's EffectCanvas instead), then adds the effect
 * component and hands it references to those parts. From then on the component works through those
 * references, so a part left out of them is not reached by GameEffect's tinting, restarting or
 * floor handling. The builders share only read-only static values and may run in any order, any
 * number of times.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;

namespace Kerbside.Game.Effects;

/// <summary>
/// The effect templates of the resource registry, by the names the registry gives them, and the hydrant's
/// spray that the broken hydrant's pieces carry. Each builds a fresh instance in code: low-poly squares of
/// particles and flat unlit shapes in clean, bright colours. Instances own their materials, since several
/// effects fade theirs. The park effects and the score number end by hiding (the registry shows one shared
/// instance of each again and again); the others are destroyed when they end, unless handed out by the
/// scene's <see cref="EffectPool"/>, which hides its instances instead.
/// </summary>
public static class EffectTemplates
{
    /// <summary>Turns a particle shape's +z (its emitting direction) straight up.</summary>
    private static readonly Quaternion EmitUp = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);

    /// <summary>
    /// The name comes from nameof, so renaming this field, or one of those below, also changes the
    /// template's Name and with it the text in the error that Instantiate&lt;T&gt; throws. No
    /// rotation is passed, so Rotation is the identity.
    /// </summary>
    public static readonly EffectTemplate wheelSkidSmoke = new(nameof(wheelSkidSmoke), BuildWheelSkidSmoke);

    /// <summary>
    /// The puffs leave along the root's own +z, so the rotation given to Instantiate decides where
    /// they rush. The overload without a rotation sends them along world +z.
    /// </summary>
    public static readonly EffectTemplate vehicleSpawnEffect = new(nameof(vehicleSpawnEffect), BuildVehicleSpawnEffect);

    /// <summary>
    /// The component to ask for with Instantiate&lt;T&gt; is Skidmark; the builder adds no plain
    /// GameEffect to the root.
    /// </summary>
    public static readonly EffectTemplate skidmark = new(nameof(skidmark), BuildSkidmark);

    /// <summary>
    /// No start colour is set on its two particle systems. Their gradients are white and change
    /// only alpha, which leaves the hue to GameEffect.SetParticleColor.
    /// </summary>
    public static readonly EffectTemplate crashParticles = new(nameof(crashParticles), BuildCrashParticles);

    /// <summary>
    /// Each build adds another text to the scene's EffectCanvas, and the instance hides instead of
    /// being destroyed, so keep one and show it again rather than building one per score.
    /// </summary>
    public static readonly EffectTemplate scoreNumberEffect = new(nameof(scoreNumberEffect), BuildScoreNumberEffect);

    /// <summary>The highlight of a weak park.</summary>
    public static readonly EffectTemplate parkEffect = new(nameof(parkEffect), s => BuildParkEffect(s, "ParkEffect", ParkColor, perfect: false));

    /// <summary>The highlight of a good park.</summary>
    public static readonly EffectTemplate parkNearMissEffect = new(nameof(parkNearMissEffect), s => BuildParkEffect(s, "ParkNearMissEffect", NearMissColor, perfect: false));

    /// <summary>The highlight of a perfect park, with a burst of golden stars.</summary>
    public static readonly EffectTemplate parkPerfectEffect = new(nameof(parkPerfectEffect), s => BuildParkEffect(s, "ParkPerfectEffect", PerfectColor, perfect: true));

    /// <summary>The tape over a spot the car should have taken.</summary>
    public static readonly EffectTemplate yellowRibbon = new(nameof(yellowRibbon), s => BuildRibbon(s, "YellowRibbon", new Color(1f, 0.8f, 0.08f)));


    /// <summary>The water of a broken hydrant (not a registry entry: the hydrant's broken pieces carry it).</summary>
    public static readonly EffectTemplate hydrantSpray = new(nameof(hydrantSpray), BuildHydrantSpray);

    /// <summary>
    /// This field and the two below are initialised after the park templates above, because static
    /// fields are set in textual order. That works because the templates read them inside lambdas,
    /// which run only when an effect is built. Passing a colour straight to a template's
    /// constructor there would hand over a default Color.
    /// </summary>
    public static readonly Color ParkColor = new(0.55f, 0.88f, 1f);

    public static readonly Color NearMissColor = new(0.45f, 1f, 0.55f);

    public static readonly Color PerfectColor = new(1f, 0.82f, 0.18f);

    /// <summary>
    /// Builds smoke that has no set length: emission goes on until the particle system is stopped,
    /// and the object ends itself when the last puff is gone. GameEffect.Update checks this through
    /// ParticlesFinished, which needs to have seen the system alive once, so a fresh instance is
    /// not ended before its first puff.
    /// </summary>
    private static GameObject BuildWheelSkidSmoke(Scene scene)
    {
        var root = new GameObject(scene, "WheelSkidSmoke");
        var ps = root.AddComponent<ParticleSystem>();
        ps.Main.Duration = 1f;
        ps.Main.StartLifetime = new FloatRange(0.9f, 1.4f);
        ps.Main.StartSpeed = new FloatRange(0.3f, 0.9f);
        ps.Main.StartSize = new FloatRange(0.24f, 0.4f);
        ps.Main.StartRotation = new FloatRange(0f, 360f);
        ps.Main.AngularVelocity = new FloatRange(-60f, 60f);
        ps.Main.StartColor = new ColorRange(new Color(0.86f, 0.87f, 0.9f, 0.45f), new Color(1f, 1f, 1f, 0.6f));
        // A negative share of gravity makes the puffs drift slowly upward, while the drag below
        // takes away their starting speed.
        ps.Main.GravityModifier = -0.04f;
        ps.Main.Drag = 1.2f;
        // Puffs stay where they were born when the root moves on, so a moving wheel leaves a trail
        // instead of dragging its cloud along.
        ps.Main.SimulationSpace = ParticleSimulationSpace.World;
        // Leaves headroom: at 36 puffs a second living at most 1.4 seconds, about 50 are alive at
        // once.
        ps.Main.MaxParticles = 90;
        ps.Main.Soft = true;
        ps.Emission.RateOverTime = 36f;
        ps.Shape.Type = ParticleShapeType.Sphere;
        ps.Shape.Radius = 0.12f;
        ps.SizeOverLifetime.Enabled = true;
        ps.SizeOverLifetime.Start = 0.6f;
        ps.SizeOverLifetime.End = 2.2f;
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Gradient = ParticleGradient.FadeInOut(0.15f);
        // The car's spheres are handed to the extension; the ground is the engine's.
        ps.Collision.Enabled = true;
        ps.Collision.Ground = true;
        ps.Collision.RadiusScale = 0.4f;
        ps.Collision.Dampen = 0.6f;
        root.AddComponent<ParticleSystemExtended>().useDynamicParticleSize = true;
        var effect = root.AddComponent<GameEffect>();
        // With Manually, Update returns before it counts time, so lifetime plays no part here.
        // Together with endWithParticles this leaves two ways to end: the particles running out,
        // or a call to Kill.
        effect.destroy = GameEffect.DestroyType.Manually;
        effect.endWithParticles = true;
        effect.particleSystems = [ps];
        return root;
    }

    /// <summary>
    /// Builds a one-shot effect that runs on the clock: destroy and destroyMethod keep their
    /// defaults, so GameEffect destroys the object after its lifetime unless the user of the
    /// instance changes them.
    /// </summary>
    private static GameObject BuildVehicleSpawnEffect(Scene scene)
    {
        // A gust of wind puffs rushing ahead with the new car as it comes into view.
        var root = new GameObject(scene, "VehicleSpawnEffect");
        var ps = root.AddComponent<ParticleSystem>();
        ps.Main.Looping = false;
        ps.Main.Duration = 0.3f;
        ps.Main.StartLifetime = new FloatRange(0.6f, 0.95f);
        ps.Main.StartSpeed = new FloatRange(8f, 14f);
        ps.Main.StartSize = new FloatRange(0.25f, 0.5f);
        ps.Main.StartRotation = new FloatRange(0f, 360f);
        ps.Main.StartColor = new Color(1f, 1f, 1f, 0.8f);
        ps.Main.Drag = 1.4f;
        ps.Main.SimulationSpace = ParticleSimulationSpace.World;
        ps.Main.MaxParticles = 60;
        ps.Main.Soft = true;
        // With no steady rate, only the two bursts emit: 18 puffs at once and 12 more after 0.12
        // seconds, 30 in all and under the limit of 60. Both times must stay within the Duration
        // of 0.3 seconds, since the system does not loop.
        ps.Emission.RateOverTime = 0f;
        ps.Emission.Bursts.Add(new ParticleBurst(0f, 18));
        ps.Emission.Bursts.Add(new ParticleBurst(0.12f, 12));
        // The shape is not turned with EmitUp as the upward effects are, so the puffs fly level
        // along the root's +z.
        ps.Shape.Type = ParticleShapeType.Box;
        ps.Shape.BoxSize = new Vector3(2.2f, 1f, 0.6f);
        ps.SizeOverLifetime.Enabled = true;
        ps.SizeOverLifetime.Start = 0.7f;
        ps.SizeOverLifetime.End = 1.8f;
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Gradient = ParticleGradient.FadeInOut(0.1f);
        var effect = root.AddComponent<GameEffect>();
        // The clock decides the end, not the puffs: one from the second burst with the longest
        // lifetime would last until 0.12 + 0.95 = 1.07 seconds and goes with the object at 1.
        effect.lifetime = 1f;
        effect.particleSystems = [ps];
        return root;
    }

    /// <summary>
    /// Builds a strip drawn between two marker transforms. Base and Tip are children of the root,
    /// so moving or turning the root carries both edges along, and their distance of 0.22 across x
    /// sets the width of the mark.
    /// </summary>
    private static GameObject BuildSkidmark(Scene scene)
    {
        var root = new GameObject(scene, "Skidmark");
        var tyreBase = new GameObject("Base", root.Transform);
        tyreBase.Transform.LocalPosition = new Vector3(-0.11f, 0f, 0f);
        var tyreTip = new GameObject("Tip", root.Transform);
        tyreTip.Transform.LocalPosition = new Vector3(0.11f, 0f, 0f);
        var rubber = new Color(0.07f, 0.07f, 0.08f);
        var trail = root.AddComponent<LineTrail>();
        trail._material = new Material("skidmark", Color.White) { Unlit = true, Transparent = true };
        trail._lifeTime = 3.5f;
        // The same rubber colour three times, with only alpha falling from 0.62 through 0.5 to 0,
        // so the mark fades out without changing hue. The material is white and leaves the tint to
        // these colours.
        trail._colors = [rubber.WithAlpha(0.62f), rubber.WithAlpha(0.5f), rubber.WithAlpha(0f)];
        trail._base = tyreBase.Transform;
        trail._tip = tyreTip.Transform;
        var mark = root.AddComponent<Skidmark>();
        mark.lineTrail = trail;
        return root;
    }

    /// <summary>
    /// Builds a one-shot burst of two particle systems under one GameEffect, which tints them,
    /// gives them their ground height and ends them together.
    /// </summary>
    private static GameObject BuildCrashParticles(Scene scene)
    {
        var root = new GameObject(scene, "CrashParticles");
        // Marks where the bits land. GameEffect.Update copies this transform's world height into
        // each listed system's Collision.GroundHeight every frame, so a root at height 0.5 gives a
        // ground at 0. The offset has to match how high above the road the effect is placed.
        var floor = new GameObject("Floor", root.Transform);
        floor.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);

        // Bits of the body: they fly, spin, bounce on the road and settle.
        var chunks = new GameObject("Chunks", root.Transform).AddComponent<ParticleSystem>();
        chunks.Main.Looping = false;
        chunks.Main.Duration = 0.2f;
        chunks.Main.StartLifetime = new FloatRange(1.1f, 1.8f);
        chunks.Main.StartSpeed = new FloatRange(2.5f, 5f);
        chunks.Main.StartSize = new FloatRange(0.13f, 0.32f);
        chunks.Main.StartRotation = new FloatRange(0f, 360f);
        chunks.Main.AngularVelocity = new FloatRange(-420f, 420f);
        chunks.Main.GravityModifier = 1f;
        chunks.Main.Drag = 0.4f;
        chunks.Main.SimulationSpace = ParticleSimulationSpace.World;
        chunks.Main.MaxParticles = 40;
        chunks.Emission.RateOverTime = 0f;
        chunks.Emission.Bursts.Add(new ParticleBurst(0f, 30));
        chunks.Shape.Type = ParticleShapeType.Hemisphere;
        chunks.Shape.Radius = 0.25f;
        chunks.Shape.Rotation = EmitUp;
        chunks.SizeOverLifetime.Enabled = true;
        chunks.SizeOverLifetime.End = 0.6f;
        chunks.ColorOverLifetime.Enabled = true;
        // White keeps the start colour as it is, and only the alpha changes: a bit stays solid for
        // three quarters of its life, then fades. One that lives 1.8 seconds starts to fade at
        // 1.35.
        chunks.ColorOverLifetime.Gradient = new ParticleGradient(Color.White, Color.White, 0.75f, Color.White.WithAlpha(0f));
        chunks.Collision.Enabled = true;
        chunks.Collision.Ground = true;
        chunks.Collision.RadiusScale = 0.5f;
        chunks.Collision.Bounce = new FloatRange(0.25f, 0.45f);
        chunks.Collision.Dampen = 2f;

        // A puff of dust in the same colour.
        var puff = new GameObject("Puff", root.Transform).AddComponent<ParticleSystem>();
        puff.Main.Looping = false;
        puff.Main.Duration = 0.2f;
        puff.Main.StartLifetime = new FloatRange(0.45f, 0.8f);
        puff.Main.StartSpeed = new FloatRange(0.8f, 2f);
        puff.Main.StartSize = new FloatRange(0.45f, 0.8f);
        puff.Main.StartRotation = new FloatRange(0f, 360f);
        puff.Main.GravityModifier = -0.1f;
        puff.Main.Drag = 2f;
        puff.Main.SimulationSpace = ParticleSimulationSpace.World;
        puff.Main.MaxParticles = 20;
        puff.Main.Soft = true;
        puff.Emission.RateOverTime = 0f;
        puff.Emission.Bursts.Add(new ParticleBurst(0f, 12));
        puff.Shape.Type = ParticleShapeType.Sphere;
        puff.Shape.Radius = 0.3f;
        puff.SizeOverLifetime.Enabled = true;
        puff.SizeOverLifetime.Start = 0.7f;
        puff.SizeOverLifetime.End = 1.8f;
        puff.ColorOverLifetime.Enabled = true;
        puff.ColorOverLifetime.Gradient = new ParticleGradient(Color.White.WithAlpha(0.85f), Color.White.WithAlpha(0f));

        var effect = root.AddComponent<GameEffect>();
        // Outlasts the particles: both bursts fire at the start, the longest-lived bit is gone
        // after 1.8 seconds and the longest-lived dust after 0.8.
        effect.lifetime = 2f;
        effect.floor = floor.Transform;
        // The order matters to SetParticleColor(col, partId): 0 is the chunks and 1 is the puff.
        effect.particleSystems = [chunks, puff];
        return root;
    }

    /// <summary>
    /// Builds the component on an otherwise empty root, while the visible text lives on the scene's
    /// EffectCanvas. The text is not a child of the root, so the reference in number.text is the
    /// only link between them made here.
    /// </summary>
    private static GameObject BuildScoreNumberEffect(Scene scene)
    {
        var root = new GameObject(scene, "ScoreNumberEffect");
        var label = EffectCanvas.Of(scene).AddText("ScoreNumber");
        label.Color = new Color(1f, 0.95f, 0.42f);
        label.OutlineColor = new Color(0.16f, 0.11f, 0.03f);
        label.ShadowOffset = new Vector2(0f, -7f);
        label.ShadowColor = new Color(0f, 0f, 0f, 0.35f);
        label.LineSpacing = 1.05f;
        var number = root.AddComponent<ScoreNumberEffect>();
        // The registry's shared score text is shown at every park; a prop's number is set to go instead.
        number.destroyMethod = GameEffect.DestroyMethod.Disable;
        number.text = label;
        return root;
    }

    /// <summary>
    /// Builds all three park highlights. The weak and the good one differ only in name and colour;
    /// perfect adds a denser glitter and the stars. The material is made here for each instance, so
    /// fading one highlight leaves the others alone.
    /// </summary>
    private static GameObject BuildParkEffect(Scene scene, string name, Color color, bool perfect)
    {
        var root = new GameObject(scene, name);
        var frame = new GameObject("Highlight", root.Transform);
        // The effect stands 0.1 above the road at the car; the frame lies just above the asphalt.
        frame.Transform.LocalPosition = new Vector3(0f, -0.075f, 0f);
        var renderer = frame.AddComponent<MeshRenderer>();
        renderer.CastShadow = false;
        // No mesh is set on this renderer, unlike the ribbon's; it is passed on to
        // ParkingGameEffect as its highlight.
        renderer.Material = new Material(name, color) { Unlit = true, Transparent = true };

        var glitter = new GameObject("Glitter", root.Transform).AddComponent<ParticleSystem>();
        glitter.Transform.LocalPosition = new Vector3(0f, -0.05f, 0f);
        glitter.Main.Looping = false;
        glitter.Main.Duration = 0.55f;
        glitter.Main.StartLifetime = new FloatRange(0.5f, 0.9f);
        glitter.Main.StartSpeed = new FloatRange(0.7f, 1.7f);
        glitter.Main.StartSize = new FloatRange(0.06f, 0.13f);
        glitter.Main.StartRotation = new FloatRange(0f, 90f);
        // Each glint starts between the park's colour and a tint 60 percent of the way to white.
        // For ParkColor the light end is (0.82, 0.952, 1).
        glitter.Main.StartColor = new ColorRange(color, Color.Lerp(color, Color.White, 0.6f));
        glitter.Main.GravityModifier = -0.05f;
        glitter.Main.SimulationSpace = ParticleSimulationSpace.World;
        // Covers the richer case: a perfect park emits 22 at once and about 60 x 0.55 = 33 more,
        // 55 in all. The other parks reach about 31.
        glitter.Main.MaxParticles = 80;
        glitter.Emission.RateOverTime = perfect ? 60f : 34f;
        glitter.Emission.Bursts.Add(new ParticleBurst(0f, perfect ? 22 : 12));
        glitter.Shape.Type = ParticleShapeType.Box;
        glitter.Shape.Rotation = EmitUp;
        glitter.ColorOverLifetime.Enabled = true;
        glitter.ColorOverLifetime.Gradient = ParticleGradient.FadeOut;

        var effect = root.AddComponent<ParkingGameEffect>();
        // One shared instance per kind is shown at every park.
        effect.destroyMethod = GameEffect.DestroyMethod.Disable;
        effect.color = color;
        effect.highlight = renderer;
        effect.glitter = glitter;
        effect.renderers = [renderer];
        if (perfect)
        {
            // Golden stars that jump up from the car and tumble down around it.
            var stars = new GameObject("Stars", root.Transform).AddComponent<ParticleSystem>();
            stars.Main.Looping = false;
            stars.Main.Duration = 0.3f;
            stars.Main.StartLifetime = new FloatRange(0.8f, 1.2f);
            stars.Main.StartSpeed = new FloatRange(3f, 4.6f);
            stars.Main.StartSize = new FloatRange(0.13f, 0.22f);
            stars.Main.StartRotation = new FloatRange(0f, 360f);
            stars.Main.AngularVelocity = new FloatRange(-300f, 300f);
            stars.Main.StartColor = new ColorRange(color, new Color(1f, 1f, 0.75f));
            stars.Main.GravityModifier = 0.7f;
            stars.Main.SimulationSpace = ParticleSimulationSpace.World;
            stars.Main.MaxParticles = 30;
            stars.Emission.RateOverTime = 0f;
            stars.Emission.Bursts.Add(new ParticleBurst(0f, 20));
            stars.Shape.Type = ParticleShapeType.Cone;
            stars.Shape.Angle = 40f;
            stars.Shape.Radius = 0.4f;
            stars.Shape.Rotation = EmitUp;
            stars.ColorOverLifetime.Enabled = true;
            stars.ColorOverLifetime.Gradient = new ParticleGradient(Color.White, Color.White, 0.7f, Color.White.WithAlpha(0f));
            // Both systems must be listed, or Restart would replay the glitter without the stars
            // when the shared instance is shown again while still on screen. Glitter keeps index 0
            // in both branches; index 1 exists only for a perfect park, and SetParticleColor
            // ignores it elsewhere.
            effect.particleSystems = [glitter, stars];
        }
        else
        {
            effect.particleSystems = [glitter];
        }
        effect.SizeY = 0.6f;
        return root;
    }

    /// <summary>
    /// Builds a flat band on a child object, so the sprite keeps its small lift of 0.02 above the
    /// root and is not drawn in the same plane as a road at the root's height. Mesh and material
    /// are made anew for each ribbon.
    /// </summary>
    private static GameObject BuildRibbon(Scene scene, string name, Color color)
    {
        var root = new GameObject(scene, name);
        var sprite = new GameObject("Sprite", root.Transform);
        sprite.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        var renderer = sprite.AddComponent<MeshRenderer>();
        renderer.CastShadow = false;
        renderer.Material = new Material(name, color) { Unlit = true, Transparent = true };
        renderer.Mesh = RibbonMesh(name);
        var ribbon = root.AddComponent<MissedParkingRibbon>();
        ribbon.sprite = renderer;
        return root;
    }

    /// <summary>
    /// A hatched band one unit long (z) and as wide as a kerb lane: a rim and diagonal stripes. It is
    /// stretched along z to the spot's length, so its end bars are drawn thin.
    /// </summary>
    private static Mesh RibbonMesh(string name)
    {
        const float hx = 0.62f;
        const float hz = 0.5f;
        const float side = 0.08f;
        // Drawn thin because stretching along z thickens it: at a scale of 4 it becomes 0.088,
        // close to the 0.08 of the side bars, which keep their width.
        const float end = 0.022f;
        var b = new MeshBuilder(96);
        b.AddPlane(new Vector3(-hx + side / 2f, 0f, 0f), new Vector2(side, hz * 2f));
        b.AddPlane(new Vector3(hx - side / 2f, 0f, 0f), new Vector2(side, hz * 2f));
        // The end bars span only the gap between the side bars, 1.24 - 0.16 = 1.08 wide.
        // Overlapping corners would be blended twice once the transparent material fades.
        b.AddPlane(new Vector3(0f, 0f, -hz + end / 2f), new Vector2(hx * 2f - 2f * side, end));
        b.AddPlane(new Vector3(0f, 0f, hz - end / 2f), new Vector2(hx * 2f - 2f * side, end));
        const int stripes = 6;
        const float rise = 0.09f;
        const float thick = 0.045f;
        var inner = hx - side;
        for (var i = 0; i < stripes; i++)
        {
            // Spaces the stripes evenly between the end bars, half a step in from each limit. The
            // room is 2 x 0.478 - 0.09 = 0.866, so a step is about 0.144. The first stripe starts
            // at about -0.406, and the last at 0.316 with its far corner at 0.451, inside the end
            // bar at 0.478. The rise is taken off because a stripe ends that much further along z
            // than it starts; the thickness is not, so it must stay below half a step.
            var z = -hz + end + (i + 0.5f) * ((2f * (hz - end) - rise) / stripes);
            // The corners run round the quad so that it faces up; reversing their order would turn
            // the stripe face down. Its ends meet the inner edges of the side bars at x = -0.54
            // and 0.54.
            b.AddQuad(
                new Vector3(-inner, 0f, z),
                new Vector3(-inner, 0f, z + thick),
                new Vector3(inner, 0f, z + rise + thick),
                new Vector3(inner, 0f, z + rise));
        }
        var mesh = b.ToMesh(name);
        return mesh;
    }

    /// <summary>
    /// Builds a steady spray, not a burst: neither system turns looping off or has bursts, and both
    /// emit at a constant rate. HydrantEffect receives them in the order jet, splash.
    /// </summary>
    private static GameObject BuildHydrantSpray(Scene scene)
    {
        var root = new GameObject(scene, "HydrantSpray");
        // The hydrant is gone; the water shoots from the broken stub at its foot.
        var jet = new GameObject("Jet", root.Transform).AddComponent<ParticleSystem>();
        jet.Transform.LocalPosition = new Vector3(0f, 0.12f, 0f);
        jet.Main.StartLifetime = new FloatRange(0.8f, 1.1f);
        jet.Main.StartSpeed = new FloatRange(5.5f, 7f);
        jet.Main.StartSize = new FloatRange(0.08f, 0.16f);
        jet.Main.StartRotation = new FloatRange(0f, 90f);
        jet.Main.StartColor = new ColorRange(new Color(0.35f, 0.7f, 1f, 0.95f), new Color(0.85f, 0.95f, 1f, 0.9f));
        jet.Main.GravityModifier = 1f;
        jet.Main.SimulationSpace = ParticleSimulationSpace.World;
        // Well above what the jet needs: 130 drops a second living at most 1.1 seconds make about
        // 143 at once. The splash below likewise reaches about 14 of its 40.
        jet.Main.MaxParticles = 260;
        jet.Main.Soft = true;
        jet.Emission.RateOverTime = 130f;
        jet.Shape.Type = ParticleShapeType.Cone;
        jet.Shape.Angle = 9f;
        jet.Shape.Radius = 0.04f;
        jet.Shape.Rotation = EmitUp;
        jet.SizeOverLifetime.Enabled = true;
        jet.SizeOverLifetime.Start = 0.8f;
        jet.SizeOverLifetime.End = 2.2f;
        jet.ColorOverLifetime.Enabled = true;
        jet.ColorOverLifetime.Gradient = new ParticleGradient(Color.White, Color.White, 0.7f, Color.White.WithAlpha(0f));
        jet.Collision.Enabled = true;
        jet.Collision.Ground = true;

        var splash = new GameObject("Splash", root.Transform).AddComponent<ParticleSystem>();
        splash.Transform.LocalPosition = new Vector3(0f, 0.08f, 0f);
        splash.Main.StartLifetime = new FloatRange(0.35f, 0.6f);
        splash.Main.StartSpeed = new FloatRange(0.8f, 1.6f);
        splash.Main.StartSize = new FloatRange(0.08f, 0.14f);
        splash.Main.StartColor = new ColorRange(new Color(0.45f, 0.75f, 1f, 0.85f), new Color(0.9f, 0.97f, 1f, 0.85f));
        splash.Main.GravityModifier = 0.8f;
        splash.Main.SimulationSpace = ParticleSimulationSpace.World;
        splash.Main.MaxParticles = 40;
        splash.Main.Soft = true;
        splash.Emission.RateOverTime = 24f;
        splash.Shape.Type = ParticleShapeType.Hemisphere;
        splash.Shape.Radius = 0.2f;
        splash.Shape.Rotation = EmitUp;
        splash.ColorOverLifetime.Enabled = true;
        splash.ColorOverLifetime.Gradient = ParticleGradient.FadeOut;

        var effect = root.AddComponent<HydrantEffect>();
        effect.particleSystems = [jet, splash];
        return root;
    }
}

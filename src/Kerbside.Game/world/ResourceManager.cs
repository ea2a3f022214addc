using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Scenes;
using Kerbside.Game.Core;
using Kerbside.Game.Driving;
using Kerbside.Game.Effects;
using Kerbside.Game.Sound;
using Kerbside.Game.Ui;

namespace Kerbside.Game.Street;

/// <summary>
/// The resource registry: the one scene object that holds, by name, the templates, sounds and colours
/// that code needs, and a few shared effect instances. Registered as <see cref="The.resources"/>, its
/// shared instances as <see cref="The.pool"/>.
/// </summary>
public sealed class ResourceManager : Component
{
    /// <summary>The templates the game makes its objects from.</summary>
    public sealed class Templates
    {
        /// <summary>A new player car at a position (the game controller's template).</summary>
        public Func<Scene, Vector3, Player>? player = CarTemplates.CreatePlayerCar;

        /// <summary>A new police car at a position and rotation.</summary>
        public Func<Scene, Vector3, Quaternion, PoliceCar>? policeCar = CarTemplates.CreatePoliceCar;

        /// <summary>A pooled parked car carrying a car model, made under a parent (the pool holder).</summary>
        public Func<Transform, VehicleSkin, Vehicle>? roadsideVehicle = RoadsideVehicle.Make;

        /// <summary>A pooled kerb record, made under a parent (the pool holder).</summary>
        public Func<Transform, ParkingSpot>? parkingSpot = SpotArt.CreateParkingSpot;

        public EffectTemplate? parkingTutorialArrow = SpotArt.TutorialArrow;
        public EffectTemplate? wheelSkidSmoke = EffectTemplates.wheelSkidSmoke;
        public EffectTemplate? vehicleSpawnEffect = EffectTemplates.vehicleSpawnEffect;
        public EffectTemplate? skidmark = EffectTemplates.skidmark;
        public EffectTemplate? crashParticles = EffectTemplates.crashParticles;
        public EffectTemplate? scoreNumberEffect = EffectTemplates.scoreNumberEffect;
        public EffectTemplate? parkEffect = EffectTemplates.parkEffect;
        public EffectTemplate? parkPerfectEffect = EffectTemplates.parkPerfectEffect;
        public EffectTemplate? parkNearMissEffect = EffectTemplates.parkNearMissEffect;
        public EffectTemplate? yellowRibbon = EffectTemplates.yellowRibbon;

    }

    /// <summary>The art of the collection screens: the rarity frames of car cells and big cards, and their icons.</summary>
    public sealed class Sprites
    {
        public UiSprite buttonLocked = UiSprite.ButtonLocked;
        public UiSprite buttonCommon = UiSprite.ButtonCommon;
        public UiSprite buttonCommonSelected = UiSprite.ButtonCommonSelected;
        public UiSprite buttonRare = UiSprite.ButtonRare;
        public UiSprite buttonRareSelected = UiSprite.ButtonRareSelected;
        public UiSprite buttonEpic = UiSprite.ButtonEpic;
        public UiSprite buttonEpicSelected = UiSprite.ButtonEpicSelected;
        public UiSprite buttonLegendary = UiSprite.ButtonLegendary;
        public UiSprite buttonLegendarySelected = UiSprite.ButtonLegendarySelected;
        public UiSprite cardBigCommon = UiSprite.CardBigCommon;
        public UiSprite cardBigRare = UiSprite.CardBigRare;
        public UiSprite cardBigEpic = UiSprite.CardBigEpic;
        public UiSprite cardBigLegendary = UiSprite.CardBigLegendary;
        public UiIconSprite upgradeIcon = UiIconSprite.UpgradeIcon;
        public UiIconSprite lockedIcon = UiIconSprite.LockedIcon;
        public UiIconSprite unlockedIcon = UiIconSprite.UnlockedIcon;
    }

    /// <summary>Colours of the collection screens, by rarity.</summary>
    public sealed class Colors
    {
        public Color commonSmallTextColor = Color.White;
        public Color rareSmallTextColor = Color.White;
        public Color epicSmallTextColor = Color.White;
        public Color legendarySmallTextColor = Color.White;
        public string commonBigCardBottomColor = "#000000";
        public string rareBigCardBottomColor = "#000000";
        public string epicBigCardBottomColor = "#000000";
        public string legendaryBigCardBottomColor = "#000000";
    }

    /// <summary>Effect instances shared by the whole scene, made once and hidden until used.</summary>
    public sealed class SharedInstances
    {
        /// <summary>The park, near-miss park and perfect park effects, in this order.</summary>
        public GameObject?[] parkingEffects = new GameObject?[3];

        /// <summary>One score number effect.</summary>
        public GameObject? scoreTextEffect;
    }

    public readonly Templates templates = new();

    private SoundBank? _sounds;

    /// <summary>Every sound of the game by name; the shared bank unless another is given.</summary>
    public SoundBank sounds
    {
        get => _sounds ??= SoundBank.Shared;
        set => _sounds = value;
    }

    public readonly Colors colors = new();

    public readonly Sprites sprites = new();

    public readonly SharedInstances pool = new();

    protected override void Awake()
    {
        The.resources = this;
        The.pool = pool;
        PoolObjects();
    }

    /// <summary>Makes the shared effect instances, under the pool holder when there is one, all hidden.</summary>
    public void PoolObjects()
    {
        pool.scoreTextEffect = MakeHidden(templates.scoreNumberEffect);
        pool.parkingEffects[0] = MakeHidden(templates.parkEffect);
        pool.parkingEffects[1] = MakeHidden(templates.parkNearMissEffect);
        pool.parkingEffects[2] = MakeHidden(templates.parkPerfectEffect);
    }

    private GameObject? MakeHidden(EffectTemplate? template)
    {
        if (template is null)
        {
            return null;
        }
        var holder = GameEntity.pool is { IsDestroyed: false } p && p.Scene == Scene ? p.Transform : null;
        var o = template.Instantiate(Scene, Vector3.Zero, Quaternion.Identity, holder);
        o.SetActive(false);
        return o;
    }

    protected override void OnDestroy()
    {
        if (The.resources == this)
        {
            The.resources = null;
            The.pool = null;
        }
    }
}

using System.Globalization;
using System.Numerics;
using Kerbside.Engine.Animation;
using Kerbside.Engine.Core;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;
using Kerbside.Game.Services;
using Kerbside.Game.Street;
using Kerbside.Game.Ui;

namespace Kerbside.Game.Widgets;

/// <summary>
/// The plate that names a level: its city, its number and its goals. One plate is shared: it sits in the main
/// menu until the game-over screen takes it, where it turns to the next level after a win.
/// </summary>
public sealed class LevelPlate : Component
{
    /// <summary>The largest size of the two goal lines, which always share one size.</summary>
    public const float GoalTextMaxSize = 58f;

    /// <summary>Height of the goal lines on the plate.</summary>
    public const float GoalLineHeight = 96f;

    public UiText? cityText;
    public UiText? levelText;
    public UiText? carGoalText;
    public UiText? scoreGoalText;

    /// <summary>Trigger "Refresh".</summary>
    public Animator? anim;

    public UiImage? backgroundImage;

    /// <summary>Texts tinted with the location's plate colour.</summary>
    public UiText[] texts = [];

    /// <summary>Texts whose outline takes the location's outline colour.</summary>
    public UiText[] outlines = [];

    /// <summary>The goal lines are to be given one shared size on the next frame.</summary>
    public bool shouldSyncFontSizes;

    /// <summary>The level the plate shows now.</summary>
    public int ShownLevel { get; private set; }

    /// <summary>Describes level <see cref="Var.currentLevel"/> + <paramref name="levelOffset"/> (1: the next level after a win).</summary>
    public void Refresh(int levelOffset, bool withAnimation)
    {
        if (withAnimation)
        {
            anim?.SetTrigger("Refresh");
        }
        var level = Var.currentLevel + levelOffset;
        ShownLevel = level;
        var place = LevelPlace.Of(levelOffset);
        if (backgroundImage is not null)
        {
            backgroundImage.Shape = UiShape.VerticalGradient;
            backgroundImage.Color = place.PlateTop;
            backgroundImage.BottomColor = place.PlateBottom;
        }
        foreach (var t in texts)
        {
            t.Color = place.PlateText;
        }
        foreach (var t in outlines)
        {
            t.OutlineColor = place.PlateOutline;
        }
        if (cityText is not null)
        {
            cityText.Text = place.LocalizedName;
        }
        if (levelText is not null)
        {
            levelText.Text = Fill("level_n", level.ToString(CultureInfo.CurrentCulture));
        }
        var counting = Var.parkingsAllowed != 0 && level >= BraskKit.gameConfig.ParkingCountLimitingStartLevel;
        if (scoreGoalText is not null)
        {
            scoreGoalText.BestFit = true;
            scoreGoalText.MaxFontSize = GoalTextMaxSize;
            scoreGoalText.Text = Fill("earn_n", GameUI.WholeDollars(Var.GetScoreToBeatLevel(level), goal: true));
            // side by side with the parkings goal, or alone and centred on the plate
            var strip = scoreGoalText.Rect.ParentRect?.SizeDelta.X ?? 740f;
            if (counting)
            {
                scoreGoalText.Rect.Place(UiAnchor.BottomLeft, new Vector2(20f, 0f), new Vector2(strip / 2f - 30f, GoalLineHeight));
            }
            else
            {
                scoreGoalText.Rect.Place(UiAnchor.Bottom, Vector2.Zero, new Vector2(strip - 40f, GoalLineHeight));
            }
            scoreGoalText.Alignment = UiTextAlign.MiddleCenter;
        }
        if (carGoalText is not null)
        {
            carGoalText.BestFit = true;
            carGoalText.MaxFontSize = GoalTextMaxSize;
            carGoalText.Text = counting ? Fill("park_n_cars", Var.parkingsAllowed.ToString(CultureInfo.CurrentCulture)) : "";
        }
        shouldSyncFontSizes = true;
    }

    protected override void Update()
    {
        if (!shouldSyncFontSizes || scoreGoalText is null || carGoalText is null)
        {
            return;
        }
        // sizes are in canvas units already, so the canvas scale plays no part here
        var score = scoreGoalText.ResolvedFontSize;
        var cars = carGoalText.Text.Length == 0 ? score : carGoalText.ResolvedFontSize;
        var n = MathF.Floor(MathF.Min(score, cars));
        if (n > 0f)
        {
            shouldSyncFontSizes = false;
            scoreGoalText.BestFit = false;
            carGoalText.BestFit = false;
            scoreGoalText.FontSize = n;
            carGoalText.FontSize = n;
        }
    }

    /// <summary>The localised text of the key with "#" replaced by the value.</summary>
    internal static string Fill(string key, string value) => BraskKit.getLocalizedString(key).Replace("#", value, StringComparison.Ordinal);
}

/// <summary>
/// The city a level is played in, as the plate shows it: its name and the plate's colours. Cities take
/// turns, <see cref="Var.levelsInEnvironment"/> levels each, in the level order of the city files
/// (<see cref="LocationCatalogue"/>).
/// </summary>
public readonly record struct LevelPlace(Location Location, Color PlateTop, Color PlateBottom, Color PlateText, Color PlateOutline, string? Name = null)
{
    /// <summary>The key of the city's name: "city_" and its level code.</summary>
    public string NameKey => "city_" + Location.Code;

    public string LocalizedName => Name ?? BraskKit.getLocalizedString(NameKey);

    /// <summary>
    /// The city of level <see cref="Var.currentLevel"/> + <paramref name="levelOffset"/>: the road generator's
    /// location when the street has one, else the city files' own turn of cities.
    /// </summary>
    public static LevelPlace Of(int levelOffset)
    {
        if (The.world is { IsDestroyed: false } world && world.GetCurrentEnvironment(levelOffset) is { } env)
        {
            return Of(env);
        }
        return ForLevel(Var.currentLevel + levelOffset);
    }

    public static LevelPlace ForLevel(int level) =>
        World.EnvironmentOfLevel(LocationCatalogue.Current.environments, level) is { } env
            ? Of(env)
            : new LevelPlace(Location.None, UiKit.Blue, UiKit.BlueDark, UiKit.Cream, UiKit.Ink);

    /// <summary>The plate of a city: its plate colour a little lighter at the top and darker at the bottom.</summary>
    public static LevelPlace Of(WorldEnvironment env)
    {
        var bg = env.plateBG;
        return new LevelPlace(env.locationType, Color.Lerp(bg, Color.White, 0.12f), Color.Lerp(bg, UiKit.Ink, 0.3f), env.plateTextColor, env.plateTextOutlineColor, env.levelNameLocalized);
    }
}

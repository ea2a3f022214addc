using System.Reflection;
using Kerbside.Game.Core;
using Kerbside.Game.Dev;
using Kerbside.Game.Ui;

namespace Kerbside.Game.Widgets;

/// <summary>
/// What a screen says of itself, once, in its own class (a static field): the name its panel goes by, what the
/// back key does while it is up, and the entries of the desktop program's hidden "--screen NAME" that put it on
/// show. The layout names the panel by <see cref="Name"/> and the interface root finds it by that name; the back
/// key (<see cref="BackKey"/>) and the showcase (<see cref="ScreenShowcase"/>) read the rest from
/// <see cref="ScreenRegistry"/>, so a new screen is its own file and its place in the layout.
/// </summary>
/// <remarks>
/// <code>
/// public static readonly ScreenDeclaration Declaration = new("Leaderboard")
/// {
///     Back = new BackRule(BackRule.ToMainMenuOrder, ui => ...),
///     Showcases = [new("leaderboard", s => ...)],
/// };
/// </code>
/// The overlays that are not screens (the rewarded break, the secret and debug panels, the loading screen)
/// declare themselves the same way, by the name of their scene object.
/// </remarks>
public sealed class ScreenDeclaration
{
    public ScreenDeclaration(string name) => Name = name;

    /// <summary>The name of the screen's scene object: the name it is opened, found and shown by.</summary>
    public string Name { get; }

    /// <summary>What the back key does while the screen is up; none leaves the key to the other screens.</summary>
    public BackRule? Back { get; init; }

    /// <summary>The "--screen NAME" entries that put this screen on show.</summary>
    public IReadOnlyList<ShowcaseEntry> Showcases { get; init; } = [];

    public override string ToString() => Name;
}

/// <summary>
/// One entry of "--screen NAME": the player's way to the screen, taken a moment after the game scene starts
/// (<see cref="Show"/>, once), and what keeps it on show for the picture (<see cref="Hold"/>, every frame after).
/// An entry without <see cref="Show"/> runs only its hold, from that moment on.
/// </summary>
public sealed record ShowcaseEntry(string Name, Action<ScreenShowcase>? Show, Action<ScreenShowcase>? Hold = null);

/// <summary>
/// What the back key does while a screen is up. The rules of every screen are tried by <see cref="Order"/>, lowest
/// first, and the first that answers decides; <see cref="Press"/> answers none when its screen is not concerned.
/// </summary>
public sealed record BackRule(int Order, Func<GameUI, BackKeyAction?> Press)
{
    // The order of the game's rules: what covers everything first, the main menu's own rule after the pop-ups over
    // it, and the screens that only the main menu reaches last.
    public const int BreakOrder = 0;
    public const int SwallowOrder = 10;
    public const int ConfirmationOrder = 20;
    public const int MainMenuOrder = 30;
    public const int SettingsOrder = 40;
    public const int MenuScreenOrder = 50;
    public const int ToMainMenuOrder = 60;

    /// <summary>The screen is open and not destroyed.</summary>
    public static bool IsOpen(MenuScreen? screen) => screen is { open: true, IsDestroyed: false };

    /// <summary>The screen is open, not fading out, and takes presses.</summary>
    public static bool Accepts(MenuScreen? screen) => screen is { AcceptsInput: true };

    /// <summary>The main menu's own screens answer back only while the game is in the main menu (not after a run).</summary>
    public static bool InMainMenu => GameLogic.GAME_STATE == GameState.MainMenu;

    /// <summary>The main menu again, from a screen that only the main menu leads to.</summary>
    public static BackKeyAction ToMainMenu(GameUI ui)
    {
        ui.OpenMainMenu();
        return BackKeyAction.OpenedMainMenu;
    }
}

/// <summary>
/// Every screen's declaration, collected once from the game's classes: the static fields and properties of type
/// <see cref="ScreenDeclaration"/>. Names and "--screen" entries are unique; a second one stops the collection.
/// </summary>
public static class ScreenRegistry
{
    private static readonly Lazy<IReadOnlyList<ScreenDeclaration>> Collected = new(() => Collect(typeof(ScreenRegistry).Assembly.GetTypes()));

    private static readonly Lazy<IReadOnlyList<BackRule>> Rules = new(() =>
        [.. All.Where(d => d.Back is not null).OrderBy(d => d.Back!.Order).ThenBy(d => d.Name, StringComparer.Ordinal).Select(d => d.Back!)]);

    /// <summary>Every declaration, by name.</summary>
    public static IReadOnlyList<ScreenDeclaration> All => Collected.Value;

    /// <summary>Every "--screen" entry's name, in name order.</summary>
    public static IReadOnlyList<string> ShowcaseNames => [.. All.SelectMany(d => d.Showcases).Select(e => e.Name).Order(StringComparer.Ordinal)];

    /// <summary>The back rules, in the order they are tried.</summary>
    public static IReadOnlyList<BackRule> BackRules => Rules.Value;

    /// <summary>The declaration of that name, or none.</summary>
    public static ScreenDeclaration? Find(string name) => All.FirstOrDefault(d => d.Name == name);

    /// <summary>The "--screen" entry of that name and the screen declaring it, or none.</summary>
    public static (ScreenDeclaration Screen, ShowcaseEntry Entry)? FindShowcase(string? name)
    {
        foreach (var d in All)
        {
            foreach (var e in d.Showcases)
            {
                if (e.Name == name)
                {
                    return (d, e);
                }
            }
        }
        return null;
    }

    /// <summary>The declarations the types hold, by name.</summary>
    /// <exception cref="InvalidOperationException">Two declarations share a name or a "--screen" entry.</exception>
    internal static IReadOnlyList<ScreenDeclaration> Collect(IEnumerable<Type> types)
    {
        const BindingFlags statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var found = new List<ScreenDeclaration>();
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters)
            {
                continue;
            }
            foreach (var field in type.GetFields(statics))
            {
                if (field.FieldType == typeof(ScreenDeclaration) && field.GetValue(null) is ScreenDeclaration d)
                {
                    found.Add(d);
                }
            }
            foreach (var property in type.GetProperties(statics))
            {
                if (property.PropertyType == typeof(ScreenDeclaration) && property.GetMethod is not null && property.GetValue(null) is ScreenDeclaration d)
                {
                    found.Add(d);
                }
            }
        }
        var names = new HashSet<string>(StringComparer.Ordinal);
        var entries = new HashSet<string>(StringComparer.Ordinal);
        foreach (var d in found)
        {
            if (!names.Add(d.Name))
            {
                throw new InvalidOperationException($"two screens are declared as \"{d.Name}\"");
            }
            foreach (var e in d.Showcases)
            {
                if (!entries.Add(e.Name))
                {
                    throw new InvalidOperationException($"--screen {e.Name} is declared twice (the second time by \"{d.Name}\")");
                }
            }
        }
        return [.. found.OrderBy(d => d.Name, StringComparer.Ordinal)];
    }
}

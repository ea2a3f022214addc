using System.Globalization;
using Kerbside.Engine;
using Kerbside.Engine.Core;

namespace Kerbside.Game.Services;

/// <summary>One language the game ships: its tag (the name of its texts file) and its name in itself ("Deutsch").</summary>
public sealed record ShippedLanguage(string Tag, string Name);

/// <summary>
/// The language the game speaks: the one the player chose in the options, or the system's while they chose "System"
/// (kept as an empty choice). The choice is a setting of its own ("Language", the language's tag); a change is
/// heard at once: labels made from the texts follow it by themselves, and screens that put texts together listen to
/// <see cref="Changed"/>.
/// </summary>
public static class GameLanguage
{
    /// <summary>The settings key of the choice: a language's tag, absent for the system's language.</summary>
    public const string SettingsKey = "Language";

    /// <summary>The text of every language file that names the language in itself.</summary>
    public const string NameKey = "language_name";

    /// <summary>The chosen language's tag, or empty while the system's language is spoken.</summary>
    public static string Choice => App.HasCurrent ? App.Current.Settings.GetString(SettingsKey) : "";

    /// <summary>The language spoken now: the choice, else the system's; none without an engine.</summary>
    public static string? Current => Choice is { Length: > 0 } chosen ? chosen : App.HasCurrent ? App.Current.Platform.Language : null;

    /// <summary>Raised after the player chose another language.</summary>
    public static event Action? Changed { add => Held.Changed += value; remove => Held.Changed -= value; }

    /// <summary>Speaks <paramref name="tag"/> from now on (empty: the system's language), and keeps the choice with the settings.</summary>
    public static void Choose(string tag)
    {
        ArgumentNullException.ThrowIfNull(tag);
        if (!App.HasCurrent || tag == Choice)
        {
            return;
        }
        var settings = App.Current.Settings;
        if (tag.Length == 0)
        {
            settings.DeleteKey(SettingsKey);
        }
        else
        {
            settings.SetString(SettingsKey, tag);
        }
        settings.Save();
        Log.Info($"the game speaks {(tag.Length == 0 ? "the system's language" : tag)} now");
        Held.Changed?.Invoke();
    }

    /// <summary>
    /// The languages of the texts folder, each with its name in itself (its "language_name" text, else the name the
    /// system gives it), in the order of those names; a new texts file is a new language here by itself.
    /// </summary>
    public static IReadOnlyList<ShippedLanguage> Shipped()
    {
        var folder = BraskKit.StringsFolder;
        if (!Directory.Exists(folder))
        {
            return [];
        }
        var found = new List<ShippedLanguage>();
        foreach (var path in Directory.GetFiles(folder, "*.json"))
        {
            var tag = Path.GetFileNameWithoutExtension(path);
            if (LocalizedStrings.Normalize(tag) != tag)
            {
                continue;
            }
            found.Add(new ShippedLanguage(tag, BraskKit.TextIn(tag, NameKey) ?? NameOf(tag)));
        }
        found.Sort((a, b) => string.Compare(a.Name, b.Name, StringComparison.InvariantCultureIgnoreCase));
        return found;
    }

    /// <summary>The name a language has in itself, as the system knows it ("français" → "Français"); the tag when it knows none.</summary>
    private static string NameOf(string tag)
    {
        try
        {
            var culture = CultureInfo.GetCultureInfo(tag);
            var name = culture.NativeName;
            return name.Length > 0 ? char.ToUpper(name[0], culture) + name[1..] : tag;
        }
        catch (CultureNotFoundException)
        {
            return tag;
        }
    }

    private static SessionState Held => GameSession.Get<SessionState>();

    /// <summary>What GameLanguage keeps for the current game session; each session starts it afresh.</summary>
    private sealed class SessionState
    {
        internal Action? Changed;
    }
}

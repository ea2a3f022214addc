using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Kerbside.Desktop.Text;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.UI;
using Kerbside.Game.Dev;
using Kerbside.Game.Launch;
using Kerbside.Game.Ui;
using Kerbside.Game.Widgets;

namespace Kerbside.Tests.Game;

/// <summary>
/// Every screen in every language the game ships, in a phone-shaped and a wide window, measured with the game's
/// own font: a text that does not fit its box (too wide, too tall, cut inside a word, or shrunk past reading)
/// fails, named by its screen, its key and its language. A box that shows one of a family of texts (the reasons a
/// run ends, the missions, the abilities, the cities...) is tried with every text of its family, so that the
/// longest of them is measured whichever one the screen happens to show.
/// </summary>
public sealed partial class LanguageLayoutTests : IDisposable
{
    private static readonly string StringsFolder = Path.Combine(AppContext.BaseDirectory, "content", "strings");

    private static readonly Vector2[] Windows = [new(360, 640), new(1280, 720)];

    /// <summary>Texts one box shows in turn: by their keys' beginnings (ending in "_"), or the keys themselves.</summary>
    private static readonly string[][] Families =
    [
        ["crashed", "no_parking", "too_soon", "too_far", "no_more_cars"],
        ["mission_"],
        ["ability_", "no_ability"],
        ["city_"],
        ["car_"],
        ["rarity_"],
        ["tutorial_hold", "tutorial_release", "tutorial_hold_device", "tutorial_hold_mouse", "tutorial_release_device", "tutorial_release_mouse"],
        ["garage_upgrade", "unlock"],
        ["pause_hint", "pause_hint_pointer"],
        ["save_restored", "save_new_game", "settings_repaired", "settings_restored", "settings_reset", "save_failed"],
    ];

    /// <summary>Keys that begin like a family's but have boxes of their own.</summary>
    private static readonly HashSet<string> OwnBoxes = ["mission_done", "car_size", "car_speed"];

    private readonly UiFont _font;

    public LanguageLayoutTests()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "fonts", "Fredoka-Bold.ttf");
        _font = UiFont.ForMeasuring(UiFont.Rasterise(shipped, null) ?? throw new InvalidOperationException($"the font {shipped} did not load"));
    }

    public void Dispose() => _font.Dispose();

    public static TheoryData<string> Languages()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(StringsFolder, "*.json").Order(StringComparer.Ordinal))
        {
            data.Add(Path.GetFileNameWithoutExtension(file));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_text_of_every_screen_fits_its_box(string language)
    {
        // the fit is only as good as the measure: the font's letters have their widths
        Assert.True(_font.Measure("MMMM", 40).X > _font.Measure("iiii", 40).X * 1.5f, "the font measures nothing");
        var texts = new LanguageTexts(language);
        var misfits = new List<string>();
        foreach (var entry in ScreenRegistry.ShowcaseNames.Where(n => n != LoadingUI.ShowcaseName))
        {
            var (owner, _) = ScreenRegistry.FindShowcase(entry)!.Value;
            Kerbside.Engine.Core.GameSession.Begin();
            var platform = new TestPlatform { Language = language };
            using var host = new HeadlessHost(new EngineOptions { Seed = 3, CatchHandlerExceptions = false }, platform, text: _font);
            try
            {
                host.App.Input.ScreenSize = Windows[0];
                GameStartup.Install(host.App, ScreenEntries.LaunchFor(entry));
                Assert.True(host.RunUntil(() => ScreenShowcase.OnShow().Contains(owner.Name), 900), $"--screen {entry}: \"{owner.Name}\" never on show");
                foreach (var window in Windows)
                {
                    host.App.Input.ScreenSize = window;
                    // what the screen fades and slides in settles, counters count up; then the other window's layout
                    host.RunSeconds(window == Windows[0] ? 1.5f : 0.25f);
                    foreach (var text in host.App.Scenes.Current.FindAll<UiText>())
                    {
                        if (!text.IsDestroyed && !string.IsNullOrWhiteSpace(text.Text))
                        {
                            Check(text, texts, $"{language} {window.X}x{window.Y} --screen {entry}", misfits);
                        }
                    }
                }
            }
            finally
            {
                Kerbside.Engine.Core.GameSession.Begin();
            }
        }
        Assert.True(misfits.Count == 0, $"{misfits.Count} texts do not fit:\n{string.Join('\n', misfits.Distinct())}");
    }

    /// <summary>The text as shown, then every other text of its family in its place.</summary>
    private static void Check(UiText text, LanguageTexts texts, string where, List<string> misfits)
    {
        var shown = text.Text;
        var keys = texts.KeysOf(shown);
        Report(text, where, keys.Count == 0 ? "(no key)" : string.Join(" or ", keys.Select(k => $"\"{k}\"")), misfits);
        if (keys.FirstOrDefault(k => FamilyOf(k) is not null) is not { } key)
        {
            return;
        }
        foreach (var other in texts.Keys.Where(k => k != key && FamilyOf(k) == FamilyOf(key)))
        {
            text.Text = texts.InPlaceOf(shown, key, other);
            Report(text, where, $"\"{other}\" (in the box of \"{key}\")", misfits);
        }
        text.Text = shown;
    }

    private static string[]? FamilyOf(string key) => OwnBoxes.Contains(key)
        ? null
        : Families.FirstOrDefault(f => f.Any(p => key == p || (p.EndsWith('_') && key.StartsWith(p, StringComparison.Ordinal))));

    private static void Report(UiText text, string where, string key, List<string> misfits)
    {
        if (Misfit(text) is { } why)
        {
            misfits.Add($"{where}: {key} \"{text.Text}\" {why} "
                + $"(box {text.Rect.Size.X:0}x{text.Rect.Size.Y:0}, drawn at {text.ResolvedFontSize} of {text.MaxFontSize} as \"{string.Join(" | ", text.Lines)}\", {PathOf(text)})");
        }
    }

    /// <summary>
    /// Best fit shrinks a text to fit its box, down to sizes nobody reads: a text that had to go below two thirds
    /// of its size, or below 28 canvas units (about 9 pixels in a phone-shaped window), does not fit either.
    /// </summary>
    private const float SmallestShare = 2f / 3f;

    private const float SmallestSize = 28f;

    private static string? Misfit(UiText text)
    {
        if (text.Overflows)
        {
            return "overflows or is cut";
        }
        if (text.BestFit && text.ResolvedFontSize < MathF.Min(SmallestSize, text.MaxFontSize))
        {
            return $"shrinks below {SmallestSize}";
        }
        if (text.BestFit && text.ResolvedFontSize < text.MaxFontSize * SmallestShare)
        {
            return "shrinks below two thirds of its size";
        }
        return null;
    }

    private static string PathOf(Component c)
    {
        var names = new List<string>();
        for (var t = c.GameObject.Transform; t is not null; t = t.Parent)
        {
            names.Add(t.GameObject.Name);
        }
        names.Reverse();
        return string.Join('/', names);
    }

    [GeneratedRegex(@"\{[0-4]\}|#")]
    private static partial Regex Placeholder();

    /// <summary>One language's texts: which keys a text on screen was made from, and what another key would show there.</summary>
    private sealed class LanguageTexts
    {
        private readonly CultureInfo _culture;
        private readonly Dictionary<string, string> _table;
        private readonly List<(string Key, Regex Plain, Regex Upper)> _patterns = [];

        public LanguageTexts(string language)
        {
            _culture = CultureInfo.GetCultureInfo(language);
            _table = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(StringsFolder, language + ".json")))!;
            foreach (var (key, text) in _table)
            {
                _patterns.Add((key, Pattern(text), Pattern(text.ToUpper(_culture))));
            }
        }

        public IEnumerable<string> Keys => _table.Keys;

        private static Regex Pattern(string text) =>
            new($"^{string.Join("(.*?)", Placeholder().Split(text).Select(Regex.Escape))}$", RegexOptions.Singleline);

        /// <summary>
        /// The keys whose text, values put in, reads as the text on screen (as written first, then in capitals);
        /// else those of the texts it is made of (as "EARNS" in "EARNS $20").
        /// </summary>
        public List<string> KeysOf(string shown)
        {
            List<string> keys = [.. _patterns.Where(p => p.Plain.IsMatch(shown)).Select(p => p.Key)];
            if (keys.Count == 0)
            {
                keys = [.. _patterns.Where(p => p.Upper.IsMatch(shown)).Select(p => p.Key)];
            }
            if (keys.Count == 0)
            {
                keys = [.. _table.Where(t => !Placeholder().IsMatch(t.Value) && t.Value.Length >= 3 && shown.Contains(t.Value, StringComparison.OrdinalIgnoreCase))
                    .OrderByDescending(t => t.Value.Length).Select(t => t.Key).Take(3)];
            }
            return keys;
        }

        /// <summary>
        /// What the box would show with <paramref name="other"/>'s text instead of <paramref name="key"/>'s: in its
        /// place within the shown text when the key's text has no values, else the other's text with long values put
        /// in; in capitals where the box shows capitals.
        /// </summary>
        public string InPlaceOf(string shown, string key, string other)
        {
            // a box that shows capitals is measured with the others in capitals (wider)
            var upper = shown == shown.ToUpper(_culture);
            var text = upper ? _table[other].ToUpper(_culture) : _table[other];
            if (!Placeholder().IsMatch(_table[key]))
            {
                var mine = upper ? _table[key].ToUpper(_culture) : _table[key];
                var at = shown.IndexOf(mine, StringComparison.OrdinalIgnoreCase);
                if (at >= 0)
                {
                    return shown[..at] + Fill(text, other) + shown[(at + mine.Length)..];
                }
            }
            return Fill(text, other);
        }

        /// <summary>The values a text takes at their longest: a count, a multiplier, a rarity or car name, the drift keys.</summary>
        private string Fill(string text, string key)
        {
            string hash;
            if (key.Contains("rarity", StringComparison.Ordinal))
            {
                hash = Longest("rarity_");
            }
            else if (key.Contains("specific", StringComparison.Ordinal))
            {
                hash = Longest("car_");
            }
            else if (key.StartsWith("tutorial_", StringComparison.Ordinal))
            {
                hash = _table["key_left_right"].ToUpper(_culture);
            }
            else if (key.StartsWith("pause_hint", StringComparison.Ordinal))
            {
                hash = _table["key_esc"].Length > "Start".Length ? _table["key_esc"] : "Start";
            }
            else
            {
                hash = "1.25";
            }
            return text.Replace("{0}", "100", StringComparison.Ordinal).Replace("#", hash, StringComparison.Ordinal);
        }

        private string Longest(string prefix) =>
            _table.Where(t => t.Key.StartsWith(prefix, StringComparison.Ordinal)).Select(t => t.Value).MaxBy(v => v.Length) ?? "";
    }
}

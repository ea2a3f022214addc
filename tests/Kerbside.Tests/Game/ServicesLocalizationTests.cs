/*
 * Checks how a text is found by key and language, how values and capitals are put in, and whether
 * the shipped files under content/strings agree with en.json. The lookup tests write small files
 * into a BraskKitScope folder, point BraskKit.StringsFolder at it and choose the language through
 * the host's platform. Most tests of the shipped files parse the JSON directly instead, so that
 * the fallback to English cannot hide a gap. ShippedLanguages lists that folder for the theories,
 * so a new language file is tested without a change here.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Kerbside.Game.Services;

namespace Kerbside.Tests.Game;

public sealed partial class ServicesLocalizationTests
{
    /// <summary>
    /// Writes files with deliberate gaps: German lacks "only_en", pt-br holds only "bye", and the
    /// French file breaks off in the middle of its object. The caller must still assign the
    /// returned folder to BraskKit.StringsFolder.
    /// </summary>
    private static string StringsFolder(BraskKitScope scope)
    {
        scope.WriteFile("strings/en.json", """
            { "greeting": "Hello", "goal": "Earn {0} in {1} parks", "only_en": "English only", "all5": "{0}{1}{2}{3}{4}{5}", "odd": "{x} {0} {" }
            """);
        scope.WriteFile("strings/de.json", """{ "greeting": "Hallo", "goal": "Verdiene {0} in {1} Parks" }""");
        scope.WriteFile("strings/pt.json", """{ "greeting": "Olá" }""");
        scope.WriteFile("strings/pt-br.json", """{ "bye": "Tchau" }""");
        scope.WriteFile("strings/fr.json", """{ "greeting": "Bonjour", """);
        return Path.Combine(scope.DataFolder, "strings");
    }

    /// <summary>
    /// The fallback goes from region to language to English to the key. "pt-BR" has no greeting of
    /// its own, so pt.json gives "Olá"; "pt_BR" finds "Tchau" because underscore and case do not
    /// matter; plain "pt" does not look into pt-br.json, and English has no "bye", so the key comes
    /// back. "../strings/de" would reach the German file if it were used as a path, so "Hello"
    /// shows that it is not.
    /// </summary>
    [Theory]
    [InlineData("en", "greeting", "Hello")]
    [InlineData("de", "greeting", "Hallo")]
    [InlineData("DE", "greeting", "Hallo")]
    [InlineData("de", "only_en", "English only")]
    [InlineData("ja", "greeting", "Hello")]
    [InlineData("pt-BR", "greeting", "Olá")]
    [InlineData("pt_BR", "bye", "Tchau")]
    [InlineData("pt", "bye", "bye")]
    [InlineData("fr", "greeting", "Hello")]
    [InlineData("../strings/de", "greeting", "Hello")]
    [InlineData("", "greeting", "Hello")]
    [InlineData("de", "no_such_key", "no_such_key")]
    public void Texts_fall_back_to_english_and_then_to_the_key(string language, string key, string expected)
    {
        using var scope = new BraskKitScope();
        BraskKit.StringsFolder = StringsFolder(scope);
        using var host = scope.NewHost();
        host.Platform.Language = language;
        Assert.Equal(expected, BraskKit.getLocalizedString(key));
    }

    [Fact]
    public void Values_are_put_in_and_other_braces_are_left_alone()
    {
        using var scope = new BraskKitScope();
        BraskKit.StringsFolder = StringsFolder(scope);
        using var host = scope.NewHost();
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // Number formatting can follow the current culture, and a German one would write 1,5.
            // The old culture is put back in the finally block so that later tests do not inherit
            // this one.
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            Assert.Equal("Earn 1.5 in 3 parks", BraskKit.getLocalizedString("goal", 1.5, 3));
            // Only {0} to {4} are filled in, so the five values are used up and {5} stays as
            // written.
            Assert.Equal("abcde{5}", BraskKit.getLocalizedString("all5", "a", "b", "c", "d", "e"));
            // Without values {0} becomes empty, which leaves two spaces, while {x} and the lone
            // brace stay. string.Format would throw on this text.
            Assert.Equal("{x}  {", BraskKit.getLocalizedString("odd"));
            host.Platform.Language = "de";
            // One value for two placeholders: {1} turns into nothing, hence the double space
            // before "Parks".
            Assert.Equal("Verdiene 250 in  Parks", BraskKit.getLocalizedString("goal", 250));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void A_broken_language_file_is_reported_once_and_english_stands_in()
    {
        using var scope = new BraskKitScope();
        BraskKit.StringsFolder = StringsFolder(scope);
        using var host = scope.NewHost();
        host.Platform.Language = "fr";
        Assert.Equal("Hello", BraskKit.getLocalizedString("greeting"));
        // A second lookup in the same broken language must not add a second error, which
        // Assert.Single below would catch.
        Assert.Equal("English only", BraskKit.getLocalizedString("only_en"));
        var error = Assert.Single(scope.Errors);
        Assert.Contains("fr.json", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_an_engine_the_english_texts_are_used()
    {
        // With no host there is no platform to name a language, so the lookup has to manage
        // without one.
        using var scope = new BraskKitScope();
        BraskKit.StringsFolder = StringsFolder(scope);
        Assert.Equal("Hello", BraskKit.getLocalizedString("greeting"));
    }

    // The game's own texts, as shipped next to the program.
    private static Dictionary<string, string> Shipped(string language)
    {
        // Reads the file without BraskKit, so a missing key stays missing. A key given twice is
        // silently reduced to its last text here, which is why the test for doubled keys parses
        // the file in another way.
        var path = Path.Combine(AppContext.BaseDirectory, "content", "strings", language + ".json");
        return JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path))!;
    }

    [Theory]
    [InlineData("tutorial_hold")]
    [InlineData("tutorial_release")]
    [InlineData("perfect_parking")]
    [InlineData("level_n")]
    [InlineData("earn_n")]
    [InlineData("park_n_cars")]
    [InlineData("plus_n_cars")]
    [InlineData("last_car")]
    [InlineData("no_more_cars")]
    [InlineData("crashed")]
    [InlineData("no_parking")]
    [InlineData("too_soon")]
    [InlineData("too_far")]
    [InlineData("rarity_legendary")]
    [InlineData("garage_car_earns")]
    [InlineData("ability_locked")]
    [InlineData("mission_park_cars_left")]
    [InlineData("mission_knock_over_bycicle")]
    [InlineData("mission_park_specific")]
    [InlineData("new_mission_available")]
    public void The_shipped_english_texts_cover_the_keys_the_screens_use(string key)
    {
        using var scope = new BraskKitScope();
        using var host = scope.NewHost();
        // An unknown key comes back unchanged, so any other result means that a text was found.
        Assert.NotEqual(key, BraskKit.getLocalizedString(key));
    }

    [Fact]
    public void Every_car_name_and_ability_of_the_catalogue_has_an_english_text()
    {
        var english = Shipped("en");
        var catalogue = Path.Combine(AppContext.BaseDirectory, "content", "cars");
        // A missing folder becomes an empty list and fails at the next assertion; without that
        // check the loop would have nothing to do and the test would pass.
        var files = Directory.Exists(catalogue) ? Directory.GetFiles(catalogue, "*.json") : [];
        Assert.NotEmpty(files);
        var missing = new List<string>();
        foreach (var file in files)
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            Collect(doc.RootElement, Path.GetFileName(file), english, missing);
        }
        Assert.Empty(missing);
    }

    // Names the texts by the keys the car data uses, wherever they sit in the file.
    private static void Collect(JsonElement e, string file, Dictionary<string, string> english, List<string> missing)
    {
        // An array is walked item by item and then leaves at the check below, as plain values do;
        // only objects go on to have their properties examined.
        if (e.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in e.EnumerateArray())
            {
                Collect(item, file, english, missing);
            }
        }
        if (e.ValueKind != JsonValueKind.Object)
        {
            return;
        }
        foreach (var p in e.EnumerateObject())
        {
            // A carCode of "abc" asks for the text "car_abc", while a localizationKey is looked up
            // as it stands. An empty carCode gives null and is skipped.
            var key = (p.Name, p.Value.ValueKind) switch
            {
                ("carCode", JsonValueKind.String) when p.Value.GetString() is { Length: > 0 } code => "car_" + code,
                ("localizationKey", JsonValueKind.String) => p.Value.GetString(),
                _ => null,
            };
            if (!string.IsNullOrEmpty(key) && !english.ContainsKey(key))
            {
                missing.Add($"{file}: {key}");
            }
            // Goes down into the value whatever its name was, so keys in nested objects are found
            // too; a plain string returns at once.
            Collect(p.Value, file, english, missing);
        }
    }

    /// <summary>
    /// Ordered by name because Directory.GetFiles promises no order. "en" is in the list as well,
    /// so the English file is held to the same checks.
    /// </summary>
    public static TheoryData<string> ShippedLanguages()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "strings"), "*.json").Order(StringComparer.Ordinal))
        {
            data.Add(Path.GetFileNameWithoutExtension(file));
        }
        return data;
    }

    [Theory]
    [InlineData("{\"a\": \"one\", \"a\": \"two\"}", "two", true)]
    [InlineData("{\"a\": \"one\", \"b\": \"two\"}", "one", false)]
    public void A_key_given_twice_in_a_texts_file_is_told_by_file_and_key(string json, string textOfA, bool told)
    {
        var warnings = new List<string>();
        void Listen(Kerbside.Engine.Core.LogLevel level, string line)
        {
            if (level == Kerbside.Engine.Core.LogLevel.Warning)
            {
                warnings.Add(line);
            }
        }
        // LineWritten is a static event: if the handler were not taken off in the finally block,
        // it would go on collecting lines from later tests.
        Kerbside.Engine.Core.Log.LineWritten += Listen;
        try
        {
            // The second argument only labels the warning; the text comes from the first, so no
            // file is needed.
            var table = LocalizedStrings.Parse(json, "xx.json")!;
            Assert.Equal(textOfA, table["a"]);
        }
        finally
        {
            Kerbside.Engine.Core.Log.LineWritten -= Listen;
        }
        // Compares the whole line and works in both directions: the first row must produce it, the
        // second, with two different keys, must not.
        Assert.Equal(told, warnings.Contains("texts file xx.json: \"a\" is given twice; the later text is used"));
    }

    [Theory]
    [MemberData(nameof(ShippedLanguages))]
    public void A_shipped_language_gives_no_key_twice(string language)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "content", "strings", language + ".json");
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
        // JsonDocument keeps both properties of a repeated name, whereas a dictionary would keep
        // only the last, so the names are counted here.
        var twice = doc.RootElement.EnumerateObject().GroupBy(p => p.Name).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.True(twice.Count == 0, $"{language}.json gives these keys twice: {string.Join(", ", twice)}");
    }

    [Theory]
    [MemberData(nameof(ShippedLanguages))]
    public void A_shipped_language_has_a_text_for_every_english_key_and_no_key_of_its_own(string language)
    {
        var english = Shipped("en");
        var texts = Shipped(language);
        // A blank text counts as lacking, just like an absent key. Both lists are complete before
        // the assertion, so one failure names every key to mend.
        var lacking = english.Keys.Where(k => !texts.TryGetValue(k, out var t) || string.IsNullOrWhiteSpace(t)).ToList();
        var unknown = texts.Keys.Where(k => !english.ContainsKey(k)).ToList();
        Assert.True(lacking.Count == 0 && unknown.Count == 0,
            $"{language}.json lacks {string.Join(", ", lacking.Select(k => $"\"{k}\""))}; has keys en.json lacks: {string.Join(", ", unknown.Select(k => $"\"{k}\""))}");
    }

    /// <summary>
    /// Turkish turns i into a dotted İ, English turns it into I, so capitals made without regard to
    /// the language would fail one of these rows. Accented letters must keep their marks.
    /// </summary>
    [Theory]
    [InlineData("tr", "için devir", "İÇİN DEVİR")]
    [InlineData("en", "in it", "IN IT")]
    [InlineData("fr", "créneau", "CRÉNEAU")]
    [InlineData("pt-BR", "balizas", "BALIZAS")]
    public void Capitals_follow_the_players_language(string language, string text, string expected)
    {
        using var scope = new BraskKitScope();
        using var host = scope.NewHost();
        host.Platform.Language = language;
        Assert.Equal(expected, BraskKit.ToUpperInLanguage(text));
    }

    /// <summary>
    /// Counts {0} to {4}, the range the lookup fills in, and the # sign; {5} or {x} is ordinary
    /// text.
    /// </summary>
    [GeneratedRegex(@"\{[0-4]\}|#")]
    private static partial Regex Placeholders();

    [Fact]
    public void Every_shipped_language_keeps_the_english_keys_and_placeholders()
    {
        var english = Shipped("en");
        Assert.All(english.Values, text => Assert.False(string.IsNullOrWhiteSpace(text)));
        var folder = Path.Combine(AppContext.BaseDirectory, "content", "strings");
        foreach (var file in Directory.GetFiles(folder, "*.json"))
        {
            var language = Path.GetFileNameWithoutExtension(file);
            foreach (var (key, text) in Shipped(language))
            {
                // Must come before the English text is fetched by key below, which would otherwise
                // throw without naming the language.
                Assert.True(english.ContainsKey(key), $"{language}.json: \"{key}\" has no English text");
                // Both sides are sorted, so a translation may move its placeholders but not drop
                // or repeat one: "{1} of {0}" matches "{0} in {1}", while "{0} of {0}" does not.
                var expected = Placeholders().Matches(english[key]).Select(m => m.Value).Order();
                var actual = Placeholders().Matches(text).Select(m => m.Value).Order();
                Assert.True(expected.SequenceEqual(actual), $"{language}.json: \"{key}\" does not keep the placeholders of \"{english[key]}\"");
            }
        }
    }
}

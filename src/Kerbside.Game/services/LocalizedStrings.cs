using System.Globalization;
using System.Text.Json;
using Kerbside.Engine.Core;

namespace Kerbside.Game.Services;

/// <summary>
/// The game's texts by language: content/strings/&lt;language&gt;.json, one flat JSON object of key to
/// text. A text missing in the player's language comes from English, and a key with no English text
/// reads as the key itself, so a missing text shows up on screen instead of an empty label.
/// </summary>
internal sealed class LocalizedStrings
{
    public const string FallbackLanguage = "en";

    private readonly Dictionary<string, Dictionary<string, string>?> _byLanguage = new(StringComparer.Ordinal);

    public LocalizedStrings(string folder) => Folder = folder;

    public string Folder { get; }

    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content", "strings");

    /// <summary>The text of the key in the language, else in English, else none.</summary>
    public string? Find(string key, string? language)
    {
        foreach (var candidate in Candidates(language))
        {
            if (Table(candidate) is { } table && table.TryGetValue(key, out var text))
            {
                return text;
            }
        }
        return null;
    }

    /// <summary>The text of the key in that language's own file only, none when it has none.</summary>
    public string? FindIn(string key, string language) =>
        Normalize(language) is { } tag && Table(tag) is { } table && table.TryGetValue(key, out var text) ? text : null;

    /// <summary>
    /// "pt-BR" tries "pt-br", then "pt", then English. Only plain language tags are used as file names,
    /// so a strange platform value can never reach outside the strings folder.
    /// </summary>
    internal static IEnumerable<string> Candidates(string? language)
    {
        var tag = Normalize(language);
        if (tag is not null)
        {
            yield return tag;
            var cut = tag.IndexOf('-', StringComparison.Ordinal);
            if (cut > 0)
            {
                yield return tag[..cut];
            }
        }
        yield return FallbackLanguage;
    }

    /// <summary>The languages of the folder's text files, by their file names, in name order.</summary>
    internal static IReadOnlyList<string> Shipped(string folder) =>
        Directory.Exists(folder)
            ? [.. Directory.GetFiles(folder, "*.json").Select(Path.GetFileNameWithoutExtension).OfType<string>().Where(n => Normalize(n) == n).Order(StringComparer.Ordinal)]
            : [];

    /// <summary>The casing and writing rules of the language; the invariant ones for a tag no culture knows.</summary>
    internal static CultureInfo CultureOf(string? language)
    {
        if (Normalize(language) is { } tag)
        {
            try
            {
                return CultureInfo.GetCultureInfo(tag);
            }
            catch (CultureNotFoundException)
            {
            }
        }
        return CultureInfo.InvariantCulture;
    }

    internal static string? Normalize(string? language)
    {
        if (string.IsNullOrWhiteSpace(language))
        {
            return null;
        }
        var tag = language.Trim().Replace('_', '-').ToLowerInvariant();
        if (tag.Length > 12 || !tag.All(c => c is (>= 'a' and <= 'z') or '-') || tag[0] == '-')
        {
            return null;
        }
        return tag;
    }

    private Dictionary<string, string>? Table(string language)
    {
        if (!_byLanguage.TryGetValue(language, out var table))
        {
            table = Load(language);
            _byLanguage[language] = table;
        }
        return table;
    }

    private Dictionary<string, string>? Load(string language)
    {
        var path = Path.Combine(Folder, language + ".json");
        if (!File.Exists(path))
        {
            if (language == FallbackLanguage)
            {
                Log.Error($"the English texts are missing ({path}); texts show their keys");
            }
            return null;
        }
        try
        {
            return Parse(File.ReadAllText(path), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"texts file {path} could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>Reads a texts file; entries that are not texts are skipped with a line naming the file and the key.</summary>
    internal static Dictionary<string, string>? Parse(string json, string path)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"texts file {path} does not hold a JSON object of key to text");
                return null;
            }
            var table = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.String)
                {
                    if (!table.TryAdd(p.Name, p.Value.GetString()!))
                    {
                        // two helpers of one file can both add a key: the later text is used, and the file is named
                        Log.Warning($"texts file {path}: \"{p.Name}\" is given twice; the later text is used");
                        table[p.Name] = p.Value.GetString()!;
                    }
                }
                else
                {
                    Log.Warning($"texts file {path}: \"{p.Name}\" is not a text; skipped");
                }
            }
            return table;
        }
        catch (JsonException e)
        {
            Log.Error($"texts file {path} is not valid JSON: {e.Message}");
            return null;
        }
    }
}

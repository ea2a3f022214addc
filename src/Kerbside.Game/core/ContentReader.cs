using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kerbside.Game.Core;

/// <summary>
/// Reads the game's content files (cars, cities, curves, missions) and collects every fault it or its
/// caller finds, so that a broken file is reported whole at start-up rather than one fault per try.
/// Each fault is one line, "file (line n): field: what is wrong"; the line is where the field stands in
/// the file's text (or the nearest enclosing field that is there), left out when the field is nowhere.
/// </summary>
/// <remarks>
/// A reader reads files, checks their records, then calls <see cref="ThrowIfFailed"/>:
/// <code>
/// var reader = new ContentReader();
/// var data = reader.Read&lt;MyData&gt;(path);
/// if (data is not null) { reader.CheckRange(path, "reward", data.reward, 1, 10); }
/// reader.ThrowIfFailed();
/// </code>
/// Fields are written as JSON paths, "cars[2].abilities[0].value"; a quoted label may follow an index
/// to say which item is meant ("cars[2] \"Pebble\".value"), it is ignored when the line is looked up.
/// Records are read strictly: an unknown field is a fault (a misspelt key would otherwise be lost
/// without a word), enums are written by name.
/// </remarks>
public sealed class ContentReader
{
    /// <summary>How content files are read: comments and trailing commas allowed, unknown fields refused.</summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = false,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
    };

    private readonly List<string> _faults = [];
    private readonly Dictionary<string, Dictionary<string, int>> _lines = new(StringComparer.Ordinal);

    /// <summary>Every fault found so far, in the order found.</summary>
    public IReadOnlyList<string> Faults => _faults;

    public bool Failed => _faults.Count > 0;

    /// <summary>The text of a file; none (and a fault) when it is missing or cannot be read.</summary>
    public string? ReadText(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            _faults.Add($"{path}: the file could not be read ({e.Message})");
            return null;
        }
    }

    /// <summary>Reads and parses a file; none (and a fault) when it cannot be read or is not a valid record.</summary>
    public T? Read<T>(string path)
        where T : class => ReadText(path) is { } text ? Parse<T>(text, path) : null;

    /// <summary>
    /// Parses a text into a record; none (and a fault naming the line and the path) when the text is not
    /// valid JSON, holds an unknown field, a value of the wrong type, or no object at all.
    /// <paramref name="file"/> names the text in the faults and in later <see cref="Fail"/> calls.
    /// </summary>
    public T? Parse<T>(string json, string file)
        where T : class
    {
        _lines[file] = LineIndex.Build(json);
        try
        {
            var data = JsonSerializer.Deserialize<T>(json, Options);
            if (data is null)
            {
                Fail(file, "(file)", "holds no object");
            }
            return data;
        }
        catch (JsonException e)
        {
            var line = e.LineNumber is { } n ? $" (line {n + 1})" : "";
            var field = e.Path is { Length: > 0 } p ? p : "(file)";
            _faults.Add($"{file}{line}: {field}: {FirstSentence(e.Message)}");
            return null;
        }
    }

    /// <summary>
    /// Learns where the fields of a text stand without reading it into a record, so that faults found in it
    /// later (by checks across files) name their lines.
    /// </summary>
    public void IndexLines(string json, string file) => _lines[file] = LineIndex.Build(json);

    /// <summary>Records a fault of <paramref name="field"/> in <paramref name="file"/>.</summary>
    public void Fail(string file, string field, string what)
    {
        var line = _lines.TryGetValue(file, out var index) ? LineIndex.Find(index, field) : null;
        _faults.Add(line is { } n ? $"{file} (line {n}): {field}: {what}" : $"{file}: {field}: {what}");
    }

    /// <summary>Whether the value lies in [min, max]; a fault saying so when it does not (or is not a number).</summary>
    public bool CheckRange(string file, string field, float value, float min, float max, string? why = null)
    {
        if (value >= min && value <= max)
        {
            return true;
        }
        Fail(file, field, $"{Num(value)} is outside {Num(min)} to {Num(max)}{(why is null ? "" : ": " + why)}");
        return false;
    }

    /// <summary>Whether the value lies in [min, max]; a fault saying so when it does not.</summary>
    public bool CheckRange(string file, string field, int value, int min, int max, string? why = null)
    {
        if (value >= min && value <= max)
        {
            return true;
        }
        Fail(file, field, $"{value} is outside {min} to {max}{(why is null ? "" : ": " + why)}");
        return false;
    }

    /// <summary>Stops with every fault found, one line each; does nothing when there is none.</summary>
    /// <exception cref="ContentException">At least one fault was found.</exception>
    public void ThrowIfFailed()
    {
        if (_faults.Count > 0)
        {
            throw new ContentException([.. _faults]);
        }
    }

    /// <summary>A number as the content files write it.</summary>
    public static string Num(float v) => v.ToString(CultureInfo.InvariantCulture);

    private static string FirstSentence(string message)
    {
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }

    /// <summary>Where each field of a JSON text starts: its path ("a.b[2].c") to its line, counted from 1.</summary>
    private static class LineIndex
    {
        public static Dictionary<string, int> Build(string json)
        {
            var lines = new Dictionary<string, int>(StringComparer.Ordinal);
            var bytes = Encoding.UTF8.GetBytes(json);
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            // One frame per open object or array: the path that leads to it and, for arrays, the next index.
            var paths = new Stack<(string Path, int NextIndex, bool IsArray)>();
            string? pending = null;
            var counted = 0;
            var line = 1;
            try
            {
                while (reader.Read())
                {
                    var start = (int)reader.TokenStartIndex;
                    for (; counted < start; counted++)
                    {
                        if (bytes[counted] == (byte)'\n')
                        {
                            line++;
                        }
                    }
                    if (reader.TokenType == JsonTokenType.PropertyName)
                    {
                        var parent = paths.Count > 0 ? paths.Peek().Path : "";
                        var name = reader.GetString() ?? "";
                        pending = parent.Length == 0 ? name : parent + "." + name;
                        lines.TryAdd(pending, line);
                        continue;
                    }
                    if (reader.TokenType is JsonTokenType.EndObject or JsonTokenType.EndArray)
                    {
                        paths.Pop();
                        continue;
                    }
                    // A value: a property's, an array item, or the whole text.
                    string here;
                    if (pending is not null)
                    {
                        here = pending;
                        pending = null;
                    }
                    else if (paths.Count > 0 && paths.Peek().IsArray)
                    {
                        var (path, next, _) = paths.Pop();
                        here = $"{path}[{next}]";
                        paths.Push((path, next + 1, true));
                        lines.TryAdd(here, line);
                    }
                    else
                    {
                        here = "";
                    }
                    if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
                    {
                        paths.Push((here, 0, reader.TokenType == JsonTokenType.StartArray));
                    }
                }
            }
            catch (JsonException)
            {
                // A broken text is reported by the parse; the fields before the break keep their lines.
            }
            return lines;
        }

        /// <summary>The line of the field, or of the nearest enclosing field found in the text.</summary>
        public static int? Find(Dictionary<string, int> lines, string field)
        {
            var path = Unlabelled(field);
            if (path.StartsWith("$.", StringComparison.Ordinal))
            {
                path = path[2..];
            }
            while (path.Length > 0)
            {
                if (lines.TryGetValue(path, out var line))
                {
                    return line;
                }
                var cut = Math.Max(path.LastIndexOf('.'), path.LastIndexOf('['));
                if (cut <= 0)
                {
                    return null;
                }
                path = path[..cut];
            }
            return null;
        }

        /// <summary>The path without its quoted labels: playerCars[0] "Pebble".color is playerCars[0].color.</summary>
        private static string Unlabelled(string field)
        {
            if (!field.Contains('"'))
            {
                return field;
            }
            var text = new StringBuilder(field.Length);
            var quoted = false;
            foreach (var c in field)
            {
                if (c == '"')
                {
                    quoted = !quoted;
                }
                else if (!quoted)
                {
                    text.Append(c);
                }
            }
            return text.ToString().Replace(" ", "", StringComparison.Ordinal);
        }
    }
}

/// <summary>A content file breaks a rule; the message holds every fault, one line each, naming file, line and field.</summary>
public sealed class ContentException : Exception
{
    public ContentException(IReadOnlyList<string> faults)
        : base(string.Join('\n', faults))
    {
        Faults = faults;
    }

    public ContentException(string message)
        : this([message])
    {
    }

    public ContentException()
        : this(["a content file is broken"])
    {
    }

    public ContentException(string message, Exception innerException)
        : base(message, innerException)
    {
        Faults = [message];
    }

    /// <summary>The faults, one line each.</summary>
    public IReadOnlyList<string> Faults { get; }
}

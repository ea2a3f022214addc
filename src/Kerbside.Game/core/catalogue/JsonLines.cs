using System.Text;
using System.Text.Json;

namespace Kerbside.Game;

/// <summary>
/// Where each field of a JSON text stands: the line (from 1) of every property and array element by its path
/// ("playerCars[3].uiScale"), so that a content check can point at the line of the field it finds wrong.
/// </summary>
internal sealed class JsonLines
{
    private readonly Dictionary<string, int> _lines = new(StringComparer.Ordinal);

    private JsonLines()
    {
    }

    /// <summary>Maps the text; a text that does not read as JSON maps as far as it reads.</summary>
    public static JsonLines Of(string json)
    {
        var map = new JsonLines();
        var bytes = Encoding.UTF8.GetBytes(json);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        // one frame per open object or array: its path, and for arrays the next element's index
        var paths = new Stack<(string Path, int Next)>();
        string? property = null;
        var line = 1;
        var counted = 0;
        try
        {
            while (reader.Read())
            {
                var at = (int)reader.TokenStartIndex;
                for (; counted < at; counted++)
                {
                    if (bytes[counted] == (byte)'\n')
                    {
                        line++;
                    }
                }
                if (reader.TokenType == JsonTokenType.PropertyName)
                {
                    property = reader.GetString();
                    var parent = paths.Count > 0 ? paths.Peek().Path : "";
                    property = parent.Length == 0 ? property : $"{parent}.{property}";
                    map._lines.TryAdd(property!, line);
                    continue;
                }
                if (reader.TokenType is JsonTokenType.EndObject or JsonTokenType.EndArray)
                {
                    if (paths.Count > 0)
                    {
                        paths.Pop();
                    }
                    continue;
                }
                // a value: a property's, an array element's or the whole text's
                string path;
                if (property is not null)
                {
                    path = property;
                    property = null;
                }
                else if (paths.Count > 0)
                {
                    var (arrayPath, next) = paths.Pop();
                    paths.Push((arrayPath, next + 1));
                    path = $"{arrayPath}[{next}]";
                    map._lines.TryAdd(path, line);
                }
                else
                {
                    path = "";
                }
                if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
                {
                    paths.Push((path, 0));
                }
            }
        }
        catch (JsonException)
        {
            // the reader's own message reports a broken text; what was mapped so far still helps
        }
        return map;
    }

    /// <summary>The line of the field, or of the nearest enclosing field that is there (a missing field's object); 0 when none is.</summary>
    public int LineOf(string path)
    {
        while (path.Length > 0)
        {
            if (_lines.TryGetValue(path, out var line))
            {
                return line;
            }
            var cut = Math.Max(path.LastIndexOf('.'), path.LastIndexOf('['));
            path = cut > 0 ? path[..cut] : "";
        }
        return 0;
    }
}

using System.Text.Json;

namespace Kerbside.Game.Missions;

/// <summary>
/// Where each field of a JSON text stands: a map from a field's path ("pool[2].goal") to the line
/// it starts on, so that a fault found after the text was read can still name its line.
/// </summary>
internal static class JsonLines
{
    private sealed class Frame(string path, bool isArray)
    {
        public string Path { get; } = path;
        public bool IsArray { get; } = isArray;
        public int Index { get; set; }
    }

    /// <summary>The line (from 1) of every object, list, field and list item of a well-formed text.</summary>
    public static Dictionary<string, int> Map(byte[] utf8)
    {
        var map = new Dictionary<string, int>(StringComparer.Ordinal) { [""] = 1 };
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        var stack = new Stack<Frame>();
        string? property = null;
        var line = 1;
        long scanned = 0;
        int LineAt(long position)
        {
            for (; scanned < position && scanned < utf8.Length; scanned++)
            {
                if (utf8[scanned] == (byte)'\n')
                {
                    line++;
                }
            }
            return line;
        }
        string ValuePath()
        {
            if (stack.Count == 0)
            {
                return "";
            }
            var parent = stack.Peek();
            if (parent.IsArray)
            {
                return $"{parent.Path}[{parent.Index++}]";
            }
            return property ?? parent.Path;
        }
        try
        {
            while (reader.Read())
            {
                var at = LineAt(reader.TokenStartIndex);
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        var parentPath = stack.Count > 0 ? stack.Peek().Path : "";
                        var name = reader.GetString() ?? "";
                        property = parentPath.Length == 0 ? name : $"{parentPath}.{name}";
                        map.TryAdd(property, at);
                        break;
                    case JsonTokenType.StartObject:
                    case JsonTokenType.StartArray:
                        var path = ValuePath();
                        map.TryAdd(path, at);
                        stack.Push(new Frame(path, reader.TokenType == JsonTokenType.StartArray));
                        property = null;
                        break;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        stack.Pop();
                        property = null;
                        break;
                    default:
                        map.TryAdd(ValuePath(), at);
                        property = null;
                        break;
                }
            }
        }
        catch (JsonException)
        {
            // A text that does not parse is reported by its reader, with the decoder's own line.
        }
        return map;
    }

    /// <summary>The line of a path, or of the nearest enclosing field that has one.</summary>
    public static int LineOf(IReadOnlyDictionary<string, int> map, string path)
    {
        while (true)
        {
            if (map.TryGetValue(path, out var line))
            {
                return line;
            }
            var cut = Math.Max(path.LastIndexOf('.'), path.LastIndexOf('['));
            if (cut <= 0)
            {
                return map.TryGetValue("", out var first) ? first : 1;
            }
            path = path[..cut];
        }
    }
}

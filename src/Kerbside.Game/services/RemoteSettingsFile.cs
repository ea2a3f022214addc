using System.Reflection;
using System.Text.Json;
using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;

namespace Kerbside.Game.Services;

/// <summary>
/// Reads a remote-settings text into the settings records, key by key: each key names a public field,
/// a key that is not sent keeps the field's default, and one value of the wrong type spoils only that
/// field (it is logged and keeps its default), never the rest of the file. Numbers may come as strings,
/// booleans as "true"/"false" or 0/1, and the JSON-text settings may come as embedded JSON.
/// </summary>
internal static class RemoteSettingsFile
{
    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>Applies the file to the records; false (with one log line) when the file cannot be used at all.</summary>
    public static bool TryApply(string path, params object[] records)
    {
        string text;
        try
        {
            text = BoundedFile.ReadAllText(path, BraskKit.MaxRemoteSettingsBytes, "remote settings");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"remote settings file {path} could not be read ({e.Message}); using the built-in settings");
            return false;
        }
        return TryApplyText(text, path, records);
    }

    public static bool TryApplyText(string text, string source, params object[] records)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, DocumentOptions);
        }
        catch (JsonException e)
        {
            Log.Error($"remote settings file {source} is not valid JSON ({e.Message}); using the built-in settings");
            return false;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"remote settings file {source} does not hold a JSON object; using the built-in settings");
                return false;
            }
            List<string>? unknown = null;
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                var (record, field) = FindField(records, property.Name);
                if (field is null)
                {
                    (unknown ??= []).Add(property.Name);
                    continue;
                }
                if (TryConvert(property.Value, field.FieldType, out var value))
                {
                    if (value is not null)
                    {
                        field.SetValue(record, value);
                    }
                }
                else
                {
                    Log.Error($"remote settings file {source}: \"{property.Name}\" is not a {Describe(field.FieldType)}; it keeps its default");
                }
            }
            if (unknown is not null)
            {
                Log.Warning($"remote settings file {source}: unknown keys ignored: {string.Join(", ", unknown)}");
            }
        }
        return true;
    }

    private static (object? record, FieldInfo? field) FindField(object[] records, string name)
    {
        foreach (var record in records)
        {
            var field = record.GetType().GetField(name, BindingFlags.Public | BindingFlags.Instance);
            if (field is not null && !field.IsInitOnly)
            {
                return (record, field);
            }
        }
        return (null, null);
    }

    /// <summary>Converts one value; a JSON null gives null (the field then keeps its default).</summary>
    private static bool TryConvert(JsonElement element, Type type, out object? value)
    {
        value = null;
        if (element.ValueKind == JsonValueKind.Null)
        {
            return true;
        }
        if (type == typeof(string))
        {
            // The list settings are JSON texts; a sender may also embed the object itself.
            value = element.ValueKind switch
            {
                JsonValueKind.String => element.GetString(),
                JsonValueKind.Object or JsonValueKind.Array => element.GetRawText(),
                _ => null,
            };
            return value is not null;
        }
        if (type == typeof(bool))
        {
            switch (element.ValueKind)
            {
                case JsonValueKind.True:
                case JsonValueKind.False:
                    value = element.GetBoolean();
                    return true;
                case JsonValueKind.String when bool.TryParse(element.GetString()?.Trim(), out var b):
                    value = b;
                    return true;
                case JsonValueKind.Number when element.TryGetInt32(out var n) && n is 0 or 1:
                    value = n == 1;
                    return true;
                default:
                    return false;
            }
        }
        try
        {
            value = element.Deserialize(type, JsonRecords.Options);
            // An overflowing number would arrive as infinity and reach the fields read without clamps.
            return value switch
            {
                null => false,
                float f => float.IsFinite(f),
                _ => true,
            };
        }
        catch (JsonException)
        {
            return false;
        }
        catch (NotSupportedException)
        {
            return false;
        }
    }

    private static string Describe(Type type) =>
        type == typeof(int) ? "whole number"
        : type == typeof(float) ? "number"
        : type == typeof(bool) ? "true or false"
        : type == typeof(int[]) ? "list of whole numbers"
        : type == typeof(string) ? "text"
        : type.Name;
}

using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kerbside.Engine.Storage;

/// <summary>
/// Fills a record's public fields and properties from a JSON object's keys, by name. Unknown keys are
/// ignored, missing keys keep the record's own defaults; malformed text is reported as false.
/// </summary>
public static class JsonRecords
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        WriteIndented = true,
    };

    public static bool TryParse<T>(string? text, out T record, out string? error)
        where T : new()
    {
        record = new T();
        error = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "empty text";
            return false;
        }
        try
        {
            var parsed = JsonSerializer.Deserialize<T>(text, Options);
            if (parsed is null)
            {
                error = "the text holds null";
                return false;
            }
            record = parsed;
            return true;
        }
        catch (JsonException e)
        {
            error = e.Message;
            return false;
        }
        catch (NotSupportedException e)
        {
            error = e.Message;
            return false;
        }
    }

    public static string Write<T>(T record) => JsonSerializer.Serialize(record, Options);
}

using System.Globalization;
using System.Text;
using System.Text.Json;
using Kerbside.Engine;
using Kerbside.Engine.Core;

namespace Kerbside.Game.Services;

/// <summary>
/// The desktop's analytics: one JSON object per line in "events.jsonl" in the data folder, with the
/// time, the event's name and its values. Writing is best effort: a failure is logged and play goes on.
/// </summary>
internal static class EventLog
{
    public const string FileName = "events.jsonl";

    // No byte-order mark: strict JSON-lines readers take the first line as it stands.
    private static readonly UTF8Encoding PlainUtf8 = new(encoderShouldEmitUTF8Identifier: false);

    public static void Append(string? dataFolder, string name, ReadOnlySpan<KeyValuePair<string, object?>> values)
    {
        if (dataFolder is null)
        {
            // A run without a data folder keeps nothing on disk, events included.
            return;
        }
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            Directory.CreateDirectory(dataFolder);
            var line = Format(Now(), name, values);
            File.AppendAllText(path, line + "\n", PlainUtf8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error($"event \"{name}\" could not be written to {path}: {e.Message}");
        }
    }

    /// <summary>One line of JSON; the writer escapes every text, so a value can never break the line.</summary>
    internal static string Format(DateTime time, string name, ReadOnlySpan<KeyValuePair<string, object?>> values)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", time.ToString("o", CultureInfo.InvariantCulture));
            w.WriteString("name", name);
            w.WriteStartObject("values");
            foreach (var (key, value) in values)
            {
                switch (value)
                {
                    case null:
                        w.WriteNull(key);
                        break;
                    case int i:
                        w.WriteNumber(key, i);
                        break;
                    case long l:
                        w.WriteNumber(key, l);
                        break;
                    case float f when float.IsFinite(f):
                        w.WriteNumber(key, f);
                        break;
                    case double d when double.IsFinite(d):
                        w.WriteNumber(key, d);
                        break;
                    case bool b:
                        w.WriteBoolean(key, b);
                        break;
                    default:
                        w.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture));
                        break;
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    // The engine's platform clock, so that tests and replays see the time the game sees.
    private static DateTime Now() => App.HasCurrent ? App.Current.Platform.LocalNow : DateTime.Now;
}

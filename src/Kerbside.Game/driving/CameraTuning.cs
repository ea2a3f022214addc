using System.Numerics;
using System.Text.Json;
using Kerbside.Engine.Animation;
using Kerbside.Engine.Core;

namespace Kerbside.Game;

/// <summary>
/// The game camera's authored look, read from content/curves/camera.json: where it looks from (pitch,
/// yaw, distance), how far ahead of the car it looks in the menu and in a run, and the shapes of its
/// shake and of the level-finished swing. A file that breaks a rule stops the start-up with a message
/// naming the file and the field.
/// </summary>
public sealed record CameraTuning
{
    private static CameraTuning? _current;

    /// <summary>Looking down, degrees.</summary>
    public float pitch { get; init; } = 38f;

    public float yaw { get; init; }

    public float distance { get; init; } = 10f;

    public float inGameOffset { get; init; } = 4f;

    public float mainMenuOffset { get; init; } = 7f;

    /// <summary>Roll profile of a shake over t in [0, 1]; it should start and end at 0.</summary>
    public AnimationCurve shakeCurve { get; init; } = AnimationCurve.Linear(0, 0, 1, 0);

    /// <summary>Progress of the level-finished swing over t in [0, 1], from 0 to 1.</summary>
    public AnimationCurve finishCutsceneCurve { get; init; } = AnimationCurve.EaseInOut(0, 0, 1, 1);

    /// <summary>The camera's authored rotation.</summary>
    public Quaternion Rotation => Mathf.Euler(pitch, yaw, 0f);

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", "curves", "camera.json");

    /// <summary>The game's camera tuning, read on first use.</summary>
    public static CameraTuning Current => _current ??= Load(DefaultPath);

    /// <exception cref="InvalidDataException">The file is missing, unreadable or breaks a rule.</exception>
    public static CameraTuning Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{path}: the camera tuning could not be read ({e.Message})");
        }
        return Parse(text, path);
    }

    /// <exception cref="InvalidDataException">The text is not valid tuning; the message names <paramref name="file"/> and the field.</exception>
    public static CameraTuning Parse(string json, string file)
    {
        CameraTuning? t;
        try
        {
            t = JsonSerializer.Deserialize<CameraTuning>(json, new JsonSerializerOptions { AllowTrailingCommas = true, ReadCommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            var where = e.Path is { Length: > 0 } p ? $"{p} (line {e.LineNumber + 1})" : $"line {e.LineNumber + 1}";
            throw new InvalidDataException($"{file}: {where}: {e.Message}");
        }
        if (t is null)
        {
            throw new InvalidDataException($"{file}: the camera tuning is empty");
        }
        Check(file, "pitch", t.pitch, 5f, 85f);
        Check(file, "yaw", t.yaw, -180f, 180f);
        Check(file, "distance", t.distance, 1f, 60f);
        Check(file, "inGameOffset", t.inGameOffset, -20f, 20f);
        Check(file, "mainMenuOffset", t.mainMenuOffset, -20f, 20f);
        if (t.shakeCurve is null || t.shakeCurve.Length == 0)
        {
            throw new InvalidDataException($"{file}: shakeCurve: needs keys");
        }
        if (t.finishCutsceneCurve is null || t.finishCutsceneCurve.Length == 0)
        {
            throw new InvalidDataException($"{file}: finishCutsceneCurve: needs keys");
        }
        return t;
    }

    private static void Check(string file, string field, float value, float min, float max)
    {
        if (!(value >= min && value <= max))
        {
            throw new InvalidDataException($"{file}: {field}: {value} is outside {min} to {max}");
        }
    }
}

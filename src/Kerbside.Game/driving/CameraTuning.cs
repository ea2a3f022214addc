using System.Numerics;
using Kerbside.Engine.Animation;
using Kerbside.Engine.Core;
using Kerbside.Game.Core;

namespace Kerbside.Game.Driving;

/// <summary>
/// The game camera's authored look, read from content/curves/camera.json: where it looks from (pitch,
/// yaw, distance), how far ahead of the car it looks in the menu and in a run, and the shapes of its
/// shake and of the level-finished swing. A file that breaks a rule stops the start-up with a message
/// naming the file and the field.
/// </summary>
public sealed record CameraTuning
{
    private static readonly SharedContent<CameraTuning> Shared = new(() => Load(DefaultPath));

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
    public static CameraTuning Current => Shared.Current;

    /// <exception cref="ContentException">The file is missing, unreadable or breaks a rule.</exception>
    public static CameraTuning Load(string path)
    {
        var reader = new ContentReader();
        return Read(reader, reader.ReadText(path), path);
    }

    /// <exception cref="ContentException">The text is not valid tuning; the message names <paramref name="file"/>, the line and every broken field.</exception>
    public static CameraTuning Parse(string json, string file) => Read(new ContentReader(), json, file);

    private static CameraTuning Read(ContentReader reader, string? json, string file)
    {
        var t = json is null ? null : reader.Parse<CameraTuning>(json, file);
        if (t is not null)
        {
            reader.CheckRange(file, "pitch", t.pitch, 5f, 85f);
            reader.CheckRange(file, "yaw", t.yaw, -180f, 180f);
            reader.CheckRange(file, "distance", t.distance, 1f, 60f);
            reader.CheckRange(file, "inGameOffset", t.inGameOffset, -20f, 20f);
            reader.CheckRange(file, "mainMenuOffset", t.mainMenuOffset, -20f, 20f);
            if (t.shakeCurve is null || t.shakeCurve.Length == 0)
            {
                reader.Fail(file, "shakeCurve", "needs keys");
            }
            if (t.finishCutsceneCurve is null || t.finishCutsceneCurve.Length == 0)
            {
                reader.Fail(file, "finishCutsceneCurve", "needs keys");
            }
        }
        reader.ThrowIfFailed();
        return t!;
    }
}

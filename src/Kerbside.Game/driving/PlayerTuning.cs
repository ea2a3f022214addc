using Kerbside.Engine.Animation;
using Kerbside.Engine.Core;
using Kerbside.Game.Core;

namespace Kerbside.Game.Driving;

/// <summary>
/// The player car's authored handling, read from content/curves/player.json: the six curves of the
/// drift, the recovery and the stop, and how far across the lane the self-driving car swings before
/// its park is judged. A file that would make a perfect park unreachable stops the start-up with a
/// message naming the file and the field.
/// </summary>
public sealed record PlayerTuning
{
    /// <summary>The turn a drift aims for at its end, degrees.</summary>
    public const float DriftTurn = 210f;

    /// <summary>How far the car slides across toward the kerb at the end of a drift: the kerb lane plus a little.</summary>
    public static float DriftOffset => Var.roadWidth + 0.3f;

    /// <summary>A car this far from the middle is out of the driving lane (the park judgement's rule).</summary>
    public const float OutOfLane = 1.5f;

    private static readonly SharedContent<PlayerTuning> Shared = new(() => File.Exists(DefaultPath) ? Load(DefaultPath) : new PlayerTuning());

    /// <summary>The stop's speed fade.</summary>
    public AnimationCurve smoothCurve { get; init; } = AnimationCurve.EaseInOut(0, 0, 1, 1);

    /// <summary>The stop's swerve and turn; the recovery's return to speed.</summary>
    public AnimationCurve fastCurve { get; init; } = AnimationCurve.Smooth((0, 0), (0.3f, 0.62f), (0.6f, 0.9f), (1, 1));

    /// <summary>The drift's turn: 210° × this at t seconds into the drift.</summary>
    public AnimationCurve slowCurve { get; init; } =
        AnimationCurve.Smooth((0, 0), (0.3f, 0.45f), (0.6f, 0.79f), (0.7f, 0.8381f), (0.8f, 0.876f), (0.95f, 0.96f), (1, 1));

    /// <summary>The drift's slide across the lane toward the kerb.</summary>
    public AnimationCurve parkingXCurve { get; init; } =
        AnimationCurve.Smooth((0, 0), (0.15f, 0.12f), (0.35f, 0.5f), (0.55f, 0.76f), (0.7f, 0.9f), (0.85f, 0.98f), (1, 1));

    /// <summary>The recovery's turn back to the street's axis.</summary>
    public AnimationCurve recoveryRotationCurve { get; init; } = AnimationCurve.Smooth((0, 0), (0.5f, 0.8f), (1, 1));

    /// <summary>The recovery's slide back to the lane's middle.</summary>
    public AnimationCurve recoveryPositionCurve { get; init; } = AnimationCurve.Smooth((0, 0), (0.4f, 0.5f), (1, 1));

    /// <summary>The self-driving car's park is judged once it is this far across (|x|).</summary>
    public float aiTargetPark { get; init; } = 1.9f;

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", "curves", "player.json");

    /// <summary>The game's player-car tuning, read on first use (the built-in values when the file is absent).</summary>
    public static PlayerTuning Current => Shared.Current;

    /// <exception cref="ContentException">The file is unreadable or breaks a rule.</exception>
    public static PlayerTuning Load(string path)
    {
        var reader = new ContentReader();
        return Read(reader, reader.ReadText(path), path);
    }

    /// <exception cref="ContentException">The text is not valid tuning; the message names <paramref name="file"/>, the line and the field.</exception>
    public static PlayerTuning Parse(string json, string file) => Read(new ContentReader(), json, file);

    private static PlayerTuning Read(ContentReader reader, string? json, string file)
    {
        var t = json is null ? null : reader.Parse<PlayerTuning>(json, file);
        if (t?.Problem() is { } problem)
        {
            reader.Fail(file, problem.Field, problem.What);
        }
        reader.ThrowIfFailed();
        return t!;
    }

    /// <summary>
    /// What keeps a perfect park out of reach with these values, naming the field; none when they are
    /// sound: the turn must pass 180° between a release's earliest counted moment (0.6 s) and the
    /// moment the car is held too long (0.95 s), the slide must have left the driving lane by 0.6 s,
    /// and the self-driving car must be able to swing as far across as it waits for.
    /// </summary>
    public (string Field, string What)? Problem()
    {
        foreach (var (name, curve) in new[]
        {
            ("smoothCurve", smoothCurve), ("fastCurve", fastCurve), ("slowCurve", slowCurve), ("parkingXCurve", parkingXCurve),
            ("recoveryRotationCurve", recoveryRotationCurve), ("recoveryPositionCurve", recoveryPositionCurve),
        })
        {
            if (curve is null || curve.Length == 0)
            {
                return (name, "needs keys");
            }
        }
        const float half = 180f / DriftTurn;
        if (!(slowCurve.Evaluate(0.6f) <= half && slowCurve.Evaluate(0.95f) >= half))
        {
            return ("slowCurve", $"the turn must pass 180° (value {half:0.###}) between t = 0.6 and t = 0.95");
        }
        if (!(parkingXCurve.Evaluate(0.6f) * DriftOffset > OutOfLane))
        {
            return ("parkingXCurve", $"the car must be more than {OutOfLane} across by t = 0.6");
        }
        if (!(aiTargetPark > 0f && aiTargetPark <= DriftOffset))
        {
            return ("aiTargetPark", $"{aiTargetPark} must be above 0 and at most {DriftOffset:0.###}");
        }
        return null;
    }

    /// <summary>Uses <paramref name="tuning"/> in place of the file (tests and tools).</summary>
    internal static void Use(PlayerTuning? tuning) => Shared.Use(tuning);
}

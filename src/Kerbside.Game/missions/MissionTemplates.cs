using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Kerbside.Game.Missions;

/// <summary>
/// The mission templates of the three slots, read from content/missions/missions.json and checked
/// once at start-up. Each slot deals its templates in turn, one a day, and starts over at the end
/// of its pool. A file that breaks a rule stops the start-up with a
/// <see cref="MissionContentException"/> that lists every fault, one line each, as
/// "file (line n): field: what is wrong".
/// </summary>
public sealed class MissionTemplates
{
    public const string FileName = "missions.json";

    /// <summary>The pools by slot, in slot order, as the file names them.</summary>
    public static readonly string[] PoolNames = ["slot1Missions", "slot2Missions", "slot3Missions"];

    private static MissionTemplates? _current;

    internal MissionTemplates(MissionData[] slot1, MissionData[] slot2, MissionData[] slot3)
    {
        slot1Missions = slot1;
        slot2Missions = slot2;
        slot3Missions = slot3;
    }

    public readonly MissionData[] slot1Missions;
    public readonly MissionData[] slot2Missions;
    public readonly MissionData[] slot3Missions;

    /// <summary>The pool of a slot (0 to 2).</summary>
    public MissionData[] Pool(int slot) => slot switch
    {
        0 => slot1Missions,
        1 => slot2Missions,
        _ => slot3Missions,
    };

    /// <summary>Where the game's own templates are installed beside the program.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", "missions", FileName);

    /// <summary>The game's templates, read on first use.</summary>
    public static MissionTemplates Current => _current ??= Load(DefaultPath);

    /// <summary>Reads and checks the templates now (start-up), so that a broken file fails early.</summary>
    public static MissionTemplates EnsureLoaded() => Current;

    /// <summary>Puts templates in place of the game's (tests); none goes back to the game's file.</summary>
    internal static void Use(MissionTemplates? templates) => _current = templates;

    /// <exception cref="MissionContentException">The file is missing, unreadable or breaks a rule.</exception>
    public static MissionTemplates Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new MissionContentException($"{path}: the mission templates could not be read ({e.Message})");
        }
        return Parse(text, path);
    }

    /// <summary>Checks a templates text; <paramref name="file"/> names it in the messages.</summary>
    /// <exception cref="MissionContentException">The text breaks a rule.</exception>
    public static MissionTemplates Parse(string json, string file)
    {
        var bytes = Encoding.UTF8.GetBytes(json);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new MissionContentException($"{file} (line {(e.LineNumber ?? 0) + 1}): {FirstSentence(e.Message)}", e);
        }
        using (document)
        {
            var reader = new TemplateReader(file, JsonLines.Map(bytes));
            var pools = reader.ReadFile(document.RootElement);
            if (reader.Faults.Count > 0)
            {
                throw new MissionContentException(string.Join('\n', reader.Faults));
            }
            return new MissionTemplates(pools[0], pools[1], pools[2]);
        }
    }

    private static string FirstSentence(string message)
    {
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }

    private sealed class TemplateReader(string file, IReadOnlyDictionary<string, int> lines)
    {
        private static readonly string[] Fields =
        [
            nameof(MissionData.misionType), nameof(MissionData.challangeCompleteValue), nameof(MissionData.parkDirection),
            nameof(MissionData.missionDifficulty), nameof(MissionData.location), nameof(MissionData.rarity),
            nameof(MissionData.knockOverObject), nameof(MissionData.carName),
        ];

        public List<string> Faults { get; } = [];

        private void Fail(string path, string what) => Faults.Add($"{file} (line {JsonLines.LineOf(lines, path)}): {path}: {what}");

        public MissionData[][] ReadFile(JsonElement root)
        {
            var pools = new MissionData[PoolNames.Length][];
            if (root.ValueKind != JsonValueKind.Object)
            {
                Fail("", "the file holds no object of mission pools");
                return [[], [], []];
            }
            foreach (var property in root.EnumerateObject())
            {
                if (Array.IndexOf(PoolNames, property.Name) < 0)
                {
                    Fail(property.Name, $"unknown pool; the pools are {string.Join(", ", PoolNames)}");
                }
            }
            for (var p = 0; p < PoolNames.Length; p++)
            {
                var name = PoolNames[p];
                if (!root.TryGetProperty(name, out var pool))
                {
                    Fail(name, "missing: every slot needs a pool of missions");
                    pools[p] = [];
                    continue;
                }
                if (pool.ValueKind != JsonValueKind.Array)
                {
                    Fail(name, "must be a list of missions");
                    pools[p] = [];
                    continue;
                }
                var list = new List<MissionData>();
                var i = 0;
                foreach (var item in pool.EnumerateArray())
                {
                    if (ReadTemplate(item, $"{name}[{i}]") is { } mission)
                    {
                        list.Add(mission);
                    }
                    i++;
                }
                if (i == 0)
                {
                    Fail(name, "the pool is empty: the slot would have no mission to deal");
                }
                pools[p] = [.. list];
            }
            return pools;
        }

        private MissionData? ReadTemplate(JsonElement item, string at)
        {
            if (item.ValueKind != JsonValueKind.Object)
            {
                Fail(at, "must be a mission object");
                return null;
            }
            var before = Faults.Count;
            foreach (var property in item.EnumerateObject())
            {
                if (Array.IndexOf(Fields, property.Name) < 0)
                {
                    Fail($"{at}.{property.Name}", $"unknown field; a mission has {string.Join(", ", Fields)}");
                }
            }
            var m = new MissionData();
            if (ReadEnum<ChallengeType>(item, at, nameof(MissionData.misionType), required: true) is { } type)
            {
                m.misionType = type;
            }
            var goalPath = $"{at}.{nameof(MissionData.challangeCompleteValue)}";
            if (!item.TryGetProperty(nameof(MissionData.challangeCompleteValue), out var goal))
            {
                Fail(goalPath, "missing: the goal of the mission");
            }
            else if (goal.ValueKind != JsonValueKind.Number || !goal.TryGetSingle(out var value) || !float.IsFinite(value))
            {
                Fail(goalPath, $"{goal.GetRawText()} is not a number");
            }
            else if (value < 1f || value != MathF.Floor(value))
            {
                Fail(goalPath, $"{value.ToString(CultureInfo.InvariantCulture)} must be a whole number of at least 1: a goal of 0 is done before it starts");
            }
            else
            {
                m.challangeCompleteValue = value;
            }
            m.parkDirection = ReadEnum<MissionParkDirection>(item, at, nameof(MissionData.parkDirection), required: false) ?? MissionParkDirection.Either;
            m.missionDifficulty = ReadEnum<MissionDifficulty>(item, at, nameof(MissionData.missionDifficulty), required: true) ?? MissionDifficulty.Easy;
            m.location = ReadEnum<Location>(item, at, nameof(MissionData.location), required: false) ?? Location.Cairo;
            m.rarity = ReadEnum<CarRarity>(item, at, nameof(MissionData.rarity), required: false) ?? CarRarity.Common;
            m.knockOverObject = ReadEnum<KnockOverObjectType>(item, at, nameof(MissionData.knockOverObject), required: false) ?? KnockOverObjectType.Any;
            if (item.TryGetProperty(nameof(MissionData.carName), out _))
            {
                Fail($"{at}.{nameof(MissionData.carName)}", "a template names no car: the car of a specific-car mission is drawn from the player's cars when it is dealt");
            }
            if (Faults.Count == before)
            {
                CheckMeaning(item, m, at);
            }
            return Faults.Count == before ? m : null;
        }

        // Rules between fields: a mission must be able to progress and its text must make sense.
        private void CheckMeaning(JsonElement item, MissionData m, string at)
        {
            if (!MissionData.IsDirectional(m.misionType) && item.TryGetProperty(nameof(MissionData.parkDirection), out _)
                && m.parkDirection != MissionParkDirection.Either)
            {
                Fail($"{at}.{nameof(MissionData.parkDirection)}", $"{m.misionType} missions have no kerb side; leave it out or use Either");
            }
            if (m.misionType == ChallengeType.knockOverObjects && !MissionData.IsCountedKnockOver(m.knockOverObject))
            {
                Fail($"{at}.{nameof(MissionData.knockOverObject)}", $"nothing in the street counts {m.knockOverObject} knock-overs: the mission could never be done");
            }
            if (m.misionType != ChallengeType.knockOverObjects && item.TryGetProperty(nameof(MissionData.knockOverObject), out _))
            {
                Fail($"{at}.{nameof(MissionData.knockOverObject)}", $"only knock-over missions name a prop, not {m.misionType} missions");
            }
            if (!MissionData.HasRarity(m.misionType) && item.TryGetProperty(nameof(MissionData.rarity), out _))
            {
                Fail($"{at}.{nameof(MissionData.rarity)}", $"only rarity missions name a rarity, not {m.misionType} missions");
            }
        }

        private T? ReadEnum<T>(JsonElement item, string at, string field, bool required)
            where T : struct, Enum
        {
            var path = $"{at}.{field}";
            if (!item.TryGetProperty(field, out var value))
            {
                if (required)
                {
                    Fail(path, "missing");
                }
                return null;
            }
            if (value.ValueKind == JsonValueKind.String && Enum.TryParse<T>(value.GetString(), ignoreCase: false, out var parsed)
                && Enum.IsDefined(parsed) && !int.TryParse(value.GetString(), out _))
            {
                return parsed;
            }
            Fail(path, $"{value.GetRawText()} is not one of {string.Join(", ", Enum.GetNames<T>())}");
            return null;
        }
    }
}

/// <summary>The mission templates break a rule; the message names the file, the line and the field.</summary>
public sealed class MissionContentException : Exception
{
    public MissionContentException(string message)
        : base(message)
    {
    }

    public MissionContentException()
    {
    }

    public MissionContentException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}

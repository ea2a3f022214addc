using Kerbside.Engine.Core;
using Kerbside.Game.Core;

namespace Kerbside.Game.Missions;

/// <summary>
/// The mission templates of the three slots, read from content/missions/missions.json and checked
/// once at start-up. Each slot deals its templates in turn, one a day, and starts over at the end
/// of its pool. A file that breaks a rule stops the start-up with a
/// <see cref="ContentException"/> that lists every fault, one line each, as
/// "file (line n): field: what is wrong".
/// </summary>
public sealed class MissionTemplates
{
    public const string FileName = "missions.json";

    /// <summary>The pools by slot, in slot order, as the file names them.</summary>
    public static readonly string[] PoolNames = ["slot1Missions", "slot2Missions", "slot3Missions"];

    private static readonly SharedContent<MissionTemplates> Shared = new(() => Load(DefaultPath));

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
    public static MissionTemplates Current => Shared.Current;

    /// <summary>Reads and checks the templates now (start-up), so that a broken file fails early.</summary>
    public static MissionTemplates EnsureLoaded() => Current;

    /// <summary>Puts templates in place of the game's (tests); none goes back to the game's file.</summary>
    internal static void Use(MissionTemplates? templates) => Shared.Use(templates);

    /// <exception cref="ContentException">The file is missing, unreadable or breaks a rule.</exception>
    public static MissionTemplates Load(string path)
    {
        var reader = new ContentReader();
        return Checked(reader, reader.ReadText(path), path);
    }

    /// <summary>Checks a templates text; <paramref name="file"/> names it in the messages.</summary>
    /// <exception cref="ContentException">The text breaks a rule.</exception>
    public static MissionTemplates Parse(string json, string file) => Checked(new ContentReader(), json, file);

    private static MissionTemplates Checked(ContentReader reader, string? json, string file)
    {
        var pools = json is null ? null : Read(reader, json, file);
        reader.ThrowIfFailed();
        return new MissionTemplates(pools![0], pools[1], pools[2]);
    }

    private static MissionData[][]? Read(ContentReader reader, string json, string file)
    {
        var data = reader.Parse<MissionsFileData>(json, file);
        if (data is null)
        {
            return null;
        }
        void Fail(string field, string what) => reader.Fail(file, field, what);
        TemplateData?[]?[] listed = [data.slot1Missions, data.slot2Missions, data.slot3Missions];
        var pools = new MissionData[PoolNames.Length][];
        for (var p = 0; p < PoolNames.Length; p++)
        {
            var name = PoolNames[p];
            var list = new List<MissionData>();
            if (listed[p] is not { } pool)
            {
                Fail(name, "missing: every slot needs a pool of missions");
            }
            else if (pool.Length == 0)
            {
                Fail(name, "the pool is empty: the slot would have no mission to deal");
            }
            else
            {
                for (var i = 0; i < pool.Length; i++)
                {
                    if (ReadTemplate(pool[i], $"{name}[{i}]", Fail) is { } mission)
                    {
                        list.Add(mission);
                    }
                }
            }
            pools[p] = [.. list];
        }
        return pools;
    }

    private static MissionData? ReadTemplate(TemplateData? t, string at, Action<string, string> fail)
    {
        if (t is null)
        {
            fail(at, "null where a mission was expected");
            return null;
        }
        var failed = false;
        void Fail(string field, string what)
        {
            failed = true;
            fail($"{at}.{field}", what);
        }
        if (t.misionType is null)
        {
            Fail(nameof(MissionData.misionType), "missing");
        }
        if (t.missionDifficulty is null)
        {
            Fail(nameof(MissionData.missionDifficulty), "missing");
        }
        if (t.challangeCompleteValue is not { } goal)
        {
            Fail(nameof(MissionData.challangeCompleteValue), "missing: the goal of the mission");
        }
        else if (!float.IsFinite(goal) || goal < 1f || goal != MathF.Floor(goal))
        {
            Fail(nameof(MissionData.challangeCompleteValue), $"{ContentReader.Num(goal)} must be a whole number of at least 1: a goal of 0 is done before it starts");
        }
        if (t.carName is not null)
        {
            Fail(nameof(MissionData.carName), "a template names no car: the car of a specific-car mission is drawn from the player's cars when it is dealt");
        }
        if (t.misionType is { } type)
        {
            if (!MissionData.IsDirectional(type) && t.parkDirection is { } side && side != MissionParkDirection.Either)
            {
                Fail(nameof(MissionData.parkDirection), $"{type} missions have no kerb side; leave it out or use Either");
            }
            if (type == ChallengeType.knockOverObjects && !MissionData.IsCountedKnockOver(t.knockOverObject ?? KnockOverObjectType.Any))
            {
                Fail(nameof(MissionData.knockOverObject), $"nothing in the street counts {t.knockOverObject} knock-overs: the mission could never be done");
            }
            if (type != ChallengeType.knockOverObjects && t.knockOverObject is not null)
            {
                Fail(nameof(MissionData.knockOverObject), $"only knock-over missions name a prop, not {type} missions");
            }
            if (!MissionData.HasRarity(type) && t.rarity is not null)
            {
                Fail(nameof(MissionData.rarity), $"only rarity missions name a rarity, not {type} missions");
            }
        }
        if (failed)
        {
            return null;
        }
        return new MissionData
        {
            misionType = t.misionType!.Value,
            challangeCompleteValue = t.challangeCompleteValue!.Value,
            parkDirection = t.parkDirection ?? MissionParkDirection.Either,
            missionDifficulty = t.missionDifficulty!.Value,
            location = t.location ?? Location.Cairo,
            rarity = t.rarity ?? CarRarity.Common,
            knockOverObject = t.knockOverObject ?? KnockOverObjectType.Any,
        };
    }

    // The file as written: every field optional here, so that a missing one is reported by name.
    private sealed class MissionsFileData
    {
        public TemplateData?[]? slot1Missions { get; set; }

        public TemplateData?[]? slot2Missions { get; set; }

        public TemplateData?[]? slot3Missions { get; set; }
    }

    private sealed class TemplateData
    {
        public ChallengeType? misionType { get; set; }

        public float? challangeCompleteValue { get; set; }

        public MissionParkDirection? parkDirection { get; set; }

        public MissionDifficulty? missionDifficulty { get; set; }

        public Location? location { get; set; }

        public CarRarity? rarity { get; set; }

        public KnockOverObjectType? knockOverObject { get; set; }

        public string? carName { get; set; }
    }
}

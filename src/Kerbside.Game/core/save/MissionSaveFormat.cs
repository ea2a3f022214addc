using System.Formats.Nrbf;

namespace Kerbside.Game.Core;

/// <summary>
/// The mission save's file format: one [MS-NRBF] stream whose root is a class record
/// `CurrentMissions` with one member, `missions`, an array of three `MissionSaveData` records.
/// Reading is forgiving: a missing member keeps its default, a slot that is not a mission record
/// is empty, and the array is cut or padded to three slots. Only a stream that is not a
/// `CurrentMissions` record at all is unreadable.
/// </summary>
internal static class MissionSaveFormat
{
    public const string CurrentMissionsClass = "CurrentMissions";
    public const string MissionClass = "MissionSaveData";

    public static byte[] Serialize(CurrentMissions missions)
    {
        var lib = GameDataFormat.LibraryName;
        var slots = missions.missions ?? [];
        var records = new NrbfObject?[slots.Length];
        for (var i = 0; i < slots.Length; i++)
        {
            if (slots[i] is { } m)
            {
                records[i] = new NrbfObject(MissionClass, lib)
                    .AddInt32("challenge", m.challenge)
                    .AddDouble("challangeCompleteValue", m.challangeCompleteValue)
                    .AddBoolean("complete", m.complete)
                    .AddInt32("reward", m.reward)
                    .AddInt32("location", m.location)
                    .AddInt32("rarity", m.rarity)
                    .AddInt32("direction", m.direction)
                    .AddInt32("knockOverObject", m.knockOverObject)
                    .AddInt32("difficulty", m.difficulty)
                    .AddString("carName", m.carName);
            }
        }
        var root = new NrbfObject(CurrentMissionsClass, lib).AddObjectArray("missions", MissionClass, lib, records);
        return NrbfWriter.Serialize(root);
    }

    public static CurrentMissions? TryDeserialize(byte[] bytes, out string? error)
    {
        error = null;
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            var root = NrbfDecoder.DecodeClassRecord(stream, new PayloadOptions(), leaveOpen: false);
            if (root.TypeName.FullName != CurrentMissionsClass)
            {
                error = $"the root record is a {root.TypeName.FullName}, not a {CurrentMissionsClass}";
                return null;
            }
            var result = new CurrentMissions();
            if (root.HasMember("missions") && Safe(() => root.GetArrayRecord("missions")) is SZArrayRecord<SerializationRecord> array)
            {
                var items = array.GetArray(allowNulls: true);
                for (var i = 0; i < CurrentMissions.SlotCount && i < items.Length; i++)
                {
                    result.missions[i] = items[i] is ClassRecord r && r.TypeName.FullName == MissionClass ? ReadMission(r) : null;
                }
            }
            return result;
        }
        // An unreadable stream, whatever the decoder's reason, leaves the missions to be dealt anew.
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error = $"{e.GetType().Name}: {e.Message}";
            return null;
        }
    }

    private static MissionSaveData ReadMission(ClassRecord r) => new()
    {
        challenge = Member(r, "challenge", r.GetInt32, 0),
        challangeCompleteValue = Member(r, "challangeCompleteValue", r.GetDouble, 0),
        complete = Member(r, "complete", r.GetBoolean, false),
        reward = Member(r, "reward", r.GetInt32, 0),
        location = Member(r, "location", r.GetInt32, 0),
        rarity = Member(r, "rarity", r.GetInt32, 0),
        direction = Member(r, "direction", r.GetInt32, 0),
        knockOverObject = Member(r, "knockOverObject", r.GetInt32, 0),
        difficulty = Member(r, "difficulty", r.GetInt32, 0),
        carName = Member(r, "carName", r.GetString, null),
    };

    /// <summary>A member's value; a missing member or one of another type keeps the default.</summary>
    private static T Member<T>(ClassRecord r, string name, Func<string, T> read, T fallback)
    {
        if (!r.HasMember(name))
        {
            return fallback;
        }
        var ok = Safe(() => read(name), out var value);
        return ok ? value! : fallback;
    }

    private static T? Safe<T>(Func<T> read) => Safe(read, out var v) ? v : default;

    private static bool Safe<T>(Func<T> read, out T? value)
    {
        try
        {
            value = read();
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or InvalidCastException or KeyNotFoundException)
        {
            value = default;
            return false;
        }
    }
}

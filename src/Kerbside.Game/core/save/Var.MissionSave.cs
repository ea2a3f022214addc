using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;
using Kerbside.Game.Missions;

namespace Kerbside.Game.Core;

/// <summary>The mission save file beside the save game.</summary>
public static partial class Var
{
    public const string missionSaveString = "/" + SaveFiles.MissionSaveName;

    /// <summary>
    /// The three live missions, slot order, as the mission save writes them; empty slots until the
    /// missions are dealt. The missions screen keeps its views' records here.
    /// </summary>
    public static CurrentMissions currentMissions { get => HeldMissionSave.currentMissions; set => HeldMissionSave.currentMissions = value; }

    /// <summary>
    /// Writes <see cref="currentMissions"/> to the mission save (nothing without a data folder). Before the
    /// first deal there is no set to write: the file on the disk, if any, is left as it is.
    /// </summary>
    public static void SaveMissionData()
    {
        if (SaveFiles.DataFolder is not { } folder || MissionSaveWrite(folder) is not { } write)
        {
            return;
        }
        try
        {
            AtomicFile.WriteTogether([write], SaveFiles.Disk, SaveHealth.SetAside);
            SaveHealth.Succeeded(write.Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SaveHealth.Failed(write.Path, e);
        }
    }

    /// <summary>
    /// The mission save's file as the next write puts it; none when there is nothing to write: before the
    /// first deal of a launch there is no set, and the file on the disk (if any) stays as it is.
    /// </summary>
    private static FileWrite? MissionSaveWrite(string folder) =>
        Array.Exists(currentMissions.missions, m => m is null)
            ? null
            : new FileWrite(Path.Combine(folder, SaveFiles.MissionSaveName), MissionSaveFormat.Serialize(currentMissions), KeepBackup: false);

    /// <summary>
    /// The saved missions, or none when there is no mission save or it cannot be read (then a new
    /// set is dealt; an unreadable file is moved aside). A file that reads but lacks a slot or holds a
    /// mission no game could have dealt counts as unreadable.
    /// </summary>
    public static CurrentMissions? LoadMissionData()
    {
        if (SaveFiles.DataFolder is not { } folder)
        {
            return null;
        }
        var path = Path.Combine(folder, SaveFiles.MissionSaveName);
        if (!File.Exists(path))
        {
            return null;
        }
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"the mission save {path} could not be read: {e.Message}");
            return null;
        }
        string? error = $"the file is {bytes.Length} bytes long, more than a save can be";
        var missions = bytes.Length <= GameDataFormat.MaxFileBytes ? MissionSaveFormat.TryDeserialize(bytes, out error) : null;
        if (missions is not null)
        {
            for (var k = 0; k < missions.missions.Length && error is null; k++)
            {
                if (MissionBook.Problem(missions.missions[k]) is { } problem)
                {
                    error = $"slot {k + 1}: {problem}";
                }
            }
            if (error is not null)
            {
                missions = null;
            }
        }
        if (missions is null)
        {
            var aside = SaveFiles.MoveAside(path);
            Log.Error($"the mission save {path} could not be read ({error}); kept as {aside ?? "(could not be moved)"}");
        }
        return missions;
    }

    private static MissionSaveState HeldMissionSave => GameSession.Get<MissionSaveState>();

    /// <summary>What Var keeps for the current game session; each session starts it afresh.</summary>
    private sealed class MissionSaveState
    {
        internal CurrentMissions currentMissions = new();
    }
}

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
    /// set is dealt; an unreadable file is moved aside and the player is told, as of the save game). A file
    /// that reads but lacks a slot or holds a mission no game could have dealt counts as unreadable; a reward
    /// or a goal past what a deal gives is held to its range (<see cref="StoredValues"/>).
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
        CurrentMissions? missions = null;
        string? error;
        try
        {
            // read no further than a save can be: a file grown huge is damage, not missions
            missions = MissionSaveFormat.TryDeserialize(BoundedFile.ReadAllBytes(path, GameDataFormat.MaxFileBytes, "a mission save"), out error);
        }
        catch (FileTooLargeException e)
        {
            error = e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"the mission save {path} could not be read: {e.Message}");
            return null;
        }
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
            TellPlayer(PlayerText("missions_new_set", "Your missions could not be read, so a new set was dealt. The damaged file was kept in the game's data folder."));
            return null;
        }
        for (var k = 0; k < missions.missions.Length; k++)
        {
            HoldMission(path, k + 1, missions.missions[k]!);
        }
        if (StoredValues.TakeNote())
        {
            TellPlayer(ValuesMendedText);
        }
        return missions;
    }

    /// <summary>A dealt mission's numbers as a deal makes them: the reward of a difficulty and a goal a count can reach.</summary>
    private static void HoldMission(string path, int slot, MissionSaveData m)
    {
        m.reward = StoredValues.Hold(path, $"missions[{slot}].reward", m.reward, 0, (int)MissionDifficulty.Hard);
        m.challangeCompleteValue = StoredValues.Hold(path, $"missions[{slot}].challangeCompleteValue", m.challangeCompleteValue, double.Epsilon, StoredValues.MaxCount);
    }

    private static MissionSaveState HeldMissionSave => GameSession.Get<MissionSaveState>();

    /// <summary>What Var keeps for the current game session; each session starts it afresh.</summary>
    private sealed class MissionSaveState
    {
        internal CurrentMissions currentMissions = new();
    }
}

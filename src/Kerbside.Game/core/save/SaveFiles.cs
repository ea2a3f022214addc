using Kerbside.Engine;
using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;

namespace Kerbside.Game.Core;

/// <summary>What loading had to do because a save file could not be read.</summary>
public enum SaveRecovery
{
    /// <summary>The save (or no save: a new player) loaded as it was.</summary>
    None = 0,

    /// <summary>The save was unreadable; the one before it (the backup) was loaded.</summary>
    RestoredBackup = 1,

    /// <summary>Neither the save nor its backup could be read; a new game started.</summary>
    StartedNewGame = 2,
}

/// <summary>
/// The save files on the disk. Saves are written whole to a temporary file, flushed and then
/// renamed over the old save, which is kept as the backup ("GameSave.dat.bak"): a crash at any
/// moment leaves the last save or the one before, never half of one. A file that cannot be read
/// is moved aside (kept, with the time in its name) and the backup is tried.
/// </summary>
internal static class SaveFiles
{
    public const string GameSaveName = "GameSave.dat";
    public const string MissionSaveName = "MissionSave.dat";

    /// <summary>The engine's data folder; none in memory-only runs.</summary>
    public static string? DataFolder => App.HasCurrent ? App.Current.DataFolder : null;

    /// <summary>What the data folder's files are written through: the engine's (the disk, or a check's stand-in).</summary>
    public static IFileSystem Disk => App.HasCurrent ? App.Current.Files : DiskFileSystem.Instance;

    public static string BackupPath(string path) => AtomicFile.BackupPath(path);

    /// <summary>
    /// Reads the save with the backup as fall-back. <paramref name="recovery"/> tells what was
    /// needed; null data with <see cref="SaveRecovery.None"/> means there is no save at all.
    /// </summary>
    public static T? ReadWithBackup<T>(string path, Func<byte[], (T? Data, string? Error)> decode, out SaveRecovery recovery)
        where T : class
    {
        recovery = SaveRecovery.None;
        var backup = BackupPath(path);
        var mainExists = File.Exists(path);
        var backupExists = File.Exists(backup);
        if (mainExists)
        {
            var data = TryRead(path, decode, out var error);
            if (data is not null)
            {
                return data;
            }
            var aside = MoveAside(path);
            Log.Error($"save file {path} could not be read ({error}); kept as {aside ?? "(could not be moved)"}");
        }
        if (backupExists)
        {
            var data = TryRead(backup, decode, out var error);
            if (data is not null)
            {
                // Without a main file the last save was lost between the two renames of a
                // replace; the backup is the one before it either way.
                recovery = SaveRecovery.RestoredBackup;
                Log.Warning($"the backup {backup} was loaded in place of {path}");
                return data;
            }
            var aside = MoveAside(backup);
            Log.Error($"backup save {backup} could not be read ({error}); kept as {aside ?? "(could not be moved)"}");
        }
        if (mainExists || backupExists)
        {
            recovery = SaveRecovery.StartedNewGame;
            Log.Error($"no readable save in {Path.GetDirectoryName(path)}: a new game starts");
        }
        return null;
    }

    private static T? TryRead<T>(string path, Func<byte[], (T? Data, string? Error)> decode, out string? error)
        where T : class
    {
        byte[] bytes;
        try
        {
            bytes = BoundedFile.ReadAllBytes(path, GameDataFormat.MaxFileBytes, "a save");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
        (var data, error) = decode(bytes);
        return data;
    }

    /// <summary>Renames an unreadable file so that it is kept for a look but never read again.</summary>
    public static string? MoveAside(string path) => AtomicFile.MoveAside(path, Disk);

    /// <summary>Removes temporary files that a save cut short by a crash left beside the save.</summary>
    public static void RemoveStaleTemporaryFiles(string folder, string fileName) =>
        AtomicFile.RemoveStaleTemporaries(Path.Combine(folder, fileName), Disk);
}

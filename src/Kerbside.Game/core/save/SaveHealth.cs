using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;

namespace Kerbside.Game.Core;

/// <summary>
/// Whether the player's progress is reaching the disk. A write that fails (a full disk, a read-only
/// folder, a folder where a file should be) is told in the log, and the game shows
/// <see cref="Notice"/> for as long as it lasts; play goes on, the next save tries again, and the last
/// good files stay as they were. The log hears of a fault once, not at every save, and again when
/// saving works once more. A fault of the whole data folder (read-only, full, gone) is one fault for all
/// its files. Something the save had to do on its way (a folder in the way moved aside) is told once as a
/// <see cref="TakeNote">note</see>.
/// </summary>
public static class SaveHealth
{
    // one fault per file, or per folder for a fault of the whole folder: a save that works again clears its own
    private static Dictionary<string, string> Faults => Held.Faults;

    /// <summary>Why progress cannot be saved right now; none while every write succeeds.</summary>
    public static string? Problem
    {
        get
        {
            foreach (var fault in Faults.Values)
            {
                return fault;
            }
            return null;
        }
    }

    /// <summary>The in-game notice while <see cref="Problem"/> lasts.</summary>
    public static string? Notice => Problem is { } problem ? $"progress can't be saved: {problem}" : null;

    /// <summary>A write of <paramref name="path"/> failed.</summary>
    public static void Failed(string path, Exception e)
    {
        // a group of files fails on one of them: the fault is that file's
        path = e.Data[AtomicFile.BlockedPathKey] as string ?? path;
        var reason = Reason(path, e);
        var key = OfTheFolder(path, e) ? Path.GetDirectoryName(path) ?? path : path;
        if (Faults.TryGetValue(key, out var known) && known == reason)
        {
            return;
        }
        Faults[key] = reason;
        Log.Error($"progress can't be saved: {reason}; the game goes on and tries again at the next save");
    }

    /// <summary>A write of <paramref name="path"/> succeeded.</summary>
    public static void Succeeded(string path)
    {
        var cleared = Faults.Remove(path);
        cleared |= Path.GetDirectoryName(path) is { } folder && Faults.Remove(folder);
        if (cleared)
        {
            Log.Info($"progress is saved again ({path})");
        }
    }

    /// <summary>
    /// A folder stood where the file <paramref name="path"/> belongs and was moved to <paramref name="keptAs"/>
    /// so that the save could go on: logged, and told to the player once.
    /// </summary>
    public static void SetAside(string path, string keptAs)
    {
        var note = $"a folder named {Path.GetFileName(path)} was in the way of your progress in {Path.GetDirectoryName(path)}; it was moved to {Path.GetFileName(keptAs)}";
        Log.Warning(note);
        Held.Note = note;
    }

    /// <summary>The note about the last thing a save had to do on its way, once: whoever takes it shows it.</summary>
    public static string? TakeNote()
    {
        var note = Held.Note;
        Held.Note = null;
        return note;
    }

    /// <summary>Forgets every fault and note (a new game session in tests).</summary>
    public static void Reset()
    {
        Faults.Clear();
        Held.Note = null;
    }

    /// <summary>The fault in the player's words.</summary>
    internal static string Reason(string path, Exception e)
    {
        var folder = Path.GetDirectoryName(path) ?? path;
        if (IsReadOnly(e))
        {
            return $"the data folder is read-only ({folder})";
        }
        if (Directory.Exists(path))
        {
            return $"a folder named {Path.GetFileName(path)} is in the way in {folder}";
        }
        if (IsDiskFull(e))
        {
            return "the disk is full";
        }
        if (e is DirectoryNotFoundException || !Directory.Exists(folder))
        {
            return $"the data folder {folder} is gone";
        }
        return e.Message.TrimEnd('.');
    }

    // a fault that every file of the folder shares, told once for all of them
    private static bool OfTheFolder(string path, Exception e) =>
        IsReadOnly(e) || IsDiskFull(e) || (!Directory.Exists(path) && (e is DirectoryNotFoundException || !Directory.Exists(Path.GetDirectoryName(path))));

    // EROFS (30 on Linux and macOS; the framework gives the error number as the fault's code), Windows'
    // ERROR_WRITE_PROTECT, or a folder the game may not write in
    private static bool IsReadOnly(Exception e)
    {
        const int ReadOnlyFileSystem = 30;
        const int WriteProtectedWindows = unchecked((int)0x80070013);
        return e is UnauthorizedAccessException
            || (e is IOException && (e.HResult is ReadOnlyFileSystem or WriteProtectedWindows
                || e.Message.Contains("Read-only file system", StringComparison.OrdinalIgnoreCase)));
    }

    private static bool IsDiskFull(Exception e)
    {
        const int DiskFull = 28, DiskFullWindows = 0x70, HandleDiskFull = 0x27;
        return e is IOException && ((e.HResult & 0xFFFF) is DiskFullWindows or HandleDiskFull || e.HResult == DiskFull
            || e.Message.Contains("No space left", StringComparison.OrdinalIgnoreCase) || e.Message.Contains("not enough space", StringComparison.OrdinalIgnoreCase));
    }

    private static SessionState Held => GameSession.Get<SessionState>();

    /// <summary>What SaveHealth keeps for the current game session; each session starts it afresh.</summary>
    private sealed class SessionState
    {
        internal Dictionary<string, string> Faults = new(StringComparer.Ordinal);
        internal string? Note;
    }
}

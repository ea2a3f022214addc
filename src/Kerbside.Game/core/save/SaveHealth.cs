using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;

namespace Kerbside.Game.Core;

/// <summary>
/// Whether the player's progress is reaching the disk. A write that fails (a full disk, a read-only
/// folder, a folder where a file should be) is told in the log, and the game shows
/// <see cref="Notice"/> for as long as it lasts; play goes on, the next save tries again, and the last
/// good files stay as they were. The log hears of a fault once, not at every save, and again when
/// saving works once more.
/// </summary>
public static class SaveHealth
{
    // one fault per file: a save that works again clears its own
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
        if (Faults.TryGetValue(path, out var known) && known == reason)
        {
            return;
        }
        Faults[path] = reason;
        Log.Error($"progress can't be saved: {reason} ({path}: {e.Message}); the game goes on and tries again at the next save");
    }

    /// <summary>A write of <paramref name="path"/> succeeded.</summary>
    public static void Succeeded(string path)
    {
        if (Faults.Remove(path))
        {
            Log.Info($"progress is saved again ({path})");
        }
    }

    /// <summary>Forgets every fault (a new game session in tests).</summary>
    public static void Reset() => Faults.Clear();

    /// <summary>The fault in the player's words.</summary>
    internal static string Reason(string path, Exception e)
    {
        const int DiskFull = 28, DiskFullWindows = 0x70, HandleDiskFull = 0x27;
        var folder = Path.GetDirectoryName(path) ?? path;
        if (e is UnauthorizedAccessException)
        {
            return $"the data folder {folder} is read-only";
        }
        if (Directory.Exists(path))
        {
            return $"a folder named {Path.GetFileName(path)} is in the way in {folder}";
        }
        if (e is IOException && ((e.HResult & 0xFFFF) is DiskFullWindows or HandleDiskFull || e.HResult == DiskFull
            || e.Message.Contains("No space left", StringComparison.OrdinalIgnoreCase) || e.Message.Contains("not enough space", StringComparison.OrdinalIgnoreCase)))
        {
            return "the disk is full";
        }
        if (e is DirectoryNotFoundException || !Directory.Exists(folder))
        {
            return $"the data folder {folder} is gone";
        }
        return e.Message.TrimEnd('.');
    }

    private static SessionState Held => GameSession.Get<SessionState>();

    /// <summary>What SaveHealth keeps for the current game session; each session starts it afresh.</summary>
    private sealed class SessionState
    {
        internal Dictionary<string, string> Faults = new(StringComparer.Ordinal);
    }
}

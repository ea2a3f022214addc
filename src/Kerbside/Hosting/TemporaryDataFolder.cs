namespace Kerbside.Desktop.Hosting;

/// <summary>
/// The throw-away data folders of a bench, a bot run and a replay: each launch gets a new one with a name no
/// one can guess (never one that is already there), and removes it when it ends. A launch that was killed
/// cannot: the next launch of the same kind removes the folders whose game no longer runs.
/// </summary>
internal static class TemporaryDataFolder
{
    public const string BenchPrefix = "kerbside-bench-";
    public const string AutoParkPrefix = "kerbside-autopark-";
    public const string ReplayPrefix = "kerbside-replay-";

    /// <summary>
    /// A folder this old whose lock no one holds is left from a launch that was killed. Younger ones may belong
    /// to a copy that made its folder and is about to lock it.
    /// </summary>
    internal static readonly TimeSpan StaleAfter = TimeSpan.FromMinutes(1);

    /// <summary>
    /// Makes a new folder named <paramref name="prefix"/> and random letters: in the system's temporary folder
    /// through the platform's own call, or in <paramref name="parent"/> when one is given.
    /// </summary>
    public static string Make(string prefix, string? parent = null)
    {
        var inTemp = parent is null || SameFolder(parent, Path.GetTempPath());
        var where = inTemp ? Path.GetTempPath() : parent!;
        RemoveStale(where, prefix);
        if (inTemp)
        {
            return Directory.CreateTempSubdirectory(prefix).FullName;
        }
        Directory.CreateDirectory(where);
        while (true)
        {
            var path = Path.Combine(where, prefix + Path.GetRandomFileName().Replace(".", "", StringComparison.Ordinal));
            if (!Path.Exists(path))
            {
                Directory.CreateDirectory(path);
                return path;
            }
        }
    }

    /// <summary>
    /// Removes the folders of <paramref name="prefix"/> in <paramref name="parent"/> that a launch made (the prefix,
    /// random letters and a lock file of a game) and that no running game holds.
    /// </summary>
    internal static void RemoveStale(string parent, string prefix)
    {
        IEnumerable<string> folders;
        try
        {
            folders = Directory.EnumerateDirectories(parent, prefix + "*").ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (var folder in folders)
        {
            if (!MadeByALaunch(folder, prefix))
            {
                continue;
            }
            try
            {
                if (DateTime.UtcNow - Directory.GetLastWriteTimeUtc(folder) < StaleAfter)
                {
                    continue;
                }
                // a running game holds its folder's lock
                var probe = DataFolderLock.TryTake(folder);
                if (probe is not { Held: true })
                {
                    continue;
                }
                probe.Dispose();
                Directory.Delete(folder, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // someone else's, or half removed: the next launch tries again
            }
        }
    }

    // The platform's call adds six letters or digits (twelve with a dot on Windows), ours eleven; a launch locks its
    // folder at once.
    private static bool MadeByALaunch(string folder, string prefix)
    {
        var random = Path.GetFileName(folder).AsSpan(prefix.Length);
        foreach (var c in random)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '.')
            {
                return false;
            }
        }
        return random.Length is >= 6 and <= 12 && File.Exists(Path.Combine(folder, DataFolderLock.FileName));
    }

    private static bool SameFolder(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(Path.GetFullPath(a)), Path.TrimEndingDirectorySeparator(Path.GetFullPath(b)),
            OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
}

namespace Kerbside.Engine.Storage;

/// <summary>
/// Writes files so that a crash or power cut never leaves a half-written one: the bytes go to a
/// temporary file beside the target, are flushed to the disk, and the temporary file then replaces
/// the target in one step. The file it replaced can be kept as a backup.
/// </summary>
public static class AtomicFile
{
    public static string BackupPath(string path) => path + ".bak";

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool keepBackup = false, IFileSystem? disk = null)
    {
        disk ??= DiskFileSystem.Instance;
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        disk.CreateFolder(dir);
        var temp = TemporaryPath(Path.GetFullPath(path));
        try
        {
            WriteFlushed(disk, temp, bytes);
            SwapIn(disk, temp, path, keepBackup);
        }
        finally
        {
            if (disk.FileExists(temp))
            {
                TryDelete(disk, temp);
            }
        }
    }

    /// <summary>
    /// Removes the temporary files that writes cut short by a crash left beside <paramref name="path"/>.
    /// Only files of other processes are touched: this process may be writing its own right now.
    /// </summary>
    public static void RemoveStaleTemporaries(string path, IFileSystem? disk = null)
    {
        disk ??= DiskFileSystem.Instance;
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var fileName = Path.GetFileName(path);
        try
        {
            if (!disk.FolderExists(folder))
            {
                return;
            }
            var own = $".{fileName}.{Environment.ProcessId}.";
            foreach (var temp in disk.FilesIn(folder, $".{fileName}.*.tmp").ToList())
            {
                if (!Path.GetFileName(temp).StartsWith(own, StringComparison.Ordinal))
                {
                    disk.Delete(temp);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Core.Log.Warning($"could not tidy up old temporary files in {folder}: {e.Message}");
        }
    }

    /// <summary>The key, in a write fault's data, of the one file of a group that could not be written.</summary>
    public const string BlockedPathKey = "path";

    /// <summary>The small file that says a group of files is being swapped in (see <see cref="WriteTogether"/>).</summary>
    public const string JournalName = "writes.journal";

    /// <summary>
    /// Writes several files of one folder so that after a crash at any moment either all of them hold
    /// the new bytes or all the old: each file's bytes go to a temporary file and are flushed; then a
    /// journal naming the temporary files is written (the moment the group counts as written); then the
    /// temporary files replace their targets and the journal is removed. A crash before the journal
    /// leaves the old files, one after it is finished by <see cref="CompleteInterruptedWrites"/> at the
    /// next start. A failure before the journal (a full disk) throws and leaves every old file as it was.
    /// </summary>
    public static void WriteTogether(IReadOnlyList<FileWrite> files, IFileSystem? disk = null)
    {
        if (files.Count == 0)
        {
            return;
        }
        disk ??= DiskFileSystem.Instance;
        var dir = Path.GetDirectoryName(Path.GetFullPath(files[0].Path))!;
        disk.CreateFolder(dir);
        var temps = new string[files.Count];
        try
        {
            var journal = new System.Text.StringBuilder();
            for (var i = 0; i < files.Count; i++)
            {
                var target = Path.GetFullPath(files[i].Path);
                if (!string.Equals(Path.GetDirectoryName(target), dir, StringComparison.Ordinal))
                {
                    throw new ArgumentException($"files written together share one folder: {target} is not in {dir}");
                }
                if (disk.FolderExists(target))
                {
                    // found now, before the journal, so that nothing of the group is swapped in
                    throw new IOException($"a folder is in the way of the file {target}") { Data = { [BlockedPathKey] = target } };
                }
                temps[i] = TemporaryPath(target);
                WriteFlushed(disk, temps[i], files[i].Bytes.Span);
                journal.Append(Path.GetFileName(target)).Append('\t').Append(Path.GetFileName(temps[i])).Append('\t').Append(files[i].KeepBackup ? '1' : '0').Append('\n');
            }
            var journalPath = Path.Combine(dir, JournalName);
            var journalTemp = TemporaryPath(journalPath);
            WriteFlushed(disk, journalTemp, System.Text.Encoding.UTF8.GetBytes(journal.ToString()));
            disk.Rename(journalTemp, journalPath);
            Exception? failed = null;
            for (var i = 0; i < files.Count; i++)
            {
                try
                {
                    SwapIn(disk, temps[i], Path.GetFullPath(files[i].Path), files[i].KeepBackup);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // the rest is still swapped in; this process lives on and saves again, so the journal
                    // (which is for a crash) must not swap this group's old bytes in at the next start
                    failed ??= e;
                }
            }
            disk.Delete(journalPath);
            if (failed is not null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failed);
            }
        }
        finally
        {
            foreach (var temp in temps)
            {
                if (temp is not null && disk.FileExists(temp) && !disk.FileExists(Path.Combine(dir, JournalName)))
                {
                    TryDelete(disk, temp);
                }
            }
        }
    }

    /// <summary>
    /// Finishes a group of writes that a crash cut short after its journal was written (see
    /// <see cref="WriteTogether"/>); call it before reading any of the folder's files. Without a journal
    /// it does nothing. Returns how many files it swapped in.
    /// </summary>
    public static int CompleteInterruptedWrites(string folder, IFileSystem? disk = null)
    {
        disk ??= DiskFileSystem.Instance;
        var journalPath = Path.Combine(folder, JournalName);
        if (!disk.FileExists(journalPath))
        {
            return 0;
        }
        var done = 0;
        try
        {
            foreach (var line in System.Text.Encoding.UTF8.GetString(disk.ReadAllBytes(journalPath)).Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                var parts = line.Split('\t');
                if (parts.Length != 3 || parts[0].Length == 0 || parts[1].Length == 0
                    || parts[0].IndexOfAny(['/', '\\']) >= 0 || parts[1].IndexOfAny(['/', '\\']) >= 0)
                {
                    continue;
                }
                var temp = Path.Combine(folder, parts[1]);
                if (disk.FileExists(temp))
                {
                    SwapIn(disk, temp, Path.Combine(folder, parts[0]), parts[2] == "1");
                    done++;
                }
            }
            disk.Delete(journalPath);
            if (done > 0)
            {
                Core.Log.Warning($"finished {done} file write(s) in {folder} that the last run left half done");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Core.Log.Error($"could not finish the writes the last run left in {folder}: {e.Message}");
        }
        return done;
    }

    /// <summary>
    /// Renames an unreadable file so that it is kept for a look but never read again: its name gets the
    /// time, and a file already kept is never overwritten. Returns the new path, or none when it could not
    /// be moved.
    /// </summary>
    public static string? MoveAside(string path, IFileSystem? disk = null) => PutAside(disk ?? DiskFileSystem.Instance, path, copy: false);

    /// <summary>Like <see cref="MoveAside"/>, but the file stays where it is and a copy is kept.</summary>
    public static string? CopyAside(string path, IFileSystem? disk = null) => PutAside(disk ?? DiskFileSystem.Instance, path, copy: true);

    private static string? PutAside(IFileSystem disk, string path, bool copy)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        for (var n = 0; n < 100; n++)
        {
            var aside = n == 0 ? $"{path}.damaged-{stamp}" : $"{path}.damaged-{stamp}-{n}";
            if (disk.FileExists(aside))
            {
                continue;
            }
            try
            {
                if (copy)
                {
                    WriteFlushed(disk, aside, disk.ReadAllBytes(path));
                }
                else
                {
                    disk.Rename(path, aside);
                }
                return aside;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (disk.FileExists(aside))
                {
                    continue;
                }
                Core.Log.Error($"could not {(copy ? "copy" : "move")} {path} aside: {e.Message}");
                return null;
            }
        }
        return null;
    }

    private static string TemporaryPath(string target) =>
        Path.Combine(Path.GetDirectoryName(target)!, $".{Path.GetFileName(target)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");

    private static void WriteFlushed(IFileSystem disk, string path, ReadOnlySpan<byte> bytes)
    {
        using var file = disk.CreateNew(path);
        file.Write(bytes);
        file.FlushToDisk();
    }

    private static void SwapIn(IFileSystem disk, string temp, string path, bool keepBackup)
    {
        if (keepBackup && disk.FileExists(path))
        {
            var backup = BackupPath(path);
            if (disk.FileExists(backup))
            {
                disk.Delete(backup);
            }
            disk.Rename(path, backup);
        }
        disk.Rename(temp, path);
    }

    public static void WriteAllText(string path, string text, bool keepBackup = false) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text), keepBackup);

    private static void TryDelete(IFileSystem disk, string path)
    {
        try
        {
            disk.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}

/// <summary>One file of a group written together: where, what, and whether the file it replaces is kept as the backup.</summary>
public readonly record struct FileWrite(string Path, ReadOnlyMemory<byte> Bytes, bool KeepBackup);

namespace Kerbside.Engine.Storage;

/// <summary>
/// Writes files so that a crash or power cut never leaves a half-written one: the bytes go to a
/// temporary file beside the target, are flushed to the disk, and the temporary file then replaces
/// the target in one step. The file it replaced can be kept as a backup: a copy of it is written and
/// flushed beside the new bytes first, so the target's name never stands empty for a moment. A write
/// returns once its renames are on the disk too (the folder is flushed after them).
/// </summary>
public static class AtomicFile
{
    public static string BackupPath(string path) => path + ".bak";

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool keepBackup = false, IFileSystem? disk = null)
    {
        disk ??= DiskFileSystem.Instance;
        var staged = new Staged(Path.GetFullPath(path));
        var dir = Path.GetDirectoryName(staged.Target)!;
        disk.CreateFolder(dir);
        try
        {
            staged.Write(disk, bytes, keepBackup);
            staged.SwapIn(disk);
            // the write that returns is on the disk: a power cut now must not bring the old file back
            disk.SyncFolder(dir);
        }
        finally
        {
            staged.TidyUp(disk);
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
    /// Writes several files of one folder so that after a crash or a power cut at any moment either all of
    /// them hold the new bytes or all the old. Each file's bytes go to a temporary file, and the file it
    /// replaces, when it keeps a backup, to a copy beside it; all are flushed. Then a journal naming them is
    /// written and flushed; once the folder holds the temporary files' names for sure, the journal takes its
    /// name, and once that name is on the disk the group counts as written. Only then do the temporary files
    /// take their targets' names, and when those are on the disk the journal is removed. A crash before the
    /// journal's name is on the disk leaves the old files; one after it is finished by
    /// <see cref="CompleteInterruptedWrites"/> at the next start. A failure before the journal (a full disk)
    /// throws and leaves every old file as it was. A folder where one of the files belongs is moved aside
    /// first (kept under a new name, told through <paramref name="setAside"/> with its old and new path); one
    /// that cannot be moved fails the group, and the failure names it.
    /// </summary>
    public static void WriteTogether(IReadOnlyList<FileWrite> files, IFileSystem? disk = null, Action<string, string>? setAside = null)
    {
        if (files.Count == 0)
        {
            return;
        }
        disk ??= DiskFileSystem.Instance;
        var dir = Path.GetDirectoryName(Path.GetFullPath(files[0].Path))!;
        disk.CreateFolder(dir);
        var journalPath = Path.Combine(dir, JournalName);
        var staged = new List<Staged>(files.Count + 1);
        var committed = false;
        try
        {
            var journal = new System.Text.StringBuilder();
            foreach (var file in files)
            {
                var target = Path.GetFullPath(file.Path);
                if (!string.Equals(Path.GetDirectoryName(target), dir, StringComparison.Ordinal))
                {
                    throw new ArgumentException($"files written together share one folder: {target} is not in {dir}");
                }
                if (disk.FolderExists(target))
                {
                    // found now, before the journal, so that nothing of the group is swapped in without it
                    var aside = PutAside(disk, target, copy: false, "in-the-way");
                    if (aside is null)
                    {
                        throw new IOException($"a folder is in the way of the file {target}") { Data = { [BlockedPathKey] = target } };
                    }
                    setAside?.Invoke(target, aside);
                }
                var one = new Staged(target);
                staged.Add(one);
                one.Write(disk, file.Bytes.Span, file.KeepBackup);
                journal.Append(Path.GetFileName(target)).Append('\t').Append(Path.GetFileName(one.Temp)).Append('\t')
                    .Append(one.BackupTemp is null ? "0" : Path.GetFileName(one.BackupTemp)).Append('\n');
            }
            var journalFile = new Staged(journalPath);
            staged.Add(journalFile);
            journalFile.Write(disk, System.Text.Encoding.UTF8.GetBytes(journal.ToString()), keepBackup: false);
            // the names the journal gives are on the disk before the journal is
            disk.SyncFolder(dir);
            journalFile.SwapIn(disk);
            committed = true;
            // the group is written once the journal's name is on the disk; no old file is replaced before
            disk.SyncFolder(dir);
            Exception? failed = null;
            for (var i = 0; i < files.Count; i++)
            {
                try
                {
                    staged[i].SwapIn(disk);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // the rest is still swapped in; this process lives on and saves again, so the journal
                    // (which is for a crash) must not swap this group's old bytes in at the next start
                    failed ??= e;
                }
            }
            // every file swapped in is on the disk before the journal that would swap it in again goes; the
            // journal's removal need not wait for the disk: found again after a power cut, it swaps nothing in
            disk.SyncFolder(dir);
            disk.Delete(journalPath);
            if (failed is not null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failed);
            }
        }
        finally
        {
            // a journal on the disk still needs its files: the next start swaps them in
            if (!committed || !disk.FileExists(journalPath))
            {
                foreach (var one in staged)
                {
                    one.TidyUp(disk);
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
                if (parts.Length != 3 || Array.Exists(parts, p => p.Length == 0 || p.IndexOfAny(['/', '\\']) >= 0))
                {
                    continue;
                }
                var staged = new Staged(Path.Combine(folder, parts[0]))
                {
                    Temp = Path.Combine(folder, parts[1]),
                    BackupTemp = parts[2] is "0" or "1" ? null : Path.Combine(folder, parts[2]),
                };
                if (!disk.FileExists(staged.Temp) && (staged.BackupTemp is null || !disk.FileExists(staged.BackupTemp)))
                {
                    continue;
                }
                if (parts[2] == "1" && disk.FileExists(staged.Temp))
                {
                    // a journal of an older game, which kept the backup when it swapped: its copy is made now
                    staged.WriteBackupCopy(disk);
                }
                staged.SwapIn(disk);
                done++;
            }
            // the files swapped in are on the disk before the journal that names them goes
            disk.SyncFolder(folder);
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
    public static string? MoveAside(string path, IFileSystem? disk = null) => PutAside(disk ?? DiskFileSystem.Instance, path, copy: false, "damaged");

    /// <summary>Like <see cref="MoveAside"/>, but the file stays where it is and a copy is kept.</summary>
    public static string? CopyAside(string path, IFileSystem? disk = null) => PutAside(disk ?? DiskFileSystem.Instance, path, copy: true, "damaged");

    // kept as "<path>.<why>-<time>" (a number added when that is taken), never over anything
    private static string? PutAside(IFileSystem disk, string path, bool copy, string why)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        for (var n = 0; n < 100; n++)
        {
            var aside = n == 0 ? $"{path}.{why}-{stamp}" : $"{path}.{why}-{stamp}-{n}";
            if (disk.FileExists(aside) || disk.FolderExists(aside))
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
                if (disk.FileExists(aside) || disk.FolderExists(aside))
                {
                    continue;
                }
                Core.Log.Error($"could not {(copy ? "copy" : "move")} {path} aside: {e.Message}");
                return null;
            }
        }
        return null;
    }

    private static string TemporaryPath(string target, string kind = "") =>
        Path.Combine(Path.GetDirectoryName(target)!, $".{Path.GetFileName(target)}.{Environment.ProcessId}.{Guid.NewGuid():N}{kind}.tmp");

    private static void WriteFlushed(IFileSystem disk, string path, ReadOnlySpan<byte> bytes)
    {
        using var file = disk.CreateNew(path);
        file.Write(bytes);
        file.FlushToDisk();
    }

    /// <summary>One file on its way in: its new bytes in a temporary file and, when it keeps a backup, a copy of the file it replaces.</summary>
    private sealed class Staged(string target)
    {
        public string Target { get; } = target;

        public string? Temp { get; set; }

        public string? BackupTemp { get; set; }

        public void Write(IFileSystem disk, ReadOnlySpan<byte> bytes, bool keepBackup)
        {
            Temp = TemporaryPath(Target);
            WriteFlushed(disk, Temp, bytes);
            if (keepBackup && disk.FileExists(Target))
            {
                WriteBackupCopy(disk);
            }
        }

        public void WriteBackupCopy(IFileSystem disk)
        {
            BackupTemp = TemporaryPath(Target, ".bak");
            WriteFlushed(disk, BackupTemp, disk.ReadAllBytes(Target));
        }

        /// <summary>The backup copy and the new bytes take their names (each a rename that replaces in one step).</summary>
        public void SwapIn(IFileSystem disk)
        {
            if (BackupTemp is not null && disk.FileExists(BackupTemp))
            {
                disk.Rename(BackupTemp, BackupPath(Target));
            }
            if (Temp is not null && disk.FileExists(Temp))
            {
                disk.Rename(Temp, Target);
            }
        }

        /// <summary>Removes what is left of the temporary files (a write that failed).</summary>
        public void TidyUp(IFileSystem disk)
        {
            foreach (var temp in (ReadOnlySpan<string?>)[Temp, BackupTemp])
            {
                if (temp is not null && disk.FileExists(temp))
                {
                    TryDelete(disk, temp);
                }
            }
        }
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

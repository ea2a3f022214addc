namespace Kerbside.Engine.Storage;

/// <summary>
/// Writes files so that a crash or power cut never leaves a half-written one: the bytes go to a
/// temporary file beside the target, are flushed to the disk, and the temporary file then replaces
/// the target in one step. The file it replaced can be kept as a backup.
/// </summary>
public static class AtomicFile
{
    public static string BackupPath(string path) => path + ".bak";

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool keepBackup = false)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            if (keepBackup && File.Exists(path))
            {
                // File.Replace keeps the old file as the backup in the same step.
                File.Replace(temp, path, BackupPath(path), ignoreMetadataErrors: true);
            }
            else
            {
                File.Move(temp, path, overwrite: true);
            }
        }
        finally
        {
            if (File.Exists(temp))
            {
                TryDelete(temp);
            }
        }
    }

    /// <summary>
    /// Removes the temporary files that writes cut short by a crash left beside <paramref name="path"/>.
    /// Only files of other processes are touched: this process may be writing its own right now.
    /// </summary>
    public static void RemoveStaleTemporaries(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var fileName = Path.GetFileName(path);
        try
        {
            if (!Directory.Exists(folder))
            {
                return;
            }
            var own = $".{fileName}.{Environment.ProcessId}.";
            foreach (var temp in Directory.EnumerateFiles(folder, $".{fileName}.*.tmp"))
            {
                if (!Path.GetFileName(temp).StartsWith(own, StringComparison.Ordinal))
                {
                    File.Delete(temp);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Core.Log.Warning($"could not tidy up old temporary files in {folder}: {e.Message}");
        }
    }

    public static void WriteAllText(string path, string text, bool keepBackup = false) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text), keepBackup);

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}

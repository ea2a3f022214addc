using System.Runtime.InteropServices;

namespace Kerbside.Engine.Storage;

/// <summary>The disk, through the framework's file calls, with a folder's names flushed where the platform lets us.</summary>
public sealed class DiskFileSystem : IFileSystem
{
    /// <summary>The one disk; it keeps nothing of its own.</summary>
    public static readonly DiskFileSystem Instance = new();

    private DiskFileSystem()
    {
    }

    public bool FileExists(string path) => File.Exists(path);

    public bool FolderExists(string path) => Directory.Exists(path);

    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    public IEnumerable<string> FilesIn(string folder, string pattern) => Directory.EnumerateFiles(folder, pattern);

    public void CreateFolder(string path)
    {
        if (Directory.Exists(path))
        {
            return;
        }
        Directory.CreateDirectory(path);
        // the new folder's own name lives in its parent
        if (Path.GetDirectoryName(Path.GetFullPath(path)) is { } parent)
        {
            SyncFolder(parent);
        }
    }

    public IFileWriter CreateNew(string path) =>
        new Writer(new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096));

    public void Rename(string from, string to)
    {
        if (Directory.Exists(from))
        {
            Directory.Move(from, to);
        }
        else
        {
            File.Move(from, to, overwrite: true);
        }
    }

    public void Delete(string path) => File.Delete(path);

    /// <summary>
    /// Linux and the other Unix systems (macOS, the BSDs): the folder is opened and flushed like a file (fsync),
    /// which puts its new, renamed and removed names on the disk. On macOS fsync reaches the drive, though the
    /// drive may still hold it in its own cache for a moment (only F_FULLFSYNC empties that; a power cut there is
    /// rarer than the system's cache the fsync covers). Windows has no flush of a folder that a normal program may
    /// call: NTFS writes a rename to its journal, and that is what a power cut there is left with. A file system
    /// that cannot flush folders (some network and FUSE ones) is left as it is.
    /// </summary>
    public void SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        var fd = open(folder, ReadOnly);
        if (fd < 0)
        {
            var openError = Marshal.GetLastPInvokeError();
            if (CannotSyncHere(openError))
            {
                return;
            }
            throw new IOException($"could not open the folder {folder} to flush it (error {openError})", openError);
        }
        try
        {
            if (fsync(fd) != 0)
            {
                var error = Marshal.GetLastPInvokeError();
                if (!CannotSyncHere(error))
                {
                    throw new IOException($"could not flush the folder {folder} (error {error})", error);
                }
            }
        }
        finally
        {
            _ = close(fd);
        }
    }

    // EACCES, EPERM, EINVAL, and "not supported" (95 on Linux, 45 on macOS and the BSDs): this folder cannot be flushed
    private static bool CannotSyncHere(int errno) => errno is 1 or 13 or 22 or 95 or 45;

    private const int ReadOnly = 0;

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);

    private sealed class Writer(FileStream stream) : IFileWriter
    {
        public void Write(ReadOnlySpan<byte> bytes) => stream.Write(bytes);

        public void FlushToDisk() => stream.Flush(flushToDisk: true);

        public void Dispose() => stream.Dispose();
    }
}

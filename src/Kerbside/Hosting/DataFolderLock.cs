using Kerbside.Engine.Core;

namespace Kerbside.Desktop.Hosting;

/// <summary>
/// One game per data folder: the first copy holds "kerbside.lock" open and locked for as long as it
/// runs, with its process id written in it. The operating system lets go of the lock when the process
/// ends however it ends, so a copy that was killed leaves only the file, and the next start takes it
/// again; a copy that quits removes the file.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FileName = "kerbside.lock";

    // Attempts at a lock whose file a quitting copy removed between our opening and our locking of it.
    private const int Attempts = 3;

    private readonly Stream? _stream;
    private readonly string? _path;

    private DataFolderLock(Stream? stream, string? path)
    {
        _stream = stream;
        _path = path;
    }

    /// <summary>The lock is held (false for a folder where no lock could be made at all).</summary>
    public bool Held => _stream is not null;

    /// <summary>
    /// Takes the folder's lock. None when another copy holds it. A folder where no lock can be made at
    /// all (read-only) is not refused: the game then tells the player that progress cannot be saved.
    /// </summary>
    public static DataFolderLock? TryTake(string folder) => TryTake(folder, OpenLockFile);

    /// <summary><see cref="TryTake(string)"/> with the lock file opened by <paramref name="open"/> (a failing disk in tests).</summary>
    internal static DataFolderLock? TryTake(string folder, Func<string, Stream> open)
    {
        var path = Path.Combine(folder, FileName);
        for (var attempt = 1; ; attempt++)
        {
            Stream stream;
            try
            {
                stream = open(path);
            }
            catch (IOException e) when (IsHeldByAnother(e))
            {
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"the data folder {folder} could not be locked ({e.Message}); a second copy of the game would not be stopped");
                return new DataFolderLock(null, null);
            }
            if (!File.Exists(path) && attempt < Attempts)
            {
                // the copy that held it quit and removed the file while we opened it: the lock we got is of a
                // file no later copy would see
                CloseQuietly(stream);
                continue;
            }
            WriteHolder(stream);
            return new DataFolderLock(stream, path);
        }
    }

    // Unbuffered: a note that cannot be written (a full disk) fails here and nothing of it waits for the close.
    private static FileStream OpenLockFile(string path) =>
        new(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);

    /// <summary>The note of who holds the lock, for a second copy to find the window of the first.</summary>
    private static void WriteHolder(Stream stream)
    {
        var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
        try
        {
            stream.SetLength(0);
            stream.Write(pid);
            stream.Flush();
        }
        catch (Exception e) when (e is IOException or NotSupportedException)
        {
            // the lock holds without the note (a full disk)
            try
            {
                stream.SetLength(0);
            }
            catch (Exception again) when (again is IOException or NotSupportedException)
            {
                // a half-written note is read as none
            }
        }
    }

    // EWOULDBLOCK from a locked file on Unix; a sharing or lock violation on Windows.
    private static bool IsHeldByAnother(IOException e) =>
        e.GetType() == typeof(IOException) && (e.HResult is 11 or 35 || (e.HResult & 0xFFFF) is 32 or 33);

    /// <summary>
    /// Lets go of the lock and removes its file; never throws, since it runs as the program ends. On Unix the
    /// file goes while it is still locked, so that no copy starting now takes a lock on a file about to vanish;
    /// Windows removes it only once it is closed.
    /// </summary>
    public void Dispose()
    {
        if (_stream is null)
        {
            return;
        }
        if (!OperatingSystem.IsWindows())
        {
            DeleteQuietly(_path);
        }
        CloseQuietly(_stream);
        if (OperatingSystem.IsWindows())
        {
            DeleteQuietly(_path);
        }
    }

    private static void CloseQuietly(Stream stream)
    {
        try
        {
            stream.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // a note still waiting for a full disk: the lock goes with the process all the same
        }
    }

    private static void DeleteQuietly(string? path)
    {
        if (path is null)
        {
            return;
        }
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // another copy holds it now (Windows), or the folder went read-only: a lock file left behind blocks nothing
        }
    }
}

using Kerbside.Engine.Core;

namespace Kerbside.Desktop.Hosting;

/// <summary>
/// One game per data folder: the first copy holds "kerbside.lock" open and locked for as long as it
/// runs. The operating system lets go of the lock when the process ends however it ends, so a copy that
/// was killed leaves only the file, and the next start takes it again.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FileName = "kerbside.lock";

    private readonly FileStream? _stream;

    private DataFolderLock(FileStream? stream) => _stream = stream;

    /// <summary>
    /// Takes the folder's lock. None when another copy holds it. A folder where no lock can be made at
    /// all (read-only) is not refused: the game then tells the player that progress cannot be saved.
    /// </summary>
    public static DataFolderLock? TryTake(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            try
            {
                var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
                stream.SetLength(0);
                stream.Write(pid);
                stream.Flush();
            }
            catch (IOException)
            {
                // the lock holds without the note of who holds it (a full disk)
            }
            return new DataFolderLock(stream);
        }
        catch (IOException e) when (IsHeldByAnother(e))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"the data folder {folder} could not be locked ({e.Message}); a second copy of the game would not be stopped");
            return new DataFolderLock(null);
        }
    }

    // EWOULDBLOCK from a locked file on Unix; a sharing or lock violation on Windows.
    private static bool IsHeldByAnother(IOException e) =>
        e.GetType() == typeof(IOException) && (e.HResult is 11 or 35 || (e.HResult & 0xFFFF) is 32 or 33);

    public void Dispose() => _stream?.Dispose();
}

using System.Text;

namespace Kerbside.Engine.Core;

/// <summary>
/// The log's file in the data folder. Opening it keeps the previous launch's log as "NAME.1.log", so
/// what an earlier message pointed to is still there at the next start; a log that grows past
/// <see cref="MaxBytes"/> is rotated the same way. Writing never throws into the game: when the file
/// cannot be written (a full disk, a folder taken away) it is given up, and the console is told once.
/// </summary>
public sealed class LogFile : IDisposable
{
    /// <summary>The size at which a log is put aside and a fresh one begun.</summary>
    public const long MaxBytes = 8L * 1024 * 1024;

    private readonly TextWriter _console;
    private readonly long _maxBytes;
    private StreamWriter? _writer;
    private long _written;

    private LogFile(string path, TextWriter console, long maxBytes)
    {
        Path = path;
        _console = console;
        _maxBytes = maxBytes;
    }

    public string Path { get; }

    /// <summary>The previous log beside <paramref name="path"/>: "kerbside.log" keeps "kerbside.1.log".</summary>
    public static string PreviousPath(string path) =>
        System.IO.Path.Combine(System.IO.Path.GetDirectoryName(path) ?? "", System.IO.Path.GetFileNameWithoutExtension(path) + ".1" + System.IO.Path.GetExtension(path));

    /// <summary>False once the file could not be written; the lines then reach the console only.</summary>
    public bool Writable => _writer is not null;

    /// <summary>Opens the log, moving the last one aside. A file that cannot be opened is told on the console once.</summary>
    public static LogFile Open(string path, TextWriter console, long maxBytes = MaxBytes)
    {
        var log = new LogFile(path, console, maxBytes);
        log.Begin(rotate: true);
        return log;
    }

    /// <summary>A log on a stream of the caller's (for tests of a failing disk).</summary>
    public static LogFile OnStream(Stream stream, string path, TextWriter console)
    {
        var log = new LogFile(path, console, long.MaxValue);
        log._writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        return log;
    }

    public void WriteLine(string line)
    {
        if (_writer is null)
        {
            return;
        }
        try
        {
            if (_written > _maxBytes)
            {
                CloseQuietly();
                Begin(rotate: true);
                if (_writer is null)
                {
                    return;
                }
            }
            _writer.WriteLine(line);
            _written += line.Length + 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            GiveUp(e);
        }
    }

    public void Dispose() => CloseQuietly();

    private void Begin(bool rotate)
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!);
            var mode = FileMode.Create;
            if (rotate && File.Exists(Path) && new FileInfo(Path).Length > 0)
            {
                try
                {
                    File.Move(Path, PreviousPath(Path), overwrite: true);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // The last log could not be put aside: add to it rather than lose it.
                    mode = FileMode.Append;
                }
            }
            var stream = new FileStream(Path, mode, FileAccess.Write, FileShare.Read);
            _written = stream.Length;
            _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            GiveUp(e);
        }
    }

    private void GiveUp(Exception e)
    {
        CloseQuietly();
        try
        {
            _console.WriteLine($"kerbside: the log file '{Path}' cannot be written ({e.Message}); the log goes to the console only");
        }
        catch (IOException)
        {
        }
    }

    private void CloseQuietly()
    {
        var writer = _writer;
        _writer = null;
        if (writer is null)
        {
            return;
        }
        try
        {
            writer.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            // the unwritten rest of a full disk's buffer: nothing more can be done with it
        }
    }
}

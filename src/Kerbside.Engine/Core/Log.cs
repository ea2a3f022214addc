using System.Globalization;

namespace Kerbside.Engine.Core;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// The engine log: every diagnostic line of the game goes here. Sinks are the console and a file
/// in the data folder (set up by the host); tests can listen in.
/// </summary>
public static class Log
{
    private static readonly Lock Gate = new();
    private static LogFile? _file;

    /// <summary>
    /// Raised for every line, after it was written to the sinks. The console and the file are the
    /// program's; a listener hears the lines of the flow of execution it was added in (and of the
    /// tasks that flow starts afterwards), so two tests running side by side each hear their own game.
    /// </summary>
    public static event Action<LogLevel, string>? LineWritten
    {
        add
        {
            var listeners = _listeners.Value ??= new Listeners();
            lock (listeners)
            {
                listeners.LineWritten += value;
            }
        }
        remove
        {
            if (_listeners.Value is { } listeners)
            {
                lock (listeners)
                {
                    listeners.LineWritten -= value;
                }
            }
        }
    }

    private static readonly AsyncLocal<Listeners?> _listeners = new();

    public static bool ToConsole { get; set; } = true;

    /// <summary>The log file, if one is open and still writable.</summary>
    public static string? FilePath
    {
        get
        {
            lock (Gate)
            {
                return _file is { Writable: true } f ? f.Path : null;
            }
        }
    }

    /// <summary>Sends the lines to a file too; the previous launch's file is kept beside it (see <see cref="LogFile"/>).</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = LogFile.Open(path, Console.Error);
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var tag = level switch { LogLevel.Warning => "warn", LogLevel.Error => "error", _ => "info" };
        lock (Gate)
        {
            if (ToConsole)
            {
                try
                {
                    (level == LogLevel.Error ? Console.Error : Console.Out).WriteLine($"[{tag}] {message}");
                }
                catch (IOException)
                {
                    // a console that went away takes nothing from the game
                }
            }
            _file?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{DateTime.Now:HH:mm:ss.fff} [{tag}] {message}"));
        }
        _listeners.Value?.LineWritten?.Invoke(level, message);
    }

    private sealed class Listeners
    {
        internal Action<LogLevel, string>? LineWritten;
    }
}

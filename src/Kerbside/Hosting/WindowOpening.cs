using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kerbside.Desktop.Hosting;

/// <summary>
/// Opens raylib's window without the crash that follows a failed one. When its platform layer cannot start (GLFW
/// does not initialise: the X server went away after the display check; or no OpenGL window can be made: a server
/// without GLX) raylib reports it in its log and then goes on into OpenGL calls without a context, which ends the
/// process on a segmentation fault. So while the window opens, raylib's log is read here, and such a report ends
/// the program at once with the player's one line and the display's exit code.
/// </summary>
internal static unsafe class WindowOpening
{
    private static Action<string>? _failed;
    private static string? _lastWarning;

    /// <summary>Runs <paramref name="open"/> (raylib's window set-up); a failure it reports goes to <paramref name="failed"/>, which must not return.</summary>
    public static void Guard(Action open, Action<string> failed)
    {
        _failed = failed;
        _lastWarning = null;
        Raylib.SetTraceLogCallback(&Watch);
        try
        {
            open();
        }
        finally
        {
            Raylib.SetTraceLogCallback((delegate* unmanaged[Cdecl]<int, sbyte*, sbyte*, void>)null);
            _failed = null;
        }
    }

    // GLFW's errors that mean no window comes: not initialised, no OpenGL (no GLX), no such OpenGL version,
    // no usable pixel format, no platform (no display)
    private static readonly int[] WindowlessErrors = [0x10001, 0x10006, 0x10007, 0x10009, 0x1000E];

    /// <summary>
    /// A report after which raylib's set-up would crash: its platform layer did not start, or GLFW said no window
    /// can be made (GLFW reports that before raylib reads the monitor of the window that is not there).
    /// </summary>
    internal static bool IsFatal(string message)
    {
        if (message.StartsWith("GLFW: Failed to initialize", StringComparison.Ordinal)
            || message.StartsWith("PLATFORM: Failed to initialize", StringComparison.Ordinal))
        {
            return true;
        }
        const string GlfwError = "GLFW: Error: ";
        if (!message.StartsWith(GlfwError, StringComparison.Ordinal))
        {
            return false;
        }
        var digits = message.AsSpan(GlfwError.Length);
        var end = digits.IndexOf(' ');
        return int.TryParse(end < 0 ? digits : digits[..end], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var code)
            && WindowlessErrors.Contains(code);
    }

    /// <summary>Why the window could not open, for the player: GLFW's own description when it gave one.</summary>
    internal static string Reason(string report, string? earlier)
    {
        const string Described = "Description: ";
        foreach (var line in new[] { report, earlier })
        {
            if (line?.IndexOf(Described, StringComparison.Ordinal) is { } at and >= 0)
            {
                return $"no OpenGL window could be opened on it ({line[(at + Described.Length)..].Trim()})";
            }
        }
        return $"no OpenGL window could be opened on it ({report})";
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Watch(int level, sbyte* text, sbyte* args)
    {
        var message = Logging.GetLogMessage((nint)text, (nint)args);
        if (level < (int)TraceLogLevel.Warning)
        {
            return;
        }
        // as raylib would have printed it
        Console.WriteLine($"{(level >= (int)TraceLogLevel.Error ? "ERROR" : "WARNING")}: {message}");
        if (IsFatal(message) && _failed is { } failed)
        {
            failed(Reason(message, _lastWarning));
        }
        _lastWarning = message;
    }
}

using System.Runtime.InteropServices;
using System.Text;

namespace Kerbside.Desktop.Hosting;

/// <summary>
/// A second copy started on a data folder that a running copy holds brings that copy's window to the front (on
/// X11, where the desktop lets a program ask): it reads the running copy's process id from the folder's lock
/// file, finds the top-level window with that process id (_NET_WM_PID, which raylib's GLFW sets) and asks the
/// window manager to activate it (_NET_ACTIVE_WINDOW), raising it as well for a desktop without one.
/// </summary>
internal static unsafe partial class WindowForward
{
    /// <summary>True when the running copy's window was found and asked forward.</summary>
    public static bool TryRaise(string dataFolder)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return false;
        }
        try
        {
            return ReadHolder(Path.Combine(dataFolder, DataFolderLock.FileName)) is { } pid && Raise(pid);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>The process id written in the lock file; the file is locked, so it is read past .NET's own locking.</summary>
    internal static int? ReadHolder(string lockFile)
    {
        var fd = open(lockFile, 0);
        if (fd < 0)
        {
            return null;
        }
        var buffer = stackalloc byte[32];
        var n = read(fd, buffer, 32);
        _ = close(fd);
        if (n <= 0)
        {
            return null;
        }
        var text = Encoding.ASCII.GetString(buffer, (int)n).Trim();
        return int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var pid) && pid > 0 ? pid : null;
    }

    private static bool Raise(int pid)
    {
        var display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero)
        {
            return false;
        }
        try
        {
            var root = XDefaultRootWindow(display);
            var pidAtom = XInternAtom(display, "_NET_WM_PID", false);
            var window = FindByPid(display, root, pidAtom, pid, 0);
            if (window == 0)
            {
                return false;
            }
            var ev = default(XClientMessageEvent);
            ev.type = 33; // ClientMessage
            ev.send_event = 1;
            ev.display = display;
            ev.window = window;
            ev.message_type = XInternAtom(display, "_NET_ACTIVE_WINDOW", false);
            ev.format = 32;
            ev.l0 = 2; // asked for by the user (a pager's request: window managers heed it)
            const long SubstructureRedirectAndNotify = (1L << 20) | (1L << 19);
            _ = XSendEvent(display, root, false, (nint)SubstructureRedirectAndNotify, ref ev);
            _ = XMapRaised(display, window);
            _ = XFlush(display);
            return true;
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    // top-level windows hang below the root, or one or two frames deeper under a window manager
    private static nuint FindByPid(IntPtr display, nuint window, nuint pidAtom, int pid, int depth)
    {
        if (depth > 0 && PidOf(display, window, pidAtom) == pid)
        {
            return window;
        }
        if (depth >= 3 || XQueryTree(display, window, out _, out _, out var children, out var count) == 0)
        {
            return 0;
        }
        try
        {
            for (var i = 0; i < count; i++)
            {
                if (FindByPid(display, ((nuint*)children)[i], pidAtom, pid, depth + 1) is var found and not 0)
                {
                    return found;
                }
            }
            return 0;
        }
        finally
        {
            if (children != IntPtr.Zero)
            {
                _ = XFree(children);
            }
        }
    }

    private static long PidOf(IntPtr display, nuint window, nuint pidAtom)
    {
        const nuint Cardinal = 6; // XA_CARDINAL
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, false, Cardinal, out _, out _, out var items, out _, out var data) != 0 || data == IntPtr.Zero)
        {
            return -1;
        }
        try
        {
            // format-32 properties come as longs
            return items > 0 ? *(long*)data : -1;
        }
        finally
        {
            _ = XFree(data);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XClientMessageEvent
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public nuint window;
        public nuint message_type;
        public int format;
        public long l0;
        public long l1;
        public long l2;
        public long l3;
        public long l4;
        // the rest of the XEvent union (192 bytes)
        public long pad0;
        public long pad1;
        public long pad2;
        public long pad3;
        public long pad4;
        public long pad5;
        public long pad6;
        public long pad7;
        public long pad8;
        public long pad9;
        public long pad10;
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc")]
    private static partial nint read(int fd, byte* buffer, nint count);

    [LibraryImport("libc")]
    private static partial int close(int fd);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(IntPtr display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out IntPtr children, out uint count);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(
        IntPtr display, nuint window, nuint property, nint offset, nint length, [MarshalAs(UnmanagedType.Bool)] bool delete, nuint type,
        out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr data);

    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(IntPtr display, nuint window, [MarshalAs(UnmanagedType.Bool)] bool propagate, nint mask, ref XClientMessageEvent ev);

    [LibraryImport("libX11.so.6")]
    private static partial int XMapRaised(IntPtr display, nuint window);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);
}

using System.Runtime.InteropServices;

namespace Kerbside.Desktop.Hosting;

/// <summary>
/// Looks for a display before the window is opened: without one, raylib's window set-up crashes the
/// process in native code, and the player would see no reason why.
/// </summary>
internal static partial class DisplayCheck
{
    /// <summary>Why no window can be opened here, or null when a display is there.</summary>
    public static string? FindProblem(Func<string, string?> getEnvironment, Func<bool?> canOpenX11)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }
        var x11 = getEnvironment("DISPLAY");
        var wayland = getEnvironment("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x11))
        {
            // raylib's GLFW opens its window through X11 only: a Wayland session needs XWayland (which sets DISPLAY).
            return Message(string.IsNullOrEmpty(wayland)
                ? "neither DISPLAY nor WAYLAND_DISPLAY is set"
                : "DISPLAY is not set (the window opens through X11, which on Wayland needs XWayland)");
        }
        return canOpenX11() switch
        {
            true => null,
            false => Message($"the X display '{x11}' cannot be opened"),
            null => Message($"libX11 is missing, so the X display '{x11}' cannot be used"),
        };
    }

    public static string? FindProblem() => FindProblem(Environment.GetEnvironmentVariable, CanOpenX11Display);

    public static string Message(string reason) =>
        $"Kerbside needs a display, but {reason}; use --headless to run without a window.";

    /// <summary>True when the X display named by DISPLAY opens, null when libX11 cannot be loaded.</summary>
    private static bool? CanOpenX11Display()
    {
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return false;
            }
            _ = XCloseDisplay(display);
            return true;
        }
        catch (DllNotFoundException)
        {
            return null;
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr displayName);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}

using System.Runtime.InteropServices;

namespace Kerbside.Desktop.Platform;

/// <summary>The C library's heap, where raylib, the sound device and a software renderer keep their memory.</summary>
internal static partial class NativeHeap
{
    private static bool _unavailable;

    /// <summary>
    /// Hands the heap's free pages back to the system (glibc keeps what the renderer freed, scattered between
    /// what it still holds, about 10-20 MB after a scene load). Elsewhere, or without glibc, nothing.
    /// </summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux() || _unavailable)
        {
            return;
        }
        try
        {
            _ = MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // another C library (musl): its heap is left as it is
            _unavailable = true;
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}

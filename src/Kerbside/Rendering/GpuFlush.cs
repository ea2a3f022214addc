using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// Sends what has been drawn so far on its way to the pixels. A software renderer sets up a frame's triangles on
/// this thread and fills the pixels on its own threads only once it is sent; sent in pieces, the pixels of one
/// piece are filled while the next is being set up. On the 4 cores the frame took a quarter less this way. On
/// a graphics card it costs next to nothing.
/// </summary>
internal static unsafe class GpuFlush
{
    private static readonly delegate* unmanaged<void> Flush = Find();

    /// <summary>raylib's batch, then OpenGL's queue.</summary>
    public static void Send()
    {
        Rlgl.DrawRenderBatchActive();
        if (Flush != null)
        {
            Flush();
        }
    }

    /// <summary>glFlush from the system's OpenGL library (raylib does not offer it); without it only raylib's batch is sent.</summary>
    private static delegate* unmanaged<void> Find()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glFlush", out var flush))
            {
                return (delegate* unmanaged<void>)flush;
            }
        }
        return null;
    }
}

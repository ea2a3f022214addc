using System.Runtime.InteropServices;

namespace Kerbside.Desktop.Rendering;

/// <summary>What the OpenGL driver says about itself, read once the window's context is current.</summary>
internal static unsafe class GpuInfo
{
    private const uint GlRenderer = 0x1F01;

    /// <summary>The driver's renderer name ("llvmpipe (LLVM 15.0.6, 256 bits)", "AMD Radeon …"), or null when it cannot be read.</summary>
    public static string? Renderer()
    {
        if (!NativeLibrary.TryLoad(GlLibrary, out var gl))
        {
            return null;
        }
        if (!NativeLibrary.TryGetExport(gl, "glGetString", out var address))
        {
            return null;
        }
        var getString = (delegate* unmanaged<uint, byte*>)address;
        var text = getString(GlRenderer);
        return text is null ? null : Marshal.PtrToStringUTF8((nint)text);
    }

    /// <summary>
    /// Whether the renderer draws on the processor (Mesa's llvmpipe and softpipe, SwiftShader, the
    /// systems' fall-back renderers): there, multisampling costs more than the whole rest of a frame.
    /// </summary>
    public static bool IsSoftware(string? renderer) =>
        renderer is not null
        && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("GDI Generic", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("Apple Software Renderer", StringComparison.OrdinalIgnoreCase));

    private static string GlLibrary =>
        OperatingSystem.IsWindows() ? "opengl32.dll"
        : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
        : "libGL.so.1";
}

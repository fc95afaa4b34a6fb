using System.Runtime.InteropServices;

namespace Tintfall.Desktop;

/// <summary>
/// Which OpenGL implementation drew the window, read from the driver once a context is current. Software
/// rasterisers (Mesa's llvmpipe under a virtual display, for one) are told apart because multisampling costs
/// them a large share of every frame.
/// </summary>
public static unsafe class GlRenderer
{
    private const uint RendererName = 0x1F01;
    private static readonly IntPtr FlushAddress = Export("glFlush");

    /// <summary>The driver's renderer string, or null when it cannot be read on this system.</summary>
    public static string? Name()
    {
        var address = Export("glGetString");
        if (address == IntPtr.Zero) return null;
        var getString = (delegate* unmanaged<uint, IntPtr>)address;
        var text = getString(RendererName);
        return text == IntPtr.Zero ? null : Marshal.PtrToStringAnsi(text);
    }

    /// <summary>
    /// Hands what has been drawn so far to the driver to get on with, without waiting for it. A software rasteriser
    /// otherwise starts on a frame's pixels only at the buffer swap; flushed after the backdrop and the world, its
    /// threads fill those while this one is still sending the interface.
    /// </summary>
    public static void Flush()
    {
        if (FlushAddress != IntPtr.Zero) ((delegate* unmanaged<void>)FlushAddress)();
    }

    private static IntPtr Export(string function)
    {
        var library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out var handle)) return IntPtr.Zero;
        return NativeLibrary.TryGetExport(handle, function, out var address) ? address : IntPtr.Zero;
    }

    public static bool IsSoftware(string? name) =>
        name is not null && (name.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || name.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || name.Contains("swrast", StringComparison.OrdinalIgnoreCase)
            || name.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase));
}

using System.Runtime.InteropServices;

namespace Tintfall.Desktop.Tests;

/// <summary>Which OpenGL implementation the window got (llvmpipe under xvfb-run), for the frame-rate report.</summary>
internal static partial class GlInfo
{
    private const uint GlRenderer = 0x1F01;

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GetString(uint name);

    public static string Renderer()
    {
        try
        {
            return Marshal.PtrToStringAnsi(GetString(GlRenderer)) ?? "unknown";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "unknown";
        }
    }
}

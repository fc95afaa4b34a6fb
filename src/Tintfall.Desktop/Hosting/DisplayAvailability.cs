using System.Runtime.InteropServices;
using System.Text;

namespace Tintfall.Desktop;

/// <summary>
/// Whether a window can possibly open. On Linux and the BSDs the window library draws through X11 only, and it
/// crashes (rather than failing) when there is no X server to talk to, so that case is caught before any of its
/// calls: DISPLAY must be set and an X server must answer on it, asked through libX11 itself.
/// </summary>
public static unsafe class DisplayAvailability
{
    private const string Advice = "run it with --headless, or under a virtual display with xvfb-run -a.";

    public const string NoDisplayMessage =
        "Tintfall could not open a window because no display is available (DISPLAY is not set); " + Advice;

    public const string WaylandOnlyMessage =
        "Tintfall could not open a window because it draws through X11 and only a Wayland display is set (WAYLAND_DISPLAY without DISPLAY); start XWayland, or " + Advice;

    public const string NoXlibMessage =
        "Tintfall could not open a window because the X11 client library (libX11.so.6) is not installed; install it, or " + Advice;

    public const string WindowFailedMessage =
        "Tintfall could not open a window (no usable display or OpenGL driver was found); " + Advice;

    public static string NoServerMessage(string display) =>
        $"Tintfall could not open a window because no X server answers on display {display}; " + Advice;

    /// <summary>Null when a window may open; otherwise the one sentence to print instead of trying.</summary>
    public static string? Problem(Func<string, string?> environment)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())) return null;
        var display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(environment("WAYLAND_DISPLAY")) ? NoDisplayMessage : WaylandOnlyMessage;
        return ProbeX11(display);
    }

    private static string? ProbeX11(string display)
    {
        // The library stays loaded and the connection open for the whole run: closing it again before the window
        // library opens its own made that crash in a few starts out of a hundred.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var library)
            || !NativeLibrary.TryGetExport(library, "XOpenDisplay", out var open))
            return NoXlibMessage;
        var name = Encoding.UTF8.GetBytes(display + "\0");
        IntPtr connection;
        fixed (byte* text = name) connection = ((delegate* unmanaged<byte*, IntPtr>)open)(text);
        return connection == IntPtr.Zero ? NoServerMessage(display) : null;
    }
}

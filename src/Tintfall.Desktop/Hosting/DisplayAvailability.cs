namespace Tintfall.Desktop;

/// <summary>
/// Whether a window can possibly open. On Linux and the BSDs the window library aborts noisily when there is no
/// display server to talk to, so that case is caught before any native call.
/// </summary>
public static class DisplayAvailability
{
    public const string NoDisplayMessage =
        "Tintfall could not open a window because no display is available (DISPLAY is not set); run it with --headless, or under a virtual display with xvfb-run -a.";

    public const string WindowFailedMessage =
        "Tintfall could not open a window (no usable display or OpenGL driver was found); run it with --headless, or under a virtual display with xvfb-run -a.";

    public static bool HasDisplay(Func<string, string?> environment)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())) return true;
        return !string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));
    }
}

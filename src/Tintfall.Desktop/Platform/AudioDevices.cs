namespace Tintfall.Desktop;

/// <summary>
/// Whether a sound device could be there at all. On a Linux machine with neither sound hardware nor a sound
/// server (a build server, a container) the audio library prints a screen of errors before giving up; skipping it
/// leaves the single "plays silently" line instead.
/// </summary>
public static class AudioDevices
{
    public static bool Present(Func<string, string?> environment, Func<string, bool>? exists = null)
    {
        if (!OperatingSystem.IsLinux()) return true;
        exists ??= p => Directory.Exists(p) || File.Exists(p);
        if (exists("/dev/snd")) return true;
        if (!string.IsNullOrEmpty(environment("PULSE_SERVER"))) return true;
        var runtime = environment("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) &&
            (exists(Path.Combine(runtime, "pulse", "native")) || exists(Path.Combine(runtime, "pipewire-0")))) return true;
        return false;
    }
}

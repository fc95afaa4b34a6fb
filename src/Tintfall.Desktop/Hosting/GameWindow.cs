using Raylib_cs;

namespace Tintfall.Desktop;

public static class GameWindow
{
    /// <summary>Opens the resizable, multisampled, high-DPI aware window; false if no window could be made.</summary>
    public static bool TryOpen(int width, int height, string title)
    {
        // raylib's start-up chatter (and, on failure, its several lines of reasons) would drown the one line we print.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady()) return false;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        return true;
    }
}

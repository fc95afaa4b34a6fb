using Raylib_cs;

namespace Tintfall.Desktop;

public static class GameWindow
{
    /// <summary>The OpenGL renderer of the open window, when it could be read.</summary>
    public static string? Renderer { get; private set; }

    /// <summary>Whether the open window is multisampled.</summary>
    public static bool Multisampled { get; private set; }

    /// <summary>
    /// Opens the resizable, high-DPI aware window, multisampled unless the driver rasterises in software: there
    /// four samples a pixel cost more than the whole rest of a frame. The driver can only be asked once a window
    /// exists, so the window first opens hidden and single-sampled; on a hardware driver it is opened again with
    /// multisampling. False if no window could be made.
    /// </summary>
    public static bool TryOpen(int width, int height, string title)
    {
        // raylib's start-up chatter (and, on failure, its several lines of reasons) would drown the one line we print.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        // raylib adds configuration flags to the ones given before and never takes one back, so the window
        // starts without the multisampling flag and gains it only for the second opening.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady()) return false;
        Renderer = GlRenderer.Name();
        Multisampled = false;
        if (!GlRenderer.IsSoftware(Renderer))
        {
            Raylib.CloseWindow();
            Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
            Raylib.InitWindow(width, height, title);
            if (!Raylib.IsWindowReady()) return false;
            Multisampled = true;
        }
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        return true;
    }
}

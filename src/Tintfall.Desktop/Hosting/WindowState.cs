using Raylib_cs;

namespace Tintfall.Desktop;

/// <summary>
/// The open window's placement over a run: restores the last one at start if it still fits a connected
/// monitor, toggles borderless full screen (F11, Alt+Enter) and saves the placement once it has settled after
/// a change, so even a run that is killed comes back as it was left.
/// </summary>
internal sealed class WindowState
{
    /// <summary>Frames a changed placement must hold still before it is written (a drag changes it every frame).</summary>
    private const int SettleFrames = 30;

    private readonly string _dataDirectory;
    private WindowPlacement? _saved;
    private WindowPlacement? _pending;
    private int _pendingFrames;
    private (int X, int Y, int Width, int Height) _windowed;

    private WindowState(string dataDirectory) => _dataDirectory = dataDirectory;

    /// <summary>The render scale to keep with the placement; starts as the one saved last.</summary>
    public float RenderScale { get; set; } = 1f;

    public static bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Puts the window where it last was; false when there was nothing (or nothing fitting) to restore.</summary>
    public static WindowState Restore(string dataDirectory, out bool restored, Microsoft.Extensions.Logging.ILogger? log = null)
    {
        var state = new WindowState(dataDirectory);
        var placement = WindowPlacementFile.Load(dataDirectory, log);
        restored = placement is not null && WindowPlacementFile.Fits(placement, Monitors());
        // The scale belongs to the machine, not to where the window was: it is kept even when the place is not.
        state.RenderScale = placement?.StartScale ?? 1f;
        state._windowed = Windowed();
        if (restored)
        {
            Raylib.SetWindowSize(placement!.Width, placement.Height);
            Raylib.SetWindowPosition(placement.X, placement.Y);
            // The windowed place is the saved one, also when the window now opens full screen over it.
            state._windowed = (placement.X, placement.Y, placement.Width, placement.Height);
            if (placement.FullScreen) Raylib.ToggleBorderlessWindowed();
            state._saved = placement;
        }
        return state;
    }

    public static IReadOnlyList<MonitorArea> Monitors()
    {
        var monitors = new List<MonitorArea>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            monitors.Add(new MonitorArea((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return monitors;
    }

    /// <summary>Once a frame: the full-screen keys (read from the frame's key queue), and the placement kept and saved when it has changed.</summary>
    public void Frame(bool fullScreenPressed)
    {
        if (fullScreenPressed) Raylib.ToggleBorderlessWindowed();
        bool full = IsFullScreen;
        // Full screen covers the monitor; what is kept is the window it came from, to go back to it.
        if (!full) _windowed = Windowed();
        var now = new WindowPlacement { X = _windowed.X, Y = _windowed.Y, Width = _windowed.Width, Height = _windowed.Height, FullScreen = full, RenderScale = RenderScale };
        if (now == _saved) { _pending = null; return; }
        if (now != _pending) { _pending = now; _pendingFrames = 0; return; }
        if (++_pendingFrames < SettleFrames) return;
        Save(now);
    }

    /// <summary>Writes the placement as it is now, as the run ends.</summary>
    public void SaveNow()
    {
        bool full = IsFullScreen;
        if (!full) _windowed = Windowed();
        Save(new WindowPlacement { X = _windowed.X, Y = _windowed.Y, Width = _windowed.Width, Height = _windowed.Height, FullScreen = full, RenderScale = RenderScale });
    }

    private void Save(WindowPlacement placement)
    {
        if (placement == _saved || placement.Width < WindowPlacementFile.MinimumSide || placement.Height < WindowPlacementFile.MinimumSide) return;
        if (WindowPlacementFile.Save(_dataDirectory, placement)) _saved = placement;
        _pending = null;
    }

    private static (int, int, int, int) Windowed()
    {
        var p = Raylib.GetWindowPosition();
        return ((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }
}

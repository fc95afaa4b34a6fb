using System.Text.Json;

namespace Tintfall.Desktop;

/// <summary>Where the window was and how big, in screen pixels, and whether it filled the screen.</summary>
public sealed record WindowPlacement
{
    public int X { get; init; }
    public int Y { get; init; }
    public int Width { get; init; }
    public int Height { get; init; }
    public bool FullScreen { get; init; }
    /// <summary>The render scale last chosen from frame times (0 in files from before it was kept: full scale).</summary>
    public float RenderScale { get; init; }

    /// <summary>The kept render scale as one the renderer can use.</summary>
    public float StartScale => RenderScale > 0 ? RenderScaleControl.Clamp(RenderScale) : 1f;
}

/// <summary>A connected monitor's area in screen pixels.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height);

/// <summary>
/// The desktop window's own settings file, window.json in the data folder: the last windowed size and
/// position, the full-screen state and the render scale last chosen. It is the window's business, not the game's, so it stays out of
/// prefs.json; it is replaced atomically like the saves.
/// </summary>
public static class WindowPlacementFile
{
    public const string FileName = "window.json";
    /// <summary>Smaller than this the window would not be worth restoring.</summary>
    public const int MinimumSide = 120;

    private static readonly JsonSerializerOptions Options = new() { WriteIndented = false };

    public static string PathIn(string dataDirectory) => Path.Combine(dataDirectory, FileName);

    /// <summary>The saved placement, or null when there is none or it cannot be read (the window then opens as new).</summary>
    public static WindowPlacement? Load(string dataDirectory)
    {
        var path = PathIn(dataDirectory);
        AtomicFile.RemoveLeftovers(path);
        try
        {
            if (!File.Exists(path)) return null;
            var placement = JsonSerializer.Deserialize<WindowPlacement>(File.ReadAllBytes(path), Options);
            return placement is { Width: >= MinimumSide, Height: >= MinimumSide } ? placement : null;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>Writes the placement; false if it could not be written (the game goes on, the next run opens as new).</summary>
    public static bool Save(string dataDirectory, WindowPlacement placement)
    {
        try
        {
            AtomicFile.WriteAllBytes(PathIn(dataDirectory), JsonSerializer.SerializeToUtf8Bytes(placement, Options));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Whether the saved window fits wholly inside one of the monitors connected now; a window saved on a monitor
    /// since unplugged, or bigger than any monitor left, is not restored.
    /// </summary>
    public static bool Fits(WindowPlacement placement, IReadOnlyList<MonitorArea> monitors)
    {
        foreach (var m in monitors)
        {
            if (m.Width <= 0 || m.Height <= 0) continue;
            bool inside = placement.X >= m.X && placement.Y >= m.Y
                && placement.X + placement.Width <= m.X + m.Width && placement.Y + placement.Height <= m.Y + m.Height;
            if (inside) return true;
        }
        return false;
    }
}

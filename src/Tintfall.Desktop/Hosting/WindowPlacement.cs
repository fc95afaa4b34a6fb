using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace Tintfall.Desktop;

/// <summary>Where the window was and how big, in screen pixels, and whether it filled the screen.</summary>
public sealed record WindowPlacement
{
    public int X { get; init; }
    public int Y { get; init; }
    public int Width { get; init; }
    public int Height { get; init; }
    public bool FullScreen { get; init; }
}

/// <summary>A connected monitor's area in screen pixels.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height);

/// <summary>
/// The desktop window's own settings file, window.json in the data folder: the last windowed size and
/// position and the full-screen state. It is the window's business, not the game's, so it stays out of
/// prefs.json; it is replaced atomically like the saves.
/// </summary>
public static class WindowPlacementFile
{
    public const string FileName = "window.json";
    /// <summary>Smaller than this the window would not be worth restoring.</summary>
    public const int MinimumSide = 120;

    /// <summary>The widest or tallest window restored; no monitor is larger.</summary>
    public const int MaximumSide = 16384;
    /// <summary>How far from the origin a restored window may lie; monitors side by side stay well within.</summary>
    public const int MaximumOffset = 1 << 20;
    /// <summary>The placement is a few dozen bytes; anything larger is not one.</summary>
    public const int MaxFileBytes = 4096;

    private static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = false,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static string PathIn(string dataDirectory) => Path.Combine(dataDirectory, FileName);

    /// <summary>
    /// The saved placement, or null when there is none or it cannot be used (the window then opens as new). A file
    /// that cannot be read is set aside with one warning.
    /// </summary>
    public static WindowPlacement? Load(string dataDirectory, ILogger? log = null)
    {
        var path = PathIn(dataDirectory);
        AtomicFile.RemoveLeftovers(path);
        var read = SavedFile.Read(path, MaxFileBytes, dataDirectory);
        if (read.Missing) return null;
        WindowPlacement? placement = null;
        string? problem = read.Problem;
        if (read.Bytes is { } bytes)
        {
            try
            {
                var text = bytes.AsSpan();
                if (text.StartsWith("\uFEFF"u8)) text = text[3..];
                placement = JsonSerializer.Deserialize<WindowPlacement>(text, Options);
                if (placement is null) problem = "it holds no placement";
            }
            catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
            {
                problem = e.Message;
            }
        }
        if (problem is not null)
        {
            // A pipe, a device or a link leading out is left where it is; a damaged file makes way for the next save.
            var aside = read.Bytes is not null ? AtomicFile.SetAside(path) : null;
            log?.LogWarning("{File} could not be read ({Reason}); the window opens as new{Aside}", FileName, problem,
                aside is null ? "" : ", and the file was set aside as " + Path.GetFileName(aside));
            return null;
        }
        return placement is { Width: >= MinimumSide and <= MaximumSide, Height: >= MinimumSide and <= MaximumSide,
            X: >= -MaximumOffset and <= MaximumOffset, Y: >= -MaximumOffset and <= MaximumOffset } ? placement : null;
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
            // In longs: a hand-edited position near the top of the int range must not wrap round into a monitor.
            bool inside = placement.X >= m.X && placement.Y >= m.Y
                && (long)placement.X + placement.Width <= (long)m.X + m.Width && (long)placement.Y + placement.Height <= (long)m.Y + m.Height;
            if (inside) return true;
        }
        return false;
    }
}

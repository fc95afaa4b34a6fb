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
    /// <summary>The render scale last chosen from frame times (0 in files from before it was kept: full scale).</summary>
    public float RenderScale { get; init; }

    /// <summary>The kept render scale as one the renderer can use.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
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

    /// <summary>The widest or tallest window restored; no monitor is larger.</summary>
    public const int MaximumSide = 16384;
    /// <summary>How far from the origin a restored window may lie; monitors side by side stay well within.</summary>
    public const int MaximumOffset = 1 << 20;
    /// <summary>The placement is a few dozen bytes; anything larger is not one.</summary>
    public const int MaxFileBytes = 4096;

    private static readonly JsonSerializerOptions Options = new() { WriteIndented = false };

    public static string PathIn(string dataDirectory) => Path.Combine(dataDirectory, FileName);

    /// <summary>
    /// The saved placement, or null when there is none or it cannot be used (the window then opens as new). A file
    /// that cannot be read is set aside with one warning.
    /// </summary>
    public static WindowPlacement? Load(string dataDirectory, ILogger? log = null)
    {
        var path = PathIn(dataDirectory);
        AtomicFile.RemoveLeftovers(path);
        var read = SavedFile.Read(path, MaxFileBytes, dataDirectory, keepStart: true);
        if (read.Missing) return null;
        if (read.Bytes is not { } bytes)
        {
            // A pipe, a device or a link leading out is left where it is, and not read.
            log?.LogWarning("{File} could not be read ({Reason}); the window opens as new", FileName, read.Problem);
            return null;
        }
        var (placement, damage) = Parse(bytes);
        if (damage is not null)
        {
            // What could be read is in hand; the window's next save writes a sound file in its place.
            var aside = AtomicFile.SetAside(path);
            log?.LogWarning("{File} was damaged ({Damage}); {Kept}{Aside}", FileName, damage,
                placement is null ? "the window opens as new" : "the window is restored from what could be read",
                aside is null ? "" : ", and the original was set aside as " + Path.GetFileName(aside));
        }
        return placement is { Width: >= MinimumSide and <= MaximumSide, Height: >= MinimumSide and <= MaximumSide,
            X: >= -MaximumOffset and <= MaximumOffset, Y: >= -MaximumOffset and <= MaximumOffset } ? placement : null;
    }

    /// <summary>
    /// The placement read value by value, in any letter case, after a byte-order mark; a damaged value or the end of
    /// a cut file stops the reading but keeps what came before. Null when a size or position is missing.
    /// </summary>
    private static (WindowPlacement? Placement, string? Damage) Parse(ReadOnlySpan<byte> text)
    {
        text = SavedFile.WithoutByteOrderMark(text);
        int? x = null, y = null, width = null, height = null;
        bool full = false;
        float scale = 0;
        string? damage = null;
        var reader = new Utf8JsonReader(text, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return (null, "no placement in it");
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var name = reader.GetString()!.ToLowerInvariant();
                reader.Read();
                if (name == "fullscreen" && reader.TokenType is JsonTokenType.True or JsonTokenType.False) full = reader.GetBoolean();
                // The scale is a fraction; what it was is clamped when it is used.
                else if (name == "renderscale" && reader.TokenType == JsonTokenType.Number && reader.TryGetDouble(out var r) && double.IsFinite(r)) scale = (float)r;
                // Written beside the scale by earlier builds: what the scale gives, nothing of its own.
                else if (name == "startscale" && reader.TokenType == JsonTokenType.Number) { }
                else if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var n))
                {
                    switch (name)
                    {
                        case "x": x = n; break;
                        case "y": y = n; break;
                        case "width": width = n; break;
                        case "height": height = n; break;
                    }
                }
                else
                {
                    damage ??= $"\"{name}\" holds no usable value";
                    reader.Skip();
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            damage ??= "cut short or not valid JSON";
        }
        if (x is null || y is null || width is null || height is null) return (null, damage ?? "a size or position is missing");
        return (new WindowPlacement { X = x.Value, Y = y.Value, Width = width.Value, Height = height.Value, FullScreen = full, RenderScale = scale }, damage);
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

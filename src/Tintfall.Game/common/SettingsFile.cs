using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace Tintfall;

/// <summary>
/// Reads the small JSON settings files that ship in the content folder or that a player may add (links, games
/// service). Every entry in them is optional; field names match in any case; comments and trailing commas are fine.
/// </summary>
internal static class SettingsFile
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// The file's entries; null when there is no file, and null with one warning ("<paramref name="what"/> PATH could
    /// not be read (REASON); <paramref name="otherwise"/>") when it cannot be read.
    /// </summary>
    /// <summary>A settings file holds a few addresses or names.</summary>
    public const int MaxFileBytes = 64 << 10;

    public static T? Read<T>(string path, ILogger log, string what, string otherwise) where T : class
    {
        var read = SavedFile.Read(path, MaxFileBytes);
        if (read.Missing) return null;
        if (read.Bytes is not { } bytes)
        {
            log.LogWarning("{What} {Path} could not be read ({Reason}); {Otherwise}", what, path, read.Problem, otherwise);
            return null;
        }
        try
        {
            return JsonSerializer.Deserialize<T>(SavedFile.WithoutByteOrderMark(bytes), Options);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.LogWarning("{What} {Path} could not be read ({Reason}); {Otherwise}", what, path, e.Message, otherwise);
            return null;
        }
    }
}

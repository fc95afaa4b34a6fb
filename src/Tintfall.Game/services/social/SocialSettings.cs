using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace Tintfall;

/// <summary>The games-service settings of the game; they ship in social.json in the content folder.</summary>
public sealed class SocialSettings
{
    public const string FileName = "social.json";
    public const string DefaultLeaderboardId = "tintfall.total_score";

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The leaderboard of total scores.</summary>
    public string LeaderboardId = DefaultLeaderboardId;

    /// <summary>The shipped settings; a missing or unreadable file keeps the defaults.</summary>
    public static SocialSettings Load(AppSettings settings, ILogger log)
    {
        var result = new SocialSettings();
        var path = Path.Combine(settings.ContentDirectory, FileName);
        if (!File.Exists(path)) return result;
        try
        {
            var file = JsonSerializer.Deserialize<FileShape>(File.ReadAllText(path), Options);
            if (!string.IsNullOrWhiteSpace(file?.LeaderboardId)) result.LeaderboardId = file.LeaderboardId.Trim();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.LogWarning("The games-service settings {Path} could not be read ({Reason}); the defaults are used", path, e.Message);
        }
        return result;
    }

    private sealed class FileShape
    {
        public string? LeaderboardId = null;
    }
}

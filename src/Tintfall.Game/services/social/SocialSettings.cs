using Microsoft.Extensions.Logging;

namespace Tintfall;

/// <summary>The games-service settings of the game; they ship in social.json in the content folder.</summary>
public sealed class SocialSettings
{
    public const string FileName = "social.json";
    public const string DefaultLeaderboardId = "tintfall.total_score";

    /// <summary>The leaderboard of total scores.</summary>
    public string LeaderboardId = DefaultLeaderboardId;

    /// <summary>The shipped settings; a missing or unreadable file keeps the defaults.</summary>
    public static SocialSettings Load(AppSettings settings, ILogger log)
    {
        var result = new SocialSettings();
        var file = SettingsFile.Read<FileShape>(Path.Combine(settings.ContentDirectory, FileName), log, "The games-service settings",
            "the defaults are used");
        if (!string.IsNullOrWhiteSpace(file?.LeaderboardId)) result.LeaderboardId = file.LeaderboardId.Trim();
        return result;
    }

    private sealed class FileShape
    {
        public string? LeaderboardId = null;
    }
}

using System.Globalization;
using System.Text.RegularExpressions;

namespace Tintfall.Server;

/// <summary>The boards the server keeps, named by the game's own leaderboard ids.</summary>
public static partial class Boards
{
    public const string LevelPrefix = "level-";

    /// <summary>The sum of each level's first credited completion.</summary>
    public static string Total => SocialSettings.DefaultLeaderboardId;

    public static string Level(int number) => LevelPrefix + number.ToString(CultureInfo.InvariantCulture);

    public static bool IsKnown(string id) => id == Total || KnownShape().IsMatch(id);

    [GeneratedRegex(@"^(level-[1-9][0-9]{0,5}|daily-[0-9]{4}-[0-9]{2}-[0-9]{2})$")]
    private static partial Regex KnownShape();
}

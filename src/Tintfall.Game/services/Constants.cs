namespace Tintfall;

/// <summary>Fixed facts about where the game is sold.</summary>
public static class Constants
{
    public const string StoreName = "Play Store";

    /// <summary>The game's page in the store, used when no links file names another.</summary>
    public const string StoreUrl = "https://example.com/tintfall";
}

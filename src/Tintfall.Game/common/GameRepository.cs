namespace Tintfall;

/// <summary>The game's progress as saved: the level to play next, the total score, whether the city was opened.</summary>
public sealed class GameRepository
{
    public static string Key { get; } = "GaPRRRReeppepSR";

    /// <summary>The level to play next; the first level is 1.</summary>
    public int Level = 1;

    /// <summary>Sum of the scores of all completed levels.</summary>
    public int Score;

    /// <summary>Set once the game has opened the city by itself; never cleared.</summary>
    public bool CityPlayed;
}

namespace Tintfall;

/// <summary>The game's progress as saved: the level to play next, the total score, whether the city was opened.</summary>
public sealed class GameRepository : IRangeChecked
{
    /// <summary>The record's own name for its key; the game reads and writes it through <see cref="SavedKeys.Game"/>.</summary>
    public static string Key { get; } = SavedKeys.Game;

    /// <summary>The level to play next; the first level is 1.</summary>
    public int Level = 1;

    /// <summary>Sum of the scores of all completed levels.</summary>
    public int Score;

    /// <summary>Set once the game has opened the city by itself; never cleared.</summary>
    public bool CityPlayed;

    /// <summary>The level is at least 1 and the score never negative.</summary>
    public bool KeepInRange()
    {
        bool moved = Level < 1 || Score < 0;
        Level = Math.Max(Level, 1);
        Score = Math.Max(Score, 0);
        return moved;
    }
}

namespace Tintfall;

/// <summary>The saved record of the daily boards: the days played and cleared, each day's best, and the streak.</summary>
public sealed class DailyRepository
{
    /// <summary>The latest day whose board was played ("yyyy-MM-dd"), empty before the first.</summary>
    public string LastPlayed = "";
    /// <summary>Days played in a row; a missed day takes one off rather than starting over.</summary>
    public int Streak;
    /// <summary>The recent days played, newest last.</summary>
    public List<DailyDay> Days = new();
    /// <summary>Every day ever cleared, however old, as a <see cref="DaySet"/>: its first clear has paid.</summary>
    public string Cleared = "";
}

public sealed class DailyDay
{
    public string Date = "";
    /// <summary>The best score of a cleared attempt that day; 0 before the first clear.</summary>
    public int Best;
    public bool Cleared;
}

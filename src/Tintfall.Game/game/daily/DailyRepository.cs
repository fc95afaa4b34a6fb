namespace Tintfall;

/// <summary>The saved record of the daily boards: the days played and cleared, each day's best, and the streak.</summary>
public sealed class DailyRepository : IRangeChecked
{
    /// <summary>The latest day whose board was played ("yyyy-MM-dd"), empty before the first.</summary>
    public string LastPlayed = "";
    /// <summary>Days played in a row; a missed day takes one off rather than starting over.</summary>
    public int Streak;
    /// <summary>The recent days played, newest last.</summary>
    public List<DailyDay> Days = new();
    /// <summary>Every day ever cleared, however old, as a <see cref="DaySet"/>: its first clear has paid.</summary>
    public string Cleared = "";

    /// <summary>A streak longer than this would have begun before there were daily boards.</summary>
    public const int MaxStreak = 100_000;

    /// <summary>No missing or unnamed days, no negative bests, a streak between 0 and <see cref="MaxStreak"/>.</summary>
    public bool KeepInRange()
    {
        bool moved = false;
        if (Days is null)
        {
            Days = new List<DailyDay>();
            moved = true;
        }
        moved |= Days.RemoveAll(d => d is null || !DailyBoard.TryParse(d.Date, out _)) > 0;
        foreach (var d in Days)
        {
            if (d.Best >= 0) continue;
            d.Best = 0;
            moved = true;
        }
        if (Streak is < 0 or > MaxStreak)
        {
            Streak = Math.Clamp(Streak, 0, MaxStreak);
            moved = true;
        }
        if (LastPlayed is null || (LastPlayed.Length > 0 && !DailyBoard.TryParse(LastPlayed, out _)))
        {
            LastPlayed = "";
            moved = true;
        }
        if (Cleared is null)
        {
            Cleared = "";
            moved = true;
        }
        return moved;
    }
}

public sealed class DailyDay
{
    public string Date = "";
    /// <summary>The best score of a cleared attempt that day; 0 before the first clear.</summary>
    public int Best;
    public bool Cleared;
}

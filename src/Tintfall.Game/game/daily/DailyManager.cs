using Microsoft.Extensions.Logging;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// Keeps the daily boards' record: which days were played and cleared, each day's best, and the streak of days
/// played in a row. Coins come only with the first clear of a day; the best score of a day goes to that day's
/// own leaderboard. Nothing here touches the progress record of the levels.
/// </summary>
public sealed class DailyManager : ManagerWithRepository<DailyRepository>, IInitializable
{
    /// <summary>Days of the record kept; older ones fall off.</summary>
    public const int DaysKept = 60;

    private readonly ReplayStore? _replayStore;
    private readonly ILogger _log;
    private readonly Func<DateOnly> _today;
    private DaySet _cleared = new();

    public DailyManager(IPrefsService prefsService, ILogger<DailyManager> log, ReplayStore? replayStore = null) : this(prefsService, log, replayStore, null) { }

    /// <param name="today">Today's date in UTC; a test gives its own.</param>
    internal DailyManager(IPrefsService prefsService, ILogger<DailyManager> log, ReplayStore? replayStore, Func<DateOnly>? today) : base(prefsService)
    {
        _log = log;
        _replayStore = replayStore;
        _today = today ?? DailyBoard.Today;
    }

    /// <summary>Today's date in UTC, as this record counts days.</summary>
    public DateOnly Today => _today();

    protected override string RepoKey => SavedKeys.Daily;

    /// <summary>Fired with each daily board once it is built, with its layout's hash.</summary>
    public EventStream<(DateOnly Day, string Hash)> BoardBuilt { get; } = new();

    /// <summary>The streak; follows every played day.</summary>
    public ObservableValue<int> Streak { get; } = new(0);

    public void Initialize()
    {
        Load();
        _repository.Days ??= new List<DailyDay>();
        // A record from before the set of cleared days knows its clears from its recent days only.
        _cleared = DaySet.Parse(_repository.Cleared);
        foreach (var d in _repository.Days)
            if (d is { Cleared: true } && DailyBoard.TryParse(d.Date, out var day)) _cleared.Add(day);
        Streak.Value = Math.Max(0, _repository.Streak);
    }

    public int BestOf(DateOnly day) => Find(day)?.Best ?? 0;

    public bool ClearedOn(DateOnly day) => _cleared.Contains(day);

    /// <summary>The best attempt of a day as a replay, if one was kept.</summary>
    public Replay? BestReplay(DateOnly day) => _replayStore?.Best(DailyBoard.LeaderboardId(day));

    /// <summary>Whether a day's best attempt is kept to be watched.</summary>
    public bool HasBestReplay(DateOnly day) => _replayStore is { } store && store.HasBest(DailyBoard.LeaderboardId(day));

    /// <summary>A built daily board, for whoever prints or checks its layout.</summary>
    public void Built(DateOnly day, Level board)
    {
        LastBuilt = (day, BoardLayout.Hash(board));
        BoardBuilt.Fire(LastBuilt.Value);
    }

    /// <summary>The last daily board built, if any.</summary>
    public (DateOnly Day, string Hash)? LastBuilt { get; private set; }

    /// <summary>The line a headless run prints for a built daily board.</summary>
    public static string BoardLine((DateOnly Day, string Hash) built) => $"daily: date={DailyBoard.Text(built.Day)} board={built.Hash}";

    /// <summary>
    /// An attempt at a day's board has ended. Returns the coins it pays: its coins on the first clear of the day,
    /// nothing after.
    /// </summary>
    public int AttemptEnded(DateOnly day, bool success, int score, int coins)
    {
        var text = DailyBoard.Text(day);
        var entry = Find(day);
        if (entry is null)
        {
            entry = new DailyDay { Date = text };
            _repository.Days.Add(entry);
            _repository.Days.Sort(static (a, b) => string.CompareOrdinal(a.Date, b.Date));
            if (_repository.Days.Count > DaysKept) _repository.Days.RemoveRange(0, _repository.Days.Count - DaysKept);
        }
        CountPlayed(day);
        int paid = 0;
        if (success)
        {
            // The set remembers every clear, also of a day too old for the recent days kept.
            if (_cleared.Add(day)) paid = coins;
            entry.Cleared = true;
            entry.Best = Math.Max(entry.Best, score);
            _repository.Cleared = _cleared.ToString();
        }
        Save();
        return paid;
    }

    // Playing a later day than the last: one more in a row, less one for each day missed between; a day played
    // before, or an older board caught up on, leaves the streak as it is, and so does tomorrow's board, played
    // early: days are counted only up to today.
    private void CountPlayed(DateOnly day)
    {
        if (day > Today) return;
        if (DailyBoard.TryParse(_repository.LastPlayed, out var last))
        {
            if (day <= last) return;
            int missed = day.DayNumber - last.DayNumber - 1;
            _repository.Streak = Math.Min(DailyRepository.MaxStreak, Math.Max(0, _repository.Streak - missed) + 1);
        }
        else _repository.Streak = 1;
        _repository.LastPlayed = DailyBoard.Text(day);
        Streak.Value = _repository.Streak;
    }

    private DailyDay? Find(DateOnly day)
    {
        var text = DailyBoard.Text(day);
        return _repository.Days.Find(d => d.Date == text);
    }
}

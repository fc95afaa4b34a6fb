using System.Globalization;
using System.Text;

namespace Tintfall;

/// <summary>
/// A set of calendar days kept as compact text: runs of days in a row as "first..last", single days alone, comma
/// separated and in order ("2026-12-24..2026-12-31,2027-01-03"). A year of days cleared in a row is one run.
/// Text that cannot be read is skipped piece by piece, so a damaged record loses only what is damaged.
/// </summary>
public sealed class DaySet
{
    private const string RunMark = "..";
    // Runs by their first day; no two touch or overlap.
    private readonly SortedList<int, int> _runs = new();

    public static DaySet Parse(string? text)
    {
        var set = new DaySet();
        if (string.IsNullOrEmpty(text)) return set;
        foreach (var piece in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var ends = piece.Split(RunMark);
            if (ends.Length is < 1 or > 2 || !DailyBoard.TryParse(ends[0], out var first)) continue;
            var last = first;
            if (ends.Length == 2 && (!DailyBoard.TryParse(ends[1], out last) || last < first)) continue;
            // Far more than any real run; a damaged bound must not make the reader loop over millions of days.
            for (var day = first; day <= last && day.DayNumber - first.DayNumber < 100_000; day = day.AddDays(1)) set.Add(day);
        }
        return set;
    }

    public bool Contains(DateOnly day)
    {
        int n = day.DayNumber;
        var firsts = _runs.Keys;
        int lo = 0, hi = firsts.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            if (firsts[mid] > n) hi = mid - 1;
            else if (_runs.Values[mid] < n) lo = mid + 1;
            else return true;
        }
        return false;
    }

    /// <summary>Adds a day; false if it was in the set already.</summary>
    public bool Add(DateOnly day)
    {
        if (Contains(day)) return false;
        int n = day.DayNumber;
        int first = n, last = n;
        // Joins the run that ends the day before and the one that starts the day after.
        foreach (var (start, end) in _runs)
        {
            if (end == n - 1) first = start;
            if (start == n + 1) last = end;
        }
        _runs.Remove(first);
        _runs.Remove(n + 1);
        _runs[first] = last;
        return true;
    }

    public override string ToString()
    {
        var text = new StringBuilder();
        foreach (var (first, last) in _runs)
        {
            if (text.Length > 0) text.Append(',');
            text.Append(DailyBoard.Text(DateOnly.FromDayNumber(first)));
            if (last != first) text.Append(RunMark).Append(DailyBoard.Text(DateOnly.FromDayNumber(last)));
        }
        return text.ToString();
    }
}

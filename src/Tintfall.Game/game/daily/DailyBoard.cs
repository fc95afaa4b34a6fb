using System.Globalization;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// Today's board for everyone: five lanes, eight to ten rows, the generator's power-ups and coins, all drawn
/// from a seed that comes from the date alone (UTC), so every copy of the game shows the same board that day.
/// </summary>
public static class DailyBoard
{
    public const int Columns = 5;
    public const int MinRows = 8;
    public const int MaxRows = 10;
    public const string DateFormat = "yyyy-MM-dd";
    public const string LeaderboardPrefix = "daily-";
    public const string Color = "#FFB627";
    public const string CameraColor = "#2A1B3D";

    /// <summary>The date of today's board: the calendar day in UTC, the same everywhere at the same moment.</summary>
    public static DateOnly Today() => DateOnly.FromDateTime(DateTime.UtcNow);

    /// <summary>The day of the first daily board; there is none before it.</summary>
    public static readonly DateOnly FirstDay = new(2026, 12, 24);

    /// <summary>
    /// Whether a day's board can be played on <paramref name="today"/>: from the first board up to tomorrow (a
    /// player whose evening is already tomorrow in UTC gets that board).
    /// </summary>
    public static bool IsOpen(DateOnly day, DateOnly today) => day >= FirstDay && day <= today.AddDays(1);

    /// <summary>The sentence that refuses a day's board, or null when it can be played.</summary>
    public static string? Refusal(DateOnly day, DateOnly today) => IsOpen(day, today)
        ? null
        : $"There is no daily board for {Text(day)}: the boards run from {Text(FirstDay)} to tomorrow, {Text(today.AddDays(1))} (UTC).";

    public static string Text(DateOnly day) => day.ToString(DateFormat, CultureInfo.InvariantCulture);

    public static bool TryParse(string? text, out DateOnly day) =>
        DateOnly.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out day);

    /// <summary>The local leaderboard of a day's best scores.</summary>
    public static string LeaderboardId(DateOnly day) => LeaderboardPrefix + Text(day);

    /// <summary>The board's seed: the day's number mixed through our own generator, nothing else.</summary>
    public static ulong SeedOf(DateOnly day) => new RandomSource(0x7469_6E74_6661_6C6CUL ^ (ulong)day.DayNumber).NextUInt64();

    /// <summary>How many rows the day's board has; drawn apart from the board's own picks.</summary>
    public static int RowsOf(DateOnly day) => new RandomSource(SeedOf(day) ^ 0xD1B5_4A32_D192_ED03UL).NextInRange(MinRows, MaxRows);

    /// <summary>The level template of a day's board; it carries its date, so the screen can show it.</summary>
    public static Template Template(DateOnly day)
    {
        var data = new LevelData
        {
            Number = day.Day,
            Color = Color,
            CameraColor = CameraColor,
            Columns = Columns,
            RandomGeneration = true,
            Generation = new GenerationData { Rows = RowsOf(day), RandomColors = true },
            PowerUps = new PowerUpCounts(),
        };
        if (!LevelPlan.TryCreate(data, out var plan, out var field, out var reason))
            throw new InvalidOperationException($"The daily board cannot be made: {field} {reason}");
        var template = LevelTemplates.Level("Daily " + Text(day), plan);
        return new Template(template.Name, root =>
        {
            template.Build(root);
            if (root.GetComponent<Level>() is { } board) board.Daily = day;
        });
    }
}

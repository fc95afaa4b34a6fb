using System.Globalization;

namespace Tintfall.Server;

/// <summary>Why an upload was refused before anything was kept: the answer's status and one sentence.</summary>
public sealed record Refusal(int Status, string Reason);

/// <summary>
/// What an uploaded attempt must be before it is queued for playing again: a replay file this build can read,
/// recorded by this very version of the game, with frame times a real loop gives, not longer than a long attempt,
/// and, for a daily board, a day that is open now, on that day's own board.
/// </summary>
public static class AttemptRules
{
    public const int MaxBytes = 64 * 1024;
    /// <summary>The longest frame the game's loop ever runs (a slower frame is cut to this).</summary>
    public const float MaxFrameTime = 0.1f;
    /// <summary>A frame shorter than this on average is a loop slowed down on purpose, not a fast machine.</summary>
    public const float MinMeanFrameTime = 1f / 1000f;
    /// <summary>Thirty minutes at 60 frames a second: far beyond any level.</summary>
    public const int MaxFrames = 60 * 60 * 30;
    public const int MaxLevel = 100_000;

    /// <summary>The replay read from <paramref name="bytes"/>, or why it is refused.</summary>
    public static (Replay? Replay, Refusal? Refusal) Check(ReadOnlySpan<byte> bytes, DateTime nowUtc)
    {
        if (bytes.Length > MaxBytes) return (null, new Refusal(413, $"A replay may be at most {MaxBytes} bytes."));
        Replay replay;
        try
        {
            replay = ReplayCodec.Read(bytes, "The upload");
        }
        catch (ReplayFormatException e)
        {
            return (null, new Refusal(400, e.Message));
        }
        if (replay.GameVersion != GameVersion.Text)
            return (null, new Refusal(409, $"The attempt was recorded by Tintfall {replay.GameVersion} and this server plays {GameVersion.Text} the same way only: update the game."));
        return (replay, Rules(replay, nowUtc) is { } reason ? new Refusal(400, reason) : null);
    }

    private static string? Rules(Replay replay, DateTime nowUtc)
    {
        if (replay.Frames.Count > MaxFrames) return $"The attempt has {replay.Frames.Count} frames, more than an attempt can have ({MaxFrames}).";
        double total = 0;
        foreach (var frame in replay.Frames)
        {
            if (!float.IsFinite(frame.Delta) || frame.Delta < 0 || frame.Delta > MaxFrameTime)
                return "The attempt has a frame time the game's loop never gives.";
            total += frame.Delta;
        }
        if (replay.Frames.Count > 0 && total / replay.Frames.Count < MinMeanFrameTime) return "The attempt's frames are shorter than the game's loop runs them.";
        var start = replay.Start;
        if (!float.IsFinite(start.TimeScale) || start.TimeScale < 1f || start.TimeScale > 2f) return "The attempt starts at a game speed the game never has.";
        if (replay.Outcome.Score < 0 || replay.Outcome.Coins < 0) return "The attempt claims a negative score.";
        if (replay.IsDaily)
        {
            if (!DailyBoard.TryParse(replay.Daily, out var day)) return "The attempt's daily board has no valid date.";
            var today = DateOnly.FromDateTime(nowUtc);
            if (day < today.AddDays(-1) || day > today.AddDays(1))
                return $"The daily board of {DailyBoard.Text(day)} is not open: only yesterday's, today's and tomorrow's are.";
            if (replay.Seed != DailyBoard.SeedOf(day)) return "The attempt was not played on that day's board.";
        }
        else if (replay.Level < 1 || replay.Level > MaxLevel)
            return string.Create(CultureInfo.InvariantCulture, $"There is no level {replay.Level}.");
        return null;
    }

    /// <summary>The board an attempt counts on: "level-5" or "daily-2027-01-04".</summary>
    public static string BoardOf(Replay replay) => replay.IsDaily ? DailyBoard.LeaderboardId(DailyBoard.TryParse(replay.Daily, out var d) ? d : default) : Boards.Level(replay.Level);
}

using System.Data.Common;
using Dapper;

namespace Tintfall.Server;

/// <summary>A player as the database keeps it: never the token, only its hash.</summary>
public sealed class PlayerRow
{
    public string Id { get; set; } = "";
    public byte[] TokenHash { get; set; } = [];
    public string Name { get; set; } = "";
}

/// <summary>An uploaded attempt and where its verification stands.</summary>
public sealed class AttemptRow
{
    public string Id { get; set; } = "";
    public string PlayerId { get; set; } = "";
    public string Board { get; set; } = "";
    public int Level { get; set; }
    public int ClaimedSuccess { get; set; }
    public long ClaimedScore { get; set; }
    public long ClaimedCoins { get; set; }
    public long ClaimedFrames { get; set; }
    public string Status { get; set; } = "";
    public string? Reason { get; set; }
    public long ReceivedAt { get; set; }

    public ReplayOutcome Claimed => new(ClaimedSuccess != 0, (int)ClaimedScore, (int)ClaimedCoins, (int)ClaimedFrames);
}

/// <summary>An attempt taken from the queue for verification.</summary>
public sealed class ClaimedAttempt
{
    public string Id { get; set; } = "";
    public string PlayerId { get; set; } = "";
    public byte[] Replay { get; set; } = [];
    public int Tries { get; set; }
}

/// <summary>One line of a board, with its rank: 1 + the entries strictly ahead (a higher score, or the same score in fewer frames).</summary>
public sealed class BoardEntry
{
    public long Rank { get; set; }
    public string PlayerId { get; set; } = "";
    public string Name { get; set; } = "";
    public long Score { get; set; }
    public long Frames { get; set; }
    public string? AttemptId { get; set; }
    /// <summary>When the entry's score was reached; orders entries that tie.</summary>
    public long At { get; set; }
}

/// <summary>An attempt's state in the queue.</summary>
public static class AttemptStatus
{
    public const string Pending = "pending";
    public const string Credited = "credited";
    public const string Rejected = "rejected";
}

/// <summary>Every read and write of the scores, the same statements on both engines.</summary>
public sealed class ScoreStore(Database db, TimeProvider clock)
{
    private const string Order = "e.score DESC, e.frames, e.achieved_at, e.player_id";

    public Database Database => db;

    private long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();

    public async Task CreatePlayerAsync(string id, byte[] tokenHash, string name)
    {
        await using var c = await Open();
        await c.ExecuteAsync("INSERT INTO players (id, token_hash, name, created_at) VALUES (@id, @tokenHash, @name, @now)",
            new { id, tokenHash, name, now = Now });
    }

    public async Task<PlayerRow?> FindPlayerAsync(string id)
    {
        await using var c = await Open();
        return await c.QuerySingleOrDefaultAsync<PlayerRow>("SELECT id AS Id, token_hash AS TokenHash, name AS Name FROM players WHERE id = @id", new { id });
    }

    public async Task RenameAsync(string id, string name)
    {
        await using var c = await Open();
        await c.ExecuteAsync("UPDATE players SET name = @name WHERE id = @id", new { id, name });
    }

    private const string AttemptColumns = "id AS Id, player_id AS PlayerId, board AS Board, level AS Level, claimed_success AS ClaimedSuccess, " +
        "claimed_score AS ClaimedScore, claimed_coins AS ClaimedCoins, claimed_frames AS ClaimedFrames, status AS Status, reason AS Reason, received_at AS ReceivedAt";

    public async Task<AttemptRow?> FindAttemptAsync(string id)
    {
        await using var c = await Open();
        return await c.QuerySingleOrDefaultAsync<AttemptRow>($"SELECT {AttemptColumns} FROM attempts WHERE id = @id", new { id });
    }

    public async Task<AttemptRow?> FindAttemptByHashAsync(byte[] sha256)
    {
        await using var c = await Open();
        return await c.QuerySingleOrDefaultAsync<AttemptRow>($"SELECT {AttemptColumns} FROM attempts WHERE sha256 = @sha256", new { sha256 });
    }

    public async Task<byte[]?> ReplayBytesAsync(string id)
    {
        await using var c = await Open();
        return await c.QuerySingleOrDefaultAsync<byte[]>("SELECT replay FROM attempts WHERE id = @id", new { id });
    }

    /// <summary>Queues an accepted upload; false when the same bytes were queued already (by anyone).</summary>
    public async Task<bool> QueueAttemptAsync(string id, string playerId, byte[] sha256, byte[] replay, string board, int level, ReplayOutcome claimed)
    {
        await using var c = await Open();
        int added = await c.ExecuteAsync(
            "INSERT INTO attempts (id, player_id, sha256, replay, board, level, claimed_success, claimed_score, claimed_coins, claimed_frames, status, received_at) " +
            "VALUES (@id, @playerId, @sha256, @replay, @board, @level, @success, @score, @coins, @frames, @status, @now) ON CONFLICT (sha256) DO NOTHING",
            new
            {
                id, playerId, sha256, replay, board, level, success = claimed.Success ? 1 : 0, score = (long)claimed.Score, coins = (long)claimed.Coins,
                frames = (long)claimed.Frames, status = AttemptStatus.Pending, now = Now,
            });
        return added == 1;
    }

    /// <summary>
    /// Takes the oldest waiting attempt that nobody holds and holds it for <paramref name="lease"/>; a copy of the
    /// server that stops while holding one lets it go when the lease runs out. Null when nothing waits.
    /// </summary>
    public async Task<ClaimedAttempt?> ClaimAsync(TimeSpan lease, CancellationToken cancel)
    {
        await using var c = await Open(cancel);
        var now = Now;
        // PostgreSQL lets copies of the server pass over rows another one is taking; SQLite has one writer anyway.
        var skipLocked = db.Engine == DbEngine.Postgres ? " FOR UPDATE SKIP LOCKED" : "";
        return await c.QuerySingleOrDefaultAsync<ClaimedAttempt>(new CommandDefinition(
            "UPDATE attempts SET lease_until = @until, tries = tries + 1 WHERE id = (" +
            $"SELECT id FROM attempts WHERE status = @pending AND lease_until < @now ORDER BY received_at LIMIT 1{skipLocked}) " +
            "AND status = @pending RETURNING id AS Id, player_id AS PlayerId, replay AS Replay, tries AS Tries",
            new { until = now + (long)lease.TotalMilliseconds, now, pending = AttemptStatus.Pending }, cancellationToken: cancel));
    }

    /// <summary>Marks a waiting attempt rejected, with the one sentence that says why.</summary>
    public async Task RejectAsync(string id, string reason)
    {
        await using var c = await Open();
        await c.ExecuteAsync("UPDATE attempts SET status = @rejected, reason = @reason, verified_at = @now WHERE id = @id AND status = @pending",
            new { id, reason, now = Now, rejected = AttemptStatus.Rejected, pending = AttemptStatus.Pending });
    }

    /// <summary>
    /// Credits a verified attempt, all in one transaction: its board keeps the player's best, and a level's first
    /// completion by the player adds its score to the total. An attempt credited already changes nothing.
    /// </summary>
    public async Task CreditAsync(string id, string totalBoard)
    {
        await using var c = await Open();
        await using var tx = await c.BeginTransactionAsync();
        var now = Now;
        var attempt = await c.QuerySingleOrDefaultAsync<AttemptRow>($"SELECT {AttemptColumns} FROM attempts WHERE id = @id AND status = @pending",
            new { id, pending = AttemptStatus.Pending }, tx);
        if (attempt is null) return;
        // One player's credits one after another: each reads the entries it then changes (SQLite's writer does this by itself).
        if (db.Engine == DbEngine.Postgres)
            await c.ExecuteAsync("SELECT pg_advisory_xact_lock(hashtext(@player))", new { player = attempt.PlayerId }, tx);
        int changed = await c.ExecuteAsync("UPDATE attempts SET status = @credited, reason = NULL, verified_at = @now WHERE id = @id AND status = @pending",
            new { id, now, credited = AttemptStatus.Credited, pending = AttemptStatus.Pending }, tx);
        if (changed == 0) return;
        if (attempt.ClaimedSuccess != 0)
        {
            var best = await FindEntry(c, tx, attempt.Board, attempt.PlayerId);
            bool better = best is null || attempt.ClaimedScore > best.Score || (attempt.ClaimedScore == best.Score && attempt.ClaimedFrames < best.Frames);
            if (better)
                await PutEntry(c, tx, attempt.Board, attempt.PlayerId, attempt.ClaimedScore, attempt.ClaimedFrames, attempt.ReceivedAt, id, best?.Score);
            if (attempt.Board.StartsWith(Boards.LevelPrefix, StringComparison.Ordinal))
            {
                int first = await c.ExecuteAsync(
                    "INSERT INTO level_firsts (player_id, level, score, attempt_id) VALUES (@player, @level, @score, @id) ON CONFLICT (player_id, level) DO NOTHING",
                    new { player = attempt.PlayerId, level = attempt.Level, score = attempt.ClaimedScore, id }, tx);
                if (first == 1)
                {
                    var total = await FindEntry(c, tx, totalBoard, attempt.PlayerId);
                    await PutEntry(c, tx, totalBoard, attempt.PlayerId, (total?.Score ?? 0) + attempt.ClaimedScore, 0, attempt.ReceivedAt, null, total?.Score);
                }
            }
        }
        await tx.CommitAsync();
    }

    /// <summary>Sets a player's entry on a board as it is (for setting up a board in tests and benchmarks), keeping the score counts.</summary>
    internal async Task PutEntryAsync(string board, string playerId, long score, long frames, long at, string? attemptId = null)
    {
        await using var c = await Open();
        await using var tx = await c.BeginTransactionAsync();
        var old = await FindEntry(c, tx, board, playerId);
        await PutEntry(c, tx, board, playerId, score, frames, at, attemptId, old?.Score);
        await tx.CommitAsync();
    }

    /// <summary>The score counts made again from the entries (after entries were written around this class, as a bulk load).</summary>
    internal const string RebuildCounts =
        "DELETE FROM board_score_counts; INSERT INTO board_score_counts (board, score, entries) SELECT board, score, COUNT(*) FROM board_entries GROUP BY board, score";

    internal async Task RebuildCountsAsync()
    {
        await using var c = await Open();
        await using var tx = await c.BeginTransactionAsync();
        foreach (var statement in RebuildCounts.Split(';', StringSplitOptions.TrimEntries)) await c.ExecuteAsync(statement, transaction: tx);
        await tx.CommitAsync();
    }

    private static Task<BoardEntry?> FindEntry(DbConnection c, DbTransaction tx, string board, string playerId) =>
        c.QuerySingleOrDefaultAsync<BoardEntry>(
            "SELECT player_id AS PlayerId, score AS Score, frames AS Frames, achieved_at AS At FROM board_entries WHERE board = @board AND player_id = @playerId",
            new { board, playerId }, tx);

    /// <summary>Writes an entry and moves it in the score counts from <paramref name="oldScore"/> (null: a new entry).</summary>
    private static async Task PutEntry(DbConnection c, DbTransaction tx, string board, string playerId, long score, long frames, long at, string? attemptId, long? oldScore)
    {
        await c.ExecuteAsync(
            "INSERT INTO board_entries (board, player_id, score, frames, achieved_at, attempt_id) VALUES (@board, @playerId, @score, @frames, @at, @attemptId) " +
            "ON CONFLICT (board, player_id) DO UPDATE SET score = excluded.score, frames = excluded.frames, achieved_at = excluded.achieved_at, attempt_id = excluded.attempt_id",
            new { board, playerId, score, frames, at, attemptId }, tx);
        if (oldScore == score) return;
        if (oldScore is { } old)
        {
            await c.ExecuteAsync("UPDATE board_score_counts SET entries = entries - 1 WHERE board = @board AND score = @old", new { board, old }, tx);
            await c.ExecuteAsync("DELETE FROM board_score_counts WHERE board = @board AND score = @old AND entries <= 0", new { board, old }, tx);
        }
        await c.ExecuteAsync("INSERT INTO board_score_counts (board, score, entries) VALUES (@board, @score, 1) " +
            "ON CONFLICT (board, score) DO UPDATE SET entries = board_score_counts.entries + 1", new { board, score }, tx);
    }

    public async Task<IReadOnlyList<BoardEntry>> TopAsync(string board, int limit)
    {
        await using var c = await Open();
        var rows = (await c.QueryAsync<BoardEntry>($"{Select} WHERE e.board = @board ORDER BY {Order} LIMIT @limit", new { board, limit })).AsList();
        Rank(rows, position: 0, firstRank: 1);
        return rows;
    }

    public async Task<BoardEntry?> EntryAsync(string board, string playerId)
    {
        await using var c = await Open();
        var row = await c.QuerySingleOrDefaultAsync<BoardEntry>($"{Select} WHERE e.board = @board AND e.player_id = @playerId", new { board, playerId });
        if (row is not null) row.Rank = await AheadAsync(c, board, row) + 1;
        return row;
    }

    /// <summary>The player's entry with up to <paramref name="radius"/> entries on either side, in board order; empty when the player is not on the board.</summary>
    public async Task<IReadOnlyList<BoardEntry>> AroundAsync(string board, string playerId, int radius)
    {
        await using var c = await Open();
        var me = await c.QuerySingleOrDefaultAsync<BoardEntry>($"{Select} WHERE e.board = @board AND e.player_id = @playerId", new { board, playerId });
        if (me is null) return [];
        var args = new { board, me.Score, me.Frames, me.At, me.PlayerId, radius };
        // The neighbours in the board's full order (score, frames, time reached, id), each side in three pieces
        // that each read one stretch of the board's index: a shorter tie, the same score, other scores.
        var above = new List<BoardEntry>();
        foreach (var piece in new[]
        {
            "e.score = @Score AND e.frames = @Frames AND (e.achieved_at < @At OR (e.achieved_at = @At AND e.player_id < @PlayerId))",
            "e.score = @Score AND e.frames < @Frames",
            "e.score > @Score",
        })
            above.AddRange(await c.QueryAsync<BoardEntry>($"{Select} WHERE e.board = @board AND {piece} ORDER BY {ReverseOrder} LIMIT @radius", args));
        var below = new List<BoardEntry>();
        foreach (var piece in new[]
        {
            "e.score = @Score AND e.frames = @Frames AND (e.achieved_at > @At OR (e.achieved_at = @At AND e.player_id > @PlayerId))",
            "e.score = @Score AND e.frames > @Frames",
            "e.score < @Score",
        })
            below.AddRange(await c.QueryAsync<BoardEntry>($"{Select} WHERE e.board = @board AND {piece} ORDER BY {Order} LIMIT @radius", args));
        var window = above.OrderBy(e => e, BoardOrder.Instance).TakeLast(radius).ToList();
        window.Add(me);
        window.AddRange(below.OrderBy(e => e, BoardOrder.Instance).Take(radius));
        var first = window[0];
        long ahead = await AheadAsync(c, board, first);
        long tiedBefore = await c.ExecuteScalarAsync<long>(
            "SELECT COUNT(*) FROM board_entries x WHERE x.board = @board AND x.score = @Score AND x.frames = @Frames AND " +
            "(x.achieved_at < @At OR (x.achieved_at = @At AND x.player_id < @PlayerId))", new { board, first.Score, first.Frames, first.At, first.PlayerId });
        Rank(window, ahead + tiedBefore, ahead + 1);
        return window;
    }

    private const string Select = "SELECT e.player_id AS PlayerId, p.name AS Name, e.score AS Score, e.frames AS Frames, e.achieved_at AS At, e.attempt_id AS AttemptId " +
        "FROM board_entries e JOIN players p ON p.id = e.player_id";
    private const string ReverseOrder = "e.score, e.frames DESC, e.achieved_at DESC, e.player_id DESC";

    /// <summary>
    /// Entries strictly ahead of <paramref name="entry"/>: the counts of the higher scores (one row a score), and the
    /// entries of the same score in fewer frames (one stretch of the board's index).
    /// </summary>
    private static async Task<long> AheadAsync(DbConnection c, string board, BoardEntry entry) =>
        await c.ExecuteScalarAsync<long>(
            "SELECT COALESCE((SELECT CAST(SUM(entries) AS BIGINT) FROM board_score_counts WHERE board = @board AND score > @Score), 0) + " +
            "(SELECT COUNT(*) FROM board_entries x WHERE x.board = @board AND x.score = @Score AND x.frames < @Frames)",
            new { board, entry.Score, entry.Frames });

    /// <summary>
    /// Ranks a run of entries in board order from the first one's: <paramref name="position"/> entries come before
    /// it on the board and it has <paramref name="firstRank"/>. Every later entry either ties the one before it
    /// (the same rank) or has everything before it strictly ahead (its position + 1).
    /// </summary>
    private static void Rank(List<BoardEntry> run, long position, long firstRank)
    {
        for (int i = 0; i < run.Count; i++)
        {
            bool tie = i > 0 && run[i].Score == run[i - 1].Score && run[i].Frames == run[i - 1].Frames;
            run[i].Rank = i == 0 ? firstRank : tie ? run[i - 1].Rank : position + i + 1;
        }
    }

    /// <summary>The board's full order, the same as <see cref="Order"/>.</summary>
    private sealed class BoardOrder : IComparer<BoardEntry>
    {
        public static readonly BoardOrder Instance = new();

        public int Compare(BoardEntry? a, BoardEntry? b)
        {
            int c = b!.Score.CompareTo(a!.Score);
            if (c == 0) c = a.Frames.CompareTo(b.Frames);
            if (c == 0) c = a.At.CompareTo(b.At);
            return c != 0 ? c : string.CompareOrdinal(a.PlayerId, b.PlayerId);
        }
    }

    private Task<DbConnection> Open(CancellationToken cancel = default) => db.OpenAsync(cancel);
}

/*
 * Exercises the score server, running inside the test process, from registration and upload to
 * verdicts, boards, restarts and limits. A test opens its own ScoreDatabase, starts one or more
 * servers on it, acts mostly over HTTP through the harness, then checks boards through the API and
 * stored rows through Sql. The engine name arrives as theory data, so the same steps run on SQLite
 * and PostgreSQL. Order matters in the using lines: the database is declared first, so it is
 * disposed last, after the servers that stand on it.
 */
using System.Net;
using System.Net.Http.Json;
using Dapper;
using Tintfall.Engine;

namespace Tintfall.Server.Tests;

/// <summary>The score server on each engine: what it credits, what it refuses, and what its boards say.</summary>
public sealed class ScoreServerTests
{
    private static readonly string Total = Boards.Total;

    /// <summary>
    /// SkippableTheory is needed because the ScoreDatabase constructor calls Skip.If when the
    /// environment names no PostgreSQL server; under a plain Theory that would count as a failure.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(ScoreDatabase.Engines), MemberType = typeof(ScoreDatabase))]
    public async Task Genuine_attempts_are_credited_once_and_the_total_counts_each_level_once(string engine)
    {
        using var db = new ScoreDatabase(engine);
        // The default of two workers also gives the server a verdict wait of 10000 ms, so an
        // upload can be answered with its final status instead of Pending.
        using var server = db.Start();
        var player = await server.Register("Ada");
        var levels = GenuineReplays.Levels;

        var first = await server.UploadOk(player.Token, GenuineReplays.Bytes(levels[0]));
        Assert.Equal((AttemptStatus.Credited, "level-1"), (first.Status, first.Board));
        // The same bytes again: the same attempt, the same answer, nothing added.
        var again = await server.UploadOk(player.Token, GenuineReplays.Bytes(levels[0]));
        Assert.Equal(first, again);
        Assert.Equal(AttemptStatus.Credited, (await server.UploadOk(player.Token, GenuineReplays.Bytes(levels[1]))).Status);
        // Level 1 completed once more (other bytes): its board keeps the best, the total does not count it twice.
        Assert.Equal(AttemptStatus.Credited, (await server.UploadOk(player.Token, GenuineReplays.Bytes(GenuineReplays.Level1Again))).Status);

        // Three attempts were credited but they cover two levels, so the sum has two terms.
        // Together with the next check this needs Level1Again to score no higher than levels[0]; a
        // better replay there would raise both figures.
        Assert.Equal(levels[0].Outcome.Score + levels[1].Outcome.Score, await server.ScoreOn(Total, player.Id));
        Assert.Equal(levels[0].Outcome.Score, await server.ScoreOn("level-1", player.Id));
        var top = await server.Get<BoardView>(ScoreServerApi.Top("level-2", 10));
        Assert.Equal([(1L, "Ada", (long)levels[1].Outcome.Score)], top.Entries.Select(e => (e.Rank, e.Name, e.Score)));
        // The credited attempt can be fetched for watching, byte for byte.
        var watched = await server.Client.GetByteArrayAsync(ScoreServerApi.AttemptReplay(first.Id));
        Assert.Equal(GenuineReplays.Bytes(levels[0]), watched);
    }

    [SkippableTheory]
    [MemberData(nameof(ScoreDatabase.Engines), MemberType = typeof(ScoreDatabase))]
    public async Task An_attempt_that_does_not_play_out_as_it_claims_is_rejected_and_credits_nothing(string engine)
    {
        using var db = new ScoreDatabase(engine);
        using var server = db.Start();
        var player = await server.Register();
        var genuine = GenuineReplays.Levels[0];
        // Each forgery is still a well-formed replay, so the request itself succeeds and the lie
        // shows only in the verdict. The first two change the claim and keep the play; the third
        // changes the play and keeps the claim.
        var forgeries = new (string What, byte[] Bytes)[]
        {
            ("a raised score", GenuineReplays.Altered(genuine, r => r.Outcome = r.Outcome with { Score = r.Outcome.Score + 1000 })),
            ("more coins", GenuineReplays.Altered(genuine, r => r.Outcome = r.Outcome with { Coins = r.Outcome.Coins + 100 })),
            ("one input changed, the old outcome kept", GenuineReplays.Altered(genuine, r =>
            {
                // One of the demo's moves, halfway through, is not made: that frame gets the input of the one before.
                var moves = Enumerable.Range(1, r.Frames.Count - 1).Where(k => r.Frames[k].Input.KeysPressed != 0).ToList();
                // Takes the middle one of the frames with a key press: with 9 moves, 9 / 2 is 4,
                // the fifth. The search starts at frame 1 because the next line copies the input
                // of frame i - 1. A replay without key presses would throw here.
                int i = moves[moves.Count / 2];
                r.Frames[i] = r.Frames[i] with { Input = r.Frames[i - 1].Input };
            })),
        };
        foreach (var (what, bytes) in forgeries)
        {
            var answer = await server.UploadOk(player.Token, bytes);
            Assert.True(answer.Status == AttemptStatus.Rejected, $"{what}: {answer.Status}");
            Assert.False(string.IsNullOrEmpty(answer.Reason), what);
        }
        // ScoreOn turns a 404 into null, so this says that the player has no entry at all, which
        // is different from an entry with a score of zero.
        Assert.Null(await server.ScoreOn("level-1", player.Id));
        Assert.Null(await server.ScoreOn(Total, player.Id));
    }

    /// <summary>
    /// Each row is an engine, a kind of bad upload and the HTTP status expected for it. The kind
    /// must match an arm of the switch in the test below, or the test throws ArgumentException.
    /// SQLite runs all seven kinds, PostgreSQL the first four.
    /// </summary>
    public static TheoryData<string, string, int> Refusals => new()
    {
        { "sqlite", "truncated", 400 }, { "sqlite", "random bytes", 400 }, { "sqlite", "oversized", 413 }, { "sqlite", "another version", 409 },
        { "sqlite", "a frame time no loop gives", 400 }, { "sqlite", "a daily board not open", 400 }, { "sqlite", "a daily date on another board", 400 },
        { "postgres", "truncated", 400 }, { "postgres", "random bytes", 400 }, { "postgres", "oversized", 413 }, { "postgres", "another version", 409 },
    };

    [SkippableTheory]
    [MemberData(nameof(Refusals))]
    public async Task Uploads_that_cannot_be_played_are_refused_with_a_reason_and_nothing_is_kept(string engine, string what, int status)
    {
        var genuine = GenuineReplays.Levels[0];
        var bytes = GenuineReplays.Bytes(genuine);
        var today = DateOnly.FromDateTime(DateTime.UtcNow);
        // Oversized is one byte above the limit, so it tests the boundary itself. The random body
        // draws 4000 bytes, with repeats, from all 256 values and differs on each run. The altered
        // replays remain readable and are wrong in a chosen field.
        byte[] body = what switch
        {
            "truncated" => bytes[..(bytes.Length / 2)],
            "random bytes" => Random.Shared.GetItems<byte>(Enumerable.Range(0, 256).Select(b => (byte)b).ToArray(), 4000),
            "oversized" => new byte[AttemptRules.MaxBytes + 1],
            "another version" => GenuineReplays.Altered(genuine, r => r.GameVersion = "0.0.1-old"),
            "a frame time no loop gives" => GenuineReplays.Altered(genuine, r => r.Frames[10] = r.Frames[10] with { Delta = 0.5f }),
            "a daily board not open" => GenuineReplays.Altered(genuine, r =>
            {
                // Date and seed move together so that they agree with each other and the age of
                // the date is what remains to refuse. The case after this one does the reverse:
                // today's date, with the replay's own seed left in place.
                r.Daily = DailyBoard.Text(today.AddDays(-3));
                r.Seed = DailyBoard.SeedOf(today.AddDays(-3));
            }),
            "a daily date on another board" => GenuineReplays.Altered(genuine, r => r.Daily = DailyBoard.Text(today)),
            _ => throw new ArgumentException(what),
        };
        using var db = new ScoreDatabase(engine);
        using var server = db.Start();
        var player = await server.Register();
        // Upload is used, not UploadOk, because UploadOk asserts a success status and would fail
        // before the refusal could be examined.
        var response = await server.Upload(player.Token, body);
        Assert.Equal((HttpStatusCode)status, response.StatusCode);
        var problem = await response.Content.ReadFromJsonAsync<ProblemShape>();
        Assert.False(string.IsNullOrWhiteSpace(problem?.Detail), what);
        // The player is registered and the token valid, so a count of zero shows that the body was
        // refused before an attempt was stored.
        Assert.Equal(0L, await server.Sql(c => c.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM attempts")));
    }

    /// <summary>
    /// Holds the part of the error body that the test reads; JSON members not named here are
    /// ignored. Detail is nullable so that a missing reason fails at the assertion with the case's
    /// name.
    /// </summary>
    private sealed record ProblemShape(int Status, string? Detail);

    [SkippableTheory]
    [MemberData(nameof(ScoreDatabase.Engines), MemberType = typeof(ScoreDatabase))]
    public async Task Writes_need_the_players_own_token(string engine)
    {
        using var db = new ScoreDatabase(engine);
        using var server = db.Start();
        var ada = await server.Register("Ada");
        var bob = await server.Register("Bob");
        // A token is the player's id, a dot, then the secret. For "p1.abc" the dot is at index 2,
        // so the slice starts at 3 and gives "abc".
        var bobSecret = bob.Token[(bob.Token.IndexOf('.') + 1)..];
        var bytes = GenuineReplays.Bytes(GenuineReplays.Levels[0]);
        // In order: no Authorization header, an empty token, one without a dot, Ada's id with
        // Bob's secret, an id without a secret, a secret without an id, and Ada's own token with
        // one character too many.
        foreach (var token in new[] { null, "", "nonsense", ada.Id + "." + bobSecret, ada.Id + ".", "." + bobSecret, ada.Token + "x" })
        {
            Assert.Equal(HttpStatusCode.Unauthorized, (await server.Upload(token!, bytes)).StatusCode);
            Assert.Equal(HttpStatusCode.Unauthorized,
                (await server.Send(HttpMethod.Put, ScoreServerApi.Me, token, JsonContent.Create(new NameChange("Mallory")))).StatusCode);
        }
        Assert.Equal(0L, await server.Sql(c => c.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM attempts")));
        // Each of the seven tokens also tried to rename the player to Mallory, so the old name
        // shows that no rename got through.
        Assert.Equal("Ada", (await server.Get<PlayerView>(ScoreServerApi.Player(ada.Id))).Name);
        // The token is never kept as it is.
        var kept = await server.Sql(c => c.QueryAsync<byte[]>("SELECT token_hash FROM players"));
        // Bytes that are not valid UTF-8 decode to replacement characters, but a secret stored as
        // readable text would survive the decoding and be found.
        Assert.DoesNotContain(kept, h => System.Text.Encoding.UTF8.GetString(h).Contains(bobSecret, StringComparison.Ordinal));
        // Nothing the server logged holds a secret or a replay's bytes, refused or taken.
        Assert.Equal(AttemptStatus.Credited, (await server.UploadOk(bob.Token, bytes)).Status);
        // Guards the loop below, which would pass without checking anything if no lines had been
        // captured.
        Assert.NotEmpty(server.Logs);
        var replayText = Convert.ToBase64String(bytes);
        foreach (var line in server.Logs)
        {
            Assert.DoesNotContain(bobSecret, line);
            Assert.DoesNotContain(ada.Token[(ada.Token.IndexOf('.') + 1)..], line);
            Assert.DoesNotContain(replayText, line);
        }
        // Names follow the game's rules.
        Assert.Equal(HttpStatusCode.BadRequest,
            (await server.Send(HttpMethod.Put, ScoreServerApi.Me, ada.Token, JsonContent.Create(new NameChange(" <script> ")))).StatusCode);
    }

    [SkippableTheory]
    [MemberData(nameof(ScoreDatabase.Engines), MemberType = typeof(ScoreDatabase))]
    public async Task Ranks_count_the_entries_strictly_ahead_and_around_me_shows_the_neighbours_in_order(string engine)
    {
        using var db = new ScoreDatabase(engine);
        using var server = db.Start(workers: 0);
        // Scores (frames): a 50 (100), b 40 (90), c 40 (90), d 40 (120), e 30 (10), f 20 (10); b and c tie.
        var rows = new (string Id, long Score, long Frames, long At)[]
        {
            ("a", 50, 100, 1), ("b", 40, 90, 2), ("c", 40, 90, 3), ("d", 40, 120, 1), ("e", 30, 10, 1), ("f", 20, 10, 1),
        };
        await server.Sql(async c =>
        {
            foreach (var r in rows)
            {
                await c.ExecuteAsync("INSERT INTO players (id, token_hash, name, created_at) VALUES (@Id, @hash, @Id, 0)", new { r.Id, hash = new byte[32] });
                await server.Service<ScoreStore>().PutEntryAsync("level-7", r.Id, r.Score, r.Frames, r.At);
            }
            // Sql expects work that returns a value; nothing reads this one.
            return 0;
        });
        // A rank is one plus the number of entries strictly ahead, by higher score and then fewer
        // frames. Only a is ahead of b and c, so both are 2; a, b and c are ahead of d, which
        // needed 120 frames for the same 40, so d is 4 and no entry is 3.
        var top = await server.Get<BoardView>(ScoreServerApi.Top("level-7", 100));
        Assert.Equal(["a:1", "b:2", "c:2", "d:4", "e:5", "f:6"], top.Entries.Select(e => $"{e.PlayerId}:{e.Rank}"));
        // The limit counts rows, not ranks: c shares rank 2 with b and is still cut off.
        Assert.Equal(["a:1", "b:2"], (await server.Get<BoardView>(ScoreServerApi.Top("level-7", 2))).Entries.Select(e => $"{e.PlayerId}:{e.Rank}"));

        // The radius counts rows on each side of the player, not ranks. At an end of the board the
        // window is cut short, not shifted: a with radius 1 gets two rows, and b with radius 2 has
        // one above and two below.
        var cases = new (string Player, int Radius, string[] Expected)[]
        {
            ("c", 1, ["b:2", "c:2", "d:4"]),
            ("b", 2, ["a:1", "b:2", "c:2", "d:4"]),
            ("a", 1, ["a:1", "b:2"]),
            ("f", 2, ["d:4", "e:5", "f:6"]),
            ("e", 0, ["e:5"]),
        };
        foreach (var (who, radius, expected) in cases)
        {
            var around = await server.Get<BoardView>(ScoreServerApi.Around("level-7", who, radius));
            Assert.Equal(expected, around.Entries.Select(e => $"{e.PlayerId}:{e.Rank}"));
        }
        // An unknown player gives a successful, empty answer, while an unknown board name, two
        // lines down, gives 404.
        Assert.Empty((await server.Get<BoardView>(ScoreServerApi.Around("level-7", "nobody", 3))).Entries);
        Assert.Equal(4, (await server.Get<EntryView>(ScoreServerApi.Entry("level-7", "d"))).Rank);
        Assert.Equal(HttpStatusCode.NotFound, (await server.Client.GetAsync(ScoreServerApi.Top("drop table", 5))).StatusCode);

        // An entry that improves leaves its old score's place: d moves from 40 to the top, b and c are now third.
        await server.Service<ScoreStore>().PutEntryAsync("level-7", "d", 60, 200, 9);
        // With d at 60, d and a are ahead of b and c, which makes them 3. Four entries are still
        // ahead of e and five ahead of f, so those ranks stay. The name is in both tuples so that
        // a failure tells whose rank is wrong.
        foreach (var (who, rank) in new[] { ("d", 1L), ("a", 2L), ("b", 3L), ("c", 3L), ("e", 5L), ("f", 6L) })
            Assert.Equal((who, rank), (who, (await server.Get<EntryView>(ScoreServerApi.Entry("level-7", who))).Rank));
    }

    [SkippableTheory]
    [MemberData(nameof(ScoreDatabase.Engines), MemberType = typeof(ScoreDatabase))]
    public async Task An_attempt_accepted_before_the_server_stopped_is_verified_after_it_starts_again(string engine)
    {
        using var db = new ScoreDatabase(engine);
        string playerId, attemptId;
        // With no workers nothing verifies the attempt, and the harness sets the verdict wait to
        // 0, so the upload is answered at once with 202 and Pending. The block disposes this
        // server before the next one starts.
        using (var accepting = db.Start(workers: 0))
        {
            var player = await accepting.Register();
            playerId = player.Id;
            var response = await accepting.Upload(player.Token, GenuineReplays.Bytes(GenuineReplays.Levels[0]));
            Assert.Equal(HttpStatusCode.Accepted, response.StatusCode);
            var answer = (await response.Content.ReadFromJsonAsync<AttemptView>())!;
            Assert.Equal(AttemptStatus.Pending, answer.Status);
            // Comparing only the end accepts a Location with or without the host in front of the
            // path.
            Assert.EndsWith(ScoreServerApi.Attempt(answer.Id), response.Headers.Location!.ToString());
            attemptId = answer.Id;
        }
        // Started again as a copy that only verifies: it takes the attempt from the queue and serves no API.
        using (var verifier = db.Start(workers: 1, ("verify-only", "true")))
        {
            Assert.Equal(HttpStatusCode.NotFound, (await verifier.Client.PostAsync(ScoreServerApi.Players, null)).StatusCode);
            // The status is polled in the database because this copy serves no API. The loop ends
            // at the first status other than Pending or after 30 seconds; a missing row reads as
            // an empty string, which also ends it and then fails the check for Credited.
            var deadline = DateTime.UtcNow.AddSeconds(30);
            string status;
            do
            {
                await Task.Delay(50);
                status = await verifier.Sql(c => c.ExecuteScalarAsync<string>("SELECT status FROM attempts WHERE id = @attemptId", new { attemptId }))
                    ?? "";
            } while (status == AttemptStatus.Pending && DateTime.UtcNow < deadline);
            Assert.Equal(AttemptStatus.Credited, status);
        }
        // Any copy reads the boards it credited.
        using var reader = db.Start(workers: 0);
        // This reader has no workers, so the verdict it reports must have been stored by the
        // verifier.
        Assert.Equal(AttemptStatus.Credited, (await reader.Get<AttemptView>(ScoreServerApi.Attempt(attemptId))).Status);
        Assert.Equal(GenuineReplays.Levels[0].Outcome.Score, await reader.ScoreOn(Total, playerId));
    }

    [SkippableTheory]
    [MemberData(nameof(ScoreDatabase.Engines), MemberType = typeof(ScoreDatabase))]
    public async Task A_database_of_a_newer_schema_is_refused_with_one_sentence(string engine)
    {
        using var db = new ScoreDatabase(engine);
        // The first server creates the schema, and Sql waits for that before inserting a version
        // one above the known one. It is disposed before the database is opened again.
        using (var server = db.Start(workers: 0))
            await server.Sql(c => c.ExecuteAsync("INSERT INTO schema_version (version) VALUES (@v)", new { v = Database.SchemaVersion + 1 }));
        // Opened directly, without a web server. The file name must be the one the server uses in
        // its data folder; another name would not lead to the database changed above.
        var again = db.ConnectionString is { } pg ? Database.ForPostgres(pg) : Database.ForSqliteFile(Path.Combine(db.DataDir, "scores.db"));
        // The refusal surfaces when Ready is awaited, not when the Database object is made.
        var refused = await Assert.ThrowsAsync<DatabaseRefusedException>(() => again.Ready);
        Assert.Contains("newer than this server knows", refused.Message);
    }

    [Fact]
    public async Task Registrations_from_one_address_are_limited()
    {
        using var db = new ScoreDatabase("sqlite");
        // The harness first sets this limit to 0 for its servers; settings passed to Start are
        // applied afterwards, so the 2 wins.
        using var server = db.Start(workers: 0, ("limits:registrations-per-hour", "2"));
        Assert.Equal(HttpStatusCode.Created, (await server.Client.PostAsync(ScoreServerApi.Players, null)).StatusCode);
        Assert.Equal(HttpStatusCode.Created, (await server.Client.PostAsync(ScoreServerApi.Players, null)).StatusCode);
        var third = await server.Client.PostAsync(ScoreServerApi.Players, null);
        Assert.Equal(HttpStatusCode.TooManyRequests, third.StatusCode);
        // Two rows after three requests: the refused registration left no player behind.
        Assert.Equal(2L, await server.Sql(c => c.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM players")));
    }
}

/*
 * Loads a real server over loopback and prints the latency and rate of each kind of request. Run
 * prepares a temporary data folder, and for PostgreSQL a database of its own, starts the server
 * and removes everything again in its finally block. Seed writes the board straight through the
 * database, then has the store rebuild its counts. Measure registers one player per client, runs
 * the clients side by side until the time is up and merges their private latency lists. Seed and
 * Measure share Id, so reads ask for players that exist.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Net.Sockets;
using Dapper;
using Microsoft.Data.Sqlite;
using Npgsql;
using Tintfall.Server;

namespace Tintfall.ServerBench;

/// <summary>
/// A bounded loopback load on the real server (Kestrel, its rate limits off) over a board of a million entries:
/// clients mix top, around-me and rank reads with attempt uploads (each a genuine attempt, played again before it
/// counts) for a fixed time, and the latencies of each kind are printed.
/// </summary>
public static class LoadBench
{
    private const int Clients = 16;
    private static readonly TimeSpan Duration = TimeSpan.FromSeconds(20);
    private static readonly string Board = Boards.Total;

    public static async Task Run(string engine, int entries)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "tintfall-load-bench", Guid.NewGuid().ToString("N"));
        string? pg = null, pgName = null, admin = null;
        if (engine == "postgres")
        {
            admin = Environment.GetEnvironmentVariable("TINTFALL_TEST_PG") ?? throw new InvalidOperationException("TINTFALL_TEST_PG names no PostgreSQL server");
            // The random suffix keeps runs on the same PostgreSQL server apart. The name goes into
            // the SQL text because CREATE DATABASE takes no parameters; it holds only lower-case
            // letters, digits and underscores, so it needs no quoting.
            pgName = "tintfall_load_" + Guid.NewGuid().ToString("N")[..8];
            await using (var c = new NpgsqlConnection(admin))
            {
                await c.OpenAsync();
                await c.ExecuteAsync($"CREATE DATABASE {pgName}");
            }
            // Keeps the host and credentials of the admin connection and changes only the database
            // and the pool size.
            pg = new NpgsqlConnectionStringBuilder(admin) { Database = pgName, MaxPoolSize = 64 }.ToString();
        }
        var port = FreePort();
        var args = new List<string> { "--urls", $"http://127.0.0.1:{port}", "--data-dir", dataDir, "--workers", "4",
            "--limits:registrations-per-hour", "0", "--limits:attempts-per-minute", "0", "--limits:requests-per-minute", "0" };
        if (pg is not null) args.AddRange(["--db", pg]);
        var server = Tintfall.Server.Program.Build(args.ToArray());
        await server.StartAsync();
        try
        {
            var db = server.Services.GetRequiredService<Database>();
            var sw = Stopwatch.StartNew();
            await Seed(db, server.Services.GetRequiredService<ScoreStore>(), entries);
            Console.WriteLine($"load {engine}: seeded a board of {entries:N0} entries in {sw.Elapsed.TotalSeconds:F1} s");
            await Measure(engine, $"http://127.0.0.1:{port}", entries);
        }
        finally
        {
            // The order matters: the server lets go of its connections first, then the pools are
            // emptied, because a pooled SQLite connection can keep its file open while the folder
            // is being deleted.
            await server.StopAsync();
            await server.DisposeAsync();
            SqliteConnection.ClearAllPools();
            NpgsqlConnection.ClearAllPools();
            if (pgName is not null)
            {
                // Connects through the admin string, since PostgreSQL refuses to drop the database
                // a session is connected to. FORCE ends other sessions still attached to it.
                await using var c = new NpgsqlConnection(admin);
                await c.OpenAsync();
                await c.ExecuteAsync($"DROP DATABASE IF EXISTS {pgName} WITH (FORCE)");
            }
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>
    /// Fills players before board_entries, one entry per player, by the bulk route that suits each
    /// engine. The fixed random seed gives the same scores in the same order on every run.
    /// </summary>
    private static async Task Seed(Database db, ScoreStore store, int entries)
    {
        var random = new Random(7);
        await using var c = await db.OpenAsync();
        if (db.Engine == DbEngine.Postgres)
        {
            var npg = (NpgsqlConnection)c;
            await using (var players = await npg.BeginBinaryImportAsync("COPY players (id, token_hash, name, created_at) FROM STDIN (FORMAT BINARY)"))
            {
                // Binary COPY does no conversion on the server, so the .NET type of each value
                // must match its column; hence 0L rather than 0.
                for (int i = 0; i < entries; i++) await players.WriteRowAsync(default, Id(i), new byte[32], "Player " + i, 0L);
                // Without CompleteAsync, disposing the importer cancels the COPY and no rows are
                // kept.
                await players.CompleteAsync();
            }
            await using (var rows = await npg.BeginBinaryImportAsync("COPY board_entries (board, player_id, score, frames, achieved_at) FROM STDIN (FORMAT BINARY)"))
            {
                for (int i = 0; i < entries; i++) await rows.WriteRowAsync(default, Board, Id(i), Score(random), 0L, (long)i);
                await rows.CompleteAsync();
            }
            // VACUUM cannot run inside a transaction, so this must stay outside one. ANALYZE gives
            // the planner statistics for the freshly loaded rows.
            await c.ExecuteAsync("VACUUM ANALYZE board_entries");
            await store.RebuildCountsAsync();
            return;
        }
        // Dapper runs the INSERT once for each element of the sequence. One transaction around
        // them all spares a commit per row, which would dominate the seeding time on SQLite.
        await using var tx = await c.BeginTransactionAsync();
        await c.ExecuteAsync("INSERT INTO players (id, token_hash, name, created_at) VALUES (@id, @hash, @name, 0)",
            Enumerable.Range(0, entries).Select(i => new { id = Id(i), hash = new byte[32], name = "Player " + i }), tx);
        await c.ExecuteAsync("INSERT INTO board_entries (board, player_id, score, frames, achieved_at) VALUES (@board, @id, @score, 0, @at)",
            Enumerable.Range(0, entries).Select(i => new { board = Board, id = Id(i), score = Score(random), at = (long)i }), tx);
        await tx.CommitAsync();
        await c.ExecuteAsync("ANALYZE board_entries");
        // The rows went in without passing through the store, so its counts are rebuilt, after the
        // commit has made the rows visible to other connections.
        await store.RebuildCountsAsync();
    }

    /// <summary>
    /// Pads to eight digits, so 42 becomes seed00000042.
    /// </summary>
    private static string Id(int i) => "seed" + i.ToString("D8");

    // Totals as a game's board has them: most players low, a long tail up to 20,000 (a hundred levels' worth).
    private static long Score(Random random) => (long)(Math.Pow(random.NextDouble(), 3) * 20_000);

    private static async Task Measure(string engine, string url, int entries)
    {
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Clients * 2 }) { BaseAddress = new Uri(url) };
        // Writers: real players, each with genuine attempts made distinct by the moment they were recorded.
        var genuine = DemoAttempts.Record(levels: 3, seed: 1).Where(r => r.Outcome.Success).ToList();
        var tokens = new List<string>();
        for (int i = 0; i < Clients; i++)
            tokens.Add((await (await http.PostAsync(ScoreServerApi.Players, null)).Content.ReadFromJsonAsync<RegisteredPlayer>())!.Token);

        var latencies = new Dictionary<string, List<double>> { ["top"] = new(), ["around"] = new(), ["rank"] = new(), ["attempt"] = new() };
        long errors = 0, uploads = 0;
        var sw = Stopwatch.StartNew();
        var clients = Enumerable.Range(0, Clients).Select(n => Task.Run(async () =>
        {
            // Seeded by the client's number, so each client draws its own repeatable sequence; how
            // far it gets depends on the server's speed.
            var random = new Random(n);
            // Lists private to the client need no lock; they are merged once all clients have
            // finished.
            var mine = new Dictionary<string, List<double>> { ["top"] = new(), ["around"] = new(), ["rank"] = new(), ["attempt"] = new() };
            while (sw.Elapsed < Duration)
            {
                int roll = random.Next(100);
                // Out of 100 rolls, 0-39 read the top, 40-64 the surroundings, 65-89 a rank, and
                // 90-99 upload: 40, 25, 25 and 10 percent.
                string kind = roll < 40 ? "top" : roll < 65 ? "around" : roll < 90 ? "rank" : "attempt";
                // Started before the request is built, so an attempt's latency also includes
                // copying and encoding the replay.
                var started = Stopwatch.GetTimestamp();
                HttpResponseMessage response;
                if (kind == "attempt")
                {
                    var replay = genuine[random.Next(genuine.Count)];
                    // Writing and reading back yields a separate object. The clients share the
                    // replays in genuine, so changing RecordedAt on those directly would race.
                    var copy = ReplayCodec.Read(ReplayCodec.Write(replay), "copy");
                    // The shared counter adds a different number of ticks each time, so two
                    // clients that read the same clock value still get different moments.
                    copy.RecordedAt = DateTime.UtcNow.AddTicks(Interlocked.Increment(ref uploads));
                    var body = new ByteArrayContent(ReplayCodec.Write(copy));
                    body.Headers.ContentType = new MediaTypeHeaderValue(ScoreServerApi.ReplayMediaType);
                    var request = new HttpRequestMessage(HttpMethod.Post, ScoreServerApi.Attempts) { Content = body };
                    request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", tokens[n]);
                    response = await http.SendAsync(request);
                }
                else
                {
                    var player = Id(random.Next(entries));
                    response = await http.GetAsync(kind switch
                    {
                        "top" => ScoreServerApi.Top(Board, 10),
                        "around" => ScoreServerApi.Around(Board, player, 5),
                        _ => ScoreServerApi.Entry(Board, player),
                    });
                }
                await response.Content.ReadAsByteArrayAsync();
                // A failed request is counted here and its latency is still recorded with the
                // others.
                if (!response.IsSuccessStatusCode) Interlocked.Increment(ref errors);
                mine[kind].Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            }
            return mine;
        })).ToList();
        foreach (var result in await Task.WhenAll(clients))
            foreach (var (kind, list) in result) latencies[kind].AddRange(list);
        // The loops check the time only between requests, so the last ones may end after Duration.
        // Rates therefore divide by the time really elapsed.
        var seconds = sw.Elapsed.TotalSeconds;
        long total = latencies.Values.Sum(l => l.Count);
        Console.WriteLine($"load {engine}: {Clients} clients for {seconds:F0} s: {total / seconds:F0} requests a second, {errors} errors");
        foreach (var (kind, list) in latencies)
        {
            list.Sort();
            // A kind that was never drawn has no percentile to print, and Percentile would index
            // -1 on an empty list.
            if (list.Count == 0) continue;
            Console.WriteLine($"load {engine}: {kind,-8} {list.Count,7} requests  p50 {Percentile(list, 0.5),8:F2} ms  p99 {Percentile(list, 0.99),8:F2} ms  {list.Count / seconds,7:F0}/s");
        }
    }

    /// <summary>
    /// Takes the entry at the truncated position p × Count of a sorted, non-empty list: of 7
    /// entries, p = 0.5 gives 3.5, so index 3, the middle one.
    /// </summary>
    private static double Percentile(List<double> sorted, double p) => sorted[Math.Min(sorted.Count - 1, (int)(p * sorted.Count))];

    /// <summary>
    /// Binds port 0 to learn a free port from the system and closes the listener again, so that the
    /// server can take that port.
    /// </summary>
    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}

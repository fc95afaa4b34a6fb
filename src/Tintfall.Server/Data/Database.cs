using System.Data.Common;
using Dapper;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Tintfall.Server;

/// <summary>Which database engine holds the scores.</summary>
public enum DbEngine
{
    Sqlite,
    Postgres,
}

/// <summary>A database refused at start, with the one sentence that says why.</summary>
public sealed class DatabaseRefusedException(string message) : Exception(message);

/// <summary>
/// The server's database: an embedded SQLite file in the data folder, or a PostgreSQL server. Both hold the same
/// schema, written once below with the few words the two spell differently, and brought forward at start by
/// numbered migrations. Every statement the server sends takes its values as parameters.
/// </summary>
public sealed class Database
{
    private readonly string _connectionString;
    private readonly Lazy<Task> _migrated;

    public Database(DbEngine engine, string connectionString)
    {
        Engine = engine;
        _connectionString = connectionString;
        _migrated = new Lazy<Task>(() => Task.Run(Migrate));
    }

    public DbEngine Engine { get; }

    /// <summary>Where the scores are, for the start-up line: the SQLite file, or the PostgreSQL host and database.</summary>
    public string Describe()
    {
        if (Engine == DbEngine.Sqlite) return "SQLite " + new SqliteConnectionStringBuilder(_connectionString).DataSource;
        var b = new NpgsqlConnectionStringBuilder(_connectionString);
        return $"PostgreSQL {b.Host}:{b.Port}/{b.Database}";
    }

    public static Database ForSqliteFile(string path) => new(DbEngine.Sqlite, new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = SqliteOpenMode.ReadWriteCreate,
        Pooling = true,
        DefaultTimeout = 30,
    }.ToString());

    public static Database ForPostgres(string connectionString) => new(DbEngine.Postgres, connectionString);

    public async Task<DbConnection> OpenAsync(CancellationToken cancel = default)
    {
        DbConnection connection = Engine == DbEngine.Sqlite ? new SqliteConnection(_connectionString) : new NpgsqlConnection(_connectionString);
        await connection.OpenAsync(cancel);
        if (Engine == DbEngine.Sqlite)
        {
            // Readers do not wait for the writer; a writer waits its turn instead of failing at once.
            await connection.ExecuteAsync("PRAGMA busy_timeout = 10000; PRAGMA synchronous = NORMAL; PRAGMA foreign_keys = ON;");
        }
        return connection;
    }

    /// <summary>The schema brought up to date; the same task for every caller.</summary>
    public Task Ready => _migrated.Value;

    /// <summary>The newest schema this server knows.</summary>
    public static int SchemaVersion => Migrations.Length;

    private async Task Migrate()
    {
        await using var connection = await OpenAsync();
        if (Engine == DbEngine.Sqlite) await connection.ExecuteAsync("PRAGMA journal_mode = WAL;");
        await using var tx = await connection.BeginTransactionAsync();
        // Several copies starting at once on one PostgreSQL take turns; SQLite's write lock does the same.
        if (Engine == DbEngine.Postgres) await connection.ExecuteAsync("SELECT pg_advisory_xact_lock(7146001)", transaction: tx);
        await connection.ExecuteAsync("CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)", transaction: tx);
        var current = await connection.ExecuteScalarAsync<long?>("SELECT MAX(version) FROM schema_version", transaction: tx) ?? 0;
        if (current > SchemaVersion)
            throw new DatabaseRefusedException(
                $"The database has schema version {current}, newer than this server knows ({SchemaVersion}): run a newer Tintfall server on it.");
        for (long v = current + 1; v <= SchemaVersion; v++)
        {
            foreach (var statement in Migrations[v - 1](this).Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                await connection.ExecuteAsync(statement, transaction: tx);
            await connection.ExecuteAsync("INSERT INTO schema_version (version) VALUES (@v)", new { v }, tx);
        }
        await tx.CommitAsync();
    }

    private string Bytes => Engine == DbEngine.Sqlite ? "BLOB" : "BYTEA";

    /// <summary>The migrations in order; the n-th brings the schema from version n − 1 to n. Never change one that has shipped.</summary>
    private static readonly Func<Database, string>[] Migrations =
    [
        db => $"""
            CREATE TABLE players (
                id TEXT PRIMARY KEY,
                token_hash {db.Bytes} NOT NULL,
                name TEXT NOT NULL,
                created_at BIGINT NOT NULL
            );
            CREATE TABLE attempts (
                id TEXT PRIMARY KEY,
                player_id TEXT NOT NULL REFERENCES players (id),
                sha256 {db.Bytes} NOT NULL UNIQUE,
                replay {db.Bytes} NOT NULL,
                board TEXT NOT NULL,
                level INTEGER NOT NULL,
                claimed_success INTEGER NOT NULL,
                claimed_score BIGINT NOT NULL,
                claimed_coins BIGINT NOT NULL,
                claimed_frames BIGINT NOT NULL,
                status TEXT NOT NULL,
                reason TEXT,
                received_at BIGINT NOT NULL,
                lease_until BIGINT NOT NULL DEFAULT 0,
                tries INTEGER NOT NULL DEFAULT 0,
                verified_at BIGINT
            );
            CREATE INDEX attempts_waiting ON attempts (received_at) WHERE status = 'pending';
            CREATE TABLE board_entries (
                board TEXT NOT NULL,
                player_id TEXT NOT NULL REFERENCES players (id),
                score BIGINT NOT NULL,
                frames BIGINT NOT NULL,
                achieved_at BIGINT NOT NULL,
                attempt_id TEXT,
                PRIMARY KEY (board, player_id)
            );
            CREATE INDEX board_order ON board_entries (board, score DESC, frames, achieved_at, player_id);
            CREATE TABLE level_firsts (
                player_id TEXT NOT NULL REFERENCES players (id),
                level INTEGER NOT NULL,
                score BIGINT NOT NULL,
                attempt_id TEXT NOT NULL,
                PRIMARY KEY (player_id, level)
            )
            """,
        // How many entries of each board hold each score, so that a rank is a sum over the scores above it
        // rather than a count of every entry above it.
        _ => $"""
            CREATE TABLE board_score_counts (
                board TEXT NOT NULL,
                score BIGINT NOT NULL,
                entries BIGINT NOT NULL,
                PRIMARY KEY (board, score)
            );
            {ScoreStore.RebuildCounts}
            """,
    ];
}

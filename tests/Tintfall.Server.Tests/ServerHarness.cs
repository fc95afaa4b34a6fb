using Microsoft.Extensions.Logging;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Dapper;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;

namespace Tintfall.Server.Tests;

/// <summary>
/// Where a test's scores live: a fresh SQLite folder, or a fresh database on the PostgreSQL server named by
/// TINTFALL_TEST_PG (which .ci/run starts). The same place can be opened by several servers one after another.
/// </summary>
public sealed class ScoreDatabase : IDisposable
{
    public const string PostgresEnvironment = "TINTFALL_TEST_PG";
    private readonly string? _postgresAdmin;
    private readonly string? _postgresName;

    public static TheoryData<string> Engines => new() { "sqlite", "postgres" };

    public ScoreDatabase(string engine)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "tintfall-server-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        if (engine == "sqlite") return;
        _postgresAdmin = Environment.GetEnvironmentVariable(PostgresEnvironment);
        Skip.If(string.IsNullOrWhiteSpace(_postgresAdmin),
            $"PostgreSQL is not running here: {PostgresEnvironment} names none (.ci/run starts a throwaway one from the machine's postgresql package)");
        _postgresName = "tintfall_test_" + Guid.NewGuid().ToString("N")[..12];
        using (var admin = new NpgsqlConnection(_postgresAdmin))
        {
            admin.Open();
            admin.Execute($"CREATE DATABASE {_postgresName}");
        }
        ConnectionString = new NpgsqlConnectionStringBuilder(_postgresAdmin) { Database = _postgresName }.ToString();
    }

    public string DataDir { get; }
    /// <summary>The PostgreSQL database's connection string; null on SQLite.</summary>
    public string? ConnectionString { get; }

    public ServerHarness Start(int workers = 2, params (string Key, string Value)[] settings) => new(this, workers, settings);

    public void Dispose()
    {
        if (_postgresName is not null)
        {
            NpgsqlConnection.ClearAllPools();
            using var admin = new NpgsqlConnection(_postgresAdmin);
            admin.Open();
            admin.Execute($"DROP DATABASE IF EXISTS {_postgresName} WITH (FORCE)");
        }
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}

/// <summary>The score server running in this process on a <see cref="ScoreDatabase"/>, with a client that speaks its API.</summary>
public sealed class ServerHarness : IDisposable
{
    private readonly WebApplicationFactory<Program> _factory;

    public ServerHarness(ScoreDatabase db, int workers, (string Key, string Value)[] settings)
    {
        _factory = new WebApplicationFactory<Program>().WithWebHostBuilder(b =>
        {
            b.UseSetting("data-dir", db.DataDir);
            if (db.ConnectionString is { } pg) b.UseSetting("db", pg);
            b.UseSetting("workers", workers.ToString(System.Globalization.CultureInfo.InvariantCulture));
            b.UseSetting("limits:registrations-per-hour", "0");
            b.UseSetting("limits:attempts-per-minute", "0");
            b.UseSetting("limits:requests-per-minute", "0");
            // A server with no workers of its own answers "ask later" at once.
            if (workers == 0) b.UseSetting("verdict-wait-ms", "0");
            else b.UseSetting("verdict-wait-ms", "10000");
            foreach (var (key, value) in settings) b.UseSetting(key, value);
            b.ConfigureLogging(l => l.AddProvider(new KeptLines(Logs)));
        });
        Client = _factory.CreateClient();
    }

    public HttpClient Client { get; }

    /// <summary>Every line the server logged, with the text of any exception logged with it.</summary>
    public System.Collections.Concurrent.ConcurrentQueue<string> Logs { get; } = new();

    /// <summary>The address and the way in for a game played against this server in the same process.</summary>
    public Uri Address => _factory.Server.BaseAddress;
    public HttpMessageHandler Handler() => _factory.Server.CreateHandler();
    public T Service<T>() where T : notnull => _factory.Services.GetRequiredService<T>();

    public async Task<RegisteredPlayer> Register(string? name = null)
    {
        var response = await Client.PostAsync(ScoreServerApi.Players, null);
        Assert.Equal(HttpStatusCode.Created, response.StatusCode);
        var player = (await response.Content.ReadFromJsonAsync<RegisteredPlayer>())!;
        if (name is not null) Assert.Equal(HttpStatusCode.OK, (await Send(HttpMethod.Put, ScoreServerApi.Me, player.Token, JsonContent.Create(new NameChange(name)))).StatusCode);
        return player;
    }

    public Task<HttpResponseMessage> Upload(string token, byte[] replay)
    {
        var body = new ByteArrayContent(replay);
        body.Headers.ContentType = new MediaTypeHeaderValue(ScoreServerApi.ReplayMediaType);
        return Send(HttpMethod.Post, ScoreServerApi.Attempts, token, body);
    }

    /// <summary>Uploads and returns the attempt as answered (the verdict, since the test server waits for it).</summary>
    public async Task<AttemptView> UploadOk(string token, byte[] replay)
    {
        var response = await Upload(token, replay);
        Assert.True(response.IsSuccessStatusCode, $"{response.StatusCode}: {await response.Content.ReadAsStringAsync()}");
        return (await response.Content.ReadFromJsonAsync<AttemptView>())!;
    }

    public Task<HttpResponseMessage> Send(HttpMethod method, string path, string? token, HttpContent? body = null)
    {
        var request = new HttpRequestMessage(method, path) { Content = body };
        if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return Client.SendAsync(request);
    }

    public async Task<T> Get<T>(string path)
    {
        var response = await Client.GetAsync(path);
        Assert.True(response.IsSuccessStatusCode, $"{path}: {response.StatusCode}: {await response.Content.ReadAsStringAsync()}");
        return (await response.Content.ReadFromJsonAsync<T>())!;
    }

    /// <summary>The player's score on a board, or null when the player is not on it.</summary>
    public async Task<long?> ScoreOn(string board, string playerId)
    {
        var response = await Client.GetAsync(ScoreServerApi.Entry(board, playerId));
        if (response.StatusCode == HttpStatusCode.NotFound) return null;
        return (await response.Content.ReadFromJsonAsync<EntryView>())!.Score;
    }

    /// <summary>Runs SQL straight on the server's database (to look at what was kept, or to set a board up).</summary>
    public async Task<T> Sql<T>(Func<System.Data.Common.DbConnection, Task<T>> work)
    {
        var db = Service<Database>();
        await db.Ready;
        await using var c = await db.OpenAsync();
        return await work(c);
    }

    public void Dispose()
    {
        Client.Dispose();
        _factory.Dispose();
    }

    private sealed class KeptLines(System.Collections.Concurrent.ConcurrentQueue<string> lines) : Microsoft.Extensions.Logging.ILoggerProvider
    {
        public Microsoft.Extensions.Logging.ILogger CreateLogger(string category) => new Logger(lines, category);
        public void Dispose() { }

        private sealed class Logger(System.Collections.Concurrent.ConcurrentQueue<string> lines, string category) : Microsoft.Extensions.Logging.ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
            public bool IsEnabled(Microsoft.Extensions.Logging.LogLevel level) => true;

            public void Log<TState>(Microsoft.Extensions.Logging.LogLevel level, Microsoft.Extensions.Logging.EventId id, TState state, Exception? exception,
                Func<TState, Exception?, string> formatter) => lines.Enqueue($"{category}: {formatter(state, exception)} {exception}");
        }
    }
}

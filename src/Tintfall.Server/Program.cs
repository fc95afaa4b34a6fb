using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;

namespace Tintfall.Server;

/// <summary>
/// The Tintfall score server: takes every finished attempt as the game recorded it, plays it again with the
/// game's own code before it counts, and keeps the boards. On SQLite in its data folder unless --db names a
/// PostgreSQL database.
/// </summary>
public partial class Program
{
    public const int DatabaseRefused = 3;

    public static async Task<int> Main(string[] args)
    {
        var app = Build(ServerOptions.Normalise(args));
        try
        {
            await app.RunAsync();
            return 0;
        }
        catch (Exception e) when (Refusal(e) is { } refused)
        {
            await Console.Error.WriteLineAsync(refused.Message);
            return DatabaseRefused;
        }
    }

    private static DatabaseRefusedException? Refusal(Exception? e)
    {
        for (; e is not null; e = e.InnerException)
        {
            if (e is DatabaseRefusedException r) return r;
            if (e is AggregateException a && a.InnerExceptions.Select(Refusal).FirstOrDefault(x => x is not null) is { } inner) return inner;
        }
        return null;
    }

    public static WebApplication Build(string[] args)
    {
        var builder = WebApplication.CreateBuilder(args);
        var options = ServerOptions.From(builder.Configuration);
        if (string.IsNullOrEmpty(builder.Configuration["urls"])) builder.WebHost.UseUrls(ServerOptions.DefaultUrl);
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        // A start that fails ends in Main, which says why in one sentence (or lets the runtime show the fault).
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.Critical);
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = 1024 * 1024);

        Directory.CreateDirectory(options.DataDir);
        var db = options.Db is { } pg ? Database.ForPostgres(pg) : Database.ForSqliteFile(Path.Combine(options.DataDir, "scores.db"));
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(db);
        builder.Services.AddSingleton(TimeProvider.System);
        builder.Services.AddSingleton<ScoreStore>();
        builder.Services.AddSingleton<Verifier>();
        builder.Services.AddSingleton<AttemptSignal>();
        // First of the hosted services: nothing else runs on a schema that is not brought forward.
        builder.Services.AddHostedService<DatabaseStartup>();
        builder.Services.AddHostedService<VerificationWorkers>();
        builder.Services.AddProblemDetails();
        builder.Services.AddOpenApi();
        builder.Services.AddRateLimiter(limits => AbuseLimits.Configure(limits, options));

        var app = builder.Build();
        app.UseExceptionHandler();
        app.UseStatusCodePages();
        app.UseRateLimiter();
        Endpoints.MapHealth(app);
        if (!options.VerifyOnly)
        {
            app.MapOpenApi();
            Endpoints.MapApi(app);
        }
        return app;
    }
}

/// <summary>Brings the schema forward before the server takes requests, and says where the scores are.</summary>
internal sealed class DatabaseStartup(Database db, ServerOptions options, ILogger<DatabaseStartup> log) : IHostedService
{
    public async Task StartAsync(CancellationToken cancel)
    {
        log.LogInformation("Tintfall server: data folder {DataDir}, scores in {Database}", options.DataDir, db.Describe());
        await db.Ready.WaitAsync(cancel);
        if (options.VerifyOnly) log.LogInformation("This copy only verifies attempts");
    }

    public Task StopAsync(CancellationToken cancel) => Task.CompletedTask;
}

/// <summary>Rate limits: requests per address, registrations per address, attempts per player.</summary>
internal static class AbuseLimits
{
    public static void Configure(RateLimiterOptions limits, ServerOptions options)
    {
        limits.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        limits.OnRejected = async (context, cancel) =>
        {
            var http = context.HttpContext;
            http.Response.StatusCode = StatusCodes.Status429TooManyRequests;
            if (context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after))
                http.Response.Headers.RetryAfter = ((int)Math.Ceiling(after.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
            await Endpoints.Problem(429, "Too many requests: try again later.").ExecuteAsync(http);
        };
        limits.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(http =>
            Window(Address(http), options.RequestsPerMinute, TimeSpan.FromMinutes(1)));
        limits.AddPolicy(Endpoints.RegisterPolicy, http => Window(Address(http), options.RegistrationsPerHour, TimeSpan.FromHours(1)));
        limits.AddPolicy(Endpoints.AttemptPolicy, http =>
            Window(PlayerTokens.IdOfHeader(http.Request.Headers.Authorization.ToString()) ?? Address(http), options.AttemptsPerMinute, TimeSpan.FromMinutes(1)));
    }

    private static string Address(HttpContext http) => http.Connection.RemoteIpAddress?.ToString() ?? "local";

    // A limit of 0 is no limit (a load test on loopback).
    private static RateLimitPartition<string> Window(string key, int permits, TimeSpan window) => permits == 0
        ? RateLimitPartition.GetNoLimiter(key)
        : RateLimitPartition.GetSlidingWindowLimiter(key, _ => new SlidingWindowRateLimiterOptions
        {
            PermitLimit = permits,
            Window = window,
            SegmentsPerWindow = 6,
            QueueLimit = 0,
        });
}

using System.Globalization;

namespace Tintfall.Server;

/// <summary>
/// How this copy of the server runs, from its command line, environment and configuration: which database,
/// the data folder, how many verification workers, and the abuse limits.
/// </summary>
public sealed class ServerOptions
{
    public const string DbEnvironment = "TINTFALL_SERVER_DB";
    public const string DefaultUrl = "http://127.0.0.1:5080";

    /// <summary>A PostgreSQL connection string; null for the embedded SQLite file.</summary>
    public string? Db { get; init; }
    public required string DataDir { get; init; }
    public int Workers { get; init; }
    /// <summary>Only verify queued attempts: no API, no boards.</summary>
    public bool VerifyOnly { get; init; }
    /// <summary>How long a worker holds an attempt; a copy stopped mid-verification lets go of it when this runs out.</summary>
    public TimeSpan Lease { get; init; } = TimeSpan.FromSeconds(30);
    /// <summary>How long an upload waits for its verdict before it is answered "ask later".</summary>
    public TimeSpan VerdictWait { get; init; } = TimeSpan.FromSeconds(2);
    /// <summary>The most real time one attempt's playing again may take.</summary>
    public TimeSpan VerifyBudget { get; init; } = TimeSpan.FromSeconds(10);
    public int RegistrationsPerHour { get; init; } = 20;
    public int AttemptsPerMinute { get; init; } = 60;
    public int RequestsPerMinute { get; init; } = 1200;

    public static ServerOptions From(IConfiguration config)
    {
        int Int(string key, int fallback) =>
            int.TryParse(config[key], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= 0 ? v : fallback;
        var db = config["db"];
        if (string.IsNullOrWhiteSpace(db)) db = Environment.GetEnvironmentVariable(DbEnvironment);
        var dataDir = config["data-dir"];
        return new ServerOptions
        {
            Db = string.IsNullOrWhiteSpace(db) ? null : db,
            DataDir = string.IsNullOrWhiteSpace(dataDir) ? DefaultDataDir() : Path.GetFullPath(dataDir),
            Workers = Int("workers", Math.Max(1, Environment.ProcessorCount - 1)),
            VerifyOnly = bool.TryParse(config["verify-only"], out var only) && only,
            Lease = TimeSpan.FromSeconds(Int("lease-seconds", 30)),
            VerdictWait = TimeSpan.FromMilliseconds(Int("verdict-wait-ms", 2000)),
            VerifyBudget = TimeSpan.FromSeconds(Int("verify-budget-seconds", 10)),
            RegistrationsPerHour = Int("limits:registrations-per-hour", 20),
            AttemptsPerMinute = Int("limits:attempts-per-minute", 60),
            RequestsPerMinute = Int("limits:requests-per-minute", 1200),
        };
    }

    /// <summary>$XDG_DATA_HOME/tintfall-server, ~/.local/share/tintfall-server or %APPDATA%\Tintfall Server.</summary>
    public static string DefaultDataDir() => AppSettings.PerUserFolder("Tintfall Server", "tintfall-server");

    /// <summary>
    /// The command line as ASP.NET Core reads it: its own switches (--urls and the rest) pass through, and a bare
    /// --verify-only becomes a value.
    /// </summary>
    public static string[] Normalise(string[] args)
    {
        var result = new List<string>(args.Length);
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--verify-only" && (i + 1 == args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))) result.Add("--verify-only=true");
            else result.Add(args[i]);
        }
        return result.ToArray();
    }
}

using System.CommandLine;
using System.CommandLine.Help;

namespace Tintfall.Desktop;

/// <summary>The outcome of reading the command line: options to run with, errors to report, or a help request.</summary>
public sealed record CommandLineParse(DesktopOptions? Options, IReadOnlyList<string> Errors, ParseResult Result)
{
    public bool IsHelp => Result.Action is HelpAction;
}

/// <summary>
/// The program's options. Environment lookups come in as a function so tests can feed their own environment
/// instead of the process's.
/// </summary>
public sealed class DesktopCommandLine
{
    public const string DataDirectoryVariable = "TINTFALL_DATA_DIR";

    private readonly Option<string?> DataDir = new("--data-dir")
    {
        Description = $"Folder for saved progress (also {DataDirectoryVariable}; default: the per-user data folder)",
        HelpName = "DIR",
    };
    private readonly Option<bool> Headless = new("--headless") { Description = "Run the game loop without a window, as fast as possible" };
    private readonly Option<int?> Frames = new("--frames") { Description = "Stop after N frames", HelpName = "N" };
    private readonly Option<string?> Screenshot = new("--screenshot") { Description = "Save the last frame as a PNG before exiting", HelpName = "FILE" };
    private readonly Option<bool> Autoplay = new("--autoplay") { Description = "Let the demo player play" };
    private readonly Option<int?> Levels = new("--levels") { Description = "Stop after N levels", HelpName = "N" };
    private readonly Option<bool> Offline = new("--offline") { Description = "Play without signing in to the games service" };
    private readonly Option<bool> NoAnalytics = new("--no-analytics") { Description = "Start with analytics unavailable" };
    private readonly Option<ulong?> Seed = new("--seed") { Description = "Seed the boards of the run, so that it plays the same boards every time", HelpName = "N" };
    private readonly Option<string?> Replay = new("--replay") { Description = "Play a recorded attempt back (headless: as fast as possible, then print whether it matched)", HelpName = "FILE" };
    private readonly Option<string?> Daily = new("--daily") { Description = "Start on the daily board of a date (UTC)", HelpName = "YYYY-MM-DD" };
    private readonly Option<string?> SimulateDevice = new("--simulate-device") { Description = "Lay the screen out for a simulated device's safe area", HelpName = "NAME" };

    // For looking at a scene during development; not shown in the help.
    private readonly Option<string?> Scene = new("--scene") { Description = "Open this scene first", HelpName = "NAME", Hidden = true };

    private DesktopCommandLine()
    {
        Command = new RootCommand("Tintfall: steer a bouncing ball through colour gates and break the cubes of its colour.")
        {
            DataDir, Headless, Frames, Screenshot, Autoplay, Levels, Offline, NoAnalytics, SimulateDevice, Seed, Replay, Daily, Scene,
        };
    }

    public RootCommand Command { get; }

    public static CommandLineParse Parse(IReadOnlyList<string> args, Func<string, string?> environment) =>
        new DesktopCommandLine().Read(args, environment);

    private CommandLineParse Read(IReadOnlyList<string> args, Func<string, string?> environment)
    {
        var result = Command.Parse(args);
        var errors = new List<string>();
        foreach (var e in result.Errors) errors.Add(e.Message);
        if (errors.Count > 0 || result.Action is HelpAction) return new CommandLineParse(null, errors, result);

        var frames = result.GetValue(Frames);
        if (frames is < 1) errors.Add("--frames needs a whole number of at least 1.");
        var levels = result.GetValue(Levels);
        if (levels is < 1) errors.Add("--levels needs a whole number of at least 1.");

        var screenshot = result.GetValue(Screenshot);
        var headless = result.GetValue(Headless);
        if (screenshot is not null)
        {
            if (headless) errors.Add("--screenshot needs a window, so it cannot be used with --headless.");
            else if (!screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) errors.Add("--screenshot needs a file name ending in .png.");
        }

        var dataDir = result.GetValue(DataDir);
        if (dataDir is not null && string.IsNullOrWhiteSpace(dataDir)) errors.Add("--data-dir needs a folder name.");
        if (string.IsNullOrWhiteSpace(dataDir)) dataDir = environment(DataDirectoryVariable);
        if (string.IsNullOrWhiteSpace(dataDir)) dataDir = AppSettings.DefaultDataDirectory();

        var device = result.GetValue(SimulateDevice);
        if (device is not null && string.IsNullOrWhiteSpace(device)) errors.Add("--simulate-device needs a device name.");

        var replay = result.GetValue(Replay);
        if (replay is not null && string.IsNullOrWhiteSpace(replay)) errors.Add("--replay needs a file name.");
        var dailyText = result.GetValue(Daily);
        DateOnly? daily = null;
        if (dailyText is not null)
        {
            if (DateOnly.TryParseExact(dailyText, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out var day)) daily = day;
            else errors.Add("--daily needs a date written YYYY-MM-DD.");
        }
        if (replay is not null && (daily is not null || result.GetValue(Autoplay))) errors.Add("--replay plays a recorded attempt, so it cannot be used with --daily or --autoplay.");

        if (errors.Count > 0) return new CommandLineParse(null, errors, result);
        var options = new DesktopOptions
        {
            DataDirectory = Path.GetFullPath(dataDir),
            Headless = headless,
            Frames = frames,
            Screenshot = screenshot is null ? null : Path.GetFullPath(screenshot),
            Autoplay = result.GetValue(Autoplay),
            Levels = levels,
            Offline = result.GetValue(Offline),
            NoAnalytics = result.GetValue(NoAnalytics),
            SimulateDevice = device,
            Seed = result.GetValue(Seed),
            Replay = string.IsNullOrWhiteSpace(replay) ? null : Path.GetFullPath(replay),
            Daily = daily,
            Scene = result.GetValue(Scene),
        };
        return new CommandLineParse(options, errors, result);
    }
}

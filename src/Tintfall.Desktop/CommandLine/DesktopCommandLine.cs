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
    private readonly Option<int[]?> MeasureLevels = new("--measure-levels")
    {
        Description = "With --headless: let a novice player try levels FROM to TO and print each level's clear rate",
        HelpName = "FROM TO",
        Arity = new ArgumentArity(2, 2),
        AllowMultipleArgumentsPerToken = true,
    };
    private readonly Option<int?> Runs = new("--runs") { Description = "With --measure-levels: attempts per level (default 50)", HelpName = "N" };
    private readonly Option<string?> SimulateDevice = new("--simulate-device") { Description = "Lay the screen out for a simulated device's safe area", HelpName = "NAME" };

    // For looking at a scene during development; not shown in the help.
    private readonly Option<string?> Scene = new("--scene") { Description = "Open this scene first", HelpName = "NAME", Hidden = true };

    private DesktopCommandLine()
    {
        Command = new RootCommand("Tintfall: steer a bouncing ball through colour gates and break the cubes of its colour.")
        {
            DataDir, Headless, Frames, Screenshot, Autoplay, Levels, Offline, NoAnalytics, SimulateDevice, MeasureLevels, Runs, Scene,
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

        var measure = result.GetValue(MeasureLevels);
        var runs = result.GetValue(Runs);
        if (measure is { Length: 2 })
        {
            if (!headless) errors.Add("--measure-levels runs without a window, so it needs --headless.");
            if (measure[0] < 1 || measure[1] < measure[0]) errors.Add("--measure-levels needs two level numbers FROM TO with 1 <= FROM <= TO.");
        }
        if (runs is not null && measure is null) errors.Add("--runs goes with --measure-levels.");
        if (runs is < 1) errors.Add("--runs needs a whole number of at least 1.");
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
            MeasureLevels = measure is { Length: 2 } ? (measure[0], measure[1]) : null,
            MeasureRuns = runs ?? DesktopOptions.DefaultMeasureRuns,
            Scene = result.GetValue(Scene),
        };
        return new CommandLineParse(options, errors, result);
    }
}

/*
 * Turns the program's arguments and environment into either a complete DesktopOptions or the
 * reason there is none. Parse builds a fresh command and hands over to Read, which deals first
 * with requests that end the program (version, icon, help), then checks each value and each
 * combination. Errors found by the library stop the reading at once; those found by the later
 * checks are gathered and reported together. Options in the result is null whenever there are
 * errors or one of those requests was made, so a caller looks at these before using it.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.Reflection;

namespace Tintfall.Desktop;

/// <summary>The outcome of reading the command line: options to run with, errors to report, or a help request.</summary>
public sealed record CommandLineParse(DesktopOptions? Options, IReadOnlyList<string> Errors, ParseResult Result)
{
    /// <summary>
    /// Follows the action the library chose for the line, so every spelling of the help option it
    /// accepts counts.
    /// </summary>
    public bool IsHelp => Result.Action is HelpAction;

    /// <summary>--version was given: print <see cref="DesktopCommandLine.VersionLine"/> and do nothing else.</summary>
    public bool IsVersion { get; init; }

    /// <summary>--write-icon was given: write the icon here and do nothing else.</summary>
    public string? IconFile { get; init; }
}

/// <summary>
/// The program's options. Environment lookups come in as a function so tests can feed their own environment
/// instead of the process's.
/// </summary>
public sealed class DesktopCommandLine
{
    /// <summary>
    /// Read only when --data-dir is absent or blank, and itself followed by the per-user default
    /// folder.
    /// </summary>
    public const string DataDirectoryVariable = "TINTFALL_DATA_DIR";
    public const string ServerVariable = "TINTFALL_SERVER";
    /// <summary>The highest frame rate asked for that is not a slip of the keyboard.</summary>
    public const int MaxFrameRate = 1000;

    /// <summary>
    /// Each option object is both the definition added to the command and the key by which Read
    /// fetches its value, so an option must be added in the constructor as well as declared here.
    /// </summary>
    private readonly Option<string?> DataDir = new("--data-dir")
    {
        Description = $"Folder for saved progress (also {DataDirectoryVariable}; default: the per-user data folder)",
        HelpName = "DIR",
    };
    private readonly Option<bool> Headless = new("--headless") { Description = "Run the game loop without a window, as fast as possible" };
    /// <summary>
    /// Nullable, so that an option left out (null) can be told from any number given. The same
    /// holds for the other nullable numbers.
    /// </summary>
    private readonly Option<int?> Frames = new("--frames") { Description = "Stop after N frames", HelpName = "N" };
    private readonly Option<string?> Screenshot = new("--screenshot") { Description = "Save the last frame as a PNG before exiting", HelpName = "FILE" };
    private readonly Option<bool> Autoplay = new("--autoplay") { Description = "Let the demo player play (in a window: until a key, click or gamepad press hands over)" };
    private readonly Option<int?> Levels = new("--levels") { Description = "With --autoplay, stop after N completed levels", HelpName = "N" };
    private readonly Option<bool> Offline = new("--offline") { Description = "Play without signing in to the games service" };
    private readonly Option<bool> NoAnalytics = new("--no-analytics") { Description = "Start with analytics unavailable" };
    /// <summary>
    /// Exactly two values may follow a single mention, as in --measure-levels 1 20. Read tests for
    /// a length of two before using them, which covers a missing option whether it arrives as null
    /// or as an empty array.
    /// </summary>
    private readonly Option<int[]?> MeasureLevels = new("--measure-levels")
    {
        Description = "With --headless: let a novice player try levels FROM to TO and print each level's clear rate",
        HelpName = "FROM TO",
        Arity = new ArgumentArity(2, 2),
        AllowMultipleArgumentsPerToken = true,
    };
    private readonly Option<int[]?> MeasureProgression = new("--measure-progression")
    {
        Description = "With --headless: from the novice's coins on levels FROM to TO, print what it can build in the city level by level",
        HelpName = "FROM TO",
        Arity = new ArgumentArity(2, 2),
        AllowMultipleArgumentsPerToken = true,
    };
    private readonly Option<int?> Runs = new("--runs") { Description = "With --measure-levels or --measure-progression: attempts per level (default 50)", HelpName = "N" };
    private readonly Option<int?> Fps = new("--fps") { Description = "Aim for N frames a second; 0 draws as fast as it can, without waiting for the screen (default: 60)", HelpName = "N" };
    private readonly Option<float?> RenderScale = new("--render-scale")
    {
        Description = "Draw the world and backdrop with this share of the window's pixels each way, 0.25 to 1 (default: chosen from frame times)",
        HelpName = "S",
    };
    private readonly Option<ulong?> Seed = new("--seed") { Description = "Seed the boards of the run, so that it plays the same boards every time", HelpName = "N" };
    private readonly Option<string?> Replay = new("--replay") { Description = "Play a recorded attempt back (headless: as fast as possible, then print whether it matched)", HelpName = "FILE" };
    private readonly Option<string?> Daily = new("--daily") { Description = "Start on the daily board of a date (UTC)", HelpName = "YYYY-MM-DD" };
    private readonly Option<string?> Server = new("--server")
    {
        Description = $"Play against a score server, which ranks every player (also {ServerVariable})",
        HelpName = "URL",
    };
    private readonly Option<string?> SimulateDevice = new("--simulate-device") { Description = "Lay the screen out for a simulated device's safe area", HelpName = "NAME" };

    private readonly Option<bool> Version = new("--version") { Description = "Print the version and exit" };
    private readonly Option<string?> WriteIcon = new("--write-icon") { Description = "Write the game's icon as a PNG (for a desktop entry) and exit", HelpName = "FILE" };

    // For looking at a scene during development; not shown in the help.
    private readonly Option<string?> Scene = new("--scene") { Description = "Open this scene first", HelpName = "NAME", Hidden = true };

    /// <summary>
    /// Private because an instance serves a single Parse call; callers go through the static
    /// method.
    /// </summary>
    private DesktopCommandLine()
    {
        // The help lists the options in this order, one line each from its description; a new option only
        // needs adding here.
        Command = new RootCommand("Tintfall: steer a bouncing ball through colour gates and break the cubes of its colour.")
        {
            DataDir, Headless, Frames, Screenshot, Autoplay, Levels, Offline, NoAnalytics, Server, Fps, RenderScale, SimulateDevice, Seed, Replay, Daily, MeasureLevels, MeasureProgression, Runs, Scene,
        };
        // The library's own version option prints a bare number; ours prints the game's name with it.
        for (int i = Command.Options.Count - 1; i >= 0; i--)
            if (Command.Options[i] is VersionOption) Command.Options.RemoveAt(i);
        // These two are added after the loop so that the library's --version is gone before ours
        // takes the name. They also come last in the list of options.
        Command.Options.Add(WriteIcon);
        Command.Options.Add(Version);
    }

    public RootCommand Command { get; }

    /// <summary>What --version prints: the game's name and its version, without build metadata.</summary>
    public static string VersionLine => "Tintfall " + GameVersion;

    /// <summary>
    /// Prefers the informational version, then the first three parts of the assembly version, then
    /// 0.0.0. Everything from the first plus sign is cut off: 1.4.0+abc becomes 1.4.0.
    /// </summary>
    public static string GameVersion
    {
        get
        {
            var assembly = typeof(DesktopCommandLine).Assembly;
            var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
            var version = informational ?? assembly.GetName().Version?.ToString(3) ?? "0.0.0";
            int plus = version.IndexOf('+');
            return plus >= 0 ? version[..plus] : version;
        }
    }

    /// <summary>
    /// Keeps no state between calls. The environment function is asked only for a variable whose
    /// option was not given or was blank.
    /// </summary>
    public static CommandLineParse Parse(IReadOnlyList<string> args, Func<string, string?> environment) =>
        new DesktopCommandLine().Read(args, environment);

    /// <summary>
    /// The order of the early returns sets which request wins: version over everything, then the
    /// icon if the line has no errors, then the library's errors or help.
    /// </summary>
    private CommandLineParse Read(IReadOnlyList<string> args, Func<string, string?> environment)
    {
        var result = Command.Parse(args);
        // Asked for the version, the program prints it whatever else the line holds, and touches nothing.
        if (result.GetValue(Version)) return new CommandLineParse(null, [], result) { IsVersion = true };
        // Unlike --version, this needs a line that parsed without errors; otherwise it falls
        // through and the errors are reported.
        if (result.Errors.Count == 0 && result.GetValue(WriteIcon) is { } icon)
        {
            if (string.IsNullOrWhiteSpace(icon) || !icon.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                return new CommandLineParse(null, ["--write-icon needs a file name ending in .png."], result);
            // Made absolute against the current folder now, so a later change of folder does not
            // move the file.
            return new CommandLineParse(null, [], result) { IconFile = Path.GetFullPath(icon) };
        }
        var errors = new List<string>();
        foreach (var e in result.Errors) errors.Add(e.Message);
        // Stops before the values are read, because GetValue throws for an option whose text could
        // not be converted. For a help request the error list is empty and IsHelp tells the caller
        // why there are no options.
        if (errors.Count > 0 || result.Action is HelpAction) return new CommandLineParse(null, errors, result);

        var frames = result.GetValue(Frames);
        // The pattern is false for null, so a missing option passes and stays null; 0 and negative
        // numbers are refused. The checks of levels and runs work the same way.
        if (frames is < 1) errors.Add("--frames needs a whole number of at least 1.");
        var levels = result.GetValue(Levels);
        if (levels is < 1) errors.Add("--levels needs a whole number of at least 1.");
        var fps = result.GetValue(Fps);
        // 0 is allowed and means uncapped. A missing option stays null in the result, which keeps
        // it distinct from 0.
        if (fps is < 0 or > MaxFrameRate) errors.Add($"--fps needs a whole number from 0 (as fast as it can) to {MaxFrameRate}.");

        var renderScale = result.GetValue(RenderScale);
        // Written as a negated range so that NaN is refused too: every comparison with NaN is
        // false, so testing for too low or too high would let it pass.
        if (renderScale is { } scale && !(scale >= RenderScaleControl.Lowest && scale <= 1f))
            errors.Add($"--render-scale needs a number from {RenderScaleControl.Lowest.ToString(System.Globalization.CultureInfo.InvariantCulture)} to 1.");

        var screenshot = result.GetValue(Screenshot);
        var headless = result.GetValue(Headless);

        var measure = result.GetValue(MeasureLevels);
        var runs = result.GetValue(Runs);
        if (measure is { Length: 2 })
        {
            if (!headless) errors.Add("--measure-levels runs without a window, so it needs --headless.");
            // The range includes both ends, so 5 5 is one level and valid, while 5 4 and 0 3 are
            // refused.
            if (measure[0] < 1 || measure[1] < measure[0]) errors.Add("--measure-levels needs two level numbers FROM TO with 1 <= FROM <= TO.");
        }
        var progression = result.GetValue(MeasureProgression);
        if (progression is { Length: 2 })
        {
            if (!headless) errors.Add("--measure-progression runs without a window, so it needs --headless.");
            if (progression[0] < 1 || progression[1] < progression[0]) errors.Add("--measure-progression needs two level numbers FROM TO with 1 <= FROM <= TO.");
            // Reported here only, so asking for both measurements gives this message once.
            if (measure is { Length: 2 }) errors.Add("--measure-progression and --measure-levels are two runs: ask for one at a time.");
        }
        // Tests the given value rather than the default, which is filled in only when the options
        // are built; otherwise every ordinary run would seem to ask for --runs.
        if (runs is not null && measure is not { Length: 2 } && progression is not { Length: 2 })
            errors.Add("--runs goes with --measure-levels or --measure-progression.");
        if (runs is < 1) errors.Add("--runs needs a whole number of at least 1.");
        if (screenshot is not null)
        {
            if (headless) errors.Add("--screenshot needs a window, so it cannot be used with --headless.");
            else if (!screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) errors.Add("--screenshot needs a file name ending in .png.");
        }

        var dataDir = result.GetValue(DataDir);
        if (dataDir is not null && string.IsNullOrWhiteSpace(dataDir)) errors.Add("--data-dir needs a folder name.");
        // The folder comes from the option, then the environment, then the default. A blank option
        // has already been recorded as an error but still falls through, which leaves dataDir
        // filled for the rest of the method.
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
            // Three outcomes: text that is no date, a date that DailyBoard refuses with its own
            // message, and an accepted date. Only the last sets daily, so the clash with --replay
            // below is reported only for an accepted date.
            if (!DailyBoard.TryParse(dailyText, out var day)) errors.Add("--daily needs a date written YYYY-MM-DD.");
            else if (DailyBoard.Refusal(day, DailyBoard.Today()) is { } refusal) errors.Add(refusal);
            else daily = day;
        }
        if (replay is not null && (daily is not null || result.GetValue(Autoplay))) errors.Add("--replay plays a recorded attempt, so it cannot be used with --daily or --autoplay.");

        var serverText = result.GetValue(Server);
        // A blank --server counts as not given and falls back to the variable; if that is blank
        // too, server stays null and no error is added.
        if (string.IsNullOrWhiteSpace(serverText)) serverText = environment(ServerVariable);
        Uri? server = null;
        if (!string.IsNullOrWhiteSpace(serverText))
        {
            // The scheme is checked as well because an absolute address may also be of another
            // kind, such as ftp or file. An address taken from the environment goes through the
            // same test and gets the same message.
            if (Uri.TryCreate(serverText.Trim(), UriKind.Absolute, out var url) && (url.Scheme == Uri.UriSchemeHttp || url.Scheme == Uri.UriSchemeHttps)) server = url;
            else errors.Add("--server needs an http:// or https:// address.");
        }

        // Past this point each value has passed its checks, so the options can be built without
        // testing ranges again.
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
            MeasureProgression = progression is { Length: 2 } ? (progression[0], progression[1]) : null,
            MeasureRuns = runs ?? DesktopOptions.DefaultMeasureRuns,
            FrameRate = fps,
            RenderScale = renderScale,
            Seed = result.GetValue(Seed),
            Replay = string.IsNullOrWhiteSpace(replay) ? null : Path.GetFullPath(replay),
            Daily = daily,
            Scene = result.GetValue(Scene),
            Server = server,
        };
        // The error list is empty here, so a result with options never carries errors.
        return new CommandLineParse(options, errors, result);
    }
}

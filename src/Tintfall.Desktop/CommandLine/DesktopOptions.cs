namespace Tintfall.Desktop;

/// <summary>What the command line asked for, with every fallback already applied.</summary>
public sealed record DesktopOptions
{
    public required string DataDirectory { get; init; }
    public bool Headless { get; init; }
    /// <summary>Stop after this many frames; null runs until the window is closed.</summary>
    public int? Frames { get; init; }
    /// <summary>Save the last frame here as a PNG.</summary>
    public string? Screenshot { get; init; }
    public bool Autoplay { get; init; }
    public int? Levels { get; init; }
    public bool Offline { get; init; }
    public bool NoAnalytics { get; init; }
    public string? SimulateDevice { get; init; }
    public const int DefaultMeasureRuns = 50;
    /// <summary>The levels to measure with the novice player, first and last; null plays the game.</summary>
    public (int From, int To)? MeasureLevels { get; init; }
    /// <summary>The levels whose novice coins are set against the city's prices, first and last; null plays the game.</summary>
    public (int From, int To)? MeasureProgression { get; init; }
    /// <summary>Attempts per measured level.</summary>
    public int MeasureRuns { get; init; } = DefaultMeasureRuns;
    /// <summary>Frames a second the window aims for, 0 for as many as it can draw; null for the game's 60.</summary>
    public int? FrameRate { get; init; }
    /// <summary>The render scale pinned for the run (0.25 to 1); null lets frame times choose it.</summary>
    public float? RenderScale { get; init; }
    /// <summary>Seeds the run's level attempts; null draws them at random.</summary>
    public ulong? Seed { get; init; }
    /// <summary>A replay file to play back instead of playing.</summary>
    public string? Replay { get; init; }
    /// <summary>Start on the daily board of this date.</summary>
    public DateOnly? Daily { get; init; }
    /// <summary>The score server to play against; null plays with this machine's boards only.</summary>
    public Uri? Server { get; init; }
    /// <summary>A development aid: the scene to open first.</summary>
    public string? Scene { get; init; }

    /// <summary>The settings record the game reads.</summary>
    public AppSettings ToAppSettings() => new()
    {
        DataDirectory = DataDirectory,
        ContentDirectory = AppSettings.DefaultContentDirectory(),
        Offline = Offline,
        NoAnalytics = NoAnalytics,
        Autoplay = Autoplay,
        Windowed = !Headless,
        Levels = Levels,
        SimulateDevice = SimulateDevice,
        TargetFrameRate = FrameRate,
        Seed = Seed,
        Daily = Daily,
        StartScene = Scene,
        Server = Server,
    };
}

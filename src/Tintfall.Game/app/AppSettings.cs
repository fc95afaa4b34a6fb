namespace Tintfall;

/// <summary>Where the game keeps its saved data and finds its authored content.</summary>
public sealed record AppSettings
{
    /// <summary>The folder for prefs.json and the other saved files.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>The folder holding levels/, city/ and the settings files.</summary>
    public required string ContentDirectory { get; init; }

    /// <summary>Play without a games-service sign-in.</summary>
    public bool Offline { get; init; }

    /// <summary>Make the analytics readiness check fail.</summary>
    public bool NoAnalytics { get; init; }

    /// <summary>The score server whose boards rank every player; null keeps the boards on this machine.</summary>
    public Uri? Server { get; init; }

    /// <summary>How requests reach <see cref="Server"/>; null for the network (a test passes an in-process server's).</summary>
    public HttpMessageHandler? ServerHandler { get; init; }

    /// <summary>Let the demo player play instead of waiting for input.</summary>
    public bool Autoplay { get; init; }

    /// <summary>The game is drawn in a window someone may be watching (not headless).</summary>
    public bool Windowed { get; init; }

    /// <summary>How many levels a demo run plays before it stops; null for no limit.</summary>
    public int? Levels { get; init; }

    /// <summary>Seeds the run's level attempts, so that a run plays the same boards every time; null draws them at random.</summary>
    public ulong? Seed { get; init; }

    /// <summary>
    /// A recorded attempt to play back instead of playing. Such a run never saves anything: its preferences live in
    /// memory, it is offline, records no analytics and writes no replays.
    /// </summary>
    public Replay? Replay { get; init; }

    /// <summary>The daily board of this date to start on instead of the saved level; null starts on the levels.</summary>
    public DateOnly? Daily { get; init; }

    /// <summary>The settings of a run that plays <paramref name="replay"/> back.</summary>
    public AppSettings ForReplay(Replay replay) => this with
    {
        Replay = replay, Offline = true, Server = null, ServerHandler = null, NoAnalytics = true, Autoplay = false, Levels = null, StartScene = null, Seed = null, Daily = null,
    };

    /// <summary>The scene to open first instead of the game ("City" to look at the city); null for the game.</summary>
    public string? StartScene { get; init; }

    /// <summary>Frames a second the window aims for (0: as fast as it can); null for the game's own rate.</summary>
    public int? TargetFrameRate { get; init; }

    /// <summary>Name of a device whose safe area the screen layout should simulate; null for the real screen.</summary>
    public string? SimulateDevice { get; init; }

    /// <summary>The default data folder of the platform: $XDG_DATA_HOME/tintfall, ~/.local/share/tintfall or %APPDATA%\Tintfall.</summary>
    public static string DefaultDataDirectory() => PerUserFolder("Tintfall", "tintfall");

    /// <summary>
    /// A program's per-user data folder: <paramref name="name"/> in %APPDATA% or ~/Library/Application Support,
    /// <paramref name="unixName"/> in $XDG_DATA_HOME or ~/.local/share.
    /// </summary>
    public static string PerUserFolder(string name, string unixName)
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), name);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support", name);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, unixName);
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", unixName);
    }

    /// <summary>The content folder shipped next to the program, else the one in the source tree.</summary>
    public static string DefaultContentDirectory()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "levels")) || File.Exists(Path.Combine(dir.FullName, "Tintfall.sln")))
                return candidate;
        }
        return beside;
    }
}

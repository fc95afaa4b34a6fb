/*
 * Runs the game as a separate process on a temporary folder and judges it from outside, by its
 * exit code, its printed lines, its saved files and whether the folder's lock can be taken.
 * StartPlaying gives a game that runs until it is signalled, so those tests first wait for a log
 * line that proves it has got far enough. Runs that should end by themselves go through
 * WindowProcess.Run with a limit of five frames. SavedCoins and Lines turn the saved file and the
 * output into values to compare.
 */
using System.Text.Json;

namespace Tintfall.Desktop.Tests;

/// <summary>How the real program starts and ends around its data folder: one copy per folder, signals, display failures.</summary>
public sealed class ProcessEndTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tintfall-desktop-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// xUnit makes a new instance for each test case, so no two cases share a folder. Only the
    /// parent is created here; Data does not exist until a game makes it.
    /// </summary>
    public ProcessEndTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // A folder that cannot be deleted because of an IOException does not fail a test that has
        // already passed.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private string Data => Path.Combine(_folder, "data");

    /// <summary>The demo player playing on without end, headless, on this test's data folder.</summary>
    private RunningGame StartPlaying() =>
        new(["--headless", "--autoplay", "--data-dir", Data], environment: env => env.Remove("DISPLAY"));

    [Fact]
    public void A_second_copy_on_the_same_data_folder_exits_4_with_one_sentence_and_the_first_plays_on()
    {
        using var first = StartPlaying();
        // Without this wait the two copies would race for the folder, and the second might win it.
        first.WaitForLine("Scene Game loaded");

        var second = WindowProcess.Run([WindowProcess.GameAssembly, "--headless", "--frames", "5", "--data-dir", Data],
            virtualDisplay: false, env => env.Remove("DISPLAY"));

        Assert.True(second.ExitCode == 4, $"exit {second.ExitCode}\n{second.Output}\n{second.Error}");
        Assert.Equal([DataFolderLock.BusyMessage(Data)], Lines(second.Error));
        Assert.Empty(Lines(second.Output));
        Assert.False(first.HasExited);
        first.WaitForLine("Reported score successfully"); // still playing, and saving
        first.Signal(RunningGame.SigTerm);
        // 143 is 128 + 15, the usual exit code for a process ended by SIGTERM.
        Assert.Equal(143, first.WaitForExit().ExitCode);
    }

    [Fact]
    public void Sigterm_right_after_a_coin_changes_ends_with_143_and_every_coin_saved()
    {
        using var game = StartPlaying();
        game.WaitForLine("Scene Game loaded");
        int seen = 0;
        // The watcher throws if its directory is missing, so the wait for the scene must come
        // before it.
        using (var watcher = new FileSystemWatcher(Data))
        using (var coinSaved = new ManualResetEventSlim())
        {
            // Runs on a thread of the watcher's, not the test's. It stores the coins before
            // setting the event, so the test reads the finished value once Wait returns.
            void Look(object? _, FileSystemEventArgs e)
            {
                // A read that fails or finds no coins yet is passed over, and a later event tries
                // again. Once the event is set, further saves are ignored.
                if (coinSaved.IsSet || e.Name != "prefs.json" || SavedCoins() is not { } coins || coins <= 0) return;
                seen = coins;
                game.Signal(RunningGame.SigTerm);
                coinSaved.Set();
            }
            // Both events are watched, so a save is noticed whether the file is renamed into place
            // or written directly.
            watcher.Renamed += Look;
            watcher.Changed += Look;
            watcher.EnableRaisingEvents = true;
            Assert.True(coinSaved.Wait(TimeSpan.FromMinutes(1)), "no coin was ever saved");
        }

        var run = game.WaitForExit();

        Assert.True(run.ExitCode == 143, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        var summary = Assert.Single(Lines(run.Output), l => l.StartsWith("autoplay:", StringComparison.Ordinal));
        int coinsAtEnd = int.Parse(summary.Split(' ').Single(p => p.StartsWith("coins=", StringComparison.Ordinal))["coins=".Length..]);
        // The game may earn more between the read and the signal, so the count seen is only a
        // lower bound. With 3 seen and 5 in the summary, the file must then hold 5.
        Assert.True(coinsAtEnd >= seen);
        Assert.Equal(coinsAtEnd, SavedCoins());
        Assert.Empty(Directory.GetFiles(Data, "*.tmp"));
        using var next = DataFolderLock.TryAcquire(Data); // let go of
        Assert.NotNull(next);
    }

    [Fact]
    public void A_killed_game_never_blocks_the_next_start()
    {
        using (var game = StartPlaying())
        {
            game.WaitForLine("Scene Game loaded");
            // Null here proves the running game holds the lock, without which the later start
            // would show nothing.
            using (var held = DataFolderLock.TryAcquire(Data)) Assert.Null(held);
            // Signal 9 is SIGKILL, which a process cannot catch, so none of its own clean-up runs.
            // The exit code is 128 + 9 = 137.
            game.Signal(9);
            Assert.Equal(137, game.WaitForExit().ExitCode);
        }

        var run = WindowProcess.Run([WindowProcess.GameAssembly, "--headless", "--frames", "5", "--data-dir", Data],
            virtualDisplay: false, env => env.Remove("DISPLAY"));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
    }

    /// <summary>
    /// The word "dead" is a marker that the test swaps for an unused display number when it runs.
    /// </summary>
    public static TheoryData<string, string?, string?> DisplayFailures => new()
    {
        { "a Wayland session without XWayland", null, "wayland-0" },
        { "a DISPLAY no X server answers on", "dead", null },
    };

    [SkippableTheory]
    [MemberData(nameof(DisplayFailures))]
    public void A_display_the_window_cannot_use_ends_with_exit_3_and_one_sentence(string @case, string? display, string? wayland)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "X11 displays are a Linux situation");
        if (display == "dead") display = UnusedDisplay();

        var run = WindowProcess.Run([WindowProcess.GameAssembly, "--data-dir", Data, "--frames", "5"], virtualDisplay: false, env =>
        {
            env["DISPLAY"] = display;
            env["WAYLAND_DISPLAY"] = wayland;
        });

        Assert.True(run.ExitCode == 3, $"{@case}: exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        // The sentence depends on the machine: with no DISPLAY it is the Wayland one, otherwise it
        // depends on whether libX11 is found at either of these two paths.
        var expected = display is null ? DisplayAvailability.WaylandOnlyMessage
            : File.Exists("/usr/lib/x86_64-linux-gnu/libX11.so.6") || File.Exists("/usr/lib/libX11.so.6")
                ? DisplayAvailability.NoServerMessage(display) : DisplayAvailability.NoXlibMessage;
        Assert.Equal([expected], Lines(run.Error));
    }

    [SkippableFact]
    [Trait("Kind", "Window")]
    public void Sigterm_ends_a_windowed_game_as_closing_it_does_with_its_frame_statistics_and_143()
    {
        Skip.IfNot(WindowProcess.HasXvfbRun, "needs xvfb-run");
        using var game = new RunningGame(["--autoplay", "--data-dir", Data], virtualDisplay: true,
            env => env[FrameStats.Variable] = "1");
        game.WaitForLine("Reported score successfully"); // a level played: frames were drawn and timed

        game.Signal(RunningGame.SigTerm);
        var run = game.WaitForExit();

        Assert.True(run.ExitCode == 143, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        Assert.Contains(Lines(run.Output), l => l.Contains("frames a second on average", StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(Data, "prefs.json")));
        using var next = DataFolderLock.TryAcquire(Data);
        Assert.NotNull(next);
    }

    /// <summary>
    /// The profile is JSON stored as a string inside the JSON of prefs.json, hence two parses. A
    /// missing, half-written or incomplete file gives null, which callers can tell from zero coins.
    /// </summary>
    private int? SavedCoins()
    {
        try
        {
            using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(Data, "prefs.json")));
            var text = prefs.RootElement.GetProperty("strings").GetProperty(SavedKeys.Profile).GetString()!;
            using var profile = JsonDocument.Parse(text);
            return profile.RootElement.GetProperty("Coins").GetInt32();
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException) { return null; }
    }

    /// <summary>A display number with no X server's socket or lock file behind it.</summary>
    private static string UnusedDisplay()
    {
        // Both files are checked, since either one marks the number as taken. If neither exists
        // for 42, the result is ":42".
        for (int n = 42; ; n++)
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock")) return $":{n}";
    }

    /// <summary>
    /// Blank lines are dropped, so a final line break does not count as a second sentence.
    /// </summary>
    private static string[] Lines(string text) =>
        text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}

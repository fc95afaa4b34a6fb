/*
 * Starts the game as a separate process on a fresh data folder, then checks its printed summary
 * against the progress and profile it left on disk.
 */
using System.Text.Json;

namespace Tintfall.Desktop.Tests;

/// <summary>The real program playing by itself without a window, as soak runs and benchmarks start it.</summary>
public sealed class AutoplayRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each gets its own folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tintfall-desktop-tests", Guid.NewGuid().ToString("N"));

    public AutoplayRunTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Two_levels_on_an_empty_data_folder_end_with_one_summary_line_that_matches_what_was_saved()
    {
        var data = Path.Combine(_folder, "data");
        // Without DISPLAY, a run that tried to open an X11 window would fail even on a desktop
        // machine.
        var run = WindowProcess.Run([WindowProcess.GameAssembly, "--headless", "--autoplay", "--levels", "2", "--data-dir", data],
            virtualDisplay: false, env => env.Remove("DISPLAY"));

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        var line = Assert.Single(run.Output.Split('\n'), l => l.StartsWith("autoplay:", StringComparison.Ordinal)).TrimEnd('\r');
        // Turns "completed=2 failed=0" into completed → 2 and failed → 0; a value that is not a
        // whole number throws.
        var summary = line["autoplay: ".Length..].Split(' ').Select(p => p.Split('=')).ToDictionary(p => p[0], p => long.Parse(p[1]));
        // The comparison is ordered, so moving a field in the summary line fails too.
        Assert.Equal(["completed", "failed", "score", "coins", "frames"], summary.Keys);
        Assert.Equal(2, summary["completed"]);
        Assert.True(summary["frames"] > 0);

        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        var strings = prefs.RootElement.GetProperty("strings");
        // The saved values are JSON texts held as strings inside prefs.json, hence the second
        // parse.
        using var progress = JsonDocument.Parse(strings.GetProperty(SavedKeys.Game).GetString()!);
        using var profile = JsonDocument.Parse(strings.GetProperty(SavedKeys.Profile).GetString()!);
        // Two levels completed from an empty folder leave the saved level at 3.
        Assert.Equal(3, progress.RootElement.GetProperty("Level").GetInt32());
        Assert.Equal(summary["score"], progress.RootElement.GetProperty("Score").GetInt32());
        // Keeps the score comparison above from passing with 0 on both sides.
        Assert.True(summary["score"] > 0);
        Assert.Equal(summary["coins"], profile.RootElement.GetProperty("Coins").GetInt32());
    }
}

/*
 * Checks recording and playback from outside, through separate headless runs of the program that
 * share one data folder. The single test records, replays each file, then tries a truncated copy;
 * the constructor and Dispose make and remove a temporary folder per test instance.
 */
namespace Tintfall.Desktop.Tests;

/// <summary>The real program recording attempts headless, then playing each file back and saying whether it matched.</summary>
public sealed class ReplayRunTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tintfall-desktop-tests", Guid.NewGuid().ToString("N"));

    public ReplayRunTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// DISPLAY is removed so that the run cannot lean on a display the test machine happens to
    /// have.
    /// </summary>
    private static WindowProcess.Result Headless(params string[] args) =>
        WindowProcess.Run([WindowProcess.GameAssembly, "--headless", .. args], virtualDisplay: false, env => env.Remove("DISPLAY"));

    [Fact]
    public void Every_replay_a_demo_run_leaves_plays_back_matching_and_a_broken_one_is_refused()
    {
        var data = Path.Combine(_folder, "data");
        var run = Headless("--autoplay", "--levels", "3", "--data-dir", data);
        Assert.True(run.ExitCode == 0, run.Error);
        var files = Directory.GetFiles(Path.Combine(data, "replays"), "*.tfr");
        // Three levels must leave at least three files; more are allowed, since attempts may also
        // be lost.
        Assert.True(files.Length >= 3, string.Join(", ", files));

        foreach (var file in files)
        {
            var replay = Headless("--replay", file, "--data-dir", data);
            // Exactly one result line is allowed, and a trailing carriage return is trimmed so the
            // pattern's end anchor holds.
            var line = Assert.Single(replay.Output.Split('\n'), l => l.StartsWith("replay:", StringComparison.Ordinal)).TrimEnd('\r');
            Assert.Matches(@"^replay: outcome=(completed|lost) score=\d+ coins=\d+ frames=\d+ matches=true$", line);
            Assert.Equal(0, replay.ExitCode);
        }

        var cut = Path.Combine(_folder, "cut.tfr");
        var bytes = File.ReadAllBytes(files[0]);
        // Half of a recording that has just played back correctly, so the cut alone explains the
        // refusal.
        File.WriteAllBytes(cut, bytes[..(bytes.Length / 2)]);
        var refused = Headless("--replay", cut, "--data-dir", data);
        Assert.Equal(ExitCodes.ReplayRefused, refused.ExitCode);
        Assert.Equal("The replay cannot be played: cut.tfr is cut short or damaged.", refused.Error.Trim());
    }
}

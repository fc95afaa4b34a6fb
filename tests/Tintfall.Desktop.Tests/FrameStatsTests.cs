/*
 * Checks when FrameStats is switched on by its environment variable, and how it turns frame times
 * in seconds into a summary, a 99th percentile and a start-up report.
 */
namespace Tintfall.Desktop.Tests;

public sealed class FrameStatsTests
{
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("0", false)]
    [InlineData("1", true)]
    public void Frame_times_are_kept_only_when_the_environment_asks(string? value, bool kept) =>
        Assert.Equal(kept, FrameStats.FromEnvironment(name => name == FrameStats.Variable ? value : null) is not null);

    [Fact]
    public void The_summary_counts_frames_that_missed_a_60_Hz_beat_and_ignores_unusable_times()
    {
        var stats = new FrameStats();
        // NaN, 0 and -1 are dropped, leaving four frames of 80.33 ms in all, or 20.08 ms each. The
        // 17 ms frame still counts as on time, though 1/60 s is 16.67 ms, so only the 30 ms one is
        // late.
        foreach (var t in new[] { 1 / 60.0, 1 / 60.0, 0.017, 0.030, double.NaN, 0, -1 }) stats.Add(t);

        Assert.Equal("Drew 4 frames in 0.1 s: 49.8 frames a second on average (20.08 ms), 99 % within 30.00 ms, the slowest 30.0 ms, 1 late for 60 Hz (25.0 %)", stats.Summary());
    }

    [Fact]
    public void The_99th_percentile_leaves_out_the_slowest_frame_in_a_hundred()
    {
        // Of 200 frames the 198th in order marks 99 %, still 0.004. One more makes it the 199th
        // (0.99 × 201 = 198.99), which is 0.020.
        var stats = new FrameStats();
        for (int i = 0; i < 198; i++) stats.Add(0.004);
        stats.Add(0.020);
        stats.Add(0.050);
        Assert.InRange(stats.Percentile99(), 0.004, 0.0041);
        stats.Add(0.050);
        Assert.InRange(stats.Percentile99(), 0.020, 0.0201);
        // Slower than the table reaches: never more than the slowest frame.
        var slow = new FrameStats();
        slow.Add(0.5);
        Assert.Equal(0.5, slow.Percentile99());
    }

    [Fact]
    public void The_start_is_reported_once_the_first_frame_is_noted()
    {
        var stats = new FrameStats();
        Assert.Null(stats.StartSummary());
        stats.FirstFrameShown(0.75);
        // A second call must not replace the first time noted.
        stats.FirstFrameShown(2.0);
        Assert.StartsWith("First frame 0.750 s after the program started; at most ", stats.StartSummary());
    }
}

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
        foreach (var t in new[] { 1 / 60.0, 1 / 60.0, 0.017, 0.030, double.NaN, 0, -1 }) stats.Add(t);

        Assert.Equal("Drew 4 frames in 0.1 s: 49.8 frames a second on average, the slowest 30.0 ms, 1 late for 60 Hz (25.0 %)", stats.Summary());
    }
}

namespace Tintfall.Tests.Autoplay;

/// <summary>
/// The novice player measures how hard the shipped levels are; these keep the levels on their curve. The full
/// table (fifty runs a level) comes from <c>--headless --measure-levels 1 30</c>; here a few seeded runs a level
/// guard against a level drifting far off it.
/// </summary>
public sealed class NoviceTests
{
    private const int Runs = 8;

    [Fact]
    public void Every_shipped_level_stays_near_the_difficulty_curve()
    {
        var content = AppSettings.DefaultContentDirectory();
        // Half the cores: the other tests run beside this one, some with saves written behind them.
        var table = LevelMeasurement.Measure(content, 1, 24, Runs, parallelism: Math.Max(1, Environment.ProcessorCount / 2));

        // Eight runs give a rate to within about 0.2 by chance, and a step between two levels to within about
        // 0.35: a level that leaves the curve by more than that shows.
        var problems = LevelMeasurement.CurveProblems(table, allowance: 0.2, stepAllowance: 0.35);
        // And however few the runs, a newcomer clears every level now and then: none is a wall.
        problems.AddRange(table.Where(m => m.Cleared == 0).Select(m => $"level {m.Level} was never cleared"));
        Assert.True(problems.Count == 0, string.Join("\n", problems.Prepend(LevelMeasurement.Report(table))));
        Assert.All(table, m => Assert.Equal(Runs, m.Runs));
    }

    [Fact]
    public void An_attempt_plays_the_same_way_again_from_the_same_seeds_and_differs_with_others()
    {
        var content = AppSettings.DefaultContentDirectory();
        var first = LevelMeasurement.Attempt(content, 11, seed: 5, playerSeed: 7);
        var again = LevelMeasurement.Attempt(content, 11, seed: 5, playerSeed: 7);
        Assert.Equal(first, again);
        Assert.Equal(new BoardShape(3, 9, 5), first.Board);

        // Other boards or other slips: not every one of them ends after the same time.
        var others = Enumerable.Range(0, 4).Select(i => LevelMeasurement.Attempt(content, 11, seed: 100 + i, playerSeed: 7).Seconds);
        Assert.Contains(others, s => Math.Abs(s - first.Seconds) > 1e-6);
    }

    [Fact]
    public void The_verdict_names_each_level_that_leaves_the_curve()
    {
        LevelMeasure Row(int level, int cleared) => new(level, 3, 5, 0, 10, cleared, 12.5);
        var table = new[] { Row(3, 8), Row(8, 6), Row(9, 9), Row(10, 7), Row(11, 6), Row(12, 1) };

        var problems = LevelMeasurement.CurveProblems(table);

        Assert.Equal(4, problems.Count);
        Assert.Contains("level 3 is cleared in 80% of runs, below 90%", problems);
        Assert.Contains("level 10 is cleared in 70% of runs, 20 points below level 9", problems);
        Assert.Contains("level 12 is cleared in 10% of runs, below 15%", problems);
        Assert.Contains("level 12 is cleared in 10% of runs, 50 points below level 11", problems);
        Assert.Equal("level=9 columns=3 rows=5 powerups=0 clear=0.90 median_s=12.5", table[2].Line());
        // With slack for few runs, the same table passes but for the wall at level 12.
        Assert.Equal(["level 12 is cleared in 10% of runs, 50 points below level 11"], LevelMeasurement.CurveProblems(table, allowance: 0.1, stepAllowance: 0.3));
        Assert.EndsWith("curve: ok" + Environment.NewLine, LevelMeasurement.Report([Row(9, 9), Row(10, 8)]));
    }
}

namespace Tintfall.Tests.Autoplay;

/// <summary>
/// The novice player measures how hard the shipped levels are; these keep the levels on their curve. The full
/// table (fifty runs a level) comes from <c>--headless --measure-levels 1 100</c>; here a few seeded runs a level
/// guard against a level drifting far off it.
/// </summary>
public sealed class NoviceTests
{
    private const int Runs = 16;

    [Fact]
    public void Every_shipped_level_stays_near_the_difficulty_curve()
    {
        var content = AppSettings.DefaultContentDirectory();
        // Half the cores: the other tests run beside this one, some with saves written behind them.
        var table = LevelMeasurement.Measure(content, 1, 100, Runs, parallelism: Math.Max(1, Environment.ProcessorCount / 2));

        // Sixteen runs give a level's rate to within about 0.2 by chance, and a block's median of ten such rates
        // to within about 0.1: a level or a block that leaves the curve by more than that shows.
        var problems = LevelMeasurement.CurveProblems(table, allowance: 0.2, blockAllowance: 0.1);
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
        Assert.Equal(new BoardShape(4, 5, 5), first.Board);

        // Other boards or other slips: not every one of them ends after the same time.
        var others = Enumerable.Range(0, 4).Select(i => LevelMeasurement.Attempt(content, 11, seed: 100 + i, playerSeed: 7).Seconds);
        Assert.Contains(others, s => Math.Abs(s - first.Seconds) > 1e-6);
    }

    [Fact]
    public void The_verdict_names_each_level_and_block_that_leaves_the_curve()
    {
        LevelMeasure Row(int level, int cleared) => new(level, 3, 5, 0, 10, cleared, 12.5);
        // 1-10: lessons, then a hard level (10) before a rest that is not one (11); 11-20 a block far below 1-10.
        var table = Enumerable.Range(1, 20).Select(level => level switch
        {
            3 => Row(3, 8),
            8 => Row(8, 5),
            10 => Row(10, 4),
            11 => Row(11, 5),
            15 => Row(15, 0),
            16 => Row(16, 6),
            <= 10 => Row(level, 9),
            _ => Row(level, 7),
        }).ToList();

        var problems = LevelMeasurement.CurveProblems(table);

        Assert.Equal(
        [
            "level 3 is cleared in 80% of runs, below 90%",
            "level 8 is cleared in 50% of runs, below 60%",
            "level 11 is cleared in 50% of runs, below 60% after the hard level 10 (40%)",
            "level 15 is cleared in 0% of runs, below 20%",
            "levels 11-20 have a median clear rate of 70%, 20 points below levels 1-10 (90%)",
        ], problems);
        Assert.Equal("level=9 columns=3 rows=5 powerups=0 clear=0.90 median_s=12.5", table[8].Line());
        Assert.Equal(["1-10 0.90", "11-20 0.70"], LevelMeasurement.BlockMedians(table));

        // A sawtooth keeps to the curve: a hard level followed by a rest, blocks easing down a little at a time.
        var sawtooth = Enumerable.Range(9, 12).Select(level => Row(level, level % 5 == 0 ? 3 : level % 5 == 1 ? 6 : 8)).ToList();
        Assert.Empty(LevelMeasurement.CurveProblems(sawtooth));
        // With slack for few runs, the first table passes but for the wall at level 15.
        Assert.Equal(["level 15 is cleared in 0% of runs, below 20%"], LevelMeasurement.CurveProblems(table, allowance: 0.1, blockAllowance: 0.1));
        Assert.EndsWith("curve: ok" + Environment.NewLine, LevelMeasurement.Report(sawtooth));
    }
}

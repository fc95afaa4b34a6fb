/*
 * Checks the three stages of ProgressionMeasurement against figures small enough to work out by
 * hand, without playing a level. CoinsPerLevel turns attempts into the coins a level pays, Table
 * spends those coins on the prices in their order and carries the rest to the next level, and
 * Problems reads the finished table for stretches where buying is too easy or too slow.
 */
namespace Tintfall.Tests.Autoplay;

/// <summary>How the novice's coins are set against the city's prices, level by level.</summary>
public sealed class ProgressionTests
{
    /// <summary>
    /// Only the level, the outcome and the coins differ between attempts; the other values are
    /// fixed filler that the expected sums do not depend on.
    /// </summary>
    private static LevelAttempt Run(int level, bool cleared, int coins) => new(level, 0, cleared, 10, new BoardShape(3, 5, 0), coins);

    [Fact]
    public void A_level_pays_the_coins_of_every_try_until_the_one_that_clears_it_for_the_median_player()
    {
        // Runs in order: lost with 100, cleared with 300, lost with 200, cleared with 400. Player k starts at run k
        // and goes on round: 400 (100+300), 300, 600 (200+400), 400: the median of 300, 400, 400, 600 is 400.
        var attempts = new[] { Run(7, false, 100), Run(7, true, 300), Run(7, false, 200), Run(7, true, 400) };
        Assert.Equal([(7, 400)], ProgressionMeasurement.CoinsPerLevel(attempts));
        // A level nobody clears pays every try once.
        Assert.Equal([(8, 300)], ProgressionMeasurement.CoinsPerLevel([Run(8, false, 100), Run(8, false, 200)]));
    }

    [Fact]
    public void Each_level_buys_what_its_coins_pay_for_and_says_how_long_the_next_object_takes()
    {
        // Level 1 cannot pay 500 and carries its 300 on; level 2 then holds 600, buys, and keeps
        // 100.
        var coins = new[] { (1, 300), (2, 300), (3, 900), (4, 100), (5, 100) };
        var table = ProgressionMeasurement.Table(coins, [500, 200, 400, 1000]);

        Assert.Equal(
        [
            new ProgressionStep(1, 300, 300, 500, 0, 500, 1),
            new ProgressionStep(2, 300, 600, 500, 1, 200, 1),
            // 100 left + 900 = 1000: the 200 and the 400, then 400 left toward the 1000, which level 5 does not reach.
            new ProgressionStep(3, 900, 1000, 200, 2, 1000, null),
            new ProgressionStep(4, 100, 500, 1000, 0, 1000, null),
            new ProgressionStep(5, 100, 600, 1000, 0, 1000, null),
        ], table);
        // The null in the last column, for a purchase the table does not reach, is printed as a
        // dash.
        Assert.Equal("level=3 coins=900 held=1000 bought=2 next_price=1000 levels_to_buy=-", table[2].Line());
        // With both objects bought for 300 no price is left, which the table shows as 0.
        Assert.Equal(0, ProgressionMeasurement.Table([(1, 5000)], [100, 200])[0].NextPrice);
    }

    /// <summary>
    /// The cases sit in pairs on either side of a limit. At 100 coins a level a price of 950 is
    /// first met at level 10, after nine empty levels, while 900 is met exactly at level 9, after
    /// eight, and passes.
    /// </summary>
    public static TheoryData<string, int[], int[], string?> Paces => new()
    {
        { "one object a level", [1000, 1000, 1000, 1000, 1000, 1000], [1000, 1000, 1000, 1000, 1000, 1000], null },
        { "too cheap: four a level for five levels", [2000, 2000, 2000, 2000, 2000, 2000], Enumerable.Repeat(500, 30).ToArray(),
            "levels 1-5 each end with more than 3 times the next price held" },
        { "too cheap for four levels only", [2000, 2000, 2000, 2000, 100, 100], Enumerable.Repeat(500, 18).ToArray(), null },
        { "too dear: nine levels without a purchase", Enumerable.Repeat(100, 12).ToArray(), [950], "levels 1-9: nothing can be bought for more than 8 levels in a row" },
        { "eight levels without a purchase is still a pace", Enumerable.Repeat(100, 12).ToArray(), [900], null },
        { "a finished city has nothing left to buy", Enumerable.Repeat(100, 12).ToArray(), [100], null },
    };

    [Theory]
    [MemberData(nameof(Paces))]
    public void The_verdict_names_a_city_too_cheap_or_too_dear_for_the_coins(string why, int[] coins, int[] prices, string? problem)
    {
        // Levels are numbered from 1 by position, which is where the level numbers in the expected
        // messages come from.
        var table = ProgressionMeasurement.Table(coins.Select((c, i) => (i + 1, c)).ToList(), prices);
        var problems = ProgressionMeasurement.Problems(table);
        if (problem is null) Assert.True(problems.Count == 0, why + ": " + string.Join("; ", problems));
        else Assert.Equal([problem], problems);
    }
}

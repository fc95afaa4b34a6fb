using System.Globalization;
using System.Text;

namespace Tintfall;

/// <summary>A level's row of the progression table.</summary>
/// <param name="Earned">Coins a novice earns on the level, over its tries until it clears it (the median player).</param>
/// <param name="Held">Coins held when the level is cleared, before any are spent on the city.</param>
/// <param name="SavingFor">Price of the object being saved for when the level is cleared (0 once the city is finished).</param>
/// <param name="Bought">City objects bought right after the level.</param>
/// <param name="NextPrice">Price of the object to build next, after those purchases; 0 once the city is finished.</param>
/// <param name="LevelsToNext">Levels it takes from here to buy that object (null once the city is finished, or when it is not bought by the last level measured).</param>
public sealed record ProgressionStep(int Level, int Earned, int Held, int SavingFor, int Bought, int NextPrice, int? LevelsToNext)
{
    public string Line() => string.Create(CultureInfo.InvariantCulture,
        $"level={Level} coins={Earned} held={Held} bought={Bought} next_price={NextPrice} levels_to_buy={(LevelsToNext is { } n ? n.ToString(CultureInfo.InvariantCulture) : "-")}");
}

/// <summary>
/// How the city keeps pace with the levels: from the novice's measured coins (the runs of
/// <see cref="LevelMeasurement"/>) and the city's prices in building order, what a novice can buy level by level.
/// A novice that fails a level plays it again and keeps the coins it broke: player k of the runs tries run k, then
/// k + 1 and so on until one clears the level; the median player's coins are the level's. After each level it
/// buys every object its coins pay for.
/// </summary>
public static class ProgressionMeasurement
{
    /// <summary>Coins held may reach this many times the next price...</summary>
    public const int MaxHeldPerPrice = 3;
    /// <summary>...for fewer levels in a row than this.</summary>
    public const int MaxRichStretch = 5;
    /// <summary>Levels in a row after which something should have been bought.</summary>
    public const int MaxLevelsWithoutPurchase = 8;

    /// <summary>The median player's coins on each level of the attempts, in level order.</summary>
    public static IReadOnlyList<(int Level, int Coins)> CoinsPerLevel(IEnumerable<LevelAttempt> attempts)
    {
        var result = new List<(int, int)>();
        foreach (var level in attempts.GroupBy(a => a.Level).OrderBy(g => g.Key))
        {
            var runs = level.ToList();
            var players = new List<double>(runs.Count);
            for (int k = 0; k < runs.Count; k++)
            {
                long coins = 0;
                for (int t = 0; t < runs.Count; t++)
                {
                    var run = runs[(k + t) % runs.Count];
                    coins += run.Coins;
                    if (run.Cleared) break;
                }
                players.Add(coins);
            }
            result.Add((level.Key, (int)Math.Round(LevelMeasurement.Median(players))));
        }
        return result;
    }

    /// <summary>The table: what the novice earns, holds and buys on each level, from an empty purse and an empty city.</summary>
    public static IReadOnlyList<ProgressionStep> Table(IReadOnlyList<(int Level, int Coins)> coins, IReadOnlyList<int> prices)
    {
        var steps = new List<ProgressionStep>();
        long held = 0;
        int next = 0;
        for (int i = 0; i < coins.Count; i++)
        {
            held += coins[i].Coins;
            var before = held;
            var savingFor = next < prices.Count ? prices[next] : 0;
            int bought = 0;
            while (next < prices.Count && held >= prices[next])
            {
                held -= prices[next++];
                bought++;
            }
            int? levelsToNext = null;
            if (next < prices.Count)
            {
                long purse = held;
                for (int j = i + 1; j < coins.Count; j++)
                {
                    purse += coins[j].Coins;
                    if (purse >= prices[next]) { levelsToNext = j - i; break; }
                }
            }
            steps.Add(new ProgressionStep(coins[i].Level, coins[i].Coins, (int)Math.Min(before, int.MaxValue), savingFor, bought,
                next < prices.Count ? prices[next] : 0, levelsToNext));
        }
        return steps;
    }

    /// <summary>Where the city leaves the pace of the levels, each with why; empty when it keeps to it.</summary>
    public static List<string> Problems(IReadOnlyList<ProgressionStep> table)
    {
        var problems = new List<string>();
        int rich = 0, dry = 0;
        foreach (var step in table)
        {
            rich = step.SavingFor > 0 && step.Held > MaxHeldPerPrice * (long)step.SavingFor ? rich + 1 : 0;
            if (rich == MaxRichStretch)
                problems.Add(Say($"levels {step.Level - MaxRichStretch + 1}-{step.Level} each end with more than {MaxHeldPerPrice} times the next price held"));
            dry = step.Bought == 0 && step.SavingFor > 0 ? dry + 1 : 0;
            if (dry == MaxLevelsWithoutPurchase + 1)
                problems.Add(Say($"levels {step.Level - MaxLevelsWithoutPurchase}-{step.Level}: nothing can be bought for more than {MaxLevelsWithoutPurchase} levels in a row"));
        }
        return problems;
    }

    /// <summary>The whole report: one line per level, the city's finish, then the verdict.</summary>
    public static string Report(IReadOnlyList<ProgressionStep> table, int objects)
    {
        var text = new StringBuilder();
        foreach (var step in table) text.AppendLine(step.Line());
        var total = table.Sum(s => s.Bought);
        var done = table.FirstOrDefault(s => s.NextPrice == 0 && s.Bought > 0);
        text.AppendLine(done is not null && total >= objects
            ? Say($"city: finished at level {done.Level} ({objects} objects)")
            : Say($"city: {total} of {objects} objects built by level {(table.Count > 0 ? table[^1].Level : 0)}"));
        var problems = Problems(table);
        if (problems.Count == 0) text.AppendLine("progression: ok");
        else foreach (var p in problems) text.AppendLine("progression: off: " + p);
        return text.ToString();
    }

    /// <summary>The prices of the city's objects in the order they are built.</summary>
    public static List<int> Prices(CityContent city) =>
        city.Areas.SelectMany(a => a.Objects).Select(BaseObject.PriceOf).ToList();

    private static string Say(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}

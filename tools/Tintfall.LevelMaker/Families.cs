namespace Tintfall.LevelMaker;

/// <summary>The kinds of board a level may be, given the ideas the player has met by then.</summary>
public static class Families
{
    private static readonly PowerMix[] PlainMixes = [new(2, 2, 1), new(3, 3, 1), new(2, 3, 1), new(3, 2, 1), new(1, 2, 1), new(2, 1, 1)];
    /// <summary>Later boards are bigger, and may carry more help on them.</summary>
    private static readonly PowerMix[] RichMixes = [new(3, 3, 2), new(4, 3, 1), new(3, 4, 1), new(4, 4, 2), new(5, 4, 1)];
    /// <summary>A rest level, so that the first board with the richer mixes is not also a hard one.</summary>
    public const int RichFrom = 51;

    /// <summary>The fewest cubes a board of this level has, so that boards grow as the levels go on.</summary>
    public static int MinCubes(int level) => 14 + Math.Max(0, level - 9) / 5;

    /// <summary>The family that first shows an idea: the idea, plainly, on an easy board.</summary>
    public static Family ShowingOf(string idea) => idea switch
    {
        "four lanes" => new("generated", 4, Layout.Generated, new(2, 2, 1)),
        "five lanes" => new("generated", 5, Layout.Generated, new(3, 3, 1)),
        "twin gates" => new("twin gates", 4, Layout.GivenGates, new(2, 2, 1), ColorCount: 2),
        "gate power-up" => new("gate power-up", 4, Layout.GivenGates, new(2, 2, 1), GatePowerUp: "FireBall"),
        "six lanes" => new("generated", 6, Layout.Generated, new(3, 3, 1)),
        "lightning mix" => new("lightning mix", 4, Layout.Generated, new(1, 1, 3)),
        "fire mix" => new("fire mix", 4, Layout.Generated, new(5, 1, 1)),
        "rainbow mix" => new("rainbow mix", 5, Layout.Generated, new(1, 5, 1)),
        _ => throw new ArgumentException($"no family shows the idea {idea}"),
    };

    /// <summary>Every family open at a level, each with its weight in the draw.</summary>
    public static List<(Family Family, double Weight)> OpenAt(int level, Random random)
    {
        var open = new List<(Family, double)>();
        var mixes = level >= RichFrom ? PlainMixes.Concat(RichMixes).ToArray() : PlainMixes;
        PowerMix Plain() => mixes[random.Next(mixes.Length)];
        bool Has(string idea) => CurvePlan.Unlocked(idea, level);

        open.Add((new("generated", 3, Layout.Generated, Plain()), 1.0));
        open.Add((new("drawn", 3, Layout.HandMade, Plain(), ColorCount: 2 + random.Next(2),
            Pattern: BoardPatterns.Names[random.Next(BoardPatterns.Names.Length)]), 1.0));
        if (Has("four lanes")) open.Add((new("generated", 4, Layout.Generated, Plain()), 1.4));
        if (Has("five lanes")) open.Add((new("generated", 5, Layout.Generated, Plain()), 1.4));
        if (Has("twin gates"))
        {
            open.Add((new("twin gates", 4, Layout.GivenGates, Plain(), ColorCount: 2), 0.6));
            open.Add((new("twin gates", 5, Layout.GivenGates, Plain(), ColorCount: 3), 0.6));
        }
        if (Has("gate power-up"))
        {
            var gatePowerUp = new[] { "FireBall", "ColorBall", "LightningBall" }[random.Next(3)];
            open.Add((new("gate power-up", 3 + random.Next(3), Layout.GivenGates, Plain(), GatePowerUp: gatePowerUp), 0.6));
            open.Add((new("drawn", 3, Layout.HandMade, Plain(), ColorCount: 3, GatePowerUp: gatePowerUp,
                Pattern: BoardPatterns.Names[random.Next(BoardPatterns.Names.Length)]), 0.5));
        }
        if (Has("six lanes"))
        {
            open.Add((new("generated", 6, Layout.Generated, Plain()), 0.8));
            open.Add((new("twin gates", 6, Layout.GivenGates, Plain(), ColorCount: 3), 0.5));
        }
        if (Has("lightning mix")) open.Add((new("lightning mix", 3 + random.Next(3), Layout.Generated, new(1, 1, 2 + random.Next(2))), 0.5));
        if (Has("fire mix")) open.Add((new("fire mix", 3 + random.Next(3), Layout.Generated, new(4 + random.Next(2), 1, 1)), 0.5));
        if (Has("rainbow mix")) open.Add((new("rainbow mix", 3 + random.Next(3), Layout.Generated, new(1, 4 + random.Next(2), 1)), 0.5));
        return open;
    }

    /// <summary>A few families drawn by weight, without one of the same name and lanes as the level before.</summary>
    public static List<Family> Draw(int level, Random random, Family? previous, int count)
    {
        var open = OpenAt(level, random)
            .Where(f => previous is null || f.Family.Name != previous.Name || f.Family.Columns != previous.Columns)
            .ToList();
        var drawn = new List<Family>();
        while (drawn.Count < count && open.Count > 0)
        {
            var total = open.Sum(f => f.Weight);
            var x = random.NextDouble() * total;
            int i = 0;
            for (; i < open.Count - 1; i++)
            {
                x -= open[i].Weight;
                if (x < 0) break;
            }
            drawn.Add(open[i].Family);
            open.RemoveAt(i);
        }
        return drawn;
    }
}

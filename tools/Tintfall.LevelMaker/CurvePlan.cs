namespace Tintfall.LevelMaker;

/// <summary>What a level is for in the run of levels: a hard one, the rest after it, or one in between.</summary>
public enum Role { Normal, Hard, Rest }

/// <summary>A new thing a level brings, with the line that names it under the start prompt.</summary>
public sealed record Idea(string Name, string Hint);

/// <summary>
/// The curve the levels are made to: per level the band its novice clear rate should fall in, and where each new
/// idea first shows up. Every fifth level is a hard one and the level after it a rest; the levels in between
/// follow a base rate that eases down block by block of ten, so that each block is a little harder than the one
/// before without a wall anywhere. A new idea always comes on a rest level, never on a hard one.
/// </summary>
public static class CurvePlan
{
    /// <summary>The rate the in-between levels of each block of ten keep to: 1-10, 11-20, ...</summary>
    private static readonly double[] BlockBase = [0.88, 0.80, 0.74, 0.69, 0.65, 0.62, 0.59, 0.57, 0.55, 0.54];

    public const double HardLow = 0.27;
    public const double HardHigh = 0.42;
    /// <summary>A rest is cleared well above the measured mark for one (60 %), so that chance does not sink it.</summary>
    public const double RestLow = 0.66;
    /// <summary>An in-between level stays clear of the hard mark (45 %) for the same reason.</summary>
    public const double NormalFloor = 0.50;

    /// <summary>New ideas, each on its rest level.</summary>
    public static readonly IReadOnlyDictionary<int, Idea> Ideas = new Dictionary<int, Idea>
    {
        [11] = new("four lanes", "Four lanes now: a gate for each"),
        [16] = new("five lanes", "Five lanes, and a smaller ball"),
        [21] = new("twin gates", "Two gates share each colour: take the nearer"),
        [26] = new("gate power-up", "A gate holds a power-up: fly up to take it"),
        [31] = new("six lanes", "Six lanes: slide early, they are narrow"),
        [36] = new("lightning mix", "Lightning galore: it strikes the top rows"),
        [41] = new("fire mix", "Fire everywhere: each one breaks a cross"),
        [46] = new("rainbow mix", "Rainbow balls everywhere: aim for big patches"),
    };

    /// <summary>The first level at which an idea may come back on any level, the level of its first showing.</summary>
    public static int FirstLevelOf(string idea) => Ideas.First(p => p.Value.Name == idea).Key;

    public static bool Unlocked(string idea, int level) => level >= FirstLevelOf(idea);

    public static Role RoleOf(int level) => level < 10 ? Role.Normal
        : level % 5 == 0 ? Role.Hard
        : level % 5 == 1 ? Role.Rest
        : Role.Normal;

    public static double BaseOf(int level) => BlockBase[Math.Clamp((level - 1) / 10, 0, BlockBase.Length - 1)];

    /// <summary>The band of clear rates a level of this number is made to.</summary>
    public static (double Low, double High) Band(int level)
    {
        var b = BaseOf(level);
        return RoleOf(level) switch
        {
            Role.Hard => (HardLow, HardHigh),
            Role.Rest => (Math.Max(RestLow, b + 0.06), 0.98),
            _ => (Math.Max(NormalFloor, b - 0.06), Math.Min(0.96, b + 0.08)),
        };
    }
}

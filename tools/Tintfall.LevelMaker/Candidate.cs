using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tintfall.LevelMaker;

/// <summary>How a board is laid out: by the game's generator (with random or with given gates) or drawn here.</summary>
public enum Layout { Generated, GivenGates, HandMade }

/// <summary>The power-ups a board starts with.</summary>
public readonly record struct PowerMix(int Fire, int Color, int Lightning)
{
    public int Total => Fire + Color + Lightning;
    public override string ToString() => $"{Fire}/{Color}/{Lightning}";
}

/// <summary>
/// A kind of board whose difficulty is then set by its number of rows: the lanes, how the colours come about,
/// the power-ups, and for a drawn board its pattern.
/// </summary>
public sealed record Family(string Name, int Columns, Layout Layout, PowerMix Mix, int ColorCount = 0, string? GatePowerUp = null,
    string? Pattern = null)
{
    /// <summary>Families with the same key measure alike whatever their colours, so their rows-to-rate readings are shared.</summary>
    public string Key => $"{Name}:{Columns}:{Layout}:{Mix}:{ColorCount}:{GatePowerUp}:{Pattern}";

    /// <summary>The fewest rows that leave the power-ups room above the two lowest rows.</summary>
    public int MinRows => Math.Max(Layout == Layout.HandMade ? 4 : 3,
        2 + (Mix.Fire + Mix.Color + Math.Max(Mix.Lightning, 1) + Columns - 1) / Columns);

    public override string ToString() => $"{Name} {Columns} lanes {Layout} power-ups {Mix}" + (Pattern is null ? "" : $" {Pattern}");
}

/// <summary>One candidate level file: a family at a number of rows, with its colours drawn from a seed.</summary>
public sealed record Candidate(int Level, Family Family, int Rows, int Seed, string? Hint)
{
    private static readonly string[] Colors = ["Red", "Green", "Blue", "Yellow", "Orange", "Cyan", "Purple", "Magenta", "Teal"];

    /// <summary>Theme and sky colours of the level bar and backdrop, taken in turn.</summary>
    private static readonly (string Color, string Sky)[] Themes =
    [
        ("#7CFF6B", "#18301F"), ("#5A8CFF", "#161E3F"), ("#FFD23D", "#33291A"), ("#FF6B6B", "#2B1A24"),
        ("#3DE0FF", "#102A36"), ("#C77DFF", "#22183A"), ("#7DFFB0", "#13302A"), ("#FF9F43", "#34221A"),
        ("#54A0FF", "#141C38"), ("#FF6BD5", "#2C1533"), ("#1DD1A1", "#0F2B2A"), ("#FECA57", "#2E2416"),
        ("#FF7675", "#2D1719"), ("#74B9FF", "#121C33"), ("#A29BFE", "#1C1838"), ("#55EFC4", "#0E2A25"),
    ];

    private static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    /// <summary>The file's text, laid out as the other level files are.</summary>
    public string FileText()
    {
        var random = new Random(Seed);
        var theme = Themes[(Level - 9 + Themes.Length * 8) % Themes.Length];
        var f = Family;
        var file = new LevelData
        {
            Number = Level,
            Color = theme.Color,
            CameraColor = theme.Sky,
            Columns = f.Columns,
            Hint = Hint,
        };
        if (f.Layout == Layout.Generated)
        {
            file.RandomGeneration = true;
            file.Generation = new GenerationData { Rows = Rows, StartY = -2, RandomColors = true };
            file.PowerUps = new PowerUpCounts { FireBall = f.Mix.Fire, ColorBall = f.Mix.Color, LightningBall = f.Mix.Lightning };
            return Text(file);
        }

        var gates = GateColors(random);
        file.Gates = gates.Select(c => new GateData { Color = c }).ToList();
        if (f.GatePowerUp is { } gatePowerUp) file.Gates[random.Next(gates.Length)].PowerUp = gatePowerUp;
        if (f.Layout == Layout.GivenGates)
        {
            file.RandomGeneration = true;
            file.Generation = new GenerationData { Rows = Rows, StartY = -2, RandomColors = false };
            file.PowerUps = new PowerUpCounts { FireBall = f.Mix.Fire, ColorBall = f.Mix.Color, LightningBall = f.Mix.Lightning };
            return Text(file);
        }
        file.Rows = BoardPatterns.Draw(f.Pattern ?? "random", gates, Rows, f.Mix, random);
        return Text(file);
    }

    /// <summary>
    /// The gates left to right: with as many colours as lanes each its own, with fewer the colours repeat in turn
    /// (two colours on four lanes: A B A B), shuffled so that the repeats are not always next to each other.
    /// </summary>
    private string[] GateColors(Random random)
    {
        var n = Family.Columns;
        var count = Family.ColorCount <= 0 ? n : Math.Min(Family.ColorCount, n);
        var picked = Colors.OrderBy(_ => random.Next()).Take(count).ToArray();
        var gates = new string[n];
        for (int i = 0; i < n; i++) gates[i] = picked[i % count];
        return gates;
    }

    /// <summary>A level file's text as the game reads it, in the layout of the other files.</summary>
    public static string Text(LevelData file) => JsonSerializer.Serialize(file, Json).Replace("\r\n", "\n") + "\n";
}

/// <summary>Drawn three-lane boards: rows of cube tokens in a pattern of the gates' colours.</summary>
public static class BoardPatterns
{
    public static readonly string[] Names = ["stripes", "lanes", "diagonal", "checker", "patches"];

    private static string Letter(string color) => color switch
    {
        "Red" => "R", "Green" => "G", "Blue" => "B", "Yellow" => "Y", "Orange" => "O",
        "Cyan" => "C", "Purple" => "P", "Magenta" => "M", _ => "T",
    };

    /// <summary>The lane the ball starts over on a three-lane board.</summary>
    private static readonly int StartLane = Tintfall.Level.StartLane(3);

    private static bool IsPowerUp(string token) => token is "fire" or "color" or "lightning";

    public static List<string> Draw(string pattern, string[] gates, int rows, PowerMix mix, Random random)
    {
        const int n = 3;
        var colors = gates.Distinct().Select(Letter).ToArray();
        var lanes = gates.Select(Letter).ToArray();
        var k = colors.Length;
        var grid = new string[rows, n];
        var shift = random.Next(k);
        for (int r = 0; r < rows; r++)
        for (int c = 0; c < n; c++)
        {
            grid[r, c] = pattern switch
            {
                // Each row one colour.
                "stripes" => colors[(r + shift) % k],
                // Each lane its gate's colour, turned by a lane every few rows.
                "lanes" => lanes[(c + r / 3 + shift) % n],
                "diagonal" => colors[(r + c + shift) % k],
                "checker" => colors[((r + c) % 2 + (r / 4) + shift) % k],
                // Blocks of two rows by one or two lanes.
                "patches" => colors[(r / 2 * 2 + (c + r / 2) / 2 + shift) % k],
                _ => colors[random.Next(k)],
            };
        }

        // Power-ups on the cubes above the two lowest rows, coins on a fifth of all cubes, as the generator does.
        var above = Enumerable.Range(0, (rows - 2) * n).OrderBy(_ => random.Next()).ToList();
        var tokens = new string[rows * n];
        for (int i = 0; i < tokens.Length; i++) tokens[i] = grid[i / n, i % n];
        int next = 0;
        for (int i = 0; i < mix.Fire && next < above.Count; i++) tokens[above[next++]] = "fire";
        for (int i = 0; i < mix.Color && next < above.Count; i++) tokens[above[next++]] = "color";
        for (int i = 0; i < mix.Lightning && next < above.Count; i++) tokens[above[next++]] = "lightning";
        // The ball starts over the middle lane and lands on its top cube before a newcomer has moved: that cube
        // takes the middle gate's colour, unless it carries a power-up (which breaks whatever the ball's colour).
        if (!IsPowerUp(tokens[StartLane])) tokens[StartLane] = lanes[StartLane];
        foreach (var i in Enumerable.Range(0, tokens.Length).OrderBy(_ => random.Next()).Take(tokens.Length / 5)) tokens[i] += "$";

        var lines = new List<string>(rows);
        var line = new StringBuilder();
        for (int r = 0; r < rows; r++)
        {
            line.Clear();
            for (int c = 0; c < n; c++)
            {
                if (c > 0) line.Append(' ');
                line.Append(tokens[r * n + c]);
            }
            lines.Add(line.ToString());
        }
        return lines;
    }
}

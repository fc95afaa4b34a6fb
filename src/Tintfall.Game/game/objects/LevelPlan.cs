/*
 * Turns an authored level template into fully resolved values, or refuses it and names the first
 * offending field. TryCreate leaves the work to Resolve, which checks the fields one after
 * another, reads colours, gates and cube tokens through the TryParse helpers, and creates the plan
 * only once the last check has passed. Gates are resolved before cubes because a hand-made board's
 * coloured cubes are checked against the gate list. The cubes end up in one flat list, row by row
 * from the top, so cube i lies in row i / Columns and column i % Columns.
 */
using System.Globalization;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>One cube of a hand-made board.</summary>
public readonly record struct CubePlan(ColorId Color, PowerUpId PowerUp, bool HasCoin);

/// <summary>One gate of a level template.</summary>
public readonly record struct GatePlan(ColorId Color, PowerUpId PowerUp);

/// <summary>
/// A level template checked against what the board and the generator can handle, with every text resolved.
/// Only a plan that passed <see cref="TryCreate"/> is ever built into a board.
/// </summary>
public sealed class LevelPlan
{
    /// <summary>Hand-made boards use the ball's default lanes, which fit three columns.</summary>
    public const int HandMadeColumns = 3;
    public const int MaxColumns = 9;
    public const int MaxRows = 60;
    /// <summary>
    /// With two rows the pool above the two lowest rows, where the power-ups go, would be empty.
    /// </summary>
    public const int MinGeneratedRows = 3;
    /// <summary>A hint is one line under the start prompt: longer ones would not fit it.</summary>
    public const int MaxHintLength = 48;

    public int Number { get; private init; }
    public Color Color { get; private init; }
    public Color CameraColor { get; private init; }
    public int Columns { get; private init; }
    /// <summary>
    /// One gate per column from left to right, or empty when a generated board picks random
    /// colours.
    /// </summary>
    public IReadOnlyList<GatePlan> Gates { get; private init; } = [];
    /// <summary>
    /// Row by row from the top, Columns entries to a row; empty for a generated board.
    /// </summary>
    public IReadOnlyList<CubePlan> Cubes { get; private init; } = [];
    public bool RandomGeneration { get; private init; }
    public int GeneratedRows { get; private init; }
    /// <summary>
    /// Top edge of the cubes. A hand-made board uses it too, taking it from an optional generation
    /// section.
    /// </summary>
    public float StartY { get; private init; } = -2f;
    public bool RandomColors { get; private init; }
    public int FireBallCount { get; private init; } = 3;
    public int ColorBallCount { get; private init; } = 3;
    public int LightningBallCount { get; private init; } = 1;
    /// <summary>The line that names the level's lesson; null for a level without one.</summary>
    public string? Hint { get; private init; }
    /// <summary>The first throw of an attempt plays slowly until the lesson is learnt (only with a hint).</summary>
    public bool SlowFirstThrow { get; private init; }

    /// <summary>Power-ups on the board at the start: in cubes and waiting in gates, or to be placed by the generator.</summary>
    public int PowerUpCount => RandomGeneration
        ? FireBallCount + ColorBallCount + LightningBallCount
        : Cubes.Count(c => c.PowerUp != PowerUpId.None) + Gates.Count(g => g.PowerUp != PowerUpId.None);

    /// <summary>Checks and resolves a template; on refusal names the first offending field and why.</summary>
    public static bool TryCreate(LevelData data, out LevelPlan plan, out string field, out string reason)
    {
        // A null error means success. On refusal the plan is null despite its non-nullable type,
        // so callers must test the result before touching it.
        var error = Resolve(data, out plan);
        field = error?.Field ?? "";
        reason = error?.Reason ?? "";
        return error is null;
    }

    /// <summary>
    /// Returns null for a good template, otherwise the field's path as in the JSON, such as
    /// "gates[1].color", and a reason worded to follow the field's name in the log line.
    /// </summary>
    private static (string Field, string Reason)? Resolve(LevelData data, out LevelPlan plan)
    {
        plan = null!;
        static (string, string)? Fail(string field, string reason) => (field, reason);

        if (data.Number < 1) return Fail("number", "must be 1 or more");
        if (!TryParseColor(data.Color, out var color)) return Fail("color", "is not a colour like #RRGGBB");
        // Clear stands for a camera colour that was not given.
        var cameraColor = Color.Clear;
        if (data.CameraColor is not null && !TryParseColor(data.CameraColor, out cameraColor))
            return Fail("cameraColor", "is not a colour like #RRGGBB");
        var n = data.Columns;
        if (n < 1 || n > MaxColumns) return Fail("columns", $"must lie between 1 and {MaxColumns}");
        if (!data.RandomGeneration && n != HandMadeColumns) return Fail("columns", $"must be {HandMadeColumns} on a hand-made board");

        // Without a powerUps section the defaults 3, 3 and 1 apply; a section that names only some
        // of the counts keeps the defaults for the rest.
        var counts = data.PowerUps ?? new PowerUpCounts();
        if (counts.FireBall < 0) return Fail("powerUps.fireBall", "must not be negative");
        if (counts.ColorBall < 0) return Fail("powerUps.colorBall", "must not be negative");
        if (counts.LightningBall < 0) return Fail("powerUps.lightningBall", "must not be negative");

        string? hint = null;
        if (data.Hint is not null)
        {
            // Trimmed before it is measured, so spaces or a line break at either end cost nothing,
            // while a line break inside the text is refused below.
            hint = data.Hint.Trim();
            if (hint.Length == 0) return Fail("hint", "must not be empty (leave it out for a level without one)");
            if (hint.Length > MaxHintLength) return Fail("hint", $"must be at most {MaxHintLength} characters");
            if (hint.Any(char.IsControl)) return Fail("hint", "must be one line");
        }
        if (data.SlowFirstThrow && hint is null) return Fail("slowFirstThrow", "needs a hint: it lasts until the hint's lesson is learnt");

        var generation = data.Generation;
        // The random colour setting counts only on a generated board; a hand-made one must list
        // its gates whatever its generation section says.
        var randomColors = data.RandomGeneration && generation is { RandomColors: true };
        var gates = new List<GatePlan>();
        // With random colours, gates listed in the file are neither checked nor kept.
        if (!randomColors)
        {
            if (data.Gates is null || data.Gates.Count != n) return Fail("gates", $"must list one gate per column ({n})");
            for (int i = 0; i < data.Gates.Count; i++)
            {
                var g = data.Gates[i];
                // A JSON list may hold null entries, which are reported as a bad colour.
                if (g is null || !TryParseColorId(g.Color, out var gateColor))
                    return Fail($"gates[{i}].color", "is not a colour name (Red, Green, Blue, Yellow, Orange, Cyan, Purple, Magenta, Teal)");
                var gatePowerUp = PowerUpId.None;
                if (g.PowerUp is not null && !TryParsePowerUp(g.PowerUp, out gatePowerUp))
                    return Fail($"gates[{i}].powerUp", "is not FireBall, ColorBall, LightningBall or None");
                gates.Add(new GatePlan(gateColor, gatePowerUp));
            }
        }

        var cubes = new List<CubePlan>();
        if (data.RandomGeneration)
        {
            if (generation is null) return Fail("generation", "is required for a generated board");
            if (generation.Rows < MinGeneratedRows || generation.Rows > MaxRows)
                return Fail("generation.rows", $"must lie between {MinGeneratedRows} and {MaxRows}");
            // NaN or infinity would spread into each position worked out from this height.
            if (!float.IsFinite(generation.StartY)) return Fail("generation.startY", "must be a number");
            // The power-ups go on the cubes above the two lowest rows; each draw needs cubes left to pick from.
            var pool = (generation.Rows - 2) * n;
            // One place is set aside for lightning even when its count is 0. With three columns
            // and counts 3, 3 and 1, seven cubes are needed: four rows give a pool of 6 and are
            // refused, five give 9 and pass.
            var needed = counts.FireBall + counts.ColorBall + Math.Max(counts.LightningBall, 1);
            if (pool < needed)
                return Fail("generation.rows", $"leave {pool} cubes above the two lowest rows for {needed} power-ups");
        }
        else
        {
            if (data.Rows is null || data.Rows.Count == 0) return Fail("rows", "must list the cube rows of a hand-made board");
            if (data.Rows.Count > MaxRows) return Fail("rows", $"must not list more than {MaxRows} rows");
            for (int r = 0; r < data.Rows.Count; r++)
            {
                // Runs of spaces count as one gap, so "R  fire$ B" gives three tokens. A null row
                // becomes an empty one and fails the count below.
                var tokens = (data.Rows[r] ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                if (tokens.Length != n) return Fail($"rows[{r}]", $"must hold {n} cubes");
                foreach (var token in tokens)
                {
                    if (!TryParseCube(token, out var cube)) return Fail($"rows[{r}]", $"has an unknown cube '{token}'");
                    // Power-up cubes carry no colour, so only plain cubes need a gate of their own
                    // colour.
                    if (cube.PowerUp == PowerUpId.None && !HasGate(gates, cube.Color))
                        return Fail($"rows[{r}]", $"has a {cube.Color} cube that no gate can colour the ball for");
                    // The order of adding is the board's layout: the level builder works out row
                    // and column from the index alone.
                    cubes.Add(cube);
                }
            }
        }

        plan = new LevelPlan
        {
            Number = data.Number,
            Color = color,
            CameraColor = cameraColor,
            Columns = n,
            Gates = gates,
            Cubes = cubes,
            RandomGeneration = data.RandomGeneration,
            GeneratedRows = generation?.Rows ?? 0,
            StartY = generation?.StartY ?? -2f,
            RandomColors = randomColors,
            FireBallCount = counts.FireBall,
            ColorBallCount = counts.ColorBall,
            LightningBallCount = counts.LightningBall,
            Hint = hint,
            SlowFirstThrow = data.SlowFirstThrow,
        };
        return null;
    }

    /// <summary>
    /// Called only for hand-made boards, whose list holds three gates, so a plain scan is enough.
    /// </summary>
    private static bool HasGate(List<GatePlan> gates, ColorId color)
    {
        foreach (var g in gates) if (g.Color == color) return true;
        return false;
    }

    /// <summary>
    /// Accepts "#" with six or eight hex digits. Each digit is checked first, so Color.FromHex is
    /// given only well-formed text; a refusal leaves the colour at Clear.
    /// </summary>
    private static bool TryParseColor(string? text, out Color color)
    {
        color = Color.Clear;
        if (string.IsNullOrEmpty(text) || text[0] != '#' || (text.Length != 7 && text.Length != 9)) return false;
        for (int i = 1; i < text.Length; i++)
            if (!Uri.IsHexDigit(text[i])) return false;
        color = Color.FromHex(text);
        return true;
    }

    /// <summary>
    /// Enum.TryParse also reads numbers, so text that starts with a digit or a minus is turned away
    /// first, and IsDefined drops values without a name. Case does not matter, and "None" is
    /// refused because a gate must have a colour.
    /// </summary>
    private static bool TryParseColorId(string? text, out ColorId id)
    {
        id = ColorId.None;
        if (string.IsNullOrWhiteSpace(text) || char.IsDigit(text[0]) || text[0] == '-') return false;
        return Enum.TryParse(text, ignoreCase: true, out id) && Enum.IsDefined(id) && id != ColorId.None;
    }

    /// <summary>
    /// Works like the colour names, except that "None" is accepted and means a gate that starts
    /// without a power-up.
    /// </summary>
    private static bool TryParsePowerUp(string text, out PowerUpId id)
    {
        id = PowerUpId.None;
        if (string.IsNullOrWhiteSpace(text) || char.IsDigit(text[0]) || text[0] == '-') return false;
        return Enum.TryParse(text, ignoreCase: true, out id) && Enum.IsDefined(id);
    }

    /// <summary>A cube token: a colour letter or a power-up word, with a trailing "$" for a coin.</summary>
    internal static bool TryParseCube(string token, out CubePlan cube)
    {
        cube = default;
        // The coin mark is cut off before the word is looked up: "fire$" gives a fire ball cube
        // with a coin, "R" a plain red one. A lone "$" leaves an empty body and is refused as
        // unknown.
        var coin = token.EndsWith('$');
        var body = coin ? token[..^1] : token;
        var color = ColorId.None;
        var powerUp = PowerUpId.None;
        // The invariant culture keeps the match independent of the system language; Turkish rules,
        // for one, would lower the "I" of "LIGHTNING" to a different letter.
        switch (body.ToLower(CultureInfo.InvariantCulture))
        {
            case "r": color = ColorId.Red; break;
            case "g": color = ColorId.Green; break;
            case "b": color = ColorId.Blue; break;
            case "y": color = ColorId.Yellow; break;
            case "o": color = ColorId.Orange; break;
            case "c": color = ColorId.Cyan; break;
            case "p": color = ColorId.Purple; break;
            case "m": color = ColorId.Magenta; break;
            case "t": color = ColorId.Teal; break;
            case "fire": powerUp = PowerUpId.FireBall; break;
            case "color": powerUp = PowerUpId.ColorBall; break;
            case "lightning": powerUp = PowerUpId.LightningBall; break;
            default: return false;
        }
        cube = new CubePlan(color, powerUp, coin);
        return true;
    }
}

namespace Tintfall;

/// <summary>
/// A level template as authored in content/levels/*.json. A hand-made board lists its cube rows from the top;
/// a generated board gives the generator's settings instead.
/// </summary>
public sealed class LevelData
{
    public int Number { get; set; }

    /// <summary>Theme colour ("#RRGGBB" or "#RRGGBBAA") of the level bar.</summary>
    public string Color { get; set; } = "#FFFFFF";

    /// <summary>Background of the camera; absent or fully transparent keeps the camera's own.</summary>
    public string? CameraColor { get; set; }

    public int Columns { get; set; } = 3;

    /// <summary>The gates, left to right, one per column; a generated board with random colours needs none.</summary>
    public List<GateData>? Gates { get; set; }

    /// <summary>
    /// Hand-made cube rows from the top, one whitespace-separated token per column: a colour letter
    /// (R G B Y O C P M T) or a power-up (fire, color, lightning), with a trailing "$" for a coin cube.
    /// </summary>
    public List<string>? Rows { get; set; }

    public bool RandomGeneration { get; set; }

    public GenerationData? Generation { get; set; }

    public PowerUpCounts? PowerUps { get; set; }

    /// <summary>
    /// Optional: one short line naming the move this level teaches, shown under the start prompt until the
    /// level has been cleared once, and again for a moment after a loss on it.
    /// </summary>
    public string? Hint { get; set; }

    /// <summary>
    /// Optional, with a hint: until the level has been cleared once, the first throw up of each attempt plays slowly
    /// and says when to slide, so the move that changes colour is seen before it is tried.
    /// </summary>
    public bool SlowFirstThrow { get; set; }
}

public sealed class GateData
{
    public string Color { get; set; } = "";

    /// <summary>A power-up waiting in the gate at the start ("FireBall", "ColorBall", "LightningBall").</summary>
    public string? PowerUp { get; set; }
}

public sealed class GenerationData
{
    public int Rows { get; set; }
    public float StartY { get; set; } = -2f;
    public bool RandomColors { get; set; }
}

public sealed class PowerUpCounts
{
    public int FireBall { get; set; } = 3;
    public int ColorBall { get; set; } = 3;
    public int LightningBall { get; set; } = 1;
}

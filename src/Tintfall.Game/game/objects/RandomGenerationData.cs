using Tintfall.Engine;

namespace Tintfall;

/// <summary>How a level template wants its board generated.</summary>
public sealed class RandomGenerationData
{
    /// <summary>The cube to lay out.</summary>
    public Template? CubePrefab { get; set; }

    /// <summary>The gate to lay out when the gates get random colours.</summary>
    public Template? ColorTrigger { get; set; }

    /// <summary>Kept for completeness of the template; the generator moves the level's own ground instead.</summary>
    public Template? GroundPrefab { get; set; }

    /// <summary>Replace the level's gates by a fresh row in distinct random colours.</summary>
    public bool RandomColors { get; set; }

    /// <summary>Height of the grid's top edge.</summary>
    public float StartY { get; set; } = -2f;

    public int Rows { get; set; }
}

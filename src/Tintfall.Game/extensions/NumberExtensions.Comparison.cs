namespace Tintfall;

public static partial class NumberExtensions
{
    // The runtime keeps denormals, so the floor is eight of the smallest denormal: exact comparison near zero.
    private const float ComparisonFloor = 8f * float.Epsilon;

    /// <summary>Float equality for the game: within one millionth of the larger magnitude.</summary>
    public static bool Approximately(this float value, float other) =>
        MathF.Abs(other - value) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(value), MathF.Abs(other)), ComparisonFloor);
}

namespace Tintfall;

public static partial class NumberExtensions
{
    /// <summary>
    /// The sum, held at <see cref="int.MaxValue"/> (or <see cref="int.MinValue"/>) instead of wrapping: a score
    /// or a balance at the top stays at the top rather than turning negative.
    /// </summary>
    public static int SaturatingAdd(this int value, int amount)
    {
        long sum = (long)value + amount;
        return sum > int.MaxValue ? int.MaxValue : sum < int.MinValue ? int.MinValue : (int)sum;
    }
}

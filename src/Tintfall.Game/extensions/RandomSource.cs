namespace Tintfall;

/// <summary>
/// The pseudo-random numbers of one level attempt. Every pick that can change how an attempt plays out (the
/// generated board, the gate a broken power-up moves to, the stand-in template of a missing level) draws from
/// the attempt's source, so that an attempt started again from the same seed plays the same way. Ordinary play
/// seeds it from the runtime's shared generator; the daily board and replays give it a known seed.
/// The numbers come from SplitMix64, which is ours and fixed, so a seed means the same board on every machine
/// and every runtime version.
/// </summary>
public sealed class RandomSource
{
    private ulong _state;

    public RandomSource(ulong seed)
    {
        Seed = seed;
        _state = seed;
    }

    /// <summary>The seed this source started from.</summary>
    public ulong Seed { get; }

    /// <summary>A fresh seed from the runtime's shared generator.</summary>
    public static ulong DrawSeed() => (ulong)Random.Shared.NextInt64(long.MinValue, long.MaxValue);

    public ulong NextUInt64()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public uint NextUInt32() => (uint)(NextUInt64() >> 32);

    /// <summary>A uniform integer in [0, <paramref name="maxExclusive"/>); 0 when the range is empty.</summary>
    public int Next(int maxExclusive)
    {
        if (maxExclusive <= 1) return 0;
        // Multiply-and-shift with rejection of the few low products that would favour some results.
        uint n = (uint)maxExclusive;
        ulong m = (ulong)NextUInt32() * n;
        if ((uint)m < n)
        {
            uint threshold = (uint)-n % n;
            while ((uint)m < threshold) m = (ulong)NextUInt32() * n;
        }
        return (int)(m >> 32);
    }

    /// <summary>A uniform integer in [<paramref name="min"/>, <paramref name="maxInclusive"/>].</summary>
    public int NextInRange(int min, int maxInclusive) =>
        maxInclusive <= min ? min : min + Next(maxInclusive - min + 1);
}

namespace Tintfall.Server.Tests;

/// <summary>Attempts the demo player really played with the game's own code, recorded as the game records them.</summary>
public static class GenuineReplays
{
    private static readonly Lazy<List<Replay>> FirstRun = new(() => Record(levels: 3));
    private static readonly Lazy<List<Replay>> SecondRun = new(() => Record(levels: 1));

    /// <summary>The first levels' attempts of one run, in the order they were played.</summary>
    public static IReadOnlyList<Replay> Levels => FirstRun.Value;

    /// <summary>Level 1 again, from another run: the same play, recorded at another moment, so other bytes.</summary>
    public static Replay Level1Again => SecondRun.Value[0];

    public static byte[] Bytes(Replay replay) => ReplayCodec.Write(replay);

    /// <summary>A copy of the replay changed by <paramref name="change"/>, written again as a valid file.</summary>
    public static byte[] Altered(Replay replay, Action<Replay> change)
    {
        var copy = ReplayCodec.Read(ReplayCodec.Write(replay), "copy");
        change(copy);
        return ReplayCodec.Write(copy);
    }

    private static List<Replay> Record(int levels) => DemoAttempts.Record(levels, seed: 1).Where(r => r.Outcome.Success).ToList();
}

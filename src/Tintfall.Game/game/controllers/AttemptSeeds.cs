namespace Tintfall;

/// <summary>
/// Where the seeds of level attempts come from: the runtime's shared generator in ordinary play, or a stream of
/// its own when the run was given a seed (a headless run that should play the same boards every time).
/// Lives in the application root, so a run's seeds keep going across visits to the city.
/// </summary>
public sealed class AttemptSeeds
{
    private readonly RandomSource? _stream;

    public AttemptSeeds(AppSettings? settings = null)
    {
        if (settings?.Seed is { } seed) _stream = new RandomSource(seed);
    }

    public ulong Next() => _stream?.NextUInt64() ?? RandomSource.DrawSeed();
}

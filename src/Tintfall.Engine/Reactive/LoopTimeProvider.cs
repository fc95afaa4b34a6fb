namespace Tintfall.Engine;

/// <summary>
/// A TimeProvider whose clock is advanced by the engine loop (scaled game time or real time), so that R3 timers
/// and intervals fire on the main thread during the loop's timer phase.
/// </summary>
public sealed class LoopTimeProvider : TimeProvider
{
    private long _ticks;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;
    public override long GetTimestamp() => _ticks;
    public double Seconds => _ticks / (double)TimeSpan.TicksPerSecond;

    public void Advance(double seconds) => _ticks += (long)(seconds * TimeSpan.TicksPerSecond);
}

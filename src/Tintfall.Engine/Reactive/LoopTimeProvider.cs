namespace Tintfall.Engine;

/// <summary>
/// A TimeProvider whose clock is advanced by the engine loop (scaled game time or real time), so that R3 timers
/// and intervals fire on the main thread during the loop's timer phase. Its timers fire inside <see cref="Advance"/>
/// in due-time order, each seeing the clock at its own due time; a timer created or changed by a callback takes part
/// in the same advance if it falls due within it. Main thread only: nothing here is locked.
/// </summary>
public sealed class LoopTimeProvider : TimeProvider
{
    // Bounds the firings of one advance so that a callback which keeps rescheduling itself at "now" cannot hang the loop.
    private const int MaxFiringsPerAdvance = 100_000;

    private readonly List<LoopTimer> _timers = new();
    private readonly DateTimeOffset _origin;
    private readonly EngineFaults? _faults;
    private double _totalSeconds;
    private long _ticks;
    private long _nextSequence;
    private bool _advancing;

    /// <param name="origin">Wall-clock time reported by <see cref="GetUtcNow"/> before the first advance.</param>
    /// <param name="faults">Where a failing timer callback is reported; without, R3's handler.</param>
    public LoopTimeProvider(DateTimeOffset? origin = null, EngineFaults? faults = null)
    {
        _origin = origin ?? DateTimeOffset.UtcNow;
        _faults = faults;
    }

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;
    public override long GetTimestamp() => _ticks;
    public override DateTimeOffset GetUtcNow() => _origin + TimeSpan.FromTicks(_ticks);

    public double Seconds => _ticks / (double)TimeSpan.TicksPerSecond;

    /// <summary>Timers that are scheduled to fire (one-shots that have fired and disposed timers do not count).</summary>
    public int PendingTimers
    {
        get
        {
            int n = 0;
            foreach (var t in _timers) if (t.Due != long.MaxValue) n++;
            return n;
        }
    }

    /// <summary>Timers the clock holds on to; fired one-shots and disposed timers are let go after an advance.</summary>
    internal int HeldTimers => _timers.Count;

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var timer = new LoopTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    /// <summary>Where the clock stands, to the tick and to the rounding of its running total.</summary>
    public LoopClockState State => new(_totalSeconds, _ticks);

    /// <summary>
    /// Puts the clock where another one stood (a replay picking up where its recording began); timers already
    /// pending keep the time they had left, so nothing fires early or late because of the jump.
    /// </summary>
    public void Restore(LoopClockState state)
    {
        if (_advancing) throw new InvalidOperationException("A loop clock cannot be moved from inside one of its timers.");
        long shift = state.Ticks - _ticks;
        foreach (var t in _timers)
            if (t.Due != long.MaxValue) t.Due += shift;
        _totalSeconds = state.TotalSeconds;
        _ticks = state.Ticks;
    }

    /// <summary>Moves the clock forward, firing every timer that falls due on the way.</summary>
    public void Advance(double seconds)
    {
        if (_advancing) throw new InvalidOperationException("A loop clock cannot be advanced from inside one of its timers.");
        if (seconds < 0 || double.IsNaN(seconds)) seconds = 0;
        // Accumulate in seconds and round once, so that frame lengths like 1/60 do not lose a tick per frame.
        _totalSeconds += seconds;
        long target = global::System.Math.Max(_ticks, (long)global::System.Math.Round(_totalSeconds * TimeSpan.TicksPerSecond));

        _advancing = true;
        try
        {
            for (int fired = 0; fired < MaxFiringsPerAdvance; fired++)
            {
                var next = EarliestDue(target);
                if (next is null) break;
                _ticks = global::System.Math.Max(_ticks, next.Due);
                next.Fire();
            }
            _ticks = target;
        }
        finally
        {
            _advancing = false;
            DropIdleTimers();
        }
    }

    // Fired one-shots and disposed timers leave the list; a one-shot re-armed by Change joins it again.
    private void DropIdleTimers()
    {
        int write = 0;
        for (int i = 0; i < _timers.Count; i++)
        {
            var t = _timers[i];
            if (t.Due != long.MaxValue) _timers[write++] = t;
            else t.Listed = false;
        }
        _timers.RemoveRange(write, _timers.Count - write);
    }

    private LoopTimer? EarliestDue(long target)
    {
        LoopTimer? best = null;
        for (int i = 0; i < _timers.Count; i++)
        {
            var t = _timers[i];
            if (t.Due > target) continue;
            if (best is null || t.Due < best.Due || (t.Due == best.Due && t.Sequence < best.Sequence)) best = t;
        }
        return best;
    }

    private static long ToTicks(TimeSpan span) =>
        span == Timeout.InfiniteTimeSpan ? -1 : global::System.Math.Max(0, span.Ticks);

    private sealed class LoopTimer(LoopTimeProvider clock, TimerCallback callback, object? state) : ITimer
    {
        public long Due = long.MaxValue;
        public long Period;
        public long Sequence;
        public bool IsDisposed;
        public bool Listed;

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            if (IsDisposed) return false;
            long due = ToTicks(dueTime);
            long every = ToTicks(period);
            Period = every > 0 ? every : 0;
            Due = due < 0 ? long.MaxValue : clock._ticks + due;
            Sequence = clock._nextSequence++;
            if (Due != long.MaxValue && !Listed)
            {
                Listed = true;
                clock._timers.Add(this);
            }
            return true;
        }

        public void Fire()
        {
            if (Period > 0)
            {
                Due += Period;
                Sequence = clock._nextSequence++;
            }
            else Due = long.MaxValue;
            try { callback(state); }
            catch (Exception e)
            {
                if (clock._faults is { } faults) faults.Report(e, "A timer");
                else R3.ObservableSystem.GetUnhandledExceptionHandler()(e);
            }
        }

        public void Dispose()
        {
            IsDisposed = true;
            Due = long.MaxValue;
            if (Listed && !clock._advancing)
            {
                Listed = false;
                clock._timers.Remove(this);
            }
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}

/// <summary>A loop clock's position: its running total in seconds and the tick it rounded to.</summary>
public readonly record struct LoopClockState(double TotalSeconds, long Ticks);

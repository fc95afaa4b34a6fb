using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// Calls an action every period of game time, the first time one period after it starts, on the main thread.
/// Due times advance by whole periods, so a frame rate that does not divide the period causes no drift.
/// </summary>
internal sealed class RepeatingTimer : FrameWatch
{
    // The clocks count in whole ticks, so sixty frames of 1/60 s fall a hair short of one second.
    private const double Slack = 1e-6;

    private readonly LoopTimeProvider _clock;
    private readonly double _period;
    private readonly Action _action;
    private double _dueAt;
    private bool _stopped;

    private RepeatingTimer(LoopTimeProvider clock, float period, Action action)
    {
        _clock = clock;
        _period = Math.Max(period, 0.001);
        _action = action;
        _dueAt = clock.Seconds + _period - Slack;
    }

    public static Subscription Every(EngineClock clock, float period, Action action)
    {
        var timer = new RepeatingTimer(clock.Scaled, period, action);
        return new Subscription(new Stopper(timer, timer.Start(clock.Frames)));
    }

    protected override bool Tick()
    {
        // A long frame owes several calls; the action may stop the timer between them.
        while (!_stopped && _clock.Seconds >= _dueAt)
        {
            _dueAt += _period;
            _action();
        }
        return !_stopped;
    }

    private sealed class Stopper(RepeatingTimer timer, Subscription inner) : IDisposable
    {
        public void Dispose()
        {
            timer._stopped = true;
            inner.Dispose();
        }
    }
}

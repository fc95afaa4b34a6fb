using Tintfall.Engine;

namespace Tintfall;

/// <summary>One-shot timers on the main thread, in game time (follows the time scale) or real time.</summary>
public static class TimerExtensions
{
    /// <summary>Runs the action once after <paramref name="time"/> seconds of game time; disposing first cancels it.</summary>
    public static Subscription SecondsTimer(this EngineClock clock, float time, Action? action) =>
        OneShot.Begin(clock.Frames, clock.Scaled, time, action);

    /// <summary>Runs the action once after <paramref name="time"/> seconds of real time, whatever the time scale.</summary>
    public static Subscription SecondsTimerNoTimeScale(this EngineClock clock, float time, Action? action) =>
        OneShot.Begin(clock.Frames, clock.Real, time, action);

    private sealed class OneShot : FrameWatch
    {
        // The clocks count in whole ticks, so sixty frames of 1/60 s fall a hair short of one second.
        private const double Slack = 1e-6;

        private readonly LoopTimeProvider _clock;
        private readonly double _dueAt;
        private readonly Action? _action;

        private OneShot(LoopTimeProvider clock, float time, Action? action)
        {
            _clock = clock;
            _dueAt = clock.Seconds + time - Slack;
            _action = action;
        }

        public static Subscription Begin(LoopFrameProvider frames, LoopTimeProvider clock, float time, Action? action) =>
            new OneShot(clock, time, action).Start(frames);

        protected override bool Tick()
        {
            if (_clock.Seconds < _dueAt) return true;
            _action?.Invoke();
            return false;
        }
    }
}

using R3;

namespace Tintfall.Engine;

/// <summary>
/// The one way to call something later: per-frame callbacks and timers on the engine's clocks. Frame callbacks
/// (counted in frames) run in the loop's frame-callback phase, right after Update; timers (counted in seconds) run
/// in the tweens-and-timers phase, in due-time order (see <see cref="EngineHost.Step"/>). Scaled timers follow the global time scale
/// (a time scale of 2 halves their wait in real time); real-time ones ignore it. Dispose the returned
/// subscription to stop one early. A callback that throws is reported to the host's <see cref="EngineFaults"/>
/// under its kind ("A timer", "A frame callback"); an interval or every-frame callback goes on being called.
/// </summary>
public static class Timers
{
    /// <summary>Calls <paramref name="action"/> once in every frame from the next per-frame phase on.</summary>
    public static Subscription EveryFrame(EngineClock clock, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return new(Observable.EveryUpdate(clock.Frames).Subscribe(new Guarded(action, clock.Faults, FrameCallback), Guarded.Run));
    }

    /// <summary>Calls <paramref name="action"/> once, in the next frame's per-frame phase.</summary>
    public static Subscription NextFrame(EngineClock clock, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return new(Observable.NextFrame(clock.Frames).Subscribe(new Guarded(action, clock.Faults, FrameCallback), Guarded.Run));
    }

    /// <summary>
    /// Calls <paramref name="action"/> once, in the frame-callback phase <paramref name="frames"/> frames from now
    /// counting this one when asked for before that phase (at least one frame): the way a platform service's answer
    /// arrives, never inside the call that asked for it.
    /// </summary>
    public static Subscription AfterFrames(EngineClock clock, int frames, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return new FrameCountdown(frames, action).Begin(clock.Frames);
    }

    /// <summary>Calls <paramref name="action"/> once after <paramref name="seconds"/> of game time (or real time).</summary>
    public static Subscription After(EngineClock clock, float seconds, Action action, bool realTime = false)
    {
        ArgumentNullException.ThrowIfNull(action);
        var provider = realTime ? clock.Real : clock.Scaled;
        return new(Observable.Timer(ToSpan(seconds), provider).Subscribe(new Guarded(action, clock.Faults, Timer), Guarded.Run));
    }

    /// <summary>Calls <paramref name="action"/> every <paramref name="seconds"/>, the first time one period from now.</summary>
    public static Subscription Interval(EngineClock clock, float seconds, Action action, bool realTime = false)
    {
        ArgumentNullException.ThrowIfNull(action);
        var provider = realTime ? clock.Real : clock.Scaled;
        // A zero period would fire without end inside one frame.
        var period = ToSpan(seconds);
        if (period < MinimumPeriod) period = MinimumPeriod;
        return new(Observable.Interval(period, provider).Subscribe(new Guarded(action, clock.Faults, Timer), Guarded.Run));
    }

    private sealed class FrameCountdown(int frames, Action action) : FrameWatch
    {
        private int _framesLeft = Math.Max(1, frames);

        public Subscription Begin(LoopFrameProvider frames) => Start(frames);

        protected override bool Tick()
        {
            if (--_framesLeft > 0) return true;
            action();
            return false;
        }
    }

    private const string Timer = "A timer";
    private const string FrameCallback = "A frame callback";

    /// <summary>A callback with the place its faults go, so that each names its kind in the log.</summary>
    private readonly record struct Guarded(Action Action, EngineFaults? Faults, string Kind)
    {
        public static void Run(Unit _, Guarded g)
        {
            if (g.Faults is null)
            {
                g.Action();
                return;
            }
            try { g.Action(); }
            catch (Exception e) { g.Faults.Report(e, g.Kind); }
        }
    }

    private static readonly TimeSpan MinimumPeriod = TimeSpan.FromMilliseconds(1);

    private static TimeSpan ToSpan(float seconds) =>
        float.IsNaN(seconds) || seconds <= 0 ? TimeSpan.Zero : TimeSpan.FromSeconds(seconds);
}

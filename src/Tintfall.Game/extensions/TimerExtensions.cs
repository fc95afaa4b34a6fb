using Tintfall.Engine;

namespace Tintfall;

/// <summary>One-shot timers in game time (follows the time scale) or real time: the game's names for <see cref="Timers.After"/>.</summary>
public static class TimerExtensions
{
    private static readonly Action Nothing = () => { };

    /// <summary>Runs the action once after <paramref name="time"/> seconds of game time; disposing first cancels it.</summary>
    public static Subscription SecondsTimer(this EngineClock clock, float time, Action? action) =>
        Timers.After(clock, time, action ?? Nothing);

    /// <summary>Runs the action once after <paramref name="time"/> seconds of real time, whatever the time scale.</summary>
    public static Subscription SecondsTimerNoTimeScale(this EngineClock clock, float time, Action? action) =>
        Timers.After(clock, time, action ?? Nothing, realTime: true);
}

using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// Runs an action on the main thread a number of frames from now, the way a platform service's completion
/// arrives: never inside the call that asked for it.
/// </summary>
internal sealed class FrameDelay : FrameWatch
{
    private readonly Action _action;
    private int _framesLeft;

    private FrameDelay(int frames, Action action)
    {
        _framesLeft = Math.Max(1, frames);
        _action = action;
    }

    public static Subscription Run(EngineClock clock, int frames, Action action) =>
        new FrameDelay(frames, action).Start(clock.Frames);

    protected override bool Tick()
    {
        if (--_framesLeft > 0) return true;
        _action();
        return false;
    }
}

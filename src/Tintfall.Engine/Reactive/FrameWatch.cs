using R3;

namespace Tintfall.Engine;

/// <summary>
/// A frame callback that is checked once per frame, in the frame-callback phase, until it says it is done or is
/// disposed. Registered straight with the loop's frame provider, so a watch costs no allocation per frame; one that
/// throws is reported to the host's faults as "A frame callback" and ended.
/// </summary>
public abstract class FrameWatch : IFrameRunnerWorkItem, IDisposable
{
    private bool _ended;

    protected Subscription Start(LoopFrameProvider frames)
    {
        frames.Register(this);
        return new Subscription(this);
    }

    bool IFrameRunnerWorkItem.MoveNext(long frameCount)
    {
        if (_ended) return false;
        if (Tick()) return true;
        _ended = true;
        return false;
    }

    /// <summary>One frame's check; false ends the watch.</summary>
    protected abstract bool Tick();

    public void Dispose() => _ended = true;
}

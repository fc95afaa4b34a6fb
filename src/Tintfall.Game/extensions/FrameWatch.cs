using R3;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// A callback checked once per rendered frame on the main thread until it says it is done or is disposed.
/// Registered straight with the loop's frame provider, so a watcher costs no allocation per frame.
/// </summary>
internal abstract class FrameWatch : IFrameRunnerWorkItem, IDisposable
{
    private bool _ended;

    protected Subscription Start(LoopFrameProvider frames)
    {
        frames.Register(this);
        return new Subscription(this);
    }

    public bool MoveNext(long frameCount)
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

using R3;

namespace Tintfall.Engine;

/// <summary>R3 frame provider driven by the engine loop: work items run once per frame, on the main thread.</summary>
public sealed class LoopFrameProvider : FrameProvider
{
    private readonly List<IFrameRunnerWorkItem> _items = new();
    private readonly List<IFrameRunnerWorkItem> _added = new();
    private readonly GameTime? _time;
    private readonly EngineFaults? _faults;
    private long _frame;
    private bool _running;

    /// <param name="time">
    /// The loop's frame times. With them the frame count is the loop's own, the same all through a frame, so that
    /// a next-frame callback asked for anywhere in a frame (or between frames) runs in the following one. Without,
    /// the count moves on after each <see cref="Tick"/>.
    /// </param>
    /// <param name="faults">Where a failing work item is reported before it is dropped; without, R3's handler.</param>
    public LoopFrameProvider(GameTime? time = null, EngineFaults? faults = null)
    {
        _time = time;
        _faults = faults;
    }

    public override long GetFrameCount() => _time?.FrameCount ?? _frame;

    public override void Register(IFrameRunnerWorkItem callback)
    {
        if (_running) _added.Add(callback);
        else _items.Add(callback);
    }

    public int Count => _items.Count + _added.Count;

    /// <summary>Runs every registered item once for this frame, dropping those that are done.</summary>
    public void Tick()
    {
        _running = true;
        try
        {
            int write = 0;
            for (int i = 0; i < _items.Count; i++)
            {
                var item = _items[i];
                bool keep;
                try { keep = item.MoveNext(GetFrameCount()); }
                catch (Exception e)
                {
                    keep = false;
                    if (_faults is { } faults) faults.Report(e, "A frame callback");
                    else ObservableSystem.GetUnhandledExceptionHandler()(e);
                }
                if (keep) _items[write++] = item;
            }
            _items.RemoveRange(write, _items.Count - write);
        }
        finally
        {
            _running = false;
            _frame++;
        }
        if (_added.Count > 0)
        {
            _items.AddRange(_added);
            _added.Clear();
        }
    }
}

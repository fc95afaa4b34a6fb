using R3;

namespace Tintfall.Engine;

/// <summary>R3 frame provider driven by the engine loop: work items run once per frame, on the main thread.</summary>
public sealed class LoopFrameProvider : FrameProvider
{
    private readonly List<IFrameRunnerWorkItem> _items = new();
    private readonly List<IFrameRunnerWorkItem> _added = new();
    private long _frame;
    private bool _running;

    public override long GetFrameCount() => _frame;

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
                try { keep = item.MoveNext(_frame); }
                catch (Exception e)
                {
                    ObservableSystem.GetUnhandledExceptionHandler()(e);
                    keep = false;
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

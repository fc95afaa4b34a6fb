/*
 * Steps one iterator method through its waits, keeping a stack of nested iterators of which only
 * the top one runs. The runner's Tick asks IsReady and calls Resume when the wait is over; Resume
 * runs to the next wait, and SetWait stores the frame and clock readings that IsReady later
 * compares. An early end goes through Finish, which unwinds the stack.
 */
using System.Collections;

namespace Tintfall.Engine;

/// <summary>A running iterator method; see <see cref="RoutineRunner"/>.</summary>
public sealed class Routine
{
    // Waiting scaled or real seconds accepts this much early so that float frame lengths summing to just under
    // the wait do not cost a whole extra frame.
    private const double TimeTolerance = 1e-5;

    private readonly RoutineRunner _runner;
    private readonly List<IEnumerator> _stack = new(2);
    private object? _wait;
    private long _waitFrame;
    private double _resumeAt;
    private long _fixedMark;
    private bool _executing;
    private bool _stopRequested;

    internal Routine(RoutineRunner runner, IEnumerator body, SceneObject? owner)
    {
        _runner = runner;
        _stack.Add(body);
        Owner = owner;
        IsRunning = true;
    }

    public bool IsRunning { get; private set; }
    public SceneObject? Owner { get; }

    /// <summary>Ends the routine where it waits; its finally blocks run. Stopping twice is harmless.</summary>
    public void Stop()
    {
        if (!IsRunning) return;
        // A stop from inside the body only sets the flag, because its iterator is in the middle of
        // MoveNext; the body runs on to its next yield, and Resume then calls Finish.
        if (_executing) { _stopRequested = true; return; }
        Finish();
    }

    internal bool OwnerGone => Owner is { IsDestroyed: true };

    internal bool IsReady(GameTime time)
    {
        // A wait set in frame 10 cannot end before frame 11, even for zero seconds; a condition is
        // not evaluated until then.
        if (time.FrameCount <= _waitFrame) return false;
        switch (_wait)
        {
            case null: return true;
            // Only IsRunning counts, so a routine that was stopped or failed releases its waiters
            // too.
            case Routine other: return !other.IsRunning;
            case WaitInstruction w:
                switch (w.Kind)
                {
                    case WaitInstruction.WaitKind.ScaledSeconds: return time.TimeSinceStart >= _resumeAt - TimeTolerance;
                    case WaitInstruction.WaitKind.RealSeconds: return time.RealTimeSinceStart >= _resumeAt - TimeTolerance;
                    case WaitInstruction.WaitKind.FixedStep: return time.FixedStepCount > _fixedMark;
                    case WaitInstruction.WaitKind.Until: return w.Condition!();
                    case WaitInstruction.WaitKind.While: return !w.Condition!();
                }
                return true;
            // Any other yielded object, such as a number, waits one frame like null.
            default: return true;
        }
    }

    /// <summary>Runs the routine up to its next wait (or its end).</summary>
    internal void Resume(GameTime time)
    {
        _executing = true;
        try
        {
            while (IsRunning && !_stopRequested)
            {
                var top = _stack[^1];
                if (!top.MoveNext())
                {
                    // Popped before Dispose, so that if Dispose throws, the runner's call to
                    // Finish does not dispose it again. The outer iterator then carries on in the
                    // same frame.
                    _stack.RemoveAt(_stack.Count - 1);
                    (top as IDisposable)?.Dispose();
                    if (_stack.Count == 0) { IsRunning = false; break; }
                    continue;
                }
                var yielded = top.Current;
                if (yielded is IEnumerator nested)
                {
                    _stack.Add(nested);
                    continue;
                }
                SetWait(yielded, time);
                break;
            }
        }
        finally
        {
            _executing = false;
        }
        if (_stopRequested) Finish();
    }

    private void SetWait(object? yielded, GameTime time)
    {
        _wait = yielded;
        _waitFrame = time.FrameCount;
        if (yielded is WaitInstruction w)
        {
            if (w.Kind == WaitInstruction.WaitKind.ScaledSeconds) _resumeAt = time.TimeSinceStart + w.Seconds;
            else if (w.Kind == WaitInstruction.WaitKind.RealSeconds) _resumeAt = time.RealTimeSinceStart + w.Seconds;
            else if (w.Kind == WaitInstruction.WaitKind.FixedStep) _fixedMark = time.FixedStepCount;
        }
    }

    /// <summary>Ends the routine, disposing every iterator it was inside so their finally blocks run.</summary>
    internal void Finish()
    {
        if (!IsRunning && _stack.Count == 0) return;
        // Cleared before disposing, so a finally block that calls Stop returns at once.
        IsRunning = false;
        _wait = null;
        // Innermost first, as nested calls unwind; a finally block that throws is logged and the
        // outer iterators are still disposed.
        for (int i = _stack.Count - 1; i >= 0; i--)
        {
            var e = _stack[i];
            _stack.RemoveAt(i);
            try { (e as IDisposable)?.Dispose(); }
            catch (Exception ex) { _runner.LogFailure(ex); }
        }
    }
}

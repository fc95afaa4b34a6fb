using System.Collections;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Tintfall.Engine;

/// <summary>
/// Runs the routines (iterator methods with waits) of one scene. A routine runs up to its first wait inside
/// <see cref="Start"/>, then resumes in the loop's routine phase once its wait is over. It ends when its body
/// ends, when it is stopped, when its owner is destroyed, or when the scene unloads. A routine that throws ends,
/// and its exception goes to the engine's one fault handler as a timer's does; the others go on.
/// </summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> _routines = new();
    private readonly ILogger _log;
    private readonly EngineFaults? _faults;

    public RoutineRunner(GameTime time, ILogger? log = null, EngineFaults? faults = null)
    {
        Time = time;
        _log = log ?? NullLogger.Instance;
        _faults = faults;
    }

    public GameTime Time { get; }

    /// <summary>Routines that have not ended yet.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _routines.Count; i++) if (_routines[i].IsRunning) n++;
            return n;
        }
    }

    /// <summary>Starts a routine; with an owner, it stops when the owner is destroyed.</summary>
    public Routine Start(IEnumerator routine, SceneObject? owner = null)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var r = new Routine(this, routine, owner);
        if (owner is { IsDestroyed: true })
        {
            r.Finish();
            return r;
        }
        Run(r);
        if (r.IsRunning) _routines.Add(r);
        return r;
    }

    public void Tick()
    {
        // Routines started during this pass have already run their first step; they resume from the next frame.
        int count = _routines.Count;
        for (int i = 0; i < count && i < _routines.Count; i++) // StopAll from inside a routine empties the list
        {
            var r = _routines[i];
            if (!r.IsRunning) continue;
            if (r.OwnerGone) { r.Finish(); continue; }
            bool ready;
            try { ready = r.IsReady(Time); }
            catch (Exception e)
            {
                LogFailure(e);
                r.Finish();
                continue;
            }
            if (ready) Run(r);
        }
        int write = 0;
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsRunning) _routines[write++] = r;
        }
        _routines.RemoveRange(write, _routines.Count - write);
    }

    /// <summary>Stops every routine; called when the scene unloads.</summary>
    public void StopAll()
    {
        // Stopping runs finally blocks, which may start routines; take a stable copy first.
        var all = _routines.ToArray();
        _routines.Clear();
        foreach (var r in all) r.Stop();
    }

    private void Run(Routine r)
    {
        try { r.Resume(Time); }
        catch (Exception e)
        {
            LogFailure(e);
            r.Finish();
        }
    }

    internal void LogFailure(Exception e)
    {
        if (_faults is not null) _faults.Report(e, "A routine");
        else _log.LogError(e, "A routine failed and was stopped");
    }
}

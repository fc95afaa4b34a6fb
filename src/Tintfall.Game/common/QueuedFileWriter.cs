namespace Tintfall;

/// <summary>
/// Writes one file on a thread of its own, so the frame never waits for the disk. The main thread hands over
/// whole snapshots; they are written in order and a newer one replaces a snapshot still waiting, so the file
/// always ends as the latest version. Every write is atomic (<see cref="AtomicFile"/>). A write that fails is
/// retried, and while failing the writer keeps trying (the snapshot, or a probe when there is none) until the
/// folder takes writes again.
/// </summary>
internal sealed class QueuedFileWriter : IDisposable
{
    public static readonly TimeSpan DefaultRetryInterval = TimeSpan.FromSeconds(1);

    private readonly object _gate = new();
    private readonly string _path;
    private readonly string _name;
    private readonly SaveHealth _health;
    private readonly TimeSpan _retryInterval;
    private readonly Thread _thread;
    private byte[]? _pending;
    private long _queued;
    private long _written;
    private long _attempts;
    private bool _failing;
    private DateTime _nextTry;
    private bool _retryNow;
    private bool _stopping;

    /// <param name="startFailing">
    /// The folder already failed a probe: keep probing until it works, so the notice goes as soon as writing does.
    /// </param>
    public QueuedFileWriter(string path, SaveHealth health, bool startFailing = false, TimeSpan? retryInterval = null)
    {
        _path = path;
        _name = Path.GetFileName(path);
        _health = health;
        _failing = startFailing;
        _retryInterval = retryInterval ?? DefaultRetryInterval;
        _nextTry = DateTime.UtcNow + _retryInterval;
        _thread = new Thread(Run) { IsBackground = true, Name = "Save " + _name };
        _thread.Start();
    }

    /// <summary>Whether the last attempt failed.</summary>
    public bool IsFailing
    {
        get
        {
            lock (_gate) return _failing;
        }
    }

    /// <summary>Hands over the file's next content; returns at once.</summary>
    public void Enqueue(byte[] content)
    {
        lock (_gate)
        {
            _pending = content;
            _queued++;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>
    /// Waits until everything handed over so far is on disk; true when it is. A failing folder gets one more
    /// attempt at once, and when that fails too the wait ends with false instead of hanging the caller.
    /// </summary>
    public bool WaitUntilWritten(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            long target = _queued;
            long attempts = _attempts;
            _retryNow = true;
            Monitor.PulseAll(_gate);
            while (_written < target)
            {
                if (_failing && _attempts > attempts) return false;
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !_thread.IsAlive) return false;
                Monitor.Wait(_gate, left);
            }
            return true;
        }
    }

    /// <summary>Writes what is pending (waiting at most <paramref name="timeout"/>) and ends the thread.</summary>
    public bool Stop(TimeSpan timeout)
    {
        bool written = WaitUntilWritten(timeout);
        lock (_gate)
        {
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
        _thread.Join(TimeSpan.FromSeconds(1));
        return written;
    }

    public void Dispose() => Stop(TimeSpan.FromSeconds(5));

    private void Run()
    {
        while (true)
        {
            byte[]? content;
            long version;
            lock (_gate)
            {
                while (true)
                {
                    if (_stopping) return;
                    if (_retryNow) break;
                    if (!_failing)
                    {
                        if (_pending is not null) break;
                        Monitor.Wait(_gate);
                        continue;
                    }
                    // After a failure the next try waits a while; new snapshots do not hurry it, a flush does.
                    var wait = _nextTry - DateTime.UtcNow;
                    if (wait <= TimeSpan.Zero) break;
                    Monitor.Wait(_gate, wait);
                }
                _retryNow = false;
                content = _pending;
                version = _queued;
                _pending = null;
                if (content is null && !_failing) continue;
            }

            string? failure = null;
            try
            {
                if (content is not null) AtomicFile.WriteAllBytes(_path, content);
                else AtomicFile.Probe(_path);
            }
            catch (Exception e)
            {
                // Whatever the disk or the runtime throws, this thread must live on to try again.
                failure = e.Message;
            }

            lock (_gate)
            {
                _attempts++;
                if (failure is null)
                {
                    _failing = false;
                    if (content is not null) _written = Math.Max(_written, version);
                }
                else
                {
                    _failing = true;
                    _nextTry = DateTime.UtcNow + _retryInterval;
                    // A newer snapshot handed over meanwhile replaces this one; otherwise this one is tried again.
                    if (_pending is null && content is not null) _pending = content;
                }
                // Reported before the waiters wake, so one that saw its write land also sees the health it left.
                if (failure is null) _health.Succeeded(_name);
                else _health.Failed(_name, failure);
                Monitor.PulseAll(_gate);
            }
        }
    }
}

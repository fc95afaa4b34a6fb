using Microsoft.Extensions.Logging;

namespace Tintfall;

/// <summary>
/// Whether the saved files are reaching the disk. Writers report every attempt (from any thread); the first file
/// to fail logs one line with the reason (others failing meanwhile only a debug line) and each logs one more
/// when it is written again, however many writes fail in between. The on-screen notice follows <see cref="IsFailing"/>.
/// </summary>
public sealed class SaveHealth
{
    private readonly object _gate = new();
    private readonly Dictionary<string, string> _failing = new(StringComparer.Ordinal);
    private readonly ILogger _log;
    private volatile bool _isFailing;

    public SaveHealth(ILogger<SaveHealth> log) : this((ILogger)log)
    {
    }

    internal SaveHealth(ILogger log) => _log = log;

    /// <summary>True while any saved file cannot be written.</summary>
    public bool IsFailing => _isFailing;

    public void Succeeded(string file)
    {
        lock (_gate)
        {
            if (!_failing.Remove(file)) return;
            _isFailing = _failing.Count > 0;
        }
        _log.LogInformation("{File} is being saved again", file);
    }

    /// <summary>
    /// Every failed write, on the writer's thread: whoever keeps optional files (replays) can give up their room
    /// for the saves of progress.
    /// </summary>
    public event Action? WriteFailed;

    public void Failed(string file, string reason)
    {
        bool first;
        try { WriteFailed?.Invoke(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        lock (_gate)
        {
            if (!_failing.TryAdd(file, reason)) return;
            first = !_isFailing;
            _isFailing = true;
        }
        // One line for the stretch: a read-only folder fails every file, and the first says what is wrong.
        if (first) _log.LogError("{File} could not be written ({Reason}); progress is not being saved until writing works again", file, reason);
        else _log.LogDebug("{File} could not be written either ({Reason})", file, reason);
    }
}

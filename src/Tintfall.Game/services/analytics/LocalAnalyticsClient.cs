using System.Buffers;
using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace Tintfall;

/// <summary>
/// An analytics client that keeps the events on this machine: one JSON line per event in analytics.jsonl in
/// the data folder, <c>{"time":…,"event":…,"parameters":{…}}</c>. Each line goes to the file in one append
/// write, so a killed game leaves at most one partial line at the end, which the next readiness check cuts off.
/// Events logged before collection is switched on wait in memory (a bounded number); if the check fails they
/// are dropped, as is everything after.
/// </summary>
public sealed class LocalAnalyticsClient : IAnalyticsClient, IDisposable
{
    public const string FileName = "analytics.jsonl";
    public const int MaxPendingEvents = 256;

    private enum State { Waiting, Collecting, Off }

    private readonly object _gate = new();
    private readonly AppSettings _settings;
    private readonly ILogger _log;
    private readonly SaveHealth? _health;
    private readonly List<byte[]> _pending = new();
    private State _state = State.Waiting;
    private bool _ready;
    private bool _disposed;
    private bool _writeFailed;
    private FileStream? _file;

    public LocalAnalyticsClient(AppSettings settings, ILogger<LocalAnalyticsClient> log, SaveHealth? health = null)
    {
        _settings = settings;
        _log = log;
        _health = health;
        FilePath = Path.Combine(settings.DataDirectory, FileName);
    }

    public string FilePath { get; }

    public Task<AnalyticsDependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(Check);

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        lock (_gate)
        {
            if (!enabled)
            {
                _state = State.Off;
                _pending.Clear();
                return;
            }
            if (!_ready) return;
            _state = State.Collecting;
            foreach (var line in _pending) Append(line);
            _pending.Clear();
        }
    }

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        // Stamped now, whenever it reaches the file.
        var line = EncodeLine(DateTime.UtcNow, name, parameters);
        lock (_gate)
        {
            switch (_state)
            {
                case State.Collecting:
                    Append(line);
                    break;
                case State.Waiting when _pending.Count < MaxPendingEvents:
                    _pending.Add(line);
                    break;
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _state = State.Off;
            _pending.Clear();
            _file?.Dispose();
            _file = null;
        }
    }

    private AnalyticsDependencyStatus Check()
    {
        if (_settings.NoAnalytics) return Fail(AnalyticsDependencyStatus.UnavailableDisabled);
        // Held throughout, so a game shutting down meanwhile waits for the file to be opened, then closes it.
        lock (_gate)
        {
            if (_disposed) return AnalyticsDependencyStatus.UnavailableOther;
            if (SavedFile.Refusal(FilePath, _settings.DataDirectory) is { } what)
            {
                // Opening a pipe would wait for a reader forever, inside the game's shutdown lock; a link leading out
                // of the data folder would have the repair below cut someone else's file.
                _log.LogWarning("{File} is {What}, not a file; no events are recorded", FileName, what);
                return Fail(AnalyticsDependencyStatus.UnavailableOther);
            }
            try
            {
                Directory.CreateDirectory(_settings.DataDirectory);
                RepairTail();
                // No buffer of its own: every write is one system call that puts a whole line at the end of the file.
                _file = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);
            }
            catch (UnauthorizedAccessException)
            {
                return Fail(AnalyticsDependencyStatus.UnavailablePermission);
            }
            catch (Exception e) when (e is IOException or NotSupportedException)
            {
                return Fail(AnalyticsDependencyStatus.UnavailableMissing);
            }
            _ready = true;
        }
        return AnalyticsDependencyStatus.Available;
    }

    private AnalyticsDependencyStatus Fail(AnalyticsDependencyStatus status)
    {
        lock (_gate)
        {
            _state = State.Off;
            _pending.Clear();
        }
        return status;
    }

    /// <summary>
    /// Cuts off a last line that a kill left unfinished: the text after the last line end (<c>\n</c>, <c>\r\n</c> or
    /// <c>\r</c>, whichever a file was written with) when it is not whole JSON. A last line that parses is an event
    /// that only lacks its line end: it is kept and given one, so that the next event starts a line of its own.
    /// </summary>
    private void RepairTail()
    {
        if (!File.Exists(FilePath)) return;
        using var stream = new FileStream(FilePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        long length = stream.Length;
        if (length == 0) return;
        long tailStart = TailStart(stream, length);
        if (tailStart == length) return;
        long tailLength = length - tailStart;
        if (tailLength > MaxJudgedTail || Parses(stream, tailStart, (int)tailLength))
        {
            stream.Position = length;
            stream.WriteByte((byte)'\n');
            stream.Flush(flushToDisk: true);
            return;
        }
        stream.SetLength(tailStart);
        stream.Flush(flushToDisk: true);
        _log.LogWarning("{File} ended in a partial line from an interrupted run; its {Bytes} bytes were cut off",
            FileName, tailLength);
    }

    // An event line is a few hundred bytes; a tail far longer than that is no line a kill cut short, so it is kept.
    private const int MaxJudgedTail = 1 << 20;

    /// <summary>Where the text after the file's last line end begins (the length itself when it ends in one).</summary>
    private static long TailStart(FileStream stream, long length)
    {
        var buffer = new byte[4096];
        for (long end = length; end > 0;)
        {
            int chunk = (int)Math.Min(buffer.Length, end);
            stream.Position = end - chunk;
            stream.ReadExactly(buffer, 0, chunk);
            int lineEnd = buffer.AsSpan(0, chunk).LastIndexOfAny((byte)'\n', (byte)'\r');
            if (lineEnd >= 0) return end - chunk + lineEnd + 1;
            end -= chunk;
        }
        return 0;
    }

    private static bool Parses(FileStream stream, long start, int count)
    {
        var tail = new byte[count];
        stream.Position = start;
        stream.ReadExactly(tail);
        try
        {
            using var _ = JsonDocument.Parse(tail);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private void Append(byte[] line)
    {
        if (_file is null) return;
        // While progress cannot be saved, what room the disk has left is the progress's: events are not kept.
        if (_health is { IsFailing: true }) return;
        try
        {
            _file.Write(line);
            _file.Flush();
            _writeFailed = false;
        }
        catch (IOException e)
        {
            // One line per failing stretch is enough; the events go on being tried.
            if (!_writeFailed) _log.LogError("{File} could not be written ({Reason}); events are being lost", FileName, e.Message);
            _writeFailed = true;
        }
    }

    internal static byte[] EncodeLine(DateTime time, string name, AnalyticsParameter[]? parameters)
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", time.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
            json.WriteString("event", name);
            json.WriteStartObject("parameters");
            if (parameters is not null)
            {
                foreach (var p in parameters)
                {
                    if (p.Number is { } number) json.WriteNumber(p.Name, number);
                    else json.WriteString(p.Name, p.Text);
                }
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        var line = new byte[buffer.WrittenCount + 1];
        buffer.WrittenSpan.CopyTo(line);
        line[^1] = (byte)'\n';
        return line;
    }
}

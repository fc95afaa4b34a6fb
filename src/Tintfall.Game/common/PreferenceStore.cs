using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using Microsoft.Extensions.Logging;

namespace Tintfall;

/// <summary>
/// The key-value store behind the prefs service: ints, floats and strings per key, kept in memory for cheap
/// reads and mirrored to one prefs.json file as <c>{"ints":{…},"floats":{…},"strings":{…}}</c>.
/// A key lives in one section only; writing it in one section removes it from the others.
/// Changes only mark the store dirty; <see cref="Commit"/> (once a frame) takes a snapshot of the whole store
/// and hands it to a writer thread, which replaces the file atomically. So the changes of one frame land in the
/// same file version, a crash at any moment leaves either the old or the new file on disk, never a torn one,
/// and the frame never waits for the disk.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    /// <summary>How long quitting waits for the last snapshot to reach the disk.</summary>
    public static readonly TimeSpan FlushTimeout = TimeSpan.FromSeconds(5);

    public const string FileName = "prefs.json";

    /// <summary>The most of prefs.json that is read: many times what a finished city and years of daily boards need.</summary>
    public const int MaxFileBytes = 4 << 20;

    private static readonly JsonSerializerOptions FileOptions = new()
    {
        // Saved records are JSON themselves; relaxed escaping keeps their quotes readable in the file.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        // NaN and infinities are floats a caller may save; plain JSON numbers cannot hold them.
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly string _directory;
    private readonly ILogger _log;
    private readonly SaveHealth _health;
    // None for a store that lives in memory only.
    private readonly QueuedFileWriter? _writer;
    private bool _dirty;
    // Set when the file was set aside or copied this run: a second piece of damage found later is in that copy.
    private string? _copy;

    public PreferenceStore(string directory, ILogger log, SaveHealth? health = null)
    {
        _directory = directory;
        _log = log;
        _health = health ?? new SaveHealth(log);
        FilePath = Path.Combine(directory, FileName);
        AtomicFile.RemoveLeftovers(FilePath);
        ReadFile();
        _writer = new QueuedFileWriter(FilePath, _health, startFailing: !ProbeFolder());
    }

    private PreferenceStore(ILogger log)
    {
        _directory = "";
        _log = log;
        _health = new SaveHealth(log);
        FilePath = "";
    }

    /// <summary>A store that starts empty and never reads or writes a file: what a replay plays against.</summary>
    public static PreferenceStore InMemory(ILogger log) => new(log);

    public string FilePath { get; }

    /// <summary>Changes made since the last <see cref="Commit"/>.</summary>
    public bool IsDirty => _dirty;

    /// <summary>Whether the last write (or the probe at start) failed; the values are then in memory only.</summary>
    public bool IsFailing => _writer?.IsFailing ?? false;

    public bool Contains(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);

    public bool TryGetInt(string key, out int value) => _ints.TryGetValue(key, out value);
    public bool TryGetFloat(string key, out float value) => _floats.TryGetValue(key, out value);
    public bool TryGetString(string key, out string? value) => _strings.TryGetValue(key, out value);

    public void SetInt(string key, int value)
    {
        var changed = _floats.Remove(key) | _strings.Remove(key);
        if (!changed && _ints.TryGetValue(key, out var old) && old == value) return;
        _ints[key] = value;
        _dirty = true;
    }

    public void SetFloat(string key, float value)
    {
        var changed = _ints.Remove(key) | _strings.Remove(key);
        if (!changed && _floats.TryGetValue(key, out var old) && old.Equals(value)) return;
        _floats[key] = value;
        _dirty = true;
    }

    public void SetString(string key, string value)
    {
        var changed = _ints.Remove(key) | _floats.Remove(key);
        if (!changed && _strings.TryGetValue(key, out var old) && string.Equals(old, value, StringComparison.Ordinal)) return;
        _strings[key] = value;
        _dirty = true;
    }

    public void Delete(string key)
    {
        if (_ints.Remove(key) | _floats.Remove(key) | _strings.Remove(key)) _dirty = true;
    }

    /// <summary>Hands the changes made so far, as one snapshot, to the writer; does nothing when there are none.</summary>
    public void Commit()
    {
        if (!_dirty) return;
        _dirty = false;
        _writer?.Enqueue(Snapshot());
    }

    /// <summary>
    /// Commits and waits until the file on disk holds every change; false when it could not be written in
    /// time (the values stay in memory and the writer goes on trying).
    /// </summary>
    public bool Flush(TimeSpan? timeout = null)
    {
        Commit();
        return _writer?.WaitUntilWritten(timeout ?? FlushTimeout) ?? true;
    }

    /// <summary>Waits for the snapshots already handed over, without committing new changes; for tests.</summary>
    internal bool WaitForWriter(TimeSpan? timeout = null) => _writer?.WaitUntilWritten(timeout ?? FlushTimeout) ?? true;

    /// <summary>Writes what is pending and stops the writer.</summary>
    public void Dispose()
    {
        Commit();
        _writer?.Stop(FlushTimeout);
    }

    private void ReadFile()
    {
        if (SavedFile.Refusal(FilePath, _directory) is { } what)
        {
            // A pipe would hang the start waiting for a writer; a folder or a device is no store either.
            _log.LogWarning("prefs.json is {What}, not a file; it is not read and the game starts fresh", what);
            return;
        }
        // Far more than the game ever writes; a larger file keeps what its start holds, as one cut short would.
        var file = SavedFile.Read(FilePath, MaxFileBytes, _directory, keepStart: true);
        if (file.Missing) return;
        if (file.Bytes is not { } bytes)
        {
            _log.LogDebug("prefs.json could not be read: {Reason}", file.Problem);
            SetAside();
            return;
        }
        var read = PreferenceFileReader.Read(bytes);
        if (file.CutAtLimit) read.Problems.Add($"larger than {MaxFileBytes:N0} bytes, read that far");
        if (read.NotAStore)
        {
            SetAside();
            return;
        }
        foreach (var entry in read.Entries) Put(entry, entry.Key);
        // A key of the game's in another letter case still holds its value, unless the key itself is there too.
        foreach (var entry in read.Entries)
        {
            var key = SavedKeys.Canonical(entry.Key);
            if (key == entry.Key) continue;
            read.Problems.Add($"key \"{entry.Key}\" in another case");
            if (!Contains(key)) Put(entry, key);
            Delete(entry.Key);
        }
        _dirty = false;
        if (!read.Damaged) return;
        // The file stays in place until the repaired version replaces it at the first commit, so a kill in
        // between loses nothing; the copy keeps what could not be read for a look later.
        _dirty = true;
        var copy = KeepCopy(bytes);
        var problems = string.Join(", ", read.Problems.Concat(read.Lost.Select(k => "unreadable " + k)));
        if (read.Lost.Count == 0)
            _log.LogWarning("prefs.json was damaged ({Problems}); every key was kept, and the original {Copy}", problems, copy);
        else
            _log.LogWarning("prefs.json was damaged; lost: {Lost}; every other key was kept ({Problems}), and the original {Copy}",
                string.Join(", ", read.Lost), problems, copy);
    }

    /// <summary>
    /// Keeps a copy of the file as it was read (or, once the file has been replaced, of the store's contents),
    /// once per run; says where, for the log line.
    /// </summary>
    internal string KeepCopy(byte[]? original = null)
    {
        if (_copy is null)
        {
            original ??= Snapshot();
            _copy = AtomicFile.KeepCopy(FilePath, original) is { } path ? Path.GetFileName(path) : "";
        }
        return _copy.Length > 0 ? "was set aside as " + _copy : "could not be set aside";
    }

    private byte[] Snapshot() =>
        JsonSerializer.SerializeToUtf8Bytes(new StoreFile { Ints = _ints, Floats = _floats, Strings = _strings }, FileOptions);

    private void Put(PreferenceFileReader.Entry entry, string key)
    {
        switch (entry.Kind)
        {
            case PreferenceFileReader.Kind.Int: Put(key, entry.Int, _ints); break;
            case PreferenceFileReader.Kind.Float: Put(key, entry.Float, _floats); break;
            default: Put(key, entry.Text!, _strings); break;
        }
    }

    private void Put<T>(string key, T value, Dictionary<string, T> section)
    {
        _ints.Remove(key);
        _floats.Remove(key);
        _strings.Remove(key);
        section[key] = value;
    }

    /// <summary>Moves a file with nothing readable in it out of the way, keeping it for a look later.</summary>
    private void SetAside()
    {
        if (AtomicFile.SetAside(FilePath) is { } aside)
        {
            _copy = Path.GetFileName(aside);
            _log.LogWarning("prefs.json could not be read; it was set aside as {File} and the game starts fresh", _copy);
        }
        else
            _log.LogWarning("prefs.json could not be read nor set aside; the game starts fresh");
    }

    /// <summary>A folder that exists but takes no writes is found now, not at the first lost save.</summary>
    private bool ProbeFolder()
    {
        try
        {
            AtomicFile.Probe(FilePath);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            _health.Failed(FileName, e.Message);
            return false;
        }
    }

    private sealed class StoreFile
    {
        [JsonPropertyName("ints")] public Dictionary<string, int>? Ints { get; set; }
        [JsonPropertyName("floats")] public Dictionary<string, float>? Floats { get; set; }
        [JsonPropertyName("strings")] public Dictionary<string, string>? Strings { get; set; }
    }
}

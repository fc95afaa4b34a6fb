using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using Microsoft.Extensions.Logging;

namespace Tintfall;

/// <summary>
/// The key-value store behind the prefs service: ints, floats and strings per key, kept in memory for cheap
/// reads and mirrored to one prefs.json file as <c>{"ints":{…},"floats":{…},"strings":{…}}</c>.
/// A key lives in one section only; writing it in one section removes it from the others.
/// Every change rewrites the whole file through a temporary file and a rename, so a crash at any moment
/// leaves either the old or the new file on disk, never a torn one.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";
    private const string TempSuffix = ".tmp";
    private const string CorruptMarker = ".corrupt-";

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
    private readonly bool _persists = true;

    public PreferenceStore(string directory, ILogger log)
    {
        _directory = directory;
        _log = log;
        FilePath = Path.Combine(directory, FileName);
        RemoveLeftoverTempFiles();
        ReadFile();
    }

    private PreferenceStore(ILogger log)
    {
        _directory = "";
        _log = log;
        FilePath = "";
        _persists = false;
    }

    /// <summary>A store that starts empty and never reads or writes a file: what a replay plays against.</summary>
    public static PreferenceStore InMemory(ILogger log) => new(log);

    public string FilePath { get; }

    /// <summary>False for a store that lives in memory only.</summary>
    public bool Persists => _persists;

    public bool Contains(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);

    public bool TryGetInt(string key, out int value) => _ints.TryGetValue(key, out value);
    public bool TryGetFloat(string key, out float value) => _floats.TryGetValue(key, out value);
    public bool TryGetString(string key, out string? value) => _strings.TryGetValue(key, out value);

    public void SetInt(string key, int value)
    {
        var changed = _floats.Remove(key) | _strings.Remove(key);
        if (!changed && _ints.TryGetValue(key, out var old) && old == value) return;
        _ints[key] = value;
        WriteFile();
    }

    public void SetFloat(string key, float value)
    {
        var changed = _ints.Remove(key) | _strings.Remove(key);
        if (!changed && _floats.TryGetValue(key, out var old) && old.Equals(value)) return;
        _floats[key] = value;
        WriteFile();
    }

    public void SetString(string key, string value)
    {
        var changed = _ints.Remove(key) | _floats.Remove(key);
        if (!changed && _strings.TryGetValue(key, out var old) && string.Equals(old, value, StringComparison.Ordinal)) return;
        _strings[key] = value;
        WriteFile();
    }

    public void Delete(string key)
    {
        if (_ints.Remove(key) | _floats.Remove(key) | _strings.Remove(key)) WriteFile();
    }

    private void ReadFile()
    {
        if (!File.Exists(FilePath)) return;
        StoreFile? file;
        try
        {
            file = JsonSerializer.Deserialize<StoreFile>(File.ReadAllBytes(FilePath), FileOptions);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            file = null;
        }
        if (file is null)
        {
            SetAside();
            return;
        }
        // A hand-edited file may name a key twice; the later section wins, as if the writes came in that order.
        if (file.Ints is { } ints) foreach (var (k, v) in ints) Put(k, v, _ints);
        if (file.Floats is { } floats) foreach (var (k, v) in floats) Put(k, v, _floats);
        if (file.Strings is { } strings)
            foreach (var (k, v) in strings)
                if (v is not null) Put(k, v, _strings);
    }

    private void Put<T>(string key, T value, Dictionary<string, T> section)
    {
        _ints.Remove(key);
        _floats.Remove(key);
        _strings.Remove(key);
        section[key] = value;
    }

    /// <summary>Moves an unreadable file out of the way, keeping it for a look later, so the game can start fresh.</summary>
    private void SetAside()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        var target = FilePath + CorruptMarker + stamp;
        for (int n = 1; File.Exists(target); n++) target = FilePath + CorruptMarker + stamp + "-" + n;
        try
        {
            File.Move(FilePath, target);
            _log.LogWarning("prefs.json could not be read; it was set aside as {File} and the game starts fresh", Path.GetFileName(target));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.LogWarning("prefs.json could not be read nor set aside ({Reason}); the game starts fresh", e.Message);
        }
    }

    private void WriteFile()
    {
        if (!_persists) return;
        var file = new StoreFile { Ints = _ints, Floats = _floats, Strings = _strings };
        var bytes = JsonSerializer.SerializeToUtf8Bytes(file, FileOptions);
        var temp = Path.Combine(_directory, FileName + "." + Guid.NewGuid().ToString("N") + TempSuffix);
        try
        {
            Directory.CreateDirectory(_directory);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The values stay in memory and the next change tries again; the old file on disk is intact.
            _log.LogError("prefs.json could not be written ({Reason}); the last change is kept in memory only", e.Message);
            try { File.Delete(temp); } catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>A run that ended between writing a temporary file and renaming it leaves that file behind.</summary>
    private void RemoveLeftoverTempFiles()
    {
        if (!Directory.Exists(_directory)) return;
        try
        {
            foreach (var path in Directory.EnumerateFiles(_directory, FileName + ".*" + TempSuffix))
                File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private sealed class StoreFile
    {
        [JsonPropertyName("ints")] public Dictionary<string, int>? Ints { get; set; }
        [JsonPropertyName("floats")] public Dictionary<string, float>? Floats { get; set; }
        [JsonPropertyName("strings")] public Dictionary<string, string>? Strings { get; set; }
    }
}

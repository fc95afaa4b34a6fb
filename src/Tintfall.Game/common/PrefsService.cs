using System.Collections;
using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace Tintfall;

/// <summary>
/// The one way game code reads and writes saved data. Ints and floats go into the store as themselves, bools
/// as the int 1 or 0, and everything else (records above all) as compact JSON whose property names are the
/// record's public field names, so that data written by one build is read by the next.
/// </summary>
public sealed class PrefsService : IPrefsService
{
    internal static readonly JsonSerializerOptions RecordOptions = new() { IncludeFields = true };

    private readonly PreferenceStore _store;
    private readonly ILogger _log;

    public PrefsService(AppSettings settings, ILogger<PrefsService> log)
    {
        _log = log;
        // A replay plays against a store of its own that starts empty and is never written, so nothing it does
        // can reach the player's progress, coins, city or settings.
        _store = settings.Replay is null ? new PreferenceStore(settings.DataDirectory, log) : PreferenceStore.InMemory(log);
        // The privacy panel covers the screen until accepted; a replay shows it only if the attempt had it.
        if (settings.Replay is { PrivacyAccepted: true }) _store.SetInt(PrivacyPanel.Key, 1);
    }

    public bool HasKey(string key) => _store.Contains(key);

    public void Save<T>(string key, T data)
    {
        switch (data)
        {
            case int i:
                _store.SetInt(key, i);
                return;
            case float f:
                _store.SetFloat(key, f);
                return;
            case bool b:
                _store.SetInt(key, b ? 1 : 0);
                return;
        }
        string text;
        try
        {
            text = data is null ? "null" : JsonSerializer.Serialize(data, data.GetType(), RecordOptions);
        }
        // ArgumentException: a NaN or infinite float inside a record, which plain JSON numbers cannot hold.
        catch (Exception e) when (e is NotSupportedException or JsonException or InvalidOperationException or ArgumentException)
        {
            _log.LogError("The value for \"{Key}\" could not be saved ({Reason}); the stored one is kept", key, e.Message);
            return;
        }
        _store.SetString(key, text);
    }

    public void Delete(string key) => _store.Delete(key);

    public int LoadInt(string key) => _store.TryGetInt(key, out var v) ? v : 0;

    public float LoadFloat(string key) => _store.TryGetFloat(key, out var v) ? v : 0f;

    public bool LoadBool(string key) => _store.TryGetInt(key, out var v) && v == 1;

    public T Load<T>(string key)
    {
        if (!_store.TryGetString(key, out var text) || text is null) return Fresh<T>();
        try
        {
            if (JsonSerializer.Deserialize<T>(text, RecordOptions) is { } value) return value;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
        }
        _log.LogWarning("The saved value under \"{Key}\" could not be read; a fresh one is used", key);
        return Fresh<T>();
    }

    /// <summary>What a first run reads: an empty list or array for collections, the constructor's defaults otherwise.</summary>
    private static T Fresh<T>()
    {
        var type = typeof(T);
        var empty = type.IsArray || typeof(ICollection).IsAssignableFrom(type) ? "[]" : "{}";
        try
        {
            if (JsonSerializer.Deserialize<T>(empty, RecordOptions) is { } value) return value;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
        }
        // Types that neither text can build (dictionaries, plain numbers) still get a usable value where possible.
        if (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null) return (T)Activator.CreateInstance(type)!;
        return default!;
    }
}

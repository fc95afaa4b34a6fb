using System.Collections;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// The one way game code reads and writes saved data. Ints and floats go into the store as themselves, bools
/// as the int 1 or 0, and everything else (records above all) as compact JSON whose property names are the
/// record's public field names, so that data written by one build is read by the next.
/// Changes are written together once a frame, at its end, on the store's writer thread; quitting waits for
/// the last of them (<see cref="Flush"/>).
/// </summary>
public sealed class PrefsService : IPrefsService, IDisposable
{
    // Field names are read in any letter case: a hand-edited "coins" is still the balance.
    internal static readonly JsonSerializerOptions RecordOptions = new() { IncludeFields = true, PropertyNameCaseInsensitive = true };

    private readonly PreferenceStore _store;
    private readonly ILogger _log;
    private readonly EngineHost? _host;

    /// <param name="host">The loop whose frame ends commit the changes; without one, only <see cref="Flush"/> writes.</param>
    public PrefsService(AppSettings settings, ILogger<PrefsService> log, SaveHealth? health = null, EngineHost? host = null)
    {
        _log = log;
        // A replay plays against a store of its own that starts empty and is never written, so nothing it does
        // can reach the player's progress, coins, city or settings.
        _store = settings.Replay is null ? new PreferenceStore(settings.DataDirectory, log, health) : PreferenceStore.InMemory(log);
        // The privacy panel covers the screen until accepted; a replay shows it only if the attempt had it.
        if (settings.Replay is { } replay)
        {
            if (replay.PrivacyAccepted) _store.SetInt(SavedKeys.PrivacyAccepted, 1);
            // The coins and total score on screen start where the attempt's did; they are looks only.
            Save(SavedKeys.Profile, new ProfileRepository { Coins = replay.CoinsBefore });
            Save(SavedKeys.Game, new GameRepository { Level = Math.Max(1, replay.Level), Score = replay.TotalScoreBefore, CityPlayed = true });
        }
        _host = host;
        if (host is not null) host.FrameEnded += _store.Commit;
    }

    internal PreferenceStore Store => _store;

    /// <summary>Whether saving fails now (the probe at start or the last write); the values are then in memory only.</summary>
    public bool IsFailing => _store.IsFailing;

    /// <summary>
    /// Writes every change made so far and waits until it is on disk (at most <paramref name="timeout"/>, 5 s
    /// by default); false when it could not be written. For quitting, and for tests that read the file.
    /// </summary>
    public bool Flush(TimeSpan? timeout = null) => _store.Flush(timeout);

    public void Dispose()
    {
        if (_host is not null) _host.FrameEnded -= _store.Commit;
        _store.Dispose();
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
        T? value = default;
        try
        {
            value = JsonSerializer.Deserialize<T>(text, RecordOptions);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
        }
        if (value is null)
        {
            // The text under the key is in the copy set aside before anything replaces it.
            var lost = new List<string>();
            if (RecordSalvage.TryRead(text, typeof(T), RecordOptions, lost) is T salvaged)
            {
                value = salvaged;
                _log.LogWarning("The saved value under \"{Key}\" was damaged; lost: {Fields}; its other fields were kept, and prefs.json {Copy}",
                    key, string.Join(", ", lost), _store.KeepCopy());
            }
            else
            {
                _log.LogWarning("The saved value under \"{Key}\" could not be read; a fresh one is used, and prefs.json {Copy}",
                    key, _store.KeepCopy());
                value = Fresh<T>();
            }
        }
        if (value is IRangeChecked record && record.KeepInRange())
            _log.LogWarning("The saved value under \"{Key}\" held values out of range; they were brought back into range", key);
        return value;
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

using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace Tintfall;

/// <summary>
/// The player's account on each score server it has played against: id and token, in server-accounts.json in the
/// data folder, which only the user may read. Read and written by the outbox's task only.
/// </summary>
public sealed class OnlineAccount(string dataDirectory, Uri server, ILogger log)
{
    public const string FileName = "server-accounts.json";
    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };
    private Entry? _entry;
    private bool _read;

    public string FilePath { get; } = Path.Combine(dataDirectory, FileName);

    /// <summary>A few accounts of a few dozen bytes each.</summary>
    private const int MaxFileBytes = 64 << 10;
    private string Key => server.GetLeftPart(UriPartial.Path).TrimEnd('/');

    /// <summary>The player's id on the server, once registered.</summary>
    public string? PlayerId => Current?.Id;
    public string? Token => Current?.Token;
    /// <summary>The name the server was last told.</summary>
    public string? SentName => Current?.Name;

    private Entry? Current
    {
        get
        {
            if (!_read)
            {
                _read = true;
                _entry = Load().GetValueOrDefault(Key);
            }
            return _entry;
        }
    }

    public void Keep(string id, string token, string? name)
    {
        _entry = new Entry { Id = id, Token = token, Name = name };
        _read = true;
        Save();
    }

    public void NameSent(string name)
    {
        if (_entry is null) return;
        _entry.Name = name;
        Save();
    }

    /// <summary>The server no longer knows the token: the next sign-in registers anew.</summary>
    public void Forget()
    {
        _entry = null;
        _read = true;
        Save();
    }

    private void Save()
    {
        var all = Load();
        if (_entry is null) all.Remove(Key);
        else all[Key] = _entry;
        try
        {
            AtomicFile.WriteAllBytes(FilePath, JsonSerializer.SerializeToUtf8Bytes(all, Json), ownerOnly: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogWarning("The score server account could not be saved ({Reason})", e.Message);
        }
    }

    private Dictionary<string, Entry> Load()
    {
        // Read the careful way: a regular file inside the data folder, a few kilobytes at most.
        var read = SavedFile.Read(FilePath, MaxFileBytes, Path.GetDirectoryName(FilePath));
        if (read.Missing) return new();
        try
        {
            if (read.Bytes is not { } bytes) throw new IOException(read.Problem);
            return JsonSerializer.Deserialize<Dictionary<string, Entry>>(SavedFile.WithoutByteOrderMark(bytes), Json) ?? new();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            log.LogWarning("The score server accounts cannot be read ({Reason}); the game registers anew", e.Message);
        }
        return new();
    }

    private sealed class Entry
    {
        public string Id { get; set; } = "";
        public string Token { get; set; } = "";
        public string? Name { get; set; }
    }
}

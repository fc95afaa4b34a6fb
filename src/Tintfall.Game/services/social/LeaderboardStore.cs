using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace Tintfall;

/// <summary>
/// The local games service's saved leaderboards, one file leaderboard.json in the data folder: the local
/// player's identity and, per leaderboard, each player's best score. Every change hands a snapshot to a writer
/// thread that replaces the file atomically and retries while the folder takes no writes.
/// </summary>
internal sealed class LeaderboardStore : IDisposable
{
    public const string FileName = "leaderboard.json";

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly Dictionary<string, List<Record>> _boards = new(StringComparer.Ordinal);
    private readonly ILogger _log;
    private readonly SaveHealth _health;
    private readonly QueuedFileWriter? _writer;
    private bool _repair;

    public LeaderboardStore(string directory, ILogger log, SaveHealth? health = null)
    {
        _log = log;
        _health = health ?? new SaveHealth(log);
        FilePath = Path.Combine(directory, FileName);
        AtomicFile.RemoveLeftovers(FilePath);
        Player = Read() ?? new PlayerRecord { Id = "local-" + Guid.NewGuid().ToString("N"), Name = PlayerNames.Unnamed };
        _writer = new QueuedFileWriter(FilePath, _health);
        // The repaired file replaces the damaged one at once, so the next start reads it without a word.
        if (_repair) Write();
    }

    // A store that lives in memory only, for a replay: it reads and writes nothing.
    private LeaderboardStore(ILogger log)
    {
        _log = log;
        _health = new SaveHealth(log);
        FilePath = "";
        Player = new PlayerRecord { Id = "local-replay", Name = PlayerNames.Unnamed };
    }

    /// <summary>A store of no file: a replay's, which must leave the player's scores alone.</summary>
    public static LeaderboardStore InMemory(ILogger log) => new(log);

    /// <summary>Waits until every change so far is on disk; false when it could not be written in time.</summary>
    public bool Flush(TimeSpan timeout) => _writer?.WaitUntilWritten(timeout) ?? true;

    public void Dispose() => _writer?.Stop(PreferenceStore.FlushTimeout);

    public string FilePath { get; }

    public PlayerRecord Player { get; }

    /// <summary>Keeps the score if it beats the player's best on that board; the file follows on the writer thread.</summary>
    public void Submit(string leaderboardId, long score, DateTime when)
    {
        if (!_boards.TryGetValue(leaderboardId, out var records)) _boards[leaderboardId] = records = new List<Record>();
        var mine = records.Find(r => r.UserId == Player.Id);
        if (mine is not null && mine.Value >= score) return;
        if (mine is null) records.Add(mine = new Record { UserId = Player.Id });
        mine.UserName = Player.Name;
        mine.Value = score;
        mine.Date = when;
        Write();
    }

    /// <summary>
    /// Gives the local player the name they chose, on every board they are on, and saves it (on the writer thread,
    /// which keeps trying while the folder takes no writes).
    /// </summary>
    public void Rename(string name)
    {
        if (!PlayerNames.IsValid(name)) throw new ArgumentException($"'{name}' is not a player name.", nameof(name));
        Player.Name = name;
        Player.NameChosen = true;
        foreach (var records in _boards.Values)
            foreach (var r in records)
                if (r.UserId == Player.Id) r.UserName = name;
        Write();
    }

    /// <summary>The board's records, best first; equal scores rank by who reached them first.</summary>
    public List<Record> Ranked(string leaderboardId)
    {
        var ranked = _boards.TryGetValue(leaderboardId, out var records) ? new List<Record>(records) : new List<Record>();
        ranked.Sort(static (a, b) =>
        {
            int byValue = b.Value.CompareTo(a.Value);
            if (byValue != 0) return byValue;
            int byDate = a.Date.CompareTo(b.Date);
            return byDate != 0 ? byDate : string.CompareOrdinal(a.UserId, b.UserId);
        });
        return ranked;
    }

    /// <summary>The name a player last reported under on any board, or null for a player the store has not seen.</summary>
    public string? FindUserName(string userId)
    {
        foreach (var records in _boards.Values)
            foreach (var r in records)
                if (r.UserId == userId) return r.UserName;
        return null;
    }

    private PlayerRecord? Read()
    {
        if (AtomicFile.NotAFile(FilePath) is { } what)
        {
            _log.LogWarning("{File} is {What}, not a file; it is not read and the scores start fresh", FileName, what);
            return null;
        }
        if (!File.Exists(FilePath)) return null;
        byte[] bytes;
        JsonDocument document;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
            document = JsonDocument.Parse(bytes, DocumentOptions);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            var aside = AtomicFile.SetAside(FilePath);
            if (aside is not null)
                _log.LogWarning("{File} could not be read; it was set aside as {Aside} and the scores start fresh", FileName, Path.GetFileName(aside));
            else
                _log.LogWarning("{File} could not be read nor set aside; the scores start fresh", FileName);
            return null;
        }
        var lost = new List<string>();
        PlayerRecord? player;
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                lost.Add("everything");
                player = null;
            }
            else
            {
                player = null;
                try
                {
                    player = ReadPlayer(document.RootElement, lost);
                    ReadBoards(document.RootElement, lost);
                }
                catch (InvalidOperationException)
                {
                    // A name whose bytes are not valid UTF-8; what was read before it is kept.
                    lost.Add("the entries from a name that is not valid text on");
                }
            }
        }
        if (lost.Count > 0)
        {
            // Every readable entry is kept; the original stays beside the repaired file for a look later.
            var copy = AtomicFile.KeepCopy(FilePath, bytes);
            _log.LogWarning("{File} was damaged; lost: {Lost}; every other entry was kept, and the original {Copy}", FileName,
                string.Join(", ", lost), copy is null ? "could not be set aside" : "was set aside as " + Path.GetFileName(copy));
        }
        if (player is not { Id.Length: > 0 }) player = null;
        else if (!PlayerNames.IsValid(player.Name))
        {
            // A name edited by hand into something the name field could not type is asked for again.
            player.Name = PlayerNames.Clean(player.Name) ?? PlayerNames.Unnamed;
            player.NameChosen = false;
        }
        _repair = lost.Count > 0;
        return player;
    }

    private static PlayerRecord? ReadPlayer(JsonElement root, List<string> lost)
    {
        if (!RecordSalvage.TryGetProperty(root, nameof(FileShape.Player), ignoreCase: true, out var element) || element.ValueKind == JsonValueKind.Null) return null;
        var fields = new List<string>();
        var player = RecordSalvage.Read(element, typeof(PlayerRecord), Options, fields) as PlayerRecord;
        foreach (var f in fields) lost.Add("player " + f);
        return player;
    }

    private void ReadBoards(JsonElement root, List<string> lost)
    {
        if (!RecordSalvage.TryGetProperty(root, nameof(FileShape.Leaderboards), ignoreCase: true, out var boards) || boards.ValueKind == JsonValueKind.Null) return;
        if (boards.ValueKind != JsonValueKind.Object)
        {
            lost.Add("every leaderboard");
            return;
        }
        foreach (var board in boards.EnumerateObject())
        {
            if (board.Value.ValueKind == JsonValueKind.Null) continue;
            if (board.Value.ValueKind != JsonValueKind.Array)
            {
                lost.Add($"leaderboard \"{board.Name}\"");
                continue;
            }
            var kept = new List<Record>();
            int index = 0;
            foreach (var entry in board.Value.EnumerateArray())
            {
                var where = $"\"{board.Name}\"[{index++}]";
                if (entry.ValueKind == JsonValueKind.Null) continue;
                var fields = new List<string>();
                if (RecordSalvage.Read(entry, typeof(Record), Options, fields) is not Record r || string.IsNullOrEmpty(r.UserId))
                {
                    lost.Add(where);
                    continue;
                }
                foreach (var f in fields) lost.Add(where + "." + f);
                // A hand-edited file may name a player twice; the better score is the one a service would keep.
                var same = kept.Find(k => k.UserId == r.UserId);
                if (same is null) kept.Add(r);
                else if (r.Value > same.Value) kept[kept.IndexOf(same)] = r;
            }
            _boards[board.Name] = kept;
        }
    }

    private void Write()
    {
        if (_writer is null) return;
        var file = new FileShape { Player = Player, Leaderboards = _boards };
        _writer.Enqueue(JsonSerializer.SerializeToUtf8Bytes(file, Options));
    }

    public sealed class PlayerRecord
    {
        public string Id = "";
        public string Name = "";
        /// <summary>The player typed the name in; until then the leaderboard asks for one.</summary>
        public bool NameChosen;
    }

    public sealed class Record
    {
        public string UserId = "";
        public string UserName = "";
        public long Value;
        public DateTime Date;
    }

    private sealed class FileShape
    {
        public PlayerRecord? Player;
        public Dictionary<string, List<Record>>? Leaderboards;
    }
}

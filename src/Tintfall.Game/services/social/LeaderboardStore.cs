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
    public List<Record> Ranked(string leaderboardId) =>
        _boards.TryGetValue(leaderboardId, out var records) ? Rank(records) : new List<Record>();

    private static List<Record> Rank(List<Record> records)
    {
        var ranked = new List<Record>(records);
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

    /// <summary>Far more than the game writes: a few hundred boards of a few players each.</summary>
    public const int MaxFileBytes = 4 << 20;
    /// <summary>Players kept per board (the best; the local player always): the board shows only the top.</summary>
    public const int MaxEntries = 200;
    /// <summary>Boards kept: the total and well over a year of daily boards (the newest are kept).</summary>
    public const int MaxBoards = 500;

    private PlayerRecord? Read()
    {
        var directory = Path.GetDirectoryName(FilePath)!;
        if (SavedFile.Refusal(FilePath, directory) is { } what)
        {
            _log.LogWarning("{File} is {What}, not a file; it is not read and the scores start fresh", FileName, what);
            return null;
        }
        var file = SavedFile.Read(FilePath, MaxFileBytes, directory, keepStart: true);
        if (file.Missing) return null;
        if (file.Bytes is not { } bytes)
        {
            var aside = AtomicFile.SetAside(FilePath);
            _log.LogWarning("{File} could not be read ({Reason}); {Aside} and the scores start fresh", FileName, file.Problem,
                aside is null ? "it could not be set aside" : "it was set aside as " + Path.GetFileName(aside));
            return null;
        }
        var lost = new List<string>();
        if (file.CutAtLimit) lost.Add($"everything past {MaxFileBytes:N0} bytes");
        var text = bytes.AsMemory();
        if (SavedFile.WithoutByteOrderMark(text.Span).Length < text.Length) text = text[3..];

        var players = new List<PlayerRecord>();
        if (!ReadWhole(text, players, lost)) Salvage(text.Span, players, lost);
        var player = players.Find(p => p.Id.Length > 0);
        if (players.Count > 1) lost.Add("a second player entry");
        if (player is null)
        {
            // The scores on the local boards are the player's own: their id is the identity when only one is there.
            var ids = _boards.Values.SelectMany(r => r).Select(r => r.UserId).Where(id => id.StartsWith(LocalIdPrefix, StringComparison.Ordinal)).Distinct().ToList();
            if (ids.Count == 1)
            {
                var name = FindUserName(ids[0]);
                player = new PlayerRecord { Id = ids[0], Name = name ?? PlayerNames.Unnamed, NameChosen = PlayerNames.IsValid(name) && name != PlayerNames.Unnamed };
                lost.Add("the player entry (the player's id was taken from their scores)");
            }
            else lost.Add("the player entry");
        }
        _reading.Clear();
        KeepInRange(lost, player?.Id);
        if (lost.Count > 0)
        {
            // Every readable entry is kept; the original stays beside the repaired file for a look later.
            var copy = AtomicFile.KeepCopy(FilePath, bytes);
            _log.LogWarning("{File} was damaged; lost: {Lost}; every other entry was kept, and the original {Copy}", FileName,
                string.Join(", ", lost.Distinct()), copy is null ? "could not be set aside" : "was set aside as " + Path.GetFileName(copy));
        }
        if (player is not null && !PlayerNames.IsValid(player.Name))
        {
            // A name edited by hand into something the name field could not type is asked for again.
            player.Name = PlayerNames.Clean(player.Name) ?? PlayerNames.Unnamed;
            player.NameChosen = false;
        }
        _repair = lost.Count > 0;
        return player;
    }

    private const string LocalIdPrefix = "local-";
    private const int EntryWindow = 64 << 10;

    /// <summary>The file read as a whole; false when it is not valid JSON, which <see cref="Salvage"/> then reads piece by piece.</summary>
    private bool ReadWhole(ReadOnlyMemory<byte> text, List<PlayerRecord> players, List<string> lost)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, DocumentOptions);
        }
        catch (JsonException)
        {
            return false;
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                lost.Add("everything");
                return true;
            }
            try
            {
                var guessed = new List<PlayerRecord>();
                foreach (var property in root.EnumerateObject())
                {
                    var value = property.Value;
                    if (string.Equals(property.Name, nameof(FileShape.Player), StringComparison.OrdinalIgnoreCase))
                    {
                        if (ReadPlayer(value, lost) is { } p) players.Add(p);
                    }
                    else if (string.Equals(property.Name, nameof(FileShape.Leaderboards), StringComparison.OrdinalIgnoreCase))
                        ReadBoards(value, lost);
                    // A damaged key name does not hide what it holds: the player by its id, the boards by their lists.
                    else if (value.ValueKind == JsonValueKind.Object && RecordSalvage.TryGetProperty(value, nameof(PlayerRecord.Id), ignoreCase: true, out _))
                    {
                        if (ReadPlayer(value, lost) is { } p) guessed.Add(p);
                        lost.Add($"the key \"{property.Name}\" (read as the player)");
                    }
                    else if (value.ValueKind == JsonValueKind.Object && value.EnumerateObject().Any(b => b.Value.ValueKind == JsonValueKind.Array))
                    {
                        ReadBoards(value, lost);
                        lost.Add($"the key \"{property.Name}\" (read as the leaderboards)");
                    }
                }
                players.AddRange(guessed);
            }
            catch (InvalidOperationException)
            {
                // A name whose bytes are not valid UTF-8: the file is read piece by piece instead.
                _boards.Clear();
                _reading.Clear();
                players.Clear();
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Reads a file that is not valid JSON as a whole: every flat object in it that reads as a score entry is
    /// kept, on the board whose list it stands in, and the first that reads as a player entry is the player. So
    /// a cut, a flipped byte or a stray brace costs the entries it lands in and no others.
    /// </summary>
    private void Salvage(ReadOnlySpan<byte> text, List<PlayerRecord> players, List<string> lost)
    {
        lost.Add("the parts that are not valid JSON");
        string? board = null;
        var options = new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 2 };
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == (byte)'[')
            {
                board = NameBefore(text, i) ?? board;
                continue;
            }
            if (text[i] != (byte)'{') continue;
            // An entry right after a board's name starts that board, even where the list's bracket was lost.
            if (NameBefore(text, i) is { } named) board = named;
            // An entry is a few dozen bytes: a window of far more keeps a failed read from copying the whole file.
            var reader = new Utf8JsonReader(text[i..Math.Min(text.Length, i + EntryWindow)], options);
            JsonDocument? entry;
            int consumed;
            bool cut = false;
            try
            {
                if (!reader.Read() || !reader.TrySkip()) continue;
                consumed = (int)reader.BytesConsumed;
                entry = JsonDocument.Parse(text.Slice(i, consumed).ToArray(), DocumentOptions);
            }
            catch (JsonException)
            {
                // The last entry of a file cut short: what it holds up to its last whole value.
                if (i + EntryWindow < text.Length || (entry = CutEntry(text[i..])) is null) continue;
                consumed = text.Length - i;
                cut = true;
            }
            using (entry)
            {
                var element = entry.RootElement;
                try
                {
                    if (RecordSalvage.TryGetProperty(element, nameof(Record.UserId), ignoreCase: true, out _))
                    {
                        // An entry cut before its score is no score at all.
                        if (board is null || (cut && !RecordSalvage.TryGetProperty(element, nameof(Record.Value), ignoreCase: true, out _))) continue;
                        var fields = new List<string>();
                        if (RecordSalvage.Read(element, typeof(Record), Options, fields) is Record r && r.UserId.Length > 0) Add(board, r);
                    }
                    else if (RecordSalvage.TryGetProperty(element, nameof(PlayerRecord.Id), ignoreCase: true, out _))
                    {
                        if (ReadPlayer(element, lost) is { } p) players.Add(p);
                    }
                }
                catch (InvalidOperationException)
                {
                    // A name in it that is not valid text: the entry is lost, the others are not.
                }
            }
            // An entry's own braces hold nothing more to find.
            i += consumed - 1;
        }
    }

    /// <summary>A flat object that runs to the end of the file, closed after its last whole value; null if there is none.</summary>
    private static JsonDocument? CutEntry(ReadOnlySpan<byte> rest)
    {
        if (rest[1..].IndexOfAny((byte)'{', (byte)'}') >= 0) return null;
        for (int end = rest.Length; end > 1; end = rest[..end].LastIndexOf((byte)','))
        {
            // A number at the very cut may have lost digits: a smaller score is no score of the player's.
            if (end == rest.Length && rest[end - 1] is >= (byte)'0' and <= (byte)'9') continue;
            try
            {
                return JsonDocument.Parse(new ReadOnlyMemory<byte>([.. rest[..end], (byte)'}']), DocumentOptions);
            }
            catch (JsonException) { }
        }
        return null;
    }

    /// <summary>
    /// The key right before a list ("name": [), or null. A damaged byte or two between them does not hide the name;
    /// a field of an entry or of the player is no board's name.
    /// </summary>
    private static string? NameBefore(ReadOnlySpan<byte> text, int bracket)
    {
        // The colon is at most a few bytes back (a damaged byte or two may stand between); an entry's end is not.
        int colon = -1;
        for (int k = bracket - 1; k >= 0 && bracket - k <= 4; k--)
        {
            if (text[k] == (byte)':') { colon = k; break; }
            if (text[k] is (byte)'}' or (byte)',') return null;
        }
        if (colon < 0) return null;
        int j = colon - 1;
        while (j >= 0 && colon - j <= 3 && text[j] is not ((byte)'"' or (byte)'}' or (byte)',')) j--;
        if (j < 1 || text[j] != (byte)'"') return null;
        int end = j;
        int start = text[..end].LastIndexOf((byte)'"');
        if (start < 0) return null;
        try
        {
            var name = JsonSerializer.Deserialize<string>(text[start..(end + 1)]);
            return name is null || FieldNames.Contains(name) ? null : name;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    private static readonly HashSet<string> FieldNames = new(StringComparer.OrdinalIgnoreCase)
    {
        nameof(Record.UserId), nameof(Record.UserName), nameof(Record.Value), nameof(Record.Date),
        nameof(PlayerRecord.Id), nameof(PlayerRecord.Name), nameof(PlayerRecord.NameChosen), nameof(FileShape.Player), nameof(FileShape.Leaderboards),
    };


    private static PlayerRecord? ReadPlayer(JsonElement element, List<string> lost)
    {
        if (element.ValueKind != JsonValueKind.Object) return null;
        var fields = new List<string>();
        var player = RecordSalvage.Read(element, typeof(PlayerRecord), Options, fields) as PlayerRecord;
        foreach (var f in fields) lost.Add("player " + f);
        if (player is not null) player.Id ??= "";
        return player;
    }

    private void ReadBoards(JsonElement boards, List<string> lost)
    {
        if (boards.ValueKind == JsonValueKind.Null) return;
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
            if (!_boards.ContainsKey(board.Name)) _boards[board.Name] = new List<Record>();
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
                Add(board.Name, r);
            }
        }
    }

    /// <summary>Adds a read entry; a hand-edited file may name a player twice, and the better score is the one a service would keep.</summary>
    private void Add(string board, Record r)
    {
        if (!_boards.TryGetValue(board, out var kept)) _boards[board] = kept = new List<Record>();
        if (!_reading.TryGetValue(board, out var where)) _reading[board] = where = new Dictionary<string, int>(StringComparer.Ordinal);
        r.UserName ??= "";
        if (!where.TryGetValue(r.UserId, out int same))
        {
            where[r.UserId] = kept.Count;
            kept.Add(r);
        }
        else if (r.Value > kept[same].Value) kept[same] = r;
    }

    // While the file is read: where each player's entry is on each board, so a file of many players reads in one pass.
    private readonly Dictionary<string, Dictionary<string, int>> _reading = new(StringComparer.Ordinal);

    /// <summary>
    /// Every value brought to what the game itself writes: scores never negative, names as the name field would
    /// type them, no more boards and players than the store keeps.
    /// </summary>
    private void KeepInRange(List<string> lost, string? playerId)
    {
        foreach (var records in _boards.Values)
            foreach (var r in records)
            {
                if (r.Value < 0)
                {
                    r.Value = 0;
                    lost.Add("a negative score (kept as 0)");
                }
                if (!PlayerNames.IsValid(r.UserName)) r.UserName = PlayerNames.Clean(r.UserName) ?? PlayerNames.Unnamed;
            }
        if (_boards.Count > MaxBoards)
        {
            // The daily boards are named by their day, so the oldest sort first; every other board stays.
            var old = _boards.Keys.Where(k => k.StartsWith("daily-", StringComparison.Ordinal)).OrderBy(k => k, StringComparer.Ordinal)
                .Take(_boards.Count - MaxBoards).ToList();
            foreach (var k in old) _boards.Remove(k);
            if (old.Count > 0) lost.Add($"{old.Count} of the oldest daily boards");
        }
        foreach (var (name, records) in _boards)
        {
            if (records.Count <= MaxEntries) continue;
            Trim(records, playerId);
            lost.Add($"the players below the top {MaxEntries} on \"{name}\"");
        }
    }

    private static void Trim(List<Record> records, string? playerId)
    {
        var ranked = Rank(records);
        var keep = ranked.Take(MaxEntries).ToList();
        if (playerId is not null && !keep.Exists(r => r.UserId == playerId) && ranked.Find(r => r.UserId == playerId) is { } mine)
            keep[^1] = mine;
        records.Clear();
        records.AddRange(keep);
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

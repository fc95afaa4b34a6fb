using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace Tintfall;

/// <summary>
/// The local games service's saved leaderboards, one file leaderboard.json in the data folder: the local
/// player's identity and, per leaderboard, each player's best score. Every change rewrites the file atomically.
/// </summary>
internal sealed class LeaderboardStore
{
    public const string FileName = "leaderboard.json";

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly Dictionary<string, List<Record>> _boards = new(StringComparer.Ordinal);
    private readonly ILogger _log;

    public LeaderboardStore(string directory, ILogger log)
    {
        _log = log;
        FilePath = Path.Combine(directory, FileName);
        AtomicFile.RemoveLeftovers(FilePath);
        Player = Read() ?? new PlayerRecord { Id = "local-" + Guid.NewGuid().ToString("N"), Name = DefaultPlayerName() };
    }

    public string FilePath { get; }

    public PlayerRecord Player { get; }

    /// <summary>Keeps the score if it beats the player's best on that board; false only when it could not be saved.</summary>
    public bool Submit(string leaderboardId, long score, DateTime when)
    {
        if (!_boards.TryGetValue(leaderboardId, out var records)) _boards[leaderboardId] = records = new List<Record>();
        var mine = records.Find(r => r.UserId == Player.Id);
        if (mine is not null && mine.Value >= score) return true;
        if (mine is null) records.Add(mine = new Record { UserId = Player.Id });
        mine.UserName = Player.Name;
        mine.Value = score;
        mine.Date = when;
        return Write();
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
        if (!File.Exists(FilePath)) return null;
        FileShape? file;
        try
        {
            file = JsonSerializer.Deserialize<FileShape>(File.ReadAllBytes(FilePath), Options);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            file = null;
        }
        if (file is null)
        {
            var aside = AtomicFile.SetAside(FilePath);
            if (aside is not null)
                _log.LogWarning("{File} could not be read; it was set aside as {Aside} and the scores start fresh", FileName, Path.GetFileName(aside));
            else
                _log.LogWarning("{File} could not be read nor set aside; the scores start fresh", FileName);
            return null;
        }
        if (file.Leaderboards is { } boards)
        {
            foreach (var (id, records) in boards)
            {
                if (records is null) continue;
                var kept = new List<Record>();
                // A hand-edited file may name a player twice; the better score is the one a service would keep.
                foreach (var r in records)
                {
                    if (r is null || string.IsNullOrEmpty(r.UserId)) continue;
                    var same = kept.Find(k => k.UserId == r.UserId);
                    if (same is null) kept.Add(r);
                    else if (r.Value > same.Value) kept[kept.IndexOf(same)] = r;
                }
                _boards[id] = kept;
            }
        }
        if (file.Player is not { Id.Length: > 0 } player) return null;
        if (string.IsNullOrWhiteSpace(player.Name)) player.Name = DefaultPlayerName();
        return player;
    }

    private bool Write()
    {
        var file = new FileShape { Player = Player, Leaderboards = _boards };
        try
        {
            AtomicFile.WriteAllBytes(FilePath, JsonSerializer.SerializeToUtf8Bytes(file, Options));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The score stays in memory; the next report writes the file again, the old one is intact meanwhile.
            _log.LogError("{File} could not be written ({Reason})", FileName, e.Message);
            return false;
        }
    }

    private static string DefaultPlayerName()
    {
        var name = Environment.UserName;
        return string.IsNullOrWhiteSpace(name) ? "Player" : name.Trim();
    }

    public sealed class PlayerRecord
    {
        public string Id = "";
        public string Name = "";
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

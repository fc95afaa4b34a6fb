using System.Globalization;
using Microsoft.Extensions.Logging;

namespace Tintfall;

/// <summary>
/// The replays/ folder of the data folder: every finished attempt as one file, written atomically, the newest
/// <see cref="Kept"/> of them kept; beside them in best/ the best attempt of each level and of each daily board.
/// Replays are extras: a replay that cannot be read or written never stops anything else, and while the saves
/// of progress fail for want of room, replays make room for them instead of taking it.
/// </summary>
public sealed class ReplayStore
{
    public const string FolderName = "replays";
    public const string BestFolderName = "best";
    public const string Extension = ".tfr";
    public const int Kept = 50;

    private readonly ILogger _log;
    private readonly SaveHealth? _health;
    private readonly string _dataDirectory;
    // One log line when saving replays starts failing and one when it works again, however many fail between.
    private bool _failing;
    // The writer's thread makes room while the main thread may be writing a replay.
    private readonly object _gate = new();

    public ReplayStore(AppSettings settings, ILogger<ReplayStore> log, SaveHealth? health = null)
    {
        _log = log;
        _health = health;
        _dataDirectory = settings.DataDirectory;
        Folder = Path.Combine(settings.DataDirectory, FolderName);
        BestFolder = Path.Combine(Folder, BestFolderName);
        RemoveLeftovers(Folder);
        RemoveLeftovers(BestFolder);
        if (health is not null) health.WriteFailed += MakeRoom;
    }

    public string Folder { get; }
    public string BestFolder { get; }

    /// <summary>Where the best attempt of a board is kept ("level-5", "daily-2026-12-24").</summary>
    public string BestPath(string kind) => Path.Combine(BestFolder, kind + Extension);

    /// <summary>Writes a finished attempt; returns its file, or null when it was not written (one log line a stretch).</summary>
    public string? Save(Replay replay)
    {
        if (_health is { IsFailing: true })
        {
            // Progress cannot be saved now; what room there is belongs to it, and the oldest replays give theirs.
            Failing("saved progress comes first while it cannot be written");
            MakeRoom();
            return null;
        }
        lock (_gate)
            return Write(replay);
    }

    private string? Write(Replay replay)
    {
        try
        {
            var bytes = ReplayCodec.Write(replay);
            var stamp = replay.RecordedAt.ToUniversalTime().ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
            var name = $"{stamp}-{replay.Kind}-{(replay.Outcome.Success ? "won" : "lost")}";
            var path = Path.Combine(Folder, name + Extension);
            for (int n = 2; File.Exists(path); n++) path = Path.Combine(Folder, $"{name}-{n}{Extension}");
            if (!SavedFile.Inside(path, _dataDirectory)) throw new IOException("the replays folder is a link leading out of the data folder");
            AtomicFile.WriteAllBytes(path, bytes);
            KeepIfBest(replay, bytes);
            Prune(Kept);
            if (_failing)
            {
                _failing = false;
                _log.LogInformation("Replays are being saved again");
            }
            return path;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            if (IsOutOfSpace(e)) MakeRoom();
            Failing(e.Message);
            return null;
        }
    }

    /// <summary>
    /// Deletes the older half of the replays (of the best ones once no other is left), to make room for saved
    /// progress; called for each failed save of progress, from the writer's thread, so the room grows until it fits.
    /// </summary>
    public void MakeRoom()
    {
        lock (_gate)
        {
            if (Count(Folder) > 0) Prune(Count(Folder) / 2);
            else if (Count(BestFolder) > 0) Prune(Count(BestFolder) / 2, BestFolder);
        }
    }

    private static int Count(string folder)
    {
        try { return Directory.Exists(folder) ? Directory.GetFiles(folder, "*" + Extension).Length : 0; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
    }

    /// <summary>The kept best attempt of a board, or null when there is none or it cannot be read.</summary>
    public Replay? Best(string kind)
    {
        try
        {
            return ReplayCodec.ReadFile(BestPath(kind), _dataDirectory);
        }
        catch (ReplayFormatException e)
        {
            if (!e.Missing) _log.LogWarning("The best replay of {Kind} cannot be played: {Reason}", kind, e.Message);
            return null;
        }
    }

    /// <summary>Whether a board's best attempt is kept (a regular file inside the data folder).</summary>
    public bool HasBest(string kind) => File.Exists(BestPath(kind)) && SavedFile.Refusal(BestPath(kind), _dataDirectory) is null;

    private void KeepIfBest(Replay replay, byte[] bytes)
    {
        var best = Best(replay.Kind);
        if (best is not null && !replay.Outcome.Beats(best.Outcome)) return;
        var path = BestPath(replay.Kind);
        if (!SavedFile.Inside(path, _dataDirectory)) throw new IOException("the best replays folder is a link leading out of the data folder");
        AtomicFile.WriteAllBytes(path, bytes);
    }

    private void Failing(string reason)
    {
        if (_failing) return;
        _failing = true;
        _log.LogWarning("Replays are not being saved ({Reason}); the game goes on without them", reason);
    }

    // Names start with the time they were recorded, so the order of names is the order of attempts.
    private void Prune(int keep, string? folder = null)
    {
        folder ??= Folder;
        try
        {
            if (!Directory.Exists(folder)) return;
            var files = Directory.GetFiles(folder, "*" + Extension);
            if (files.Length <= keep) return;
            // The best ones are named by their board, so their age is their time of writing.
            if (folder == BestFolder) files = files.OrderBy(File.GetLastWriteTimeUtc).ToArray();
            else Array.Sort(files, StringComparer.Ordinal);
            for (int i = 0; i < files.Length - keep; i++) File.Delete(files[i]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Temporary files of replay writes a kill interrupted.</summary>
    private static void RemoveLeftovers(string folder)
    {
        try
        {
            if (!Directory.Exists(folder)) return;
            foreach (var leftover in Directory.EnumerateFiles(folder, "*" + Extension + ".*.tmp"))
                File.Delete(leftover);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    // ENOSPC on Linux, EDQUOT for a quota, ERROR_DISK_FULL and ERROR_HANDLE_DISK_FULL on Windows.
    private static bool IsOutOfSpace(Exception e) =>
        e is IOException && ((e.HResult & 0xFFFF) is 28 or 122 or 0x70 or 0x27);
}

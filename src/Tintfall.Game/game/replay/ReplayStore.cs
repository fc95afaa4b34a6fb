using System.Globalization;
using Microsoft.Extensions.Logging;

namespace Tintfall;

/// <summary>
/// The replays/ folder of the data folder: every finished attempt as one file, written atomically, the newest
/// <see cref="Kept"/> of them kept; beside them in best/ the best attempt of each level and of each daily board.
/// </summary>
public sealed class ReplayStore
{
    public const string FolderName = "replays";
    public const string BestFolderName = "best";
    public const string Extension = ".tfr";
    public const int Kept = 50;

    private readonly ILogger _log;

    public ReplayStore(AppSettings settings, ILogger<ReplayStore> log)
    {
        _log = log;
        Folder = Path.Combine(settings.DataDirectory, FolderName);
        BestFolder = Path.Combine(Folder, BestFolderName);
    }

    public string Folder { get; }
    public string BestFolder { get; }

    /// <summary>Where the best attempt of a board is kept ("level-5", "daily-2026-12-24").</summary>
    public string BestPath(string kind) => Path.Combine(BestFolder, kind + Extension);

    /// <summary>Writes a finished attempt; returns its file, or null when it could not be written (after one log line).</summary>
    public string? Save(Replay replay)
    {
        var bytes = ReplayCodec.Write(replay);
        var stamp = replay.RecordedAt.ToUniversalTime().ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        var name = $"{stamp}-{replay.Kind}-{(replay.Outcome.Success ? "won" : "lost")}";
        try
        {
            var path = Path.Combine(Folder, name + Extension);
            for (int n = 2; File.Exists(path); n++) path = Path.Combine(Folder, $"{name}-{n}{Extension}");
            AtomicFile.WriteAllBytes(path, bytes);
            KeepIfBest(replay, bytes);
            Prune();
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.LogError("The replay of {Kind} could not be saved ({Reason})", replay.Kind, e.Message);
            return null;
        }
    }

    /// <summary>The kept best attempt of a board, or null when there is none or it cannot be read.</summary>
    public Replay? Best(string kind)
    {
        var path = BestPath(kind);
        if (!File.Exists(path)) return null;
        try
        {
            return ReplayCodec.ReadFile(path);
        }
        catch (ReplayFormatException e)
        {
            _log.LogWarning("The best replay of {Kind} cannot be played: {Reason}", kind, e.Message);
            return null;
        }
    }

    private void KeepIfBest(Replay replay, byte[] bytes)
    {
        var best = Best(replay.Kind);
        if (best is not null && !replay.Outcome.Beats(best.Outcome)) return;
        AtomicFile.WriteAllBytes(BestPath(replay.Kind), bytes);
    }

    // Names start with the time they were recorded, so the order of names is the order of attempts.
    private void Prune()
    {
        var files = Directory.GetFiles(Folder, "*" + Extension);
        if (files.Length <= Kept) return;
        Array.Sort(files, StringComparer.Ordinal);
        for (int i = 0; i < files.Length - Kept; i++) File.Delete(files[i]);
    }
}

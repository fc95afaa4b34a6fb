using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// The games service backed by a score server, offline first: sign-in, the name card and this machine's boards
/// are the local service's, so the game plays on as if offline whenever the server cannot be reached; on top of
/// that every finished attempt goes to the server through the outbox, and the boards shown are the world's
/// while the server answers. Every network call runs on other threads; their answers are handed to the frame's
/// thread at the start of a later frame.
/// </summary>
public sealed class OnlineGamesService : IGamesService, IDisposable
{
    public const int TopCount = LocalGamesService.TopCount;
    /// <summary>Entries shown on either side of the player when the player is outside the top.</summary>
    public const int AroundRadius = 1;
    /// <summary>How long a board may take to load before this machine's board is shown instead.</summary>
    public static readonly TimeSpan ReadTimeout = TimeSpan.FromSeconds(3);
    public static readonly TimeSpan FlushTimeout = TimeSpan.FromSeconds(5);

    private readonly LocalGamesService _local;
    private readonly DiContainer _diContainer;
    private readonly ILogger _log;
    private readonly ScoreServerClient _client;
    private readonly AttemptOutbox _outbox;
    private readonly ConcurrentQueue<Action> _answers = new();
    private readonly Subscription _drain;
    private Subscription? _recorded;
    private readonly Subscription _renamed;
    private readonly CancellationTokenSource _stop = new();
    private string? _playerId;
    private SceneObject? _overlay;

    public OnlineGamesService(AppSettings settings, EngineClock clock, LocalGamesService local, DiContainer diContainer, ILogger<OnlineGamesService> log)
    {
        _local = local;
        _diContainer = diContainer;
        _log = log;
        Server = settings.Server ?? throw new InvalidOperationException("There is no score server to play against.");
        _client = new ScoreServerClient(Server, settings.ServerHandler);
        var account = new OnlineAccount(settings.DataDirectory, Server, log);
        _playerId = account.PlayerId;
        _outbox = new AttemptOutbox(settings.DataDirectory, _client, account, log);
        _outbox.Registered += id => _answers.Enqueue(() => _playerId = id);
        _outbox.ReachableChanged += reachable => _answers.Enqueue(() => Online.Value = reachable);
        _renamed = local.Renamed.Subscribe(_outbox.SetName);
        _drain = Timers.EveryFrame(clock, Drain);
    }

    public Uri Server { get; }

    /// <summary>Whether the server answered the last time it was asked; the boards shown are the world's while it does.</summary>
    public ObservableValue<bool> Online { get; } = new(true);

    public AttemptOutbox Outbox => _outbox;

    /// <summary>Whether the player has an account on the server (from this run or an earlier one).</summary>
    public bool IsRegistered => _playerId is not null;

    /// <summary>The player's id on the server once registered, else this machine's.</summary>
    public string LocalUserId => _playerId ?? _local.LocalUserId;

    public void Activate()
    {
        _local.Activate();
        // Looked up now rather than given at construction: the recorder notes the sign-in, so it needs the social side built first.
        if (_recorded is null && _diContainer.TryResolve(typeof(ReplayRecorder), out var recorder))
            _recorded = ((ReplayRecorder)recorder!).Saved.Subscribe(_outbox.Add);
    }

    public void Authenticate(Action<bool> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        _local.Authenticate(success =>
        {
            // Signed in on this machine: the outbox registers with the server and sends what waits, in the background.
            if (success)
            {
                if (_local.PlayerNameChosen) _outbox.SetName(_local.PlayerName);
                _outbox.Start();
            }
            onComplete(success);
        });
    }

    /// <summary>This machine's board keeps the number; the world's boards count the attempts the outbox sends, never a number.</summary>
    public void ReportScore(long score, string leaderboardId, Action<bool> onComplete) => _local.ReportScore(score, leaderboardId, onComplete);

    public void LoadScores(string leaderboardId, Action<IReadOnlyList<ScoreEntry>> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        if (!_local.IsSignedIn)
        {
            _local.LoadScores(leaderboardId, onComplete);
            return;
        }
        Fetch(async cancel => await _client.TopAsync(leaderboardId, TopCount, cancel),
            board => onComplete(board.Entries.Select(e => new ScoreEntry(e.Score.FormatWithCommas(), e.Score, e.PlayerId)).ToList()),
            () => _local.LoadScores(leaderboardId, onComplete));
    }

    public void LoadUsers(string[] ids, Action<IReadOnlyList<UserProfile>> onComplete) => _local.LoadUsers(ids, onComplete);

    public void ShowLeaderboard(string leaderboardId)
    {
        if (_overlay is { IsDestroyed: false }) return;
        if (!_local.IsSignedIn)
        {
            _local.ShowLeaderboard(leaderboardId);
            return;
        }
        if (_local.AsksNameFirst)
        {
            _local.AskName(then: () => ShowWorld(leaderboardId));
            return;
        }
        ShowWorld(leaderboardId);
    }

    /// <summary>The best entry of a world board, or null when it has none or the server cannot be reached.</summary>
    public void LoadWorldTop(string leaderboardId, Action<EntryView?> onComplete) =>
        Fetch(async cancel => await _client.TopAsync(leaderboardId, 1, cancel), board => onComplete(board.Entries.FirstOrDefault()), () => onComplete(null));

    /// <summary>Fetches an attempt's replay from the server for watching; null when it cannot be had.</summary>
    public void LoadReplay(string attemptId, Action<Replay?> onComplete) =>
        Fetch(async cancel => await _client.ReplayAsync(attemptId, cancel), bytes =>
        {
            try
            {
                onComplete(ReplayCodec.Read(bytes, "The world's best attempt"));
            }
            catch (ReplayFormatException e)
            {
                _log.LogWarning("{Reason}", e.Message);
                onComplete(null);
            }
        }, () => onComplete(null));

    private void ShowWorld(string leaderboardId)
    {
        _overlay = _diContainer.Instantiate(LeaderboardOverlay.CreateTemplate());
        var overlay = _overlay.GetComponent<LeaderboardOverlay>()!;
        overlay.ShowLoading();
        overlay.RenameRequested.Subscribe(() => _local.AskName(then: () =>
        {
            overlay.Close();
            ShowWorld(leaderboardId);
        })).AddTo(overlay);
        var me = _playerId;
        Fetch(async cancel =>
            {
                var top = await _client.TopAsync(leaderboardId, TopCount, cancel);
                var around = me is null ? null : await _client.AroundAsync(leaderboardId, me, AroundRadius, cancel);
                return (top, around);
            },
            boards =>
            {
                if (overlay.IsDestroyed) return;
                // The name just chosen may not have reached the server yet: the player sees it at once.
                var (rows, own) = WorldRows(boards.top, boards.around, me, _local.PlayerNameChosen ? _local.PlayerName : null);
                overlay.Show(rows, own);
                overlay.ShowMark(LeaderboardOverlay.WorldMark);
            },
            () =>
            {
                if (overlay.IsDestroyed) return;
                overlay.Close();
                _local.ShowLeaderboard(leaderboardId);
                _local.ShownOverlay?.ShowMark(LeaderboardOverlay.OfflineMark);
            });
    }

    /// <summary>The world's top, then, when the player is below it, the player with the entries either side.</summary>
    internal static (List<LeaderboardRow> Rows, LeaderboardRow? Own) WorldRows(BoardView top, BoardView? around, string? me, string? myName = null)
    {
        var rows = new List<LeaderboardRow>();
        LeaderboardRow? own = null;
        foreach (var e in top.Entries) rows.Add(Row(e, me, myName));
        foreach (var e in around?.Entries ?? [])
        {
            var row = Row(e, me, myName);
            if (row.IsLocalPlayer) own = row;
            if (!top.Entries.Any(t => t.PlayerId == e.PlayerId)) rows.Add(row);
        }
        return (rows, own);
    }

    private static LeaderboardRow Row(EntryView e, string? me, string? myName) =>
        new((int)Math.Min(e.Rank, int.MaxValue), e.PlayerId == me && myName is not null ? myName : PlayerNames.Clean(e.Name) ?? PlayerNames.Unnamed, e.Score.FormatWithCommas(), e.PlayerId == me);

    /// <summary>Runs a request off the frame's thread; its answer, or the fallback when the server does not answer in time, runs on the frame's thread.</summary>
    private void Fetch<T>(Func<CancellationToken, Task<T>> request, Action<T> answered, Action unavailable)
    {
        var stop = _stop.Token;
        Task.Run(async () =>
        {
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(stop);
            timeout.CancelAfter(ReadTimeout);
            try
            {
                var result = await request(timeout.Token);
                _answers.Enqueue(() =>
                {
                    Online.Value = true;
                    answered(result);
                });
            }
            catch (Exception e) when (e is ScoreServerUnavailableException or OperationCanceledException or System.Text.Json.JsonException)
            {
                if (stop.IsCancellationRequested) return;
                _answers.Enqueue(() =>
                {
                    if (Online.Value) _log.LogInformation("The score server does not answer ({Reason}); the game shows this machine's boards", e.Message);
                    Online.Value = false;
                    unavailable();
                });
            }
        }, stop);
    }

    private void Drain()
    {
        while (_answers.TryDequeue(out var answer)) answer();
    }

    /// <summary>Waits (a little) for the outbox to send what waits; false when some attempts stay for the next run.</summary>
    public bool Flush(TimeSpan timeout) => _outbox.Flush(timeout);

    public void Dispose()
    {
        _stop.Cancel();
        _drain.Dispose();
        _recorded?.Dispose();
        _renamed.Dispose();
        _outbox.Dispose();
        _client.Dispose();
        _stop.Dispose();
    }
}

using System.Globalization;
using Microsoft.Extensions.Logging;
using Polly;
using Polly.Retry;

namespace Tintfall;

/// <summary>
/// Every finished attempt on its way to the score server: each is a file in outbox/ in the data folder from the
/// moment it is handed over until the server has answered for it, so a game killed or offline sends it later.
/// One task of its own registers the player, sends the files oldest first with retries, backoff and jitter,
/// and tells the server the player's name; nothing of it runs on the frame's thread.
/// </summary>
public sealed class AttemptOutbox : IDisposable
{
    public const string FolderName = "outbox";
    /// <summary>How long the sender rests after the server could not be reached, before it tries again by itself.</summary>
    public static readonly TimeSpan RestWhenUnreachable = TimeSpan.FromSeconds(15);

    private readonly ScoreServerClient _client;
    private readonly OnlineAccount _account;
    private readonly ILogger _log;
    private readonly ResiliencePipeline _retry;
    private readonly SemaphoreSlim _wake = new(0, int.MaxValue);
    private readonly CancellationTokenSource _stop = new();
    private readonly object _gate = new();
    private Task? _sender;
    private volatile string? _name;
    private volatile bool _reachable = true;
    private int _writing;
    private long _sequence;

    public AttemptOutbox(string dataDirectory, ScoreServerClient client, OnlineAccount account, ILogger log, TimeSpan? firstRetryDelay = null)
    {
        Folder = Path.Combine(dataDirectory, FolderName);
        _client = client;
        _account = account;
        _log = log;
        _retry = new ResiliencePipelineBuilder().AddRetry(new RetryStrategyOptions
        {
            ShouldHandle = new PredicateBuilder().Handle<ScoreServerUnavailableException>(),
            MaxRetryAttempts = 4,
            BackoffType = DelayBackoffType.Exponential,
            UseJitter = true,
            Delay = firstRetryDelay ?? TimeSpan.FromSeconds(0.5),
            MaxDelay = TimeSpan.FromSeconds(10),
            OnRetry = _ =>
            {
                Reachable = false;
                return ValueTask.CompletedTask;
            },
        }).Build();
    }

    public string Folder { get; }

    /// <summary>Whether the last request reached the server. Read from any thread.</summary>
    public bool Reachable
    {
        get => _reachable;
        private set
        {
            if (_reachable == value) return;
            _reachable = value;
            ReachableChanged?.Invoke(value);
        }
    }

    /// <summary>Called on the sender's task when <see cref="Reachable"/> changes.</summary>
    public event Action<bool>? ReachableChanged;

    /// <summary>Called on the sender's task once the player is registered, with the player's id on the server.</summary>
    public event Action<string>? Registered;

    /// <summary>Files waiting to be sent.</summary>
    public int Waiting => Directory.Exists(Folder) ? Directory.GetFiles(Folder, "*" + ReplayStore.Extension).Length : 0;

    /// <summary>Starts the sender (once): it sends what an earlier run left, then whatever is added.</summary>
    public void Start()
    {
        lock (_gate) _sender ??= Task.Run(() =>
        {
            // A game killed while writing one leaves its temporary file, never a torn attempt.
            try
            {
                if (Directory.Exists(Folder)) foreach (var leftover in Directory.GetFiles(Folder, "*.tmp")) File.Delete(leftover);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
            return Send(_stop.Token);
        });
        _wake.Release();
    }

    /// <summary>The name the server should show for the player; sent by the sender's task.</summary>
    public void SetName(string name)
    {
        _name = name;
        if (_sender is not null) _wake.Release();
    }

    /// <summary>Queues a finished attempt: written to the folder and sent, both off the frame's thread.</summary>
    public void Add(Replay replay)
    {
        var name = string.Create(CultureInfo.InvariantCulture,
            $"{DateTime.UtcNow:yyyyMMdd'T'HHmmssfff'Z'}-{Interlocked.Increment(ref _sequence):D4}-{replay.Kind}{ReplayStore.Extension}");
        Interlocked.Increment(ref _writing);
        Task.Run(() =>
        {
            try
            {
                AtomicFile.WriteAllBytes(Path.Combine(Folder, name), ReplayCodec.Write(replay));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.LogWarning("The attempt could not be put in the outbox ({Reason}); it is not sent", e.Message);
            }
            finally
            {
                Interlocked.Decrement(ref _writing);
            }
            _wake.Release();
        });
    }

    /// <summary>
    /// Waits until every waiting attempt has been answered for, at most <paramref name="timeout"/>; gives up at
    /// once while the server cannot be reached (the files stay for the next run). True when nothing waits.
    /// </summary>
    public bool Flush(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            if (Volatile.Read(ref _writing) == 0 && Waiting == 0) return true;
            if (!Reachable || _sender is null) return false;
            Thread.Sleep(10);
        }
        return Volatile.Read(ref _writing) == 0 && Waiting == 0;
    }

    private async Task Send(CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            bool rested = true;
            try
            {
                await SendWaiting(stop);
                Reachable = true;
            }
            catch (ScoreServerUnavailableException e)
            {
                Reachable = false;
                rested = false;
                _log.LogInformation("The score server cannot be reached ({Reason}); the outbox keeps {Count} attempts for later", e.Message, Waiting);
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e)
            {
                _log.LogWarning("The outbox stopped sending for a while ({Reason})", e.Message);
                rested = false;
            }
            try
            {
                // Woken by a new attempt or a new name; after a failure, also by the rest running out.
                await _wake.WaitAsync(rested ? Timeout.InfiniteTimeSpan : RestWhenUnreachable, stop);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    private async Task SendWaiting(CancellationToken stop)
    {
        var token = await Account(stop);
        if (_name is { } name && name != _account.SentName)
        {
            await _retry.ExecuteAsync(async c => await _client.RenameAsync(token, name, c), stop);
            _account.NameSent(name);
        }
        if (!Directory.Exists(Folder)) return;
        var files = Directory.GetFiles(Folder, "*" + ReplayStore.Extension);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            // A replay is read the careful way: a regular file in the outbox, no larger than a replay can be.
            if (SavedFile.Read(file, ReplayCodec.MaxFileBytes, Folder).Bytes is not { } bytes) continue;
            var (result, reason) = await _retry.ExecuteAsync(async c => await _client.UploadAsync(token, bytes, c), stop);
            Reachable = true;
            if (result == UploadResult.Unauthorized)
            {
                _log.LogWarning("The score server no longer knows this player; the game registers anew");
                _account.Forget();
                throw new ScoreServerUnavailableException("The player's token was refused.");
            }
            if (result == UploadResult.Rejected)
                _log.LogWarning("The score server did not count the attempt {File}: {Reason}", Path.GetFileName(file), reason);
            File.Delete(file);
        }
    }

    private async Task<string> Account(CancellationToken stop)
    {
        if (_account.Token is { } token) return token;
        var player = await _retry.ExecuteAsync(async c => await _client.RegisterAsync(c), stop);
        _account.Keep(player.Id, player.Token, player.Name);
        _log.LogInformation("Registered with the score server {Server}", _client.Server);
        Registered?.Invoke(player.Id);
        return player.Token;
    }

    public void Dispose()
    {
        _stop.Cancel();
        try
        {
            _sender?.Wait(TimeSpan.FromSeconds(1));
        }
        catch (AggregateException)
        {
        }
        _stop.Dispose();
    }
}

using System.Globalization;

namespace Tintfall.Server;

/// <summary>What playing an attempt again decided.</summary>
public sealed record Verdict(bool Credit, string? Reason);

/// <summary>
/// Plays an uploaded attempt again headless with the game's own code, under a frame and a time budget, and
/// credits it only when it ends exactly as it claims.
/// </summary>
public sealed class Verifier(ServerOptions options)
{
    private readonly string _content = AppSettings.DefaultContentDirectory();

    public Verdict Verify(byte[] bytes)
    {
        Replay replay;
        try
        {
            replay = ReplayCodec.Read(bytes, "The attempt");
        }
        catch (ReplayFormatException e)
        {
            return new Verdict(false, e.Message);
        }
        using var budget = new CancellationTokenSource(options.VerifyBudget);
        var result = ReplayCheck.Play(replay, _content, stop: () => budget.IsCancellationRequested);
        if (result.RanOutOfTime || (result.Played is null && budget.IsCancellationRequested))
            return new Verdict(false, "The attempt ran past the time it may take to play again.");
        if (result.Matches) return new Verdict(true, null);
        return new Verdict(false, $"The attempt plays out {Describe(result.Played, result.Frames)}, not {Describe(replay.Outcome, replay.Outcome.Frames)} as it claims.");
    }

    private static string Describe(ReplayOutcome? outcome, int frames) => outcome is { } o
        ? string.Create(CultureInfo.InvariantCulture, $"{o.Word} with {o.Score} points and {o.Coins} coins in {o.Frames} frames")
        : string.Create(CultureInfo.InvariantCulture, $"without an end after {frames} frames");
}

/// <summary>Wakes idle workers of this copy when an upload arrives; copies elsewhere find it by polling.</summary>
public sealed class AttemptSignal
{
    private readonly SemaphoreSlim _waiting = new(0, 1024);

    public void Pulse()
    {
        if (_waiting.CurrentCount < 64) _waiting.Release();
    }

    public Task WaitAsync(TimeSpan timeout, CancellationToken cancel) => _waiting.WaitAsync(timeout, cancel);
}

/// <summary>
/// The bounded pool of verification workers. Each takes the oldest waiting attempt from the queue in the
/// database, plays it again on a thread of its own and writes the verdict; an attempt accepted but not yet
/// verified when the server stops is still in the queue when it (or another copy) starts.
/// </summary>
public sealed class VerificationWorkers(ServerOptions options, ScoreStore store, Verifier verifier, AttemptSignal signal,
    ILogger<VerificationWorkers> log) : BackgroundService
{
    /// <summary>An attempt whose playing again failed this many times is rejected rather than tried forever.</summary>
    public const int MaxTries = 3;
    private static readonly TimeSpan IdlePoll = TimeSpan.FromMilliseconds(250);

    protected override async Task ExecuteAsync(CancellationToken stopping)
    {
        if (options.Workers == 0) return;
        await store.Database.Ready.WaitAsync(stopping);
        log.LogInformation("{Workers} verification workers are running", options.Workers);
        var workers = new Task[options.Workers];
        for (int i = 0; i < workers.Length; i++)
            workers[i] = Task.Factory.StartNew(() => Work(stopping), stopping, TaskCreationOptions.LongRunning, TaskScheduler.Default).Unwrap();
        try
        {
            await Task.WhenAll(workers);
        }
        catch (OperationCanceledException) when (stopping.IsCancellationRequested)
        {
        }
    }

    private async Task Work(CancellationToken stopping)
    {
        while (!stopping.IsCancellationRequested)
        {
            ClaimedAttempt? attempt;
            try
            {
                attempt = await store.ClaimAsync(options.Lease, stopping);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                log.LogWarning("The queue could not be read ({Reason}); trying again", e.Message);
                await Task.Delay(IdlePoll, stopping);
                continue;
            }
            if (attempt is null)
            {
                await signal.WaitAsync(IdlePoll, stopping);
                continue;
            }
            await VerifyOne(attempt);
        }
    }

    private async Task VerifyOne(ClaimedAttempt attempt)
    {
        Verdict verdict;
        try
        {
            verdict = attempt.Tries > MaxTries ? new Verdict(false, "The attempt could not be played again.") : verifier.Verify(attempt.Replay);
        }
        catch (Exception e)
        {
            // Left in the queue: its lease runs out and it is tried again, up to the limit.
            log.LogError("Attempt {Id} could not be played again ({Reason})", attempt.Id, e.Message);
            return;
        }
        try
        {
            if (verdict.Credit)
            {
                await store.CreditAsync(attempt.Id, Boards.Total);
                log.LogInformation("Attempt {Id} credited", attempt.Id);
            }
            else
            {
                await store.RejectAsync(attempt.Id, verdict.Reason!);
                log.LogInformation("Attempt {Id} rejected: {Reason}", attempt.Id, verdict.Reason);
            }
        }
        catch (Exception e)
        {
            log.LogError("The verdict on attempt {Id} could not be written ({Reason}); it is verified again later", attempt.Id, e.Message);
        }
    }
}

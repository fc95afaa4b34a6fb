/*
 * Stands between the game and IGamesService, adding a sign-in gate and the configured leaderboard
 * id. Initialize has to run first: its reply sets IsAuthenticated, and until that is true
 * ReportScore and LoadScores return without calling the service. Answers come back through
 * callbacks or OnScoreReported, in a later frame with LocalGamesService.
 */
using System.Globalization;
using Microsoft.Extensions.Logging;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// The game's one use of the games service: a leaderboard of total scores. Signs the player in once at start,
/// reports and loads scores only while signed in, and opens the service's leaderboard screen.
/// </summary>
public sealed class SocialManager : ISocialManager
{
    private readonly IGamesService _gamesService;
    private readonly ILogger _log;
    private readonly string LeaderboardId;

    public SocialManager(IGamesService gamesService, AppSettings settings, ILogger<SocialManager> log)
    {
        _gamesService = gamesService;
        _log = log;
        // Read once here, so a changed settings file takes effect only with a new instance.
        LeaderboardId = SocialSettings.Load(settings, log).LeaderboardId;
    }

    public ObservableValue<bool> IsAuthenticated { get; } = new(false);

    public string Id => _gamesService.LocalUserId;

    public EventStream OnScoreReported { get; } = new();

    public void Initialize()
    {
        // LocalGamesService answers false to a sign-in if it has not been activated by the time
        // the reply is due.
        _gamesService.Activate();
        _gamesService.Authenticate(success =>
        {
            _log.LogInformation(success ? "Authenticated, checking achievements" : "Failed to authenticate");
            IsAuthenticated.Value = success;
        });
    }

    public void ReportScore(long score) => ReportScore(score, LeaderboardId);

    public void ReportScore(long score, string leaderboardID)
    {
        // A score dropped here is not queued, and OnScoreReported does not fire for it.
        if (!IsAuthenticated.Value) return;
        _log.LogInformation("Reporting score {Score} on leaderboard {LeaderboardId}", score.ToString(CultureInfo.InvariantCulture), leaderboardID);
        _gamesService.ReportScore(score, leaderboardID, success =>
        {
            _log.LogInformation(success ? "Reported score successfully" : "Failed to report score");
            // Fires after a failed report too, so it means answered, not saved.
            OnScoreReported.Fire();
        });
    }

    public void Show() => _gamesService.ShowLeaderboard(LeaderboardId);

    /// <summary>
    /// Takes the first entry as the best, so it relies on the service's order. The callback gets
    /// null for an empty board, but is not called at all while signed out.
    /// </summary>
    public void LoadBestScore(Action<string?> callback) =>
        LoadScores(LeaderboardId, scores => callback?.Invoke(scores.Count > 0 ? scores[0].FormattedValue : null));

    public void LoadScores(string leaderboardId, Action<IReadOnlyList<ScoreEntry>> callback)
    {
        if (!IsAuthenticated.Value) return;
        _gamesService.LoadScores(leaderboardId, scores => callback?.Invoke(scores));
    }

    /// <summary>
    /// Has no sign-in check of its own; LocalGamesService answers with an empty list while signed
    /// out.
    /// </summary>
    public void LoadUsers(string[] ids, Action<IReadOnlyList<UserProfile>> callback) =>
        _gamesService.LoadUsers(ids, users => callback?.Invoke(users));
}

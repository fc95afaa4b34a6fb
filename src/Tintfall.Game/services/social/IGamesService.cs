namespace Tintfall;

/// <summary>
/// The games service as the game reaches it: sign-in of the local player, score reports and loads, player
/// profiles and the service's own leaderboard screen. Every completion arrives later, on the main thread.
/// </summary>
public interface IGamesService
{
    /// <summary>Makes this service the one the game's social calls go to.</summary>
    void Activate();

    /// <summary>The local player's identifier; empty until a sign-in has succeeded.</summary>
    string LocalUserId { get; }

    void Authenticate(Action<bool> onComplete);
    void ReportScore(long score, string leaderboardId, Action<bool> onComplete);

    /// <summary>The leaderboard's entries, best first; an empty list when there are none or the player is signed out.</summary>
    void LoadScores(string leaderboardId, Action<IReadOnlyList<ScoreEntry>> onComplete);

    void LoadUsers(string[] ids, Action<IReadOnlyList<UserProfile>> onComplete);
    void ShowLeaderboard(string leaderboardId);
}

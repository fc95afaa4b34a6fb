namespace Tintfall;

/// <summary>
/// The score server's API as the game and the server both see it: paths and the JSON bodies (camelCase names).
/// Errors come as problem details (RFC 9457) whose "detail" is one sentence.
/// </summary>
public static class ScoreServerApi
{
    /// <summary>POST: registers an anonymous player; answers <see cref="RegisteredPlayer"/> (201).</summary>
    public const string Players = "/v1/players";
    /// <summary>PUT with <see cref="NameChange"/> and the bearer token: sets the name; answers <see cref="PlayerView"/>.</summary>
    public const string Me = "/v1/players/me";
    /// <summary>POST of the replay file's bytes (application/octet-stream) with the bearer token; answers <see cref="AttemptView"/>,
    /// 200 with the verdict or 202 while it is being verified (ask <see cref="Attempt"/> later).</summary>
    public const string Attempts = "/v1/attempts";
    public const string ReplayMediaType = "application/octet-stream";
    public const string Health = "/healthz";

    public static string Player(string id) => $"/v1/players/{Uri.EscapeDataString(id)}";
    public static string Attempt(string id) => $"/v1/attempts/{Uri.EscapeDataString(id)}";
    /// <summary>GET: the attempt's replay file, for watching.</summary>
    public static string AttemptReplay(string id) => $"/v1/attempts/{Uri.EscapeDataString(id)}/replay";
    /// <summary>GET: <see cref="BoardView"/> of the best <paramref name="limit"/> (at most 100).</summary>
    public static string Top(string board, int limit) => $"/v1/boards/{Uri.EscapeDataString(board)}/top?limit={limit}";
    /// <summary>GET: <see cref="BoardView"/> of the player's entry and up to <paramref name="radius"/> on either side; empty when not on the board.</summary>
    public static string Around(string board, string playerId, int radius) =>
        $"/v1/boards/{Uri.EscapeDataString(board)}/around/{Uri.EscapeDataString(playerId)}?radius={radius}";
    /// <summary>GET: the player's <see cref="EntryView"/> on the board; 404 when not on it.</summary>
    public static string Entry(string board, string playerId) => $"/v1/boards/{Uri.EscapeDataString(board)}/players/{Uri.EscapeDataString(playerId)}";
}

/// <summary>A new player: the token is "id.secret" and is shown this once.</summary>
public sealed record RegisteredPlayer(string Id, string Token, string Name);

public sealed record PlayerView(string Id, string Name);

public sealed record NameChange(string? Name);

/// <summary>How an attempt ended, as it claims (and, once credited, as the server saw it).</summary>
public sealed record OutcomeView(bool Success, long Score, long Coins, long Frames);

/// <summary>An uploaded attempt: <see cref="Status"/> is "pending", "credited" or "rejected" (then <see cref="Reason"/> says why).</summary>
public sealed record AttemptView(string Id, string Status, string Board, OutcomeView Claimed, string? Reason);

/// <summary>One line of a board. <see cref="Rank"/> is 1 + the entries strictly ahead (a higher score, or the same in fewer frames).</summary>
public sealed record EntryView(long Rank, string PlayerId, string Name, long Score, long Frames, string? AttemptId);

public sealed record BoardView(string Board, IReadOnlyList<EntryView> Entries);

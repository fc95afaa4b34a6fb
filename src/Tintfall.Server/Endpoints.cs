/*
 * Maps the score server's HTTP routes and holds their handlers. The health route and the API are
 * mapped by separate calls, so a copy that only verifies can answer health checks without the
 * rest. Register hands out a token, and Rename and Upload turn that token back into a player
 * through Authenticate before they do anything else. An upload is checked, queued in the store and
 * signalled, then the store is polled until the attempt is no longer pending or the wait runs out.
 * Rows leave as view records and refusals go through Problem.
 */
using System.Security.Cryptography;

namespace Tintfall.Server;

/// <summary>The HTTP API: players, attempts and boards. Answers are JSON; errors are problem details with one sentence.</summary>
public static class Endpoints
{
    /// <summary>
    /// The two policy names tie the routes to AbuseLimits, which registers a limiter under each; a
    /// name used on a route but not registered there makes requests to that route fail.
    /// </summary>
    public const string RegisterPolicy = "register";
    public const string AttemptPolicy = "attempts";
    /// <summary>
    /// Each poll is a database read: with the default wait of 2000 ms, one upload makes about 100
    /// at most.
    /// </summary>
    private static readonly TimeSpan VerdictPoll = TimeSpan.FromMilliseconds(20);

    public static void MapHealth(WebApplication app) =>
        app.MapGet(ScoreServerApi.Health, async (Database db) =>
        {
            // A Ready task that failed throws here, so the route never reports ok on a database
            // that did not come up.
            await db.Ready;
            return Results.Ok(new { status = "ok" });
        });

    public static void MapApi(WebApplication app)
    {
        app.MapPost(ScoreServerApi.Players, Register).RequireRateLimiting(RegisterPolicy);
        app.MapPut(ScoreServerApi.Me, Rename);
        app.MapGet("/v1/players/{id}", async (string id, ScoreStore store) =>
            await store.FindPlayerAsync(id) is { } p ? Results.Ok(new PlayerView(p.Id, p.Name)) : NotFound("There is no such player."));
        app.MapPost(ScoreServerApi.Attempts, Upload).RequireRateLimiting(AttemptPolicy)
            .Produces<AttemptView>(200).Produces<AttemptView>(202);
        app.MapGet("/v1/attempts/{id}", async (string id, ScoreStore store) =>
            await store.FindAttemptAsync(id) is { } a ? Results.Ok(View(a)) : NotFound("There is no such attempt."));
        app.MapGet("/v1/attempts/{id}/replay", async (string id, ScoreStore store) =>
            await store.ReplayBytesAsync(id) is { } bytes ? Results.Bytes(bytes, ScoreServerApi.ReplayMediaType) : NotFound("There is no such attempt."));
        // The limit is clamped, not refused: none gives 10, 0 gives 1 and 500 gives 100. The board
        // is checked first, so an unknown one never reaches the store.
        app.MapGet("/v1/boards/{board}/top", async (string board, int? limit, ScoreStore store) =>
            !Boards.IsKnown(board) ? NoBoard() : Results.Ok(new BoardView(board, Views(await store.TopAsync(board, Math.Clamp(limit ?? 10, 1, 100))))));
        // Unlike the limit above, a radius of 0 is kept; 26 or more becomes 25.
        app.MapGet("/v1/boards/{board}/around/{playerId}", async (string board, string playerId, int? radius, ScoreStore store) =>
            !Boards.IsKnown(board) ? NoBoard() : Results.Ok(new BoardView(board, Views(await store.AroundAsync(board, playerId, Math.Clamp(radius ?? 5, 0, 25))))));
        app.MapGet("/v1/boards/{board}/players/{playerId}", async (string board, string playerId, ScoreStore store) =>
            !Boards.IsKnown(board) ? NoBoard()
            : await store.EntryAsync(board, playerId) is { } e ? Results.Ok(View(e)) : NotFound("The player has no score on this board."));
    }

    private static async Task<IResult> Register(ScoreStore store)
    {
        // The plain token leaves in this response while the store gets only the hash, so a lost
        // token cannot be read back.
        var (id, token, hash) = PlayerTokens.Issue();
        await store.CreatePlayerAsync(id, hash, PlayerNames.Unnamed);
        return Results.Created(ScoreServerApi.Player(id), new RegisteredPlayer(id, token, PlayerNames.Unnamed));
    }

    private static async Task<IResult> Rename(HttpContext context, NameChange change, ScoreStore store)
    {
        if (await Authenticate(context, store) is not { } player) return Unauthorized();
        // Name may be missing from the JSON; the null-forgiving uses below rely on this check to
        // turn that away.
        if (!PlayerNames.IsValid(change.Name))
            return Problem(400, $"A name is 1 to {PlayerNames.MaxLength} letters, digits and spaces, with no space at either end.");
        await store.RenameAsync(player.Id, change.Name!);
        return Results.Ok(new PlayerView(player.Id, change.Name!));
    }

    /// <summary>
    /// Answers 200 once there is a verdict and 202 with the attempt's address while it is pending.
    /// Bytes already stored lead to the existing attempt, so sending them again queues nothing new.
    /// </summary>
    private static async Task<IResult> Upload(HttpContext context, ScoreStore store, AttemptSignal signal, ServerOptions options, TimeProvider clock)
    {
        if (await Authenticate(context, store) is not { } player) return Unauthorized();
        // A chunked request has no ContentLength; the comparison with null is false, and the
        // capped read below bounds it instead.
        if (context.Request.ContentLength > AttemptRules.MaxBytes) return Problem(413, $"A replay may be at most {AttemptRules.MaxBytes} bytes.");
        // Reading one byte past the limit keeps a body that is too long distinguishable from one
        // of exactly MaxBytes.
        var bytes = await ReadBody(context.Request.Body, AttemptRules.MaxBytes + 1, context.RequestAborted);
        var (replay, refusal) = AttemptRules.Check(bytes, clock.GetUtcNow().UtcDateTime);
        if (refusal is not null) return Problem(refusal.Status, refusal.Reason);

        // The hash covers the bytes as received, so the same play encoded differently counts as
        // another attempt.
        var sha = SHA256.HashData(bytes);
        var attempt = await store.FindAttemptByHashAsync(sha);
        if (attempt is null)
        {
            var id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
            await store.QueueAttemptAsync(id, player.Id, sha, bytes, AttemptRules.BoardOf(replay!), replay!.Level, replay.Outcome);
            // The row must be stored before the pulse, or a worker woken by it could find nothing
            // to do.
            signal.Pulse();
            // Null only if the same bytes were queued by another request a moment ago: that one is the answer.
            attempt = await store.FindAttemptByHashAsync(sha);
        }
        // A VerdictWait of 0 skips the loop, so a new attempt is answered as pending at once.
        var deadline = clock.GetUtcNow() + options.VerdictWait;
        while (attempt is { Status: AttemptStatus.Pending } && clock.GetUtcNow() < deadline)
        {
            // A client that hangs up ends the wait by cancellation; the attempt is already queued
            // and stays so.
            await Task.Delay(VerdictPoll, context.RequestAborted);
            attempt = await store.FindAttemptAsync(attempt.Id);
        }
        if (attempt is null) return Problem(500, "The attempt was accepted but cannot be found.");
        var view = View(attempt);
        return attempt.Status == AttemptStatus.Pending ? Results.Accepted(ScoreServerApi.Attempt(attempt.Id), view) : Results.Ok(view);
    }

    /// <summary>The player whose bearer token came with the request, or null: an unknown id and a wrong secret look the same.</summary>
    private static async Task<PlayerRow?> Authenticate(HttpContext context, ScoreStore store)
    {
        // A missing header becomes an empty string and fails the prefix test.
        string header = context.Request.Headers.Authorization.ToString();
        if (!header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase)) return null;
        // Seven is the length of "Bearer ". PlayerTokens.IdOfHeader cuts the header the same way
        // for the rate limits, so change both together.
        if (!PlayerTokens.TryParse(header[7..].Trim(), out var id, out var secret)) return null;
        var player = await store.FindPlayerAsync(id);
        return player is not null && PlayerTokens.Matches(secret, player.TokenHash) ? player : null;
    }

    /// <summary>
    /// Reads until the body ends or limit bytes are held, never more. With a limit of 20000 the
    /// first read asks for 16384 bytes and, if it is filled, the next for 3616.
    /// </summary>
    private static async Task<byte[]> ReadBody(Stream body, int limit, CancellationToken cancel)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while (buffer.Length < limit && (read = await body.ReadAsync(chunk.AsMemory(0, (int)Math.Min(chunk.Length, limit - buffer.Length)), cancel)) > 0)
            buffer.Write(chunk, 0, read);
        return buffer.ToArray();
    }

    /// <summary>
    /// The outcome is what the upload claimed, present even while the attempt is pending, so it
    /// means nothing without Status. Success is stored as a number, 0 for false.
    /// </summary>
    private static AttemptView View(AttemptRow a) =>
        new(a.Id, a.Status, a.Board, new OutcomeView(a.ClaimedSuccess != 0, a.ClaimedScore, a.ClaimedCoins, a.ClaimedFrames), a.Reason);

    private static EntryView View(BoardEntry e) => new(e.Rank, e.PlayerId, e.Name, e.Score, e.Frames, e.AttemptId);

    private static List<EntryView> Views(IReadOnlyList<BoardEntry> entries) => entries.Select(View).ToList();

    private static IResult Unauthorized() => Problem(401, "A valid player token is needed (Authorization: Bearer).");
    private static IResult NotFound(string detail) => Problem(404, detail);
    private static IResult NoBoard() => Problem(404, "There is no such board.");

    /// <summary>
    /// Public because the rate limiter's rejection uses it too, which gives a 429 the same shape as
    /// the other errors.
    /// </summary>
    public static IResult Problem(int status, string detail) => Results.Problem(detail: detail, statusCode: status);
}

using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;

namespace Tintfall;

/// <summary>How the score server answered an upload.</summary>
public enum UploadResult
{
    /// <summary>Verified and credited, or verified and found to count nothing.</summary>
    Credited,
    /// <summary>Kept by the server, its verdict still to come: it will be verified without us.</summary>
    Queued,
    /// <summary>Refused for good (played out otherwise than it claims, a file it cannot play): sending it again changes nothing.</summary>
    Rejected,
    /// <summary>The token is not (or no longer) a player's on that server.</summary>
    Unauthorized,
}

/// <summary>The server could not be reached, or answered in a way that may change when asked again.</summary>
public sealed class ScoreServerUnavailableException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// The score server's API as calls: every one runs off the frame's thread and either answers or throws
/// <see cref="ScoreServerUnavailableException"/>. The bearer token is sent in the header only, and never logged.
/// </summary>
public sealed class ScoreServerClient : IDisposable
{
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(8);
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);
    private readonly HttpClient _http;

    public ScoreServerClient(Uri server, HttpMessageHandler? handler = null)
    {
        Server = server;
        _http = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        _http.BaseAddress = server;
        _http.Timeout = RequestTimeout;
    }

    public Uri Server { get; }

    public Task<RegisteredPlayer> RegisterAsync(CancellationToken cancel) =>
        Call(() => new HttpRequestMessage(HttpMethod.Post, ScoreServerApi.Players), null, Read<RegisteredPlayer>, cancel);

    public Task<PlayerView> RenameAsync(string token, string name, CancellationToken cancel) =>
        Call(() => new HttpRequestMessage(HttpMethod.Put, ScoreServerApi.Me) { Content = JsonContent.Create(new NameChange(name), options: Json) }, token,
            Read<PlayerView>, cancel);

    public Task<(UploadResult Result, string? Reason)> UploadAsync(string token, byte[] replay, CancellationToken cancel) =>
        Call(() =>
        {
            var body = new ByteArrayContent(replay);
            body.Headers.ContentType = new MediaTypeHeaderValue(ScoreServerApi.ReplayMediaType);
            return new HttpRequestMessage(HttpMethod.Post, ScoreServerApi.Attempts) { Content = body };
        }, token, async response =>
        {
            var view = await response.Content.ReadFromJsonAsync<AttemptView>(Json, cancel);
            return view?.Status switch
            {
                "credited" => (UploadResult.Credited, (string?)null),
                "rejected" => (UploadResult.Rejected, view.Reason),
                _ => (UploadResult.Queued, null),
            };
        }, cancel, refusals: async response => response.StatusCode == HttpStatusCode.Unauthorized
            ? (UploadResult.Unauthorized, null)
            : (UploadResult.Rejected, await Detail(response)));

    public Task<BoardView> TopAsync(string board, int limit, CancellationToken cancel) =>
        Call(() => new HttpRequestMessage(HttpMethod.Get, ScoreServerApi.Top(board, limit)), null, Read<BoardView>, cancel);

    public Task<BoardView> AroundAsync(string board, string playerId, int radius, CancellationToken cancel) =>
        Call(() => new HttpRequestMessage(HttpMethod.Get, ScoreServerApi.Around(board, playerId, radius)), null, Read<BoardView>, cancel);

    public Task<byte[]> ReplayAsync(string attemptId, CancellationToken cancel) =>
        Call(() => new HttpRequestMessage(HttpMethod.Get, ScoreServerApi.AttemptReplay(attemptId)), null, r => r.Content.ReadAsByteArrayAsync(cancel), cancel);

    private static async Task<T> Read<T>(HttpResponseMessage response) =>
        await response.Content.ReadFromJsonAsync<T>(Json) ?? throw new ScoreServerUnavailableException("The server sent an empty answer.");

    /// <summary>
    /// Sends one request. A refusal for good (4xx but 408 and 429) goes to <paramref name="refusals"/> when given;
    /// everything that may pass when tried again (no connection, a timeout, 5xx, 429) throws the unavailable exception.
    /// </summary>
    private async Task<T> Call<T>(Func<HttpRequestMessage> request, string? token, Func<HttpResponseMessage, Task<T>> read, CancellationToken cancel,
        Func<HttpResponseMessage, Task<T>>? refusals = null)
    {
        using var message = request();
        if (token is not null) message.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        HttpResponseMessage response;
        try
        {
            response = await _http.SendAsync(message, cancel);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException && !cancel.IsCancellationRequested)
        {
            throw new ScoreServerUnavailableException(e is TaskCanceledException ? "The server did not answer in time." : "The server cannot be reached.", e);
        }
        using (response)
        {
            if (response.IsSuccessStatusCode) return await read(response);
            int status = (int)response.StatusCode;
            bool forGood = status is >= 400 and < 500 and not 408 and not 429;
            if (forGood && refusals is not null) return await refusals(response);
            throw new ScoreServerUnavailableException($"The server answered {status}: {await Detail(response)}");
        }
    }

    private static async Task<string> Detail(HttpResponseMessage response)
    {
        try
        {
            using var doc = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("detail", out var d) && d.ValueKind == JsonValueKind.String)
                return d.GetString()!;
        }
        catch (JsonException)
        {
        }
        return ((int)response.StatusCode).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void Dispose() => _http.Dispose();
}
